/*
 * Refuses a malformed map before it is built. Validate goes through the fields in a set order, and
 * the first one that fails raises a BattleMapException with the file, the field and what was
 * expected; nothing is repaired or gathered up. The order matters: CheckPaths relies on the gates
 * and base position that Validate has already tested, and CheckRoutes relies on the path names and
 * links that CheckPaths has resolved. The helpers at the end test a list, an entry or a number,
 * and some return the value so that the caller can go on with it.
 */
using Varn.Engine;

namespace Varn;

/// <summary>
/// The checks a map passes before anything is built from it: every field present and of its shape, every
/// number within the bounds below (content/Levels/README.md lists them), and a network of paths that leads
/// from the gates to the base. Each check is linear in the size of the file, so no file can hang the start.
/// </summary>
public sealed partial class BattleMap
{
    /// <summary>Largest distance of a ground point (or a camera limit) from the origin along x or z.</summary>
    public const float MaxCoordinate = 500f;

    /// <summary>Largest width or depth of the ground.</summary>
    public const float MaxGroundSize = 1000f;

    /// <summary>Headings (and the camera's yaw) lie within this many degrees either side of 0.</summary>
    public const float MaxHeading = 360f;

    /// <summary>Largest path width, platform side and scenery scale.</summary>
    public const float MaxPieceSize = 20f;

    public const float MinTile = 0.25f;

    public const float MaxTile = 100f;

    public const float MaxCameraSize = 500f;

    /// <summary>Largest camera distance, zoom distance and camera speed.</summary>
    public const float MaxCameraDistance = 1000f;

    public const int MaxGates = 16;

    public const int MaxPaths = 128;

    public const int MaxWaypointsPerPath = 128;

    /// <summary>
    /// Counted over all paths together, so it is far tighter than the two limits above: 8 paths of
    /// 128 waypoints already reach it.
    /// </summary>
    public const int MaxWaypoints = 1024;

    public const int MaxNextPaths = 8;

    public const int MaxPlatforms = 64;

    public const int MaxScenery = 1024;

    /// <summary>Most routes from the spawn paths to their ends; the battle lists every route and compares them.</summary>
    public const int MaxRoutes = 256;

    /// <summary>Most stones laid along all the roads of a map, and most posts and blocks of all its fences and cliffs.</summary>
    public const int MaxDecorPieces = 4000;

    /// <summary>Checks the shape of every field and the network of paths: spawn paths start at gates, every route ends at the base.</summary>
    public void Validate(string layoutFile, string file)
    {
        // The two file names serve the messages: world, terrain and scenery are reported against
        // file, and the camera, gates, base, platforms and paths against layoutFile.
        if (world < 0 || world > MapDataManager.MaxMap)
        {
            throw new BattleMapException(file, "world", "expected a world map from 0 to " + Num(MapDataManager.MaxMap) + ", got " + Num(world));
        }

        Positive(layoutFile, "cameraSize169", cameraSize169, MaxCameraSize, "a size");
        CheckTerrain(file);
        CheckScenery(file);

        if (gates is null || gates.Count == 0)
        {
            throw new BattleMapException(layoutFile, "gates", "expected at least one gate");
        }

        // A null or empty list was refused above with its own message, so this call adds just the
        // upper limit.
        var gateList = List(layoutFile, "gates", gates, MaxGates, "gates");

        for (int i = 0; i < gateList.Count; i++)
        {
            var gate = Entry(layoutFile, "gates", i, gateList[i], "a gate");
            Point(layoutFile, "gates[" + Num(i) + "].position", gate.position);
            Heading(layoutFile, "gates[" + Num(i) + "].heading", gate.heading);
        }

        if (mainBase is null)
        {
            throw new BattleMapException(layoutFile, "base", "expected the main base's position");
        }

        // Kept for the platform distance test below and for CheckPaths, which measures the ends of
        // routes against it.
        var basePos = Point(layoutFile, "base.position", mainBase.position);
        Heading(layoutFile, "base.heading", mainBase.heading);

        if (platforms is null)
        {
            throw new BattleMapException(layoutFile, "platforms", "expected a list of build platforms");
        }

        // An empty list passes: a map may have no build platforms, whereas it needs at least one
        // gate and one path.
        var platformList = List(layoutFile, "platforms", platforms, MaxPlatforms, "build platforms");
        for (int i = 0; i < platformList.Count; i++)
        {
            string f = "platforms[" + Num(i) + "]";
            var platform = Entry(layoutFile, "platforms", i, platformList[i], "a build platform");
            var p = Point(layoutFile, f + ".position", platform.position);
            Heading(layoutFile, f + ".heading", platform.heading);
            if (platform.size is not { Length: 2 } s || !InSize(s[0]) || !InSize(s[1]))
            {
                throw new BattleMapException(layoutFile, f + ".size", "expected [width, depth] above 0 and at most " + Num(MaxPieceSize));
            }

            // Measured between the two positions, whatever the platform's size; a distance of
            // exactly 3 passes.
            if (Vector2.Distance(p, basePos) < 3f)
            {
                throw new BattleMapException(layoutFile, f + ".position", "expected at least 3 units from the main base, which would take it as its own platform");
            }
        }

        CheckPaths(layoutFile, basePos);
        // The camera is optional. Without one its checks are skipped, while cameraSize169 is
        // required in either case.
        if (camera is not null)
        {
            CheckCamera(layoutFile);
        }
    }

