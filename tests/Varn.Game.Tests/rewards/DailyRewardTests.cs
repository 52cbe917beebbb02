/*
 * Drives the daily login reward from the menu button through the popup's cells to the coins in the
 * inventory and in the file on disk. Tests usually swap the authored days for coin-only ones, so
 * that the amount paid tells which day was claimed. A day becomes claimable either by moving the
 * fake clock to the next morning or by ForceFinish, and this has to come before the claim. Restart
 * then shows which state survives in the save files.
 */
using System.Globalization;
using Varn.Engine.Storage;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Rewards;

/// <summary>The daily login reward: its days, claims and waits, its save file, and its popup as a player uses it.</summary>
public sealed class DailyRewardTests : DailyFeatureTestBase
{
    /// <summary>
    /// Looked up at each use instead of being kept, so that code after a Restart talks to the
    /// manager that is the instance by then.
    /// </summary>
    private DailyRewardManager Daily => DailyRewardManager.Instance;

    /// <summary>Days of coins only, day i paying 100 × (i + 1) coins, so that every claim shows in the coins.</summary>
    private static List<DailyRewardData> CoinDays(int count) =>
        Enumerable.Range(0, count).Select(i => new DailyRewardData { day = i, itemValues = { new ItemValue(ItemID.Coin, 100 * (i + 1)) } }).ToList();

    /// <summary>
    /// Reuses a live menu and builds one only when there is none, so a test can open the popup
    /// several times in one session. The wait gives the popup time to open before Open asserts that
    /// it is active.
    /// </summary>
    private PopupDailyReward OpenDaily()
    {
        if (MenuScene.Instance is not { } menu || !menu)
        {
            menu = Menu();
        }

        Click(menu.btnDailyReward!);
        RunReal(0.8f);
        return Open<PopupDailyReward>(PopupID.PopupDailyReward);
    }

    /// <summary>
    /// Covers just the cells the scroller holds active, sorted by day so that no test depends on
    /// the scroller's own order.
    /// </summary>
    private static List<DailyRewardCellView> Cells(PopupDailyReward popup) =>
        popup.scroller!.ActiveCells.Cast<DailyRewardCellView>().OrderBy(c => c.data!.day).ToList();

    /// <summary>
    /// Single throws when the day has no active cell or has two, so a wrong week on screen fails
    /// here.
    /// </summary>
    private static DailyRewardCellView Cell(PopupDailyReward popup, int day) => Cells(popup).Single(c => c.data!.day == day);

    /// <summary>
    /// Reads the popup's data rather than its cells, so days without an active cell are included.
    /// </summary>
    private static DailyRewardState[] States(PopupDailyReward popup) => popup._data.Select(d => d.state).ToArray();

    /// <summary>Moves the clock to the next morning, when the day's wait of the new-day schedule has run out.</summary>
    private void NextMorning() => Clock.Now = Clock.Now.Date.AddDays(1).AddHours(9);

    [Fact]
    public void Seven_days_of_logins_give_the_seven_rewards_and_then_start_again()
    {
        // Nine logins go over seven days: the last two pay days 0 and 1 again, and Day ends at 9 -
        // 7 = 2.
        Daily.SetDatas(CoinDays(7));
        var paid = new List<int>();
        for (int login = 0; login < 9; login++)
        {
            NextMorning();
            var popup = OpenDaily();
            // The cell is fetched before the click because the claim moves Daily.Day on to the
            // next day.
            var cell = Cell(popup, Daily.Day);
            Assert.True(Shown(cell.btnClaim), "day " + login + " shows no claim button");
            int before = Items[ItemID.Coin];
            Click(cell.btnClaim!);
            // The coins are compared before the presentation is closed, so the payment must not
            // wait for it.
            paid.Add(Items[ItemID.Coin] - before);
            ClosePresentation();
            Click(popup.btnClose!);
            RunReal(1f);
        }

        Assert.Equal(new[] { 100, 200, 300, 400, 500, 600, 700, 100, 200 }, paid);
        Assert.Equal(2, Daily.Day);
        Assert.Equal(Items[ItemID.Coin], Saved(ItemID.Coin));
    }

