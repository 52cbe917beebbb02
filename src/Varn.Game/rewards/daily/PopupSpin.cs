using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The lucky spin: a wheel of eight prizes that turns for ten seconds and stops on a prize drawn beforehand by
/// weight. In the menu it offers the first spin free, a free spin a day and on its timer, five spins a day for a
/// video and spins for gems; after repeated losses in battle it offers a wheel of boosters with its own five
/// video spins. The prize is credited and saved when the spin is paid for, and shown once the wheel stops.
/// </summary>
public partial class PopupSpin : Popup
{
    public const string SpinFirstFreeKey = "SpinFirstFree";
    public const string SpinDayKey = "SpinDay";
    public const string AdsSpinMenuTodayKey = "AdsSpinMenuToday";
    public const string AdsSpinGameTodayKey = "AdsSpinGameToday";

    /// <summary>The local date (yyyy-MM-dd) on which "SpinDay" was last written, so that a clock set back gives no new day.</summary>
    public const string SpinDateKey = "SpinDate";

    /// <summary>1 while a free spin the game granted (the first ever, or a day's) waits to be taken; it survives a restart.</summary>
    public const string SpinFreePendingKey = "SpinFreePending";

    public const string RunClip = "Run";
    public const string LocationName = "PopupSpin";

    /// <summary>Seconds from the stop of the wheel to the prize's presentation.</summary>
    public const float PresentDelay = 1.2f;

    /// <summary>Seconds from the stop of the wheel to the next spin.</summary>
    public const float DoneDelay = 1.5f;

    /// <summary>Degrees a second at which the streaks over the turning wheel are at their strongest.</summary>
    public const float BlurFullSpeed = 900f;

    /// <summary>Degrees of the idle swing, out and back, 3 s each way.</summary>
    public const float IdleSwing = 20f;

    public static int MaxAdsSpinMenuOneDay = 5;
    public static int MaxAdsSpinGameOneDay = 5;

    public SpinLights? anim;
    public List<SpinSlotGlow> selectAnims = new();
    public List<SpinItem> spinItems = new();
    public Transform? tfSpin;

    /// <summary>The tower cards that can be won: the third tower of each group.</summary>
    public List<ItemID> towerPartIds = new() { (ItemID)10002, (ItemID)10102, (ItemID)10202, (ItemID)10302, (ItemID)10402 };

    public List<ItemValueCell> itemValueCells = new();
    public Button? btnClose;
    public Button? btnSpinFree;
    public Button? btnSpinAds;
    public Button? btnSpinGem;
    public Button? btnBuyGem;
    public Button? btnBuyCoin;
    public Label? txtFreeSpinTime;
    public Label? txtRemainAds;
    public Label? txtGem;
    public Label? txtCoin;
    public int requiredGem = 50;
    public int Rounds = 10;
    public float SpinTime = 10;
    public bool isRunning;
    public Vector3 euler;
    public Vector3 idleEuler;
    public float idleTime;
    public bool isClamp;
    public int targetIndex;
    public ScheduleTask? spinFreeSchedule;
    public string _location = string.Empty;

    /// <summary>The countdown's block (its caption and the time), shown only in the menu while no spin is free.</summary>
    public GameObject? objFreeSpinTime;

    /// <summary>Streaks over the wheel, as strong as it turns fast.</summary>
    public Image? imgBlur;

    private Tween? _spinTween;
    private float _lastZ;
    private bool _listening;

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    private static bool InMenu => BaseScene.currentSceneName == SceneName.MenuScene;

    /// <summary>Video spins taken in the menu today; a count of an earlier day counts as none.</summary>
    public static int adsSpinMenuToday => IsNewDay(TimeSchedule.GetTime()) ? 0 : Count(AdsSpinMenuTodayKey);

    /// <summary>Video spins taken after a loss today; a count of an earlier day counts as none.</summary>
    public static int adsSpinGameToday => IsNewDay(TimeSchedule.GetTime()) ? 0 : Count(AdsSpinGameTodayKey);

    /// <summary>A count of the preference store; one below 0 (the file was edited) counts as none taken, never as spins to spare.</summary>
    private static int Count(string key) => Math.Max(0, Prefs.GetInt(key));

    /// <summary>Whether a free spin waits: on its timer, granted and not taken yet, or due with the first showing or a new day.</summary>
    public static bool HasFreeSpin()
    {
        if (Prefs.GetInt(SpinFirstFreeKey) == 0 || Prefs.GetInt(SpinFreePendingKey) == 1 || IsNewDay(TimeSchedule.GetTime()))
        {
            return true;
        }

        var task = TimeSchedule.HasInstance ? TimeSchedule.Instance.GetScheduleTask(ScheduleID.Lucky_Spin_Free) : null;
        return task is not null && task.IsFinished();
    }

