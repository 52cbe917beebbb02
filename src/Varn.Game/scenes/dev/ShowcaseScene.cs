/*
 * Builds a static battlefield in code and leaves its motion to small behaviours attached on the
 * way. Build runs the steps in order; BuildTowers and BuildCreeps return arrays that BuildEffects
 * indexes by fixed position to tie beam, bolt, blast and shell to their ends. Scenery and ground
 * textures draw their variation from Hash, so the layout is the same on every build. The
 * behaviours at the end run per frame: Hop and FloatUp write positions in Update, while
 * BeamBetween and BarAnchor follow other objects in LateUpdate. Several positions are repeated as
 * plain numbers between methods and must be changed together.
 */
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// A small battlefield that shows every kind of renderer at once: lit primitives and generated meshes on a
/// textured field, icons from the icon set on billboards, creeps with health bars, a scrolling beam, a lightning
/// bolt, an explosion that bursts again and again, rising embers, floating damage numbers and labels.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    private static readonly Color Steel = Palette.MachineGun.Body;
    private static readonly Color Acid = Palette.Acid.Body;
    private static readonly Color Ice = Palette.Ice.Body;
    private static readonly Color Bronze = Palette.Cannon.Body;
    private static readonly Color Violet = Palette.Thunder.Body;
    private static readonly Color Stone = new(0.62f, 0.60f, 0.56f);
    private static readonly Color DarkStone = new(0.36f, 0.36f, 0.38f);

    public static void Build(Scene scene)
    {
        // Comes first because the towers and the flying creep fetch their sprites through
        // Icons.Get.
        Icons.RegisterAll();

        ScenePieces.Stage(new Vector3(0f, 11f, -14.5f), new Vector3(0.9f, 0.6f, 1.4f));

        BuildField();
        // Index order matters to BuildEffects: 0 Machine Gun, 1 Acid, 2 Ice, 3 Cannon, 4 Thunder.
        var towers = BuildTowers();
        // Indices 0 to 3 are the walking creeps in table order and the last one is the flyer.
        var creeps = BuildCreeps();
        BuildBase();
        BuildPlatforms();
        BuildEffects(towers, creeps);
        BuildRigSpot();

        // RigPosition is the top of the dais that BuildRigSpot has just placed, so the pedestal
        // stands on it.
        ShowcaseRig.Create(RigPosition);

        BuildTexts();
    }

    // ---- the field -----------------------------------------------------------------------------

    private static void BuildField()
    {
        // Looked up by name first, so building the scene again reuses the sprite. Repeat wrapping
        // is needed because the materials below tile it many times.
        var grass = SpriteLibrary.Get("showcase_grass") ?? SpriteLibrary.Add(new Sprite("showcase_grass", 64, 64, GrassPixels) { Wrap = SpriteWrap.Repeat });
        var dirt = SpriteLibrary.Get("showcase_dirt") ?? SpriteLibrary.Add(new Sprite("showcase_dirt", 64, 64, DirtPixels) { Wrap = SpriteWrap.Repeat });

        var ground = Shape("Ground", PrimitiveShape.Plane, new Vector3(0f, 0f, 12f), new Vector3(90f, 1f, 72f), new Color(0.46f, 0.66f, 0.38f));
        var groundMaterial = ground.GetComponent<MeshRenderer>()!.Material;
        groundMaterial.MainTexture = grass;
        // 22 by 18 repeats on a 90 by 72 plane keep the tiles nearly square; change the scale and
        // the repeats together.
        groundMaterial.MainTextureScale = new Vector2(22f, 18f);

        // The slab is 0.02 thick and centred at 0.01, so its top lies just above the ground and
        // the two surfaces don't flicker. It spans x from -14 to 12.
        var path = Shape("Path", PrimitiveShape.Cube, new Vector3(-1f, 0.01f, 0f), new Vector3(26f, 0.02f, 2.4f), new Color(0.95f, 0.86f, 0.70f));
        var pathMaterial = path.GetComponent<MeshRenderer>()!.Material;
        pathMaterial.MainTexture = dirt;
        pathMaterial.MainTextureScale = new Vector2(8f, 1f);

        // edging stones along both sides of the path
        for (int i = 0; i < 26; i++)
        {
            // 26 stones, 1.02 apart and 0.82 wide, run from -13.6 to 11.9 with small gaps, which
            // covers the length of the path.
            float x = -13.6f + (i * 1.02f);
            foreach (float z in new[] { -1.35f, 1.35f })
            {
                // The second argument differs per side so that the two rows don't mirror each
                // other. One value drives offset, height, shade and turn; 0.5 means no shift and
                // no turn.
                float wobble = Hash(i, z > 0 ? 1 : 2);
                var stone = Shape("Edge stone", PrimitiveShape.Cube, new Vector3(x, 0.07f, z + ((wobble - 0.5f) * 0.08f)), new Vector3(0.82f, 0.14f + (wobble * 0.05f), 0.22f), Color.Lerp(Stone, DarkStone, wobble * 0.6f));
                stone.Transform.Rotation = MathEx.Euler(0f, (wobble - 0.5f) * 8f, 0f);
            }
        }

        // a few trees and rocks to frame the field
        var trees = new List<Vector3>();
        for (int i = 0; i < 34; i++)
        {
            // a belt of woods behind the field and along its sides
            float x = -24f + (i * 1.45f) + ((Hash(i, 3) - 0.5f) * 1.2f);
            // Trees with x within 14 of the centre stand at z 9.5 to 15.5, behind the field.
            // Further out, 6 to 14 is taken off, which spreads them down the sides to about -4.5.
            float z = 9.5f + (Hash(i, 5) * 6f) + (MathF.Abs(x) > 14f ? -6f - (Hash(i, 9) * 8f) : 0f);
            trees.Add(new Vector3(x, 0f, z));
        }

        // Three hand-placed trees join the list before the loop below, so they get their size and
        // leaf colour in the same way.
        trees.AddRange([new Vector3(-14.5f, 0f, -3.5f), new Vector3(15.5f, 0f, -4.5f), new Vector3(-16f, 0f, 1.5f)]);
        for (int i = 0; i < trees.Count; i++)
        {
            // Between 0.85 and 1.4. Heights and scales of trunk and crowns are multiplied by it,
            // so a tree grows from its foot as a whole.
            float size = 0.85f + (Hash(i, 7) * 0.55f);
            var p = trees[i];
            Shape("Trunk", PrimitiveShape.Cylinder, p + new Vector3(0f, 0.5f * size, 0f), new Vector3(0.35f, 1f, 0.35f) * size, new Color(0.45f, 0.30f, 0.18f));
            var leaves = Color.Lerp(new Color(0.20f, 0.44f, 0.28f), new Color(0.34f, 0.56f, 0.26f), Hash(i, 21));
            Shape("Crown", PrimitiveShape.Cone, p + new Vector3(0f, 1.9f * size, 0f), new Vector3(1.9f, 2.4f, 1.9f) * size, leaves);
            Shape("Crown", PrimitiveShape.Cone, p + new Vector3(0f, 2.8f * size, 0f), new Vector3(1.4f, 1.8f, 1.4f) * size, Color.Lerp(leaves, Color.White, 0.1f));
        }

        var rocks = new[] { new Vector3(-5.5f, 0f, -5.8f), new Vector3(11.5f, 0f, -4.6f), new Vector3(5.5f, 0f, 7.8f), new Vector3(-2.5f, 0f, 8.4f), new Vector3(8.2f, 0f, -6.2f) };
        for (int i = 0; i < rocks.Length; i++)
        {
            float s = 0.5f + (Hash(i, 11) * 0.5f);
            // The centre is only 0.18 up while half the height is 0.35, both times s, so about a
            // quarter of the rock is sunk in the ground.
            var rock = Shape("Rock", PrimitiveShape.Sphere, rocks[i] + new Vector3(0f, 0.18f * s, 0f), new Vector3(1.3f, 0.7f, 1f) * s, Color.Lerp(Stone, DarkStone, Hash(i, 13)));
            rock.Transform.Rotation = MathEx.Euler(0f, Hash(i, 17) * 180f, 0f);
        }
    }

    // ---- towers --------------------------------------------------------------------------------

    private readonly record struct TowerParts(GameObject Root, Transform Muzzle);

    /// <summary>
    /// Builds one tower per table row and returns its root with its muzzle. Row order is part of
    /// the contract, because callers pick towers by index.
    /// </summary>
    private static TowerParts[] BuildTowers()
    {
        // One mesh serves the five platforms.
        var platform = MeshBuilder.Prism("Hex platform", MeshBuilder.RegularOutline(6, 1.25f, 30f), 0.32f, 0.1f);
        var groups = new (string Name, string Icon, Color Color)[]
        {
            ("Machine Gun", "Mg_4", Steel),
            ("Acid", "Acid_3", Acid),
            ("Ice", "Ice_4", Ice),
            ("Cannon", "Cannon_2", Bronze),
            ("Thunder", "Thunder_4", Violet),
        };

        var parts = new TowerParts[groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            var (name, icon, color) = groups[i];
            var root = new GameObject(name + " tower");
            // BuildTexts repeats this spacing for the labels, and the range disc below uses the
            // result for i = 2: -9 + 8.4 = -0.6.
            root.Transform.Position = new Vector3(-9f + (i * 4.2f), 0f, 3.6f);

            // The null shape falls back to a cube, whose mesh is replaced on the next line; the
            // primitive is used for its renderer and material.
            var pad = Part(root.Transform, "Platform", null, Vector3.Zero, Vector3.One, Stone);
            pad.GetComponent<MeshRenderer>()!.Mesh = platform;
            Part(root.Transform, "Base", PrimitiveShape.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(1.2f, 0.9f, 1.2f), Darker(color, 0.8f));
            Part(root.Transform, "Collar", PrimitiveShape.Cylinder, new Vector3(0f, 1.25f, 0f), new Vector3(1.35f, 0.12f, 1.35f), DarkStone);

            var turret = Part(root.Transform, "Turret", PrimitiveShape.Cube, new Vector3(0f, 1.62f, 0f), new Vector3(0.9f, 0.58f, 0.9f), color);
            // Yaw runs from 205 down to 157 in steps of 12, centred near 180, so the barrels fan
            // out over the path on the -z side.
            turret.Transform.Rotation = MathEx.Euler(0f, 205f - (i * 12f), 0f);
            var sway = turret.AddComponent<OscillateRotate>();
            sway.axis = _Axis.Y;
            sway.speed = 0.4f;
            sway.cooldown = 0.6f;
            var barrel = Part(turret.Transform, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0.75f), new Vector3(0.26f, 0.9f, 0.26f), DarkStone);
            // Lays the cylinder's long axis, which is y, along the turret's z so that it points
            // forwards.
            barrel.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
            var muzzle = new GameObject("Muzzle");
            // A child of the turret, so it turns with the sway. At z 1.25 it sits just past the
            // barrel, which ends at 0.75 + 0.45 = 1.2.
            muzzle.Transform.SetParent(turret.Transform, worldPositionStays: false);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0.05f, 1.25f);

            var badge = new GameObject("Icon");
            // Hung on the root instead of the turret, so the icon doesn't swing round with the
            // sway.
            badge.Transform.SetParent(root.Transform, worldPositionStays: false);
            badge.Transform.LocalPosition = new Vector3(0f, 3.05f, 0f);
            var sprite = badge.AddComponent<SpriteRenderer>();
            sprite.Sprite = Icons.Get(icon);
            sprite.Size = new Vector2(1.25f, 1.25f);
            sprite.Billboard = BillboardMode.Camera;
            var bob = badge.AddComponent<OscillateMove>();
            bob.axis = _Axis.Y;
            bob.magnitude = 0.12f;
            // Slightly different speeds, from 2 to 2.6, let the icons drift out of step.
            bob.speed = 2f + (i * 0.15f);

            parts[i] = new TowerParts(root, muzzle.Transform);
        }

        // the ice tower's range as a see-through disc
        var ring = Shape("Range", PrimitiveShape.Cylinder, new Vector3(-0.6f, 0.05f, 3.6f), new Vector3(6.2f, 0.02f, 6.2f), Ice.WithAlpha(0.22f));
        ring.GetComponent<MeshRenderer>()!.Material.Lit = false;

        // the thunder tower's orb glows
        var orb = Part(parts[4].Root.Transform, "Orb", PrimitiveShape.Sphere, new Vector3(0f, 2.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Color(1f, 0.86f, 0.35f));
        var orbMaterial = orb.GetComponent<MeshRenderer>()!.Material;
        orbMaterial.Emission = new Color(0.9f, 0.7f, 0.2f);
        return parts;
    }

    // ---- free build platforms in front of the path, one showing a placement preview ----------------

    private static void BuildPlatforms()
    {
        var platform = MeshBuilder.Prism("Hex platform", MeshBuilder.RegularOutline(6, 1.25f, 30f), 0.32f, 0.1f);
        for (int i = 0; i < 3; i++)
        {
            // The pads stand at x -1.8, 2.4 and 6.6; the preview and the marker below use the
            // middle one.
            var pad = Shape("Build platform", PrimitiveShape.Cube, new Vector3(-1.8f + (i * 4.2f), 0f, -3.9f), Vector3.One, Color.Lerp(Stone, Color.White, 0.1f));
            pad.GetComponent<MeshRenderer>()!.Mesh = platform;
        }

        var preview = new Color(0.45f, 1f, 0.55f, 0.38f);
        // The same size as a real tower's base. Centred at 0.77 with height 0.9, its underside is
        // at 0.32, the top of the platform.
        var ghostBase = Shape("Preview base", PrimitiveShape.Cylinder, new Vector3(2.4f, 0.77f, -3.9f), new Vector3(1.2f, 0.9f, 1.2f), preview);
        var ghostTurret = Shape("Preview turret", PrimitiveShape.Cube, new Vector3(2.4f, 1.55f, -3.9f), new Vector3(0.9f, 0.58f, 0.9f), preview);
        foreach (var ghost in new[] { ghostBase, ghostTurret })
        {
            var material = ghost.GetComponent<MeshRenderer>()!.Material;
            material.Emission = new Color(0.1f, 0.3f, 0.12f);
        }

        // At 0.34 with a thickness of 0.02 the disc floats just above the platform's top.
        var marker = Shape("Node marker", PrimitiveShape.Cylinder, new Vector3(2.4f, 0.34f, -3.9f), new Vector3(2.3f, 0.02f, 2.3f), new Color(0.5f, 1f, 0.6f, 0.35f));
        marker.GetComponent<MeshRenderer>()!.Material.Lit = false;
    }

    // ---- creeps --------------------------------------------------------------------------------

    private static Transform[] BuildCreeps()
    {
        // Drawn in white so that SpriteRenderer.Color can tint it; the backs and fills of the bars
        // share this one sprite.
        var bar = SpriteLibrary.Get("showcase_bar") ?? SpriteLibrary.Draw("showcase_bar", 64, 16, 64f, c => c.Fill(Shape2D.Rect(new Vector2(1f, 1f), new Vector2(63f, 15f), 7f), Color.White));
        var kinds = new (Color Body, float Size, float Health, string Icon)[]
        {
            (new Color(0.88f, 0.36f, 0.22f), 0.8f, 0.35f, "creep_grunt"),
            (new Color(0.95f, 0.62f, 0.18f), 0.62f, 0.8f, "creep_runner"),
            (new Color(0.78f, 0.24f, 0.30f), 1.05f, 0.6f, "creep_brute"),
            (new Color(0.92f, 0.45f, 0.38f), 0.7f, 0.95f, "creep_blob"),
        };

        // One place more than the table has rows, kept for the flying creep.
        var creeps = new Transform[kinds.Length + 1];
        for (int i = 0; i < kinds.Length; i++)
        {
            var (body, size, health, _) = kinds[i];
            var creep = new GameObject("Creep " + (i + 1));
            creep.Transform.Position = new Vector3(-7.5f + (i * 4.6f), 0f, -0.15f + ((i % 2) * 0.3f));
            // Turned by 90 degrees, the creep's local z points along +x, so its eyes look down the
            // path towards the main base.
            creep.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
            // Offsets and scales are multiples of size, so a new row in the table needs one number
            // to stay in proportion.
            Part(creep.Transform, "Body", PrimitiveShape.Sphere, new Vector3(0f, size * 0.55f, 0f), new Vector3(size, size * 0.95f, size), body);
            Part(creep.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0f, size * 1.15f, size * 0.12f), Vector3.One * (size * 0.55f), Color.Lerp(body, Color.White, 0.15f));
            foreach (float side in new[] { -1f, 1f })
            {
                var horn = Part(creep.Transform, "Horn", PrimitiveShape.Cone, new Vector3(side * size * 0.2f, size * 1.48f, size * 0.1f), new Vector3(0.12f, 0.28f, 0.12f) * (size + 0.3f), new Color(0.96f, 0.90f, 0.78f));
                // The sign follows the side, so both horns lean outwards by 18 degrees.
                horn.Transform.LocalRotation = MathEx.Euler(0f, 0f, -side * 18f);
                var eye = Part(creep.Transform, "Eye", PrimitiveShape.Sphere, new Vector3(side * size * 0.13f, size * 1.2f, size * 0.38f), Vector3.One * (size * 0.13f), new Color(1f, 0.95f, 0.6f));
                eye.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.6f, 0.5f, 0.1f);
            }

            // Shifts the hop cycle so that neighbours don't leave the ground together.
            creep.AddComponent<Hop>().Phase = i * 1.3f;
            // The bar rises with the creep's size: 0.8 gives 0.8 * 1.75 + 0.25 = 1.65.
            HealthBar(creep.Transform, bar, size * 1.75f + 0.25f, health);
            creeps[i] = creep.Transform;
        }

        // a flying creep drawn as a sprite that stands upright and turns towards the camera
        var bat = new GameObject("Flying creep");
        bat.Transform.Position = new Vector3(6.5f, 2.3f, -2.2f);
        var batSprite = bat.AddComponent<SpriteRenderer>();
        batSprite.Sprite = Icons.Get("creep_bat");
        batSprite.Size = new Vector2(1.3f, 1.3f);
        batSprite.Billboard = BillboardMode.Upright;
        var flight = bat.AddComponent<OscillateMove>();
        flight.axis = _Axis.Y;
        flight.magnitude = 0.35f;
        flight.speed = 2f;
        HealthBar(bat.Transform, bar, 0.95f, 0.5f);
        // The last index is 4, right after the four walkers.
        creeps[^1] = bat.Transform;
        return creeps;
    }

    /// <summary>
    /// Builds a dark back and a tinted fill as billboards over the owner. fraction is expected
    /// within 0 to 1, since it scales the fill's width and its shift directly.
    /// </summary>
    private static void HealthBar(Transform owner, Sprite bar, float height, float fraction)
    {
        const float Width = 1.1f;
        var back = new GameObject("Health bar");
        back.Transform.SetParent(owner, worldPositionStays: false);
        back.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var backSprite = back.AddComponent<SpriteRenderer>();
        backSprite.Sprite = bar;
        // 0.08 wider and taller than a full fill, which leaves a rim of 0.04 on each side.
        backSprite.Size = new Vector2(Width + 0.08f, 0.24f);
        backSprite.Color = new Color(0.08f, 0.08f, 0.12f, 0.85f);
        backSprite.Billboard = BillboardMode.Camera;
        backSprite.SortingOrder = 10;

        var fill = new GameObject("Health");
        fill.Transform.SetParent(back.Transform, worldPositionStays: false);
        var fillSprite = fill.AddComponent<SpriteRenderer>();
        fillSprite.Sprite = bar;
        fillSprite.Size = new Vector2(Width * fraction, 0.16f);
        // The comparison is strict, so exactly half, as on the flying creep, shows orange.
        fillSprite.Color = fraction > 0.5f ? new Color(0.40f, 0.86f, 0.36f) : new Color(0.96f, 0.55f, 0.20f);
        fillSprite.Billboard = BillboardMode.Camera;
        // One above the back's 10, so the fill is drawn over it.
        fillSprite.SortingOrder = 11;
        // Shifts the shortened fill so that left ends meet. At 0.35 the fill is 0.385 wide and the
        // shift is -0.3575, so its left end is at -0.55, half of Width.
        fill.AddComponent<BarAnchor>().Offset = -Width * (1f - fraction) * 0.5f;
    }

    // ---- the main base: a lathed tower with a glowing crystal ---------------------------------

    private static void BuildBase()
    {
        // Pairs of radius and height, spun round the vertical axis. Starting and ending at radius
        // 0 closes the bottom and the top.
        var profile = new Vector2[]
        {
            new(0f, 0f), new(1.9f, 0f), new(1.9f, 0.35f), new(1.55f, 0.5f), new(1.3f, 1.6f), new(1.55f, 1.75f),
            new(1.55f, 2.05f), new(1.1f, 2.25f), new(0.95f, 3.1f), new(1.25f, 3.25f), new(0f, 3.25f),
        };
        var mesh = MeshBuilder.Lathe("Main base", profile, 28);
        var keep = new GameObject("Main base");
        keep.Transform.Position = BasePosition;
        // The crystal, its tip and the sparks are children, so their local sizes and heights
        // shrink by this factor as well.
        keep.Transform.LocalScale = new Vector3(0.82f, 0.82f, 0.82f);
        var renderer = keep.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material("Main base", new Color(0.66f, 0.64f, 0.62f));

        var crystal = Part(keep.Transform, "Crystal", PrimitiveShape.Cone, new Vector3(0f, 4.1f, 0f), new Vector3(0.9f, 1.5f, 0.9f), new Color(0.55f, 0.85f, 1f));
        var crystalMaterial = crystal.GetComponent<MeshRenderer>()!.Material;
        crystalMaterial.Emission = new Color(0.25f, 0.55f, 0.8f);
        crystal.AddComponent<RotateYAxis>().speed = 30f / 35f;
        // An upside-down cone of the same width under the crystal makes it pointed at both ends.
        var tip = Part(keep.Transform, "Crystal tip", PrimitiveShape.Cone, new Vector3(0f, 3.35f, 0f), new Vector3(0.9f, 0.8f, 0.9f), new Color(0.55f, 0.85f, 1f));
        tip.Transform.LocalRotation = MathEx.Euler(180f, 0f, 0f);
        tip.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.2f, 0.45f, 0.7f);

        // sparks rising around the crystal: a continuous emitter
        var sparks = new GameObject("Crystal sparks");
        sparks.Transform.SetParent(keep.Transform, worldPositionStays: false);
        sparks.Transform.LocalPosition = new Vector3(0f, 3.4f, 0f);
        // Turns the emitter's forward axis to point straight up.
        sparks.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var system = sparks.AddComponent<ParticleSystem>();
        system.Shape = ParticleShape.Cone;
        system.ShapeRadius = 0.8f;
        system.ShapeAngle = 12f;
        system.EmissionRate = 26f;
        system.StartLifetime = new ValueRange(1.2f, 2.2f);
        system.StartSpeed = new ValueRange(0.6f, 1.4f);
        system.StartSize = new ValueRange(0.22f, 0.42f);
        system.StartColor = new Color(0.55f, 0.85f, 1f);
        system.StartColorAlt = new Color(0.85f, 0.95f, 1f);
        // Sparks swell from 0.4 to full size in the first 30 percent of their life, then shrink to
        // nothing.
        system.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.4f, 3f, 3f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
        system.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        system.SharedMaterial = new Material("Sparks", Color.White) { Mode = RenderMode.Additive };
        // Runs the emitter two seconds ahead so that the sparks are already there in the first
        // frame. It comes last, so the settings above apply to those particles.
        system.Simulate(2f);
    }

    // ---- beam, bolt, explosion and smoke -------------------------------------------------------

    private static void BuildEffects(TowerParts[] towers, Transform[] creeps)
    {
        // Repeat wrapping is required here, since BeamBetween scales the texture by length and
        // pushes its offset ever further.
        var beamTexture = SpriteLibrary.Get("showcase_beam") ?? SpriteLibrary.Add(new Sprite("showcase_beam", 64, 16, BeamPixels) { Wrap = SpriteWrap.Repeat });

        // the ice tower freezes the runner with a scrolling beam
        var beam = new GameObject("Ice beam");
        var line = beam.AddComponent<LineRenderer>();
        line.StartWidth = 0.32f;
        line.EndWidth = 0.22f;
        line.StartColor = new Color(0.75f, 0.97f, 1f);
        line.EndColor = new Color(0.35f, 0.80f, 1f, 0.85f);
        // The beam has a material of its own because BeamBetween writes tiling and offset into it
        // every frame; another line sharing it would scroll too.
        line.SharedMaterial = new Material("Beam", Color.White) { Mode = RenderMode.Additive, MainTexture = beamTexture };
        var follow = beam.AddComponent<BeamBetween>();
        // Transforms are passed instead of positions, so the beam follows the swaying muzzle of
        // tower 2 and the hopping creep 1.
        follow.From = towers[2].Muzzle;
        follow.To = creeps[1];
        follow.ToOffset = new Vector3(0f, 0.45f, 0f);

        // the thunder tower strikes the blob
        var boltObject = new GameObject("Lightning");
        boltObject.Transform.SetParent(towers[4].Root.Transform, worldPositionStays: false);
        // Starts at the orb's height above the same root.
        boltObject.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
        var bolt = boltObject.AddComponent<LightningBolt>();
        bolt.EndObject = creeps[3].GameObject;
        bolt.EndPosition = new Vector3(0f, 0.5f, 0f);
        bolt.Generations = 6;
        bolt.ChaosFactor = 0.18f;
        bolt.Width = 0.13f;
        bolt.GlowWidth = 5f;
        bolt.Color = new Color(1f, 0.97f, 0.8f);
        bolt.GlowColor = new Color(0.65f, 0.5f, 1f, 0.7f);
        bolt.RefreshRate = 14f;

        // an explosion on the grunt, bursting again every 1.2 seconds
        var blast = new GameObject("Explosion");
        // Riding on creep 0 moves the source with its hops, while world simulation space leaves
        // particles already thrown out where they are.
        blast.Transform.SetParent(creeps[0], worldPositionStays: false);
        blast.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var flash = blast.AddComponent<ParticleSystem>();
        flash.Duration = 1.1f;
        // With no steady emission the burst of 36 at time 0 is the system's whole output within
        // its Duration of 1.1 seconds.
        flash.EmissionRate = 0f;
        flash.Bursts.Add(new ParticleBurst(0f, 36));
        flash.Shape = ParticleShape.Sphere;
        flash.ShapeRadius = 0.2f;
        flash.StartLifetime = new ValueRange(0.8f, 1.3f);
        flash.StartSpeed = new ValueRange(2.5f, 5.5f);
        flash.StartSize = new ValueRange(0.55f, 0.95f);
        flash.StartColor = new Color(1f, 0.85f, 0.35f);
        flash.StartColorAlt = new Color(1f, 0.45f, 0.15f);
        flash.GravityModifier = 0.6f;
        flash.Drag = 2.5f;
        flash.SimulationSpace = SimulationSpace.World;
        flash.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.35f);
        flash.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, new Color(1f, 0.6f, 0.3f, 0.8f)), new GradientKey(1f, new Color(0.6f, 0.2f, 0.1f, 0f)));
        flash.SharedMaterial = new Material("Blast", Color.White) { Mode = RenderMode.Additive };

        // A second system on the same object, so GetComponent would not tell them apart. It has
        // the same Duration as the flash and bursts 0.05 seconds after it.
        var smoke = blast.AddComponent<ParticleSystem>();
        smoke.Duration = 1.1f;
        smoke.EmissionRate = 0f;
        smoke.Bursts.Add(new ParticleBurst(0.05f, 10));
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0.3f;
        smoke.StartLifetime = new ValueRange(1.1f, 1.6f);
        smoke.StartSpeed = new ValueRange(0.4f, 1.1f);
        smoke.StartSize = new ValueRange(1.1f, 1.6f);
        smoke.StartColor = new Color(0.32f, 0.30f, 0.30f, 0.6f);
        // Negative gravity makes the smoke rise.
        smoke.GravityModifier = -0.08f;
        smoke.SimulationSpace = SimulationSpace.World;
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        smoke.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        // Below the flash's order, so the fire is drawn over the smoke.
        smoke.SortingOrder = -1;

        // the acid tower's vat bubbles over
        var fumes = new GameObject("Acid fumes");
        fumes.Transform.SetParent(towers[1].Root.Transform, worldPositionStays: false);
        fumes.Transform.LocalPosition = new Vector3(0f, 1.95f, 0f);
        fumes.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var acid = fumes.AddComponent<ParticleSystem>();
        acid.Shape = ParticleShape.Cone;
        acid.ShapeRadius = 0.3f;
        acid.ShapeAngle = 18f;
        acid.EmissionRate = 14f;
        acid.StartLifetime = new ValueRange(1.2f, 1.8f);
        acid.StartSpeed = new ValueRange(0.6f, 1.0f);
        acid.StartSize = new ValueRange(0.35f, 0.6f);
        acid.StartColor = new Color(0.65f, 1f, 0.35f, 0.95f);
        acid.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.5f);
        acid.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, new Color(0.9f, 1f, 0.8f, 0.8f)), new GradientKey(1f, new Color(0.6f, 0.9f, 0.4f, 0f)));
        // Two seconds is longer than the longest lifetime of 1.8, so the cloud has reached its
        // steady size when the scene appears.
        acid.Simulate(2f);

        // the cannon lobs a shell at the brute: its path as a line through many points, the shell near the end
        var from = towers[3].Muzzle.Position;
        var to = creeps[2].Position + new Vector3(0f, 0.8f, 0f);
        const int Points = 24;
        const float Peak = 3.2f;
        var arc = new Vector3[Points];
        for (int i = 0; i < Points; i++)
        {
            // Dividing by Points - 1f avoids integer division and puts the last point exactly at
            // 0.92, short of the target.
            float t = i / (Points - 1f) * 0.92f;
            // A straight line plus a sine bump: 3.2 extra at t = 0.5, and about 0.8 left at t =
            // 0.92, where the shell hangs.
            arc[i] = Vector3.Lerp(from, to, t) + new Vector3(0f, MathF.Sin(t * MathF.PI) * Peak, 0f);
        }

        var lob = new GameObject("Shell path").AddComponent<LineRenderer>();
        lob.SetPositions(arc);
        lob.StartWidth = 0.05f;
        lob.EndWidth = 0.2f;
        // Zero alpha at the start fades the trail out towards the cannon.
        lob.StartColor = new Color(1f, 0.7f, 0.3f, 0f);
        lob.EndColor = new Color(1f, 0.8f, 0.45f, 0.9f);
        lob.SharedMaterial = new Material("Shell path", Color.White) { Mode = RenderMode.Additive, MainTexture = BuiltinSprites.SoftLine };
        var shell = Shape("Shell", PrimitiveShape.Sphere, arc[^1], Vector3.One * 0.42f, new Color(0.25f, 0.25f, 0.28f));
        shell.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.35f, 0.15f, 0.05f);
    }

    // ---- the animated rig ------------------------------------------------------------------------

    /// <summary>The stone dais at the front left, where the animated rig stands on its own pedestal.</summary>
    public static readonly Vector3 RigPosition = new(-6.6f, DaisHeight, -3.9f);

    /// <summary>
    /// Must stay a constant: RigPosition is initialised above it, and a static field declared down
    /// here would still be 0 at that moment.
    /// </summary>
    private const float DaisHeight = 0.2f;

    /// <summary>
    /// Shared by BuildBase and the label in BuildTexts, so the two move together.
    /// </summary>
    private static readonly Vector3 BasePosition = new(9.9f, 0f, 1.7f);

    private static void BuildRigSpot()
    {
        // The heights derive from DaisHeight, so the dais and the rig's standing point change
        // together.
        var dais = MeshBuilder.Lathe("Rig dais", [new(0f, 0f), new(1.3f, 0f), new(1.3f, DaisHeight * 0.6f), new(1.18f, DaisHeight), new(0f, DaisHeight)], 32);
        var spot = new GameObject("Rig spot");
        // Takes the height off again to put the dais's foot on the ground and its top at
        // RigPosition.
        spot.Transform.Position = RigPosition - new Vector3(0f, DaisHeight, 0f);
        var renderer = spot.AddComponent<MeshRenderer>();
        renderer.Mesh = dais;
        renderer.SharedMaterial = new Material("Rig spot", Darker(Stone, 0.9f));
    }

    // ---- texts -----------------------------------------------------------------------------------

    private static void BuildTexts()
    {
        UiKit.ScreenLine("Title", "Varn - Showcase", 46f, new Vector2(36f, 24f), Palette.Title);

        UiKit.ScreenLine("Subtitle", "Lit primitives, generated meshes, billboards, beam, lightning, particles and world text", 20f, new Vector2(38f, 76f), Palette.Ink);

        var names = new[] { "Machine Gun", "Acid", "Ice", "Cannon", "Thunder" };
        for (int i = 0; i < names.Length; i++)
        {
            var label = new GameObject(names[i] + " label");
            // Repeats the x formula of BuildTowers, and the names above repeat its order; adding
            // or moving a tower means editing both.
            label.Transform.Position = new Vector3(-9f + (i * 4.2f), 0.35f, 2.05f);
            var text = label.AddComponent<WorldText>();
            text.Text = names[i];
            text.Size = 20f;
            text.Color = new Color(1f, 0.97f, 0.88f);
        }

        // The x values match the walkers' places at -7.5, -2.9, 6.3 and 1.7, so the texts must be
        // moved by hand when creeps move.
        var damages = new (Vector3 At, string Text, Color Color)[]
        {
            (new Vector3(-7.5f, 2.5f, -0.2f), "-128", new Color(1f, 0.85f, 0.3f)),
            (new Vector3(-2.9f, 1.9f, 0.2f), "Frozen", new Color(0.6f, 0.92f, 1f)),
            (new Vector3(6.3f, 2.4f, 0.2f), "-64", new Color(0.85f, 0.7f, 1f)),
            (new Vector3(1.7f, 2.6f, -0.2f), "Critical!", new Color(1f, 0.45f, 0.3f)),
        };
        for (int i = 0; i < damages.Length; i++)
        {
            var (at, text, color) = damages[i];
            var number = new GameObject("Damage " + text);
            number.Transform.Position = at;
            var world = number.AddComponent<WorldText>();
            world.Text = text;
            world.Size = 28f;
            world.Color = color;
            var rise = number.AddComponent<FloatUp>();
            // FloatUp overwrites the position from Origin in every Update, so setting the
            // Transform alone would not last.
            rise.Origin = at;
            // Spaces the texts 0.45 seconds apart within their two-second cycle.
            rise.Phase = i * 0.45f;
        }

        var baseLabel = new GameObject("Base label");
        // Not a child of the keep, so 4.8 is in world units and is not shrunk by its 0.82 scale.
        baseLabel.Transform.Position = BasePosition + new Vector3(0f, 4.8f, 0f);
        var baseText = baseLabel.AddComponent<WorldText>();
        baseText.Text = "Main base";
        baseText.Size = 22f;
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color) =>
        Primitive.Create(name, shape, position, scale, color);

    /// <summary>
    /// Takes the parent before the name, unlike ShowcaseRig.Part, and turns a null shape into a
    /// cube for callers that replace the mesh.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveShape? shape, Vector3 localPosition, Vector3 scale, Color color) =>
        Primitive.Child(parent, name, shape ?? PrimitiveShape.Cube, localPosition, scale, color);

    /// <summary>A colour darkened by <paramref name="k"/>, keeping its alpha.</summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A repeatable value in [0, 1) for placing scenery, independent of the game's random numbers.</summary>
    private static float Hash(int a, int b)
    {
        // Relies on integer overflow wrapping round, which is C#'s default; in a checked context
        // large arguments would throw. Changing a constant here reshuffles the scenery and both
        // ground textures.
        uint h = (uint)((a * 73856093) ^ (b * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        // Keeps 24 bits, which a float holds exactly. The largest result is 16777215 / 16777216,
        // so 1 is never reached.
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static Color[] GrassPixels()
    {
        var pixels = new Color[64 * 64];
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Mixes grain per pixel with patches of 4 by 4, which integer division produces.
                // The added 100 draws the patches from other hash inputs than nearby grain.
                float n = (Hash(x, y) * 0.5f) + (Hash(x / 4, (y / 4) + 100) * 0.5f);
                // The index equals x / 3 + y, so equal values step three pixels sideways per row
                // and form slanted streaks, about 7 percent of them bright.
                float tuft = Hash((x + (y * 3)) / 3, 7) > 0.93f ? 0.12f : 0f;
                float v = 0.86f + (n * 0.14f) + tuft;
                // Stored row by row, 64 per row; green keeps the full value while red and blue are
                // held back a little.
                pixels[(y * 64) + x] = new Color(v * 0.97f, v, v * 0.92f);
            }
        }

        return pixels;
    }

    private static Color[] DirtPixels()
    {
        var pixels = new Color[64 * 64];
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Like the grass, but with 3 by 3 patches weighing more than the grain, which
                // gives a coarser look.
                float n = (Hash(x, y + 300) * 0.4f) + (Hash(x / 3, (y / 3) + 500) * 0.6f);
                float pebble = Hash(x / 5, (y / 5) + 900) > 0.86f ? 0.1f : 0f;
                // Two darker bands of five rows, 18 to 22 and 42 to 46, run along the texture's
                // width like wheel tracks.
                float rut = MathF.Abs(y - 20f) < 2.5f || MathF.Abs(y - 44f) < 2.5f ? -0.08f : 0f;
                float v = 0.80f + (n * 0.16f) + pebble + rut;
                pixels[(y * 64) + x] = new Color(v, v * 0.94f, v * 0.86f);
            }
        }

        return pixels;
    }

    /// <summary>Bright dashes along the middle of the height, fading to the edges; the beam's v runs across.</summary>
    private static Color[] BeamPixels()
    {
        var pixels = new Color[64 * 16];
        for (int y = 0; y < 16; y++)
        {
            // 0.9375 on the two middle rows and 0.0625 on the outer ones; it stays above 0, so the
            // power below is well defined.
            float across = 1f - (MathF.Abs(y - 7.5f) / 8f);
            for (int x = 0; x < 64; x++)
            {
                // Exactly two sine waves fit the width, so the dashes join up when the texture
                // repeats. Values run from 0.1 to 1.
                float dash = 0.55f + (0.45f * MathF.Sin(x / 64f * MathF.Tau * 2f));
                float a = MathF.Pow(across, 1.6f) * dash;
                // The four middle rows stay white; further out red and green drop while blue stays
                // at 1, which gives a blue rim.
                float core = across > 0.8f ? 1f : across;
                pixels[(y * 64) + x] = new Color(core, core, 1f, a);
            }
        }

        return pixels;
    }
}

