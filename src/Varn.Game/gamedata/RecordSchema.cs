/*
 * Describes how a record type is laid out in a table file and decodes records from it. A record
 * type builds its schema once by chaining calls such as `Int`, `Text` and `Cell`; each call goes
 * through `Add`, which stores the field under the next number. `ReadRecord` then reads tags from
 * the stream, finds the field by number, checks its wire type and lets the field's own reader
 * assign the value. Cells are nested messages and take a second loop in `ReadCell`.
 */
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

/// <summary>
/// Returns a reference to the field itself, so one lambda is enough for a reader to assign it in
/// place, whether the record is a class or a struct.
/// </summary>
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

    /// <summary>
    /// Compares names exactly, including case, and gives null when no field matches.
    /// </summary>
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
    /// <summary>
    /// Indexed by field number. Numbers start at 1, so slot 0 stays null and the length is one more
    /// than the field count.
    /// </summary>
    private Field?[] _byNumber = Array.Empty<Field?>();

    public override Type RecordType => typeof(TRecord);

    public override IReadOnlyList<TableField> Fields => _fields;

    /// <summary>
    /// The number comes from how many fields were added before, so the order of the chained calls
    /// is the file format. Putting a call in the middle renumbers all later fields, and existing
    /// files would then be read into the wrong ones; new fields belong at the end.
    /// </summary>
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
        // The reader below reinterprets the four bytes of an int as the enum, which only holds for
        // an enum of that size. The generic constraint cannot express this, so it is checked while
        // the schema is built.
        if (System.Enum.GetUnderlyingType(typeof(TEnum)) != typeof(int))
        {
            throw new ArgumentException(typeof(TEnum).Name + " is not stored as a 32-bit integer.");
        }

        return Add(new Field(_fields.Count + 1, name, TableFieldKind.Enum, typeof(TEnum), (CodedInputStream s, ref TRecord r) =>
        {
            int value = s.ReadInt32();
            // A number that matches no declared member is stored unchanged.
            field(ref r) = Unsafe.As<int, TEnum>(ref value);
        }));
    }

    /// <summary>
    /// Fields missing from the data keep the values the record's constructor gave them, and a field
    /// that occurs twice keeps its last value.
    /// </summary>
    internal TRecord ReadRecord(CodedInputStream outer)
    {
        var record = new TRecord();
        var input = TableWire.Nested(outer);
        uint tag;
        // `ReadTag` returns 0 at the end of the input, which ends the record.
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            // A number past the array means the file has a field this schema does not know; it is
            // treated like an empty slot.
            var field = number < _byNumber.Length ? _byNumber[number] : null;
            if (field is null)
            {
                // The unknown value must still be consumed, or the next `ReadTag` would take its
                // bytes for a tag.
                input.SkipLastField();
                continue;
            }

            var wire = WireFormat.GetTagWireType(tag);
            // A reader consumes bytes according to its kind. `ReadFloat` takes four bytes even if
            // a varint was stored, which would misplace everything after it, so a mismatch stops
            // with the field's name.
            if (wire != TableWire.Of(field.Kind))
            {
                throw new InvalidDataException("field " + field.Name + " (" + number + ") of " + typeof(TRecord).Name + " has wire type " + wire + ", expected " + TableWire.Of(field.Kind));
            }

            // Passed by reference so that a struct record is filled itself and not a copy.
            field.Read(input, ref record);
        }

        return record;
    }

    private static QelValue ReadCell(CodedInputStream outer)
    {
        // Stays null when field 1 is missing, while a stored empty text gives "". This keeps
        // absent and empty cells apart.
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
                // A field 1 of another wire type lands here too and is skipped, not reported as in
                // `ReadRecord`.
                input.SkipLastField();
            }
        }

        return new QelValue(text);
    }

    /// <summary>
    /// Expects a field numbered one above the current count, so the array grows by one slot and
    /// leaves no gaps. Returning the schema is what allows chaining.
    /// </summary>
    private RecordSchema<TRecord> Add(Field field)
    {
        _fields.Add(field);
        Array.Resize(ref _byNumber, field.Number + 1);
        _byNumber[field.Number] = field;
        return this;
    }

    /// <summary>
    /// Hides the field's value type, so fields of all kinds fit in one list and are read through
    /// one call.
    /// </summary>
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
