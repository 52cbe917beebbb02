/*
 * Turns a tween's progress into values and writes them through a setter delegate, for plain
 * blends, punches, jumps and way point paths. The tweeners share one pattern: the constructor
 * stores delegates and settings, Startup reads the current value through the getter, and Apply
 * eases the progress and writes an absolute value computed from that stored start. Startup
 * therefore has to run before Apply. Constructors are internal, and the Tweens factory methods
 * create the objects and add them to its running list. Tweener<T> leaves arithmetic to
 * TweenMath<T>, while the other three work on Vector3 directly.
 */
namespace Varn.Engine.Tweening;

/// <summary>Blending and adding for the value types a tweener can animate.</summary>
internal abstract class TweenMath<T>
    where T : struct
{
    /// <summary>
    /// Built once per T, when the type is first used. An unsupported T throws inside this static
    /// initializer, so callers see a TypeInitializationException wrapping the
    /// NotSupportedException.
    /// </summary>
    public static readonly TweenMath<T> Instance = Create();

    /// <summary>
    /// The blends written as a + (b - a) * t do not clamp t, so an ease that overshoots carries the
    /// value past its end: from 0 to 10 at t = 1.1 gives 11.
    /// </summary>
    public abstract T Lerp(T a, T b, float t);

    public abstract T Add(T a, T b);

    private static TweenMath<T> Create()
    {
        // Held as object because the compiler cannot convert, say, FloatMath to TweenMath<T>; the
        // cast below succeeds because the chosen case matches T. A new value type needs a case
        // here and its own subclass.
        object math = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatMath(),
            var t when t == typeof(Vector2) => new Vector2Math(),
            var t when t == typeof(Vector3) => new Vector3Math(),
            var t when t == typeof(Vector4) => new Vector4Math(),
            var t when t == typeof(Color) => new ColorMath(),
            var t when t == typeof(Quaternion) => new QuaternionMath(),
            _ => throw new NotSupportedException("cannot tween values of type " + typeof(T).Name),
        };
        return (TweenMath<T>)math;
    }

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + ((b - a) * t);

        public override float Add(float a, float b) => a + b;
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    }

    private sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);

        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t) =>
            new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    }

    private sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

        /// <summary>
        /// Quaternion multiplication depends on order, so the start stays the right factor and the
        /// added turn the left. Normalizing keeps rounding from leaving a non-unit rotation.
        /// </summary>
        public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);
    }
}

/// <summary>Tweens one value from its current state (read when the tween starts) to an end value.</summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    /// <summary>
    /// Hides System.Math inside this class, which is why the constructor clamps with MathF.
    /// </summary>
    private static readonly TweenMath<T> Math = TweenMath<T>.Instance;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The end as the caller gave it, absolute or an offset depending on _relative. _end holds the
    /// resolved value that Apply uses, and is only valid after Startup.
    /// </summary>
    private T _endSetting;
    private T _start;
    private T _end;
    private bool _relative;
    private bool _startGiven;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration)
        : base(Ease.OutQuad)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>The end value is added to the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        // Read when the end is resolved in Startup, ChangeEndValue or From(), so setting it after
        // the start has no effect until the end value is changed.
        _relative = relative;
        return this;
    }

    /// <summary>Plays from the end value back to the current one; the end value shows at once.</summary>
    public Tweener<T> From()
    {
        // Reads the value now, not at Startup, and swaps the ends. With a current value of 2 and a
        // relative end of 5 it plays from 7 to 2. The relative flag is used up here, so
        // SetRelative has to come before this call; set afterwards, it would add the old current
        // value to the start.
        var current = _getter();
        _start = _relative ? Math.Add(current, _endSetting) : _endSetting;
        _endSetting = current;
        _relative = false;
        _startGiven = true;
        _setter(_start);
        return this;
    }

    /// <summary>Plays from <paramref name="value"/> instead of the current value; it shows at once.</summary>
    public Tweener<T> From(T value)
    {
        // Leaves _relative alone, so the end is still resolved in Startup: from 3 with a relative
        // end of 5 plays to 8.
        _start = value;
        _startGiven = true;
        _setter(value);
        return this;
    }

    /// <summary>A new end value; the tween keeps its time.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _endSetting = end;
        if (HasStarted)
        {
            // The start and the progress are kept, so the value jumps on the next Apply. Halfway
            // through a linear 0 to 10, changing the end to 20 moves it from 5 to about 10.
            _end = _relative ? Math.Add(_start, end) : end;
        }

        return this;
    }

    protected override void Startup()
    {
        // A start set by either From overload must survive; reading the getter here would replace
        // it.
        if (!_startGiven)
        {
            _start = _getter();
        }

        _end = _relative ? Math.Add(_start, _endSetting) : _endSetting;
    }

    protected override void Apply(float t) => _setter(Math.Lerp(_start, _end, Easing.Evaluate(Ease, t)));
}

/// <summary>Shakes a vector around its start value with shrinking swings and comes back to it.</summary>
public sealed class PunchTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(Ease.Linear)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The offset from the start at progress t: the punch, then swings of shrinking size, then none.</summary>
    public static Vector3 Offset(Vector3 punch, int vibrato, float elasticity, float t)
    {
        // Makes the tween land exactly on the start value, and gives no offset when an ease
        // overshoots the 0 to 1 range.
        if (t <= 0f || t >= 1f)
        {
            return Vector3.Zero;
        }

        // the first quarter swing reaches the full punch; the swings back are scaled by the elasticity
        float wave = MathF.Sin(t * MathF.PI * (vibrato + 0.5f));
        // Negative half waves are the swings to the far side of the start. With vibrato 10 the
        // first peak is at t = 0.5 / 10.5, about 0.048, with an offset near 0.95 of the punch; the
        // next, at about 0.143, reaches -0.86 times the elasticity. Elasticity 0 removes the far
        // side altogether.
        if (wave < 0f)
        {
            wave *= elasticity;
        }

        return punch * (wave * (1f - t));
    }

    protected override void Startup() => _start = _getter();

    protected override void Apply(float t) => _setter(_start + Offset(_punch, _vibrato, _elasticity, Easing.Evaluate(Ease, t)));
}

