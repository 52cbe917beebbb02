/*
 * Holds the numbers that describe a unit level or an effect, with the operations that check,
 * neutralize and copy them. VerifyBaseStats repairs values in place, while Reset and
 * ResetAsBaseStat overwrite most of the block. These three end up in VerifyRscList, which has
 * RscManager fit the resource lists. TargetingInfo and HealInfo are small carriers that pass an
 * aim or a heal between callers.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The stat block of one unit level or of one effect.</summary>
[Serializable]
public class Stats
{
    public float buildDuration = 1;
    public float sellDuration = 1;
    public float expToNextUpgrade = 10;
    public List<float> cost = new();
    public List<float> sellValue = new();
    public float hp = 5;
    public float sh;
    public float shRegen = 0.5f;
    public float shStagger = 3;
    public float hpRate;
    public float shRate;
    public float hpPercentRate;
    public int armorType;
    public int damageType;
    public float speed = 3;
    public float dodge;
    public float dmgReduc;
    public float critReduc;
    public float hit = 1;
    public float damageMin = 2;
    public float damageMax = 2;
    public float attackRange = 2;
    public float aoeRange;
    public float cooldown = 1;
    public float critChance;
    public float critMultiplier;
    public float effectOnHitChance = 1;
    public int effectOnHitID = -1;
    public bool overrideExistingEffect;
    public List<int> effectOnHitIDList = new();
    public List<float> rscGain = new();
    public int aoeTargetCount = -1;
    public int towerSkillId = -1;
    public int upgradeIngame = 1;
    public List<string> skinList = new();
    public float creepCrit = 1;
    public float bossCrit = 1;

    /// <summary>
    /// The flags choose which values must be above 0; a failing one is logged and set to 1.
    /// Negative damage is raised to 0 without a warning, whatever the flags.
    /// </summary>
    public virtual void VerifyBaseStats(bool checkHP, bool checkCD, bool checkHit)
    {
        if (checkHP && hp <= 0)
        {
            Log.Warning("Unit hp is set as 0. Adjust it to 1 instead");
            hp = 1;
        }

        if (checkCD && cooldown <= 0)
        {
            Log.Warning("Unit cooldown is set to equal or less than 0. Adjust it to 1 instead");
            cooldown = 1;
        }

        if (checkHit && hit <= 0)
        {
            Log.Warning("Unit/Item hit chance is set to equal or less than 0. Adjust it to 1 instead");
            hit = 1;
        }

        damageMin = MathF.Max(0, damageMin);
        damageMax = MathF.Max(0, damageMax);
        VerifyRscList(0);
    }

    /// <summary>
    /// Both lists are replaced by what MatchRscList returns, so use the fields again afterwards
    /// rather than an earlier reference.
    /// </summary>
    public void VerifyRscList(float fillValue)
    {
        cost = RscManager.MatchRscList(cost, fillValue);
        rscGain = RscManager.MatchRscList(rscGain, fillValue);
    }

    public virtual void ResetAsBaseStat()
    {
        // Has to come first, since it zeroes the values set to 1 below. Fields not listed here,
        // such as buildDuration and critChance, stay at 0.
        Reset(false);
        hit = 1;
        damageMin = 1;
        damageMax = 1;
        attackRange = 1;
        speed = 1;
        hp = 1;
        cooldown = 1;
    }

    /// <summary>Makes the block the neutral element of effect stacking: all 1 as a multiplier, all 0 as a modifier.</summary>
    public virtual void Reset(bool isMultiplier)
    {
        // New lists rather than cleared ones, so another holder of the old lists keeps its
        // content.
        cost = new List<float>();
        rscGain = new List<float>();
        float v = isMultiplier ? 1 : 0;
        buildDuration = v;
        sellDuration = 0;
        hp = sh = shRegen = shStagger = v;
        hpRate = shRate = hpPercentRate = v;
        speed = dodge = dmgReduc = critReduc = hit = v;
        damageMin = damageMax = attackRange = aoeRange = cooldown = v;
        critChance = critMultiplier = effectOnHitChance = v;
        aoeTargetCount = (int)v;
        // Fills with the same v, so the resource lists are as neutral as the single values.
        VerifyRscList(v);
    }

    public Stats Clone()
    {
        // The memberwise copy still points at the source's lists; the lines below give the copy
        // its own, so editing one block leaves the other alone. A null list would throw here.
        var copy = (Stats)MemberwiseClone();
        copy.cost = new List<float>(cost);
        copy.sellValue = new List<float>(sellValue);
        copy.effectOnHitIDList = new List<int>(effectOnHitIDList);
        copy.rscGain = new List<float>(rscGain);
        copy.skinList = new List<string>(skinList);
        return copy;
    }
}

/// <summary>Where, or on whom, a booster was aimed.</summary>
public class TargetingInfo
{
    public bool valid;
    public Vector3 pos;
    public Unit? tgtUnit;

    public TargetingInfo()
    {
    }

    public TargetingInfo(Vector3 p, bool flag)
    {
        pos = p;
        valid = flag;
    }

    /// <summary>
    /// Records where the unit stands now; pos does not follow it later. The unit must not be null.
    /// </summary>
    public TargetingInfo(Unit u)
    {
        tgtUnit = u;
        pos = u.GetPos();
        valid = true;
    }
}

/// <summary>
/// A value type, so changing a received copy does not change the sender's.
/// </summary>
public struct HealInfo
{
    public Unit? scrUnit;
    public Unit? tgtUnit;
    public float heal;

    public HealInfo(Unit? scrUnit, Unit? tgtUnit, float heal)
    {
        this.scrUnit = scrUnit;
        this.tgtUnit = tgtUnit;
        this.heal = heal;
    }
}
