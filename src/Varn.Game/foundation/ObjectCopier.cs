using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Varn;

/// <summary>
/// Deep copies of serializable objects, as a serialize-and-read-back round trip gives them: every field not
/// marked <see cref="NonSerializedAttribute"/> is copied recursively, the others start empty (no constructor
/// runs), and an object reached twice inside the graph is copied once, so sharing and cycles survive.
/// </summary>
public static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>?> CollectionCopiers = new();
    private static readonly ConcurrentDictionary<Type, bool> HoldsReferences = new();

    /// <exception cref="ArgumentException">The type is not serializable, whatever the source.</exception>
    /// <exception cref="SerializationException">The graph holds an object of a type that is not serializable.</exception>
    public static T Clone<T>(T source)
    {
        if (!IsSerializable(typeof(T)))
        {
            throw new ArgumentException("The type must be serializable.", nameof(source));
        }

        if (source is null)
        {
            return default!;
        }

        return (T)Copy(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;
    }

    /// <summary>Serializable as the runtime's formatters understood it: marked so, or an array, enum or delegate.</summary>
    internal static bool IsSerializable(Type type)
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
        if (value is Delegate || (type.IsValueType && !ContainsReferences(type)))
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

        if (value is Array array)
        {
            return CopyArray(array, copies);
        }

        if (CollectionCopiers.GetOrAdd(type, CollectionCopierFor) is { } copyCollection)
        {
            return copyCollection(value, copies);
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

    private static Array CopyArray(Array array, Dictionary<object, object> copies)
    {
        var elementType = array.GetType().GetElementType()!;
        var lengths = new int[array.Rank];
        for (int d = 0; d < lengths.Length; d++)
        {
            lengths[d] = array.GetLength(d);
        }

        var copy = Array.CreateInstance(elementType, lengths);
        copies.Add(array, copy);
        if (elementType.IsPrimitive || elementType.IsEnum)
        {
            Array.Copy(array, copy, array.Length);
            return copy;
        }

        if (array.Rank == 1)
        {
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(Copy(array.GetValue(i), copies), i);
            }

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

    private static bool ContainsReferences(Type valueType) => HoldsReferences.GetOrAdd(valueType, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != t && ContainsReferences(f.FieldType))));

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
    // that their comparer stays the one they were made with.
    private static Func<object, Dictionary<object, object>, object>? CollectionCopierFor(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        string? method = definition == typeof(List<>) ? nameof(CopyList)
            : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : definition == typeof(HashSet<>) ? nameof(CopySet)
            : null;
        if (method is null)
        {
            return null;
        }

        var generic = typeof(ObjectCopier).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type.GetGenericArguments());
        return generic.CreateDelegate<Func<object, Dictionary<object, object>, object>>();
    }

    private static object CopyList<T>(object value, Dictionary<object, object> copies)
    {
        var source = (List<T>)value;
        var copy = new List<T>(source.Capacity);
        copies.Add(source, copy);
        foreach (var item in source)
        {
            copy.Add((T)Copy(item, copies)!);
        }

        return copy;
    }

    private static object CopyDictionary<TKey, TValue>(object value, Dictionary<object, object> copies)
        where TKey : notnull
    {
        var source = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        copies.Add(source, copy);
        foreach (var (key, item) in source)
        {
            copy.Add((TKey)Copy(key, copies)!, (TValue)Copy(item, copies)!);
        }

        return copy;
    }

    private static object CopySet<T>(object value, Dictionary<object, object> copies)
    {
        var source = (HashSet<T>)value;
        var copy = new HashSet<T>(source.Count, source.Comparer);
        copies.Add(source, copy);
        foreach (var item in source)
        {
            copy.Add((T)Copy(item, copies)!);
        }

        return copy;
    }
}
