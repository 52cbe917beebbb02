using System.Numerics;
using Varn.Engine;

namespace Varn;

public sealed partial class WPSection
{
    private NodeTD[] Graph => platform?.nodeGraph ?? Array.Empty<NodeTD>();

    private List<Vector3> Route(int fromID, int toID, int blockedID, bool smooth)
    {
        var graph = Graph;
        if (platform is null || fromID < 0 || fromID >= graph.Length || toID < 0 || toID >= graph.Length)
        {
            return new List<Vector3>();
        }

        return platform.searchPath(graph[fromID], graph[toID], blockedID, smooth);
    }

    /// <summary>Searches the section's routes again and updates the path's block marks and the next paths' entries.</summary>
    public void UpdatePlatformPath()
    {
        if (!isPlatform)
        {
            return;
        }

        if (!branch)
        {
            wpList = Route(entryNodeID, exitNodeID, -1, true);
            if (wpList.Count == 0)
            {
                parentPath.AddBlockSec(index);
            }
            else
            {
                parentPath.RemoveBlockSec(index);
            }
        }
        else
        {
            bool anyOpen = false;
            for (int k = 0; k < exitNodeIDList.Count; k++)
            {
                var route = Route(entryNodeID, exitNodeIDList[k], -1, true);
                if (k < wpListList.Count)
                {
                    wpListList[k] = route;
                }
                else
                {
                    wpListList.Add(route);
                }

                var next = k < parentPath.nextPath.Count ? parentPath.nextPath[k] : null;
                if (route.Count > 0)
                {
                    anyOpen = true;
                    next?.RemoveBlockedEntry(parentPath);
                }
                else
                {
                    next?.AddBlockedEntry(parentPath);
                }
            }

            if (anyOpen)
            {
                parentPath.RemoveBlockSec(index);
            }
            else
            {
                parentPath.AddBlockSec(index);
            }
        }

        parentPath.UpdateDistance(false);
    }

    /// <summary>The node the creep is at: the one at its current target, or at its last point when it is nearer that.</summary>
    public int GetUnitNearestNodeID(UnitCreep creep)
    {
        ArgumentNullException.ThrowIfNull(creep);
        var a = AStar.GetNearestNode(creep.targetPos, Graph, 1);
        var b = AStar.GetNearestNode(creep.lastTargetPos, Graph, 1);
        if (a is null || b is null)
        {
            return a?.ID ?? b?.ID ?? -1;
        }

        var pos = creep.GetPos();
        return Vector3.Distance(pos, b.pos) < Vector3.Distance(pos, a.pos) ? b.ID : a.ID;
    }

    /// <summary>The exit node creeps head for: on a branching platform the one toward the chosen next path, else -1.</summary>
    private int ChosenExitNodeID()
    {
        if (!branch)
        {
            return exitNodeID;
        }

        int k = parentPath.nextShortestIdx;
        return k >= 0 && k < exitNodeIDList.Count ? exitNodeIDList[k] : -1;
    }

    /// <summary>A smoothed route over the platform from the creep's node to the exit or back to the entry; empty when there is none.</summary>
    public List<Vector3> GetPathForUnit(UnitCreep creep, bool toExit, int blockedNodeID)
    {
        ArgumentNullException.ThrowIfNull(creep);
        if (!isPlatform)
        {
            return new List<Vector3>();
        }

        return Route(GetUnitNearestNodeID(creep), toExit ? ChosenExitNodeID() : entryNodeID, blockedNodeID, true);
    }

    /// <summary>Whether the creep could still leave the section, toward its entry or its exit, with the node blocked.</summary>
    public bool HasExitPath(UnitCreep creep, int blockedNodeID)
    {
        ArgumentNullException.ThrowIfNull(creep);
        if (branch)
        {
            return true;
        }

        int from = GetUnitNearestNodeID(creep);
        return Route(from, entryNodeID, blockedNodeID, false).Count > 0 || Route(from, exitNodeID, blockedNodeID, false).Count > 0;
    }

