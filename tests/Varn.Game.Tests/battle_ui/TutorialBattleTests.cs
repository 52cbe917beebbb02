/*
 * Plays the first battle's tutorial from the splash scene to its end, its skip or the win of the
 * battle. The tests wait for the game scene, then go through the tutorial's steps with
 * ReadDialogue for spoken lines and ClickFocused for highlighted targets. Waiting is done with
 * RunUntil and a limit, so a step that does not arrive fails the test and does not hang it.
 * Afterwards they compare the time scale, the level data and the saved progress with what the
 * tutorial should have left behind.
 */
namespace Varn.Game.Tests.BattleUi;

/// <summary>The first battle's tutorial from a fresh start, played on the real battle interface with clicks on the focused targets only.</summary>
public sealed class TutorialBattleTests : TutorialTestBase
{
    /// <summary>
    /// The profile is left unstarted so that the splash brings it up as on a real first start.
    /// Registering has to come before a test loads the splash scene.
    /// </summary>
    public TutorialBattleTests()
        : base(startProfile: false)
    {
        GameStartup.Register();
    }

    [Fact]
    public void A_fresh_start_builds_a_tower_on_a_platform_and_calls_the_first_wave_and_the_progress_says_the_battle_tutorial_is_finished()
    {
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        // The loader pattern is met both by a loader that has finished and by no loader at all, so
        // the scene name is checked beside it.
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.GameScene && Loader.instance is not { IsLoading: true }, 900));
        var m = TutorialManager.GetInstance()!;
        Assert.Equal(TutorialType.BuildTower, m.CurrentTutorial!.TutType);

        // The opening camera move ends: the life is raised for the lesson and the battle waits in slow motion.
        ReadDialogue(m, 2);
        Assert.Equal(99, GameControl.GetLife());
        // The element carries a tower's name, but the object behind it is a build platform: the
        // player is led to tap the ground where the tower will stand.
        var platform = m.UIElements[TutorialElementType.Game_TowerMg].GameObject.GetComponent<BuildPlatform>()!;
        // The hole shrinks onto its target, so its corners are worth measuring only once that
        // movement is over.
        Assert.True(Host.RunUntil(() => m.UIFocus!.IsFocusEnd && m.UIFocus.IsShowing, 600));
        var (min, max) = UITutorialFocus.ScreenCorners(m.UIFocus!.Rct_Hole!);
        // The platform lives in the world and the hole on the interface. Projecting the platform's
        // position to the screen makes the two comparable.
        var onScreen = Varn.Engine.Rendering.Camera.Main!.WorldToScreenPoint(platform.Transform.Position);
        Assert.InRange(onScreen.X, min.X, max.X);
        Assert.InRange(onScreen.Y, min.Y, max.Y);
        // Bounds the width of the hole: one spread over the whole screen would contain the
        // platform too and pass the two checks above.
        Assert.InRange(max.X - min.X, 30f, 400f);
        ClickFocused(m, TutorialElementType.Game_TowerMg);
        ClickFocused(m, TutorialElementType.Game_ButtonBuild);
        // The pattern rules out null, and the second t asks the tower's own conversion to bool
        // whether it counts as present.
        Assert.True(Host.RunUntil(() => platform.nodeGraph[0].occupiedTower is { } t && t, 120), "no tower on the platform");
        ClickFocused(m, TutorialElementType.Game_ButtonBegin);
        Assert.True(Host.RunUntil(() => m.StepIsStarted && m.UIDialogue!.IsShowing, 900), "the first wave never came");
        // Slow motion holds while the dialogue is open; the check has to come before the lines are
        // read, as reading them ends the step.
        Assert.Equal(TimeScaleArbiter.SlowMotionScale, Time.TimeScale);
        ReadDialogue(m, 2);
        Host.Step();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { TutorialType.BuildTower }, SavedProgress().FinishedTutorialIdx);
        Assert.Equal(TutorialType.UpgradeTower, m.CurrentTutorial!.TutType);

        // The next tutorial starts in the battle and waits for the menu; the battle stays the training level
        // until it is left, and then the menu's tutorial sets its own.
        Assert.Equal(-1, UserData.Instance.levelDataManager.playingLevel);
        // Starting the training battle does not count as progress: the highest level is still 0
        // while -1 is being played.
        Assert.Equal(0, UserData.Instance.levelDataManager.highestLevel);
        GameControl.MainMenu();
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.MenuScene && Loader.instance is not { IsLoading: true }, 900));
        Assert.Equal(2, UserData.Instance.levelDataManager.playingLevel);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Skipping_in_the_tutorial_battle_turns_it_into_the_ordinary_level_with_the_configured_life()
    {
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.GameScene && Loader.instance is not { IsLoading: true }, 900));
        var m = TutorialManager.GetInstance()!;
        // Waits for the dialogue so that the skip lands in a step that has already slowed time;
        // otherwise the return to normal speed would prove nothing.
        Assert.True(Host.RunUntil(() => m.UIDialogue!.IsShowing, 900));
        Assert.Equal(TimeScaleArbiter.SlowMotionScale, Time.TimeScale);

        Click(m.btn_SkipAllTutorial!);
        Assert.Equal(1f, Time.TimeScale);
        // The raised life of the lesson gives way to the configured one in the running battle,
        // without a reload.
        Assert.Equal(GameConfigTable.PlayerLife, GameControl.GetLife());
        Assert.Equal(1, UserData.Instance.levelDataManager.playingLevel);
        // Read back from the file, which shows that the change from -1 to 1 was saved and not just
        // made in memory.
        Assert.Equal(1, DataPersistent.ReadDataExist<LevelDatas>(LevelDataManager.LevelDataPath, true)!.playingLevel);
        Assert.True(SavedProgress().Skipped);
        Assert.False(m.UITutorialCanvas!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_win_of_the_training_battle_pays_the_tutorial_rewards_unlocks_the_next_level_and_the_menu_tutorial_follows()
    {
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.GameScene && Loader.instance is not { IsLoading: true }, 900));
        var m = TutorialManager.GetInstance()!;
        // Goes through the same steps as the first test without its checks, so that the lesson is
        // finished before the battle is won.
        ReadDialogue(m, 2);
        ClickFocused(m, TutorialElementType.Game_TowerMg);
        ClickFocused(m, TutorialElementType.Game_ButtonBuild);
        ClickFocused(m, TutorialElementType.Game_ButtonBegin);
        Assert.True(Host.RunUntil(() => m.StepIsStarted && m.UIDialogue!.IsShowing, 900));
        ReadDialogue(m, 2);

        // Ends the battle as won at once, which spares the test from playing the waves.
        new DebugOptions().WinGame();
        var popups = PopupManager.Instance;
        Assert.True(Host.RunUntil(() => popups.GetPopup(PopupID.PopupGameWin) is { } p && p.GameObject.ActiveInHierarchy, 1200), "no win popup");
        RunReal(3f);
        var levels = UserData.Instance.levelDataManager;
        // Winning the training battle counts as winning level 1: the highest level goes from 0 to
        // 2.
        Assert.Equal(2, levels.highestLevel);
        Assert.Equal(2, UserData.Instance.itemManager[ItemID.Booster_Scanning]);
        Assert.Equal(1, UserData.Instance.itemManager[ItemID.Part_Cannon_1]);

        Click(((PopupGameWin)popups.GetPopup(PopupID.PopupGameWin)!).btnMenu!);
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.MenuScene && Loader.instance is not { IsLoading: true }, 1200), "Menu never led to the menu");
        // Reaching the menu scene is not enough; the wait for the dialogue shows that the next
        // tutorial really began there.
        Assert.True(Host.RunUntil(() => m.UIDialogue!.IsShowing, 900), "the menu tutorial never spoke");
        Assert.Equal(TutorialType.UpgradeTower, m.CurrentTutorial!.TutType);
        Assert.Equal(2, levels.playingLevel);
        Assert.Empty(Errors);
    }
}
