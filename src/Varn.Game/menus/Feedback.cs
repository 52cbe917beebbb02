using Varn.Engine;

namespace Varn;

/// <summary>The sounds and analytics reports of the menus and popups, each skipped while its service is missing.</summary>
public static class Feedback
{
    public static void Sound(string name)
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.PlaySound(name);
        }
    }

    /// <summary>A screen came up.</summary>
    public static void ShowUp(FirebaseManager.ELocation location)
    {
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.menuShowUp(location.ToString());
        }
    }

    /// <summary>A button of a screen was pressed.</summary>
    public static void Press(FirebaseManager.ELocation location, FirebaseManager.BtnID button)
    {
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.buttonPress(location.ToString(), button);
        }
    }

    /// <summary>Currency the player earned somewhere, as analytics counts it.</summary>
    public static void Earn(ItemID item, int value, string location)
    {
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.earn_virtual_currency(item, value, location);
        }
    }

    /// <summary>Currency the player spent somewhere, as analytics counts it.</summary>
    public static void Spend(ItemID item, int value, string location)
    {
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.spend_virtual_currency(item, value, location);
        }
    }
}
