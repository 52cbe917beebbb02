/*
 * Damages the creeps around a tower in the same call that fires the skill, without waiting for a
 * projectile. SetData turns the record's cells into visuals, radius and damage share; the
 * inherited fixed step then calls Start once the cooldown is over and the tower has a target. That
 * target only permits the blast: GetTargets picks the creeps to hit, measured from the tower.
 */
using Varn.Engine;

namespace Varn;

/// <summary>A point-blank blast around the tower: every creep within the radius takes a share of a normal attack.</summary>
public class SkillCannon : Skill
{
    public const float VisualDuration = 5;

    public float radius;
    public float damagePercent;
    public VisualObject effectExplosion = new();
    public VisualObject effectHit = new();
    public GameObject? shootObject;

    public override void SetData(SkillRecord data, Unit unit)
    {
        // Must come first: Number takes the row Id from design when it logs a bad cell.
        base.SetData(data, unit);
        effectExplosion = Visual(Template(MiscFolder, data.Value1), VisualDuration);
        effectHit = Visual(Template(MiscFolder, data.Value2), VisualDuration);
        radius = Number(data.Value3, nameof(data.Value3));
        // A cell of 40 becomes 0.4; an empty one gives 0.
        damagePercent = Number(data.Value4, nameof(data.Value4)) * 0.01f;
        shootObject = Template(ShootObjectFolder, data.Value5);
    }

    /// <summary>Only while the tower has a target of its own.</summary>
    public override bool CanDoSkill() => base.CanDoSkill() && srcUnit!.attackTarget != null;

    public override List<Unit> GetTargets() =>
        srcUnit == null ? new List<Unit>() : SpawnManager.GetUnitsWithinRange(srcUnit, radius, UnitTower._TargetGroup.All, 0);

    public override void Start()
    {
        var owner = srcUnit;
        if (owner == null)
        {
            return;
        }

        var blast = effectExplosion.Spawn(owner.GetPos(), Quaternion.Identity);
        if (blast != null)
        {
            blast.Transform.LocalScale = new Vector3(radius, radius, radius);
        }

        var point = owner.shootPoint.Count > 0 ? owner.shootPoint[0] : null;
        if (shootObject != null && point != null)
        {
            // Launched at the owner itself without attack or hit handler; the loop below deals the
            // damage.
            var so = ObjectPoolManager.Spawn(shootObject, point.Position, Quaternion.Identity)?.GetComponent<ShootObject>();
            so?.InitShoot(owner, point, null, null);
        }

        foreach (var creep in GetTargets())
        {
            var aInfo = new AttackInfo(owner, creep, true) { aoeRange = 0, effectList = new List<Effect>() };
            // At a share of 0.4, 200 damage becomes 80.
            aInfo.damage *= damagePercent;
            creep.ApplyAttack(aInfo);
            effectHit.Spawn(creep.GetPos(), Quaternion.Identity);
        }
    }
}
