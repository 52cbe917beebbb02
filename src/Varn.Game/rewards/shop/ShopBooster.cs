using Varn.Engine;

namespace Varn;

/// <summary>
/// The booster section of the shop, and the weighted draw of one booster that the free booster pack, the lucky
/// spin and the mission rewards use.
/// </summary>
public class ShopBooster : Singleton<ShopBooster>
{
    /// <summary>Boosters of the draw, each with the weight at the same position of <see cref="videoBoosterPercent"/>.</summary>
    public static readonly ItemID[] videoBoosterIDs = { ItemID.Booster_Meteor, ItemID.Booster_Scanning, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall, ItemID.Booster_Teleport };

    public static readonly int[] videoBoosterPercent = { 25, 0, 50, 25, 0 };

    /// <summary>Boosters in the free booster pack.</summary>
    public const int BoostersPerVideoPack = 3;

    private static int TotalWeight => videoBoosterPercent.Where(w => w > 0).Sum();

    /// <summary>Fills the pack with three boosters drawn one by one (they may repeat), in a new list.</summary>
    public static void CreateItem(ShopPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        int sum = TotalWeight;
        var items = new List<ItemValue>(BoostersPerVideoPack);
        for (int i = 0; i < BoostersPerVideoPack; i++)
        {
            items.Add(new ItemValue(BoosterFromRoll(GameRandom.Range(0, sum)) ?? ItemID.Booster_Meteor, 1));
        }

        pack.itemValues = items;
    }

    /// <summary>One booster drawn with the weights; the meteor when none qualifies.</summary>
    public static ItemID GetRandomBooster() => BoosterFromRoll(GameRandom.Range(0, TotalWeight)) ?? ItemID.Booster_Meteor;

    /// <summary>The first booster whose running total of weights reaches the roll; boosters of weight 0 are never drawn.</summary>
    public static ItemID? BoosterFromRoll(int roll)
    {
        int total = 0;
        for (int i = 0; i < videoBoosterIDs.Length && i < videoBoosterPercent.Length; i++)
        {
            if (videoBoosterPercent[i] <= 0)
            {
                continue;
            }

            total += videoBoosterPercent[i];
            if (total >= roll)
            {
                return videoBoosterIDs[i];
            }
        }

        return null;
    }
}