    [Fact]
    public void A_claim_is_saved_with_its_reward_before_anything_is_shown_and_it_pays_once()
    {
        Daily.SetDatas(CoinDays(7));
        Daily.ForceFinish();
        var popup = OpenDaily();
        var cell = Cell(popup, 0);
        // The button's place is taken before the claim, so the raw mouse events below can still
        // hit that spot once the button has gone.
        var claim = CentreOf(cell.btnClaim!.RectTransform);

        Click(cell.btnClaim);
        Assert.Equal(100, Saved(ItemID.Coin));
        Assert.Equal(1, DataPersistent.ReadDataExist<DailyRewardPersistentData>(DailyRewardManager.DailyRewardPersistentDataPath, true)!.Day);

        // The claim is tried again through the cell, the manager and the mouse. None may pay, so
        // the coins stay at 100 and the day at 1.
        cell.OnClaim();
        Assert.False(Daily.ClaimReward());
        Mouse(claim, false);
        Mouse(claim, true);
        Mouse(claim, false);
        Assert.Equal((100, 1), (Items[ItemID.Coin], Daily.Day));
        Assert.Equal(new[] { DailyRewardState.Claimed, DailyRewardState.CountDown }, States(popup).Take(2));
    }

    [Fact]
    public void The_next_day_opens_its_claim_in_the_open_popup_when_its_wait_runs_out()
    {
        Daily.SetDatas(CoinDays(7));
        Daily.ForceFinish();
        var popup = OpenDaily();
        Click(Cell(popup, 0).btnClaim!);
        RunReal(0.1f);

        // The same cell is kept across the clock change, which means the open popup has to refresh
        // it in place, without being reopened.
        var tomorrow = Cell(popup, 1);
        Assert.True(Cell(popup, 0).objTick!.ActiveInHierarchy);
        Assert.True(Shown(tomorrow.txtCountDownTime));
        Assert.False(Shown(tomorrow.btnClaim));
        Assert.Equal(TimeSchedule.GetStringTime(Daily.scheduleTask!.remainSeconds), tomorrow.txtCountDownTime!.Text);

        NextMorning();
        RunReal(0.1f);
        Assert.True(Shown(tomorrow.btnClaim));
        Assert.False(Shown(tomorrow.txtCountDownTime));
    }

    [Fact]
    public void With_two_weeks_the_list_shows_the_week_of_the_current_day_scrolled_to_it()
    {
        Daily.SetDatas(CoinDays(14));
        // Day 9 lies in the second week, days 7 to 13, at index 9 - 7 = 2, hence the offset of
        // cell 2. Labels count within the week, so day 9 reads as 9 % 7 + 1 = 3.
        Daily.Day = 9;
        var popup = OpenDaily();

        Assert.Equal(Enumerable.Range(7, 7), popup._data.Select(d => d.day));
        Assert.Equal(popup.scroller!.GetCellOffset(2), popup.scroller.ScrollPosition, 1f);
        Assert.All(Cells(popup), c => Assert.Equal("Day\n" + ((c.data!.day % 7) + 1).ToString(CultureInfo.InvariantCulture), c.txtDay!.Text));

        Click(popup.btnClose!);
        RunReal(1f);
        // Day 13 is the last of fourteen. Claiming it wraps Day to 0, and the popup, still open,
        // must go back to the first week.
        Daily.Day = 13;
        Daily.ForceFinish();
        popup = OpenDaily();
        Click(Cell(popup, 13).btnClaim!);
        RunReal(0.1f);
        Assert.Equal(0, Daily.Day);
        Assert.Equal(Enumerable.Range(0, 7), popup._data.Select(d => d.day));
    }

    [Fact]
    public void The_first_reward_opens_claimable_at_level_nine_and_stays_so_across_a_restart()
    {
        // Nothing clicks the daily button here: at level nine the popup has to open by itself once
        // the menu is up.
        Levels.playingLevel = 9;
        Menu();
        RunReal(0.8f);
        Assert.True(IsOpen(PopupID.PopupDailyReward));
        Assert.Equal(DailyRewardState.Achieved, Daily.datas[0].state);

        Restart();
        Assert.True(Daily.ClaimFirstReward);
        Assert.Equal(DailyRewardState.Achieved, Daily.datas[0].state);
        Assert.True(Daily.HasAchievedReward());

        // This claim is made after one restart and checked after another, so day 1 can be counting
        // down only if the claim was saved.
        Assert.True(Daily.ClaimReward());
        Restart();
        Assert.Equal(DailyRewardState.CountDown, Daily.datas[1].state);
    }

