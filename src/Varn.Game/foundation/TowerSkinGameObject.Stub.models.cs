// stub: replaced by the owner's code
using Varn.Engine;
using Varn.Engine.Animation;

namespace Varn;

public partial class TowerSkinGameObject
{
    public Transform? TargetPoint;
    public Transform? HpBarPoint;
    public Transform? BarrelPivot;
    public Transform? TurretPivot;
    public ShootObject? ShootObject;
    /// <summary>
    /// Starts empty rather than null, so it can be walked at once.
    /// </summary>
    public List<Transform> ShootPoint = new();
    /// <summary>
    /// Stays 0 unless the skin sets it, as the two aim flags below stay false, because these fields
    /// have no initializer; AttackDelay does start at 0.5.
    /// </summary>
    public float ShootPointSpacing;
    public bool AimX;
    public bool AimSnap;
    public Transform? AnimatorObject;
    public AnimationClip? ClipIdle;
    public AnimationClip? ClipHit;
    public AnimationClip? ClipDestroyed;
    public AnimationClip? ClipDestroyedAIt;
    public AnimationClip? ClipAttack;
    public AnimationClip? ClipConstruct;
    public AnimationClip? ClipDeconstruct;
    public float AttackDelay = 0.5f;
}
