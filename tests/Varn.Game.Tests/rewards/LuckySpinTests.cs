/*
 * Covers the lucky spin from its prize tables and weighted draw up to the popup that turns the
 * wheel and takes payment. The table and draw tests call PopupSpin's static methods directly,
 * while the others open the popup, press its buttons and let real time run until the wheel stops.
 * Daily limits live in Prefs under PopupSpin's keys, and the free spin also depends on the
 * Lucky_Spin_Free schedule. Tests that preset a count therefore store today's day and date with
 * it, or the new-day reset would clear it.
 */
using System.Globalization;
using Varn.Engine.Storage;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Rewards;

/// <summary>The lucky spin: its prize tables and weighted draw, its wheel, and the ways to pay for a spin from day to day.</summary>
public sealed class LuckySpinTests : DailyFeatureTestBase
{
    /// <summary>
    /// Time from the press until the wheel has stopped and the popup has finished with the spin,
    /// plus 0.3 seconds to spare. Tests that look in midway run 5 seconds first and WholeSpin - 5
    /// afterwards.
    /// </summary>
    private const float WholeSpin = 10f + PopupSpin.DoneDelay + 0.3f;

    /// <summary>
    /// currentSceneName is static and one test sets it to the game scene; left there, it would make
    /// the wheel of a later test the one shown after a loss.
    /// </summary>
    public override void Dispose()
    {
        BaseScene.currentSceneName = SceneName.SplashScene;
        base.Dispose();
    }

    /// <summary>The wheel turns and stops, and the player taps its prize's presentation away.</summary>
    private void SpinToTheEnd()
    {
        RunReal(WholeSpin);
        ClosePresentation();
    }

    /// <summary>
    /// Goes through the menu button, so the popup takes its menu wheel and the location
    /// PopupSpin_Menu. It loads the menu too, so tests that only reopen the popup click btnSpin
    /// themselves.
    /// </summary>
    private PopupSpin OpenSpin()
    {
        var menu = Menu();
        Click(menu.btnSpin!);
        RunReal(0.8f);
        return Open<PopupSpin>(PopupID.PopupSpin);
    }

    /// <summary>
    /// The candidates for the wheel's two card slots, also used to recognise those slots among the
    /// drawn items.
    /// </summary>
    private static ItemID[] CardIds => new[] { (ItemID)10002, (ItemID)10102, (ItemID)10202, (ItemID)10302, (ItemID)10402 };

    /// <summary>
    /// Adds up the rates of the slots with this item and amount. The result is 0 both for a slot of
    /// rate zero and for a missing slot, which is why the slot count is checked separately.
    /// </summary>
    private static float Rate(List<SpinItem> items, ItemID item, int value) =>
        items.Where(i => i.itemValue.item == item && i.itemValue.value == value).Sum(i => i.rate);

    /// <summary>
    /// The chances change at levels 14, 19 and 29, hence the rows on both sides of these steps.
    /// Column a is the smallest coin prize, and the other two coin slots hold 2 * a and 3 * a:
    /// 6000, 12000 and 18000 up to level 29.
    /// </summary>
    [Theory]
    [InlineData(10, 6000, 40f, 0f, 0f, 20f, 0f, 0f)]
    [InlineData(13, 6000, 40f, 0f, 0f, 20f, 0f, 0f)]
    [InlineData(14, 6000, 30f, 10f, 0f, 20f, 0f, 0f)]
    [InlineData(19, 6000, 30f, 10f, 0f, 15f, 5f, 0f)]
    [InlineData(28, 6000, 30f, 10f, 0f, 15f, 5f, 0f)]
    [InlineData(29, 6000, 25f, 10f, 5f, 15f, 5f, 5f)]
    [InlineData(30, 13000, 25f, 10f, 5f, 15f, 5f, 5f)]
    [InlineData(90, 27000, 25f, 10f, 5f, 15f, 5f, 5f)]
    public void The_menu_wheel_grows_its_prizes_and_chances_with_the_highest_level(int highest, int a, float coin, float coin2, float coin3, float gem30, float gem100, float cards)
    {
        // The booster and the cards on the wheel are picked at random, so the seed keeps a failing
        // run repeatable.
        GameRandom.InitState(7);
        var items = PopupSpin.MenuSpinItems(highest, CardIds);

        Assert.Equal(8, items.Count);
        Assert.Equal((coin, coin2, coin3), (Rate(items, ItemID.Coin, a), Rate(items, ItemID.Coin, 2 * a), Rate(items, ItemID.Coin, 3 * a)));
        Assert.Equal((gem30, gem100), (Rate(items, ItemID.Gem, 30), Rate(items, ItemID.Gem, 100)));
        var booster = Assert.Single(items, i => ItemType.Boosters.Contains(i.itemValue.item));
        Assert.Equal((3, 30f), (booster.itemValue.value, booster.rate));
        var towerCards = items.Where(i => CardIds.Contains(i.itemValue.item)).ToList();
        Assert.Equal(2, towerCards.Count);
        Assert.All(towerCards, c => Assert.Equal((1, cards), (c.itemValue.value, c.rate)));
        // The rates are weights and need not add up to 100. Level 10 has 40 + 20 + 30 = 90, and
        // from level 29 the two card slots of 5 and the third coin slot bring the sum to 100.
        Assert.Equal(highest < 29 ? 90f : 100f, items.Sum(i => i.rate));
    }

