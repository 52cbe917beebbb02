/*
 * Runs the developer playground's export and reading commands and checks the files and log lines
 * they leave. Databases are registered as templates under the path the playground loads them from,
 * and tables are written through the shared fixture; both must be in place before the command is
 * called. The exports are read back from DataDir, while the other commands answer only through the
 * log.
 */
using Varn.Engine;
using Varn.Game.Tests.Battle;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Design;

/// <summary>The developer playground over hand-made tables and databases; its files land in the data folder.</summary>
public sealed class PlaygroundTests : BattleTest
{
    private readonly TableFixture _content = new();

    /// <summary>
    /// xUnit calls this after each test; the table fixture goes first, then the battle set-up of
    /// the base class.
    /// </summary>
    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    private static PlaygroundTest Playground(int levelIdx = 0)
    {
        var p = new GameObject("Playground").AddComponent<PlaygroundTest>();
        p.LevelIdx = levelIdx;
        return p;
    }

    /// <summary>
    /// The playground logs its ordinary answers as errors too, so these lines hold results such as
    /// "total wave = 10" beside real failures.
    /// </summary>
    private List<string> ErrorLines() => LogLines.Errors.Select(e => e.Message).ToList();

    private string[] Lines(string fileName) => File.ReadAllText(System.IO.Path.Combine(DataDir, fileName)).TrimEnd('\n').Split('\n');

    /// <summary>
    /// Registers a builder, so the database is only made when something loads it. A null name
    /// leaves an empty slot in the tower list.
    /// </summary>
    private static void TowerDatabase(params (string? Name, int PrefabID)[] entries) =>
        Templates.Register(TowerDB.ResourcePath, () =>
        {
            var root = new GameObject("TowerDB");
            var db = root.AddComponent<TowerDB>();
            foreach (var (name, pid) in entries)
            {
                if (name is null)
                {
                    db.towerList.Add(null);
                    continue;
                }

                var go = new GameObject(name);
                go.Transform.SetParent(root.Transform);
                var tower = go.AddComponent<UnitTower>();
                tower.prefabID = pid;
                tower.unitName = name;
                // The export is expected to write NearestToDestination all the same, so that
                // column does not follow this value.
                tower.targetMode = Unit._TargetMode.MostHP;
                var s = tower.statsList[0];
                s.cost = new List<float> { 70 };
                s.damageMin = 2.5f;
                s.effectOnHitIDList = new List<int> { 1, 3 };
                s.skinList = new List<string> { name + "_a", name + "_b" };
                // A second stat block with a telling damage of 99, which would appear in the file
                // if the export read anything but the first block.
                tower.statsList.Add(new Stats { damageMin = 99 });
                db.towerList.Add(tower);
            }

            return root;
        });

