using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Battle;

/// <summary>1,000 creeps spread along a looping 40-point zigzag, each with a lateral offset widened at corners.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class CreepMovementBench
{
    private const float Step = 0.02f;
    private readonly List<UnitCreep> _creeps = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        SpawnManager.ClearActiveUnits();
        GameRandom.InitState(1234);
        var path = new GameObject("Zigzag").AddComponent<Path>();
        for (int i = 0; i < 40; i++)
        {
            var wp = new GameObject("wp").Transform;
            wp.Position = new Vector3(i * 2f, 0, (i % 2) * 3f);
            path.waypointTList.Add(wp);
        }

        path.loop = true;
        path.warpToStart = true;
        Path.Init();
        for (int i = 0; i < 1000; i++)
        {
            var c = new GameObject("Creep " + i).AddComponent<UnitCreep>();
            c.statsList[0].speed = 2 + (i % 7 * 0.3f);
            c.Init(0, path, -1, -1, true, false, null, null, 0.5f);
            _creeps.Add(c);
        }

        // Spread them along the way, so every step some reach a point and turn a corner.
        for (int s = 0; s < 4000; s++)
        {
            int n = s % _creeps.Count;
            for (int k = 0; k <= n % 5; k++)
            {
                _creeps[n].Move(Step);
            }
        }
    }

    /// <summary>One movement step of every creep.</summary>
    [Benchmark]
    public void MoveAll()
    {
        foreach (var c in _creeps)
        {
            c.Move(Step);
        }
    }

    /// <summary>The whole fixed step of every creep: its unit step, the walk and its kind's action.</summary>
    [Benchmark]
    public void FixedStepAll()
    {
        foreach (var c in _creeps)
        {
            c.FixedStepCreep(Step);
        }
    }
}
