/*
 * Carries one shot from launch to impact. InitShoot records the target, muzzle, attack and
 * callback and prepares the chosen _Type; FixedUpdate then drives Fly, which refreshes targetPos
 * and advances the shot until it calls Hit. Hit applies the attack, reports to the callback and
 * gives the object back to the pool, once per launch because of the hit flag. Targets are pooled
 * as well, so TargetExists compares generations, and a shot whose target is gone still finishes at
 * the last known point. The fields outlive a flight, so InitShoot has to reset the state the
 * previous one left.
 */
using Varn.Engine;
using Varn.Engine.Audio;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>A pooled shot: flies toward a target unit, applies the attack it carries on arrival and returns to its pool.</summary>
public partial class ShootObject : Behaviour
{
    public enum _Type
    {
        Projectile = 0,
        Beam = 1,
        Effect = 2,
        Lightning = 3,
        Gravity = 4,
    }

    public _Type type = _Type.Projectile;
    /// <summary>
    /// Units per second for a Projectile, but for Gravity the divisor of height that gives the
    /// flight time.
    /// </summary>
    public float speed = 10;
    public float elevation = 2;
    public float falloffRange = 1;
    /// <summary>
    /// Planned Projectile flight time, distance over speed: 20 units at speed 10 give 2 seconds. It
    /// only times the fading of the arc; arrival is decided by distance.
    /// </summary>
    public float eta = 1;
    public float effElevation = 1;
    public Vector3 offsetPos;
    public LightningBolt? lightningBolt;
    public float timeOfZap = 0.25f;
    public float zapTimer;
    public float gravityScale = 1;
    public float height;
    public float timeFly;
    public float totalTimeFly;
    public Vector3 startPos;
    public Vector3 endPos;
    public LineRenderer? beam;
    public GameObject? startBeam;
    public GameObject? endBeam;
    public float beamDuration = 0.5f;
    public float startWidth = 0.25f;
    public float effectDuration = 0.5f;
    public bool attachToShootPoint;
    public float aimCooldown;
    public VisualObject effectShoot = new();
    public VisualObject effectHitOnAir = new();
    public VisualObject effectHit = new();
    public VisualObject effectOnTarget = new();
    public AudioClip? shootSound;
    public AudioClip? hitSound;
    public Unit? tgtUnit;
    public float tgtRadius;
    /// <summary>
    /// Refreshed on each step while the target exists, then left at its last value.
    /// </summary>
    public Vector3 targetPos;
    public AttackInfo? attackInfo;
    public float shootTime;
    public bool shot;
    public bool hit;
    public GameObject? thisObj;
    public Transform? thisT;
    public Transform? ShootParent;
    public Unit? tower;
    public Action<Unit?, Vector3>? OnHitCallback;

    // The target's pool generation at launch; a different one later means the object serves a new use.
    private int _tgtGeneration;
    /// <summary>
    /// Latches once the target is found gone, so the answer cannot turn back to true before the
    /// next InitShoot.
    /// </summary>
    private bool _tgtGone;

    protected override void Awake()
    {
        base.Awake();
        thisObj = GameObject;
        thisT = Transform;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Drops the subscription to the shooter's event, so a shot lying in the pool is not called
        // by its former tower.
        SetTower(null);
        if (type == _Type.Beam)
        {
            ShowBeam(false);
        }
    }

    /// <summary>The height profile of a lob: 0 at both ends, 1 in the middle (cubic Hermite through the keys).</summary>
    public static float FlyingCurve(float f)
    {
        f = MathEx.Clamp01(f);
        if (f > 0.5f)
        {
            // Mirrors the second half onto the first, so 0.75 gives the same height as 0.25.
            f = 1 - f;
        }

        float s = f / 0.5f;
        float s2 = s * s;
        float s3 = s2 * s;
        // The first term is the slope at the start, the second the rise to 1. For f = 0.25, s is
        // 0.5 and the sum is 0.3875 + 0.5 = 0.8875.
        return ((s3 - (2 * s2) + s) * 0.5f * 6.2f) + ((-2 * s3) + (3 * s2));
    }

    /// <summary>
    /// Falls back to Transform because thisT is null until Awake has run.
    /// </summary>
    public Vector3 GetPos() => (thisT ?? Transform).Position;

    public Quaternion GetRot() => (thisT ?? Transform).Rotation;

    public void InitShoot(AttackInfo aInfo, Transform? shootP, Action<Unit?, Vector3>? onhit)
    {
        var tgt = aInfo.tgtUnit;
        if (tgt == null || tgt.IsDestroyed())
        {
            // With no living target the shot goes straight back to the pool, and onhit is not
            // called.
            ObjectPoolManager.Unspawn(GameObject);
            return;
        }

        InitShoot(tgt, shootP, onhit, aInfo);
        if (attachToShootPoint && shootP != null)
        {
            Transform.SetParent(shootP);
        }
    }

