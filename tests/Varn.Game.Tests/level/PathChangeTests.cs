/*
 * Checks how paths, creeps and the route indicator react when towers are built on or removed from
 * platforms that a path crosses. Each test lays out platforms and paths by hand, runs Path.Init,
 * places creeps in chosen sections, then builds or sells a tower and steps the host so that the
 * route update takes place. A section's number is the index of its waypoint in the path, so a
 * platform given as the third point is section 2. Node numbers on a platform run along x first,
 * then z.
 */
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Level;

/// <summary>A creep placed by hand on a path section.</summary>
public sealed class RouteCreep : UnitCreep
{
    /// <summary>
    /// The section reported by GetWPIdx; a test picks it directly, so the creep need not walk
    /// there.
    /// </summary>
    public int at;

    public override int GetWPIdx() => at;
}

public sealed class PathChangeTests : BuildTest
{
    private readonly TowerManager _tm;
    private readonly UnitTower _mine;

    public PathChangeTests()
    {
        // The mine is kept in a field because the tests expect it to be the one thing still on
        // offer where a tower would cut the route.
        _mine = Template<TestMineTower>(2);
        _tm = Manager(Template(1), _mine);
    }

    private static Transform Wp(float x, float z)
    {
        var t = new GameObject("wp").Transform;
        t.Position = new Vector3(x, 0, z);
        return t;
    }

    /// <summary>
    /// Each point is either a platform, whose own transform becomes the waypoint, or a pair of
    /// floats. The pair is unboxed, so its literals need the f suffix: a pair of ints would throw
    /// an InvalidCastException.
    /// </summary>
    private static Path MakePath(string name, params object[] points)
    {
        var p = new GameObject(name).AddComponent<Path>();
        foreach (var pt in points)
        {
            p.waypointTList.Add(pt is BuildPlatform plat ? plat.Transform : Wp(((float, float))pt));
        }

        return p;
    }

    private static Transform Wp((float x, float z) p) => Wp(p.x, p.z);

    /// <summary>
    /// Sets the creep up as if it were walking from last to target in the given section, with the
    /// target as its only remaining point. It enters the path last, once its fields are filled in,
    /// so that later changes to the path reach it.
    /// </summary>
    private static RouteCreep Creep(Path path, int section, Vector3 pos, Vector3 target, Vector3 last)
    {
        var c = new GameObject("creep").AddComponent<RouteCreep>();
        c.at = section;
        c.wpIdx = section;
        c.path = path;
        c.Transform.Position = pos;
        c.targetPos = target;
        c.lastTargetPos = last;
        c.subPath = new List<Vector3> { target };
        path.OnCreepEnter(c);
        return c;
    }

    /// <summary>
    /// Turns route points into node numbers, which are easier to compare than positions. Points off
    /// the platform also map to their nearest node.
    /// </summary>
    private int[] Ids(BuildPlatform p, IEnumerable<Vector3> route) => route.Select(pt => p.GetNearestNode(pt)!.ID).ToArray();

    /// <summary>
    /// Builds the first buildable, an ordinary tower and not the mine, then steps once, because the
    /// new routes are only looked at after the update has run.
    /// </summary>
    private UnitTower Build(BuildPlatform p, int node)
    {
        var t = TowerManager.BuildTower(_tm.buildableList[0], p, node, false)!;
        Host.Step();
        return t;
    }

    /// <summary>
    /// The tower has to be taken out of both the manager and the platform, which frees its node,
    /// before the step that works out the routes again.
    /// </summary>
    private void Sell(UnitTower t)
    {
        TowerManager.RemoveTower(t);
        t.buildPlatform!.RemoveTower(t.nodeID);
        Host.Step();
    }

    /// <summary>One path straight across a 3 x 3 platform at the origin: entry node 1, exit node 7.</summary>
    private (Path path, BuildPlatform platform) Crossing()
    {
        // On a 3 x 3 platform the node number is column plus 3 times row, so the middle column
        // that the path crosses is 1, 4 and 7.
        var plat = Platform(Vector3.Zero, 0, 3, 3);
        var path = MakePath("P", (0f, -5f), plat, (0f, 5f));
        Path.Init();
        return (path, plat);
    }

