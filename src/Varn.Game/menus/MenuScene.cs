using System.Diagnostics;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The root of the menu scene: five tab panels side by side (shop, turrets, world map, quests, droids) held by
/// a snapping panel, a coin and gem bar with buy buttons, and the settings and feature buttons. When it starts
/// it puts the popups on its camera, wires its buttons, and then opens the daily reward by itself or carries
/// out the action another screen left pending.
/// </summary>
public class MenuScene : BaseScene
{
    public enum MenuTab
    {
        Shop = 0,
        Turret = 1,
        WorldMap = 2,
        Quest = 3,
        Droid = 4,
    }

    public const int CoinBarOrder = 11;
    public const int CoinBarOrderOverPopups = 30;
    public const float TabSwitchWait = 0.5f;

    public static MenuScene? instance;

    /// <summary>Raised with the new panel after the main panel changed (the tutorial listens).</summary>
    public static Action<int>? OnMenuPanelChangedAction;

    /// <summary>Raised with the new page after the turrets tab's pages changed.</summary>
    public static Action<int>? OnTurretPanelChangedAction;

    public ScrollSnap? scrollSnap;
    public ScrollSnap? turretScrollSnap;
    public Canvas? coinGemCanvas;
    public Button? btnSetting;
    public Button? btnBuyGem;
    public Button? btnBuyCoin;
    public Button? btnDailyReward;
    public Button? btnSpin;
    public Button? btnSpecialOffer;
    public Label? txtGem;
    public Label? txtCoin;

    /// <summary>The tab bar's tabs, in tab order.</summary>
    public List<Toggle> tabs = new();

    /// <summary>The group buttons above the turrets tab's pages, in group order; the one of the page shown stands out.</summary>
    public List<CanvasGroup> turretGroupTabs = new();

    /// <summary>The name of the tab shown, in the top bar.</summary>
    public Label? txtTabTitle;

    /// <summary>The pause between switching to the world-map tab and opening a popup.</summary>
    public readonly WaitForSeconds wait = new(TabSwitchWait);

    private bool _reportedFirstFrame;

    public static readonly string[] TabTitles = { "Shop", "Turrets", "World Map", "Quests", "Droids" };

    /// <summary>The menu's root; none outside the menu.</summary>
    public static MenuScene? Instance
    {
        get
        {
            if (instance is { } i && i)
            {
                return i;
            }

            instance = FindObjectOfType<MenuScene>(includeInactive: true);
            return instance;
        }
    }

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    public static void Build(Scene scene) => MenuLayout.Build();

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void Start()
    {
        base.Start();

        // A battle the command line asked for is over once the player is in the menu, and so are its view, tab and popup.
        var launch = LaunchSettings.Current;
        string? view = launch.MenuView;
        LaunchSettings.Current = new LaunchSettings { Map = launch.Map };
        if (PopupManager.HasInstance)
        {
            PopupManager.Instance.OnSetupCamera(Engine.Rendering.Camera.Main);
        }

        if (FxClaimItemManager.HasInstance)
        {
            FxClaimItemManager.Instance.OnSetupCamera(Engine.Rendering.Camera.Main);
        }

        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.PropertyUpdateAll();
        }

        if (AdsManager.HasInstance)
        {
            AdsManager.Instance.RequestInterstitial();
        }

        if (scrollSnap is not null)
        {
            scrollSnap.Init();
            OnMenuPanelChanged(scrollSnap.CurrentPanel);
            scrollSnap.OnPanelChanged.RemoveAllListeners();
            scrollSnap.OnPanelChanged.AddListener(OnMenuPanelChanged);
        }

        if (turretScrollSnap is not null)
        {
            turretScrollSnap.Init();
            OnTurretPanelChanged(turretScrollSnap.CurrentPanel);
            turretScrollSnap.OnPanelChanged.RemoveAllListeners();
            turretScrollSnap.OnPanelChanged.AddListener(OnTurretPanelChanged);
        }