    /// <summary>
    /// Whether today is another day than the one "SpinDay" holds. Days are compared by their day of the year; a
    /// clock that stands before the date of the last reset brings no new day.
    /// </summary>
    public static bool IsNewDay(DateTime now)
    {
        if (!Prefs.HasKey(SpinDayKey) || Prefs.GetInt(SpinDayKey) == now.DayOfYear)
        {
            return false;
        }

        return !DateTime.TryParseExact(Prefs.GetString(SpinDateKey), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)
            || now.Date > last.Date;
    }

    /// <summary>
    /// The first showing ever and the first showing of each day grant a free spin; the grant is kept in the
    /// preference store until the free spin is taken and is applied to the free schedule here.
    /// </summary>
    public static void GrantFreeSpins(ScheduleTask? free)
    {
        var now = TimeSchedule.GetTime();
        if (Prefs.GetInt(SpinFirstFreeKey) == 0)
        {
            Prefs.SetInt(SpinFirstFreeKey, 1);
            Prefs.SetInt(SpinFreePendingKey, 1);
        }

        if (!Prefs.HasKey(SpinDayKey))
        {
            WriteDay(now);
        }
        else if (IsNewDay(now))
        {
            Prefs.SetInt(AdsSpinMenuTodayKey, 0);
            Prefs.SetInt(AdsSpinGameTodayKey, 0);
            Prefs.SetInt(SpinFreePendingKey, 1);
            WriteDay(now);
        }

        Prefs.Save();
        if (free is not null && Prefs.GetInt(SpinFreePendingKey) == 1)
        {
            free.forceFinish = true;
        }
    }

