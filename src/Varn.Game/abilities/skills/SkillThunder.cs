using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>A bolt at the nearest creep that chains on to the creeps next to it, each link hitting harder than a normal attack.</summary>
public class SkillThunder : Skill
{
    public const float LinkDuration = 0.35f;

    public GameObject? shootObject;
    public float Multiple;
    public int TargetsCount;
    public VisualObject effectLink = new();
    public float LinkDistance;
    public ShootObject? shootObj;

    public override void SetData(SkillRecord data, Unit unit)
    {
        base.SetData(data, unit);
        shootObject = Template(ShootObjectFolder, data.Value1);
        Multiple = (int)Number(data.Value2, nameof(data.Value2)) * 0.01f;
        TargetsCount = (int)Number(data.Value3, nameof(data.Value3));
        effectLink = Visual(Template(MiscFolder, data.Value4), LinkDuration);
        LinkDistance = Number(data.Value5, nameof(data.Value5));
    }

    /// <summary>The creep in attack range nearest to the tower, alone.</summary>
    public override List<Unit> GetTargets()
    {
        var owner = srcUnit;
        if (owner == null)
        {
            return new List<Unit>();
        }

        var pos = owner.GetPos();
        var inRange = SpawnManager.GetUnitsWithinRange(owner, owner.GetAttackRange(), UnitTower._TargetGroup.All, 0);
        var nearest = inRange.OrderBy(u => Vector3.DistanceSquared(pos, u.GetPos())).FirstOrDefault();
        return nearest == null ? new List<Unit>() : new List<Unit> { nearest };
    }

    public override void Start()
    {
        var owner = srcUnit;
        if (owner == null)
        {
            return;
        }

        var targets = GetTargets();
        if (targets.Count == 0)
        {
            return;
        }

        owner.cooldown = owner.GetCooldown();
        Flash();
        StartShoot(owner, targets, shootObject, spacing: true, firstOnly: true, t => new AttackInfo(owner, t, true), OnHit);
    }

    /// <summary>The chain from the unit that was hit: each next link a random creep near the last one not yet in it.</summary>
    public List<Unit> BuildChain(Unit first)
    {
        var chain = new List<Unit> { first };
        for (int i = 0; i < TargetsCount - 1; i++)
        {
            var near = SpawnManager.GetUnitsWithinRange(chain[^1], LinkDistance, UnitTower._TargetGroup.All, 0);
            near.RemoveAll(chain.Contains);
            if (near.Count == 0)
            {
                break;
            }

            near.Shuffle();
            chain.Add(near[0]);
        }

        return chain;
    }

    public void OnHit(Unit? hitUnit, Vector3 hitPos)
    {
        var owner = srcUnit;
        if (owner == null || hitUnit == null)
        {
            return;
        }

        var chain = BuildChain(hitUnit);
        for (int i = 0; i < chain.Count; i++)
        {
            var unit = chain[i];
            var aim = unit.GetTargetPoint();
            var aInfo = new AttackInfo(owner, unit, true);
            aInfo.damage *= Multiple;
            unit.ApplyAttack(aInfo);
            if (i == 0)
            {
                continue;
            }

            var link = effectLink.Spawn(aim, Quaternion.Identity);
            if (link?.GetComponentInChildren<LightningBolt>() is { } bolt)
            {
                // Drawn from the link before, so the chain reads as one bolt jumping from creep to creep.
                bolt.StartObject = null;
                bolt.EndObject = null;
                bolt.StartPosition = chain[i - 1].GetTargetPoint() - bolt.Transform.Position;
                bolt.EndPosition = aim;
            }
        }
    }
}
