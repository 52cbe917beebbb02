namespace Varn;

/// <summary>The player's name and the number of days played.</summary>
[Serializable]
public class UserProfile
{
    public string playerName = "NoName";
    public int day = 1;
}

/// <summary>Keeps the user profile and counts one more day played at each start after the day's schedule finished.</summary>
public class UserProfileManager : Singleton<UserProfileManager>
{
    public const string UserProfileManagerDataPath = "UserProfileManagerDataPath";

    public UserProfile? userProfile;

    private ScheduleTask? scheduleTask;

    /// <summary>Runs last in the profile load: it needs the schedules.</summary>
    public void Init()
    {
        userProfile = DataPersistent.ReadDataExist<UserProfile>(UserProfileManagerDataPath, true);
        if (userProfile is null)
        {
            userProfile = new UserProfile();
            Save();
        }

        scheduleTask = TimeSchedule.Instance?.GetScheduleTask(ScheduleID.UserPlayDay);
        if (scheduleTask is not null && scheduleTask.IsFinished())
        {
            userProfile.day++;
            scheduleTask.Start();
            Save();
        }
    }

    public void Save()
    {
        if (userProfile is not null)
        {
            DataPersistent.SaveData(UserProfileManagerDataPath, userProfile, true);
        }
    }

    public void Clear() => DataPersistent.ClearData(UserProfileManagerDataPath, true);
}
