/*
 * Runs creep skills in a stepped battle and watches what they leave on the creep: the count of
 * casts under way, the untargetable flag, the effects, the path and the game-over listeners.
 * Skills arrive in two ways. Give hangs one built from a handmade record on a creep already in
 * play, which fixes its timing, while WithSkills puts table row ids on a template so that spawning
 * makes the skills. RunSeconds then moves the battle on, and the later tests end a creep, a cast
 * or the battle to see that everything is undone.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Abilities.Skills;

/// <summary>Creep skills on the road from x 0 to 30; the content's creep skill rows 1 to 4 (rage, kick, invisibility, self-heal).</summary>
public sealed class CreepSkillTests : SkillTest
{
    private const int KickRow = 2;
    private const int FadeRow = 3;

    /// <summary>
    /// Replaces the creep's whole skill list, so the given skill is the only one that can cast.
    /// Create returns null for a class that is no creep skill, so the record must name a real one.
    /// </summary>
    private static SkillCreep Give(UnitCreep creep, SkillRecord record)
    {
        var skill = SkillCreep.Create(record, creep)!;
        creep.skillCreepInstances = new List<SkillCreep> { skill };
        return skill;
    }

    /// <summary>
    /// The ids sit on the template and are turned into skill objects at spawn, so two creeps from
    /// one template do not share a skill.
    /// </summary>
    private UnitCreep WithSkills(string name, float speed, params int[] rows) =>
        Template(name, speed, setup: c => c.skillIds = rows.ToList());

    /// <summary>Two waves on the road, the second far off, so that clearing the first does not end the battle.</summary>
    private Wave FirstWave(params SubWave[] groups)
    {
        var first = new Wave { subWaveList = groups.ToList(), timeToNextWave = 1000 };
        var second = new Wave { subWaveList = new List<SubWave> { new() { prefab = Walker, spawnCount = 1, delay = 0 } }, timeToNextWave = 1000 };
        // The list must be in place before SpawnManager.Init and the first wave. The host step
        // afterwards brings a group with delay 0 into play, so a caller can look for its creep at
        // once.
        Spawner.waveList = new List<Wave> { first, second };
        SpawnManager.Init();
        Spawner.SpawnNextWave();
        Host.Step();
        return first;
    }

    private static SubWave Group(UnitCreep prefab, float delay = 0) => new() { prefab = prefab, spawnCount = 1, delay = delay };

    private static List<UnitCreep> InPlay() => SpawnManager.GetActiveUnitList().OfType<UnitCreep>().ToList();

    // ---- what each kind does ------------------------------------------------------------------------

    [Theory]
    [InlineData("Varn.SCAngry", 50f, 50f, 0.4f, 0.5f, 1.5f)]
    [InlineData("Varn.SCAngry", 50f, 50f, 0.6f, 0.6f, 1f)]
    [InlineData("Varn.SCRestoreHp", 50f, 50f, 0.3f, 0.8f, 1f)]
    [InlineData("Varn.SCRestoreHp", 50f, 80f, 0.7f, 1f, 1f)]
    [InlineData("Varn.SCRestoreHp", 50f, 50f, 0.6f, 0.6f, 1f)]
    public void A_hurt_creep_rages_or_heals_once_it_falls_below_the_threshold(string mechanic, float value1, float threshold, float ratio, float ratioAfter, float speedFactor)
    {
        var creep = Creep(5);
        var skill = Give(creep, CreepRecord(mechanic, 0, 1, 0.5f, value1, threshold));
        creep.hp = ratio * creep.GetFullHP();

        // 1.2 s outlasts the cast of 1 s, so the cast count must be back at 0. A heal of 50 adds
        // half the full hit points: 0.3 becomes 0.8, while 0.7 stops at 1 instead of 1.2. Rage of
        // 50 gives speed 1 + 0.5 = 1.5. At ratio 0.6 with threshold 50 nothing happens.
        RunSeconds(1.2f);

        Assert.Equal(ratioAfter, creep.GetHPRatio(), 3);
        Assert.Equal(speedFactor, creep.activeEffectMul.stats.speed, 4);
        Assert.Equal(0, creep.NumberOfCastingSpells);
        Assert.False(skill.IsCasting);
    }

    [Fact]
    public void Rage_fires_the_first_time_the_creep_is_seen_below_half_and_never_again()
    {
        var creep = Creep(5);
        var rage = (SCAngry)Give(creep, CreepRecord("Varn.SCAngry", 0, 0.2f, 0.5f, 50f, 50f));
        // 60 of 100 hit points is above the threshold of 50, so the skill stays armed for the drop
        // to 40.
        creep.hp = 60;
        RunSeconds(0.3f);
        Assert.False(rage.triggered);

        creep.hp = 40;
        RunSeconds(0.3f);
        var effect = Assert.Single(creep.allEffectList);
        Assert.Equal((SCAngry.RageEffectId, 999f, Effect._SrcType.Creep), (effect.ID, effect.duration, effect.srcType));

        // A second drop below the threshold must add no effect. The hit points also stay at the 20
        // set here, so nothing of the first trigger is repeated.
        creep.hp = 20;
        RunSeconds(1f);
        Assert.Single(creep.allEffectList);
        Assert.Equal(20f, creep.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_one_time_trigger_is_not_used_up_while_the_creep_is_stunned_or_casting_another_skill(bool stunned)
    {
        var creep = Creep(5);
        var heal = (SCRestoreHp)Give(creep, CreepRecord("Varn.SCRestoreHp", 0, 0.2f, 0.5f, 50f, 50f));
        creep.hp = 30;
        // The stun of 0.5 s covers the first check at 0.3 s and has run out well before the second
        // at 0.9 s.
        var stun = NewEffect(99, multiplier: false, duration: 0.5f);
        stun.stun = true;
        if (stunned)
        {
            creep.ApplyEffect(stun);
        }
        else
        {
            creep.NumberOfCastingSpells = 1;
        }

        RunSeconds(0.3f);
        Assert.False(heal.triggered);
        Assert.Equal(30f, creep.hp);

        // Frees the creep in the casting case and changes nothing in the stunned one. The heal,
        // held back until now, then lifts 30 by 50 to 80, which shows that the blocked time did
        // not spend its only trigger.
        creep.NumberOfCastingSpells = 0;
        RunSeconds(0.6f);
        Assert.True(heal.triggered);
        Assert.Equal(80f, creep.hp, 3);
    }

    [Fact]
    public void Invisibility_fades_at_the_cast_point_ends_the_cast_and_shows_the_creep_after_its_time()
    {
        var creep = Creep(5);
        var hidden = new List<Unit>();
        Tarnak.onUnitBecomeUntargetableE += hidden.Add;
        Give(creep, CreepRecord("Varn.SCInvisible", 10, 2, 0.5f, 3f));
        var tower = Tower(5, 2);

        // The cast lasts 2 s with its cast point at half, so the creep fades at 1 s: still visible
        // at 0.9 s, hidden at 1.1 s, with the cast running on until 2 s.
        RunSeconds(0.9f);
        Assert.Equal((false, 1), (creep.untargetable, creep.NumberOfCastingSpells));

        RunSeconds(0.2f);
        Assert.Equal((true, 1), (creep.untargetable, creep.NumberOfCastingSpells));
        Assert.Equal(new Unit[] { creep }, hidden);
        // Hidden means skipped by range queries and by the tower's scan, but not out of play: the
        // creep stays in the active list, which the wave's count relies on.
        Assert.Empty(SpawnManager.GetUnitsWithinRange(creep.GetPos(), 3, UnitTower._TargetGroup.All, 0));
        tower.ScanForTarget();
        Assert.Null(tower.attackTarget);
        Assert.Contains(creep, SpawnManager.GetActiveUnitList());

        RunSeconds(1f);
        Assert.Equal((true, 0), (creep.untargetable, creep.NumberOfCastingSpells));

        // The 3 s of hiding count from the end of the cast, not from the fade: 2 + 3 = 5 s, so the
        // creep is hidden at 4.9 s and back at 5.1 s.
        RunSeconds(2.8f);
        Assert.True(creep.untargetable);
        RunSeconds(0.2f);
        Assert.False(creep.untargetable);
        tower.ScanForTarget();
        Assert.Same(creep, tower.attackTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_invisible_creep_stays_in_its_wave_and_the_wave_clears_when_it_dies_or_arrives(bool arrives)
    {
        // Speed 20 crosses the 30 units of road in 1.5 s, inside the 2 s run below; speed 0.01
        // keeps the creep practically in place until it is killed.
        var wave = FirstWave(Group(WithSkills("Wraith", arrives ? 20 : 0.01f, FadeRow)));
        RunSeconds(0.1f);
        var wraith = InPlay().Single(c => c.unitName == "Wraith");
        Assert.True(wraith.untargetable);
        Assert.Equal(1, wave.activeUnitCount);
        Assert.False(wave.IsCleared());

        if (arrives)
        {
            RunSeconds(2f);
            Assert.True(wraith.HasArrived);
        }
        else
        {
            wraith.hp = 0;
            wraith.Destroyed(true, true, true);
        }

        Assert.True(wave.IsCleared());
        Assert.DoesNotContain(wraith, SpawnManager.GetActiveUnitList());
        // Leaving play, by death or by arrival, has to bring the cast count back to 0.
        Assert.Equal(0, wraith.NumberOfCastingSpells);
    }

    // ---- the kick -----------------------------------------------------------------------------------

    [Fact]
    public void The_kick_sends_the_creep_beside_forward_and_it_walks_on_along_its_way()
    {
        var walker = Spawn(Walker, Road);
        RunSeconds(0.5f);
        var kicker = Spawn(WithSkills("Stomper", 0.01f, KickRow), Road);
        // One unit behind the walker puts it within reach of the kick, and the kicker's speed of
        // 0.01 keeps it from mattering where it goes.
        kicker.Transform.Position = walker.GetPos() - new Vector3(1, 0, 0);
        var kick = (SCBigFoot)kicker.skillCreepInstances!.Single();

        RunSeconds(0.05f);
        Assert.Same(walker, kick.KickTarget);
        // During the kick the creep is off its path and off the road's own list, so walking cannot
        // interfere with the flight. Both links must be restored on landing or it would stand
        // still for good.
        Assert.Null(walker.path);
        Assert.DoesNotContain(walker, Road.creepOnPath);
        float before = walker.GetPos().X;

        RunSeconds(0.6f + 0.9f);

        Assert.Same(Road, walker.path);
        Assert.Contains(walker, Road.creepOnPath);
        Assert.InRange(walker.GetPos().X, before + 2.9f, before + 3.5f);
        Assert.Equal(0, kicker.NumberOfCastingSpells);
        RunSeconds(1f);
        // The landing lies roughly 3 units ahead; moving beyond the upper bound afterwards shows
        // that the creep walks again by itself.
        Assert.True(walker.GetPos().X > before + 3.5f);
    }

    [Fact]
    public void The_kick_picks_no_flyer_and_no_boss_and_with_only_those_beside_it_never_starts()
    {
        var kicker = Spawn(WithSkills("Stomper", 0.01f, KickRow), Road);
        kicker.Transform.Position = new Vector3(2, 0, 0);
        // Both stand within 1 unit of the kicker, so distance is no reason to pass them over. The
        // second differs from a plain template only by its name.
        Creep(2.5f, Template("Bat", setup: c => c.flying = true));
        Creep(3f, Template("Boss_Test"));
        var kick = (SCBigFoot)kicker.skillCreepInstances!.Single();

        Assert.Null(kick.FindTarget());
        RunSeconds(2f);

        Assert.Equal(0, kicker.NumberOfCastingSpells);
        // A kicked creep loses its path, so paths that are all still set show that nobody was
        // picked up.
        Assert.All(InPlay().Where(c => c != kicker), c => Assert.NotNull(c.path));
    }

    [Fact]
    public void A_kicker_killed_in_the_middle_of_a_kick_gives_the_creep_its_path_back_and_its_wave_still_clears()
    {
        var wave = FirstWave(Group(WithSkills("Stomper", 0.01f, KickRow)), Group(Template("Victim", speed: 4), delay: 0.3f));
        var kicker = InPlay().Single(c => c.unitName == "Stomper");
        var kick = (SCBigFoot)kicker.skillCreepInstances!.Single();
        // Stops in mid-kick, the only moment at which the victim has no path and depends on the
        // kicker to get it back.
        Assert.True(Host.RunUntil(() => kick.KickTarget != null, 120));
        var victim = kick.KickTarget!;
        Assert.Null(victim.path);

        kicker.hp = 0;
        kicker.Destroyed(true, true, true);

        // No step runs between the kill and this check: the path must come back within Destroyed
        // itself. Without it the victim would never arrive and the wave would never clear.
        Assert.Same(Road, victim.path);
        Assert.Null(kick.KickTarget);
        RunSeconds(10f);
        Assert.True(victim.HasArrived);
        Assert.True(wave.IsCleared());
    }

    [Fact]
    public void A_kicked_creep_that_lands_nearer_a_later_waypoint_walks_on_from_it_and_one_behind_keeps_its_way()
    {
        var ahead = Creep(1);
        int wp = ahead.wpIdx;
        var aim = ahead.GetTargetPos();
        var later = Road.GetWP(wp + 1)[0];
        // Half a unit short of the following waypoint is nearer to that one than to the current
        // aim, so Land moves the index on by one and restarts the sub-waypoint at 0. The new aim
        // includes the creep's own path offset.
        ahead.Transform.Position = later + new Vector3(-0.5f, 0, 0);
        SCBigFoot.Land(ahead, ObjectPoolManager.GetGeneration(ahead.GameObject), Road);
        Assert.Equal((wp + 1, 0), (ahead.wpIdx, ahead.subWpIdx));
        Assert.Equal(later + ahead.pathOffsetV, ahead.GetTargetPos());

        var behind = Creep(1);
        var behindAim = behind.GetTargetPos();
        int behindWp = behind.wpIdx;
        // Only 0.2 short of the waypoint it was already heading for, so no later one is nearer and
        // both index and aim stay.
        behind.Transform.Position = new Vector3(aim.X - 0.2f, 0, 0);
        SCBigFoot.Land(behind, ObjectPoolManager.GetGeneration(behind.GameObject), Road);
        Assert.Equal(behindWp, behind.wpIdx);
        Assert.Equal(behindAim, behind.GetTargetPos());
    }

    // ---- leaving nothing behind ---------------------------------------------------------------------

    [Fact]
    public void A_pooled_creep_spawned_again_ten_times_has_fresh_skills_and_leaves_no_listener_behind()
    {
        var template = WithSkills("Wraith", 2, 1, FadeRow);
        var creep = Spawn(template, Road);
        // Counted with one creep alive, so after ten deaths and respawns the number must be the
        // same; a skill that forgot to unsubscribe would raise it each round.
        int listening = GameOverListeners();
        var seen = new List<SkillCreep>(creep.skillCreepInstances!);
        RunSeconds(0.1f);
        Assert.True(creep.untargetable);

        for (int i = 0; i < 10; i++)
        {
            creep.hp = 0;
            creep.Destroyed(false, false, false);
            Host.Step();
            var again = Spawn(template, Road);
            Assert.Equal(0, again.NumberOfCastingSpells);
            Assert.False(again.untargetable);
            Assert.Equal(2, again.skillCreepInstances!.Count);
            // Compares the skill objects with those of all former lives, since a pooled creep must
            // not carry a used-up trigger or a running cast into the next one.
            Assert.All(again.skillCreepInstances, s => Assert.DoesNotContain(s, seen));
            seen.AddRange(again.skillCreepInstances);
            creep = again;
        }

        Assert.Equal(listening, GameOverListeners());
        // The last two belong to the creep still in play and are left out; those of the dead
        // creeps must have stopped listening.
        Assert.All(seen.Take(seen.Count - 2), s => Assert.False(s.IsListening));
    }

    [Fact]
    public void At_the_end_of_the_battle_every_skill_ends_its_cast_and_stops_listening()
    {
        var creep = Spawn(WithSkills("Wraith", 2, FadeRow), Road);
        int withSkill = GameOverListeners();
        RunSeconds(0.05f);
        Assert.Equal(1, creep.NumberOfCastingSpells);

        // Called in mid-cast, so ending the battle has to undo both the cast count and the
        // invisibility at once, without another step.
        GameControl.EndGame();

        Assert.Equal(0, creep.NumberOfCastingSpells);
        Assert.False(creep.untargetable);
        Assert.Equal(withSkill - 1, GameOverListeners());
        // A further second shows that no new cast begins after the end.
        RunSeconds(1f);
        Assert.Equal(0, creep.NumberOfCastingSpells);
    }

    [Fact]
    public void Creeps_cast_only_while_the_battle_is_playing()
    {
        var creep = Spawn(WithSkills("Wraith", 2, FadeRow), Road);
        GameControl.PauseGame();
        // Half a second is five times what the cast needs to take hold once unpaused, so the 0 is
        // owed to the pause and not to a short wait.
        RunSeconds(0.5f);
        Assert.Equal(0, creep.NumberOfCastingSpells);

        GameControl.UnpauseGame();
        RunSeconds(0.1f);
        Assert.True(creep.untargetable);
    }

    [Fact]
    public void Creep_skill_rows_that_are_missing_or_name_no_creep_skill_are_said_once_and_give_no_skill()
    {
        var template = WithSkills("Oddity", 2, 999);
        Assert.Empty(Spawn(template, Road).skillCreepInstances!);
        Assert.Empty(Spawn(template, Road).skillCreepInstances!);
        var creep = Creep(4);
        Assert.Null(SkillCreep.Create(CreepRecord("Varn.SkillIce", 1, 1, 0.5f), creep));
        Assert.Null(SkillCreep.Create(CreepRecord("Varn.SkillIce", 1, 1, 0.5f), creep));

        // Four attempts give two messages, as each problem is reported once. SkillIce exists but
        // is a tower skill, so the creep factory treats it as unknown.
        Assert.Equal(
            new[]
            {
                "Creep Oddity: skill id 999 has no row in \"Tables/SkillCreep\"; the creep casts no such skill",
                "Skill table \"Tables/SkillCreep\" row Id 7: unknown creep skill class \"Varn.SkillIce\"; Walker gets no skill",
            },
            LogLines.Errors.Select(e => e.Message));
    }
}
