using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// Saves, reads and deletes the profile's files in the persistent data folder (MS-NRBF object graphs, see
/// <see cref="SaveFormat"/>), and the PNG picture kept beside them. Writes are atomic: a crash leaves the old
/// file whole. A file that exists but cannot be read is never overwritten: it is kept aside as
/// "&lt;name&gt;.corrupt-&lt;UTC time&gt;" and reported as an error before the caller writes its defaults.
/// </summary>
public static class DataPersistent
{
    /// <summary>Largest save file read; the profile's files are a few kilobytes.</summary>
    public const int MaxSaveFileBytes = 1 << 20;

    /// <summary>Largest picture file read.</summary>
    public const int MaxImageFileBytes = 8 << 20;

    /// <summary>The file of a path: in the persistent data folder when the flag is set, else the path as given.</summary>
    public static string FullPath(string path, bool saveInPersistentFolder) =>
        saveInPersistentFolder ? PersistentData.Folder + "/" + path : path;

    /// <summary>Writes the whole object graph of <paramref name="data"/>, replacing the file. Failures reach the caller.</summary>
    public static void SaveData<T>(string path, T data, bool saveInPersistentFolder)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        string full = FullPath(path, saveInPersistentFolder);
        byte[] bytes = SaveFormat.Serialize(data);
        try
        {
            AtomicFile.WriteAllBytes(full, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write never reached the file, which keeps what was saved before.
            Log.Error("Cannot save " + full + ": " + ex.Message + " The data folder may be read-only or full; the file keeps what was saved before.");
            SaveFailed?.Invoke(full, ex);
            throw;
        }

        LogSystem.LogSuccess("Saving " + full + " success!");
        Saved?.Invoke(full);
    }

    /// <summary>A save could not be written (its full path and the error); the error reaches the caller too.</summary>
    public static event Action<string, Exception>? SaveFailed;

    /// <summary>A save was written whole (its full path).</summary>
    public static event Action<string>? Saved;

    /// <summary>
    /// The object read from the file, or none: when the file is missing (logged at the ordinary level), or
    /// damaged, oversized, foreign or holding another root type (kept aside and logged as an error).
    /// Reading never creates the file.
    /// </summary>
    public static T? ReadDataExist<T>(string path, bool saveInPersistentFolder)
        where T : class
    {
        string full = FullPath(path, saveInPersistentFolder);
        try
        {
            SaveFormat.RequireMapped(typeof(T));
        }
        catch (NotSupportedException ex)
        {
            // No file can hold such an object: nothing is read and the file is left as it is.
            Log.Info(ex.Message);
            return null;
        }

        if (!File.Exists(full))
        {
            Log.Info("Could not find file '" + full + "'.");
            return null;
        }

        try
        {
            byte[] bytes = ReadCapped(full, MaxSaveFileBytes);
            return SaveFormat.DeserializeExact<T>(bytes);
        }
        catch (FileNotFoundException ex)
        {
            Log.Info(ex.Message);
            return null;
        }
        catch (Exception ex)
        {
            KeepAside(full, ex.Message);
            return null;
        }
    }

    /// <summary>Deletes the file; nothing when it does not exist. Objects in memory are not touched.</summary>
    public static void ClearData(string path, bool saveInPersistentFolder)
    {
        string full = FullPath(path, saveInPersistentFolder);
        if (File.Exists(full))
        {
            File.Delete(full);
        }
    }

    /// <summary>Writes the picture as a PNG file, replacing the file. Failures reach the caller.</summary>
    public static void SaveTexture2D(string path, Sprite texture, bool saveInPersistentFolder)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var pixels = texture.Pixels ?? throw new ArgumentException("picture " + texture.Name + " has no pixels to save", nameof(texture));
        string full = FullPath(path, saveInPersistentFolder);
        AtomicFile.WriteAllBytes(full, PngCodec.Encode(texture.Width, texture.Height, pixels));
        LogSystem.LogSuccess("Saving " + full + " success!");
    }

    /// <summary>
    /// The picture of a PNG file, or none when it is missing or does not decode (logged at the ordinary level).
    /// The picture's own size replaces <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    public static Sprite? ReadTexture2D(string path, int width, int height, bool saveInPersistentFolder)
    {
        try
        {
            string full = FullPath(path, saveInPersistentFolder);
            var image = PngCodec.Decode(ReadCapped(full, MaxImageFileBytes));
            return new Sprite(System.IO.Path.GetFileName(path), image.Width, image.Height, image.Pixels);
        }
        catch (Exception ex)
        {
            Log.Info(ex.Message);
            return null;
        }
    }

    private static byte[] ReadCapped(string full, int maxBytes)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"the file holds {stream.Length} bytes, more than the limit of {maxBytes}"));
        }

        var bytes = new byte[(int)stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void KeepAside(string full, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = full + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = full + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(full, aside);
            Log.Error("Save file " + full + " is unreadable (" + reason + "); kept as " + aside + ", defaults replace it");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + full + " is unreadable (" + reason + ") and could not be kept aside: " + ex.Message);
        }
    }
}
