/*
 * Holds the network of creep paths and works out which way leads to an end and how far it is. Init
 * rebuilds the network: _Init turns waypoints into sections and links the paths,
 * SetupLinkRecursively lists chains from start to end in completePathList, and
 * UpdateDistToEndOnAllPath then picks exits and caches distances. Changes to blocked sections,
 * blocked entries or section routes reach those cached choices and distances only when
 * UpdateDistance or UpdateDistToEndOnAllPath runs again. The static lists are shared by all paths
 * and replaced on each Init.
 */
using Varn.Engine;

namespace Varn;

/// <summary>What a waypoint path needs from a walkable build platform it crosses.</summary>
public interface IPathPlatform
{
    /// <summary>Set once a path crosses the platform.</summary>
    bool walkable { get; set; }

    NodeTD[] nodeGraph { get; }

    /// <summary>Route between two nodes of the platform, with an optional blocked node id (-1 for none).</summary>
    List<Vector3> searchPath(NodeTD start, NodeTD end, int blockedNodeID, bool smoothing);

    void AddPath(Path path);
}

/// <summary>An authored waypoint path; paths link into a directed network with branches and merges.</summary>
public sealed partial class Path : Behaviour
{
    public float cachedDistToEnd;
    /// <summary>
    /// Index into nextPath of the ground route in use, or -1 when no chain is open. Paths with a
    /// single next path keep the initial 0, since only real branches are re-evaluated.
    /// </summary>
    public int nextShortestIdx;
    public int nextShortestIdxBypass;
    /// <summary>
    /// Runs parallel to prevPath: entry i tells whether the way in from prevPath[i] is closed, so
    /// both lists must grow and be cleared together.
    /// </summary>
    public List<bool> blockedEntryPoint = new();
    public List<int> blockedSec = new();
    public bool hasValidDestination = true;
    public bool loop;
    public bool warpToStart;
    public List<Transform?> waypointTList = new();
    public List<WPSection> wpSecList = new();
    public List<Path> prevPath = new();
    public List<Path?> nextPath = new();
    public List<float> cachedDistList = new();
    public float cachedDistance;
    public float cachedDistanceBypass;
    public List<UnitCreep> creepOnPath = new();
    public bool showGizmo = true;
    public float pointRadius = 0.1f;

    public static List<Path> individualPathList = new();
    public static List<List<Path>> completePathList = new();

    /// <summary>Builds the network of the running level from every path of the scene.</summary>
    public static void Init()
    {
        individualPathList = new List<Path>();
        completePathList = new List<List<Path>>();
        var all = FindObjectsOfType<Path>();
        // Back links are cleared on all paths before any path is initialised, because _Init writes
        // into the lists of the paths that follow it; clearing inside the next loop would wipe
        // links already made.
        foreach (var p in all)
        {
            p.prevPath.Clear();
            p.blockedEntryPoint.Clear();
        }

        foreach (var p in all)
        {
            p._Init();
            individualPathList.Add(p);
        }

        foreach (var p in individualPathList)
        {
            // IsStart depends on prevPath, which is complete only after every path has run _Init.
            if (p.IsStart())
            {
                p.SetupLinkRecursively(null);
            }
        }

        UpdateDistToEndOnAllPath();
        if (AStar.EnableFlyingBypass())
        {
            UpdateBypassRouteOnAllPath();
        }
    }

    /// <summary>Links next paths and makes one section per waypoint.</summary>
    public void _Init()
    {
        wpSecList.Clear();
        blockedSec.Clear();
        if (!loop)
        {
            for (int i = 0; i < nextPath.Count;)
            {
                if (nextPath[i] is not { } n || !n)
                {
                    nextPath.RemoveAt(i);
                    continue;
                }

                i++;
            }

            LinkBack();
        }

        for (int i = 0; i < waypointTList.Count;)
        {
            if (waypointTList[i] is not { } t || !t)
            {
                waypointTList.RemoveAt(i);
                continue;
            }

            i++;
        }

        int count = waypointTList.Count;
        for (int i = 0; i < count; i++)
        {
            var wp = waypointTList[i]!;
            var plat = wp.GameObject.Layer == Tarnak.GetLayerPlatform() ? wp.GameObject.GetComponent<IPathPlatform>() : null;
            // A platform needs a neighbour on both sides to be crossed. With four waypoints,
            // indices 1 and 2 can be crossings, index 3 can be a branching end if next paths
            // exist, and index 0 is always a plain section.
            if (plat is not null && i >= 1 && i < count - 1)
            {
                wpSecList.Add(new WPSection(this, i, wp, plat, waypointTList[i - 1]!.Position, waypointTList[i + 1]!.Position));
                plat.AddPath(this);
            }
            else if (plat is not null && i >= 1 && i == count - 1 && !loop && nextPath.Count > 0)
            {
                // Exits follow the order of nextPath, so an exit index and a nextPath index mean
                // the same thing throughout; null entries were removed above.
                var exits = nextPath.ConvertAll(n => n!.GetFirstWP());
                wpSecList.Add(new WPSection(this, i, wp, plat, waypointTList[i - 1]!.Position, exits));
                plat.AddPath(this);
            }
            else
            {
                wpSecList.Add(new WPSection(this, i, wp));
            }
        }

        UpdateDistance(false);
        UpdateDistance(true);
    }

