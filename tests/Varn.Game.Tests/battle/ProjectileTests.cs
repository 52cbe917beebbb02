/*
 * Checks the flight and the hit of ShootObject: whom it hits, where it lands, how high it flies
 * and when it arrives. Shot takes a projectile from the object pool, and Shooter makes a tower
 * with fixed damage. InitShoot launches the shot, Host.RunSeconds lets the battle run, and the
 * tests then read the hit flag, the creep's hp or the callback. The geometry tests need no running
 * time and read the computed values directly.
 */
namespace Varn.Game.Tests.Battle;

public sealed class ProjectileTests : BattleTest
{
    private static ShootObject Shot(ShootObject._Type type = ShootObject._Type.Projectile)
    {
        var template = new GameObject("Bullet").AddComponent<ShootObject>();
        template.type = type;
        // Zero elevation gives a straight flight unless a test sets its own.
        template.elevation = 0;
        return ObjectPoolManager.Spawn(template.GameObject, Vector3.Zero, Quaternion.Identity)!.GetComponent<ShootObject>()!;
    }

    /// <summary>
    /// Equal minimum and maximum damage take the spread out of the roll, so a hit for 10 on 100 hp
    /// leaves exactly 90.
    /// </summary>
    private static PlainTower Shooter(float damage)
    {
        var t = NewUnit<PlainTower>("Tower");
        t.statsList[0].damageMin = damage;
        t.statsList[0].damageMax = damage;
        return t;
    }

    // A creep handed out by the pool, killed (returned) in flight, and, when recycled, handed out again at the same spot.
    [Theory]
    [InlineData(false, false, 90f, true)]
    [InlineData(true, false, 100f, false)]
    [InlineData(true, true, 100f, false)]
    public void AShotWhoseTargetWasRecycledDoesNotHitTheNewUse(bool returned, bool handedOutAgain, float hpAfter, bool calledWithTarget)
    {
        var template = new GameObject("Creep").AddComponent<UnitCreep>();
        // The pool holds a single creep, so the later Spawn has to hand out the same object again;
        // the test asserts that below.
        ObjectPoolManager.New(template.GameObject, 1);
        var creep = ObjectPoolManager.Spawn(template.GameObject, new Vector3(5, 0, 0), Quaternion.Identity)!.GetComponent<UnitCreep>()!;
        creep.hp = 100;
        var shot = Shot();
        Unit? calledWith = null;
        shot.InitShoot(new AttackInfo(Shooter(10), creep, false), null, (u, _) => calledWith = u);
        // Long enough for the shot to be under way, too short for it to cover the distance of 5.
        Host.RunSeconds(0.1f);

        if (returned)
        {
            ObjectPoolManager.Unspawn(creep.GameObject);
        }

        if (handedOutAgain)
        {
            var again = ObjectPoolManager.Spawn(template.GameObject, new Vector3(5, 0, 0), Quaternion.Identity)!;
            Assert.Same(creep.GameObject, again);
            // Full hp for the new use, so a hit by the old shot would show as 90.
            creep.hp = 100;
        }

        Host.RunSeconds(1);
        Assert.True(shot.hit);
        Assert.Equal(hpAfter, creep.hp);
        // In both recycled cases the shot still lands, but the callback may not name the creep as
        // its target.
        Assert.Equal(calledWithTarget, calledWith != null);
    }

    [Fact]
    public void AShotWhoseTargetIsGoneLandsAtTheLastAimPoint()
    {
        var creep = NewUnit<UnitCreep>("Creep");
        creep.Transform.Position = new Vector3(4, 0, 0);
        var shot = Shot();
        shot.InitShoot(new AttackInfo(Shooter(10), creep, false), null, null);
        Host.RunSeconds(0.1f);
        creep.GameObject.SetActive(false);
        // The move comes after the creep is switched off, so a shot that still followed it would
        // land near -20 instead of 4.
        creep.Transform.Position = new Vector3(-20, 0, 0);
        Vector3? landed = null;
        shot.OnHitCallback = (_, p) => landed = p;
        Host.RunSeconds(1);
        Assert.NotNull(landed);
        // The landing point may be up to 0.1 short of the aim point; the 1e-4 allows for float
        // rounding.
        Assert.True(Vector3.Distance(landed!.Value, new Vector3(4, 0, 0)) <= 0.1f + 1e-4f);
        Assert.Equal(100f, creep.hp);
    }

