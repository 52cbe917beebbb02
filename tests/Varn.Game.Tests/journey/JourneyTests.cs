using System.Globalization;
using Varn.Engine.Storage;
using Varn.Engine.UI;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.Journey;

/// <summary>
/// The whole game from an empty data folder, played with the mouse only: every step clicks what a player
/// clicks, and after each step the profile read back from the data folder must say what the screens showed.
/// Then the player quits, comes back the next morning and plays the same journey again on the files the first
/// visit left.
/// </summary>
public sealed class JourneyTests : JourneyTestBase
{
    [Fact]
    public void A_new_player_plays_every_screen_and_comes_back_the_next_morning_to_the_same_profile()
    {
        var first = Play(returning: false);
        Quit();

        // the next morning, the same data folder
        Clock.Now = Clock.Now.Date.AddDays(1).AddHours(9);
        StartGame();
        var second = Play(returning: true);
        Quit();

        Assert.True(second.Items.GetValueOrDefault(ItemID.Coin) != first.Items.GetValueOrDefault(ItemID.Coin) || second.Items.GetValueOrDefault(ItemID.Gem) != first.Items.GetValueOrDefault(ItemID.Gem), "the second visit earned nothing");
        Assert.Empty(SaveFileCheck.Problems(DataDir));
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>One visit, step by step; answers the profile as the data folder holds it at the end.</summary>
    private Saved Play(bool returning)
    {
        var before = returning ? Saved.Read() : null;
        if (!returning)
        {
            TrainingBattle();
        }

        var menu = Splash(before);
        if (!returning)
        {
            // the menu's tutorials: an upgrade, the world map and the tower selection into the next battle
            Step("menu tutorials");
            int level = Saved.Read().Levels.highestLevel;
            PlayTutorial(() => BaseScene.currentSceneName == SceneName.GameScene, 60 * 120, "the menu tutorials never led into the battle");
            Assert.Equal(new[] { TutorialType.BuildTower, TutorialType.UpgradeTower, TutorialType.EquipCannon }, TutorialProgress().FinishedTutorialIdx);
            Fight(level, withBooster: false, tutorialLevel: true);

            // the first battles, until the quests start counting; then boosters from the shop
            for (int battles = 0; battles < 3; battles++)
            {
                menu = MenuScene.Instance!;
                Battle(menu);
            }

            menu = MenuScene.Instance!;

            ShopBoosters(menu);
            Battle(menu, withBooster: true);
            menu = MenuScene.Instance!;
        }

        DailyReward(menu);
        LuckySpin(menu);
        IdleReward(menu);
        TowerUpgrade(menu);
        ShopChest(menu);
        MissionClaimed(menu);
        if (returning)
        {
            Battle(menu, withBooster: true);
        }

        LostBattle(MenuScene.Instance!);
        return Saved.Read();
    }

    /// <summary>
    /// A new player's splash hands over to the training battle, whose tutorial is played as it asks; the battle
    /// is then fought to its win, and the win popup leads to the menu.
    /// </summary>
    private void TrainingBattle()
    {
        Step("training battle");
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.GameScene && Loader.instance is not { IsLoading: true } && QelGameControl.HasInstance && QelGameControl.Instance.IsSetUp && UIHUDButton.HasInstance, 1200), "the splash never handed over to the training battle");
        var tutorial = TutorialManager.GetInstance()!;
        Assert.Equal(TutorialType.BuildTower, tutorial.CurrentTutorial!.TutType);
        PlayTutorial(() => tutorial.CurrentTutorial?.TutType != TutorialType.BuildTower, 60 * 120, "the battle tutorial never ended");
        Assert.Equal(new[] { TutorialType.BuildTower }, TutorialProgress().FinishedTutorialIdx);

        var spawn = UIHUDButton.Instance.buttonSpawn[0];
        for (int round = 0; round < 60 * 60 && !GameControl.IsGameOver(); round++)
        {
            if (spawn.rootObj!.ActiveInHierarchy && round % 4 == 0)
            {
                ClickObject(spawn);
            }

            if (round % 20 == 0)
            {
                Build();
            }

            Host.RunFrames(10);
        }

