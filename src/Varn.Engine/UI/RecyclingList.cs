namespace Varn.Engine.UI;

/// <summary>What a recycling list asks of the screen that owns it.</summary>
public interface IRecyclingListSource
{
    int GetNumberOfCells(RecyclingList list);

    /// <summary>The height (vertical list) or width (horizontal list) of the cell of a data index.</summary>
    float GetCellViewSize(RecyclingList list, int dataIndex);

    /// <summary>
    /// A filled cell for a data index, usually taken with <see cref="RecyclingList.GetCellView"/>; the list places
    /// and activates it.
    /// </summary>
    RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex);
}

/// <summary>Base of the cells of a recycling list. A cell keeps what it last showed until it is given new data.</summary>
public class RecyclingCell : Behaviour
{
    /// <summary>Cells of one template share an identifier (the template's name when empty).</summary>
    public string CellIdentifier = string.Empty;

    public int DataIndex { get; internal set; } = -1;

    public int CellIndex { get; internal set; } = -1;

    /// <summary>Shown in the list now (false while waiting in the pool).</summary>
    public bool Active { get; internal set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    internal RecyclingCell? Template { get; set; }

    /// <summary>Called by <see cref="RecyclingList.RefreshActiveCellViews"/>: show the data again.</summary>
    public virtual void RefreshCellView()
    {
    }
}

public enum ListDirection
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A long scrolling list that only keeps the cells in view: cells that scroll out are deactivated into a pool
/// and handed out again for the data that scrolls in, so a list of thousands of rows needs a screenful of
/// objects and, once warm, allocates nothing while it scrolls. Sits on an object with a <see cref="ScrollRect"/>;
/// the scroll position is the distance from the start of the content.
/// </summary>
public sealed class RecyclingList : Behaviour
{
    private readonly List<float> _offsets = new();
    private readonly List<float> _sizes = new();
    private readonly List<RecyclingCell> _active = new();
    private readonly Dictionary<RecyclingCell, Stack<RecyclingCell>> _pools = new();
    private ScrollRect? _scrollRect;
    private Action<Vector2>? _onScrolled;
    private float _lastPosition = float.NaN;
    private int _first = -1;
    private int _last = -2;
    private bool _loaded;

    public IRecyclingListSource? DataSource;

    public ListDirection Direction = ListDirection.Vertical;

    public float Spacing;

    public RectOffset Padding;

    /// <summary>Called when the scroll position changes: the list, the normalized position and the scroll position.</summary>
    public Action<RecyclingList, Vector2, float>? ScrollerScrolled;

    public ScrollRect ScrollRect => _scrollRect is { IsDestroyed: false } s ? s : _scrollRect = GetComponent<ScrollRect>() ?? GameObject.AddComponent<ScrollRect>();

    public RectTransform? Content => ScrollRect.Content;

    public int NumberOfCells => _sizes.Count;

    public IReadOnlyList<RecyclingCell> ActiveCells => _active;

    /// <summary>Data index of the first cell shown, -1 when none.</summary>
    public int StartDataIndex => _active.Count > 0 ? _first : -1;

    public int EndDataIndex => _active.Count > 0 ? _last : -1;

    /// <summary>Cells made so far (active and pooled), for checks that the list recycles.</summary>
    public int CreatedCells { get; private set; }

    public float ViewSize
    {
        get
        {
            var r = ScrollRect.ViewRect.Rect;
            return Direction == ListDirection.Vertical ? r.Height : r.Width;
        }
    }

    /// <summary>Content length: padding, every cell and the spacing between them.</summary>
    public float ContentSize
    {
        get
        {
            float start = Direction == ListDirection.Vertical ? Padding.Top : Padding.Left;
            float end = Direction == ListDirection.Vertical ? Padding.Bottom : Padding.Right;
            int n = _sizes.Count;
            return n == 0 ? start + end : _offsets[n - 1] + _sizes[n - 1] + end;
        }
    }

    /// <summary>How far the list can scroll.</summary>
    public float ScrollSize => MathF.Max(0f, ContentSize - ViewSize);

