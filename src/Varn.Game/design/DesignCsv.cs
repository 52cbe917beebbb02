using System.Reflection;
using CsvHelper;
using Varn;
using Varn.Engine;
using Varn.Engine.Storage;

namespace GameDesign;

/// <summary>
/// The CSV files of the design tools. They go into the data folder, since the folder of an installed game
/// is not writable. A file is replaced whole or not at all; a failed write is logged with its path.
/// Numbers are written in the invariant format, records end with a line feed, the first row names the columns.
/// </summary>
public static class DesignCsv
{
    private static readonly CsvWriterOptions Options = CsvWriterOptions.Default with { NewLine = "\n" };

    /// <summary>The place of a file of that name in the data folder.</summary>
    public static string PathOf(string fileName) => PersistentData.PathOf(fileName);

    /// <summary>Writes the header and the rows; answers whether the file was written.</summary>
    public static bool Write(string fileName, IReadOnlyList<string> header, IEnumerable<string[]> rows)
    {
        string path = PathOf(fileName);
        try
        {
            int count = 0;
            using var buffer = new MemoryStream();
            using (var csv = CsvWriter.Create(buffer, Options, leaveOpen: true))
            {
                csv.WriteHeader(header.ToArray());
                foreach (var row in rows)
                {
                    csv.WriteRecord(row);
                    count++;
                }
            }

            AtomicFile.WriteAllBytes(path, buffer.ToArray());
            Log.Info("Wrote " + count.ToString(CultureInfo.InvariantCulture) + " rows to " + path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot write " + path + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes design-table records in the table source format: one column per record field, named as the
    /// field, enumerations by member name, flags as true/false, an absent text or cell as an empty cell.
    /// </summary>
    public static bool WriteTable<TRecord>(string fileName, IEnumerable<TRecord> records)
        where TRecord : IDesignRecord<TRecord>, new()
    {
        var fields = TRecord.Schema.Fields;
        var members = fields.Select(f => typeof(TRecord).GetField(f.Name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException(typeof(TRecord).Name + " has no public field " + f.Name)).ToArray();
        var rows = records.Select(r =>
        {
            var cells = new string[fields.Count];
            for (int i = 0; i < cells.Length; i++)
            {
                cells[i] = CellText(fields[i], members[i].GetValue(r));
            }

            return cells;
        });
        return Write(fileName, fields.Select(f => f.Name).ToArray(), rows);
    }

    /// <summary>Invariant text of a number: the shortest that reads back as the same value.</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string CellText(TableField field, object? value) => field.Kind switch
    {
        TableFieldKind.Int32 => Number((int)value!),
        TableFieldKind.Float => Number((float)value!),
        TableFieldKind.Bool => (bool)value! ? "true" : "false",
        TableFieldKind.Enum => Enum.GetName(field.EnumType!, value!) ?? Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        TableFieldKind.Text => value as string ?? string.Empty,
        _ => ((QelValue)value!).Value ?? string.Empty,
    };
}
