using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The view of the daily or the weekly list (not a popup window): the milestone bar, the countdown to the list's
/// renewal and a scrolling list of its six missions. While it is shown it renews the list it shows when that
/// list's schedule has run out: the only place the daily and weekly lists are renewed.
/// </summary>
public class PopupDailyMission : Behaviour, IRecyclingListSource
{
    public const float CellSize = 107f;

    public List<MissionData> _data = new();
    public RecyclingList? scroller;
    public MissionCell? cellTemplate;
    public ItemValueProgressBar? progressBar;
    public Label? txtRemainTime;
    public BaseMissionManager? baseMissionManager;
    public ScheduleTask? scheduleTask;

    /// <summary>The items the last renewal paid for the ended period.</summary>
    public List<ItemValue> lastRenewalPaid = new();

    /// <summary>The missions in the order shown: achieved first, then running, then claimed.</summary>
    public static List<MissionData> Sorted(BaseMissionManager? manager) =>
        (manager?.missionDataManager?.activeMissionDatas ?? new List<MissionData>()).OrderBy(m => (int)m.state).ToList();

    public void SetData(BaseMissionManager? manager)
    {
        if (baseMissionManager is { } old && old && old != manager)
        {
            old.OnClaimEvent -= RefreshUI;
            old.OnResetEvent -= RefreshUI;
        }

        baseMissionManager = manager;
        if (manager is not null)
        {
            manager.OnClaimEvent -= RefreshUI;
            manager.OnClaimEvent += RefreshUI;
            manager.OnResetEvent -= RefreshUI;
            manager.OnResetEvent += RefreshUI;
        }

        if (scroller is not null)
        {
            scroller.DataSource = this;
        }

        var schedule = manager?.missionSettingObject?.scheduleID ?? ScheduleID.None;
        scheduleTask = TimeSchedule.HasInstance ? TimeSchedule.Instance.GetScheduleTask(schedule) : null;
        RefreshUI();
    }

    public void RefreshUI()
    {
        progressBar?.SetData(baseMissionManager);
        LoadData();
    }

    public void LoadData()
    {
        _data = Sorted(baseMissionManager);
        scroller?.ReloadData();
    }

    public int GetNumberOfCells(RecyclingList list) => _data.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) => CellSize;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (MissionCell)list.GetCellView(cellTemplate!);
        cell.Name = "Cell " + dataIndex.ToString(CultureInfo.InvariantCulture);
        cell.SetData(baseMissionManager, _data[dataIndex]);
        return cell;
    }

    protected override void Update()
    {
        base.Update();
        if (scheduleTask is not { } task)
        {
            return;
        }

        if (task.IsFinished() && baseMissionManager is { } manager && manager)
        {
            lastRenewalPaid = MissionRewards.Renew(manager);
            task.Start();
        }

        if (txtRemainTime is not null)
        {
            txtRemainTime.Text = "Refreshed after " + TimeSchedule.GetStringTime(task.remainSeconds);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (baseMissionManager is { } m && m)
        {
            m.OnClaimEvent -= RefreshUI;
            m.OnResetEvent -= RefreshUI;
        }
    }
}
