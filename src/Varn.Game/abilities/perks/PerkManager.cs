using Varn.Engine;

namespace Varn;

/// <summary>
/// The perk side of a battle: perk points and what they buy, the level's perks and the ones bought, the free
/// perks of star steps and cleared waves, the registries the stat hooks fold, the resource-gain and wave-clear
/// terms, and the carry-over of points and perks from a won level to the next.
/// </summary>
public partial class PerkManager : Behaviour
{
    public const string InsufficientResource = "Insufficient Resource";

    public bool inGameScene = true;
    public bool carryOver;
    public bool useRscManagerForCost;
    public int rsc;
    public List<int> unavailablePrefabIDList = new();
    public List<int> purchasedPrefabIDList = new();
    public List<Perk> perkList = new();

    public static PerkManager? instance;

    // The carry-over snapshot lives for the run of the program and is never saved.
    public static bool cached;
    public static List<int> cachedPurchasedIDList = new();
    public static int cachedRsc;

    // Everything below starts neutral in every battle.
    public static List<float> defaultRsclistMod = new();
    public static List<float> defaultRsclistMul = new();

    public static int rscGainMod;
    public static int rscGainModCreepKilled;
    public static int rscGainModWaveCleared;
    public static int rscGainModRscTower;
    public static List<int> rscGainModList = new();
    public static List<int> rscGainModCreepKilledList = new();
    public static List<int> rscGainModWaveClearedList = new();
    public static List<int> rscGainModRscTowerList = new();

    public static float rscGainMul = 1;
    public static float rscGainMulCreepKilled = 1;
    public static float rscGainMulWaveCleared = 1;
    public static float rscGainMulRscTower = 1;
    public static List<float> rscGainMulList = new();
    public static List<float> rscGainMulCreepKilledList = new();
    public static List<float> rscGainMulWaveClearedList = new();
    public static List<float> rscGainMulRscTowerList = new();

    public static int lifeGainOnWaveClearedMod;
    public static float lifeGainOnWaveClearedMul = 1;
    public static int abRscGainOnWaveClearedMod;
    public static float abRscGainOnWaveClearedMul = 1;

    public static List<int> uPIDList = new();
    public static List<int> aPIDList = new();
    public static List<int> ePIDList = new();
    public static List<int> pPIDList = new();

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        ResetLevelTerms();
        if (carryOver && cached)
        {
            rsc = cachedRsc;
            purchasedPrefabIDList = new List<int>(cachedPurchasedIDList);
        }

        perkList = new List<Perk>();
        if (PerkDB.Init() == null)
        {
            Log.Error("Cannot load " + PerkDB.ResourcePath + "! The level has no perks");
            return;
        }

        foreach (var perk in PerkDB.GetList())
        {
            if (perk != null && !unavailablePrefabIDList.Contains(perk.prefabID))
            {
                perkList.Add(perk.Clone());
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        ResetResourceLists(RscManager.GetResourceCount());

        // Perks carried from the last won level count again in this one, free and silent, listed once.
        for (int i = 0; i < perkList.Count; i++)
        {
            if (purchasedPrefabIDList.Contains(perkList[i].prefabID))
            {
                ApplyPurchase(perkList[i], false, false, record: false);
            }
        }
    }

    /// <summary>
    /// Puts every per-battle term back to neutral: the four registries, the flat gain bonuses and factors and the
    /// wave-clear terms. The per-resource lists are sized at the start of the battle. The carry-over snapshot stays.
    /// </summary>
    public static void ResetLevelTerms()
    {
        uPIDList = new List<int>();
        aPIDList = new List<int>();
        ePIDList = new List<int>();
        pPIDList = new List<int>();
        rscGainMod = rscGainModCreepKilled = rscGainModWaveCleared = rscGainModRscTower = 0;
        rscGainMul = rscGainMulCreepKilled = rscGainMulWaveCleared = rscGainMulRscTower = 1;
        lifeGainOnWaveClearedMod = abRscGainOnWaveClearedMod = 0;
        lifeGainOnWaveClearedMul = abRscGainOnWaveClearedMul = 1;
    }

    /// <summary>The neutral per-resource lists and the per-resource gain terms, one entry per resource type.</summary>
    public static void ResetResourceLists(int count)
    {
        defaultRsclistMod = Filled(count, 0f);
        defaultRsclistMul = Filled(count, 1f);
        rscGainModList = Filled(count, 0);
        rscGainModCreepKilledList = Filled(count, 0);
        rscGainModWaveClearedList = Filled(count, 0);
        rscGainModRscTowerList = Filled(count, 0);
        rscGainMulList = Filled(count, 1f);
        rscGainMulCreepKilledList = Filled(count, 1f);
        rscGainMulWaveClearedList = Filled(count, 1f);
        rscGainMulRscTowerList = Filled(count, 1f);
    }

    /// <summary>Forgets the carry-over snapshot; a new run of the game starts without one.</summary>
    public static void ClearCache()
    {
        cached = false;
        cachedPurchasedIDList = new List<int>();
        cachedRsc = 0;
    }

    private static List<T> Filled<T>(int count, T value)
    {
        var list = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(value);
        }

        return list;
    }

