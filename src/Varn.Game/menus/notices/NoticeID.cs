namespace Varn;

/// <summary>The red dots of the menu's tabs and feature buttons; <see cref="Max_Notice_ID"/> is a bound, no notice.</summary>
public enum NoticeID
{
    Tab_Shop = 0,
    Shop_Free_Basic_Chest = 1,
    Shop_Free_Gold = 2,
    Shop_Free_Gem = 3,
    Shop_Free_Booster = 4,
    Tab_World_Map = 5,
    Star_Chest = 6,
    Idle_Reward = 7,
    Daily_Reward = 8,
    Free_Lucky_Spin = 9,
    Free_Special_Offer = 10,
    Tab_Tower = 11,
    Tab_Mission = 12,
    Daily_Mission = 13,
    Weekly_Mission = 14,
    Achievement = 15,
    Upgrade_Mg = 16,
    Upgrade_Acid = 17,
    Upgrade_Ice = 18,
    Upgrade_Cannon = 19,
    Upgrade_Thunder = 20,
    Free_Special_Offer_1 = 21,
    Free_Special_Offer_2 = 22,
    Tab_Droid = 23,
    Max_Notice_ID = 24,
}
