/*
 * Draws the round portraits of the creeps, plain ones and bosses, on a canvas of 100 by 100 units
 * with y growing downward. RegisterCreeps ties each name to a background and a face method, and
 * Creep wraps that face in a disc. It copies the pixels before the face is drawn, and ClipTo then
 * puts the old ones back outside the portrait, so a face may draw past the edge. Eyes, Grin and
 * Blob are building blocks shared by the faces. A later fill covers an earlier one, so the order
 * of calls inside a face decides what lies in front.
 */
using Varn.Engine;

namespace Varn;

public static partial class Icons
{
    private static readonly Color Sclera = Rgb(0xFFF8E6);
    /// <summary>
    /// Shared by the fangs of Grin, the bat's teeth and the brute's tusks.
    /// </summary>
    private static readonly Color Tooth = Rgb(0xFFF6DC);
    private static readonly Color Mouth = Rgb(0x3A1216);
    /// <summary>
    /// For eyes that shine without a pupil, and for the light in the golem's mouth.
    /// </summary>
    private static readonly Color Glow = Rgb(0xFFC93C);

    private static void RegisterCreeps()
    {
        Creep("creep_grunt", new Hue(Rgb(0xFFC37A), Rgb(0xE07B2E), Rgb(0x7A3510)), Grunt);
        Creep("creep_runner", new Hue(Rgb(0xFFE08A), Rgb(0xE0A62A), Rgb(0x7A4E0C)), Runner);
        Creep("creep_brute", new Hue(Rgb(0xF59A86), Rgb(0xB8392E), Rgb(0x5A1410)), Brute);
        Creep("creep_bat", new Hue(Rgb(0xF2A0C4), Rgb(0xA8386E), Rgb(0x4A1030)), Bat);
        // Goes through a lambda because Blob needs a place and a size; blobling uses the same
        // method twice.
        Creep("creep_blob", new Hue(Rgb(0xFFB89A), Rgb(0xE8654A), Rgb(0x7A2416)), c => Blob(c, V(50f, 60f), 25f, big: true));
        Creep("creep_blobling", new Hue(Rgb(0xFFC2B0), Rgb(0xEC7A66), Rgb(0x7E2A1E)), Blobling);
        Creep("creep_shaman", new Hue(Rgb(0xF7D08A), Rgb(0xC7862E), Rgb(0x6A3E0E)), Shaman);
        Creep("creep_shellback", new Hue(Rgb(0xF0B27A), Rgb(0xB0602A), Rgb(0x582A0E)), Shellback);
        Creep("creep_wraith", new Hue(Rgb(0xD79AB8), Rgb(0x7A3A5E), Rgb(0x2E1024)), Wraith);
        // The wyvern and the boss wyrm are one drawing with different colours, so a change to
        // Dragon alters both.
        Creep("creep_wyvern", new Hue(Rgb(0xFFAA7A), Rgb(0xD9482E), Rgb(0x6A1A0E)), c => Dragon(c, Rgb(0xE8683A), Rgb(0x8A2A14), Rgb(0xF7D7A0)));
        Creep("creep_boss_golem", new Hue(Rgb(0xE89A6A), Rgb(0x9A3A22), Rgb(0x3E140A)), Golem, boss: true);
        Creep("creep_boss_titan", new Hue(Rgb(0xF2A07A), Rgb(0xA83226), Rgb(0x40100C)), Titan, boss: true);
        Creep("creep_boss_wyrm", new Hue(Rgb(0xF49A9A), Rgb(0x9E2236), Rgb(0x3C0814)), c => Dragon(c, Rgb(0xC2304A), Rgb(0x5E0E1E), GoldLight), boss: true);
    }

