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

/// <summary>The daily login reward: one authored reward per day, claimed once the day's wait has run out.</summary>
public class DailyRewardManager : Singleton<DailyRewardManager>
{
    public static readonly string DailyRewardPersistentDataPath = "DailyRewardPersistentDataPath";

    public DailyRewardPersistentData? dailyRewardPersistentData;

    public ScheduleTask? scheduleTask;

    /// <summary>Takes the daily reward's schedule and reads the saved state, or creates and saves a new one; needs the schedules.</summary>
    public void Init()
    {
        scheduleTask = TimeSchedule.Instance?.GetScheduleTask(ScheduleID.DailyReward);
        dailyRewardPersistentData = DataPersistent.ReadDataExist<DailyRewardPersistentData>(DailyRewardPersistentDataPath, true);
        if (dailyRewardPersistentData is null)
        {
            dailyRewardPersistentData = new DailyRewardPersistentData { Day = 0, OpenPopupDay = 0, ClaimFirstReward = false };
            Save();
        }
    }

    /// <summary>The index of the day to be claimed next.</summary>
    public int Day => dailyRewardPersistentData?.Day ?? 0;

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

    /// <summary>Whether a day's reward waits to be claimed; none does until the week of rewards is in the game.</summary>
    public bool HasAchievedReward() => false;

    /// <summary>Ends the wait of the current day at once, so its reward can be claimed.</summary>
    public void ForceFinish()
    {
        if (scheduleTask is not null)
        {
            scheduleTask.forceFinish = true;
        }
    }

    public void Save()
    {
        if (dailyRewardPersistentData is not null)
        {
            DataPersistent.SaveData(DailyRewardPersistentDataPath, dailyRewardPersistentData, true);
        }
    }

    /// <summary>Deletes the save file; the state in memory stays.</summary>
    public void Clear() => DataPersistent.ClearData(DailyRewardPersistentDataPath, true);

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(DailyRewardPersistentDataPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(DailyRewardPersistentDataPath, callback);
}
