/*
 * Checks how an attack's damage, critical and hit flags come out of a shooter or booster and a
 * target, and what applying that attack does to shield, hit points and effects. Tests build the
 * source with Shooter or Booster, adjust the first stats entry on either side, construct an
 * AttackInfo and compare its fields, or hand it on to ApplyAttack. The stats must be in place
 * before the AttackInfo is constructed, because its damage is already fixed when the constructor
 * returns. The damage factors and the effect database are static state, which the base class
 * resets before and after a test.
 */
namespace Varn.Game.Tests.Battle;

public sealed class AttackTests : BattleTest
{
    /// <summary>
    /// Passing the same value as minimum and maximum pins the random damage roll to one number, so
    /// the expected damage does not depend on the seed. The default critical chance of 0 keeps
    /// criticals out of tests that are about something else.
    /// </summary>
    private PlainTower Shooter(float dmgMin, float dmgMax, float critChance = 0, float critMul = 0)
    {
        var t = NewUnit<PlainTower>("Tower");
        var s = t.statsList[0];
        s.damageMin = dmgMin;
        s.damageMax = dmgMax;
        s.critChance = critChance;
        s.critMultiplier = critMul;
        return t;
    }

    /// <summary>
    /// Both rows are needed to pin the rule: 2.5 becomes 2 and 3.5 becomes 4, whereas rounding
    /// halves up would give 3 and 4, and cutting the fraction off would give 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    public void TheDamageRollRoundsHalfToEven(float bounds, float expected)
    {
        var attack = new AttackInfo(Shooter(bounds, bounds), NewUnit<UnitCreep>(), false);
        Assert.Equal(expected, attack.damage);
        Assert.True(attack.hit);
    }

    [Fact]
    public void ACriticalHitMultipliesTheDamage()
    {
        // A critical chance of 1 takes the luck out of the roll, so the damage is 10 * 2.5 = 25.
        var attack = new AttackInfo(Shooter(10, 10, 1, 2.5f), NewUnit<UnitCreep>(), false);
        Assert.True(attack.critical);
        Assert.Equal(25f, attack.damage);
    }

    [Fact]
    public void ACritImmuneTargetIsNeverCriticalAndTakesTheNormalDamage()
    {
        var target = NewUnit<UnitCreep>();
        // An infinite reduction outweighs a critical chance of any finite size, here 1, so the 2.5
        // multiplier must not touch the 10 damage.
        target.statsList[0].critReduc = float.PositiveInfinity;
        var attack = new AttackInfo(Shooter(10, 10, 1, 2.5f), target, false);
        Assert.False(attack.critical);
        Assert.Equal(10f, attack.damage);

        target.ApplyAttack(attack);
        Assert.Equal(90f, target.hp);
    }

    [Theory]
    [InlineData("Creep01", 2f, 3f, 20f)]
    [InlineData("CreepBoss01", 2f, 3f, 30f)]
    public void CreepAndBossFactorsApplyByKind(string name, float creepCrit, float bossCrit, float expected)
    {
        // The shooter carries both factors at once, so the result shows which one was picked: 10 *
        // 2 = 20 for the creep, 10 * 3 = 30 for the boss.
        var t = Shooter(10, 10);
        t.statsList[0].creepCrit = creepCrit;
        t.statsList[0].bossCrit = bossCrit;
        var target = NewUnit<UnitCreep>(name);
        // NewUnit names only the game object; the unit's own name is set here as well, so the two
        // agree.
        target.unitName = name;
        Assert.Equal(expected, new AttackInfo(t, target, false).damage);
    }

    [Fact]
    public void TheDamageTableAndReductionScaleTheRoll()
    {
        // Armour type 1 and damage type 1 select the factor 2 in the second row: 20 * 2 = 40, and
        // a reduction of 0.25 leaves 30.
        DamageFactors(new[] { 1f, 1f }, new[] { 0.5f, 2f });
        var t = Shooter(20, 20);
        t.statsList[0].damageType = 1;
        var target = NewUnit<UnitCreep>();
        target.statsList[0].armorType = 1;
        target.statsList[0].dmgReduc = 0.25f;
        Assert.Equal(30f, new AttackInfo(t, target, false).damage);
    }

