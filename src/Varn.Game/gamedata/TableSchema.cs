using System.Runtime.CompilerServices;
using Google.Protobuf;

namespace Varn;

/// <summary>How a record field is stored in a table file.</summary>
public enum TableFieldKind
{
    /// <summary>32-bit signed varint, two's complement (a negative value takes ten bytes).</summary>
    Int32,

    /// <summary>An enumeration member as its 32-bit value.</summary>
    Enum,

    /// <summary>Varint 0 or 1.</summary>
    Bool,

    /// <summary>IEEE single, fixed 32 bits, little-endian.</summary>
    Float,

    /// <summary>UTF-8 text.</summary>
    Text,

    /// <summary>A <see cref="QelValue"/>: a nested message whose field 1 is the text.</summary>
    Cell,
}

public delegate ref TField FieldRef<TRecord, TField>(ref TRecord record);

/// <summary>One field of a record: its number in the file, its name (also the CSV column) and its kind.</summary>
public abstract class TableField
{
    protected TableField(int number, string name, TableFieldKind kind, Type? enumType)
    {
        Number = number;
        Name = name;
        Kind = kind;
        EnumType = enumType;
    }

    public int Number { get; }

    public string Name { get; }

    public TableFieldKind Kind { get; }

    /// <summary>The enumeration of an <see cref="TableFieldKind.Enum"/> field.</summary>
    public Type? EnumType { get; }
}

/// <summary>The fields of one record type, numbered 1 to N in declaration order.</summary>
public abstract class RecordSchema
{
    public abstract Type RecordType { get; }

    public abstract IReadOnlyList<TableField> Fields { get; }

    public TableField? Find(string name)
    {
        foreach (var field in Fields)
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }
}

public sealed class RecordSchema<TRecord> : RecordSchema
    where TRecord : new()
{
    private readonly List<Field> _fields = new();
    private Field?[] _byNumber = Array.Empty<Field?>();

    public override Type RecordType => typeof(TRecord);

    public override IReadOnlyList<TableField> Fields => _fields;

    public RecordSchema<TRecord> Int(string name, FieldRef<TRecord, int> field) =>
        Add(new Field(_fields.Count + 1, name, TableFieldKind.Int32, null, (CodedInputStream s, ref TRecord r) => field(ref r) = s.ReadInt32()));

    public RecordSchema<TRecord> Bool(string name, FieldRef<TRecord, bool> field) =>
        Add(new Field(_fields.Count + 1, name, TableFieldKind.Bool, null, (CodedInputStream s, ref TRecord r) => field(ref r) = s.ReadBool()));

    public RecordSchema<TRecord> Float(string name, FieldRef<TRecord, float> field) =>
        Add(new Field(_fields.Count + 1, name, TableFieldKind.Float, null, (CodedInputStream s, ref TRecord r) => field(ref r) = s.ReadFloat()));

    public RecordSchema<TRecord> Text(string name, FieldRef<TRecord, string?> field) =>
        Add(new Field(_fields.Count + 1, name, TableFieldKind.Text, null, (CodedInputStream s, ref TRecord r) => field(ref r) = s.ReadString()));

    public RecordSchema<TRecord> Cell(string name, FieldRef<TRecord, QelValue> field) =>
        Add(new Field(_fields.Count + 1, name, TableFieldKind.Cell, null, (CodedInputStream s, ref TRecord r) => field(ref r) = ReadCell(s)));

    public RecordSchema<TRecord> Enum<TEnum>(string name, FieldRef<TRecord, TEnum> field)
        where TEnum : unmanaged, System.Enum
    {
        if (System.Enum.GetUnderlyingType(typeof(TEnum)) != typeof(int))
        {
            throw new ArgumentException(typeof(TEnum).Name + " is not stored as a 32-bit integer.");
        }

        return Add(new Field(_fields.Count + 1, name, TableFieldKind.Enum, typeof(TEnum), (CodedInputStream s, ref TRecord r) =>
        {
            int value = s.ReadInt32();
            field(ref r) = Unsafe.As<int, TEnum>(ref value);
        }));
    }

    internal TRecord ReadRecord(CodedInputStream outer)
    {
        var record = new TRecord();
        var input = TableWire.Nested(outer);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            var field = number < _byNumber.Length ? _byNumber[number] : null;
            if (field is null)
            {
                input.SkipLastField();
                continue;
            }

            var wire = WireFormat.GetTagWireType(tag);
            if (wire != TableWire.Of(field.Kind))
            {
                throw new InvalidDataException("field " + field.Name + " (" + number + ") of " + typeof(TRecord).Name + " has wire type " + wire + ", expected " + TableWire.Of(field.Kind));
            }

            field.Read(input, ref record);
        }

        return record;
    }

    private static QelValue ReadCell(CodedInputStream outer)
    {
        string? text = null;
        var input = TableWire.Nested(outer);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (WireFormat.GetTagFieldNumber(tag) == 1 && WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited)
            {
                text = input.ReadString();
            }
            else
            {
                input.SkipLastField();
            }
        }

        return new QelValue(text);
    }

    private RecordSchema<TRecord> Add(Field field)
    {
        _fields.Add(field);
        Array.Resize(ref _byNumber, field.Number + 1);
        _byNumber[field.Number] = field;
        return this;
    }

    private delegate void FieldReader(CodedInputStream input, ref TRecord record);

    private sealed class Field : TableField
    {
        private readonly FieldReader _read;

        public Field(int number, string name, TableFieldKind kind, Type? enumType, FieldReader read)
            : base(number, name, kind, enumType)
        {
            _read = read;
        }

        public void Read(CodedInputStream input, ref TRecord record) => _read(input, ref record);
    }
}