    /// <summary>Whether the section keeps a route when a tower stands on the node.</summary>
    public bool CheckForNode(int nodeID)
    {
        if (!isPlatform)
        {
            return true;
        }

        if (!branch)
        {
            return nodeID != entryNodeID && nodeID != exitNodeID && Route(entryNodeID, exitNodeID, nodeID, false).Count > 0;
        }

        if (nodeID == entryNodeID)
        {
            return false;
        }

        for (int k = 0; k < exitNodeIDList.Count; k++)
        {
            var next = k < parentPath.nextPath.Count ? parentPath.nextPath[k] : null;
            if (exitNodeIDList[k] != nodeID && next is not null && next.hasValidDestination
                && Route(entryNodeID, exitNodeIDList[k], nodeID, false).Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the path may lose its route through this section: creeps bound for it have another branch upstream,
    /// and no creep would be shut in between this cut and one the path already has.
    /// </summary>
    public bool CheckForNodeAlt(int nodeID, List<Path>? cutPaths)
    {
        var path = parentPath;
        if (!Path.HasAlternatePath(path, cutPaths))
        {
            return false;
        }

        if (path.creepOnPath.Count == 0 || path.blockedSec.Count == 0)
        {
            return true;
        }

        int i = index;
        int b;
        if (path.blockedSec.Count == 1)
        {
            b = path.blockedSec[0];
        }
        else
        {
            int lo = path.wpSecList.Count - 1;
            int hi = 0;
            foreach (int s in path.blockedSec)
            {
                lo = Math.Min(lo, s);
                hi = Math.Max(hi, s);
            }

            if (lo < i && i < hi)
            {
                return true;
            }

            b = lo < i ? hi : lo;
        }

        var secB = b >= 0 && b < path.wpSecList.Count ? path.wpSecList[b] : null;
        foreach (var creep in path.creepOnPath.ToArray())
        {
            int w = creep.GetWPIdx();
            if (b == i)
            {
                if (w == i && !HasExitPath(creep, nodeID))
                {
                    return false;
                }
            }
            else if (b < i)
            {
                if ((b < w && w < i)
                    || (w == i && GetPathForUnit(creep, true, nodeID).Count == 0)
                    || (w == b && secB is not null && secB.GetPathForUnit(creep, false, -1).Count == 0))
                {
                    return false;
                }
            }
            else if ((i < w && w < b)
                || (w == i && GetPathForUnit(creep, false, nodeID).Count == 0)
                || (w == b && secB is not null && secB.GetPathForUnit(creep, true, -1).Count == 0))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the tower stands on one of the section's current routes, or beside a diagonal step of one.</summary>
    internal bool IsOnRoute(Vector3 towerPos)
    {
        var routes = branch ? wpListList : new List<List<Vector3>> { wpList };
        bool corners = AStar.EnableDiagonal() || AStar.EnableSmoothing();
        float g = TowerManager.GetGridSize();
        float reach = g * (AStar.EnableFreeSmoothing() ? 1.75f : 1.15f);
        foreach (var route in routes)
        {
            for (int j = 0; j < route.Count; j++)
            {
                if (Vector3.DistanceSquared(towerPos, route[j]) < 1e-10f)
                {
                    return true;
                }

                if (corners && j + 1 < route.Count && IsDiagonal(route[j], route[j + 1], g)
                    && Vector3.Distance(route[j], towerPos) < reach)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // A step is diagonal when it crosses both grid axes of the platform, which on a turned platform are not the
    // world axes.
    private bool IsDiagonal(Vector3 a, Vector3 b, float g)
    {
        var graph = Graph;
        Vector3 ax = Vector3.UnitX;
        Vector3 az = Vector3.UnitZ;
        var n0 = Array.Find(graph, n => n.column == 0 && n.row == 0);
        var n1 = Array.Find(graph, n => n.column == 1 && n.row == 0);
        var n2 = Array.Find(graph, n => n.column == 0 && n.row == 1);
        if (n0 is not null && n1 is not null)
        {
            ax = MathEx.SafeNormalize(MathEx.Flatten(n1.pos - n0.pos));
            az = Vector3.Cross(ax, Vector3.UnitY);
            if (n2 is not null)
            {
                az = MathEx.SafeNormalize(MathEx.Flatten(n2.pos - n0.pos));
            }
        }
        else if (n0 is not null && n2 is not null)
        {
            az = MathEx.SafeNormalize(MathEx.Flatten(n2.pos - n0.pos));
            ax = Vector3.Cross(Vector3.UnitY, az);
        }

        var d = MathEx.Flatten(b - a);
        float tol = 1e-3f * MathF.Max(g, 1e-3f);
        return MathF.Abs(Vector3.Dot(d, ax)) > tol && MathF.Abs(Vector3.Dot(d, az)) > tol;
    }
}

public sealed partial class Path
{
    /// <summary>Re-routes every section of this path on the platform that the tower change concerns.</summary>
    public void UpdatePlatformPath(IPathPlatform platform, UnitTower? tower)
    {
        ArgumentNullException.ThrowIfNull(platform);
        bool updated = false;
        for (int i = 0; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            if (!sec.isPlatform || !ReferenceEquals(sec.platform, platform))
            {
                continue;
            }

            if (tower is not null && !sec.IsOnRoute(tower.GetPos()))
            {
                continue;
            }

            updated = true;
            sec.UpdatePlatformPath();
            bool passable = sec.branch ? sec.wpListList.Exists(r => r.Count > 0) : sec.wpList.Count > 0;
            if (passable)
            {
                foreach (var creep in creepOnPath.ToArray())
                {
                    if (creep.GetWPIdx() == i)
                    {
                        creep.ForceAltPath();
                    }
                }
            }
            else
            {
                var shutIn = creepOnPath.Where(c => c.GetWPIdx() <= i && sec.GetPathForUnit(c, true, -1).Count == 0).ToList();
                foreach (var creep in shutIn)
                {
                    creep.Reverse();
                }
            }
        }

        if (updated)
        {
            UpdateDistance(false);
        }
    }

    /// <summary>Sends the creeps crossing the branching platform at the end toward the newly chosen exit.</summary>
    public void UpdateCreepPathInBranchingPlatformEnd()
    {
        if (!HasBranchingPlatformEnd())
        {
            return;
        }

        int last = wpSecList.Count - 1;
        foreach (var creep in creepOnPath.ToArray())
        {
            if (creep.GetWPIdx() == last)
            {
                creep.ForceAltPath();
            }
        }
    }

    public bool CheckForNode(IPathPlatform platform, int nodeID) =>
        wpSecList.TrueForAll(s => !s.isPlatform || !ReferenceEquals(s.platform, platform) || s.CheckForNode(nodeID));

    public bool CheckForNodeAltPath(IPathPlatform platform, int nodeID, List<Path>? cutPaths) =>
        wpSecList.TrueForAll(s => !s.isPlatform || !ReferenceEquals(s.platform, platform) || s.CheckForNodeAlt(nodeID, cutPaths));

    /// <summary>Whether creeps bound for this path could take another branch upstream that avoids the given paths.</summary>
    public static bool HasAlternatePath(Path path, List<Path>? cutPaths)
    {
        ArgumentNullException.ThrowIfNull(path);
        return HasAlternate(path, cutPaths, new HashSet<Path>());
    }

    private static bool HasAlternate(Path x, List<Path>? cut, HashSet<Path> visited)
    {
        if (x.IsStart() || !visited.Add(x))
        {
            return false;
        }

        foreach (var q in x.prevPath)
        {
            foreach (var r in q.nextPath)
            {
                if (r is null || r == x || (cut is not null && cut.Contains(r)) || !r.hasValidDestination || r.IsEntryBlocked(q))
                {
                    continue;
                }

                if (HasValidDestination(r, cut))
                {
                    return true;
                }
            }

            if (HasAlternate(q, cut, visited))
            {
                return true;
            }
        }

        return false;
    }
}
