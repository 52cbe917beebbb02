// stub: replaced by the owner's code
using System.Numerics;

namespace Varn;

public partial class UnitCreep
{
    public PathTD? path;
    public List<Vector3> subPath = new();
    public bool reverse;
    public Vector3 targetPos;
    public Vector3 lastTargetPos;

    public void ForceAltPath()
    {
        // The bounds check runs before GetWpSec, so an index below zero or past the last waypoint
        // leaves subPath alone, as does a waypoint that is no platform.
        if (path is not null && GetWPIdx() is var i && i >= 0 && i < path.GetWPCount() && path.GetWpSec(i).isPlatform)
        {
            var route = path.GetWpSec(i).GetPathForUnit(this, !reverse, -1);
            // An empty route keeps the old subPath.
            if (route.Count > 0)
            {
                subPath = new List<Vector3>(route);
            }
        }
    }

    public void Reverse() => reverse = true;
}
