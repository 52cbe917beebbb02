/*
 * Tests how a level's wave table is read into a spawner and written back from one. The constructor
 * builds what the rows refer to: a creep database with Grunt and Runner, and a level with two
 * paths. Load writes rows as the table of level 12 and runs QelExtensions.LoadCsv on the inherited
 * Spawner; the tests then check its waveList, or pass it to Tables.SaveSpawnerCsv and read the
 * file back. SpawnManager.Init comes after loading, because waves have no index of their own until
 * then.
 */
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Battle;

public sealed class WaveLoaderTests : SpawnerTest
{
    private readonly TableFixture _content = new();
    private readonly UnitCreep _runner;
    private readonly LevelPrefab _level;
    private readonly Path _second;

    public WaveLoaderTests()
    {
        _runner = CreepTemplate("Runner");
        var db = new GameObject("CreepDB").AddComponent<CreepDB>();
        db.creepList.AddRange(new[] { Grunt, _runner });
        // The database is reached through a static field, so it must be set before a test loads
        // rows that name creeps.
        CreepDB.instance = db;
        _second = new GameObject("Path2").AddComponent<Path>();
        _level = new GameObject("Level").AddComponent<LevelPrefab>();
        // The order matters: a row's PathIdx is a position in this array, so 0 is the inherited
        // Path and 1 is _second.
        _level.Paths = new[] { Path, _second };
    }

