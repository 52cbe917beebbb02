namespace Varn.Engine.UI;

/// <summary>
/// Shapes drawn by code for interface panels: rounded rectangles (with a border for slicing, so one small
/// sprite makes panels of any size), circles and gradients, smoothed at their edges. White shapes are meant to
/// be tinted by the image colour. Each shape is made once and shared.
/// </summary>
public static class UiSprites
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>A rounded rectangle for sliced images: corners of <paramref name="radius"/> pixels, an optional outline.</summary>
    public static Sprite RoundedRect(float radius, Color fill, float outline = 0f, Color outlineColor = default)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"rr:{radius}:{fill}:{outline}:{outlineColor}");
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        int r = Math.Max(1, (int)MathF.Ceiling(radius));
        int size = (r * 2) + 4;
        var pixels = new Color[size * size];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f - half, y + 0.5f - half, half, half, radius);
                pixels[(y * size) + x] = Shade(d, fill, outline, outlineColor);
            }
        }

        var sprite = new Sprite("rounded " + key, size, size, pixels) { Border = new Vector4(r + 1, r + 1, r + 1, r + 1) };
        Cache[key] = sprite;
        return sprite;
    }

    /// <summary>A filled circle (or ring, with an outline) of a diameter in pixels.</summary>
    public static Sprite Circle(int diameter, Color fill, float outline = 0f, Color outlineColor = default)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"c:{diameter}:{fill}:{outline}:{outlineColor}");
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        int size = Math.Max(2, diameter);
        var pixels = new Color[size * size];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - half;
                float dy = y + 0.5f - half;
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) - (half - 1f);
                pixels[(y * size) + x] = Shade(d, fill, outline, outlineColor);
            }
        }

        var sprite = new Sprite("circle " + key, size, size, pixels);
        Cache[key] = sprite;
        return sprite;
    }

    /// <summary>A gradient from <paramref name="top"/> to <paramref name="bottom"/> (or left to right), to stretch over an area.</summary>
    public static Sprite Gradient(Color top, Color bottom, bool horizontal = false, int steps = 64)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"g:{top}:{bottom}:{horizontal}:{steps}");
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        int w = horizontal ? steps : 2;
        int h = horizontal ? 2 : steps;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float t = horizontal ? x / (float)(w - 1) : y / (float)(h - 1);
                pixels[(y * w) + x] = Color.Lerp(top, bottom, t);
            }
        }

        var sprite = new Sprite("gradient " + key, w, h, pixels);
        Cache[key] = sprite;
        return sprite;
    }

    /// <summary>Signed distance from a point (centred coordinates) to a box of half sizes with rounded corners.</summary>
    public static float RoundedBoxDistance(float px, float py, float halfWidth, float halfHeight, float radius)
    {
        float qx = MathF.Abs(px) - halfWidth + radius;
        float qy = MathF.Abs(py) - halfHeight + radius;
        float outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>The colour at a signed distance: fill inside, an outline band at the edge, smoothed over a pixel.</summary>
    private static Color Shade(float distance, Color fill, float outline, Color outlineColor)
    {
        // transparent pixels keep the edge colour, so that smoothing at the edge does not darken it
        float coverage = Math.Clamp(0.5f - distance, 0f, 1f);
        var c = fill;
        if (outline > 0f)
        {
            float inner = Math.Clamp(0.5f - (distance + outline), 0f, 1f);
            c = Color.Lerp(outlineColor, fill, inner);
        }

        return c with { A = c.A * coverage };
    }
}
