/*
 * Tests the animator's state machine, clip events, overrides and property blending by stepping a
 * headless host and reading the state back. UnitMachine.Create builds the machine that many tests
 * share in shape, while tests of events and blending assemble small controllers of their own. A
 * test usually creates an animator, sets parameters or calls Play, runs frames and then asserts.
 * Expected values follow from frames of 1/60 s, so 30 frames are half a second, and clip lengths
 * or frame counts can't be changed on their own.
 */
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Animation;

/// <summary>A unit-style machine: placeholder clips, the unit states, triggers, flags and numbers.</summary>
internal static class UnitMachine
{
    /// <summary>
    /// These instances are shared by all machines from Create, so a test that needs events or
    /// curves builds its own clip instead of adding to them. Their names are also the keys for
    /// overrides and GetClipLength.
    /// </summary>
    public static readonly AnimationClip DummyIdle = new("DummyIdle", 1f, loop: true);
    public static readonly AnimationClip DummyHit = new("DummyHit", 0.5f);
    public static readonly AnimationClip DummyAttack = new("DummyAttack", 1f);
    public static readonly AnimationClip DummyDestroyed = new("DummyDestroyed", 1f);
    public static readonly AnimationClip DummyMove = new("DummyMove", 1f, loop: true);
    public static readonly AnimationClip DummySpawn = new("DummySpawn", 0.5f);

    /// <summary>
    /// Builds a new controller per call, so a test can change its machine without touching
    /// another's.
    /// </summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("unit");
        foreach (var trigger in new[] { "Hit", "Spawn", "Construct", "Deconstruct", "StartCastFull", "StartCast" })
        {
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        foreach (var flag in new[] { "Destroyed", "Destination", "IsLoopCast" })
        {
            c.AddParameter(flag, AnimatorParameterType.Bool);
        }

        // The parameters used as state speeds default to 1, so Attack and Move run at their clips'
        // own pace until a test sets them.
        c.AddParameter("AttackSpeedClip", AnimatorParameterType.Float, 1f);
        c.AddParameter("CastSpellSpeed", AnimatorParameterType.Float, 1f);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("MovementSpeedClip", AnimatorParameterType.Float, 1f);
        c.AddParameter("RandomDestroyed", AnimatorParameterType.Float);

        // Idle is added first, and the tests rely on a new animator starting there without a call
        // to Play.
        c.AddState("Idle", DummyIdle);
        c.AddState("Empty State");
        c.AddState("Attack", DummyAttack, speedParameter: "AttackSpeedClip").AddTransition("Idle").AfterExitTime(1f).Over(0f);
        // The exit time counts in clip lengths, so 1 is the end of the clip. The blend is fixed at
        // 0.1 s, which is 6 frames, whereas Attack and Spawn cut over at once.
        c.AddState("Hit", DummyHit).AddTransition("Idle").AfterExitTime(1f).Over(0.1f, fixedDuration: true);
        c.AddState("Destroyed", DummyDestroyed);
        c.AddState("Move", DummyMove, speedParameter: "MovementSpeedClip");
        c.AddState("Spawn", DummySpawn).AddTransition("Idle").AfterExitTime(1f).Over(0f);
        // Move and Spawn can be entered by transition only from Empty State, which lets a test
        // hold a Spawn trigger unused while in Idle.
        c.FindState("Empty State")!.AddTransition("Move").When(AnimatorConditionMode.Greater, "Speed", 0.01f).Over(0f);
        c.FindState("Empty State")!.AddTransition("Spawn").When(AnimatorConditionMode.If, "Spawn").Over(0f);
        // Any-state transitions apply wherever the machine is, so Destroyed and Hit need no link
        // from each state.
        c.AddAnyStateTransition("Destroyed").When(AnimatorConditionMode.If, "Destroyed").Over(0f);
        c.AddAnyStateTransition("Hit").When(AnimatorConditionMode.If, "Hit").Over(0f);
        return c;
    }
}

