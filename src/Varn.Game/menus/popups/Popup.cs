using Varn.Engine;

namespace Varn;

/// <summary>A window shown over the menu or the battle.</summary>
public class Popup : Behaviour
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
