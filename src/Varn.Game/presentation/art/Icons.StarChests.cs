/*
 * Registers and paints the world maps' star chests, one closed and one open picture for each entry
 * of StarChestLooks. RegisterStarChests, called from RegisterAll, pairs the names built by
 * StarChestName with painters that all lead to StarChestPicture. That method paints light, open
 * lid, body, closed lid, straps and lock in this order, so an open lid stands behind the body and
 * a closed one sits on top of it.
 */
using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    /// <summary>The star chests of a world map, by tier: "StarChest_0" to "StarChest_2", and each open: "StarChest_0_open".</summary>
    public const string StarChestPrefix = "StarChest_";
    /// <summary>
    /// Part of the registered name, so pictures should be looked up through StarChestName and not
    /// by a name put together elsewhere.
    /// </summary>
    public const string OpenSuffix = "_open";

    public const int StarChestSize = 192;

    /// <summary>
    /// The index is the tier, and the length decides how many tiers are registered.
    /// StarChestPicture has places for two extra stars, so a fourth entry needs a new star
    /// placement as well.
    /// </summary>
    private static readonly (Hue Wood, Color Metal, Color MetalDark, Color Glow)[] StarChestLooks =
    {
        (new Hue(Rgb(0xD49A5E), Rgb(0x9C6A3C), Rgb(0x5A3519)), Rgb(0xE6A36A), Rgb(0x8A4F22), Rgb(0xFFC58A)),
        (new Hue(Rgb(0x8FB6F5), Rgb(0x3F6FC4), Rgb(0x1F3A75)), Rgb(0xE4EAF2), Rgb(0x8792A6), Rgb(0xA8D4FF)),
        (new Hue(Rgb(0xC99CF2), Rgb(0x7A3FB8), Rgb(0x3E1C66)), GoldLight, GoldDark, Rgb(0xFFE07A)),
    };

    /// <summary>The name of a star chest's picture.</summary>
    public static string StarChestName(int tier, bool open) => StarChestPrefix + tier.ToString(CultureInfo.InvariantCulture) + (open ? OpenSuffix : string.Empty);

    private static void RegisterStarChests()
    {
        for (int tier = 0; tier < StarChestLooks.Length; tier++)
        {
            // The painters run after the loop has ended, and a for loop's variable is shared by
            // its lambdas; without this copy each would see tier 3 and index past the table.
            int t = tier;
            AddLarge(StarChestName(t, false), StarChestSize, c => StarChestPicture(c, t, open: false));
            AddLarge(StarChestName(t, true), StarChestSize, c => StarChestPicture(c, t, open: true));
        }
    }

    /// <summary>A chest banded in its tier's metal with a star on its lock; open, its lid stands up over a burst of light.</summary>
    private static void StarChestPicture(VectorCanvas c, int tier, bool open)
    {
        // tier must be an index of the table; any other value throws here.
        var (wood, metal, metalDark, glow) = StarChestLooks[tier];
        c.Fill(Shape2D.Circle(V(50f, 54f), 47f), Paint.Radial(V(50f, 54f), 47f, glow.WithAlpha(open ? 0.9f : 0.5f), glow.WithAlpha(0f)));
        var body = Shape2D.Rect(V(16f, 52f), V(84f, 88f), 5f);
        var metalPaint = Vertical(20f, 90f, metal, metalDark);
        if (open)
        {
            // the lid tipped back, its inside showing
            var lid = Shape2D.Polygon(V(18f, 50f), V(24f, 22f), V(76f, 22f), V(82f, 50f));
            c.Fill(lid.Grow(3f), Ink);
            c.Fill(lid, Vertical(22f, 50f, wood.Dark, Color.Lerp(wood.Dark, Ink, 0.4f)));
            c.Fill(Shape2D.Rect(V(24f, 20f), V(76f, 26f), 3f).Grow(2f), Ink);
            c.Fill(Shape2D.Rect(V(24f, 20f), V(76f, 26f), 3f), metalPaint);

            // light and coins spilling out
            c.Fill(Shape2D.Polygon(V(24f, 52f), V(8f, 6f), V(92f, 6f), V(76f, 52f)), Paint.Linear(V(0f, 52f), V(0f, 6f), Color.White.WithAlpha(0.85f), glow.WithAlpha(0f)));
            for (int i = 0; i < 5; i++)
            {
                // Odd coins sit 3 units higher, giving heights of 50, 47, 50, 47, 50 at x 30 to
                // 70; the body painted later hides their lower edges.
                var coin = Shape2D.Ellipse(V(30f + (i * 10f), 50f - ((i % 2) * 3f)), V(6f, 4f));
                c.Fill(coin.Grow(1.2f), GoldDark);
                c.Fill(coin, Vertical(45f, 54f, GoldLight, Gold));
            }
        }

        c.Shadow(body, V(0f, 3f), 4f, Shade);
        c.Fill(body.Grow(3f), Ink);
        c.Fill(body, Vertical(52f, 88f, wood.Base, wood.Dark));
        for (int i = 0; i < 2; i++)
        {
            c.Fill(Shape2D.Rect(V(18f, 64f + (i * 11f)), V(82f, 65.6f + (i * 11f))), wood.Dark.WithAlpha(0.6f));
        }

        if (!open)
        {
            // & binds before |, so the rounded box is clipped first and the flat strip from y 40
            // to 56 is then added. The strip fills in the lower corners, leaving just the top ones
            // widely rounded.
            var lid = Shape2D.Rect(V(14f, 26f), V(86f, 56f), 14f) & Shape2D.Rect(V(0f, 0f), V(100f, 56f)) | Shape2D.Rect(V(14f, 40f), V(86f, 56f), 3f);
            c.Fill(lid.Grow(3f), Ink);
            c.Fill(lid, Vertical(26f, 56f, wood.Light, wood.Base));
            Highlight(c, lid, 2.5f, 0.3f);
            foreach (float x in new[] { 26f, 74f })
            {
                // Clipped to the lid so that a strap cannot stick out past its outline; the ink
                // rim is then grown from the clipped shape.
                var strap = Shape2D.Rect(V(x - 5f, 27f), V(x + 5f, 56f), 2f) & lid;
                c.Fill(strap.Grow(1.2f), Ink);
                c.Fill(strap, metalPaint);
            }
        }

        c.Fill(Shape2D.Rect(V(14f, 52f), V(86f, 57f), 1.5f), Ink);
        foreach (float x in new[] { 26f, 74f })
        {
            var strap = Shape2D.Rect(V(x - 5f, 56f), V(x + 5f, 88f), 2f);
            c.Fill(strap.Grow(1.2f), Ink);
            c.Fill(strap, metalPaint);
        }

        // the star lock, one star more per tier
        var plate = Shape2D.Circle(V(50f, 60f), 11f);
        Inked(c, plate, metalPaint, 2f);
        var star = Shape2D.Star(V(50f, 60.5f), 8f, 3.5f, 5);
        c.Fill(star.Grow(0.8f), GoldDark);
        c.Fill(star, Vertical(52f, 68f, GoldLight, Gold));
        for (int i = 0; i < tier; i++)
        {
            // Tier 0 skips the loop, tier 1 puts its star at x 50, and tier 2 puts them at 37 and
            // 63. Any index after the first goes to the right-hand place.
            float x = 50f + ((i == 0 ? -1f : 1f) * (tier == 1 ? 0f : 13f));
            var small = Shape2D.Star(V(tier == 1 ? 50f : x, 80f), 4.6f, 2f, 5);
            c.Fill(small.Grow(0.8f), GoldDark);
            c.Fill(small, Vertical(75f, 85f, GoldLight, Gold));
        }
    }
}
