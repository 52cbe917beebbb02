/*
 * Checks the debug options, which change the running profile, the advertisements, the scene and
 * the battle through one shared DebugOptions.Current. Because that object is static, both test
 * classes reset it before and after each test. The first class works on a started profile with its
 * services and often reads the save files back, to show that a change reached the disk as well as
 * memory. The second builds a small battle by hand and checks the options that end it or hide its
 * interface.
 */
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Services;

public sealed class DebugOptionsTests : ServiceTestBase
{
    public DebugOptionsTests()
    {
        DebugOptions.Reset();
        StartServices();
    }

    public override void Dispose()
    {
        // The options outlive the test object, so values such as SkipVideo would otherwise carry
        // over into the next test.
        DebugOptions.Reset();
        base.Dispose();
    }

    private static DebugOptions Options => DebugOptions.Current;

    [Fact]
    public void ClearingTheDataLeavesADefaultProfileInMemoryAndOnDisk()
    {
        Items[ItemID.Coin] = 900;
        Items.Save();
        Options.UnlockToLevel = 6;
        // Switches notifications off in the preferences, so the check below shows that clearing
        // covers these as well as the save files.
        Prefs.SetInt(GameNotificationsManager.EnableNotificationKey, 0);

        Options.ClearData();

        Assert.Equal(0, Items[ItemID.Coin]);
        Assert.Equal(0, DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)!.datas.GetValueOrDefault(ItemID.Coin));
        // A default profile holds a single level record, where unlocking to level 6 had made more.
        Assert.Single(Levels.levelDatas.levelDatas);
        Assert.True(GameNotificationsManager.IsEnableNotification());

