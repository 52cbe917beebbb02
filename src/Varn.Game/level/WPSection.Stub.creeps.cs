// stub: replaced by the owner's code
using System.Numerics;

namespace Varn;

public static class WPSectionStubCreeps
{
    /// <summary>
    /// Searches from the node nearest the creep's target point, not its present position, to the
    /// entry or the exit selected by nextShortestIdx. An empty list means no platform, node or
    /// route was found.
    /// </summary>
    public static List<Vector3> GetPathForUnit(this WPSection sec, UnitCreep creep, bool toExit, int blockedNodeID)
    {
        if (sec.platform is not { } plat)
        {
            return new List<Vector3>();
        }

        var start = AStar.GetNearestNode(creep.targetPos, plat.nodeGraph, 1);
        var end = AStar.GetNearestNode(toExit ? sec.GetExitPoint(sec.parentPath.nextShortestIdx) : sec.GetEntryPoint(), plat.nodeGraph, 1);
        return start is null || end is null ? new List<Vector3>() : plat.searchPath(start, end, blockedNodeID, true);
    }
}
