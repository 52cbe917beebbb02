namespace Varn;

/// <summary>What the upgrade screen offers for a tower.</summary>
public enum UpgradeType
{
    Level = 0,
    Star = 1,
    LockLevel = 2,
    Unlock = 3,
}

/// <summary>One player tower: unlocked or not, and its level. A new tower is locked at level 1.</summary>
[Serializable]
public class TowerData
{
    public ItemID id;
    internal bool _unlocked;
    internal int _level = 1;

    public TowerData(ItemID id)
    {
        this.id = id;
    }

    /// <summary>Setting true announces the unlock every time, also for a tower unlocked already. Does not save.</summary>
    public bool unlocked
    {
        get => _unlocked;
        set
        {
            _unlocked = value;
            if (value)
            {
                Manager?.OnUnlockTower.Invoke(id);
            }
        }
    }

    /// <summary>Every write counts as one upgrade and is announced. Does not save; the caller saves the towers.</summary>
    public int level
    {
        get => _level;
        set
        {
            _level = value;
            MissionManager.Achieve(MissionID.Upgrade_Tower, 1);
            Manager?.OnUpgradeTower.Invoke(id);
        }
    }

    /// <summary>The first level cap at or above the tower's level; 0 when the tower has passed every cap.</summary>
    public int lockLevel
    {
        get
        {
            int i = CapIndex(out var row);
            return i >= 0 ? row!.towerUpgradeLevel[i] : 0;
        }
    }

    /// <summary>The campaign level that must be passed before the tower rises above <see cref="lockLevel"/>.</summary>
    public int requireMapLevel
    {
        get
        {
            int i = CapIndex(out var row);
            return i >= 0 && i < row!.mapLevel.Count ? row.mapLevel[i] : 0;
        }
    }

    /// <summary>The tower stands on a cap whose campaign level has not been passed yet.</summary>
    public bool IsMapGated => level >= lockLevel && HighestLevel <= requireMapLevel;

    public bool CanUpgradeLevel
    {
        get
        {
            if (!unlocked || IsMapGated)
            {
                return false;
            }

            return Coins >= Formula.GetLevelUpCoin(id, level) && level < LevelMax;
        }
    }

    public bool CanUpgradeStar
    {
        get
        {
            if (!unlocked || IsMapGated)
            {
                return false;
            }

            var inventory = Inventory;
            int cards = inventory is null ? 0 : inventory[id + (int)ItemID.Part_Offset];
            return level >= LevelMax && cards >= TowerStarTable.GetCostCard(level) && Coins >= Formula.GetLevelUpCoin(id, level);
        }
    }

    public UpgradeType upgradeType
    {
        get
        {
            if (!unlocked)
            {
                return UpgradeType.Unlock;
            }

            if (IsMapGated)
            {
                return UpgradeType.LockLevel;
            }

            return level >= LevelMax ? UpgradeType.Star : UpgradeType.Level;
        }
    }

    /// <summary><c>LevelMax</c> of the current star row; the level itself when the tower has no row.</summary>
    private int LevelMax => Tables.Instance.TowerStar?.GetMaxLevel(id, level) ?? level;

    private static TowerDataManager? Manager => UserData.Instance?.towerDataManager;

    private static ItemManager? Inventory => UserData.Instance?.itemManager;

    private static int Coins => Inventory is { } inventory ? inventory[ItemID.Coin] : 0;

    private static int HighestLevel => UserData.Instance?.levelDataManager?.highestLevel ?? 0;

    private int CapIndex(out TowerUpgradeLevel? row)
    {
        row = Manager?.towerUpgradeLevelData?.GetTowerUpgradeLevel(id);
        if (row is null)
        {
            return -1;
        }

        int current = level;
        for (int i = 0; i < row.towerUpgradeLevel.Count; i++)
        {
            if (row.towerUpgradeLevel[i] >= current)
            {
                return i;
            }
        }

        return -1;
    }

    public override string ToString() => id + (unlocked ? " unlocked" : " locked") + " level " + level.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The player's towers of one group, in table order, and the one the battle builds for the group.</summary>
[Serializable]
public class TowerGroupData
{
    public TowerGroupId groupId;
    public List<TowerData> towers = new();
    internal ItemID _usingTowerId = ItemID.None;

    /// <summary>
    /// The tower in use. While none is chosen, reading picks the group's first unlocked tower and saves the
    /// towers at once; a group without an unlocked tower answers <see cref="ItemID.None"/>.
    /// </summary>
    public ItemID usingTowerId
    {
        get
        {
            if (_usingTowerId == ItemID.None)
            {
                var first = towers.FirstOrDefault(t => t.unlocked);
                if (first is not null)
                {
                    _usingTowerId = first.id;
                    UserData.Instance?.towerDataManager?.Save();
                }
            }

            return _usingTowerId;
        }

        set
        {
            _usingTowerId = value;
            if (value != ItemID.None)
            {
                UserData.Instance?.towerDataManager?.OnChangeActiveTower.Invoke(value);
            }
        }
    }
}
