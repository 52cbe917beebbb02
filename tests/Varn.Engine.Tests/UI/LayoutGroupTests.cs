/*
 * Builds panels with layout groups, size fitters and layout elements and compares the rectangles
 * that result. Panel makes the container and Item a child whose LayoutElement states a preferred
 * size. InParent gives a child's rectangle as x, y measured down from the parent's top, width and
 * height; Edges gives the panel's own borders, from which sizes are taken by subtraction. No test
 * here steps a frame itself: the sizes are read straight after the setup.
 */
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>Sizes and places given by horizontal, vertical and grid groups, content size fitters and layout elements.</summary>
public sealed class LayoutGroupTests : UiTest
{
    private readonly Canvas _canvas;

    public LayoutGroupTests()
    {
        _canvas = NewCanvas();
    }

    private RectTransform Panel(float width, float height) => Box(_canvas, "panel", Vector2.Zero, new Vector2(width, height), image: false);

    /// <summary>
    /// The rectangle's own size, 60 x 20 by default, shows only along an axis the group does not
    /// control; otherwise the preferred size decides.
    /// </summary>
    private static RectTransform Item(RectTransform parent, string name, float preferredWidth, float preferredHeight, Vector2? size = null)
    {
        var rect = Box(parent, name, Vector2.Zero, size ?? new Vector2(60f, 20f));
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return rect;
    }

