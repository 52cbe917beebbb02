/*
 * Lays out images and labels on a canvas, has UiSystem build the draw list and checks the
 * vertices, glyphs and commands in it. Vertices come three to a triangle, so a plain quad counts
 * six. The expected positions are in screen units with Y upwards and the screen centre at (683,
 * 384), where NewImage puts its boxes. Tests often change a property and build again, since the
 * list shows the state at the time of the call. Many tell images apart by colour, and the order of
 * vertices is the order of drawing.
 */
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>What the draw list holds: the shapes of filled and sliced images, drawing order, clipping, culling and fading.</summary>
public sealed class DrawListTests : UiTest
{
    /// <summary>
    /// The border of 8 on each side matters to the sliced test, and the square shape to the one
    /// that preserves the aspect.
    /// </summary>
    private static readonly Sprite Square = new("square", 32, 32, new Color[32 * 32]) { Border = new Vector4(8f, 8f, 8f, 8f) };
    private readonly Canvas _canvas;

    public DrawListTests()
    {
        _canvas = NewCanvas();
    }

    /// <summary>
    /// Centres the image in its parent, or in the shared canvas when none is given.
    /// </summary>
    private Image NewImage(Vector2 size, Component? parent = null)
    {
        var image = Box(parent ?? _canvas, "image", Vector2.Zero, size).GetComponent<Image>()!;
        image.Sprite = Square;
        return image;
    }

    private static UiDrawList Build() => UiSystem.BuildDrawList(Screen.Width, Screen.Height);

