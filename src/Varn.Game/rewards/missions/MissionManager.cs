using Pellik.GameCore;
using Varn.Engine;

namespace Varn;

/// <summary>The countable actions. The numbers are stored in save files and authored settings and never change.</summary>
public enum MissionID
{
    Kill_Enemies = 0,
    Use_Lucky_Spin = 1,
    Open_Free_Basic_Chest = 2,
    Claim_Idle_Reward = 3,
    Spend_Gem = 4,
    Play_Campaign = 5,
    Upgrade_Tower = 6,
    Use_Booster = 7,
    Open_Free_Gold_Shop = 8,
    Open_Free_Gem_Shop = 9,
    Kill_Boss = 10,
    Use_X2_Attack = 11,
    Complete_Map = 12,
    Complete_Mission = 13,
    Open_Chest = 14,
    None = 15,
}

public enum MissionState
{
    Achieved = 0,
    NotAchieved = 1,
    Claimed = 2,
}

public enum MissionType
{
    Daily = 0,
    Weekly = 1,
    Achievement = 2,
}

/// <summary>One possible mission of a list, as authored.</summary>
[Serializable]
public class MissionSetting
{
    public MissionID iD;
    public int point;

    /// <summary>Shown on the mission's cell; "{n}" stands for the current required count.</summary>
    public string description = string.Empty;

    /// <summary>The required count per level.</summary>
    public List<int> requiredCount = new();

    /// <summary>The gems paid per level (achievements).</summary>
    public List<int> gemReward = new();
}

/// <summary>An authored mission list (content/Managers/*Mission.json, Achievement.json).</summary>
public class MissionSettingObject : DataAsset
{
    public MissionType missionType;
    public ScheduleID scheduleID = ScheduleID.None;
    public List<MissionSetting> missionSettings = new();
}

/// <summary>The state of one mission of a list.</summary>
[Serializable]
public class MissionData
{
    public MissionID iD;
    public int achievedCount;
    internal int _level;
    public MissionState state;

    /// <summary>Stored with the record; bound again to the authored setting of the same id at every load.</summary>
    public MissionSetting? setting;

    public MissionData(MissionSetting setting)
    {
        this.setting = setting;
        iD = setting.iD;
        achievedCount = 0;
        state = MissionState.NotAchieved;
        level = 0;
    }

    /// <summary>Kept within the setting's levels, so that the last level repeats.</summary>
    public int level
    {
        get => _level;
        set
        {
            int last = (setting?.requiredCount?.Count ?? 0) - 1;
            _level = Math.Max(0, Math.Min(value, last));
        }
    }

    /// <summary>The requirement of the level; for a claimed mission, that of the level just claimed.</summary>
    public int requiredCount
    {
        get
        {
            var counts = setting?.requiredCount;
            if (counts is null || counts.Count == 0)
            {
                return 0;
            }

            int index = state == MissionState.Claimed ? Math.Max(0, level - 1) : level;
            return counts[Math.Clamp(index, 0, counts.Count - 1)];
        }
    }
}

/// <summary>Every mission a list has ever held, and the ids of the active set.</summary>
[Serializable]
public class MissionDataManager
{
    public List<MissionData>? allMissionDatas = new();
    public List<MissionID>? activeIds;

    /// <summary>A new list of the active missions in the order of <see cref="allMissionDatas"/>; none without an active set.</summary>
    public List<MissionData>? activeMissionDatas
    {
        get
        {
            if (activeIds is null)
            {
                return null;
            }

            var active = activeIds;
            return (allMissionDatas ?? new List<MissionData>()).Where(m => active.Contains(m.iD)).ToList();
        }
    }
}

/// <summary>One point milestone of a list.</summary>
[Serializable]
public class RewardData
{
    public List<ItemValue> itemValues = new();
    public int requiredPoint;
    public bool isRewarded;
}

/// <summary>The milestones of a list and the points claimed towards them.</summary>
[Serializable]
public class RewardDataManager
{
    public List<RewardData> rewardDatas = new();
    public int claimedPoint;
}

/// <summary>Counts a player action towards the three mission lists.</summary>
public static class MissionManager
{
    /// <summary>Counts the action in the daily and weekly missions and the achievements; nothing below level 4. Never fails.</summary>
    public static void Achieve(MissionID missionID, int achievedCount)
    {
        try
        {
            var levels = UserData.HasInstance ? UserData.Instance.levelDataManager : null;
            if ((levels?.highestLevel ?? 0) < 4)
            {
                return;
            }

            DailyMissionManager.Instance?.OnAchieve(missionID, achievedCount);
            WeeklyMissionManager.Instance?.OnAchieve(missionID, achievedCount);
            AchievementManager.Instance?.OnAchieve(missionID, achievedCount);
        }
        catch (Exception ex)
        {
            Log.Error("Counting mission " + missionID + " failed: " + ex.Message);
        }
    }
}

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

/// <summary>The achievements: never renewed by time; claimed ones are replaced. They keep no milestone file.</summary>
public class AchievementManager : BaseMissionManager
{
    public const string SettingsPath = "Managers/Achievement";

    private static AchievementManager? instance;

    /// <summary>The cached list, else the first active one in the loaded scenes; none when there is none.</summary>
    public static AchievementManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = FindObjectOfType<AchievementManager>();
            }

            return instance;
        }
    }

    public override void Load()
    {
        MissionDataManagerPath = "AchievementDataManagerPath";
        missionCount = 6;
        missionDataManager = DataPersistent.ReadDataExist<MissionDataManager>(MissionDataManagerPath, true);

        // Points of claimed achievements are counted in memory only.
        rewardDataManager ??= new RewardDataManager();
        Init();
    }

    public override void Reset()
    {
        if (missionDataManager?.activeIds is { Count: > 0 })
        {
            ReplaceClaimedMissionIDs();
        }
        else
        {
            GenerateNewActiveMissionIDs();
        }

        Save();
        RaiseReset();
    }

    public override void Clear() => DataPersistent.ClearData(MissionDataManagerPath, true);

    public override void Save()
    {
        if (missionDataManager is not null)
        {
            DataPersistent.SaveData(MissionDataManagerPath, missionDataManager, true);
        }
    }

    /// <summary>
    /// Takes the claimed achievements out of the active set, carrying their progress beyond the claimed
    /// requirement over to the next level, and refills the set by random draws (at most 100).
    /// </summary>
    public void ReplaceClaimedMissionIDs()
    {
        var data = missionDataManager;
        if (data?.activeIds is null)
        {
            return;
        }

        var claimed = (data.activeMissionDatas ?? new List<MissionData>()).Where(m => m.state == MissionState.Claimed).ToList();
        foreach (var mission in claimed)
        {
            mission.achievedCount -= mission.requiredCount;
            mission.state = MissionState.NotAchieved;
            if (mission.achievedCount >= mission.requiredCount)
            {
                mission.state = MissionState.Achieved;
            }
        }

        foreach (var mission in claimed)
        {
            data.activeIds.Remove(mission.iD);
        }

        var settings = missionSettingObject?.missionSettings ?? new List<MissionSetting>();
        for (int draws = 0; draws < 100 && data.activeIds.Count < missionCount && settings.Count > 0; draws++)
        {
            var id = settings.GetRandom()!.iD;
            if (!data.activeIds.Contains(id))
            {
                data.activeIds.Add(id);
            }
        }
    }
}
