/*
 * Drives the tower skills through a battle built by the base class, whose constructor supplies the
 * effect database, the dart and puddle templates and the road. Make turns a mechanic name and
 * positional cells into a skill bound to a tower, and the tests then step that skill by hand with
 * Tick. Darts, puddles and effects advance only while the host runs, so a typical test arms or
 * fires with FixedStep, calls RunSeconds long enough for the landing, and then reads the hit
 * points and effect lists. The last tests cover bad table input, where the result is a null skill
 * or a logged error.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Abilities.Skills;

public sealed class TowerSkillTests : SkillTest
{
    /// <summary>
    /// A quarter second is exact in binary, so repeated steps add up without drift: four of them
    /// take a cooldown of 1 to exactly 0.
    /// </summary>
    private const float Tick = 0.25f;

    /// <summary>
    /// The cells go into Value1 to Value6 by position, and missing trailing cells keep their
    /// default value. Dart and Blob must match the names registered in the base constructor, or the
    /// templates are not found.
    /// </summary>
    public static TheoryData<string, QelValue[]> Kinds => new()
    {
        { "Varn.SkillCannon", new QelValue[] { "", "", 2f, 150f, "" } },
        { "Varn.SkillIce", new QelValue[] { Dart, 2f, 1.5f, 10 } },
        { "Varn.SkillMg", new QelValue[] { Dart, 300, 0f } },
        { "Varn.SkillPoison", new QelValue[] { Dart, Blob, 2f, 5f, "1", 30f } },
        { "Varn.SkillThunder", new QelValue[] { Dart, 150, 3, "", 3f } },
    };

    /// <summary>
    /// Skill.Create answers null for an unknown class, so the throw makes a mistyped name fail here
    /// with its text instead of later as a null reference.
    /// </summary>
    private Skill Make(string mechanic, Unit owner, float cooldown, params QelValue[] values) =>
        Skill.Create(Record(mechanic, cooldown, values), owner) ?? throw new InvalidOperationException("no skill " + mechanic);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_first_fires_a_full_cooldown_after_it_is_made_never_while_its_owner_is_stunned_and_at_once_after(string mechanic, QelValue[] values)
    {
        var tower = Tower(0, 1);
        // SkillOwner never scans, so the target has to be handed to it; without one the skill
        // would have nothing to fire at.
        tower.attackTarget = Creep(0);
        var skill = Make(mechanic, tower, 1, values);

        for (int i = 0; i < 3; i++)
        {
            skill.FixedStep(Tick);
        }

        // 1 - 3 x 0.25 = 0.25. The fourth step reaches zero, fires and restarts the cooldown
        // within the same call, so zero itself is never seen here.
        Assert.Equal(0.25f, skill.cooldown, 4);
        skill.FixedStep(Tick);
        Assert.Equal(1f, skill.cooldown, 4);

        // The stun lasts 100 s, so it ends only when the effects are cleared below.
        var stun = NewEffect(99, multiplier: false, duration: 100);
        stun.stun = true;
        tower.ApplyEffect(stun);
        for (int i = 0; i < 6; i++)
        {
            skill.FixedStep(Tick);
        }

        // The cooldown keeps running under the stun, 1 - 6 x 0.25 = -0.5. The first step after the
        // stun fires and sets it to the full 1; the overdue half second is not carried over.
        Assert.Equal(-0.5f, skill.cooldown, 4);
        tower.ClearAllEffect();
        skill.FixedStep(Tick);
        Assert.Equal(1f, skill.cooldown, 4);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_destroyed_owner_never_fires(string mechanic, QelValue[] values)
    {
        var tower = Tower(0, 1);
        tower.attackTarget = Creep(0);
        var skill = Make(mechanic, tower, 0.5f, values);
        tower.hp = 0;

        for (int i = 0; i < 8; i++)
        {
            skill.FixedStep(Tick);
        }

        // 0.5 - 8 x 0.25 = -1.5: a single shot would have put the cooldown back to 0.5.
        Assert.Equal(-1.5f, skill.cooldown, 4);
    }

    [Fact]
    public void The_cannon_blast_hits_every_creep_in_its_radius_with_its_share_of_an_attack_and_without_effects()
    {
        var tower = Tower(0, 1);
        // With a chance of 1 an ordinary hit would bring the chill (2), so the empty effect lists
        // below show that the blast skips on-hit effects.
        tower.statsList[0].effectOnHitChance = 1;
        tower.statsList[0].effectOnHitIDList = new List<int> { 2 };
        var near = Creep(0);
        var edge = Creep(1.9f);
        var far = Creep(5);
        var skill = (SkillCannon)Make("Varn.SkillCannon", tower, 0.25f, "", "", 2f, 150f, "");
        // An arbitrary value that must survive, because the blast does not spend the tower's own
        // attack.
        tower.cooldown = 0.7f;

        skill.FixedStep(Tick);
        // The cooldown is down to zero but nothing fires: the cannon waits until its owner has an
        // attack target, although a creep already stands near.
        Assert.Equal(0f, skill.cooldown, 4);
        Assert.Equal(100f, near.hp);

        tower.attackTarget = far;
        skill.FixedStep(Tick);

        // The blast deals 150% of 10, so 100 - 15 = 85. The far creep is the tower's target and
        // still keeps its 100.
        Assert.Equal((85f, 85f, 100f), (near.hp, edge.hp, far.hp));
        Assert.All(new[] { near, edge }, c => Assert.Empty(c.allEffectList));
        Assert.Equal(0.7f, tower.cooldown);
    }

    [Fact]
    public void Ice_freezes_the_creeps_around_the_hit_for_its_duration_and_a_boss_for_half_and_leaves_the_effect_table_alone()
    {
        var boss = Template("Boss_Test", speed: 2);
        var tower = Tower(0, 3);
        var creeps = new[] { Creep(-1, boss), Creep(0), Creep(1) };
        var far = Creep(9);
        var skill = (SkillIce)Make("Varn.SkillIce", tower, 0.25f, Dart, 2f, 1.5f, 10);
        var template = EffectDB.GetPrefab(10)!;

        skill.FixedStep(Tick);
        // Longer than the dart's 0.05 s flight and shorter than the boss's 0.75 s freeze, so the
        // creeps are still stunned when checked.
        RunSeconds(0.2f);

        Assert.NotNull(tower.attackTarget);
        // Unlike the cannon, the ice shot takes the place of an attack and starts the tower's own
        // cooldown of 1.
        Assert.Equal(1f, tower.cooldown);
        Assert.All(creeps, c => Assert.True(c.IsStunned()));
        Assert.False(far.IsStunned());
        var frozen = creeps.Select(c => c.allEffectList.Single(e => e.prefabID == 10)).ToList();
        // The row's 1.5 s replaces the 3 s of the database effect, and the boss factor 0.5 halves
        // it to 0.75.
        Assert.Equal(0.75f, frozen[0].duration, 4);
        Assert.Equal(1.5f, frozen[1].duration, 4);
        Assert.All(frozen, f => Assert.Equal((Effect._SrcType.Tower, 1200), (f.srcType, f.srcPrefabID)));
        Assert.DoesNotContain(template, frozen);
        Assert.Equal(3f, template.duration);
        Assert.Equal(90f, tower.attackTarget!.hp);
    }

    [Theory]
    [InlineData(false, 0f, 70f)]
    [InlineData(false, 100f, 0f)]
    [InlineData(true, 100f, 70f)]
    public void The_power_shot_triples_the_next_volley_may_kill_a_creep_but_never_a_boss_and_later_volleys_are_normal(bool isBoss, float killChance, float hpAfter)
    {
        var tower = Tower(0, 1);
        var dart = tower.shootObject;
        var target = Creep(0, isBoss ? Template("Boss_Test", speed: 2) : null);
        tower.attackTarget = target;
        var skill = (SkillMg)Make("Varn.SkillMg", tower, 0.25f, Dart, 300, killChance);

        skill.FixedStep(Tick);
        // The step has already used up the cooldown; starting again on top must not make the tower
        // lose its own shoot object, which is checked after the volley.
        skill.Start();
        Assert.True(skill.IsArmed);
        tower.DoShoot();
        RunSeconds(0.2f);

        // 300% of 10 leaves 70. A kill may take the hit points below zero, hence the clamp.
        Assert.Equal(hpAfter, Math.Max(0, target.hp));
        Assert.Equal(hpAfter == 0, target.IsDestroyed());
        Assert.Same(dart, tower.shootObject);
        Assert.False(skill.IsArmed);
        if (hpAfter > 0)
        {
            tower.DoShoot();
            RunSeconds(0.2f);
            Assert.Equal(hpAfter - 10, target.hp);
        }
    }

    [Fact]
    public void Poison_leaves_a_puddle_where_it_lands_that_hurts_by_a_share_of_the_towers_mean_damage()
    {
        var tower = Tower(0, 3);
        var target = Creep(0);
        tower.attackTarget = target;
        var skill = (SkillPoison)Make("Varn.SkillPoison", tower, 0.25f, Dart, Blob, 2f, 5f, "1;-1", 30f);

        skill.FixedStep(Tick);
        // Covers the 0.05 s flight and one puddle check of 0.25 s.
        RunSeconds(0.35f);

        var puddle = Assert.Single(EngineObject.FindObjectsOfType<PuddleObject>());
        Assert.Equal(0f, puddle.Transform.Position.Y);
        Assert.Equal(2f, puddle.radius);
        var poison = Assert.Single(target.allEffectList);
        // 30% of the mean damage 10, taken as a loss of 3 per second. The -1 in the id cell adds
        // no effect.
        Assert.Equal(-3f, poison.stats.hpRate, 4);
        Assert.Equal((Effect._SrcType.Tower, 1200), (poison.srcType, poison.srcPrefabID));
        Assert.Equal(-20f, EffectDB.GetPrefab(1)!.stats.hpRate);
        Assert.Equal(1f, tower.cooldown);

        RunSeconds(2f);
        // Between about one and two seconds of poison at 3 per second. The dart itself deals
        // nothing, or the tower's 10 would push the result below the range.
        Assert.InRange(target.hp, 93.9f, 97.1f);
    }

    [Fact]
    public void Poison_without_effect_ids_leaves_a_puddle_that_applies_nothing()
    {
        var tower = Tower(0, 3);
        var target = Creep(0);
        tower.attackTarget = target;
        var skill = (SkillPoison)Make("Varn.SkillPoison", tower, 0.25f, Dart, Blob, 2f, 5f, "", 30f);

        skill.FixedStep(Tick);
        RunSeconds(0.5f);

        Assert.Empty(skill.effects);
        Assert.Single(EngineObject.FindObjectsOfType<PuddleObject>());
        Assert.Empty(target.allEffectList);
    }

    [Fact]
    public void Thunder_with_four_links_and_two_creeps_together_chains_two_and_the_first_takes_the_bolt_and_the_chain()
    {
        var tower = Tower(0, 3);
        var first = Creep(0);
        var second = Creep(1.5f);
        var apart = Creep(8f);
        var skill = (SkillThunder)Make("Varn.SkillThunder", tower, 0.25f, Dart, 150, 4, "", 3f);

        Assert.Equal(new Unit[] { first }, skill.GetTargets());
        // The third creep stands 6.5 units from the second, so the chain ends at two although four
        // links are allowed.
        Assert.Equal(new Unit[] { first, second }, skill.BuildChain(first));
        skill.FixedStep(Tick);
        RunSeconds(0.2f);

        // The bolt takes 10 from the first creep and the chain 150% of 10 from both: 100 - 10 - 15
        // = 75 and 100 - 15 = 85.
        Assert.Equal((75f, 85f, 100f), (first.hp, second.hp, apart.hp));
        Assert.Equal(1f, tower.cooldown);
    }

    [Fact]
    public void A_skill_id_without_a_row_gives_no_skill_and_a_number_cell_that_is_no_number_is_logged_and_read_as_zero()
    {
        var tower = Tower();
        Assert.Null(Skill.GetInstance(tower));

        var ice = (SkillIce)Make("Varn.SkillIce", tower, 1, Dart, "wide", 1.5f, 10);

        // The bad cell does not stop the skill from being made; it costs one logged error and
        // reads as zero.
        Assert.Equal(0f, ice.radius);
        var line = Assert.Single(LogLines.Errors).Message;
        Assert.Contains("\"Tables/Skill\" row Id 7: Value2 expects a number, got 'wide'", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Varn.SkillLaser")]
    [InlineData("Varn.SCAngry")]
    [InlineData("Varn.Unit")]
    public void A_class_name_outside_the_map_is_logged_with_its_row_and_gives_no_skill(string mechanic)
    {
        // Unit is an existing type and is refused all the same, so a table cell cannot name any
        // class it likes.
        Assert.Null(Skill.Create(Record(mechanic, 1), Tower()));
        var line = Assert.Single(LogLines.Errors).Message;
        Assert.Contains("\"Tables/Skill\" row Id 7: unknown skill class \"" + mechanic + "\"", line, StringComparison.Ordinal);
    }
}
