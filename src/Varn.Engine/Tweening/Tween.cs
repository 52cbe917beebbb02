namespace Varn.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Starts the next loop from the start value.</summary>
    Restart,

    /// <summary>Plays every second loop backwards.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time: a tweener of one value or a sequence of tweens. A tween runs from the
/// frame after it was made, on game time unless set to real time, and is killed when it completes. A tween
/// whose target object was destroyed stops quietly.
/// </summary>
public abstract class Tween : ITweenHandle
{
    private object? _target;
    private double _delayElapsed;
    private double _elapsed;
    private int _loop;
    private bool _registered;
    private Ease _ease;

    protected Tween(Ease defaultEase)
    {
        _ease = defaultEase;
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>How many loops play; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease => _ease;

    /// <summary>Runs on real time, so a paused game (time scale 0) does not hold it.</summary>
    public bool IsUnscaled { get; private set; }

    public object? Id { get; private set; }

    /// <summary>The object animated; kills by target find the tween through it.</summary>
    public object? Target => _target;

    /// <summary>False once killed (completing kills too).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>The delay is over and the start values were taken.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Loops played to their end.</summary>
    public int CompletedLoops => IsComplete ? Math.Max(Loops, 1) : _loop;

    /// <summary>Every loop, without the delay; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal Sequence? Parent { get; set; }

    internal int CreatedFrame { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StartCallback { get; set; }

    internal Action? StepCallback { get; set; }

    internal Action? KillCallback { get; set; }

    /// <summary>Length inside a sequence: the delay and every loop.</summary>
    internal float SlotLength => Delay + (Duration * Math.Max(Loops, 1));

    void ITweenHandle.Kill() => Kill();

    /// <summary>Stops the tween where it is, or first jumps it to its end (with its completion callback).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            Complete();
            if (!IsActive)
            {
                return;
            }
        }

        KillNow();
    }

    /// <summary>Jumps to the end, calls the completion callback and kills the tween (a tween inside a sequence is only moved).</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete)
        {
            return;
        }

        if (!HasStarted && !Begin())
        {
            return;
        }

        if (Loops < 0)
        {
            Apply(LoopEndProgress(_loop));
            Finish();
            return;
        }

        Seek(FullDuration);
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    /// <summary>Plays again from the start, delay included.</summary>
    public void Restart()
    {
        if (!IsActive)
        {
            return;
        }

        IsComplete = false;
        _delayElapsed = 0;
        _loop = 0;
        if (HasStarted)
        {
            Rewind();
            Seek(0);
        }

        IsPlaying = true;
    }

    /// <summary>Moves to a time (seconds after the delay, over all loops).</summary>
    public void Goto(float seconds)
    {
        if (!IsActive)
        {
            return;
        }

        _delayElapsed = Delay;
        if (!HasStarted && !Begin())
        {
            return;
        }

        if (seconds < _elapsed)
        {
            IsComplete = false;
        }

        Seek(Math.Max(0, seconds));
    }

    /// <summary>A wait for routines that ends when the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new CompletionWait(this);

    // ---- settings, called through TweenSettings ---------------------------------------------------