    /// <summary>
    /// Sums half the cross product of two edges over the triangles. Taking the absolute value makes
    /// the winding irrelevant, but triangles that overlap would be counted twice.
    /// </summary>
    private static float Area(UiDrawList list)
    {
        float area = 0f;
        var v = list.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// The whole image has an area of 40000. Linear fills take their share of it: 0.3 gives 12000.
    /// Half of Radial90 is 45 degrees from a corner, cutting along the diagonal to 20000. For
    /// Radial360, 0.25 is one quadrant of 10000, and 0.875 leaves out 45 degrees, a triangle of
    /// 5000, so 35000 remain.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 12000f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 24000f)]
    [InlineData(FillMethod.Radial90, 2, 0.5f, 20000f)]
    [InlineData(FillMethod.Radial180, 1, 0.25f, 5000f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 20000f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 10000f)]
    [InlineData(FillMethod.Radial360, 0, 0.875f, 35000f)]
    public void A_filled_image_covers_the_part_its_fill_sweeps(FillMethod method, int origin, float amount, float area)
    {
        // a 200 x 200 image: a radial fill sweeps an angle, so a quarter of a half turn from an edge is a triangle of 100 x 100
        var image = NewImage(new Vector2(200f, 200f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        Assert.Equal(area, Area(Build()), 0);
    }

    [Fact]
    public void A_quarter_of_a_clockwise_radial_fill_from_the_top_is_the_upper_right_quarter()
    {
        var image = NewImage(new Vector2(200f, 200f));
        // The fill method and direction are left alone here, so the test also relies on their
        // defaults being a full-circle fill that runs clockwise.
        image.Type = ImageType.Filled;
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        var list = Build();
        foreach (var v in list.Vertices)
        {
            // The image reaches 100 from the centre to each side, so the upper right quarter spans
            // 683 to 783 and 384 to 484, with 0.01 of slack for rounding.
            Assert.InRange(v.Position.X, 683f - 0.01f, 783.01f);
            Assert.InRange(v.Position.Y, 384f - 0.01f, 484.01f);
        }

        // The same quarter swept the other way must stay in the left half, from 583 to 683.
        image.FillClockwise = false;
        Assert.All(Build().Vertices.ToArray(), v => Assert.InRange(v.Position.X, 582.99f, 683.01f));
    }

    [Fact]
    public void A_horizontal_fill_shows_the_matching_part_of_the_texture()
    {
        var image = NewImage(new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 1;
        image.FillAmount = 0.25f;
        var v = Build().Vertices.ToArray();
        // The image spans 583 to 783 and fills from the right, so a quarter of 200 begins at 733.
        // U runs from 0.75 to 1, which shows that the texture is cut off and not squeezed into the
        // smaller quad.
        Assert.Equal(733f, v.Min(x => x.Position.X), 3);
        Assert.Equal(0.75f, v.Min(x => x.Uv.X), 4);
        Assert.Equal(1f, v.Max(x => x.Uv.X), 4);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_rest()
    {
        var image = NewImage(new Vector2(300f, 100f));
        image.Type = ImageType.Sliced;
        var v = Build().Vertices.ToArray();
        // Nine cells of two triangles each. The four distinct X values are the outer edges 533 and
        // 833 and the inner ones, 8 units of border further in.
        Assert.Equal(9 * 6, v.Length);
        var xs = v.Select(p => p.Position.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 533f, 541f, 825f, 833f }, xs);

        // Without the centre eight cells remain. The multiplier of 2 halves the border to 4, which
        // moves the inner edge from 541 to 537.
        image.FillCenter = false;
        image.PixelsPerUnitMultiplier = 2f;
        v = Build().Vertices.ToArray();
        Assert.Equal(8 * 6, v.Length);
        Assert.Contains(v, p => p.Position.X == 537f);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var image = NewImage(new Vector2(300f, 100f));
        image.PreserveAspect = true;
        var v = Build().Vertices.ToArray();
        // A square sprite in a rectangle of 300 x 100 is limited by the height, so it becomes 100
        // wide and stays centred on 683.
        Assert.Equal(100f, v.Max(p => p.Position.X) - v.Min(p => p.Position.X), 3);
        Assert.Equal(683f, (v.Max(p => p.Position.X) + v.Min(p => p.Position.X)) / 2f, 3);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_children_after_their_parents()
    {
        // Made first but with the higher order, so drawing in order of creation would put red in
        // front of the list and fail the test.
        var top = NewCanvas("top", 10);
        var red = NewImage(new Vector2(50f, 50f), top);
        red.Color = Color.Red;
        var parent = NewImage(new Vector2(100f, 100f));
        parent.Color = Color.Blue;
        var child = NewImage(new Vector2(20f, 20f), parent);
        child.Color = Color.Green;

        // Distinct keeps the first appearance of each colour, which turns the vertex list into the
        // drawing order.
        var order = Build().Vertices.ToArray().Select(v => v.Color).Distinct().ToArray();

        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Red }, order);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_the_sorting_draws_and_takes_hits_by_its_own_order()
    {
        var middle = NewCanvas("middle", 5);
        var blue = NewImage(new Vector2(100f, 100f), middle);
        blue.Color = Color.Blue;
        var red = NewImage(new Vector2(100f, 100f));
        red.Color = Color.Red;
        var nested = RectTransform.Create("nested", red.Transform).GameObject.AddComponent<Canvas>();
        var green = NewImage(new Vector2(50f, 50f), nested);
        green.Color = Color.Green;

        // Without the override the nested canvas draws within its parent's order of 0, so green
        // stays below the canvas of order 5 and blue takes the hit.
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Build().Vertices.ToArray().Select(v => v.Color).Distinct());
        Assert.Same(blue, UiSystem.Raycast(new Vector2(683f, 384f)));

        // Now the nested canvas sorts by its own 10, above 5, although its parent image still lies
        // at the bottom. Drawing and hit testing must change together.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Green }, Build().Vertices.ToArray().Select(v => v.Color).Distinct());
        Assert.Same(green, UiSystem.Raycast(new Vector2(683f, 384f)));
    }

    [Fact]
    public void A_mask_clips_its_children_and_leaves_out_those_wholly_outside()
    {
        var view = NewImage(new Vector2(200f, 200f));
        view.GameObject.AddComponent<RectMask>();
        var inside = NewImage(new Vector2(50f, 50f), view);
        var across = NewImage(new Vector2(50f, 50f), view);
        across.RectTransform.AnchoredPosition = new Vector2(100f, 0f);
        var outside = NewImage(new Vector2(50f, 50f), view);
        outside.RectTransform.AnchoredPosition = new Vector2(300f, 0f);

        var list = Build();

        // The view, the inner child and the one across the edge give a quad each. The child at 300
        // spans 275 to 325 from the centre, beyond the mask's edge at 100, and adds nothing.
        Assert.Equal(3 * 6, list.VertexCount);
        // The mask's own image is drawn unclipped. Its two visible children share the second
        // command, whose clip is the view's rectangle.
        Assert.Equal(2, list.Commands.Count);
        Assert.False(list.Commands[0].Clipped);
        Assert.True(list.Commands[1].Clipped);
        Assert.Equal(new Rect(583f, 284f, 200f, 200f), list.Commands[1].Clip);
        Assert.NotNull(inside);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_invisible_graphics_are_left_out()
    {
        var panel = NewImage(new Vector2(100f, 100f));
        panel.Color = new Color(1f, 1f, 1f, 0.8f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var child = NewImage(new Vector2(20f, 20f), panel);

        var colors = Build().Vertices.ToArray().Select(v => v.Color.A).Distinct().ToArray();
        // The panel has 0.8 x 0.5 = 0.4 and the child 1 x 0.5 = 0.5, so the group's alpha is
        // passed down but the parent's colour is not. The constant hash keeps the comparer
        // consistent for values that are equal only within the tolerance.
        Assert.Equal(new[] { 0.4f, 0.5f }, colors, EqualityComparer<float>.Create((a, b) => MathF.Abs(a - b) < 1e-5f, _ => 0));

        group.Alpha = 0f;
        Assert.Equal(0, Build().VertexCount);
        Assert.NotNull(child);
    }

    [Fact]
    public void Labels_put_their_letters_on_the_list_with_outlines_behind()
    {
        var label = Box(_canvas, "label", Vector2.Zero, new Vector2(300f, 50f), image: false).GameObject.AddComponent<Label>();
        label.Text = "<color=#ff0000>Go</color> now";
        var list = Build();
        // "Go now" has five letters; neither the space nor the colour tags produce a glyph.
        Assert.Equal(5, list.GlyphCount);
        Assert.Equal(new Color(1f, 0f, 0f), list.Glyphs[0].Color);

        label.Effect = TextEffect.Outline;
        label.EffectColor = Color.Black;
        list = Build();
        // The outline adds eight copies of each letter. The 40 copies come before the letters
        // themselves, so index 40 is the first red one.
        Assert.Equal(5 * 9, list.GlyphCount);
        Assert.Equal(Color.Black, list.Glyphs[0].Color);
        Assert.Equal(new Color(1f, 0f, 0f), list.Glyphs[40].Color);
    }

    [Fact]
    public void A_warm_draw_list_is_rebuilt_without_allocating()
    {
        for (int i = 0; i < 50; i++)
        {
            var image = NewImage(new Vector2(20f, 20f));
            image.RectTransform.AnchoredPosition = new Vector2(i * 10f, 0f);
            Box(image, "text", Vector2.Zero, new Vector2(100f, 20f), image: false).GameObject.AddComponent<Label>().Text = "Row " + i;
        }

        // The builds before the measurement let buffers and cached text grow to their working
        // size, so that only the cost of a repeated build is counted.
        Build();
        Build();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                Build();
            }
        }));
    }
}
