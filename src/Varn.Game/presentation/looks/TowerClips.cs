using Varn.Engine.Animation;

namespace Varn;

/// <summary>
/// The towers' clips, played in the state machine all units share: a tower puts its skin's clips into the
/// machine's placeholders when it takes the skin. Clip paths are below the skin's "Anim" object.
/// </summary>
public sealed class TowerClips
{
    public const string ModelPath = "Model";
    public const string ScaffoldPath = "Scaffold";

    private static readonly Dictionary<TowerGroupId, TowerClips> ByGroup = new();

    public AnimationClip Idle { get; private init; } = null!;

    public AnimationClip Hit { get; private init; } = null!;

    public AnimationClip Attack { get; private init; } = null!;

    public AnimationClip Construct { get; private init; } = null!;

    public AnimationClip Deconstruct { get; private init; } = null!;

    public AnimationClip Destroyed { get; private init; } = null!;

    public AnimationClip DestroyedAlt { get; private init; } = null!;

    /// <summary>Fraction of the attack clip at which the shot leaves: the kick of the recoil.</summary>
    public float AttackDelay { get; private init; }

    /// <summary>The clips of a group, made once and shared by all its skins.</summary>
    public static TowerClips For(TowerGroupId group)
    {
        if (!ByGroup.TryGetValue(group, out var clips))
        {
            clips = Make(group);
            ByGroup[group] = clips;
        }

        return clips;
    }

    private static TowerClips Make(TowerGroupId group)
    {
        string n = group.ToString();
        var (kick, attackLength, delay) = group switch
        {
            TowerGroupId.Mg => (0.08f, 0.22f, 0.1f),
            TowerGroupId.Cannon => (0.26f, 0.7f, 0.12f),
            TowerGroupId.Acid => (0.1f, 0.45f, 0.3f),
            TowerGroupId.Ice => (0.05f, 0.5f, 0.35f),
            _ => (0.04f, 0.4f, 0.3f),
        };

        // The attack clip kicks the recoil carrier; it lies under the barrel pivot when the group has one.
        string recoilPath = group is TowerGroupId.Ice or TowerGroupId.Thunder ? "Model/Turret/Recoil" : "Model/Turret/Barrel/Recoil";
        // A tower may open fire before its construction clip has played out, so the attack too keys the
        // scaffold away and the model whole; a fast gun that never gets back to idle would keep them.
        var attack = Rest(new AnimationClip(n + "Attack", attackLength))
            .SetVectorCurve(recoilPath, ClipProperty.PositionX, (0f, Vector3.Zero), (attackLength * delay, Vector3.Zero), ((attackLength * delay) + 0.03f, new Vector3(0, 0, -kick)), (attackLength, Vector3.Zero));
        if (group is TowerGroupId.Thunder or TowerGroupId.Ice)
        {
            float swell = group == TowerGroupId.Thunder ? 1.35f : 1.2f;
            attack.SetVectorCurve(recoilPath, ClipProperty.ScaleX, (0f, Vector3.One), (attackLength * delay, new Vector3(swell)), (attackLength, Vector3.One));
        }

        return new TowerClips
        {
            Idle = Rest(new AnimationClip(n + "Idle", 2f, loop: true))
                .SetCurve(ModelPath, ClipProperty.ScaleY, AnimationClip.SmoothCurve((0f, 1f), (1f, 1.015f), (2f, 1f))),
            Hit = Rest(new AnimationClip(n + "Hit", 0.2f))
                .SetVectorCurve(ModelPath, ClipProperty.ScaleX, (0f, Vector3.One), (0.06f, new Vector3(1.05f, 0.93f, 1.05f)), (0.2f, Vector3.One)),
            Attack = attack,
            Construct = new AnimationClip(n + "Construct", 1f)
                .SetVectorCurve(ModelPath, ClipProperty.PositionX, (0f, Vector3.Zero), (1f, Vector3.Zero))
                .SetVectorCurve(ModelPath, ClipProperty.RotationX, (0f, Vector3.Zero), (1f, Vector3.Zero))
                .SetVectorCurve(ModelPath, ClipProperty.ScaleX, (0f, new Vector3(0.8f, 0.02f, 0.8f)), (0.15f, new Vector3(0.8f, 0.05f, 0.8f)), (0.8f, new Vector3(1f, 1.08f, 1f)), (1f, Vector3.One))
                .SetVectorCurve(ScaffoldPath, ClipProperty.ScaleX, (0f, new Vector3(1, 0, 1)), (0.15f, Vector3.One), (0.82f, Vector3.One), (1f, Vector3.Zero)),
            Deconstruct = new AnimationClip(n + "Deconstruct", 0.8f)
                .SetVectorCurve(ModelPath, ClipProperty.ScaleX, (0f, Vector3.One), (0.15f, new Vector3(1.04f, 1.04f, 1.04f)), (0.7f, new Vector3(0.8f, 0.02f, 0.8f)), (0.8f, new Vector3(0.8f, 0.02f, 0.8f)))
                .SetVectorCurve(ScaffoldPath, ClipProperty.ScaleX, (0f, Vector3.Zero), (0.12f, Vector3.One), (0.65f, Vector3.One), (0.8f, new Vector3(1, 0, 1))),
            Destroyed = Fall(new AnimationClip(n + "Destroyed", 1f), new Vector3(0, 0, 28)),
            DestroyedAlt = Fall(new AnimationClip(n + "DestroyedAlt", 1f), new Vector3(-26, 0, 0)),
            AttackDelay = delay,
        };
    }

    // Keys the model whole, upright and in place and the scaffold away, so a pooled skin that last played a fall
    // or a construction cut short stands again.
    private static AnimationClip Rest(AnimationClip clip) => clip
        .SetVectorCurve(ModelPath, ClipProperty.ScaleX, (0f, Vector3.One), (clip.Length, Vector3.One))
        .SetVectorCurve(ModelPath, ClipProperty.PositionX, (0f, Vector3.Zero), (clip.Length, Vector3.Zero))
        .SetVectorCurve(ModelPath, ClipProperty.RotationX, (0f, Vector3.Zero), (clip.Length, Vector3.Zero))
        .SetVectorCurve(ScaffoldPath, ClipProperty.ScaleX, (0f, Vector3.Zero), (clip.Length, Vector3.Zero));

    private static AnimationClip Fall(AnimationClip clip, Vector3 tilt) => clip
        .SetVectorCurve(ModelPath, ClipProperty.RotationX, (0f, Vector3.Zero), (0.3f, tilt * 0.4f), (1f, tilt))
        .SetVectorCurve(ModelPath, ClipProperty.PositionX, (0f, Vector3.Zero), (0.25f, new Vector3(0, 0.08f, 0)), (1f, new Vector3(0, -0.7f, 0)))
        .SetVectorCurve(ModelPath, ClipProperty.ScaleX, (0f, Vector3.One), (0.25f, new Vector3(1.05f, 0.95f, 1.05f)), (1f, new Vector3(0.75f, 0.55f, 0.75f)));

    /// <summary>Drops the shared clips (tests that rebuild the world use it).</summary>
    internal static void Forget() => ByGroup.Clear();
}
