namespace Varn;

/// <summary>
/// One pack of the shop catalogue: what it costs and what it gives. The first item is the reward of gem, gold
/// and booster cells; the chests and the free booster pack get their contents drawn while the game runs.
/// </summary>
[Serializable]
public class ShopPack
{
    public ShopPackID id;

    /// <summary>The item paid: coins or gems.</summary>
    public ItemID priceItem = ItemID.Gem;

    /// <summary>How much of <see cref="priceItem"/> is paid; its whole-number part is taken from the inventory.</summary>
    public float price;

    public List<ItemValue> itemValues = new();

    /// <summary>A copy with copies of its items, so that contents drawn for it never touch the catalogue.</summary>
    public ShopPack Copy() => new()
    {
        id = id,
        priceItem = priceItem,
        price = price,
        itemValues = itemValues.Select(v => new ItemValue(v.item, v.value)).ToList(),
    };
}
