/*
 * Checks how towers are unlocked, chosen, levelled, held at caps and saved, using the built
 * content. The constructor starts a full profile, so each test begins with Mg_1 as the one
 * unlocked tower. Tests write the fields _level, _unlocked and _usingTowerId, or read them, to set
 * up or inspect a state without the side effects of the matching properties. Towers and Items go
 * through the current profile, so after Restart they reach the newly loaded managers.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Player;

public sealed class TowerTests : ProfileTestBase
{
    public TowerTests() => StartProfile();

    /// <summary>
    /// The caps in the test are tower levels 10 and 20, tied to campaign levels 4 and 9. The first
    /// cap not below the tower's level applies, so level 11 looks to 20. A tower is held when it
    /// has reached the cap and the highest level is not above the required one: level 10 is held at
    /// 4 and free at 5. Past the last cap both values are 0, which holds level 25 only while the
    /// highest level is 0.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Gates => new()
    {
        // level, highest level, lockLevel, requireMapLevel, held at the cap
        { 10, 4, 10, 4, true },
        { 10, 5, 10, 4, false },
        { 7, 0, 10, 4, false },
        { 11, 5, 20, 9, false },
        { 20, 9, 20, 9, true },
        { 25, 0, 0, 0, true },
        { 25, 1, 0, 0, false },
    };

    [Fact]
    public void AFirstStartBuildsFiveGroupsOfFourWithOnlyTheDefaultTowerUnlocked()
    {
        Assert.Equal(
            [TowerGroupId.Mg, TowerGroupId.Acid, TowerGroupId.Ice, TowerGroupId.Cannon, TowerGroupId.Thunder],
            Towers.towerGroups!.Select(g => g.groupId));
        Assert.All(Towers.towerGroups!, g => Assert.Equal(4, g.towers.Count));
        Assert.Equal([ItemID.Mg_1], Towers.GetUnlockedTowerDatas().Select(t => t.id));
        Assert.All(Towers.towerGroups!.SelectMany(g => g.towers), t => Assert.Equal(1, t.level));
        Assert.Equal(1, Items[ItemID.Mg_1]);
        Assert.Equal(1, DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)!.datas[ItemID.Mg_1]);
    }

    [Fact]
    public void ReadingTheTowerInUseChoosesTheFirstUnlockedOneAndSavesIt()
    {
        var mg = Towers.GetTowerGroupDataById(TowerGroupId.Mg)!;
        var announced = new List<ItemID>();
        Towers.OnChangeActiveTower.AddListener(announced.Add);

        // Reading usingTowerId is not a plain read: with nothing chosen it picks the first
        // unlocked tower and saves, without raising the event. The file check below depends on
        // this read having happened. A group with no unlocked tower gives None.
        Assert.Equal(ItemID.Mg_1, mg.usingTowerId);
        Assert.Equal(ItemID.None, Towers.GetTowerGroupDataById(TowerGroupId.Acid)!.usingTowerId);
        Assert.Empty(announced);
        Assert.Equal(ItemID.Mg_1, DataPersistent.ReadDataExist<List<TowerGroupData>>(TowerDataManager.TowerDataPath, true)![0]._usingTowerId);
        Assert.Equal(1000, Towers.GetUsingTowerPrefabId(TowerGroupId.Mg));
        Assert.Equal(-1, Towers.GetUsingTowerPrefabId(TowerGroupId.Ice));
    }

    [Fact]
    public void ChoosingATowerAnnouncesItButNoneIsNotAnnounced()
    {
        var ice = Towers.GetTowerGroupDataById(TowerGroupId.Ice)!;
        var announced = new List<ItemID>();
        Towers.OnChangeActiveTower.AddListener(announced.Add);

        // The setter takes a tower that is still locked, so a caller that cares must check the
        // unlock first.
        ice.usingTowerId = ItemID.Ice_3;
        ice.usingTowerId = ItemID.None;

        Assert.Equal([ItemID.Ice_3], announced);
    }

    [Fact]
    public void UnlockingATowerOfAGroupWithoutOneInUseMakesItTheTowerInUse()
    {
        Towers.UnlockTower(ItemID.Cannon_3);

        // Reads the field and not the property, whose getter would itself choose a tower and hide
        // a missing choice.
        Assert.Equal(ItemID.Cannon_3, Towers.GetTowerGroupDataById(TowerGroupId.Cannon)!._usingTowerId);
        Assert.Equal(ItemID.Cannon_3, Restart().towerDataManager.GetTowerGroupDataById(TowerGroupId.Cannon)!.usingTowerId);
    }

    [Fact]
    public void UnlockingAnUnlockedTowerAnnouncesItAgainAndWritesItsItemAgain()
    {
        var unlocked = new List<ItemID>();
        Towers.OnUnlockTower.AddListener(unlocked.Add);
        // Set to 0 so that the 1 below can only come from unlocking again.
        Items[ItemID.Mg_1] = 0;

        Towers.UnlockTower(ItemID.Mg_1);

        Assert.Equal([ItemID.Mg_1], unlocked);
        Assert.Equal(1, Items[ItemID.Mg_1]);
    }

    /// <summary>
    /// The constructor has loaded once already. If each further load added the callback again, one
    /// unlock would run it several times.
    /// </summary>
    [Fact]
    public void LoadingAgainDoesNotAddTheUnlockCallbackTwice()
    {
        int listeners = Towers.OnUnlockTower.ListenerCount;

        Towers.Load();
        Towers.Load();

        Assert.Equal(listeners, Towers.OnUnlockTower.ListenerCount);
    }

    [Fact]
    public void UnlockAllTowersGivesOneCardOfEachAndSavesBoth()
    {
        Towers.UnlockAllTowers();
        Restart();

        Assert.Equal(20, Towers.GetUnlockedTowerDatas().Count);
        Assert.All(ItemType.allParts(), card => Assert.Equal(1, Items[card]));
        // Mg_1 had a count of 1 before the call and still has 1, so unlocking sets the count and
        // does not add to it.
        Assert.All(ItemType.allTowers(), tower => Assert.Equal(1, Items[tower]));
    }

    [Fact]
    public void ALevelWriteCountsAsAnUpgradeAndIsAnnouncedWithoutSaving()
    {
        SetHighestLevel(4);
        // All six missions are active, so Upgrade_Tower is counted, and the need of 99 is far
        // above the two upgrades made here.
        var daily = UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 99));
        var upgraded = new List<ItemID>();
        Towers.OnUpgradeTower.AddListener(upgraded.Add);
        var tower = Towers.GetTowerDataById(ItemID.Mg_1)!;
        byte[] before = FileBytes(TowerDataManager.TowerDataPath);

        tower.level = 2;
        tower.level = 3;

        Assert.Equal([ItemID.Mg_1, ItemID.Mg_1], upgraded);
        Assert.Equal(2, Progress(daily, MissionID.Upgrade_Tower));
        // The file is unchanged after both writes, so whoever raises a level must also save the
        // towers.
        Assert.Equal(before, FileBytes(TowerDataManager.TowerDataPath));
        Assert.Equal(3, Towers.GetHighestLevel());
    }

    [Theory]
    [MemberData(nameof(Gates))]
    public void ALevelCapHoldsTheTowerUntilItsCampaignLevelIsPassed(int level, int highest, int lockLevel, int requireMapLevel, bool held)
    {
        Towers.towerUpgradeLevelData = new TowerUpgradeLevelData
        {
            towerUpgradeLevels = { new TowerUpgradeLevel { id = ItemID.Mg_1, towerUpgradeLevel = [10, 20], mapLevel = [4, 9] } },
        };
        var tower = Towers.GetTowerDataById(ItemID.Mg_1)!;
        tower._level = level;
        SetHighestLevel(highest);

        Assert.Equal((lockLevel, requireMapLevel), (tower.lockLevel, tower.requireMapLevel));
        Assert.Equal(held, tower.upgradeType == UpgradeType.LockLevel);
        // Only the held cases can be checked here; for the others the answer also depends on coins
        // and cards.
        if (held)
        {
            Assert.False(tower.CanUpgradeLevel);
            Assert.False(tower.CanUpgradeStar);
        }
    }

    /// <summary>
    /// Without caps lockLevel and requireMapLevel are both 0, so the tower's level is past the cap
    /// from the start, and only a highest level of 0 fails to exceed the required 0.
    /// </summary>
    [Fact]
    public void ATowerWithoutCapsIsHeldOnlyWhileTheHighestLevelIsZero()
    {
        var tower = Towers.GetTowerDataById(ItemID.Thunder_4)!;
        // A locked tower would report Unlock and hide the cap being tested.
        tower._unlocked = true;
        Towers.towerUpgradeLevelData = new TowerUpgradeLevelData();

        Assert.Equal(UpgradeType.LockLevel, tower.upgradeType);
        SetHighestLevel(1);
        Assert.Equal(UpgradeType.Level, tower.upgradeType);
    }

    /// <summary>
    /// At level 10 the tower stands at the end of its first star and needs cards as well as coins:
    /// 2 cards are enough, 1 is not, and 10 coins are too few even with 2 cards. At level 12 coins
    /// alone decide again. A locked tower reports Unlock whatever it could pay.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 100000, 0, UpgradeType.Unlock, false, false)]
    [InlineData(true, 5, 100000, 0, UpgradeType.Level, true, false)]
    [InlineData(true, 5, 10, 0, UpgradeType.Level, false, false)]
    [InlineData(true, 10, 100000, 2, UpgradeType.Star, false, true)]
    [InlineData(true, 10, 100000, 1, UpgradeType.Star, false, false)]
    [InlineData(true, 10, 10, 2, UpgradeType.Star, false, false)]
    [InlineData(true, 12, 100000, 5, UpgradeType.Level, true, false)]
    public void UpgradesNeedCoinsForALevelAndCardsAtTheStarsLevelCap(bool unlocked, int level, int coins, int cards, UpgradeType type, bool canLevel, bool canStar)
    {
        // High enough to be past the campaign levels that hold Mg_2 at these tower levels, so that
        // only the case's own values decide.
        SetHighestLevel(60);
        var tower = Towers.GetTowerDataById(ItemID.Mg_2)!;
        tower._unlocked = unlocked;
        tower._level = level;
        Items[ItemID.Coin] = coins;
        Items[ItemID.Part_Mg_2] = cards;
        // Written again after the items, so the case holds whatever the item writes do to the
        // tower.
        tower._unlocked = unlocked;

        Assert.Equal(type, tower.upgradeType);
        Assert.Equal(canLevel, tower.CanUpgradeLevel);
        Assert.Equal(canStar, tower.CanUpgradeStar);
    }

    [Fact]
    public void TowersAddedToTheTableAppearAtTheNextStartAndSavedOnesKeepTheirState()
    {
        // The saved list is cut to look like one from a smaller table: Mg_4 and the whole Thunder
        // group are missing, and Mg_1 has level 17. The running managers do not see this until
        // Restart loads the file.
        var groups = DataPersistent.ReadDataExist<List<TowerGroupData>>(TowerDataManager.TowerDataPath, true)!;
        groups[0].towers.RemoveAt(3);
        groups[0].towers[0]._level = 17;
        groups.RemoveAt(4);
        DataPersistent.SaveData(TowerDataManager.TowerDataPath, groups, true);

        Restart();

        // The missing tower and group come back at their table places, while level 17 shows that
        // the saved towers were kept and not built anew.
        Assert.Equal([ItemID.Mg_1, ItemID.Mg_2, ItemID.Mg_3, ItemID.Mg_4], Towers.towerGroups![0].towers.Select(t => t.id));
        Assert.Equal(17, Towers.GetTowerDataById(ItemID.Mg_1)!.level);
        Assert.Equal(TowerGroupId.Thunder, Towers.towerGroups[4].groupId);
        Assert.Equal(20, Towers.towerGroups.Sum(g => g.towers.Count));
    }
}
