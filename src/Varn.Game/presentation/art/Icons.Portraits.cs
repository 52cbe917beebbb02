/*
 * Paints tower portraits: five kinds of tower, each in ranks 1 to 4. RegisterPortraits passes a
 * name and a lambda to AddLarge, which hands them to the sprite library and records the name in
 * LargeNames. Portrait lays down the glow and the stone platform, calls the tower's own method,
 * and ends with the rank stars. The tower methods share one signature and use the rank to add
 * parts or change sizes. They stand their tower near y 77, the centre of the platform's top, and
 * paint from back to front, so reordering calls changes what is hidden.
 */
using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    /// <summary>Portraits are named after their tower: "portrait_Mg_1".</summary>
    public const string PortraitPrefix = "portrait_";

    /// <summary>
    /// This is the side of the square sprite. The shapes are placed in design units, not in pixels.
    /// </summary>
    public const int PortraitSize = 256;

    private static readonly Color Stone = Rgb(0x9AA0AC);
    private static readonly Color StoneDark = Rgb(0x5C6270);

    /// <summary>Large pictures that are not icons: drawn at their own size, without a grey twin.</summary>
    private static readonly List<string> LargeNames = new();

    private static void AddLarge(string name, int size, Action<VectorCanvas> draw)
    {
        // The size serves as both width and height, while Design is passed separately as the
        // coordinate range. The name is recorded only after Draw returns, so an exception there
        // leaves it off the list.
        SpriteLibrary.Draw(name, size, size, Design, draw);
        LargeNames.Add(name);
    }

    private static void RegisterPortraits()
    {
        for (int rank = 1; rank <= 4; rank++)
        {
            // A for loop has one variable for its whole run, and the lambdas capture variables,
            // not values. Without this copy, a lambda run after the loop would see rank 5.
            int r = rank;
            AddLarge(PortraitPrefix + "Mg_" + r, PortraitSize, c => Portrait(c, SteelBlue, r, GunTurret));
            AddLarge(PortraitPrefix + "Acid_" + r, PortraitSize, c => Portrait(c, AcidGreen, r, AcidTank));
            AddLarge(PortraitPrefix + "Ice_" + r, PortraitSize, c => Portrait(c, IceCyan, r, FrostSpire));
            AddLarge(PortraitPrefix + "Cannon_" + r, PortraitSize, c => Portrait(c, Bronze, r, Mortar));
            AddLarge(PortraitPrefix + "Thunder_" + r, PortraitSize, c => Portrait(c, Violet, r, TeslaCoil));
        }
    }

    /// <summary>A tower standing on its stone platform, seen from a little above, with its rank in stars below.</summary>
    private static void Portrait(VectorCanvas c, Hue hue, int rank, Action<VectorCanvas, Hue, int> tower)
    {
        // the ground glow in the group's colour
        c.Fill(Shape2D.Ellipse(V(50f, 80f), V(44f, 14f)), Paint.Radial(V(50f, 80f), 44f, hue.Light.WithAlpha(0.55f), hue.Light.WithAlpha(0f)));

        // platform: a low octagonal slab
        var top = Shape2D.Ellipse(V(50f, 77f), V(33f, 9.5f));
        // A box 7 units deep plus a second ellipse at its foot gives the slab a rounded front
        // edge, reaching down to y 93.5.
        var side = Shape2D.Rect(V(17f, 77f), V(83f, 84f)) | Shape2D.Ellipse(V(50f, 84f), V(33f, 9.5f));
        c.Shadow(side, V(0f, 2.5f), 3f, Shade);
        // Top and side are joined before growing, so the ink runs round the whole slab and not
        // along the edge between them.
        c.Fill((top | side).Grow(2.4f), Ink);
        c.Fill(side, Vertical(77f, 94f, StoneDark, Color.Lerp(StoneDark, Ink, 0.4f)));
        c.Fill(top, Vertical(67f, 87f, Color.Lerp(Stone, Color.White, 0.25f), Stone));
        for (int i = 0; i < 6; i++)
        {
            float a = (i * 60f + 30f) * MathEx.Deg2Rad;
            // The y radii are about 0.29 of the x radii, as in the platform's ellipse of 33 by
            // 9.5, so the joints appear to lie flat on the stone.
            var from = V(50f + (MathF.Cos(a) * 12f), 77f + (MathF.Sin(a) * 3.4f));
            var to = V(50f + (MathF.Cos(a) * 32f), 77f + (MathF.Sin(a) * 9.2f));
            c.Fill(Shape2D.Segment(from, to, 0.8f), StoneDark.WithAlpha(0.55f));
        }

        c.Fill(Shape2D.Ellipse(V(50f, 77f), V(13f, 3.8f)), hue.Dark.WithAlpha(0.8f));
        // The tower goes on after the platform so that its foot covers the stone and the coloured
        // patch.
        tower(c, hue, rank);

        // rank stars on a dark band under the platform
        RankStars(c, rank, new StarBand(88f, 98f, 9f, 5f, 1.6f, 93f, 4.4f, 1.9f, 0.5f, 88.5f, 97.5f));
    }

    private static void GunTurret(VectorCanvas c, Hue hue, int rank)
    {
        var metal = Vertical(32f, 66f, Color.Lerp(hue.Light, Color.White, 0.35f), hue.Base);
        var dark = Vertical(40f, 76f, hue.Base, hue.Dark);

        // a short column under the swivel
        var column = Shape2D.Rect(V(42f, 58f), V(58f, 77f), 3f);
        Inked(c, column, dark, 2f);
        // Ranks 2 and 3 have the same two barrels; the drum added further down tells them apart.
        int barrels = rank switch { 1 => 1, 2 or 3 => 2, _ => 3 };
        var pivot = V(50f, 48f);
        const float Tilt = 32f;
        Shape2D? guns = null;
        for (int i = 0; i < barrels; i++)
        {
            // The barrels are 8.4 apart and centred on y 44: one sits at 44, two at 39.8 and 48.2,
            // three at 35.6, 44 and 52.4.
            float y = 44f - ((barrels - 1) * 4.2f) + (i * 8.4f);
            var gun = Shape2D.Rect(V(52f, y - 3.3f), V(84f, y + 3.3f), 2f) | Shape2D.Rect(V(79f, y - 4.4f), V(87f, y + 4.4f), 1.6f);
            // Muzzles are 8.8 high at a spacing of 8.4, so neighbours overlap. Merging them gives
            // the group one outline instead of ink lines across the overlap.
            guns = guns is null ? gun : guns | gun;
        }

        // At least one barrel is built for any rank, so guns is not null here. The gradient is
        // applied after the turn and therefore stays vertical on the canvas.
        var rotated = guns!.Rotated(-Tilt, pivot);
        Inked(c, rotated, Vertical(20f, 60f, IronLight, Iron), 2f);
        Highlight(c, rotated, 1.2f, 0.3f);
        if (rank >= 2)
        {
            // an ammunition belt hanging from the housing
            var belt = Shape2D.Rect(V(26f, 50f), V(34f, 70f), 2f).Rotated(12f, V(30f, 60f));
            Inked(c, belt, Vertical(50f, 70f, GoldLight, GoldDark), 1.6f);
            for (int i = 0; i < 4; i++)
            {
                // The slats use the belt's angle and pivot; if either differed, they would slide
                // off it.
                c.Fill(Shape2D.Rect(V(27f, 52f + (i * 4.5f)), V(33f, 53.5f + (i * 4.5f))).Rotated(12f, V(30f, 60f)), GoldDark);
            }
        }

        // Painted after guns and belt, the housing hides the inner ends of the barrels, which
        // start at x 52.
        var housing = Shape2D.Circle(V(50f, 50f), 17f) | Shape2D.Rect(V(33f, 48f), V(67f, 64f), 6f);
        Inked(c, housing, metal, 2.4f);
        Highlight(c, housing, 2.2f);
        if (rank >= 3)
        {
            var drum = Shape2D.Circle(V(66f, 62f), 8f);
            Inked(c, drum, Vertical(54f, 70f, Gold, GoldDark), 1.8f);
            c.Fill(Shape2D.Circle(V(66f, 62f), 3f), GoldDark);
        }

        var visor = Shape2D.Rect(V(40f, 44f), V(60f, 52f), 4f);
        Inked(c, visor, dark, 1.6f);
        c.Fill(Shape2D.Rect(V(43f, 46f), V(57f, 48.5f), 1.2f), hue.Light.WithAlpha(0.9f));
        foreach (float x in new[] { 38f, 62f })
        {
            c.Fill(Shape2D.Circle(V(x, 59f), 1.6f), hue.Dark);
        }

        if (rank == 4)
        {
            // a gold crest over the housing
            var crest = Shape2D.Arc(V(50f, 50f), 19.5f, 4f, -150f, 120f);
            c.Fill(crest.Grow(1.4f), Ink);
            c.Fill(crest, Vertical(30f, 45f, GoldLight, Gold));
        }
    }

    private static void AcidTank(VectorCanvas c, Hue hue, int rank)
    {
        var body = Shape2D.Rect(V(34f, 46f), V(66f, 77f), 7f);
        if (rank >= 2)
        {
            // side canisters
            foreach (float x in new[] { 26f, 74f })
            {
                var can = Shape2D.Rect(V(x - 6f, 56f), V(x + 6f, 76f), 5f);
                Inked(c, can, Vertical(56f, 76f, hue.Light, hue.Dark), 1.8f);
                c.Fill(Shape2D.Rect(V(x - 6f, 63f), V(x + 6f, 65f)), hue.Dark);
            }
        }

        Inked(c, body, Vertical(46f, 77f, IronLight, Iron), 2.2f);
        Highlight(c, body, 2f, 0.25f);
        c.Fill(Shape2D.Rect(V(34f, 60f), V(66f, 63f)), Ink.WithAlpha(0.6f));

        // the glass dome of acid on top
        var dome = Shape2D.Circle(V(50f, 38f), 15f);
        Inked(c, dome, Paper.WithAlpha(0.96f), 2.2f);
        // A smaller y is higher up, so the acid rises with rank: the surface is at 37.8 for rank 1
        // and 31.2 for rank 4.
        float level = 40f - (rank * 2.2f);
        // The box reaches y 60, past the dome's bottom at 53, and the intersection cuts it to the
        // round glass.
        c.Fill(dome & Shape2D.Rect(V(30f, level), V(70f, 60f)), Vertical(level, 53f, hue.Light, hue.Base));
        for (int i = 0; i < rank + 2; i++)
        {
            // The remainders scatter the bubbles without random numbers, so a portrait looks the
            // same each time. For i = 3, 15.9 % 14 gives x 44.9 and 11.1 % 8 puts the bubble 6.1
            // below the surface. Offsets stay below 14 across and 11 down.
            c.Fill(Shape2D.Circle(V(43f + ((i * 5.3f) % 14f), level + 3f + ((i * 3.7f) % 8f)), 1.4f + (i % 2 * 0.6f)), Color.White.WithAlpha(0.75f));
        }

        c.Fill(Shape2D.Arc(V(50f, 38f), 11.5f, 2.2f, 200f, 70f), Color.White.WithAlpha(0.6f));

        // the spray nozzle
        var pipe = Shape2D.Segment(V(60f, 48f), V(80f, 30f), 5f) | Shape2D.Rect(V(76f, 24f), V(86f, 32f), 2f).Rotated(-42f, V(81f, 28f));
        Inked(c, pipe, Vertical(24f, 50f, IronLight, Iron), 1.8f);
        c.Fill(Shape2D.Circle(V(84f, 25f), 2.6f), hue.Light);
        if (rank == 4)
        {
            var second = Shape2D.Segment(V(40f, 48f), V(22f, 32f), 4f);
            Inked(c, second, Vertical(30f, 50f, IronLight, Iron), 1.6f);
        }

        // Rank 1 has no drops and rank 4 has three, each one higher, further right and larger than
        // the last.
        for (int i = 0; i < rank - 1; i++)
        {
            Inked(c, Shape2D.Circle(V(86f + (i * 3f), 17f - (i * 4.5f)), 2.6f + (i * 0.5f)), hue.Light, 1.2f);
        }
    }

    private static void FrostSpire(VectorCanvas c, Hue hue, int rank)
    {
        var pillar = Shape2D.Polygon(V(40f, 77f), V(43f, 52f), V(57f, 52f), V(60f, 77f));
        Inked(c, pillar, Vertical(52f, 77f, Color.Lerp(Stone, Color.White, 0.2f), StoneDark), 2.2f);
        c.Fill(Shape2D.Rect(V(38f, 50f), V(62f, 55f), 2f).Grow(1.6f), Ink);
        c.Fill(Shape2D.Rect(V(38f, 50f), V(62f, 55f), 2f), hue.Dark);

        var centre = V(50f, 30f);
        c.Fill(Shape2D.Circle(centre, 26f), Paint.Radial(centre, 26f, hue.Light.WithAlpha(0.6f), hue.Light.WithAlpha(0f)));
        // Half the crystal's upper height grows from 19.5 to 24 with rank. The lower tip uses 0.7
        // of it and ends at y 46.8 at most, above the pillar's cap.
        float h = 18f + (rank * 1.5f);
        var crystal = Shape2D.Polygon(V(50f, 30f - h), V(59f, 24f), V(59f, 36f), V(50f, 30f + (h * 0.7f)), V(41f, 36f), V(41f, 24f));
        // Both points have y 0, so the gradient runs sideways, from white on the left to the hue
        // on the right.
        Inked(c, crystal, Paint.Linear(V(41f, 0f), V(59f, 0f), Color.White, hue.Base), 2.2f);
        // This repeats the crystal's right half to shade it, so its corners must change together
        // with the crystal's.
        c.Fill(Shape2D.Polygon(V(50f, 30f - h), V(59f, 24f), V(59f, 36f), V(50f, 30f + (h * 0.7f))), hue.Base.WithAlpha(0.45f));
        c.Fill(Shape2D.Polygon(V(46f, 24f), V(50f, 30f - h + 6f), V(48f, 34f)), Color.White.WithAlpha(0.7f));

        // shards circling the crystal, one more per rank
        for (int i = 0; i < rank - 1; i++)
        {
            float a = ((i * 120f) + 200f) * MathEx.Deg2Rad;
            // Radii of 22 across and 9 down flatten the circle into an orbit seen at a slant. The
            // shards stand at 200, 320 and 80 degrees.
            var at = centre + new Vector2(MathF.Cos(a) * 22f, MathF.Sin(a) * 9f);
            var shard = Shape2D.Polygon(at + V(0f, -6f), at + V(3.2f, 0f), at + V(0f, 6f), at + V(-3.2f, 0f));
            Inked(c, shard, Vertical(at.Y - 6f, at.Y + 6f, Color.White, hue.Light), 1.4f);
        }

        if (rank == 4)
        {
            var flake = Snowflake(V(50f, 64f), 7f, 2f, 1);
            c.Fill(flake, Color.White.WithAlpha(0.85f));
        }
    }

    private static void Mortar(VectorCanvas c, Hue hue, int rank)
    {
        var carriage = Shape2D.Polygon(V(26f, 76f), V(33f, 56f), V(67f, 56f), V(74f, 76f));
        Inked(c, carriage, Vertical(56f, 76f, WoodLight, Wood), 2.2f);
        c.Fill(Shape2D.Rect(V(30f, 65f), V(70f, 67f)), Rgb(0x5B3A1D));

        var pivot = V(48f, 52f);
        const float Tilt = -34f;
        // This is half the barrel's height, so the barrel is 22 units thick up to rank 2 and 26
        // from rank 3.
        float bore = rank >= 3 ? 13f : 11f;
        // The parentheses make tube, muzzle ring and rear knob turn as one piece. The bands and
        // the mouth below are laid out unrotated too and need the same tilt and pivot to stay on
        // it.
        var barrel = (Shape2D.Rect(V(30f, 52f - bore), V(74f, 52f + bore), 8f) | Shape2D.Rect(V(69f, 52f - bore - 3f), V(80f, 52f + bore + 3f), 4f) | Shape2D.Circle(V(28f, 52f), 9f)).Rotated(Tilt, pivot);
        Inked(c, barrel, Vertical(20f, 70f, IronLight, Iron), 2.4f);
        Highlight(c, barrel, 2.4f, 0.28f);
        for (int i = 0; i < rank; i++)
        {
            var band = Shape2D.Rect(V(40f + (i * 9f), 52f - bore - 0.5f), V(44f + (i * 9f), 52f + bore + 0.5f), 1.5f).Rotated(Tilt, pivot);
            // Only the fourth band of a rank 4 mortar is gold; the others take the tower's hue.
            c.Fill(band, i == rank - 1 && rank == 4 ? Gold : hue.Light);
        }

        var mouth = Shape2D.Ellipse(V(80f, 52f), V(3f, bore + 1f)).Rotated(Tilt, pivot);
        c.Fill(mouth, Ink);
        foreach (float x in new[] { 36f, 64f })
        {
            var wheel = Shape2D.Circle(V(x, 72f), 9f);
            Inked(c, wheel, Vertical(63f, 81f, WoodLight, Wood), 2f);
            for (int s = 0; s < 4; s++)
            {
                float a = (s * 45f) * MathEx.Deg2Rad;
                // Each spoke runs 7 units both ways from the hub, so four steps of 45 degrees make
                // eight arms inside a wheel of radius 9.
                var d = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 7f;
                c.Fill(Shape2D.Segment(V(x, 72f) - d, V(x, 72f) + d, 1.6f), Wood);
            }

            Inked(c, Shape2D.Circle(V(x, 72f), 2.8f), Gold, 1.2f);
        }
    }

    private static void TeslaCoil(VectorCanvas c, Hue hue, int rank)
    {
        var tower = Shape2D.Polygon(V(40f, 77f), V(45f, 36f), V(55f, 36f), V(60f, 77f));
        Inked(c, tower, Vertical(36f, 77f, Paper, hue.Light), 2.2f);
        int rings = rank + 2;
        for (int i = 0; i < rings; i++)
        {
            // The rings share a height of 32: rank 1 puts three at about 41, 51.7 and 62.3, and
            // rank 4 fits six at steps of 5.3.
            float y = 41f + (i * (32f / rings));
            float half = 7f + (i * 1.6f);
            var ring = Shape2D.Ellipse(V(50f, y), V(half, 2.2f));
            c.Fill(ring.Grow(1f), Ink);
            c.Fill(ring, hue.Dark);
        }

        var orbCentre = V(50f, 27f);
        c.Fill(Shape2D.Circle(orbCentre, 24f), Paint.Radial(orbCentre, 24f, Spark.WithAlpha(0.55f), Spark.WithAlpha(0f)));
        var arcs = new (Vector2 A, Vector2 B, Vector2 C)[]
        {
            (V(39f, 28f), V(28f, 20f), V(17f, 30f)),
            (V(61f, 28f), V(72f, 20f), V(83f, 30f)),
            (V(42f, 18f), V(34f, 9f), V(24f, 11f)),
            (V(58f, 18f), V(66f, 9f), V(76f, 11f)),
        };
        for (int i = 0; i < rank; i++)
        {
            // The rank indexes a table of four bolts, so it must not exceed 4. The first two form
            // a mirrored pair at the sides, the last two a pair above. The third point is called e
            // because c is the canvas.
            var (a, b, e) = arcs[i];
            var zig = Shape2D.Segment(a, b, 2.6f) | Shape2D.Segment(b, e, 2.6f);
            c.Fill(zig.Grow(1.4f), Ink);
            c.Fill(zig, Spark);
        }

        // The bolts start 11 to 12 units from the orb's centre, so the orb and its outline come
        // last to close the joints.
        var orb = Shape2D.Circle(orbCentre, 11f);
        Inked(c, orb, Paint.Radial(orbCentre - V(3f, 3f), 14f, Color.White, Spark), 2.2f);
    }
}
