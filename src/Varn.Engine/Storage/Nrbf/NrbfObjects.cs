namespace Varn.Engine.Storage;

/// <summary>
/// A node of a graph with identity: a class object or an array. A node reachable more than once is written
/// once and referenced.
/// </summary>
public abstract class NrbfObject
{
    private protected NrbfObject()
    {
    }

    public abstract NrbfType Type { get; }
}

/// <summary>
/// An object of a class. Member values are: null; a boxed primitive of exactly the member's primitive type;
/// a string; an <see cref="NrbfObject"/>; for enum-typed members also the CLR enum value, which the writer
/// records as the enum's value record.
/// </summary>
public sealed class NrbfClass : NrbfObject
{
    private readonly object?[] _values;

    public NrbfClass(NrbfClassLayout layout, params ReadOnlySpan<object?> values)
        : this(values.ToArray(), layout)
    {
    }

    private NrbfClass(object?[] values, NrbfClassLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (values.Length != layout.Members.Count)
        {
            throw new ArgumentException(
                string.Create(CultureInfo.InvariantCulture, $"Class '{layout.Type.Name}' has {layout.Members.Count} members but {values.Length} values were given."),
                nameof(values));
        }
        Layout = layout;
        _values = values;
    }

    /// <summary>An object over <paramref name="values"/> itself, without copying.</summary>
    internal static NrbfClass Wrap(NrbfClassLayout layout, object?[] values) => new(values, layout);

    public NrbfClassLayout Layout { get; }

    public override NrbfType Type => Layout.Type;

    public IReadOnlyList<NrbfMember> Members => Layout.Members;

    /// <summary>The member values in member order.</summary>
    public IReadOnlyList<object?> Values => _values;

    internal object?[] RawValues => _values;

    public object? this[int index]
    {
        get => _values[index];
        set => _values[index] = value;
    }

    public object? this[string memberName]
    {
        get => _values[IndexOrThrow(memberName)];
        set => _values[IndexOrThrow(memberName)] = value;
    }

    public bool HasMember(string memberName) => Layout.IndexOf(memberName) >= 0;

    /// <summary>
    /// The member's value converted to <typeparamref name="T"/>; false when the object has no such member.
    /// An enum record converts to a CLR enum <typeparamref name="T"/>. A value of another type throws
    /// <see cref="NrbfReadException"/>.
    /// </summary>
    public bool TryGet<T>(string memberName, out T value)
    {
        int index = Layout.IndexOf(memberName);
        if (index < 0)
        {
            value = default!;
            return false;
        }
        value = NrbfValues.Convert<T>(_values[index], this, memberName);
        return true;
    }

    /// <summary>The member's value; throws <see cref="NrbfReadException"/> when it is missing or of another type.</summary>
    public T Get<T>(string memberName) => TryGet(memberName, out T value)
        ? value
        : throw new NrbfReadException($"Class '{Type.Name}' has no member '{memberName}'.");

    /// <summary>The member's value, or <paramref name="fallback"/> when the object has no such member (an older file).</summary>
    public T Get<T>(string memberName, T fallback) => TryGet(memberName, out T value) ? value : fallback;

    /// <summary>The items of a list-shaped member (see <see cref="NrbfCollections.ReadList{T}"/>); empty when it is missing or null.</summary>
    public IReadOnlyList<T> GetList<T>(string memberName) =>
        TryGet(memberName, out NrbfClass? list) && list is not null ? NrbfCollections.ReadList<T>(list) : [];

    /// <summary>The entries of a dictionary-shaped member (see <see cref="NrbfCollections.ReadDictionary{TKey,TValue}"/>); empty when it is missing or null.</summary>
    public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string memberName) where TKey : notnull =>
        TryGet(memberName, out NrbfClass? dictionary) && dictionary is not null
            ? NrbfCollections.ReadDictionary<TKey, TValue>(dictionary)
            : [];

    public override string ToString() => Type.Name;

    private int IndexOrThrow(string memberName)
    {
        int index = Layout.IndexOf(memberName);
        return index >= 0 ? index : throw new ArgumentException($"Class '{Type.Name}' has no member '{memberName}'.", nameof(memberName));
    }
}

/// <summary>A single-dimensional array.</summary>
public abstract class NrbfArray : NrbfObject
{
    private protected NrbfArray(NrbfType elementType) => Type = NrbfType.ArrayOf(elementType);

    public override NrbfType Type { get; }

    public NrbfType ElementType => Type.ElementType!;

    public abstract int Length { get; }
}

/// <summary>An array of a primitive type; see <see cref="NrbfPrimitiveArray{T}"/>.</summary>
public abstract class NrbfPrimitiveArray : NrbfArray
{
    private protected NrbfPrimitiveArray(NrbfPrimitiveType primitiveType) : base(NrbfType.Primitive(primitiveType)) =>
        PrimitiveType = primitiveType;

    public NrbfPrimitiveType PrimitiveType { get; }

    public abstract Array Values { get; }

