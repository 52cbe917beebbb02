/*
 * Keeps typed settings in a dictionary that is loaded on first use, answers reads from memory and
 * writes the whole set back as indented JSON. Setters and deletions change only the dictionary and
 * raise a dirty flag; FlushIfDirty turns that flag into a file write through AtomicFile, and Save
 * forces one. Each key is stored as an object whose single property names the type, for example
 * {"volume": {"int": 5}}, so Read can restore the kind as well as the value. The static state is
 * shared without locking, and Reset must follow a change of data folder.
 */
using System.Text.Json;
using Varn.Engine.Storage;

namespace Varn.Engine;

/// <summary>
/// The preference store: typed int, float and string keys in one file of the data folder ("prefs.json"),
/// written atomically at the end of a frame that changed it and when asked.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, Entry>? _entries;
    private static bool _dirty;
    /// <summary>
    /// True from the first failed write until one succeeds, so that a run of failures is reported
    /// once.
    /// </summary>
    private static bool _failing;

    /// <summary>The preferences could not be written (the file's path and the error); they are tried again every frame.</summary>
    public static event Action<string, Exception>? SaveFailed;

    /// <summary>
    /// Loading here means a change is made on top of the stored keys; a flush writes the whole
    /// dictionary, so keys not loaded would be lost.
    /// </summary>
    private static Dictionary<string, Entry> Entries => _entries ??= Read();

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    /// <summary>
    /// Kinds are not converted: after SetFloat("x", 2f), GetInt("x") gives the default, as for an
    /// absent key.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Number : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Number : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, value ?? string.Empty));

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key))
        {
            _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        // Going through Entries loads the file first, which leaves a non-null dictionary; with
        // null, the flush would return early and the old file would stay.
        Entries.Clear();
        _dirty = true;
    }

    public static void Save()
    {
        // Marks the store dirty even when nothing changed, so a loaded store is always rewritten.
        _dirty = true;
        FlushIfDirty();
    }

    internal static void FlushIfDirty()
    {
        if (!_dirty || _entries is null)
        {
            return;
        }

        _dirty = false;
        // Ordinal sorting keeps the key order in the file the same from one save to the next.
        var doc = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, e) in _entries)
        {
            // The cast back to float gives the short text: 0.1f is written as 0.1, where the
            // widened double would be 0.10000000149011612.
            doc[key] = e.Kind switch
            {
                Kind.Int => new Dictionary<string, object> { ["int"] = (int)e.Number },
                Kind.Float => new Dictionary<string, object> { ["float"] = (float)e.Number },
                _ => new Dictionary<string, object> { ["string"] = e.Text ?? string.Empty },
            };
        }

        string path = PersistentData.PathOf(FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Tried again at the end of every frame; said once, not every frame, until a write works again.
            _dirty = true;
            if (!_failing)
            {
                _failing = true;
                Log.Error("Cannot save preferences to " + path + ": " + ex.Message);
                SaveFailed?.Invoke(path, ex);
            }

            return;
        }

        if (_failing)
        {
            _failing = false;
            Log.Info("Preferences saved to " + path + " again");
        }
    }

    /// <summary>Forgets what is in memory; the next read loads the file of the current data folder.</summary>
    internal static void Reset()
    {
        // The path is looked up at every flush but the entries are cached, so keeping them across
        // a folder change would write the old folder's values into the new one. Unsaved changes
        // are dropped.
        _entries = null;
        _dirty = false;
        _failing = false;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entries[key] = entry;
        _dirty = true;
    }

    private static Dictionary<string, Entry> Read()
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var path = PersistentData.PathOf(FileName);
        if (!File.Exists(path))
        {
            return result;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                // A value that is not an object is skipped, and so is missing from the next save.
                if (prop.Value.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                foreach (var typed in prop.Value.EnumerateObject())
                {
                    // A mismatch such as {"int": 1.5} fails the guard and throws, which rejects
                    // the whole file and not just that key.
                    result[prop.Name] = typed.Name switch
                    {
                        "int" when typed.Value.TryGetInt32(out int i) => new Entry(Kind.Int, i, null),
                        "float" when typed.Value.TryGetDouble(out double d) => new Entry(Kind.Float, (float)d, null),
                        "string" when typed.Value.ValueKind == JsonValueKind.String => new Entry(Kind.String, 0, typed.Value.GetString()),
                        _ => throw new JsonException("key '" + prop.Name + "' holds an unknown value of type '" + typed.Name + "'"),
                    };
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException)
        {
            // Moving the file away keeps its content from being overwritten by the next save.
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
            Log.Error("Preferences file " + path + " is unreadable (" + ex.Message + "); kept as " + aside + ", starting empty");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (IOException)
            {
            }

            // Drops the keys read before the error, so a half-read file is never used.
            result.Clear();
        }

        return result;
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// A double holds every int and float exactly, so one field serves both kinds.
    /// </summary>
    private readonly record struct Entry(Kind Kind, double Number, string? Text);
}
