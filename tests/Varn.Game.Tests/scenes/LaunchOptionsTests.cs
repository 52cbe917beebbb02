/*
 * Pins down the command line: which options parse, what they default to, which combinations are
 * refused and the exact wording of each refusal. Parse returns options with a null error, or null
 * with a message; accepted lines go through Parsed, refused ones call Parse directly. Several
 * tests carry the options on into LaunchSettings.From to see that the values reach the game. A
 * changed message or a new rule between options has to be matched in the tables here.
 */
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Foundation;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Fails the calling test at once when the line is refused, so callers can read the options
    /// without checking for null.
    /// </summary>
    private static LaunchOptions Parsed(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        return options;
    }

    [Fact]
    public void NoArgumentsMeanAWindowedRunWithDefaults()
    {
        var o = Parsed();

        Assert.False(o.ShowHelp);
        Assert.False(o.Headless);
        // Null marks an option that was not given, which keeps a seed of 0 apart from no seed.
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
    }

    [Fact]
    public void EveryOptionIsReadWithItsValue()
    {
        // A value may hold a space or begin with a single dash: -42 is read as the seed. A word
        // that starts like an option, such as --headless, is not taken as a value.
        var o = Parsed("--data-dir", "/tmp/varn data", "--seed", "-42", "--scene", "Battle", "--headless", "--frames", "600");

        Assert.Equal("/tmp/varn data", o.DataDir);
        Assert.Equal(-42, o.Seed);
        Assert.Equal("Battle", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void TheMonkeyCountsItsInputsAndRunsWithoutAWindow()
    {
        var o = Parsed("--monkey", "2000", "--seed", "5", "--data-dir", "/tmp/monkey");

        Assert.Equal(2000, o.Monkey);
        Assert.Equal(5, o.Seed);
        // Headless was not on the line; --monkey turns it on by itself.
        Assert.True(o.Headless);
        Assert.Null(o.Level);
        Assert.Contains("--monkey N", LaunchOptions.Usage, StringComparison.Ordinal);

        // a profile further on, for random input where a new player cannot reach yet
        var later = Parsed("--monkey", "100", "--menu", "worldmap", "--progress", "40", "--data-dir", "/tmp/monkey");
        // --menu is there because --progress is refused without it.
        Assert.Equal((100, "worldmap", 40), (later.Monkey, later.Menu, later.Progress));
    }

    [Fact]
    public void AScreenshotRunNamesItsFileAndFrames()
    {
        var o = Parsed("--frames", "1", "--screenshot", "shot.png");

        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal(1, o.Frames);
        // A screenshot needs a window, so it must not switch headless on.
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAskedForWithEitherSpelling(string flag)
    {
        // Help is found after another option too, not only in first place.
        Assert.True(Parsed("--headless", flag).ShowHelp);
    }

    /// <summary>
    /// The first two rows are the ends of the int range; 2147483648, one above, is refused further
    /// down. A leading plus sign is accepted.
    /// </summary>
    [Theory]
    [InlineData("--seed", "2147483647", 2147483647)]
    [InlineData("--seed", "-2147483648", -2147483648)]
    [InlineData("--seed", "0", 0)]
    [InlineData("--frames", "+5", 5)]
    public void WholeNumbersAcrossTheirRange(string option, string text, int expected)
    {
        var o = Parsed(option, text);

        // Both properties are nullable ints, so one assertion serves either option.
        Assert.Equal(expected, option == "--seed" ? o.Seed : o.Frames);
    }

    [Fact]
    public void NumbersReadTheSameWhateverTheCulture()
    {
        using var culture = new CommaCultureScope();

        Assert.Equal(1000, Parsed("--frames", "1000").Frames);
        // Where a dot groups digits, "1.000" could be read as one thousand. It must be refused
        // under this culture as well.
        Assert.Null(LaunchOptions.Parse(new[] { "--frames", "1.000" }, out _));
    }

    /// <summary>
    /// Each row compares the whole message. A number can fail two checks with different wording: a
    /// progress of -1 fails the lower bound of whole numbers, while 91 fails the range of 0 to 90.
    /// Rules between options hold in either order, as the two rows for headless and screenshot
    /// show. The row with /no/such/folder relies on that folder not existing on the machine.
    /// </summary>
    [Theory]
    [InlineData("unknown option", new[] { "--fast" }, "Unknown option '--fast'. Run with --help to see the options.")]
    [InlineData("stray word", new[] { "Battle" }, "Unknown option 'Battle'. Run with --help to see the options.")]
    [InlineData("missing value at the end", new[] { "--scene" }, "Option --scene needs a value.")]
    [InlineData("option where a value belongs", new[] { "--data-dir", "--headless" }, "Option --data-dir needs a value.")]
    [InlineData("missing number", new[] { "--seed" }, "Option --seed needs a value.")]
    [InlineData("missing file", new[] { "--screenshot", "--frames", "5" }, "Option --screenshot needs a value.")]
    [InlineData("fractional seed", new[] { "--seed", "1.5" }, "Option --seed expects a whole number, got '1.5'.")]
    [InlineData("seed too large", new[] { "--seed", "2147483648" }, "Option --seed expects a whole number, got '2147483648'.")]
    [InlineData("seed is a word", new[] { "--seed", "abc" }, "Option --seed expects a whole number, got 'abc'.")]
    [InlineData("zero frames", new[] { "--frames", "0" }, "Option --frames expects a whole number of at least 1, got '0'.")]
    [InlineData("negative frames", new[] { "--frames", "-3" }, "Option --frames expects a whole number of at least 1, got '-3'.")]
    [InlineData("frames is a word", new[] { "--frames", "ten" }, "Option --frames expects a whole number of at least 1, got 'ten'.")]
    [InlineData("headless screenshot", new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window; it cannot be combined with --headless.")]
    [InlineData("screenshot then headless", new[] { "--screenshot", "a.png", "--headless" }, "--screenshot needs a window; it cannot be combined with --headless.")]
    [InlineData("error after good options", new[] { "--headless", "--frames", "10", "--bogus" }, "Unknown option '--bogus'. Run with --help to see the options.")]
    [InlineData("empty data folder", new[] { "--data-dir", "" }, "Option --data-dir expects a folder, got ''.")]
    [InlineData("blank data folder", new[] { "--data-dir", "  " }, "Option --data-dir expects a folder, got '  '.")]
    [InlineData("empty scene", new[] { "--scene", "" }, "Option --scene expects a scene name, got ''.")]
    [InlineData("empty map", new[] { "--scene", "MapPreview", "--map", " " }, "Option --map expects a map name, got ' '.")]
    [InlineData("empty screenshot", new[] { "--screenshot", "" }, "Option --screenshot expects a file name, got ''.")]
    [InlineData("screenshot into a folder", new[] { "--screenshot", "/" }, "Option --screenshot expects a file name, got the folder '/'.")]
    [InlineData("screenshot in a missing folder", new[] { "--screenshot", "/no/such/folder/shot.png" }, "Option --screenshot: the folder /no/such/folder does not exist.")]
    [InlineData("map without its scene", new[] { "--map", "Meadow_A" }, "--map names the map the MapPreview scene shows; add --scene MapPreview.")]
    [InlineData("map with another scene", new[] { "--scene", "Showcase", "--map", "Meadow_A" }, "--map names the map the MapPreview scene shows; add --scene MapPreview.")]
    [InlineData("map with a battle", new[] { "--level", "0", "--map", "Meadow_A" }, "--map names the map the MapPreview scene shows; add --scene MapPreview.")]
    [InlineData("speed without a battle", new[] { "--headless", "--speed", "50" }, "--speed sets the speed of a battle; name the level with --level N.")]
    [InlineData("autoplay without a battle", new[] { "--autoplay" }, "--autoplay plays a battle by itself; name the level with --level N.")]
    [InlineData("unknown menu view", new[] { "--menu", "shops" }, "Option --menu expects one of worldmap, turrets, upgrade, select, starchest, shop, quests, droids, daily, weekly, achievements, got 'shops'.")]
    [InlineData("menu view in another case", new[] { "--menu", "Quests" }, "Option --menu expects one of worldmap, turrets, upgrade, select, starchest, shop, quests, droids, daily, weekly, achievements, got 'Quests'.")]
    [InlineData("menu without its view", new[] { "--menu" }, "Option --menu needs a value.")]
    [InlineData("menu view left blank", new[] { "--menu", " " }, "Option --menu expects a menu view, got ' '.")]
    [InlineData("menu with a battle", new[] { "--menu", "turrets", "--level", "3" }, "--menu starts the menu; it cannot be combined with --level.")]
    [InlineData("menu with another scene", new[] { "--scene", "Showcase", "--menu", "select" }, "--menu starts the menu; it cannot be combined with --scene Showcase.")]
    [InlineData("progress without the menu", new[] { "--progress", "20" }, "--progress plays the profile up to a level before the menu opens; add --menu VIEW.")]
    [InlineData("progress beyond the campaign", new[] { "--menu", "worldmap", "--progress", "91" }, "Option --progress expects a number of levels from 0 to 90, got '91'.")]
    [InlineData("negative progress", new[] { "--menu", "worldmap", "--progress", "-1" }, "Option --progress expects a whole number of at least 0, got '-1'.")]
    [InlineData("window without a size", new[] { "--window", "big" }, "Option --window expects WIDTHxHEIGHT in pixels, from 320x240 to 7680x4320, got 'big'.")]
    [InlineData("window too small", new[] { "--window", "100x100" }, "Option --window expects WIDTHxHEIGHT in pixels, from 320x240 to 7680x4320, got '100x100'.")]
    [InlineData("window with a sign", new[] { "--window", "-800x600" }, "Option --window expects WIDTHxHEIGHT in pixels, from 320x240 to 7680x4320, got '-800x600'.")]
    [InlineData("menu list with another scene", new[] { "--scene", "UIGallery", "--menu", "weekly" }, "--menu starts the menu; it cannot be combined with --scene UIGallery.")]
    [InlineData("menu tab with a battle", new[] { "--level", "2", "--menu", "shop" }, "--menu starts the menu; it cannot be combined with --level.")]
    [InlineData("no inputs for the monkey", new[] { "--monkey", "0", "--data-dir", "/tmp/m" }, "Option --monkey expects a whole number of at least 1, got '0'.")]
    [InlineData("monkey inputs beyond the limit", new[] { "--monkey", "10000001" }, "Option --monkey expects a number of inputs from 1 to 10000000, got '10000001'.")]
    [InlineData("monkey without a count", new[] { "--monkey", "--seed", "3" }, "Option --monkey needs a value.")]
    [InlineData("monkey in a battle", new[] { "--monkey", "50", "--level", "2" }, "--monkey plays the whole game by itself, without a window; it cannot be combined with --level.")]
    [InlineData("monkey with a screenshot", new[] { "--monkey", "50", "--screenshot", "a.png" }, "--monkey plays the whole game by itself, without a window; it cannot be combined with --screenshot.")]
    [InlineData("monkey with a frame limit", new[] { "--frames", "9", "--monkey", "50" }, "--monkey plays the whole game by itself, without a window; it cannot be combined with --frames.")]
    [InlineData("monkey in a window", new[] { "--monkey", "50", "--window", "800x600" }, "--monkey plays the whole game by itself, without a window; it cannot be combined with --window.")]
    public void BadCommandLinesAreRefusedWithAClearMessage(string scenario, string[] args, string message)
    {
        var options = LaunchOptions.Parse(args, out var error);

        // The scenario name is used only here, to tell which row was accepted by mistake.
        Assert.True(options is null, scenario + ": parsed although it should not");
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The list is null for views that are not a list of the quests. The view "select" maps to the
    /// world map tab, while daily, weekly and achievements share the quest tab and differ only by
    /// list.
    /// </summary>
    [Theory]
    [InlineData("worldmap", MenuScene.MenuTab.WorldMap, null)]
    [InlineData("turrets", MenuScene.MenuTab.Turret, null)]
    [InlineData("select", MenuScene.MenuTab.WorldMap, null)]
    [InlineData("shop", MenuScene.MenuTab.Shop, null)]
    [InlineData("quests", MenuScene.MenuTab.Quest, null)]
    [InlineData("droids", MenuScene.MenuTab.Droid, null)]
    [InlineData("daily", MenuScene.MenuTab.Quest, MissionTab.List.Daily)]
    [InlineData("weekly", MenuScene.MenuTab.Quest, MissionTab.List.Weekly)]
    [InlineData("achievements", MenuScene.MenuTab.Quest, MissionTab.List.Achievement)]
    public void TheMenuOptionNamesATabAListOfTheQuestsOrAPopupAndReachesTheMenu(string name, MenuScene.MenuTab tab, MissionTab.List? list)
    {
        var o = Parsed("--menu", name);
        var settings = LaunchSettings.From(o);

        Assert.Equal(name, o.Menu);
        Assert.Equal(name, settings.MenuView);
        // The lookup throws for a name missing from the table, so every view tested here must have
        // an entry.
        Assert.Equal((tab, list), LaunchOptions.MenuViews[name]);
        // --menu goes with the menu scene or the splash scene, and the splash scene stays the one
        // to start in. Showcase and UIGallery are refused in the table above.
        Assert.Equal(name, Parsed("--scene", "MenuScene", "--menu", name).Menu);
        Assert.Equal(("SplashScene", name), (Parsed("--scene", "SplashScene", "--menu", name).Scene, Parsed("--scene", "SplashScene", "--menu", name).Menu));
    }

    [Fact]
    public void TheDeveloperMenuOptionsAreReadWithTheirValues()
    {
        var o = Parsed("--menu", "upgrade", "--progress", "40", "--window", "1024x768");
        // The text 1024x768 becomes a pair of width and height.
        Assert.Equal(("upgrade", 40, (1024, 768)), (o.Menu, o.Progress, o.Window));
        Assert.Equal("select", Parsed("--scene", "MenuScene", "--menu", "select").Menu);
        var settings = LaunchSettings.From(o);
        Assert.Equal(("upgrade", 40), (settings.MenuView, settings.Progress));
        Assert.Equal(("daily", 12), (Parsed("--menu", "daily", "--progress", "12").Menu, Parsed("--menu", "daily", "--progress", "12").Progress));
    }

    [Fact]
    public void TheMapOptionGoesWithTheMapPreviewScene()
    {
        // The options keep their own copy of the scene name. If the two drifted apart, --map would
        // be refused with the very scene that shows it.
        Assert.Equal(MapPreviewScene.Name, LaunchOptions.MapScene);
        Assert.Equal("Meadow_B", Parsed("--scene", MapPreviewScene.Name, "--map", "Meadow_B").Map);
    }

    /// <summary>
    /// A folder named by the option or by the environment variable ends with code 2 and a message
    /// saying which of them gave it; the platform's own folder ends with 1 and names no source.
    /// </summary>
    [Theory]
    [InlineData(DataFolderSource.CommandLine, "Cannot use the data folder given by option --data-dir: denied", 2)]
    [InlineData(DataFolderSource.Environment, "Cannot use the data folder given by the environment variable VARN_DATA_DIR: denied", 2)]
    [InlineData(DataFolderSource.Platform, "Cannot use the data folder: denied", 1)]
    public void ADataFolderThatCannotBeUsedNamesWhatGaveIt(DataFolderSource source, string message, int code)
    {
        Assert.Equal(message, LaunchOptions.DataFolderRefusal(source, "denied", out int exit));
        Assert.Equal(code, exit);
    }

    [Fact]
    public void BattleOptionsAreReadWithTheirValues()
    {
        var o = Parsed("--level", "12", "--headless", "--speed", "50.5", "--autoplay", "--balance");

        Assert.Equal(12, o.Level);
        // Speed takes fractions, unlike the options that count something.
        Assert.Equal(50.5f, o.Speed);
        Assert.True(o.Autoplay);
        Assert.True(o.Balance);

        // Without options the speed is a plain 1 rather than null, while the level stays null.
        var plain = Parsed();
        Assert.Null(plain.Level);
        Assert.Equal(1f, plain.Speed);
        Assert.False(plain.Autoplay);
        Assert.False(plain.Balance);
    }

    /// <summary>
    /// Order and repeats are kept, so "5,5" plays level 5 twice. A single number still fills the
    /// list, with one entry.
    /// </summary>
    [Theory]
    [InlineData("12", new[] { 12 })]
    [InlineData("3,11,19", new[] { 3, 11, 19 })]
    [InlineData("5,5", new[] { 5, 5 })]
    public void LevelsAreReadAsOneOrAList(string text, int[] levels)
    {
        // Headless and a data folder are required for several levels, so all rows pass them.
        var o = Parsed("--headless", "--data-dir", "/tmp/batch", "--level", text);

        Assert.Equal(levels, o.Levels);
        // The single level is the first of the list.
        Assert.Equal(levels[0], o.Level);
    }

    /// <summary>
    /// There are three answers: null leaves the choice to the renderer, and only on or off
    /// overrides it.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void MultisamplingIsLeftToTheRendererUnlessAskedFor(string? value, bool? expected)
    {
        Assert.Equal(expected, (value is null ? Parsed() : Parsed("--msaa", value)).Msaa);
    }

    /// <summary>
    /// A constant, because attribute arguments have to be constants; three rows below share it.
    /// </summary>
    private const string SeveralLevels = "--level with several levels plays them one after another headless, each from a new profile under the data folder; add --headless and --data-dir DIR, and leave out --balance.";

    /// <summary>
    /// A bad place in a list is quoted alone, so "3,x" reports 'x' and "3,,4" an empty text, while
    /// a single bad level gets the shorter message. The rows for several levels each break one
    /// condition: no --headless, no --data-dir, or --balance added. NaN is a value a float can
    /// hold, so it needs its own refusal, and "2,5" shows that a comma is no decimal sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "-1" }, "Option --level expects a whole number of at least 0, got '-1'.")]
    [InlineData(new[] { "--level", "3,x" }, "Option --level expects a whole number of at least 0 in each place of the list, got 'x'.")]
    [InlineData(new[] { "--level", "3,,4" }, "Option --level expects a whole number of at least 0 in each place of the list, got ''.")]
    [InlineData(new[] { "--level", "1,-2" }, "Option --level expects a whole number of at least 0 in each place of the list, got '-2'.")]
    [InlineData(new[] { "--level", "1,2", "--data-dir", "/tmp/b" }, SeveralLevels)]
    [InlineData(new[] { "--level", "1,2", "--headless" }, SeveralLevels)]
    [InlineData(new[] { "--level", "1,2", "--headless", "--data-dir", "/tmp/b", "--balance" }, SeveralLevels)]
    [InlineData(new[] { "--msaa", "4" }, "Option --msaa expects on or off, got '4'.")]
    [InlineData(new[] { "--msaa" }, "Option --msaa needs a value.")]
    [InlineData(new[] { "--speed", "0" }, "Option --speed expects a number above 0 and at most 1000, got '0'.")]
    [InlineData(new[] { "--speed", "-2" }, "Option --speed expects a number above 0 and at most 1000, got '-2'.")]
    [InlineData(new[] { "--speed", "NaN" }, "Option --speed expects a number above 0 and at most 1000, got 'NaN'.")]
    [InlineData(new[] { "--speed", "5000" }, "Option --speed expects a number above 0 and at most 1000, got '5000'.")]
    [InlineData(new[] { "--speed", "2,5" }, "Option --speed expects a number above 0 and at most 1000, got '2,5'.")]
    [InlineData(new[] { "--balance" }, "--balance measures one level; name it with --level N.")]
    [InlineData(new[] { "--level", "3", "--scene", "Showcase" }, "--level starts the battle scene; it cannot be combined with --scene.")]
    public void BadBattleOptionsAreRefused(string[] args, string message)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// A new option needs a row here, or a check of its own as --monkey and --give have.
    /// </summary>
    [Theory]
    [InlineData("--level")]
    [InlineData("--speed")]
    [InlineData("--autoplay")]
    [InlineData("--balance")]
    [InlineData("--help")]
    [InlineData("--data-dir")]
    [InlineData("--seed")]
    [InlineData("--scene")]
    [InlineData("--headless")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--msaa")]
    [InlineData("--popup")]
    [InlineData("--press")]
    public void TheUsageTextListsEveryOption(string option)
    {
        // The spaces around the name make the match fall on an indented entry of its own, not on a
        // mention inside another option's sentence or a longer name.
        Assert.Contains("  " + option + " ", LaunchOptions.Usage, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--popup", "PopupSpin" }, PopupID.PopupSpin, null)]
    [InlineData(new[] { "--scene", "MenuScene", "--popup", "PopupIdleReward" }, PopupID.PopupIdleReward, null)]
    [InlineData(new[] { "--popup", "PopupSpin", "--press", "btnSpinFree" }, PopupID.PopupSpin, "btnSpinFree")]
    public void APopupOpensOverTheMenuAndOneOfItsButtonsCanBePressed(string[] args, PopupID popup, string? press)
    {
        var o = Parsed(args);
        // The menu scene is filled in even when --scene is not given, since the popup opens over
        // it.
        Assert.Equal((popup, press, "MenuScene"), (o.Popup, o.Press, o.Scene));
        Assert.Equal((popup, press), (LaunchSettings.From(o).Popup, LaunchSettings.From(o).Press));
    }

    /// <summary>
    /// Names must match exactly in spelling and case. The row with 26 matters because enum parsing
    /// in .NET accepts numbers, which must not pass for a name here. A button name with a dot is
    /// refused because it cannot be a field name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--popup", "Spin" }, "Option --popup expects a popup name such as PopupSpin, PopupDailyReward or PopupIdleReward, got 'Spin'.")]
    [InlineData(new[] { "--popup", "26" }, "Option --popup expects a popup name such as PopupSpin, PopupDailyReward or PopupIdleReward, got '26'.")]
    [InlineData(new[] { "--popup", "popupspin" }, "Option --popup expects a popup name such as PopupSpin, PopupDailyReward or PopupIdleReward, got 'popupspin'.")]
    [InlineData(new[] { "--press", "btnSpinFree" }, "--press presses a button of the popup --popup opens; add --popup NAME.")]
    [InlineData(new[] { "--popup", "PopupSpin", "--press", "btn.Spin" }, "Option --press expects the name of a button field of the popup such as btnSpinFree, got 'btn.Spin'.")]
    [InlineData(new[] { "--popup", "PopupSpin", "--scene", "Showcase" }, "--popup opens a popup over the menu; it cannot be combined with --level or another --scene.")]
    [InlineData(new[] { "--popup", "PopupSpin", "--level", "2" }, "--popup opens a popup over the menu; it cannot be combined with --level or another --scene.")]
    public void BadPopupOptionsAreRefused(string[] args, string message)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}
