/*
 * Puts the unit's clips into an override set around the animator's controller and turns battle
 * events into triggers, flags and floats of that machine. InitAnimation has to run first, and
 * again after the clip fields change, because the play methods only look at the fields to decide
 * whether to signal; the clips themselves come from the override set. The attack, death and
 * arrival methods also answer a timing value for the caller. Death, arrival and loop-cast flags
 * stay set until AnimReset or, for the loop, AnimPlayEndSkill lowers them.
 */
using Varn.Engine;
using Varn.Engine.Animation;

namespace Varn;

/// <summary>
/// The unit's animation state machine: the unit's clips go into the placeholders of the shared machine, and the
/// battle drives it by the names of <see cref="UnitAnimatorController"/>. Without a machine nothing happens.
/// </summary>
public partial class Unit
{
    public Transform? animatorT;
    public Animator? animator;
    public AnimationClip? clipIdle;
    public AnimationClip? clipHit;
    public AnimationClip? clipDestroyed;
    public AnimationClip? clipDestroyedAlt;
    public AnimationClip? clipAttack;
    public AnimationClip? clipMove;
    public AnimationClip? clipMoveAlt;
    public float clipMoveSpeed = 1;
    public float clipMoveSpeedAlt = 1;
    public AnimationClip? clipSpawn;
    public AnimationClip? clipDestination;
    public AnimationClip? clipDestinationAlt;
    public AnimationClip? clipConstruct;
    public AnimationClip? clipDeconstruct;

    // The movement speed the second movement clip replaced, so that the next set-up can choose afresh.
    private float _clipMoveSpeedBeforeAlt;
    /// <summary>
    /// True while clipMoveSpeed holds the second clip's speed and the field above holds the one to
    /// put back.
    /// </summary>
    private bool _clipMoveAltChosen;

    public void InitAnimation()
    {
        if (animatorT != null)
        {
            // The animator found here replaces one set earlier, so a new animatorT needs another
            // InitAnimation call to take effect.
            animator = animatorT.GetComponent<Animator>();
        }

        if (animator == null || animator.Controller == null)
        {
            return;
        }

        // Clips go into this unit's own override object, not into the controller it wraps, which
        // other units may use too.
        var over = new AnimatorOverrideController(animator.Controller);
        animator.Controller = over;
        Put(over, UnitAnimatorController.DummyIdle, clipIdle);
        Put(over, UnitAnimatorController.DummyHit, clipHit);
        Put(over, UnitAnimatorController.DummyAttack, clipAttack);
        Put(over, UnitAnimatorController.DummyDestroyed, clipDestroyed);
        Put(over, UnitAnimatorController.DummyDestroyedAlt, clipDestroyedAlt);

        // Undoes the last swap before choosing again. With speeds 1 and 2, a set-up that picked
        // the second clip left 2 here; without this step the first clip would later run with 2.
        // The comparison leaves a speed alone that was assigned since and differs.
        if (_clipMoveAltChosen && clipMoveSpeed == clipMoveSpeedAlt)
        {
            clipMoveSpeed = _clipMoveSpeedBeforeAlt;
        }

        _clipMoveAltChosen = false;
        if (clipMove != null)
        {
            // The upper bound is exclusive, as the list indexing in SelectTarget shows, so the
            // draw gives 0 or 1. The second clip is considered only when the first one exists.
            if (clipMoveAlt != null && GameRandom.Range(0, 2) == 1)
            {
                over[UnitAnimatorController.DummyMove] = clipMoveAlt;
                _clipMoveSpeedBeforeAlt = clipMoveSpeed;
                _clipMoveAltChosen = true;
                // The speed must follow the clip, because AnimPlayMove divides by it to match the
                // steps to the ground speed.
                clipMoveSpeed = clipMoveSpeedAlt;
            }
            else
            {
                over[UnitAnimatorController.DummyMove] = clipMove;
            }
        }

        Put(over, UnitAnimatorController.DummySpawn, clipSpawn);
        if (clipDestination != null)
        {
            // Drawn once per set-up, not per arrival, so the unit keeps the same arrival clip
            // until InitAnimation runs again.
            bool alt = clipDestinationAlt != null && GameRandom.Range(0, 2) == 1;
            over[UnitAnimatorController.DummyDestination] = alt ? clipDestinationAlt : clipDestination;
        }

        Put(over, UnitAnimatorController.DummyConstruct, clipConstruct);
        Put(over, UnitAnimatorController.DummyDeconstruct, clipDeconstruct);
        // The casting clips come from the skin alone; without one the placeholders stay as they
        // are.
        if (currentSkin != null)
        {
            Put(over, UnitAnimatorController.DummySkillFull, currentSkin.ClipFullCast);
            Put(over, UnitAnimatorController.DummySkillStart, currentSkin.ClipStartCast);
            Put(over, UnitAnimatorController.DummySkillLoop, currentSkin.ClipLoopCast);
            Put(over, UnitAnimatorController.DummySkillEnd, currentSkin.ClipEndCast);
        }
    }

    /// <summary>Puts a clip into one placeholder of the override set <see cref="InitAnimation"/> installed.</summary>
    public void SetAnimationOverride(string placeholder, AnimationClip? clip)
    {
        // Does nothing until InitAnimation has installed an override set.
        if (animator?.Controller is AnimatorOverrideController over)
        {
            Put(over, placeholder, clip);
        }
    }

