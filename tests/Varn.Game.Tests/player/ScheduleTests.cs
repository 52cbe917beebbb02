/*
 * Checks how TimeSchedule turns period texts into lengths and how its tasks measure run time,
 * finished periods and time left against the stopped test clock. Each test gets a new schedule
 * component, and the helper Task adds a definition together with a task that starts at the clock's
 * present time. A test then moves Clock and reads the task, whose figures follow the clock without
 * any update call. The tests of saving and loading go through the data folder, which starts empty
 * for each test.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

public sealed class ScheduleTests : ProfileTestBase
{
    private readonly TimeSchedule _schedule;

    public ScheduleTests()
    {
        _schedule = new GameObject("schedule").AddComponent<TimeSchedule>();
    }

    /// <summary>
    /// Below one day the text is hours, minutes and seconds; from 86400 seconds on it is days and
    /// hours, and the rest is dropped, so the 3599 seconds past 2 days 23 hours do not show.
    /// Fractions are rounded finely before the seconds are cut: 59.9996 becomes a full minute,
    /// while 86399.4 stays at 59 seconds. Negative values and NaN give zero, and infinity gives the
    /// longest TimeSpan.
    /// </summary>
    public static TheoryData<double, string> Countdowns => new()
    {
        { 3725, "01:02:05" },
        { 0, "00:00:00" },
        { 0.0004, "00:00:00" },
        { 59.9996, "00:01:00" },
        { 86399.4, "23:59:59" },
        { 86400, "1 days 0 hours" },
        { 90000, "1 days 1 hours" },
        { (2 * 86400) + (23 * 3600) + 3599, "2 days 23 hours" },
        { -5, "00:00:00" },
        { double.NaN, "00:00:00" },
        { double.PositiveInfinity, "10675199 days 2 hours" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void CountdownTexts(double seconds, string text) => Assert.Equal(text, TimeSchedule.GetStringTime(seconds));

    /// <summary>
    /// The total is divided by the count to give one period: 3600 / 4 = 900. A part that is no
    /// number counts as 0, so 1:x:0:0 is one day, and a fifth part is ignored: 2:3:4:5:99 is 172800
    /// + 10800 + 240 + 5 = 183845. Neither is logged as an error.
    /// </summary>
    [Theory]
    [InlineData("0:1:0:0", 4, 3600, 900)]
    [InlineData("1:x:0:0", 1, 86400, 86400)]
    [InlineData("0:8:0:0", 480, 28800, 60)]
    [InlineData("2:3:4:5:99", 1, 183845, 183845)]
    public void APeriodTextIsDaysHoursMinutesAndSeconds(string period, int count, double total, double one)
    {
        var data = new ScheduleData { strPeriod = period, timeUpCount = count };

        data.Init();

        Assert.Equal((total, one, TimeSpan.FromSeconds(total)), (data.totalPeriodSeconds, data.onePeriodSeconds, data.totalPeriod));
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>
    /// A faulty text or count still gives usable figures: 0:1:0 is read from the left as no days
    /// and one hour, and a count below 1 becomes 1, which keeps the division for one period finite.
    /// </summary>
    [Theory]
    [InlineData("0:1:0", 1, "needs four parts")]
    [InlineData("0:1:0:0", 0, "period count 0 is treated as 1")]
    [InlineData("0:1:0:0", -3, "period count -3 is treated as 1")]
    public void AnAuthoringErrorIsLoggedAndTheSchedulesStillWork(string period, int count, string error)
    {
        var data = new ScheduleData { id = ScheduleID.Basic_Chest, strPeriod = period, timeUpCount = count };

        data.Init();

        Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal(3600, data.totalPeriodSeconds);
        Assert.Equal(1, data.timeUpCount);
        Assert.True(double.IsFinite(data.onePeriodSeconds));
    }

    [Fact]
    public void ATaskCountsItsRunTimePeriodsAndTimeLeftFromTheClock()
    {
        var task = Task(ScheduleID.IdleReward, "0:1:0:0", 4);

        Clock.Advance(TimeSpan.FromSeconds(1000));
        // One period is 3600 / 4 = 900 seconds, so 1000 seconds hold one full period and leave
        // 2600.
        Assert.Equal((1000.0, 1, 2600.0, false), (task.runSeconds, task.achievedPeriodCount, task.remainSeconds, task.IsFinished()));

        Clock.Advance(TimeSpan.FromHours(2));
        // By now 8200 seconds have passed, but the run time stops at the total of 3600 and the
        // count at 4.
        Assert.Equal((3600.0, 4, 0.0, true), (task.runSeconds, task.achievedPeriodCount, task.remainSeconds, task.IsFinished()));
    }

    [Fact]
    public void AClockSetBackGivesNoNegativeTime()
    {
        var task = Task(ScheduleID.IdleReward, "0:1:0:0", 4);

        // Now lies before the task's start, so the elapsed time is held at 0 and the full hour
        // remains.
        Clock.Advance(TimeSpan.FromDays(-3));

        Assert.Equal((0.0, 0, 3600.0), (task.runSeconds, task.achievedPeriodCount, task.remainSeconds));
        Assert.Equal("01:00:00", TimeSchedule.GetStringTime(task.remainSeconds));
    }

    /// <summary>
    /// With newDay set, the time left runs to midnight and not to the end of the 24-hour period:
    /// started at 23:00 and read at 23:30, 1800 seconds remain, not 84600.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14T23:00:00", "2026-03-14T23:30:00", 1800)]
    [InlineData("2026-03-14T23:00:00", "2026-03-15T00:10:00", 0)]
    [InlineData("2026-12-31T08:00:00", "2027-01-01T00:00:01", 0)]
    [InlineData("2026-12-31T08:00:00", "2026-12-31T20:00:00", 14400)]
    [InlineData("2026-03-14T10:00:00", "2026-03-14T09:00:00", 54000)]
    // Started in a later year (the clock was set back): year and day of the year are compared one after the
    // other, so an earlier day of the year than today's is finished and a later one runs until midnight.
    [InlineData("2027-01-05T10:00:00", "2026-06-01T18:00:00", 0)]
    [InlineData("2027-08-05T10:00:00", "2026-06-01T18:00:00", 21600)]
    [InlineData("2027-06-01T10:00:00", "2026-06-01T18:00:00", 21600)]
    public void ANewDayScheduleEndsAtTheNextLocalMidnight(string start, string now, double remain)
    {
        // A task takes its start time when it is made, so the clock must be set before Task is
        // called.
        Clock.Now = DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture);
        var task = Task(ScheduleID.DailyReward, "1:0:0:0", 1, newDay: true);

        Clock.Now = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(remain, task.remainSeconds, 6);
        Assert.Equal(remain <= 0, task.IsFinished());
    }

    [Fact]
    public void AForcedFinishLastsUntilTheNextStartOrLoad()
    {
        var task = Task(ScheduleID.Basic_Chest, "0:4:0:0", 1);
        // Saved before the finish is forced, so the Load below reads a task without it.
        _schedule.Save();
        Clock.Advance(TimeSpan.FromHours(1));

        task.forceFinish = true;
        Assert.True(task.IsFinished());

        _schedule.Load();
        var reloaded = _schedule.GetScheduleTask(ScheduleID.Basic_Chest)!;
        // Load replaces the task objects, so a reference taken earlier goes stale. The new object
        // keeps the saved start and has 4 - 1 = 3 hours left.
        Assert.NotSame(task, reloaded);
        Assert.False(reloaded.IsFinished());
        Assert.Equal(3 * 3600, reloaded.remainSeconds, 6);

        reloaded.forceFinish = true;
        reloaded.Start();
        Assert.Equal((false, 4 * 3600.0), (reloaded.IsFinished(), reloaded.remainSeconds));
    }

    [Fact]
    public void StartingATaskRestartsItsPeriodsAndSavesTheSchedules()
    {
        var task = Task(ScheduleID.IdleReward_Vip, "0:8:0:0", 480);
        // A used count and an hour of run time are set up so that the zeros below can only come
        // from Start.
        task.usedPeriodCount = 30;
        Clock.Advance(TimeSpan.FromHours(1));

        task.Start();

        Assert.Equal((0, 0.0), (task.usedPeriodCount, task.runSeconds));
        // Read back from disk with no call to Save here, since Start writes the file itself.
        var saved = DataPersistent.ReadDataExist<List<ScheduleTask>>("TimeSchedulePath", true)!.Single();
        Assert.Equal((ScheduleID.IdleReward_Vip, Clock.Now.Ticks, 0), (saved.id, saved.startTime, saved.usedPeriodCount));
    }

    [Fact]
    public void LoadingAddsATaskStartedNowForEveryNewScheduleAndKeepsOldOnes()
    {
        Define(ScheduleID.DailyReward, "1:0:0:0", 1);
        _schedule.Init();
        var first = _schedule.GetScheduleTask(ScheduleID.DailyReward)!;
        byte[] saved = FileBytes("TimeSchedulePath");

        // The clock moves on so that a task wrongly started again would show another start time
        // and change the file.
        Clock.Advance(TimeSpan.FromMinutes(5));
        _schedule.Init();
        Assert.Equal(saved, FileBytes("TimeSchedulePath"));
        Assert.Equal(first.startTime, _schedule.GetScheduleTask(ScheduleID.DailyReward)!.startTime);

        // The definition of DailyReward goes away while its task stays saved. The next Init keeps
        // that task with null data, so code that reads data must expect null.
        _schedule.scheduleDatas.Clear();
        Define(ScheduleID.Lucky_Spin_Free, "1:0:0:0", 1);
        _schedule.Init();

        Assert.Equal([ScheduleID.DailyReward, ScheduleID.Lucky_Spin_Free], _schedule.scheduleTasks!.Select(t => t.id));
        Assert.Equal(Clock.Now.Ticks, _schedule.GetScheduleTask(ScheduleID.Lucky_Spin_Free)!.startTime);
        Assert.Null(_schedule.GetScheduleTask(ScheduleID.DailyReward)!.data);
        Assert.Null(_schedule.GetScheduleTask(ScheduleID.UserPlayDay));
    }

    [Fact]
    public void TheAuthoredSchedulesCoverEveryScheduleWithAPositiveLength()
    {
        var authored = Resources.LoadAsset<TimeScheduleSettings>(TimeScheduleSettings.AssetPath)!.scheduleDatas;

        Assert.Equal(Enum.GetValues<ScheduleID>().Where(id => id != ScheduleID.None), authored.Select(d => d.id));
        foreach (var data in authored)
        {
            // Init runs on a copy, so the loaded asset keeps its authored values.
            var copy = new ScheduleData { id = data.id, strPeriod = data.strPeriod, timeUpCount = data.timeUpCount };
            copy.Init();
            Assert.True(copy.onePeriodSeconds > 0, data.id + " has no length");
        }

        Assert.Empty(LogLines.Errors);
    }

    /// <summary>
    /// Init turns strPeriod and timeUpCount into the lengths that the tasks read, so it runs before
    /// the definition is added.
    /// </summary>
    private ScheduleData Define(ScheduleID id, string period, int count, bool newDay = false)
    {
        var data = new ScheduleData { id = id, strPeriod = period, timeUpCount = count, isFinishWhenNewDay = newDay };
        data.Init();
        _schedule.scheduleDatas.Add(data);
        return data;
    }

    /// <summary>
    /// Puts a task into the schedule directly instead of through Init. The list is made here when
    /// no load has done so.
    /// </summary>
    private ScheduleTask Task(ScheduleID id, string period, int count, bool newDay = false)
    {
        Define(id, period, count, newDay);
        _schedule.scheduleTasks ??= new List<ScheduleTask>();
        var task = new ScheduleTask(id);
        _schedule.scheduleTasks.Add(task);
        return task;
    }
}
