/*
 * Registers and paints the tower icons: five groups in ranks 1 to 4. Tower builds each one in
 * three layers, the badge in the group's hue, the group's emblem, then the band of rank stars. The
 * emblem methods share one signature so that RegisterTowers can pass them as delegates, and each
 * reads the rank to add detail as the tower grows. They paint straight onto the shared canvas, and
 * the star band comes last because some emblems reach down into it.
 */
using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    /// <summary>
    /// Also used by the shop's basic chest for its metal, so a change here recolours that picture
    /// too.
    /// </summary>
    private static readonly Color Iron = Rgb(0x474D5C);
    private static readonly Color IronLight = Rgb(0x8E97AA);
    private static readonly Color Wood = Rgb(0x8A5A31);
    private static readonly Color WoodLight = Rgb(0xC48B54);

    private static void RegisterTowers()
    {
        for (int rank = 1; rank <= 4; rank++)
        {
            // A copy for the painters, which run after the loop; the shared loop variable would by
            // then be 5 for all of them.
            int r = rank;
            Add("Mg_" + r, c => Tower(c, SteelBlue, r, MachineGun));
            Add("Acid_" + r, c => Tower(c, AcidGreen, r, Flask));
            Add("Ice_" + r, c => Tower(c, IceCyan, r, Crystal));
            Add("Cannon_" + r, c => Tower(c, Bronze, r, CannonEmblem));
            Add("Thunder_" + r, c => Tower(c, Violet, r, Coil));
        }
    }

    /// <summary>The group's badge, its emblem, and the rank as gold stars on a dark band along the bottom.</summary>
    private static void Tower(VectorCanvas c, Hue hue, int rank, Action<VectorCanvas, Hue, int> emblem)
    {
        Badge(c, Shape2D.Rect(V(9f, 9f), V(91f, 91f), 19f), hue);
        emblem(c, hue, rank);
        // The band starts at y 76, while the cannon's wheel with its outline reaches about 82, so
        // the stars must be painted after the emblem to stay readable.
        RankStars(c, rank, new StarBand(76f, 91f, 12.5f, 6f, 2.2f, 83.6f, 6.2f, 2.7f, 0.6f, 77f, 89f));
    }

    /// <summary>
    /// Where and how large a picture's rank stars are drawn: the dark band from <see cref="Top"/> to
    /// <see cref="Bottom"/> with its outline, a star every <see cref="Spacing"/> along it, and the stars' gold shade.
    /// </summary>
    private readonly record struct StarBand(
        float Top, float Bottom, float Spacing, float Pad, float Rim, float StarY, float Outer, float Inner, float StarRim, float ShadeTop, float ShadeBottom);

    /// <summary>The rank as gold stars centred on a dark rounded band.</summary>
    private static void RankStars(VectorCanvas c, int rank, StarBand b)
    {
        // One spacing for each star plus the padding: rank 4 gives 4 × 12.5 + 6 = 56 units, from x
        // 22 to 78. The corner radius is half the band's height, which makes its ends round.
        float width = (rank * b.Spacing) + b.Pad;
        var band = Shape2D.Rect(V(50f - (width * 0.5f), b.Top), V(50f + (width * 0.5f), b.Bottom), (b.Bottom - b.Top) * 0.5f);
        c.Fill(band.Grow(b.Rim), Ink);
        c.Fill(band, Vertical(b.Top, b.Bottom, NavyLight, NavyDark));
        for (int i = 0; i < rank; i++)
        {
            // Centres the row on x 50: rank 1 has its star at 50, rank 4 at 31.25, 43.75, 56.25
            // and 68.75.
            float x = 50f - ((rank - 1) * b.Spacing * 0.5f) + (i * b.Spacing);
            var star = Shape2D.Star(V(x, b.StarY), b.Outer, b.Inner, 5);
            c.Fill(star.Grow(b.StarRim), GoldDark);
            c.Fill(star, Vertical(b.ShadeTop, b.ShadeBottom, GoldLight, Gold));
        }
    }

    private static void MachineGun(VectorCanvas c, Hue hue, int rank)
    {
        // Ranks 2 and 3 both have two barrels; the ammunition drum, added from rank 3, tells them
        // apart.
        int barrels = rank switch { 1 => 1, 2 or 3 => 2, _ => 3 };
        float gap = barrels == 3 ? 11f : 12f;
        var metal = Vertical(14f, 70f, Paper, hue.Light);

        // The union needs a shape to start from. Rank 4 starts with a bar across its barrels, the
        // others with a circle of radius zero at a spot the body covers later.
        var guns = rank == 4 ? Shape2D.Rect(V(34f, 30f), V(66f, 35f), 2f) : Shape2D.Circle(V(50f, 50f), 0f);
        for (int i = 0; i < barrels; i++)
        {
            float x = 50f - ((barrels - 1) * gap * 0.5f) + (i * gap);
            // Barrels run down to y 50 and the body starts at 42, so their lower ends vanish when
            // the body is painted over them.
            guns |= Shape2D.Rect(V(x - 3.6f, 19f), V(x + 3.6f, 50f), 2.5f) | Shape2D.Rect(V(x - 5.2f, 15f), V(x + 5.2f, 22f), 2f);
        }

        Inked(c, guns, metal);
        var body = Shape2D.Rect(V(27f, 42f), V(73f, 69f), 11f);
        if (rank >= 3)
        {
            // Centred on the body's right edge and painted before the body, so its inner half is
            // hidden.
            var drum = Shape2D.Circle(V(73f, 61f), 8.5f);
            Inked(c, drum, Vertical(52f, 70f, Gold, GoldDark));
            c.Fill(Shape2D.Circle(V(73f, 61f), 3.2f), GoldDark);
        }

        Inked(c, body, metal);
        Highlight(c, body, 2.5f);
        var hub = Shape2D.Circle(V(50f, 55.5f), 9.5f);
        Inked(c, hub, Vertical(46f, 65f, hue.Base, hue.Dark), 1.8f);
        c.Fill(Shape2D.Circle(V(50f, 55.5f), 3.5f), Paper);
    }

    private static void Flask(VectorCanvas c, Hue hue, int rank)
    {
        var bulb = Shape2D.Circle(V(50f, 55f), 19.5f);
        var neck = Shape2D.Rect(V(43f, 22f), V(57f, 42f), 2f);
        var lip = Shape2D.Rect(V(38.5f, 17.5f), V(61.5f, 24.5f), 3f);
        var glass = bulb | neck | lip;

        // fumes rising above the lip, more for higher ranks
        for (int i = 0; i < rank - 1; i++)
        {
            // Rank 1 has no fumes; rank 4 has three, at x 44, 51 and 58, the middle one 3 units
            // higher, each a little larger than the last.
            var puff = Shape2D.Circle(V(44f + (i * 7f), 12f - (i % 2 * 3f)), 3.4f + (i * 0.6f));
            Inked(c, puff, hue.Light, 1.6f);
        }

        Inked(c, glass, Paper.WithAlpha(0.96f));
        // A smaller y is higher up, so the flask fills with rank: the surface is at 59.5 for rank
        // 1 and at 46 for rank 4.
        float level = 64f - (rank * 4.5f);
        var liquid = bulb & Shape2D.Rect(V(20f, level), V(80f, 80f));
        c.Fill(liquid, Vertical(level, 75f, hue.Light, hue.Base));
        c.Fill(Shape2D.Rect(V(30f, level - 1.2f), V(70f, level + 1.2f)) & bulb, hue.Light);
        for (int i = 0; i < rank + 1; i++)
        {
            // The remainders scatter the bubbles without a random source, so the icon comes out
            // the same each time. x stays between 42 and 59, and y between 5 and 15 units below
            // the surface.
            float bx = 42f + ((i * 7.3f) % 17f);
            float by = level + 5f + ((i * 5.1f) % 10f);
            c.Fill(Shape2D.Circle(V(bx, by), 2f + (i % 2)), Color.White.WithAlpha(0.7f));
        }

        c.Fill(Shape2D.Segment(V(37f, 48f), V(40f, 62f), 3f) & bulb, Color.White.WithAlpha(0.55f));
        c.Fill(Shape2D.Rect(V(45f, 26f), V(48f, 40f), 1.5f), Color.White.WithAlpha(0.5f));
    }

    private static void Crystal(VectorCanvas c, Hue hue, int rank)
    {
        var centre = V(50f, 45.5f);
        // Ranks 1 to 4 get 0, 1, 2 and 2 pairs of twigs; the last step is shown by the gem in the
        // middle instead.
        var flake = Snowflake(centre, 27f, 6.2f, Math.Min(rank - 1, 2));
        Inked(c, flake, Vertical(18f, 74f, Paper, hue.Light));
        if (rank == 4)
        {
            var gem = Shape2D.RegularPolygon(centre, 11f, 6);
            Inked(c, gem, Vertical(34f, 57f, Color.White, hue.Base), 2f);
            c.Fill(Shape2D.RegularPolygon(centre, 4.5f, 6), Color.White.WithAlpha(0.8f));
        }
        else
        {
            c.Fill(Shape2D.Circle(centre, 5.5f), hue.Base);
        }
    }

    private static void CannonEmblem(VectorCanvas c, Hue hue, int rank)
    {
        // Barrel and bands are laid out level and then turned by the same tilt about this point;
        // with different values the bands would slip off the barrel.
        var pivot = V(50f, 50f);
        const float Tilt = -28f;
        var barrel = (Shape2D.Rect(V(24f, 40f), V(74f, 56f), 7f) | Shape2D.Rect(V(68f, 36.5f), V(80f, 59.5f), 3.5f) | Shape2D.Circle(V(22f, 48f), 7f)).Rotated(Tilt, pivot);
        var carriage = Shape2D.Polygon(V(26f, 74f), V(36f, 56f), V(58f, 56f), V(66f, 74f));
        Inked(c, carriage, Vertical(56f, 74f, WoodLight, Wood));
        Inked(c, barrel, Vertical(24f, 66f, IronLight, Iron));
        Highlight(c, barrel, 2.2f, 0.28f);
        for (int i = 0; i < rank; i++)
        {
            var band = Shape2D.Rect(V(34f + (i * 9f), 39f), V(38f + (i * 9f), 57f), 1.5f).Rotated(Tilt, pivot);
            // One band for each rank, in the group's light shade, except that the fourth band of
            // rank 4 is gold.
            c.Fill(band, i == rank - 1 && rank == 4 ? Gold : hue.Light);
        }

        var wheel = Shape2D.Circle(V(46f, 67f), 12.5f);
        Inked(c, wheel, Vertical(55f, 80f, WoodLight, Wood));
        // Each segment crosses the whole wheel, so four at steps of 45 degrees make eight spokes.
        // They end 10 units from the hub, where the rim stroked next covers their tips.
        for (int s = 0; s < 4; s++)
        {
            float a = (s * 45f) * MathEx.Deg2Rad;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 10f;
            c.Fill(Shape2D.Segment(V(46f, 67f) - d, V(46f, 67f) + d, 2.2f), Wood);
        }

        c.Stroke(Shape2D.Circle(V(46f, 67f), 10.5f), 2.2f, Rgb(0x5B3A1D));
        Inked(c, Shape2D.Circle(V(46f, 67f), 3.8f), Gold, 1.5f);
    }

    private static void Coil(VectorCanvas c, Hue hue, int rank)
    {
        var tower = Shape2D.Polygon(V(38f, 73f), V(44.5f, 40f), V(55.5f, 40f), V(62f, 73f));
        var foot = Shape2D.Rect(V(31f, 68f), V(69f, 75f), 3f);
        Inked(c, tower | foot, Vertical(40f, 75f, Paper, hue.Light));
        for (int i = 0; i < 4; i++)
        {
            float y = 45.5f + (i * 6.2f);
            // The windings widen with the tower's slope: at y 45.5 the tower is about 6.6 units
            // wide either way, and the lowest winding's 10.5 just passes its edge.
            float half = 6.6f + (i * 1.3f);
            c.Fill(Shape2D.Rect(V(50f - half, y), V(50f + half, y + 2.6f), 1.3f), hue.Dark);
        }

        var orbCentre = V(50f, 30f);
        c.Fill(Shape2D.Circle(orbCentre, 19f), Paint.Radial(orbCentre, 19f, Spark.WithAlpha(0.55f), Spark.WithAlpha(0f)));

        // arcs leaping off the orb: left, right, then the upper corners
        var arcs = new (Vector2 A, Vector2 B, Vector2 C)[]
        {
            (V(39f, 31f), V(30f, 25f), V(21f, 33f)),
            (V(61f, 31f), V(70f, 25f), V(79f, 33f)),
            (V(42f, 22f), V(35f, 14f), V(27f, 16f)),
            (V(58f, 22f), V(65f, 14f), V(73f, 16f)),
        };
        // Takes the first arcs of the table, one for each rank, so the order above is the order in
        // which they appear, and the rank must not exceed the four entries.
        for (int i = 0; i < rank; i++)
        {
            var (a, b, e) = arcs[i];
            var zig = Shape2D.Segment(a, b, 3.2f) | Shape2D.Segment(b, e, 3.2f);
            c.Fill(zig.Grow(1.6f), Ink);
            c.Fill(zig, Spark);
        }

        // Painted after the arcs so that its outline covers their inner ends, which start about 11
        // units from the centre.
        var orb = Shape2D.Circle(orbCentre, 10.5f);
        Inked(c, orb, Paint.Radial(orbCentre - V(3f, 3f), 13f, Color.White, Spark));
    }
}