        Replace(btnSetting, OnSetting);
        Replace(btnBuyGem, OpenShopGem);
        Replace(btnBuyCoin, OpenShopGold);
        if (Profile is { } profile)
        {
            OnItemChange(ItemID.Gem, profile.itemManager[ItemID.Gem]);
            OnItemChange(ItemID.Coin, profile.itemManager[ItemID.Coin]);
            profile.itemManager.OnItemChange.RemoveListener(OnItemChange);
            profile.itemManager.OnItemChange.AddListener(OnItemChange);
        }

        Replace(btnDailyReward, () => Open(PopupID.PopupDailyReward));
        Replace(btnSpin, () => Open(PopupID.PopupSpin));
        Replace(btnSpecialOffer, () => Open(PopupID.PopupSpecialOffers));
        for (int i = 0; i < tabs.Count; i++)
        {
            var tab = (MenuTab)i;
            tabs[i].OnValueChanged.RemoveAllListeners();
            tabs[i].OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    Feedback.Sound("BtnClick");
                    OpenTab(tab);
                }
            });
        }

        UIActionQueue.Init();
        var key = UIActionQueue.GetAction();
        if (launch.Popup is { } popup)
        {
            LaunchPopup.Open(this, popup, launch.Press);
        }
        else if (view is null && !OpenDailyRewardByItself())
        {
            UIActionQueue.Run(key);
        }

        if (view is not null && LaunchOptions.MenuViews.TryGetValue(view, out var opens))
        {
            scrollSnap?.GoToPanel((int)opens.Tab, immediate: true);
            if (opens.List is { } list)
            {
                FindObjectOfType<MissionTab>(includeInactive: true)?.Open(list);
            }
        }

        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.PlayMusic("main_menu");
        }

        if (view is not null)
        {
            StartCoroutine(OpenView(view));
        }
    }

    /// <summary>A developer start (--menu) opens the popup of its view once the menu runs.</summary>
    private IEnumerator OpenView(string view)
    {
        yield return null;
        switch (view)
        {
            case "select":
                PlayCampaign();
                break;
            case "starchest":
                if (StarChest.HasInstance)
                {
                    StarChest.Instance.OnClaim();
                }

                break;
            case "upgrade":
                var towers = Profile?.towerDataManager;
                var group = towers?.GetTowerGroupDataById(TowerGroupId.Mg);
                if (group is not null && towers!.GetTowerDataById(group.usingTowerId) is { } tower)
                {
                    PopupManager.Ensure().OpenPopup<PopupUpgradeTower>(PopupID.PopupUpgradeTower, p =>
                    {
                        p.towerGroupData = group;
                        p.towerData = tower;
                    });
                }

                break;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!_reportedFirstFrame)
        {
            _reportedFirstFrame = true;
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info("Menu first frame " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms after the program started");
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Profile is { } profile && profile.itemManager is { } items && items)
        {
            items.OnItemChange.RemoveListener(OnItemChange);
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// The daily reward opens by itself the first time the player reaches it, and then at most once a day
    /// while a reward waits; answers whether it opened.
    /// </summary>
    private bool OpenDailyRewardByItself()
    {
        if (Profile is not { } profile || !DailyRewardManager.HasInstance)
        {
            return false;
        }

        var daily = DailyRewardManager.Instance;
        int gate = LevelLock.unlockLevel[LevelUnlockID.DailyReward];
        int level = profile.levelDataManager.playingLevel;
        int today = TimeSchedule.GetTime().DayOfYear;
        if (!daily.ClaimFirstReward && daily.Day == 0 && level >= gate)
        {
            daily.ForceFinish();
            daily.ClaimFirstReward = true;
            Open(PopupID.PopupDailyReward, sound: false);
            return true;
        }

        if (daily.HasAchievedReward() && daily.OpenPopupDay != today && level >= gate)
        {
            daily.OpenPopupDay = today;
            Open(PopupID.PopupDailyReward, sound: false);
            return true;
        }

        return false;
    }

    /// <summary>Turns the main panel to a tab.</summary>
    public void OpenTab(MenuTab tab) => scrollSnap?.GoToPanel((int)tab);

    /// <summary>The shop tab, scrolled to one of its sections.</summary>
    public void OpenShopSection(ShopID section)
    {
        OpenTab(MenuTab.Shop);
        if (ShopTab.HasInstance)
        {
            ShopTab.Instance.MoveTo(section);
        }
    }

    public void PlayCampaign() => StartCoroutine(IE_PlayCampaign());

    public void OpenLuckySpin() => StartCoroutine(IE_OpenLuckySpin());

    public void ClaimIdleReward() => StartCoroutine(IE_ClaimIdleReward());

    public IEnumerator IE_PlayCampaign() => OnWorldMap(PopupID.PopupSelectTower);

    public IEnumerator IE_OpenLuckySpin() => OnWorldMap(PopupID.PopupSpin);

    public IEnumerator IE_ClaimIdleReward() => OnWorldMap(PopupID.PopupIdleReward);

    public void OpenShopGem()
    {
        Feedback.Sound("BtnClick");
        OpenShopSection(ShopID.ShopGem);
    }

    public void OpenShopGold()
    {
        Feedback.Sound("BtnClick");
        OpenShopSection(ShopID.ShopGold);
    }

    public void OnSetting()
    {
        Feedback.Sound("BtnClick");
        PopupManager.Ensure().OpenPopup<PopupSetting>(PopupID.PopupSetting);
    }

    public void OnItemChange(ItemID id, int value)
    {
        WalletText.Show(id, value, txtGem, txtCoin);
    }

    /// <summary>Keeps the shown tab and its neighbours active, the others inactive, and tells the listeners.</summary>
    public void OnMenuPanelChanged(int panel)
    {
        if (scrollSnap is null)
        {
            return;
        }

        int c = scrollSnap.CurrentPanel;
        KeepNeighbours(scrollSnap, c);
        for (int i = 0; i < tabs.Count; i++)
        {
            tabs[i].SetIsOnWithoutNotify(i == c);
        }

        if (txtTabTitle is not null && c >= 0 && c < TabTitles.Length)
        {
            txtTabTitle.Text = TabTitles[c].ToUpperInvariant();
        }

        OnMenuPanelChangedAction?.Invoke(c);
    }

    public void OnTurretPanelChanged(int panel)
    {
        if (turretScrollSnap is null)
        {
            return;
        }

        int c = turretScrollSnap.CurrentPanel;
        KeepNeighbours(turretScrollSnap, c);
        for (int i = 0; i < turretGroupTabs.Count; i++)
        {
            turretGroupTabs[i].Alpha = i == c ? 1f : 0.55f;
        }

        OnTurretPanelChangedAction?.Invoke(c);
    }

    /// <summary>Lifts the coin and gem bar above the popups while a popup that shows them is open.</summary>
    public static void ShowCoinGemInPopup()
    {
        if (Instance?.coinGemCanvas is { } c && c)
        {
            c.SortingOrder = CoinBarOrderOverPopups;
        }
    }

    public static void HideCoinGemInPopup()
    {
        if (Instance?.coinGemCanvas is { } c && c)
        {
            c.SortingOrder = CoinBarOrder;
        }
    }

    private static void KeepNeighbours(ScrollSnap snap, int current)
    {
        var content = snap.Content;
        if (content is null)
        {
            return;
        }

        for (int i = 0; i < content.Transform.ChildCount; i++)
        {
            var page = content.Transform.GetChild(i).GameObject;
            bool keep = i >= current - 1 && i <= current + 1;
            if (page.ActiveSelf != keep)
            {
                page.SetActive(keep);
            }
        }
    }

    private IEnumerator OnWorldMap(PopupID popup)
    {
        scrollSnap?.GoToPanel((int)MenuTab.WorldMap);
        yield return wait;
        Open(popup, sound: false);
    }

    private static void Open(PopupID id, bool sound = true)
    {
        if (sound)
        {
            Feedback.Sound("BtnClick");
        }

        PopupManager.Ensure().OpenPopup<Popup>(id);
    }

    private static void Replace(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