    private static void WriteDay(DateTime now)
    {
        Prefs.SetInt(SpinDayKey, now.DayOfYear);
        Prefs.SetString(SpinDateKey, now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The menu's eight prizes for a highest level: coins of A, 2A and 3A with A = (L / 30) × 7000 + 6000, 30 and
    /// 100 gems, three of one drawn booster and two drawn tower cards, weighted by the level's band, then shuffled.
    /// </summary>
    public static List<SpinItem> MenuSpinItems(int highestLevel, IReadOnlyList<ItemID> towerCards)
    {
        int l = highestLevel;
        int a = (l / 30 * 7000) + 6000;
        int band = l <= 13 ? 0 : l <= 18 ? 1 : l <= 28 ? 2 : 3;
        float Rate(params float[] byBand) => byBand[band];
        var items = new List<SpinItem>
        {
            new(new ItemValue(ItemID.Coin, a), Rate(40, 30, 30, 25)),
            new(new ItemValue(ItemID.Coin, 2 * a), Rate(0, 10, 10, 10)),
            new(new ItemValue(ItemID.Coin, 3 * a), Rate(0, 0, 0, 5)),
            new(new ItemValue(ItemID.Gem, 30), Rate(20, 20, 15, 15)),
            new(new ItemValue(ItemID.Gem, 100), Rate(0, 0, 5, 5)),
            new(new ItemValue(ShopBooster.GetRandomBooster(), 3), 30),
            new(new ItemValue(DrawCard(towerCards), 1), Rate(0, 0, 0, 5)),
            new(new ItemValue(DrawCard(towerCards), 1), Rate(0, 0, 0, 5)),
        };
        items.Shuffle();
        return items;
    }

    /// <summary>The consolation wheel after repeated losses: five boosters, and coins and gems from level 29 on, then shuffled.</summary>
    public static List<SpinItem> LoseSpinItems(int highestLevel)
    {
        float late = highestLevel > 28 ? 20 : 0;
        var items = new List<SpinItem>
        {
            new(new ItemValue(ItemID.Booster_Meteor, 1), 20),
            new(new ItemValue(ItemID.Booster_Scanning, 1), 20),
            new(new ItemValue(ItemID.Booster_Freeze, 2), 20),
            new(new ItemValue(ItemID.Booster_ThunderBall, 1), 20),
            new(new ItemValue(ItemID.Booster_Teleport, 1), 20),
            new(new ItemValue(ItemID.Coin, 5000), late),
            new(new ItemValue(ItemID.Coin, 10000), late),
            new(new ItemValue(ItemID.Gem, 20), late),
        };
        items.Shuffle();
        return items;
    }

    private static ItemID DrawCard(IReadOnlyList<ItemID> towerCards) =>
        towerCards.Count == 0 ? ItemID.Part_Mg_1 : towerCards[GameRandom.Range(0, towerCards.Count)];

    /// <summary>A uniform draw in [0, the sum of the rates], then <see cref="TargetIndexFor"/>.</summary>
    public static int RandomTargetIndex(IReadOnlyList<SpinItem> items)
    {
        float sum = 0;
        foreach (var item in items)
        {
            sum += item.rate;
        }

        return TargetIndexFor(items, GameRandom.Range(0f, sum));
    }

    /// <summary>The first slot, skipping those of rate 0 or less, whose running total of rates reaches the roll; 0 when none does.</summary>
    public static int TargetIndexFor(IReadOnlyList<SpinItem> items, float roll)
    {
        float total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].rate <= 0)
            {
                continue;
            }

            total += items[i].rate;
            if (total >= roll)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The wheel's angle at the end of a spin: full turns backwards, then the drawn slot's angle give or take the jitter.</summary>
    public static float EndAngle(int slots, int rounds, int target, float jitter) => (-360f * rounds) + (360f / slots * target) + jitter;

    /// <summary>The largest jitter that keeps the pointer inside the slot, 5 degrees clear of its edges.</summary>
    public static float MaxJitter(int slots) => ((360f / slots) - 5f) / 2f;

    /// <summary>The swing's fraction for a phase: rises from 0 to 1 in the first unit, falls back in the second, smoothed.</summary>
    public static float Swing(float phase)
    {
        float p = phase % 2f;
        if (p < 0)
        {
            p += 2f;
        }

        if (p > 1f)
        {
            p = 2f - p;
        }

        return (3f * p * p) - (2f * p * p * p);
    }

    public override void OnShow()
    {
        spinFreeSchedule = TimeSchedule.HasInstance ? TimeSchedule.Instance.GetScheduleTask(ScheduleID.Lucky_Spin_Free) : null;
        GrantFreeSpins(spinFreeSchedule);
        base.OnShow();

        Bind(btnClose, () =>
        {
            Feedback.Sound("BtnClose");
            Press(FirebaseManager.BtnID.Close);
            Close();
        });
        Bind(btnSpinFree, OnFreeSpin);
        Bind(btnSpinAds, OnSpinAds);
        Bind(btnSpinGem, OnSpinGem);
        Bind(btnBuyGem, OnGemClick);
        Bind(btnBuyCoin, OnGoldClick);
        ShowBalances();
        if (Profile is { } profile)
        {
            profile.itemManager.OnItemChange.RemoveListener(OnItemChange);
            profile.itemManager.OnItemChange.AddListener(OnItemChange);
            _listening = true;
        }

        if (tfSpin is not null)
        {
            euler = tfSpin.LocalEulerAngles;
            idleEuler = euler;
        }

        int highest = Profile?.levelDataManager.highestLevel ?? 0;
        if (InMenu)
        {
            _location = LocationName + "_Menu";
            GenerateRandomSpinItems(highest);
        }
        else
        {
            _location = LocationName + "_GameOver";
            GenerateItemsAfterLose(highest);
        }

        for (int i = 0; i < itemValueCells.Count && i < spinItems.Count; i++)
        {
            itemValueCells[i].SetData(spinItems[i].itemValue);
        }

        foreach (var glow in selectAnims)
        {
            glow.Stop();
        }

        RefreshUI();
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.menuShowUp(_location);
        }
    }

    public void GenerateRandomSpinItems(int highestLevel) => spinItems = MenuSpinItems(highestLevel, towerPartIds);

    public void GenerateItemsAfterLose(int highestLevel) => spinItems = LoseSpinItems(highestLevel);

    public int RandomTargetIndex() => RandomTargetIndex(spinItems);

    /// <summary>Refused while the wheel turns; once closing, the popup stops following the inventory.</summary>
    public override bool Close()
    {
        if (!base.Close())
        {
            return false;
        }

        StopListening();
        return true;
    }

    protected override void OnDisable()
    {
        StopListening();
        base.OnDisable();
    }

    public void OnFreeSpin()
    {
        if (isRunning)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        Press(FirebaseManager.BtnID.Free);
        Prefs.SetInt(SpinFreePendingKey, 0);
        Prefs.Save();
        spinFreeSchedule?.Start();
        OnSpin();
    }

