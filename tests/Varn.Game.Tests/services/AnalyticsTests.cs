/*
 * Checks which events and user properties FirebaseManager sends, in what form and when. Most tests
 * start the services, set the playing level that many events carry, clear Sent to drop the startup
 * events and then make the call. Text turns an event into "name|key=value;key=value", so one
 * string comparison covers the name, the parameters and their order. Property values are read from
 * StandInAnalytics, and their order from the log file.
 */
namespace Varn.Game.Tests.Services;

public sealed class AnalyticsTests : ServiceTestBase
{
    /// <summary>
    /// The first string selects a case in Call and the second is the event expected from it, so a
    /// new row needs a matching case. The level=12 parts come from the playing level set in the
    /// test.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "buttonPress", "buttonPress|location=PopupShop;btnID=Video;level=12" },
        { "menuShowUp", "menuShowUp|location=Menu" },
        { "btnShowUp", "btnShowUp|prvLocation=Menu;location=PopupSpine;btnID=Free;btnStatus=on" },
        { "videoAds", "videoAds|location=X2Speed;level=12" },
        { "dailyQuestAdd", "dailyQuestAdd|questType=secret;questID=7" },
        { "dailyQuestCompleted", "dailyQuestCompleted|questType=normal;questID=-3" },
        { "present_offer", "present_offer|item_category=chest;item_id=42;item_name=Epic" },
        { "earn", "earn_virtual_currency|item_name=Coin;item_id=Coin;virtual_currency_name=Coin;value=500;location=PopupGameWin;level=12" },
        { "spend", "spend_virtual_currency|item_name=Gem;item_id=Gem;virtual_currency_name=Gem;value=-1;location=PopupShop;level=12" },
        { "level_up", "level_up|level=12" },
        { "tutorial_begin", "tutorial_begin|" },
        { "plain", "play_level_12|" },
    };

    /// <summary>
    /// A key without a case calls nothing, so its row fails with an empty list and not with an
    /// exception.
    /// </summary>
    private static void Call(FirebaseManager f, string which)
    {
        switch (which)
        {
            case "buttonPress": f.buttonPress("PopupShop", FirebaseManager.BtnID.Video); break;
            case "menuShowUp": f.menuShowUp("Menu"); break;
            case "btnShowUp": f.btnShowUp(FirebaseManager.ELocation.Menu, FirebaseManager.ELocation.PopupSpine, "Free", "on"); break;
            case "videoAds": f.videoAds("X2Speed"); break;
            // The flag chooses the quest type: true goes out as "secret" here, and false as
            // "normal" in the case below.
            case "dailyQuestAdd": f.dailyQuestAdd(true, 7); break;
            case "dailyQuestCompleted": f.dailyQuestCompleted(false, -3); break;
            case "present_offer": f.present_offer("chest", "42", "Epic"); break;
            case "earn": f.earn_virtual_currency(ItemID.Coin, 500, "PopupGameWin"); break;
            case "spend": f.spend_virtual_currency(ItemID.Gem, -1, "PopupShop"); break;
            case "level_up": f.level_up(); break;
            case "tutorial_begin": f.tutorial_begin(); break;
            case "plain": f.LogEvent("play_level_" + 12); break;
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachEventGoesOutWithItsNameAndParametersInOrder(string which, string expected)
    {
        StartServices();
        Levels.levelDatas.playingLevel = 12;
        Sent.Clear();

        Call(Analytics, which);

        Assert.Equal([expected], Sent.Select(Text));
    }

    [Fact]
    public void StartingUpReportsTheLoginThenEverythingElseWaitsForIt()
    {
        var go = new GameObject("Early");
        var early = go.AddComponent<FirebaseManager>();
        // No frame has run since the component was added, so the manager is not initialised yet
        // and must not send.
        early.buttonPress("Menu", FirebaseManager.BtnID.Close);
        early.OnSetProperty("currentCoin", 5);
        Assert.Empty(Sent);
        Assert.Empty(StandInAnalytics.UserProperties);

        Host.RunFrames(3);

        Assert.True(early.firebaseInitialized);
        Assert.Equal(0, early.dependencyStatus);
        // The early button press is dropped and not queued: after start-up the login is the one
        // event sent.
        Assert.Equal(["login|"], Sent.Select(Text));
        Assert.Equal(TimeSpan.FromMinutes(30), StandInAnalytics.SessionTimeout);
        Assert.Equal(DeviceInfo.UniqueIdentifier, StandInAnalytics.UserId);
    }

    [Fact]
    public void AnUnavailableServiceDropsEveryLaterCallAndNeverFetchesRemoteValues()
    {
        // Set before StartServices, because start-up reads it. A working start reports 0, and the
        // error checked below must name this 3.
        StandInAnalytics.DependencyStatus = 3;
        // A fetch would read this and switch interstitials off, so isShowInterAds still being true
        // shows that none took place.
        File.WriteAllText(DataFile(LocalRemoteConfig.FileName), "{\"show_inter\": 0}");
        StartServices();

        Analytics.buttonPress("Menu", FirebaseManager.BtnID.Close);
        Analytics.PropertyUpdateAll();
        Host.RunFrames(10);

        Assert.False(Analytics.firebaseInitialized);
        Assert.Empty(Sent);
        Assert.Empty(StandInAnalytics.UserProperties);
        Assert.False(Analytics.remote.IsInit);
        Assert.True(Analytics.remote.isShowInterAds);
        Assert.Contains(Errors, e => e.Contains("status 3", StringComparison.Ordinal));
    }

    [Fact]
    public void ALossReportsFailedSecondAndAllFourteenParametersInOrder()
    {
        StartServices();
        Sent.Clear();

        // Fields left unset still go out: the counters as 0 and the tower types as -1, while
        // type_tower_acid keeps its 101.
        Analytics.winrate(new FirebaseManager.WinrateParams { level = 3, hp = 0, score = 0, percent_complete = 40, type_tower_acid = 101 });
        // Null parameters send nothing, which is why a single event is expected.
        Analytics.winrate(null);

        Assert.Equal(
            ["winrate|level=3;status=Failed;spend_coin_ingame=0;earn_coin_ingame=0;score=0;hp=0;percent_complete=40;firstWinCount=0;revive_total=0;type_tower_machingun=-1;type_tower_acid=101;type_tower_frozen=-1;type_tower_rocket=-1;type_tower_thunder=-1"],
            Sent.Select(Text));
    }

    [Fact]
    public void ATowerProfileNamesTheTowerAndItsLevelAndNoneSendsNothing()
    {
        StartServices();
        Levels.levelDatas.playingLevel = 2;
        // Read from the tower data, so the expected text still holds if the starting level
        // changes.
        int level = Towers.GetTowerDataById(ItemID.Mg_1)!.level;
        Sent.Clear();

        // None comes first, so if it did send an event the list would hold two entries.
        Analytics.tower_mg_profile(ItemID.None);
        Analytics.tower_mg_profile(ItemID.Mg_1);

        Assert.Equal(["mg_tower_profile|level=2;Mg_1=" + level], Sent.Select(Text));
    }

    [Fact]
    public void UserPropertiesGoOutUnderTheirKeysInTheTablesOrder()
    {
        StartServices();
        // Set after start-up and before the update, so the values compared are the ones
        // PropertyUpdateAll reads at the time of the call.
        Items[ItemID.Coin] = 250;
        Items[ItemID.REWARD] = 4;

        Analytics.PropertyUpdateAll();

        var props = StandInAnalytics.UserProperties;
        Assert.Equal("250", props["currentCoin"]);
        Assert.Equal("4", props["totalRewardperDay"]);
        Assert.Equal(Towers.GetUnlockedTowerDatas().Count.ToString(System.Globalization.CultureInfo.InvariantCulture), props["totalTurrets"]);
        // Lookups by key say nothing about order, so the order is taken from the log file, which
        // holds one JSON object per line.
        string[] lines = File.ReadAllLines(DataFile(LocalAnalytics.FileName));
        // The first property line comes before the six compared here, so it is skipped.
        var order = lines.Where(l => l.Contains("\"property\"", StringComparison.Ordinal)).Skip(1)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("property").GetString() ?? string.Empty).ToArray();
        Assert.Equal(["currentLevel", "currentCoin", "currentGem", "totalDayLogin", "totalRewardperDay", "totalTurrets"], order);
    }
}
