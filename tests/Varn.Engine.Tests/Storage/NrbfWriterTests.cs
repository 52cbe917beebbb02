/*
 * Covers what NrbfWriter refuses and how it lays out repeated classes and streams. The refusal
 * test runs a table of graphs whose values do not fit their declared types and checks that the
 * message names the place. The other tests look at the written output itself, through the
 * platform's decoder or byte by byte, without NrbfSafeReader.
 */
using System.Formats.Nrbf;
using Varn.Engine.Storage;
using static Varn.Engine.Tests.Storage.NrbfFixtures;

namespace Varn.Engine.Tests.Storage;

public class NrbfWriterTests
{
    /// <summary>
    /// A row holds a label, a graph builder and a fragment of the expected message. The builders
    /// are delegates because a graph may be refused while it is being built, and that must happen
    /// inside the test's assertion.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Invalid => new()
    {
        { "wrong primitive", () => Slot.New(Colour.Red, true, 5L), "Member '_level' of 'Demo.Slot' is of type 'System.Int32' but holds a Int64" },
        { "null enum", () => Slot.New(null, true, 5), "Member 'colour' of 'Demo.Slot' is of type 'Demo.Colour' but holds null" },
        { "number in a string member", () => Bag.New(3, null, null, null, 0L), "Member 'owner' of 'Demo.Bag' is of type 'System.String' but holds a Int32" },
        { "another class", () => Node.New(1, Settings.New(true, true)), "Member 'next' of 'Demo.Node' is of type 'Demo.Node' but holds 'Settings'" },
        {
            "array of another element type",
            () => new NrbfClassLayout(NodeType, new NrbfMember("values", NrbfType.ArrayOf(NrbfType.Int32))).New(new NrbfPrimitiveArray<long>([1])),
            "Member 'values' of 'Demo.Node' is of type 'System.Int32[]' but holds 'System.Int64[]'"
        },
        { "unsupported object", () => new NrbfObjectArray([Guid.Empty]), "Item 0 of an object array holds a Guid" },
        { "null in an array of structs", () => new NrbfClassArray(ColourType, [null]), "Item 0 of an array of 'Demo.Colour' holds null" },
        { "primitive root", () => 5, "The root must be a class object, an array or a string" },
        { "struct inside itself", SelfNestedStruct, "Values of struct 'Demo.Loop' nest deeper than 64 levels" },
        { "list item of another type", () => NrbfCollections.List(SlotType, [Settings.New(true, true)]), "Item 0 of a list of 'Demo.Slot' is 'Settings'" },
    };

    /// <summary>
    /// Makes a struct that holds itself. Struct values are written in place instead of by
    /// reference, so following this one would not end; the writer has to stop it at its nesting
    /// limit of 64.
    /// </summary>
    private static NrbfClass SelfNestedStruct()
    {
        NrbfType loop = NrbfType.Struct("Demo.Loop", Library);
        NrbfClass value = new NrbfClassLayout(loop, new NrbfMember("inner", loop)).New([null]);
        value["inner"] = value;
        return value;
    }

    [Theory]
    [MemberData(nameof(Invalid))]
    public void A_value_that_does_not_fit_its_type_is_refused_with_its_place_named(string description, Func<object> graph, string message)
    {
        Assert.NotEmpty(description);

        // Building and writing both run inside the assertion, so a refusal at either step counts.
        // ThrowsAny also accepts types derived from ArgumentException.
        var error = Assert.ThrowsAny<ArgumentException>(() => NrbfWriter.ToArray(graph()));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_class_recorded_again_with_other_members_gets_full_metadata_again()
    {
        // Same class as Settings but with one member, so metadata cannot be shared on the class
        // name alone.
        var older = new NrbfClassLayout(SettingsType, new NrbfMember("enableSound", NrbfType.Boolean));
        var root = new NrbfObjectArray([Settings.New(true, false), older.New(false), Settings.New(false, true)]);

        var items = ((SZArrayRecord<SerializationRecord>)NrbfDecoder.Decode(new MemoryStream(NrbfWriter.ToArray(root)))).GetArray().Cast<ClassRecord>().ToArray();

        Assert.Equal([["enableSound", "enableMusic"], ["enableSound"], ["enableSound", "enableMusic"]], items.Select(item => item.MemberNames.ToArray()));
        // The third object has the values false and true, which differ from the first object's
        // true and false, so values mixed up between the two would show.
        Assert.Equal([false, true], [items[2].GetBoolean("enableSound"), items[2].GetBoolean("enableMusic")]);
    }

    [Fact]
    public void Writing_to_a_stream_appends_at_its_position_and_leaves_it_open()
    {
        using var output = new MemoryStream();
        // Moves the position to 1, so a writer that rewound the stream would overwrite this byte.
        output.WriteByte(0xAB);

        NrbfWriter.Write(output, Settings.New(true, true));

        // A closed MemoryStream reports CanWrite as false, so this shows the stream was left open.
        Assert.True(output.CanWrite);
        Assert.Equal([0xAB, .. NrbfWriter.ToArray(Settings.New(true, true))], output.ToArray());
    }
}
