namespace Varn;

/// <summary>Where one day of the login reward stands against the day to be claimed next.</summary>
public enum DailyRewardState
{
    /// <summary>A later day.</summary>
    NotAchieve = 0,

    /// <summary>The current day, still waiting.</summary>
    CountDown = 1,

    /// <summary>The current day, claimable.</summary>
    Achieved = 2,

    /// <summary>An earlier day.</summary>
    Claimed = 3,
}