    public void InitShoot(Unit tUnit, Transform? shootP, Action<Unit?, Vector3>? onhit, AttackInfo? aInfo)
    {
        // Earlier shots under the muzzle are not recalled here: a shot still in flight keeps its hit.
        ShootParent = shootP;
        if (shootP != null && attachToShootPoint)
        {
            Transform.SetParent(shootP);
        }

        OnHitCallback = onhit;
        attackInfo = aInfo;
        tgtUnit = tUnit;
        // Taken together with the target; TargetExists compares against this number to notice that
        // the object was reused.
        _tgtGeneration = ObjectPoolManager.GetGeneration(tUnit.GameObject);
        _tgtGone = false;
        tgtRadius = tUnit.unitRadius;
        targetPos = tUnit.GetTargetPoint();
        var up = MathEx.SafeNormalize(targetPos - GetPos());
        if (up != Vector3.Zero)
        {
            // Points the local Y axis at the target; the moving types turn to LookRotation once
            // they fly.
            Transform.Rotation = FromUp(up);
        }

        shot = true;
        hit = false;
        shootTime = Time.GameTime;
        switch (type)
        {
            case _Type.Projectile:
                float d = Vector3.Distance(GetPos(), targetPos);
                eta = d / speed;
                // Flattens the arc at short range. With elevation 2 and falloffRange 1, a distance
                // of 0.5 or less gives 0, a distance of 1 gives 1, and 1.5 or more gives the full
                // 2.
                effElevation = elevation * MathEx.Clamp01((d - (falloffRange * 0.5f)) / falloffRange);
                break;
            case _Type.Lightning:
                if (shootP != null)
                {
                    Transform.Position = shootP.Position;
                }

                zapTimer = timeOfZap;
                MoveBoltEnd();
                break;
            case _Type.Beam:
                if (shootP != null)
                {
                    // Must come before StartBeam, which may read the shot's own position for the
                    // line's start.
                    Transform.Position = shootP.Position;
                }

                StartBeam();
                break;
            case _Type.Gravity:
                startPos = shootP != null ? shootP.Position : GetPos();
                // The landing point is fixed here, so a lob does not follow a target that moves.
                endPos = tUnit.GetPos();
                if (speed <= 0)
                {
                    speed = 1;
                }

                timeFly = 0;
                // Flight time depends on height and not on distance; a height of 0 gives 0, which
                // Fly treats as an immediate landing.
                totalTimeFly = height / speed;
                break;
        }

        SpawnMuzzleEffect(shootP, tUnit);
        AudioManager.PlaySound(shootSound, Vector3.Zero);
    }

    public void SetTower(Unit? shooter)
    {
        // Leaves the old shooter before joining the new one, so the shot is subscribed to one
        // tower at most. Passing null only unsubscribes.
        if (tower != null)
        {
            tower.OnTowerStopAim -= OnShooterStopAim;
        }

        tower = shooter;
        if (tower != null)
        {
            tower.OnTowerStopAim += OnShooterStopAim;
        }
    }

    // A beam's drawn parts hide when the shooter looks away; the beam still hits when its time is up.
    private void OnShooterStopAim()
    {
        if (type == _Type.Beam)
        {
            ShowBeam(false);
        }
    }

    /// <summary>
    /// Gives the barrel pitch in degrees, negative for upward, using the same arc figures as the
    /// flight. A Projectile with elevation 2 and falloffRange 1 at distance 2 gives -45.
    /// </summary>
    public float GetElevationAngle(Vector3 from, Vector3 to)
    {
        float d = Vector3.Distance(from, to);
        switch (type)
        {
            case _Type.Projectile:
            {
                if (d <= 0)
                {
                    return 0;
                }

                float h = elevation * MathEx.Clamp01((d - (falloffRange / 2)) / falloffRange);
                return -MathF.Atan(h / d) * MathEx.Rad2Deg;
            }

            case _Type.Gravity:
                // Aims at the peak, height above the midpoint: height 5 over distance 10 gives
                // -45. A zero distance would divide by zero, so it returns straight up.
                return d <= 0 ? -90 : -MathF.Atan(height / (d / 2)) * MathEx.Rad2Deg;
            default:
                return 0;
        }
    }

    /// <summary>Whether the target is still the unit this shot was launched at: alive and in the same pool use.</summary>
    public bool TargetExists()
    {
        if (_tgtGone)
        {
            return false;
        }

        // The generation test catches a target that died and was spawned again while the shot was
        // in the air; the object alone would look valid.
        if (tgtUnit == null || tgtUnit.IsDestroyed() || ObjectPoolManager.GetGeneration(tgtUnit.GameObject) != _tgtGeneration)
        {
            _tgtGone = true;
            return false;
        }

        return true;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        Fly(Time.DeltaTime);
    }

