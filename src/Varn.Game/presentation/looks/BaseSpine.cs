using Varn.Engine;
using Varn.Engine.Animation;

namespace Varn;

/// <summary>Drives a rig in the world, with its skins, time scale, mirroring and bones.</summary>
public class BaseSpine : SkeletonDriver<WorldSkeleton>
{
    public Skin[] skins = Array.Empty<Skin>();

    public float TimeScale
    {
        get => skeletonAnimation?.TimeScale ?? 1f;
        set
        {
            if (skeletonAnimation is not null)
            {
                skeletonAnimation.TimeScale = value;
            }
        }
    }

    /// <summary>True while the skeleton is mirrored horizontally; setting mirrors it (scale -1) or not (scale 1).</summary>
    public bool Flip
    {
        get => skeletonAnimation?.Skeleton?.ScaleX < 0f;
        set
        {
            if (skeletonAnimation?.Skeleton is { } skeleton)
            {
                skeleton.ScaleX = value ? -1f : 1f;
            }
        }
    }

    public Bone? FindBone(string boneName) => skeletonAnimation?.Skeleton?.FindBone(boneName);

    /// <summary>Clears the rig's whole animation state.</summary>
    public void Clear() => skeletonAnimation?.ClearState();

    protected override void InitSkeleton()
    {
        base.InitSkeleton();
        if (skeletonAnimation?.Skeleton is { } skeleton)
        {
            skins = skeleton.Data.Skins.ToArray();
        }
    }
}

/// <summary>The same for a rig shown in the interface; it keeps no skins.</summary>
public class BaseSpineGraphic : SkeletonDriver<InterfaceSkeleton>
{
}

/// <summary>
/// Plays the animations of <see cref="animAssets"/> by index on numbered tracks of a rig and hands the rig's
/// events and completions to <see cref="OnEvent"/> and <see cref="OnComplete"/>.
/// </summary>
public abstract class SkeletonDriver<TSkeleton> : Behaviour
    where TSkeleton : SkeletonComponent
{
    public TSkeleton? skeletonAnimation;

    public AnimationReference?[] animAssets = Array.Empty<AnimationReference?>();

    public bool isInitSkeleton;

    protected AnimationState? State => skeletonAnimation?.AnimationState;

    public virtual void Init() => InitSkeleton();

    public virtual void OnEvent(TrackEntry trackEntry, SkeletonEvent e)
    {
    }

    public virtual void OnComplete(TrackEntry trackEntry)
    {
    }

    public void PlayAnim(int index, int track, bool loop)
    {
        if (isInitSkeleton && animAssets[index]?.Animation is { } animation)
        {
            State?.SetAnimation(track, animation, loop);
        }
    }

    public void PlayAnim(int index, int track, bool loop, float mixDuration)
    {
        if (isInitSkeleton && animAssets[index]?.Animation is { } animation && State is { } state)
        {
            state.SetAnimation(track, animation, loop).MixDuration = mixDuration;
        }
    }

    public void AddAnim(int index, int track, bool loop, float delay)
    {
        if (isInitSkeleton && animAssets[index]?.Animation is { } animation)
        {
            State?.AddAnimation(track, animation, loop, delay);
        }
    }

    public void AddEmptyAnim(int track, float mixDuration, float delay)
    {
        if (isInitSkeleton)
        {
            State?.AddEmptyAnimation(track, mixDuration, delay);
        }
    }

    public void SetEmpty(int track, float mixDuration) => State?.SetEmptyAnimation(track, mixDuration);

    public void SetEmptys(float mixDuration) => State?.SetEmptyAnimations(mixDuration);

    public void ClearTrack(int track) => State?.ClearTrack(track);

    public void ClearTracks() => State?.ClearTracks();

    protected virtual void InitSkeleton()
    {
        if (skeletonAnimation is null)
        {
            return;
        }

        skeletonAnimation.Initialize(false);
        if (State is { } state)
        {
            state.Event -= OnEvent;
            state.Complete -= OnComplete;
            state.Event += OnEvent;
            state.Complete += OnComplete;
        }

        isInitSkeleton = true;
    }
}