/// <summary>Moves to an end point in one or more hops of a given height (negative hops go down).</summary>
public sealed class JumpTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;

    internal JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(Ease.Linear)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        Duration = MathF.Max(0f, duration);
    }

    protected override void Startup() => _start = _getter();

    protected override void Apply(float t)
    {
        float e = Easing.Evaluate(Ease, t);
        var p = _start + ((_end - _start) * e);
        // Progress within the current hop, from 0 up to 1. With 2 jumps, e = 0.25 gives 0.5, the
        // top of the first hop, and e = 0.5 gives 0, the landing between hops.
        float hop = (e * _jumps) - MathF.Floor(e * _jumps);
        // An ease that overshoots past 1 would otherwise begin another hop beyond the end point.
        if (e >= 1f)
        {
            hop = 0f;
        }

        // The parabola 4h(1 - h) is 0 at both ends and 1 at h = 0.5, so the peak is exactly
        // _power. It is added to the straight line from start to end, so height is measured from
        // that line.
        p.Y += _power * 4f * hop * (1f - hop);
        _setter(p);
    }
}

/// <summary>The shape of a path through way points.</summary>
public enum PathType
{
    Linear,

    /// <summary>A smooth curve through every way point.</summary>
    CatmullRom,
}

/// <summary>Moves through way points at constant speed, optionally turning to face along the path.</summary>
public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    /// <summary>
    /// Points along the path in order, empty until Startup. _lengths runs parallel to it, holding
    /// the distance travelled up to each sample, so it never decreases and can be binary searched.
    /// </summary>
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private Action<Quaternion>? _rotationSetter;
    private Vector3 _up = Vector3.UnitY;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type, int resolution)
        : base(Ease.Linear)
    {
        _getter = getter;
        _setter = setter;
        // Copied so that later changes to the caller's array cannot alter the path before Startup
        // samples it.
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _resolution = Math.Max(1, resolution);
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Faces along the path while moving, with <paramref name="up"/> as the up direction.</summary>
    public PathTweener SetLookAlongPath(Action<Quaternion> rotationSetter, Vector3? up = null)
    {
        _rotationSetter = rotationSetter;
        _up = up ?? Vector3.UnitY;
        return this;
    }

    /// <summary>The point at a fraction of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_samples.Length == 0)
        {
            return _waypoints.Length > 0 ? _waypoints[0] : Vector3.Zero;
        }

        float total = _lengths[^1];
        // With no way points, or all of them at the start position, there is no length to divide
        // up, so the point stays put.
        if (total <= 0f)
        {
            return _samples[0];
        }

        float d = Math.Clamp(fraction, 0f, 1f) * total;
        int i = Array.BinarySearch(_lengths, d);
        if (i < 0)
        {
            // Without an exact match the search returns the complement of the first larger entry,
            // the end of the segment holding d. For lengths 0, 2, 5 and d = 3 it gives i = 2 and k
            // = 1/3.
            i = ~i;
        }

        if (i <= 0)
        {
            return _samples[0];
        }

        if (i >= _samples.Length)
        {
            return _samples[^1];
        }

        float segment = _lengths[i] - _lengths[i - 1];
        float k = segment <= 0f ? 0f : (d - _lengths[i - 1]) / segment;
        return Vector3.Lerp(_samples[i - 1], _samples[i], k);
    }

    protected override void Startup()
    {
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = _getter();
        Array.Copy(_waypoints, 0, points, 1, _waypoints.Length);
        var samples = new List<Vector3>(points.Length * _resolution);
        samples.Add(points[0]);
        for (int s = 0; s < points.Length - 1; s++)
        {
            // Starts at 1 because u = 0 repeats the last sample of the segment before. Three way
            // points at resolution 10 give 1 + 3 * 10 = 31 samples.
            for (int k = 1; k <= _resolution; k++)
            {
                float u = (float)k / _resolution;
                samples.Add(_type == PathType.Linear ? Vector3.Lerp(points[s], points[s + 1], u) : CatmullRom(points, s, u));
            }
        }

        _samples = samples.ToArray();
        _lengths = new float[_samples.Length];
        for (int i = 1; i < _samples.Length; i++)
        {
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    protected override void Apply(float t)
    {
        float e = Easing.Evaluate(Ease, t);
        var p = PointAt(e);
        _setter(p);
        if (_rotationSetter is not null)
        {
            // The direction is taken between points 1% of the path behind and ahead, clamped at
            // the ends. If they nearly coincide there is no usable direction, and the last
            // rotation is kept.
            var ahead = PointAt(MathF.Min(1f, e + 0.01f)) - PointAt(MathF.Max(0f, e - 0.01f));
            if (ahead.LengthSquared() > 1e-10f)
            {
                _rotationSetter(MathEx.LookRotation(ahead, _up));
            }
        }
    }

    private static Vector3 CatmullRom(Vector3[] p, int segment, float u)
    {
        // The curve runs from p1 at u = 0 to p2 at u = 1, with p0 and p3 only shaping its
        // tangents. The first and last segments lack an outer neighbour, so the end point is used
        // twice.
        var p0 = p[Math.Max(segment - 1, 0)];
        var p1 = p[segment];
        var p2 = p[segment + 1];
        var p3 = p[Math.Min(segment + 2, p.Length - 1)];
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}
