/*
 * Checks how NrbfCollections models the runtime's List and Dictionary. The sizing tests fill a
 * real collection one item at a time and compare its capacity with the computed one, so the
 * running runtime is the reference. The reading tests build a valid NrbfClass, confirm that it
 * reads back, then damage its members in place and expect NrbfReadException.
 */
using Varn.Engine.Storage;
using static Varn.Engine.Tests.Storage.NrbfFixtures;

namespace Varn.Engine.Tests.Storage;

public class NrbfCollectionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(1000)]
    public void The_default_list_capacity_is_the_runtime_lists_after_as_many_additions(int count)
    {
        var list = new List<int>();
        for (int i = 0; i < count; i++)
        {
            list.Add(i);
        }

        // The runtime list starts at 4 and doubles, so 5 additions give 8, 9 give 16 and 1000 give
        // 1024; with no additions the capacity stays 0.
        Assert.Equal(list.Capacity, NrbfCollections.DefaultListCapacity(count));
        Assert.Equal(list.Capacity, NrbfCollections.List(NrbfType.Int32, list).Get<NrbfArray>("_items").Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(18)]
    [InlineData(10_000)]
    [InlineData(200_000)]
    public void The_default_hash_size_is_the_runtime_dictionarys_after_as_many_additions(int count)
    {
        var dictionary = new Dictionary<int, int>();
        for (int i = 0; i < count; i++)
        {
            dictionary.Add(i, i);
        }

        // EnsureCapacity(0) asks for no growth, so it just reports the current size. Sizes are
        // primes reached by growing from 3 to 7, 17 and 37, which makes 18 entries need 37.
        Assert.Equal(dictionary.EnsureCapacity(0), NrbfCollections.DefaultHashSize(count));
    }

    public static TheoryData<NrbfType, string> Comparers => new()
    {
        { NrbfType.Int32, $"GenericEqualityComparer`1[[System.Int32, {NrbfType.SystemLibrary}]]" },
        { NrbfType.String, $"GenericEqualityComparer`1[[System.String, {NrbfType.SystemLibrary}]]" },
        { ColourType, $"EnumEqualityComparer`1[[Demo.Colour, {Library}]]" },
        { NrbfType.Enum("Demo.Wide", Library, NrbfPrimitiveType.Int64), $"ObjectEqualityComparer`1[[Demo.Wide, {Library}]]" },
        { SlotType, $"ObjectEqualityComparer`1[[Demo.Slot, {Library}]]" },
    };

    [Theory]
    [MemberData(nameof(Comparers), DisableDiscoveryEnumeration = true)]
    public void The_comparer_is_recorded_as_the_runtime_default_comparer_records_itself(NrbfType keyType, string comparer)
    {
        Assert.Equal("System.Collections.Generic." + comparer, NrbfCollections.ComparerType(keyType).Name);
        Assert.True(NrbfCollections.ComparerType(keyType).IsSystem);
    }

    [Fact]
    public void A_list_reads_only_its_first_size_items_and_rejects_a_size_past_its_items()
    {
        NrbfClass list = NrbfCollections.List(NrbfType.String, ["a", "b"], capacity: 8, version: 41);

        Assert.Equal(["a", "b"], NrbfCollections.ReadList<string>(list));
        Assert.Equal(41, list.Get<int>("_version"));

        // The list was built with capacity 8, so 9 is one more than the item array can supply.
        list["_size"] = 9;
        Assert.Throws<NrbfReadException>(() => NrbfCollections.ReadList<string>(list));
        list["_size"] = -1;
        Assert.Throws<NrbfReadException>(() => NrbfCollections.ReadList<string>(list));
        Assert.Throws<NrbfReadException>(() => NrbfCollections.ReadList<int>(NrbfCollections.List(NrbfType.String, ["a"])));
        // Settings is a class with no list members, so the reader has to refuse it by shape.
        Assert.Throws<NrbfReadException>(() => NrbfCollections.ReadList<int>(Settings.New(true, true)));
        // Building with too little room is a caller's mistake, hence an argument exception and not
        // a read exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => NrbfCollections.List(NrbfType.Int32, [1, 2], capacity: 1));
    }

    [Fact]
    public void A_dictionary_with_a_repeated_or_missing_key_is_rejected()
    {
        NrbfClass dictionary = NrbfCollections.Dictionary(NrbfType.Int32, NrbfType.Int32,
            [new KeyValuePair<int, int>(1, 1), new KeyValuePair<int, int>(2, 2)]);
        var pairs = dictionary.Get<NrbfClassArray>("KeyValuePairs");
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 2 }, NrbfCollections.ReadDictionary<int, int>(dictionary));

        // pairs is the array the dictionary itself holds, so this edit turns key 2 into a second
        // key 1 for the next read.
        pairs.Items[1]!["key"] = 1;
        Assert.Throws<NrbfReadException>(() => NrbfCollections.ReadDictionary<int, int>(dictionary));
        pairs.Items[1] = null;
        Assert.Throws<NrbfReadException>(() => NrbfCollections.ReadDictionary<int, int>(dictionary));
        Assert.Throws<NrbfReadException>(() => NrbfCollections.ReadDictionary<string, int>(dictionary));
    }
}
