/*
 * Measures a fixed step of a crowded battle, alone and with tower range queries added. Setup
 * builds a fresh world, lets the spawner bring out one large wave, checks the head count, then
 * places creeps and towers by hand so that the queries have a known crowd to search. Both
 * benchmarks advance that same world, so a call starts from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Battle;

/// <summary>A battle with 1,000 creeps of ten groups in play, spread over a 50 × 20 field, and a countdown running.</summary>
[MemoryDiagnoser]
public class SpawnerBench
{
    /// <summary>
    /// Handed to the first query of each tower and kept between calls, so that query needs no new
    /// list from this class.
    /// </summary>
    private readonly List<Unit> _hits = new();
    private readonly List<UnitTower> _towers = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        GameRandom.InitState(1234);
        BattleStatics.ResetRun();
        var db = new GameObject("RscDB").AddComponent<RscDB>();
        db.rscList.Add(new RscItem { name = "Coin" });
        RscDB.instance = db;
        new GameObject("RscManager").AddComponent<RscManager>();

        var path = new GameObject("Path").AddComponent<Path>();
        foreach (var x in new[] { 0f, 50f })
        {
            var wp = new GameObject("wp").Transform;
            wp.Position = new Vector3(x, 0, 0);
            path.waypointTList.Add(wp);
        }

        var creep = Templates.Create("Creep", go => go.AddComponent<UnitCreep>().unitName = "Creep").GetComponent<UnitCreep>()!;
        creep.statsList[0].hp = 1_000_000;
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        spawner.spawnCDType = SpawnManager._SpawnCDType.Spawned;
        // Ten groups of 100 creeps with zero spacing make up the 1,000 checked below, and the 1e9
        // seconds to the next wave far outlast the run.
        var wave = new Wave { subWaveList = new List<SubWave>(), timeToNextWave = 1e9f };
        for (int g = 0; g < 10; g++)
        {
            wave.subWaveList.Add(new SubWave { prefab = creep, spawnCount = 100, spacing = 0 });
        }

        spawner.waveList = new List<Wave> { wave, new Wave() };
        new GameObject("GameControl").AddComponent<GameControl>();
        EngineLoop.Frame(0.02f);
        SpawnManager.Spawn();
        // Creeps come out while frames run, so the active list is read only after the flag drops.
        while (spawner.spawning)
        {
            EngineLoop.Frame(0.02f);
        }

        var active = SpawnManager.GetActiveUnitList();
        if (active.Count != 1000)
        {
            throw new InvalidOperationException("expected 1000 creeps in play, found " + active.Count);
        }

        // Integer division starts a new row every 50 creeps: creep 49 stands at x 49, z 0, creep
        // 50 at x 0, z 1, and creep 999 at x 49, z 19.
        for (int i = 0; i < active.Count; i++)
        {
            active[i].Transform.Position = new Vector3(i % 50, 0, i / 50);
        }

        // Two rows of ten, at z 0 and z 10, put the towers inside the creep field; tower 13 stands
        // at x 15, z 10.
        for (int i = 0; i < 20; i++)
        {
            var t = new GameObject("Tower " + i).AddComponent<UnitTower>();
            t.Transform.Position = new Vector3((i % 10) * 5, 0, (i / 10) * 10);
            _towers.Add(t);
        }

        EngineLoop.Frame(0.02f);
    }

    /// <summary>One frame with one fixed step: the spawner's countdown and clear checks and every creep's step.</summary>
    [Benchmark]
    public void FixedStep() => EngineLoop.Frame(0.02f);

    /// <summary>The same step plus what 20 towers ask of the spawner: a target scan, a three-target pick and a count.</summary>
    [Benchmark]
    public int FixedStepWithRangeQueries()
    {
        EngineLoop.Frame(0.02f);
        int n = 0;
        foreach (var t in _towers)
        {
            SpawnManager.GetUnitsWithinRange(t, 6, UnitTower._TargetGroup.All, 0, _hits);
            n += _hits.Count;
            n += SpawnManager.GetUnitsWithinRange(t, 3, UnitTower._TargetGroup.Ground, 3).Count;
            n += SpawnManager.GetUnitsCountWithinRange(t.GetPos(), 4, UnitTower._TargetGroup.All);
        }

        // Returning the sum keeps the query results in use, so the work cannot be optimised away.
        return n;
    }
}
