using System.Collections.Concurrent;
using System.Numerics;

namespace Varn.Engine.Storage;

/// <summary>
/// The recorded shapes of the runtime's generic list and dictionary, built from and read back into plain values.
/// </summary>
/// <remarks>
/// A list is the system class List`1 with members <c>_items</c> (an array as long as the list's capacity),
/// <c>_size</c> and <c>_version</c>. A dictionary is the system class Dictionary`2 with members <c>Version</c>,
/// <c>Comparer</c>, <c>HashSize</c> and, once it has held an entry, <c>KeyValuePairs</c>: an array of
/// KeyValuePair`2 structs with members <c>key</c> and <c>value</c>. The comparer is recorded as the class the
/// runtime's default comparer records itself as: EnumEqualityComparer`1 for enums over Int32,
/// ObjectEqualityComparer`1 for other enums and for class, struct and object keys, and
/// GenericEqualityComparer`1 for primitive and string keys. Comparers have no members and are shared by all
/// dictionaries with the same key type, as the runtime's default comparer is.
/// </remarks>
public static class NrbfCollections
{
    public const string ListName = "System.Collections.Generic.List`1";
    public const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    public const string KeyValuePairName = "System.Collections.Generic.KeyValuePair`2";

    private static readonly ConcurrentDictionary<NrbfType, NrbfClassLayout> s_listLayouts = new();
    private static readonly ConcurrentDictionary<(NrbfType Key, NrbfType Value), (NrbfClassLayout Full, NrbfClassLayout Empty, NrbfClassLayout Pair)> s_dictionaryLayouts = new();
    private static readonly ConcurrentDictionary<NrbfType, NrbfClass> s_comparers = new();

    public static NrbfType ListType(NrbfType elementType) => ListLayout(elementType).Type;

    public static NrbfClassLayout ListLayout(NrbfType elementType)
    {
        ArgumentNullException.ThrowIfNull(elementType);
        return s_listLayouts.GetOrAdd(elementType, static element => new NrbfClassLayout(
            NrbfType.Class(Generic(ListName, element), null),
            new NrbfMember("_items", NrbfType.ArrayOf(element)),
            new NrbfMember("_size", NrbfType.Int32),
            new NrbfMember("_version", NrbfType.Int32)));
    }

