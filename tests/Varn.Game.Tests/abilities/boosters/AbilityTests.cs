/*
 * Checks the values that a single booster reports through its getters, as opposed to its raw
 * fields. The perk tests first call Manager(), then BuyBoosterPerks, and then read cost, cooldown,
 * area, use limit or on-hit effects, because the getters combine the booster's own fields with the
 * perks bought. Other tests write fields directly to check readiness and the cooldown ratio, or
 * fire a booster to see which purse pays. The last two work on the database itself: how an entry
 * is cloned, and how the table fills it.
 */
namespace Varn.Game.Tests.Abilities;

/// <summary>One booster: its numbers with the perks folded in, its readiness, its copy and its use limit.</summary>
public sealed class AbilityTests : BoosterTest
{
    // A booster perk of one form, aimed at the boosters of the ids (all of them without ids), bought in a perk manager.
    private void BuyBoosterPerks(params (Perk._EffType Form, Action<Perk> Set, int[] Ids)[] perks)
    {
        var db = new GameObject("PerkDB").AddComponent<PerkDB>();
        for (int i = 0; i < perks.Length; i++)
        {
            var (form, set, ids) = perks[i];
            var perk = new Perk { prefabID = 500 + i, name = "Booster perk " + i, type = _PerkType.ModifyAbility, effType = form };
            // The form is applied before the caller's set action runs, so that the values of the
            // test overwrite what the form put there. In the other order they could be lost.
            if (form == Perk._EffType.Modifier)
            {
                perk.effect.SetAsModifier(true);
            }
            else
            {
                perk.effect.SetAsMultiplier(true);
            }

            perk.abilityPIDList = ids.ToList();
            // An empty ID list alone does not mean every booster; this flag does.
            perk.applyToAll = ids.Length == 0;
            set(perk);
            db.perkList.Add(perk);
        }

        // The database has to be complete and registered before the PerkManager is created, and
        // the step lets the manager start before anything is bought.
        PerkDB.instance = db;
        new GameObject("PerkManager").AddComponent<PerkManager>();
        Host.Step();
        for (int i = 0; i < perks.Length; i++)
        {
            // Perks are bought by their position in the list, not by prefabID, which starts at
            // 500. The assertion stops a test whose perk was refused, as it would otherwise
            // compare unmodified numbers.
            Assert.True(PerkManager.PurchasePerk(i, false, false));
        }
    }

    [Theory]
    [InlineData(5f, 0.5f, 2)]
    [InlineData(7f, 0.5f, 4)]
    [InlineData(10f, 1f, 10)]
    [InlineData(9f, 0.25f, 2)]
    public void TheCostIsRoundedHalfToEvenAfterTheMultiplier(float cost, float factor, int expected)
    {
        Manager();
        BuyBoosterPerks((Perk._EffType.Multiplier, p => p.costMul = factor, new[] { Meteor }));
        var meteor = Booster(Meteor);
        meteor.cost = cost;

        // 5 times 0.5 is 2.5 and becomes 2, while 7 times 0.5 is 3.5 and becomes 4. Freeze is not
        // in the perk's list and keeps its 35.
        Assert.Equal(expected, meteor.GetCost());
        Assert.Equal(35, Booster(Freeze).GetCost());
    }

