using Varn.Engine;

namespace Pellik.GameCore;

/// <summary>A component whose last created instance is the main one of its type.</summary>
public abstract class MainInstanceComponent<T> : Behaviour
    where T : MainInstanceComponent<T>
{
    private static T? _main;

    public static T? main => _main is not null && !_main.IsDestroyed ? _main : null;

    protected override void Awake()
    {
        base.Awake();
        _main = (T)this;
    }
}