    /// <summary>
    /// Below level 29 the coin and gem slots are still on the wheel with a rate of 0, so it keeps
    /// eight slots.
    /// </summary>
    [Theory]
    [InlineData(20, 0f)]
    [InlineData(28, 0f)]
    [InlineData(29, 20f)]
    public void After_a_loss_the_wheel_holds_five_boosters_and_from_level_29_coins_and_gems(int highest, float late)
    {
        var items = PopupSpin.LoseSpinItems(highest);
        (ItemID, int, float)[] expected =
        {
            (ItemID.Booster_Meteor, 1, 20f), (ItemID.Booster_Scanning, 1, 20f), (ItemID.Booster_Freeze, 2, 20f),
            (ItemID.Booster_ThunderBall, 1, 20f), (ItemID.Booster_Teleport, 1, 20f),
            (ItemID.Coin, 5000, late), (ItemID.Coin, 10000, late), (ItemID.Gem, 20, late),
        };
        // Both sides are sorted, so the order of the slots on the wheel is left open.
        Assert.Equal(expected.Order(), items.Select(i => (i.itemValue.item, i.itemValue.value, i.rate)).Order());
    }

    /// <summary>
    /// The rates 0, 40, 0, 20, 30, 0 add up to 0, 40, 40, 60, 90, 90, and the first slot with a
    /// rate whose running sum reaches the roll wins. A roll of 40 still belongs to slot 1, 40.01
    /// passes the empty slot 2 to slot 3, and a roll of 0 skips slot 0. A roll of 95 is beyond the
    /// total of 90 and comes back as index 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(40f, 1)]
    [InlineData(40.01f, 3)]
    [InlineData(60f, 3)]
    [InlineData(60.5f, 4)]
    [InlineData(90f, 4)]
    [InlineData(95f, 0)]
    public void The_draw_walks_the_slots_in_order_and_a_slot_of_rate_zero_never_wins(float roll, int slot)
    {
        var items = new[] { 0f, 40f, 0f, 20f, 30f, 0f }.Select(r => new SpinItem(new ItemValue(ItemID.Coin, 1), r)).ToList();
        Assert.Equal(slot, PopupSpin.TargetIndexFor(items, roll));
    }

    [Fact]
    public void Seeded_draws_follow_the_authored_weights()
    {
        GameRandom.InitState(2024);
        var items = PopupSpin.MenuSpinItems(10, CardIds);
        var wins = new int[items.Count];
        const int draws = 18000;
        for (int n = 0; n < draws; n++)
        {
            wins[PopupSpin.RandomTargetIndex(items)]++;
        }

        for (int i = 0; i < items.Count; i++)
        {
            // 90 is the sum of the rates at level 10, so a rate of 40 should win 18000 * 40 / 90 =
            // 8000 times, give or take 900. Another level may need another divisor.
            double expected = draws * items[i].rate / 90.0;
            Assert.InRange(wins[i], expected - (0.05 * draws), expected + (0.05 * draws));
            // The tolerance alone would let a slot of rate zero win up to 900 times, so it is held
            // to exactly none.
            if (items[i].rate == 0)
            {
                Assert.Equal(0, wins[i]);
            }
        }
    }

