/*
 * Carries an attack from the chosen target to the projectiles and turns the pivots toward that
 * target. In the fixed step, ScanForTarget comes before Attack, which starts the cooldown and lets
 * DoShoot set the release and end times; UpdateAttackTime then spawns the projectiles when the
 * release time has come. Aiming runs separately in LateUpdate through AfterFrame and Aim, and
 * reports back through aimed, without which Attack does not fire. ResetAim is a coroutine that
 * brings shifted pivots back to rest while there is no target.
 */
using System.Collections;
using Varn.Engine;

namespace Varn;

/// <summary>The attack cycle and the aiming of a fighting unit.</summary>
public partial class Unit
{
    public GameObject? shootObject;
    /// <summary>
    /// A fraction of the cooldown, not seconds: 0.25 with a cooldown of 2 releases the shot after
    /// 0.5 seconds.
    /// </summary>
    public float animationAttackDelay;
    public float timeReleaseBullet;
    public float timeEndShoot;
    public bool attackReleased;
    /// <summary>
    /// Read only when GetAoeTargetCount is above 1; otherwise the shot goes to attackTarget.
    /// </summary>
    public List<Unit?> _targets = new();
    public Action<AttackInfo>? OnShootAttackInfo;
    public Action? OnShootDone;

    /// <summary>Raised when the unit stops being aimed at its target.</summary>
    public event Action? OnTowerStopAim;

    public bool IsUpdatingAttack => updatingAttack;

    public virtual void Attack()
    {
        if (cooldown > 0)
        {
            return;
        }

        // Drops the old target once per shot. targetReset then stays true, so a turret still
        // turning toward its new target does not lose it in the next step; firing sets it back to
        // false.
        if (resetTargetOnAttack && !targetReset)
        {
            attackTarget = null;
            targetReset = true;
            ScanForTarget();
        }

        if (aimed && attackTarget != null)
        {
            targetReset = false;
            // Set before the shot is released, so the wait for the next attack includes the
            // release delay.
            cooldown = GetCooldown();
            DoShoot();
            CreepAttackCount();
        }
    }

    /// <summary>A creep's own count of attacks; nothing for other units.</summary>
    public virtual void CreepAttackCount()
    {
    }

    public virtual void DoShoot()
    {
        float now = Time.GameTime;
        float cd = GetCooldown();
        // At time 10 with a cooldown of 2 and a delay of 0.25, the shot leaves at 10.5 and the
        // attack ends at 12.
        timeReleaseBullet = now + (cd * animationAttackDelay);
        timeEndShoot = now + cd;
        updatingAttack = true;
        attackReleased = false;
        AnimPlayAttack(true);
    }

    public virtual void UpdateAttackTime()
    {
        float now = Time.GameTime;
        // The shot leaves in the first step inside the window from release to end, and
        // attackReleased keeps it to one. The delay must be below 1 for the window to exist.
        if (!attackReleased && now < timeEndShoot && now >= timeReleaseBullet)
        {
            attackReleased = true;
            attackCount += 1;
            if (GetAoeTargetCount() > 1)
            {
                // Walks a copy, so a change to _targets during a shot does not break the loop.
                foreach (var tgt in _targets.ToList())
                {
                    if (tgt != null && !tgt.IsDestroyed())
                    {
                        ShootBullet(tgt);
                    }
                }
            }
            else if (attackTarget != null && !attackTarget.IsDestroyed())
            {
                ShootBullet(attackTarget);
            }

            OnShootDone?.Invoke();
        }

        if (now >= timeEndShoot)
        {
            // Projectiles still in flight under a muzzle are not recalled: they hit first and return themselves.
            updatingAttack = false;
            AnimPlayIdle();
        }
    }

    public void ShootBullet(Unit tgt)
    {
        if (shootObject == null)
        {
            return;
        }

        int last = shootPoint.Count - 1;
        for (int i = 0; i < shootPoint.Count; i++)
        {
            var sp = shootPoint[i];
            if (sp == null)
            {
                continue;
            }

            var obj = ObjectPoolManager.Spawn(shootObject, sp.Position, Quaternion.Identity);
            var so = obj?.GetComponent<ShootObject>();
            if (so == null)
            {
                continue;
            }

            // Holds the turret still for this long after the shot, since AfterFrame aims only once
            // aimCD is below 0.
            aimCD = so.aimCooldown;
            // Only the projectile at the last list position carries an AttackInfo. With three
            // muzzles, positions 0 and 1 start without one and position 2 brings the attack, so a
            // salvo does not multiply it.
            if (i == last)
            {
                var aInfo = new AttackInfo(this, tgt, true);
                // Listeners run before InitShoot, so they see the attack before its projectile
                // starts.
                OnShootAttackInfo?.Invoke(aInfo);
                so.InitShoot(aInfo, sp, null);
            }
            else
            {
                so.InitShoot(tgt, sp, null, null);
            }

            so.SetTower(this);
        }
    }

