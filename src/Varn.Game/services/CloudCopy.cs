/*
 * Passes save files to and from the cloud storage manager and checks that a downloaded copy can be
 * used. Push and Get hand the work and the callback to that manager when it exists. IsReadable
 * tests a file on disk by deserializing it as the type that belongs to its name, without applying
 * the result. The folder helpers create and remove a separate place for downloads, apart from the
 * live saves.
 */
using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>The managers' way to the cloud store; with no store the answer is false at once.</summary>
public static class CloudCopy
{
    /// <summary>The ten save files that travel to the cloud, in the order they are sent.</summary>
    public static readonly IReadOnlyList<string> Files =
    [
        ItemManager.ItemDataPath,
        TowerDataManager.TowerDataPath,
        LevelDataManager.LevelDataPath,
        MapDataManager.MapDataPath,
        SettingManager.SettingDataPath,
        "TimeSchedulePath",
        "DailyRewardPersistentDataPath",
        "DailyMissionDataManagerPath",
        "WeeklyMissionDataManagerPath",
        "AchievementDataManagerPath",
    ];

    public static void Push(string fileName, Action<bool>? callback)
    {
        // An empty name or a missing manager is answered before this method returns, so callers
        // must be ready for the callback to run inside the call.
        if (string.IsNullOrEmpty(fileName) || !FirebaseStorageManager.HasInstance)
        {
            callback?.Invoke(false);
            return;
        }

        FirebaseStorageManager.Instance.PushLocalFile(fileName, callback);
    }

    public static void Get(string fileName, Action<bool>? callback)
    {
        if (string.IsNullOrEmpty(fileName) || !FirebaseStorageManager.HasInstance)
        {
            callback?.Invoke(false);
            return;
        }

        FirebaseStorageManager.Instance.GetLocalFile(fileName, callback);
    }

    /// <summary>Whether a downloaded file reads back with the safe reader as the record its name stands for.</summary>
    public static bool IsReadable(string fileName, string path)
    {
        try
        {
            var info = new FileInfo(path);
            // The size is checked before reading, so an oversized file is never loaded into
            // memory. A file of exactly the maximum size still passes.
            if (!info.Exists || info.Length > DataPersistent.MaxSaveFileBytes)
            {
                return false;
            }

            byte[] bytes = File.ReadAllBytes(path);
            // The name selects the record type, and the match is case-sensitive. The three mission
            // files share one type and so one arm. An unknown name gives null and is reported as
            // unreadable. A new save file needs an arm here as well as an entry in Files.
            object? read = fileName switch
            {
                ItemManager.ItemDataPath => SaveFormat.DeserializeExact<ItemData>(bytes),
                TowerDataManager.TowerDataPath => SaveFormat.DeserializeExact<List<TowerGroupData>>(bytes),
                LevelDataManager.LevelDataPath => SaveFormat.DeserializeExact<LevelDatas>(bytes),
                MapDataManager.MapDataPath => SaveFormat.DeserializeExact<MapDatas>(bytes),
                SettingManager.SettingDataPath => SaveFormat.DeserializeExact<SettingData>(bytes),
                "TimeSchedulePath" => SaveFormat.DeserializeExact<List<ScheduleTask>>(bytes),
                "DailyRewardPersistentDataPath" => SaveFormat.DeserializeExact<DailyRewardPersistentData>(bytes),
                "DailyMissionDataManagerPath" or "WeeklyMissionDataManagerPath" or "AchievementDataManagerPath" =>
                    SaveFormat.DeserializeExact<MissionDataManager>(bytes),
                _ => null,
            };
            return read is not null;
        }
        catch (Exception ex)
        {
            // A failed read or parse becomes an ordinary false, so callers need no exception
            // handling of their own.
            Log.Error("Downloaded " + fileName + " is unreadable: " + ex.Message);
            return false;
        }
    }

    /// <summary>A new empty folder for downloads, inside the data folder.</summary>
    internal static string NewStagingFolder()
    {
        // A fresh GUID, written as 32 hex digits without hyphens, gives each call its own folder,
        // so downloads from separate attempts do not mix.
        string folder = PersistentData.PathOf("restore-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Cleanup is best effort: a locked, protected or already missing folder only logs a warning,
    /// because DirectoryNotFoundException is an IOException. Other exception types still reach the
    /// caller.
    /// </summary>
    internal static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove " + folder + ": " + ex.Message);
        }
    }
}
