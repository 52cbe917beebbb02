/*
 * Checks how a unit's stat block and its running effects combine into the values the battle reads,
 * such as speed, dodge and armour. Most tests make a unit with NewUnit, put effects on it through
 * ApplyEffect or ApplyAttack, let time pass with IterateEffect or FixedStep, and read the getters
 * or the effect list. The stat block and the folding of one effect into another are also tested
 * alone, without a unit.
 */
namespace Varn.Game.Tests.Battle;

public sealed class StatsAndEffectTests : BattleTest
{
    [Fact]
    public void VerifyBaseStatsRepairsInOrderAndRaisesNegativeDamageSilently()
    {
        // The first three values are raised to 1 with a warning each, while the damage goes from
        // -2 to 0 without one. The warnings are compared as a sequence, so the order of the
        // repairs counts.
        var s = new Stats { hp = -3, cooldown = 0, hit = 0, damageMin = -2 };
        s.VerifyBaseStats(true, true, true);

        Assert.Equal((1f, 1f, 1f, 0f), (s.hp, s.cooldown, s.hit, s.damageMin));
        Assert.Equal(
            new[]
            {
                "Unit hp is set as 0. Adjust it to 1 instead",
                "Unit cooldown is set to equal or less than 0. Adjust it to 1 instead",
                "Unit/Item hit chance is set to equal or less than 0. Adjust it to 1 instead",
            },
            LogLines.Warnings.Select(w => w.Message));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetKeepsTheCreepAndBossFactors(bool multiplier)
    {
        // Speed resets to the value that changes nothing: 1 for a factor, 0 for an added amount.
        // The two crit factors are 1 in both cases.
        var s = new Stats();
        s.Reset(multiplier);
        Assert.Equal((1f, 1f), (s.creepCrit, s.bossCrit));
        Assert.Equal(multiplier ? 1f : 0f, s.speed);
    }

    [Theory]
    [InlineData(-0.2f, 0f, 0f)]
    [InlineData(0.3f, 1.5f, 1f)]
    [InlineData(0.3f, -0.5f, 0f)]
    public void DodgeHasAFloorAndDamageReductionIsClamped(float dodge, float reduc, float expectedReduc)
    {
        var u = NewUnit<UnitCreep>();
        u.statsList[0].dodge = dodge;
        u.statsList[0].dmgReduc = reduc;
        // Dodge has only the lower bound of 0; the reduction is held between 0 and 1, so 1.5
        // becomes 1 and -0.5 becomes 0.
        Assert.Equal(MathF.Max(0, dodge), u.GetDodge());
        Assert.Equal(expectedReduc, u.GetDmgReduction());
    }

    [Theory]
    [InlineData(true, 0.5f, 0.75f)]   // two multiplier slows of 0.5: factor 0.25 on speed 3
    [InlineData(false, -1f, 1f)]      // two modifier slows of -1: 3 - 2
    public void TwoSlowsFromDifferentSourcesStack(bool multiplier, float value, float expectedSpeed)
    {
        var u = NewUnit<UnitCreep>();
        var a = NewEffect(3, multiplier, 5, s => s.speed = value);
        var b = NewEffect(3, multiplier, 5, s => s.speed = value);
        // Both effects share prefab id 3. The differing source ids keep them as two entries; with
        // equal ones the second would only refresh the first.
        a.srcPrefabID = 1;
        b.srcPrefabID = 2;
        u.ApplyEffect(a);
        u.ApplyEffect(b);
        Assert.Equal(2, u.allEffectList.Count);
        Assert.Equal(expectedSpeed, u.GetSpeed(), 5);
    }

    [Fact]
    public void ASecondHitOfTheSameSlowOnlyRefreshesItsTime()
    {
        var u = NewUnit<UnitCreep>();
        u.ApplyEffect(NewEffect(3, true, 4, s => s.speed = 0.5f));
        // One of the four seconds is left when the slow hits again. The time goes back to 4 and is
        // not added up to 5, and the speed stays 3 x 0.5 = 1.5 instead of halving twice.
        u.IterateEffect(3f);
        u.ApplyEffect(NewEffect(3, true, 4, s => s.speed = 0.5f));

        Assert.Single(u.allEffectList);
        Assert.Equal(4f, u.allEffectList[0].durationRemain);
        Assert.Equal(1.5f, u.GetSpeed());
    }

    [Fact]
    public void ImmunityIgnoresEveryCopyOfTheTemplate()
    {
        var u = NewUnit<UnitCreep>();
        u.effectImmunityList.Add(7);
        // The immunity list holds the prefab id 7, which must match even though the effect carries
        // a source id of its own.
        var e = NewEffect(7, true, 5, s => s.speed = 0.5f);
        e.srcPrefabID = 99;
        u.ApplyEffect(e);
        Assert.Empty(u.allEffectList);
        Assert.Equal(3f, u.GetSpeed());
    }

    [Theory]
    [InlineData("Creep01", true)]
    [InlineData("CreepBoss01", false)]
    public void InstantKillSparesOnlyBosses(string name, bool killed)
    {
        var texts = CaptureTexts();
        var u = NewUnit<UnitCreep>(name);
        // The two cases differ in the name alone, so the name decides between a kill and an
        // untouched unit with no text.
        u.unitName = name;
        var e = NewEffect(9, false);
        e.instantKill = true;
        u.ApplyEffect(e);

        Assert.Equal(killed, u.IsDestroyed());
        Assert.Equal(killed ? 0f : 100f, u.hp);
        Assert.Equal(killed ? new[] { "Killed!" } : Array.Empty<string>(), texts.Select(t => t.Msg));
    }

    [Fact]
    public void TwoInstantKillsOnOneAttackKillOnceAndLeaveNoEffectBehind()
    {
        var u = NewUnit<UnitCreep>();
        var a = NewEffect(9, false);
        a.instantKill = true;
        var b = NewEffect(10, false);
        b.instantKill = true;
        // The first effect kills the unit while the attack still has a second to hand over; that
        // one must not end up in the list of a dead unit.
        var attack = new AttackInfo(0) { effectList = { a, b } };

        u.ApplyAttack(attack);

        Assert.True(u.IsDestroyed());
        Assert.Empty(u.allEffectList);
    }

    [Fact]
    public void ModifierDamageOverTimeIsScaledByTheArmour()
    {
        // The damage type indexes these factors: type 2 gives 0.5, so 10 per second for one second
        // takes 5 hit points, from 100 to 95.
        DamageFactors(new[] { 1f, 1f, 0.5f });
        var u = NewUnit<UnitCreep>();
        u.statsList[0].sh = 0;
        u.ApplyEffect(NewEffect(4, false, 10, s =>
        {
            s.hpRate = -10;
            s.damageType = 2;
        }));

        u.FixedStep(1f);

        Assert.Equal(95f, u.hp);
    }

    [Fact]
    public void EffectsExpiringInOneStepAreRemovedTogether()
    {
        var u = NewUnit<UnitCreep>();
        u.ApplyEffect(NewEffect(1, true, 0.5f, s => s.speed = 0.5f));
        u.ApplyEffect(NewEffect(2, true, 0.3f, s => s.speed = 0.5f));
        u.ApplyEffect(NewEffect(3, true, 2f, s => s.speed = 0.5f));

        // The first effect reaches exactly zero and the second passes it, so both go in the same
        // step. The third alone still slows: 3 x 0.5 = 1.5.
        u.IterateEffect(0.5f);

        Assert.Equal(new[] { 3 }, u.allEffectList.Select(e => e.prefabID));
        Assert.Equal(1.5f, u.GetSpeed());
    }

    [Fact]
    public void StunSurvivesTheFoldAndEndsWithTheEffect()
    {
        var u = NewUnit<UnitTower>();
        // The unit answers from its combined effects, so the flag must be carried over when they
        // are merged. A step equal to the duration is enough to end it.
        var e = NewEffect(5, true, 1f);
        e.stun = true;
        u.ApplyEffect(e);
        Assert.True(u.IsStunned());
        u.IterateEffect(1f);
        Assert.False(u.IsStunned());
    }

    [Fact]
    public void FoldingAnEffectIntoAnotherCountsDodgeOnce()
    {
        // Adding gives 0 + 0.1, where a double count would show 0.2. Multiplying gives 0.5 x 0.5 =
        // 0.25, where a double count would show 0.125.
        var target = NewEffect(1, false);
        var perk = NewEffect(2, false, 0, s => s.dodge = 0.1f);
        target.ApplyModifier(perk);
        Assert.Equal(0.1f, target.stats.dodge, 5);

        var mul = NewEffect(3, true, 1, s => s.dodge = 0.5f);
        var factor = NewEffect(4, true, 1, s => s.dodge = 0.5f);
        mul.ApplyMultiplier(factor);
        Assert.Equal(0.25f, mul.stats.dodge, 5);
    }

    [Fact]
    public void ACritImmuneBaseStaysImmuneWhateverEffectsAdd()
    {
        var u = NewUnit<UnitCreep>();
        // Infinity minus any finite amount is still infinity, so no effect with a finite value can
        // take the immunity away.
        u.statsList[0].critReduc = float.PositiveInfinity;
        u.ApplyEffect(NewEffect(1, false, 5, s => s.critReduc = -1000));
        Assert.True(u.GetImmunedToCrit());
    }
}