/// <summary>A record type of the design tables, with the field list of its table file.</summary>
public interface IDesignRecord<TSelf>
    where TSelf : IDesignRecord<TSelf>, new()
{
    static abstract RecordSchema<TSelf> Schema { get; }
}

/// <summary>A table that can fill itself from a table file.</summary>
public interface IDesignTable
{
    /// <summary>Replaces the content with the records of the file; throws when the bytes do not decode.</summary>
    void Decode(byte[] bytes);
}

/// <summary>
/// The ordered list of one record type, as stored in a table file: the root message repeats field 1,
/// one record per occurrence. Unknown fields are skipped; fields the file leaves out stay zero.
/// </summary>
public abstract class DesignTable<TRecord> : List<TRecord>, IDesignTable
    where TRecord : IDesignRecord<TRecord>, new()
{
    public void Decode(byte[] bytes)
    {
        Clear();
        var schema = TRecord.Schema;
        var input = new CodedInputStream(bytes);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (WireFormat.GetTagFieldNumber(tag) == 1 && WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited)
            {
                Add(schema.ReadRecord(input));
            }
            else
            {
                input.SkipLastField();
            }
        }
    }
}

/// <summary>The wire type each field kind is stored with.</summary>
internal static class TableWire
{
    /// <summary>A reader over the nested message at the current position, which the outer reader steps over.</summary>
    public static CodedInputStream Nested(CodedInputStream outer)
    {
        var bytes = outer.ReadBytes();
        return System.Runtime.InteropServices.MemoryMarshal.TryGetArray(bytes.Memory, out var segment)
            ? new CodedInputStream(segment.Array!, segment.Offset, segment.Count)
            : new CodedInputStream(bytes.ToByteArray());
    }

    public static WireFormat.WireType Of(TableFieldKind kind) => kind switch
    {
        TableFieldKind.Float => WireFormat.WireType.Fixed32,
        TableFieldKind.Text or TableFieldKind.Cell => WireFormat.WireType.LengthDelimited,
        _ => WireFormat.WireType.Varint,
    };
}

/// <summary>Writes table files: the root's repeated field 1 with one record message per row.</summary>
public static class TableWriter
{
    /// <summary>
    /// Encodes rows given as one value per schema field, in field order: int (also for enum members),
    /// bool, float, string or <see cref="QelValue"/>. Zero, false and absent values are left out.
    /// </summary>
    public static byte[] Encode(RecordSchema schema, IEnumerable<object?[]> rows)
    {
        using var output = new MemoryStream();
        using (var root = new CodedOutputStream(output, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                root.WriteTag(1, WireFormat.WireType.LengthDelimited);
                root.WriteBytes(ByteString.CopyFrom(EncodeRecord(schema, row)));
            }
        }

        return output.ToArray();
    }

    private static byte[] EncodeRecord(RecordSchema schema, object?[] row)
    {
        using var output = new MemoryStream();
        using (var record = new CodedOutputStream(output, leaveOpen: true))
        {
            var fields = schema.Fields;
            for (int i = 0; i < fields.Count; i++)
            {
                WriteField(record, fields[i], row[i]);
            }
        }

        return output.ToArray();
    }

    private static void WriteField(CodedOutputStream output, TableField field, object? value)
    {
        switch (field.Kind)
        {
            case TableFieldKind.Int32:
            case TableFieldKind.Enum:
                if (value is int number && number != 0)
                {
                    output.WriteTag(field.Number, WireFormat.WireType.Varint);
                    output.WriteInt32(number);
                }

                break;
            case TableFieldKind.Bool:
                if (value is true)
                {
                    output.WriteTag(field.Number, WireFormat.WireType.Varint);
                    output.WriteBool(true);
                }

                break;
            case TableFieldKind.Float:
                // Bits, not value: -0 is written so that it reads back as -0.
                if (value is float real && BitConverter.SingleToInt32Bits(real) != 0)
                {
                    output.WriteTag(field.Number, WireFormat.WireType.Fixed32);
                    output.WriteFloat(real);
                }

                break;
            case TableFieldKind.Text:
                if (value is string text)
                {
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    output.WriteString(text);
                }

                break;
            case TableFieldKind.Cell:
                if (value is QelValue { Value: { } cellText })
                {
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    output.WriteBytes(ByteString.CopyFrom(EncodeCell(cellText)));
                }

                break;
        }
    }

    private static byte[] EncodeCell(string text)
    {
        using var output = new MemoryStream();
        using (var cell = new CodedOutputStream(output, leaveOpen: true))
        {
            cell.WriteTag(1, WireFormat.WireType.LengthDelimited);
            cell.WriteString(text);
        }

        return output.ToArray();
    }
}
