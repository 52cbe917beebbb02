/*
 * Checks the social login from the first start to the logout, including the profile and picture
 * files it leaves behind. The constructor starts the services, and most tests then sign in through
 * FacebookManager, while StandInSocial plays the network and can be told to fail at a given step.
 * A new start of the game is imitated by destroying the object that holds the fronts and adding a
 * FacebookManager to another one. What the new manager knows must then come from the files or from
 * the account still signed in.
 */
namespace Varn.Game.Tests.Services;

public sealed class SocialLoginTests : ServiceTestBase
{
    public SocialLoginTests() => StartServices();

    [Fact]
    public void ALoginGivesAStableAccountWithAPictureKeptAcrossRuns()
    {
        LogIn();
        string id = Social.facebookUserData!.id;
        // The picture is fetched separately from the profile, so its file may appear some frames
        // after the login.
        Assert.True(Host.RunUntil(() => File.Exists(PathOf(FacebookManager.FacebookUserAvatarPath)), 10));
        Assert.NotNull(Social.facebookUserData.avatarTexture);

        EngineObject.DestroyImmediate(Social.GameObject);
        var again = new GameObject("Again").AddComponent<FacebookManager>();

        // Read without running a frame, so the profile must be loaded from the file as the
        // component is added.
        Assert.Equal(id, again.facebookUserData!.id);
        Assert.NotNull(again.facebookUserData.avatarTexture);
    }

    [Fact]
    public void ASavedProfileOfAnotherAccountIsDroppedAndTheActiveOneAskedFor()
    {
        LogIn();
        EngineObject.DestroyImmediate(Social.GameObject);
        // The saved file now belongs to a different account than the active one. Using it would
        // show one player the data of another, so the new manager has to ask again, which takes
        // some frames.
        StandInSocial.AccountId = "second-account";

        var again = new GameObject("Again").AddComponent<FacebookManager>();
        Host.RunFrames(3);

        Assert.Equal("second-account", again.facebookUserData!.id);
    }

    [Theory]
    [InlineData("Not now", false)]
    [InlineData("Sign in", true)]
    public void InAWindowThePlayerChoosesInADialog(string press, bool signedIn)
    {
        StandInSocial.AccountName = "Mai";
        bool? result = null;
        // Without a window the login needs no dialog, so the flag is turned off to bring it up. It
        // is static and is set back in the finally block.
        Application.IsHeadless = false;
        try
        {
            Social.Login(ok => result = ok);
            Host.RunFrames(2);
            // The login must wait for the player's choice and not answer while the dialog is open.
            Assert.Null(result);
            // Finds the button by its label; Single fails if there are none or two with that text.
            var button = EngineObject.FindObjectsOfType<Varn.Engine.UI.Button>()
                .Single(b => b.GetComponentInChildren<Varn.Engine.UI.Label>()?.Text == press);
            button.OnClick.Invoke();
            Host.RunFrames(3);
        }
        finally
        {
            Application.IsHeadless = true;
        }

        Assert.Equal(signedIn, result);
        Assert.Equal(signedIn, StandInSocial.IsLoggedIn);
        Assert.Equal(signedIn ? "Mai" : null, Social.facebookUserData?.name);
        // Either choice must close the dialog and take its buttons away.
        Assert.Empty(EngineObject.FindObjectsOfType<Varn.Engine.UI.Button>());
    }

    [Fact]
    public void ALoginWhileSignedInAnswersTrueWithinTheCall()
    {
        LogIn();
        bool? again = null;

        Social.Login(ok => again = ok);

        // No frame is run, so the answer has to come from inside the call.
        Assert.True(again);
    }

    [Fact]
    public void ARefusedLoginAnswersFalseAndLeavesTheCloudClosed()
    {
        StandInSocial.RefuseLogin = true;
        bool? result = null;

        Social.Login(ok => result = ok);
        Host.RunFrames(3);

        Assert.False(result);
        Assert.Null(Social.facebookUserData);
        var answers = new List<bool>();
        Store.PushLocalFile(ItemManager.ItemDataPath, answers.Add);
        // With the login refused, the store answers false within the call, just as it does when no
        // login was tried.
        Assert.Equal([false], answers);
    }

    [Fact]
    public void AFailedProfileRequestStoresNothingSoTheNextStartAsksAgain()
    {
        StandInSocial.FailProfileRequest = true;
        bool? result = null;

        Social.Login(ok => result = ok);
        Host.RunFrames(3);

        // The login and the profile request are separate steps: the first succeeds although the
        // second fails.
        Assert.True(result);
        Assert.Equal(string.Empty, Social.facebookUserData!.id);
        // A stored empty profile would be taken as good at the next start and keep the game from
        // asking again.
        Assert.False(File.Exists(PathOf(FacebookManager.FacebookUserDataPath)));
        Assert.Contains(LogLines.Messages, m => m == "Get data user fail");
    }

    [Fact]
    public void LoggingOutDeletesBothFiles()
    {
        LogIn();

        Social.Logout();

        Assert.False(File.Exists(PathOf(FacebookManager.FacebookUserDataPath)));
        Assert.False(File.Exists(PathOf(FacebookManager.FacebookUserAvatarPath)));
        Assert.False(StandInSocial.IsLoggedIn);
    }

