/*
 * Lays out labels and compares glyphs, lines and sizes with values worked out from the headless
 * font. NewLabel puts a label in a box of a given size on the shared canvas; the tests then either
 * ask for a layout in an explicit rectangle or read properties such as LineCount that depend on
 * the box. Width adds up letter advances without using the label, so it serves as an independent
 * expectation. At the default size of 20 a line is 20 units high, on which the height figures
 * rest.
 */
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>Rich text, measuring, wrapping, truncation, alignment and best fit of labels, with the headless font widths.</summary>
public sealed class TextTests : UiTest
{
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit makes a new instance for every test case, so labels from one case are not on another's
    /// canvas.
    /// </summary>
    public TextTests()
    {
        _canvas = NewCanvas();
    }

    private Label NewLabel(string text, float width, float height, float size = 20f)
    {
        var rect = Box(_canvas, "label", Vector2.Zero, new Vector2(width, height), image: false);
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    private static float Width(string text, float size = 20f, bool bold = false) =>
        text.Sum(c => HeadlessFontMetrics.Instance.Advance(c, bold, size));

    /// <summary>
    /// Tag names match in either case, closing an inner colour brings back the outer one ("rgr"),
    /// an unknown tag such as &lt;foo&gt; stays visible as text, and a closing tag without an
    /// opening one is dropped.
    /// </summary>
    public static TheoryData<string, string, string> RichCases => new()
    {
        // marked-up text; the visible text; each visible letter's style: . plain, b bold, i italic, r red, g half-transparent green, s size 30
        { "<color=red>Hi</color> there", "Hi there", "rr......" },
        { "a<b>bc</b>d", "abcd", ".bb." },
        { "<B><I>x</I></B>y", "xy", "b." },
        { "<color=#00FF0080>go</color>", "go", "gg" },
        { "<size=30>big</size>!", "big!", "sss." },
        { "<color=red>a<color=#00ff0080>b</color>c</color>", "abc", "rgr" },
        { "1 < 2 <foo> ok", "1 < 2 <foo> ok", ".............." },
        { "stray</b> close", "stray close", "..........." },
        { "<i>italic</i>", "italic", "iiiiii" },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_tags_style_the_letters_between_them_and_are_not_shown(string markup, string visible, string styles)
    {
        var label = NewLabel(markup, 1000f, 100f);
        Assert.Equal(visible, label.PlainText);

        var glyphs = label.EnsureLayout(new Rect(0f, 0f, 1000f, 100f)).Glyphs;
        Assert.Equal(styles.Length, glyphs.Count);
        for (int i = 0; i < styles.Length; i++)
        {
            var g = glyphs[i];
            // Yields the expected letter when the glyph has that style and "?" otherwise. A letter
            // checks just its own trait, so the bold and italic "x" is tested for bold alone,
            // while "." demands that no style is set.
            string style = styles[i] switch
            {
                'b' => g.Bold ? "b" : "?",
                'i' => g.Italic ? "i" : "?",
                'r' => g.HasColor && g.Color == new Color(1f, 0f, 0f) ? "r" : "?",
                'g' => g.HasColor && g.Color.G == 1f && MathF.Abs(g.Color.A - (128f / 255f)) < 1e-4f ? "g" : "?",
                's' => g.Size == 30f ? "s" : "?",
                _ => !g.Bold && !g.Italic && !g.HasColor && g.Size == 20f ? "." : "?",
            };
            Assert.True(style == styles[i].ToString(), "letter " + i + " of '" + visible + "' has the wrong style");
        }
    }

    [Fact]
    public void A_label_asks_for_the_width_of_its_longest_line_and_bold_is_wider()
    {
        var label = NewLabel("short\nthe longer line", 50f, 50f);
        Assert.Equal(Width("the longer line"), label.PreferredWidth, 3);
        // Two lines of 20 units; at a width of 1000 neither of them wraps.
        Assert.Equal(40f, label.PreferredHeightAt(1000f), 3);

        label.FontStyle = FontStyle.Bold;
        Assert.Equal(Width("the longer line", bold: true), label.PreferredWidth, 3);
        Assert.True(Width("the longer line", bold: true) > Width("the longer line"));
    }

    /// <summary>
    /// A word wider than the box is cut where it is full, here after six letters, and an empty line
    /// between two breaks counts as a line with no visible letters.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("abcdefghijklmnop", 60f, new[] { "abcdef", "ghijkl", "mnop" })]
    [InlineData("first\n\nthird", 1000f, new[] { "first", "", "third" })]
    public void Text_wraps_at_spaces_breaks_long_words_and_keeps_line_breaks(string text, float width, string[] lines)
    {
        var label = NewLabel(text, width, 500f);
        var layout = label.EnsureLayout(new Rect(0f, 0f, width, 500f));
        // A line is a Start and Count into the shared glyph list. The trim removes a space that
        // may stay at the end of a wrapped line.
        var shown = layout.Lines.Select(l => new string(layout.Glyphs.Skip(l.Start).Take(l.Count).Select(g => (char)g.Codepoint).ToArray()).TrimEnd()).ToArray();
        Assert.Equal(lines, shown);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f));
    }

