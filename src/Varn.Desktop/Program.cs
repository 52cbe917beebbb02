using System.Globalization;
using Pellik.GameCore;
using Varn;
using Varn.Engine;
using Varn.Engine.Hosting;
using Varn.Engine.Raylib;
using Varn.Engine.Storage;

namespace Varn.Desktop;

public static class Program
{
    private const int DefaultHeadlessFrames = 600;
    private const int DefaultScreenshotFrames = 60;

    // Two hours of game time at 60 frames per second of time scale 1: a battle that has not ended by then
    // never will.
    private const int MaxBattleFrames = 432_000;

    public static int Main(string[] args)
    {
        // Before anything parses or formats a number.
        Content.StartRuntime();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        // The profile keeps its playing level for any number above the last level; say so instead of playing that.
        if (options.Level > LevelDataManager.MaxLevel)
        {
            Console.Error.WriteLine("Option --level expects a level from 0 to " + LevelDataManager.MaxLevel.ToString(CultureInfo.InvariantCulture) + ", got " + options.Level.Value.ToString(CultureInfo.InvariantCulture) + ".");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        PersistentData.Reset(options.DataDir);
        string folder;
        try
        {
            folder = PersistentData.Folder;
            Log.AttachFile(PersistentData.PathOf("varn.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Cannot use the data folder: " + ex.Message);
            return 1;
        }

        int errors = 0;
        Log.MessageLogged += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                Interlocked.Increment(ref errors);
            }
        };

        EngineLoop.Initialize();
        GameRandom.InitState(options.Seed ?? Environment.TickCount);
        GameStartup.Register();
        GameStartup.Connect();
        Log.Info("Varn " + Application.Version + " starting; data folder " + folder + "; seed " + GameRandom.Seed.ToString(CultureInfo.InvariantCulture));

        GameStartup.LoadDesignData();
        MapPreviewScene.MapName = options.Map;
        if (options.Level is int level)
        {
            GameScene.PendingLevel = level;
            GameScene.Autoplay = options.Autoplay;
            GameScene.Balance = options.Balance;
            GameScene.Speed = options.Speed;
        }

        string scene = options.Scene ?? (options.Level is not null ? GameScene.Name : GameStartup.DefaultScene);
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine("Unknown scene '" + scene + "'. Known scenes: " + string.Join(", ", SceneManager.RegisteredScenes.Order(StringComparer.Ordinal)) + ".");
            return 2;
        }

