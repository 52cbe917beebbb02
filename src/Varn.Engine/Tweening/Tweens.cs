using Varn.Engine.UI;

namespace Varn.Engine.Tweening;

/// <summary>
/// Makes and runs tweens. Every tween outside a sequence is advanced once a frame, from the frame after it
/// was made, by the frame's game time or, when set to real time, by its real time.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Running = new(256);
    private static TweenRunner? _runner;

    /// <summary>Tweens running outside sequences (sequences count as one).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in Running)
            {
                if (t.IsActive && t.Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Tweens a value read and written through two delegates.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct => Add(new Tweener<T>(getter, setter, end, duration));

    /// <summary>Tweens a plain number from one value to another, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        float current = from;
        return To(() => current, v =>
        {
            current = v;
            onValue(v);
        }, to, duration).From(from);
    }

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after a delay (real time when <paramref name="unscaled"/>).</summary>
    public static Sequence Delay(float seconds, Action callback, bool unscaled = false) =>
        Sequence().AppendInterval(seconds).AppendCallback(callback).SetUpdate(unscaled);

    public static PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    public static JumpTweener Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) =>
        Add(new JumpTweener(getter, setter, end, power, jumps, duration));

    public static PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        Add(new PathTweener(getter, setter, waypoints, duration, type, resolution));

    /// <summary>Kills every tween on the target (a rect transform counts as its transform); answers how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        target = NormalizeTarget(target)!;
        int completed = 0;
        if (complete)
        {
            for (int i = 0; i < Running.Count; i++)
            {
                var t = Running[i];
                if (t.IsActive && t.Parent is null && ReferenceEquals(t.Target, target))
                {
                    t.Kill(complete: true);
                    completed++;
                }
            }
        }

        return completed + TweenTargets.Kill(target);
    }

    /// <summary>Kills every tween outside sequences with that id.</summary>
    public static int KillById(object id, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.IsActive && t.Parent is null && Equals(t.Id, id))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Jumps every tween of the target to its end.</summary>
    public static int Complete(object target)
    {
        target = NormalizeTarget(target)!;
        int n = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.IsActive && t.Parent is null && ReferenceEquals(t.Target, target))
            {
                t.Complete();
                n++;
            }
        }

        return n;
    }

    public static bool IsTweening(object target) => TweenTargets.CountOn(NormalizeTarget(target)!) > 0;

    public static void KillAll(bool complete = false)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.Parent is null)
            {
                t.Kill(complete);
            }
        }

        Compact();
    }

    /// <summary>Advances every tween by one frame. The runner calls it; tests and benchmarks may call it directly.</summary>
    public static void Update(float scaledDelta, float unscaledDelta)
    {
        int frame = Time.FrameCount;
        int n = Running.Count;
        bool dead = false;
        for (int i = 0; i < n; i++)
        {
            var t = Running[i];
            if (!t.IsActive || t.Parent is not null)
            {
                dead = true;
                continue;
            }

            if (t.CreatedFrame == frame)
            {
                continue;
            }

            t.Tick(t.IsUnscaled ? unscaledDelta : scaledDelta);
            dead |= !t.IsActive;
        }

        if (dead)
        {
            Compact();
        }
    }

    internal static object? NormalizeTarget(object? target) => target is RectTransform rect ? rect.Transform : target;

    internal static T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = Time.FrameCount;
        Running.Add(tween);
        EnsureRunner();
        return tween;
    }

    internal static void OnRunnerDestroyed(TweenRunner runner)
    {
        if (!ReferenceEquals(runner, _runner))
        {
            return;
        }

        // the world is being torn down: the tweens go with it, without their callbacks
        _runner = null;
        foreach (var t in Running)
        {
            t.OnKill(null).OnComplete(null);
            t.Kill();
        }

        Running.Clear();
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Running.Count; r++)
        {
            var t = Running[r];
            if (t.IsActive && t.Parent is null)
            {
                Running[w++] = t;
            }
        }

        Running.RemoveRange(w, Running.Count - w);
    }

    private static void EnsureRunner()
    {
        if (!EngineObject.IsNullOrDestroyed(_runner) || Templates.IsBuilding)
        {
            return;
        }

        var go = new GameObject("Tweens");
        _runner = go.AddComponent<TweenRunner>();
        EngineObject.DontDestroyOnLoad(go);
    }
}

/// <summary>The hidden object that advances the tweens every frame.</summary>
internal sealed class TweenRunner : Behaviour
{
    protected override void Update()
    {
        base.Update();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tweens.OnRunnerDestroyed(this);
    }
}
