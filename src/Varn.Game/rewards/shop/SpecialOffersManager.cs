using Varn.Engine;

namespace Varn;

/// <summary>Knows the offers paid by a video, so that the world map's badge can say when one may be taken.</summary>
public class SpecialOffersManager : Singleton<SpecialOffersManager>
{
    public SpecialOfferData? offerData;
    public List<SpecialOfferPackSetting> adsPackSettings = new();

    protected override void Start()
    {
        base.Start();
        offerData ??= SpecialOfferData.Instance;
        adsPackSettings = offerData?.specialOfferGroups.SelectMany(g => g.packs).Where(p => p.itemPrice == ItemID.Ads).ToList() ?? new List<SpecialOfferPackSetting>();
    }

    /// <summary>At least one video offer may be taken in its current period.</summary>
    public bool HasAdsOffer() => adsPackSettings.Exists(p => p.isActive);
}
