/*
 * Checks when coroutines started on a RoutineHost advance, what each kind of wait counts, and what
 * ends a routine early. Tests start iterators on the shared _host, move the simulated clock with
 * Host.Step, RunFrames or RunSeconds, and then read _log or a local counter. Nothing resumes
 * between those calls, so a change to Time.TimeScale or to a captured flag takes effect at the
 * next advance. Frame numbers in the expected strings count from the start of the test, which
 * makes extra steps change the results.
 */
namespace Varn.Engine.Tests.Core;

public sealed class RoutineTests : WorldTest
{
    private readonly RoutineHost _host;
    private readonly List<string> _log = new();

    public RoutineTests()
    {
        _host = new GameObject("Host").AddComponent<RoutineHost>();
    }

    /// <summary>
    /// Being an iterator, this does nothing until the host advances it; it then logs once before
    /// the wait and once after. The frame number in each entry shows whether a resume came in the
    /// same frame or a later one.
    /// </summary>
    private IEnumerator Record(string label, object? wait)
    {
        _log.Add(label + ":start@" + Time.FrameCount);
        yield return wait;
        _log.Add(label + ":resumed@" + Time.FrameCount);
    }

    [Fact]
    public void ARoutineRunsSynchronouslyToItsFirstWaitAndAZeroWaitResumesNextFrame()
    {
        Host.Step();
        _host.StartCoroutine(Record("zero", new WaitForSeconds(0f)));
        _host.StartCoroutine(Record("null", null));
        Assert.Equal(new[] { "zero:start@1", "null:start@1" }, _log);
        Host.Step();
        Assert.Equal(new[] { "zero:start@1", "null:start@1", "zero:resumed@2", "null:resumed@2" }, _log);
    }

    /// <summary>
    /// Each wait is checked after 0.4 and 1.1 unscaled seconds. At scale 0.01 only 0.011 scaled
    /// seconds have passed by then, so the scaled wait still holds, while the realtime wait ignores
    /// the scale and ends.
    /// </summary>
    public static TheoryData<string, float, float, bool> PauseCases => new()
    {
        // wait kind, seconds waited, time scale while waiting, resumed?
        { "scaled", 1f, 0f, false },
        { "scaled", 1f, 1f, true },
        { "scaled", 1f, 0.01f, false },
        { "scaled", 1f, 2f, true },
        { "real", 1f, 0f, true },
        { "real", 1f, 0.01f, true },
    };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void WaitsInScaledAndRealTimeAcrossAPause(string kind, float seconds, float timeScale, bool resumed)
    {
        object wait = kind == "scaled" ? new WaitForSeconds(seconds) : new WaitForSecondsRealtime(seconds);
        _host.StartCoroutine(Record(kind, wait));
        Time.TimeScale = timeScale;
        // The 0.4 factor has to stay below one half: at scale 2 it already gives 0.8 of the 1
        // scaled second, and the wait must still be pending here.
        Host.RunSeconds(seconds * 0.4f);
        Assert.DoesNotContain(_log, l => l.Contains("resumed", StringComparison.Ordinal));
        Host.RunSeconds(seconds * 0.7f);
        Assert.Equal(resumed, _log.Any(l => l.Contains("resumed", StringComparison.Ordinal)));
    }