    [Theory]
    [InlineData(-5, 1, 0.5f)]
    [InlineData(1, 1, 2f)]
    [InlineData(2, 0, 1f)]
    [InlineData(0, 7, 1f)]
    public void GetModifierRaisesNegativeIdsAndAnswersOneBeyondTheTable(int armor, int dmg, float expected)
    {
        // Armour -5 is raised to 0, so with damage type 1 it reads 0.5 from the first row, which
        // differs from the 1 given outside the table. Armour 2 and damage type 7 lie past the two
        // rows and two columns and answer 1.
        DamageFactors(new[] { 1f, 0.5f }, new[] { 0.5f, 2f });
        Assert.Equal(expected, DamageTable.GetModifier(armor, dmg));
    }

    [Fact]
    public void AMissingDamageTableWarnsOnceAndAnswersOne()
    {
        // No damage table is set up here, and the two lookups use different ids. The second must
        // answer 1 as well without adding another warning, so the failed load has to be remembered
        // between calls.
        Assert.Equal(1f, DamageTable.GetModifier(0, 0));
        Assert.Equal(1f, DamageTable.GetModifier(3, 3));
        Assert.Single(LogLines.Warnings, w => w.Message == "Loading Damage Table failed");
    }

    [Fact]
    public void DodgeAboveTheHitChanceAlwaysMisses()
    {
        var target = NewUnit<UnitCreep>();
        target.statsList[0].dodge = 1;
        // Whether an attack hits is a roll, so one miss could be luck. Twenty in a row would be
        // very unlikely if the dodge merely lowered the chance.
        for (int i = 0; i < 20; i++)
        {
            Assert.False(new AttackInfo(Shooter(5, 5), target, false).hit);
        }
    }

    [Theory]
    [InlineData(30f, 50f, 0f, 80f)]
    [InlineData(80f, 50f, 30f, 100f)]
    public void TheShieldAbsorbsFirst(float shield, float damage, float shieldAfter, float hpAfter)
    {
        // The listener has to be in place before ApplyAttack, or the text would be raised with
        // nobody collecting it.
        var texts = CaptureTexts();
        var profile = new GameObject("UserData").AddComponent<UserData>();
        profile.settingManager = profile.GameObject.AddComponent<SettingManager>();
        profile.settingManager.enableDigit = true;
        var target = NewUnit<UnitCreep>();
        // Only the stat is set, so the 3 later read from the unit itself has to come from here.
        target.statsList[0].shStagger = 3;
        target.sh = shield;

        target.ApplyAttack(new AttackInfo(damage));

        // With 30 shield and 50 damage the shield goes to 0 and the remaining 20 bring 100 hit
        // points to 80; with 80 shield, 30 are left and the hit points stay whole. The text shows
        // the full 50 in both cases, not the part that got through.
        Assert.Equal((shieldAfter, hpAfter, 3f), (target.sh, target.hp, target.shStagger));
        Assert.Equal(new[] { "50" }, texts.Select(t => t.Msg));
    }

    /// <summary>
    /// The splash range is set to 3 in each booster, so a test can tell from the attack's own range
    /// whether splash was asked for.
    /// </summary>
    private static Ability Booster(float damage, float hpPercent = 0, int damageType = 0)
    {
        var booster = new Ability { name = "Meteor", damageHpTargetPercent = hpPercent };
        booster.stats.damageMin = booster.stats.damageMax = damage;
        booster.stats.damageType = damageType;
        booster.stats.aoeRange = 3;
        return booster;
    }

    // A booster's attack has no attacker and uses the booster's damage type; its share of the target's full
    // hit points is added after the damage table and before the target's damage reduction.
    [Theory]
    [InlineData(0, 0f, 0f, 5f)]
    [InlineData(1, 0f, 0f, 10f)]
    [InlineData(1, 10f, 0f, 30f)]
    [InlineData(1, 10f, 0.5f, 15f)]
    public void ABoosterAttackAddsItsShareOfTheTargetsHitPointsBeforeTheReduction(int damageType, float hpPercent, float reduction, float expected)
    {
        // One armour row with factor 1 for damage type 0 and 2 for type 1. In the last case 5 * 2
        // = 10, plus 10 percent of 200 hit points is 30, halved to 15; adding the share before the
        // table would give 25, and adding it after the reduction would also give 25.
        DamageFactors([1f, 2f]);
        var target = NewUnit<PlainTower>("Target", 200);
        target.statsList[0].dmgReduc = reduction;

        var attack = new AttackInfo(Booster(5, hpPercent, damageType), target, false);

        Assert.Equal(expected, attack.damage, 4);
        Assert.Null(attack.srcUnit);
        Assert.Same(target, attack.tgtUnit);
        Assert.Equal(0f, attack.aoeRange);
        Assert.True(attack.hit);
    }