    public override void Dispose()
    {
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Only wave and creep must be given; the defaults describe one creep on path 0 with no
    /// resource gains, so a test spells out just the columns it is about.
    /// </summary>
    private static object?[] Row(int wave, string creep, float delay = 0, int count = 1, float spacing = 1, int path = 0, string? rsc = null, float next = 5, float hp = 0, float offset = 0) =>
        TableFixture.Row(
            WaveRecord.Schema,
            ("WaveIdx", wave),
            ("CreepPrefabId", creep),
            ("Delay", delay),
            ("Count", count),
            ("Spacing", spacing),
            ("PathIdx", path),
            ("PathOffsetRandom", offset),
            ("HpOverride", hp),
            ("RscGain", rsc),
            ("TimeToNextWave", next));

    private List<Wave> Load(params object?[][] rows)
    {
        _content.Write(Tables.GetLevelWaveAddress(12), WaveRecord.Schema, rows);
        // The state and the extra wave are leftovers that a load has to clear. Without them, the
        // checks for Cleared and for exactly two waves could not tell replacing from appending.
        Spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        Spawner.waveList.Add(new Wave());
        QelExtensions.LoadCsv(Spawner, MapTable.GetSpawnerTable(12), _level);
        return Spawner.waveList;
    }

    [Fact]
    public void A_level_wave_table_becomes_the_spawners_waves_in_order_of_first_appearance()
    {
        var waves = Load(
            Row(1, "grunt", delay: 1.5f, count: 3, spacing: 0.5f, path: 1, rsc: "3;-1;2", next: 5, hp: 40, offset: 0.25f),
            Row(0, "RUNNER", count: 2, next: 6),
            Row(1, "Runner", delay: 2, rsc: "", next: 8));

        Assert.Equal(SpawnManager._SpawnCDType.Cleared, Spawner.spawnCDType);
        Assert.Equal(2, waves.Count);
        // Wave 1 appears first in the table, so it becomes waves[0] and collects rows one and
        // three; wave 0 becomes waves[1] with one row.
        Assert.Equal(new[] { 2, 1 }, waves.Select(w => w.subWaveList.Count));
        // The rows of wave 1 say 5 and then 8, and the later row wins.
        Assert.Equal(new[] { 8f, 6f }, waves.Select(w => w.timeToNextWave));
        Assert.All(waves, w => Assert.Equal(-1, w.waveIdx));

        var first = waves[0].subWaveList[0];
        Assert.Same(Grunt, first.prefab);
        Assert.Equal((1.5f, 3, 0.5f, 40f, 0.25f), (first.delay, first.spawnCount, first.spacing, first.HP, first.pathOffsetRandom));
        Assert.Same(_second, first.path);
        // The -1 entry is dropped, so "3;-1;2" leaves 3 and 2, and having amounts left turns the
        // override on.
        Assert.Equal(new[] { 3, 2 }, first.rscGain);
        Assert.True(first.overrideRscGain);

        var third = waves[0].subWaveList[1];
        Assert.Same(_runner, third.prefab);
        Assert.Same(Path, third.path);
        Assert.Empty(third.rscGain);
        Assert.False(third.overrideRscGain);
        Assert.Same(_runner, waves[1].subWaveList[0].prefab);

        SpawnManager.Init();
        Assert.Equal(new[] { 0, 1 }, waves.Select(w => w.waveIdx));
    }

    // The export writes one row per creep group: the wave's position in the list as its index, the creep's
    // name, the path's position among the level's paths (-1 for a path that is not the level's) and the
    // wave's own time to the next wave.
    [Fact]
    public void The_spawners_waves_are_written_back_as_the_levels_wave_table()
    {
        var waves = Load(
            Row(1, "grunt", delay: 1.5f, count: 3, spacing: 0.5f, path: 1, rsc: "3;-1;2", next: 5, hp: 40, offset: 0.25f),
            Row(0, "RUNNER", count: 2, next: 6),
            Row(1, "Runner", delay: 2, rsc: "", next: 8));
        // This path is not in _level.Paths, so its row must be exported with index -1.
        waves[1].subWaveList[0].path = new GameObject("Elsewhere").AddComponent<Path>();

        // Level 7 is written although level 12 was loaded, so the rows read back cannot be the
        // input table.
        Tables.SaveSpawnerCsv(Spawner, 7, _level);

        var rows = TableFixture.ReadExport(Tables.GetLevelWaveAddress(7));
        Assert.Equal(
            new[] { ("0", "Grunt", "1", "3;2", "8"), ("0", "Runner", "0", "", "8"), ("1", "Runner", "-1", "", "6") },
            rows.Select(r => (r["WaveIdx"], r["CreepPrefabId"], r["PathIdx"], r["RscGain"], r["TimeToNextWave"])));
        Assert.Equal(("1.5", "3", "0.5", "40", "0.25"), (rows[0]["Delay"], rows[0]["Count"], rows[0]["Spacing"], rows[0]["HpOverride"], rows[0]["PathOffsetRandom"]));
        Assert.EndsWith("Assets/_Varn/Resources/Tables/Levels/level_0007.csv", Tables.ExportPath(Tables.GetLevelWaveAddress(7)).Replace('\\', '/'), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Tables/../../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("")]
    public void A_wave_export_outside_the_export_folder_is_refused(string address)
    {
        Load(Row(0, "Grunt"));

        Tables.SaveSpawnerCsv(Spawner, address, _level);

        Assert.Contains(LogLines.Errors, e => e.Message.StartsWith("Wave table not written", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(DataDir, "*.csv", SearchOption.AllDirectories));
        // This looks beside the data folder, where the search above does not reach. System.IO is
        // spelled out because Path here means the game's own path.
        Assert.False(File.Exists(System.IO.Path.Combine(DataDir, "..", "outside.csv")));
    }

    [Theory]
    [InlineData("-1", false)]
    [InlineData("0", true)]
    [InlineData(null, false)]
    public void Resource_gains_of_minus_one_only_keep_the_creeps_own(string? rsc, bool overrides)
    {
        var sub = Load(Row(0, "Grunt", rsc: rsc))[0].subWaveList[0];
        Assert.Equal(overrides, sub.overrideRscGain);
    }

    [Fact]
    public void Bad_rows_are_reported_and_the_level_still_plays()
    {
        var waves = Load(Row(0, "Gruntt"), Row(0, "Grunt", path: 5), Row(1, "Grunt", rsc: "3;x"));

        // A bad row keeps its place in the wave with the unresolved reference left null, so later
        // rows do not shift.
        Assert.Null(waves[0].subWaveList[0].prefab);
        Assert.Null(waves[0].subWaveList[1].path);
        Assert.False(waves[1].subWaveList[0].overrideRscGain);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("row 0", StringComparison.Ordinal) && e.Message.Contains("Gruntt", StringComparison.Ordinal));
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("row 1", StringComparison.Ordinal) && e.Message.Contains("path index 5", StringComparison.Ordinal));
        // Row numbers count from zero over the whole table, not within a wave: row 2 is the first
        // row of wave 1. One unreadable amount in "3;x" is enough to leave the override off.
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("row 2", StringComparison.Ordinal) && e.Message.Contains("RscGain", StringComparison.Ordinal));

        // The wave whose only creep is unknown still clears, and the stray path falls back to a starting path.
        SpawnManager.Init();
        Step(1);
        SpawnManager.Spawn();
        StepSeconds(1);
        // The path was null after loading, so it was filled in between Init and here.
        Assert.Same(Path, waves[0].subWaveList[1].path);
        KillWave(0);
        Assert.True(waves[0].IsCleared());
    }

    [Fact]
    public void Nothing_changes_without_a_table_or_a_level()
    {
        Spawner.spawnCDType = SpawnManager._SpawnCDType.None;
        Spawner.waveList.Add(new Wave());
        // Each call lacks one argument: the table, the level, then the spawner. The single wave
        // and the None state would both change if a load went ahead.
        QelExtensions.LoadCsv(Spawner, null, _level);
        QelExtensions.LoadCsv(Spawner, new SpawnerTable(), null);
        QelExtensions.LoadCsv(null, new SpawnerTable(), _level);
        Assert.Single(Spawner.waveList);
        Assert.Equal(SpawnManager._SpawnCDType.None, Spawner.spawnCDType);
    }
}
