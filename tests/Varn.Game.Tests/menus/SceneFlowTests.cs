/*
 * Plays the way from the splash to the menu with the game's own registered scenes, and the two
 * cases where the menu is loaded anew. Tests of the splash first write what a player would have on
 * disk, such as saves, tutorial data or a remote configuration, and then load the splash and step
 * frames until InMenu holds. The names of loaded scenes are collected on the way, so a missing or
 * doubled load shows. No profile is started in advance, because loading it is the splash's task;
 * tests that begin in the menu start one themselves.
 */
using System.Globalization;
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Menus;

/// <summary>From the splash to the menu: the profile, the hand-over through the loader, the update offer.</summary>
public sealed class SceneFlowTests : MenuTestBase
{
    private readonly List<string> _scenes = new();

    public SceneFlowTests()
        : base(startProfile: false)
    {
        GameStartup.Register();
        SceneManager.SceneLoaded += scene => _scenes.Add(scene.Name);
    }

    public override void Dispose()
    {
        // The opener is static and would otherwise outlive the test, with its captured list or
        // counter.
        Application.UrlOpener = null;
        base.Dispose();
    }

    /// <summary>
    /// The scene name alone is not enough: the loader must have finished too, or a test could read
    /// the menu in the middle of a hand-over. A loader that does not exist counts as finished.
    /// </summary>
    private bool InMenu() => MenuScene.Instance is { } m && m && BaseScene.currentSceneName == SceneName.MenuScene && Loader.instance is not { IsLoading: true };

    /// <summary>A player who has finished the tutorials: the splash hands over to the menu.</summary>
    private static void TutorialsDone() =>
        DataPersistent.SaveData(TutorialManager.tutorialSaveFile, TutorialData.GetFinishData(), true);

