namespace Varn;

/// <summary>A creep: the unit the waves send along the paths.</summary>
public partial class UnitCreep : Unit
{
    public override _UnitType GetUnitType() => _UnitType.Creep;

    public override bool IsCreep() => true;

    public override UnitCreep? GetCreep() => this;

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
