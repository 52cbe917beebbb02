namespace Varn;

/// <summary>The packs of the shop catalogue. The numbers index the chest detail panels and never change.</summary>
public enum ShopPackID
{
    Chest_Basic = 0,
    Chest_Rare = 1,
    Chest_Epic = 2,
    Gem_Ads = 3,
    Gem_1 = 4,
    Gem_2 = 5,
    Gem_3 = 6,
    Gem_4 = 7,
    Gem_5 = 8,
    Gold_Ads = 9,
    Gold_1 = 10,
    Gold_2 = 11,
    Gold_3 = 12,
    Gold_4 = 13,
    Gold_5 = 14,
    Booster_Ads = 15,
    Booster_Meteor = 16,
    Booster_Scanning = 17,
    Booster_Freeze = 18,
    Booster_ThunderBall = 19,
    Booster_Flashing = 20,
    GP_Ads = 21,
    GP_1 = 22,
    GP_2 = 23,
}
