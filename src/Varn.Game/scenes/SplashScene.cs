using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The start-up scene: loads the player profile on the object that outlives scene changes, starts the service
/// fronts (analytics, cloud store, login, advertisements, notifications), and says so on screen.
/// </summary>
public class SplashScene : Behaviour
{
    /// <summary>The name the scene is registered and loaded under.</summary>
    public const string SceneId = "SplashScene";

    public ScreenText? status;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.09f, 0.10f, 0.14f);

        UiKit.ScreenLine("Title", "Varn", 64f, new Vector2(40f, 28f), Palette.Title);

        var status = UiKit.ScreenLine("Status", "Loading the profile...", 24f, new Vector2(42f, 104f), Palette.Subtitle);

        var root = new GameObject(SceneId).AddComponent<SplashScene>();
        root.status = status;
    }

    protected override void Start()
    {
        base.Start();
        var userData = UserData.HasInstance ? UserData.Instance : UserData.CreateProfileObject();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        userData.Init();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info("Profile loaded in " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
        GameServices.Ensure();
        if (status is not null)
        {
            int level = userData.levelDataManager.highestLevel + 1;
            int towers = userData.towerDataManager.GetUnlockedTowerDatas().Count;
            status.Text = "Profile ready - campaign level " + level.ToString(CultureInfo.InvariantCulture)
                + "\nCoins " + userData.itemManager[ItemID.Coin].ToString(CultureInfo.InvariantCulture)
                + "   Gems " + userData.itemManager[ItemID.Gem].ToString(CultureInfo.InvariantCulture)
                + "   Towers unlocked " + towers.ToString(CultureInfo.InvariantCulture);
        }
    }
}
