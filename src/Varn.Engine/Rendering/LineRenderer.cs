namespace Varn.Engine.Rendering;

/// <summary>
/// A ribbon through points that always faces the camera, its width and colour running from the start values to
/// the end values. The texture runs once along the whole line (u from 0 to 1) before the material's texture
/// scale and offset apply, so a beam tiles by setting the scale and scrolls by moving the offset.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Points are world positions; otherwise they are local to the transform.</summary>
    public bool UseWorldSpace = true;

    [SerializeField]
    private Vector3[] _positions = [Vector3.Zero, Vector3.UnitZ];

    [SerializeField]
    private int _count = 2;

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            }

            for (int i = _count; i < value; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = value;
        }
    }

    /// <summary>The points as set, in the space <see cref="UseWorldSpace"/> says.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "the line has " + _count.ToString(CultureInfo.InvariantCulture) + " points");
        }

        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "the line has " + _count.ToString(CultureInfo.InvariantCulture) + " points");
        }

        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));
}

/// <summary>One corner of a camera-facing quad: world position, texture coordinate (v up) and colour.</summary>
public struct QuadVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color Color;

    public QuadVertex(Vector3 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>Geometry of ribbons that face the viewer, shared by lines and lightning.</summary>
public static class Ribbon
{
    /// <summary>
    /// Writes one quad (four corners: left and right at a point, then right and left at the next) per segment of
    /// <paramref name="points"/> into <paramref name="into"/>, starting at <paramref name="at"/>; answers the
    /// number of quads. Each point's width and colour are interpolated by its distance along the line;
    /// <paramref name="toViewer"/> answers the direction from a point towards the eye.
    /// </summary>
    public static int Build(
        ReadOnlySpan<Vector3> points,
        float startWidth,
        float endWidth,
        Color startColor,
        Color endColor,
        in ViewPoint viewer,
        Span<QuadVertex> into,
        int at = 0)
    {
        int n = points.Length;
        if (n < 2)
        {
            return 0;
        }

        float total = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
        }

        if (total <= 1e-9f)
        {
            return 0;
        }

        float run = 0f;
        Vector3 prevLeft = default, prevRight = default;
        Color prevColor = default;
        float prevU = 0f;
        int quads = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                run += Vector3.Distance(points[i - 1], points[i]);
            }

            float t = run / total;
            var tangent = (i == 0 ? points[1] - points[0] : i == n - 1 ? points[n - 1] - points[n - 2] : points[i + 1] - points[i - 1]);
            var side = Vector3.Cross(tangent, viewer.Towards(points[i]));
            float sideLength = side.Length();
            side = sideLength < 1e-9f ? Vector3.Zero : side / sideLength;
            float half = MathEx.LerpUnclamped(startWidth, endWidth, t) * 0.5f;
            var left = points[i] - (side * half);
            var right = points[i] + (side * half);
            var color = Color.Lerp(startColor, endColor, t);
            if (i > 0)
            {
                int v = at + (quads * 4);
                into[v] = new QuadVertex(prevLeft, new Vector2(prevU, 0f), prevColor);
                into[v + 1] = new QuadVertex(prevRight, new Vector2(prevU, 1f), prevColor);
                into[v + 2] = new QuadVertex(right, new Vector2(t, 1f), color);
                into[v + 3] = new QuadVertex(left, new Vector2(t, 0f), color);
                quads++;
            }

            prevLeft = left;
            prevRight = right;
            prevColor = color;
            prevU = t;
        }

        return quads;
    }
}

/// <summary>Where the eye is: a point for perspective cameras, a direction for orthographic ones.</summary>
public readonly struct ViewPoint
{
    private readonly Vector3 _value;
    private readonly bool _isDirection;

    private ViewPoint(Vector3 value, bool isDirection)
    {
        _value = value;
        _isDirection = isDirection;
    }

    public static ViewPoint FromPosition(Vector3 eye) => new(eye, false);

    /// <summary>An eye infinitely far away, looking along <paramref name="forward"/>.</summary>
    public static ViewPoint FromDirection(Vector3 forward) => new(-MathEx.SafeNormalize(forward), true);

    public static ViewPoint Of(Camera camera) =>
        camera.Orthographic ? FromDirection(camera.Transform.Forward) : FromPosition(camera.Transform.Position);

    /// <summary>The direction from a point towards the eye (not of unit length for a perspective eye).</summary>
    public Vector3 Towards(Vector3 point) => _isDirection ? _value : _value - point;
}
