using Varn.Engine;

namespace Varn;

/// <summary>
/// The stat hooks: how the perks bought in this battle change one stat of one unit, booster or effect. Each
/// read folds the answers of the bought perks of one registry, in order of purchase: modifiers are summed,
/// multipliers multiplied, lists folded element-wise into a fresh list. Without a live perk manager every
/// hook answers the value it was given (the list hooks none).
/// </summary>
/// <remarks>
/// A unit passes its kind, so that tower perks answer towers and pets only and creep perks creeps only;
/// without a kind every unit perk aimed at the id answers.
/// </remarks>
public partial class PerkManager
{
    // The registries hold perk ids; each is turned into the level's perks once, and again whenever it, the
    // level's perk list or a perk's answers change. A unit's read walks only the perks that can answer it: those
    // of its side (modifier or multiplier) and, when it says its kind, of that kind.
    private sealed class Resolved
    {
        public List<int>? Source;
        public int SourceCount = -1;
        public List<Perk>? PerkList;
        public int PerkCount = -1;
        public int Answers = -1;
        public Perk[] Perks = Array.Empty<Perk>();
        public Perk[][] BySide = new Perk[6][];
    }

    private static readonly Resolved UnitPerks = new();
    private static readonly Resolved AbilityPerks = new();
    private static readonly Resolved EffectPerks = new();

    private static Perk[] Resolve(List<int> registry, Resolved r)
    {
        var perks = instance!.perkList;
        if (!ReferenceEquals(r.Source, registry) || r.SourceCount != registry.Count || !ReferenceEquals(r.PerkList, perks)
            || r.PerkCount != perks.Count || r.Answers != Perk.AnswersInstalled)
        {
            var found = new List<Perk>(registry.Count);
            foreach (int id in registry)
            {
                if (GetPerk(id) is { } perk)
                {
                    found.Add(perk);
                }
            }

            r.Source = registry;
            r.SourceCount = registry.Count;
            r.PerkList = perks;
            r.PerkCount = perks.Count;
            r.Answers = Perk.AnswersInstalled;
            r.Perks = found.ToArray();
            for (int side = 0; side < 2; side++)
            {
                for (int kind = 0; kind < 3; kind++)
                {
                    r.BySide[(side * 3) + kind] = found.Where(p => (side == 0 ? p.AnswersModifiers : p.AnswersMultipliers) && kind switch
                    {
                        1 => p.type != _PerkType.ModifyCreep,
                        2 => p.type != _PerkType.ModifyTower,
                        _ => true,
                    }).ToArray();
                }
            }
        }

        return r.Perks;
    }

    private static Perk[]? Live(List<int> registry, Resolved r) => registry.Count == 0 || !IsEnabled() ? null : Resolve(registry, r);

    // The perks of a registry that may answer on one side for an asker of that kind.
    private static Perk[]? Side(List<int> registry, Resolved r, bool multiplier, Unit._UnitType? asker)
    {
        if (Live(registry, r) is null)
        {
            return null;
        }

        int kind = asker switch
        {
            Unit._UnitType.Tower => 1,
            Unit._UnitType.Creep => 2,
            _ => 0,
        };
        return r.BySide[((multiplier ? 1 : 0) * 3) + kind];
    }

    private static float UnitMod(PerkStat stat, int prefabID, float value, Unit._UnitType? asker)
    {
        if (Side(uPIDList, UnitPerks, false, asker) is { } perks)
        {
            foreach (var perk in perks)
            {
                value += perk.Mod(stat, prefabID, asker);
            }
        }

        return value;
    }

    private static float UnitMul(PerkStat stat, int prefabID, float value, Unit._UnitType? asker)
    {
        if (Side(uPIDList, UnitPerks, true, asker) is { } perks)
        {
            foreach (var perk in perks)
            {
                value *= perk.Mul(stat, prefabID, asker);
            }
        }

        return value;
    }

    private static float AbilityMod(PerkStat stat, int prefabID, float value)
    {
        if (Side(aPIDList, AbilityPerks, false, null) is { } perks)
        {
            foreach (var perk in perks)
            {
                value += perk.Mod(stat, prefabID);
            }
        }

        return value;
    }

    private static float AbilityMul(PerkStat stat, int prefabID, float value)
    {
        if (Side(aPIDList, AbilityPerks, true, null) is { } perks)
        {
            foreach (var perk in perks)
            {
                value *= perk.Mul(stat, prefabID);
            }
        }

        return value;
    }