    [Fact]
    public void Lines_that_do_not_fit_the_height_are_cut_unless_the_label_overflows()
    {
        var label = NewLabel("one two three four five six", 80f, 45f);
        // A height of 45 holds two lines of 20; a third would need 60.
        Assert.Equal(2, label.LineCount);
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, label.LineCount);
        // Without a width limit nothing wraps, so the text returns to a single line.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, label.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_each_line_and_the_block_in_the_rectangle(TextAnchor alignment, float x, float y)
    {
        var label = NewLabel("ab\nabcd", 200f, 100f);
        label.Alignment = alignment;
        var layout = label.EnsureLayout(new Rect(0f, 0f, 200f, 100f));
        float first = layout.Glyphs[0].X;
        float second = layout.Glyphs[layout.Lines[1].Start].X;
        // The free width is shared out by the alignment: none of it lies left of the line at 0,
        // half at 0.5, the whole at 1. It is taken per line, so the two lines start at different
        // places when centred.
        Assert.Equal((200f - Width("ab")) * x, first, 3);
        Assert.Equal((200f - Width("abcd")) * x, second, 3);
        // Y grows downwards from the top of the rectangle, so the lower alignment starts the 40
        // unit block at 60.
        Assert.Equal((100f - 40f) * y, layout.Glyphs[0].Y, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_at_which_the_text_fits()
    {
        var label = NewLabel("Claim your daily reward now", 160f, 60f, size: 40f);
        label.BestFit = true;
        label.MinSize = 8f;
        label.MaxSize = 40f;

        float size = label.FontSizeUsed;

        // Staying under the maximum of 40 proves that the text had to shrink, and keeps the size
        // tried one step up within the allowed range.
        Assert.InRange(size, 8f, 39f);
        var fits = Measure(label.Text, size, 160f);
        var bigger = Measure(label.Text, size + 1f, 160f);
        Assert.True(fits <= 60f);
        Assert.True(bigger > 60f);
    }

    [Fact]
    public void Vietnamese_text_keeps_every_letter()
    {
        const string text = "Phần thưởng hằng ngày: Đã nhận!";
        var label = NewLabel(text, 1000f, 100f);
        var layout = label.EnsureLayout(new Rect(0f, 0f, 1000f, 100f));
        // The text has to come back as one glyph per char, in order, so a dropped, merged or
        // replaced letter fails the comparison.
        Assert.Equal(text, new string(layout.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.True(label.PreferredWidth > 0f);
    }

    [Fact]
    public void A_cached_layout_is_redone_when_the_text_or_its_box_changes()
    {
        var label = NewLabel("one two three", 1000f, 100f);
        Assert.Equal(1, label.LineCount);
        label.RectTransform.SizeDelta = new Vector2(70f, 100f);
        // The new box reaches the label through a canvas update, whereas the new text below is
        // picked up without one.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(2, label.LineCount);
        label.Text = "one";
        Assert.Equal(1, label.LineCount);
    }

    /// <summary>
    /// Measures with a second label that has no best fit, so the given size is really used and the
    /// result does not depend on the label under test.
    /// </summary>
    private float Measure(string text, float size, float width)
    {
        var probe = NewLabel(text, width, 1000f, size);
        return probe.PreferredHeightAt(width);
    }
}
