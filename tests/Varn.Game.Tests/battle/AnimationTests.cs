/*
 * Checks how a unit drives its animator: which clip lands in which placeholder, which parameters
 * an AnimPlay call sets and what duration it answers. Animated builds a tower with a machine on a
 * child object, lets the test assign clips, and then calls InitAnimation, which wraps the machine
 * in an override controller. Parameters can be read straight after a call, while state changes
 * need the host to run some frames. The last test pins the names of the shared machine that the
 * others reach through constants.
 */
using Varn.Engine.Animation;

namespace Varn.Game.Tests.Battle;

public sealed class AnimationTests : BattleTest
{
    private const string AnimParam = UnitAnimatorController.AttackSpeedClip;

    /// <summary>
    /// The default length of 0.8 s matters only to tests that compare durations or speeds; the
    /// others look at the name or the instance.
    /// </summary>
    private static AnimationClip Clip(string name, float length = 0.8f) => new(name, length);

    /// <summary>A tower whose machine sits on a child object named by its animator transform.</summary>
    private static UnitTower Animated(Action<Unit>? clips = null)
    {
        var unit = NewUnit<UnitTower>("Tower");
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(unit.Transform);
        rig.AddComponent<Animator>().Controller = UnitAnimatorController.Create();
        // The unit looks for its animator through this transform, so it has to be set before
        // InitAnimation.
        unit.animatorT = rig.Transform;
        // The clips are assigned before the set-up because InitAnimation copies them into the
        // placeholders; a clip set afterwards would not show up in the override.
        clips?.Invoke(unit);
        unit.InitAnimation();
        return unit;
    }

    /// <summary>
    /// The cast holds only after InitAnimation has replaced the plain machine with its override.
    /// </summary>
    private static AnimatorOverrideController Overrides(Unit unit) => (AnimatorOverrideController)unit.animator!.Controller!;

    [Fact]
    public void WithoutAMachineEveryOperationDoesNothingAndTheDurationsAreZero()
    {
        var unit = NewUnit<UnitTower>();
        // The clips and the delay are filled in on purpose, so a zero below comes from the missing
        // machine and not from a missing clip.
        unit.clipAttack = Clip("Shoot");
        unit.clipDestroyed = Clip("Die");
        unit.clipDestination = Clip("Arrive");
        unit.animationAttackDelay = 0.4f;

        unit.InitAnimation();
        unit.AnimPlayIdle();
        unit.AnimPlayHit();
        unit.AnimPlayStartSkill(false, true, 2);
        unit.AnimPlayEndSkill();
        unit.AnimPlayMove(3);
        unit.AnimPlaySpawn();
        unit.AnimPlayConstruct();
        unit.AnimPlayDeconstruct();
        unit.AnimReset();

        Assert.Null(unit.animator);
        // Zero, not the delay of 0.4: without a machine the attack delay is not answered either.
        Assert.Equal(0f, unit.AnimPlayAttack(true));
        Assert.Equal(0f, unit.AnimPlayDestroyed());
        Assert.Equal(0f, unit.AnimPlayDestination());
    }

    [Fact]
    public void CreationFindsTheMachineOnTheAnimatorObjectAndInstallsAnOverride()
    {
        var go = new GameObject("Creep");
        // Inactive while it is put together, so that the unit's own set-up waits for
        // SetActive(true) and then finds the animator transform and the idle clip in place.
        // InitAnimation is not called by the test here.
        go.SetActive(false);
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(go.Transform);
        var machine = UnitAnimatorController.Create();
        rig.AddComponent<Animator>().Controller = machine;
        var unit = go.AddComponent<UnitCreep>();
        unit.animatorT = rig.Transform;
        unit.clipIdle = Clip("Breathe");

        go.SetActive(true);

        Assert.Same(rig.GetComponent<Animator>(), unit.animator);
        var over = Assert.IsType<AnimatorOverrideController>(unit.animator!.Controller);
        // The override wraps the rig's own machine and does not swap in the shared one.
        Assert.Same(machine, over.Base);
        Assert.Equal("Breathe", over[UnitAnimatorController.DummyIdle]!.Name);
    }

