/*
 * Draws the battle interface's white symbols from vector shapes and hands them out as sprites.
 * Each public method passes a name and a drawing callback to Draw, which runs the callback on the
 * first request and answers later ones from the Made dictionary. Callers asking for the same
 * symbol share one Sprite object, so a change made to it shows wherever it is used.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The battle interface's own small white symbols, drawn by code like the kit's and tinted where they are used.</summary>
public static class BattleSymbols
{
    /// <summary>
    /// Keyed by symbol name, so names must differ between symbols: a reused name would return the
    /// sprite drawn first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    public static Sprite Heart() => Draw("heart", c =>
    {
        var left = Shape2D.Circle(new Vector2(33f, 38f), 20f);
        var right = Shape2D.Circle(new Vector2(67f, 38f), 20f);
        var point = Shape2D.Polygon(new Vector2(14f, 44f), new Vector2(86f, 44f), new Vector2(50f, 86f));
        c.Fill((left | right | point).Grow(1f), Color.White);
    });

    /// <summary>Two arrowheads: run the battle faster.</summary>
    public static Sprite FastForward() => Draw("fast forward", c =>
        c.Fill(
            Shape2D.Polygon(new Vector2(12f, 22f), new Vector2(50f, 50f), new Vector2(12f, 78f)).Grow(3f)
            | Shape2D.Polygon(new Vector2(48f, 22f), new Vector2(86f, 50f), new Vector2(48f, 78f)).Grow(3f),
            Color.White));

    /// <summary>Two crossed blades: call the next wave.</summary>
    public static Sprite Swords() => Draw("swords", c =>
    {
        var one = Shape2D.Segment(new Vector2(20f, 20f), new Vector2(72f, 72f), 10f) | Shape2D.Segment(new Vector2(60f, 80f), new Vector2(80f, 60f), 9f);
        // Mirrors the first sword about x = 50: x becomes 100 - x, so 20 turns into 80 and 72 into
        // 28. Change both together to keep the symmetry.
        var two = Shape2D.Segment(new Vector2(80f, 20f), new Vector2(28f, 72f), 10f) | Shape2D.Segment(new Vector2(20f, 60f), new Vector2(40f, 80f), 9f);
        c.Fill(one | two | Shape2D.Circle(new Vector2(78f, 78f), 6f) | Shape2D.Circle(new Vector2(22f, 78f), 6f), Color.White);
    });

    /// <summary>A coin dropping into a hand's tray: sell for coins.</summary>
    public static Sprite Sell() => Draw("sell", c =>
    {
        c.Fill(Shape2D.Ring(new Vector2(50f, 36f), 21f, 8f), Color.White);
        c.Fill(Shape2D.Segment(new Vector2(50f, 26f), new Vector2(50f, 46f), 8f), Color.White);
        c.Fill(Shape2D.Rect(new Vector2(14f, 70f), new Vector2(86f, 84f), 5f) | Shape2D.Segment(new Vector2(16f, 62f), new Vector2(16f, 78f), 8f) | Shape2D.Segment(new Vector2(84f, 62f), new Vector2(84f, 78f), 8f), Color.White);
    });

    /// <summary>A hammer: build here.</summary>
    public static Sprite Hammer() => Draw("hammer", c =>
    {
        // The turn is about (50, 50), not the head's own centre (48, 29), so it moves the head as
        // well as tilting it.
        var head = Shape2D.Rect(new Vector2(22f, 18f), new Vector2(74f, 40f), 5f).Rotated(-35f, new Vector2(50f, 50f));
        var handle = Shape2D.Segment(new Vector2(52f, 40f), new Vector2(80f, 86f), 12f);
        c.Fill(head | handle, Color.White);
    });

    private static Sprite Draw(string name, Action<VectorCanvas> draw)
    {
        if (!Made.TryGetValue(name, out var sprite))
        {
            var canvas = new VectorCanvas(64, 64, 100f);
            draw(canvas);
            sprite = new Sprite("battle " + name, 64, 64, canvas.Pixels);
            Made[name] = sprite;
        }

        return sprite;
    }
}
