/*
 * Checks how Path objects measure themselves, link into chains and choose the shorter way on, with
 * TestPathPlatform as a walkable grid. A test lays waypoints on the y = 0 plane, sets links
 * through nextPath and then calls Path.Init, which fills prevPath, the complete chains and the
 * cached distances. After a block is added or removed, Path.UpdateDistToEndOnAllPath has to run
 * before the cached choice is read.
 */
using Varn.Testing;

namespace Varn.Game.Tests.Level;

/// <summary>A walkable 3 x 3 platform of one-unit cells centred on its object.</summary>
public sealed class TestPathPlatform : Behaviour, IPathPlatform
{
    /// <summary>
    /// Built on first read and then kept, so the platform must stand in its final place before that
    /// read.
    /// </summary>
    private NodeTD[]? _graph;

    public bool walkable { get; set; }

    public List<Path> paths { get; } = new();

    /// <summary>
    /// Cell centres lie at -1, 0 and 1 on both axes, and ids run along x first: node 1 is (0, -1),
    /// node 5 is (1, 0), node 6 is (-1, 1) and node 7 is (0, 1).
    /// </summary>
    public NodeTD[] nodeGraph => _graph ??= AStar.GenerateNode(Transform.Position - new Vector3(1.5f, 0, 1.5f), Quaternion.Identity, 3, 3, 1, 0, AStar.EnableDiagonal());

    /// <summary>
    /// A negative id means that no node is blocked, so null is passed on.
    /// </summary>
    public List<Vector3> searchPath(NodeTD start, NodeTD end, int blockedNodeID, bool smoothing) =>
        AStar.Search(start, end, nodeGraph, blockedNodeID >= 0 ? nodeGraph[blockedNodeID] : null, smoothing);

    public void AddPath(Path path) => paths.Add(path);
}

public sealed class PathNetworkTests : IsolatedWorld
{
    private static Transform Wp(float x, float z)
    {
        var t = new GameObject("wp").Transform;
        t.Position = new Vector3(x, 0, z);
        return t;
    }

