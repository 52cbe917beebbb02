using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn.Benchmarks.Presentation;

/// <summary>
/// Physics queries among 2,000 colliders spread over a battlefield of 100 x 100 units (creeps, towers, platforms
/// and the ground), and the renderer's CPU side: building one camera's draw list for 2,000 lit primitives and
/// 2,000 particles, the list the window backend then submits.
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private const int Colliders = 2000;

    private readonly Ray[] _rays = new Ray[64];
    private RenderList _list = null!;
    private Camera _camera = null!;
    private ParticleSystem[] _systems = Array.Empty<ParticleSystem>();
    private int _next;

    [GlobalSetup(Targets = [nameof(Raycast), nameof(SphereCast), nameof(OverlapSphere), nameof(RaycastWhile100CollidersMove)])]
    public void SetupPhysics()
    {
        Fresh();
        var random = new Random(7);
        var ground = new GameObject("Ground") { Layer = 26 };
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 0.1f, 100);
        for (int i = 1; i < Colliders; i++)
        {
            var go = new GameObject("Collider " + i) { Layer = i % 3 == 0 ? 27 : i % 3 == 1 ? 29 : 31 };
            go.Transform.Position = new Vector3((float)(random.NextDouble() * 96) - 48, (float)random.NextDouble() * 2, (float)(random.NextDouble() * 96) - 48);
            go.Transform.Rotation = MathEx.Euler(0, (float)random.NextDouble() * 360, 0);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
                    break;
                case 1:
                    go.AddComponent<CapsuleCollider>().Height = 2f;
                    break;
                default:
                    go.AddComponent<SphereCollider>().Radius = 0.4f;
                    break;
            }
        }

        // taps from a battle camera above the field
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 30f;
        camera.Transform.SetPositionAndRotation(new Vector3(0, 40, -40), MathEx.Euler(45, 0, 0));
        for (int i = 0; i < _rays.Length; i++)
        {
            _rays[i] = camera.ScreenPointToRay(new Vector2((float)random.NextDouble() * 1280, (float)random.NextDouble() * 720));
        }

        Physics.SyncTransforms();
    }

    /// <summary>The nearest hit of a tap ray on the platform, tower and creep layers, as the tap test casts it.</summary>
    [Benchmark]
    public bool Raycast() => Physics.Raycast(NextRay(), out _, float.PositiveInfinity, (1 << 27) | (1 << 29) | (1 << 31));

    /// <summary>The tap test's sphere cast of radius 1 against platforms and terrain.</summary>
    [Benchmark]
    public bool SphereCast() => Physics.SphereCast(NextRay(), 1f, out _, float.PositiveInfinity, (1 << 26) | (1 << 27));

    [Benchmark]
    public int OverlapSphere()
    {
        var ray = NextRay();
        return Physics.OverlapSphereNonAlloc(ray.GetPoint(40f), 3f, OverlapBuffer, ~(1 << 26));
    }

    /// <summary>A ray cast after a tenth of the colliders walked a step, so the grid follows them first.</summary>
    [Benchmark]
    public bool RaycastWhile100CollidersMove()
    {
        var colliders = PhysicsWorld.Colliders;
        int start = (_next * 100) % (colliders.Count - 100);
        for (int i = start; i < start + 100; i++)
        {
            colliders[i].Transform.Position += new Vector3(0.05f, 0f, 0.03f);
        }

        return Physics.Raycast(NextRay(), out _, float.PositiveInfinity, (1 << 27) | (1 << 29) | (1 << 31));
    }

    [GlobalSetup(Targets = [nameof(BuildDrawList2000PrimitivesAnd2000Particles), nameof(SimulateParticles2000)])]
    public void SetupRendering()
    {
        Fresh();
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.Transform.SetPositionAndRotation(new Vector3(0, 30, -30), MathEx.Euler(45, 0, 0));
        var shapes = Enum.GetValues<PrimitiveShape>();
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("Part " + i);
            go.Transform.Position = new Vector3(i % 50, (i / 50) % 4, i / 200);
            go.Transform.Rotation = MathEx.Euler(0, i * 7 % 360, 0);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Shape = shapes[i % shapes.Length];
            renderer.SharedMaterial = new Material("Part", new Color(0.3f + (i % 7 * 0.1f), 0.5f, 0.6f));
            renderer.SortingOrder = i % 5;
        }

        _systems = new ParticleSystem[20];
        for (int s = 0; s < _systems.Length; s++)
        {
            var go = new GameObject("Effect " + s);
            go.Transform.Position = new Vector3(s * 2.5f, 1, 5);
            var system = go.AddComponent<ParticleSystem>();
            system.EmissionRate = 0f;
            system.StartLifetime = 1e6f;
            system.Shape = ParticleShape.Sphere;
            system.SizeOverLifetime = Varn.Engine.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
            system.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
            system.SimulationSpace = s % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            system.Emit(100);
            _systems[s] = system;
        }

        _list = new RenderList();
        _list.Build(_camera);
    }

    /// <summary>Collects, sorts and builds the particle corners for one frame; the backend then only submits.</summary>
    [Benchmark]
    public int BuildDrawList2000PrimitivesAnd2000Particles()
    {
        _list.Build(_camera);
        return _list.Vertices.Length;
    }

    /// <summary>One frame of particle simulation for the same 2,000 particles.</summary>
    [Benchmark]
    public int SimulateParticles2000()
    {
        int n = 0;
        foreach (var system in _systems)
        {
            system.Simulate(1f / 60f);
            n += system.ParticleCount;
        }

        return n;
    }

    private static readonly Collider[] OverlapBuffer = new Collider[64];

    private Ray NextRay() => _rays[_next++ & (_rays.Length - 1)];

    private static void Fresh()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
    }
}