    /// <summary>
    /// Pairs a field name with its placeholder. The names up to clipDeconstruct are fields of Unit;
    /// the four cast clips are fields of the tower skin.
    /// </summary>
    public static TheoryData<string, string> ClipPlaceholders => new()
    {
        { nameof(Unit.clipIdle), UnitAnimatorController.DummyIdle },
        { nameof(Unit.clipHit), UnitAnimatorController.DummyHit },
        { nameof(Unit.clipAttack), UnitAnimatorController.DummyAttack },
        { nameof(Unit.clipDestroyed), UnitAnimatorController.DummyDestroyed },
        { nameof(Unit.clipDestroyedAlt), UnitAnimatorController.DummyDestroyedAlt },
        { nameof(Unit.clipMove), UnitAnimatorController.DummyMove },
        { nameof(Unit.clipSpawn), UnitAnimatorController.DummySpawn },
        { nameof(Unit.clipDestination), UnitAnimatorController.DummyDestination },
        { nameof(Unit.clipConstruct), UnitAnimatorController.DummyConstruct },
        { nameof(Unit.clipDeconstruct), UnitAnimatorController.DummyDeconstruct },
        { nameof(TowerSkinGameObject.ClipFullCast), UnitAnimatorController.DummySkillFull },
        { nameof(TowerSkinGameObject.ClipStartCast), UnitAnimatorController.DummySkillStart },
        { nameof(TowerSkinGameObject.ClipLoopCast), UnitAnimatorController.DummySkillLoop },
        { nameof(TowerSkinGameObject.ClipEndCast), UnitAnimatorController.DummySkillEnd },
    };

    [Theory]
    [MemberData(nameof(ClipPlaceholders))]
    public void EachClipGoesIntoItsPlaceholderAndOnlyThatOne(string field, string placeholder)
    {
        var clip = Clip("Own");
        var unit = Animated(u =>
        {
            // GetField answers null when Unit has no public field of that name, which sends the
            // cast clips to the branch that creates a skin to hold them.
            if (typeof(Unit).GetField(field) is { } unitField)
            {
                unitField.SetValue(u, clip);
            }
            else
            {
                u.currentSkin = new GameObject("Skin").AddComponent<TowerSkinGameObject>();
                typeof(TowerSkinGameObject).GetField(field)!.SetValue(u.currentSkin, clip);
            }
        });

        var over = Overrides(unit);
        foreach (var (dummy, replacement) in over.GetOverrides())
        {
            // A placeholder without a replacement reads as null, so this catches a clip that is
            // missing from its own slot as well as one that leaked into another.
            Assert.Equal(dummy.Name == placeholder ? clip : null, replacement);
        }
    }

