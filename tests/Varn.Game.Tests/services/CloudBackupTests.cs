namespace Varn.Game.Tests.Services;

public sealed class CloudBackupTests : ServiceTestBase
{
    public CloudBackupTests() => StartServices();

    /// <summary>
    /// Takes a snapshot of the copied files by name and content. A file that doesn't exist is left
    /// out, so the keys also show which files were there.
    /// </summary>
    private Dictionary<string, byte[]> LocalFiles() =>
        CloudCopy.Files.Where(f => File.Exists(PathOf(f))).ToDictionary(f => f, FileBytes);

    /// <summary>
    /// Starts an operation and steps frames until its callback answers, since the transfers finish
    /// on other threads. The result stays null until then, so an answer of false still ends the
    /// wait.
    /// </summary>
    private bool? Run(Action<Action<bool>> start)
    {
        bool? result = null;
        int calls = 0;
        start(ok =>
        {
            calls++;
            result = ok;
        });
        Assert.True(Pump(() => result is not null));
        // Three more frames give a second, wrong answer time to arrive before the calls are
        // counted.
        Host.RunFrames(3);
        Assert.Equal(1, calls);
        return result;
    }

    [Fact]
    public void WithoutALoginACopyAnswersFalseBeforeItReturnsAndTouchesNothing()
    {
        var answers = new List<bool>();

        Store.PushLocalFile(ItemManager.ItemDataPath, answers.Add);
        Store.GetLocalFile(ItemManager.ItemDataPath, answers.Add);

        // No frame has run since the two calls, so both answers must have come from inside them.
        Assert.Equal([false, false], answers);
        Assert.False(Directory.Exists(CloudRoot));
    }

    [Fact]
    public void ABackupWithoutALoginReportsFalseAndARestoreStillReloadsFromTheUnchangedFiles()
    {
        var before = LocalFiles();
        // The 77 coins are in memory only. The restore copies nothing, yet its reload replaces
        // them with the 0 still on disk.
        Items[ItemID.Coin] = 77;

        Assert.False(Run(Profile.BackupToServer));
        Assert.False(Run(Profile.RestoreFromServer));

        Assert.Equal(before.Keys, LocalFiles().Keys);
        Assert.All(before, kv => Assert.Equal(kv.Value, FileBytes(kv.Key)));
        Assert.Equal(0, Items[ItemID.Coin]);
    }

    [Fact]
    public void ARestoreAfterABackupBringsBackEveryCopiedFileByteForByte()
    {
        LogIn();
        Items[ItemID.Coin] = 1234;
        Items.Save();
        var backedUp = LocalFiles();
        // Guards the comparison further down: a file missing here would drop out of the snapshot
        // and go unchecked.
        Assert.Equal(10, backedUp.Count);

        Assert.True(Run(Profile.BackupToServer));
        // Both the items and the levels are changed on disk after the backup, so the restore has
        // real differences to undo.
        Items[ItemID.Coin] = 5;
        Items.Save();
        Levels.levelDatas.highestLevel = 7;
        Levels.Save();

        Assert.True(Run(Profile.RestoreFromServer));

        Assert.All(backedUp, kv => Assert.Equal(kv.Value, FileBytes(kv.Key)));
        Assert.Equal(1234, Items[ItemID.Coin]);
        // The working folder used by a restore must be gone once it has ended.
        Assert.Empty(Directory.GetDirectories(DataDir, "restore-*"));
    }

