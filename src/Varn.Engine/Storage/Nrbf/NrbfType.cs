using System.Reflection.Metadata;

namespace Varn.Engine.Storage;

/// <summary>
/// A type as it is recorded in a stream: a primitive, string, object, a class (struct or enum) named by its
/// full name and library, or a single-dimensional array of one of those. Create each type once and reuse it;
/// equality is by value.
/// </summary>
public sealed class NrbfType : IEquatable<NrbfType>
{
    /// <summary>The library name recorded for the runtime's own types.</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly NrbfType?[] s_primitives = new NrbfType?[(int)NrbfPrimitiveType.UInt64 + 1];

    private NrbfClassLayout? _enumLayout;
    private NrbfType? _arrayType;
    private string? _matchKey;

    private NrbfType(NrbfTypeKind kind, string name, string? library, bool isValueType,
        NrbfPrimitiveType? primitiveType = null, NrbfPrimitiveType? enumUnderlyingType = null, NrbfType? elementType = null)
    {
        Kind = kind;
        Name = name;
        Library = library;
        IsValueType = isValueType;
        PrimitiveType = primitiveType;
        EnumUnderlyingType = enumUnderlyingType;
        ElementType = elementType;
        AssemblyQualifiedName = name + ", " + (library ?? SystemLibrary);
        BinaryType = kind switch
        {
            NrbfTypeKind.Primitive => NrbfBinaryType.Primitive,
            NrbfTypeKind.String => NrbfBinaryType.String,
            NrbfTypeKind.Object => NrbfBinaryType.Object,
            NrbfTypeKind.Array => elementType!.Kind switch
            {
                NrbfTypeKind.Primitive => NrbfBinaryType.PrimitiveArray,
                NrbfTypeKind.String => NrbfBinaryType.StringArray,
                NrbfTypeKind.Object => NrbfBinaryType.ObjectArray,
                _ => library is null ? NrbfBinaryType.SystemClass : NrbfBinaryType.Class,
            },
            _ => library is null ? NrbfBinaryType.SystemClass : NrbfBinaryType.Class,
        };
    }

    public static NrbfType Boolean { get; } = Primitive(NrbfPrimitiveType.Boolean);
    public static NrbfType Byte { get; } = Primitive(NrbfPrimitiveType.Byte);
    public static NrbfType Char { get; } = Primitive(NrbfPrimitiveType.Char);
    public static NrbfType Decimal { get; } = Primitive(NrbfPrimitiveType.Decimal);
    public static NrbfType Double { get; } = Primitive(NrbfPrimitiveType.Double);
    public static NrbfType Int16 { get; } = Primitive(NrbfPrimitiveType.Int16);
    public static NrbfType Int32 { get; } = Primitive(NrbfPrimitiveType.Int32);
    public static NrbfType Int64 { get; } = Primitive(NrbfPrimitiveType.Int64);
    public static NrbfType SByte { get; } = Primitive(NrbfPrimitiveType.SByte);
    public static NrbfType Single { get; } = Primitive(NrbfPrimitiveType.Single);
    public static NrbfType TimeSpan { get; } = Primitive(NrbfPrimitiveType.TimeSpan);
    public static NrbfType DateTime { get; } = Primitive(NrbfPrimitiveType.DateTime);
    public static NrbfType UInt16 { get; } = Primitive(NrbfPrimitiveType.UInt16);
    public static NrbfType UInt32 { get; } = Primitive(NrbfPrimitiveType.UInt32);
    public static NrbfType UInt64 { get; } = Primitive(NrbfPrimitiveType.UInt64);
    public static NrbfType String { get; } = new(NrbfTypeKind.String, "System.String", null, isValueType: false);
    public static NrbfType Object { get; } = new(NrbfTypeKind.Object, "System.Object", null, isValueType: false);

    public NrbfTypeKind Kind { get; }

    /// <summary>Full name as recorded, e.g. "Varn.TowerData", "System.Int32[]" or a constructed generic name.</summary>
    public string Name { get; }

    /// <summary>The library (assembly) name; null for the runtime's own types, which are recorded without one.</summary>
    public string? Library { get; }

    public bool IsValueType { get; }

    /// <summary>Set for <see cref="NrbfTypeKind.Primitive"/> only.</summary>
    public NrbfPrimitiveType? PrimitiveType { get; }

    /// <summary>Set for enums only.</summary>
    public NrbfPrimitiveType? EnumUnderlyingType { get; }

    /// <summary>Set for <see cref="NrbfTypeKind.Array"/> only.</summary>
    public NrbfType? ElementType { get; }

    public bool IsEnum => EnumUnderlyingType is not null;

    /// <summary>True for types recorded without a library (the runtime's own).</summary>
    public bool IsSystem => Library is null;

    /// <summary>How a member of this type is recorded.</summary>
    public NrbfBinaryType BinaryType { get; }

    /// <summary>The name used as a generic argument, e.g. "System.Int32, mscorlib, Version=4.0.0.0, ...".</summary>
    public string AssemblyQualifiedName { get; }

    /// <summary>The layout of an enum's value record: one member "value__" of the underlying type.</summary>
    public NrbfClassLayout EnumLayout => IsEnum
        ? _enumLayout ??= new NrbfClassLayout(this, new NrbfMember(EnumValueMember, Primitive(EnumUnderlyingType!.Value)))
        : throw new InvalidOperationException($"'{Name}' is not an enum.");

