/*
 * Lays square grids of nodes over build platforms and finds routes across them. GenerateNode cuts
 * a surface into cells and links each node to its near neighbours; Search then runs A* over such
 * an array and returns world points, smoothed if the options ask for it. The working state of a
 * search (list state, parent, scores) lives in the nodes themselves, so a graph can serve one
 * search at a time, and Search resets states and parents around each walk. The options sit on one
 * shared instance, which Search creates through Init when there is none and the static Enable
 * methods read.
 */
using Varn.Engine;
using Varn.Engine.Physics;

namespace Varn;

/// <summary>Route smoothing modes.</summary>
public enum _Smoothing
{
    None = 0,
    Diagonal = 1,
    Free = 2,
}

/// <summary>
/// Grid path finder for build platforms: lays out node grids, finds nearest nodes and searches routes with A*,
/// optionally smoothed. Also carries the battle's route options.
/// </summary>
public sealed class AStar : Behaviour
{
    public bool flyingBypass;
    public bool diagonalNeighbour;
    public _Smoothing pSmoothing = _Smoothing.None;

    private static AStar? _instance;

    /// <summary>
    /// The second test uses the object's own conversion to bool, so an instance that converts to
    /// false reads as none here even while the field still refers to it.
    /// </summary>
    public static AStar? instance => _instance is { } i && i ? i : null;

    protected override void Awake()
    {
        base.Awake();
        ManagerInstance.Register(ref _instance, this, InstanceWins.First);
    }

    /// <summary>
    /// With no instance this answers true, while the other Enable methods answer false. An object
    /// made by Init has the option off, so the answer changes once Init has created one.
    /// </summary>
    public static bool EnableFlyingBypass() => instance is not { } i || i.flyingBypass;

    public static bool EnableDiagonal() => instance is { diagonalNeighbour: true };

    public static bool EnableSmoothing() => instance is { } i && i.pSmoothing != _Smoothing.None;

    public static bool EnableDiagonalSmoothing() => instance is { pSmoothing: _Smoothing.Diagonal };

    public static bool EnableFreeSmoothing() => instance is { pSmoothing: _Smoothing.Free };

    /// <summary>Makes sure an instance exists: any one of the scene, else a new "AStar" object with all options off.</summary>
    public static void Init()
    {
        if (instance is not null)
        {
            return;
        }

        var found = FindObjectOfType<AStar>();
        _instance = found ?? new GameObject("AStar").AddComponent<AStar>();
    }

    public static float GetHorizontalDistance(Vector3 a, Vector3 b)
    {
        // The vectors are copies, so flattening them leaves the caller's values alone.
        a.Y = 0;
        b.Y = 0;
        return Vector3.Distance(a, b);
    }

