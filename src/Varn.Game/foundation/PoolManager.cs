/*
 * Hands out game objects by PoolName and takes them back for reuse. PopPool takes a returned
 * object from the name's queue, or instantiates the template bound to that name when none is
 * usable, then raises the object's generation count. PushPool deactivates an object and queues it;
 * PushToPushAfter does the same after a delay through the PushLater coroutine, which compares
 * generations first. Awake must run before the first pop, because it builds the table that
 * TemplateOf searches.
 */
using Varn.Engine;
using Varn.Engine.Tweening;

namespace Varn;

/// <summary>Names of the second pool; each is bound to one template in the scene's configuration.</summary>
public enum PoolName
{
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
    /// <summary>
    /// Filled by Awake from the four arrays above, so entries set here beforehand are replaced.
    /// </summary>
    public PoolNameAndPrefab[] poolNameAndPrefab = Array.Empty<PoolNameAndPrefab>();
    public Scene? PoolScene;
    public string poolSceneName = "Pool Scene";

    public Dictionary<PoolName, Queue<GameObject>> pools = new();

    /// <summary>
    /// Mirrors the contents of all queues by reference, so PushPool can spot a second return
    /// without scanning them. Every dequeue must also remove the object here, or its next return
    /// would be ignored.
    /// </summary>
    private readonly HashSet<GameObject> _queued = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Counts how often each object was handed out; an object without an entry counts as 0.
    /// </summary>
    private readonly Dictionary<GameObject, int> _generations = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        base.Awake();
        pools = new Dictionary<PoolName, Queue<GameObject>>();
        // The order matters when a name is bound twice: TemplateOf takes the first match, so
        // enemyPool wins over bulletPool, and so on.
        poolNameAndPrefab = enemyPool.Concat(bulletPool).Concat(effectPool).Concat(otherPool).ToArray();
    }

    public GameObject? PopPool(PoolName name, Vector2 pos, Quaternion rotate)
    {
        var place = new Vector3(pos.X, pos.Y, 0f);
        GameObject? obj = null;
        if (pools.TryGetValue(name, out var queue))
        {
            // Entries that compare equal to null are discarded on the way, so one pop may shorten
            // the queue by several.
            while (queue.Count > 0 && obj is null)
            {
                var next = queue.Dequeue();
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

        // New and reused objects both count, which outdates any delayed return scheduled during an
        // earlier use.
        _generations[obj] = _generations.GetValueOrDefault(obj) + 1;
        return obj;
    }

    public T? PopPoolWithComponent<T>(PoolName name, Vector2 pos, Quaternion rotate)
        where T : class => PopPool(name, pos, rotate)?.GetComponent<T>();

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

        // Tweens are stopped before deactivation so that none goes on changing an object that
        // waits in the queue. An object that is already inactive skips both steps but is still
        // queued.
        if (obj.ActiveSelf)
        {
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

        // The generation is read now, not when the delay ends. Popped at 1, returned early and
        // popped again at 2, the object fails the later comparison of 2 with 1 and stays in use.
        CoroutineHandler.StartStaticCoroutine(PushLater(obj, poolname, time, _generations.GetValueOrDefault(obj)));
    }

    private IEnumerator PushLater(GameObject obj, PoolName poolName, float time, int generation)
    {
        yield return WaitForSecondCache.GetWFSCache(time);
        // If the object was returned early but not popped again, the generations still match, and
        // the _queued check in PushPool makes the second return do nothing.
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
                return pair.assetRef;
            }
        }

        return null;
    }
}
