/*
 * Pins what a creep carries from birth to death: hit points, rewards, splitting, pooled reuse,
 * support buffs, and the attacks of spawners and turrets. A test starts with StartBattle, lays a
 * path, builds a template with the helpers of CreepTest, spawns from it, and then drives the creep
 * by direct calls or through Host. Results are read from the static state of Game, Spawner and
 * RscManager, or collected by handlers on the Tarnak events. Where a creep is to be reused,
 * Host.Step runs between its death and the next spawn.
 */
namespace Varn.Game.Tests.Battle;

public sealed class CreepLifeTests : CreepTest
{
    /// <summary>
    /// Gives a straight way of 20 units along Z, long enough that the creeps here do not reach its
    /// end. Path.Init comes after MakePath so that it finds the new path.
    /// </summary>
    private Path Road()
    {
        var p = MakePath("Road", (0, 0), (0, 20));
        Path.Init();
        return p;
    }

    /// <summary>
    /// Reads the first resource afresh on each use, so a test has to copy it into a local before
    /// the action it wants to measure.
    /// </summary>
    private static int Coins => RscManager.GetResourceList()[0];

    [Fact]
    public void FullHitPointsFollowTheLevelCurveOfTheHitPointFactor()
    {
        StartBattle();
        var c = Spawn(Template("Grunt", hpFactor: 2.5f), Road());
        // The expected value comes from the same formula at level 0, so a new balance curve does
        // not break the test. The second assertion adds that a fresh creep starts undamaged.
        Assert.Equal(Formula.GetHpEnemy(0, 2.5f), c.GetFullHP());
        Assert.Equal(c.GetFullHP(), c.hp);
    }

    /// <summary>
    /// The rows mix runs with and without an override. In the first, 3 must not leak into the
    /// second run, which expects the template's 1.5.
    /// </summary>
    public static TheoryData<float[], float[]> OverrideRuns => new()
    {
        // Each run resets first, as the spawner does; 0 or less keeps the template's value.
        { new[] { 3f, 0f }, new[] { 3f, 1.5f } },
        { new[] { 3f, -1f, 5f }, new[] { 3f, 1.5f, 5f } },
        { new[] { 0f, 4f, 0f }, new[] { 1.5f, 4f, 1.5f } },
    };

    [Theory]
    [MemberData(nameof(OverrideRuns))]
    public void OverridesOfAPooledCreepAlwaysReturnToTheTemplatesValues(float[] overrides, float[] expected)
    {
        StartBattle();
        var road = Road();
        var template = Template("Grunt", speed: 1.5f, hpFactor: 1.5f, setup: t => t.rscGainOnDestroyed = new List<int> { 7 });
        for (int i = 0; i < overrides.Length; i++)
        {
            // Spawns straight from the pool because the overrides must go in between the resets
            // and Init. Resets placed after the setters would wipe the overrides, and without
            // resets a reused creep would keep those of its last run.
            var obj = ObjectPoolManager.Spawn(template.GameObject, road.GetSpawnPoint(), Quaternion.Identity)!;
            var c = obj.GetComponent<UnitCreep>()!;
            c.ResetHP();
            c.ResetSpeed();
            c.ResetRscGainOnDestroy();
            c.SetHP(overrides[i]);
            c.SetSpeed(overrides[i]);
            // A null list stands for no override here, so the creep keeps the template's reward of
            // 7.
            c.SetRscGainOnDestroy(overrides[i] > 0 ? new List<int> { (int)overrides[i] } : null);
            c.Init(0, road, -1, -1, true, false, null, null, 0);

            Assert.Equal(expected[i], c.statsList[0].hp);
            Assert.Equal(expected[i], c.statsList[0].speed);
            Assert.Equal(overrides[i] > 0 ? (int)overrides[i] : 7, c.rscGainOnDestroyed[0]);
            // The cached factor stays at the template's 1.5 even while 3, 4 or 5 is in force. If
            // an override reached it, the template's value would be lost for later runs.
            Assert.Equal(1.5f, c.cachedHP);
            c.Destroyed(false, false, false);
            // Lets the destroyed creep go back to the pool, so that the next turn can get the same
            // object with its old overrides.
            Host.Step();
        }
    }

    /// <summary>
    /// Builds a parent that splits into three children on death. The child's own factor of 0.35 and
    /// reward of 4 differ from half the parent's 2 and 10, so a test can tell inherited values from
    /// template values.
    /// </summary>
    private (UnitCreep parentTemplate, UnitCreep childTemplate) Blob()
    {
        var child = Template("Blobling", hpFactor: 0.35f, setup: t => t.rscGainOnDestroyed = new List<int> { 4 });
        var parent = Template("Blob", speed: 2, hpFactor: 2, setup: t =>
        {
            t.rscGainOnDestroyed = new List<int> { 10 };
            t.spawnOnDestroyed = child;
            t.sodCount = 3;
        });
        return (parent, child);
    }

