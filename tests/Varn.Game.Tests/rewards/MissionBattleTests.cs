/*
 * Plays one battle on autopilot at high speed and checks what the three mission lists made of it.
 * The constructor prepares the content, the game's services and the step limit; the test then
 * fills the lists, loads the game scene and runs frames until the game is over. The number of
 * boosters fired is taken from the item stock, so the missions are compared with a separate
 * source.
 */
using Varn.Game.Tests.Battle;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Player;

/// <summary>A battle played through the game's own battle scene counts towards the missions.</summary>
public sealed class MissionBattleTests : BattleTest
{
    private const float Speed = 50;

    /// <summary>
    /// Read before the constructor body raises the limit, so that Dispose can put the static value
    /// back for other tests.
    /// </summary>
    private readonly int _fixedSteps = Time.MaximumFixedStepsPerFrame;

    public MissionBattleTests()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        GameStartup.Register();
        // One frame has to hold the fixed steps of 50 times its length, or the limit would slow
        // the battle down. With a frame of 1/60 s and a step of 0.02 s this would be 42 + 1 = 43.
        Time.MaximumFixedStepsPerFrame = (int)MathF.Ceiling(Speed * Host.FrameDelta / Time.FixedDeltaTime) + 1;
    }

    public override void Dispose()
    {
        Time.MaximumFixedStepsPerFrame = _fixedSteps;
        LaunchSettings.Current = new LaunchSettings();
        base.Dispose();
    }

    /// <summary>
    /// Gives a list new settings and drops its loaded data before Load(), which then builds the
    /// missions from them. The requirement of 1000 is far beyond one battle, so no mission is
    /// achieved and the raw counts can be compared.
    /// </summary>
    private static void Use(BaseMissionManager list, MissionType type, params MissionID[] ids)
    {
        var settings = new MissionSettingObject { missionType = type };
        foreach (var id in ids)
        {
            settings.missionSettings.Add(new MissionSetting { iD = id, point = 20, description = "{n}", requiredCount = [1000], gemReward = [10] });
        }

        list.missionSettingObject = settings;
        list.Clear();
        list.missionDataManager = null;
        list.rewardDataManager = null;
        list.Load();
    }

    private static int Progress(BaseMissionManager list, MissionID id) =>
        list.missionDataManager!.activeMissionDatas!.Single(m => m.iD == id).achievedCount;

    [Fact]
    public void A_won_battle_counts_the_boosters_fired_in_every_list_and_nothing_it_did_not_do()
    {
        var profile = UserData.CreateProfileObject();
        profile.Init();
        profile.levelDataManager.levelDatas.highestLevel = 10;
        profile.itemManager[ItemID.Booster_Freeze] = 2;
        profile.itemManager[ItemID.Gem] = 50;
        // Six missions, as many as a list keeps active; apart from Use_Booster they are here to
        // show that the battle leaves them at 0.
        MissionID[] counted = [MissionID.Use_Booster, MissionID.Spend_Gem, MissionID.Open_Chest, MissionID.Use_Lucky_Spin, MissionID.Complete_Mission, MissionID.Kill_Boss];
        Use(DailyMissionManager.Instance!, MissionType.Daily, counted);
        Use(WeeklyMissionManager.Instance!, MissionType.Weekly, counted);
        Use(AchievementManager.Instance!, MissionType.Achievement, counted);

        LaunchSettings.Current = new LaunchSettings { Level = 1, Autoplay = true, Speed = Speed };
        SceneManager.LoadSceneNow(GameScene.SceneId);
        Assert.True(Host.RunUntil(GameControl.IsGameOver, 60 * 60), GameScene.Outcome());
        Assert.True(GameControl.HasPlayerWon(), GameScene.Outcome());

        int fired = 2 - profile.itemManager[ItemID.Booster_Freeze];
        Assert.True(fired > 0, "the autoplayer fired no booster");
        foreach (BaseMissionManager list in new BaseMissionManager[] { DailyMissionManager.Instance!, WeeklyMissionManager.Instance!, AchievementManager.Instance! })
        {
            Assert.Equal(fired, Progress(list, MissionID.Use_Booster));
            Assert.All(counted.Where(id => id != MissionID.Use_Booster), id => Assert.Equal(0, Progress(list, id)));
        }

        // The test never saves the list itself, so the count in the file shows that the game wrote
        // it.
        Assert.Equal(fired, DataPersistent.ReadDataExist<MissionDataManager>("DailyMissionDataManagerPath", true)!.allMissionDatas!.Single(m => m.iD == MissionID.Use_Booster).achievedCount);
    }
}