    [Fact]
    public void A_free_spin_credits_and_saves_the_drawn_prize_at_once_and_the_wheel_stops_on_it()
    {
        SetHighestLevel(10);
        GameRandom.InitState(11);
        var popup = OpenSpin();
        Assert.True(Shown(popup.btnSpinFree));
        // Several slots hold the same item in different amounts; without Distinct() the repeated
        // key would make ToDictionary throw.
        var before = popup.spinItems.Select(i => i.itemValue.item).Distinct().ToDictionary(i => i, i => Items[i]);

        Click(popup.btnSpinFree!);

        Assert.True(popup.isRunning);
        // targetIndex is already fixed when the click returns, and the prize is credited and saved
        // before the wheel has turned. A player who quits during the spin keeps it.
        var won = popup.spinItems[popup.targetIndex].itemValue;
        Assert.Equal(before[won.item] + won.value, Items[won.item]);
        Assert.Equal(before[won.item] + won.value, Saved(won.item));

        // Neither the close button nor the back key may close the popup while the wheel is
        // turning.
        Click(popup.btnClose!);
        Back();
        RunReal(5f);
        Assert.True(IsOpen(PopupID.PopupSpin));
        Assert.True(popup.isRunning);

        RunReal(WholeSpin - 5f);
        Assert.False(popup.isRunning);
        float z = popup.tfSpin!.LocalEulerAngles.Z;
        // Folds the difference into -180 to 180 degrees before taking its size, so that angles on
        // both sides of zero compare well. For slot 0 and z = 358: 358 + 540 = 898, 898 % 360 =
        // 178, 178 - 180 = -2, so 2 degrees off.
        float off = MathF.Abs(((z - (45f * popup.targetIndex) + 540f) % 360f) - 180f);
        Assert.True(off <= PopupSpin.MaxJitter(8) + 1f, "the wheel rests " + off + " degrees off the drawn slot");
        // A second check that doesn't rest on the angle: the cell highest on the screen has to be
        // the drawn one.
        var top = popup.itemValueCells.MaxBy(c => c.Transform.Position.Y)!;
        Assert.Same(popup.itemValueCells[popup.targetIndex], top);
        // The prize must not be credited a second time when the wheel stops.
        Assert.Equal(before[won.item] + won.value, Items[won.item]);
        Assert.Equal(1, popup.selectAnims.Count(g => g.isPlaying));
    }

    [Fact]
    public void The_first_free_spin_survives_a_restart_while_unused_and_is_used_once()
    {
        var popup = OpenSpin();
        Assert.True(Shown(popup.btnSpinFree));
        // The unused free spin is noted in the saved preferences; that note is what the restart
        // below has to find.
        Assert.Contains(PopupSpin.SpinFreePendingKey, SavedPrefs());
        Click(popup.btnClose!);
        RunReal(1f);

        Restart();
        popup = OpenSpin();
        Assert.True(Shown(popup.btnSpinFree));

        Click(popup.btnSpinFree!);
        SpinToTheEnd();
        Assert.False(Shown(popup.btnSpinFree));
        Assert.True(Shown(popup.btnSpinAds) && Shown(popup.btnSpinGem));
        Click(popup.btnClose!);
        RunReal(1f);

        // No time has passed on the clock, so the second restart must not hand out the free spin
        // again.
        Restart();
        popup = OpenSpin();
        Assert.False(Shown(popup.btnSpinFree));
    }

    /// <summary>
    /// The period reads days:hours:minutes:seconds, so the first two rows lie on either side of
    /// four hours. In the last two the day changes between 13.9 and 14.1 hours, well before the
    /// one-day period is over; they hold only while the test clock starts close to ten in the
    /// morning.
    /// </summary>
    [Theory]
    [InlineData("0:4:0:0", false, 4.1, true)]
    [InlineData("0:4:0:0", false, 3.9, false)]
    [InlineData("1:0:0:0", true, 13.9, false)]
    [InlineData("1:0:0:0", true, 14.1, true)]
    public void The_free_spin_returns_after_its_period_or_at_the_next_day(string period, bool newDay, double hours, bool free)
    {
        var data = TimeSchedule.Instance!.GetScheduleData(ScheduleID.Lucky_Spin_Free)!;
        (data.strPeriod, data.isFinishWhenNewDay) = (period, newDay);
        // Init() has to follow the edit and come before the spin, so that the schedule started by
        // the free spin runs on the changed period.
        data.Init();
        var popup = OpenSpin();
        Click(popup.btnSpinFree!);
        SpinToTheEnd();
        Click(popup.btnClose!);
        RunReal(1f);

        Clock.Advance(TimeSpan.FromHours(hours));
        Click(MenuScene.Instance!.btnSpin!);
        RunReal(0.8f);
        // The same popup object is shown again after closing, so the reference from the first
        // opening stays valid.
        Assert.Equal(free, Shown(popup.btnSpinFree));
    }