    [Fact]
    public void SplitChildrenTakeTheParentsFactorSoTheLevelCurveAppliesOnce()
    {
        StartBattle();
        var road = Road();
        var (parent, _) = Blob();
        var p = Spawn(parent, road);
        // Takes the parent well away from the start, so children placed at the spawn point instead
        // of beside it would fail the position checks.
        MoveUntil(p, () => p.GetPos().Z > 5);
        var born = new List<UnitCreep>();
        // Added after the parent has spawned, so the list holds the three children and not the
        // parent.
        Tarnak.onNewUnitE += u => born.Add((UnitCreep)u);

        p.Destroyed(true, true, true);

        Assert.Equal(3, born.Count);
        foreach (var child in born)
        {
            // The factor is half the parent's 2, not the template's 0.35. Hit points then come
            // from running the curve once over 1; handing down the parent's finished hit points as
            // a factor would apply the curve twice.
            Assert.Equal(1f, child.statsList[0].hp);
            Assert.Equal(Formula.GetHpEnemy(0, 1f), child.hp);
            Assert.True(child.hp < p.GetFullHP());
            Assert.Equal(1f, child.statsList[0].speed);
            // Half of the parent's 10, in place of the 4 on the child's template.
            Assert.Equal(new[] { 5 }, child.rscGainOnDestroyed);
            Assert.Same(road, child.path);
            Assert.Equal(p.wpIdx, child.wpIdx);
            // Children appear level with the parent or up to one unit behind it, so a split never
            // gains ground towards the end.
            Assert.InRange(p.GetPos().Z - child.GetPos().Z, 0f, 1f);
            Assert.Contains(child, road.creepOnPath);
        }
    }

    [Fact]
    public void AChildReusedByAWaveGetsTheTemplatesRewardBack()
    {
        StartBattle();
        var road = Road();
        var (parent, childTemplate) = Blob();
        var children = new List<UnitCreep>();
        Tarnak.onNewUnitE += u => children.Add((UnitCreep)u);
        Spawn(parent, road).Destroyed(true, true, true);
        // Loops over a copy because the handler above can add to the list while creeps are being
        // destroyed.
        foreach (var child in children.ToList())
        {
            child.Destroyed(false, false, false);
        }

        Host.Step();
        var again = Spawn(childTemplate, road);
        Assert.Contains(again, children);
        // As a split child the creep carried a reward of 5 and a factor of 1. Spawned by the
        // ordinary route it must show its template's 4 and 0.35 again.
        Assert.Equal(new[] { 4 }, again.rscGainOnDestroyed);
        Assert.Equal(0.35f, again.statsList[0].hp);
    }

    [Fact]
    public void DeathPaysOnceInOrderChildrenThenRewardsThenTheSpawnerHearsOfIt()
    {
        StartBattle();
        var road = Road();
        var (parent, _) = Blob();
        var p = Spawn(parent, road);
        var order = new List<string>();
        Tarnak.onNewUnitE += _ => order.Add("child");
        Tarnak.onRscChangedE += _ => order.Add("reward");
        // Tells the parent from other units, so a child leaving play by mistake would show up as
        // an extra entry.
        Tarnak.onUnitBecomeUntargetableE += u => order.Add(u == p ? "left play" : "other");
        int coins = Coins;

        p.hp = 0;
        p.Destroyed(true, true, true);
        // The second call, the heavy damage effect and the step of a whole second all hit a creep
        // that is already dead. Each of them could pay out again if the death were not remembered.
        p.Destroyed(true, true, true);
        p.ApplyEffect(NewEffect(3, false, 5, s => s.hpRate = -1000));
        p.FixedStepCreep(1);

        // Three entries for the children match sodCount. The single reward entry after them shows
        // that the repeated calls paid nothing.
        Assert.Equal(new[] { "child", "child", "child", "reward", "left play" }, order);
        Assert.Equal(coins + 10, Coins);
        Assert.Equal(1, Spawner.creepKillCount);
        Assert.Empty(p.allEffectList);
        Assert.DoesNotContain(p, road.creepOnPath);
    }

