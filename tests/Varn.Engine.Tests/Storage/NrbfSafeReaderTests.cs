/*
 * Checks what NrbfSafeReader accepts, how it maps records back to values and how it refuses the
 * rest. Graphs are built from the fixture layouts, turned into bytes by NrbfWriter and read back
 * under a schema, so a failure here can lie in the writer as well as in the reader. The first
 * tests follow valid data: values, shared references, missing members and cycles. Two data-driven
 * tests then feed streams that break the schema or a limit and compare the text of the
 * NrbfReadException.
 */
using Varn.Engine.Storage;
using static Varn.Engine.Tests.Storage.NrbfFixtures;

namespace Varn.Engine.Tests.Storage;

public class NrbfSafeReaderTests
{
    /// <summary>
    /// Built from the fixture schema with default options. Tests that need another schema, a
    /// tighter limit or cycles create their own reader and leave this shared one as it is.
    /// </summary>
    private static readonly NrbfSafeReader Reader = new(Schema());

    /// <summary>
    /// Goes through the stream overload of ReadClass and passes the graph's own type as the
    /// expected root, so a mismatch of root class cannot come from this helper. A null reader means
    /// the shared one.
    /// </summary>
    private static NrbfClass RoundTrip(NrbfClass root, NrbfSafeReader? reader = null) =>
        (reader ?? Reader).ReadClass(new MemoryStream(NrbfWriter.ToArray(root)), root.Type);

    [Fact]
    public void A_save_like_graph_maps_back_to_plain_values()
    {
        NrbfClass bag = RoundTrip(NewBag());

        Assert.Equal("Thêm mảnh", bag.Get<string>("owner"));
        Assert.Equal(638_000_000_000_000_000L, bag.Get<long>("startTime"));
        IReadOnlyList<NrbfClass> slots = bag.GetList<NrbfClass>("slots");
        // Comparing whole tuples in sequence pins the order of the slots along with the enum, bool
        // and int of each.
        Assert.Equal(
            [(Colour.Red, false, 1), (Colour.Blue, true, 7), (Colour.Green, true, 3)],
            slots.Select(slot => (slot.Get<Colour>("colour"), slot.Get<bool>("_unlocked"), slot.Get<int>("_level"))));
        // Identity, not equality: a member that refers to an object already in the list must come
        // back as that same instance, so that a change through one path shows through the other.
        Assert.Same(slots[1], bag.Get<NrbfClass>("favourite"));
        Assert.Equal(new Dictionary<Colour, int> { [Colour.Green] = 40, [Colour.Red] = -2 }, bag.GetDictionary<Colour, int>("counts"));
    }

    [Fact]
    public void Roots_of_every_kind_read_back()
    {
        // Read takes no expected root type and returns a plain object. The casts below therefore
        // also check which wrapper type each kind of root becomes.
        Assert.Equal("Thêm mảnh", Reader.Read(NrbfWriter.ToArray("Thêm mảnh")));
        Assert.Equal([1.5, 2.5], ((NrbfPrimitiveArray<double>)Reader.Read(NrbfWriter.ToArray(new NrbfPrimitiveArray<double>([1.5, 2.5])))!).Items);
        Assert.Equal(new[] { "a", null, "a" }, ((NrbfStringArray)Reader.Read(NrbfWriter.ToArray(new NrbfStringArray(["a", null, "a"])))!).Items);

        // Four leading items plus 260 nulls give the length of 264 checked below. A null run above
        // 255 does not fit the format's one-byte run count, so this also covers the record with a
        // four-byte count.
        var objects = (NrbfObjectArray)Reader.Read(NrbfWriter.ToArray(new NrbfObjectArray([7, "s", null, NewSlot(Colour.Red, true, 2), .. new object?[260]])))!;
        Assert.Equal([7, "s", null], objects.Items[..3]);
        Assert.Equal(2, ((NrbfClass)objects.Items[3]!).Get<int>("_level"));
        Assert.Equal(264, objects.Length);

        // A generic list is a class object in this format, so it passes through ReadClass and its
        // type must be in the schema. The schema built here holds just that list type, which shows
        // that AddList is enough by itself.
        IReadOnlyList<int> ints = NrbfCollections.ReadList<int>(RoundTrip(NrbfCollections.List(NrbfType.Int32, [3, 1, 2]),
            new NrbfSafeReader(new NrbfSchema().AddList(NrbfType.Int32))));
        Assert.Equal([3, 1, 2], ints);
        IReadOnlyList<Colour> colours = NrbfCollections.ReadList<Colour>(RoundTrip(NrbfCollections.List(ColourType, [Colour.Blue, Colour.Red]),
            new NrbfSafeReader(new NrbfSchema().AddList(ColourType))));
        Assert.Equal([Colour.Blue, Colour.Red], colours);
    }

