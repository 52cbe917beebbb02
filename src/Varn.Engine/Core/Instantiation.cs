/*
 * Builds a copy of an object tree in two passes. CloneTree creates the objects and components and
 * records each source with its copy in a map; then FieldPlan copies field values, using CopyValue
 * to redirect references through that map. Only after that does Clone place the copy under a
 * parent or in the world, set its pose and refresh its activity. The map stays in a per-thread
 * field, so Counterpart can find the copy of a given component right after the clone.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Varn.Engine;

/// <summary>
/// Copies object trees. Each component of the copy is constructed fresh (field initialisers run), then its
/// serialized fields (public fields and fields marked <see cref="SerializeFieldAttribute"/>) are copied:
/// references into the copied tree are remapped, other engine objects (assets, outside objects) are shared,
/// and plain data (lists, arrays, dictionaries, [Serializable] classes, structs) is deep-copied.
/// </summary>
internal static class Instantiation
{
    /// <summary>
    /// CopyValue gives null for plain data nested past this depth, which bounds the recursion
    /// through ValueCopiers as long as the copiers pass on a raised depth.
    /// </summary>
    private const int MaxDepth = 10;

    /// <summary>
    /// Written by Clone and read by Counterpart, one per thread so that clones on different threads
    /// do not mix. It keeps the last source and copy reachable until the next clone on that thread.
    /// </summary>
    [ThreadStatic]
    private static Dictionary<EngineObject, EngineObject>? _lastMap;

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("cannot instantiate the destroyed object " + original.Name, nameof(original));
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(original, null, map, pairs);
        root.Name = original.Name + "(Clone)";

        // Fields wait until the whole tree is mapped, because a component may refer to an object
        // that comes later in the tree. Copying during CloneTree would leave such a reference
        // pointing at the source.
        foreach (var (from, to) in pairs)
        {
            // FieldPlan stops at Behaviour and copies nothing declared there, so the enabled flag
            // is carried over by hand.
            if (from is Behaviour fb && to is Behaviour tb)
            {
                SetEnabledSilently(tb, fb.Enabled);
            }

            FieldPlan.For(from.GetType()).Copy(from, to, map);
        }

        // Taken from the source, since the copy holds only local values and its pose will depend
        // on the new parent.
        Vector3 worldPos = original.Transform.Position;
        Quaternion worldRot = original.Transform.Rotation;
        MarkAttached(root, Templates.IsBuilding);
        if (root.IsTemplate)
        {
            // Copying inside a template builder makes a template: it joins no scene and runs no hook.
            if (parent is not null)
            {
                World.Reparent(root.Transform, parent);
            }

            _lastMap = map;
            return root;
        }

        if (parent is not null)
        {
            World.Reparent(root.Transform, parent);
            // Reparenting keeps the copied local values, which mean another place under another
            // parent; writing the saved pose back undoes that.
            if (worldPositionStays)
            {
                root.Transform.Position = worldPos;
                root.Transform.Rotation = worldRot;
            }
        }
        else
        {
            World.AdoptRoot(root);
            // Keeps the root inactive until RefreshActivity at the end, after the pose is set.
            root.ActiveInHierarchy = false;
        }

        // An explicit position or rotation is applied last, so it overrides the pose kept by
        // worldPositionStays. It comes before the refresh, so code run on activation finds the
        // object in place.
        if (position is { } p)
        {
            root.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            root.Transform.Rotation = r;
        }

        _lastMap = map;
        World.RefreshActivity(root);
        return root;
    }

    /// <summary>The copy of <paramref name="original"/> made by the last clone of its tree.</summary>
    public static Component Counterpart(Component original, GameObject copyRoot)
    {
        // Relies on being called on the same thread straight after Clone. With no entry in the
        // map, the first component of the same type on the copy's root is answered instead.
        if (_lastMap is not null && _lastMap.TryGetValue(original, out var copy))
        {
            return (Component)copy;
        }

        return copyRoot.GetComponent(original.GetType()) ?? throw new InvalidOperationException("no copy of " + original.Name);
    }

    private static GameObject CloneTree(GameObject src, GameObject? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name, detached: true)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // The copy is not in the world yet, so the flag is set without a refresh.
        dst.SetActiveSelfSilently(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent is not null)
        {
            dst.Transform.LinkParent(parent.Transform);
        }

        foreach (var c in src.ComponentList)
        {
            // The constructor already made the copy's Transform, mapped above; creating another
            // would give the object two.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var copy = (Component)ComponentFactory.Create(c.GetType());
            copy.Attach(dst);
            dst.ComponentList.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        // Children are visited in list order after their parent is linked, so siblings keep their
        // order in the copy.
        foreach (var child in src.Transform.ChildList)
        {
            if (!child.GameObject.IsDestroyed)
            {
                CloneTree(child.GameObject, dst, map, pairs);
            }
        }

        return dst;
    }

    private static void MarkAttached(GameObject go, bool template)
    {
        go.IsDetached = false;
        go.IsTemplate = template;
        foreach (var child in go.Transform.ChildList)
        {
            MarkAttached(child.GameObject, template);
        }
    }

    private static void SetEnabledSilently(Behaviour b, bool enabled)
    {
        // The copy is detached, so changing the flag runs no hook.
        b.Enabled = enabled;
    }

    /// <summary>Deep-copies one value of a serialized field.</summary>
    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // A reference to a child inside the source tree becomes the copied child, while
                // one to a shared asset has no entry and stays as it is.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }

        // Checked after the engine object case, so references to engine objects survive at any
        // depth and only plain data is cut off.
        if (depth > MaxDepth)
        {
            return null;
        }

        return ValueCopiers.For(value.GetType())(value, map, depth);
    }
}

/// <summary>The serialized fields of one type with compiled accessors.</summary>
internal sealed class FieldPlan
{
    /// <summary>
    /// Compiling accessors is costly, so each type's plan is kept for the life of the process. Two
    /// threads may build the same plan at once, but only one is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldPlan> Plans = new();
    private readonly Entry[] _entries;

    private FieldPlan(Entry[] entries)
    {
        _entries = entries;
    }

    public static FieldPlan For(Type type) => Plans.GetOrAdd(type, Build);

    public void Copy(Component from, Component to, Dictionary<EngineObject, EngineObject> map) => CopyPlain(from, to, map, 0);

    /// <summary>
    /// Both objects must fit the plan's type, because the compiled accessors cast them. Plain
    /// fields go straight across; others pass through CopyValue, so the copy does not share lists
    /// or arrays with the source.
    /// </summary>
    public void CopyPlain(object from, object to, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var e in _entries)
        {
            object? value = e.Get(from);
            if (!e.Plain)
            {
                value = Instantiation.CopyValue(value, map, depth);
            }

            e.Set(to, value);
        }
    }

    private static FieldPlan Build(Type type)
    {
        var entries = new List<Entry>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked for its own. DeclaredOnly keeps inherited public fields from being
            // listed twice.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A public int is taken and a private one only with SerializeField; readonly
                // fields and those marked NonSerialized are left out either way.
                bool serialized = (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                    && !f.IsInitOnly
                    && !f.IsDefined(typeof(NonSerializedAttribute), false)
                    && TypeInfoCache.IsCopyable(f.FieldType);
                if (serialized)
                {
                    entries.Add(new Entry(f));
                }
            }
        }

        return new FieldPlan(entries.ToArray());
    }

    private sealed class Entry
    {
        public Entry(FieldInfo field)
        {
            Plain = TypeInfoCache.IsPlainValue(field.FieldType);
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(object), "value");
            var owner = field.DeclaringType!;
            // Unbox refers to the struct inside its box, while a class instance only needs a cast.
            Expression instance = owner.IsValueType ? Expression.Unbox(target, owner) : Expression.Convert(target, owner);
            Get = Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(instance, field), typeof(object)), target).Compile();
            if (owner.IsValueType)
            {
                // Boxed structs are written through reflection: an expression cannot assign into an unboxed copy.
                Set = field.SetValue;
            }
            else
            {
                var assign = Expression.Assign(Expression.Field(instance, field), Expression.Convert(value, field.FieldType));
                Set = Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
            }
        }

        public bool Plain { get; }

        public Func<object, object?> Get { get; }

        public Action<object, object?> Set { get; }
    }
}
