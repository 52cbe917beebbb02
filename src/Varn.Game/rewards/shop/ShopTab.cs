using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>Scrolls the shop page to one of its sections when another screen sends the player to the shop.</summary>
public class ShopTab : Singleton<ShopTab>
{
    /// <summary>The page's scroll view; its origin (pivot) is where a section comes to rest.</summary>
    public ScrollRect? scrollRect;

    /// <summary>The scrolled content.</summary>
    public RectTransform? placeHolder;

    /// <summary>One section per <see cref="ShopID"/>, in its order.</summary>
    public List<RectTransform> shopTransforms = new();

    private ShopID? _pending;
    private bool _shown;

    /// <summary>
    /// Scrolls to a section; asked while the shop's page is not shown yet (the menu is still turning to it),
    /// the page scrolls there as soon as it shows.
    /// </summary>
    public void MoveTo(ShopID id)
    {
        int i = (int)id;
        if (i < 0 || i >= shopTransforms.Count || shopTransforms[i] is not { } section || !section)
        {
            return;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            _pending = id;
            return;
        }

        _pending = null;
        SnapTo(section);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _shown = true;
    }

    protected override void Update()
    {
        base.Update();

        // The badges of the shop's cells start with the page; the check after they started lights them.
        if (_shown)
        {
            _shown = false;
            if (NoticeManager.HasInstance)
            {
                NoticeManager.Instance.CheckShop();
            }
        }

        if (_pending is { } id)
        {
            MoveTo(id);
        }
    }

    /// <summary>Moves the content so that the target's position comes to the scroll view's origin.</summary>
    public void SnapTo(RectTransform target)
    {
        if (placeHolder is not { } content || !content || scrollRect is not { } view || !view || target is null || !target)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        view.StopMovement();
        var space = view.Transform;
        var contentAt = space.InverseTransformPoint(content.Transform.Position);
        var targetAt = space.InverseTransformPoint(target.Transform.Position);
        content.AnchoredPosition = new Vector2(contentAt.X, contentAt.Y) - new Vector2(targetAt.X, targetAt.Y);
    }
}