/// <summary>Keeps a line between two transforms and scrolls its material's texture, tiling it by length.</summary>
public sealed class BeamBetween : Behaviour
{
    /// <summary>
    /// While either end is null, LateUpdate leaves the line as it last was.
    /// </summary>
    public Transform? From;

    public Transform? To;

    /// <summary>
    /// Added in world axes to the target's position, to aim at the body instead of the feet.
    /// </summary>
    public Vector3 ToOffset;

    /// <summary>
    /// In texture repeats per second, because it feeds the texture offset directly.
    /// </summary>
    public float ScrollSpeed = 8f;

    /// <summary>
    /// Runs after the Update calls that move the ends, so the beam doesn't trail a frame behind
    /// them.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        var line = GetComponent<LineRenderer>();
        if (line is null || From is null || To is null)
        {
            return;
        }

        var a = From.Position;
        var b = To.Position + ToOffset;
        line.PositionCount = 2;
        line.SetPosition(0, a);
        line.SetPosition(1, b);
        if (line.SharedMaterial is { } material)
        {
            // One repeat per 3 units of length keeps the dashes the same size at any distance; a
            // beam of 6 units shows the texture twice.
            material.MainTextureScale = new Vector2(Vector3.Distance(a, b) / 3f, 1f);
            // Lowering the offset makes the pattern run from From towards To.
            material.MainTextureOffset -= new Vector2(Engine.Time.DeltaTime * ScrollSpeed, 0f);
        }
    }
}