    /// <summary>One step of flight of the given length.</summary>
    public void Fly(float step)
    {
        // Ignores steps before launch and after impact.
        if (!shot || hit)
        {
            return;
        }

        if (TargetExists())
        {
            targetPos = tgtUnit!.GetTargetPoint();
        }
        else
        {
            // With the unit gone its size no longer counts, so the shot closes in on the last
            // point itself.
            tgtRadius = 0.1f;
        }

        float now = Time.GameTime;
        switch (type)
        {
            case _Type.Projectile:
            {
                float t = eta > 0 ? MathF.Min((now - shootTime) / eta, 1) : 1;
                // The aim point starts effElevation above the target and sinks to it as t reaches
                // 1, which bends the path into an arc. Halfway through eta, half the height is
                // left.
                offsetPos = new Vector3(0, (1 - t) * effElevation, 0);
                var aim = targetPos + offsetPos;
                var pos = GetPos();
                var dir = MathEx.SafeNormalize(aim - pos);
                if (dir != Vector3.Zero)
                {
                    Transform.Rotation = MathEx.LookRotation(dir);
                }

                float dist = Vector3.Distance(pos, aim);
                if (dist > tgtRadius)
                {
                    // The move is capped at the remaining distance, so a long step cannot
                    // overshoot; the hit then follows on a later step.
                    Transform.Position = pos + (dir * MathF.Min(step * speed, dist));
                }
                else
                {
                    Hit(GetPos());
                }

                break;
            }

            case _Type.Beam:
                if (now - shootTime > beamDuration)
                {
                    Hit(targetPos);
                }
                else
                {
                    UpdateBeam(step);
                }

                break;
            case _Type.Effect:
                if (now - shootTime > effectDuration)
                {
                    // Places the impact on the target's rim, on the side facing the shot.
                    Hit(targetPos + (MathEx.SafeNormalize(GetPos() - targetPos) * tgtRadius));
                }

                break;
            case _Type.Lightning:
                if (zapTimer <= 0)
                {
                    break;
                }

                if (ShootParent != null)
                {
                    Transform.Position = ShootParent.Position;
                }

                MoveBoltEnd();
                zapTimer -= step;
                if (zapTimer <= 0)
                {
                    Hit(targetPos);
                }

                break;
            case _Type.Gravity:
            {
                timeFly += step;
                float f = totalTimeFly > 0 ? timeFly / totalTimeFly : 1;
                // Straight line from start to end plus the height profile, so the peak lies at f =
                // 0.5.
                var p = MathEx.Lerp(startPos, endPos, f) + new Vector3(0, FlyingCurve(f) * height, 0);
                var dir = MathEx.SafeNormalize(p - GetPos());
                if (dir != Vector3.Zero)
                {
                    Transform.Rotation = MathEx.LookRotation(dir);
                }

                Transform.Position = p;
                // Compares squares: 0.0025 means within 0.05 units of the landing point.
                if (Vector3.DistanceSquared(p, endPos) <= 0.0025f)
                {
                    Hit(GetPos());
                }

                break;
            }
        }
    }

    public void Hit(Vector3 point)
    {
        if (hit)
        {
            return;
        }

        // Set before the attack and the callback run, so a nested call to Hit from either returns
        // at once.
        hit = true;
        bool exists = TargetExists();
        SpawnHitEffect(exists, point);
        AudioManager.PlaySound(hitSound, Vector3.Zero);
        if (attackInfo != null && exists)
        {
            foreach (var unit in tgtUnit!.ApplyAttack(attackInfo))
            {
                PlayEffectOnTarget(unit);
            }
        }

        // A target that is gone (or serves a new use) is not handed to the callback.
        OnHitCallback?.Invoke(exists ? tgtUnit : null, point);
        if (attachToShootPoint)
        {
            // Detaches from the muzzle before going back to the pool, so the pooled object does
            // not stay under the tower.
            Transform.SetParent(null);
        }

        // Comes last, because the steps above still use this shot's fields.
        ObjectPoolManager.Unspawn(GameObject);
    }

    /// <summary>
    /// Gives the shortest rotation that takes the Y axis to up, which must have length 1. For up
    /// along X the dot is 0, so it turns 90 degrees about -Z.
    /// </summary>
    private static Quaternion FromUp(Vector3 up)
    {
        float dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            // Opposite vectors have a zero cross product and so no axis to normalize; X serves as
            // the axis for the half turn.
            return MathEx.AngleAxis(180, Vector3.UnitX);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
