using Varn.Engine;

namespace Varn;

/// <summary>One waypoint of a path: a plain point, a platform crossing or a branching platform at the path's end.</summary>
public sealed class WPSection
{
    public Path parentPath;
    public int index;
    public Transform wpT;
    public bool isPlatform;
    public IPathPlatform? platform;
    public int pathID;
    public List<Vector3> wpList = new();
    public List<Vector3> wpListBypass = new();
    public int entryNodeID;
    public int exitNodeID;
    public List<List<Vector3>> wpListList = new();
    public List<int> exitNodeIDList = new();
    public bool branch;

    /// <summary>A plain section.</summary>
    public WPSection(Path path, int idx, Transform waypoint)
    {
        parentPath = path;
        index = idx;
        wpT = waypoint;
        wpList.Add(waypoint.Position);
    }

    /// <summary>A platform section crossed from the node nearest the previous waypoint to the node nearest the next.</summary>
    public WPSection(Path path, int idx, Transform waypoint, IPathPlatform plat, Vector3 prevPos, Vector3 nextPos)
    {
        parentPath = path;
        index = idx;
        wpT = waypoint;
        isPlatform = true;
        platform = plat;
        plat.walkable = true;
        var graph = plat.nodeGraph;
        var entry = AStar.GetNearestNode(prevPos, graph, 1);
        var exit = AStar.GetNearestNode(nextPos, graph, 1);
        entryNodeID = entry?.ID ?? 0;
        exitNodeID = exit?.ID ?? 0;
        if (entry is not null && exit is not null)
        {
            wpList = plat.searchPath(entry, exit, -1, true);
            wpListBypass = new List<Vector3> { entry.pos, exit.pos };
        }
    }

    /// <summary>A branching section: one route from the entry node to the node nearest each next path's start.</summary>
    public WPSection(Path path, int idx, Transform waypoint, IPathPlatform plat, Vector3 prevPos, List<Vector3> exitPoints)
    {
        parentPath = path;
        index = idx;
        wpT = waypoint;
        isPlatform = true;
        branch = true;
        platform = plat;
        plat.walkable = true;
        var graph = plat.nodeGraph;
        var entry = AStar.GetNearestNode(prevPos, graph, 1);
        entryNodeID = entry?.ID ?? 0;
        NodeTD? nearestExit = null;
        float best = float.PositiveInfinity;
        foreach (var p in exitPoints)
        {
            var exit = AStar.GetNearestNode(p, graph, 1);
            exitNodeIDList.Add(exit?.ID ?? 0);
            wpListList.Add(entry is not null && exit is not null ? plat.searchPath(entry, exit, -1, true) : new List<Vector3>());
            if (entry is not null && exit is not null)
            {
                float d = Vector3.Distance(entry.pos, exit.pos);
                if (d < best)
                {
                    best = d;
                    nearestExit = exit;
                }
            }
        }

        if (entry is not null && nearestExit is not null)
        {
            wpListBypass = new List<Vector3> { entry.pos, nearestExit.pos };
        }
    }

    private Vector3 NodePos(int id) =>
        platform is not null && id >= 0 && id < platform.nodeGraph.Length ? platform.nodeGraph[id].pos : wpT.Position;

    public Vector3 GetEntryPoint() => isPlatform ? NodePos(entryNodeID) : wpT.Position;

    public Vector3 GetExitPoint(int exitIdx = 0)
    {
        if (!isPlatform)
        {
            return wpT.Position;
        }

        if (branch)
        {
            return exitNodeIDList.Count == 0 ? wpT.Position : NodePos(exitNodeIDList[Math.Clamp(exitIdx, 0, exitNodeIDList.Count - 1)]);
        }

        return NodePos(exitNodeID);
    }

    /// <summary>The route creeps walk through the section; an out-of-range exit falls back to the first one.</summary>
    public List<Vector3> GetWaypointList(int exitIdx = 0, bool bypass = false)
    {
        if (!isPlatform)
        {
            return new List<Vector3> { wpT.Position };
        }

        if (bypass)
        {
            return wpListBypass;
        }

        if (branch)
        {
            return wpListList.Count == 0 ? new List<Vector3>() : wpListList[Math.Clamp(exitIdx, 0, wpListList.Count - 1)];
        }

        return wpList;
    }

    public static float RouteLength(List<Vector3> pts)
    {
        float d = 0;
        for (int i = 1; i < pts.Count; i++)
        {
            d += Vector3.Distance(pts[i - 1], pts[i]);
        }

        return d;
    }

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
