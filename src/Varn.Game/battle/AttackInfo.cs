/*
 * Carries the result of one attack from the moment it is made to the moment it is applied. The
 * unit and ability constructors draw their random numbers in the same order: effect, critical,
 * damage, hit; moving a draw changes the outcome of a seeded sequence. Damage is worked out even
 * when the hit roll fails, so whoever applies the attack has to read the hit flag as well.
 */
using Varn.Engine;

namespace Varn;

/// <summary>An attack, rolled once when it is made and applied when it lands.</summary>
public class AttackInfo
{
    public Unit? srcUnit;
    public Unit? tgtUnit;
    public float damageMin;
    public float damageMax;
    public float aoeRange;
    public float critChance;
    public float critMultiplier;
    public List<Effect> effectList = new();
    public float damage;
    public bool hit;
    public bool critical;

    public AttackInfo(float dmg)
    {
        // Fixed damage skips all rolls: no units, no effects, no critical, and it counts as a hit.
        damage = dmg;
        hit = true;
    }

    public AttackInfo(Unit sUnit, Unit tUnit, bool useAOE)
    {
        srcUnit = sUnit;
        tgtUnit = tUnit;
        damageMin = sUnit.GetDamageMin();
        damageMax = sUnit.GetDamageMax();
        aoeRange = useAOE ? sUnit.GetAOERange() : 0;
        critChance = sUnit.GetCritChance();
        bool immune = tUnit.GetImmunedToCrit();
        critMultiplier = immune ? 1 : sUnit.GetCritMultiplier();
        if (GameRandom.Value < sUnit.GetEffectOnHitChance())
        {
            effectList = sUnit.GetEffectOnHit();
        }

        // The roll is drawn either way so a crit-immune target does not shift the sequence.
        bool critRoll = GameRandom.Value < critChance;
        critical = critRoll && !immune;
        // Ties round to even, so 12.5 becomes 12 and 13.5 becomes 14. The factors below come after
        // rounding, so the final damage can be fractional.
        damage = MathF.Round(GameRandom.Range(damageMin, damageMax), MidpointRounding.ToEven);
        if (critical)
        {
            damage *= critMultiplier;
        }

        damage *= DamageTable.GetModifier(tUnit.GetArmorType(), sUnit.GetDamageType());
        // A roll of 20 with a critical of 2, a modifier of 1 and a reduction of 0.25 ends as 30.
        damage *= 1 - tUnit.GetDmgReduction();
        // Bosses are tested first, so a boss never takes the creep factor on top.
        if (tUnit.IsBossCreep())
        {
            damage *= sUnit.GetBossCrit();
        }
        else if (tUnit.IsCreep())
        {
            damage *= sUnit.GetCreepCrit();
        }

        // Hit 0.9 against dodge 0.2 leaves a 0.7 chance; dodge equal to or above hit always
        // misses.
        hit = GameRandom.Value < sUnit.GetHit() - tUnit.GetDodge();
    }

    /// <summary>An attack by a booster: its own damage, critical and hit reads, a share of the target's full health, no attacker.</summary>
    public AttackInfo(Ability ability, Unit tUnit, bool useAOE)
    {
        ArgumentNullException.ThrowIfNull(ability);
        ArgumentNullException.ThrowIfNull(tUnit);
        tgtUnit = tUnit;
        damageMin = ability.GetDamageMin();
        damageMax = ability.GetDamageMax();
        aoeRange = useAOE ? ability.GetAOERange() : 0;
        critChance = ability.GetCrit();
        bool immune = tUnit.GetImmunedToCrit();
        critMultiplier = immune ? 1 : ability.GetCritMultiplier();
        if (GameRandom.Value < ability.GetEffectOnHitChance())
        {
            effectList = ability.GetEffectOnHit();
        }

        bool critRoll = GameRandom.Value < critChance;
        critical = critRoll && !immune;
        damage = MathF.Round(GameRandom.Range(damageMin, damageMax), MidpointRounding.ToEven);
        if (critical)
        {
            damage *= critMultiplier;
        }

        damage *= DamageTable.GetModifier(tUnit.GetArmorType(), ability.GetDamageType());
        // Added after the critical and armour factors, so neither scales it, but the reduction
        // below does: 5 percent of 200 health adds 10, of which a reduction of 0.2 leaves 8.
        damage += ability.GetDamageHpTargetPercent() * 0.01f * tUnit.GetFullHP();
        damage *= 1 - tUnit.GetDmgReduction();
        hit = GameRandom.Value < ability.GetHit() - tUnit.GetDodge();
    }

    /// <summary>
    /// False when the effect roll failed, as the list then stays empty.
    /// </summary>
    public bool UseEffect() => effectList.Count > 0;
}
