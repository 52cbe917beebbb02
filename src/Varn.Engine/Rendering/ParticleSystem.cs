using Varn.Engine.Animation;

namespace Varn.Engine.Rendering;

/// <summary>A value taken at random between two bounds, or a constant when they are equal.</summary>
public struct ValueRange
{
    public float Min;
    public float Max;

    public ValueRange(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public ValueRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator ValueRange(float constant) => new(constant);

    /// <summary>The value at <paramref name="t"/> in [0, 1] between the bounds.</summary>
    public readonly float At(float t) => Min + ((Max - Min) * t);
}

/// <summary>Colours along [0, 1] through keys, linear between them and holding the end keys beyond.</summary>
[Serializable]
public sealed class Gradient
{
    public GradientKey[] Keys;

    public Gradient(params GradientKey[] keys)
    {
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public Gradient()
        : this(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White))
    {
    }

    /// <summary>From one colour to another, each with its own alpha.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Length == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return span <= 1e-9f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }

        return keys[^1].Color;
    }
}

public readonly record struct GradientKey(float Time, Color Color);

/// <summary>A number of particles emitted at a moment of each cycle, repeated <see cref="Cycles"/> times.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}

public enum ParticleShape
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius, within the shape angle of the emitter's +z.</summary>
    Cone,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public Color StartColor;
}