    public float ScrollPosition
    {
        get
        {
            var content = Content;
            if (content is null)
            {
                return 0f;
            }

            var p = content.AnchoredPosition;
            return Direction == ListDirection.Vertical ? p.Y : -p.X;
        }

        set
        {
            var content = Content;
            if (content is null)
            {
                return;
            }

            float v = Math.Clamp(value, 0f, ScrollSize);
            var p = content.AnchoredPosition;
            content.AnchoredPosition = Direction == ListDirection.Vertical ? new Vector2(p.X, v) : new Vector2(-v, p.Y);
            Refresh();
        }
    }

    /// <summary>A cell of a template: one from the pool when there is one, else a new copy.</summary>
    public RecyclingCell GetCellView(RecyclingCell template)
    {
        if (_pools.TryGetValue(template, out var pool) && pool.Count > 0)
        {
            return pool.Pop();
        }

        var content = Content ?? RectTransform.Of(GameObject);

        // the copy starts inactive, so a new cell is enabled once, when the list shows it
        var original = template.GameObject;
        bool quiet = original.ActiveSelf && !original.ActiveInHierarchy;
        if (quiet)
        {
            original.SetActiveSelfSilently(false);
        }

        RecyclingCell cell;
        try
        {
            cell = Instantiate(template, content.Transform);
        }
        finally
        {
            if (quiet)
            {
                original.SetActiveSelfSilently(true);
            }
        }

        cell.Template = template;
        cell.GameObject.SetActive(false);
        CreatedCells++;
        return cell;
    }

    /// <summary>Reads the data again and shows it from a fraction of the scroll size (0: from the start).</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        RecycleAll();
        _offsets.Clear();
        _sizes.Clear();
        int n = DataSource?.GetNumberOfCells(this) ?? 0;
        float pos = Direction == ListDirection.Vertical ? Padding.Top : Padding.Left;
        for (int i = 0; i < n; i++)
        {
            float size = MathF.Max(0f, DataSource!.GetCellViewSize(this, i));
            _offsets.Add(pos);
            _sizes.Add(size);
            pos += size + (i < n - 1 ? Spacing : 0f);
        }

        _loaded = true;
        PrepareContent();
        var content = Content;
        if (content is not null)
        {
            float v = ScrollSize * Math.Clamp(scrollPositionFactor, 0f, 1f);
            var p = content.AnchoredPosition;
            content.AnchoredPosition = Direction == ListDirection.Vertical ? new Vector2(p.X, v) : new Vector2(-v, p.Y);
        }

        ScrollRect.StopMovement();
        _lastPosition = float.NaN;
        Refresh();
    }

    /// <summary>Scrolls at once so that the cell of a data index starts at a fraction of the view (0: at the start).</summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f)
    {
        if (_sizes.Count == 0)
        {
            return;
        }

        int i = Math.Clamp(dataIndex, 0, _sizes.Count - 1);
        ScrollRect.StopMovement();
        ScrollPosition = _offsets[i] + (_sizes[i] * cellOffset) - (ViewSize * scrollerOffset);
    }