        Assert.True(GameControl.HasPlayerWon(), "the training battle was not won: " + GameScene.Outcome());
        var win = Showing<PopupGameWin>(PopupID.PopupGameWin, 20f);
        Assert.True(Host.RunUntil(() => win.buttons!.ActiveInHierarchy, 60 * 20), "the win popup never offered its buttons");
        RunReal(0.5f);
        Click(win.btnMenu!);
        Assert.True(Host.RunUntil(InMenu, 1200), "the win popup's menu button never reached the menu");
    }

    /// <summary>The splash loads the profile (made anew on the first visit) and hands over to the menu on the world map.</summary>
    private MenuScene Splash(Saved? before)
    {
        Step("splash");
        var menu = before is null ? MenuScene.Instance! : ToMenu();
        Assert.Equal((int)MenuScene.MenuTab.WorldMap, menu.scrollSnap!.CurrentPanel);

        var saved = Check(menu);
        if (before is null)
        {
            Assert.Equal(2, saved.Levels.highestLevel);
            Assert.Contains(ItemID.Mg_1, saved.UnlockedTowers.Keys);
        }
        else
        {
            // a returning player finds what the last visit left; a new day of quests pays the milestones the
            // ended day still owed, so amounts may only have grown
            Assert.All(before.Items, p => Assert.True(saved.Items.GetValueOrDefault(p.Key) >= p.Value, p.Key + " fell from " + p.Value + " to " + saved.Items.GetValueOrDefault(p.Key)));
            Assert.Equal(before.UnlockedTowers, saved.UnlockedTowers);
            Assert.Equal(before.Levels.highestLevel, saved.Levels.highestLevel);
            Assert.Equal(before.Daily.Day, saved.Daily.Day);
        }

        return menu;
    }

    /// <summary>
    /// The week of gifts from the world map's button. A gift waiting is credited and saved the moment it is
    /// claimed; before the campaign reaches the gifts, the popup only shows them and nothing changes.
    /// </summary>
    private void DailyReward(MenuScene menu)
    {
        Step("daily reward");
        CloseAutomaticPopups();
        var before = Saved.Read();
        Click(menu.btnDailyReward!);
        Settle();
        var popup = Open<PopupDailyReward>(PopupID.PopupDailyReward);
        var cell = popup.scroller!.ActiveCells.OfType<DailyRewardCellView>().SingleOrDefault(c => c.btnClaim is { } b && b.GameObject.ActiveInHierarchy);
        if (cell is null)
        {
            Assert.False(DailyRewardManager.Instance.HasAchievedReward());
            var unchanged = Check(menu);
            Assert.Equal(before.Items, unchanged.Items);
            Assert.Equal(before.Daily.Day, unchanged.Daily.Day);
        }
        else
        {
            var gift = cell.data!.itemValues.ToList();
            Assert.Equal(before.Daily.Day, cell.data.day);
            Click(cell.btnClaim!);
            var after = Check(menu);
            Assert.Equal(before.Daily.Day + 1, after.Daily.Day);
            foreach (var item in gift.GroupBy(g => g.item))
            {
                Assert.Equal(before.Items.GetValueOrDefault(item.Key) + item.Sum(i => i.value), after.Items.GetValueOrDefault(item.Key));
            }

            Settle();
            CloseOpenPopupsAbove(PopupID.PopupDailyReward);
        }

        Click(popup.btnClose!);
        Settle();
        Assert.False(IsOpen(PopupID.PopupDailyReward));
    }

    /// <summary>The free spins: the prize the wheel stops on is in the saved inventory as soon as it turns.</summary>
    private void LuckySpin(MenuScene menu)
    {
        Spin(menu);

        // a new player's first spin is free besides the day's own
        Click(menu.btnSpin!);
        Settle();
        var popup = Open<PopupSpin>(PopupID.PopupSpin);
        bool again = popup.btnSpinFree!.GameObject.ActiveInHierarchy;
        Click(popup.btnClose!);
        Settle();
        if (again)
        {
            Spin(menu);
        }
    }

    private void Spin(MenuScene menu)
    {
        Step("lucky spin");
        var before = Saved.Read();
        Click(menu.btnSpin!);
        Settle();
        var popup = Open<PopupSpin>(PopupID.PopupSpin);
        Assert.True(popup.btnSpinFree!.GameObject.ActiveInHierarchy, "no free spin today");
        Click(popup.btnSpinFree);
        Assert.True(popup.isRunning);
        var prize = popup.spinItems[popup.targetIndex].itemValue;
        var after = Check(menu);
        Assert.Equal(before.Items.GetValueOrDefault(prize.item) + prize.value, after.Items.GetValueOrDefault(prize.item));

        Assert.True(Host.RunUntil(() => !popup.isRunning, 60 * 20), "the wheel never stopped");
        RunReal(PopupSpin.DoneDelay + 1f);
        CloseOpenPopupsAbove(PopupID.PopupSpin);
        string where = Where(popup.btnClose!);
        Click(popup.btnClose!);
        Settle();
        Assert.False(IsOpen(PopupID.PopupSpin), where);
        Check(menu);
    }

    /// <summary>Twice an hour away: each time the idle counter pays the hour's coins, saved at the claim.</summary>
    private void IdleReward(MenuScene menu)
    {
        IdleHour(menu);
        IdleHour(menu);
    }

    private void IdleHour(MenuScene menu)
    {
        Step("idle reward");
        Clock.Advance(TimeSpan.FromHours(1));
        Host.RunFrames(3);
        var idle = IdleRewardManager.Instance;
        int coins = idle.coin;
        Assert.True(coins > 0, "an hour away earned no idle coins");
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), idle.txtCoinCount!.Text);
        var before = Saved.Read();
        Click(idle.btnClaim!);
        Settle();
        var popup = Open<PopupIdleReward>(PopupID.PopupIdleReward);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), popup.txtCurReward!.Text);
        Click(popup.btnClaim!);
        var after = Check(menu);
        Assert.Equal(before.Coins + coins, after.Coins);
        Settle();
        CloseOpenPopupsAbove(PopupID.PopupIdleReward);
        if (IsOpen(PopupID.PopupIdleReward))
        {
            Click(popup.btnClose!);
            Settle();
        }

        Check(menu);
    }

    /// <summary>The tower tab: the machine gun in use goes up a level for the coins its popup asks.</summary>
    private void TowerUpgrade(MenuScene menu)
    {
        Step("tower upgrade");
        Click(menu.tabs[(int)MenuScene.MenuTab.Turret]);
        RunReal(0.6f);
        Assert.Equal((int)MenuScene.MenuTab.Turret, menu.scrollSnap!.CurrentPanel);
        var cell = EngineObject.FindObjectsOfType<TurretCellView>().Single(c => c.towerData?.id == ItemID.Mg_1);
        for (int upgrades = 0; upgrades < 3 && UpgradeLevel(menu, cell); upgrades++)
        {
        }

        Assert.True(Saved.Read().UnlockedTowers[ItemID.Mg_1] > 1, "the machine gun was never upgraded");
    }

    /// <summary>One level up through the tower's popup, when the coins are there; answers whether it went up.</summary>
    private bool UpgradeLevel(MenuScene menu, TurretCellView cell)
    {
        Click(cell.btnSelect!);
        Settle();
        var popup = Open<PopupUpgradeTower>(PopupID.PopupUpgradeTower);
        var before = Saved.Read();
        int level = before.UnlockedTowers[ItemID.Mg_1];
        Assert.True(popup.btnUpLevel!.GameObject.ActiveInHierarchy, "the machine gun offers no level up");
        int cost = int.Parse(popup.txtLevelUpCoin!.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (before.Coins < cost)
        {
            Click(popup.btnClose!);
            Settle();
            return false;
        }

        Click(popup.btnUpLevel);
        var after = Check(menu);
        Assert.Equal(level + 1, after.UnlockedTowers[ItemID.Mg_1]);
        Assert.Equal(before.Coins - cost, after.Coins);
        Settle();
        Click(popup.btnClose!);
        Settle();
        Assert.Equal("Level " + (level + 1).ToString(CultureInfo.InvariantCulture), cell.txtLevel!.Text);
        return true;
    }

    /// <summary>The shop's booster section: a pack of freeze boosters for gems, or the free pack for a video.</summary>
    private void ShopBoosters(MenuScene menu)
    {
        Step("shop boosters");

        // an advertisement the way home may have brought closes by itself
        RunReal(1f);
        string where = Where(menu.tabs[(int)MenuScene.MenuTab.Shop]);
        Click(menu.tabs[(int)MenuScene.MenuTab.Shop]);
        RunReal(0.8f);
        var before = Saved.Read();
        var cells = EngineObject.FindObjectsOfType<GemCellView>().ToList();
        Assert.True(cells.Any(c => c.shopPack?.id == ShopPackID.Booster_Freeze), "no freeze boosters in the shop; panel " + menu.scrollSnap!.CurrentPanel + ", tutorial " + TutorialManager.GetInstance()?.CurrentTutorial?.TutType + ", progress " + string.Join(",", TutorialProgress().FinishedTutorialIdx) + ", cells " + cells.Count + ", " + where);
        var pack = ShopData.Instance!.GetShopPack(ShopPackID.Booster_Freeze)!;
        var cell = cells.Single(c => c.shopPack?.id == ShopPackID.Booster_Freeze);
        Assert.True(before.Gems >= pack.price, "not enough gems for the freeze boosters: " + before.Gems);
        var list = cell.GetComponentInParent<ScrollRect>(includeInactive: true)!;
        ScrollAndClick(cell.btnBuy!, CentreOf(RectTransform.Of(list.GameObject)));
        var fx = FxClaimItemManager.Instance;
        Assert.True(Host.RunUntil(() => !fx.IsPresenting || fx.btnClose!.GameObject.ActiveSelf, 60 * 20), "the boosters were never shown");
        if (fx.IsPresenting)
        {
            Click(fx.btnClose!);
            RunReal(1f);
        }

        var after = Check(menu);
        Assert.Equal(before.Gems - (int)pack.price, after.Gems);
        Assert.Equal(before.Items.GetValueOrDefault(ItemID.Booster_Freeze) + pack.itemValues[0].value, after.Items.GetValueOrDefault(ItemID.Booster_Freeze));
        Click(menu.tabs[(int)MenuScene.MenuTab.WorldMap]);
        RunReal(0.6f);
    }

    /// <summary>
    /// The shop's basic chest: bought for its gems when the player has them, else the day's free one for a
    /// video; what the presentation shows is in the saved inventory, and the price is gone from it.
    /// </summary>
    private void ShopChest(MenuScene menu)
    {
        Step("shop chest");
        Click(menu.tabs[(int)MenuScene.MenuTab.Shop]);
        RunReal(0.8f);
        Assert.Equal((int)MenuScene.MenuTab.Shop, menu.scrollSnap!.CurrentPanel);
        var cell = global::Varn.ShopChest.Instance.basicCell!;
        var before = Saved.Read();
        int price = (int)ShopData.Instance!.GetShopPack(ShopPackID.Chest_Basic)!.price;
        bool buy = before.Gems >= price && cell.btnBuy is { } b && b.GameObject.ActiveInHierarchy;
        Assert.True(buy || cell.btnAds!.GameObject.ActiveInHierarchy, "the basic chest is neither affordable nor free");
        Click(buy ? cell.btnBuy! : cell.btnAds!);
        var fx = FxClaimItemManager.Instance;
        Assert.True(Host.RunUntil(() => fx.btnClose!.GameObject.ActiveSelf, 60 * 40), "the chest never showed what it held");
        var shown = fx.presentedItems.GroupBy(p => p.item).ToDictionary(g => g.Key, g => g.Sum(p => p.value));
        Assert.NotEmpty(shown);
        Click(fx.btnClose!);
        RunReal(1f);
        Assert.False(fx.IsPresenting);

        var after = Check(menu);
        foreach (var (item, value) in shown)
        {
            int paid = buy && item == ItemID.Gem ? price : 0;
            Assert.True(before.Items.GetValueOrDefault(item) + value - paid == after.Items.GetValueOrDefault(item), item + ": the chest showed " + value);
        }

        if (buy && !shown.ContainsKey(ItemID.Gem))
        {
            Assert.Equal(before.Gems - price, after.Gems);
        }
    }

    /// <summary>The quests tab: a mission done is claimed for its points, and the claim is on disk.</summary>
    private void MissionClaimed(MenuScene menu)
    {
        Step("mission claimed");
        Click(menu.tabs[(int)MenuScene.MenuTab.Quest]);
        RunReal(0.6f);
        Assert.Equal((int)MenuScene.MenuTab.Quest, menu.scrollSnap!.CurrentPanel);
        var tab = EngineObject.FindObjectOfType<MissionTab>()!;
        var list = tab.popupDailyMission!.scroller!;

        // a spin, an idle claim and an upgrade are behind us: at least one of the day's missions counted them
        var before = Saved.Read();
        MissionCell? done = null;
        for (int turn = 0; turn < 12 && done is null; turn++)
        {
            done = list.ActiveCells.OfType<MissionCell>().FirstOrDefault(c => c.btnClaim is { } b && b.GameObject.ActiveInHierarchy && b.Interactable);
            if (done is null)
            {
                Wheel(CentreOf(RectTransform.Of(list.GameObject)), -1f);
            }
        }

        Assert.All(list.ActiveCells.OfType<MissionCell>(), c => Assert.Equal(before.DailyMissionState(c.missionData!.iD), c.missionData!.state));
        if (before.Levels.highestLevel < 4)
        {
            // missions count from the fourth level on
            Assert.Null(done);
            Assert.All(before.DailyMissions.activeMissionDatas!, m => Assert.Equal(0, m.achievedCount));
            return;
        }

        Assert.True(done is not null, "no daily mission is done after two spins, two idle claims and the upgrades: " + string.Join(", ", before.DailyMissions.activeMissionDatas!.Select(m => m.iD + " " + m.achievedCount + " " + m.state)));

        var id = done!.missionData!.iD;
        Assert.Equal(MissionState.Achieved, before.DailyMissionState(id));
        ScrollAndClick(done.btnClaim!, CentreOf(RectTransform.Of(list.GameObject)));
        var after = Check(menu);
        Assert.Equal(MissionState.Claimed, after.DailyMissionState(id));
        RunReal(1f);
        if (FxClaimItemManager.HasInstance && FxClaimItemManager.Instance.IsPresenting)
        {
            Assert.True(Host.RunUntil(() => FxClaimItemManager.Instance.btnClose!.GameObject.ActiveSelf || !FxClaimItemManager.Instance.IsPresenting, 60 * 20));
            if (FxClaimItemManager.Instance.IsPresenting)
            {
                Click(FxClaimItemManager.Instance.btnClose!);
                RunReal(1f);
            }
        }
    }

    /// <summary>
    /// The world map's node of the next level, the tower selection and its Start; in the battle the player
    /// builds on every platform through the build menu, fires a booster the profile owns, calls the waves and
    /// plays to the end; the way back leads to the menu, and what the battle changed is on disk.
    /// </summary>
    private void Battle(MenuScene menu, bool withBooster = false)
    {
        Step("battle");
        Click(menu.tabs[(int)MenuScene.MenuTab.WorldMap]);
        RunReal(0.6f);
        var before = Saved.Read();
        int level = before.Levels.highestLevel;
        Click(Node(level).btnSelect!);
        Settle();
        var select = Open<PopupSelectTower>(PopupID.PopupSelectTower);
        Assert.Equal("Level " + (level + 1).ToString(CultureInfo.InvariantCulture), select.txtLevel!.Text);
        Click(select.btnStart!);
        Fight(level, withBooster, before);
    }

    /// <summary>The battle just started from the menu, fought to its win; the win popup's menu button leads home.</summary>
    private void Fight(int level, bool withBooster, Saved? before = null, bool tutorialLevel = false)
    {
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.GameScene && Loader.instance is not { IsLoading: true } && QelGameControl.HasInstance && QelGameControl.Instance.IsSetUp && UIHUDButton.HasInstance, 1200), "the battle never loaded");
        before ??= Saved.Read();
        RunReal(2f);

        Build();
        Assert.True(TowerManager.GetActiveTowerList().Count >= 1, "nothing was built");
        var spawn = UIHUDButton.Instance.buttonSpawn[0];
        Assert.True(spawn.rootObj!.ActiveInHierarchy, "the next-wave button is not over the gate");
        ClickObject(spawn);
        Assert.True(Host.RunUntil(GameControl.HasGameStarted, 400), "the first wave never came");
        RunReal(2f);
        bool boosted = FireBooster();
        Assert.True(boosted || !withBooster, "no booster to fire");

        // call each next wave as it comes over the gate, and build more as the coins allow
        for (int round = 0; round < 60 * 60 && !GameControl.IsGameOver(); round++)
        {
            if (spawn.rootObj.ActiveInHierarchy && round % 4 == 0)
            {
                ClickObject(spawn);
            }

            if (round % 20 == 0)
            {
                Build();
            }

            // a tutorial of the battle (the booster lesson) is played as it shows; an air drop offer is turned down
            TutorialTurn();
            if (IsOpen(PopupID.PopupAirDrop) && Open<PopupAirDrop>(PopupID.PopupAirDrop).btnClose is { } noDrop && noDrop.IsInteractable())
            {
                Click(noDrop);
                Settle();
            }

            Host.RunFrames(10);
        }

        Assert.True(GameControl.IsGameOver(), "the battle never ended: " + GameScene.Outcome() + "; time scale " + Time.TimeScale + ", tutorial " + TutorialManager.GetInstance()?.CurrentTutorial?.TutType + "; " + Where(spawn.rootObj!.Transform));
        Assert.True(GameControl.HasPlayerWon(), "the battle was lost: " + GameScene.Outcome());

        // the win popup: its stars and rewards are in the files the moment it shows
        var win = Showing<PopupGameWin>(PopupID.PopupGameWin, 20f);
        var rewards = win.rewards.GroupBy(r => r.item).ToDictionary(g => g.Key, g => g.Sum(r => r.value));
        // a tutorial's level pays what its tutorial says, which may be nothing
        Assert.True(rewards.Count > 0 || tutorialLevel, "the win of level " + (level + 1).ToString(CultureInfo.InvariantCulture) + " showed no rewards: " + win.txtLevel!.Text);
        Assert.Equal("Level " + (level + 1).ToString(CultureInfo.InvariantCulture), win.txtLevel!.Text);
        var won = Saved.Read();
        foreach (var (item, value) in rewards)
        {
            Assert.True(before.Items.GetValueOrDefault(item) + value == won.Items.GetValueOrDefault(item), item + ": the win popup shows " + value);
        }

        var record = won.LevelRecord(level);
        Assert.Equal((before.LevelRecord(level).winCount + 1, win.star), (record.winCount, record.star));
        Assert.InRange(win.star, 1, 3);
        Assert.Equal(level + 1, won.Levels.highestLevel);
        Assert.Equal(level + 1, won.Levels.playingLevel);
        if (boosted)
        {
            // a level a tutorial rewards may pay boosters of its own
            int paid = rewards.Where(p => p.Key.ToString().StartsWith("Booster_", StringComparison.Ordinal)).Sum(p => p.Value);
            Assert.True(won.Boosters < before.Boosters + paid, "the booster fired is still in the saved inventory: " + string.Join(", ", rewards));
        }

        Assert.True(Host.RunUntil(() => win.buttons!.ActiveInHierarchy, 60 * 20), "the win popup never offered its buttons");
        RunReal(0.5f);
        Click(win.btnMenu!);
        Assert.True(Host.RunUntil(InMenu, 1200), "the win popup's menu button never reached the menu");
        Popups();
        Check(MenuScene.Instance!);
    }

    /// <summary>
    /// A battle of the next level with nothing built: the creeps reach the base, the revive offer holds the
    /// battle, and refusing it leads to the lose popup, whose menu button goes home; the loss is on disk.
    /// </summary>
    private void LostBattle(MenuScene menu)
    {
        Step("lost battle");
        Click(menu.tabs[(int)MenuScene.MenuTab.WorldMap]);
        RunReal(0.6f);
        var before = Saved.Read();
        int level = before.Levels.highestLevel;
        Click(Node(level).btnSelect!);
        Settle();
        Click(Open<PopupSelectTower>(PopupID.PopupSelectTower).btnStart!);
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.GameScene && Loader.instance is not { IsLoading: true } && QelGameControl.HasInstance && QelGameControl.Instance.IsSetUp && UIHUDButton.HasInstance, 1200), "the battle never loaded");
        RunReal(2f);
        var spawn = UIHUDButton.Instance.buttonSpawn[0];
        ClickObject(spawn);
        Assert.True(Host.RunUntil(GameControl.HasGameStarted, 400), "the first wave never came");
        for (int round = 0; round < 60 * 60 && !PopupRevive.IsShowing() && !GameControl.IsGameOver(); round++)
        {
            if (spawn.rootObj!.ActiveInHierarchy && round % 4 == 0)
            {
                ClickObject(spawn);
            }

            Host.RunFrames(10);
        }

        Assert.True(PopupRevive.IsShowing(), "no revive offer came: " + GameScene.Outcome());
        Assert.False(GameControl.IsGameOver());
        var revive = PopupRevive.instance!;
        RunReal(1f);
        Click(revive.btn_Cancel!);
        var lose = Showing<PopupGameLose>(PopupID.PopupGameLose, 20f);
        Assert.True(GameControl.IsGameOver());
        Assert.False(GameControl.HasPlayerWon());
        var lost = Saved.Read();
        Assert.Equal(before.LevelRecord(level).failedCount + 1, lost.LevelRecord(level).failedCount);
        Assert.Equal(level, lost.Levels.highestLevel);
        RunReal(1f);
        Click(lose.btnMenu!);
        Assert.True(Host.RunUntil(InMenu, 1200), "the lose popup's menu button never reached the menu");
        Popups();
        Check(MenuScene.Instance!);
    }

    /// <summary>Every free platform the coins pay for gets the tower its build menu offers.</summary>
    private void Build()
    {
        foreach (var platform in QelGameControl.platforms!.Where(p => p.GameObject.ActiveInHierarchy && p.GetNode(0).occupiedTower == null).ToList())
        {
            Tap(ScreenOf(platform.GetNode(0).pos));
            var menu = BuildMenu.instance;
            if (menu is not null && menu.IsShowing && menu.btn_Build is { Interactable: true } build && build.GameObject.ActiveInHierarchy)
            {
                Click(build);
            }
            else
            {
                Tap(new Vector2(3f, 3f));
            }
        }
    }

    /// <summary>A press on the first booster the profile owns, and a tap on the field when it asks for a target; answers whether one was owned.</summary>
    private bool FireBooster()
    {
        var strip = UIAbilityButton.instance;
        if (strip is null)
        {
            return false;
        }

        for (int i = 0; i < strip.abilityButtons.Count; i++)
        {
            var ability = AbilityManager.GetAbility(i);
            if (ability is null || !AbilityManager.TryGetItem(ability, out var item) || UserData.Instance.itemManager[item] <= 0)
            {
                continue;
            }

            ClickObject(strip.abilityButtons[i]);
            if (AbilityManager.RequireTargetSelection(i))
            {
                Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
            }

            Host.RunFrames(5);
            return true;
        }

        return false;
    }
}
