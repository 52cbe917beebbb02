namespace Varn.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 holds the animation.</summary>
    Normal,

    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>Where a layer of an animator stands: the state, its normalized time (1 per clip length) and the clip length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays a controller's states on the objects below its own: parameters, transitions on conditions and exit
/// times, cross-fades, clip events and a playback speed. One layer; the layer arguments exist for callers that
/// name layer 0 (or -1, the same). State changes asked for by code take effect at once.
/// </summary>
public sealed class Animator : Behaviour
{
    public RuntimeAnimatorController? Controller;

    public float Speed = 1f;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Keeps state and parameters across a disable; otherwise enabling starts over from the default state.</summary>
    public bool KeepStateOnDisable;

    private readonly Dictionary<string, (AnimatorParameterType Type, float Value)> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    private readonly ClipPose _pose = new();
    private RuntimeAnimatorController? _bound;
    private Playback? _current;
    private Playback? _next;
    private float _fadeDuration;
    private float _fadeTime;

    /// <summary>Raised for every clip event reached, after the event's own callback or message.</summary>
    public event Action<AnimationEvent>? EventRaised;

    /// <summary>A controller is set and a state is playing.</summary>
    public bool IsInitialized => Bind() && _current is not null;

    // ---- parameters ---------------------------------------------------------------------------------

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name) => Bind() && _parameters.ContainsKey(name);

    // ---- states -------------------------------------------------------------------------------------

    public bool HasState(int layer, string stateName) => Bind() && _bound!.Base.FindState(stateName) is not null;

    /// <summary>
    /// Plays a state. A normalized time starts it there; without one, a state that is already playing goes on
    /// and another starts at its beginning. Any cross-fade is dropped.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Bind() || Find(stateName) is not { } state)
        {
            return;
        }

        _next = null;
        if (float.IsNegativeInfinity(normalizedTime) && _current?.State == state)
        {
            return;
        }

        _current = new Playback(state, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime, this);
    }

    /// <summary>Cross-fades to a state over a fraction of that state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Bind() || Find(stateName) is not { } state)
        {
            return;
        }

        var target = new Playback(state, normalizedTimeOffset, this);
        StartFade(target, normalizedTransitionDuration * target.Length);
    }

    /// <summary>Cross-fades to a state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Bind() || Find(stateName) is not { } state)
        {
            return;
        }

        StartFade(new Playback(state, normalizedTimeOffset, this), seconds);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        Bind();
        return _current?.Info() ?? default;
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => _next?.Info() ?? default;

    public bool IsInTransition(int layer) => _next is not null;

    /// <summary>The clip the current state plays (after overrides), or none.</summary>
    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>
    /// The length in seconds of the clip playing under <paramref name="clipName"/>: a placeholder's replacement when
    /// the controller overrides it, else the authored clip of that name; 0 when there is none.
    /// </summary>
    public float GetClipLength(string clipName)
    {
        if (Controller is null)
        {
            return 0f;
        }

        var authored = Controller.AnimationClips.FirstOrDefault(c => c.Name == clipName);
        if (authored is not null)
        {
            return Controller.Resolve(authored)?.Length ?? 0f;
        }

        return 0f;
    }

    /// <summary>Back to the default state with the parameters at their defaults.</summary>
    public void Rebind()
    {
        _bound = null;
        _current = null;
        _next = null;
        Bind();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and writes the pose; the per-frame hook calls it.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!Bind() || _current is null)
        {
            return;
        }

        float dt = deltaTime * Speed;
        _current.Advance(dt);
        if (_next is not null)
        {
            _next.Advance(dt);
            _fadeTime += MathF.Abs(dt);
            if (_fadeTime >= _fadeDuration)
            {
                _current = _next;
                _next = null;
            }
        }

        if (_next is null)
        {
            TryTransition();
        }

        _pose.Clear();
        if (_next is null)
        {
            _current.AddTo(_pose, 1f);
        }
        else
        {
            float w = _fadeDuration <= 0f ? 1f : MathEx.Clamp01(_fadeTime / _fadeDuration);
            _current.AddTo(_pose, 1f - w);
            _next.AddTo(_pose, w);
        }

        if (_pose.Count > 0)
        {
            _pose.Apply(Transform, _targets);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!KeepStateOnDisable)
        {
            Rebind();
        }
    }

    protected override void Update()
    {
        base.Update();
        Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    // ---- internals ----------------------------------------------------------------------------------

    private bool Bind()
    {
        if (Controller is null)
        {
            _bound = null;
            _current = null;
            _next = null;
            return false;
        }

        if (ReferenceEquals(_bound, Controller))
        {
            return true;
        }

        bool sameMachine = _bound is not null && ReferenceEquals(_bound.Base, Controller.Base);
        _bound = Controller;
        _targets.Clear();
        if (sameMachine)
        {
            // an override installed over the same machine keeps the state and parameters
            return true;
        }

        _parameters.Clear();
        foreach (var p in Controller.Base.Parameters)
        {
            _parameters[p.Name] = (p.Type, p.DefaultValue);
        }

        _next = null;
        var initial = Controller.Base.DefaultState is { } name ? Controller.Base.FindState(name) : null;
        _current = initial is null ? null : new Playback(initial, 0f, this);
        return true;
    }

    private AnimatorState? Find(string stateName)
    {
        var state = _bound!.Base.FindState(stateName);
        if (state is null)
        {
            WarnOnce("state:" + stateName, "Animator " + Name + ": the controller " + _bound.Name + " has no state '" + stateName + "'");
        }

        return state;
    }

    private void StartFade(Playback target, float seconds)
    {
        if (_current is null || seconds <= 0f)
        {
            _current = target;
            _next = null;
            return;
        }

        _next = target;
        _fadeDuration = seconds;
        _fadeTime = 0f;
    }

    private void TryTransition()
    {
        var machine = _bound!.Base;
        foreach (var t in machine.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && _current!.State.Name == t.Destination)
            {
                continue;
            }

            if (TryTake(t))
            {
                return;
            }
        }

        foreach (var t in _current!.State.Transitions)
        {
            if (TryTake(t))
            {
                return;
            }
        }
    }

    private bool TryTake(AnimatorTransition t)
    {
        if (t.HasExitTime && !_current!.ReachedExit(t.ExitTime))
        {
            return false;
        }

        if (!t.HasExitTime && t.Conditions.Count == 0)
        {
            return false;
        }

        foreach (var c in t.Conditions)
        {
            if (!Holds(c))
            {
                return false;
            }
        }

        var destination = _bound!.Base.FindState(t.Destination);
        if (destination is null)
        {
            WarnOnce("state:" + t.Destination, "Animator " + Name + ": a transition leads to the missing state '" + t.Destination + "'");
            return false;
        }

        foreach (var c in t.Conditions)
        {
            if (_parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
            {
                _parameters[c.Parameter] = (p.Type, 0f);
            }
        }

        float seconds = t.FixedDuration ? t.Duration : t.Duration * _current!.Length;
        StartFade(new Playback(destination, t.Offset, this), seconds);
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameters.TryGetValue(c.Parameter, out var p))
        {
            return false;
        }

        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Value != 0f,
            AnimatorConditionMode.IfNot => p.Value == 0f,
            AnimatorConditionMode.Greater => p.Value > c.Threshold,
            AnimatorConditionMode.Less => p.Value < c.Threshold,
            AnimatorConditionMode.Equals => p.Value == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (!Bind())
        {
            return;
        }

        if (!_parameters.TryGetValue(name, out var p))
        {
            WarnOnce("param:" + name, "Animator " + Name + ": parameter '" + name + "' does not exist");
            return;
        }

        if (p.Type != type && !(IsNumber(p.Type) && IsNumber(type)))
        {
            WarnOnce("type:" + name, "Animator " + Name + ": parameter '" + name + "' is a " + p.Type + ", not a " + type);
            return;
        }

        _parameters[name] = (p.Type, p.Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value);
    }

    private float Get(string name, AnimatorParameterType type)
    {
        if (!Bind() || !_parameters.TryGetValue(name, out var p))
        {
            return 0f;
        }

        return p.Value;
    }

    private static bool IsNumber(AnimatorParameterType t) => t is AnimatorParameterType.Float or AnimatorParameterType.Int;

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message, this);
        }
    }

    private float SpeedOf(AnimatorState state)
    {
        float speed = state.Speed;
        if (state.SpeedParameter is { } p && _parameters.TryGetValue(p, out var value))
        {
            speed *= value.Value;
        }

        return speed;
    }

    private void Raise(AnimationEvent e)
    {
        try
        {
            if (e.Callback is not null)
            {
                e.Callback(e);
            }
            else if (!string.IsNullOrEmpty(e.FunctionName))
            {
                GameObject.SendMessage(e.FunctionName);
            }

            EventRaised?.Invoke(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    /// <summary>One state being played: its time in seconds from the state's start, never wrapped.</summary>
    private sealed class Playback
    {
        private readonly Animator _owner;
        private float _previous;
        private bool _fresh = true;

        public Playback(AnimatorState state, float normalizedStart, Animator owner)
        {
            State = state;
            _owner = owner;
            Time = normalizedStart * Length;
            _previous = Time;
        }

        public AnimatorState State { get; }

        public float Time { get; private set; }

        public AnimationClip? Clip => _owner._bound?.Resolve(State.Motion);

        /// <summary>Seconds of one cycle; a state without a clip (or with an empty one) counts one second.</summary>
        public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

        public bool Loop => Clip?.Loop ?? false;

        public float Normalized => Time / Length;

        public AnimatorStateInfo Info() => new(State.Name, Normalized, Length, _owner.SpeedOf(State), Loop);

        public void Advance(float dt)
        {
            _previous = Time;
            Time += dt * _owner.SpeedOf(State);
            if (Clip is { Events.Count: > 0 } clip)
            {
                FireEvents(clip, _previous, Time, _fresh);
            }

            _fresh = false;
        }

        /// <summary>Whether this step took the normalized time to the exit time (each cycle, when below 1, for a looping clip).</summary>
        public bool ReachedExit(float exitTime)
        {
            float prev = _previous / Length;
            float now = Normalized;
            if (exitTime >= 1f || !Loop)
            {
                return now >= exitTime;
            }

            float k = MathF.Floor(now - exitTime);
            float threshold = k + exitTime;
            return threshold >= 0f && threshold > prev - 1e-6f && threshold <= now;
        }

        public void AddTo(ClipPose pose, float weight)
        {
            if (Clip is { } clip)
            {
                pose.Add(clip, clip.WrapTime(Time), weight);
            }
        }

        private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
        {
            float length = clip.Length;
            if (to < from || length <= 0f)
            {
                return;
            }

            if (!clip.Loop)
            {
                from = MathF.Min(from, length);
                to = MathF.Min(to, length);
                FireWindow(clip, from, to, includeStart);
                return;
            }

            foreach (var cycle in new LoopCycles(from, to, length))
            {
                FireWindow(clip, cycle.From, cycle.To, includeStart || !cycle.First);
            }
        }

        private void FireWindow(AnimationClip clip, float a, float b, bool includeStart)
        {
            foreach (var e in clip.Events)
            {
                if ((includeStart ? e.Time >= a : e.Time > a) && e.Time <= b)
                {
                    _owner.Raise(e);
                }
            }
        }
    }
}