    [Fact]
    public void TheServiceStartsOnceThenReportsTheActivationAndLoadsTheProfile()
    {
        Assert.True(StandInSocial.IsInitialized);
        // One activation comes from the manager that StartServices made.
        Assert.Equal(1, StandInSocial.Activations);
        Assert.Contains("Social login ready", LogLines.Messages);

        // A front made while the service runs reports at once.
        EngineObject.DestroyImmediate(Social.GameObject);
        _ = new GameObject("Again").AddComponent<FacebookManager>();
        // The second activation is counted without running a frame, because the service was
        // already started.
        Assert.Equal(2, StandInSocial.Activations);
    }

    [Fact]
    public void AServiceThatFailsToStartReportsNoActivationAndLoadsNothing()
    {
        EngineObject.DestroyImmediate(Social.GameObject);
        // Replaces the service before the new manager is made. StandInSocial now refers to this
        // one, whose activation count starts at 0.
        Varn.Services.Social = new LocalSocialNetwork { FailInit = true };
        var front = new GameObject("Again").AddComponent<FacebookManager>();
        Host.RunFrames(3);

        Assert.Equal(0, StandInSocial.Activations);
        Assert.Null(front.facebookUserData);
        Assert.Contains("Social login could not start", LogLines.Messages);
    }

    // While the network's own screens hide the game the battle holds still; shown again it runs on at the
    // speed it had, double speed included.
    [Fact]
    public void HidingTheGameHoldsTheBattleAndShowingItResumesTheSpeedItHad()
    {
        TimeScaleArbiter.SetPlayerSpeed(2);

        StandInSocial.ShowGame(false);
        // Hiding twice must hold just one pause. With two held, the single call that shows the
        // game again would leave the battle stopped.
        StandInSocial.ShowGame(false);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, TimeScaleArbiter.PausesHeldBy(Social));

        StandInSocial.ShowGame(true);
        // The speed returns to the 2 set by the player, not to the normal 1.
        Assert.Equal(2f, Time.TimeScale);
        Assert.False(TimeScaleArbiter.IsPaused);
    }

    [Fact]
    public void ThePictureIsNoneWhileSignedOutAndAFailedFetchIsTriedAgainAtTheNextRead()
    {
        // Set before the login, so the first fetch of the picture already fails.
        StandInSocial.FailPicture = true;
        LogIn();
        Host.RunFrames(3);
        var record = Social.facebookUserData!;
        Assert.Null(record.avatarTexture);
        Host.RunFrames(3);
        Assert.Contains(LogLines.Messages, m => m.StartsWith("Cannot fetch the picture", StringComparison.Ordinal));
        Assert.False(File.Exists(PathOf(FacebookManager.FacebookUserAvatarPath)));

        StandInSocial.FailPicture = false;
        // This read still gives nothing but starts a new fetch, whose picture arrives some frames
        // later.
        Assert.Null(record.avatarTexture);
        Assert.True(Host.RunUntil(() => record.avatarTexture is not null, 10));

        Social.Logout();
        // The record is the same object that had a picture a moment ago; reading it while signed
        // out must give none.
        Assert.Null(record.avatarTexture);
    }

    [Fact]
    public void TheProfileIsKeptAsASaveFileWithItsThreeTexts()
    {
        LogIn();
        var read = DataPersistent.ReadDataExist<FacebookUserData>(FacebookManager.FacebookUserDataPath, true)!;

        Assert.Equal((Social.facebookUserData!.id, Social.facebookUserData.name, LocalSocialNetwork.PictureAddress), (read.id, read.name, read.avatarUrl));
        Assert.Equal("FacebookUserData", SaveFormat.RootTypeOf(typeof(FacebookUserData)).Name);
        // A leading zero byte tells the save format from the older JSON text, which starts with a
        // bracket.
        Assert.Equal((byte)0, File.ReadAllBytes(PathOf(FacebookManager.FacebookUserDataPath))[0]);
    }

    // A profile kept as JSON by an earlier build is read once and written again in the save format.
    [Fact]
    public void AProfileOfAnEarlierBuildIsReadOnceAndRewrittenInTheSaveFormat()
    {
        LogIn();
        string id = Social.facebookUserData!.id;
        EngineObject.DestroyImmediate(Social.GameObject);
        // The older form is a JSON array of id, name and picture. The id has to be that of the
        // active account, or the profile would be dropped instead of moved. "Old name" differs
        // from the account's own name, so it can only have come from this file.
        File.WriteAllText(PathOf(FacebookManager.FacebookUserDataPath), "[\"" + id + "\",\"Old name\",\"local-avatar\"]");

        var again = new GameObject("Again").AddComponent<FacebookManager>();

        Assert.Equal((id, "Old name"), (again.facebookUserData!.id, again.facebookUserData.name));
        // Reads the file again in the save format, which shows that it was rewritten and not just
        // understood once.
        Assert.Equal("Old name", DataPersistent.ReadDataExist<FacebookUserData>(FacebookManager.FacebookUserDataPath, true)!.name);
        Assert.Contains("Social profile moved to the save format", LogLines.Messages);
        // The older form must be recognised as such and not set aside as a damaged save.
        Assert.Empty(Directory.GetFiles(DataDir, FacebookManager.FacebookUserDataPath + ".corrupt-*"));
    }
}
