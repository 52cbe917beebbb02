/*
 * Pins down when notice badges light up and go dark as the player's level, coins and missions
 * change. A test puts the profile in a known state, makes its badges on the shared canvas, and
 * only then starts the manager, whose first frame decides what they show. From there it changes an
 * item, a mission or the level, or sends a notice by hand, and reads the badge's background
 * straight away.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.Menus;

public sealed class NoticeTests : MenuTestBase
{
    private readonly RectTransform _canvas;

    public NoticeTests() => _canvas = UiKit.NewCanvas("Badges", 0).RectTransform;

    private Notice Badge(NoticeID id) => Notice.Create(_canvas, id, Vector2.Zero);

    /// <summary>
    /// The stepped frame lets the new component start. What is sent before that is dropped, so
    /// callers get a manager that is ready to send.
    /// </summary>
    private NoticeManager Manager()
    {
        var manager = new GameObject("NoticeManager").AddComponent<NoticeManager>();
        Host.Step();
        return manager;
    }

    private static bool On(Notice badge) => badge.bg!.ActiveSelf;

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void An_upgradable_tower_lights_its_group_and_the_towers_tab_from_level_five_and_clears_when_it_no_longer_is(int highest, bool shown)
    {
        SetHighestLevel(highest);
        var tab = Badge(NoticeID.Tab_Tower);
        var group = Badge(NoticeID.Upgrade_Mg);
        var other = Badge(NoticeID.Upgrade_Ice);
        Manager();

        // The manager is already running and no frame or check follows, so the change of coins
        // must itself reach the badges. Ice stays dark although the player is rich, which shows
        // that groups light separately.
        Items[ItemID.Coin] = 100000;
        Assert.Equal((shown, shown, false), (On(tab), On(group), On(other)));
        Assert.Equal(string.Empty, tab.txtMsg!.Text);

        Items[ItemID.Coin] = 0;
        Assert.Equal((false, false), (On(tab), On(group)));
    }

    [Fact]
    public void A_badge_shows_from_the_next_check_after_the_highest_level_reaches_five()
    {
        SetHighestLevel(4);
        // The coins are there from the beginning, so the level is the one condition still missing.
        Items[ItemID.Coin] = 100000;
        var tab = Badge(NoticeID.Tab_Tower);
        var manager = Manager();
        Assert.False(On(tab));

        SetHighestLevel(5);
        // Raising the level sends nothing by itself; the badge waits for the next tower check,
        // called by hand below.
        Assert.False(On(tab));
        manager.CheckUpgradeTower();
        Assert.True(On(tab));
    }

    [Fact]
    public void An_achieved_mission_lights_its_list_and_the_quests_tab()
    {
        SetHighestLevel(6);
        UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 3));
        var daily = Badge(NoticeID.Daily_Mission);
        var weekly = Badge(NoticeID.Weekly_Mission);
        var tab = Badge(NoticeID.Tab_Mission);
        Manager();
        Assert.False(On(tab));

        MissionManager.Achieve(MissionID.Kill_Enemies, 3);

        // The quests tab lights with the daily list alone. It carries "!", where the towers tab
        // lights with an empty text.
        Assert.Equal((true, false, true), (On(daily), On(weekly), On(tab)));
        Assert.Equal("!", tab.txtMsg!.Text);
    }

    [Fact]
    public void Two_badges_of_one_notice_both_change_and_a_destroyed_badge_is_forgotten()
    {
        SetHighestLevel(5);
        var first = Badge(NoticeID.Daily_Mission);
        var second = Badge(NoticeID.Daily_Mission);
        var gone = Badge(NoticeID.Daily_Mission);
        var manager = Manager();
        // Destroyed at once rather than at the frame's end, so the send below already meets two
        // live badges out of three.
        EngineObject.DestroyImmediate(gone.GameObject);

        manager.SendNoticeActice(NoticeID.Daily_Mission, true, "2");

        Assert.True(On(first) && On(second));
        Assert.Equal(("2", "2"), (first.txtMsg!.Text, second.txtMsg!.Text));
        Assert.Equal(2, manager.notices.Count);
    }

    [Fact]
    public void Nothing_is_sent_before_the_manager_starts_nor_for_a_notice_no_badge_or_start_knows()
    {
        SetHighestLevel(5);
        var badge = Badge(NoticeID.Daily_Reward);
        // Made by hand because Manager() steps a frame, and this send has to come before the
        // start.
        var manager = new GameObject("NoticeManager").AddComponent<NoticeManager>();
        manager.SendNoticeActice(NoticeID.Daily_Reward, true, "!");
        Host.Step();
        Assert.False(On(badge));

        manager.SendNoticeActice(NoticeID.Max_Notice_ID, true, "!");
        Assert.False(manager.noticeState!.ContainsKey(NoticeID.Max_Notice_ID));
    }

    [Fact]
    public void Features_not_in_the_game_yet_have_nothing_to_notice_and_the_droids_tab_never_lights()
    {
        SetHighestLevel(20);
        Items[ItemID.Coin] = 0;
        var badges = new[] { NoticeID.Tab_Shop, NoticeID.Shop_Free_Gold, NoticeID.Free_Special_Offer, NoticeID.Tab_Droid }
            .Select(Badge).ToList();
        var manager = Manager();
        manager.CheckShop();
        manager.CheckWorldMap();
        // Three seconds outlast the two-second poll, so it too has had its chance to light
        // something.
        Host.RunSeconds(3f);

        Assert.All(badges, b => Assert.False(On(b), b.id + " is on"));
    }

    [Fact]
    public void The_spin_and_offer_poll_comes_every_two_seconds_of_game_time_and_stops_while_paused()
    {
        SetHighestLevel(5);
        var manager = Manager();
        Host.RunSeconds(1.5f);
        Assert.InRange(manager.time, 1.4f, 1.6f);
        using (TimeScaleArbiter.Pause(this))
        {
            Host.RunSeconds(5f);
            Assert.InRange(manager.time, 1.4f, 1.6f);
        }

        // About 1.5 s were counted before the pause and none during it. Another 0.6 s makes 2.1 s,
        // past the two-second mark, so the counter has begun again near 0.1.
        Host.RunSeconds(0.6f);
        Assert.True(manager.time < 0.5f);
    }
}
