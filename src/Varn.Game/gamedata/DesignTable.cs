using Google.Protobuf;

namespace Varn;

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