    // A fresh list from the neutral one, each perk's list added or multiplied in; a list of another length changes nothing.
    private static List<float>? FoldList(List<int> registry, Resolved r, bool multiplier, Func<Perk, List<float>?> answer)
    {
        if (!IsEnabled())
        {
            return null;
        }

        var list = new List<float>(multiplier ? defaultRsclistMul : defaultRsclistMod);
        if (registry.Count == 0)
        {
            return list;
        }

        foreach (var perk in Resolve(registry, r))
        {
            if (multiplier)
            {
                RscManager.ApplyMultiplier(list, answer(perk));
            }
            else
            {
                RscManager.ApplyModifier(list, answer(perk));
            }
        }

        return list;
    }

    // The last perk that answers with a list wins; the list passed in when none does.
    private static List<int>? FoldOverride(List<int> registry, Resolved r, List<int>? list, Func<Perk, List<int>?> answer)
    {
        if (Live(registry, r) is { } perks)
        {
            foreach (var perk in perks)
            {
                if (answer(perk) is { } ids)
                {
                    list = ids;
                }
            }
        }

        return list;
    }

    // Every answer's ids, in order, after those of the list passed in; a new list when that is none.
    private static List<int>? FoldAppend(List<int> registry, Resolved r, List<int>? list, Func<Perk, List<int>?> answer)
    {
        if (Live(registry, r) is { } perks)
        {
            foreach (var perk in perks)
            {
                if (answer(perk) is { } ids)
                {
                    if (list == null)
                    {
                        list = new List<int>(ids);
                    }
                    else
                    {
                        list.AddRange(ids);
                    }
                }
            }
        }

        return list;
    }

    // ---- units -------------------------------------------------------------------------------------

    public static float GetModUnitBuildDur(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.BuildDur, prefabID, value, asker);

    public static float GetMulUnitBuildDur(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.BuildDur, prefabID, value, asker);

    public static float GetModUnitSellDur(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.SellDur, prefabID, value, asker);

    public static float GetMulUnitSellDur(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.SellDur, prefabID, value, asker);

    public static float GetModUnitHP(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.HP, prefabID, value, asker);

    public static float GetMulUnitHP(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.HP, prefabID, value, asker);

    public static float GetModUnitSH(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.SH, prefabID, value, asker);

    public static float GetMulUnitSH(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.SH, prefabID, value, asker);

    public static float GetModUnitSHRegen(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.SHRegen, prefabID, value, asker);

    public static float GetMulUnitSHRegen(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.SHRegen, prefabID, value, asker);

    public static float GetModUnitSHStagger(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.SHStagger, prefabID, value, asker);

    public static float GetMulUnitSHStagger(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.SHStagger, prefabID, value, asker);

    public static float GetModUnitDmgMin(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.DmgMin, prefabID, value, asker);

    public static float GetMulUnitDmgMin(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.DmgMin, prefabID, value, asker);

    public static float GetModUnitDmgMax(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.DmgMax, prefabID, value, asker);

    public static float GetMulUnitDmgMax(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.DmgMax, prefabID, value, asker);

    public static float GetModUnitAttackRange(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.Range, prefabID, value, asker);

    public static float GetMulUnitAttackRange(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.Range, prefabID, value, asker);

    public static float GetModUnitAOE(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.AOE, prefabID, value, asker);

    public static float GetMulUnitAOE(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.AOE, prefabID, value, asker);

    public static float GetModUnitCD(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.CD, prefabID, value, asker);

    public static float GetMulUnitCD(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.CD, prefabID, value, asker);

