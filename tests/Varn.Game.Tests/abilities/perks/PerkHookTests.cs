/*
 * The static PerkManager hooks are checked directly and through the units, booster attacks and
 * effects that call them. A test registers perks with Manager, buys them, then compares a read
 * with the value worked out by hand. Modifiers are added to the base passed in and multipliers are
 * folded separately, so a read such as a tower's damage becomes (base + sum) * factor. Unit hooks
 * choose perks by prefab id and, when one is given, by unit kind. The manager and the effect
 * database are found through static state, so they must be set up before the first read that needs
 * them.
 */
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Abilities;

/// <summary>
/// The stat hooks as units, boosters and effects read them: a tower and a creep share prefab id 3, a second
/// tower has id 4.
/// </summary>
public sealed class PerkHookTests : PerkTest
{
    private const int Shared = 3;

    /// <summary>
    /// The tower and the creep share an id on purpose: a hook that matched ids without looking at
    /// the unit kind would give both the same bonus. The second tower shows whether a perk reaches
    /// beyond the ids in its list.
    /// </summary>
    private static (Unit Tower, Unit Creep, Unit Other) Units()
    {
        var tower = NewUnit<PlainTower>("Tower");
        tower.prefabID = Shared;
        var creep = NewUnit<UnitCreep>("Creep");
        creep.prefabID = Shared;
        var other = NewUnit<PlainTower>("Other tower");
        other.prefabID = 4;
        return (tower, creep, other);
    }

    // A stat of a perk's effect, its read on a unit and the value of a unit's stat block.
    private static readonly Dictionary<string, (Action<Stats, float> Set, Func<Unit, float> Read, float Base)> Stat = new()
    {
        ["range"] = ((s, v) => s.attackRange = v, u => u.GetAttackRange(), 2),
        ["cooldown"] = ((s, v) => s.cooldown = v, u => u.GetCooldown(), 1),
        ["damage"] = ((s, v) => s.damageMin = v, u => u.GetDamageMin(), 2),
    };

    /// <summary>
    /// After the perk's value come the expected reads of the tower, the creep and the second tower.
    /// For example, range starts at 2, so a tower multiplier of 1.5 gives 3, 2, 2 when aimed at the
    /// shared id and 3, 2, 3 when applied to all. An additive cooldown of -0.25 turns 1 into 0.75.
    /// </summary>
    public static TheoryData<string, _PerkType, bool, Perk._EffType, float, float, float, float> UnitCases => new()
    {
        { "range", _PerkType.ModifyTower, false, Perk._EffType.Modifier, 1, 3, 2, 2 },
        { "range", _PerkType.ModifyTower, false, Perk._EffType.Multiplier, 1.5f, 3, 2, 2 },
        { "range", _PerkType.ModifyTower, true, Perk._EffType.Multiplier, 1.5f, 3, 2, 3 },
        { "range", _PerkType.ModifyCreep, false, Perk._EffType.Modifier, 1, 2, 3, 2 },
        { "range", _PerkType.ModifyCreep, true, Perk._EffType.Multiplier, 1.5f, 2, 3, 2 },
        { "cooldown", _PerkType.ModifyTower, true, Perk._EffType.Modifier, -0.25f, 0.75f, 1, 0.75f },
        { "cooldown", _PerkType.ModifyCreep, false, Perk._EffType.Multiplier, 0.5f, 1, 0.5f, 1 },
        { "damage", _PerkType.ModifyTower, false, Perk._EffType.Multiplier, 2, 4, 2, 2 },
        { "damage", _PerkType.ModifyCreep, true, Perk._EffType.Modifier, 3, 2, 5, 2 },
    };

    [Theory]
    [MemberData(nameof(UnitCases))]
    public void ATowerPerkReachesTowersOnlyAndACreepPerkCreepsOnlyWhateverTheirIds(
        string stat, _PerkType kind, bool toAll, Perk._EffType form, float value, float tower, float creep, float otherTower)
    {
        var (t, c, o) = Units();
        Manager(NewPerk(1, kind, form, p =>
        {
            // The shared id is put in the list even when applyToAll is set, so the second tower,
            // whose id 4 is not in the list, is the one that shows the flag's effect.
            p.applyToAll = toAll;
            (kind == _PerkType.ModifyTower ? p.towerPIDList : p.creepPIDList).Add(Shared);
            Stat[stat].Set(p.effect.stats, value);
        }));
        var (_, read, b) = Stat[stat];
        // The perk is registered but not bought yet, and must not count: the three units still
        // read their base value.
        Assert.Equal((b, b, b), (read(t), read(c), read(o)));

        Assert.True(Buy(1));

        Assert.Equal((tower, creep, otherTower), (read(t), read(c), read(o)));
    }

