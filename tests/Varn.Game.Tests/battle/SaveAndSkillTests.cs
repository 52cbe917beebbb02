/*
 * Checks saved progress, the making of skills by name, the stat reads of units and the life of
 * creep skills. The first class works on single units and the preference store. The second writes
 * its own skill and config tables, spawns a creep on a path and steps it through paused and
 * running play. It also counts the creep skills that listen to the static game-over event, since a
 * skill that stays subscribed would outlive its creep.
 */
namespace Varn.Game.Tests.Battle;

public sealed class SaveAndSkillTests : BattleTest
{
    [Fact]
    public void ProgressRoundTripsAndAShorterSaveLeavesOldEntriesUnread()
    {
        GameControl.highestLevelID = 12;
        RscManager.cachedList = new List<int> { 250, -1, 7 };
        TDSave.SaveGeneralProgress(new[] { 4, 9 }, 33);
        Assert.Equal(new[] { 250, -1, 7 }, TDSave.LoadRsc());
        Assert.Equal(new[] { 4, 9 }, TDSave.LoadPerk());
        Assert.Equal(33, TDSave.LoadPerkRsc());
        Assert.Equal(12, Prefs.GetInt("Tarnak_HighestLvlID"));

        RscManager.cachedList = new List<int> { 1, 2 };
        TDSave.SaveGeneralProgress(Array.Empty<int>(), 0);
        Assert.Equal(new[] { 1, 2 }, TDSave.LoadRsc());
        // The shorter save leaves the third entry in the store, so loading has to stop at the
        // saved count instead of reading until a key is missing.
        Assert.Equal(7, Prefs.GetInt("Tarnak_Rsc_2"));
    }

    [Fact]
    public void AnEmptyStoreLoadsEmptyLists()
    {
        Assert.Empty(TDSave.LoadRsc());
        Assert.Empty(TDSave.LoadPerk());
        Assert.Equal(0, TDSave.LoadPerkRsc());
    }

    [Theory]
    [InlineData("Varn.SkillCannon", typeof(SkillCannon))]
    [InlineData("Varn.SkillIce", typeof(SkillIce))]
    [InlineData("Varn.SkillMg", typeof(SkillMg))]
    [InlineData("Varn.SkillPoison", typeof(SkillPoison))]
    [InlineData("Varn.SkillThunder", typeof(SkillThunder))]
    public void KnownSkillNamesMakeTheirSkill(string name, Type expected)
    {
        var tower = new GameObject("Tower").AddComponent<UnitTower>();
        var skill = Skill.Create(new SkillRecord { Id = 1, MechanicType = name }, tower);
        Assert.IsType(expected, skill);
        Assert.Same(tower, skill!.srcUnit);
    }

    /// <summary>
    /// System.Object is a real type and is still refused, so a name must belong to a known skill
    /// and not merely to some type. A missing name is handled the same way, with one logged error
    /// and no exception.
    /// </summary>
    [Theory]
    [InlineData("System.Object")]
    [InlineData("Varn.SkillLaser")]
    [InlineData(null)]
    public void AnUnknownSkillNameIsLoggedAndMakesNoSkill(string? name)
    {
        var tower = new GameObject("Tower").AddComponent<UnitTower>();
        Assert.Null(Skill.Create(new SkillRecord { Id = 1, MechanicType = name }, tower));
        Assert.Single(LogLines.Errors);
    }

    [Fact]
    public void WithoutPerksEveryStatReadIsTheFieldOfTheCurrentLevel()
    {
        var u = new GameObject("Tower").AddComponent<PlainTower>();
        u.statsList.Add(new Stats { hp = 40, sh = 6, damageMin = 3, damageMax = 9, attackRange = 4.5f, cooldown = 0.8f, critChance = 0.2f, critMultiplier = 2, hit = 0.9f, aoeTargetCount = 3 });
        // Level 1 has to select the entry added above, so each value is distinct enough to show a
        // read from the wrong entry or field.
        u.level = 1;
        Assert.Equal(
            (40f, 6f, 3f, 9f, 4.5f, 0.8f, 0.2f, 2f, 0.9f, 3, 1),
            (u.GetFullHP(), u.GetFullSH(), u.GetDamageMin(), u.GetDamageMax(), u.GetAttackRange(), u.GetCooldown(),
                u.GetCritChance(), u.GetCritMultiplier(), u.GetHit(), u.GetAoeTargetCount(), u.GetUpgradeIngameMaxLevel()));
        // Without effects the added part is 0 and the factor is 1, so neither changes the damage.
        Assert.Equal((0f, 1f, 0f, 1f), (u.GetModDmgMin(), u.GetMulDmgMin(), u.GetModDmgMax(), u.GetMulDmgMax()));
    }

