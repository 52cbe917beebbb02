/*
 * Fires the teleport at creeps that a real spawner has sent along a path. The constructor prepares
 * the profile, the pool and the booster manager; each test then builds a level with one wave,
 * spawns it, activates the booster through its slot and steps time. Ordinary creeps must leave
 * play at once, pay their reward and be counted out of their wave. Bosses must survive, return to
 * the start, take a hit and walk on.
 */
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Abilities;

/// <summary>The teleport on creeps that walk a wave's way: what leaves play, what is paid and what its wave counts.</summary>
public sealed class TeleportTests : SpawnerTest
{
    private const int Teleport = BoosterTest.Teleport;

    private readonly UserData _profile;

    /// <summary>
    /// The inventory is stocked before any activation, since firing uses up an owned booster. The
    /// two frames at the end let the manager ready its boosters.
    /// </summary>
    public TeleportTests()
    {
        GameStartup.Register();
        new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
        _profile = UserData.CreateProfileObject();
        _profile.Init();
        _profile.itemManager[ItemID.Booster_Teleport] = 5;
        Grunt.rscGainOnDestroyed = new List<int> { 7 };
        Grunt.statsList[0].hp = 10;
        var go = new GameObject("AbilityManager");
        go.AddComponent<AbilityManager>();
        Step(2);
    }

    private static int Slot => AbilityManager.GetAbilityList().FindIndex(a => a.prefabID == Teleport);

