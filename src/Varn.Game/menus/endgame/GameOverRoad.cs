using Varn.Engine;

namespace Varn;

/// <summary>
/// Leads a finished battle to its end popups: the base plays its win or defeat show, then a lost battle opens the
/// lose popup; a won one opens the pick-a-card chest first on a never-won boss level from level 6 on, and the win
/// popup when the chest closes, or the win popup at once.
/// </summary>
public sealed class GameOverRoad : Behaviour
{
    public const string BossLocation = "levelBoss";

    /// <summary>Whether this road listens to the battle's end itself; off when the battle interface leads the way.</summary>
    public bool listen = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        Tarnak.onGameOverE += OnGameOver;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onGameOverE -= OnGameOver;
    }

    private void OnGameOver(bool playerWon)
    {
        if (listen)
        {
            StartCoroutine(RoutineWaitAndShowPopupGameOver(playerWon));
        }
    }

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
            popups.OpenPopup<Popup>(PopupID.PopupGameLose);
            return;
        }

        int level = UserData.HasInstance ? UserData.Instance.levelDataManager.playingLevel : 0;
        if (!OffersBossReward(level))
        {
            popups.OpenPopup<Popup>(PopupID.PopupGameWin);
            return;
        }

        var entries = BossRewards(level);
        popups.OpenPopup<PopupRandomReward>(PopupID.PopupRandomReward, chest =>
        {
            chest.SetData(entries, BossLocation);
            chest.onClose += () => PopupManager.Ensure().OpenPopup<Popup>(PopupID.PopupGameWin);
        });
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
