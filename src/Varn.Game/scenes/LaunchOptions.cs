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
                    o.DataDir = Value(args, ref i, arg, ref error);
                    break;
                case "--scene":
                    o.Scene = Value(args, ref i, arg, ref error);
                    break;
                case "--screenshot":
                    o.Screenshot = Value(args, ref i, arg, ref error);
                    break;
                case "--map":
                    o.Map = Value(args, ref i, arg, ref error);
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

        return o;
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
