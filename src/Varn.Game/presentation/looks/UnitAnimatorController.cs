/*
 * Builds the animation state graph and holds the strings that address its states, parameters and
 * clips. Idle and Move swap on Speed, while one-shot actions end in the clipless Empty State,
 * which passes on to Move or Idle by the current Speed. Triggers enter actions from any state, but
 * only while neither end flag is set. Destroyed and Destination hold their states until both flags
 * are cleared. Shared builds the graph once on first use, and Create builds a separate one at each
 * call.
 */
using Varn.Engine.Animation;

namespace Varn;

/// <summary>
/// The state machine every unit shares, authored over placeholder clips that each unit replaces with its own
/// (<see cref="Unit.InitAnimation"/>), and the names the battle drives it by.
/// </summary>
public static class UnitAnimatorController
{
    /// <summary>
    /// Each Dummy name belongs to exactly one placeholder clip in Create, so a name identifies a
    /// single slot to replace.
    /// </summary>
    public const string DummyIdle = "DummyIdle";
    public const string DummyHit = "DummyHit";
    public const string DummyAttack = "DummyAttack";
    public const string DummyDestroyed = "DummyDestroyed";
    public const string DummyDestroyedAlt = "DummyDestroyedAlt";
    public const string DummyMove = "DummyMove";
    public const string DummySpawn = "DummySpawn";
    public const string DummyDestination = "DummyDestination";
    public const string DummyConstruct = "DummyConstruct";
    public const string DummyDeconstruct = "DummyDeconstruct";
    public const string DummySkillFull = "DummySkillFull";
    public const string DummySkillStart = "DummySkillStart";
    public const string DummySkillLoop = "DummySkillLoop";
    public const string DummySkillEnd = "DummySkillEnd";

    public const string StateIdle = "Idle";
    public const string StateEmpty = "Empty State";
    public const string StateAttack = "Attack";

    /// <summary>
    /// A trigger's name is not always its state's: StartCastFull enters SkillFull and StartCast
    /// enters SkillStart.
    /// </summary>
    public const string TriggerHit = "Hit";
    public const string TriggerSpawn = "Spawn";
    public const string TriggerConstruct = "Construct";
    public const string TriggerDeconstruct = "Deconstruct";
    public const string TriggerStartCastFull = "StartCastFull";
    public const string TriggerStartCast = "StartCast";

    public const string FlagDestroyed = "Destroyed";
    public const string FlagDestination = "Destination";
    public const string FlagIsLoopCast = "IsLoopCast";

    public const string AttackSpeedClip = "AttackSpeedClip";
    public const string CastSpellSpeed = "CastSpellSpeed";
    public const string Speed = "Speed";
    public const string MovementSpeedClip = "MovementSpeedClip";
    public const string RandomDestroyed = "RandomDestroyed";

    /// <summary>
    /// Used between Idle and Move and from SkillLoop to SkillEnd; the other transitions cut over
    /// with 0.
    /// </summary>
    private const float Blend = 0.1f;

    private static AnimatorController? _shared;

    /// <summary>One machine for all units: each unit wraps it in an override of its own, so sharing it is safe.</summary>
    public static AnimatorController Shared => _shared ??= Create();