    // Effects add to and multiply the damage reads; a pet is the one unit that answers as a pet.
    [Fact]
    public void TheDamageTermsOfEffectsFoldIntoTheDamageReadsAndOnlyAPetIsAPet()
    {
        var u = NewUnit<PlainTower>("Tower");
        u.statsList[0].damageMin = 4;
        u.statsList[0].damageMax = 6;
        u.ApplyEffect(NewEffect(1, false, 5, s => (s.damageMin, s.damageMax) = (2, 3)));
        u.ApplyEffect(NewEffect(2, true, 5, s => (s.damageMin, s.damageMax) = (1.5f, 2)));

        Assert.Equal((2f, 1.5f, 3f, 2f), (u.GetModDmgMin(), u.GetMulDmgMin(), u.GetModDmgMax(), u.GetMulDmgMax()));
        // The added part comes before the factor: (4 + 2) * 1.5 = 9 and (6 + 3) * 2 = 18. The
        // other order would give 8 and 15.
        Assert.Equal((9f, 18f), (u.GetDamageMin(), u.GetDamageMax()));

        var pet = new GameObject("Pet").AddComponent<UnitPet>();
        Assert.Same(pet, pet.GetPet());
        // A pet also answers as a tower and a turret, so code that treats pets differently has to
        // ask for the pet first.
        Assert.True(pet.IsPet() && pet.IsTower() && pet.IsTurret());
        Assert.Null(u.GetPet());
        Assert.Null(new GameObject("Creep").AddComponent<UnitCreep>().GetPet());
    }
}

/// <summary>The hooks of creep skills: made from the creep skill table at set-up, run while the battle is played.</summary>
public sealed class CreepSkillHookTests : CreepTest
{
    private readonly Varn.Tests.GameData.TableFixture _content = new();

    /// <summary>
    /// The tables are written before a creep is spawned, because its skills are made from them at
    /// set-up. Row 3 names a skill type that doesn't exist. The hp settings switch off growth.
    /// </summary>
    public CreepSkillHookTests()
    {
        _content.Write(
            Tables.SkillCreepAddress,
            SkillRecord.Schema,
            Row(1, "Varn.SCInvisible", 7),
            Row(2, "Varn.SCAngry", 0),
            Row(3, "Varn.SCLaser", 1));
        _content.WriteConfig(
            (GameConfigEnum.HpEnemyBase, "100"),
            (GameConfigEnum.HpEnemyGrowthAdd, "0"),
            (GameConfigEnum.HpEnemyGrowthMul, "1"),
            (GameConfigEnum.HpEnemyStep, "0"));
    }

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    private static object?[] Row(int id, string type, float cooldown) =>
        Varn.Tests.GameData.TableFixture.Row(SkillRecord.Schema, ("Id", id), ("MechanicType", type), ("Cooldown", cooldown), ("CastDuration", 0.5f), ("CastPoint", 0.2f));

