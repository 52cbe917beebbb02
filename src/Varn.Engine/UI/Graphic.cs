namespace Varn.Engine.UI;

/// <summary>What an element asks of a layout group: its smallest, wanted and flexible size on one axis.</summary>
public interface ILayoutSource
{
    /// <summary>Axis 0 is horizontal; on axis 1 <paramref name="width"/> is the width the element was given.</summary>
    void GetLayoutInput(int axis, float width, out float min, out float preferred, out float flexible);
}

/// <summary>Something drawn in a rectangle with a colour; it can take pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    [SerializeField]
    private Color _color = Color.White;

    private RectTransform? _rect;

    /// <summary>Pointer events stop at this graphic (false lets them reach what lies below).</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied in by button and toggle transitions, apart from <see cref="Color"/>.</summary>
    internal Color TransitionTint = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = RectTransform.Of(GameObject);

    /// <summary>Whether a window point hits this graphic (in its rectangle as last laid out).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected override void Awake()
    {
        base.Awake();
        _ = RectTransform;
    }

    /// <summary>Adds the graphic to the draw list in window space, with its final colour (alpha of the groups included).</summary>
    internal abstract void Populate(UiDrawList list, RectTransform rect, Color color);

    internal static Vector2 ToScreen(RectTransform rect, Vector2 local) => Vector2.Transform(local, rect.WorldMatrix);

    /// <summary>Texture coordinates of a local point of <paramref name="r"/> (v runs downwards).</summary>
    internal static Vector2 UvOf(Rect r, Vector2 p) =>
        new(r.Width <= 0f ? 0f : (p.X - r.X) / r.Width, r.Height <= 0f ? 0f : 1f - ((p.Y - r.Y) / r.Height));

    internal static void Quad(UiDrawList list, RectTransform rect, Sprite? texture, bool repeat, Rect local, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }

        var m = rect.WorldMatrix;
        var p0 = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var p1 = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var p3 = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);

        // uvMin is the top left corner of the texture area, uvMax the bottom right
        list.AddQuad(
            texture,
            repeat,
            p0,
            p1,
            p2,
            p3,
            new Vector2(uvMin.X, uvMax.Y),
            uvMin,
            new Vector2(uvMax.X, uvMin.Y),
            uvMax,
            color);
    }
}

public enum ImageType
{
    Simple,

    /// <summary>Corners keep their size, edges and centre stretch (the sprite's border).</summary>
    Sliced,

    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour) in the rectangle: stretched, sliced by the sprite's border, or filled
/// horizontally, vertically or radially. Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 90 the corner 0 bottom left, 1 top left, 2 top right, 3 bottom right; radial 180 and 360 the edge
/// 0 bottom, 1 left (180) or right (360), 2 top, 3 right (180) or left (360).
/// </summary>
public sealed class Image : Graphic, ILayoutSource
{
    [SerializeField]
    private float _fillAmount = 1f;

    public Sprite? Sprite;

    public ImageType Type;

    public bool PreserveAspect;

    public bool FillCenter = true;

    public FillMethod FillMethod = FillMethod.Radial360;

    public int FillOrigin;

    public bool FillClockwise = true;

