/*
 * Ties a component to the game object that owns it and gives callers access to that object through
 * the component. Attach stores the owner; until then, the members that go through the GameObject
 * property throw, while Name, NameForLog and IsAttached read the field directly and also work
 * detached. Tag, transform and component lookups hold no state here and forward to the owner.
 */
namespace Varn.Engine;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached to an object");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// While attached, reads and writes go to the owner, so renaming a component renames its
    /// object. A name set before attaching stays in the base property and is hidden by the owner's
    /// name afterwards.
    /// </summary>
    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// Detached gives the bare type name; a Mover on an object whose log name is Player gives
    /// "Player:Mover".
    /// </summary>
    internal override string NameForLog => _gameObject is null ? GetType().Name : _gameObject.NameForLog + ":" + GetType().Name;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
}

/// <summary>Fields the engine copies on instantiation even though they are not public.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a component that must be alone of its type on an object (informational).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DisallowMultipleComponentAttribute : Attribute
{
}
