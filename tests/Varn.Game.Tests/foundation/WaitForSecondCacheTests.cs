/*
 * Checks the lengths of the ready-made waits, the cache that keeps one wait for each duration, and
 * how both behave inside running coroutines. The coroutine tests start the After routine on a
 * Runner and let Host move time on; a flag or list entry then shows which waits have ended.
 * Game-time waits stop under a TimeScaleArbiter pause, while the real-time wait goes on.
 */
using System.Collections;
using Varn.Engine;

namespace Varn.Game.Tests.Foundation;

public sealed class WaitForSecondCacheTests : EngineTestBase
{
    /// <summary>
    /// Adds nothing to Behaviour; it only gives the tests a component to start coroutines on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// The name goes into the failure message, which would otherwise show only the lengths.
    /// </summary>
    public static TheoryData<string, WaitForSeconds, float> FixedWaits => new()
    {
        { nameof(WaitForSecondCache.WAIT_TIME_MIN), WaitForSecondCache.WAIT_TIME_MIN, 0.05f },
        { nameof(WaitForSecondCache.WAIT_TIME_ZERO_POINT_ONE), WaitForSecondCache.WAIT_TIME_ZERO_POINT_ONE, 0.1f },
        { nameof(WaitForSecondCache.WAIT_TIME_QUARTER), WaitForSecondCache.WAIT_TIME_QUARTER, 0.25f },
        { nameof(WaitForSecondCache.WAIT_TIME_ZERO_POINT_THIRTY_FIVE), WaitForSecondCache.WAIT_TIME_ZERO_POINT_THIRTY_FIVE, 0.35f },
        { nameof(WaitForSecondCache.WAIT_TIME_HAFT), WaitForSecondCache.WAIT_TIME_HAFT, 0.5f },
        { nameof(WaitForSecondCache.WAIT_TIME_ONE), WaitForSecondCache.WAIT_TIME_ONE, 1f },
        { nameof(WaitForSecondCache.WAIT_TIME_ONE_POINT_FIVE), WaitForSecondCache.WAIT_TIME_ONE_POINT_FIVE, 1.5f },
        { nameof(WaitForSecondCache.WAIT_TIME_TWO), WaitForSecondCache.WAIT_TIME_TWO, 2f },
        { nameof(WaitForSecondCache.WAIT_TIME_THREE), WaitForSecondCache.WAIT_TIME_THREE, 3f },
        { nameof(WaitForSecondCache.WAIT_TIME_FOUR), WaitForSecondCache.WAIT_TIME_FOUR, 4f },
        { nameof(WaitForSecondCache.WAIT_TIME_FIVE), WaitForSecondCache.WAIT_TIME_FIVE, 5f },
        { nameof(WaitForSecondCache.WAIT_TIME_EIGHT), WaitForSecondCache.WAIT_TIME_EIGHT, 8f },
    };

    [Theory]
    [MemberData(nameof(FixedWaits))]
    public void FixedWaitsLastTheirNamedLength(string name, WaitForSeconds wait, float seconds)
    {
        Assert.True(seconds == wait.Seconds, name + " lasts " + wait.Seconds);
    }

    /// <summary>
    /// Only the length is checked here; that this wait counts on during a pause is shown by the
    /// pause test below.
    /// </summary>
    [Fact]
    public void TheRealTimeWaitLastsATenthOfASecond()
    {
        Assert.Equal(0.1f, WaitForSecondCache.WAIT_REAL_ZERO_POINT_ONE.Seconds);
    }

    [Fact]
    public void OneCachedWaitPerExactDuration()
    {
        // The next float above 0.75, the smallest possible difference. A cache that rounded its
        // keys would hand out the same wait for both.
        float next = MathF.BitIncrement(0.75f);

        var first = WaitForSecondCache.GetWFSCache(0.75f);
        var again = WaitForSecondCache.GetWFSCache(0.75f);
        var neighbour = WaitForSecondCache.GetWFSCache(next);

        Assert.Same(first, again);
        Assert.NotSame(first, neighbour);
        Assert.Equal(0.75f, first.Seconds);
        Assert.Equal(next, neighbour.Seconds);
        Assert.Same(neighbour, WaitForSecondCache.GetWFSCache(next));
    }

    [Fact]
    public void WhilePausedGameTimeWaitsHoldAndTheRealTimeWaitEnds()
    {
        var runner = new GameObject("Runner").AddComponent<Runner>();
        bool gameWaitDone = false;
        bool realWaitDone = false;
        // Both routines start before the pause, so the pause has to hold a wait that is already
        // under way.
        runner.StartCoroutine(After(WaitForSecondCache.WAIT_TIME_ONE, () => gameWaitDone = true));
        runner.StartCoroutine(After(WaitForSecondCache.WAIT_REAL_ZERO_POINT_ONE, () => realWaitDone = true));

        using var pause = TimeScaleArbiter.Pause(this);
        // The real wait may end only in the sixth or seventh frame. These counts depend on the
        // frame length of Host and have to change with it.
        Host.RunFrames(5);
        Assert.False(realWaitDone, "a tenth of a second has not passed after five frames");
        Host.RunFrames(2);
        Assert.True(realWaitDone);

        // Three times the length of the game wait, so it would have ended long ago if it counted
        // on.
        Host.RunSeconds(3f);
        Assert.False(gameWaitDone);

        pause.Release();
        Host.RunSeconds(1.1f);
        Assert.True(gameWaitDone);
    }

    [Fact]
    public void ACachedWaitServesSeveralRoutinesAtOnce()
    {
        var runner = new GameObject("Runner").AddComponent<Runner>();
        // One wait object serves both routines, so it must not hold the progress of either.
        var wait = WaitForSecondCache.GetWFSCache(0.5f);
        var done = new List<string>();
        runner.StartCoroutine(After(wait, () => done.Add("first")));
        Host.RunSeconds(0.25f);
        runner.StartCoroutine(After(wait, () => done.Add("second")));

        // Now at 0.6 seconds: the first routine has passed its 0.5, the second has waited only
        // 0.35. Another 0.25 brings the second to 0.6.
        Host.RunSeconds(0.35f);
        Assert.Equal(new[] { "first" }, done);
        Host.RunSeconds(0.25f);
        Assert.Equal(new[] { "first", "second" }, done);
    }

    /// <summary>
    /// The action runs only when the coroutine is resumed after the wait, not when the routine is
    /// created.
    /// </summary>
    private static IEnumerator After(YieldInstruction wait, Action then)
    {
        yield return wait;
        then();
    }
}