    /// <summary>A round portrait; bosses get a gold rim and a crown over the top.</summary>
    private static void Creep(string name, Hue background, Action<VectorCanvas> face, bool boss = false) =>
        Add(name, c =>
        {
            // A boss gets a smaller disc to make room for the rim: ink reaches 40 + 7 = 47 and
            // gold 44.6, still inside the canvas half of 50.
            var disc = Disc(boss ? 40f : 43f);
            if (boss)
            {
                // The rim goes down before the badge, which covers its middle and leaves only the
                // ring.
                c.Shadow(disc, V(0f, 2.6f), 3.5f, Shade);
                c.Fill(disc.Grow(7f), Ink);
                c.Fill(disc.Grow(4.6f), Vertical(4f, 96f, GoldLight, GoldDark));
            }

            Badge(c, disc, background);
            // Three units inside the disc's edge, so the badge's own border stays free of the
            // face.
            var clip = disc.Grow(-3f);
            // Must be a copy, and taken after the badge: ClipTo needs the finished background to
            // put back where the face went too far.
            var before = (Color[])c.Pixels.Clone();
            face(c);
            ClipTo(c, before, clip, 0.0f);
            if (boss)
            {
                // Comes after the clipping, because it stands over the rim and would otherwise be
                // cut away.
                Crown(c);
            }
        }, CreepIconFolder);

