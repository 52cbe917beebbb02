namespace Varn.Game.Tests.Services;

public sealed class RemoteConfigTests : ServiceTestBase
{
    /// <summary>
    /// With null no file is written, which stands for a missing configuration. The wait only checks
    /// that the fetch ended in time, not that it succeeded, so failing modes can use this helper as
    /// well.
    /// </summary>
    private FirebaseRemote Fetched(string? json, RemoteFetchMode mode = RemoteFetchMode.File)
    {
        if (json is not null)
        {
            File.WriteAllText(DataFile(LocalRemoteConfig.FileName), json);
        }

        StandInRemote.Mode = mode;
        var remote = new FirebaseRemote();
        Assert.True(remote.FetchDataAsync().Wait(TimeSpan.FromSeconds(10)));
        return remote;
    }

    [Fact]
    public void BeforeAnyFetchEveryGetterAnswersItsDefault()
    {
        // The file holds other values than the defaults, so 90 and true show that nothing is read
        // before a fetch.
        File.WriteAllText(DataFile(LocalRemoteConfig.FileName), "{\"time_show_inter\": 5, \"show_inter\": 0}");
        var remote = new FirebaseRemote();

        Assert.False(remote.IsInit);
        Assert.Equal(90f, remote.GetTimeShowInter());
        Assert.True(remote.isShowInterAds);
        Assert.Equal(5, remote.GetIntValue("level_show_inter", 5));
        Assert.Equal(FirebaseRemote.GameAppId, remote.GetAppID());
    }

    /// <summary>
    /// A missing key leaves the advertisements on. A value that is present must equal 1, as a
    /// number or as text, so 2 switches them off just as 0 does.
    /// </summary>
    [Theory]
    [InlineData("{\"show_inter\": 1}", true)]
    [InlineData("{\"show_inter\": 2}", false)]
    [InlineData("{\"show_inter\": 0}", false)]
    [InlineData("{\"show_inter\": \"1\"}", true)]
    [InlineData("{}", true)]
    public void InterstitialsAreOnOnlyForExactlyOne(string json, bool on)
    {
        var remote = Fetched(json);

        Assert.True(remote.IsInit);
        Assert.Equal(on, remote.isShowInterAds);
    }

    [Fact]
    public void FetchedValuesOfTheRightKindReplaceTheDefaults()
    {
        var remote = Fetched("{\"level_show_inter\": 0, \"time_show_inter\": 30, \"android_version\": 4, \"show_video\": 0, \"appid_android\": \"com.other.game\"}");

        // Zero is a real value and must win over the default of 5.
        Assert.Equal(0, remote.GetIntValue("level_show_inter", 5));
        Assert.Equal(30f, remote.GetTimeShowInter());
        Assert.Equal(4, remote.GetVersion());
        Assert.False(remote.isShowVideoAds);
        Assert.Equal("com.other.game", remote.GetAppID());
        Assert.Equal(7, remote.GetIntValue("no_such_key", 7));
        Assert.Contains(LogLines.Entries, e => e.Message == "Fetch completed successfully!");
    }

    [Theory]
    [InlineData("{\"time_show_inter\": \"soon\"}")]
    [InlineData("{\"time_show_inter\": [1, 2]}")]
    [InlineData("{\"time_show_inter\": true}")]
    public void AValueOfTheWrongKindGivesTheCallersDefault(string json)
    {
        var remote = Fetched(json);

        Assert.Equal(90f, remote.GetTimeShowInter());
        // The same bad value gives 90 through one getter and 12 through the other, since each
        // caller brings its own default.
        Assert.Equal(12f, remote.GetFloatValue("time_show_inter", 12));
    }

    /// <summary>
    /// 2147483648 is one above the largest int. 4294967297 is 2^32 + 1, which a cast to 32 bits
    /// would turn into a believable 1.
    /// </summary>
    [Theory]
    [InlineData("99999999999999")]
    [InlineData("4294967297")]
    [InlineData("2147483648")]
    [InlineData("-1")]
    [InlineData("-99999999999999")]
    public void AWholeNumberOutOfRangeGivesTheDefaultAndIsLoggedOnce(string value)
    {
        var remote = Fetched("{\"time_show_inter\": " + value + ", \"android_version\": 2147483647}");

        Assert.Equal(90f, remote.GetTimeShowInter());
        Assert.Equal(90f, remote.GetTimeShowInter());
        // A third read of the same key, through another getter, must still leave a single warning
        // in the log.
        Assert.Equal(7, remote.GetIntValue("time_show_inter", 7));
        // The upper limit itself is still accepted.
        Assert.Equal(int.MaxValue, remote.GetVersion());
        Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Remote configuration time_show_inter = " + value + " is outside 0 to 2147483647", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAppIdThatIsNoPackageNameFallsBackToTheGamesOwn()
    {
        // The value is text, so its kind is right; it is refused because it does not have the form
        // of a package name.
        var remote = Fetched("{\"appid_android\": \"file:///etc/passwd\"}");

        Assert.Equal(FirebaseRemote.GameAppId, remote.GetAppID());
    }

    /// <summary>
    /// The first two cases fail on the file, missing or unreadable. The other three have a good
    /// file with show_inter at 0, so advertisements that stay on prove it was not used.
    /// </summary>
    [Theory]
    [InlineData(null, RemoteFetchMode.File, "Fetch failed for unknown reason")]
    [InlineData("{ not json", RemoteFetchMode.File, "Fetch failed for unknown reason")]
    [InlineData("{\"show_inter\": 0}", RemoteFetchMode.Throttled, "Fetch throttled until ")]
    [InlineData("{\"show_inter\": 0}", RemoteFetchMode.Pending, "Latest Fetch call still pending.")]
    [InlineData("{\"show_inter\": 0}", RemoteFetchMode.Cancelled, "Fetch canceled.")]
    public void AFetchThatDoesNotSucceedLeavesEveryDefaultForTheRun(string? json, RemoteFetchMode mode, string line)
    {
        var remote = Fetched(json, mode);

        Assert.False(remote.IsInit);
        Assert.True(remote.isShowInterAds);
        Assert.Equal(90f, remote.GetTimeShowInter());
        // Compares the start only, because the throttled message goes on with a time.
        Assert.Contains(LogLines.Entries, e => e.Message.StartsWith(line, StringComparison.Ordinal));
    }
}
