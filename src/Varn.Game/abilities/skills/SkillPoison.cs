/*
 * Launches a shot at the owner's current target and, on impact, spawns a puddle that carries the
 * skill's effects. SetData has to run first, since it loads both templates and fills the effect
 * list. Start then writes the damage rate into the first effect and passes OnHit to the shot as
 * its landing callback. Because OnHit reads the shared list only on landing, a puddle takes the
 * rate of the latest Start, even if that came after its own shot left.
 */
using Varn.Engine;

namespace Varn;

/// <summary>A glob at the tower's target that leaves a poison puddle where it lands.</summary>
public class SkillPoison : Skill
{
    public GameObject? shootObject;
    public GameObject? puddleObject;
    public float radius;
    public float lifetime;
    public List<Effect> effects = new();
    public float damagePercent;

    public override void SetData(SkillRecord data, Unit unit)
    {
        base.SetData(data, unit);
        shootObject = Template(ShootObjectFolder, data.Value1);
        puddleObject = Template(MiscFolder, data.Value2);
        radius = Number(data.Value3, nameof(data.Value3));
        lifetime = Number(data.Value4, nameof(data.Value4));
        effects = new List<Effect>();
        foreach (int id in data.Value5.Value.ToListInt(-1))
        {
            var template = EffectDB.GetPrefab(id);
            if (template == null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Skill {0}: no effect {1} for its puddle", data.Id, id));
                continue;
            }

            // Cloned because Start writes a rate into the first entry, which must not reach the
            // database's template.
            effects.Add(template.Clone());
        }

        damagePercent = Number(data.Value6, nameof(data.Value6));
    }

    public override List<Unit> GetTargets()
    {
        var target = srcUnit?.attackTarget;
        return target == null ? new List<Unit>() : new List<Unit> { target };
    }

    public override void Start()
    {
        var owner = srcUnit;
        if (owner == null)
        {
            return;
        }

        // Done before the target check, so the rate follows the owner's damage even when no shot
        // leaves. Later effects keep their table values.
        if (effects.Count > 0)
        {
            // The strength is a share of the tower's mean damage, taken each second: poison always hurts.
            float strength = damagePercent * (owner.GetDamageMax() + owner.GetDamageMin()) * 0.5f * 0.01f;
            // With damagePercent 50 and damage 10 to 30: 50 * 40 * 0.5 * 0.01 = 10, stored as -10.
            effects[0].stats.hpRate = -MathF.Abs(strength);
        }

        var targets = GetTargets();
        if (targets.Count == 0)
        {
            return;
        }

        // Reached only with a target, so a failed attempt costs no cooldown.
        owner.cooldown = owner.GetCooldown();
        Flash();
        StartShoot(owner, targets, shootObject, spacing: false, firstOnly: false, null, OnHit);
    }

    /// <summary>The puddle where the glob landed, at the height of the unit it hit when that unit is still there.</summary>
    public void OnHit(Unit? hitUnit, Vector3 hitPos)
    {
        var owner = srcUnit;
        if (puddleObject == null)
        {
            return;
        }

        var pos = hitPos;
        if (hitUnit != null && !hitUnit.IsDestroyed())
        {
            // Only the height comes from the unit; X and Z stay where the glob landed.
            pos.Y = hitUnit.GetPos().Y;
        }

        var puddle = ObjectPoolManager.Spawn(puddleObject, pos, Quaternion.Identity)?.GetComponent<PuddleObject>();
        if (puddle == null)
        {
            return;
        }

        var tagged = new List<Effect>(effects.Count);
        foreach (var effect in effects)
        {
            // Each puddle gets its own copies, so SetType is not called on the shared entries.
            // Without an owner the copies go in untyped.
            var copy = effect.Clone();
            if (owner != null)
            {
                copy.SetType(copy.prefabID, owner);
            }

            tagged.Add(copy);
        }

        puddle.Init(owner, targetGroup, tagged, radius, lifetime);
    }
}
