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

    /// <summary>One booster for a milestone: the shop's weighted draw.</summary>
    internal static Func<ItemID> RandomBooster { get; set; } = ShopBooster.GetRandomBooster;

    public event Action? OnResetEvent;


    public event Action? OnAchieveEvent;

    /// <summary>Raised after a claim.</summary>
    public event Action? OnClaimEvent;

    /// <summary>The points claimed towards the list's milestones in this period.</summary>
    public int ClaimedPoint => rewardDataManager?.claimedPoint ?? 0;

    protected MissionType ListType => missionSettingObject?.missionType ?? MissionType.Daily;

    private List<MissionSetting> Settings => missionSettingObject?.missionSettings ?? new List<MissionSetting>();

    public abstract void Load();

    /// <summary>
    /// Completes the records from the authored list and puts right what a damaged or foreign file left wrong;
    /// renews a list without an active set; saves when anything was added or put right.
    /// </summary>
    public virtual void Init()
    {
        missionDataManager ??= new MissionDataManager();
        bool changed = RepairRecords(missionDataManager);
        var all = missionDataManager.allMissionDatas!;

        bool added = false;
        foreach (var setting in Settings)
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

        foreach (var mission in all)
        {
            changed |= RepairProgress(mission);
        }

        if (missionDataManager.activeIds is null || missionDataManager.activeIds.Count == 0)
        {
            Reset();
        }
        else if (added || changed)
        {
            Save();
        }
    }

    /// <summary>A new period: a new active set, new milestones, claimed points 0. Nothing changes when the authored list is too short to draw from.</summary>
    public virtual void Reset()
    {
        if (!HasEnoughSettings())
        {
            return;
        }

        GenerateNewActiveMissionIDs();
        GenerateNewRewards();
        Save();
        RaiseReset();
    }

    /// <summary>Clears the progress of the active set and draws a new one, keeping the authored order.</summary>
    public virtual void GenerateNewActiveMissionIDs()
    {
        missionDataManager ??= new MissionDataManager();
        if (!HasEnoughSettings())
        {
            return;
        }

        foreach (var mission in missionDataManager.activeMissionDatas ?? new List<MissionData>())
        {
            mission.state = MissionState.NotAchieved;
            mission.achievedCount = 0;
        }

        var ids = Settings.Select(s => s.iD).ToList();
        for (int remove = ids.Count - missionCount; remove > 0; remove--)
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

    /// <summary>Copies the mission list to the cloud; the milestone list stays on the device.</summary>
    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(MissionDataManagerPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(MissionDataManagerPath, callback);

    /// <summary>Deletes the mission file and the milestone file; the data in memory stays.</summary>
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
        if (mission is null || mission.state == MissionState.Claimed || achievedCount < 0)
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

    /// <summary>
    /// Claims an achieved active mission: its points are added to the claimed points and it moves on to its
    /// next level (the last level repeats). A mission that is not achieved, or already claimed, is refused.
    /// </summary>
    public virtual void OnClaim(MissionID missionID)
    {
        var mission = missionDataManager?.activeMissionDatas?.FirstOrDefault(m => m.iD == missionID);
        if (mission is null || mission.state != MissionState.Achieved)
        {
            return;
        }

        mission.claimedRequirement = mission.requiredCount;
        mission.state = MissionState.Claimed;
        rewardDataManager ??= new RewardDataManager();
        rewardDataManager.claimedPoint += mission.setting?.point ?? 0;
        mission.level = mission.level + 1;
        OnClaimEvent?.Invoke();
        Save();
    }

    /// <summary>Whether an active mission is achieved and waits to be claimed.</summary>
    public bool HasAchievedMission() => missionDataManager?.activeMissionDatas?.Exists(m => m.state == MissionState.Achieved) ?? false;

    /// <summary>
    /// Claims every achieved active mission, as the player would (each also counts one completed mission),
    /// so that a renewal takes no points the player earned.
    /// </summary>
    public void ClaimAchievedMissions()
    {
        // A claim counts a completed mission, which may complete one more of this list.
        for (int claims = 0; claims < missionCount; claims++)
        {
            var mission = missionDataManager?.activeMissionDatas?.FirstOrDefault(m => m.state == MissionState.Achieved);
            if (mission is null)
            {
                return;
            }

            MissionManager.Achieve(MissionID.Complete_Mission, 1);
            OnClaim(mission.iD);
        }
    }

    /// <summary>
    /// What the ending period still owes: every achieved mission is claimed, then every milestone its points
    /// reach that was not taken yet is marked taken and saved. Answers those milestones, whose items the caller
    /// credits in the same step.
    /// </summary>
    public List<RewardData> SettlePeriod()
    {
        ClaimAchievedMissions();
        var owed = rewardDataManager?.rewardDatas.Where(r => !r.isRewarded && ClaimedPoint >= r.requiredPoint).ToList() ?? new List<RewardData>();
        foreach (var reward in owed)
        {
            reward.isRewarded = true;
        }

        if (owed.Count > 0)
        {
            Save();
        }

        return owed;
    }

    protected void RaiseReset() => OnResetEvent?.Invoke();

    /// <summary>Whether the authored list holds enough settings to draw an active set; logs the error when not.</summary>
    protected bool HasEnoughSettings()
    {
        if (Settings.Count >= missionCount)
        {
            return true;
        }

        LogSystem.LogError("@@@@@@@ Thieu mission setting");
        return false;
    }

    /// <summary>Reads both files of a daily or weekly list and completes it; a list without milestones gets new ones.</summary>
    protected void LoadList(string missionPath, string rewardPath)
    {
        MissionDataManagerPath = missionPath;
        MissionRewardPath = rewardPath;
        missionCount = 6;
        missionDataManager = DataPersistent.ReadDataExist<MissionDataManager>(MissionDataManagerPath, true);
        rewardDataManager = CheckedRewards(DataPersistent.ReadDataExist<RewardDataManager>(MissionRewardPath, true));
        Init();

        // The milestone file is not part of the cloud copy, and a damaged one is refused.
        if (rewardDataManager is null)
        {
            GenerateNewRewards();
            Save();
        }
    }

    /// <summary>Drops records the game cannot count and puts progress, states and the active set within bounds.</summary>
    private bool RepairRecords(MissionDataManager data)
    {
        bool changed = false;
        if (data.allMissionDatas is null)
        {
            data.allMissionDatas = new List<MissionData>();
            changed = data.activeIds is not null;
        }

        var seen = new HashSet<MissionID>();
        int dropped = data.allMissionDatas.RemoveAll(m => m is null || m.iD == MissionID.None || !Enum.IsDefined(m.iD) || !seen.Add(m.iD));
        if (dropped > 0)
        {
            Warn(dropped.ToString(CultureInfo.InvariantCulture) + " mission records without a countable action or repeating one were dropped");
            changed = true;
        }

        foreach (var mission in data.allMissionDatas)
        {
            if (mission.achievedCount < 0)
            {
                Warn(mission.iD + ": progress " + mission.achievedCount.ToString(CultureInfo.InvariantCulture) + " was set to 0");
                mission.achievedCount = 0;
                changed = true;
            }

            if (!Enum.IsDefined(mission.state))
            {
                Warn(mission.iD + ": state " + ((int)mission.state).ToString(CultureInfo.InvariantCulture) + " is unknown; the mission runs again");
                mission.state = MissionState.NotAchieved;
                changed = true;
            }
        }

        if (data.activeIds is { } active)
        {
            var known = new HashSet<MissionID>(data.allMissionDatas.Select(m => m.iD));
            var kept = new List<MissionID>();
            foreach (var id in active)
            {
                if (known.Contains(id) && !kept.Contains(id) && kept.Count < missionCount)
                {
                    kept.Add(id);
                }
            }

            if (kept.Count != active.Count)
            {
                Warn("the active set " + string.Join(", ", active) + " was cut to " + string.Join(", ", kept));
                data.activeIds = kept;
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>Keeps a mission's level within its setting and its state in line with its progress.</summary>
    private bool RepairProgress(MissionData mission)
    {
        bool changed = false;
        int stored = mission._level;
        mission.level = stored;
        if (mission._level != stored)
        {
            Warn(mission.iD + ": level " + stored.ToString(CultureInfo.InvariantCulture) + " lies beyond its setting; level " + mission._level.ToString(CultureInfo.InvariantCulture) + " is kept");
            changed = true;
        }

        if (mission.state == MissionState.NotAchieved && mission.requiredCount > 0 && mission.achievedCount >= mission.requiredCount)
        {
            mission.state = MissionState.Achieved;
            changed = true;
        }

        return changed;
    }

    /// <summary>The milestones as read, or none when they cannot be the four ascending milestones of a list.</summary>
    private RewardDataManager? CheckedRewards(RewardDataManager? rewards)
    {
        if (rewards is null)
        {
            return null;
        }

        var list = rewards.rewardDatas;
        string? fault = null;
        if (list is null || list.Count != 4)
        {
            fault = "it holds " + (list?.Count ?? 0).ToString(CultureInfo.InvariantCulture) + " milestones, not 4";
        }
        else
        {
            for (int i = 0; i < list.Count && fault is null; i++)
            {
                var r = list[i];
                if (r?.itemValues is not { Count: > 0 } items || items.Any(v => v is null || !Enum.IsDefined(v.item) || v.value <= 0))
                {
                    fault = "milestone " + i.ToString(CultureInfo.InvariantCulture) + " has no reward";
                }
                else if (r.requiredPoint <= 0 || (i > 0 && r.requiredPoint <= list[i - 1].requiredPoint))
                {
                    fault = "milestone " + i.ToString(CultureInfo.InvariantCulture) + " needs " + r.requiredPoint.ToString(CultureInfo.InvariantCulture) + " points, out of order";
                }
            }
        }

        if (fault is not null)
        {
            Log.Error("Milestone file " + MissionRewardPath + " is refused (" + fault + "); new milestones replace it");
            return null;
        }

        if (rewards.claimedPoint < 0)
        {
            Log.Warning("Milestone file " + MissionRewardPath + ": claimed points " + rewards.claimedPoint.ToString(CultureInfo.InvariantCulture) + " were set to 0");
            rewards.claimedPoint = 0;
        }

        return rewards;
    }

    private void Warn(string message) => Log.Warning("Mission file " + MissionDataManagerPath + ": " + message);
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

    /// <summary>
    /// As the daily list; in addition the active set alone is drawn again once per period of its daily schedule,
    /// keeping the points and milestones. Missions achieved but not claimed are claimed first, so their points stay.
    /// </summary>
    public override void Load()
    {
        LoadList("WeeklyMissionDataManagerPath", "WeeklyMissionRewardPath");
        var task = TimeSchedule.Instance?.GetScheduleTask(ScheduleID.Weekly_Mission_Daily);
        if (task is not null && task.IsFinished())
        {
            task.Start();
            ClaimAchievedMissions();
            GenerateNewActiveMissionIDs();
            Save();
            RaiseReset();
        }
    }
}
