using Varn.Engine;

namespace Varn;

/// <summary>The countable actions. The numbers are stored in save files and authored settings and never change.</summary>
public enum MissionID
{
    Kill_Enemies = 0,
    Use_Lucky_Spin = 1,
    Open_Free_Basic_Chest = 2,
    Claim_Idle_Reward = 3,
    Spend_Gem = 4,
    Play_Campaign = 5,
    Upgrade_Tower = 6,
    Use_Booster = 7,
    Open_Free_Gold_Shop = 8,
    Open_Free_Gem_Shop = 9,
    Kill_Boss = 10,
    Use_X2_Attack = 11,
    Complete_Map = 12,
    Complete_Mission = 13,
    Open_Chest = 14,
    None = 15,
}

/// <summary>Counts a player action towards the three mission lists.</summary>
public static class MissionManager
{
    /// <summary>Counts the action in the daily and weekly missions and the achievements; nothing below level 4. Never fails.</summary>
    public static void Achieve(MissionID missionID, int achievedCount)
    {
        try
        {
            var levels = UserData.HasInstance ? UserData.Instance.levelDataManager : null;
            if ((levels?.highestLevel ?? 0) < 4)
            {
                return;
            }

            DailyMissionManager.Instance?.OnAchieve(missionID, achievedCount);
            WeeklyMissionManager.Instance?.OnAchieve(missionID, achievedCount);
            AchievementManager.Instance?.OnAchieve(missionID, achievedCount);
        }
        catch (Exception ex)
        {
            Log.Error("Counting mission " + missionID + " failed: " + ex.Message);
        }
    }
}
