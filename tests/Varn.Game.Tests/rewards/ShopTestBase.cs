using System.Globalization;
using Varn.Game.Tests.Menus;

namespace Varn.Game.Tests.Rewards;

/// <summary>
/// A started profile with the popups, the service fronts over their local stand-ins (videos of a second that
/// close by themselves), and a player's hands; the reward presentation is made on first use.
/// </summary>
public abstract class ShopTestBase : MenuTestBase
{
    protected ShopTestBase() => StartServices();

    /// <summary>Quits the game and starts it again on the same data folder and clock: every object goes, the preferences are read afresh.</summary>
    protected void RestartGame()
    {
        Prefs.Save();
        EngineLoop.Initialize(clearRegistrations: false);
        Varn.Services.Reset();
        StartProfile();
        StartServices();
    }

    private void StartServices()
    {
        StandInAds.Duration = 1f;
        StandInAds.AutoClose = true;
        var go = new GameObject("Services");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<FirebaseManager>();
        go.AddComponent<AdsManager>();
        Host.RunFrames(3);
    }

    protected static LocalAds StandInAds => (LocalAds)Varn.Services.Ads;

    protected static List<AnalyticsEvent> Sent => ((LocalAnalytics)Varn.Services.Analytics).Events;

    protected FxClaimItemManager Fx => FxClaimItemManager.Ensure();

    /// <summary>The amounts of one analytics event, with their item and location, in the order sent.</summary>
    protected static List<(string Item, int Value, string Location)> Reports(string eventName) => Sent
        .Where(e => e.Name == eventName)
        .Select(e => (Param(e, "item_name"), int.Parse(Param(e, "value"), CultureInfo.InvariantCulture), Param(e, "location")))
        .ToList();

    protected static string Param(AnalyticsEvent e, string name) => e.Parameters.First(p => p.Key == name).Value;

    /// <summary>The inventory as the save file holds it, read afresh from the data folder.</summary>
    protected static int Saved(ItemID item) =>
        DataPersistent.ReadDataExist<ItemData>(ItemManager.ItemDataPath, true) is { } data && data.datas.TryGetValue(item, out int v) ? v : 0;

    /// <summary>Runs real time until the presentation shows its result (or the time is up).</summary>
    protected bool RunToResult(float seconds = 40f)
    {
        int frames = (int)(seconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (Fx.btnClose!.GameObject.ActiveSelf)
            {
                return true;
            }

            Host.Step();
        }

        return Fx.btnClose!.GameObject.ActiveSelf;
    }
}