    /// <summary>Sprite pixels per canvas unit for the border of a sliced image (2 halves the corners).</summary>
    public float PixelsPerUnitMultiplier = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height) / PixelsPerUnitMultiplier;
        }
    }

    public void GetLayoutInput(int axis, float width, out float min, out float preferred, out float flexible)
    {
        min = 0f;
        flexible = -1f;
        if (Sprite is null)
        {
            preferred = 0f;
            return;
        }

        float ppu = PixelsPerUnitMultiplier <= 0f ? 1f : PixelsPerUnitMultiplier;
        if (Type == ImageType.Sliced)
        {
            preferred = (axis == 0 ? Sprite.Border.X + Sprite.Border.Z : Sprite.Border.Y + Sprite.Border.W) / ppu;
        }
        else
        {
            preferred = (axis == 0 ? Sprite.Width : Sprite.Height) / ppu;
        }
    }

    internal override void Populate(UiDrawList list, RectTransform rect, Color color)
    {
        var r = rect.PassRect;
        var sprite = Sprite;
        if (sprite is not null && PreserveAspect && Type != ImageType.Sliced)
        {
            r = Fit(r, sprite.Width, sprite.Height, rect.Pivot);
        }

        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                Sliced(list, rect, sprite, r, color);
                break;
            case ImageType.Filled when _fillAmount < 1f:
                Filled(list, rect, sprite, r, color);
                break;
            default:
                Quad(list, rect, sprite, false, r, Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's shape inside <paramref name="r"/>, placed by the pivot.</summary>
    internal static Rect Fit(Rect r, float spriteWidth, float spriteHeight, Vector2 pivot)
    {
        if (spriteWidth <= 0f || spriteHeight <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return r;
        }

        float aspect = spriteWidth / spriteHeight;
        float w = r.Width;
        float h = r.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rect(r.X + ((r.Width - w) * pivot.X), r.Y + ((r.Height - h) * pivot.Y), w, h);
    }

    private void Sliced(UiDrawList list, RectTransform rect, Sprite sprite, Rect r, Color color)
    {
        float ppu = PixelsPerUnitMultiplier <= 0f ? 1f : PixelsPerUnitMultiplier;
        var b = sprite.Border;
        float left = b.X / ppu;
        float bottom = b.Y / ppu;
        float right = b.Z / ppu;
        float top = b.W / ppu;
        if (left + right > r.Width && left + right > 0f)
        {
            float k = r.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > r.Height && bottom + top > 0f)
        {
            float k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[] { 0f, b.X / sprite.Width, 1f - (b.Z / sprite.Width), 1f };
        Span<float> vs = stackalloc float[] { 1f, 1f - (b.Y / sprite.Height), b.W / sprite.Height, 0f };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter)
                {
                    continue;
                }

                var cell = Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                Quad(list, rect, sprite, false, cell, new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]), color);
            }
        }
    }

    private void Filled(UiDrawList list, RectTransform rect, Sprite? sprite, Rect r, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.Width * f;
                    var part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                    Quad(list, rect, sprite, false, part, UvOf(r, new Vector2(part.XMin, part.YMax)), UvOf(r, new Vector2(part.XMax, part.YMin)), color);
                    return;
                }

            case FillMethod.Vertical:
                {
                    float h = r.Height * f;
                    var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                    Quad(list, rect, sprite, false, part, UvOf(r, new Vector2(part.XMin, part.YMax)), UvOf(r, new Vector2(part.XMax, part.YMin)), color);
                    return;
                }
        }

        int origin = ((FillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float start;
        float sweep;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                centre = origin switch
                {
                    0 => new Vector2(r.XMin, r.YMin),
                    1 => new Vector2(r.XMin, r.YMax),
                    2 => new Vector2(r.XMax, r.YMax),
                    _ => new Vector2(r.XMax, r.YMin),
                };
                start = 90f - (90f * origin);
                sweep = 90f;
                if (!FillClockwise)
                {
                    start -= 90f;
                }

                break;
            case FillMethod.Radial180:
                centre = origin switch
                {
                    0 => new Vector2(r.Center.X, r.YMin),
                    1 => new Vector2(r.XMin, r.Center.Y),
                    2 => new Vector2(r.Center.X, r.YMax),
                    _ => new Vector2(r.XMax, r.Center.Y),
                };
                start = 180f - (90f * origin);
                sweep = 180f;
                if (!FillClockwise)
                {
                    start -= 180f;
                }

                break;
            default:
                centre = r.Center;
                start = -90f + (90f * origin);
                sweep = 360f;
                break;
        }

        Radial(list, rect, sprite, r, centre, start, FillClockwise ? -sweep * f : sweep * f, color);
    }

    /// <summary>A fan from <paramref name="centre"/> over the part of the rectangle swept from <paramref name="startDegrees"/>.</summary>
    private static void Radial(UiDrawList list, RectTransform rect, Sprite? sprite, Rect r, Vector2 centre, float startDegrees, float sweepDegrees, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        Span<float> keys = stackalloc float[8];
        int n = 0;
        float dir = MathF.Sign(sweepDegrees);
        float span = MathF.Abs(sweepDegrees);
        points[n] = Boundary(r, centre, startDegrees);
        keys[n++] = 0f;
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin),
        };
        foreach (var corner in corners)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-6f)
            {
                continue;
            }

            float angle = MathF.Atan2(d.Y, d.X) * MathEx.Rad2Deg;
            float rel = (angle - startDegrees) * dir;
            rel -= MathF.Floor(rel / 360f) * 360f;
            if (rel > 1e-3f && rel < span - 1e-3f)
            {
                points[n] = corner;
                keys[n++] = rel;
            }
        }

        points[n] = Boundary(r, centre, startDegrees + sweepDegrees);
        keys[n++] = span;

        // order the corners by how far along the sweep they lie
        for (int i = 1; i < n; i++)
        {
            for (int j = i; j > 0 && keys[j] < keys[j - 1]; j--)
            {
                (keys[j], keys[j - 1]) = (keys[j - 1], keys[j]);
                (points[j], points[j - 1]) = (points[j - 1], points[j]);
            }
        }

        var m = rect.WorldMatrix;
        var c = new UiVertex(Vector2.Transform(centre, m), UvOf(r, centre), color);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = new UiVertex(Vector2.Transform(points[i], m), UvOf(r, points[i]), color);
            var b = new UiVertex(Vector2.Transform(points[i + 1], m), UvOf(r, points[i + 1]), color);
            list.AddTriangle(sprite, false, c, a, b);
        }
    }

    private static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * MathEx.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (r.XMax - c.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, (r.XMin - c.X) / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        }

        return float.IsInfinity(t) ? c : c + (d * MathF.Max(0f, t));
    }
}

/// <summary>A texture drawn through a rectangle of texture coordinates that may lie outside [0, 1] (it repeats).</summary>
public sealed class RawImage : Graphic
{
    public Sprite? Texture;

    /// <summary>From (0, 0) at the bottom left of the texture; widths above 1 repeat it.</summary>
    public Rect UvRect = new(0f, 0f, 1f, 1f);

    internal override void Populate(UiDrawList list, RectTransform rect, Color color)
    {
        var uv = UvRect;
        Quad(list, rect, Texture, true, rect.PassRect, new Vector2(uv.XMin, 1f - uv.YMax), new Vector2(uv.XMax, 1f - uv.YMin), color);
    }
}
