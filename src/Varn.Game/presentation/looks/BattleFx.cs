/*
 * Builds shot and effect objects in code from meshes, lines and particle systems, and hands the
 * builder functions to Templates under string paths. Register is the entry point. A shot builder
 * starts from Shot, which sets type, muzzle, hit and sounds, then adds its own body and trail;
 * effect builders mostly start from Flash or Aura. Shots reach their effects through Visual, which
 * looks the path up while the shot is being built, so the effects have to be registered by then.
 * No mutable state is shared between builders: each run creates new objects and materials.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The shots of the five tower groups and their muzzle, hit and on-target visuals, as templates under
/// "Projectiles/" and "Effects/". Tower skins name a shot by its path.
/// </summary>
public static class BattleFx
{
    public const string ProjectileMG = "Projectiles/MG";
    public const string ProjectileAcid = "Projectiles/Acid";
    public const string ProjectileAcidSpray = "Projectiles/AcidSpray";
    public const string ProjectileIce = "Projectiles/Ice";
    public const string ProjectileIceBeam = "Projectiles/IceBeam";
    public const string ProjectileCannon = "Projectiles/Cannon";
    public const string ProjectileThunder = "Projectiles/Thunder";

    /// <summary>
    /// Has to be kept in step with the constants above and with Register by hand. The array
    /// reference is readonly but its elements are not, so callers should treat it as a constant.
    /// </summary>
    public static readonly string[] ProjectilePaths =
    {
        ProjectileMG, ProjectileAcid, ProjectileAcidSpray, ProjectileIce, ProjectileIceBeam, ProjectileCannon, ProjectileThunder,
    };

    private static readonly Color Tracer = Palette.MachineGun.Shot;
    private static readonly Color Acid = Palette.Acid.Shot;
    private static readonly Color Ice = Palette.Ice.Shot;
    /// <summary>
    /// The shell takes the cannon's body colour, while Ember, its shot colour, is kept for the
    /// muzzle and explosion.
    /// </summary>
    private static readonly Color Bronze = Palette.Cannon.Body;
    private static readonly Color Ember = Palette.Cannon.Shot;
    private static readonly Color Violet = Palette.Thunder.Shot;
    private static readonly Color Spark = new(1f, 0.93f, 0.45f);

    public static void Register()
    {
        // Builders are passed, not called. Shots refer to effects registered further down, so this
        // order depends on Templates running a builder on demand and not inside Register.
        Templates.Register(ProjectileMG, BuildMachineGunShot);
        Templates.Register(ProjectileAcid, BuildAcidGlob);
        Templates.Register(ProjectileAcidSpray, BuildAcidSpray);
        Templates.Register(ProjectileIce, BuildIceShard);
        Templates.Register(ProjectileIceBeam, BuildIceBeam);
        Templates.Register(ProjectileCannon, BuildCannonShell);
        Templates.Register(ProjectileThunder, BuildThunderZap);

        // Shot composes these names as Muzzle_ and Hit_ plus the group key, so a new group needs
        // both entries, spelled exactly like its key.
        Templates.Register("Effects/Muzzle_MG", () => Flash("Muzzle_MG", Tracer, 0.45f, 14, 3.5f));
        Templates.Register("Effects/Muzzle_Acid", () => Flash("Muzzle_Acid", Acid, 0.5f, 10, 2f));
        Templates.Register("Effects/Muzzle_Ice", () => Flash("Muzzle_Ice", Ice, 0.45f, 10, 2f));
        Templates.Register("Effects/Muzzle_Cannon", BuildCannonMuzzle);
        Templates.Register("Effects/Muzzle_Thunder", () => Flash("Muzzle_Thunder", Spark, 0.6f, 12, 3f));
        Templates.Register("Effects/Hit_MG", () => Flash("Hit_MG", Tracer, 0.35f, 10, 3f));
        Templates.Register("Effects/Hit_Acid", BuildAcidSplash);
        Templates.Register("Effects/Hit_Ice", BuildIceShatter);
        Templates.Register("Effects/Hit_Cannon", BuildExplosion);
        Templates.Register("Effects/Hit_Thunder", () => Flash("Hit_Thunder", Violet, 0.7f, 18, 4f, Spark));
        // The sign of gravity sets the drift: acid motes sink at 0.6, ice motes rise slightly at
        // -0.1 and thunder motes hang at 0.
        Templates.Register("Effects/OnTarget_Acid", () => Aura("OnTarget_Acid", Acid, gravity: 0.6f));
        Templates.Register("Effects/OnTarget_Ice", () => Aura("OnTarget_Ice", Ice, gravity: -0.1f));
        Templates.Register("Effects/OnTarget_Thunder", () => Aura("OnTarget_Thunder", Spark, gravity: 0f, alt: Violet));
    }

    // ---- shots ----------------------------------------------------------------------------------

    private static GameObject BuildMachineGunShot()
    {
        var so = Shot("Projectile_MG", ShootObject._Type.Projectile, "Mg");
        so.speed = 24;
        so.elevation = 0;
        // Stretched along local Z, 0.6 against 0.11, so the streak points along the shot's forward
        // axis.
        Glow(so.GameObject, "Tracer", PrimitiveShape.Cube, new Vector3(0.11f, 0.11f, 0.6f), Tracer);
        Trail(so.GameObject, Tracer, 0.12f, 0.18f);
        return so.GameObject;
    }

    private static GameObject BuildAcidGlob()
    {
        var so = Shot("Projectile_Acid", ShootObject._Type.Projectile, "Acid");
        so.speed = 9;
        so.elevation = 1.5f;
        so.falloffRange = 2;
        // 1.2 covers the whole aura: it emits for 0.6 and its longest mote lives another 0.6.
        so.effectOnTarget = Visual("Effects/OnTarget_Acid", 1.2f);
        Glow(so.GameObject, "Glob", PrimitiveShape.Sphere, new Vector3(0.26f, 0.26f, 0.32f), Acid);
        var drip = Trail(so.GameObject, Acid, 0.35f, 0.14f);
        // Trail motes start without speed, so this pull is what makes them drip away from the
        // path.
        drip.GravityModifier = 0.4f;
        return so.GameObject;
    }

    private static GameObject BuildAcidSpray()
    {
        var so = Shot("Projectile_AcidSpray", ShootObject._Type.Effect, "Acid");
        // Equal to spray.Duration below; change the two together so that the shot and its emission
        // last the same time.
        so.effectDuration = 0.35f;
        so.effectOnTarget = Visual("Effects/OnTarget_Acid", 1.2f);

        // the shot's up axis points at the target; the spray leaves along it
        var nozzle = new GameObject("Spray");
        nozzle.Transform.SetParent(so.Transform, worldPositionStays: false);
        nozzle.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var spray = Particles(nozzle, Acid, new Color(0.8f, 1f, 0.4f));
        spray.Loop = false;
        spray.Duration = 0.35f;
        // 90 per second over 0.35 seconds gives about 31 droplets.
        spray.EmissionRate = 90;
        spray.Shape = ParticleShape.Cone;
        spray.ShapeAngle = 9;
        spray.ShapeRadius = 0.05f;
        // Speed and lifetime together set the reach, ignoring other forces: from 11 x 0.4 = 4.4 to
        // 14 x 0.55 = 7.7 units. Changing either one changes how far the spray appears to carry.
        spray.StartSpeed = new ValueRange(11f, 14f);
        spray.StartLifetime = new ValueRange(0.4f, 0.55f);
        spray.StartSize = new ValueRange(0.16f, 0.3f);
        spray.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        // In world space, droplets already in the air keep their course when the shot turns or
        // moves.
        spray.SimulationSpace = SimulationSpace.World;
        return so.GameObject;
    }

    private static GameObject BuildIceShard()
    {
        var so = Shot("Projectile_Ice", ShootObject._Type.Projectile, "Ice");
        so.speed = 16;
        so.elevation = 0.5f;
        so.effectOnTarget = Visual("Effects/OnTarget_Ice", 1f);
        var shard = Glow(so.GameObject, "Shard", PrimitiveShape.Cone, new Vector3(0.18f, 0.55f, 0.18f), Ice);
        // The cone's length, 0.55, lies on its Y axis; the quarter turn about X lays it along Z,
        // the direction of flight.
        shard.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        Trail(so.GameObject, Ice, 0.25f, 0.12f);
        return so.GameObject;
    }

    private static GameObject BuildIceBeam()
    {
        var so = Shot("Projectile_IceBeam", ShootObject._Type.Beam, "Ice");
        so.beamDuration = 0.5f;
        // The width is set on the shot; the line renderer below is given none here.
        so.startWidth = 0.25f;
        so.effectOnTarget = Visual("Effects/OnTarget_Ice", 1f);
        var line = so.GameObject.AddComponent<LineRenderer>();
        line.StartColor = new Color(0.8f, 0.98f, 1f);
        line.EndColor = Ice.WithAlpha(0.85f);
        // White leaves the line's start and end colours untinted, and additive blending makes the
        // beam brighten what lies behind it.
        line.SharedMaterial = new Material("Ice beam", Color.White) { Mode = RenderMode.Additive, Lit = false, MainTexture = BuiltinSprites.SoftLine };
        so.beam = line;

        so.startBeam = new GameObject("Beam start");
        so.startBeam.Transform.SetParent(so.Transform, worldPositionStays: false);
        Glow(so.startBeam, "Core", PrimitiveShape.Sphere, Vector3.One * 0.22f, Ice);
        so.endBeam = new GameObject("Beam end");
        so.endBeam.Transform.SetParent(so.Transform, worldPositionStays: false);
        Glow(so.endBeam, "Core", PrimitiveShape.Sphere, Vector3.One * 0.3f, Ice);
        // Frost sits on the end object, so it is emitted wherever the beam's end is placed; world
        // space leaves earlier motes behind when that end moves.
        var frost = Particles(so.endBeam, Ice, Color.White);
        frost.EmissionRate = 30;
        frost.Shape = ParticleShape.Sphere;
        frost.ShapeRadius = 0.15f;
        frost.StartSpeed = new ValueRange(0.5f, 1.5f);
        frost.StartLifetime = new ValueRange(0.2f, 0.4f);
        frost.StartSize = new ValueRange(0.08f, 0.16f);
        frost.SimulationSpace = SimulationSpace.World;
        return so.GameObject;
    }

    private static GameObject BuildCannonShell()
    {
        var so = Shot("Projectile_Cannon", ShootObject._Type.Gravity, "Cannon");
        so.height = 3;
        so.speed = 6;
        var shell = Glow(so.GameObject, "Shell", PrimitiveShape.Sphere, Vector3.One * 0.3f, Bronze);
        // Glow has just added the renderer with a material of its own, so neither lookup is null
        // and the changes below reach no other object. They turn the unlit look into a shaded
        // shell, with a faint emission that keeps its dark side visible.
        var material = shell.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.Lit = true;
        material.Emission = new Color(0.35f, 0.18f, 0.05f);
        var smoke = Trail(so.GameObject, new Color(0.55f, 0.5f, 0.45f, 0.6f), 0.5f, 0.2f);
        // Drops the additive material that Particles assigned, since added light would brighten
        // the scene instead of greying it.
        smoke.SharedMaterial = null;
        smoke.GravityModifier = -0.05f;
        // Replaces Trail's shrinking curve: puffs of 0.2 grow from 0.12 to 0.36.
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f);
        return so.GameObject;
    }

    private static GameObject BuildThunderZap()
    {
        var so = Shot("Projectile_Thunder", ShootObject._Type.Lightning, "Thunder");
        so.timeOfZap = 0.25f;
        so.effectOnTarget = Visual("Effects/OnTarget_Thunder", 0.5f);
        var bolt = so.GameObject.AddComponent<LightningBolt>();
        bolt.Generations = 6;
        bolt.ChaosFactor = 0.18f;
        bolt.Width = 0.12f;
        bolt.GlowWidth = 5f;
        bolt.Color = new Color(1f, 0.97f, 0.7f);
        bolt.GlowColor = Violet.WithAlpha(0.9f);
        bolt.RefreshRate = 16f;
        // The shot drives the bolt through this reference, so the component alone is not enough.
        so.lightningBolt = bolt;
        return so.GameObject;
    }

    /// <summary>A shot of a tower group: its muzzle flash, hit effect and sounds by the group's name.</summary>
    private static ShootObject Shot(string name, ShootObject._Type type, string group)
    {
        var go = new GameObject(name);
        var so = go.AddComponent<ShootObject>();
        so.type = type;
        // long enough for the slowest particle of each visual, the cannon's smoke
        so.effectShoot = Visual("Effects/Muzzle_" + GroupKey(group), group == "Cannon" ? 1.3f : 0.4f);
        // Sparks of the plain hits live at most 0.35, well within 0.8; the cannon's smoke lives up
        // to 1.1 and needs the longer time.
        so.effectHit = Visual("Effects/Hit_" + GroupKey(group), group == "Cannon" ? 1.4f : 0.8f);
        // Sound names use the group as passed, so the machine gun's clip is Shot_Mg although its
        // flash is Muzzle_MG.
        so.shootSound = GameAudio.Clip("Shot_" + group);
        so.hitSound = GameAudio.Clip("Hit_" + group);
        return so;
    }

    private static string GroupKey(string group) => group == "Mg" ? "MG" : group;

    internal static VisualObject Visual(string path, float duration) => new(Templates.Get(path), true, duration);

    // ---- visuals --------------------------------------------------------------------------------

    /// <summary>A bright flash with a spray of sparks around it.</summary>
    internal static GameObject Flash(string name, Color color, float size, int sparks, float sparkSpeed, Color? alt = null)
    {
        // Adds two particle systems in a fixed order, flash at index 0 and sparks at index 1.
        // Several builders fetch the sparks by index 1, so swapping or inserting a system here
        // would make them adjust the wrong one.
        var go = new GameObject(name);
        var flash = Particles(go, Color.White, null);
        OneShot(flash, 0.2f, 1);
        flash.StartSize = size;
        flash.StartSpeed = 0f;
        flash.StartLifetime = 0.12f;
        flash.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        // The flash particle starts white and gets its colour from this gradient, while the sparks
        // below carry theirs as start colour.
        flash.ColorOverLifetime = Gradient.Between(color, color.WithAlpha(0f));

        var burst = Particles(go, color, alt ?? Color.White);
        OneShot(burst, 0.5f, sparks);
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.05f;
        // Sparks leave at half to full sparkSpeed, for example 1.75 to 3.5 for the machine gun's
        // muzzle, and drag then slows them.
        burst.StartSpeed = new ValueRange(sparkSpeed * 0.5f, sparkSpeed);
        burst.StartLifetime = new ValueRange(0.15f, 0.35f);
        burst.StartSize = new ValueRange(0.08f, 0.18f);
        burst.Drag = 3f;
        burst.SimulationSpace = SimulationSpace.World;
        return go;
    }

    private static GameObject BuildCannonMuzzle()
    {
        var go = Flash("Muzzle_Cannon", Ember, 0.7f, 10, 2.5f);
        // Added after Flash, so smoke becomes the third system and the indexes of flash and sparks
        // stay as they were.
        Smoke(go, 6, 0.5f);
        return go;
    }

    private static GameObject BuildAcidSplash()
    {
        var go = Flash("Hit_Acid", Acid, 0.5f, 16, 2.5f, new Color(0.8f, 1f, 0.4f));
        go.GetComponents<ParticleSystem>()[1].GravityModifier = 0.8f;
        return go;
    }

    private static GameObject BuildIceShatter()
    {
        var go = Flash("Hit_Ice", Ice, 0.45f, 14, 3f, Color.White);
        var shards = go.GetComponents<ParticleSystem>()[1];
        shards.GravityModifier = 0.5f;
        shards.StartSize = new ValueRange(0.08f, 0.16f);
        return go;
    }

    private static GameObject BuildExplosion()
    {
        var go = Flash("Hit_Cannon", Ember, 1.2f, 28, 4.5f, new Color(1f, 0.85f, 0.35f));
        // Reuses the sparks as fire by making them larger and longer-lived than Flash does.
        var fire = go.GetComponents<ParticleSystem>()[1];
        fire.StartSize = new ValueRange(0.25f, 0.5f);
        fire.StartLifetime = new ValueRange(0.35f, 0.7f);
        fire.GravityModifier = 0.4f;
        // Keys are fractions of a particle's life: one living 0.7 seconds reaches the orange key
        // at 0.42 and then darkens to nothing.
        fire.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, new Color(1f, 0.6f, 0.3f, 0.8f)), new GradientKey(1f, new Color(0.5f, 0.2f, 0.1f, 0f)));
        Smoke(go, 10, 0.9f);
        return go;
    }

    /// <summary>Motes that linger on a unit that was hit.</summary>
    internal static GameObject Aura(string name, Color color, float gravity, Color? alt = null)
    {
        var go = new GameObject(name);
        var motes = Particles(go, color, alt);
        motes.Loop = false;
        motes.Duration = 0.6f;
        motes.EmissionRate = 24;
        // Six motes appear at once so that the hit shows immediately; the rate adds about 14 more
        // over 0.6 seconds.
        motes.Bursts.Add(new ParticleBurst(0f, 6));
        motes.Shape = ParticleShape.Sphere;
        motes.ShapeRadius = 0.3f;
        motes.StartSpeed = new ValueRange(0.2f, 0.6f);
        motes.StartLifetime = new ValueRange(0.3f, 0.6f);
        motes.StartSize = new ValueRange(0.08f, 0.16f);
        motes.GravityModifier = gravity;
        motes.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        motes.SimulationSpace = SimulationSpace.World;
        return go;
    }

    internal static void Smoke(GameObject go, int count, float size)
    {
        // Created directly and not through Particles, which would give the smoke an additive
        // material.
        var smoke = go.AddComponent<ParticleSystem>();
        OneShot(smoke, 1.2f, count);
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0.2f;
        smoke.StartSpeed = new ValueRange(0.3f, 0.9f);
        smoke.StartLifetime = new ValueRange(0.7f, 1.1f);
        // Puffs start at 70 to 100 percent of size and swell: with 0.9, the largest ends at 0.9 x
        // 1.6 = 1.44.
        smoke.StartSize = new ValueRange(size * 0.7f, size);
        smoke.StartColor = new Color(0.35f, 0.33f, 0.32f, 0.6f);
        smoke.GravityModifier = -0.08f;
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        smoke.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        smoke.SimulationSpace = SimulationSpace.World;
        // Draws the smoke behind the flash and sparks, which keep the default order.
        smoke.SortingOrder = -1;
    }

    /// <summary>A small unlit shape that glows in its colour.</summary>
    internal static GameObject Glow(GameObject parent, string name, PrimitiveShape shape, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        // A new material per call lets a caller alter it freely, as the cannon shell does.
        renderer.SharedMaterial = new Material(name, color) { Lit = false };
        return go;
    }

    /// <summary>Motes left behind in the world as the shot flies.</summary>
    internal static ParticleSystem Trail(GameObject go, Color color, float lifetime, float size)
    {
        var trail = Particles(go, color, null);
        // Rate times lifetime gives the motes alive at once: about 8 for the machine gun's 0.12
        // and 35 for the cannon's 0.5. Spacing depends on speed: at 24 units per second, motes lie
        // about 0.34 apart.
        trail.EmissionRate = 70;
        trail.Shape = ParticleShape.Sphere;
        trail.ShapeRadius = 0.01f;
        trail.StartSpeed = 0f;
        trail.StartLifetime = lifetime;
        trail.StartSize = size;
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        trail.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        // Without world space the motes, having no speed, would travel with the shot and leave no
        // trail.
        trail.SimulationSpace = SimulationSpace.World;
        return trail;
    }

    internal static ParticleSystem Particles(GameObject go, Color color, Color? alt)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartColor = color;
        ps.StartColorAlt = alt;
        // The white material leaves the particles' own colours to decide the look. Callers that
        // need smoke or another blend must replace it afterwards.
        ps.SharedMaterial = new Material(go.Name + " particles", Color.White) { Mode = RenderMode.Additive, Lit = false };
        return ps;
    }

    internal static void OneShot(ParticleSystem ps, float duration, int count)
    {
        ps.Loop = false;
        ps.Duration = duration;
        // With the rate at zero, the burst at time 0 is the sole source of particles. Bursts are
        // appended, so a second call on the same system would emit twice.
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0f, count));
    }
}