public sealed class AnimatorTests : WorldTest
{
    private Animator NewAnimator(RuntimeAnimatorController? controller = null, string name = "unit")
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.Controller = controller ?? UnitMachine.Create();
        return animator;
    }

    private void Frames(int n) => Host.RunFrames(n);

    [Fact]
    public void TriggerIsUsedByTheTransitionAndTheStateReturnsOnExitTime()
    {
        var animator = NewAnimator();
        Frames(1);
        animator.SetTrigger("Hit");
        Frames(1);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        Assert.False(animator.IsTriggerSet("Hit"));

        // 30 frames play the 0.5 s Hit clip and 6 more its 0.1 s blend; the seventh is slack for
        // the frame on which the transition starts.
        Frames(30 + 7);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Idle", info.Name);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void TriggerWithoutUsableTransitionStaysSetUntilUsedOrReset()
    {
        var animator = NewAnimator();
        Frames(1);
        animator.SetTrigger("Spawn");
        Frames(10);
        Assert.True(animator.IsTriggerSet("Spawn"));
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);

        // Idle has no transition for Spawn, so the trigger was still waiting. Empty State has one
        // and uses it up on the next frame.
        animator.Play("Empty State", 0, 0f);
        Frames(1);
        Assert.Equal("Spawn", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(animator.IsTriggerSet("Spawn"));

        // The reset comes before any frame runs, so no transition sees the trigger. Speed is still
        // 0, below the 0.01 needed for Move, so the state stays put.
        animator.SetTrigger("Spawn");
        animator.ResetTrigger("Spawn");
        animator.Play("Empty State", 0, 0f);
        Frames(2);
        Assert.Equal("Empty State", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void FlagFromAnyStateEntersOnceAndDoesNotRestartItsState()
    {
        var animator = NewAnimator();
        animator.Play("Attack", 0, 0f);
        animator.SetBool("Destroyed", true);
        Frames(1);
        Assert.Equal("Destroyed", animator.GetCurrentAnimatorStateInfo(0).Name);

        // The flag stays true throughout. After 90 frames of a 1 s clip the normalized time is
        // about 1.5, as it keeps counting past the end; a restart on each frame would hold it near
        // 0.
        Frames(90);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Destroyed", info.Name);
        Assert.True(info.NormalizedTime > 1.4f, "the state restarted: " + info.NormalizedTime);
    }

    [Fact]
    public void CrossFadeTakesTheGivenShareOfTheTargetStateLength()
    {
        var animator = NewAnimator();
        animator.Play("Attack", 0, 0f);
        Frames(6);
        // The duration is a share of Idle's length: 0.15 of 1 s is 9 frames. The checks after 8
        // and after 10 frames sit on either side of that.
        animator.CrossFade("Idle", 0.15f);

        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Attack", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Idle", animator.GetNextAnimatorStateInfo(0).Name);

        Frames(8);
        Assert.True(animator.IsInTransition(0));
        Frames(2);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void PlayFromZeroRestartsAndPlayWithoutTimeContinues()
    {
        var animator = NewAnimator();
        animator.Play("Idle", 0, 0f);
        Frames(30);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);

        // With no start time given, playing the state that is already current leaves its clock at
        // 0.5.
        animator.Play("Idle");
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);

        animator.Play("Empty State", 0, 0f);
        // Play takes effect at once, without a frame in between. A state with no clip reports a
        // length of 1.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Empty State", info.Name);
        Assert.Equal(0f, info.NormalizedTime);
        Assert.Equal(1f, info.Length);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 0.125f)]
    public void SpeedParameterScalesTheStatesClock(float attackSpeed, float expectedNormalized)
    {
        var animator = NewAnimator();
        animator.SetFloat("AttackSpeedClip", attackSpeed);
        animator.Play("Attack", 0, 0f);
        // 15 frames are 0.25 s of a 1 s clip, multiplied by the parameter: at speed 2 the clock
        // reads 0.5.
        Frames(15);
        Assert.Equal(expectedNormalized, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void OverridesArePerInstanceAndAnswerTheReplacementLengths()
    {
        // Both override controllers wrap this one machine, so a replacement written into the
        // machine itself would show up in the other animators.
        var machine = UnitMachine.Create();
        var a = NewAnimator(new AnimatorOverrideController(machine), "a");
        var b = NewAnimator(new AnimatorOverrideController(machine), "b");
        var plain = NewAnimator(machine, "plain");
        ((AnimatorOverrideController)a.Controller!)["DummyAttack"] = new AnimationClip("TurretShot", 0.4f);
        ((AnimatorOverrideController)b.Controller!)["DummyAttack"] = new AnimationClip("CreepBite", 2f);

        // Lengths are asked for by the name of the replaced clip, not the replacement's. A name
        // the machine doesn't have gives 0.
        Assert.Equal(0.4f, a.GetClipLength("DummyAttack"), 4);
        Assert.Equal(2f, b.GetClipLength("DummyAttack"), 4);
        Assert.Equal(1f, plain.GetClipLength("DummyAttack"), 4);
        Assert.Equal(0f, a.GetClipLength("NoSuchClip"));

        a.Play("Attack", 0, 0f);
        Assert.Equal(0.4f, a.GetCurrentAnimatorStateInfo(0).Length, 4);
        Assert.Equal("TurretShot", a.CurrentClip!.Name);

        // the attack of length 0.4 ends (and returns to Idle) long before the one of length 2
        b.Play("Attack", 0, 0f);
        // Half a second is past the 0.4 s clip but only a quarter of the 2 s one.
        Frames(30);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Attack", b.GetCurrentAnimatorStateInfo(0).Name);

        ((AnimatorOverrideController)a.Controller!)["DummyAttack"] = null;
        // Assigning null removes the replacement, so the machine's own 1 s clip answers again.
        Assert.Equal(1f, a.GetClipLength("DummyAttack"), 4);
    }

    [Fact]
    public void InstallingAnOverrideOverTheSameMachineKeepsStateAndParameters()
    {
        var machine = UnitMachine.Create();
        var animator = NewAnimator(machine);
        animator.Play("Move", 0, 0f);
        animator.SetFloat("Speed", 3f);
        Frames(3);

        // The override wraps the very machine the animator is running, which is the condition
        // under which state and parameters carry over. The new clip length shows without running a
        // frame.
        var over = new AnimatorOverrideController(machine);
        over["DummyMove"] = new AnimationClip("Walk", 0.8f, loop: true);
        animator.Controller = over;

        Assert.Equal("Move", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(3f, animator.GetFloat("Speed"));
        Assert.Equal(0.8f, animator.GetCurrentAnimatorStateInfo(0).Length, 4);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void TimeScaleZeroHoldsScaledAnimatorsOnly(AnimatorUpdateMode mode, float expectedNormalized)
    {
        var animator = NewAnimator();
        animator.UpdateMode = mode;
        animator.Play("Idle", 0, 0f);
        Time.TimeScale = 0f;
        // The frames still run, but scaled time advances by 0, while unscaled time gains 30/60 =
        // 0.5 s.
        Frames(30);
        Assert.Equal(expectedNormalized, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void ClipEventsFireOncePerPassIncludingEachLoopStart()
    {
        var fired = new List<string>();
        var clip = new AnimationClip("Pulse", 1f, loop: true)
            .AddEvent(0f, "start", e => fired.Add(e.FunctionName))
            .AddEvent(0.25f, "quarter", e => fired.Add(e.FunctionName));
        var c = new AnimatorController("pulse");
        c.AddState("Pulse", clip);
        NewAnimator(c);

        // 140 frames are about 2.33 s, so the clip starts at 0, 1 and 2 s and passes its quarter
        // at 0.25, 1.25 and 2.25 s. The event at time 0 must fire on the first pass too.
        Frames(140);

        Assert.Equal(new[] { "start", "quarter", "start", "quarter", "start", "quarter" }, fired);
    }

    [Fact]
    public void AFrameThatCrossesManyLoopsFiresTheEventOfEveryLoop()
    {
        int fired = 0;
        var clip = new AnimationClip("Flicker", 1f, loop: true).AddEvent(0.5f, "flick", _ => fired++);
        var c = new AnimatorController("flicker");
        // At speed 1800 one frame of 1/60 s covers 30 s, or 30 passes. The event sits mid-clip,
        // from 0.5 to 29.5, so rounding at the loop boundary can't change the count.
        c.AddState("Flicker", clip, speed: 30f * 60f);
        NewAnimator(c);

        Frames(1);

        Assert.Equal(30, fired);
    }

    [Fact]
    public void EventWithoutCallbackIsSentAsAMessageToTheObject()
    {
        // With no callback, the function name is looked up as a method on the animator's object,
        // here FireReceiver.Fire.
        var clip = new AnimationClip("Shoot", 1f).AddEvent(0.1f, "Fire");
        var c = new AnimatorController("shoot");
        c.AddState("Shoot", clip);
        var animator = NewAnimator(c);
        var receiver = animator.GameObject.AddComponent<FireReceiver>();

        Frames(30);

        Assert.Equal(1, receiver.Count);
    }

    [Fact]
    public void ClipsDrivePositionAndMaterialColourAndCrossFadesBlendThem()
    {
        var root = new GameObject("rig");
        var child = new GameObject("Body");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<MeshRenderer>().SharedMaterial = new Material("body", Color.White);

        // Both clips hold constant values, so anything in between can come only from the blend
        // weight and not from clip time. The path "Body" is the child's name below the animator's
        // object.
        var left = new AnimationClip("Left", 1f, loop: true)
            .SetCurve("Body", ClipProperty.PositionX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)))
            .SetColorCurve("Body", "_Color", (0f, Color.Black), (1f, Color.Black));
        var right = new AnimationClip("Right", 1f, loop: true)
            .SetCurve("Body", ClipProperty.PositionX, new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(1f, 2f)))
            .SetColorCurve("Body", "_Color", (0f, Color.White), (1f, Color.White));
        var c = new AnimatorController("blend");
        c.AddState("Left", left);
        c.AddState("Right", right);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;

        Frames(1);
        Assert.Equal(0f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.GetComponent<MeshRenderer>()!.Material.Color.R, 4);

        // This duration is in seconds. After 30 frames the weight is about a half, giving X = 1
        // between 0 and 2 and a mid grey; the loose tolerance allows for a frame's difference.
        animator.CrossFadeInFixedTime("Right", 1f);
        Frames(30);
        Assert.Equal(1f, child.Transform.LocalPosition.X, 1);
        Assert.Equal(0.5f, child.GetComponent<MeshRenderer>()!.Material.Color.G, 1);

        // 61 frames in total pass the 1 s blend, so only the right clip remains.
        Frames(31);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, child.GetComponent<MeshRenderer>()!.Material.Color.B, 4);
    }

    [Fact]
    public void UnknownParameterWarnsOnceAndChangesNothing()
    {
        var animator = NewAnimator();
        animator.SetFloat("NoSuchNumber", 2f);
        animator.SetFloat("NoSuchNumber", 3f);
        // Speed is a Float, so setting it as a flag must warn and leave its value at 0.
        animator.SetBool("Speed", true);

        // Assert.Single demands exactly one match, so the second call with the unknown name must
        // stay silent.
        Assert.Single(LogLines.Entries, e => e.Message.Contains("'NoSuchNumber'", StringComparison.Ordinal));
        Assert.Single(LogLines.Entries, e => e.Message.Contains("'Speed' is a Float", StringComparison.Ordinal));
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void WithoutControllerEverythingIsQuiet()
    {
        var animator = new GameObject("bare").AddComponent<Animator>();
        // Without a controller there is nothing to look names up in, yet these calls must neither
        // throw nor log.
        animator.SetTrigger("Hit");
        animator.Play("Idle");
        Frames(2);

        Assert.False(animator.IsInitialized);
        Assert.Equal(0f, animator.GetClipLength("DummyIdle"));
        Assert.Empty(LogLines.Entries);
    }
}

public sealed class FireReceiver : Behaviour
{
    public int Count;

    /// <summary>
    /// Found by its name, so it must match the string given to AddEvent in the message test.
    /// </summary>
    public void Fire() => Count++;
}
