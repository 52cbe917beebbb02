/*
 * Ties popup ids to the static BuildTemplate methods that make them. The methods are handed over
 * as delegates, not called, so Register itself builds none of these nine popups; AirDrop adds its
 * own templates last.
 */
namespace Varn;

/// <summary>The templates of the end-of-battle and in-battle popups and of the air drop.</summary>
public static class EndgameTemplates
{
    public static void Register()
    {
        PopupTemplates.Add(PopupID.PopupGameWin, PopupGameWin.BuildTemplate);
        PopupTemplates.Add(PopupID.PopupGameLose, PopupGameLose.BuildTemplate);
        PopupTemplates.Add(PopupID.PopupEndLevel, PopupEndLevel.BuildTemplate);
        PopupTemplates.Add(PopupID.PopupRateGame, PopupRateGame.BuildTemplate);
        // GameOverRoad checks for a template under this id before it offers the boss chest.
        PopupTemplates.Add(PopupID.PopupRandomReward, PopupRandomReward.BuildTemplate);
        PopupTemplates.Add(PopupID.PopupAirDrop, PopupAirDrop.BuildTemplate);
        PopupTemplates.Add(PopupID.PopupAtkX2, PopupAtkX2.BuildTemplate);
        PopupTemplates.Add(PopupID.PopupShopBoosterInGame, PopupShopBoosterInGame.BuildTemplate);
        PopupTemplates.Add(PopupID.PopupShopGoldInGame, PopupShopGoldInGame.BuildTemplate);
        AirDrop.RegisterTemplates();
    }
}
