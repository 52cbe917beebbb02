/*
 * Exercises skeletal animation from keyframe data up to what a scene object shows. ArmRig builds
 * one small data set that both test classes share by calling Create, so each test gets its own
 * copy. SkeletonTests advances an AnimationState in small steps, applies it to a Skeleton, updates
 * the world transform, then checks bone values and a journal of callbacks. WorldSkeletonTests
 * hands the same rig to a component and lets the host's frames drive it, checking the renderers as
 * well.
 */
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Animation;

/// <summary>A two-bone arm: "root" and "arm" one unit to the right, with one slot and a gold skin.</summary>
internal static class ArmRig
{
    public static SkeletonData Create()
    {
        var data = new SkeletonData("arm");
        data.AddBone("root", null);
        data.AddBone("arm", "root", 1f, 0f);
        var slot = data.AddSlot("arm", "arm", "sleeve");
        // The default skin holds both "sleeve" and "fist", while gold holds "sleeve" alone. That
        // difference lets the skin test show a lookup falling back to the default skin.
        data.DefaultSkin.SetAttachment(slot.Index, new ShapeAttachment("sleeve", PrimitiveShape.Cube, new Vector2(1f, 0.2f), Color.Gray));
        data.AddSkin("gold").SetAttachment(slot.Index, new ShapeAttachment("sleeve", PrimitiveShape.Cube, new Vector2(1f, 0.2f), Color.Yellow));
        data.DefaultSkin.SetAttachment(slot.Index, new ShapeAttachment("fist", PrimitiveShape.Sphere, new Vector2(0.4f, 0.4f), Color.Red));

        var hit = data.AddEvent("hit");
        var swing = data.AddAnimation("swing", 1f);
        // The 1 is the bone's index in the order added: root is 0 and arm is 1. Adding a bone
        // before the arm would point these curves at the wrong one.
        swing.BoneCurves.Add((1, BoneProperty.Rotation, AnimationCurve.Linear(0f, 0f, 1f, 90f)));
        swing.Events.Add((0.5f, hit));
        swing.AttachmentKeys.Add((0, 0.75f, "fist"));

        Offset(data, "left", -1f);
        Offset(data, "right", 1f);
        data.AddAnimation("raise", 0.5f).BoneCurves.Add((1, BoneProperty.Y, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)));
        data.AddAnimation("spin", 1f).BoneCurves.Add((1, BoneProperty.Rotation, AnimationCurve.Linear(0f, 0f, 1f, 360f)));
        return data;
    }

    /// <summary>
    /// Two keys with the same value keep the offset constant. Curve values add to the set-up pose,
    /// where the arm's X is 1, so "left" holds it at 0 and "right" at 2.
    /// </summary>
    private static void Offset(SkeletonData data, string name, float x) =>
        data.AddAnimation(name, 1f).BoneCurves.Add((1, BoneProperty.X, new AnimationCurve(new Keyframe(0f, x), new Keyframe(1f, x))));
}

public sealed class SkeletonTests
{
    private readonly SkeletonData _data = ArmRig.Create();
    private readonly Skeleton _skeleton;
    private readonly AnimationState _state;
    private readonly List<string> _journal = new();

    public SkeletonTests()
    {
        _skeleton = new Skeleton(_data);
        _state = new AnimationState(_data);
        _state.Start += e => _journal.Add("start " + e.Animation.Name);
        _state.Complete += e => _journal.Add("complete " + e.Animation.Name);
        _state.End += e => _journal.Add("end " + e.Animation.Name);
        _state.Event += (e, ev) => _journal.Add("event " + ev.Name + " in " + e.Animation.Name);
    }

    private Bone Arm => _skeleton.FindBone("arm")!;

    /// <summary>
    /// The step of 0.125 is exact in binary, and the 1e-4 margin keeps rounding in other steps from
    /// adding an extra update. The pose is applied once, after the last update, so assertions see
    /// just the final pose.
    /// </summary>
    private void Run(float seconds, float step = 0.125f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += step)
        {
            _state.Update(step);
        }

        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    [Fact]
    public void QueuedAnimationFollowsAtTheEndWithEventsAndCompletionInOrder()
    {
        _state.SetAnimation(0, "swing", false);
        _state.AddAnimation(0, "raise", false, 0f);

        // Swing takes 1 second and raise 0.5, so both finish here. Raise gets no end callback
        // because nothing has replaced it, and it holds its last Y of 1.
        Run(1.5f);

        Assert.Equal(new[]
        {
            "start swing", "event hit in swing", "complete swing", "end swing", "start raise", "complete raise",
        }, _journal);
        Assert.Equal(1f, Arm.Y, 4);
    }

