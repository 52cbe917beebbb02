/*
 * Writes object graphs with NrbfWriter and decodes them with the platform's NrbfDecoder, so the
 * output is judged by an independent reader. Decode returns the root record together with the map
 * of records by id, and DecodeClass is the short form for graphs whose root is a class. Some tests
 * compare names, members and values; others look at record identity, counts or byte positions to
 * pin down how shared objects, repeated strings and null runs are stored. The expected names and
 * shapes are those of the runtime's own collections.
 */
using System.Formats.Nrbf;
using Varn.Engine.Storage;
using static Varn.Engine.Tests.Storage.NrbfFixtures;

namespace Varn.Engine.Tests.Storage;

/// <summary>What the writer produces, as the runtime's own decoder sees it.</summary>
public class NrbfDecoderRoundTripTests
{
    private const string CoreLib = NrbfType.SystemLibrary;

    private static SerializationRecord Decode(object root, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records) =>
        NrbfDecoder.Decode(new MemoryStream(NrbfWriter.ToArray(root)), out records);

    private static ClassRecord DecodeClass(object root) => (ClassRecord)Decode(root, out _);

    /// <summary>
    /// The rows serve two tests. The class test pairs their values by position with the
    /// NrbfPrimitiveType values, so there must be at least one row for each primitive type, in enum
    /// order. Many rows sit at the limit of their type, and DateTime has two rows to cover both UTC
    /// and local kinds.
    /// </summary>
    public static TheoryData<NrbfPrimitiveType, object> Primitives => new()
    {
        { NrbfPrimitiveType.Boolean, true },
        { NrbfPrimitiveType.Byte, (byte)255 },
        { NrbfPrimitiveType.Char, 'ệ' },
        { NrbfPrimitiveType.Decimal, -79228162514264337593543950335m },
        { NrbfPrimitiveType.Double, -1.5e300 },
        { NrbfPrimitiveType.Int16, short.MinValue },
        { NrbfPrimitiveType.Int32, int.MinValue },
        { NrbfPrimitiveType.Int64, long.MaxValue },
        { NrbfPrimitiveType.SByte, (sbyte)-128 },
        { NrbfPrimitiveType.Single, 3.25f },
        { NrbfPrimitiveType.TimeSpan, TimeSpan.FromTicks(-123_456_789) },
        { NrbfPrimitiveType.DateTime, new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234) },
        { NrbfPrimitiveType.DateTime, new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local) },
        { NrbfPrimitiveType.UInt16, ushort.MaxValue },
        { NrbfPrimitiveType.UInt32, uint.MaxValue },
        { NrbfPrimitiveType.UInt64, ulong.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Primitives), DisableDiscoveryEnumeration = true)]
    public void A_primitive_reads_back_as_a_typed_member_a_boxed_object_member_and_an_array_item(NrbfPrimitiveType type, object value)
    {
        NrbfType primitive = NrbfType.Primitive(type);
        // The same value travels three ways: as a member whose type is declared in the class, as
        // an object member that must carry its own type, and as an item of a primitive array.
        var layout = new NrbfClassLayout(NrbfType.Class("Demo.Holder", Library),
            new NrbfMember("typed", primitive),
            new NrbfMember("boxed", NrbfType.Object),
            new NrbfMember("array", primitive.MakeArrayType()));
        // The value goes in the middle of three items, so the default values on either side show
        // up an item of the wrong width or a shifted read.
        Array array = NrbfPrimitiveArray.Create(type, 3).Values;
        array.SetValue(value, 1);

        ClassRecord record = DecodeClass(layout.New(value, value, NrbfPrimitiveArray.FromArray(array)));

        Assert.Equal(value, record.GetRawValue("typed"));
        Assert.Equal(value, record.GetRawValue("boxed"));
        Assert.Equal(array, record.GetArrayRecord("array")!.GetArray(array.GetType()));
        // DateTime equality compares ticks and ignores Kind, so a lost UTC or local flag would
        // pass the checks above.
        if (value is DateTime time)
        {
            Assert.Equal(time.Kind, ((DateTime)record.GetRawValue("typed")!).Kind);
        }
    }

    [Fact]
    public void A_class_records_its_name_library_and_members_in_order()
    {
        NrbfMember[] members = Enum.GetValues<NrbfPrimitiveType>()
            .Select(type => new NrbfMember("m" + type, NrbfType.Primitive(type)))
            .Append(new NrbfMember("text", NrbfType.String))
            .ToArray();
        var layout = new NrbfClassLayout(SettingsType, members);
        // DistinctBy keeps the first DateTime row and drops the second, leaving 15 values from 16
        // rows. With the final "t" they line up one to one with the members.
        object?[] values = Primitives.Select(row => row[1]).DistinctBy(value => value.GetType()).Append("t").ToArray();

        ClassRecord record = DecodeClass(layout.New(values));

        Assert.Equal("Settings", record.TypeName.FullName);
        Assert.Equal("Demo.Game", record.TypeName.AssemblyName!.Name);
        Assert.Equal(new Version(1, 0, 0, 0), record.TypeName.AssemblyName.Version);
        Assert.Equal(members.Select(member => member.Name), record.MemberNames);
        Assert.Equal(values, members.Select(member => record.GetRawValue(member.Name)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Thêm mảnh")]
    [InlineData("🎯 target")]
    [InlineData(null)]
    public void Strings_read_back_in_members_and_arrays(string? text)
    {
        var layout = new NrbfClassLayout(NrbfType.Class("Demo.Label", Library),
            new NrbfMember("text", NrbfType.String),
            new NrbfMember("texts", NrbfType.ArrayOf(NrbfType.String)));
        // This text takes more than 127 bytes in UTF-8, so its length prefix no longer fits in one
        // byte.
        string long200 = string.Concat(Enumerable.Repeat("ả", 200));

        ClassRecord record = DecodeClass(layout.New(text, new NrbfStringArray([text, long200, text])));

        Assert.Equal(text, record.GetString("text"));
        // The same text stands at both ends of the array and in the member, so a later use has to
        // resolve to the same string, and null has to survive in both places.
        Assert.Equal(new[] { text, long200, text }, ((SZArrayRecord<string?>)record.GetArrayRecord("texts")!).GetArray());
    }

    [Fact]
    public void An_object_reachable_twice_and_a_repeated_string_are_written_once()
    {
        // The bag is decoded twice from equal graphs: once to walk its members, once to count the
        // records in the map.
        ClassRecord bag = DecodeClass(NewBag());
        var records = new List<SerializationRecord>();
        Decode(NewBag(), out var map);
        records.AddRange(map.Values);

        var slots = (SZArrayRecord<SerializationRecord>)bag.GetClassRecord("slots")!.GetArrayRecord("_items")!;
        // Same object, not just equal content: the favourite has to be a reference to the list's
        // second slot.
        Assert.Same(slots.GetArray()[1], bag.GetClassRecord("favourite"));
        // The bag points at slots four times, three from the list and one from favourite, but only
        // three slots exist.
        Assert.Equal(3, records.Count(record => record.TypeName.FullName == "Demo.Slot"));

        // The second "same" is built as a separate instance, so sharing has to go by text and not
        // by reference. Three items therefore leave two string records.
        var twice = new NrbfStringArray(["same", new string("same".AsSpan()), "other"]);
        Decode(twice, out var stringRecords);
        Assert.Equal(2, stringRecords.Values.Count(record => record.RecordType == SerializationRecordType.BinaryObjectString));
    }

    [Fact]
    public void Referenced_objects_follow_in_breadth_first_order()
    {
        // The third node is reachable only through the first. Depth-first writing would put it
        // before the second node, giving A, C, B in place of the expected A, B, C.
        NrbfClass third = Node.New(0x0C0C0C0C, null);
        NrbfClass first = Node.New(0x0A0A0A0A, third);
        NrbfClass second = Node.New(0x0B0B0B0B, null);
        var root = new NrbfObjectArray([first, second]);

        byte[] bytes = NrbfWriter.ToArray(root);

        // Each marker is four equal bytes, so it looks the same in either byte order and can be
        // searched for directly.
        int[] positions = new[] { 0x0A0A0A0A, 0x0B0B0B0B, 0x0C0C0C0C }
            .Select(value => bytes.AsSpan().IndexOf(BitConverter.GetBytes(value)))
            .ToArray();
        // IndexOf gives -1 for a missing marker, and three times -1 would count as sorted in the
        // next check.
        Assert.All(positions, position => Assert.True(position > 0));
        Assert.Equal(positions.Order(), positions);
    }

    [Fact]
    public void An_enum_is_a_struct_record_of_its_own_class_with_value__()
    {
        ClassRecord slot = DecodeClass(NewSlot(Colour.Green, true, 2));

        ClassRecord colour = slot.GetClassRecord("colour")!;
        Assert.Equal("Demo.Colour", colour.TypeName.FullName);
        Assert.Equal("Demo.Game", colour.TypeName.AssemblyName!.Name);
        Assert.Equal(["value__"], colour.MemberNames);
        // Green is declared as 5, so this tells the numeric value apart from the position of the
        // name.
        Assert.Equal(5, colour.GetInt32("value__"));
    }

    [Theory]
    [InlineData(NrbfPrimitiveType.Byte, 200L, (byte)200)]
    [InlineData(NrbfPrimitiveType.Int16, -300L, (short)-300)]
    [InlineData(NrbfPrimitiveType.Int64, long.MinValue, long.MinValue)]
    [InlineData(NrbfPrimitiveType.UInt32, 4_000_000_000L, 4_000_000_000u)]
    public void An_enum_records_value___in_its_underlying_type(NrbfPrimitiveType underlying, long value, object expected)
    {
        NrbfType wide = NrbfType.Enum("Demo.Wide", Library, underlying);

        // This layout reuses the slot's type name with a single member, so that the underlying
        // type of the enum can vary from row to row.
        ClassRecord record = DecodeClass(new NrbfClassLayout(SlotType, new NrbfMember("colour", wide)).New(wide.EnumValue(value)));

        Assert.Equal(expected, record.GetClassRecord("colour")!.GetRawValue("value__"));
    }

    [Fact]
    public void Lists_have_the_runtime_shape_with_items_sized_to_capacity()
    {
        ClassRecord ints = DecodeClass(NrbfCollections.List(NrbfType.Int32, [4, 5, 6]));
        Assert.Equal($"System.Collections.Generic.List`1[[System.Int32, {CoreLib}]]", ints.TypeName.FullName);
        Assert.Equal(CoreLib, ints.TypeName.AssemblyName!.FullName);
        Assert.Equal(["_items", "_size", "_version"], ints.MemberNames);
        // Three items get the default capacity of 4, so one unused zero follows them, while _size
        // still says 3.
        Assert.Equal([4, 5, 6, 0], ((SZArrayRecord<int>)ints.GetArrayRecord("_items")!).GetArray());
        Assert.Equal(3, ints.GetInt32("_size"));
        // With no version given, it equals the number of items, as if each had been added once.
        Assert.Equal(3, ints.GetInt32("_version"));

        ClassRecord slots = DecodeClass(NrbfCollections.List(SlotType, [NewSlot(Colour.Red, true, 1)]));
        Assert.Equal($"System.Collections.Generic.List`1[[Demo.Slot, {Library}]]", slots.TypeName.FullName);
        var items = (SZArrayRecord<SerializationRecord>)slots.GetArrayRecord("_items")!;
        Assert.Equal("Demo.Slot[]", items.TypeName.FullName);
        // Unused places in a list of class instances are null.
        Assert.Equal(["Demo.Slot", null, null, null], items.GetArray().Select(item => item?.TypeName.FullName));

        ClassRecord colours = DecodeClass(NrbfCollections.List(ColourType, [Colour.Blue]));
        var colourItems = ((SZArrayRecord<SerializationRecord>)colours.GetArrayRecord("_items")!).GetArray();
        // An enum is a value type, so unused places are filled with records of value 0 and not
        // with nulls. The 6 is Blue.
        Assert.Equal([6, 0, 0, 0], colourItems.Select(item => ((ClassRecord)item!).GetInt32("value__")));

        ClassRecord empty = DecodeClass(NrbfCollections.List(NrbfType.String, Array.Empty<string>()));
        Assert.Equal(0, empty.GetInt32("_size"));
        // An empty list has capacity 0, so its item array exists but has no length.
        Assert.Equal(0, empty.GetArrayRecord("_items")!.Lengths[0]);
    }

    [Fact]
    public void Dictionaries_have_the_runtime_shape_with_comparer_and_key_value_pairs()
    {
        NrbfClass dictionary = NrbfCollections.Dictionary(ColourType, NrbfType.Int32,
            new Dictionary<Colour, int> { [Colour.Blue] = 9, [Colour.Red] = 1 });
        string colourArg = $"[Demo.Colour, {Library}]";
        string intArg = $"[System.Int32, {CoreLib}]";

        ClassRecord record = DecodeClass(dictionary);

        Assert.Equal($"System.Collections.Generic.Dictionary`2[{colourArg},{intArg}]", record.TypeName.FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], record.MemberNames);
        Assert.Equal(2, record.GetInt32("Version"));
        // Two entries fit in the smallest runtime size, 3, so HashSize is a capacity and not the
        // entry count, which is 2.
        Assert.Equal(3, record.GetInt32("HashSize"));
        ClassRecord comparer = record.GetClassRecord("Comparer")!;
        Assert.Equal($"System.Collections.Generic.EnumEqualityComparer`1[{colourArg}]", comparer.TypeName.FullName);
        Assert.Empty(comparer.MemberNames);
        var pairs = ((SZArrayRecord<SerializationRecord>)record.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>().ToArray();
        Assert.All(pairs, pair => Assert.Equal($"System.Collections.Generic.KeyValuePair`2[{colourArg},{intArg}]", pair.TypeName.FullName));
        // Pairs keep the order in which they were added: Blue (6) with 9, then Red (0) with 1.
        // Sorting by key would reverse them.
        Assert.Equal([(6, 9), (0, 1)], pairs.Select(pair => (pair.GetClassRecord("key")!.GetInt32("value__"), pair.GetInt32("value"))));
    }

    [Fact]
    public void A_dictionary_that_never_held_an_entry_has_no_pairs_and_dictionaries_share_their_comparer()
    {
        NrbfClass empty = NrbfCollections.Dictionary(NrbfType.Int32, NrbfType.String, new Dictionary<int, string>());
        NrbfClass full = NrbfCollections.Dictionary(NrbfType.Int32, NrbfType.String, new Dictionary<int, string> { [1] = "one" });

        var root = (SZArrayRecord<SerializationRecord>)Decode(new NrbfObjectArray([empty, full]), out _);

        var (emptyRecord, fullRecord) = ((ClassRecord)root.GetArray()[0]!, (ClassRecord)root.GetArray()[1]!);
        // With no entries the KeyValuePairs member is left out altogether, so two dictionaries of
        // the same type can have different member lists within one stream.
        Assert.Equal(["Version", "Comparer", "HashSize"], emptyRecord.MemberNames);
        Assert.Equal(0, emptyRecord.GetInt32("HashSize"));
        Assert.Equal($"System.Collections.Generic.GenericEqualityComparer`1[[System.Int32, {CoreLib}]]",
            emptyRecord.GetClassRecord("Comparer")!.TypeName.FullName);
        // Both dictionaries have int keys, and in one graph they must point to a single comparer
        // record.
        Assert.Same(emptyRecord.GetClassRecord("Comparer"), fullRecord.GetClassRecord("Comparer"));
    }

    [Fact]
    public void Object_arrays_hold_boxed_primitives_strings_nulls_and_references()
    {
        NrbfClass slot = NewSlot(Colour.Red, false, 0);
        // The 300 nulls exceed 255, the most that the short null-run record can count in its
        // single byte. The indexes below follow from 4 items, 300 nulls, then the slot again at
        // 304 and the byte array at 305.
        var array = new NrbfObjectArray([1.5, "s", null, slot, .. new object?[300], slot, new NrbfPrimitiveArray<byte>([1, 2])]);

        var root = (SZArrayRecord<SerializationRecord>)Decode(array, out _);

        SerializationRecord?[] items = root.GetArray();
        Assert.Equal(306, items.Length);
        Assert.Equal(1.5, ((PrimitiveTypeRecord)items[0]!).Value);
        Assert.Equal("s", ((PrimitiveTypeRecord)items[1]!).Value);
        Assert.All(items[4..304], Assert.Null);
        Assert.Null(items[2]);
        Assert.Same(items[3], items[304]);
        Assert.Equal([1, 2], ((SZArrayRecord<byte>)items[305]!).GetArray());
    }

    [Fact]
    public void One_graph_uses_every_record_kind_with_an_id()
    {
        // The second bag repeats classes already described by the first, which is what brings in
        // ClassWithId records. The two small arrays add the string and primitive array kinds.
        var root = new NrbfObjectArray([NewBag(), NewBag(), new NrbfStringArray(["x"]), new NrbfPrimitiveArray<int>([1])]);

        Decode(root, out var records);

        // Sets are compared, so order and repeats do not matter. Records without an id, such as
        // nulls and references, do not appear in the map.
        Assert.Equal(new HashSet<SerializationRecordType>
        {
            SerializationRecordType.BinaryLibrary,
            SerializationRecordType.ClassWithMembersAndTypes,
            SerializationRecordType.SystemClassWithMembersAndTypes,
            SerializationRecordType.ClassWithId,
            SerializationRecordType.BinaryObjectString,
            SerializationRecordType.BinaryArray,
            SerializationRecordType.ArraySinglePrimitive,
            SerializationRecordType.ArraySingleObject,
            SerializationRecordType.ArraySingleString,
        }, records.Values.Select(record => record.RecordType).ToHashSet());
    }
}