    /// <summary>Keeps what was drawn since <paramref name="before"/> only inside the clip (with a soft edge), so faces stay in their portrait.</summary>
    private static void ClipTo(VectorCanvas c, Color[] before, Shape2D clip, float spill)
    {
        // Turns pixels into drawing units, as the clip is measured in units and the loops run over
        // pixels.
        float inv = 1f / c.Scale;
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                int i = (y * c.Width) + x;
                // Samples at the pixel's centre, hence the 0.5, and scales the distance back to
                // pixels. It is negative inside the clip; a positive spill would widen the clip by
                // that many units.
                float d = (clip.Distance(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv)) - spill) * c.Scale;
                // Gives an edge one pixel wide at any scale: half a pixel inside keeps the new
                // colour whole, on the line keeps half of it, and half a pixel outside keeps none.
                float keep = MathEx.Clamp01(0.5f - d);
                // Pixels well inside the clip already hold the right colour and are skipped.
                if (keep < 1f)
                {
                    var a = before[i];
                    var b = c.Pixels[i];
                    // Blends from the old pixel to the new one, alpha included; keep 0 restores
                    // the old pixel exactly.
                    c.Pixels[i] = new Color(
                        a.R + ((b.R - a.R) * keep),
                        a.G + ((b.G - a.G) * keep),
                        a.B + ((b.B - a.B) * keep),
                        a.A + ((b.A - a.A) * keep));
                }
            }
        }
    }

    /// <summary>
    /// Placed for the boss disc: it fills y 0 to 16, so its foot overlaps the top of the portrait.
    /// </summary>
    private static void Crown(VectorCanvas c)
    {
        var crown = Shape2D.Polygon(V(34f, 16f), V(34f, 2f), V(42f, 9f), V(50f, 0f), V(58f, 9f), V(66f, 2f), V(66f, 16f));
        c.Fill(crown.Grow(2.6f), Ink);
        c.Fill(crown, Vertical(0f, 16f, GoldLight, Gold));
        c.Fill(Shape2D.Rect(V(34f, 12f), V(66f, 16f)), GoldDark);
        c.Fill(Shape2D.Circle(V(50f, 8f), 2.4f), Ruby.Base);
    }

    /// <summary>
    /// Draws both eyes from their centres. Size is half the width of an eye, and pupil, glint and
    /// brows are fractions of it, so a face only has to choose one number.
    /// </summary>
    private static void Eyes(VectorCanvas c, Vector2 left, Vector2 right, float size, bool angry, Color? pupil = null)
    {
        foreach (var e in new[] { left, right })
        {
            var eye = Shape2D.Ellipse(e, V(size, size * 1.1f));
            c.Fill(eye.Grow(1.8f), Ink);
            c.Fill(eye, Sclera);
            // Sits a little low: for size 6 the radius is 3.3 and the shift 1.2. Without a colour
            // from the caller the pupil is ink.
            c.Fill(Shape2D.Circle(e + V(0f, size * 0.2f), size * 0.55f), pupil ?? Ink);
            // Moved to the same side in both eyes and not mirrored, so the light seems to come
            // from one place.
            c.Fill(Shape2D.Circle(e + V(-size * 0.25f, -size * 0.15f), size * 0.2f), Color.White);
        }

        // The brows must follow the eyes, since they cover part of their upper edge.
        if (angry)
        {
            float s = size * 1.3f;
            // The inner end is lower than the outer one, which gives the frown. With size 6, s is
            // 7.8 and the top edge falls from 10.1 above the eye's centre to 4.7. The next shape
            // is its mirror image.
            c.Fill(Shape2D.Polygon(left + V(-s, -s * 1.3f), left + V(s * 1.1f, -s * 0.6f), left + V(s * 0.9f, -s * 0.2f), left + V(-s, -s * 0.8f)), Ink);
            c.Fill(Shape2D.Polygon(right + V(s, -s * 1.3f), right + V(-s * 1.1f, -s * 0.6f), right + V(-s * 0.9f, -s * 0.2f), right + V(s, -s * 0.8f)), Ink);
        }
    }

    /// <summary>A grinning mouth with fangs pointing down from the upper lip.</summary>
    private static void Grin(VectorCanvas c, Vector2 centre, float width, int fangs)
    {
        // Keeps only the lower half of the ellipse, so the mouth is flat on top. A width of 22
        // gives 11 to each side and 5.7 down.
        var mouth = Shape2D.Ellipse(centre, V(width * 0.5f, width * 0.26f)) & Shape2D.Rect(centre - V(width, 0f), centre + V(width, width));
        // A rounded bar along the cut gives the upper lip and softens the corners.
        mouth |= Shape2D.Rect(centre - V(width * 0.5f, 1.2f), centre + V(width * 0.5f, 1.2f), 1.2f);
        c.Fill(mouth.Grow(1.6f), Ink);
        c.Fill(mouth, Mouth);
        for (int i = 0; i < fangs; i++)
        {
            // Spreads the fangs over the middle 60 % of the mouth. A width of 22 at x 50 puts two
            // of them at 43.4 and 56.6. A single fang is handled apart and goes to the centre,
            // because fangs - 1 would be a division by zero.
            float x = centre.X - (width * 0.3f) + (fangs == 1 ? width * 0.3f : i * (width * 0.6f / (fangs - 1)));
            c.Fill(Shape2D.Polygon(V(x - 2.6f, centre.Y), V(x + 2.6f, centre.Y), V(x, centre.Y + 5.5f)), Tooth);
        }
    }

    private static void Grunt(VectorCanvas c)
    {
        var skin = Vertical(26f, 86f, Rgb(0x9ED36A), Rgb(0x4E8A2C));
        // Drawn before the head, which then hides their roots.
        var horns = Shape2D.Polygon(V(30f, 40f), V(24f, 18f), V(40f, 32f)) | Shape2D.Polygon(V(70f, 40f), V(76f, 18f), V(60f, 32f));
        Inked(c, horns, Vertical(18f, 40f, Paper, Rgb(0xC8B89A)));
        var head = Shape2D.Circle(V(50f, 58f), 26f);
        var ears = Shape2D.Polygon(V(26f, 54f), V(12f, 46f), V(28f, 64f)) | Shape2D.Polygon(V(74f, 54f), V(88f, 46f), V(72f, 64f));
        // Head and ears are filled as one shape, so no ink line runs between them.
        Inked(c, head | ears, skin);
        Highlight(c, head, 3f, 0.18f);
        Eyes(c, V(40f, 54f), V(60f, 54f), 6f, angry: true);
        Grin(c, V(50f, 70f), 22f, 2);
    }

    private static void Runner(VectorCanvas c)
    {
        for (int i = 0; i < 3; i++)
        {
            // Speed lines behind the head; their right ends step back from 26 to 23 and 20.
            c.Fill(Shape2D.Segment(V(10f, 44f + (i * 10f)), V(26f - (i * 3f), 44f + (i * 10f)), 3f), Color.White.WithAlpha(0.75f));
        }

        var head = Shape2D.Ellipse(V(54f, 56f), V(20f, 27f)).Rotated(12f, V(54f, 56f));
        var ears = Shape2D.Polygon(V(40f, 36f), V(30f, 14f), V(50f, 32f)) | Shape2D.Polygon(V(64f, 34f), V(72f, 12f), V(70f, 38f));
        var skin = Vertical(20f, 86f, Rgb(0xF7E0A0), Rgb(0xC99A3A));
        Inked(c, ears | head, skin);
        Highlight(c, head, 3f, 0.2f);
        // The right eye is 2 lower than the left, in keeping with the tilted head.
        Eyes(c, V(47f, 52f), V(63f, 54f), 6.5f, angry: false);
        Grin(c, V(56f, 70f), 14f, 1);
    }

    private static void Brute(VectorCanvas c)
    {
        var head = Shape2D.Rect(V(24f, 30f), V(76f, 84f), 14f);
        Inked(c, head, Vertical(30f, 84f, Rgb(0x8A9CB8), Rgb(0x46526E)));
        Highlight(c, head, 3f, 0.18f);
        // Lies below the eyes, so only the parts around them stay visible as a brow ridge.
        c.Fill(Shape2D.Rect(V(28f, 40f), V(72f, 48f), 4f), Rgb(0x2E3650));
        Eyes(c, V(40f, 52f), V(60f, 52f), 5.5f, angry: true, pupil: Rgb(0xD8242A));
        var jaw = Shape2D.Rect(V(32f, 64f), V(68f, 78f), 5f);
        c.Fill(jaw.Grow(1.6f), Ink);
        c.Fill(jaw, Mouth);
        foreach (float x in new[] { 37f, 63f })
        {
            // Stands on the lower edge of the jaw and points up; the tip leans outward by 2, to
            // the left for x below 50 and to the right otherwise.
            var tusk = Shape2D.Polygon(V(x - 4f, 78f), V(x + 4f, 78f), V(x + (x < 50f ? -2f : 2f), 58f));
            Inked(c, tusk, Tooth, 1.6f);
        }
    }

    private static void Bat(VectorCanvas c)
    {
        var wings = Shape2D.Polygon(V(40f, 46f), V(8f, 30f), V(14f, 50f), V(6f, 62f), V(22f, 60f), V(24f, 72f), V(42f, 60f))
            | Shape2D.Polygon(V(60f, 46f), V(92f, 30f), V(86f, 50f), V(94f, 62f), V(78f, 60f), V(76f, 72f), V(58f, 60f));
        Inked(c, wings, Vertical(30f, 72f, Rgb(0x6A3A7A), Rgb(0x2E1438)));
        var ears = Shape2D.Polygon(V(38f, 40f), V(36f, 22f), V(48f, 36f)) | Shape2D.Polygon(V(62f, 40f), V(64f, 22f), V(52f, 36f));
        var body = Shape2D.Circle(V(50f, 52f), 17f);
        Inked(c, ears | body, Vertical(24f, 70f, Rgb(0x9A5AAE), Rgb(0x4E2260)));
        Eyes(c, V(43f, 50f), V(57f, 50f), 4.6f, angry: true, pupil: Rgb(0xE8242A));
        var mouth = Shape2D.Polygon(V(44f, 60f), V(56f, 60f), V(50f, 64f));
        c.Fill(mouth, Mouth);
        // The tips reach y 66, two units below the mouth, so the fangs stick out over the chin.
        c.Fill(Shape2D.Polygon(V(45f, 60f), V(48f, 60f), V(46.5f, 66f)) | Shape2D.Polygon(V(52f, 60f), V(55f, 60f), V(53.5f, 66f)), Tooth);
    }

    /// <summary>
    /// Sizes follow from r, apart from the eyes and the outline, so a blob can be drawn at any
    /// scale and place.
    /// </summary>
    private static void Blob(VectorCanvas c, Vector2 centre, float r, bool big)
    {
        // A circle cut off at 0.62 r below its centre, joined with a slightly wider rounded bar
        // that forms the spread foot. For r 25 at (50, 60) the foot ends at y 75.5 and reaches
        // 26.25 to each side.
        var body = (Shape2D.Circle(centre, r) & Shape2D.Rect(centre - V(r + 2f, r + 2f), centre + V(r + 2f, r * 0.62f))) | Shape2D.Rect(centre + V(-r * 1.05f, r * 0.1f), centre + V(r * 1.05f, r * 0.62f), r * 0.3f);
        Inked(c, body, Vertical(centre.Y - r, centre.Y + r * 0.6f, Rgb(0xB8F0FF), Rgb(0x3A9AD0)));
        c.Fill(Shape2D.Ellipse(centre + V(-r * 0.4f, -r * 0.45f), V(r * 0.22f, r * 0.14f)), Color.White.WithAlpha(0.75f));
        // Not taken from r: small blobs get eyes that are large for their body, 3.6 at r 15
        // against 5.5 at r 25.
        float eye = big ? 5.5f : 3.6f;
        Eyes(c, centre + V(-r * 0.32f, -r * 0.05f), centre + V(r * 0.32f, -r * 0.05f), eye, angry: false);
        var mouth = Shape2D.Ellipse(centre + V(0f, r * 0.32f), V(r * 0.16f, r * 0.11f));
        c.Fill(mouth.Grow(1.2f), Ink);
        c.Fill(mouth, Mouth);
    }

    private static void Blobling(VectorCanvas c)
    {
        // The one at the back comes first; the two bodies overlap, so swapping the calls would
        // swap which is in front.
        Blob(c, V(64f, 52f), 15f, big: false);
        Blob(c, V(40f, 64f), 18f, big: false);
    }

    private static void Shaman(VectorCanvas c)
    {
        // For each feather: the point of its root, its tilt and its colour.
        var feathers = new[] { (V(36f, 34f), -28f, Rgb(0xE8432A)), (V(50f, 28f), 0f, Spark), (V(64f, 34f), 28f, Rgb(0x2FB6A0)) };
        foreach (var (at, tilt, colour) in feathers)
        {
            // The ellipse is centred 12 above the root but turns about the root, so the feathers
            // fan out. The hood then covers the lower ends.
            var feather = Shape2D.Ellipse(at - V(0f, 12f), V(5.5f, 15f)).Rotated(tilt, at);
            Inked(c, feather, colour, 2f);
        }

        var hood = Shape2D.Circle(V(50f, 58f), 27f) | Shape2D.Polygon(V(23f, 60f), V(77f, 60f), V(84f, 92f), V(16f, 92f));
        Inked(c, hood, Vertical(30f, 92f, Rgb(0x8A5A3A), Rgb(0x4A2A16)));
        var mask = Shape2D.Rect(V(35f, 42f), V(65f, 80f), 12f);
        Inked(c, mask, Vertical(42f, 80f, Paper, Rgb(0xCDBF9E)));
        c.Fill(Shape2D.Rect(V(35f, 58f), V(65f, 62f)), Rgb(0xE8432A));
        var slits = Shape2D.Ellipse(V(43f, 52f), V(4.5f, 2.6f)) | Shape2D.Ellipse(V(57f, 52f), V(4.5f, 2.6f));
        c.Fill(slits.Grow(1.4f), Ink);
        c.Fill(slits, Glow);
        c.Fill(Shape2D.Rect(V(44f, 68f), V(56f, 72f), 1.5f), Ink);
    }

    private static void Shellback(VectorCanvas c)
    {
        var head = Shape2D.Circle(V(50f, 70f), 13f);
        // Head and eyes come before the shell, so that the shell's rim lies over the top of the
        // head. The eyes at y 68 begin right below that rim, which ends at 64.
        Inked(c, head, Vertical(58f, 84f, Rgb(0xB8E07A), Rgb(0x5E8A2A)));
        Eyes(c, V(45f, 68f), V(55f, 68f), 3.6f, angry: true);
        // The dome is the ellipse down to y 62; the bar added next overlaps it and forms the rim.
        var shell = Shape2D.Ellipse(V(50f, 56f), V(34f, 28f)) & Shape2D.Rect(V(10f, 20f), V(90f, 62f));
        shell |= Shape2D.Rect(V(14f, 56f), V(86f, 64f), 4f);
        Inked(c, shell, Vertical(28f, 64f, Rgb(0xE0A060), Rgb(0x8A4A1E)));
        foreach (var (x, y) in new[] { (50f, 42f), (34f, 50f), (66f, 50f) })
        {
            var plate = Shape2D.RegularPolygon(V(x, y), 8.5f, 6, 30f);
            c.Fill(plate.Grow(1.4f), Rgb(0x5A2A0E));
            c.Fill(plate, Rgb(0xF0BE7E));
        }

        c.Fill(Shape2D.Rect(V(14f, 58f), V(86f, 62f), 2f), Rgb(0x5A2A0E).WithAlpha(0.7f));
        Highlight(c, shell, 3f, 0.22f);
    }

    private static void Wraith(VectorCanvas c)
    {
        // The lower points alternate between y 84 and 92 or 94, which makes the torn hem.
        var cloak = Shape2D.Circle(V(50f, 48f), 24f) | Shape2D.Polygon(V(26f, 50f), V(74f, 50f), V(82f, 92f), V(66f, 84f), V(58f, 94f), V(50f, 84f), V(42f, 94f), V(34f, 84f), V(18f, 92f));
        Inked(c, cloak, Vertical(24f, 94f, Rgb(0x8A7AA8), Rgb(0x2E2440)));
        var hollow = Shape2D.Ellipse(V(50f, 54f), V(15f, 18f));
        c.Fill(hollow, Paint.Radial(V(50f, 56f), 18f, Rgb(0x0C0814), Rgb(0x241A34)));
        var eyes = Shape2D.Ellipse(V(44f, 54f), V(3.6f, 2.4f)).Rotated(15f, V(44f, 54f)) | Shape2D.Ellipse(V(56f, 54f), V(3.6f, 2.4f)).Rotated(-15f, V(56f, 54f));
        // A wide, faint copy below the eyes serves as their glow, so it has to come first.
        c.Fill(eyes.Grow(4f), Rgb(0xFF4A3A).WithAlpha(0.35f), 3f);
        c.Fill(eyes, Rgb(0xFFD0A0));
    }

    /// <summary>
    /// The caller's colours do all the work of telling two creeps apart: skin shades into dark on
    /// the head, the wings start 40 % of the way to dark, and horn is the colour at the roots of
    /// the horns.
    /// </summary>
    private static void Dragon(VectorCanvas c, Color skin, Color dark, Color horn)
    {
        var wings = Shape2D.Polygon(V(30f, 50f), V(6f, 24f), V(12f, 48f), V(20f, 58f)) | Shape2D.Polygon(V(70f, 50f), V(94f, 24f), V(88f, 48f), V(80f, 58f));
        Inked(c, wings, Vertical(24f, 60f, Color.Lerp(skin, dark, 0.4f), dark));
        var horns = Shape2D.Polygon(V(36f, 36f), V(26f, 12f), V(44f, 30f)) | Shape2D.Polygon(V(64f, 36f), V(74f, 12f), V(56f, 30f));
        Inked(c, horns, Vertical(12f, 36f, Color.White, horn));
        var skull = Shape2D.Circle(V(50f, 48f), 19f);
        var snout = Shape2D.Rect(V(36f, 52f), V(64f, 80f), 11f);
        // Skull and snout share an outline and a gradient that starts with the skin lightened by a
        // quarter.
        Inked(c, skull | snout, Vertical(28f, 80f, Color.Lerp(skin, Color.White, 0.25f), dark));
        Highlight(c, skull, 3f, 0.2f);
        c.Fill(Shape2D.Circle(V(44f, 70f), 2.2f) | Shape2D.Circle(V(56f, 70f), 2.2f), Ink);
        Eyes(c, V(42f, 48f), V(58f, 48f), 5.2f, angry: true, pupil: Rgb(0xF0A020));
        c.Fill(Shape2D.Rect(V(40f, 76f), V(60f, 79f), 1.5f), Ink);
    }

    private static void Golem(VectorCanvas c)
    {
        var rock = Shape2D.Polygon(V(26f, 36f), V(40f, 24f), V(62f, 22f), V(76f, 34f), V(80f, 60f), V(70f, 84f), V(32f, 86f), V(20f, 62f));
        Inked(c, rock, Vertical(22f, 86f, Rgb(0xB0A898), Rgb(0x5E564E)));
        c.Fill(Shape2D.Segment(V(40f, 26f), V(46f, 38f), 2f) | Shape2D.Segment(V(46f, 38f), V(40f, 44f), 2f) | Shape2D.Segment(V(74f, 62f), V(64f, 70f), 2f), Rgb(0x3E3832));
        var brow = Shape2D.Rect(V(28f, 44f), V(72f, 50f), 2.5f);
        c.Fill(brow, Rgb(0x4A433C));
        // Plain blocks in place of Eyes, set right under the brow that ends at y 50.
        var eyes = Shape2D.Rect(V(34f, 50f), V(46f, 56f), 2f) | Shape2D.Rect(V(54f, 50f), V(66f, 56f), 2f);
        c.Fill(eyes.Grow(4f), Glow.WithAlpha(0.35f), 3f);
        c.Fill(eyes, Rgb(0xFFB02A));
        var mouth = Shape2D.Rect(V(38f, 68f), V(62f, 75f), 2f);
        c.Fill(mouth, Rgb(0x2A2420));
        // Two units inside the dark mouth on each side, so a dark edge remains around the light.
        c.Fill(Shape2D.Rect(V(40f, 70f), V(60f, 73f), 1f), Glow.WithAlpha(0.7f));
    }

    private static void Titan(VectorCanvas c)
    {
        var face = Shape2D.Rect(V(32f, 40f), V(68f, 82f), 12f);
        Inked(c, face, Vertical(40f, 82f, Rgb(0xF2C49A), Rgb(0xB87A4E)));
        // Overlaps the face from y 66 and reaches y 96, past the portrait's edge; the clipping in
        // Creep trims the tip.
        var beard = Shape2D.Polygon(V(32f, 66f), V(68f, 66f), V(62f, 90f), V(50f, 96f), V(38f, 90f));
        Inked(c, beard, Vertical(66f, 96f, Rgb(0xD8D0C4), Rgb(0x8A8276)));
        // A half dome cut at y 50 with a brim over the cut. It comes after the face and hides its
        // upper edge.
        var helmet = (Shape2D.Circle(V(50f, 46f), 24f) & Shape2D.Rect(V(20f, 18f), V(80f, 50f))) | Shape2D.Rect(V(24f, 44f), V(76f, 52f), 3f);
        Inked(c, helmet, Vertical(22f, 52f, Bronze.Light, Bronze.Dark));
        c.Fill(Shape2D.Rect(V(47f, 22f), V(53f, 50f), 2f), Bronze.Dark);
        Highlight(c, helmet, 2.5f, 0.3f);
        Eyes(c, V(42f, 59f), V(58f, 59f), 4.2f, angry: true);
        // Lies within the beard, so it must be drawn after it.
        c.Fill(Shape2D.Rect(V(43f, 72f), V(57f, 75f), 1.5f), Mouth);
    }
}
