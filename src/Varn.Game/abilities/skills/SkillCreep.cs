using Varn.Engine;

namespace Varn;

/// <summary>
/// A skill a creep casts by itself, made from its row of the creep skill table. A cast raises the creep's casting
/// counter (it stands still and starts no other cast); its effect comes at the cast point and the cast ends the
/// rest of the cast duration later. A skill leaves nothing behind: when its creep leaves play or the battle ends,
/// a cast in progress ends, whatever it changed is put back and the skill stops listening.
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

    // Faults of the data said once per run, not once per spawned creep.
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public SkillRecord? design;
    public UnitCreep? srcUnit;
    public float castingDuration;
    public float castPoint;
    public float cooldown;
    public UnitTower._TargetGroup targetGroup = UnitTower._TargetGroup.All;

    /// <summary>The flash on the creep when a cast starts; none when the skill has no such look.</summary>
    public VisualObject castEffect = new();

    private bool _casting;
    private bool _listening;
    private Coroutine? _routine;
    private int _casterGeneration;

    /// <summary>A cast has started and not yet ended.</summary>
    public bool IsCasting => _casting;

    /// <summary>Still subscribed to the end of the battle.</summary>
    public bool IsListening => _listening;

    // ---- making skills -----------------------------------------------------------------------------

    /// <summary>
    /// One skill per id of the creep's skill list, in its order, each listening for the end of the battle; ids
    /// without a row and rows naming no creep skill give none (said once). None when the creep has no list.
    /// </summary>
    public static List<SkillCreep>? GetInstances(UnitCreep srcUnit)
    {
        ArgumentNullException.ThrowIfNull(srcUnit);
        if (srcUnit.skillIds is null)
        {
            return null;
        }

        var table = Tables.Instance.SkillCreep;
        var skills = new List<SkillCreep>(srcUnit.skillIds.Count);
        foreach (int id in srcUnit.skillIds)
        {
            var record = table?.Get(id);
            if (record is null)
            {
                ReportOnce(string.Format(
                    CultureInfo.InvariantCulture,
                    "Creep {0}: skill id {1} has no row in \"{2}\"; the creep casts no such skill",
                    srcUnit.unitName,
                    id,
                    Tables.SkillCreepAddress));
                continue;
            }

            var skill = Create(record, srcUnit);
            if (skill is null)
            {
                continue;
            }

            skill.Listen();
            skills.Add(skill);
        }

        return skills;
    }

    /// <summary>A new skill of the class the record names, not yet listening; none for an unknown name (said once, with its row).</summary>
    public static SkillCreep? Create(SkillRecord record, UnitCreep srcUnit)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.MechanicType is null || !Factories.TryGetValue(record.MechanicType, out var factory))
        {
            ReportOnce(string.Format(
                CultureInfo.InvariantCulture,
                "Skill table \"{0}\" row Id {1}: unknown creep skill class \"{2}\"; {3} gets no skill",
                Tables.SkillCreepAddress,
                record.Id,
                record.MechanicType,
                srcUnit?.unitName));
            return null;
        }

        var skill = factory();
        skill.SetData(record, srcUnit!);
        return skill;
    }

    /// <summary>Forgets which faults of the data were said, so that a fresh run says them again.</summary>
    public static void ForgetReports() => Reported.Clear();

    private static void ReportOnce(string message)
    {
        if (Reported.Add(message))
        {
            Log.Error(message);
        }
    }

    public void SetData(SkillRecord record, UnitCreep creep)
    {
        ArgumentNullException.ThrowIfNull(record);
        design = record;
        srcUnit = creep;
        cooldown = 0;
        castingDuration = record.CastDuration;
        castPoint = record.CastPoint;
        castEffect = new VisualObject(ResourcesGame.Load("Effects/Cast_" + GetType().Name), true, MathF.Max(1f, castingDuration));
        OnConfigLoaded();
    }

    public float GetCooldown() => design?.Cooldown ?? 0;

    /// <summary>A number cell of the record; an empty cell is 0, one that is no number is logged and read as 0.</summary>
    protected float Number(QelValue cell, string field) => Skill.ReadNumber(design, Tables.SkillCreepAddress, cell, field);

    // ---- casting -----------------------------------------------------------------------------------

    /// <summary>
    /// In this order, stopping at the first failure (the trigger test may use up a one-time trigger): the caster
    /// is not stunned, under construction or destroyed, casts nothing, its trigger holds and the cooldown is over.
    /// </summary>
    public virtual bool CanDoSkill()
    {
        var caster = srcUnit;
        if (caster == null || caster.IsStunned() || caster.InConstruction() || caster.IsDestroyed())
        {
            return false;
        }

        if (caster.NumberOfCastingSpells != 0)
        {
            return false;
        }

        if (!IsTriggerStart())
        {
            return false;
        }

        return cooldown <= 0;
    }

    public virtual void FixedUpdate() => FixedStep(Time.FixedDeltaTime);

    /// <summary>One fixed step of the given length: the cooldown falls and, when the skill may cast, the cast starts.</summary>
    public void FixedStep(float step)
    {
        cooldown -= step;
        if (!CanDoSkill())
        {
            return;
        }

        var caster = srcUnit!;
        cooldown = GetCooldown();
        caster.NumberOfCastingSpells += 1;
        _casting = true;
        _casterGeneration = ObjectPoolManager.GetGeneration(caster.GameObject);
        castEffect.Spawn(caster.GetPos(), Quaternion.Identity);
        OnStartCasting();
    }

    public virtual void Update()
    {
    }

    public virtual bool IsTriggerStart() => true;

    protected abstract void OnConfigLoaded();

    protected abstract void OnStartCasting();

    protected abstract void OnEndCasting();

    /// <summary>Ends the cast in progress: the caster's counter falls when the caster is still the same creep in play. Nothing without a cast.</summary>
    public void EndCasting()
    {
        if (!_casting)
        {
            return;
        }

        _casting = false;
        OnEndCasting();
        var caster = srcUnit;
        if (caster != null && !caster.GameObject.IsDestroyed && CasterIsSame() && caster.NumberOfCastingSpells > 0)
        {
            caster.NumberOfCastingSpells -= 1;
        }
    }

    /// <summary>The battle ended: the cast in progress ends, what it changed is put back, and the skill stops listening.</summary>
    public void OnGameEnd(bool won)
    {
        StopCast();
        EndCasting();
        Release();
    }

    /// <summary>The caster leaves play (dies, arrives, goes back to the pool or is replaced by a new life): as at the end of the battle.</summary>
    public void OnCasterLeftPlay() => OnGameEnd(false);

    /// <summary>Starts the cast routine on the caster.</summary>
    protected void StartRoutine(IEnumerator routine)
    {
        var caster = srcUnit;
        if (caster != null && caster.GameObject.ActiveInHierarchy)
        {
            _routine = caster.StartCoroutine(routine);
        }
    }

    /// <summary>Whether the caster is still the creep that began the cast: alive and in the same pool use.</summary>
    protected bool CasterIsSame()
    {
        var caster = srcUnit;
        return caster != null && ObjectPoolManager.GetGeneration(caster.GameObject) == _casterGeneration;
    }

    protected bool CasterInPlay() => CasterIsSame() && !srcUnit!.IsDestroyed();

    /// <summary>A wait of scaled time, never negative.</summary>
    protected static WaitForSeconds Wait(float seconds) => new(MathF.Max(0, seconds));

    // Stops the cast routine and lets the kind put back what a stopped cast would leave changed.
    private void StopCast()
    {
        if (_routine != null && !_routine.IsDone)
        {
            srcUnit?.StopCoroutine(_routine);
        }

        _routine = null;
        OnCastStopped();
    }

    /// <summary>Puts back what the kind changed for the length of a cast or after it (a kicked creep's path, the caster's visibility).</summary>
    protected virtual void OnCastStopped()
    {
    }

    private void Listen()
    {
        if (!_listening)
        {
            _listening = true;
            Tarnak.onGameOverE += OnGameEnd;
        }
    }

    private void Release()
    {
        if (_listening)
        {
            _listening = false;
            Tarnak.onGameOverE -= OnGameEnd;
        }
    }
}