    // The callback hears the outcome first; only then the popup on top closes, the profile reloads from the
    // local files and the menu opens.
    [Fact]
    public void ARestoreAnswersFirstThenClosesThePopupOnTopAndReloads()
    {
        var manager = new GameObject("Popups").AddComponent<PopupManager>();
        var popup = new GameObject("Settings").AddComponent<Popup>();
        popup.Transform.SetParent(manager.Transform, false);
        Items[ItemID.Coin] = 77;
        string? seen = null;
        bool? result = null;

        Profile.RestoreFromServer(ok =>
        {
            result = ok;
            // Records the state at the moment of the answer. "open 77" means that neither the
            // popup nor the items had been touched yet.
            seen = (popup.GameObject.ActiveSelf ? "open" : "closed") + " " + Items[ItemID.Coin].ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        Assert.True(Pump(() => result is not null));

        Assert.Equal("open 77", seen);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, Items[ItemID.Coin]);
    }

    /// <summary>
    /// The three cases are a failed download, a cancelled one, and one that arrives with unreadable
    /// content. A single bad file must stop the whole restore, or the profile would mix old and new
    /// data.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARestoreWithOneBadDownloadChangesNoLocalFile(bool cancel, bool corrupt)
    {
        LogIn();
        Assert.True(Run(Profile.BackupToServer));
        Items[ItemID.Gem] = 42;
        Items.Save();
        var before = LocalFiles();
        if (corrupt)
        {
            // Overwrites the stored copy after a good backup, so the transfer itself works and the
            // content is what gets refused.
            File.WriteAllBytes(StandInCloud.ObjectPath("UserData", Social.facebookUserData!.id, MapDataManager.MapDataPath), [1, 2, 3]);
        }
        else
        {
            StandInCloud.Fail(MapDataManager.MapDataPath, cancel);
        }

        Assert.False(Run(Profile.RestoreFromServer));

        Assert.All(before, kv => Assert.Equal(kv.Value, FileBytes(kv.Key)));
        Assert.Equal(42, Items[ItemID.Gem]);
        // The bad bytes must be refused before they become a local save file, so no local file is
        // set aside as corrupt.
        Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
    }

    [Fact]
    public void AFailedUploadMakesTheBackupReportFalse()
    {
        LogIn();
        StandInCloud.Fail(SettingManager.SettingDataPath);

        Assert.False(Run(Profile.BackupToServer));
        Assert.Contains(Errors, e => e.Contains("SettingDataPath", StringComparison.Ordinal));
    }

    /// <summary>
    /// These ids hold parent steps, separators, a drive, a reserved device name and spaces, which
    /// are risky in a file path.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("C:\\temp")]
    [InlineData("con")]
    [InlineData("name with spaces")]
    public void AHostileUserIdStaysOnePathElementInsideTheStore(string id)
    {
        LogIn();
        Social.facebookUserData!.id = id;

        Assert.True(Run(cb => Store.PushLocalFile(ItemManager.ItemDataPath, cb)));

        string folder = System.IO.Path.Combine(CloudRoot, "UserData");
        var written = Directory.GetFiles(CloudRoot, "*", SearchOption.AllDirectories);
        string only = Assert.Single(written);
        // Going up twice from the file must give the UserData folder, so the id added exactly one
        // level.
        Assert.Equal(folder, System.IO.Path.GetDirectoryName(System.IO.Path.GetDirectoryName(only)));
        string element = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(only)!);
        Assert.Matches("^[A-Za-z0-9_-]+$", element);
    }

    [Fact]
    public void TwoAccountsKeepTheirCopiesApart()
    {
        LogIn();
        string first = Social.facebookUserData!.id;
        Assert.True(Run(cb => Store.PushLocalFile(ItemManager.ItemDataPath, cb)));
        Social.facebookUserData.id = "another-player";

        // The first account's copy exists, so false here shows that the second account isn't given
        // it.
        Assert.False(Run(cb => Store.GetLocalFile(ItemManager.ItemDataPath, cb)));
        Assert.True(File.Exists(StandInCloud.ObjectPath("UserData", first, ItemManager.ItemDataPath)));
    }

    [Fact]
    public void AStoreDestroyedMidTransferStillAnswersFalse()
    {
        LogIn();
        // The delay keeps the upload unfinished while two frames run, so the store is destroyed in
        // mid-transfer. The answer must come from within the destruction, as no later frame is
        // run.
        StandInCloud.Delay = TimeSpan.FromSeconds(5);
        var answers = new List<bool>();
        Store.PushLocalFile(ItemManager.ItemDataPath, answers.Add);
        Host.RunFrames(2);

        EngineObject.DestroyImmediate(Store);

        Assert.Equal([false], answers);
    }
}
