/*
 * PerkManager is driven through purchases, cleared waves, resource payments and the end of a
 * level, and the results are read from points, life, coins and the log. A typical test creates the
 * GameControl or RscManager that the perks act on, registers perk templates with Manager, buys
 * them and checks the totals. Some state outlives a single manager: the snapshot of points and
 * bought ids that a won level leaves behind is static and is read by the next manager. Tests that
 * change levels therefore destroy the old objects and run a step before creating new ones.
 */
namespace Varn.Game.Tests.Abilities;

/// <summary>The perk manager: buying, its refusals, wave unlocks, the gain terms and the carry-over between levels.</summary>
public sealed class PerkManagerTests : PerkTest
{
    /// <summary>
    /// With the defaults a paid purchase costs 3 points and adds 5 life, so from a life of 10 a
    /// purchase shows as 15.
    /// </summary>
    private static Perk Fortify(int id = 2, int cost = 3) =>
        NewPerk(id, _PerkType.GainLife, set: p => (p.name, p.cost, p.gain) = ("Fortify", cost, 5));

    private static Perk Gain(int id, _PerkType kind, Perk._EffType form, float gain) =>
        NewPerk(id, kind, form, p => p.gain = gain);

    private GameControl Game(int life = 10)
    {
        var game = new GameObject("GameControl").AddComponent<GameControl>();
        game.life = game.lifeCap = life;
        return game;
    }

    private RscManager Rsc(int coins = 0)
    {
        var rsc = new GameObject("RscManager").AddComponent<RscManager>();
        rsc.rscList[0] = coins;
        return rsc;
    }

    [Fact]
    public void APaidPurchaseSpendsThePointsAppliesThePerkWritesTheLogLineAndPlaysItsSound()
    {
        var audio = GameAudio.CreateManager();
        var game = Game();
        var points = new List<int>();
        Tarnak.onPerkRscChangedE += points.Add;
        Manager(m => m.rsc = 4, Fortify());

        Assert.True(Buy(2, useRsc: true, emitSound: true));

        // Of the 4 points 3 are spent, leaving 1. The event below carries this new balance, not
        // the amount spent.
        Assert.Equal((1, 15), (PerkManager.GetRsc(), game.life));
        Assert.Equal(new[] { 1 }, points);
        Assert.Equal(new[] { 2 }, PerkManager.GetPurchasedPrefabIDList());
        Assert.True(PerkManager.GetPerk(2)!.IsPurchased());
        Assert.Contains("_PurchasePerk   Fortify    2", LogLines.Messages);
        Assert.Contains(audio.soundSources, s => s.Clip == audio.perkPurchased && s.IsPlaying);
    }

    public static TheoryData<int, bool, bool, int, int> Purchases => new()
    {
        // points, paid, bought before, points after, life after
        { 2, true, false, 2, 10 },
        { 2, false, false, 2, 15 },
        { 9, true, true, 6, 15 },
    };

