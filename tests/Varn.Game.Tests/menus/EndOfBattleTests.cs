/*
 * Follows a battle from its forced end to the win, lose, revive, chest and air drop popups, and
 * checks what reaches the inventory, the level data and the missions. Battle loads a level, waits
 * for its set-up, ends the warm-up and starts the first wave. A test then uses LostLife or
 * EndGame, fetches the popup with Showing and clicks its buttons. EndGame counts as a win while
 * life is left and as a loss at 0.
 */
using Varn.Engine.UI;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Menus;

/// <summary>
/// Battles of the game's own battle scene that end by script, and the popups that end them, pressed as a
/// player presses.
/// </summary>
public sealed class EndOfBattleTests : MenuTestBase
{
    private readonly List<string> _menus = new();

    public EndOfBattleTests()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        GameStartup.Register();
        PopupTemplates.Register();
        // This menu scene only notes that it was loaded, so leaving a battle can be counted
        // without building a menu.
        SceneManager.Register(nameof(SceneName.MenuScene), _ => _menus.Add("MenuScene"));
    }

    public override void Dispose()
    {
        LaunchSettings.Current = new LaunchSettings();
        base.Dispose();
    }

    /// <summary>The battle of a level, set up and with its first wave under way.</summary>
    private PopupManager Battle(int level)
    {
        // The scene takes its level from these static settings, so they have to be set before the
        // load.
        LaunchSettings.Current = new LaunchSettings { Level = level };
        SceneManager.LoadSceneNow(GameScene.SceneId);
        var popups = Popups();
        // The control object does not exist in the first frames, hence the HasInstance test before
        // Instance. After 600 frames the wait fails with the scene's own outcome as its message.
        Assert.True(Host.RunUntil(() => QelGameControl.HasInstance && QelGameControl.Instance.IsSetUp, 600), GameScene.Outcome());
        QelGameControl.WarmupEnd();
        SpawnManager.Spawn();
        RunReal(1f);
        return popups;
    }

    private T Showing<T>(PopupManager popups, PopupID id, float seconds = 10f)
        where T : Popup
    {
        // Seconds become whole frames, rounded up. A popup that is already closing does not count
        // as showing.
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        Assert.True(Host.RunUntil(() => popups.GetPopup(id) is { } p && p.GameObject.ActiveSelf && !p.isClosing, frames), id + " never showed");
        return Assert.IsAssignableFrom<T>(popups.GetPopup(id));
    }

    /// <summary>
    /// A stopped clock alone is not enough: the game must also not be over, which tells a battle
    /// held on the revive offer from one that has ended.
    /// </summary>
    private static bool Paused => Time.TimeScale == 0f && !GameControl.IsGameOver();

    [Theory]
    [InlineData(20, 3)]
    [InlineData(7, 2)]
    [InlineData(1, 1)]
    public void A_win_shows_the_stars_of_the_life_left_and_credits_its_rewards_once_when_the_player_leaves_at_once(int lifeLeft, int stars)
    {
        var popups = Battle(0);
        int coins = Items[ItemID.Coin], gems = Items[ItemID.Gem];
        // The loss is worked out from the current life, so the battle ends with exactly lifeLeft
        // whatever it began with. At least 1 remains, so EndGame is a win.
        GameControl.LostLife(GameControl.GetLife() - lifeLeft);
        GameControl.EndGame();

        var win = Showing<PopupGameWin>(popups, PopupID.PopupGameWin);
        Assert.Equal(stars, win.star);
        Assert.Equal(PopupGameWin.GoldByLevel(0), Items[ItemID.Coin] - coins);
        Assert.Equal(10, Items[ItemID.Gem] - gems);
        Assert.Equal(1, UserData.Instance.levelDataManager.GetLevelData(0)!.winCount);
        // Winning level 0 moves the profile on to level 1.
        Assert.Equal(1, UserData.Instance.levelDataManager.playingLevel);

        // The menu, pressed twice during the stars, leaves once and pays nothing more.
        win.buttons!.SetActive(true);
        Click(win.btnMenu!);
        Click(win.btnMenu!);
        Assert.True(Host.RunUntil(() => _menus.Count > 0, 600), "the menu never loaded");
        RunReal(1f);
        Assert.Equal(["MenuScene"], _menus);
        Assert.Equal(PopupGameWin.GoldByLevel(0), Items[ItemID.Coin] - coins);
        // Reads the saved data as well, since a payment held only in memory would pass the check
        // above.
        Assert.Equal(PopupGameWin.GoldByLevel(0), DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)!.datas[ItemID.Coin] - coins);
    }

    [Theory]
    [InlineData(true, PopupID.PopupGameWin)]
    [InlineData(false, PopupID.PopupGameLose)]
    public void The_end_of_a_battle_counts_one_campaign_play_and_its_kills_once_won_or_lost(bool won, PopupID popup)
    {
        SetHighestLevel(5);
        var missions = UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 999, MissionID.Play_Campaign, MissionID.Kill_Enemies, MissionID.Spend_Gem, MissionID.Upgrade_Tower, MissionID.Complete_Map, MissionID.Kill_Boss));
        var popups = Battle(0);
        // A planted count makes the result exact: crediting the kills twice would give 14 instead
        // of 7.
        SpawnManager.GetInstance()!.creepKillCount = 7;
        if (!won)
        {
            // Sets the field directly because LostLife down to 0 can bring up the revive offer,
            // which would hold the battle open.
            GameControl.instance!.life = 0;
        }

        GameControl.EndGame();
        Showing<Popup>(popups, popup);
        // Keeps running after the popup has appeared, so that a second count made later would
        // still be caught.
        RunReal(2f);
        Assert.Equal(1, Progress(missions, MissionID.Play_Campaign));
        Assert.Equal(7, Progress(missions, MissionID.Kill_Enemies));
    }

    [Fact]
    public void A_loss_holds_the_battle_on_the_revive_offer_refuses_a_gem_revive_without_gems_and_then_shows_the_lose_popup()
    {
        // With the free revive off and no gems, the gem button has nothing to pay with; the offer
        // must stay open and the battle paused.
        PopupRevive.firstFree = false;
        Items[ItemID.Gem] = 0;
        var popups = Battle(3);
        GameControl.LostLife(GameControl.GetLife());

        Assert.True(PopupRevive.IsShowing());
        Assert.True(Paused);
        var revive = PopupRevive.instance!;
        RunReal(1f);
        Click(revive.btn_Gem!);
        RunReal(0.5f);
        Assert.True(PopupRevive.IsShowing());
        Assert.True(Paused);
        Assert.Equal(0, GameControl.GetLife());

        Click(revive.btn_Cancel!);
        var lose = Showing<PopupGameLose>(popups, PopupID.PopupGameLose);
        Assert.True(GameControl.IsGameOver());
        Assert.False(GameControl.HasPlayerWon());
        Assert.True(lose.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_granted_revive_restores_the_base_and_the_next_loss_of_the_day_goes_straight_to_the_lose_popup()
    {
        PopupRevive.firstFree = true;
        var popups = Battle(3);
        GameControl.LostLife(GameControl.GetLife());
        var revive = PopupRevive.instance!;
        Assert.True(PopupRevive.IsShowing());
        RunReal(1f);

        var spawner = SpawnManager.GetInstance()!;
        // The current wave's index is turned into a list position first, as the two need not be
        // the same.
        var wave = spawner.waveList[spawner.GetListIndexFromWaveIndex(spawner.currentWaveIdx)];
        int creeps = wave.subWaveList.Sum(s => s.spawnCount);
        int spawned = 0;
        void Count(Unit unit) => spawned += unit is UnitCreep ? 1 : 0;
        // Counting starts after the first run of the wave and before the click, so only creeps of
        // the replay are counted.
        Tarnak.onNewUnitE += Count;
        // Keeps the base alive while the replayed wave runs. The flag and the event are static, so
        // the finally block restores both even if a check fails.
        GameControl.NeverDie = true;
        try
        {
            Click(revive.btn_FirstFree!);
            // The click has to clear the field at once; creeps left from the lost run would mix
            // with the replay.
            Assert.Empty(spawner.GetCreepsInPlay());
            // Waits out the delay before the replay and the whole spawning, with 2 s to spare.
            RunReal(PopupRevive.ReplayDelay + wave.GetSpawnDuration() + 2f);
        }
        finally
        {
            Tarnak.onNewUnitE -= Count;
            GameControl.NeverDie = false;
        }

        // The fatal wave comes again, whole and once.
        Assert.True(creeps > 0);
        Assert.Equal(creeps, spawned);
        Assert.False(PopupRevive.IsShowing());
        Assert.False(GameControl.IsGameOver());
        Assert.Equal(GameConfigTable.PlayerLife, GameControl.GetLife());
        Assert.True(Time.TimeScale > 0f);

        // The free revive is spent, so this loss skips the offer and ends the game directly.
        GameControl.LostLife(GameControl.GetLife());
        Assert.False(PopupRevive.IsShowing());
        Assert.True(GameControl.IsGameOver());
        Showing<PopupGameLose>(popups, PopupID.PopupGameLose);
    }

    [Fact]
    public void A_base_lost_before_the_first_wave_is_revived_without_a_wave_to_replay_and_waits_for_the_first_wave()
    {
        PopupRevive.firstFree = true;
        // Battle is not used here because it would end the warm-up and start a wave; this case
        // needs the index still at -1.
        LaunchSettings.Current = new LaunchSettings { Level = 3 };
        SceneManager.LoadSceneNow(GameScene.SceneId);
        Popups();
        Assert.True(Host.RunUntil(() => QelGameControl.HasInstance && QelGameControl.Instance.IsSetUp, 600), GameScene.Outcome());
        var spawner = SpawnManager.GetInstance()!;
        Assert.Equal(-1, spawner.currentWaveIdx);

        // the developer options' lost battle, in the warm-up
        GameControl.LostLife(GameControl.GetLife());
        Assert.True(PopupRevive.IsShowing());
        RunReal(1f);
        Click(PopupRevive.instance!.btn_FirstFree!);
        // Runs past the replay delay, after which a wrongly started wave would show as a moved
        // index or as creeps in play.
        RunReal(PopupRevive.ReplayDelay + 1f);

        Assert.False(PopupRevive.IsShowing());
        Assert.False(GameControl.IsGameOver());
        Assert.Equal(GameConfigTable.PlayerLife, GameControl.GetLife());
        Assert.Equal(-1, spawner.currentWaveIdx);
        Assert.Empty(spawner.GetCreepsInPlay());
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void The_boss_chest_pays_exactly_one_card_for_a_tap_and_nothing_for_a_second_tap()
    {
        var popups = Battle(0);
        GameControl.EndGame();
        RunReal(0.2f);
        // Read after the battle has ended, so that the difference below is the chest's payment.
        int coins = Items[ItemID.Coin];
        // A single entry makes the prize certain, whichever card is tapped.
        var entries = new List<SpinItem> { new(new ItemValue(ItemID.Coin, 4550), 1f) };
        var chest = popups.OpenPopup<PopupRandomReward>(PopupID.PopupRandomReward, p => p.SetData(entries, GameOverRoad.BossLocation))!;
        // Cards can be tapped only after dealing, so the wait needs both the end of dealing and at
        // least one card.
        Assert.True(Host.RunUntil(() => !chest.IsDealing && chest.hideCards.Count > 0, 600), "the cards were never dealt");
        Assert.Equal("PopupRandomReward_levelBoss", chest.location);

        var card = chest.hideCards[0];
        Click(card.btnOpen!);
        RunReal(1f);
        Click(card.btnOpen!);
        RunReal(1f);
        Assert.Equal(4550, Items[ItemID.Coin] - coins);
        Assert.Equal(1, chest.claimCount);
    }

    [Fact]
    public void A_never_won_boss_level_from_6_on_deals_the_chest_first_and_every_other_win_goes_to_the_win_popup()
    {
        // Searches levels 6 to 65 and throws if the table has no boss level there.
        int boss = Enumerable.Range(6, 60).First(MapTable.IsBossLevel);
        var levels = UserData.Instance.levelDataManager;
        levels.playingLevel = boss;
        Assert.True(GameOverRoad.OffersBossReward(boss));
        // One recorded win is enough to withdraw the offer for the same level.
        levels.levelDatas.levelDatas.Add(new LevelData(boss) { winCount = 1 });
        Assert.False(GameOverRoad.OffersBossReward(boss));
        // If no boss level lies below 6, FirstOrDefault gives 0 and level 0 is checked, which must
        // not offer the chest either.
        Assert.False(GameOverRoad.OffersBossReward(Enumerable.Range(0, 6).FirstOrDefault(MapTable.IsBossLevel)));

        var entries = GameOverRoad.BossRewards(boss);
        Assert.Equal([50f, 45f, 5f], entries.Select(e => e.rate));
        Assert.InRange(entries[0].itemValue.value, 3000, 5950);
        // The coin prize moves in steps of 50: 3000, 3050 and so on up to 5950.
        Assert.Equal(0, entries[0].itemValue.value % 50);
        Assert.InRange(entries[1].itemValue.value, 10, 29);
    }

    [Fact]
    public void The_air_drop_pays_level_coins_and_never_the_saved_coins()
    {
        Items[ItemID.Gem] = 100;
        Items.Save();
        var popups = Battle(6);
        int saved = Items[ItemID.Coin];
        int level = RscManager.instance!.rscList[0];
        var offer = popups.OpenPopup<PopupAirDrop>(PopupID.PopupAirDrop)!;
        RunReal(1f);
        // Adds up only coins of the running battle, which are a different item from the saved
        // coins.
        int paid = offer.itemValues.Where(v => v.item == ItemID.CoinInGame).Sum(v => v.value);
        Assert.True(paid > 0);

        Click(offer.btnGem!);
        RunReal(1f);
        // The offer costs 100 - 70 = 30 gems and raises the battle's resource, while the saved
        // coins stay as they were.
        Assert.Equal(level + paid, RscManager.instance!.rscList[0]);
        Assert.Equal(saved, Items[ItemID.Coin]);
        Assert.Equal(70, Items[ItemID.Gem]);
    }
}
