/*
 * Builds the pets in code and registers them as templates by path. Each entry of Kinds yields two
 * templates: a bare pet object carrying the UnitPet logic, and a skin holding the model, shadow
 * and aiming points. BuildSkin lays out the hierarchy the kinds share, then hands the body and
 * muzzle to the kind's own builder, which adds the parts and moves the muzzle. Motion comes from
 * components placed on separate nodes, so hovering, aiming and spinning do not overwrite one
 * another.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The three pets of the pet table: their templates under "Pet/" (by the table's names) and their skins under
/// "Skins/Pets/" (listed by "Managers/SkinManager"), built from lit primitives. A skin hovers its model above a
/// shadow on the ground, turns its body towards the target and fires from a muzzle at its front.
/// </summary>
public static class PetModels
{
    public const string SkinFolder = "Skins/Pets/";
    public const string FeatherPath = "Projectiles/PetFeather";
    public const float LookScale = 1.7f;

    /// <summary>
    /// Shot is a delegate, so the projectile is looked up when a skin is built and not when this
    /// table is initialised; its result may be null. Build receives the body first, then the
    /// muzzle.
    /// </summary>
    private sealed record Kind(string Name, string Skin, float Hover, Func<ShootObject?> Shot, Action<Transform, Transform> Build);

    private static readonly Kind[] Kinds =
    {
        new("Drone", "Pet_Drone_0", 1.3f, () => Resources.Load<ShootObject>(BattleFx.ProjectileMG), BuildDrone),
        new("Hawk", "Pet_Hawk_0", 1.7f, () => Resources.Load<ShootObject>(FeatherPath), BuildHawk),
        new("Wisp", "Pet_Wisp_0", 1.0f, () => Resources.Load<ShootObject>(BattleFx.ProjectileIce), BuildWisp),
    };

    /// <summary>
    /// Must stay below Kinds: static initialisers run in textual order, and this one reads that
    /// array.
    /// </summary>
    public static IReadOnlyList<string> PetNames { get; } = Kinds.Select(k => k.Name).ToList();

    /// <summary>
    /// The feather goes in ahead of the skins because building the hawk's skin loads it by that
    /// path. Each lambda captures its own kind, as foreach gives every iteration a fresh variable.
    /// </summary>
    public static void Register()
    {
        Templates.Register(FeatherPath, BuildFeather);
        foreach (var kind in Kinds)
        {
            Templates.Register(PetManager.TemplateFolder + kind.Name, () => BuildPet(kind));
            Templates.Register(SkinFolder + kind.Skin, () => BuildSkin(kind));
        }
    }

    private static GameObject BuildPet(Kind kind)
    {
        var root = new GameObject(kind.Name) { Layer = Tarnak.GetLayerTower() };
        var pet = root.AddComponent<UnitPet>();
        pet.unitRadius = 0.35f;
        // A bit mask, not a layer number: layer 3, for instance, would give 8.
        pet.layerCheckMove = 1 << Tarnak.GetLayerObstacle();
        pet.targetMode = Unit._TargetMode.NearestToSelf;
        return root;
    }

    private static GameObject BuildSkin(Kind kind)
    {
        var root = new GameObject(kind.Skin);
        var skin = root.AddComponent<TowerSkinGameObject>();
        skin.ToneColor = Palette.Gold;
        var anim = Child(root.Transform, "Anim", Vector3.Zero);
        // Drawn larger than the pet's footprint so that it reads beside the creeps from the battle camera.
        var model = Child(anim, "Model", new Vector3(0, kind.Hover, 0));
        // Scales everything below the model but not its own hover height, which is in the parent's
        // space. The drone's muzzle at z 0.52 therefore sits 0.52 × 1.7 = 0.884 ahead of the
        // body's centre.
        model.LocalScale = new Vector3(LookScale);
        // OscillateMove takes the position it finds in Start as its centre, so the drone swings
        // between heights 1.2 and 1.4. The bob sits on the model and the aiming on the body
        // beneath it, which keeps the two apart.
        var bob = model.GameObject.AddComponent<OscillateMove>();
        bob.axis = _Axis.Y;
        bob.speed = 3f;
        bob.magnitude = 0.1f;
        var body = Child(model, "Body", Vector3.Zero);

        // Hangs from the root, so it neither bobs nor turns with the body. It also misses the
        // model's scale, hence LookScale in its width: 0.8 × 1.7 = 1.36.
        var shadow = Part(root.Transform, "Shadow", PrimitiveShape.Cylinder, new Vector3(0, 0.07f, 0), new Vector3(0.8f * LookScale, 0.004f, 0.8f * LookScale), new Color(0.05f, 0.04f, 0.06f, 0.35f));
        shadow.Material.Lit = false;
        shadow.Material.Mode = RenderMode.Transparent;

        // A child of the body, so it turns with the aim. The offset here is only a starting value;
        // all three builders replace it.
        var muzzle = Child(body, "Muzzle0", new Vector3(0, 0, 0.5f));
        kind.Build(body, muzzle);

        skin.TurretPivot = body;
        skin.ShootPoint = new List<Transform?> { muzzle };
        skin.ShootObject = kind.Shot();
        skin.AimSnap = true;
        skin.AimX = false;
        skin.AttackDelay = 0.3f;
        skin.AnimatorObject = anim;
        // Placed under the root in unscaled units, so both points keep their height while the
        // model bobs: 1.3 and 2.1 for the drone.
        skin.TargetPoint = Child(root.Transform, "TargetPoint", new Vector3(0, kind.Hover, 0));
        skin.HpBarPoint = Child(root.Transform, "HpBarPoint", new Vector3(0, kind.Hover + 0.8f, 0));
        return root;
    }

    // A steel gun drone with two spinning rotors and a gold eye.
    private static void BuildDrone(Transform body, Transform muzzle)
    {
        var hue = Palette.MachineGun;
        Part(body, "Hull", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.55f, 0.38f, 0.6f), hue.Body);
        Part(body, "Belly", PrimitiveShape.Cube, new Vector3(0, -0.15f, 0), new Vector3(0.35f, 0.12f, 0.4f), hue.Dark);
        var eye = Part(body, "Eye", PrimitiveShape.Sphere, new Vector3(0, 0.05f, 0.26f), new Vector3(0.18f), hue.Glow);
        eye.Material.Lit = false;
        // The length of 0.36 lies along the cylinder's y; the quarter turn about x lays it along
        // z, in line with the muzzle.
        Part(body, "Gun", PrimitiveShape.Cylinder, new Vector3(0, -0.12f, 0.32f), new Vector3(0.09f, 0.36f, 0.09f), hue.Dark, new Vector3(90, 0, 0));
        muzzle.LocalPosition = new Vector3(0, -0.12f, 0.52f);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(body, "Arm", PrimitiveShape.Cube, new Vector3(side * 0.36f, 0.08f, 0), new Vector3(0.3f, 0.05f, 0.08f), hue.Dark);
            var rotor = Child(body, "Rotor", new Vector3(side * 0.52f, 0.14f, 0));
            // RotateYAxis multiplies by 35, so this is 1050 degrees per second. The two crossed
            // blades hang from the rotor and turn with it.
            rotor.GameObject.AddComponent<RotateYAxis>().speed = 30f;
            Part(rotor, "Blade", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.46f, 0.02f, 0.07f), hue.Accent);
            Part(rotor, "Blade", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.07f, 0.02f, 0.46f), hue.Accent);
        }
    }

    // A bronze hawk with beating wings and a gold beak.
    private static void BuildHawk(Transform body, Transform muzzle)
    {
        var hue = Palette.Cannon;
        Part(body, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.36f, 0.32f, 0.62f), hue.Body);
        Part(body, "Head", PrimitiveShape.Sphere, new Vector3(0, 0.1f, 0.32f), new Vector3(0.26f), hue.Accent);
        Part(body, "Beak", PrimitiveShape.Cone, new Vector3(0, 0.08f, 0.48f), new Vector3(0.1f, 0.18f, 0.1f), Palette.Gold, new Vector3(90, 0, 0));
        Part(body, "Tail", PrimitiveShape.Cube, new Vector3(0, 0, -0.42f), new Vector3(0.26f, 0.04f, 0.26f), hue.Dark, new Vector3(0, 45, 0));
        muzzle.LocalPosition = new Vector3(0, 0.08f, 0.56f);
        foreach (float side in new[] { -1f, 1f })
        {
            // The pivot sits at the shoulder and the feathers are offset outwards from it, so
            // shrinking the pivot's x draws the wing in towards the body.
            var wing = Child(body, "Wing", new Vector3(side * 0.18f, 0.06f, 0));
            Part(wing, "Feathers", PrimitiveShape.Cube, new Vector3(side * 0.3f, 0, 0), new Vector3(0.62f, 0.04f, 0.3f), hue.Dark);
            Part(wing, "Tip", PrimitiveShape.Cube, new Vector3(side * 0.58f, 0, -0.05f), new Vector3(0.2f, 0.03f, 0.2f), hue.Accent);
            var beat = body.GameObject.AddComponent<FxPulse>();
            beat.Target = wing;
            beat.From = new Vector3(1f, 1f, 1f);
            // With ping-pong one beat there and back takes the whole Duration: x goes from 1 to
            // 0.55 at 0.175 s and returns to 1 at 0.35 s.
            beat.To = new Vector3(0.55f, 1f, 1f);
            beat.Duration = 0.35f;
            beat.FadeFrom = 1;
            // FadeTo defaults to 0, which would fade the meshes out on each beat; 1 at both ends
            // keeps their alpha steady.
            beat.FadeTo = 1;
            beat.Loop = true;
            beat.PingPong = true;
        }
    }

    // A frost spirit: a glowing core with motes circling it.
    private static void BuildWisp(Transform body, Transform muzzle)
    {
        var hue = Palette.Ice;
        var shell = Part(body, "Shell", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.62f), hue.Shot.WithAlpha(0.45f));
        shell.Material.Lit = false;
        shell.Material.Mode = RenderMode.Additive;
        var core = Part(body, "Core", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.32f), hue.Accent);
        core.Material.Lit = false;
        muzzle.LocalPosition = new Vector3(0, 0, 0.34f);
        var orbit = Child(body, "Orbit", Vector3.Zero);
        // 8 × 35 = 280 degrees per second.
        orbit.GameObject.AddComponent<RotateYAxis>().speed = 8f;
        for (int i = 0; i < 3; i++)
        {
            // Spaces the motes 120 degrees apart, each 0.05 higher than the last; the second lands
            // near x 0.39, z -0.225.
            float a = i * 120f * MathEx.Deg2Rad;
            var mote = Part(orbit, "Mote", PrimitiveShape.Sphere, new Vector3(MathF.Sin(a) * 0.45f, 0.05f * i, MathF.Cos(a) * 0.45f), new Vector3(0.1f), hue.Glow);
            mote.Material.Lit = false;
        }

        var sparkle = BattleFx.Particles(body.GameObject, hue.Shot, Color.White);
        sparkle.EmissionRate = 14;
        sparkle.Shape = ParticleShape.Sphere;
        sparkle.ShapeRadius = 0.3f;
        sparkle.StartSpeed = new ValueRange(0.05f, 0.25f);
        sparkle.StartLifetime = new ValueRange(0.4f, 0.8f);
        sparkle.StartSize = new ValueRange(0.05f, 0.1f);
        sparkle.GravityModifier = -0.05f;
        sparkle.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        // Sparks already emitted stay where they are in the world when the pet moves on, instead
        // of being carried along.
        sparkle.SimulationSpace = SimulationSpace.World;
    }

    private static GameObject BuildFeather()
    {
        var go = new GameObject("Projectile_PetFeather");
        var so = go.AddComponent<ShootObject>();
        so.type = ShootObject._Type.Projectile;
        so.speed = 18;
        so.elevation = 0.3f;
        so.effectShoot = BattleFx.Visual("Effects/Muzzle_MG", 0.4f);
        so.effectHit = BattleFx.Visual("Effects/Hit_MG", 0.8f);
        so.shootSound = GameAudio.Clip("Shot_Mg");
        so.hitSound = GameAudio.Clip("Hit_Mg");
        // Tips the cone's long y axis onto z.
        BattleFx.Glow(go, "Quill", PrimitiveShape.Cone, new Vector3(0.12f, 0.5f, 0.12f), Palette.Gold).Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        BattleFx.Trail(go, Palette.Cannon.Accent, 0.2f, 0.12f);
        return go;
    }

    /// <summary>
    /// Creates an empty node with unit local scale, so it takes on whatever scale its parent has.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>
    /// Each call makes its own material, so callers can change Lit or Mode on the returned renderer
    /// without touching other parts. Without euler the part keeps its parent's orientation.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Color color, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            go.Transform.LocalRotation = MathEx.Euler(e);
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material(name, color);
        return renderer;
    }
}
