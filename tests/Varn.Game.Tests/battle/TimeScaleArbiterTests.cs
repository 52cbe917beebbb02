/*
 * Checks that the time scale is worked out from all requests that stand, and that the battle state
 * pauses through the same arbiter. Scripts written as text drive most tests: each part names a
 * request and the result expected straight after it, so a wrong intermediate state fails at its
 * own step. One theory talks to TimeScaleArbiter directly, the other goes through GameControl and
 * also compares the game state. A last test reads the game's source files and finds writes of the
 * engine's time scale in the arbiter alone.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Varn.Game.Tests.Battle;

/// <summary>
/// The time scale worked out from every standing request: pauses by their holders, the player's speed, the
/// tutorial's slow motion, the end of the game and leaving the level; and the battle state's pauses on top.
/// </summary>
public sealed class TimeScaleArbiterTests : BattleTest
{
    /// <summary>
    /// The tokens outlive their release and a "leave", so a script can release one again and show
    /// that a spent or dropped token changes nothing.
    /// </summary>
    private readonly Dictionary<string, PauseToken> _tokens = new();
    private readonly Dictionary<string, object> _holders = new();

    /// <summary>
    /// The same name gives the same object throughout a test, since the arbiter tells holders apart
    /// by the object passed in.
    /// </summary>
    private object Holder(string name) => _holders.TryGetValue(name, out var h) ? h : _holders[name] = new object();

    // One request of a script: "pause a", "release a", "speed 2", "slow on", "slow off", "end", "leave".
    private void Request(string step)
    {
        var words = step.Split(' ');
        switch (words[0])
        {
            case "pause":
                _tokens[words[1]] = TimeScaleArbiter.Pause(Holder(words[1]));
                break;
            case "release":
                _tokens[words[1]].Release();
                break;
            case "speed":
                // The invariant culture also reads "NaN" and "-1" as numbers, so the scripts can
                // pass on values that are not speeds.
                TimeScaleArbiter.SetPlayerSpeed(float.Parse(words[1], CultureInfo.InvariantCulture));
                break;
            case "slow":
                TimeScaleArbiter.SetSlowMotion(words[1] == "on");
                break;
            case "end":
                TimeScaleArbiter.EndOfGame();
                break;
            case "leave":
                TimeScaleArbiter.Reset();
                break;
            default:
                // A misspelt step must fail the test; passing over it would leave the old scale in
                // place, which might match the expected one.
                throw new ArgumentException("unknown step " + step);
        }
    }

    /// <summary>Each step is a request and the time scale expected after it: "pause a: 0, release a: 1".</summary>
    [Theory]
    [InlineData("nested pauses resume only when the last holder releases", "pause a: 0, pause b: 0, release a: 0, release b: 1")]
    [InlineData("pauses may end in any order", "pause a: 0, pause b: 0, release b: 0, release a: 1")]
    [InlineData("a second release of a token does nothing", "pause a: 0, pause b: 0, release a: 0, release a: 0, release b: 1, release b: 1")]
    [InlineData("double speed granted while paused applies on resume", "pause a: 0, speed 2: 0, release a: 2")]
    [InlineData("normal speed asked while paused applies on resume", "speed 2: 2, pause a: 0, speed 1: 0, release a: 1")]
    [InlineData("slow motion under a pause stays stopped, then slows", "slow on: 0.01, pause a: 0, release a: 0.01, slow off: 1")]
    [InlineData("slow motion wins over double speed until it ends", "speed 2: 2, slow on: 0.01, pause a: 0, slow off: 0, release a: 2")]
    [InlineData("the end of the game ends double speed and slow motion", "speed 2: 2, slow on: 0.01, end: 1")]
    [InlineData("no speed is granted after the end of the game", "end: 1, speed 2: 1")]
    [InlineData("a pause held at the end keeps the battle stopped until released", "pause a: 0, speed 2: 0, end: 0, release a: 1")]
    [InlineData("leaving the level drops every request", "pause a: 0, speed 2: 0, slow on: 0, leave: 1, release a: 1, speed 2: 2")]
    [InlineData("what is not a speed changes nothing", "speed 2: 2, speed 0: 2, speed -1: 2, speed NaN: 2, speed 3: 3")]
    public void The_scale_follows_the_standing_requests(string because, string script)
    {
        // A pause outranks slow motion, and slow motion outranks the player's speed, but the lower
        // requests stay in force beneath. In "speed 2: 2, slow on: 0.01, pause a: 0, slow off: 0,
        // release a: 2" the slow motion ends unseen under the pause, and the release brings back
        // the speed of 2.
        foreach (var part in script.Split(", "))
        {
            // The number starts two characters after the colon, past the space: "speed 2: 0" gives
            // the step "speed 2" and the expected scale 0.
            var (step, expected) = (part[..part.IndexOf(':')], float.Parse(part[(part.IndexOf(':') + 2)..], CultureInfo.InvariantCulture));
            Request(step);
            Assert.True(TimeScaleArbiter.Scale == expected, because + ": after \"" + step + "\" the scale is " + TimeScaleArbiter.Scale.ToString(CultureInfo.InvariantCulture) + ", not " + part);
            // The engine's value must follow within the same call, without a frame in between.
            Assert.Equal(TimeScaleArbiter.Scale, Time.TimeScale);
        }
    }

    [Fact]
    public void Pauses_are_counted_by_holder_and_a_released_token_says_so()
    {
        var popup = new object();
        var screen = new object();
        // One holder may have several pauses at once, each with its own token, so releasing the
        // first leaves the popup with one.
        var first = TimeScaleArbiter.Pause(popup);
        var second = TimeScaleArbiter.Pause(popup);
        using var third = TimeScaleArbiter.Pause(screen);

        Assert.Equal((2, 1, 3), (TimeScaleArbiter.PausesHeldBy(popup), TimeScaleArbiter.PausesHeldBy(screen), TimeScaleArbiter.PauseCount));
        Assert.True(first.Release());
        // The result tells whether this call ended the pause, so a repeated release returns false
        // and lowers no count.
        Assert.False(first.Release());
        Assert.True(first.IsReleased);
        Assert.Equal(1, TimeScaleArbiter.PausesHeldBy(popup));
        // Disposing a token releases it like Release does, which is why a pause can also be bound
        // to a using declaration.
        second.Dispose();
        Assert.Equal((0, 1), (TimeScaleArbiter.PausesHeldBy(popup), TimeScaleArbiter.PauseCount));
    }

    private GameControl Battle()
    {
        Catalogue(true);
        new GameObject("RscManager").AddComponent<RscManager>();
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        // StartGame is a static call, so the game state component has to exist before it.
        GameControl.StartGame();
        return gc;
    }

    /// <summary>
    /// The battle state's pauses: "pause" and "unpause" are the plain calls, "pause x" and "unpause x" those of a
    /// holder; "screen on" and "screen off" a pause of the time scale alone; "speed 2", "end" and "leave" as above.
    /// Each step is followed by the state and the time scale expected.
    /// </summary>
    [Theory]
    [InlineData("pause: Paused 0, pause: Paused 0, unpause: Paused 0, unpause: Playing 2, unpause: Playing 2")]
    [InlineData("pause x: Paused 0, pause x: Paused 0, unpause x: Playing 2")]
    [InlineData("pause: Paused 0, pause x: Paused 0, unpause x: Paused 0, unpause x: Paused 0, unpause: Playing 2")]
    [InlineData("pause x: Paused 0, unpause: Paused 0, unpause x: Playing 2")]
    [InlineData("pause: Paused 0, screen on: Paused 0, unpause: Playing 0, screen off: Playing 2")]
    [InlineData("pause: Paused 0, end: Over 0, unpause: Over 1, pause: Over 0, unpause: Over 1")]
    [InlineData("end: Over 1, unpause: Over 1, speed 2: Over 1")]
    [InlineData("pause: Paused 0, speed 1: Paused 0, unpause: Playing 1")]
    [InlineData("pause x: Paused 0, leave: Paused 1, pause x: Paused 0, unpause x: Playing 1, unpause: Playing 1")]
    public void The_battle_state_pauses_through_the_arbiter_and_never_leaves_the_end(string script)
    {
        var gc = Battle();
        // The scripts start at double speed, so "Playing 2" after a resume shows that the player's
        // speed came back and not merely the normal 1.
        TimeScaleArbiter.SetPlayerSpeed(2);
        var popup = new object();
        PauseToken? screen = null;
        foreach (var part in script.Split(", "))
        {
            string step = part[..part.IndexOf(':')];
            switch (step)
            {
                // Plain pauses nest: two calls need two plain unpauses, and one too many does
                // nothing.
                case "pause": GameControl.PauseGame(); break;
                case "unpause": GameControl.UnpauseGame(); break;
                // A holder's pauses do not nest: after "pause x" twice a single "unpause x"
                // resumes. It ends only the holder's own pause, so a plain pause keeps the game
                // stopped, and the other way round.
                case "pause x": GameControl.PauseGame(popup); break;
                case "unpause x": GameControl.UnpauseGame(popup); break;
                // This pause goes past the battle state, so the state can return to Playing while
                // the scale stays at 0 until the token is released.
                case "screen on": screen = TimeScaleArbiter.Pause(this); break;
                case "screen off": screen!.Release(); break;
                case "speed 2": TimeScaleArbiter.SetPlayerSpeed(2); break;
                case "speed 1": TimeScaleArbiter.SetPlayerSpeed(1); break;
                // After the end a pause still stops the time, but the state remains Over. The
                // speed of 2 is gone as well, so the scale returns to 1.
                case "end": GameControl.EndGame(); break;
                // The reset drops the requests for the scale but does not touch the battle state,
                // hence "Paused 1". A later pause by the same holder must take hold again.
                case "leave": TimeScaleArbiter.Reset(); break;
                default: throw new ArgumentException("unknown step " + step);
            }

            // State and scale are joined into the text used in the script, for example "Playing
            // 2"; the invariant culture keeps the number the same on every machine.
            Assert.Equal(part[(part.IndexOf(':') + 2)..], gc.gameState + " " + Time.TimeScale.ToString(CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_battle_state_says_what_it_resumes_at_and_a_new_battle_starts_at_normal_speed()
    {
        var gc = Battle();
        TimeScaleArbiter.SetPlayerSpeed(2);
        GameControl.PauseGame();
        // While the time stands still at 0, cacheTimeScale shows the 2 at which the battle would
        // go on.
        Assert.Equal((1, 2f, 0f), (gc.PauseDepth, gc.cacheTimeScale, Time.TimeScale));

        // A battle state that goes away takes its pauses with it.
        EngineObject.DestroyImmediate(gc.GameObject);
        // Only the pause goes with the battle state; the player's speed of 2 stays until the next
        // battle state is created and sets it back to 1.
        Assert.Equal((0, 2f), (TimeScaleArbiter.PauseCount, Time.TimeScale));

        var next = new GameObject("GameControl").AddComponent<GameControl>();
        Assert.Equal((GameControl._GameState.Init, 1f), (next.gameState, Time.TimeScale));
    }

    // Writes of the engine's time scale: assignments and compound assignments, not comparisons.
    private static readonly Regex TimeScaleWrite = new(@"\bTime\s*\.\s*TimeScale\s*([-+*/]?=)(?!=)", RegexOptions.Compiled);

    [Fact]
    public void Nothing_in_the_game_but_the_arbiter_writes_the_time_scale()
    {
        // Climbs from the test's output folder to the folder with the solution file; root becomes
        // null once there is no parent left.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(System.IO.Path.Combine(root.FullName, "Varn.slnx")))
        {
            root = root.Parent;
        }

        Assert.True(root is not null, "no Varn.slnx above " + AppContext.BaseDirectory);
        var game = System.IO.Path.Combine(root!.FullName, "src", "Varn.Game");
        // Build output is left out by comparing whole folder names, so a folder whose name merely
        // contains "obj" is still searched.
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(System.IO.Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj"))
            .ToList();
        var arbiter = files.Where(f => System.IO.Path.GetFileName(f) == nameof(TimeScaleArbiter) + ".cs").ToList();

        Assert.Single(arbiter);
        // An empty search would find no writers and pass. The file count guards against a wrong
        // folder, and the match in the arbiter's own source shows that the pattern does find a
        // write.
        Assert.True(files.Count > 50, "only " + files.Count + " source files under " + game);
        Assert.Matches(TimeScaleWrite, File.ReadAllText(arbiter[0]));
        // Each hit is reported with its path and line; the index counts from zero, so one is
        // added.
        var writers = files.Except(arbiter)
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => TimeScaleWrite.IsMatch(x.line))
            .Select(x => System.IO.Path.GetRelativePath(game, x.f) + ":" + (x.i + 1) + ": " + x.line.Trim())
            .ToList();
        Assert.Empty(writers);
    }
}
