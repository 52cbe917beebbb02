using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The pieces the end-of-battle and in-battle popups share on top of the popup frame: the banner ribbon across
/// the window's top, big stars in their sockets, reward cells that show an item on its kind's frame, rays and
/// a glow behind a prize, and button rows.
/// </summary>
public static class EndgameLayout
{
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>The popup frame without its heading and close button, for popups that wear a ribbon instead.</summary>
    public static PopupParts Untitled(GameObject go, Vector2 size)
    {
        var parts = PopupLayout.Frame(go, string.Empty, UiSymbols.Star(), size);
        foreach (string name in new[] { "Icon", "Rule" })
        {
            parts.Panel.Transform.Find(name)?.GameObject.SetActive(false);
        }

        parts.Title.GameObject.SetActive(false);
        parts.Close.GameObject.SetActive(false);
        return parts;
    }

    /// <summary>A ribbon across the top edge of the window with its text; the ribbon is the answer.</summary>
    public static RectTransform Ribbon(RectTransform window, string text, Color color, float width, out Label label)
    {
        var ribbon = UiKit.Picture(window, "Ribbon", RibbonFace(color), Color.White);
        UiKit.PlaceCentre(ribbon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 4f), new Vector2(width, 84f));
        label = UiKit.Text(ribbon.RectTransform, text, 38f, Color.White, bold: true, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(60f, 60f, 6f, 20f);
        label.Effect = TextEffect.Outline;
        label.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        label.EffectDistance = new Vector2(2f, 2f);
        return ribbon.RectTransform;
    }

