/*
 * Fires each booster on a hand-placed field and checks which units it reaches and what it leaves
 * behind. A test usually calls Field to place the units, then Manager to wake the booster manager,
 * then Fire, and lets the host run for some seconds before it looks at health, effects, visuals or
 * materials. Booster returns the manager's own instance, so a test can change a booster's settings
 * before firing. The scan tests also call the booster's enter and recovery steps, or drive the
 * wall, directly.
 */
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Abilities;

/// <summary>
/// Every booster fired on one small field: a crowd of three creeps around the origin, one creep off to the side,
/// one far behind where the scan sets out, and a tower.
/// </summary>
public sealed class BoosterEffectTests : BoosterTest
{
    private static readonly string[] Names = { "A", "B", "C", "D", "E" };

    /// <summary>
    /// Filled by Field and keyed by unit name; it stays empty in tests that want no creeps or place
    /// their own.
    /// </summary>
    private readonly Dictionary<string, UnitCreep> _creeps = new();
    private UnitTower? _tower;

    /// <summary>
    /// A, B and C stand within 1.5 of the origin. D and the tower are 1 apart and more than 11 from
    /// the crowd, so a small radius can catch these two alone. E at z = -25 is the creep the scan
    /// must miss.
    /// </summary>
    private void Field()
    {
        _creeps["A"] = Creep("A", new Vector3(0, 0, 0));
        _creeps["B"] = Creep("B", new Vector3(1, 0, 0));
        _creeps["C"] = Creep("C", new Vector3(0, 0, 1.5f));
        _creeps["D"] = Creep("D", new Vector3(-10, 0, -6));
        _creeps["E"] = Creep("E", new Vector3(0, 0, -25));
        var towers = new GameObject("TowerManager").AddComponent<TowerManager>();
        _tower = new GameObject("Tower").AddComponent<UnitTower>();
        _tower.statsList[0].hp = 100;
        _tower.hp = 100;
        _tower.Transform.Position = new Vector3(-10, 0, -5);
        towers.activeTowerList.Add(_tower);
    }

    /// <summary>
    /// The case text is more than a label: the test reads its beginning to set up the "freeze of
    /// all" and "freeze aimed" rows. Expected names must be in field order with the tower last,
    /// since they are compared as a sequence.
    /// </summary>
    public static TheoryData<string, int, string, float, string[]> Boosters => new()
    {
        // case, booster, what a hit looks like, seconds to wait, the units hit
        { "freeze: every creep", Freeze, "frozen", 1f, new[] { "A", "B", "C", "D", "E" } },
        { "freeze of all: creeps and towers", Freeze, "frozen", 1f, new[] { "A", "B", "C", "D", "E", "Tower" } },
        { "freeze aimed at a point: those within its radius", Freeze, "frozen", 1f, new[] { "D", "Tower" } },
        { "meteor: the crowd around the thickest creep", Meteor, "hurt", 5f, new[] { "A", "B", "C" } },
        { "thunder ball: the creeps standing in its puddle", ThunderBall, "in the puddle", 1.5f, new[] { "A", "B", "C" } },
        { "scan: every creep the wall passes", Scanning, "hurt", 8.5f, new[] { "A", "B", "C", "D" } },
        { "teleport: half the creeps, rounded up", Teleport, "gone", 1f, new[] { "3 of 5" } },
    };

