using Varn.Engine;

namespace Varn;

/// <summary>The daily login reward's saved state.</summary>
[Serializable]
public class DailyRewardPersistentData
{
    /// <summary>The index of the day to be claimed next.</summary>
    public int Day;

    /// <summary>The day of the year on which the menu last opened the reward popup by itself.</summary>
    public int OpenPopupDay;

    /// <summary>The first reward has been offered.</summary>
    public bool ClaimFirstReward;
}

/// <summary>
/// The daily login reward: one authored reward per day along a list of whole weeks, claimed once the day's wait
/// has run out; a claim moves on to the next day, and after the last day the list starts again.
/// </summary>
public class DailyRewardManager : Singleton<DailyRewardManager>
{
    public const int DaysPerWeek = 7;

    /// <summary>
    /// The day (plus one) whose wait was ended early and not claimed yet; kept in the preference store so that an
    /// early end survives a restart.
    /// </summary>
    public const string ForceFinishKey = "DailyRewardForceFinish";

    public static readonly string DailyRewardPersistentDataPath = "DailyRewardPersistentDataPath";

    public DailyRewardPersistentData? dailyRewardPersistentData;

    /// <summary>The authored days, whole weeks of seven.</summary>
    public List<DailyRewardData> datas = new();

    public ScheduleTask? scheduleTask;

    /// <summary>Raised after each claim.</summary>
    public event Action? OnClaimReward;

    /// <summary>
    /// Takes the authored days: a list that is not whole weeks keeps its whole weeks, each day's index is its place
    /// in the list and a day without items has none, each said in the log.
    /// </summary>
    public void SetDatas(IEnumerable<DailyRewardData>? days, string source = "content/Managers/DailyReward.json")
    {
        var list = days?.Where(d => d is not null).ToList() ?? new List<DailyRewardData>();
        if (list.Count % DaysPerWeek != 0)
        {
            Log.Error(source + ": datas holds " + list.Count.ToString(CultureInfo.InvariantCulture) + " days; expected whole weeks of " + DaysPerWeek.ToString(CultureInfo.InvariantCulture) + ", the last " + (list.Count % DaysPerWeek).ToString(CultureInfo.InvariantCulture) + " are left out");
            list.RemoveRange(list.Count - (list.Count % DaysPerWeek), list.Count % DaysPerWeek);
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].day != i)
            {
                Log.Warning(source + ": datas[" + i.ToString(CultureInfo.InvariantCulture) + "].day is " + list[i].day.ToString(CultureInfo.InvariantCulture) + "; expected its index " + i.ToString(CultureInfo.InvariantCulture));
                list[i].day = i;
            }