/// <summary>
/// Emits and simulates camera-facing particles on game time, so they freeze with the game. Bursts and a steady
/// rate per second emit during <see cref="Duration"/>; a looping system starts over after it. Each particle
/// takes a lifetime, speed, size and rotation from the start ranges; its size and colour change over its life by
/// the curve and gradient when set. The material's texture is the particle's picture (a soft dot when none).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float Duration = 5f;

    public bool Loop = true;

    /// <summary>Starts playing each time it is enabled.</summary>
    public bool PlayOnAwake = true;

    public float StartDelay;

    public ValueRange StartLifetime = 5f;

    public ValueRange StartSpeed = 5f;

    public ValueRange StartSize = 1f;

    /// <summary>The turn of each particle's picture on the screen, in radians.</summary>
    public ValueRange StartRotation = 0f;

    public Color StartColor = Color.White;

    /// <summary>Each particle's start colour lies at random between <see cref="StartColor"/> and this, when set.</summary>
    public Color? StartColorAlt;

    /// <summary>Multiplies the world's gravity (9.81 down) on the particles.</summary>
    public float GravityModifier;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public SimulationSpace SimulationSpace = SimulationSpace.Local;

    public int MaxParticles = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public List<ParticleBurst> Bursts = new();

    public ParticleShape Shape = ParticleShape.Cone;

    public float ShapeRadius = 1f;

    /// <summary>Half the opening of the cone in degrees.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Size multiplier over the normalised age; none keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime;

    /// <summary>Colour multiplier over the normalised age; none keeps the start colour.</summary>
    public Gradient? ColorOverLifetime;

    /// <summary>Particles that cross a collision plane (its transform's up is the plane's normal) bounce off it.</summary>
    public bool CollisionEnabled;

    /// <summary>Fraction of the speed across the plane kept after a bounce.</summary>
    public float CollisionBounce = 0.5f;

    /// <summary>Fraction of its lifetime a particle loses at each bounce.</summary>
    public float CollisionLifetimeLoss;

    [SerializeField]
    private Transform?[] _collisionPlanes = Array.Empty<Transform?>();

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _delayLeft;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private EffectRandom _random;

    public ParticleSystem()
    {
        uint seed = (uint)GetInstanceID() * 2654435761u;
        _random = new EffectRandom(seed == 0 ? 0x9E3779B9u : seed);
    }

    /// <summary>Playing: emitting, or waiting for its live particles to end after a one-shot run.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still within its emitting time.</summary>
    public bool IsEmitting => _playing && _emitting;

    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, in the system's simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Transform? GetCollisionPlane(int index) =>
        (uint)index < (uint)_collisionPlanes.Length ? _collisionPlanes[index] : null;

    public void SetCollisionPlane(int index, Transform? plane)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= _collisionPlanes.Length)
        {
            Array.Resize(ref _collisionPlanes, index + 1);
        }

        _collisionPlanes[index] = plane;
    }

    /// <summary>Starts (or restarts) emitting from the beginning of a cycle; live particles carry on.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p => p.PlayOne());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            ForEach(withChildren, static p =>
            {
                p.StopOne();
                p._count = 0;
            });
        }
        else
        {
            ForEach(withChildren, static p => p.StopOne());
        }
    }

    /// <summary>Removes every live particle; emission goes on when playing.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Whether this system (and its children) is playing or still shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0)
        {
            return true;
        }

        return withChildren && AnyAliveBelow(Transform);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Moves the simulation on by <paramref name="seconds"/> of game time.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        Advance(seconds);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
        {
            PlayOne();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected override void Update()
    {
        base.Update();
        if (!_playing && _count == 0)
        {
            return;
        }

        Advance(Engine.Time.DeltaTime);
    }

    private void PlayOne()
    {
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _delayLeft = StartDelay;
        if (_delayLeft <= 0f)
        {
            FireBursts(-1f, 0f);
        }
    }

    private void StopOne()
    {
        _playing = false;
        _emitting = false;
    }

    private void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Age(dt);
        if (!_playing)
        {
            return;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
            FireBursts(-1f, 0f);
        }

        if (_emitting)
        {
            EmitOver(dt);
        }
        else if (_count == 0)
        {
            _playing = false;
        }
    }

    private void EmitOver(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float from = _time;
        float to = _time + dt;

        // steady emission for the part of the step inside the cycle
        float emitting = (Loop ? to : MathF.Min(to, duration)) - from;
        if (EmissionRate > 0f && emitting > 0f)
        {
            _emitCarry += EmissionRate * emitting;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++)
            {
                EmitOne();
            }
        }

        if (to < duration)
        {
            FireBursts(from, to);
            _time = to;
            return;
        }

        FireBursts(from, duration);
        if (!Loop)
        {
            _time = duration;
            _emitting = false;
            if (_count == 0)
            {
                _playing = false;
            }

            return;
        }

        // a new cycle; a step longer than a whole cycle fires each burst once more at most
        _time = MathF.Min(to - duration, duration);
        FireBursts(-1f, _time);
    }

    /// <summary>Emits the bursts whose moments lie in (from, to], counting a moment of 0 when from is below 0.</summary>
    private void FireBursts(float from, float to)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + (c * MathF.Max(burst.Interval, 0f));
                if (at > from && at <= to)
                {
                    Emit(burst.Count);
                }
            }
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        bool collide = CollisionEnabled && _collisionPlanes.Length > 0;
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + (gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            if (collide)
            {
                Collide(ref p);
                if (p.Age >= p.Lifetime)
                {
                    particles[i] = particles[--_count];
                    continue;
                }
            }

            i++;
        }
    }

    private void Collide(ref Particle p)
    {
        foreach (var plane in _collisionPlanes)
        {
            if (plane is null || plane.IsDestroyed)
            {
                continue;
            }

            var normal = plane.Up;
            var point = plane.Position;
            var world = SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
            float depth = Vector3.Dot(world - point, normal);
            if (depth >= 0f)
            {
                continue;
            }

            var velocity = SimulationSpace == SimulationSpace.World ? p.Velocity : Transform.TransformDirection(p.Velocity);
            float across = Vector3.Dot(velocity, normal);
            world -= normal * depth;
            if (across < 0f)
            {
                velocity -= normal * (across * (1f + CollisionBounce));
            }

            p.Position = SimulationSpace == SimulationSpace.World ? world : Transform.InverseTransformPoint(world);
            p.Velocity = SimulationSpace == SimulationSpace.World ? velocity : Transform.InverseTransformDirection(velocity);
            p.Age += p.Lifetime * CollisionLifetimeLoss;
        }
    }

    private void EmitOne()
    {
        if (_count >= MaxParticles || MaxParticles <= 0)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        }

        Vector3 position;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection();
                position = direction * (ShapeRadius * MathF.Cbrt(_random.Next()));
                break;
            case ParticleShape.Cone:
            {
                float angle = _random.Next() * MathF.Tau;
                float r = MathF.Sqrt(_random.Next());
                var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                position = radial * (ShapeRadius * r);
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathEx.Deg2Rad) * r;
                direction = Vector3.Normalize(Vector3.UnitZ + (radial * spread));
                break;
            }

            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                break;
        }

        var velocity = direction * StartSpeed.At(_random.Next());
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        var color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, _random.Next()) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.At(_random.Next())),
            StartSize = StartSize.At(_random.Next()),
            Rotation = StartRotation.At(_random.Next()),
            StartColor = color,
        };
    }

    /// <summary>The particle's size and colour now, its age and the curves applied.</summary>
    public (float Size, Color Color) Appearance(in Particle p)
    {
        float life = p.Lifetime <= 0f ? 1f : MathEx.Clamp01(p.Age / p.Lifetime);
        float size = p.StartSize * (SizeOverLifetime?.Evaluate(life) ?? 1f);
        var color = ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(life) : p.StartColor;
        return (size, color);
    }

    private Vector3 RandomDirection()
    {
        float z = (_random.Next() * 2f) - 1f;
        float a = _random.Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren)
        {
            Below(Transform, action);
        }

        static void Below(Transform t, Action<ParticleSystem> action)
        {
            var children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var components = children[i].GameObject.Components;
                for (int c = 0; c < components.Count; c++)
                {
                    if (components[c] is ParticleSystem p && !p.IsDestroyed)
                    {
                        action(p);
                    }
                }

                Below(children[i], action);
            }
        }
    }

    private static bool AnyAliveBelow(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var components = children[i].GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleSystem p && !p.IsDestroyed && (p._playing || p._count > 0))
                {
                    return true;
                }
            }

            if (AnyAliveBelow(children[i]))
            {
                return true;
            }
        }

        return false;
    }
}
