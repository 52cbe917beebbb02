/*
 * Checks how files, preferences, the data folder and content resources behave when storage fails
 * or the game restarts. AtomicFile writes to a temporary name and then renames, and its
 * BeforeRename hook lets a test fail or observe a write between the two. Prefs and PersistentData
 * are static, so a restart is imitated with Reset, after which the next read comes from disk.
 * Hooks, events, environment values and roots are static too, which is why the tests that change
 * them undo it in finally blocks.
 */
using Varn.Engine.Storage;

namespace Varn.Engine.Tests.Persistence;

public sealed class StorageTests : WorldTest
{
    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        var path = System.IO.Path.Combine(DataDir, "ItemDataPath");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // Throws after the new bytes are written but before they replace the target, the moment
        // when an in-place write would already have damaged the old file.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 9, 9, 9, 9 }));
        }
        finally
        {
            // The hook is static, so leaving it set would make the next write throw as well.
            AtomicFile.BeforeRename = null;
        }

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // A failed attempt must not block the next one, and the shorter content shows that the
        // file is replaced, not overwritten from its start.
        AtomicFile.WriteAllBytes(path, new byte[] { 4 });
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void PreferencesThatCannotBeWrittenAreReportedOnceTriedEveryFrameAndWrittenOnceTheFolderAllowsIt()
    {
        var path = PersistentData.PathOf(Prefs.FileName);
        Prefs.SetInt("SpinDay", 1);
        Prefs.Save();
        var before = File.ReadAllBytes(path);
        var failures = new List<string>();
        // A named local function, so that the same handler can be removed again in the finally
        // block.
        void Failed(string file, Exception _) => failures.Add(file);
        Prefs.SaveFailed += Failed;
        try
        {
            using (new Varn.Testing.ReadOnlyFolder(DataDir))
            {
                Prefs.SetInt("SpinDay", 2);
                // No Save call here: the frames themselves try to write the changed value. Thirty
                // frames of failure must leave the file untouched and raise a single report.
                Host.RunFrames(30);
                Assert.Equal(before, File.ReadAllBytes(path));
            }
        }
        finally
        {
            Prefs.SaveFailed -= Failed;
        }

        Assert.Equal(new[] { path }, failures);
        var error = Assert.Single(LogLines.Errors);
        Assert.StartsWith("Cannot save preferences to " + path + ": ", error.Message, StringComparison.Ordinal);

        // The folder is writable again, so one frame is enough to write the value still waiting in
        // memory and log the recovery.
        Host.Step();
        Assert.Contains("Preferences saved to " + path + " again", LogLines.Messages);
        // Drops the values in memory, so the 2 read next must have come from the file.
        Prefs.Reset();
        Assert.Equal(2, Prefs.GetInt("SpinDay"));
        Assert.Single(LogLines.Errors);
    }

    [Fact]
    public void AWriteNeverGoesThroughALinkPlantedBesideTheFile()
    {
        var path = System.IO.Path.Combine(DataDir, "ItemDataPath");
        var outside = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varn-outside-" + Guid.NewGuid().ToString("N"));
        // The link beside the target leads to this file; a write that followed it would replace
        // "keep".
        File.WriteAllText(outside, "keep");
        try
        {
            // the name the writes used to open, create or truncate
            File.CreateSymbolicLink(path + ".tmp", outside);
            var seen = new List<string>();
            // The hook receives the temporary path, so here it only records the name used by each
            // write.
            AtomicFile.BeforeRename = seen.Add;
            try
            {
                AtomicFile.WriteAllBytes(path, new byte[] { 1, 2 });
                AtomicFile.WriteAllBytes(path, new byte[] { 3 });
            }
            finally
            {
                AtomicFile.BeforeRename = null;
            }

            Assert.Equal("keep", File.ReadAllText(outside));
            Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(path));
            // Two writes to one target use two different temporary names, so a name seen once
            // cannot be prepared for the next write.
            Assert.Equal(2, seen.Distinct().Count());
            // The temporary file sits in the target's own folder, which keeps the rename within
            // one file system.
            Assert.All(seen, t => Assert.Equal(DataDir, System.IO.Path.GetDirectoryName(t)));
            Assert.All(seen, t => Assert.True(AtomicFile.IsTemporaryName(System.IO.Path.GetFileName(t)), t));
            Assert.All(seen, t => Assert.False(File.Exists(t)));
        }
        finally
        {
            // This file lies in the system's temporary folder, outside DataDir, so the test has to
            // remove it itself.
            File.Delete(outside);
        }
    }

    [Fact]
    public void AFailedWriteTakesItsTemporaryFileAwayAndLeftoversOfAKillGoAtTheNextStart()
    {
        var path = System.IO.Path.Combine(DataDir, "ItemDataPath");
        AtomicFile.BeforeRename = _ => throw new IOException("disk full");
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 9 }));
        }
        finally
        {
            AtomicFile.BeforeRename = null;
        }

        // A write that fails while the process lives cleans up after itself; only a kill leaves
        // something for the next start.
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));

        // a kill leaves what a write had flushed; the player's own files and links stay
        Directory.CreateDirectory(System.IO.Path.Combine(DataDir, "cloud"));
        // These match the temporary pattern of a file name, sixteen lowercase hex digits and .tmp;
        // one lies in a subfolder, so the sweep has to descend.
        var leftovers = new[] { path + ".0123456789abcdef.tmp", System.IO.Path.Combine(DataDir, "cloud", "LevelDataPath.fedcba9876543210.tmp") };
        foreach (var file in leftovers)
        {
            File.WriteAllBytes(file, new byte[] { 7 });
        }

        // Near misses that must survive: no digits at all, only four digits, and sixteen digits in
        // upper case.
        var kept = new[] { System.IO.Path.Combine(DataDir, "notes.tmp"), path + ".0123.tmp", path + ".0123456789ABCDEF.tmp" };
        foreach (var file in kept)
        {
            File.WriteAllBytes(file, new byte[] { 8 });
        }

        PersistentData.Reset(DataDir);
        // Reading the folder is enough to have the sweep done; no file needs to be opened first.
        _ = PersistentData.Folder;

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.Contains(LogLines.Entries, e => e.Message.StartsWith("Removed 2 temporary file(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void PreferencesKeepTheirTypesAcrossARestart()
    {
        Prefs.SetInt("Tarnak_RscCount", 3);
        Prefs.SetFloat("Revive_LastTime", 2.5f);
        Prefs.SetString("Revive_Token", "Thêm mảnh");
        // One frame writes the pending changes without an explicit Save.
        Host.Step();
        Assert.True(File.Exists(PersistentData.PathOf(Prefs.FileName)));

        Prefs.Reset();
        Assert.Equal(3, Prefs.GetInt("Tarnak_RscCount"));
        Assert.Equal(2.5f, Prefs.GetFloat("Revive_LastTime"));
        Assert.Equal("Thêm mảnh", Prefs.GetString("Revive_Token"));
        // The key holds the float 2.5, so asking for an int gives the caller's default 7, not a
        // converted 2.
        Assert.Equal(7, Prefs.GetInt("Revive_LastTime", 7));
        Assert.Equal(-1, Prefs.GetInt("Missing", -1));
        Assert.False(Prefs.HasKey("Missing"));

        Prefs.DeleteKey("Tarnak_RscCount");
        // Without a write, the deletion would exist in memory only and the key would return after
        // the reset.
        Prefs.Save();
        Prefs.Reset();
        Assert.False(Prefs.HasKey("Tarnak_RscCount"));
        Assert.True(Prefs.HasKey("Revive_Token"));
    }

    [Fact]
    public void AnUnreadablePreferencesFileIsKeptAsideAndReported()
    {
        var path = PersistentData.PathOf(Prefs.FileName);
        File.WriteAllText(path, "{ not json");
        Prefs.Reset();
        // Broken content must not throw at the reader; the preferences simply start empty and give
        // defaults.
        Assert.Equal(0, Prefs.GetInt("anything"));
        Assert.False(File.Exists(path));
        // Moving the bad file aside frees its name for the next save while its content stays
        // available for recovery.
        Assert.Single(Directory.GetFiles(DataDir, Prefs.FileName + ".corrupt-*"));
        Assert.Contains(LogLines.Errors, e => e.Message.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDataFolderPrefersTheEnvironmentThenTheCommandLine()
    {
        // The variable belongs to the whole process, so its value is kept here and put back at the
        // end.
        string? saved = Environment.GetEnvironmentVariable(PersistentData.EnvironmentVariable);
        var fromEnv = System.IO.Path.Combine(DataDir, "env");
        var fromArgs = System.IO.Path.Combine(DataDir, "args");
        try
        {
            // Cleared first, because a value set on the machine would win over the command line
            // and fail this step.
            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, null);
            PersistentData.Reset(fromArgs);
            Assert.Equal(fromArgs, PersistentData.Folder);
            Assert.Equal(DataFolderSource.CommandLine, PersistentData.Source);
            Assert.True(Directory.Exists(fromArgs));

            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, fromEnv);
            // Both sources name a folder now, and the environment wins.
            PersistentData.Reset(fromArgs);
            Assert.Equal(fromEnv, PersistentData.Folder);
            Assert.Equal(DataFolderSource.Environment, PersistentData.Source);

            // a folder given outright wins over both, until the next reset
            var exact = System.IO.Path.Combine(fromEnv, "level-3");
            PersistentData.UseFolder(exact);
            Assert.Equal(exact, PersistentData.Folder);
            Assert.True(Directory.Exists(exact));
            // A reset forgets the folder set outright and applies the normal order again, so the
            // environment's folder returns.
            PersistentData.Reset(fromArgs);
            Assert.Equal(fromEnv, PersistentData.Folder);

            // blanks name no folder, from either side
            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, " ");
            PersistentData.Reset(" ");
            Assert.Equal(DataFolderSource.Platform, PersistentData.Source);

            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, null);
            PersistentData.Reset();
            Assert.EndsWith(System.IO.Path.DirectorySeparatorChar + "Varn", PersistentData.Folder, StringComparison.Ordinal);
            Assert.Equal(DataFolderSource.Platform, PersistentData.Source);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, saved);
            PersistentData.Reset(DataDir);
        }
    }

    [Fact]
    public void ResourcesReadBytesAndDataAssetsAndStayInsideTheContentFolder()
    {
        var root = System.IO.Path.Combine(DataDir, "content");
        Directory.CreateDirectory(System.IO.Path.Combine(root, "Binary", "Tables"));
        Directory.CreateDirectory(System.IO.Path.Combine(root, "DB"));
        File.WriteAllBytes(System.IO.Path.Combine(root, "Binary", "Tables", "Tower.bytes"), new byte[] { 10, 20 });
        File.WriteAllText(System.IO.Path.Combine(root, "DB", "Sample.json"), """{ "Count": 3, "Names": ["a", "b"] }""");
        File.WriteAllText(System.IO.Path.Combine(root, "DB", "Broken.json"), """{ "Count": "three" }""");
        // Placed just outside the root and really present, so the null results for it below mean
        // the path was refused, not that the file was missing.
        File.WriteAllText(System.IO.Path.Combine(DataDir, "secret.bytes"), "x");
        Resources.ContentRoot = root;
        try
        {
            Assert.Equal(new byte[] { 10, 20 }, Resources.LoadBytes("Binary/Tables/Tower"));
            Assert.Null(Resources.LoadBytes("Binary/Tables/Missing"));
            Assert.Null(Resources.LoadBytes("../secret"));
            // A rooted path needs its own case: Path.Combine drops the first part when the second
            // is rooted, so it would leave the root without any "..".
            Assert.Null(Resources.LoadBytes(System.IO.Path.Combine(DataDir, "secret")));

            var sample = Resources.LoadAsset<SampleAsset>("DB/Sample")!;
            Assert.Equal(3, sample.Count);
            Assert.Equal(new[] { "a", "b" }, sample.Names);
            // The second load returns the same instance, so callers share one asset and a change
            // made by one is seen by the others.
            Assert.Same(sample, Resources.LoadAsset<SampleAsset>("DB/Sample"));

            // The text in Count cannot become an int. The caller gets null, as for a missing
            // asset, and the log names the file.
            Assert.Null(Resources.LoadAsset<SampleAsset>("DB/Broken"));
            Assert.Contains(LogLines.Errors, e => e.Message.Contains("Broken.json", StringComparison.Ordinal));
            Assert.Null(Resources.LoadAsset<SampleAsset>("DB/Missing"));
        }
        finally
        {
            // The root is static, so it goes back to the content folder beside the test binaries
            // for whatever runs next.
            Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        }
    }

    /// <summary>
    /// Uses public fields, not properties, so loading it also shows that the JSON reader fills
    /// fields.
    /// </summary>
    public sealed class SampleAsset : DataAsset
    {
        public int Count;
        public List<string> Names = new();
    }
}
