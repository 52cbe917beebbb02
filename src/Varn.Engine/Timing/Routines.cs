/*
 * Runs coroutines by stepping their enumerators and recording in each Coroutine what it waits for.
 * Routines.Start puts a Coroutine in Active, and Advance runs it until a yielded value sets its
 * WaitKind. The frame loop then calls ResumeFixedStep, ResumeFrame and ResumeEndOfFrame, which
 * test the waits that belong to them and call Advance again. Finish only marks a routine as done
 * and Compact removes it later, so routines can stop each other while a pass walks the list. The
 * shared collections have no locks, so calls must come from one thread.
 */
namespace Varn.Engine;

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// Nested enumerators, innermost on top. Only the top one is advanced, and the routine ends
    /// when the stack runs empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        Stack.Push(routine);
    }

    public Behaviour? Owner { get; }

    /// <summary>
    /// The enumerator the routine was started with, kept apart from Stack, whose top changes and
    /// which is emptied at the end; Stop finds a routine by it.
    /// </summary>
    internal IEnumerator Root { get; }

    /// <summary>Finished or stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind { get; set; }

    /// <summary>
    /// Due time in seconds, on the FrameTimeD clock for ScaledTime and the UnscaledTimeD clock for
    /// RealTime.
    /// </summary>
    internal double ResumeAt { get; set; }

    internal int YieldFrame { get; set; }

    internal long YieldFixedStep { get; set; }

    internal Func<bool>? Condition { get; set; }

    /// <summary>
    /// The answer Condition must give for the routine to go on: true for WaitUntil, false for
    /// WaitWhile, so that both share one WaitKind.
    /// </summary>
    internal bool ResumeWhen { get; set; }

    internal Coroutine? Child { get; set; }

    internal CustomYieldInstruction? Custom { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Condition,
    Custom,
    Child,
    EndOfFrame,
    FixedStep,
}

/// <summary>
/// The routine scheduler. A routine runs synchronously up to its first wait when started; frame waits resume
/// after the per-frame hooks, fixed-step waits after each fixed step, end-of-frame waits after drawing.
/// A wait never resumes in the frame it was yielded, so a wait of 0 seconds resumes on the next frame.
/// </summary>
internal static class Routines
{
    /// <summary>
    /// Kept in start order. Finished routines stay in it until Compact runs, so Count can include
    /// them.
    /// </summary>
    private static readonly List<Coroutine> Active = new();
    /// <summary>
    /// Number of unfinished routines per owner. An entry is removed when it would reach zero, so
    /// the presence of a key alone means that something still runs.
    /// </summary>
    private static readonly Dictionary<Behaviour, int> CountByOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// True when a fixed-step wait may exist, which lets a step without waiters skip the scan. It
    /// can outlive a stopped waiter; that costs one extra pass.
    /// </summary>
    private static bool _hasFixedWaiters;
    private static bool _hasEndOfFrameWaiters;

    public static int Count => Active.Count;

