using Varn.Engine;

namespace Varn;

/// <summary>The daily features' way into the reward presentation, which credits and saves at once and then shows.</summary>
internal static class RewardFlyIn
{
    /// <summary>Credits the items and saves the inventory now; the presentation follows after <paramref name="delay"/> real seconds.</summary>
    public static void ShowList(List<ItemValue> items, string location, Action? x2Reward, float delay, ItemID chestID)
    {
        if (!UserData.HasInstance)
        {
            return;
        }

        FxClaimItemManager.Ensure().OnShowList(items, location, null, true, x2Reward, delay, chestID);
    }

    /// <summary>The doubling's bonus: credited and saved now, then flown in from the chest onto the result grid.</summary>
    public static void ShowBonus(ItemValue bonus, string location, ItemID chestID)
    {
        if (!UserData.HasInstance)
        {
            return;
        }

        var fx = FxClaimItemManager.Ensure();
        FxClaimItemManager.bonusToday += 1;
        var from = fx.objChestAnim is { } chest && chest ? chest.Transform.Position : fx.Transform.Position;
        fx.OnShow(bonus, location, from, 1f, 1f, () => fx.AddCard(bonus), chestID, 1);
    }

    /// <summary>Copies of the items, chests opened into their contents; the first chest's id, or none.</summary>
    public static List<ItemValue> ConvertChest(List<ItemValue> items, out ItemID chestID) =>
        FxClaimItemManager.Ensure().ConvertChest(items, out chestID);

    public static void ShowAdsNotAvailable() => ShowMessage("Ads not available", "Ads not available");

    public static void ShowMessage(string title, string message)
    {
        if (PopupManager.HasInstance)
        {
            PopupManager.Instance.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData(title, message, null, null, "Yes", "No"));
        }
    }
}
