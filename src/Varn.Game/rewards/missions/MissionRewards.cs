using Varn.Engine;

namespace Varn;

/// <summary>
/// How the mission screens pay: the items a milestone gives (a chest opened into its contents, as many times as
/// the milestone holds chests), and the crediting of items to the inventory, saved at once, before anything is
/// shown.
/// </summary>
public static class MissionRewards
{
    /// <summary>Where the daily and weekly milestones and renewals are reported and their videos shown.</summary>
    public const string DailyLocation = "PopupDailyMission";

    /// <summary>Where achievements are reported and their videos shown.</summary>
    public const string AchievementLocation = "Achievement";

    /// <summary>The contents of one chest; the shop's chest draw takes this over.</summary>
    internal static Func<ItemID, List<ItemValue>> OpenChest { get; set; } = static chest => new List<ItemValue> { new(chest, 1) };

    public static bool IsChest(ItemID id) => id is ItemID.Chest_Basic or ItemID.Chest_Rare or ItemID.Chest_Epic;

    /// <summary>
    /// The items a milestone pays, as new objects: its first reward, or for a chest the contents of one chest
    /// with every amount multiplied by the number of chests.
    /// </summary>
    public static List<ItemValue> MilestoneItems(RewardData reward)
    {
        var first = reward.itemValues.FirstOrDefault();
        if (first is null)
        {
            return new List<ItemValue>();
        }

        if (!IsChest(first.item))
        {
            return new List<ItemValue> { new(first.item, first.value) };
        }

        return OpenChest(first.item).Select(v => new ItemValue(v.item, v.value * first.value)).ToList();
    }

    /// <summary>Adds the items to the inventory and saves it; level coins are not the inventory's.</summary>
    public static void Credit(IEnumerable<ItemValue> items)
    {
        if (!UserData.HasInstance || UserData.Instance.itemManager is not { } inventory)
        {
            Log.Error("No inventory to credit " + string.Join(", ", items) + " to");
            return;
        }

        bool any = false;
        foreach (var item in items)
        {
            if (item.item == ItemID.CoinInGame || item.value <= 0)
            {
                continue;
            }

            inventory[item.item] = inventory[item.item] + item.value;
            any = true;
        }

        if (any)
        {
            inventory.Save();
        }
    }

    /// <summary>
    /// Renews a daily or weekly list whose period ended: what the period still owes is paid first (achieved
    /// missions claimed, the milestones they reach credited), then the list draws its new missions and
    /// milestones. Answers the items paid.
    /// </summary>
    public static List<ItemValue> Renew(BaseMissionManager manager)
    {
        var paid = new List<ItemValue>();
        foreach (var milestone in manager.SettlePeriod())
        {
            paid.AddRange(MilestoneItems(milestone));
        }

        if (paid.Count > 0)
        {
            Log.Info("The ended period of " + manager.MissionDataManagerPath + " paid " + string.Join(", ", paid));
            Credit(paid);
        }

        manager.Reset();
        return paid;
    }
}
