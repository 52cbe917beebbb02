/*
 * Plays seeded random input into the real game through MonkeyRun, then checks what the run
 * recorded: inputs by kind, screens seen, errors logged and the summary text made from them. Both
 * tests load the splash scene before creating the run. The first expects no errors and save files
 * that read back; the second adds a component that logs an error each frame, to show that errors
 * are counted.
 */
using Varn.Game.Tests.Journey;

namespace Varn.Game.Tests.Scenes;

/// <summary>The random-input run on the real game from an empty data folder.</summary>
public sealed class MonkeyRunTests : JourneyTestBase
{
    [Fact]
    public void Random_input_from_a_new_profile_reaches_the_menu_and_its_popups_and_leaves_a_profile_that_reads_back()
    {
        // a new player starts in the training battle's tutorial, which a random player takes a while to get through
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        var run = new MonkeyRun(Host, seed: 7, start: Clock.Now);
        run.Play(1500);

        Assert.Equal(1500, run.InputCount);
        Assert.Equal(1500, run.Inputs.Values.Sum());
        Assert.Equal(new[] { "drag", "key", "tap", "wheel" }, run.Inputs.Keys.Order(StringComparer.Ordinal));
        Assert.Contains("SplashScene", run.Screens.Keys);
        Assert.Contains("MenuScene", run.Screens.Keys);
        Assert.Contains(run.Screens.Keys, s => s.StartsWith("Popup", StringComparison.Ordinal));
        // World Map is ruled out, so the run must also have reached another part of the menu.
        Assert.Contains(run.Screens.Keys, s => s.StartsWith("MenuScene/", StringComparison.Ordinal) && s != "MenuScene/World Map");
        Assert.Empty(run.Errors);
        Assert.Same(Clock, TimeSchedule.Clock);

        // The elapsed time is passed in, which fixes the rate: 1500 inputs in 2.0 s is 750 per
        // second.
        var summary = run.Summary(2.0, SaveFileCheck.Problems(DataDir), SaveFileCheck.CountPresent(DataDir)).ToList();
        Assert.Matches("^Monkey run: seed 7, 1500 inputs \\([0-9]+ [a-z]+(, [0-9]+ [a-z]+){3}\\) in 2.0 s: 750 inputs per second, ", summary[0]);
        Assert.StartsWith("Screens visited (" + run.Screens.Count + "): ", summary[1], StringComparison.Ordinal);
        // Taken from the end, because the number of lines before it is not fixed here.
        Assert.Matches("^Save files: 1[34] read back$", summary[^2]);
        Assert.Equal("Errors logged: 0", summary[^1]);
    }

    [Fact]
    public void An_error_logged_during_the_run_is_counted_and_listed_in_the_summary()
    {
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        var run = new MonkeyRun(Host, seed: 1, start: Clock.Now);
        var failing = new GameObject("Failing").AddComponent<FailsEveryFrame>();
        run.Play(3);
        EngineObject.Destroy(failing.GameObject);

        // Errors holds a count per key, so the counts are summed; three inputs must span at least
        // three failing frames.
        Assert.True(run.Errors.Values.Sum() >= 3);
        var summary = run.Summary(1.0, new[] { "ItemDataPath: missing" }, 12).ToList();
        Assert.Contains("Save files: 1 problems: ItemDataPath: missing", summary);
        Assert.Contains(summary, l => l.StartsWith("Errors logged: ", StringComparison.Ordinal) && l != "Errors logged: 0");
        Assert.Contains(summary, l => l.Contains("the frame broke", StringComparison.Ordinal));
    }

    private sealed class FailsEveryFrame : Behaviour
    {
        protected override void Update()
        {
            base.Update();
            Log.Error("the frame broke");
        }
    }
}
