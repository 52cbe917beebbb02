/*
 * Tests the skeleton wrappers BaseSpine and BaseSpineGraphic through small subclasses that log the
 * hook calls they receive. A test builds one object carrying a rig and a wrapper, links the two,
 * gives the wrapper its animation list and calls Init, then drives tracks and reads the result
 * from the rig's AnimationState. Animations are chosen by their index in the list from Anims: 0 is
 * "wave", 1 is a null reference and 2 is "drop". Play calls made before Init leave the tracks
 * empty.
 */
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Presentation;

/// <summary>Counts what the rig hands to the wrapper's hooks.</summary>
public sealed class CountingSpine : BaseSpine
{
    public readonly List<string> Heard = new();

    public override void OnEvent(TrackEntry trackEntry, SkeletonEvent e) => Heard.Add("event " + e.Name);

    public override void OnComplete(TrackEntry trackEntry) => Heard.Add("complete " + trackEntry.Animation.Name);
}

public sealed class CountingSpineGraphic : BaseSpineGraphic
{
    public readonly List<string> Heard = new();

    public override void OnEvent(TrackEntry trackEntry, SkeletonEvent e) => Heard.Add("event " + e.Name);
}

public sealed class BaseSpineTests : PresentationTest
{
    /// <summary>
    /// Makes a rig with two bones, one slot, an extra skin and two half-second animations. The
    /// "flap" event sits at 0.25 s, halfway through "wave", so one pass of the clip raises it once.
    /// </summary>
    private static SkeletonDataAsset Banner()
    {
        var data = new SkeletonData("banner");
        data.AddBone("root", null);
        data.AddBone("flag", "root", 0f, 1f);
        var slot = data.AddSlot("cloth", "flag", "cloth");
        data.DefaultSkin.SetAttachment(slot.Index, new ShapeAttachment("cloth", PrimitiveShape.Cube, Vector2.One, Color.Red));
        data.AddSkin("blue");
        var wave = data.AddAnimation("wave", 0.5f);
        // The 1 is the index of "flag", the second bone added after "root" at 0. Adding a bone
        // before it would send both curves to the wrong bone.
        wave.BoneCurves.Add((1, BoneProperty.Rotation, AnimationCurve.Linear(0f, 0f, 0.5f, 30f)));
        wave.Events.Add((0.25f, data.AddEvent("flap")));
        data.AddAnimation("drop", 0.5f).BoneCurves.Add((1, BoneProperty.Y, AnimationCurve.Linear(0f, 0f, 0.5f, -1f)));
        return new SkeletonDataAsset(data);
    }

    /// <summary>
    /// The rig has its data before the wrapper is added, but the two are not linked here: each test
    /// sets skeletonAnimation and animAssets itself, so it can choose what is in place before Init.
    /// </summary>
    private static (T Wrapper, TSkeleton Rig) Build<T, TSkeleton>()
        where T : Behaviour, new()
        where TSkeleton : SkeletonComponent, new()
    {
        var go = new GameObject("banner");
        var rig = go.AddComponent<TSkeleton>();
        rig.SkeletonDataAsset = Banner();
        var wrapper = go.AddComponent<T>();
        return (wrapper, rig);
    }

    /// <summary>
    /// The null in the middle stands for a reference that was never filled in, and it keeps "drop"
    /// at index 2.
    /// </summary>
    private static AnimationReference?[] Anims(SkeletonComponent rig) =>
        new AnimationReference?[] { new(rig.SkeletonDataAsset!, "wave"), null, new(rig.SkeletonDataAsset!, "drop") };

    [Fact]
    public void PlayBeforeInitChangesNothing()
    {
        var (spine, rig) = Build<CountingSpine, WorldSkeleton>();
        // The rig is initialised directly so that its AnimationState exists and can be read, while
        // the wrapper's own Init is left out.
        rig.Initialize(false);
        spine.skeletonAnimation = rig;
        spine.animAssets = Anims(rig);

        spine.PlayAnim(0, 0, true);
        spine.AddAnim(0, 0, false, 0f);
        spine.AddEmptyAnim(0, 0.2f, 0f);

        Assert.False(spine.isInitSkeleton);
        Assert.Null(rig.AnimationState!.GetCurrent(0));
    }