    private static void Put(AnimatorOverrideController over, string placeholder, AnimationClip? clip)
    {
        // A null clip leaves the placeholder's present content, so an absent clip never blanks one
        // that was put in before.
        if (clip != null)
        {
            over[placeholder] = clip;
        }
    }

    public virtual void AnimPlayIdle()
    {
        if (animator == null)
        {
            return;
        }

        animator.CrossFade(UnitAnimatorController.StateIdle, 0.15f, 0);
        animator.Play(UnitAnimatorController.StateEmpty, 0, 0f);
    }

    public virtual void AnimPlayHit()
    {
        // Without a hit clip the trigger stays unset, so the machine does not enter a state that
        // has only a placeholder to play.
        if (animator != null && clipHit != null)
        {
            animator.SetTrigger(UnitAnimatorController.TriggerHit);
        }
    }

    /// <summary>Starts the attack motion; answers the fraction of the cooldown after which the shot leaves.</summary>
    public virtual float AnimPlayAttack(bool settingSpeed)
    {
        if (animator == null)
        {
            return 0;
        }

        // The delay is answered even without a clip, so the timing of the shot does not depend on
        // the artwork. DoShoot works out the release time from animationAttackDelay itself and
        // ignores this result.
        if (clipAttack == null)
        {
            return animationAttackDelay;
        }

        if (settingSpeed)
        {
            // A cooldown of 0 would ask for an endless speed; the clip then plays at its own pace.
            float cd = GetCooldown();
            if (cd > 0)
            {
                // Fits the clip into one cooldown: a clip of 1.5 seconds and a cooldown of 0.5
                // give a speed of 3.
                animator.SetFloat(UnitAnimatorController.AttackSpeedClip, clipAttack.Length / cd);
            }
        }

        animator.CrossFade(UnitAnimatorController.StateAttack, 0.15f, 0);
        return animationAttackDelay;
    }

    public void AnimPlayStartSkill(bool isFullCast, bool isChanneling, float speedMul)
    {
        if (animator == null)
        {
            return;
        }

        animator.Play(UnitAnimatorController.StateEmpty, 0, 0f);
        if (isFullCast)
        {
            // A full cast is one trigger; the loop flag and the speed multiplier are not touched
            // on this path.
            animator.SetTrigger(UnitAnimatorController.TriggerStartCastFull);
            return;
        }

        animator.SetTrigger(UnitAnimatorController.TriggerStartCast);
        // The flag keeps a channeled cast looping until AnimPlayEndSkill lowers it.
        animator.SetBool(UnitAnimatorController.FlagIsLoopCast, isChanneling);
        animator.SetFloat(UnitAnimatorController.CastSpellSpeed, speedMul);
    }

    public void AnimPlayEndSkill()
    {
        animator?.SetBool(UnitAnimatorController.FlagIsLoopCast, false);
    }

    public void AnimPlayMove(float speed)
    {
        if (animator == null)
        {
            return;
        }

        animator.SetFloat(UnitAnimatorController.Speed, speed);
        // A clip speed of 0 would divide by zero; the clip then plays at its own pace, as when standing.
        float clipSpeed = speed / clipMoveSpeed;
        // A unit moving at 3 with a clip made for 1.5 plays it at 2. A ratio of 0, infinity or NaN
        // becomes 1.
        animator.SetFloat(UnitAnimatorController.MovementSpeedClip, clipSpeed == 0 || !float.IsFinite(clipSpeed) ? 1 : clipSpeed);
    }

    /// <summary>Plays one of the death clips; answers the length of the first one, 0 without it.</summary>
    public virtual float AnimPlayDestroyed()
    {
        if (animator == null)
        {
            return 0;
        }

        // One of the two clips is enough to raise the flag, which then holds until AnimReset.
        if (clipDestroyed != null || clipDestroyedAlt != null)
        {
            animator.SetBool(UnitAnimatorController.FlagDestroyed, true);
        }

        // Gives 0 or 1 as the selector between the death clips.
        animator.SetFloat(UnitAnimatorController.RandomDestroyed, GameRandom.Range(0, 2));
        return clipDestroyed != null ? clipDestroyed.Length : 0;
    }

    public void AnimPlaySpawn()
    {
        if (animator != null && clipSpawn != null)
        {
            animator.SetTrigger(UnitAnimatorController.TriggerSpawn);
        }
    }

    /// <summary>Plays the arrival clip; answers its length, 0 without it.</summary>
    public virtual float AnimPlayDestination()
    {
        if (animator == null || clipDestination == null)
        {
            return 0;
        }

        // A flag rather than a trigger, so the arrival pose holds until AnimReset.
        animator.SetBool(UnitAnimatorController.FlagDestination, true);
        return clipDestination.Length;
    }

    public void AnimPlayConstruct()
    {
        if (animator != null && clipConstruct != null)
        {
            animator.SetTrigger(UnitAnimatorController.TriggerConstruct);
        }
    }

    public void AnimPlayDeconstruct()
    {
        if (animator != null && clipDeconstruct != null)
        {
            animator.SetTrigger(UnitAnimatorController.TriggerDeconstruct);
        }
    }

    public void AnimReset()
    {
        // An animator that is not initialized is left alone. Only the three lasting flags are
        // lowered here; triggers and speeds keep their state.
        if (animator == null || !animator.IsInitialized)
        {
            return;
        }

        animator.SetBool(UnitAnimatorController.FlagDestroyed, false);
        animator.SetBool(UnitAnimatorController.FlagDestination, false);
        animator.SetBool(UnitAnimatorController.FlagIsLoopCast, false);
    }
}
