using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Schedules the game's local notifications: thirty daily reminders, the daily gift and the full idle reward.
/// Ids come from a stable hash of text, so each start-up replaces what the last one scheduled. While the game
/// runs, a notification whose time has come shows as a short message at the top of the window.
/// </summary>
public class GameNotificationsManager : Singleton<GameNotificationsManager>
{
    public static readonly string ChannelId = "game_channel0";
    public static readonly string ReminderChannelId = "reminder_channel1";
    public static readonly string NewsChannelId = "news_channel2";
    public const string EnableNotificationKey = "EnableNotification";
    private const string SmallIcon = "notify_icon_small";
    private const string LargeIcon = "notify_large_icon";

    public enum NotificationID
    {
        MissionReady,
        HurryUp,
        Comeback_3_Days,
        Comeback_7_Days,
        Comeback_14_Days,
        DailyGift,
        IdleReward,
    }

    public readonly List<string> titles = ["Mission ready!", "Hurry up!", "Come back!", "Come back!", "Come back!", "A gift!", "Money back!"];

    public readonly List<string> messages =
    [
        "Mission has been restart, are you ready to complete?",
        "The mission is about to restart quickly complete to receive attractive rewards!",
        "For how long you don't care about your stronghold",
        "The turret is mossy please comeback now!",
        "The enemy has invaded all of your lands!",
        "You have a gift, hurry and accept it !",
        "Money is piled up and then let's go get it now!",
    ];

    private float _sinceCheck;

    public LocalNotifications Wrapper { get; } = new();

    /// <summary>Texts shown as messages while the game ran, for the debug panel and tests.</summary>
    public List<string> Shown { get; } = new();

    public void Init()
    {
        Wrapper.Initialize(
        [
            Channel(ChannelId, "Default Game Channel", "Generic notifications"),
            Channel(NewsChannelId, "News Channel", "News feed notifications"),
            Channel(ReminderChannelId, "Reminder Channel", "Reminder notifications"),
        ]);

        var now = TimeSchedule.GetTime();
        for (int i = 0; i < 30; i++)
        {
            string body = messages[GameRandom.Range(0, messages.Count)];
            SendNotification(NotificationHash.Id("DailyNotification" + i.ToString(CultureInfo.InvariantCulture)), "Come back!", body, now.AddDays(i + 1), null, true, string.Empty, SmallIcon, LargeIcon);
        }

        RegisterDailyGiftNotification();
        RegisterIdleRewardNotification();
    }

    // Every channel shows a badge, vibrates without a pattern, uses no light, is not high priority, pops up and is public.
    private static NotificationChannel Channel(string id, string name, string description) =>
        new(id, name, description, ShowsBadge: true, ShowsLights: false, Vibrates: true, HighPriority: false,
            Style: NotificationStyle.Popup, Privacy: NotificationPrivacy.Public, VibrationPattern: null);

    public void RegisterDailyGiftNotification() =>
        RegisterNotification(NotificationID.DailyGift, TimeSchedule.GetTime().AddSeconds(Remaining(ScheduleID.DailyReward)));

    /// <summary>Announces the end of the idle reward's schedule: the VIP one for a VIP player, else the ordinary one.</summary>
    public void RegisterIdleRewardNotification()
    {
        bool vip = UserData.HasInstance && UserData.Instance.settingManager is { } settings && settings.isVip;
        var schedule = vip ? ScheduleID.IdleReward_Vip : ScheduleID.IdleReward;
        RegisterNotification(NotificationID.IdleReward, TimeSchedule.GetTime().AddSeconds(Remaining(schedule)));
    }

    private static double Remaining(ScheduleID id)
    {
        var task = TimeSchedule.HasInstance ? TimeSchedule.Instance.GetScheduleTask(id) : null;
        return Math.Max(0, task?.remainSeconds ?? 0);
    }

    public void RegisterNotification(NotificationID id, DateTime deliveryTime)
    {
        string message = messages[(int)id];
        SendNotification(NotificationHash.Id(message), titles[(int)id], message, deliveryTime, null, true, string.Empty, SmallIcon, LargeIcon);
    }

    public void SendNotification(int id, string title, string body, DateTime deliveryTime, int? badgeNumber, bool reschedule, string channelId, string smallIcon, string largeIcon)
    {
        if (!IsEnableNotification())
        {
            return;
        }

        Wrapper.Schedule(new PendingNotification
        {
            Id = id,
            Title = title,
            Body = body,
            Channel = string.IsNullOrEmpty(channelId) ? ChannelId : channelId,
            DeliveryTime = deliveryTime,
            BadgeNumber = badgeNumber,
            SmallIcon = smallIcon,
            LargeIcon = largeIcon,
        }).Reschedule = reschedule;
    }

    public static bool IsEnableNotification() => !Prefs.HasKey(EnableNotificationKey) || Prefs.GetInt(EnableNotificationKey) == 1;

    public void SetEnableNotification(bool on)
    {
        Prefs.SetInt(EnableNotificationKey, on ? 1 : 0);
        Prefs.Save();
        if (!on)
        {
            Wrapper.CancelAll();
        }
    }

    protected override void Update()
    {
        base.Update();
        _sinceCheck += Time.UnscaledDeltaTime;
        if (_sinceCheck < 1f)
        {
            return;
        }

        _sinceCheck = 0f;
        foreach (var due in Wrapper.TakeDue(TimeSchedule.GetTime()))
        {
            Shown.Add(due.Title + " " + due.Body);
            Toast(due.Title, due.Body);
        }
    }

    private void Toast(string title, string body)
    {
        if (Application.IsHeadless)
        {
            return;
        }

        EngineObject.Destroy(BuildToast(title, body).GameObject, 4f);
    }

    /// <summary>
    /// The notice of a notification that comes while the game runs: across the top in the menus; in a battle in
    /// the top right corner under the battle's top bar, where it covers none of the battle's display.
    /// </summary>
    public static Canvas BuildToast(string title, string body)
    {
        var canvas = UiKit.NewCanvas("Notification", 900);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var panel = UiKit.Picture(canvas.RectTransform, "Toast", UiKit.Rounded(10f), new Color(0.08f, 0.1f, 0.2f, 0.94f));
        if (BaseScene.currentSceneName == SceneName.GameScene)
        {
            UiKit.Place(panel.RectTransform, Vector2.One, new Vector2(-16f, -96f), new Vector2(440f, 84f));
            var heading = UiKit.Text(panel.RectTransform, title, 17f, Palette.Gold, bold: true);
            heading.RectTransform.Stretch(14f, 14f, 6f, 44f);
            var line = UiKit.Text(panel.RectTransform, body, 15f, Palette.Ink);
            line.RectTransform.Stretch(14f, 14f, 28f, 6f);
            return canvas;
        }

        UiKit.PlaceCentre(panel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(620f, 70f));
        var text = UiKit.Text(panel.RectTransform, title + "  " + body, 18f, Palette.Ink, bold: false, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(12f, 12f, 6f, 6f);
        return canvas;
    }
}
