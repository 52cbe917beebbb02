/*
 * Exercises the idle reward in a menu scene against a clock that the tests move by hand. A test
 * sets the highest level, opens the menu, advances Clock and lets frames run before it reads the
 * coins. Claims go through the popup's buttons or straight to ClaimReward, and their effect is
 * checked in the item counts and in the saved schedule task. Coins are whole passed periods less
 * the used ones, times the level's rate, so startTime and usedPeriodCount together decide what is
 * left to claim.
 */
using System.Globalization;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Rewards;

/// <summary>The idle reward: coins per passed period by the highest level, their claims, the counter, the badge and the notification.</summary>
public sealed class IdleRewardTests : DailyFeatureTestBase
{
    private IdleRewardManager Idle => IdleRewardManager.Instance;

    /// <summary>
    /// The VIP schedule's task serves as the reference even for a player who is no VIP, since a
    /// claim writes to it in both cases.
    /// </summary>
    private ScheduleTask Task => TimeSchedule.Instance!.GetScheduleTask(ScheduleID.IdleReward_Vip)!;

    /// <summary>
    /// The manager's btnClaim only opens the popup; the popup's own btnClaim pays. The 0.8 seconds
    /// let it open before it is looked up.
    /// </summary>
    private PopupIdleReward OpenIdle()
    {
        Click(Idle.btnClaim!);
        RunReal(0.8f);
        return Open<PopupIdleReward>(PopupID.PopupIdleReward);
    }

