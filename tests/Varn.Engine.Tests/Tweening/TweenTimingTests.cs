/*
 * Checks tween timing by stepping a host whose frames last 1/60 s and comparing a value with what
 * the elapsed time predicts. The helper Linear builds a tween that reads and writes the shared
 * field _value, and Frames moves the time on. Because the ease is linear, the expected value is
 * start plus (end minus start) times the elapsed share of the duration. A test that needs another
 * start value sets _value before the tween takes it.
 */
using Varn.Engine.Tweening;

namespace Varn.Engine.Tests.Tweening;

/// <summary>When tweens start, how far they are after given times, and how delays, loops and time scales change that.</summary>
public sealed class TweenTimingTests : WorldTest
{
    private float _value;

    /// <summary>
    /// The getter is a closure over the field, so the tween sees whatever _value holds when it
    /// takes its start value, not what it held at creation.
    /// </summary>
    private Tweener<float> Linear(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
        }
    }

    [Fact]
    public void A_tween_reaches_its_value_by_elapsed_time_and_completes_once_at_its_duration()
    {
        int completions = 0;
        var tween = Linear(10f, 1f).OnComplete(() => completions++);

        Frames(15);
        Assert.Equal(2.5f, _value, 3);
        Frames(15);
        Assert.Equal(5f, _value, 3);
        Assert.True(tween.IsActive);

        Frames(30);
        Assert.Equal(10f, _value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // The extra frames would expose a second completion call or a tween that stays in the
        // active list.
        Frames(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_delay_holds_the_start_value_untaken_until_it_is_over()
    {
        _value = 2f;
        var tween = Linear(12f, 1f).SetDelay(0.5f);
        Frames(20);
        // Changed after 20 of the 30 delay frames to show when the start is read. Half way through
        // the run the value is 8, midway from 4 to 12; a start taken at creation would give 7.
        _value = 4f;
        Frames(9);
        Assert.False(tween.HasStarted);
        Assert.Equal(4f, _value);

        Frames(31);
        Assert.True(tween.HasStarted);
        Assert.Equal(8f, _value, 3);
        Frames(30);
        Assert.Equal(12f, _value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// With loops of 60 frames, frame 75 is a quarter into the second loop: Restart gives 2.5,
    /// while Yoyo runs backwards and gives 7.5. Frame 150 is half way through the third loop, which
    /// runs forwards in both types.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 75, 2.5f)]
    [InlineData(LoopType.Restart, 150, 5f)]
    [InlineData(LoopType.Yoyo, 75, 7.5f)]
    [InlineData(LoopType.Yoyo, 90, 5f)]
    [InlineData(LoopType.Yoyo, 150, 5f)]
    public void Loops_restart_from_the_start_or_play_back_every_second_time(LoopType type, int frames, float expected)
    {
        Linear(10f, 1f).SetLoops(3, type);
        Frames(frames);
        Assert.Equal(expected, _value, 3);
    }

    /// <summary>
    /// Three loops of 30 frames end at frame 90. The third Yoyo pass runs forwards, so both types
    /// stop at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 10f)]
    public void Finite_loops_end_where_the_last_loop_ends(LoopType type, float expected)
    {
        int steps = 0;
        var tween = Linear(10f, 0.5f).SetLoops(3, type).OnStepComplete(() => steps++);
        Frames(120);
        Assert.Equal(expected, _value);
        Assert.Equal(3, steps);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_loops_never_complete_and_count_their_loops()
    {
        var tween = Linear(1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        // 300 frames hold 20 loops of 15 frames. After an even number of passes a Yoyo is back at
        // 0.
        Frames(60 * 5);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(20, tween.CompletedLoops);
        Assert.Equal(0f, _value, 3);
    }

    [Fact]
    public void At_time_scale_zero_game_time_tweens_hold_and_real_time_tweens_run()
    {
        float real = 0f;
        Linear(10f, 1f);
        // SetUpdate(true) puts this tween on real time, so it goes on while the time scale is
        // zero.
        var unscaled = Tweens.To(() => real, v => real = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(0f, _value);
        Assert.Equal(5f, real, 3);
        Frames(30);
        Assert.False(unscaled.IsActive);
        Assert.Equal(10f, real);

        Time.TimeScale = 2f;
        // At double speed 15 frames give 0.5 s of game time. The held tween reaches 5 only if the
        // 60 frozen frames added nothing to it.
        Frames(15);
        Assert.Equal(5f, _value, 3);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        var host = new GameObject("maker").AddComponent<TweenMaker>();
        host.Make = () => Linear(10f, 1f);
        // Make runs inside this step. Had the tween already moved in it, the value would be 1/6
        // and not 0; the six frames that follow then give exactly 0.1 s.
        Host.Step();
        Assert.Equal(0f, _value);
        Frames(6);
        Assert.Equal(1f, _value, 3);
    }

    [Fact]
    public void A_tween_without_duration_shows_its_end_on_the_next_frame()
    {
        bool done = false;
        Linear(3f, 0f).OnComplete(() => done = true);
        // A zero duration must be handled without dividing by it: one step both writes the end
        // value and calls OnComplete.
        Host.Step();
        Assert.Equal(3f, _value);
        Assert.True(done);
    }

    [Fact]
    public void From_starts_at_the_given_value_at_once_and_ends_at_the_current_one()
    {
        _value = 7f;
        // From turns the tween round: 1 is written before any frame runs, and the 7 found in the
        // field becomes the end. Half way lies 4.
        Linear(1f, 1f).From();
        Assert.Equal(1f, _value);
        Frames(30);
        Assert.Equal(4f, _value, 3);
        Frames(30);
        Assert.Equal(7f, _value);
    }

    [Fact]
    public void Relative_tweens_add_their_end_to_the_start()
    {
        _value = 5f;
        Linear(2f, 1f).SetRelative();
        Frames(60);
        Assert.Equal(7f, _value);
    }

    [Fact]
    public void A_routine_waiting_for_a_tween_resumes_when_it_completes()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var tween = Linear(1f, 0.5f);
        // Stays at -1 if the routine never resumes. The tween lasts 30 frames, so a result of 30
        // means the routine continues in the frame of completion and not one later.
        int resumedAt = -1;
        host.StartCoroutine(Wait());
        Frames(40);
        Assert.Equal(30, resumedAt);

        IEnumerator Wait()
        {
            yield return tween.WaitForCompletion();
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_still_completes()
    {
        float other = 0f;
        var failing = Linear(1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("callback"));
        // Made after the failing tween to show that an exception in one callback does not stop the
        // others from being updated.
        Tweens.To(() => other, v => other = v, 1f, 0.1f);
        Frames(10);
        Assert.True(failing.IsComplete);
        Assert.Equal(1f, other);
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("callback"));
    }

    [Fact]
    public void Running_tweens_advance_without_allocating()
    {
        var target = new GameObject("t").Transform;
        for (int i = 0; i < 200; i++)
        {
            Linear(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            target.LocalMoveTo(new Vector3(i, 0f, 0f), 0.3f).SetLoops(-1);
        }

        Tweens.Sequence().Append(Linear(2f, 0.2f)).AppendCallback(static () => { }).SetLoops(-1);
        // Lets the tweens start before measuring, so that one-time work at the start is not
        // counted. Endless loops keep them running throughout the 100 measured updates, and
        // calling Tweens.Update directly leaves the rest of the host's frame out.
        Frames(3);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Tweens.Update(1f / 60f, 1f / 60f);
            }
        }));
    }

    /// <summary>
    /// Runs Make once from within a frame's Update and then clears it, so later frames make no
    /// further tween.
    /// </summary>
    private sealed class TweenMaker : Behaviour
    {
        public Action? Make;

        protected override void Update()
        {
            base.Update();
            Make?.Invoke();
            Make = null;
        }
    }
}
