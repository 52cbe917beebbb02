namespace Varn.Engine.Physics;

/// <summary>
/// The enabled colliders. Before every query their world shapes are compared with their transforms and brought up
/// to date; beyond <see cref="GridThreshold"/> colliders a uniform grid narrows each query to the cells it crosses.
/// </summary>
internal static class PhysicsWorld
{
    public const int GridThreshold = 64;

    private static readonly List<Collider> All = new();
    private static SpatialGrid? _grid;
    private static int _gridSizedFor;
    private static int _stamp;
    private static int _syncedWorldVersion = -1;
    private static int _shapeVersion;
    private static int _syncedShapeVersion = -1;

    public static IReadOnlyList<Collider> Colliders => All;

    public static SpatialGrid? Grid => _grid;

    public static void Add(Collider c)
    {
        c.Slot = All.Count;
        All.Add(c);
        c.Refresh();
        _grid?.Insert(c);
        ShapesChanged();
        Triggers.OnAdded(c);
    }

    public static void Remove(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0 || slot >= All.Count || !ReferenceEquals(All[slot], c))
        {
            return;
        }

        int last = All.Count - 1;
        All[slot] = All[last];
        All[slot].Slot = slot;
        All.RemoveAt(last);
        c.Slot = -1;
        _grid?.Remove(c);
        ShapesChanged();
        Triggers.OnRemoved(c);
    }

    /// <summary>Brings every shape up to date with its transform, and the grid with the shapes.</summary>
    public static void Sync()
    {
        // Nothing moved and no shape changed since the last sync: every shape is still up to date.
        if (Transform.WorldVersion == _syncedWorldVersion && _shapeVersion == _syncedShapeVersion)
        {
            return;
        }

        SyncAll();
        _syncedWorldVersion = Transform.WorldVersion;
        _syncedShapeVersion = _shapeVersion;
    }

    /// <summary>Notes that a collider was added, removed or reshaped, so the next sync looks at every shape.</summary>
    public static void ShapesChanged() => _shapeVersion++;

    private static void SyncAll()
    {
        int count = All.Count;
        if (_grid is null)
        {
            if (count > GridThreshold)
            {
                Refresh();
                BuildGrid();
                return;
            }
        }
        else if (count < GridThreshold / 2)
        {
            DropGrid();
        }
        else if (count > _gridSizedFor * 2)
        {
            Refresh();
            BuildGrid();
            return;
        }

        if (_grid is null)
        {
            Refresh();
            return;
        }

        for (int i = 0; i < All.Count; i++)
        {
            var c = All[i];
            if (c.Refresh())
            {
                _grid.Update(c);
            }
        }
    }

    public static int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            foreach (var c in All)
            {
                c.QueryStamp = 0;
            }

            _stamp = 1;
        }

        return _stamp;
    }

    private static void Refresh()
    {
        for (int i = 0; i < All.Count; i++)
        {
            All[i].Refresh();
        }
    }

    private static void BuildGrid()
    {
        DropGrid();

        // cells about twice the typical collider, so most colliders sit in a few cells
        var sizes = new float[All.Count];
        for (int i = 0; i < All.Count; i++)
        {
            var extent = All[i].AabbMax - All[i].AabbMin;
            sizes[i] = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        }

        Array.Sort(sizes);
        float cell = Math.Clamp(sizes[sizes.Length / 2] * 2f, 0.25f, 64f);
        _grid = new SpatialGrid(cell);
        _gridSizedFor = All.Count;
        foreach (var c in All)
        {
            _grid.Insert(c);
        }
    }

    private static void DropGrid()
    {
        if (_grid is null)
        {
            return;
        }

        foreach (var c in All)
        {
            c.InGrid = false;
            c.Oversized = false;
        }

        _grid = null;
        _gridSizedFor = 0;
    }
}

/// <summary>An inclusive block of grid cells.</summary>
internal struct CellRange
{
    public int X0, Y0, Z0, X1, Y1, Z1;

    public readonly long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);

    public readonly bool Equals(in CellRange o) =>
        X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;
}

/// <summary>
/// Colliders by the cubic cells their boxes touch. A collider that would span more than
/// <see cref="MaxCellsPerCollider"/> cells (ground, large platforms) is kept apart and tested by every query.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerCollider = 64;
    private const int CellLimit = 1 << 20;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _oversized = new();
    private Vector3 _min = new(float.PositiveInfinity);
    private Vector3 _max = new(float.NegativeInfinity);

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        InverseCell = 1f / cellSize;
    }

    public float CellSize { get; }

    public float InverseCell { get; }

    public List<Collider> Oversized => _oversized;

    /// <summary>A box holding every collider in the cells (it only grows).</summary>
    public Vector3 Min => _min;

    public Vector3 Max => _max;

    public bool IsEmpty => _min.X > _max.X;

    public void Insert(Collider c)
    {
        var range = RangeOf(c.AabbMin, c.AabbMax);
        c.InGrid = true;
        c.Cells = range;
        if (range.Count > MaxCellsPerCollider)
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }

        c.Oversized = false;
        _min = Vector3.Min(_min, c.AabbMin);
        _max = Vector3.Max(_max, c.AabbMax);
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = new List<Collider>(4);
                        _cells[key] = list;
                    }

                    list.Add(c);
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            c.Oversized = false;
            return;
        }

        var range = c.Cells;
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    if (_cells.TryGetValue(Key(x, y, z), out var list))
                    {
                        list.Remove(c);
                    }
                }
            }
        }
    }

    public void Update(Collider c)
    {
        var range = RangeOf(c.AabbMin, c.AabbMax);
        if (c.InGrid && !c.Oversized && range.Equals(c.Cells))
        {
            _min = Vector3.Min(_min, c.AabbMin);
            _max = Vector3.Max(_max, c.AabbMax);
            return;
        }

        Remove(c);
        Insert(c);
    }

    public List<Collider>? CellAt(int x, int y, int z) => _cells.TryGetValue(Key(x, y, z), out var list) ? list : null;

    /// <summary>Whether looking through these cells beats testing every collider: not when there are more cells than colliders.</summary>
    public bool IsWorthVisiting(in CellRange range) => range.Count <= Math.Max(MaxCellsPerCollider, _cells.Count);

    public CellRange RangeOf(Vector3 min, Vector3 max) => new()
    {
        X0 = Cell(min.X),
        Y0 = Cell(min.Y),
        Z0 = Cell(min.Z),
        X1 = Cell(max.X),
        Y1 = Cell(max.Y),
        Z1 = Cell(max.Z),
    };

    public int Cell(float v)
    {
        float c = MathF.Floor(v * InverseCell);
        return c < -CellLimit ? -CellLimit : c > CellLimit ? CellLimit : (int)c;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
