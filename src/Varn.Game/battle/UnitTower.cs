namespace Varn;

/// <summary>A tower: the unit the player builds, upgrades and sells.</summary>
public partial class UnitTower : Unit
{
    public override bool IsTower() => true;

    public override UnitTower? GetTower() => this;

    /// <summary>Starts the attack motion, then picks the units a multi-target shot hits.</summary>
    public override void DoShoot()
    {
        base.DoShoot();
        _targets.Clear();
        foreach (var unit in SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), GetAoeTargetCount()))
        {
            if (!unit.IsDestroyed())
            {
                _targets.Add(unit);
            }
        }
    }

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
