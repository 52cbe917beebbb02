/*
 * Gathers the state of missions, towers, shop and rewards into notices and passes them to the
 * registered badges. Start runs Init, subscribes to the feature events and makes a first check of
 * everything; after that events, outside callers and a timer in Update call the Check methods
 * again. Each check reads its features afresh and sends through SendNoticeActice, which records
 * the state and updates the matching badges. Tab notices are sent after the notices they sum up.
 * OnDisable undoes the subscriptions.
 */
using Varn.Engine;

namespace Varn;

/// <summary>
/// Decides which red dots of the menu are on, from the state of the features that own them, and pushes each
/// decision to every badge of that notice. Nothing shows while the player's highest level is 4 or less.
/// </summary>
public class NoticeManager : Singleton<NoticeManager>
{
    /// <summary>Notices show from this highest level on.</summary>
    public const int FirstLevelWithNotices = 5;

    /// <summary>
    /// Last state sent for each notice. Its keys are also the list of known ids: a send for an id
    /// without a key is dropped.
    /// </summary>
    public Dictionary<NoticeID, bool>? noticeState;
    public List<Notice> notices = new();
    public bool isInit;
    public ScheduleTask? spinFreeSchedule;
    public float coolDown = 2;
    public float time;
    /// <summary>
    /// The three mission flags keep each check's last answer, so CheckMission can combine them
    /// without asking the managers again.
    /// </summary>
    public bool dailyMissionActive;
    public bool weeklyMissionActive;
    public bool achievementActive;

    /// <summary>
    /// Pairs each tower group with its own notice. Only groups listed here are checked, so a group
    /// without a row never lights the tower tab.
    /// </summary>
    private static readonly (TowerGroupId Group, NoticeID Notice)[] UpgradeNotices =
    {
        (TowerGroupId.Mg, NoticeID.Upgrade_Mg),
        (TowerGroupId.Acid, NoticeID.Upgrade_Acid),
        (TowerGroupId.Ice, NoticeID.Upgrade_Ice),
        (TowerGroupId.Cannon, NoticeID.Upgrade_Cannon),
        (TowerGroupId.Thunder, NoticeID.Upgrade_Thunder),
    };

    /// <summary>
    /// Kept from Start so that OnDisable unsubscribes from the same objects that were subscribed
    /// to.
    /// </summary>
    private DailyMissionManager? _daily;
    private WeeklyMissionManager? _weekly;
    private AchievementManager? _achievements;
    private TowerDataManager? _towers;
    private ItemManager? _items;

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    public void AddNoticeObj(Notice notice)
    {
        // Drops badges that have been destroyed, since they do not remove themselves from the
        // list.
        notices.RemoveAll(n => !n);
        if (!notices.Contains(notice))
        {
            notices.Add(notice);
        }

        // A badge may register before Init has run, so the table is made here too. TryAdd leaves a
        // state that is already recorded untouched.
        noticeState ??= new Dictionary<NoticeID, bool>();
        noticeState.TryAdd(notice.id, false);
    }

    public void Init()
    {
        noticeState ??= new Dictionary<NoticeID, bool>();
        // Covers ids 0 to 23; Max_Notice_ID is the excluded end, so a new notice must be numbered
        // below it to be known.
        for (var id = NoticeID.Tab_Shop; id < NoticeID.Max_Notice_ID; id++)
        {
            noticeState.TryAdd(id, false);
        }

        isInit = true;
    }