    public void OnSpinAds()
    {
        if (isRunning)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        Press(FirebaseManager.BtnID.Video);
        bool menu = InMenu;
        if (Count(menu ? AdsSpinMenuTodayKey : AdsSpinGameTodayKey) >= (menu ? MaxAdsSpinMenuOneDay : MaxAdsSpinGameOneDay))
        {
            return;
        }

        if (!AdsManager.HasInstance)
        {
            RewardFlyIn.ShowAdsNotAvailable();
            return;
        }

        AdsManager.Instance.ShowRewardBasedVideo(_location, success =>
        {
            if (!success)
            {
                RewardFlyIn.ShowAdsNotAvailable();
                return;
            }

            // The answer comes back later: the popup may have closed, or a spin may have begun meanwhile.
            if (this.IsDestroyed || !GameObject.ActiveInHierarchy || isRunning)
            {
                return;
            }

            string key = menu ? AdsSpinMenuTodayKey : AdsSpinGameTodayKey;
            Prefs.SetInt(key, Count(key) + 1);
            Prefs.Save();
            OnSpin();
        });
    }

    public void OnSpinGem()
    {
        if (isRunning)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        Press(FirebaseManager.BtnID.Gem);
        var items = Profile?.itemManager;
        if (items is null || items[ItemID.Gem] < requiredGem)
        {
            RewardFlyIn.ShowMessage("Not Enough Gem", "Not Enough Gem");
            return;
        }

        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.spend_virtual_currency(ItemID.Gem, requiredGem, _location);
        }

