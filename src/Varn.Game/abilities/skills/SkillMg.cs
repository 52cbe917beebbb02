using Varn.Engine;

namespace Varn;

/// <summary>
/// A power shot on the tower's next volley: its last bullet hits several times harder and may kill a creep outright
/// (never a boss). The volley flies as the skill's own projectile in the look of the tower's shot.
/// </summary>
public class SkillMg : Skill
{
    public ShootObject? shootObject;
    public float Multiple;
    public float ChanceInstantKill;
    public ShootObject? shootObject_original;
    public GameObject? shootObjectRes;

    // Set from arming to the end of the next volley: a second firing before then changes nothing.
    private bool _armed;

    public bool IsArmed => _armed;

    public override void SetData(SkillRecord data, Unit unit)
    {
        base.SetData(data, unit);
        shootObjectRes = Template(ShootObjectFolder, data.Value1);
        var ownShot = unit.shootObject?.GetComponent<ShootObject>();
        shootObject = shootObjectRes == null ? null : BuildPowerShot(shootObjectRes, ownShot);
        Multiple = (int)Number(data.Value2, nameof(data.Value2)) * 0.01f;
        ChanceInstantKill = Number(data.Value3, nameof(data.Value3)) * 0.01f;
        shootObject_original = ownShot;
    }

    // The power shot's template: a copy of the skill's projectile that takes over the look of the tower's own shot.
    private static ShootObject? BuildPowerShot(GameObject res, ShootObject? ownShot)
    {
        var template = Templates.Build(() =>
        {
            var copy = EngineObject.Instantiate(res);
            copy.Name = res.Name;
            var so = copy.GetComponent<ShootObject>();
            if (so != null && ownShot != null)
            {
                ChangeEffect(so, ownShot);
            }

            return copy;
        });
        return template?.GetComponent<ShootObject>();
    }

    /// <summary>Copies the look of one shot onto another: kind, beam parts, width and visuals.</summary>
    public static void ChangeEffect(ShootObject from, ShootObject to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        from.type = to.type;
        if (to.type == ShootObject._Type.Beam)
        {
            if (to.beam != null)
            {
                var beam = EngineObject.Instantiate(to.beam.GameObject, from.Transform);
                CopyLocal(to.beam.Transform, beam.Transform);
                from.beam = beam.GetComponent<Varn.Engine.Rendering.LineRenderer>();
            }

            from.startBeam = CopyPart(to.startBeam, from.Transform);
            from.endBeam = CopyPart(to.endBeam, from.Transform);
            from.beamDuration = to.beamDuration;
        }

        from.startWidth = to.startWidth;
        from.effectShoot = to.effectShoot.Clone();
        from.effectDuration = to.effectDuration;
        from.effectOnTarget = to.effectOnTarget.Clone();
    }

    private static GameObject? CopyPart(GameObject? part, Transform parent)
    {
        if (part == null)
        {
            return null;
        }

        var copy = EngineObject.Instantiate(part, parent);
        CopyLocal(part.Transform, copy.Transform);
        return copy;
    }

    private static void CopyLocal(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    public override List<Unit> GetTargets()
    {
        var target = srcUnit?.attackTarget;
        return target == null ? new List<Unit>() : new List<Unit> { target };
    }

    /// <summary>Arms the power shot for the owner's next volley.</summary>
    public override void Start()
    {
        var owner = srcUnit;
        if (owner == null || shootObject == null || GetTargets().Count == 0 || _armed)
        {
            return;
        }

        _armed = true;
        shootObject_original = owner.shootObject?.GetComponent<ShootObject>() ?? shootObject_original;
        owner.shootObject = shootObject.GameObject;
        owner.OnShootAttackInfo += OnShootAttackInfo;
        owner.OnShootDone += OnShootDone;
        Flash();
    }

    /// <summary>The volley's last attack record: several times the damage and, against a creep that is no boss, maybe a kill.</summary>
    public void OnShootAttackInfo(AttackInfo aInfo)
    {
        ArgumentNullException.ThrowIfNull(aInfo);
        var owner = srcUnit;
        if (owner == null)
        {
            return;
        }

        owner.OnShootAttackInfo -= OnShootAttackInfo;
        aInfo.damage *= Multiple;
        if (GameRandom.Value < ChanceInstantKill && aInfo.tgtUnit != null && !aInfo.tgtUnit.IsBossCreep())
        {
            var kill = EffectDB.GetPrefab(GameConfigTable.InstantKillEffectId)?.Clone();
            if (kill != null)
            {
                kill.SetType(kill.prefabID, owner);
                aInfo.effectList = new List<Effect>(aInfo.effectList) { kill };
            }
        }
    }

    /// <summary>After the volley the tower fires its own shot again.</summary>
    public void OnShootDone()
    {
        var owner = srcUnit;
        _armed = false;
        if (owner == null)
        {
            return;
        }

        owner.OnShootAttackInfo -= OnShootAttackInfo;
        owner.OnShootDone -= OnShootDone;
        owner.shootObject = shootObject_original?.GameObject;
    }
}