    /// <summary>A player who has played before: the saves of a profile that reached level 8 with coins.</summary>
    private void PlayedBefore()
    {
        StartProfile();
        SetHighestLevel(7);
        Levels.Save();
        Items[ItemID.Coin] = 12345;
        Items.Save();
        // With the live profile gone, the splash has to read level and coins back from the saved
        // files.
        EngineObject.DestroyImmediate(Profile.GameObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_splash_loads_the_profile_and_hands_over_to_the_menu_through_the_loader(bool playedBefore)
    {
        if (playedBefore)
        {
            PlayedBefore();
        }
        else
        {
            TutorialsDone();
        }

        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Host.RunSeconds(1f);
        Assert.Equal(SceneName.SplashScene, BaseScene.currentSceneName);
        Assert.True(UserData.HasInstance && UserData.Instance.IsInitialized);
        Assert.Equal("v " + Application.Version + "." + Application.BuildNumber.ToString(CultureInfo.InvariantCulture), SplashScene.version);

        Assert.True(Host.RunUntil(() => Loader.instance is { IsLoading: true }, 120), "the splash never asked the loader");
        Assert.True(SplashScene.isLoaded);
        Assert.True(Host.RunUntil(InMenu, 60));

        // Exactly two loads in this order: the loader's hand-over adds no scene of its own and
        // does not load the menu twice.
        Assert.Equal(new[] { SplashScene.SceneId, "MenuScene" }, _scenes);
        var menu = MenuScene.Instance!;
        // 12345 coins are shown shortened, as 12.3K; a new player sees a plain 0.
        Assert.Equal(playedBefore ? "12.3K" : "0", menu.txtCoin!.Text);
        Assert.Equal(playedBefore ? 7 : 0, UserData.Instance.levelDataManager.highestLevel);
        Assert.Equal((int)MenuScene.MenuTab.WorldMap, menu.scrollSnap!.CurrentPanel);
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>
    /// Version 5 counts as newer than this client and 1 does not. The third row has the newer
    /// version but no phone, so it gets no offer.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(1, true, false)]
    [InlineData(5, false, false)]
    public void A_newer_client_is_offered_only_on_a_phone_and_either_answer_goes_on_to_the_menu(int remoteVersion, bool phone, bool offered)
    {
        TutorialsDone();
        // The file and the phone flag are in place before the services are brought up below, so
        // the first answer already carries them.
        File.WriteAllText(PersistentData.PathOf(LocalRemoteConfig.FileName), "{\"android_version\": " + remoteVersion.ToString(CultureInfo.InvariantCulture) + "}");
        ((LocalRemoteConfig)Varn.Services.Remote).TreatAsMobile = phone;
        var opened = new List<string>();
        Application.UrlOpener = uri =>
        {
            opened.Add(uri.AbsoluteUri);
            return true;
        };
        GameServices.Ensure();
        // Worker threads deliver the configuration in real time, hence Pump. The splash is loaded
        // only afterwards, so it has the remote version when it decides about the offer.
        Assert.True(Pump(() => FirebaseRemote.Current is { IsInit: true }), "the remote configuration never arrived");

        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Host.RunSeconds(2.5f);
        var message = PopupManager.Instance.GetPopup(PopupID.PopupMessage) as PopupMessage;
        Assert.Equal(offered, message is not null && message.GameObject.ActiveSelf);
        if (offered)
        {
            Assert.Equal(("New Version", "UPDATE"), (message!.txtTitle!.Text, message.txtYes!.Text));
            Assert.False(message.btnNo!.GameObject.ActiveSelf);
            // The splash waits for the answer: the menu is not loaded while the offer is open.
            Assert.Equal(SplashScene.SceneId, SceneManager.GetActiveScene().Name);
            Click(message.btnYes!);
        }

        Assert.True(Host.RunUntil(InMenu, 120));
        // One store link when the offer was accepted, and none in the rows without an offer.
        Assert.Equal(offered ? new[] { SplashScene.StoreLinkPrefix + FirebaseRemote.GameAppId } : Array.Empty<string>(), opened);
    }

    [Fact]
    public void Closing_the_update_offer_goes_on_to_the_menu_without_the_store()
    {
        TutorialsDone();
        File.WriteAllText(PersistentData.PathOf(LocalRemoteConfig.FileName), "{\"android_version\": 9}");
        ((LocalRemoteConfig)Varn.Services.Remote).TreatAsMobile = true;
        int opened = 0;
        // Counts the call and reports success in one expression, since the raised counter is above
        // 0.
        Application.UrlOpener = _ => ++opened > 0;
        GameServices.Ensure();
        Assert.True(Pump(() => FirebaseRemote.Current is { IsInit: true }));
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Host.RunSeconds(2.5f);

        // The back key closes the message without its yes action, and closing alone must be enough
        // to let the splash go on.
        Back();
        Assert.True(Host.RunUntil(InMenu, 120));
        Assert.Equal(0, opened);
    }

    /// <summary>
    /// Only a dotted package name is taken over. Text with a colon or brackets, an added query
    /// parameter, a name without dots, an empty one and null all fall back to the game's own id.
    /// </summary>
    [Theory]
    [InlineData("com.other.game", "com.other.game")]
    [InlineData("javascript:alert(1)", FirebaseRemote.GameAppId)]
    [InlineData("com.other.game&x=1", FirebaseRemote.GameAppId)]
    [InlineData("nodots", FirebaseRemote.GameAppId)]
    [InlineData("", FirebaseRemote.GameAppId)]
    [InlineData(null, FirebaseRemote.GameAppId)]
    public void The_store_link_takes_only_a_package_name_on_a_fixed_address(string? appId, string expected) =>
        Assert.Equal("https://play.google.com/store/apps/details?id=" + expected, SplashScene.StoreLink(appId));

    /// <summary>
    /// 768 by 1024 is a ratio of 0.75 and stretches the background to 1.2 times its width; 1280 by
    /// 720 leaves it at 1.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, 1.2f)]
    [InlineData(1280, 720, 1f)]
    public void A_three_by_four_screen_widens_the_splash_background(int width, int height, float scaleX)
    {
        // The size has to be set before the scene loads, because the splash fits its background as
        // it starts.
        Screen.Width = width;
        Screen.Height = height;
        SceneManager.LoadSceneNow(SplashScene.SceneId);
        Host.Step();
        var splash = EngineObject.FindObjectOfType<SplashScene>()!;
        Assert.Equal(scaleX, splash.tfBGLoading!.LocalScale.X);
    }

    [Fact]
    public void A_cloud_restore_closes_the_top_popup_and_reloads_the_menu_through_the_loader()
    {
        StartProfile();
        SceneManager.LoadSceneNow("MenuScene");
        var pm = Popups();
        Assert.True(Host.RunUntil(InMenu, 30));
        MenuScene.Instance!.OnSetting();
        var settings = pm.GetPopup(PopupID.PopupSetting)!;
        bool? result = null;
        // Forgets the first menu load, so the list shows only the reload caused by the restore.
        _scenes.Clear();

        Profile.RestoreFromServer(ok => result = ok);
        // The restore answers through a callback in real time. Once the answer is in, the settings
        // popup is already closing and the loader already running.
        Assert.True(Pump(() => result is not null));
        Assert.True(settings.isClosing);
        Assert.True(Loader.instance!.IsLoading);
        Assert.True(Host.RunUntil(InMenu, 60));
        Assert.Equal(new[] { "MenuScene" }, _scenes);
    }

    [Fact]
    public void Clearing_the_data_from_the_debug_options_reloads_the_menu_through_the_loader()
    {
        StartProfile();
        Items[ItemID.Coin] = 500;
        Items.Save();
        SceneManager.LoadSceneNow("MenuScene");
        _scenes.Clear();

        new DebugOptions().ClearData();

        // No frame has passed since ClearData, so the call itself starts the loader.
        Assert.True(Loader.instance!.IsLoading);
        Assert.True(Host.RunUntil(InMenu, 60));
        Assert.Equal(new[] { "MenuScene" }, _scenes);
        // The 500 coins had been saved to disk, so a 0 in the reloaded menu shows that the files
        // were cleared as well as the memory.
        Assert.Equal("0", MenuScene.Instance!.txtCoin!.Text);
    }
}
