/*
 * Builds the object trees behind the boosters' effects. Register hands the template registry one
 * builder for each path, and Paths lists those same paths. A builder makes a root, hangs coloured
 * primitives and particle systems on it, and attaches components such as FxGrow, PlaneClip or
 * PuddleObject that do the moving afterwards, so this class keeps nothing between calls. Disc and
 * Sheet make the flat unlit pieces, while BattleFx supplies the flashes, glows, trails and
 * particles. The rocket's builder looks up the blast template, so registration has to be finished
 * before templates are built.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The boosters' templates: the scan's sweeping wall, the thunder ball's puddle, the meteor's rockets and aim
/// marker, the target marker of a booster that waits for a target, and the visuals of every booster under
/// "Effects/Booster/". The booster database names them by path.
/// </summary>
public static class BoosterFx
{
    /// <summary>
    /// These strings are the keys under which Register files the builders, so changing a value also
    /// means changing the booster database entry that names it.
    /// </summary>
    public const string Scanner = "Misc/Booster_Scanner";
    public const string ThunderBallPuddle = "Misc/ThunderBallPuddle";
    public const string MeteorRocket = "Misc/MeteorRocket";
    public const string TargetMarker = "Misc/BoosterTarget";
    public const string FreezeBurst = "Effects/Booster/FreezeBurst";
    public const string FreezeIce = "Effects/Booster/FreezeIce";
    public const string TeleportFlash = "Effects/Booster/TeleportFlash";
    public const string TeleportFade = "Effects/Booster/TeleportFade";
    public const string ScanPulse = "Effects/Booster/ScanPulse";
    public const string ScanHit = "Effects/Booster/ScanHit";
    public const string MeteorBlast = "Effects/Booster/MeteorBlast";

    /// <summary>How wide the scan's wall reaches (wider than any battlefield, wherever the base stands on it), and how tall it stands.</summary>
    public const float ScanWidth = 128f;
    /// <summary>
    /// Height of the visible curtain, ribs and crest; the trigger box adds 2 to it and so reaches
    /// 5.
    /// </summary>
    public const float ScanHeight = 3f;

    /// <summary>
    /// Holds the same twelve paths that Register files, in the same order. Nothing ties the two
    /// together, so a new template needs a line in both.
    /// </summary>
    public static readonly string[] Paths =
    {
        Scanner, ThunderBallPuddle, MeteorRocket, MeteorAimMarker.TemplatePath, TargetMarker, FreezeBurst, FreezeIce,
        TeleportFlash, TeleportFade, ScanPulse, ScanHit, MeteorBlast,
    };

    /// <summary>
    /// Passes builders, not finished objects. That lets the rocket be listed before the blast it
    /// refers to, because the blast is only looked up when the rocket's builder runs.
    /// </summary>
    public static void Register()
    {
        Templates.Register(Scanner, BuildScanner);
        Templates.Register(ThunderBallPuddle, BuildThunderBallPuddle);
        Templates.Register(MeteorRocket, BuildMeteorRocket);
        Templates.Register(MeteorAimMarker.TemplatePath, BuildMeteorAim);
        Templates.Register(TargetMarker, BuildTargetMarker);
        Templates.Register(FreezeBurst, BuildFreezeBurst);
        Templates.Register(FreezeIce, BuildFreezeIce);
        Templates.Register(TeleportFlash, () => BattleFx.Flash("TeleportFlash", Palette.TeleportGlow, 1.1f, 26, 4f, Color.White));
        Templates.Register(TeleportFade, BuildTeleportFade);
        Templates.Register(ScanPulse, BuildScanPulse);
        Templates.Register(ScanHit, BuildScanHit);
        Templates.Register(MeteorBlast, BuildMeteorBlast);
    }

    // ---- scan --------------------------------------------------------------------------------------

    // The wall stands across the world's x axis; its up points along the world's forward, the way it sweeps,
    // so that the object's up is the normal of the plane it publishes. In its own space z points down.
    private static GameObject BuildScanner()
    {
        var root = new GameObject("Booster_Scanner") { Layer = 2 };
        // The quarter turn about x carries the object's up onto the world's forward, so heights
        // below are written as negative z and distances along the sweep as y.
        root.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);
        root.AddComponent<PlaneClip>();
        var trigger = root.AddComponent<BoxCollider>();
        // With ScanHeight at 3 the box covers z from -5 to 0, which is from the root's level up to
        // 5 units, 2 above the visible curtain. Size and Center use the same sum; change one alone
        // and the foot of the box leaves the root's level. Its 1.2 along the sweep is far thicker
        // than the 0.06 curtain and lies evenly on both sides of it.
        trigger.Size = new Vector3(ScanWidth, 1.2f, ScanHeight + 2f);
        trigger.Center = new Vector3(0f, 0f, -(ScanHeight + 2f) / 2f);
        trigger.IsTrigger = true;

        Sheet(root, "Curtain", new Vector3(0f, 0f, -ScanHeight / 2f), new Vector3(ScanWidth, 0.06f, ScanHeight), Palette.ScanCyan.WithAlpha(0.38f), RenderMode.Transparent);
        // Centred at y -1.6 and 3.2 long, the wake covers y from -3.2 to 0, so it ends at the wall
        // and trails behind the sweep. Changing its length means moving its centre by half as
        // much.
        Sheet(root, "Wake", new Vector3(0f, -1.6f, -0.02f), new Vector3(ScanWidth, 3.2f, 0.02f), Palette.ScanCyan.WithAlpha(0.3f), RenderMode.Transparent);
        Sheet(root, "Beam", new Vector3(0f, 0f, -0.06f), new Vector3(ScanWidth, 0.22f, 0.12f), Color.Lerp(Palette.ScanCyan, Color.White, 0.6f), RenderMode.Opaque);
        Sheet(root, "Crest", new Vector3(0f, 0f, -ScanHeight), new Vector3(ScanWidth, 0.1f, 0.07f), Palette.ScanCyan.WithAlpha(0.8f), RenderMode.Additive);
        // Ribs stand 128 / 33, about 3.88, apart. Index 16 falls on x = 0, and 0 and 32 on about
        // -62.06 and 62.06, which leaves half a gap at either end. The 16 is the middle index of
        // 33, so both numbers change together.
        for (int i = 0; i < 33; i++)
        {
            float x = (i - 16) * (ScanWidth / 33f);
            Sheet(root, "Rib", new Vector3(x, 0f, -ScanHeight / 2f), new Vector3(0.08f, 0.08f, ScanHeight), Palette.ScanCyan.WithAlpha(0.55f), RenderMode.Additive);
        }

        return root;
    }

    private static GameObject BuildScanPulse()
    {
        var go = new GameObject("ScanPulse");
        Disc(go, "Ring", 16f, Palette.ScanCyan.WithAlpha(0.45f), RenderMode.Transparent);
        Disc(go, "Core", 5f, Color.Lerp(Palette.ScanCyan, Color.White, 0.5f).WithAlpha(0.5f)).Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        // Sits on the root, so one growth carries the ring and the core together and keeps their
        // 16 to 5 proportion.
        var grow = go.AddComponent<FxGrow>();
        grow.fromScale = 0.1f;
        grow.duration = 1.2f;
        return go;
    }

    private static GameObject BuildScanHit()
    {
        var go = BattleFx.Flash("ScanHit", Palette.ScanCyan, 1.2f, 18, 3.5f, Color.White);
        var mark = BattleFx.Glow(go, "Mark", PrimitiveShape.Cube, new Vector3(0.5f, 0.5f, 0.5f), Color.Lerp(Palette.ScanCyan, Color.White, 0.4f));
        // Turned about two axes, the cube shows its corners and reads as a diamond rather than a
        // box.
        mark.Transform.LocalRotation = MathEx.Euler(45f, 45f, 0f);
        mark.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        // Added to the mark alone, so the flash on the root keeps its size. The start scale is
        // above the end scale, so the mark shrinks from 1.6 to 0.6.
        var grow = mark.AddComponent<FxGrow>();
        grow.fromScale = 1.6f;
        grow.toScale = 0.6f;
        grow.duration = 0.8f;
        return go;
    }

    // ---- thunder ball ------------------------------------------------------------------------------

    // Built for a radius of 1: the puddle scales itself to its radius.
    private static GameObject BuildThunderBallPuddle()
    {
        var root = new GameObject("ThunderBallPuddle");
        root.AddComponent<PuddleObject>();
        // The rim has a radius of 1.04 and the field 0.97, so a dark edge 0.07 wide shows around
        // the field. The discs lie at heights 0.03, 0.035 and 0.04, which keeps their faces from
        // sharing a plane and flickering.
        Disc(root, "Rim", 2.08f, Palette.Thunder.Dark.WithAlpha(0.7f), RenderMode.Transparent);
        Disc(root, "Field", 1.94f, Palette.ThunderViolet.WithAlpha(0.55f), RenderMode.Transparent).Transform.LocalPosition = new Vector3(0f, 0.035f, 0f);
        Disc(root, "Heart", 0.9f, Palette.ThunderSpark.WithAlpha(0.28f)).Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);

        var ball = new GameObject("Ball");
        ball.Transform.SetParent(root.Transform, worldPositionStays: false);
        ball.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        // The bolts are children of the ball, so their near ends bob with it, while the strike
        // points on the spokes keep their height.
        var bob = ball.AddComponent<OscillateMove>();
        bob.axis = _Axis.Y;
        bob.speed = 3f;
        bob.magnitude = 0.04f;
        BattleFx.Glow(ball, "Core", PrimitiveShape.Sphere, new Vector3(0.2f), Palette.ThunderSpark);
        var halo = BattleFx.Glow(ball, "Halo", PrimitiveShape.Sphere, new Vector3(0.34f), Palette.ThunderViolet.WithAlpha(0.6f));
        halo.GetComponent<MeshRenderer>()!.SharedMaterial!.Mode = RenderMode.Additive;

        // A separate holder lets the strike points circle the puddle without turning the discs or
        // the ball.
        var spokes = new GameObject("Spokes");
        spokes.Transform.SetParent(root.Transform, worldPositionStays: false);
        spokes.AddComponent<RotateYAxis>().speed = 2.5f;
        for (int i = 0; i < 5; i++)
        {
            // Five strike points 72 degrees apart on a circle of radius 0.92, just inside the
            // field's edge. For i = 1 the point is about (0.28, 0.02, 0.87).
            float a = i * MathF.Tau / 5f;
            var end = new GameObject("Strike");
            end.Transform.SetParent(spokes.Transform, worldPositionStays: false);
            end.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.92f, 0.02f, MathF.Sin(a) * 0.92f);
            var boltObject = new GameObject("Bolt");
            boltObject.Transform.SetParent(ball.Transform, worldPositionStays: false);
            var bolt = boltObject.AddComponent<LightningBolt>();
            // The bolt's own object hangs on the ball and its end on the spokes, so the two ends
            // move independently and the arc stretches between them.
            bolt.EndObject = end;
            bolt.Generations = 5;
            bolt.ChaosFactor = 0.22f;
            bolt.Width = 0.07f;
            bolt.GlowWidth = 4f;
            // Gives rates of 12, 15, 18, 21 and 24, so the five bolts don't all change shape in
            // step.
            bolt.RefreshRate = 12f + (i * 3f);
            bolt.Color = Palette.ThunderSpark;
            bolt.GlowColor = Palette.ThunderViolet.WithAlpha(0.9f);
        }

        var sparks = BattleFx.Particles(root, Palette.ThunderSpark, Color.White);
        // At 40 a second and a life of at most 0.5 seconds, no more than about 20 sparks are alive
        // at once.
        sparks.EmissionRate = 40;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.9f;
        sparks.StartSpeed = new ValueRange(0.4f, 1.4f);
        sparks.StartLifetime = new ValueRange(0.2f, 0.5f);
        sparks.StartSize = new ValueRange(0.08f, 0.18f);
        sparks.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        // Sparks already emitted stay where they are in the world instead of following the puddle.
        sparks.SimulationSpace = SimulationSpace.World;
        return root;
    }

    // ---- meteor ------------------------------------------------------------------------------------

    // A rocket lobbed high from the base that falls on its creep; its flight outlasts the one and a half
    // seconds of a plain visual, so it has no timed return: it returns itself when it lands.
    private static GameObject BuildMeteorRocket()
    {
        var go = new GameObject("MeteorRocket");
        var so = go.AddComponent<ShootObject>();
        so.type = ShootObject._Type.Gravity;
        so.height = 10f;
        so.speed = 5f;
        // The blast is fetched here, while the rocket is being built, so its path must already be
        // registered by then.
        so.effectHit = new VisualObject(Templates.Get(MeteorBlast), true, 1.8f);
        var body = BattleFx.Glow(go, "Rock", PrimitiveShape.Sphere, new Vector3(0.9f), Palette.MeteorEmber);
        body.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission = Palette.MeteorFire;
        var flame = BattleFx.Glow(go, "Flame", PrimitiveShape.Sphere, new Vector3(1.6f), Palette.MeteorFire.WithAlpha(0.6f));
        flame.GetComponent<MeshRenderer>()!.SharedMaterial!.Mode = RenderMode.Transparent;
        var fire = BattleFx.Trail(go, Palette.MeteorFire, 0.5f, 1f);
        fire.StartColorAlt = Palette.Red;
        fire.SharedMaterial = null;
        fire.EmissionRate = 90;
        var smoke = BattleFx.Trail(go, new Color(0.35f, 0.3f, 0.28f, 0.55f), 0.9f, 0.8f);
        smoke.SharedMaterial = null;
        smoke.EmissionRate = 30;
        // Each puff swells from 0.8 to 2.2 times its starting size, so the smoke widens behind the
        // rocket.
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 2.2f);
        smoke.SortingOrder = -1;
        return go;
    }

    private static GameObject BuildMeteorBlast()
    {
        var go = BattleFx.Flash("MeteorBlast", Palette.MeteorFire, 3.2f, 46, 8f, Palette.MeteorEmber);
        // Picks the second particle system on the root by position. This relies on BattleFx.Flash
        // adding at least two there, with the one to restyle as fire second; with fewer the index
        // is out of range, and in another order the wrong system changes.
        var fire = go.GetComponents<ParticleSystem>()[1];
        fire.StartSize = new ValueRange(0.3f, 0.7f);
        fire.StartLifetime = new ValueRange(0.4f, 0.9f);
        fire.GravityModifier = 0.5f;
        BattleFx.Smoke(go, 16, 1.6f);
        var scorch = Disc(go, "Shock", 6f, Palette.MeteorFire.WithAlpha(0.55f));
        // Placed on the disc only, so the shock ring spreads while the particle systems on the
        // root are not scaled by it.
        var grow = scorch.AddComponent<FxGrow>();
        grow.fromScale = 0.15f;
        grow.duration = 0.7f;
        return go;
    }

    private static GameObject BuildMeteorAim()
    {
        var go = new GameObject("MeteorAim");
        go.AddComponent<MeteorAimMarker>();
        // The growth goes on this child rather than the root, which leaves the root's own scale to
        // whatever places the marker.
        var reticle = new GameObject("Reticle");
        reticle.Transform.SetParent(go.Transform, worldPositionStays: false);
        Disc(reticle, "Zone", 2f, Palette.Red.WithAlpha(0.3f));
        Disc(reticle, "Core", 0.9f, Palette.Red.WithAlpha(0.25f)).Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        Disc(reticle, "Dot", 0.18f, Palette.Red.WithAlpha(0.95f)).Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        // The trailing underscore is there because lock is a C# keyword. The reticle closes in
        // from 2.2 times its size to its true size while it goes from faint to full.
        var lock_ = reticle.AddComponent<FxGrow>();
        lock_.fromScale = 2.2f;
        lock_.toScale = 1f;
        lock_.fromAlpha = 0.3f;
        lock_.toAlpha = 1f;
        lock_.duration = 0.9f;
        var arms = new GameObject("Arms");
        arms.Transform.SetParent(reticle.Transform, worldPositionStays: false);
        arms.AddComponent<RotateYAxis>().speed = 4f;
        for (int i = 0; i < 4; i++)
        {
            var arm = BattleFx.Glow(arms, "Arm", PrimitiveShape.Cube, new Vector3(0.07f, 0.02f, 0.32f), Palette.Red);
            arm.Transform.LocalRotation = MathEx.Euler(0f, i * 90f, 0f);
            // Turns the offset by the arm's own rotation, so each arm lies along its radius. For i
            // = 1 the offset (0, 0.02, 0.86) becomes (0.86, 0.02, 0). An arm 0.32 long centred at
            // 0.86 runs from 0.70 to 1.02 and so crosses the edge of the zone, whose radius is 1.
            arm.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.02f, 0.86f), arm.Transform.LocalRotation);
        }

        return go;
    }

    // ---- freeze ------------------------------------------------------------------------------------

    private static GameObject BuildFreezeBurst()
    {
        var go = new GameObject("FreezeBurst");
        // Holds both discs so that they grow as one; the snow sits on the root and is not scaled
        // with them.
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(go.Transform, worldPositionStays: false);
        Disc(ring, "Frost", 40f, Palette.Frost.WithAlpha(0.42f));
        Disc(ring, "Glare", 14f, Color.White.WithAlpha(0.55f)).Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        var grow = ring.AddComponent<FxGrow>();
        // The frost disc is 40 across at scale 1, so it starts 2 across.
        grow.fromScale = 0.05f;
        grow.duration = 1.4f;

        var snow = BattleFx.Particles(go, Color.White, Palette.Frost);
        BattleFx.OneShot(snow, 1.2f, 160);
        snow.Shape = ParticleShape.Sphere;
        snow.ShapeRadius = 1.5f;
        snow.StartSpeed = new ValueRange(8f, 18f);
        snow.StartLifetime = new ValueRange(0.7f, 1.3f);
        snow.StartSize = new ValueRange(0.15f, 0.35f);
        snow.Drag = 2f;
        snow.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        snow.SimulationSpace = SimulationSpace.World;
        return go;
    }

    // Built for a creep of radius 1: the freeze scales it to the creep it holds. A creep's model is drawn larger
    // than its footprint (about 3.6 radii across), so the ice is built to hold that.
    private static GameObject BuildFreezeIce()
    {
        var go = new GameObject("FreezeIce");
        var ice = Color.Lerp(Palette.Frost, Palette.Ice.Shot, 0.5f).WithAlpha(0.62f);
        // Turn is in degrees. The first entry is the main block, centred on the root and reaching
        // 2 above and below it; the others lean out around it and on top.
        var shards = new (Vector3 Pos, Vector3 Scale, Vector3 Turn)[]
        {
            (new Vector3(0f, 0f, 0f), new Vector3(3.4f, 4f, 3.4f), new Vector3(0f, 20f, 0f)),
            (new Vector3(1.9f, -0.7f, 0.6f), new Vector3(1.2f, 3.2f, 1.2f), new Vector3(0f, 0f, -28f)),
            (new Vector3(-1.7f, -0.7f, 1f), new Vector3(1.1f, 2.8f, 1.1f), new Vector3(24f, 0f, 20f)),
            (new Vector3(0.4f, -0.7f, -1.9f), new Vector3(1f, 3f, 1f), new Vector3(-26f, 0f, 0f)),
            (new Vector3(0.2f, 1.9f, 0.2f), new Vector3(0.9f, 2.2f, 0.9f), new Vector3(8f, 0f, 12f)),
        };
        foreach (var (pos, scale, turn) in shards)
        {
            var shard = Primitive.Child(go.Transform, "Shard", PrimitiveShape.Cube, pos, scale, ice);
            // The right-hand rotation applies first: the block turns 45 degrees about its own
            // upright axis and then leans by its entry. The first entry only turns about y, so it
            // ends at 65 degrees.
            shard.Transform.LocalRotation = MathEx.Euler(turn) * MathEx.Euler(0f, 45f, 0f);
            var m = shard.GetComponent<MeshRenderer>()!.SharedMaterial!;
            m.Mode = RenderMode.Transparent;
            m.Emission = Palette.Ice.Shot * 0.45f;
        }

        var mist = BattleFx.Particles(go, Color.White.WithAlpha(0.7f), Palette.Frost);
        mist.EmissionRate = 10;
        mist.Shape = ParticleShape.Sphere;
        mist.ShapeRadius = 2.2f;
        mist.StartSpeed = new ValueRange(0.1f, 0.4f);
        mist.StartLifetime = new ValueRange(0.6f, 1f);
        mist.StartSize = new ValueRange(0.1f, 0.2f);
        mist.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        var grow = go.AddComponent<FxGrow>();
        grow.fromScale = 0.4f;
        // Alpha is 1 at both ends, so only the size changes during the quarter second and the ice
        // doesn't fade in.
        grow.fromAlpha = 1f;
        grow.toAlpha = 1f;
        grow.duration = 0.25f;
        return go;
    }

    // ---- teleport ----------------------------------------------------------------------------------

    private static GameObject BuildTeleportFade()
    {
        var go = new GameObject("TeleportFade");
        var column = Primitive.Child(go.Transform, "Column", PrimitiveShape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(2f, 6f, 2f), Palette.TeleportGlow.WithAlpha(0.45f));
        var m = column.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.Lit = false;
        m.Mode = RenderMode.Transparent;
        var core = Primitive.Child(go.Transform, "Core", PrimitiveShape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(0.6f, 6f, 0.6f), Color.Lerp(Palette.TeleportGlow, Color.White, 0.4f).WithAlpha(0.4f));
        var c = core.GetComponent<MeshRenderer>()!.SharedMaterial!;
        c.Lit = false;
        c.Mode = RenderMode.Additive;
        Disc(go, "Portal", 3.2f, Palette.TeleportGlow.WithAlpha(0.7f), RenderMode.Transparent);

        var motes = BattleFx.Particles(go, Palette.TeleportGlow, Color.White);
        motes.Loop = true;
        // Nothing in this builder starts the motes; they wait until something calls for them to
        // play, and then loop until stopped.
        motes.PlayOnAwake = false;
        motes.EmissionRate = 50;
        motes.Shape = ParticleShape.Sphere;
        motes.ShapeRadius = 0.6f;
        motes.StartSpeed = new ValueRange(0.2f, 0.6f);
        motes.StartLifetime = new ValueRange(0.6f, 1.1f);
        motes.StartSize = new ValueRange(0.1f, 0.22f);
        // Negative gravity makes the motes drift upwards along the column.
        motes.GravityModifier = -0.35f;
        motes.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        motes.SimulationSpace = SimulationSpace.World;
        var grow = go.AddComponent<FxGrow>();
        grow.fromScale = 0.2f;
        grow.fromAlpha = 1f;
        grow.toAlpha = 1f;
        grow.duration = 0.3f;
        return go;
    }

    // ---- target marker -----------------------------------------------------------------------------

    private static GameObject BuildTargetMarker()
    {
        // Two still discs with no component to move, time or return them, so whoever shows the
        // marker also places and removes it.
        var go = new GameObject("BoosterTarget");
        Disc(go, "Zone", 3f, Palette.Green.WithAlpha(0.3f));
        Disc(go, "Dot", 0.4f, Palette.Green.WithAlpha(0.9f)).Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        return go;
    }

    // ---- pieces ------------------------------------------------------------------------------------

    // A flat disc on the ground, of the given diameter: a glow added to the ground, or a tint laid over it.
    private static GameObject Disc(GameObject parent, string name, float diameter, Color color, RenderMode mode = RenderMode.Additive)
    {
        // The height of 0.03 lifts the disc clear of the ground. A caller that sets LocalPosition
        // afterwards replaces that height rather than adding to it.
        var disc = Primitive.Child(parent.Transform, name, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(diameter, 0.02f, diameter), color);
        // Edits the shared material in place, so it counts on Primitive.Child giving each piece a
        // material of its own; if pieces came to share one, the last mode set would apply to all
        // of them.
        var m = disc.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.Lit = false;
        m.Mode = mode;
        return disc;
    }

    /// <summary>
    /// The box counterpart of Disc, with position and scale given in the parent's space. For the
    /// scanner that space is turned, so z is height there. The mode has no default and is chosen
    /// for each sheet.
    /// </summary>
    private static GameObject Sheet(GameObject parent, string name, Vector3 localPosition, Vector3 localScale, Color color, RenderMode mode)
    {
        var sheet = Primitive.Child(parent.Transform, name, PrimitiveShape.Cube, localPosition, localScale, color);
        var m = sheet.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.Lit = false;
        m.Mode = mode;
        return sheet;
    }
}
