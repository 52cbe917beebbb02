/*
 * Gives static callers a shared object to run coroutines on, created on first use and kept across
 * scene loads. Starting a routine goes through the instance property, which replaces a missing or
 * destroyed host. Disabling the current host ends its routines and clears the field, so the next
 * start makes a new one.
 */
using Varn.Engine;

namespace Varn;

/// <summary>A routine host that lives across scene loads.</summary>
public class CoroutineHandler : Behaviour
{
    public const string ObjectName = "CoroutineHandler";
    private static CoroutineHandler? m_Instance;

    public static CoroutineHandler instance
    {
        get
        {
            if (m_Instance is null || m_Instance.IsDestroyed)
            {
                var go = new GameObject(ObjectName);
                DontDestroyOnLoad(go);
                m_Instance = go.AddComponent<CoroutineHandler>();
            }

            return m_Instance;
        }
    }

    public static Coroutine StartStaticCoroutine(IEnumerator routine) => instance.StartCoroutine(routine);

    public static void StopStaticCoroutine(Coroutine? routine)
    {
        // Reads the field, not the property, so that stopping never creates a host.
        if (m_Instance is not null && !m_Instance.IsDestroyed)
        {
            m_Instance.StopCoroutine(routine);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A handler that is not the current one leaves the shared field alone.
        if (ReferenceEquals(m_Instance, this))
        {
            StopAllCoroutines();
            Destroy(GameObject);
            m_Instance = null;
        }
    }
}
