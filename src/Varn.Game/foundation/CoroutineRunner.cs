/*
 * Supplies one shared component for coroutines through a static property that resolves it on
 * demand: the cached one, then one found in the scene, then a new object.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>The persistent host of routines that must outlive their callers (jumps).</summary>
public sealed class CoroutineRunner : Behaviour
{
    public const string ObjectName = "===COROUTINE RUNNER===";
    private static CoroutineRunner? instance;

    public static CoroutineRunner Instance
    {
        get
        {
            // The static field can outlast its object, so a destroyed host counts as missing.
            if (instance is not null && !instance.IsDestroyed)
            {
                return instance;
            }

            instance = EngineObject.FindObjectOfType<CoroutineRunner>();
            if (instance is null)
            {
                var go = new GameObject(ObjectName);
                instance = go.AddComponent<CoroutineRunner>();
                EngineObject.DontDestroyOnLoad(go);
            }

            return instance;
        }
    }
}
