/*
 * Covers level lookup and cloning, and the counts, boss waves and durations worked out from wave
 * rows. Tests of SpawnerTable alone build one in memory with Waves, while tests that start from a
 * level write a wave table with WriteWaves, which MapTable and LevelRecord then find through the
 * level's Id. Wave numbers in the rows need be neither sorted nor unique: the results follow the
 * order in which waves first appear. xUnit makes a new instance of the class for each test, so
 * each has its own content fixture, released in Dispose.
 */
using Varn.Engine;

namespace Varn.Tests.GameData;

public sealed class LevelAndWaveTests : IDisposable
{
    private readonly TableFixture _content = new();

    public void Dispose() => _content.Dispose();

    private static WaveRecord Wave(int waveIdx, string? creep = "Grunt", float delay = 0, int count = 1, float spacing = 0) =>
        new() { WaveIdx = waveIdx, CreepPrefabId = creep, Delay = delay, Count = count, Spacing = spacing };

    private static SpawnerTable Waves(params WaveRecord[] rows)
    {
        var table = new SpawnerTable();
        table.AddRange(rows);
        return table;
    }

    /// <summary>
    /// Sets just the wave number, the creep and a count of 1, which is enough for counting waves
    /// and finding bosses. The address comes from Tables, so the file lies where the level lookup
    /// will search for it.
    /// </summary>
    private void WriteWaves(int levelId, params (int Wave, string Creep)[] rows) =>
        _content.Write(
            Tables.GetLevelWaveAddress(levelId),
            WaveRecord.Schema,
            rows.Select(r => TableFixture.Row(WaveRecord.Schema, ("WaveIdx", r.Wave), ("CreepPrefabId", r.Creep), ("Count", 1))).ToArray());

    [Fact]
    public void Level_lookups_return_the_first_match_in_table_order()
    {
        var map = new MapTable
        {
            new LevelRecord(3, 1, 0, "A"),
            new LevelRecord(1, 0, 0, "B"),
            new LevelRecord(3, 0, 1, "C"),
            new LevelRecord(2, 1, 1, "D"),
        };

        // Id 3 occurs in rows A and C, and the earlier row wins.
        Assert.Equal("A", map.GetLevel(3)!.PrefabMap);
        Assert.Null(map.GetLevel(9));
        // With two arguments the lookup goes by map and then level within the map, not by Id: (0,
        // 1) finds row C, while (2, 0) finds nothing although row D has Id 2.
        Assert.Equal("C", map.GetLevel(0, 1)!.PrefabMap);
        Assert.Null(map.GetLevel(2, 0));
        // Rows A and D are on map 1, and their Ids come back in table order, unsorted.
        Assert.Equal(new[] { 3, 2 }, map.GetAllLevelIdInMap(1));
        Assert.Empty(map.GetAllLevelIdInMap(5));
    }

    [Fact]
    public void A_clone_drops_the_music_and_the_tower_lists()
    {
        var level = new LevelRecord(4, 1, 2, "Canyon_A")
        {
            BgMusic = "battle",
            ResourceStart = "300",
            TowersSet = "Mg;Ice",
            TowersPrebuilt = "Mg;None",
            requiredIce = ItemID.Ice_2,
            requiredIceLevel = 5,
            requiredThunderLevel = 7,
        };

        var copy = level.Clone();

        Assert.NotSame(level, copy);
        Assert.Equal((4, 1, 2, "Canyon_A", "300"), (copy.Id, copy.MapId, copy.LevelId, copy.PrefabMap, copy.ResourceStart.Value));
        Assert.Equal((ItemID.Ice_2, 5, 7), (copy.requiredIce, copy.requiredIceLevel, copy.requiredThunderLevel));
        // These three are set on the source yet come back null, so code that works on a clone
        // can't count on them. The start resources and the required tower levels are carried over.
        Assert.Null(copy.BgMusic);
        Assert.Null(copy.TowersSet.Value);
        Assert.Null(copy.TowersPrebuilt.Value);
    }

    [Theory]
    [InlineData("BigBoss", true)]
    [InlineData("Boss_Giant", true)]
    [InlineData("MiniBOSS", true)]
    [InlineData("Bos", false)]
    public void A_level_is_a_boss_level_when_a_wave_row_names_a_boss(string creep, bool boss)
    {
        // The boss name stands in the second row, so looking at the first row alone would not find
        // it. The match ignores case and accepts "boss" anywhere in the name, but not the shorter
        // "Bos".
        WriteWaves(6, (0, "Grunt"), (1, creep));

        Assert.Equal(boss, MapTable.IsBossLevel(6));
    }

