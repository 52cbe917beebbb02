/*
 * Checks the loading overlay that carries the game from one scene to another: its progress text,
 * its handling of repeated and failed loads, and the wait for the player. The constructor
 * registers three scenes that only note their name in _built, loads Start and empties the list, so
 * _built then holds just what the loader brought in. Watch samples the overlay frame by frame.
 */
using System.Globalization;

namespace Varn.Game.Tests.Menus;

public sealed class LoaderTests : MenuTestBase
{
    private readonly List<string> _built = new();

    public LoaderTests()
    {
        foreach (var name in new[] { "Start", "Next", "Other" })
        {
            string scene = name;
            SceneManager.Register(scene, _ => _built.Add(scene));
        }

        SceneManager.LoadSceneNow("Start");
        _built.Clear();
    }

    /// <summary>
    /// Asking through GetInstance also clears a pending continue handler, so code that only looks
    /// at the overlay reads the static instance field instead.
    /// </summary>
    private static Loader Loader => Varn.Loader.GetInstance();

    private List<string> Watch(int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            var l = Varn.Loader.instance!;
            // The sample is taken before the frame is stepped, so the first entry shows the state
            // right after LoadScene. The invariant culture keeps the decimal point the same on
            // every machine.
            seen.Add(l.GameObject.ActiveSelf ? l.txt_LoadingPercent!.Text + " " + l.img_LoadingBar!.FillAmount.ToString("0.0", CultureInfo.InvariantCulture) : "hidden");
            Host.Step();
        }

        return seen;
    }

    [Fact]
    public void A_load_that_continues_by_itself_shows_its_progress_and_hides_a_frame_after_the_scene_is_there()
    {
        Loader.LoadScene("Next", true);

        var seen = Watch(7);

        // 100% appears twice because the overlay stays one more frame after the load is complete,
        // and is hidden in the seventh sample.
        Assert.Equal(
            new[]
            {
                "Loading... 0.0",
                "Loading progress: 10% 0.1",
                "Loading progress: 40% 0.4",
                "Loading progress: 70% 0.7",
                "Loading progress: 100% 1.0",
                "Loading progress: 100% 1.0",
                "hidden",
            },
            seen);
        Assert.Equal(new[] { "Next" }, _built);
        Assert.False(Loader.IsLoading);
    }

    [Fact]
    public void A_second_load_while_one_runs_is_ignored()
    {
        Loader.LoadScene("Next", true);
        // One repeat comes in the same frame and one a frame later; both must be dropped, not
        // queued.
        Loader.LoadScene("Other", true);
        Host.Step();
        Loader.LoadScene("Other", true);
        Host.RunFrames(10);

        Assert.Equal(new[] { "Next" }, _built);
        Assert.Equal("Next", SceneManager.GetActiveScene().Name);
        // Once the first load is over, the same request is accepted.
        Loader.LoadScene("Other", true);
        Host.RunFrames(10);
        Assert.Equal(new[] { "Next", "Other" }, _built);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_logged_and_the_current_scene_stays()
    {
        Loader.LoadScene("Nowhere", true);
        Host.RunFrames(10);

        Assert.Equal("Start", SceneManager.GetActiveScene().Name);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.False(Varn.Loader.instance!.GameObject.ActiveSelf);
        // The failed load must not leave the loader busy, or this request would be ignored like a
        // second load.
        Loader.LoadScene("Next", true);
        Host.RunFrames(10);
        Assert.Equal(new[] { "Next" }, _built);
    }

    [Fact]
    public void A_load_that_waits_for_the_player_holds_at_ninety_percent_until_the_continue_button_is_clicked()
    {
        var loader = Loader;
        loader.LoadScene("Next", false);
        Host.RunFrames(8);
        // The scene is not built while the loader waits; building follows the click.
        Assert.Empty(_built);
        Assert.Equal("Press any key to continue...", loader.txt_LoadingPercent!.Text);
        Assert.True(loader.btn_Next!.Interactable);
        float alpha = loader.txt_LoadingPercent.Alpha;
        RunReal(1f);
        // The prompt fades while waiting: after a second it has lost at least 0.1 of its alpha but
        // has not gone below 0.3.
        Assert.InRange(loader.txt_LoadingPercent.Alpha, 0.3f, alpha - 0.1f);

        Click(loader.btn_Next);
        Host.RunFrames(3);
        Assert.Equal(new[] { "Next" }, _built);
        Assert.False(loader.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_overlay_is_one_for_the_run_and_asking_for_it_forgets_a_pending_continue()
    {
        var first = Loader;
        first.onBtnNext = () => { };
        var second = Loader;
        Assert.Same(first, second);
        Assert.Null(second.onBtnNext);
        // The overlay has to outlive a scene change, so the same object comes back afterwards.
        SceneManager.LoadSceneNow("Other");
        Assert.Same(first, Loader);
    }

    /// <summary>A popup whose closing leaves for another scene, as the end-of-content popup leaves for the menu.</summary>
    private sealed class LeavingPopup : Popup
    {
        public override bool Close()
        {
            // The load starts only when the base class accepts the close; a refused close returns
            // false and loads nothing.
            if (!base.Close())
            {
                return false;
            }

            Varn.Loader.GetInstance().LoadScene("Next", true);
            return true;
        }
    }

    [Fact]
    public void A_popup_that_loads_a_scene_when_it_closes_loads_it_once_from_the_back_key()
    {
        // Puts the test's popup behind an existing id, so it opens through the normal popup
        // manager.
        PopupTemplates.Add(PopupID.PopupEndLevel, () => Templates.Create("PopupEndLevel", go =>
        {
            PopupLayout.Frame(go, "The end", UiSymbols.Star(), new Vector2(400f, 300f));
            go.AddComponent<LeavingPopup>();
        }));
        var pm = Popups();
        pm.OpenPopup<LeavingPopup>(PopupID.PopupEndLevel);

        Back();
        // Leaves time for the popup to close and the load to finish, so a second load would show
        // in _built.
        RunReal(1.5f);

        Assert.Equal(new[] { "Next" }, _built);
    }
}
