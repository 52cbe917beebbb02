/*
 * Checks grid generation, neighbour links, route search, path smoothing and nearest-node lookup in
 * AStar on small platforms built in memory. Grid makes the nodes, Options installs the search
 * settings in the static AStar.instance, and Ids turns a route back into node numbers to compare.
 * Nodes are numbered along a row first, so a 3x3 grid reads 0 1 2, 3 4 5, 6 7 8 and node 4 is the
 * centre. Tests that need diagonal links call Options before Grid, because the links are read
 * straight from the generated nodes.
 */
using Varn.Testing;

namespace Varn.Game.Tests.Level;

/// <summary>A tower that counts as a mine, for the rule that mines never block routes.</summary>
public sealed class TestMineTower : UnitTower
{
    /// <summary>
    /// Nothing else differs from UnitTower, so a change of route can come only from this answer.
    /// </summary>
    public override bool IsMine() => true;
}

/// <summary>
/// AStar.instance is static, and one test below expects it to be null at its start, so an instance
/// must not survive from an earlier test.
/// </summary>
public sealed class AStarTests : IsolatedWorld
{
    private const float Tol = 1e-4f;

    private static AStar Options(bool diagonal = false, _Smoothing smoothing = _Smoothing.None, bool flying = false)
    {
        // Init has to run after the component exists; the assertion then proves that AStar took
        // these settings and not another instance's.
        var a = new GameObject("AStar options").AddComponent<AStar>();
        a.diagonalNeighbour = diagonal;
        a.pSmoothing = smoothing;
        a.flyingBypass = flying;
        AStar.Init();
        Assert.Same(a, AStar.instance);
        return a;
    }

    /// <summary>A flat platform of cols x rows one-unit cells with its first cell centre at the origin.</summary>
    private static NodeTD[] Grid(int cols, int rows, float heading = 0, float g = 1)
    {
        // The 90 degree tilt lays the platform's local XY plane flat, so scale X spans the columns
        // and scale Y the rows. The offset from first cell to centre is turned by the same
        // heading, which keeps node 0 at the origin: 3x2 cells of size 1 give (1, 0, 0.5) at
        // heading 0.
        var p = new GameObject("platform");
        p.Transform.Rotation = MathEx.Euler(90, heading, 0);
        p.Transform.LocalScale = new Vector3(cols * g, rows * g, 1);
        var off = Vector3.Transform(new Vector3((cols - 1) * g / 2, 0, (rows - 1) * g / 2), MathEx.Euler(0, heading, 0));
        p.Transform.Position = off;
        return AStar.GenerateNode(p.Transform, g, 0);
    }

