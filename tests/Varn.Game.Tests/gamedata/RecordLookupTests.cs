/*
 * Covers the lookups that game code runs against decoded tables, using small tables filled in
 * memory instead of files. Single-row lookups scan for a key and answer the first match, or null
 * when there is none; others return every matching row or fall back to a plain number. The key
 * differs from table to table and is often the prefab id, not the row's Id, so many rows here
 * carry the two with different values. Tests that look up by unit, effect or ability create those
 * objects in the isolated world.
 */
namespace Varn.Tests.GameData;

public class RecordLookupTests : Varn.Testing.IsolatedWorld
{
    /// <summary>
    /// Keeps the rows in the order given and sets only the tower and its two level bounds; the
    /// other fields stay at their defaults.
    /// </summary>
    private static TowerStarTable Stars(params (ItemID Tower, int Required, int Max)[] rows)
    {
        var table = new TowerStarTable();
        table.AddRange(rows.Select(r => new TowerStarRecord { TowerItemId = r.Tower, LevelRequired = r.Required, LevelMax = r.Max }));
        return table;
    }

    /// <summary>
    /// LevelRequired is inclusive. At level 10 the Ice_1 steps 1 and 10 are reached, so the current
    /// step is 10, the next is 30 and two are unlocked. Below the first step there is no current
    /// one, and past the last there is no next one; both come back as null.
    /// </summary>
    [Theory]
    [InlineData(0, null, 1, 0)]
    [InlineData(1, 1, 10, 1)]
    [InlineData(9, 1, 10, 1)]
    [InlineData(10, 10, 30, 2)]
    [InlineData(29, 10, 30, 2)]
    [InlineData(30, 30, null, 3)]
    [InlineData(99, 30, null, 3)]
    public void Star_steps_follow_the_tower_level(int level, int? current, int? next, int unlocked)
    {
        // The Acid_1 row sits between the Ice_1 rows on purpose: at level 1 the next step must be
        // 10, not the other tower's 5.
        var table = Stars((ItemID.Ice_1, 1, 10), (ItemID.Acid_1, 5, 50), (ItemID.Ice_1, 10, 30), (ItemID.Ice_1, 30, 60));

        Assert.Equal(current, table.GetCurrent(ItemID.Ice_1, level)?.LevelRequired);
        Assert.Equal(next, table.GetNext(ItemID.Ice_1, level)?.LevelRequired);
        Assert.Equal(unlocked, table.GetCurrentUnlocked(ItemID.Ice_1, level).Count);
        // Get ignores the level and returns all steps of the tower.
        Assert.Equal(3, table.Get(ItemID.Ice_1).Count);
    }

    /// <summary>
    /// Level 10 still belongs to the step that ends at 10, and level 11 moves to the one that ends
    /// at 30. A tower without rows is capped at the level passed in, here 4.
    /// </summary>
    [Fact]
    public void The_level_cap_is_the_current_step_maximum()
    {
        var table = Stars((ItemID.Mg_2, 1, 10), (ItemID.Mg_2, 11, 30));

        Assert.Equal(10, table.GetMaxLevel(ItemID.Mg_2, 10));
        Assert.Equal(30, table.GetMaxLevel(ItemID.Mg_2, 11));
        Assert.Equal(4, table.GetMaxLevel(ItemID.Mg_3, 4));
    }

    /// <summary>
    /// Each band includes its upper end: level 10 costs 2 cards and level 11 costs 5. Beyond 100
    /// the cost is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 5)]
    [InlineData(30, 5)]
    [InlineData(31, 10)]
    [InlineData(50, 10)]
    [InlineData(51, 15)]
    [InlineData(70, 15)]
    [InlineData(71, 20)]
    [InlineData(100, 20)]
    [InlineData(101, 0)]
    public void Star_cards_cost_more_at_higher_levels(int level, int cards) =>
        Assert.Equal(cards, TowerStarTable.GetCostCard(level));

