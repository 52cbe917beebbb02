namespace Varn;

/// <summary>
/// The popups the game knows, in their fixed order; a member's name is also the name of its template under
/// "Popups/". Several ids have no screen and are never opened; they keep their place so every value stays.
/// </summary>
public enum PopupID
{
    PopupComingSoon = 0,
    PopupDailyGift = 1,
    PopupDailyMission = 2,
    PopupGameLose = 3,
    PopupGameWin = 4,
    PopupPause = 5,
    PopupQuitGame = 6,
    PopupRateGame = 7,
    PopupSetting = 8,
    PopupShop = 9,
    PopupUpdateGame = 10,
    PopupWarning = 11,
    PopupReborn = 12,
    PopupLeaderBoard = 13,
    PopupLeaderboardProfile = 14,
    PopupLoading = 15,
    PopupSelectTower = 16,
    PopupSelectTowerOfGroup = 17,
    PopupUpgradeTower = 18,
    PopupUpgradeTowerDetail = 19,
    PopupOpenChest = 20,
    PopupRewardDetail = 21,
    PopupSettingInGame = 22,
    PopupMessage = 23,
    PopupDailyReward = 24,
    PopupAirDrop = 25,
    PopupSpin = 26,
    PopupSpecialOffers = 27,
    PopupAtkX2 = 28,
    PopupStarChest = 29,
    PopupBoosterInfo = 30,
    PopupIdleReward = 31,
    PopupEndLevel = 32,
    PopupShopBoosterInGame = 33,
    PopupShopGoldInGame = 34,
    PopupRandomReward = 35,
}
