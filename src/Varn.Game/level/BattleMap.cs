using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Varn.Engine;

namespace Varn;

/// <summary>
/// One battle map as authored in content/Levels/&lt;name&gt;.json. Ground positions are [x, z] pairs; the map's
/// ground lies at y = 0. A map may take its whole layout (gates, paths, platforms, base, camera) from another
/// map file and bring only its own terrain and scenery.
/// </summary>
public sealed partial class BattleMap
{
    /// <summary>The `PrefabMap` name; must equal the file name.</summary>
    public string name = string.Empty;

    /// <summary>The world map (0-based) the map belongs to.</summary>
    public int world;

    /// <summary>Another map whose layout this one uses; its own layout fields must then be left out.</summary>
    public string? layout;

    public float cameraSize169 = 17f;

    public MapTerrain terrain = new();

    public MapCameraRig? camera;

    public List<MapGate>? gates;

    public List<MapPath>? paths;

    public List<MapPlatform>? platforms;

    [JsonPropertyName("base")]
    public MapBase? mainBase;

    public List<MapScenery> scenery = new();

    public const string Folder = "Levels";

    public static readonly string[] SceneryKinds = { "rock", "tree", "pine", "crystal", "fence", "bush", "stump", "ice", "pillar", "water", "cliff", "house", "lamp" };

    private const int MaxFileBytes = 1 << 20;

    private static JsonSerializerOptions? _options;

    /// <summary>Unknown fields are refused so that a misspelt key is reported instead of silently ignored.</summary>
    private static JsonSerializerOptions Options => _options ??= new JsonSerializerOptions(Resources.JsonOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex NamePattern();

    /// <summary>The names of every map file under content/Levels.</summary>
    public static IReadOnlyList<string> AllNames() =>
        Resources.ListFolder(Folder, ".json").Select(p => p[(Folder.Length + 1)..]).ToArray();

    /// <summary>The path of a map's file, relative to the content folder, for messages.</summary>
    public static string FileOf(string name) => Folder + "/" + name + ".json";

    /// <summary>Reads, resolves and checks one map; throws <see cref="BattleMapException"/> on anything unusable.</summary>
    public static BattleMap Load(string name)
    {
        var map = Read(name);
        if (map.layout is { } layoutName)
        {
            if (map.gates is not null || map.paths is not null || map.platforms is not null || map.mainBase is not null || map.camera is not null)
            {
                throw new BattleMapException(FileOf(name), "layout", "a map that takes the layout of " + layoutName + " may not list gates, paths, platforms, base or camera of its own");
            }

            if (layoutName == name)
            {
                throw new BattleMapException(FileOf(name), "layout", "a map cannot take its own layout");
            }

            var source = Read(layoutName);
            if (source.layout is not null)
            {
                throw new BattleMapException(FileOf(layoutName), "layout", "is itself taken as a layout by " + name + ", so it must hold its own layout");
            }

            map.gates = source.gates;
            map.paths = source.paths;
            map.platforms = source.platforms;
            map.mainBase = source.mainBase;
            map.camera = source.camera;
            map.cameraSize169 = source.cameraSize169;
        }

        map.Validate(FileOf(map.layout ?? name), FileOf(name));
        return map;
    }

    /// <summary>Parses JSON text as a map, for tests and tools; the name is used in messages.</summary>
    public static BattleMap Parse(string file, string json)
    {
        BattleMap? map;
        try
        {
            map = JsonSerializer.Deserialize<BattleMap>(json, Options);
        }
        catch (JsonException ex)
        {
            string field = string.IsNullOrEmpty(ex.Path) ? "(file)" : ex.Path;
            string where = ex.LineNumber is { } line ? " (line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ")" : string.Empty;
            throw new BattleMapException(file, field, "not valid map JSON" + where + ": " + FirstSentence(ex.Message));
        }

        return map ?? throw new BattleMapException(file, "(file)", "expected a JSON object, got null");
    }

