using Varn.Engine;

namespace Varn;

/// <summary>
/// A skill a creep casts by itself, made from its row of the creep skill table. A cast raises the creep's
/// casting count, which keeps it from walking and from starting another cast, until the cast ends.
/// </summary>
public abstract class SkillCreep
{
    // The creep skill table names its behaviour class; only these names make a skill.
    private static readonly Dictionary<string, Func<SkillCreep>> Factories = new(StringComparer.Ordinal)
    {
        ["Varn.SCAngry"] = () => new SCAngry(),
        ["Varn.SCBigFoot"] = () => new SCBigFoot(),
        ["Varn.SCInvisible"] = () => new SCInvisible(),
        ["Varn.SCRestoreHp"] = () => new SCRestoreHp(),
    };

    public SkillRecord? design;
    public UnitCreep? srcUnit;
    public float castingDuration;
    public float castPoint;
    public float cooldown;
    public UnitTower._TargetGroup targetGroup = UnitTower._TargetGroup.All;

    private bool _casting;
    private bool _listening;

    /// <summary>A cast of this skill runs now.</summary>
    public bool IsCasting => _casting;

    /// <summary>
    /// The creep's skills, one per id of its skill list in order, each listening for the end of the battle; none
    /// when the creep has no skill list. An id without a row, or a row naming no creep skill, gives no skill.
    /// </summary>
    public static List<SkillCreep>? GetInstances(UnitCreep srcUnit)
    {
        ArgumentNullException.ThrowIfNull(srcUnit);
        var rows = Tables.Instance.SkillCreep?.Get(srcUnit);
        if (rows is null)
        {
            return srcUnit.skillIds is null ? null : new List<SkillCreep>();
        }

        var skills = new List<SkillCreep>(rows.Count);
        foreach (var row in rows)
        {
            if (row is null)
            {
                continue;
            }

            if (row.MechanicType is null || !Factories.TryGetValue(row.MechanicType, out var factory))
            {
                Log.Error("Unknown creep skill class \"" + row.MechanicType + "\" for creep skill " + row.Id.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            var skill = factory();
            skill.SetData(row, srcUnit);
            Tarnak.onGameOverE += skill.OnGameEnd;
            skill._listening = true;
            skills.Add(skill);
        }

        return skills;
    }

    public void SetData(SkillRecord record, UnitCreep creep)
    {
        design = record;
        srcUnit = creep;
        cooldown = 0;
        castingDuration = record.CastDuration;
        castPoint = record.CastPoint;
        OnConfigLoaded();
    }

    public float GetCooldown() => design?.Cooldown ?? 0;

    /// <summary>In this order, stopping at the first failure (the trigger test may change the skill): the caster can act, casts nothing, the trigger holds, the cooldown is over.</summary>
    public virtual bool CanDoSkill()
    {
        var unit = srcUnit;
        if (unit == null || unit.IsStunned() || unit.InConstruction() || unit.IsDestroyed())
        {
            return false;
        }

        return unit.NumberOfCastingSpells == 0 && IsTriggerStart() && cooldown <= 0;
    }

    /// <summary>The skill's part of its creep's fixed step, run while the battle is being played.</summary>
    public virtual void FixedUpdate()
    {
        cooldown -= Time.FixedDeltaTime;
        if (CanDoSkill())
        {
            cooldown = GetCooldown();
            _casting = true;
            srcUnit!.NumberOfCastingSpells += 1;
            OnStartCasting();
        }
    }

    /// <summary>The skill's part of its creep's frame, run while the battle is being played.</summary>
    public virtual void Update()
    {
    }

    public virtual bool IsTriggerStart() => true;

    /// <summary>Ends the cast in progress; nothing when none runs.</summary>
    public void EndCasting()
    {
        if (!_casting)
        {
            return;
        }

        _casting = false;
        OnEndCasting();
        if (srcUnit != null && srcUnit.NumberOfCastingSpells > 0)
        {
            srcUnit.NumberOfCastingSpells -= 1;
        }
    }

    public void OnGameEnd(bool won)
    {
        EndCasting();
        StopListening();
    }

    /// <summary>The creep is done with this skill (a new life or its death): it stops listening, and a cast in progress is forgotten.</summary>
    public void Release()
    {
        _casting = false;
        StopListening();
    }

    private void StopListening()
    {
        if (_listening)
        {
            Tarnak.onGameOverE -= OnGameEnd;
            _listening = false;
        }
    }

    protected abstract void OnConfigLoaded();

    protected abstract void OnStartCasting();

    protected abstract void OnEndCasting();
}

/// <summary>Rage once badly hurt. Its cast does nothing yet and ends as it starts, so the creep never halts for it.</summary>
public class SCAngry : SkillCreep
{
    protected override void OnConfigLoaded()
    {
    }

    protected override void OnStartCasting() => EndCasting();

    protected override void OnEndCasting()
    {
    }
}

/// <summary>A kick of a neighbouring creep. Its cast does nothing yet and ends as it starts, so the creep never halts for it.</summary>
public class SCBigFoot : SkillCreep
{
    protected override void OnConfigLoaded()
    {
    }

    protected override void OnStartCasting() => EndCasting();

    protected override void OnEndCasting()
    {
    }
}

/// <summary>Invisibility for a while. Its cast does nothing yet and ends as it starts, so the creep never halts for it.</summary>
public class SCInvisible : SkillCreep
{
    protected override void OnConfigLoaded()
    {
    }

    protected override void OnStartCasting() => EndCasting();

    protected override void OnEndCasting()
    {
    }
}

/// <summary>A self-heal once badly hurt. Its cast does nothing yet and ends as it starts, so the creep never halts for it.</summary>
public class SCRestoreHp : SkillCreep
{
    protected override void OnConfigLoaded()
    {
    }

    protected override void OnStartCasting() => EndCasting();

    protected override void OnEndCasting()
    {
    }
}
