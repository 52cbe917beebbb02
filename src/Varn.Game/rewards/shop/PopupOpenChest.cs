using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The chest opening: the popup hands the chest's contents to the reward presentation, which plays the chest
/// animation and flies every card in; the result offers one doubling a day per video, and closing the result
/// closes the popup.
/// </summary>
public class PopupOpenChest : Popup
{
    /// <summary>What the chest gives.</summary>
    public List<ItemValue> itemValues = new();

    /// <summary>Which chest's animation plays.</summary>
    public ItemID chestID = ItemID.Chest_Basic;

    private string Location => ShopPurchase.ChestLocation(chestID);

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(FirebaseManager.ELocation.PopupOpenChest);
        OnClaim();
    }

    /// <summary>Credits the chest's contents (its coins drawn anew) and presents them.</summary>
    public void OnClaim()
    {
        var fx = FxClaimItemManager.Ensure();
        fx.isChestOpening = true;
        fx.OnShowList(itemValues, Location, () =>
        {
            fx.isChestOpening = false;
            Close();
        }, true, OnAds, 0f, chestID);
    }

    /// <summary>
    /// The doubling: for a watched video, one of the chest's items at random once more (its coins at most the
    /// amount drawn), credited at once and flown in from the chest.
    /// </summary>
    public void OnAds()
    {
        Feedback.Press(FirebaseManager.ELocation.PopupOpenChest, FirebaseManager.BtnID.Video);
        ShopPurchase.WatchVideo(Location, ok =>
        {
            if (!ok || itemValues.Count == 0)
            {
                return;
            }

            var fx = FxClaimItemManager.Ensure();
            var pick = itemValues[GameRandom.Range(0, itemValues.Count)];
            var drawn = fx.presentedItems.FirstOrDefault(p => p.item == pick.item && pick.item == ItemID.Coin);
            var bonus = Formula.GetBonusValue(new ItemValue(pick.item, drawn?.value ?? pick.value));
            FxClaimItemManager.bonusToday += 1;
            fx.isChestOpening = true;
            var from = fx.objChestAnim is { } chest && chest ? chest.Transform.Position : fx.Transform.Position;
            fx.OnShow(bonus, Location, from, 1f, 1f, () =>
            {
                fx.AddCard(bonus);
                fx.isChestOpening = false;
            }, chestID, 1);
        });
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupOpenChest), go =>
    {
        go.SetActive(false);
        RectTransform.Of(go).Stretch();
        var popup = go.AddComponent<PopupOpenChest>();
        popup.popupID = PopupID.PopupOpenChest;
    });
}
