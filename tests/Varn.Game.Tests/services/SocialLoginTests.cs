namespace Varn.Game.Tests.Services;

public sealed class SocialLoginTests : ServiceTestBase
{
    public SocialLoginTests() => StartServices();

    [Fact]
    public void ALoginGivesAStableAccountWithAPictureKeptAcrossRuns()
    {
        LogIn();
        string id = Social.facebookUserData!.id;
        Assert.NotNull(Social.facebookUserData.avatarTexture);
        Assert.True(File.Exists(PathOf(FacebookManager.FacebookUserAvatarPath)));

        EngineObject.DestroyImmediate(Social.GameObject);
        var again = new GameObject("Again").AddComponent<FacebookManager>();

        Assert.Equal(id, again.facebookUserData!.id);
        Assert.NotNull(again.facebookUserData.avatarTexture);
    }

    [Fact]
    public void ASavedProfileOfAnotherAccountIsDroppedAndTheActiveOneAskedFor()
    {
        LogIn();
        EngineObject.DestroyImmediate(Social.GameObject);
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
        Application.IsHeadless = false;
        try
        {
            Social.Login(ok => result = ok);
            Host.RunFrames(2);
            Assert.Null(result);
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
        Assert.Empty(EngineObject.FindObjectsOfType<Varn.Engine.UI.Button>());
    }

    [Fact]
    public void ALoginWhileSignedInAnswersTrueWithinTheCall()
    {
        LogIn();
        bool? again = null;

        Social.Login(ok => again = ok);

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
        Assert.Equal([false], answers);
    }

    [Fact]
    public void AFailedProfileRequestStoresNothingSoTheNextStartAsksAgain()
    {
        StandInSocial.FailProfileRequest = true;
        bool? result = null;

        Social.Login(ok => result = ok);
        Host.RunFrames(3);

        Assert.True(result);
        Assert.Equal(string.Empty, Social.facebookUserData!.id);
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
}