            list[i].itemValues ??= new List<ItemValue>();
            list[i].itemValues.RemoveAll(v => v is null);
        }

        datas = list;
    }

    /// <summary>
    /// Takes the daily reward's schedule and reads the saved state, or creates and saves a new one; a day beyond the
    /// authored days counts round the list. Needs the schedules.
    /// </summary>
    public void Init()
    {
        scheduleTask = TimeSchedule.Instance?.GetScheduleTask(ScheduleID.DailyReward);
        dailyRewardPersistentData = DataPersistent.ReadDataExist<DailyRewardPersistentData>(DailyRewardPersistentDataPath, true);
        if (dailyRewardPersistentData is null)
        {
            dailyRewardPersistentData = new DailyRewardPersistentData { Day = 0, OpenPopupDay = 0, ClaimFirstReward = false };
            Save();
        }
        else
        {
            int count = datas.Count;
            int day = count == 0 ? 0 : ((dailyRewardPersistentData.Day % count) + count) % count;
            if (day != dailyRewardPersistentData.Day)
            {
                Log.Warning(DailyRewardPersistentDataPath + ": Day " + dailyRewardPersistentData.Day.ToString(CultureInfo.InvariantCulture) + " lies beyond the " + count.ToString(CultureInfo.InvariantCulture) + " days; it counts as day " + day.ToString(CultureInfo.InvariantCulture));
                dailyRewardPersistentData.Day = day;
                Save();
            }
        }

        if (Prefs.GetInt(ForceFinishKey) == Day + 1 && scheduleTask is not null)
        {
            scheduleTask.forceFinish = true;
        }
    }

    /// <summary>The index of the day to be claimed next; a value outside the authored days sets day 0. Saved when set.</summary>
    public int Day
    {
        get => dailyRewardPersistentData?.Day ?? 0;
        set
        {
            if (dailyRewardPersistentData is not null)
            {
                dailyRewardPersistentData.Day = value >= 0 && value < datas.Count ? value : 0;
                Save();
            }
        }
    }

    /// <summary>The day of the year on which the menu last opened the reward by itself; saved when set.</summary>
    public int OpenPopupDay
    {
        get => dailyRewardPersistentData?.OpenPopupDay ?? 0;
        set
        {
            if (dailyRewardPersistentData is not null)
            {
                dailyRewardPersistentData.OpenPopupDay = value;
                Save();
            }
        }
    }

    /// <summary>Whether the first reward has been offered; saved when set.</summary>
    public bool ClaimFirstReward
    {
        get => dailyRewardPersistentData?.ClaimFirstReward ?? false;
        set
        {
            if (dailyRewardPersistentData is not null)
            {
                dailyRewardPersistentData.ClaimFirstReward = value;
                Save();
            }
        }
    }

    /// <summary>The current day's entry, none without authored days.</summary>
    public DailyRewardData? CurrentData => Day >= 0 && Day < datas.Count ? datas[Day] : null;

    /// <summary>
    /// Moves on to the next day (round to the first after the last), starts the next day's wait, and schedules the
    /// gift notification. Only the current day's reward, once its wait is over, can be claimed: anything else is
    /// refused and answers false.
    /// </summary>
    public bool ClaimReward()
    {
        if (CurrentData is not { } current || current.state != DailyRewardState.Achieved)
        {
            return false;
        }

        ForgetForceFinish();
        Day = Day + 1;
        scheduleTask?.Start();
        OnClaimReward?.Invoke();
        if (GameNotificationsManager.HasInstance)
        {
            GameNotificationsManager.Instance.RegisterDailyGiftNotification();
        }

        if (BaseScene.currentSceneName == SceneName.MenuScene && NoticeManager.HasInstance)
        {
            NoticeManager.Instance.CheckWorldMap();
        }

        return true;
    }

    /// <summary>The seven days of the week that holds the current day.</summary>
    public List<DailyRewardData> GetRewardDatas()
    {
        int start = Day / DaysPerWeek * DaysPerWeek;
        return datas.Skip(start).Take(DaysPerWeek).ToList();
    }

    /// <summary>Whether a day of the current week can be claimed now.</summary>
    public bool HasAchievedReward() => GetRewardDatas().Exists(d => d.state == DailyRewardState.Achieved);

    /// <summary>The time left before the current day can be claimed, as a countdown.</summary>
    public string GetRemainTime() => TimeSchedule.GetStringTime(scheduleTask?.remainSeconds ?? 0);

    /// <summary>Ends the wait of the current day at once, so its reward can be claimed; this holds across a restart until the claim.</summary>
    public void ForceFinish()
    {
        if (scheduleTask is not null)
        {
            scheduleTask.forceFinish = true;
        }

        Prefs.SetInt(ForceFinishKey, Day + 1);
        Prefs.Save();
    }

    public void Save()
    {
        if (dailyRewardPersistentData is not null)
        {
            DataPersistent.SaveData(DailyRewardPersistentDataPath, dailyRewardPersistentData, true);
        }
    }

    /// <summary>Deletes the save file and any early end of a day's wait; the state in memory stays.</summary>
    public void Clear()
    {
        DataPersistent.ClearData(DailyRewardPersistentDataPath, true);
        ForgetForceFinish();
    }

    private static void ForgetForceFinish()
    {
        if (Prefs.HasKey(ForceFinishKey))
        {
            Prefs.DeleteKey(ForceFinishKey);
            Prefs.Save();
        }
    }

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(DailyRewardPersistentDataPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(DailyRewardPersistentDataPath, callback);
}
