using Varn.Engine;

namespace Varn;

/// <summary>One tower's level caps, each with the campaign level to pass before the tower may rise above it.</summary>
[Serializable]
public class TowerUpgradeLevel
{
    public ItemID id;
    public List<int> towerUpgradeLevel = new();
    public List<int> mapLevel = new();
}

/// <summary>The authored level caps of every tower (content/DB/TowerUpgradeLevelData.json).</summary>
public class TowerUpgradeLevelData : DataAsset
{
    public const string AssetPath = "DB/TowerUpgradeLevelData";

    public List<TowerUpgradeLevel> towerUpgradeLevels = new();

    public TowerUpgradeLevel? GetTowerUpgradeLevel(ItemID towerId) => towerUpgradeLevels.FirstOrDefault(r => r.id == towerId);
}

/// <summary>The towers a new player starts with (content/Managers/TowerDataManager.json).</summary>
public class TowerDataManagerSettings : DataAsset
{
    public const string AssetPath = "Managers/TowerDataManager";

    public List<ItemID> defaultTowerIds = new();
}

/// <summary>
/// The player's tower collection: one record per tower of the tower table, grouped by tower group, each with
/// its unlocked flag and level, and one tower in use per group.
/// </summary>
public class TowerDataManager : Behaviour
{
    public const string TowerDataPath = "TowerDataPath";

    public List<ItemID> defaultTowerIds = new();
    public List<TowerGroupData>? towerGroups;
    public TowerUpgradeLevelData? towerUpgradeLevelData;

    public ChangeTowerEvent OnChangeActiveTower = new();
    public ChangeTowerEvent OnUpgradeTower = new();
    public ChangeTowerEvent OnUnlockTower = new();

    private Action<ItemID>? _unlockCallback;

    public void Load()
    {
        towerGroups = DataPersistent.ReadDataExist<List<TowerGroupData>>(TowerDataPath, true);
        InitTowers();

        // Loading again (a restore, a cleared profile) must not add the callback a second time.
        _unlockCallback ??= OnUnlockTowerCallback;
        OnUnlockTower.RemoveListener(_unlockCallback);
        OnUnlockTower.AddListener(_unlockCallback);
    }

    /// <summary>Takes a collection as it is and completes it from the tower table.</summary>
    public void Load(List<TowerGroupData> groups)
    {
        towerGroups = groups;
        InitTowers();
    }

    /// <summary>Adds every tower of the tower table the collection lacks; saves once when it added any.</summary>
    public void InitTowers()
    {
        towerGroups ??= new List<TowerGroupData>();
        var table = Tables.Instance.Tower;
        if (table is null)
        {
            return;
        }

        bool added = false;
        foreach (var record in table)
        {
            if (towerGroups.Any(g => g.towers.Any(t => t.id == record.Id)))
            {
                continue;
            }

            var tower = new TowerData(record.Id);
            if (defaultTowerIds.Contains(record.Id))
            {
                tower.unlocked = true;
                if (UserData.Instance?.itemManager is { } inventory)
                {
                    inventory[record.Id] = 1;
                    inventory.Save();
                }
            }

            var group = GetTowerGroupDataById(record.groupId);
            if (group is null)
            {
                group = new TowerGroupData { groupId = record.groupId };
                towerGroups.Add(group);
            }

            group.towers.Add(tower);
            added = true;
        }

        if (added)
        {
            Save();
        }
    }

    public void Save()
    {
        if (towerGroups is not null)
        {
            DataPersistent.SaveData(TowerDataPath, towerGroups, true);
        }
    }

    public void Clear() => DataPersistent.ClearData(TowerDataPath, true);

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(TowerDataPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(TowerDataPath, callback);

    /// <summary>A group that has no tower in use yet takes the tower just unlocked.</summary>
    public void OnUnlockTowerCallback(ItemID towerId) => _ = GetTowerGroupDataByTowerId(towerId)?.usingTowerId;

    public TowerGroupData? GetTowerGroupDataByTowerId(ItemID towerId) =>
        towerGroups?.FirstOrDefault(g => g.towers.Any(t => t.id == towerId));

    public TowerGroupData? GetTowerGroupDataById(TowerGroupId groupId) =>
        towerGroups?.FirstOrDefault(g => g.groupId == groupId);

    public TowerData? GetTowerDataById(ItemID towerId)
    {
        if (towerGroups is null)
        {
            return null;
        }

        foreach (var group in towerGroups)
        {
            foreach (var tower in group.towers)
            {
                if (tower.id == towerId)
                {
                    return tower;
                }
            }
        }

        return null;
    }

    /// <summary>A new list of the unlocked towers, group by group in list order.</summary>
    public List<TowerData> GetUnlockedTowerDatas() =>
        towerGroups?.SelectMany(g => g.towers).Where(t => t.unlocked).ToList() ?? new List<TowerData>();

    public List<TowerData> GetUnlockedTowerDatasOfGroup(TowerGroupId groupId) =>
        GetTowerGroupDataById(groupId)?.towers.Where(t => t.unlocked).ToList() ?? new List<TowerData>();

    /// <summary>The template id of the group's tower in use (which may choose one and save); -1 for none.</summary>
    public int GetUsingTowerPrefabId(TowerGroupId groupId)
    {
        var usingId = GetTowerGroupDataById(groupId)?.usingTowerId ?? ItemID.None;
        return Tables.Instance.Tower?.GetPrefabIdOfItem(usingId) ?? -1;
    }

    /// <summary>Unlocks the tower, sets its own inventory item to 1 and saves the inventory and the towers.</summary>
    public void UnlockTower(ItemID towerId)
    {
        var tower = GetTowerDataById(towerId);
        if (tower is null)
        {
            return;
        }

        tower.unlocked = true;
        if (UserData.Instance?.itemManager is { } inventory)
        {
            inventory[towerId] = 1;
            inventory.Save();
        }

        Save();
    }

    /// <summary>Adds one card of every tower, which unlocks each through the inventory's card rule.</summary>
    public void UnlockAllTowers()
    {
        var inventory = UserData.Instance?.itemManager;
        if (inventory is null)
        {
            return;
        }

        foreach (var card in ItemType.allParts())
        {
            inventory[card] = inventory[card] + 1;
        }

        inventory.Save();
        Save();
    }

    /// <summary>The highest level over all towers, locked ones included; 0 for an empty collection.</summary>
    public int GetHighestLevel()
    {
        int? highest = null;
        if (towerGroups is not null)
        {
            foreach (var tower in towerGroups.SelectMany(g => g.towers))
            {
                highest = Math.Max(highest ?? int.MinValue, tower.level);
            }
        }

        return highest ?? 0;
    }
}

/// <summary>A change of a player tower or tower card.</summary>
[Serializable]
public class ChangeTowerEvent : SerializableEvent<ItemID>
{
}
