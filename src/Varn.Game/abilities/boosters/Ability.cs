using Varn.Engine;

namespace Varn;

/// <summary>A booster the player fires during a battle; the design table fills its data.</summary>
[Serializable]
public class Ability : TDItem
{
    public enum _TargetType
    {
        Hostile = 0,
        Friendly = 1,
        All = 2,
    }

    public enum _EffectType
    {
        Default = 0,
        Custom = 1,
        Teleport = 2,
        ThunderBall = 3,
        Meteor = 4,
        Scan = 5,
    }

    public bool requireTargetSelection = true;
    public _TargetType targetType = _TargetType.Hostile;
    public _EffectType effectType = _EffectType.Default;
    public float effectDelay;
    public float damageHpTargetPercent;
    public Stats stats = new();
    public VisualObject effectOnActivate = new();
    public VisualObject effectOnTarget = new();

    // The stat reads of the booster's attacks: (its stat block + the booster perks' terms) × their factors.
    public float GetDamageMin() => (stats.damageMin + PerkManager.GetModAbilityDmgMin(prefabID, 0)) * PerkManager.GetMulAbilityDmgMin(prefabID, 1);

    public float GetDamageMax() => (stats.damageMax + PerkManager.GetModAbilityDmgMax(prefabID, 0)) * PerkManager.GetMulAbilityDmgMax(prefabID, 1);

    public float GetAOERange() => (stats.aoeRange + PerkManager.GetModAbilityAOE(prefabID, 0)) * PerkManager.GetMulAbilityAOE(prefabID, 1);

    public float GetHit() => (stats.hit + PerkManager.GetModAbilityHit(prefabID, 0)) * PerkManager.GetMulAbilityHit(prefabID, 1);

    /// <summary>The chance of a critical hit.</summary>
    public float GetCrit() => (stats.critChance + PerkManager.GetModAbilityCrit(prefabID, 0)) * PerkManager.GetMulAbilityCrit(prefabID, 1);

    public float GetCritMultiplier() => (stats.critMultiplier + PerkManager.GetModAbilityCritMul(prefabID, 0)) * PerkManager.GetMulAbilityCritMul(prefabID, 1);

    public float GetEffectOnHitChance() =>
        (stats.effectOnHitChance + PerkManager.GetModAbilityEffOnHitChance(prefabID, 0)) * PerkManager.GetMulAbilityEffOnHitChance(prefabID, 1);

    public int GetDamageType() => stats.damageType;

    public float GetDamageHpTargetPercent() => damageHpTargetPercent;

    /// <summary>
    /// Perk-modified copies of the booster's on-hit effects: those a perk puts in their place, else its own
    /// followed by those perks add. Unknown ids are skipped with a warning.
    /// </summary>
    public List<Effect> GetEffectOnHit()
    {
        var list = new List<Effect>();
        if (PerkManager.GetAbilityOverrideOnHitEff(prefabID, null) is { } replaced)
        {
            AddEffects(list, replaced);
            return list;
        }

        AddEffects(list, stats.effectOnHitIDList);
        if (PerkManager.GetAbilityAppendOnHitEff(prefabID, null) is { } appended)
        {
            AddEffects(list, appended);
        }

        return list;
    }

    private void AddEffects(List<Effect> list, List<int> ids)
    {
        foreach (int id in ids)
        {
            var template = EffectDB.GetPrefab(id);
            if (template == null)
            {
                Log.Warning("Unknown effect id " + id.ToString(CultureInfo.InvariantCulture) + " on booster " + name);
                continue;
            }

            list.Add(template.ModifyWithPerk());
        }
    }
}
