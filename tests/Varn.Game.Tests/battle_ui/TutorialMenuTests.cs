/*
 * Plays the menu's tutorials in one run, from the splash to the start of the second battle.
 * FirstBattleWon writes a profile to disk and removes it from memory, so the splash loads it as
 * the game would. From there ClickFocused and ReadDialogue carry the run through the upgrade and
 * the tower selection, with the saved tower, level and progress data checked along the way. The
 * steps depend on one another, so the first one that fails stops the rest.
 */
namespace Varn.Game.Tests.BattleUi;

/// <summary>The menu's tutorials played on the real screens, as a player who won the first battle would, with clicks on the focused elements only.</summary>
public sealed class TutorialMenuTests : TutorialTestBase
{
    public TutorialMenuTests()
        : base(startProfile: false)
    {
        GameStartup.Register();
    }

    /// <summary>The first battle won: the next level unlocked, coins and the cannon in hand, its tutorial done.</summary>
    private void FirstBattleWon()
    {
        StartProfile();
        // Adding levels 1 and 2 makes 2 the highest level, which the test checks after loading.
        Levels.NewLevelData(1);
        Levels.NewLevelData(2);
        Items[ItemID.Coin] = 5000;
        Items.Save();
        Items[ItemID.Part_Cannon_1] = 1;
        Items.Save();
        // With BuildTower alone on record, UpgradeTower is the next tutorial due.
        var progress = new TutorialData();
        progress.FinishedTutorialIdx.Add(TutorialType.BuildTower);
        DataPersistent.SaveData(TutorialManager.tutorialSaveFile, progress, true);
        // Comes last, after everything has been saved; the splash then has to build its profile
        // from the files.
        EngineObject.DestroyImmediate(Profile.GameObject);
    }

    [Fact]
    public void After_the_first_battle_the_menu_tutorials_lead_through_an_upgrade_the_world_map_and_the_tower_selection_into_the_next_battle()
    {
        FirstBattleWon();
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        // The pattern excludes null and the second menu asks the object's own conversion to bool,
        // so a menu that no longer counts as present does not end the wait.
        Assert.True(Host.RunUntil(() => MenuScene.Instance is { } menu && menu && Loader.instance is not { IsLoading: true }, 900), "the splash never reached the menu");
        var m = TutorialManager.GetInstance()!;
        Assert.Equal(TutorialType.UpgradeTower, m.CurrentTutorial!.TutType);
        Assert.Equal(2, UserData.Instance.levelDataManager.playingLevel);
        Assert.Equal(2, UserData.Instance.levelDataManager.highestLevel);

        ReadDialogue(m, 2);
        ClickFocused(m, TutorialElementType.Menu_TabTower);
        ClickFocused(m, TutorialElementType.MenuTower_Mg1);
        ClickFocused(m, TutorialElementType.PopupUpgrade_ButtonUpgrade);
        // Checked while the popup is still open: the click on the upgrade button alone raises the
        // tower to level 2.
        Assert.Equal(2, UserData.Instance.towerDataManager.GetTowerDataById(ItemID.Mg_1)!.level);
        ClickFocused(m, TutorialElementType.PopupUpgrade_ButtonClose);

        // The click that closes the popup also ends the upgrade tutorial, and the next one is
        // current without a further event.
        Assert.Equal(TutorialType.EquipCannon, m.CurrentTutorial!.TutType);
        ClickFocused(m, TutorialElementType.Menu_TabWorldMap);
        ClickFocused(m, TutorialElementType.Menu_Node002);
        ReadDialogue(m, 2);
        ClickFocused(m, TutorialElementType.PopupSelectTower_Cannon1);
        ClickFocused(m, TutorialElementType.PopupSelectTower_Battle);

        // The booster tutorial waits for the battle's first wave.
        Assert.Equal(TutorialType.UseBooster, m.CurrentTutorial!.TutType);
        // The cannon tutorial is already on record before the battle scene has loaded, so closing
        // the game during the load would not bring it back.
        Assert.Equal(new[] { TutorialType.BuildTower, TutorialType.UpgradeTower, TutorialType.EquipCannon }, SavedProgress().FinishedTutorialIdx);
        Assert.True(m.IsRegistered);
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.GameScene, 900), "Start never led into the battle");
        Assert.Equal(2, UserData.Instance.levelDataManager.playingLevel);
        // Shows that the cannon chosen under guidance was really equipped and not just clicked.
        Assert.Equal(ItemID.Cannon_1, UserData.Instance.towerDataManager.GetTowerGroupDataById(TowerGroupId.Cannon)!.usingTowerId);
        Assert.Empty(Errors);
    }
}