    /// <summary>
    /// Prefab id 5 and Ice_1 both occur twice, and the earlier row wins. The group lookup does not
    /// remove duplicates, so Ice_1 appears twice in its result. An unknown tower gives a null row,
    /// but its prefab id is -1.
    /// </summary>
    [Fact]
    public void Tower_lookups_find_the_first_row_by_id_prefab_or_group()
    {
        var table = new TowerTable
        {
            new() { Id = ItemID.Ice_1, groupId = TowerGroupId.Ice, prefabId = 5 },
            new() { Id = ItemID.Mg_1, groupId = TowerGroupId.Mg, prefabId = 7 },
            new() { Id = ItemID.Ice_2, groupId = TowerGroupId.Ice, prefabId = 5, DisplayName = "second" },
            new() { Id = ItemID.Ice_1, groupId = TowerGroupId.Ice, prefabId = 9, DisplayName = "duplicate" },
        };

        Assert.Equal(5, table.Get(ItemID.Ice_1)!.prefabId);
        Assert.Null(table.Get(ItemID.Thunder_4));
        Assert.Equal(ItemID.Ice_1, table.GetByPrefabId(5)!.Id);
        Assert.Equal(new[] { ItemID.Ice_1, ItemID.Ice_2, ItemID.Ice_1 }, table.GetTowerIDsOfGroup(TowerGroupId.Ice));
        Assert.Equal(7, table.GetPrefabIdOfItem(ItemID.Mg_1));
        Assert.Equal(-1, table.GetPrefabIdOfItem(ItemID.Cannon_1));
    }

    /// <summary>
    /// The list is built once for a table and the same object is handed out again, with repeated
    /// ids kept. The second table proves that the stored list belongs to the instance and is not
    /// shared between tables.
    /// </summary>
    [Fact]
    public void Prefab_ids_are_listed_once_per_table_object()
    {
        var table = new TowerTable { new() { prefabId = 3 }, new() { prefabId = 3 }, new() { prefabId = 1 } };
        var other = new TowerTable { new() { prefabId = 3 } };

        var ids = table.GetTowerPrefabIDs();

        Assert.Equal(new[] { 3, 3, 1 }, ids);
        Assert.Same(ids, table.GetTowerPrefabIDs());
        Assert.NotSame(ids, other.GetTowerPrefabIDs());
        Assert.Equal(new[] { 3 }, other.GetTowerPrefabIDs());
    }

    /// <summary>
    /// The result runs parallel to skillIds: the unknown id 99 leaves a null at its position, so
    /// indexes still line up. A creep whose skillIds is null gets a null list, not an empty one.
    /// </summary>
    [Fact]
    public void A_creep_skill_list_gives_one_entry_per_id()
    {
        var skills = new SkillTable { new() { Id = 3, Icon = "a" }, new() { Id = 5 }, new() { Id = 3, Icon = "b" } };
        var creep = new GameObject("Creep").AddComponent<UnitCreep>();
        creep.skillIds = new List<int> { 3, 99, 5 };

        var rows = skills.Get(creep);

        Assert.Equal(new int?[] { 3, null, 5 }, rows!.Select(r => r?.Id));
        Assert.Equal("a", rows![0]!.Icon);
        creep.skillIds = null;
        Assert.Null(skills.Get(creep));
        Assert.Null(skills.Get(4));
    }

