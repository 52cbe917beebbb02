/*
 * Exercises mission progress, milestone rewards and the daily reward directly through their
 * managers, with no menu scene. A test usually sets the highest level, installs a known list with
 * UseMissions, drives it with MissionManager.Achieve or a direct edit of its data, and then
 * asserts on the manager in memory or on its saved file. Tests about saved state move the clock or
 * change files first and then call Restart. The managers are shared static instances, so a manager
 * has to be looked up again after a restart.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

/// <summary>What the profile and the battle call of the mission lists and the daily reward.</summary>
public sealed class MissionEntryTests : ProfileTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before each of
    /// them, theory rows included.
    /// </summary>
    public MissionEntryTests() => StartProfile();

    /// <summary>
    /// Looked up at each use instead of being kept in a field, so that after Restart the property
    /// gives the current instance.
    /// </summary>
    private static DailyMissionManager Daily => DailyMissionManager.Instance!;

    private static WeeklyMissionManager Weekly => WeeklyMissionManager.Instance!;

    private static AchievementManager Achievements => AchievementManager.Instance!;

    /// <summary>
    /// Each row gives the list type, the highest level and the four milestone rewards in order. The
    /// levels sit on the steps of the table: from 28 to 29 the gems go from 50 to 100 and the chest
    /// from basic to rare, while from 29 to 30 only the coins change, from 5000 to 20000.
    /// </summary>
    public static TheoryData<MissionType, int, ItemValue[]> Milestones => new()
    {
        { MissionType.Daily, 28, [new(ItemID.Coin, 5000), new(ItemID.Booster_Freeze, 1), new(ItemID.Gem, 50), new(ItemID.Chest_Basic, 1)] },
        { MissionType.Daily, 29, [new(ItemID.Coin, 5000), new(ItemID.Booster_Freeze, 1), new(ItemID.Gem, 100), new(ItemID.Chest_Rare, 1)] },
        { MissionType.Daily, 30, [new(ItemID.Coin, 20000), new(ItemID.Booster_Freeze, 1), new(ItemID.Gem, 100), new(ItemID.Chest_Rare, 1)] },
        { MissionType.Daily, 90, [new(ItemID.Coin, 50000), new(ItemID.Booster_Freeze, 1), new(ItemID.Gem, 100), new(ItemID.Chest_Rare, 1)] },
        { MissionType.Weekly, 30, [new(ItemID.Coin, 100000), new(ItemID.Booster_Freeze, 5), new(ItemID.Gem, 300), new(ItemID.Chest_Epic, 2)] },
    };

    [Fact]
    public void AnActionCountsInAllThreeListsOnlyFromLevelFourOn()
    {
        UseMissions(Daily, SixMissions(MissionType.Daily));
        UseMissions(Weekly, SixMissions(MissionType.Weekly));
        UseMissions(Achievements, SixMissions(MissionType.Achievement));
        SetHighestLevel(3);

        // At highest level 3 the call is dropped and not stored up: after the second call at level
        // 4 the count is 1, not 2.
        MissionManager.Achieve(MissionID.Kill_Boss, 1);
        Assert.Equal((0, 0, 0), (Progress(Daily, MissionID.Kill_Boss), Progress(Weekly, MissionID.Kill_Boss), Progress(Achievements, MissionID.Kill_Boss)));

        SetHighestLevel(4);
        MissionManager.Achieve(MissionID.Kill_Boss, 1);

        Assert.Equal((1, 1, 1), (Progress(Daily, MissionID.Kill_Boss), Progress(Weekly, MissionID.Kill_Boss), Progress(Achievements, MissionID.Kill_Boss)));
        // Reads the saved file and not the manager, which proves that Achieve has written the
        // progress without any call to Save here.
        Assert.Equal(1, DataPersistent.ReadDataExist<MissionDataManager>("WeeklyMissionDataManagerPath", true)!.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss).achievedCount);
    }

    [Fact]
    public void AchievingIsSafeWithoutAProfileOrMissionLists()
    {
        // Destroying the profile object takes away what Achieve works on. The test passes if the
        // call neither throws nor logs an error.
        EngineObject.DestroyImmediate(Profile.GameObject);

        MissionManager.Achieve(MissionID.Kill_Enemies, 10);

        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void ProgressReachesTheRequirementAndKeepsCounting()
    {
        SetHighestLevel(10);
        UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        int events = 0;
        Daily.OnAchieveEvent += () => events++;
        // The same object is checked after each call, so Achieve has to change the mission in
        // place; replacing it would leave this reference at 0.
        var mission = Daily.missionDataManager!.activeMissionDatas!.Single(m => m.iD == MissionID.Kill_Enemies);

        MissionManager.Achieve(MissionID.Kill_Enemies, 3);
        Assert.Equal((3, MissionState.NotAchieved), (mission.achievedCount, mission.state));

        // 3 + 4 = 7 against a requirement of 5: the state changes to Achieved and the count is not
        // cut to 5. The surplus matters for achievements, which carry it into their next level.
        MissionManager.Achieve(MissionID.Kill_Enemies, 4);
        Assert.Equal((7, MissionState.Achieved), (mission.achievedCount, mission.state));

        MissionManager.Achieve(MissionID.Kill_Enemies, 2);
        MissionManager.Achieve(MissionID.Use_Lucky_Spin, 2);
        // Four calls to Achieve but three events, so the event does not simply follow each call.
        Assert.Equal((9, MissionState.Achieved, 3), (mission.achievedCount, mission.state, events));
    }

    [Fact]
    public void SixAuthoredMissionsAreAllActiveInAuthoredOrderAndFiveAreTooFew()
    {
        var six = SixMissions(MissionType.Daily);
        UseMissions(Daily, six);
        // With exactly six authored missions the draw has no choice left, which makes the expected
        // ids and their order fixed.
        Assert.Equal(six.missionSettings.Select(s => s.iD), Daily.missionDataManager!.activeIds);

        var five = SixMissions(MissionType.Daily);
        five.missionSettings.RemoveAt(0);
        UseMissions(Daily, five);

        // The text is compared exactly, so rewording the log line breaks this test. It is logged
        // as a plain message, since the error log must still be empty at the end.
        Assert.Contains("<color=red>@@@@@@@ Thieu mission setting</color>", LogLines.Messages);
        Assert.Null(Daily.missionDataManager!.activeIds);
        // With activeIds null, Achieve has to cope with a list that has no active set.
        MissionManager.Achieve(MissionID.Kill_Boss, 1);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void TheAuthoredListsDrawSixActiveMissionsInAuthoredOrder()
    {
        foreach (BaseMissionManager list in new BaseMissionManager[] { Daily, Weekly, Achievements })
        {
            var authored = list.missionSettingObject!.missionSettings.Select(s => s.iD).ToList();
            var active = list.missionDataManager!.activeIds!;
            Assert.Equal(6, active.Count);
            // Sorting the drawn ids by their authored position must change nothing. The test fixes
            // the order and the number of the draw, but not which missions it picks.
            Assert.Equal(active.OrderBy(authored.IndexOf), active);
        }
    }

    [Theory]
    [MemberData(nameof(Milestones))]
    public void MilestonesFollowTheHighestLevel(MissionType type, int highest, ItemValue[] rewards)
    {
        // RandomBooster is a static delegate, so it is pinned to get a predictable second reward
        // and put back in the finally block; otherwise the pinned booster would leak into other
        // tests.
        var booster = BaseMissionManager.RandomBooster;
        BaseMissionManager.RandomBooster = () => ItemID.Booster_Freeze;
        try
        {
            // The level has to be set before UseMissions, because the milestones are read as they
            // stand right after the list is installed.
            SetHighestLevel(highest);
            BaseMissionManager list = type == MissionType.Daily ? Daily : Weekly;
            UseMissions(list, SixMissions(type));

            var milestones = list.rewardDataManager!;
            int step = type == MissionType.Daily ? 20 : 100;
            Assert.Equal(0, milestones.claimedPoint);
            // The last milestone is at five steps, not four: 20, 40, 60, 100 for the daily list
            // and 100, 200, 300, 500 for the weekly one.
            Assert.Equal([step, 2 * step, 3 * step, 5 * step], milestones.rewardDatas.Select(r => r.requiredPoint));
            Assert.Equal(rewards.Select(r => (r.item, r.value)), milestones.rewardDatas.Select(r => (r.itemValues.Single().item, r.itemValues.Single().value)));
            Assert.All(milestones.rewardDatas, r => Assert.False(r.isRewarded));
        }
        finally
        {
            BaseMissionManager.RandomBooster = booster;
        }
    }

    [Fact]
    public void TheWeeklyActiveSetIsDrawnAgainOncePerDayKeepingPointsAndMilestones()
    {
        SetHighestLevel(10);
        var weekly = UseMissions(Weekly, SixMissions(MissionType.Weekly, 50));
        MissionManager.Achieve(MissionID.Kill_Boss, 3);
        weekly.rewardDataManager!.claimedPoint = 200;
        // claimedPoint was assigned directly, so it is saved by hand before the restart reads the
        // files back.
        weekly.Save();
        int resets = 0;

        // One o'clock on the next day: the daily redraw is due, but the week is not over, so the 3
        // boss kills go while the 200 points stay.
        Clock.Now = Clock.Now.Date.AddDays(1).AddHours(1);
        Restart();
        // Subscribed only after Restart, so the redraw made while restarting is not counted. The
        // second Load falls on the same day and must not reset again.
        WeeklyMissionManager.Instance!.OnResetEvent += () => resets++;

        Assert.Equal(0, WeeklyMissionManager.Instance!.missionDataManager!.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss).achievedCount);
        Assert.Equal(200, WeeklyMissionManager.Instance!.rewardDataManager!.claimedPoint);
        Assert.False(TimeSchedule.Instance!.GetScheduleTask(ScheduleID.Weekly_Mission_Daily)!.IsFinished());

        WeeklyMissionManager.Instance.Load();
        Assert.Equal(0, resets);
    }

    [Fact]
    public void ClaimedAchievementsAreReplacedCarryingTheirExtraProgress()
    {
        // Seven achievements for six active places, so one is left over. The first two have
        // several levels, which lets their progress carry on after a claim.
        var settings = Missions(MissionType.Achievement,
            (MissionID.Kill_Enemies, 0, [5, 10, 20]),
            (MissionID.Kill_Boss, 0, [5, 6]),
            (MissionID.Upgrade_Tower, 0, [1]),
            (MissionID.Play_Campaign, 0, [1]),
            (MissionID.Use_Booster, 0, [1]),
            (MissionID.Open_Chest, 0, [1]),
            (MissionID.Complete_Map, 0, [1]));
        var achievements = UseMissions(Achievements, settings);
        var data = achievements.missionDataManager!;
        // Set by hand because a draw of six out of seven could leave out one of the two missions
        // claimed below.
        data.activeIds = [MissionID.Kill_Enemies, MissionID.Kill_Boss, MissionID.Upgrade_Tower, MissionID.Play_Campaign, MissionID.Use_Booster, MissionID.Open_Chest];
        foreach (var id in new[] { MissionID.Kill_Enemies, MissionID.Kill_Boss })
        {
            var mission = data.allMissionDatas!.Single(m => m.iD == id);
            mission.achievedCount = 12;
            mission.state = MissionState.Claimed;
            // The level already points at the next requirement while the state is still Claimed,
            // so the claimed requirement is the one a level lower, 5 for both missions.
            mission.level = 1;
        }

        achievements.Reset();

        var enemies = data.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Enemies);
        var bosses = data.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss);
        // Both keep 12 - 5 = 7. Kill_Enemies now needs 10 and is not achieved, while Kill_Boss
        // needs 6 and is achieved at once by the carried progress.
        Assert.Equal((1, 7, MissionState.NotAchieved, 10), (enemies.level, enemies.achievedCount, enemies.state, enemies.requiredCount));
        Assert.Equal((1, 7, MissionState.Achieved), (bosses.level, bosses.achievedCount, bosses.state));
        Assert.Equal(6, data.activeIds!.Count);
        Assert.Equal(data.activeIds.Count, data.activeIds.Distinct().Count());
        // An exact count of the files in the data folder; a manager that starts saving one more
        // file changes it.
        Assert.Equal(13, Directory.GetFiles(DataDir).Length);
    }

    [Fact]
    public void AClaimedMissionShowsTheRequirementItClaimedAndItsLevelStaysWithinTheSettings()
    {
        var mission = new MissionData(new MissionSetting { iD = MissionID.Kill_Boss, requiredCount = [5, 6] });

        mission.level = 9;
        // Two requirements allow levels 0 and 1, so 9 is held at 1.
        Assert.Equal((1, 6), (mission.level, mission.requiredCount));

        mission.state = MissionState.Claimed;
        // In the Claimed state the requirement is taken one level lower: level 1 shows 5 instead
        // of 6.
        Assert.Equal(5, mission.requiredCount);

        mission.level = -2;
        // The mission is still Claimed here, so the step down from level 0 must stop at the first
        // requirement and not reach index -1.
        Assert.Equal((0, 5), (mission.level, mission.requiredCount));
    }

    [Fact]
    public void AListWhoseMilestoneFileIsMissingGetsNewMilestones()
    {
        File.Delete(PathOf("DailyMissionRewardPath"));
        // Copied before the restart to show that the lost milestone file does not cause a new draw
        // of the missions.
        var active = Daily.missionDataManager!.activeIds!.ToList();

        Restart();

        Assert.Equal(active, Daily.missionDataManager!.activeIds);
        Assert.Equal(4, Daily.rewardDataManager!.rewardDatas.Count);
        Assert.True(File.Exists(PathOf("DailyMissionRewardPath")));
    }

    [Fact]
    public void ClearingAListDeletesItsFilesAndKeepsItsDataInMemory()
    {
        Daily.Clear();
        Achievements.Clear();
        DailyRewardManager.Instance!.Clear();

        Assert.False(File.Exists(PathOf("DailyMissionDataManagerPath")));
        Assert.False(File.Exists(PathOf("DailyMissionRewardPath")));
        Assert.False(File.Exists(PathOf("AchievementDataManagerPath")));
        Assert.False(File.Exists(PathOf("DailyRewardPersistentDataPath")));
        // The weekly list was not cleared, so its file must survive: each Clear removes only its
        // own files.
        Assert.True(File.Exists(PathOf("WeeklyMissionDataManagerPath")));
        Assert.NotNull(Daily.missionDataManager);
        Assert.NotNull(DailyRewardManager.Instance.dailyRewardPersistentData);
    }

    [Fact]
    public void TheDailyRewardStartsOnDayZeroAndReadsItsStateBack()
    {
        var reward = DailyRewardManager.Instance!;
        Assert.Equal((0, 0, false), (reward.dailyRewardPersistentData!.Day, reward.dailyRewardPersistentData.OpenPopupDay, reward.dailyRewardPersistentData.ClaimFirstReward));

        // All three values differ from the defaults asserted above, so a restart that made new
        // data instead of reading the file would fail.
        reward.dailyRewardPersistentData = new DailyRewardPersistentData { Day = 3, OpenPopupDay = 74, ClaimFirstReward = true };
        reward.Save();
        Restart();
        var read = DailyRewardManager.Instance!.dailyRewardPersistentData!;

        Assert.Equal((3, 74, true), (read.Day, read.OpenPopupDay, read.ClaimFirstReward));
    }
}
