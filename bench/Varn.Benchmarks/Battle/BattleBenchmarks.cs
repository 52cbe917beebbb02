using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Battle;

/// <summary>150 towers and 500 creeps in range of each other, every creep slowed and poisoned.</summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private readonly List<UnitTower> _towers = new();
    private readonly List<UnitCreep> _creeps = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        SpawnManager.ClearActiveUnits();
        DamageTable.init = true;
        for (int i = 0; i < 150; i++)
        {
            var t = new GameObject("Tower " + i).AddComponent<UnitTower>();
            t.statsList[0].attackRange = 100;
            t.Transform.Position = new Vector3(i % 15, 0, i / 15);
            t.hp = 10;
            _towers.Add(t);
        }

        for (int i = 0; i < 500; i++)
        {
            _creeps.Add(BattleFixtures.LingeringCreep("Creep " + i, 1_000_000, new Vector3(i % 25, 0, 20 + (i / 25)), 1, 2));
        }

        EngineLoop.Frame(0.02f);
    }

    /// <summary>One frame with one fixed step of every unit: cooldowns, effects and regeneration ticks.</summary>
    [Benchmark]
    public void FixedStep() => EngineLoop.Frame(0.02f);

    /// <summary>Every tower reads its combat stats and every creep its speed and health ratio.</summary>
    [Benchmark]
    public float StatReads()
    {
        float sum = 0;
        foreach (var t in _towers)
        {
            sum += t.GetDamageMin() + t.GetDamageMax() + t.GetAttackRange() + t.GetCooldown() + t.GetCritChance() + t.GetHit();
        }

        foreach (var c in _creeps)
        {
            sum += c.GetSpeed() + c.GetHPRatio() + c.GetDodge() + c.GetDmgReduction();
        }

        return sum;
    }

    /// <summary>Every tower drops its target and scans the 500 creeps again.</summary>
    [Benchmark]
    public void RescanAll()
    {
        foreach (var t in _towers)
        {
            t.attackTarget = null;
            t.ScanForTarget();
        }
    }
}