    [Fact]
    public void LoopingAnimationCompletesOncePerCycle()
    {
        var entry = _state.SetAnimation(0, "spin", true);
        int completions = 0;
        entry.Complete += _ => completions++;

        // Cycles finish at 1 and 2 seconds. The remaining half cycle leaves the arm at 180
        // degrees.
        Run(2.5f);

        Assert.Equal(2, completions);
        Assert.Equal(180f, Arm.Rotation, 3);
    }

    [Fact]
    public void NewAnimationMixesInOverItsMixDurationThenEndsTheOldOne()
    {
        _state.SetAnimation(0, "left", true);
        Run(0.25f);
        var entry = _state.SetAnimation(0, "right", true);
        entry.MixDuration = 0.5f;

        // Halfway through the mix the offsets -1 and 1 average to 0, leaving the set-up X of 1.
        // The old entry has not ended yet.
        Run(0.25f);
        Assert.Equal(1f, Arm.X, 3);
        Assert.DoesNotContain("end left", _journal);

        Run(0.25f);
        Assert.Equal(2f, Arm.X, 3);
        Assert.Contains("end left", _journal);
    }

    [Fact]
    public void EmptyAnimationFadesBackToTheSetUpPoseAndThenFreesTheTrack()
    {
        _state.SetAnimation(0, "right", true);
        Run(0.25f);
        _state.SetEmptyAnimation(0, 0.5f);

        // Half of the fade is done, so half of the offset of 1 remains on top of the set-up X of
        // 1.
        Run(0.25f);
        Assert.Equal(1.5f, Arm.X, 3);

        // This runs past the rest of the fade, so the empty entry itself ends and the track no
        // longer has a current entry.
        Run(0.5f);
        Assert.Equal(1f, Arm.X, 3);
        Assert.Null(_state.GetCurrent(0));
        Assert.Equal(new[] { "start right", "start <empty>", "complete <empty>", "end right", "end <empty>" }, _journal);
    }

    [Fact]
    public void QueuedEmptyAnimationStartsItsMixBeforeTheEnd()
    {
        _state.SetAnimation(0, "swing", false);
        var empty = _state.AddEmptyAnimation(0, 0.5f, 0f);
        // A requested delay of 0 becomes the previous duration less the mix: 1 - 0.5 = 0.5. The
        // fade therefore finishes just as swing does.
        Assert.Equal(0.5f, empty.Delay, 4);

        // The empty entry has been current for 0.125 of its 0.5 second mix, so swing is still
        // attached as the entry being mixed out.
        Run(0.625f);
        Assert.Same(empty, _state.GetCurrent(0));
        Assert.Equal("swing", empty.MixingFrom!.Animation.Name);

        Run(1f);
        Assert.Equal(0f, Arm.Rotation, 3);
        Assert.Null(_state.GetCurrent(0));
    }

    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(0.5f, 1f, 2f)]
    public void TimeScalesOfStateAndEntryMultiply(float stateScale, float entryScale, float secondsToComplete)
    {
        _state.TimeScale = stateScale;
        var entry = _state.SetAnimation(0, "swing", false);
        entry.TimeScale = entryScale;

        // Swing lasts 1 second, so it completes after 1 / (stateScale * entryScale) seconds, for
        // example 1 / (0.5 * 1) = 2. Stopping one step short shows that it does not complete
        // early.
        Run(secondsToComplete - 0.125f);
        Assert.DoesNotContain("complete swing", _journal);
        Run(0.125f);
        Assert.Contains("complete swing", _journal);
    }

    [Fact]
    public void DelayOnAnEmptyTrackHoldsTheSetUpPoseUntilItRunsOut()
    {
        _state.AddAnimation(1, "raise", false, 0.5f);

        // The delay has just run out, so raise is at its first key. A further 0.25 seconds is half
        // of its 0.5 second climb to 1.
        Run(0.5f);
        Assert.Equal(0f, Arm.Y, 4);
        Run(0.25f);
        Assert.Equal(0.5f, Arm.Y, 3);
    }

    [Fact]
    public void HigherTrackOverridesLowerAndClearingItRevealsTheLower()
    {
        _state.SetAnimation(0, "left", true);
        _state.SetAnimation(1, "right", true);
        Run(0.25f);
        // Adding both tracks would cancel the offsets and give 1. A result of 2 shows that track 1
        // replaces the value from track 0.
        Assert.Equal(2f, Arm.X, 3);

        _state.ClearTrack(1);
        Run(0.125f);
        Assert.Equal(0f, Arm.X, 3);
        Assert.Contains("end right", _journal);
    }

    [Fact]
    public void ClearTracksEndsCurrentAndQueuedEntriesAndLeavesTheSetUpPose()
    {
        _state.SetAnimation(0, "swing", false);
        _state.AddAnimation(0, "raise", false, 0f);
        Run(0.25f);

        _state.ClearTracks();
        Run(0.125f);

        // The queued entry is ended before the current one, even though it never started. The hit
        // event is absent because just 0.25 seconds were played and it sits at 0.5.
        Assert.Equal(new[] { "start swing", "end raise", "end swing" }, _journal);
        Assert.Equal(0f, Arm.Rotation, 4);
    }

    [Fact]
    public void AttachmentKeysAndSkinsChooseWhatASlotShows()
    {
        var slot = _skeleton.FindSlot("arm")!;
        Assert.Equal(Color.Gray, ((ShapeAttachment)slot.Attachment!).Color);

        Assert.True(_skeleton.SetSkin("gold"));
        Assert.Equal(Color.Yellow, ((ShapeAttachment)slot.Attachment!).Color);
        Assert.False(_skeleton.SetSkin("missing"));

        _state.SetAnimation(0, "swing", false);
        // The attachment key at 0.75 has passed. The gold skin is still set and has no "fist", so
        // the name is resolved through the default skin.
        Run(0.875f);
        Assert.Equal("fist", slot.Attachment!.Name);
    }

    /// <summary>
    /// The arm rests at (1, 0), so mirroring X moves it to -1 while mirroring Y leaves its height
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(-1f, 1f, -1f, 0f)]
    [InlineData(1f, -1f, 1f, 0f)]
    public void FlipsMirrorWorldPositions(float scaleX, float scaleY, float expectedX, float expectedY)
    {
        _skeleton.ScaleX = scaleX;
        _skeleton.ScaleY = scaleY;
        _skeleton.UpdateWorldTransform();

        Assert.Equal(expectedX, Arm.WorldPosition.X, 4);
        Assert.Equal(expectedY, Arm.WorldPosition.Y, 4);
        Assert.Null(_skeleton.FindBone("leg"));
    }
}