    internal const string EnumValueMember = "value__";

    /// <summary>A name for this type that ignores library versions, culture and key; used to match decoded type names.</summary>
    internal string MatchKey => _matchKey ??= NrbfTypeNames.MatchKey(TypeName.Parse(AssemblyQualifiedName.AsSpan()));

    public static NrbfType Primitive(NrbfPrimitiveType type)
    {
        int index = (int)type;
        if ((uint)index >= (uint)s_primitives.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive type of the format.");
        }
        return s_primitives[index] ??= new NrbfType(NrbfTypeKind.Primitive, NrbfPrimitives.SystemName(type), null,
            isValueType: true, primitiveType: type);
    }

    /// <summary>A reference class. <paramref name="library"/> null records it as one of the runtime's own classes.</summary>
    public static NrbfType Class(string name, string? library) => new(NrbfTypeKind.Class, CheckName(name), CheckLibrary(library), isValueType: false);

    /// <summary>A struct; values of struct-typed members are written inline.</summary>
    public static NrbfType Struct(string name, string? library) => new(NrbfTypeKind.Class, CheckName(name), CheckLibrary(library), isValueType: true);

    /// <summary>An enum, recorded as a struct with one member "value__" of the underlying integral type.</summary>
    public static NrbfType Enum(string name, string? library, NrbfPrimitiveType underlyingType = NrbfPrimitiveType.Int32)
    {
        if (!NrbfPrimitives.IsIntegral(underlyingType))
        {
            throw new ArgumentOutOfRangeException(nameof(underlyingType), underlyingType, "An enum's underlying type must be integral.");
        }
        return new NrbfType(NrbfTypeKind.Class, CheckName(name), CheckLibrary(library), isValueType: true, enumUnderlyingType: underlyingType);
    }

    /// <summary>A single-dimensional array of <paramref name="elementType"/>; arrays of arrays are not supported.</summary>
    public static NrbfType ArrayOf(NrbfType elementType)
    {
        ArgumentNullException.ThrowIfNull(elementType);
        if (elementType.Kind == NrbfTypeKind.Array)
        {
            throw new ArgumentException("Arrays of arrays are not supported.", nameof(elementType));
        }
        return elementType._arrayType ??= new NrbfType(NrbfTypeKind.Array, elementType.Name + "[]", elementType.Library,
            isValueType: false, elementType: elementType);
    }

    public NrbfType MakeArrayType() => ArrayOf(this);

    /// <summary>An enum value record of this enum type.</summary>
    public NrbfClass EnumValue(long value)
    {
        NrbfClassLayout layout = EnumLayout;
        object boxed = EnumUnderlyingType switch
        {
            NrbfPrimitiveType.Byte => (object)checked((byte)value),
            NrbfPrimitiveType.SByte => (object)checked((sbyte)value),
            NrbfPrimitiveType.Int16 => (object)checked((short)value),
            NrbfPrimitiveType.UInt16 => (object)checked((ushort)value),
            NrbfPrimitiveType.Int32 => (object)checked((int)value),
            NrbfPrimitiveType.UInt32 => (object)checked((uint)value),
            NrbfPrimitiveType.UInt64 => (object)checked((ulong)value),
            _ => (object)value,
        };
        return NrbfClass.Wrap(layout, [boxed]);
    }

    /// <summary>An enum value record from a CLR enum or integral value.</summary>
    public NrbfClass EnumValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        NrbfClassLayout layout = EnumLayout;
        Type target = NrbfPrimitives.ClrType(EnumUnderlyingType!.Value);
        object boxed = value.GetType() == target
            ? value
            : value is IConvertible convertible && (value is System.Enum || NrbfPrimitives.TryGetPrimitiveType(value.GetType(), out var p) && NrbfPrimitives.IsIntegral(p))
                ? convertible.ToType(target, CultureInfo.InvariantCulture)
                : throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"'{value}' is not a value of enum '{Name}'."), nameof(value));
        return NrbfClass.Wrap(layout, [boxed]);
    }

    /// <summary>Converts a CLR value to a member value of this type: CLR enums and integers become enum records.</summary>
    public object? ToValue(object? value) =>
        IsEnum && value is not null and not NrbfClass ? EnumValue(value) : value;

    public bool Equals(NrbfType? other) =>
        other is not null && (ReferenceEquals(this, other) || (Kind == other.Kind && IsValueType == other.IsValueType
            && PrimitiveType == other.PrimitiveType && EnumUnderlyingType == other.EnumUnderlyingType
            && string.Equals(Name, other.Name, StringComparison.Ordinal)
            && string.Equals(Library, other.Library, StringComparison.Ordinal)));

    public override bool Equals(object? obj) => Equals(obj as NrbfType);

    public override int GetHashCode() => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(Name), Library is null ? 0 : StringComparer.Ordinal.GetHashCode(Library));

    public override string ToString() => Name;

    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }

    private static string? CheckLibrary(string? library)
    {
        if (library is not null && library.Length == 0)
        {
            throw new ArgumentException("A library name must not be empty; use null for the runtime's own types.", nameof(library));
        }
        return library;
    }
}