    [Fact]
    public void Five_video_spins_a_day_in_the_menu_then_the_button_rests_until_the_next_day()
    {
        Ads();
        var popup = OpenSpin();
        Click(popup.btnSpinFree!);
        SpinToTheEnd();
        // The label counts down from 5 to 1 as the spins are used; after the fifth the button is
        // disabled and the label hidden instead of showing 0.
        for (int n = 0; n < PopupSpin.MaxAdsSpinMenuOneDay; n++)
        {
            Assert.True(popup.btnSpinAds!.Interactable);
            Assert.Equal((PopupSpin.MaxAdsSpinMenuOneDay - n).ToString(CultureInfo.InvariantCulture), popup.txtRemainAds!.Text);
            Click(popup.btnSpinAds);
            WatchVideo();
            Assert.True(popup.isRunning);
            SpinToTheEnd();
        }

        Assert.False(popup.btnSpinAds!.Interactable);
        Assert.False(Shown(popup.txtRemainAds));
        Assert.Equal(5, Prefs.GetInt(PopupSpin.AdsSpinMenuTodayKey));
        Click(popup.btnSpinAds);
        // Calls the handler directly, past the disabled button, because the limit has to hold
        // there as well.
        popup.OnSpinAds();
        WatchVideo();
        Assert.False(popup.isRunning);
        Assert.Equal(5, Prefs.GetInt(PopupSpin.AdsSpinMenuTodayKey));

        Click(popup.btnClose!);
        RunReal(1f);
        // Nine in the morning of the next calendar day, less than 24 hours after the last spins:
        // the date decides, not the time passed. The menu and the game count are both cleared.
        Clock.Now = Clock.Now.Date.AddDays(1).AddHours(9);
        Click(MenuScene.Instance!.btnSpin!);
        RunReal(0.8f);
        Assert.True(Shown(popup.btnSpinFree));
        Assert.Equal((0, 0), (Prefs.GetInt(PopupSpin.AdsSpinMenuTodayKey), Prefs.GetInt(PopupSpin.AdsSpinGameTodayKey)));
    }

