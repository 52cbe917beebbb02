using Varn.Engine;

namespace Varn;

/// <summary>The registry of popups, as far as the profile asks it.</summary>
public class PopupManager : StaticInstance<PopupManager>
{
    protected override InstanceWins Wins => InstanceWins.Last;

    public Transform? popupCanvas;

    protected override void Awake()
    {
        base.Awake();
        popupCanvas ??= Transform;
    }

    /// <summary>Closes the topmost open popup, unless it is the level-won popup or already closing.</summary>
    public static void CloseCurrentPopup()
    {
        if (instance is not { } pm || !pm || pm.popupCanvas is not { } canvas)
        {
            return;
        }

        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var child = canvas.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<Popup>() is not { } popup)
            {
                continue;
            }

            if (!popup.isPopupGameWin && !popup.isClosing)
            {
                popup.Close();
            }

            return;
        }
    }
}