    /// <summary>
    /// Leaves Path.Init to the caller, who may still add waypoints, links or the loop flag before
    /// it.
    /// </summary>
    private static Path MakePath(string name, params (float x, float z)[] pts)
    {
        var p = new GameObject(name).AddComponent<Path>();
        foreach (var (x, z) in pts)
        {
            p.waypointTList.Add(Wp(x, z));
        }

        return p;
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 0, 10 }, 10f)]
    [InlineData(new float[] { 0, 0, 0, 5, 5, 5 }, 10f)]
    [InlineData(new float[] { 0, 0, 3, 4, 3, 10, 0, 10 }, 14f)]
    public void Single_path_length_and_distance_to_end(float[] xz, float expected)
    {
        // Each pair of numbers is one x and z. In the third case the legs are 5, 6 and 3, which
        // add up to 14.
        var pts = Enumerable.Range(0, xz.Length / 2).Select(i => (xz[2 * i], xz[2 * i + 1])).ToArray();
        var p = MakePath("A", pts);
        Path.Init();
        Assert.Equal(expected, p.GetDistance(), 4);
        Assert.Equal(expected, p.GetDistanceToEnd(), 4);
        Assert.True(p.IsStart());
        Assert.True(p.IsEnd());
        Assert.Equal(new[] { p }, Path.GetAllStartingPath());
        Assert.NotSame(p.GetWP(0), p.GetWP(0));
        Assert.Equal(pts.Length, p.GetAllWaypointList().Count);
    }

    /// <summary>A stem into two branches: left (3 + 15 = 18 long) and right (3 + rightLength).</summary>
    private static (Path stem, Path left, Path right) YBranch(float rightLength = 5)
    {
        var stem = MakePath("stem", (0, 0), (0, 5));
        var left = MakePath("left", (0, 5), (-3, 5), (-3, 20));
        var right = MakePath("right", (0, 5), (3, 5), (3, 5 + rightLength));
        // Link order sets the index that nextShortestIdx reports: left is 0, right is 1. Path.Init
        // comes after, as it reads these links.
        stem.nextPath.Add(left);
        stem.nextPath.Add(right);
        Path.Init();
        return (stem, left, right);
    }

    [Fact]
    public void Y_branch_takes_the_shorter_branch_and_lists_the_start_once_per_chain()
    {
        var (stem, left, right) = YBranch();
        // Two chains, stem to left and stem to right, begin with stem, so it is listed twice.
        Assert.Equal(new[] { stem, stem }, Path.GetAllStartingPath());
        Assert.Equal(2, Path.completePathList.Count);
        Assert.Equal(new[] { stem }, left.prevPath);
        Assert.Equal(1, stem.nextShortestIdx);
        Assert.Same(right, stem.GetNextShortestPath());
        Assert.Equal(5 + 8, stem.GetDistanceToEnd(), 4);
    }

    /// <summary>
    /// Left is 18 long and right is 3 + rightLength: 8 wins with index 1, 18 is a tie that stays
    /// with index 0, and 28 loses.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]
    [InlineData(15f, 0)]
    [InlineData(25f, 0)]
    public void Branch_choice_by_length_with_ties_to_the_earlier_chain(float rightLength, int expected)
    {
        var (stem, _, _) = YBranch(rightLength);
        Assert.Equal(expected, stem.nextShortestIdx);
    }

    [Fact]
    public void Blocking_a_branch_switches_the_choice_and_unblocking_restores_it()
    {
        var (stem, _, right) = YBranch();
        // Blocking the same section twice is stored once, so the single RemoveBlockSec below is
        // enough to open it again.
        right.AddBlockSec(1);
        right.AddBlockSec(1);
        Assert.Single(right.blockedSec);
        Path.UpdateDistToEndOnAllPath();
        Assert.Equal(0, stem.nextShortestIdx);
        Assert.Equal(5 + 18, stem.GetDistanceToEnd(), 4);
        Assert.False(right.hasValidDestination);
        Assert.True(float.IsPositiveInfinity(right.cachedDistToEnd));

        right.RemoveBlockSec(1);
        Path.UpdateDistToEndOnAllPath();
        Assert.Equal(1, stem.nextShortestIdx);
        Assert.Equal(5 + 8, stem.GetDistanceToEnd(), 4);
    }

    [Fact]
    public void No_open_branch_leaves_the_stem_without_destination_and_without_crashing()
    {
        var (stem, left, right) = YBranch();
        left.AddBlockedEntry(stem);
        right.AddBlockSec(1);
        Path.UpdateDistToEndOnAllPath();
        Assert.Equal(-1, stem.nextShortestIdx);
        Assert.False(stem.hasValidDestination);
        Assert.True(float.IsPositiveInfinity(stem.cachedDistToEnd));
        Assert.Null(stem.GetNextShortestPath());
        // The last waypoint stays readable even with nextShortestIdx at -1, which is no valid
        // index into nextPath.
        Assert.Single(stem.GetWP(1));
    }

    [Fact]
    public void Distances_use_validity_refreshed_in_the_same_pass()
    {
        var a = MakePath("a", (0, 0), (0, 5));
        var b = MakePath("b", (0, 5), (0, 9));
        a.nextPath.Add(b);
        Path.Init();
        Assert.Equal(9, a.cachedDistToEnd, 4);
        b.AddBlockSec(0);
        // One pass has to be enough: if a were measured before the validity of b was refreshed, it
        // would still get 9.
        Path.UpdateDistToEndOnAllPath();
        Assert.True(float.IsPositiveInfinity(a.cachedDistToEnd));
        b.RemoveBlockSec(0);
        Path.UpdateDistToEndOnAllPath();
        Assert.Equal(9, a.cachedDistToEnd, 4);
    }

    [Fact]
    public void A_link_cycle_without_loop_is_survived()
    {
        var s = MakePath("s", (0, 0), (0, 1));
        var a = MakePath("a", (0, 1), (0, 2));
        var b = MakePath("b", (0, 2), (0, 3));
        s.nextPath.Add(a);
        a.nextPath.Add(b);
        // Closes the circle a, b, a with no path that ends it, so following the links must stop at
        // a path already visited.
        b.nextPath.Add(a);
        Path.Init();
        Assert.False(s.hasValidDestination);
        Assert.True(float.IsPositiveInfinity(s.cachedDistToEnd));
        Assert.Contains(LogLines.Warnings, w => w.Message.Contains("leads back", StringComparison.Ordinal));
    }

    [Fact]
    public void A_looping_path_ends_its_chain_and_keeps_its_links_unlinked()
    {
        var a = MakePath("a", (0, 0), (0, 4));
        var ring = MakePath("ring", (0, 4), (4, 4), (4, 0));
        ring.loop = true;
        a.nextPath.Add(ring);
        ring.nextPath.Add(a);
        Path.Init();
        Assert.Single(Path.completePathList);
        Assert.Equal(new[] { a, ring }, Path.completePathList[0]);
        Assert.Empty(a.prevPath);
        // The ring ends the chain and adds its two legs of 4; the closing side from (4, 0) back to
        // (0, 4) is not counted.
        Assert.Equal(4 + 8, a.cachedDistToEnd, 4);
    }

    [Fact]
    public void A_platform_in_the_middle_is_crossed_on_its_grid()
    {
        var plat = new GameObject("platform").AddComponent<TestPathPlatform>();
        plat.GameObject.Layer = Tarnak.GetLayerPlatform();
        var p = MakePath("A", (0, -5));
        p.waypointTList.Add(plat.Transform);
        p.waypointTList.Add(Wp(0, 5));
        Path.Init();
        var sec = p.GetWpSec(1);
        Assert.True(sec.isPlatform);
        Assert.False(sec.branch);
        Assert.True(plat.walkable);
        Assert.Equal(new[] { p }, plat.paths);
        // Entry and exit are the nodes facing (0, -5) and (0, 5). The walk goes 1, 4, 7 and is 2
        // long; with bypass only its two ends remain and the distance leaves the crossing out.
        Assert.Equal(1, sec.entryNodeID);
        Assert.Equal(7, sec.exitNodeID);
        Assert.Equal(3, p.GetWP(1).Count);
        Assert.Equal(2, p.GetWP(1, bypass: true).Count);
        Assert.Equal(4 + 2 + 4, p.GetDistance(), 4);
        Assert.Equal(4 + 4, p.GetDistance(bypass: true), 4);
    }

    [Fact]
    public void A_platform_at_a_path_end_with_no_next_path_is_a_plain_waypoint()
    {
        var plat = new GameObject("platform").AddComponent<TestPathPlatform>();
        plat.GameObject.Layer = Tarnak.GetLayerPlatform();
        var p = MakePath("A", (0, -5));
        p.waypointTList.Add(plat.Transform);
        Path.Init();
        Assert.False(p.GetWpSec(1).isPlatform);
        // Measured to the platform's centre at (0, 0), as there is no crossing to route.
        Assert.Equal(5, p.GetDistance(), 4);
    }

    [Fact]
    public void A_branching_platform_routes_to_each_exit_and_the_choice_counts_the_crossing()
    {
        var plat = new GameObject("platform").AddComponent<TestPathPlatform>();
        plat.GameObject.Layer = Tarnak.GetLayerPlatform();
        var stem = MakePath("stem", (0, -5));
        stem.waypointTList.Add(plat.Transform);
        var left = MakePath("left", (-1, 2), (-1, 6));
        var right = MakePath("right", (2, 0), (8, 0));
        stem.nextPath.Add(left);
        stem.nextPath.Add(right);
        Path.Init();
        var sec = stem.GetWpSec(1);
        Assert.True(sec.branch);
        Assert.Equal(new[] { 6, 5 }, sec.exitNodeIDList);
        Assert.Equal(2, sec.wpListList.Count);
        Assert.Equal(2, stem.cachedDistList.Count);
        // From (0, -5) to node 1 is 4. Without diagonal steps node 6 is 3 moves on and node 5 is
        // 2, so left is longer on the platform but shorter in all: 7 + 1 + 4 = 12 against 6 + 1 +
        // 6 = 13.
        Assert.Equal(4 + 3, stem.cachedDistList[0], 3);
        Assert.Equal(4 + 2, stem.cachedDistList[1], 3);
        Assert.Equal(0, stem.nextShortestIdx);
        Assert.Equal(7 + 1 + 4, stem.cachedDistToEnd, 3);
        Assert.Equal(0, stem.nextShortestIdxBypass);
        Assert.Same(left, stem.GetNextShortestPathFlying());

        left.AddBlockSec(0);
        Path.UpdateDistToEndOnAllPath();
        Assert.Equal(1, stem.nextShortestIdx);
        Assert.Equal(6 + 1 + 6, stem.cachedDistToEnd, 3);
        // The bypass choice takes no notice of the block and stays on left.
        Assert.Equal(0, stem.nextShortestIdxBypass);
    }
}
