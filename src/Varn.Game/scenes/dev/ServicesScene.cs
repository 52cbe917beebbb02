using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The services on screen: a paused scene with the rewarded-video placeholder over it ("Services"), and the
/// same scene with the developer options open ("ServicesDebug"). For screenshots and the window smoke run.
/// </summary>
public static class ServicesScene
{
    public const string Name = "Services";
    public const string DebugName = "ServicesDebug";

    public static void Register()
    {
        SceneManager.Register(Name, scene => Build(scene, debug: false));
        SceneManager.Register(DebugName, scene => Build(scene, debug: true));
    }

    private static void Build(Scene scene, bool debug)
    {
        PlaceholderScene.Build(scene);
        new GameObject("Services demo").AddComponent<ServicesDemo>().debug = debug;
    }
}

/// <summary>Starts the profile and the service fronts when missing, pauses the game and shows one of them.</summary>
public sealed class ServicesDemo : Behaviour
{
    public bool debug;
    private PauseToken? _pause;
    private int _frames;

    public static void EnsureServices() => GameServices.Ensure();

    protected override void Start()
    {
        base.Start();
        if (!UserData.HasInstance)
        {
            UserData.CreateProfileObject().Init();
        }

        EnsureServices();
        _pause = TimeScaleArbiter.Pause(this);
        var canvas = UiKit.NewCanvas("Paused", 10);
        canvas.Transform.SetParent(Transform, false);
        var label = UiKit.Text(canvas.RectTransform, "Game paused", 30f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(600f, 50f));
    }

    protected override void Update()
    {
        base.Update();
        if (++_frames != 3)
        {
            return;
        }

        if (debug)
        {
            var panel = FindObjectOfType<DebugPanel>() ?? DebugPanel.Install();
            if (!panel.IsOpen)
            {
                panel.Open();
            }
        }
        else
        {
            if (Services.Ads is LocalAds ads)
            {
                ads.Duration = 30f;
            }

            AdsManager.Instance.ShowRewardBasedVideo(FirebaseManager.ELocation.X2Speed.ToString(), ok => Log.Info("Demo video answered " + (ok ? "true" : "false")));
        }
    }

    protected override void OnDestroy()
    {
        _pause?.Release();
        base.OnDestroy();
    }
}
