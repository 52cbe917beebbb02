/*
 * Moves a pooled puddle by calling Tick with chosen times and looks at who is slowed after each
 * check. Creeps come at speed 4 and the puddle halves it, so a speed of exactly 2 means slowed.
 * Most tests use bare creeps added straight to the active list; the pooling test spawns real ones
 * on a path. The puddle keeps its own list of units inside, and the tests hold that list and the
 * effects on the creeps against each other as creeps leave, hide, die or outlast the puddle.
 */
using Varn.Engine;
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Abilities.Skills;

/// <summary>A puddle of radius 2 at the origin that slows creeps to half speed, checked every 0.25 s (the content's interval).</summary>
public sealed class PuddleObjectTests : CreepTest
{
    private const float Interval = 0.25f;

    private readonly GameObject _template;

    public PuddleObjectTests()
    {
        StartBattle();
        _template = Templates.Create("Puddle", go => go.AddComponent<PuddleObject>());
    }

    /// <summary>
    /// The duration of 100 s outlasts all the ticks here, so a slow that vanishes was taken off by
    /// the puddle and did not simply run out.
    /// </summary>
    private static Effect Slow() => NewEffect(7, multiplier: true, duration: 100, set: s => s.speed = 0.5f);

    private PuddleObject Puddle(UnitTower._TargetGroup group = UnitTower._TargetGroup.All, float life = 5, Unit? source = null)
    {
        // Init must follow the spawn, as it sets the radius, the life and the time to the first
        // check for this use of the pooled object.
        var puddle = ObjectPoolManager.Spawn(_template, Vector3.Zero, Quaternion.Identity)!.GetComponent<PuddleObject>()!;
        puddle.Init(source, group, new List<Effect> { Slow() }, 2, life);
        return puddle;
    }

    private static UnitCreep Creep(float x, float z, float y = 0, float radius = 0.25f, bool flying = false)
    {
        var creep = NewUnit<UnitCreep>("Creep");
        creep.statsList[0].speed = 4;
        creep.unitRadius = radius;
        creep.flying = flying;
        creep.Transform.Position = new Vector3(x, y, z);
        // Without this the creep would be missing from the active units and the puddle could not
        // find it.
        SpawnManager.AddActiveUnit(creep);
        return creep;
    }

    private static bool Slowed(Unit creep) => creep.GetSpeed() == 2f;

    [Theory]
    [InlineData(2f, 0f, 0f, 0.25f, false, UnitTower._TargetGroup.All, true)]
    [InlineData(2.01f, 0f, 0f, 0.25f, false, UnitTower._TargetGroup.All, false)]
    [InlineData(1.2f, 1.6f, 0f, 0.25f, false, UnitTower._TargetGroup.All, true)]
    [InlineData(2.01f, 0f, 0f, 3f, false, UnitTower._TargetGroup.All, false)]
    [InlineData(0.5f, 0f, 6f, 0.25f, true, UnitTower._TargetGroup.All, true)]
    [InlineData(0.5f, 0f, 6f, 0.25f, true, UnitTower._TargetGroup.Ground, false)]
    [InlineData(0.5f, 0f, 0f, 0.25f, false, UnitTower._TargetGroup.Air, false)]
    [InlineData(0.5f, 0f, 6f, 0.25f, true, UnitTower._TargetGroup.Air, true)]
    public void A_creep_is_inside_by_its_planar_distance_and_the_target_group_whatever_its_size_or_height(
        float x, float z, float y, float radius, bool flying, UnitTower._TargetGroup group, bool inside)
    {
        var creep = Creep(x, z, y, radius, flying);
        var puddle = Puddle(group);

        // The extra 0.01 s carries the puddle just past one check. The edge counts as inside:
        // (1.2, 1.6) is exactly 2 away and slowed, while 2.01 is not, even with a unit radius of
        // 3. A flyer at height 6 is inside unless the group is Ground.
        puddle.Tick(Interval + 0.01f);

        Assert.Equal(inside, Slowed(creep));
        Assert.Equal(inside, puddle.unitsInside.Contains(creep));
    }

    [Fact]
    public void The_first_check_comes_one_interval_after_the_puddle_is_set_going()
    {
        var creep = Creep(0, 0);
        var puddle = Puddle();

        // 0.2 s is short of the interval of 0.25 s; the next 0.1 s brings the sum to 0.3 s and
        // triggers the check.
        puddle.Tick(Interval * 0.8f);
        Assert.False(Slowed(creep));

        puddle.Tick(Interval * 0.4f);
        Assert.True(Slowed(creep));
    }

