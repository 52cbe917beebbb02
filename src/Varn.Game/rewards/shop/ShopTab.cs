using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>Scrolls the shop page to one of its sections when another screen sends the player to the shop.</summary>
public class ShopTab : Singleton<ShopTab>
{
    public ScrollRect? scrollRect;
    public RectTransform? placeHolder;

    /// <summary>One section per <see cref="ShopID"/>, in its order.</summary>
    public List<RectTransform> shopTransforms = new();

    public void MoveTo(ShopID id)
    {
        int i = (int)id;
        if (i >= 0 && i < shopTransforms.Count && shopTransforms[i] is { } section && section)
        {
            SnapTo(section);
        }
    }

    /// <summary>Scrolls the page so that the section's top meets the top of the view.</summary>
    public void SnapTo(RectTransform target)
    {
        if (placeHolder is not { } content || !content)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var top = content.Transform.InverseTransformPoint(corners[1]);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, -top.Y);
    }
}
