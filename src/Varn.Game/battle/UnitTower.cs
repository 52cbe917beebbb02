namespace Varn;

/// <summary>A tower: the unit the player builds, upgrades and sells.</summary>
public partial class UnitTower : Unit
{
    public override bool IsTower() => true;

    public override UnitTower? GetTower() => this;

    public override void Destroyed(bool spawnEffDestroyed, bool isGettingRsc, bool isPlayAnim)
    {
        if (destroyedThisLife)
        {
            return;
        }

        destroyedThisLife = true;
        ClearAllEffect();
    }
}
