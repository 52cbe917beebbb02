using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Varn.Engine;

namespace Varn.Benchmarks.GameData;

/// <summary>
/// Reading all eleven design tables and one wave table from the built content, the way the game does at
/// start-up: each launch is a fresh process and measures one cold decode.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
public class TableDecodeBenchmarks
{
    [GlobalSetup]
    public void Setup() => Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    [IterationSetup]
    public void ForgetTables() => Tables.ResetInstance();

    [Benchmark]
    public int DecodeAllTablesCold()
    {
        var tables = Tables.Instance;
        return tables.Tower!.Count + tables.TowerStar!.Count + tables.Skill!.Count + tables.SkillCreep!.Count
            + tables.Creep!.Count + tables.Effect!.Count + tables.Ability!.Count + tables.Perk!.Count
            + tables.Pet!.Count + tables.Map!.Count + tables.Config!.Count + tables.GetSpawnerTable(89)!.Count;
    }
}
