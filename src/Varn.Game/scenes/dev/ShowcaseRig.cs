/*
 * Assembles a display figure from two independently animated halves and keeps it moving. Create
 * places the fixed parts, hangs a WorldSkeleton fed by Rig() under them, puts an Animator fed by
 * Controller() on the root and adds the director. From then on ShowcaseRigDirector.Update starts
 * moves on track 1 over the looping idle. The halves meet in one place: an event in the wave
 * animation makes the director set a trigger on the Animator. Names and indices tie the pieces
 * together, so clip targets, the trigger name and the slot order must change together.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// A small animated figure for the showcase: a jointed robot on a pedestal. Its body is a skeletal rig (idle
/// breathing on track 0, waves and hops mixed in and out on track 1, a second skin every other wave); the
/// pedestal and the crystal above it are driven by an animator with two states.
/// </summary>
public static class ShowcaseRig
{
    /// <summary>
    /// Filled by the first Rig() call and handed to later figures as the same instance, so a change
    /// to it reaches whatever else uses it.
    /// </summary>
    private static SkeletonDataAsset? _rig;
    /// <summary>
    /// Cached in the same way as the rig; Controller() assigns it last, once states and transitions
    /// are complete.
    /// </summary>
    private static AnimatorController? _controller;

    /// <summary>Builds the figure in the active scene, standing at <paramref name="position"/> and facing -z.</summary>
    public static GameObject Create(Vector3 position)
    {
        var root = new GameObject("ShowcaseRig");
        root.Transform.Position = position;

        Part("Pedestal", root.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(1.6f, 0.24f, 1.6f), new Color(0.32f, 0.35f, 0.42f));
        Part("Ring", root.Transform, PrimitiveShape.Cube, new Vector3(0f, 0.27f, 0f), new Vector3(1.3f, 0.06f, 0.08f), new Color(0.95f, 0.78f, 0.25f));
        // Height 2.75, scale 0.32 and this colour are also the first and last keys of the Flare
        // clip, so change them together or the crystal will jump.
        Part("Crystal", root.Transform, PrimitiveShape.Sphere, new Vector3(0f, 2.75f, 0f), new Vector3(0.32f, 0.32f, 0.32f), new Color(0.45f, 0.85f, 0.92f));

        var figure = new GameObject("Figure");
        figure.Transform.SetParent(root.Transform, worldPositionStays: false);
        // 0.24 is the top of the pedestal, whose centre is at 0.12 and whose height is 0.24, so
        // the figure's origin rests on it.
        figure.Transform.LocalPosition = new Vector3(0f, 0.24f, 0f);
        var skeleton = figure.AddComponent<WorldSkeleton>();
        // The asset and the starting animation are assigned before Initialize is called, so they
        // are in place when it runs.
        skeleton.SkeletonDataAsset = Rig();
        skeleton.StartingAnimation = "idle";
        skeleton.StartingLoop = true;
        skeleton.Initialize(false);

        // The Animator sits on the root because its clips address "Crystal" and "Ring", which are
        // the names given to the root's children above.
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();

        // Skeleton is assigned straight after the component is added, because the director's Start
        // reads it once to subscribe to events.
        root.AddComponent<ShowcaseRigDirector>().Skeleton = skeleton;
        return root;
    }

    private static GameObject Part(string name, Transform parent, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Color color) =>
        Primitive.Child(parent, name, shape, localPosition, scale, color);

    /// <summary>
    /// Returns the cached asset or builds bones, slots, two skins and three animations in that
    /// order, since later steps look up earlier ones by name or index.
    /// </summary>
    private static SkeletonDataAsset Rig()
    {
        if (_rig is not null)
        {
            return _rig;
        }

        var data = new SkeletonData("showcase-robot") { DefaultMix = 0.2f };
        data.AddBone("root", null);
        data.AddBone("hips", "root", 0f, 0.9f);
        data.AddBone("torso", "hips", 0f, 0.1f);
        data.AddBone("head", "torso", 0f, 0.75f);
        // Angles are relative to the parent bone and add up along a limb: the left upper arm at
        // -160 plus the forearm's 10 gives -150, down and outwards.
        data.AddBone("upperArmL", "torso", -0.38f, 0.55f, -160f);
        data.AddBone("foreArmL", "upperArmL", 0.34f, 0f, 10f);
        data.AddBone("upperArmR", "torso", 0.38f, 0.55f, -20f);
        data.AddBone("foreArmR", "upperArmR", 0.34f, 0f, -10f);
        // The legs mirror each other and end vertical: -95 + 5 on the left and -85 - 5 on the
        // right both give -90, straight down.
        data.AddBone("thighL", "hips", -0.18f, 0f, -95f);
        data.AddBone("shinL", "thighL", 0.42f, 0f, 5f);
        data.AddBone("thighR", "hips", 0.18f, 0f, -85f);
        data.AddBone("shinR", "thighR", 0.42f, 0f, -5f);

        var steel = new Color(0.33f, 0.48f, 0.66f);
        var dark = new Color(0.20f, 0.24f, 0.30f);
        var light = new Color(0.85f, 0.82f, 0.74f);
        var gold = new Color(0.93f, 0.72f, 0.22f);
        var bronze = new Color(0.72f, 0.49f, 0.25f);

        // back to front: far limbs, body, near limbs
        (string Slot, string Bone, PrimitiveShape Shape, Vector2 Size, Vector2 Offset, Color Base, Color Alt)[] parts =
        {
            ("armR", "upperArmR", PrimitiveShape.Cube, new Vector2(0.36f, 0.14f), new Vector2(0.17f, 0f), dark, bronze),
            ("handR", "foreArmR", PrimitiveShape.Cube, new Vector2(0.34f, 0.12f), new Vector2(0.17f, 0f), steel, gold),
            ("legR", "thighR", PrimitiveShape.Cube, new Vector2(0.44f, 0.17f), new Vector2(0.21f, 0f), dark, bronze),
            ("footR", "shinR", PrimitiveShape.Cube, new Vector2(0.46f, 0.16f), new Vector2(0.23f, 0f), steel, gold),
            ("body", "torso", PrimitiveShape.Cube, new Vector2(0.62f, 0.78f), new Vector2(0f, 0.32f), steel, gold),
            ("belt", "hips", PrimitiveShape.Cube, new Vector2(0.52f, 0.16f), new Vector2(0f, 0.02f), dark, dark),
            ("head", "head", PrimitiveShape.Sphere, new Vector2(0.46f, 0.42f), new Vector2(0f, 0.16f), light, light),
            ("visor", "head", PrimitiveShape.Cube, new Vector2(0.3f, 0.08f), new Vector2(0f, 0.2f), new Color(0.3f, 0.9f, 1f), new Color(1f, 0.4f, 0.3f)),
            ("legL", "thighL", PrimitiveShape.Cube, new Vector2(0.44f, 0.17f), new Vector2(0.21f, 0f), dark, bronze),
            ("footL", "shinL", PrimitiveShape.Cube, new Vector2(0.46f, 0.16f), new Vector2(0.23f, 0f), steel, gold),
            ("armL", "upperArmL", PrimitiveShape.Cube, new Vector2(0.36f, 0.14f), new Vector2(0.17f, 0f), dark, bronze),
            ("handL", "foreArmL", PrimitiveShape.Cube, new Vector2(0.34f, 0.12f), new Vector2(0.17f, 0f), steel, gold),
        };

        // "royal" fills the same slots as the default skin, so swapping skins changes colours and
        // leaves no slot empty.
        var royal = data.AddSkin("royal");
        foreach (var p in parts)
        {
            // Slots are added in the order of the table, which sets both the drawing order and the
            // indices that colour keys refer to.
            var slot = data.AddSlot(p.Slot, p.Bone, p.Slot);
            data.DefaultSkin.SetAttachment(slot.Index, new ShapeAttachment(p.Slot, p.Shape, p.Size, p.Base) { Offset = p.Offset });
            royal.SetAttachment(slot.Index, new ShapeAttachment(p.Slot, p.Shape, p.Size, p.Alt) { Offset = p.Offset });
        }

        // Turns a bone name into the index the curves need; a misspelt name fails here with a null
        // reference while the rig is being built.
        int Bone(string name) => data.FindBone(name)!.Index;
        static AnimationCurve Wave(params (float Time, float Value)[] keys) => AnimationClip.SmoothCurve(keys);

        // The curves begin and end on the same value, so the two-second loop closes without a
        // jump.
        var idle = data.AddAnimation("idle", 2f);
        idle.BoneCurves.Add((Bone("hips"), BoneProperty.Y, Wave((0f, 0f), (1f, -0.04f), (2f, 0f))));
        idle.BoneCurves.Add((Bone("torso"), BoneProperty.Rotation, Wave((0f, -2f), (1f, 2f), (2f, -2f))));
        idle.BoneCurves.Add((Bone("head"), BoneProperty.Rotation, Wave((0f, 3f), (1f, -3f), (2f, 3f))));
        idle.BoneCurves.Add((Bone("upperArmL"), BoneProperty.Rotation, Wave((0f, 0f), (1f, 6f), (2f, 0f))));
        idle.BoneCurves.Add((Bone("upperArmR"), BoneProperty.Rotation, Wave((0f, 0f), (1f, -6f), (2f, 0f))));

        var wave = data.AddAnimation("wave", 1.6f);
        // Values are offsets from the bone's setup angle: -20 + 110 = 90 holds the arm straight up
        // from 0.3 to 1.3 seconds while the forearm swings.
        wave.BoneCurves.Add((Bone("upperArmR"), BoneProperty.Rotation, Wave((0f, 0f), (0.3f, 110f), (1.3f, 110f), (1.6f, 0f))));
        wave.BoneCurves.Add((Bone("foreArmR"), BoneProperty.Rotation, Wave((0f, 0f), (0.3f, 20f), (0.55f, 60f), (0.8f, 10f), (1.05f, 60f), (1.3f, 20f), (1.6f, 0f))));
        wave.BoneCurves.Add((Bone("head"), BoneProperty.Rotation, Wave((0f, 0f), (0.4f, -10f), (1.2f, -10f), (1.6f, 0f))));
        // Slot 7 is the visor, the eighth entry in the table counting from 0. Inserting or moving
        // a row before it would tint another part.
        wave.ColorKeys.Add((7, 0f, Color.White));
        wave.ColorKeys.Add((7, 0.8f, new Color(1f, 1f, 0.4f)));
        wave.ColorKeys.Add((7, 1.6f, Color.White));
        // Fires halfway through, when the visor colour peaks; the director matches this event by
        // name to set off the crystal.
        wave.Events.Add((0.8f, data.AddEvent("wave")));

        var hop = data.AddAnimation("hop", 1f);
        // Crouch at 0.2, top of the jump at 0.5, landing dip at 0.8. The leg and arm curves below
        // share these times, with left and right values negated.
        hop.BoneCurves.Add((Bone("hips"), BoneProperty.Y, Wave((0f, 0f), (0.2f, -0.12f), (0.5f, 0.35f), (0.8f, -0.1f), (1f, 0f))));
        hop.BoneCurves.Add((Bone("thighL"), BoneProperty.Rotation, Wave((0f, 0f), (0.2f, -25f), (0.5f, 15f), (0.8f, -20f), (1f, 0f))));
        hop.BoneCurves.Add((Bone("thighR"), BoneProperty.Rotation, Wave((0f, 0f), (0.2f, 25f), (0.5f, -15f), (0.8f, 20f), (1f, 0f))));
        hop.BoneCurves.Add((Bone("shinL"), BoneProperty.Rotation, Wave((0f, 0f), (0.2f, 40f), (0.5f, 0f), (0.8f, 35f), (1f, 0f))));
        hop.BoneCurves.Add((Bone("shinR"), BoneProperty.Rotation, Wave((0f, 0f), (0.2f, -40f), (0.5f, 0f), (0.8f, -35f), (1f, 0f))));
        hop.BoneCurves.Add((Bone("upperArmL"), BoneProperty.Rotation, Wave((0f, 0f), (0.5f, -50f), (1f, 0f))));
        hop.BoneCurves.Add((Bone("upperArmR"), BoneProperty.Rotation, Wave((0f, 0f), (0.5f, 50f), (1f, 0f))));
        hop.Events.Add((0.8f, data.AddEvent("land")));

        // Stored only after the build has finished, so an exception on the way leaves the cache
        // empty and the next call starts afresh.
        _rig = new SkeletonDataAsset(data);
        return _rig;
    }

    private static AnimatorController Controller()
    {
        if (_controller is not null)
        {
            return _controller;
        }

        // The loop is seamless because height and colour return to their first key and the spin
        // ends on 360 degrees, which looks the same as 0.
        var hover = new AnimationClip("Hover", 2.4f, loop: true)
            .SetCurve("Crystal", ClipProperty.PositionY, AnimationClip.SmoothCurve((0f, 2.75f), (1.2f, 2.95f), (2.4f, 2.75f)))
            .SetCurve("Crystal", ClipProperty.RotationY, AnimationCurve.Linear(0f, 0f, 2.4f, 360f))
            .SetColorCurve("Crystal", "_Color", (0f, new Color(0.45f, 0.85f, 0.92f)), (1.2f, new Color(0.65f, 0.95f, 1f)), (2.4f, new Color(0.45f, 0.85f, 0.92f)));
        // Grows the crystal evenly on three axes and peaks at 0.6 seconds. The ring is a plain
        // bar, so its half turn ends looking as it began.
        var flare = new AnimationClip("Flare", 1.2f)
            .SetCurve("Crystal", ClipProperty.PositionY, AnimationClip.SmoothCurve((0f, 2.75f), (0.6f, 3.15f), (1.2f, 2.75f)))
            .SetVectorCurve("Crystal", ClipProperty.ScaleX, (0f, new Vector3(0.32f)), (0.6f, new Vector3(0.5f)), (1.2f, new Vector3(0.32f)))
            .SetColorCurve("Crystal", "_Color", (0f, new Color(0.45f, 0.85f, 0.92f)), (0.6f, new Color(1f, 0.85f, 0.35f)), (1.2f, new Color(0.45f, 0.85f, 0.92f)))
            .SetCurve("Ring", ClipProperty.RotationY, AnimationCurve.Linear(0f, 0f, 1.2f, 180f));

        var controller = new AnimatorController("showcase-crystal");
        // The parameter shares its name with a state but is a separate thing; the director's
        // SetTrigger call must use exactly this name.
        controller.AddParameter("Flare", AnimatorParameterType.Trigger);
        controller.AddState("Hover", hover);
        controller.AddState("Flare", flare);
        // With fixedDuration the 0.25 is in seconds, not a share of the clip's length.
        controller.FindState("Hover")!.AddTransition("Flare").When(AnimatorConditionMode.If, "Flare").Over(0.25f, fixedDuration: true);
        // Exit time 1 means one full pass of the clip, 1.2 seconds, after which the crystal blends
        // back without needing a condition.
        controller.FindState("Flare")!.AddTransition("Hover").AfterExitTime(1f).Over(0.3f, fixedDuration: true);
        _controller = controller;
        return controller;
    }
}

/// <summary>Every few seconds mixes a wave or a hop into the figure and lets the crystal flare when the wave peaks.</summary>
public sealed class ShowcaseRigDirector : Behaviour
{
    public WorldSkeleton? Skeleton;

    /// <summary>
    /// Seconds from the start of one move to the next. It is read when a move starts, so a new
    /// value applies after the current countdown.
    /// </summary>
    public float Interval = 3.2f;

    /// <summary>
    /// Counts down in seconds; the first move comes sooner than the later ones.
    /// </summary>
    private float _next = 0.6f;
    private int _count;

    protected override void Start()
    {
        base.Start();
        // Subscribes once, to the state that exists now. A Skeleton assigned after Start would
        // still play moves but would not trigger the flare.
        if (Skeleton?.AnimationState is { } state)
        {
            state.Event += (_, e) =>
            {
                // The hop raises "land" through the same handler, so the name has to be checked.
                if (e.Name == "wave")
                {
                    GetComponent<Animator>()?.SetTrigger("Flare");
                }
            };
        }
    }

    protected override void Update()
    {
        base.Update();
        _next -= Engine.Time.DeltaTime;
        // Without an animation state the countdown stays below zero, so the first move starts in
        // the frame the state appears.
        if (_next > 0f || Skeleton?.AnimationState is not { } state)
        {
            return;
        }

        _next = Interval;
        _count++;
        // Odd counts wave and even counts hop, so with the default interval a wave comes every 6.4
        // seconds. Track 1 lies over the idle on track 0.
        var entry = state.SetAnimation(1, _count % 2 == 1 ? "wave" : "hop", false);
        entry.MixDuration = 0.25f;
        // Queues an empty animation behind the move, so track 1 fades out over 0.4 seconds and the
        // idle shows through again.
        state.AddEmptyAnimation(1, 0.4f, 0f);
        // True on moves 4, 8, 12 and so on, which are hops. A null skin stands for the default
        // one, so the call toggles between the two.
        if (_count % 4 == 0)
        {
            Skeleton.Skeleton?.SetSkin(Skeleton.Skeleton.Skin is null ? "royal" : null);
        }
    }
}
