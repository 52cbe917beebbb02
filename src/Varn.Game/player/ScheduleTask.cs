namespace Varn;

/// <summary>
/// The running timer of one schedule. Only its start is kept; elapsed time, periods and the time left are
/// worked out from the clock on every read.
/// </summary>
[Serializable]
public class ScheduleTask
{
    public ScheduleID id;

    /// <summary>The start as local wall-clock ticks.</summary>
    public long startTime;

    /// <summary>Periods already paid out, kept by the features that pay per period.</summary>
    public int usedPeriodCount;

    [NonSerialized]
    private DateTime? __startTime;

    [NonSerialized]
    private ScheduleData? _data;

    [NonSerialized]
    private bool _forceFinish;

    public ScheduleTask(ScheduleID id)
    {
        Restart();
        this.id = id;
    }

    public ScheduleData? data => _data ??= TimeSchedule.Instance?.GetScheduleData(id);

    /// <summary>Counts as finished until the next start or the next load.</summary>
    public bool forceFinish
    {
        get => _forceFinish;
        set => _forceFinish = value;
    }

    /// <summary>Seconds since the start, at most the schedule's length; 0 while the clock stands before the start.</summary>
    public double runSeconds
    {
        get
        {
            double seconds = (TimeSchedule.GetTime() - _startTime).TotalSeconds;
            if (!(seconds > 0))
            {
                return 0;
            }

            var d = data;
            return d is not null && seconds >= d.totalPeriodSeconds ? d.totalPeriodSeconds : seconds;
        }
    }

    public int achievedPeriodCount
    {
        get
        {
            var d = data;
            if (d is null || !(d.onePeriodSeconds > 0))
            {
                return 0;
            }

            return (int)(runSeconds / d.onePeriodSeconds);
        }
    }

    public double remainSeconds
    {
        get
        {
            if (forceFinish)
            {
                return 0;
            }

            var d = data;
            if (d is null)
            {
                return 0;
            }

            if (d.isFinishWhenNewDay)
            {
                var now = TimeSchedule.GetTime();
                var start = _startTime;

                // The year and the day of the year are compared one after the other, not as one date: a start
                // in a later year (the clock was set back) is finished when its day of the year is earlier than
                // today's, and runs until midnight otherwise, as does a start later today.
                if (now.Year > start.Year || now.DayOfYear > start.DayOfYear)
                {
                    return 0;
                }

                return 86400 - now.TimeOfDay.TotalSeconds;
            }

            return Math.Max(0, d.totalPeriodSeconds - runSeconds);
        }
    }

    private DateTime _startTime => __startTime ??= new DateTime(startTime, DateTimeKind.Local);

    public bool IsFinished() => remainSeconds <= 0;

    /// <summary>Starts again from now and saves the schedules.</summary>
    public void Start()
    {
        Restart();
        TimeSchedule.Instance?.Save();
    }

    private void Restart()
    {
        var now = TimeSchedule.GetTime();
        startTime = now.Ticks;
        __startTime = now;
        usedPeriodCount = 0;
        _forceFinish = false;
    }
}
