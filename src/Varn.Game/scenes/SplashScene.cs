using System.Text.RegularExpressions;
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The start-up scene: it sets the device up, shows the version, loads the player profile and starts the
/// service fronts, waits a moment on the title, offers a newer client when there is one, and hands over to the
/// first tutorial or to the menu through the loader.
/// </summary>
public class SplashScene : BaseScene
{
    /// <summary>The name the scene is registered and loaded under.</summary>
    public const string SceneId = "SplashScene";

    /// <summary>How long the title stays up after the profile has loaded, in seconds.</summary>
    public const float TitleWait = 2f;

    /// <summary>Screen sleep setting meaning "never dim".</summary>
    public const int NeverSleep = -1;

    public const string StoreLinkPrefix = "https://play.google.com/store/apps/details?id=";

    private static readonly Regex PackageName = new("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50));

    public Transform? tfBGLoading;
    public Label? txtVersion;
    public Label? txtStatus;

    /// <summary>The build number of this client, compared with the newest one the remote configuration names.</summary>
    public int version_device = Application.BuildNumber;

    /// <summary>"v " + the application version + "." + the build number.</summary>
    public static string version = VersionText(Application.BuildNumber);

    /// <summary>True once the splash has handed over.</summary>
    public static bool isLoaded;

    public static string VersionText(int build) => "v " + Application.Version + "." + build.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the client runs where the store offers updates; the remote-config stand-in can say so on the desktop.</summary>
    public static bool RunsOnMobile() => Application.IsMobilePlatform || Services.Remote is LocalRemoteConfig { TreatAsMobile: true };

    /// <summary>The store page of an application id; an id that is not a package name falls back to the game's own.</summary>
    public static string StoreLink(string? appId) =>
        StoreLinkPrefix + (appId is { Length: > 0 and <= 150 } id && PackageName.IsMatch(id) ? id : FirebaseRemote.GameAppId);

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.04f, 0.06f, 0.13f);
        PopupManager.Ensure();
        TutorialLayout.Ensure();

        var canvas = UiKit.NewCanvas("Splash", 0);
        var r = canvas.RectTransform;
        var background = UiKit.Stretch(UiKit.Picture(r, "Background", UiKit.Backdrop(), Color.White));
        var glow = UiKit.Picture(r, "Glow", UiKit.Glow(), Palette.Blue with { A = 0.24f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(1100f, 560f));

        var title = UiKit.Text(r, "VARN", 120f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        title.Effect = TextEffect.Shadow;
        title.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        title.EffectDistance = new Vector2(0f, -5f);
        UiKit.PlaceCentre(title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(800f, 150f));
        var tagline = UiKit.Text(r, "TOWER DEFENCE", 24f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(tagline.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 36f), new Vector2(500f, 32f));

        string[] towers = { "Mg_3", "Acid_3", "Ice_3", "Cannon_3", "Thunder_3" };
        for (int i = 0; i < towers.Length; i++)
        {
            var hue = Palette.Groups[i].Body;
            var ring = UiKit.Picture(r, towers[i] + " ring", UiKit.Disc(), hue with { A = 0.28f });
            UiKit.PlaceCentre(ring.RectTransform, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 120f, -70f), new Vector2(96f, 96f));
            var icon = UiKit.Icon(ring.RectTransform, towers[i], new Vector2(84f, 84f));
            icon.RectTransform.AnchoredPosition = new Vector2(0f, 4f);
        }

        var spinner = PopupLayout.Spinner(r, new Vector2(40f, 40f));
        UiKit.PlaceCentre(spinner, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(40f, 40f));
        var status = UiKit.Text(r, "Loading the profile...", 18f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(status.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(600f, 26f));
        var versionText = UiKit.Text(r, "", 15f, Palette.Muted, align: TextAnchor.MiddleRight);
        UiKit.Place(versionText.RectTransform, new Vector2(1f, 0f), new Vector2(-20f, 14f), new Vector2(300f, 22f));

        var root = new GameObject(SceneId).AddComponent<SplashScene>();
        root.sceneName = SceneName.SplashScene;
        root.tfBGLoading = background.Transform;
        root.txtVersion = versionText;
        root.txtStatus = status;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        Application.TargetFrameRate = 60;
        Screen.SleepTimeout = NeverSleep;
        if (ThisPlatform.IsTablet && tfBGLoading is { } bg)
        {
            bg.LocalScale = new Vector3(1.2f, 1f, 0f);
        }

        version = VersionText(version_device);
        if (txtVersion is not null)
        {
            txtVersion.Text = version;
        }

        var userData = UserData.HasInstance ? UserData.Instance : UserData.CreateProfileObject();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        userData.Init();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info("Profile loaded in " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms");

        // The service fronts set the notifications up as they start.
        GameServices.Ensure();
        if (txtStatus is not null)
        {
            txtStatus.Text = "Campaign level " + (userData.levelDataManager.highestLevel + 1).ToString(CultureInfo.InvariantCulture);
        }

        StartCoroutine(WarmUp());
        yield return new WaitForSeconds(TitleWait);
        int remote = FirebaseRemote.Current?.GetVersion() ?? 0;
        if (version_device < remote && RunsOnMobile() && PopupManager.HasInstance)
        {
            var message = PopupManager.Instance.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData(
                "New Version",
                "A new client version is available.Please update your game!",
                () => Application.OpenURL(StoreLink(FirebaseRemote.Current?.GetAppID())),
                null,
                "UPDATE",
                "No"));
            if (message is not null)
            {
                message.onClose += OnNext;
                yield break;
            }
        }

        OnNext();
    }

    /// <summary>The start-up work the title does not need, one step a frame while the title waits.</summary>
    private static IEnumerator WarmUp()
    {
        foreach (var step in GameStartup.WarmUpSteps(splash: true))
        {
            yield return null;
            step();
        }
    }

    /// <summary>Hands over: to the first tutorial when one is due, else to the menu.</summary>
    public void OnNext()
    {
        isLoaded = true;
        var tutorial = TutorialManager.GetInstance();
        if (tutorial is null || !tutorial.MustPlayTutorial)
        {
            Loader.GetInstance().LoadScene(nameof(SceneName.MenuScene), true);
            return;
        }

        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.tutorial_begin();
            FirebaseManager.Instance.LogEvent("play_level_0");
        }

        tutorial.PlayNextTutorial();

        // A tutorial that plays where the player is (the menu's) needs the menu loaded still.
        if (Loader.instance is not { IsLoading: true })
        {
            Loader.GetInstance().LoadScene(nameof(SceneName.MenuScene), true);
        }
    }
}