    /// <summary>The one way a notice changes; dropped before <see cref="Init"/>, for an unknown id and while the highest level is 4 or less.</summary>
    public void SendNoticeActice(NoticeID id, bool isActive, string msg)
    {
        // Without a profile the level counts as 0. Level 4 is dropped and level 5 passes. A
        // dropped send changes neither the table nor a badge and is not repeated later, so the
        // notice waits for its next check.
        if (!isInit || noticeState is null || !noticeState.ContainsKey(id) || (Profile?.levelDataManager.highestLevel ?? 0) < FirstLevelWithNotices)
        {
            return;
        }

        noticeState[id] = isActive;
        notices.RemoveAll(n => !n);
        // Loops over a copy, so a badge that registers while another is being updated cannot break
        // the loop. Several badges may share one id and all of them are told.
        foreach (var notice in notices.ToArray())
        {
            if (notice.id == id)
            {
                notice.OnNotice(id, isActive, msg);
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        // Must come before the checks below, whose sends would be dropped while isInit is false.
        Init();
        _daily = DailyMissionManager.Instance;
        _weekly = WeeklyMissionManager.Instance;
        _achievements = AchievementManager.Instance;
        if (_daily is not null)
        {
            // A reset, an achieved mission and a claim can each change the answer, so all three
            // events lead to the same check, which reads the state again instead of tracking the
            // change.
            _daily.OnResetEvent += CheckDailyMission;
            _daily.OnAchieveEvent += CheckDailyMission;
            _daily.OnClaimEvent += CheckDailyMission;
        }

        if (_weekly is not null)
        {
            _weekly.OnResetEvent += CheckWeeklyMission;
            _weekly.OnAchieveEvent += CheckWeeklyMission;
            _weekly.OnClaimEvent += CheckWeeklyMission;
        }

        if (_achievements is not null)
        {
            _achievements.OnResetEvent += CheckAchievement;
            _achievements.OnAchieveEvent += CheckAchievement;
            _achievements.OnClaimEvent += CheckAchievement;
        }

        if (Profile is { } profile)
        {
            _towers = profile.towerDataManager;
            _items = profile.itemManager;
            _towers.OnUpgradeTower.AddListener(OnUpgradeTower);
            _items.OnItemChange.AddListener(OnItemChange);
        }

        // The events report only later changes, so what is already waiting at start has to be read
        // once here.
        CheckDailyMission();
        CheckWeeklyMission();
        CheckAchievement();
        CheckUpgradeTower();
        CheckShop();
        CheckWorldMap();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The truth test skips a manager that was never found or has already been destroyed.
        if (_daily)
        {
            _daily!.OnResetEvent -= CheckDailyMission;
            _daily.OnAchieveEvent -= CheckDailyMission;
            _daily.OnClaimEvent -= CheckDailyMission;
        }

        if (_weekly)
        {
            _weekly!.OnResetEvent -= CheckWeeklyMission;
            _weekly.OnAchieveEvent -= CheckWeeklyMission;
            _weekly.OnClaimEvent -= CheckWeeklyMission;
        }

        if (_achievements)
        {
            _achievements!.OnResetEvent -= CheckAchievement;
            _achievements.OnAchieveEvent -= CheckAchievement;
            _achievements.OnClaimEvent -= CheckAchievement;
        }

        if (_towers)
        {
            _towers!.OnUpgradeTower.RemoveListener(OnUpgradeTower);
        }

        if (_items)
        {
            _items!.OnItemChange.RemoveListener(OnItemChange);
        }
    }

    protected override void Update()
    {
        base.Update();
        // Adds up frame time until coolDown is reached and polls on the frame after. With frames
        // of 0.5 seconds, four bring time to 2 and the fifth polls and starts again from 0.
        if (time < coolDown)
        {
            time += Time.DeltaTime;
            return;
        }

        time = 0;
        // Time can make a spin or offer free without an event, hence the poll. Its answer is not
        // needed here, only the notices it sends.
        PoolCheckWorldMap();
    }

    public void CheckDailyMission()
    {
        // The pattern rules out null and the second test a destroyed manager; either way the flag
        // becomes false.
        dailyMissionActive = _daily is { } m && m && m.HasAchievedMission();
        SendNoticeActice(NoticeID.Daily_Mission, dailyMissionActive, "!");
        CheckMission();
    }

    public void CheckWeeklyMission()
    {
        weeklyMissionActive = _weekly is { } m && m && m.HasAchievedMission();
        SendNoticeActice(NoticeID.Weekly_Mission, weeklyMissionActive, "!");
        CheckMission();
    }

    public void CheckAchievement()
    {
        achievementActive = _achievements is { } m && m && m.HasAchievedMission();
        SendNoticeActice(NoticeID.Achievement, achievementActive, "!");
        CheckMission();
    }

    /// <summary>
    /// On while at least one flag is set: after the last daily reward is claimed, the tab stays on
    /// if a weekly one still waits.
    /// </summary>
    public void CheckMission() => SendNoticeActice(NoticeID.Tab_Mission, dailyMissionActive || weeklyMissionActive || achievementActive, "!");

    public void CheckUpgradeTower()
    {
        var towers = Profile?.towerDataManager;
        bool any = false;
        foreach (var (group, notice) in UpgradeNotices)
        {
            // One upgradable tower is enough for its group. A missing profile or group counts as
            // nothing to upgrade, which turns the dot off.
            bool can = towers?.GetTowerGroupDataById(group)?.towers.Exists(t => t.CanUpgradeLevel || t.CanUpgradeStar) ?? false;
            SendNoticeActice(notice, can, string.Empty);
            any |= can;
        }

        SendNoticeActice(NoticeID.Tab_Tower, any, string.Empty);
    }

    /// <summary>Each shop section's dot is on while its free pack may be taken for a video, with the free packs left today.</summary>
    public void CheckShop()
    {
        if (!isInit)
        {
            return;
        }

        (NoticeID Notice, bool Free, int Left)[] sections =
        {
            (NoticeID.Shop_Free_Basic_Chest, ShopChest.HasInstance && ShopChest.Instance.canOpenByAds, ShopChest.HasInstance ? ShopChest.Instance.FreeLeft : 0),
            (NoticeID.Shop_Free_Gold, ShopGold.HasInstance && ShopGold.Instance.canOpenByAds, ShopGold.HasInstance ? ShopGold.Instance.FreeLeft : 0),
            (NoticeID.Shop_Free_Gem, ShopGem.HasInstance && ShopGem.Instance.canOpenByAds, ShopGem.HasInstance ? ShopGem.Instance.FreeLeft : 0),
            (NoticeID.Shop_Free_Booster, ShopBooster.HasInstance && ShopBooster.Instance.canOpenByAds, ShopBooster.HasInstance ? ShopBooster.Instance.FreeLeft : 0),
        };
        bool any = false;
        // A section with a free pack and 2 left sends "2" to its own dot, while the tab gets only
        // "!" if any section is free.
        foreach (var (notice, free, left) in sections)
        {
            SendNoticeActice(notice, free, left.ToString(CultureInfo.InvariantCulture));
            any |= free;
        }

        SendNoticeActice(NoticeID.Tab_Shop, any, "!");
    }

    /// <summary>The world-map tab is on while idle coins or a daily reward wait, else while a spin or offer is free.</summary>
    public void CheckWorldMap()
    {
        if (!isInit)
        {
            return;
        }

        bool idle = IdleRewardManager.HasInstance && IdleRewardManager.Instance.coin > 0;
        bool daily = DailyRewardManager.HasInstance && DailyRewardManager.Instance.HasAchievedReward();
        SendNoticeActice(NoticeID.Idle_Reward, idle, "!");
        SendNoticeActice(NoticeID.Daily_Reward, daily, "!");
        // PoolCheckWorldMap stands last because it is skipped when idle or daily is already true;
        // the spin and offer notices are then refreshed by the poll in Update.
        SendNoticeActice(NoticeID.Tab_World_Map, idle || daily || PoolCheckWorldMap(), "!");
    }

    /// <summary>The free spin or a video spin left today in the menu, and the video offers that may be taken now.</summary>
    public bool PoolCheckWorldMap()
    {
        // Looked up again on each call until the task is found, then kept.
        spinFreeSchedule ??= TimeSchedule.HasInstance ? TimeSchedule.Instance.GetScheduleTask(ScheduleID.Lucky_Spin_Free) : null;
        // One of three is enough: the timed spin is ready, a free spin is held, or fewer video
        // spins than the daily maximum were used. An absent task counts as not ready.
        bool spin = (spinFreeSchedule is { } free && free.IsFinished()) || PopupSpin.HasFreeSpin() || PopupSpin.adsSpinMenuToday < PopupSpin.MaxAdsSpinMenuOneDay;
        bool offer = SpecialOffersManager.HasInstance && SpecialOffersManager.Instance.HasAdsOffer();
        SendNoticeActice(NoticeID.Free_Lucky_Spin, spin, "!");
        SendNoticeActice(NoticeID.Free_Special_Offer, offer, "!");
        SendNoticeActice(NoticeID.Free_Special_Offer_1, offer, "!");
        SendNoticeActice(NoticeID.Free_Special_Offer_2, offer, "!");
        return spin || offer;
    }

    public void OnUpgradeTower(ItemID towerId) => CheckUpgradeTower();

    /// <summary>
    /// The item and its amount are ignored; all tower groups are checked again after any item
    /// change.
    /// </summary>
    public void OnItemChange(ItemID id, int value) => CheckUpgradeTower();
}
