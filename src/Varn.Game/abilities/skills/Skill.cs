using Varn.Engine;

namespace Varn;

/// <summary>
/// The active skill of a tower or pet, made from its row of the skill table and driven by its owner's fixed
/// step: it counts its cooldown down and fires when its conditions hold.
/// </summary>
public abstract class Skill
{
    public const string MiscFolder = "Misc/{0}";
    public const string ShootObjectFolder = "ShootObjects/{0}";

    // The skill table names its behaviour class; only these names make a skill.
    private static readonly Dictionary<string, Func<Skill>> Factories = new(StringComparer.Ordinal)
    {
        ["Varn.SkillCannon"] = () => new SkillCannon(),
        ["Varn.SkillIce"] = () => new SkillIce(),
        ["Varn.SkillMg"] = () => new SkillMg(),
        ["Varn.SkillPoison"] = () => new SkillPoison(),
        ["Varn.SkillThunder"] = () => new SkillThunder(),
    };

    public SkillRecord? design;
    public Unit? srcUnit;
    public float cooldown;
    public UnitTower._TargetGroup targetGroup = UnitTower._TargetGroup.All;

    /// <summary>The flash on the owner when the skill fires; none when the skill has no such look.</summary>
    public VisualObject castEffect = new();

    /// <summary>The units the skill would fire at now.</summary>
    public abstract List<Unit> GetTargets();

    /// <summary>Takes the record and owner; a new skill first fires after one full cooldown.</summary>
    public virtual void SetData(SkillRecord data, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(data);
        design = data;
        srcUnit = unit;
        cooldown = data.Cooldown;
        castEffect = Visual("Effects/Cast_" + GetType().Name, 1.2f);
    }

    public float GetCooldown() => design?.Cooldown ?? 0;

    /// <summary>Not while the owner is stunned, under construction or destroyed; otherwise once the cooldown has run out.</summary>
    public virtual bool CanDoSkill()
    {
        var owner = srcUnit;
        if (owner == null || owner.IsStunned() || owner.InConstruction() || owner.IsDestroyed())
        {
            return false;
        }

        return cooldown <= 0;
    }

    /// <summary>Fires the skill; one that finds no target has still used its cooldown.</summary>
    public abstract void Start();

    public virtual void FixedUpdate() => FixedStep(Time.FixedDeltaTime);

    /// <summary>One fixed step of the given length: the cooldown falls and, when the skill may fire, it does.</summary>
    public void FixedStep(float step)
    {
        cooldown -= step;
        if (CanDoSkill())
        {
            cooldown = GetCooldown();
            Start();
        }
    }

    // ---- making skills -----------------------------------------------------------------------------

