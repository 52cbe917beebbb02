/*
 * Numbers the kinds of record, member and primitive that the stream format stores as bytes, and
 * maps its primitive types to CLR types and back. ClrType and TryGetPrimitiveType mirror each
 * other over the same fifteen primitives, so a change to the primitive enum has to reach both
 * switches. The maps keep no state, and the readers and array nodes use them to compare a value's
 * runtime type with the type a schema declares.
 */
namespace Varn.Engine.Storage;

/// <summary>Primitive types as numbered by the format (PrimitiveTypeEnumeration).</summary>
public enum NrbfPrimitiveType : byte
{
    /// <summary>
    /// Zero has no name here, and TryGetPrimitiveType relies on that to signal "no match"; 4 is
    /// unassigned too.
    /// </summary>
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>How a member's type is recorded in a class record (BinaryTypeEnumeration).</summary>
public enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>The kinds of <see cref="NrbfType"/>.</summary>
public enum NrbfTypeKind
{
    Primitive,
    String,
    Object,
    /// <summary>A class, struct or enum, recorded by name and library.</summary>
    Class,
    /// <summary>A single-dimensional, zero-based array.</summary>
    Array,
}

/// <summary>
/// The numbers are explicit because they leave a gap: 2 and 3 have no name, so renumbering by
/// position would shift the later kinds.
/// </summary>
internal enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

internal static class NrbfPrimitives
{
    /// <summary>
    /// Throws for a number without a name, such as 0 or 4, instead of returning null.
    /// </summary>
    public static Type ClrType(NrbfPrimitiveType type) => type switch
    {
        NrbfPrimitiveType.Boolean => typeof(bool),
        NrbfPrimitiveType.Byte => typeof(byte),
        NrbfPrimitiveType.Char => typeof(char),
        NrbfPrimitiveType.Decimal => typeof(decimal),
        NrbfPrimitiveType.Double => typeof(double),
        NrbfPrimitiveType.Int16 => typeof(short),
        NrbfPrimitiveType.Int32 => typeof(int),
        NrbfPrimitiveType.Int64 => typeof(long),
        NrbfPrimitiveType.SByte => typeof(sbyte),
        NrbfPrimitiveType.Single => typeof(float),
        NrbfPrimitiveType.TimeSpan => typeof(TimeSpan),
        NrbfPrimitiveType.DateTime => typeof(DateTime),
        NrbfPrimitiveType.UInt16 => typeof(ushort),
        NrbfPrimitiveType.UInt32 => typeof(uint),
        NrbfPrimitiveType.UInt64 => typeof(ulong),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive type of the format."),
    };

    /// <summary>
    /// Returns false, with type set to 0, for enums, strings and other types the format does not
    /// treat as primitive.
    /// </summary>
    public static bool TryGetPrimitiveType(Type clrType, out NrbfPrimitiveType type)
    {
        // Type.GetTypeCode reports an enum as its underlying type, so the enum arm must come
        // first; without it an int-backed enum would pass as Int32. TimeSpan reports
        // TypeCode.Object, so it is recognised by comparing the type itself.
        type = Type.GetTypeCode(clrType) switch
        {
            _ when clrType.IsEnum => default,
            TypeCode.Boolean => NrbfPrimitiveType.Boolean,
            TypeCode.Byte => NrbfPrimitiveType.Byte,
            TypeCode.Char => NrbfPrimitiveType.Char,
            TypeCode.Decimal => NrbfPrimitiveType.Decimal,
            TypeCode.Double => NrbfPrimitiveType.Double,
            TypeCode.Int16 => NrbfPrimitiveType.Int16,
            TypeCode.Int32 => NrbfPrimitiveType.Int32,
            TypeCode.Int64 => NrbfPrimitiveType.Int64,
            TypeCode.SByte => NrbfPrimitiveType.SByte,
            TypeCode.Single => NrbfPrimitiveType.Single,
            TypeCode.DateTime => NrbfPrimitiveType.DateTime,
            TypeCode.UInt16 => NrbfPrimitiveType.UInt16,
            TypeCode.UInt32 => NrbfPrimitiveType.UInt32,
            TypeCode.UInt64 => NrbfPrimitiveType.UInt64,
            _ when clrType == typeof(TimeSpan) => NrbfPrimitiveType.TimeSpan,
            _ => default,
        };
        return type != 0;
    }

    /// <summary>
    /// Boolean, Char and Decimal do not count as integral here.
    /// </summary>
    public static bool IsIntegral(NrbfPrimitiveType type) => type is NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte
        or NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 or NrbfPrimitiveType.Int32 or NrbfPrimitiveType.UInt32
        or NrbfPrimitiveType.Int64 or NrbfPrimitiveType.UInt64;

    /// <summary>
    /// Uses the CLR name, not the C# keyword: Single gives "System.Single", not "System.float".
    /// Throws where ClrType does.
    /// </summary>
    public static string SystemName(NrbfPrimitiveType type) => "System." + ClrType(type).Name;
}