    [Fact]
    public void Empty_collections_read_back_empty()
    {
        // Null and empty must stay apart: the owner and the favourite are null, while the list and
        // the dictionary exist with no items.
        NrbfClass bag = RoundTrip(Bag.New(null, NrbfCollections.List(SlotType, Array.Empty<NrbfClass>()),
            NrbfCollections.Dictionary(ColourType, NrbfType.Int32, new Dictionary<Colour, int>()), null, 0L));

        Assert.Null(bag.Get<string?>("owner"));
        Assert.Empty(bag.GetList<NrbfClass>("slots"));
        Assert.Empty(bag.GetDictionary<Colour, int>("counts"));
        Assert.Null(bag.Get<NrbfClass?>("favourite"));
    }

    [Fact]
    public void An_older_file_without_a_member_leaves_the_fallback_and_member_order_does_not_matter()
    {
        // Leaves out "_unlocked" and puts "_level" ahead of "colour". New takes its values in the
        // layout's order, so 4 goes to "_level".
        var older = new NrbfClassLayout(SlotType, new NrbfMember("_level", NrbfType.Int32), new NrbfMember("colour", ColourType));

        NrbfClass slot = RoundTrip(older.New(4, Colour.Green));

        Assert.False(slot.HasMember("_unlocked"));
        Assert.False(slot.TryGet("_unlocked", out bool _));
        // The fallback is true because a missing bool that came back as its default, false, would
        // otherwise pass unnoticed.
        Assert.True(slot.Get("_unlocked", true));
        // The member is present, so its stored 4 must win over the fallback of -1.
        Assert.Equal(4, slot.Get("_level", -1));
        Assert.Equal(Colour.Green, slot.Get<Colour>("colour"));
        // Without a fallback a missing member is an error, not a default value.
        Assert.Throws<NrbfReadException>(() => slot.Get<bool>("_unlocked"));
    }

    [Fact]
    public void A_file_written_under_another_library_version_still_matches()
    {
        var other = NrbfType.Class("Settings", "Demo.Game, Version=2.3.0.0, Culture=neutral, PublicKeyToken=null");
        var layout = new NrbfClassLayout(other, Settings.Members);

        NrbfClass settings = Reader.ReadClass(NrbfWriter.ToArray(layout.New(true, false)), SettingsType);

        Assert.True(settings.Get<bool>("enableSound"));
    }

    [Fact]
    public void Objects_shared_many_times_over_are_read_once_and_stay_shared()
    {
        NrbfType forkType = NrbfType.Class("Demo.Fork", Library);
        var fork = new NrbfClassLayout(forkType, new NrbfMember("left", forkType), new NrbfMember("right", forkType));
        // Sixty forks are stacked on one leaf, and both sides of a fork point to the one below.
        // That is 61 objects but 2^60 paths from root to leaf, so a reader that followed a shared
        // object again at each reference would not finish.
        NrbfClass root = Enumerable.Range(0, 60).Aggregate(fork.New(null, null), (below, _) => fork.New(below, below));

        // The chain is 61 objects deep, so the depth limit is set to 100 to leave room for it.
        NrbfClass read = new NrbfSafeReader(new NrbfSchema().Add(fork), new NrbfReaderOptions { MaxDepth = 100 })
            .ReadClass(NrbfWriter.ToArray(root), forkType);

        for (int level = 0; level < 60; level++)
        {
            Assert.Same(read.Get<NrbfClass>("left"), read.Get<NrbfClass>("right"));
            read = read.Get<NrbfClass>("left");
        }
    }

    [Fact]
    public void Cycles_fail_unless_allowed()
    {
        NrbfClass node = Node.New(1, null);
        // New needs its values up front, so the node can be made to point to itself only after it
        // exists.
        node["next"] = node;
        byte[] bytes = NrbfWriter.ToArray(node);

        var error = Assert.Throws<NrbfReadException>(() => Reader.ReadClass(bytes, NodeType));
        Assert.Contains("cycles are not allowed", error.Message, StringComparison.Ordinal);

        // The same bytes are read again with just AllowCycles changed, so the option alone decides
        // the outcome.
        NrbfClass read = new NrbfSafeReader(Schema(), new NrbfReaderOptions { AllowCycles = true }).ReadClass(bytes, NodeType);
        Assert.Same(read, read.Get<NrbfClass>("next"));
    }

    /// <summary>
    /// Shares its library with the allowed classes, so its refusal must rest on the class name.
    /// </summary>
    private static readonly NrbfType EvilType = NrbfType.Class("Demo.Evil", Library);

