using System.Reflection;
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

public enum _Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>Gives the object's renderer a sorting order on creation.</summary>
public class MeshRendererOrder : Behaviour
{
    public int sortingOrder;

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingOrder = sortingOrder;
        }
    }
}

/// <summary>Keeps the shadow plane of the object's materials ("_PlaneHeight") at the object's height plus an offset.</summary>
public class ShadowUpdater : Behaviour
{
    public bool IsUpdateShadow;

    public float OffsetY;

    public List<Material> mats = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            mats.Add(renderer.Material);
        }

        UpdateShadow();
    }

    protected override void Update()
    {
        base.Update();
        if (IsUpdateShadow)
        {
            UpdateShadow();
        }
    }

    private void UpdateShadow()
    {
        float height = Transform.Position.Y + OffsetY;
        foreach (var material in mats)
        {
            material?.SetFloat("_PlaneHeight", height);
        }
    }
}

/// <summary>Spins about the world's vertical axis: <see cref="speed"/> × 35 degrees per second of game time.</summary>
public class RotateYAxis : Behaviour
{
    public float speed = 5f;

    protected override void Update()
    {
        base.Update();
        Transform.Rotate(new Vector3(0f, speed * Engine.Time.DeltaTime * 35f, 0f), worldSpace: true);
    }
}

/// <summary>Swings along an axis around its starting local position, on game time.</summary>
public class OscillateMove : Behaviour
{
    public _Axis axis;

    public float speed = 5f;

    public float magnitude = 0.5f;

    public Vector3 startingPos;

    protected override void Start()
    {
        base.Start();
        startingPos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        base.Update();
        Transform.LocalPosition = startingPos + (AxisOf(axis) * magnitude * MathF.Sin(speed * Engine.Time.GameTime));
    }

    internal static Vector3 AxisOf(_Axis a) => a switch
    {
        _Axis.X => Vector3.UnitX,
        _Axis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}

/// <summary>
/// Turns back and forth about a world axis: swings of <see cref="rotateDuration"/> seconds (the first one half
/// as long) at <see cref="speed"/> degrees per frame, separated by pauses of <see cref="cooldown"/>.
/// </summary>
public class OscillateRotate : Behaviour
{
    public _Axis axis;

    public float speed = 1f;

    public float rotateDuration = 2f;

    public float cooldown = 1f;

    public float sign = 1f;

    public float currentCD = 0.5f;

    public float currentTimer;

    protected override void Start()
    {
        base.Start();
        sign = GameRandom.Value < 0.5f ? 1f : -1f;
        currentTimer = rotateDuration * 0.5f;
    }

    protected override void Update()
    {
        base.Update();
        float dt = Engine.Time.DeltaTime;
        currentCD -= dt;
        if (currentCD > 0f)
        {
            return;
        }

        currentTimer -= dt;
        if (currentTimer <= 0f)
        {
            currentCD = cooldown;
            currentTimer = rotateDuration;
            sign = -sign;
        }

        Transform.Rotate(OscillateMove.AxisOf(axis) * speed * sign, worldSpace: true);
    }
}

/// <summary>Marks its object, once at start, to outlive scene changes.</summary>
public class DontDestroy : Behaviour
{
    protected override void Start()
    {
        base.Start();
        DontDestroyOnLoad(GameObject);
    }
}

/// <summary>No behaviour.</summary>
public class PEDestoryTimed : Behaviour
{
}

/// <summary>No behaviour.</summary>
public class QelGameControl_Demo2 : Behaviour
{
}

public static class EnumUtil
{
    /// <summary>The member names in declaration order.</summary>
    public static string[] FromEnumToStringArray(Type enumType) => Members(enumType).Select(f => f.Name).ToArray();

    /// <summary>The member values in declaration order.</summary>
    public static Array FromEnumToArray(Type enumType)
    {
        var fields = Members(enumType);
        var values = Array.CreateInstance(enumType, fields.Length);
        for (int i = 0; i < fields.Length; i++)
        {
            values.SetValue(fields[i].GetValue(null), i);
        }

        return values;
    }

    private static FieldInfo[] Members(Type enumType)
    {
        if (!enumType.IsEnum)
        {
            throw new ArgumentException(enumType.Name + " is not an enumeration", nameof(enumType));
        }

        return enumType.GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken).ToArray();
    }
}

/// <summary>A list of listeners called in the order they were added; a listener may remove itself while called.</summary>
[Serializable]
public class SerializableEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener(arg);
        }
    }
}

/// <summary>The two-argument form of <see cref="SerializableEvent{T}"/>.</summary>
[Serializable]
public class SerializableEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T1 arg1, T2 arg2)
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener(arg1, arg2);
        }
    }
}

/// <summary>The inventory's change: the item and its new amount.</summary>
[Serializable]
public class ChangeItemEvent : SerializableEvent<ItemID, int>
{
}

/// <summary>A change of a player tower or tower card.</summary>
[Serializable]
public class ChangeTowerEvent : SerializableEvent<ItemID>
{
}

/// <summary>Text ids with their translations.</summary>
public class LanguageStringData : DataAsset
{
    public Item[] m_Items = Array.Empty<Item>();

    [Serializable]
    public class Item
    {
        public string id = string.Empty;
        public string en = string.Empty;
        public string jp = string.Empty;
        public string ru = string.Empty;
        public string ch = string.Empty;
        public string fr = string.Empty;
        public string ko = string.Empty;
    }
}

/// <summary>
/// Gives the colliding particle systems a collision plane: a plane object that keeps the component's
/// rotation tipped by -90 degrees about x. Projectiles move the plane under their target.
/// </summary>
public class ParticleCollisionSetter : Behaviour
{
    public ParticleSystem?[] particles = Array.Empty<ParticleSystem?>();

    public GameObject? plane;

    /// <summary>Puts the plane under <paramref name="obj"/>, at its origin.</summary>
    public void SetCollisionPlane(GameObject obj)
    {
        plane ??= new GameObject("New Game Object");
        plane.Transform.SetParent(obj.Transform);
        plane.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Awake()
    {
        base.Awake();
        plane ??= new GameObject("New Game Object");
        foreach (var system in particles)
        {
            if (system is not null && system.CollisionEnabled)
            {
                system.SetCollisionPlane(0, plane.Transform);
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        if (plane is not null && !plane.IsDestroyed)
        {
            var euler = Transform.EulerAngles;
            plane.Transform.EulerAngles = euler with { X = euler.X - 90f };
        }
    }
}
