/*
 * Runs shortcut tweens on a scripted host and reads the moved objects back after a known number of
 * frames. The expected numbers rest on a frame of 1/60 s, so 60 frames are one second of tween
 * time. The constructor makes the transform _t that the movement, scale and rotation tests work
 * on, and xUnit builds a new instance for each test, so no pose carries over. Several tests run a
 * little past the duration before they compare the end value, so that rounding in the summed frame
 * times cannot leave the tween short.
 */
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.Tweening;

/// <summary>The shortcut tweens of transforms and interface elements end where they say and take the paths they promise.</summary>
public sealed class ShapeTweenTests : WorldTest
{
    private readonly Transform _t;

    public ShapeTweenTests()
    {
        _t = new GameObject("moved").Transform;
    }

    [Fact]
    public void A_punch_swings_past_the_start_and_comes_back_to_it()
    {
        var seen = new List<float>();
        _t.PunchScale(new Vector3(0.5f), 1f, vibrato: 6, elasticity: 1f).OnUpdate(() => seen.Add(_t.LocalScale.X));
        Host.RunFrames(70);
        Assert.Equal(Vector3.One, _t.LocalScale);
        // The punch adds up to 0.5 to a scale of 1. The bounds stay well inside that range because
        // samples fall on whole frames and need not hit a peak.
        Assert.True(seen.Max() > 1.3f);
        Assert.True(seen.Min() < 0.9f);
    }

    [Fact]
    public void A_punch_with_no_elasticity_never_goes_below_the_start()
    {
        var seen = new List<float>();
        _t.PunchScale(new Vector3(0.5f), 1f, vibrato: 6, elasticity: 0f).OnUpdate(() => seen.Add(_t.LocalScale.X));
        Host.RunFrames(70);
        // The slack of 1e-5 only absorbs float rounding around the start scale of 1.
        Assert.True(seen.Min() >= 1f - 1e-5f);
    }

    [Fact]
    public void A_jump_hops_to_its_end_with_the_given_height()
    {
        _t.LocalPosition = new Vector3(0f, 0f, 0f);
        float lowest = 0f;
        _t.LocalJumpTo(new Vector3(10f, 0f, 0f), power: -20f, jumps: 1, duration: 1.5f).OnUpdate(() => lowest = MathF.Min(lowest, _t.LocalPosition.Y));
        // 45 frames are 0.75 s, half of the duration. A single jump is then at its turning point,
        // so Y equals the power of -20 while X has covered 5 of 10. The negative power makes the
        // hop go down, hence the recording of the lowest Y.
        Host.RunFrames(45);
        Assert.Equal(-20f, _t.LocalPosition.Y, 1);
        Assert.Equal(5f, _t.LocalPosition.X, 2);
        Host.RunFrames(50);
        Assert.Equal(new Vector3(10f, 0f, 0f), _t.LocalPosition);
        Assert.Equal(-20f, lowest, 1);
    }

    [Fact]
    public void A_path_runs_through_every_way_point_at_even_speed_and_can_face_along_it()
    {
        _t.Position = Vector3.Zero;
        var points = new[] { new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f) };
        // The two legs are 10 units each, 20 units in 2 s. With linear ease frame 60 is at the
        // corner and frame 90 is 5 units up the second leg, facing +Z.
        _t.PathTo(points, 2f, PathType.Linear, lookAlongPath: true).SetEase(Ease.Linear);
        Host.RunFrames(60);
        AssertNear(new Vector3(10f, 0f, 0f), _t.Position, 0.05f);
        Host.RunFrames(30);
        AssertNear(new Vector3(10f, 0f, 5f), _t.Position, 0.05f);
        AssertNear(Vector3.UnitZ, _t.Forward, 0.01f);
        Host.RunFrames(31);
        AssertNear(points[1], _t.Position, 1e-4f);
    }

    [Fact]
    public void A_curved_path_passes_its_way_points()
    {
        _t.Position = Vector3.Zero;
        var points = new[] { new Vector3(5f, 5f, 0f), new Vector3(10f, 0f, 0f) };
        var path = _t.PathTo(points, 1f, PathType.CatmullRom, resolution: 10);
        Host.RunFrames(61);
        AssertNear(points[1], _t.Position, 1e-4f);
        // The curve is probed at 101 evenly spaced fractions, so the closest probe may miss the
        // way point slightly; 0.3 allows for that.
        float nearest = Enumerable.Range(0, 101).Min(i => Vector3.Distance(path.PointAt(i / 100f), points[0]));
        Assert.True(nearest < 0.3f);
    }

    [Fact]
    public void Rotations_beyond_a_full_turn_turn_through_every_degree()
    {
        var angles = new List<float>();
        _t.LocalRotateTo(new Vector3(0f, 0f, 720f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Single steps are needed to see the angles on the way. 720 degrees in 60 frames are 12
        // per frame, so frames 7 and 8 stand at 84 and 96.
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            angles.Add(_t.LocalEulerAngles.Z);
        }

        // a shortest-way tween to 720 would not move at all; this one passes a quarter turn within the first 12 frames
        Assert.Contains(angles.Take(12), a => MathF.Abs(MathEx.DeltaAngle(a, 90f)) < 10f);
        // Two full turns end in the starting orientation, so the X axis must map onto itself.
        AssertNear(Vector3.Transform(Vector3.UnitX, _t.LocalRotation), Vector3.UnitX, 1e-3f);
    }

    [Fact]
    public void Interface_shortcuts_reach_their_end_values()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var rect = RectTransform.Create("panel", canvas.Transform);
        var image = rect.GameObject.AddComponent<Image>();
        var label = RectTransform.Create("label", rect.Transform).GameObject.AddComponent<Label>();
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        rect.AnchorPosTo(new Vector2(30f, -40f), 0.5f);
        rect.SizeTo(new Vector2(300f, 80f), 0.5f);
        image.FillTo(0.25f, 0.5f);
        image.ColorTo(Color.Red, 0.5f);
        label.FadeTo(0f, 0.5f);
        group.FadeTo(0.5f, 0.5f);
        // Half a second is 30 frames, and the extra one lets the tweens finish. The comparisons
        // after it are exact, so the end values must be written as given and not merely
        // approached.
        Host.RunFrames(31);
        Assert.Equal(new Vector2(30f, -40f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300f, 80f), rect.SizeDelta);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(0f, label.Alpha);
        Assert.Equal(0.5f, group.Alpha);
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);
}