    /// <summary>
    /// Creeps come 0.1 seconds apart, so five of them need 0.5 seconds, plus 0.2 to spare. The
    /// count is checked here so that a late spawn fails in the setup and not in the test's own
    /// checks.
    /// </summary>
    private List<UnitCreep> Field(int creeps)
    {
        Level(NewWave(30, Group(0, creeps, 0.1f)));
        SpawnManager.Spawn();
        StepSeconds(0.1f * creeps + 0.2f);
        Assert.Equal(creeps, CreepsOfWave(0).Count);
        return CreepsOfWave(0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void HalfTheCreepsRoundedUpLeavePlayAndTheirWaveCountsThemOut(int creeps, int gone)
    {
        // With no creeps no level is built, which is why the wave is checked only when there are
        // some. Firing at an empty field must still succeed.
        var field = creeps > 0 ? Field(creeps) : new List<UnitCreep>();
        // Compared as a difference, so the result does not depend on the coins held before firing.
        int coins = Rsc.rscList[0];

        Assert.True(AbilityManager.ActivateAbility(Slot, Vector3.Zero));
        StepSeconds(0.3f);

        var left = field.Where(c => !c.IsDestroyed()).ToList();
        Assert.Equal(creeps - gone, left.Count);
        Assert.Equal(left, SpawnManager.GetActiveUnitList());
        Assert.Equal(coins + (7 * gone), Rsc.rscList[0]);
        if (creeps > 0)
        {
            // If a teleported creep were not counted out, killing the rest would never clear the
            // wave. With one creep nothing is left to kill and the teleport alone clears it.
            Assert.Equal(creeps - gone, Spawner.waveList[0].activeUnitCount);
            left.ForEach(Kill);
            Assert.True(Spawner.waveList[0].cleared);
        }
    }

    [Fact]
    public void ATeleportedCreepIsPaidAtOnceBeforeAnyVisualAndNeverWalksArrivesOrPaysAgain()
    {
        var creep = Field(1).Single();
        var tower = NewUnit<PlainTower>("Tower");
        tower.statsList[0].damageMin = tower.statsList[0].damageMax = 1000;
        var shotTemplate = new GameObject("Shot").AddComponent<ShootObject>();
        // A shot already flying at the creep from 6 units away. Its damage of 1000 would show at
        // once if a creep out of play could still be hurt.
        var shot = ObjectPoolManager.Spawn(shotTemplate.GameObject, creep.GetPos() + new Vector3(-6, 0, 0), Quaternion.Identity)!.GetComponent<ShootObject>()!;
        shot.InitShoot(new AttackInfo(tower, creep, false), null, null);
        int life = Game.life;
        var teleport = AbilityManager.GetAbilityList()[Slot];
        // With no delay the payment has to happen inside the ActivateAbility call.
        teleport.effectDelay = 0;
        var payouts = new List<string>();
        bool fadeShownAtPayment = true;
        Tarnak.onRscChangedE += r =>
        {
            // Just the first payment decides: once payouts has an entry the condition is true and
            // changes nothing. Starting from true means that a missing event also fails the check
            // below.
            fadeShownAtPayment &= payouts.Count > 0 || EngineObject.FindObjectsOfType<FxGrow>().Any(f => f.GameObject.Name.StartsWith("TeleportFade", StringComparison.Ordinal));
            payouts.Add("rsc " + r[0]);
        };

        Assert.True(AbilityManager.ActivateAbility(Slot, Vector3.Zero));

        // Paid in the same frame the booster fired, before the fade has shown anything.
        Assert.Equal(7, Rsc.rscList[0]);
        Assert.Equal("rsc 7", payouts[0]);
        Assert.False(fadeShownAtPayment);
        Assert.DoesNotContain(SpawnManager.GetActiveUnitList(), u => u == creep);
        var stand = creep.GetPos();
        // The creep is already out of play, so this attack, the second destruction with its own
        // reward and the effect must all come to nothing.
        creep.ApplyAttack(new AttackInfo(tower, creep, false));
        creep.Destroyed(true, true, true);
        creep.ApplyEffect(new Effect { prefabID = 2, duration = 5 });
        StepSeconds(15);

        // The shot does finish its flight, so the full health below is not due to a miss.
        Assert.True(shot.hit);
        Assert.Equal(creep.GetFullHP(), creep.hp);
        Assert.Equal(7, Rsc.rscList[0]);

        // Its wave, cleared by it, pays nothing more here; the coins never moved again.
        Assert.True(Spawner.waveList[0].cleared);
        Assert.All(payouts, p => Assert.Equal("rsc 7", p));
        Assert.Equal(life, Game.life);
        Assert.Empty(creep.allEffectList);
        // A teleported creep is paid for but does not count as a kill.
        Assert.Equal(0, Spawner.creepKillCount);
        Assert.False(creep.GameObject.ActiveSelf);
        // Allows one frame of walking plus 0.05; a creep that went on for 15 seconds would be much
        // farther away.
        Assert.True(Vector3.Distance(stand, creep.GetPos()) < 0.05f + (creep.GetSpeed() * Frame));
    }

    [Fact]
    public void AnOrdinaryCreepsLookComesBackByTheTimeItIsInItsPoolAgain()
    {
        var creep = Field(1).Single();
        // The spawned creep is given a body so that there is a material whose fade can be watched.
        var body = Primitive.Child(creep.Transform, "Body", Varn.Engine.Rendering.PrimitiveShape.Cube, Vector3.Zero, Vector3.One, new Color(0.8f, 0.2f, 0.1f));
        var material = body.GetComponent<Varn.Engine.Rendering.MeshRenderer>()!.Material;
        var colour = material.Color;

        Assert.True(AbilityManager.ActivateAbility(Slot, Vector3.Zero));
        // In the middle of the fade: the material has a see-through shader and its alpha has begun
        // to fall.
        StepSeconds(2f);
        Assert.Equal(Shader.SpritesDefault, Shader.Of(material).name);
        Assert.True(material.Color.A < 1);

        Assert.True(StepUntil(() => !creep.GameObject.ActiveSelf, 2));
        // One more frame after the creep goes inactive, so the restoring of its look can finish.
        Step(1);
        Assert.Equal(colour, material.Color);
        Assert.Equal(Shader.Standard, Shader.Of(material).name);
    }

    [Fact]
    public void ABossFadesGoesBackToTheStartTakesTheHitAndStopsOnlyItsAssault()
    {
        var boss = CreepTemplate("Boss_Golem");
        boss.statsList[0].hp = 1000;
        Level(NewWave(30, Group(0, 1, 1, boss)));
        SpawnManager.Spawn();
        StepSeconds(3);
        var golem = CreepsOfWave(0).Single();
        // The boss must first be clearly away from the start, or its return would prove nothing.
        Assert.True(golem.GetPos().X > 1);
        var teleport = AbilityManager.GetAbilityList()[Slot];

        Assert.True(AbilityManager.ActivateAbility(Slot, Vector3.Zero));
        float fade = BoosterRowFadeTime(teleport);
        // Just after the delay the boss is fading, but it is still in play and unhurt: the hit
        // comes with the return, not with the firing.
        StepSeconds(teleport.effectDelay + 0.1f);
        Assert.False(golem.IsDestroyed());
        Assert.Contains(golem, SpawnManager.GetActiveUnitList());
        Assert.Equal(golem.GetFullHP(), golem.hp);

        // The limit is the delay plus the fade, with one second to spare.
        Assert.True(StepUntil(() => golem.hp < golem.GetFullHP(), teleport.effectDelay + fade + 1));
        Assert.True(golem.GetPos().X < 0.5f, "back at the start, at " + golem.GetPos());
        Assert.False(golem.IsDestroyed());
        Assert.Equal(1, Spawner.waveList[0].activeUnitCount);
        StepSeconds(1);
        Assert.True(golem.GetPos().X > 0.5f, "walking again, at " + golem.GetPos());
    }

    [Fact]
    public void ABossAssaultingTheBaseIsSentBackAndOnlyItsAssaultStops()
    {
        var boss = CreepTemplate("Boss_Golem");
        boss.statsList[0].hp = 1000;
        Level(NewWave(30, Group(0, 1, 1, boss)));
        SpawnManager.Spawn();
        StepSeconds(0.2f);
        var golem = CreepsOfWave(0).Single();
        Assert.True(StepUntil(() => golem.IsAttackingBase, 12));
        int ticks = 0;
        // An unrelated routine on the boss itself. If the teleport stopped all its routines and
        // not just the assault, the count would stand still.
        golem.StartCoroutine(Ticking(() => ticks++));

        Assert.True(AbilityManager.ActivateAbility(Slot, Vector3.Zero));
        var teleport = AbilityManager.GetAbilityList()[Slot];
        Assert.True(StepUntil(() => golem.hp < golem.GetFullHP(), teleport.effectDelay + BoosterRowFadeTime(teleport) + 1));
        int before = ticks;
        Step(5);

        Assert.False(golem.IsAttackingBase);
        Assert.True(ticks > before, "the boss's other routines go on");
        // A boss sent back needs its path to walk to the base again.
        Assert.NotNull(golem.path);
    }

    private static IEnumerator Ticking(Action tick)
    {
        while (true)
        {
            // Counts once per frame, because each yield of null waits for the next one.
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// The time from the end of the delay to the boss's return: the fixed follow time plus the fade
    /// from the booster's table row. Reading the row keeps the tests' time limits right when the
    /// table changes.
    /// </summary>
    private static float BoosterRowFadeTime(Ability teleport)
    {
        var row = teleport.GetRecord()!;
        return Ability.TeleportFollowTime + (float)row.CustomParam3;
    }
}
