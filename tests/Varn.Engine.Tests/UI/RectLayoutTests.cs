/*
 * Checks the numbers a rectangle gets from its anchors, pivot, position and size by reading its
 * corners back from the canvas. The tests build a small tree under a fresh canvas and read it
 * through Edges, which forces a canvas update first, so a changed property needs no frame to show.
 * Apart from the scaling cases, the window equals the 1366 x 768 reference size, which puts the
 * canvas centre at (683, 384), and the expected edges count from there.
 */
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>Where anchors, pivots, positions and sizes put a rectangle, for several windows and reference resolutions.</summary>
public sealed class RectLayoutTests : UiTest
{
    /// <summary>
    /// In the third row match 0 takes the width ratio, 1280 / 1366, so the canvas is 720 / scale =
    /// 768.375 units high, and a top 20 units lower lies at 748.375. In the sixth, match 0.5 gives
    /// the geometric mean of 1.25 and 1, or 1.118034, and a canvas 1431.08 units wide with its
    /// middle at 715.5418. Between stretched anchors the size is added to the parent's, so the
    /// fifth row is 1280 - 40 = 1240 units wide.
    /// </summary>
    public static TheoryData<Vector4, float, Vector4, Vector2, Vector2, Vector2, float, Vector4> Cases => new()
    {
        // window and reference size, match; anchors (min, max), pivot, position, size; expected scale and (left, bottom, right, top) in canvas units
        { new(1366, 768, 1366, 768), 0f, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), 1f, new(583f, 334f, 783f, 434f) },
        { new(2732, 1536, 1366, 768), 0f, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), 2f, new(583f, 334f, 783f, 434f) },
        { new(1280, 720, 1366, 768), 0f, new(0f, 1f, 0f, 1f), new(0f, 1f), new(20f, -20f), new(100f, 40f), 1280f / 1366f, new(20f, 708.375f, 120f, 748.375f) },
        { new(1280, 1024, 1366, 768), 1f, new(1f, 0f, 1f, 0f), new(1f, 0f), new(-10f, 10f), new(50f, 50f), 4f / 3f, new(900f, 10f, 950f, 60f) },
        { new(1920, 1080, 1280, 720), 0.5f, new(0f, 0f, 1f, 1f), new(0.5f, 0.5f), new(0f, 10f), new(-40f, -60f), 1.5f, new(20f, 40f, 1260f, 700f) },
        { new(1600, 720, 1280, 720), 0.5f, new(0.5f, 0f, 0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(300f, 100f), 1.118034f, new(565.5418f, 0f, 865.5418f, 100f) },
        { new(1366, 768, 1366, 768), 0f, new(0f, 1f, 1f, 1f), new(0.5f, 1f), new(0f, -5f), new(-20f, 60f), 1f, new(10f, 703f, 1356f, 763f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        Vector4 window, float match, Vector4 anchors, Vector2 pivot, Vector2 position, Vector2 size, float scale, Vector4 expected)
    {
        Screen.Width = (int)window.X;
        Screen.Height = (int)window.Y;
        var canvas = NewCanvas();
        canvas.ReferenceResolution = new Vector2(window.Z, window.W);
        canvas.MatchWidthOrHeight = match;
        var rect = RectTransform.Create("element", canvas.Transform);
        rect.Set(new Vector2(anchors.X, anchors.Y), new Vector2(anchors.Z, anchors.W), pivot, position, size);

        // Runs ahead of the assertions because it forces the canvas update; dividing by the
        // expected scale turns window pixels into canvas units.
        var edges = Edges(rect, scale);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertEdges(expected, edges, 0.02f);
    }

    [Fact]
    public void Children_sit_in_their_parents_rectangle_through_its_pivot_rotation_and_scale()
    {
        var canvas = NewCanvas();
        var panel = Box(canvas, "panel", Vector2.Zero, new Vector2(400f, 200f));
        // The pivot, not the middle, now sits on the canvas centre, so the panel spans 683 to 1083
        // and 384 to 584, and its top right corner carries the child's centre.
        panel.Pivot = new Vector2(0f, 0f);
        var corner = Box(panel, "corner", Vector2.Zero, new Vector2(20f, 20f), anchor: Vector2.One);
        AssertEdges(new Vector4(1073f, 574f, 1093f, 594f), Edges(corner));

        // Scaling works from the pivot: the corner is now 200 and 100 units from (683, 384), and
        // the child itself shrinks to 10 x 10.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AssertEdges(new Vector4(878f, 479f, 888f, 489f), Edges(corner));

        panel.Transform.LocalScale = Vector3.One;
        // A quarter turn takes the corner offset (400, 200) to (-200, 400). The middle of two
        // opposite corners is compared, as it stays the child's centre at any angle.
        panel.Transform.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        var e = Edges(corner);
        Assert.Equal(683f - 200f, (e.X + e.Z) / 2f, 1);
        Assert.Equal(384f + 400f, (e.Y + e.W) / 2f, 1);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        var canvas = NewCanvas();
        var rect = RectTransform.Create("stretched", canvas.Transform);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(-30f, -40f);
        AssertEdges(new Vector4(10f, 20f, 1336f, 728f), Edges(rect));
        // The size delta is OffsetMax - OffsetMin: -30 - 10 = -40 and -40 - 20 = -60, which leaves
        // 1326 x 708 of the canvas.
        Assert.Equal(new Vector2(-40f, -60f), rect.SizeDelta);
        Assert.Equal(new Vector2(10f, 20f), rect.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rect.OffsetMax);
        Assert.Equal(new Vector2(1326f, 708f), rect.Rect.Size);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    public void Stretching_leaves_the_margins_whatever_the_pivot(float pivotX, float pivotY)
    {
        var canvas = NewCanvas();
        var panel = Box(canvas, "panel", Vector2.Zero, new Vector2(400f, 200f));
        var inner = RectTransform.Create("inner", panel.Transform);
        inner.Pivot = new Vector2(pivotX, pivotY);
        inner.Stretch(left: 10f, right: 20f, top: 30f, bottom: 40f);
        AssertEdges(new Vector4(483f + 10f, 284f + 40f, 883f - 20f, 484f - 30f), Edges(inner));
    }

    [Fact]
    public void Moving_the_transform_moves_the_rectangle_and_the_anchors_follow_a_resized_parent()
    {
        var canvas = NewCanvas();
        var panel = Box(canvas, "panel", Vector2.Zero, new Vector2(400f, 200f));
        var badge = Box(panel, "badge", new Vector2(-10f, -10f), new Vector2(20f, 20f), anchor: Vector2.One);

        // The local position counts from the panel's pivot, the anchored one from the anchor at
        // its top right, (200, 100) away; zero in the first is therefore (-200, -100) in the
        // second.
        badge.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        Assert.Equal(new Vector2(-200f, -100f), badge.AnchoredPosition);

        badge.AnchoredPosition = new Vector2(-10f, -10f);
        Assert.Equal(new Vector3(190f, 90f, 0f), badge.Transform.LocalPosition);

        // Growing around its centre moves the panel's right edge from 883 to 983, and the badge
        // goes along with its anchored position unchanged.
        panel.SizeDelta = new Vector2(600f, 200f);
        AssertEdges(new Vector4(963f, 464f, 983f, 484f), Edges(badge));
        Assert.Equal(new Vector2(-10f, -10f), badge.AnchoredPosition);

        badge.Transform.Position = new Vector3(100f, 100f, 0f);
        var e = Edges(badge);
        Assert.Equal(100f, (e.X + e.Z) / 2f, 3);
        Assert.Equal(100f, (e.Y + e.W) / 2f, 3);
    }

    [Fact]
    public void A_child_reparented_in_place_keeps_its_place_on_screen()
    {
        var canvas = NewCanvas();
        var left = Box(canvas, "left", new Vector2(-300f, 0f), new Vector2(200f, 200f));
        var right = Box(canvas, "right", new Vector2(300f, 0f), new Vector2(200f, 200f));
        var item = Box(left, "item", new Vector2(20f, 30f), new Vector2(10f, 10f));
        var before = Edges(item);

        item.Transform.SetParent(right.Transform, worldPositionStays: true);

        AssertEdges(before, Edges(item));
        // The item's centre stays at x = 403 while its anchor moves to the right box's centre at
        // 983, hence 403 - 983 = -580.
        Assert.Equal(new Vector2(-580f, 30f), item.AnchoredPosition);
    }
}
