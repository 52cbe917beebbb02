/*
 * Times three costs of the engine: calling component hooks, carrying waiting routines, and copying
 * a template. Each benchmark has its own setup, tied to it by the Target name, and each setup
 * starts from a newly initialised engine. The two frame setups run one frame before measuring,
 * which keeps first-frame work out of the results.
 */
using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Engine;

/// <summary>Cost of the frame loop with many live components, many waiting routines, and template copies.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private GameObject _template = null!;
    private int _copies;

    [GlobalSetup(Target = nameof(FrameWith10000Components))]
    public void SetupComponents()
    {
        Fresh();
        for (int i = 0; i < 10_000; i++)
        {
            new GameObject("Unit " + i).AddComponent<Ticker>();
        }

        EngineLoop.Frame(0.02f);
    }

    [GlobalSetup(Target = nameof(FrameWith10000WaitingRoutines))]
    public void SetupRoutines()
    {
        Fresh();
        var host = new GameObject("Host").AddComponent<Idle>();
        // The waits start at 1,000,000 seconds and differ by one second each; at 0.02 seconds a
        // frame the first would need about 50 million frames, so the routines stay waiting
        // throughout.
        for (int i = 0; i < 10_000; i++)
        {
            host.StartCoroutine(Waiting(1_000_000f + i));
        }

        EngineLoop.Frame(0.02f);
    }

    [GlobalSetup(Target = nameof(Instantiate50ObjectTemplate))]
    public void SetupTemplate()
    {
        Fresh();
        _template = Templates.Create("Tower", root =>
        {
            var parent = root.Transform;
            for (int i = 0; i < 49; i++)
            {
                var part = new GameObject("Part " + i);
                // Every seventh part hangs from the root and the others from the part before them,
                // so parts 0 to 48 form seven chains of seven. With the root that makes 50
                // objects.
                part.Transform.SetParent(i % 7 == 0 ? root.Transform : parent, worldPositionStays: false);
                part.Transform.LocalPosition = new System.Numerics.Vector3(i, 0, 0);
                var piece = part.AddComponent<Piece>();
                // The reference to the root and the list give each copy more than plain values to
                // deal with.
                piece.Owner = root.Transform;
                piece.Values = new List<int> { i, i + 1 };
                parent = part.Transform;
            }
        });
    }

    /// <summary>One frame with one fixed step: 10,000 per-frame and 10,000 fixed-step hooks.</summary>
    [Benchmark]
    public void FrameWith10000Components() => EngineLoop.Frame(0.02f);

    [Benchmark]
    public void FrameWith10000WaitingRoutines() => EngineLoop.Frame(0.02f);

    /// <summary>A copy made and torn down; a frame runs every 64 copies, as it would in play, so starts do not pile up.</summary>
    [Benchmark]
    public GameObject Instantiate50ObjectTemplate()
    {
        var copy = EngineObject.Instantiate(_template);
        EngineObject.DestroyImmediate(copy);
        // Runs on copies 64, 128 and so on; the zero time step lets the engine do its frame work
        // without advancing the clock.
        if (++_copies % 64 == 0)
        {
            EngineLoop.Frame(0f);
        }

        return copy;
    }

    private static void Fresh()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
    }

    private static IEnumerator<object?> Waiting(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>
    /// Each hook does a single addition, so the measured time is mostly the loop's cost of reaching
    /// and calling it.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public float Accumulated;
        public int Steps;

        protected override void Update() => Accumulated += Time.DeltaTime;

        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Overrides no hooks, so the host adds next to nothing to the cost of the routines it carries.
    /// </summary>
    private sealed class Idle : Behaviour
    {
    }

    private sealed class Piece : Behaviour
    {
        public Transform? Owner;
        public List<int> Values = new();
        public float Speed = 1f;
    }
}
