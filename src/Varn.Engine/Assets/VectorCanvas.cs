namespace Varn.Engine;

/// <summary>A fill: one colour, or a linear or radial blend between two colours.</summary>
public readonly struct Paint
{
    private readonly byte _kind;
    private readonly Color _a;
    private readonly Color _b;
    private readonly Vector2 _p0;
    private readonly Vector2 _p1;
    private readonly float _radius;

    private Paint(byte kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _p0 = p0;
        _p1 = p1;
        _radius = radius;
    }

    public static Paint Solid(Color color) => new(0, color, color, default, default, 0f);

    /// <summary>From <paramref name="a"/> at <paramref name="from"/> to <paramref name="b"/> at <paramref name="to"/>, held beyond.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color a, Color b) => new(1, a, b, from, to, 0f);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius, held beyond.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => new(2, inner, outer, centre, default, radius);

    public static implicit operator Paint(Color color) => Solid(color);

    public Color At(Vector2 p)
    {
        switch (_kind)
        {
            case 0:
                return _a;
            case 1:
                var axis = _p1 - _p0;
                float len = Vector2.Dot(axis, axis);
                return Color.Lerp(_a, _b, len < 1e-12f ? 0f : Vector2.Dot(p - _p0, axis) / len);
            default:
                return Color.Lerp(_a, _b, _radius <= 0f ? 1f : Vector2.Distance(p, _p0) / _radius);
        }
    }
}

/// <summary>
/// Draws smooth-edged shapes into a picture: each pixel is covered by how far its centre lies inside the shape, so
/// edges are anti-aliased without sampling. Coordinates are design units (y down), <see cref="Scale"/> pixels
/// each, so one drawing renders at any size. Colours are composed over what is there, with straight alpha.
/// </summary>
public sealed class VectorCanvas
{
    public VectorCanvas(int width, int height, float designWidth = 0f)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a canvas is at least one pixel wide and high");
        }

        Width = width;
        Height = height;
        Scale = designWidth > 0f ? width / designWidth : 1f;
        Pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>Row by row from the top left.</summary>
    public Color[] Pixels { get; }

    public void Clear(Color color) => Array.Fill(Pixels, color);

    /// <summary>Fills the shape. <paramref name="softness"/> (design units) widens the edge for shadows and glows.</summary>
    public void Fill(Shape2D shape, Paint paint, float softness = 0f)
    {
        float soft = MathF.Max(1f, softness * Scale);
        var (min, max) = shape.Bounds;
        float margin = soft / Scale;
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - margin) * Scale));
        int y0 = Math.Max(0, (int)MathF.Floor((min.Y - margin) * Scale));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling((max.X + margin) * Scale));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling((max.Y + margin) * Scale));
        float inv = 1f / Scale;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv);
                float d = shape.Distance(p) * Scale;
                float coverage = 0.5f - (d / soft);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = paint.At(p);
                Blend(ref Pixels[row + x], c, c.A * MathF.Min(coverage, 1f));
            }
        }
    }

    /// <summary>A band of <paramref name="width"/> design units along the shape's edge.</summary>
    public void Stroke(Shape2D shape, float width, Paint paint) => Fill(shape.Outline(width), paint);

    /// <summary>A soft dark copy of the shape, moved and blurred, to lift what is drawn over it.</summary>
    public void Shadow(Shape2D shape, Vector2 offset, float blur, Color color) => Fill(shape.Moved(offset), color, blur);

    /// <summary>Fills the shape with a dark edge of <paramref name="outline"/> design units around it.</summary>
    public void FillOutlined(Shape2D shape, Paint paint, Color outlineColor, float outline)
    {
        Fill(shape.Grow(outline), outlineColor);
        Fill(shape, paint);
    }

    /// <summary>A grey copy for things that cannot be used: luminance, pulled towards mid grey and slightly faded.</summary>
    public static Color[] Greyed(Color[] source, float contrast = 0.6f, float alpha = 0.85f)
    {
        var result = new Color[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var c = source[i];
            float l = (c.R * 0.299f) + (c.G * 0.587f) + (c.B * 0.114f);
            l = 0.45f + ((l - 0.45f) * contrast);
            result[i] = new Color(l, l, l, c.A * alpha);
        }

        return result;
    }

    private static void Blend(ref Color dst, Color src, float a)
    {
        if (a >= 0.999f)
        {
            dst = src with { A = 1f };
            return;
        }

        float da = dst.A * (1f - a);
        float outA = a + da;
        if (outA <= 1e-6f)
        {
            dst = Color.Clear;
            return;
        }

        float inv = 1f / outA;
        dst = new Color(((src.R * a) + (dst.R * da)) * inv, ((src.G * a) + (dst.G * da)) * inv, ((src.B * a) + (dst.B * da)) * inv, outA);
    }
}