    private void CheckTerrain(string file)
    {
        if (terrain is null)
        {
            throw new BattleMapException(file, "terrain", "expected the terrain object, got null");
        }

        // The ranges are written as negated comparisons here and below because NaN fails every
        // comparison: !(x > 0) refuses it, where x <= 0 would let it through.
        if (terrain.size is not { Length: 2 } s || !(s[0] > 0 && s[0] <= MaxGroundSize) || !(s[1] > 0 && s[1] <= MaxGroundSize))
        {
            throw new BattleMapException(file, "terrain.size", "expected [width, depth] above 0 and at most " + Num(MaxGroundSize));
        }

        // The third value marks a colour that may be left out, which holds for tileColour alone. A
        // colour that is given must parse, optional or not.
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

        if (!(terrain.tile >= MinTile && terrain.tile <= MaxTile))
        {
            throw new BattleMapException(file, "terrain.tile", "expected a tile side from " + Num(MinTile) + " to " + Num(MaxTile) + ", got " + Num(terrain.tile));
        }

        Positive(file, "terrain.pathWidth", terrain.pathWidth, MaxPieceSize, "a length");
    }

    private void CheckScenery(string file)
    {
        var list = List(file, "scenery", scenery, MaxScenery, "scenery pieces");
        // Sums the posts and blocks of all runs, since many runs that are each acceptable can
        // still be too many together.
        int pieces = 0;
        for (int i = 0; i < list.Count; i++)
        {
            string f = "scenery[" + Num(i) + "]";
            var s = Entry(file, "scenery", i, list[i], "a scenery piece");
            // The match is exact, so a kind in different letter case is refused.
            if (s.kind is null || Array.IndexOf(SceneryKinds, s.kind) < 0)
            {
                throw new BattleMapException(file, f + ".kind", "expected one of " + string.Join(", ", SceneryKinds) + ", got " + (s.kind is null ? "null" : "\"" + s.kind + "\""));
            }

            var at = Point(file, f + ".position", s.position);
            Heading(file, f + ".heading", s.heading);
            // Any kind may have a far end, but a fence or cliff must. Point has bounded both ends
            // by now, so a run is at most about 1414 units long, the diagonal of a square of side
            // 1000.
            if (s.to is not null)
            {
                float length = Vector2.Distance(at, Point(file, f + ".to", s.to));
                // Fences count posts; every other kind with a far end is counted in blocks.
                pieces += s.kind == "fence" ? MapBuilder.FencePosts(length) : MapBuilder.RunBlocks(length);
            }
            else if (s.kind is "fence" or "cliff")
            {
                throw new BattleMapException(file, f + ".to", "a " + s.kind + " needs the far end [x, z]");
            }

            if (!InSize(s.scale))
            {
                throw new BattleMapException(file, f + ".scale", "expected a scale above 0 and at most " + Num(MaxPieceSize) + ", got " + Num(s.scale));
            }

            if (s.colour is not null && Color.FromHex(s.colour) is null)
            {
                throw new BattleMapException(file, f + ".colour", "expected a colour such as \"#5E8C4A\", got \"" + s.colour + "\"");
            }
        }

        if (pieces > MaxDecorPieces)
        {
            throw new BattleMapException(file, "scenery", "the fences and cliffs would take " + Num(pieces) + " posts and blocks; expected at most " + Num(MaxDecorPieces) + ": shorten them");
        }
    }

