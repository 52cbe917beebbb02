using Pellik.GameCore;
using Varn.Engine;

namespace Varn;

/// <summary>
/// One mission list: six active missions drawn from the authored list, their progress and the list's point
/// milestones, each kept in its own file.
/// </summary>
public abstract class BaseMissionManager : Behaviour
{
    public MissionSettingObject? missionSettingObject;
    public string MissionDataManagerPath = string.Empty;
    public MissionDataManager? missionDataManager;
    public RewardDataManager? rewardDataManager;
    public string MissionRewardPath = string.Empty;
    public int missionCount = 8;

    /// <summary>One booster for a milestone; the shop's weighted draw takes this over when the shop exists.</summary>
    internal static Func<ItemID> RandomBooster { get; set; } = static () => ItemType.Boosters.GetRandom();

    public event Action? OnResetEvent;

    public event Action? OnAchieveEvent;

    protected MissionType ListType => missionSettingObject?.missionType ?? MissionType.Daily;

    public abstract void Load();

    /// <summary>Completes the records from the authored list; renews a list without an active set.</summary>
    public virtual void Init()
    {
        missionDataManager ??= new MissionDataManager();
        missionDataManager.allMissionDatas ??= new List<MissionData>();
        var all = missionDataManager.allMissionDatas;

        bool added = false;
        foreach (var setting in missionSettingObject?.missionSettings ?? new List<MissionSetting>())
        {
            var known = all.FirstOrDefault(m => m.iD == setting.iD);
            if (known is null)
            {
                all.Add(new MissionData(setting));
                added = true;
            }
            else
            {
                known.setting = setting;
            }
        }

        if (missionDataManager.activeIds is null || missionDataManager.activeIds.Count == 0)
        {
            Reset();
        }
        else if (added)
        {
            Save();
        }
    }

    public virtual void Reset()
    {
        GenerateNewActiveMissionIDs();
        GenerateNewRewards();
        Save();
        RaiseReset();
    }

    /// <summary>Clears the progress of the active set and draws a new one, keeping the authored order.</summary>
    public virtual void GenerateNewActiveMissionIDs()
    {
        missionDataManager ??= new MissionDataManager();
        foreach (var mission in missionDataManager.activeMissionDatas ?? new List<MissionData>())
        {
            mission.state = MissionState.NotAchieved;
            mission.achievedCount = 0;
        }

        var settings = missionSettingObject?.missionSettings ?? new List<MissionSetting>();
        if (settings.Count < missionCount)
        {
            LogSystem.LogError("@@@@@@@ Thieu mission setting");
            return;
        }

        var ids = settings.Select(s => s.iD).ToList();
        for (int remove = settings.Count - missionCount; remove > 0; remove--)
        {
            ids.Remove(ids.GetRandom());
        }

        missionDataManager.activeIds = ids;
    }

    /// <summary>Four new milestones for the player's highest level; the claimed points start again at 0.</summary>
    public virtual void GenerateNewRewards()
    {
        int highest = UserData.HasInstance ? UserData.Instance.levelDataManager?.highestLevel ?? 0 : 0;
        int coins = ((highest / 30) * 15000) + 5000;
        bool daily = ListType == MissionType.Daily;
        int pointBase = daily ? 20 : 100;
        var items = daily
            ? new[]
            {
                new ItemValue(ItemID.Coin, coins),
                new ItemValue(RandomBooster(), 1),
                new ItemValue(ItemID.Gem, highest <= 28 ? 50 : 100),
                new ItemValue(highest <= 28 ? ItemID.Chest_Basic : ItemID.Chest_Rare, 1),
            }
            : new[]
            {
                new ItemValue(ItemID.Coin, 5 * coins),
                new ItemValue(RandomBooster(), 5),
                new ItemValue(ItemID.Gem, 300),
                new ItemValue(ItemID.Chest_Epic, 2),
            };

        int[] multipliers = { 1, 2, 3, 5 };
        var rewards = new RewardDataManager();
        for (int i = 0; i < items.Length; i++)
        {
            rewards.rewardDatas.Add(new RewardData
            {
                itemValues = new List<ItemValue> { items[i] },
                requiredPoint = multipliers[i] * pointBase,
            });
        }

        rewardDataManager = rewards;
    }

