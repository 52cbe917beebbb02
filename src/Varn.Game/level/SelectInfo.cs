/*
 * Carries the result of asking what can be built at a place, with the constructor chosen deciding
 * which kind of answer it is. The message constructors mark the point invalid, the point
 * constructor serves a free position, and the platform constructor also works out the list of
 * allowed towers. That list is computed once, while availability, tower and position are read from
 * the node at each call.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The answer of a build-point query: a platform node or a free point, and what may be built there.</summary>
public class SelectInfo
{
    public BuildPlatform? platform;
    public int nodeID = -1;
    public bool invalidPoint;
    public bool hasWorldPoint;
    public string invalidText = "";
    public List<UnitTower> buildableList = new();
    public Vector3 buildPoint;

    public SelectInfo(string message)
    {
        invalidText = message;
        invalidPoint = true;
    }

    public SelectInfo(string message, Vector3 point)
        : this(message)
    {
        buildPoint = point;
        hasWorldPoint = true;
    }

    public SelectInfo(Vector3 point)
    {
        buildPoint = point;
    }

    /// <summary>
    /// If the node is not available the list stays empty, so CanBuildTower refuses every tower
    /// outside free-form mode.
    /// </summary>
    public SelectInfo(BuildPlatform platform, int nodeID)
    {
        this.platform = platform;
        this.nodeID = nodeID;
        if (!AvailableForBuild())
        {
            return;
        }

        // Filters a copy, so the removals below do not touch the list TowerManager returned.
        buildableList = new List<UnitTower>(TowerManager.GetBuildableList());
        buildableList.RemoveAll(t => !TowerManager.CheckTowerCounterLimit(t.prefabID, t.limitInScene));
        foreach (int id in platform.unavailablePrefabIDList)
        {
            int idx = buildableList.FindIndex(t => t.prefabID == id);
            if (idx >= 0)
            {
                buildableList.RemoveAt(idx);
            }
        }

        // When the platform's node check fails, only mines remain on offer.
        if (PathBlocked())
        {
            buildableList.RemoveAll(t => !t.IsMine());
        }
    }

    /// <summary>
    /// Null for a missing platform or an index outside the graph, including the default -1, which
    /// spares the callers their own range checks.
    /// </summary>
    private NodeTD? Node => platform is { } p && p && nodeID >= 0 && nodeID < p.nodeGraph.Length ? p.nodeGraph[nodeID] : null;

    public bool HasValidPoint() => !invalidPoint;

    /// <summary>
    /// An invalid answer can still have a position, if it was built with one.
    /// </summary>
    public bool HasWorldPoint() => !invalidPoint || hasWorldPoint;

    public bool AvailableForBuild()
    {
        if (TowerManager.UseFreeFormMode())
        {
            return !invalidPoint;
        }

        return Node is { } n && !n.IsBlockedForTower() && GetTower() is null && !n.IsOccupied();
    }

    public bool PathBlocked() => platform is { } p && p && !p.CheckForNode(nodeID);

    public UnitTower? GetTower() => Node?.occupiedTower is { } t && t ? t : null;

    /// <summary>
    /// Falls back to buildPoint whenever no node applies.
    /// </summary>
    public Vector3 GetPos()
    {
        if (TowerManager.UseFreeFormMode() || invalidPoint || Node is not { } n)
        {
            return buildPoint;
        }

        return n.pos;
    }

    public Quaternion GetRot()
    {
        if (TowerManager.UseFreeFormMode() || platform is not { } p || !p)
        {
            return Quaternion.Identity;
        }

        return MathEx.Euler(0, p.GetHeading(), 0);
    }

    public bool CanBuildTower(int towerPID) => TowerManager.UseFreeFormMode() || buildableList.Exists(t => t.prefabID == towerPID);

    public List<UnitTower> GetBuildableList() => buildableList;
}