    /// <summary>A new skill of the class the record names; none for an unknown name (logged with its row).</summary>
    public static Skill? Create(SkillRecord data, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.MechanicType is null || !Factories.TryGetValue(data.MechanicType, out var factory))
        {
            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "Skill table \"{0}\" row Id {1}: unknown skill class \"{2}\"; {3} gets no skill",
                Tables.SkillAddress,
                data.Id,
                data.MechanicType,
                unit?.unitName));
            return null;
        }

        var skill = factory();
        skill.SetData(data, unit!);
        return skill;
    }

    /// <summary>The skill of the unit's skill id, none when the skill table has no such row.</summary>
    public static Skill? GetInstance(Unit srcUnit)
    {
        ArgumentNullException.ThrowIfNull(srcUnit);
        var record = Tables.Instance.Skill?.Get(srcUnit);
        return record is null ? null : Create(record, srcUnit);
    }

    // ---- reading the record ------------------------------------------------------------------------

    /// <summary>A number cell of the record; an empty cell is 0, and a cell that is no number is logged and read as 0.</summary>
    protected float Number(QelValue cell, string field) => ReadNumber(design, Tables.SkillAddress, cell, field);

    internal static float ReadNumber(SkillRecord? record, string table, QelValue cell, string field)
    {
        string? text = cell.Value;
        if (string.IsNullOrWhiteSpace(text))
        {
            return 0;
        }

        if (float.TryParse(text, QelExtensions.FloatStyle, CultureInfo.InvariantCulture, out float value))
        {
            return value;
        }

        Log.Error(string.Format(
            CultureInfo.InvariantCulture,
            "Skill table \"{0}\" row Id {1}: {2} expects a number, got '{3}'; read as 0",
            table,
            record?.Id,
            field,
            text));
        return 0;
    }

    /// <summary>The template a cell names under a resource folder ("Misc/{0}", "ShootObjects/{0}"); none for an empty cell or an unknown name.</summary>
    protected static GameObject? Template(string folder, QelValue cell)
    {
        string? name = cell.Value?.Trim();
        return string.IsNullOrEmpty(name) ? null : ResourcesGame.Load(string.Format(CultureInfo.InvariantCulture, folder, name));
    }

    /// <summary>A visual of a registered template that returns to the pool by itself after the duration.</summary>
    protected static VisualObject Visual(string path, float duration) => new(ResourcesGame.Load(path), true, duration);

    protected static VisualObject Visual(GameObject? template, float duration) => new(template, true, duration);

    // ---- firing ------------------------------------------------------------------------------------

    /// <summary>The flash on the owner as the skill fires.</summary>
    protected void Flash()
    {
        if (srcUnit != null)
        {
            castEffect.Spawn(srcUnit.GetPos(), Quaternion.Identity);
        }
    }

    /// <summary>Runs the firing routine on the owner; an owner that is not in play fires nothing.</summary>
    protected void StartShoot(Unit owner, List<Unit> targets, GameObject? shootObject, bool spacing, bool firstOnly, Func<Unit, AttackInfo?>? attack, Action<Unit?, Vector3>? onHit)
    {
        if (owner.GameObject.ActiveInHierarchy)
        {
            owner.StartCoroutine(Shoot(owner, targets, shootObject, spacing, firstOnly, attack, onHit));
        }
    }

    /// <summary>
    /// The owner's attack motion, then, for each target still there, one projectile per shoot point: the last
    /// carries the skill's attack and hit handler, the others only fly.
    /// </summary>
    public static IEnumerator Shoot(Unit owner, List<Unit> targets, GameObject? shootObject, bool spacing, bool firstOnly, Func<Unit, AttackInfo?>? attack, Action<Unit?, Vector3>? onHit)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(targets);
        float delay = owner.AnimPlayAttack(true);
        if (delay > 0)
        {
            float wait = delay;
            var clip = owner.clipAttack;
            float attackCooldown = owner.GetCooldown();
            if (clip != null && clip.Length > 0)
            {
                wait = Math.Clamp(delay / clip.Length, 0f, 1f) * attackCooldown;
                if (attackCooldown > 0)
                {
                    owner.animator?.SetFloat(UnitAnimatorController.AttackSpeedClip, clip.Length / attackCooldown);
                }
            }

            yield return new WaitForSeconds(wait);
        }

        foreach (var target in targets.ToList())
        {
            if (owner.IsDestroyed())
            {
                yield break;
            }

            if (target == null || target.IsDestroyed())
            {
                if (firstOnly)
                {
                    yield break;
                }

                continue;
            }

            int last = owner.shootPoint.Count - 1;
            for (int i = 0; i <= last; i++)
            {
                var point = owner.shootPoint[i];
                if (point == null || shootObject == null || target.IsDestroyed())
                {
                    continue;
                }

                var obj = ObjectPoolManager.Spawn(shootObject, point.Position, Quaternion.Identity);
                var so = obj?.GetComponent<ShootObject>();
                if (so == null)
                {
                    ObjectPoolManager.Unspawn(obj);
                    continue;
                }

                owner.aimCD = so.aimCooldown;
                if (i == last)
                {
                    var aInfo = attack?.Invoke(target);
                    if (aInfo != null)
                    {
                        so.InitShoot(aInfo, point, onHit);
                    }
                    else
                    {
                        so.InitShoot(target, point, onHit, null);
                    }
                }
                else
                {
                    so.InitShoot(target, point, null, null);
                }

                if (spacing)
                {
                    yield return new WaitForSeconds(owner.shootPointSpacing);
                    if (owner.IsDestroyed())
                    {
                        yield break;
                    }
                }
            }

            if (firstOnly)
            {
                yield break;
            }
        }
    }
}
