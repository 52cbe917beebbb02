/*
 * Paints the shop's open chests and its gem, coin and booster packs on the 100-unit canvas.
 * RegisterShop, run once from RegisterAll, hands Add a name and a painter for each picture; the
 * painter runs later, when the sprite's pixels are first wanted, and the grey twin is derived from
 * its result. The painters share GemAt, CoinAt and FlatCoinAt for the treasure and Inked for
 * outlined shapes. Fills are layered back to front with y growing downwards, so their order alone
 * decides what hides what, such as a chest's front wall covering the foot of its treasure.
 */
using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    private static readonly Hue Sack = new(Rgb(0xD9B27A), Rgb(0xA87A45), Rgb(0x5C3D1E));
    private static readonly Hue CrateViolet = new(Rgb(0xB58CE8), Rgb(0x6E46B0), Rgb(0x321C5C));

    // The shop's pictures: each chest standing open, and the packs of gems, coins and boosters by size.
    private static void RegisterShop()
    {
        // The suffix is read from FxClaimLayout, so the registered names of the open chests change
        // together with that constant.
        Add("Chest_Basic" + FxClaimLayout.OpenChestSuffix, c => OpenChest(c, OakChest, IronLight, Iron, glow: Rgb(0xFFE08A)));
        Add("Chest_Rare" + FxClaimLayout.OpenChestSuffix, c => OpenChest(c, SapphireChest, Rgb(0xE4EAF2), Rgb(0x8792A6), glow: Rgb(0x9CC8FF)));
        Add("Chest_Epic" + FxClaimLayout.OpenChestSuffix, c => OpenChest(c, AmethystChest, GoldLight, GoldDark, glow: Rgb(0xFFD86B)));
        // GemPile has layouts for 2, 3, 4 and 6 gems and gives its nine-gem layout to any other
        // number, so a pack of 5 would show nine gems until it had an arm of its own.
        Add("pack_gem_ads", c => GemPile(c, 2));
        Add("pack_gem_1", c => GemPile(c, 3));
        Add("pack_gem_2", c => GemPile(c, 4));
        Add("pack_gem_3", c => GemPile(c, 6));
        Add("pack_gem_4", c => GemPile(c, 9));
        Add("pack_gem_5", GemChest);
        Add("pack_gold_ads", c => CoinPile(c, 3));
        Add("pack_gold_1", c => CoinPile(c, 7));
        Add("pack_gold_2", CoinSack);
        Add("pack_booster", BoosterCrate);
    }

    /// <summary>A gem of the coin's family, its middle at <paramref name="at"/>, <paramref name="s"/> times the size of the gem icon.</summary>
    private static void GemAt(VectorCanvas c, Vector2 at, float s, float turn = 0f)
    {
        // Turns a point in the gem icon's coordinates into a canvas point: the offset from the
        // gem's middle (50, 55) is scaled by s and added to at. With at (36, 52) and s 0.5, the
        // right corner (88, 40) lands on (55, 44.5).
        Vector2 P(float x, float y) => at + (new Vector2(x - 50f, y - 55f) * s);
        // Outline and facets all have to turn about the same point, at, or the facets would slide
        // out of the outline.
        Shape2D T(Shape2D shape) => turn == 0f ? shape : shape.Rotated(turn, at);
        var outline = T(Shape2D.Polygon(P(28f, 22f), P(72f, 22f), P(88f, 40f), P(50f, 88f), P(12f, 40f)));
        // The rim is scaled with the gem, 1.2 units at s 0.5, so small gems in a pile are not
        // swallowed by their outlines.
        c.Fill(outline.Grow(2.4f * s), Ink);
        // The base colour stays visible where no facet is laid over it: the middle triangle below
        // the table and the right-hand corner of the crown.
        c.Fill(outline, Ruby.Base);
        c.Fill(T(Shape2D.Polygon(P(28f, 22f), P(72f, 22f), P(64f, 40f), P(36f, 40f))), Ruby.Light);
        c.Fill(T(Shape2D.Polygon(P(12f, 40f), P(28f, 22f), P(36f, 40f))), Color.Lerp(Ruby.Light, Ruby.Base, 0.45f));
        c.Fill(T(Shape2D.Polygon(P(12f, 40f), P(36f, 40f), P(50f, 88f))), Color.Lerp(Ruby.Base, Ruby.Light, 0.25f));
        c.Fill(T(Shape2D.Polygon(P(64f, 40f), P(88f, 40f), P(50f, 88f))), Ruby.Dark);
        c.Fill(T(Shape2D.Polygon(P(33f, 25f), P(46f, 25f), P(40f, 37f))), Color.White.WithAlpha(0.6f));
    }

    /// <summary>A coin seen from the front, radius <paramref name="r"/>.</summary>
    private static void CoinAt(VectorCanvas c, Vector2 at, float r)
    {
        var coin = Shape2D.Circle(at, r);
        // The ink rim is a fixed 2.2 units whatever the radius, so a coin of radius 13 covers 15.2
        // units from its middle.
        c.Fill(coin.Grow(2.2f), Ink);
        c.Fill(coin, Paint.Linear(at - new Vector2(0f, r), at + new Vector2(0f, r), GoldLight, GoldDark));
        var face = Shape2D.Circle(at, r * 0.76f);
        c.Fill(face.Grow(1f), GoldDark);
        c.Fill(face, Paint.Linear(at - new Vector2(0f, r * 0.76f), at + new Vector2(0f, r * 0.76f), Gold, Rgb(0xD99A1E)));
        c.Fill(Shape2D.Star(at + new Vector2(0f, r * 0.03f), r * 0.45f, r * 0.2f, 5), Paint.Linear(at - new Vector2(0f, r * 0.45f), at + new Vector2(0f, r * 0.45f), GoldLight, Gold));
        // 0.88 of the radius lies halfway between the face's edge at 0.76 and the coin's own edge,
        // which keeps the shine on the raised border.
        c.Fill(Shape2D.Arc(at, r * 0.88f, r * 0.1f, -70f, 80f), Color.White.WithAlpha(0.5f));
    }

    /// <summary>A coin lying flat, seen at a slant: the top face and its edge.</summary>
    private static void FlatCoinAt(VectorCanvas c, Vector2 at, float r)
    {
        var top = Shape2D.Ellipse(at, new Vector2(r, r * 0.42f));
        // The edge is the top face lowered by a fifth of the radius, with a rectangle closing the
        // gap at both sides. For radius 18 the face is 7.56 units high either way from its middle
        // and the edge shows 3.6 units below it.
        var edge = Shape2D.Ellipse(at + new Vector2(0f, r * 0.2f), new Vector2(r, r * 0.42f)) | Shape2D.Rect(at - new Vector2(r, 0f), at + new Vector2(r, r * 0.2f));
        // The outline is grown from both parts together, so no ink line runs between face and
        // edge.
        c.Fill((top | edge).Grow(2f), Ink);
        c.Fill(edge, GoldDark);
        c.Fill(top, Paint.Linear(at - new Vector2(r, 0f), at + new Vector2(r, 0f), GoldLight, Gold));
        c.Fill(Shape2D.Ellipse(at, new Vector2(r * 0.66f, r * 0.26f)).Outline(1.2f), GoldDark.WithAlpha(0.6f));
    }

    /// <summary>
    /// Draws one of the hand-placed layouts; count picks the arrangement and is not used to compute
    /// any position.
    /// </summary>
    private static void GemPile(VectorCanvas c, int count)
    {
        // The glow fades to zero alpha exactly at the circle's own radius, so the circle leaves no
        // visible border.
        c.Fill(Shape2D.Circle(V(50f, 56f), 44f), Paint.Radial(V(50f, 56f), 44f, Ruby.Light.WithAlpha(0.5f), Ruby.Light.WithAlpha(0f)));
        // the back row first, the largest gem last and in front
        (float X, float Y, float S, float Turn)[] layout = count switch
        {
            2 => new[] { (36f, 52f, 0.5f, -12f), (60f, 58f, 0.62f, 8f) },
            3 => new[] { (30f, 56f, 0.44f, -14f), (70f, 56f, 0.44f, 14f), (50f, 60f, 0.6f, 0f) },
            4 => new[] { (28f, 52f, 0.4f, -16f), (72f, 50f, 0.42f, 16f), (40f, 66f, 0.48f, -6f), (62f, 64f, 0.54f, 8f) },
            6 => new[] { (22f, 58f, 0.36f, -18f), (50f, 40f, 0.4f, 0f), (78f, 58f, 0.36f, 18f), (34f, 70f, 0.44f, -8f), (66f, 70f, 0.44f, 8f), (50f, 66f, 0.5f, 0f) },
            _ => new[] { (18f, 66f, 0.34f, -20f), (82f, 66f, 0.34f, 20f), (34f, 44f, 0.36f, -10f), (66f, 44f, 0.36f, 10f), (50f, 32f, 0.38f, 0f), (26f, 76f, 0.4f, -6f), (74f, 76f, 0.4f, 6f), (50f, 52f, 0.44f, 0f), (50f, 74f, 0.5f, 0f) },
        };
        var shade = Shape2D.Ellipse(V(50f, 88f), V(38f, 6f));
        c.Fill(shade, Shade);
        // Array order is paint order, and each gem's ink rim sets it off from those behind. In the
        // layout of three, the middle gem reaches 22.8 units to either side (38 × 0.6) and
        // overlaps both neighbours, so it has to come last.
        foreach (var (x, y, s, turn) in layout)
        {
            GemAt(c, V(x, y), s, turn);
        }

        c.Fill(Shape2D.Star(V(76f, 26f), 6f, 1.5f, 4), Color.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// count only chooses between two pictures and is not the number of coins drawn: up to 3 gives
    /// one stack of three and a front coin, four in all; anything above gives stacks of six and
    /// four and a front coin, eleven in all.
    /// </summary>
    private static void CoinPile(VectorCanvas c, int count)
    {
        c.Fill(Shape2D.Circle(V(50f, 56f), 44f), Paint.Radial(V(50f, 56f), 44f, GoldLight.WithAlpha(0.45f), GoldLight.WithAlpha(0f)));
        c.Fill(Shape2D.Ellipse(V(50f, 88f), V(40f, 6f)), Shade);
        // a stack on the left, coins leaning on it, the front coin facing the player
        int stack = count <= 3 ? 3 : 6;
        // Built from the bottom up, 7 units a step, because each coin must cover part of the one
        // beneath; a stack of six runs from y 80 to y 45.
        for (int i = 0; i < stack; i++)
        {
            FlatCoinAt(c, V(32f, 80f - (i * 7f)), 18f);
        }

        if (count > 3)
        {
            for (int i = 0; i < 4; i++)
            {
                FlatCoinAt(c, V(68f, 82f - (i * 7f)), 16f);
            }
        }

        // With two stacks the front coin stands between them at x 52; with the left one alone it
        // moves to 62 to fill the empty side.
        CoinAt(c, V(count > 3 ? 52f : 62f, 64f), 20f);
        c.Fill(Shape2D.Star(V(22f, 30f), 6f, 1.5f, 4), Color.White.WithAlpha(0.9f));
    }

    private static void CoinSack(VectorCanvas c)
    {
        c.Fill(Shape2D.Circle(V(50f, 54f), 46f), Paint.Radial(V(50f, 54f), 46f, GoldLight.WithAlpha(0.45f), GoldLight.WithAlpha(0f)));
        c.Fill(Shape2D.Ellipse(V(50f, 90f), V(42f, 6f)), Shade);
        // The shoulder's lower corners lie inside the belly (at y 44 the ellipse is 18 units wide
        // either way, the shoulder 14), so the union has one unbroken outline.
        var bag = Shape2D.Ellipse(V(50f, 64f), V(30f, 25f)) | Shape2D.Polygon(V(36f, 44f), V(64f, 44f), V(58f, 30f), V(42f, 30f));
        Inked(c, bag, Vertical(30f, 90f, Sack.Light, Sack.Dark));
        var neck = Shape2D.Rect(V(38f, 34f), V(62f, 40f), 3f);
        Inked(c, neck, Paint.Solid(Sack.Dark), 2f);
        var top = Shape2D.Polygon(V(38f, 34f), V(30f, 18f), V(42f, 24f), V(50f, 14f), V(58f, 24f), V(70f, 18f), V(62f, 34f));
        Inked(c, top, Vertical(14f, 34f, Sack.Light, Sack.Base), 2.2f);
        CoinAt(c, V(50f, 66f), 13f);
        FlatCoinAt(c, V(20f, 84f), 12f);
        FlatCoinAt(c, V(82f, 84f), 12f);
        // Rests on the coin at (82, 84), so it must be painted after it.
        FlatCoinAt(c, V(80f, 77f), 11f);
        // The highlight is cut from the bag's shape alone and painted last, so it also runs across
        // the left end of the neck band.
        Highlight(c, bag, 3f, 0.22f);
    }

    private static void GemChest(VectorCanvas c)
    {
        c.Fill(Shape2D.Circle(V(50f, 52f), 47f), Paint.Radial(V(50f, 52f), 47f, Ruby.Light.WithAlpha(0.6f), Ruby.Light.WithAlpha(0f)));
        var body = Shape2D.Rect(V(16f, 52f), V(84f, 86f), 5f);
        var lid = Shape2D.Polygon(V(18f, 46f), V(24f, 18f), V(76f, 18f), V(82f, 46f));
        Inked(c, lid, Vertical(18f, 46f, AmethystChest.Dark, AmethystChest.Base));
        c.Fill(Shape2D.Polygon(V(24f, 42f), V(28f, 22f), V(72f, 22f), V(76f, 42f)), AmethystChest.Dark);
        // The gems go in after the lid and before the body, which hides their lower tips: the
        // middle one reaches down to about y 58, while the body begins at 52.
        GemAt(c, V(30f, 50f), 0.36f, -18f);
        GemAt(c, V(70f, 50f), 0.36f, 18f);
        GemAt(c, V(50f, 44f), 0.42f, 0f);
        Inked(c, body, Vertical(52f, 86f, AmethystChest.Base, AmethystChest.Dark));
        c.Fill(Shape2D.Rect(V(14f, 50f), V(86f, 56f), 1.5f), Ink);
        // Gradient positions are canvas coordinates, so bands and lock sharing this paint are
        // shaded as one piece of metal; the lock, from 58 to 74, takes the gradient's middle part.
        var strap = Vertical(52f, 86f, GoldLight, GoldDark);
        foreach (float x in new[] { 26f, 74f })
        {
            var band = Shape2D.Rect(V(x - 5f, 54f), V(x + 5f, 86f), 2f);
            c.Fill(band.Grow(1.2f), Ink);
            c.Fill(band, strap);
        }

        Inked(c, Shape2D.Rect(V(42f, 58f), V(58f, 74f), 3.5f), strap, 2f);
        c.Fill(Shape2D.Star(V(80f, 22f), 7f, 1.6f, 4), Color.White.WithAlpha(0.9f));
    }

    private static void BoosterCrate(VectorCanvas c)
    {
        c.Fill(Shape2D.Circle(V(50f, 52f), 46f), Paint.Radial(V(50f, 52f), 46f, CrateViolet.Light.WithAlpha(0.55f), CrateViolet.Light.WithAlpha(0f)));
        // three boosters rising from the crate: meteor, freeze and thunder
        (Vector2 At, Hue Hue)[] orbs =
        {
            (V(30f, 40f), new Hue(Rgb(0xFF9C5A), Rgb(0xD8472B), Rgb(0x6E1A12))),
            (V(70f, 40f), new Hue(Rgb(0x9FD8FF), Rgb(0x2D6FD1), Rgb(0x122D66))),
            (V(50f, 30f), new Hue(Violet.Light, Violet.Base, Rgb(0x241446))),
        };
        // The middle orb comes last because it overlaps both others: the centres are about 22
        // units apart and the radii add up to 30. The crate painted afterwards hides the feet of
        // the outer two.
        foreach (var (at, hue) in orbs)
        {
            var orb = Shape2D.Circle(at, 15f);
            Inked(c, orb, Paint.Radial(at - V(4f, 5f), 20f, hue.Light, hue.Dark), 2.4f);
            c.Fill(Shape2D.Circle(at - V(5f, 5f), 4f), Color.White.WithAlpha(0.7f));
        }

        // The bolt belongs to the middle orb, so it waits until the loop has painted that orb.
        c.Fill(Shape2D.Polygon(V(45f, 22f), V(54f, 22f), V(48f, 31f), V(55f, 31f), V(44f, 42f), V(48f, 33f), V(42f, 33f)), Spark);
        var crate = Shape2D.Rect(V(16f, 52f), V(84f, 88f), 5f);
        Inked(c, crate, Vertical(52f, 88f, CrateViolet.Base, CrateViolet.Dark));
        c.Fill(Shape2D.Rect(V(14f, 50f), V(86f, 58f), 2f).Grow(1.5f), Ink);
        c.Fill(Shape2D.Rect(V(14f, 50f), V(86f, 58f), 2f), Vertical(50f, 58f, CrateViolet.Light, CrateViolet.Base));
        foreach (float x in new[] { 30f, 50f, 70f })
        {
            c.Fill(Shape2D.Rect(V(x - 1f, 60f), V(x + 1f, 86f)), CrateViolet.Dark.WithAlpha(0.7f));
        }

        Inked(c, Shape2D.Star(V(50f, 72f), 9f, 4f, 5), Vertical(63f, 81f, GoldLight, Gold), 1.8f);
    }

    /// <summary>A chest with its lid thrown back and its treasure shining out.</summary>
    private static void OpenChest(VectorCanvas c, Hue wood, Color metal, Color metalDark, Color glow)
    {
        c.Fill(Shape2D.Circle(V(50f, 44f), 48f), Paint.Radial(V(50f, 44f), 48f, glow.WithAlpha(0.85f), glow.WithAlpha(0f)));
        var lid = Shape2D.Polygon(V(18f, 44f), V(22f, 12f), V(78f, 12f), V(82f, 44f));
        Inked(c, lid, Vertical(12f, 44f, wood.Dark, wood.Base));
        c.Fill(Shape2D.Polygon(V(24f, 40f), V(27f, 17f), V(73f, 17f), V(76f, 40f)), Color.Lerp(wood.Dark, Ink, 0.35f));
        // One gradient runs from the top of the lid to the foot of the body, so the lid's straps
        // take its light half and the body's straps, starting at y 50, its darker half.
        var metalPaint = Vertical(12f, 86f, metal, metalDark);
        foreach (float x in new[] { 28f, 72f })
        {
            // Ten units wide at the hinge and eight at the top, so the straps narrow with the lid
            // as it leans away.
            var strap = Shape2D.Polygon(V(x - 5f, 44f), V(x - 4f, 12f), V(x + 4f, 12f), V(x + 5f, 44f));
            c.Fill(strap.Grow(1.2f), Ink);
            c.Fill(strap, metalPaint);
        }

        // the shine rising out of the chest
        c.Fill(Shape2D.Polygon(V(26f, 48f), V(10f, 4f), V(90f, 4f), V(74f, 48f)), Paint.Linear(V(0f, 48f), V(0f, 4f), Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0f)));
        // The treasure follows the shine so that the white veil does not pale it, and precedes the
        // body so that the front wall cuts off its lower part.
        FlatCoinAt(c, V(38f, 47f), 10f);
        FlatCoinAt(c, V(62f, 46f), 10f);
        GemAt(c, V(50f, 42f), 0.3f, 0f);

        var body = Shape2D.Rect(V(16f, 48f), V(84f, 86f), 5f);
        // Cast before the body is filled, so just the part that spills past the body's outline
        // remains to be seen.
        c.Shadow(body, V(0f, 3f), 4f, Shade);
        Inked(c, body, Vertical(48f, 86f, wood.Base, wood.Dark), 3f);
        for (int i = 0; i < 2; i++)
        {
            float y = 61f + (i * 12f);
            c.Fill(Shape2D.Rect(V(18f, y), V(82f, y + 1.6f)), wood.Dark.WithAlpha(0.6f));
        }

        // This dark lip covers the line where treasure and body meet; the straps and the lock are
        // laid over it afterwards.
        c.Fill(Shape2D.Rect(V(14f, 46f), V(86f, 52f), 1.5f), Ink);
        foreach (float x in new[] { 24f, 76f })
        {
            var strap = Shape2D.Rect(V(x - 5f, 50f), V(x + 5f, 86f), 2f);
            c.Fill(strap.Grow(1.2f), Ink);
            c.Fill(strap, metalPaint);
        }

        Inked(c, Shape2D.Rect(V(42f, 52f), V(58f, 68f), 3.5f), metalPaint, 2f);
        c.Fill(Shape2D.Star(V(82f, 18f), 7f, 1.6f, 4), Color.White.WithAlpha(0.95f));
        c.Fill(Shape2D.Star(V(18f, 26f), 5f, 1.2f, 4), Color.White.WithAlpha(0.85f));
    }
}
