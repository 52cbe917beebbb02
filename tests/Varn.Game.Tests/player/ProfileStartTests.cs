/*
 * Starts the profile on a data folder, changes it, starts it again on the same folder and compares
 * memory and files. Restart drops what is in memory, so whatever a test finds afterwards was read
 * from disk or made anew from defaults. Some managers save on each change and others wait for
 * Save, and the tests rely on that difference. DefaultFiles is the full list of what a start
 * writes, and several tests share it.
 */
using System.Formats.Nrbf;
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

/// <summary>The whole profile: what a start writes, what a second start leaves alone, restarts and clearing.</summary>
public sealed class ProfileStartTests : ProfileTestBase
{
    /// <summary>
    /// Kept in ordinal order, because the tests sort the folder's names that way and compare the
    /// two lists item by item. A new entry has to go in its sorted place.
    /// </summary>
    private static readonly string[] DefaultFiles =
    [
        "AchievementDataManagerPath", "DailyMissionDataManagerPath", "DailyMissionRewardPath", "DailyRewardPersistentDataPath",
        "ItemDataPath", "LevelDataPath", "MapDataPath", "SettingDataPath", "TimeSchedulePath", "TowerDataPath",
        "UserProfileManagerDataPath", "WeeklyMissionDataManagerPath", "WeeklyMissionRewardPath",
    ];

    [Fact]
    public void AFirstStartOnAnEmptyFolderWritesExactlyTheDefaultFiles()
    {
        StartProfile();

        // The whole folder is compared, so a leftover temporary file fails as surely as a missing
        // one.
        Assert.Equal(DefaultFiles, Directory.GetFiles(DataDir).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void ASecondStartRewritesNoFile()
    {
        StartProfile();
        // The write time is kept beside the bytes because a file rewritten with the same content
        // would not show in the bytes alone.
        var before = DefaultFiles.ToDictionary(f => f, f => (FileBytes(f), File.GetLastWriteTimeUtc(PathOf(f))));
        int saves = SuccessLines();
        // Time moves on before the second start, so a start that wrote the current time into a
        // file would be caught.
        Clock.Advance(TimeSpan.FromHours(2));

        Restart();

        Assert.Equal(saves, SuccessLines());
        foreach (var file in DefaultFiles)
        {
            Assert.Equal(before[file].Item1, FileBytes(file));
            Assert.Equal(before[file].Item2, File.GetLastWriteTimeUtc(PathOf(file)));
        }
    }

    /// <summary>
    /// Counts the log lines with which a save reports its success; an unchanged count means that
    /// nothing was saved.
    /// </summary>
    private int SuccessLines() => LogLines.Messages.Count(m => m.EndsWith(" success!</color>", StringComparison.Ordinal));

    [Fact]
    public void EveryDefaultFileDecodesWithTheRuntimesDecoder()
    {
        StartProfile();

        foreach (var file in DefaultFiles)
        {
            using var stream = File.OpenRead(PathOf(file));
            // The decoder reads the format without creating the stored types. Each root must be a
            // class record, so a file holding a bare array or string would fail.
            var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream));
            Assert.NotNull(root.TypeName.FullName);
        }
    }

