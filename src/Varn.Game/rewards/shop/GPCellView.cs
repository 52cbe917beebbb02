using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A cell of the battle's gold shop: its pack's level coins go straight to the level's resources and only fly
/// to the coin counter.
/// </summary>
public class GPCellView : GemCellView
{
    /// <summary>Where the coins start their flight.</summary>
    public Image? icon;

    public override void OnBuySuccess()
    {
        if (shopPack is not { } pack || pack.itemValues.FirstOrDefault() is not { } coins)
        {
            return;
        }

        if (RscManager.Init())
        {
            // The pack's coins go to the first resource; the list carries every resource so none is dropped.
            var gain = new List<int>(new int[Math.Max(1, RscManager.GetResourceCount())]);
            gain[0] = coins.value;
            RscManager.GainRsc(gain, RscManager._GainType.Generic);
        }

        var from = icon is { } i && i ? i.Transform.Position : Transform.Position;
        FxClaimItemManager.Ensure().OnShowCoin(coins, FirebaseManager.ELocation.PopupAirDrop, from, 1f, 0f, null);
        OnBuyDone.Invoke(pack.id);
    }
}
