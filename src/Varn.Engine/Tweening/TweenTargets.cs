namespace Varn.Engine.Tweening;

/// <summary>
/// Running tweens by the object they animate, so that code recycling an object can stop everything that
/// still moves it. Tweens register here while they run.
/// </summary>
public static class TweenTargets
{
    private static readonly Dictionary<object, List<ITweenHandle>> ByTarget = new(ReferenceEqualityComparer.Instance);

    public static void Register(object target, ITweenHandle tween)
    {
        if (!ByTarget.TryGetValue(target, out var list))
        {
            list = new List<ITweenHandle>(2);
            ByTarget[target] = list;
        }

        list.Add(tween);
    }

    public static void Unregister(object target, ITweenHandle tween)
    {
        if (ByTarget.TryGetValue(target, out var list) && list.Remove(tween) && list.Count == 0)
        {
            ByTarget.Remove(target);
        }
    }

    /// <summary>Stops every tween running on the target; answers how many were stopped.</summary>
    public static int Kill(object target)
    {
        if (!ByTarget.Remove(target, out var list))
        {
            return 0;
        }

        foreach (var tween in list.ToArray())
        {
            tween.Kill();
        }

        return list.Count;
    }

    public static int CountOn(object target) => ByTarget.TryGetValue(target, out var list) ? list.Count : 0;
}

public interface ITweenHandle
{
    void Kill();
}