        // A later save by any manager must not bring the old profile back.
        Items.Save();
        // If a manager still held the old items, this save would write the 900 coins back to disk.
        Assert.DoesNotContain(900, DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)!.datas.Values);
    }

    /// <summary>
    /// The number of records is held between 1 and the last level: 200 gives 90, 3 gives 3, and 0
    /// still gives 1. The option itself reads back the value as it was typed.
    /// </summary>
    [Theory]
    [InlineData(200, 90)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void UnlockingToALevelCreatesTheLevelsBelowItUpToTheLast(int value, int records)
    {
        Options.UnlockToLevel = value;

        Assert.Equal(records, Levels.levelDatas.levelDatas.Count);
        Assert.Equal(value, Options.UnlockToLevel);
    }

    [Fact]
    public void ClearingLevelsOrTowersReloadsTheirDefaults()
    {
        Options.UnlockToLevel = 10;
        Options.UnlockAllTowers();

        Options.ClearLevel();
        Options.ClearAllTowers();

        Assert.Single(Levels.levelDatas.levelDatas);
        Assert.Equal(Towers.defaultTowerIds.Count, Towers.GetUnlockedTowerDatas().Count);
        // The file must agree with memory, or the cleared levels would return at the next load.
        Assert.Equal(DataPersistent.ReadDataExist<LevelDatas>(LevelDataManager.LevelDataPath, true)!.levelDatas.Count, Levels.levelDatas.levelDatas.Count);
    }

    [Fact]
    public void BoosterAndCardAmountsAreSetNotAddedAndSaved()
    {
        // With 55 already held, adding would give 65. The saved 10 shows that the amount is
        // replaced.
        Items[ItemID.Booster_Freeze] = 55;
        Options.TowerId = ItemID.Ice_2;
        Options.TowerIdCard = 7;

        Options.AddBoosterToken();
        Options.AddTowerCard();

        var saved = DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)!;
        Assert.Equal(10, saved.datas[ItemID.Booster_Freeze]);
        Assert.Equal(7, saved.datas[ItemID.Part_Ice_2]);
        // Giving cards for a tower also unlocks it.
        Assert.True(Towers.GetTowerDataById(ItemID.Ice_2)!.unlocked);
    }

    [Fact]
    public void SettingAllTowerLevelsCountsNoUpgradeButUpgradingOneCountsOne()
    {
        SetHighestLevel(4);
        // Puts in a known set of missions, so the upgrade count starts from a fixed state.
        var daily = UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 99));

        Options.AllTowerLevel = 7;
        // Setting the levels in bulk must not pass through the path that reports an upgrade to the
        // missions.
        Assert.Equal(0, Progress(daily, MissionID.Upgrade_Tower));
        Assert.All(Towers.towerGroups!.SelectMany(g => g.towers), t => Assert.Equal(7, t.level));

        Options.TowerID = ItemID.Mg_2;
        Options.TowerLevel = 9;
        Options.UpgradeTower();

        Assert.Equal(1, Progress(daily, MissionID.Upgrade_Tower));
        // Reads the tower from disk, so an upgrade made only in memory would fail.
        Assert.Equal(9, DataPersistent.ReadDataExist<List<TowerGroupData>>(TowerDataManager.TowerDataPath, true)!
            .SelectMany(g => g.towers).Single(t => t.id == ItemID.Mg_2).level);
    }

    [Fact]
    public void TheCheatsReachTheAdvertisementsAndMoneyIsAddedOnTopWithoutOverflow()
    {
        Options.SkipVideo = true;
        Options.SkipInter = true;
        // Only 5 below the largest int, so a plain addition of the cheat amount would wrap to a
        // negative number. The sum has to stop at int.MaxValue.
        Items[ItemID.Gem] = int.MaxValue - 5;

        Options.CheatMoney();

        Assert.True(Ads.isCheatVideo && Ads.isCheatInter);
        Assert.Equal(100000, Items[ItemID.Coin]);
        Assert.Equal(int.MaxValue, Items[ItemID.Gem]);
    }

    [Fact]
    public void EveryCategoryIsShownAndF1OpensAndClosesThePanelInAnyScene()
    {
        var panel = DebugPanel.Install();
        // The order matters as well as the names, since the two sequences are compared item by
        // item.
        Assert.Equal(["Cheat", "Scene", "Level", "Tower", "Thêm mảnh", "Thêm Booster", "In game", "Tutorial", "Marketing"], DebugOptions.Categories);
        Assert.Equal(["TowerId", "TowerIdCard", "AddTowerCard"], DebugOptions.OptionsOf("Thêm mảnh").Select(m => m.Name));

        var keys = new KeySource();
        // The input source is static, so the finally block has to take it away even when a check
        // fails. Otherwise later tests would read these keys.
        EngineLoop.InputSource = keys;
        try
        {
            keys.Press(Host, KeyCode.F1);
            Assert.True(panel.IsOpen);
            // The panel must stay open through a scene change and still answer the key afterwards.
            SceneManager.LoadScene(PlaceholderScene.Name);
            Host.RunFrames(2);
            Assert.True(panel.IsOpen);
            keys.Press(Host, KeyCode.F1);
            Assert.False(panel.IsOpen);
        }
        finally
        {
            EngineLoop.InputSource = null;
        }
    }

    [Fact]
    public void TheBattleOptionsStandInTheirCategories()
    {
        Assert.Equal(["NeverDie", "SkipInter", "SkipVideo", "ClearData", "CheatMoney", "Set60Fps", "Set30Fps"], DebugOptions.OptionsOf("Cheat").Select(m => m.Name));
        Assert.Equal(["LoseGame", "WinGame", "PetId", "CreatePet"], DebugOptions.OptionsOf("In game").Select(m => m.Name));
        Assert.Equal(["HideUIGame", "ShowUIGame"], DebugOptions.OptionsOf("Marketing").Select(m => m.Name));
        // Single also requires the category to hold exactly one option. Its type is the enum, so
        // the choice is limited to named scenes.
        Assert.Equal(typeof(SceneName), ((System.Reflection.PropertyInfo)DebugOptions.OptionsOf("Scene").Single()).PropertyType);
    }

    [Fact]
    public void TheSceneOptionNamesTheActiveSceneAndLoadsTheOneChosen()
    {
        // Registers the scene with an action that builds nothing, which is enough for it to be
        // loaded by name.
        SceneManager.Register(nameof(SceneName.MenuScene), _ => { });
        Assert.Equal(SceneName.SplashScene, Options.scene);

        Options.scene = SceneName.MenuScene;
        // Lets the scene change take effect before the active scene is read.
        Host.RunFrames(2);

        Assert.Equal(SceneName.MenuScene, Options.scene);
        Assert.Equal("MenuScene", SceneManager.GetActiveScene().Name);
    }

    private sealed class KeySource : IInputSource
    {
        private KeyCode? _held;

        public void Sample(InputState state)
        {
            // The held keys are rebuilt at each sample; without the clear, a key let go would
            // still count as held.
            state.KeysHeld.Clear();
            if (_held is { } key)
            {
                state.KeysHeld.Add(key);
            }
        }

        /// <summary>
        /// Holds the key for one frame and releases it for the next. The released frame is needed
        /// so that a second press of the same key counts as a new one.
        /// </summary>
        public void Press(Varn.Engine.Hosting.HeadlessHost host, KeyCode key)
        {
            _held = key;
            host.Step();
            _held = null;
            host.Step();
        }
    }
}

