using Varn.Engine;

namespace Varn;

/// <summary>The named schedules. The numbers are stored in save files and never change.</summary>
public enum ScheduleID
{
    IdleReward = 0,
    IdleReward_Vip = 1,
    DailyReward = 2,
    Basic_Chest = 3,
    Shop_Gem_Free = 4,
    Shop_Coin_Free = 5,
    Shop_Booster_Free = 6,
    Lucky_Spin_Free = 7,
    Special_Offers_Daily = 8,
    Special_Offers_Weekly = 9,
    Special_Offers_Hot_Deal_0 = 10,
    Special_Offers_Hot_Deal_1 = 11,
    Special_Offers_Hot_Deal_2 = 12,
    Special_Offers_Hot_Deal_3 = 13,
    Daily_Mission = 14,
    Weekly_Mission = 15,
    Weekly_Mission_Daily = 16,
    UserPlayDay = 17,
    None = 9999,
}

/// <summary>The local wall clock that every schedule reads.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;
}

/// <summary>One authored schedule: its length as "d:h:m:s", cut into <see cref="timeUpCount"/> periods.</summary>
[Serializable]
public class ScheduleData
{
    public ScheduleID id;
    public string strPeriod = string.Empty;
    public TimeSpan totalPeriod;
    public int timeUpCount = 1;

    /// <summary>The schedule ends at the next local midnight instead of after its length.</summary>
    public bool isFinishWhenNewDay;

    public double totalPeriodSeconds;
    public double onePeriodSeconds;

    /// <summary>Parses the length; a part that is no number counts as 0, a count below 1 as 1.</summary>
    public void Init()
    {
        var parts = (strPeriod ?? string.Empty).Split(':');
        if (parts.Length < 4)
        {
            Log.Error("Schedule " + id + ": period \"" + strPeriod + "\" needs four parts d:h:m:s");
        }

        double seconds = (Part(parts, 0) * 86400.0) + (Part(parts, 1) * 3600.0) + (Part(parts, 2) * 60.0) + Part(parts, 3);
        totalPeriodSeconds = seconds;
        totalPeriod = Math.Abs(seconds) < TimeSpan.MaxValue.TotalSeconds ? TimeSpan.FromSeconds(seconds) : TimeSpan.MaxValue;

        if (timeUpCount < 1)
        {
            Log.Error("Schedule " + id + ": period count " + timeUpCount.ToString(CultureInfo.InvariantCulture) + " is treated as 1");
            timeUpCount = 1;
        }

        onePeriodSeconds = totalPeriodSeconds / timeUpCount;
    }

    private static int Part(string[] parts, int index) =>
        index < parts.Length && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
}

/// <summary>The authored schedules (content/Managers/TimeSchedule.json).</summary>
public class TimeScheduleSettings : DataAsset
{
    public const string AssetPath = "Managers/TimeSchedule";

    public List<ScheduleData> scheduleDatas = new();
}

/// <summary>The game's single clock, the authored schedules and one saved timer per schedule.</summary>
public class TimeSchedule : Singleton<TimeSchedule>
{
    private const string TimeSchedulePath = "TimeSchedulePath";

    public List<ScheduleData> scheduleDatas = new();
    public List<ScheduleTask>? scheduleTasks;

    /// <summary>Where <see cref="GetTime"/> reads the time; tests put a clock of their own here.</summary>
    public static IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>The current local date and time: the only clock of the schedules and the notifications.</summary>
    public static DateTime GetTime() => Clock.Now;

    /// <summary>
    /// Countdown text: "hh:mm:ss" below a day, else days + " days " + hours + " hours". The seconds are rounded
    /// to the millisecond first; a negative or undefined count shows as zero.
    /// </summary>
    public static string GetStringTime(double seconds)
    {
        double millis = seconds > 0 ? Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero) : 0;
        var span = millis < TimeSpan.MaxValue.TotalMilliseconds ? TimeSpan.FromTicks((long)millis * TimeSpan.TicksPerMillisecond) : TimeSpan.MaxValue;
        var inv = CultureInfo.InvariantCulture;
        if (span.Days == 0)
        {
            return span.Hours.ToString("00", inv) + ":" + span.Minutes.ToString("00", inv) + ":" + span.Seconds.ToString("00", inv);
        }

        return span.Days.ToString(inv) + " days " + span.Hours.ToString(inv) + " hours";
    }

    public void Init()
    {
        foreach (var data in scheduleDatas)
        {
            data.Init();
        }

        Load();
    }

    /// <summary>Reads the timers and starts one now for every authored schedule that has none; saves once when it added any.</summary>
    public void Load()
    {
        scheduleTasks = DataPersistent.ReadDataExist<List<ScheduleTask>>(TimeSchedulePath, true) ?? new List<ScheduleTask>();
        bool added = false;
        foreach (var data in scheduleDatas)
        {
            if (!scheduleTasks.Any(t => t.id == data.id))
            {
                scheduleTasks.Add(new ScheduleTask(data.id));
                added = true;
            }
        }

        if (added)
        {
            Save();
        }
    }

    public void Save()
    {
        if (scheduleTasks is not null)
        {
            DataPersistent.SaveData(TimeSchedulePath, scheduleTasks, true);
        }
    }

    public void Clear() => DataPersistent.ClearData(TimeSchedulePath, true);

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(TimeSchedulePath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(TimeSchedulePath, callback);

    public ScheduleTask? GetScheduleTask(ScheduleID id) => scheduleTasks?.FirstOrDefault(t => t.id == id);

    public ScheduleData? GetScheduleData(ScheduleID id) => scheduleDatas.FirstOrDefault(d => d.id == id);
}