    private void CheckCamera(string file)
    {
        // Validate calls this method after its own null test, which the null-forgiving mark relies
        // on.
        var c = camera!;
        Point(file, "camera.pivot", c.pivot);
        Heading(file, "camera.yaw", c.yaw);
        foreach (var (field, value) in new[] { ("camera.minPosX", c.minPosX), ("camera.maxPosX", c.maxPosX), ("camera.minPosZ", c.minPosZ), ("camera.maxPosZ", c.maxPosZ) })
        {
            if (!InCoordinate(value))
            {
                throw new BattleMapException(file, field, "expected a limit from " + Num(-MaxCoordinate) + " to " + Num(MaxCoordinate) + ", got " + Num(value));
            }
        }

        // Each limit has passed the range test above, so NaN cannot slip through this comparison.
        // Equal limits are allowed and pin the camera on that axis.
        if (c.minPosX > c.maxPosX || c.minPosZ > c.maxPosZ)
        {
            throw new BattleMapException(file, "camera", "expected minPosX <= maxPosX and minPosZ <= maxPosZ");
        }

        // The zoom range is tested from the top down: the maximum against the constant, the
        // minimum against the maximum, then the distance against both. With a range of 10 to 60, a
        // distance of 60 passes and 61 fails.
        Positive(file, "camera.maxZoomDistance", c.maxZoomDistance, MaxCameraDistance, "a distance");
        if (!(c.minZoomDistance > 0) || c.minZoomDistance > c.maxZoomDistance)
        {
            throw new BattleMapException(file, "camera.minZoomDistance", "expected 0 < minZoomDistance <= maxZoomDistance");
        }

        if (!(c.distance >= c.minZoomDistance && c.distance <= c.maxZoomDistance))
        {
            throw new BattleMapException(file, "camera.distance", "expected a distance between minZoomDistance and maxZoomDistance, got " + Num(c.distance));
        }

        if (!(c.pitch >= 10f && c.pitch <= 89f))
        {
            throw new BattleMapException(file, "camera.pitch", "expected a pitch from 10 to 89 degrees, got " + Num(c.pitch));
        }

        // Zero is allowed for a speed, unlike the sizes and distances.
        foreach (var (field, value) in new[] { ("camera.scrollSpeed", c.scrollSpeed), ("camera.zoomSpeed", c.zoomSpeed) })
        {
            if (!(value >= 0 && value <= MaxCameraDistance))
            {
                throw new BattleMapException(file, field, "expected a speed from 0 to " + Num(MaxCameraDistance) + ", got " + Num(value));
            }
        }
    }

    private void CheckPaths(string file, Vector2 basePos)
    {
        if (paths is null || paths.Count == 0)
        {
            throw new BattleMapException(file, "paths", "expected at least one path");
        }

        var list = List(file, "paths", paths, MaxPaths, "paths");

        // Maps each name to its index in the list. Comparison is ordinal, so names that differ in
        // letter case are different paths.
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        int waypoints = 0;
        int stones = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var p = Entry(file, "paths", i, list[i], "a path");
            string f = "paths[" + Num(i) + "]";
            // The empty test comes first, so a null name never reaches TryAdd, which would throw
            // on it. TryAdd also records the name, so the second use of a name is the one
            // reported.
            if (string.IsNullOrEmpty(p.name) || !byName.TryAdd(p.name, i))
            {
                throw new BattleMapException(file, f + ".name", string.IsNullOrEmpty(p.name) ? "expected a name" : "the name \"" + p.name + "\" is used twice");
            }

            var points = List(file, f + ".waypoints", p.waypoints, MaxWaypointsPerPath, "waypoints");
            if (points.Count < 2)
            {
                throw new BattleMapException(file, f + ".waypoints", "expected at least 2 waypoints, got " + Num(points.Count));
            }

            waypoints += points.Count;
            // Tested inside the loop, so the message points at the path whose waypoints push the
            // sum over the limit.
            if (waypoints > MaxWaypoints)
            {
                throw new BattleMapException(file, f + ".waypoints", "the paths hold more than " + Num(MaxWaypoints) + " waypoints in all");
            }

            var previous = Point(file, f + ".waypoints[0]", points[0]);
            for (int w = 1; w < points.Count; w++)
            {
                var point = Point(file, f + ".waypoints[" + Num(w) + "]", points[w]);
                // Adds the stones of each stretch less one; the floor at 0 keeps a stretch with no
                // stones from lowering the sum.
                stones += Math.Max(0, MapBuilder.RoadStones(Vector2.Distance(previous, point)) - 1);
                previous = point;
            }

            var next = List(file, f + ".next", p.next, MaxNextPaths, "next paths");
            for (int n = 0; n < next.Count; n++)
            {
                // A null must be caught in this pass, because the name lookup in the second pass
                // would throw on a null key.
                if (next[n] is null)
                {
                    throw new BattleMapException(file, f + ".next[" + Num(n) + "]", "expected the name of a path of this map, got null");
                }
            }

            if (p.loop && next.Count > 0)
            {
                throw new BattleMapException(file, f + ".next", "a looping path ends its route and may not have next paths");
            }
        }