    [Fact]
    public void ScaledWaitsStretchWithDoubleSpeed()
    {
        _host.StartCoroutine(Record("w", new WaitForSeconds(1f)));
        Time.TimeScale = 2f;
        // 0.45 s at double speed is 0.9 scaled seconds, just short of the wait; the next 0.1 s
        // brings it to 1.1.
        Host.RunSeconds(0.45f);
        Assert.Single(_log);
        Host.RunSeconds(0.1f);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void ConditionWaitsNestedRoutinesAndWaitingOnAnotherRoutine()
    {
        bool gate = false;
        IEnumerator Inner()
        {
            _log.Add("inner:start");
            yield return new WaitUntil(() => gate);
            _log.Add("inner:end");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add("outer:after-nested");
            // The gate is already open when this wait begins, yet the child still resumes one
            // frame later, at 5 and not 4. A condition that is met at once does not let a routine
            // run straight through.
            var child = _host.StartCoroutine(Record("child", new WaitWhile(() => !gate)));
            yield return child;
            _log.Add("outer:after-child");
        }

        _host.StartCoroutine(Outer());
        Host.RunFrames(3);
        Assert.Equal(new[] { "inner:start" }, _log);
        gate = true;
        Host.RunFrames(3);
        // In frame 4 the inner routine ends, the outer one continues and the child starts, so
        // returning from a nested iterator costs no extra frame.
        Assert.Equal(
            new[] { "inner:start", "inner:end", "outer:after-nested", "child:start@4", "child:resumed@5", "outer:after-child" },
            _log);
    }

    [Fact]
    public void FixedStepWaitsResumeAfterTheNextStep()
    {
        int resumes = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return new WaitForFixedUpdate();
                resumes++;
            }
        }

        _host.StartCoroutine(Loop());
        Host.RunSeconds(1f);
        // One second must give 49 or 50 resumes, a fixed step of about 0.02 s; the spare one
        // allows for where the last step falls.
        Assert.InRange(resumes, 49, 50);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop-all")]
    [InlineData("stop-one")]
    public void RoutinesStopWithTheirHost(string how)
    {
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = _host.StartCoroutine(Tick());
        Host.RunFrames(2);
        // Ticks is 3 here: one from the synchronous start and one for each of the two frames.
        int before = ticks;
        switch (how)
        {
            case "deactivate":
                _host.GameObject.SetActive(false);
                break;
            case "destroy":
                EngineObject.Destroy(_host.GameObject);
                break;
            case "stop-all":
                _host.StopAllCoroutines();
                break;
            default:
                _host.StopCoroutine(routine);
                break;
        }

        Host.RunFrames(3);
        Assert.Equal(before, ticks);
        Assert.True(routine.IsDone);
        if (how == "deactivate")
        {
            // Reactivating the object must not revive routines that its deactivation ended.
            _host.GameObject.SetActive(true);
            Host.RunFrames(2);
            Assert.Equal(before, ticks);
        }
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAWarning()
    {
        _host.GameObject.SetActive(false);
        var routine = _host.StartCoroutine(Record("x", null));
        // The caller still gets a routine object, already done, and the empty log shows that the
        // body never ran even to its first wait.
        Assert.True(routine.IsDone);
        Assert.Empty(_log);
        Assert.Contains(LogLines.Warnings, w => w.Message.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEndsWithoutHurtingOthers()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failure");
        }

        var bad = _host.StartCoroutine(Bad());
        // Started after the failing routine and due in the same frame, so its resume at frame 1
        // proves that the exception did not cut that frame's pass short.
        _host.StartCoroutine(Record("good", null));
        Host.RunFrames(2);
        Assert.True(bad.IsDone);
        Assert.Contains("good:resumed@1", _log);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("routine failure", StringComparison.Ordinal));
    }

    [Fact]
    public void OneWaitObjectServesManyRoutines()
    {
        var shared = new WaitForSeconds(0.5f);
        _host.StartCoroutine(Record("a", shared));
        Host.RunSeconds(0.25f);
        _host.StartCoroutine(Record("b", shared));
        // At 0.55 s the first routine is past its 0.5 s, while the second, started at 0.25 s, is
        // due at 0.75 s. A deadline kept in the shared wait object would mix the two up.
        Host.RunSeconds(0.3f);
        Assert.Contains(_log, l => l.StartsWith("a:resumed", StringComparison.Ordinal));
        Assert.DoesNotContain(_log, l => l.StartsWith("b:resumed", StringComparison.Ordinal));
        Host.RunSeconds(0.25f);
        Assert.Contains(_log, l => l.StartsWith("b:resumed", StringComparison.Ordinal));
    }
}
