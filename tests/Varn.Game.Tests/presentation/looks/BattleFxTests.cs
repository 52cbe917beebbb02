/*
 * Tests what a shot shows and plays in battle, from VisualObject and its pool, through the shot
 * templates that BattleFx registers, to launch, flight and hit. The constructor installs a
 * recording audio backend and registers the templates, which must happen before a test loads one
 * by path. Launch then spawns a shot from the pool and starts it. Results are read from the pools'
 * active lists, the children of the muzzle and of the aim point, the shot's own fields and the
 * recorded sounds.
 */
using Varn.Engine.Audio;
using Varn.Engine.Rendering;
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Presentation;

public sealed class BattleFxTests : BattleTest
{
    private readonly RecordingAudioBackend _audio = new();

    public BattleFxTests()
    {
        AudioMixer.Backend = _audio;
        AudioSettingsSource.Reset();
        GameAudio.CreateManager();
        BattleFx.Register();
    }

    public override void Dispose()
    {
        // The backend is static, so without this a later test would go on playing into this test's
        // recorder.
        AudioMixer.Backend = SilentAudioBackend.Instance;
        base.Dispose();
    }

    private sealed class FlyingCreep : UnitCreep
    {
        public override bool IsFlying() => true;
    }

    private List<string> Played() => _audio.Plays.Select(p => p.Clip).ToList();

    private static GameObject Flash(string name = "Flash")
    {
        var template = Templates.Create(name);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        return template;
    }

    /// <summary>
    /// Spawns the shot at the muzzle, or at the origin without one, and starts it. When an attack
    /// is given, the target argument is not used, so callers pass the creep that the attack was
    /// built with.
    /// </summary>
    private static ShootObject Launch(string path, Unit target, Transform? muzzle, AttackInfo? attack = null)
    {
        var obj = ObjectPoolManager.Spawn(Resources.Load(path), muzzle?.Position ?? Vector3.Zero, Quaternion.Identity)!;
        var so = obj.GetComponent<ShootObject>()!;
        if (attack != null)
        {
            so.InitShoot(attack, muzzle, null);
        }
        else
        {
            so.InitShoot(target, muzzle, null, null);
        }

        return so;
    }

    private static Transform Muzzle(Vector3 at)
    {
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.Position = at;
        return muzzle;
    }

    /// <summary>
    /// Gives the unit an aim point half a unit above its position. With an unrotated, unscaled unit
    /// at (0, 0, 6) the point lies at (0, 0.5, 6), which lets a test tell the aim point from the
    /// unit's own position.
    /// </summary>
    private static T Target<T>(Vector3 at)
        where T : Unit, new()
    {
        var unit = NewUnit<T>("Creep");
        unit.Transform.Position = at;
        var point = new GameObject("Aim").Transform;
        point.SetParent(unit.Transform, worldPositionStays: false);
        point.LocalPosition = new Vector3(0, 0.5f, 0);
        unit.targetPoint = point;
        return unit;
    }

    // ---- visual objects ---------------------------------------------------------------------------

    [Fact]
    public void AVisualWithoutATemplateShowsNothing()
    {
        // With no template, Spawn returns null instead of throwing, so an effect that is not set
        // needs no check before the call.
        Assert.Null(new VisualObject().Spawn(Vector3.One));
        Assert.Null(new VisualObject(null, false, 3).Spawn(Vector3.One, Quaternion.Identity));
    }

    /// <summary>
    /// With a duration of 0.5 s the visual is still up at 0.3 s and gone at 0.7 s. Without
    /// autoDestroy the duration has no effect, and it is still up after 5 s.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.3f, true)]
    [InlineData(true, 0.5f, 0.7f, false)]
    [InlineData(false, 0.5f, 5f, true)]
    public void AVisualGoesBackToItsPoolAfterItsDurationOnlyWhenItDestroysItself(bool autoDestroy, float duration, float later, bool stillShown)
    {
        var visual = new VisualObject(Flash(), autoDestroy, duration);
        var rot = MathEx.Euler(0, 90, 0);

        var shown = visual.Spawn(new Vector3(1, 2, 3), rot)!;
        Assert.Equal(new Vector3(1, 2, 3), shown.Transform.Position);
        Assert.True(MathEx.Angle(rot, shown.Transform.Rotation) < 0.01f);

        Host.RunSeconds(later);
        Assert.Equal(stillShown, shown.ActiveInHierarchy);
    }

    [Fact]
    public void ACloneSharesTheTemplateAndKeepsItsOwnSettings()
    {
        var template = Flash();
        var visual = new VisualObject(template, false, 0.7f);

        var copy = visual.Clone();
        // The duration is changed on the copy after cloning, so finding 0.7 still on the source
        // shows that the settings are separate, while the template stays one shared object.
        copy.duration = 3;

        Assert.Same(template, copy.obj);
        Assert.False(copy.autoDestroy);
        Assert.Equal(0.7f, visual.duration);
        // A bare VisualObject destroys itself after 1.5 s unless told otherwise.
        Assert.Equal((true, 1.5f), (new VisualObject().autoDestroy, new VisualObject().duration));
        Assert.Equal(Quaternion.Identity, visual.Spawn(Vector3.Zero)!.Transform.Rotation);
    }

