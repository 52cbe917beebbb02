/*
 * Rebuilds the battle scene over leftovers of an earlier battle, and runs headless battles while
 * capturing what they print. A headless battle prints two lines, the outcome and then the rate,
 * and answers an exit code. The console writer and the fixed-step limit are shared by the whole
 * process, so each test that runs headless battles saves both first and restores them in a finally
 * block.
 */
using System.Text.RegularExpressions;

namespace Varn.Game.Tests.Level;

/// <summary>The battle scene built again after a battle, and the battle played headless the way batch runs play it.</summary>
public sealed class BattleSceneResetTests : LevelControlTest
{
    [Fact]
    public void A_battle_built_again_starts_without_the_last_battles_statics_and_keeps_the_carry_over()
    {
        StartBattle(0);
        // From here to the load, static state is filled on purpose: selection, speed and pause
        // must be cleared, while the two cached values must survive.
        SelectControl.selectedUnit = Control.MainBase;
        TimeScaleArbiter.SetPlayerSpeed(2);
        var screen = TimeScaleArbiter.Pause(this);
        RscManager.cachedList = new List<int> { 321 };
        PerkManager.cachedRsc = 4;

        SceneManager.LoadSceneNow(GameScene.SceneId);

        Assert.Null(SelectControl.selectedUnit);
        // Both the pause and the speed of 2 have to go, since either one left over would keep the
        // scale away from 1.
        Assert.Equal((false, 1f), (TimeScaleArbiter.IsPaused, Time.TimeScale));
        Assert.True(screen.IsReleased);
        Assert.Equal(new[] { 321 }, RscManager.cachedList);
        Assert.Equal(4, PerkManager.cachedRsc);
        Assert.True(Host.RunUntil(() => Control.IsSetUp, 10), "the level set-up did not run");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The {0} takes the expected error count through string.Format, so any other brace in this
    /// pattern would be read as a placeholder.
    /// </summary>
    private const string RateLine = @"^Headless battle: \d+ frames in \d+\.\d\d s of real time \(\d+x real time\) after \d+\.\d\d s of level set-up, {0} errors$";

    /// <summary>
    /// The words "map", "life" and "cell" in the label choose the set-up below, so rewording a
    /// label can change its case. The exit code is 1 when the battle did not load or an error was
    /// logged, even if it was played to its end; stopping at the frame limit alone still gives 0.
    /// </summary>
    [Theory]
    [InlineData("played to the end", null, @"^Battle: level 0 (won|lost); life \d+/20; waves cleared \d/5; coins \d+; \d+\.\d s of game time$", "0", 0)]
    [InlineData("cut short by a frame limit", 30, @"^Battle: level 0 unfinished; life \d+/20; waves cleared \d/5; coins \d+; \d+\.\d s of game time$", "0", 0)]
    [InlineData("on a map that is not there", null, "^Battle: level 0 did not load$", "1", 1)]
    [InlineData("at a life of 0 from an empty configuration", null, "^Battle: level 0 did not load$", @"\d+", 1)]
    [InlineData("with a starting-coins cell that does not parse", null, @"^Battle: level 0 (won|lost); life \d+/20; waves cleared \d/5; coins \d+; \d+\.\d s of game time$", "1", 1)]
    public void The_headless_battle_prints_its_outcome_and_rate_and_answers_the_exit_code(string because, int? frames, string outcome, string errors, int code)
    {
        if (because.Contains("map", StringComparison.Ordinal))
        {
            Record(0).PrefabMap = "Nowhere";
        }
        else if (because.Contains("life", StringComparison.Ordinal))
        {
            Tables.Instance.Config!.Clear();
        }
        else if (because.Contains("cell", StringComparison.Ordinal))
        {
            Record(0).ResourceStart = "250;x";
        }

        int steps = Time.MaximumFixedStepsPerFrame;
        var console = Console.Out;
        using var output = new StringWriter();
        int answer;
        try
        {
            LaunchSettings.Current = new LaunchSettings { Autoplay = true, Speed = 50 };
            BuildBattle(0);
            // Redirected only after the battle is built, so the captured text holds just what the
            // run prints.
            Console.SetOut(output);
            answer = HeadlessBattle.Run(Host, LaunchSettings.Current, frames, () => LogLines.Errors.Count());
        }
        finally
        {
            Console.SetOut(console);
            Time.MaximumFixedStepsPerFrame = steps;
        }

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.True(Regex.IsMatch(lines[0], outcome), lines[0]);
        Assert.Matches(new Regex(string.Format(System.Globalization.CultureInfo.InvariantCulture, RateLine, errors)), lines[1]);
        Assert.Equal(code, answer);

        // a battle that did not load ends the run at once, not at the frame limit
        if (lines[0].EndsWith("did not load", StringComparison.Ordinal))
        {
            Assert.InRange(Host.FramesRun, 0, 1);
        }
    }

    [Fact]
    public void Levels_played_one_after_another_end_as_each_ends_in_a_run_of_its_own()
    {
        // Level 0 is played once by itself and once after level 1, in separate folders, so the two
        // results can be compared.
        var alone = PlayLevels("alone", 0);
        var after = PlayLevels("after", 1, 0);

        // level 1 is won and pays out; level 0 after it still plays from a new profile of its own
        Assert.Equal(2, alone.Length);
        Assert.Equal(4, after.Length);
        Assert.Matches(@"^Battle: level 1 won; ", after[0]);
        // The whole outcome line must match, including life, coins and game time. The rate lines
        // hold real time, which varies, so they are only matched against the pattern.
        Assert.Equal(alone[0], after[2]);
        Assert.Matches(@"^Battle: level 0 (won|lost); ", alone[0]);
        Assert.All(new[] { alone[1], after[1], after[3] }, line => Assert.Matches(new Regex(string.Format(System.Globalization.CultureInfo.InvariantCulture, RateLine, 0)), line));
        // Sorted because the file system promises no order.
        Assert.Equal(new[] { "level-0", "level-1" }, Directory.GetDirectories(System.IO.Path.Combine(DataDir, "after")).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Returns two lines for each level, in the order played. The fixed seed is what makes runs
    /// comparable, and each call needs its own folder so that no profile is shared.
    /// </summary>
    private string[] PlayLevels(string folder, params int[] levels)
    {
        int steps = Time.MaximumFixedStepsPerFrame;
        var console = Console.Out;
        using var output = new StringWriter();
        try
        {
            Console.SetOut(output);
            var settings = new LaunchSettings { Autoplay = true, Speed = 50 };
            int code = HeadlessBattle.RunLevels(levels, settings, System.IO.Path.Combine(DataDir, folder), seed: 7, frames: null, () => LogLines.Errors.Count());
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(console);
            Time.MaximumFixedStepsPerFrame = steps;
        }

        return output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
