/*
 * Presents special offer packs under three tabs in one recycling list. OnShow binds the buttons
 * and loads the hot deals; a tab click passes through Tab and OnButtonClick to LoadData, which
 * selects the group, its timer and the tab looks, fills _data and reloads the list. The list then
 * calls back for cells, which read both groupSetting and _data, so these two must change together.
 * Update rewrites the countdown of the group on display.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The special offers: packs under three tabs (hot deals, daily, weekly), each taken for a video and granted
/// through the reward presentation. Packs may be limited per period; a tab with a period of its own shows when it
/// starts again.
/// </summary>
public class PopupSpecialOffers : Popup, IRecyclingListSource
{
    public const float CellSize = 200f;

    public Button? btnClose;
    public Button? btnHotDeal;
    public Button? btnDaily;
    public Button? btnWeekly;
    public Image? imgHotDeal;
    public Image? imgDaily;
    public Image? imgWeekly;
    public Sprite? normalButton;
    public Sprite? activeButton;
    public Label? txtGroupTimer;

    /// <summary>The timer's backing and clock, shown and hidden with it.</summary>
    public GameObject? timerBacking;
    public RecyclingList? scroller;
    public SpecialOfferPackUI? cellViewPrefab;
    public SpecialOfferData? offerData;
    public SpecialOfferGroup? groupSetting;
    /// <summary>
    /// Null while the tab has no schedule of its own, which keeps ShowGroupTimer from writing.
    /// </summary>
    public ScheduleTask? groupScheduleTask;

    private List<SpecialOfferPackSetting> _data = new();
    /// <summary>
    /// Set once a load has found its group. While it is false, OnButtonClick loads even the tab
    /// already chosen, so a tab whose group was not found can be tried again.
    /// </summary>
    private bool _loaded;

    /// <summary>The packs on display, with their coins set for the player's progress.</summary>
    public List<SpecialOfferPackSetting> data => _data;

    /// <summary>The coins of a video offer: 6500 more every 30 levels from 4000.</summary>
    public static int CoinsByLevel(int highestLevel) => (highestLevel / 30 * 6500) + 4000;

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(FirebaseManager.ELocation.PopupSpecialOffers);
        // Keeps offer data that was assigned before the popup shows.
        offerData ??= SpecialOfferData.Instance;
        // BuildTemplate sets only the buttons, so the images whose sprites mark the active tab are
        // looked up on them here.
        imgHotDeal ??= btnHotDeal?.GetComponent<Image>();
        imgDaily ??= btnDaily?.GetComponent<Image>();
        imgWeekly ??= btnWeekly?.GetComponent<Image>();
        Bind(btnClose, () =>
        {
            Feedback.Sound("BtnClose");
            Feedback.Press(FirebaseManager.ELocation.PopupSpecialOffers, FirebaseManager.BtnID.Close);
            Close();
        });
        Bind(btnHotDeal, () => Tab(SpecialOfferGroupType.HotDeal, FirebaseManager.BtnID.HotDeal));
        Bind(btnDaily, () => Tab(SpecialOfferGroupType.Daily, FirebaseManager.BtnID.Daily));
        Bind(btnWeekly, () => Tab(SpecialOfferGroupType.Weekly, FirebaseManager.BtnID.Weekly));
        if (scroller is not null)
        {
            scroller.DataSource = this;
        }

        _loaded = false;
        // Each showing starts on the hot deals, whatever tab was open before. Calling LoadData
        // directly avoids the check for the tab already on display.
        LoadData(SpecialOfferGroupType.HotDeal);
    }

    /// <summary>Shows a tab, unless it is the one on display.</summary>
    public void OnButtonClick(SpecialOfferGroupType type)
    {
        if (_loaded && groupSetting?.groupType == type)
        {
            return;
        }

        LoadData(type);
    }

    public void LoadData(SpecialOfferGroupType type)
    {
        // Without offer data or a matching group this is null; the timer is then hidden and the
        // list comes out empty.
        groupSetting = offerData?.specialOfferGroups.FirstOrDefault(g => g.groupType == type);
        // Cleared first, so that a tab without a schedule does not keep the previous tab's task.
        groupScheduleTask = null;
        if (groupSetting is null || groupSetting.groupScheduleID == ScheduleID.None)
        {
            ShowTimer(false);
        }
        else
        {
            ShowTimer(true);
            groupScheduleTask = TimeSchedule.Instance?.GetScheduleTask(groupSetting.groupScheduleID);
            // Written at once, so the label does not show the previous tab's time until the next
            // Update.
            ShowGroupTimer();
        }

        SetLook(imgHotDeal, type == SpecialOfferGroupType.HotDeal);
        SetLook(imgDaily, type == SpecialOfferGroupType.Daily);
        SetLook(imgWeekly, type == SpecialOfferGroupType.Weekly);

        int highest = UserData.HasInstance ? UserData.Instance.levelDataManager.highestLevel : 0;
        _data = new List<SpecialOfferPackSetting>();
        foreach (var authored in groupSetting?.packs ?? new List<SpecialOfferPackSetting>())
        {
            // The coin amount below is set for this player, while the authored pack is read again
            // at the next load, so the change is made on what Copy returns.
            var pack = authored.Copy();
            // Only packs priced in videos are adjusted, and only their first coin entry. At
            // highest level 65, 65 / 30 is 2 in whole numbers, so the coins become 2 * 6500 + 4000
            // = 17000.
            if (pack.itemPrice == ItemID.Ads && pack.itemValues.Find(v => v.item == ItemID.Coin) is { } coins)
            {
                coins.value = CoinsByLevel(highest);
            }

            _data.Add(pack);
        }

        _loaded = groupSetting is not null;
        // Comes last because the list asks for counts and cells from the new _data and
        // groupSetting.
        scroller?.ReloadData();
    }

    public int GetNumberOfCells(RecyclingList list) => _data.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) => CellSize;

    public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (SpecialOfferPackUI)list.GetCellView(cellViewPrefab!);
        cell.GameObject.Name = "Cell " + dataIndex.ToString(CultureInfo.InvariantCulture);
        // A cell exists only for an entry in _data, and LoadData adds entries only from a group it
        // found, so groupSetting is not null here.
        cell.SetData(groupSetting!, _data[dataIndex]);
        return cell;
    }

    protected override void Update()
    {
        base.Update();
        ShowGroupTimer();
    }

    private void ShowGroupTimer()
    {
        if (groupSetting is { groupScheduleID: not ScheduleID.None } && groupScheduleTask is { } task && txtGroupTimer is not null)
        {
            txtGroupTimer.Text = "Refresh after " + TimeSchedule.GetStringTime(task.remainSeconds);
        }
    }

    private void ShowTimer(bool shown)
    {
        // The label and its backing are separate children of the body, so hiding one does not hide
        // the other.
        txtGroupTimer?.GameObject.SetActive(shown);
        timerBacking?.SetActive(shown);
    }

    private void Tab(SpecialOfferGroupType type, FirebaseManager.BtnID button)
    {
        Feedback.Sound("BtnClick");
        Feedback.Press(FirebaseManager.ELocation.PopupSpecialOffers, button);
        // The sound and the report above come with every click, even when the tab is already open
        // and nothing is reloaded.
        OnButtonClick(type);
    }

    private void SetLook(Image? image, bool active)
    {
        if (image is not null)
        {
            image.Sprite = active ? activeButton : normalButton;
        }
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        // OnShow binds anew at each showing; without the clearing, a button would run its action
        // once for every time the popup was shown.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupSpecialOffers), go =>
    {
        var parts = PopupLayout.Frame(go, "Special Offers", UiSymbols.Star(), new Vector2(980f, 600f));
        var popup = go.AddComponent<PopupSpecialOffers>();
        popup.popupID = PopupID.PopupSpecialOffers;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        popup.normalButton = UiKit.ButtonFace(Palette.Slate);
        popup.activeButton = UiKit.ButtonFace(Palette.Gold);
        var body = parts.Body;

        var tabs = RectTransform.Create("Tabs", body.Transform);
        tabs.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -12f), new Vector2(560f, 48f));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        // The row only places the buttons and leaves them their own width. Three tabs of 170 with
        // two gaps of 12 take 534 of the 560 available.
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = false;
        Button TabButton(string text)
        {
            // Created without an action, since OnShow binds the clicks.
            var button = UiKit.TextButton(tabs, text, Palette.Slate, null);
            button.RectTransform.SizeDelta = new Vector2(170f, 48f);
            return button;
        }

        popup.btnHotDeal = TabButton("Hot Deals");
        popup.btnDaily = TabButton("Daily");
        popup.btnWeekly = TabButton("Weekly");

        var timer = UiKit.Picture(body, "Timer", UiKit.Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.6f));
        UiKit.Place(timer.RectTransform, Vector2.One, new Vector2(-28f, -16f), new Vector2(300f, 40f));
        var clock = UiKit.Picture(timer.RectTransform, "Clock", RewardKit.ClockSymbol(), Palette.Gold);
        UiKit.Place(clock.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(24f, 24f));
        popup.timerBacking = timer.GameObject;
        popup.txtGroupTimer = UiKit.Text(body, "Refresh after 00:00:00", 16f, Palette.Ink, bold: true);
        // Shares the top right corner of the 300 wide backing but is only 256 wide, which leaves
        // 44 on the left for the clock, whose right edge is at 36.
        UiKit.Place(popup.txtGroupTimer.RectTransform, Vector2.One, new Vector2(-28f, -16f), new Vector2(256f, 40f));

        var view = UiKit.Picture(body, "List", UiKit.Flat(), new Color(0f, 0f, 0f, 0.14f));
        view.RaycastTarget = true;
        // The inset of 74 keeps the list clear of the tabs, which end 60 below the top of the
        // body.
        view.RectTransform.Stretch(20f, 20f, 74f, 20f);
        var list = UiKit.ScrollList(view, 12f, new RectOffset(10f, 10f, 10f, 10f));
        popup.scroller = list;
        popup.cellViewPrefab = SpecialOfferCellLayout.BuildTemplate();
    });
}
