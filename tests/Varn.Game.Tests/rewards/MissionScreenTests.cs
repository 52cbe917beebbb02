/*
 * Drives the quests tab through real clicks, frames and scrolling, and checks what the cells show
 * against the managers and the saved files. Most tests install known lists with UseMissions, open
 * the tab through Quests, and then click a button found through Row or Scrolled. Lists are
 * installed before the menu is loaded, so that the tab is built on them. The daily and weekly
 * lists share one popup whose manager is swapped, while achievements have their own.
 */
using Varn.Engine.UI;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.Player;

/// <summary>The quests tab of the menu, used with the mouse as a player would.</summary>
public sealed class MissionScreenTests : MenuTestBase
{
    public MissionScreenTests()
    {
        // The scene has to be registered by name before a test loads it. Level 10 is above the
        // level that unlocks the missions; a test of the veil sets its own.
        SceneManager.Register(nameof(SceneName.MenuScene), MenuScene.Build);
        SetHighestLevel(10);
    }

    private static DailyMissionManager Daily => DailyMissionManager.Instance!;

    private static WeeklyMissionManager Weekly => WeeklyMissionManager.Instance!;

    private static AchievementManager Achievements => AchievementManager.Instance!;

    /// <summary>
    /// Reads the item file instead of the items in memory, so it shows what has been saved. An item
    /// missing from the file counts as 0.
    /// </summary>
    private static int SavedItem(ItemID id) => DataPersistent.ReadDataExist<ItemData>("ItemDataPath", true)!.datas.GetValueOrDefault(id);

    /// <summary>The menu, turned to the quests tab by a click on its tab.</summary>
    private MissionTab Quests()
    {
        SceneManager.LoadSceneNow(nameof(SceneName.MenuScene));
        Popups();
        Host.RunFrames(2);
        var menu = MenuScene.Instance!;
        Click(menu.tabs[(int)MenuScene.MenuTab.Quest]);
        // Gives the panel time to finish scrolling before the current panel is checked. Without
        // the wait, later clicks could meet a tab still on the move.
        RunReal(0.5f);
        Assert.Equal((int)MenuScene.MenuTab.Quest, menu.scrollSnap!.CurrentPanel);
        return EngineObject.FindObjectOfType<MissionTab>()!;
    }

    /// <summary>
    /// Only rows that currently have a cell are found, because the list reuses its cells. Single
    /// throws if the mission is out of view; use Scrolled for such a row.
    /// </summary>
    private static T Row<T>(RecyclingList list, MissionID id)
        where T : BaseMissionCell =>
        list.ActiveCells.OfType<T>().Single(c => c.missionData!.iD == id);

    /// <summary>The row of a mission after scrolling the list until it is at the top, as a player scrolls to it.</summary>
    private T Scrolled<T>(RecyclingList list, IReadOnlyList<MissionData> data, MissionID id)
        where T : BaseMissionCell
    {
        list.JumpToDataIndex(data.ToList().FindIndex(m => m.iD == id));
        // The jump needs a frame to take effect before the cells are searched.
        Host.Step();
        return Row<T>(list, id);
    }

