/*
 * Feeds a recycling list with the active missions of one manager, ordered by
 * PopupDailyMission.Sorted. SetData binds the manager and loads at once; after that the manager's
 * reset event reloads through RefreshUI, until another manager is set or the view is destroyed.
 * The list calls back for count, size and cells, which index the snapshot in _data, so LoadData
 * replaces the snapshot before it reloads the list.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The view of the achievements: a scrolling list of the six active ones, achieved first.</summary>
public class PopupAchievement : Behaviour, IRecyclingListSource
{
    public List<MissionData> _data = new();
    public RecyclingList? scroller;
    public AchievementCell? cellTemplate;
    public BaseMissionManager? baseMissionManager;

    public void SetData(BaseMissionManager? manager)
    {
        if (baseMissionManager is { } old && old && old != manager)
        {
            old.OnResetEvent -= RefreshUI;
        }

        baseMissionManager = manager;
        if (manager is not null)
        {
            // Removing first keeps a single subscription when the same manager is set twice, a
            // case the block above passes over.
            manager.OnResetEvent -= RefreshUI;
            manager.OnResetEvent += RefreshUI;
        }

        if (scroller is not null)
        {
            scroller.DataSource = this;
        }

        LoadData();
    }

    public void RefreshUI() => LoadData();

    public void LoadData()
    {
        _data = PopupDailyMission.Sorted(baseMissionManager);
        scroller?.ReloadData();
    }

    public int GetNumberOfCells(RecyclingList list) => _data.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) => PopupDailyMission.CellSize;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (AchievementCell)list.GetCellView(cellTemplate!);
        cell.Name = "Cell " + dataIndex.ToString(CultureInfo.InvariantCulture);
        cell.SetData(baseMissionManager, _data[dataIndex]);
        return cell;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (baseMissionManager is { } m && m)
        {
            m.OnResetEvent -= RefreshUI;
        }
    }
}