    // ---- the shot templates -------------------------------------------------------------------------

    [Theory]
    [InlineData(BattleFx.ProjectileMG, ShootObject._Type.Projectile, "Mg")]
    [InlineData(BattleFx.ProjectileAcid, ShootObject._Type.Projectile, "Acid")]
    [InlineData(BattleFx.ProjectileAcidSpray, ShootObject._Type.Effect, "Acid")]
    [InlineData(BattleFx.ProjectileIce, ShootObject._Type.Projectile, "Ice")]
    [InlineData(BattleFx.ProjectileIceBeam, ShootObject._Type.Beam, "Ice")]
    [InlineData(BattleFx.ProjectileCannon, ShootObject._Type.Gravity, "Cannon")]
    [InlineData(BattleFx.ProjectileThunder, ShootObject._Type.Lightning, "Thunder")]
    public void EachGroupsShotIsATemplateWithItsKindVisualsAndSounds(string path, ShootObject._Type kind, string group)
    {
        var so = Resources.Load(path)?.GetComponent<ShootObject>();

        Assert.NotNull(so);
        Assert.Equal(kind, so!.type);
        Assert.NotNull(so.effectShoot.obj);
        Assert.NotNull(so.effectHit.obj);
        Assert.Equal("Shot_" + group, so.shootSound?.Name);
        Assert.Equal("Hit_" + group, so.hitSound?.Name);
        // Comparing with the kind checks both directions: a beam shot needs its line and both end
        // objects, and no other kind may have the full set. The bolt below is held to lightning
        // shots in the same way.
        Assert.Equal(kind == ShootObject._Type.Beam, so.beam != null && so.startBeam != null && so.endBeam != null);
        Assert.Equal(kind == ShootObject._Type.Lightning, so.lightningBolt != null);
        Assert.DoesNotContain(LogLines.Errors, e => e.Message.Contains("template", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShotsOfTheGroupsLookDifferent()
    {
        // Folds each shot's renderers, inactive ones included, into one string of shapes and
        // colours. Two shots that look alike give equal strings, which makes the distinct count
        // smaller than the full count.
        var looks = BattleFx.ProjectilePaths
            .Select(p => Resources.Load(p)!.GetComponentsInChildren<Renderer>(true)
                .Select(r => r switch
                {
                    MeshRenderer m => m.Shape + ":" + m.SharedMaterial!.Color,
                    LightningBolt b => "bolt:" + b.Color,
                    LineRenderer l => "line:" + l.EndColor,
                    _ => r.GetType().Name,
                })
                .Aggregate(string.Empty, (a, b) => a + "|" + b))
            .ToList();

        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    // ---- launch and hit -----------------------------------------------------------------------------

    [Fact]
    public void ALaunchPutsTheMuzzleFlashOnTheMuzzleAndPlaysTheShotSound()
    {
        var creep = Target<UnitCreep>(new Vector3(0, 0, 6));
        var muzzle = Muzzle(new Vector3(0, 1, 0));

        var so = Launch(BattleFx.ProjectileMG, creep, muzzle);

        // The flash is parented to the muzzle, so it is found as its only child. Zero local
        // position and the template's own scale show that parenting neither shifted nor resized
        // it.
        var flash = Assert.Single(muzzle.Children).GameObject;
        Assert.Equal(so.effectShoot.obj!.Name + "(Clone)", flash.Name);
        Assert.Equal(Vector3.Zero, flash.Transform.LocalPosition);
        Assert.Equal(so.effectShoot.obj.Transform.LocalScale, flash.Transform.LocalScale);
        Assert.Contains("Shot_Mg", Played());
    }

    [Fact]
    public void AHitShowsItsEffectAtTheImpactPlaysItsSoundAndMarksTheUnitHit()
    {
        var creep = Target<UnitCreep>(new Vector3(0, 0, 4));
        var tower = NewUnit<UnitTower>("Tower");
        var so = Launch(BattleFx.ProjectileAcid, creep, Muzzle(new Vector3(0, 1, 0)), new AttackInfo(tower, creep, false));
        Vector3? impact = null;
        so.OnHitCallback = (_, p) => impact = p;

        // Stepping one frame at a time stops the test in the frame of the impact, while the hit
        // effect is still in its pool's active list. The limit of 200 frames ends the loop if the
        // shot never lands.
        for (int i = 0; i < 200 && impact == null; i++)
        {
            Host.RunFrames(1);
        }

        Assert.NotNull(impact);
        var hitPool = ObjectPoolManager.GetPool(so.effectHit.obj)!;
        var hit = Assert.Single(hitPool.activeList);
        Assert.Equal(impact!.Value, hit.Transform.Position);
        Assert.Contains("Hit_Acid", Played());
        // Unlike the hit effect, which is placed at the impact position, this one hangs on the
        // creep's aim point and so moves with it.
        var onTarget = Assert.Single(creep.targetPoint!.Children).GameObject;
        Assert.Equal(so.effectOnTarget.obj!.Name + "(Clone)", onTarget.Name);
        Assert.True(creep.hp < 100);
    }

    /// <summary>
    /// Each case replaces both hit effects with templates of its own, so the pool that holds an
    /// active object tells which effect was chosen.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AFlyingCreepShowsTheAirHitAtItsAimPoint(bool flying, bool airEffect)
    {
        var at = new Vector3(3, 0, 0);
        Unit creep = flying ? Target<FlyingCreep>(at) : Target<UnitCreep>(at);
        var air = Flash("AirBurst");
        var ground = Flash("GroundBurst");
        var obj = ObjectPoolManager.Spawn(Resources.Load(BattleFx.ProjectileMG), Vector3.Zero, Quaternion.Identity)!;
        var so = obj.GetComponent<ShootObject>()!;
        so.effectHitOnAir = new VisualObject(air, true, 1);
        so.effectHit = new VisualObject(ground, true, 1);
        so.InitShoot(creep, null, null, null);

        // Hit is called directly with a point off the aim point. The ground effect appears at that
        // point, (2.5, 0.2, 0), while the air effect ignores it and appears at the creep's aim
        // point.
        so.Hit(new Vector3(2.5f, 0.2f, 0));

        var shown = Assert.Single(ObjectPoolManager.GetPool(airEffect ? air : ground)!.activeList);
        Assert.Equal(airEffect ? creep.GetTargetPoint() : new Vector3(2.5f, 0.2f, 0), shown.Transform.Position);
        // A template that was never spawned has no pool, so null shows that the other effect was
        // not used at all.
        Assert.Null(ObjectPoolManager.GetPool(airEffect ? ground : air));
    }

    [Fact]
    public void AnAttackAtATargetAlreadyGoneShowsNothingAndIsSilent()
    {
        var creep = Target<UnitCreep>(new Vector3(0, 0, 4));
        var attack = new AttackInfo(NewUnit<UnitTower>("Tower"), creep, false);
        // The health drops to zero after the attack is built, so the target is lost between the
        // attack and the launch.
        creep.hp = 0;
        var muzzle = Muzzle(Vector3.Zero);
        // Drops the sounds recorded during the setup, so that the silence asserted below is about
        // the launch alone.
        _audio.Clear();

        Launch(BattleFx.ProjectileMG, creep, muzzle, attack);

        Assert.Empty(muzzle.Children);
        Assert.Empty(Played());
    }

    [Fact]
    public void ABeamFollowsItsTargetHidesWhenTheShooterLooksAwayAndStillHits()
    {
        var creep = Target<UnitCreep>(new Vector3(0, 0, 5));
        var tower = NewUnit<UnitTower>("Tower");
        tower.snapAiming = false;
        tower.turretPivot = new GameObject("Turret").Transform;
        var muzzle = Muzzle(new Vector3(0, 1, 0));
        var so = Launch(BattleFx.ProjectileIceBeam, creep, muzzle, new AttackInfo(tower, creep, false));
        so.SetTower(tower);

        Assert.True(so.beam!.Enabled && so.startBeam!.ActiveSelf && so.endBeam!.ActiveSelf);
        // The creep moves after the launch. Point 1 of the line must arrive at its new aim point
        // while point 0 stays on the muzzle.
        creep.Transform.Position = new Vector3(1, 0, 5);
        Host.RunSeconds(0.2f);
        Assert.True(Vector3.Distance(so.beam.GetPosition(1), creep.GetTargetPoint()) < 1e-3f);
        Assert.True(Vector3.Distance(so.beam.GetPosition(0), muzzle.Position) < 1e-3f);

        // Aim is set to true first, so the false that follows is a real change of state, and the
        // line and both ends go dark on it.
        tower.SetAim(true);
        tower.SetAim(false);
        Assert.False(so.beam.Enabled || so.startBeam.ActiveSelf || so.endBeam.ActiveSelf);

        // Hiding the beam does not call the shot off: it still lands and takes health from the
        // creep.
        Host.RunSeconds(0.5f);
        Assert.True(so.hit);
        Assert.True(creep.hp < 100);
    }

    [Fact]
    public void ALightningBoltEndsOnItsTarget()
    {
        var creep = Target<UnitCreep>(new Vector3(2, 0, 5));
        var so = Launch(BattleFx.ProjectileThunder, creep, Muzzle(new Vector3(0, 1, 0)));

        // Moving the creep after the launch shows that the bolt goes on reading its target's
        // position instead of keeping the end point it started with.
        creep.Transform.Position = new Vector3(3, 0, 5);
        Host.RunFrames(3);

        Assert.True(Vector3.Distance(so.lightningBolt!.EndPoint, creep.GetTargetPoint()) < 1e-3f);
        Assert.True(Vector3.Distance(so.lightningBolt.StartPoint, new Vector3(0, 1, 0)) < 1e-3f);
    }
}
