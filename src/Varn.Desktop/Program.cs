/*
 * Starts the game from the command line and turns the outcome into a process exit code. Main
 * checks the options, settles the data folder and log file, brings up the engine and chooses the
 * first scene, then hands over to RunHeadless or RunWindow. Bad options end with code 2 before any
 * scene loads. The order matters: the data folder is set before it is read, and the error counter
 * listens before the engine starts, so both runners can consult it.
 */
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
        int beyond = options.Levels.FirstOrDefault(l => l > LevelDataManager.MaxLevel, -1);
        // The search falls back to -1 when no level is too high, so any value from 0 up is a level
        // to refuse.
        if (beyond >= 0)
        {
            Console.Error.WriteLine("Option --level expects a level from 0 to " + LevelDataManager.MaxLevel.ToString(CultureInfo.InvariantCulture) + ", got " + beyond.ToString(CultureInfo.InvariantCulture) + ".");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        // Comes before Source and Folder are read, so that both reflect the folder given in the
        // options.
        PersistentData.Reset(options.DataDir);
        if (options.Monkey is not null && PersistentData.Source == DataFolderSource.Platform)
        {
            // Random input would spend the player's own coins and gems.
            Console.Error.WriteLine("--monkey plays random input into the profile of its data folder; give it a folder of its own with --data-dir DIR.");
            return 2;
        }

        string folder;
        try
        {
            folder = PersistentData.Folder;
            Log.AttachFile(PersistentData.PathOf("varn.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The call supplies the message and, through its out parameter, the exit code returned
            // next.
            Console.Error.WriteLine(LaunchOptions.DataFolderRefusal(PersistentData.Source, ex.Message, out int code));
            return code;
        }

        // Captured by the handler below and handed to the runners as a function, so they read the
        // count at the end of the run instead of a copy from its start. The interlocked increment
        // keeps it right when messages come from several threads.
        int errors = 0;
        Log.MessageLogged += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                Interlocked.Increment(ref errors);
            }
        };

        EngineLoop.Initialize();
        // Without a seed option the tick count is used; the log line below records the seed, so
        // the same value can be given again to repeat the random sequence.
        GameRandom.InitState(options.Seed ?? Environment.TickCount);
        GameStartup.Register();
        GameStartup.Connect();
        Log.Info("Varn " + Application.Version + " starting; data folder " + folder + "; seed " + GameRandom.Seed.ToString(CultureInfo.InvariantCulture));

        LaunchSettings.Current = LaunchSettings.From(options);

        // An explicit scene wins, then a level, then a menu, then the default. With both a level
        // and a menu given, the game scene is loaded.
        string scene = options.Scene ?? (options.Level is not null ? GameScene.SceneId : options.Menu is not null ? LaunchOptions.MenuScene : GameStartup.DefaultScene);
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine("Option --scene expects one of the scenes " + string.Join(", ", SceneManager.RegisteredScenes.Order(StringComparer.Ordinal)) + ", got '" + scene + "'.");
            return 2;
        }

        if (!options.Headless)
        {
            GameStartup.StartBackgroundWork();
        }

        // The splash does the rest of the start-up work while it waits; any other start does it now.
        if (scene != SplashScene.SceneId)
        {
            GameStartup.WarmUp();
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

    /// <summary>
    /// Tries the special runs in order: several levels, one level, random input, and last a plain
    /// run of a fixed number of frames.
    /// </summary>
    private static int RunHeadless(LaunchOptions options, string scene, Func<int> errors)
    {
        var host = new HeadlessHost();
        if (options.Levels.Count > 1)
        {
            // Returns before any scene is loaded here, so the chosen scene plays no part in a run
            // of several levels.
            return HeadlessBattle.RunLevels(options.Levels, LaunchSettings.Current, PersistentData.Folder, GameRandom.Seed, options.Frames, errors);
        }

        SceneManager.LoadSceneNow(scene);
        if (options.Level is not null)
        {
            return HeadlessBattle.Run(host, LaunchSettings.Current, options.Frames, errors);
        }

        if (options.Monkey is { } inputs)
        {
            // Thousands of saves a minute: the log file keeps them, the console only the summary.
            Log.ConsoleEnabled = false;
            return MonkeyRun.Run(host, inputs, GameRandom.Seed, PersistentData.Folder);
        }

        host.RunFrames(options.Frames ?? DefaultHeadlessFrames);
        // Shut down before the count is read, so errors logged during shutdown also reach the
        // summary and the exit code.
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

    private static int RunWindow(LaunchOptions options, string scene, Func<int> errors)
    {
        var window = new RaylibWindowOptions { Multisampling = options.Msaa };
        if (options.Window is { } size)
        {
            // Replaces only the size; the multisampling choice made above is kept.
            window = window with { Width = size.Width, Height = size.Height };
        }

        var backend = RaylibBackend.TryCreate(out string reason, window);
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
            // An explicit frame count applies either way. Without one, a screenshot run gets 60
            // frames and an ordinary session passes 0.
            int frames = options.Screenshot is not null ? options.Frames ?? DefaultScreenshotFrames : options.Frames ?? 0;
            var times = new FrameTimeReport();
            host.Run(frames, _ => times.Record());
            times.Report();
            EngineLoop.Shutdown();

            // Saving has to happen inside this try, while the backend is still open; the finally
            // block closes it on every way out.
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

            // An ordinary window session ends with 0 whatever was logged; only a screenshot run
            // turns logged errors into code 1.
            return 0;
        }
        finally
        {
            backend.Close();
        }
    }
}
