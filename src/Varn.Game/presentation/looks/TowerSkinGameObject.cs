using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Audio;

namespace Varn;

/// <summary>
/// The skin record of a unit, on the root of each skin template; the skin registry finds skins by its
/// object name. A unit that changes skin takes these over.
/// </summary>
public class TowerSkinGameObject : Behaviour
{
    /// <summary>The colour of the damage numbers of attacks made in this skin.</summary>
    public Color ToneColor = Color.White;
    public Transform? TargetPoint;
    public Transform? HpBarPoint;
    public Transform? BarrelPivot;
    public Transform? TurretPivot;
    public ShootObject? ShootObject;
    public List<Transform?> ShootPoint = new();
    public float ShootPointSpacing;
    public bool AimX;
    public bool AimSnap;
    public VisualObject? BuildingEffect;
    public VisualObject? BuiltEffect;
    public VisualObject? SoldEffect;
    public VisualObject? DestroyedEffect;
    public GameObject? PreviewHalo;
    public AudioClip? SoundBuilding;
    public AudioClip? SoundBuilt;
    public AudioClip? SoundUpgrading;
    public AudioClip? SoundUpgraded;
    public AudioClip? SoundSold;
    public AudioClip? SoundDestination;
    public AudioClip? SoundSpawn;
    public AudioClip? SoundDestroyed;
    public Transform? AnimatorObject;
    public AnimationClip? ClipIdle;
    public AnimationClip? ClipHit;
    public AnimationClip? ClipDestroyed;
    public AnimationClip? ClipDestroyedAIt;
    public AnimationClip? ClipAttack;
    public AnimationClip? ClipConstruct;
    public AnimationClip? ClipDeconstruct;
    public AnimationClip? ClipMove;
    public AnimationClip? ClipMoveAlt;
    public AnimationClip? ClipSpawn;
    public AnimationClip? ClipDestination;
    public AnimationClip? ClipDestinationAlt;
    public float AttackDelay = 0.5f;
    public float ClipMoveSpeed = 1;
    public float ClipMoveSpeedAlt = 1;
    public AnimationClip? ClipFullCast;
    public AnimationClip? ClipStartCast;
    public AnimationClip? ClipLoopCast;
    public AnimationClip? ClipEndCast;
}
