using Varn.Engine.UI;

namespace Varn;

/// <summary>Interface queries the battle asks.</summary>
public static class UI
{
    /// <summary>Whether the pointer with that id (-1 the mouse) is over an element of the interface.</summary>
    public static bool IsCursorOnUI(int inputID) => EventSystem.Current is { IsDestroyed: false } es && es.IsPointerOverUI(inputID);
}
