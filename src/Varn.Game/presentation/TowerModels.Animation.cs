/*
 * Supplies the towers' animation as two static caches: one TowerClips per tower group and a single
 * state machine for all towers. For builds a group's clips on first request through Make, with
 * Rest and Fall adding the poses shared between clips. The machine comes from BuildMachine on the
 * first read of StateMachine, and its states play empty clips known only by name. Those names are
 * the link between the halves: a skin's clips take the place of the placeholders. Forget empties
 * both caches, so the next request builds everything again.
 */
using Varn.Engine;
using Varn.Engine.Animation;

namespace Varn;

/// <summary>
/// The towers' clips and the state machine they play in. The machine holds only placeholder clips; a tower puts
/// its skin's clips into them when it takes the skin. Clip paths are below the skin's "Anim" object.
/// </summary>
public sealed class TowerClips
{
    /// <summary>
    /// The recoil paths in Make spell out "Model/" themselves, so a change here has to be repeated
    /// there.
    /// </summary>
    public const string ModelPath = "Model";
    /// <summary>
    /// Lies beside the model and not below it, so the scaffold keeps its own scale while the model
    /// is squashed or tilted.
    /// </summary>
    public const string ScaffoldPath = "Scaffold";

    /// <summary>
    /// Skins of one group get the same instance, so changing a clip here would show on all of them.
    /// </summary>
    private static readonly Dictionary<TowerGroupId, TowerClips> ByGroup = new();
    /// <summary>
    /// Null until StateMachine is first read, and again after Forget.
    /// </summary>
    private static AnimatorController? _machine;

    /// <summary>
    /// Two-second loop that raises the height by 1.5 % at the middle; its first and last keys are
    /// equal, so the loop has no jump.
    /// </summary>
    public AnimationClip Idle { get; private init; } = null!;

    /// <summary>
    /// Squash of 0.2 s: at 0.06 s the model is 5 % wider and 7 % lower, then it returns to full
    /// size.
    /// </summary>
    public AnimationClip Hit { get; private init; } = null!;

    /// <summary>
    /// Moves only the recoil carrier and keys nothing on the model itself, unlike the other clips.
    /// </summary>
    public AnimationClip Attack { get; private init; } = null!;

    /// <summary>
    /// The scaffold unfolds by 0.15 s and stays to 0.82 s while the model rises from 2 % height to
    /// 108 % at 0.8 s; then the model settles at full size as the scaffold shrinks to nothing. It
    /// keys the model's place and tilt itself instead of using Rest, because Rest would hold the
    /// scaffold at zero.
    /// </summary>
    public AnimationClip Construct { get; private init; } = null!;

    /// <summary>
    /// Runs the other way in 0.8 s: the scaffold appears by 0.12 s, the model is flat at 0.7 s, and
    /// the scaffold folds down last to hide that.
    /// </summary>
    public AnimationClip Deconstruct { get; private init; } = null!;

    public AnimationClip Destroyed { get; private init; } = null!;

    /// <summary>
    /// Tips about X where Destroyed tips about Z; the machine picks one of the two by
    /// RandomDestroyed.
    /// </summary>
    public AnimationClip DestroyedAlt { get; private init; } = null!;

    /// <summary>Fraction of the attack clip at which the shot leaves: the kick of the recoil.</summary>
    public float AttackDelay { get; private init; }

    /// <summary>The placeholder names of the state machine with the skin clip each one receives.</summary>
    public static readonly string[] Placeholders =
    {
        "DummyIdle", "DummyHit", "DummyAttack", "DummyDestroyed", "DummyDestroyedAlt", "DummyMove", "DummySpawn", "DummyDestination",
        "DummyConstruct", "DummyDeconstruct", "DummySkillFull", "DummySkillStart", "DummySkillLoop", "DummySkillEnd",
    };

    /// <summary>The tower state machine, authored once: its states play the placeholder clips.</summary>
    public static AnimatorController StateMachine => _machine ??= BuildMachine();

    /// <summary>The clips of a group, made once and shared by all its skins.</summary>
    public static TowerClips For(TowerGroupId group)
    {
        if (!ByGroup.TryGetValue(group, out var clips))
        {
            clips = Make(group);
            // Stored before returning, so later calls for the group get this same instance.
            ByGroup[group] = clips;
        }

        return clips;
    }

