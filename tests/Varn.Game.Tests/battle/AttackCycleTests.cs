/*
 * Runs the attack loop of a tower against standing dummies: finding a target, aiming, releasing
 * shots at the cooldown's pace and dealing the damage on landing. Tower, Bullet and Dummy set up
 * the pieces, the host advances time, and the tests compare attackCount, which counts releases,
 * with the hit points lost, which lag behind by the flight time. A few tests skip the loop and
 * call the aiming methods directly. Turret, at the end, makes damage predictable and can hold back
 * the aim.
 */
namespace Varn.Game.Tests.Battle;

public sealed class AttackCycleTests : BattleTest
{
    /// <summary>
    /// Equal minimum and maximum damage take the randomness out of a hit. A null bullet gives a
    /// tower that attacks without a projectile.
    /// </summary>
    private Turret Tower(float damage, float cooldown, ShootObject? bullet)
    {
        var t = NewUnit<Turret>("Tower");
        var s = t.statsList[0];
        s.damageMin = damage;
        s.damageMax = damage;
        s.cooldown = cooldown;
        s.attackRange = 10;
        t.shootObject = bullet?.GameObject;
        return t;
    }

    private static ShootObject Bullet(ShootObject._Type type)
    {
        var b = new GameObject("Bullet").AddComponent<ShootObject>();
        b.type = type;
        b.speed = type == ShootObject._Type.Gravity ? 4 : 10;
        b.height = 2;
        b.elevation = 0;
        return b;
    }

    /// <summary>
    /// Registered as an active unit by hand and not sent along a path, so it stays where it is put,
    /// by default 5 units away.
    /// </summary>
    private UnitCreep Dummy(float hp, float x = 5)
    {
        var c = NewUnit<UnitCreep>("Dummy", hp);
        c.Transform.Position = new Vector3(x, 0, 0);
        SpawnManager.AddActiveUnit(c);
        return c;
    }

    // Every kind lands well within the one-second cooldown, so each hit comes before the next release.
    [Theory]
    [InlineData(ShootObject._Type.Projectile, 35f, 10f, 4)]
    [InlineData(ShootObject._Type.Projectile, 30f, 10f, 3)]
    [InlineData(ShootObject._Type.Beam, 21f, 7f, 3)]
    [InlineData(ShootObject._Type.Effect, 22f, 7f, 4)]
    [InlineData(ShootObject._Type.Lightning, 5f, 10f, 1)]
    [InlineData(ShootObject._Type.Gravity, 45f, 10f, 5)]
    public void ATowerKillsAStationaryTargetInTheExpectedNumberOfShots(ShootObject._Type type, float hp, float damage, int shots)
    {
        // The count is the hit points over the damage, rounded up: 35 / 10 gives 4, 30 / 10
        // exactly 3, 22 / 7 gives 4, and 5 / 10 still takes 1.
        var tower = Tower(damage, 1, Bullet(type));
        var dummy = Dummy(hp);
        Assert.True(Host.RunUntil(dummy.IsDestroyed, 60 * 20));
        Assert.Equal(shots, tower.attackCount);
        // Three more cooldowns pass to show that the tower does not go on shooting at a destroyed
        // target.
        Host.RunSeconds(3);
        Assert.Equal(shots, tower.attackCount);
    }

    [Fact]
    public void TheCooldownSpacesTheShots()
    {
        var tower = Tower(1, 0.5f, Bullet(ShootObject._Type.Projectile));
        var dummy = Dummy(1000);
        // At speed 10 a shot needs about half a second for the 5 units, so the one of 1.5 s has
        // landed by 2.1 s.
        Host.RunSeconds(2.1f);
        Assert.Equal(5, tower.attackCount);    // at 0, 0.5, 1, 1.5 and 2 s
        Assert.Equal(1000 - 4, dummy.hp);      // the fifth is still in flight
    }

    [Fact]
    public void AnAttachedBeamLongerThanTheCooldownStillHits()
    {
        var beam = Bullet(ShootObject._Type.Beam);
        // The damage comes when the beam ends, half a second after its release: the shot of 1.2 s
        // hits at 1.7, the one of 1.6 s only at 2.1. Beams overlap, and a new one must not cancel
        // the one before it.
        beam.beamDuration = 0.5f;
        beam.attachToShootPoint = true;
        var tower = Tower(10, 0.4f, beam);
        var dummy = Dummy(1000);
        Host.RunSeconds(2.05f);
        Assert.Equal(6, tower.attackCount);    // at 0, 0.4, 0.8, 1.2, 1.6 and 2 s
        Assert.Equal(1000 - 40, dummy.hp);     // those of 0 to 1.2 s have hit; the last two are on
    }

    [Fact]
    public void ATurretWithoutATargetTurnsBackToRestAndStops()
    {
        var tower = Tower(10, 1, null);
        var pivot = new GameObject("Pivot").Transform;
        pivot.SetParent(tower.Transform, false);
        tower.turretPivot = pivot;
        tower.turretDefaultRot = Quaternion.Identity;
        pivot.LocalRotation = MathEx.AngleAxis(90, Vector3.UnitY);
        // Set by hand, as if the turret had followed a target; no dummy exists, so nothing draws
        // it away while it turns back.
        tower.turretShifted = true;
        tower.StartCoroutine(tower.ResetAim());
        Host.RunSeconds(0.05f);
        Assert.True(tower.resetingAim);
        Host.RunSeconds(3);
        Assert.False(tower.resetingAim);
        Assert.False(tower.turretShifted);
        // The turn may stop just short of the rest position, so one degree of difference is
        // allowed.
        Assert.True(MathEx.Angle(pivot.LocalRotation, Quaternion.Identity) < 1);
    }