    [Fact]
    public void The_quests_tab_opens_on_the_daily_list_and_its_buttons_switch_lists()
    {
        var tab = Quests();
        Assert.Equal((true, false), (tab.tabMission!.ActiveSelf, tab.tabAchievement!.ActiveSelf));
        // The weekly button below leaves this popup in place and only changes its manager, which
        // is why the same popup is checked for both lists.
        Assert.Same(Daily, tab.popupDailyMission!.baseMissionManager);
        Assert.Equal((tab.activeButton, tab.normalButton, tab.normalButton), (tab.imgDaily!.Sprite, tab.imgWeekly!.Sprite, tab.imgAchievement!.Sprite));

        Click(tab.btnWeekly!);
        Host.Step();
        Assert.Same(Weekly, tab.popupDailyMission.baseMissionManager);
        Assert.Equal((tab.normalButton, tab.activeButton), (tab.imgDaily.Sprite, tab.imgWeekly.Sprite));
        // The weekly countdown is written in days and hours, the daily one as a clock time.
        Assert.Equal("Refreshed after 7 days 0 hours", tab.popupDailyMission.txtRemainTime!.Text);

        Click(tab.btnAchievement!);
        Assert.Equal((false, true), (tab.tabMission.ActiveSelf, tab.tabAchievement.ActiveSelf));
        Assert.Same(Achievements, tab.popupAchievement!.baseMissionManager);
        Assert.Equal(tab.activeButton, tab.imgAchievement.Sprite);
        Assert.Equal(6, tab.popupAchievement._data.Count);

        Click(tab.btnDaily!);
        Host.Step();
        Assert.Same(Daily, tab.popupDailyMission.baseMissionManager);
        // The daily list runs until midnight, so 14:00:00 left means that the test clock stands at
        // 10:00.
        Assert.Equal("Refreshed after 14:00:00", tab.popupDailyMission.txtRemainTime.Text);
    }

    [Fact]
    public void A_mission_won_in_play_is_claimed_by_a_click_and_its_points_light_the_first_milestone()
    {
        UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        // The weekly list is given Complete_Mission so that the claim of a daily mission can be
        // seen counting there.
        UseMissions(Weekly, SixMissions(MissionType.Weekly, 5, MissionID.Complete_Mission, MissionID.Kill_Boss, MissionID.Spend_Gem, MissionID.Open_Chest, MissionID.Use_Booster, MissionID.Upgrade_Tower));
        var tab = Quests();
        var view = tab.popupDailyMission!;
        MissionManager.Achieve(MissionID.Kill_Boss, 7);
        MissionManager.Achieve(MissionID.Spend_Gem, 2);

        var running = Row<MissionCell>(view.scroller!, MissionID.Spend_Gem);
        // 2 of 5 fills 0.4 of the bar and offers the go button. The won row below has 7 of 5: its
        // text shows the surplus, its bar stops at 1, and claim replaces go.
        Assert.Equal(("2/5", 0.4f, true, false), (running.txtProgress!.Text, running.progressBar!.FillAmount, running.btnGo!.GameObject.ActiveSelf, running.btnClaim!.GameObject.ActiveSelf));
        var won = Scrolled<MissionCell>(view.scroller!, view._data, MissionID.Kill_Boss);
        Assert.Equal(("7/5", 1f, false, true), (won.txtProgress!.Text, won.progressBar!.FillAmount, won.btnGo!.GameObject.ActiveSelf, won.btnClaim!.GameObject.ActiveSelf));
        var first = view.progressBar!.cards[0];
        Assert.False(first.achieveFx!.ActiveSelf);

        Click(won.btnClaim);

        Assert.Equal(20, Daily.ClaimedPoint);
        // 20 points reach the first of four milestones, and each milestone owns a quarter of the
        // bar whatever points it needs.
        Assert.Equal(0.25f, view.progressBar.progressBar!.FillAmount, 3);
        Assert.Equal("20", view.progressBar.txtPoint!.Text);
        // Follows the single claim: Kill_Boss has passed 5 in both the daily and the weekly list,
        // yet the count is 1.
        Assert.Equal(1, Weekly.missionDataManager!.activeMissionDatas!.Single(m => m.iD == MissionID.Complete_Mission).achievedCount);
        Assert.Equal(MissionID.Kill_Boss, view._data[^1].iD);
        // A claimed mission moves to the end of the data, so the list is scrolled again and the
        // row looked up anew; the earlier cell may by now show another mission.
        view.scroller!.JumpToDataIndex(view._data.Count - 1);
        Host.Step();
        var claimed = Row<MissionCell>(view.scroller, MissionID.Kill_Boss);
        Assert.Equal((0.5f, true, false), (claimed.canvasGroup!.Alpha, claimed.tick!.ActiveSelf, claimed.btnClaim!.GameObject.ActiveSelf));
        Assert.True(first.achieveFx.ActiveSelf);
        Assert.False(view.progressBar.cards[1].achieveFx!.ActiveSelf);
    }

