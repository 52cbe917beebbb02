/*
 * Exercises build platforms: fitting a scaled object to whole tiles, snapping points to tile
 * centres, placing towers on nodes and searching paths over the grid. The abstract base adds
 * fixtures to the battle set-up, namely a camera facing straight down, tower templates, a tower
 * manager with its database, money and formatted platforms. A test usually makes a platform with
 * these helpers and then reads its size, nodes and tower slots directly. The tower database and
 * manager are reached through static instances, so a test that needs them creates them before the
 * code that looks them up.
 */
using System.Globalization;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Level;

/// <summary>A battle with a tower manager, tower templates, money and a camera looking straight down.</summary>
public abstract class BuildTest : BattleTest
{
    protected Camera Cam { get; }

    protected BuildTest()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 20;
        // A pitch of 90 degrees points the view down the Y axis, so a world point's screen
        // position depends on its x and z alone.
        cam.Transform.SetPositionAndRotation(new Vector3(0, 50, 0), MathEx.Euler(90, 0, 0));
        Cam = cam;
    }

    protected static T Template<T>(int prefabID, float cost = 10, int limit = 0)
        where T : UnitTower, new()
    {
        // A template lives outside the scene, as the tower database's do: it never runs a tower's set-up itself.
        var t = Templates.Create("T" + prefabID.ToString(CultureInfo.InvariantCulture), go => go.AddComponent<T>()).GetComponent<T>()!;
        t.prefabID = prefabID;
        t.limitInScene = limit;
        // The single cost entry is for resource 0, the same slot that Money fills.
        t.statsList[0].cost = new List<float> { cost };
        // Parked 500 units below the ground, far from the platforms that tests place at height 0.
        t.Transform.Position = new Vector3(0, -500, 0);
        return t;
    }

    protected static UnitTower Template(int prefabID, float cost = 10, int limit = 0) => Template<UnitTower>(prefabID, cost, limit);

    protected static TowerManager Manager(params UnitTower[] templates) => Manager(null, templates);

    /// <summary>
    /// The database instance is set before the manager exists, and the manager's object stays
    /// inactive until setup has run. Values written by setup are therefore in place when the
    /// manager is activated; activating first would let it start on its defaults.
    /// </summary>
    protected static TowerManager Manager(Action<TowerManager>? setup, params UnitTower[] templates)
    {
        var db = new GameObject("TowerDB").AddComponent<TowerDB>();
        db.towerList.AddRange(templates);
        TowerDB.instance = db;
        var go = new GameObject("TowerManager");
        go.SetActive(false);
        var tm = go.AddComponent<TowerManager>();
        setup?.Invoke(tm);
        go.SetActive(true);
        return tm;
    }

    /// <summary>
    /// Calls Catalogue before creating the manager, then overwrites entry 0 of its list, so that
    /// entry must already exist once the component has been added.
    /// </summary>
    protected static RscManager Money(int coins)
    {
        Catalogue(true);
        var m = new GameObject("RscManager").AddComponent<RscManager>();
        m.rscList[0] = coins;
        return m;
    }

    /// <summary>A formatted platform of the given world size, turned by the heading, with a thin click box.</summary>
    protected static BuildPlatform Platform(Vector3 pos, float heading, float sx, float sy, float g = 1)
    {
        var go = new GameObject("Platform");
        go.Transform.SetPositionAndRotation(pos, MathEx.Euler(0, heading, 0));
        go.Transform.LocalScale = new Vector3(sx, sy, 1);
        var box = go.AddComponent<BoxCollider>();
        // The size is in local units and is multiplied by the scale: a 3 by 2 platform gets a box
        // of 3 by 2 by 0.1.
        box.Size = new Vector3(1, 1, 0.1f);
        var p = go.AddComponent<BuildPlatform>();
        p.Format(g, false);
        return p;
    }

    protected Vector3 ScreenOf(Vector3 world) => Cam.WorldToScreenPoint(world);
}

