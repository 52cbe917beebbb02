using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The kit under its old name, for the services scene until that scene takes <see cref="UiKit"/> and <see cref="Palette"/> itself.</summary>
internal static class GalleryKit
{
    public static Color Ink => Palette.Ink;

    public static Canvas NewCanvas(string name, int order) => UiKit.NewCanvas(name, order);

    public static Label Text(Component parent, string text, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft) =>
        UiKit.Text(parent, text, size, color, bold, align);

    public static void PlaceCentre(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) => UiKit.PlaceCentre(rect, anchor, position, size);
}
