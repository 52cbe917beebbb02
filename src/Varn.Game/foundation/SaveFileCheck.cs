using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// Reads every save file of a data folder with the safe reader, as the next start would read it, and changes
/// nothing: batch runs use it to prove that what a session left behind is a profile the game can load.
/// </summary>
public static class SaveFileCheck
{
    /// <summary>The profile's files, each with the reader of its root object; the game writes them all at its first start.</summary>
    public static readonly IReadOnlyList<(string File, Func<byte[], object> Read)> ProfileFiles = new (string, Func<byte[], object>)[]
    {
        (ItemManager.ItemDataPath, b => SaveFormat.DeserializeExact<ItemData>(b)),
        (TowerDataManager.TowerDataPath, b => SaveFormat.DeserializeExact<List<TowerGroupData>>(b)),
        (LevelDataManager.LevelDataPath, b => SaveFormat.DeserializeExact<LevelDatas>(b)),
        (MapDataManager.MapDataPath, b => SaveFormat.DeserializeExact<MapDatas>(b)),
        (SettingManager.SettingDataPath, b => SaveFormat.DeserializeExact<SettingData>(b)),
        ("TimeSchedulePath", b => SaveFormat.DeserializeExact<List<ScheduleTask>>(b)),
        (DailyRewardManager.DailyRewardPersistentDataPath, b => SaveFormat.DeserializeExact<DailyRewardPersistentData>(b)),
        ("DailyMissionDataManagerPath", b => SaveFormat.DeserializeExact<MissionDataManager>(b)),
        ("DailyMissionRewardPath", b => SaveFormat.DeserializeExact<RewardDataManager>(b)),
        ("WeeklyMissionDataManagerPath", b => SaveFormat.DeserializeExact<MissionDataManager>(b)),
        ("WeeklyMissionRewardPath", b => SaveFormat.DeserializeExact<RewardDataManager>(b)),
        ("AchievementDataManagerPath", b => SaveFormat.DeserializeExact<MissionDataManager>(b)),
        (UserProfileManager.UserProfileManagerDataPath, b => SaveFormat.DeserializeExact<UserProfile>(b)),
    };

    /// <summary>Files written only once a player does something (logs in), checked when present.</summary>
    public static readonly IReadOnlyList<(string File, Func<byte[], object> Read)> OptionalFiles = new (string, Func<byte[], object>)[]
    {
        (FacebookManager.FacebookUserDataPath, b => SaveFormat.DeserializeExact<FacebookUserData>(b)),
    };

    /// <summary>
    /// What is wrong with the save files of <paramref name="folder"/>, one line each, none when every one reads:
    /// a file that does not read, a profile file missing (when <paramref name="requireProfile"/>), a file kept
    /// aside as unreadable during the session, or a write left halfway.
    /// </summary>
    public static List<string> Problems(string folder, bool requireProfile = true)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var problems = new List<string>();
        foreach (var (file, read) in ProfileFiles)
        {
            Check(folder, file, read, requireProfile, problems);
        }

        foreach (var (file, read) in OptionalFiles)
        {
            Check(folder, file, read, false, problems);
        }

        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
            {
                string name = System.IO.Path.GetFileName(path);
                if (name.Contains(".corrupt-", StringComparison.Ordinal))
                {
                    problems.Add(name + ": a save file was found unreadable and kept aside");
                }
                else if (AtomicFile.IsTemporaryName(name))
                {
                    problems.Add(name + ": a write was left halfway");
                }
            }
        }

        return problems;
    }

    /// <summary>How many of the files <see cref="Problems"/> reads exist in <paramref name="folder"/>.</summary>
    public static int CountPresent(string folder) =>
        ProfileFiles.Concat(OptionalFiles).Count(f => File.Exists(System.IO.Path.Combine(folder, f.File)));

    private static void Check(string folder, string file, Func<byte[], object> read, bool required, List<string> problems)
    {
        string path = System.IO.Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            if (required)
            {
                problems.Add(file + ": missing");
            }

            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > DataPersistent.MaxSaveFileBytes)
            {
                problems.Add(file + ": " + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes, more than a save file may hold");
                return;
            }

            read(bytes);
        }
        catch (Exception ex)
        {
            problems.Add(file + ": unreadable (" + ex.Message + ")");
        }
    }
}