        items[ItemID.Gem] -= requiredGem;
        items.Save();
        OnSpin();
    }

    /// <summary>
    /// A paid spin: the prize is drawn, credited and saved now, and the wheel turns for <see cref="SpinTime"/>
    /// seconds to stop on it. The wheel and its waits run on real time, so a paused battle does not hold them.
    /// </summary>
    public void OnSpin()
    {
        if (spinItems.Count == 0)
        {
            return;
        }

        StartCoroutine(After(2f, PlaySound));
        skipClose = true;
        isRunning = true;
        targetIndex = RandomTargetIndex();
        if (anim is not null)
        {
            anim.SetSpeed(RunClip, 3f);
        }

        foreach (var glow in selectAnims)
        {
            glow.Stop();
        }

        RefreshUI();
        var won = spinItems[targetIndex].itemValue;
        RewardFlyIn.ShowList(new List<ItemValue> { new(won.item, won.value) }, _location, OnAds, SpinTime + PresentDelay, ItemID.None);

        if (tfSpin is not null)
        {
            euler = tfSpin.LocalEulerAngles;
        }

        int slots = Math.Max(1, itemValueCells.Count);
        float jitter = MaxJitter(slots);
        float end = EndAngle(slots, Rounds, targetIndex, GameRandom.Range(-jitter, jitter));
        _spinTween?.Kill();
        _spinTween = Tweens.To(() => euler.Z, z => euler.Z = z, end, SpinTime)
            .SetEase(Ease.InOutCubic)
            .SetUpdate(true)
            .SetTarget(this)
            .OnComplete(OnSpinStopped);
    }

    private void OnSpinStopped()
    {
        _spinTween = null;
        if (this.IsDestroyed)
        {
            return;
        }

        if (tfSpin is not null)
        {
            tfSpin.LocalEulerAngles = euler;
        }

        if (targetIndex >= 0 && targetIndex < selectAnims.Count)
        {
            selectAnims[targetIndex].Play();
        }

        StartCoroutine(After(DoneDelay, OnSpinDone));
    }

    public void OnSpinDone()
    {
        skipClose = false;
        isRunning = false;
        idleTime = 0;
        if (anim is not null)
        {
            anim.SetSpeed(RunClip, 1f);
        }

        ShowBalances();
        RefreshUI();
        MissionManager.Achieve(MissionID.Use_Lucky_Spin, 1);
    }

    public void PlaySound() => Feedback.Sound("SpinStart");

    public void RefreshUI()
    {
        bool free = spinFreeSchedule is null || spinFreeSchedule.IsFinished();
        // While the wheel turns, the ways to pay show but rest.
        if (btnSpinFree is not null)
        {
            btnSpinFree.Interactable = !isRunning;
        }

        if (btnSpinGem is not null)
        {
            btnSpinGem.Interactable = !isRunning;
        }

        if (free)
        {
            objFreeSpinTime?.SetActive(false);
            btnSpinFree?.GameObject.SetActive(true);
            btnSpinAds?.GameObject.SetActive(false);
            btnSpinGem?.GameObject.SetActive(false);
            return;
        }

        objFreeSpinTime?.SetActive(InMenu);
        btnSpinFree?.GameObject.SetActive(false);
        btnSpinAds?.GameObject.SetActive(true);
        btnSpinGem?.GameObject.SetActive(true);
        int used = Count(InMenu ? AdsSpinMenuTodayKey : AdsSpinGameTodayKey);
        int max = InMenu ? MaxAdsSpinMenuOneDay : MaxAdsSpinGameOneDay;
        bool left = used < max;
        if (btnSpinAds is not null)
        {
            btnSpinAds.Interactable = left && !isRunning;
        }

        if (txtRemainAds is not null)
        {
            txtRemainAds.Text = (max - used).ToString(CultureInfo.InvariantCulture);
            txtRemainAds.Transform.Parent?.GameObject.SetActive(left);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (InMenu && spinFreeSchedule is not null)
        {
            if (spinFreeSchedule.IsFinished())
            {
                if (!isRunning && btnSpinFree is not null && !btnSpinFree.GameObject.ActiveSelf)
                {
                    RefreshUI();
                }
            }
            else if (txtFreeSpinTime is not null)
            {
                txtFreeSpinTime.Text = TimeSchedule.GetStringTime(spinFreeSchedule.remainSeconds);
            }
        }

        if (tfSpin is null)
        {
            return;
        }

        if (isRunning)
        {
            tfSpin.LocalEulerAngles = euler;
        }

        if (imgBlur is not null)
        {
            float dt = Time.UnscaledDeltaTime;
            float speed = isRunning && dt > 0 ? MathF.Abs(euler.Z - _lastZ) / dt : 0f;
            imgBlur.Color = imgBlur.Color with { A = Math.Clamp(speed / BlurFullSpeed, 0f, 1f) * 0.75f };
            _lastZ = euler.Z;
        }
        else if (!isClamp)
        {
            float z = euler.Z + (IdleSwing * Swing(idleTime));
            idleEuler = new Vector3(idleEuler.X, idleEuler.Y, z);
            tfSpin.LocalEulerAngles = idleEuler;
            idleTime += Time.DeltaTime / 3f;
        }
    }

    /// <summary>The doubling of the prize on the presentation, for a video.</summary>
    public void OnAds()
    {
        Press(FirebaseManager.BtnID.Video);
        if (!AdsManager.HasInstance)
        {
            RewardFlyIn.ShowAdsNotAvailable();
            return;
        }

        var won = spinItems.Count > targetIndex ? spinItems[targetIndex].itemValue : null;
        string location = _location;
        AdsManager.Instance.ShowRewardBasedVideo(location, success =>
        {
            if (!success || won is null)
            {
                RewardFlyIn.ShowAdsNotAvailable();
                return;
            }

            RewardFlyIn.ShowBonus(Formula.GetBonusValue(won), location, ItemID.None);
        });
    }

    public void OnItemChange(ItemID item, int value)
    {
        // The prize is credited when the spin starts; the balances wait for the wheel to stop.
        if (isRunning)
        {
            return;
        }

        WalletText.Show(item, value, txtGem, txtCoin);
    }

    public void OnGemClick() => GoToShop(MissionID.Open_Free_Gem_Shop, ShopID.ShopGem);

    public void OnGoldClick() => GoToShop(MissionID.Open_Free_Gold_Shop, ShopID.ShopGold);

    private void GoToShop(MissionID action, ShopID section)
    {
        Feedback.Sound("BtnClick");
        if (!Close())
        {
            return;
        }

        if (InMenu)
        {
            MenuScene.Instance?.OpenShopSection(section);
            return;
        }

        UIActionQueue.pendingAction = action;
        Loader.GetInstance().LoadScene(nameof(SceneName.MenuScene), true);
    }

    private void ShowBalances()
    {
        var items = Profile?.itemManager;
        if (txtGem is not null)
        {
            txtGem.Text = Formula.ShortNumber(items?[ItemID.Gem] ?? 0);
        }

        if (txtCoin is not null)
        {
            txtCoin.Text = Formula.ShortNumber(items?[ItemID.Coin] ?? 0);
        }
    }

    private void StopListening()
    {
        if (_listening && Profile is { } profile && profile.itemManager is { } items && items)
        {
            items.OnItemChange.RemoveListener(OnItemChange);
        }

        _listening = false;
    }

    private void Press(FirebaseManager.BtnID button)
    {
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.buttonPress(_location, button);
        }
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.Interactable = true;
        button.OnClick.AddListener(action);
    }
}