    [Theory]
    [InlineData(23, 2)]
    [InlineData(7, 0)]
    [InlineData(-3, 4)]
    public void A_saved_day_beyond_the_authored_days_counts_round_them(int saved, int day)
    {
        // The saved day is brought into 0 to 6: 23 leaves 2, 7 leaves 0, and -3 becomes 4, where
        // the % operator alone would give -3. The last assertion reads the file, so the corrected
        // day must also be written back.
        DataPersistent.SaveData(DailyRewardManager.DailyRewardPersistentDataPath, new DailyRewardPersistentData { Day = saved, ClaimFirstReward = true }, true);
        Restart();
        Assert.Equal(day, Daily.Day);
        Assert.Equal(7, Daily.GetRewardDatas().Count);
        Assert.Equal(day, DataPersistent.ReadDataExist<DailyRewardPersistentData>(DailyRewardManager.DailyRewardPersistentDataPath, true)!.Day);
    }

    [Fact]
    public void A_damaged_save_file_is_kept_aside_and_the_reward_starts_from_its_defaults()
    {
        // These bytes stand in for a save that cannot be read. Loading must fall back to the
        // defaults, keep the old file under a .corrupt- name, log an error naming it and leave a
        // readable file in its place.
        File.WriteAllBytes(PathOf(DailyRewardManager.DailyRewardPersistentDataPath), new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 7, 7, 7 });
        Restart();

        Assert.Equal((0, 0, false), (Daily.Day, Daily.OpenPopupDay, Daily.ClaimFirstReward));
        Assert.Single(Directory.GetFiles(DataDir, DailyRewardManager.DailyRewardPersistentDataPath + ".corrupt-*"));
        Assert.Contains(Errors, e => e.Contains(DailyRewardManager.DailyRewardPersistentDataPath, StringComparison.Ordinal));
        Assert.NotNull(DataPersistent.ReadDataExist<DailyRewardPersistentData>(DailyRewardManager.DailyRewardPersistentDataPath, true));
    }

    [Theory]
    [InlineData(10, 7)]
    [InlineData(6, 0)]
    [InlineData(14, 14)]
    public void Authored_days_that_are_not_whole_weeks_keep_their_whole_weeks_and_say_so(int authored, int kept)
    {
        // Only whole weeks are kept: 10 days give 7, 6 give none and 14 stay. The error is
        // expected exactly when the count leaves a remainder by 7.
        Daily.SetDatas(CoinDays(authored));
        Assert.Equal(kept, Daily.datas.Count);
        Assert.Equal(authored % 7 != 0, Errors.Any(e => e.Contains("DailyReward.json", StringComparison.Ordinal) && e.Contains("whole weeks", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_authored_week_holds_seven_days_of_rewards()
    {
        // SetDatas is not called, so this checks the authored days themselves and that loading
        // them logs no error.
        Assert.Equal(7, Daily.datas.Count);
        Assert.All(Daily.datas, d => Assert.NotEmpty(d.itemValues));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_daily_badge_lights_while_a_day_waits_and_clears_after_the_claim()
    {
        SetHighestLevel(5);
        Daily.SetDatas(CoinDays(7));
        var menu = Menu();
        var badge = menu.btnDailyReward!.GetComponentInChildren<Notice>()!;
        Assert.False(badge.bg!.ActiveSelf);

        Daily.ForceFinish();
        // The test asks for a check itself after ForceFinish. No such call follows the claim
        // below, so claiming has to clear the badge on its own.
        NoticeManager.Instance.CheckWorldMap();
        Assert.True(badge.bg.ActiveSelf);

        var popup = OpenDaily();
        Click(Cell(popup, 0).btnClaim!);
        Assert.False(badge.bg.ActiveSelf);
    }

    [Fact]
    public void The_doubling_adds_the_bonus_of_a_claimed_item_after_a_video_and_a_refused_video_adds_nothing()
    {
        Ads();
        Daily.SetDatas(CoinDays(7));
        Daily.ForceFinish();
        var popup = OpenDaily();
        var cell = Cell(popup, 0);
        Click(cell.btnClaim!);
        Assert.Equal(100, Items[ItemID.Coin]);

        // The claim has already paid 100; the finished video adds the same amount again, in memory
        // and on disk.
        cell.OnAds();
        WatchVideo();
        Assert.Equal(200, Items[ItemID.Coin]);
        Assert.Equal(200, Saved(ItemID.Coin));

        // With no video to offer, the same call must end in the message and leave the coins at
        // 200.
        StandInAds.RewardedFill = false;
        cell.OnAds();
        WatchVideo();
        Assert.Equal("Ads not available", Message());
        Assert.Equal(200, Items[ItemID.Coin]);
    }
}
