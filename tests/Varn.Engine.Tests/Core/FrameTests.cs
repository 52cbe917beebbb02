/*
 * Pins down what one engine frame does and in which order. Stepper logs its hooks and coroutine
 * resumptions to a list while the host steps frames of a chosen length. The tests cover the order
 * within a frame, how scaled time feeds fixed steps, the reported time values, and work posted to
 * the main thread from elsewhere.
 */
namespace Varn.Engine.Tests.Core;

public sealed class FrameTests : WorldTest
{
    private sealed class Stepper : Behaviour
    {
        public int Fixed;
        public readonly List<string> Order = new();

        protected override void FixedUpdate()
        {
            Fixed++;
            Order.Add("fixed@" + Time.GameTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        protected override void Update() => Order.Add("update");

        protected override void LateUpdate() => Order.Add("late");

        /// <summary>
        /// Both coroutines run to their first yield here, so their log entries begin when they are
        /// resumed.
        /// </summary>
        protected override void Start()
        {
            StartCoroutine(Frames());
            StartCoroutine(EndOfFrames());
        }

        private IEnumerator Frames()
        {
            while (true)
            {
                yield return null;
                Order.Add("routine");
            }
        }

        private IEnumerator EndOfFrames()
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                Order.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void OneFrameRunsFixedStepsThenUpdateRoutinesLateDrawAndEndOfFrame()
    {
        var s = new GameObject("S").AddComponent<Stepper>();
        // This first frame runs Start and gets the coroutines waiting. Its entries are cleared so
        // that the next frame shows the steady order, with game time at 2 * 0.02 = 0.04.
        Host.Step(0.02f);
        s.Order.Clear();
        EngineLoop.Render = () => s.Order.Add("draw");
        Host.Step(0.02f);
        Assert.Equal(new[] { "fixed@0.04", "update", "routine", "late", "draw", "end-of-frame" }, s.Order);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 0)]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    public void FixedStepsFollowScaledTime(float timeScale, int expectedSteps)
    {
        var s = new GameObject("S").AddComponent<Stepper>();
        Time.TimeScale = timeScale;
        Host.RunFrames(60);
        // Sixty frames are one second, or 50 steps of 0.02 at normal speed. One step fewer is
        // accepted because summed floats can fall just short of the last one.
        Assert.InRange(s.Fixed, Math.Max(0, expectedSteps - 1), expectedSteps);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void SlowMotionStillStepsEventually()
    {
        var s = new GameObject("S").AddComponent<Stepper>();
        Time.TimeScale = 0.01f;
        // 2.05 seconds at 0.01 speed give 0.0205 of game time, just over one fixed step. The small
        // remainders must add up across frames for this to happen.
        Host.RunSeconds(2.05f);
        Assert.Equal(1, s.Fixed);
    }

    [Fact]
    public void ALongFrameRunsAtMostEightStepsAndDropsTheRest()
    {
        var s = new GameObject("S").AddComponent<Stepper>();
        // Raising the limit lets the whole second through, which asks for 50 steps.
        Time.MaximumDeltaTime = 10f;
        Host.Step(1f);
        Assert.Equal(8, s.Fixed);
        // One more step, not another eight, shows that the backlog was dropped.
        Host.Step(0.02f);
        Assert.Equal(9, s.Fixed);
    }

    [Fact]
    public void TimeReportsScaledUnscaledAndFixedValues()
    {
        Time.TimeScale = 2f;
        Host.RunFrames(30);
        Assert.Equal(0.5f, Time.UnscaledTime, 3);
        Assert.Equal(1f, Time.GameTime, 3);
        Assert.Equal(1f / 30f, Time.DeltaTime, 4);
        Assert.Equal(30, Time.FrameCount);
        // Fixed time moves in steps of 0.02, so it may trail game time by up to one step.
        Assert.InRange(Time.FixedTime, 0.98f, 1.0001f);
    }

    [Fact]
    public void AwaitContinuationsComeBackToTheMainThreadOnTheNextPump()
    {
        var seen = new List<string>();
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Waiter()
        {
            seen.Add("before");
            await tcs.Task;
            seen.Add("after on main=" + EngineLoop.Context!.IsMainThread);
        }

        _ = Waiter();
        var worker = new Thread(() => tcs.SetResult());
        worker.Start();
        // Joining ensures that the result is already set, so the missing entry shows that the
        // continuation is waiting for the pump and not for the worker.
        worker.Join();
        Assert.Equal(new[] { "before" }, seen);
        Host.Step();
        Assert.Equal(new[] { "before", "after on main=True" }, seen);
    }

    [Fact]
    public void AFaultedPostedCallbackIsLoggedAndOthersStillRun()
    {
        bool ran = false;
        // The failing callback is posted first, so the second one runs just if the pump carries on
        // after the exception.
        EngineLoop.Context!.Post(_ => throw new InvalidOperationException("posted failure"), null);
        EngineLoop.Context.Post(_ => ran = true, null);
        Host.Step();
        Assert.True(ran);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("posted failure", StringComparison.Ordinal));
    }
}
