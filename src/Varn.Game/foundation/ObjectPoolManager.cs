/*
 * Reuses copies of template objects instead of creating and destroying one per use. A spawn finds
 * or creates the template's Pool, takes a waiting copy or instantiates one, and raises that copy's
 * generation number. An unspawn offers the object to each pool until one recognises it, and
 * destroys it if none does. Timed returns run as coroutines on the manager and act only if the
 * generation has not changed since they were scheduled.
 */
using Varn.Engine;

namespace Varn;

/// <summary>One template's copies: waiting (inactive, under the pool manager) and handed out.</summary>
[Serializable]
public class Pool
{
    public GameObject? prefab;
    public List<GameObject> inactiveList = new();
    public List<GameObject> activeList = new();
    /// <summary>
    /// Limits PreFill only; Take instantiates whenever nothing is waiting, whatever the total.
    /// </summary>
    public int cap = 1000;

    /// <summary>
    /// The two sets mirror the lists for fast membership tests. They are not serialized, but built
    /// from the lists on first use, so code that changes a list must change its set too.
    /// </summary>
    [NonSerialized]
    private HashSet<GameObject>? _active;

    [NonSerialized]
    private HashSet<GameObject>? _inactive;

    private HashSet<GameObject> ActiveSet => _active ??= new HashSet<GameObject>(activeList, ReferenceEqualityComparer.Instance);

    private HashSet<GameObject> InactiveSet => _inactive ??= new HashSet<GameObject>(inactiveList, ReferenceEqualityComparer.Instance);

    public int TotalCount => activeList.Count + inactiveList.Count;

    internal bool IsActive(GameObject obj) => ActiveSet.Contains(obj);

    internal bool Owns(GameObject obj) => ActiveSet.Contains(obj) || InactiveSet.Contains(obj);

    internal GameObject Take(Vector3 pos, Quaternion rot)
    {
        GameObject copy;
        // Drops dead copies from the front, so that the copy taken below is a usable one.
        while (inactiveList.Count > 0 && inactiveList[0] == null)
        {
            InactiveSet.Remove(inactiveList[0]);
            inactiveList.RemoveAt(0);
        }

        if (inactiveList.Count == 0)
        {
            copy = EngineObject.Instantiate(prefab!, pos, rot);
        }
        else
        {
            copy = inactiveList[0];
            inactiveList.RemoveAt(0);
            InactiveSet.Remove(copy);
            // Detached from the manager and placed before activation, so anything that runs on
            // activation sees the new position.
            copy.Transform.SetParent(null);
            copy.Transform.Position = pos;
            copy.Transform.Rotation = rot;
            copy.SetActive(true);
        }

        activeList.Add(copy);
        ActiveSet.Add(copy);
        return copy;
    }

    /// <summary>Takes back a handed-out copy; answers whether this pool knows the object at all.</summary>
    internal bool Accept(GameObject obj, Transform home)
    {
        if (ActiveSet.Remove(obj))
        {
            activeList.Remove(obj);
            if (obj.IsDestroyed)
            {
                // Destroyed while handed out: forget it rather than keep a dead copy.
                return true;
            }

            obj.SetActive(false);
            obj.Transform.SetParent(home);
            inactiveList.Add(obj);
            InactiveSet.Add(obj);
            return true;
        }

        // A copy that is already waiting also counts as known, so returning it twice changes
        // nothing and does not get it destroyed by the manager.
        return InactiveSet.Contains(obj);
    }

    /// <summary>
    /// Tops the pool up to a total that includes handed-out copies: with 3 out and 1 waiting, a
    /// count of 6 creates 2. A count above cap creates none at all.
    /// </summary>
    internal void PreFill(int count, Transform home)
    {
        if (count > cap)
        {
            return;
        }

        while (TotalCount < count)
        {
            var copy = EngineObject.Instantiate(prefab!);
            copy.SetActive(false);
            copy.Transform.SetParent(home);
            inactiveList.Add(copy);
            InactiveSet.Add(copy);
        }
    }

    internal void DestroyAll()
    {
        foreach (var obj in inactiveList.Concat(activeList))
        {
            if (obj != null)
            {
                EngineObject.Destroy(obj);
            }
        }

        inactiveList.Clear();
        activeList.Clear();
        // Dropped rather than cleared; the next use rebuilds both from the emptied lists.
        _active = null;
        _inactive = null;
    }
}

/// <summary>
/// The battle's pool, keyed by template. Every hand-out of a copy starts a new generation of that object:
/// timed returns and anyone holding a copy remember the generation they saw, and a mismatch means the copy
/// was returned (and maybe handed out again) in the meantime.
/// </summary>
public class ObjectPoolManager : Singleton<ObjectPoolManager>
{
    public bool showUninitiatedPoolWarning;
    public List<Pool> poolList = new();

    /// <summary>
    /// Compared by reference, so each object has its own count. The count stays when a copy is
    /// returned, which lets the next hand-out continue from it.
    /// </summary>
    private readonly Dictionary<GameObject, int> _generations = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool manager of the scene, made on first use when the scene has none.</summary>
    private static ObjectPoolManager Manager
    {
        get
        {
            var manager = Instance;
            if (manager is null)
            {
                manager = new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
            }

            return manager;
        }
    }