    [Fact]
    public void WithoutAKindEveryUnitPerkAimedAtTheIdAnswers()
    {
        // Both perks aim at the shared id, one as a tower perk and one as a creep perk. With no
        // unit kind given, the hook adds them to 1 + 2 = 3; naming a kind leaves only that kind's
        // share.
        Manager(
            TowerPerk(1, Perk._EffType.Modifier, s => s.attackRange = 1, Shared),
            NewPerk(2, _PerkType.ModifyCreep, Perk._EffType.Modifier, p =>
            {
                p.creepPIDList.Add(Shared);
                p.effect.stats.attackRange = 2;
            }));
        BuyAll();

        Assert.Equal(3f, PerkManager.GetModUnitAttackRange(Shared, 0));
        Assert.Equal(1f, PerkManager.GetModUnitAttackRange(Shared, 0, Unit._UnitType.Tower));
        Assert.Equal(2f, PerkManager.GetModUnitAttackRange(Shared, 0, Unit._UnitType.Creep));
    }

    [Fact]
    public void TwoPerksOnOneStatStackAndTheMultiplierFoldsApart()
    {
        var (t, _, o) = Units();
        Manager(
            TowerPerk(1, Perk._EffType.Modifier, s => s.damageMin = 2, Shared),
            TowerPerk(2, Perk._EffType.Modifier, s => s.damageMin = 5, Shared),
            TowerPerk(3, Perk._EffType.Multiplier, s => s.damageMin = 1.5f, Shared));
        BuyAll();

        // The neutral bases 0 and 1 are passed in, so the hooks return the bare terms: 2 + 5 = 7
        // to add and 1.5 to multiply.
        Assert.Equal((7f, 1.5f), (PerkManager.GetModUnitDmgMin(Shared, 0), PerkManager.GetMulUnitDmgMin(Shared, 1)));
        Assert.Equal((0f, 1f), (PerkManager.GetModUnitDmgMin(4, 0), PerkManager.GetMulUnitDmgMin(4, 1)));
        // The sum is added before multiplying: (2 + 7) * 1.5 = 13.5. Multiplying first would give
        // 2 * 1.5 + 7 = 10.
        Assert.Equal((2 + 7) * 1.5f, t.GetDamageMin());
        Assert.Equal(2f, o.GetDamageMin());
    }

    [Fact]
    public void TheWholeNumberStatsFoldAsIntegers()
    {
        var (t, c, _) = Units();
        // Both units start from the same count, so the creep's unchanged 3 below shows that the
        // shared id alone does not let it in.
        t.statsList[0].aoeTargetCount = c.statsList[0].aoeTargetCount = 3;
        Manager(
            TowerPerk(1, Perk._EffType.Modifier, s => s.aoeTargetCount = 2, Shared),
            TowerPerk(2, Perk._EffType.Modifier, s => s.aoeTargetCount = 2, Shared),
            TowerPerk(3, Perk._EffType.Multiplier, s => s.aoeTargetCount = 2, Shared),
            TowerPerk(4, Perk._EffType.Modifier, s => s.upgradeIngame = 2, Shared));
        BuyAll();

        Assert.Equal(4, PerkManager.GetModAoeTargetCount(Shared, 0));
        Assert.Equal((6, 3), (t.GetAoeTargetCount(), c.GetAoeTargetCount()));
        // The limit starts at 1 and the perk adds 2, giving the tower 3. The creep stays at 1.
        Assert.Equal((3, 1), (t.GetUpgradeIngameMaxLevel(), c.GetUpgradeIngameMaxLevel()));
    }

