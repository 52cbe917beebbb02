using Varn.Engine;

namespace Varn;

/// <summary>
/// Leads a finished battle to its end popups: the base plays its win or defeat show, then a lost battle opens the
/// lose popup; a won one opens the pick-a-card chest first on a never-won boss level from level 6 on, and the win
/// popup when the chest closes, or the win popup at once. The battle interface runs it when the battle ends; a
/// popup without a template falls back to the interface's plain end screen.
/// </summary>
public static class GameOverRoad
{
    public const string BossLocation = "levelBoss";

    /// <summary>The base's show, waited out on the battle's own time, then the popups of the outcome.</summary>
    public static IEnumerator RoutineWaitAndShowPopupGameOver(bool playerWon)
    {
        float wait = QelGameControl.GetMainBase() is { } mainBase && mainBase ? mainBase.OnGameEnd(playerWon) : 0f;
        if (wait > 0f)
        {
            yield return new WaitForSeconds(wait);
        }

        ShowPopupGameOver(playerWon);
    }

    /// <summary>Opens the lose popup, or the chest and then the win popup, or the win popup.</summary>
    public static void ShowPopupGameOver(bool playerWon)
    {
        var popups = PopupManager.Ensure();
        if (!playerWon)
        {
            OpenOrShowPlainEnd(PopupID.PopupGameLose, false);
            return;
        }

        int level = UserData.HasInstance ? UserData.Instance.levelDataManager.playingLevel : 0;
        if (OffersBossReward(level) && PopupManager.HasTemplate(PopupID.PopupRandomReward))
        {
            var entries = BossRewards(level);
            popups.OpenPopup<PopupRandomReward>(PopupID.PopupRandomReward, chest =>
            {
                chest.SetData(entries, BossLocation);
                chest.onClose += () => OpenOrShowPlainEnd(PopupID.PopupGameWin, true);
            });
            return;
        }

        OpenOrShowPlainEnd(PopupID.PopupGameWin, true);
    }

    // The battle interface's plain end screen stands in for an end popup the game has no template for.
    private static void OpenOrShowPlainEnd(PopupID id, bool playerWon)
    {
        if (PopupManager.Ensure().OpenPopup<Popup>(id) is null && !PopupManager.HasTemplate(id))
        {
            UIGameOverScreen.Show(playerWon);
        }
    }

    /// <summary>A boss level from 6 on whose record has no win (a level with no record has none).</summary>
    public static bool OffersBossReward(int level) =>
        level >= 6 && MapTable.IsBossLevel(level)
        && (UserData.HasInstance ? UserData.Instance.levelDataManager.GetLevelData(level)?.winCount ?? 0 : 0) == 0;

    /// <summary>The chest's three entries: coins in 3000..5999 by fifties, gems in 10..29, and one of the level's card rewards.</summary>
    public static List<SpinItem> BossRewards(int level)
    {
        var cards = PopupGameWin.GetCardReward(level);
        var entries = new List<SpinItem>
        {
            new(new ItemValue(ItemID.Coin, GameRandom.Range(3000, 6000) / 50 * 50), 50f),
            new(new ItemValue(ItemID.Gem, GameRandom.Range(10, 30)), 45f),
        };
        if (cards.Count > 0)
        {
            entries.Add(new SpinItem(cards[GameRandom.Range(0, cards.Count)], 5f));
        }

        return entries;
    }
}
