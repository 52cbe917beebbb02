using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Varn.Engine;

internal delegate object? ValueCopier(object value, Dictionary<EngineObject, EngineObject> map, int depth);

/// <summary>One copier per runtime type, built once, so copies of plain data avoid reflection.</summary>
internal static class ValueCopiers
{
    private static readonly ConcurrentDictionary<Type, ValueCopier> Cache = new();
    private static readonly ValueCopier Same = static (v, _, _) => v;
    private static readonly ValueCopier Dropped = static (_, _, _) => null;

    public static ValueCopier For(Type type) => Cache.GetOrAdd(type, Build);

    private static ValueCopier Build(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(string))
        {
            return Same;
        }

        if (type.IsValueType)
        {
            if (!TypeInfoCache.ContainsReferences(type))
            {
                return Same;
            }

            var plan = FieldPlan.For(type);
            return (v, map, depth) =>
            {
                object boxed = RuntimeHelpers.GetUninitializedObject(type);
                plan.CopyPlain(v, boxed, map, depth + 1);
                return boxed;
            };
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (type.GetArrayRank() != 1 || TypeInfoCache.IsPlainValue(element))
            {
                return static (v, _, _) => ((Array)v).Clone();
            }

            return Generic(nameof(CopyArray), element);
        }

        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(List<>))
            {
                return Generic(TypeInfoCache.IsPlainValue(args[0]) ? nameof(CopyPlainList) : nameof(CopyList), args[0]);
            }

            if (def == typeof(Dictionary<,>))
            {
                return Generic(nameof(CopyDictionary), args);
            }
        }

        if (TypeInfoCache.IsSerializableClass(type))
        {
            var plan = FieldPlan.For(type);
            return (v, map, depth) =>
            {
                var copy = ComponentFactory.Create(type);
                plan.CopyPlain(v, copy, map, depth + 1);
                return copy;
            };
        }

        // Anything else (delegates, services, unmarked classes) is not part of the copy.
        return Dropped;
    }

    private static ValueCopier Generic(string method, params Type[] args) => CollectionCopy.Bind<ValueCopier>(typeof(ValueCopiers), method, args);

    private static object? CopyPlainList<T>(object value, Dictionary<EngineObject, EngineObject> map, int depth) => new List<T>((List<T>)value);

    private static object? CopyList<T>(object value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        var source = (List<T>)value;
        return CollectionCopy.List(source, source.Count, new TreeItems(map, depth));
    }

    private static object? CopyArray<T>(object value, Dictionary<EngineObject, EngineObject> map, int depth) =>
        CollectionCopy.Array((T[])value, new TreeItems(map, depth));

    private static object? CopyDictionary<TKey, TValue>(object value, Dictionary<EngineObject, EngineObject> map, int depth)
        where TKey : notnull =>
        CollectionCopy.Dictionary((Dictionary<TKey, TValue>)value, new TreeItems(map, depth));

    /// <summary>Items of a copied tree: engine objects remapped, everything else one level deeper.</summary>
    private readonly struct TreeItems : CollectionCopy.IItems
    {
        private readonly Dictionary<EngineObject, EngineObject> _map;
        private readonly int _depth;

        public TreeItems(Dictionary<EngineObject, EngineObject> map, int depth)
        {
            _map = map;
            _depth = depth;
        }

        public object? Copy(object? item) => Instantiation.CopyValue(item, _map, _depth + 1);

        public void Remember(object source, object copy)
        {
        }
    }
}

internal static class TypeInfoCache
{
    private static readonly ConcurrentDictionary<Type, bool> Refs = new();

    public static bool ContainsReferences(Type valueType) => Refs.GetOrAdd(valueType, static t =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);

    /// <summary>Values copied as they stand: primitives, enums, strings and structs without references.</summary>
    public static bool IsPlainValue(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || (t.IsValueType && !ContainsReferences(t));

    public static bool IsSerializableClass(Type t) =>
        t.IsClass && !typeof(Delegate).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false);

