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
          --give ITEM=N       add N of ITEM (as the item list spells it, e.g. Booster_Freeze)
                              to the profile before the battle (with --level; repeatable)
        """;

    /// <summary>The most one --give may add.</summary>
    public const int MaxGive = 1_000_000;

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

    /// <summary>Items the --give options add to the profile before the battle, in the order given.</summary>
    public List<KeyValuePair<ItemID, int>> Give { get; } = new();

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
                case "--give":
                    if (GiveItem(args, ref i, arg, ref error) is { } given)
                    {
                        o.Give.Add(given);
                    }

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

        if (o.Give.Count > 0 && o.Level is null)
        {
            error = "--give adds items before a battle; start one with --level N.";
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

    // ITEM=N: an item by the exact name of the item list, and a whole number from 1 to MaxGive.
    private static KeyValuePair<ItemID, int>? GiveItem(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        int eq = text.IndexOf('=', StringComparison.Ordinal);
        string name = eq < 0 ? text : text[..eq];
        if (eq < 0 || !Enum.GetNames<ItemID>().Contains(name, StringComparer.Ordinal) || name == nameof(ItemID.None))
        {
            error = "Option " + option + " expects ITEM=N with ITEM an item such as Booster_Freeze or Coin, got '" + text + "'.";
            return null;
        }

        if (!int.TryParse(text.AsSpan(eq + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1 || count > MaxGive)
        {
            error = "Option " + option + " expects ITEM=N with N a whole number from 1 to " + MaxGive.ToString(CultureInfo.InvariantCulture) + ", got '" + text + "'.";
            return null;
        }

        return new KeyValuePair<ItemID, int>(Enum.Parse<ItemID>(name), count);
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
