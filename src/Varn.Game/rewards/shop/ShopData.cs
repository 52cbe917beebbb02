using Varn.Engine;

namespace Varn;

/// <summary>
/// The shop catalogue (content/Managers/ShopData.json): every pack with its price and what it gives. Checked when
/// read; a pack that the shop shows but the catalogue lacks, or one with a price or contents that cannot be
/// sold, is reported by pack and field.
/// </summary>
public class ShopData : DataAsset
{
    public const string AssetPath = "Managers/ShopData";

    /// <summary>The packs the shop's sections and the battle's gold shop show.</summary>
    public static readonly ShopPackID[] BoundPacks =
    {
        ShopPackID.Chest_Basic, ShopPackID.Chest_Rare, ShopPackID.Chest_Epic,
        ShopPackID.Gem_Ads, ShopPackID.Gem_1, ShopPackID.Gem_2, ShopPackID.Gem_3, ShopPackID.Gem_4, ShopPackID.Gem_5,
        ShopPackID.Gold_Ads, ShopPackID.Gold_1, ShopPackID.Gold_2,
        ShopPackID.Booster_Ads, ShopPackID.Booster_Meteor, ShopPackID.Booster_Scanning, ShopPackID.Booster_Freeze, ShopPackID.Booster_ThunderBall, ShopPackID.Booster_Flashing,
        ShopPackID.GP_Ads, ShopPackID.GP_1, ShopPackID.GP_2,
    };

    private static readonly LazyAsset<ShopData> Asset = new(AssetPath);

    public List<ShopPack> shopPacks = new();

    /// <summary>The catalogue of the game, read on first use; none while it cannot be read.</summary>
    public static ShopData? Instance => Asset.Value;

    /// <summary>The first pack with the id, or none.</summary>
    public ShopPack? GetShopPack(ShopPackID id) => shopPacks.FirstOrDefault(p => p is not null && p.id == id);

    /// <summary>What is wrong with the catalogue, one line per pack and field; empty when it can be sold from.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var seen = new HashSet<ShopPackID>();
        foreach (var pack in shopPacks)
        {
            if (pack is null)
            {
                problems.Add("a pack is empty");
                continue;
            }

            string at = "pack " + pack.id;
            if (!Enum.IsDefined(pack.id))
            {
                problems.Add("pack id " + (int)pack.id + " is no pack of the shop");
                continue;
            }

            if (!seen.Add(pack.id))
            {
                problems.Add(at + ": listed twice; the first is sold");
            }

            if (pack.priceItem is not (ItemID.Coin or ItemID.Gem))
            {
                problems.Add(at + ", priceItem: " + pack.priceItem + " is no price; expected Coin or Gem");
            }

            if (!(pack.price >= 0f) || float.IsInfinity(pack.price) || pack.price > int.MaxValue)
            {
                problems.Add(at + ", price: " + pack.price.ToString(CultureInfo.InvariantCulture) + " is no price; expected a number from 0");
            }

            pack.itemValues ??= new List<ItemValue>();
            bool drawn = pack.id is ShopPackID.Chest_Basic or ShopPackID.Chest_Rare or ShopPackID.Chest_Epic or ShopPackID.Booster_Ads or ShopPackID.Gold_Ads;
            if (!drawn && pack.itemValues.Count == 0)
            {
                problems.Add(at + ", itemValues: empty; expected what the pack gives");
            }

            for (int i = 0; i < pack.itemValues.Count; i++)
            {
                var item = pack.itemValues[i];
                if (item is null || !Enum.IsDefined(item.item) || item.value <= 0)
                {
                    problems.Add(at + ", itemValues[" + i + "]: expected a known item with an amount from 1");
                }
            }

            if (pack.id is ShopPackID.GP_Ads or ShopPackID.GP_1 or ShopPackID.GP_2 && pack.itemValues.FirstOrDefault()?.item != ItemID.CoinInGame)
            {
                problems.Add(at + ", itemValues[0]: a battle gold pack gives CoinInGame first");
            }
        }

        foreach (var id in BoundPacks)
        {
            if (!seen.Contains(id))
            {
                problems.Add("pack " + id + ": missing; the shop shows it");
            }
        }

        return problems;
    }

    /// <summary>Cuts what cannot be sold (empty entries, negative amounts), so that no pack takes more than its price or gives a debt.</summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        shopPacks ??= new List<ShopPack>();
        foreach (string problem in Problems())
        {
            Log.Error(AssetPath + ".json: " + problem);
        }

        shopPacks.RemoveAll(p => p is null || !Enum.IsDefined(p.id));
        foreach (var pack in shopPacks)
        {
            if (!(pack.price >= 0f) || float.IsInfinity(pack.price) || pack.price > int.MaxValue)
            {
                pack.price = int.MaxValue;
            }

            pack.itemValues ??= new List<ItemValue>();
            pack.itemValues.RemoveAll(v => v is null || !Enum.IsDefined(v.item) || v.value <= 0);
        }
    }
}
