namespace Varn;

/// <summary>The tabs of the special offers; a member's name starts the counter keys of its packs.</summary>
public enum SpecialOfferGroupType
{
    HotDeal = 0,
    Daily = 1,
    Weekly = 2,
}