    /// <summary>
    /// Node 0 is a corner off the route 1, 4, 7. Assert.Same compares references, so it fails even
    /// if the update replaces the list with an equal one.
    /// </summary>
    [Fact]
    public void A_tower_beside_the_route_changes_nothing()
    {
        var (path, plat) = Crossing();
        var sec = path.GetWpSec(1);
        var route = sec.wpList;
        var creep = Creep(path, 1, plat.GetNode(4).pos, plat.GetNode(7).pos, plat.GetNode(4).pos);
        var before = creep.subPath;
        Assert.Equal(new[] { 1, 4, 7 }, Ids(plat, route));

        Build(plat, 0);

        Assert.Same(route, sec.wpList);
        Assert.Same(before, creep.subPath);
        Assert.Empty(path.blockedSec);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void With_diagonal_steps_on_a_tower_beside_a_straight_route_of_a_turned_platform_changes_nothing(float heading)
    {
        // The option has to be in place before AStar.Init and before the platform and its routes
        // are made.
        var options = new GameObject("AStar").AddComponent<AStar>();
        options.diagonalNeighbour = true;
        AStar.Init();
        var turn = MathEx.Euler(0, heading, 0);
        var plat = Platform(Vector3.Zero, heading, 3, 3);
        // The end points are turned by the same angle as the platform, so the route runs straight
        // through nodes 1, 4 and 7 at every heading.
        var a = Vector3.Transform(new Vector3(0, 0, -5), turn);
        var b = Vector3.Transform(new Vector3(0, 0, 5), turn);
        var path = MakePath("P", (a.X, a.Z), plat, (b.X, b.Z));
        Path.Init();
        var route = path.GetWpSec(1).wpList;
        Assert.Equal(new[] { 1, 4, 7 }, Ids(plat, route));
        var creep = Creep(path, 1, plat.GetNode(4).pos, plat.GetNode(7).pos, plat.GetNode(4).pos);
        var before = creep.subPath;

        Build(plat, 3);

        Assert.Same(route, path.GetWpSec(1).wpList);
        Assert.Same(before, creep.subPath);
    }

    /// <summary>
    /// With the centre taken, the route still enters at 1 and leaves at 7 but must go round by a
    /// side column, so the path grows longer. The creep at node 1 gets the whole new route, while
    /// the one still in section 0 keeps its single point.
    /// </summary>
    [Fact]
    public void A_tower_on_a_route_with_room_around_gives_the_section_and_its_creeps_new_routes()
    {
        var (path, plat) = Crossing();
        var inSection = Creep(path, 1, plat.GetNode(1).pos, plat.GetNode(4).pos, plat.GetNode(1).pos);
        var before = Creep(path, 0, new Vector3(0, 0, -4), plat.GetNode(1).pos, new Vector3(0, 0, -5));
        float length = path.GetDistance();

        Build(plat, 4);

        var route = Ids(plat, path.GetWpSec(1).wpList);
        Assert.DoesNotContain(4, route);
        Assert.Equal((1, 7), (route[0], route[^1]));
        Assert.Empty(path.blockedSec);
        Assert.True(path.GetDistance() > length);
        Assert.Equal(route, Ids(plat, inSection.subPath));
        Assert.Single(before.subPath);
        Assert.False(inSection.reverse || before.reverse);
    }

    /// <summary>
    /// The tower goes on the centre of the route, which would normally change it; with walkable
    /// off, the route list stays the same object and the node check still passes.
    /// </summary>
    [Fact]
    public void A_platform_that_is_not_walkable_starts_no_update()
    {
        var (path, plat) = Crossing();
        plat.walkable = false;
        var route = path.GetWpSec(1).wpList;
        Build(plat, 4);
        Host.Step();
        Assert.Same(route, path.GetWpSec(1).wpList);
        Assert.True(plat.CheckForNode(4));
    }

    /// <summary>
    /// A stem that forks: the short left branch crosses a one-tile-wide platform (nodes 0, 1, 2 along z), the long
    /// right branch does not.
    /// </summary>
    private (Path stem, Path left, Path right, BuildPlatform plat) Fork(bool withRight = true)
    {
        // From the fork the left branch measures about 3 + 6 = 9 units and the right one 5 + 15 =
        // 20, so the left one is chosen while it is open.
        var plat = Platform(new Vector3(-3, 0, 8), 0, 1, 3);
        var stem = MakePath("stem", (0f, 0f), (0f, 5f));
        var left = MakePath("left", (0f, 5f), (-3f, 5f), plat, (-3f, 11f));
        stem.nextPath.Add(left);
        Path? right = null;
        if (withRight)
        {
            right = MakePath("right", (0f, 5f), (5f, 5f), (5f, 20f));
            stem.nextPath.Add(right);
        }

        Path.Init();
        // Without the right branch the third item is null in spite of its type, so callers that
        // pass false must not use it.
        return (stem, left, right!, plat);
    }

    /// <summary>
    /// The platform is one tile wide and the stem has no other way, so any tower on it would shut
    /// the only route. The section, the platform and the build menu must all agree on that.
    /// </summary>
    [Fact]
    public void A_node_that_cuts_the_only_route_offers_only_mines()
    {
        var (_, left, _, plat) = Fork(withRight: false);
        Assert.False(left.CheckForNode(plat, 1));
        Assert.False(plat.CheckForNode(1));
        var info = new SelectInfo(plat, 1);
        Assert.True(info.PathBlocked());
        Assert.Equal(new[] { _mine.prefabID }, info.GetBuildableList().Select(t => t.prefabID));

        // The entry and exit nodes fail the section's own test too.
        Assert.False(left.GetWpSec(2).CheckForNode(0));
        Assert.False(left.GetWpSec(2).CheckForNode(2));
    }

    [Fact]
    public void A_cut_with_a_branch_upstream_turns_creeps_back_moves_the_choice_and_selling_restores_it()
    {
        var (stem, left, right, plat) = Fork();
        Assert.Same(left, stem.GetNextShortestPath());
        float leftDist = left.GetDistanceToEnd();
        // The node would cut the left branch, yet it is allowed because creeps can still take the
        // right one from the stem.
        Assert.True(plat.CheckForNode(1));
        Assert.Equal(2, new SelectInfo(plat, 1).GetBuildableList().Count);

        // One creep before the platform, one on it and one past it. After the cut the first two
        // must turn back, while the third has open ground ahead and carries on.
        var approaching = Creep(left, 1, new Vector3(-1, 0, 5), new Vector3(-3, 0, 5), new Vector3(0, 0, 5));
        var crossing = Creep(left, 2, plat.GetNode(0).pos, plat.GetNode(1).pos, plat.GetNode(0).pos);
        var past = Creep(left, 3, new Vector3(-3, 0, 10), new Vector3(-3, 0, 11), plat.GetNode(2).pos);

        var tower = Build(plat, 1);

        Assert.Equal(new[] { 2 }, left.blockedSec);
        Assert.False(left.hasValidDestination);
        Assert.Same(right, stem.GetNextShortestPath());
        // A cut path reports an infinite distance, which is what lets the finite right branch win
        // the choice.
        Assert.True(float.IsPositiveInfinity(left.GetDistanceToEnd()));
        Assert.Equal((true, true, false), (approaching.reverse, crossing.reverse, past.reverse));

        Sell(tower);

        Assert.Empty(left.blockedSec);
        Assert.True(left.hasValidDestination);
        Assert.Same(left, stem.GetNextShortestPath());
        Assert.Equal(leftDist, left.GetDistanceToEnd(), 4);
        Assert.Equal(new[] { 0, 1, 2 }, Ids(plat, left.GetWpSec(2).wpList));

        // The creep that turned back is still walking backwards, so its fresh route leads to the entry.
        Assert.Equal(new[] { 0 }, Ids(plat, crossing.subPath));
    }

    [Fact]
    public void With_the_path_already_cut_a_placement_that_would_shut_a_creep_in_between_is_refused()
    {
        // The left branch crosses platform a in section 2 and platform b in section 4, with the
        // point at z 12 between them as section 3.
        var a = Platform(new Vector3(-3, 0, 8), 0, 1, 3);
        var b = Platform(new Vector3(-3, 0, 16), 0, 1, 3);
        var stem = MakePath("stem", (0f, 0f), (0f, 5f));
        var left = MakePath("left", (0f, 5f), (-3f, 5f), a, (-3f, 12f), b, (-3f, 20f));
        var right = MakePath("right", (0f, 5f), (5f, 5f), (5f, 40f));
        stem.nextPath.Add(left);
        stem.nextPath.Add(right);
        Path.Init();

        Build(a, 1);
        Assert.Equal(new[] { 2 }, left.blockedSec);

        // No creep between the cuts: the second cut is allowed.
        Assert.True(b.CheckForNode(1));

        // With a already cut, this creep cannot go back, and a cut at b would stop it going
        // forward too. The same node that was allowed a moment ago is now refused to towers.
        Creep(left, 3, new Vector3(-3, 0, 12), new Vector3(-3, 0, 13), new Vector3(-3, 0, 12));
        Assert.False(b.CheckForNode(1));
        Assert.Equal(new[] { _mine.prefabID }, new SelectInfo(b, 1).GetBuildableList().Select(t => t.prefabID));
    }

    /// <summary>A path ending on a branching 3 x 1 platform: exit node 0 leads to the short path, node 2 to the long one.</summary>
    private (Path x, Path shortP, Path longP, BuildPlatform plat) Branching()
    {
        // The three nodes lie along x, so node 0 faces the path starting at x -3, 5 units long,
        // and node 2 the one starting at x 3, 20 units long. The short one is added first and has
        // index 0.
        var plat = Platform(new Vector3(0, 0, 10), 0, 3, 1);
        var x = MakePath("X", (0f, 0f), (0f, 5f), plat);
        var shortP = MakePath("A", (-3f, 10f), (-3f, 15f));
        var longP = MakePath("B", (3f, 10f), (3f, 30f));
        x.nextPath.Add(shortP);
        x.nextPath.Add(longP);
        Path.Init();
        return (x, shortP, longP, plat);
    }

    /// <summary>
    /// Only the entry from x into the short path closes. The section itself stays open through node
    /// 2, so the creep is sent there without turning back, and selling the tower sends it to node 0
    /// again.
    /// </summary>
    [Fact]
    public void Closing_one_exit_of_a_branching_platform_closes_that_entry_and_sends_its_creeps_to_the_other()
    {
        var (x, shortP, longP, plat) = Branching();
        Assert.Equal(0, x.nextShortestIdx);
        var creep = Creep(x, 2, plat.GetNode(1).pos, plat.GetNode(0).pos, plat.GetNode(1).pos);

        var tower = Build(plat, 0);

        Assert.True(shortP.IsEntryBlocked(x));
        Assert.False(longP.IsEntryBlocked(x));
        Assert.Empty(x.blockedSec);
        Assert.Equal(1, x.nextShortestIdx);
        Assert.Equal(plat.GetNode(2).pos, creep.subPath[^1]);
        Assert.False(creep.reverse);

        Sell(tower);
        Assert.False(shortP.IsEntryBlocked(x));
        Assert.Equal(0, x.nextShortestIdx);
        Assert.Equal(plat.GetNode(0).pos, creep.subPath[^1]);
    }

    [Fact]
    public void Closing_every_exit_of_a_branching_platform_turns_back_the_creeps_that_cannot_leave()
    {
        var (x, _, _, plat) = Branching();
        var creep = Creep(x, 2, plat.GetNode(1).pos, plat.GetNode(1).pos, plat.GetNode(1).pos);
        var approaching = Creep(x, 1, new Vector3(0, 0, 4), new Vector3(0, 0, 5), new Vector3(0, 0, 0));

        // The grid has no node left for the creep to stand on, so every route from it is gone.
        TowerManager.BuildTower(_tm.buildableList[0], plat, 0, false);
        // Both towers are placed before the single step, so one update sees both exits closed and
        // the section is blocked outright.
        TowerManager.BuildTower(_tm.buildableList[0], plat, 2, false);
        Host.Step();

        Assert.Equal(new[] { 2 }, x.blockedSec);
        Assert.Equal((true, true), (creep.reverse, approaching.reverse));
    }

    /// <summary>
    /// The indicator must follow the ordinary choice, index 0, even though the bypass choice is set
    /// to 1.
    /// </summary>
    [Fact]
    public void The_indicator_draws_the_ground_route_and_closes_a_loop_that_walks_back()
    {
        var (x, shortP, longP, plat) = Branching();
        x.nextShortestIdxBypass = 1;
        shortP.loop = true;
        var line = new GameObject("line").AddComponent<LineRenderer>();
        var ind = new GameObject("indicator");
        // The object stays inactive until path and rend are assigned, so the indicator does not
        // start without them.
        ind.SetActive(false);
        var pi = ind.AddComponent<PathIndicator>();
        pi.path = x;
        pi.rend = line;
        ind.SetActive(true);
        Host.RunFrames(3);

        // A loop that walks back is drawn closed: the first waypoint of the looping path comes
        // once more at the end.
        var expected = x.GetAllWaypointList().Concat(shortP.GetAllWaypointList()).Append(shortP.GetFirstWP()).ToArray();
        Assert.Equal(expected, line.Positions.ToArray());

        // A creep that warps to the start does not walk back, so the closing point must go. The
        // new-tower signal is raised by hand, without a tower, to have the line drawn again.
        shortP.warpToStart = true;
        Tarnak.OnNewTower(null);
        Tarnak.OnNewTower(null);
        Host.RunFrames(3);
        Assert.Equal(expected[..^1], line.Positions.ToArray());
        Assert.Null(pi.nextPath);
        Assert.DoesNotContain(longP.GetFirstWP(), line.Positions.ToArray());
    }
}
