/*
 * Draws two tutorial pictures in code and hands them out as sprites. Hand and Commander each pass
 * a name, a pixel size and a drawing routine to Draw, which runs the routine on a new canvas only
 * when that name has no sprite yet. Later calls return the same shared sprite. Shapes are painted
 * in call order, so later ones cover earlier ones.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The pictures of the tutorial: the pointing hand and the commander who speaks the lines.</summary>
public static class TutorialSymbols
{
    /// <summary>
    /// Finished sprites by name. The name alone is the key, so two pictures must not share one,
    /// whatever their sizes.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>Where the fingertip is in the hand picture, as a pivot (0..1 from the lower left).</summary>
    public static readonly Vector2 FingerTip = new(0.9f, 0.9f);

    /// <summary>A hand pointing up and to the right, its fingertip at <see cref="FingerTip"/>.</summary>
    public static Sprite Hand() => Draw("tutorial hand", 128, c =>
    {
        var outline = new Color(0.10f, 0.08f, 0.12f);
        var skin = new Color(1f, 0.90f, 0.78f);
        // Y grows downwards here, while the pivot counts from the bottom: the finger's end at (86,
        // 14) is about (0.86, 0.86) as a pivot, and its thickness carries the tip on towards
        // FingerTip. Move both together.
        var finger = Shape2D.Segment(new Vector2(58f, 42f), new Vector2(86f, 14f), 15f);
        var fist = Shape2D.Rect(new Vector2(26f, 40f), new Vector2(66f, 74f), 12f).Rotated(-45f, new Vector2(46f, 57f));
        var thumb = Shape2D.Segment(new Vector2(40f, 44f), new Vector2(56f, 30f), 13f);
        // Joined into one shape so that the outline runs round the whole hand and not across the
        // joints.
        var hand = finger | fist | thumb;
        c.Shadow(hand, new Vector2(3f, 4f), 4f, new Color(0f, 0f, 0f, 0.35f));
        c.FillOutlined(hand, skin, outline, 3.5f);
        var cuff = Shape2D.Rect(new Vector2(10f, 64f), new Vector2(34f, 84f), 4f).Rotated(-45f, new Vector2(22f, 74f));
        c.FillOutlined(cuff, Palette.Gold, outline, 3.5f);
        c.Fill(Shape2D.Segment(new Vector2(50f, 56f), new Vector2(60f, 46f), 2.5f), new Color(0.85f, 0.68f, 0.55f));
    });

    /// <summary>The commander: a helmeted head on a round badge.</summary>
    public static Sprite Commander() => Draw("tutorial commander", 160, c =>
    {
        var outline = new Color(0.06f, 0.07f, 0.14f);
        c.Fill(Shape2D.Circle(new Vector2(50f, 50f), 48f), Paint.Radial(new Vector2(50f, 40f), 52f, new Color(0.30f, 0.55f, 0.97f), new Color(0.11f, 0.15f, 0.30f)));
        c.Stroke(Shape2D.Circle(new Vector2(50f, 50f), 46f), 3f, Palette.Gold);
        // Reaches to 110, past the lower edge at 100, so the bottom outline stays out of the
        // picture.
        var shoulders = Shape2D.Rect(new Vector2(18f, 78f), new Vector2(82f, 110f), 16f);
        c.FillOutlined(shoulders, new Color(0.24f, 0.32f, 0.46f), outline, 3f);
        c.Fill(Shape2D.Star(new Vector2(36f, 88f), 6f, 2.6f, 5), Palette.Gold);
        var face = Shape2D.Ellipse(new Vector2(50f, 56f), new Vector2(19f, 22f));
        c.FillOutlined(face, new Color(0.98f, 0.84f, 0.70f), outline, 3f);
        // Painted after the face, whose top is at 56 - 22 = 34, so the brim from 40 to 48 covers
        // the forehead.
        var helmet = Shape2D.Arc(new Vector2(50f, 50f), 17f, 14f, 180f, 180f) | Shape2D.Rect(new Vector2(26f, 40f), new Vector2(74f, 48f), 3f);
        c.FillOutlined(helmet, Palette.Steel, outline, 3f);
        c.Fill(Shape2D.Rect(new Vector2(36f, 54f), new Vector2(64f, 61f), 3f), new Color(0.10f, 0.12f, 0.20f));
        c.Fill(Shape2D.Rect(new Vector2(39f, 56f), new Vector2(47f, 59f), 1.5f), Palette.ScanCyan);
        c.Fill(Shape2D.Rect(new Vector2(53f, 56f), new Vector2(61f, 59f), 1.5f), Palette.ScanCyan);
        c.Fill(Shape2D.Segment(new Vector2(43f, 69f), new Vector2(57f, 69f), 3f), new Color(0.55f, 0.30f, 0.25f));
    });

    private static Sprite Draw(string name, int pixels, Action<VectorCanvas> draw)
    {
        if (!Made.TryGetValue(name, out var sprite))
        {
            // Shapes are placed on a scale of 100 whatever the pixel size; at 128 pixels one unit
            // is 1.28 pixels.
            var canvas = new VectorCanvas(pixels, pixels, 100f);
            draw(canvas);
            sprite = new Sprite(name, pixels, pixels, canvas.Pixels);
            // Stored only once drawing has succeeded; if the routine throws, the next call draws
            // again.
            Made[name] = sprite;
        }

        return sprite;
    }
}
