/*
 * Builds the creeps, their death and arrival bursts, and the main base from primitive shapes, and
 * registers a builder for each under a resource path. Register walks the Kinds table; for each row
 * BuildCreep assembles the common frame of model, shadow, health bar, collider, unit and animator,
 * and BuildLook adds the body parts that the row's Look selects. Builders reach one another
 * through Templates.Get by path, so the effect and skin templates have to be registered before a
 * creep or the base is built. CreepBody and the two clips later move the nodes made here, which
 * fixes their names and nesting.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The creep templates, one per creep of the design table, built from lit primitives; the creep database
/// that lists them; and the player's base with its skin.
/// </summary>
public static class CreepModels
{
    /// <summary>
    /// Joined with a kind's Name to make its template path, such as "Creeps/Grunt". Register and
    /// BuildDatabase both build the path this way and must stay in step, or the database looks up
    /// paths that were never registered.
    /// </summary>
    public const string CreepFolder = "Creeps/";

    /// <summary>How much larger than its footprint a creep is drawn.</summary>
    public const float LookScale = 1.45f;
    /// <summary>
    /// BuildMainBase loads the skin through MainBaseSkinPath, so the base depends on that path
    /// being registered, while the skin can be built alone.
    /// </summary>
    public const string MainBasePath = "Units/MainBase";
    public const string MainBaseSkinPath = "Skins/MainBase_0";

    /// <summary>
    /// Selects the case in BuildLook, so it stands for a body plan and not for one creep: Blob and
    /// Blobling share Look.Blob and differ only in their table rows. A value without a case there
    /// would give a creep with a shadow and a health bar but no body.
    /// </summary>
    private enum Look
    {
        Grunt,
        Runner,
        Brute,
        Shell,
        Bat,
        Wyvern,
        Blob,
        Shaman,
        Wraith,
        Golem,
        Wyrm,
        Titan,
    }

    /// <summary>
    /// One row of the table. Size is the footprint that nearly every other measure is multiplied
    /// from, before LookScale. Name becomes the template path, the unit name and the prefix of the
    /// clip names, so it must be unique. Flying raises the model but adds no wings; those come from
    /// the Look. A row that leaves Reward out, such as Grunt or Bat, pays 3.
    /// </summary>
    private sealed record Kind(int PrefabID, string Name, Look Look, float Size, Color Body, bool Flying = false, int Reward = 3);

    /// <summary>
    /// The order of the rows is also the order of CreepNames and of the database's creepList, so
    /// moving a row moves its index in both.
    /// </summary>
    private static readonly Kind[] Kinds =
    {
        new(201, "Grunt", Look.Grunt, 0.8f, new Color(0.88f, 0.36f, 0.22f)),
        new(202, "Runner", Look.Runner, 0.65f, new Color(0.96f, 0.62f, 0.18f), Reward: 2),
        new(203, "Brute", Look.Brute, 1.05f, new Color(0.78f, 0.24f, 0.28f), Reward: 5),
        new(204, "Shellback", Look.Shell, 0.95f, new Color(0.86f, 0.56f, 0.30f), Reward: 6),
        new(205, "Bat", Look.Bat, 0.6f, new Color(0.62f, 0.20f, 0.22f), true),
        new(206, "Wyvern", Look.Wyvern, 0.95f, new Color(0.92f, 0.48f, 0.20f), true, 6),
        new(207, "Blob", Look.Blob, 1f, new Color(0.94f, 0.42f, 0.40f), Reward: 4),
        new(208, "Blobling", Look.Blob, 0.5f, new Color(0.98f, 0.56f, 0.50f), Reward: 1),
        new(209, "Shaman", Look.Shaman, 0.85f, new Color(0.82f, 0.30f, 0.52f), Reward: 5),
        new(210, "Wraith", Look.Wraith, 0.85f, new Color(1f, 0.72f, 0.56f), Reward: 5),
        new(211, "Boss_Golem", Look.Golem, 1.7f, new Color(0.72f, 0.46f, 0.30f), Reward: 40),
        new(212, "Boss_Wyrm", Look.Wyrm, 1.6f, new Color(0.90f, 0.30f, 0.16f), true, 40),
        new(213, "Boss_Titan", Look.Titan, 2.1f, new Color(0.66f, 0.16f, 0.20f), Reward: 80),
    };

    private static readonly Color Eye = new(1f, 0.97f, 0.88f);
    private static readonly Color Pupil = new(0.12f, 0.08f, 0.08f);
    private static readonly Color Gold = new(1f, 0.80f, 0.25f);
    private static readonly Color Horn = new(0.95f, 0.88f, 0.72f);

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Kinds;
    /// above it, Kinds would still be null and the type would fail to initialise. The list is made
    /// once and doesn't follow later changes.
    /// </summary>
    public static IReadOnlyList<string> CreepNames { get; } = Kinds.Select(k => k.Name).ToList();

    /// <summary>Registers every creep template, the creep database and the main base with its skin.</summary>
    public static void Register()
    {
        // Only builders are handed over here. BuildCreep asks for the poof and arrival templates,
        // which are registered last, so a creep should be built only once Register has finished.
        // The loop variable is new on each pass, so each closure keeps its own kind.
        foreach (var kind in Kinds)
        {
            Templates.Register(CreepFolder + kind.Name, () => BuildCreep(kind));
        }

        Templates.Register(CreepDB.ResourcePath, BuildDatabase);
        Templates.Register(MainBaseSkinPath, BuildBaseSkin);
        Templates.Register(MainBasePath, BuildMainBase);
        Templates.Register(PoofPath, BuildPoof);
        Templates.Register(ArrivalFlashPath, BuildArrivalFlash);
    }

    private const string PoofPath = "Effects/CreepPoof";
    private const string ArrivalFlashPath = "Effects/CreepArrival";

    /// <summary>
    /// Looks up each creep template by path and lists its UnitCreep component in table order. A
    /// path that yields no template adds a null entry instead of being skipped, which keeps the
    /// indexes in line with Kinds.
    /// </summary>
    private static GameObject BuildDatabase()
    {
        var root = new GameObject("CreepDB");
        var db = root.AddComponent<CreepDB>();
        foreach (var kind in Kinds)
        {
            db.creepList.Add(Templates.Get(CreepFolder + kind.Name)?.GetComponent<UnitCreep>());
        }

        return root;
    }

    // ---- creeps ------------------------------------------------------------------------------------

    private static GameObject BuildCreep(Kind kind)
    {
        var root = new GameObject(kind.Name) { Layer = Tarnak.GetLayerCreep() };
        float s = kind.Size;
        // Walkers stand at 0. Flyers hang higher the bigger they are: the Bat at 1.3 + 0.6 * 0.3 =
        // 1.48 and the Wyrm at 1.3 + 1.6 * 0.3 = 1.78. The target point, health bar and collider
        // add this height themselves, because they are children of the root and not of the model.
        float height = kind.Flying ? 1.3f + (s * 0.3f) : 0f;

        // The model is drawn larger than the creep's footprint so that it reads from the battle camera; the
        // collider and radius keep to the footprint.
        var model = Child(root.Transform, "Model", new Vector3(0, height, 0));
        // The enlargement sits on this inner node because Model's own scale is overwritten:
        // CreepBody sets it to one on enable and squashes it on a hit, and the clips animate it
        // down to zero. A LookScale put on Model would be lost at the first of these.
        var look = Child(model, "Look", Vector3.Zero);
        look.LocalScale = new Vector3(LookScale);
        var body = root.AddComponent<CreepBody>();
        body.Model = model;
        // CreepBody writes Model's local position from this value each frame while the creep
        // lives, so the height given to the Model node above holds only until the first update.
        body.BaseHeight = height;
        // Smaller creeps step faster: Blobling gets 7 + 4 / 0.5 = 15, Grunt 12 and the Titan about
        // 8.9. CreepBody uses the rate only for creeps without wings. Size must be above zero,
        // since it is the divisor.
        body.StrideRate = 7f + (4f / s);
        BuildLook(kind, look, body);

        // The height of the look after enlargement, for things hung on the unscaled root: 0.8 *
        // 1.45 = 1.16 for a Grunt.
        float drawn = s * LookScale;

        // A soft dark blot on the ground under the creep: it lifts the creep off any ground colour and, under a
        // flyer, shows how high it flies. It lies just above the road's surface.
        float blot = drawn * (kind.Flying ? 0.6f : 0.85f);
        // The blot is a child of the root, not of Model, so it stays on the ground while the body
        // bobs, and CreepBody leaves its material out of the hit glow and the invisibility fade. A
        // Grunt's blot is 1.16 * 0.85 = 0.986 wide; a Bat's is 0.87 * 0.6 = 0.522.
        var shadow = Part(root.Transform, "Shadow", PrimitiveShape.Cylinder, new Vector3(0, 0.075f, 0), new Vector3(blot, 0.004f, blot), new Color(0.05f, 0.04f, 0.06f, 0.38f));
        var shade = shadow.GameObject.GetComponent<MeshRenderer>()!.Material;
        shade.Lit = false;
        // The blot's colour has an alpha of 0.38, which needs a transparent mode to let the ground
        // show through.
        shade.Mode = RenderMode.Transparent;
        body.Shadow = shadow;
        // CreepBody multiplies this stored size by the model's shrinking height as the creep dies,
        // and puts it back on enable, so a reused creep doesn't start with a vanished shadow.
        body.ShadowScale = shadow.LocalScale;

        var target = Child(root.Transform, "TargetPoint", new Vector3(0, height + (drawn * 0.5f), 0));
        // For a Grunt the bar hangs at 1.16 * 1.15 + 0.3 = 1.634. The pivot is separate from Model
        // so that CreepBody can turn it to the camera and hide it without touching the body.
        var barPivot = Child(root.Transform, "HpBar", new Vector3(0, height + (drawn * 1.15f) + 0.3f, 0));
        float barWidth = 0.8f + (s * 0.5f);
        Part(barPivot, "Back", PrimitiveShape.Cube, Vector3.Zero, new Vector3(barWidth + 0.1f, 0.24f, 0.06f), new Color(0.12f, 0.08f, 0.08f));
        // The fill has the same depth as the back plate and is shifted by 0.04 along Z, so their
        // faces don't coincide and flicker. CreepBody keeps this Z, and the Y and Z scale, when it
        // narrows the fill.
        var fill = Part(barPivot, "Fill", PrimitiveShape.Cube, new Vector3(0, 0, -0.04f), new Vector3(barWidth, 0.16f, 0.06f), new Color(0.35f, 0.92f, 0.35f));
        fill.GameObject.GetComponent<MeshRenderer>()!.Material.Lit = false;
        body.HpBar = barPivot;
        body.HpFill = fill;
        // Must equal the fill's full X scale. CreepBody multiplies it by the health ratio and
        // shifts the fill by half the lost width, so the left edge stays put: at half health a
        // Grunt's 1.2 wide fill becomes 0.6 wide, centred at -0.3.
        body.BarWidth = barWidth;

        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = s * 0.5f;
        // Lifting the centre by one radius rests the sphere on the model's base height: a Grunt's
        // spans 0 to 0.8, and a Bat's 1.48 to 2.08.
        collider.Center = new Vector3(0, height + (s * 0.5f), 0);

        var creep = root.AddComponent<UnitCreep>();
        creep.prefabID = kind.PrefabID;
        creep.unitName = kind.Name;
        creep.flying = kind.Flying;
        // Smaller than the collider's radius: 0.32 against 0.4 for a Grunt.
        creep.unitRadius = s * 0.4f;
        creep.targetPoint = target;
        creep.tr_HpBar = barPivot;
        // A list of its own for each template, holding the row's single amount.
        creep.rscGainOnDestroyed = new List<int> { kind.Reward };
        creep.lifeLostOnDestination = 1;
        // The Golem and the Titan turn at half the speed of the rest. The Wyrm, though a boss too,
        // gets 12.
        creep.rotateSpeed = kind.Look is Look.Golem or Look.Titan ? 6 : 12;
        creep.snapToDir = false;
        creep.effectDestroyed.obj = Templates.Get(PoofPath);
        var animator = root.AddComponent<Animator>();
        animator.Controller = UnitAnimatorController.Shared;
        creep.animatorT = root.Transform;
        // The clips address their target by the name "Model", so renaming that child would leave
        // them nothing to scale. Death goes from full size to 1.35 wide and 0.35 high at 0.15
        // seconds, then to nothing at 0.45. CreepBody stops posing the model once the unit counts
        // as destroyed; otherwise it would overwrite the clip each frame.
        creep.clipDestroyed = DeathClip(kind.Name);
        creep.clipDestroyedAlt = creep.clipDestroyed;
        creep.clipDestination = ArrivalClip(kind.Name);
        creep.effectDestination.obj = Templates.Get(ArrivalFlashPath);
        return root;
    }

    /// <summary>
    /// Adds the parts under m, the enlarged Look node, in units of the kind's footprint, with +Z as
    /// the front. Walkers are built upwards from y = 0, while winged bodies are centred on 0
    /// because the model is already raised. The switch is one scope, so locals such as boss, orb
    /// and cloak can't be declared again in another case.
    /// </summary>
    private static void BuildLook(Kind kind, Transform m, CreepBody body)
    {
        float s = kind.Size;
        var c = kind.Body;
        // Shades are derived from the row's single colour, so recolouring a creep is a one-value
        // change. A Grunt's red of 0.88 becomes 0.572 in dark and 0.91 in light.
        var dark = Color.Lerp(c, Color.Black, 0.35f);
        var light = Color.Lerp(c, Color.White, 0.25f);
        switch (kind.Look)
        {
            case Look.Grunt:
                Part(m, "Body", PrimitiveShape.Sphere, new Vector3(0, s * 0.5f, 0), new Vector3(s * 0.8f, s * 0.85f, s * 0.75f), c);
                Feet(m, s, dark);
                Eyes(m, s, s * 0.62f, s * 0.3f);
                break;
            case Look.Runner:
                Part(m, "Body", PrimitiveShape.Sphere, new Vector3(0, s * 0.7f, 0), new Vector3(s * 0.55f, s * 0.6f, s * 0.8f), c);
                Part(m, "Beak", PrimitiveShape.Cone, new Vector3(0, s * 0.72f, s * 0.5f), new Vector3(s * 0.2f, s * 0.35f, s * 0.2f), Gold, MathEx.Euler(90, 0, 0));
                Part(m, "Leg L", PrimitiveShape.Cylinder, new Vector3(-s * 0.15f, s * 0.22f, 0), new Vector3(s * 0.1f, s * 0.45f, s * 0.1f), dark);
                Part(m, "Leg R", PrimitiveShape.Cylinder, new Vector3(s * 0.15f, s * 0.22f, 0), new Vector3(s * 0.1f, s * 0.45f, s * 0.1f), dark);
                Part(m, "Crest", PrimitiveShape.Cone, new Vector3(0, s * 1.05f, -s * 0.05f), new Vector3(s * 0.15f, s * 0.3f, s * 0.3f), light);
                Eyes(m, s * 0.8f, s * 0.82f, s * 0.33f);
                break;
            case Look.Brute:
                Part(m, "Body", PrimitiveShape.Cube, new Vector3(0, s * 0.55f, 0), new Vector3(s * 0.9f, s * 0.8f, s * 0.7f), c);
                Part(m, "Belly", PrimitiveShape.Sphere, new Vector3(0, s * 0.45f, s * 0.25f), new Vector3(s * 0.6f, s * 0.5f, s * 0.3f), light);
                Part(m, "Horn L", PrimitiveShape.Cone, new Vector3(-s * 0.32f, s * 1.05f, 0), new Vector3(s * 0.14f, s * 0.35f, s * 0.14f), Horn, MathEx.Euler(0, 0, 25));
                Part(m, "Horn R", PrimitiveShape.Cone, new Vector3(s * 0.32f, s * 1.05f, 0), new Vector3(s * 0.14f, s * 0.35f, s * 0.14f), Horn, MathEx.Euler(0, 0, -25));
                Part(m, "Fist L", PrimitiveShape.Sphere, new Vector3(-s * 0.55f, s * 0.35f, s * 0.1f), Vector3.One * s * 0.28f, dark);
                Part(m, "Fist R", PrimitiveShape.Sphere, new Vector3(s * 0.55f, s * 0.35f, s * 0.1f), Vector3.One * s * 0.28f, dark);
                Feet(m, s, dark);
                Eyes(m, s, s * 0.75f, s * 0.36f);
                break;
            case Look.Shell:
                Part(m, "Shell", PrimitiveShape.Sphere, new Vector3(0, s * 0.42f, -s * 0.05f), new Vector3(s, s * 0.6f, s * 1.05f), c);
                Part(m, "Rim", PrimitiveShape.Cylinder, new Vector3(0, s * 0.22f, -s * 0.05f), new Vector3(s * 1.05f, s * 0.08f, s * 1.1f), dark);
                Part(m, "Head", PrimitiveShape.Sphere, new Vector3(0, s * 0.35f, s * 0.55f), Vector3.One * s * 0.38f, light);
                for (int i = 0; i < 3; i++)
                {
                    // The offset i - 1 runs over -1, 0 and 1, which sets the plates evenly from
                    // back to front about the middle of the body.
                    Part(m, "Plate", PrimitiveShape.Cone, new Vector3(0, s * 0.78f, (i - 1) * s * 0.28f), new Vector3(s * 0.18f, s * 0.2f, s * 0.18f), Horn);
                }

                Feet(m, s * 0.9f, dark);
                Eyes(m, s * 0.5f, s * 0.4f, s * 0.72f);
                break;
            case Look.Bat:
                Part(m, "Body", PrimitiveShape.Sphere, Vector3.Zero, Vector3.One * s * 0.6f, c);
                Part(m, "Ear L", PrimitiveShape.Cone, new Vector3(-s * 0.15f, s * 0.35f, 0), new Vector3(s * 0.12f, s * 0.25f, s * 0.12f), dark);
                Part(m, "Ear R", PrimitiveShape.Cone, new Vector3(s * 0.15f, s * 0.35f, 0), new Vector3(s * 0.12f, s * 0.25f, s * 0.12f), dark);
                // The last argument is the shoulder height. It is 0 here because the bat's body is
                // centred on the model's origin.
                AddWings(m, body, s, s * 1.1f, dark, 0);
                Eyes(m, s * 0.7f, s * 0.05f, s * 0.26f);
                break;
            case Look.Wyvern:
            case Look.Wyrm:
                // The Wyrm is the Wyvern's body with extras. Its wings are shorter for its size,
                // 1.0 against 1.2 times s, yet still longer outright: 1.6 against 1.14.
                bool boss = kind.Look == Look.Wyrm;
                Part(m, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(s * 0.55f, s * 0.5f, s * 0.95f), c);
                Part(m, "Neck", PrimitiveShape.Cylinder, new Vector3(0, s * 0.22f, s * 0.45f), new Vector3(s * 0.18f, s * 0.3f, s * 0.18f), c, MathEx.Euler(40, 0, 0));
                Part(m, "Head", PrimitiveShape.Sphere, new Vector3(0, s * 0.38f, s * 0.65f), new Vector3(s * 0.32f, s * 0.28f, s * 0.4f), light);
                Part(m, "Tail", PrimitiveShape.Cone, new Vector3(0, 0, -s * 0.75f), new Vector3(s * 0.18f, s * 0.7f, s * 0.18f), dark, MathEx.Euler(-90, 0, 0));
                AddWings(m, body, s, s * (boss ? 1.0f : 1.2f), Color.Lerp(c, Gold, 0.3f), s * 0.1f);
                Eyes(m, s * 0.45f, s * 0.42f, s * 0.82f);
                if (boss)
                {
                    Crown(m, new Vector3(0, s * 0.55f, s * 0.62f), s * 0.3f, 5, Gold);
                    Spikes(m, s, 4, s * 0.22f, Horn, s * 0.3f);
                }

                break;
            case Look.Blob:
                Part(m, "Body", PrimitiveShape.Sphere, new Vector3(0, s * 0.38f, 0), new Vector3(s, s * 0.75f, s), c);
                Part(m, "Shine", PrimitiveShape.Sphere, new Vector3(-s * 0.2f, s * 0.6f, s * 0.2f), Vector3.One * s * 0.18f, Color.Lerp(c, Color.White, 0.7f));
                Part(m, "Drip", PrimitiveShape.Sphere, new Vector3(s * 0.32f, s * 0.1f, s * 0.25f), Vector3.One * s * 0.22f, c);
                Eyes(m, s * 0.9f, s * 0.5f, s * 0.42f);
                break;
            case Look.Shaman:
                Part(m, "Robe", PrimitiveShape.Cone, new Vector3(0, s * 0.45f, 0), new Vector3(s * 0.7f, s * 0.9f, s * 0.7f), c);
                Part(m, "Head", PrimitiveShape.Sphere, new Vector3(0, s * 1.0f, 0), Vector3.One * s * 0.4f, new Color(0.95f, 0.72f, 0.55f));
                Part(m, "Hood", PrimitiveShape.Cone, new Vector3(0, s * 1.25f, -s * 0.02f), new Vector3(s * 0.42f, s * 0.35f, s * 0.42f), dark);
                Part(m, "Staff", PrimitiveShape.Cylinder, new Vector3(s * 0.42f, s * 0.6f, s * 0.1f), new Vector3(s * 0.06f, s * 1.2f, s * 0.06f), new Color(0.45f, 0.28f, 0.16f));
                var orb = Part(m, "Orb", PrimitiveShape.Sphere, new Vector3(s * 0.42f, s * 1.25f, s * 0.1f), Vector3.One * s * 0.18f, new Color(1f, 0.85f, 0.4f));
                // Unlit, so the orb keeps its full colour in shade and seems to shine.
                orb.GameObject.GetComponent<MeshRenderer>()!.Material.Lit = false;
                Eyes(m, s * 0.6f, s * 1.02f, s * 0.18f);
                break;
            case Look.Wraith:
                body.BaseHeight = s * 0.35f;
                m.LocalPosition = new Vector3(0, body.BaseHeight, 0);
                // Alpha takes effect only with the transparent mode set on the next line.
                // CreepBody remembers each part's colour and mode and scales the alpha from there,
                // so an invisible wraith's cloak falls to 0.75 * 0.16 = 0.12 and later returns to
                // 0.75, still transparent.
                var cloak = Part(m, "Cloak", PrimitiveShape.Cone, new Vector3(0, s * 0.3f, 0), new Vector3(s * 0.65f, s * 1.0f, s * 0.65f), c.WithAlpha(0.75f), MathEx.Euler(180, 0, 0));
                cloak.GameObject.GetComponent<MeshRenderer>()!.Material.Mode = RenderMode.Transparent;
                Part(m, "Head", PrimitiveShape.Sphere, new Vector3(0, s * 0.85f, 0), Vector3.One * s * 0.42f, light.WithAlpha(0.85f)).GameObject.GetComponent<MeshRenderer>()!.Material.Mode = RenderMode.Transparent;
                foreach (float side in new[] { -1f, 1f })
                {
                    Part(m, "Hand", PrimitiveShape.Sphere, new Vector3(side * s * 0.42f, s * 0.55f, s * 0.15f), Vector3.One * s * 0.16f, light.WithAlpha(0.8f))
                        .GameObject.GetComponent<MeshRenderer>()!.Material.Mode = RenderMode.Transparent;
                }

                Part(m, "Hood", PrimitiveShape.Cone, new Vector3(0, s * 1.1f, -s * 0.04f), new Vector3(s * 0.5f, s * 0.4f, s * 0.5f), dark.WithAlpha(0.85f))
                    .GameObject.GetComponent<MeshRenderer>()!.Material.Mode = RenderMode.Transparent;
                GlowEyes(m, s * 0.55f, s * 0.88f, s * 0.2f);
                break;
            case Look.Golem:
                Part(m, "Body", PrimitiveShape.Cube, new Vector3(0, s * 0.55f, 0), new Vector3(s * 0.85f, s * 0.75f, s * 0.6f), c);
                Part(m, "Head", PrimitiveShape.Cube, new Vector3(0, s * 1.05f, s * 0.05f), new Vector3(s * 0.45f, s * 0.32f, s * 0.4f), light);
                Part(m, "Arm L", PrimitiveShape.Cube, new Vector3(-s * 0.55f, s * 0.45f, 0), new Vector3(s * 0.28f, s * 0.7f, s * 0.3f), dark, MathEx.Euler(0, 0, 8));
                Part(m, "Arm R", PrimitiveShape.Cube, new Vector3(s * 0.55f, s * 0.45f, 0), new Vector3(s * 0.28f, s * 0.7f, s * 0.3f), dark, MathEx.Euler(0, 0, -8));
                Part(m, "Leg L", PrimitiveShape.Cube, new Vector3(-s * 0.22f, s * 0.1f, 0), new Vector3(s * 0.3f, s * 0.25f, s * 0.35f), dark);
                Part(m, "Leg R", PrimitiveShape.Cube, new Vector3(s * 0.22f, s * 0.1f, 0), new Vector3(s * 0.3f, s * 0.25f, s * 0.35f), dark);
                GlowEyes(m, s * 0.5f, s * 1.07f, s * 0.26f);
                Crown(m, new Vector3(0, s * 1.25f, s * 0.05f), s * 0.26f, 5, Gold);
                // The last argument is the height of the first spike, here 1.7 * 0.85 = 1.445,
                // near the shoulders; the rest step down the back from it.
                Spikes(m, s, 3, s * 0.3f, Horn, s * 0.85f);
                break;
            case Look.Titan:
                Part(m, "Legs", PrimitiveShape.Cylinder, new Vector3(0, s * 0.2f, 0), new Vector3(s * 0.6f, s * 0.4f, s * 0.5f), dark);
                Part(m, "Body", PrimitiveShape.Sphere, new Vector3(0, s * 0.62f, 0), new Vector3(s * 0.95f, s * 0.75f, s * 0.7f), c);
                Part(m, "Belt", PrimitiveShape.Cylinder, new Vector3(0, s * 0.42f, 0), new Vector3(s * 0.82f, s * 0.08f, s * 0.62f), Gold);
                Part(m, "Head", PrimitiveShape.Sphere, new Vector3(0, s * 1.08f, s * 0.05f), Vector3.One * s * 0.38f, light);
                Part(m, "Shoulder L", PrimitiveShape.Sphere, new Vector3(-s * 0.5f, s * 0.85f, 0), Vector3.One * s * 0.3f, Gold);
                Part(m, "Shoulder R", PrimitiveShape.Sphere, new Vector3(s * 0.5f, s * 0.85f, 0), Vector3.One * s * 0.3f, Gold);
                Part(m, "Club", PrimitiveShape.Cylinder, new Vector3(s * 0.65f, s * 0.55f, s * 0.2f), new Vector3(s * 0.14f, s * 0.8f, s * 0.14f), new Color(0.42f, 0.26f, 0.16f), MathEx.Euler(25, 0, -15));
                GlowEyes(m, s * 0.5f, s * 1.1f, s * 0.2f);
                Crown(m, new Vector3(0, s * 1.28f, s * 0.05f), s * 0.24f, 7, Gold);
                Spikes(m, s, 4, s * 0.3f, Horn, s * 0.95f);
                break;
        }
    }

    private static void Feet(Transform m, float s, Color color)
    {
        Part(m, "Foot L", PrimitiveShape.Cube, new Vector3(-s * 0.2f, s * 0.06f, s * 0.05f), new Vector3(s * 0.22f, s * 0.12f, s * 0.3f), color);
        Part(m, "Foot R", PrimitiveShape.Cube, new Vector3(s * 0.2f, s * 0.06f, s * 0.05f), new Vector3(s * 0.22f, s * 0.12f, s * 0.3f), color);
    }

    /// <summary>
    /// Here s sets only the spacing and size of the eyes, while y and z are finished positions.
    /// Callers pass a reduced s to fit a small head without moving the eyes off it: the Shell gives
    /// s * 0.5 but places them by its full size.
    /// </summary>
    private static void Eyes(Transform m, float s, float y, float z, Color? pupil = null)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Part(m, "Eye", PrimitiveShape.Sphere, new Vector3(side * s * 0.16f, y, z), Vector3.One * s * 0.16f, Eye);
            // Half the eye's size and moved forward, so the pupil shows on the front of the
            // eyeball instead of being buried in it.
            Part(m, "Pupil", PrimitiveShape.Sphere, new Vector3(side * s * 0.16f, y, z + (s * 0.06f)), Vector3.One * s * 0.08f, pupil ?? Pupil);
        }
    }

    /// <summary>
    /// Pupil-less eyes for the Wraith, Golem and Titan. They are unlit so that they stay bright
    /// whatever the light, and set a little wider apart than ordinary ones for the same s.
    /// </summary>
    private static void GlowEyes(Transform m, float s, float y, float z)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = Part(m, "Eye", PrimitiveShape.Sphere, new Vector3(side * s * 0.2f, y, z), Vector3.One * s * 0.14f, new Color(1f, 0.55f, 0.15f));
            eye.GameObject.GetComponent<MeshRenderer>()!.Material.Lit = false;
        }
    }

    /// <summary>
    /// Sets a band at the given spot and spaces the points evenly on a circle above it. The first
    /// point faces the front, since sin 0 is 0 and cos 0 is 1; five points stand 72 degrees apart.
    /// With zero points the loop, and so the division, never runs and only the band is made.
    /// </summary>
    private static void Crown(Transform m, Vector3 at, float radius, int points, Color color)
    {
        Part(m, "Crown band", PrimitiveShape.Cylinder, at, new Vector3(radius * 2.1f, radius * 0.35f, radius * 2.1f), color);
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.PI * 2f / points;
            var p = at + new Vector3(MathF.Sin(a) * radius, radius * 0.45f, MathF.Cos(a) * radius);
            Part(m, "Crown point", PrimitiveShape.Cone, p, new Vector3(radius * 0.35f, radius * 0.7f, radius * 0.35f), color);
        }
    }

    /// <summary>
    /// Makes a row down the back, each spike 0.1 * s lower and 0.14 * s further behind than the
    /// last. For the Golem, with s = 1.7, the heights are 1.445, 1.275 and 1.105, and the Z
    /// positions -0.204, -0.442 and -0.68.
    /// </summary>
    private static void Spikes(Transform m, float s, int count, float size, Color color, float top)
    {
        for (int i = 0; i < count; i++)
        {
            float z = -s * 0.12f - (i * s * 0.14f);
            Part(m, "Spike", PrimitiveShape.Cone, new Vector3(0, top - (i * s * 0.1f), z), new Vector3(size * 0.5f, size, size * 0.5f), color, MathEx.Euler(-35, 0, 0));
        }
    }

    /// <summary>
    /// Adds a left and a right wing and lists their pivots in body.Wings. A filled list is also
    /// what makes CreepBody treat the creep as a flyer and hover it instead of bobbing it by
    /// stride, so wings belong only on kinds whose row sets Flying.
    /// </summary>
    private static void AddWings(Transform m, CreepBody body, float s, float span, Color color, float y)
    {
        // Left comes before right, and CreepBody relies on that pairing: it turns even entries one
        // way and odd ones the other, so the two wings beat as mirror images.
        foreach (float side in new[] { -1f, 1f })
        {
            // The pivot sits at the shoulder and the parts hang outward from it, so turning it
            // swings the whole wing from its root. CreepBody overwrites the pivot's rotation each
            // frame, so the sweep angles have to be on the parts.
            var pivot = Child(m, side < 0 ? "Wing L" : "Wing R", new Vector3(side * s * 0.2f, y, 0));
            // A swept-back leaf of membrane on a darker bone, so that from above it reads as a wing, not a board.
            var bone = Color.Lerp(color, Color.Black, 0.3f);
            Part(pivot, "Membrane", PrimitiveShape.Sphere, new Vector3(side * span * 0.45f, 0, -s * 0.08f), new Vector3(span * 0.95f, s * 0.04f, s * 0.42f), color, MathEx.Euler(0, side * 16, 0));
            Part(pivot, "Membrane tip", PrimitiveShape.Sphere, new Vector3(side * span * 0.78f, 0, -s * 0.2f), new Vector3(span * 0.4f, s * 0.035f, s * 0.24f), color, MathEx.Euler(0, side * 34, 0));
            // A cylinder stands along Y, so the quarter turn about Z lays it along the wing.
            Part(pivot, "Bone", PrimitiveShape.Cylinder, new Vector3(side * span * 0.45f, s * 0.02f, s * 0.06f), new Vector3(s * 0.06f, span * 0.47f, s * 0.06f), bone, MathEx.Euler(0, side * 10, side * 90));
            Part(pivot, "Tip", PrimitiveShape.Cone, new Vector3(side * span * 0.93f, 0, -s * 0.02f), new Vector3(s * 0.1f, s * 0.26f, s * 0.1f), bone, MathEx.Euler(0, 0, side * -90));
            body.Wings.Add(pivot);
        }
    }

    // ---- animation ---------------------------------------------------------------------------------

    // The body squashes flat and vanishes.
    private static AnimationClip DeathClip(string name) =>
        new AnimationClip(name + "_Die", 0.45f).SetVectorCurve("Model", ClipProperty.ScaleX, (0f, Vector3.One), (0.15f, new Vector3(1.35f, 0.35f, 1.35f)), (0.45f, Vector3.Zero));

    // The creep slips into the base: it shrinks while it sinks.
    private static AnimationClip ArrivalClip(string name) =>
        new AnimationClip(name + "_Arrive", 0.4f).SetVectorCurve("Model", ClipProperty.ScaleX, (0f, Vector3.One), (0.4f, Vector3.Zero));

    // ---- the base ----------------------------------------------------------------------------------

    private static GameObject BuildBaseSkin()
    {
        // Makes the base's looks apart from its unit, with the two marker points a skin has to
        // supply, so that the unit can take its aim and bar positions from whichever skin it
        // wears.
        var skin = new GameObject("MainBase_0");
        var record = skin.AddComponent<TowerSkinGameObject>();
        var t = skin.Transform;
        var stone = new Color(0.70f, 0.68f, 0.64f);
        var roof = new Color(0.30f, 0.42f, 0.70f);
        Part(t, "Plinth", PrimitiveShape.Cube, new Vector3(0, 0.15f, 0), new Vector3(2.6f, 0.3f, 2.6f), Color.Lerp(stone, Color.Black, 0.2f));
        Part(t, "Keep", PrimitiveShape.Cube, new Vector3(0, 0.95f, 0), new Vector3(1.7f, 1.3f, 1.7f), stone);
        // The keep's front face is at 0.85, so a gate 0.05 thick centred at 0.86 stands out by
        // 0.035 instead of sharing that face.
        Part(t, "Gate", PrimitiveShape.Cube, new Vector3(0, 0.55f, 0.86f), new Vector3(0.55f, 0.7f, 0.05f), new Color(0.38f, 0.24f, 0.14f));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The corner signs times 1.05 put a tower at each corner of the plinth, whose edge is
            // at 1.3. Tower and roof are both offset from this one point, so they move together.
            var at = new Vector3(x * 1.05f, 0, z * 1.05f);
            Part(t, "Tower", PrimitiveShape.Cylinder, at + new Vector3(0, 1.05f, 0), new Vector3(0.55f, 2.1f, 0.55f), stone);
            Part(t, "Roof", PrimitiveShape.Cone, at + new Vector3(0, 2.45f, 0), new Vector3(0.75f, 0.8f, 0.75f), roof);
        }

        Part(t, "Dome", PrimitiveShape.Sphere, new Vector3(0, 1.75f, 0), new Vector3(1.1f, 0.8f, 1.1f), roof);
        Part(t, "Pole", PrimitiveShape.Cylinder, new Vector3(0, 2.45f, 0), new Vector3(0.05f, 0.9f, 0.05f), new Color(0.3f, 0.3f, 0.3f));
        Part(t, "Banner", PrimitiveShape.Cube, new Vector3(0.22f, 2.7f, 0), new Vector3(0.42f, 0.26f, 0.03f), Gold);
        record.TargetPoint = Child(t, "TargetPoint", new Vector3(0, 1.2f, 0));
        record.HpBarPoint = Child(t, "HpBarPoint", new Vector3(0, 3.2f, 0));
        return skin;
    }

    private static GameObject BuildMainBase()
    {
        var root = new GameObject("MainBase") { Layer = Tarnak.GetLayerTower() };
        var unit = root.AddComponent<UnitMainBase>();
        unit.unitName = "MainBase";
        unit.unitRadius = 1.2f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 2.6f, 2.6f);
        // Half the box's height, so the collider runs from the ground up to 2.6.
        box.Center = new Vector3(0, 1.3f, 0);

        // The base wears its skin from the start; the skin change swaps in the configured one.
        var skinTemplate = Templates.Get(MainBaseSkinPath);
        // Without a skin template the base is still returned, but its skin, target point and bar
        // point stay unset.
        if (skinTemplate != null)
        {
            var skin = EngineObject.Instantiate(skinTemplate);
            skin.Name = skinTemplate.Name;
            // The skin keeps its local pose, so it lands on the base's origin wherever the base
            // is.
            skin.Transform.SetParent(root.Transform, worldPositionStays: false);
            // The component is taken for granted because BuildBaseSkin adds it; a template under
            // the same path without one would throw a few lines below.
            var record = skin.GetComponent<TowerSkinGameObject>()!;
            unit.currentSkin = record;
            unit.targetPoint = record.TargetPoint;
            unit.tr_HpBar = record.HpBarPoint;
        }

        return root;
    }

    // ---- effects -----------------------------------------------------------------------------------

    private static GameObject BuildPoof() =>
        Burst("CreepPoof", 0.8f, 24, ParticleShape.Sphere, new ValueRange(0.4f, 0.7f), new ValueRange(1.5f, 3.5f), new ValueRange(0.25f, 0.5f), new Color(1f, 0.7f, 0.3f), new Color(0.95f, 0.35f, 0.2f));

    /// <summary>
    /// Fewer, longer-lived particles than the death poof, thrown from a cone in a single red.
    /// </summary>
    private static GameObject BuildArrivalFlash() =>
        Burst("CreepArrival", 0.6f, 16, ParticleShape.Cone, new ValueRange(0.5f, 0.8f), new ValueRange(2f, 3f), new ValueRange(0.2f, 0.35f), new Color(0.95f, 0.25f, 0.25f), null);

    /// <summary>
    /// Builds a one-shot burst: with no steady emission and no looping, the single burst at time 0
    /// is all that comes out. CreepBurst starts the system again whenever the object is enabled,
    /// which is what lets a pooled copy be used more than once.
    /// </summary>
    private static GameObject Burst(string name, float duration, int count, ParticleShape shape, ValueRange life, ValueRange speed, ValueRange size, Color color, Color? alt)
    {
        var root = new GameObject(name);
        root.AddComponent<CreepBurst>();
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = duration;
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.Shape = shape;
        ps.ShapeRadius = shape == ParticleShape.Sphere ? 0.2f : 0.3f;
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = color;
        ps.StartColorAlt = alt;
        ps.Drag = 3;
        // Particles already released stay where they are in the world if the effect object moves.
        ps.SimulationSpace = SimulationSpace.World;
        // Fades each particle out by its alpha, so it doesn't vanish abruptly at the end of its
        // life.
        ps.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        ps.SharedMaterial = new Material(name, Color.White) { Mode = RenderMode.Additive };
        return root;
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private static Transform Child(Transform parent, string name, Vector3 localPos)
    {
        var go = new GameObject(name);
        // Parented without keeping the world pose, so localPos is read in the parent's space.
        // Under the Look node it is therefore enlarged by LookScale, and under the root it is not.
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPos;
        return go.Transform;
    }

    /// <summary>
    /// Returns the transform so that callers can go on to change the part's material or scale. The
    /// rotation is nullable because a struct parameter can only default to all zeros, which is not
    /// a valid rotation; null is turned into identity instead.
    /// </summary>
    private static Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 localPos, Vector3 scale, Color color, Quaternion? rot = null)
    {
        var t = Primitive.Child(parent, name, shape, localPos, scale, color).Transform;
        t.LocalRotation = rot ?? Quaternion.Identity;
        return t;
    }
}
