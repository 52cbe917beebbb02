/*
 * Turns styled text into positioned letters in two steps that must run in order. Run decodes the
 * spans, advances a pen along the current line and calls EndLine at each newline, wrap or end of
 * text; EndLine measures the line and sets its letters' heights. Place then drops lines that do
 * not fit and shifts the remaining letters into the area. Both work on the shared Glyphs and Lines
 * lists, where a line is a range of glyph indexes, so a new Run discards the previous result.
 */
using System.Text;

namespace Varn.Engine.UI;

/// <summary>One placed letter: position of its line box's top left from the top left of the text area (y down).</summary>
internal struct LaidGlyph
{
    public int Codepoint;
    public float X;
    public float Y;
    public float Advance;
    public float Size;
    public bool Bold;
    public bool Italic;
    public bool HasColor;
    public Color Color;
}

internal struct TextLine
{
    public int Start;
    public int Count;
    public float Width;
    public float Height;
    /// <summary>
    /// Measured from the top of the unaligned block; Place moves the glyphs but leaves this as it
    /// was.
    /// </summary>
    public float Top;
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are not shown (the first line always is).</summary>
    Truncate,
    Overflow,
}

/// <summary>Breaks styled spans into lines and places every letter. Lists are reused, so layouts allocate nothing once warm.</summary>
internal sealed class TextLayout
{
    public readonly List<LaidGlyph> Glyphs = new();
    public readonly List<TextLine> Lines = new();

    /// <summary>Widest line, without trailing spaces.</summary>
    public float Width;

    /// <summary>All lines, before any truncation.</summary>
    public float Height;

    public float Size;

    public void Run(string text, List<TextSpan> spans, float size, bool bold, bool italic, float lineSpacing, float maxWidth, IFontMetrics metrics, float baseSizeForTags)
    {
        Glyphs.Clear();
        Lines.Clear();
        Width = 0f;
        Height = 0f;
        Size = size;
        // Scales sizes given in spans along with the text: with size 20 and base 40, a span size
        // of 30 becomes 15.
        float tagScale = baseSizeForTags > 0f ? size / baseSizeForTags : 1f;
        bool wrap = !float.IsInfinity(maxWidth);
        float pen = 0f;
        float top = 0f;
        int lineStart = 0;
        // Index of the first glyph after the latest space on this line, with breakPen the pen
        // position there; -1 while the line has no space.
        int breakAt = -1;
        float breakPen = 0f;
        float currentSize = size;
        foreach (var span in spans)
        {
            float glyphSize = span.Size > 0f ? span.Size * tagScale : size;
            bool isBold = bold || span.Bold;
            bool isItalic = italic || span.Italic;
            currentSize = glyphSize;
            var chars = text.AsSpan(span.Start, span.Length);
            while (!chars.IsEmpty)
            {
                // Malformed UTF-16, such as a lone surrogate, becomes the replacement character;
                // the decoder still reports the characters consumed, so the loop moves on.
                if (Rune.DecodeFromUtf16(chars, out var rune, out int used) != System.Buffers.OperationStatus.Done)
                {
                    rune = Rune.ReplacementChar;
                }

                chars = chars[used..];
                int cp = rune.Value;
                // Dropped so that a "\r\n" pair ends one line, not two.
                if (cp == '\r')
                {
                    continue;
                }

                if (cp == '\n')
                {
                    EndLine(lineStart, Glyphs.Count, ref top, glyphSize, lineSpacing, metrics);
                    lineStart = Glyphs.Count;
                    breakAt = -1;
                    pen = 0f;
                    continue;
                }

                float advance = metrics.Advance(cp, isBold, glyphSize);
                bool space = cp is ' ' or '\t';
                // Spaces never wrap but hang past the edge. A line must already hold a glyph, so a
                // letter wider than the area still gets placed, alone on its line.
                if (wrap && !space && pen + advance > maxWidth + 0.01f && Glyphs.Count > lineStart)
                {
                    if (breakAt > lineStart)
                    {
                        EndLine(lineStart, breakAt, ref top, glyphSize, lineSpacing, metrics);
                        // The unfinished word moves to the new line. With letters 10 wide and a
                        // width of 50, "ab cdef" overflows at "e": "ab " ends, breakPen is 30, "c"
                        // and "d" move from 30 and 40 to 0 and 10, and the pen drops from 50 to
                        // 20.
                        for (int g = breakAt; g < Glyphs.Count; g++)
                        {
                            var moved = Glyphs[g];
                            moved.X -= breakPen;
                            Glyphs[g] = moved;
                        }

                        pen -= breakPen;
                        lineStart = breakAt;
                    }
                    else
                    {
                        // No space to break at, so the word is split right before the letter that
                        // overflows.
                        EndLine(lineStart, Glyphs.Count, ref top, glyphSize, lineSpacing, metrics);
                        lineStart = Glyphs.Count;
                        pen = 0f;
                    }

                    breakAt = -1;
                }

                Glyphs.Add(new LaidGlyph
                {
                    Codepoint = cp,
                    X = pen,
                    Advance = advance,
                    Size = glyphSize,
                    Bold = isBold,
                    Italic = isItalic,
                    HasColor = span.HasColor,
                    Color = span.Color,
                });
                pen += advance;
                if (space)
                {
                    breakAt = Glyphs.Count;
                    breakPen = pen;
                }
            }
        }

        // Text ending in a newline gets a last empty line, so "a\n" makes two lines; empty text
        // makes none.
        if (Glyphs.Count > lineStart || (text.Length > 0 && text[^1] == '\n'))
        {
            EndLine(lineStart, Glyphs.Count, ref top, currentSize, lineSpacing, metrics);
        }

        Height = top;
    }

