/*
 * Keeps one whole amount per resource type, in the index order of RscDB. Awake sizes the lists to
 * the catalogue and may restore amounts saved by CachedRsc at the end of a won level. Gains pass
 * through the perks and are rounded, costs are checked in full before anything is taken, and
 * regeneration adds whole units from FixedUpdate. These changes are announced through
 * Tarnak.OnRscChanged. The list helpers at the end change the given list in place and return it,
 * except IntToFloatList, which builds a new one.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The player's in-level resource amounts: gains, costs, regeneration and carry-over.</summary>
public class RscManager : StaticInstance<RscManager>
{
    public enum _GainType
    {
        Generic = 0,
        CreepKilled = 1,
        WaveCleared = 2,
        RscTower = 3,
    }

    /// <summary>
    /// Static, so it outlives the manager of one level; -1 marks a resource that is not carried.
    /// </summary>
    public static List<int> cachedList = new();
    public bool carryOver;
    public float sellValueMultiplier = 1;
    public bool regenerateRsc;
    public List<float> regenModList = new();
    public List<float> regenMulList = new();
    public List<float> regenCachedList = new();
    public static List<RscItem> rscItemList = new();
    public List<int> rscList = new() { 100 };
    public int spend_coin_ingame;

    protected override InstanceWins Wins => InstanceWins.First;

    private readonly List<float> _work = new();

    /// <summary>
    /// Held plus spent of resource 0, so the starting amount counts too: start with 100, spend 30,
    /// and 70 + 30 is still 100.
    /// </summary>
    public int earn_coin_ingame => rscList[0] + spend_coin_ingame;

    protected override void Awake()
    {
        base.Awake();
        // A manager that did not become the instance stops here, before it can replace the shared
        // item list.
        if (!ReferenceEquals(instance, this))
        {
            Log.Warning("Multiple RscManager in scene! ");
            return;
        }

        rscItemList = new List<RscItem>(RscDB.GetList());
        int n = rscItemList.Count;
        if (rscList.Count != n)
        {
            MatchList(rscList, n, 0);
            MatchList(regenModList, n, 0f);
            MatchList(regenMulList, n, 1f);
        }

        for (int i = 0; i < n; i++)
        {
            regenCachedList.Add(0);
        }

        // A saved list of another length belongs to a different set of types and is ignored. Types
        // without enableCarry keep the amount set on this manager, so their -1 is not read.
        if (carryOver && cachedList.Count == rscList.Count)
        {
            for (int i = 0; i < rscList.Count; i++)
            {
                if (rscItemList[i].enableCarry)
                {
                    rscList[i] = cachedList[i];
                }
            }
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        RegenerateRsc();
    }

    public static bool Init()
    {
        // A destroyed manager may still be referenced, so it is not accepted and the scene is
        // searched instead.
        if (instance != null && !instance.IsDestroyed)
        {
            return true;
        }

        var found = EngineObject.FindObjectOfType<RscManager>();
        if (found != null)
        {
            instance = found;
            return true;
        }

        Log.Warning("No RscManager in scene!");
        return false;
    }

    /// <summary>
    /// During play the live list counts; before, after or while paused, the catalogue does.
    /// </summary>
    public static int GetResourceCount()
    {
        if (GameControl.IsGamePlaying() && Init())
        {
            return instance!.rscList.Count;
        }

        return RscDB.GetCount();
    }

    public static List<int> GetResourceList() => instance!.rscList;

    public static List<int> GetCachedList() => cachedList;

    public static float GetSellMultiplier() => GameControl.HasGameStarted() ? instance!.sellValueMultiplier : 1;

    public static string GetRscName(int idx) => idx >= rscItemList.Count ? "" : rscItemList[idx].name;

    public static Sprite? GetRscIcon(int idx) => idx >= rscItemList.Count ? null : rscItemList[idx].icon;

    public static void GainRsc(List<int> list, _GainType type = _GainType.Generic) => instance!._GainRsc(IntToFloatList(list), type);

    /// <summary>The perk bonus applies to a copy: the caller's list never changes.</summary>
    public static void GainRsc(List<float> list, _GainType type = _GainType.Generic) => instance!._GainRsc(list, type);

    public static bool SpendRsc(List<float> list) => instance!._SpendRsc(list);

    public static bool SpendRsc(List<int> list) => instance!._SpendRsc(IntToFloatList(list));

    public static bool HasSufficientRsc(List<float> list) => instance!._HasSufficientRsc(list);

    public static bool HasSufficientRsc(List<int> list) => instance!._HasSufficientRsc(IntToFloatList(list));

    /// <summary>
    /// A list shorter than the resource list is accepted and touches only the first types; a longer
    /// one would index past the end and is refused.
    /// </summary>
    public static bool VerifyRscList(int count)
    {
        if (instance!.rscList.Count < count)
        {
            Log.Warning("resource list count doesn't match! ");
            return false;
        }

        return true;
    }

    public void _GainRsc(List<float> list, _GainType type)
    {
        if (!VerifyRscList(list.Count))
        {
            return;
        }

        // The buffer is reused between gains, so its contents are only valid within one call.
        _work.Clear();
        _work.AddRange(list);
        switch (type)
        {
            case _GainType.CreepKilled:
                PerkManager.ApplyRscGainCreepKilled(_work);
                break;
            case _GainType.WaveCleared:
                PerkManager.ApplyRscGainWaveCleared(_work);
                break;
            case _GainType.RscTower:
                PerkManager.ApplyRscGainRscTower(_work);
                break;
            default:
                PerkManager.ApplyRscGain(_work);
                break;
        }

        for (int i = 0; i < _work.Count; i++)
        {
            // Rounded after the perk bonus, so a fractional bonus can still count: 3 raised to 3.6
            // gives 4.
            rscList[i] += WholeUnits(_work[i]);
        }

        Tarnak.OnRscChanged(rscList);
    }

    public bool _SpendRsc(List<float> list)
    {
        // All or nothing: every entry is checked before the first is deducted, so a refused cost
        // changes no amount.
        if (!VerifyRscList(list.Count) || !_HasSufficientRsc(list))
        {
            return false;
        }

        // An empty cost is free.
        if (list.Count == 0)
        {
            return true;
        }

        for (int i = 0; i < list.Count; i++)
        {
            // The check used the unrounded cost, the deduction rounds it. A cost of 2.5 needs 3
            // held and takes 2; 3.5 needs 4 and takes 4, so rounding does not push an amount below
            // 0.
            rscList[i] -= WholeUnits(list[i]);
        }

        // Only resource 0 is counted as spent, and it pairs with earn_coin_ingame.
        spend_coin_ingame += WholeUnits(list[0]);
        Tarnak.OnRscChanged(rscList);
        return true;
    }

    public bool _HasSufficientRsc(List<float> list)
    {
        if (!VerifyRscList(list.Count))
        {
            return false;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] > rscList[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Added rates times the multiplier: 2 with multiplier 1.5 gives 3 per unit of time.
    /// </summary>
    public float GetRegenRate(int idx) => regenModList[idx] * regenMulList[idx];

    public void RegenerateRsc()
    {
        if (!regenerateRsc)
        {
            return;
        }

        bool changed = false;
        float step = Time.FixedDeltaTime;
        for (int i = 0; i < rscList.Count; i++)
        {
            // Fractions collect per type until they exceed 1: 1.25 gives one unit and keeps 0.25.
            // The units go straight to rscList, so no perk bonus from _GainRsc applies.
            regenCachedList[i] += GetRegenRate(i) * step;
            if (regenCachedList[i] > 1)
            {
                int g = (int)MathF.Floor(regenCachedList[i]);
                rscList[i] += g;
                regenCachedList[i] -= g;
                changed = true;
            }
        }

        // One notice after the loop, however many types changed, and none on steps that only
        // collect fractions.
        if (changed)
        {
            Tarnak.OnRscChanged(rscList);
        }
    }

    public static void CachedRsc()
    {
        var m = instance;
        if (m == null || !m.carryOver)
        {
            return;
        }

        var list = new List<int>(m.rscList.Count);
        for (int i = 0; i < m.rscList.Count; i++)
        {
            bool carry = i < rscItemList.Count && rscItemList[i].enableCarry;
            // The -1 keeps the positions aligned with the resource types; leaving the entry out
            // would shift those after it.
            list.Add(carry ? m.rscList[i] : -1);
        }

        cachedList = list;
    }

    /// <summary>
    /// Needs at least as many entries as regenModList; a shorter list throws after the first
    /// entries were already changed.
    /// </summary>
    public static void ModifyRegenModRate(List<float> list)
    {
        var m = instance!;
        for (int i = 0; i < m.regenModList.Count; i++)
        {
            m.regenModList[i] += list[i];
        }
    }

    public static void ModifyRegenMulRate(List<float> list)
    {
        var m = instance!;
        for (int i = 0; i < m.regenMulList.Count; i++)
        {
            // Bonuses to the multiplier add up instead of compounding: 1 with two bonuses of 0.5
            // gives 2, not 2.25.
            m.regenMulList[i] += list[i];
        }
    }

    /// <summary>Half to even: 2.5 gives 2, 3.5 gives 4.</summary>
    public static int WholeUnits(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static List<int> MatchRscList(List<int> list, int fill) => MatchList(list, RscDB.GetCount(), fill);

    public static List<float> MatchRscList(List<float> list, float fill) => MatchList(list, RscDB.GetCount(), fill);

    /// <summary>
    /// Changes the list itself: [5] with n 3 and fill 0 becomes [5, 0, 0], and [5, 6, 7] with n 2
    /// becomes [5, 6].
    /// </summary>
    private static List<T> MatchList<T>(List<T> list, int n, T fill)
    {
        while (list.Count < n)
        {
            list.Add(fill);
        }

        if (list.Count > n)
        {
            list.RemoveRange(n, list.Count - n);
        }

        return list;
    }

    public static List<float> IntToFloatList(List<int> list)
    {
        var result = new List<float>(list.Count);
        foreach (int v in list)
        {
            result.Add(v);
        }

        return result;
    }

    /// <summary>
    /// A missing modifier or one of another length changes nothing.
    /// </summary>
    public static List<int> ApplyModifier(List<int> list, List<float>? modifier)
    {
        if (modifier != null && modifier.Count == list.Count)
        {
            for (int i = 0; i < list.Count; i++)
            {
                // The cast cuts toward zero, unlike WholeUnits: 2.9 adds 2 and -1.5 takes away 1.
                list[i] += (int)modifier[i];
            }
        }

        return list;
    }

    public static List<float> ApplyModifier(List<float> list, List<float>? modifier)
    {
        if (modifier != null && modifier.Count == list.Count)
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i] += modifier[i];
            }
        }

        return list;
    }

    /// <summary>
    /// Rounds each product half to even: 5 times 0.5 is 2.5 and gives 2, 7 times 0.5 is 3.5 and
    /// gives 4.
    /// </summary>
    public static List<int> ApplyMultiplier(List<int> list, float mul)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i] = WholeUnits(list[i] * mul);
        }

        return list;
    }

    /// <summary>
    /// Multiplies entry by entry without rounding, and only when both lists have the same length.
    /// </summary>
    public static List<float> ApplyMultiplier(List<float> list, List<float>? mul)
    {
        if (mul != null && mul.Count == list.Count)
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i] *= mul[i];
            }
        }

        return list;
    }

    public static List<float> ApplyMultiplier(List<float> list, float mul)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i] *= mul;
        }

        return list;
    }
}
