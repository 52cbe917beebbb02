using Varn.Engine.UI;

namespace Varn;

/// <summary>A row of the daily or weekly list: it pays the mission's points towards the list's milestones.</summary>
public class MissionCell : BaseMissionCell
{
    public Label? txtPoint;

    public override void SetData(BaseMissionManager? manager, MissionData mission)
    {
        if (txtPoint is not null)
        {
            txtPoint.Text = (mission.setting?.point ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        base.SetData(manager, mission);
    }

    /// <summary>Counts one completed mission, then claims this one; a mission that is not achieved is not claimed.</summary>
    public override void OnClaim()
    {
        Feedback.Sound("ReceiveReward");
        if (missionData is not { state: MissionState.Achieved } mission || baseMissionManager is not { } manager)
        {
            return;
        }

        MissionManager.Achieve(MissionID.Complete_Mission, 1);
        manager.OnClaim(mission.iD);
        RefreshUI();
    }
}
