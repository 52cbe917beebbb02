/*
 * Plays sequences on the headless host and reads their state at chosen times. Three float fields
 * stand in for animated properties and a list records callbacks in the order they fire. The
 * helpers A, B and C build linear tweens on those fields, so an expected value is simply the share
 * of the duration that has passed. Seconds moves the clock, and its calls add up within a test.
 */
using Varn.Engine.Tweening;

namespace Varn.Engine.Tests.Tweening;

/// <summary>Sequences: where appended, joined and inserted tweens and callbacks fall, and how sequences loop.</summary>
public sealed class SequenceTests : WorldTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this list starts empty and the floats start
    /// at 0.
    /// </summary>
    private readonly List<string> _calls = new();
    private float _a;
    private float _b;
    private float _c;

    /// <summary>
    /// Passes a getter and no start value, so the tween reads where to start from the field itself.
    /// </summary>
    private Tweener<float> A(float end, float duration) => Tweens.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);

    private Tweener<float> B(float end, float duration) => Tweens.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    private Tweener<float> C(float end, float duration) => Tweens.To(() => _c, v => _c = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Rounds because a product such as 0.6f * 60 may fall just short of a whole number, and a
    /// plain cast would then lose a frame.
    /// </summary>
    private void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>A (0 to 1 s), a gap to 1.5 s, B (1.5 to 2.5 s) joined by C, a callback at 1 s inserted, and one at the end.</summary>
    private Sequence Build()
    {
        // The length is 1 + 0.5 + 1 = 2.5 s, since Join starts C together with B and adds nothing.
        // "after A" falls at 1 s. "quarter" falls at 0.25 s although it is added near the end,
        // because InsertCallback takes an absolute time.
        return Tweens.Sequence()
            .Append(A(10f, 1f))
            .AppendCallback(() => _calls.Add("after A"))
            .AppendInterval(0.5f)
            .Append(B(10f, 1f))
            .Join(C(20f, 1f))
            .InsertCallback(0.25f, () => _calls.Add("quarter"))
            .AppendCallback(() => _calls.Add("end"));
    }

    [Fact]
    public void Appended_joined_and_inserted_parts_play_at_their_places_on_the_timeline()
    {
        var seq = Build();
        Assert.Equal(2.5f, seq.Duration, 4);

        Seconds(0.5f);
        Assert.Equal(5f, _a, 3);
        Assert.Equal(0f, _b);
        Assert.Equal(new[] { "quarter" }, _calls);

        // Now at 1.25 s, inside the gap: A has finished and B has not begun.
        Seconds(0.75f);
        Assert.Equal(10f, _a);
        Assert.Equal(0f, _b);
        Assert.Equal(new[] { "quarter", "after A" }, _calls);

        // At 2 s both B and C are half done, at 5 of 10 and 10 of 20.
        Seconds(0.75f);
        Assert.Equal(5f, _b, 3);
        Assert.Equal(10f, _c, 3);

        Seconds(0.6f);
        Assert.Equal(10f, _b);
        Assert.Equal(20f, _c);
        Assert.Equal(new[] { "quarter", "after A", "end" }, _calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_part_takes_its_start_value_when_the_sequence_reaches_it()
    {
        var seq = Tweens.Sequence().AppendInterval(0.5f).Append(A(10f, 1f));
        Seconds(0.25f);
        // Changes the field during the gap. At 1 s in total A is half done, so it stands midway
        // between 6 and 10, at 8. A start value taken when the sequence was built would give 5.
        _a = 6f;
        Seconds(0.75f);
        Assert.Equal(8f, _a, 3);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Jumping_a_sequence_past_its_end_completes_every_part_and_calls_back_in_order()
    {
        var seq = Build();
        // Jumps from 0 to beyond the 2.5 s end with no frame run, so the parts and callbacks must
        // be worked through inside this one call.
        seq.Goto(5f);
        Assert.Equal(10f, _a);
        Assert.Equal(10f, _b);
        Assert.Equal(20f, _c);
        Assert.Equal(new[] { "quarter", "after A", "end" }, _calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restart_loops_replay_the_parts_from_their_start_values_and_their_callbacks()
    {
        var seq = Tweens.Sequence().Append(A(10f, 1f)).AppendCallback(() => _calls.Add("loop")).SetLoops(2);
        // Halfway through the second loop. The value 5 shows that A went back to 0 first; starting
        // from where the first loop ended, it would stay at 10.
        Seconds(1.5f);
        Assert.Equal(5f, _a, 3);
        Assert.Equal(new[] { "loop" }, _calls);
        Seconds(0.6f);
        Assert.Equal(10f, _a);
        Assert.Equal(new[] { "loop", "loop" }, _calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards_every_second_loop()
    {
        Tweens.Sequence().Append(A(10f, 1f)).Append(B(10f, 1f)).SetLoops(2, LoopType.Yoyo);
        // The second loop runs backwards from 2 s, so 2.5 s stands at 1.5 s on the timeline: A is
        // complete and B is half done. One second later the position is 0.5 s, with A at 5 and B
        // back at 0.
        Seconds(2.5f);
        Assert.Equal(10f, _a);
        Assert.Equal(5f, _b, 3);
        Seconds(1f);
        Assert.Equal(5f, _a, 3);
        Assert.Equal(0f, _b);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_parts_and_killing_a_part_leaves_the_rest_playing()
    {
        var target = new GameObject("t").Transform;
        var seq = Tweens.Sequence()
            .Append(A(10f, 1f))
            .Join(target.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear));
        Seconds(0.5f);
        // Stops the joined part at half its way. At 0.75 s it must still be at 5 while A has gone
        // on to 7.5.
        Assert.Equal(1, Tweens.Kill(target));
        Seconds(0.25f);
        Assert.Equal(5f, target.LocalPosition.X, 3);
        Assert.Equal(7.5f, _a, 3);

        seq.Kill();
        Seconds(0.25f);
        Assert.Equal(7.5f, _a, 3);
    }

    [Fact]
    public void A_started_tween_cannot_join_a_sequence()
    {
        var running = A(1f, 1f);
        // One frame is enough to count the tween as started. Append then leaves it out and logs a
        // warning instead of throwing, so the sequence stays empty.
        Host.Step();
        var seq = Tweens.Sequence().Append(running);
        Assert.Equal(0, seq.Count);
        Assert.Contains(LogLines.Warnings, w => w.Message.Contains("sequence"));
    }
}
