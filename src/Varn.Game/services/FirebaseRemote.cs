using System.Text.Json;
using Varn.Engine;

namespace Varn;

public enum RemoteFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum RemoteFailureReason
{
    None,
    Throttled,
    Error,
    Other,
}

/// <summary>How the remote-configuration stand-in answers a fetch.</summary>
public enum RemoteFetchMode
{
    /// <summary>Reads the file when it exists; a missing or unreadable file is an error.</summary>
    File,
    Throttled,
    Pending,
    Cancelled,
    Error,
}

/// <summary>
/// The game's front to remote configuration. Getters answer the caller's default until fetched values have
/// been activated, and whenever reading or converting fails.
/// </summary>
public class FirebaseRemote
{
    /// <summary>The game's own store identifier, the built-in default of "appid_android".</summary>
    public const string GameAppId = "com.varn.towerdefence";

    private volatile bool _isInit;

    // Keys whose fetched value was refused, so that each is logged once.
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);

    public static class KeyRemote
    {
        public const string LevelShowInter = "level_show_inter";
        public const string ShowInter = "show_inter";
        public const string ShowVideo = "show_video";
        public const string VersionGame = "android_version";
        public const string TimeShowInter = "time_show_inter";
        public const string appid_ios = "appid_ios";
        public const string appid_android = "appid_android";
    }

    public static class ValueRemote
    {
        public const int LevelShowInter = 5;
        public const int ShowInter = 1;
        public const int ShowVideo = 1;
        public const int VersionGame = 0;
        public const int TimeShowInter = 90;
        public const string appid_ios = "";
        public const string appid_android = GameAppId;
    }

    public readonly Dictionary<string, object> defaults = new()
    {
        [KeyRemote.LevelShowInter] = ValueRemote.LevelShowInter,
        [KeyRemote.ShowInter] = ValueRemote.ShowInter,
        [KeyRemote.ShowVideo] = ValueRemote.ShowVideo,
        [KeyRemote.VersionGame] = ValueRemote.VersionGame,
        [KeyRemote.TimeShowInter] = ValueRemote.TimeShowInter,
        [KeyRemote.appid_android] = ValueRemote.appid_android,
        [KeyRemote.appid_ios] = ValueRemote.appid_ios,
    };

    public bool IsInit => _isInit;

    public Task FetchDataAsync()
    {
        var service = Services.Remote;
        service.SetDefaults(defaults);
        return service.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete, TaskScheduler.Default);
    }

    private void FetchComplete(Task fetchTask)
    {
        try
        {
            if (fetchTask.IsCanceled)
            {
                Log.Info("Fetch canceled.");
            }
            else if (fetchTask.IsFaulted)
            {
                Log.Info("Fetch encountered an error.");
            }
            else if (fetchTask.IsCompleted)
            {
                Log.Info("Fetch completed successfully!");
            }

            var service = Services.Remote;
            switch (service.LastFetchStatus)
            {
                case RemoteFetchStatus.Success:
                    service.Activate();
                    _isInit = true;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", service.FetchTime));
                    Log.Info("Remote configuration is active");
                    break;
                case RemoteFetchStatus.Failure when service.LastFailureReason == RemoteFailureReason.Throttled:
                    Log.Info("Fetch throttled until " + service.ThrottledEndTime.ToString("o", CultureInfo.InvariantCulture));
                    break;
                case RemoteFetchStatus.Failure when service.LastFailureReason == RemoteFailureReason.Error:
                    Log.Info("Fetch failed for unknown reason");
                    break;
                case RemoteFetchStatus.Pending:
                    Log.Info("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception)
        {
            // A fetch that goes wrong leaves every getter at its default.
        }
    }

    public float GetFloatValue(string key, double defaultValue) => (float)Read(key, defaultValue, static v => v switch
    {
        JsonElement { ValueKind: JsonValueKind.Number } e => e.GetDouble(),
        JsonElement e => throw new FormatException(e.ValueKind.ToString()),
        _ => Convert.ToDouble(v, CultureInfo.InvariantCulture),
    });

    /// <summary>
    /// The key's whole number. Every value the game reads this way is a count, a number of seconds, a level or a
    /// switch, so a fetched value that is negative or beyond 32 bits (which would wrap) gives the default instead,
    /// logged once per key.
    /// </summary>
    public int GetIntValue(string key, long defaultValue)
    {
        long value = Read(key, defaultValue, static v => v switch
        {
            JsonElement { ValueKind: JsonValueKind.Number } e => e.GetInt64(),
            JsonElement e => throw new FormatException(e.ValueKind.ToString()),
            string => throw new FormatException("text"),
            _ => Convert.ToInt64(v, CultureInfo.InvariantCulture),
        });
        if (value != defaultValue && (value < 0 || value > int.MaxValue))
        {
            bool first;
            lock (_refused)
            {
                first = _refused.Add(key);
            }

            if (first)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Remote configuration {0} = {1} is outside 0 to {2}; the default {3} is used", key, value, int.MaxValue, defaultValue));
            }

            value = defaultValue;
        }

        return unchecked((int)value);
    }

    public string GetStringValue(string key, string defaultValue) => Read(key, defaultValue, static v => v switch
    {
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString()!,
        JsonElement { ValueKind: JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False } e => e.GetRawText(),
        JsonElement e => throw new FormatException(e.ValueKind.ToString()),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
    });

    public bool GetBooleanValue(string key, bool defaultValue) => Read(key, defaultValue, static v => v switch
    {
        JsonElement { ValueKind: JsonValueKind.True } => true,
        JsonElement { ValueKind: JsonValueKind.False } => false,
        JsonElement e => throw new FormatException(e.ValueKind.ToString()),
        bool b => b,
        _ => throw new FormatException("not a switch"),
    });

    private T Read<T>(string key, T defaultValue, Func<object, T> convert)
    {
        if (!_isInit)
        {
            return defaultValue;
        }

        try
        {
            return convert(Services.Remote.GetValue(key));
        }
        catch (Exception)
        {
            return defaultValue;
        }
    }

    public static FirebaseRemote? Current => FirebaseManager.HasInstance ? FirebaseManager.Instance.remote : null;

    public int GetVersion() => GetIntValue(KeyRemote.VersionGame, 0);

    public float GetTimeShowInter() => GetIntValue(KeyRemote.TimeShowInter, 90);

    public bool isShowVideoAds => GetIntValue(KeyRemote.ShowVideo, 1) == 1;

    public bool isShowInterAds => GetIntValue(KeyRemote.ShowInter, 1) == 1;

    /// <summary>The store identifier; a remote value that is not a plain package id falls back to the game's own.</summary>
    public string GetAppID()
    {
        string id = GetStringValue(KeyRemote.appid_android, GameAppId);
        return id.Length is > 0 and <= 150 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.') ? id : GameAppId;
    }
}
