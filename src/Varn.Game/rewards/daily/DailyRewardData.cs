namespace Varn;

/// <summary>One authored day of the login reward: its index in the list of days and its items (chests allowed).</summary>
[Serializable]
public class DailyRewardData
{
    public int day;

    public List<ItemValue> itemValues = new();

    /// <summary>The day's standing against the day to be claimed next and its wait.</summary>
    public DailyRewardState state
    {
        get
        {
            var manager = DailyRewardManager.HasInstance ? DailyRewardManager.Instance : null;
            int current = manager?.Day ?? 0;
            if (day < current)
            {
                return DailyRewardState.Claimed;
            }

            if (day > current)
            {
                return DailyRewardState.NotAchieve;
            }

            return manager?.scheduleTask is { } task && task.IsFinished() ? DailyRewardState.Achieved : DailyRewardState.CountDown;
        }
    }
}
