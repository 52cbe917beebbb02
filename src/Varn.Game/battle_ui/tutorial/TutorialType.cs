namespace Varn;

/// <summary>The tutorials the game scripts; the values are written into the progress file.</summary>
public enum TutorialType
{
    None = 0,
    BuildTower = 1,
    EquipCannon = 2,
    EquipIce = 3,
    UseBooster = 4,
    UpgradeTower = 5,
    Ending = 6,
}
