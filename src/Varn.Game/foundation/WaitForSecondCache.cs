/*
 * Keeps ready-made wait objects so that routines can share them instead of allocating one per
 * wait. Common lengths are static fields, and GetWFSCache makes other lengths on demand and keeps
 * them in a dictionary. Entries are not removed, so the cache grows by one object per distinct
 * length asked for.
 */
using Varn.Engine;

namespace Varn;

/// <summary>Shared wait objects: a wait carries only its length, so one object serves any number of routines.</summary>
public static class WaitForSecondCache
{
    public static readonly WaitForSeconds WAIT_TIME_MIN = new(0.05f);
    public static readonly WaitForSeconds WAIT_TIME_ZERO_POINT_ONE = new(0.1f);
    public static readonly WaitForSeconds WAIT_TIME_QUARTER = new(0.25f);
    public static readonly WaitForSeconds WAIT_TIME_ZERO_POINT_THIRTY_FIVE = new(0.35f);
    public static readonly WaitForSeconds WAIT_TIME_HAFT = new(0.5f);
    public static readonly WaitForSeconds WAIT_TIME_ONE = new(1f);
    public static readonly WaitForSeconds WAIT_TIME_ONE_POINT_FIVE = new(1.5f);
    public static readonly WaitForSeconds WAIT_TIME_TWO = new(2f);
    public static readonly WaitForSeconds WAIT_TIME_THREE = new(3f);
    public static readonly WaitForSeconds WAIT_TIME_FOUR = new(4f);
    public static readonly WaitForSeconds WAIT_TIME_FIVE = new(5f);
    public static readonly WaitForSeconds WAIT_TIME_EIGHT = new(8f);
    public static readonly WaitForSecondsRealtime WAIT_REAL_ZERO_POINT_ONE = new(0.1f);

    /// <summary>
    /// Keys are exact floats, so lengths that differ only by rounding get separate entries. The
    /// fixed fields above are not in here: GetWFSCache(1f) returns a different object from
    /// WAIT_TIME_ONE.
    /// </summary>
    private static readonly Dictionary<float, WaitForSeconds> _dictionaryWPS = new();

    /// <summary>The game-time wait of exactly <paramref name="key"/> seconds, made on first request.</summary>
    public static WaitForSeconds GetWFSCache(float key)
    {
        if (!_dictionaryWPS.TryGetValue(key, out var wait))
        {
            wait = new WaitForSeconds(key);
            _dictionaryWPS[key] = wait;
        }

        return wait;
    }
}
