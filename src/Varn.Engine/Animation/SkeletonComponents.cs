using Varn.Engine.Rendering;

namespace Varn.Engine.Animation;

/// <summary>A rig's set-up shared by every object that shows it.</summary>
public sealed class SkeletonDataAsset : Asset
{
    public SkeletonDataAsset(SkeletonData data)
    {
        Data = data;
        Name = data.Name;
    }

    public SkeletonData Data { get; }

    public SkeletonData GetSkeletonData() => Data;
}

/// <summary>An animation of a rig, referenced by name so that authored lists can point at it.</summary>
public sealed class AnimationReference : Asset
{
    public AnimationReference(SkeletonDataAsset skeleton, string animationName)
    {
        SkeletonDataAsset = skeleton;
        AnimationName = animationName;
        Name = animationName;
    }

    public SkeletonDataAsset SkeletonDataAsset { get; }

    public string AnimationName { get; }

    /// <summary>The animation, or none when the rig has no animation of that name.</summary>
    public SkeletalAnimation? Animation => SkeletonDataAsset.Data.FindAnimation(AnimationName);
}

/// <summary>
/// Plays a rig: a skeleton and its animation state, advanced every frame, and one visual per slot under this
/// object that follows its bone. The rig lies in the object's local x/y plane; later slots are drawn nearer
/// to a camera looking along +z.
/// </summary>
public abstract class SkeletonComponent : Behaviour
{
    public SkeletonDataAsset? SkeletonDataAsset;

    public string? InitialSkinName;

    public string? StartingAnimation;

    public bool StartingLoop = true;

    public float TimeScale = 1f;

    /// <summary>Advance on real time, so the rig moves while the game is paused.</summary>
    public bool UnscaledTime;

    /// <summary>Distance between slot layers along the view direction.</summary>
    public float LayerSpacing = 0.02f;

    private readonly List<SlotVisual> _visuals = new();

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public bool Valid => Skeleton is not null && AnimationState is not null;

    /// <summary>
    /// Builds the skeleton, its state and the slot visuals from <see cref="SkeletonDataAsset"/>. With
    /// <paramref name="overwrite"/> false an existing skeleton and state are kept as they are.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (Valid && !overwrite)
        {
            return;
        }

        ClearVisuals();
        Skeleton = null;
        AnimationState = null;
        if (SkeletonDataAsset is null)
        {
            return;
        }

        var data = SkeletonDataAsset.Data;
        Skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(InitialSkinName) && !Skeleton.SetSkin(InitialSkinName))
        {
            Log.Warning("Skeleton " + data.Name + " has no skin '" + InitialSkinName + "'", this);
        }

        AnimationState = new AnimationState(data);
        if (!string.IsNullOrEmpty(StartingAnimation) && data.FindAnimation(StartingAnimation) is { } start)
        {
            AnimationState.SetAnimation(0, start, StartingLoop);
        }

        foreach (var slot in Skeleton.Slots)
        {
            var go = new GameObject(slot.Data.Name);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(slot.Data.Name, Color.White);
            _visuals.Add(new SlotVisual(go, renderer, null));
        }

        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        SyncVisuals();
    }

    /// <summary>Stops every track and puts the skeleton back into its set-up pose.</summary>
    public void ClearState()
    {
        AnimationState?.ClearTracks();
        if (Skeleton is not null)
        {
            Skeleton.SetToSetupPose();
            Skeleton.UpdateWorldTransform();
            SyncVisuals();
        }
    }

    /// <summary>Advances the state and poses the rig; the per-frame hook calls it with the frame time.</summary>
    public void Advance(float deltaTime)
    {
        if (!Valid)
        {
            return;
        }

        AnimationState!.Update(deltaTime * TimeScale);
        AnimationState.Apply(Skeleton!);
        Skeleton!.UpdateWorldTransform();
        SyncVisuals();
    }

    protected override void Awake()
    {
        base.Awake();
        if (SkeletonDataAsset is not null)
        {
            Initialize(false);
        }
    }

    protected override void Update()
    {
        base.Update();
        Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void SyncVisuals()
    {
        if (Skeleton is null)
        {
            return;
        }

        for (int i = 0; i < _visuals.Count && i < Skeleton.Slots.Count; i++)
        {
            var slot = Skeleton.Slots[i];
            var visual = _visuals[i];
            if (visual.Object.IsDestroyed)
            {
                continue;
            }

            var attachment = slot.Attachment;
            if (attachment is null || slot.Color.A <= 0f)
            {
                visual.Mesh.Enabled = false;
                if (visual.Sprite is not null)
                {
                    visual.Sprite.Enabled = false;
                }

                continue;
            }

            var m = slot.Bone.World;
            var centre = Vector2.Transform(attachment.Offset, m);
            var axisX = new Vector2(m.M11, m.M12);
            var axisY = new Vector2(m.M21, m.M22);
            bool mirrored = (axisX.X * axisY.Y) - (axisX.Y * axisY.X) < 0f;
            if (mirrored)
            {
                // a mirrored shape is drawn as the unmirrored one turned the other way (sprites flip their picture)
                axisX = -axisX;
            }

            float angle = (MathF.Atan2(axisX.Y, axisX.X) * 180f / MathF.PI) + (mirrored ? -attachment.Rotation : attachment.Rotation);
            var t = visual.Object.Transform;
            t.LocalPosition = new Vector3(centre.X, centre.Y, -i * LayerSpacing);
            t.LocalRotation = MathEx.Euler(0f, 0f, angle);
            var size = new Vector2(attachment.Size.X * axisX.Length(), attachment.Size.Y * axisY.Length());
            if (attachment is ShapeAttachment shape)
            {
                t.LocalScale = new Vector3(size.X, size.Y, shape.Depth);
                visual.Mesh.Shape = shape.Shape;
                visual.Mesh.Material.Color = shape.Color * slot.Color;
                visual.Mesh.SortingOrder = i;
                visual.Mesh.Enabled = true;
                if (visual.Sprite is not null)
                {
                    visual.Sprite.Enabled = false;
                }
            }
            else if (attachment is SpriteAttachment picture)
            {
                var sprite = visual.Sprite;
                if (sprite is null)
                {
                    sprite = visual.Object.AddComponent<SpriteRenderer>();
                    _visuals[i] = visual with { Sprite = sprite };
                }

                t.LocalScale = Vector3.One;
                sprite.Sprite = picture.Sprite;
                sprite.Size = size;
                sprite.Color = picture.Color * slot.Color;
                sprite.FlipX = mirrored;
                sprite.SortingOrder = i;
                sprite.Enabled = true;
                visual.Mesh.Enabled = false;
            }
        }
    }

    private void ClearVisuals()
    {
        foreach (var v in _visuals)
        {
            Destroy(v.Object);
        }

        _visuals.Clear();
    }

    private readonly record struct SlotVisual(GameObject Object, MeshRenderer Mesh, SpriteRenderer? Sprite);
}

/// <summary>A rig shown in the game world.</summary>
public sealed class WorldSkeleton : SkeletonComponent
{
}

/// <summary>A rig shown in the interface; it poses and plays like the world one.</summary>
public sealed class InterfaceSkeleton : SkeletonComponent
{
}
