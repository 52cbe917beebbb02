/*
 * Turns a platform into a grid of nodes, tracks which nodes hold towers, and keeps the routes that
 * cross it current. Format, GenerateGraph, SingleNodePlatform or OverrideNodeGraph must fill the
 * node graph before nodes are indexed or searched. BuildTower and RemoveTower change a node and
 * then call UpdatePath, which on a walkable platform starts a coroutine that has the paths in
 * pathList re-plan. CheckForNode puts the question to those same paths without placing a tower.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>An area of the map on which towers stand, laid out as a grid of square tiles with one node each.</summary>
public class BuildPlatform : Behaviour, IPathPlatform
{
    public List<int> unavailablePrefabIDList = new();
    public Vector2 size;
    public List<Path> pathList = new();
    public Transform? thisT;
    private BuildPlatformMoneyCheck? _buildChecker;
    /// <summary>
    /// Kept apart from the field so that a lookup that found nothing is remembered too and not
    /// repeated.
    /// </summary>
    private bool _buildCheckerLooked;
    public bool formatted;
    private NodeTD[] _nodeGraph = Array.Empty<NodeTD>();
    public bool GizmoShowNodes = true;
    public bool isPreview;

    // Read back from a rotation of (90, h, 0) the Euler angles are ambiguous, so the heading is kept once known.
    private float? _heading;

    /// <summary>Creeps walk across the grid, so towers change their route; set when a path section crosses it.</summary>
    public bool walkable { get; set; }

    public NodeTD[] nodeGraph
    {
        get => _nodeGraph;
        // Null is stored as an empty array, so the length checks and searches here need no null
        // test.
        private set => _nodeGraph = value ?? Array.Empty<NodeTD>();
    }

    public BuildPlatformMoneyCheck? buildChecker
    {
        get
        {
            if (!_buildCheckerLooked)
            {
                _buildCheckerLooked = true;
                _buildChecker = GetComponent<BuildPlatformMoneyCheck>();
            }

            // The component is tested again on each read, so one that no longer tests true is
            // handed out as null.
            return _buildChecker is { } c && c ? c : null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        GameObject.Layer = Tarnak.GetLayerPlatform();
        thisT = Transform;
    }

    /// <summary>
    /// Falls back to the component's own Transform, so the methods below also work before Awake has
    /// set thisT.
    /// </summary>
    private Transform T => thisT is { } t && t ? t : Transform;

    internal void SetHeading(float heading) => _heading = heading;

    /// <summary>The platform's heading about the vertical axis, in degrees.</summary>
    public float GetHeading() => _heading ?? T.EulerAngles.Y;

    public void Format(float gridSize, bool autoAdjustTextureToGrid)
    {
        // Only the first call has an effect; a later one returns at once, even with another
        // gridSize.
        if (formatted)
        {
            return;
        }

        formatted = true;
        thisT = Transform;
        // Must be read before the rotation is replaced below, since the angle cannot be read back
        // reliably afterwards.
        float heading = T.EulerAngles.Y;
        _heading = heading;
        // The pitch of 90 lays the local XY plane on the ground, so the tile counts come from
        // scale X and Y.
        T.Rotation = MathEx.Euler(90, heading, 0);

        var ws = Tarnak.GetWorldScale(T);
        // Snaps to whole tiles, at least one: with gridSize 2, a width of 6.5 gives 3 tiles and a
        // scale of 6, and a width of 0.4 still gives 1.
        int tx = Math.Max(1, MathEx.RoundToInt(ws.X / gridSize));
        int ty = Math.Max(1, MathEx.RoundToInt(ws.Y / gridSize));
        T.LocalScale = new Vector3(tx * gridSize, ty * gridSize, 1);
        size = new Vector2(tx, ty);

        if (autoAdjustTextureToGrid && GetComponent<Renderer>() is { } rend && rend)
        {
            // Measured again because the scale was just snapped; the old value would not match the
            // tile count.
            ws = Tarnak.GetWorldScale(T);
            rend.Material.MainTextureOffset = new Vector2(0.5f, 0.5f);
            rend.Material.MainTextureScale = new Vector2(ws.X / gridSize, ws.Y / gridSize);
        }

        // Comes last because the nodes are generated from the transform, which now has its final
        // rotation and scale.
        nodeGraph = AStar.GenerateNode(T, gridSize, 0);
    }

    /// <summary>Centre of the tile under a point, also beyond the platform's edges.</summary>
    public Vector3 GetTilePos(Vector3 hitPos, float gridSize)
    {
        float heading = GetHeading();
        var pos = GetPos();
        var local = Vector3.Transform(hitPos - pos, MathEx.Euler(0, -heading, 0));
        // With an even count the platform's centre lies on a tile edge, so tile centres sit half a
        // tile off. With gridSize 2 and 4 tiles, local x 2.5 gives round(3.5 / 2) = 2, then 2 * 2
        // - 1 = 3; with 3 tiles there is no shift and it gives 2.
        float shiftX = (int)size.X % 2 == 0 ? gridSize * 0.5f : 0;
        float shiftZ = (int)size.Y % 2 == 0 ? gridSize * 0.5f : 0;
        float ix = MathF.Round((local.X + shiftX) / gridSize, MidpointRounding.ToEven);
        float iz = MathF.Round((local.Z + shiftZ) / gridSize, MidpointRounding.ToEven);
        var inPlane = new Vector3((ix * gridSize) - shiftX, 0, (iz * gridSize) - shiftZ);
        return pos + Vector3.Transform(inPlane, MathEx.Euler(0, heading, 0));
    }

    public static Vector3 GetTilePos(BuildPlatform platform, Vector3 hitPos, float gridSize)
    {
        ArgumentNullException.ThrowIfNull(platform);
        return platform.GetTilePos(hitPos, gridSize);
    }

    public void SingleNodePlatform()
    {
        nodeGraph = new[] { new NodeTD(GetPos(), 0) };
    }

    public void GenerateGraph(float gridSize)
    {
        nodeGraph = AStar.GenerateNode(T, gridSize, 0);
    }

    public void BuildTower(int nodeIdx, UnitTower tower)
    {
        // The index is not checked here, so nodeIdx must lie within nodeGraph or this throws.
        nodeGraph[nodeIdx].SetTower(tower);
        UpdatePath(tower);
        buildChecker?.EnableBigHitbox();
    }

    public void RemoveTower(int nodeIdx)
    {
        if (nodeIdx >= 0 && nodeIdx < nodeGraph.Length)
        {
            nodeGraph[nodeIdx].occupiedTower = null;
        }

        UpdatePath(null);
    }

    /// <summary>Re-plans the crossing paths one frame later, once the change has settled.</summary>
    public void UpdatePath(UnitTower? tower)
    {
        if (walkable)
        {
            StartCoroutine(UpdatePathRoutine(tower));
        }
    }

    private IEnumerator UpdatePathRoutine(UnitTower? tower)
    {
        yield return null;
        // Loops over a copy, so pathList may change during an update without breaking the loop.
        foreach (var path in pathList.ToArray())
        {
            path.UpdatePlatformPath(this, tower);
        }

        // Runs once, after all crossing paths were updated, so the distances are worked out from
        // the new routes.
        Path.UpdateDistToEndOnAllPath();
    }

    /// <summary>True when a tower on the node leaves every crossing path a way to its end.</summary>
    public bool CheckForNode(int nodeIdx)
    {
        if (!walkable)
        {
            return true;
        }

        // Collects the paths that fail the direct check; each must then pass the alternative
        // check, which also receives the whole list. If none fail, the node is accepted.
        var ignoreList = pathList.Where(p => !p.CheckForNode(this, nodeIdx)).ToList();
        foreach (var path in ignoreList)
        {
            if (!path.CheckForNodeAltPath(this, nodeIdx, ignoreList))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A grid route between two nodes; node blockIdx counts as blocked when it is 0 or more.</summary>
    public List<Vector3> searchPath(int entryID, int exitID, int blockIdx, bool smooth)
    {
        var graph = nodeGraph;
        if (entryID < 0 || entryID >= graph.Length || exitID < 0 || exitID >= graph.Length)
        {
            return new List<Vector3>();
        }

        // An index outside the graph, such as -1, means that no extra node is blocked.
        var block = blockIdx >= 0 && blockIdx < graph.Length ? graph[blockIdx] : null;
        var route = AStar.Search(graph[entryID], graph[exitID], graph, block, smooth);
        // Searches share the same node objects, so the graph is reset before the next one uses
        // them.
        AStar.ResetGraph(graph);
        return route;
    }

    public List<Vector3> searchPath(NodeTD start, NodeTD end, int blockedNodeID, bool smoothing)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        // Only the IDs are passed on, and they serve as indexes into this platform's graph, so
        // each node's ID must equal its position there.
        return searchPath(start.ID, end.ID, blockedNodeID, smoothing);
    }

    public NodeTD? GetNearestNode(Vector3 point, int searchMode = 0) => AStar.GetNearestNode(point, nodeGraph, searchMode);

    public NodeTD GetNode(int idx) => nodeGraph[idx];

    public NodeTD[] GetNodeGraph() => nodeGraph;

    public void OverrideNodeGraph(NodeTD[] newGraph) => nodeGraph = newGraph;

    public void AddPath(Path path) => pathList.Add(path);

    public Vector3 GetPos() => T.Position;

    public Quaternion GetRot() => T.Rotation;
}
