/*
 * Turns the CSV sources into encoded table files and collects everything wrong with them. Compile
 * does the work in memory: it matches each file to a schema by its path, reads the records, parses
 * each cell by the kind of its field, encodes the tables that parsed, and then hands them all to
 * the Linter for the checks between tables. Run calls Compile and touches the output folder only
 * when no error was collected. The error list is passed down through the methods, and most parsers
 * refuse a bad value and carry on, so one run reports many mistakes at once.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CsvHelper;

namespace Varn;

/// <summary>A refusal of the table tool: where it is (file, row, column) and what is wrong.</summary>
public sealed record TableDiagnostic(string File, int? Row, string? Column, string Message)
{
    /// <summary>
    /// Gives for example "tables/Tower.csv:3 [Id]: key 5 is used by an earlier row". The row and
    /// the column are left out independently when they are null.
    /// </summary>
    public override string ToString()
    {
        string place = File;
        if (Row is not null)
        {
            place += ":" + Row.Value.ToString(CultureInfo.InvariantCulture);
        }

        if (Column is not null)
        {
            place += " [" + Column + "]";
        }

        return place + ": " + Message;
    }
}

/// <summary>The compiled files, by path under the content folder, and every refusal of the lint.</summary>
public sealed class TableCompileResult
{
    /// <summary>
    /// Keys are relative to the content folder and use forward slashes. Run depends on that
    /// spelling when it decides which existing files to remove.
    /// </summary>
    public SortedDictionary<string, byte[]> Outputs { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Filled first by the readers and then by the Linter. One entry is enough to stop Run from
    /// writing anything.
    /// </summary>
    public List<TableDiagnostic> Errors { get; } = new();

    public bool IsClean => Errors.Count == 0;
}

/// <summary>
/// Compiles the CSV sources under content/tables into the table files under content/Binary/Tables and
/// lints them. One column per record field, named as the field; enumerations by member name; an empty
/// cell is zero, false or absent text. content/tables/maps.csv lists the battle maps (name, map id, path
/// and platform counts) that level rows and wave rows are checked against.
/// </summary>
public static partial class TableCompiler
{
    public const string SourceFolder = "tables";
    public const string OutputFolder = "Binary/Tables";
    public const string MapCatalogueFile = "maps.csv";

    /// <summary>Effect row that perks fall back to when their own effect row is missing.</summary>
    public const int FallbackPerkEffectId = 53;

    /// <summary>Largest source file read; the biggest table is a few tens of kilobytes.</summary>
    public const int MaxSourceBytes = 8 << 20;

    /// <summary>Longest cell; the longest list in the tables is under a hundred characters.</summary>
    public const int MaxCellLength = 1024;

    /// <summary>
    /// Accepts a minus sign and four or more digits with no upper limit, so a match may still be
    /// too large for an int; Compile tests that separately.
    /// </summary>
    private static readonly Regex WaveTableName = new(@"^Levels/level_(-?\d{4,})$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The ranges of number fields whose values the game uses as counts, indexes or times: a value outside
    /// would make a battle that never ends, spawns forever or finds no path. An empty cell is 0 and must fit too.
    /// </summary>
    private static readonly Dictionary<(string Table, string Field), (double Min, double Max)> Ranges = new()
    {
        [("Wave", "WaveIdx")] = (0, 99),
        [("Wave", "Count")] = (1, 1000),
        [("Wave", "Delay")] = (0, 600),
        [("Wave", "Spacing")] = (0, 60),
        [("Wave", "PathIdx")] = (0, 127),
        [("Wave", "PathOffsetRandom")] = (0, 10),
        [("Wave", "TimeToNextWave")] = (0, 600),
    };

    /// <summary>
    /// Keyed by the source path without its extension, case included. Wave tables are absent
    /// because their names vary, and the Linter demands a source for each key listed here. Skill
    /// and SkillCreep share one schema but are told apart by name in the checks.
    /// </summary>
    private static readonly Dictionary<string, RecordSchema> Schemas = new(StringComparer.Ordinal)
    {
        ["Tower"] = TowerRecord.Schema,
        ["TowerStar"] = TowerStarRecord.Schema,
        ["Skill"] = SkillRecord.Schema,
        ["SkillCreep"] = SkillRecord.Schema,
        ["Creep"] = CreepRecord.Schema,
        ["Effect"] = EffectRecord.Schema,
        ["Ability"] = AbilityRecord.Schema,
        ["Perk"] = PerkRecord.Schema,
        ["Pet"] = PetRecord.Schema,
        ["Map"] = LevelRecord.Schema,
        ["GameConfig"] = GameConfigRecord.Schema,
    };

    /// <summary>
    /// Compared exactly with the MechanicType cell by the Linter, so a skill class missing from its
    /// list cannot be used in a table.
    /// </summary>
    private static readonly string[] TowerSkillClasses = { "Varn.SkillCannon", "Varn.SkillIce", "Varn.SkillMg", "Varn.SkillPoison", "Varn.SkillThunder" };
    private static readonly string[] CreepSkillClasses = { "Varn.SCAngry", "Varn.SCBigFoot", "Varn.SCInvisible", "Varn.SCRestoreHp" };

    /// <summary>
    /// Selects the parser that CheckCellContent applies to a text cell. In the two resource lists
    /// the position of a piece says which resource it belongs to, which is why -1 is refused there
    /// and allowed in a plain integer list.
    /// </summary>
    private enum CellContent
    {
        Free,
        IntList,
        ResourceIntList,
        ResourceFloatList,
        GroupList,
        Float,
    }

    /// <summary>What each cell column holds, for the checks of its pieces.</summary>
    private static readonly Dictionary<(string Table, string Field), CellContent> CellContents = new()
    {
        [("Tower", "EffectOnHitId")] = CellContent.IntList,
        [("Effect", "EffectOnHitId")] = CellContent.IntList,
        [("Ability", "EffectOnHit")] = CellContent.IntList,
        [("Ability", "CustomParam1")] = CellContent.Float,
        [("Ability", "CustomParam2")] = CellContent.Float,
        [("Ability", "CustomParam3")] = CellContent.Float,
        [("Pet", "EffectOnHitId")] = CellContent.IntList,
        [("Creep", "immuneEffectList")] = CellContent.IntList,
        [("Creep", "CreepSkillIds")] = CellContent.IntList,
        [("Perk", "PrePerksRequiredList")] = CellContent.IntList,
        [("Perk", "TowerPIdList")] = CellContent.IntList,
        [("Perk", "EffectPIdList")] = CellContent.IntList,
        [("Perk", "CreepPIdList")] = CellContent.IntList,
        [("Perk", "CostRsc")] = CellContent.ResourceFloatList,
        [("Perk", "GainList")] = CellContent.ResourceFloatList,
        [("Map", "ResourceStart")] = CellContent.ResourceIntList,
        [("Map", "TowersSet")] = CellContent.GroupList,
        [("Map", "TowersPrebuilt")] = CellContent.GroupList,
        [("Wave", "RscGain")] = CellContent.ResourceIntList,
    };

    /// <summary>The output path of a table: "Binary/Tables/" + name + ".bytes".</summary>
    public static string OutputPathOf(string tableName) => OutputFolder + "/" + tableName + ".bytes";

    /// <summary>Reads, checks and encodes every source; outputs are produced for the tables that parse.</summary>
    public static TableCompileResult Compile(string contentRoot)
    {
        // Collects everything and writes nothing to disk; callers must look at IsClean before they
        // use the outputs.
        var result = new TableCompileResult();
        var sourceRoot = System.IO.Path.Combine(contentRoot, SourceFolder);
        var tables = new SortedDictionary<string, ParsedTable>(StringComparer.Ordinal);
        var maps = new Dictionary<string, MapInfo>(StringComparer.Ordinal);
        var sources = new HashSet<string>(StringComparer.Ordinal);

        // Returns before the Linter runs, so a missing folder gives one error and not one for each
        // missing table.
        if (!Directory.Exists(sourceRoot))
        {
            result.Errors.Add(new TableDiagnostic(SourceFolder, null, null, "the source folder does not exist"));
            return result;
        }

        // Slashes are unified and the order is ordinal, so names match the schema keys and
        // refusals come in the same order on each platform.
        var files = Directory.GetFiles(sourceRoot, "*.csv", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(sourceRoot, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            string display = SourceFolder + "/" + relative;
            string name = relative[..^".csv".Length];
            // Recorded before the file is examined, so the Linter does not call a refused file
            // missing.
            sources.Add(name);
            // The catalogue is only checked against and is never encoded. The comparison uses the
            // whole relative path, so a maps.csv in a subfolder is not taken for it.
            if (relative == MapCatalogueFile)
            {
                ReadMaps(System.IO.Path.Combine(sourceRoot, relative), display, maps, result.Errors);
                continue;
            }

            string kind;
            RecordSchema schema;
            if (Schemas.TryGetValue(name, out var known))
            {
                kind = name;
                schema = known;
            }
            else if (WaveTableName.Match(name) is { Success: true } wave)
            {
                // For example "Levels/level_99999999999" matches the pattern but does not fit in
                // 32 bits. The Linter parses the number again without a test and relies on this
                // refusal.
                if (!int.TryParse(wave.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                {
                    result.Errors.Add(new TableDiagnostic(display, null, null, "not a table: the level number " + Clip(wave.Groups[1].Value) + " is beyond any level id (a 32-bit number)"));
                    continue;
                }

                // All wave tables share this kind, under which Ranges and CellContents list their
                // columns; the name still tells the levels apart.
                kind = "Wave";
                schema = WaveRecord.Schema;
            }
            else
            {
                result.Errors.Add(new TableDiagnostic(display, null, null, "not a table: expected one of " + string.Join(", ", Schemas.Keys) + " or Levels/level_NNNN"));
                continue;
            }

            var table = ReadTable(System.IO.Path.Combine(sourceRoot, relative), display, name, kind, schema, result.Errors);
            if (table is not null)
            {
                tables[name] = table;
                // A table with refused cells is encoded too, with 0, false or the raw text in
                // those cells. That does no harm on disk, because the same refusals keep Run from
                // writing.
                result.Outputs[OutputPathOf(name)] = TableWriter.Encode(schema, table.Rows.Select(r => r.Values));
            }
        }

        // Must come after the loop, because a row may refer to a table that sorts later.
        new Linter(tables, sources, maps, result.Errors).Run();
        return result;
    }

    /// <summary>
    /// Compiles and, when the lint is clean, writes every output and removes table files that no source
    /// produces. Prints the refusals or a clean summary; returns the process exit code.
    /// </summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        var result = Compile(contentRoot);
        // All or nothing: a single refusal leaves the existing output files as they were, so the
        // game never gets tables from different states of the sources.
        if (!result.IsClean)
        {
            foreach (var error in result.Errors)
            {
                output.WriteLine(error);
            }

            output.WriteLine(result.Errors.Count.ToString(CultureInfo.InvariantCulture) + " lint error(s); nothing was written");
            return 1;
        }

        int written = 0;
        foreach (var (path, bytes) in result.Outputs)
        {
            var file = System.IO.Path.Combine(contentRoot, path);
            // Wave tables lie one folder deeper, as in "Binary/Tables/Levels/level_0007.bytes", so
            // the parent folder is created for each file.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            // Files whose bytes are already equal are left alone. They keep their modification
            // time and are not counted as rewritten.
            if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(file, bytes);
                written++;
            }
        }

        int removed = 0;
        var outputRoot = System.IO.Path.Combine(contentRoot, OutputFolder);
        // The folder exists by now: a clean result has an output for each schema, and the loop
        // above has created their folder.
        foreach (var file in Directory.GetFiles(outputRoot, "*.bytes", SearchOption.AllDirectories))
        {
            // Brought to the spelling of the Outputs keys. With backslashes left in, no key would
            // match and the files just written would be deleted.
            var relative = System.IO.Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            if (!result.Outputs.ContainsKey(relative))
            {
                File.Delete(file);
                removed++;
            }
        }

        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "clean: {0} tables compiled ({1} rewritten, {2} removed)",
            result.Outputs.Count,
            written,
            removed));
        return 0;
    }

    /// <summary>
    /// The records of a CSV file, each with the line it starts on. A file that is too large, cannot be read or
    /// is not UTF-8 is refused and answers none; malformed records and over-long cells (read as empty) are refused.
    /// </summary>
    private static List<(int Line, string[] Cells)>? ReadCsv(string path, string display, List<TableDiagnostic> errors)
    {
        var text = ReadSource(path, display, errors);
        if (text is null)
        {
            return null;
        }

        var records = new List<(int, string[])>();
        // The header is read as an ordinary record, so it ends up at index 0 of the answer.
        // Differing cell counts are let through because ReadTable refuses them with its own
        // message.
        var options = new CsvReaderOptions
        {
            HasHeader = false,
            TrackLineNumbers = true,
            MalformedData = CsvMalformedDataHandling.Recover,
            FieldCountMismatch = CsvFieldCountHandling.Allow,
            FormatProvider = CultureInfo.InvariantCulture,
            OnMalformedRecord = bad => errors.Add(new TableDiagnostic(display, (int)bad.LineNumber, null, "malformed CSV (" + bad.Reason + "): " + Clip(bad.RawRecord.Trim()))),
        };
        using var csv = CsvReader.FromText(text, options);
        // Kept only to name the column of an over-long cell. It is still null during the first
        // record, so a header cell is named by position, starting with "column 1".
        string[]? header = null;
        while (csv.Read())
        {
            var cells = new string[csv.FieldCount];
            for (int i = 0; i < cells.Length; i++)
            {
                cells[i] = csv.GetString(i);
                if (cells[i].Length > MaxCellLength)
                {
                    string column = header is not null && i < header.Length ? header[i] : "column " + (i + 1).ToString(CultureInfo.InvariantCulture);
                    errors.Add(new TableDiagnostic(display, (int)csv.LineNumber, column, string.Format(CultureInfo.InvariantCulture, "a cell of {0} characters; expected at most {1}", cells[i].Length, MaxCellLength)));
                    // Emptied so that no later message quotes the long text. The refusal just
                    // added already keeps the result from being clean.
                    cells[i] = string.Empty;
                }
            }

            header ??= cells;
            records.Add(((int)csv.LineNumber, cells));
        }

        return records;
    }

    /// <summary>The text of a source file, or none when it is too large, cannot be read or is not UTF-8 (refused).</summary>
    private static string? ReadSource(string path, string display, List<TableDiagnostic> errors)
    {
        byte[] bytes;
        try
        {
            // The size is asked for before the bytes are read, so an oversized file never gets
            // loaded into memory.
            if (new FileInfo(path).Length > MaxSourceBytes)
            {
                errors.Add(new TableDiagnostic(display, null, null, "larger than " + MaxSourceBytes.ToString(CultureInfo.InvariantCulture) + " bytes"));
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(new TableDiagnostic(display, null, null, "cannot be read: " + ex.Message));
            return null;
        }

        var data = bytes.AsSpan();
        // The byte order mark takes three bytes in UTF-8. Left in, it would become part of the
        // first column name, which would then be unknown.
        if (data.StartsWith("\uFEFF"u8))
        {
            data = data[3..];
        }

        // One char for each byte is enough, since UTF-8 never decodes to more UTF-16 units than it
        // has bytes.
        var chars = new char[data.Length];
        // Without replacement the decoder stops at the first bad sequence and read says where.
        // With it, damaged text would slip through as replacement characters.
        var status = System.Text.Unicode.Utf8.ToUtf16(data, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
        {
            int line = 1 + data[..read].Count((byte)'\n');
            // The length difference adds the skipped byte order mark back: position 10 in the data
            // is offset 13 in a file that has one.
            errors.Add(new TableDiagnostic(display, line, null, string.Format(CultureInfo.InvariantCulture, "not UTF-8: byte 0x{0:X2} at offset {1}; save the file as UTF-8", data[read], read + (bytes.Length - data.Length))));
            return null;
        }

        return new string(chars, 0, written);
    }

    /// <summary>Text quoted in a message, cut to a readable length.</summary>
    private static string Clip(string text) => text.Length <= 80 ? text : text[..80] + "...";

    /// <summary>
    /// Answers null when the file or its header cannot be used, always with a refusal. A bad cell
    /// or a row of the wrong length does not lose the table.
    /// </summary>
    private static ParsedTable? ReadTable(string path, string display, string name, string kind, RecordSchema schema, List<TableDiagnostic> errors)
    {
        var records = ReadCsv(path, display, errors);
        if (records is null)
        {
            return null;
        }

        if (records.Count == 0)
        {
            errors.Add(new TableDiagnostic(display, 1, null, "no header row"));
            return null;
        }

        if (records.Count == 1)
        {
            errors.Add(new TableDiagnostic(display, 2, null, "a header but no rows; a table needs at least one row"));
            return null;
        }

        var header = records[0].Cells;
        // Taken after ReadCsv, so only header mistakes count below. A malformed record further
        // down does not stop the rows from being checked.
        int errorsBefore = errors.Count;
        // Maps a field to the position of its column, so columns may come in any order. Field
        // numbers start at 1, hence the - 1, and -1 marks a field that has no column yet.
        var columnOfField = new int[schema.Fields.Count];
        Array.Fill(columnOfField, -1);
        for (int c = 0; c < header.Length; c++)
        {
            var field = schema.Find(header[c]);
            if (field is null)
            {
                errors.Add(new TableDiagnostic(display, 1, header[c], "unknown column; the record has no field of this name"));
            }
            else if (columnOfField[field.Number - 1] >= 0)
            {
                errors.Add(new TableDiagnostic(display, 1, header[c], "column given twice"));
            }
            else
            {
                columnOfField[field.Number - 1] = c;
            }
        }

        foreach (var field in schema.Fields)
        {
            if (columnOfField[field.Number - 1] < 0)
            {
                errors.Add(new TableDiagnostic(display, 1, field.Name, "missing column"));
            }
        }

        // Without a complete mapping the cells cannot be assigned, so parsing stops here, but only
        // after all header mistakes are listed.
        if (errors.Count > errorsBefore)
        {
            return null;
        }

        var table = new ParsedTable(name, kind, display, schema);
        foreach (var (row, cells) in records.Skip(1))
        {
            // Such a row is dropped whole: with a cell missing or added, the rest can no longer be
            // matched to their columns.
            if (cells.Length != header.Length)
            {
                errors.Add(new TableDiagnostic(display, row, null, string.Format(CultureInfo.InvariantCulture, "{0} cells where the header has {1}", cells.Length, header.Length)));
                continue;
            }

            // Ordered by field number and not by column, which is the order ParsedTable.Value
            // reads and the encoder is given.
            var values = new object?[schema.Fields.Count];
            foreach (var field in schema.Fields)
            {
                string cell = cells[columnOfField[field.Number - 1]];
                values[field.Number - 1] = ParseCell(field, cell, kind, display, row, errors);
            }

            table.Rows.Add(new ParsedRow(row, values));
        }

        return table;
    }

    /// <summary>
    /// The boxed type follows from the field kind: int for integers and enumerations, float, bool,
    /// string or null for text, and QelValue for the rest. Readers unbox to exactly that type, so a
    /// refused cell still answers a value of the right type.
    /// </summary>
    private static object? ParseCell(TableField field, string cell, string kind, string display, int row, List<TableDiagnostic> errors)
    {
        void Refuse(string message) => errors.Add(new TableDiagnostic(display, row, field.Name, message));

        Ranges.TryGetValue((kind, field.Name), out var range);
        void CheckRange(double value, bool whole)
        {
            // A column without an entry in Ranges leaves the default pair (0, 0), which means no
            // limit; an entry of exactly (0, 0) would therefore have no effect. An empty Count
            // cell of a wave is 0, below its minimum of 1, and is refused.
            if (range != default && (value < range.Min || value > range.Max))
            {
                Refuse(string.Format(CultureInfo.InvariantCulture, "expected {0} from {1} to {2}, found \"{3}\"", whole ? "a whole number" : "a number", range.Min, range.Max, cell.Length == 0 ? "" : cell));
            }
        }

        switch (field.Kind)
        {
            case TableFieldKind.Int32:
                // a cell that does not parse is refused already; an empty one is 0
                int? number = ParseInt(cell, Refuse);
                if (number is not null || cell.Length == 0)
                {
                    CheckRange(number ?? 0, whole: true);
                }

                return number ?? 0;
            case TableFieldKind.Float:
                float? real = ParseFloat(cell, Refuse);
                // As with integers, null after a non-empty cell means that ParseFloat has refused
                // it, and a range message would only repeat that.
                if (real is not null || cell.Length == 0)
                {
                    CheckRange(real ?? 0f, whole: false);
                }

                return real ?? 0f;
            case TableFieldKind.Bool:
                // Matched exactly, so "True" and "yes" are refused while an empty cell is false.
                switch (cell)
                {
                    case "" or "false" or "0":
                        return false;
                    case "true" or "1":
                        return true;
                    default:
                        Refuse("expected true or false, found \"" + cell + "\"");
                        return false;
                }

            case TableFieldKind.Enum:
                // Compares names because Enum.Parse alone would also accept numbers such as "3"
                // and comma-separated members. An empty cell is no member name, so unlike the
                // number fields an enumeration must be filled in.
                if (Enum.GetNames(field.EnumType!).Contains(cell, StringComparer.Ordinal))
                {
                    // Converted to int so that ParsedTable.Int can unbox it; a boxed enumeration
                    // member of another underlying type would fail there.
                    return Convert.ToInt32(Enum.Parse(field.EnumType!, cell), CultureInfo.InvariantCulture);
                }

                Refuse("unknown " + field.EnumType!.Name + " member \"" + cell + "\"");
                return 0;
            default:
                if (cell.Length == 0)
                {
                    return field.Kind == TableFieldKind.Text ? null : (object)default(QelValue);
                }

                // Lists also live in plain text fields (the resource gains of a wave row).
                CheckCellContent(kind, field.Name, cell, Refuse);
                // The cell is kept as written. CheckCellContent only adds refusals, and lists are
                // split again by whoever reads them.
                return field.Kind == TableFieldKind.Text ? cell : (object)new QelValue(cell);
        }
    }

    private static void CheckCellContent(string kind, string fieldName, string cell, Action<string> refuse)
    {
        // Columns without an entry hold free text and pass unchecked.
        if (!CellContents.TryGetValue((kind, fieldName), out var content))
        {
            return;
        }

        switch (content)
        {
            case CellContent.Float:
                // Called for its refusals only; the number itself is dropped.
                ParseFloat(cell, refuse);
                break;
            case CellContent.GroupList:
                foreach (var piece in cell.Split(';'))
                {
                    // Member names must match exactly, so an empty piece, as in "A;;B", is refused
                    // too.
                    if (!Enum.GetNames<TowerGroupId>().Contains(piece, StringComparer.Ordinal))
                    {
                        refuse("unknown TowerGroupId member \"" + piece + "\"");
                    }
                }

                break;
            default:
                bool resource = content is CellContent.ResourceIntList or CellContent.ResourceFloatList;
                foreach (var piece in cell.Split(';'))
                {
                    // Both results share the type float?, since the integer one is widened, and -1
                    // is exact in that type. Only ResourceFloatList takes fractions: "1.5" is
                    // refused in the two integer lists.
                    var value = content == CellContent.ResourceFloatList ? ParseFloat(piece, refuse) : ParseInt(piece, refuse);
                    if (resource && value is -1 or -1f)
                    {
                        refuse("-1 inside a resource-indexed list would shift the later resources; write 0");
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Null has two meanings: empty text, which is not refused, and bad text, which is. Callers
    /// that must tell them apart look at the text itself.
    /// </summary>
    private static int? ParseInt(string text, Action<string> refuse)
    {
        if (text.Length == 0)
        {
            return null;
        }

        // The styles used below would reject a comma anyway; this test gives the clearer message,
        // for example for "3,4" where a list needs ';'.
        if (text.Contains(','))
        {
            refuse("',' in a number cell: \"" + text + "\"");
            return null;
        }

        // Only a leading sign is allowed, so " 5" and "5.0" are refused, as is a number beyond 32
        // bits.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        refuse("unparseable integer \"" + text + "\"");
        return null;
    }

    private static float? ParseFloat(string text, Action<string> refuse)
    {
        if (text.Length == 0)
        {
            return null;
        }

        if (text.Contains(','))
        {
            refuse("',' in a number cell: \"" + text + "\"");
            return null;
        }

        // Exponents such as "1e3" are accepted. The finite test refuses "NaN", "Infinity" and
        // numbers too large for a float, such as "1e99".
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return value;
        }

        refuse("unparseable number \"" + text + "\"");
        return null;
    }

    /// <summary>
    /// Fills the map list given by Compile. If the file or a column is missing the list stays
    /// empty, and the Linter then refuses the map of each level row.
    /// </summary>
    private static void ReadMaps(string path, string display, Dictionary<string, MapInfo> maps, List<TableDiagnostic> errors)
    {
        var records = ReadCsv(path, display, errors);
        if (records is null)
        {
            return;
        }

        string[] columns = { "PrefabMap", "MapId", "Paths", "Platforms" };
        // An empty file gives an empty header, so it is refused for its first missing column.
        var header = records.Count > 0 ? records[0].Cells : Array.Empty<string>();
        var index = new int[columns.Length];
        for (int c = 0; c < columns.Length; c++)
        {
            index[c] = Array.IndexOf(header, columns[c]);
            if (index[c] < 0)
            {
                errors.Add(new TableDiagnostic(display, 1, columns[c], "missing column"));
                return;
            }
        }

        foreach (var (row, cells) in records.Skip(1))
        {
            // A row shorter than the header reads as empty in its missing cells, and columns that
            // are not among the four are ignored.
            string Cell(int c) => index[c] < cells.Length ? cells[index[c]] : string.Empty;
            int? Number(int c) => ParseInt(Cell(c), m => errors.Add(new TableDiagnostic(display, row, columns[c], m)));
            string name = Cell(0);
            // The numbers are parsed before the name is looked at, so their mistakes are reported
            // even for a row without a name.
            int? mapId = Number(1);
            int? paths = Number(2);
            int? platforms = Number(3);
            if (name.Length == 0)
            {
                errors.Add(new TableDiagnostic(display, row, "PrefabMap", "empty map name"));
            }
            else if (!maps.TryAdd(name, new MapInfo(mapId ?? 0, paths ?? 0, platforms ?? 0)))
            {
                errors.Add(new TableDiagnostic(display, row, "PrefabMap", "map \"" + name + "\" listed twice"));
            }
        }
    }

    private sealed record MapInfo(int MapId, int Paths, int Platforms);

    /// <summary>
    /// Values holds one boxed entry for each schema field, at the field's number minus 1. Line is
    /// where the record starts in its source and is used in messages.
    /// </summary>
    private sealed record ParsedRow(int Line, object?[] Values);

    private sealed class ParsedTable
    {
        public ParsedTable(string name, string kind, string display, RecordSchema schema)
        {
            Name = name;
            Kind = kind;
            Display = display;
            Schema = schema;
        }

        /// <summary>
        /// The source path without folder prefix and extension, as in "Levels/level_0007"; it is
        /// also the key in the table dictionary.
        /// </summary>
        public string Name { get; }

        public string Kind { get; }

        public string Display { get; }

        public RecordSchema Schema { get; }

        public List<ParsedRow> Rows { get; } = new();

        /// <summary>
        /// The field must exist in the schema; an unknown name fails with a null reference. Checks
        /// therefore have to be changed together with the records they read.
        /// </summary>
        public object? Value(ParsedRow row, string field) => row.Values[Schema.Find(field)!.Number - 1];

        /// <summary>
        /// Works for integer and enumeration fields, which are both stored as int. Unboxing a float
        /// or bool field this way throws.
        /// </summary>
        public int Int(ParsedRow row, string field) => (int)Value(row, field)!;

        /// <summary>
        /// Handles both ways a text cell is stored. Number and bool fields answer null, the same as
        /// an absent text.
        /// </summary>
        public string? Text(ParsedRow row, string field) => Value(row, field) switch
        {
            string text => text,
            QelValue cell => cell.Value,
            _ => null,
        };

        /// <summary>The integer pieces of a list cell; pieces that do not parse were refused already.</summary>
        public IEnumerable<int> Ints(ParsedRow row, string field)
        {
            var text = Text(row, field);
            // An absent or empty list has no pieces. Without this test, splitting an empty string
            // would give one empty piece.
            if (string.IsNullOrEmpty(text))
            {
                yield break;
            }

            foreach (var piece in text.Split(';'))
            {
                // Uses the same number style as ParseInt, so the pieces left out here are those
                // that ParseInt does not read either.
                if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                {
                    yield return value;
                }
            }
        }
    }
}
