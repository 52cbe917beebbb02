namespace Varn;

/// <summary>
/// How a shop cell takes its price: the check against what the player holds, the refusal when it is short, and
/// the payment, saved at once; and the location texts the cells report under.
/// </summary>
public static class ShopPurchase
{
    /// <summary>The shop location of a pack: videos of gem cells, every purchase and the rewards of gem cells.</summary>
    public static string ShopLocation(ShopPackID id) => FirebaseManager.ELocation.PopupShop + "_" + id;

    /// <summary>The location of a chest cell's videos.</summary>
    public static string ChestCellLocation(ShopPackID id) => FirebaseManager.ELocation.PopupOpenChest + "_" + id;

    /// <summary>The location inside the chest popup.</summary>
    public static string ChestLocation(ItemID chest) => FirebaseManager.ELocation.PopupOpenChest + "_" + chest;

    /// <summary>A price as the cells write it: a decimal number without trailing zeros.</summary>
    public static string PriceText(float price) => price.ToString("0.#####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the pack's price (its whole-number part) and saves; a price above what the player holds is refused
    /// with "Not enough" and takes nothing. Answers whether it was paid.
    /// </summary>
    public static bool TryPay(ShopPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var items = UserData.HasInstance ? UserData.Instance.itemManager : null;
        int held = items?[pack.priceItem] ?? 0;
        if (items is null || !(pack.price <= held))
        {
            string name = pack.priceItem.ToString();
            FxClaimItemManager.ShowMessage("Not enough " + name, "You need enough " + name + " to purchase this item");
            return false;
        }

        int price = (int)pack.price;
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.spend_virtual_currency(pack.priceItem, price, ShopLocation(pack.id));
        }

        items[pack.priceItem] = held - price;
        items.Save();
        return true;
    }

    /// <summary>Asks for a video; answers on the main thread whether it was watched to its end, refusing with "Ads not available" when not.</summary>
    public static void WatchVideo(string location, Action<bool> watched)
    {
        if (!AdsManager.HasInstance)
        {
            FxClaimItemManager.ShowAdsNotAvailable();
            watched(false);
            return;
        }

        AdsManager.Instance.ShowRewardBasedVideo(location, ok =>
        {
            if (!ok)
            {
                FxClaimItemManager.ShowAdsNotAvailable();
            }

            watched(ok);
        });
    }
}
