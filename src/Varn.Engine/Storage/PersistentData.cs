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

    /// <summary>
    /// Keeps everything in exactly this folder from now on, whatever the environment and the command line say:
    /// for a run that gives each of several battles a folder of its own under its data folder.
    /// </summary>
    public static void UseFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        _folder = full;
    }

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);

    private static string Resolve()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        if (!string.IsNullOrWhiteSpace(CommandLineFolder))
        {
            return Path.GetFullPath(CommandLineFolder);
        }

        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, "Varn");
    }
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
