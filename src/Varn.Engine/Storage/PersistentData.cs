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
                AtomicFile.RemoveLeftovers(_folder);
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

/// <summary>
/// Writes that never leave a half-written file: a temporary file beside the target is flushed to disk, then
/// renamed over the target. The temporary file gets a fresh name, "&lt;file&gt;.&lt;16 hex digits&gt;.tmp", and is
/// created only if nothing of that name exists, so a file or link planted beside the target is never written
/// through. One left by a write that was killed is removed the next time the data folder is opened.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private const int NameDigits = 16;

    /// <summary>Test seam: runs between the flushed temporary write and the rename.</summary>
    internal static Action<string>? BeforeRename { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var stream = CreateTemporary(full, out string tmp);
        bool renamed = false;
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeRename?.Invoke(tmp);
            File.Move(tmp, full, overwrite: true);
            renamed = true;
        }
        finally
        {
            if (!renamed)
            {
                TryDelete(tmp);
            }
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Whether a file name is one of the temporary names a write gives.</summary>
    public static bool IsTemporaryName(string fileName)
    {
        if (!fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }

        var stem = fileName.AsSpan(0, fileName.Length - TemporarySuffix.Length);
        int dot = stem.Length - NameDigits - 1;
        return dot > 0 && stem[dot] == '.' && stem[(dot + 1)..].IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in a folder and the folders below it (links
    /// are neither followed nor deleted); answers how many went.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 4,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, options))
            {
                if (IsTemporaryName(Path.GetFileName(file)) && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not look for leftover temporary files in " + folder + ": " + ex.Message);
        }

        if (removed > 0)
        {
            Log.Info("Removed " + removed.ToString(System.Globalization.CultureInfo.InvariantCulture) + " temporary file(s) an interrupted write left in " + folder);
        }

        return removed;
    }

    /// <summary>A new temporary file beside <paramref name="full"/>, created exclusively (never through an existing name or link).</summary>
    private static FileStream CreateTemporary(string full, out string tmp)
    {
        for (int attempt = 1; ; attempt++)
        {
            tmp = full + "." + System.Security.Cryptography.RandomNumberGenerator.GetHexString(NameDigits, lowercase: true) + TemporarySuffix;
            try
            {
                return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 4 && Path.Exists(tmp))
            {
                // the name is taken: draw another
            }
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
