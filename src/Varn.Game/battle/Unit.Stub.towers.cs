// stub: replaced by the owner's code
using Varn.Engine;
using Varn.Engine.Animation;

namespace Varn;

public partial class Unit
{
    public Transform? animatorT;
    public AnimationClip? clipIdle;
    public AnimationClip? clipHit;
    public AnimationClip? clipDestroyed;
    public AnimationClip? clipDestroyedAlt;
    public AnimationClip? clipAttack;
    public AnimationClip? clipDestination;
    public AnimationClip? clipDestinationAlt;
    public AnimationClip? clipConstruct;
    public AnimationClip? clipDeconstruct;

    /// <summary>
    /// Not virtual, so a derived class can only hide it, and a call through a Unit reference still
    /// does nothing.
    /// </summary>
    public void InitAnimation()
    {
    }

    public void AnimPlayConstruct()
    {
    }

    public void AnimPlayDeconstruct()
    {
    }

    /// <summary>
    /// Answers 0, so a caller that waits this long for the death motion goes on at once.
    /// </summary>
    public float AnimPlayDestroyed() => 0;
}