    /// <summary>Deletes the mission file and the milestone file; the data in memory stays.</summary>
    /// <summary>Copies the mission list to the cloud; the reward list stays on the device.</summary>
    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(MissionDataManagerPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(MissionDataManagerPath, callback);

    public virtual void Clear()
    {
        DataPersistent.ClearData(MissionDataManagerPath, true);
        DataPersistent.ClearData(MissionRewardPath, true);
    }

    /// <summary>Writes the mission file, then the milestone file.</summary>
    public virtual void Save()
    {
        if (missionDataManager is not null)
        {
            DataPersistent.SaveData(MissionDataManagerPath, missionDataManager, true);
        }

        if (rewardDataManager is not null)
        {
            DataPersistent.SaveData(MissionRewardPath, rewardDataManager, true);
        }
    }

    /// <summary>Counts progress for the first active mission of that action that is not claimed yet.</summary>
    public virtual void OnAchieve(MissionID missionID, int achievedCount)
    {
        var mission = missionDataManager?.activeMissionDatas?.FirstOrDefault(m => m.iD == missionID);
        if (mission is null || mission.state == MissionState.Claimed)
        {
            return;
        }

        mission.achievedCount += achievedCount;
        if (mission.achievedCount >= mission.requiredCount)
        {
            mission.state = MissionState.Achieved;
        }

        OnAchieveEvent?.Invoke();
        Save();
    }

    /// <summary>Whether an active mission is achieved and waits to be claimed.</summary>
    public bool HasAchievedMission() => missionDataManager?.activeMissionDatas?.Exists(m => m.state == MissionState.Achieved) ?? false;

    protected void RaiseReset() => OnResetEvent?.Invoke();

    /// <summary>Reads both files of a daily or weekly list and completes it.</summary>
    protected void LoadList(string missionPath, string rewardPath)
    {
        MissionDataManagerPath = missionPath;
        MissionRewardPath = rewardPath;
        missionCount = 6;
        missionDataManager = DataPersistent.ReadDataExist<MissionDataManager>(MissionDataManagerPath, true);
        rewardDataManager = DataPersistent.ReadDataExist<RewardDataManager>(MissionRewardPath, true);
        Init();

        // The milestone file is not part of the cloud copy; without it the list gets new milestones.
        if (rewardDataManager is null && missionDataManager?.activeIds is { Count: > 0 })
        {
            GenerateNewRewards();
            Save();
        }
    }
}

public class DailyMissionManager : BaseMissionManager
{
    public const string SettingsPath = "Managers/DailyMission";

    private static DailyMissionManager? instance;

    /// <summary>The cached list, else the first active one in the loaded scenes; none when there is none.</summary>
    public static DailyMissionManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = FindObjectOfType<DailyMissionManager>();
            }

            return instance;
        }
    }

    public override void Load() => LoadList("DailyMissionDataManagerPath", "DailyMissionRewardPath");
}

public class WeeklyMissionManager : BaseMissionManager
{
    public const string SettingsPath = "Managers/WeeklyMission";

    private static WeeklyMissionManager? instance;

    /// <summary>The cached list, else the first active one in the loaded scenes; none when there is none.</summary>
    public static WeeklyMissionManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = FindObjectOfType<WeeklyMissionManager>();
            }

            return instance;
        }
    }

    /// <summary>As the daily list; in addition the active set alone is drawn again once per period of its daily schedule.</summary>
    public override void Load()
    {
        LoadList("WeeklyMissionDataManagerPath", "WeeklyMissionRewardPath");
        var task = TimeSchedule.Instance?.GetScheduleTask(ScheduleID.Weekly_Mission_Daily);
        if (task is not null && task.IsFinished())
        {
            task.Start();
            GenerateNewActiveMissionIDs();
            Save();
            RaiseReset();
        }
    }
}
