/*
 * Follows a start of the game from the splash to its first scene, which is the training battle for
 * a fresh profile and the menu for one past the tutorials. The last test leaves the splash out and
 * works the debug panel's options directly. Its calls build on one another: skipping and clearing
 * both lead back to the menu, and the test waits there before using the next option.
 */
using Varn.Engine.Storage;

namespace Varn.Game.Tests.BattleUi;

/// <summary>From the splash into the first tutorial, or past it; the tutorial options of the debug panel.</summary>
public sealed class TutorialFlowTests : TutorialTestBase
{
    /// <summary>
    /// The base class starts no profile, so each test decides whether the splash finds saved data
    /// or an empty folder.
    /// </summary>
    public TutorialFlowTests()
        : base(startProfile: false)
    {
        GameStartup.Register();
    }

    /// <summary>
    /// True once the scene is current and no load is running; having no loader at all counts as
    /// finished.
    /// </summary>
    private bool InScene(SceneName scene) => BaseScene.currentSceneName == scene && Loader.instance is not { IsLoading: true };

    [Fact]
    public void A_fresh_profile_goes_from_the_splash_into_the_first_tutorial_and_its_battle()
    {
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Assert.True(Host.RunUntil(() => InScene(SceneName.GameScene), 900), "the splash never handed over to the tutorial's battle");
        var m = TutorialManager.GetInstance()!;
        Assert.Equal(TutorialType.BuildTower, m.CurrentTutorial!.TutType);
        Assert.Same(m.CurrentTutorial.Steps[0], m.CurrentStep);
        // The first step is chosen but still waits for its trigger, so the tutorial is current and
        // listening without having begun.
        Assert.False(m.StepIsStarted);
        Assert.True(m.IsRegistered);
        Assert.True(m.UITutorialCanvas!.GameObject.ActiveInHierarchy);
        Assert.Equal(-1, UserData.Instance.levelDataManager.playingLevel);
        Assert.Equal(0, UserData.Instance.levelDataManager.highestLevel);
        Assert.True(TutorialManager.IsPlaying);

        string analytics = File.ReadAllText(PersistentData.PathOf(LocalAnalytics.FileName));
        Assert.Contains("tutorial_begin", analytics, StringComparison.Ordinal);
        Assert.Contains("play_level_0", analytics, StringComparison.Ordinal);
    }

    [Fact]
    public void A_profile_past_the_tutorials_never_sees_one()
    {
        StartProfile();
        SetHighestLevel(12);
        Levels.Save();
        // The profile was started just to write level 12 to disk. With its object gone, the splash
        // has to read the level from the file; the progress file is deleted so that the level
        // alone can tell that the tutorials are past.
        EngineObject.DestroyImmediate(Profile.GameObject);
        File.Delete(PathOf(TutorialManager.tutorialSaveFile));

        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Assert.True(Host.RunUntil(() => InScene(SceneName.MenuScene), 900), "the splash never handed over to the menu");
        // Gives a tutorial that starts late three more seconds to appear before its absence is
        // checked.
        Host.RunSeconds(3f);
        var m = TutorialManager.GetInstance()!;
        Assert.Null(m.CurrentTutorial);
        Assert.False(m.IsRegistered);
        Assert.False(m.UITutorialCanvas!.GameObject.ActiveInHierarchy);
        Assert.Equal(12, UserData.Instance.levelDataManager.highestLevel);
    }

    [Fact]
    public void The_debug_panel_skips_every_tutorial_resets_them_and_plays_one_by_its_type()
    {
        StartProfile();
        var m = TutorialLayout.Ensure();
        // Marks the splash as done, since this test does not load it; the wait that follows runs
        // just past the sequencer's set-up delay.
        SplashScene.isLoaded = true;
        Host.RunSeconds(TutorialManager.SetUpDelay + 0.1f);
        var options = new DebugOptions();
        Assert.Equal(TutorialType.None, options.TutorialToPlay);

        options.SkipAllTutorial();
        // The saved list takes in the whole enum, None and Ending included.
        Assert.Equal(Enum.GetValues<TutorialType>(), SavedProgress().FinishedTutorialIdx);
        Assert.False(m.MustPlayTutorial);
        Assert.True(Host.RunUntil(() => InScene(SceneName.MenuScene), 300));

        options.ClearData();
        Assert.Empty(SavedProgress().FinishedTutorialIdx);
        Assert.False(SavedProgress().Skipped);
        Assert.True(m.MustPlayTutorial);
        Assert.True(Host.RunUntil(() => InScene(SceneName.MenuScene), 300));

        // Picks the tutorial by type, although BuildTower comes first in the list and is
        // unfinished after the reset.
        options.TutorialToPlay = TutorialType.UpgradeTower;
        options.PlayTutorialById();
        Assert.Equal(TutorialType.UpgradeTower, m.CurrentTutorial!.TutType);
        Assert.True(m.IsRegistered);
        Assert.Equal(2, UserData.Instance.levelDataManager.playingLevel);
        // Playing level 2 from the panel does not unlock it: the highest level stays 0.
        Assert.Equal(0, UserData.Instance.levelDataManager.highestLevel);
    }
}
