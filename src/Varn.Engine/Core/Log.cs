/*
 * Turns each message into a LogEntry and passes it to the open captures, the console, the log file
 * and event listeners. Info, Warning, Error and Exception all end in Write, which does the shared
 * work under one lock and raises the event after releasing it. Capture registers a LogCapture that
 * collects entries until its Dispose calls Release. AttachFile and DetachFile switch the file
 * under the same lock, so a writer is not closed in the middle of a line.
 */
using System.Text;

namespace Varn.Engine;

/// <summary>
/// The order is part of the meaning: Write compares levels by number, so a new level must stand at
/// its rank of severity.
/// </summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Context is text taken when the message is logged, so an entry does not keep the engine object
/// alive and does not follow a later rename.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);

/// <summary>
/// The engine log. Messages are kept exactly as given (colour tags included); they go to the console,
/// to <c>varn.log</c> in the data folder once one is attached, and to any capture a test opened.
/// </summary>
public static class Log
{
    /// <summary>
    /// Guards Captures and _file and keeps lines from different threads whole. Write takes a
    /// capture's own lock while holding this one, so code holding a capture's lock must not take
    /// this one.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? _file;

    /// <summary>Console output on or off (tests turn it off to keep their output readable).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level written to the console and the file; captures see everything.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Raised for entries below MinimumLevel too, on the thread that logged. An exception in a
    /// handler reaches the caller of Write.
    /// </summary>
    public static event Action<LogEntry>? MessageLogged;

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogLevel.Error, exception.GetType().Name + ": " + exception.Message + "\n" + exception.StackTrace, context);

    public static void Write(LogLevel level, string message, EngineObject? context = null)
    {
        string? ctx = null;
        // The pattern tests the bare reference and bypasses the overloaded operator, so a
        // destroyed object still gives its name to the log.
        if (context is not null)
        {
            ctx = context.NameForLog;
        }

        var entry = new LogEntry(level, message, ctx);
        lock (Gate)
        {
            // Captures come before the level test, so a quiet console does not hide messages from
            // them.
            foreach (var capture in Captures)
            {
                capture.Add(entry);
            }

            if (level >= MinimumLevel)
            {
                string line = Format(entry);
                if (ConsoleEnabled)
                {
                    if (level == LogLevel.Info)
                    {
                        Console.Out.WriteLine(line);
                    }
                    else
                    {
                        Console.Error.WriteLine(line);
                    }
                }

                // Only the file line carries a time, in UTC and in a culture-independent format.
                _file?.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + line);
            }
        }

        // Outside the lock, so a slow handler does not hold up other threads that log.
        MessageLogged?.Invoke(entry);
    }

    /// <summary>Opens (appending) the log file; the previous one is closed.</summary>
    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            // The full path is taken first so that a bare file name also has a folder to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Sharing lets other programs read the log while it is open, and AutoFlush pushes out
            // each line, so a crash loses little.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Collects every message logged until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
        {
            Captures.Add(capture);
        }

        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate)
        {
            // Removing a capture that is no longer listed does nothing, so a second Dispose has no
            // effect.
            Captures.Remove(capture);
        }
    }

    private static string Format(LogEntry entry)
    {
        string prefix = entry.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => string.Empty,
        };
        // A warning "low ammo" about an object named Gun becomes "[warning] low ammo (Gun)"; an
        // info line has no prefix.
        return entry.Context is null ? prefix + entry.Message : prefix + entry.Message + " (" + entry.Context + ")";
    }
}

/// <summary>
/// Filled by Log.Write, possibly from several threads, so its list has its own lock. Entries stay
/// readable after Dispose, which only stops new ones from arriving.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // A copy, so a reader can loop over it while logging goes on.
                return _entries.ToArray();
            }
        }
    }

    /// <summary>
    /// Works on the snapshot taken when the property is read; a result held for later does not show
    /// newer entries.
    /// </summary>
    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);

    internal void Add(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public void Dispose() => Log.Release(this);
}
