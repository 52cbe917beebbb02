using System.Diagnostics;
using Varn.Engine;
using Varn.Engine.Hosting;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// A battle played with no window, as fast as the machine allows, at the launch speed, until it ends (or the
/// frames run out); then it says how it went. Batch runs read its two lines; several levels may be played one
/// after another in one process, each as a fresh run would play it.
/// </summary>
public static class HeadlessBattle
{
    // Two hours of game time at 60 frames per second of time scale 1: a battle that has not ended by then
    // never will.
    public const int MaxBattleFrames = 432_000;

    // The level sets itself up within two frames of loading; one whose set-up has not finished by then has
    // failed (and logged why), and waiting longer would only run the frames out.
    public const int MaxSetUpFrames = 600;

    /// <summary>
    /// Plays the battle scene already loaded on the host and prints its outcome and rate. Answers the exit
    /// code: 0 when the level loaded, logged no error and ended (or a frame limit was given), else 1.
    /// </summary>
    public static int Run(HeadlessHost host, LaunchSettings settings, int? frames, Func<int> errors)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(errors);

        // Every fixed step the time scale asks for is taken, however many fall into one frame.
        Time.MaximumFixedStepsPerFrame = Math.Max(8, (int)MathF.Ceiling(settings.Speed * host.FrameDelta / Time.FixedDeltaTime) + 1);
        int maxFrames = frames ?? MaxBattleFrames;

        // Setting the level up reads and builds its content once; the rate below is that of the battle itself.
        var started = Stopwatch.GetTimestamp();
        static bool Failed() => !QelGameControl.HasInstance || !QelGameControl.Instance.IsLoaded;
        bool setUpDone = host.RunUntil(() => Failed() || QelGameControl.Instance.IsSetUp, Math.Min(maxFrames, MaxSetUpFrames)) && !Failed();
        double setUp = Stopwatch.GetElapsedTime(started).TotalSeconds;
        double setUpGameTime = Time.GameTime;
        started = Stopwatch.GetTimestamp();
        bool ended = setUpDone && host.RunUntil(() => GameControl.IsGameOver() || Failed(), Math.Max(0, maxFrames - host.FramesRun));
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        string outcome = GameScene.Outcome();
        double gameTime = Time.GameTime - setUpGameTime;
        EngineLoop.Shutdown();
        Console.WriteLine(outcome);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Headless battle: {0} frames in {1:0.00} s of real time ({2:0}x real time) after {3:0.00} s of level set-up, {4} errors",
            host.FramesRun,
            seconds,
            seconds > 0 ? gameTime / seconds : 0,
            setUp,
            errors()));
        bool loaded = QelGameControl.HasInstance && QelGameControl.Instance.IsLoaded;
        bool ranOut = frames is not null && host.FramesRun >= frames;
        return errors() == 0 && loaded && (ended || ranOut) ? 0 : 1;
    }

    /// <summary>
    /// Plays the levels one after another, each as a run of its own would: a new profile in its own data folder
    /// (<paramref name="folder"/>/level-N), the random source seeded again, the clock from zero, and the battle,
    /// the player and the carry-over of the last level forgotten; the design data and templates are read once.
    /// Prints each level's two lines and answers the worst exit code.
    /// </summary>
    public static int RunLevels(IReadOnlyList<int> levels, LaunchSettings settings, string folder, int seed, int? frames, Func<int> errors)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(errors);
        int code = 0;
        foreach (int level in levels)
        {
            BattleStatics.ResetPlayer();
            PersistentData.UseFolder(System.IO.Path.Combine(folder, "level-" + level.ToString(CultureInfo.InvariantCulture)));
            GameRandom.InitState(seed);
            Time.Restart();
            LaunchSettings.Current = settings with { Level = level };
            int before = errors();
            var host = new HeadlessHost();
            SceneManager.LoadSceneNow(GameScene.SceneId);
            code = Math.Max(code, Run(host, LaunchSettings.Current, frames, () => errors() - before));
        }

        return code;
    }
}