    /// <summary>A new zero-filled array of <paramref name="primitiveType"/>.</summary>
    public static NrbfPrimitiveArray Create(NrbfPrimitiveType primitiveType, int length) => primitiveType switch
    {
        NrbfPrimitiveType.Boolean => new NrbfPrimitiveArray<bool>(new bool[length]),
        NrbfPrimitiveType.Byte => new NrbfPrimitiveArray<byte>(new byte[length]),
        NrbfPrimitiveType.Char => new NrbfPrimitiveArray<char>(new char[length]),
        NrbfPrimitiveType.Decimal => new NrbfPrimitiveArray<decimal>(new decimal[length]),
        NrbfPrimitiveType.Double => new NrbfPrimitiveArray<double>(new double[length]),
        NrbfPrimitiveType.Int16 => new NrbfPrimitiveArray<short>(new short[length]),
        NrbfPrimitiveType.Int32 => new NrbfPrimitiveArray<int>(new int[length]),
        NrbfPrimitiveType.Int64 => new NrbfPrimitiveArray<long>(new long[length]),
        NrbfPrimitiveType.SByte => new NrbfPrimitiveArray<sbyte>(new sbyte[length]),
        NrbfPrimitiveType.Single => new NrbfPrimitiveArray<float>(new float[length]),
        NrbfPrimitiveType.TimeSpan => new NrbfPrimitiveArray<TimeSpan>(new TimeSpan[length]),
        NrbfPrimitiveType.DateTime => new NrbfPrimitiveArray<DateTime>(new DateTime[length]),
        NrbfPrimitiveType.UInt16 => new NrbfPrimitiveArray<ushort>(new ushort[length]),
        NrbfPrimitiveType.UInt32 => new NrbfPrimitiveArray<uint>(new uint[length]),
        NrbfPrimitiveType.UInt64 => new NrbfPrimitiveArray<ulong>(new ulong[length]),
        _ => throw new ArgumentOutOfRangeException(nameof(primitiveType), primitiveType, "Not a primitive type of the format."),
    };

    /// <summary>Wraps a CLR array of a primitive type (bool[], int[], double[], ...).</summary>
    public static NrbfPrimitiveArray FromArray(Array values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Exact types: the runtime lets sbyte[] pass as byte[], uint[] as int[] and so on.
        Type type = values.GetType();
        if (type == typeof(bool[]))
        {
            return new NrbfPrimitiveArray<bool>((bool[])values);
        }
        if (type == typeof(byte[]))
        {
            return new NrbfPrimitiveArray<byte>((byte[])values);
        }
        if (type == typeof(char[]))
        {
            return new NrbfPrimitiveArray<char>((char[])values);
        }
        if (type == typeof(decimal[]))
        {
            return new NrbfPrimitiveArray<decimal>((decimal[])values);
        }
        if (type == typeof(double[]))
        {
            return new NrbfPrimitiveArray<double>((double[])values);
        }
        if (type == typeof(short[]))
        {
            return new NrbfPrimitiveArray<short>((short[])values);
        }
        if (type == typeof(int[]))
        {
            return new NrbfPrimitiveArray<int>((int[])values);
        }
        if (type == typeof(long[]))
        {
            return new NrbfPrimitiveArray<long>((long[])values);
        }
        if (type == typeof(sbyte[]))
        {
            return new NrbfPrimitiveArray<sbyte>((sbyte[])values);
        }
        if (type == typeof(float[]))
        {
            return new NrbfPrimitiveArray<float>((float[])values);
        }
        if (type == typeof(TimeSpan[]))
        {
            return new NrbfPrimitiveArray<TimeSpan>((TimeSpan[])values);
        }
        if (type == typeof(DateTime[]))
        {
            return new NrbfPrimitiveArray<DateTime>((DateTime[])values);
        }
        if (type == typeof(ushort[]))
        {
            return new NrbfPrimitiveArray<ushort>((ushort[])values);
        }
        if (type == typeof(uint[]))
        {
            return new NrbfPrimitiveArray<uint>((uint[])values);
        }
        if (type == typeof(ulong[]))
        {
            return new NrbfPrimitiveArray<ulong>((ulong[])values);
        }
        throw new ArgumentException($"'{type}' is not an array of a primitive type.", nameof(values));
    }
}

public sealed class NrbfPrimitiveArray<T> : NrbfPrimitiveArray where T : unmanaged
{
    public NrbfPrimitiveArray(T[] items) : base(PrimitiveTypeOf())
    {
        ArgumentNullException.ThrowIfNull(items);
        Items = items;
    }

    public T[] Items { get; }

    public override Array Values => Items;

    public override int Length => Items.Length;


    private static NrbfPrimitiveType PrimitiveTypeOf() => NrbfPrimitives.TryGetPrimitiveType(typeof(T), out NrbfPrimitiveType type)
        ? type
        : throw new NotSupportedException($"'{typeof(T)}' is not a primitive type of the format.");
}

/// <summary>An array of strings; items may be null.</summary>
public sealed class NrbfStringArray : NrbfArray
{
    public NrbfStringArray(string?[] items) : base(NrbfType.String)
    {
        ArgumentNullException.ThrowIfNull(items);
        Items = items;
    }

    public string?[] Items { get; }

    public override int Length => Items.Length;

}

/// <summary>An array of objects: items are null, boxed primitives, strings or <see cref="NrbfObject"/>s.</summary>
public sealed class NrbfObjectArray : NrbfArray
{
    public NrbfObjectArray(object?[] items) : base(NrbfType.Object)
    {
        ArgumentNullException.ThrowIfNull(items);
        Items = items;
    }

    public object?[] Items { get; }

    public override int Length => Items.Length;

}

/// <summary>An array of a class, struct or enum type; items are objects of exactly that type, or null for reference types.</summary>
public sealed class NrbfClassArray : NrbfArray
{
    public NrbfClassArray(NrbfType elementType, NrbfClass?[] items) : base(CheckElementType(elementType))
    {
        ArgumentNullException.ThrowIfNull(items);
        Items = items;
    }

    public NrbfClass?[] Items { get; }

    public override int Length => Items.Length;


    private static NrbfType CheckElementType(NrbfType elementType)
    {
        ArgumentNullException.ThrowIfNull(elementType);
        return elementType.Kind == NrbfTypeKind.Class
            ? elementType
            : throw new ArgumentException($"'{elementType.Name}' is not a class type; use the primitive, string or object array.", nameof(elementType));
    }
}
