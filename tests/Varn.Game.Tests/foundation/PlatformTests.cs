/*
 * Checks how ThisPlatform classifies a screen by its proportions and what TaskUtils.PlayTask does
 * with a task nobody awaits. The shape tests write the static Screen size and read two flags back.
 * The task tests hand over a completed, broken or pending task, let Host run frames, then read
 * what LogLines collected.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Foundation;

public sealed class PlatformTests : EngineTestBase
{
    /// <summary>
    /// The tall limit lies between 2160 / 1080 = 2.0 (false) and 2268 / 1080 = 2.1 (true). A tablet
    /// needs width / height close to 0.75: 0.7496 and 0.7504 pass, 0.751 does not, and 2048 x 1536
    /// fails because it is landscape.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, true, false)]
    [InlineData(1125, 2436, true, false)]
    [InlineData(1080, 2268, true, false)]
    [InlineData(1080, 2160, false, false)]
    [InlineData(1080, 1920, false, false)]
    [InlineData(768, 1024, false, true)]
    [InlineData(1536, 2048, false, true)]
    [InlineData(1200, 1600, false, true)]
    [InlineData(7504, 10000, false, true)]
    [InlineData(7496, 10000, false, true)]
    [InlineData(751, 1000, false, false)]
    [InlineData(800, 1280, false, false)]
    [InlineData(2048, 1536, false, false)]
    [InlineData(1280, 720, false, false)]
    public void ScreenShapes(int width, int height, bool tall, bool threeByFour)
    {
        Screen.Width = width;
        Screen.Height = height;

        Assert.Equal(tall, ThisPlatform.IsIphoneX);
        Assert.Equal(threeByFour, ThisPlatform.IsTablet);
    }

    /// <summary>
    /// In floating point 1080 / 0 is infinite, which a bare "greater than" test would take for a
    /// tall screen.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1080)]
    [InlineData(1080, 0)]
    public void AScreenWithoutSizeHasNoShape(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;

        Assert.False(ThisPlatform.IsIphoneX);
        Assert.False(ThisPlatform.IsTablet);
    }

    [Fact]
    public void ACompletedTaskIsLeftAloneWithoutWaiting()
    {
        TaskUtils.PlayTask(Task.CompletedTask);
        Host.Step();

        Assert.Empty(LogLines.Entries);
    }

    /// <summary>
    /// Each entry holds a factory, so the broken task is made inside the test that plays it. The
    /// cancelled case pins just the exception name and separator, not the runtime's message text.
    /// </summary>
    public static TheoryData<string, Func<Task>, string> BrokenTasks => new()
    {
        { "faulted", () => Task.FromException(new InvalidOperationException("no route to the base")), "InvalidOperationException: no route to the base" },
        { "cancelled", () => Task.FromCanceled(new CancellationToken(canceled: true)), "TaskCanceledException: " },
    };

    [Theory]
    [MemberData(nameof(BrokenTasks))]
    public void AFailedTaskIsReportedOnceToTheLog(string kind, Func<Task> make, string start)
    {
        TaskUtils.PlayTask(make());
        // Running three frames, not one, would expose a report that repeats.
        Host.RunFrames(3);

        var error = Assert.Single(LogLines.Entries);
        Assert.True(error.Level == LogLevel.Error, kind + " task logged at " + error.Level);
        Assert.StartsWith(start, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALaterFailureIsReportedOnTheMainThreadDuringAFrame()
    {
        // Must be set before PlayTask, so that a continuation started there can capture the loop's
        // context.
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);
        int mainThread = Environment.CurrentManagedThreadId;
        var reportedOn = new List<int>();
        void Record(LogEntry e) => reportedOn.Add(Environment.CurrentManagedThreadId);
        var pending = new TaskCompletionSource();

        Log.MessageLogged += Record;
        try
        {
            TaskUtils.PlayTask(pending.Task);
            var worker = new Thread(() => pending.SetException(new TimeoutException("leaderboard")));
            worker.Start();
            worker.Join();
            // The worker has already finished, so an entry here would mean the failure was logged
            // on its thread instead of waiting for the frame.
            Assert.Empty(LogLines.Entries);

            Host.Step();
        }
        finally
        {
            Log.MessageLogged -= Record;
        }

        var error = Assert.Single(LogLines.Errors);
        Assert.StartsWith("TimeoutException: leaderboard", error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { mainThread }, reportedOn);
    }
}