    // ---- aiming ------------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        base.LateUpdate();
        AfterFrame(Time.DeltaTime);
    }

    /// <summary>The after-frame hook: counts down the aim cool-down and aims a turret.</summary>
    public virtual void AfterFrame(float frame)
    {
        aimCD -= frame;
        if (aimCD < 0 && IsTurret() && !IsStunned() && !IsPreview() && !InConstruction())
        {
            Aim(frame);
        }
    }

    public void Aim() => Aim(Time.DeltaTime);

    public virtual void Aim(float frame)
    {
        if (attackTarget == null)
        {
            SetAim(false);
            return;
        }

        if (turretPivot == null)
        {
            SetAim(true);
            return;
        }

        // Tells ResetAim that there is something to turn back.
        turretShifted = true;
        var aimPoint = attackTarget.GetTargetPoint();
        var template = shootObject?.GetComponent<ShootObject>();
        var firstMuzzle = shootPoint.Count > 0 && shootPoint[0] != null ? shootPoint[0]!.Position : Transform.Position;
        float elevation = template != null ? template.GetElevationAngle(firstMuzzle, aimPoint) : 0;

        var turretAim = aimPoint;
        // The target height is levelled to the pivot when a barrel takes over the pitch or
        // pitching is off, so the turret turns only sideways. A turret that pitches without a
        // barrel keeps the real height.
        if (!(aimInXAxis && barrelPivot == null))
        {
            turretAim.Y = turretPivot.Position.Y;
        }

        var dir = turretAim - turretPivot.Position;
        // With the target practically on the pivot there is no direction to look in, so the
        // present rotation stays.
        var wanted = dir.LengthSquared() > 1e-12f ? MathEx.LookRotation(dir) : turretPivot.Rotation;
        if (elevation != 0 && aimInXAxis && barrelPivot == null)
        {
            wanted *= MathEx.AngleAxis(elevation, Vector3.UnitX);
        }

        if (snapAiming)
        {
            turretPivot.Rotation = wanted;
            SetAim(true);
        }
        else
        {
            turretPivot.Rotation = MathEx.Nlerp(turretPivot.Rotation, wanted, aimSpeed * frame);
            // A turret counts as aimed within 20 degrees if it also pitches, within 5 if it only
            // turns.
            float limit = aimInXAxis ? 20 : 5;
            SetAim(MathEx.Angle(turretPivot.Rotation, wanted) < limit);
        }

        if (aimInXAxis && barrelPivot != null)
        {
            float muzzleHeight = firstMuzzle.Y - barrelPivot.Position.Y;
            // Aims with the muzzle instead of the pivot: a muzzle 0.5 above the pivot and a target
            // at height 2 make the barrel point at 1.5.
            var barrelDir = aimPoint - new Vector3(0, muzzleHeight, 0) - barrelPivot.Position;
            var barrelWanted = barrelDir.LengthSquared() > 1e-12f ? MathEx.LookRotation(barrelDir) : barrelPivot.Rotation;
            if (elevation != 0)
            {
                barrelWanted *= MathEx.AngleAxis(elevation, Vector3.UnitX);
            }

            barrelPivot.Rotation = snapAiming ? barrelWanted : MathEx.Nlerp(barrelPivot.Rotation, barrelWanted, 2 * aimSpeed * frame);
        }
    }

    public void SetAim(bool flag)
    {
        bool was = aimed;
        // A snapping unit or one without a pivot counts as aimed whatever the flag says. The event
        // fires only on the change from aimed to not aimed.
        aimed = flag || snapAiming || turretPivot == null;
        if (was && !aimed)
        {
            OnTowerStopAim?.Invoke();
        }
    }

    /// <summary>Turns a shifted turret and its barrel back to rest while the unit has no target.</summary>
    public IEnumerator ResetAim()
    {
        if (!turretShifted || turretPivot == null)
        {
            yield break;
        }

        Log.Info("ResetAim");
        turretShifted = false;
        resetingAim = true;
        // One pass per frame; a new target ends the loop early, and Aim takes the pivots from
        // there.
        while (attackTarget == null)
        {
            float frame = Time.DeltaTime;
            // If the pivot is the unit's own transform, turning it to rest would turn the whole
            // unit, so it counts as done at once.
            bool turretIsSelf = ReferenceEquals(turretPivot, Transform);
            if (!turretIsSelf)
            {
                turretPivot.LocalRotation = MathEx.Nlerp(turretPivot.LocalRotation, turretDefaultRot, aimSpeed * frame * 0.5f);
            }

            if (barrelPivot != null)
            {
                barrelPivot.LocalRotation = MathEx.Nlerp(barrelPivot.LocalRotation, barrelDefaultRot, aimSpeed * frame * 0.25f);
            }

            // The interpolation slows down as it nears the rest pose, so less than one degree away
            // is close enough.
            bool turretDone = turretIsSelf || MathEx.Angle(turretPivot.LocalRotation, turretDefaultRot) < 1;
            bool barrelDone = barrelPivot == null || MathEx.Angle(barrelPivot.LocalRotation, barrelDefaultRot) < 1;
            if (turretDone && barrelDone)
            {
                break;
            }

            yield return null;
        }

        resetingAim = false;
    }
}
