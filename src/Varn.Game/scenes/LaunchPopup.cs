using System.Reflection;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Opens the popup the command line names over the menu, and presses one of its buttons once it has sprung
/// open, so that a screenshot or a smoke run can show a popup in use.
/// </summary>
public static class LaunchPopup
{
    /// <summary>Real seconds between the opening and the press: the popup's open animation.</summary>
    public const float PressDelay = 0.8f;

    public static void Open(Behaviour host, PopupID id, string? press)
    {
        var popup = PopupManager.Ensure().OpenPopup<Popup>(id);
        if (popup is null)
        {
            Log.Error("Option --popup: the popup " + id + " cannot be opened");
            return;
        }

        if (press is not null)
        {
            host.StartCoroutine(PressLater(popup, press));
        }
    }

    private static IEnumerator PressLater(Popup popup, string field)
    {
        yield return new WaitForSecondsRealtime(PressDelay);
        var button = popup.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(popup) as Button;
        if (button is null || !button || !button.GameObject.ActiveInHierarchy || !button.Interactable)
        {
            Log.Error("Option --press: " + popup.popupID + " has no button " + field + " that can be pressed now");
            yield break;
        }

        button.OnClick.Invoke();
    }
}
