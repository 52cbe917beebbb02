/*
 * Keeps an object's components in one list and its place in the tree through its Transform. The
 * public constructor attaches the Transform, joins the world as a root unless a template is being
 * built, and then adds the requested components; the internal one leaves joining to Instantiation.
 * Lookups read the list and walk Transform.ChildList downwards or Parent upwards. Attaching
 * components and changes of activity go through World, name and tag searches through SceneQueries,
 * and messages through Messaging.
 */
namespace Varn.Engine;

/// <summary>A named object in a scene with a transform and an ordered list of components.</summary>
public sealed class GameObject : EngineObject, ISibling
{
    /// <summary>
    /// Both constructors add the Transform first, so it leads the list. Order matters because
    /// single lookups answer the first match; they pass over entries already marked destroyed.
    /// </summary>
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private int _layer;

    public GameObject()
        : this("New Game Object")
    {
    }

    public GameObject(string name, params Type[] components)
    {
        Name = name;
        IsTemplate = Templates.IsBuilding;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        // The Transform is attached and listed by now, so the world receives an object with a
        // working place in the tree. A template is held back because it belongs to no scene.
        if (!IsTemplate)
        {
            World.AdoptRoot(this);
        }

        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    /// <summary>Used by instantiation: an object that joins the world only when the copy is complete.</summary>
    internal GameObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        // There is no AdoptRoot here: Instantiation.Clone builds and fills the whole tree first,
        // then clears this flag and joins the copy.
        IsDetached = detached;
    }

    public Transform Transform { get; }

    /// <summary>Part of a template: outside every scene, never active, no hook ever runs on it.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Under construction by instantiation; not in a scene yet.</summary>
    internal bool IsDetached { get; set; }

    internal bool Awakened { get; set; }

    internal Scene? SceneRef { get; set; }

    int ISibling.SiblingSlot { get; set; } = -1;

    /// <summary>
    /// Read from the root, so a child follows its root's scene and its own SceneRef is not
    /// consulted.
    /// </summary>
    public Scene? Scene => Transform.Root.GameObject.SceneRef;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            }

            _layer = value;
        }
    }

    /// <summary>
    /// This is the list itself and not a copy, so it shows later changes, includes the Transform
    /// and does not filter out components marked destroyed.
    /// </summary>
    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
        {
            return;
        }

        // The flag has to change before the refresh, which works from the object's new state.
        // Repeated values and destroyed objects returned above, so they cause no refresh.
        _activeSelf = value;
        World.RefreshActivity(this);
    }

    /// <summary>
    /// Sets the flag without a refresh, for a copy that is not in the world yet; Clone calls
    /// RefreshActivity once the copy is complete.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        World.AttachComponent(this, component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // A second Transform is refused because the constructor already made the only one, and an
        // abstract type because it cannot be constructed.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException("cannot add a component of type " + type.FullName, nameof(type));
        }

        var component = (Component)ComponentFactory.Create(type);
        World.AttachComponent(this, component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // T may be an interface or a base class, so the first live component that fits wins, in
        // list order.
        foreach (var c in ComponentList)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // Appends without clearing, which CollectInChildren relies on to gather a whole tree into
        // one list.
        foreach (var c in ComponentList)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object first, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself. Templates
        // are exempt: they are never active, so the test would hide everything in them.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        // A destroyed object is left out together with its descendants, even when inactive ones
        // are asked for.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && !IsTemplate))
        {
            return;
        }

        GetComponents(list);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy && !go.IsTemplate)
            {
                // Skips only this level and keeps climbing, so an active ancestor further up can
                // still answer.
                continue;
            }

            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        // Results run from this object up to the root, nearest first.
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.GameObject.ActiveInHierarchy)
            {
                t.GameObject.GetComponents(list);
            }
        }

        return list;
    }

    /// <summary>Calls a method of that name with no argument on every behaviour of this object that has one.</summary>
    public void SendMessage(string methodName) => Messaging.Send(this, methodName, null, false);

    public void BroadcastMessage(string methodName) => Messaging.Send(this, methodName, null, true);

    /// <summary>The first active object with that name in the loaded scenes, or a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name) => SceneQueries.FindByName(name);

    public static GameObject? FindWithTag(string tag) => SceneQueries.FindByTag(tag);

    internal override string NameForLog => Transform.Path;
}
