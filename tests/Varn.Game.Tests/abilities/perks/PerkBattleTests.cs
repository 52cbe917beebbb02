/*
 * Battles start on level record 0 with one prebuilt Mg tower, and the tests read what the perks
 * did from the live tower, the coins, the life, the perk list and the log. Table rows and the
 * tower level must be set before the battle starts, because the star step perks are already bought
 * when StartBattle returns; StartWithMg1 keeps that order. From there a test runs the simulation
 * until hits arrive, clears waves by hand, or buys a perk directly and compares values from before
 * and after. The tables, PerkDB.instance and SpriteManager.SpriteResolver are reached through
 * static members, so changes to them are not confined to local objects.
 */
using Varn.Game.Tests.Level;

namespace Varn.Game.Tests.Abilities;

/// <summary>Perks in the battle scene with the game's own content: star steps, wave gifts and the perk database.</summary>
public sealed class PerkBattleTests : LevelControlTest
{
    private const int MgStarDamagePerk = 10;

    private static Perk? LevelPerk(int id) => PerkManager.GetPerk(id);

    /// <summary>
    /// Returns the table's own row, so writing to its UnlockPerkId changes what the next battle
    /// start reads. First throws if the tower has no step at that level.
    /// </summary>
    private static TowerStarRecord StarRow(ItemID tower, int levelRequired) =>
        Tables.Instance.TowerStar!.First(r => r.TowerItemId == tower && r.LevelRequired == levelRequired);

    /// <summary>
    /// Table edits go in beforeBattle, which runs before StartBattle; made after this method
    /// returns, they would come too late for the star step purchases. The level is written to the
    /// user's tower data, and the prebuilt tower takes it over as its levelAttribute.
    /// </summary>
    private void StartWithMg1(int towerLevel, Action? beforeBattle = null)
    {
        Record(0).TowersPrebuilt = new QelValue("Mg;None;None;None;None;None");
        beforeBattle?.Invoke();
        StartBattle(0, user => user.towerDataManager.GetTowerDataById(ItemID.Mg_1)!.level = towerLevel);
    }

    /// <summary>
    /// Level 15 has passed the step at 11 and gets the factor 1.1. The other two rows each remove
    /// one condition, the perk on the step or the level needed, and must both leave the factor at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(15, true, 1.1f)]
    [InlineData(15, false, 1f)]
    [InlineData(5, true, 1f)]
    public void AStarStepPerkChangesTheDamageATowerDealsInBattle(int towerLevel, bool starPerk, float factor)
    {
        StartWithMg1(towerLevel, () =>
        {
            if (!starPerk)
            {
                // An id of 0 marks a step without a perk, so the step is still reached but buys
                // nothing.
                StarRow(ItemID.Mg_1, 11).UnlockPerkId = 0;
            }
        });
        var hits = new List<AttackInfo>();
        // Subscribed before the warm-up ends and the first wave spawns, so the tower's first hit
        // is already recorded.
        GameDesign.GdAgent.OnDamageInstance += (info, _) =>
        {
            if (info.srcUnit is UnitTower { unitName: "Mg_1" })
            {
                hits.Add(info);
            }
        };
        bool reached = towerLevel >= 11 && starPerk;
        Assert.Equal(reached ? new[] { MgStarDamagePerk } : Array.Empty<int>(), PerkManager.GetPurchasedPrefabIDList());

        QelGameControl.WarmupEnd();
        SpawnManager.Spawn();
        // Several hits are gathered because the assertion below must hold for each of them; the
        // limit of 3600 stops the run if the tower never fires.
        Assert.True(Host.RunUntil(() => hits.Count >= 5, 60 * 60), "the tower never hit");

        var tower = (UnitTower)hits[0].srcUnit!;
        Assert.Equal(towerLevel, tower.levelAttribute);
        // The expected damage comes from the formula at the same level, so the case isolates the
        // perk's factor from the growth by level.
        float unperked = Formula.GetDamageTower(towerLevel, 1f);
        Assert.All(hits, h => Assert.Equal(unperked * factor, h.damageMin, 3));
        Assert.Empty(Errors);
    }

