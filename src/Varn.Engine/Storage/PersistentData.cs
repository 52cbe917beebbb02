namespace Varn.Engine.Storage;

/// <summary>
/// The per-user data folder: $VARN_DATA_DIR, else the --data-dir given at start-up, else the platform's
/// per-user data folder + "/Varn" (~/.local/share/Varn on Linux).
/// </summary>
public static class PersistentData
{
    public const string EnvironmentVariable = "VARN_DATA_DIR";
    private static string? _folder;

    /// <summary>The --data-dir of the command line, when given.</summary>
    public static string? CommandLineFolder { get; set; }

    public static string Folder
    {
        get
        {
            if (_folder is null)
            {
                _folder = Resolve();
                Directory.CreateDirectory(_folder);
            }

            return _folder;
        }
    }

    /// <summary>Forgets the resolved folder (tests point it elsewhere).</summary>
    public static void Reset(string? commandLineFolder = null)
    {
        CommandLineFolder = commandLineFolder;
        _folder = null;
    }

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>What names the folder: the environment variable, the command line or the platform.</summary>
    public static DataFolderSource Source =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable)) ? DataFolderSource.Environment
        : !string.IsNullOrWhiteSpace(CommandLineFolder) ? DataFolderSource.CommandLine
        : DataFolderSource.Platform;

    private static string Resolve()
    {
        switch (Source)
        {
            case DataFolderSource.Environment:
                return Path.GetFullPath(Environment.GetEnvironmentVariable(EnvironmentVariable)!);
            case DataFolderSource.CommandLine:
                return Path.GetFullPath(CommandLineFolder!);
        }

        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, "Varn");
    }
}

public enum DataFolderSource
{
    Platform,
    CommandLine,
    Environment,
}

/// <summary>Writes that never leave a half-written file: a temporary file is flushed to disk, then renamed over the target.</summary>
public static class AtomicFile
{
    /// <summary>Test seam: runs between the flushed temporary write and the rename.</summary>
    internal static Action<string>? BeforeRename { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        BeforeRename?.Invoke(tmp);
        File.Move(tmp, full, overwrite: true);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));
}