    // Objects find their rows by their own ids: a tower by its template id (not its item), a unit by its skill
    // id, an effect and a booster by their template ids; the first of two rows with one key wins.
    [Fact]
    public void Objects_find_the_first_row_of_their_own_id()
    {
        var towers = new TowerTable { new() { Id = ItemID.Mg_1, prefabId = 4 }, new() { Id = ItemID.Ice_2, prefabId = 7 }, new() { Id = ItemID.Acid_1, prefabId = 7 } };
        var tower = new GameObject("Mg_1").AddComponent<UnitTower>();
        tower.prefabID = 7;
        Assert.Equal(ItemID.Ice_2, towers.Get(tower)!.Id);
        tower.prefabID = 99;
        Assert.Null(towers.Get(tower));

        var skills = new SkillTable { new() { Id = 2, Icon = "first" }, new() { Id = 2, Icon = "second" } };
        // SkilledUnit answers 2 from GetSkillId, which both rows match. The plain creep's skill id
        // matches neither.
        Assert.Equal("first", skills.Get(new GameObject("Skilled").AddComponent<SkilledUnit>())!.Icon);
        Assert.Null(skills.Get(new GameObject("Plain").AddComponent<UnitCreep>()));

        var effects = new EffectTable { new() { Id = 5, DisplayName = "a" }, new() { Id = 5, DisplayName = "b" } };
        Assert.Equal("a", effects.Get(new Effect { prefabID = 5 })!.DisplayName);
        Assert.Null(effects.Get(new Effect { prefabID = 6 }));

        var boosters = new AbilityTable { new() { Id = 3, itemId = ItemID.Booster_Meteor }, new() { Id = 4, itemId = ItemID.Booster_Freeze } };
        Assert.Equal(ItemID.Booster_Freeze, boosters.Get(new Ability { prefabID = 4 })!.itemId);
        Assert.Null(boosters.Get(new Ability { prefabID = 11004 }));
    }

    /// <summary>
    /// GetRecordById compares prefabId despite its name. Asking for 7 finds the row with Id 5, not
    /// the one with Id 7, and asking for 5 finds nothing. Unit names are compared with DisplayName,
    /// letter case included, and a null name finds no row.
    /// </summary>
    [Fact]
    public void Creeps_are_found_by_prefab_id_and_by_the_exact_unit_name()
    {
        var creeps = new CreepTable
        {
            new() { Id = 5, prefabId = 7, DisplayName = "Grunt" },
            new() { Id = 7, prefabId = 8, DisplayName = "Boss_Golem" },
            new() { Id = 9, prefabId = 7, DisplayName = "Grunt" },
        };

        Assert.Equal(5, creeps.GetRecordById(7)!.Id);
        Assert.Null(creeps.GetRecordById(5));
        Assert.Equal(7, creeps.GetRecordByUnitName("Boss_Golem")!.Id);
        Assert.Null(creeps.GetRecordByUnitName("boss_golem"));
        Assert.Null(creeps.GetRecordByUnitName(null));
    }

    /// <summary>
    /// Abilities can be looked up by item or by row Id, and the argument type selects which. Ids
    /// are not positions: the only pet is found by 3, not by 1.
    /// </summary>
    [Fact]
    public void Effect_ability_perk_and_pet_rows_are_found_by_their_keys()
    {
        var effects = new EffectTable { new() { Id = 53, DisplayName = "first" }, new() { Id = 53, DisplayName = "second" } };
        var abilities = new AbilityTable
        {
            new() { Id = 2, itemId = ItemID.Booster_Freeze, Name = "Freeze" },
            new() { Id = 4, itemId = ItemID.Booster_Meteor, Name = "Meteor" },
        };
        var perks = new PerkTable { new() { Id = 0, Name = "a" }, new() { Id = 1, Name = "b" } };
        var pets = new PetTable { new() { Id = 3, Name = "Drone" } };

        Assert.Equal("first", effects.Get(53)!.DisplayName);
        Assert.Null(effects.Get(52));
        Assert.Equal("Meteor", abilities.Get(ItemID.Booster_Meteor)!.Name);
        Assert.Equal("Freeze", abilities.Get(2)!.Name);
        Assert.Null(abilities.Get(ItemID.Booster_Scanning));
        Assert.Null(abilities.Get(11002));
        Assert.Equal("b", perks.Get(1)!.Name);
        Assert.Equal("Drone", pets.Get(3)!.Name);
        Assert.Null(pets.Get(1));
    }
}

/// <summary>A unit whose skill id is 2.</summary>
public sealed class SkilledUnit : Unit
{
    /// <summary>
    /// Must equal the Id of the two skill rows in the object lookup test, or that lookup finds
    /// nothing.
    /// </summary>
    public override int GetSkillId() => 2;
}
