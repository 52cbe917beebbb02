/*
 * Checks how the Tables singleton loads, keeps and replaces tables, using real files in a
 * temporary content folder. Tests write rows through the fixture, read them back through a Tables
 * property or GetSpawnerTable, and often rewrite the file to see whether the second read notices.
 * Table properties keep what they decoded, while wave tables are read from disk on each request. A
 * table that is missing or does not decode is logged and answered with null, not thrown.
 */
using Varn.Engine;

namespace Varn.Tests.GameData;

public sealed class TablesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each gets its own folder and a
    /// reset Tables instance. Creating the fixture redirects the static content root, and Dispose
    /// has to run to point it back.
    /// </summary>
    private readonly TableFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Writes a table with this single row; a second call replaces the file and does not add to it.
    /// </summary>
    private void WriteTower(ItemID id, int prefabId) =>
        _content.Write(Tables.TowerTableAddress, TowerRecord.Schema, TableFixture.Row(TowerRecord.Schema, ("Id", id), ("prefabId", prefabId)));

    private void WriteLevel(int id) =>
        _content.Write(Tables.MapTableAddress, LevelRecord.Schema, TableFixture.Row(LevelRecord.Schema, ("Id", id)));

    /// <summary>
    /// The file changes between the two reads, yet the second still shows Ice_2: after the first
    /// access the property no longer looks at the disk.
    /// </summary>
    [Fact]
    public void A_table_is_decoded_once_and_shared()
    {
        WriteTower(ItemID.Ice_2, 7);

        var first = Tables.Instance.Tower;
        WriteTower(ItemID.Ice_4, 8);
        var second = Tables.Instance.Tower;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(ItemID.Ice_2, Assert.Single(second!).Id);
    }

    /// <summary>
    /// A failed load is not remembered, so two accesses log two errors. The logged address has the
    /// Binary prefix but no file extension.
    /// </summary>
    [Fact]
    public void A_missing_table_logs_its_address_on_every_access_and_answers_none()
    {
        using var log = Log.Capture();

        Assert.Null(Tables.Instance.Pet);
        Assert.Null(Tables.Instance.Pet);

        var errors = log.Errors.Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, m => Assert.Equal("Cannot load assets at Binary/Tables/Pet! Returning default...", m));
    }

    /// <summary>
    /// Because null is not kept, the table loads on the next access after its file appears, without
    /// a reset or reload.
    /// </summary>
    [Fact]
    public void A_missing_table_is_read_once_it_appears()
    {
        using (Log.Capture())
        {
            Assert.Null(Tables.Instance.Pet);
        }

        _content.Write(Tables.PetTableAddress, PetRecord.Schema, TableFixture.Row(PetRecord.Schema, ("Id", 4)));

        Assert.Equal(4, Assert.Single(Tables.Instance.Pet!).Id);
    }

    [Fact]
    public void A_table_that_does_not_decode_is_logged_with_its_address_and_answers_none()
    {
        _content.WriteBytes(Tables.EffectTableAddress, new byte[] { 0x0A, 0x7F, 0x08 });
        using var log = Log.Capture();

        // The getter itself must not throw; the decoding error ends up in the log.
        var effect = Record.Exception(() => Tables.Instance.Effect);

        Assert.Null(effect);
        Assert.Null(Tables.Instance.Effect);
        // The failing table has been accessed twice by now, so the first error is taken without
        // assuming how many were logged.
        var error = log.Errors.First().Message;
        Assert.StartsWith("Cannot decode the table at Binary/Tables/Effect", error);
    }

    /// <summary>
    /// The tower and level files are rewritten after the first read, so the new rows can only come
    /// from the reload. It puts new table objects in place, which means that references taken
    /// earlier, like the locals here, still point to the old ones. The perk table must stay the
    /// very same object.
    /// </summary>
    [Fact]
    public void ReloadAll_replaces_the_tower_and_level_tables_only()
    {
        WriteTower(ItemID.Mg_1, 1);
        WriteLevel(0);
        _content.Write(Tables.PerkTableAddress, PerkRecord.Schema, TableFixture.Row(PerkRecord.Schema, ("Id", 0)));
        var tables = Tables.Instance;
        var tower = tables.Tower;
        var map = tables.Map;
        var perk = tables.Perk;
        WriteTower(ItemID.Mg_2, 2);
        WriteLevel(5);

        tables.ReloadAll();

        Assert.NotSame(tower, tables.Tower);
        Assert.NotSame(map, tables.Map);
        Assert.Same(perk, tables.Perk);
        Assert.Equal(ItemID.Mg_2, Assert.Single(tables.Tower!).Id);
        Assert.Equal(5, Assert.Single(tables.Map!).Id);
    }

    /// <summary>
    /// Four digits is a minimum: 7 is padded to 0007 and 12345 keeps all five. The minus sign is
    /// not counted, so -1 becomes -0001.
    /// </summary>
    [Theory]
    [InlineData(7, "Tables/Levels/level_0007")]
    [InlineData(12345, "Tables/Levels/level_12345")]
    [InlineData(-1, "Tables/Levels/level_-0001")]
    [InlineData(0, "Tables/Levels/level_0000")]
    public void Wave_tables_are_read_from_the_level_id_in_four_digits(int levelId, string address)
    {
        Assert.Equal(address, Tables.GetLevelWaveAddress(levelId));
        _content.Write(address, WaveRecord.Schema, TableFixture.Row(WaveRecord.Schema, ("WaveIdx", 3), ("CreepPrefabId", "Grunt")));

        // Reading by id must arrive at the address the file was just written to.
        var waves = Tables.Instance.GetSpawnerTable(levelId);

        Assert.Equal("Grunt", Assert.Single(waves!).CreepPrefabId);
    }

    /// <summary>
    /// The first read goes by level id and the second by address. The second sees the rewritten
    /// Count of 9, so neither overload hands out an earlier result.
    /// </summary>
    [Fact]
    public void Wave_tables_are_read_afresh_on_every_request()
    {
        var address = Tables.GetLevelWaveAddress(2);
        _content.Write(address, WaveRecord.Schema, TableFixture.Row(WaveRecord.Schema, ("Count", 1)));
        var first = Tables.Instance.GetSpawnerTable(2);
        _content.Write(address, WaveRecord.Schema, TableFixture.Row(WaveRecord.Schema, ("Count", 9)));

        var second = Tables.Instance.GetSpawnerTable(address);

        Assert.NotSame(first, second);
        Assert.Equal(9, second![0].Count);
    }

    [Fact]
    public void A_missing_wave_table_logs_and_answers_none()
    {
        using var log = Log.Capture();

        Assert.Null(Tables.Instance.GetSpawnerTable(44));

        Assert.Equal("Cannot load assets at Binary/Tables/Levels/level_0044! Returning default...", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void Every_table_property_reads_its_own_address()
    {
        // Skill and SkillCreep share one schema, so their rows could not reveal a mixed-up
        // address. The row count does: Skill is at index 4 and gets 5 rows, SkillCreep is at index
        // 5 and gets 6.
        var schemas = new (string Address, RecordSchema Schema, Func<Tables, System.Collections.ICollection?> Read)[]
        {
            (Tables.TowerTableAddress, TowerRecord.Schema, t => t.Tower),
            (Tables.EffectTableAddress, EffectRecord.Schema, t => t.Effect),
            (Tables.CreepTableAddress, CreepRecord.Schema, t => t.Creep),
            (Tables.TowerStarAddress, TowerStarRecord.Schema, t => t.TowerStar),
            (Tables.SkillAddress, SkillRecord.Schema, t => t.Skill),
            (Tables.SkillCreepAddress, SkillRecord.Schema, t => t.SkillCreep),
            (Tables.MapTableAddress, LevelRecord.Schema, t => t.Map),
            (Tables.GameConfigAddress, GameConfigRecord.Schema, t => t.Config),
            (Tables.PerkTableAddress, PerkRecord.Schema, t => t.Perk),
            (Tables.AbilityTableAddress, AbilityRecord.Schema, t => t.Ability),
            (Tables.PetTableAddress, PetRecord.Schema, t => t.Pet),
        };
        for (int i = 0; i < schemas.Length; i++)
        {
            // Table i holds i + 1 empty rows, so each property shows which file it read.
            _content.Write(schemas[i].Address, schemas[i].Schema, Enumerable.Range(0, i + 1).Select(_ => new object?[schemas[i].Schema.Fields.Count]).ToArray());
        }

        // Starts only after all the files are written, so a property that read a wrong address
        // would find another table's file and show its count.
        for (int i = 0; i < schemas.Length; i++)
        {
            Assert.Equal(i + 1, schemas[i].Read(Tables.Instance)!.Count);
        }

        Assert.NotSame(Tables.Instance.Skill, Tables.Instance.SkillCreep);
    }
}