    /// <summary>Whether a field of this declared type takes part in copies at all.</summary>
    public static bool IsCopyable(Type t)
    {
        if (IsPlainValue(t) || typeof(EngineObject).IsAssignableFrom(t) || t.IsValueType || t == typeof(object))
        {
            return true;
        }

        if (t.IsArray)
        {
            return IsCopyable(t.GetElementType()!);
        }

        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                return IsCopyable(t.GetGenericArguments()[0]);
            }

            if (def == typeof(Dictionary<,>))
            {
                return IsCopyable(t.GetGenericArguments()[0]) && IsCopyable(t.GetGenericArguments()[1]);
            }
        }

        return IsSerializableClass(t) || t.IsInterface;
    }
}

/// <summary>
/// The loops that copy a list, an array or a dictionary item by item, shared by both kinds of deep copy: the
/// copy of a template tree and the copy of a serializable graph. What an item becomes is the caller's rule.
/// </summary>
internal static class CollectionCopy
{
    /// <summary>How one kind of copy treats the items of a collection.</summary>
    public interface IItems
    {
        object? Copy(object? item);

        /// <summary>Told of every new collection before its items are copied, for copies that keep shared objects shared.</summary>
        void Remember(object source, object copy);
    }

    /// <summary>A generic method of <paramref name="host"/> made for the given type arguments, as a delegate.</summary>
    public static TDelegate Bind<TDelegate>(Type host, string method, params Type[] args)
        where TDelegate : Delegate =>
        host.GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(args)
            .CreateDelegate<TDelegate>();

    public static List<T> List<T, TItems>(List<T> source, int capacity, TItems items)
        where TItems : IItems
    {
        var copy = new List<T>(capacity);
        items.Remember(source, copy);
        foreach (var item in source)
        {
            copy.Add((T)items.Copy(item)!);
        }

        return copy;
    }

    public static T[] Array<T, TItems>(T[] source, TItems items)
        where TItems : IItems
    {
        var copy = new T[source.Length];
        items.Remember(source, copy);
        for (int i = 0; i < source.Length; i++)
        {
            copy[i] = (T)items.Copy(source[i])!;
        }

        return copy;
    }

    public static Dictionary<TKey, TValue> Dictionary<TKey, TValue, TItems>(Dictionary<TKey, TValue> source, TItems items)
        where TKey : notnull
        where TItems : IItems
    {
        var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        items.Remember(source, copy);
        foreach (var (key, value) in source)
        {
            copy[(TKey)items.Copy(key)!] = (TValue)items.Copy(value)!;
        }

        return copy;
    }

    public static HashSet<T> Set<T, TItems>(HashSet<T> source, TItems items)
        where TItems : IItems
    {
        var copy = new HashSet<T>(source.Count, source.Comparer);
        items.Remember(source, copy);
        foreach (var item in source)
        {
            copy.Add((T)items.Copy(item)!);
        }

        return copy;
    }
}

