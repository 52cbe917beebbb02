// stub: replaced by the owner's code
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Audio;

namespace Varn;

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

    /// <summary>
    /// Does nothing by itself; a derived class must override it before the clip fields above have
    /// any effect.
    /// </summary>
    public virtual void InitAnimation()
    {
    }

    public virtual void AnimReset()
    {
    }

    public virtual void AnimPlaySpawn()
    {
    }

    public virtual void AnimPlayMove(float speed)
    {
    }

    /// <summary>
    /// Answers 0, so a caller that waits for the arrival motion goes on at once.
    /// </summary>
    public virtual float AnimPlayDestination() => 0;

    /// <summary>
    /// Answers 0 here too, which leaves no time for a death motion before the caller goes on.
    /// </summary>
    public virtual float AnimPlayDestroyed() => 0;

    public virtual void AnimPlayConstruct()
    {
    }

    public virtual void LoadQelAttribute()
    {
    }

    public virtual void ChangeSkin(string? skinId)
    {
    }

    /// <summary>
    /// Both arguments are dropped; only an override can put the clip anywhere.
    /// </summary>
    public virtual void SetAnimationOverride(string placeholder, AnimationClip? clip)
    {
    }
}
