/*
 * Turns the command line into options that have been checked one by one and against each other, or
 * into a single message saying what to change. Parse walks the arguments by index, and the value
 * readers go through Value, which moves that shared index onto the text it hands back. A reader
 * that refuses its input sets the ref error and answers null, and the loop stops at the first
 * error. The rules on combinations then run in a fixed order, which matters because --monkey and
 * --popup write other options on the way. The check that touches the disk, for --screenshot, comes
 * last.
 */
using Varn.Engine.Storage;

namespace Varn;

/// <summary>The command line of the game, parsed with clear messages for bad input.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// The closing quotes set the margin: their indentation is cut from every line, so no line of
    /// text may start left of them. Limits and defaults quoted here are plain text and do not
    /// follow the code; a changed option or range has to be changed here as well.
    /// </summary>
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
          --level N,N,...     with --headless and --data-dir DIR: play the levels one after
                              another, each from a new profile in DIR/level-N
          --speed X           time scale of a headless battle (default 1; e.g. 50)
          --autoplay          end the warm-up and build every offered tower by itself
          --balance           measure the level with towers on every platform and write
                              CSV files into the data folder (with --level)
          --pet ID            put the pet of pet table row ID into the battle once it is
                              set up (with --level)
          --msaa on|off       smooth edges by multisampling, or not (default: off on a
                              software renderer, on with a graphics card)
          --give ITEM=N       add N of ITEM (as the item list spells it, e.g. Booster_Freeze)
                              to the profile before the battle (with --level; repeatable)
          --window WxH        open the window at W x H pixels (default 1280x720)
          --monkey N          play N random taps, drags, wheel turns and keys without a
                              window (with --data-dir DIR; --seed S repeats a run), then
                              print the screens visited and the inputs per second; the
                              exit code is 1 when an error was logged or a save file
                              does not read back (from the splash, or with --menu VIEW
                              and --progress N from the menu of a profile that far on)

        Developer options, for screenshots and smoke runs:
          --menu VIEW         start in the menu (no splash) on VIEW: a tab (shop, turrets,
                              worldmap, quests, droids), a list of the quests (daily,
                              weekly, achievements) or a popup (upgrade, select,
                              starchest); with --scene SplashScene through the splash
          --progress N        with --menu: the profile first wins the levels below N
                              (stars, coins and towers as a player would have them)
          --popup NAME        start in the menu with popup NAME open (e.g. PopupSpin,
                              PopupDailyReward, PopupIdleReward)
          --press FIELD       with --popup: press the popup's button FIELD (e.g.
                              btnSpinFree) once the popup has opened
        """;

    /// <summary>The most one --give may add.</summary>
    public const int MaxGive = 1_000_000;

    /// <summary>
    /// The views --menu opens, each with the tab the menu shows and the list of the quests tab it opens;
    /// upgrade, select and starchest also open their popup once the menu runs.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (global::Varn.MenuScene.MenuTab Tab, MissionTab.List? List)> MenuViews =
        new Dictionary<string, (global::Varn.MenuScene.MenuTab, MissionTab.List?)>(StringComparer.Ordinal)
        {
            // Keys match by exact case, so "Shop" is refused. Several views share the WorldMap tab
            // and differ only by name, which is why Menu keeps the name and not just the tab. A
            // null list names no particular list, as "quests" does, while "daily" names one on the
            // same tab.
            ["worldmap"] = (global::Varn.MenuScene.MenuTab.WorldMap, null),
            ["turrets"] = (global::Varn.MenuScene.MenuTab.Turret, null),
            ["upgrade"] = (global::Varn.MenuScene.MenuTab.WorldMap, null),
            ["select"] = (global::Varn.MenuScene.MenuTab.WorldMap, null),
            ["starchest"] = (global::Varn.MenuScene.MenuTab.WorldMap, null),
            ["shop"] = (global::Varn.MenuScene.MenuTab.Shop, null),
            ["quests"] = (global::Varn.MenuScene.MenuTab.Quest, null),
            ["droids"] = (global::Varn.MenuScene.MenuTab.Droid, null),
            ["daily"] = (global::Varn.MenuScene.MenuTab.Quest, MissionTab.List.Daily),
            ["weekly"] = (global::Varn.MenuScene.MenuTab.Quest, MissionTab.List.Weekly),
            ["achievements"] = (global::Varn.MenuScene.MenuTab.Quest, MissionTab.List.Achievement),
        };

    /// <summary>
    /// Only a flag: parsing goes on after it, so the arguments that follow --help are still checked
    /// and can still be refused.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public string? DataDir { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>
    /// Also written by Parse itself: --popup sets it to the menu scene. The name is not compared
    /// with a list of scenes here.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// True after --monkey too, even when --headless was not typed.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// At least 1 when given. Null leaves the limit to the run: HeadlessBattle then falls back to
    /// its MaxBattleFrames, and only a limit given here lets a battle that ran out of frames count
    /// as a success.
    /// </summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>The first level of <see cref="Levels"/>, when any is named.</summary>
    public int? Level => Levels.Count > 0 ? Levels[0] : null;

    /// <summary>The levels --level names, in its order.</summary>
    public IReadOnlyList<int> Levels { get; private set; } = Array.Empty<int>();

    /// <summary>
    /// Above 0 and at most 1000. The default of 1 looks the same as a typed "--speed 1", so whether
    /// it was given is kept in _speedGiven.
    /// </summary>
    public float Speed { get; private set; } = 1;

    public bool Autoplay { get; private set; }

    /// <summary>
    /// Accepted only together with exactly one level.
    /// </summary>
    public bool Balance { get; private set; }

    /// <summary>How many random inputs --monkey plays; none for a game played by a player.</summary>
    public int? Monkey { get; private set; }

    public string? Map { get; private set; }

    /// <summary>
    /// Zero or more, and only with a level. Whether the pet table has such a row is not checked
    /// here.
    /// </summary>
    public int? Pet { get; private set; }

    /// <summary>The menu view --menu asks for, a name of <see cref="MenuViews"/>.</summary>
    public string? Menu { get; private set; }

    /// <summary>How many levels the profile wins before the menu opens (--progress).</summary>
    public int? Progress { get; private set; }

    /// <summary>The window's size in pixels (--window).</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>Multisampling as --msaa asks; none leaves it to the renderer.</summary>
    public bool? Msaa { get; private set; }

    /// <summary>The popup the menu opens when it starts, as --popup asks.</summary>
    public PopupID? Popup { get; private set; }

    /// <summary>The button field of that popup pressed once it has opened, as --press asks.</summary>
    public string? Press { get; private set; }

    /// <summary>The one scene that shows the map --map names.</summary>
    public const string MapScene = "MapPreview";

    /// <summary>The scene --menu starts.</summary>
    public const string MenuScene = nameof(SceneName.MenuScene);

    /// <summary>Items the --give options add to the profile before the battle, in the order given.</summary>
    public List<KeyValuePair<ItemID, int>> Give { get; } = new();

    /// <summary>
    /// Lets Unused refuse "--speed 1" without a level, which the value of Speed alone could not
    /// reveal.
    /// </summary>
    private bool _speedGiven;

    /// <summary>Parses the arguments; on bad input answers none with the message to print.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        // The index is passed by ref to the readers, so an option with a value uses up two places:
        // the reader steps onto the value and the loop's own increment steps past it.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Names match by exact case. An option given twice keeps its last value, except
            // --give, which adds to its list.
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
                    // The fallback only keeps Levels from becoming null, which Level and the later
                    // checks rely on. When the reader answers null it has also set the error, so
                    // the options are dropped just below.
                    o.Levels = Integers(args, ref i, arg, 0, ref error) ?? o.Levels;
                    break;
                case "--msaa":
                    // A null from Value means the value was missing and the error is already set,
                    // so that arm must pass it through and not report it again as a wrong word.
                    o.Msaa = Value(args, ref i, arg, ref error) switch
                    {
                        null => null,
                        "on" => true,
                        "off" => false,
                        var other => Fail(ref error, "Option --msaa expects on or off, got '" + other + "'."),
                    };
                    break;
                case "--speed":
                    o.Speed = Positive(args, ref i, arg, ref error) ?? 1;
                    o._speedGiven = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--popup":
                    o.Popup = Value(args, ref i, arg, ref error) is { } popup ? PopupName(popup, ref error) : null;
                    break;
                case "--press":
                    o.Press = Value(args, ref i, arg, ref error) is { } field ? FieldName(field, ref error) : null;
                    break;
                case "--balance":
                    o.Balance = true;
                    break;
                case "--monkey":
                    o.Monkey = Integer(args, ref i, arg, 1, ref error);
                    // A null Monkey compares as false, so the reader's own message survives a
                    // missing or malformed number. When the limit is broken, args[i] is already
                    // the value, not the option name.
                    if (o.Monkey > MonkeyRun.MaxInputs)
                    {
                        error = "Option --monkey expects a number of inputs from 1 to " + MonkeyRun.MaxInputs.ToString(CultureInfo.InvariantCulture) + ", got '" + args[i] + "'.";
                    }

                    break;
                case "--pet":
                    o.Pet = Integer(args, ref i, arg, 0, ref error);
                    break;
                case "--menu":
                    o.Menu = Text(args, ref i, arg, "a menu view", ref error);
                    // The null test comes first because Text has then already set its message, and
                    // a dictionary lookup with a null key would throw.
                    if (o.Menu is not null && !MenuViews.ContainsKey(o.Menu))
                    {
                        error = "Option --menu expects one of " + string.Join(", ", MenuViews.Keys) + ", got '" + o.Menu + "'.";
                    }

                    break;
                case "--progress":
                    o.Progress = Integer(args, ref i, arg, 0, ref error);
                    // Levels count from 0, so winning all of them means MaxLevel + 1 wins. With a
                    // MaxLevel of 9, for example, --progress 10 is the highest accepted and covers
                    // levels 0 to 9. LaunchProgress.Apply caps its loop at the same number.
                    if (o.Progress > LevelDataManager.MaxLevel + 1)
                    {
                        error = "Option --progress expects a number of levels from 0 to " + (LevelDataManager.MaxLevel + 1).ToString(CultureInfo.InvariantCulture) + ", got '" + args[i] + "'.";
                    }

                    break;
                case "--window":
                    o.Window = WindowSize(args, ref i, arg, ref error);
                    break;

                case "--give":
                    // Items are added in the order typed and not merged, so naming the same item
                    // twice leaves two entries.
                    if (GiveItem(args, ref i, arg, ref error) is { } given)
                    {
                        o.Give.Add(given);
                    }

                    break;
                default:
                    // A stray word lands here too, such as a second value after an option that
                    // takes one.
                    error = "Unknown option '" + arg + "'. Run with --help to see the options.";
                    break;
            }

            // Tested after each option, so the message is about the first bad argument and a later
            // one cannot overwrite it.
            if (error is not null)
            {
                return null;
            }
        }

        // Runs before the other combination rules because it turns Headless on, and they read that
        // flag. The message names one conflict, in the order of the conditional below: "--monkey
        // 100 --window 800x600 --frames 60" is told about --frames, whichever was typed first.
        if (o.Monkey is not null)
        {
            if (o.Screenshot is not null || o.Level is not null || o.Popup is not null || o.Frames is not null || o.Window is not null)
            {
                error = "--monkey plays the whole game by itself, without a window; it cannot be combined with "
                    + (o.Screenshot is not null ? "--screenshot" : o.Level is not null ? "--level" : o.Popup is not null ? "--popup" : o.Frames is not null ? "--frames" : "--window") + ".";
                return null;
            }

            o.Headless = true;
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

        if (o.Give.Count > 0 && o.Level is null)
        {
            error = "--give adds items before a battle; start one with --level N.";
            return null;
        }

        // Press names a field of a popup, so without --popup there is nothing to look it up in.
        if (o.Press is not null && o.Popup is null)
        {
            error = "--press presses a button of the popup --popup opens; add --popup NAME.";
            return null;
        }

        if (o.Popup is not null)
        {
            // Naming the menu scene explicitly is allowed, since it is the scene --popup starts
            // anyway.
            if (o.Level is not null || (o.Scene is not null && o.Scene != nameof(SceneName.MenuScene)))
            {
                error = "--popup opens a popup over the menu; it cannot be combined with --level or another --scene.";
                return null;
            }

            // Set before the remaining rules so that they see the scene that will really start.
            // "--popup PopupSpin --map X" is therefore refused in Unused, because the scene is now
            // the menu and not MapPreview.
            o.Scene = nameof(SceneName.MenuScene);
        }

        if (o.Level is not null && o.Scene is not null)
        {
            error = "--level starts the battle scene; it cannot be combined with --scene.";
            return null;
        }

        // --menu leaves Scene as it was, possibly null. The splash is let through because the menu
        // can also be reached by way of it.
        if (o.Menu is not null && (o.Level is not null || (o.Scene is not null && o.Scene != MenuScene && o.Scene != nameof(SceneName.SplashScene))))
        {
            error = "--menu starts the menu; it cannot be combined with " + (o.Level is not null ? "--level" : "--scene " + o.Scene) + ".";
            return null;
        }

        // RunLevels needs a folder in which to make level-N for each level, and it plays without a
        // window, so both options are demanded as soon as a second level is named. A single level
        // needs neither.
        if (o.Levels.Count > 1 && (!o.Headless || o.DataDir is null || o.Balance))
        {
            error = "--level with several levels plays them one after another headless, each from a new profile under the data folder; add --headless and --data-dir DIR, and leave out --balance.";
            return null;
        }

        // The screenshot path is looked up on disk only when Unused has nothing to say, as ??
        // skips its right side otherwise.
        error = o.Unused() ?? (o.Screenshot is { } shot ? CheckScreenshot(shot) : null);
        return error is null ? o : null;
    }

    /// <summary>
    /// The message for a data folder that cannot be used, naming the input that gave it so that the user knows
    /// what to change; the exit code is 2 for such input, 1 for the platform's own folder.
    /// </summary>
    public static string DataFolderRefusal(DataFolderSource source, string reason, out int exitCode)
    {
        // Only the two inputs a user can change get a name. For the command line the text begins
        // "Cannot use the data folder given by option --data-dir: " and the code is 2; any other
        // source drops the "given by" part and yields 1.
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

        if (Progress is not null && Menu is null)
        {
            return "--progress plays the profile up to a level before the menu opens; add --menu VIEW.";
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
            // A relative name is resolved against the current folder here, so the folder tests
            // below look at a full path.
            full = System.IO.Path.GetFullPath(file);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "Option --screenshot expects a file name, got '" + file + "'.";
        }

        // The ending is tested as well as the disk, because "shots/" means a folder even when none
        // of that name exists yet.
        if (Directory.Exists(full) || file.EndsWith('/') || file.EndsWith(System.IO.Path.DirectorySeparatorChar))
        {
            return "Option --screenshot expects a file name, got the folder '" + file + "'.";
        }

        // The folder must already exist; it is not created here. A path without a parent gives
        // null and skips the test.
        string? folder = System.IO.Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
        {
            return "Option --screenshot: the folder " + folder + " does not exist.";
        }

        return null;
    }

    private static PopupID? PopupName(string name, ref string? error)
    {
        // TryParse alone also takes numbers and surrounding blanks. Comparing the value's own name
        // with the input refuses those: "3" may parse to a popup, but its name is not "3".
        if (Enum.TryParse<PopupID>(name, ignoreCase: false, out var id) && Enum.IsDefined(id) && id.ToString() == name)
        {
            return id;
        }

        error = "Option --popup expects a popup name such as PopupSpin, PopupDailyReward or PopupIdleReward, got '" + name + "'.";
        return null;
    }

    private static string? FieldName(string name, ref string? error)
    {
        // Checks only the form of the name: ASCII letters, digits and underscores, not starting
        // with a digit, so "btnSpinFree" passes and "2nd" does not. Whether the popup has such a
        // button is found out by LaunchPopup when it presses. The length test must stay first, as
        // name[0] would throw on an empty string.
        bool valid = name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_') && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
        if (!valid)
        {
            error = "Option --press expects the name of a button field of the popup such as btnSpinFree, got '" + name + "'.";
            return null;
        }

        return name;
    }

    /// <summary>A value that must hold more than blanks (a folder or name that is empty would mean something else).</summary>
    private static string? Text(IReadOnlyList<string> args, ref int i, string option, string what, ref string? error)
    {
        // Null here means Value has already set its message. Text that passes is returned as
        // typed, with any blanks around it kept.
        var text = Value(args, ref i, option, ref error);
        if (text is not null && string.IsNullOrWhiteSpace(text))
        {
            error = "Option " + option + " expects " + what + ", got '" + text + "'.";
            return null;
        }

        return text;
    }

    /// <summary>A window size written WIDTHxHEIGHT, from 320x240 to 7680x4320.</summary>
    private static (int, int)? WindowSize(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits alone, so signs and blanks fail, as does a number too
        // large for an int. "1280x720" gives two parts and passes; "1280x720x2" gives three and is
        // refused, and "800x200" fails on its height.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
        {
            return (w, h);
        }

        error = "Option " + option + " expects WIDTHxHEIGHT in pixels, from 320x240 to 7680x4320, got '" + text + "'.";
        return null;
    }

    private static float? Positive(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        // Signs, exponents and thousands separators are not allowed, so "1e3" and "1,5" fail while
        // "0.5" passes. The test is written !(value > 0) because NaN, which the parser can return
        // for its name, fails every comparison and would slip past value <= 0.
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

        // Splits at the first equals sign: "Coin=50" gives the name "Coin" and the count 50.
        // Without one the index is -1, and the whole text serves as the name only until the next
        // test refuses it.
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        string name = eq < 0 ? text : text[..eq];
        // The name is looked up among the enum's names because Enum.Parse would also accept a
        // number. That lookup is what keeps the Parse at the end from throwing.
        if (eq < 0 || !Enum.GetNames<ItemID>().Contains(name, StringComparer.Ordinal) || name == nameof(ItemID.None))
        {
            error = "Option " + option + " expects ITEM=N with ITEM an item such as Booster_Freeze or Coin, got '" + text + "'.";
            return null;
        }

        // "Coin=" leaves an empty span and "Coin=5=6" leaves "5=6"; neither parses, so both are
        // refused.
        if (!int.TryParse(text.AsSpan(eq + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1 || count > MaxGive)
        {
            error = "Option " + option + " expects ITEM=N with N a whole number from 1 to " + MaxGive.ToString(CultureInfo.InvariantCulture) + ", got '" + text + "'.";
            return null;
        }

        return new KeyValuePair<ItemID, int>(Enum.Parse<ItemID>(name), count);
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        // A next argument starting with two dashes counts as another option, so "--data-dir
        // --headless" reports a missing folder and does not take "--headless" as its name. One
        // dash is let through, which "--seed -5" needs.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = "Option " + option + " needs a value.";
            return null;
        }

        // Moved only on success. Callers may then read args[i] as the value, as the range messages
        // in Parse do.
        i++;
        return args[i];
    }

    /// <summary>
    /// Has a return value only so that it can stand as an arm of the --msaa switch expression; the
    /// answer is null whatever the message.
    /// </summary>
    private static bool? Fail(ref string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>One whole number or several, comma-separated.</summary>
    private static int[]? Integers(IReadOnlyList<string> args, ref int i, string option, int min, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        // Split gives at least one part, so a successful result is never empty and Level is set
        // whenever --level was accepted. Order and duplicates are kept. "3,,5" has an empty middle
        // part and is refused as a whole.
        var parts = text.Split(',');
        var values = new int[parts.Length];
        for (int k = 0; k < parts.Length; k++)
        {
            // Each number is parsed straight into the array; a failure answers null, so a
            // half-filled array is not returned.
            if (!int.TryParse(parts[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[k]) || values[k] < min)
            {
                error = "Option " + option + " expects a whole number of at least " + min.ToString(CultureInfo.InvariantCulture) + (parts.Length > 1 ? " in each place of the list" : string.Empty) + ", got '" + parts[k] + "'.";
                return null;
            }
        }

        return values;
    }

    private static int? Integer(IReadOnlyList<string> args, ref int i, string option, int min, ref string? error)
    {
        var text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        // A number outside the range of int fails to parse and gets the same message as a word. A
        // min of int.MinValue, as --seed passes, means no lower bound, and the message then leaves
        // the bound out; "--frames 0" is told "at least 1".
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            error = "Option " + option + " expects " + (min > int.MinValue ? "a whole number of at least " + min.ToString(CultureInfo.InvariantCulture) : "a whole number") + ", got '" + text + "'.";
            return null;
        }

        return value;
    }
}