    [Fact]
    public void After_a_loss_the_consolation_wheel_counts_its_own_video_spins()
    {
        Ads();
        SetHighestLevel(20);
        Menu();
        // Stores a day on which the free spin is gone and the menu's five videos are used up, so
        // the video button can only be enabled by the separate count for the game.
        Prefs.SetInt(PopupSpin.SpinFirstFreeKey, 1);
        Prefs.SetInt(PopupSpin.SpinDayKey, Clock.Now.DayOfYear);
        Prefs.SetString(PopupSpin.SpinDateKey, Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Prefs.SetInt(PopupSpin.AdsSpinMenuTodayKey, 5);
        // The popup chooses its wheel and its location by this static name when it opens, so it
        // has to be set before OpenPopup.
        BaseScene.currentSceneName = SceneName.GameScene;

        var popup = PopupManager.Instance.OpenPopup<PopupSpin>(PopupID.PopupSpin)!;
        RunReal(0.8f);
        Assert.Equal("PopupSpin_GameOver", popup._location);
        // Level 20 is below 29, so the coin and gem slots have a rate of 0 and the boosters alone
        // can win.
        Assert.All(popup.spinItems.Where(i => i.rate > 0), i => Assert.Contains(i.itemValue.item, ItemType.Boosters));
        Assert.False(popup.objFreeSpinTime!.ActiveInHierarchy);
        Assert.True(popup.btnSpinAds!.Interactable);

        Click(popup.btnSpinAds);
        WatchVideo();
        Assert.True(popup.isRunning);
        Assert.Equal((5, 1), (Prefs.GetInt(PopupSpin.AdsSpinMenuTodayKey), Prefs.GetInt(PopupSpin.AdsSpinGameTodayKey)));
    }

    [Fact]
    public void A_video_that_does_not_come_says_so_and_neither_spins_nor_counts()
    {
        Ads(fill: false);
        var popup = OpenSpin();
        // The free spin is used up first, since the video and gem buttons are looked for once it
        // is gone.
        Click(popup.btnSpinFree!);
        SpinToTheEnd();

        Click(popup.btnSpinAds!);
        WatchVideo();

        Assert.Equal("Ads not available", Message());
        Assert.False(popup.isRunning);
        Assert.Equal(0, Prefs.GetInt(PopupSpin.AdsSpinMenuTodayKey));
    }

    [Theory]
    [InlineData(49, false, 49)]
    [InlineData(50, true, 0)]
    public void A_gem_spin_costs_fifty_gems_and_is_refused_below(int gems, bool spins, int left)
    {
        var popup = OpenSpin();
        Click(popup.btnSpinFree!);
        SpinToTheEnd();
        // Set after the free spin, whose prize may itself be gems and would shift the balance
        // under test.
        Items[ItemID.Gem] = gems;
        Items.Save();

        Click(popup.btnSpinGem!);

        Assert.Equal(spins, popup.isRunning);
        Assert.Equal(spins ? null : "Not Enough Gem", Message());
        // The gem spin may win gems, which are credited at once. With 50 gems and a prize of 30
        // the balance ends at 50 - 50 + 30 = 30.
        int prize = spins && popup.spinItems[popup.targetIndex].itemValue.item == ItemID.Gem ? popup.spinItems[popup.targetIndex].itemValue.value : 0;
        Assert.Equal(left + prize, Items[ItemID.Gem]);
        Assert.Equal(left + prize, Saved(ItemID.Gem));
    }

    [Fact]
    public void A_clock_set_back_gives_no_new_day_and_so_no_extra_spins()
    {
        Ads();
        var popup = OpenSpin();
        Click(popup.btnSpinFree!);
        SpinToTheEnd();
        Click(popup.btnSpinAds!);
        WatchVideo();
        SpinToTheEnd();
        Click(popup.btnClose!);
        RunReal(1f);

        // The date now differs from the stored one but lies before it. Only a later day may clear
        // the counts, so one video stays used and four are left.
        Clock.Now = Clock.Now.AddDays(-1);
        Click(MenuScene.Instance!.btnSpin!);
        RunReal(0.8f);

        Assert.False(Shown(popup.btnSpinFree));
        Assert.Equal(1, Prefs.GetInt(PopupSpin.AdsSpinMenuTodayKey));
        Assert.Equal("4", popup.txtRemainAds!.Text);
    }

    [Theory]
    [InlineData(MissionID.Use_Lucky_Spin, PopupID.PopupSpin)]
    [InlineData(MissionID.Claim_Idle_Reward, PopupID.PopupIdleReward)]
    public void The_menu_action_left_pending_opens_its_popup_on_the_world_map_half_a_second_later(MissionID action, PopupID popup)
    {
        // The action is queued before the menu exists, and the menu picks it up once it is shown.
        // The checks at 0.3 and 0.7 seconds enclose the half second of delay.
        UIActionQueue.AddAction(action);
        var menu = Menu();
        RunReal(0.3f);
        Assert.False(IsOpen(popup));
        RunReal(0.4f);
        Assert.True(IsOpen(popup));
        Assert.Equal((int)MenuScene.MenuTab.WorldMap, menu.scrollSnap!.CurrentPanel);
    }

    [Fact]
    public void The_spin_badge_shows_while_a_free_or_video_spin_waits()
    {
        SetHighestLevel(5);
        var menu = Menu();
        var badge = menu.btnSpin!.GetComponentInChildren<Notice>()!;
        // The badge looks again at intervals rather than at once, so each change gets 2.2 seconds
        // to show.
        RunReal(2.2f);
        Assert.True(badge.bg!.ActiveSelf);

        // Closes the ways to a free or video spin one by one: the first free spin, its pending
        // note, the five videos of today and the free schedule, which is started so that it is
        // running. Leaving one open would keep the badge lit.
        Prefs.SetInt(PopupSpin.SpinFirstFreeKey, 1);
        Prefs.SetInt(PopupSpin.SpinFreePendingKey, 0);
        Prefs.SetInt(PopupSpin.SpinDayKey, Clock.Now.DayOfYear);
        Prefs.SetString(PopupSpin.SpinDateKey, Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Prefs.SetInt(PopupSpin.AdsSpinMenuTodayKey, 5);
        TimeSchedule.Instance!.GetScheduleTask(ScheduleID.Lucky_Spin_Free)!.Start();
        RunReal(2.2f);
        Assert.False(badge.bg.ActiveSelf);

        Prefs.SetInt(PopupSpin.AdsSpinMenuTodayKey, 4);
        RunReal(2.2f);
        Assert.True(badge.bg.ActiveSelf);
    }

    /// <summary>
    /// While the free spin is still waiting, btnSpinGem starts nothing, and the press is reported
    /// as an error that names the option and the button.
    /// </summary>
    [Theory]
    [InlineData("btnSpinFree", true)]
    [InlineData("btnSpinGem", false)]
    public void The_command_line_opens_the_menu_on_the_spin_and_presses_one_of_its_buttons(string press, bool spins)
    {
        LaunchSettings.Current = new LaunchSettings { Popup = PopupID.PopupSpin, Press = press };
        Menu();
        var popup = Open<PopupSpin>(PopupID.PopupSpin);
        RunReal(LaunchPopup.PressDelay + 0.1f);

        Assert.Equal(spins, popup.isRunning);
        Assert.Equal(!spins, Errors.Any(e => e.Contains("--press", StringComparison.Ordinal) && e.Contains(press, StringComparison.Ordinal)));
        // The requested popup is cleared once opened, so that a later visit to the menu doesn't
        // open it again.
        Assert.Null(LaunchSettings.Current.Popup);
    }

    [Fact]
    public void A_spin_counts_towards_the_spin_missions_once_the_wheel_has_stopped()
    {
        SetHighestLevel(6);
        var missions = UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 5, MissionID.Use_Lucky_Spin, MissionID.Claim_Idle_Reward, MissionID.Kill_Boss, MissionID.Kill_Enemies, MissionID.Play_Campaign, MissionID.Upgrade_Tower));
        var popup = OpenSpin();
        Click(popup.btnSpinFree!);
        // Halfway through the turn the prize is already credited, but the mission doesn't count
        // until the wheel has stopped.
        RunReal(5f);
        Assert.Equal(0, Progress(missions, MissionID.Use_Lucky_Spin));

        RunReal(WholeSpin - 5f);
        Assert.Equal(1, Progress(missions, MissionID.Use_Lucky_Spin));
    }

