using Varn.Engine.Storage;
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Services;

/// <summary>A started profile with the service fronts on one kept-alive object and fresh local stand-ins.</summary>
public abstract class ServiceTestBase : ProfileTestBase
{
    protected ServiceTestBase()
    {
        Varn.Services.Reset();
        StandInAnalytics.WriteFile = true;
        StandInAds.Duration = 1f;
        StandInAds.AutoClose = true;
        StartProfile();
    }

    protected static LocalAnalytics StandInAnalytics => (LocalAnalytics)Varn.Services.Analytics;

    /// <summary>
    /// The cast is made at each read, so a test that swaps the service sees the new one through the
    /// same property.
    /// </summary>
    protected static LocalRemoteConfig StandInRemote => (LocalRemoteConfig)Varn.Services.Remote;

    protected static LocalCloudStore StandInCloud => (LocalCloudStore)Varn.Services.Cloud;

    protected static LocalSocialNetwork StandInSocial => (LocalSocialNetwork)Varn.Services.Social;

    protected static LocalAds StandInAds => (LocalAds)Varn.Services.Ads;

    protected FirebaseManager Analytics { get; private set; } = null!;

    protected AdsManager Ads { get; private set; } = null!;

    protected FirebaseStorageManager Store { get; private set; } = null!;

    protected FacebookManager Social { get; private set; } = null!;

    protected List<AnalyticsEvent> Sent => StandInAnalytics.Events;

    public override void Dispose()
    {
        // The time scale and the services are static, so they are put back before the profile is
        // taken down.
        TimeScaleArbiter.Reset();
        Varn.Services.Reset();
        base.Dispose();
    }

    /// <summary>Creates the fronts and runs frames until analytics has answered its dependency check.</summary>
    protected void StartServices()
    {
        var go = new GameObject("Services");
        // Keeps the fronts alive when a test loads another scene.
        EngineObject.DontDestroyOnLoad(go);
        Analytics = go.AddComponent<FirebaseManager>();
        Store = go.AddComponent<FirebaseStorageManager>();
        Social = go.AddComponent<FacebookManager>();
        Ads = go.AddComponent<AdsManager>();
        Host.RunFrames(3);
    }

    protected void LogIn()
    {
        bool? result = null;
        Social.Login(ok => result = ok);
        // Waits for both the answer and a filled account id, as the login can succeed before the
        // profile has arrived.
        Assert.True(Host.RunUntil(() => result is not null && Social.facebookUserData?.id.Length > 0, 60));
        Assert.True(result);
    }

    /// <summary>Steps frames until the condition holds, giving the stand-ins' worker threads real time to finish.</summary>
    protected bool Pump(Func<bool> condition, double seconds = 10)
    {
        // Uses real time rather than a number of frames, since frames can run far faster than the
        // worker threads.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    protected string CloudRoot => StandInCloud.Root;

    /// <summary>
    /// Puts an event on one line for comparing, such as "name|a=1;b=2", with the parameters in
    /// their stored order.
    /// </summary>
    protected static string Text(AnalyticsEvent e) =>
        e.Name + "|" + string.Join(";", e.Parameters.Select(p => p.Key + "=" + p.Value));

    protected static string DataFile(string name) => PersistentData.PathOf(name);
}
