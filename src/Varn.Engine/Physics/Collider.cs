using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Varn.Engine.Rendering;

namespace Varn.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>A collider's shape in world space: a sphere, a capsule (segment A-B with a radius) or an oriented box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 A;
    public Vector3 B;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
}

/// <summary>
/// A shape on its object's layer that physics queries find. Shapes follow the transform's position, rotation
/// and scale; <see cref="Center"/> is in local space. A trigger is found by queries unless they ignore triggers,
/// and sends enter, stay and exit messages to the <see cref="ITriggerHandler"/> behaviours of both objects.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private Vector3 _center;

    internal WorldShape World;
    internal Vector3 AabbMin;
    internal Vector3 AabbMax;
    internal int Slot = -1;
    internal int QueryStamp;
    internal bool InGrid;
    internal bool Oversized;
    internal bool ListedAsTrigger;
    internal CellRange Cells;
    private Transform? _transform;
    private Matrix4x4 _syncedMatrix;
    private int _shapeVersion = 1;
    private int _syncedVersion;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            if (Slot >= 0)
            {
                Triggers.OnTriggerFlagChanged(this);
            }
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            Follow();
            return new Bounds((AabbMin + AabbMax) * 0.5f, (AabbMax - AabbMin) * 0.5f);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Follow();
        return ShapeMath.ClosestPoint(World, point);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer and trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        Follow();
        hit = default;
        var dir = MathEx.SafeNormalize(ray.Direction);
        if (dir == Vector3.Zero || !ShapeMath.Ray(World, ray.Origin, dir, out float t, out var normal) || t > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(this, ray.Origin + (dir * t), normal, t);
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PhysicsWorld.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PhysicsWorld.Remove(this);
    }

    protected void ShapeChanged()
    {
        _shapeVersion++;
        PhysicsWorld.ShapesChanged();
    }

    /// <summary>The shape in world space from the object's local-to-world matrix.</summary>
    internal abstract void BuildWorld(in Matrix4x4 m, Quaternion rotation, Vector3 center);

    /// <summary>Brings this shape up to date, and its place in the grid with it.</summary>
    private void Follow()
    {
        if (Refresh() && InGrid)
        {
            PhysicsWorld.Grid?.Update(this);
        }
    }

    /// <summary>Brings the world shape up to date; answers whether it changed.</summary>
    internal bool Refresh()
    {
        var t = _transform ??= Transform;
        var m = t.LocalToWorldMatrix;
        if (_syncedVersion == _shapeVersion && Same(m, _syncedMatrix))
        {
            return false;
        }

        _syncedMatrix = m;
        _syncedVersion = _shapeVersion;
        BuildWorld(m, t.Rotation, Vector3.Transform(_center, m));
        ShapeMath.Aabb(World, out AabbMin, out AabbMax);
        return true;
    }

    /// <summary>A collider destroyed this frame is gone for queries at once, though its teardown waits for the frame's end.</summary>
    /// <summary>Every query compares every collider's matrix, so the comparison is two vector compares.</summary>
    private static bool Same(in Matrix4x4 a, in Matrix4x4 b)
    {
        ref var va = ref Unsafe.As<Matrix4x4, Vector256<float>>(ref Unsafe.AsRef(in a));
        ref var vb = ref Unsafe.As<Matrix4x4, Vector256<float>>(ref Unsafe.AsRef(in b));
        return Vector256.EqualsAll(va, vb) && Vector256.EqualsAll(Unsafe.Add(ref va, 1), Unsafe.Add(ref vb, 1));
    }

    internal bool Accepts(int layerMask, bool hitTriggers) =>
        (layerMask & (1 << GameObject.Layer)) != 0 && (hitTriggers || !_isTrigger) && !IsDestroyed;

    /// <summary>How much the local axes are stretched: the lengths of the matrix's first three rows.</summary>
    internal static Vector3 AxisScales(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and stretched with the transform.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildWorld(in Matrix4x4 m, Quaternion rotation, Vector3 center)
    {
        var s = AxisScales(m);
        World = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(_size) * s * 0.5f,
        };
    }
}

/// <summary>A ball; the radius grows with the largest of the transform's scales.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildWorld(in Matrix4x4 m, Quaternion rotation, Vector3 center)
    {
        var s = AxisScales(m);
        World = new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }
}

/// <summary>
/// A cylinder with round ends along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z). <see cref="Height"/>
/// runs from end to end, caps included; a height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the direction is 0 (x), 1 (y) or 2 (z)");
            }

            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildWorld(in Matrix4x4 m, Quaternion rotation, Vector3 center)
    {
        var s = AxisScales(m);
        var (axis, along, across) = _direction switch
        {
            0 => (Vector3.UnitX, s.X, MathF.Max(s.Y, s.Z)),
            2 => (Vector3.UnitZ, s.Z, MathF.Max(s.X, s.Y)),
            _ => (Vector3.UnitY, s.Y, MathF.Max(s.X, s.Z)),
        };
        float radius = MathF.Abs(_radius) * across;
        float half = MathF.Max(0f, (MathF.Abs(_height) * along * 0.5f) - radius);
        var dir = Vector3.Transform(axis, rotation);
        World = new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            Radius = radius,
            A = center - (dir * half),
            B = center + (dir * half),
        };
    }
}
