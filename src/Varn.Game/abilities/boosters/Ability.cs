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

    // The stat reads of the booster's attacks: its stat block as it stands.
    public float GetDamageMin() => stats.damageMin;

    public float GetDamageMax() => stats.damageMax;

    public float GetAOERange() => stats.aoeRange;

    public float GetHit() => stats.hit;

    /// <summary>The chance of a critical hit.</summary>
    public float GetCrit() => stats.critChance;

    public float GetCritMultiplier() => stats.critMultiplier;

    public float GetEffectOnHitChance() => stats.effectOnHitChance;

    /// <summary>Copies of the booster's on-hit effects, in the order of its list; unknown ids are skipped with a warning.</summary>
    public List<Effect> GetEffectOnHit()
    {
        var list = new List<Effect>();
        foreach (int id in stats.effectOnHitIDList)
        {
            var template = EffectDB.GetPrefab(id);
            if (template == null)
            {
                Log.Warning("Unknown effect id " + id.ToString(CultureInfo.InvariantCulture) + " on booster " + name);
                continue;
            }

            list.Add(template.ModifyWithPerk());
        }

        return list;
    }
}
