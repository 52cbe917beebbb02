/*
 * Turns a string into coloured glyphs on a draw list and reports the sizes a layout group asks
 * for. Setting a property or field only stores a value; the work happens when a size is read or
 * Populate runs. Each of those paths builds a LayoutKey from its inputs, compares it with the key
 * of its last result, and on a difference parses the text into spans and runs a TextLayout over
 * them. Measuring and best fit share one scratch layout, while the drawn glyphs live in another,
 * so asking for a size leaves them untouched.
 */
namespace Varn.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

public enum TextEffect
{
    None,

    /// <summary>A copy in the effect colour behind the text, moved by the effect distance.</summary>
    Shadow,

    /// <summary>Copies in the effect colour all around the text.</summary>
    Outline,
}

/// <summary>
/// Text in a rectangle, in the interface font (regular or bold), with alignment, wrapping, truncation, best fit
/// and rich text (see <see cref="RichTextParser"/>). Its preferred width is that of its longest line; its preferred
/// height that of its lines wrapped at its width. Layouts are cached until something they depend on changes.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    /// <summary>
    /// Unit vectors; 0.7071 is about 1/√2, so diagonal copies lie as far out as straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    [SerializeField]
    private string _text = string.Empty;

    /// <summary>
    /// Spans hold start and length within _text, so they are only valid for the string they were
    /// parsed from.
    /// </summary>
    private readonly List<TextSpan> _spans = new();
    private readonly TextLayout _layout = new();
    /// <summary>
    /// Scratch space overwritten by width, height and best-fit runs; read its results straight
    /// after Run.
    /// </summary>
    private readonly TextLayout _measure = new();
    private string? _parsedText;
    private bool _parsedRich;
    private bool _parsed;
    private LayoutKey _layoutKey;
    private bool _hasLayout;
    /// <summary>
    /// Width and height have separate keys, so a layout group asking for one axis and then the
    /// other does not push out the first result.
    /// </summary>
    private LayoutKey _widthKey;
    private float _preferredWidth;
    private bool _hasWidth;
    private LayoutKey _heightKey;
    private float _preferredHeight;
    private bool _hasHeight;

    public float FontSize = 24f;

    public FontStyle FontStyle;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Picks the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit;

    public float MinSize = 10f;

    public float MaxSize = 40f;

    public bool RichText = true;

    /// <summary>Line height as a multiple of the size.</summary>
    public float LineSpacing = 1f;

    public TextEffect Effect;

    public Color EffectColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>In canvas units: x to the right, y up (a shadow below right is positive x, negative y).</summary>
    public Vector2 EffectDistance = new(1.5f, -1.5f);

    public string Text
    {
        get => _text;
        // No cache is cleared here: the text is part of every key, so the next read notices the
        // change.
        set => _text = value ?? string.Empty;
    }

    public bool IsBold => FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    public bool IsItalic => FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>Width of the longest line, unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            // Infinite width means no wrapping, and infinity equals itself in the key comparison,
            // so repeated reads hit the cache. Best fit is ignored: the width is measured at
            // FontSize.
            var key = Key(float.PositiveInfinity, 0f, measure: true);
            if (!_hasWidth || !key.Equals(_widthKey))
            {
                Parse();
                _measure.Run(_text, _spans, FontSize, IsBold, IsItalic, LineSpacing, float.PositiveInfinity, FontMetrics.Current, FontSize);
                _preferredWidth = _measure.Width;
                _widthKey = key;
                _hasWidth = true;
            }

            return _preferredWidth;
        }
    }

    /// <summary>Height of the lines wrapped at the rectangle's present width.</summary>
    public float PreferredHeight => PreferredHeightAt(RectTransform.Rect.Width);

    /// <summary>The size used by the last layout (the best-fit size when best fit is on).</summary>
    public float FontSizeUsed
    {
        get
        {
            // Picks the same rectangle Populate uses once a pass has run, so reading this reuses
            // the drawn layout; if the key is stale, the read performs a full layout.
            EnsureLayout(RectTransform.PassFrame >= 0 ? RectTransform.PassRect : RectTransform.Rect);
            return _layout.Size;
        }
    }

    /// <summary>Lines shown by the last layout.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout(RectTransform.PassFrame >= 0 ? RectTransform.PassRect : RectTransform.Rect);
            return _layout.Lines.Count;
        }
    }

    public float PreferredHeightAt(float width)
    {
        // Without wrapping the width becomes infinity, so one cached height serves every width
        // asked for.
        float wrapWidth = HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, width) : float.PositiveInfinity;
        var key = Key(wrapWidth, 0f, measure: true);
        if (!_hasHeight || !key.Equals(_heightKey))
        {
            Parse();
            _measure.Run(_text, _spans, FontSize, IsBold, IsItalic, LineSpacing, wrapWidth, FontMetrics.Current, FontSize);
            _preferredHeight = _measure.Height;
            _heightKey = key;
            _hasHeight = true;
        }

        return _preferredHeight;
    }

    public void GetLayoutInput(int axis, float width, out float min, out float preferred, out float flexible)
    {
        min = 0f;
        flexible = -1f;
        // The height depends on the width given, because wrapping decides the number of lines.
        preferred = axis == 0 ? PreferredWidth : PreferredHeightAt(width);
    }

    /// <summary>The visible text without tags, for logs and tests.</summary>
    public string PlainText
    {
        get
        {
            // Built from spans rather than the layout, so wrapping and truncation do not alter it.
            Parse();
            var sb = new System.Text.StringBuilder(_text.Length);
            foreach (var s in _spans)
            {
                sb.Append(_text, s.Start, s.Length);
            }

            return sb.ToString();
        }
    }

    /// <summary>
    /// Returns the one shared layout, which the next run overwrites, so callers should not keep it.
    /// The key holds the area's size but not its position; Emit adds the position, so moving a
    /// label costs no new layout.
    /// </summary>
    internal TextLayout EnsureLayout(Rect area)
    {
        var key = Key(area.Width, area.Height, measure: false);
        if (_hasLayout && key.Equals(_layoutKey))
        {
            return _layout;
        }

        // Must come before BestFitSize and Run, which both read the spans.
        Parse();
        var metrics = FontMetrics.Current;
        float wrapWidth = HorizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, area.Width) : float.PositiveInfinity;
        float size = FontSize;
        if (BestFit)
        {
            size = BestFitSize(area, wrapWidth, metrics);
        }

        _layout.Run(_text, _spans, size, IsBold, IsItalic, LineSpacing, wrapWidth, metrics, FontSize);
        // Relies on TextAnchor being numbered row by row, three to a row. Value 5 gives 5 % 3 = 2,
        // so alignX is 1, and 5 / 3 = 1 in whole numbers, so alignY is 0.5.
        float alignX = ((int)Alignment % 3) * 0.5f;
        float alignY = ((int)Alignment / 3) * 0.5f;
        _layout.Place(area.Width, area.Height, alignX, alignY, VerticalOverflow == VerticalWrapMode.Truncate);
        _layoutKey = key;
        _hasLayout = true;
        return _layout;
    }

    internal override void Populate(UiDrawList list, RectTransform rect, Color color)
    {
        if (_text.Length == 0 || FontSize <= 0f)
        {
            return;
        }

        var area = rect.PassRect;
        var layout = EnsureLayout(area);
        var m = rect.WorldMatrix;
        // The matrix images of (1, 0) and (0, -1) without translation, so glyphs follow the
        // rectangle's rotation and scale. Down is negated because local y points up.
        var right = new Vector2(m.M11, m.M12);
        var down = new Vector2(-m.M21, -m.M22);
        var tint = TransitionTint;
        if (Effect != TextEffect.None && EffectColor.A > 0f)
        {
            // The effect fades with the text: 0.6 at a text alpha of 0.5 gives 0.3.
            var effectColor = EffectColor with { A = EffectColor.A * color.A };
            if (Effect == TextEffect.Shadow)
            {
                Emit(list, layout, area, m, right, down, EffectDistance, effectColor, tint, color.A, forceColor: true);
            }
            else
            {
                // An outline has one thickness, the larger component: (1.5, -1.5) gives 1.5 in all
                // eight directions.
                float d = MathF.Max(MathF.Abs(EffectDistance.X), MathF.Abs(EffectDistance.Y));
                foreach (var dir in OutlineDirections)
                {
                    Emit(list, layout, area, m, right, down, dir * d, effectColor, tint, color.A, forceColor: true);
                }
            }
        }

        // Added last, so the text covers its effect copies.
        Emit(list, layout, area, m, right, down, Vector2.Zero, color, tint, color.A, forceColor: false);
    }

    private static void Emit(UiDrawList list, TextLayout layout, Rect area, Matrix3x2 m, Vector2 right, Vector2 down, Vector2 offset, Color color, Color tint, float alpha, bool forceColor)
    {
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint is ' ' or '\t' or 0xA0)
            {
                continue;
            }

            // Glyph y counts down from the top of the area: with YMax 50, g.Y 20 and offset -1.5,
            // local y is 28.5. The offset is applied before the transform, so it scales with the
            // canvas.
            var local = new Vector2(area.XMin + g.X + offset.X, area.YMax - g.Y + offset.Y);
            Color c;
            // A glyph with its own rich text colour bypasses the label's colour, so tint and alpha
            // are multiplied in here. Effect copies force one colour instead.
            if (!forceColor && g.HasColor)
            {
                c = new Color(g.Color.R * tint.R, g.Color.G * tint.G, g.Color.B * tint.B, g.Color.A * alpha);
            }
            else
            {
                c = color;
            }

            list.AddGlyph(new UiGlyph
            {
                Codepoint = g.Codepoint,
                Origin = Vector2.Transform(local, m),
                Right = right,
                Down = down,
                Size = g.Size,
                Color = c,
                Bold = g.Bold,
                Italic = g.Italic,
            });
        }
    }

    private float BestFitSize(Rect area, float wrapWidth, IFontMetrics metrics)
    {
        // Only whole sizes of at least 1 are tried, and swapped limits are accepted: 10.5 to 20.5
        // searches 11 to 20.
        int lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(MinSize, MaxSize)));
        int hi = (int)MathF.Floor(MathF.Max(MinSize, MaxSize));
        while (lo < hi)
        {
            // Binary search, assuming that smaller sizes fit whenever a larger one does. From 10
            // to 40 it tries 25, then 33 if that fits. Rounding up matters: with 10 and 11 left,
            // rounding down would pick 10 again and never end.
            int mid = (lo + hi + 1) / 2;
            _measure.Run(_text, _spans, mid, IsBold, IsItalic, LineSpacing, wrapWidth, metrics, FontSize);
            bool fits = _measure.Height <= area.Height + 0.01f && (HorizontalOverflow == HorizontalWrapMode.Wrap || _measure.Width <= area.Width + 0.01f);
            if (fits && HorizontalOverflow == HorizontalWrapMode.Wrap)
            {
                // a single word wider than the area only fits when it is not broken inside
                fits = _measure.Width <= area.Width + 0.01f || _measure.Lines.Count <= 1;
            }

            if (fits)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        // When no tried size fits, this is still the lower limit.
        return lo;
    }

    private void Parse()
    {
        // Strings are immutable, so the same reference means the same content, without comparing
        // characters.
        if (_parsed && ReferenceEquals(_parsedText, _text) && _parsedRich == RichText)
        {
            return;
        }

        RichTextParser.Parse(_text, RichText, _spans);
        _parsedText = _text;
        _parsedRich = RichText;
        _parsed = true;
    }

    /// <summary>
    /// For measuring, alignment, vertical overflow and best fit are replaced by constants, so
    /// changing them does not discard preferred sizes.
    /// </summary>
    private LayoutKey Key(float width, float height, bool measure) => new(
        _text,
        RichText,
        FontSize,
        FontStyle,
        LineSpacing,
        measure ? TextAnchor.UpperLeft : Alignment,
        HorizontalOverflow,
        measure ? VerticalWrapMode.Overflow : VerticalOverflow,
        !measure && BestFit,
        MinSize,
        MaxSize,
        width,
        height,
        FontMetrics.Generation);

    /// <summary>
    /// Compared by value. Any new setting that affects Run or Place must be added here, or stale
    /// layouts will be reused. Label and effect colours are absent because Populate applies them on
    /// each draw.
    /// </summary>
    private readonly record struct LayoutKey(
        string Text,
        bool Rich,
        float Size,
        FontStyle Style,
        float Spacing,
        TextAnchor Alignment,
        HorizontalWrapMode Wrap,
        VerticalWrapMode Vertical,
        bool BestFit,
        float Min,
        float Max,
        float Width,
        float Height,
        int Generation);
}
