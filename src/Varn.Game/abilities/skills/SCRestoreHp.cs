namespace Varn;

/// <summary>Self-heal: once the creep is badly hurt it heals a share of its full health, once.</summary>
public class SCRestoreHp : SkillCreep
{
    public const float VisualDuration = 5;

    public float hpTriggerPercent;
    public float healingPercent;
    public VisualObject effectSkill = new();
    public bool triggered;

    protected override void OnConfigLoaded()
    {
        healingPercent = Number(design!.Value1, nameof(design.Value1));
        hpTriggerPercent = Number(design.Value2, nameof(design.Value2)) * 0.01f;
        effectSkill = new VisualObject(PrefabDictionary.Instance?.GetPrefab(PrefabId.SkillHp), true, VisualDuration);
    }

    /// <summary>The first test that finds the creep's health ratio below the threshold, and never again.</summary>
    public override bool IsTriggerStart()
    {
        if (triggered || srcUnit == null || !(srcUnit.GetHPRatio() < hpTriggerPercent))
        {
            return false;
        }

        triggered = true;
        return true;
    }

    protected override void OnStartCasting() => StartRoutine(RoutineSkill());

    protected override void OnEndCasting()
    {
    }

    public IEnumerator RoutineSkill()
    {
        var caster = srcUnit!;
        caster.AnimPlayStartSkill(true, false, 1);
        yield return Wait(castingDuration * castPoint);

        caster.ApplyHeal(new HealInfo(caster, caster, caster.GetFullHP() * healingPercent * 0.01f));
        effectSkill.Spawn(caster.GetTargetPoint());
        yield return Wait(castingDuration * (1 - castPoint));

        EndCasting();
    }
}