    /// <summary>
    /// Lays out the node grid of a platform whose unit rectangle spans its local x and y axes. Columns and rows
    /// come from the local scale over the grid size, rounded when within a hair of a whole count.
    /// </summary>
    public static NodeTD[] GenerateNode(Transform platform, float gridSize, float heightOffset)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var corner = platform.TransformPoint(new Vector3(-0.5f, -0.5f, 0));
        // The quarter turn about x lays the grid's z axis along the platform's local y, so columns
        // run along local x and rows along local y, starting from the corner found above.
        var rot = platform.Rotation * MathEx.Euler(-90, 0, 0);
        var scale = platform.LocalScale;
        // The diagonal option is fixed into the links here. Changing it later does not relink
        // existing nodes, though Search reads the option afresh for its corner test.
        return GenerateNode(corner, rot, scale.X, scale.Y, gridSize, heightOffset, EnableDiagonal());
    }

    /// <summary>Grid layout from a corner, a surface rotation (x and z span the surface) and extents.</summary>
    public static NodeTD[] GenerateNode(Vector3 corner, Quaternion rotation, float width, float depth, float gridSize, float heightOffset, bool diagonal)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // sizes.
        if (!(gridSize > 0))
        {
            return Array.Empty<NodeTD>();
        }

        int cols = CellCount(width, gridSize);
        int rows = CellCount(depth, gridSize);
        if (cols <= 0 || rows <= 0)
        {
            return Array.Empty<NodeTD>();
        }

        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Half a cell in from the corner on both axes puts each node at the centre of its cell.
        // Width left over after whole cells stays empty at the far side: width 5 with grid size 2
        // gives centres at 1 and 3.
        var origin = corner + ax * (gridSize / 2) + ay * heightOffset + az * (gridSize / 2);
        var nodes = new NodeTD[cols * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // Row by row numbering: with 4 columns, row 2, column 1 is node 9. LinkNeighbours
                // needs the ID to equal the array index.
                int id = c + r * cols;
                nodes[id] = new NodeTD(origin + ax * (c * gridSize) + az * (r * gridSize), id)
                {
                    column = c,
                    row = r,
                    gridSize = gridSize,
                };
            }
        }

        LinkNeighbours(nodes, cols, rows, gridSize, diagonal);
        return nodes;
    }

    private static int CellCount(float extent, float gridSize)
    {
        // Rounding absorbs float error in the scale: 5.9999 over 2 is 2.99995, within 1e-4 of 3,
        // and gives 3 cells, while 5 over 2 is 2.5 and gives 2.
        double q = (double)extent / gridSize;
        if (double.IsNaN(q) || q < 0)
        {
            return 0;
        }

        double rounded = Math.Round(q);
        return Math.Abs(q - rounded) < 1e-4 ? (int)rounded : (int)Math.Floor(q);
    }

    /// <summary>
    /// Row and column steps to try from a node. The first and last rows leave out the row beyond
    /// the grid; the order here is also the order of the neighbour list.
    /// </summary>
    private static readonly (int dr, int dc)[] FirstRow = { (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };
    private static readonly (int dr, int dc)[] LastRow = { (0, -1), (0, 1), (-1, -1), (-1, 0), (-1, 1) };
    private static readonly (int dr, int dc)[] MiddleRow = { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };

    private static void LinkNeighbours(NodeTD[] nodes, int cols, int rows, float g, bool diagonal)
    {
        // A straight step is 1 cell and a diagonal one about 1.41, so 1.1 lets in straight
        // neighbours alone, and 1.5 adds diagonals but still keeps out nodes 2 cells away.
        float limit = (diagonal ? 1.5f : 1.1f) * g;
        // Both lists are cleared and refilled for each node, so SetNeighbour must not hold on to
        // them.
        var list = new List<NodeTD>(8);
        var costs = new List<float>(8);
        foreach (var node in nodes)
        {
            list.Clear();
            costs.Clear();
            var offsets = node.row == 0 ? FirstRow : node.row == rows - 1 ? LastRow : MiddleRow;
            if (rows == 1)
            {
                offsets = FirstRow;
            }

            foreach (var (dr, dc) in offsets)
            {
                int idx = node.ID + dr * cols + dc;
                if (idx < 0 || idx >= nodes.Length)
                {
                    continue;
                }

                var cand = nodes[idx];
                // In narrow grids different steps can land on one index. With 1 column, the step
                // (1, -1) leads back to the node itself; with 2 columns, (0, -1) from node 2 and
                // (-1, 1) both give node 1.
                if (cand == node || list.Contains(cand))
                {
                    continue;
                }

                // The index sum does not stop at row ends: with 4 columns, one step left of node 4
                // is node 3, at the far end of the row before. The distance test drops it, being
                // about 3.2 cells away.
                float d = GetHorizontalDistance(node.pos, cand.pos);
                if (d < limit)
                {
                    list.Add(cand);
                    costs.Add(d);
                }
            }

            node.SetNeighbour(list, costs);
        }
    }

    /// <summary>Nearest node to a point: mode 0 any, 1 walkable, 2 not walkable; first in array order wins ties.</summary>
    public static NodeTD? GetNearestNode(Vector3 point, NodeTD[] graph, int searchMode = 0)
    {
        if (graph is null || searchMode is < 0 or > 2)
        {
            return null;
        }

        NodeTD? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var n in graph)
        {
            if ((searchMode == 1 && !n.walkable) || (searchMode == 2 && n.walkable))
            {
                continue;
            }

            float d = Vector3.Distance(point, n.pos);
            // The strict comparison keeps the earlier node on a tie. An empty graph, or one with
            // no node of the wanted kind, leaves the result null.
            if (d < bestD)
            {
                bestD = d;
                best = n;
            }
        }

        return best;
    }

    public static void ResetGraph(NodeTD[] graph)
    {
        foreach (var n in graph)
        {
            // Scores stay as the last search left them; Search sets the start's scoreG itself.
            n.listState = _ListStateTD.Unassigned;
            n.parent = null;
        }
    }

    /// <summary>A* route from start to end as points from start to end; empty when there is no route.</summary>
    public static List<Vector3> Search(NodeTD startN, NodeTD endN, NodeTD[] graph, NodeTD? blockN = null, bool smoothing = true, int footprint = -1)
    {
        ArgumentNullException.ThrowIfNull(startN);
        ArgumentNullException.ThrowIfNull(endN);
        ArgumentNullException.ThrowIfNull(graph);
        Init();
        var result = new List<Vector3>();
        // Tested before blockN is applied, so a start that is also blockN does not end the search
        // here.
        if (startN.IsBlocked())
        {
            return result;
        }

        bool restoreBlock = false;
        // Searches as if a walkable blockN were closed. The flag records that it was open, so the
        // finally block reopens just what was closed here.
        if (blockN is not null && blockN.walkable)
        {
            blockN.walkable = false;
            restoreBlock = true;
        }

        try
        {
            if (startN == endN)
            {
                result.Add(startN.pos);
                return result;
            }

            ResetGraph(graph);
            bool diagonal = EnableDiagonal();
            // A node enters once, when it leaves Unassigned, so one slot per graph node is enough.
            // Slots of taken nodes are queued in freed for reuse, and used marks how far the array
            // has been filled.
            var open = new NodeTD?[Math.Max(graph.Length, 1)];
            var freed = new Queue<int>();
            int used = 0;
            var current = startN;
            startN.scoreG = 0;
            startN.parent = null;
            bool found = false;
            while (true)
            {
                current.listState = _ListStateTD.Close;
                // Must run before the loop below: Search writes no parent or score for nodes other
                // than the start, yet picks by scoreF and walks back along parent.
                current.ProcessNeighbour(endN.pos);
                foreach (var n in current.neighbourNode)
                {
                    if (n.listState != _ListStateTD.Unassigned || n.IsBlocked())
                    {
                        continue;
                    }

                    // A refused diagonal stays Unassigned, so the node can still be opened from
                    // another side.
                    if (diagonal && NodeTD.IsDiagonalStep(current, n) && CutsCorner(current, n))
                    {
                        continue;
                    }

                    n.listState = _ListStateTD.Open;
                    if (freed.Count > 0)
                    {
                        open[freed.Dequeue()] = n;
                    }
                    else if (used < open.Length)
                    {
                        open[used++] = n;
                    }
                }

                if (used == 0)
                {
                    break;
                }

                int bestSlot = -1;
                float bestF = float.PositiveInfinity;
                for (int s = 0; s < used; s++)
                {
                    var o = open[s];
                    // The first open node is taken whatever its score, so a slot is found as long
                    // as one node is open; on equal scores the lowest slot wins.
                    if (o is not null && (bestSlot < 0 || o.scoreF < bestF))
                    {
                        bestSlot = s;
                        bestF = o.scoreF;
                    }
                }

                if (bestSlot < 0)
                {
                    break;
                }

                var chosen = open[bestSlot]!;
                open[bestSlot] = null;
                freed.Enqueue(bestSlot);
                // The route counts as found when the end is taken from the open list, not when it
                // is first seen, so a cheaper open node is still expanded before it.
                if (chosen == endN)
                {
                    found = true;
                    break;
                }

                current = chosen;
            }

            if (!found)
            {
                return result;
            }

            var chain = new List<NodeTD>();
            // Walks parents back from the end, so the chain runs end to start until the final
            // Reverse. The length limit stops the walk should the parents ever form a ring.
            for (var n = endN; n is not null && chain.Count <= graph.Length; n = n == startN ? null : n.parent)
            {
                chain.Add(n);
            }

            if (smoothing && EnableFreeSmoothing())
            {
                var pts = new List<Vector3>(chain.Count);
                foreach (var n in chain)
                {
                    pts.Add(n.pos);
                }

                result = FreeSmoothing(pts, startN.gridSize);
            }
            else if (smoothing && EnableDiagonalSmoothing() && !diagonal)
            {
                result = DiagonalSmoothing(chain);
            }
            else
            {
                foreach (var n in chain)
                {
                    result.Add(n.pos);
                }
            }

            result.Reverse();
            return result;
        }
        finally
        {
            if (restoreBlock)
            {
                blockN!.walkable = true;
            }

            // The parents are cleared after the route has been copied out as points, and this runs
            // on an exception too.
            ResetGraph(graph);
        }
    }

    /// <summary>A diagonal step is refused when a node beside both ends of it is blocked.</summary>
    private static bool CutsCorner(NodeTD from, NodeTD to)
    {
        // For a step from (0, 0) to (1, 1), the neighbours (1, 0) and (0, 1) lie 1 cell from the
        // target and within the limit; one blocked cell of the two is enough to refuse.
        float limit = 1.1f * from.gridSize;
        foreach (var other in from.neighbourNode)
        {
            if (other != to && Vector3.Distance(other.pos, to.pos) < limit && other.IsBlocked())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the middle node of an L-step when both corner cells are free, so the route steps diagonally.</summary>
    public static List<Vector3> DiagonalSmoothing(List<NodeTD> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var nodes = new List<NodeTD>(chain);
        var common = new List<NodeTD>(4);
        // After a removal the index moves on to the far end of the new diagonal, so a staircase of
        // 5 nodes becomes 3: the first, third and fifth.
        for (int i = 0; i < nodes.Count - 2; i++)
        {
            var a = nodes[i];
            var b = nodes[i + 2];
            if (!NodeTD.IsDiagonalStep(a, b))
            {
                continue;
            }

            common.Clear();
            foreach (var n in a.neighbourNode)
            {
                if (Array.IndexOf(b.neighbourNode, n) >= 0 && !common.Contains(n))
                {
                    common.Add(n);
                }
            }

            if (common.Count >= 2 && common.TrueForAll(n => n.walkable && !n.IsOccupied()))
            {
                nodes.RemoveAt(i + 1);
            }
        }

        return nodes.ConvertAll(n => n.pos);
    }

    /// <summary>
    /// Pulls a route tight past obstacles and towers, then resamples it every grid size; without the reverse flag it
    /// does so from both ends.
    /// </summary>
    public static List<Vector3> FreeSmoothing(List<Vector3> points, float gridSize, bool reverse = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        var list = new List<Vector3>(points);
        int mask = (1 << Tarnak.GetLayerObstacle()) | (1 << Tarnak.GetLayerTower());
        // From each point, looks ahead until the first point it cannot see. If a+2 and a+3 are
        // visible and a+4 is not, a+1 and a+2 go and a leads straight to a+3. The first and last
        // points stay.
        for (int a = 0; a < list.Count - 2; a++)
        {
            int passed = 0;
            for (int t = a + 2; t < list.Count; t++)
            {
                if (!Visible(list[a], list[t], gridSize, mask))
                {
                    break;
                }

                passed++;
            }

            if (passed > 0)
            {
                list.RemoveRange(a + 1, passed);
            }
        }

        if (gridSize > 0)
        {
            float eps = gridSize * 1e-4f;
            // Each inserted point becomes the start of the next step, so a gap of 2.5 cells
            // becomes steps of 1, 1 and 0.5. The small margin avoids an extra point when rounding
            // leaves a gap a hair over one cell.
            for (int i = 0; i < list.Count - 1; i++)
            {
                var d = list[i + 1] - list[i];
                float len = d.Length();
                if (len > gridSize + eps)
                {
                    list.Insert(i + 1, list[i] + d / len * gridSize);
                }
            }
        }

        // The second pass works from the other end, with the flag set so that it does not recurse
        // again; the two reversals restore the caller's order.
        if (!reverse)
        {
            list.Reverse();
            list = FreeSmoothing(list, gridSize, true);
            list.Reverse();
        }

        return list;
    }

    private static bool Visible(Vector3 a, Vector3 t, float gridSize, int mask)
    {
        var dir = t - a;
        // Normalising a zero vector would give NaN; left at zero, it makes the side offset zero
        // and the three lines coincide.
        if (dir.LengthSquared() > 0)
        {
            dir = Vector3.Normalize(dir);
        }

        // Two more lines, 0.52 of a cell to either side, demand a clear strip about one cell wide
        // rather than a bare line of sight.
        var s = Vector3.Cross(Vector3.UnitY, dir) * (gridSize * 0.52f);
        return !Physics.Linecast(a, t, mask) && !Physics.Linecast(a + s, t + s, mask) && !Physics.Linecast(a - s, t - s, mask);
    }
}