    [Fact]
    public void A_level_without_a_wave_table_is_no_boss_level_and_has_no_waves()
    {
        using var log = Log.Capture();
        var level = new LevelRecord(8, 0, 8, "A");

        Assert.False(MapTable.IsBossLevel(8));
        Assert.Equal(0, level.GetTotalWave());
        Assert.Empty(level.GetBossWaveIdx());
        // A missing table gives false, zero or an empty list instead of an exception, and the
        // three calls above leave three logged errors in total.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void A_level_record_counts_its_waves_from_its_wave_table()
    {
        WriteWaves(-1, (2, "Grunt"), (2, "Boss_A"), (0, "Runner"), (1, "miniboss"), (0, "Boss_B"));
        var level = new LevelRecord(-1, -1, 1, "A");

        Assert.Equal(3, level.GetTotalWave());
        // The order is that of the first boss row of each wave, not of the wave's first row: wave
        // 0 appears before wave 1 through "Runner", but its boss comes last, so 0 is listed last.
        Assert.Equal(new[] { 2, 1, 0 }, level.GetBossWaveIdx());
        Assert.Equal(3, MapTable.GetSpawnerTable(level)!.GetTotalWave());
    }

    [Fact]
    public void Waves_are_numbered_in_order_of_first_appearance()
    {
        var table = Waves(Wave(2, count: 3), Wave(0, count: 4), Wave(2, count: 5), Wave(1, count: 6));

        Assert.Equal(new[] { 2, 0, 1 }, table.GetWaveIdx());
        Assert.Equal(3, table.GetTotalWave());
        // Wave 2 is split over two rows that are not adjacent, and their counts add up: 3 + 5 = 8.
        // An unknown wave number counts as 0.
        Assert.Equal(8, table.GetWaveCount(2));
        Assert.Equal(0, table.GetWaveCount(7));
        Assert.Equal(18, table.GetTotalCount());
        Assert.Equal(new[] { 3, 5 }, table.GetWave(2).Select(r => r.Count));
        Assert.Empty(table.GetWave(5));
    }

    [Fact]
    public void Rows_with_waves_0_0_1_2_2_make_three_waves()
    {
        var table = Waves(Wave(0), Wave(0), Wave(1), Wave(2), Wave(2));

        Assert.Equal(3, table.GetTotalWave());
        Assert.Equal(new[] { 0, 1, 2 }, table.GetWaveIdx());
    }

    [Fact]
    public void A_wave_lasts_as_long_as_its_longest_group()
    {
        // A group lasts its delay plus (count - 1) * spacing, as the first creep needs no spacing.
        // Wave 2 has groups of 2 + 4 * 0.5 = 4 and 1 + 2 * 1 = 3, so it lasts 4. Wave 0 lasts 3
        // whatever its spacing, and the count of 0 in wave 1 gives 2 - 0.5 = 1.5.
        var table = Waves(
            Wave(2, delay: 2, count: 5, spacing: 0.5f),
            Wave(0, delay: 3, count: 1, spacing: 9),
            Wave(2, delay: 1, count: 3, spacing: 1),
            Wave(1, delay: 2, count: 0, spacing: 0.5f));

        Assert.Equal(new[] { 4f, 3f, 1.5f }, table.waveTime);
        // The argument is a position in order of first appearance, not a WaveIdx: position 0 is
        // wave 2 and position 2 is wave 1. A position past the end gives 0.
        Assert.Equal(4f, table.GetWaveDuration(0));
        Assert.Equal(1.5f, table.GetWaveDuration(2));
        Assert.Equal(0f, table.GetWaveDuration(3));
        Assert.Equal(8.5f, table.GetDuration());
        // The list is worked out once and then reused, so both reads give the same object.
        Assert.Same(table.waveTime, table.waveTime);
    }

    [Fact]
    public void Boss_waves_are_listed_once_in_order_of_first_appearance()
    {
        // Wave 3 has two boss rows but is listed once, and a row with a null creep counts as no
        // boss.
        var table = Waves(Wave(3, "Boss_Giant"), Wave(1, "MiniBOSS"), Wave(3, "BigBoss"), Wave(0, null), Wave(2, "Grunt"));

        Assert.Equal(new[] { 3, 1 }, table.GetBossIdx());
    }

    [Fact]
    public void An_empty_wave_table_has_no_waves_and_no_duration()
    {
        var table = Waves();

        Assert.Equal(0, table.GetTotalWave());
        Assert.Empty(table.GetBossIdx());
        Assert.Empty(table.waveTime);
        Assert.Equal(0f, table.GetDuration());
    }
}