/// <summary>
/// Deep copies of serializable objects, as a serialize-and-read-back round trip gives them: every field not
/// marked <see cref="NonSerializedAttribute"/> is copied recursively, the others start empty (no constructor
/// runs), and an object reached twice inside the graph is copied once, so sharing and cycles survive.
/// </summary>
public static class GraphCopy
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>?> CollectionCopiers = new();

    /// <summary>A copy of the graph under <paramref name="source"/>; null for null.</summary>
    /// <exception cref="SerializationException">The graph holds an object of a type that is not serializable.</exception>
    public static object? Copy(object? source) =>
        source is null ? null : Copy(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>Serializable as the runtime's formatters understood it: marked so, or an array, enum or delegate.</summary>
    public static bool IsSerializable(Type type)
    {
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) || type.IsArray || type.IsEnum)
        {
            return true;
        }

        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(Delegate) || t == typeof(Enum))
            {
                return true;
            }
        }

        return false;
    }

    private static object? Copy(object? value, Dictionary<object, object> copies)
    {
        if (value is null or string)
        {
            return value;
        }

        var type = value.GetType();
        if (value is Delegate || (type.IsValueType && !TypeInfoCache.ContainsReferences(type)))
        {
            // Plain values are copied by every assignment, and delegates are immutable: the copy may share them.
            return value;
        }

        if (!type.IsValueType && copies.TryGetValue(value, out var known))
        {
            return known;
        }

        if (!IsSerializable(type))
        {
            throw new SerializationException("Type '" + type.FullName + "' is not marked as serializable.");
        }

        if (CollectionCopiers.GetOrAdd(type, CollectionCopierFor) is { } copyCollection)
        {
            return copyCollection(value, copies);
        }

        if (value is Array array)
        {
            return CopyArray(array, copies);
        }

        object copy = RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType)
        {
            copies.Add(value, copy);
        }

        foreach (var field in FieldsByType.GetOrAdd(type, SavedFields))
        {
            field.SetValue(copy, Copy(field.GetValue(value), copies));
        }

        return copy;
    }

    // Arrays of more than one dimension, item by item in row-major order.
    private static Array CopyArray(Array array, Dictionary<object, object> copies)
    {
        var elementType = array.GetType().GetElementType()!;
        var lengths = new int[array.Rank];
        for (int d = 0; d < lengths.Length; d++)
        {
            lengths[d] = array.GetLength(d);
        }

        var copy = System.Array.CreateInstance(elementType, lengths);
        copies.Add(array, copy);
        if (elementType.IsPrimitive || elementType.IsEnum)
        {
            System.Array.Copy(array, copy, array.Length);
            return copy;
        }

        var index = new int[array.Rank];
        for (int n = 0; n < array.Length; n++)
        {
            int rest = n;
            for (int d = array.Rank - 1; d >= 0; d--)
            {
                index[d] = rest % lengths[d];
                rest /= lengths[d];
            }

            copy.SetValue(Copy(array.GetValue(index), copies), index);
        }

        return copy;
    }

    // Instance fields of the type and its bases that a formatter writes.
    private static FieldInfo[] SavedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }

    // Lists, dictionaries and sets are rebuilt through their own API rather than copied field by field, so
    // that their comparer stays the one they were made with; a list keeps its capacity, as its saved item
    // array does. One-dimensional arrays go the same way.
    private static Func<object, Dictionary<object, object>, object>? CollectionCopierFor(Type type)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return type.IsSZArray && !element.IsPrimitive && !element.IsEnum ? Bind(nameof(CopyVector), element) : null;
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        string? method = definition == typeof(List<>) ? nameof(CopyList)
            : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : definition == typeof(HashSet<>) ? nameof(CopySet)
            : null;
        return method is null ? null : Bind(method, type.GetGenericArguments());
    }

    private static Func<object, Dictionary<object, object>, object> Bind(string method, params Type[] args) =>
        CollectionCopy.Bind<Func<object, Dictionary<object, object>, object>>(typeof(GraphCopy), method, args);

    private static object CopyVector<T>(object value, Dictionary<object, object> copies) => CollectionCopy.Array((T[])value, new GraphItems(copies));

    private static object CopyList<T>(object value, Dictionary<object, object> copies)
    {
        var source = (List<T>)value;
        return CollectionCopy.List(source, source.Capacity, new GraphItems(copies));
    }

    private static object CopyDictionary<TKey, TValue>(object value, Dictionary<object, object> copies)
        where TKey : notnull =>
        CollectionCopy.Dictionary((Dictionary<TKey, TValue>)value, new GraphItems(copies));

    private static object CopySet<T>(object value, Dictionary<object, object> copies) => CollectionCopy.Set((HashSet<T>)value, new GraphItems(copies));

    /// <summary>Items of a copied graph: each object copied once, whoever reaches it.</summary>
    private readonly struct GraphItems : CollectionCopy.IItems
    {
        private readonly Dictionary<object, object> _copies;

        public GraphItems(Dictionary<object, object> copies)
        {
            _copies = copies;
        }

        public object? Copy(object? item) => GraphCopy.Copy(item, _copies);

        public void Remember(object source, object copy) => _copies.Add(source, copy);
    }
}
