using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The menu features that open only from a campaign level on.</summary>
public enum LevelUnlockID
{
    Shop = 0,
    Mission = 1,
    Droid = 2,
    AirDrop = 3,
    DailyReward = 4,
    Spin = 5,
}

/// <summary>
/// Hides a menu feature until the highest level reaches the feature's threshold: shows <see cref="lockObj"/>
/// below it and <see cref="unlockObj"/> from it on; <see cref="txtMsg"/> tells from which level.
/// </summary>
public class LevelLock : Behaviour
{
    /// <summary>The highest level each feature needs. 99 lies beyond the last reachable value, 90.</summary>
    public static readonly Dictionary<LevelUnlockID, int> unlockLevel = new()
    {
        [LevelUnlockID.Shop] = 4,
        [LevelUnlockID.Mission] = 4,
        [LevelUnlockID.Droid] = 99,
        [LevelUnlockID.AirDrop] = 5,
        [LevelUnlockID.DailyReward] = 9,
        [LevelUnlockID.Spin] = 5,
    };

    public LevelUnlockID lockID;
    public GameObject? lockObj;
    public GameObject? unlockObj;

    /// <summary>Shows "Unlock at level " + the level as the player counts it; set when first enabled.</summary>
    public Label? txtMsg;

    private bool _started;
    private LevelDataManager? _subscribed;

    public static bool IsUnlocked(LevelUnlockID id) =>
        (UserData.Instance?.levelDataManager?.highestLevel ?? 0) >= unlockLevel[id];

    public static string UnlockMessage(LevelUnlockID id) =>
        "Unlock at level " + (unlockLevel[id] + 1).ToString(CultureInfo.InvariantCulture);

    public void Refresh()
    {
        bool unlocked = IsUnlocked(lockID);
        lockObj?.SetActive(!unlocked);
        unlockObj?.SetActive(unlocked);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_started)
        {
            _started = true;
            Refresh();
            if (txtMsg != null)
            {
                txtMsg.Text = UnlockMessage(lockID);
            }
        }

        _subscribed = UserData.Instance?.levelDataManager;
        if (_subscribed is not null)
        {
            _subscribed.OnChangeHighestLevel += Refresh;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_subscribed is not null && UserData.HasInstance)
        {
            _subscribed.OnChangeHighestLevel -= Refresh;
        }

        _subscribed = null;
    }
}
