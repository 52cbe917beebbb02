/*
 * Checks which creep a tower picks in each target mode, how ties are broken and when a target is
 * given up. The constructor makes one tower, and the Creep helper adds creeps to the spawn
 * manager's active units, where ScanForTarget finds them. The tests then compare the tower's
 * attackTarget with an entry of the creep list, so the order of the Creep calls gives the expected
 * index.
 */
namespace Varn.Game.Tests.Battle;

public sealed class TargetingTests : BattleTest
{
    private readonly UnitTower _tower;
    private readonly List<WalkingCreep> _creeps = new();

    public TargetingTests()
    {
        _tower = NewUnit<UnitTower>("Tower");
        _tower.statsList[0].attackRange = 10;
    }

    private WalkingCreep Creep(float x, float pathDist, float hp, int wp = 0)
    {
        // The path distance and waypoint are set by hand, so a creep's progress along the road is
        // independent of its position on the x axis.
        var c = NewUnit<WalkingCreep>("Creep" + _creeps.Count, hp);
        c.Transform.Position = new Vector3(x, 0, 0);
        c.pathDist = pathDist;
        c.wpIdx = wp;
        SpawnManager.AddActiveUnit(c);
        _creeps.Add(c);
        return c;
    }

    // Creeps: (x, path distance, hp, waypoint); expected index of the chosen creep.
    [Theory]
    [InlineData(Unit._TargetMode.NearestToDestination, 1)]
    [InlineData(Unit._TargetMode.NearestToSelf, 2)]
    [InlineData(Unit._TargetMode.MostHP, 0)]
    [InlineData(Unit._TargetMode.LeastHP, 3)]
    public void EachModeChoosesItsCandidate(Unit._TargetMode mode, int expected)
    {
        // Each mode has one clear winner: path distance 4 is index 1, x = 1 is index 2, 80 hit
        // points index 0 and 10 hit points index 3.
        Creep(5, 20, 80);
        Creep(6, 4, 50);
        Creep(1, 9, 50);
        Creep(3, 9, 10);
        _tower.targetMode = mode;
        _tower.ScanForTarget();
        Assert.Same(_creeps[expected], _tower.attackTarget);
    }

    [Theory]
    [InlineData(Unit._TargetMode.NearestToDestination, 2)]  // equal distance: the later waypoint wins
    [InlineData(Unit._TargetMode.MostHP, 0)]                // equal hp: the first in the list wins
    [InlineData(Unit._TargetMode.LeastHP, 0)]
    public void TiesGoToTheRuleThenToTheFirstCandidate(Unit._TargetMode mode, int expected)
    {
        Creep(2, 5, 40, wp: 1);
        Creep(4, 5, 40, wp: 1);
        Creep(6, 5, 40, wp: 2);
        _tower.targetMode = mode;
        _tower.ScanForTarget();
        Assert.Same(_creeps[expected], _tower.attackTarget);
    }

    [Fact]
    public void TheTargetCountLimitDoesNotDefeatTheMode()
    {
        // The best creep stands in the middle of the list. Cutting the candidates down to one
        // before comparing them would leave the first or the last instead.
        _tower.statsList[0].aoeTargetCount = 1;
        Creep(1, 30, 10);
        Creep(2, 2, 10);
        Creep(3, 30, 10);
        _tower.ScanForTarget();
        Assert.Same(_creeps[1], _tower.attackTarget);
    }

    [Fact]
    public void ATargetInReachIsKeptAndOneOutOfReachIsReplaced()
    {
        var far = Creep(9, 1, 10);
        Creep(2, 5, 10);
        _tower.ScanForTarget();
        Assert.Same(far, _tower.attackTarget);

        // The creep keeps the smallest path distance, 1 against 5, so only the lost reach can make
        // the tower change its target.
        far.Transform.Position = new Vector3(30, 0, 0);
        _tower.ScanForTarget();
        Assert.Same(_creeps[1], _tower.attackTarget);
    }

    [Fact]
    public void MostHpFindsNoTargetWhenEveryCandidateIsEmpty()
    {
        var a = Creep(1, 1, 10);
        var b = Creep(2, 1, 10);
        _tower.targetMode = Unit._TargetMode.MostHP;
        // ToList runs the projection before SelectTarget is called, so both creeps already have 0
        // hit points when they are compared.
        Assert.Null(_tower.SelectTarget(new List<Unit> { a, b }.Select(c => { c.hp = 0; return (Unit)c; }).ToList(), Unit._TargetMode.MostHP));
    }

    [Fact]
    public void CyclingTheModeWrapsAfterRandom()
    {
        _tower.targetMode = Unit._TargetMode.Random;
        _tower.CycleTargetMode();
        Assert.Equal(Unit._TargetMode.NearestToDestination, _tower.targetMode);
    }
}

/// <summary>
/// Returns a distance set by the test in place of one worked out from a path, so no map is needed.
/// </summary>
public sealed class WalkingCreep : UnitCreep
{
    public float pathDist;

    public override float GetPathDist() => pathDist;
}
