/*
 * Checks that the battle stands still exactly as long as some popup holds it, and that leaving or
 * restarting it goes through the loader once. The constructor registers journal popups that pause,
 * plus two small scenes whose builders note their names, and loads the battle. Tests then open
 * popups through the manager or press keys and buttons, and compare the game state, the time scale
 * and the number of pauses still held.
 */
namespace Varn.Game.Tests.Menus;

/// <summary>The pause screen and other popups that hold the battle still, over a battle state of its own.</summary>
public sealed class PausePopupTests : MenuTestBase
{
    /// <summary>
    /// Scene names in the order their builders ran. The constructor clears the list after its own
    /// load, so tests see just the loads they caused.
    /// </summary>
    private readonly List<string> _loaded = new();

    public PausePopupTests()
    {
        JournalPopup.Register(PopupID.PopupShopBoosterInGame, animated: true, pauses: true);
        // Without an animator this popup closes within the frame, so a test can open and close it
        // without waiting.
        JournalPopup.Register(PopupID.PopupAirDrop, animated: false, pauses: true);
        SceneManager.Register(nameof(SceneName.MenuScene), _ => _loaded.Add("MenuScene"));
        // The builder makes a new battle on each load, so a restart ends in a game that really
        // runs.
        SceneManager.Register("Battle", _ =>
        {
            _loaded.Add("Battle");
            Battle();
        });
        SceneManager.LoadSceneNow("Battle");
        _loaded.Clear();
    }

    /// <summary>
    /// The scene name is set by hand because the back key depends on it: the same key does nothing
    /// once the name is the menu's.
    /// </summary>
    private static GameControl Battle()
    {
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        GameControl.StartGame();
        BaseScene.currentSceneName = SceneName.GameScene;
        return gc;
    }

    /// <summary>
    /// Both halves are needed: the game state and the clock are separate, and a resume that
    /// restored just one would leave the battle stuck.
    /// </summary>
    private static bool Running => GameControl.IsGamePlaying() && Time.TimeScale > 0f;

    [Fact]
    public void Nested_pausing_popups_resume_the_battle_only_when_the_last_one_closes_in_either_order()
    {
        var pm = Popups();
        // The second round starts from the battle the first one resumed, so a pause left over from
        // the first order would show up in the second.
        foreach (bool pauseScreenFirst in new[] { true, false })
        {
            var pause = pm.OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame)!;
            var shop = pm.OpenPopup<JournalPopup>(PopupID.PopupShopBoosterInGame)!;
            Assert.False(Running);

            if (pauseScreenFirst)
            {
                pause.Close();
            }
            else
            {
                shop.Close();
            }

            // One second outlasts the 0.7 s closing animation. It is counted in frames, so it
            // passes even at time scale 0.
            RunReal(1f);
            Assert.False(Running);
            Assert.True(GameControl.IsGamePaused());

            if (pauseScreenFirst)
            {
                shop.Close();
            }
            else
            {
                pause.Close();
            }

            RunReal(1f);
            Assert.True(Running);
            Assert.Equal(0, TimeScaleArbiter.PauseCount);
        }
    }

    [Fact]
    public void The_back_key_in_a_battle_opens_the_pause_screen_and_closing_it_twice_resumes_once()
    {
        var pm = Popups();
        // Double speed tells a resume at the earlier speed apart from a reset to normal speed.
        TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.DoubleSpeed);
        var other = pm.OpenPopup<JournalPopup>(PopupID.PopupAirDrop)!;
        other.Close();

        Back();
        var pause = Assert.IsType<PopupSettingInGame>(pm.GetPopup(PopupID.PopupSettingInGame));
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // The back key closes, and closes once more a moment later; the battle resumes once, at the speed it had.
        Back();
        // The pause is released as soon as closing begins, while the animation still runs.
        Assert.Equal(2f, Time.TimeScale);
        // Opened while the pause screen is still closing. When that animation ends it must not
        // release a second time, or it would take away this popup's pause and the count would drop
        // from 1 to 0.
        pm.OpenPopup<JournalPopup>(PopupID.PopupAirDrop);
        RunReal(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, TimeScaleArbiter.PauseCount);
    }

    [Theory]
    [InlineData(GameControl._GameState.Init)]
    [InlineData(GameControl._GameState.Paused)]
    [InlineData(GameControl._GameState.Over)]
    public void The_back_key_opens_the_pause_screen_only_while_the_battle_runs(GameControl._GameState state)
    {
        var pm = Popups();
        // The state is written directly, with no popup behind it, so an open popup afterwards
        // could only come from the back key.
        GameControl.instance!.gameState = state;
        Back();
        Assert.False(pm.hasPopup);
    }

    [Fact]
    public void The_back_key_in_the_menu_with_no_popup_does_nothing()
    {
        var pm = Popups();
        BaseScene.currentSceneName = SceneName.MenuScene;
        Back();
        Assert.False(pm.hasPopup);
        Assert.Equal(SceneName.MenuScene, BaseScene.currentSceneName);
    }

    [Fact]
    public void Quitting_asks_first_and_dismissing_the_question_leaves_the_battle_paused()
    {
        var pm = Popups();
        var pause = pm.OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame)!;
        // Gives the popup time to spring open, since Click aims at where the button is at that
        // moment.
        RunReal(0.5f);
        Click(pause.btnQuit!);
        var question = Assert.IsType<PopupMessage>(pm.GetPopup(PopupID.PopupMessage));
        Assert.Equal(("Are you sure?", "Do you want to quit?"), (question.txtTitle!.Text, question.txtMessage!.Text));
        RunReal(0.5f);

        Click(question.btnClose!);
        RunReal(1f);
        // The question has gone but the pause screen beneath it still holds its pause, so the
        // battle stays still and no scene is loaded.
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.False(Running);
        Assert.Empty(_loaded);
    }

    [Fact]
    public void Yes_to_quitting_resumes_and_loads_the_menu_through_the_loader_once_at_normal_speed()
    {
        var pm = Popups();
        TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.DoubleSpeed);
        var pause = pm.OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame)!;
        RunReal(0.5f);
        Click(pause.btnQuit!);
        var question = (PopupMessage)pm.GetPopup(PopupID.PopupMessage)!;
        RunReal(0.5f);
        Click(question.btnYes!);
        Assert.True(Loader.instance!.IsLoading);
        // A second click while the loader is busy must not start another load; the list below
        // still holds one name.
        Click(pause.btnQuit!);

        Assert.True(Host.RunUntil(() => !Loader.instance.IsLoading, 60));
        Assert.Equal(new[] { "MenuScene" }, _loaded);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, TimeScaleArbiter.PauseCount);
    }

    [Fact]
    public void Restart_reloads_the_battle_through_the_loader_at_normal_speed()
    {
        var pm = Popups();
        TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.DoubleSpeed);
        var pause = pm.OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame)!;
        RunReal(0.5f);
        Click(pause.btnRestart!);
        Click(pause.btnRestart!);

        // Waiting for the loader alone could end before the load has begun, so a recorded scene is
        // required as well.
        Assert.True(Host.RunUntil(() => _loaded.Count > 0 && !Loader.instance!.IsLoading, 60));
        // A few more frames give a second load from the double click the chance to appear in the
        // list.
        Host.RunFrames(5);
        Assert.Equal(new[] { "Battle" }, _loaded);
        Assert.True(Running);
        Assert.Equal(1f, Time.TimeScale);
    }
}
