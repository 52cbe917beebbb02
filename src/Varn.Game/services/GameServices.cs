using Varn.Engine;

namespace Varn;

/// <summary>Creates the service fronts once, on one object that outlives scene changes.</summary>
public static class GameServices
{
    public static void Ensure()
    {
        if (FirebaseManager.HasInstance)
        {
            return;
        }

        var go = new GameObject("Services");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<FirebaseManager>();
        go.AddComponent<FirebaseStorageManager>();
        go.AddComponent<FacebookManager>();
        go.AddComponent<AdsManager>();
        go.AddComponent<GameNotificationsManager>().Init();
    }
}
