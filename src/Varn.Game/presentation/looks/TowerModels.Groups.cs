/*
 * Builds the tower models out of scaled primitives, one method per group, all working on a Rig
 * that supplies size, palette, rank and level and receives the result. Each method follows one
 * order: base parts on the model, BaseTop, the turret placed from it, then the recoil carrier with
 * barrel parts and muzzles, and finally Height. Rank makes a tower taller or adds parts, while
 * level adds gold trim at 1 and more ornaments at 2. The turret and recoil nesting must match the
 * paths the attack clips in TowerClips animate.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>The five groups' shapes: machine gun, acid sprayer, frost tower, cannon and tesla coil.</summary>
public static partial class TowerModels
{
    private static readonly Color Sand = new(0.68f, 0.60f, 0.44f);
    /// <summary>
    /// Both column meshes are made on first use and then shared by all towers that need them, so a
    /// change to one mesh object would show on every such tower.
    /// </summary>
    private static Mesh? _hex;
    private static Mesh? _oct;

    /// <summary>A hexagonal column of radius 0.5 from y 0 to 1.</summary>
    private static Mesh Hex => _hex ??= MeshBuilder.Prism("TowerHex", MeshBuilder.RegularOutline(6, 0.5f, 30f), 1f, 0.06f);

    /// <summary>An octagonal column of radius 0.5 from y 0 to 1.</summary>
    private static Mesh Oct => _oct ??= MeshBuilder.Prism("TowerOct", MeshBuilder.RegularOutline(8, 0.5f, 22.5f), 1f, 0.05f);

    /// <summary>Steel blue, square and low, with long thin barrels: one, two, three, then a four-barrel rotary.</summary>
    private static void BuildMg(Rig r)
    {
        // Size scales mainly widths and depths, while most heights depend on rank. The base is
        // 0.34 high at rank 1 and 0.46 at rank 4.
        float s = r.Size;
        var p = r.Pal;
        float baseH = 0.3f + (0.04f * r.Rank);
        // Cubes and cylinders are centred on their origin, so a part of height h that stands on
        // the ground is placed at h / 2. The hexagon and octagon columns start at y 0 and are
        // placed by their foot.
        r.Part(r.Model, "Plinth", PrimitiveShape.Cube, new Vector3(0, baseH * 0.5f, 0), new Vector3(1.3f * s, baseH, 1.3f * s), p.Dark);
        r.Part(r.Model, "Deck", PrimitiveShape.Cube, new Vector3(0, baseH + 0.05f, 0), new Vector3(1.1f * s, 0.1f, 1.1f * s), p.Body);
        foreach (var (x, z) in Corners(0.5f * s))
        {
            r.Part(r.Model, "Bolt", PrimitiveShape.Cube, new Vector3(x, baseH + 0.12f, z), new Vector3(0.12f, 0.06f, 0.12f) * s, p.Accent);
        }

        // The deck is 0.1 thick and rests on the plinth, so its top is the level where the turret
        // stands.
        r.BaseTop = baseH + 0.1f;
        if (r.Level >= 1)
        {
            // Slightly wider than the plinth, 1.34 against 1.3, so that it stands out by 0.02 on
            // each side (times size) and is not hidden inside.
            r.Part(r.Model, "Trim", PrimitiveShape.Cube, new Vector3(0, baseH * 0.5f, 0), new Vector3(1.34f * s, 0.06f, 1.34f * s), Gold);
        }

        // Parts added to the turret from here on are measured from its own origin, so y 0 means
        // the top of the base.
        var turret = r.MakeTurret(r.BaseTop);
        float housingH = 0.4f + (0.05f * r.Rank);
        r.Part(turret, "Ring", PrimitiveShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.85f * s, 0.12f, 0.85f * s), p.Dark);
        // The housing starts at 0.12, the top of the ring, so its roof, belt and barrel are all
        // placed from 0.12 plus a share of its height. At rank 1 the height is 0.45 and the barrel
        // lies at about 0.37.
        r.Part(turret, "Housing", PrimitiveShape.Cube, new Vector3(0, 0.12f + (housingH * 0.5f), -0.08f * s), new Vector3(0.72f * s, housingH, 0.78f * s), p.Body);
        r.Part(turret, "Roof", PrimitiveShape.Cube, new Vector3(0, 0.14f + housingH, -0.14f * s), new Vector3(0.6f * s, 0.06f, 0.5f * s), Color.Lerp(p.Body, p.Accent, 0.35f));
        r.Part(turret, "Ammo", PrimitiveShape.Cube, new Vector3(0.46f * s, 0.12f + (housingH * 0.4f), -0.16f * s), new Vector3(0.2f * s, 0.3f, 0.42f * s), p.Dark);
        r.Part(turret, "Belt", PrimitiveShape.Cube, new Vector3(0.38f * s, 0.12f + (housingH * 0.62f), 0.06f * s), new Vector3(0.06f, 0.05f, 0.3f * s), Gold);
        float barrelY = 0.12f + (housingH * 0.55f);
        if (r.Rank >= 3)
        {
            r.Part(turret, "Shield", PrimitiveShape.Cube, new Vector3(0, barrelY, 0.33f * s), new Vector3(0.86f * s, housingH * 0.85f, 0.07f), p.Accent);
        }

        if (r.Level >= 2)
        {
            // The pole is 0.6 long, so its centre at 0.44 above the housing height puts the foot
            // at 0.14, level with the roof, and its upper end just under the ball.
            r.Part(turret, "Antenna", PrimitiveShape.Cylinder, new Vector3(-0.24f * s, 0.44f + housingH, -0.34f * s), new Vector3(0.03f, 0.6f, 0.03f), p.Dark);
            r.Part(turret, "AntennaTip", PrimitiveShape.Sphere, new Vector3(-0.24f * s, 0.76f + housingH, -0.34f * s), new Vector3(0.09f, 0.09f, 0.09f), Gold, null, Dim(p.Glow, 0.6f));
            r.Part(turret, "Stripe", PrimitiveShape.Cube, new Vector3(0, 0.12f + (housingH * 0.5f), -0.08f * s), new Vector3(0.74f * s, 0.06f, 0.8f * s), Gold);
        }

        // Everything attached to the returned transform kicks back with the attack clip. With a
        // pivot, the recoil lies under a Barrel object, as in the path
        // "Model/Turret/Barrel/Recoil" that TowerClips uses for this group.
        var recoil = r.MakeBarrel(new Vector3(0, barrelY, 0.2f * s), 0, pivot: true);
        // Set in the three groups that ask for a pivot. The ice and thunder towers have no pivot
        // and leave it alone.
        r.AimsBarrel = true;
        float len = 0.62f + (0.12f * r.Rank);
        float dia = 0.1f + (0.012f * r.Rank);
        // Offsets of the barrels across and up, before size is applied. The last arm takes rank 4
        // and any value not listed, giving four barrels in a square with sides of 0.14.
        var guns = r.Rank switch
        {
            1 => new[] { (0f, 0f) },
            2 => new[] { (-0.13f, 0f), (0.13f, 0f) },
            3 => new[] { (-0.17f, 0f), (0f, 0f), (0.17f, 0f) },
            _ => new[] { (-0.07f, 0.07f), (0.07f, 0.07f), (-0.07f, -0.07f), (0.07f, -0.07f) },
        };
        if (r.Rank >= 4)
        {
            // The drum at the rear and the clamp at 70 percent of the length hold the four
            // separate barrels together visually.
            r.Tube(recoil, "Drum", new Vector3(0, 0, 0), 0.26f, 0.36f, p.Body);
            r.Tube(recoil, "Clamp", new Vector3(0, 0, len * 0.7f), 0.07f, 0.3f, p.Accent);
        }

        foreach (var (x, y) in guns)
        {
            var at = new Vector3(x * s, y * s, 0);
            r.Tube(recoil, "Gun", at, len, dia, p.Dark);
            // Tubes run forward from the given point, so this brake covers the barrel's last 0.1
            // and sticks out by 0.02. The muzzle lies a little further on, at len + 0.05, clear of
            // the metal. At rank 1 the length is 0.74, which puts the muzzle at 0.79.
            r.Tube(recoil, "Brake", at + new Vector3(0, 0, len - 0.1f), 0.12f, dia * 1.5f, p.Accent);
            r.Muzzle(recoil, at + new Vector3(0, 0, len + 0.05f));
        }

        // Measured to just above the roof, without the antenna of level 2. At rank 1 it comes to
        // 0.44 + 0.2 + 0.45 = 1.09.
        r.Height = r.BaseTop + 0.2f + housingH;
    }

    /// <summary>Acid green, round, a bulging tank with a flared nozzle; side tanks and a glass dome with rank.</summary>
    private static void BuildAcid(Rig r)
    {
        float s = r.Size;
        var p = r.Pal;
        float baseH = 0.26f + (0.04f * r.Rank);
        r.Part(r.Model, "Plinth", PrimitiveShape.Cylinder, new Vector3(0, baseH * 0.5f, 0), new Vector3(1.36f * s, baseH, 1.36f * s), p.Dark);
        r.Band(r.Model, baseH, 1.2f * s, 0.06f, p.Body);
        for (int i = 0; i < r.Rank + 1; i++)
        {
            // Spreads rank + 1 pipes evenly round the plinth, turned by 0.4 radians so that none
            // lies exactly on the x axis. Rank 1 gives two opposite pipes.
            float a = (MathF.PI * 2 * i / (r.Rank + 1)) + 0.4f;
            r.Part(r.Model, "Pipe", PrimitiveShape.Cylinder, new Vector3(MathF.Cos(a) * 0.6f * s, baseH * 0.6f, MathF.Sin(a) * 0.6f * s), new Vector3(0.12f, baseH * 1.3f, 0.12f), p.Accent);
        }

        // The band around the plinth's edge is 0.06 high and centred on baseH, so half of it
        // stands above the edge.
        r.BaseTop = baseH + 0.03f;
        if (r.Level >= 1)
        {
            r.Band(r.Model, baseH * 0.5f, 1.4f * s, 0.06f, Gold);
        }

        var turret = r.MakeTurret(r.BaseTop);
        // The tank grows with size only, not with rank. At size 1 it is 0.72 wide with its centre
        // at 0.46, so its underside, at about 0.114, just dips into the collar, whose top is at
        // 0.12.
        float tank = 0.72f * s;
        float tankY = 0.1f + (tank * 0.5f);
        r.Part(turret, "Collar", PrimitiveShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.7f * s, 0.12f, 0.7f * s), p.Dark);
        r.Part(turret, "Tank", PrimitiveShape.Sphere, new Vector3(0, tankY, -0.06f), new Vector3(tank, tank * 0.96f, tank), p.Body);
        r.Band(turret, tankY, tank * 1.03f, 0.08f, p.Glow, Dim(p.Glow, 0.55f));
        r.Part(turret, "Cap", PrimitiveShape.Cylinder, new Vector3(0, tankY + (tank * 0.48f), -0.06f), new Vector3(0.26f * s, 0.1f, 0.26f * s), p.Dark);
        if (r.Rank >= 2)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                r.Part(turret, "SideTank", PrimitiveShape.Sphere, new Vector3(side * 0.42f * s, tankY * 0.8f, -0.22f * s), new Vector3(tank * 0.48f, tank * 0.56f, tank * 0.48f), p.Accent, null, Dim(p.Glow, 0.25f));
            }
        }

        if (r.Rank >= 3)
        {
            r.Part(turret, "Dome", PrimitiveShape.Sphere, new Vector3(0, tankY + (tank * 0.56f), -0.06f), new Vector3(0.24f, 0.2f, 0.24f) * s, p.Glow, null, Dim(p.Glow, 0.8f));
        }

        if (r.Rank >= 4)
        {
            r.Part(turret, "BackTank", PrimitiveShape.Cylinder, new Vector3(0, tankY, -0.46f * s), new Vector3(0.34f, 0.5f, 0.34f) * s, p.Accent, null, Dim(p.Glow, 0.25f));
        }

        if (r.Level >= 2)
        {
            r.Band(turret, tankY + (tank * 0.3f), tank * 0.9f, 0.05f, Gold);
            r.Part(turret, "Crest", PrimitiveShape.Cone, new Vector3(0, tankY + (tank * 0.72f), -0.06f), new Vector3(0.14f, 0.22f, 0.14f) * s, Gold);
        }

        var recoil = r.MakeBarrel(new Vector3(0, tankY * 0.95f, tank * 0.36f), -6, pivot: true);
        r.AimsBarrel = true;
        float hose = 0.3f + (0.06f * r.Rank);
        // Rank 4 has two nozzles side by side, each with its own hose, drop and muzzle.
        var nozzles = r.Rank >= 4 ? new[] { -0.11f, 0.11f } : new[] { 0f };
        foreach (float x in nozzles)
        {
            var at = new Vector3(x * s, 0, 0);
            r.Tube(recoil, "Hose", at, hose, 0.14f, p.Dark);
            // The cone is turned by -90 degrees about x so that its tip points back into the hose
            // and its wide end faces forward, which gives the flared mouth. It ends at hose +
            // 0.17; the drop hangs at the mouth and the muzzle is just in front.
            r.Part(recoil, "Nozzle", PrimitiveShape.Cone, at + new Vector3(0, 0, hose + 0.08f), new Vector3(0.26f, 0.18f, 0.26f), p.Accent, new Vector3(-90, 0, 0));
            r.Part(recoil, "Drop", PrimitiveShape.Sphere, at + new Vector3(0, 0, hose + 0.16f), new Vector3(0.1f, 0.1f, 0.1f), p.Glow, null, p.Glow);
            r.Muzzle(recoil, at + new Vector3(0, 0, hose + 0.2f));
        }

        // Counts the tank but not what sits on top of it. At size 1 the dome of rank 3 reaches
        // 0.96 above the base, while this allows 0.92.
        r.Height = r.BaseTop + 0.2f + tank;
    }

    /// <summary>Ice cyan, hexagonal and tall: a glowing crystal spire ringed by shards, a lens on its face.</summary>
    private static void BuildIce(Rig r)
    {
        float s = r.Size;
        var p = r.Pal;
        float baseH = 0.3f + (0.03f * r.Rank);
        // The column mesh passed last starts at y 0, so the plinth is placed at zero and the deck
        // directly at baseH, without the half-height shift that centred primitives need.
        r.Part(r.Model, "Plinth", PrimitiveShape.Cube, Vector3.Zero, new Vector3(1.4f * s, baseH, 1.4f * s), p.Dark, null, null, Hex);
        r.Part(r.Model, "Deck", PrimitiveShape.Cube, new Vector3(0, baseH, 0), new Vector3(1.16f * s, 0.08f, 1.16f * s), p.Body, null, null, Hex);
        r.BaseTop = baseH + 0.08f;
        if (r.Level >= 1)
        {
            r.Part(r.Model, "Trim", PrimitiveShape.Cube, new Vector3(0, baseH * 0.4f, 0), new Vector3(1.44f * s, 0.06f, 1.44f * s), Gold, null, null, Hex);
        }

        var turret = r.MakeTurret(r.BaseTop);
        float ch = 0.8f + (0.24f * r.Rank);
        var crystalGlow = Dim(p.Glow, 0.28f);
        r.Part(turret, "Shaft", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.56f * s, ch * 0.62f, 0.56f * s), p.Body, null, crystalGlow, Hex);
        // The shaft takes 62 percent of the crystal's height and the tip 38. The cone is centred,
        // so its middle lies at 62 + 19 = 81 percent and its point ends exactly at ch, which is
        // 1.04 at rank 1 and 1.76 at rank 4.
        r.Part(turret, "Tip", PrimitiveShape.Cone, new Vector3(0, (ch * 0.62f) + (ch * 0.19f), 0), new Vector3(0.58f * s, ch * 0.38f, 0.58f * s), p.Body, null, crystalGlow);
        int shards = 1 + r.Rank;
        for (int i = 0; i < shards; i++)
        {
            float a = (MathF.PI * 2 * i / shards) + 0.6f;
            // Neighbouring shards alternate between 42 and 50 percent of the crystal's height so
            // that the ring looks uneven.
            float h = ch * (0.42f + (0.08f * (i % 2)));
            var at = new Vector3(MathF.Cos(a) * 0.34f * s, h * 0.35f, MathF.Sin(a) * 0.34f * s);
            // The angle a runs from the x axis, while yaw turns from the z axis, hence 90 minus a.
            // A shard at a = 0 lies on +x and gets a yaw of 90, facing outwards. The thunder
            // prongs use the same conversion.
            float yaw = 90f - (a * MathEx.Rad2Deg);
            r.Part(turret, "Shard", PrimitiveShape.Cone, at, new Vector3(0.22f * s, h, 0.22f * s), Color.Lerp(p.Body, p.Accent, 0.45f), new Vector3(0, yaw, -18), Dim(p.Glow, 0.2f));
        }

        if (r.Rank >= 3)
        {
            r.Band(turret, ch * 0.42f, 0.78f * s, 0.05f, p.Accent, Dim(p.Glow, 0.4f));
        }

        if (r.Level >= 1)
        {
            r.Band(turret, 0.06f, 0.54f * s, 0.08f, Gold);
        }

        if (r.Level >= 2)
        {
            r.Part(turret, "Crown", PrimitiveShape.Cone, new Vector3(0, ch + 0.04f, 0), new Vector3(0.16f, 0.22f, 0.16f) * s, Gold, null, Dim(Gold, 0.3f));
            r.Band(turret, ch * 0.62f, 0.6f * s, 0.05f, Gold);
        }

        // Without a pivot the recoil hangs directly under the turret, matching
        // "Model/Turret/Recoil" in TowerClips. The attack clip also swells this carrier, so the
        // lens grows as the tower fires.
        var recoil = r.MakeBarrel(new Vector3(0, ch * 0.5f, 0.22f * s), 0, pivot: false);
        r.Part(recoil, "LensRim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.06f, 0.3f) * s, p.Accent, new Vector3(90, 0, 0));
        r.Part(recoil, "Lens", PrimitiveShape.Sphere, new Vector3(0, 0, 0.04f), new Vector3(0.22f, 0.22f, 0.16f) * s, p.Glow, null, p.Glow);
        r.Muzzle(recoil, new Vector3(0, 0, 0.14f));
        // Ends at the tip of the crystal; the gold crown of level 2 rises above it.
        r.Height = r.BaseTop + ch;
    }

    /// <summary>Bronze, wide and squat on an octagon: a thick hooped barrel on trunnions, twin barrels at rank 4.</summary>
    private static void BuildCannon(Rig r)
    {
        float s = r.Size;
        var p = r.Pal;
        float baseH = 0.22f + (0.03f * r.Rank);
        r.Part(r.Model, "Plinth", PrimitiveShape.Cube, Vector3.Zero, new Vector3(1.5f * s, baseH, 1.5f * s), p.Dark, null, null, Oct);
        r.BaseTop = baseH;
        if (r.Rank >= 2)
        {
            // The number of sandbags rises with rank: 10 at rank 2, 12 at rank 3 and 14 at rank 4.
            int bags = 6 + (2 * r.Rank);
            for (int i = 0; i < bags; i++)
            {
                float a = MathF.PI * 2 * i / bags;
                // The yaw of minus a keeps the bag's x axis, its longest side, pointing away from
                // the centre all the way round.
                r.Part(r.Model, "Sandbag", PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 0.64f * s, baseH + 0.05f, MathF.Sin(a) * 0.64f * s), new Vector3(0.26f, 0.13f, 0.2f) * s, Sand, new Vector3(0, -a * MathEx.Rad2Deg, 0));
            }
        }

        if (r.Level >= 1)
        {
            r.Part(r.Model, "Trim", PrimitiveShape.Cube, new Vector3(0, baseH * 0.4f, 0), new Vector3(1.54f * s, 0.06f, 1.54f * s), Gold, null, null, Oct);
        }

        var turret = r.MakeTurret(r.BaseTop);
        r.Part(turret, "Drum", PrimitiveShape.Cylinder, new Vector3(0, 0.17f, 0), new Vector3(0.98f * s, 0.34f, 0.98f * s), p.Body);
        r.Band(turret, 0.26f, 1.02f * s, 0.05f, p.Accent);
        float barrelY = 0.5f + (0.02f * r.Rank);
        foreach (float side in new[] { -1f, 1f })
        {
            r.Part(turret, "Cheek", PrimitiveShape.Cube, new Vector3(side * 0.36f * s, barrelY - 0.06f, -0.04f), new Vector3(0.14f, 0.34f, 0.56f * s), p.Dark);
            // A cylinder stands upright, so 90 degrees about z lays the trunnion across the
            // turret. It shares barrelY with the barrel's pivot below, so the barrel appears to
            // tilt on it. Moving one without the other would break that.
            r.Part(turret, "Trunnion", PrimitiveShape.Cylinder, new Vector3(side * 0.36f * s, barrelY, 0), new Vector3(0.16f, 0.18f, 0.16f), p.Accent, new Vector3(0, 0, 90));
        }

        if (r.Level >= 2)
        {
            r.Part(turret, "FlagPole", PrimitiveShape.Cylinder, new Vector3(-0.3f * s, 0.7f, -0.42f * s), new Vector3(0.03f, 0.8f, 0.03f), p.Dark);
            r.Part(turret, "Flag", PrimitiveShape.Cube, new Vector3(-0.3f * s, 0.98f, -0.58f * s), new Vector3(0.02f, 0.2f, 0.3f), Gold);
        }

        var recoil = r.MakeBarrel(new Vector3(0, barrelY, 0), -18, pivot: true);
        r.AimsBarrel = true;
        float len = 0.72f + (0.1f * r.Rank);
        float dia = 0.24f + (0.03f * r.Rank);
        var barrels = r.Rank >= 4 ? new[] { -0.15f, 0.15f } : new[] { 0f };
        if (r.Rank >= 4)
        {
            // Twin barrels are made thinner to fit beside each other. At rank 4 the diameter falls
            // from 0.36 to 0.288, just under the 0.3 between their centres at size 1. Breech,
            // hoops and Height use the reduced value too.
            dia *= 0.8f;
        }

        var hoop = r.Level >= 2 ? Gold : p.Accent;
        foreach (float x in barrels)
        {
            var at = new Vector3(x * s, 0, 0);
            r.Part(recoil, "Breech", PrimitiveShape.Sphere, at + new Vector3(0, 0, -0.2f), new Vector3(dia * 1.4f, dia * 1.4f, dia * 1.6f), p.Dark);
            // The gun starts 0.2 behind the pivot and therefore ends at len - 0.2. The swell
            // starts at len - 0.34 and is 0.14 long, so both end together, and the muzzle lies 0.1
            // in front. At rank 1 that is 0.62 for the end and 0.72 for the muzzle.
            r.Tube(recoil, "Gun", at + new Vector3(0, 0, -0.2f), len, dia, p.Body);
            r.Tube(recoil, "Hoop", at + new Vector3(0, 0, len * 0.25f), 0.08f, dia * 1.2f, hoop);
            r.Tube(recoil, "Swell", at + new Vector3(0, 0, len - 0.34f), 0.14f, dia * 1.32f, hoop);
            r.Muzzle(recoil, at + new Vector3(0, 0, len - 0.1f));
        }

        r.Height = r.BaseTop + barrelY + dia;
    }

    /// <summary>Violet and yellow, the tallest: a stacked coil column under a glowing orb with prongs; pylons at rank 4.</summary>
    private static void BuildThunder(Rig r)
    {
        float s = r.Size;
        var p = r.Pal;
        float baseH = 0.24f + (0.03f * r.Rank);
        r.Part(r.Model, "Plinth", PrimitiveShape.Cylinder, new Vector3(0, baseH * 0.5f, 0), new Vector3(1.3f * s, baseH, 1.3f * s), p.Dark);
        r.Part(r.Model, "Step", PrimitiveShape.Cylinder, new Vector3(0, baseH + 0.06f, 0), new Vector3(0.96f * s, 0.12f, 0.96f * s), p.Body);
        r.BaseTop = baseH + 0.12f;
        if (r.Level >= 1)
        {
            r.Band(r.Model, baseH * 0.5f, 1.34f * s, 0.06f, Gold);
        }

        // Rank adds both rings and height: 3 rings over 1.1 at rank 1, 6 over 2.0 at rank 4. The
        // spacing stays close to a third of a unit. The column belongs to the model and not the
        // turret, so it does not turn with it.
        int rings = 2 + r.Rank;
        float ch = 0.8f + (0.3f * r.Rank);
        float step = ch / rings;
        r.Part(r.Model, "Core", PrimitiveShape.Cylinder, new Vector3(0, r.BaseTop + (ch * 0.5f), 0), new Vector3(0.22f * s, ch, 0.22f * s), p.Dark);
        for (int i = 0; i < rings; i++)
        {
            float y = r.BaseTop + (step * (i + 0.5f));
            // Narrows the coils towards the top. At rank 1 the three diameters are 0.66, about
            // 0.57 and about 0.47, times size. The product with 0.28 is taken first, so the
            // division by rings is not an integer one.
            float d = (0.66f - (0.28f * i / rings)) * s;
            r.Part(r.Model, "Coil", PrimitiveShape.Cylinder, new Vector3(0, y, 0), new Vector3(d, step * 0.5f, d), p.Body);
            // Each coil fills half a step, a quarter either side of its centre, so a band at 0.38
            // of a step sits in the gap below the next coil.
            r.Band(r.Model, y + (step * 0.38f), d * 0.82f, 0.035f, p.Accent, Dim(p.Glow, 0.45f));
        }

        if (r.Rank >= 4)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * 0.62f * s, 0, -0.3f * s);
                r.Part(r.Model, "Pylon", PrimitiveShape.Cylinder, at + new Vector3(0, 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), p.Dark);
                r.Part(r.Model, "PylonOrb", PrimitiveShape.Sphere, at + new Vector3(0, 1.14f, 0), new Vector3(0.2f, 0.2f, 0.2f), p.Accent, null, Dim(p.Glow, 0.7f));
            }
        }

        // The turret stands on top of the column, not on the base as in the other groups.
        var turret = r.MakeTurret(r.BaseTop + ch);
        float orb = 0.34f + (0.05f * r.Rank);
        r.Part(turret, "Cap", PrimitiveShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.42f * s, 0.1f, 0.42f * s), p.Dark);
        int prongs = 2 + r.Rank;
        for (int i = 0; i < prongs; i++)
        {
            float a = MathF.PI * 2 * i / prongs;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float yaw = 90f - (a * MathEx.Rad2Deg);
            r.Part(turret, "Prong", PrimitiveShape.Cylinder, (dir * 0.2f * s) + new Vector3(0, 0.2f, 0), new Vector3(0.04f, 0.4f, 0.04f), p.Dark, new Vector3(0, yaw, -35));
            r.Part(turret, "ProngTip", PrimitiveShape.Sphere, (dir * 0.33f * s) + new Vector3(0, 0.37f, 0), new Vector3(0.08f, 0.08f, 0.08f), p.Accent, null, Dim(p.Glow, 0.6f));
        }

        if (r.Level >= 2)
        {
            for (int i = 0; i < 4; i++)
            {
                // The extra quarter of pi puts the four spikes on the diagonals.
                float a = (MathF.PI * 0.5f * i) + (MathF.PI * 0.25f);
                r.Part(turret, "Spike", PrimitiveShape.Cone, new Vector3(MathF.Cos(a) * 0.16f * s, 0.16f, MathF.Sin(a) * 0.16f * s), new Vector3(0.07f, 0.18f, 0.07f), Gold);
            }
        }

        // Half the orb's diameter is added so that its underside stays at 0.14, just above the
        // cap, at any rank. The attack clip swells this carrier and with it the orb.
        var recoil = r.MakeBarrel(new Vector3(0, 0.14f + (orb * 0.5f), 0), 0, pivot: false);
        r.Part(recoil, "Orb", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(orb, orb, orb), p.Accent, null, Dim(p.Glow, 0.85f));
        if (r.Rank >= 3)
        {
            r.Part(recoil, "Halo", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(orb * 1.7f, 0.03f, orb * 1.7f), p.Body, null, Dim(p.Body, 0.6f));
        }

        r.Muzzle(recoil, new Vector3(0, 0, orb * 0.3f));
        if (r.Rank >= 4)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // These muzzles repeat the position of the pylon orbs built above and must be
                // moved with them. They hang on the model because the pylons do not turn, and go
                // into the list directly, after the orb's muzzle.
                var pylonTop = Rig.Child(r.Model, "PylonMuzzle", new Vector3(side * 0.62f * s, 1.14f, -0.3f * s));
                r.Muzzles.Add(pylonTop);
            }
        }

        // Reaches exactly to the top of the orb: 0.39 + 1.1 + 0.14 + 0.39 = 2.02 at rank 1.
        r.Height = r.BaseTop + ch + 0.14f + orb;
    }

    private static IEnumerable<(float X, float Z)> Corners(float d)
    {
        // Goes round the square corner by corner; d is half its side.
        yield return (-d, -d);
        yield return (d, -d);
        yield return (d, d);
        yield return (-d, d);
    }
}
