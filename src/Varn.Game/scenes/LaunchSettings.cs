namespace Varn;

/// <summary>
/// What the command line asks of the game once it runs: the battle to start and how it is played, and the map
/// the map preview shows. Built from the parsed command line and handed to the game in one piece
/// (<see cref="Current"/>); the battle scene reads it every time it is built.
/// </summary>
public sealed record LaunchSettings
{
    /// <summary>The settings of this run; none asked for until the command line hands its own.</summary>
    public static LaunchSettings Current { get; set; } = new();

    /// <summary>The level the battle scene plays (0-based); none plays the profile's own playing level.</summary>
    public int? Level { get; init; }

    /// <summary>End the warm-up and build every offered tower without a player.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Measure the level with the design agent: towers on every platform, curves and damage written as CSV.</summary>
    public bool Balance { get; init; }

    /// <summary>The battle's speed from its start (1 unless a batch run asks for more).</summary>
    public float Speed { get; init; } = TimeScaleArbiter.NormalSpeed;

    /// <summary>The map the map preview shows; none leaves the choice to the preview.</summary>
    public string? Map { get; init; }

    /// <summary>The pet table row of a pet the battle gets once it is set up; none gives no pet.</summary>
    public int? Pet { get; init; }

    /// <summary>A developer start in the menu: the view the first menu of the run opens on (a name of <see cref="LaunchOptions.MenuViews"/>).</summary>
    public string? MenuView { get; init; }

    /// <summary>A developer start in the menu: the levels the profile wins first.</summary>
    public int? Progress { get; init; }

    /// <summary>The popup the menu opens when it starts; none opens what the menu decides by itself.</summary>
    public PopupID? Popup { get; init; }

    /// <summary>The button field of <see cref="Popup"/> pressed once it has opened.</summary>
    public string? Press { get; init; }

    /// <summary>Items added to the profile (and saved) before the battle starts; once, however often the battle is built.</summary>
    public IReadOnlyList<KeyValuePair<ItemID, int>> Give { get; init; } = Array.Empty<KeyValuePair<ItemID, int>>();

    public static LaunchSettings From(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

        // The battle settings count only for a battle the command line starts itself.
        return options.Level is int level
            ? new LaunchSettings { Level = level, Autoplay = options.Autoplay, Balance = options.Balance, Speed = options.Speed, Map = options.Map, Pet = options.Pet, Give = options.Give.Count == 0 ? Array.Empty<KeyValuePair<ItemID, int>>() : options.Give.ToArray() }
            : new LaunchSettings { Map = options.Map, MenuView = options.Menu, Progress = options.Progress, Popup = options.Popup, Press = options.Press };
    }
}
