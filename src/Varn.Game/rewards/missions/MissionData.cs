using Varn.Engine;

namespace Varn;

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

    /// <summary>The requirement of the last claim, until the claimed mission is replaced; not saved.</summary>
    internal int? claimedRequirement;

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

    /// <summary>The gems the level pays; 0 when the setting names none for it.</summary>
    public int GemReward
    {
        get
        {
            var gems = setting?.gemReward;
            return gems is not null && level >= 0 && level < gems.Count ? gems[level] : 0;
        }
    }

    /// <summary>The setting's text with every "{n}" replaced by the required count.</summary>
    public string GetDescription() =>
        (setting?.description ?? string.Empty).Replace("{n}", requiredCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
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