    /// <summary>
    /// Places the lines in an area: drops lines that do not fit when truncating, then aligns every line and
    /// the block (alignment fractions: 0 left or top, 0.5 centre, 1 right or bottom).
    /// </summary>
    public float Place(float areaWidth, float areaHeight, float alignX, float alignY, bool truncate)
    {
        int visible = Lines.Count;
        float height = Height;
        if (truncate)
        {
            visible = 0;
            height = 0f;
            foreach (var line in Lines)
            {
                // With three lines of height 20 in an area of 45, the third would end at 60, so
                // two stay and the height is 40. The 0.01 absorbs rounding error.
                if (visible > 0 && line.Top + line.Height > areaHeight + 0.01f)
                {
                    break;
                }

                visible++;
                height = line.Top + line.Height;
            }

            if (visible < Lines.Count)
            {
                // Lines follow one another in Glyphs, so cutting after the last kept line removes
                // just the glyphs of the dropped ones.
                int keep = Lines[visible - 1].Start + Lines[visible - 1].Count;
                Glyphs.RemoveRange(keep, Glyphs.Count - keep);
                Lines.RemoveRange(visible, Lines.Count - visible);
            }
        }

        // Negative when the block is taller than the area: centred text then sticks out equally
        // above and below.
        float dy = (areaHeight - height) * alignY;
        for (int l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            float dx = (areaWidth - line.Width) * alignX;
            for (int g = line.Start; g < line.Start + line.Count; g++)
            {
                var glyph = Glyphs[g];
                glyph.X += dx;
                glyph.Y += dy;
                Glyphs[g] = glyph;
            }
        }

        return height;
    }

    /// <summary>
    /// Glyphs from start up to, but not including, end form the line, and their X must already
    /// count from its left edge. Moves top down to where the next line begins.
    /// </summary>
    private void EndLine(int start, int end, ref float top, float fallbackSize, float lineSpacing, IFontMetrics metrics)
    {
        float maxSize = 0f;
        float width = 0f;
        for (int g = start; g < end; g++)
        {
            var glyph = Glyphs[g];
            maxSize = MathF.Max(maxSize, glyph.Size);
            if (glyph.Codepoint is not (' ' or '\t'))
            {
                width = MathF.Max(width, glyph.X + glyph.Advance);
            }
        }

        // An empty line has no glyph to take a height from, so the size in force at the break is
        // used.
        if (maxSize <= 0f)
        {
            maxSize = fallbackSize;
        }

        float ascent = metrics.Ascent(maxSize);
        for (int g = start; g < end; g++)
        {
            var glyph = Glyphs[g];
            // Puts mixed sizes on one baseline: if the largest size has ascent 16 and this glyph
            // 8, it sits 8 lower.
            glyph.Y = top + ascent - metrics.Ascent(glyph.Size);
            Glyphs[g] = glyph;
        }

        float height = maxSize * lineSpacing;
        Lines.Add(new TextLine { Start = start, Count = end - start, Width = width, Height = height, Top = top });
        Width = MathF.Max(Width, width);
        top += height;
    }
}