    private static TowerClips Make(TowerGroupId group)
    {
        string n = group.ToString();
        // Kick is a distance, attackLength is in seconds and delay is a fraction of that length.
        // For Cannon the shot leaves at 0.7 * 0.12 = 0.084 s. Groups without a case of their own,
        // Thunder among them, take the last line.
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
        // Holds still until the shot, reaches full kick 0.03 s later and is back at rest at the
        // end. Cannon: still to 0.084 s, 0.26 back at 0.114 s, home at 0.7 s. The key times must
        // rise, so a new length and delay have to leave more than 0.03 s after the shot.
        var attack = new AnimationClip(n + "Attack", attackLength)
            .SetVectorCurve(recoilPath, ClipProperty.PositionX, (0f, Vector3.Zero), (attackLength * delay, Vector3.Zero), ((attackLength * delay) + 0.03f, new Vector3(0, 0, -kick)), (attackLength, Vector3.Zero));
        if (group is TowerGroupId.Thunder or TowerGroupId.Ice)
        {
            float swell = group == TowerGroupId.Thunder ? 1.35f : 1.2f;
            // The swell peaks exactly at the shot, for Ice at 0.5 * 0.35 = 0.175 s, while the kick
            // peaks 0.03 s after it. The result is dropped, so this counts on the call changing
            // the clip in place.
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

    // Keys the model upright and in place, so a pooled skin that last played a fall stands again.
    private static AnimationClip Rest(AnimationClip clip) => clip
        .SetVectorCurve(ModelPath, ClipProperty.PositionX, (0f, Vector3.Zero), (clip.Length, Vector3.Zero))
        .SetVectorCurve(ModelPath, ClipProperty.RotationX, (0f, Vector3.Zero), (clip.Length, Vector3.Zero))
        .SetVectorCurve(ScaffoldPath, ClipProperty.ScaleX, (0f, Vector3.Zero), (clip.Length, Vector3.Zero));

    /// <summary>
    /// The last keys sit at 1 s, so the clip passed in must be one second long. The model hops by
    /// 0.08 first, then sinks by 0.7 while it shrinks; a tilt of 28 has reached 11.2 at 0.3 s.
    /// </summary>
    private static AnimationClip Fall(AnimationClip clip, Vector3 tilt) => clip
        .SetVectorCurve(ModelPath, ClipProperty.RotationX, (0f, Vector3.Zero), (0.3f, tilt * 0.4f), (1f, tilt))
        .SetVectorCurve(ModelPath, ClipProperty.PositionX, (0f, Vector3.Zero), (0.25f, new Vector3(0, 0.08f, 0)), (1f, new Vector3(0, -0.7f, 0)))
        .SetVectorCurve(ModelPath, ClipProperty.ScaleX, (0f, Vector3.One), (0.25f, new Vector3(1.05f, 0.95f, 1.05f)), (1f, new Vector3(0.75f, 0.55f, 0.75f)));

    private static AnimatorController BuildMachine()
    {
        var m = new AnimatorController("TowerStateMachine");
        // A clip of zero length: only its name matters, as the key under which a skin's clip
        // replaces it.
        AnimationClip P(string name, bool loop = false) => new(name, 0f, loop);
        foreach (var trigger in new[] { "Hit", "Spawn", "Construct", "Deconstruct", "StartCastFull", "StartCast" })
        {
            m.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        foreach (var flag in new[] { "Destroyed", "Destination", "IsLoopCast" })
        {
            m.AddParameter(flag, AnimatorParameterType.Bool);
        }

        // Starting at 1 leaves states with a speed parameter at their normal pace until someone
        // sets another value.
        foreach (var number in new[] { "AttackSpeedClip", "CastSpellSpeed", "Speed", "MovementSpeedClip" })
        {
            m.AddParameter(number, AnimatorParameterType.Float, 1f);
        }

        // Chooses between the two falls, so it has to be set no later than the Destroyed flag.
        m.AddParameter("RandomDestroyed", AnimatorParameterType.Float);

        m.AddState("Idle", P("DummyIdle", loop: true));
        m.AddState("Empty State").AddTransition("Idle").AfterExitTime(0f).Over(0.1f);
        // No transition leads into Attack, so it must be entered by its state name.
        m.AddState("Attack", P("DummyAttack"), speedParameter: "AttackSpeedClip").AddTransition("Idle").AfterExitTime(1f).Over(0.1f);
        m.AddState("Hit", P("DummyHit")).AddTransition("Idle").AfterExitTime(1f).Over(0.05f);
        m.AddState("Construct", P("DummyConstruct")).AddTransition("Idle").AfterExitTime(1f).Over(0.05f);
        // This state and the next three have no way out of their own; only an any-state transition
        // leaves them, so their last pose can stay.
        m.AddState("Deconstruct", P("DummyDeconstruct"));
        m.AddState("Destroyed", P("DummyDestroyed"));
        m.AddState("DestroyedAlt", P("DummyDestroyedAlt"));
        m.AddState("Destination", P("DummyDestination"));
        m.AddState("Spawn", P("DummySpawn")).AddTransition("Idle").AfterExitTime(1f).Over(0.05f);
        m.AddState("SkillFull", P("DummySkillFull"), speedParameter: "CastSpellSpeed").AddTransition("Idle").AfterExitTime(1f).Over(0.1f);
        var start = m.AddState("SkillStart", P("DummySkillStart"), speedParameter: "CastSpellSpeed");
        // Both exits wait for the end of the start clip, and the flag then decides: loop while it
        // is set, otherwise go straight to the end. Targets are plain names and may be added
        // later, as here.
        start.AddTransition("SkillLoop").AfterExitTime(1f).When(AnimatorConditionMode.If, "IsLoopCast");
        start.AddTransition("SkillEnd").AfterExitTime(1f).When(AnimatorConditionMode.IfNot, "IsLoopCast");
        // Without an exit time the loop can be left in the middle of a cycle, as soon as the flag
        // drops.
        m.AddState("SkillLoop", P("DummySkillLoop", loop: true)).AddTransition("SkillEnd").When(AnimatorConditionMode.IfNot, "IsLoopCast").Over(0.1f);
        m.AddState("SkillEnd", P("DummySkillEnd")).AddTransition("Idle").AfterExitTime(1f).Over(0.1f);
        m.DefaultState = "Idle";

        // Both conditions must hold: with the flag set, a value of 0.3 leads here and 0.8 leads to
        // DestroyedAlt.
        m.AddAnyStateTransition("Destroyed").When(AnimatorConditionMode.If, "Destroyed").When(AnimatorConditionMode.Less, "RandomDestroyed", 0.5f).Over(0.05f);
        m.AddAnyStateTransition("DestroyedAlt").When(AnimatorConditionMode.If, "Destroyed").When(AnimatorConditionMode.Greater, "RandomDestroyed", 0.5f).Over(0.05f);
        m.AddAnyStateTransition("Destination").When(AnimatorConditionMode.If, "Destination").Over(0.1f);
        m.AddAnyStateTransition("Construct").When(AnimatorConditionMode.If, "Construct").Over(0.02f);
        m.AddAnyStateTransition("Deconstruct").When(AnimatorConditionMode.If, "Deconstruct").Over(0.02f);
        // The second condition keeps a late hit from pulling a falling tower out of its fall.
        m.AddAnyStateTransition("Hit").When(AnimatorConditionMode.If, "Hit").When(AnimatorConditionMode.IfNot, "Destroyed").Over(0.03f);
        m.AddAnyStateTransition("Spawn").When(AnimatorConditionMode.If, "Spawn").Over(0.02f);
        m.AddAnyStateTransition("SkillFull").When(AnimatorConditionMode.If, "StartCastFull").Over(0.1f);
        m.AddAnyStateTransition("SkillStart").When(AnimatorConditionMode.If, "StartCast").Over(0.1f);
        return m;
    }

    /// <summary>Drops the shared clips and machine (tests that rebuild the world use it).</summary>
    internal static void Forget()
    {
        // Skins that already hold a TowerClips keep it; only later calls to For see new ones.
        ByGroup.Clear();
        _machine = null;
    }
}
