/*
 * Turns a marked-up string into a list of TextSpan runs that each carry one style. Parse walks the
 * text once from left to right; at each tag that Kind recognises, Flush emits the text gathered so
 * far in the style in force, and only then does the style change. Colour values go through Unquote
 * and TryColor, which reads hex digits or looks in the Names table. Strip runs the same parse and
 * joins the runs into plain text. Nothing is remembered between calls: the caller owns the list,
 * and Parse empties it first.
 */
namespace Varn.Engine.UI;

/// <summary>A stretch of visible text (tags removed) with one style.</summary>
internal struct TextSpan
{
    /// <summary>
    /// Index into the original marked-up string, tags included, so that string must be kept
    /// alongside the spans.
    /// </summary>
    public int Start;
    public int Length;
    public bool Bold;
    public bool Italic;

    /// <summary>The size from a size tag, or 0 for the label's own size.</summary>
    public float Size;

    /// <summary>
    /// Check this before reading Color: when it is false, Flush stores white there, but the single
    /// span made for plain text leaves the default value.
    /// </summary>
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// Splits marked-up text into styled spans. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=name&gt; or &lt;color=#RRGGBB&gt;
/// (also #RGB, #RRGGBBAA), &lt;size=N&gt;, each closed by its &lt;/tag&gt;; names are not case sensitive. Anything
/// else in angle brackets is shown as written; a closing tag with nothing open is dropped.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Nesting limit for colours and, separately, for sizes. It also sizes the stack buffers in
    /// Parse, so a push has to be checked against it.
    /// </summary>
    private const int MaxDepth = 16;

    public static void Parse(string text, bool rich, List<TextSpan> spans)
    {
        spans.Clear();
        // Without a '<' there can be no tag, so the whole text becomes one unstyled span; empty
        // text leaves the list empty.
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0)
            {
                spans.Add(new TextSpan { Start = 0, Length = text.Length });
            }

            return;
        }

        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0;
        int sizeDepth = 0;
        // A count is enough here, as there is no value to restore: after two opening b tags and
        // one closing one it is 1, and the text stays bold.
        int bold = 0;
        int italic = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            int close = text.IndexOf('>', i + 1);
            // With no '>' further on, no later tag can be complete either; the rest, this '<'
            // included, is emitted as text after the loop.
            if (close < 0)
            {
                break;
            }

            var tag = text.AsSpan(i + 1, close - i - 1);
            bool closing = tag.Length > 0 && tag[0] == '/';
            if (closing)
            {
                tag = tag[1..];
            }

            int kind = Kind(tag, closing, out var color, out float size);
            if (kind == 0)
            {
                // Steps over the '<' alone and not to the '>', because a real tag may begin in
                // between: with a doubled '<' before "b>", the first is kept as text and the
                // second opens bold.
                i++;
                continue;
            }

            // Has to come before the switch, since the text ahead of the tag still has the old
            // style. For 'a', an opening b tag and 'c', this emits 'a' (start 0, length 1) as
            // plain, and the next run starts at index 4 as bold.
            Flush(text, runStart, i, spans, bold, italic, colorDepth > 0 ? colors[colorDepth - 1] : (Color?)null, sizeDepth > 0 ? sizes[sizeDepth - 1] : 0f);
            switch (kind)
            {
                case 1:
                    bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                    break;
                case 2:
                    italic = closing ? Math.Max(0, italic - 1) : italic + 1;
                    break;
                case 3:
                    // Closing returns to the enclosing colour, and at depth 0 it changes nothing.
                    // Each kind of tag has its own depth, so different kinds may overlap without
                    // being properly nested.
                    if (closing)
                    {
                        colorDepth = Math.Max(0, colorDepth - 1);
                    }
                    else if (colorDepth < MaxDepth)
                    {
                        colors[colorDepth++] = color;
                    }

                    break;
                case 4:
                    if (closing)
                    {
                        sizeDepth = Math.Max(0, sizeDepth - 1);
                    }
                    else if (sizeDepth < MaxDepth)
                    {
                        sizes[sizeDepth++] = size;
                    }

                    break;
            }

            i = close + 1;
            runStart = i;
        }

        Flush(text, runStart, text.Length, spans, bold, italic, colorDepth > 0 ? colors[colorDepth - 1] : (Color?)null, sizeDepth > 0 ? sizes[sizeDepth - 1] : 0f);
    }

    /// <summary>The text without its tags (allocates; for measuring and tests).</summary>
    public static string Strip(string text)
    {
        var spans = new List<TextSpan>();
        Parse(text, true, spans);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in spans)
        {
            sb.Append(text, s.Start, s.Length);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Adjacent tags leave an empty run, which is skipped here, so a span is at least one character
    /// long.
    /// </summary>
    private static void Flush(string text, int start, int end, List<TextSpan> spans, int bold, int italic, Color? color, float size)
    {
        if (end <= start)
        {
            return;
        }

        spans.Add(new TextSpan
        {
            Start = start,
            Length = end - start,
            Bold = bold > 0,
            Italic = italic > 0,
            HasColor = color.HasValue,
            Color = color ?? Color.White,
            Size = size,
        });
    }

    /// <summary>0 for no known tag, 1 bold, 2 italic, 3 colour, 4 size.</summary>
    private static int Kind(ReadOnlySpan<char> tag, bool closing, out Color color, out float size)
    {
        color = default;
        size = 0f;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            return 1;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            return 2;
        }

        // From here on a closing tag must be the bare name; one that carries a value gives 0 and
        // is shown as text.
        if (closing)
        {
            return tag.Equals("color", StringComparison.OrdinalIgnoreCase) ? 3 : tag.Equals("size", StringComparison.OrdinalIgnoreCase) ? 4 : 0;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // An unreadable colour makes the whole tag unknown, so it stays visible as written.
            return TryColor(Unquote(tag[6..]), out color) ? 3 : 0;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // Zero, negative and NaN sizes are refused; 0 has to stay free because it marks a span
            // without a size. The invariant culture reads 12.5 the same way under any locale.
            return float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f ? 4 : 0;
        }

        return 0;
    }

    /// <summary>
    /// Trims outer spaces, then takes off one pair of quotes if both ends match; a lone or
    /// mismatched quote is kept.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0])
        {
            s = s[1..^1];
        }

        return s;
    }

    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }

            // The number of digits, not the value, picks the layout, so leading zeros matter: 00F
            // is blue in the three-digit form, while 0F has no layout and fails.
            switch (hex.Length)
            {
                case 3:
                    // Dividing a single digit by 15 maps F to 1: F80 gives 1, 8/15 and 0, the same
                    // as FF8800 in the six-digit form.
                    color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                    return true;
                case 4:
                    color = new Color(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                    return true;
                case 6:
                    color = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                case 8:
                    color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                default:
                    return false;
            }
        }

        foreach (var (name, rgb) in Names)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Packed as 0xRRGGBB and unpacked like six hex digits: orange, 0xFFA500, gives 1, 165/255 and
    /// 0.
    /// </summary>
    private static readonly (string Name, uint Rgb)[] Names =
    {
        ("aqua", 0x00FFFF), ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A), ("cyan", 0x00FFFF),
        ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000), ("grey", 0x808080), ("gray", 0x808080),
        ("lightblue", 0xADD8E6), ("lime", 0x00FF00), ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    };
}
