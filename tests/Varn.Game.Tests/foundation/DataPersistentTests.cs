/*
 * Verifies that DataPersistent saves, reads and clears files without losing what a player had
 * before. Damaged supplies broken inputs, each built from Valid, from NrbfWriter or from a
 * hand-written Stream, and the read tests expect null plus an untouched copy set aside. The save
 * tests force a failure halfway and compare the bytes on disk with those from the earlier save.
 * Pictures follow a softer rule: an unreadable one gives null and an ordinary log line. Static
 * hooks and events are restored in finally blocks, since they would otherwise leak into later
 * tests.
 */
using System.Reflection;
using Varn.Engine.Storage;
using Varn.Testing;

namespace Varn.Game.Tests.Saves;

public sealed class DataPersistentTests : ProfileTestBase
{
    private const string File1 = "ItemDataPath";

    /// <summary>
    /// Shared by the tests of this class, so it must only be read. Changing an entry in one test
    /// would alter the expected values of the others.
    /// </summary>
    private static readonly ItemData Inventory = new() { datas = { [ItemID.Coin] = 1200, [ItemID.Gem] = 35, [ItemID.Part_Acid_3] = 4 } };

    /// <summary>
    /// Hands only the names to the test runner. The test looks up the bytes by name, which keeps
    /// the case titles readable and the large inputs out of them.
    /// </summary>
    public static TheoryData<string> DamagedInputs => new(Damaged.Keys);

