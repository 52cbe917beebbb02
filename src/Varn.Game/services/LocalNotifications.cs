/*
 * Keeps pending notifications in memory, ordered by id, and mirrors them to a JSON file so they
 * survive a restart. Initialize loads that file and has to come first, since it discards whatever
 * is in memory. Schedule, CancelAll and a TakeDue that finds something change the set and then
 * rewrite the whole file through Save. No timer runs here, so a caller has to poll TakeDue with
 * the current time.
 */
using System.Text.Json;
using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>One scheduled local notification.</summary>
public sealed class PendingNotification
{
    public int Id { get; set; }

    public string Title { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    public string Channel { get; set; } = string.Empty;

    /// <summary>
    /// Compared with the time given to TakeDue by clock value alone, because DateTime comparison
    /// ignores Kind; both must be local or both UTC.
    /// </summary>
    public DateTime DeliveryTime { get; set; }

    public int? BadgeNumber { get; set; }

    public string SmallIcon { get; set; } = string.Empty;

    public string LargeIcon { get; set; } = string.Empty;

    public bool Reschedule { get; set; }
}

/// <summary>How a channel's notifications appear.</summary>
public enum NotificationStyle
{
    None,
    Popup,
}

/// <summary>Who sees a channel's notifications on a locked screen.</summary>
public enum NotificationPrivacy
{
    Private,
    Public,
    Secret,
}

/// <summary>A notification channel as the device knows it, with how its notifications show.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    bool ShowsBadge = true,
    bool ShowsLights = false,
    bool Vibrates = true,
    bool HighPriority = false,
    NotificationStyle Style = NotificationStyle.Popup,
    NotificationPrivacy Privacy = NotificationPrivacy.Public,
    int[]? VibrationPattern = null);

/// <summary>
/// The notification stand-in: pending notifications by id, kept in "notifications.bin" (JSON) in the data
/// folder. Scheduling an id again replaces the earlier one.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.bin";
    /// <summary>
    /// 1,048,576 bytes; Initialize skips a larger file without a warning, and the next Save
    /// replaces it.
    /// </summary>
    private const int MaxFileBytes = 1 << 20;

    public List<NotificationChannel> Channels { get; } = new();

    public SortedDictionary<int, PendingNotification> Pending { get; } = new();

    public void Initialize(IEnumerable<NotificationChannel> channels)
    {
        Channels.Clear();
        Channels.AddRange(channels);
        Pending.Clear();
        try
        {
            string path = PersistentData.PathOf(FileName);
            if (File.Exists(path) && new FileInfo(path).Length <= MaxFileBytes)
            {
                // A JSON null counts as an empty list, and of two entries with the same id the
                // later one wins.
                foreach (var n in JsonSerializer.Deserialize<List<PendingNotification>>(File.ReadAllText(path)) ?? new())
                {
                    Pending[n.Id] = n;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Warning("Pending notifications unreadable, starting empty: " + ex.Message);
        }
    }

    public PendingNotification Schedule(PendingNotification notification)
    {
        Pending[notification.Id] = notification;
        Save();
        return notification;
    }

    public void CancelAll()
    {
        Pending.Clear();
        Save();
    }

    /// <summary>Takes out the notifications whose time has come, earliest first.</summary>
    public List<PendingNotification> TakeDue(DateTime now)
    {
        // ToList ends the enumeration before the loop below removes entries from Pending. With now
        // at 10:00, ids 5 (09:00), 2 (09:30) and 7 (11:00) give 5, then 2, while 7 stays. Equal
        // times keep id order, as the sort is stable.
        var due = Pending.Values.Where(n => n.DeliveryTime <= now).OrderBy(n => n.DeliveryTime).ToList();
        if (due.Count > 0)
        {
            foreach (var n in due)
            {
                Pending.Remove(n.Id);
            }

            Save();
        }

        return due;
    }

    /// <summary>
    /// An I/O or access failure is only logged: the change stands in memory but can be lost at a
    /// restart.
    /// </summary>
    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(PersistentData.PathOf(FileName), JsonSerializer.Serialize(Pending.Values.ToList()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Pending notifications not saved: " + ex.Message);
        }
    }
}
