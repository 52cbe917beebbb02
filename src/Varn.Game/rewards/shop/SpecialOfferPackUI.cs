/*
 * Binds a recycled row to one pack and keeps it current. SetData fills the row and looks up the
 * pack's schedule; a tap then goes through OnAds to a video and, if that succeeds, to OnClaim.
 * Update watches the schedule and starts a new period when it ends. The count of takes lives in
 * the preference store, not in the row, so rows of one tab see each other's resets, and
 * CheckActive must run after each change to redraw from it.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One row of the special offers: the pack's name and ribbon, its items, the video button, and either the time
/// left in its period or how often it was taken of its limit. A pack taken up to its limit fades and takes no
/// taps until its period starts again.
/// </summary>
public class SpecialOfferPackUI : RecyclingCell
{
    public Transform? contentTransform;
    public Label? txtName;
    public Label? txtSaleTitle;
    public GameObject? objSaleTitle;
    public List<ItemValueCell> itemValueCells = new();
    public Button? btnAds;
    public Label? txtRemainTime;
    public Label? txtLimit;
    public CanvasGroup? canvasGroup;
    public SpecialOfferGroup? group;
    public SpecialOfferPackSetting? packSetting;
    /// <summary>
    /// Null when the pack has no schedule or none was found; Update then returns early, so this row
    /// starts no new period.
    /// </summary>
    public ScheduleTask? scheduleTask;
    /// <summary>
    /// Makes Update watch the schedule, even where the row shows no time of its own (showRemainTime
    /// false).
    /// </summary>
    public bool enableCoolDownTime;
    public bool showRemainTime;
    /// <summary>
    /// The state last drawn by CheckActive; Update compares it with the pack's live state to notice
    /// a change made elsewhere.
    /// </summary>
    public bool isActive = true;
    public bool isSettingData;

    /// <summary>
    /// Set from an accepted tap until the video's callback, so that further taps cannot ask for a
    /// second video.
    /// </summary>
    private bool _waitingForVideo;

    public void SetData(SpecialOfferGroup group, SpecialOfferPackSetting pack)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(pack);
        // back to its resting place in the row, whatever moved it
        if (contentTransform is not null)
        {
            RectTransform.Of(contentTransform.GameObject).AnchoredPosition = Vector2.Zero;
        }

        isSettingData = true;
        enableCoolDownTime = false;
        showRemainTime = false;
        this.group = group;
        packSetting = pack;
        scheduleTask = null;
        if (txtName is not null)
        {
            txtName.Text = pack.name;
        }

        if (txtSaleTitle is not null)
        {
            txtSaleTitle.Text = pack.saleTitle;
        }

        objSaleTitle?.SetActive(!string.IsNullOrEmpty(pack.saleTitle));

        // Items beyond the last cell are only left undrawn: OnClaim still hands over the whole
        // list.
        if (itemValueCells.Count < pack.itemValues.Count)
        {
            Log.Error("itemValueCards.Count < packSetting.itemValues.Count");
        }

        for (int i = 0; i < itemValueCells.Count; i++)
        {
            bool shown = i < pack.itemValues.Count;
            itemValueCells[i].GameObject.SetActive(shown);
            if (shown)
            {
                itemValueCells[i].SetData(pack.itemValues[i]);
            }
        }

        if (btnAds is not null)
        {
            // A row given another pack would otherwise keep its earlier listener and run OnAds
            // twice per tap.
            btnAds.OnClick.RemoveAllListeners();
            btnAds.OnClick.AddListener(OnAds);
            btnAds.GameObject.SetActive(pack.itemPrice == ItemID.Ads);
        }

        if (pack.scheduleID == ScheduleID.None)
        {
            txtRemainTime?.GameObject.SetActive(false);
        }
        else
        {
            scheduleTask = TimeSchedule.Instance?.GetScheduleTask(pack.scheduleID);
            enableCoolDownTime = true;
            // In a tab with its own schedule the row hides its time, which leaves room for the
            // limit label.
            bool own = group.groupScheduleID == ScheduleID.None;
            txtRemainTime?.GameObject.SetActive(own);
            showRemainTime = own;
            if (own)
            {
                ShowRemainTime();
            }
        }

        // Must follow the choice above, because CheckActive hides the limit while the time label
        // is active.
        CheckActive();
        isSettingData = false;
    }

    /// <summary>Active while takes remain: fully shown and tappable; otherwise faded, and taps pass it by.</summary>
    public void CheckActive()
    {
        if (packSetting is not { } pack)
        {
            return;
        }

        // With a limit of 3, two takes read "Limit: 2/3" and stay active; the third makes 3 < 3
        // false and the row fades.
        isActive = pack.isActive;
        if (txtLimit is not null)
        {
            bool hide = pack.limit == -1 || (txtRemainTime is { } remain && remain.GameObject.ActiveSelf);
            txtLimit.GameObject.SetActive(!hide);
            if (!hide)
            {
                txtLimit.Text = "Limit: " + pack.buyCount.ToString(CultureInfo.InvariantCulture) + "/" + pack.limit.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = isActive ? 1f : 0.5f;
            canvasGroup.BlocksRaycasts = isActive;
            canvasGroup.Interactable = isActive;
        }
    }

    public void OnAds()
    {
        Feedback.Sound("BtnClick");
        if (_waitingForVideo || packSetting is not { } pack || !pack.isActive)
        {
            return;
        }

        // Set before the call, so that a callback run at once still leaves it cleared.
        _waitingForVideo = true;
        ShopPurchase.WatchVideo(nameof(PopupSpecialOffers), ok =>
        {
            _waitingForVideo = false;
            if (ok)
            {
                OnClaim();
            }
        });
    }

    /// <summary>Credits the pack's items and counts the take in one step, then presents them.</summary>
    public void OnClaim()
    {
        // Checked again, since the count may have changed while the video played.
        if (packSetting is not { } pack || !pack.isActive)
        {
            return;
        }

        FxClaimItemManager.Ensure().OnShowList(pack.itemValues, nameof(PopupSpecialOffers), null, true, null, 0f, ItemID.None);
        pack.buyCount += 1;
        CheckActive();
    }

    protected override void Update()
    {
        base.Update();
        if (isSettingData || !enableCoolDownTime || scheduleTask is not { } task || packSetting is not { } pack)
        {
            return;
        }

        if (task.IsFinished())
        {
            if (group is { } g && g.groupScheduleID != ScheduleID.None)
            {
                // Restarts the tab's schedule and zeroes every pack in it, not just this row's.
                g.Reset();
            }
            else
            {
                task.Start();
                pack.Reset();
            }

            CheckActive();
        }
        else if (isActive != pack.isActive)
        {
            // another row of the same tab started the new period
            CheckActive();
        }

        if (showRemainTime)
        {
            ShowRemainTime();
        }
    }

    private void ShowRemainTime()
    {
        if (txtRemainTime is not null && scheduleTask is { } task)
        {
            txtRemainTime.Text = "End in: " + TimeSchedule.GetStringTime(task.remainSeconds);
        }
    }
}
