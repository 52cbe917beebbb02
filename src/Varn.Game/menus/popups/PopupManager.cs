using Varn.Engine;

namespace Varn;

/// <summary>A window shown over the menu or the battle.</summary>
public partial class Popup : Behaviour
{
    public bool isPopupGameWin;

    public bool isClosing { get; protected set; }

    /// <summary>Closes the popup; a popup without a close animation hides at once.</summary>
    public virtual void Close()
    {
        isClosing = true;
        GameObject.SetActive(false);
    }
}

/// <summary>The registry of popups, as far as the profile asks it.</summary>
public partial class PopupManager : Behaviour
{
    public static PopupManager? instance;
    public Transform? popupCanvas;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        popupCanvas ??= Transform;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
        {
            instance = null;
        }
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