/// <summary>The debug options that reach into a running battle.</summary>
public sealed class DebugBattleOptionsTests : Varn.Game.Tests.Battle.BattleTest
{
    public DebugBattleOptionsTests() => DebugOptions.Reset();

    public override void Dispose()
    {
        DebugOptions.Reset();
        base.Dispose();
    }

    private static DebugOptions Options => DebugOptions.Current;

    /// <summary>
    /// Builds a battle with just the parts these options touch. The life and the playing state are
    /// set by hand, so no level has to be started.
    /// </summary>
    private static GameControl Battle(int life)
    {
        Catalogue(true);
        new GameObject("RscManager").AddComponent<RscManager>();
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        gc.life = life;
        gc.gameState = GameControl._GameState.Playing;
        return gc;
    }

    // Losing takes the whole life (so the game ends without a revive offer), unless the player never dies;
    // winning ends the battle as won while life is left. Outside a battle neither does anything.
    [Theory]
    [InlineData("lose", false, GameControl._GameState.Over, false, 0)]
    [InlineData("lose", true, GameControl._GameState.Playing, false, 7)]
    [InlineData("win", false, GameControl._GameState.Over, true, 7)]
    public void LosingAndWinningEndTheRunningBattle(string option, bool neverDie, GameControl._GameState state, bool won, int life)
    {
        // Both options are called before any battle exists and must simply do nothing. The battle
        // made next still starts with 7 lives.
        Options.LoseGame();
        Options.WinGame();
        var gc = Battle(7);
        Options.NeverDie = neverDie;
        // The battle reads the option through its own property, so this checks the link between
        // the two.
        Assert.Equal(neverDie, GameControl.NeverDie);

        if (option == "lose")
        {
            Options.LoseGame();
        }
        else
        {
            Options.WinGame();
        }

        Assert.Equal((state, life), (gc.gameState, gc.life));
        Assert.Equal(won, gc.playerWon);
    }

    [Fact]
    public void HidingTheInterfaceForACaptureFillsTheCoinsAndShowingBringsItBack()
    {
        var hidden = new GameObject("HUD");
        var ui = new GameObject("UIControl").AddComponent<UIControl>();
        ui.hideMarketingObjets.Add(hidden);
        // With no battle running the option has no effect, so the object stays visible.
        Options.HideUIGame();
        Assert.True(hidden.ActiveSelf);

        var gc = Battle(5);
        var rsc = RscManager.instance!;
        var shown = new List<int>();
        Tarnak.onRscChangedE += list => shown.AddRange(list);

        Options.HideUIGame();
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(100000, rsc.rscList[0]);
        // The first entry sent to listeners must match the stored coins, so the display learns of
        // the change too.
        Assert.Equal(100000, shown[0]);

        Options.ShowUIGame();
        Assert.True(hidden.ActiveSelf);
    }
}
