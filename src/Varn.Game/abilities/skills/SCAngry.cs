namespace Varn;

/// <summary>Rage: once the creep is badly hurt it runs faster for the rest of its life and heals a little, once.</summary>
public class SCAngry : SkillCreep
{
    public const int RageEffectId = 999;
    public const float RageDuration = 999;
    public const float HealShare = 0.1f;

    public float hpTriggerPercent;
    public bool triggered;
    public float speedMulti;

    protected override void OnConfigLoaded()
    {
        speedMulti = 1 + (Number(design!.Value1, nameof(design.Value1)) * 0.01f);
        hpTriggerPercent = Number(design.Value2, nameof(design.Value2)) * 0.01f;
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

    /// <summary>The rage itself: a lasting speed factor on the caster and a tenth of its full health back.</summary>
    public Effect MakeRage(UnitCreep caster)
    {
        ArgumentNullException.ThrowIfNull(caster);
        var rage = new Effect();
        rage.SetType(RageEffectId, caster);
        rage.SetAsMultiplier(true);
        rage.duration = RageDuration;
        rage.stats.speed = speedMulti;
        return rage;
    }

    public IEnumerator RoutineSkill()
    {
        var caster = srcUnit!;
        caster.AnimPlayStartSkill(true, false, 1);
        yield return Wait(castingDuration * castPoint);

        caster.AnimPlayStartSkill(true, false, 1);
        caster.ApplyEffect(MakeRage(caster));
        caster.ApplyHeal(new HealInfo(caster, caster, caster.GetFullHP() * HealShare));
        yield return Wait(castingDuration * (1 - castPoint));

        caster.AnimPlayStartSkill(false, true, 1);
        EndCasting();
    }
}
