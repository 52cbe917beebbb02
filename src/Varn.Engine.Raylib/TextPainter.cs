using static Raylib_cs.Raylib;

namespace Varn.Engine.Raylib;

/// <summary>The interface font: one TTF rasterised once at a large size with the glyphs of Latin and Vietnamese text.</summary>
internal sealed class TextPainter : IDisposable
{
    public const int BaseSize = 48;

    private readonly Font _font;
    private readonly bool _owned;

    public TextPainter(string fontPath)
    {
        if (File.Exists(fontPath))
        {
            var codepoints = Codepoints();
            _font = LoadFontEx(fontPath, BaseSize, codepoints, codepoints.Length);
            _owned = IsFontValid(_font) && _font.Texture.Id != GetFontDefault().Texture.Id;
        }

        if (_owned)
        {
            // mipmaps keep small sizes from shimmering when the 48-pixel glyphs are scaled down
            var texture = _font.Texture;
            GenTextureMipmaps(ref texture);
            SetTextureFilter(texture, TextureFilter.Trilinear);
            _font.Texture = texture;
        }
        else
        {
            Log.Warning("Font not found or unreadable: " + fontPath + "; drawing text with the built-in font");
            _font = GetFontDefault();
        }
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and -B, the Vietnamese letters, punctuation, and the few signs and arrows in use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(700);
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0xFF);
        AddRange(list, 0x100, 0x24F);
        AddRange(list, 0x1EA0, 0x1EF9);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2030, 0x203A);
        AddRange(list, 0x2190, 0x2195);
        list.AddRange([0x20AB, 0x20AC, 0x2122, 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public Vector2 Measure(string text, float size) => MeasureTextEx(_font, text, size, Spacing(size));

    /// <summary>Draws at a raylib point: the top left of the text, or its centre.</summary>
    public void Draw(string text, Vector2 point, float size, EngineColor color, bool centred)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A <= 0f)
        {
            return;
        }

        if (centred)
        {
            point -= Measure(text, size) * 0.5f;
        }

        // whole pixels keep the glyph edges sharp
        point = new Vector2(MathF.Round(point.X), MathF.Round(point.Y));
        DrawTextEx(_font, text, point, size, Spacing(size), RaylibSpace.Color(color));
    }

    public void Dispose()
    {
        if (_owned)
        {
            UnloadFont(_font);
        }
    }

    // the built-in bitmap font has no spacing of its own; a TTF's advances already have it
    private float Spacing(float size) => _owned ? 0f : size / 10f;

    private static void AddRange(List<int> list, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