public sealed class WorldSkeletonTests : WorldTest
{
    [Fact]
    public void ComponentPosesOneVisualPerSlotAndFollowsTheGameClock()
    {
        var go = new GameObject("rig");
        var rig = go.AddComponent<WorldSkeleton>();
        rig.SkeletonDataAsset = new SkeletonDataAsset(ArmRig.Create());
        rig.StartingAnimation = "spin";
        rig.Initialize(false);
        var visual = go.Transform.Find("arm")!;

        // Fifteen frames at 60 per second are a quarter of a second, which is 90 degrees of the
        // one-second spin.
        Host.RunFrames(15);
        Assert.Equal(90f, rig.Skeleton!.FindBone("arm")!.Rotation, 1);
        Assert.Equal(1f, visual.LocalPosition.X, 3);
        Assert.True(visual.GameObject.GetComponent<MeshRenderer>()!.Enabled);

        Time.TimeScale = 0f;
        Host.RunFrames(15);
        Assert.Equal(90f, rig.Skeleton.FindBone("arm")!.Rotation, 1);

        // Game time is still frozen here. Unscaled time at double speed adds 180 degrees in the
        // same fifteen frames, giving 270.
        rig.UnscaledTime = true;
        rig.TimeScale = 2f;
        Host.RunFrames(15);
        Assert.Equal(270f, rig.Skeleton.FindBone("arm")!.Rotation, 1);

        var state = rig.AnimationState;
        // Passing false keeps what an earlier call built, so the same state object must come back.
        rig.Initialize(false);
        Assert.Same(state, rig.AnimationState);

        rig.ClearState();
        Assert.Null(rig.AnimationState!.GetCurrent(0));
        Assert.Equal(0f, rig.Skeleton.FindBone("arm")!.Rotation);
    }

    [Fact]
    public void SpriteAttachmentsDrawThroughASpriteRendererAndFlipWithTheSkeleton()
    {
        var data = ArmRig.Create();
        var flag = new Sprite("flag", 64, 32);
        // Reusing slot 0 and the name "sleeve" replaces the default cube, and it must happen
        // before Initialize creates the visuals.
        data.DefaultSkin.SetAttachment(0, new SpriteAttachment("sleeve", flag, new Vector2(2f, 1f)));
        var go = new GameObject("rig");
        var rig = go.AddComponent<WorldSkeleton>();
        rig.SkeletonDataAsset = new SkeletonDataAsset(data);
        rig.Initialize(false);
        var visual = go.Transform.Find("arm")!.GameObject;

        rig.Skeleton!.ScaleX = -1f;
        Host.Step();

        var sprite = visual.GetComponent<SpriteRenderer>()!;
        Assert.Same(flag, sprite.Sprite);
        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        // The mirror shows up as FlipX and a negated position, while the size stays positive.
        Assert.True(sprite.FlipX);
        Assert.False(visual.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(-1f, visual.Transform.LocalPosition.X, 4);
    }
}