    /// <summary>
    /// At 0 and 1 the outcome does not depend on the random draw, so the test is repeatable. Ten
    /// kills at 3 lives each take life from 5 to 35, and at chance 0 it stays at 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0f, 0)]
    public void TheLifeChanceOfAKillIsAllOrNothingAtItsBounds(float chance, int gained)
    {
        StartBattle(life: 5);
        // Set above the 35 that the first case reaches, so the cap cannot cut the sum.
        Game.lifeCap = 50;
        var template = Template("Grunt", setup: t =>
        {
            t.lifeGainedOnDestroyedChance = chance;
            t.lifeGainedOnDestroyed = 3;
        });
        var road = Road();
        for (int i = 0; i < 10; i++)
        {
            Spawn(template, road).Destroyed(true, true, true);
            Host.Step();
        }

        Assert.Equal(5 + (10 * gained), Game.life);
    }

    /// <summary>
    /// The template has a certain life gain and a reward of 10, so anything paid by mistake would
    /// show. With all three flags false the creep still counts as destroyed, but gives no coins,
    /// life or kill, and has no dying time.
    /// </summary>
    [Fact]
    public void ClearingByTheReviveGivesNothing()
    {
        StartBattle(life: 5);
        var c = Spawn(Template("Grunt", setup: t =>
        {
            t.lifeGainedOnDestroyedChance = 1;
            t.lifeGainedOnDestroyed = 3;
            t.rscGainOnDestroyed = new List<int> { 10 };
        }), Road());
        int coins = Coins;
        c.Destroyed(false, false, false);
        Assert.Equal(coins, Coins);
        Assert.Equal(5, Game.life);
        Assert.Equal(0, Spawner.creepKillCount);
        Assert.Equal(0, c.animDieDuration);
        Assert.True(c.IsDestroyed());
    }

    [Fact]
    public void AnArrivedCreepIsOutOfPlayAndCannotBeKilledForRewards()
    {
        StartBattle();
        var p = MakePath("Short", (0, 0), (0, 1));
        Path.Init();
        var c = Spawn(Template("Grunt", setup: t => t.rscGainOnDestroyed = new List<int> { 10 }), p);
        // Put on while the creep is still in play and long enough to outlast the walk, so a deadly
        // effect is pending when it arrives.
        c.ApplyEffect(NewEffect(3, false, 50, s => s.hpRate = -1e9f));
        MoveUntil(c, () => c.HasArrived);
        int coins = Coins;

        // Tries three ways to kill it after arrival: the running effect, a huge attack and a
        // direct call. None may pay coins or count as a kill.
        c.FixedStep(1);
        c.ApplyAttack(new AttackInfo(1e9f));
        c.Destroyed(true, true, true);

        Assert.Equal(coins, Coins);
        Assert.Equal(0, Spawner.creepKillCount);
        // The battle starts with 10 lives, so 9 means that arriving cost one and the later calls
        // cost no more.
        Assert.Equal(9, Game.life);
        Assert.Empty(c.allEffectList);
    }

    [Fact]
    public void APooledCreepComesBackWithoutItsPreviousLifesEffectsBuffsAndHalts()
    {
        StartBattle();
        var p = MakePath("Short", (0, 0), (0, 1));
        Path.Init();
        var template = Template("Grunt");
        var c = Spawn(template, p);
        // Leaves traces for the next life to clear: an effect of 100 seconds, a halved multiplier,
        // a running attack pause and a used burst counter.
        c.ApplyEffect(NewEffect(3, true, 100, s => s.speed = 0.5f));
        c.speedMultiplier = 0.5f;
        c.stopToAttackCD = 2;
        c.attackLimitPerStopCounter = 2;
        MoveUntil(c, () => c.HasArrived);
        Host.Step();
        Assert.False(c.GameObject.ActiveSelf);

        // The pool may hand out copies it made ahead first; take them until the arrived creep comes back.
        UnitCreep again;
        int taken = 0;
        do
        {
            again = Spawn(template, p);
        }
        while (again != c && ++taken < 50);

        Assert.Same(c, again);
        Assert.Empty(again.allEffectList);
        Assert.Equal(1f, again.speedMultiplier);
        Assert.Equal(0f, again.stopToAttackCD);
        Assert.Equal(0, again.attackLimitPerStopCounter);
        Assert.False(again.HasArrived);
        Assert.False(again.IsDestroyed());
        // This is the default speed of a template, so neither the slowing effect nor the
        // multiplier of 0.5 is still at work.
        Assert.Equal(4f, again.GetSpeed());
    }

