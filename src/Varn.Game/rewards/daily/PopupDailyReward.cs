/*
 * Shows the daily rewards of the current week in a recycling list and keeps them in step with
 * claims. OnShow makes the popup the list's data source, loads the rewards, wires the close
 * button, subscribes to the manager's claim event and then scrolls to the current day. The list
 * calls back for the cell count, height and views, which rest on _data, so LoadData replaces _data
 * before it asks for a reload. OnDisable ends the subscription.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The login reward's popup: the seven days of the current week in a scrolling list, scrolled to the current day.</summary>
public class PopupDailyReward : Popup, IRecyclingListSource
{
    public RecyclingList? scroller;
    public DailyRewardCellView? cellTemplate;
    public List<DailyRewardData> _data = new();
    public Button? btnClose;

    /// <summary>The week's place in the cycle, above the list.</summary>
    public Label? txtWeek;

    /// <summary>
    /// The manager this popup subscribed to. OnDisable unsubscribes from this same object, whatever
    /// the Manager property returns by then.
    /// </summary>
    private DailyRewardManager? _manager;

    private static DailyRewardManager? Manager => DailyRewardManager.HasInstance ? DailyRewardManager.Instance : null;

    public override void OnShow()
    {
        base.OnShow();
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.menuShowUp(DailyRewardCellView.Location);
        }

        if (scroller is not null)
        {
            scroller.DataSource = this;
        }

        LoadData();
        if (btnClose is not null)
        {
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                if (FirebaseManager.HasInstance)
                {
                    FirebaseManager.Instance.buttonPress(DailyRewardCellView.Location, FirebaseManager.BtnID.Close);
                }

                Close();
            });
        }

        _manager = Manager;
        if (_manager is not null)
        {
            // Removing a handler that isn't there does nothing, so this pair leaves one
            // subscription even if OnShow runs twice without OnDisable between.
            _manager.OnClaimReward -= OnClaim;
            _manager.OnClaimReward += OnClaim;
        }

        // The list holds the seven days of the week: the current day's place in it.
        scroller?.JumpToDataIndex((_manager?.Day ?? 0) % DailyRewardManager.DaysPerWeek);
    }

    protected override void OnDisable()
    {
        if (_manager is not null)
        {
            _manager.OnClaimReward -= OnClaim;
            _manager = null;
        }

        base.OnDisable();
    }

    public void LoadData()
    {
        // With no manager the list is empty rather than null, so GetNumberOfCells can return 0.
        _data = Manager?.GetRewardDatas() ?? new List<DailyRewardData>();
        ShowWeek();
        scroller?.ReloadData();
    }

    private void ShowWeek()
    {
        if (txtWeek is not null && Manager is { } manager && manager.datas.Count > 0)
        {
            // Integer division, with seven days to a week: 28 entries make 4 weeks, and Day 9
            // gives 9 / 7 + 1, "Week 2 of 4". With 7 entries, Day 2 shows "Day 3 of 7".
            int weeks = manager.datas.Count / DailyRewardManager.DaysPerWeek;
            txtWeek.Text = weeks > 1
                ? "Week " + ((manager.Day / DailyRewardManager.DaysPerWeek) + 1).ToString(CultureInfo.InvariantCulture) + " of " + weeks.ToString(CultureInfo.InvariantCulture)
                : "Day " + ((manager.Day % DailyRewardManager.DaysPerWeek) + 1).ToString(CultureInfo.InvariantCulture) + " of " + DailyRewardManager.DaysPerWeek.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>After each claim: a claim that starts a new week (or the cycle again) shows that week.</summary>
    public void OnClaim()
    {
        // Day 7 or 14 leaves 0 and reloads the list; Day 8 leaves 1 and refreshes just the label.
        if (Manager is { } manager && manager.Day % DailyRewardManager.DaysPerWeek == 0)
        {
            LoadData();
        }
        else
        {
            ShowWeek();
        }
    }

    public static GameObject BuildTemplate() => DailyRewardLayout.BuildPopup();

    public int GetNumberOfCells(RecyclingList list) => _data.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) => DailyRewardCellView.Height;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        // The list may hand back a cell that showed another day, so name and data are set on each
        // call.
        var cell = (DailyRewardCellView)list.GetCellView(cellTemplate!);
        cell.Name = "Cell " + dataIndex.ToString(CultureInfo.InvariantCulture);
        cell.SetData(_data[dataIndex]);
        return cell;
    }
}
