using Varn.Engine;
using Varn.Engine.Storage;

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
        go.AddComponent<DailyRewardManager>().SetDatas(Resources.LoadAsset<DailyRewardSettings>(DailyRewardSettings.AssetPath)?.datas);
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

    /// <summary>The profile was loaded at least once in this run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Loads every part of the profile in a fixed order; each part reads its file or creates and saves its
    /// defaults. Inventory comes before towers (a first start writes tower items), settings before audio,
    /// schedules before the parts that look up their schedule tasks.
    /// </summary>
    public void Init()
    {
        IsInitialized = true;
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

    /// <summary>Copies the ten cloud files up, side by side; the callback gets whether every copy succeeded.</summary>
    public void BackupToServer(Action<bool>? callback) => StartCoroutine(IE_BackupToServer(callback));

    /// <summary>
    /// Brings the ten cloud files back, all or nothing: they are downloaded aside and checked with the safe
    /// reader, and the local files are replaced only when every one arrived whole. Whatever the outcome the
    /// callback hears it first, then the popup on top closes, the profile reloads and the menu loads through the loader.
    /// </summary>
    public void RestoreFromServer(Action<bool>? callback) => StartCoroutine(IE_RestoreFromServer(callback));

    private IEnumerable<Action<Action<bool>?>> CopyOperations(bool backup)
    {
        var schedule = TimeSchedule.HasInstance ? TimeSchedule.Instance : null;
        var reward = DailyRewardManager.HasInstance ? DailyRewardManager.Instance : null;
        var daily = DailyMissionManager.Instance;
        var weekly = WeeklyMissionManager.Instance;
        var achievements = AchievementManager.Instance;
        yield return backup ? itemManager.BackupToSever : itemManager.RestoreFromServer;
        yield return backup ? towerDataManager.BackupToSever : towerDataManager.RestoreFromServer;
        yield return backup ? levelDataManager.BackupToSever : levelDataManager.RestoreFromServer;
        yield return backup ? mapDataManager.BackupToSever : mapDataManager.RestoreFromServer;
        yield return backup ? settingManager.BackupToSever : settingManager.RestoreFromServer;
        yield return Missing(schedule is null) ?? (backup ? schedule!.BackupToSever : schedule!.RestoreFromServer);
        yield return Missing(reward is null) ?? (backup ? reward!.BackupToSever : reward!.RestoreFromServer);
        yield return Missing(daily is null) ?? (backup ? daily!.BackupToSever : daily!.RestoreFromServer);
        yield return Missing(weekly is null) ?? (backup ? weekly!.BackupToSever : weekly!.RestoreFromServer);
        yield return Missing(achievements is null) ?? (backup ? achievements!.BackupToSever : achievements!.RestoreFromServer);
    }

    private static Action<Action<bool>?>? Missing(bool missing) => missing ? static cb => cb?.Invoke(false) : null;

    /// <summary>Issues the ten copies in one frame and waits, frame by frame, until all have answered.</summary>
    private IEnumerator CopyAll(bool backup, bool[] ok)
    {
        var finished = new bool[ok.Length];
        int i = 0;
        foreach (var copy in CopyOperations(backup))
        {
            int slot = i++;
            finished[slot] = false;
            ok[slot] = false;
            copy(success =>
            {
                ok[slot] = success;
                finished[slot] = true;
            });
        }

        while (!finished.All(f => f))
        {
            yield return null;
        }
    }

    public IEnumerator IE_BackupToServer(Action<bool>? callback)
    {
        var ok = new bool[CloudCopy.Files.Count];
        yield return StartCoroutine(CopyAll(true, ok));
        callback?.Invoke(ok.All(o => o));
    }

    public IEnumerator IE_RestoreFromServer(Action<bool>? callback)
    {
        var ok = new bool[CloudCopy.Files.Count];
        bool restored = false;
        var store = FirebaseStorageManager.HasInstance ? FirebaseStorageManager.Instance : null;
        string staging = CloudCopy.NewStagingFolder();
        try
        {
            if (store is not null)
            {
                store.downloadFolder = staging;
            }

            yield return StartCoroutine(CopyAll(false, ok));
            if (store is not null)
            {
                store.downloadFolder = null;
            }

            restored = ok.All(o => o) && CloudCopy.Files.All(f => CloudCopy.IsReadable(f, System.IO.Path.Combine(staging, f)));
            if (restored)
            {
                foreach (string file in CloudCopy.Files)
                {
                    AtomicFile.WriteAllBytes(PersistentData.PathOf(file), File.ReadAllBytes(System.IO.Path.Combine(staging, file)));
                }
            }
            else
            {
                Log.Warning("Cloud restore incomplete: no local file was changed");
            }
        }
        finally
        {
            if (store is not null && !store.IsDestroyed)
            {
                store.downloadFolder = null;
            }

            CloudCopy.DeleteFolder(staging);
        }

        callback?.Invoke(restored);
        if (PopupManager.HasInstance)
        {
            PopupManager.Instance.CloseCurrentPopup();
        }

        Init();
        if (SceneManager.IsRegistered(MenuSceneName))
        {
            Loader.GetInstance().LoadScene(MenuSceneName, true);
        }
    }

    public const string MenuSceneName = "MenuScene";
}