public sealed class BuildPlatformTests : BuildTest
{
    /// <summary>
    /// Tiles are scale divided by grid size, rounded. 2.5 gives 2 and 3.5 gives 4 because halves go
    /// to the even number; 0.3 would round to 0 but is held at one tile; 4.5 / 0.45 gives 10.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 3.6f, 1f, 2, 4)]
    [InlineData(2.5f, 3.5f, 1f, 2, 4)]
    [InlineData(0.3f, 0.3f, 1f, 1, 1)]
    [InlineData(2.7f, 0.9f, 0.9f, 3, 1)]
    [InlineData(4.5f, 1.35f, 0.45f, 10, 3)]
    public void Format_fits_whole_tiles_rounding_halves_to_even_and_lays_one_node_per_tile(float sx, float sy, float g, int tx, int ty)
    {
        var p = Platform(Vector3.Zero, 30, sx, sy, g);
        Assert.Equal(new Vector2(tx, ty), p.size);
        // The scale is written back as whole tiles, so 2.4 by 3.6 becomes 2 by 4 and the visible
        // platform matches its nodes.
        Assert.Equal(new Vector3(tx * g, ty * g, 1), p.Transform.LocalScale);
        Assert.Equal(tx * ty, p.nodeGraph.Length);
        Assert.Equal(tx - 1, p.nodeGraph.Max(n => n.column));
    }