    /// <summary>
    /// A list of <paramref name="items"/>. The capacity defaults to what adding the items one by one to a new list
    /// gives (0, then 4, doubling) and the version to the number of items. Items are CLR values of the element
    /// type: the primitive itself, a string, an <see cref="NrbfClass"/>, or for enums the CLR enum value.
    /// </summary>
    public static NrbfClass List<T>(NrbfType elementType, IReadOnlyList<T> items, int? capacity = null, int? version = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        NrbfClassLayout layout = ListLayout(elementType);
        int count = items.Count;
        int size = capacity ?? DefaultListCapacity(count);
        if (size < count)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity is less than the number of items.");
        }
        return NrbfClass.Wrap(layout, [ItemsArray(elementType, items, size), count, version ?? count]);
    }

    /// <summary>The capacity of a new list after <paramref name="count"/> additions.</summary>
    public static int DefaultListCapacity(int count) =>
        count == 0 ? 0 : (int)Math.Max(4u, BitOperations.RoundUpToPowerOf2((uint)count));

    /// <summary>The first <c>_size</c> items of a list record, converted to <typeparamref name="T"/>.</summary>
    /// <exception cref="NrbfReadException">The record is not a list or its items do not convert.</exception>
    public static IReadOnlyList<T> ReadList<T>(NrbfClass list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!list.Type.Name.StartsWith(ListName + "[[", StringComparison.Ordinal))
        {
            throw new NrbfReadException($"'{list.Type.Name}' is not a list.");
        }
        int size = list.Get("_size", 0);
        NrbfArray? items = list.Get<NrbfArray?>("_items", null);
        int length = items?.Length ?? 0;
        if (size < 0 || size > length)
        {
            throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                $"List '{list.Type.Name}' claims {size} items but holds an array of {length}."));
        }
        if (size == 0)
        {
            return [];
        }
        if (items is NrbfPrimitiveArray<int> ints && typeof(T) == typeof(int))
        {
            return (IReadOnlyList<T>)(object)ints.Items.AsSpan(0, size).ToArray();
        }
        var result = new T[size];
        switch (items)
        {
            case NrbfClassArray classes:
                for (int i = 0; i < size; i++)
                {
                    result[i] = NrbfValues.Convert<T>(classes.Items[i], list, "_items");
                }
                break;
            case NrbfStringArray strings:
                for (int i = 0; i < size; i++)
                {
                    result[i] = NrbfValues.Convert<T>(strings.Items[i], list, "_items");
                }
                break;
            case NrbfObjectArray objects:
                for (int i = 0; i < size; i++)
                {
                    result[i] = NrbfValues.Convert<T>(objects.Items[i], list, "_items");
                }
                break;
            case NrbfPrimitiveArray primitives when primitives.Values.GetType() == typeof(T[]):
                Array.Copy(primitives.Values, result, size);
                break;
            default:
                throw new NrbfReadException($"The items of list '{list.Type.Name}' do not convert to {typeof(T).Name}.");
        }
        return result;
    }

    public static NrbfType DictionaryType(NrbfType keyType, NrbfType valueType) => DictionaryLayouts(keyType, valueType).Full.Type;

    public static NrbfType KeyValuePairType(NrbfType keyType, NrbfType valueType) => DictionaryLayouts(keyType, valueType).Pair.Type;

    /// <summary>The layout of a dictionary that has held entries (with <c>KeyValuePairs</c>).</summary>
    public static NrbfClassLayout DictionaryLayout(NrbfType keyType, NrbfType valueType) => DictionaryLayouts(keyType, valueType).Full;

    public static NrbfClassLayout KeyValuePairLayout(NrbfType keyType, NrbfType valueType) => DictionaryLayouts(keyType, valueType).Pair;

    /// <summary>The class the runtime's default equality comparer for <paramref name="keyType"/> is recorded as.</summary>
    public static NrbfType ComparerType(NrbfType keyType) => Comparer(keyType).Type;

    /// <summary>
    /// A dictionary of <paramref name="entries"/> in their enumeration order. The hash size defaults to the
    /// bucket count that adding the entries one by one to a new dictionary gives, and the version to the number of
    /// entries. A dictionary without entries and a hash size of 0 is recorded without <c>KeyValuePairs</c>, as one
    /// that never held an entry is.
    /// </summary>
    public static NrbfClass Dictionary<TKey, TValue>(NrbfType keyType, NrbfType valueType,
        IEnumerable<KeyValuePair<TKey, TValue>> entries, int? version = null, int? hashSize = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var layouts = DictionaryLayouts(keyType, valueType);
        var pairs = new List<NrbfClass?>(entries.TryGetNonEnumeratedCount(out int known) ? known : 4);
        foreach (var (key, value) in entries)
        {
            pairs.Add(NrbfClass.Wrap(layouts.Pair, [keyType.ToValue(key), valueType.ToValue(value)]));
        }
        int count = pairs.Count;
        int buckets = hashSize ?? DefaultHashSize(count);
        NrbfClass comparer = Comparer(keyType);
        if (buckets == 0 && count == 0)
        {
            return NrbfClass.Wrap(layouts.Empty, [version ?? 0, comparer, 0]);
        }
        var array = new NrbfClassArray(layouts.Pair.Type, pairs.ToArray());
        return NrbfClass.Wrap(layouts.Full, [version ?? count, comparer, buckets, array]);
    }

    /// <summary>The bucket count of a new dictionary after <paramref name="count"/> additions.</summary>
    public static int DefaultHashSize(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return 0;
        }
        int size = Primes.Next(0);
        while (size < count)
        {
            size = Primes.Next(2 * size);
        }
        return size;
    }

    /// <summary>The entries of a dictionary record, converted to <typeparamref name="TKey"/> and <typeparamref name="TValue"/>.</summary>
    /// <exception cref="NrbfReadException">The record is not a dictionary, an entry does not convert, or a key is null or repeated.</exception>
    public static Dictionary<TKey, TValue> ReadDictionary<TKey, TValue>(NrbfClass dictionary) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (!dictionary.Type.Name.StartsWith(DictionaryName + "[[", StringComparison.Ordinal))
        {
            throw new NrbfReadException($"'{dictionary.Type.Name}' is not a dictionary.");
        }
        NrbfClassArray? pairs = dictionary.Get<NrbfClassArray?>("KeyValuePairs", null);
        if (pairs is null)
        {
            return [];
        }
        var result = new Dictionary<TKey, TValue>(pairs.Length);
        foreach (NrbfClass? pair in pairs.Items)
        {
            if (pair is null)
            {
                throw new NrbfReadException($"Dictionary '{dictionary.Type.Name}' holds a null entry.");
            }
            TKey key = pair.Get<TKey>("key");
            if (key is null)
            {
                throw new NrbfReadException($"Dictionary '{dictionary.Type.Name}' holds a null key.");
            }
            if (!result.TryAdd(key, pair.Get<TValue>("value")))
            {
                throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture, $"Dictionary '{dictionary.Type.Name}' holds key '{key}' twice."));
            }
        }
        return result;
    }

    internal static IEnumerable<NrbfClassLayout> DictionaryShapes(NrbfType keyType, NrbfType valueType)
    {
        var layouts = DictionaryLayouts(keyType, valueType);
        return [layouts.Full, layouts.Pair, Comparer(keyType).Layout];
    }

    private static (NrbfClassLayout Full, NrbfClassLayout Empty, NrbfClassLayout Pair) DictionaryLayouts(NrbfType keyType, NrbfType valueType)
    {
        ArgumentNullException.ThrowIfNull(keyType);
        ArgumentNullException.ThrowIfNull(valueType);
        return s_dictionaryLayouts.GetOrAdd((keyType, valueType), static types =>
        {
            var pairType = NrbfType.Struct(Generic(KeyValuePairName, types.Key, types.Value), null);
            var pair = new NrbfClassLayout(pairType, new NrbfMember("key", types.Key), new NrbfMember("value", types.Value));
            var type = NrbfType.Class(Generic(DictionaryName, types.Key, types.Value), null);
            NrbfMember[] head =
            [
                new("Version", NrbfType.Int32),
                new("Comparer", ComparerType(types.Key)),
                new("HashSize", NrbfType.Int32),
            ];
            var full = new NrbfClassLayout(type, [.. head, new NrbfMember("KeyValuePairs", NrbfType.ArrayOf(pairType))]);
            var empty = new NrbfClassLayout(type, head);
            return (full, empty, pair);
        });
    }

    private static NrbfClass Comparer(NrbfType keyType)
    {
        ArgumentNullException.ThrowIfNull(keyType);
        return s_comparers.GetOrAdd(keyType, static key =>
        {
            string comparer = key.EnumUnderlyingType switch
            {
                NrbfPrimitiveType.Int32 => "System.Collections.Generic.EnumEqualityComparer`1",
                not null => "System.Collections.Generic.ObjectEqualityComparer`1",
                null when key.Kind is NrbfTypeKind.Primitive or NrbfTypeKind.String => "System.Collections.Generic.GenericEqualityComparer`1",
                null => "System.Collections.Generic.ObjectEqualityComparer`1",
            };
            return NrbfClass.Wrap(new NrbfClassLayout(NrbfType.Class(Generic(comparer, key), null)), []);
        });
    }

    private static string Generic(string definition, params ReadOnlySpan<NrbfType> arguments)
    {
        var builder = new System.Text.StringBuilder(definition).Append('[');
        for (int i = 0; i < arguments.Length; i++)
        {
            builder.Append(i == 0 ? "[" : ",[").Append(arguments[i].AssemblyQualifiedName).Append(']');
        }
        return builder.Append(']').ToString();
    }

    private static NrbfArray ItemsArray<T>(NrbfType elementType, IReadOnlyList<T> items, int length)
    {
        int count = items.Count;
        switch (elementType.Kind)
        {
            case NrbfTypeKind.Primitive:
            {
                Type clr = NrbfPrimitives.ClrType(elementType.PrimitiveType!.Value);
                Array array = typeof(T) == clr ? new T[length] : NrbfPrimitiveArray.Create(elementType.PrimitiveType.Value, length).Values;
                for (int i = 0; i < count; i++)
                {
                    object? item = items[i];
                    if (item is null || item.GetType() != clr)
                    {
                        throw ItemMismatch(elementType, i, item);
                    }
                    if (array is T[] typed)
                    {
                        typed[i] = items[i];
                    }
                    else
                    {
                        array.SetValue(item, i);
                    }
                }
                return NrbfPrimitiveArray.FromArray(array);
            }
            case NrbfTypeKind.String:
            {
                var array = new string?[length];
                for (int i = 0; i < count; i++)
                {
                    array[i] = items[i] is null or string ? (string?)(object?)items[i] : throw ItemMismatch(elementType, i, items[i]);
                }
                return new NrbfStringArray(array);
            }
            case NrbfTypeKind.Object:
            {
                var array = new object?[length];
                for (int i = 0; i < count; i++)
                {
                    array[i] = items[i];
                }
                return new NrbfObjectArray(array);
            }
            case NrbfTypeKind.Class:
            {
                var array = new NrbfClass?[length];
                for (int i = 0; i < count; i++)
                {
                    array[i] = elementType.ToValue(items[i]) switch
                    {
                        null => null,
                        NrbfClass obj when obj.Type.Equals(elementType) => obj,
                        var other => throw ItemMismatch(elementType, i, other),
                    };
                }
                if (elementType.IsValueType && length > count)
                {
                    if (!elementType.IsEnum)
                    {
                        throw new ArgumentException($"A list of struct '{elementType.Name}' needs a capacity equal to its count.", nameof(items));
                    }
                    for (int i = count; i < length; i++)
                    {
                        array[i] = elementType.EnumValue(0L);
                    }
                }
                return new NrbfClassArray(elementType, array);
            }
            default:
                throw new ArgumentException("Lists of arrays are not supported.", nameof(elementType));
        }
    }

    private static ArgumentException ItemMismatch(NrbfType elementType, int index, object? item) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Item {index} of a list of '{elementType.Name}' is {NrbfValues.Describe(item)}."));

    // The prime bucket counts a dictionary grows through.
    private static class Primes
    {
        private static readonly int[] s_table =
        [
            3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
            1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
            17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
            187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
            1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
        ];

        public static int Next(int min)
        {
            foreach (int prime in s_table)
            {
                if (prime >= min)
                {
                    return prime;
                }
            }
            for (int candidate = min | 1; candidate < int.MaxValue; candidate += 2)
            {
                if (IsPrime(candidate) && (candidate - 1) % 101 != 0)
                {
                    return candidate;
                }
            }
            return min;
        }

        private static bool IsPrime(int candidate)
        {
            int limit = (int)Math.Sqrt(candidate);
            for (int divisor = 3; divisor <= limit; divisor += 2)
            {
                if (candidate % divisor == 0)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
