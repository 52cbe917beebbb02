using Varn.Engine.UI;

namespace Varn;

/// <summary>A row of the achievements: it pays gems, then the achievement moves on to its next level and is replaced.</summary>
public class AchievementCell : BaseMissionCell
{
    public Label? txtGemReward;

    /// <summary>The level out of the achievement's levels.</summary>
    public Label? txtLevel;

    public int gemReward;

    /// <summary>The gems the last claim paid.</summary>
    public List<ItemValue> paid = new();

    public override void SetData(BaseMissionManager? manager, MissionData mission)
    {
        gemReward = mission.GemReward;
        if (txtGemReward is not null)
        {
            txtGemReward.Text = gemReward.ToString(CultureInfo.InvariantCulture);
        }

        if (txtLevel is not null)
        {
            int levels = Math.Max(1, mission.setting?.requiredCount?.Count ?? 1);
            txtLevel.Text = "Level " + (mission.level + 1).ToString(CultureInfo.InvariantCulture) + "/" + levels.ToString(CultureInfo.InvariantCulture);
        }

        base.SetData(manager, mission);
    }

    /// <summary>
    /// Credits the gems and claims the achievement in one step: it moves on a level, keeps the progress beyond the
    /// requirement it claimed, and the claimed ones are replaced. An achievement that is not achieved pays nothing.
    /// </summary>
    public override void OnClaim()
    {
        Feedback.Sound("BtnClick");
        if (missionData is not { state: MissionState.Achieved } mission || baseMissionManager is not { } manager)
        {
            return;
        }

        paid = new List<ItemValue> { new(ItemID.Gem, gemReward) };
        MissionRewards.Credit(paid);
        manager.OnClaim(mission.iD);
        manager.Reset();
    }
}