    [Fact]
    public void ALaunchAtATargetAlreadyGoneReturnsTheShotAtOnce()
    {
        var creep = NewUnit<UnitCreep>("Creep");
        // The attack is built while the creep is alive, so it dies between the attack and the
        // launch.
        var attack = new AttackInfo(Shooter(10), creep, false);
        creep.hp = 0;
        var shot = Shot();
        shot.InitShoot(attack, null, null);
        Assert.False(shot.shot);
        Assert.False(shot.GameObject.ActiveSelf);
    }

    // elevation 2, falloff range 1: straight at 0.5 or less, full height from 1.5 on.
    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 2f)]
    [InlineData(6f, 2f)]
    public void TheArcFadesInOverTheFalloffRange(float distance, float effElevation)
    {
        var creep = NewUnit<UnitCreep>("Creep");
        creep.Transform.Position = new Vector3(distance, 0, 0);
        var shot = Shot();
        shot.elevation = 2;
        shot.falloffRange = 1;
        shot.InitShoot(creep, null, null, null);
        // Between the two bounds the height grows evenly: at distance 1 it is (1 - 0.5) / 1 * 2 =
        // 1.
        Assert.Equal(effElevation, shot.effElevation, 4);
        // The expected time comes from the straight distance; the arc adds nothing to it.
        Assert.Equal(distance / shot.speed, shot.eta, 4);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void ALobLandsAfterHeightOverSpeedWhateverTheDistance(float distance)
    {
        var creep = NewUnit<UnitCreep>("Creep");
        creep.Transform.Position = new Vector3(distance, 0, 0);
        var shot = Shot(ShootObject._Type.Gravity);
        shot.height = 4;
        shot.speed = 8;
        shot.InitShoot(new AttackInfo(Shooter(10), creep, false), null, null);
        // Height 4 over speed 8 gives 0.5 s for both distances. After 0.44 s the shot is still in
        // the air, after 0.54 s it has landed.
        Host.RunSeconds(0.44f);
        Assert.False(shot.hit);
        Host.RunSeconds(0.1f);
        Assert.True(shot.hit);
        Assert.Equal(90f, creep.hp);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.8875f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.8875f)]
    [InlineData(1f, 0f)]
    public void TheLobCurveRisesToOneInTheMiddle(float f, float value)
    {
        // The curve is symmetrical about 0.5 and fuller than the parabola 4f(1 - f), which would
        // give 0.75 at a quarter.
        Assert.Equal(value, ShootObject.FlyingCurve(f), 4);
    }

    // Negative is barrel up.
    [Theory]
    [InlineData(ShootObject._Type.Projectile, 0.5f, 0f)]
    [InlineData(ShootObject._Type.Projectile, 1.5f, -53.1301f)]
    [InlineData(ShootObject._Type.Projectile, 4f, -26.5651f)]
    [InlineData(ShootObject._Type.Gravity, 8f, -45f)]
    [InlineData(ShootObject._Type.Beam, 8f, 0f)]
    [InlineData(ShootObject._Type.Lightning, 8f, 0f)]
    public void TheElevationAngleFollowsTheKind(ShootObject._Type type, float distance, float degrees)
    {
        var shot = Shot(type);
        shot.elevation = 2;
        shot.falloffRange = 1;
        shot.height = 4;
        // A projectile aims at its faded-in elevation: 2 over 1.5 is 53.13 degrees, 2 over 4 is
        // 26.57, and at 0.5 the elevation is 0. For the lob, 45 degrees matches height 4 over half
        // the distance of 8. Beam and lightning stay level despite the same settings.
        Assert.Equal(degrees, shot.GetElevationAngle(Vector3.Zero, new Vector3(0, 0, distance)), 3);
    }

    [Fact]
    public void ASecondHitDoesNothing()
    {
        var creep = NewUnit<UnitCreep>("Creep");
        var shot = Shot();
        shot.InitShoot(new AttackInfo(Shooter(10), creep, false), null, null);
        shot.Hit(Vector3.Zero);
        // Damage applied twice would leave 80.
        shot.Hit(Vector3.Zero);
        Assert.Equal(90f, creep.hp);
    }
}
