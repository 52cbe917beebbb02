/*
 * Serves configuration values in two stages, so that a finished fetch does not change what the
 * game reads until it is activated. FetchAsync parses the file into the fetched set, Activate
 * makes that set the active one, and GetValue looks there before falling back to the defaults. One
 * lock guards the three dictionaries, because the fetch runs on a worker thread. Mode selects a
 * simulated outcome instead of a real read.
 */
using System.Text.Json;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// The remote-configuration stand-in: the values of an optional JSON object in "remote_config.json" of the data
/// folder, read on a worker thread. Values keep their JSON kind, so a text where a number is asked for fails.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const string FileName = "remote_config.json";
    /// <summary>
    /// 65,536 bytes; a file one byte larger fails the fetch just as a missing one does.
    /// </summary>
    private const int MaxFileBytes = 64 * 1024;

    private readonly object _gate = new();
    private Dictionary<string, object> _defaults = new();
    private Dictionary<string, JsonElement> _fetched = new();
    private Dictionary<string, JsonElement> _active = new();

    public RemoteFetchMode Mode { get; set; } = RemoteFetchMode.File;

    /// <summary>Lets the desktop act as a phone for the offers made only there, such as the splash's update offer.</summary>
    public bool TreatAsMobile { get; set; }

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

    public RemoteFailureReason LastFailureReason { get; private set; }

    public DateTime FetchTime { get; private set; }

    public DateTime ThrottledEndTime { get; private set; }

    public void SetDefaults(IDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            _defaults = new Dictionary<string, object>(defaults);
        }
    }

    /// <summary>
    /// The expiration has no effect, so each call in File mode reads the file again. Mode and path
    /// are taken before the worker starts, and a later change of Mode does not touch a fetch under
    /// way.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        string path = PersistentData.PathOf(FileName);
        var mode = Mode;
        if (mode == RemoteFetchMode.Cancelled)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            LastFailureReason = RemoteFailureReason.Other;
            return Task.FromCanceled(new CancellationToken(canceled: true));
        }

        return Task.Run(() =>
        {
            switch (mode)
            {
                case RemoteFetchMode.Pending:
                    LastFetchStatus = RemoteFetchStatus.Pending;
                    return;
                // Thrown outside the try below, whose catch would otherwise replace the Throttled
                // reason with Error.
                case RemoteFetchMode.Throttled:
                    LastFetchStatus = RemoteFetchStatus.Failure;
                    LastFailureReason = RemoteFailureReason.Throttled;
                    ThrottledEndTime = DateTime.UtcNow.AddHours(1);
                    throw new InvalidOperationException("fetch throttled");
            }

            try
            {
                if (mode == RemoteFetchMode.Error || !File.Exists(path) || new FileInfo(path).Length > MaxFileBytes)
                {
                    throw new IOException("no remote configuration");
                }

                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                var values = new Dictionary<string, JsonElement>();
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    // Clone detaches the value from the document, which is disposed when the try
                    // block ends; a repeated name keeps its last value.
                    values[property.Name] = property.Value.Clone();
                }

                lock (_gate)
                {
                    // Reached only after the whole file has parsed, so a broken file or a root
                    // that is not an object leaves the earlier fetched set in place.
                    _fetched = values;
                }

                FetchTime = DateTime.UtcNow;
                LastFetchStatus = RemoteFetchStatus.Success;
                LastFailureReason = RemoteFailureReason.None;
            }
            catch (Exception)
            {
                LastFetchStatus = RemoteFetchStatus.Failure;
                LastFailureReason = RemoteFailureReason.Error;
                throw;
            }
        });
    }

    public bool Activate()
    {
        lock (_gate)
        {
            // Both fields now share one dictionary, which is harmless because a fetch swaps in a
            // new one and does not alter the old.
            _active = _fetched;
            return true;
        }
    }

    /// <summary>The active remote value of a key, else its registered default; throws when neither exists.</summary>
    public object GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote))
            {
                // Remote values come back as a boxed JsonElement, defaults as the object
                // registered, so callers must handle both. A key holding JSON null still counts as
                // found and hides its default.
                return remote;
            }

            return _defaults.TryGetValue(key, out var fallback) ? fallback : throw new KeyNotFoundException(key);
        }
    }
}
