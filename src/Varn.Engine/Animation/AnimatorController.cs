namespace Varn.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>
/// A way out of a state: all conditions hold and, with an exit time, the state's normalized time has reached it.
/// The duration is in seconds with <see cref="FixedDuration"/>, else a fraction of the state being left.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination)
    {
        Destination = destination;
    }

    public string Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    public float Duration { get; set; } = 0.1f;

    public bool FixedDuration { get; set; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>From any state: whether it may fire while the destination is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Over(float duration, bool fixedDuration = false)
    {
        Duration = duration;
        FixedDuration = fixedDuration;
        return this;
    }
}

/// <summary>A state plays one clip (or nothing) at a speed, optionally multiplied by a float parameter.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? motion = null)
    {
        Name = name;
        Motion = motion;
    }

    public string Name { get; }

    public AnimationClip? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    public string? SpeedParameter { get; set; }

    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>What an animator plays: a controller authored by code, or an override of one.</summary>
public abstract class RuntimeAnimatorController : Asset
{
    public abstract AnimatorController Base { get; }

    /// <summary>The clip a state plays through this controller (an override replaces its placeholder).</summary>
    public abstract AnimationClip? Resolve(AnimationClip? motion);

    /// <summary>Every distinct clip the states use, as authored.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips =>
        Base.States.Select(s => s.Motion).OfType<AnimationClip>().Distinct().ToArray();
}

/// <summary>A state machine of one layer: parameters, states, transitions and transitions from any state.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();

    public AnimatorController(string name)
    {
        Name = name;
    }

    public override AnimatorController Base => this;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>The state entered first; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? motion = null, float speed = 1f, string? speedParameter = null)
    {
        if (FindState(name) is not null)
        {
            throw new ArgumentException("the controller " + Name + " already has a state " + name, nameof(name));
        }

        var state = new AnimatorState(name, motion) { Speed = speed, SpeedParameter = speedParameter };
        _states.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters.RemoveAll(p => p.Name == name);
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public override AnimationClip? Resolve(AnimationClip? motion) => motion;
}

/// <summary>
/// A controller whose placeholder clips are replaced per instance: indexing by a placeholder's name gets or
/// sets its replacement; setting none restores the placeholder.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);
    private AnimatorController _base;

    public AnimatorOverrideController(RuntimeAnimatorController controller)
    {
        _base = controller.Base;
        Name = controller.Name + " (override)";
        if (controller is AnimatorOverrideController other)
        {
            foreach (var (k, v) in other._overrides)
            {
                _overrides[k] = v;
            }
        }
    }

    public override AnimatorController Base => _base;

    public RuntimeAnimatorController RuntimeAnimatorController
    {
        get => _base;
        set
        {
            _base = value.Base;
            _overrides.Clear();
        }
    }

    public int OverridesCount => AnimationClips.Count;

    public AnimationClip? this[string placeholderName]
    {
        get
        {
            if (_overrides.TryGetValue(placeholderName, out var clip))
            {
                return clip;
            }

            return AnimationClips.FirstOrDefault(c => c.Name == placeholderName);
        }
        set
        {
            if (value is null)
            {
                _overrides.Remove(placeholderName);
            }
            else
            {
                _overrides[placeholderName] = value;
            }
        }
    }

    public AnimationClip? this[AnimationClip placeholder]
    {
        get => this[placeholder.Name];
        set => this[placeholder.Name] = value;
    }

    /// <summary>Each placeholder with its replacement (none when it plays itself).</summary>
    public List<KeyValuePair<AnimationClip, AnimationClip?>> GetOverrides() =>
        AnimationClips.Select(c => new KeyValuePair<AnimationClip, AnimationClip?>(c, _overrides.GetValueOrDefault(c.Name))).ToList();

    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        foreach (var (placeholder, clip) in overrides)
        {
            this[placeholder.Name] = clip;
        }
    }

    public override AnimationClip? Resolve(AnimationClip? motion)
    {
        if (motion is null)
        {
            return null;
        }

        return _overrides.TryGetValue(motion.Name, out var clip) ? clip : motion;
    }
}
