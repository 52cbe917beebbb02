namespace Varn;

/// <summary>
/// The developer start's progress (--progress N): the profile wins the levels below N as a player would, with
/// one to three stars, and holds the coins, gems, cards and towers such a player would have collected, so the
/// menu shows a campaign under way. Only the command line asks for it.
/// </summary>
public static class LaunchProgress
{
    /// <summary>The first tower of each group after the machine gun comes with the campaign, at these levels.</summary>
    private static readonly (int Level, ItemID Tower)[] Towers =
    {
        (4, ItemID.Acid_1), (8, ItemID.Ice_1), (12, ItemID.Cannon_1), (18, ItemID.Thunder_1),
        (30, ItemID.Mg_2), (40, ItemID.Acid_2), (50, ItemID.Ice_2), (60, ItemID.Cannon_2), (70, ItemID.Thunder_2),
    };

    public static void Apply(UserData profile, int levels)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var progress = profile.levelDataManager;
        int last = Math.Min(levels, LevelDataManager.MaxLevel + 1);
        for (int level = 0; level < last; level++)
        {
            if (progress.GetLevelData(level) is null)
            {
                progress.NewLevelData(level);
            }

            progress.UpdateLevelData(level, Stars(level), isWin: true);
            if (level + 1 <= LevelDataManager.MaxLevel && progress.GetLevelData(level + 1) is null)
            {
                progress.NewLevelData(level + 1);
            }
        }

        var items = profile.itemManager;
        foreach (var (level, tower) in Towers)
        {
            if (last > level && !(profile.towerDataManager.GetTowerDataById(tower)?.unlocked ?? true))
            {
                items[tower + (int)ItemID.Part_Offset] = 1;
            }
        }

        items[ItemID.Coin] += 1200 + (last * 650);
        items[ItemID.Gem] += last * 4;
        items[ItemID.Part_Mg_1] += last / 6;
        items.Save();

        if (profile.towerDataManager.GetTowerDataById(ItemID.Mg_1) is { } first)
        {
            first._level = Math.Max(first._level, Math.Min(10, 1 + (last / 3)));
            profile.towerDataManager.Save();
        }
    }

    /// <summary>Mostly three stars, now and then two or one, the same for a level every time.</summary>
    public static int Stars(int level) => (level * 7 % 11) switch
    {
        0 => 1,
        3 or 8 => 2,
        _ => 3,
    };
}
