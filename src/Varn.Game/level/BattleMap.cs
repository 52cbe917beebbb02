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

    /// <summary>Checks the shape of every field and the network of paths: spawn paths start at gates, every route ends at the base.</summary>
    public void Validate(string layoutFile, string file)
    {
        if (world < 0 || world > MapDataManager.MaxMap)
        {
            throw new BattleMapException(file, "world", "expected a world map from 0 to " + MapDataManager.MaxMap.ToString(CultureInfo.InvariantCulture) + ", got " + Num(world));
        }

        if (!(cameraSize169 > 0))
        {
            throw new BattleMapException(layoutFile, "cameraSize169", "expected a size above 0, got " + Num(cameraSize169));
        }

        CheckTerrain(file);
        CheckScenery(file);

        if (gates is null || gates.Count == 0)
        {
            throw new BattleMapException(layoutFile, "gates", "expected at least one gate");
        }

        for (int i = 0; i < gates.Count; i++)
        {
            Point(layoutFile, "gates[" + Num(i) + "].position", gates[i].position);
        }

        if (mainBase is null)
        {
            throw new BattleMapException(layoutFile, "base", "expected the main base's position");
        }

        var basePos = Point(layoutFile, "base.position", mainBase.position);

        if (platforms is null)
        {
            throw new BattleMapException(layoutFile, "platforms", "expected a list of build platforms");
        }

        for (int i = 0; i < platforms.Count; i++)
        {
            string f = "platforms[" + Num(i) + "]";
            var p = Point(layoutFile, f + ".position", platforms[i].position);
            if (platforms[i].size is not { Length: 2 } s || !(s[0] > 0) || !(s[1] > 0))
            {
                throw new BattleMapException(layoutFile, f + ".size", "expected [width, depth] above 0");
            }

            if (Vector2.Distance(p, basePos) < 3f)
            {
                throw new BattleMapException(layoutFile, f + ".position", "expected at least 3 units from the main base, which would take it as its own platform");
            }
        }

        CheckPaths(layoutFile, basePos);
        if (camera is not null)
        {
            CheckCamera(layoutFile);
        }
    }

    private void CheckTerrain(string file)
    {
        if (terrain.size is not { Length: 2 } s || !(s[0] > 0) || !(s[1] > 0))
        {
            throw new BattleMapException(file, "terrain.size", "expected [width, depth] above 0");
        }

        foreach (var (field, value, optional) in new[]
        {
            ("terrain.colour", terrain.colour, false), ("terrain.tileColour", terrain.tileColour, true), ("terrain.border", terrain.border, false),
            ("terrain.pathColour", terrain.pathColour, false), ("terrain.pathEdgeColour", terrain.pathEdgeColour, false),
            ("terrain.platformColour", terrain.platformColour, false), ("terrain.background", terrain.background, false),
        })
        {
            if ((value is null && !optional) || (value is not null && Color.FromHex(value) is null))
            {
                throw new BattleMapException(file, field, "expected a colour such as \"#5E8C4A\", got " + (value is null ? "nothing" : "\"" + value + "\""));
            }
        }

        if (!(terrain.tile > 0) || !(terrain.pathWidth > 0))
        {
            throw new BattleMapException(file, !(terrain.tile > 0) ? "terrain.tile" : "terrain.pathWidth", "expected a length above 0");
        }
    }

    private void CheckScenery(string file)
    {
        for (int i = 0; i < scenery.Count; i++)
        {
            var s = scenery[i];
            string f = "scenery[" + Num(i) + "]";
            if (Array.IndexOf(SceneryKinds, s.kind) < 0)
            {
                throw new BattleMapException(file, f + ".kind", "expected one of " + string.Join(", ", SceneryKinds) + ", got \"" + s.kind + "\"");
            }

            Point(file, f + ".position", s.position);
            if (s.to is not null)
            {
                Point(file, f + ".to", s.to);
            }
            else if (s.kind is "fence" or "cliff")
            {
                throw new BattleMapException(file, f + ".to", "a " + s.kind + " needs the far end [x, z]");
            }

            if (!(s.scale > 0))
            {
                throw new BattleMapException(file, f + ".scale", "expected a scale above 0, got " + Num(s.scale));
            }

            if (s.colour is not null && Color.FromHex(s.colour) is null)
            {
                throw new BattleMapException(file, f + ".colour", "expected a colour such as \"#5E8C4A\", got \"" + s.colour + "\"");
            }
        }
    }

    private void CheckCamera(string file)
    {
        var c = camera!;
        Point(file, "camera.pivot", c.pivot);
        if (c.minPosX > c.maxPosX || c.minPosZ > c.maxPosZ)
        {
            throw new BattleMapException(file, "camera", "expected minPosX <= maxPosX and minPosZ <= maxPosZ");
        }

        if (!(c.minZoomDistance > 0) || c.minZoomDistance > c.maxZoomDistance)
        {
            throw new BattleMapException(file, "camera.minZoomDistance", "expected 0 < minZoomDistance <= maxZoomDistance");
        }

        if (c.distance < c.minZoomDistance || c.distance > c.maxZoomDistance)
        {
            throw new BattleMapException(file, "camera.distance", "expected a distance between minZoomDistance and maxZoomDistance, got " + Num(c.distance));
        }

        if (c.pitch < 10f || c.pitch > 89f)
        {
            throw new BattleMapException(file, "camera.pitch", "expected a pitch from 10 to 89 degrees, got " + Num(c.pitch));
        }
    }

    private void CheckPaths(string file, Vector2 basePos)
    {
        if (paths is null || paths.Count == 0)
        {
            throw new BattleMapException(file, "paths", "expected at least one path");
        }

        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < paths.Count; i++)
        {
            var p = paths[i];
            string f = "paths[" + Num(i) + "]";
            if (string.IsNullOrEmpty(p.name) || !byName.TryAdd(p.name, i))
            {
                throw new BattleMapException(file, f + ".name", string.IsNullOrEmpty(p.name) ? "expected a name" : "the name \"" + p.name + "\" is used twice");
            }

            if (p.waypoints.Count < 2)
            {
                throw new BattleMapException(file, f + ".waypoints", "expected at least 2 waypoints, got " + Num(p.waypoints.Count));
            }

            for (int w = 0; w < p.waypoints.Count; w++)
            {
                Point(file, f + ".waypoints[" + Num(w) + "]", p.waypoints[w]);
            }

            if (p.loop && p.next.Count > 0)
            {
                throw new BattleMapException(file, f + ".next", "a looping path ends its route and may not have next paths");
            }
        }

        if (!paths.Exists(p => p.spawn))
        {
            throw new BattleMapException(file, "paths", "expected at least one path with \"spawn\": true");
        }

        for (int i = 0; i < paths.Count; i++)
        {
            var p = paths[i];
            string f = "paths[" + Num(i) + "]";
            var first = V(p.waypoints[0]);
            var last = V(p.waypoints[^1]);
            if (p.spawn && !gates!.Exists(g => Vector2.Distance(V(g.position), first) <= 1f))
            {
                throw new BattleMapException(file, f + ".waypoints[0]", "a spawn path must start at a gate (within 1 unit), got " + Pt(first));
            }

            for (int n = 0; n < p.next.Count; n++)
            {
                if (!byName.TryGetValue(p.next[n], out int ni))
                {
                    throw new BattleMapException(file, f + ".next[" + Num(n) + "]", "expected the name of a path of this map, got \"" + p.next[n] + "\"");
                }

                if (ni == i)
                {
                    throw new BattleMapException(file, f + ".next[" + Num(n) + "]", "a path cannot follow itself");
                }

                var start = V(paths[ni].waypoints[0]);
                if (Vector2.Distance(start, last) > 0.5f)
                {
                    throw new BattleMapException(file, f + ".next[" + Num(n) + "]", "path " + p.next[n] + " must start where " + p.name + " ends (" + Pt(last) + "), got " + Pt(start));
                }
            }

            if (p.next.Count == 0 && !p.loop && Vector2.Distance(last, basePos) > 1.5f)
            {
                throw new BattleMapException(file, f + ".waypoints[" + Num(p.waypoints.Count - 1) + "]", "a path without next paths must end at the base " + Pt(basePos) + ", got " + Pt(last));
            }

            if (!p.spawn && !paths.Exists(o => o.next.Contains(p.name)))
            {
                throw new BattleMapException(file, f + ".spawn", "a path that is not a spawn path must follow another path");
            }
        }

        // every route from a spawn path has to reach an end without running in a circle
        for (int i = 0; i < paths.Count; i++)
        {
            if (paths[i].spawn)
            {
                Walk(file, i, new List<int>(), byName);
            }
        }
    }

    private void Walk(string file, int index, List<int> chain, Dictionary<string, int> byName)
    {
        if (chain.Contains(index))
        {
            throw new BattleMapException(file, "paths[" + Num(index) + "].next", "the paths run in a circle through " + string.Join(" > ", chain.Select(c => paths![c].name)) + " > " + paths![index].name);
        }

        chain.Add(index);
        foreach (var n in paths![index].next)
        {
            Walk(file, byName[n], new List<int>(chain), byName);
        }
    }

    /// <summary>Spawn paths in file order: the level's `Paths`.</summary>
    public List<MapPath> SpawnPaths() => paths!.FindAll(p => p.spawn);

    private static Vector2 Point(string file, string field, float[]? value)
    {
        if (value is not { Length: 2 } || !float.IsFinite(value[0]) || !float.IsFinite(value[1]))
        {
            throw new BattleMapException(file, field, "expected a ground point [x, z] of two numbers");
        }

        return V(value);
    }

    public static Vector2 V(float[] xz) => new(xz[0], xz[1]);

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Pt(Vector2 p) => "[" + Num(p.X) + ", " + Num(p.Y) + "]";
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
