/*
 * Tests perks in two ways: as bare objects whose query methods are called directly, and through a
 * PerkManager that applies a perk when it is bought. For the second way a test first builds the
 * game state, resource manager or spawner it needs, then calls Manager, then buys by prefab id.
 * The manager works on copies of the perks handed to it, so status is read from
 * PerkManager.GetPerk and not from the perk the test made. Managers, databases and the highest
 * level are static state, set by the tests that depend on them.
 */
namespace Varn.Game.Tests.Abilities;

/// <summary>One perk: its kinds, its answers before and after purchase, its status and the reasons it gives.</summary>
public sealed class PerkTests : PerkTest
{
    [Fact]
    public void ANewPerkIsANeutralNewTowerMultiplier()
    {
        // SetupCallback is not called, so these are the answers of a perk that has not been set
        // up.
        var perk = new Perk();

        Assert.Equal((_PerkType.NewTower, Perk._EffType.Multiplier, -1, Perk._Status.Ready), (perk.type, perk.effType, perk.autoUnlockOnWave, perk.status));
        Assert.Equal((-1, "Item", 1f), (perk.prefabID, perk.name, perk.costMul));
        foreach (var stat in Enum.GetValues<PerkStat>())
        {
            // The neutral addend is 0 and the neutral factor 1. SkillId is an id and not an
            // amount, so its neutral answer is -1.
            Assert.Equal(stat == PerkStat.SkillId ? -1 : 0, perk.Mod(stat, 0));
            Assert.Equal(1, perk.Mul(stat, 0));
        }

        Assert.Equal((0f, 1f, -1, 1, 0), (perk.GetModDmgMin(-1), perk.GetMulCritReduc(-1), perk.GetModSkillId(-1), perk.GetMulAoeTargetCount(-1), perk.GetModUpgradeIngame(-1)));
        // Cost and gain lists and hit effects answer null when the perk has nothing to add, but
        // GetCost answers an empty list.
        Assert.Null(perk.GetModCostRsc(-1));
        Assert.Null(perk.GetMulRscGain(-1));
        Assert.Null(perk.GetOverrideOnHitEff(-1));
        Assert.Null(perk.GetAppendOnHitEff(-1));
        Assert.Equal(1f, perk.GetCostMul(-1));
        Assert.Empty(perk.GetCost(-1));
    }

    [Fact]
    public void AModifierPerkAnswersOnItsSideForItsTargetsOnly()
    {
        var perk = TowerPerk(1, Perk._EffType.Modifier, s => (s.damageMin, s.critReduc, s.dmgReduc) = (5, 0.2f, 0.1f), 3);
        perk.SetupCallback();

        // Tower 3 is the only target, so tower 4 gets the neutral 0. The multiplier side stays at
        // 1 even for tower 3, because the perk's form is Modifier.
        Assert.Equal((5f, 0f, 1f), (perk.GetModDmgMin(3), perk.GetModDmgMin(4), perk.GetMulDmgMin(3)));
        Assert.Equal((0.2f, 0.1f), (perk.GetModCritReduc(3), perk.GetModDmgReduc(3)));

        // The answers read the perk as it stands at each call.
        perk.effect.stats.damageMin = 6;
        Assert.Equal(6f, perk.GetModDmgMin(3));
    }