    [Theory]
    [MemberData(nameof(Boosters))]
    public void EachBoosterHitsExactlyTheUnitsItsAreaAndTargetRulesSelect(string @case, int booster, string hit, float seconds, string[] expected)
    {
        Field();
        Manager();
        // This is the instance that Fire will activate, so the changes below take effect on the
        // shot.
        var ability = Booster(booster);
        var at = Vector3.Zero;
        if (@case.StartsWith("freeze of all", StringComparison.Ordinal))
        {
            ability.targetType = Ability._TargetType.All;
        }
        else if (@case.StartsWith("freeze aimed", StringComparison.Ordinal))
        {
            // The point is D's own position: D is at distance 0 and the tower at 1, both inside
            // the radius of 2, while A is about 11.7 away.
            ability.requireTargetSelection = true;
            ability.targetType = Ability._TargetType.All;
            ability.stats.aoeRange = 2;
            at = new Vector3(-10, 0, -6);
        }

        Assert.True(Fire(booster, at), @case);
        Host.RunSeconds(seconds);

        if (hit == "gone")
        {
            // Which creeps go is not fixed, so the test reads who was destroyed and checks the
            // number: half of 5, rounded up, is 3.
            var gone = Names.Where(n => _creeps[n].IsDestroyed()).ToList();
            Assert.Equal(3, gone.Count);
            // The survivors must still be the active units, in their old order.
            Assert.Equal(Names.Except(gone), SpawnManager.GetActiveUnitList().Select(u => u.unitName));
            // Creep gives each creep a payout of 7 and the resource starts at 0, so three
            // teleported creeps bring 21.
            Assert.Equal(3 * 7, Rsc.rscList[0]);
        }
        else
        {
            var units = Names.Select(n => (Name: n, Unit: (Unit)_creeps[n])).Append((Name: "Tower", Unit: (Unit)_tower!));
            // Standing in the puddle means wearing both of its effects, 11 and 12; one alone does
            // not count as a hit. The rows marked "hurt" fall through to the health check.
            Func<Unit, bool> wasHit = hit switch
            {
                "frozen" => u => u.IsStunned(),
                "in the puddle" => u => Wears(u, 11) && Wears(u, 12),
                _ => Hurt,
            };
            Assert.Equal(expected, units.Where(u => wasHit(u.Unit)).Select(u => u.Name));
        }

        Assert.DoesNotContain(Errors, e => !e.Contains("Main camera", StringComparison.Ordinal));
        Assert.True(SpawnManager.GetActiveUnitList().Count > 0);
    }

    [Fact]
    public void AFrozenCreepWearsTheIceTurnedAndSizedToItselfAndTheFieldKeepsItsCreeps()
    {
        Field();
        Manager();
        // Copied before firing, so the comparison is with the earlier contents even if the
        // manager's list changes.
        var before = SpawnManager.GetActiveUnitList().ToList();

        Assert.True(Fire(Freeze));
        Host.RunSeconds(0.5f);

        Assert.Equal(before, SpawnManager.GetActiveUnitList());
        // Inactive objects are filtered out, so the count of five means one visible piece of ice
        // for each creep.
        var ice = EngineObject.FindObjectsOfType<FxGrow>().Where(f => f.GameObject.Name.StartsWith("FreezeIce", StringComparison.Ordinal) && f.GameObject.ActiveSelf).ToList();
        Assert.Equal(5, ice.Count);
        Assert.All(ice, f => AssertScale(0.4f, f.Transform.LocalScale.X));
        Assert.Contains(EngineObject.FindObjectsOfType<FxGrow>(), f => f.GameObject.Name.StartsWith("Ring", StringComparison.Ordinal) && f.IsActiveAndEnabled);
    }

    /// <summary>
    /// The lower bound is loose: for 0.4 the accepted range is 0.156 to 0.404.
    /// </summary>
    private static void AssertScale(float expected, float actual) => Assert.InRange(actual, expected * 0.39f, expected * 1.01f);

    // ---- thunder ball -----------------------------------------------------------------------------

    [Fact]
    public void WithNoCreepOnTheFieldTheThunderBallFallsWhereItWasFired()
    {
        // Field is not called, so there is no creep for the ball to seek and the fired position
        // decides.
        Manager();
        Assert.True(Fire(ThunderBall, new Vector3(3, 0, -2)));
        Host.RunSeconds(1);

        var puddle = EngineObject.FindObjectsOfType<PuddleObject>().Single(p => p.IsActiveAndEnabled);
        Assert.Equal(new Vector3(3, 0, -2), puddle.Transform.Position);
        // The visible size follows the radius: 3.5 on every axis.
        Assert.Equal((3.5f, new Vector3(3.5f)), (puddle.radius, puddle.Transform.LocalScale));
        Assert.Same(MainBase, puddle.srcUnit);
    }