    [Fact]
    public void TheFirstSkillIdBoughtWinsAndOnlyForTowers()
    {
        var (t, c, o) = Units();
        Manager(
            TowerPerk(1, Perk._EffType.Modifier, s => s.towerSkillId = 7, Shared),
            TowerPerk(2, Perk._EffType.Modifier, s => s.towerSkillId = 9, Shared));
        // Before a purchase the answer is -1, which stands for no skill, and not 0.
        Assert.Equal(-1, t.GetSkillId());
        // Perk 2 is bought before perk 1 so that purchase order and list order disagree. The
        // result 9 shows that the order of buying decides.
        Assert.True(Buy(2));
        Assert.True(Buy(1));

        Assert.Equal((9, -1, -1), (t.GetSkillId(), c.GetSkillId(), o.GetSkillId()));
    }

    [Fact]
    public void TheLastOverrideWinsAndAppendsJoinInOrderWithoutTouchingThePerksLists()
    {
        // Perks 1 and 2 set overrideExistingEffect and compete for the override, across modifier
        // and multiplier alike. Perks 3 and 4 leave it unset and are appended; the override lists
        // 5 and 6 must not turn up among the appended ids.
        Manager(
            TowerPerk(1, Perk._EffType.Modifier, s => (s.overrideExistingEffect, s.effectOnHitIDList) = (true, new List<int> { 5 }), Shared),
            TowerPerk(2, Perk._EffType.Multiplier, s => (s.overrideExistingEffect, s.effectOnHitIDList) = (true, new List<int> { 6 }), Shared),
            TowerPerk(3, Perk._EffType.Modifier, s => s.effectOnHitIDList = new List<int> { 1, 2 }, Shared),
            TowerPerk(4, Perk._EffType.Modifier, s => s.effectOnHitIDList = new List<int> { 3 }, Shared));
        BuyAll();

        Assert.Equal(new[] { 6 }, PerkManager.GetUnitOverrideOnHitEff(Shared, null, null));
        var appended = PerkManager.GetUnitAppendOnHitEff(Shared, null, null);
        Assert.Equal(new[] { 1, 2, 3 }, appended);
        // Writing to the returned list must reach neither perk 3's own list nor the next answer,
        // so the hook has to build a new list whenever it appends.
        appended!.Add(99);
        Assert.Equal(new[] { 1, 2 }, PerkManager.GetPerk(3)!.effect.stats.effectOnHitIDList);
        Assert.Equal(new[] { 1, 2, 3 }, PerkManager.GetUnitAppendOnHitEff(Shared, null, null));
        // The list passed in comes first and the perks' ids follow it.
        Assert.Equal(new[] { 8, 1, 2, 3 }, PerkManager.GetUnitAppendOnHitEff(Shared, new List<int> { 8 }, null));

        var own = new List<int> { 4 };
        // No perk aims at id 4, so the caller gets back the very list it passed, not a copy; it
        // must not treat such a result as its own to change.
        Assert.Same(own, PerkManager.GetUnitOverrideOnHitEff(4, own, null));
        Assert.Null(PerkManager.GetUnitAppendOnHitEff(Shared, null, null, Unit._UnitType.Creep));
    }

    [Fact]
    public void ATowersHitsCarryTheEffectsItsPerksGiveIt()
    {
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        foreach (int id in new[] { 1, 2, 3 })
        {
            db.effectList.Add(NewEffect(id, multiplier: false, duration: id));
        }

        EffectDB.instance = db;
        var (t, _, o) = Units();
        // Each tower starts with effect 1. The first gains an appended 3 and ends with 1, 3; the
        // second has its list replaced and ends with 2 alone.
        t.statsList[0].effectOnHitIDList = o.statsList[0].effectOnHitIDList = new List<int> { 1 };
        Manager(
            TowerPerk(1, Perk._EffType.Modifier, s => s.effectOnHitIDList = new List<int> { 3 }, Shared),
            TowerPerk(2, Perk._EffType.Modifier, s => (s.overrideExistingEffect, s.effectOnHitIDList) = (true, new List<int> { 2 }), 4));
        BuyAll();

        Assert.Equal(new[] { 1, 3 }, t.GetEffectOnHit().Select(e => e.prefabID));
        Assert.Equal(new[] { 2 }, o.GetEffectOnHit().Select(e => e.prefabID));
    }

