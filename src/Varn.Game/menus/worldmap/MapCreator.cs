using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The world-map tab's list of maps: one cell per reached map, the highest first, each a screenful high. It
/// opens on the map of the playing level and tells the star chest which map is in view as it scrolls.
/// </summary>
public class MapCreator : Singleton<MapCreator>, IRecyclingListSource
{
    /// <summary>The template of map i at index i.</summary>
    public List<Map> mapTemplates = new();

    /// <summary>The shown maps: the templates of map 0 up to the highest reached map.</summary>
    public List<Map> _data = new();

    public RecyclingList? scroller;

    /// <summary>The list's cell.</summary>
    public MapView? cellTemplate;

    /// <summary>The height of one cell: the scroller's own height.</summary>
    public float cellSize;

    private Action<RecyclingList, Vector2, float>? _scrolled;

    private static int HighestMap => MapDataManager.HasInstance ? MapDataManager.Instance.highestMap : 0;

    private static int PlayingMap => MapDataManager.HasInstance ? MapDataManager.Instance.playingMap : 0;

    protected override void Start()
    {
        base.Start();
        if (scroller is null)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        cellSize = ScrollerHeight;
        _scrolled ??= ScrollerScrolled;
        scroller.ScrollerScrolled = _scrolled;
        scroller.DataSource = this;
        LoadData();
        scroller.JumpToDataIndex(DataIndexOf(PlayingMap));
    }

    /// <summary>Shows map 0 up to and including the highest reached map again.</summary>
    public void LoadData()
    {
        _data.Clear();
        int highest = HighestMap;
        for (int i = 0; i <= highest && i < mapTemplates.Count; i++)
        {
            _data.Add(mapTemplates[i]);
        }

        scroller?.ReloadData();
    }

    /// <summary>The data index of a map's cell: the highest map is at the top.</summary>
    public int DataIndexOf(int mapId) => Math.Clamp(HighestMap - mapId, 0, Math.Max(0, _data.Count - 1));

    public int GetNumberOfCells(RecyclingList list) => _data.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) => cellSize;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        int mapId = _data.Count - 1 - dataIndex;
        var view = (MapView)list.GetCellView(cellTemplate!);
        view.GameObject.Name = "Map " + mapId.ToString(CultureInfo.InvariantCulture);
        view.SetData(_data[mapId], mapId);
        return view;
    }

    public void ScrollerScrolled(RecyclingList list, Vector2 normalized, float position)
    {
        int inView = HighestMap - list.GetCellViewIndexAtPosition(position);
        if (StarChest.HasInstance)
        {
            StarChest.Instance.SetMap(inView);
        }
    }

    /// <summary>The map cell shown for a map, when it is in view.</summary>
    public MapView? ViewOf(int mapId)
    {
        if (scroller is null)
        {
            return null;
        }

        foreach (var cell in scroller.ActiveCells)
        {
            if (cell is MapView view && view.map is { } m && m && m.mapID == mapId)
            {
                return view;
            }
        }

        return null;
    }

    /// <summary>A window that changed size changes the cells' height: the list is laid out again on the same map.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (scroller is null || _data.Count == 0)
        {
            return;
        }

        float height = ScrollerHeight;
        if (height > 0f && MathF.Abs(height - cellSize) > 0.5f)
        {
            float at = cellSize > 0f ? scroller.ScrollPosition / cellSize : 0f;
            cellSize = height;
            scroller.ReloadData();
            scroller.ScrollPosition = at * cellSize;
        }
    }

    private float ScrollerHeight => scroller is null ? 0f : scroller.ScrollRect.ViewRect.Rect.Height;
}
