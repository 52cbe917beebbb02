/*
 * Checks curve evaluation against values worked out by hand: Hermite segments between keys, held
 * values outside them, sorting of keys and smoothing through points. Points names a curve and a
 * sample, and the theory builds that curve before comparing.
 */
using Varn.Engine.Animation;

namespace Varn.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Halfway through a segment of length 1 the value is the mean of both ends plus (start slope -
    /// end slope) / 8. For "peak" that gives 1 + (0 - 4) / 8 = 0.5 at 0.5, and 1 + (-1 - 0) / 8 =
    /// 0.875 at 1.5.
    /// </summary>
    public static TheoryData<string, float, float> Points => new()
    {
        // linear: slope 2 from (0, 1) to (2, 5); held outside the keys
        { "linear", -1f, 1f },
        { "linear", 0f, 1f },
        { "linear", 0.5f, 2f },
        { "linear", 1.5f, 4f },
        { "linear", 2f, 5f },
        { "linear", 9f, 5f },

        // flat tangents: smoothstep between the keys
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },

        // three keys, the middle one arriving with slope 4 and leaving with slope -1
        { "peak", 0.5f, 0.5f },
        { "peak", 1f, 2f },
        { "peak", 1.5f, 0.875f },

        // a single key is constant; no key is 0
        { "single", -3f, 7f },
        { "single", 3f, 7f },
        { "empty", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void EvaluatesHermiteSegmentsAndHoldsTheEnds(string curve, float time, float expected)
    {
        // A new name in Points needs its own arm, or it falls through to the curve without keys.
        var c = curve switch
        {
            "linear" => AnimationCurve.Linear(0f, 1f, 2f, 5f),
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            "peak" => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f, 4f, -1f), new Keyframe(2f, 0f)),
            "single" => new AnimationCurve(new Keyframe(1f, 7f)),
            _ => new AnimationCurve(),
        };

        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSortedByTime()
    {
        var c = new AnimationCurve(new Keyframe(2f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(2f, c.Length);
        Assert.Equal(5f, c.Evaluate(1f), 4);
    }

    [Fact]
    public void SmoothCurvePassesThroughEveryPointWithoutOvershootAtTheEnds()
    {
        var c = AnimationClip.SmoothCurve((0f, 0f), (1f, 3f), (2f, 1f));
        Assert.Equal(0f, c.Evaluate(0f), 5);
        Assert.Equal(3f, c.Evaluate(1f), 5);
        Assert.Equal(1f, c.Evaluate(2f), 5);
        // Just after the first key is where a badly chosen start slope would dip below 0.
        Assert.InRange(c.Evaluate(0.1f), 0f, 3f);
    }
}