    [Fact]
    public void A_milestone_is_taken_by_a_click_its_reward_saved_at_once_and_a_second_click_pays_nothing()
    {
        UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        // Exactly the points of the first milestone, set before the menu is built, so that its
        // card can be claimed and the second, at 40, cannot.
        Daily.rewardDataManager!.claimedPoint = 20;
        int coins = Items[ItemID.Coin];
        var tab = Quests();
        var milestone = tab.popupDailyMission!.progressBar!.cards[0];
        Assert.Equal(("x5.0K", "20", Color.White), (milestone.txtValue!.Text, milestone.txtRequiredPoint!.Text, milestone.imgItem!.Color));

        Click(milestone.btnClaim!);

        Assert.Equal(coins + 5000, SavedItem(ItemID.Coin));
        // The claimed mark is read from the file too: were only the coins saved, the milestone
        // could be claimed again after a restart.
        Assert.True(DataPersistent.ReadDataExist<RewardDataManager>("DailyMissionRewardPath", true)!.rewardDatas[0].isRewarded);
        Assert.Equal((MissionRewardCell.RewardedGrey, false, true), (milestone.imgItem.Color, milestone.achieveFx!.ActiveSelf, milestone.tick!.ActiveSelf));

        Click(milestone.btnClaim!);
        // Neither click may pay: the first card is already rewarded, and the second needs 40
        // points while the list has 20.
        Click(tab.popupDailyMission.progressBar.cards[1].btnClaim!);
        Assert.Equal(coins + 5000, Items[ItemID.Coin]);
    }

    [Fact]
    public void An_achievement_claimed_by_a_click_pays_its_gems_at_once_and_moves_on_a_level()
    {
        var settings = SixMissions(MissionType.Achievement, 5);
        // Requirements and gem rewards are matched by level: 5 kills pay 30 gems, then 10 kills
        // pay 60. Index 3 is the Kill_Boss entry of the default six, so a change of their order
        // breaks this test.
        settings.missionSettings[3].requiredCount = [5, 10];
        settings.missionSettings[3].gemReward = [30, 60];
        UseMissions(Achievements, settings);
        MissionManager.Achieve(MissionID.Kill_Boss, 8);
        int gems = Items[ItemID.Gem];
        var tab = Quests();
        Click(tab.btnAchievement!);
        var row = Row<AchievementCell>(tab.popupAchievement!.scroller!, MissionID.Kill_Boss);
        Assert.Equal(("30", "8/5", "Level 1/2"), (row.txtGemReward!.Text, row.txtProgress!.Text, row.txtLevel!.Text));

        Click(row.btnClaim!);

        Assert.Equal(gems + 30, SavedItem(ItemID.Gem));
        var mission = Achievements.missionDataManager!.allMissionDatas!.Single(m => m.iD == MissionID.Kill_Boss);
        // The claim uses up 5 of the 8 kills and moves to level index 1, leaving 3 of 10. The cell
        // shows the index plus one, hence Level 2/2.
        Assert.Equal((1, 3, MissionState.NotAchieved), (mission.level, mission.achievedCount, mission.state));
        Assert.Contains(MissionID.Kill_Boss, Achievements.missionDataManager.activeIds!);
        var moved = Row<AchievementCell>(tab.popupAchievement.scroller!, MissionID.Kill_Boss);
        Assert.Equal(("60", "3/10", "Level 2/2"), (moved.txtGemReward!.Text, moved.txtProgress!.Text, moved.txtLevel!.Text));
        // Claiming an achievement does not count as a completed mission. The daily list is a draw
        // here and may lack Complete_Mission, so a sum is used, which is 0 for no match.
        Assert.Equal(0, Daily.missionDataManager!.activeMissionDatas!.Where(m => m.iD == MissionID.Complete_Mission).Sum(m => m.achievedCount));
    }

