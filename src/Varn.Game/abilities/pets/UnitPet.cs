namespace Varn;

/// <summary>A pet: a unit that fights beside the towers, targeting creeps as a tower does.</summary>
public class UnitPet : Unit
{
    public override bool IsTower() => true;

    public override bool IsTurret() => true;

    public override bool IsPet() => true;

    public override UnitPet? GetPet() => this;
}
