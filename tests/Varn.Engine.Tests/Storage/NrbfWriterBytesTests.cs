/*
 * Pins the exact bytes NrbfWriter produces for small graphs. A case pairs a root with hand-written
 * hex, and the single test writes the root, compares the bytes and then lets the platform's own
 * decoder parse them. Round-trip tests cannot replace this, since a writer and reader that shared
 * a mistake would still agree.
 */
using System.Formats.Nrbf;
using Varn.Engine.Storage;

namespace Varn.Engine.Tests.Storage;

public class NrbfWriterBytesTests
{
    /// <summary>
    /// Record type 0, root id 1, header id -1, then version 1.0, with the integers as little-endian
    /// int32. The root object in the cases therefore carries id 1.
    /// </summary>
    private const string Header = "00 01000000 FFFFFFFF 01000000 00000000";

    private static readonly NrbfType P = NrbfType.Class("P", "L");
    private static readonly NrbfClassLayout PWithInt = new(P, new NrbfMember("v", NrbfType.Int32));

    /// <summary>
    /// Numbers are little-endian: 300 nulls are 0x12C, written 2C010000, and the array of 301 items
    /// is 2D010000. String lengths use seven bits per byte, low group first, so 130 becomes 82 01.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Cases => new()
    {
        {
            "class with one int32 member",
            () => PWithInt.New(0x12345678),
            Header
            + " 0C 02000000 01 4C" // library 2 "L"
            + " 05 01000000 01 50 01000000 01 76 00 08 02000000" // class 1 "P", member "v": primitive int32, library 2
            + " 78563412 0B"
        },
        {
            "string array with a repeated string and a run of nulls",
            () => new NrbfStringArray(["a", "a", null, null, null]),
            Header
            + " 11 01000000 05000000" // string array 1 of 5
            + " 06 02000000 01 61" // string 2 "a"
            + " 09 02000000" // reference to 2
            + " 0D 03 0B" // three nulls
        },
        {
            "object array: second object of a class refers to the first's metadata, boxed int, null",
            () => new NrbfObjectArray([PWithInt.New(1), PWithInt.New(2), 7, null]),
            Header
            + " 10 01000000 04000000 09 02000000 09 03000000 08 08 07000000 0A"
            + " 0C 04000000 01 4C"
            + " 05 02000000 01 50 01000000 01 76 00 08 04000000 01000000"
            + " 01 03000000 02000000 02000000 0B"
        },
        {
            "300 nulls and a string whose length needs two bytes",
            () => new NrbfObjectArray([.. new object?[300], new string('x', 130)]),
            Header
            + " 10 01000000 2D010000 0E 2C010000"
            + " 06 02000000 8201 " + Convert.ToHexString(new byte[130].Select(_ => (byte)'x').ToArray())
            + " 0B"
        },
        {
            "enum member written in place under the enum's class name",
            () => new NrbfClassLayout(P, new NrbfMember("c", NrbfType.Enum("E", "L"))).New(3),
            Header
            + " 0C 02000000 01 4C"
            + " 05 01000000 01 50 01000000 01 63 04 01 45 02000000 02000000" // member "c": class "E" of library 2
            + " 05 FDFFFFFF 01 45 01000000 07 76616C75655F5F 00 08 02000000 03000000" // in place, id -3: value__ = 3
            + " 0B"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_the_bytes_the_format_defines(string description, Func<object> root, string expectedHex)
    {
        Assert.NotEmpty(description);

        byte[] written = NrbfWriter.ToArray(root());

        // Both sides are compared as hex text without spaces, so a failure shows the differing
        // bytes in readable form.
        Assert.Equal(Convert.ToHexString(NrbfFixtures.Hex(expectedHex)), Convert.ToHexString(written));
        // The result is not needed; the call throws if the stream is not well formed.
        NrbfDecoder.Decode(new MemoryStream(written));
    }
}