    [Fact]
    public void ASupportCreepDropsABuffOutOfRangeButKeepsItWhileAnotherOfItsKindBuffs()
    {
        StartBattle();
        var road = Road();
        // The database is filled and made the current instance before the buffs are cast, because
        // the support creep names its effect by ID 40 and not by reference.
        var buffs = new GameObject("EffectDB").AddComponent<EffectDB>();
        buffs.effectList.Add(NewEffect(40, true, 1, s => s.speed = 2));
        EffectDB.instance = buffs;
        var support = Template("Totem", speed: 0, setup: t =>
        {
            t.creepType = UnitCreep._CreepType.Support;
            t.prefabID = 77;
            t.statsList[0].attackRange = 2;
            t.statsList[0].effectOnHitIDList = new List<int> { 40 };
        });
        var s1 = Spawn(support, road);
        var s2 = Spawn(support, road);
        var walker = Spawn(Template("Grunt", speed: 0), road);

        // With the cooldown at 0 the support acts on this call instead of waiting for its next
        // turn.
        s1.cooldown = 0;
        s2.cooldown = 0;
        s1.CreepFunction();
        s2.CreepFunction();
        // Both supports are recorded as sources, but the effect is there once: two totems of the
        // same prefab do not stack.
        Assert.Equal(new[] { s1, s2 }, walker.supportSrcList);
        Assert.Single(walker.allEffectList);

        // Ten units away is well outside the range of 2. Only s1 looks again, so it withdraws
        // while s2 stays on the list, and that remaining source keeps the buff alive.
        walker.Transform.Position = new Vector3(0, 0, 10);
        s1.cooldown = 0;
        s1.CreepFunction();
        Assert.Equal(new[] { s2 }, walker.supportSrcList);
        Assert.True(walker.allEffectList[0].durationRemain > 0);

        s2.Destroyed(false, false, false);
        // One step is far shorter than the effect's duration of 1, so the buff goes because its
        // last source has died and not because its time ran out.
        walker.IterateEffect(Step);
        Assert.Empty(walker.allEffectList);
    }

    [Fact]
    public void ADeadSpawnerSummonsNoMore()
    {
        StartBattle();
        var road = Road();
        var minion = Template("Minion");
        var spawner = Spawn(Template("Nest", speed: 0, setup: t =>
        {
            t.creepType = UnitCreep._CreepType.Spawner;
            t.spawnerPrefab = minion;
            t.spawnerCount = 3;
            t.statsList[0].cooldown = 1;
        }), road);
        spawner.cooldown = 0;
        int born = 0;
        Tarnak.onNewUnitE += _ => born++;

        spawner.CreepFunction();
        Assert.Equal(3, born);
        spawner.Destroyed(false, false, false);
        // Cleared again so that a running cooldown cannot be the reason why no minions appear.
        spawner.cooldown = 0;
        spawner.CreepFunction();
        Assert.Equal(3, born);
    }

    [Fact]
    public void ATurretCreepPausesItsAttacksAfterABurst()
    {
        StartBattle();
        var c = Spawn(Template("Gunner", setup: t =>
        {
            t.creepType = UnitCreep._CreepType.Turret;
            t.stopToAttack = true;
            t.attackLimitPerStop = 3;
            t.stopToAttackCooldown = 4;
        }), Road());
        // The creep targets itself just to have a target that is not null, so its clearing can be
        // seen.
        c.attackTarget = c;
        c.CreepAttackCount();
        c.CreepAttackCount();
        Assert.False(c.CreepIsOnAttackCD());
        // The third attack reaches attackLimitPerStop: the pause begins, the target is dropped and
        // the counter returns to 0, ready for the next burst.
        c.CreepAttackCount();
        Assert.True(c.CreepIsOnAttackCD());
        Assert.Null(c.attackTarget);
        Assert.Equal(0, c.attackLimitPerStopCounter);
    }

    [Fact]
    public void ASpawnerSummonsItsCountEveryCooldownBehindItOnItsSection()
    {
        StartBattle();
        var road = Road();
        var minion = Template("Minion", speed: 0);
        var nest = Spawn(Template("Nest", speed: 3, setup: t =>
        {
            t.creepType = UnitCreep._CreepType.Spawner;
            t.spawnerPrefab = minion;
            t.spawnerCount = 3;
            t.statsList[0].cooldown = 1;
        }), road);
        var born = new List<(float Behind, int Wp, int NestWp)>();
        // Records positions at the moment of birth. The nest walks on at speed 3 while its minions
        // stand still, so a comparison after the run would measure the nest's walk as well.
        Tarnak.onNewUnitE += u => born.Add((nest.GetPos().Z - u.GetPos().Z, ((UnitCreep)u).wpIdx, nest.wpIdx));

        Host.RunSeconds(2.1f);

        // Two summons of 3 fit into 2.1 seconds at a cooldown of 1. One at time zero would make it
        // 9, so the nest waits a full cooldown first.
        Assert.Equal(6, born.Count);
        foreach (var (behind, wp, nestWp) in born)
        {
            Assert.InRange(behind, 0f, 1f);
            Assert.Equal(nestWp, wp);
        }
    }
}