    private static BattleMap Read(string name)
    {
        if (!NamePattern().IsMatch(name))
        {
            throw new BattleMapException(FileOf(name), "name", "expected a map name of letters, digits, '_' or '-'");
        }

        string file = FileOf(name);
        string full = System.IO.Path.Combine(Resources.ContentRoot, Folder, name + ".json");
        if (!System.IO.File.Exists(full))
        {
            throw new BattleMapException(file, "(file)", "no such map file");
        }

        string text;
        try
        {
            if (new FileInfo(full).Length > MaxFileBytes)
            {
                throw new BattleMapException(file, "(file)", "larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            }

            text = System.IO.File.ReadAllText(full);
        }
        catch (IOException ex)
        {
            throw new BattleMapException(file, "(file)", "cannot be read: " + ex.Message);
        }

        var map = Parse(file, text);
        if (map.name != name)
        {
            throw new BattleMapException(file, "name", "expected \"" + name + "\" (the file name), got \"" + map.name + "\"");
        }

        return map;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>Spawn paths in file order: the level's `Paths`.</summary>
    public List<MapPath> SpawnPaths() => paths!.FindAll(p => p.spawn);

    public static Vector2 V(float[] xz) => new(xz[0], xz[1]);
}

public sealed class MapTerrain
{
    /// <summary>Width (x) and depth (z) of the ground, centred on the origin.</summary>
    public float[] size = { 40f, 24f };

    public string colour = "#5E8C4A";

    /// <summary>Second colour of the checker tiles; none for plain ground.</summary>
    public string? tileColour;

    /// <summary>Side of one checker tile in world units.</summary>
    public float tile = 4f;

    /// <summary>Colour of the ground beyond the playfield's edge (the border).</summary>
    public string border = "#3F5F33";

    public string pathColour = "#C9A978";

    public string pathEdgeColour = "#8E7452";

    public float pathWidth = 1.8f;

    public string platformColour = "#B8B3A6";

    public string background = "#1E2A33";
}

/// <summary>The rig's authored values; anything left out keeps the rig's default.</summary>
[Serializable]
public sealed class MapCameraRig
{
    /// <summary>Where the pivot stands at the start: [x, z].</summary>
    public float[] pivot = { 0f, 0f };

    public float pitch = 55f;

    public float yaw;

    /// <summary>Distance of the camera behind the pivot (the child's local z is its negative).</summary>
    public float distance = 30f;

    public float minPosX = -10f;
    public float maxPosX = 10f;
    public float minPosZ = -10f;
    public float maxPosZ = 10f;
    public float minZoomDistance = 8f;
    public float maxZoomDistance = 40f;
    public float scrollSpeed = 5f;
    public float zoomSpeed = 5f;
    public bool enableRotate;
    public bool enableZoom = true;
}

public sealed class MapGate
{
    public float[] position = new float[2];

    /// <summary>Heading in degrees the gate faces (the way creeps come out).</summary>
    public float heading;
}

public sealed class MapPath
{
    public string name = string.Empty;

    /// <summary>Creeps of the wave table start here (the path is one of the level's `Paths`, in file order).</summary>
    public bool spawn = true;

    public List<float[]> waypoints = new();

    /// <summary>Names of the paths that follow this one.</summary>
    public List<string> next = new();

    public bool loop;

    public bool warpToStart;
}

public sealed class MapPlatform
{
    public float[] position = new float[2];

    public float heading;

    /// <summary>Extent in world units along the platform's own x and along its heading.</summary>
    public float[] size = { 2f, 2f };
}

public sealed class MapBase
{
    public float[] position = new float[2];

    public float heading;
}

public sealed class MapScenery
{
    /// <summary>One of <see cref="BattleMap.SceneryKinds"/>.</summary>
    public string kind = string.Empty;

    public float[] position = new float[2];

    public float scale = 1f;

    public float heading;

    /// <summary>For fences and walls: the far end [x, z]; the piece runs from position to here.</summary>
    public float[]? to;

    /// <summary>Overrides the kind's colour.</summary>
    public string? colour;
}

/// <summary>A map file that cannot be used, with the file, the field and what was expected.</summary>
public sealed class BattleMapException : Exception
{
    public BattleMapException(string file, string field, string problem)
        : base(file + ": " + field + ": " + problem)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public BattleMapException()
    {
        File = Field = Problem = string.Empty;
    }

    public BattleMapException(string message)
        : base(message)
    {
        File = Field = Problem = string.Empty;
    }

    public BattleMapException(string message, Exception inner)
        : base(message, inner)
    {
        File = Field = Problem = string.Empty;
    }

    public string File { get; }

    public string Field { get; }

    public string Problem { get; }
}
