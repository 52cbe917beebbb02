using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// The services the game's fronts talk to. Every one is a local stand-in on the desktop; tests and the debug
/// panel replace them or switch on their faults. Nothing here reaches the network.
/// </summary>
public static class Services
{
    public static IAnalyticsService Analytics { get; set; } = new LocalAnalytics();

    public static IRemoteConfigService Remote { get; set; } = new LocalRemoteConfig();

    public static ICloudStoreService Cloud { get; set; } = new LocalCloudStore();

    public static ISocialNetworkService Social { get; set; } = new LocalSocialNetwork();

    public static IAdsService Ads { get; set; } = new LocalAds();

    /// <summary>Fresh stand-ins in their default modes.</summary>
    public static void Reset()
    {
        Analytics = new LocalAnalytics();
        Remote = new LocalRemoteConfig();
        Cloud = new LocalCloudStore();
        Social = new LocalSocialNetwork();
        Ads = new LocalAds();
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame, or at once when no frame loop runs.</summary>
    internal static void Later(Action action)
    {
        if (EngineLoop.Context is { } context)
        {
            context.Post(static state => ((Action)state!).Invoke(), action);
        }
        else
        {
            action();
        }
    }
}

public interface IAnalyticsService
{
    /// <summary>Answers the dependency status (0: available) later, on the main thread.</summary>
    void CheckAndFixDependencies(Action<int> continuation);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserId(string id);

    void SetSessionTimeoutDuration(TimeSpan timeout);

    void SetUserProperty(string name, string value);

    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}

public interface IRemoteConfigService
{
    RemoteFetchStatus LastFetchStatus { get; }

    RemoteFailureReason LastFailureReason { get; }

    DateTime FetchTime { get; }

    DateTime ThrottledEndTime { get; }

    void SetDefaults(IDictionary<string, object> defaults);

    Task FetchAsync(TimeSpan cacheExpiration);

    bool Activate();

    /// <summary>The active value of a key, else its registered default; throws when neither exists.</summary>
    object GetValue(string key);
}

public interface ICloudStoreService
{
    string Root { get; }

    CloudTask Upload(string localPath, string folder, string userId, string fileName);

    CloudTask Download(string folder, string userId, string fileName, string localPath);
}

public interface ISocialNetworkService
{
    /// <summary>The service has started and can sign in.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service: <paramref name="initCallback"/> is called when the start-up is over (ready or not), and
    /// <paramref name="hideCallback"/> with false while the service's own screens hide the game, true when it is shown again.
    /// </summary>
    void Init(Action initCallback, Action<bool> hideCallback);

    /// <summary>Reports that the application was activated (opened or brought back).</summary>
    void ActivateApp();

    bool IsLoggedIn { get; }

    /// <summary>The id of the account signed in now; none when signed out.</summary>
    string? ActiveUserId { get; }

    /// <summary>Answers later, on the main thread, whether a login is active.</summary>
    void LogIn(Action<bool> result);

    void LogOut();

    /// <summary>Answers an error text, or the id, the name and the picture address.</summary>
    void RequestProfile(Action<string?, string?, string?, string?> answer);

    /// <summary>Fetches the picture at a profile's picture address; answers later an error text, or the picture.</summary>
    void RequestPicture(string url, Action<string?, Sprite?> answer);
}

public interface IAdsService
{
    event Action? InterstitialAdReadyEvent;
    event Action<string>? InterstitialAdLoadFailedEvent;
    event Action? InterstitialAdShowSucceededEvent;
    event Action<string>? InterstitialAdShowFailedEvent;
    event Action? InterstitialAdClickedEvent;
    event Action? InterstitialAdOpenedEvent;
    event Action? InterstitialAdClosedEvent;
    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    event Action? RewardedVideoAdStartedEvent;
    event Action? RewardedVideoAdEndedEvent;
    event Action<string, int>? RewardedVideoAdRewardedEvent;
    event Action<string>? RewardedVideoAdShowFailedEvent;

    /// <summary>Switches the delivery of the service's events on the client on or off.</summary>
    void SetClientSideEvents(bool enabled);

    void SetUserId(string userId);

    void Init(string appKey);

    /// <summary>The service's check of its own integration; a diagnostic that only writes to the log.</summary>
    void ValidateIntegration();

    /// <summary>Tells the service that the application went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool paused);

    bool IsRewardedVideoAvailable();

    bool IsInterstitialReady();

    void LoadInterstitial();

    void ShowRewardedVideo();

    void ShowInterstitial();
}

/// <summary>A random install id kept in the data folder; it stands for the device and is no hardware id.</summary>
public static class DeviceInfo
{
    public const string FileName = "device_id";

    public static string UniqueIdentifier
    {
        get
        {
            string path = PersistentData.PathOf(FileName);
            try
            {
                if (File.Exists(path))
                {
                    string stored = File.ReadAllText(path).Trim();
                    if (Guid.TryParse(stored, out var parsed))
                    {
                        return parsed.ToString("N", CultureInfo.InvariantCulture);
                    }
                }

                string created = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
                AtomicFile.WriteAllText(path, created);
                return created;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Device id could not be kept: " + ex.Message);
                return "unknown-device";
            }
        }
    }
}

/// <summary>Turns text from outside into exactly one safe path element.</summary>
public static class PathElement
{
    /// <summary>
    /// The text itself when it is 1 to 64 letters, digits, '_' or '-'; otherwise "h" and the first 32 hex digits
    /// of its SHA-256, so that no separator, "..", drive or reserved name can ever reach a path.
    /// </summary>
    public static string Sanitise(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length is > 0 and <= 64 && text.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-'))
        {
            return text;
        }

        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return "h" + Convert.ToHexStringLower(hash)[..32];
    }
}

/// <summary>Writes one JSON object per line, appended; failures are logged and never reach the caller.</summary>
internal static class JsonLines
{
    public const long MaxFileBytes = 4 << 20;

    public static void Append(string fileName, Action<Utf8JsonWriter> write)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                write(writer);
            }

            buffer.WriteByte((byte)'\n');
            string path = PersistentData.PathOf(fileName);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (file.Length > MaxFileBytes)
            {
                // The log is for looking at, not for keeping: a full one starts again.
                file.SetLength(0);
            }

            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception ex)
        {
            Log.Warning("Could not append to " + fileName + ": " + ex.Message);
        }
    }
}