    /// <summary>
    /// Counts the creep skills subscribed to the game-over event. An event can't be read from
    /// outside its class, so reflection fetches the private field behind it. The field is null
    /// without listeners, which counts as 0, and listeners of other types are left out.
    /// </summary>
    private static int GameOverListeners() =>
        (typeof(Tarnak).GetField(nameof(Tarnak.onGameOverE), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .GetValue(null) as Delegate)?.GetInvocationList().Count(d => d.Target is SkillCreep) ?? 0;

    /// <summary>
    /// The order matters: the battle and the path must be ready before the spawn, because Init puts
    /// the creep on the path and makes its skills.
    /// </summary>
    private UnitCreep SkilledCreep(params int[] ids)
    {
        StartBattle();
        var path = MakePath("P", (0, 0), (50, 0));
        Path.Init();
        return Spawn(Template("Grunt", setup: c => c.skillIds = ids.ToList()), path);
    }

    [Fact]
    public void ACreepGetsOneSkillPerIdOfItsListInOrderEachListeningForTheEndOfTheBattle()
    {
        // The event is static, so the tests compare with the count at their start instead of
        // assuming zero.
        int before = GameOverListeners();
        var creep = SkilledCreep(2, 99, 1, 3);

        var skills = creep.skillCreepInstances!;
        // Of the ids 2, 99, 1 and 3, two give a skill, in list order. 99 has no row, and 3 has a
        // row whose type is unknown, which is logged.
        Assert.Equal(new[] { typeof(SCAngry), typeof(SCInvisible) }, skills.Select(s => s.GetType()));
        Assert.All(skills, s => Assert.Same(creep, s.srcUnit));
        // The running cooldown starts at 0 although the full one is 7, so a new creep can cast at
        // once.
        Assert.Equal((0.5f, 0.2f, 0f, 7f), (skills[1].castingDuration, skills[1].castPoint, skills[1].cooldown, skills[1].GetCooldown()));
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Varn.SCLaser", StringComparison.Ordinal));
        Assert.Equal(before + 2, GameOverListeners());

        // A creep without skill ids gets null and not an empty list, so callers have to check for
        // it.
        Assert.Null(SkillCreep.GetInstances(new GameObject("Bare").AddComponent<UnitCreep>()));
    }

    // A skill counts down and casts only while the battle is played; while it casts, the creep stands still.
    [Fact]
    public void SkillsRunOnlyWhileTheBattleIsPlayedAndTheCreepStandsWhileItCasts()
    {
        var creep = SkilledCreep(1);
        var skill = creep.skillCreepInstances![0];
        Game.gameState = GameControl._GameState.Paused;
        creep.FixedStepCreep(Step);
        // The skill is ready, so a step that ran it while paused would have set the cooldown to 7.
        Assert.Equal(0f, skill.cooldown);

        Game.gameState = GameControl._GameState.Playing;
        creep.FixedStepCreep(Step);
        Assert.Equal(7f, skill.cooldown);
        Assert.Equal((1, true), (creep.NumberOfCastingSpells, skill.IsCasting));
        // Taken after the cast has begun; the next step must leave the creep at this place.
        float x = creep.GetPos().X;
        creep.FixedStepCreep(Step);
        // The cooldown runs on during the cast: 7 - 0.02 = 6.98.
        Assert.Equal(7f - Step, skill.cooldown, 5);
        Assert.Equal(x, creep.GetPos().X);
    }

    // The tests stop at the first that fails: a stunned or casting creep starts no cast.
    [Fact]
    public void AStunnedOrCastingCreepStartsNoCastAndEndingWithoutACastChangesNothing()
    {
        var creep = SkilledCreep(1);
        var skill = creep.skillCreepInstances![0];
        // Set by hand, as if another skill were casting. This skill is not, so its EndCasting may
        // not lower the shared count.
        creep.NumberOfCastingSpells = 1;
        Assert.False(skill.CanDoSkill());
        skill.EndCasting();
        Assert.Equal(1, creep.NumberOfCastingSpells);

        // With the count back at 0, the stun is the one thing left that can block the cast.
        creep.NumberOfCastingSpells = 0;
        Assert.True(skill.CanDoSkill());
        var stun = NewEffect(9, false, 5);
        stun.stun = true;
        creep.ApplyEffect(stun);
        Assert.False(skill.CanDoSkill());
    }

    // A new life makes new skills and the old ones stop listening; so does the creep's death and the end of the battle.
    [Fact]
    public void SkillsStopListeningWhenTheirCreepLivesAgainDiesOrTheBattleEnds()
    {
        int before = GameOverListeners();
        var creep = SkilledCreep(1, 2);
        var first = creep.skillCreepInstances!;
        Assert.Equal(before + 2, GameOverListeners());

        // A second Init on the same creep stands for its reuse from the pool. The count stays at
        // two; without unsubscribing the old skills it would be four.
        creep.Init(0, creep.path!, -1, -1, true, false, null, null, 0);
        Assert.NotSame(first, creep.skillCreepInstances);
        Assert.Equal(before + 2, GameOverListeners());

        creep.Destroyed(false, false, false);
        Assert.Equal(before, GameOverListeners());

        var road = MakePath("Q", (0, 0), (9, 0));
        Path.Init();
        var other = Spawn(Template("Runner", setup: c => c.skillIds = new List<int> { 1 }), road);
        Assert.Equal(before + 1, GameOverListeners());
        // The skill unsubscribes while the event is being raised. That works because a delegate's
        // invocation list is fixed when the call begins.
        Tarnak.OnGameOver(false);
        Assert.Equal(before, GameOverListeners());
        Assert.Equal(0, other.NumberOfCastingSpells);
    }
}
