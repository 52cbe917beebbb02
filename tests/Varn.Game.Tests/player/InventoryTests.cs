/*
 * Checks the inventory's indexer: what a read returns, what a write sets off, and what reaches the
 * disk. Each test starts from a fresh profile with a listener that records the changes in order. A
 * write changes memory and raises the event, but is kept over a restart only once something saves
 * the inventory. Writes of tower cards and of gems also reach the towers and the missions.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

public sealed class InventoryTests : ProfileTestBase
{
    private readonly List<(ItemID Id, int Value)> _changes = new();

    public InventoryTests()
    {
        StartProfile();
        // Attached after the profile has started, so the items written during the start are not in
        // the list.
        Items.OnItemChange.AddListener((id, value) => _changes.Add((id, value)));
    }

    [Fact]
    public void ReadingAnItemNeverWrittenGivesZeroAndAddsNothing()
    {
        int before = Items.itemData!.datas.Count;

        Assert.Equal(0, Items[ItemID.Chest_Epic]);
        Assert.Equal(before, Items.itemData.datas.Count);
    }

    [Fact]
    public void WritingZeroCardsOfATowerUnlocksItAndAnnouncesTheTowerThenTheCard()
    {
        // The amount is zero, yet the write alone unlocks the tower. The unlock writes the tower's
        // own item inside this write, so it is announced first.
        Items[ItemID.Part_Acid_2] = 0;

        Assert.True(Towers.GetTowerDataById(ItemID.Acid_2)!.unlocked);
        Assert.Equal(1, Items[ItemID.Acid_2]);
        Assert.Equal(0, Items[ItemID.Part_Acid_2]);
        Assert.True(Items.itemData!.datas.ContainsKey(ItemID.Part_Acid_2));
        Assert.Equal([(ItemID.Acid_2, 1), (ItemID.Part_Acid_2, 0)], _changes);

        // The unlock saved the inventory and the towers; the card amount itself waits for a save.
        var saved = DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)!;
        Assert.Equal(1, saved.datas[ItemID.Acid_2]);
        Assert.False(saved.datas.ContainsKey(ItemID.Part_Acid_2));
        Assert.True(DataPersistent.ReadDataExist<List<TowerGroupData>>(TowerDataManager.TowerDataPath, true)!
            .SelectMany(g => g.towers).Single(t => t.id == ItemID.Acid_2).unlocked);
    }

    [Fact]
    public void EveryWriteIsAnnouncedOnceForItsOwnId()
    {
        // The same value twice still gives two events, and a negative amount is stored as it is,
        // not raised to zero.
        Items[ItemID.Coin] = 10;
        Items[ItemID.Coin] = 10;
        Items[ItemID.Booster_Freeze] = -4;

        Assert.Equal([(ItemID.Coin, 10), (ItemID.Coin, 10), (ItemID.Booster_Freeze, -4)], _changes);
        Assert.Equal(-4, Items[ItemID.Booster_Freeze]);
    }

    [Fact]
    public void AnIdInTheCardRangeThatNamesNoTowerUnlocksNothingButIsStored()
    {
        byte[] towersBefore = FileBytes(TowerDataManager.TowerDataPath);

        Items[(ItemID)10004] = 3;

        Assert.Equal(3, Items[(ItemID)10004]);
        Assert.Equal(0, Items[(ItemID)4]);
        Assert.Equal([((ItemID)10004, 3)], _changes);
        // Comparing the file byte for byte shows that no unlock was saved along the way.
        Assert.Equal(towersBefore, FileBytes(TowerDataManager.TowerDataPath));
    }

    [Fact]
    public void LoweringGemsCountsOneSpendingPerWriteButRaisingOrAFirstWriteDoesNot()
    {
        SetHighestLevel(4);
        var daily = UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 99));

        Items[ItemID.Gem] = 120;
        Items[ItemID.Gem] = 200;
        Assert.Equal(0, Progress(daily, MissionID.Spend_Gem));

        // 200 to 70 and 70 to 69 are two drops, so progress is 2 although 131 gems went; the
        // writes are counted, not the gems.
        Items[ItemID.Gem] = 70;
        Items[ItemID.Gem] = 69;

        Assert.Equal(2, Progress(daily, MissionID.Spend_Gem));
    }

    [Fact]
    public void AWriteWithoutASaveIsLostAtTheNextStartAndASavedOneIsKept()
    {
        Items[ItemID.Coin] = 500;
        Items.Save();
        // Written after the save, so only memory holds it and the restart brings back 0.
        Items[ItemID.Gem] = 40;

        Restart();

        Assert.Equal(500, Items[ItemID.Coin]);
        Assert.Equal(0, Items[ItemID.Gem]);
    }

    [Fact]
    public void LoadingAnObjectTakesItAsItIsWithoutSaving()
    {
        byte[] before = FileBytes(ItemManager.ItemDataPath);

        Items.Load(new ItemData { datas = { [ItemID.Coin] = 9 } });

        Assert.Equal(9, Items[ItemID.Coin]);
        // The loaded object is in use at once, while the file still holds the old inventory until
        // a save.
        Assert.Equal(before, FileBytes(ItemManager.ItemDataPath));
    }
}