    /// <summary>
    /// A period is one minute and level 8 earns 40 coins in it, so 3 hours give 180 * 40 = 7200.
    /// 0.0163 hours are 58.7 seconds and hold no whole period, 0.0170 are 61.2 and hold one. Level
    /// 30 earns 84, and its 50 hours stop at 480 periods: 480 * 84 = 40320.
    /// </summary>
    [Theory]
    [InlineData(8, 3.0, 7200)]
    [InlineData(0, 3.0, 4320)]
    [InlineData(8, 0.0163, 0)]
    [InlineData(8, 0.0170, 40)]
    [InlineData(30, 4.0, 20160)]
    [InlineData(30, 50.0, 40320)]
    public void Coins_pile_up_per_passed_period_at_the_highest_levels_rate_up_to_the_schedules_length(int highest, double hours, int coins)
    {
        SetHighestLevel(highest);
        Menu();
        Clock.Advance(TimeSpan.FromHours(hours));
        Host.Step();

        Assert.Equal(coins, Idle.coin);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), Idle.txtCoinCount!.Text);
    }

    [Fact]
    public void The_popup_shows_the_rate_the_time_and_the_coins_and_a_claim_pays_them_saved_at_once()
    {
        SetHighestLevel(8);
        Menu();
        Clock.Advance(TimeSpan.FromHours(3));
        var popup = OpenIdle();
        Assert.Equal("+40", popup.txtCoinPerSecond!.Text);
        Assert.Equal("Total reward time 03:00:00", popup.txtTotalRewardTime!.Text);
        Assert.Equal("7200", popup.txtCurReward!.Text);
        Assert.True(popup.btnClaim!.Interactable && popup.btnX2!.Interactable);

        Click(popup.btnClaim);
        Assert.Equal(7200, Items[ItemID.Coin]);
        Assert.Equal(7200, Saved(ItemID.Coin));
        Assert.Equal(180, SavedTask(ScheduleID.IdleReward_Vip).usedPeriodCount);

        RunReal(0.2f);
        Assert.Equal((0, "0"), (Idle.coin, popup.txtCurReward.Text));
        Assert.False(popup.btnClaim.Interactable || popup.btnX2.Interactable);
        Assert.True(IsOpen(PopupID.PopupIdleReward));

        // One more minute earns a single period's 40 coins, because the 180 paid periods are
        // subtracted; the held coins stay at 7200 until the next claim.
        Clock.Advance(TimeSpan.FromMinutes(1));
        RunReal(0.1f);
        Assert.Equal(40, Idle.coin);
        Assert.Equal(7200, Items[ItemID.Coin]);
    }

    [Fact]
    public void A_clock_set_back_gives_no_coins_and_a_claim_then_pays_nothing()
    {
        SetHighestLevel(8);
        Menu();
        Clock.Advance(TimeSpan.FromHours(3));
        Idle.ClaimReward(false);
        RunReal(0.1f);
        Assert.Equal(7200, Items[ItemID.Coin]);

        // Three hours forward and five back put the clock two hours before the start, with 180
        // periods already used.
        Clock.Advance(TimeSpan.FromHours(-5));
        RunReal(0.1f);
        Assert.Equal(0, Idle.coin);
        Idle.ClaimReward(false);
        Idle.ClaimReward(true);
        RunReal(0.1f);
        Assert.Equal(7200, Items[ItemID.Coin]);
        Assert.Equal(180, Task.usedPeriodCount);
        // With 3 periods passed and 180 used the difference is negative; it has to come out as 0,
        // not as 40 * -177.
        Assert.Equal(0, IdleRewardManager.CoinsFor(8, 3, 180));
    }

    [Fact]
    public void A_claim_asked_twice_in_a_frame_pays_once_and_counts_once_towards_the_missions()
    {
        SetHighestLevel(8);
        var missions = UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 5, MissionID.Use_Lucky_Spin, MissionID.Claim_Idle_Reward, MissionID.Kill_Boss, MissionID.Kill_Enemies, MissionID.Play_Campaign, MissionID.Upgrade_Tower));
        Menu();
        Clock.Advance(TimeSpan.FromHours(1));
        Idle.ClaimReward(false);
        // The second call comes before a frame has run, so the first must already have used up the
        // 60 periods: 60 * 40 = 2400, not 4800.
        Idle.ClaimReward(false);
        RunReal(0.1f);
        Assert.Equal(2400, Items[ItemID.Coin]);
        Assert.Equal(1, Progress(missions, MissionID.Claim_Idle_Reward));
    }

    [Theory]
    [InlineData(true, 14400)]
    [InlineData(false, 0)]
    public void The_double_claim_pays_twice_the_coins_after_a_video_and_nothing_without(bool fill, int paid)
    {
        Ads(fill);
        SetHighestLevel(8);
        Menu();
        Clock.Advance(TimeSpan.FromHours(3));
        var popup = OpenIdle();

        Click(popup.btnX2!);
        WatchVideo();

        Assert.Equal(paid, Items[ItemID.Coin]);
        // Without a video the 7200 coins stay claimable, so a failed double claim costs the player
        // nothing.
        Assert.Equal(fill ? 0 : 7200, Idle.coin);
        Assert.Equal(fill ? null : "Ads not available", Message());
    }

    [Theory]
    [InlineData(false, ScheduleID.IdleReward)]
    [InlineData(true, ScheduleID.IdleReward_Vip)]
    public void A_claim_of_a_full_schedule_starts_it_again_and_announces_when_it_is_full_next(bool vip, ScheduleID read)
    {
        Settings.isVip = vip;
        SetHighestLevel(8);
        Menu();
        var notices = new GameObject("Notifications").AddComponent<GameNotificationsManager>();
        // Nine hours pass the eight-hour length, so 480 periods are paid (480 * 40 = 19200) and
        // the schedule starts anew at the moment of the claim.
        Clock.Advance(TimeSpan.FromHours(9));
        var claimedAt = Clock.Now;
        Idle.ClaimReward(false);
        RunReal(0.1f);

        Assert.Equal(19200, Items[ItemID.Coin]);
        Assert.Equal((claimedAt.Ticks, 0), (SavedTask(ScheduleID.IdleReward_Vip).startTime, SavedTask(ScheduleID.IdleReward_Vip).usedPeriodCount));
        Assert.Equal(claimedAt.Ticks, SavedTask(read).startTime);
        var pending = notices.Wrapper.Pending[NotificationHash.Id(notices.messages[(int)GameNotificationsManager.NotificationID.IdleReward])];
        Assert.Equal(claimedAt.AddHours(8), pending.DeliveryTime);
    }

    [Fact]
    public void A_claim_before_the_schedules_end_keeps_its_start_and_remembers_the_paid_periods()
    {
        SetHighestLevel(8);
        Menu();
        long start = Task.startTime;
        Clock.Advance(TimeSpan.FromHours(2));
        Idle.ClaimReward(false);
        RunReal(0.1f);

        Assert.Equal((start, 120), (SavedTask(ScheduleID.IdleReward_Vip).startTime, SavedTask(ScheduleID.IdleReward_Vip).usedPeriodCount));
        // Twelve hours have passed since the start, capped at 480 periods; less the 120 paid ones,
        // 360 remain.
        Clock.Advance(TimeSpan.FromHours(10));
        RunReal(0.1f);
        Assert.Equal(40 * 360, Idle.coin);
    }

    [Fact]
    public void The_idle_badge_shows_while_coins_wait_and_clears_after_the_claim()
    {
        SetHighestLevel(8);
        Menu();
        var badge = Idle.GetComponentInChildren<Notice>()!;
        Assert.False(badge.bg!.ActiveSelf);

        Clock.Advance(TimeSpan.FromMinutes(5));
        RunReal(0.1f);
        Assert.True(badge.bg.ActiveSelf);
        // The world map tab carries a badge of its own, which has to light up with the idle one.
        Assert.True(MenuScene.Instance!.tabs[(int)MenuScene.MenuTab.WorldMap].GetComponentInChildren<Notice>()!.bg!.ActiveSelf);

        var popup = OpenIdle();
        Click(popup.btnClaim!);
        RunReal(0.2f);
        Assert.False(badge.bg.ActiveSelf);
    }
}
