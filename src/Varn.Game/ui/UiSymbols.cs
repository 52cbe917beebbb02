/*
 * Each public method describes one white glyph as unions and differences of shapes and passes it
 * to Draw with a name. Draw rasterises the glyph into a 64 by 64 sprite on the first request and
 * returns that same sprite afterwards. Shapes are placed around a centre of (50, 50) with y
 * growing downwards, so the coordinates are not pixels.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>Small white interface symbols, drawn by code and tinted where they are used.</summary>
public static class UiSymbols
{
    /// <summary>
    /// The key is the name given to Draw. Two drawings under one name would both return whichever
    /// was made first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    public static Sprite Gear() => Draw("gear", c =>
    {
        var centre = new Vector2(50f, 50f);
        var teeth = Shape2D.Circle(centre, 30f);
        // Eight turns of 45 degrees close the circle. A tooth reaches down to y 30 while the disc
        // starts at y 20, so the overlap fuses them.
        for (int i = 0; i < 8; i++)
        {
            teeth |= Shape2D.Rect(new Vector2(43f, 8f), new Vector2(57f, 30f), 3f).Rotated(i * 45f, centre);
        }

        c.Fill(teeth - Shape2D.Circle(centre, 13f), Color.White);
    });

    public static Sprite Check() => Draw("check", c =>
        c.Fill(Shape2D.Segment(new Vector2(22f, 52f), new Vector2(42f, 72f), 14f) | Shape2D.Segment(new Vector2(42f, 72f), new Vector2(80f, 30f), 14f), Color.White));

    public static Sprite Star() => Draw("star", c => c.Fill(Shape2D.Star(new Vector2(50f, 53f), 44f, 20f, 5).Grow(2f), Color.White));

    public static Sprite Play() => Draw("play", c =>
        c.Fill(Shape2D.Polygon(new Vector2(30f, 18f), new Vector2(82f, 50f), new Vector2(30f, 82f)).Grow(4f), Color.White));

    public static Sprite ArrowUp() => Draw("arrow up", c =>
        c.Fill(Shape2D.Polygon(new Vector2(50f, 12f), new Vector2(86f, 50f), new Vector2(62f, 50f), new Vector2(62f, 86f), new Vector2(38f, 86f), new Vector2(38f, 50f), new Vector2(14f, 50f)).Grow(2f), Color.White));

    public static Sprite Lock() => Draw("lock", c =>
    {
        // The legs stand at x 50 ± 19, the ends of the arc, and run to y 50, past the body's top
        // at 46, which leaves no gap.
        c.Fill(Shape2D.Arc(new Vector2(50f, 40f), 19f, 10f, -90f, 180f) | Shape2D.Segment(new Vector2(31f, 40f), new Vector2(31f, 50f), 10f) | Shape2D.Segment(new Vector2(69f, 40f), new Vector2(69f, 50f), 10f), Color.White);
        c.Fill(Shape2D.Rect(new Vector2(20f, 46f), new Vector2(80f, 88f), 9f) - Shape2D.Circle(new Vector2(50f, 64f), 7f), Color.White);
    });

    public static Sprite Plus() => Draw("plus", c =>
        c.Fill(Shape2D.Segment(new Vector2(50f, 18f), new Vector2(50f, 82f), 18f) | Shape2D.Segment(new Vector2(18f, 50f), new Vector2(82f, 50f), 18f), Color.White));

    public static Sprite Chevron(bool left) => Draw(left ? "chevron left" : "chevron right", c =>
    {
        // The two directions mirror each other about x 50: 30 becomes 70 and 66 becomes 34.
        float tip = left ? 30f : 70f;
        float back = left ? 66f : 34f;
        c.Fill(Shape2D.Segment(new Vector2(back, 18f), new Vector2(tip, 50f), 16f) | Shape2D.Segment(new Vector2(tip, 50f), new Vector2(back, 82f), 16f), Color.White);
    });

    private static Sprite Draw(string name, Action<VectorCanvas> draw)
    {
        if (!Made.TryGetValue(name, out var sprite))
        {
            var canvas = new VectorCanvas(64, 64, 100f);
            draw(canvas);
            sprite = new Sprite("kit " + name, 64, 64, canvas.Pixels);
            // Stored only after drawing succeeds, so a callback that throws leaves no entry and
            // the next call tries again.
            Made[name] = sprite;
        }

        return sprite;
    }
}
