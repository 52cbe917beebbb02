/*
 * Feeds broken streams to NrbfSafeReader and requires that NrbfReadException is the one exception
 * to come out. Some cases are written by hand with the Stream fixture; the rest cut or alter the
 * bytes of a valid bag. The two mutation tests go through ReadOrReject, which accepts a successful
 * read or a read exception and lets anything else fail the test.
 */
using CsCheck;
using Varn.Engine.Storage;
using static Varn.Engine.Tests.Storage.NrbfFixtures;

namespace Varn.Engine.Tests.Storage;

public class NrbfDamagedInputTests
{
    private static readonly NrbfSafeReader Reader = new(Schema());
    /// <summary>
    /// Shared by the tests below, so they must change copies of it and not the array itself.
    /// </summary>
    private static readonly byte[] Valid = NrbfWriter.ToArray(NewBag());

    private static void WriteArrayHeader(BinaryWriter w, byte recordType, int length)
    {
        w.Write(recordType);
        w.Write(1);
        w.Write(length);
    }

    /// <summary>
    /// The stream header is one byte followed by four 32-bit numbers, which puts the major version
    /// at offset 9, and a cut at 12 falls inside it. The hand-written string prefix FFFFFFFF07
    /// decodes to 0x7FFFFFFF, and C328 is invalid because 28 cannot continue the sequence that C3
    /// starts.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "header only", Stream(_ => { }, end: false) },
        { "no root record", Stream(_ => { }) },
        { "major version 2", [.. Valid[..9], 2, .. Valid[10..]] },
        { "unknown record type", Stream(w => w.Write((byte)0x30)) },
        { "truncated in the header", Valid[..12] },
        { "truncated in a member value", Valid[..(Valid.Length / 2)] },
        { "end record missing", Valid[..^1] },
        { "bytes after the end record", [.. Valid, 0] },
        { "huge primitive array length", Stream(w => { WriteArrayHeader(w, 15, 0x7FFFFFF0); w.Write((byte)8); }) },
        { "negative array length", Stream(w => { WriteArrayHeader(w, 15, -1); w.Write((byte)8); }) },
        { "huge array of nulls", Stream(w => { WriteArrayHeader(w, 16, 0x7FFFFFC7); w.Write((byte)14); w.Write(0x7FFFFFC7); }) },
        { "more nulls than array items", Stream(w => { WriteArrayHeader(w, 16, 2); w.Write((byte)13); w.Write((byte)5); }) },
        { "huge string length", Stream(w => { w.Write((byte)6); w.Write(1); w.Write(Hex("FFFFFFFF07")); }) },
        { "length prefix longer than five bytes", Stream(w => { w.Write((byte)6); w.Write(1); w.Write(Hex("FFFFFFFFFF01")); }) },
        { "invalid UTF-8 in a string", Stream(w => { w.Write((byte)6); w.Write(1); w.Write((byte)2); w.Write(Hex("C328")); }) },
        { "reference to a missing object", Stream(w => { WriteArrayHeader(w, 16, 1); w.Write((byte)9); w.Write(99); }) },
        { "metadata of a missing class", Stream(w => { w.Write((byte)1); w.Write(1); w.Write(77); }) },
        { "class of a library never recorded", Stream(w => { w.Write((byte)5); w.Write(1); w.Write("Settings"); w.Write(0); w.Write(5); }) },
        { "duplicate object id", Stream(w => { w.Write((byte)6); w.Write(1); w.Write("a"); w.Write((byte)6); w.Write(1); w.Write("b"); }) },
        { "multi-dimensional array", Stream(w => { w.Write((byte)7); w.Write(1); w.Write((byte)2); w.Write(2); w.Write(1); w.Write(1); w.Write((byte)0); w.Write((byte)8); w.Write(5); }) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_input_gives_a_read_exception(string description, byte[] bytes)
    {
        Assert.NotEmpty(description);

        // Both entry points are tried: bytes with no expected type, and a stream whose root should
        // be a bag.
        Assert.Throws<NrbfReadException>(() => Reader.Read(bytes));
        Assert.Throws<NrbfReadException>(() => Reader.ReadClass(new MemoryStream(bytes), BagType));
    }

    [Fact]
    public void Every_truncation_of_a_valid_stream_is_rejected()
    {
        for (int length = 0; length < Valid.Length; length++)
        {
            Assert.Throws<NrbfReadException>(() => Reader.Read(Valid[..length]));
        }
    }

    [Fact]
    public void A_flipped_byte_anywhere_gives_a_read_exception_or_a_valid_graph()
    {
        int rejected = 0;
        for (int position = 0; position < Valid.Length; position++)
        {
            byte[] bytes = (byte[])Valid.Clone();
            // XOR with 0xFF inverts all eight bits, so the byte is certain to differ from the
            // valid one.
            bytes[position] ^= 0xFF;
            rejected += ReadOrReject(bytes) ? 0 : 1;
        }
        // A flip inside a plain value can still give a readable graph, so full rejection is not
        // expected. The lower bound of half the positions catches a reader that accepts nearly
        // everything.
        Assert.InRange(rejected, Valid.Length / 2, Valid.Length);
    }

    [Fact]
    public void Random_damage_never_escapes_as_another_exception()
    {
        Gen.Select(Gen.Select(Gen.Int[0, Valid.Length - 1], Gen.Byte).Array[1, 6], Gen.Int[1, Valid.Length])
            .Sample(damage =>
            {
                var (edits, length) = damage;
                // A range on an array makes a copy, so the edits below leave Valid intact.
                byte[] bytes = Valid[..length];
                foreach (var (position, value) in edits)
                {
                    // Positions are drawn over the full length, so some fall past the random cut
                    // and are skipped.
                    if (position < bytes.Length)
                    {
                        bytes[position] = value;
                    }
                }
                // The result is ignored because either outcome is fine; an exception of another
                // type would fail the sample.
                ReadOrReject(bytes);
            }, iter: 3000);
    }

    private static bool ReadOrReject(byte[] bytes)
    {
        try
        {
            Reader.Read(bytes);
            return true;
        }
        catch (NrbfReadException)
        {
            return false;
        }
    }
}