    [Fact]
    public void ANewStartOnTheSameFolderKeepsTheProfile()
    {
        StartProfile();
        Items[ItemID.Coin] = 2500;
        Items.Save();
        Towers.UnlockTower(ItemID.Ice_2);
        Towers.GetTowerDataById(ItemID.Ice_2)!.level = 7;
        Towers.GetTowerGroupDataById(TowerGroupId.Ice)!.usingTowerId = ItemID.Ice_2;
        Towers.Save();
        // The level calls and the sound setting below have no save of their own here, so they must
        // write themselves; items, towers, maps and the daily reward are saved explicitly.
        Levels.NewLevelData(1);
        Levels.UpdateLevelData(0, 3, true);
        Maps.GetMapData(0)!.claimedRewardStar = 3;
        Maps.Save();
        Settings.enableSoundFx = false;
        DailyRewardManager.Instance!.dailyRewardPersistentData!.Day = 4;
        DailyRewardManager.Instance.Save();
        // Copied to a list before the restart, so the comparison does not depend on the old
        // manager's collection.
        var dailyActive = DailyMissionManager.Instance!.missionDataManager!.activeIds!.ToList();

        Restart();

        Assert.Equal(2500, Items[ItemID.Coin]);
        // Nothing here wrote this item: unlocking the tower put it in the inventory.
        Assert.Equal(1, Items[ItemID.Ice_2]);
        Assert.Equal((true, 7), (Towers.GetTowerDataById(ItemID.Ice_2)!.unlocked, Towers.GetTowerDataById(ItemID.Ice_2)!.level));
        Assert.Equal(ItemID.Ice_2, Towers.GetTowerGroupDataById(TowerGroupId.Ice)!.usingTowerId);
        Assert.Equal((1, 1, 3), (Levels.playingLevel, Levels.highestLevel, Levels.GetLevelData(0)!.star));
        Assert.Equal(3, Maps.GetMapData(0)!.claimedRewardStar);
        Assert.False(Settings.enableSoundFx);
        Assert.Equal(4, DailyRewardManager.Instance!.dailyRewardPersistentData!.Day);
        Assert.Equal(dailyActive, DailyMissionManager.Instance!.missionDataManager!.activeIds);
    }

    [Fact]
    public void ClearingTheProfileLeavesDefaultsInMemoryAndOnDisk()
    {
        StartProfile();
        Items[ItemID.Coin] = 999;
        Items.Save();
        Towers.UnlockAllTowers();
        Levels.NewLevelData(1);
        Settings.enableMusic = false;

        Profile.Clear();

        Assert.Equal(0, Items[ItemID.Coin]);
        // Mg_1 is the one tower a new profile owns, so clearing must unlock it again after
        // removing the others.
        Assert.Equal([ItemID.Mg_1], Towers.GetUnlockedTowerDatas().Select(t => t.id));
        Assert.Equal(0, Levels.highestLevel);
        Assert.True(Settings.enableMusic);
        Assert.Equal(DefaultFiles, Directory.GetFiles(DataDir).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));

        // A manager saving its state after the clear writes the defaults, not the old profile.
        Items.Save();
        Towers.Save();
        // The restart reads the files the two saves have just written, so old values still held by
        // a manager would come back here.
        Restart();
        Assert.Equal(0, Items[ItemID.Coin]);
        Assert.Single(Towers.GetUnlockedTowerDatas());
        Assert.Equal(0, Levels.highestLevel);
    }

    [Fact]
    public void ADamagedFileAtStartIsKeptAsideAndItsPartStartsFromDefaults()
    {
        StartProfile();
        Items[ItemID.Gem] = 77;
        Items.Save();
        // Cutting off the last nine bytes leaves a file that begins correctly but ends too early
        // to be read.
        byte[] damaged = FileBytes(ItemManager.ItemDataPath)[..^9];
        File.WriteAllBytes(PathOf(ItemManager.ItemDataPath), damaged);

        Restart();

        Assert.Equal(0, Items[ItemID.Gem]);
        string aside = Assert.Single(Directory.GetFiles(DataDir, "ItemDataPath.corrupt-*"));
        // The copy set aside holds the damaged bytes unchanged, so nothing of the player's data is
        // thrown away.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Single(LogLines.Errors);
        // A new file stands in the old one's place, so the next start finds a readable inventory.
        Assert.True(File.Exists(PathOf(ItemManager.ItemDataPath)));
    }

    [Fact]
    public void TheOrderOfTheLoadLetsTheTowersWriteTheirItemsIntoTheInventory()
    {
        StartProfile();

        var saved = DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)!;

        // The test writes no items itself. The towers, loaded after the inventory, enter the
        // starting tower there, and the file must already contain it.
        Assert.Equal(1, saved.datas[ItemID.Mg_1]);
        Assert.NotNull(DailyRewardManager.Instance!.scheduleTask);
        // The daily reward has to hold the very task the schedule keeps, not one equal to it,
        // which requires the schedule to be ready first.
        Assert.Same(TimeSchedule.Instance!.GetScheduleTask(ScheduleID.DailyReward), DailyRewardManager.Instance.scheduleTask);
    }
}
