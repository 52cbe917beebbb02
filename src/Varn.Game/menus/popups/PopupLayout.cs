using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The parts of a popup laid out by <see cref="PopupLayout.Frame"/>.</summary>
public sealed record PopupParts(RectTransform Root, RectTransform Window, RectTransform Panel, RectTransform Body, Label Title, Button Close, PopupAnimator Animator);

/// <summary>
/// How popups look: the window dims and blocks what is behind, and a kit panel with a title and a close button
/// sits in the middle, springing up when it opens. Templates of every popup start from here.
/// </summary>
public static class PopupLayout
{
    public static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.66f);

    /// <summary>Lays a popup out on its template object (which must carry the <see cref="RectTransform"/> of the popup).</summary>
    public static PopupParts Frame(GameObject go, string title, Sprite icon, Vector2 size)
    {
        go.SetActive(false);
        var root = RectTransform.Of(go);
        root.Stretch();
        var group = go.AddComponent<CanvasGroup>();
        var dim = UiKit.Stretch(UiKit.Picture(root, "Dim", UiKit.Flat(), Dim));
        dim.RaycastTarget = true;

        var window = RectTransform.Create("Window", go.Transform);
        UiKit.PlaceCentre(window, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // The kit's panel face lets a little of what is behind show; a popup hides it.
        var backing = UiKit.Picture(window, "Backing", UiKit.Rounded(18f), new Color(0.09f, 0.11f, 0.22f));
        backing.RectTransform.Stretch(2f, 2f, 2f, 2f);
        var panel = UiKit.Panel(window, "Panel", title, icon, Vector2.Zero, size);
        panel.Stretch();
        window.Transform.Find("Panel shadow")?.GameObject.GetComponent<RectTransform>()?.Stretch(-18f, -18f, -12f, -28f);
        var heading = panel.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        heading.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), new Vector2(50f, -12f), new Vector2(-110f, 28f));

        var close = UiKit.IconButton(panel, "Close", MenuSymbols.Close(), Palette.Red, new Vector2(40f, 40f));
        UiKit.Place(close.RectTransform, Vector2.One, new Vector2(-12f, -8f), new Vector2(38f, 38f));

        var body = UiKit.Body(panel);
        var animator = go.AddComponent<PopupAnimator>();
        animator.group = group;
        animator.body = window;
        return new PopupParts(root, window, panel, body, heading, close, animator);
    }

    /// <summary>A row of buttons along the bottom of a panel body, centred, each the given size.</summary>
    public static RectTransform ButtonRow(RectTransform body, string name, float bottom, float height, float spacing)
    {
        var row = RectTransform.Create(name, body.Transform);
        row.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(-40f, height));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        return row;
    }

    /// <summary>A text of the panel body, wrapping inside its margins.</summary>
    public static Label Paragraph(RectTransform body, string text, float size, float top, float height)
    {
        var label = UiKit.Text(body, text, size, Palette.Ink, align: TextAnchor.MiddleCenter);
        label.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-56f, height));
        label.LineSpacing = 1.15f;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    /// <summary>A turning ring of dots: the waiting indicator.</summary>
    public static RectTransform Spinner(RectTransform parent, Vector2 size)
    {
        var spinner = RectTransform.Create("Spinner", parent.Transform);
        UiKit.PlaceCentre(spinner, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        const int dots = 8;
        for (int i = 0; i < dots; i++)
        {
            float angle = i * MathF.Tau / dots;
            var dot = UiKit.Picture(spinner, "Dot", UiKit.Disc(), Palette.Gold with { A = 0.25f + (0.75f * i / (dots - 1)) });
            float r = size.X * 0.38f;
            UiKit.PlaceCentre(dot.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(angle) * r, MathF.Cos(angle) * r), size * (0.1f + (0.08f * i / dots)));
        }

        spinner.GameObject.AddComponent<Spinner>();
        return spinner;
    }
}
