/*
 * Callback lists for one or two arguments. Adding, removing, clearing and invoking share one
 * private list, and Invoke runs the listeners synchronously, so an exception from one stops the
 * rest and reaches the caller.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>A list of listeners called in the order they were added; a listener may remove itself while called.</summary>
[Serializable]
public class SerializableEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>
    /// Drops only the first equal entry, so a listener added twice still runs once; one that was
    /// not added is ignored.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        // Iterating a copy keeps list changes made by listeners from throwing; a listener removed
        // mid-call still runs in this round.
        foreach (var listener in _listeners.ToArray())
        {
            listener(arg);
        }
    }
}

/// <summary>The two-argument form of <see cref="SerializableEvent{T}"/>.</summary>
[Serializable]
public class SerializableEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T1 arg1, T2 arg2)
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener(arg1, arg2);
        }
    }
}
