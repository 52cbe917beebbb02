/*
 * Plays whole battles through scripted mouse input and checks what the daily, weekly and
 * achievement lists count for them. Each test hands CountIn to PlayerBattle as the profile step,
 * so the three lists hold known missions at zero before StartWaves begins the fight. The tests
 * then build, call waves or press buttons as a player would, and read the counts back through
 * Mission. The list managers are reached through static Instance properties, so CountIn refills
 * them in place, and Mission works only after it has run.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.BattleUi;

/// <summary>A battle played with the mouse counts towards the missions when it ends, won or lost.</summary>
public sealed class BattleMissionTests : BattleUiTest
{
    /// <summary>
    /// The first test removes Play_Campaign and Kill_Enemies from this set and expects zero for the
    /// rest. An id added here must therefore be one that a plain battle does not raise, or be left
    /// out there too.
    /// </summary>
    private static readonly MissionID[] Counted = [MissionID.Play_Campaign, MissionID.Kill_Enemies, MissionID.Use_Booster, MissionID.Kill_Boss, MissionID.Use_X2_Attack, MissionID.Complete_Mission];

    /// <summary>
    /// The double damage test changes the ad service held by the static Varn.Services, which
    /// outlives the test object, so the services are reset once the base teardown is over.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Varn.Services.Reset();
    }

    /// <summary>
    /// Looked up anew on each read, so it gives the managers of the moment. The order is paired by
    /// position with the mission types in CountIn and must stay the same as there.
    /// </summary>
    private static IEnumerable<BaseMissionManager> Lists => [DailyMissionManager.Instance!, WeeklyMissionManager.Instance!, AchievementManager.Instance!];

    /// <summary>Each list of the profile counts the actions of the test, with requirements of 1 and 1000.</summary>
    private static void CountIn(UserData profile)
    {
        // a player at level 10 (the quests open at 5) who plays the first level again
        var levels = profile.levelDataManager.levelDatas;
        // Adds a record only for a level that has none, so records the profile already holds are
        // kept and no level appears twice.
        for (int level = 1; level <= 10; level++)
        {
            if (profile.levelDataManager.GetLevelData(level) is null)
            {
                levels.levelDatas.Add(new LevelData(level));
            }
        }

        levels.highestLevel = 10;
        // Zip pairs by position and stops at the shorter side: a list added to Lists needs its
        // type added here, or it keeps its old settings.
        foreach (var (list, type) in Lists.Zip([MissionType.Daily, MissionType.Weekly, MissionType.Achievement]))
        {
            var settings = new MissionSettingObject { missionType = type, scheduleID = list.missionSettingObject?.scheduleID ?? default };
            foreach (var id in Counted)
            {
                // One battle can complete only Play_Campaign, at 1 of 1; six kills leave
                // Kill_Enemies at 6 of 1000, still counting. The 20 points are what the claim test
                // later waits for in ClaimedPoint.
                settings.missionSettings.Add(new MissionSetting { iD = id, point = 20, description = "{n}", requiredCount = [id == MissionID.Play_Campaign ? 1 : 1000], gemReward = [10] });
            }

            list.missionSettingObject = settings;
            // Load comes last, when the new settings are in place and both data objects are
            // dropped. Mission reads missionDataManager without a null check, so it relies on Load
            // to fill it again.
            list.Clear();
            list.missionDataManager = null;
            list.rewardDataManager = null;
            list.Load();
        }
    }

    /// <summary>The popup a battle ends on: the win, the chest before it, or the loss.</summary>
    private static bool EndPopupShown() =>
        PopupManager.HasInstance && new[] { PopupID.PopupGameWin, PopupID.PopupGameLose }.Any(id =>
            PopupManager.Instance.GetPopup(id) is { } p && p.GameObject.ActiveSelf && !p.isClosing);

    /// <summary>
    /// Single throws when the list has no active mission of this id or has two, so a wrong setup
    /// fails here and not as a wrong count.
    /// </summary>
    private static MissionData Mission(BaseMissionManager list, MissionID id) =>
        list.missionDataManager!.activeMissionDatas!.Single(m => m.iD == id);

    /// <summary>Builds on every free platform the coins pay for, with a tap on the platform and one on its build button.</summary>
    private void BuildWhatTheCoinsPay()
    {
        // ToList fixes the choice before the first tap. The filter asks for empty nodes, and each
        // build changes that answer while the loop runs.
        foreach (var platform in QelGameControl.platforms!.Where(p => p.GameObject.ActiveInHierarchy && p.GetNode(0).occupiedTower == null).ToList())
        {
            TapPlatform(platform);
            if (Menu.IsShowing && Menu.btn_Build!.Interactable)
            {
                Click(Menu.btn_Build);
            }
            else
            {
                // With too few coins the build button is not interactable. A tap near the screen
                // corner, away from the platforms, closes the menu before the next platform is
                // tried.
                Tap(new Vector2(3f, 3f));
            }
        }
    }

    /// <summary>Calls each next wave as soon as its button is over the gate, until the battle ends.</summary>
    private void CallWavesUntilTheEnd()
    {
        // Gives up without an error after 24000 rounds, so each caller checks the outcome itself.
        for (int frame = 0; frame < 60 * 400 && !GameControl.IsGameOver(); frame++)
        {
            var spawn = UIHUDButton.Instance.buttonSpawn[0];
            // Presses on every 30th round at most. Click runs three frames through Tap and the
            // other branch runs one, so the battle moves on either way.
            if (spawn.rootObj!.ActiveInHierarchy && frame % 30 == 0)
            {
                Click(spawn);
            }
            else
            {
                Host.Step();
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battle_played_with_the_mouse_counts_one_campaign_played_and_its_kills_in_every_list(bool build)
    {
        // With towers, 3 + 3 = 6 creeps come and all must die for the win. Without towers, 3 + 40
        // = 43 come, and the battle must be lost with fewer than 43 kills.
        WriteWaves(0, (0, "Grunt", 3), (1, "Grunt", build ? 3 : 40));
        PlayerBattle(0, CountIn);
        if (build)
        {
            BuildWhatTheCoinsPay();
            Assert.True(TowerManager.GetActiveTowerList().Count >= 2, "nothing was built");
        }

        StartWaves();
        // The first wave is already under way here, so this shows that starting a battle does not
        // count as a campaign played.
        Assert.All(Lists, list => Assert.Equal(0, Mission(list, MissionID.Play_Campaign).achievedCount));
        CallWavesUntilTheEnd();
        Assert.True(GameControl.IsGameOver(), GameScene.Outcome());
        Assert.Equal(build, GameControl.HasPlayerWon());

        // The spawner's own count is the yardstick: each list has to agree with it, whatever
        // number a lost battle reaches.
        int kills = SpawnManager.GetInstance()!.creepKillCount;
        Assert.True(build ? kills == 6 : kills < 43, "kills: " + kills);
        Assert.True(Host.RunUntil(EndPopupShown, 900), "the end of the battle was not shown");
        foreach (var list in Lists)
        {
            Assert.Equal((1, MissionState.Achieved), (Mission(list, MissionID.Play_Campaign).achievedCount, Mission(list, MissionID.Play_Campaign).state));
            Assert.Equal(kills, Mission(list, MissionID.Kill_Enemies).achievedCount);
            // Complete_Mission is among the missions expected at 0 although Play_Campaign is
            // Achieved by now, so reaching a requirement does not count as completing a mission.
            Assert.All(Counted.Except([MissionID.Play_Campaign, MissionID.Kill_Enemies]), id => Assert.Equal(0, Mission(list, id).achievedCount));
        }

        // counted once, and saved with the lists
        Host.RunSeconds(3f);
        Assert.Equal(1, Mission(DailyMissionManager.Instance!, MissionID.Play_Campaign).achievedCount);
        // Read from storage and not from the manager, so a count that was raised only in memory
        // fails here.
        var saved = DataPersistent.ReadDataExist<MissionDataManager>("DailyMissionDataManagerPath", true)!;
        Assert.Equal(kills, saved.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Enemies).achievedCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void After_a_won_battle_the_quests_tab_offers_the_claim_of_the_campaign_played()
    {
        WriteWaves(0, (0, "Grunt", 3), (1, "Grunt", 3));
        PlayerBattle(0, CountIn);
        BuildWhatTheCoinsPay();
        StartWaves();
        CallWavesUntilTheEnd();
        Assert.True(GameControl.HasPlayerWon(), GameScene.Outcome());
        Assert.True(Host.RunUntil(EndPopupShown, 900), "the end of the battle was not shown");

        // back to the menu with the win popup's Menu button, then to the quests tab with the mouse
        var win = (PopupGameWin)PopupManager.Instance.GetPopup(PopupID.PopupGameWin)!;
        // The win popup shows before its button can be used. A click sent earlier would be lost,
        // so the wait asks for a button that is both interactable and visible.
        Assert.True(Host.RunUntil(() => win.btnMenu is { Interactable: true } b && b.GameObject.ActiveInHierarchy, 900), "the win popup offered no way to the menu");
        Click(win.btnMenu!);
        Assert.True(Host.RunUntil(() => BaseScene.currentSceneName == SceneName.MenuScene && MenuScene.Instance is { } m && m.tabs.Count > 0, 600), "the menu did not come");
        RunReal(1f);
        Click(MenuScene.Instance!.tabs[(int)MenuScene.MenuTab.Quest]);
        RunReal(1f);
        // Single also proves that just one visible cell shows this mission. The claim below is
        // checked on the daily list, so the tab has to open on that one.
        var cell = EngineObject.FindObjectsOfType<MissionCell>().Single(c => c.GameObject.ActiveInHierarchy && c.missionData?.iD == MissionID.Play_Campaign);
        Assert.Equal("1/1", cell.txtProgress!.Text);
        Assert.True(cell.btnClaim!.GameObject.ActiveInHierarchy && !cell.btnGo!.GameObject.ActiveInHierarchy);

        Click(cell.btnClaim);
        Assert.True(Host.RunUntil(() => DailyMissionManager.Instance!.ClaimedPoint == 20, 120), $"claimed {DailyMissionManager.Instance!.ClaimedPoint} points");
        Assert.Equal(MissionState.Claimed, Mission(DailyMissionManager.Instance!, MissionID.Play_Campaign).state);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Double_damage_counts_towards_its_missions_once_its_video_was_watched_and_not_when_none_came()
    {
        Varn.Services.Reset();
        var standIn = (LocalAds)Varn.Services.Ads;
        // The video closes by itself after one second, so the test needs no click on it and can
        // wait a known time.
        standIn.Duration = 1f;
        standIn.AutoClose = true;
        PlayerBattle(0, CountIn);
        // The battle scene alone brings no ad manager, so the test adds one after the scene is up
        // and gives it two frames before the button is pressed.
        var ads = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(ads);
        ads.AddComponent<AdsManager>();
        Host.RunFrames(2);
        StartWaves();
        var bar = UIHUDButton.Instance;

        // First round: no video is available. The button must answer with a message and leave the
        // mission at 0, which shows that the press itself is not what counts.
        standIn.RewardedFill = false;
        Click(bar.buttonX2Damage!);
        RunReal(0.5f);
        var message = (PopupMessage)PopupManager.Instance.GetPopup(PopupID.PopupMessage)!;
        Assert.True(message.GameObject.ActiveSelf, "no message said the video did not come");
        message.Close();
        RunReal(1f);
        Assert.All(Lists, list => Assert.Equal(0, Mission(list, MissionID.Use_X2_Attack).achievedCount));

        standIn.RewardedFill = true;
        Click(bar.buttonX2Damage!);
        // One second of video and one to spare, counted in real frames because the press holds the
        // battle still.
        RunReal(standIn.Duration + 1f);
        Assert.True(GameControl.IsGamePlaying(), "the battle did not go on after the video");
        Assert.All(Lists, list => Assert.Equal(1, Mission(list, MissionID.Use_X2_Attack).achievedCount));
        Assert.All(Lists, list => Assert.Equal(0, Mission(list, MissionID.Play_Campaign).achievedCount));
        Assert.Empty(Errors);
    }
}
