using System.Runtime.CompilerServices;

namespace Varn.Engine;

/// <summary>
/// Base of everything that lives in the world or is shared as an asset. A destroyed object compares equal
/// to null and converts to false, so game code can test references the way it tests missing ones.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref _nextInstanceId);
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object was destroyed (at once, although teardown waits for the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => _instanceId;

    internal virtual string NameForLog => Name;

    public override string ToString() => Name + " (" + GetType().Name + ")";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>True when the reference is missing or destroyed.</summary>
    public static bool IsNullOrDestroyed([NotNullWhen(false)] EngineObject? obj) => obj is null || obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone)
        {
            return aGone && bGone;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    // ---- world-wide operations -------------------------------------------------------------------

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Destroy(obj);

    /// <summary>Destroys after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => World.DestroyLater(obj, delaySeconds);

    /// <summary>Destroys now, running the teardown hooks before returning. For tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyImmediate(obj);

    public static void DontDestroyOnLoad(EngineObject? obj) => World.KeepAlive(obj);

    public static GameObject Instantiate(GameObject original) => Instantiation.Clone(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Instantiation.Clone(original, parent, null, null, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiation.Clone(original, parent, position, rotation, false);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiation.Clone(original.GameObject, parent, null, null, false);
        return (T)Instantiation.Counterpart(original, copy);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiation.Clone(original.GameObject, parent, position, rotation, false);
        return (T)Instantiation.Counterpart(original, copy);
    }

    /// <summary>The first live component of type T on an active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => SceneQueries.FindFirst<T>(includeInactive);

    public static Component? FindObjectOfType(Type type, bool includeInactive = false) => SceneQueries.FindFirst(type, includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => SceneQueries.FindAll<T>(includeInactive);
}