    [Fact]
    public void CostAndGainListsFoldIntoFreshListsOfTheResourceCount()
    {
        var tower = NewUnit<UnitTower>("Tower");
        tower.prefabID = Shared;
        tower.statsList[0].cost = new List<float> { 100 };
        var creep = NewUnit<UnitCreep>("Creep");
        creep.prefabID = Shared;
        creep.statsList[0].rscGain = new List<float> { 5 };
        Manager(
            TowerPerk(1, Perk._EffType.Modifier, s => s.cost = new List<float> { 10 }, Shared),
            TowerPerk(2, Perk._EffType.Multiplier, s => s.cost = new List<float> { 0.5f }, Shared),
            NewPerk(3, _PerkType.ModifyCreep, Perk._EffType.Modifier, p => (p.applyToAll, p.effect.stats.rscGain) = (true, new List<float> { 2 })),
            NewPerk(4, _PerkType.ModifyCreep, Perk._EffType.Multiplier, p => (p.applyToAll, p.effect.stats.rscGain) = (true, new List<float> { 2 })));
        BuyAll();

        // The addition comes first here as well: (100 + 10) * 0.5 = 55. The stored cost list must
        // still hold 100 afterwards, or each further read would apply the perks again.
        Assert.Equal(new[] { 55f }, tower.GetCost());
        Assert.Equal(new[] { 100f }, tower.statsList[0].cost);
        Assert.Equal(new[] { (5f + 2) * 2 }, creep.GetRscGain());
        // The gain perks are creep perks, so asking for a tower gives the neutral factor, one
        // entry for the single resource.
        Assert.Equal(new[] { 1f }, PerkManager.GetMulUnitRscGain(Shared, null, Unit._UnitType.Tower));
        // Two equal calls give two lists, so a caller may change its result without affecting a
        // later answer.
        Assert.NotSame(PerkManager.GetModUnitCost(Shared, null), PerkManager.GetModUnitCost(Shared, null));
    }

    [Fact]
    public void ACostListOfAnotherLengthChangesNothing()
    {
        // With this catalogue there are two resources, while the perk's cost list has one entry.
        // The mismatched list is ignored as a whole instead of being applied to the first
        // resource, so both answers stay neutral.
        Catalogue(true, true);
        Manager(TowerPerk(1, Perk._EffType.Modifier, s => s.cost = new List<float> { 10 }, Shared));
        BuyAll();

        Assert.Equal(new[] { 0f, 0f }, PerkManager.GetModUnitCost(Shared, null));
        Assert.Equal(new[] { 1f, 1f }, PerkManager.GetMulUnitCost(Shared, null));
    }

    [Fact]
    public void BoosterPerksAnswerTheBoostersTheyAimAt()
    {
        // Perk 1 aims at booster 1, perk 2 at all boosters and perk 3 at booster 2, so each pair
        // of reads below compares an aimed booster with another one or shows that both are
        // reached.
        Manager(
            NewPerk(1, _PerkType.ModifyAbility, Perk._EffType.Modifier, p =>
            {
                p.abilityPIDList.Add(1);
                p.effect.stats.damageMin = 20;
                p.gain = 2;
            }),
            NewPerk(2, _PerkType.ModifyAbility, Perk._EffType.Multiplier, p =>
            {
                p.applyToAll = true;
                p.effect.stats.cooldown = 0.5f;
                p.costMul = 0.8f;
            }),
            NewPerk(3, _PerkType.ModifyAbility, Perk._EffType.Modifier, p =>
            {
                p.abilityPIDList.Add(2);
                p.effect.stats.effectOnHitIDList = new List<int> { 10 };
            }));
        BuyAll();

        Assert.Equal((20f, 0f), (PerkManager.GetModAbilityDmgMin(1, 0), PerkManager.GetModAbilityDmgMin(2, 0)));
        // For an additive booster perk, gain is the extra use limit: booster 1 gets 2 and booster
        // 2 nothing.
        Assert.Equal((2f, 0f), (PerkManager.GetModAbilityUseLimit(1, 0), PerkManager.GetModAbilityUseLimit(2, 0)));
        Assert.Equal((0.5f, 0.5f), (PerkManager.GetMulAbilityCD(1, 1), PerkManager.GetMulAbilityCD(2, 1)));
        // Perk 2's costMul answers the multiplying hook. The adding hook stays at 0 although perk
        // 1 is a modifier aimed at this booster, because perk 1 never set a cost.
        Assert.Equal((0.8f, 0f), (PerkManager.GetMulAbilityCost(1, 1), PerkManager.GetModAbilityCost(1, 0)));
        Assert.Equal(new[] { 10 }, PerkManager.GetAbilityAppendOnHitEff(2, null, null));
        Assert.Null(PerkManager.GetAbilityAppendOnHitEff(1, null, null));

        // Booster perks are no unit perks, and unit perks none of the boosters'.
        Assert.Equal(0f, PerkManager.GetModUnitDmgMin(1, 0));
    }

