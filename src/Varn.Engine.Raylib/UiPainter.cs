/*
 * Turns the interface's draw list into raylib's batched quads and supplies the letter widths that
 * text layout needs. UiPainter.Draw walks the commands in order, sets the scissor when the clip
 * changes, and sends each command to Triangles or Glyphs, flipping y from the interface's
 * bottom-left origin to raylib's top-left one. Glyphs asks a FontFace for the Atlas that suits the
 * size on screen, and the face rasterises it on first need. RaylibFontMetrics measures the same
 * font files separately, with the ascent read by TrueTypeHeader, and is installed as
 * FontMetrics.Current from construction until Dispose.
 */
using Varn.Engine.UI;
using static Raylib_cs.Raylib;

namespace Varn.Engine.Raylib;

/// <summary>
/// Paints the interface's draw list over the frame: triangles with sprite textures and letters from font atlases
/// rasterised at a few sizes (the nearest one at or above the size on screen is used, so text stays sharp),
/// clipped by scissor rectangles. It also gives text layout the widths of the loaded fonts.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    /// <summary>
    /// A multiple of three, so no triangle is split between runs. A full run becomes 1024 quads, or
    /// 4096 vertices.
    /// </summary>
    private const int VerticesPerRun = 3 * 1024;
    /// <summary>
    /// Sideways shift for each unit of height above the baseline.
    /// </summary>
    private const float ItalicSlant = 0.2f;

    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private readonly RaylibFontMetrics _metrics;

    /// <summary>
    /// The faces come first because the metrics read their paths and ascent. Atlases are not made
    /// here but at the first letter drawn, while the widths are measured at once so that layout can
    /// use them before any drawing.
    /// </summary>
    public UiPainter(string fontFolder, TraceLogLevel logLevel)
    {
        _regular = new FontFace(Path.Combine(fontFolder, "DejaVuSans.ttf"), logLevel);
        _bold = new FontFace(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), logLevel);
        _metrics = new RaylibFontMetrics(_regular, _bold);
        FontMetrics.Current = _metrics;
    }

    /// <summary>
    /// Width and height are the window's size in the units of the draw list; height is also what y
    /// is flipped against.
    /// </summary>
    public void Draw(int width, int height)
    {
        if (Canvas.AllEnabled.Count == 0)
        {
            return;
        }

        var list = UiSystem.BuildDrawList(width, height);
        var commands = list.Commands;
        if (commands.Count == 0)
        {
            return;
        }

        // raylib queues vertices and draws them later under whatever state is then set, so what is
        // already queued must go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        // The corners' winding is not checked here, and culling would drop those that turn the
        // wrong way.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        Rect clip = default;
        try
        {
            for (int i = 0; i < commands.Count; i++)
            {
                var command = commands[i];
                // The scissor is touched only when the clip really changes, since each change
                // makes raylib flush its batch.
                if (command.Clipped != scissor || (command.Clipped && command.Clip != clip))
                {
                    if (scissor)
                    {
                        EndScissorMode();
                    }

                    if (command.Clipped)
                    {
                        // Edges round outwards so that partly covered pixels stay visible. With
                        // height 720 and a clip from y 100.5 to 200.25, the top is floor(519.75) =
                        // 519, the bottom ceil(619.5) = 620, and h is 101. An empty or inverted
                        // clip gives size 0.
                        var c = command.Clip;
                        int x = (int)MathF.Floor(c.XMin);
                        int y = (int)MathF.Floor(height - c.YMax);
                        int w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x);
                        int h = Math.Max(0, (int)MathF.Ceiling(height - c.YMin) - y);
                        BeginScissorMode(x, y, w, h);
                    }

                    scissor = command.Clipped;
                    clip = command.Clip;
                }

                if (command.Kind == UiCommandKind.Triangles)
                {
                    Triangles(list.Vertices.Slice(command.Start, command.Count), command.Texture, height);
                }
                else
                {
                    Glyphs(list.Glyphs.Slice(command.Start, command.Count), height);
                }
            }
        }
        finally
        {
            // Runs even when a command throws, so the clip does not leak into later drawing.
            if (scissor)
            {
                EndScissorMode();
            }

            // Flushed while culling is still off; the other way round, the queued interface would
            // be drawn with culling on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        // Another painter may have installed its metrics since, and those must stay.
        if (ReferenceEquals(FontMetrics.Current, _metrics))
        {
            FontMetrics.Current = HeadlessFontMetrics.Instance;
        }

        // Unloading fonts frees textures, so the window has to be open still.
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>
    /// Triangles go to raylib as quads whose last corner repeats the third: raylib keeps a texture only while the
    /// drawing mode stays the same, and its own drawing (and the letters) use quads.
    /// </summary>
    private static void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, float height)
    {
        // The default texture is plain white, so without a sprite the vertex colours show
        // unchanged.
        uint texture = sprite is null ? Rlgl.GetTextureIdDefault() : SpriteTextures.Get(sprite).Id;
        for (int start = 0; start < vertices.Length; start += VerticesPerRun)
        {
            int count = Math.Min(VerticesPerRun, vertices.Length - start);
            // Makes room before the run begins, so the batch is not flushed in the middle of a
            // quad: 3072 vertices become 4096 with the repeated corners.
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            // An incomplete triangle at the end is left out: 7 vertices draw two triangles.
            for (int i = start; i + 2 < start + count; i += 3)
            {
                Corner(vertices[i], height);
                Corner(vertices[i + 1], height);
                Corner(vertices[i + 2], height);
                Corner(vertices[i + 2], height);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Corner(in UiVertex v, float height)
    {
        // Colour and texture coordinate are set before the position because raylib stores the
        // current ones with each vertex.
        var c = v.Color;
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    /// <summary>
    /// Joins neighbouring letters of the same atlas into one run, and keeps their order so overlaps
    /// come out as listed.
    /// </summary>
    private void Glyphs(ReadOnlySpan<UiGlyph> glyphs, float height)
    {
        Atlas? current = null;
        int inRun = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var face = g.Bold ? _bold : _regular;
            // Down's length carries the scale on screen: size 16 with a length of 1.5 needs 24
            // pixels.
            float pixels = g.Size * g.Down.Length();
            var atlas = face.AtlasFor(pixels);
            if (atlas is null)
            {
                continue;
            }

            int index = atlas.IndexOf(g.Codepoint);
            var rec = atlas.Font.Recs[index];
            // A glyph without a picture draws nothing. Each letter brings its own origin, so
            // skipping one does not move the next.
            if (rec.Width <= 0f || rec.Height <= 0f)
            {
                continue;
            }

            // A run ends when the atlas changes or after 1024 letters, which fill the 4096
            // vertices reserved for it.
            if (!ReferenceEquals(atlas, current) || inRun >= 1024)
            {
                if (current is not null)
                {
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }

                current = atlas;
                inRun = 0;
                Rlgl.CheckRenderBatchLimit(4 * 1024);
                Rlgl.SetTexture(atlas.Font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
            }

            inRun++;
            var info = atlas.Font.Glyphs[index];
            float pad = atlas.Font.GlyphPadding;
            // From atlas pixels to layout units: size 18 from an atlas of 24 gives 0.75. The scale
            // on screen is left out because Right and Down already carry it.
            float k = g.Size / atlas.Font.BaseSize;
            // The quad grows by the padding on every side, and the texture rectangle below grows
            // alike, so smoothed edges are not cut off. With k 0.75, offset 2 and padding 4, ox is
            // -1.5.
            float ox = (info.OffsetX - pad) * k;
            float oy = (info.OffsetY - pad) * k;
            float w = (rec.Width + (2f * pad)) * k;
            float h = (rec.Height + (2f * pad)) * k;
            var topLeft = g.Origin + (g.Right * ox) + (g.Down * oy);
            var across = g.Right * w;
            var down = g.Down * h;
            var topShift = Vector2.Zero;
            var bottomShift = Vector2.Zero;
            if (g.Italic)
            {
                // Shears about the baseline, which stays in place. With ascent 12, oy 2 and h 13,
                // the top moves (12 - 2) * 0.2 = 2 to the right and the bottom (12 - 15) * 0.2 =
                // -0.6, so to the left.
                float ascent = _metrics.Ascent(g.Size);
                topShift = g.Right * ((ascent - oy) * ItalicSlant);
                bottomShift = g.Right * ((ascent - (oy + h)) * ItalicSlant);
            }

            var tl = topLeft + topShift;
            var tr = topLeft + across + topShift;
            var bl = topLeft + down + bottomShift;
            var br = topLeft + down + across + bottomShift;
            float tw = atlas.Font.Texture.Width;
            float th = atlas.Font.Texture.Height;
            float u0 = (rec.X - pad) / tw;
            float v0 = (rec.Y - pad) / th;
            float u1 = (rec.X + rec.Width + pad) / tw;
            float v1 = (rec.Y + rec.Height + pad) / th;
            var c = g.Color;
            // Corners go top left, bottom left, bottom right, top right, each with its matching
            // texture corner.
            Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(tl.X, height - tl.Y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(bl.X, height - bl.Y);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(br.X, height - br.Y);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(tr.X, height - tr.Y);
        }

        // Closes the last run; current is still null when no letter was drawn.
        if (current is not null)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Colours outside 0..1 are clamped rather than wrapped: 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>One font rasterised at one size, with a quick table from codepoints to its glyphs.</summary>
    internal sealed class Atlas
    {
        /// <summary>
        /// Covers every codepoint TextPainter.Codepoints lists, the highest being 0x2715. A font's
        /// glyphs beyond it go to the dictionary.
        /// </summary>
        private const int TableSize = 0x2800;
        private readonly int[] _table = new int[TableSize];
        private readonly Dictionary<int, int> _others = new();
        private readonly int _fallback;

        public Atlas(Font font)
        {
            Font = font;
            // 0 is a real glyph index, so absence needs -1.
            Array.Fill(_table, -1);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if (cp is >= 0 and < TableSize)
                {
                    _table[cp] = i;
                }
                else
                {
                    _others[cp] = i;
                }
            }

            // Missing characters show as a question mark, or as the font's first glyph when it has
            // none.
            _fallback = _table['?'] >= 0 ? _table['?'] : 0;
        }

        public Font Font { get; }

        public int IndexOf(int codepoint)
        {
            int i = codepoint is >= 0 and < TableSize ? _table[codepoint] : _others.GetValueOrDefault(codepoint, -1);
            return i >= 0 ? i : _fallback;
        }
    }

    /// <summary>One TTF face and its atlases, made when a size is first needed.</summary>
    internal sealed class FontFace : IDisposable
    {
        /// <summary>
        /// Must stay ascending, because AtlasFor takes the first size that is large enough.
        /// </summary>
        private static readonly int[] Sizes = { 14, 18, 24, 32, 42, 56, 72, 96 };
        private readonly Atlas?[] _atlases = new Atlas?[Sizes.Length];
        private readonly bool _exists;
        private readonly TraceLogLevel _logLevel;
        /// <summary>
        /// One wrapper for raylib's own font, shared by the sizes that fail to load and not
        /// unloaded here.
        /// </summary>
        private Atlas? _builtIn;
        private bool _warned;

        public FontFace(string path, TraceLogLevel logLevel)
        {
            Path = path;
            _logLevel = logLevel;
            _exists = File.Exists(path);
            // A ratio of 0.8 stands in when the header cannot be read.
            AscentRatio = TrueTypeHeader.AscentRatio(path) ?? 0.8f;
        }

        public string Path { get; }

        public TraceLogLevel LogLevel => _logLevel;

        /// <summary>Ascent over the line box (ascent plus descent), from the font's header.</summary>
        public float AscentRatio { get; }

        public Atlas? AtlasFor(float pixels)
        {
            int bucket = Sizes.Length - 1;
            for (int i = 0; i < Sizes.Length; i++)
            {
                // Lets an atlas be up to 8% smaller than asked: 15 pixels need 13.8 and take 14,
                // while 16 need 14.72 and take 18. Above about 104 pixels the largest atlas is
                // stretched.
                if (Sizes[i] >= pixels * 0.92f)
                {
                    bucket = i;
                    break;
                }
            }

            return _atlases[bucket] ??= Load(Sizes[bucket]);
        }

        public void Dispose()
        {
            for (int i = 0; i < _atlases.Length; i++)
            {
                if (_atlases[i] is { } atlas && !ReferenceEquals(atlas, _builtIn))
                {
                    UnloadFont(atlas.Font);
                }

                // Cleared so that a second Dispose does not unload the font again.
                _atlases[i] = null;
            }
        }

        private Atlas? Load(int size)
        {
            if (_exists)
            {
                // raylib warns of every accented capital taller than the size it rasterises at; they draw fine
                var codepoints = TextPainter.Codepoints();
                // The level is global to raylib, so it is put back right after loading.
                SetTraceLogLevel(TraceLogLevel.Error);
                var font = LoadFontEx(Path, size, codepoints, codepoints.Length);
                SetTraceLogLevel(_logLevel);
                // On failure raylib hands back its default font. Taking that for a loaded one
                // would make Dispose unload a font this face does not own.
                if (IsFontValid(font) && font.Texture.Id != GetFontDefault().Texture.Id)
                {
                    // No mipmaps are made: the sizes lie close enough together that letters shrink
                    // only a little, except below the smallest.
                    SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return new Atlas(font);
                }
            }

            if (!_warned)
            {
                _warned = true;
                Log.Warning("Font not found or unreadable: " + Path + "; interface text uses the built-in font");
            }

            return _builtIn ??= new Atlas(GetFontDefault());
        }
    }
}

/// <summary>Letter widths of the loaded fonts, read once from glyph data rasterised at a large size.</summary>
internal sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    /// <summary>
    /// Advances come as whole pixels, so a large size keeps the rounding small: one step is 1/128
    /// of the font size.
    /// </summary>
    private const int MeasureSize = 128;
    private const int TableSize = 0x2800;
    private readonly float[] _regular;
    private readonly float[] _bold;
    private readonly float _ascent;

    public RaylibFontMetrics(UiPainter.FontFace regular, UiPainter.FontFace bold)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        _regular = Widths(regular.Path);
        _bold = Widths(bold.Path);
        SetTraceLogLevel(regular.LogLevel);
        // Bold text uses the regular face's ascent too, so both share a baseline on a line.
        _ascent = regular.AscentRatio;
    }

    public float Advance(int codepoint, bool bold, float size)
    {
        var table = bold ? _bold : _regular;
        // Widths scale linearly: an advance of 77 pixels at 128 is stored as about 0.6, and at
        // size 20 gives about 12.03.
        float em = codepoint is >= 0 and < TableSize ? table[codepoint] : -1f;
        if (em < 0f)
        {
            // Also the way out when the font file is missing, since its table then holds only -1.
            return HeadlessFontMetrics.Instance.Advance(codepoint, bold, size);
        }

        return em * size;
    }

    public float Ascent(float size) => size * _ascent;

    /// <summary>Advance per unit of size for every codepoint the interface font carries; -1 where it has none.</summary>
    private static float[] Widths(string path)
    {
        var table = new float[TableSize];
        Array.Fill(table, -1f);
        if (!File.Exists(path))
        {
            return table;
        }

        byte[] data = File.ReadAllBytes(path);
        var codepoints = TextPainter.Codepoints();
        // Both arrays stay pinned for the native call, which reads them through raw pointers.
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = LoadFontData(bytes, data.Length, MeasureSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return table;
            }

            for (int i = 0; i < codepoints.Length; i++)
            {
                int cp = glyphs[i].Value;
                if (cp is >= 0 and < TableSize)
                {
                    table[cp] = glyphs[i].AdvanceX / (float)MeasureSize;
                }
            }

            // The glyph array is native memory that the garbage collector does not free; only the
            // widths are kept.
            UnloadFontData(glyphs, codepoints.Length);
        }

        return table;
    }
}

/// <summary>Reads the ascent and descent of a TrueType font from its horizontal header.</summary>
internal static class TrueTypeHeader
{
    /// <summary>
    /// Gives null when the file is missing or cut short, has no hhea table, or its ascent and
    /// descent span nothing; the caller then picks its own ratio.
    /// </summary>
    public static float? AscentRatio(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            if (file.Read(head) != 12)
            {
                return null;
            }

            // TrueType numbers are big-endian. The table count sits in bytes 4 and 5, and the
            // 16-byte table entries follow the 12-byte header directly.
            int tables = (head[4] << 8) | head[5];
            Span<byte> entry = stackalloc byte[16];
            for (int i = 0; i < tables; i++)
            {
                if (file.Read(entry) != 16)
                {
                    return null;
                }

                if (entry[0] == 'h' && entry[1] == 'h' && entry[2] == 'e' && entry[3] == 'a')
                {
                    long offset = (entry[8] << 24) | (entry[9] << 16) | (entry[10] << 8) | entry[11];
                    // Skips the table's 4-byte version to reach the ascent, with the descent right
                    // behind it.
                    file.Seek(offset + 4, SeekOrigin.Begin);
                    Span<byte> metrics = stackalloc byte[4];
                    if (file.Read(metrics) != 4)
                    {
                        return null;
                    }

                    // The cast to short restores the sign. Descent is normally negative, so
                    // subtracting it adds: 1900 and -500 give 2400, a ratio of about 0.79.
                    short ascent = (short)((metrics[0] << 8) | metrics[1]);
                    short descent = (short)((metrics[2] << 8) | metrics[3]);
                    int total = ascent - descent;
                    return total > 0 ? ascent / (float)total : null;
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }
}