    // ---- the live manager --------------------------------------------------------------------------

    /// <summary>True while a live perk manager exists; a manager whose scene is gone counts as none.</summary>
    public static bool IsEnabled() => instance != null;

    public static bool InGameScene() => IsEnabled() && instance!.inGameScene;

    public static bool UseRscManagerForCost() => IsEnabled() && instance!.useRscManagerForCost;

    // ---- perk points -------------------------------------------------------------------------------

    public static int GetRsc() => IsEnabled() ? instance!.rsc : 0;

    public static void GainRsc(int value)
    {
        if (!IsEnabled())
        {
            return;
        }

        var m = instance!;
        m.rsc += value;
        if (value != 0)
        {
            Tarnak.OnPerkRscChanged(m.rsc);
        }
    }

    public static void SpendRsc(int value)
    {
        if (!IsEnabled())
        {
            return;
        }

        var m = instance!;
        m.rsc -= value;
        if (value != 0)
        {
            Tarnak.OnPerkRscChanged(m.rsc);
        }
    }

    public static bool HasSufficientRsc(float value) => IsEnabled() && value <= instance!.rsc;

    // ---- the level's perks -------------------------------------------------------------------------

    public static List<Perk> GetPerkList() => IsEnabled() ? instance!.perkList : new List<Perk>();

    public static Perk? GetPerkFromList(int idx)
    {
        var list = GetPerkList();
        return idx >= 0 && idx < list.Count ? list[idx] : null;
    }

    /// <summary>The first of the level's perks with that id, or none.</summary>
    public static Perk? GetPerk(int prefabID)
    {
        if (!IsEnabled())
        {
            return null;
        }

        foreach (var perk in instance!.perkList)
        {
            if (perk.prefabID == prefabID)
            {
                return perk;
            }
        }

        return null;
    }