    // A booster's attack reads its stats through the booster perks: added damage, and the on-hit effects a
    // perk appends after the booster's own.
    [Fact]
    public void ABoostersAttackCarriesWhatItsPerksAdd()
    {
        // The effects are in the database under ids 10 and 11 because the attack turns the ids in
        // the stats into effects through EffectDB.
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        db.effectList.Add(new Effect { prefabID = 10 });
        db.effectList.Add(new Effect { prefabID = 11 });
        EffectDB.instance = db;
        Manager(
            NewPerk(1, _PerkType.ModifyAbility, Perk._EffType.Modifier, p =>
            {
                p.abilityPIDList.Add(1);
                p.effect.stats.damageMin = 20;
                p.effect.stats.damageMax = 20;
                p.effect.stats.effectOnHitIDList = new List<int> { 10 };
            }));
        BuyAll();
        var meteor = new Ability { prefabID = 1 };
        // Minimum and maximum are equal, here and in the perk, so the damage has a single possible
        // value: 5 + 20 = 25 for booster 1 and 5 for booster 2.
        meteor.stats.damageMin = meteor.stats.damageMax = 5;
        meteor.stats.effectOnHitIDList = new List<int> { 11 };
        var other = new Ability { prefabID = 2 };
        other.stats.damageMin = other.stats.damageMax = 5;
        var target = NewUnit<PlainTower>("Target");

        var boosted = new AttackInfo(meteor, target, false);
        var plain = new AttackInfo(other, target, false);

        Assert.Equal((25f, 5f), (boosted.damage, plain.damage));
        Assert.Equal(new[] { 11, 10 }, boosted.effectList.Select(e => e.prefabID));
    }

    [Fact]
    public void AModifierBoosterPerkAddsToTheCostOnlyWhatItsAuthorSet()
    {
        // This perk leaves costMul at its default, while the next sets it to -3. The default must
        // not be added to a price: 10 stays 10 after the first purchase and becomes 10 - 3 = 7
        // after the second.
        var plain = NewPerk(1, _PerkType.ModifyAbility, Perk._EffType.Modifier, p => p.applyToAll = true);
        var authored = NewPerk(2, _PerkType.ModifyAbility, Perk._EffType.Modifier, p => (p.applyToAll, p.costMul) = (true, -3));
        Manager(plain, authored);
        Assert.True(Buy(1));
        Assert.Equal(10f, PerkManager.GetModAbilityCost(5, 10));
        Assert.True(Buy(2));

        Assert.Equal(7f, PerkManager.GetModAbilityCost(5, 10));

        // A copy keeps whether the value was authored.
        var copies = (plain.Clone(), authored.Clone());
        // The copies were never bought, so the setup is run on them by hand before their cost term
        // is read.
        copies.Item1.SetupCallback();
        copies.Item2.SetupCallback();
        Assert.Equal((0f, -3f), (copies.Item1.GetModCost(5), copies.Item2.GetModCost(5)));
    }

