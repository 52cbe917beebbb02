/*
 * Shows one tower and opens its upgrade popup on a click. SetData stores the tower with its group
 * and table record, fills in what follows from the tower's id, and then hands over to RefreshUI
 * for what changes with progress: stats, skill, level, badge and lock. A TowerCardWatch is given
 * RefreshUI as its callback; it is followed from SetData and OnEnable, and stopped in OnDisable
 * and OnDestroy. SetData has to come first, since until then enabling the cell draws nothing.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A tower of the menu's tower tab: picture, name and level, attack, range and speed, the skill, and a badge
/// while it can be upgraded. A click opens the upgrade popup.
/// </summary>
public class TurretCellView : Behaviour
{
    public const float LockedAlpha = 0.5f;

    public CanvasGroup? canvasGroup;
    public Button? btnSelect;
    public Image? iconTurret;
    public Image? turretBG;

    /// <summary>Backgrounds indexed by the tower's id modulo 4.</summary>
    public List<Sprite> turretBGs = new();

    public Label? txtName;
    public Label? txtLevel;
    public GameObject? objUp;
    public Label? txtAtk;
    public Label? txtRange;
    public Label? txtSpeed;
    public Image? iconSkill;
    public Label? txtSkillDescription;

    /// <summary>Shown over the picture while the tower is locked.</summary>
    public GameObject? objLock;

    public TowerGroupData? towerGroupData;
    public TowerData? towerData;
    public TowerRecord? towerRecord;
    public TowerStatsInfo towerStatsInfo;

    /// <summary>
    /// Made by the first Listen and then reused; null before that, which StopListening allows for.
    /// </summary>
    private TowerCardWatch? _watch;

    public void SetData(TowerGroupData group, TowerData tower)
    {
        towerGroupData = group;
        towerData = tower;
        towerRecord = Tables.Instance.Tower?.Get(tower.id);
        if (iconTurret is not null)
        {
            iconTurret.Sprite = TowerLooks.Portrait(tower.id);
        }

        if (turretBG is not null && turretBGs.Count > 0)
        {
            // The second modulo keeps the index inside a list shorter than four: with three
            // sprites, id 7 gives 7 % 4 = 3, then 3 % 3 = 0.
            turretBG.Sprite = turretBGs[(int)tower.id % 4 % turretBGs.Count];
        }

        if (txtName is not null)
        {
            txtName.Text = towerRecord?.DisplayName ?? tower.id.ToString();
        }

        if (btnSelect is not null)
        {
            // SetData can run again on the same cell; without clearing, one click would open the
            // popup once per earlier call.
            btnSelect.OnClick.RemoveAllListeners();
            btnSelect.OnClick.AddListener(OpenPopupUpgradeTower);
        }

        Listen();
        RefreshUI();
    }

    public void RefreshUI()
    {
        // Returning here leaves the texts and marks as they were; nothing is blanked.
        if (towerData is null || towerData.id == ItemID.None)
        {
            return;
        }

        towerStatsInfo = TowerStatsInfo.Get(towerData);
        if (txtAtk is not null)
        {
            txtAtk.Text = towerStatsInfo.DamageCurrent.ToString(CultureInfo.InvariantCulture);
        }

        if (txtRange is not null)
        {
            txtRange.Text = towerStatsInfo.RangeCurrent.ToString(CultureInfo.InvariantCulture);
        }

        if (txtSpeed is not null)
        {
            txtSpeed.Text = towerStatsInfo.SpeedCurrent.ToString(CultureInfo.InvariantCulture);
        }

        var skill = Tables.Instance.Skill?.Get(towerStatsInfo.TowerSkillId);
        if (txtSkillDescription is not null)
        {
            txtSkillDescription.Text = skill?.Description ?? string.Empty;
        }

        if (iconSkill is not null)
        {
            iconSkill.Sprite = TowerLooks.Skill(skill?.Icon);
            // A tower whose skill has no record gets an empty description and a hidden icon.
            iconSkill.GameObject.SetActive(skill is not null);
        }

        if (txtLevel is not null)
        {
            txtLevel.Text = "Level " + towerData.level.ToString(CultureInfo.InvariantCulture);
        }

        objUp?.SetActive(towerData.CanUpgradeLevel || towerData.CanUpgradeStar);
        objLock?.SetActive(!towerData.unlocked);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = towerData.unlocked ? 1f : LockedAlpha;
        }

        if (btnSelect is not null)
        {
            // A locked tower is only dimmed; its button still opens the popup.
            btnSelect.Interactable = true;
        }
    }

    public void OpenPopupUpgradeTower()
    {
        Feedback.Sound("BtnClick");
        TowerCardWatch.OpenUpgrade(towerGroupData, towerData, towerRecord);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Redraws as well as listens, so changes made while the cell was disabled show up.
        if (towerData is not null)
        {
            Listen();
            RefreshUI();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    private void Listen()
    {
        // The lambda reads the field at each call, so the same watch serves whichever tower
        // SetData stored last.
        _watch ??= new TowerCardWatch(() => towerData, RefreshUI);
        _watch.Follow(IsActiveAndEnabled);
    }

    private void StopListening() => _watch?.Stop();
}