    /// <summary>The position of the perk of that id in the level's list, or -1.</summary>
    public static int GetPerkIndex(int prefabID)
    {
        var list = GetPerkList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].prefabID == prefabID)
            {
                return i;
            }
        }

        return -1;
    }

    public static List<int> GetPurchasedPrefabIDList() => IsEnabled() ? instance!.purchasedPrefabIDList : new List<int>();

    public static int GetPurchasedPerkCount() => IsEnabled() ? instance!.purchasedPrefabIDList.Count : 0;

    public static List<int> GetCachedPurchasedIDList() => cachedPurchasedIDList;

    public static int GetCachedRsc() => cachedRsc;

    /// <summary>Removes, in place, every id of a bought perk from the list; the order of the rest stays.</summary>
    public static List<int> VerifyPerkPrereq(List<int> prereq)
    {
        if (IsEnabled())
        {
            var bought = instance!.purchasedPrefabIDList;
            prereq.RemoveAll(bought.Contains);
        }

        return prereq;
    }

    // ---- buying ------------------------------------------------------------------------------------

    /// <summary>Buys the perk at that position of the level's list: paid from the perk screen, free for star steps and cleared waves.</summary>
    public static bool PurchasePerk(int idx, bool useRsc = true, bool emitSound = true) =>
        IsEnabled() && instance!._PurchasePerk(idx, useRsc, emitSound);

    public bool _PurchasePerk(int idx, bool useRsc, bool emitAudio)
    {
        if (idx < 0 || idx >= perkList.Count)
        {
            Log.Error("_PurchasePerk: no perk at position " + idx.ToString(CultureInfo.InvariantCulture) + " of " + perkList.Count.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        var perk = perkList[idx];
        if (useRsc && !perk.HasSufficientRsc())
        {
            GameControl.InvalidAction(InsufficientResource);
            return false;
        }

        if (purchasedPrefabIDList.Contains(perk.prefabID))
        {
            return false;
        }

        ApplyPurchase(perk, useRsc, emitAudio, record: true);
        return true;
    }

    // Pays when asked, applies the perk, records it, writes the log line and plays the sound of a paid purchase.
    private void ApplyPurchase(Perk perk, bool useRsc, bool emitAudio, bool record)
    {
        perk.Purchase(useRsc);
        if (record)
        {
            purchasedPrefabIDList.Add(perk.prefabID);
        }

        Log.Info("_PurchasePerk   " + perk.name + "    " + perk.prefabID.ToString(CultureInfo.InvariantCulture));
        if (useRsc && emitAudio)
        {
            AudioManager.OnPerkPurchased();
        }
    }

    /// <summary>Gives, free, every perk not yet bought that unlocks on a wave up to the one cleared (its number counts from 1).</summary>
    public static void WaveCleared(int waveIdx)
    {
        if (!IsEnabled())
        {
            return;
        }

        var m = instance!;
        for (int i = 0; i < m.perkList.Count; i++)
        {
            var perk = m.perkList[i];
            if (!perk.IsPurchased() && perk.autoUnlockOnWave > 0 && perk.autoUnlockOnWave <= waveIdx)
            {
                m._PurchasePerk(i, false, true);
            }
        }
    }

    /// <summary>At the end of a won level, with carry-over on: the points and the bought perks go into the snapshot, which only grows.</summary>
    public static void CachedProgress()
    {
        if (!IsEnabled() || !instance!.carryOver)
        {
            return;
        }

        var m = instance!;
        cachedRsc = m.rsc;
        foreach (var perk in m.perkList)
        {
            if (perk.status == Perk._Status.Purchased && !cachedPurchasedIDList.Contains(perk.prefabID))
            {
                cachedPurchasedIDList.Add(perk.prefabID);
            }
        }

        cached = true;
    }

    // ---- registries --------------------------------------------------------------------------------

    public static void AddUnitPerkID(int ID) => uPIDList.Add(ID);

    public static void AddAbilityPerkID(int ID) => aPIDList.Add(ID);

    public static void AddEffectPerkID(int ID) => ePIDList.Add(ID);

    public static void AddPerkPerkID(int ID) => pPIDList.Add(ID);

    // ---- resource gain terms -----------------------------------------------------------------------

    public static void AddRscGainMod(int val)
    {
        rscGainMod += val;
        Log.Info("rscGainMod " + rscGainMod.ToString(CultureInfo.InvariantCulture));
    }

    public static void AddRscGainModCreepKilled(int val) => rscGainModCreepKilled += val;

    public static void AddRscGainModWaveCleared(int val) => rscGainModWaveCleared += val;

    public static void AddRscGainModRscTower(int val) => rscGainModRscTower += val;

    public static void AddRscGainMul(float val) => rscGainMul *= val;

    public static void AddRscGainMulCreepKilled(float val) => rscGainMulCreepKilled *= val;

    public static void AddRscGainMulWaveCleared(float val) => rscGainMulWaveCleared *= val;

    public static void AddRscGainMulRscTower(float val) => rscGainMulRscTower *= val;

    public static void AddRscGainModList(List<float>? list) => AddTruncated(rscGainModList, list);

    public static void AddRscGainModCreepKilledList(List<float>? list) => AddTruncated(rscGainModCreepKilledList, list);

    public static void AddRscGainModWaveClearedList(List<float>? list) => AddTruncated(rscGainModWaveClearedList, list);

    public static void AddRscGainModRscTowerList(List<float>? list) => AddTruncated(rscGainModRscTowerList, list);

    public static void AddRscGainMulList(List<float>? list) => MultiplyInto(rscGainMulList, list);

    public static void AddRscGainMulCreepKilledList(List<float>? list) => MultiplyInto(rscGainMulCreepKilledList, list);

    public static void AddRscGainMulWaveClearedList(List<float>? list) => MultiplyInto(rscGainMulWaveClearedList, list);

    public static void AddRscGainMulRscTowerList(List<float>? list) => MultiplyInto(rscGainMulRscTowerList, list);

    private static void AddTruncated(List<int> target, List<float>? list)
    {
        if (list == null || list.Count != target.Count)
        {
            return;
        }

        for (int i = 0; i < target.Count; i++)
        {
            target[i] += (int)list[i];
        }
    }

    private static void MultiplyInto(List<float> target, List<float>? list)
    {
        if (list == null || list.Count != target.Count)
        {
            return;
        }

        for (int i = 0; i < target.Count; i++)
        {
            target[i] *= list[i];
        }
    }

    public static float GetGlobalRscGainMod(int idx) => rscGainMod + At(rscGainModList, idx, 0);

    public static float GetGlobalRscGainMul(int idx) => rscGainMul * At(rscGainMulList, idx, 1f);

    // A per-resource term the lists do not reach counts as neutral.
    private static T At<T>(List<T> list, int idx, T neutral) => idx >= 0 && idx < list.Count ? list[idx] : neutral;

    /// <summary>The general gain terms on one gain, in place: every addition before every multiplication.</summary>
    public static List<float> ApplyRscGain(List<float> list)
    {
        if (!IsEnabled())
        {
            return list;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] += GetGlobalRscGainMod(i);
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] *= GetGlobalRscGainMul(i);
        }

        return list;
    }

    public static List<float> ApplyRscGainCreepKilled(List<float> list) =>
        ApplyKindGain(list, rscGainModCreepKilled, rscGainModCreepKilledList, rscGainMulCreepKilled, rscGainMulCreepKilledList);

    public static List<float> ApplyRscGainWaveCleared(List<float> list) =>
        ApplyKindGain(list, rscGainModWaveCleared, rscGainModWaveClearedList, rscGainMulWaveCleared, rscGainMulWaveClearedList);

    public static List<float> ApplyRscGainRscTower(List<float> list) =>
        ApplyKindGain(list, rscGainModRscTower, rscGainModRscTowerList, rscGainMulRscTower, rscGainMulRscTowerList);

    // A gain of one kind takes the general terms and its own, all additions before all multiplications.
    private static List<float> ApplyKindGain(List<float> list, int mod, List<int> modList, float mul, List<float> mulList)
    {
        if (!IsEnabled())
        {
            return list;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] = list[i] + GetGlobalRscGainMod(i) + (mod + At(modList, i, 0));
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] *= mul * At(mulList, i, 1f) * GetGlobalRscGainMul(i);
        }

        return list;
    }

    /// <summary>The life a cleared wave gives: its gain times the perk factor, rounded half to even, plus the perk bonus.</summary>
    public static int GetLifeGainOnWaveCleared(int gain) => Rounded(lifeGainOnWaveClearedMul * gain) + lifeGainOnWaveClearedMod;

    /// <summary>The booster resource a cleared wave gives, as the life above.</summary>
    public static int GetAbRscGainOnWaveCleared(int gain) => Rounded(abRscGainOnWaveClearedMul * gain) + abRscGainOnWaveClearedMod;

    /// <summary>To the nearest integer, halves to the even neighbour (2.5 gives 2, 3.5 gives 4, -2.5 gives -2).</summary>
    public static int Rounded(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    // ---- prices ------------------------------------------------------------------------------------

    public static float GetPerkCostMul(int prefabID, float value)
    {
        foreach (int id in pPIDList)
        {
            if (GetPerk(id) is { } perk)
            {
                value *= perk.GetCostMul(prefabID);
            }
        }

        return value;
    }

    public static List<float> GetPerkCost(int prefabID, List<float>? unused = null)
    {
        var list = new List<float>(defaultRsclistMul);
        foreach (int id in pPIDList)
        {
            if (GetPerk(id) is { } perk)
            {
                RscManager.ApplyMultiplier(list, perk.GetCost(prefabID));
            }
        }

        return list;
    }
}
