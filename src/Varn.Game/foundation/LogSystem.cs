/*
 * Forwards messages to the engine log, either wrapped in a colour tag or plain with a context
 * object. The class has its own Log method, so calls to the engine's logger are qualified with
 * Engine.
 */
using System.Runtime.CompilerServices;
using Varn.Engine;

namespace Varn;

/// <summary>Colours development-console messages with rich-text tags. The coloured forms log at the ordinary level.</summary>
public static class LogSystem
{
    public static void LogByColor(string text, string color) => Engine.Log.Info("<color=" + color + ">" + text + "</color>");

    public static void LogError(string text) => LogByColor(text, "red");

    public static void LogWarning(string text) => LogByColor(text, "yellow");

    public static void LogSuccess(string text) => LogByColor(text, "green");

    /// <summary>
    /// Unlike the one-argument overload, which only colours an ordinary message red, this one logs
    /// at the error level.
    /// </summary>
    public static void LogError(string msg, EngineObject? context) => Engine.Log.Error(msg, context);

    public static void Log(string msg, EngineObject? context) => Engine.Log.Info(msg, context);

    /// <summary>
    /// The compiler fills the last three arguments at the call site, so callers pass only the
    /// message.
    /// </summary>
    public static void ShowCallerInfo(
        string message,
        [CallerMemberName] string memberName = "",
        [CallerFilePath] string sourceFilePath = "",
        [CallerLineNumber] int sourceLineNumber = 0)
    {
        Engine.Log.Info("message: " + message);
        Engine.Log.Info("member name: " + memberName);
        Engine.Log.Info("source file path: " + sourceFilePath);
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "source line number: {0}", sourceLineNumber));
    }
}
