/*
 * Describes one effect as a set of stats plus duration, chance, stun and kill flags, with a type
 * that says whether the numbers are meant to be added or multiplied. SetAsModifier and
 * SetAsMultiplier choose that type and by default reset the values to match it. ApplyModifier and
 * ApplyMultiplier then fold another effect into this one, changing this one in place. SetType
 * records who caused the effect, and FromSimilarSource compares those marks. ModifyWithPerk works
 * on a clone, so the effect it is called on is not the one handed to the perks.
 */
namespace Varn;

/// <summary>A timed buff or debuff on a unit: adds to or multiplies its stats, may stun or kill at once.</summary>
[Serializable]
public class Effect : TDItem
{
    public enum _EffType
    {
        Modifier = 0,
        Multiplier = 1,
    }

    public enum _SrcType
    {
        Tower = 0,
        Ability = 1,
        Creep = 2,
        Perk = 3,
        None = 4,
    }

    public int ID;
    public _SrcType srcType = _SrcType.None;
    public int srcPrefabID;
    public bool stackable;
    public float duration = 1;
    public float durationRemain = 1;
    public _EffType effType = _EffType.Multiplier;
    public bool stun;
    public bool instantKill;
    public float individualChance = 1;
    public Stats stats = new();

    public bool IsMultiplier() => effType == _EffType.Multiplier;

    /// <summary>
    /// Reads effType, so the type must be set first. Duration gets the value that leaves the other
    /// operand unchanged: 1 for multiplying (1 * 3 = 3), 0 for adding (0 + 3 = 3).
    /// </summary>
    public void Reset()
    {
        individualChance = 1;
        stun = false;
        instantKill = false;
        if (IsMultiplier())
        {
            stats.Reset(true);
            duration = 1;
        }
        else
        {
            stats.Reset(false);
            duration = 0;
        }
    }

    /// <summary>
    /// With reset false only the type changes and the present numbers stay, now to be read as
    /// amounts to add.
    /// </summary>
    public void SetAsModifier(bool reset = true)
    {
        effType = _EffType.Modifier;
        if (reset)
        {
            Reset();
        }
    }

    public void SetAsMultiplier(bool reset = true)
    {
        effType = _EffType.Multiplier;
        if (reset)
        {
            Reset();
        }
    }

    /// <summary>
    /// A unit that is neither tower nor creep still sets ID and srcPrefabID, but srcType keeps its
    /// earlier value.
    /// </summary>
    public void SetType(int id, Unit unit)
    {
        ID = id;
        srcPrefabID = unit.prefabID;
        if (unit.IsTower())
        {
            srcType = _SrcType.Tower;
        }
        else if (unit.IsCreep())
        {
            srcType = _SrcType.Creep;
        }
    }

    public void SetType(int id, Ability ability)
    {
        ID = id;
        srcType = _SrcType.Ability;
        srcPrefabID = ability.prefabID;
    }

    /// <summary>
    /// All four marks must match: the same effect with the same ID from two towers of one prefab is
    /// similar, while the same numbers from a tower and a creep are not.
    /// </summary>
    public static bool FromSimilarSource(Effect eff1, Effect eff2) =>
        eff1.prefabID == eff2.prefabID && eff1.ID == eff2.ID && eff1.srcType == eff2.srcType && eff1.srcPrefabID == eff2.srcPrefabID;

    public bool FromTower() => srcType == _SrcType.Tower;

    public bool FromCreep() => srcType == _SrcType.Creep;

    /// <summary>Adds another effect into this one; every stat counts once.</summary>
    public void ApplyModifier(Effect effMod)
    {
        // The flags combine by OR, so once either effect stuns or kills, the result does too.
        stun |= effMod.stun;
        instantKill |= effMod.instantKill;
        individualChance += effMod.individualChance;
        duration += effMod.duration;
        Stats s = stats, o = effMod.stats;
        s.hp += o.hp;
        s.sh += o.sh;
        s.shRegen += o.shRegen;
        s.shStagger += o.shStagger;
        s.hpRate += o.hpRate;
        s.shRate += o.shRate;
        s.hpPercentRate += o.hpPercentRate;
        s.speed += o.speed;
        s.damageMin += o.damageMin;
        s.damageMax += o.damageMax;
        s.attackRange += o.attackRange;
        s.aoeRange += o.aoeRange;
        s.cooldown += o.cooldown;
        s.hit += o.hit;
        s.dodge += o.dodge;
        s.critChance += o.critChance;
        s.critMultiplier += o.critMultiplier;
        s.dmgReduc += o.dmgReduc;
        s.critReduc += o.critReduc;
        s.effectOnHitChance += o.effectOnHitChance;
        s.upgradeIngame += o.upgradeIngame;
        s.creepCrit += o.creepCrit;
        s.bossCrit += o.bossCrit;
        // An ID cannot be summed, so the effect applied last decides it, even over a value set
        // earlier.
        s.towerSkillId = o.towerSkillId;
    }

    /// <summary>Multiplies another effect into this one; every stat counts once, stun and instant kill survive.</summary>
    public void ApplyMultiplier(Effect effMul)
    {
        individualChance *= effMul.individualChance;
        duration *= effMul.duration;
        Stats s = stats, o = effMul.stats;
        s.hp *= o.hp;
        s.sh *= o.sh;
        s.shRegen *= o.shRegen;
        s.shStagger *= o.shStagger;
        s.hpRate *= o.hpRate;
        s.shRate *= o.shRate;
        s.hpPercentRate *= o.hpPercentRate;
        s.speed *= o.speed;
        s.damageMin *= o.damageMin;
        s.damageMax *= o.damageMax;
        s.attackRange *= o.attackRange;
        s.aoeRange *= o.aoeRange;
        s.cooldown *= o.cooldown;
        s.hit *= o.hit;
        s.dodge *= o.dodge;
        s.critChance *= o.critChance;
        s.critMultiplier *= o.critMultiplier;
        s.dmgReduc *= o.dmgReduc;
        s.critReduc *= o.critReduc;
        s.effectOnHitChance *= o.effectOnHitChance;
        s.upgradeIngame *= o.upgradeIngame;
        s.creepCrit *= o.creepCrit;
        s.bossCrit *= o.bossCrit;
        // Replaced rather than multiplied, as in ApplyModifier, so the order in which effects are
        // applied matters for this field.
        s.towerSkillId = o.towerSkillId;
    }

    public Effect Clone()
    {
        var eff = new Effect();
        TDItem.Clone(this, eff);
        eff.ID = ID;
        eff.srcType = srcType;
        eff.srcPrefabID = srcPrefabID;
        eff.stackable = stackable;
        eff.duration = duration;
        eff.effType = effType;
        eff.stun = stun;
        eff.instantKill = instantKill;
        eff.individualChance = individualChance;
        // Goes through Stats.Clone instead of assigning the reference, because the Apply methods
        // write into stats in place and would otherwise change both effects.
        eff.stats = stats.Clone();
        return eff;
    }

    public Effect ModifyWithPerk() => PerkManager.ModifyEffect(Clone());
}