    /// <summary>
    /// Row one cannot pay 3 from 2 points. Row two buys the same perk free and keeps its 2 points.
    /// Row three pays once, 9 - 3 = 6, and the repeat is refused without a second charge or a
    /// second life gain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void AnUnaffordableOrRepeatedPurchaseIsRefusedAndSpendsNothing(int points, bool paid, bool boughtBefore, int pointsAfter, int lifeAfter)
    {
        var game = Game();
        var messages = new List<string>();
        Tarnak.onPopupMessageE += messages.Add;
        Manager(m => m.rsc = points, Fortify());
        if (boughtBefore)
        {
            Assert.True(Buy(2, useRsc: true));
        }

        bool bought = Buy(2, useRsc: paid);

        Assert.Equal(!paid && !boughtBefore, bought);
        Assert.Equal((pointsAfter, lifeAfter), (PerkManager.GetRsc(), game.life));
        // Only the lack of points is reported to the player; the repeated purchase is refused
        // without a popup.
        Assert.Equal(paid && !boughtBefore ? new[] { "Insufficient Resource" } : Array.Empty<string>(), messages);
        // One log line is expected for each purchase that succeeded, so a refusal must not leave
        // one.
        Assert.Equal((bought ? 1 : 0) + (boughtBefore ? 1 : 0), LogLines.Messages.Count(m => m.StartsWith("_PurchasePerk", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABuyOutsideTheListIsRefusedAndSaidSo()
    {
        Manager(Fortify());
        // With one perk in the list, position 1 is the first one past the end. This and -1 must
        // return false instead of throwing.
        Assert.False(PerkManager.PurchasePerk(1, false, false));
        Assert.False(PerkManager.PurchasePerk(-1, false, false));
        Assert.Contains(LogLines.Errors, e => e.Message == "_PurchasePerk: no perk at position 1 of 1");
    }

    [Fact]
    public void APerkLeftOutOfTheLevelIsNotOnItsList()
    {
        Manager(m => m.unavailablePrefabIDList.Add(7), Fortify(5), Fortify(7), Fortify(9));
        Assert.Equal(new[] { 5, 9 }, PerkManager.GetPerkList().Select(p => p.prefabID));
        // The level works on its own copies of the database's perks, so buying one here does not
        // mark the shared template as bought.
        Assert.NotSame(PerkDB.GetItem(0), PerkManager.GetPerkFromList(0));
        Assert.Null(PerkManager.GetPerk(7));
    }

    [Fact]
    public void AClearedWaveGivesTheWavePerksUpToItsNumberFreeAndAtMostOnce()
    {
        Rsc();
        var game = Game();
        // The gains 1, 10, 100 and 1000 make the life total show which perks were given. Perk 4
        // has wave 0, which means no wave unlocks it. Perk 5 costs 9 while there are no points, so
        // receiving it proves that wave perks are free.
        Manager(
            m => m.rsc = 0,
            Fortify(1, cost: 5),
            NewPerk(2, _PerkType.GainLife, set: p => (p.gain, p.autoUnlockOnWave) = (1, 3)),
            NewPerk(3, _PerkType.GainLife, set: p => (p.gain, p.autoUnlockOnWave) = (100, 4)),
            NewPerk(4, _PerkType.GainLife, set: p => (p.gain, p.autoUnlockOnWave) = (1000, 0)),
            NewPerk(5, _PerkType.GainLife, set: p => (p.gain, p.autoUnlockOnWave, p.cost) = (10, 1, 9)));

        // The wave of index 2 is the third wave: its number, 3, reaches the perks of waves 1 to 3.
        new Wave(2).Cleared();

        Assert.Equal(new[] { 2, 5 }, PerkManager.GetPurchasedPrefabIDList());
        Assert.Equal((10 + 1 + 10, 0), (game.life, PerkManager.GetRsc()));

        // Clearing the fourth wave twice must give perk 3 once: 21 + 100 = 121. The earlier perks
        // are not given again either.
        new Wave(3).Cleared();
        new Wave(3).Cleared();
        Assert.Equal(new[] { 2, 5, 3 }, PerkManager.GetPurchasedPrefabIDList());
        Assert.Equal(121, game.life);
    }

    /// <summary>
    /// A killed creep pays (10 + 1 + 2) * 2 = 26: the general and the creep additions come before
    /// the creep factor. The other two kinds take only the general addition and pay 11.
    /// </summary>
    public static TheoryData<RscManager._GainType, float> CreepKilledGain => new()
    {
        { RscManager._GainType.CreepKilled, (10 + 1 + 2) * 2 },
        { RscManager._GainType.Generic, 10 + 1 },
        { RscManager._GainType.WaveCleared, 10 + 1 },
    };

    [Theory]
    [MemberData(nameof(CreepKilledGain))]
    public void EveryGainTakesTheGeneralTermsAndItsOwnAdditionsFirst(RscManager._GainType type, float added)
    {
        var rsc = Rsc();
        Manager(
            Gain(1, _PerkType.RscGain, Perk._EffType.Modifier, 1),
            Gain(2, _PerkType.RscGainCreepDestroyed, Perk._EffType.Modifier, 2),
            Gain(3, _PerkType.RscGainCreepDestroyed, Perk._EffType.Multiplier, 2));
        BuyAll();
        Assert.Equal((1, 2, 2f), (PerkManager.rscGainMod, PerkManager.rscGainModCreepKilled, PerkManager.rscGainMulCreepKilled));
        Assert.Contains("rscGainMod 1", LogLines.Messages);

        RscManager.GainRsc(new List<float> { 10 }, type);

        Assert.Equal((int)added, rsc.rscList[0]);
    }

    [Fact]
    public void RepeatedPaymentsOfOneStoredListEachGetTheBonusOnceAndLeaveTheListAlone()
    {
        var rsc = Rsc();
        Game();
        Manager(
            Gain(1, _PerkType.RscGain, Perk._EffType.Modifier, 1),
            Gain(2, _PerkType.RscGain, Perk._EffType.Multiplier, 1.5f),
            Gain(3, _PerkType.RscGainWaveCleared, Perk._EffType.Modifier, 4));
        BuyAll();
        // One list is paid five times. Each payment is (3 + 1) * 1.5 = 6, which makes 30; if a
        // bonus were written back into the list, the second payment would already be larger.
        var income = new List<float> { 3 };
        var wave = new Wave(0) { rscGainOnCleared = new List<float> { 10 } };

        for (int i = 0; i < 5; i++)
        {
            RscManager.GainRsc(income);
        }

        Assert.Equal(5 * 6, rsc.rscList[0]);
        Assert.Equal(new[] { 3f }, income);

        // A clear adds its own 4 and the general 1 before the factor: (10 + 4 + 1) * 1.5 = 22.5,
        // which reaches the whole-number coins as 22. Two clears bring 44 on top of the 30.
        wave.Cleared();
        wave.Cleared();
        Assert.Equal(new[] { 10f }, wave.rscGainOnCleared);
        Assert.Equal(30 + (2 * 22), rsc.rscList[0]);
    }

    [Fact]
    public void WithNoPerkTheGainsAndWaveRewardsPassUnchanged()
    {
        Catalogue(true, true);
        Manager(Fortify());
        var gain = new List<float> { 3.5f, 7 };

        // With no bonus to apply, the same list comes back, fractions included.
        Assert.Same(gain, PerkManager.ApplyRscGainCreepKilled(gain));
        Assert.Equal(new[] { 3.5f, 7 }, PerkManager.ApplyRscGain(PerkManager.ApplyRscGainRscTower(PerkManager.ApplyRscGainWaveCleared(gain))));
        Assert.Equal((5, 3), (PerkManager.GetLifeGainOnWaveCleared(5), PerkManager.GetAbRscGainOnWaveCleared(3)));
    }

    /// <summary>
    /// The columns are factor, bonus, base gain and result. Row one gives 5 * 0.5 = 2.5, rounded to
    /// 2, plus 1 = 3; adding the bonus before rounding would give 4. Row two rounds 3.5 up to 4 and
    /// row four rounds 4.5 down to 4. In row three a bonus of 2.5 on a gain of 0 counts as 2.
    /// </summary>
    public static TheoryData<float, float, int, int> WaveLife => new()
    {
        { 0.5f, 1, 5, 3 },
        { 0.5f, 0, 7, 4 },
        { 1, 2.5f, 0, 2 },
        { 1.5f, 0, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(WaveLife))]
    public void ClearedWavesGiveLifeAndBoosterResourceTimesTheFactorRoundedHalfToEvenPlusTheBonus(float mul, float mod, int gain, int expected)
    {
        Manager(
            Gain(1, _PerkType.LifeGainWaveCleared, Perk._EffType.Multiplier, mul),
            Gain(2, _PerkType.LifeGainWaveCleared, Perk._EffType.Modifier, mod),
            Gain(3, _PerkType.AbilityRscGainWaveCleared, Perk._EffType.Multiplier, mul),
            Gain(4, _PerkType.AbilityRscGainWaveCleared, Perk._EffType.Modifier, mod));
        BuyAll();

        Assert.Equal((expected, expected), (PerkManager.GetLifeGainOnWaveCleared(gain), PerkManager.GetAbRscGainOnWaveCleared(gain)));
    }

    [Fact]
    public void WithoutALiveManagerTheOperationsThatMayBeCalledDoNothing()
    {
        // The flag is set to true here so that the later false from UseRscManagerForCost can only
        // come from the missing manager.
        var manager = Manager(m => m.useRscManagerForCost = true, Fortify());
        EngineObject.Destroy(manager.GameObject);
        Host.Step();
        var gain = new List<float> { 2 };

        PerkManager.GainRsc(5);
        PerkManager.WaveCleared(10);
        Assert.False(PerkManager.IsEnabled());
        Assert.False(PerkManager.UseRscManagerForCost());
        Assert.False(PerkManager.PurchasePerk(0, false, false));
        Assert.Equal(new[] { 2f }, PerkManager.ApplyRscGain(gain));
        // The destroyed manager must not have received the 5 points either.
        Assert.Equal(0, manager.rsc);
    }

    [Fact]
    public void AWonLevelCarriesItsPointsAndPerksIntoTheNextOnceEachAndALostOneCarriesNothing()
    {
        var rangePerk = TowerPerk(1, Perk._EffType.Multiplier, s => s.attackRange = 2);
        var perks = new[] { rangePerk, Fortify(2, cost: 1), TowerPerk(3, Perk._EffType.Modifier, s => s.critChance = 0.5f) };

        Rsc();
        var game = Game();
        game.perkRscGainOnWin = 6;
        // Points run from 2: perk 1 is free, perk 2 costs 1 and the win adds 6, so the snapshot
        // holds 7.
        var first = Manager(m => (m.carryOver, m.rsc) = (true, 2), perks);
        Assert.True(Buy(1));
        Assert.True(Buy(2, useRsc: true));
        // Life is above 0, so this counts as a win and writes the snapshot of points and bought
        // ids.
        GameControl.EndGame();
        Assert.True(PerkManager.cached);
        Assert.Equal(7, PerkManager.GetCachedRsc());
        Assert.Equal(new[] { 1, 2 }, PerkManager.GetCachedPurchasedIDList());
        EngineObject.Destroy(first.GameObject);
        EngineObject.Destroy(game.GameObject);
        Host.Step();

        // The next level: the perks count again, free, and are listed once.
        game = Game();
        var tower = NewUnit<Battle.PlainTower>();
        // No points are set here, so the 7 read next comes from the snapshot. The carried perks
        // take effect again without being paid for: range 2 * 2 = 4 and life 10 + 5 = 15.
        Manager(m => m.carryOver = true, perks);
        Assert.Equal(7, PerkManager.GetRsc());
        Assert.Equal(new[] { 1, 2 }, PerkManager.GetPurchasedPrefabIDList());
        Assert.True(PerkManager.GetPerk(1)!.IsPurchased());
        Assert.Equal((4f, 15), (tower.GetAttackRange(), game.life));
        // A carried perk counts as bought, so a second purchase is refused and its id stays in
        // uPIDList once.
        Assert.False(Buy(1));
        Assert.Equal(new[] { 1 }, PerkManager.uPIDList);

        // A lost level after buying perk 3 leaves the snapshot as it was.
        Assert.True(Buy(3));
        // A life of 0 makes EndGame treat the level as lost.
        game.life = 0;
        GameControl.EndGame();
        Assert.Equal(7, PerkManager.GetCachedRsc());
        Assert.Equal(new[] { 1, 2 }, PerkManager.GetCachedPurchasedIDList());
    }

    [Fact]
    public void WithoutCarryOverEveryLevelStartsNeutralAndAPerkCountsOnceInEach()
    {
        // The tower and the perk templates live through both rounds. The second round reads 2 and
        // 0 at its start only if nothing from the first manager remains in the static terms, the
        // unit or the templates.
        var tower = NewUnit<Battle.PlainTower>();
        var perks = new[] { TowerPerk(1, Perk._EffType.Multiplier, s => s.attackRange = 2), Gain(2, _PerkType.RscGain, Perk._EffType.Modifier, 3) };
        Rsc();
        for (int level = 0; level < 2; level++)
        {
            var game = Game();
            game.perkRscGainOnWin = 4;
            var manager = Manager(perks);
            Assert.Equal((2f, 0), (tower.GetAttackRange(), PerkManager.rscGainMod));
            BuyAll();
            Assert.Equal((4f, 3), (tower.GetAttackRange(), PerkManager.rscGainMod));
            GameControl.EndGame();
            Assert.False(PerkManager.cached);
            EngineObject.Destroy(manager.GameObject);
            EngineObject.Destroy(game.GameObject);
            Host.Step();
        }
    }

    [Fact]
    public void OutsideABattleScenePurchasesArePaidAndMarkedButChangeNothing()
    {
        var game = Game();
        var tower = NewUnit<Battle.PlainTower>();
        // Outside the game scene a purchase still takes points and marks the perk, but it is not
        // registered in uPIDList and its effect is not applied, so life and range keep their base
        // values.
        Manager(m => (m.inGameScene, m.rsc) = (false, 5), Fortify(cost: 2), TowerPerk(1, Perk._EffType.Multiplier, s => s.attackRange = 2));

        Assert.True(Buy(2, useRsc: true));
        Assert.True(Buy(1, useRsc: true));

        Assert.Equal((5 - 2 - 0, 10, 2f), (PerkManager.GetRsc(), game.life, tower.GetAttackRange()));
        Assert.True(PerkManager.GetPerk(1)!.IsPurchased());
        Assert.Empty(PerkManager.uPIDList);
    }

    [Fact]
    public void PerkPricePerksRegisterButLeaveEveryPriceAsAuthored()
    {
        Manager(
            m => m.rsc = 10,
            NewPerk(1, _PerkType.ModifyPerkCost, set: p => (p.applyToAll, p.cost) = (true, 1)),
            NewPerk(2, _PerkType.GainLife, set: p => (p.cost, p.costRsc) = (3, new List<float> { 40 })));
        // The price perk is recorded in pPIDList, yet the second perk still costs 3 points and 40
        // coins.
        Assert.True(Buy(1));
        var second = PerkManager.GetPerk(2)!;

        Assert.Equal(new[] { 1 }, PerkManager.pPIDList);
        Assert.Equal(3, second.GetPurchaseCost());
        Assert.Equal(new[] { 40f }, second.GetPurchaseCostRsc());
        // Each call returns a new list, so a caller that changes the price it received leaves the
        // authored costRsc intact.
        Assert.NotSame(second.GetPurchaseCostRsc(), second.GetPurchaseCostRsc());
        Assert.Equal(new[] { 40f }, second.costRsc);
    }

    [Fact]
    public void PerksPaidFromTheLevelsResourcesSpendTheirResourceList()
    {
        var rsc = Rsc(50);
        Game();
        // With this flag the price is costRsc and the point cost of 99 is not looked at. Of 50
        // coins 40 are spent, and the 10 left are too few for the same price again.
        Manager(m => m.useRscManagerForCost = true, NewPerk(2, _PerkType.GainLife, set: p => (p.costRsc, p.cost) = (new List<float> { 40 }, 99)));

        Assert.True(Buy(2, useRsc: true));
        Assert.Equal(10, rsc.rscList[0]);
        Assert.False(PerkManager.GetPerk(2)!.HasSufficientRsc());
    }
}
