namespace Varn;

/// <summary>The sections of the shop page, in page order.</summary>
public enum ShopID
{
    ShopChest = 0,
    ShopGem = 1,
    ShopGold = 2,
    ShopBooster = 3,
}