    /// <summary>The data index of the cell at a scroll position (the first cell before the start, the last after the end).</summary>
    public int GetCellViewIndexAtPosition(float position)
    {
        int n = _offsets.Count;
        if (n == 0)
        {
            return -1;
        }

        int lo = 0;
        int hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_offsets[mid] <= position)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>Asks every shown cell to show its data again.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var cell in _active)
        {
            try
            {
                cell.RefreshCellView();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, cell);
            }
        }
    }

    public float GetCellOffset(int dataIndex) => _offsets[dataIndex];

    protected override void OnEnable()
    {
        base.OnEnable();
        _onScrolled ??= OnScrolled;
        ScrollRect.OnValueChanged.AddListener(_onScrolled);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_scrollRect is { IsDestroyed: false } scroll && _onScrolled is not null)
        {
            scroll.OnValueChanged.RemoveListener(_onScrolled);
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_loaded)
        {
            Refresh();
        }
    }

    // the scroll rect may glide after this list's own after-frame hook; follow it in the same frame
    private void OnScrolled(Vector2 position)
    {
        if (_loaded)
        {
            Refresh();
        }
    }

    private void PrepareContent()
    {
        var content = Content;
        if (content is null)
        {
            return;
        }

        float size = ContentSize;
        if (Direction == ListDirection.Vertical)
        {
            var p = content.AnchoredPosition;
            if (content.AnchorMin != new Vector2(0f, 1f) || content.AnchorMax != Vector2.One || content.Pivot != new Vector2(0.5f, 1f))
            {
                content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, p.Y), new Vector2(0f, size));
            }
            else
            {
                content.SizeDelta = new Vector2(0f, size);
            }
        }
        else
        {
            var p = content.AnchoredPosition;
            if (content.AnchorMin != Vector2.Zero || content.AnchorMax != new Vector2(0f, 1f) || content.Pivot != new Vector2(0f, 0.5f))
            {
                content.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(p.X, 0f), new Vector2(size, 0f));
            }
            else
            {
                content.SizeDelta = new Vector2(size, 0f);
            }
        }
    }

    /// <summary>Shows exactly the cells that overlap the view.</summary>
    private void Refresh()
    {
        float position = ScrollPosition;
        int n = _sizes.Count;
        int first = -1;
        int last = -2;
        if (n > 0)
        {
            float view = ViewSize;
            first = GetCellViewIndexAtPosition(position);
            if (_offsets[first] + _sizes[first] <= position && first < n - 1)
            {
                first++;
            }

            last = GetCellViewIndexAtPosition(position + view);
            if (last > first && _offsets[last] >= position + view)
            {
                last--;
            }
        }

        if (first != _first || last != _last)
        {
            // give back the cells that left the view, then fill the ones that entered it
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                var cell = _active[i];
                if (cell.DataIndex < first || cell.DataIndex > last)
                {
                    _active.RemoveAt(i);
                    Recycle(cell);
                }
            }

            for (int d = first; d <= last && d >= 0; d++)
            {
                if (d >= _first && d <= _last && _first >= 0)
                {
                    continue;
                }

                Show(d);
            }

            _active.Sort(static (a, b) => a.DataIndex.CompareTo(b.DataIndex));
            _first = first;
            _last = last;
        }

        if (position != _lastPosition)
        {
            bool notify = !float.IsNaN(_lastPosition);
            _lastPosition = position;
            if (notify && ScrollerScrolled is { } scrolled)
            {
                try
                {
                    scrolled(this, ScrollRect.NormalizedPosition, position);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
    }

    private void Show(int dataIndex)
    {
        var source = DataSource;
        if (source is null)
        {
            return;
        }

        RecyclingCell cell;
        try
        {
            cell = source.GetCellView(this, dataIndex, dataIndex);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
            return;
        }

        if (cell is null)
        {
            return;
        }

        cell.DataIndex = dataIndex;
        cell.CellIndex = dataIndex;
        cell.Active = true;
        var rect = cell.RectTransform;
        var content = Content;
        if (content is not null && !ReferenceEquals(cell.Transform.Parent, content.Transform))
        {
            cell.Transform.SetParent(content.Transform, worldPositionStays: false);
        }

        float offset = _offsets[dataIndex];
        float size = _sizes[dataIndex];
        if (Direction == ListDirection.Vertical)
        {
            rect.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2((Padding.Left - Padding.Right) * 0.5f, -offset), new Vector2(-Padding.Horizontal, size));
        }
        else
        {
            rect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(offset, (Padding.Bottom - Padding.Top) * 0.5f), new Vector2(size, -Padding.Vertical));
        }

        _active.Add(cell);
        if (!cell.GameObject.ActiveSelf)
        {
            cell.GameObject.SetActive(true);
        }
    }

    private void Recycle(RecyclingCell cell)
    {
        cell.Active = false;
        if (cell.IsDestroyed)
        {
            return;
        }

        cell.GameObject.SetActive(false);
        var key = cell.Template ?? cell;
        if (!_pools.TryGetValue(key, out var pool))
        {
            pool = new Stack<RecyclingCell>();
            _pools[key] = pool;
        }

        pool.Push(cell);
    }

    private void RecycleAll()
    {
        foreach (var cell in _active)
        {
            Recycle(cell);
        }

        _active.Clear();
        _first = -1;
        _last = -2;
    }
}
