using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varn.Engine;

/// <summary>
/// Content by path: raw bytes ("Binary/Tables/Tower" is content/Binary/Tables/Tower.bytes), data assets
/// (content/DB/TowerDB.json read into their class) and templates (registered builders). A missing path
/// answers none; the next request tries again.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string, Type), object> AssetCache = new();
    private static string? _contentRoot;

    private static JsonSerializerOptions? _jsonOptions;

    /// <summary>How data assets are read: fields included, enums by name, comments and trailing commas allowed.</summary>
    public static JsonSerializerOptions JsonOptions => _jsonOptions ??= new JsonSerializerOptions
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The content folder; by default content/ next to the executable.</summary>
    public static string ContentRoot
    {
        get => _contentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            _contentRoot = value;
            ClearCache();
        }
    }

    /// <summary>Raw bytes, or none when no such file exists.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = Resolve(path, ".bytes");
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (IOException ex)
        {
            Log.Error("Cannot read " + file + ": " + ex.Message);
            return null;
        }
    }

    public static string? LoadText(string path)
    {
        var file = Resolve(path, ".txt") ?? Resolve(path, ".json");
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>
    /// A data asset read from JSON (content/&lt;path&gt;.json), cached per path; none when the file is missing.
    /// A file that does not parse is logged with its path and the place of the error, and answers none.
    /// </summary>
    public static T? LoadAsset<T>(string path)
        where T : class
    {
        if (AssetCache.TryGetValue((path, typeof(T)), out var cached) && (cached is not EngineObject eo || !eo.IsDestroyed))
        {
            return (T)cached;
        }

        var file = Resolve(path, ".json");
        if (file is null)
        {
            return null;
        }

        T? value;
        try
        {
            using var stream = File.OpenRead(file);
            value = JsonSerializer.Deserialize<T>(stream, JsonOptions);
        }
        catch (JsonException ex)
        {
            Log.Error("Cannot read data asset " + file + ": " + ex.Message);
            return null;
        }
        catch (IOException ex)
        {
            Log.Error("Cannot read data asset " + file + ": " + ex.Message);
            return null;
        }

        if (value is null)
        {
            Log.Error("Data asset " + file + " is empty");
            return null;
        }

        if (value is EngineObject named && string.IsNullOrEmpty(named.Name))
        {
            named.Name = Path.GetFileName(path);
        }

        if (value is DataAsset asset)
        {
            asset.OnLoaded();
        }

        AssetCache[(path, typeof(T))] = value;
        return value;
    }

    /// <summary>The template registered under the path (built on first request), or none.</summary>
    public static GameObject? Load(string path) => Templates.Get(path);

    /// <summary>The component of a template, or none.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        if (typeof(T) == typeof(GameObject))
        {
            return Templates.Get(path) as T;
        }

        if (typeof(Component).IsAssignableFrom(typeof(T)) || typeof(T).IsInterface)
        {
            return Templates.Get(path)?.GetComponent<T>();
        }

        return LoadAsset<T>(path);
    }

    /// <summary>Paths (without extension) of the files directly under a content folder.</summary>
    public static IReadOnlyList<string> ListFolder(string folder, string extension)
    {
        var dir = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        return Directory.GetFiles(dir, "*" + extension)
            .Select(f => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToArray();
    }

    public static void ClearCache() => AssetCache.Clear();

    /// <summary>Only paths inside the content folder resolve; ".." and rooted paths answer none.</summary>
    private static string? Resolve(string path, string extension)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Any(p => p == ".."))
        {
            return null;
        }

        var basePath = Path.Combine(ContentRoot, path);
        if (File.Exists(basePath + extension))
        {
            return basePath + extension;
        }

        return File.Exists(basePath) ? basePath : null;
    }
}
