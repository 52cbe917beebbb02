namespace Varn;

/// <summary>
/// What starts and ends tutorial steps. Some are raised by the battle, the menu and the popups, the others only
/// by steps; a few make the sequencer act for the player when they arrive (tap a platform, sell the towers
/// built in advance, press a build-menu button, pick a tower card). The values are authoring keys.
/// </summary>
public enum TutorialEventType
{
    None = 0,
    OnClickButton = 1,
    OnHpFallBelow5 = 2,
    OnGoldReach100 = 3,
    OnGoldReach150 = 4,
    OnSellTower = 5,
    OnFinishBattle = 6,
    OnBossKilled = 7,
    OnBackToMainMenu = 8,
    OnPlayNext = 9,
    OnCameraPlayFinishAnim = 10,
    OnClickTower = 11,
    OnRemovePreBuilt = 12,
    OnClickButtonBuild = 13,
    OnClickButtonUpgrade = 14,
    OnClickButtonSell = 15,
    OnNewWave = 16,
    OnStartCountdown = 17,
    OnShowReward = 18,
    OnClickNodePlaying = 19,
    OnMenuMapShowDone = 20,
    OnShowPopupSelectTower = 21,
    OnMenuTowerShowDone = 22,
    OnShowPopupUpgradeTower = 23,
    OnTowerTabChange_Mg = 24,
    OnTowerTabChange_Acid = 25,
    OnTowerTabChange_Ice = 26,
    OnTowerTabChange_Cannon = 27,
    OnTowerTabChange_Thunder = 28,
    OnShowPopupStarChest = 29,
    Game_OnLastWaveStart = 30,
    Menu_OnUpgradeLevelDone = 31,
    Menu_OnChooseUpgradeMg1 = 32,
    Game_OnDragDropTowerSuccess = 33,
    Game_OnDragDropTowerFail = 34,
}
