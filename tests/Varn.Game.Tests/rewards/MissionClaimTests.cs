/*
 * Checks how the mission lists change state: claiming, carrying progress over, renewing, and
 * loading files that are damaged or of another kind. Most tests install a small known list with
 * UseMissions, move it with MissionManager.Achieve and OnClaim, and compare memory with the saved
 * file. The tests for damaged files alter the stored data and call Restart(), which makes the
 * managers load and repair it. After a restart the managers have to be fetched again through
 * Instance.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

/// <summary>Claims, carry-over, renewals and what the mission lists make of damaged or foreign files.</summary>
public sealed class MissionClaimTests : ProfileTestBase
{
    public MissionClaimTests()
    {
        StartProfile();
        SetHighestLevel(10);
    }

    /// <summary>
    /// Looked up at each use, so that after Restart() a test reads the current manager and not one
    /// it took before.
    /// </summary>
    private static DailyMissionManager Daily => DailyMissionManager.Instance!;

    private static WeeklyMissionManager Weekly => WeeklyMissionManager.Instance!;

    private static AchievementManager Achievements => AchievementManager.Instance!;

    /// <summary>
    /// Single() throws when the mission is not active or is listed twice, so this lookup checks the
    /// list as well.
    /// </summary>
    private static MissionData Active(BaseMissionManager list, MissionID id) => list.missionDataManager!.activeMissionDatas!.Single(m => m.iD == id);

    /// <summary>
    /// Reads the file itself, which tells what was really written apart from what the manager holds
    /// in memory.
    /// </summary>
    private static MissionDataManager? Saved(string file) => DataPersistent.ReadDataExist<MissionDataManager>(file, true);

    public static TheoryData<string, MissionState, int, bool> ClaimsByState => new()
    {
        { "achieved", MissionState.Achieved, 5, true },
        { "running", MissionState.NotAchieved, 3, false },
        { "already claimed", MissionState.Claimed, 5, false },
    };

    [Theory]
    [MemberData(nameof(ClaimsByState))]
    public void OnlyAnAchievedMissionIsClaimedAndOnlyOnce(string scenario, MissionState state, int progress, bool claims)
    {
        var daily = UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        var mission = Active(daily, MissionID.Kill_Boss);
        // Count and state are set directly instead of through Achieve, so that the claim is judged
        // by the state alone.
        mission.achievedCount = progress;
        mission.state = state;
        int claimed = 0;
        daily.OnClaimEvent += () => claimed++;

        daily.OnClaim(MissionID.Kill_Boss);
        // The repeated claim must add no points and raise no second event: 20 points in total, in
        // memory and in the file.
        daily.OnClaim(MissionID.Kill_Boss);

        Assert.True((claims ? 20 : 0) == daily.ClaimedPoint, scenario);
        Assert.Equal(claims ? 1 : 0, claimed);
        Assert.Equal(claims ? MissionState.Claimed : state, mission.state);
        Assert.Equal(claims ? 20 : 0, DataPersistent.ReadDataExist<RewardDataManager>("DailyMissionRewardPath", true)!.claimedPoint);
    }

    [Fact]
    public void AClaimedDailyMissionKeepsShowingTheRequirementItClaimed()
    {
        var daily = UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        // Seven of the required five: the surplus stays visible on a claimed daily mission and is
        // not carried into a next level.
        MissionManager.Achieve(MissionID.Kill_Boss, 7);

        daily.OnClaim(MissionID.Kill_Boss);

        var mission = Active(daily, MissionID.Kill_Boss);
        Assert.Equal((MissionState.Claimed, 0, 5, "Kill_Boss 5"), (mission.state, mission.level, mission.requiredCount, mission.GetDescription()));
        Assert.Equal(MissionState.Claimed, Saved("DailyMissionDataManagerPath")!.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss).state);
        // A claimed mission no longer counts, so the progress stays at 7 instead of going to 10.
        MissionManager.Achieve(MissionID.Kill_Boss, 3);
        Assert.Equal(7, mission.achievedCount);
    }

    /// <summary>
    /// The claim takes off the requirement of the level claimed, and the rest counts for the next
    /// one. 12 - 5 = 7 is short of the next 10 but enough for a next 6, which is then achieved at
    /// once. On the last level the requirement repeats: 25 - 20 = 5 is short of 20, while 45 - 20 =
    /// 25 reaches it again.
    /// </summary>
    public static TheoryData<int[], int, int, int, int, MissionState> CarryOvers => new()
    {
        // requirements, level, progress -> level, progress, state after the claim and the replacement
        { new[] { 5, 10, 20 }, 0, 12, 1, 7, MissionState.NotAchieved },
        { new[] { 5, 6 }, 0, 12, 1, 7, MissionState.Achieved },
        { new[] { 5, 10, 20 }, 2, 25, 2, 5, MissionState.NotAchieved },
        { new[] { 5, 10, 20 }, 2, 45, 2, 25, MissionState.Achieved },
        { new[] { 8 }, 0, 8, 0, 0, MissionState.NotAchieved },
    };

    [Theory]
    [MemberData(nameof(CarryOvers))]
    public void AClaimedAchievementCarriesExactlyTheProgressBeyondTheRequirementItClaimed(int[] required, int level, int progress, int nextLevel, int left, MissionState state)
    {
        // The five other missions only fill the list up to six. With no seventh to choose from,
        // the redraw has to bring Kill_Enemies back, and its progress can be followed.
        var settings = Missions(MissionType.Achievement,
            (MissionID.Kill_Enemies, 0, required),
            (MissionID.Kill_Boss, 0, [1]),
            (MissionID.Upgrade_Tower, 0, [1]),
            (MissionID.Play_Campaign, 0, [1]),
            (MissionID.Use_Booster, 0, [1]),
            (MissionID.Open_Chest, 0, [1]));
        var achievements = UseMissions(Achievements, settings);
        var mission = Active(achievements, MissionID.Kill_Enemies);
        // The level comes before the progress, because Achieve compares the count with the
        // requirement of the current level.
        mission.level = level;
        MissionManager.Achieve(MissionID.Kill_Enemies, progress);

        achievements.OnClaim(MissionID.Kill_Enemies);
        achievements.Reset();

        Assert.Equal((nextLevel, left, state), (mission.level, mission.achievedCount, mission.state));
        Assert.Contains(MissionID.Kill_Enemies, achievements.missionDataManager!.activeIds!);
        var saved = Saved("AchievementDataManagerPath")!.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Enemies);
        Assert.Equal((nextLevel, left, state), (saved.level, saved.achievedCount, saved.state));
    }

    [Fact]
    public void AnAchievementThatIsNotAchievedIsNotClaimedEvenWhenItIsDrawnAgain()
    {
        var achievements = UseMissions(Achievements, SixMissions(MissionType.Achievement, 5));
        var mission = Active(achievements, MissionID.Kill_Boss);
        MissionManager.Achieve(MissionID.Kill_Boss, 5);
        achievements.OnClaim(MissionID.Kill_Boss);
        achievements.Reset();
        // 5 - 5 leaves no progress. The single requirement also keeps the level at 0, so a wrongly
        // accepted second claim would have to show in the count or the state.
        Assert.Equal((0, MissionState.NotAchieved), (mission.achievedCount, mission.state));

        achievements.OnClaim(MissionID.Kill_Boss);
        achievements.Reset();

        Assert.Equal((0, 0, MissionState.NotAchieved), (mission.level, mission.achievedCount, mission.state));
    }

    [Fact]
    public void ARenewalPaysWhatTheEndedPeriodOwesBeforeItDrawsAgain()
    {
        var daily = UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        // 30 points are past the first milestone at 20, which is marked as taken, and short of the
        // second at 40.
        daily.rewardDataManager!.claimedPoint = 30;
        daily.rewardDataManager.rewardDatas[0].isRewarded = true;
        // The owed item and the held amount are noted before Renew, which resets the milestones
        // and pays into the stock.
        var owed = daily.rewardDataManager.rewardDatas[1].itemValues[0];
        int held = Items[owed.item];
        MissionManager.Achieve(MissionID.Kill_Boss, 5);

        var paid = MissionRewards.Renew(daily);

        // The achieved mission's 20 points bring 30 to 50: the second milestone is owed, the first was taken.
        Assert.Equal(new[] { (owed.item, owed.value) }, paid.Select(p => (p.item, p.value)));
        Assert.Equal(held + owed.value, DataPersistent.ReadDataExist<ItemData>("ItemDataPath", true)!.datas[owed.item]);
        // After paying, the new period starts from nothing: no points, no milestone taken, no
        // progress. The payment has to come first, since it is worked out from these same values.
        Assert.Equal(0, daily.ClaimedPoint);
        Assert.All(daily.rewardDataManager!.rewardDatas, r => Assert.False(r.isRewarded));
        Assert.All(daily.missionDataManager!.activeMissionDatas!, m => Assert.Equal((0, MissionState.NotAchieved), (m.achievedCount, m.state)));
        // The unclaimed mission also counts towards the weekly Complete_Mission, but the weekly
        // draw may not contain that one. The sum is 1 when it is active with a count of 1 or not
        // active at all, and 0 when it is active without having counted.
        Assert.Equal(1, Weekly.missionDataManager!.activeMissionDatas!.Count(m => m.iD == MissionID.Complete_Mission && m.achievedCount == 1) + (Weekly.missionDataManager.activeIds!.Contains(MissionID.Complete_Mission) ? 0 : 1));
    }

    [Fact]
    public void AChestMilestonePaysTheContentsOfEachOfItsChests()
    {
        // OpenChest is a static hook that decides what a chest holds. Fixed contents make the
        // result predictable, and the finally block has to replace them or later tests would get
        // them too.
        MissionRewards.OpenChest = chest => chest == ItemID.Chest_Epic ? [new(ItemID.Coin, 20000), new(ItemID.Part_Ice_3, 3)] : [];
        try
        {
            var paid = MissionRewards.MilestoneItems(new RewardData { itemValues = [new(ItemID.Chest_Epic, 2)], requiredPoint = 500 });

            // Two chests of 20000 coins and 3 parts come back as one entry per item, 40000 and 6,
            // rather than as four entries.
            Assert.Equal(new[] { (ItemID.Coin, 40000), (ItemID.Part_Ice_3, 6) }, paid.Select(p => (p.item, p.value)));
        }
        finally
        {
            MissionRewards.OpenChest = chest => [new(chest, 1)];
        }
    }

    [Fact]
    public void TheWeeklyRedrawKeepsThePointsOfMissionsAchievedButNotClaimed()
    {
        var weekly = UseMissions(Weekly, SixMissions(MissionType.Weekly, 3));
        MissionManager.Achieve(MissionID.Kill_Boss, 3);
        weekly.rewardDataManager!.claimedPoint = 40;
        // The points were written straight into the field, so they have to be saved by hand for
        // the restart to find them.
        weekly.Save();

        // The next day redraws the weekly missions without ending their period: progress returns
        // to 0, while the 40 points stay and grow by those of the achieved mission.
        Clock.Now = Clock.Now.Date.AddDays(1).AddHours(1);
        Restart();

        // The profile started again reads the authored lists, which give this mission its points.
        int points = WeeklyMissionManager.Instance!.missionSettingObject!.missionSettings.Single(m => m.iD == MissionID.Kill_Boss).point;
        Assert.Equal(40 + points, WeeklyMissionManager.Instance.ClaimedPoint);
        Assert.Equal(0, WeeklyMissionManager.Instance.missionDataManager!.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss).achievedCount);
    }

    [Fact]
    public void ATooShortListIsFoundBeforeAnythingIsReset()
    {
        var daily = UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        MissionManager.Achieve(MissionID.Kill_Boss, 2);
        daily.rewardDataManager!.claimedPoint = 40;
        // A copy, because a reset that changed the list in place would change a shared reference
        // along with it, and the comparison would prove nothing.
        var active = daily.missionDataManager!.activeIds!.ToList();
        // Five settings are too few for a draw of six. Reset() has to notice this before it clears
        // anything, so ids, progress and points all stay as they were.
        daily.missionSettingObject!.missionSettings.RemoveAt(0);

        daily.Reset();

        Assert.Contains("<color=red>@@@@@@@ Thieu mission setting</color>", LogLines.Messages);
        Assert.Equal(active, daily.missionDataManager.activeIds);
        Assert.Equal((2, 40), (Active(daily, MissionID.Kill_Boss).achievedCount, daily.ClaimedPoint));
    }

    [Fact]
    public void AMissionFileWithValuesOutOfBoundsIsPutRightAndSaved()
    {
        var settings = SixMissions(MissionType.Daily, 5);
        // Gives Kill_Boss two requirements, so its valid levels are 0 and 1.
        settings.missionSettings[3].requiredCount = [5, 10];
        UseMissions(Daily, settings);
        var file = Saved("DailyMissionDataManagerPath")!;
        // Both missions are looked up before the duplicates are added below, since Single() would
        // throw on a second Kill_Boss.
        var boss = file.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss);
        boss._level = 99;
        boss.achievedCount = -4;
        var gem = file.allMissionDatas!.Single(m => m.iD == MissionID.Spend_Gem);
        gem.state = (MissionState)7;
        gem.achievedCount = 1;
        file.allMissionDatas!.Add(new MissionData(new MissionSetting { iD = MissionID.Kill_Boss, requiredCount = [1] }));
        file.allMissionDatas.Add(new MissionData(new MissionSetting { iD = (MissionID)42, requiredCount = [1] }));
        // Of these five ids two survive: the unknown 42, the repeated Kill_Boss and None are
        // dropped, the order is kept and the gaps are not filled.
        file.activeIds = [MissionID.Kill_Boss, (MissionID)42, MissionID.Kill_Boss, MissionID.Spend_Gem, MissionID.None];
        DataPersistent.SaveData("DailyMissionDataManagerPath", file, true);

        Restart();

        var data = Daily.missionDataManager!;
        Assert.Equal(new[] { MissionID.Kill_Boss, MissionID.Spend_Gem }, data.activeIds);
        Assert.Equal(data.allMissionDatas!.Count, data.allMissionDatas.Select(m => m.iD).Distinct().Count());
        Assert.DoesNotContain(data.allMissionDatas, m => !Enum.IsDefined(m.iD));
        // Level 99 becomes 1, the last one there is, with its requirement of 10, and the count of
        // -4 becomes 0.
        Assert.Equal((1, 0, 10), (Active(Daily, MissionID.Kill_Boss).level, Active(Daily, MissionID.Kill_Boss).achievedCount, Active(Daily, MissionID.Kill_Boss).requiredCount));
        // An undefined state is worked out again as not achieved, while the valid count of 1
        // beside it is kept.
        Assert.Equal((MissionState.NotAchieved, 1), (Active(Daily, MissionID.Spend_Gem).state, Active(Daily, MissionID.Spend_Gem).achievedCount));
        Assert.Equal(1, Saved("DailyMissionDataManagerPath")!.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss)._level);
        // Values that can be put right give warnings only; errors are kept for files that have to
        // be refused.
        Assert.Empty(LogLines.Errors);
        Assert.NotEmpty(LogLines.Warnings);
    }

    [Theory]
    [InlineData("not a save file")]
    [InlineData("another record")]
    public void AForeignMissionFileIsKeptAsideAndTheListStartsAfresh(string kind)
    {
        string path = PathOf("WeeklyMissionDataManagerPath");
        if (kind == "another record")
        {
            // A well-formed save of the wrong type, so the file can be read but does not hold a
            // mission list.
            DataPersistent.SaveData("WeeklyMissionDataManagerPath", new ItemData(), true);
        }
        else
        {
            File.WriteAllBytes(path, "garbage, not a graph"u8.ToArray());
        }

        Restart();

        // The unreadable file is set aside under a new name rather than lost, and a fresh list of
        // six missions is saved in its place.
        Assert.Single(Directory.GetFiles(DataDir, "WeeklyMissionDataManagerPath.corrupt-*"));
        Assert.Equal(6, Weekly.missionDataManager!.activeIds!.Count);
        Assert.NotNull(Saved("WeeklyMissionDataManagerPath"));
        Assert.Single(LogLines.Errors, e => e.Message.Contains("WeeklyMissionDataManagerPath is unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry breaks one rule: there are four milestones, each has a reward, their points rise
    /// (10 after 40 does not), and their items are known.
    /// </summary>
    public static TheoryData<string, Action<RewardDataManager>> DamagedMilestones => new()
    {
        { "three milestones", r => r.rewardDatas.RemoveAt(3) },
        { "no reward", r => r.rewardDatas[1].itemValues.Clear() },
        { "out of order", r => r.rewardDatas[2].requiredPoint = 10 },
        { "unknown item", r => r.rewardDatas[0].itemValues[0].item = (ItemID)123456 },
    };

    [Theory]
    [MemberData(nameof(DamagedMilestones))]
    public void AMilestoneFileThatCannotBeTheFourMilestonesIsReplacedByNewOnes(string scenario, Action<RewardDataManager> damage)
    {
        var rewards = DataPersistent.ReadDataExist<RewardDataManager>("DailyMissionRewardPath", true)!;
        // Valid points in a refused file are given up with it: the 60 read as 0 afterwards,
        // because the whole record is replaced and not just the damaged milestone.
        rewards.claimedPoint = 60;
        damage(rewards);
        DataPersistent.SaveData("DailyMissionRewardPath", rewards, true);

        Restart();

        var milestones = Daily.rewardDataManager!;
        Assert.True(milestones.rewardDatas.Count == 4, scenario);
        // The new milestones stand at 20, 40, 60 and 100 points, and they are also written back,
        // so the next start finds a valid file.
        Assert.Equal(new[] { 20, 40, 60, 100 }, milestones.rewardDatas.Select(r => r.requiredPoint));
        Assert.Equal(0, milestones.claimedPoint);
        Assert.Single(LogLines.Errors, e => e.Message.StartsWith("Milestone file DailyMissionRewardPath is refused", StringComparison.Ordinal));
        Assert.Equal(4, DataPersistent.ReadDataExist<RewardDataManager>("DailyMissionRewardPath", true)!.rewardDatas.Count);
    }

    [Fact]
    public void NegativeClaimedPointsReadAsNone()
    {
        var rewards = DataPersistent.ReadDataExist<RewardDataManager>("DailyMissionRewardPath", true)!;
        // Only the points are wrong here, and -50 is raised to 0; kept as it was, it would make
        // the player earn 50 points before the first one counted.
        rewards.claimedPoint = -50;
        DataPersistent.SaveData("DailyMissionRewardPath", rewards, true);

        Restart();

        Assert.Equal(0, Daily.ClaimedPoint);
    }
}
