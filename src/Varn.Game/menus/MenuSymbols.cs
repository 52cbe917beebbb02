/*
 * Draws the menus' symbols as white shapes and keeps the finished sprites. Each public method
 * hands a name and a drawing to Draw, which paints on the first request and returns the stored
 * sprite after that. As the sprites are shared, colour belongs where a symbol is shown, and a new
 * symbol needs a name of its own.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The menus' own small white symbols, drawn by code like the kit's and tinted where they are used.</summary>
public static class MenuSymbols
{
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    public static Sprite Close() => Draw("close", c =>
        c.Fill(Shape2D.Segment(new Vector2(26f, 26f), new Vector2(74f, 74f), 16f) | Shape2D.Segment(new Vector2(74f, 26f), new Vector2(26f, 74f), 16f), Color.White));

    public static Sprite Pause() => Draw("pause", c =>
        c.Fill(Shape2D.Rect(new Vector2(26f, 20f), new Vector2(44f, 80f), 5f) | Shape2D.Rect(new Vector2(56f, 20f), new Vector2(74f, 80f), 5f), Color.White));

    public static Sprite Home() => Draw("home", c =>
    {
        c.Fill(Shape2D.Polygon(new Vector2(50f, 14f), new Vector2(88f, 48f), new Vector2(12f, 48f)).Grow(3f), Color.White);
        // The body starts at 44, above the roof's base at 48, so the two join. The door is cut
        // down to 90, past the body's end at 86, which leaves it open at the bottom.
        c.Fill(Shape2D.Rect(new Vector2(22f, 44f), new Vector2(78f, 86f), 4f) - Shape2D.Rect(new Vector2(42f, 60f), new Vector2(58f, 90f), 3f), Color.White);
    });

    public static Sprite Restart() => Draw("restart", c =>
    {
        var centre = new Vector2(50f, 52f);
        c.Fill(Shape2D.Arc(centre, 28f, 13f, 40f, 290f), Color.White);
        c.Fill(Shape2D.Polygon(new Vector2(58f, 6f), new Vector2(84f, 26f), new Vector2(56f, 40f)).Grow(2f), Color.White);
    });

    public static Sprite Speaker() => Draw("speaker", c =>
    {
        c.Fill(Shape2D.Polygon(new Vector2(12f, 38f), new Vector2(30f, 38f), new Vector2(52f, 18f), new Vector2(52f, 82f), new Vector2(30f, 62f), new Vector2(12f, 62f)).Grow(2f), Color.White);
        c.Fill(Shape2D.Arc(new Vector2(54f, 50f), 14f, 7f, 50f, 80f) | Shape2D.Arc(new Vector2(54f, 50f), 28f, 7f, 45f, 90f), Color.White);
    });

    public static Sprite Note() => Draw("note", c =>
    {
        c.Fill(Shape2D.Ellipse(new Vector2(34f, 74f), new Vector2(15f, 11f)) | Shape2D.Ellipse(new Vector2(72f, 66f), new Vector2(15f, 11f)), Color.White);
        // Each stem ends inside the slanted beam, so no gap shows. With a width of 8, its right
        // edge meets that of its head: 45 + 4 = 34 + 15 = 49.
        c.Fill(Shape2D.Segment(new Vector2(45f, 74f), new Vector2(45f, 22f), 8f) | Shape2D.Segment(new Vector2(83f, 66f), new Vector2(83f, 14f), 8f), Color.White);
        c.Fill(Shape2D.Polygon(new Vector2(41f, 18f), new Vector2(87f, 8f), new Vector2(87f, 24f), new Vector2(41f, 34f)), Color.White);
    });

    /// <summary>Floating damage numbers: a burst with a stroke through it, as a hit reads on a unit.</summary>
    public static Sprite Burst() => Draw("burst", c =>
        c.Fill(Shape2D.Star(new Vector2(50f, 50f), 42f, 24f, 8).Grow(1f) - Shape2D.Circle(new Vector2(50f, 50f), 14f), Color.White));

    private static Sprite Draw(string name, Action<VectorCanvas> draw)
    {
        if (!Made.TryGetValue(name, out var sprite))
        {
            // Shapes are placed in a space of 100 units, not in the 64 pixels, so 50 is the
            // middle.
            var canvas = new VectorCanvas(64, 64, 100f);
            draw(canvas);
            sprite = new Sprite("menu " + name, 64, 64, canvas.Pixels);
            // Stored only once drawn: if the drawing throws, nothing is kept and the next call
            // tries again.
            Made[name] = sprite;
        }

        return sprite;
    }
}
