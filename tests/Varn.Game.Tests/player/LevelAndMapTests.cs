/*
 * Checks campaign progress: which levels are unlocked, what their results record, and how maps
 * follow from them. NewLevelData unlocks a level, makes it the playing one and opens its map when
 * it is the first to reach it; UpdateLevelData then records results for an unlocked level. Map
 * data reads its levels and stars from the level data, so changes there show without a reload. The
 * last tests cover LevelLock, which compares the highest level with a threshold.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

public sealed class LevelAndMapTests : ProfileTestBase
{
    public LevelAndMapTests() => StartProfile();

    [Fact]
    public void ANewProfilePlaysLevelZeroOnMapZero()
    {
        Assert.Equal((0, 0), (Levels.playingLevel, Levels.highestLevel));
        Assert.Equal([0], Levels.levelDatas.levelDatas.Select(d => d.level));
        Assert.Equal([0], Maps.mapDatas.mapDatas.Select(m => m.map));
        Assert.Equal((0, 0), (Maps.highestMap, Maps.playingMap));
    }

    // A load that reads nothing gives new progress, saved at once; progress already read is kept as it is.
    [Fact]
    public void ProgressNotReadStartsNewAndIsSavedAtOnce()
    {
        Profile.levelDataManager.Clear();
        Profile.mapDataManager.Clear();
        // The data is set to null after the clear, so the two Init calls find nothing read and
        // have to create it.
        Profile.levelDataManager.levelDatas = null!;
        Profile.mapDataManager.mapDatas = null!;

        Profile.levelDataManager.InitLevelDatas();
        Profile.mapDataManager.InitMapDatas();

        Assert.Equal((0, 1), (Profile.levelDataManager.highestLevel, Profile.levelDataManager.levelDatas.levelDatas.Count));
        Assert.True(File.Exists(PathOf(LevelDataManager.LevelDataPath)) && File.Exists(PathOf(MapDataManager.MapDataPath)));

        var kept = Profile.levelDataManager.levelDatas;
        // A value that differs from a new profile's is set first; the second Init must hand back
        // this same object and not start over.
        kept.highestLevel = 4;
        Profile.levelDataManager.InitLevelDatas();
        Assert.Same(kept, Profile.levelDataManager.levelDatas);
    }

    [Fact]
    public void UnlockingALevelTwiceIsRefusedTheSecondTime()
    {
        // Level 5 is unlocked straight from level 0, so the levels between need not be unlocked
        // first.
        Assert.True(Levels.NewLevelData(5));
        byte[] saved = FileBytes(LevelDataManager.LevelDataPath);

        Assert.False(Levels.NewLevelData(5));

        Assert.Contains("<color=red>LevelData 5 da ton tai</color>", LogLines.Messages);
        Assert.Equal(saved, FileBytes(LevelDataManager.LevelDataPath));
        Assert.Equal((5, 5), (Levels.playingLevel, Levels.highestLevel));
    }

    [Fact]
    public void WinningThroughTheCampaignRecordsEachMapAndTheEndOfTheLastOne()
    {
        var achievements = UseMissions(AchievementManager.Instance!, SixMissions(MissionType.Achievement, 99));
        int highestChanges = 0;
        Levels.OnChangeHighestLevel += () => highestChanges++;

        for (int level = 1; level <= 89; level++)
        {
            Assert.True(Levels.NewLevelData(level));
            // Integer division gives the map: level 29 is on map 0, level 30 on map 1 and level 89
            // on map 2.
            Assert.Equal(level / 30, Maps.highestMap);
        }

        Assert.Equal([0, 1, 2], Maps.mapDatas.mapDatas.Select(m => m.map));
        // Reaching maps 1 and 2 completes the maps before them, which makes two.
        Assert.Equal(2, Progress(achievements, MissionID.Complete_Map));

        // Level 90 is one past the last playable level. The call returns false and the playing
        // level stays at 89, but the highest level becomes 90 and a fourth map is recorded, which
        // is how finishing the last real map gets counted.
        bool last = Levels.NewLevelData(90);

        Assert.False(last);
        Assert.Contains("<color=red>Dat Max Level</color>", LogLines.Messages);
        Assert.Equal((89, 90), (Levels.playingLevel, Levels.highestLevel));
        Assert.Equal([0, 1, 2, 3], Maps.mapDatas.mapDatas.Select(m => m.map));
        Assert.Equal(3, Maps.mapDatas._highestMap);
        // The stored value is 3, while the property stops at map 2, the last that can be played.
        Assert.Equal(2, Maps.highestMap);
        Assert.Equal(3, Progress(achievements, MissionID.Complete_Map));
        // 89 successful unlocks and the refused one each raise the event.
        Assert.Equal(90, highestChanges);

        Restart();
        Assert.Equal((89, 90, 2), (Levels.playingLevel, Levels.highestLevel, Maps.highestMap));
        // Levels 0 to 90 are recorded, the unplayable last one included.
        Assert.Equal(91, Levels.levelDatas.levelDatas.Count);
    }

    [Fact]
    public void APlayingLevelBeyondTheLastIsRefusedButStillSavedAndAnnounced()
    {
        Levels.playingLevel = 7;
        int changes = 0;
        Levels.OnChangePlayingLevel += () => changes++;
        // With the file gone, finding it again below proves that the refused assignment still
        // saved.
        File.Delete(PathOf(LevelDataManager.LevelDataPath));

        Levels.playingLevel = 95;

        Assert.Equal(7, Levels.playingLevel);
        Assert.Equal(1, changes);
        Assert.Equal(7, DataPersistent.ReadDataExist<LevelDatas>(LevelDataManager.LevelDataPath, true)!.playingLevel);
    }

    [Fact]
    public void ResultsCountLossesWinsAndTheLossesBeforeTheFirstWin()
    {
        Levels.UpdateLevelData(0, 1, false);
        Levels.UpdateLevelData(0, 2, false);
        Levels.UpdateLevelData(0, 2, true);
        Levels.UpdateLevelData(0, 0, false);
        // Two losses come before the first win, so firstWinCount is fixed at 2 and the later loss
        // does not change it. That loss makes three in all, and the last win sets the running
        // count of losses back to 0. The best winning result, 2 stars, outlasts the later win with
        // 1.
        var data = Levels.UpdateLevelData(0, 1, true)!;

        Assert.Equal((3, 0, 2, 2, 2), (data.failedCount, data.continueFailedCount, data.winCount, data.firstWinCount, data.star));
        var saved = Restart().levelDataManager.GetLevelData(0)!;
        Assert.Equal((3, 0, 2, 2, 2), (saved.failedCount, saved.continueFailedCount, saved.winCount, saved.firstWinCount, saved.star));
    }

    [Fact]
    public void AResultForALevelNotUnlockedIsRefused()
    {
        Assert.Null(Levels.UpdateLevelData(12, 3, true));
        Assert.Contains("<color=red>LevelData 12 null</color>", LogLines.Messages);
    }

    [Fact]
    public void AMapsLevelsShowItsUnlockedLevelsAndTheirStarsAsTheyChange()
    {
        for (int level = 1; level <= 32; level++)
        {
            Levels.NewLevelData(level);
        }

        // Both map objects are fetched before any result is recorded, so their stars must follow
        // later changes.
        var map0 = Maps.GetMapData(0)!;
        var map1 = Maps.GetMapData(1)!;
        Levels.UpdateLevelData(3, 3, true);
        Levels.UpdateLevelData(31, 2, true);

        Assert.Equal(Enumerable.Range(0, 30), map0.levelIDs);
        Assert.Equal(30, map0.levelDatas.Count);
        Assert.Equal([30, 31, 32], map1.levelDatas.Select(d => d.level));
        Assert.Equal((3, 2), (map0.achievedStar, map1.achievedStar));

        Levels.NewLevelData(33);
        Levels.UpdateLevelData(33, 1, true);
        // Level 33 was unlocked after the map was fetched; its 1 star joins the 2 of level 31.
        Assert.Equal(3, map1.achievedStar);

        var reloaded = Restart().mapDataManager.GetMapData(1)!;
        Assert.Equal(3, reloaded.achievedStar);
    }

    [Fact]
    public void ThePlayingMapFollowsThePlayingLevelAndFallsBackToTheHighestMap()
    {
        // The field is written directly because the property setter would check the value and
        // save.
        Levels.levelDatas.playingLevel = -1;
        Assert.Equal(-1, Maps.playingMap);

        Levels.levelDatas.playingLevel = 45;
        // 45 / 30 gives map 1.
        Assert.Equal(1, Maps.playingMap);

        Levels.levelDatas.playingLevel = -50;
        // -50 leads to no known map, so the highest map is used instead.
        Assert.Equal(Maps.highestMap, Maps.playingMap);
    }

    /// <summary>
    /// Highest levels count from zero and the message from one: a highest level of 8 is the
    /// player's level 9 and stays locked, 9 is level 10 and opens. Droid needs 99, which the last
    /// row does not reach.
    /// </summary>
    [Theory]
    [InlineData(LevelUnlockID.DailyReward, 8, false, "Unlock at level 10")]
    [InlineData(LevelUnlockID.DailyReward, 9, true, "Unlock at level 10")]
    [InlineData(LevelUnlockID.Shop, 4, true, "Unlock at level 5")]
    [InlineData(LevelUnlockID.Droid, 90, false, "Unlock at level 100")]
    public void ALevelLockShowsItsLockBelowTheThresholdAndItsFeatureFromIt(LevelUnlockID id, int highest, bool unlocked, string text)
    {
        SetHighestLevel(highest);
        var lockObj = new GameObject("lock");
        var unlockObj = new GameObject("unlock");
        var go = new GameObject("lock " + id);
        // The object is inactive while its fields are filled, so that the component first wakes
        // with all of them set.
        go.SetActive(false);
        var levelLock = go.AddComponent<LevelLock>();
        levelLock.lockID = id;
        levelLock.lockObj = lockObj;
        levelLock.unlockObj = unlockObj;
        levelLock.txtMsg = new GameObject("message").AddComponent<Varn.Engine.UI.Label>();

        go.SetActive(true);

        Assert.Equal((!unlocked, unlocked), (lockObj.ActiveSelf, unlockObj.ActiveSelf));
        Assert.Equal(text, levelLock.txtMsg.Text);
    }

    [Fact]
    public void ALevelLockOpensWhenTheHighestLevelReachesItsThreshold()
    {
        SetHighestLevel(3);
        var unlockObj = new GameObject("unlock");
        var levelLock = new GameObject("shop lock").AddComponent<LevelLock>();
        levelLock.lockID = LevelUnlockID.Shop;
        levelLock.unlockObj = unlockObj;
        // The component was added to an active object and got its id only afterwards, so it is
        // refreshed by hand this once.
        levelLock.Refresh();
        Assert.False(unlockObj.ActiveSelf);

        Levels.NewLevelData(4);

        // No refresh is called here: the lock has to hear the change of the highest level. Level
        // id 4 is the player's level 5, the shop's threshold.
        Assert.True(unlockObj.ActiveSelf);
    }
}