    [Fact]
    public void Each_creep_wears_its_own_copy_and_leaving_takes_off_only_that_copy()
    {
        var stays = Creep(0, 0);
        var leaves = Creep(1, 0);
        var puddle = Puddle();
        puddle.Tick(Interval + 0.01f);
        var stayCopy = Assert.Single(stays.allEffectList);
        var leaveCopy = Assert.Single(leaves.allEffectList);
        // Separate copies let the puddle remove the effect from one creep without touching
        // another's, and its own list stays a pattern that nobody wears.
        Assert.NotSame(stayCopy, leaveCopy);
        Assert.DoesNotContain(stayCopy, puddle.effectsOnHit);

        leaves.Transform.Position = new Vector3(5, 0, 0);
        puddle.Tick(Interval + 0.01f);

        Assert.Empty(leaves.allEffectList);
        Assert.False(Slowed(leaves));
        Assert.Same(stayCopy, Assert.Single(stays.allEffectList));
        Assert.True(Slowed(stays));
        Assert.Equal(new Unit[] { stays }, puddle.unitsInside);
    }

    [Fact]
    public void Three_creeps_inside_when_it_dries_up_all_lose_its_effect_and_it_returns_to_the_pool_empty()
    {
        var creeps = new[] { Creep(0, 0), Creep(1, 1), Creep(-1, 0.5f) };
        var puddle = Puddle(life: 1);
        puddle.Tick(Interval + 0.01f);
        Assert.All(creeps, c => Assert.True(Slowed(c)));

        // 0.26 s and 1 s together exceed the life of 1 s. The effects must come off before the
        // puddle goes back to the pool, as nothing would remove them later.
        puddle.Tick(1);

        Assert.All(creeps, c => Assert.Empty(c.allEffectList));
        Assert.All(creeps, c => Assert.False(Slowed(c)));
        Assert.Empty(puddle.unitsInside);
        Assert.False(puddle.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_invisible_creep_is_not_touched_and_one_that_turns_invisible_inside_is_checked_out()
    {
        var hidden = Creep(0, 0);
        hidden.untargetable = true;
        var seen = Creep(0.5f, 0);
        var puddle = Puddle();
        puddle.Tick(Interval + 0.01f);
        Assert.False(Slowed(hidden));
        Assert.True(Slowed(seen));

        // Turning untargetable counts as leaving even though the creep has not moved, so the next
        // check takes the slow off.
        seen.untargetable = true;
        puddle.Tick(Interval + 0.01f);
        Assert.False(Slowed(seen));
    }

    [Fact]
    public void A_creep_that_leaves_play_inside_is_forgotten_and_a_new_life_of_it_is_slowed_afresh()
    {
        var template = Template("Walker", speed: 4);
        var path = MakePath("P", (0, 0), (20, 0));
        Path.Init();
        var creep = Spawn(template, path);
        var puddle = Puddle();
        puddle.Tick(Interval + 0.01f);
        Assert.True(Slowed(creep));

        // The creep leaves play without walking out, so the next check has to drop it from the
        // list by itself.
        creep.Destroyed(false, false, false);
        Host.Step();
        puddle.Tick(Interval + 0.01f);
        Assert.Empty(puddle.unitsInside);

        // The pool made a spare copy at first; the creep comes back after it.
        var spare = Spawn(template, path);
        // Moved to x 10, out of the puddle, so that it plays no part in the checks below.
        spare.Transform.Position = new Vector3(10, 0, 0);
        var again = Spawn(template, path);
        // The very same object returns. Had the puddle still listed it, the new life would pass
        // for one already slowed and get no effect.
        Assert.Same(creep, again);
        Assert.False(Slowed(again));
        puddle.Tick(Interval + 0.01f);
        Assert.True(Slowed(again));
        Assert.Single(again.allEffectList);
    }

    [Fact]
    public void Init_tags_copies_with_the_source_scales_to_the_radius_and_leaves_the_given_effects_alone()
    {
        var tower = NewUnit<UnitTower>("Tower");
        tower.prefabID = 1200;
        var given = Slow();
        var puddle = ObjectPoolManager.Spawn(_template, Vector3.Zero, Quaternion.Identity)!.GetComponent<PuddleObject>()!;

        puddle.Init(tower, UnitTower._TargetGroup.All, new List<Effect> { given }, 1.5f, 4);

        var copy = Assert.Single(puddle.effectsOnHit);
        Assert.NotSame(given, copy);
        Assert.Equal((Effect._SrcType.Tower, 1200, 7), (copy.srcType, copy.srcPrefabID, copy.ID));
        // The source is written on the copy only, so a caller can hand the same effect to several
        // puddles.
        Assert.Equal((Effect._SrcType.None, 0), (given.srcType, given.srcPrefabID));
        Assert.Equal(new Vector3(1.5f), puddle.Transform.LocalScale);
        // The countdown starts at a full interval, which is why the first check does not come at
        // once.
        Assert.Equal((1.5f, 4f, Interval, Interval), (puddle.radius, puddle.lifeTime, puddle.updateInterval, puddle.currentUpdate));
    }
}