    [Theory]
    [InlineData(3, 1.5f, 5)]
    [InlineData(3, 2.5f, 5)]
    [InlineData(3, 0f, 3)]
    public void AUseLimitPerkAddsItsGainRoundedHalfToEven(int limit, float gain, int expected)
    {
        Manager();
        BuyBoosterPerks((Perk._EffType.Modifier, p => p.gain = gain, new[] { Teleport }));
        var teleport = Booster(Teleport);
        teleport.useLimit = limit;

        // The gain is rounded by itself before it is added: 1.5 becomes 2 and 3 + 2 is 5. Rounding
        // the sum of 4.5 half to even would give 4. A gain of 2.5 also becomes 2, so both rows end
        // at 5.
        Assert.Equal(expected, teleport.GetUseLimit());
        teleport.useCount = 1;
        // The text shows the uses left before the limit, so one use out of 5 reads 4/5.
        Assert.Equal((expected - 1) + "/" + expected, teleport.GetUseLimitText());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void WithoutALimitAnyNumberOfUsesIsAllowedAndNothingIsShown(int limit)
    {
        Manager();
        var meteor = Booster(Meteor);
        // Zero means unlimited just as -1 does, not "no uses allowed".
        meteor.useLimit = limit;
        meteor.useCount = 1000;

        Assert.False(meteor.UseLimitReached());
        Assert.Equal(string.Empty, meteor.GetUseLimitText());
    }

    [Fact]
    public void PerksChangeCostCooldownAndAreaAsTheirHooksSayOnlyForTheBoostersTheyAimAt()
    {
        Manager();
        BuyBoosterPerks(
            (Perk._EffType.Multiplier, p =>
            {
                p.costMul = 0.5f;
                p.effect.stats.cooldown = 0.5f;
                p.effect.stats.aoeRange = 2f;
            }, new[] { Meteor, ThunderBall }),
            (Perk._EffType.Modifier, p =>
            {
                p.costMul = 4;
                p.effect.stats.cooldown = -5;
                p.effect.stats.aoeRange = 1;
            }, new[] { ThunderBall }));
        var meteor = Booster(Meteor);
        var ball = Booster(ThunderBall);
        var freeze = Booster(Freeze);

        Assert.Equal((20, 10f, 6f), (meteor.GetCost(), meteor.GetCooldown(), meteor.GetAOERange()));
        // Thunder Ball carries both perks, so its numbers depend on the order in which sum and
        // factor are applied: doubling and then adding 1 differs from adding 1 and then doubling.
        // A change of that order shows up here, not in Meteor's line.
        Assert.Equal((22, 12.5f, 9f), (ball.GetCost(), ball.GetCooldown(), ball.GetAOERange()));
        Assert.Equal((35, 25f, 0f), (freeze.GetCost(), freeze.GetCooldown(), freeze.GetAOERange()));
    }

    [Fact]
    public void AModifierPerkThatSaysNothingOfTheCostLeavesTheCostAlone()
    {
        Manager();
        BuyBoosterPerks((Perk._EffType.Modifier, p => p.effect.stats.damageMin = 50, Array.Empty<int>()));

        // The perk has no IDs and so reaches every booster, but a cost it does not set must count
        // as no change, not as zero.
        Assert.Equal(40, Booster(Meteor).GetCost());
        Assert.Equal(250f, Booster(Meteor).GetDamageMin());
    }

    [Fact]
    public void OnHitPerksReplaceOrJoinTheBoostersOwnEffects()
    {
        Manager();
        BuyBoosterPerks((Perk._EffType.Multiplier, p =>
        {
            p.effect.stats.effectOnHitIDList = new List<int> { 2 };
            p.effect.stats.overrideExistingEffect = false;
        }, new[] { Freeze }), (Perk._EffType.Multiplier, p =>
        {
            p.effect.stats.effectOnHitIDList = new List<int> { 3, 999 };
            p.effect.stats.overrideExistingEffect = true;
        }, new[] { ThunderBall }));

        // Without the override the perk's effect is appended after Freeze's own 10; with it,
        // Thunder Ball's own list is dropped. ID 999 has no effect behind it, so it is skipped
        // with a warning and the valid 3 remains.
        Assert.Equal(new[] { 10, 2 }, Booster(Freeze).GetEffectOnHit().Select(e => e.prefabID));
        Assert.Equal(new[] { 3 }, Booster(ThunderBall).GetEffectOnHit().Select(e => e.prefabID));
        // Each effect handed out names the booster as its source, including the one that a perk
        // contributed.
        Assert.All(Booster(Freeze).GetEffectOnHit(), e => Assert.Equal((Effect._SrcType.Ability, Freeze), (e.srcType, e.srcPrefabID)));
        Assert.Contains(LogLines.Warnings, w => w.Message == "Unknown effect id 999 on booster Thunder Ball");
    }

    /// <summary>
    /// The second row breaks all three conditions and reports the cooldown; the third breaks limit
    /// and price and reports the limit. Meteor costs 40, so 39 is too little and exactly 40 is
    /// enough.
    /// </summary>
    public static TheoryData<float, int, int, int, Ability._Status> Readiness => new()
    {
        { 0f, -1, 0, 100, Ability._Status.Ready },
        { 1f, 2, 2, 0, Ability._Status.OnCooldown },
        { 0f, 2, 2, 0, Ability._Status.UseLimitReached },
        { 0f, 2, 1, 39, Ability._Status.InsufficientRsc },
        { 0f, 2, 1, 40, Ability._Status.Ready },
    };

    [Theory]
    [MemberData(nameof(Readiness))]
    public void ReadinessTellsACooldownBeforeAUseLimitAndBothBeforeThePrice(float cd, int limit, int uses, int rsc, Ability._Status expected)
    {
        var manager = Manager();
        manager.rsc = rsc;
        var meteor = Booster(Meteor);
        meteor.currentCD = cd;
        meteor.useLimit = limit;
        meteor.useCount = uses;

        Assert.Equal(expected, meteor.IsReady());
        Assert.Equal(expected, AbilityManager.IsReady(Slot(Meteor)));
    }

    [Theory]
    [InlineData(20f, 20f, 0f)]
    [InlineData(20f, 5f, 0.75f)]
    [InlineData(20f, -0.01f, 1.0005f)]
    [InlineData(0f, 0f, 1f)]
    public void TheCooldownRatioFillsFromZeroAndABoosterWithoutCooldownReadsFull(float cooldown, float left, float ratio)
    {
        Manager();
        var meteor = Booster(Meteor);
        meteor.stats.cooldown = cooldown;
        meteor.currentCD = left;

        // The ratio is the elapsed share: 5 of 20 seconds left gives 0.75. It is not clamped, so a
        // cooldown that ended at -0.01 reads 1.0005, and anything that draws it must allow for
        // slightly more than 1. A cooldown of 0 reads 1 instead of dividing by zero.
        Assert.Equal(ratio, meteor.GetCDRatio(), 4);
    }

    [Fact]
    public void BoostersPaidInLevelResourcesAskTheLevelsPurse()
    {
        var manager = Manager(m => m.useRscManagerForCost = true);
        var meteor = Booster(Meteor);
        // In this mode the price comes from the list in stats, matched by index with the level's
        // resources: 29 is below 30, and 45 leaves 15. The manager's own resource stays at 100.
        meteor.stats.cost = new List<float> { 30 };
        Rsc.rscList[0] = 29;
        Assert.Equal(Ability._Status.InsufficientRsc, meteor.IsReady());

        Rsc.rscList[0] = 45;
        Own(ItemID.Booster_Meteor, 1);
        Assert.True(AbilityManager.ActivateAbility(Slot(Meteor), Vector3.Zero));
        Assert.Equal((15, 100), (Rsc.rscList[0], manager.rsc));
    }

    [Fact]
    public void ACustomBoosterIsPaidCountedAndCooledDownAndDoesNothingElse()
    {
        // Regeneration is off, so the 60 left after paying 40 still stands after four seconds of
        // play.
        var manager = Manager(m => m.rscRegenRate = 0);
        var meteor = Booster(Meteor);
        meteor.effectType = Ability._EffectType.Custom;
        var creep = Creep("Grunt", Vector3.Zero);

        Assert.True(Fire(Meteor));
        Host.RunSeconds(4);

        Assert.Equal((1, 60), (meteor.useCount, manager.rsc));
        Assert.True(meteor.OnCooldown());
        Assert.False(Hurt(creep));
        Assert.Null(EngineObject.FindObjectsOfType<MeteorAimMarker>().FirstOrDefault(m => m.IsActiveAndEnabled));
    }

    [Fact]
    public void ACopyHasEveryFieldItsOwnStatsAndVisualsAndTheActivationSound()
    {
        var db = AbilityDB.Init()!;
        var source = db.abilityList.Single(a => a.prefabID == Freeze);
        // These fields get distinctive values first, so that one forgotten in Clone would differ
        // from the source instead of matching by default.
        source.useLimit = 4;
        source.useCount = 2;
        source.currentCD = 1.5f;
        source.requireUnitAsTarget = true;
        source.hideInInspector = true;

        var copy = source.Clone();

        Assert.Equal(
            (source.prefabID, source.name, source.desp, source.icon, source.targetType, source.effectType, source.effectDelay, source.cost),
            (copy.prefabID, copy.name, copy.desp, copy.icon, copy.targetType, copy.effectType, copy.effectDelay, copy.cost));
        Assert.Equal((4, 2, 1.5f, true, true, source.damageHpTargetPercent), (copy.useLimit, copy.useCount, copy.currentCD, copy.requireUnitAsTarget, copy.hideInInspector, copy.damageHpTargetPercent));
        Assert.NotNull(source.soundOnActivate);
        Assert.Same(source.soundOnActivate, copy.soundOnActivate);
        // Stats, their ID list and the effect holder are duplicated, so that editing a copy leaves
        // the database entry alone. The sound and the effect's object are shared references.
        Assert.NotSame(source.stats, copy.stats);
        Assert.NotSame(source.stats.effectOnHitIDList, copy.stats.effectOnHitIDList);
        Assert.Equal(source.stats.effectOnHitIDList, copy.stats.effectOnHitIDList);
        Assert.NotSame(source.effectOnTarget, copy.effectOnTarget);
        Assert.Same(source.effectOnTarget.obj, copy.effectOnTarget.obj);
        Assert.Equal(3f, copy.effectOnTarget.duration);
    }

    [Fact]
    public void TheTableFillsTheAuthoredBoostersAndALostTableLeavesThemAsAuthored()
    {
        // The resolver is set before the first database access, so that the icon names checked
        // below can turn into sprites.
        SpriteManager.SpriteResolver = static name => new Sprite(name, 1, 1);
        var freeze = AbilityDB.GetPrefab(Freeze)!;
        Assert.Equal(("Freeze", Ability._EffectType.Default, 25f, 0.3f, false), (freeze.name, freeze.effectType, freeze.stats.cooldown, freeze.effectDelay, freeze.requireTargetSelection));
        Assert.Equal(new[] { 10 }, freeze.stats.effectOnHitIDList);
        Assert.Equal(35f, freeze.cost);
        Assert.Equal("booster_energy", AbilityDB.GetRscIcon()?.Name);
        Assert.Equal("booster_freeze", freeze.icon?.Name);
        // GetItem takes a position, not a prefab ID: the five boosters have IDs 1 to 5 but
        // positions 0 to 4, so 5 finds nothing.
        Assert.Null(AbilityDB.GetItem(5));
        Assert.Equal(-1, AbilityDB.GetPrefabIndex(null));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, AbilityDB.GetPrefabIDList());

        var lone = new Ability { prefabID = 77, name = "Lone", cost = 3 };
        // No row exists for ID 77, so loading leaves name and cost alone, and
        // requireTargetSelection keeps the true that a new Ability starts with.
        QelExtensions.LoadCsv(lone);
        Assert.Equal(("Lone", true, 3f), (lone.name, lone.requireTargetSelection, lone.cost));
        SpriteManager.SpriteResolver = null;
    }
}
