/*
 * Checks the numbers behind ItemID and the lists that ItemType builds from them. A tower's number
 * is its group number times 100 plus its rank less one, and its card is the same number plus
 * 10000. Expected values come from the member names or from other lists, so a renumbered member, a
 * changed order or a missing entry shows up as a mismatch. The tests only read, so they can run in
 * any order.
 */
namespace Varn.Tests.GameData;

public class ItemIdTests
{
    public static TheoryData<string> MemberNames()
    {
        var names = new TheoryData<string>();
        // Names are listed rather than values because Part_Offset and Part_Mg_1 share the number
        // 10000, and a list of values could not tell the two apart.
        foreach (var name in Enum.GetNames<ItemID>())
        {
            names.Add(name);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(MemberNames))]
    public void Every_member_name_round_trips(string name)
    {
        var id = Enum.Parse<ItemID>(name);

        // Part_Offset is the same number as the first card, and that number prints as the card.
        string expected = name == nameof(ItemID.Part_Offset) ? nameof(ItemID.Part_Mg_1) : name;
        Assert.Equal(expected, id.ToString());
    }

    [Fact]
    public void Tower_and_card_numbers_carry_group_and_rank()
    {
        foreach (var tower in ItemType.allTowers())
        {
            var name = tower.ToString();
            // The name must end in an underscore and one digit: "Ice_3" splits into the group
            // "Ice" and the rank 3. A prefix that is no TowerGroupId member makes Parse throw and
            // fails the test.
            var group = Enum.Parse<TowerGroupId>(name[..^2]);
            int rank = name[^1] - '0';
            // For Ice_3 this is 2 * 100 + 3 - 1 = 202, the number also pinned below.
            Assert.Equal(((int)group * 100) + rank - 1, (int)tower);
            Assert.Equal("Part_" + name, ((ItemID)((int)tower + (int)ItemID.Part_Offset)).ToString());
        }

        Assert.Equal(202, (int)ItemID.Ice_3);
        Assert.Equal(ItemID.Part_Cannon_2, (ItemID)((int)ItemID.Cannon_2 + 10000));
        Assert.Equal(10000, (int)ItemID.Part_Offset);
        Assert.Equal(ItemID.Part_Mg_1, ItemID.Part_Offset);
    }

    [Fact]
    public void The_full_lists_are_built_once_in_group_order()
    {
        var towers = ItemType.allTowers();

        Assert.Same(towers, ItemType.allTowers());
        Assert.Same(ItemType.allParts(), ItemType.allParts());
        Assert.Equal(20, towers.Count);
        Assert.Equal(ItemID.Mg_1, towers[0]);
        // Five groups of four ranks make 20 towers, so the fifth group starts at index 4 * 4 = 16.
        Assert.Equal(ItemID.Thunder_1, towers[16]);
        Assert.Equal(ItemID.Thunder_4, towers[19]);
        Assert.Equal(towers.Select(t => (ItemID)((int)t + 10000)), ItemType.allParts());
    }

    [Fact]
    public void Class_lists_take_one_rank_from_every_group()
    {
        var classes = new[] { ItemType.TowerClass1, ItemType.TowerClass2, ItemType.TowerClass3, ItemType.TowerClass4 };
        var parts = new[] { ItemType.PartClass1, ItemType.PartClass2, ItemType.PartClass3, ItemType.PartClass4 };
        var groups = new[] { ItemType.MGs, ItemType.Acids, ItemType.Ices, ItemType.Cannons, ItemType.Thunders };
        var partGroups = new[] { ItemType.Part_Mgs, ItemType.Part_Acids, ItemType.Part_Ices, ItemType.Part_Cannons, ItemType.Part_Thunders };

        for (int rank = 0; rank < 4; rank++)
        {
            // The index counts from 0, so g[0] is rank 1. The comparison is by position, so the
            // groups above must stand in the same order as inside the class lists.
            Assert.Equal(groups.Select(g => g[rank]), classes[rank]);
            Assert.Equal(partGroups.Select(g => g[rank]), parts[rank]);
        }

        Assert.Equal(new[] { 11000, 11001, 11002, 11003, 11004 }, ItemType.Boosters.Select(b => (int)b));
    }

    [Fact]
    public void The_bounds_belong_to_no_group()
    {
        var everyList = new[]
        {
            ItemType.allTowers(), ItemType.allParts(), ItemType.Boosters,
            ItemType.TowerClass1, ItemType.TowerClass2, ItemType.TowerClass3, ItemType.TowerClass4,
            ItemType.PartClass1, ItemType.PartClass2, ItemType.PartClass3, ItemType.PartClass4,
        };

        Assert.All(everyList, list => Assert.DoesNotContain(ItemID.MaxTower, list));
        Assert.All(everyList, list => Assert.DoesNotContain(ItemID.Part_Max, list));
        Assert.Equal(-1, (int)TowerGroupId.None);
    }
}