    [Fact]
    public void A_go_button_leads_to_the_place_of_its_action()
    {
        UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        var tab = Quests();

        Click(Row<MissionCell>(tab.popupDailyMission!.scroller!, MissionID.Spend_Gem).btnGo!);
        // The menu scrolls to the shop over several frames, so the panel is checked only after a
        // wait.
        RunReal(0.5f);

        Assert.Equal((int)MenuScene.MenuTab.Shop, MenuScene.Instance!.scrollSnap!.CurrentPanel);
    }

    [Fact]
    public void The_shown_daily_list_is_renewed_when_its_day_is_over_and_the_countdown_starts_again()
    {
        var settings = SixMissions(MissionType.Daily, 5, MissionID.Spend_Gem, MissionID.Upgrade_Tower, MissionID.Complete_Map, MissionID.Kill_Boss, MissionID.Kill_Enemies, MissionID.Play_Campaign, MissionID.Open_Chest, MissionID.Use_Booster);
        // Ties the list to the daily schedule task, whose end triggers the renewal and which is
        // checked again on the last line.
        settings.scheduleID = ScheduleID.Daily_Mission;
        UseMissions(Daily, settings);
        var tab = Quests();
        var view = tab.popupDailyMission!;
        Daily.rewardDataManager!.claimedPoint = 10;
        // The list draws six of these eight missions, so the test takes whichever came first and
        // achieves it without claiming it.
        MissionManager.Achieve(Daily.missionDataManager!.activeIds![0], 5);
        // Kept from before the renewal, which replaces the milestone list; the payment is compared
        // with the old rewards.
        var milestones = Daily.rewardDataManager.rewardDatas;

        Clock.Now = Clock.Now.Date.AddDays(1).AddMinutes(30);
        // A single frame with the tab open is enough to renew the list; no restart or click is
        // needed.
        Host.Step();

        Assert.NotSame(milestones, Daily.rewardDataManager!.rewardDatas);
        Assert.Equal(0, Daily.ClaimedPoint);
        Assert.Equal(0f, view.progressBar!.progressBar!.FillAmount);
        Assert.All(view._data, m => Assert.Equal((0, MissionState.NotAchieved), (m.achievedCount, m.state)));
        Assert.Equal("Refreshed after 23:30:00", view.txtRemainTime!.Text);
        // The 10 points set above fall short of the 20 for the first milestone. Its payment shows
        // that the points of the achieved but unclaimed mission were added before the reset.
        Assert.Equal(view.lastRenewalPaid.Select(p => p.item), new[] { milestones[0].itemValues[0].item });
        Assert.False(TimeSchedule.Instance!.GetScheduleTask(ScheduleID.Daily_Mission)!.IsFinished());
    }

    [Fact]
    public void The_badges_of_the_lists_follow_achieved_missions_and_clear_with_the_claim()
    {
        UseMissions(Daily, SixMissions(MissionType.Daily, 5));
        // Weekly and achievement missions need 50, so the 5 kills win only the daily one and the
        // badge on the quests tab depends on that list alone.
        UseMissions(Weekly, SixMissions(MissionType.Weekly, 50));
        UseMissions(Achievements, SixMissions(MissionType.Achievement, 50));
        var tab = Quests();
        var daily = tab.btnDaily!.GetComponentInChildren<Notice>()!;
        var quests = MenuScene.Instance!.tabs[(int)MenuScene.MenuTab.Quest].GetComponentInChildren<Notice>()!;
        MissionManager.Achieve(MissionID.Kill_Boss, 5);
        Assert.True(daily.bg!.ActiveSelf && quests.bg!.ActiveSelf);

        Click(Scrolled<MissionCell>(tab.popupDailyMission!.scroller!, tab.popupDailyMission._data, MissionID.Kill_Boss).btnClaim!);

        // The claim brings 20 points, enough for the first milestone, and still both badges go
        // out: a milestone waiting to be claimed does not light them.
        Assert.False(daily.bg.ActiveSelf || quests.bg.ActiveSelf);
    }