/// <summary>Hops a creep along on the spot.</summary>
public sealed class Hop : Behaviour
{
    /// <summary>
    /// In radians, added to the sine's argument.
    /// </summary>
    public float Phase;

    // where the creep stands, taken on its first frame
    private Vector3? _ground;

    protected override void Update()
    {
        base.Update();
        // Captured once, after which the position is written from it every frame, so moving the
        // creep from elsewhere later has no lasting effect.
        _ground ??= Transform.Position;
        float t = (Engine.Time.GameTime * 4f) + Phase;
        // The absolute value turns the sine into bounces that touch the ground: one every pi / 4,
        // about 0.79 seconds, and 0.16 high.
        Transform.Position = _ground.Value + new Vector3(0f, MathF.Abs(MathF.Sin(t)) * 0.16f, 0f);
    }
}

/// <summary>Keeps a health bar's fill flush with the bar's left end, along the camera's right.</summary>
public sealed class BarAnchor : Behaviour
{
    /// <summary>
    /// World units along the camera's right; negative values move the fill to the left.
    /// </summary>
    public float Offset;

    /// <summary>
    /// Runs late so that the creep's hop and camera movement made in Update are already in place.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        var camera = Camera.Main;
        var parent = Transform.Parent;
        if (camera is null || parent is null)
        {
            return;
        }

