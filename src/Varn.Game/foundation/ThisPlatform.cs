using Varn.Engine;

namespace Varn;

/// <summary>Questions about the screen's shape.</summary>
public static class ThisPlatform
{
    /// <summary>A tall screen: height / width of 2.1 or more.</summary>
    public static bool IsIphoneX => IsTall(Screen.Width, Screen.Height);

    /// <summary>A 3:4 screen: width / height, rounded to 3 places, equals 0.75.</summary>
    public static bool IsTablet => IsThreeByFour(Screen.Width, Screen.Height);

    internal static bool IsTall(int width, int height) => width > 0 && (float)height / width >= 2.1f;

    internal static bool IsThreeByFour(int width, int height) =>
        height > 0 && Math.Round((double)((float)width / height), 3, MidpointRounding.ToEven) == 0.75;
}

public static class TaskUtils
{
    /// <summary>
    /// Lets a task run without waiting for it. Its failure is reported once, to the log, on the caller's
    /// synchronization context (the main thread for game code).
    /// </summary>
    public static async void PlayTask(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
