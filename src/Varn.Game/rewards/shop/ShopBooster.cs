using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The booster section of the shop, and the weighted draw of one booster that the free booster pack, the lucky
/// spin and the mission rewards use. The free pack holds three drawn boosters and opens like a basic chest;
/// the five booster packs are sold at their price, each with its booster's description a tap away.
/// </summary>
public class ShopBooster : ShopSection<ShopBooster>
{
    /// <summary>Boosters of the draw, each with the weight at the same position of <see cref="videoBoosterPercent"/>.</summary>
    public static readonly ItemID[] videoBoosterIDs = { ItemID.Booster_Meteor, ItemID.Booster_Scanning, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall, ItemID.Booster_Teleport };

    public static readonly int[] videoBoosterPercent = { 25, 0, 50, 25, 0 };

    /// <summary>Boosters in the free booster pack.</summary>
    public const int BoostersPerVideoPack = 3;

    public ChestCellView? videoCell;
    public ShopPack? videoPack;
    public GemCellView? cell_1;
    public GemCellView? cell_2;
    public GemCellView? cell_3;
    public GemCellView? cell_4;
    public GemCellView? cell_5;

    public override ShopPackID FreePack => ShopPackID.Booster_Ads;

    protected override string DayKey => "ShopBoosterFreeDay";

    protected override string CountKey => "ShopBoosterOpenFreeToday";

    protected override ScheduleID Schedule => ScheduleID.Shop_Booster_Free;

    protected override Label? CountdownLabel => videoCell?.txtAdsTime;

    protected override IEnumerable<OnBuySuccessCallback?> BuyEvents => new[] { videoCell?.OnBuyDone };

    protected override bool FreeCellBoughtByAds => videoCell?.boughtByAds ?? false;

    private static int TotalWeight => videoBoosterPercent.Where(w => w > 0).Sum();

    /// <summary>New boosters for the free pack, and its cell bound for a video while it is free, else at its price.</summary>
    public void RefreshVideoItem()
    {
        videoPack = Pack(ShopPackID.Booster_Ads);
        CreateItem(videoPack);
        CheckCanOpenByAds();
        videoCell?.SetShopPack(videoPack, canOpenByAds);
    }

    /// <summary>The free pack, taken or bought, is followed by new boosters.</summary>
    public override void OnBuyDone(ShopPackID id)
    {
        base.OnBuyDone(id);
        if (id == ShopPackID.Booster_Ads)
        {
            RefreshVideoItem();
        }
    }

    public void InfoMeteor() => Info(ItemID.Booster_Meteor);

    public void InfoScanning() => Info(ItemID.Booster_Scanning);

    public void InfoFreeze() => Info(ItemID.Booster_Freeze);

    public void InfoThunderBall() => Info(ItemID.Booster_ThunderBall);

    public void InfoTeleport() => Info(ItemID.Booster_Teleport);

    protected override void BindCells()
    {
        RefreshVideoItem();
        var packs = new[] { ShopPackID.Booster_Meteor, ShopPackID.Booster_Scanning, ShopPackID.Booster_Freeze, ShopPackID.Booster_ThunderBall, ShopPackID.Booster_Flashing };
        var cells = new[] { cell_1, cell_2, cell_3, cell_4, cell_5 };
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i]?.SetShopPack(Pack(packs[i]), false, false);
        }
    }

    protected override void OnFreeAgain() => RefreshVideoItem();

    protected override void OnFreeUsed()
    {
    }

    private static void Info(ItemID booster)
    {
        Feedback.Sound("BtnClick");
        PopupManager.Ensure().OpenPopup<PopupBoosterInfo>(PopupID.PopupBoosterInfo, p => p.SetData(booster));
    }

    /// <summary>Fills the pack with three boosters drawn one by one (they may repeat), in a new list.</summary>
    public void CreateItem(ShopPack pack)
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