    /// <summary>How many times the object was handed out; 0 for an object no pool handed out.</summary>
    public static int GetGeneration(GameObject? obj) =>
        obj is not null && HasInstance && Instance._generations.TryGetValue(obj, out int g) ? g : 0;

    public static GameObject? Spawn(GameObject? obj, Vector3 pos, Quaternion rot, float activeDuration = -1f) =>
        Manager.SpawnCopy(obj, pos, rot, activeDuration);

    public static GameObject? Spawn(GameObject? obj, float activeDuration = -1f) =>
        Manager.SpawnCopy(obj, Vector3.Zero, Quaternion.Identity, activeDuration);

    public static Transform? Spawn(Transform? objT, Vector3 pos, Quaternion rot, float activeDuration = -1f) =>
        Manager.SpawnCopy(objT?.GameObject, pos, rot, activeDuration)?.Transform;

    public static Transform? Spawn(Transform? objT, float activeDuration = -1f) =>
        Manager.SpawnCopy(objT?.GameObject, Vector3.Zero, Quaternion.Identity, activeDuration)?.Transform;

    public static void Unspawn(GameObject? obj) => Manager.ReturnCopy(obj);

    public static void Unspawn(Transform? objT) => Manager.ReturnCopy(objT?.GameObject);

    public static void Unspawn(GameObject? obj, float delay)
    {
        var manager = Manager;
        if (obj is null)
        {
            return;
        }

        // The generation is read now, not when the delay ends, so the return applies to the
        // current hand-out only.
        manager.StartCoroutine(manager.ReturnLater(obj, GetGeneration(obj), delay));
    }

    public static void Unspawn(Transform? objT, float delay) => Unspawn(objT?.GameObject, delay);

    public static int New(GameObject obj, int count) => Manager.NewPool(obj, count);

    public static int New(Transform objT, int count) => Manager.NewPool(objT.GameObject, count);

    public static Pool? GetPool(GameObject? go)
    {
        if (go is null)
        {
            return null;
        }

        foreach (var pool in Manager.poolList)
        {
            if (ReferenceEquals(pool.prefab, go))
            {
                return pool;
            }
        }

        return null;
    }

    public static Transform GetOPMTransform() => Manager.Transform;

    /// <summary>
    /// Destroys handed-out copies as well as waiting ones. Pool indices obtained from New before
    /// this call no longer apply.
    /// </summary>
    public static void ClearAll()
    {
        var manager = Manager;
        foreach (var pool in manager.poolList)
        {
            pool.DestroyAll();
        }

        manager.poolList = new List<Pool>();
        manager._generations.Clear();
    }

    private GameObject? SpawnCopy(GameObject? obj, Vector3 pos, Quaternion rot, float activeDuration)
    {
        if (obj is null)
        {
            Log.Warning("NullReferenceException: obj unspecified");
            return null;
        }

        var pool = GetPool(obj);
        if (pool is null)
        {
            if (showUninitiatedPoolWarning)
            {
                Log.Warning("ObjectPoolManager: trying to spawn uninitiated object (" + obj + "), creating new pool");
            }

            // A template without a pool gets one with 2 copies ready; NewPool answers its index in
            // poolList.
            pool = poolList[NewPool(obj, 2)];
        }

        var copy = pool.Take(pos, rot);
        // A first hand-out gets generation 1, since an unknown copy counts as 0.
        int generation = _generations.GetValueOrDefault(copy) + 1;
        _generations[copy] = generation;
        // Zero or a negative duration, such as the default of -1, means no timed return.
        if (activeDuration > 0)
        {
            StartCoroutine(ReturnLater(copy, generation, activeDuration));
        }

        return copy;
    }

    private IEnumerator ReturnLater(GameObject copy, int generation, float delay)
    {
        yield return new WaitForSeconds(delay);
        // Example: a return scheduled at generation 3 does nothing if the copy has since come back
        // and gone out again as generation 4.
        if (copy != null && GetGeneration(copy) == generation)
        {
            ReturnCopy(copy);
        }
    }

    private void ReturnCopy(GameObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        foreach (var pool in poolList)
        {
            if (pool.Accept(obj, Transform))
            {
                return;
            }
        }

        // No pool knows the object, so there is nowhere to keep it.
        Destroy(obj);
    }

    /// <summary>
    /// Answers the index of the template's pool. A template that already has one is topped up
    /// instead of getting a second pool, which keeps one pool per template.
    /// </summary>
    private int NewPool(GameObject obj, int count)
    {
        for (int i = 0; i < poolList.Count; i++)
        {
            if (ReferenceEquals(poolList[i].prefab, obj))
            {
                poolList[i].PreFill(count, Transform);
                return i;
            }
        }

        var pool = new Pool { prefab = obj, cap = 1000 };
        pool.PreFill(count, Transform);
        poolList.Add(pool);
        return poolList.Count - 1;
    }
}
