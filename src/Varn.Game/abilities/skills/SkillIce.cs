using Varn.Engine;

namespace Varn;

/// <summary>An ice shard at the tower's target that freezes every creep around the spot it hits; bosses stay frozen for less.</summary>
public class SkillIce : Skill
{
    public GameObject? shootObject;
    public float radius;
    public float freezeDuration;
    public Effect? effectFreeze;
    public VisualObject vfx_freeze = new();

    public override void SetData(SkillRecord data, Unit unit)
    {
        base.SetData(data, unit);
        shootObject = Template(ShootObjectFolder, data.Value1);
        radius = Number(data.Value2, nameof(data.Value2));
        freezeDuration = Number(data.Value3, nameof(data.Value3));

        // The skill's own copy: the effect database keeps its entry as the table made it.
        effectFreeze = EffectDB.GetPrefab((int)Number(data.Value4, nameof(data.Value4)))?.Clone();
        if (effectFreeze != null)
        {
            effectFreeze.duration = freezeDuration;
            effectFreeze.stun = true;
        }

        vfx_freeze = Visual(PrefabDictionary.Instance?.GetPrefab(PrefabId.EffectFreezeEnemy), freezeDuration);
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

        owner.ScanForTarget();
        var targets = GetTargets();
        if (targets.Count == 0)
        {
            return;
        }

        owner.cooldown = owner.GetCooldown();
        Flash();
        StartShoot(owner, targets, shootObject, spacing: true, firstOnly: false, t => new AttackInfo(owner, t, true), OnHit);
    }

    /// <summary>Freezes every creep around the unit that was hit (around the spot when that unit is gone).</summary>
    public void OnHit(Unit? hitUnit, Vector3 hitPos)
    {
        var owner = srcUnit;
        if (owner == null || effectFreeze == null)
        {
            return;
        }

        var centre = hitUnit != null ? hitUnit.GetPos() : hitPos;
        foreach (var creep in SpawnManager.GetUnitsWithinRange(centre, radius, UnitTower._TargetGroup.All, 0))
        {
            var freeze = effectFreeze.Clone();
            if (creep.IsBossCreep())
            {
                freeze.duration *= GameConfigTable.BossSkillMultiplier;
            }

            freeze.SetType(effectFreeze.prefabID, owner);
            creep.ApplyEffect(freeze);
            var ice = vfx_freeze.Spawn(creep.GetTargetPoint(), MathEx.Euler(0, GameRandom.Range(0f, 360f), 0));
            if (ice != null)
            {
                ice.Transform.LocalScale = new Vector3(creep.unitRadius, creep.unitRadius, creep.unitRadius);
            }
        }
    }
}
