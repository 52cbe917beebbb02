/*
 * Shows one day of the login reward as a recycled row and lets the player claim it. SetData binds
 * an entry and fills the fixed parts, then RefreshUI derives the button, tick, countdown and face
 * from the entry's state, which is worked out afresh from DailyRewardManager on each read. A claim
 * raises the manager's OnClaimReward, and enabled rows subscribed to it redraw themselves. The end
 * of the wait raises no such event, so Update polls for it on the current day's row. OnClaim
 * leaves its items in finalItems and chestID for OnAds to use later.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One day of the login reward's list: its number, its items, and by its state nothing (a later day), the wait
/// (the current day), the claim button (claimable) or a tick (claimed).
/// </summary>
public class DailyRewardCellView : RecyclingCell
{
    public const string Location = "DailyReward";
    public const float Height = 130f;

    public Label? txtDay;
    public Button? btnClaim;
    public GameObject? objTick;
    public List<ItemValueCell> itemValueCells = new();
    public Label? txtCountDownTime;
    public DailyRewardData? data;
    /// <summary>
    /// Set by RefreshUI; keeps Update from writing the countdown on other days' rows.
    /// </summary>
    public bool isCurrentDay;
    public bool isInit;
    public List<ItemValue> finalItems = new();
    public ItemID chestID = ItemID.None;

    /// <summary>The row's face, lit for the current day and dimmed once claimed.</summary>
    public Image? background;

    /// <summary>
    /// The instance subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// one even if the singleton is gone by then.
    /// </summary>
    private DailyRewardManager? _manager;

    private static DailyRewardManager? Manager => DailyRewardManager.HasInstance ? DailyRewardManager.Instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        _manager = Manager;
        if (_manager is not null)
        {
            // Removing first leaves a single subscription however often the row is enabled.
            _manager.OnClaimReward -= RefreshUI;
            _manager.OnClaimReward += RefreshUI;
        }

        if (btnClaim is not null)
        {
            btnClaim.OnClick.RemoveListener(OnClaim);
            btnClaim.OnClick.AddListener(OnClaim);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_manager is not null)
        {
            _manager.OnClaimReward -= RefreshUI;
        }

        btnClaim?.OnClick.RemoveAllListeners();
        // Stops Update until SetData binds the row again.
        isInit = false;
    }

    public void SetData(DailyRewardData entry)
    {
        data = entry;
        if (txtDay is not null)
        {
            // Counts within the week from 1: day index 9 gives 9 % 7 + 1 = 3.
            txtDay.Text = "Day\n" + ((entry.day % DailyRewardManager.DaysPerWeek) + 1).ToString(CultureInfo.InvariantCulture);
        }

        for (int i = 0; i < itemValueCells.Count; i++)
        {
            // Cells without an item are hidden; items beyond the last cell are not shown here,
            // though OnClaim still passes the whole list on.
            bool shown = entry.itemValues.Count > i;
            itemValueCells[i].GameObject.SetActive(shown);
            if (shown)
            {
                itemValueCells[i].SetData(entry.itemValues[i]);
                if (itemValueCells[i].GetComponent<Image>() is { } face)
                {
                    face.Sprite = DailyRewardLayout.CellFace(DailyRewardLayout.HueOf(entry.itemValues[i].item));
                }
            }
        }

        RefreshUI();
        isInit = true;
    }

    public override void RefreshCellView()
    {
        if (data is not null)
        {
            SetData(data);
        }
    }

    public void RefreshUI()
    {
        if (data is null)
        {
            return;
        }

        // Without a manager the current day counts as 0, as it does in DailyRewardData.state.
        isCurrentDay = data.day == (Manager?.Day ?? 0);
        var state = data.state;
        btnClaim?.GameObject.SetActive(state == DailyRewardState.Achieved);
        if (btnClaim is not null)
        {
            btnClaim.Interactable = true;
        }

        objTick?.SetActive(state == DailyRewardState.Claimed);
        txtCountDownTime?.GameObject.SetActive(state == DailyRewardState.CountDown);
        if (background is not null)
        {
            background.Sprite = DailyRewardLayout.RowFace(state);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!isInit || !isCurrentDay || Manager is not { } manager)
        {
            return;
        }

        if (txtCountDownTime is not null)
        {
            txtCountDownTime.Text = manager.GetRemainTime();
        }

        // A hidden button after the wait has finished means the row still shows the countdown.
        // RefreshUI then shows the button, which makes this test false on the following frames.
        if (manager.scheduleTask is { } task && task.IsFinished() && btnClaim is not null && !btnClaim.GameObject.ActiveSelf)
        {
            RefreshUI();
        }
    }

    /// <summary>Credits the day's items (chests opened into their contents) and claims the day in one step, then shows them.</summary>
    public void OnClaim()
    {
        if (data is null || Manager is not { } manager || data.day != manager.Day || data.state != DailyRewardState.Achieved)
        {
            return;
        }

        // Hidden at once, ahead of the redraw that ClaimReward triggers.
        btnClaim?.GameObject.SetActive(false);
        chestID = ItemID.None;
        finalItems = RewardFlyIn.ConvertChest(data.itemValues, out chestID);
        RewardFlyIn.ShowList(finalItems, Location, OnAds, 0f, chestID);
        // Comes last because it advances Day and redraws the rows, after which this entry is no
        // longer Achieved.
        manager.ClaimReward();
    }

    /// <summary>The doubling on the presentation, for a video: the bonus of one of the claimed items.</summary>
    public void OnAds()
    {
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.buttonPress(Location, FirebaseManager.BtnID.Video);
        }

        // Copied so that the video's callback uses this claim's items even if finalItems is
        // replaced before it runs.
        var items = finalItems.ToList();
        var chest = chestID;
        if (!AdsManager.HasInstance)
        {
            RewardFlyIn.ShowAdsNotAvailable();
            return;
        }

        AdsManager.Instance.ShowRewardBasedVideo(Location, success =>
        {
            if (!success || items.Count == 0)
            {
                RewardFlyIn.ShowAdsNotAvailable();
                return;
            }

            // The bonus is worked out from one item picked at random, not from the whole list.
            RewardFlyIn.ShowBonus(Formula.GetBonusValue(Pellik.GameCore.Utils.GetRandom(items)!), Location, chest);
        });
    }
}