    /// <summary>Second half of linking, run once every path is cleaned: tell next paths who leads into them.</summary>
    private void LinkBack()
    {
        if (loop)
        {
            return;
        }

        foreach (var n in nextPath)
        {
            if (n is not null && !n.prevPath.Contains(this))
            {
                n.prevPath.Add(this);
                n.blockedEntryPoint.Add(false);
            }
        }
    }

    /// <summary>Lists chains depth first; a next path already in the chain is skipped, so a bad link cannot recurse forever.</summary>
    public void SetupLinkRecursively(List<Path>? chain)
    {
        chain ??= new List<Path>();
        chain.Add(this);
        if (IsEnd())
        {
            completePathList.Add(chain);
            return;
        }

        bool extended = false;
        foreach (var n in nextPath)
        {
            if (n is null || n == this || chain.Contains(n))
            {
                continue;
            }

            extended = true;
            // Each branch gets its own copy, so siblings do not see each other's paths and each
            // completed chain is stored as a separate list.
            n.SetupLinkRecursively(new List<Path>(chain));
        }

        if (!extended)
        {
            Log.Warning("Path " + GameObject.Name + " leads back into its own chain");
        }
    }

    public static List<Path> GetAllStartingPath() => completePathList.ConvertAll(c => c[0]);

    /// <summary>The next path along the shortest open chain from this path, or none.</summary>
    public static Path? GetNextShortestPath(Path path, bool bypass)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path? chosen = null;
        float best = float.PositiveInfinity;
        foreach (var c in completePathList)
        {
            int p0 = c.IndexOf(path);
            if (p0 < 0 || p0 + 1 >= c.Count)
            {
                continue;
            }

            float sum = 0;
            bool dropped = false;
            for (int i = p0; i + 1 < c.Count; i++)
            {
                // Only the paths ahead are tested; a blocked section on the queried path itself
                // does not rule out a chain. Bypass skips the test altogether.
                if (!bypass && (c[i + 1].IsBlocked() || c[i + 1].IsEntryBlocked(c[i])))
                {
                    dropped = true;
                    break;
                }

                int k = c[i].HasBranchingPlatformEnd() ? c[i].nextPath.IndexOf(c[i + 1]) : 0;
                // The queried path's own length is the same for every chain and is left out,
                // unless it ends on a branching platform, where the length depends on the exit.
                // For a chain A, B, C with gaps of 2 and 1, and lengths of 10 for B and 5 for C,
                // the sum from A is 2 + 10 + 1 + 5 = 18.
                if (i > p0 || c[i].HasBranchingPlatformEnd())
                {
                    sum += c[i].GetDistance(false, k, bypass);
                }

                sum += Vector3.Distance(c[i]._GetLastWP(k), c[i + 1].GetFirstWP());
            }

            if (!dropped)
            {
                sum += c[^1].GetDistance(false, 0, bypass);
            }

            // The strict comparison keeps the first chain on a tie and never picks one of infinite
            // length; chosen stays null if no chain qualifies.
            if (!dropped && sum < best)
            {
                best = sum;
                chosen = c[p0 + 1];
            }
        }

