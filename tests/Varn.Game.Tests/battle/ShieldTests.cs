/*
 * Checks how shields, hit points and shoot points behave under regeneration, effects, heals and
 * creation. The tests write a unit's fields directly, run one step of one second, so that a rate
 * per second equals the change, and read the fields back.
 */
namespace Varn.Game.Tests.Battle;

public sealed class ShieldTests : BattleTest
{
    [Fact]
    public void OneRegenerationTickAddsTheRegenerationWithoutCap()
    {
        // The shield ends at 10 + 5 x 1 = 15, above the stat block's 12: that stat does not cap a
        // tick.
        var u = NewUnit<UnitCreep>();
        u.statsList[0].sh = 12;
        u.statsList[0].shRegen = 5;
        u.sh = 10;
        u.FixedStep(1f);
        Assert.Equal(15f, u.sh);
    }

    [Theory]
    [InlineData(5f, 2f, 100f)]
    [InlineData(2f, 0f, 99f)]
    public void DamageOverTimeHitsTheShieldFirst(float shield, float shieldAfter, float hpAfter)
    {
        // The effect takes 3 in the step. A shield of 5 absorbs it all and keeps 2; a shield of 2
        // absorbs 2 and passes 1 on to the hit points.
        var texts = CaptureTexts();
        var u = NewUnit<UnitCreep>();
        u.sh = shield;
        u.shStagger = 10;
        var dot = NewEffect(2, false, 10, s => s.hpRate = -3);
        u.ApplyEffect(dot);
        u.FixedStep(1f);
        Assert.Equal((shieldAfter, hpAfter), (u.sh, u.hp));
        Assert.Empty(texts);
    }

    [Fact]
    public void AHealNeverPassesFullHitPoints()
    {
        var u = NewUnit<Unit>();
        u.hp = 90;
        u.ApplyHeal(new HealInfo(null, u, 25));
        Assert.Equal(100f, u.hp);
        u.ApplyHeal(new HealInfo(null, u, -5));
        Assert.Equal(100f, u.hp);
    }

    [Fact]
    public void RegenerationAtFullHealthDoesNotOverheal()
    {
        var u = NewUnit<Unit>();
        u.ApplyEffect(NewEffect(2, false, 10, s => s.hpRate = 4));
        u.FixedStep(1f);
        Assert.Equal(100f, u.hp);
    }

    [Fact]
    public void ANegativeShieldRateNeverLeavesTheShieldBelowZero()
    {
        var u = NewUnit<UnitCreep>();
        u.sh = 1;
        u.shStagger = 10;
        u.ApplyEffect(NewEffect(2, false, 10, s => s.shRate = -5));
        u.FixedStep(1f);
        Assert.Equal(0f, u.sh);
    }

    [Fact]
    public void EmptyMuzzleEntriesAreRemovedOnCreation()
    {
        // The two empty entries stand next to each other, so a forward removal loop that skips an
        // element after each removal would leave one behind.
        var template = Templates.Create("Turret", go =>
        {
            var t = go.AddComponent<UnitTower>();
            var muzzle = new GameObject("Muzzle").Transform;
            muzzle.SetParent(go.Transform);
            t.shootPoint = new List<Transform?> { null, null, muzzle };
        });
        var u = EngineObject.Instantiate(template).GetComponent<UnitTower>()!;
        Assert.Single(u.shootPoint);
    }
}
