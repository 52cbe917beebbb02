using Pellik.GameCore;

namespace Varn;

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
            // At the last level the level does not move, so only the claim itself knows what it required.
            mission.achievedCount = Math.Max(0, mission.achievedCount - (mission.claimedRequirement ?? mission.requiredCount));
            mission.claimedRequirement = null;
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
