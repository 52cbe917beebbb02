using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Level;

/// <summary>Corner-to-corner route on a 30 x 30 platform with a wall across two thirds of it.</summary>
[MemoryDiagnoser]
public class AStarBenchmarks
{
    private NodeTD[] _grid = Array.Empty<NodeTD>();

    [Params(false, true)]
    public bool Diagonal { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        var options = new GameObject("AStar").AddComponent<AStar>();
        options.diagonalNeighbour = Diagonal;
        AStar.Init();
        _grid = Build();
    }

    /// <summary>The grid used by the benchmark, also used for a quick timing outside BenchmarkDotNet.</summary>
    public static NodeTD[] Build()
    {
        var grid = AStar.GenerateNode(Vector3.Zero, MathEx.Euler(0, 0, 0), 30, 30, 1, 0, AStar.EnableDiagonal());
        for (int c = 0; c < 20; c++)
        {
            grid[c + 15 * 30].walkable = false;
        }

        return grid;
    }

    [Benchmark]
    public int Search() => AStar.Search(_grid[0], _grid[^1], _grid, smoothing: false).Count;
}
