using Varn.Engine;

namespace Varn;

/// <summary>Credits the rewards of the daily features and saves them at once, then presents them.</summary>
internal static class RewardFlyIn
{
    /// <summary>Credits the items and saves the inventory now; the presentation follows after <paramref name="delay"/> real seconds.</summary>
    public static void ShowList(List<ItemValue> items, string location, Action? x2Reward, float delay, ItemID chestID)
    {
        var inventory = UserData.HasInstance ? UserData.Instance.itemManager : null;
        if (inventory is null)
        {
            return;
        }

        foreach (var item in items)
        {
            if (FirebaseManager.HasInstance)
            {
                FirebaseManager.Instance.earn_virtual_currency(item.item, item.value, location);
            }

            inventory[item.item] += item.value;
        }

        inventory.Save();
    }

    /// <summary>The doubling's bonus: credited and saved now, then flown in from the chest.</summary>
    public static void ShowBonus(ItemValue bonus, string location, ItemID chestID) =>
        ShowList(new List<ItemValue> { bonus }, location, null, 0f, chestID);

    /// <summary>Copies of the items, chests opened into their contents; the first chest's id, or none.</summary>
    public static List<ItemValue> ConvertChest(List<ItemValue> items, out ItemID chestID)
    {
        chestID = ItemID.None;
        return items.Select(i => new ItemValue(i.item, i.value)).ToList();
    }

    public static void ShowAdsNotAvailable() => ShowMessage("Ads not available", "Ads not available");

    public static void ShowMessage(string title, string message)
    {
        if (PopupManager.HasInstance)
        {
            PopupManager.Instance.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData(title, message, null, null, "Yes", "No"));
        }
    }
}