    public static float GetModUnitHit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.Hit, prefabID, value, asker);

    public static float GetMulUnitHit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.Hit, prefabID, value, asker);

    public static float GetModUnitDodge(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.Dodge, prefabID, value, asker);

    public static float GetMulUnitDodge(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.Dodge, prefabID, value, asker);

    public static float GetModUnitCrit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.Crit, prefabID, value, asker);

    public static float GetMulUnitCrit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.Crit, prefabID, value, asker);

    public static float GetModUnitCritMul(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.CritMul, prefabID, value, asker);

    public static float GetMulUnitCritMul(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.CritMul, prefabID, value, asker);

    public static float GetModUnitDmgReduc(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.DmgReduc, prefabID, value, asker);

    public static float GetMulUnitDmgReduc(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.DmgReduc, prefabID, value, asker);

    public static float GetModUnitCritReduc(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.CritReduc, prefabID, value, asker);

    public static float GetMulUnitCritReduc(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.CritReduc, prefabID, value, asker);

    public static float GetModUnitEffOnHitChance(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.EffOnHitChance, prefabID, value, asker);

    public static float GetMulUnitEffOnHitChance(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.EffOnHitChance, prefabID, value, asker);

    public static float GetModCreepCrit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.CreepCrit, prefabID, value, asker);

    public static float GetMulCreepCrit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.CreepCrit, prefabID, value, asker);

    public static float GetModBossCrit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMod(PerkStat.BossCrit, prefabID, value, asker);

    public static float GetMulBossCrit(int prefabID, float value, Unit._UnitType? asker = null) => UnitMul(PerkStat.BossCrit, prefabID, value, asker);

    public static int GetModAoeTargetCount(int prefabID, int value, Unit._UnitType? asker = null) => (int)UnitMod(PerkStat.AoeTargetCount, prefabID, value, asker);

    public static int GetMulAoeTargetCount(int prefabID, int value, Unit._UnitType? asker = null)
    {
        if (Side(uPIDList, UnitPerks, true, asker) is { } perks)
        {
            foreach (var perk in perks)
            {
                value *= (int)perk.Mul(PerkStat.AoeTargetCount, prefabID, asker);
            }
        }

        return value;
    }

    /// <summary>The in-level upgrade levels: the value passed in plus every unit perk's levels.</summary>
    public static int GetModUpgradeIngame(int prefabID, int value, Unit._UnitType? asker = null) => (int)UnitMod(PerkStat.UpgradeIngame, prefabID, value, asker);

    /// <summary>The first skill id other than -1 that a unit perk gives, in order of purchase; -1 when none does.</summary>
    public static int GetModSkillId(int prefabID, Unit._UnitType? asker = null)
    {
        if (Side(uPIDList, UnitPerks, false, asker) is { } perks)
        {
            foreach (var perk in perks)
            {
                int id = (int)perk.Mod(PerkStat.SkillId, prefabID, asker);
                if (id != -1)
                {
                    return id;
                }
            }
        }

        return -1;
    }

    /// <summary>Per resource, what the unit's build and upgrade costs get added; a new list.</summary>
    public static List<float>? GetModUnitCost(int prefabID, List<float>? unused = null, Unit._UnitType? asker = null) =>
        FoldList(uPIDList, UnitPerks, false, p => p.CostList(false, prefabID, asker));

    /// <summary>Per resource, the factors on the unit's build and upgrade costs; a new list.</summary>
    public static List<float>? GetMulUnitCost(int prefabID, List<float>? unused = null, Unit._UnitType? asker = null) =>
        FoldList(uPIDList, UnitPerks, true, p => p.CostList(true, prefabID, asker));

    /// <summary>Per resource, what the resources a unit gives get added; a new list.</summary>
    public static List<float>? GetModUnitRscGain(int prefabID, List<float>? unused = null, Unit._UnitType? asker = null) =>
        FoldList(uPIDList, UnitPerks, false, p => p.RscGainList(false, prefabID, asker));

    /// <summary>Per resource, the factors on the resources a unit gives: from 1s, multiplied; a new list.</summary>
    public static List<float>? GetMulUnitRscGain(int prefabID, List<float>? unused = null, Unit._UnitType? asker = null) =>
        FoldList(uPIDList, UnitPerks, true, p => p.RscGainList(true, prefabID, asker));

    /// <summary>The on-hit effect ids that replace the unit's own (a perk's own list: read it, do not change it), or the list passed in.</summary>
    public static List<int>? GetUnitOverrideOnHitEff(int prefabID, List<int>? list, List<int>? unused = null, Unit._UnitType? asker = null) =>
        FoldOverride(uPIDList, UnitPerks, list, p => p.OverrideOnHit(prefabID, asker));

    /// <summary>The on-hit effect ids that join the unit's own, after the list passed in; the list passed in when no perk adds any.</summary>
    public static List<int>? GetUnitAppendOnHitEff(int prefabID, List<int>? list, List<int>? unused = null, Unit._UnitType? asker = null) =>
        FoldAppend(uPIDList, UnitPerks, list, p => p.AppendOnHit(prefabID, asker));

    // ---- boosters ----------------------------------------------------------------------------------

    public static float GetModAbilityCost(int prefabID, float value) => AbilityMod(PerkStat.Cost, prefabID, value);

    public static float GetMulAbilityCost(int prefabID, float value) => AbilityMul(PerkStat.Cost, prefabID, value);

    public static float GetModAbilityUseLimit(int prefabID, float value) => AbilityMod(PerkStat.UseLimit, prefabID, value);

    public static float GetModAbilityDmgMin(int prefabID, float value) => AbilityMod(PerkStat.DmgMin, prefabID, value);

    public static float GetMulAbilityDmgMin(int prefabID, float value) => AbilityMul(PerkStat.DmgMin, prefabID, value);

    public static float GetModAbilityDmgMax(int prefabID, float value) => AbilityMod(PerkStat.DmgMax, prefabID, value);

    public static float GetMulAbilityDmgMax(int prefabID, float value) => AbilityMul(PerkStat.DmgMax, prefabID, value);

    public static float GetModAbilityAOE(int prefabID, float value) => AbilityMod(PerkStat.AOE, prefabID, value);

    public static float GetMulAbilityAOE(int prefabID, float value) => AbilityMul(PerkStat.AOE, prefabID, value);

    public static float GetModAbilityCD(int prefabID, float value) => AbilityMod(PerkStat.CD, prefabID, value);

    public static float GetMulAbilityCD(int prefabID, float value) => AbilityMul(PerkStat.CD, prefabID, value);

    public static float GetModAbilityHit(int prefabID, float value) => AbilityMod(PerkStat.Hit, prefabID, value);

    public static float GetMulAbilityHit(int prefabID, float value) => AbilityMul(PerkStat.Hit, prefabID, value);

    public static float GetModAbilityCrit(int prefabID, float value) => AbilityMod(PerkStat.Crit, prefabID, value);

    public static float GetMulAbilityCrit(int prefabID, float value) => AbilityMul(PerkStat.Crit, prefabID, value);

    public static float GetModAbilityCritMul(int prefabID, float value) => AbilityMod(PerkStat.CritMul, prefabID, value);

    public static float GetMulAbilityCritMul(int prefabID, float value) => AbilityMul(PerkStat.CritMul, prefabID, value);

    public static float GetModAbilityEffOnHitChance(int prefabID, float value) => AbilityMod(PerkStat.EffOnHitChance, prefabID, value);

    public static float GetMulAbilityEffOnHitChance(int prefabID, float value) => AbilityMul(PerkStat.EffOnHitChance, prefabID, value);

    public static List<float>? GetModAbilityCostRsc(int prefabID, List<float>? unused = null) =>
        FoldList(aPIDList, AbilityPerks, false, p => p.CostList(false, prefabID));

    public static List<float>? GetMulAbilityCostRsc(int prefabID, List<float>? unused = null) =>
        FoldList(aPIDList, AbilityPerks, true, p => p.CostList(true, prefabID));

    public static List<int>? GetAbilityOverrideOnHitEff(int prefabID, List<int>? list, List<int>? unused = null) =>
        FoldOverride(aPIDList, AbilityPerks, list, p => p.OverrideOnHit(prefabID));

    public static List<int>? GetAbilityAppendOnHitEff(int prefabID, List<int>? list, List<int>? unused = null) =>
        FoldAppend(aPIDList, AbilityPerks, list, p => p.AppendOnHit(prefabID));

    // ---- effects -----------------------------------------------------------------------------------

    /// <summary>
    /// Changes the effect in place by the effect perks aimed at it: their stun and instant-kill flags and their
    /// modifier stats are added, then their multiplier stats multiplied in. Untouched when no perk is aimed at it.
    /// </summary>
    public static Effect ModifyEffect(Effect eff)
    {
        if (Live(ePIDList, EffectPerks) is not { } perks)
        {
            return eff;
        }

        Effect? mod = null;
        Effect? mul = null;
        foreach (var perk in perks)
        {
            if (!perk.CheckID(eff.prefabID))
            {
                continue;
            }

            mod ??= NeutralAccumulator(false);
            mul ??= NeutralAccumulator(true);
            mod.stun |= perk.effect.stun;
            mod.instantKill |= perk.effect.instantKill;
            if (perk.IsMultiplier())
            {
                mul.ApplyMultiplier(perk.effect);
            }
            else
            {
                mod.ApplyModifier(perk.effect);
            }
        }

        if (mod != null && mul != null)
        {
            // The fold takes over a skill id rather than adding it; the effect keeps its own.
            mod.stats.towerSkillId = mul.stats.towerSkillId = eff.stats.towerSkillId;
            eff.ApplyModifier(mod);
            eff.ApplyMultiplier(mul);
        }

        return eff;
    }

    // Folding leaves every field of the effect that no perk changes as it was: the accumulators are neutral in
    // every field the fold touches.
    private static Effect NeutralAccumulator(bool multiplier)
    {
        var acc = new Effect();
        if (multiplier)
        {
            acc.SetAsMultiplier(true);
        }
        else
        {
            acc.SetAsModifier(true);
            acc.individualChance = 0;
            acc.stats.upgradeIngame = 0;
            acc.stats.creepCrit = 0;
            acc.stats.bossCrit = 0;
        }

        return acc;
    }
}