    /// <summary>A new machine with its own placeholder clips.</summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("UnitAnimator");
        foreach (var trigger in new[] { TriggerHit, TriggerSpawn, TriggerConstruct, TriggerDeconstruct, TriggerStartCastFull, TriggerStartCast })
        {
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        foreach (var flag in new[] { FlagDestroyed, FlagDestination, FlagIsLoopCast })
        {
            c.AddParameter(flag, AnimatorParameterType.Bool);
        }

        // Playback multipliers start at 1, so clips run at their own pace until a unit sets them.
        c.AddParameter(AttackSpeedClip, AnimatorParameterType.Float, 1f);
        c.AddParameter(CastSpellSpeed, AnimatorParameterType.Float, 1f);
        c.AddParameter(Speed, AnimatorParameterType.Float);
        c.AddParameter(MovementSpeedClip, AnimatorParameterType.Float, 1f);
        c.AddParameter(RandomDestroyed, AnimatorParameterType.Float);

        c.AddState(StateIdle, Placeholder(DummyIdle, loop: true))
            .AddTransition("Move").When(AnimatorConditionMode.Greater, Speed, 0.01f).Over(Blend);
        // The hub has no clip and leaves without blending: with Speed at 2, a finished attack goes
        // through here straight to Move and never shows Idle.
        var empty = c.AddState(StateEmpty);
        empty.AddTransition("Move").When(AnimatorConditionMode.Greater, Speed, 0.01f).Over(0f);
        empty.AddTransition(StateIdle).When(AnimatorConditionMode.Less, Speed, 0.01f).Over(0f);
        // No transition leads into Attack, so it has to be played by its state name. At an
        // AttackSpeedClip of 2, a one-second clip takes half a second.
        c.AddState(StateAttack, Placeholder(DummyAttack), speedParameter: AttackSpeedClip)
            .AddTransition(StateEmpty).AfterExitTime(1f).Over(0f);
        c.AddState("Move", Placeholder(DummyMove, loop: true), speedParameter: MovementSpeedClip)
            .AddTransition(StateIdle).When(AnimatorConditionMode.Less, Speed, 0.01f).Over(Blend);

        Once(c, "Hit", DummyHit);
        Once(c, "Spawn", DummySpawn);
        Once(c, "Construct", DummyConstruct);
        Once(c, "SkillFull", DummySkillFull);
        Once(c, "SkillEnd", DummySkillEnd);
        // Deconstruct gets no exit of its own, so it does not fall back to Idle when its clip
        // ends; only an any-state transition or a direct play leaves it.
        c.AddState("Deconstruct", Placeholder(DummyDeconstruct));
        c.AddState("Destroyed", Placeholder(DummyDestroyed));
        c.AddState("DestroyedAlt", Placeholder(DummyDestroyedAlt));
        c.AddState("Destination", Placeholder(DummyDestination));

        // The loop flag is read once the start clip has played through, so it must be set by then
        // for a held cast; otherwise the cast goes directly to SkillEnd.
        var start = c.AddState("SkillStart", Placeholder(DummySkillStart), speedParameter: CastSpellSpeed);
        start.AddTransition("SkillLoop").AfterExitTime(1f).When(AnimatorConditionMode.If, FlagIsLoopCast).Over(0f);
        start.AddTransition("SkillEnd").AfterExitTime(1f).When(AnimatorConditionMode.IfNot, FlagIsLoopCast).Over(0f);
        // Repeats until IsLoopCast is cleared, then ends through SkillEnd, which returns to the
        // hub.
        c.AddState("SkillLoop", Placeholder(DummySkillLoop, loop: true))
            .AddTransition("SkillEnd").When(AnimatorConditionMode.IfNot, FlagIsLoopCast).Over(Blend);

        // Death and arrival win over everything else; nothing but a reset leaves them.
        c.AddAnyStateTransition("Destroyed").When(AnimatorConditionMode.If, FlagDestroyed).When(AnimatorConditionMode.Less, RandomDestroyed, 0.5f).Over(0f);
        // RandomDestroyed picks the death clip, so it should be set before the Destroyed flag: 0.2
        // plays Destroyed and 0.8 plays DestroyedAlt.
        c.AddAnyStateTransition("DestroyedAlt").When(AnimatorConditionMode.If, FlagDestroyed).When(AnimatorConditionMode.Greater, RandomDestroyed, 0.5f).Over(0f);
        // Requires Destroyed to be off, so a unit with both flags set shows its death.
        c.AddAnyStateTransition("Destination").When(AnimatorConditionMode.If, FlagDestination).When(AnimatorConditionMode.IfNot, FlagDestroyed).Over(0f);
        // These states must already be added, since FindState looks them up here. Clearing one
        // flag is not enough: with Destination still set, a unit no longer destroyed moves to
        // Destination rather than the hub.
        foreach (var state in new[] { "Destroyed", "DestroyedAlt", "Destination" })
        {
            c.FindState(state)!.AddTransition(StateEmpty)
                .When(AnimatorConditionMode.IfNot, FlagDestroyed).When(AnimatorConditionMode.IfNot, FlagDestination).Over(0f);
        }

        // SkillEnd has no trigger, as it is reached only from SkillStart or SkillLoop.
        Trigger(c, "Hit", TriggerHit);
        Trigger(c, "Spawn", TriggerSpawn);
        Trigger(c, "Construct", TriggerConstruct);
        Trigger(c, "Deconstruct", TriggerDeconstruct);
        Trigger(c, "SkillFull", TriggerStartCastFull);
        Trigger(c, "SkillStart", TriggerStartCast);
        c.DefaultState = StateIdle;
        return c;
    }

    /// <summary>
    /// The one-second length only stands until a unit's own clip takes the slot, but looping is
    /// chosen here for Idle, Move and SkillLoop.
    /// </summary>
    private static AnimationClip Placeholder(string name, bool loop = false) => new(name, 1f, loop);

    // A clip that plays once and hands back to the hub state.
    private static void Once(AnimatorController c, string state, string placeholder) =>
        c.AddState(state, Placeholder(placeholder)).AddTransition(StateEmpty).AfterExitTime(1f).Over(0f);

    /// <summary>
    /// All conditions on a transition must hold together, so a hit or cast cannot pull a destroyed
    /// or arrived unit out of its end state.
    /// </summary>
    private static void Trigger(AnimatorController c, string state, string trigger) =>
        c.AddAnyStateTransition(state)
            .When(AnimatorConditionMode.If, trigger)
            .When(AnimatorConditionMode.IfNot, FlagDestroyed)
            .When(AnimatorConditionMode.IfNot, FlagDestination)
            .Over(0f);
}