    /// <summary>
    /// Each entry is a function, so its bytes are built only when its case runs. The slice of 17
    /// bytes is exactly the stream header: one record byte and four integers, 1 + 4 * 4. The
    /// oversized case appends MaxSaveFileBytes zeros to a valid file and so exceeds the limit by
    /// the length of that file.
    /// </summary>
    private static Dictionary<string, Func<byte[]>> Damaged => new()
    {
        ["empty"] = () => [],
        ["not a stream"] = () => "{\"datas\": {}}"u8.ToArray(),
        ["header only"] = () => Valid()[..17],
        ["cut after 40 bytes"] = () => Valid()[..40],
        ["cut in half"] = () => Valid()[..(Valid().Length / 2)],
        ["last byte missing"] = () => Valid()[..^1],
        ["bytes after the end"] = () => [.. Valid(), 0x0B],
        ["another root type"] = () => SaveFormat.Serialize(new SettingData()),
        ["a string root"] = () => NrbfWriter.ToArray("ItemData"),
        ["an unknown class"] = () => NrbfWriter.ToArray(new NrbfClassLayout(
            NrbfType.Class("System.Diagnostics.Process", "System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089"),
            new NrbfMember("StartInfo", NrbfType.String)).New("rm -rf /")),
        ["an unknown member"] = () => NrbfWriter.ToArray(new NrbfClassLayout(SaveFormat.ItemDataType,
            new NrbfMember("datas", NrbfCollections.DictionaryType(SaveFormat.ItemIDType, NrbfType.Int32)),
            new NrbfMember("payload", NrbfType.String)).New(null, "x")),
        ["a member of another type"] = () => NrbfWriter.ToArray(new NrbfClassLayout(SaveFormat.ItemDataType,
            new NrbfMember("datas", NrbfType.String)).New("coins")),
        ["an array claiming two billion items"] = () => Stream(w =>
        {
            // Writes an array record that claims int.MaxValue items but supplies none. The reader
            // has to reject the length itself, because reserving memory for it first could exhaust
            // the process.
            w.Write((byte)15);
            w.Write(1);
            w.Write(int.MaxValue);
            w.Write((byte)8);
        }),
        ["a string claiming two gigabytes"] = () => Stream(w =>
        {
            w.Write((byte)6);
            w.Write(1);
            // The length is stored seven bits per byte, lowest bits first: four FF bytes give 28
            // one bits and 07 gives three more, so it reads as 2147483647. No text follows it.
            w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 });
        }),
        ["a file over the size limit"] = () => [.. Valid(), .. new byte[DataPersistent.MaxSaveFileBytes]],
    };

    [Fact]
    public void SavingWritesTheFileAndLogsTheSuccessLine()
    {
        DataPersistent.SaveData(File1, Inventory, true);

        Assert.Equal(SaveFormat.Serialize(Inventory), FileBytes(File1));
        Assert.Contains("<color=green>Saving " + DataDir + "/" + File1 + " success!</color>", LogLines.Messages);
    }

    [Fact]
    public void AFileReadBackHoldsWhatWasSaved()
    {
        DataPersistent.SaveData(File1, Inventory, true);

        var read = DataPersistent.ReadDataExist<ItemData>(File1, true);

        Assert.Equal(Inventory.datas, read!.datas);
    }

    /// <summary>
    /// The test does not create the folder "sub", so saving has to create it. The path also appears
    /// in the log line exactly as passed in.
    /// </summary>
    [Fact]
    public void WithoutThePersistentFlagThePathIsUsedAsGiven()
    {
        string elsewhere = System.IO.Path.Combine(DataDir, "sub", "file.bin");

        DataPersistent.SaveData(elsewhere, Inventory, false);

        Assert.True(File.Exists(elsewhere));
        Assert.NotNull(DataPersistent.ReadDataExist<ItemData>(elsewhere, false));
        Assert.Contains("<color=green>Saving " + elsewhere + " success!</color>", LogLines.Messages);
    }

    /// <summary>
    /// A missing file is normal on a first start, so it gets one plain log line and no error. The
    /// empty folder shows that reading creates neither a new file nor a .corrupt copy.
    /// </summary>
    [Fact]
    public void ReadingAFileNeverWrittenGivesNoneLogsOneLineAndCreatesNothing()
    {
        var read = DataPersistent.ReadDataExist<ItemData>(File1, true);

        Assert.Null(read);
        Assert.Single(LogLines.Entries);
        Assert.Empty(LogLines.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(DataDir));
    }

    [Theory]
    [MemberData(nameof(DamagedInputs))]
    public void ADamagedOrForeignFileGivesNoneAndIsKeptAsideWithAnError(string input)
    {
        byte[] bytes = Damaged[input]();
        File.WriteAllBytes(PathOf(File1), bytes);

        var read = DataPersistent.ReadDataExist<ItemData>(File1, true);

        Assert.Null(read);
        // The bad file is moved, not copied: the original name becomes free for the next save, and
        // the bytes remain under the .corrupt name for a later rescue.
        Assert.False(File.Exists(PathOf(File1)));
        string aside = Assert.Single(Directory.GetFiles(DataDir, File1 + ".corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(Errors, e => e.Contains(PathOf(File1).Replace('\\', '/'), StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
    }

    /// <summary>
    /// Inverts one byte at a time through the whole stream. A flip inside a stored value can still
    /// give a readable file, so either result is accepted, but an exception or a changed copy fails
    /// the test.
    /// </summary>
    [Fact]
    public void AnyFlippedByteEitherStillReadsOrIsKeptAsideWithoutLoss()
    {
        byte[] valid = SaveFormat.Serialize(new List<TowerGroupData>
        {
            new() { groupId = TowerGroupId.Ice, towers = [new TowerData(ItemID.Ice_1) { _unlocked = true, _level = 3 }], _usingTowerId = ItemID.Ice_1 },
        });
        int keptAside = 0;
        for (int i = 0; i < valid.Length; i++)
        {
            byte[] damaged = (byte[])valid.Clone();
            damaged[i] ^= 0xFF;
            File.WriteAllBytes(PathOf("TowerDataPath"), damaged);

            var read = DataPersistent.ReadDataExist<List<TowerGroupData>>("TowerDataPath", true);

            if (read is null)
            {
                string aside = Assert.Single(Directory.GetFiles(DataDir, "TowerDataPath.corrupt-*"));
                Assert.Equal(damaged, File.ReadAllBytes(aside));
                // Removing the copy keeps the Assert.Single above valid on the next round. After a
                // successful read no cleanup is needed, since the next write replaces the file.
                File.Delete(aside);
                keptAside++;
            }
        }

        Assert.True(keptAside > valid.Length / 2, keptAside + " of " + valid.Length + " flips were noticed");
    }

    /// <summary>
    /// Both copies come from the same file name in quick succession, so their .corrupt names must
    /// still differ or the second would replace the first. The folder listing has no fixed order,
    /// hence the two Contains checks.
    /// </summary>
    [Fact]
    public void TwoDamagedFilesInOneSecondAreBothKept()
    {
        File.WriteAllBytes(PathOf(File1), [1, 2, 3]);
        DataPersistent.ReadDataExist<ItemData>(File1, true);
        File.WriteAllBytes(PathOf(File1), [4, 5, 6]);
        DataPersistent.ReadDataExist<ItemData>(File1, true);

        var kept = Directory.GetFiles(DataDir, File1 + ".corrupt-*").Select(File.ReadAllBytes).ToList();

        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, k => k.SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(kept, k => k.SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    [Fact]
    public void ACrashBetweenTheTemporaryWriteAndTheRenameLeavesTheOldFileWhole()
    {
        DataPersistent.SaveData(File1, Inventory, true);
        byte[] before = FileBytes(File1);
        // The hook is not public, so it is reached by reflection. It runs when the temporary file
        // is written but not yet renamed, and throwing there imitates a crash at that moment.
        var seam = typeof(AtomicFile).GetProperty("BeforeRename", BindingFlags.NonPublic | BindingFlags.Static)!;
        int successLines = LogLines.Messages.Count(m => m.Contains("success!", StringComparison.Ordinal));
        seam.SetValue(null, new Action<string>(_ => throw new IOException("power cut")));
        try
        {
            Assert.Throws<IOException>(() => DataPersistent.SaveData(File1, new ItemData(), true));
        }
        finally
        {
            // The hook is static, so leaving it set would make later saves throw as well.
            seam.SetValue(null, null);
        }

        Assert.Equal(before, FileBytes(File1));
        Assert.Equal(Inventory.datas, DataPersistent.ReadDataExist<ItemData>(File1, true)!.datas);
        // The first save logged its success line already. An unchanged count shows that the
        // interrupted save did not claim success.
        Assert.Equal(successLines, LogLines.Messages.Count(m => m.Contains("success!", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A failed save is reported in three ways: the exception reaches the caller, SaveFailed is
    /// raised once with the full path, and one error is logged. The assertions run after the folder
    /// is writable again.
    /// </summary>
    [Fact]
    public void ASaveIntoAFolderMadeReadOnlyFailsLoudlyAndTheFileKeepsWhatWasSavedBefore()
    {
        DataPersistent.SaveData(File1, Inventory, true);
        byte[] before = FileBytes(File1);
        var failed = new List<string>();
        void Failed(string path, Exception _) => failed.Add(path);
        DataPersistent.SaveFailed += Failed;
        try
        {
            using (new ReadOnlyFolder(DataDir))
            {
                Assert.Throws<UnauthorizedAccessException>(() => DataPersistent.SaveData(File1, new ItemData { datas = { [ItemID.Coin] = 5 } }, true));
            }
        }
        finally
        {
            DataPersistent.SaveFailed -= Failed;
        }

        string full = DataPersistent.FullPath(File1, true);
        Assert.Equal(new[] { full }, failed);
        var error = Assert.Single(LogLines.Errors);
        Assert.StartsWith("Cannot save " + full + ": ", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("The data folder may be read-only or full; the file keeps what was saved before.", error.Message, StringComparison.Ordinal);
        Assert.Single(LogLines.Messages, m => m.Contains("Saving " + full + " success!", StringComparison.Ordinal));
        Assert.Equal(before, FileBytes(File1));
        // The original file is the only entry left, so the failed attempt leaves no temporary file
        // behind.
        Assert.Equal(new[] { File1 }, Directory.GetFileSystemEntries(DataDir).Select(System.IO.Path.GetFileName));
        Assert.Equal(Inventory.datas, DataPersistent.ReadDataExist<ItemData>(File1, true)!.datas);
    }

    [Fact]
    public void ClearingDeletesTheFileAndASecondClearDoesNothing()
    {
        DataPersistent.SaveData(File1, Inventory, true);

        DataPersistent.ClearData(File1, true);
        DataPersistent.ClearData(File1, true);

        Assert.Empty(Directory.GetFileSystemEntries(DataDir));
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void APictureSavedAsPngReadsBackWithItsOwnSize()
    {
        // Varies the four channels independently and makes every fourth pixel fully transparent.
        // Their colours must survive too, so an encoder that clears colour under zero alpha would
        // fail.
        var pixels = Enumerable.Range(0, 12).Select(i => new Color(i / 11f, 1f - (i / 11f), (i % 3) / 2f, i % 4 == 0 ? 0f : 1f)).ToArray();
        var picture = new Sprite("avatar", 4, 3, pixels);

        DataPersistent.SaveTexture2D("FacebookUserAvatarPath", picture, true);
        var read = DataPersistent.ReadTexture2D("FacebookUserAvatarPath", 256, 256, true);

        Assert.Contains("<color=green>Saving " + DataDir + "/FacebookUserAvatarPath success!</color>", LogLines.Messages);
        // The call asks for 256 x 256, but the size stored in the PNG wins.
        Assert.Equal((4, 3), (read!.Width, read.Height));
        // PNG channels hold eight bits here, so the floats do not return exactly: 1/11 is about
        // 23.18 of 255 and comes back as 23/255. Comparing rounded bytes allows for that.
        Assert.Equal(pixels.Select(Bytes), read.Pixels!.Select(Bytes));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a png")]
    [InlineData("truncated")]
    [InlineData("bad checksum")]
    [InlineData("too large")]
    public void APictureThatCannotBeReadGivesNoneAndAnOrdinaryLogLine(string input)
    {
        // Starts from a readable fixture so that each case breaks one thing. Byte 30 lies inside
        // the header checksum at offsets 29 to 32, and cutting 20 bytes removes the 12-byte end
        // chunk and part of what precedes it.
        byte[] good = Convert.FromBase64String(PngFixtures.Files.First()[1].ToString()!);
        byte[]? bytes = input switch
        {
            "missing" => null,
            "not a png" => "hello"u8.ToArray(),
            "truncated" => good[..(good.Length - 20)],
            "bad checksum" => Flip(good, 30),
            _ => Huge(good),
        };
        if (bytes is not null)
        {
            File.WriteAllBytes(PathOf("FacebookUserAvatarPath"), bytes);
        }

        var read = DataPersistent.ReadTexture2D("FacebookUserAvatarPath", 256, 256, true);

        Assert.Null(read);
        Assert.Single(LogLines.Entries);
        Assert.Empty(LogLines.Errors);
    }

    private static byte[] Valid() => SaveFormat.Serialize(Inventory);

    /// <summary>
    /// Wraps a hand-written record in a valid 17-byte header and the end record 11, so a rejection
    /// is caused by the body and not by a broken frame.
    /// </summary>
    private static byte[] Stream(Action<BinaryWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            body(w);
            w.Write((byte)11);
        }

        return buffer.ToArray();
    }

    private static (byte R, byte G, byte B, byte A) Bytes(Color c) =>
        ((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)MathF.Round(c.A * 255f));

    /// <summary>
    /// Works on a clone so the caller's array stays intact. XOR with a nonzero value guarantees
    /// that the byte really changes.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x55;
        return copy;
    }

    // A header claiming 60000 x 60000 pixels, with a checksum that matches.
    private static byte[] Huge(byte[] png)
    {
        // In a PNG the width is at offset 16 and the height at 20, both big-endian. The checksum
        // at 29 covers the 4-byte chunk type and 13 data bytes, 17 bytes from offset 12. It is
        // recomputed last so that the size, 3.6 billion pixels, is what gets the picture refused.
        var copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc32(copy.AsSpan(12, 17)));
        return copy;
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses, bit by bit from the lowest bit: start with all ones, fold
    /// in each byte, and invert at the end. Leaving out either inversion would give a checksum no
    /// PNG reader accepts, and the size case would then fail for the wrong reason.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return ~c;
    }
}