    /// <summary>
    /// Expected answers are ranges over the numeric values of _PerkType, so renumbering a kind
    /// breaks rows here. Value 13, for example, uses gain, gain list and resource gain and supports
    /// both forms, while 10 uses the gain list alone.
    /// </summary>
    public static TheoryData<_PerkType, bool, bool, bool, bool, bool, bool> Kinds()
    {
        var data = new TheoryData<_PerkType, bool, bool, bool, bool, bool, bool>();
        int[] stats = { 2, 3, 4, 19 };
        foreach (var kind in Enum.GetValues<_PerkType>())
        {
            int k = (int)kind;
            data.Add(kind, stats.Contains(k), k is >= 6 and <= 9 or >= 12 and <= 18, k is >= 10 and <= 15, k is >= 12 and <= 15, k == 5, k is not (0 or 1 or 6 or 10));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindSaysWhichDataItUses(_PerkType kind, bool stats, bool gain, bool gainList, bool rscGain, bool forPerk, bool modNMul)
    {
        var perk = new Perk { type = kind };
        Assert.Equal((stats, gain, gainList, rscGain, forPerk, modNMul), (perk.UseStats(), perk.UseGainValue(), perk.UseGainList(), perk.IsRscGain(), perk.IsForPerk(), perk.SupportModNMul()));
    }

    /// <summary>
    /// Rows start from 10 life, a cap of 10, 100 coins and a gain list of 7. Whole-number gains are
    /// cut towards zero: 5.9 life gives 15, and a cap change of -2.7 gives 8, where rounding down
    /// would give 7. Life regeneration keeps its fraction. The ability wave gain differs, as 3.5
    /// counts as 4. Regeneration multipliers are added to 1, so 0.2 gives 1.2 and 7 gives 8, while
    /// gain multipliers come out as the plain factors 1.5 and 7.
    /// </summary>
    public static TheoryData<_PerkType, Perk._EffType, float, string, float> Effects => new()
    {
        // kind, form, gain, what is read after the purchase, its value
        { _PerkType.GainLife, Perk._EffType.Modifier, 5.9f, "life", 15 },
        { _PerkType.LifeCap, Perk._EffType.Modifier, 2.7f, "life cap", 12 },
        { _PerkType.LifeCap, Perk._EffType.Modifier, -2.7f, "life", 8 },
        { _PerkType.LifeRegen, Perk._EffType.Modifier, 0.5f, "life regen", 0.5f },
        { _PerkType.LifeRegen, Perk._EffType.Multiplier, 0.2f, "life regen factor", 1.2f },
        { _PerkType.LifeGainWaveCleared, Perk._EffType.Modifier, 2.5f, "wave life", 10 + 2 },
        { _PerkType.LifeGainWaveCleared, Perk._EffType.Multiplier, 2, "wave life", 20 },
        { _PerkType.GainRsc, Perk._EffType.Modifier, 0, "coins", 107 },
        { _PerkType.RscRegen, Perk._EffType.Modifier, 0, "coin regen", 7 },
        { _PerkType.RscRegen, Perk._EffType.Multiplier, 0, "coin regen factor", 8 },
        { _PerkType.RscGain, Perk._EffType.Modifier, -1.9f, "gain bonus", -1 + 7 },
        { _PerkType.RscGain, Perk._EffType.Multiplier, 1.5f, "gain factor", 1.5f * 7 },
        { _PerkType.RscGainCreepDestroyed, Perk._EffType.Modifier, 3.5f, "kill bonus", 3 + 7 },
        { _PerkType.RscGainWaveCleared, Perk._EffType.Multiplier, 2, "wave factor", 2 * 7 },
        { _PerkType.RscGainResourceTower, Perk._EffType.Modifier, 1, "tower bonus", 1 + 7 },
        { _PerkType.AbilityRscGainWaveCleared, Perk._EffType.Modifier, 3.5f, "wave booster", 10 + 4 },
        { _PerkType.AbilityRscGainWaveCleared, Perk._EffType.Multiplier, 0.5f, "wave booster", 5 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryKindChangesWhatItNames(_PerkType kind, Perk._EffType form, float gain, string read, float expected)
    {
        // The cap is switched on for the LifeCap rows alone, so GainLife can go from 10 to 15 past
        // a cap of 10.
        var game = new GameObject("GameControl").AddComponent<GameControl>();
        (game.life, game.lifeCap, game.capLife) = (10, 10, kind == _PerkType.LifeCap);
        var rsc = new GameObject("RscManager").AddComponent<RscManager>();
        (rsc.rscList[0], rsc.regenModList, rsc.regenMulList) = (100, new List<float> { 0 }, new List<float> { 1 });
        // The list of 7 is set even for kinds that use only the single gain, so a kind that read
        // the wrong field would give a wrong number.
        Manager(NewPerk(1, kind, form, p => (p.gain, p.gainList) = (gain, new List<float> { 7 })));

        Assert.True(Buy(1));

        // Resource gains are read as the single value combined with the list entry, so one
        // expected number covers both parts.
        float value = read switch
        {
            "life" => game.life,
            "life cap" => game.lifeCap,
            "life regen" => game.lifeRegen,
            "life regen factor" => game.lifeRegenMul,
            "wave life" => PerkManager.GetLifeGainOnWaveCleared(10),
            "coins" => rsc.rscList[0],
            "coin regen" => rsc.regenModList[0],
            "coin regen factor" => rsc.regenMulList[0],
            "gain bonus" => PerkManager.rscGainMod + PerkManager.rscGainModList[0],
            "gain factor" => PerkManager.rscGainMul * PerkManager.rscGainMulList[0],
            "kill bonus" => PerkManager.rscGainModCreepKilled + PerkManager.rscGainModCreepKilledList[0],
            "wave factor" => PerkManager.rscGainMulWaveCleared * PerkManager.rscGainMulWaveClearedList[0],
            "tower bonus" => PerkManager.rscGainModRscTower + PerkManager.rscGainModRscTowerList[0],
            "wave booster" => PerkManager.GetAbRscGainOnWaveCleared(10),
            _ => throw new ArgumentException(read),
        };
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void AResourcePerkWithAShortListPadsItAndAnUnknownTowerIsOnlyWarnedOf()
    {
        // Two resource types replace the constructor's one, which makes the one-entry gain list
        // below too short.
        Catalogue(true, true);
        var rsc = new GameObject("RscManager").AddComponent<RscManager>();
        // The tower database is left empty, so tower 77 cannot be found.
        TowerDB.instance = new GameObject("TowerDB").AddComponent<TowerDB>();
        new GameObject("TowerManager").AddComponent<TowerManager>();
        Manager(
            NewPerk(1, _PerkType.RscRegen, set: p => p.gainList = new List<float> { 2 }),
            NewPerk(2, _PerkType.NewTower, set: p => p.newTowerPID = 77),
            NewPerk(3, _PerkType.AbilityRscCap, set: p => p.gain = 2.5f),
            NewPerk(4, _PerkType.NewAbility, set: p => p.newAbilityPID = 1));
        BuyAll();

        // The missing second entry counts as 0.
        Assert.Equal(new[] { 2f, 0f }, rsc.regenModList);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Invalid prefabID?");
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void ALifeOrResourcePerkOutsideABattleSaysSoInsteadOfFailing()
    {
        Manager(NewPerk(1, _PerkType.GainLife, set: p => p.gain = 3), NewPerk(2, _PerkType.GainRsc, set: p => p.gainList = new List<float> { 3 }));
        // BuyAll asserts that each purchase succeeds, so a perk counts as bought even though its
        // bonus is lost.
        BuyAll();
        Assert.Contains(LogLines.Warnings, w => w.Message == "Perk Perk 1: no game state in the scene, its life bonus is lost");
        Assert.Contains(LogLines.Warnings, w => w.Message == "Perk Perk 2: no resource manager in the scene, its resource bonus is lost");
    }

    [Fact]
    public void TheStatusNamesTheFirstThingInTheWayPrerequisitesFirst()
    {
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        // All four requirements are unmet at first and are then met one by one, which shows the
        // order of the checks: prerequisites, perk count, wave, level.
        var perk = NewPerk(5, _PerkType.GainLife, set: p => (p.minPerkCount, p.prereq, p.minWave, p.minLevel, p.name) = (2, new List<int> { 1 }, 3, 4, "Late"));
        Manager(NewPerk(1, _PerkType.GainLife, set: p => p.name = "Early"), NewPerk(2, _PerkType.GainLife), perk);
        var late = PerkManager.GetPerk(5)!;
        spawner.currentWaveIdx = -1;
        GameControl.highestLevelID = 2;

        // Tuple items are evaluated left to right, so the status is refreshed before the reason is
        // read.
        Assert.Equal((Perk._Status.PrereqNoMet, "require Early"), (late.UpdateStatus(), late.GetDespUnavailable()));
        Assert.True(Buy(1));
        Assert.Equal((Perk._Status.InsufficientPP, "available after 2 perks has been purchased"), (late.UpdateStatus(), late.GetDespUnavailable()));
        // A met prerequisite is removed from the list, which therefore holds only those still
        // outstanding.
        Assert.Empty(late.prereq);
        Assert.True(Buy(2));
        Assert.Equal((Perk._Status.InsufficientWave, "available after wave 3"), (late.UpdateStatus(), late.GetDespUnavailable()));

        // The wave index counts from zero, so index 2 is the third wave and meets a minimum of 3.
        spawner.currentWaveIdx = 2;
        Assert.Equal((Perk._Status.InsufficientLvl, "available in later game"), (late.UpdateStatus(), late.GetDespUnavailable()));
        GameControl.highestLevelID = 4;
        Assert.True(late.IsAvailable());
        Assert.Equal(string.Empty, late.GetDespUnavailable());
    }

    [Fact]
    public void TheLevelANeedsIsThePlayersHighestNotTheScenes()
    {
        var profile = UserData.CreateProfileObject();
        profile.Init();
        // The profile says 6 and the static field 0, so only the profile's value can let the first
        // perk through. The minimum is inclusive: 6 passes and 7 does not.
        profile.levelDataManager.levelDatas.highestLevel = 6;
        GameControl.highestLevelID = 0;
        Manager(NewPerk(1, _PerkType.GainLife, set: p => p.minLevel = 6), NewPerk(2, _PerkType.GainLife, set: p => p.minLevel = 7));

        Assert.True(PerkManager.GetPerk(1)!.IsAvailable());
        Assert.Equal(Perk._Status.InsufficientLvl, PerkManager.GetPerk(2)!.UpdateStatus());
    }

    [Fact]
    public void ABoughtPerkStaysBoughtAndAnUnknownPrerequisiteIsShownByItsId()
    {
        var perk = NewPerk(1, _PerkType.GainLife, set: p => (p.prereq, p.minWave) = (new List<int> { 2, 42 }, 99));
        Manager(NewPerk(2, _PerkType.GainLife, set: p => p.name = "Known"), perk);
        var level = PerkManager.GetPerk(1)!;

        Assert.Equal(Perk._Status.PrereqNoMet, level.UpdateStatus());
        Assert.Equal("require Known, 42", level.GetDespUnavailable());
        // The purchase succeeds with prerequisites and wave unmet, so a caller that must respect
        // them has to ask IsAvailable first.
        Assert.True(Buy(1));
        // Purchased takes precedence over the requirements that are still unmet.
        Assert.Equal(Perk._Status.Purchased, level.UpdateStatus());
        Assert.False(level.IsAvailable());
    }

    [Fact]
    public void ACopyIsIndependentFreshAndNeutral()
    {
        var perk = TowerPerk(1, Perk._EffType.Modifier, s => s.damageMin = 5, 3);
        perk.SetupCallback();
        perk.status = Perk._Status.Purchased;
        perk.purchasedCount = 2;

        var copy = perk.Clone();
        copy.towerPIDList.Add(4);
        copy.effect.stats.damageMin = 1;

        // The copy's stats hold damage 1, yet it answers 0 for tower 3, because the callbacks set
        // up on the source are not carried over.
        Assert.Equal((Perk._Status.Ready, 0, 0f), (copy.status, copy.purchasedCount, copy.GetModDmgMin(3)));
        Assert.Equal(new[] { 3 }, perk.towerPIDList);
        Assert.Equal(5f, perk.effect.stats.damageMin);
        Assert.Equal((1, "Perk 1", _PerkType.ModifyTower), (copy.prefabID, copy.name, copy.type));
    }

    [Fact]
    public void TheDatabaseAnswersNothingOutsideItsList()
    {
        Database(NewPerk(4, _PerkType.GainLife), NewPerk(9, _PerkType.GainLife));

        Assert.Null(PerkDB.GetItem(-1));
        // GetItem takes a position in the list and not a prefab id, so 2 is just past the end of
        // two perks.
        Assert.Null(PerkDB.GetItem(2));
        // The cast picks the overload that takes a perk; null gives -1, as an unknown id does.
        Assert.Equal((1, -1, -1), (PerkDB.GetPrefabIndex(9), PerkDB.GetPrefabIndex(5), PerkDB.GetPrefabIndex((Perk?)null)));
        Assert.Equal(new[] { 4, 9 }, PerkDB.GetPrefabIDList());
        PerkDB.UpdateLabel();
        Assert.Equal(new[] { "0 - Perk 4", "1 - Perk 9" }, PerkDB.label);
    }

}
