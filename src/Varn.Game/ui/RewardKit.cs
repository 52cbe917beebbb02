using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The pieces of the interface kit that the reward screens and the shop add to it: the faces of big cards and
/// shop cells, ribbons, price and video buttons, the reward card of result grids, and their small symbols,
/// drawn like the rest of the kit and coloured from <see cref="Palette"/>.
/// </summary>
public static class RewardKit
{
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>The face of a big card: a gradient from the hue down to night blue, a bright rim and a gloss.</summary>
    public static Sprite CardFace(Color hue) => Once("reward card " + hue, () => Painted("reward card", 64, 96, new Vector4(24f, 24f, 24f, 24f), c =>
    {
        var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(63f, 95f), 18f);
        c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 96f), Mul(hue, 0.62f), new Color(0.07f, 0.09f, 0.18f)));
        c.Fill(Shape2D.Rect(new Vector2(5f, 4f), new Vector2(59f, 30f), 14f), new Color(1f, 1f, 1f, 0.10f));
        c.Stroke(body, 2.4f, Mul(hue, 1.25f) with { A = 0.95f });
    }));

    /// <summary>The face of a shop cell: a darker, flatter card with a coloured top band.</summary>
    public static Sprite CellFace(Color hue) => Once("shop cell " + hue, () => Painted("shop cell", 64, 96, new Vector4(22f, 30f, 22f, 22f), c =>
    {
        var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(63f, 95f), 16f);
        c.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 96f), Mul(hue, 0.42f), new Color(0.09f, 0.11f, 0.22f)));
        c.Fill(body & Shape2D.Rect(new Vector2(0f, 0f), new Vector2(64f, 26f)), Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 26f), Mul(hue, 0.9f), Mul(hue, 0.6f)));
        c.Fill(Shape2D.Rect(new Vector2(6f, 3f), new Vector2(58f, 12f), 5f), new Color(1f, 1f, 1f, 0.14f));
        c.Stroke(body, 2f, Mul(hue, 1.15f) with { A = 0.85f });
    }));

    /// <summary>A film frame with a play mark: the sign of "watch a video".</summary>
    public static Sprite VideoSymbol() => Symbol("video", c =>
    {
        var frame = Shape2D.Rect(new Vector2(8f, 22f), new Vector2(72f, 78f), 10f);
        var play = Shape2D.Polygon(new Vector2(30f, 36f), new Vector2(54f, 50f), new Vector2(30f, 64f)).Grow(1f);
        c.Fill(frame - play, Color.White);
        c.Fill(Shape2D.Polygon(new Vector2(72f, 42f), new Vector2(94f, 28f), new Vector2(94f, 72f), new Vector2(72f, 58f)), Color.White);
    });

    /// <summary>An "i" in a ring: more about this.</summary>
    public static Sprite InfoSymbol() => Symbol("info", c =>
    {
        c.Fill(Shape2D.Ring(new Vector2(50f, 50f), 40f, 11f), Color.White);
        c.Fill(Shape2D.Circle(new Vector2(50f, 29f), 7.5f) | Shape2D.Rect(new Vector2(43f, 42f), new Vector2(57f, 76f), 4f), Color.White);
    });

    /// <summary>A clock face: the wait before the next free pack.</summary>
    public static Sprite ClockSymbol() => Symbol("clock", c =>
    {
        c.Fill(Shape2D.Ring(new Vector2(50f, 50f), 38f, 11f), Color.White);
        c.Fill(Shape2D.Segment(new Vector2(50f, 50f), new Vector2(50f, 26f), 9f) | Shape2D.Segment(new Vector2(50f, 50f), new Vector2(67f, 58f), 9f), Color.White);
    });

    /// <summary>Two arrows forward: hurry up.</summary>
    public static Sprite SkipSymbol() => Symbol("skip", c =>
        c.Fill(Shape2D.Polygon(new Vector2(12f, 22f), new Vector2(50f, 50f), new Vector2(12f, 78f)).Grow(2f) | Shape2D.Polygon(new Vector2(48f, 22f), new Vector2(86f, 50f), new Vector2(48f, 78f)).Grow(2f), Color.White));

    /// <summary>A ribbon across the top corner of a cell with a short text ("NEW", "BEST", "-50%").</summary>
    public static RectTransform Ribbon(RectTransform parent, string text, Color color, Vector2 offset, float width = 56f)
    {
        var ribbon = UiKit.Picture(parent, "Ribbon", UiKit.Rounded(9f), color);
        UiKit.Place(ribbon.RectTransform, Vector2.One, offset, new Vector2(width, 22f));
        var label = UiKit.Text(ribbon.RectTransform, text, 12f, Color.White, bold: true, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.Effect = TextEffect.Shadow;
        label.EffectColor = new Color(0f, 0f, 0f, 0.35f);
        label.EffectDistance = new Vector2(0f, -1f);
        return ribbon.RectTransform;
    }

    /// <summary>A price button: the price item's picture and the price, on a button of the given colour.</summary>
    public static (Button Button, Image Icon, Label Price) PriceButton(RectTransform parent, string name, Color color, Vector2 size)
    {
        var button = UiKit.TextButton(parent, name, color, null);
        button.RectTransform.SizeDelta = size;
        var label = button.GetComponentInChildren<Label>(includeInactive: true)!;
        label.Text = "0";
        label.FontSize = 19f;
        label.RectTransform.Stretch(size.Y * 0.72f, 8f, 0f, 5f);
        var icon = UiKit.Picture(button.RectTransform, "Price icon", Icons.Get("Gem") ?? UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        UiKit.Place(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(8f, 3f), new Vector2(size.Y * 0.66f, size.Y * 0.66f));
        return (button, icon, label);
    }

    /// <summary>A button that plays a video for a reward: the video sign and a text.</summary>
    public static (Button Button, Label Text) VideoButton(RectTransform parent, string text, Vector2 size)
    {
        var button = UiKit.TextButton(parent, text, Palette.Green, VideoSymbol());
        button.RectTransform.SizeDelta = size;
        var label = button.GetComponentInChildren<Label>(includeInactive: true)!;
        label.FontSize = 18f;
        if (button.RectTransform.Transform.Find("Icon")?.GameObject.GetComponent<RectTransform>() is { } mark)
        {
            UiKit.Place(mark, new Vector2(0f, 0.5f), new Vector2(12f, 2f), new Vector2(26f, 26f));
        }

        return (button, label);
    }

    /// <summary>
    /// The template of a result card: the item on its background frame, the amount under it and a "new" ribbon.
    /// </summary>
    public static ItemValueCard ResultCardTemplate() => Templates.Create("Reward card", go =>
    {
        go.SetActive(false);
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(130f, 158f);
        var face = go.AddComponent<Image>();
        face.Sprite = CardFace(Palette.Blue);
        face.Type = ImageType.Sliced;
        var card = go.AddComponent<ItemValueCard>();
        var frame = UiKit.Picture(rect, "Frame", Icons.Get("bg_currency") ?? UiKit.Rounded(14f), Color.White);
        UiKit.PlaceCentre(frame.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(106f, 106f));
        card.imgBG = frame;
        card.defaultBG = Icons.Get("bg_currency");
        foreach (string rank in new[] { "bg_rank_1", "bg_rank_2", "bg_rank_3", "bg_rank_4" })
        {
            if (Icons.Get(rank) is { } bg)
            {
                card.towerBGs.Add(bg);
            }
        }

        var item = UiKit.Picture(frame.RectTransform, "Item", UiSymbols.Star(), Color.White);
        item.PreserveAspect = true;
        UiKit.Place(item.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        card.imgItem = item;
        var value = UiKit.Text(rect, "x1", 20f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        value.Effect = TextEffect.Outline;
        value.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        value.EffectDistance = new Vector2(1.4f, 1.4f);
        UiKit.Place(value.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(120f, 28f));
        card.txtValue = value;
        var ribbon = Ribbon(rect, "NEW", Palette.Red, new Vector2(8f, 8f), 46f);
        ribbon.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.08f;
        card.objNew = ribbon.GameObject;
    }).GetComponent<ItemValueCard>()!;

    private static Sprite Symbol(string name, Action<VectorCanvas> draw) => Once("symbol " + name, () =>
    {
        var canvas = new VectorCanvas(64, 64, 100f);
        draw(canvas);
        return new Sprite("kit " + name, 64, 64, canvas.Pixels);
    });

    private static Sprite Painted(string name, int width, int height, Vector4 border, Action<VectorCanvas> draw) =>
        UiKit.PaintSprite("kit " + name, width, height, border, draw);

    private static Sprite Once(string key, Func<Sprite> make) => UiKit.Cached(Made, key, make);

    private static Color Mul(Color c, float k) => UiKit.Mul(c, k);
}