    /// <summary>
    /// Maps each point to its closest node, so it suits routes whose points are cell centres; on a
    /// 3x3 grid (1, 0, 1) becomes 4.
    /// </summary>
    private static int[] Ids(List<Vector3> route, NodeTD[] grid) =>
        route.Select(pt => AStar.GetNearestNode(pt, grid)!.ID).ToArray();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 1, 1f, 0f, 0f)]
    [InlineData(0f, 3, 0f, 0f, 1f)]
    [InlineData(0f, 5, 2f, 0f, 1f)]
    [InlineData(90f, 1, 0f, 0f, -1f)]
    [InlineData(90f, 3, 1f, 0f, 0f)]
    [InlineData(180f, 1, -1f, 0f, 0f)]
    public void Node_positions_follow_the_platform_heading(float heading, int id, float x, float y, float z)
    {
        var grid = Grid(3, 2, heading);
        Assert.Equal(6, grid.Length);
        Assert.Equal(id, grid[id].ID);
        Near(Vector3.Zero, grid[0].pos);
        Near(new Vector3(x, y, z), grid[id].pos);
    }

    /// <summary>
    /// The scale is tiles * g, and dividing that float by g again can land just under the whole
    /// number. Truncating there would drop a row and a column, turning 3x3 cells of 0.9 into 4
    /// nodes instead of 9.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 3, 9)]
    [InlineData(0.45f, 3, 9)]
    [InlineData(0.3f, 15, 225)]
    [InlineData(0.7f, 13, 169)]
    [InlineData(1f, 4, 16)]
    public void Whole_tile_counts_survive_float_division(float g, int tiles, int nodes)
    {
        Assert.Equal(nodes, Grid(tiles, tiles, 0, g).Length);
    }

    [Fact]
    public void A_platform_smaller_than_a_cell_has_no_nodes()
    {
        var p = new GameObject("platform");
        p.Transform.Rotation = MathEx.Euler(90, 0, 0);
        p.Transform.LocalScale = new Vector3(0.5f, 3, 1);
        Assert.Empty(AStar.GenerateNode(p.Transform, 1, 0));
    }

    /// <summary>
    /// In a 3x3 grid the centre has 4 straight neighbours or 8 with diagonals, a corner 2 or 3, and
    /// edge node 1 has 3 straight ones. The distinct count catches a neighbour linked twice, and
    /// each cost must sit at the same index as its node.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 4, 2)]
    [InlineData(true, 4, 8, 3)]
    [InlineData(false, 1, 3, 2)]
    [InlineData(true, 0, 3, 3)]
    public void Neighbour_links_depend_on_the_diagonal_option(bool diagonal, int id, int expectedCount, int cornerCount)
    {
        Options(diagonal);
        var grid = Grid(3, 3);
        Assert.Equal(expectedCount, grid[id].neighbourNode.Length);
        Assert.Equal(cornerCount, grid[8].neighbourNode.Length);
        Assert.Equal(grid[id].neighbourNode.Length, grid[id].neighbourNode.Distinct().Count());
        for (int i = 0; i < grid[id].neighbourNode.Length; i++)
        {
            float d = AStar.GetHorizontalDistance(grid[id].pos, grid[id].neighbourNode[i].pos);
            Assert.Equal(d, grid[id].neighbourCost[i], 4);
        }
    }

    [Fact]
    public void One_column_grids_link_each_neighbour_once()
    {
        // With one column, the node beside and the node in the next row both differ by 1 in ID, so
        // index arithmetic alone could link the same node twice.
        var grid = Grid(1, 3);
        Assert.Equal(new[] { 0, 2 }, grid[1].neighbourNode.Select(n => n.ID).Order().ToArray());
    }

    [Fact]
    public void A_tower_in_the_middle_is_walked_around_and_a_mine_is_walked_over()
    {
        Options();
        var grid = Grid(3, 3);
        var route = AStar.Search(grid[3], grid[5], grid);
        Assert.Equal(new[] { 3, 4, 5 }, Ids(route, grid));

        grid[4].SetTower(new GameObject("tower").AddComponent<UnitTower>());
        route = AStar.Search(grid[3], grid[5], grid);
        // The detour goes along an outer row, such as 3, 0, 1, 2, 5, hence five points.
        Assert.Equal(5, route.Count);
        Assert.DoesNotContain(4, Ids(route, grid));

        // Clearing first matters, since setting a tower on an occupied node logs a warning.
        grid[4].ClearTower();
        grid[4].SetTower(new GameObject("mine").AddComponent<TestMineTower>());
        Assert.Equal(new[] { 3, 4, 5 }, Ids(AStar.Search(grid[3], grid[5], grid), grid));
    }

    [Fact]
    public void A_wall_gives_no_route_and_the_temporary_block_is_lifted_afterwards()
    {
        Options();
        var grid = Grid(3, 3);
        // Nodes 1, 4 and 7 form the middle column. Two are blocked for good and 4 only for this
        // search through blockN, so no way from left to right remains.
        grid[1].walkable = false;
        grid[7].walkable = false;
        Assert.Empty(AStar.Search(grid[3], grid[5], grid, blockN: grid[4]));
        // A failed search must also restore the nodes: a leftover block, list state or parent
        // would spoil the next search on the same grid, which is run last to show that 4 is open
        // again.
        Assert.True(grid[4].walkable);
        Assert.All(grid, n => Assert.Equal(_ListStateTD.Unassigned, n.listState));
        Assert.All(grid, n => Assert.Null(n.parent));
        Assert.Equal(new[] { 3, 4, 5 }, Ids(AStar.Search(grid[3], grid[5], grid), grid));
    }

    [Fact]
    public void Start_equal_to_end_gives_one_point_and_a_blocked_start_gives_none()
    {
        Options();
        var grid = Grid(2, 2);
        Assert.Single(AStar.Search(grid[2], grid[2], grid));
        grid[0].walkable = false;
        Assert.Empty(AStar.Search(grid[0], grid[3], grid));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(37f)]
    public void Diagonal_steps_never_cut_a_blocked_corner(float heading)
    {
        Options(diagonal: true);
        var grid = Grid(3, 3, heading);
        Assert.Equal(new[] { 0, 4, 8 }, Ids(AStar.Search(grid[0], grid[8], grid), grid));

        // The step from 0 to 4 passes between 1 and 3, so blocking 1 forces the way through 3. The
        // 37 degree heading makes sure the rule does not depend on steps lining up with the world
        // axes.
        grid[1].walkable = false;
        var route = Ids(AStar.Search(grid[0], grid[4], grid), grid);
        Assert.Equal(new[] { 0, 3, 4 }, route);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(270f)]
    public void Orthogonal_steps_on_turned_platforms_are_not_taken_for_diagonal(float heading)
    {
        Options(diagonal: true);
        var grid = Grid(3, 3, heading);
        // Blocking the centre puts an obstacle beside the straight steps 0 to 1 and 1 to 2. If
        // rounding in the rotated positions made them look diagonal, the corner rule could reject
        // them and force a longer route.
        grid[4].walkable = false;
        Assert.Equal(new[] { 0, 1, 2 }, Ids(AStar.Search(grid[0], grid[2], grid), grid));
    }

    [Fact]
    public void Equal_scores_pick_the_lower_open_slot()
    {
        Options();
        var grid = Grid(3, 3);
        var route = Ids(AStar.Search(grid[0], grid[8], grid), grid);
        Assert.Equal(5, route.Length);
        // Nodes 1 and 3 are equally good first steps towards 8 by symmetry, so this pins the
        // tie-break; changing the open list's order can change routes.
        Assert.Equal(1, route[1]);
        for (int i = 1; i < route.Length; i++)
        {
            Assert.Contains(grid[route[i]], grid[route[i - 1]].neighbourNode);
        }
    }

    [Fact]
    public void Diagonal_smoothing_cuts_free_corners_only()
    {
        Options(smoothing: _Smoothing.Diagonal);
        var grid = Grid(3, 3);
        var plain = AStar.Search(grid[0], grid[8], grid, smoothing: false);
        var smooth = AStar.Search(grid[0], grid[8], grid);
        Assert.Equal(5, plain.Count);
        Assert.True(smooth.Count < plain.Count);
        Near(grid[0].pos, smooth[0]);
        Near(grid[8].pos, smooth[^1]);

        // With the centre blocked, a five-point route must turn at 2 or 6, both passable because
        // they hold mines. Cutting that turn would brush the blocked centre, so smoothing has to
        // leave all five points.
        grid[2].SetTower(new GameObject("mine").AddComponent<TestMineTower>());
        grid[6].SetTower(new GameObject("mine").AddComponent<TestMineTower>());
        grid[4].walkable = false;
        var around = AStar.Search(grid[0], grid[8], grid);
        Assert.Equal(5, around.Count);
    }

    [Fact]
    public void Free_smoothing_pulls_an_open_route_straight_and_resamples_it()
    {
        Options(smoothing: _Smoothing.Free);
        var grid = Grid(3, 3);
        var route = AStar.Search(grid[0], grid[8], grid);
        Near(grid[0].pos, route[0]);
        Near(grid[8].pos, route[^1]);
        // The straight line from (0, 0, 0) to (2, 0, 2) is about 2.83 long, so it needs at least
        // three segments of at most one cell. Equal X and Z prove that each point lies on it, and
        // the lower bound rules out repeated points.
        for (int i = 1; i < route.Count; i++)
        {
            float seg = Vector3.Distance(route[i - 1], route[i]);
            Assert.True(seg <= 1 + Tol && seg > Tol, $"segment {i} is {seg}");
            Assert.Equal(route[i].X, route[i].Z, 3);
        }
    }

    [Fact]
    public void Free_smoothing_keeps_clear_of_obstacles()
    {
        Options(smoothing: _Smoothing.Free);
        var grid = Grid(3, 3);
        var rock = new GameObject("rock");
        rock.Layer = Tarnak.GetLayerObstacle();
        rock.Transform.Position = grid[4].pos;
        // The collider is what the linecasts hit, while walkable = false keeps the node search off
        // the cell. SyncTransforms comes after the rock is placed so that physics queries see its
        // position.
        rock.AddComponent<Varn.Engine.Physics.BoxCollider>().Size = new Vector3(0.8f, 2, 0.8f);
        Varn.Engine.Physics.Physics.SyncTransforms();
        grid[4].walkable = false;
        var route = AStar.Search(grid[0], grid[8], grid);
        Near(grid[0].pos, route[0]);
        Near(grid[8].pos, route[^1]);
        int mask = 1 << Tarnak.GetLayerObstacle();
        // Shows that the direct line really is obstructed; without this the loop below could pass
        // with a collider that nothing hits.
        Assert.True(Varn.Engine.Physics.Physics.Linecast(grid[0].pos, grid[8].pos, mask));
        for (int i = 1; i < route.Count; i++)
        {
            Assert.False(Varn.Engine.Physics.Physics.Linecast(route[i - 1], route[i], mask), $"segment {i} hits the obstacle");
        }
    }

    [Fact]
    public void Free_smoothing_adds_no_duplicate_points_on_exact_cell_steps()
    {
        // Each leg is exactly one cell long, so a sample taken at cell spacing can fall on the
        // leg's own end point and be added twice.
        var pts = new List<Vector3> { Vector3.Zero, new(1, 0, 0), new(1, 0, 1), new(2, 0, 1) };
        var result = AStar.FreeSmoothing(pts, 1);
        for (int i = 1; i < result.Count; i++)
        {
            Assert.True(Vector3.Distance(result[i - 1], result[i]) > 1e-3f);
        }
    }

    [Fact]
    public void Without_options_the_first_search_creates_them_all_off()
    {
        // These checks must precede the search: with no instance flying bypass reads true, and
        // once the search has created the options it reads false.
        Assert.Null(AStar.instance);
        Assert.True(AStar.EnableFlyingBypass());
        Assert.False(AStar.EnableDiagonal());
        Assert.False(AStar.EnableSmoothing());
        var grid = Grid(2, 1);
        Assert.Equal(2, AStar.Search(grid[0], grid[1], grid).Count);
        Assert.NotNull(GameObject.Find("AStar"));
        Assert.False(AStar.EnableFlyingBypass());
    }

    [Fact]
    public void A_second_tower_on_a_node_warns_and_replaces_the_first()
    {
        var node = new NodeTD(Vector3.Zero, 0);
        var first = new GameObject("a").AddComponent<UnitTower>();
        var second = new GameObject("b").AddComponent<UnitTower>();
        node.SetTower(first);
        Assert.DoesNotContain("Node has been occupied!", LogLines.Messages);
        node.SetTower(second);
        Assert.Contains("Node has been occupied!", LogLines.Messages);
        Assert.Same(second, node.GetTower());
    }

    /// <summary>
    /// The point (0.4, 0, 0.6) has squared distances 0.32 to node 3, 0.52 to nodes 0 and 4, and
    /// 0.72 to node 1. Mode 0 ignores walkability, 1 takes walkable nodes only and 2 blocked ones
    /// only. With 0 and 4 blocked, mode 2 meets a tie and returns 0; an unknown mode such as 3
    /// matches nothing and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 4, 3)]
    [InlineData(1, 3, 4, 0)]
    [InlineData(2, 3, 4, 3)]
    [InlineData(2, 0, 4, 0)]
    [InlineData(1, 0, 3, 4)]
    public void Nearest_node_filters_by_mode_and_the_first_wins_ties(int mode, int blockedA, int blockedB, int expected)
    {
        var grid = Grid(3, 2);
        grid[blockedA].walkable = false;
        grid[blockedB].walkable = false;
        Assert.Equal(expected, AStar.GetNearestNode(new Vector3(0.4f, 0, 0.6f), grid, mode)!.ID);
        Assert.Null(AStar.GetNearestNode(Vector3.Zero, grid, 3));
    }
}
