namespace Varn;

/// <summary>
/// Invisibility: at the cast point the creep fades from sight; towers, skills and boosters stop seeing it while it
/// still walks and still counts in its wave, and it shows again after the invisible time.
/// </summary>
public class SCInvisible : SkillCreep
{
    public float invisibleDuration;

    private bool _hidden;

    public bool IsHidden => _hidden;

    protected override void OnConfigLoaded() => invisibleDuration = Number(design!.Value1, nameof(design.Value1));

    protected override void OnStartCasting() => StartRoutine(RoutineSkill());

    protected override void OnEndCasting()
    {
    }

    public IEnumerator RoutineSkill()
    {
        var caster = srcUnit!;
        caster.AnimPlayStartSkill(true, false, 1);
        yield return Wait(castingDuration * castPoint);

        Hide(caster);
        yield return Wait(castingDuration * (1 - castPoint));

        EndCasting();
        yield return Wait(invisibleDuration);

        Show();
    }

    private void Hide(UnitCreep caster)
    {
        _hidden = true;
        caster.untargetable = true;
        Tarnak.OnUnitBecomeUntargetable(caster);
        caster.currentSkin?.AnimatorObject?.GameObject.SetActive(false);
    }

    private void Show()
    {
        if (!_hidden)
        {
            return;
        }

        _hidden = false;

        // A creep the pool has handed out again is another life: it is not this skill's to show.
        var caster = srcUnit;
        if (caster == null || !CasterIsSame())
        {
            return;
        }

        caster.untargetable = false;
        caster.currentSkin?.AnimatorObject?.GameObject.SetActive(true);
    }

    protected override void OnCastStopped() => Show();
}
