namespace Varn.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Headless,
}

/// <summary>The running program as game code sees it.</summary>
public static class Application
{
    private static bool _focused = true;
    private static bool _paused;

    public static string Version { get; set; } = "1.0.0";

    public static int BuildNumber { get; set; } = 1;

    public static string ProductName { get; set; } = "Varn";

    public static string Identifier { get; set; } = "com.varn.game";

    public static RuntimePlatform Platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Never true on the desktop; mobile-only features check it.</summary>
    public static bool IsMobilePlatform => false;

    public static bool IsHeadless { get; set; }

    public static int TargetFrameRate { get; set; } = 60;

    public static string PersistentDataPath => Storage.PersistentData.Folder;

    public static bool QuitRequested { get; private set; }

    public static bool IsFocused
    {
        get => _focused;
        set
        {
            if (_focused == value)
            {
                return;
            }

            _focused = value;
            EngineLoop.Broadcast(b => b.CallOnApplicationFocus(value));
        }
    }

    /// <summary>The program is in the background (its window minimised); every change is told to the behaviours.</summary>
    public static bool IsPaused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            EngineLoop.Broadcast(b => b.CallOnApplicationPause(value));
        }
    }

    /// <summary>Set by the host that can open a web address; answers whether it did.</summary>
    public static Func<Uri, bool>? UrlOpener { get; set; }

    public static void Quit()
    {
        QuitRequested = true;
    }

    /// <summary>Opens an http or https address in the user's browser; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Refusing to open the address '" + url + "': only http and https addresses are opened");
            return false;
        }

        if (UrlOpener is null)
        {
            Log.Info("Open URL: " + uri.AbsoluteUri);
            return false;
        }

        return UrlOpener(uri);
    }

    internal static void ResetQuit() => QuitRequested = false;
}

/// <summary>The window's drawable size in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    public static float Dpi { get; set; } = 96f;

    public static bool FullScreen { get; set; }

    /// <summary>Recorded only: a desktop never dims the screen on its own.</summary>
    public static int SleepTimeout { get; set; }
}
