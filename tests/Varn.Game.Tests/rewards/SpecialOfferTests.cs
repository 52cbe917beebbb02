/*
 * Exercises the special offers through the popup, its rows and the catalogue data behind them. A
 * test builds a small catalogue with Pack and Catalogue, or lets Open keep the popup's own, then
 * claims offers through Take and reads back the saved items, the buy counts and the row's look. A
 * catalogue has to be validated before use, because validation rewrites schedules, limits and
 * names. Periods end by moving the clock forward and then running a few frames, so that rows on
 * display pick up the change.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.Rewards;

/// <summary>The special offers: the catalogue's rules, the tabs, a take for a video, limits, periods and restarts.</summary>
public sealed class SpecialOfferTests : ShopTestBase
{
    /// <summary>
    /// A pack given no items gets 1 coin and 5 gems, so the saved gems count the takes: 5 after
    /// one, 10 after two. A limit of -1 means none was set, which validation may still replace.
    /// </summary>
    private static SpecialOfferPackSetting Pack(string name, int limit = -1, ScheduleID schedule = ScheduleID.None, params (ItemID, int)[] items) => new()
    {
        name = name,
        limit = limit,
        scheduleID = schedule,
        itemValues = (items.Length == 0 ? new[] { (ItemID.Coin, 1), (ItemID.Gem, 5) } : items).Select(i => new ItemValue(i.Item1, i.Item2)).ToList(),
    };

    /// <summary>
    /// Validate changes the packs in place, so tests read its results from the same object they
    /// passed in.
    /// </summary>
    private static SpecialOfferData Catalogue(params SpecialOfferGroup[] groups)
    {
        var data = new SpecialOfferData { specialOfferGroups = groups.ToList() };
        data.Validate();
        return data;
    }

    /// <summary>
    /// Without data the popup keeps its own catalogue. The half second run before returning gives
    /// the scroller time to fill, as Row looks only at active cells.
    /// </summary>
    private PopupSpecialOffers Open(SpecialOfferData? data = null)
    {
        var popup = Popups().OpenPopup<PopupSpecialOffers>(PopupID.PopupSpecialOffers, p =>
        {
            if (data is not null)
            {
                p.offerData = data;
            }
        })!;
        RunReal(0.5f);
        return popup;
    }

    /// <summary>
    /// Single throws when the cell is missing or appears twice, so a wrong index fails here. Look a
    /// row up again after changing tabs.
    /// </summary>
    private static SpecialOfferPackUI Row(PopupSpecialOffers popup, int index) =>
        popup.scroller!.ActiveCells.Cast<SpecialOfferPackUI>().Single(c => c.GameObject.Name == "Cell " + index);

    /// <summary>
    /// Waits out the video, then up to 15 seconds for a result to close. If none appears it simply
    /// returns, which lets tests try a pack that can no longer be taken.
    /// </summary>
    private void Take(SpecialOfferPackUI row)
    {
        Click(row.btnAds!);
        RunReal(2.5f);
        if (RunToResult(15f))
        {
            Click(Fx.btnClose!);
        }
    }

    [Fact]
    public void The_catalogue_makes_each_pack_follow_its_group_and_refuses_a_name_used_twice()
    {
        var data = Catalogue(
            new SpecialOfferGroup { groupType = SpecialOfferGroupType.Daily, groupScheduleID = ScheduleID.Special_Offers_Daily, packs = { Pack("A"), Pack("B", limit: 3, schedule: ScheduleID.Special_Offers_Hot_Deal_1), Pack("A") } },
            new SpecialOfferGroup { groupType = SpecialOfferGroupType.HotDeal, packs = { Pack("C", limit: 4), Pack("D", schedule: ScheduleID.Special_Offers_Hot_Deal_0), Pack("E", limit: 2, schedule: ScheduleID.Special_Offers_Hot_Deal_2) } });

        var daily = data.specialOfferGroups[0].packs;
        // The group has a schedule, so it overrides the one B asked for.
        Assert.All(daily, p => Assert.Equal((SpecialOfferGroupType.Daily, ScheduleID.Special_Offers_Daily), (p.groupType, p.scheduleID)));
        // A scheduled pack without a limit gets 1, while B's own 3 stays.
        Assert.Equal(new[] { 1, 3, 1 }, daily.Select(p => p.limit));
        // The second A is renamed rather than removed, so the list keeps its length and only an
        // error is logged.
        Assert.Equal(new[] { "A", "B", "Not valid" }, daily.Select(p => p.name));
        Assert.Contains("Không được phép trùng tên pack trong group", LogLines.Errors.Select(e => e.Message));
        var hot = data.specialOfferGroups[1].packs;
        // This group has no schedule, so each pack keeps its own. C has none and loses its limit
        // of 4, D has one and gets the default 1, and E keeps its 2.
        Assert.Equal(new[] { -1, 1, 2 }, hot.Select(p => p.limit));
        // The key joins group type and pack name, so two equal names in one group would end up
        // with the same key.
        Assert.Equal("DailyB", daily[1].buyCountStr);
        Assert.Equal("HotDealC", hot[0].buyCountStr);
    }

    [Theory]
    [InlineData(0, 4000)]
    [InlineData(30, 10500)]
    [InlineData(60, 17000)]
    public void A_video_offers_coins_grow_with_the_players_progress_and_the_catalogue_keeps_its_own(int highest, int coins)
    {
        SetHighestLevel(highest);
        var authored = SpecialOfferData.Instance!.specialOfferGroups.First(g => g.groupType == SpecialOfferGroupType.HotDeal).packs[0];
        // Read before the popup opens, to prove below that the scaled amount went to the popup's
        // data and not into the shared catalogue.
        int before = authored.itemValues.First(v => v.item == ItemID.Coin).value;
        var popup = Open();

        Assert.Equal(coins, popup.data[0].itemValues.First(v => v.item == ItemID.Coin).value);
        Assert.Equal("x" + Formula.ShortNumber(coins), Row(popup, 0).itemValueCells[0].txtValue!.Text);
        Assert.Equal(before, authored.itemValues.First(v => v.item == ItemID.Coin).value);
    }

    [Fact]
    public void Taking_an_offer_credits_it_at_once_reports_each_item_once_and_counts_the_take()
    {
        // The authored coin value of 1 is paid out as 4000 for a new player. The limit of 2 leaves
        // the row active after one take.
        var data = Catalogue(new SpecialOfferGroup { groupType = SpecialOfferGroupType.HotDeal, packs = { Pack("Gift", 2, ScheduleID.Special_Offers_Hot_Deal_0, (ItemID.Coin, 1), (ItemID.Gem, 7), (ItemID.Booster_Freeze, 2)) } });
        var popup = Open(data);
        var row = Row(popup, 0);

        // Clicks directly instead of using Take, which would close the result. The items must
        // already be saved while it is still showing.
        Click(row.btnAds!);
        RunReal(2.5f);

        Assert.Equal((4000, 7, 2), (Saved(ItemID.Coin), Saved(ItemID.Gem), Saved(ItemID.Booster_Freeze)));
        Assert.True(Fx.IsPresenting);
        Assert.Equal(new[] { ("Coin", 4000, "PopupSpecialOffers"), ("Gem", 7, "PopupSpecialOffers"), ("Booster_Freeze", 2, "PopupSpecialOffers") }, Reports("earn_virtual_currency"));
        Assert.Equal(1, data.specialOfferGroups[0].packs[0].buyCount);
        Assert.True(row.isActive);
    }

    [Fact]
    public void A_pack_taken_up_to_its_limit_fades_takes_no_taps_and_shows_its_limit()
    {
        // The pack names no limit; the group's schedule gives it the limit of 1.
        var data = Catalogue(new SpecialOfferGroup { groupType = SpecialOfferGroupType.HotDeal, groupScheduleID = ScheduleID.Special_Offers_Daily, packs = { Pack("Once") } });
        var popup = Open(data);
        var row = Row(popup, 0);
        Assert.Equal("Limit: 0/1", row.txtLimit!.Text);

        Take(row);
        Assert.Equal(5, Saved(ItemID.Gem));
        Assert.False(row.isActive);
        Assert.Equal((0.5f, false), (row.canvasGroup!.Alpha, row.canvasGroup.BlocksRaycasts));
        Assert.Equal("Limit: 1/1", row.txtLimit.Text);
        Assert.False(row.txtRemainTime!.GameObject.ActiveSelf);

        Take(row);
        // Calling the claim directly goes past the disabled button, so the limit must hold in the
        // claim as well as in the row's look.
        row.OnClaim();
        Assert.Equal(5, Saved(ItemID.Gem));
        Assert.Equal(1, data.specialOfferGroups[0].packs[0].buyCount);
    }

    [Fact]
    public void A_pack_without_a_limit_is_always_active_and_shows_no_limit()
    {
        // Neither group nor pack has a schedule, so the limit stays -1 and takes are unlimited.
        var data = Catalogue(new SpecialOfferGroup { groupType = SpecialOfferGroupType.HotDeal, packs = { Pack("Always") } });
        var popup = Open(data);
        var row = Row(popup, 0);
        Take(row);
        Take(row);
        Assert.True(row.isActive);
        Assert.False(row.txtLimit!.GameObject.ActiveSelf);
        Assert.Equal(10, Saved(ItemID.Gem));
    }

    [Fact]
    public void Two_packs_sharing_the_tabs_period_both_come_back_when_it_ends()
    {
        var popup = Open();
        popup.OnButtonClick(SpecialOfferGroupType.Daily);
        RunReal(0.3f);
        Take(Row(popup, 0));
        // Both packs are taken so that a reset serving only the first one to notice the new period
        // would leave this row inactive.
        Take(Row(popup, 1));
        Assert.False(Row(popup, 0).isActive);
        Assert.False(Row(popup, 1).isActive);
        Assert.True(popup.txtGroupTimer!.GameObject.ActiveSelf);
        Assert.StartsWith("Refresh after ", popup.txtGroupTimer.Text, StringComparison.Ordinal);

        Clock.Advance(TimeSpan.FromDays(1));
        Host.RunFrames(3);

        Assert.True(Row(popup, 0).isActive);
        Assert.True(Row(popup, 1).isActive);
        Assert.Equal(1f, Row(popup, 1).canvasGroup!.Alpha);
    }

    [Fact]
    public void A_pack_with_its_own_period_counts_down_and_starts_again_when_it_ends()
    {
        var popup = Open();
        var row = Row(popup, 0);
        Assert.True(row.txtRemainTime!.GameObject.ActiveSelf);
        Assert.Equal("End in: 12:00:00", row.txtRemainTime.Text);
        Take(row);
        Assert.False(row.isActive);

        Clock.Advance(TimeSpan.FromHours(12));
        Host.RunFrames(2);
        Assert.True(row.isActive);
        // The countdown is back at its full 12 hours, not stopped at zero.
        Assert.Equal("End in: 12:00:00", row.txtRemainTime.Text);
    }

    [Fact]
    public void Tapping_the_tab_on_display_does_not_load_it_again()
    {
        var popup = Open();
        var shown = popup.data;
        Click(popup.btnHotDeal!);
        // Compared by reference, because loading a tab puts a different object in data, as the
        // weekly tab shows below.
        Assert.Same(shown, popup.data);
        Click(popup.btnWeekly!);
        Assert.NotSame(shown, popup.data);
        Assert.Same(popup.activeButton, popup.imgWeekly!.Sprite);
        Assert.Same(popup.normalButton, popup.imgHotDeal!.Sprite);
    }

    [Fact]
    public void The_video_offers_badge_goes_off_once_every_video_offer_reached_its_limit()
    {
        var data = Catalogue(new SpecialOfferGroup { groupType = SpecialOfferGroupType.HotDeal, groupScheduleID = ScheduleID.Special_Offers_Daily, packs = { Pack("One"), Pack("Two") } });
        var manager = new GameObject("Offers").AddComponent<SpecialOffersManager>();
        manager.offerData = data;
        Host.Step();
        Assert.True(manager.HasAdsOffer());
        // Counts are set by hand. With one pack at 1/1 and the other at 0/1 the badge stays on; it
        // goes off when both are at 1/1.
        data.specialOfferGroups[0].packs[0].buyCount = 1;
        Assert.True(manager.HasAdsOffer());
        data.specialOfferGroups[0].packs[1].buyCount = 1;
        Assert.False(manager.HasAdsOffer());
    }

    [Fact]
    public void A_video_not_watched_to_its_end_grants_and_counts_nothing()
    {
        var popup = Open();
        // Set after opening and before the click, so only this video fails.
        StandInAds.Fault = AdFault.ClosedEarly;
        Click(Row(popup, 0).btnAds!);
        RunReal(2.5f);
        Assert.Equal(0, Saved(ItemID.Gem));
        Assert.Equal(0, popup.data[0].buyCount);
        Assert.Equal("Ads not available", ((PopupMessage)PopupManager.Instance.GetPopup(PopupID.PopupMessage)!).txtTitle!.Text);
    }

    [Fact]
    public void Takes_and_periods_hold_across_a_restart_of_the_game()
    {
        var popup = Open();
        popup.OnButtonClick(SpecialOfferGroupType.Weekly);
        RunReal(0.3f);
        Take(Row(popup, 0));
        Assert.False(Row(popup, 0).isActive);

        RestartGame();
        // Three days stay inside the week, so the take still counts. The four days added later
        // make seven and end the period.
        Clock.Advance(TimeSpan.FromDays(3));
        popup = Open();
        popup.OnButtonClick(SpecialOfferGroupType.Weekly);
        RunReal(0.3f);
        Assert.False(Row(popup, 0).isActive);
        // The second pack was never taken, which shows that the count is kept per pack.
        Assert.True(Row(popup, 1).isActive);

        RestartGame();
        Clock.Advance(TimeSpan.FromDays(4));
        popup = Open();
        popup.OnButtonClick(SpecialOfferGroupType.Weekly);
        RunReal(0.3f);
        Assert.True(Row(popup, 0).isActive);
        Assert.Equal(0, popup.data[0].buyCount);
    }
}
