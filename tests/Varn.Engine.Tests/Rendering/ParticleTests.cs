/*
 * Runs particle systems through game time and reads back their counts, ages, velocities and quads.
 * Make builds the system under test in all but the copied-effect case, and Host then moves the
 * frames on. Particles come from three sources: the steady rate, timed bursts and direct Emit
 * calls. Where a test needs an exact count it sets the rate to 0, so that only bursts or Emit add
 * particles. Lifetimes are chosen against the running time, so that it is known which particles
 * must still live at each check.
 */
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Rendering;

public sealed class ParticleTests : WorldTest
{
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0f, 0)]
    public void ASteadyRateEmitsPerSecondOfGameTime(float timeScale, int expected)
    {
        // The 10 s lifetime outlasts even the 2 s of game time that scale 2 gives, so nothing dies
        // and the live count equals the number emitted: 50 × 1 s × 2 = 100.
        var system = Make(rate: 50f, lifetime: 10f);
        Time.TimeScale = timeScale;
        Host.RunSeconds(1f);
        // One particle either way allows for the fraction of a particle left over at a frame's
        // end.
        Assert.InRange(system.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void ParticlesFreezeWhileTheGameIsPausedAndAgeAgainAfter()
    {
        var system = Make(rate: 0f, lifetime: 0.5f);
        system.Bursts.Add(new ParticleBurst(0f, 12));
        // The burst was added after Make had switched the object on, so Play is called to fire it;
        // the 12 must be there before a frame has run.
        system.Play();
        Assert.Equal(12, system.ParticleCount);

        Time.TimeScale = 0f;
        // Three seconds is six times the lifetime, so a system that aged by real time would be
        // empty here.
        Host.RunSeconds(3f);
        Assert.Equal(12, system.ParticleCount);
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(0f, p.Age));

        Time.TimeScale = 1f;
        // Only unpaused time counts: 0.4 s is short of the 0.5 s lifetime, and the 0.2 s after it
        // passes the end.
        Host.RunSeconds(0.4f);
        Assert.Equal(12, system.ParticleCount);
        Host.RunSeconds(0.2f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void BurstsComeBackEachCycleOfALoopAndOnceWithoutOne()
    {
        var looping = Make(rate: 0f, lifetime: 0.1f, duration: 1f);
        // Each 1 s cycle fires at 0.5 s and again at 0.7 s, so three seconds give 3 × 2 = 6
        // bursts.
        looping.Bursts.Add(new ParticleBurst(0.5f, 5, cycles: 2, interval: 0.2f));
        var once = Make(rate: 0f, lifetime: 0.1f, duration: 1f, loop: false);
        once.Bursts.Add(new ParticleBurst(0.5f, 5));

        int loopingBursts = 0, onceBursts = 0;
        int lastLooping = 0, lastOnce = 0;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            Host.Step();
            // A rise in the count marks a burst. This works because particles live 0.1 s and the
            // bursts are 0.2 s apart, so the first group is gone before the second appears.
            if (looping.ParticleCount > lastLooping)
            {
                loopingBursts++;
            }

            if (once.ParticleCount > lastOnce)
            {
                onceBursts++;
            }

            lastLooping = looping.ParticleCount;
            lastOnce = once.ParticleCount;
        }

        Assert.Equal(6, loopingBursts);
        Assert.Equal(1, onceBursts);
        // Without a loop the system ends by itself after its 1 s duration; nobody calls Stop.
        Assert.False(once.IsPlaying);
        Assert.True(once.IsStopped);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void StoppingEndsEmissionAndClearingRemovesParticles()
    {
        var system = Make(rate: 100f, lifetime: 1f);
        Host.RunSeconds(0.2f);
        int live = system.ParticleCount;
        Assert.True(live > 10);

        system.Stop();
        Assert.False(system.IsEmitting);
        // The oldest particle is now about 0.4 s old with a lifetime of 1 s, so the count must
        // match exactly: none added, none dead.
        Host.RunSeconds(0.2f);
        Assert.Equal(live, system.ParticleCount);
        Assert.True(system.IsAlive());

        // With this second 1.2 s have passed since the stop, more than the youngest particle can
        // live.
        Host.RunSeconds(1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());

        system.Play();
        Host.RunSeconds(0.2f);
        Assert.True(system.ParticleCount > 10);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        // Clear takes the particles away but leaves the system playing; ending both at once needs
        // the stop behaviour used next.
        Assert.True(system.IsPlaying);
        system.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void PlayStopAndAliveReachTheChildSystems()
    {
        var parent = Make(rate: 0f, lifetime: 1f, playOnAwake: false);
        var child = Make(rate: 0f, lifetime: 1f, playOnAwake: false);
        child.Transform.SetParent(parent.Transform);
        // Only the child has a burst, so whatever lives under the parent later must be the
        // child's.
        child.Bursts.Add(new ParticleBurst(0f, 3));

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Stop();
        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.Equal(3, child.ParticleCount);
        parent.Stop();
        // The parent has no particles of its own and is alive only through the child's three, as
        // the call without children shows.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
        parent.Clear();
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void TheCapHoldsAndSizeAndColourFollowTheirCurves()
    {
        var system = Make(rate: 0f, lifetime: 2f);
        system.MaxParticles = 7;
        system.Emit(20);
        Assert.Equal(7, system.ParticleCount);

        system.Clear();
        // Halfway through the 2 s lifetime the curves stand at 0.5, and they multiply the start
        // values: size 2 × 0.5 = 1, alpha 1 × 0.5 = 0.5, while green stays 0.5 × 1. Size and alpha
        // change with each frame, so they are compared more loosely than green.
        system.StartSize = 2f;
        system.StartColor = new Color(1f, 0.5f, 0.25f, 1f);
        system.SizeOverLifetime = Varn.Engine.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0f);
        system.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        system.Emit(1);
        Host.RunSeconds(1f);
        var (size, color) = system.Appearance(system.Particles[0]);
        Assert.Equal(1f, size, 1);
        Assert.Equal(0.5f, color.A, 1);
        Assert.Equal(0.5f, color.G, 3);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndLocalOnesGoAlong()
    {
        var world = Make(rate: 0f, lifetime: 5f);
        world.SimulationSpace = SimulationSpace.World;
        // No speed and a point shape keep the particle exactly where it was born, so only the
        // simulation space can move it.
        world.StartSpeed = 0f;
        world.Shape = ParticleShape.Point;
        world.Emit(1);
        var local = Make(rate: 0f, lifetime: 5f);
        local.StartSpeed = 0f;
        local.Shape = ParticleShape.Point;
        local.Emit(1);

        // The emitters move after emitting: the world particle must stay at the origin and the
        // local one must arrive at x = 10.
        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        var list = new RenderList();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        list.Build(camera);
        var centres = new List<Vector3>();
        foreach (int index in list.Transparent)
        {
            var item = list[index];
            var quad = list.Vertices.Slice(item.FirstVertex, 4);
            // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the quad.
            centres.Add((quad[0].Position + quad[2].Position) * 0.5f);
        }

        Assert.Contains(centres, c => Vector3.Distance(c, Vector3.Zero) < 1e-4f);
        Assert.Contains(centres, c => Vector3.Distance(c, new Vector3(10, 0, 0)) < 1e-4f);
    }

    [Fact]
    public void GravityPullsAndShapesAimTheParticles()
    {
        var cone = Make(rate: 0f, lifetime: 5f);
        cone.Shape = ParticleShape.Cone;
        cone.ShapeAngle = 20f;
        cone.StartSpeed = 3f;
        cone.Emit(200);
        // The cone opens around the local Z axis, and ShapeAngle is measured from that axis to its
        // side; the extra 0.01 degrees absorbs rounding.
        Assert.All(cone.Particles.ToArray(), p => Assert.True(MathEx.Angle(Vector3.UnitZ, p.Velocity) <= 20.01f));

        var sphere = Make(rate: 0f, lifetime: 5f);
        sphere.Shape = ParticleShape.Sphere;
        sphere.ShapeRadius = 2f;
        sphere.Emit(200);
        Assert.All(sphere.Particles.ToArray(), p => Assert.True(p.Position.Length() <= 2.0001f));

        var falling = Make(rate: 0f, lifetime: 5f);
        falling.StartSpeed = 0f;
        falling.GravityModifier = 1f;
        falling.Emit(1);
        Host.RunSeconds(1f);
        // One second of gravity at about 9.8 units per second squared, from rest.
        Assert.InRange(falling.Particles[0].Velocity.Y, -9.9f, -9.7f);
    }

    [Fact]
    public void ACopiedEffectPlaysOnItsOwnWhenEnabled()
    {
        var template = Templates.Create("Effects/Spark", root =>
        {
            var p = root.AddComponent<ParticleSystem>();
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 4));
        });
        var copy = EngineObject.Instantiate(template);
        var system = copy.GetComponent<ParticleSystem>()!;
        Assert.True(system.IsPlaying);
        Assert.Equal(4, system.ParticleCount);
        // The template itself must not have played, or its particles would show here.
        Assert.Equal(0, template.GetComponent<ParticleSystem>()!.ParticleCount);

        // Switching the object off drops its particles, and switching it on starts the effect
        // afresh, so the burst at time 0 gives 4 again and not 8.
        copy.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        copy.SetActive(true);
        Assert.Equal(4, system.ParticleCount);
    }

    private static ParticleSystem Make(float rate, float lifetime, float duration = 5f, bool loop = true, bool playOnAwake = true)
    {
        var go = new GameObject("Particles");
        // The object stays inactive while the values are set, so the system first wakes at
        // SetActive(true) below and starts with these settings rather than its defaults.
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.EmissionRate = rate;
        system.StartLifetime = lifetime;
        system.Duration = duration;
        system.Loop = loop;
        system.PlayOnAwake = playOnAwake;
        go.SetActive(true);
        return system;
    }
}