    /// <summary>
    /// A row holds a label, a builder for the bytes, the expected root type and a fragment of the
    /// message. A null root type sends the bytes through Read, where the schema alone can refuse
    /// them. The fragment may stop partway: the list row ends at "[[Demo.Slot" because the check is
    /// a substring match.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, NrbfType?, string> Rejected => new()
    {
        {
            "a class outside the schema",
            () => NrbfWriter.ToArray(new NrbfClassLayout(EvilType).New()),
            EvilType,
            "Class 'Demo.Evil' of library 'Demo.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null' is not allowed"
        },
        {
            "an allowed class name from another library",
            () => NrbfWriter.ToArray(new NrbfClassLayout(NrbfType.Class("Settings", "Other.Lib"), Settings.Members).New(true, true)),
            null,
            "Class 'Settings' of library 'Other.Lib' is not allowed"
        },
        {
            "an unknown member",
            () => NrbfWriter.ToArray(new NrbfClassLayout(SettingsType, [.. Settings.Members, new NrbfMember("isVip", NrbfType.Boolean)]).New(true, true, true)),
            SettingsType,
            "Class 'Settings' has unknown member 'isVip'"
        },
        {
            "a member of another type",
            () => NrbfWriter.ToArray(new NrbfClassLayout(SettingsType, new NrbfMember("enableSound", NrbfType.String)).New("yes")),
            SettingsType,
            "Member 'enableSound' of 'Settings' should hold 'System.Boolean' but holds a string"
        },
        {
            "an object of another class in a class member",
            () => NrbfWriter.ToArray(new NrbfClassLayout(NodeType, new NrbfMember("next", SettingsType)).New(Settings.New(true, true))),
            NodeType,
            "Member 'next' of 'Demo.Node' should hold 'Demo.Node' but holds 'Settings'"
        },
        {
            "a list of another element type",
            () => NrbfWriter.ToArray(new NrbfClassLayout(BagType, new NrbfMember("slots", NrbfCollections.ListType(NodeType)))
                .New(NrbfCollections.List(NodeType, [Node.New(1, null)]))),
            BagType,
            "Member 'slots' of 'Demo.Bag' should hold 'System.Collections.Generic.List`1[[Demo.Slot"
        },
        {
            "an array of a class outside the schema",
            () => NrbfWriter.ToArray(new NrbfClassArray(EvilType, [])),
            null,
            "Arrays of 'Demo.Evil' are not allowed"
        },
        {
            "a root of another class",
            () => NrbfWriter.ToArray(Node.New(1, null)),
            SettingsType,
            "The stream's root is 'Demo.Node', expected 'Settings'"
        },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Anything_outside_the_schema_is_rejected_with_a_message_naming_it(string description, Func<byte[]> stream, NrbfType? root, string message)
    {
        Assert.NotEmpty(description);
        // Built before the assertion, so an exception from the writer fails the test instead of
        // passing for a refusal by the reader.
        byte[] bytes = stream();

        var error = Assert.Throws<NrbfReadException>(() => root is null ? Reader.Read(bytes) : Reader.ReadClass(bytes, root));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A row tightens one limit and leaves the others at their defaults, so the message shows which
    /// one stopped the read. In the depth row Aggregate wraps node 0 in node 1 and so on up to node
    /// 9, a chain of ten against a limit of 5.
    /// </summary>
    public static TheoryData<string, NrbfReaderOptions, Func<NrbfClass>, string> OverLimits => new()
    {
        { "input size", new NrbfReaderOptions { MaxInputBytes = 100 }, NewBag, "larger than the limit of 100 bytes" },
        { "array length", new NrbfReaderOptions { MaxArrayLength = 3 }, NewBag, "An array of 4 items exceeds the limit of 3" },
        { "array items", new NrbfReaderOptions { MaxTotalArrayItems = 5 }, NewBag, "more than the limit of 5 items" },
        { "records", new NrbfReaderOptions { MaxRecords = 10 }, NewBag, "more than the limit of 10" },
        { "depth", new NrbfReaderOptions { MaxDepth = 5 }, () => Enumerable.Range(0, 10).Aggregate((NrbfClass?)null, (next, i) => Node.New(i, next))!, "deeper than the limit of 5" },
    };

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void Inputs_over_a_limit_are_rejected(string limit, NrbfReaderOptions options, Func<NrbfClass> graph, string message)
    {
        Assert.NotEmpty(limit);
        NrbfClass root = graph();
        byte[] bytes = NrbfWriter.ToArray(root);
        // The control: the same bytes must load under the default limits, otherwise the failures
        // below could have another cause.
        Assert.NotNull(Reader.ReadClass(bytes, root.Type));

        var reader = new NrbfSafeReader(Schema(), options);
        var fromBytes = Assert.Throws<NrbfReadException>(() => reader.ReadClass(bytes, root.Type));
        // The limits must hold with the same message when the size is not known in advance. For
        // the input size this means counting bytes while they are read.
        var fromStream = Assert.Throws<NrbfReadException>(() => reader.ReadClass(new NonSeekableStream(bytes), root.Type));

        Assert.Contains(message, fromBytes.Message, StringComparison.Ordinal);
        Assert.Contains(message, fromStream.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Wraps the bytes in a stream that refuses to tell its length. A reader that asked for it
    /// would end in NotSupportedException, which Assert.Throws does not accept in place of
    /// NrbfReadException.
    /// </summary>
    private sealed class NonSeekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();
    }
}
