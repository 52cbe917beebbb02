namespace Varn.Engine.Rendering;

/// <summary>
/// A jagged bolt between two points that takes a new shape <see cref="RefreshRate"/> times per second of game
/// time and dims between shapes by <see cref="Fade"/>. The start is <see cref="StartObject"/>'s position (this
/// object's when unset) plus <see cref="StartPosition"/>; the end is <see cref="EndObject"/>'s position plus
/// <see cref="EndPosition"/>, or <see cref="EndPosition"/> as a world point when no end object is set. The shape
/// follows both ends as they move; no point strays more than <see cref="ChaosFactor"/> times the bolt's length
/// from the straight line.
/// </summary>
public sealed class LightningBolt : Renderer
{
    public const int MaxGenerations = 8;

    public GameObject? StartObject;

    public Vector3 StartPosition;

    public GameObject? EndObject;

    public Vector3 EndPosition;

    /// <summary>Halvings of the straight line: the bolt has 2^generations segments.</summary>
    public int Generations = 6;

    public float ChaosFactor = 0.15f;

    public float RefreshRate = 20f;

    public float Width = 0.08f;

    public Color Color = new(0.85f, 0.92f, 1f);

    /// <summary>A wider, fainter ribbon drawn under the core.</summary>
    public Color GlowColor = new(0.55f, 0.45f, 1f, 0.45f);

    /// <summary>The glow's width as a multiple of <see cref="Width"/>; 0 draws no glow.</summary>
    public float GlowWidth = 5f;

    /// <summary>How far the bolt dims, from 1 at a new shape, by the time the next shape comes.</summary>
    public float Fade = 0.6f;

    private Vector2[] _offsets = Array.Empty<Vector2>();
    private int _segments;
    private float _sinceShape;
    private EffectRandom _random;

    public LightningBolt()
    {
        _random = new EffectRandom(((uint)GetInstanceID() * 2246822519u) | 1u);
    }

    /// <summary>How many shapes the bolt has taken since it was enabled.</summary>
    public int ShapeCount { get; private set; }

    public int PointCount => _segments + 1;

    /// <summary>1 just after a new shape, falling to 1 - <see cref="Fade"/> before the next.</summary>
    public float Intensity => 1f - (MathEx.Clamp01(Fade) * MathEx.Clamp01(_sinceShape * MathF.Max(RefreshRate, 0f)));

    public Vector3 StartPoint =>
        (StartObject is { } s && !s.IsDestroyed ? s.Transform.Position : Transform.Position) + StartPosition;

    public Vector3 EndPoint =>
        EndObject is { } e && !e.IsDestroyed ? e.Transform.Position + EndPosition : EndPosition;

    /// <summary>Writes the bolt's points in world space into <paramref name="into"/>; answers how many.</summary>
    public int GetPoints(Span<Vector3> into)
    {
        if (_segments == 0)
        {
            Regenerate();
        }

        var start = StartPoint;
        var end = EndPoint;
        var along = end - start;
        float length = along.Length();
        var dir = length > 1e-6f ? along / length : Vector3.UnitY;
        var u = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(dir, u);
        int n = Math.Min(into.Length, _segments + 1);
        for (int i = 0; i < n; i++)
        {
            var o = _offsets[i];
            into[i] = start + (along * ((float)i / _segments)) + (((u * o.X) + (v * o.Y)) * length);
        }

        return n;
    }

    /// <summary>A new jagged shape now.</summary>
    public void Regenerate()
    {
        int generations = Math.Clamp(Generations, 1, MaxGenerations);
        _segments = 1 << generations;
        if (_offsets.Length != _segments + 1)
        {
            _offsets = new Vector2[_segments + 1];
        }

        _offsets[0] = Vector2.Zero;
        _offsets[_segments] = Vector2.Zero;

        // midpoint displacement: the amplitudes halve with each generation and sum to less than the chaos factor
        float amplitude = MathF.Max(ChaosFactor, 0f) * 0.5f;
        for (int step = _segments; step > 1; step /= 2)
        {
            int half = step / 2;
            for (int i = half; i < _segments; i += step)
            {
                var mid = (_offsets[i - half] + _offsets[i + half]) * 0.5f;
                _offsets[i] = mid + (RandomInDisc() * amplitude);
            }

            amplitude *= 0.5f;
        }

        _sinceShape = 0f;
        ShapeCount++;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShapeCount = 0;
        Regenerate();
    }

    protected override void Update()
    {
        base.Update();
        _sinceShape += Engine.Time.DeltaTime;
        if (RefreshRate > 0f && _sinceShape * RefreshRate >= 1f)
        {
            Regenerate();
        }
    }

    private Vector2 RandomInDisc()
    {
        float a = _random.Next() * MathF.Tau;
        float r = MathF.Sqrt(_random.Next());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
