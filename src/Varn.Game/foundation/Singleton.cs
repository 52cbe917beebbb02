using Varn.Engine;

namespace Varn;

/// <summary>
/// Base of the game's managers: one well-known instance per type. The instance is the component that
/// registered on creation, else an active one found in the loaded scenes, else one found under the active
/// scene's roots including inactive objects.
/// </summary>
public class Singleton<T> : Behaviour
    where T : Behaviour
{
    private static T? instance;

    /// <summary>The manager, or none when no scene holds one (the next read searches again).</summary>
    public static T Instance
    {
        get
        {
            if (instance is not null && !instance.IsDestroyed)
            {
                return instance;
            }

            instance = EngineObject.FindObjectOfType<T>();
            if (instance is null)
            {
                instance = FindObjectOfTypeInScene();
            }

            return instance!;
        }
    }

    /// <summary>A manager is registered and still exists; never searches.</summary>
    public static bool HasInstance => instance is not null && !instance.IsDestroyed;

    protected override void Awake()
    {
        base.Awake();
        if (this is T self)
        {
            ManagerInstance.Register(ref instance, self, InstanceWins.First);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Destroy();
    }

    /// <summary>Clears the registration when this component is the registered instance.</summary>
    public void Destroy()
    {
        if (this is T self)
        {
            ManagerInstance.Release(ref instance, self);
        }
    }

    private static T? FindObjectOfTypeInScene()
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