    [Fact]
    public void StarStepsFindTheirPerksByIdAndAnUnknownIdIsSkipped()
    {
        // A template outlives the scene load of the battle.
        PerkDB.instance = Templates.Create("TestPerkDB", go => go.AddComponent<PerkDB>()).GetComponent<PerkDB>()!;
        // The ids differ from the list positions, so a lookup by position could not find 42. The
        // gains 1, 10 and 100 show in the life total which perk was applied.
        PerkDB.instance.perkList.AddRange(new[]
        {
            new Perk { prefabID = 100, name = "Hundred", type = _PerkType.GainLife, gain = 1 },
            new Perk { prefabID = 7, name = "Seven", type = _PerkType.GainLife, gain = 10 },
            new Perk { prefabID = 42, name = "Forty-two", type = _PerkType.GainLife, gain = 100 },
        });
        // At level 40 the steps at 11 and 31 are both reached. The first names a perk in the list
        // and adds 100 life; the second names 55, which is absent, so it leaves a warning and the
        // battle still starts.
        StartWithMg1(40, () =>
        {
            StarRow(ItemID.Mg_1, 11).UnlockPerkId = 42;
            StarRow(ItemID.Mg_1, 31).UnlockPerkId = 55;
        });

        Assert.Equal(new[] { 42 }, PerkManager.GetPurchasedPrefabIDList());
        Assert.Equal(GameConfigTable.PlayerLife + 100, Game.life);
        Assert.Contains(LogLines.Warnings, w => w.Message == "Star step perk 55 is not among the level's perks; skipped");
        Assert.Contains("_PurchasePerk   Forty-two    42", LogLines.Messages);
    }

    [Fact]
    public void TheSecondClearedWaveBringsTheWarChest()
    {
        StartWithMg1(1);
        // Taken before either wave is cleared, so the later sum of coins + 100 also proves that
        // the first clear paid nothing.
        int coins = Coins;
        var warChest = LevelPerk(4)!;
        Assert.Equal((2, false), (warChest.autoUnlockOnWave, warChest.IsPurchased()));

        // Index 0 is wave number 1, below the perk's autoUnlockOnWave of 2; index 1 is wave number
        // 2 and reaches it.
        Control.Spawner!.waveList[0].Cleared();
        Assert.False(warChest.IsPurchased());
        Control.Spawner.waveList[1].Cleared();

        Assert.True(warChest.IsPurchased());
        Assert.Equal(coins + 100, Coins);
        Assert.Contains("_PurchasePerk   War Chest    4", LogLines.Messages);
    }

