using Varn.Engine;

namespace Varn;

/// <summary>The saved inventory: an amount per item. An id that is absent counts as 0.</summary>
[Serializable]
public class ItemData
{
    public Dictionary<ItemID, int> datas = new();
}

/// <summary>
/// The player's inventory. Every write is announced through <see cref="OnItemChange"/>; nothing here saves
/// on a write, whoever changes amounts calls <see cref="Save"/>.
/// </summary>
public class ItemManager : Behaviour
{
    public const string ItemDataPath = "ItemDataPath";

    private const int FirstCard = (int)ItemID.Part_Mg_1;
    private const int LastCard = (int)ItemID.Part_Thunder_4;

    public ItemData? itemData;

    public ChangeItemEvent OnItemChange = new();

    public int this[ItemID id]
    {
        get => itemData is not null && itemData.datas.TryGetValue(id, out int amount) ? amount : 0;
        set
        {
            itemData ??= new ItemData();
            if ((int)id is >= FirstCard and <= LastCard)
            {
                // Unlocking saves the inventory and the towers before the card amount is stored.
                UserData.Instance?.towerDataManager?.UnlockTower((ItemID)((int)id - FirstCard));
            }

            var datas = itemData.datas;
            if (datas.TryGetValue(id, out int stored))
            {
                if (id == ItemID.Gem && value < stored)
                {
                    MissionManager.Achieve(MissionID.Spend_Gem, 1);
                }

                datas[id] = value;
            }
            else
            {
                datas.Add(id, value);
            }

            OnItemChange.Invoke(id, value);
        }
    }

    public void Load()
    {
        itemData = DataPersistent.ReadDataExist<ItemData>(ItemDataPath, true);
        InitItemData();
    }

    /// <summary>Takes an inventory object as it is, without saving.</summary>
    public void Load(ItemData data) => itemData = data;

    public void InitItemData()
    {
        if (itemData is null)
        {
            itemData = new ItemData();
            Save();
        }
    }

    public void Save()
    {
        if (itemData is not null)
        {
            DataPersistent.SaveData(ItemDataPath, itemData, true);
        }
    }

    public void Clear() => DataPersistent.ClearData(ItemDataPath, true);

    public void BackupToSever(Action<bool>? callback) => CloudCopy.Push(ItemDataPath, callback);

    public void RestoreFromServer(Action<bool>? callback) => CloudCopy.Get(ItemDataPath, callback);
}

/// <summary>The inventory's change: the item and its new amount.</summary>
[Serializable]
public class ChangeItemEvent : SerializableEvent<ItemID, int>
{
}
