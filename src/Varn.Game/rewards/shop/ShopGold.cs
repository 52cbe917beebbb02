using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The gold section of the shop: a free coin pack for a video that grows with the player's progress, and two coin packs sold for gems.</summary>
public class ShopGold : ShopSection<ShopGold>
{
    public GemCellView? videoCell;
    public GemCellView? cell_1;
    public GemCellView? cell_2;

    public override ShopPackID FreePack => ShopPackID.Gold_Ads;

    protected override string DayKey => "ShopGoldFreeDay";

    protected override string CountKey => "ShopGoldOpenFreeToday";

    protected override ScheduleID Schedule => ScheduleID.Shop_Coin_Free;

    protected override MissionID UseMission => MissionID.Open_Free_Gold_Shop;

    protected override Label? CountdownLabel => videoCell?.txtAdsTime;

    protected override IEnumerable<OnBuySuccessCallback?> BuyEvents => new[] { videoCell?.OnBuyDone };

    protected override bool FreeCellBoughtByAds => videoCell?.boughtByAds ?? false;

    protected override void BindCells()
    {
        BindVideo();
        cell_1?.SetShopPack(Pack(ShopPackID.Gold_1), false, false);
        cell_2?.SetShopPack(Pack(ShopPackID.Gold_2), false, false);
    }

    protected override void OnFreeAgain() => BindVideo();

    protected override void OnFreeUsed() => BindVideo();

    private void BindVideo() => videoCell?.SetShopPack(Pack(ShopPackID.Gold_Ads), true, canOpenByAds);
}