    [Fact]
    public void InitTwiceDeliversEachEventOnce()
    {
        var (spine, rig) = Build<CountingSpine, WorldSkeleton>();
        spine.skeletonAnimation = rig;
        spine.animAssets = Anims(rig);
        spine.Init();
        // If the second Init hooked the events up again, each entry in Heard would appear twice.
        spine.Init();

        spine.PlayAnim(0, 0, false);
        // Forty frames of 1/60 s are about 0.67 s, past both the event at 0.25 s and the end of
        // the unlooped clip at 0.5 s, so one of each is due.
        Host.RunFrames(40);

        Assert.True(spine.isInitSkeleton);
        Assert.Equal(new[] { "event flap", "complete wave" }, spine.Heard);
        Assert.Equal(new[] { "default", "blue" }, spine.skins.Select(s => s.Name));
    }

    [Fact]
    public void MissingReferencePlaysNothingAndAnIndexOutsideTheListIsACallerError()
    {
        var (spine, rig) = Build<CountingSpine, WorldSkeleton>();
        spine.skeletonAnimation = rig;
        spine.animAssets = Anims(rig);
        spine.Init();

        // Index 1 holds the null reference, which is passed over quietly. The list has three
        // entries, so index 3 lies outside it and the exception reaches the caller.
        spine.PlayAnim(1, 0, true);
        Assert.Null(rig.AnimationState!.GetCurrent(0));
        Assert.Throws<IndexOutOfRangeException>(() => spine.PlayAnim(3, 0, true));
    }

    [Fact]
    public void TracksMixQueueAndEmpty()
    {
        var (spine, rig) = Build<CountingSpine, WorldSkeleton>();
        spine.skeletonAnimation = rig;
        spine.animAssets = Anims(rig);
        spine.Init();
        // No frames run in this test, so the assertions read the track state just as the calls
        // leave it.
        var state = rig.AnimationState!;

        spine.PlayAnim(0, 0, true);
        spine.PlayAnim(2, 0, false, 0.3f);
        Assert.Equal(0.3f, state.GetCurrent(0)!.MixDuration);

        // Track 1 is still empty, so the queued animation becomes its current entry at once and
        // keeps its 0.5 s as Delay. The empty animation added after it has to wait its turn and is
        // therefore found through Next.
        spine.AddAnim(0, 1, true, 0.5f);
        Assert.Equal(0.5f, state.GetCurrent(1)!.Delay);
        spine.AddEmptyAnim(1, 0.2f, 0f);
        Assert.True(state.GetCurrent(1)!.Next!.IsEmptyAnimation);

        spine.SetEmpty(0, 0.1f);
        Assert.True(state.GetCurrent(0)!.IsEmptyAnimation);
        // SetEmptys takes no track number and must reach track 1, which the SetEmpty call on track
        // 0 did not name.
        spine.SetEmptys(0.1f);
        Assert.True(state.GetCurrent(1)!.IsEmptyAnimation);

        spine.ClearTrack(1);
        Assert.Null(state.GetCurrent(1));
        spine.ClearTracks();
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void FlipTimeScaleBonesAndClear()
    {
        var (spine, rig) = Build<CountingSpine, WorldSkeleton>();
        spine.skeletonAnimation = rig;
        spine.animAssets = Anims(rig);
        spine.Init();

        // Flip shows up as the sign of the skeleton's ScaleX, -1 when flipped and 1 when not.
        spine.Flip = true;
        Assert.True(spine.Flip);
        Assert.Equal(-1f, rig.Skeleton!.ScaleX);
        spine.Flip = false;
        Assert.Equal(1f, rig.Skeleton.ScaleX);

        spine.TimeScale = 0.5f;
        Assert.Equal(0.5f, rig.TimeScale);
        Assert.Equal("flag", spine.FindBone("flag")!.Name);
        Assert.Null(spine.FindBone("pole"));

        spine.PlayAnim(0, 0, true);
        // Ten frames are about 0.17 s, by which time "wave" has turned the flag to about 10 of its
        // 30. A rotation of 0 afterwards shows that Clear resets the bones as well as emptying the
        // track.
        Host.RunFrames(10);
        spine.Clear();
        Assert.Null(rig.AnimationState!.GetCurrent(0));
        Assert.Equal(0f, spine.FindBone("flag")!.Rotation);
    }

    [Fact]
    public void InterfaceWrapperPlaysAndHearsEventsOnce()
    {
        var (graphic, rig) = Build<CountingSpineGraphic, InterfaceSkeleton>();
        graphic.skeletonAnimation = rig;
        graphic.animAssets = Anims(rig);
        graphic.Init();
        graphic.Init();

        graphic.PlayAnim(0, 0, true, 0f);
        // Sixty frames are one second, two loops of the half-second clip, with "flap" due at 0.25
        // s and 0.75 s. A double hook-up by the second Init would give four entries.
        Host.RunFrames(60);

        Assert.Equal(new[] { "event flap", "event flap" }, graphic.Heard);
    }
}
