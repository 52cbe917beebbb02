/*
 * Provides two independent ways of reusing game objects, and a coroutine host. ObjectPoolManager
 * keys its pools by template and tracks both waiting and handed-out copies. PoolManager keys
 * queues by PoolName, tracks only the waiting objects, and instantiates the bound template when a
 * queue has nothing usable. Each manager counts hand-outs per object, so that a delayed return can
 * tell whether it still concerns the same use. PoolManager runs its delays on CoroutineHandler,
 * whose object outlives scene changes, while ObjectPoolManager runs them on itself.
 */
using Varn.Engine;
using Varn.Engine.Tweening;

namespace Varn;

/// <summary>One template's copies: waiting (inactive, under the pool manager) and handed out.</summary>
[Serializable]
public class Pool
{
    /// <summary>
    /// The pool's key: lookups compare this reference, so two templates with equal content still
    /// get separate pools.
    /// </summary>
    public GameObject? prefab;
    public List<GameObject> inactiveList = new();
    public List<GameObject> activeList = new();
    /// <summary>
    /// Checked by PreFill alone. Take may grow the pool beyond it, because a spawn with no waiting
    /// copy instantiates one.
    /// </summary>
    public int cap = 1000;

    /// <summary>
    /// Lookup sets for the two lists, left out of serialization and rebuilt from the lists when
    /// first needed. Adding an object the set already picked up from its list is harmless.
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
        // Waiting copies can be destroyed from outside, so dead ones at the front are discarded
        // from both list and set before one is chosen.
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
            // Copies leave from the front and return to the end, so the one that has waited
            // longest is reused first.
            copy = inactiveList[0];
            inactiveList.RemoveAt(0);
            InactiveSet.Remove(copy);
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
        // Removing from the set doubles as the test that the copy is handed out, so the list is
        // searched only when it holds the object.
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