    internal void SetDelayCore(float seconds) => Delay = MathF.Max(0f, seconds);

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
    }

    internal void SetEaseCore(Ease ease) => _ease = ease;

    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;

    internal void SetIdCore(object? id) => Id = id;

    internal void SetTargetCore(object? target)
    {
        target = Tweens.NormalizeTarget(target);
        if (ReferenceEquals(target, _target))
        {
            return;
        }

        if (_registered && _target is not null)
        {
            TweenTargets.Unregister(_target, this);
            _registered = false;
        }

        _target = target;
        if (IsActive && target is not null)
        {
            TweenTargets.Register(target, this);
            _registered = true;
        }
    }

    // ---- running ---------------------------------------------------------------------------------

    /// <summary>Advances by one frame's time; the manager calls it for tweens outside sequences.</summary>
    internal void Tick(double delta)
    {
        if (!IsActive || !IsPlaying)
        {
            return;
        }

        if (TargetGone())
        {
            KillNow();
            return;
        }

        if (_delayElapsed < Delay)
        {
            _delayElapsed += delta;
            if (_delayElapsed < Delay)
            {
                return;
            }

            delta = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }

        if (!HasStarted && !Begin())
        {
            return;
        }

        Seek(_elapsed + delta);
    }

    /// <summary>Moves a tween inside a sequence to a time of its slot (its delay included).</summary>
    internal void SeekFromParent(double local)
    {
        if (!IsActive)
        {
            return;
        }

        if (TargetGone())
        {
            KillNow();
            return;
        }

        double e = local - Delay;
        if (e < 0)
        {
            if (HasStarted)
            {
                IsComplete = false;
                Seek(0);
            }

            return;
        }

        if (!HasStarted && !Begin())
        {
            return;
        }

        if (e < _elapsed)
        {
            IsComplete = false;
        }

        Seek(e);
    }

    /// <summary>Takes the start values; answers false when that failed and the tween was killed.</summary>
    private bool Begin()
    {
        HasStarted = true;
        try
        {
            Startup();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            KillNow();
            return false;
        }

        Call(StartCallback);
        return IsActive;
    }

    private void Seek(double elapsed)
    {
        double full = Duration <= 0f ? 0 : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
        bool done = elapsed >= full;
        if (done)
        {
            elapsed = full;
        }

        _elapsed = elapsed;
        int loop;
        double local;
        if (Duration <= 0f)
        {
            loop = Math.Max(Loops, 1) - 1;
            local = 1;
        }
        else if (done)
        {
            loop = Loops - 1;
            local = Duration;
        }
        else
        {
            loop = (int)(elapsed / Duration);
            local = elapsed - ((double)loop * Duration);
        }

        if (loop > _loop)
        {
            // a frame longer than many loops only needs the last two boundaries, with the parity kept
            if (loop - _loop > 2)
            {
                _loop = loop - 2;
            }

            while (_loop < loop && IsActive)
            {
                ApplySafely(LoopEndProgress(_loop));
                Call(StepCallback);
                _loop++;
                if (LoopType == LoopType.Restart)
                {
                    Rewind();
                }
            }
        }
        else if (loop < _loop)
        {
            _loop = loop;
        }

        if (!IsActive)
        {
            return;
        }

        float t = Duration <= 0f ? 1f : (float)(local / Duration);
        if (Backwards(loop))
        {
            t = 1f - t;
        }

        ApplySafely(t);
        if (!IsActive)
        {
            return;
        }

        Call(UpdateCallback);
        if (done && !IsComplete)
        {
            if (Duration <= 0f || Loops > 0)
            {
                Call(StepCallback);
            }

            Finish();
        }
    }

    private void Finish()
    {
        IsComplete = true;
        Call(CompleteCallback);
        if (Parent is null)
        {
            KillNow();
        }
    }

    private void KillNow()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        IsPlaying = false;
        if (_registered && _target is not null)
        {
            TweenTargets.Unregister(_target, this);
            _registered = false;
        }

        OnKilled();
        Call(KillCallback);
    }

    private void ApplySafely(float t)
    {
        try
        {
            Apply(t);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            KillNow();
        }
    }

    private bool TargetGone() => _target is EngineObject obj && obj.IsDestroyed;

    private bool Backwards(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private float LoopEndProgress(int loop) => Backwards(loop) ? 0f : 1f;

    internal static void Call(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>Takes the start values, once, when the delay ends.</summary>
    protected abstract void Startup();

    /// <summary>Shows the state at progress <paramref name="t"/> of a loop (0 start, 1 end, before easing).</summary>
    protected abstract void Apply(float t);

    /// <summary>Called when a restart loop begins again.</summary>
    protected virtual void Rewind()
    {
    }

    protected virtual void OnKilled()
    {
    }

    private sealed class CompletionWait : CustomYieldInstruction
    {
        private readonly Tween _tween;

        public CompletionWait(Tween tween)
        {
            _tween = tween;
        }

        public override bool KeepWaiting => _tween.IsActive && !_tween.IsComplete;
    }
}

/// <summary>Settings of a tween, each answering the tween so that they chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>True: runs on real time, also while the game is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.SetUnscaledCore(unscaled);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.SetIdCore(id);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StepCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