    /// <summary>
    /// Of 400, 370 remain after the padding of 2 x 5 and two gaps of 10. The items ask for 230, and
    /// expanding shares the other 140 equally: 100 + 46.667. At a width of 200 only 170 remain, so
    /// each item shrinks by 170 / 230, the first to 73.913. Centring places a block of 250 in 390,
    /// which starts at 5 + 70 = 75. Without control the widths of 60 stay, and the block of 200
    /// ends at 395.
    /// </summary>
    public static TheoryData<float, bool, bool, TextAnchor, Vector3, Vector3, Vector2> RowCases => new()
    {
        // width, control widths, expand, alignment; expected x of the three items, their widths, and (y, height) of the first
        { 400f, true, false, TextAnchor.UpperLeft, new(5f, 115f, 175f), new(100f, 50f, 80f), new(5f, 30f) },
        { 400f, true, true, TextAnchor.UpperLeft, new(5f, 161.667f, 268.333f), new(146.667f, 96.667f, 126.667f), new(5f, 30f) },
        { 200f, true, false, TextAnchor.UpperLeft, new(5f, 88.913f, 135.870f), new(73.913f, 36.957f, 59.130f), new(5f, 30f) },
        { 400f, true, false, TextAnchor.MiddleCenter, new(75f, 185f, 245f), new(100f, 50f, 80f), new(35f, 30f) },
        { 400f, false, false, TextAnchor.UpperRight, new(195f, 265f, 335f), new(60f, 60f, 60f), new(5f, 30f) },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_row_shares_its_width_by_what_its_items_ask_for(float width, bool control, bool expand, TextAnchor alignment, Vector3 xs, Vector3 widths, Vector2 first)
    {
        var panel = Panel(width, 100f);
        var row = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = RectOffset.All(5f);
        row.Spacing = 10f;
        row.ChildControlWidth = control;
        row.ChildForceExpandWidth = expand;
        // Without this the row would be free to stretch its items, and the expected height of 30
        // would not hold.
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = alignment;
        var items = new[] { Item(panel, "a", 100f, 30f), Item(panel, "b", 50f, 30f), Item(panel, "c", 80f, 30f) };

        var placed = items.Select(InParent).ToArray();

        Assert.Equal(new[] { xs.X, xs.Y, xs.Z }, placed.Select(p => p.X), Close);
        Assert.Equal(new[] { widths.X, widths.Y, widths.Z }, placed.Select(p => p.Z), Close);
        Assert.Equal(first.X, placed[0].Y, 2);
        Assert.Equal(first.Y, placed[0].W, 2);
    }

    [Fact]
    public void A_column_stacks_its_items_from_the_top_and_stretches_them_across()
    {
        var panel = Panel(200f, 300f);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(0f, 0f, 10f, 10f);
        column.Spacing = 5f;
        column.ChildForceExpandHeight = false;
        var a = Item(panel, "a", 50f, 30f);
        var b = Item(panel, "b", 50f, 40f);
        var ignored = Item(panel, "ignored", 50f, 40f);
        // An ignored item takes no slot and no spacing and keeps the position it is given.
        ignored.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ignored.AnchoredPosition = new Vector2(70f, -70f);

        Assert.Equal(new Vector4(0f, 10f, 200f, 30f), InParent(a));
        // The first item starts at the top padding of 10 and is 30 high; a gap of 5 puts the
        // second at 45. Both become 200 wide although they ask for 50, because stretching across
        // is left at its default.
        Assert.Equal(new Vector4(0f, 45f, 200f, 40f), InParent(b));
        Assert.Equal(new Vector2(70f, -70f), ignored.AnchoredPosition);
    }

    /// <summary>
    /// The numbers are x, y pairs of five cells. A cell of 100 x 50 and a gap of 10 make steps of
    /// 110 and 60. Two columns need three rows, a block of 210 x 170 that stays at the panel's
    /// upper left even if counting starts at its lower right, at (110, 120). Flexible grids use the
    /// panel's 300: five rows take 290 and fit in one column, while three columns would take 320,
    /// so there are two.
    /// </summary>
    public static TheoryData<GridLayoutGroup.Corner, GridLayoutGroup.Axis, GridLayoutGroup.ConstraintKind, float[]> GridCases => new()
    {
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.FixedColumnCount, new[] { 0f, 0f, 110f, 0f, 0f, 60f, 110f, 60f, 0f, 120f } },
        { GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.FixedColumnCount, new[] { 110f, 120f, 0f, 120f, 110f, 60f, 0f, 60f, 110f, 0f } },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.ConstraintKind.Flexible, new[] { 0f, 0f, 0f, 60f, 0f, 120f, 0f, 180f, 0f, 240f } },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintKind.Flexible, new[] { 0f, 0f, 110f, 0f, 0f, 60f, 110f, 60f, 0f, 120f } },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_its_cells_from_the_start_corner_along_the_start_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, GridLayoutGroup.ConstraintKind constraint, float[] expected)
    {
        var panel = Panel(300f, 300f);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        // Set in the flexible cases as well, where it must have no effect: the vertical one still
        // puts five cells into one column.
        grid.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => Box(panel, "cell" + i, Vector2.Zero, new Vector2(10f, 10f))).ToArray();

        var placed = cells.Select(InParent).ToArray();

        Assert.Equal(expected, placed.SelectMany(p => new[] { p.X, p.Y }), Close);
        // The boxes are made 10 x 10, so this shows that the cell size replaces their own.
        Assert.All(placed, p => Assert.Equal(new Vector2(100f, 50f), new Vector2(p.Z, p.W)));
    }

    [Fact]
    public void A_fitter_sizes_a_group_to_what_its_items_ask_for()
    {
        var panel = Panel(10f, 10f);
        var row = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(5f, 5f, 10f, 10f);
        row.Spacing = 10f;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var fitter = panel.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Item(panel, "a", 100f, 30f);
        Item(panel, "b", 50f, 45f);

        var e = Edges(panel);

        // The width is 100 + 50, a gap of 10 and 5 on either side. The height is that of the
        // taller item, 45, plus 2 x 10. The panel starts at 10 x 10, so neither can be left over
        // from its setup.
        Assert.Equal(170f, e.Z - e.X, 3);
        Assert.Equal(65f, e.W - e.Y, 3);
    }

    [Fact]
    public void Wrapped_text_reports_its_height_at_the_width_the_group_gives_it()
    {
        var panel = Panel(200f, 10f);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = RectOffset.All(4f);
        column.ChildForceExpandHeight = false;
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = RectTransform.Create("text", panel.Transform).GameObject.AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = "word word word word";

        var oneLine = Edges(panel);
        // The first size has already been read, so the new text must make the layout be worked out
        // again. Six words no longer fit on one line.
        label.Text = "word word word word word word";
        var twoLines = Edges(panel);

        // A line is 20 high at this font size and the padding adds 8, which gives 28 for one line
        // and 48 for two. The text gets the panel's 200 less the padding, 192.
        Assert.Equal(28f, oneLine.W - oneLine.Y, 3);
        Assert.Equal(48f, twoLines.W - twoLines.Y, 3);
        Assert.Equal(192f, InParent(label.RectTransform).Z, 3);
    }

    /// <summary>
    /// The tolerance is needed because the expected thirds and ratios are rounded to three
    /// decimals. The constant hash gives values that count as equal the same hash.
    /// </summary>
    private static readonly IEqualityComparer<float> Close = EqualityComparer<float>.Create((a, b) => MathF.Abs(a - b) < 0.01f, _ => 0);
}