        if (stones > MaxDecorPieces)
        {
            throw new BattleMapException(file, "paths", "the roads would be lined with " + Num(stones) + " stones; expected at most " + Num(MaxDecorPieces) + ": shorten them");
        }

        if (!list.Exists(p => p.spawn))
        {
            throw new BattleMapException(file, "paths", "expected at least one path with \"spawn\": true");
        }

        var followed = new HashSet<string>(StringComparer.Ordinal);
        // A second pass, because a path may name one that stands later in the list; by now byName
        // holds all names and every path has at least 2 tested waypoints.
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            string f = "paths[" + Num(i) + "]";
            var first = V(p.waypoints[0]);
            var last = V(p.waypoints[^1]);
            // Validate has already tested the gates, hence the null-forgiving mark. Any gate will
            // do, and a distance of exactly 1 passes.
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

                // Allows a small gap at the joint: if this path ends at [10, 4], a next path
                // starting at [10.4, 4] passes and one at [10.6, 4] does not.
                var start = V(list[ni].waypoints[0]);
                if (Vector2.Distance(start, last) > 0.5f)
                {
                    throw new BattleMapException(file, f + ".next[" + Num(n) + "]", "path " + p.next[n] + " must start where " + p.name + " ends (" + Pt(last) + "), got " + Pt(start));
                }