    [Fact]
    public void EffectPerksAddFirstThenMultiplyAndTheirFlagsSurvive()
    {
        Manager(
            NewPerk(1, _PerkType.ModifyEffect, Perk._EffType.Modifier, p => (p.effectPIDList, p.effect.stats.damageMin) = (new List<int> { 10 }, 1)),
            NewPerk(2, _PerkType.ModifyEffect, Perk._EffType.Multiplier, p =>
            {
                p.effectPIDList.Add(10);
                p.effect.stats.damageMin = 2;
                p.effect.stun = true;
            }));
        BuyAll();
        // The base effect also gets a duration, a chance, a crit value and a skill id that neither
        // perk touches, to catch a fold that drops or doubles them.
        var eff = NewEffect(10, multiplier: false, duration: 4, s => s.damageMin = 3);
        eff.individualChance = 0.25f;
        eff.stats.creepCrit = 1;
        eff.stats.towerSkillId = 12;

        // ModifyEffect changes the effect it is given and returns that same object. A caller that
        // passes a shared effect changes it for its other users too, and passing it twice applies
        // the perks twice.
        Assert.Same(eff, PerkManager.ModifyEffect(eff));
        // Perk 1 adds before perk 2 multiplies: (3 + 1) * 2 = 8, where the opposite order would
        // give 7.
        Assert.Equal((3 + 1) * 2f, eff.stats.damageMin);
        Assert.True(eff.stun);
        Assert.False(eff.instantKill);

        // Every other field counts once: nothing doubled, nothing lost.
        Assert.Equal((4f, 0.25f, 1f, 12, 0f), (eff.duration, eff.individualChance, eff.stats.creepCrit, eff.stats.towerSkillId, eff.stats.hpRate));

        // No perk lists id 11, so neither the damage nor the stun flag may spill over to this
        // effect.
        var other = NewEffect(11, multiplier: false, duration: 4, s => s.damageMin = 3);
        PerkManager.ModifyEffect(other);
        Assert.Equal((3f, false), (other.stats.damageMin, other.stun));
    }

    [Fact]
    public void WithNoPerkBoughtEveryHookAnswersNeutrally()
    {
        Catalogue(true, true);
        // A perk is present but not bought, so the manager is live and the answers show the case
        // of no purchases, not of no manager.
        Manager(TowerPerk(1, Perk._EffType.Modifier, s => s.damageMin = 5));
        var eff = NewEffect(10, multiplier: true, duration: 2, s => s.damageMin = 3);
        var before = (eff.stats.damageMin, eff.duration, eff.individualChance, eff.stun);
        var given = new List<int> { 4 };

        // The answers equal the bases passed in, 0 for sums and 1 for factors. GetModSkillId takes
        // no base and gives -1.
        Assert.Equal((0f, 1f, 0, 1, -1, 1), (
            PerkManager.GetModUnitDmgMin(Shared, 0),
            PerkManager.GetMulUnitHP(Shared, 1),
            PerkManager.GetModAoeTargetCount(Shared, 0),
            PerkManager.GetMulAoeTargetCount(Shared, 1),
            PerkManager.GetModSkillId(Shared),
            PerkManager.GetModUpgradeIngame(Shared, 1)));
        Assert.Equal(new[] { 0f, 0f }, PerkManager.GetModUnitCost(Shared, null));
        Assert.Equal(new[] { 1f, 1f }, PerkManager.GetMulUnitRscGain(Shared, null));
        Assert.Equal(new[] { 1f, 1f }, PerkManager.GetMulAbilityCostRsc(1, null));
        Assert.Same(given, PerkManager.GetUnitOverrideOnHitEff(Shared, given, null));
        Assert.Same(given, PerkManager.GetUnitAppendOnHitEff(Shared, given, null));
        Assert.Null(PerkManager.GetAbilityAppendOnHitEff(1, null, null));
        PerkManager.ModifyEffect(eff);
        Assert.Equal(before, (eff.stats.damageMin, eff.duration, eff.individualChance, eff.stun));
    }

    [Fact]
    public void APerkCountsFromTheNextReadAndAGoneManagerLeavesTheStatsAlone()
    {
        var (t, _, _) = Units();
        // Named without a target id, the tower perk reaches this tower although no list mentions
        // it.
        var manager = Manager(TowerPerk(1, Perk._EffType.Multiplier, s => s.attackRange = 2));
        Assert.Equal(2f, t.GetAttackRange());
        Assert.True(Buy(1));
        Assert.Equal(4f, t.GetAttackRange());

        // Once the manager is destroyed and a step has run, the tower reads 2 again. The bonus is
        // worked out at each read and never written into the unit's stats.
        EngineObject.Destroy(manager.GameObject);
        Host.Step();

        Assert.False(PerkManager.IsEnabled());
        Assert.Equal(2f, t.GetAttackRange());
        // With no live manager the list hook gives null instead of the neutral list it gives when
        // nothing is bought, so callers have to handle both.
        Assert.Null(PerkManager.GetModUnitCost(Shared, null));
    }
}