    /// <summary>
    /// The spins left are 5 less the stored count, kept between 0 and 5: -3 gives 5 rather than 8,
    /// 2 gives 3, and 9 gives none, with the button disabled and the label hidden.
    /// </summary>
    [Theory]
    [InlineData(-3, "5")]
    [InlineData(2, "3")]
    [InlineData(9, null)]
    public void The_video_spins_left_read_a_hand_edited_count_without_giving_spins_to_spare(int stored, string? left)
    {
        Prefs.SetInt(PopupSpin.SpinFirstFreeKey, 1);
        Prefs.SetInt(PopupSpin.SpinDayKey, Clock.Now.DayOfYear);
        Prefs.SetString(PopupSpin.SpinDateKey, Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Prefs.SetInt(PopupSpin.AdsSpinMenuTodayKey, stored);
        var popup = OpenSpin();

        Assert.False(Shown(popup.btnSpinFree));
        Assert.Equal(left is not null, popup.btnSpinAds!.Interactable);
        Assert.Equal(left is not null, Shown(popup.txtRemainAds));
        if (left is not null)
        {
            Assert.Equal(left, popup.txtRemainAds!.Text);
        }
    }

    [Fact]
    public void The_spin_reports_its_showing_and_its_buttons_under_its_place()
    {
        Analytics();
        // Sixty gems pay for the one gem spin of 50 whatever the free spin wins.
        Items[ItemID.Gem] = 60;
        var popup = OpenSpin();
        Click(popup.btnSpinFree!);
        // Pressed while the wheel is turning: the popup stays open, but the press is still
        // reported, which is why Close appears twice in the list below.
        Click(popup.btnClose!);
        SpinToTheEnd();
        Click(popup.btnSpinGem!);
        SpinToTheEnd();
        Click(popup.btnClose!);

        Assert.Equal(new[] { "PopupSpin_Menu" }, Events("menuShowUp").Select(e => e.Location).Where(l => l!.StartsWith("PopupSpin", StringComparison.Ordinal)));
        Assert.Equal(new (string?, string?)[] { ("PopupSpin_Menu", "Free"), ("PopupSpin_Menu", "Close"), ("PopupSpin_Menu", "Gem"), ("PopupSpin_Menu", "Close") }, Events("buttonPress"));
        Assert.Contains(Events("spend_virtual_currency"), e => e.Location == "PopupSpin_Menu");
        RunReal(1f);
        Assert.False(IsOpen(PopupID.PopupSpin));
    }
}