    [Fact]
    public void AMachineWithoutAnAttackClipAnswersTheDelayAndStaysAsItWas()
    {
        var unit = Animated();
        unit.animationAttackDelay = 0.35f;

        // With a machine but no attack clip the delay still comes back unchanged, so the caller
        // can time its shot; only the animation is left out.
        Assert.Equal(0.35f, unit.AnimPlayAttack(true));
        // The frames give a wrongly started transition time to show before the state is read.
        Host.RunFrames(2);
        Assert.Equal(1f, unit.animator!.GetFloat(AnimParam));
        Assert.Equal(UnitAnimatorController.StateIdle, unit.animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [InlineData(true, 0.8f / 0.5f)]
    [InlineData(false, 1f)]
    public void AnAttackIsTimedToTheCooldownOnlyWhenAsked(bool settingSpeed, float expectedSpeed)
    {
        var unit = Animated(u => u.clipAttack = Clip("Shoot", 0.8f));
        // The clip is sped up to fit the cooldown: 0.8 s / 0.5 s = 1.6. When the caller does not
        // ask for it, the speed stays at 1.
        unit.statsList[0].cooldown = 0.5f;
        unit.animationAttackDelay = 0.25f;

        // The delay is not scaled along with the clip; it is 0.25 in both rows.
        Assert.Equal(0.25f, unit.AnimPlayAttack(settingSpeed));
        Assert.Equal(expectedSpeed, unit.animator!.GetFloat(AnimParam), 4);
        // The call only begins the transition, so Attack is the next state at first and becomes
        // the current one after some frames.
        Assert.Equal(UnitAnimatorController.StateAttack, unit.animator.GetNextAnimatorStateInfo(0).Name);
        Host.RunFrames(10);
        Assert.Equal(UnitAnimatorController.StateAttack, unit.animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void AnAttackWithACooldownOfZeroKeepsTheClipAtItsOwnPace()
    {
        var unit = Animated(u => u.clipAttack = Clip("Shoot"));
        // Length over cooldown would divide by zero here, so the speed has to fall back to 1.
        unit.statsList[0].cooldown = 0;

        unit.AnimPlayAttack(true);

        Assert.Equal(1f, unit.animator!.GetFloat(AnimParam));
    }

    [Theory]
    [InlineData(true, false, true, 0.8f)]
    [InlineData(false, true, true, 0f)]
    [InlineData(true, true, true, 0.8f)]
    [InlineData(false, false, false, 0f)]
    public void DeathSetsItsFlagWithEitherClipAndAnswersTheFirstClipsLength(bool first, bool second, bool flag, float duration)
    {
        var unit = Animated(u =>
        {
            u.clipDestroyed = first ? Clip("Die", 0.8f) : null;
            u.clipDestroyedAlt = second ? Clip("Die2", 1.4f) : null;
        });

        // The answer is the length of the first clip, whichever is drawn: 0.8 with both clips, not
        // 1.4, and 0 when only the second exists, although the flag is raised then too.
        Assert.Equal(duration, unit.AnimPlayDestroyed());
        Assert.Equal(flag, unit.animator!.GetBool(UnitAnimatorController.FlagDestroyed));
        // The draw between the two death clips is random, so either value is accepted.
        Assert.Contains(unit.animator.GetFloat(UnitAnimatorController.RandomDestroyed), new[] { 0f, 1f });
    }

    [Fact]
    public void BothDeathClipsArePlayedAcrossDeaths()
    {
        var seen = new HashSet<string>();
        // Each death draws its clip afresh. If both are equally likely, twenty units agree about
        // once in 500,000 runs, so a failure means that the draw is stuck.
        for (int i = 0; i < 20; i++)
        {
            var unit = Animated(u =>
            {
                u.clipDestroyed = Clip("Die");
                u.clipDestroyedAlt = Clip("Die2");
            });
            unit.AnimPlayDestroyed();
            // The machine needs frames to enter the death state; before that the current clip is
            // not a death clip.
            Host.RunFrames(2);
            seen.Add(unit.animator!.CurrentClip!.Name);
        }

        Assert.Equal(new[] { "Die", "Die2" }, seen.OrderBy(n => n));
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(6f, 3f, 2f)]
    [InlineData(1.5f, 3f, 0.5f)]
    [InlineData(2f, 0f, 1f)]
    public void MovementSetsTheSpeedAndTheClipSpeed(float speed, float clipMoveSpeed, float expectedClipSpeed)
    {
        var unit = Animated();
        unit.clipMoveSpeed = clipMoveSpeed;

        // The clip speed is the unit's speed over the speed the clip was made for: 6 / 3 = 2 and
        // 1.5 / 3 = 0.5. A zero on either side gives 1, which avoids a frozen clip and a division
        // by zero.
        unit.AnimPlayMove(speed);

        Assert.Equal(speed, unit.animator!.GetFloat(UnitAnimatorController.Speed));
        Assert.Equal(expectedClipSpeed, unit.animator.GetFloat(UnitAnimatorController.MovementSpeedClip), 4);
    }

    [Fact]
    public void TheSecondMovementClipBringsItsSpeedUntilTheNextSetUpChoosesAgain()
    {
        var walk = Clip("Walk");
        var limp = Clip("Limp");
        var unit = Animated(u =>
        {
            u.clipMove = walk;
            u.clipMoveAlt = limp;
            u.clipMoveSpeed = 2;
            u.clipMoveSpeedAlt = 5;
        });

        var chosen = new HashSet<string>();
        // Every pass checks the choice made by the latest set-up and then sets up again, so both
        // orders of switching between the clips are likely to come up.
        for (int i = 0; i < 30; i++)
        {
            var move = Overrides(unit)[UnitAnimatorController.DummyMove]!;
            chosen.Add(move.Name);
            // Choosing the second clip overwrites clipMoveSpeed with 5, and a later choice of the
            // first must bring back 2. A set-up that forgot the first value would fail here.
            Assert.Equal(move == limp ? 5f : 2f, unit.clipMoveSpeed);
            unit.AnimPlayMove(10);
            // At speed 10 the walk made for 2 plays at 5 and the limp made for 5 plays at 2.
            Assert.Equal(move == limp ? 2f : 5f, unit.animator!.GetFloat(UnitAnimatorController.MovementSpeedClip), 4);
            unit.InitAnimation();
        }

        // Fails if one clip came up thirty times in a row, which is practically impossible with an
        // even draw.
        Assert.Equal(2, chosen.Count);
    }

    [Fact]
    public void ArrivalSetsItsFlagAndAnswersItsClipsLength()
    {
        var without = Animated();
        // Without a clip there is nothing to wait for: the duration is zero and the flag stays
        // down, so the machine does not enter an arrival state with no motion.
        Assert.Equal(0f, without.AnimPlayDestination());
        Assert.False(without.animator!.GetBool(UnitAnimatorController.FlagDestination));

        var with = Animated(u => u.clipDestination = Clip("Cheer", 1.25f));
        Assert.Equal(1.25f, with.AnimPlayDestination());
        Assert.True(with.animator!.GetBool(UnitAnimatorController.FlagDestination));
    }

    public static TheoryData<string, string> Triggers => new()
    {
        { nameof(Unit.clipHit), UnitAnimatorController.TriggerHit },
        { nameof(Unit.clipSpawn), UnitAnimatorController.TriggerSpawn },
        { nameof(Unit.clipConstruct), UnitAnimatorController.TriggerConstruct },
        { nameof(Unit.clipDeconstruct), UnitAnimatorController.TriggerDeconstruct },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void AReactionIsTriggeredOnlyWhenTheUnitHasItsClip(string field, string trigger)
    {
        // Maps the trigger to the call that should set it. A new row in Triggers needs its own
        // case here, or it falls through to the deconstruct call.
        void Play(Unit u)
        {
            switch (trigger)
            {
                case UnitAnimatorController.TriggerHit: u.AnimPlayHit(); break;
                case UnitAnimatorController.TriggerSpawn: u.AnimPlaySpawn(); break;
                case UnitAnimatorController.TriggerConstruct: u.AnimPlayConstruct(); break;
                default: u.AnimPlayDeconstruct(); break;
            }
        }

        var without = Animated();
        Play(without);
        // A trigger stays set until a transition uses it, so one raised without a clip could fire
        // later at the wrong moment.
        Assert.False(without.animator!.IsTriggerSet(trigger));

        var with = Animated(u => typeof(Unit).GetField(field)!.SetValue(u, Clip("Own")));
        Play(with);
        // Read before any frame runs, because the machine may use up the trigger as it advances.
        Assert.True(with.animator!.IsTriggerSet(trigger));
    }

    [Theory]
    [InlineData(true, false, true, false, false)]
    [InlineData(false, true, false, true, true)]
    [InlineData(false, false, false, true, false)]
    public void ASkillStartsAFullCastOrACastThatMayLoop(bool full, bool channel, bool fullTrigger, bool castTrigger, bool loop)
    {
        var unit = Animated();
        // A known starting value, which shows that a full cast leaves the cast speed alone while
        // the other kind writes 1.5.
        unit.animator!.SetFloat(UnitAnimatorController.CastSpellSpeed, 1);

        unit.AnimPlayStartSkill(full, channel, 1.5f);

        var a = unit.animator;
        Assert.Equal(fullTrigger, a.IsTriggerSet(UnitAnimatorController.TriggerStartCastFull));
        Assert.Equal(castTrigger, a.IsTriggerSet(UnitAnimatorController.TriggerStartCast));
        // Only a channelled cast loops; the plain cast uses the same trigger with the loop flag
        // down.
        Assert.Equal(loop, a.GetBool(UnitAnimatorController.FlagIsLoopCast));
        Assert.Equal(full ? 1f : 1.5f, a.GetFloat(UnitAnimatorController.CastSpellSpeed));

        unit.AnimPlayEndSkill();
        // Ending is harmless for the casts that never looped; the flag is simply down afterwards.
        Assert.False(a.GetBool(UnitAnimatorController.FlagIsLoopCast));
    }

    [Fact]
    public void AResetClearsDeathArrivalAndLoopingAndTheMachineLeavesDeath()
    {
        var unit = Animated(u =>
        {
            u.clipDestroyed = Clip("Die");
            u.clipDestination = Clip("Cheer");
        });
        // Raises the three flags together, so that one reset has to clear them all.
        unit.AnimPlayDestroyed();
        unit.AnimPlayDestination();
        unit.AnimPlayStartSkill(false, true, 1);
        Host.RunFrames(2);
        // Only the start of the name is compared, so the check does not depend on which death
        // state was drawn.
        Assert.StartsWith("Destroyed", unit.animator!.GetCurrentAnimatorStateInfo(0).Name, StringComparison.Ordinal);

        unit.AnimReset();
        // Clearing the flags is not enough by itself; the machine needs frames to follow the
        // transition out of death.
        Host.RunFrames(3);

        var a = unit.animator;
        Assert.False(a.GetBool(UnitAnimatorController.FlagDestroyed));
        Assert.False(a.GetBool(UnitAnimatorController.FlagDestination));
        Assert.False(a.GetBool(UnitAnimatorController.FlagIsLoopCast));
        Assert.DoesNotContain("Destroyed", a.GetCurrentAnimatorStateInfo(0).Name, StringComparison.Ordinal);
    }

    [Fact]
    public void AHitPlaysItsClipAndTheMachineReturnsToIdle()
    {
        var unit = Animated(u => u.clipHit = Clip("Flinch", 0.2f));

        unit.AnimPlayHit();
        Host.RunFrames(2);
        Assert.Equal("Flinch", unit.animator!.CurrentClip!.Name);

        // Leaves room for the 0.2 s clip and for the transition back.
        Host.RunSeconds(0.5f);
        Assert.Equal(UnitAnimatorController.StateIdle, unit.animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TheGameOverStopsTheUnitInIdle()
    {
        // At 2 s the clip is far from over after the few frames below, so the return to idle can
        // only come from the game over.
        var unit = Animated(u => u.clipAttack = Clip("Shoot", 2f));
        unit.AnimPlayAttack(false);
        Host.RunFrames(2);

        unit.OnGameOver(true);
        Host.RunFrames(2);

        Assert.Equal(UnitAnimatorController.StateIdle, unit.animator!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TheSharedMachineKnowsTheWholeVocabulary()
    {
        var machine = UnitAnimatorController.Shared;
        // The names are written out instead of taken from the constants, so a renamed state or
        // parameter fails here even when its constant changed with it.
        foreach (var state in new[] { "Idle", "Empty State", "Attack" })
        {
            Assert.NotNull(machine.FindState(state));
        }

        var expected = new (string, AnimatorParameterType)[]
        {
            ("Hit", AnimatorParameterType.Trigger), ("Spawn", AnimatorParameterType.Trigger), ("Construct", AnimatorParameterType.Trigger),
            ("Deconstruct", AnimatorParameterType.Trigger), ("StartCastFull", AnimatorParameterType.Trigger), ("StartCast", AnimatorParameterType.Trigger),
            ("Destroyed", AnimatorParameterType.Bool), ("Destination", AnimatorParameterType.Bool), ("IsLoopCast", AnimatorParameterType.Bool),
            ("AttackSpeedClip", AnimatorParameterType.Float), ("CastSpellSpeed", AnimatorParameterType.Float), ("Speed", AnimatorParameterType.Float),
            ("MovementSpeedClip", AnimatorParameterType.Float), ("RandomDestroyed", AnimatorParameterType.Float),
        };
        // Both sides are sorted because the order of parameters does not matter. An extra one
        // fails just like a missing one or a wrong type.
        Assert.Equal(expected.OrderBy(p => p.Item1), machine.Parameters.Select(p => (p.Name, p.Type)).OrderBy(p => p.Name));

        var placeholders = new[]
        {
            "DummyIdle", "DummyHit", "DummyAttack", "DummyDestroyed", "DummyDestroyedAlt", "DummyMove", "DummySpawn", "DummyDestination",
            "DummyConstruct", "DummyDeconstruct", "DummySkillFull", "DummySkillStart", "DummySkillLoop", "DummySkillEnd",
        };
        // Animated units replace clips by these placeholder names, so the list must match exactly,
        // with no other clip in the machine.
        Assert.Equal(placeholders.Order(), machine.AnimationClips.Select(c => c.Name).Order());
    }
}
