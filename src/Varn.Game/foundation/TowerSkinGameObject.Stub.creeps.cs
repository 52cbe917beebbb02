// stub: replaced by the owner's code
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Audio;

namespace Varn;

public partial class TowerSkinGameObject
{
    /// <summary>
    /// The transforms, clips and sounds here are nullable, so a skin may leave one unset and code
    /// that uses it has to check first.
    /// </summary>
    public Transform? TargetPoint;
    public Transform? HpBarPoint;
    public Transform? TurretPivot;
    public Transform? BarrelPivot;
    public GameObject? ShootObject;
    /// <summary>
    /// Starts as an empty list rather than null, but its entries can be null, so a loop over the
    /// points has to skip the missing ones.
    /// </summary>
    public List<Transform?> ShootPoint = new();
    public float ShootPointSpacing = 0.2f;
    public bool AimX = true;
    public bool AimSnap = true;
    public AnimationClip? ClipIdle;
    public AnimationClip? ClipHit;
    public AnimationClip? ClipDestroyed;
    public AnimationClip? ClipDestroyedAIt;
    public AnimationClip? ClipAttack;
    public AnimationClip? ClipSpawn;
    public AnimationClip? ClipDestination;
    public AnimationClip? ClipDestinationAlt;
    public float AttackDelay = 0.5f;
    public AnimationClip? ClipMove;
    public AnimationClip? ClipMoveAlt;
    public float ClipMoveSpeed = 1;
    public float ClipMoveSpeedAlt = 1;
    public AudioClip? SoundDestination;
    public AudioClip? SoundDestroyed;
    public AudioClip? SoundSpawn;
    /// <summary>
    /// Holds an object from construction on, unlike the nullable clips and sounds above.
    /// </summary>
    public VisualObject DestroyedEffect = new();
    public Transform? AnimatorObject;
}
