using Varn.Engine;

namespace Varn;

/// <summary>
/// The root of the player profile. It lives for the whole run on an object that outlives scene changes,
/// together with the data managers it loads.
/// </summary>
public class UserData : Singleton<UserData>
{
    public ItemManager itemManager = null!;
    public TowerDataManager towerDataManager = null!;
    public LevelDataManager levelDataManager = null!;
    public MapDataManager mapDataManager = null!;
    public SettingManager settingManager = null!;

    /// <summary>
    /// The profile object "UserData": this root, its data managers, the schedules, the user profile, the daily
    /// reward and the mission lists, with their authored values read from the content folder. It outlives
    /// scene changes.
    /// </summary>
    public static UserData CreateProfileObject()
    {
        var go = new GameObject("UserData");
        DontDestroyOnLoad(go);

        var items = go.AddComponent<ItemManager>();
        var towers = go.AddComponent<TowerDataManager>();
        towers.defaultTowerIds = new List<ItemID>(Resources.LoadAsset<TowerDataManagerSettings>(TowerDataManagerSettings.AssetPath)?.defaultTowerIds ?? new List<ItemID>());
        towers.towerUpgradeLevelData = Resources.LoadAsset<TowerUpgradeLevelData>(TowerUpgradeLevelData.AssetPath);
        var levels = go.AddComponent<LevelDataManager>();
        var maps = go.AddComponent<MapDataManager>();
        var settings = go.AddComponent<SettingManager>();

        var schedule = go.AddComponent<TimeSchedule>();
        foreach (var data in Resources.LoadAsset<TimeScheduleSettings>(TimeScheduleSettings.AssetPath)?.scheduleDatas ?? new List<ScheduleData>())
        {
            // The schedule keeps its own copies: parsing fills in computed values.
            schedule.scheduleDatas.Add(new ScheduleData
            {
                id = data.id,
                strPeriod = data.strPeriod,
                timeUpCount = data.timeUpCount,
                isFinishWhenNewDay = data.isFinishWhenNewDay,
            });
        }

        go.AddComponent<UserProfileManager>();
        go.AddComponent<DailyRewardManager>();
        go.AddComponent<DailyMissionManager>().missionSettingObject = Resources.LoadAsset<MissionSettingObject>(DailyMissionManager.SettingsPath);
        go.AddComponent<WeeklyMissionManager>().missionSettingObject = Resources.LoadAsset<MissionSettingObject>(WeeklyMissionManager.SettingsPath);
        go.AddComponent<AchievementManager>().missionSettingObject = Resources.LoadAsset<MissionSettingObject>(AchievementManager.SettingsPath);

        var userData = go.AddComponent<UserData>();
        userData.itemManager = items;
        userData.towerDataManager = towers;
        userData.levelDataManager = levels;
        userData.mapDataManager = maps;
        userData.settingManager = settings;
        return userData;
    }

    /// <summary>
    /// Loads every part of the profile in a fixed order; each part reads its file or creates and saves its
    /// defaults. Inventory comes before towers (a first start writes tower items), settings before audio,
    /// schedules before the parts that look up their schedule tasks.
    /// </summary>
    public void Init()
    {
        itemManager.Load();
        towerDataManager.Load();
        levelDataManager.Load();
        mapDataManager.Load();
        settingManager.Load();

        var settings = settingManager;
        AudioSettingsSource.EnableMusic = () => settings.enableMusic;
        AudioSettingsSource.EnableSoundFx = () => settings.enableSoundFx;
        if (AudioManager.Instance is { } audio)
        {
            audio.Init();
        }

        TimeSchedule.Instance?.Init();
        DailyRewardManager.Instance?.Init();
        DailyMissionManager.Instance?.Load();
        WeeklyMissionManager.Instance?.Load();
        AchievementManager.Instance?.Load();
        UserProfileManager.Instance?.Init();
    }

    /// <summary>
    /// Deletes every save file of the profile, in load order, then loads again: every part starts from its
    /// defaults, which are saved at once, so the profile in memory and on disk agree.
    /// </summary>
    public void Clear()
    {
        itemManager.Clear();
        towerDataManager.Clear();
        levelDataManager.Clear();
        mapDataManager.Clear();
        settingManager.Clear();
        TimeSchedule.Instance?.Clear();
        DailyRewardManager.Instance?.Clear();
        DailyMissionManager.Instance?.Clear();
        WeeklyMissionManager.Instance?.Clear();
        AchievementManager.Instance?.Clear();
        UserProfileManager.Instance?.Clear();

        Init();
    }
}
