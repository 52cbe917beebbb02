/*
 * Checks the static event hub Tarnak and the fixed step of towers. The step tests give a unit a
 * cooldown or an effect, run one FixedStep of a chosen length and look at what was counted down or
 * scanned. Two small tower types at the end stand in for a preview and for a turret that counts
 * its scans.
 */
namespace Varn.Game.Tests.Battle;

public sealed class HubAndStepTests : BattleTest
{
    [Fact]
    public void WorldScaleIsTheProductOfTheLocalScalesUpToTheRoot()
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalScale = new Vector3(0.5f, 1, 3);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, false);
        child.LocalScale = new Vector3(2, 2, 2);
        // The scales multiply axis by axis: 0.5 * 2 = 1, 1 * 2 = 2 and 3 * 2 = 6.
        Assert.Equal(new Vector3(1, 2, 6), Tarnak.GetWorldScale(child));
    }

    [Fact]
    public void DestroyingTheHubDropsEveryListener()
    {
        int calls = 0;
        var hub = new GameObject("Tarnak").AddComponent<Tarnak>();
        Tarnak.onLifeChangedE += _ => calls++;
        Tarnak.onNewTowerE += _ => calls++;
        // This call comes before the hub is destroyed and is the one that counts; the two after it
        // must reach nobody.
        Tarnak.OnNewTower(null);
        EngineObject.DestroyImmediate(hub.GameObject);
        Tarnak.OnLifeChanged(3);
        Tarnak.OnNewTower(null);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void APreviewNeverCountsDownItsCooldownOrEffects()
    {
        var preview = NewUnit<PreviewTower>();
        preview.cooldown = 1;
        preview.ApplyEffect(NewEffect(2, true, 1, s => s.speed = 0.5f));
        // The step of 2 s is longer than both the cooldown and the effect, so either would have
        // run out on an ordinary tower.
        preview.FixedStep(2f);
        Assert.Equal(1f, preview.cooldown);
        Assert.Single(preview.allEffectList);
    }

    [Fact]
    public void DamageOverTimeThatKillsEndsTheStepWithoutAShot()
    {
        var turret = NewUnit<CountingTurret>(hp: 2);
        // A rate of -5 over a step of 1 s takes more than the 2 hp, so the turret dies before it
        // could scan. The healthy turret below shows that the same step does scan otherwise.
        turret.ApplyEffect(NewEffect(2, false, 5, s => s.hpRate = -5));
        turret.FixedStep(1f);
        Assert.True(turret.IsDestroyed());
        Assert.Equal(0, turret.scans);

        var alive = NewUnit<CountingTurret>();
        alive.FixedStep(1f);
        Assert.Equal(1, alive.scans);
    }

    [Fact]
    public void AStunnedTurretDoesNotScan()
    {
        var turret = NewUnit<CountingTurret>();
        var stun = NewEffect(3, true, 5);
        stun.stun = true;
        turret.ApplyEffect(stun);
        turret.FixedStep(0.02f);
        Assert.Equal(0, turret.scans);
    }
}

public sealed class PreviewTower : UnitTower
{
    public override bool IsPreview() => true;
}

public sealed class CountingTurret : PlainTower
{
    public int scans;

    public override bool IsTurret() => true;

    /// <summary>
    /// Counts instead of searching, so a scan needs no creeps in the scene.
    /// </summary>
    public override void ScanForTarget() => scans++;
}
