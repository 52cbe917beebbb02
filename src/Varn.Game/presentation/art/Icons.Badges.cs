/*
 * Draws the icons for perks, skills and status effects as vector shapes on a canvas 100 units wide
 * and high, with y growing downward. Three register methods hand a name and a symbol callback to
 * Perk, Skill or Effect, which paint the common frame first and then call the symbol on top.
 * Within a symbol, the order of calls is the order of layers: a later fill covers an earlier one.
 * Outlines follow from this, as a grown copy in ink goes down before the coloured shape. Parts
 * joined with | become one shape and share one outline and one gradient.
 */
using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    /// <summary>
    /// A property, so the navy colours are read at each use and the result does not depend on the
    /// order in which static fields of a partial class are initialised. The hues below call only
    /// Rgb and can be fields.
    /// </summary>
    private static Hue PerkHue => new(NavyLight, Navy, NavyDark);
    /// <summary>
    /// Background of the creeps' skills, which sets them apart from tower skills with their own hue
    /// each.
    /// </summary>
    private static readonly Hue CreepSkillHue = new(Rgb(0xF29A7A), Rgb(0xB5392E), Rgb(0x5A1712));
    private static readonly Hue EffectHue = new(Rgb(0x6B7590), Rgb(0x3A4158), Rgb(0x1C2030));
    /// <summary>
    /// Also the colour of the plus signs and of the battery's charge, so a change here reaches
    /// several perks.
    /// </summary>
    private static readonly Color Heal = Rgb(0x5BD46A);
    private static readonly Color Toxic = Rgb(0x8EDB3C);
    private static readonly Color Frost = Rgb(0xBDEFFF);

    private static void RegisterPerks()
    {
        Perk("perk_battery", c =>
        {
            var body = Shape2D.Rect(V(34f, 30f), V(66f, 76f), 5f);
            // Overlaps the body by one unit so that the union has no gap between them.
            var cap = Shape2D.Rect(V(43f, 23f), V(57f, 31f), 2f);
            Inked(c, body | cap, Vertical(24f, 76f, Paper, Rgb(0xB8C2D6)));
            // The charge fills only the lower part of the body, from 52 to 72 of its 30 to 76.
            c.Fill(Shape2D.Rect(V(38.5f, 52f), V(61.5f, 72f), 2.5f), Heal);
            var bolt = Bolt(V(41f, 33f), V(59f, 70f));
            c.Fill(bolt.Grow(1.6f), Ink);
            c.Fill(bolt, Spark);
        });
        Perk("perk_bounty", c =>
        {
            // The neck starts at y 44, inside the circle whose top is at 40, and widens upward
            // from 20 to 28 units.
            var bag = Shape2D.Circle(V(50f, 60f), 20f) | Shape2D.Polygon(V(40f, 44f), V(60f, 44f), V(64f, 30f), V(36f, 30f));
            Inked(c, bag, Vertical(28f, 80f, Rgb(0xD9B27A), Rgb(0x8E6431)));
            c.Fill(Shape2D.Rect(V(38f, 40f), V(62f, 45f), 2f), Ink);
            var coin = Shape2D.Circle(V(50f, 62f), 9f);
            Inked(c, coin, Vertical(53f, 71f, GoldLight, Gold), 1.8f);
            c.Fill(Shape2D.Star(V(50f, 62f), 5f, 2.2f, 5), GoldDark);
        });
        Perk("perk_coins", c =>
        {
            // Stacks from the bottom up, at y 70, 61, 52 and 43, so each coin covers the back of
            // the one below.
            for (int i = 0; i < 4; i++)
            {
                float y = 70f - (i * 9f);
                // The ellipse is the top face and the rectangle gives it a thickness of 5; its
                // sides are 19 from the centre, like the ellipse. Odd coins shift right by 4 to
                // make the pile uneven.
                var coin = Shape2D.Ellipse(V(46f + (i % 2 * 4f), y), V(19f, 7f)) | Shape2D.Rect(V(27f + (i % 2 * 4f), y), V(65f + (i % 2 * 4f), y + 5f));
                Inked(c, coin, Vertical(y - 7f, y + 7f, GoldLight, GoldDark), 2f);
                c.Fill(Shape2D.Ellipse(V(46f + (i % 2 * 4f), y), V(13f, 4f)), Gold);
            }
        });
        Perk("perk_damage", c =>
        {
            // The ellipse is centred on the top edge of the casing, so only its upper half shows
            // and the tip is at y 22.
            var bullet = Shape2D.Rect(V(40f, 42f), V(60f, 76f), 2f) | Shape2D.Ellipse(V(50f, 42f), V(10f, 20f));
            // Both points have y 0 because the gradient runs only across, which makes the bullet
            // look round.
            Inked(c, bullet, Paint.Linear(V(40f, 0f), V(60f, 0f), GoldLight, GoldDark));
            c.Fill(Shape2D.Rect(V(38f, 68f), V(62f, 78f), 2f), Rgb(0xB87333));
            c.Stroke(Shape2D.Rect(V(38f, 68f), V(62f, 78f), 2f), 2f, Ink);
            Sparkle(c, V(70f, 28f), 7f);
        });
        Perk("perk_frost", c =>
        {
            var flake = Snowflake(V(50f, 50f), 27f, 5.6f, 1);
            Inked(c, flake, Vertical(22f, 78f, Color.White, Frost));
        });
        Perk("perk_life", c =>
        {
            var heart = Heart(V(50f, 52f), 54f);
            Inked(c, heart, Vertical(26f, 78f, Rgb(0xFF7A8A), Rgb(0xC41E3A)));
            Highlight(c, heart, 3f, 0.3f);
        });
        Perk("perk_lifecap", c =>
        {
            // Smaller than the heart of perk_life and moved left and down, to leave the upper
            // right for the plus.
            var heart = Heart(V(46f, 54f), 48f);
            Inked(c, heart, Vertical(30f, 78f, Rgb(0xFF7A8A), Rgb(0xC41E3A)));
            // Two bars of 8 by 24 that cross at (66, 34); move both together.
            var plus = Shape2D.Rect(V(62f, 22f), V(70f, 46f), 2f) | Shape2D.Rect(V(54f, 30f), V(78f, 38f), 2f);
            Inked(c, plus, Heal, 2.2f);
        });
        Perk("perk_poison", c =>
        {
            var drop = Drop(V(50f, 58f), 19f);
            Inked(c, drop, Vertical(18f, 78f, Rgb(0xCFF79A), Rgb(0x4E8F1C)));
            c.Fill(Skull(V(50f, 59f), 20f), Rgb(0x1F3A0E));
            c.Fill(Shape2D.Circle(V(42f, 50f), 3f), Color.White.WithAlpha(0.7f));
        });
        Perk("perk_range", c =>
        {
            var centre = V(50f, 50f);
            // A wide ink stroke below a narrow coloured one leaves an edge of (7 - 3.6) / 2 = 1.7
            // on both sides of the ring.
            c.Stroke(Shape2D.Circle(centre, 24f), 7f, Ink);
            c.Stroke(Shape2D.Circle(centre, 24f), 3.6f, Rgb(0xFF6B5A));
            c.Stroke(Shape2D.Circle(centre, 12f), 6.5f, Ink);
            c.Stroke(Shape2D.Circle(centre, 12f), 3.2f, Paper);
            foreach (var d in new[] { V(0f, -1f), V(1f, 0f), V(0f, 1f), V(-1f, 0f) })
            {
                // Runs from 18 to 33 from the centre, so it crosses the outer ring at 24 and stays
                // clear of the inner one at 12.
                var tick = Shape2D.Segment(centre + (d * 18f), centre + (d * 33f), 3.4f);
                c.Fill(tick.Grow(1.6f), Ink);
                c.Fill(tick, Paper);
            }

            c.Fill(Shape2D.Circle(centre, 3.4f), Rgb(0xFF6B5A));
        });
        Perk("perk_speed", c =>
        {
            for (int i = 0; i < 2; i++)
            {
                // The chevrons start at 28 and 48. Each is 12 thick, which leaves a constant gap
                // of 8 between them from top to bottom.
                float x = 28f + (i * 20f);
                var chevron = Shape2D.Polygon(V(x, 28f), V(x + 12f, 28f), V(x + 26f, 50f), V(x + 12f, 72f), V(x, 72f), V(x + 14f, 50f));
                Inked(c, chevron, Paint.Linear(V(x, 0f), V(x + 26f, 0f), Rgb(0x8AF0FF), Rgb(0x2FA6D9)));
            }
        });
        Perk("perk_frail", c =>
        {
            var shield = Shape2D.Polygon(V(30f, 26f), V(70f, 26f), V(68f, 56f), V(50f, 78f), V(32f, 56f));
            Inked(c, shield, Vertical(26f, 78f, Rgb(0xC9CED9), Rgb(0x6B7590)));
            // The three segments share their end points, so the union reads as one broken line
            // from the top edge almost to the tip.
            var crack = Shape2D.Segment(V(46f, 26f), V(54f, 42f), 3.6f) | Shape2D.Segment(V(54f, 42f), V(44f, 56f), 3.6f)
                | Shape2D.Segment(V(44f, 56f), V(52f, 72f), 3.6f);
            c.Fill(crack.Grow(1.2f), Ink);
            c.Fill(crack, Rgb(0xFF6B5A));
        });
        Perk("perk_medic", c =>
        {
            var cross = Shape2D.Rect(V(42f, 24f), V(58f, 76f), 3f) | Shape2D.Rect(V(24f, 42f), V(76f, 58f), 3f);
            Inked(c, cross, Vertical(24f, 76f, Paper, Rgb(0xD8D2C4)));
            c.Fill(Heart(V(50f, 51f), 20f), Rgb(0xC41E3A));
        });
        Perk("perk_prospector", c =>
        {
            var coin = Shape2D.Circle(V(45f, 55f), 21f);
            Inked(c, coin, Vertical(34f, 76f, GoldLight, GoldDark));
            c.Fill(Shape2D.Circle(V(45f, 55f), 14f), Gold);
            c.Fill(Shape2D.Star(V(45f, 55f), 8f, 3.5f, 5), GoldDark);
            // The same plus as in perk_lifecap, here crossing at (68, 32).
            var plus = Shape2D.Rect(V(64f, 20f), V(72f, 44f), 2f) | Shape2D.Rect(V(56f, 28f), V(80f, 36f), 2f);
            Inked(c, plus, Heal, 2.2f);
        });
        Perk("perk_point", c =>
        {
            var gem = Shape2D.Polygon(V(50f, 22f), V(74f, 46f), V(50f, 78f), V(26f, 46f));
            Inked(c, gem, Vertical(22f, 78f, Violet.Light, Violet.Dark));
            // This facet shares the gem's top and bottom points, so it stays inside the outline.
            c.Fill(Shape2D.Polygon(V(50f, 22f), V(60f, 46f), V(50f, 78f), V(40f, 46f)), Violet.Base.WithAlpha(0.6f));
            Highlight(c, gem, 2.5f, 0.3f);
        });
        Perk("perk_star", c =>
        {
            var star = Shape2D.Star(V(50f, 52f), 28f, 12.5f, 5);
            Inked(c, star, Vertical(24f, 78f, GoldLight, Gold));
            Highlight(c, star, 2.5f, 0.35f);
        });
    }

    private static void RegisterSkills()
    {
        Skill("skill_mg", SteelBlue, c =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Centres at 36, 50 and 64; with shells 10 wide that leaves 4 between them for the
                // ink.
                float x = 36f + (i * 14f);
                var shell = Shape2D.Rect(V(x - 5f, 40f), V(x + 5f, 70f), 1.5f) | Shape2D.Ellipse(V(x, 40f), V(5f, 12f));
                Inked(c, shell, Paint.Linear(V(x - 5f, 0f), V(x + 5f, 0f), GoldLight, GoldDark), 2f);
            }

            Sparkle(c, V(68f, 28f), 8f);
        });
        Skill("skill_acid", AcidGreen, c =>
        {
            // The side drops turn about their own centres, so the tilt does not move them away
            // from the splash.
            var splash = Shape2D.Circle(V(50f, 58f), 15f) | Drop(V(30f, 44f), 6f).Rotated(-30f, V(30f, 44f)) | Drop(V(70f, 44f), 6f).Rotated(30f, V(70f, 44f)) | Drop(V(50f, 30f), 5f);
            Inked(c, splash, Vertical(20f, 74f, Rgb(0xDDFFA8), AcidGreen.Base));
            c.Fill(Shape2D.Circle(V(45f, 54f), 3.5f), Color.White.WithAlpha(0.7f));
        });
        Skill("skill_ice", IceCyan, c =>
        {
            var shard = Shape2D.Polygon(V(50f, 16f), V(64f, 46f), V(50f, 84f), V(36f, 46f));
            Inked(c, shard, Paint.Linear(V(36f, 0f), V(64f, 0f), Color.White, IceCyan.Base));
            // Covers just the right half, from the top point to the bottom one, to shade that side
            // of the crystal.
            c.Fill(Shape2D.Polygon(V(50f, 16f), V(64f, 46f), V(50f, 84f)), IceCyan.Base.WithAlpha(0.45f));
            var left = Shape2D.Polygon(V(26f, 40f), V(34f, 56f), V(28f, 72f), V(22f, 56f));
            var right = Shape2D.Polygon(V(74f, 40f), V(78f, 56f), V(72f, 72f), V(66f, 56f));
            Inked(c, left | right, Vertical(40f, 72f, Color.White, IceCyan.Light), 2f);
        });
        Skill("skill_cannon", Bronze, c =>
        {
            var bomb = Shape2D.Circle(V(46f, 56f), 21f);
            // The gradient's centre lies up and left of the bomb's, so the light seems to come
            // from there; the small white spot sits on the same side.
            Inked(c, bomb, Paint.Radial(V(40f, 49f), 27f, IronLight, Ink));
            // Turned about its own centre at (61, 35), so it keeps its place on the bomb's
            // shoulder.
            var fuse = Shape2D.Rect(V(55f, 30f), V(67f, 40f), 2f).Rotated(40f, V(61f, 35f));
            Inked(c, fuse, Iron, 2f);
            c.Fill(Shape2D.Segment(V(66f, 30f), V(72f, 22f), 2.5f), Wood);
            Sparkle(c, V(74f, 20f), 9f);
            c.Fill(Shape2D.Circle(V(38f, 48f), 4f), Color.White.WithAlpha(0.5f));
        });
        Skill("skill_thunder", Violet, c =>
        {
            var bolt = Bolt(V(28f, 16f), V(72f, 84f));
            // The glow must go down before the bolt, otherwise it would tint the bolt's ink and
            // fill.
            c.Fill(bolt.Grow(6f), Spark.WithAlpha(0.35f), 4f);
            Inked(c, bolt, Vertical(16f, 84f, Color.White, Spark));
        });
        Skill("skill_fade", CreepSkillHue, c =>
        {
            var ghost = Shape2D.Circle(V(50f, 42f), 18f) | Shape2D.Rect(V(32f, 42f), V(68f, 74f));
            var hem = Shape2D.Circle(V(38f, 76f), 6.5f) | Shape2D.Circle(V(50f, 76f), 6.5f) | Shape2D.Circle(V(62f, 76f), 6.5f);
            // Cuts the body off at y 72 and adds the three circles, whose lower halves then form
            // the scalloped hem. The clip of the hem only trims the circles at y 82.
            var body = (ghost - Shape2D.Rect(V(0f, 72f), V(100f, 100f))) | (hem & Shape2D.Rect(V(30f, 60f), V(70f, 82f)));
            c.Fill(body.Grow(2.4f), Ink.WithAlpha(0.8f));
            // Partly transparent from top to bottom, so the layer below shows through the ghost.
            c.Fill(body, Vertical(24f, 82f, Color.White.WithAlpha(0.95f), Rgb(0xD6DCF0).WithAlpha(0.7f)));
            c.Fill(Shape2D.Ellipse(V(43f, 44f), V(3.6f, 5f)) | Shape2D.Ellipse(V(57f, 44f), V(3.6f, 5f)), Ink);
        });
        Skill("skill_mend", CreepSkillHue, c =>
        {
            var cross = Shape2D.Rect(V(40f, 22f), V(60f, 78f), 4f) | Shape2D.Rect(V(22f, 40f), V(78f, 60f), 4f);
            Inked(c, cross, Vertical(22f, 78f, Rgb(0xB8F5B0), Heal));
            Highlight(c, cross, 2.5f, 0.4f);
        });
        Skill("skill_rage", CreepSkillHue, c =>
        {
            var flame = Shape2D.Polygon(V(50f, 14f), V(62f, 34f), V(68f, 26f), V(76f, 52f), V(70f, 76f), V(50f, 84f), V(30f, 76f), V(24f, 52f), V(32f, 30f), V(40f, 40f));
            Inked(c, flame, Vertical(14f, 84f, Spark, Rgb(0xE8432A)));
            var inner = Shape2D.Polygon(V(50f, 40f), V(60f, 58f), V(58f, 74f), V(50f, 78f), V(42f, 74f), V(40f, 58f));
            c.Fill(inner, Vertical(40f, 78f, Color.White, Spark));
        });
        Skill("skill_stomp", CreepSkillHue, c =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Shock waves with radii 20, 28 and 36 that fade from 0.85 to 0.45. Start and
                // sweep change together, -70 with 140, -66 with 132 and -62 with 124, which keeps
                // each arc centred on angle 0.
                c.Fill(Shape2D.Arc(V(50f, 74f), 20f + (i * 8f), 3f, -70f + (i * 4f), 140f - (i * 8f)), Paper.WithAlpha(0.85f - (i * 0.2f)));
            }

            var foot = Shape2D.Ellipse(V(50f, 48f), V(15f, 20f)) | Shape2D.Rect(V(36f, 52f), V(64f, 70f), 6f);
            Inked(c, foot, Vertical(28f, 70f, Rgb(0xE2B48A), Rgb(0x9A6436)));
            // The toes sit at y 28, the top of the foot, and come after it so that their outlines
            // stay whole.
            for (int t = 0; t < 3; t++)
            {
                Inked(c, Shape2D.Circle(V(40f + (t * 10f), 28f), 5f), Rgb(0xE2B48A), 1.8f);
            }
        });
    }

    private static void RegisterEffects()
    {
        Effect("effect_chill", c =>
        {
            Inked(c, Snowflake(V(50f, 50f), 28f, 5.4f, 1), Vertical(22f, 78f, Color.White, Frost));
        });
        Effect("effect_freeze", c =>
        {
            // The hexagon is the cube's silhouette. The next fills cover the top and right faces,
            // and what is left of this one is the left face.
            var cube = Shape2D.Polygon(V(50f, 18f), V(80f, 34f), V(80f, 66f), V(50f, 82f), V(20f, 66f), V(20f, 34f));
            Inked(c, cube, Frost);
            c.Fill(Shape2D.Polygon(V(50f, 18f), V(80f, 34f), V(50f, 50f), V(20f, 34f)), Color.White);
            c.Fill(Shape2D.Polygon(V(50f, 50f), V(80f, 34f), V(80f, 66f), V(50f, 82f)), Rgb(0x7ACBEA));
            // A polygon only 0.1 wide: its stroke falls on itself and reads as the single front
            // edge.
            c.Stroke(Shape2D.Polygon(V(50f, 50f), V(50f, 82f), V(50.1f, 82f), V(50.1f, 50f)), 1.6f, Rgb(0x3E8DB0));
            c.Fill(Shape2D.Segment(V(30f, 44f), V(36f, 62f), 3f), Color.White.WithAlpha(0.7f));
        });
        Effect("effect_kill", c =>
        {
            var skull = Skull(V(50f, 50f), 56f);
            c.Fill(skull.Grow(2.6f), Ink);
            c.Fill(skull, Vertical(20f, 80f, Paper, Rgb(0xC8C2B4)));
        });
        Effect("effect_perk", c =>
        {
            var star = Shape2D.Star(V(50f, 52f), 30f, 13f, 5);
            Inked(c, star, Vertical(22f, 80f, GoldLight, Gold));
        });
        Effect("effect_poison", c =>
        {
            var drop = Drop(V(50f, 60f), 20f);
            Inked(c, drop, Vertical(16f, 80f, Rgb(0xD8FFA0), Rgb(0x4E8F1C)));
            c.Fill(Shape2D.Circle(V(42f, 54f), 4f), Color.White.WithAlpha(0.7f));
            c.Fill(Shape2D.Circle(V(74f, 30f), 5f) | Shape2D.Circle(V(26f, 30f), 3.5f), Toxic);
        });
        Effect("effect_shock", c =>
        {
            var bolt = Bolt(V(30f, 14f), V(70f, 86f));
            Inked(c, bolt, Vertical(14f, 86f, Color.White, Spark));
        });
        Effect("effect_static", c =>
        {
            var centre = V(50f, 50f);
            // Fades to zero alpha exactly at the circle's radius, so the halo has no visible rim.
            c.Fill(Shape2D.Circle(centre, 30f), Paint.Radial(centre, 30f, Violet.Light.WithAlpha(0.6f), Violet.Light.WithAlpha(0f)));
            for (int i = 0; i < 5; i++)
            {
                float a = (i * 72f) * MathEx.Deg2Rad;
                // Sine and negative cosine make angle 0 point up, since y grows downward; the five
                // rays then follow in steps of 72 degrees.
                var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                // At right angles to the ray; it gives the sideways step of the zigzag.
                var n = new Vector2(-d.Y, d.X);
                // Two segments joined at the bend, going 6 to one side and then 3 to the other.
                // The first ray runs from (50, 42) over (56, 32) to (47, 20).
                var zig = Shape2D.Segment(centre + (d * 8f), centre + (d * 18f) + (n * 6f), 3.4f) | Shape2D.Segment(centre + (d * 18f) + (n * 6f), centre + (d * 30f) - (n * 3f), 3.4f);
                c.Fill(zig.Grow(1.6f), Ink);
                c.Fill(zig, Violet.Light);
            }

            // Drawn last, because its radius of 8 covers the inner ends of the rays.
            Inked(c, Shape2D.Circle(centre, 8f), Color.White, 2f);
        });
        Effect("effect_x2", c =>
        {
            var cross = Shape2D.Segment(V(18f, 36f), V(42f, 68f), 8f) | Shape2D.Segment(V(42f, 36f), V(18f, 68f), 8f);
            // The digit is an arc, a diagonal and a base line whose ends overlap; joined with the
            // cross, both signs get the same gradient.
            var two = Shape2D.Arc(V(66f, 40f), 11f, 8f, -80f, 200f) | Shape2D.Segment(V(75f, 48f), V(56f, 70f), 8f) | Shape2D.Segment(V(56f, 70f), V(80f, 70f), 8f);
            Inked(c, cross | two, Vertical(26f, 74f, GoldLight, Gold));
        });
    }

    /// <summary>
    /// Wraps a symbol in the perks' hexagon: shadow, ink rim, gold border, navy panel and gloss, in
    /// this order from back to front.
    /// </summary>
    private static void Perk(string name, Action<VectorCanvas> symbol) =>
        Add(name, c =>
        {
            var hex = Shape2D.RegularPolygon(V(50f, 50f), 45f, 6, 30f).Grow(-3f).Grow(3f);
            c.Shadow(hex, V(0f, 2.6f), 3.5f, Shade);
            c.Fill(hex.Grow(3f), Ink);
            c.Fill(hex, Vertical(8f, 92f, GoldLight, GoldDark));
            // Five units smaller than the gold shape, which leaves that much of it as a border.
            var inner = hex.Grow(-5f);
            c.Fill(inner, Vertical(12f, 88f, PerkHue.Light, PerkHue.Dark));
            // The ellipse reaches down to y 46 and is cut to the panel, so the gloss cannot spill
            // onto the border. It lies below the symbol.
            c.Fill(inner & Shape2D.Ellipse(V(50f, 10f), V(44f, 36f)), Color.White.WithAlpha(0.12f));
            symbol(c);
        });

    /// <summary>
    /// The caller gives the disc's hue, so a skill's background can match its tower or mark it as a
    /// creep's.
    /// </summary>
    private static void Skill(string name, Hue hue, Action<VectorCanvas> symbol) =>
        Add(name, c =>
        {
            Badge(c, Disc(43f), hue);
            symbol(c);
        });

    /// <summary>
    /// One hue for the whole group, and a folder of its own, which the perks and skills do not
    /// pass.
    /// </summary>
    private static void Effect(string name, Action<VectorCanvas> symbol) =>
        Add(name, c =>
        {
            Badge(c, Disc(43f), EffectHue);
            symbol(c);
        }, EffectIconFolder);

    /// <summary>A four-pointed glint.</summary>
    private static void Sparkle(VectorCanvas c, Vector2 at, float size)
    {
        // The inner radius is 28 % of the outer one, which makes the points thin: size 7 gives
        // about 2.
        var glint = Shape2D.Star(at, size, size * 0.28f, 4);
        c.Fill(glint.Grow(1.4f), Ink);
        c.Fill(glint, Color.White);
    }
}
