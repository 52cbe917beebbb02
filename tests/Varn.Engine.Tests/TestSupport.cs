using Varn.Engine;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Varn.Engine.Tests;

/// <summary>A fresh world per test, a temporary data folder, a captured log and a headless host.</summary>
public abstract class WorldTest : Varn.Testing.IsolatedWorld
{
}

/// <summary>Records every hook it receives as "name:Hook" into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    [ThreadStatic]
    private static string? _nextLabel;

    public string Label = _nextLabel ?? "?";

    public bool ThrowInUpdate;

    protected override void Awake() => Journal.Add(Label + ":Awake");

    protected override void OnEnable() => Journal.Add(Label + ":OnEnable");

    protected override void Start() => Journal.Add(Label + ":Start");

    protected override void Update()
    {
        Journal.Add(Label + ":Update");
        if (ThrowInUpdate)
        {
            throw new InvalidOperationException("boom in " + Label);
        }
    }

    protected override void FixedUpdate() => Journal.Add(Label + ":FixedUpdate");

    protected override void LateUpdate() => Journal.Add(Label + ":LateUpdate");

    protected override void OnDisable() => Journal.Add(Label + ":OnDisable");

    protected override void OnDestroy() => Journal.Add(Label + ":OnDestroy");

    /// <summary>Adds a probe whose label is set before its first hook runs.</summary>
    public static Probe On(GameObject go, string label)
    {
        _nextLabel = label;
        try
        {
            return go.AddComponent<Probe>();
        }
        finally
        {
            _nextLabel = null;
        }
    }
}

/// <summary>Counts what a piece of work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes any of several runs of the work allocated. The runtime recompiles hot methods on a
    /// background thread once they have run often enough, and under a loaded machine that can land inside a
    /// measured run and be charged to this thread once; an allocation of the work itself shows in every run.
    /// </summary>
    public static long Fewest(Action work, int runs = 5)
    {
        ArgumentNullException.ThrowIfNull(work);
        long fewest = long.MaxValue;
        for (int r = 0; r < runs && fewest > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}

/// <summary>A behaviour that runs a routine given to it.</summary>
public sealed class RoutineHost : Behaviour
{
}
