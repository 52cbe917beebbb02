using Varn.Engine.Storage;
using Varn.Engine.UI;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.Rewards;

/// <summary>
/// The menu over a started profile with the fake clock, an advertisement stand-in that answers after a short
/// video, and what the daily features saved, read back from the data folder as a restart would.
/// </summary>
public abstract class DailyFeatureTestBase : MenuTestBase
{
    protected DailyFeatureTestBase()
    {
        SceneManager.Register(nameof(SceneName.MenuScene), MenuScene.Build);
        SceneManager.Register(nameof(SceneName.GameScene), _ => { });
        StandInAds.Duration = 0.2f;
        StandInAds.AutoClose = true;
    }

    protected static LocalAds StandInAds => (LocalAds)Varn.Services.Ads;

    protected MenuScene Menu()
    {
        SceneManager.LoadSceneNow(nameof(SceneName.MenuScene));
        Popups();
        Host.RunFrames(2);
        return MenuScene.Instance!;
    }

    /// <summary>The front of the advertisements; its videos succeed unless <paramref name="fill"/> is false.</summary>
    protected AdsManager Ads(bool fill = true)
    {
        StandInAds.RewardedFill = fill;
        if (AdsManager.HasInstance)
        {
            return AdsManager.Instance;
        }

        var go = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(go);
        var ads = go.AddComponent<AdsManager>();
        Host.RunFrames(2);
        return ads;
    }

    /// <summary>The analytics front, answering its dependency check; what it sends is in <see cref="Sent"/>.</summary>
    protected FirebaseManager Analytics()
    {
        var go = new GameObject("Analytics");
        EngineObject.DontDestroyOnLoad(go);
        var analytics = go.AddComponent<FirebaseManager>();
        Host.RunFrames(3);
        return analytics;
    }

    protected static List<AnalyticsEvent> Sent => ((LocalAnalytics)Varn.Services.Analytics).Events;

    /// <summary>The sent events of a name, each as its location and button.</summary>
    protected static List<(string? Location, string? Button)> Events(string name) =>
        Sent.Where(e => e.Name == name)
            .Select(e => ((string?)e.Parameters.FirstOrDefault(p => p.Key == "location").Value, (string?)e.Parameters.FirstOrDefault(p => p.Key == "btnID").Value))
            .ToList();

    /// <summary>Lets a video of the stand-in run to its end and its answer come back.</summary>
    protected void WatchVideo() => RunReal(StandInAds.Duration + 0.3f);

    /// <summary>Waits for the reward presentation's result and taps it away, as a player does; nothing when none shows.</summary>
    protected void ClosePresentation(float seconds = 20f)
    {
        if (!FxClaimItemManager.HasInstance)
        {
            return;
        }

        var fx = FxClaimItemManager.Instance;
        bool shown = fx.BG is { } bg && bg.GameObject.ActiveInHierarchy;
        for (int i = 0; i < (int)(seconds / Host.FrameDelta) && shown && !fx.btnClose!.GameObject.ActiveInHierarchy; i++)
        {
            Host.Step();
        }

        if (fx.btnClose!.GameObject.ActiveInHierarchy)
        {
            Click(fx.btnClose);
            RunReal(0.5f);
        }

        Assert.False(fx.BG is { } cover && cover.GameObject.ActiveInHierarchy, "the reward presentation did not close");
    }

    protected T Open<T>(PopupID id)
        where T : Popup
    {
        var popup = PopupManager.Instance.GetPopup(id) as T;
        Assert.True(popup is not null && popup.GameObject.ActiveSelf, id + " is not open");
        return popup!;
    }

    protected static bool IsOpen(PopupID id) => PopupManager.HasInstance && PopupManager.Instance.GetPopup(id) is { } p && p.GameObject.ActiveSelf && !p.isClosing;

    /// <summary>The message popup's title while it is open, else none.</summary>
    protected static string? Message() =>
        IsOpen(PopupID.PopupMessage) ? ((PopupMessage)PopupManager.Instance.GetPopup(PopupID.PopupMessage)!).txtTitle!.Text : null;

    /// <summary>The amount of an item in the inventory file on disk.</summary>
    protected static int Saved(ItemID item) =>
        DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true)?.datas.GetValueOrDefault(item) ?? 0;

    /// <summary>The schedule task as saved on disk.</summary>
    protected static ScheduleTask SavedTask(ScheduleID id) =>
        DataPersistent.ReadDataExist<List<ScheduleTask>>("TimeSchedulePath", true)!.First(t => t.id == id);

    protected static bool Shown(Component? element) => element is not null && element.GameObject.ActiveInHierarchy;

    /// <summary>The preference store's file as a restart reads it.</summary>
    protected string SavedPrefs() => File.ReadAllText(PathOf(Prefs.FileName));
}
