/*
 * Checks that map files under Levels become playable levels and that bad ones are refused with a
 * useful message. A name goes through BattleMap.Load, which reads the JSON into a map, then
 * MapBuilder.Build, which turns it into an object carrying a LevelPrefab; Path.Init must run after
 * that, before routes are queried. Expected counts come from the built maps.csv, so the map files
 * and the design tables are held against each other. The refusal tests edit one small good map
 * held as text, write it to a temporary content folder and compare the exception's file, field and
 * problem. Content root and tables are shared static state, so they are set again around the
 * tests.
 */
using System.Globalization;
using Varn.Engine.Rendering;
using Varn.Testing;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Level;

public sealed class MapTests : IsolatedWorld
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so this runs before every one.
    /// The content root is set before the reset, so that tables read after the reset come from the
    /// built content.
    /// </summary>
    public MapTests()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        Tables.ResetInstance();
    }

    /// <summary>
    /// Puts the shared root and tables back in the same order as the constructor, so that a test
    /// that moved the content root does not affect the next class, then lets the base class tear
    /// down its world last.
    /// </summary>
    public override void Dispose()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        Tables.ResetInstance();
        base.Dispose();
    }

    /// <summary>The path and platform counts the design tables expect of each map.</summary>
    private static Dictionary<string, (int Paths, int Platforms)> Expected()
    {
        // The first line holds the column titles and is skipped; every line after it must be a
        // full record, since a blank one would have no third column and throw.
        var lines = File.ReadAllLines(System.IO.Path.Combine(TableFixture.BuiltContent, "tables", "maps.csv")).Skip(1);
        // Column 0 is the map name, column 2 the path count and column 3 the platform count. The
        // split knows nothing of quotes, so no field up to the fourth may contain a comma, and a
        // map name listed twice makes ToDictionary throw.
        return lines.Select(l => l.Split(',')).ToDictionary(c => c[0], c => (int.Parse(c[2], CultureInfo.InvariantCulture), int.Parse(c[3], CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// One row for each JSON file, so a new map is tested as soon as it is in the folder. The
    /// framework reads this static member before any constructor has run, which is why it takes the
    /// fixture's folder and not Resources.ContentRoot.
    /// </summary>
    public static IEnumerable<object[]> MapNames() =>
        Directory.GetFiles(System.IO.Path.Combine(TableFixture.BuiltContent, "Levels"), "*.json").Select(f => new object[] { System.IO.Path.GetFileNameWithoutExtension(f) });

    /// <summary>
    /// A map file without a row in maps.csv fails here too, because the lookup in Expected() throws
    /// for an unknown name.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_map_builds_with_the_counts_of_the_tables_and_routes_from_gates_to_the_base(string name)
    {
        var map = BattleMap.Load(name);
        var level = BattleMap_Build(map);

        var (paths, platforms) = Expected()[name];
        // The count covers the paths the level exposes, and the last assertion of this test
        // requires each of those to be a starting path. In Canyon_C the branches reached through
        // nextPath are separate from the spawn path that leads to them.
        Assert.Equal(paths, level.Paths.Length);
        Assert.Equal(platforms, level.Platforms.Length);
        Assert.All(level.Platforms, p => Assert.Equal(Tarnak.GetLayerPlatform(), p.GameObject.Layer));
        // Platforms must already be in ordinal order of their names. Ordinal order compares
        // characters, not numbers, so "P10" comes before "P2" and numbered names need leading
        // zeros once there are ten or more.
        Assert.Equal(level.Platforms.Select(p => p.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal), level.Platforms.Select(p => p.GameObject.Name));
        Assert.NotNull(level.GameBase);
        Assert.NotEmpty(level.Tr_Gate);

        // Path.Init works out the complete routes, so it has to come after the build and before
        // completePathList is read.
        Path.Init();
        var basePos = level.GameBase!.Transform.Position;
        Assert.NotEmpty(Path.completePathList);
        // Each chain is the list of paths one route runs through, from spawn to end. Its first
        // waypoint must lie within 1 unit of some gate and the last waypoint of its last path
        // within 1.5 units of the base.
        foreach (var chain in Path.completePathList)
        {
            var start = chain[0].GetFirstWP();
            Assert.Contains(level.Tr_Gate, g => Vector3.Distance(g.Position, start) <= 1f);
            Assert.True(Vector3.Distance(chain[^1]._GetLastWP(0), basePos) <= 1.5f, name + ": a route ends away from the base");
        }

        // A path whose way is cut reports an infinite distance to the end, so the finite check
        // proves that each route is open before any tower stands; the lower limit of 10 units
        // rules out routes that collapse to almost nothing.
        Assert.All(level.Paths, p => Assert.True(float.IsFinite(p.GetDistanceToEnd()) && p.GetDistanceToEnd() > 10f));
        Assert.All(level.Paths, p => Assert.Contains(p, Path.GetAllStartingPath()));
    }

    /// <summary>
    /// Works on an instantiated copy of the built template rather than the template itself, and
    /// runs a few frames so that the indicators have drawn their lines before these are measured.
    /// </summary>
    [Fact]
    public void Each_starting_path_shows_its_whole_route_to_the_base_once_the_map_is_in_play()
    {
        var map = BattleMap.Load("Canyon_C");
        var template = MapBuilder.Build(map);
        var level = EngineObject.Instantiate(template).GetComponent<LevelPrefab>()!;
        Path.Init();
        Host.RunFrames(3);

        var indicators = level.GetComponentsInChildren<PathIndicator>();
        // One indicator is expected for each path marked as spawn in the map data, not for each
        // route, so a spawn path that branches still has only one.
        Assert.Equal(map.paths!.Count(p => p.spawn), indicators.Count);
        foreach (var indicator in indicators)
        {
            var line = indicator.rend!;
            var last = line.GetWorldPosition(line.PositionCount - 1);
            Assert.Equal(indicator.path!.GetFirstWP().X, line.GetWorldPosition(0).X, 3);
            // Only x and z are compared, so the height at which the line is drawn above the ground
            // does not count towards the 1.5 units.
            Assert.True(Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(level.GameBase!.Transform.Position.X, level.GameBase.Transform.Position.Z)) <= 1.5f);
            Assert.True(line.Material.MainTextureScale.X > 10f, "the chevrons repeat along the route");
        }
    }

    [Theory]
    [InlineData("Meadow_A")]
    [InlineData("Glacier_C")]
    public void The_map_marks_its_still_parts_static_and_they_stay_as_they_are_while_it_is_in_play(string name)
    {
        var level = EngineObject.Instantiate(MapBuilder.Build(BattleMap.Load(name))).GetComponent<LevelPrefab>()!;
        Path.Init();
        var renderers = level.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var still = renderers.Where(r => r.Static).ToList();
        // ToList takes the snapshot now. Without it the query would run lazily during the
        // comparison, after the frames, and would compare the renderers with themselves.
        var before = still.Select(r => (r.Transform.LocalToWorldMatrix, r.SharedMaterial!.Color, r.SharedMaterial.Emission)).ToList();
        Host.RunFrames(90);

        // The share must be strictly above nine tenths: of 100 renderers at least 91 have to be
        // static. Without this limit the comparison below would also pass for a map that marks
        // nothing static.
        Assert.True(still.Count > renderers.Count * 0.9, name + ": " + still.Count + " of " + renderers.Count + " static");
        Assert.Equal(before, still.Select(r => (r.Transform.LocalToWorldMatrix, r.SharedMaterial!.Color, r.SharedMaterial.Emission)).ToList());
        // Whatever sits under a RotateYAxis turns while the map is in play, so none of its
        // renderers may be marked static.
        Assert.All(level.GetComponentsInChildren<RotateYAxis>(), swirl => Assert.All(swirl.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Static)));
        // Assert.All passes on an empty list, so this line makes sure that the check above had
        // something to look at.
        Assert.NotEmpty(level.GetComponentsInChildren<RotateYAxis>());
    }

    /// <summary>
    /// Returns the level on the built object itself, without instantiating a copy, for tests that
    /// only look at its structure and routes.
    /// </summary>
    private static LevelPrefab BattleMap_Build(BattleMap map) => MapBuilder.Build(map).GetComponent<LevelPrefab>()!;

    /// <summary>
    /// The spawn path is expected twice among the starting paths, once for each of its two
    /// branches, so code that walks GetAllStartingPath must not take its entries to be distinct.
    /// </summary>
    [Fact]
    public void The_branching_map_splits_one_spawn_path_into_two_routes()
    {
        var level = BattleMap_Build(BattleMap.Load("Canyon_C"));
        Path.Init();
        var north = level.Paths[0];
        Assert.Equal(2, north.nextPath.Count);
        Assert.Equal(2, Path.GetAllStartingPath().Count(p => p == north));
        Assert.NotNull(Path.GetNextShortestPath(north, false));
    }

    /// <summary>
    /// Runs the whole level table against the real maps, then loads each map by its resource name
    /// the way a level would be loaded.
    /// </summary>
    [Fact]
    public void Every_level_of_the_level_table_finds_a_fitting_map_and_templates_resolve()
    {
        var table = Tables.Instance.Map!;
        Assert.Empty(MapBuilder.CheckAll(table));

        // The templates have to be registered before Resources.Load can resolve a "Levels/" name
        // to one of them.
        MapBuilder.RegisterTemplates();
        // Several levels may share a map, so each map name is taken once. The copy is destroyed at
        // once to keep levels from piling up in the world during the loop.
        foreach (var name in table.Select(l => l.PrefabMap!).Distinct())
        {
            var template = Resources.Load("Levels/" + name);
            Assert.NotNull(template);
            var copy = EngineObject.Instantiate(template!).GetComponent<LevelPrefab>()!;
            Assert.Equal(Expected()[name].Platforms, copy.Platforms.Length);
            EngineObject.DestroyImmediate(copy.GameObject);
        }

        // Takes the distinct map ids of the table, leaving out negative ones, and counts those for
        // which at least one level uses a map of the same world. The result must be 3, in line
        // with the world range of 0 to 2 that map files are held to; one matching level per id is
        // enough.
        Assert.Equal(3, table.Select(l => l.MapId).Where(m => m >= 0).Distinct().Count(m => table.Any(l => l.MapId == m && BattleMap.Load(l.PrefabMap!).world == m)));
    }

    /// <summary>
    /// Each record breaks one rule: "Mg;Mg" is two entries for the six platforms of Meadow_A, and
    /// "Nowhere" has no map file. The assertions look for these problems in the list and do not
    /// forbid others, and they also require the check to log an error.
    /// </summary>
    [Fact]
    public void The_check_names_the_level_and_field_of_a_level_that_does_not_fit_its_map()
    {
        var table = new MapTable
        {
            new LevelRecord(5, 0, 5, "Meadow_A") { TowersSet = "Mg;Mg" },
            new LevelRecord(6, 0, 6, "Nowhere") { TowersSet = "Mg" },
        };

        var problems = MapBuilder.CheckAll(table);
        Assert.Contains(problems, p => p.Contains("level 5: TowersSet: 2 entries, but Levels/Meadow_A.json has 6 platforms", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("level 6: PrefabMap: no map file Levels/Nowhere.json", StringComparison.Ordinal));
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Map check: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name must stay "Bad" because the file is written as Bad.json and the two have to agree.
    /// The rows below find their places by exact text, spaces included: if this text changes and a
    /// Replace no longer matches, the map stays good and the test fails for want of an exception.
    /// </summary>
    private const string Good = """
        {
          "name": "Bad", "world": 0,
          "gates": [ { "position": [-10, 0] } ],
          "paths": [ { "name": "A", "waypoints": [[-10, 0], [10, 0]] } ],
          "platforms": [ { "position": [0, 3] } ],
          "base": { "position": [10, 0] }
        }
        """;

    /// <summary>
    /// Each row is the JSON, the field to be blamed and a part of the expected problem, with one
    /// thing wrong so that no other rule answers first. The platform at [9, 1], for example, is
    /// about 1.4 units from the base at [10, 0], under the required 3. The 20 long fences stay
    /// below the 1024-piece limit but are about 1281 units long each, so it is the total of posts
    /// and blocks that breaks the limit.
    /// </summary>
    public static IEnumerable<object[]> BadMaps() => new[]
    {
        new object[] { "{ \"name\": \"Bad\", ", "$", "not valid map JSON (line " },
        new object[] { Good.Replace("\"world\": 0", "\"world\": 0, \"colour\": 1", StringComparison.Ordinal), "colour", "not valid map JSON" },
        new object[] { Good.Replace("\"world\": 0", "\"world\": 7", StringComparison.Ordinal), "world", "expected a world map from 0 to 2, got 7" },
        new object[] { Good.Replace("\"name\": \"Bad\"", "\"name\": \"Other\"", StringComparison.Ordinal), "name", "expected \"Bad\" (the file name)" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]]", "[[-5, 0], [10, 0]]", StringComparison.Ordinal), "paths[0].waypoints[0]", "must start at a gate" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]]", "[[-10, 0], [4, 0]]", StringComparison.Ordinal), "paths[0].waypoints[1]", "must end at the base [10, 0]" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]]", "[[-10, 0]]", StringComparison.Ordinal), "paths[0].waypoints", "expected at least 2 waypoints" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]] }", "[[-10, 0], [10, 0]], \"next\": [\"B\"] }", StringComparison.Ordinal), "paths[0].next[0]", "expected the name of a path of this map, got \"B\"" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]] }", "[[-10, 0], [0, 0]], \"next\": [\"B\"] }, { \"name\": \"B\", \"spawn\": false, \"waypoints\": [[0, 0], [-10, 0]], \"next\": [\"A\"] }", StringComparison.Ordinal), "paths[0].next", "the paths run in a circle through A > B > A" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]] }", "[[-10, 0], [10, 0]], \"loop\": true, \"next\": [\"A\"] }", StringComparison.Ordinal), "paths[0].next", "a looping path ends its route" },
        new object[] { Good.Replace("[0, 3]", "[9, 1]", StringComparison.Ordinal), "platforms[0].position", "at least 3 units from the main base" },
        new object[] { Good.Replace("\"base\": { \"position\": [10, 0] }", "\"base\": { \"position\": [10] }", StringComparison.Ordinal), "base.position", "expected a ground point [x, z]" },
        new object[] { Good.Replace("\"world\": 0", "\"world\": 0, \"terrain\": { \"colour\": \"green\" }", StringComparison.Ordinal), "terrain.colour", "expected a colour such as" },
        new object[] { Good.Replace("\"world\": 0", "\"world\": 0, \"scenery\": [ { \"kind\": \"tower\", \"position\": [0, 0] } ]", StringComparison.Ordinal), "scenery[0].kind", "expected one of rock, tree" },
        new object[] { Good.Replace("\"world\": 0", "\"world\": 0, \"layout\": \"Meadow_A\"", StringComparison.Ordinal), "layout", "may not list gates" },
        new object[] { Good.Replace("\"gates\": [ { \"position\": [-10, 0] } ],", string.Empty, StringComparison.Ordinal), "gates", "expected at least one gate" },

        // nulls where a value or an entry belongs
        new object[] { With("\"terrain\": null"), "terrain", "expected the terrain object, got null" },
        new object[] { With("\"scenery\": null"), "scenery", "expected a list of scenery pieces, got null" },
        new object[] { With("\"scenery\": [ null ]"), "scenery[0]", "expected a scenery piece, got null" },
        new object[] { With("\"scenery\": [ { \"kind\": null, \"position\": [0, 0] } ]"), "scenery[0].kind", "expected one of rock, tree" },
        new object[] { Good.Replace("\"gates\": [ {", "\"gates\": [ null, {", StringComparison.Ordinal), "gates[0]", "expected a gate, got null" },
        new object[] { Good.Replace("\"paths\": [ {", "\"paths\": [ null, {", StringComparison.Ordinal), "paths[0]", "expected a path, got null" },
        new object[] { Good.Replace("\"platforms\": [ {", "\"platforms\": [ null, {", StringComparison.Ordinal), "platforms[0]", "expected a build platform, got null" },
        new object[] { Good.Replace("\"waypoints\": [[-10, 0], [10, 0]]", "\"waypoints\": null", StringComparison.Ordinal), "paths[0].waypoints", "expected a list of waypoints, got null" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]]", "[[-10, 0], null]", StringComparison.Ordinal), "paths[0].waypoints[1]", "expected a ground point [x, z]" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]] }", "[[-10, 0], [10, 0]], \"next\": null }", StringComparison.Ordinal), "paths[0].next", "expected a list of next paths, got null" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]] }", "[[-10, 0], [10, 0]], \"next\": [ null ] }", StringComparison.Ordinal), "paths[0].next[0]", "expected the name of a path of this map, got null" },
        new object[] { Good.Replace("\"base\": { \"position\": [10, 0] }", "\"base\": null", StringComparison.Ordinal), "base", "expected the main base's position" },
        new object[] { Good.Replace("\"gates\": [ { \"position\": [-10, 0] } ]", "\"gates\": [ { \"position\": null } ]", StringComparison.Ordinal), "gates[0].position", "expected a ground point [x, z]" },

        // huge but finite numbers, which used to fill memory while the map was built
        new object[] { Good.Replace("[[-10, 0], [10, 0]]", "[[-10, 0], [1e30, 0], [10, 0]]", StringComparison.Ordinal), "paths[0].waypoints[1]", "expected a ground point [x, z] of two numbers from -500 to 500" },
        new object[] { With("\"scenery\": [ { \"kind\": \"fence\", \"position\": [0, 5], \"to\": [1e30, 5] } ]"), "scenery[0].to", "from -500 to 500" },
        new object[] { With("\"scenery\": [ { \"kind\": \"cliff\", \"position\": [-1e30, 5], \"to\": [0, 5] } ]"), "scenery[0].position", "from -500 to 500" },
        new object[] { With("\"scenery\": [ { \"kind\": \"rock\", \"position\": [0, 5], \"scale\": 1e30 } ]"), "scenery[0].scale", "expected a scale above 0 and at most 20" },
        new object[] { With("\"scenery\": [ { \"kind\": \"rock\", \"position\": [0, 5], \"heading\": 1e30 } ]"), "scenery[0].heading", "expected a heading in degrees from -360 to 360" },
        new object[] { With("\"terrain\": { \"size\": [1e30, 20] }"), "terrain.size", "expected [width, depth] above 0 and at most 1000" },
        new object[] { With("\"terrain\": { \"tile\": 1e-30 }"), "terrain.tile", "expected a tile side from 0.25 to 100" },
        new object[] { With("\"terrain\": { \"pathWidth\": 1e30 }"), "terrain.pathWidth", "expected a length above 0 and at most 20" },
        new object[] { With("\"cameraSize169\": 1e30"), "cameraSize169", "expected a size above 0 and at most 500" },
        new object[] { Good.Replace("\"position\": [0, 3] }", "\"position\": [0, 3], \"size\": [2, 1e30] }", StringComparison.Ordinal), "platforms[0].size", "above 0 and at most 20" },
        new object[] { Good.Replace("\"position\": [-10, 0] }", "\"position\": [-10, 0], \"heading\": -1e30 }", StringComparison.Ordinal), "gates[0].heading", "from -360 to 360" },
        new object[] { With("\"camera\": { \"minPosX\": -1e30 }"), "camera.minPosX", "expected a limit from -500 to 500" },

        // counts that come from the file: every piece allowed, but too many of them
        new object[] { With("\"scenery\": [ " + string.Join(", ", Enumerable.Repeat("{ \"kind\": \"rock\", \"position\": [0, 6] }", 1025)) + " ]"), "scenery", "expected at most 1024 scenery pieces, got 1025" },
        new object[] { With("\"scenery\": [ " + string.Join(", ", Enumerable.Repeat("{ \"kind\": \"fence\", \"position\": [-500, -400], \"to\": [500, 400] }", 20)) + " ]"), "scenery", "posts and blocks; expected at most 4000" },

        // route networks: 40 layers of two paths, each naming both of the next layer, have 2^40 routes
        new object[] { LayeredNetwork(40), "paths", "more than 256 routes" },
        new object[] { Good.Replace("[[-10, 0], [10, 0]] }", "[[-10, 0], [10, 0]] }, { \"name\": \"B\", \"spawn\": false, \"waypoints\": [[0, 0], [10, 0]], \"next\": [\"C\"] }, { \"name\": \"C\", \"spawn\": false, \"waypoints\": [[10, 0], [0, 0]], \"next\": [\"B\"] }", StringComparison.Ordinal), "paths[1]", "cannot be reached from any spawn path" },
    };

    /// <summary>The small good map with more fields after "world".</summary>
    private static string With(string fields) => Good.Replace("\"world\": 0", "\"world\": 0, " + fields, StringComparison.Ordinal);

    /// <summary>
    /// A gate, then <paramref name="layers"/> layers of two paths side by side, each path naming both paths of
    /// the next layer, the last layer ending at the base: every layer doubles the routes.
    /// </summary>
    private static string LayeredNetwork(int layers)
    {
        // Layers stand 20 units apart starting at -400, so 40 layers end at 400. Above 45 layers
        // the x value would pass 500 and the map would break the coordinate limit as well as the
        // route limit.
        static string X(int layer) => (-400 + (layer * 20)).ToString(CultureInfo.InvariantCulture);
        var paths = new List<string>();
        for (int k = 0; k < layers; k++)
        {
            // Both paths of a layer name both of the next, as in "L1a", "L1b" for layer 0; the
            // last layer gets an empty list and so ends its route.
            string next = k + 1 < layers ? "\"L" + (k + 1) + "a\", \"L" + (k + 1) + "b\"" : string.Empty;
            foreach (var (side, z) in new[] { ("a", "4"), ("b", "-4") })
            {
                // Both sides start and end at z 0 and differ only in the middle point, at 4 or -4,
                // so every path joins up with both paths of the next layer. Only layer 0 spawns.
                paths.Add("{ \"name\": \"L" + k + side + "\", \"spawn\": " + (k == 0 ? "true" : "false") + ", \"waypoints\": [[" + X(k) + ", 0], [" + X(k) + ", " + z + "], [" + X(k + 1) + ", 0]], \"next\": [" + next + "] }");
            }
        }

        // The gate sits on the start of layer 0 and the base on the end of the last layer, which
        // keeps the start and end rules satisfied and leaves the number of routes as the thing to
        // refuse.
        return "{ \"name\": \"Bad\", \"world\": 0, \"terrain\": { \"size\": [900, 40] }, \"gates\": [ { \"position\": [" + X(0) + ", 0] } ], \"paths\": [ "
            + string.Join(", ", paths) + " ], \"platforms\": [], \"base\": { \"position\": [" + X(layers) + ", 0] } }";
    }

    /// <summary>
    /// The rows are read when the test runs instead of at discovery, so the very long JSON texts do
    /// not each become a listed test case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMaps), DisableDiscoveryEnumeration = true)]
    public void A_bad_map_file_is_refused_with_its_file_field_and_what_was_expected(string json, string field, string expected)
    {
        var root = Directory.CreateTempSubdirectory("varn-maps-").FullName;
        try
        {
            Directory.CreateDirectory(System.IO.Path.Combine(root, "Levels"));
            // A good map stands beside the bad one, because one row names Meadow_A as its layout
            // and the folder check at the end should meet a good file too.
            File.Copy(System.IO.Path.Combine(TableFixture.BuiltContent, "Levels", "Meadow_A.json"), System.IO.Path.Combine(root, "Levels", "Meadow_A.json"));
            File.WriteAllText(System.IO.Path.Combine(root, "Levels", "Bad.json"), json);
            Resources.ContentRoot = root;
            var ex = Assert.Throws<BattleMapException>(() => BattleMap.Load("Bad"));
            Assert.Equal("Levels/Bad.json", ex.File);
            // Field and problem are matched as substrings, so a row may give just the telling part
            // of a message.
            Assert.Contains(field, ex.Field, StringComparison.Ordinal);
            Assert.Contains(expected, ex.Problem, StringComparison.Ordinal);

            // Without a level table the check still reports on the map files: the bad one must
            // give exactly one problem and the good one none.
            var problems = MapBuilder.CheckAll(null);
            Assert.Single(problems);
        }
        finally
        {
            // The root goes back before the folder is deleted, so that it does not point at a
            // missing folder, and this happens even when an assertion fails.
            Resources.ContentRoot = TableFixture.BuiltContent;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first name tries to step out of the Levels folder and the second has no file. Either may
    /// be blamed on the name or on the file, so both field values are accepted.
    /// </summary>
    [Theory]
    [InlineData("../Meadow_A")]
    [InlineData("Missing")]
    public void An_unknown_or_unsafe_map_name_is_refused(string name)
    {
        var ex = Assert.Throws<BattleMapException>(() => BattleMap.Load(name));
        Assert.Contains(ex.Field, new[] { "name", "(file)" });
    }
}
