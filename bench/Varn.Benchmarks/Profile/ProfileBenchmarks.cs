/*
 * Benchmarks how long a player's profile takes to save and load, and how the save format copes
 * with a large inventory. PlayedProfile.Start points persistent storage at a fresh temporary
 * folder, builds an advanced profile there and hands back the folder, which the caller must keep
 * for End to delete. The save and load classes each run that pair as global setup and cleanup, so
 * the work of making the profile stays outside the measured time. The inventory class needs no
 * profile: it serializes an ItemData in memory and reads the same bytes back.
 */
using BenchmarkDotNet.Attributes;
using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn.Benchmarks.Profile;

/// <summary>A played profile in a temporary data folder: all towers, 46 levels, a full inventory.</summary>
internal static class PlayedProfile
{
    public static UserData Start(out string folder)
    {
        folder = Directory.CreateTempSubdirectory("varn-bench-profile-").FullName;
        Log.ConsoleEnabled = false;
        // Storage is redirected before the profile exists, so what the managers load and save
        // below lands in the temporary folder.
        PersistentData.Reset(folder);
        EngineLoop.Initialize(clearRegistrations: true);
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Tables.ResetInstance();

        var profile = UserData.CreateProfileObject();
        profile.Init();
        profile.towerDataManager.UnlockAllTowers();
        // Each pass opens a level and then records a result of 3 for the one before it: level 1
        // completes level 0, and level 45 completes level 44. Level 45 is therefore opened but
        // gets no result.
        for (int level = 1; level <= 45; level++)
        {
            profile.levelDataManager.NewLevelData(level);
            profile.levelDataManager.UpdateLevelData(level - 1, 3, true);
        }

        foreach (var id in Enum.GetValues<ItemID>())
        {
            // Amounts differ by id, so an item with id 5 gets 1005.
            profile.itemManager[id] = 1000 + (int)id;
        }

        profile.itemManager.Save();
        return profile;
    }

    /// <summary>
    /// Shuts the engine state down first, then returns storage to its default place, and deletes
    /// the folder last, once nothing is directed at it.
    /// </summary>
    public static void End(string folder)
    {
        EngineLoop.Initialize(clearRegistrations: true);
        PersistentData.Reset();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>Writing each save file of a played profile, as the managers do after every change.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProfileSaveBenchmarks
{
    private UserData _profile = null!;
    private string _folder = null!;

    /// <summary>
    /// These names are the values of the File parameter and must match the cases in Save. A name
    /// without its own case would be timed as the achievement save.
    /// </summary>
    public static IEnumerable<string> Files =>
    [
        "ItemDataPath", "TowerDataPath", "LevelDataPath", "MapDataPath", "SettingDataPath", "TimeSchedulePath",
        "UserProfileManagerDataPath", "DailyRewardPersistentDataPath", "DailyMissionDataManagerPath+Reward",
        "WeeklyMissionDataManagerPath+Reward", "AchievementDataManagerPath",
    ];

    [ParamsSource(nameof(Files))]
    public string File { get; set; } = "ItemDataPath";

    [GlobalSetup]
    public void Setup() => _profile = PlayedProfile.Start(out _folder);

    [GlobalCleanup]
    public void Cleanup() => PlayedProfile.End(_folder);

    [Benchmark]
    public void Save()
    {
        switch (File)
        {
            case "ItemDataPath": _profile.itemManager.Save(); break;
            case "TowerDataPath": _profile.towerDataManager.Save(); break;
            case "LevelDataPath": _profile.levelDataManager.Save(); break;
            case "MapDataPath": _profile.mapDataManager.Save(); break;
            case "SettingDataPath": _profile.settingManager.Save(); break;
            case "TimeSchedulePath": TimeSchedule.Instance.Save(); break;
            case "UserProfileManagerDataPath": UserProfileManager.Instance.Save(); break;
            case "DailyRewardPersistentDataPath": DailyRewardManager.Instance.Save(); break;
            case "DailyMissionDataManagerPath+Reward": DailyMissionManager.Instance!.Save(); break;
            case "WeeklyMissionDataManagerPath+Reward": WeeklyMissionManager.Instance!.Save(); break;
            default: AchievementManager.Instance!.Save(); break;
        }
    }
}

/// <summary>The whole profile load of a start over existing files (nothing is written).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProfileInitBenchmarks
{
    private UserData _profile = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup() => _profile = PlayedProfile.Start(out _folder);

    [GlobalCleanup]
    public void Cleanup() => PlayedProfile.End(_folder);

    [Benchmark]
    public void UserDataInit() => _profile.Init();
}

/// <summary>The save format on a large synthetic inventory: writing, and the safe read with the mapping onto objects.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProfileInventoryFormatBenchmarks
{
    /// <summary>
    /// Raised limits for the reader: 64 MiB of input, 4,194,304 entries in one array, and 8,388,608
    /// array items and records in total, which leaves room for the 100,000-item case.
    /// </summary>
    private static readonly NrbfReaderOptions Large = new() { MaxInputBytes = 64 << 20, MaxArrayLength = 1 << 22, MaxTotalArrayItems = 1 << 23, MaxRecords = 1 << 23 };

    private ItemData _inventory = null!;
    private byte[] _bytes = null!;

    [Params(10_000, 100_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _inventory = new ItemData();
        for (int i = 0; i < Items; i++)
        {
            // Keys run from 20000 without gaps, so 100,000 items end at key 119,999 with the value
            // 299,997.
            _inventory.datas[(ItemID)(20000 + i)] = i * 3;
        }

        _bytes = SaveFormat.Serialize(_inventory);
        // BenchmarkDotNet takes output lines that start with two slashes as remarks, so this size
        // report does not disturb its reading of the measurements.
        Console.WriteLine("// inventory of " + Items.ToString(System.Globalization.CultureInfo.InvariantCulture) + " items: "
            + _bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
    }

    [Benchmark]
    public int Write() => SaveFormat.Serialize(_inventory).Length;

    [Benchmark]
    public int Read() => SaveFormat.Deserialize<ItemData>(_bytes, Large)!.datas.Count;
}
