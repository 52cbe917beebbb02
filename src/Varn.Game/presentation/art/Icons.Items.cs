/*
 * Registers and paints the item and booster icons. RegisterItems and RegisterBoosters pair sprite
 * names with drawing methods through Add, and the chests share one method whose colours come from
 * lambdas. Drawing methods layer shapes in coordinates of roughly 0 to 100 with y growing
 * downwards, so a later fill covers an earlier one and call order is part of the picture. Booster
 * icons begin with a Badge on a Disc and put their motif over it. Gradients use the same
 * coordinates as the shapes, so a shape that moves needs its gradient moved too.
 */
using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    /// <summary>
    /// The tones go light, base, dark; Gem blends between them to shade its facets.
    /// </summary>
    private static readonly Hue Ruby = new(Rgb(0xFFA3BE), Rgb(0xE0406E), Rgb(0x8A1538));
    private static readonly Hue OakChest = new(Rgb(0xD49A5E), Rgb(0x9C6A3C), Rgb(0x5A3519));
    private static readonly Hue SapphireChest = new(Rgb(0x8FB6F5), Rgb(0x3F6FC4), Rgb(0x1F3A75));
    private static readonly Hue AmethystChest = new(Rgb(0xC99CF2), Rgb(0x7A3FB8), Rgb(0x3E1C66));

    private static void RegisterItems()
    {
        Add("Coin", Coin);
        Add("Gem", Gem);
        // Chest needs more than a canvas, so the lambda fixes its colours here; a null glow leaves
        // out the halo.
        Add("Chest_Basic", c => Chest(c, OakChest, IronLight, Iron, glow: null));
        Add("Chest_Rare", c => Chest(c, SapphireChest, Rgb(0xE4EAF2), Rgb(0x8792A6), glow: Rgb(0x9CC8FF)));
        Add("Chest_Epic", c => Chest(c, AmethystChest, GoldLight, GoldDark, glow: Rgb(0xFFD86B)));
    }

    private static void RegisterBoosters()
    {
        Add("booster_meteor", Meteor);
        Add("booster_scan", Scan);
        Add("booster_freeze", Freeze);
        Add("booster_thunder", ThunderBall);
        Add("booster_teleport", Teleport);
        Add("booster_energy", BoosterEnergy);
    }

    // The booster resource: a charged cell with a bolt on it.
    private static void BoosterEnergy(VectorCanvas c)
    {
        Badge(c, Disc(), new Hue(Violet.Light, Violet.Base, Rgb(0x241446)));
        var cell = Shape2D.Rect(V(32f, 24f), V(68f, 80f), 6f);
        Inked(c, cell, Vertical(24f, 80f, Rgb(0x3A2A66), Rgb(0x1C1236)));
        // The cap ends at y 25 while the cell starts at 24, and this one-unit overlap keeps a gap
        // from opening between them.
        Inked(c, Shape2D.Rect(V(42f, 16f), V(58f, 25f), 2f), Vertical(16f, 25f, Color.White, Rgb(0xB8A6E8)), 2f);
        c.Fill(Shape2D.Rect(V(36f, 50f), V(64f, 76f), 3f), Vertical(50f, 76f, Spark, Rgb(0xF0B82A)));
        var bolt = Bolt(V(44f, 30f), V(56f, 70f));
        // The bolt runs from y 30 to 70 and so crosses the top of the yellow charge at 50; the
        // dark rim keeps the white legible on both backgrounds.
        c.Fill(bolt.Grow(1.6f), Violet.Dark);
        c.Fill(bolt, Color.White);
    }

    private static void Coin(VectorCanvas c)
    {
        var centre = V(50f, 50f);
        var coin = Shape2D.Circle(centre, 38f);
        c.Shadow(coin, V(0f, 3f), 4f, Shade);
        // The outline is a larger copy painted underneath: radius 38 grown by 3 leaves a ring of
        // ink 3 units wide once the coin covers the middle.
        c.Fill(coin.Grow(3f), Ink);
        c.Fill(coin, Vertical(12f, 88f, GoldLight, GoldDark));
        var face = Shape2D.Circle(centre, 29f);
        c.Fill(face.Grow(1.4f), GoldDark);
        c.Fill(face, Vertical(21f, 79f, Gold, Rgb(0xD99A1E)));
        var star = Shape2D.Star(centre + V(0f, 1f), 17f, 7.5f, 5);
        // A dark copy 1.6 units lower shows only below the star's edges, which makes the star look
        // raised.
        c.Fill(star.Moved(V(0f, 1.6f)), GoldDark);
        c.Fill(star, Vertical(33f, 67f, GoldLight, Gold));
        // Radius 33.5 is midway between the face (29) and the coin's edge (38), so the shine stays
        // on the rim.
        c.Fill(Shape2D.Arc(centre, 33.5f, 3.6f, -70f, 80f), Color.White.WithAlpha(0.55f));
        c.Fill(Shape2D.Circle(V(30f, 28f), 3f), Color.White.WithAlpha(0.8f));
    }

    private static void Gem(VectorCanvas c)
    {
        // a brilliant seen from the side: table, crown and a long pavilion
        var outline = Shape2D.Polygon(V(28f, 22f), V(72f, 22f), V(88f, 40f), V(50f, 88f), V(12f, 40f));
        c.Shadow(outline, V(0f, 3f), 4f, Shade);
        c.Fill(outline.Grow(3f), Ink);
        // The base coat lies under the facets so that a hairline gap between two of them shows
        // ruby and not ink. The facets reuse the outline's corners, so a corner moved in one
        // polygon must be moved in its neighbours and in the outline.
        c.Fill(outline, Ruby.Base);
        c.Fill(Shape2D.Polygon(V(28f, 22f), V(72f, 22f), V(64f, 40f), V(36f, 40f)), Ruby.Light);
        c.Fill(Shape2D.Polygon(V(12f, 40f), V(28f, 22f), V(36f, 40f)), Color.Lerp(Ruby.Light, Ruby.Base, 0.45f));
        c.Fill(Shape2D.Polygon(V(88f, 40f), V(72f, 22f), V(64f, 40f)), Ruby.Base);
        c.Fill(Shape2D.Polygon(V(12f, 40f), V(36f, 40f), V(50f, 88f)), Color.Lerp(Ruby.Base, Ruby.Light, 0.25f));
        c.Fill(Shape2D.Polygon(V(36f, 40f), V(64f, 40f), V(50f, 88f)), Ruby.Base);
        c.Fill(Shape2D.Polygon(V(64f, 40f), V(88f, 40f), V(50f, 88f)), Ruby.Dark);
        // The segment is almost without thickness, so stroking it gives a single thin line along y
        // 40, where crown and pavilion meet.
        c.Stroke(Shape2D.Segment(V(12f, 40f), V(88f, 40f), 0.01f), 1.2f, Ruby.Dark.WithAlpha(0.6f));
        c.Fill(Shape2D.Polygon(V(33f, 25f), V(46f, 25f), V(40f, 37f)), Color.White.WithAlpha(0.6f));
        c.Fill(Shape2D.Star(V(70f, 30f), 7f, 1.6f, 4), Color.White.WithAlpha(0.9f));
    }

    private static void Chest(VectorCanvas c, Hue wood, Color metal, Color metalDark, Color? glow)
    {
        // The halo has to come first to stay behind the chest. It fades to zero alpha at its own
        // radius of 46, so the circle shows no edge.
        if (glow is { } g)
        {
            c.Fill(Shape2D.Circle(V(50f, 48f), 46f), Paint.Radial(V(50f, 48f), 46f, g.WithAlpha(0.75f), g.WithAlpha(0f)));
        }

        var body = Shape2D.Rect(V(16f, 46f), V(84f, 84f), 5f);
        // & binds tighter than |, so the clip at y 50 applies to the rounded box alone. The second
        // box then fills the lower corners: with radius 14 they begin to curve at 50 - 14 = 36,
        // which is where it starts.
        var lid = Shape2D.Rect(V(14f, 22f), V(86f, 50f), 14f) & Shape2D.Rect(V(0f, 0f), V(100f, 50f)) | Shape2D.Rect(V(14f, 36f), V(86f, 50f), 3f);
        c.Shadow(body | lid, V(0f, 3f), 4f, Shade);
        c.Fill((body | lid).Grow(3f), Ink);
        c.Fill(body, Vertical(46f, 84f, wood.Base, wood.Dark));
        c.Fill(lid, Vertical(22f, 50f, wood.Light, wood.Base));

        // planks
        for (int i = 0; i < 2; i++)
        {
            // The plank lines fall at y 59 and 71, both inside the body, which spans 46 to 84.
            float y = 59f + (i * 12f);
            c.Fill(Shape2D.Rect(V(18f, y), V(82f, y + 1.6f)), wood.Dark.WithAlpha(0.6f));
        }

        c.Fill(Shape2D.Rect(V(14f, 47f), V(86f, 52f), 1.5f), Ink);
        // Straps and lock plate share one gradient over the chest's height, so metal at the same
        // height has the same shade.
        var metalPaint = Vertical(20f, 86f, metal, metalDark);
        foreach (float x in new[] { 24f, 76f })
        {
            // Clipping to the silhouette trims the strap where the lid curves: at x 19 the lid
            // begins near y 25.3, but the strap's box starts at 23. The outline is grown after the
            // clip, so it follows that curve.
            var strap = Shape2D.Rect(V(x - 5f, 23f), V(x + 5f, 84f), 2f) & (body | lid);
            c.Fill(strap.Grow(1.2f), Ink);
            c.Fill(strap, metalPaint);
        }

        var lockPlate = Shape2D.Rect(V(41f, 42f), V(59f, 62f), 4f);
        Inked(c, lockPlate, metalPaint, 2f);
        c.Fill(Shape2D.Circle(V(50f, 50f), 3f) | Shape2D.Rect(V(48.6f, 50f), V(51.4f, 57f), 1f), Ink);
        Highlight(c, lid, 2.5f, 0.3f);
    }

    private static void Meteor(VectorCanvas c)
    {
        var disc = Disc();
        Badge(c, disc, new Hue(Rgb(0xFF9C5A), Rgb(0xD8472B), Rgb(0x6E1A12)));
        // The disc shrunk by 3.2 keeps both trails off the badge's rim, since the outer one
        // reaches for (86, 8).
        var clip = disc.Grow(-3.2f);

        // the trail runs from the rock to the upper right
        var trail = Shape2D.Polygon(V(40f, 44f), V(86f, 8f), V(58f, 66f));
        c.Fill(trail & clip, Paint.Linear(V(48f, 58f), V(82f, 14f), Spark, Rgb(0xFF6B2B).WithAlpha(0f)));
        var inner = Shape2D.Polygon(V(44f, 50f), V(76f, 20f), V(54f, 61f));
        c.Fill(inner & clip, Paint.Linear(V(48f, 58f), V(76f, 22f), Color.White, Spark.WithAlpha(0f)));
        // The rock is painted after the trails so that it hides their blunt lower ends.
        var rock = Shape2D.Circle(V(42f, 60f), 17f);
        Inked(c, rock, Paint.Radial(V(37f, 54f), 22f, Rgb(0xA88E7A), Rgb(0x4E3A2E)));
        c.Fill(Shape2D.Circle(V(36f, 56f), 4.2f) | Shape2D.Circle(V(48f, 66f), 3.2f) | Shape2D.Circle(V(46f, 53f), 2.2f), Rgb(0x3B2B22).WithAlpha(0.8f));
        c.Fill(Shape2D.Arc(V(42f, 60f), 13.5f, 2.6f, 20f, 90f), Spark.WithAlpha(0.9f));
    }

    private static void Scan(VectorCanvas c)
    {
        var disc = Disc();
        Badge(c, disc, new Hue(Rgb(0x8FF0C8), Rgb(0x1F9E7A), Rgb(0x0B4A3C)));
        var centre = V(50f, 52f);
        var field = Shape2D.Circle(centre, 30f);
        c.Fill(field, Rgb(0x0A3A30));
        // The two outer corners lie about 34 and 35 units from the centre, beyond the field's
        // radius of 30. The edge between them passes 30 units from the centre (1020 / 34), so it
        // just touches the circle and the clipped wedge gets a fully round rim. Corners closer in
        // would cut it straight.
        var sweep = Shape2D.Polygon(centre, centre + V(0f, -34f), centre + V(30f, -18f)) & field;
        c.Fill(sweep, Paint.Linear(centre + V(24f, -16f), centre + V(4f, -30f), Rgb(0x8FF0C8).WithAlpha(0.85f), Rgb(0x8FF0C8).WithAlpha(0.05f)));
        for (int i = 1; i <= 3; i++)
        {
            c.Stroke(Shape2D.Circle(centre, i * 10f), 1.6f, Rgb(0x5FD9A8).WithAlpha(0.7f));
        }

        // Both lines are joined before filling; as two half-transparent fills they would be
        // brighter where they cross.
        c.Fill(Shape2D.Segment(centre + V(-30f, 0f), centre + V(30f, 0f), 1.2f) | Shape2D.Segment(centre + V(0f, -30f), centre + V(0f, 30f), 1.2f), Rgb(0x5FD9A8).WithAlpha(0.5f));
        // The hand is about 30 units long and so ends on the field's edge, near the middle of the
        // sweep.
        c.Fill(Shape2D.Segment(centre, centre + V(15f, -26f), 2.6f), Rgb(0xC9FFE9));
        foreach (var blip in new[] { V(62f, 34f), V(36f, 64f), V(66f, 62f) })
        {
            c.Fill(Shape2D.Circle(blip, 5f), Rgb(0xFF5A4A).WithAlpha(0.35f));
            c.Fill(Shape2D.Circle(blip, 2.6f), Rgb(0xFFB0A0));
        }

        // The border comes last to cover the ends of the cross and the outermost ring, which also
        // has radius 30.
        c.Stroke(field, 2.4f, Rgb(0x8FF0C8));
    }

    private static void Freeze(VectorCanvas c)
    {
        Badge(c, Disc(), new Hue(Rgb(0x9FD8FF), Rgb(0x2D6FD1), Rgb(0x122D66)));
        var ice = Vertical(16f, 84f, Color.White, Rgb(0x9EE6FF));
        var left = Shape2D.Polygon(V(24f, 72f), V(30f, 40f), V(38f, 34f), V(44f, 72f));
        var right = Shape2D.Polygon(V(56f, 72f), V(62f, 38f), V(70f, 44f), V(76f, 72f));
        var middle = Shape2D.Polygon(V(38f, 74f), V(42f, 28f), V(50f, 14f), V(58f, 28f), V(62f, 74f));
        Inked(c, left, ice);
        Inked(c, right, ice);
        Inked(c, middle, ice);
        c.Fill(Shape2D.Polygon(V(50f, 16f), V(57f, 29f), V(55f, 72f), V(50f, 72f)), Rgb(0x7FD2F5).WithAlpha(0.6f));
        c.Fill(Shape2D.Polygon(V(38f, 36f), V(43f, 72f), V(40f, 72f), V(34f, 41f)), Rgb(0x7FD2F5).WithAlpha(0.5f));
        // The ground spans y 70 to 78 and is painted over the crystals, hiding their flat feet at
        // 72 and 74.
        var ground = Shape2D.Rect(V(18f, 70f), V(82f, 78f), 4f);
        Inked(c, ground, Vertical(70f, 78f, Color.White, Rgb(0xB8ECFF)), 2f);
        c.Fill(Shape2D.Star(V(70f, 28f), 6f, 1.4f, 4), Color.White);
        c.Fill(Shape2D.Star(V(28f, 30f), 4f, 1f, 4), Color.White.WithAlpha(0.85f));
    }

    private static void ThunderBall(VectorCanvas c)
    {
        Badge(c, Disc(), new Hue(Violet.Light, Violet.Base, Rgb(0x241446)));
        var centre = V(50f, 50f);
        c.Fill(Shape2D.Circle(centre, 34f), Paint.Radial(centre, 34f, Spark.WithAlpha(0.7f), Spark.WithAlpha(0f)));
        for (int i = 0; i < 6; i++)
        {
            float a = ((i * 60f) + 15f) * MathEx.Deg2Rad;
            // Sine for x and negated cosine for y make angle 0 point up and larger angles turn
            // clockwise. The bolts therefore point to 15, 75, 135, 195, 255 and 315 degrees.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // This is d turned by a quarter, used to push the bend 4 units to one side and the tip
            // 2 units to the other.
            var n = new Vector2(-d.Y, d.X);
            // The start at 17 lies inside the orb's radius of 19, so the orb painted afterwards
            // hides the joint.
            var p0 = centre + (d * 17f);
            var p1 = centre + (d * 26f) + (n * 4f);
            var p2 = centre + (d * 34f) - (n * 2f);
            var zig = Shape2D.Segment(p0, p1, 2.8f) | Shape2D.Segment(p1, p2, 2.8f);
            c.Fill(zig.Grow(1.2f), Ink);
            c.Fill(zig, Spark);
        }

        var orb = Shape2D.Circle(centre, 19f);
        Inked(c, orb, Paint.Radial(centre - V(5f, 6f), 24f, Color.White, Rgb(0xF0B82A)));
        var bolt = Bolt(V(40f, 34f), V(60f, 66f));
        c.Fill(bolt.Grow(1.4f), Violet.Dark);
        c.Fill(bolt, Violet.Light);
        c.Fill(Shape2D.Circle(V(43f, 41f), 3.4f), Color.White.WithAlpha(0.9f));
    }

    private static void Teleport(VectorCanvas c)
    {
        Badge(c, Disc(), new Hue(Rgb(0xF5A8F0), Rgb(0xB23FB8), Rgb(0x4C1456)));
        var centre = V(50f, 52f);
        var portal = Shape2D.Ellipse(centre, V(26f, 30f));
        Inked(c, portal, Paint.Radial(centre, 30f, Rgb(0x2A0C33), Rgb(0x7A2A88)));
        for (int i = 0; i < 3; i++)
        {
            // The radii are 8, 15 and 22, so the widest swirl stays inside the portal's half width
            // of 26. Each starts 120 degrees after the last, which makes them spiral.
            float r = 8f + (i * 7f);
            // The float divisor gives blends of 0, 0.5 and 1; integer division would give 0, 0 and
            // 1.
            c.Fill(Shape2D.Arc(centre, r, 3f, (i * 120f) + 20f, 210f), Color.Lerp(Rgb(0xFFD6FA), Rgb(0xE070E8), i / 2f));
        }

        c.Fill(Shape2D.Circle(centre, 4f), Color.White);

        // an arrow into the portal from the lower left and one out at the upper right
        var arrowIn = Shape2D.Segment(V(14f, 84f), V(30f, 68f), 5f) | Shape2D.Polygon(V(24f, 62f), V(36f, 62f), V(36f, 74f));
        var arrowOut = Shape2D.Segment(V(70f, 32f), V(84f, 18f), 5f) | Shape2D.Polygon(V(76f, 14f), V(90f, 12f), V(88f, 26f));
        Inked(c, arrowIn, Color.White, 2f);
        Inked(c, arrowOut, Color.White, 2f);
    }
}
