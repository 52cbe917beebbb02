using Varn.Engine;

namespace Varn.Tests.GameData;

/// <summary>
/// A throw-away content folder with hand-made table files. While it lives, the resource store and the
/// table holder read from it; disposing it puts back the built content folder.
/// </summary>
public sealed class TableFixture : IDisposable
{
    public TableFixture()
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varn-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "Binary", "Tables", "Levels"));
        Resources.ContentRoot = Root;
        Tables.ResetInstance();
    }

    public string Root { get; }

    public static string BuiltContent => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A row of values in schema order, every field not named left out (zero or absent).</summary>
    public static object?[] Row(RecordSchema schema, params (string Field, object? Value)[] values)
    {
        var row = new object?[schema.Fields.Count];
        foreach (var (field, value) in values)
        {
            var f = schema.Find(field) ?? throw new ArgumentException("no field " + field);
            row[f.Number - 1] = value switch
            {
                Enum member => Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture),
                _ => value,
            };
        }

        return row;
    }

    /// <summary>Writes the table at an address ("Tables/Tower") from rows.</summary>
    public void Write(string address, RecordSchema schema, params object?[][] rows) =>
        WriteBytes(address, TableWriter.Encode(schema, rows));

    public void WriteBytes(string address, byte[] bytes)
    {
        var file = System.IO.Path.Combine(Root, "Binary", address + ".bytes");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void WriteConfig(params (GameConfigEnum Key, string Value)[] rows) =>
        Write(
            Tables.GameConfigAddress,
            GameConfigRecord.Schema,
            rows.Select(r => Row(GameConfigRecord.Schema, ("ConfigType", r.Key), ("Value", new QelValue(r.Value)))).ToArray());

    /// <summary>The rows of a developer export ("Tables/Tower"), each cell by its column's name.</summary>
    public static List<Dictionary<string, string>> ReadExport(string address)
    {
        var lines = File.ReadAllLines(Tables.ExportPath(address));
        var header = lines[0].Split(',');
        return lines.Skip(1).Select(line =>
        {
            var cells = line.Split(',');
            return header.Select((name, i) => (name, cell: cells[i])).ToDictionary(c => c.name, c => c.cell);
        }).ToList();
    }

    public void Dispose()
    {
        Resources.ContentRoot = BuiltContent;
        Tables.ResetInstance();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
