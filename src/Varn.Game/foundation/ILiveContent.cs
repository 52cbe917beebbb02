/*
 * Keeps a static list of live instances from Add until Kill. Add initializes an instance before
 * listing it; Kill unlists it and runs its OnKill hook before asking for its game object to be
 * destroyed.
 */
using Varn.Engine;

namespace Pellik.GameCore;

/// <summary>Base of instances the content registry made and keeps track of.</summary>
public class ILiveContent : Behaviour
{
    public static readonly List<ILiveContent> all = new();

    internal GameObject? _original;

    public GameObject? original => _original;

    public virtual void Initialize()
    {
    }

    public virtual void OnKill()
    {
    }

    public static void Add(ILiveContent clone)
    {
        clone.Initialize();
        all.Add(clone);
    }

    public void Kill()
    {
        all.Remove(this);
        OnKill();
        Destroy(GameObject);
    }

    public static void KillEverything()
    {
        // Walks a snapshot, because Kill removes entries from the list during the loop.
        foreach (var live in all.ToArray())
        {
            if (live != null)
            {
                live.Kill();
            }
        }

        all.Clear();
    }

    public bool EqualContent(ILiveContent? other)
    {
        if (other is null || other.IsDestroyed)
        {
            return false;
        }

        if (ReferenceEquals(other, this))
        {
            return true;
        }

        if (_original is not null && other._original is not null)
        {
            return ReferenceEquals(_original, other._original);
        }

        // Reached when at least one original is unknown: the two still match when one's game
        // object is the other's original.
        return ReferenceEquals(other._original, GameObject) || ReferenceEquals(_original, other.GameObject);
    }
}
