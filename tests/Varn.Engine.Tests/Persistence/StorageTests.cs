using Varn.Engine.Storage;

namespace Varn.Engine.Tests.Persistence;

public sealed class StorageTests : WorldTest
{
    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        var path = System.IO.Path.Combine(DataDir, "ItemDataPath");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 9, 9, 9, 9 }));
        }
        finally
        {
            AtomicFile.BeforeRename = null;
        }

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        AtomicFile.WriteAllBytes(path, new byte[] { 4 });
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void PreferencesKeepTheirTypesAcrossARestart()
    {
        Prefs.SetInt("Tarnak_RscCount", 3);
        Prefs.SetFloat("Revive_LastTime", 2.5f);
        Prefs.SetString("Revive_Token", "Thêm mảnh");
        Host.Step();
        Assert.True(File.Exists(PersistentData.PathOf(Prefs.FileName)));

        Prefs.Reset();
        Assert.Equal(3, Prefs.GetInt("Tarnak_RscCount"));
        Assert.Equal(2.5f, Prefs.GetFloat("Revive_LastTime"));
        Assert.Equal("Thêm mảnh", Prefs.GetString("Revive_Token"));
        Assert.Equal(7, Prefs.GetInt("Revive_LastTime", 7));
        Assert.Equal(-1, Prefs.GetInt("Missing", -1));
        Assert.False(Prefs.HasKey("Missing"));

        Prefs.DeleteKey("Tarnak_RscCount");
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
        Assert.Equal(0, Prefs.GetInt("anything"));
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(DataDir, Prefs.FileName + ".corrupt-*"));
        Assert.Contains(LogLines.Errors, e => e.Message.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDataFolderPrefersTheEnvironmentThenTheCommandLine()
    {
        string? saved = Environment.GetEnvironmentVariable(PersistentData.EnvironmentVariable);
        var fromEnv = System.IO.Path.Combine(DataDir, "env");
        var fromArgs = System.IO.Path.Combine(DataDir, "args");
        try
        {
            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, null);
            PersistentData.Reset(fromArgs);
            Assert.Equal(fromArgs, PersistentData.Folder);
            Assert.True(Directory.Exists(fromArgs));

            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, fromEnv);
            PersistentData.Reset(fromArgs);
            Assert.Equal(fromEnv, PersistentData.Folder);

            // a folder given outright wins over both, until the next reset
            var exact = System.IO.Path.Combine(fromEnv, "level-3");
            PersistentData.UseFolder(exact);
            Assert.Equal(exact, PersistentData.Folder);
            Assert.True(Directory.Exists(exact));
            PersistentData.Reset(fromArgs);
            Assert.Equal(fromEnv, PersistentData.Folder);

            Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, null);
            PersistentData.Reset();
            Assert.EndsWith(System.IO.Path.DirectorySeparatorChar + "Varn", PersistentData.Folder, StringComparison.Ordinal);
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
        File.WriteAllText(System.IO.Path.Combine(DataDir, "secret.bytes"), "x");
        Resources.ContentRoot = root;
        try
        {
            Assert.Equal(new byte[] { 10, 20 }, Resources.LoadBytes("Binary/Tables/Tower"));
            Assert.Null(Resources.LoadBytes("Binary/Tables/Missing"));
            Assert.Null(Resources.LoadBytes("../secret"));
            Assert.Null(Resources.LoadBytes(System.IO.Path.Combine(DataDir, "secret")));

            var sample = Resources.LoadAsset<SampleAsset>("DB/Sample")!;
            Assert.Equal(3, sample.Count);
            Assert.Equal(new[] { "a", "b" }, sample.Names);
            Assert.Same(sample, Resources.LoadAsset<SampleAsset>("DB/Sample"));

            Assert.Null(Resources.LoadAsset<SampleAsset>("DB/Broken"));
            Assert.Contains(LogLines.Errors, e => e.Message.Contains("Broken.json", StringComparison.Ordinal));
            Assert.Null(Resources.LoadAsset<SampleAsset>("DB/Missing"));
        }
        finally
        {
            Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        }
    }

    public sealed class SampleAsset : DataAsset
    {
        public int Count;
        public List<string> Names = new();
    }
}