    public static void Reset()
    {
        // Handles kept by callers then read as finished, and a later Stop on one returns early in
        // Finish without touching the new counts.
        foreach (var c in Active)
        {
            c.IsDone = true;
        }

        Active.Clear();
        CountByOwner.Clear();
    }

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.IsAttached || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("Coroutine couldn't be started because the the game object '" + (owner.IsAttached ? owner.GameObject.Name : owner.GetType().Name) + "' is inactive!", owner);
            // Set directly instead of through Finish, because the owner's count has not been
            // raised for this routine.
            c.IsDone = true;
            return c;
        }

        // Listed and counted before the first Advance, since the routine may finish or stop itself
        // within that call and Finish then lowers the count.
        Active.Add(c);
        CountByOwner[owner] = CountByOwner.GetValueOrDefault(owner) + 1;
        Advance(c);
        return c;
    }

    public static void Stop(Coroutine c) => Finish(c);

    public static void Stop(Behaviour owner, IEnumerator routine)
    {
        if (!CountByOwner.ContainsKey(owner))
        {
            return;
        }

        // Finish leaves Active unchanged, so it may be called while enumerating. The match is by
        // reference: calling the iterator method again gives a new enumerator that stops nothing.
        foreach (var c in Active)
        {
            if (!c.IsDone && ReferenceEquals(c.Owner, owner) && ReferenceEquals(c.Root, routine))
            {
                Finish(c);
            }
        }
    }

    public static void StopAll(Behaviour owner)
    {
        if (!CountByOwner.ContainsKey(owner))
        {
            return;
        }

        foreach (var c in Active)
        {
            if (!c.IsDone && ReferenceEquals(c.Owner, owner))
            {
                Finish(c);
            }
        }
    }

    public static bool HasRoutines(Behaviour owner) => CountByOwner.ContainsKey(owner);

    /// <summary>Resumes every routine whose frame wait is over.</summary>
    public static void ResumeFrame()
    {
        int frame = Time.FrameCount;
        double now = Time.FrameTimeD;
        double real = Time.UnscaledTimeD;
        // Routines started during the pass are appended beyond n and left for a later frame.
        // Indexing stays valid because the list is compacted only after the loop.
        int n = Active.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var c = Active[i];
            if (c.IsDone)
            {
                any = true;
                continue;
            }

            // A routine that yielded in frame 10 is first looked at in frame 11, even if its wait
            // was already over.
            if (c.YieldFrame >= frame)
            {
                continue;
            }

            if (c.Owner is { IsDestroyed: true })
            {
                Finish(c);
                any = true;
                continue;
            }

            bool resume;
            switch (c.Kind)
            {
                case WaitKind.NextFrame:
                    resume = true;
                    break;
                case WaitKind.ScaledTime:
                    // The tolerance absorbs rounding in the summed clock: with ResumeAt 2.5, a
                    // time of 2.4999999995 counts as due instead of costing another frame.
                    resume = now + 1e-9 >= c.ResumeAt;
                    break;
                case WaitKind.RealTime:
                    resume = real + 1e-9 >= c.ResumeAt;
                    break;
                case WaitKind.Condition:
                    resume = Evaluate(c);
                    break;
                case WaitKind.Custom:
                    resume = EvaluateCustom(c);
                    break;
                case WaitKind.Child:
                    // A stopped child counts as done too. A child started by this routine sits
                    // later in the list, so when it ends in this pass its parent goes on in the
                    // next frame.
                    resume = c.Child!.IsDone;
                    break;
                // End-of-frame and fixed-step waits are resumed by their own passes.
                default:
                    resume = false;
                    break;
            }

            // Evaluating the condition can run code that stops this very routine, so IsDone is
            // tested again.
            if (resume && !c.IsDone)
            {
                Advance(c);
            }

            any |= c.IsDone;
        }

        if (any)
        {
            Compact();
        }
    }

    public static void ResumeFixedStep()
    {
        if (!_hasFixedWaiters)
        {
            return;
        }

        // Cleared before the loop so that a routine which yields another fixed-step wait inside
        // Advance can set it again.
        _hasFixedWaiters = false;
        long step = Time.FixedStepCount;
        int n = Active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Active[i];
            if (c.IsDone || c.Kind != WaitKind.FixedStep)
            {
                continue;
            }

            if (c.Owner is { IsDestroyed: true })
            {
                Finish(c);
                continue;
            }

            // The step count rises before the step's hooks run. A wait yielded at count 5 resumes
            // in step 6, while one yielded by a hook during step 6 is held until step 7.
            if (c.YieldFixedStep < step)
            {
                Advance(c);
            }
            else
            {
                _hasFixedWaiters = true;
            }
        }
    }

    public static void ResumeEndOfFrame()
    {
        if (!_hasEndOfFrameWaiters)
        {
            return;
        }

        _hasEndOfFrameWaiters = false;
        int n = Active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Active[i];
            // YieldFrame is not tested here, so a wait yielded during the update resumes in the
            // same frame. A routine that yields it again has already been passed and waits for the
            // next frame.
            if (!c.IsDone && c.Kind == WaitKind.EndOfFrame)
            {
                if (c.Owner is { IsDestroyed: true })
                {
                    Finish(c);
                }
                else
                {
                    Advance(c);
                }
            }
        }

        Compact();
    }

    private static bool Evaluate(Coroutine c)
    {
        try
        {
            return c.Condition!() == c.ResumeWhen;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c.Owner);
            Finish(c);
            return false;
        }
    }

    private static bool EvaluateCustom(Coroutine c)
    {
        try
        {
            return !c.Custom!.KeepWaiting;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c.Owner);
            Finish(c);
            return false;
        }
    }

    private static void Advance(Coroutine c)
    {
        while (!c.IsDone)
        {
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c.Owner);
                Finish(c);
                return;
            }

            // The code run by MoveNext may have stopped this routine, which empties Stack; going
            // on would pop an empty stack.
            if (c.IsDone)
            {
                return;
            }

            if (!moved)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0)
                {
                    Finish(c);
                    return;
                }

                // The enclosing enumerator continues at once, so the end of a nested one costs no
                // frame.
                continue;
            }

            c.YieldFrame = Time.FrameCount;
            c.Condition = null;
            c.Child = null;
            c.Custom = null;
            switch (top.Current)
            {
                case null:
                    c.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.Kind = WaitKind.ScaledTime;
                    // Counted from the frame clock even when yielded inside a fixed step, because
                    // ResumeFrame compares with that clock.
                    c.ResumeAt = Time.FrameTimeD + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.Kind = WaitKind.RealTime;
                    // This clock grows by frame deltas capped at MaximumDeltaTime, so a one-second
                    // stall advances it by only a third of a second at the default cap.
                    c.ResumeAt = Time.UnscaledTimeD + w.Seconds;
                    return;
                case WaitUntil w:
                    c.Kind = WaitKind.Condition;
                    c.Condition = w.Condition;
                    c.ResumeWhen = true;
                    return;
                case WaitWhile w:
                    c.Kind = WaitKind.Condition;
                    c.Condition = w.Condition;
                    c.ResumeWhen = false;
                    return;
                case CustomYieldInstruction custom:
                    c.Kind = WaitKind.Custom;
                    c.Custom = custom;
                    return;
                case WaitForEndOfFrame:
                    c.Kind = WaitKind.EndOfFrame;
                    _hasEndOfFrameWaiters = true;
                    return;
                case WaitForFixedUpdate:
                    c.Kind = WaitKind.FixedStep;
                    c.YieldFixedStep = Time.FixedStepCount;
                    _hasFixedWaiters = true;
                    return;
                case Coroutine other:
                    c.Kind = WaitKind.Child;
                    c.Child = other;
                    return;
                case AsyncOperation op:
                    c.Kind = WaitKind.Condition;
                    c.Condition = () => op.IsDone;
                    c.ResumeWhen = true;
                    return;
                case Task task:
                    c.Kind = WaitKind.Condition;
                    // IsCompleted is also true for a failed or cancelled task, so the routine
                    // resumes in those cases as well.
                    c.Condition = () => task.IsCompleted;
                    c.ResumeWhen = true;
                    return;
                // Runs the nested enumerator up to its first wait within this same call. The case
                // stands after the wait types, so a value that is both is treated as a wait.
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                // A value of any other type, such as a boxed number, waits one frame like null.
                default:
                    c.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static void Finish(Coroutine c)
    {
        // Makes repeated calls harmless; otherwise the owner's count would drop twice for one
        // routine.
        if (c.IsDone)
        {
            return;
        }

        c.IsDone = true;
        c.Stack.Clear();
        if (c.Owner is { } owner && CountByOwner.TryGetValue(owner, out int count))
        {
            if (count <= 1)
            {
                CountByOwner.Remove(owner);
            }
            else
            {
                CountByOwner[owner] = count - 1;
            }
        }
    }

    /// <summary>
    /// Shifts indexes, so it must not run while a pass is still walking Active.
    /// </summary>
    private static void Compact() => Active.RemoveAll(static c => c.IsDone);
}