    /// <summary>Slowly turning rays with a glow over them, behind something to celebrate.</summary>
    public static RectTransform Halo(RectTransform parent, Vector2 position, float size, Color glow)
    {
        var halo = RectTransform.Create("Halo", parent.Transform);
        UiKit.PlaceCentre(halo, new Vector2(0.5f, 1f), position, new Vector2(size, size));
        var rays = UiKit.Picture(halo, "Rays", UiKit.Rays(), new Color(1f, 1f, 1f, 0.2f));
        rays.RectTransform.Stretch();
        rays.Transform.LocalRotateTo(new Vector3(0f, 0f, -360f), 24f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        var shine = UiKit.Picture(halo, "Glow", UiKit.Glow(), glow);
        shine.RectTransform.Stretch(size * 0.12f, size * 0.12f, size * 0.12f, size * 0.12f);
        return halo;
    }

    /// <summary>A star slot: a dark socket with the gold star over it, hidden until earned.</summary>
    public static Image Star(RectTransform parent, Vector2 position, float size)
    {
        var socket = UiKit.Picture(parent, "Star socket", UiSymbols.Star(), new Color(0.02f, 0.03f, 0.09f, 0.65f));
        UiKit.PlaceCentre(socket.RectTransform, new Vector2(0.5f, 1f), position, new Vector2(size, size));
        var rim = UiKit.Picture(socket.RectTransform, "Rim", UiSymbols.Star(), new Color(0.34f, 0.43f, 0.74f, 0.55f));
        rim.RectTransform.Stretch(-3f, -3f, -3f, -3f);
        rim.Transform.SetAsFirstSibling();
        var star = UiKit.Picture(socket.RectTransform, "Star", UiSymbols.Star(), Palette.Gold);
        star.RectTransform.Stretch();
        var shine = UiKit.Picture(star.RectTransform, "Shine", UiSymbols.Star(), new Color(1f, 0.95f, 0.7f, 0.55f));
        shine.RectTransform.Stretch(size * 0.22f, size * 0.22f, size * 0.16f, size * 0.3f);
        return star;
    }

    /// <summary>
    /// A reward cell: the item on the frame of its kind, its amount underneath. The cell's own animation pops it
    /// in (<see cref="Pop"/>).
    /// </summary>
    public static ItemValueCell Cell(RectTransform parent, string name, Vector2 size)
    {
        var root = RectTransform.Create(name, parent.Transform);
        root.SizeDelta = size;
        var cell = root.GameObject.AddComponent<ItemValueCell>();
        var frame = UiKit.Picture(root, "Frame", Icons.Get("bg_currency") ?? UiKit.Rounded(12f), Color.White);
        frame.PreserveAspect = true;
        frame.RectTransform.Stretch(0f, 0f, 0f, size.Y - size.X);
        cell.bgItem = frame;
        cell.spriteDefault = frame.Sprite;
        var icon = UiKit.Picture(frame.RectTransform, "Item", Icons.Get("Coin") ?? UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch(size.X * 0.17f, size.X * 0.17f, size.X * 0.14f, size.X * 0.2f);
        cell.imgItem = icon;
        var value = UiKit.Text(root, "x0", MathF.Max(16f, size.X * 0.2f), Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        value.Effect = TextEffect.Outline;
        value.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        value.EffectDistance = new Vector2(1.4f, 1.4f);
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        value.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(20f, size.Y - size.X + 6f));
        cell.txtValue = value;
        return cell;
    }

    /// <summary>A row that lays its children side by side in the middle, keeping their own sizes.</summary>
    public static RectTransform CentredRow(RectTransform parent, string name, Vector2 position, Vector2 size, float spacing)
    {
        var row = RectTransform.Create(name, parent.Transform);
        UiKit.PlaceCentre(row, new Vector2(0.5f, 1f), position, size);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return row;
    }

    /// <summary>A kit button of a given size.</summary>
    public static Button Button(RectTransform parent, string text, Color color, Sprite? icon, Vector2 size, bool dark = false)
    {
        var button = UiKit.TextButton(parent, text, color, icon, dark);
        button.RectTransform.SizeDelta = size;
        return button;
    }

    /// <summary>The label of a kit button.</summary>
    public static Label LabelOf(Button button) => button.GetComponentInChildren<Label>(includeInactive: true)!;

    /// <summary>A price on a button: the item's small picture before the number.</summary>
    public static Label Price(Button button, string item)
    {
        var label = LabelOf(button);
        var icon = UiKit.Picture(button.RectTransform, "Price icon", Icons.Get(item) ?? UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        UiKit.Place(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 2f), new Vector2(28f, 28f));
        label.RectTransform.Stretch(40f, 8f, 0f, 4f);
        return label;
    }

    /// <summary>Pops an element in: from nothing to a little over its size and back, in real time.</summary>
    public static void Pop(Transform target, float seconds = 0.35f)
    {
        Tweens.Kill(target);
        target.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        target.ScaleTo(Vector3.One, seconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The play symbol of video offers.</summary>
    public static Sprite VideoSymbol() => Once("video", () => Painted("video", 64, 64, Vector4.Zero, c =>
    {
        var body = Shape2D.Rect(new Vector2(4f, 14f), new Vector2(44f, 50f), 8f);
        c.Fill(body, Color.White);
        c.Fill(Shape2D.Polygon(new Vector2(46f, 26f), new Vector2(60f, 17f), new Vector2(60f, 47f), new Vector2(46f, 38f)), Color.White);
        c.Fill(Shape2D.Polygon(new Vector2(18f, 22f), new Vector2(32f, 32f), new Vector2(18f, 42f)), new Color(0f, 0f, 0f, 0.55f));
    }));

    /// <summary>A question mark, for a card still face down.</summary>
    public static Sprite QuestionSymbol() => Once("question", () => Painted("question", 64, 64, Vector4.Zero, c =>
    {
        c.Fill(Shape2D.Arc(new Vector2(32f, 22f), 13f, 8f, 180f, 270f), Color.White);
        c.Fill(Shape2D.Segment(new Vector2(32f, 35f), new Vector2(32f, 42f), 8f), Color.White);
        c.Fill(Shape2D.Circle(new Vector2(32f, 53f), 5f), Color.White);
    }));

    /// <summary>A star of the rating: gold when chosen, a dark one with a rim when not.</summary>
    public static Sprite RatingStar(bool chosen) => Once(chosen ? "rating on" : "rating off", () => Painted(chosen ? "rating on" : "rating off", 96, 96, Vector4.Zero, c =>
    {
        var shape = Shape2D.Star(new Vector2(48f, 51f), 44f, 20f, 5);
        if (chosen)
        {
            c.Fill(shape.Moved(new Vector2(0f, 3f)), new Color(0.55f, 0.32f, 0.04f));
            c.Fill(shape, Paint.Linear(new Vector2(0f, 8f), new Vector2(0f, 92f), new Color(1f, 0.9f, 0.45f), Palette.Gold));
            c.Stroke(shape, 2.5f, new Color(0.62f, 0.38f, 0.06f));
        }
        else
        {
            c.Fill(shape, new Color(0.05f, 0.07f, 0.15f, 0.9f));
            c.Stroke(shape, 3f, new Color(0.42f, 0.50f, 0.78f));
        }
    }));

    private static Sprite RibbonFace(Color color)
    {
        string key = "ribbon " + color;
        return Once(key, () => Painted(key, 256, 84, new Vector4(70f, 10f, 70f, 24f), c =>
        {
            var dark = Mul(color, 0.5f);
            var darker = Mul(color, 0.36f);
            c.Fill(Shape2D.Polygon(new Vector2(2f, 30f), new Vector2(58f, 30f), new Vector2(58f, 80f), new Vector2(2f, 80f), new Vector2(20f, 55f)), dark);
            c.Fill(Shape2D.Polygon(new Vector2(254f, 30f), new Vector2(198f, 30f), new Vector2(198f, 80f), new Vector2(254f, 80f), new Vector2(236f, 55f)), dark);
            c.Fill(Shape2D.Polygon(new Vector2(40f, 64f), new Vector2(58f, 64f), new Vector2(58f, 80f)), darker);
            c.Fill(Shape2D.Polygon(new Vector2(216f, 64f), new Vector2(198f, 64f), new Vector2(198f, 80f)), darker);
            var band = Shape2D.Rect(new Vector2(36f, 4f), new Vector2(220f, 66f), 10f);
            c.Fill(band, Paint.Linear(new Vector2(0f, 4f), new Vector2(0f, 66f), Mul(color, 1.2f), Mul(color, 0.82f)));
            c.Fill(Shape2D.Rect(new Vector2(42f, 8f), new Vector2(214f, 24f), 7f), new Color(1f, 1f, 1f, 0.2f));
            c.Stroke(band, 2f, new Color(0f, 0f, 0f, 0.3f));
        }));
    }

    private static Sprite Painted(string name, int width, int height, Vector4 border, Action<VectorCanvas> draw) =>
        UiKit.PaintSprite("endgame " + name, width, height, border, draw);

    private static Sprite Once(string key, Func<Sprite> make) => UiKit.Cached(Made, key, make);

    private static Color Mul(Color c, float k) => UiKit.Mul(c, k);
}