    [Fact]
    public void TheDatabaseHoldsEveryPerkOfTheTableInOrderWithItsIconAndItsAuthoredFields()
    {
        var resolver = SpriteManager.SpriteResolver;
        // The resolver must be in place before the battle starts, since the perks' icons are
        // resolved during the start. The finally block puts the former one back even if the start
        // throws, so the replacement does not leak into other tests.
        SpriteManager.SpriteResolver = name => new Sprite(name, 8, 8);
        try
        {
            StartWithMg1(1);
        }
        finally
        {
            SpriteManager.SpriteResolver = resolver;
        }

        var rows = Tables.Instance.Perk!;
        var perks = PerkManager.GetPerkList();

        Assert.Equal(92, perks.Count);
        Assert.Equal(rows.Select(r => r.Id), perks.Select(p => p.prefabID));
        Assert.Equal(rows.Select(r => r.Name), perks.Select(p => p.name));
        Assert.Equal(rows.Select(r => r.IconName), perks.Select(p => p.icon?.Name));
        Assert.Equal("perk_point", PerkDB.GetRscIcon()?.Name);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 7 }, perks.Where(p => p.autoUnlockOnWave > 0).Select(p => p.prefabID).Order());
        Assert.Equal((5, 3), (LevelPerk(6)!.minLevel, LevelPerk(8)!.minWave));

        // A star step's perk has to be a tower perk aimed at exactly the tower that owns the step;
        // with another id in towerPIDList, levelling one tower would change a different one.
        foreach (var star in Tables.Instance.TowerStar!.Where(s => s.UnlockPerkId > 0))
        {
            var perk = LevelPerk(star.UnlockPerkId);
            Assert.True(perk is { type: _PerkType.ModifyTower }, star.TowerItemId + " names perk " + star.UnlockPerkId);
            Assert.Equal(new[] { Tables.Instance.Tower!.GetPrefabIdOfItem(star.TowerItemId) }, perk!.towerPIDList);
        }
    }

    /// <summary>
    /// Holds the id, the perk type and whether its value is added or multiplied. An id added here
    /// also needs its own case in the switch below, or it falls into the default branch, which
    /// checks the cooldowns for perk 91.
    /// </summary>
    public static TheoryData<int, _PerkType, Perk._EffType> InLevelPerks => new()
    {
        { 0, _PerkType.ModifyTower, Perk._EffType.Multiplier },
        { 1, _PerkType.ModifyCreep, Perk._EffType.Multiplier },
        { 2, _PerkType.GainLife, Perk._EffType.Modifier },
        { 3, _PerkType.LifeGainWaveCleared, Perk._EffType.Modifier },
        { 4, _PerkType.GainRsc, Perk._EffType.Modifier },
        { 5, _PerkType.RscGainCreepDestroyed, Perk._EffType.Multiplier },
        { 6, _PerkType.ModifyTower, Perk._EffType.Multiplier },
        { 7, _PerkType.RscGain, Perk._EffType.Modifier },
        { 8, _PerkType.ModifyEffect, Perk._EffType.Modifier },
        { 9, _PerkType.AbilityRscRegen, Perk._EffType.Multiplier },
        { 90, _PerkType.AbilityRscCap, Perk._EffType.Multiplier },
        { 91, _PerkType.ModifyAbility, Perk._EffType.Multiplier },
    };

    [Theory]
    [MemberData(nameof(InLevelPerks))]
    public void EachPerkOfTheBattleDoesWhatItsTextSaysInTheGamesOwnLevel(int id, _PerkType kind, Perk._EffType form)
    {
        StartWithMg1(1);
        var perk = LevelPerk(id)!;
        Assert.Equal((kind, form), (perk.type, perk.effType));
        var tower = TowerManager.GetActiveTowerList().First(t => t.unitName == "Mg_1");
        // Item3 is the damage and Item4 the cooldown in the comparisons below. The tuple copies
        // the numbers, so the purchase cannot change this snapshot.
        var before = (Game.life, Coins, tower.GetDamageMin(), tower.GetCooldown());

        // PurchasePerk takes a position in the list, not an id, so the id is turned into an index
        // first.
        Assert.True(PerkManager.PurchasePerk(PerkManager.GetPerkIndex(id), false, false));

        var after = (Game.life, Coins, tower.GetDamageMin(), tower.GetCooldown());
        switch (id)
        {
            case 0:
                Assert.Equal(before.Item3 * 1.1f, after.Item3, 3);
                break;
            case 1:
                Assert.Equal(0.9f, PerkManager.GetMulUnitHP(201, 1, Unit._UnitType.Creep), 5);
                // The same question asked for a tower must give the neutral 1, which shows that
                // the creep perk stops at creeps.
                Assert.Equal(1f, PerkManager.GetMulUnitHP(tower.prefabID, 1, Unit._UnitType.Tower));
                break;
            case 2:
                Assert.Equal(before.life + 5, after.life);
                break;
            case 3:
                // A base of 0 is passed in, so the answer is the perk's bonus alone.
                Assert.Equal(1, PerkManager.GetLifeGainOnWaveCleared(0));
                break;
            case 4:
                Assert.Equal(before.Item2 + 100, after.Item2);
                break;
            case 5:
                // Paid as a creep kill, the gain type this perk reacts to: 5 coins arrive as 6.
                // Perk 7 below gets the same 6 with no gain type given.
                RscManager.GainRsc(new List<float> { 5 }, RscManager._GainType.CreepKilled);
                Assert.Equal(before.Item2 + 6, Coins);
                break;
            case 6:
                Assert.Equal(before.Item4 * 0.85f, after.Item4, 4);
                break;
            case 7:
                RscManager.GainRsc(new List<float> { 5 });
                Assert.Equal(before.Item2 + 6, Coins);
                break;
            case 8:
                // The prefab is read again for the comparison, so the check also fails if
                // ModifyWithPerk changes the stored effect instead of a copy.
                var poison = EffectDB.GetPrefab(1)!.ModifyWithPerk();
                Assert.Equal(EffectDB.GetPrefab(1)!.stats.hpRate - 10, poison.stats.hpRate);
                Assert.Equal(EffectDB.GetPrefab(1)!.duration, poison.duration);
                break;
            case 9:
                Assert.Equal(1.5f, AbilityManager.GetInstance()!.rscRegenMultiplier);
                break;
            case 90:
                Assert.Equal((150, 150), (AbilityManager.GetRscCap(), AbilityManager.GetRsc()));
                break;
            default:
                var cooldowns = AbilityManager.GetAbilityList().ToDictionary(a => a.name, a => a.GetCooldown());
                Assert.Equal((20f, 25f), (cooldowns["Freeze"], cooldowns["Scanning"]));
                break;
        }
    }
}