        try
        {
            return options.Headless ? RunHeadless(options, scene, () => errors) : RunWindow(options, scene, () => errors);
        }
        finally
        {
            Log.DetachFile();
        }
    }

    private static int RunHeadless(LaunchOptions options, string scene, Func<int> errors)
    {
        var host = new HeadlessHost();
        SceneManager.LoadSceneNow(scene);
        if (options.Level is not null)
        {
            return RunHeadlessBattle(options, host, errors);
        }

        host.RunFrames(options.Frames ?? DefaultHeadlessFrames);
        EngineLoop.Shutdown();
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Headless run: scene {0}, {1} frames, {2:0.00} s of game time, {3} errors",
            scene,
            host.FramesRun,
            Engine.Time.GameTime,
            errors()));
        return errors() == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays the battle as fast as the machine allows, at the asked time scale, until it ends (or --frames
    /// run out), then prints how it went.
    /// </summary>
    private static int RunHeadlessBattle(LaunchOptions options, HeadlessHost host, Func<int> errors)
    {
        // Every fixed step the time scale asks for is taken, however many fall into one frame.
        Engine.Time.MaximumFixedStepsPerFrame = Math.Max(8, (int)MathF.Ceiling(options.Speed * host.FrameDelta / Engine.Time.FixedDeltaTime) + 1);
        int maxFrames = options.Frames ?? MaxBattleFrames;

        // Setting the level up reads and builds its content once; the rate below is that of the battle itself.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        static bool Failed() => !QelGameControl.HasInstance || !QelGameControl.Instance.IsLoaded;
        host.RunUntil(() => Failed() || QelGameControl.Instance.IsSetUp, maxFrames);
        double setUp = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        double setUpGameTime = Engine.Time.GameTime;
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool ended = host.RunUntil(() => GameControl.IsGameOver() || Failed(), Math.Max(0, maxFrames - host.FramesRun));
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        string outcome = GameScene.Outcome();
        double gameTime = Engine.Time.GameTime - setUpGameTime;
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
        return errors() == 0 && loaded && (ended || options.Frames is not null) ? 0 : 1;
    }

    private static int RunWindow(LaunchOptions options, string scene, Func<int> errors)
    {
        var backend = RaylibBackend.TryCreate(out string reason);
        if (backend is null)
        {
            Console.Error.WriteLine("Cannot open the game window: " + reason);
            Console.Error.WriteLine("Run with --headless to play without a window.");
            return 1;
        }

        try
        {
            SceneManager.LoadSceneNow(scene);
            var host = new WindowHost(backend);
            int frames = options.Screenshot is not null ? options.Frames ?? DefaultScreenshotFrames : options.Frames ?? 0;
            var times = new FrameTimes();
            host.Run(frames, _ => times.Record());
            times.Report();
            EngineLoop.Shutdown();

            if (options.Screenshot is not null)
            {
                var path = System.IO.Path.GetFullPath(options.Screenshot);
                if (!backend.SaveScreenshot(path))
                {
                    Console.Error.WriteLine("Could not save the screenshot to " + path);
                    return 1;
                }

                Console.WriteLine("Screenshot saved to " + path + " after " + host.FramesRun.ToString(CultureInfo.InvariantCulture) + " frames");
                return errors() == 0 ? 0 : 1;
            }

            return 0;
        }
        finally
        {
            backend.Close();
        }
    }

    /// <summary>
    /// The time of every window frame, from the end of one to the end of the next, with the battle's wave and
    /// the creeps on the field at that moment; written to the log when the window closes.
    /// </summary>
    private sealed class FrameTimes
    {
        private readonly List<(double Ms, int Wave, int Creeps)> _frames = new();
        private long _last = System.Diagnostics.Stopwatch.GetTimestamp();

        public void Record()
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            bool battle = SpawnManager.GetInstance() is not null && GameControl.HasGameStarted() && !GameControl.IsGameOver();
            _frames.Add((ms, battle ? SpawnManager.GetCurrentWaveIndex() : -1, battle ? SpawnManager.GetActiveUnitList().Count : 0));
        }

        public void Report()
        {
            // The first frame carries the scene's loading.
            var frames = _frames.Skip(1).ToList();
            if (frames.Count == 0)
            {
                return;
            }

            Log.Info("Frame time over " + frames.Count.ToString(CultureInfo.InvariantCulture) + " frames: " + Summary(frames.Select(f => f.Ms)));
            var spawner = SpawnManager.GetInstance();
            var played = frames.Where(f => f.Wave >= 0).Select(f => f.Wave).Distinct().ToList();
            if (spawner is null || played.Count == 0)
            {
                return;
            }

            int Size(int wave) => wave < spawner.waveList.Count ? spawner.waveList[wave].subWaveList.Sum(s => s.spawnCount) : 0;
            int largest = played.OrderByDescending(Size).ThenByDescending(w => w).First();
            var during = frames.Where(f => f.Wave == largest).ToList();
            Log.Info(string.Format(
                CultureInfo.InvariantCulture,
                "Frame time during wave {0}, the largest played ({1} creeps, up to {2} on the field), over {3} frames: {4}",
                largest,
                Size(largest),
                during.Max(f => f.Creeps),
                during.Count,
                Summary(during.Select(f => f.Ms))));
        }

        private static string Summary(IEnumerable<double> times)
        {
            var sorted = times.Order().ToArray();
            double Quantile(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
            return string.Format(
                CultureInfo.InvariantCulture,
                "mean {0:0.00} ms, median {1:0.00} ms, p95 {2:0.00} ms, max {3:0.00} ms",
                sorted.Average(),
                Quantile(0.5),
                Quantile(0.95),
                sorted[^1]);
        }
    }
}
