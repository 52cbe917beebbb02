/*
 * Encodes table rows into protobuf wire bytes, nesting messages from the root through records down
 * to cells. Encode wraps each row's record, EncodeRecord pairs values with schema fields by
 * position, and WriteField picks the wire form from the field's kind. Each nested message is
 * finished in its own buffer first, because its byte length has to precede its content.
 */
using Google.Protobuf;

namespace Varn;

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
        // The inner block must end before ToArray: disposing the coded stream flushes its buffer
        // into the memory stream, and reading earlier could lose the tail.
        using (var root = new CodedOutputStream(output, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                // Written even when all the row's values are left out, as bytes 0A 00, so the
                // number of records still equals the number of rows.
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
                // A row shorter than the schema throws here; values past the last field are
                // ignored.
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
                // Only null is dropped here; an empty string is still written, with length 0.
                if (value is string text)
                {
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    output.WriteString(text);
                }

                break;
            case TableFieldKind.Cell:
                // The pattern also requires a non-null Value, so a QelValue without text is left
                // out like an absent one.
                if (value is QelValue { Value: { } cellText })
                {
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    output.WriteBytes(ByteString.CopyFrom(EncodeCell(cellText)));
                }

                break;
        }
    }

    /// <summary>
    /// Wraps the text as field 1 of a message of its own: "ab" becomes 0A 02 61 62, and the record
    /// then adds its own tag and the length 4.
    /// </summary>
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