                followed.Add(p.next[n]);
            }

            // Looping paths are exempt: they end their route without having to reach the base.
            if (p.next.Count == 0 && !p.loop && Vector2.Distance(last, basePos) > 1.5f)
            {
                throw new BattleMapException(file, f + ".waypoints[" + Num(p.waypoints.Count - 1) + "]", "a path without next paths must end at the base " + Pt(basePos) + ", got " + Pt(last));
            }
        }

        // Catches a path that nothing leads to. Two paths that follow just each other pass this
        // test, and CheckRoutes refuses them as unreachable.
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].spawn && !followed.Contains(list[i].name))
            {
                throw new BattleMapException(file, "paths[" + Num(i) + "].spawn", "a path that is not a spawn path must follow another path");
            }
        }

        // Comes last because CheckRoutes looks up each next name directly, which would throw on an
        // unknown one.
        CheckRoutes(file, byName);
    }

    /// <summary>
    /// Walks the links once from every spawn path, depth first: a link back into the walk's own chain is a
    /// circle, a path the walks never reach is refused, and the routes are counted without listing them.
    /// </summary>
    private void CheckRoutes(string file, Dictionary<string, int> byName)
    {
        var list = paths!;
        var next = list.ConvertAll(p => p.next.ConvertAll(n => byName[n]));
        var state = new byte[list.Count]; // 0 not reached, 1 on the walk's chain, 2 done
        // Number of routes from each path to its ends, meaningful once the path's state is 2.
        var routes = new long[list.Count];
        var chain = new List<int>();
        // Runs parallel to chain: for each path on the chain, the index of the next link to
        // follow. The two lists must grow and shrink together.
        var edge = new List<int>();
        for (int root = 0; root < list.Count; root++)
        {
            // A spawn path already reached from an earlier one has its routes counted, so it needs
            // no walk of its own.
            if (!list[root].spawn || state[root] != 0)
            {
                continue;
            }

            state[root] = 1;
            chain.Add(root);
            edge.Add(0);
            while (chain.Count > 0)
            {
                int top = chain[^1];
                int k = edge[^1];
                if (k < next[top].Count)
                {
                    // Moved on before going deeper, so that the walk resumes with the following
                    // link when it comes back to this path.
                    edge[^1] = k + 1;
                    int n = next[top][k];
                    // State 1 means the target is on the current chain, so the link closes a
                    // circle. The message lists the chain from that path onward, such as b > c >
                    // b.
                    if (state[n] == 1)
                    {
                        int from = chain.IndexOf(n);
                        throw new BattleMapException(file, "paths[" + Num(n) + "].next", "the paths run in a circle through " + string.Join(" > ", chain.Skip(from).Select(c => list[c].name)) + " > " + list[n].name);
                    }

                    // A finished path (state 2) is not entered again and its count is reused
                    // below, which keeps the walk linear where paths branch and rejoin.
                    if (state[n] == 0)
                    {
                        state[n] = 1;
                        chain.Add(n);
                        edge.Add(0);
                    }

                    continue;
                }

                // All links are done, so every path it leads to has its count. A path with no
                // links is one route; otherwise the counts add up: next paths with 1 and 3 routes
                // give 4.
                long count = next[top].Count == 0 ? 1 : 0;
                foreach (int n in next[top])
                {
                    // The sum is held at 257, one over the limit, which is enough to tell that
                    // there are too many. Paths that fork and rejoin double the count at each
                    // fork, so it can grow very fast.
                    count = Math.Min(count + routes[n], MaxRoutes + 1L);
                }

                routes[top] = count;
                state[top] = 2;
                chain.RemoveAt(chain.Count - 1);
                edge.RemoveAt(edge.Count - 1);
            }
        }

        long total = 0;
        for (int i = 0; i < list.Count; i++)
        {
            // Every spawn path was walked above, so state 0 means that no spawn path leads here; a
            // circle cut off from the spawn paths shows up this way too.
            if (state[i] == 0)
            {
                throw new BattleMapException(file, "paths[" + Num(i) + "]", "path " + list[i].name + " cannot be reached from any spawn path");
            }

            // Each spawn path adds the routes that begin at it, even when another path also leads
            // into it.
            if (list[i].spawn)
            {
                total = Math.Min(total + routes[i], MaxRoutes + 1L);
            }
        }

        if (total > MaxRoutes)
        {
            throw new BattleMapException(file, "paths", "the links give more than " + Num(MaxRoutes) + " routes from the spawn paths to their ends; expected at most " + Num(MaxRoutes));
        }
    }

    /// <summary>A list that must be there, with at most <paramref name="max"/> entries (<paramref name="what"/>, plural).</summary>
    private static List<T> List<T>(string file, string field, List<T>? value, int max, string what)
    {
        // An empty list passes; callers that need entries test the count themselves.
        if (value is null)
        {
            throw new BattleMapException(file, field, "expected a list of " + what + ", got null");
        }

        if (value.Count > max)
        {
            throw new BattleMapException(file, field, "expected at most " + Num(max) + " " + what + ", got " + Num(value.Count));
        }

        return value;
    }

    private static T Entry<T>(string file, string field, int index, T? value, string what)
        where T : class =>
        value ?? throw new BattleMapException(file, field + "[" + Num(index) + "]", "expected " + what + ", got null");

    /// <summary>
    /// Returns the pair as a Vector2 whose Y holds the ground's z, so distances between such points
    /// are distances on the ground.
    /// </summary>
    private static Vector2 Point(string file, string field, float[]? value)
    {
        if (value is not { Length: 2 } || !InCoordinate(value[0]) || !InCoordinate(value[1]))
        {
            throw new BattleMapException(file, field, "expected a ground point [x, z] of two numbers from " + Num(-MaxCoordinate) + " to " + Num(MaxCoordinate));
        }

        return V(value);
    }

    private static void Heading(string file, string field, float value)
    {
        // Both ends are allowed, so -360 and 360 pass although they point the same way as 0.
        if (!(value >= -MaxHeading && value <= MaxHeading))
        {
            throw new BattleMapException(file, field, "expected a heading in degrees from " + Num(-MaxHeading) + " to " + Num(MaxHeading) + ", got " + Num(value));
        }
    }

    private static void Positive(string file, string field, float value, float max, string what)
    {
        if (!(value > 0 && value <= max))
        {
            throw new BattleMapException(file, field, "expected " + what + " above 0 and at most " + Num(max) + ", got " + Num(value));
        }
    }

    /// <summary>
    /// False for NaN, so callers refuse it without a separate test; InSize below works the same
    /// way.
    /// </summary>
    private static bool InCoordinate(float v) => v >= -MaxCoordinate && v <= MaxCoordinate;

    private static bool InSize(float v) => v > 0 && v <= MaxPieceSize;

    /// <summary>
    /// The invariant culture keeps the decimal point in messages the same on any machine: 0.5, not
    /// 0,5.
    /// </summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Pt(Vector2 p) => "[" + Num(p.X) + ", " + Num(p.Y) + "]";
}
