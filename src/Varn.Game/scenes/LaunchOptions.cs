using Varn.Engine.Storage;

namespace Varn;

/// <summary>The command line of the game, parsed with clear messages for bad input.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        Usage: Varn [options]

          --help              show this text and exit
          --data-dir DIR      keep saves, preferences and the log in DIR
                              (VARN_DATA_DIR, when set, takes precedence)
          --seed N            seed the random source for a repeatable run
          --scene NAME        start in scene NAME
          --headless          run without a window, GPU or sound device
          --frames N          stop after N frames (with --headless or --screenshot)
          --screenshot FILE   render --frames N frames (default 60), save FILE as PNG, exit
          --map NAME          the battle map the MapPreview scene shows
          --level N           start a battle of level N (0-based) through the profile
          --speed X           time scale of a headless battle (default 1; e.g. 50)
          --autoplay          end the warm-up and build every offered tower by itself
          --balance           measure the level with towers on every platform and write
                              CSV files into the data folder (with --level)
          --pet ID            put the pet of pet table row ID into the battle once it is
                              set up (with --level)
        """;

    public bool ShowHelp { get; private set; }

    public string? DataDir { get; private set; }

    public int? Seed { get; private set; }

    public string? Scene { get; private set; }

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public int? Level { get; private set; }

    public float Speed { get; private set; } = 1;

    public bool Autoplay { get; private set; }

    public bool Balance { get; private set; }

    public string? Map { get; private set; }

    public int? Pet { get; private set; }

    /// <summary>The one scene that shows the map --map names.</summary>
    public const string MapScene = "MapPreview";

    private bool _speedGiven;

    /// <summary>Parses the arguments; on bad input answers none with the message to print.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help":
                case "-h":
                    o.ShowHelp = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--data-dir":
                    o.DataDir = Text(args, ref i, arg, "a folder", ref error);
                    break;
                case "--scene":
                    o.Scene = Text(args, ref i, arg, "a scene name", ref error);
                    break;
                case "--screenshot":
                    o.Screenshot = Text(args, ref i, arg, "a file name", ref error);
                    break;
                case "--map":
                    o.Map = Text(args, ref i, arg, "a map name", ref error);
                    break;
                case "--seed":
                    o.Seed = Integer(args, ref i, arg, int.MinValue, ref error);
                    break;
                case "--frames":
                    o.Frames = Integer(args, ref i, arg, 1, ref error);
                    break;
                case "--level":
                    o.Level = Integer(args, ref i, arg, 0, ref error);
                    break;
                case "--speed":
                    o.Speed = Positive(args, ref i, arg, ref error) ?? 1;
                    o._speedGiven = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--balance":
                    o.Balance = true;
                    break;
                case "--pet":
                    o.Pet = Integer(args, ref i, arg, 0, ref error);
                    break;
                default:
                    error = "Unknown option '" + arg + "'. Run with --help to see the options.";
                    break;
            }

            if (error is not null)
            {
                return null;
            }
        }

        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return null;
        }

        if (o.Balance && o.Level is null)
        {
            error = "--balance measures one level; name it with --level N.";
            return null;
        }

        if (o.Pet is not null && o.Level is null)
        {
            error = "--pet puts a pet into a battle; name the level with --level N.";
            return null;
        }

        if (o.Level is not null && o.Scene is not null)
        {
            error = "--level starts the battle scene; it cannot be combined with --scene.";
            return null;
        }

        error = o.Unused() ?? (o.Screenshot is { } shot ? CheckScreenshot(shot) : null);
        return error is null ? o : null;
    }

    /// <summary>
    /// The message for a data folder that cannot be used, naming the input that gave it so that the user knows
    /// what to change; the exit code is 2 for such input, 1 for the platform's own folder.
    /// </summary>
    public static string DataFolderRefusal(DataFolderSource source, string reason, out int exitCode)
    {
        string? given = source switch
        {
            DataFolderSource.Environment => "the environment variable " + PersistentData.EnvironmentVariable,
            DataFolderSource.CommandLine => "option --data-dir",
            _ => null,
        };
        exitCode = given is null ? 1 : 2;
        return "Cannot use the data folder" + (given is null ? string.Empty : " given by " + given) + ": " + reason;
    }

    /// <summary>Options that only count alongside another one, refused rather than silently ignored.</summary>
    private string? Unused()
    {
        if (Level is null && (_speedGiven || Autoplay))
        {
            return (_speedGiven ? "--speed sets the speed of a battle" : "--autoplay plays a battle by itself") + "; name the level with --level N.";
        }

        if (Map is not null && Scene != MapScene)
        {
            return "--map names the map the " + MapScene + " scene shows; add --scene " + MapScene + ".";
        }

        return null;
    }

    /// <summary>A screenshot is saved after the frames have run: a file that could never be written is refused before.</summary>
    private static string? CheckScreenshot(string file)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(file);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "Option --screenshot expects a file name, got '" + file + "'.";
        }

        if (Directory.Exists(full) || file.EndsWith('/') || file.EndsWith(System.IO.Path.DirectorySeparatorChar))
        {
            return "Option --screenshot expects a file name, got the folder '" + file + "'.";
        }

        string? folder = System.IO.Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
        {
            return "Option --screenshot: the folder " + folder + " does not exist.";
        }

        return null;
    }

    /// <summary>A value that must hold more than blanks (a folder or name that is empty would mean something else).</summary>
    private static string? Text(IReadOnlyList<string> args, ref int i, string option, string what, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is not null && string.IsNullOrWhiteSpace(text))
        {
            error = "Option " + option + " expects " + what + ", got '" + text + "'.";
            return null;
        }

        return text;
    }

    private static float? Positive(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float value) || !(value > 0) || float.IsInfinity(value) || value > 1000)
        {
            error = "Option " + option + " expects a number above 0 and at most 1000, got '" + text + "'.";
            return null;
        }

        return value;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = "Option " + option + " needs a value.";
            return null;
        }

        i++;
        return args[i];
    }

    private static int? Integer(IReadOnlyList<string> args, ref int i, string option, int min, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            error = "Option " + option + " expects " + (min > int.MinValue ? "a whole number of at least " + min.ToString(CultureInfo.InvariantCulture) : "a whole number") + ", got '" + text + "'.";
            return null;
        }

        return value;
    }
}