    /// <summary>
    /// Of four entries two become rows: the empty slot is skipped and "Bogus" is reported by name.
    /// The Id takes the spelling Mg_1 while DisplayName keeps the template's mg_1. Running the
    /// export twice must replace the file with the same bytes, not append to it.
    /// </summary>
    [Fact]
    public void The_tower_export_writes_one_row_per_named_template_from_its_first_stat_block_and_twice_the_same_file()
    {
        TowerDatabase(("mg_1", 1000), (null, 0), ("Bogus", 5), ("Ice_3", 1012));
        var p = Playground();

        p.GenerateFileTower();
        var first = File.ReadAllBytes(System.IO.Path.Combine(DataDir, PlaygroundTest.TowerFile));
        p.GenerateFileTower();

        Assert.Equal(first, File.ReadAllBytes(System.IO.Path.Combine(DataDir, PlaygroundTest.TowerFile)));
        var lines = Lines(PlaygroundTest.TowerFile);
        Assert.Equal(string.Join(",", TowerRecord.Schema.Fields.Select(f => f.Name)), lines[0]);
        Assert.Equal(3, lines.Length);
        var header = lines[0].Split(',').ToList();
        // Finds a cell by its header name, so a reordered schema does not break the test. It
        // splits on plain commas and would go wrong on a quoted cell containing one.
        string Cell(int line, string column) => lines[line].Split(',')[header.IndexOf(column)];
        string[] columns = { "groupId", "Id", "DisplayName", "prefabId", "TargetMode", "Cost", "DamageMin", "EffectOnHitId", "SkinList" };
        Assert.Equal(new[] { "Mg", "Mg_1", "mg_1", "1000", "NearestToDestination", "70", "2.5", "1;3", "mg_1_a;mg_1_b" }, columns.Select(c => Cell(1, c)));
        Assert.Equal(new[] { "Ice", "Ice_3", "Ice_3", "1012" }, columns.Take(4).Select(c => Cell(2, c)));
        Assert.Contains(ErrorLines(), m => m.Contains("\"Bogus\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// ID 7 comes before 3, so rows follow the list and are not sorted. The empty entry is skipped,
    /// and the comma in the first name forces quotes around it.
    /// </summary>
    [Fact]
    public void The_effect_export_writes_every_present_effect_in_list_order()
    {
        Templates.Register("DB/EffectDB", () =>
        {
            var go = new GameObject("EffectDB");
            var db = go.AddComponent<EffectDB>();
            db.effectList.Add(new Effect { prefabID = 7, name = "Chill, deep" });
            db.effectList.Add(null!);
            db.effectList.Add(new Effect { prefabID = 3, name = "Burn" });
            return go;
        });

        Playground().GenerateFileEffect();

        var lines = Lines(PlaygroundTest.EffectFile);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("7,\"Chill, deep\",", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("3,Burn,", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Level_statistics_name_the_wave_count_of_the_levels_wave_table()
    {
        _content.Write(Tables.MapTableAddress, LevelRecord.Schema, TableFixture.Row(LevelRecord.Schema, ("Id", 4)));
        // Ten wave indexes with two rows each: the answer must be 10 waves, not 20 rows.
        _content.Write(
            Tables.GetLevelWaveAddress(4),
            WaveRecord.Schema,
            Enumerable.Range(0, 10).SelectMany(w => new[] { TableFixture.Row(WaveRecord.Schema, ("WaveIdx", w)), TableFixture.Row(WaveRecord.Schema, ("WaveIdx", w)) }).ToArray());

        Playground(4).ShowLevelStats();
        // Level 5 has no row in the map table, so its log line must name the level instead of
        // giving a count.
        Playground(5).ShowLevelStats();

        var errors = ErrorLines();
        Assert.Equal("total wave = 10", errors[0]);
        Assert.Contains("Level 5", errors[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The parameter is the number of rows per table: 2 gives something to pick, 0 gives tables
    /// with only a header, and -1 writes no tables at all, so loading itself fails.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-1)]
    public void Reading_a_random_row_logs_its_key_or_why_there_is_none(int rows)
    {
        if (rows >= 0)
        {
            var ids = new[] { ItemID.Mg_1, ItemID.Ice_3 };
            _content.Write(Tables.TowerTableAddress, TowerRecord.Schema, ids.Take(rows).Select(id => TableFixture.Row(TowerRecord.Schema, ("Id", id))).ToArray());
            _content.Write(Tables.EffectTableAddress, EffectRecord.Schema, new[] { "Slow", "Burn" }.Take(rows).Select(n => TableFixture.Row(EffectRecord.Schema, ("DisplayName", n))).ToArray());
        }

        var p = Playground();
        p.ReadFileTower();
        p.ReadFileEffect();
        p.LoadEffectDb();

        var errors = ErrorLines();
        // A missing effect table is reported again when the table holder first reads it.
        Assert.Equal(rows < 0 ? 4 : 3, errors.Count);
        if (rows > 0)
        {
            // The row is picked at random, so the whole message has to equal one of the two keys,
            // whichever it is.
            Assert.Contains(errors[0], new[] { "Mg_1", "Ice_3" });
            Assert.Contains(errors[1], new[] { "Slow", "Burn" });
            // LoadEffectDb logs the number of effects, which is the number of rows written.
            Assert.Equal("2", errors[2]);
        }
        else
        {
            Assert.All(errors.Take(2), e => Assert.Contains(rows == 0 ? "no rows" : "Cannot load", e, StringComparison.Ordinal));
        }
    }
}