        return chosen == path ? null : chosen;
    }

    /// <summary>Refreshes branch choices, then validity of every path, then every distance to the end.</summary>
    public static void UpdateDistToEndOnAllPath()
    {
        foreach (var p in individualPathList)
        {
            if (p.nextPath.Count > 1 && !p.loop)
            {
                var n = GetNextShortestPath(p, false);
                int idx = n is null ? -1 : p.nextPath.IndexOf(n);
                // Creeps on a branching platform are redirected only when the choice really
                // changes, including a change to -1.
                if (idx != p.nextShortestIdx)
                {
                    p.nextShortestIdx = idx;
                    p.UpdateCreepPathInBranchingPlatformEnd();
                }
            }
        }

        foreach (var p in individualPathList)
        {
            p.hasValidDestination = HasValidDestination(p, null);
        }

        // DistToEnd follows other paths and reads their hasValidDestination and nextShortestIdx,
        // so both earlier loops must finish for every path first.
        foreach (var p in individualPathList)
        {
            p.cachedDistToEnd = p.CalculateDistToEnd(0);
        }
    }

    public static void UpdateBypassRouteOnAllPath()
    {
        foreach (var p in individualPathList)
        {
            if (p.nextPath.Count > 1 && !p.loop)
            {
                var n = GetNextShortestPath(p, true);
                p.nextShortestIdxBypass = n is null ? -1 : p.nextPath.IndexOf(n);
            }
        }
    }

    /// <summary>
    /// Whether an end can be reached without crossing a blocked path or a closed entry. Paths already visited count
    /// as dead ends, so link cycles cannot recurse forever.
    /// </summary>
    public static bool HasValidDestination(Path path, List<Path>? ignoreList)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Valid(path, ignoreList, new HashSet<Path>());
    }

    private static bool Valid(Path p, List<Path>? ignore, HashSet<Path> visiting)
    {
        if (p.IsBlocked())
        {
            return false;
        }

        if (p.IsEnd())
        {
            return true;
        }

        if (!visiting.Add(p))
        {
            return false;
        }

        foreach (var n in p.nextPath)
        {
            if (n is null || (ignore is not null && ignore.Contains(n)) || n.IsEntryBlocked(p))
            {
                continue;
            }

            if (Valid(n, ignore, visiting))
            {
                // Leaving the set again makes it hold only the current chain, so a path shared by
                // two branches can be examined from each of them.
                visiting.Remove(p);
                return true;
            }
        }

        visiting.Remove(p);
        return false;
    }

    public bool IsStart() => prevPath.Count == 0;

    public bool IsEnd() => loop || nextPath.Count == 0;

    public bool IsBlocked() => blockedSec.Count > 0;

    public bool IsEntryBlocked(Path prev)
    {
        // A path that is not linked as a predecessor gives -1 and counts as open.
        int i = prevPath.IndexOf(prev);
        return i >= 0 && i < blockedEntryPoint.Count && blockedEntryPoint[i];
    }

    public bool HasBranchingPlatformEnd() => wpSecList.Count > 0 && wpSecList[^1].branch;

    public int GetWPCount() => wpSecList.Count;

    public WPSection GetWpSec(int idx) => wpSecList[idx];

    public List<Vector3> GetWP(int idx, bool bypass = false) => wpSecList[idx].GetWaypointList(ChosenExit(), bypass);

    /// <summary>
    /// Falls back to exit 0 when no route is open, so callers still get an index, whereas
    /// GetNextShortestPath returns null in that case.
    /// </summary>
    private int ChosenExit() => nextShortestIdx >= 0 && nextShortestIdx < nextPath.Count ? nextShortestIdx : 0;

    public Vector3 GetSpawnPoint() => wpSecList[0].GetEntryPoint();

    public Vector3 GetFirstWP() => waypointTList.Count > 0 && waypointTList[0] is { } t ? t.Position : Transform.Position;

    public Vector3 _GetLastWP(int exitIdx = 0)
    {
        if (HasBranchingPlatformEnd())
        {
            return wpSecList[^1].GetExitPoint(exitIdx);
        }

        return waypointTList.Count > 0 && waypointTList[^1] is { } t ? t.Position : Transform.Position;
    }

    /// <summary>The next path ground creeps take, or none when the last choice found no open route.</summary>
    public Path? GetNextShortestPath() => nextShortestIdx >= 0 && nextShortestIdx < nextPath.Count ? nextPath[nextShortestIdx] : null;

    public Path? GetNextShortestPathFlying() =>
        nextShortestIdxBypass >= 0 && nextShortestIdxBypass < nextPath.Count ? nextPath[nextShortestIdxBypass] : null;

    /// <summary>
    /// A negative exitIdx means the chosen exit. On a branching end with cached lengths, an index
    /// outside the list yields +infinity, so such a route loses every comparison; other paths
    /// ignore the index, as does bypass.
    /// </summary>
    public float GetDistance(bool recalculate = false, int exitIdx = -1, bool bypass = false)
    {
        if (recalculate)
        {
            UpdateDistance(bypass);
        }

        if (bypass)
        {
            return cachedDistanceBypass;
        }

        if (exitIdx < 0)
        {
            exitIdx = nextShortestIdx;
        }

        if (HasBranchingPlatformEnd() && cachedDistList.Count > 0)
        {
            return exitIdx >= 0 && exitIdx < cachedDistList.Count ? cachedDistList[exitIdx] : float.PositiveInfinity;
        }

        return cachedDistance;
    }

    public void UpdateDistance(bool bypass)
    {
        if (bypass)
        {
            cachedDistanceBypass = 0;
            // Bypass adds up straight lines between sections and leaves out the walking routes
            // inside platforms.
            for (int i = 0; i + 1 < wpSecList.Count; i++)
            {
                cachedDistanceBypass += Vector3.Distance(wpSecList[i].GetExitPoint(0), wpSecList[i + 1].GetEntryPoint());
            }

            return;
        }

        cachedDistance = 0;
        for (int i = 1; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            cachedDistance += Vector3.Distance(wpSecList[i - 1].GetExitPoint(0), sec.GetEntryPoint());
            if (sec.branch)
            {
                cachedDistList = new List<float>();
                for (int k = 0; k < sec.wpListList.Count; k++)
                {
                    // Each entry is the length up to the platform plus one exit route: 10 to its
                    // entry with routes of 4 and 7 gives 14 and 17, while cachedDistance itself
                    // stays at 10.
                    cachedDistList.Add(cachedDistance + WPSection.RouteLength(sec.wpListList[k]));
                }
            }
            else if (sec.isPlatform)
            {
                cachedDistance += WPSection.RouteLength(sec.GetWaypointList(0, false));
            }
        }
    }

    /// <summary>Distance from this path's start to an end along the chosen routes; +infinity without a valid destination.</summary>
    public float CalculateDistToEnd(float d0) => DistToEnd(d0, 0);

    private float DistToEnd(float d0, int depth)
    {
        // The depth limit ends the walk when the chosen exits lead round in a cycle; such a path
        // gets +infinity, like one without a valid destination.
        if (!hasValidDestination || depth > individualPathList.Count + 1)
        {
            return float.PositiveInfinity;
        }

        float d = d0 + GetDistance(false, nextShortestIdx, false);
        if (IsEnd())
        {
            return d;
        }

        var n = GetNextShortestPath();
        if (n is null)
        {
            return float.PositiveInfinity;
        }

        // The gap between two paths belongs to neither cached length, so it is added here,
        // measured from the chosen exit.
        d += Vector3.Distance(_GetLastWP(nextShortestIdx), n.GetFirstWP());
        return n.DistToEnd(d, depth + 1);
    }

    public float GetDistanceToEnd(bool recalculate = false)
    {
        if (recalculate)
        {
            cachedDistToEnd = CalculateDistToEnd(0);
        }

        return cachedDistToEnd;
    }

    public List<Vector3> GetAllWaypointList()
    {
        var list = new List<Vector3>();
        if (wpSecList.Count == 0)
        {
            return list;
        }

        // The list opens with the exit of section 0, then takes each later entry point in travel
        // order, followed on platforms by the route to the chosen exit.
        list.Add(wpSecList[0].GetExitPoint(0));
        for (int i = 1; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            list.Add(sec.GetEntryPoint());
            if (sec.isPlatform)
            {
                list.AddRange(sec.GetWaypointList(ChosenExit(), false));
            }
        }

        return list;
    }

    public void AddBlockedEntry(Path prev) => SetEntry(prev, true);

    public void RemoveBlockedEntry(Path prev) => SetEntry(prev, false);

    private void SetEntry(Path prev, bool value)
    {
        int i = prevPath.IndexOf(prev);
        if (i >= 0 && i < blockedEntryPoint.Count)
        {
            blockedEntryPoint[i] = value;
        }
    }

    public void AddBlockSec(int idx)
    {
        // Keeping each index once lets a single RemoveBlockSec clear it; the path counts as
        // blocked until the list is empty.
        if (!blockedSec.Contains(idx))
        {
            blockedSec.Add(idx);
        }
    }

    public void RemoveBlockSec(int idx) => blockedSec.Remove(idx);

    /// <summary>
    /// The re-routing code walks creepOnPath, so a creep must be entered here to be redirected and
    /// taken out again when it leaves the path.
    /// </summary>
    public void OnCreepEnter(UnitCreep creep) => creepOnPath.Add(creep);

    public void OnCreepExit(UnitCreep creep) => creepOnPath.Remove(creep);
}