        // True for a copy that is already waiting: a second return is accepted without effect,
        // where false would let the manager destroy the copy.
        return InactiveSet.Contains(obj);
    }

    internal void PreFill(int count, Transform home)
    {
        // A request above cap is refused whole rather than trimmed: with cap 1000, a count of 1001
        // creates nothing.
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
        // Covers copies still in use too, so holders must not expect theirs to survive.
        foreach (var obj in inactiveList.Concat(activeList))
        {
            if (obj != null)
            {
                EngineObject.Destroy(obj);
            }
        }

        inactiveList.Clear();
        activeList.Clear();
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
    /// Hand-out count per object, by reference. ReturnLater compares it with the count it was given
    /// to recognise a stale return.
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

        // Captures the present generation. An object that no pool handed out has generation 0,
        // still matches after the delay, and is then destroyed by ReturnCopy.
        manager.StartCoroutine(manager.ReturnLater(obj, GetGeneration(obj), delay));
    }

    public static void Unspawn(Transform? objT, float delay) => Unspawn(objT?.GameObject, delay);

    /// <summary>
    /// Prepares copies ahead of use and answers the pool's index in poolList.
    /// </summary>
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

    public static void ClearAll()
    {
        var manager = Manager;
        foreach (var pool in manager.poolList)
        {
            pool.DestroyAll();
        }

        // With the counts cleared, a return still pending for a handed-out copy finds 0 instead of
        // its own generation and does nothing.
        manager.poolList = new List<Pool>();
        manager._generations.Clear();
    }

    /// <summary>
    /// Common path of the Spawn overloads: finds or creates the pool, takes a copy, marks a new
    /// generation, then schedules the return if a duration was given.
    /// </summary>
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

            // Creating the pool on demand prepares 2 copies, so this spawn uses one and leaves one
            // waiting.
            pool = poolList[NewPool(obj, 2)];
        }

        var copy = pool.Take(pos, rot);
        // Raised on each hand-out and not on return. A copy spawned, returned and spawned again
        // goes from 1 to 2, which invalidates timers set during its first use.
        int generation = _generations.GetValueOrDefault(copy) + 1;
        _generations[copy] = generation;
        if (activeDuration > 0)
        {
            StartCoroutine(ReturnLater(copy, generation, activeDuration));
        }

        return copy;
    }

    private IEnumerator ReturnLater(GameObject copy, int generation, float delay)
    {
        yield return new WaitForSeconds(delay);
        // The copy may have been destroyed or handed out again during the wait. If it was merely
        // returned early, the generation still matches and Accept ignores the repeat.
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

        // Objects that did not come from a pool end here, so Unspawn also works as a plain destroy
        // for them.
        Destroy(obj);
    }

    private int NewPool(GameObject obj, int count)
    {
        for (int i = 0; i < poolList.Count; i++)
        {
            if (ReferenceEquals(poolList[i].prefab, obj))
            {
                // The count is a total, not an addition: asking for 5 when 3 copies exist creates
                // 2.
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

/// <summary>Names of the second pool; each is bound to one template in the scene's configuration.</summary>
public enum PoolName
{
    /// <summary>
    /// Has the value 0, so it is also the name carried by a default PoolNameAndPrefab. The members
    /// are numbered by position: a name inserted before COIN would move COIN from 26 to 27, along
    /// with all names after it.
    /// </summary>
    NULL,
    ENEMY_ARCHETYPE,
    ENEMY_BULLET_ARCHETYPE,
    ENEMY_BULLET_DEFAULT,
    BULLET_ARCHER,
    BULLET_GUNNER,
    BULLET_MAGE,
    BULLET_ASSASIN,
    BULLET_CYBORG,
    BULLET_SUMMONER,
    HIT_BULLET_ARCHER,
    HIT_BULLET_GUNNER,
    HIT_BULLET_MAGE,
    HIT_BULLET_ASSASSIN,
    HIT_BULLET_CYBORG,
    HIT_BULLET_SUMMONER,
    BULLET_WEAPON1,
    BULLET_WEAPON2,
    BULLET_WEAPON3,
    BULLET_WEAPON4,
    BULLET_WEAPON5,
    HIT_WEAPON_1,
    HIT_WEAPON_2,
    HIT_WEAPON_3,
    HIT_WEAPON_4,
    HIT_WEAPON_5,
    COIN,
    EXPLOSE_EFF,
    DIE_EFFECT,
    TEXT_DAMAGE,
    TAP_TAP_EFF,
    BURN_EFFECT,
    POISON_EFFECT,
    LIGHTNING_SHOCK_EFFECT,
    LIGHTNING_SHOCK_EXP,
    ICON_SKILL_EFF,
    STUN_EFFECT,
    LEVEL_UP_EFFECT,
    CRYSTAL,
    LEVEL_UP_EFF_UI,
    WEAPON_LEVELUP_EFF,
    SLOW_EFF,
    GEM_FLY,
    GOLD_FLY,
    STEAL_EFF,
    ENEMY_BULLET_ANIM,
}

[Serializable]
public struct PoolNameAndPrefab
{
    public PoolName poolName;
    public GameObject? assetRef;

    public PoolNameAndPrefab(PoolName name, GameObject? template)
    {
        poolName = name;
        assetRef = template;
    }
}

/// <summary>
/// The named pool: first-in-first-out queues of returned objects per <see cref="PoolName"/>. An object is
/// queued at most once, and a delayed return is dropped when the object was handed out again meanwhile.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    public PoolNameAndPrefab[] enemyPool = Array.Empty<PoolNameAndPrefab>();
    public PoolNameAndPrefab[] bulletPool = Array.Empty<PoolNameAndPrefab>();
    public PoolNameAndPrefab[] effectPool = Array.Empty<PoolNameAndPrefab>();
    public PoolNameAndPrefab[] otherPool = Array.Empty<PoolNameAndPrefab>();
    public PoolNameAndPrefab[] poolNameAndPrefab = Array.Empty<PoolNameAndPrefab>();
    public Scene? PoolScene;
    public string poolSceneName = "Pool Scene";

    /// <summary>
    /// Waiting objects only; a popped object is in no queue until it is pushed again.
    /// </summary>
    public Dictionary<PoolName, Queue<GameObject>> pools = new();

    /// <summary>
    /// Objects now in some queue, whichever name it has. It must change together with the queues,
    /// since PushPool relies on it to refuse duplicates.
    /// </summary>
    private readonly HashSet<GameObject> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, int> _generations = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        base.Awake();
        pools = new Dictionary<PoolName, Queue<GameObject>>();
        // Merges the four groups into the one table TemplateOf searches, replacing its previous
        // content. The groups are read here only, so later changes to them do not reach the table.
        poolNameAndPrefab = enemyPool.Concat(bulletPool).Concat(effectPool).Concat(otherPool).ToArray();
    }

    public GameObject? PopPool(PoolName name, Vector2 pos, Quaternion rotate)
    {
        var place = new Vector3(pos.X, pos.Y, 0f);
        GameObject? obj = null;
        if (pools.TryGetValue(name, out var queue))
        {
            // Skips queued objects that were destroyed while waiting, until a live one turns up or
            // the queue is empty.
            while (queue.Count > 0 && obj is null)
            {
                var next = queue.Dequeue();
                // Unmarked as soon as it leaves the queue, otherwise a later PushPool would ignore
                // the object.
                _queued.Remove(next);
                if (next != null)
                {
                    obj = next;
                }
            }
        }

        if (obj is not null)
        {
            obj.SetActive(true);
            obj.Transform.Position = place;
            obj.Transform.Rotation = rotate;
        }
        else
        {
            var template = TemplateOf(name);
            if (template is null)
            {
                Log.Warning("PoolManager: no template is bound to the pool name " + name);
                return null;
            }

            obj = Instantiate(template, place, rotate);
        }

        // Counts reused and new objects alike, so a delayed push set during an earlier use no
        // longer matches.
        _generations[obj] = _generations.GetValueOrDefault(obj) + 1;
        return obj;
    }

    public T? PopPoolWithComponent<T>(PoolName name, Vector2 pos, Quaternion rotate)
        where T : class => PopPool(name, pos, rotate)?.GetComponent<T>();

    /// <summary>
    /// Queues the object under the name the caller gives, which need not be the one it was popped
    /// under. Null, destroyed and already queued objects are ignored.
    /// </summary>
    public void PushPool(GameObject? obj, PoolName poolName)
    {
        if (obj is null || obj.IsDestroyed || _queued.Contains(obj))
        {
            return;
        }

        if (!pools.TryGetValue(poolName, out var queue))
        {
            queue = new Queue<GameObject>();
            pools[poolName] = queue;
        }

        if (obj.ActiveSelf)
        {
            // Ends tweens on the transform first, so they do not go on driving an object that is
            // waiting or reused.
            TweenTargets.Kill(obj.Transform);
            obj.SetActive(false);
        }

        queue.Enqueue(obj);
        _queued.Add(obj);
    }

    public void PushToPushAfter(GameObject? obj, PoolName poolname, float time)
    {
        if (obj is null)
        {
            return;
        }

        // The wait runs on the static host, so it does not depend on this manager staying active.
        // The generation is taken now; an object never popped here has 0.
        CoroutineHandler.StartStaticCoroutine(PushLater(obj, poolname, time, _generations.GetValueOrDefault(obj)));
    }

    private IEnumerator PushLater(GameObject obj, PoolName poolName, float time, int generation)
    {
        yield return WaitForSecondCache.GetWFSCache(time);
        // Example: popped as generation 1, pushed early and popped again as 2, the object is left
        // alone by the first timer. The manager itself may be gone by now, hence the second test.
        if (_generations.GetValueOrDefault(obj) == generation && this != null)
        {
            PushPool(obj, poolName);
        }
    }

    private GameObject? TemplateOf(PoolName name)
    {
        foreach (var pair in poolNameAndPrefab)
        {
            if (pair.poolName == name)
            {
                // The first match wins, so for a name bound twice the enemy group comes before
                // bullet, effect and other.
                return pair.assetRef;
            }
        }

        return null;
    }
}

/// <summary>A routine host that lives across scene loads.</summary>
public class CoroutineHandler : Behaviour
{
    public const string ObjectName = "CoroutineHandler";
    private static CoroutineHandler? m_Instance;

    public static CoroutineHandler instance
    {
        get
        {
            // Creates a new host when there is none or the last one was destroyed, so callers
            // should not keep the reference.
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
        // Uses the field rather than the property, because stopping a routine should not create a
        // host.
        if (m_Instance is not null && !m_Instance.IsDestroyed)
        {
            m_Instance.StopCoroutine(routine);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Only the registered host tears itself down. Disabling it stops its routines, including
        // pending delayed pushes, and clears the field so that the next access builds a fresh one.
        if (ReferenceEquals(m_Instance, this))
        {
            StopAllCoroutines();
            Destroy(GameObject);
            m_Instance = null;
        }
    }
}