    [Fact]
    public void ACreepLeavingAPuddleLosesExactlyItsOwnCopyAndTheOthersKeepTheirs()
    {
        Field();
        Manager();
        Assert.True(Fire(ThunderBall));
        Host.RunSeconds(1.5f);
        var a = _creeps["A"];
        var b = _creeps["B"];
        // Single also fails if the creep wears two copies of the effect, so this checks that
        // standing in the puddle does not stack it.
        var aStatic = a.allEffectList.Single(e => e.prefabID == 11);
        var bStatic = b.allEffectList.Single(e => e.prefabID == 11);
        Assert.NotSame(aStatic, bStatic);

        // Seven units from its old place, well beyond the puddle's radius of 3.5, while A stays
        // inside.
        b.Transform.Position = new Vector3(8, 0, 0);
        Host.RunSeconds(0.5f);

        Assert.False(Wears(b, 11) || Wears(b, 12));
        Assert.Same(aStatic, a.allEffectList.Single(e => e.prefabID == 11));
        // Measured against the base speed: A is still slowed to half, and B is back to its full
        // speed.
        Assert.Equal(0.5f, a.GetSpeed() / a.statsList[0].speed, 3);
        Assert.Equal(1f, b.GetSpeed() / b.statsList[0].speed, 3);

        // The puddle hurts while a creep stands in it and runs out after its lifetime, taking its copies with it.
        Assert.True(Hurt(a));
        // The puddle has already lain for a while, so waiting one whole lifetime more is sure to
        // outlast it.
        Host.RunSeconds(GameConfigTable.ThunderBallLifetime);
        Assert.False(Wears(a, 11) || Wears(a, 12));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<PuddleObject>(), p => p.IsActiveAndEnabled);
    }

    // ---- meteor -----------------------------------------------------------------------------------

    [Fact]
    public void RocketsFlyLongerThanAPlainVisualLastsAndStillLand()
    {
        Field();
        Manager();
        var meteor = Booster(Meteor);
        // Wraps the same rocket template with a time of 0.5, shorter than the flight of over 1.5
        // checked below. If the rocket were removed after that time, A would never be hurt.
        meteor.effectOnTarget = new VisualObject(meteor.effectOnTarget.obj, true, 0.5f);
        var rocket = meteor.effectOnTarget.obj!.GetComponent<ShootObject>()!;
        Assert.True(rocket.height / rocket.speed > 1.5f);

        Assert.True(Fire(Meteor));
        // Read right after firing, so the measured time covers both the booster's delay and the
        // rocket's fall.
        float fired = Time.GameTime;
        Assert.True(Host.RunUntil(() => Hurt(_creeps["A"]), 60 * 6));

        // No hit can come earlier than the delay plus height divided by speed, the time one rocket
        // needs to fall.
        Assert.InRange(Time.GameTime - fired, meteor.effectDelay + (rocket.height / rocket.speed), 5f);
        Assert.True(Hurt(_creeps["B"]) && Hurt(_creeps["C"]));
    }

    [Fact]
    public void WithNoCreepOnTheFieldTheMeteorIsPaidAndShowsNothing()
    {
        // Regeneration is off; otherwise three seconds of it would refill the resource and hide
        // the cost.
        var manager = Manager(m => m.rscRegenRate = 0);
        Assert.True(Fire(Meteor));
        Host.RunSeconds(3);

        Assert.Equal(100 - Booster(Meteor).GetCost(), manager.rsc);
        // A shot that finds no target still counts as a use.
        Assert.Equal(1, Booster(Meteor).useCount);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<MeteorAimMarker>(), m => m.IsActiveAndEnabled);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ShootObject>(), s => s.IsActiveAndEnabled);
    }

    [Fact]
    public void AMarkThatDiesBeforeTheThirdRocketEndsTheVolleyWithNoAreaDamage()
    {
        Field();
        Manager();
        Assert.True(Fire(Meteor));
        // A is the thickest spot: it is 1 from B and 1.5 from C, while B and C are about 1.8
        // apart.
        Assert.Contains(EngineObject.FindObjectsOfType<MeteorAimMarker>(), m => m.IsActiveAndEnabled && m.target == _creeps["A"]);
        // Just past the delay, so the volley is under way when its mark is destroyed.
        Host.RunSeconds(Booster(Meteor).effectDelay + 0.1f);

        _creeps["A"].Destroyed(false, false, false);
        Host.RunSeconds(4);

        Assert.False(Hurt(_creeps["B"]) || Hurt(_creeps["C"]) || Hurt(_creeps["D"]));
    }

    // ---- scan -------------------------------------------------------------------------------------

    [Fact]
    public void TheScannedLookLastsWhileTheWallPassesAndComesBackAfterwards()
    {
        Field();
        Manager();
        var c = _creeps["C"];
        // The scan changes this same material, so holding the reference lets the test watch the
        // look change and return.
        var material = c.GetComponentInChildren<MeshRenderer>()!.Material;
        var before = (material.Color, material.Lit);
        var scan = Booster(Scanning);

        Assert.True(Fire(Scanning));
        // The booster keeps an entry for the creep as long as it wears the scanned look, so the
        // key's arrival marks the wall reaching it.
        Assert.True(Host.RunUntil(() => scan.scannedUnitMaterials.ContainsKey(c), 60 * 5));
        Assert.Equal(Shader.ScanTarget, Shader.Of(material).name);
        Assert.False(material.Lit);

        Assert.True(Host.RunUntil(() => Hurt(c), 60 * 2));
        // The hit comes before the look is restored, so the recovery gets two frames to finish.
        Host.Step();
        Host.Step();
        Assert.Equal(before, (material.Color, material.Lit));
        Assert.False(scan.scannedUnitMaterials.ContainsKey(c));

        // The wall's plane faces the way it sweeps, and every surface may read where it stands.
        var wall = EngineObject.FindObjectsOfType<PlaneClip>().Single();
        // The vector is a plane equation: the normal in X, Y, Z and minus the distance along it in
        // W. A wall at z = 4 has W near -4, so the sum below is near 0, with 0.2 allowed for
        // movement.
        var plane = Shader.GetGlobalVector(PlaneClip.PlaneProperty);
        Assert.True(Vector3.Distance(Vector3.UnitZ, wall.Transform.Up) < 1e-4f);
        Assert.Equal((0f, 0f, 1f), (plane.X, plane.Y, MathF.Round(plane.Z, 4)));
        Assert.InRange(plane.W + wall.Transform.Position.Z, -0.2f, 0.2f);
    }

    [Fact]
    public void ABossKeepsItsLookInTheScanButTakesItsHit()
    {
        var boss = Creep("Golem", new Vector3(0, 0, 0), boss: true);
        Manager();
        var material = boss.GetComponentInChildren<MeshRenderer>()!.Material;
        var look = Shader.Of(material);

        Assert.True(Fire(Scanning));
        Assert.True(Host.RunUntil(() => Hurt(boss), 60 * 6));

        Assert.Same(look, Shader.Of(material));
        // Nothing is remembered for a boss because its look was not replaced, so there is nothing
        // to restore.
        Assert.Empty(Booster(Scanning).scannedUnitMaterials);
    }

    [Fact]
    public void ACreepScannedTwiceBeforeItsRecoveryGetsBackTheLookItHadBeforeTheFirstScan()
    {
        var creep = Creep("Grunt", Vector3.Zero);
        Manager();
        var scan = Booster(Scanning);
        var material = creep.GetComponentInChildren<MeshRenderer>()!.Material;
        var colour = material.Color;

        // Called directly, without a wall, to be sure that the second entry comes before any
        // recovery.
        scan.OnScanEnter(creep);
        scan.OnScanEnter(creep);
        Assert.Equal(Shader.ScanTarget, Shader.Of(material).name);
        // The second entry must not store the scanned shader as the look to return to; otherwise
        // recovery would leave the creep looking scanned.
        Assert.Equal(Shader.Standard, Assert.Single(scan.scannedUnitShaders[creep]).name);

        // No frame is stepped before the checks, so the routine has to restore the look in its
        // first run, when it is started.
        AbilityManager.GetInstance()!.StartCoroutine(scan.RoutineRecoverShader(creep));
        Assert.Equal(colour, material.Color);
        Assert.True(material.Lit);

        // The memory was cleared: a creep handed out again is remembered afresh, not with an old look.
        scan.OnScanEnter(creep);
        Assert.Single(scan.scannedUnitShaders[creep]);
        Assert.Equal(Shader.ScanTarget, Shader.Of(material).name);
    }

    [Fact]
    public void TheWallLetsOutTheCreepsStillInItWhenItsTimeIsUp()
    {
        var creep = Creep("Grunt", new Vector3(0, 0, 0));
        Manager();
        var scan = Booster(Scanning);
        // The wall is spawned without the booster, so the test can pass its own exit callback and
        // a short run.
        var plane = ObjectPoolManager.Spawn(Resources.Load(BoosterFx.Scanner))!.GetComponent<PlaneClip>()!;
        var exits = new List<UnitCreep>();
        // The wall moves from z = -0.2 to the origin in 0.5 seconds and stops within the creep's
        // collider of radius 0.4. The creep therefore cannot leave by being passed.
        plane.Init(new Vector3(0, 0, -0.2f), Vector3.Zero, 0.5f, scan.OnScanEnter, exits.Add);
        plane.Transform.Rotation = MathEx.Euler(90, 0, 0);
        Host.RunSeconds(0.2f);
        Assert.Equal(new[] { creep }, plane.Inside);

        // 0.7 seconds in total, past the wall's 0.5: the creep gets exactly one exit call and the
        // wall is put away.
        Host.RunSeconds(0.5f);
        Assert.Equal(new[] { creep }, exits);
        Assert.False(plane.GameObject.ActiveSelf);
    }
}