    [Fact]
    public void Battle_start_formats_every_platform_of_the_scene_with_the_managers_grid()
    {
        var tm = Manager(m => m.gridSize = 0.5f);
        // Clearing the instance forces Init to find the manager in the scene again.
        TowerManager.instance = null;
        var a = new GameObject("A");
        a.Transform.LocalScale = new Vector3(2, 1, 1);
        var pa = a.AddComponent<BuildPlatform>();
        var b = new GameObject("B");
        b.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), MathEx.Euler(0, 45, 0));
        var pb = b.AddComponent<BuildPlatform>();

        TowerManager.Init();

        Assert.Same(tm, TowerManager.instance);
        Assert.Equal((true, true), (pa.formatted, pb.formatted));
        // With a grid of 0.5, a scale of 2 by 1 gives 4 by 2 tiles and so 8 nodes; the unscaled
        // platform gives 2 by 2.
        Assert.Equal((new Vector2(4, 2), 8), (pa.size, pa.nodeGraph.Length));
        Assert.Equal(new Vector2(2, 2), pb.size);
        Assert.Equal(45f, pb.GetHeading(), 3);
    }

    [Fact]
    public void A_second_format_changes_nothing()
    {
        var p = Platform(new Vector3(3, 0, 4), 90, 3, 2);
        var graph = p.nodeGraph;
        var rot = p.Transform.Rotation;
        // Were the second Format to take effect, a scale of 7 on a grid of 0.5 would give 14 by 14
        // tiles.
        p.Transform.LocalScale = new Vector3(7, 7, 1);
        p.Format(0.5f, true);
        Assert.Same(graph, p.nodeGraph);
        Assert.Equal(rot, p.Transform.Rotation);
        Assert.Equal(new Vector2(3, 2), p.size);
    }

    /// <summary>
    /// An even tile count puts centres at halves (0.5, 1.5) and an odd count at whole numbers (0,
    /// 1), so z = 0.7 snaps to 0.5 on two tiles and to 1 on three. The last row lies outside its 3
    /// by 1 platform and still snaps to the grid, without being clamped to the edge.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> TileCases => new()
    {
        // heading, tiles x, tiles y, point in the platform's frame (x, along heading), expected tile centre in that frame
        { 0, 2, 2, 0.2f, 0.7f, 0.5f, 0.5f },
        { 0, 3, 3, 0.2f, 0.7f, 0f, 1f },
        { 90, 2, 2, 0.2f, 0.7f, 0.5f, 0.5f },
        { 90, 3, 3, 0.2f, 0.7f, 0f, 1f },
        { 37, 4, 3, -1.4f, 0.4f, -1.5f, 0f },
        { 37, 3, 1, 5.2f, -3.9f, 5f, -4f },
    };

    [Theory]
    [MemberData(nameof(TileCases))]
    public void Tile_positions_snap_in_the_frame_of_turned_and_offset_platforms(float heading, float tx, float ty, float px, float pz, float ex, float ez)
    {
        var origin = new Vector3(10, 0, -6);
        var p = Platform(origin, heading, tx, ty);
        var turn = MathEx.Euler(0, heading, 0);
        // Turns the platform-frame point by the heading first and adds the origin afterwards; the
        // other order would swing the offset round the world origin.
        var hit = origin + Vector3.Transform(new Vector3(px, 0, pz), turn);
        var tile = p.GetTilePos(hit, 1);
        var expected = origin + Vector3.Transform(new Vector3(ex, 0, ez), turn);
        Assert.True(Vector3.Distance(expected, tile) < 1e-4f, $"expected {expected}, got {tile}");
        Assert.Equal(tile, BuildPlatform.GetTilePos(p, hit, 1));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void Every_tile_centre_of_a_turned_platform_is_one_of_its_nodes(float heading)
    {
        var p = Platform(new Vector3(-4, 0, 7), heading, 4, 3);
        Assert.Equal(heading, p.GetHeading(), 3);
        foreach (var n in p.nodeGraph)
        {
            // The nudge is about 0.14 long, under half a tile at any heading, so it must snap back
            // to the same node.
            var tile = p.GetTilePos(n.pos + new Vector3(0.1f, 0, -0.1f), 1);
            Assert.True(Vector3.Distance(n.pos, tile) < 1e-4f, $"node {n.ID} at {n.pos}, tile {tile}");
            Assert.Same(n, p.GetNearestNode(tile));
        }
    }

    [Fact]
    public void A_platform_no_path_crosses_accepts_every_node()
    {
        var p = Platform(Vector3.Zero, 0, 3, 3);
        var tower = Template(1);
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(p.CheckForNode(i)));
        p.BuildTower(4, tower);
        Assert.Same(tower, p.GetNode(4).occupiedTower);
    }

    [Fact]
    public void Building_twice_on_one_node_warns_and_keeps_the_second_tower()
    {
        var p = Platform(Vector3.Zero, 0, 2, 2);
        var first = Template(1);
        var second = Template(2);
        p.BuildTower(0, first);
        // Checked before the second build, so that the warning found below can only come from the
        // occupied node.
        Assert.DoesNotContain(LogLines.Messages, l => l.Contains("Node has been occupied!", StringComparison.Ordinal));
        p.BuildTower(0, second);
        Assert.Contains(LogLines.Messages, l => l.Contains("Node has been occupied!", StringComparison.Ordinal));
        Assert.Same(second, p.GetNode(0).occupiedTower);
        p.RemoveTower(0);
        Assert.Null(p.GetNode(0).occupiedTower);
    }

    [Fact]
    public void Search_with_no_blocked_node_crosses_the_grid_and_a_blocked_node_is_walked_around()
    {
        var p = Platform(Vector3.Zero, 0, 3, 3);
        // The third argument is the ID of the blocked node; -1 matches no node. Nodes 3, 4 and 5
        // form the middle line of the 3 by 3 grid.
        var straight = p.searchPath(3, 5, -1, false);
        Assert.Equal(new[] { 3, 4, 5 }, straight.Select(pt => p.GetNearestNode(pt)!.ID));
        var around = p.searchPath(3, 5, 4, false);
        Assert.DoesNotContain(4, around.Select(pt => p.GetNearestNode(pt)!.ID));
        // Five nodes, such as 3, 0, 1, 2, 5, mean that steps go between edge neighbours only;
        // diagonal steps would give three, such as 3, 1, 5.
        Assert.Equal(5, around.Count);
        // IDs on this grid run from 0 to 8, so a target of 99 yields an empty path and no
        // exception.
        Assert.Empty(p.searchPath(3, 99, -1, false));
    }
}
