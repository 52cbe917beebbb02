/*
 * Checks how reminders are scheduled, kept across starts, shown and cancelled by
 * GameNotificationsManager. Init makes the channels and fills Wrapper.Pending, where each notice
 * is stored under an id hashed from a text. As the same text gives the same id, a later start
 * replaces notices instead of doubling them. Times come from the test clock, which a test moves
 * forward to make notices due.
 */
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Services;

public sealed class NotificationTests : ServiceTestBase
{
    private GameNotificationsManager NewManager() => new GameObject("Notifications").AddComponent<GameNotificationsManager>();

    /// <summary>
    /// Known FNV-1a results pin the hash. String.GetHashCode could not serve for ids kept in a
    /// file, as .NET may change its result from one process to the next.
    /// </summary>
    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void TheHashIsFnv1aOfTheUtf8Text(string text, uint expected) => Assert.Equal(expected, NotificationHash.Fnv1a(text));

    [Fact]
    public void AFreshInstallSchedulesThirtyRemindersTheGiftAndTheIdleReward()
    {
        var manager = NewManager();

        manager.Init();

        var pending = manager.Wrapper.Pending.Values.ToList();
        Assert.Equal(32, pending.Count);
        var now = TimeSchedule.GetTime();
        // Leaves out the gift and the idle reward by id. The 30 others, sorted by time, must fall
        // exactly 1 to 30 days from now.
        Assert.Equal(Enumerable.Range(1, 30).Select(d => now.AddDays(d)), pending.Where(p => p.Id != NotificationHash.Id(manager.messages[5]) && p.Id != NotificationHash.Id(manager.messages[6])).Select(p => p.DeliveryTime).Order());
        Assert.Contains(pending, p => p.Id == NotificationHash.Id("You have a gift, hurry and accept it !") && p.Title == "A gift!");
        Assert.All(pending, p => Assert.Equal("game_channel0", p.Channel));
    }

    [Fact]
    public void TheThreeChannelsAreMadeInOrderEachWithABadgeVibrationAndAPublicPopUp()
    {
        var manager = NewManager();

        manager.Init();

        Assert.Equal(
            new[] { ("game_channel0", "Default Game Channel", "Generic notifications"), ("news_channel2", "News Channel", "News feed notifications"), ("reminder_channel1", "Reminder Channel", "Reminder notifications") },
            manager.Wrapper.Channels.Select(c => (c.Id, c.Name, c.Description)));
        Assert.All(manager.Wrapper.Channels, c =>
            Assert.Equal((true, false, true, false, NotificationStyle.Popup, NotificationPrivacy.Public, (int[]?)null), (c.ShowsBadge, c.ShowsLights, c.Vibrates, c.HighPriority, c.Style, c.Privacy, c.VibrationPattern)));
    }

    // The idle-reward notice follows the schedule the idle reward itself runs on: the VIP one for a VIP player.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 8)]
    public void TheIdleRewardNoticeFollowsTheScheduleOfThePlayersKind(bool vip, int hours)
    {
        Settings.isVip = vip;
        TimeSchedule.Instance!.GetScheduleTask(ScheduleID.IdleReward)!.Start();
        // Puts the two schedules in different states, so a wrong choice shows: the normal one has
        // just started and has 8 hours left, while the VIP one is finished and due at once.
        TimeSchedule.Instance.GetScheduleTask(ScheduleID.IdleReward_Vip)!.forceFinish = true;
        var manager = NewManager();

        manager.RegisterIdleRewardNotification();

        var notice = manager.Wrapper.Pending[NotificationHash.Id(manager.messages[(int)GameNotificationsManager.NotificationID.IdleReward])];
        Assert.Equal(TimeSchedule.GetTime().AddHours(hours), notice.DeliveryTime);
        Assert.Equal("Money back!", notice.Title);
    }

    [Fact]
    public void TheNextStartUpReplacesTheSameIdsReadBackFromTheFile()
    {
        var first = NewManager();
        first.Init();
        var ids = first.Wrapper.Pending.Keys.ToList();
        // Removes the first manager, so the second has to get the pending notices from the file.
        EngineObject.DestroyImmediate(first.GameObject);

        var second = NewManager();
        second.Init();

        // Equal lists mean the same ids in the same order, with none added.
        Assert.Equal(ids, second.Wrapper.Pending.Keys.ToList());
        Assert.Contains(NotificationHash.Id("DailyNotification29"), ids);
    }

    /// <summary>
    /// Any stored value tried here other than 1 counts as off, so 2 does not switch notifications
    /// on.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void WithTheSwitchOffNothingIsScheduled(int stored)
    {
        Prefs.SetInt(GameNotificationsManager.EnableNotificationKey, stored);
        var manager = NewManager();

        manager.Init();

        Assert.Empty(manager.Wrapper.Pending);
    }

    [Fact]
    public void SwitchingOffCancelsEverythingAndANotificationThatComesDueIsShown()
    {
        var manager = NewManager();
        manager.Init();
        Clock.Advance(TimeSpan.FromDays(1.5));
        // Moving the clock shows nothing by itself; frames must run for the manager to notice what
        // is due.
        Host.RunSeconds(1.5f);
        Assert.NotEmpty(manager.Shown);
        // A due notice moves from pending to shown, so the two together still make 32.
        Assert.Equal(32, manager.Wrapper.Pending.Count + manager.Shown.Count);
        Assert.DoesNotContain(manager.Wrapper.Pending.Values, p => p.DeliveryTime <= Clock.Now);

        manager.SetEnableNotification(false);

        Assert.Empty(manager.Wrapper.Pending);
        // Registering a notice later must respect the switch too, not just Init.
        manager.RegisterDailyGiftNotification();
        Assert.Empty(manager.Wrapper.Pending);
    }
}
