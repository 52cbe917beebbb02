/*
 * Binds the gem section's six cells to catalogue packs and gives the shared section logic the
 * pack, keys, schedule and mission of its free pack. BindCells fills the whole row; after that the
 * video cell alone is bound again, when the free pack is used and when it is free again.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The gem section of the shop: a free gem pack for a video, and five gem packs sold for coins.</summary>
public class ShopGem : ShopSection<ShopGem>
{
    public GemCellView? videoCell;
    public GemCellView? cell_1;
    public GemCellView? cell_2;
    public GemCellView? cell_3;
    public GemCellView? cell_4;
    public GemCellView? cell_5;

    public override ShopPackID FreePack => ShopPackID.Gem_Ads;

    protected override string DayKey => "ShopGemFreeDay";

    protected override string CountKey => "ShopGemFreeOpenToday";

    protected override ScheduleID Schedule => ScheduleID.Shop_Gem_Free;

    protected override MissionID UseMission => MissionID.Open_Free_Gem_Shop;

    protected override Label? CountdownLabel => videoCell?.txtAdsTime;

    protected override IEnumerable<OnBuySuccessCallback?> BuyEvents => new[] { videoCell?.OnBuyDone };

    protected override bool FreeCellBoughtByAds => videoCell?.boughtByAds ?? false;

    protected override void BindCells()
    {
        BindVideo();
        var packs = new[] { ShopPackID.Gem_1, ShopPackID.Gem_2, ShopPackID.Gem_3, ShopPackID.Gem_4, ShopPackID.Gem_5 };
        // Cells and packs pair by position, so cell_1 takes Gem_1; a sixth cell without a sixth
        // pack would index past the end of packs.
        var cells = new[] { cell_1, cell_2, cell_3, cell_4, cell_5 };
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i]?.SetShopPack(Pack(packs[i]), false, false);
        }
    }

    protected override void OnFreeAgain() => BindVideo();

    protected override void OnFreeUsed() => BindVideo();

    /// <summary>
    /// Reads canOpenByAds at the moment of the call, so a change of the flag shows on the cell
    /// after the next bind.
    /// </summary>
    private void BindVideo() => videoCell?.SetShopPack(Pack(ShopPackID.Gem_Ads), true, canOpenByAds);
}
