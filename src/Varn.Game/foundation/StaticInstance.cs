using Varn.Engine;

namespace Varn;

/// <summary>
/// Base of the managers reached through a static <see cref="instance"/> set on creation: each says whether the
/// first or the last of them wins, and the instance clears itself when the registered one is destroyed.
/// </summary>
public abstract class StaticInstance<T> : Behaviour
    where T : StaticInstance<T>
{
    public static T? instance;

    /// <summary>Which one the game reaches when a scene holds more than one.</summary>
    protected abstract InstanceWins Wins { get; }

    protected override void Awake()
    {
        base.Awake();
        ManagerInstance.Register(ref instance, (T)this, Wins);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ManagerInstance.Release(ref instance, (T)this);
    }
}
