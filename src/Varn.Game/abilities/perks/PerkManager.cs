using Varn.Engine;

namespace Varn;

/// <summary>
/// The stat hooks that units, towers and boosters call. Without a perk manager in the level every hook answers
/// the neutral value: the start value for modifiers and multipliers, null for lists, -1 for the skill id.
/// </summary>
public class PerkManager : Behaviour
{
    public static PerkManager? instance;

    public static float GetModUnitBuildDur(int prefabID, float value) => value;
    public static float GetMulUnitBuildDur(int prefabID, float value) => value;
    public static float GetModUnitSellDur(int prefabID, float value) => value;
    public static float GetMulUnitSellDur(int prefabID, float value) => value;
    public static float GetModUnitHP(int prefabID, float value) => value;
    public static float GetMulUnitHP(int prefabID, float value) => value;
    public static float GetModUnitSH(int prefabID, float value) => value;
    public static float GetMulUnitSH(int prefabID, float value) => value;
    public static float GetModUnitSHRegen(int prefabID, float value) => value;
    public static float GetMulUnitSHRegen(int prefabID, float value) => value;
    public static float GetModUnitSHStagger(int prefabID, float value) => value;
    public static float GetMulUnitSHStagger(int prefabID, float value) => value;
    public static float GetModUnitDmgMin(int prefabID, float value) => value;
    public static float GetMulUnitDmgMin(int prefabID, float value) => value;
    public static float GetModUnitDmgMax(int prefabID, float value) => value;
    public static float GetMulUnitDmgMax(int prefabID, float value) => value;
    public static float GetModUnitAttackRange(int prefabID, float value) => value;
    public static float GetMulUnitAttackRange(int prefabID, float value) => value;
    public static float GetModUnitAOE(int prefabID, float value) => value;
    public static float GetMulUnitAOE(int prefabID, float value) => value;
    public static float GetModUnitCD(int prefabID, float value) => value;
    public static float GetMulUnitCD(int prefabID, float value) => value;
    public static float GetModUnitHit(int prefabID, float value) => value;
    public static float GetMulUnitHit(int prefabID, float value) => value;
    public static float GetModUnitDodge(int prefabID, float value) => value;
    public static float GetMulUnitDodge(int prefabID, float value) => value;
    public static float GetModUnitCrit(int prefabID, float value) => value;
    public static float GetMulUnitCrit(int prefabID, float value) => value;
    public static float GetModUnitCritMul(int prefabID, float value) => value;
    public static float GetMulUnitCritMul(int prefabID, float value) => value;
    public static float GetModUnitDmgReduc(int prefabID, float value) => value;
    public static float GetMulUnitDmgReduc(int prefabID, float value) => value;
    public static float GetModUnitCritReduc(int prefabID, float value) => value;
    public static float GetMulUnitCritReduc(int prefabID, float value) => value;
    public static float GetModUnitEffOnHitChance(int prefabID, float value) => value;
    public static float GetMulUnitEffOnHitChance(int prefabID, float value) => value;
    public static float GetModCreepCrit(int prefabID, float value) => value;
    public static float GetMulCreepCrit(int prefabID, float value) => value;
    public static float GetModBossCrit(int prefabID, float value) => value;
    public static float GetMulBossCrit(int prefabID, float value) => value;
    public static int GetModAoeTargetCount(int prefabID, int value) => value;
    public static int GetMulAoeTargetCount(int prefabID, int value) => value;

    /// <summary>Null without perks; otherwise a new list, one entry per resource type.</summary>
    public static List<float>? GetModUnitCost(int prefabID, List<float>? list) => null;
    public static List<float>? GetMulUnitCost(int prefabID, List<float>? list) => null;
    public static List<float>? GetModUnitRscGain(int prefabID, List<float>? list) => null;
    public static List<float>? GetMulUnitRscGain(int prefabID, List<float>? list) => null;

    public static int GetModSkillId(int prefabID) => -1;
    public static int GetModUpgradeIngame(int prefabID, int value) => value;

    public static List<int>? GetUnitOverrideOnHitEff(int prefabID, List<int>? list, List<int>? unused) => list;
    public static List<int>? GetUnitAppendOnHitEff(int prefabID, List<int>? list, List<int>? unused) => list;

    public static Effect ModifyEffect(Effect eff) => eff;

    public static List<float> ApplyRscGain(List<float> list) => list;
    public static List<float> ApplyRscGainCreepKilled(List<float> list) => list;
    public static List<float> ApplyRscGainWaveCleared(List<float> list) => list;
    public static List<float> ApplyRscGainRscTower(List<float> list) => list;

    public static void GainRsc(int value)
    {
    }

    public static void CachedProgress()
    {
    }

    /// <summary>Perk resource carried from the last won level.</summary>
    public static int cachedRsc;

    /// <summary>Ids of the perks bought, carried from the last won level.</summary>
    public static List<int> cachedPurchasedIDList = new();

    public static int GetLifeGainOnWaveCleared(int gain) => gain;

    public static int GetAbRscGainOnWaveCleared(int gain) => gain;

    /// <summary>Unlocks by wave number belong to the perk manager; without one a cleared wave unlocks nothing.</summary>
    public static void WaveCleared(int waveIdx)
    {
    }

    /// <summary>Buys the perk at that position of the manager's list; without a perk manager there is nothing to buy.</summary>
    public static bool PurchasePerk(int perkId, bool useRsc = true, bool emitSound = true) => false;
}
