/*
 * Binds one mission record to a list row and redraws the row as that record changes. SetData
 * stores the manager and the record, fills in the text and picture, subscribes RefreshUI to the
 * manager's OnAchieveEvent and draws once. After that, each such event or a RefreshCellView call
 * redraws from the same record object the manager counts on, so no values are passed along.
 * Claiming is left to the subclasses.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// What the rows of the mission lists share: the action's picture, the description, the progress as a bar and as
/// "count/required", a go button while the mission runs, a claim button once it is achieved and a tick, faded,
/// once it is claimed.
/// </summary>
public abstract class BaseMissionCell : RecyclingCell
{
    public CanvasGroup? canvasGroup;
    public Image? icon;
    public Label? txtDescription;

    /// <summary>Filled horizontally.</summary>
    public Image? progressBar;

    public Label? txtProgress;
    public Button? btnGo;
    public Button? btnClaim;
    public GameObject? tick;
    public BaseMissionManager? baseMissionManager;
    public MissionData? missionData;

    /// <summary>The picture of an action.</summary>
    public static string IconOf(MissionID id) => id switch
    {
        MissionID.Kill_Enemies => "creep_grunt",
        MissionID.Use_Lucky_Spin => "perk_coins",
        MissionID.Open_Free_Basic_Chest => "Chest_Basic",
        MissionID.Claim_Idle_Reward => "perk_prospector",
        MissionID.Spend_Gem => "Gem",
        MissionID.Play_Campaign => "booster_teleport",
        MissionID.Upgrade_Tower => "Mg_3",
        MissionID.Use_Booster => "booster_meteor",
        MissionID.Open_Free_Gold_Shop => "Coin",
        MissionID.Open_Free_Gem_Shop => "Gem",
        MissionID.Kill_Boss => "creep_boss_golem",
        MissionID.Use_X2_Attack => "effect_x2",
        MissionID.Complete_Map => "perk_star",
        MissionID.Complete_Mission => "perk_point",
        MissionID.Open_Chest => "Chest_Rare",
        _ => "perk_star",
    };

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without this the manager's event would keep the destroyed row referenced and go on
        // calling its RefreshUI.
        if (baseMissionManager is { } m && m)
        {
            m.OnAchieveEvent -= RefreshUI;
        }
    }

    public virtual void SetData(BaseMissionManager? manager, MissionData mission)
    {
        // A row can be bound again to another list; it must leave the old manager's event or that
        // list's progress would keep redrawing it.
        if (baseMissionManager is { } old && old && old != manager)
        {
            old.OnAchieveEvent -= RefreshUI;
        }

        baseMissionManager = manager;
        missionData = mission;
        if (txtDescription is not null)
        {
            // Written only on binding, not by RefreshUI. The number in the text survives a claim,
            // because requiredCount then still answers for the level just claimed.
            txtDescription.Text = mission.GetDescription();
        }

        if (icon is not null)
        {
            icon.Sprite = Icons.Get(IconOf(mission.iD)) ?? UiSymbols.Star();
        }

        if (manager is not null)
        {
            // Binding again to the same manager skips the removal above, so removing first keeps a
            // single subscription; removing an absent handler does nothing.
            manager.OnAchieveEvent -= RefreshUI;
            manager.OnAchieveEvent += RefreshUI;
        }

        RefreshUI();
    }

    public override void RefreshCellView() => RefreshUI();

    public virtual void RefreshUI()
    {
        var mission = missionData;
        // A row not yet bound has nothing to draw.
        if (mission is null)
        {
            return;
        }

        int required = mission.requiredCount;
        if (progressBar is not null)
        {
            // The cast avoids integer division: 3 of 4 gives 0.75, not 0. A requirement of 0, as
            // from a setting without levels, shows a full bar.
            progressBar.FillAmount = required > 0 ? (float)mission.achievedCount / required : 1f;
        }

        if (txtProgress is not null)
        {
            txtProgress.Text = mission.achievedCount.ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture);
        }

        if (btnGo is not null)
        {
            // RefreshUI runs many times per row; without clearing, one press would call OnGo once
            // per earlier refresh.
            btnGo.OnClick.RemoveAllListeners();
            btnGo.OnClick.AddListener(OnGo);
            btnGo.GameObject.SetActive(mission.state == MissionState.NotAchieved);
        }

        if (btnClaim is not null)
        {
            btnClaim.OnClick.RemoveAllListeners();
            btnClaim.OnClick.AddListener(OnClaim);
            btnClaim.GameObject.SetActive(mission.state == MissionState.Achieved);
        }

        tick?.SetActive(mission.state == MissionState.Claimed);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = mission.state == MissionState.Claimed ? 0.5f : 1f;
        }
    }

    /// <summary>Leads to the place in the menu where the action is performed; nothing for an action without one.</summary>
    public void OnGo()
    {
        Feedback.Sound("BtnClick");
        if (missionData is { } mission && UIActionQueue.missionUIAction.TryGetValue(mission.iD, out var action))
        {
            action?.Invoke();
        }
    }

    /// <summary>
    /// An implementation has to redraw the row itself, as MissionCell does: the manager's OnClaim
    /// raises OnClaimEvent, while the row listens only to OnAchieveEvent.
    /// </summary>
    public abstract void OnClaim();
}