    [Fact]
    public void Escape_on_the_quests_tab_leads_back_to_the_world_map()
    {
        Quests();

        Back();
        RunReal(0.5f);

        Assert.Equal((int)MenuScene.MenuTab.WorldMap, MenuScene.Instance!.scrollSnap!.CurrentPanel);
    }

    /// <summary>
    /// The two cases sit on either side of the limit. Having 4 as the highest level opens the
    /// quests, which the veil words as level 5; progress starts to count at the same value.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Below_the_level_that_starts_the_missions_the_quests_are_veiled(int highest, bool veiled)
    {
        SetHighestLevel(highest);
        var tab = Quests();

        var veil = tab.Transform.Find("Quests")!.Find("Locked")!.GameObject;
        Assert.Equal(veiled, veil.ActiveSelf);
        // The label is searched with inactive objects included, because in the second case the
        // veil is hidden and would otherwise not be searched.
        Assert.Equal("Unlock at level 5", veil.GetComponentInChildren<Label>(includeInactive: true)!.Text);
    }

    [Fact]
    public void Each_milestone_sits_at_the_end_of_its_share_of_the_bar()
    {
        var bar = Quests().popupDailyMission!.progressBar!;
        float width = RectTransform.Of(bar.GameObject).Rect.Width;

        // The cards stand at equal quarters, not in proportion to their points: the one for 60
        // sits at three quarters of the width, though 60 is not three quarters of 100.
        Assert.Equal(new[] { width / 4, width / 2, width * 3 / 4, width }, bar.cards.Select(c => RectTransform.Of(c.GameObject).AnchoredPosition.X));
        Assert.Equal(new[] { "20", "40", "60", "100" }, bar.cards.Select(c => c.txtRequiredPoint!.Text));
    }

    [Theory]
    [InlineData("weekly", MissionTab.List.Weekly)]
    [InlineData("achievements", MissionTab.List.Achievement)]
    public void The_menu_opens_on_the_list_the_command_line_names_and_only_the_first_time(string view, MissionTab.List list)
    {
        LaunchSettings.Current = new LaunchSettings { MenuView = view };
        SceneManager.LoadSceneNow(nameof(SceneName.MenuScene));
        Popups();
        Host.RunFrames(2);

        Assert.Equal((int)MenuScene.MenuTab.Quest, MenuScene.Instance!.scrollSnap!.CurrentPanel);
        Assert.Equal(list, EngineObject.FindObjectOfType<MissionTab>()!.Shown);
        // The setting is used up by the first load, so the second load in the same run opens on
        // the world map.
        Assert.Null(LaunchSettings.Current.MenuView);

        SceneManager.LoadSceneNow(nameof(SceneName.MenuScene));
        Host.RunFrames(2);
        Assert.Equal((int)MenuScene.MenuTab.WorldMap, MenuScene.Instance!.scrollSnap!.CurrentPanel);
    }

    /// <summary>
    /// Points are spread evenly within each share: 10 is half of the first, giving 0.125, and 30 is
    /// the full first share plus half of the second, 0.25 + 0.125 = 0.375. Above 100 the fill stays
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(10, 0.125f)]
    [InlineData(20, 0.25f)]
    [InlineData(30, 0.375f)]
    [InlineData(100, 1f)]
    [InlineData(150, 1f)]
    public void The_bar_fills_each_milestone_share_in_turn_and_stays_full_above_the_last(int points, float fill)
    {
        Assert.Equal(fill, ItemValueProgressBar.Fill(points, [20, 40, 60, 100]), 4);
    }
}
