using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A shop cell that gives its pack's reward through the reward presentation: for a video (the section's free
/// pack) or at the pack's price.
/// </summary>
public class GemCellView : Behaviour
{
    public Button? btnAds;

    /// <summary>The countdown to the next free pack, written by the section.</summary>
    public Label? txtAdsTime;

    public Button? btnBuy;
    public Image? priceIcon;
    public Label? txtPrice;
    public Label? txtReward;
    public ShopPack? shopPack;
    public OnBuySuccessCallback OnBuyDone = new();

    /// <summary>The picture of the pack.</summary>
    public Image? imgPack;

    /// <summary>Whether the last purchase was paid with a video (false: at its price).</summary>
    public bool boughtByAds;

    private bool _waitingForVideo;

    public void SetShopPack(ShopPack shopPack, bool isOpenByAds, bool canOpenByAds)
    {
        ArgumentNullException.ThrowIfNull(shopPack);
        this.shopPack = shopPack;
        btnAds?.GameObject.SetActive(isOpenByAds);
        btnBuy?.GameObject.SetActive(!isOpenByAds);
        if (isOpenByAds)
        {
            if (btnAds is not null)
            {
                btnAds.OnClick.RemoveAllListeners();
                btnAds.OnClick.AddListener(OnShowAds);
                btnAds.Interactable = canOpenByAds;
            }

            SetReward(shopPack.id == ShopPackID.Gold_Ads ? GetGoldAdsByLevel() : FirstAmount(shopPack));
            return;
        }

        if (btnBuy is not null)
        {
            btnBuy.OnClick.RemoveAllListeners();
            btnBuy.OnClick.AddListener(OnBuyClick);
        }

        if (priceIcon is not null)
        {
            priceIcon.GameObject.SetActive(true);
            priceIcon.Sprite = SpriteManager.Instance?.GetSprite(shopPack.priceItem);
        }

        if (txtPrice is not null)
        {
            txtPrice.Text = ShopPurchase.PriceText(shopPack.price);
        }

        SetReward(FirstAmount(shopPack));
    }

    /// <summary>The coins of the free gold pack: 5000 more every 30 levels from 6000.</summary>
    public static int GetGoldAdsByLevel() => (HighestLevel / 30 * 5000) + 6000;

    public void OnShowAds()
    {
        Feedback.Sound("BtnClick");
        if (shopPack is not { } pack || _waitingForVideo)
        {
            return;
        }

        _waitingForVideo = true;
        ShopPurchase.WatchVideo(ShopPurchase.ShopLocation(pack.id), ok =>
        {
            _waitingForVideo = false;
            if (ok)
            {
                boughtByAds = true;
                OnBuySuccess();
            }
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

    /// <summary>Grants the reward (credited at once, then presented) and tells the section.</summary>
    public virtual void OnBuySuccess()
    {
        if (shopPack is not { } pack)
        {
            return;
        }

        var reward = pack.id == ShopPackID.Gold_Ads ? new ItemValue(ItemID.Coin, GetGoldAdsByLevel()) : pack.itemValues.FirstOrDefault();
        if (reward is not null)
        {
            FxClaimItemManager.Ensure().OnShowList(new List<ItemValue> { reward }, ShopPurchase.ShopLocation(pack.id), null, true, null, 0f, ItemID.None);
        }

        OnBuyDone.Invoke(pack.id);
    }

    protected static int HighestLevel => UserData.HasInstance ? UserData.Instance.levelDataManager.highestLevel : 0;

    private static int FirstAmount(ShopPack pack) => pack.itemValues.FirstOrDefault()?.value ?? 0;

    private void SetReward(int amount)
    {
        if (txtReward is not null)
        {
            txtReward.Text = "x" + Formula.ShortNumber(amount);
        }
    }
}
