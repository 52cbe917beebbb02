using Varn.Engine;

namespace Varn;

/// <summary>Which manager the game reaches when a scene holds more than one of its kind.</summary>
public enum InstanceWins
{
    /// <summary>The first one keeps the place while it exists; later ones stay unregistered.</summary>
    First,

    /// <summary>Each new one takes the place.</summary>
    Last,
}

/// <summary>The registration of a manager's well-known instance, kept in the manager's own static field.</summary>
public static class ManagerInstance
{
    /// <summary>
    /// Puts <paramref name="candidate"/> into <paramref name="slot"/> unless the first instance wins and another
    /// one that still exists holds it. Answers whether the candidate is the registered instance now.
    /// </summary>
    public static bool Register<T>(ref T? slot, T candidate, InstanceWins wins)
        where T : EngineObject
    {
        if (wins == InstanceWins.First && slot && !ReferenceEquals(slot, candidate))
        {
            return false;
        }

        slot = candidate;
        return true;
    }

    /// <summary>Empties <paramref name="slot"/> when the leaving instance is the one it holds.</summary>
    public static void Release<T>(ref T? slot, T leaving)
        where T : EngineObject
    {
        if (ReferenceEquals(slot, leaving))
        {
            slot = null;
        }
    }
}
