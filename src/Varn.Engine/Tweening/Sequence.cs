/*
 * Plays child tweens and callbacks from one list of timed entries. The building methods add
 * entries and stretch Duration until the sequence starts; Startup then sorts them by time. From
 * there the base class drives Apply, which turns progress into a timeline position and calls
 * Forward or Backward to move the children from the previous position to the new one. Rewind
 * prepares another loop, and killing the sequence kills its children.
 */
namespace Varn.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Append puts a tween after everything so far, Join starts it
/// with the tween added last, Insert at a given time; intervals leave gaps. Tweens must be added before the
/// sequence starts; they are then played by the sequence alone.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Start of the tween placed last, used by Join. Intervals and callbacks leave it alone: after
    /// a tween at 0 and an interval, Join still starts at 0.
    /// </summary>
    private float _lastStart;
    /// <summary>
    /// Timeline seconds reached by the last Apply. The value -1 lies before every entry, so a
    /// callback at 0 still fires on the first move.
    /// </summary>
    private double _position = -1;

    internal Sequence()
        : base(Ease.Linear)
    {
    }

    public int Count => _entries.Count;

    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Starts the tween together with the one added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (CanChange())
        {
            Duration += MathF.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Moves everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange() || seconds <= 0f)
        {
            return this;
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Entry is a read-only struct, so the shifted copy has to be written back. With 0.5
            // seconds, starts 0 and 1 become 0.5 and 1.5.
            _entries[i] = e with { Start = e.Start + seconds };
        }

        _lastStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (CanChange())
        {
            atSeconds = MathF.Max(0f, atSeconds);
            _entries.Add(new Entry(null, callback, atSeconds, _entries.Count));
            // Stretches the timeline so that a callback placed past the last tween is still
            // reached.
            Duration = MathF.Max(Duration, atSeconds);
        }

        return this;
    }

    private Sequence Place(float start, Tween tween)
    {
        if (!CanChange())
        {
            return this;
        }

        if (!tween.IsActive || tween.Parent is not null || ReferenceEquals(tween, this) || tween.HasStarted)
        {
            Log.Warning("A tween that is killed, started or already in a sequence cannot be added to a sequence");
            return this;
        }

        // An endless child would have no end to reach, while its slot length counts one loop.
        if (tween.Loops < 0)
        {
            Log.Warning("A tween with endless loops plays one loop inside a sequence");
            tween.SetLoopsCore(1, tween.LoopType);
        }

        tween.Parent = this;
        _entries.Add(new Entry(tween, null, start, _entries.Count));
        _lastStart = start;
        // The slot is measured now, so delay and loops should be set before adding. A 1-second
        // tween with a 0.5-second delay placed at 0 gives 1.5.
        Duration = MathF.Max(Duration, start + tween.SlotLength);
        return this;
    }

    private bool CanChange()
    {
        if (HasStarted || !IsActive)
        {
            Log.Warning("A sequence cannot change once it has started");
            return false;
        }

        return true;
    }

    protected override void Startup()
    {
        // List.Sort is not stable, so Order keeps entries with equal starts in the order they were
        // added. Forward relies on this sorting to stop early.
        _entries.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
        _position = -1;
    }

    protected override void Apply(float t)
    {
        // The ease bends the whole timeline. Falling progress, as in a yoyo loop, gives a smaller
        // position and leads to Backward.
        double to = Easing.Evaluate(Ease, t) * (double)Duration;
        if (to >= _position)
        {
            Forward(_position, to);
        }
        else
        {
            Backward(_position, to);
        }

        _position = to;
    }

    protected override void Rewind()
    {
        Backward(_position, 0);
        // Lets callbacks at time 0 fire again in the next loop.
        _position = -1;
    }

    protected override void OnKilled()
    {
        foreach (var e in _entries)
        {
            // Children inside a sequence are not killed when they complete, so they are ended
            // here.
            e.Tween?.Kill();
        }
    }

    private void Forward(double from, double to)
    {
        // A callback may kill the sequence, so IsActive is tested before each entry.
        for (int i = 0; i < _entries.Count && IsActive; i++)
        {
            var e = _entries[i];
            if (e.Start > to)
            {
                break;
            }

            if (e.Callback is not null)
            {
                // Fires when from < Start <= to: a callback at 0.5 runs on the move from 0.4 to
                // 0.5 and not on the next one.
                if (from < e.Start)
                {
                    Call(e.Callback);
                }

                continue;
            }

            // Skips tweens that ended before the last position. One ending at 1 still gets the
            // move from 0.9 to 1.2, which takes it to its exact end.
            if (from >= 0 && e.Start + e.Tween!.SlotLength < from)
            {
                continue;
            }

            e.Tween!.SeekFromParent(to - e.Start);
        }
    }

    private void Backward(double from, double to)
    {
        // Goes from last to first, so where tweens overlap on one value the earliest is applied
        // last and its value remains.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // Callbacks do not fire backwards. Tweens not yet begun at from, or already over
            // before to, need no change.
            if (e.Tween is null || e.Start >= from || e.Start + e.Tween.SlotLength < to)
            {
                continue;
            }

            e.Tween.SeekFromParent(Math.Max(0, to - e.Start));
        }
    }

    private readonly record struct Entry(Tween? Tween, Action? Callback, float Start, int Order);
}
