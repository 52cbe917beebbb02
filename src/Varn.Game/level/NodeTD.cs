using System.Numerics;
using Varn.Engine;

namespace Varn;

/// <summary>Search bookkeeping state of a grid node.</summary>
public enum _ListStateTD
{
    Unassigned = 0,
    Open = 1,
    Close = 2,
}

/// <summary>One cell centre of a build platform's grid: towers stand on nodes, creeps walk from node to node.</summary>
public sealed class NodeTD
{
    public int ID;
    public Vector3 pos;
    public NodeTD[] neighbourNode = Array.Empty<NodeTD>();
    public NodeTD[]? NeighbourNodeD;
    public float[] neighbourCost = Array.Empty<float>();
    public NodeTD? parent;
    public bool walkable = true;
    public float scoreG;
    public float scoreH;
    public float scoreF;
    public _ListStateTD listState = _ListStateTD.Unassigned;
    public float tempScoreG;
    public bool blockedForTower;
    public UnitTower? occupiedTower;

    /// <summary>Grid column, or -1 for a node that was not laid out by the grid generator.</summary>
    public int column = -1;

    /// <summary>Grid row, or -1 for a node that was not laid out by the grid generator.</summary>
    public int row = -1;

    /// <summary>Cell size of the grid the node belongs to.</summary>
    public float gridSize = 1f;

    public NodeTD()
    {
        walkable = true;
    }

    public NodeTD(Vector3 position, int id)
    {
        walkable = true;
        ID = id;
        pos = position;
    }

    /// <summary>Not walkable, or a tower that is not a mine stands on the node.</summary>
    public bool IsBlocked() => !walkable || (occupiedTower is { } t && t && !t.IsMine());

    public bool IsOccupied() => occupiedTower is { } t && t;

    public bool IsBlockedForTower() => !walkable || blockedForTower;

    public void SetTower(UnitTower tower)
    {
        if (IsOccupied())
        {
            Log.Warning("Node has been occupied!");
        }

        occupiedTower = tower;
    }

    public void ClearTower() => occupiedTower = null;

    public Vector3 GetPos() => pos;

    public UnitTower? GetTower() => occupiedTower;

    public bool IsWalkable() => walkable;

    public void SetWalkable(bool value) => walkable = value;

    public void SetBlockedForTower(bool value) => blockedForTower = value;

    public void UpdateScoreF() => scoreF = scoreG + scoreH;

    public void SetNeighbour(List<NodeTD> neighbours, List<float> costs)
    {
        neighbourNode = neighbours.ToArray();
        neighbourCost = costs.ToArray();
    }

    /// <summary>Scores this node's linked neighbours toward the goal position.</summary>
    public void ProcessNeighbour(Vector3 goal)
    {
        for (int i = 0; i < neighbourNode.Length; i++)
        {
            var n = neighbourNode[i];
            float c = neighbourCost[i];
            if (n.listState == _ListStateTD.Unassigned)
            {
                n.scoreG = scoreG + c;
                n.scoreH = Vector3.Distance(n.pos, goal);
                n.UpdateScoreF();
                n.parent = this;
            }
            else if (n.listState == _ListStateTD.Open)
            {
                tempScoreG = scoreG + c;
                if (tempScoreG < n.scoreG)
                {
                    n.parent = this;
                    n.scoreG = tempScoreG;
                    n.UpdateScoreF();
                }
            }
        }
    }

    /// <summary>
    /// Whether the step between two nodes is diagonal. Grid nodes compare their column and row, so a turned
    /// platform's orthogonal steps are never taken for diagonal ones; other nodes compare x and z with a tolerance.
    /// </summary>
    public static bool IsDiagonalStep(NodeTD a, NodeTD b)
    {
        if (a.column >= 0 && b.column >= 0)
        {
            return a.column != b.column && a.row != b.row;
        }

        float tol = 1e-4f * MathF.Max(a.gridSize, 1e-3f);
        return MathF.Abs(a.pos.X - b.pos.X) > tol && MathF.Abs(a.pos.Z - b.pos.Z) > tol;
    }
}
