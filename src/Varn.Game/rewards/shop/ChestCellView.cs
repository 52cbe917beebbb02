using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A shop cell that opens a chest (or the free booster pack) in the chest-opening popup: for a video or at its
/// price. Its contents were drawn by its section beforehand.
/// </summary>
public class ChestCellView : Behaviour
{
    /// <summary>The chest's picture.</summary>
    public Image? chestIcon;

    /// <summary>Opens the chest's contents popup; none on cells without one.</summary>
    public Button? btnInfo;

    public Button? btnAds;
    public Label? txtAdsTime;
    public Button? btnBuy;
    public Label? txtPrice;
    public Image? imgPriceIcon;
    public ShopPack? shopPack;
    public OnBuySuccessCallback OnBuyDone = new();

    /// <summary>Whether the last purchase was paid with a video (false: at its price).</summary>
    public bool boughtByAds;

    private bool _waitingForVideo;

    public void SetShopPack(ShopPack shopPack, bool openByAds)
    {
        ArgumentNullException.ThrowIfNull(shopPack);
        this.shopPack = shopPack;
        if (btnInfo is not null)
        {
            btnInfo.OnClick.RemoveAllListeners();
            btnInfo.OnClick.AddListener(ShowInfo);
        }

        btnAds?.GameObject.SetActive(openByAds);
        btnBuy?.GameObject.SetActive(!openByAds);
        if (openByAds)
        {
            if (btnAds is not null)
            {
                btnAds.OnClick.RemoveAllListeners();
                btnAds.OnClick.AddListener(OnShowAds);
                btnAds.Interactable = true;
            }

            return;
        }

        if (btnBuy is not null)
        {
            btnBuy.OnClick.RemoveAllListeners();
            btnBuy.OnClick.AddListener(OnBuyClick);
        }

        if (txtPrice is not null)
        {
            txtPrice.Text = ShopPurchase.PriceText(shopPack.price);
        }

        if (imgPriceIcon is not null)
        {
            imgPriceIcon.Sprite = SpriteManager.Instance?.GetSprite(shopPack.priceItem);
        }
    }

    public void ShowInfo()
    {
        Feedback.Sound("BtnClick");
        if (shopPack is { } pack)
        {
            PopupManager.Ensure().OpenPopup<PopupRewardDetail>(PopupID.PopupRewardDetail, p => p.shopID = pack.id);
        }
    }

    public void OnShowAds()
    {
        Feedback.Sound("BtnClick");
        if (shopPack is not { } pack || _waitingForVideo)
        {
            return;
        }

        _waitingForVideo = true;
        ShopPurchase.WatchVideo(ShopPurchase.ChestCellLocation(pack.id), ok =>
        {
            _waitingForVideo = false;
            if (!ok)
            {
                return;
            }

            // Only a basic chest taken for a video is the free basic chest of the missions.
            if (pack.id == ShopPackID.Chest_Basic)
            {
                MissionManager.Achieve(MissionID.Open_Free_Basic_Chest, 1);
            }

            boughtByAds = true;
            OnBuySuccess();
        });
    }

    public void OnBuyClick()
    {
        Feedback.Sound("BtnClick");
        if (shopPack is not { } pack || !ShopPurchase.TryPay(pack))
        {
            return;
        }

        boughtByAds = false;
        OnBuySuccess();
    }

    /// <summary>
    /// Opens the chest: the popup credits its contents at once and presents them; once it has closed the
    /// section hears of the purchase, and after a rare or epic chest the player may be asked to rate the game.
    /// </summary>
    public void OnBuySuccess()
    {
        if (shopPack is not { } pack)
        {
            return;
        }

        MissionManager.Achieve(MissionID.Open_Chest, 1);
        var chest = ChestOf(pack.id);
        var items = pack.itemValues.Select(v => new ItemValue(v.item, v.value)).ToList();
        var popup = PopupManager.Ensure().OpenPopup<PopupOpenChest>(PopupID.PopupOpenChest, p =>
        {
            p.itemValues = items;
            p.chestID = chest;
            p.onClose += () => Opened(pack.id);
        });
        if (popup is null)
        {
            // Without the popup the chest is still the player's: credited and shown straight away.
            FxClaimItemManager.Ensure().OnShowList(items, ShopPurchase.ChestLocation(chest), () => Opened(pack.id), true, null, 0f, chest);
        }
    }

    /// <summary>The chest whose animation a pack plays: the basic chest's for the basic chest and the free booster pack.</summary>
    public static ItemID ChestOf(ShopPackID id) => id switch
    {
        ShopPackID.Chest_Rare => ItemID.Chest_Rare,
        ShopPackID.Chest_Epic => ItemID.Chest_Epic,
        _ => ItemID.Chest_Basic,
    };

    private void Opened(ShopPackID id)
    {
        OnBuyDone.Invoke(id);
        bool rated = UserData.HasInstance && UserData.Instance.settingManager.ratedGame;
        if (id is ShopPackID.Chest_Rare or ShopPackID.Chest_Epic && !rated && Application.IsMobilePlatform)
        {
            PopupManager.Ensure().OpenPopup<Popup>(PopupID.PopupRateGame);
        }
    }
}