    // Target count 1 shoots the chosen target only; a larger count shoots that many units in reach, the dead skipped.
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(5, false, 3)]
    [InlineData(5, true, 2)]
    public void AMultiTargetShotHitsUpToTheTargetCount(int count, bool oneDead, int hits)
    {
        var tower = Tower(10, 1, Bullet(ShootObject._Type.Effect));
        tower.statsList[0].aoeTargetCount = count;
        var dummies = new[] { Dummy(100, 2), Dummy(100, 3), Dummy(100, 4) };
        if (oneDead)
        {
            dummies[2].hp = 0;
        }

        // Shorter than the cooldown of 1, so there is exactly one volley and a unit that was hit
        // stands at 90.
        Host.RunSeconds(0.9f);
        Assert.Equal(hits, dummies.Count(d => d.hp == 90));
    }

    [Fact]
    public void AUnitThatIsNotAimedNeverAttacks()
    {
        var tower = Tower(10, 0.1f, Bullet(ShootObject._Type.Projectile));
        tower.alwaysOff = true;
        var dummy = Dummy(100);
        Host.RunSeconds(2);
        // The target is found all the same, so the missing shots come from the aim and not from an
        // empty scan.
        Assert.Same(dummy, tower.attackTarget);
        Assert.Equal(0, tower.attackCount);
        Assert.Equal(100f, dummy.hp);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 0)]
    public void AReleaseAtOrAfterTheEndOfTheMotionShootsNothing(float delay, int released)
    {
        var tower = Tower(10, 1, Bullet(ShootObject._Type.Projectile));
        // The release waits this long after the attack begins, and the motion lasts as long as the
        // cooldown of 1: a delay of 0.5 falls inside it, 1 and 1.5 do not.
        tower.animationAttackDelay = delay;
        Dummy(100);
        Host.RunSeconds(0.9f);
        Assert.Equal(released, tower.attackCount);
    }

    [Fact]
    public void WithoutAProjectileTheAttackReleasesButDealsNoDamage()
    {
        var tower = Tower(10, 0.5f, null);
        var dummy = Dummy(100);
        Host.RunSeconds(1.2f);
        // Releases at 0, 0.5 and 1 s are counted even though nothing flies.
        Assert.Equal(3, tower.attackCount);
        Assert.Equal(100f, dummy.hp);
    }

    [Fact]
    public void WithThreeMuzzlesOnlyTheLastProjectileCarriesTheAttack()
    {
        var tower = Tower(10, 1, Bullet(ShootObject._Type.Projectile));
        // Drops the muzzle the unit came with, so that exactly three remain.
        tower.shootPoint.Clear();
        for (int i = 0; i < 3; i++)
        {
            var m = new GameObject("Muzzle" + i).Transform;
            m.SetParent(tower.Transform, false);
            m.LocalPosition = new Vector3(0, 0, i);
            tower.shootPoint.Add(m);
        }

        var carried = new List<AttackInfo>();
        tower.OnShootAttackInfo = carried.Add;
        var dummy = Dummy(100);
        Host.RunSeconds(0.9f);
        Assert.Single(carried);
        // One hit of 10, not three: the other two projectiles are only for show, and extra muzzles
        // do not multiply the damage.
        Assert.Equal(90f, dummy.hp);
    }

    // Turret 19 degrees off the wanted heading; aimed below 20 degrees when aiming in the x axis, below 5 otherwise.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheAimToleranceDependsOnTheAxis(bool aimInXAxis, bool aimed)
    {
        var tower = Tower(10, 1, Bullet(ShootObject._Type.Projectile));
        var pivot = new GameObject("Pivot").Transform;
        pivot.SetParent(tower.Transform, false);
        tower.turretPivot = pivot;
        tower.snapAiming = false;
        tower.aimInXAxis = aimInXAxis;
        tower.barrelPivot = new GameObject("Barrel").Transform;
        tower.attackTarget = Dummy(100, 0);
        // Straight ahead, so the wanted heading is 0 and the pivot's 19 degrees are the whole
        // error.
        tower.attackTarget.Transform.Position = new Vector3(0, 0, 5);
        pivot.Rotation = MathEx.AngleAxis(19, Vector3.UnitY);
        // A frame time of zero leaves the turret no time to turn, so the tolerance is judged at
        // the full 19 degrees.
        tower.Aim(0);
        Assert.Equal(aimed, tower.aimed);
    }

    [Fact]
    public void LosingTheAimRaisesTheStopEventOnce()
    {
        var tower = Tower(10, 1, null);
        tower.turretPivot = new GameObject("Pivot").Transform;
        tower.snapAiming = false;
        tower.aimed = true;
        int stops = 0;
        tower.OnTowerStopAim += () => stops++;
        // Only the change from aimed to not aimed raises the event; the second call finds the aim
        // already lost.
        tower.SetAim(false);
        tower.SetAim(false);
        Assert.Equal(1, stops);
    }
}

// A built turret whose damage is its stat block's, without the damage curve of the player's tower level.
public sealed class Turret : UnitTower
{
    public bool alwaysOff;

    public Turret()
    {
        // Marks the tower as already built, so it can attack from the first step without a
        // construction phase.
        constructRemained = -1;
    }

    /// <summary>
    /// Reads the block of the current level directly, so the damage a test writes into statsList is
    /// the damage dealt.
    /// </summary>
    public override float GetDamageMin() => statsList[level].damageMin;

    public override float GetDamageMax() => statsList[level].damageMax;

    public override void Aim(float frame)
    {
        // Returns before the base method, which could otherwise set aimed again; the search for a
        // target is not affected.
        if (alwaysOff)
        {
            aimed = false;
            return;
        }

        base.Aim(frame);
    }
}