    [Fact]
    public void ABoosterAttackSplashesOnlyWhenAskedAndTakesNoFactorAgainstCreepsOrBosses()
    {
        var boss = NewUnit<PlainTower>("Boss");
        var booster = Booster(8);
        booster.stats.critChance = 1;
        booster.stats.critMultiplier = 3;

        var attack = new AttackInfo(booster, boss, true);
        Assert.Equal((3f, true, 24f), (attack.aoeRange, attack.critical, attack.damage));

        // The damage is worked out even for an attack that misses: with the critical ruled out it
        // is the plain 8, while the dodge of 1 only clears the hit flag. Code that uses the damage
        // must look at that flag too.
        boss.statsList[0].critReduc = float.PositiveInfinity;
        boss.statsList[0].dodge = 1;
        var immune = new AttackInfo(booster, boss, false);
        Assert.Equal((false, 8f, false), (immune.critical, immune.damage, immune.hit));
    }

    [Fact]
    public void ABoosterAttackCarriesCopiesOfItsOnHitEffectsWhenTheRollAllows()
    {
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        db.effectList.Add(NewEffect(4, true, 2, s => s.speed = 0.5f));
        EffectDB.instance = db;
        var booster = Booster(1);
        // Id 77 has no entry in the database and is dropped without an error, so only effect 4 is
        // carried.
        booster.stats.effectOnHitIDList = new List<int> { 4, 77 };
        var target = NewUnit<PlainTower>("Target");

        var carried = new AttackInfo(booster, target, false);
        Assert.Equal(new[] { 4 }, carried.effectList.Select(e => e.prefabID));
        // Effects run on the target with their own state, so an attack must not hand out the
        // database's object, which later attacks copy from.
        Assert.NotSame(db.effectList[0], carried.effectList[0]);

        booster.stats.effectOnHitChance = 0;
        Assert.False(new AttackInfo(booster, target, false).UseEffect());
    }

    [Fact]
    public void AMissShowsMissedAndStillAppliesTheEffects()
    {
        var texts = CaptureTexts();
        var target = NewUnit<UnitCreep>();
        // The attack would take 10 hit points, but the cleared hit flag stops the damage alone;
        // the effect list is still applied.
        var attack = new AttackInfo(10) { hit = false, effectList = { NewEffect(3, true, 2, s => s.speed = 0.5f) } };

        target.ApplyAttack(attack);

        Assert.Equal(100f, target.hp);
        Assert.Equal(new[] { "missed" }, texts.Select(t => t.Msg));
        Assert.Single(target.allEffectList);
    }

    [Fact]
    public void AFatalHitDestroysOnceAndAppliesNoEffect()
    {
        // Hit points equal the damage, so the unit ends at exactly 0, which already counts as
        // destroyed. The effect must then not be attached.
        var target = NewUnit<UnitCreep>(hp: 10);
        var attack = new AttackInfo(10) { effectList = { NewEffect(3, true, 2, s => s.speed = 0.5f) } };
        target.ApplyAttack(attack);
        Assert.True(target.IsDestroyed());
        Assert.Empty(target.allEffectList);
    }

    [Fact]
    public void SplashReachesAtMostTheTargetCountPickedAtRandomAndThePrimaryAlways()
    {
        var t = Shooter(10, 10);
        // All five creeps stand at x = 0 to 4, inside the range of 5 around the first, so only the
        // target count of 3 limits who is reached.
        t.statsList[0].aoeRange = 5;
        t.statsList[0].aoeTargetCount = 3;
        var creeps = new List<UnitCreep>();
        for (int i = 0; i < 5; i++)
        {
            var c = NewUnit<UnitCreep>("Creep" + i);
            c.Transform.Position = new Vector3(i, 0, 0);
            // The other creeps have to be registered as active units for the splash to find them.
            SpawnManager.AddActiveUnit(c);
            creeps.Add(c);
        }

        var reached = creeps[0].ApplyAttack(new AttackInfo(t, creeps[0], true));

        Assert.Equal(3, reached.Count);
        Assert.Equal(3, reached.Distinct().Count());
        Assert.All(reached, u => Assert.Contains(u, creeps));
        Assert.Equal(90f, creeps[0].hp);
        // Which of the others are picked is random, so their hit points are checked against the
        // returned list and not against fixed creeps.
        foreach (var c in creeps.Skip(1))
        {
            Assert.Equal(reached.Contains(c) ? 90f : 100f, c.hp);
        }
    }
}
