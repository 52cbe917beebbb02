namespace Varn.Engine.Rendering;

/// <summary>Small pictures the renderers fall back on: a soft dot for particles and a soft stroke for bolts.</summary>
public static class BuiltinSprites
{
    private static Sprite? _softDot;
    private static Sprite? _softLine;

    /// <summary>White, opaque in the middle and fading to nothing at the rim.</summary>
    public static Sprite SoftDot => _softDot ??= new Sprite("builtin_soft_dot", 64, 64, () => Dot(64));

    /// <summary>White across the middle of its height, fading towards the top and bottom; for ribbons, whose v runs across.</summary>
    public static Sprite SoftLine => _softLine ??= new Sprite("builtin_soft_line", 4, 64, () => Line(4, 64));

    private static Color[] Dot(int size)
    {
        var pixels = new Color[size * size];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / (c + 0.5f);
                float a = MathEx.Clamp01(1f - d);
                pixels[(y * size) + x] = new Color(1f, 1f, 1f, MathF.Sqrt(a * a * (3f - (2f * a))));
            }
        }

        return pixels;
    }

    private static Color[] Line(int width, int height)
    {
        var pixels = new Color[width * height];
        float c = (height - 1) * 0.5f;
        for (int y = 0; y < height; y++)
        {
            float d = MathF.Abs(y - c) / (c + 0.5f);
            float core = MathEx.Clamp01(1f - (d * 1.6f));
            float a = MathF.Max(core, MathF.Pow(MathEx.Clamp01(1f - d), 2.2f) * 0.55f);
            for (int x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = new Color(1f, 1f, 1f, a);
            }
        }

        return pixels;
    }
}