        // Uses the camera's axes because the billboarded bar lies along them, not along the
        // creep's. The last term lifts the fill 0.01 towards the camera, off the back.
        Transform.Position = parent.Position + (camera.Transform.Right * Offset) - (camera.Transform.Forward * 0.01f);
    }
}

/// <summary>Lifts a floating text from its origin and starts it over every two seconds.</summary>
public sealed class FloatUp : Behaviour
{
    /// <summary>
    /// The text's lowest point; the position is computed from it afresh each frame, so no error
    /// builds up.
    /// </summary>
    public Vector3 Origin;

    /// <summary>
    /// Seconds added to the game time, to put several texts out of step.
    /// </summary>
    public float Phase;

    public float Rise = 0.9f;

    /// <summary>
    /// Must be greater than 0, because the progress is divided by it.
    /// </summary>
    public float Period = 2f;

    protected override void Update()
    {
        base.Update();
        // Progress from 0 up to 1, then back to 0, where the text drops to its origin and starts
        // again.
        float t = MathEx.Repeat(Engine.Time.GameTime + Phase, Period) / Period;
        Transform.Position = Origin + new Vector3(0f, t * Rise, 0f);
        var text = GetComponent<WorldText>();
        if (text is not null)
        {
            // Solid for the first 70 percent, then a straight fade to nothing: at t = 0.85 the
            // alpha is 0.5. The text's own colour is kept.
            text.Color = text.Color.WithAlpha(t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f));
        }
    }
}
