using Pellik.GameCore;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The chest section of the shop, and the draw of what a chest holds: five tower cards of ranks weighted by the
/// chest and the player's progress, and the chest's coins. The basic chest is the section's free pack; the
/// three chests' contents are drawn in advance, and again after every chest opened.
/// </summary>
public class ShopChest : ShopSection<ShopChest>
{
    /// <summary>Weights of tower ranks 0 to 3 in a chest; -1 is never.</summary>
    public static readonly int[] basicChestTowerRankPercent_BeforeLevel15 = { 95, 5, -1, -1 };
    public static readonly int[] basicChestTowerRankPercent_AfterLevel15 = { 80, 20, -1, -1 };
    public static readonly int[] rareChestTowerRankPercent_BeforeLevel45 = { -1, 95, 5, -1 };
    public static readonly int[] rareChestTowerRankPercent_AfterLevel45 = { -1, 80, 20, -1 };
    public static readonly int[] epicChestTowerRankPercent_BeforeLevel100 = { -1, 50, 45, 5 };
    public static readonly int[] epicChestTowerRankPercent_AfterLevel100 = { -1, 40, 40, 20 };

    /// <summary>Tower cards in every chest.</summary>
    public const int CardsPerChest = 5;

    public ChestCellView? basicCell;
    public ShopPack? basic;
    public ChestCellView? rareCell;
    public ShopPack? rare;
    public ChestCellView? epicCell;
    public ShopPack? epic;

    public override ShopPackID FreePack => ShopPackID.Chest_Basic;

    protected override string DayKey => "ShopChestDay";

    protected override string CountKey => "ShopChestOpenBasicToday";

    protected override ScheduleID Schedule => ScheduleID.Basic_Chest;

    protected override Label? CountdownLabel => basicCell?.txtAdsTime;

    protected override IEnumerable<OnBuySuccessCallback?> BuyEvents => new[] { basicCell?.OnBuyDone, rareCell?.OnBuyDone, epicCell?.OnBuyDone };

    protected override bool FreeCellBoughtByAds => basicCell?.boughtByAds ?? false;

    private static int HighestLevel => UserData.HasInstance ? UserData.Instance.levelDataManager.highestLevel : 0;

    /// <summary>Draws new contents for the three chests and binds their cells; the basic chest for a video while it is free.</summary>
    public void RefreshChestData()
    {
        basic = Pack(ShopPackID.Chest_Basic);
        basic.itemValues = CreateItem(ShopPackID.Chest_Basic);
        CheckCanOpenByAds();
        basicCell?.SetShopPack(basic, canOpenByAds);
        rare = Pack(ShopPackID.Chest_Rare);
        rare.itemValues = CreateItem(ShopPackID.Chest_Rare);
        rareCell?.SetShopPack(rare, false);
        epic = Pack(ShopPackID.Chest_Epic);
        epic.itemValues = CreateItem(ShopPackID.Chest_Epic);
        epicCell?.SetShopPack(epic, false);
    }

    /// <summary>Every chest opened, free or paid, is followed by new contents for all three.</summary>
    public override void OnBuyDone(ShopPackID id)
    {
        base.OnBuyDone(id);
        RefreshChestData();
    }

    protected override void BindCells() => RefreshChestData();

    protected override void OnFreeAgain()
    {
        if (basic is not null)
        {
            basicCell?.SetShopPack(basic, true);
        }
    }

    protected override void OnFreeUsed()
    {
    }

    /// <summary>What one chest holds: five tower cards (they may repeat) and then its coins.</summary>
    public static List<ItemValue> CreateItem(ShopPackID id)
    {
        var ranks = new int[CardsPerChest];
        for (int i = 0; i < ranks.Length; i++)
        {
            ranks[i] = GetTowerRank(id);
        }

        var items = new List<ItemValue>(CardsPerChest + 1);
        foreach (int rank in ranks)
        {
            var first = ItemType.PartClass1.GetRandom();
            items.Add(new ItemValue((ItemID)((int)first + rank), 1));
        }

        int coins = ChestCoins(id);
        if (coins > 0)
        {
            items.Add(new ItemValue(ItemID.Coin, coins));
        }

        return items;
    }

    /// <summary>The coins of a chest; none for a pack that is no chest.</summary>
    public static int ChestCoins(ShopPackID id) => id switch
    {
        ShopPackID.Chest_Basic => 3000,
        ShopPackID.Chest_Rare => 6000,
        ShopPackID.Chest_Epic => 20000,
        _ => 0,
    };

    /// <summary>A tower rank 0 to 3 drawn with the weights of the chest at the player's highest level.</summary>
    public static int GetTowerRank(ShopPackID id) => RankFromRoll(TowerRankPercent(id, HighestLevel), GameRandom.Range(0, 100));

    /// <summary>The rank weights of a chest at a highest level; packs that are no rare or epic chest weigh as the basic one.</summary>
    public static int[] TowerRankPercent(ShopPackID id, int highestLevel) => id switch
    {
        ShopPackID.Chest_Rare => highestLevel < 45 ? rareChestTowerRankPercent_BeforeLevel45 : rareChestTowerRankPercent_AfterLevel45,
        ShopPackID.Chest_Epic => highestLevel < 100 ? epicChestTowerRankPercent_BeforeLevel100 : epicChestTowerRankPercent_AfterLevel100,
        _ => highestLevel < 15 ? basicChestTowerRankPercent_BeforeLevel15 : basicChestTowerRankPercent_AfterLevel15,
    };

    /// <summary>The first rank whose running sum of weights passes the roll (0 to 99); rank 0 when none does.</summary>
    public static int RankFromRoll(int[] percent, int roll)
    {
        int sum = 0;
        for (int rank = 0; rank < percent.Length; rank++)
        {
            if (percent[rank] <= 0)
            {
                continue;
            }

            sum += percent[rank];
            if (sum > roll)
            {
                return rank;
            }
        }

        return 0;
    }
}
