/*
 * Pins how a creep walks along paths: step length, side offsets, changes of path, loops, walking
 * back, closed ways, teleports and halts. Most tests lay paths with MakePath, link them through
 * nextPath and call Path.Init before spawning, since the links must be in place by then. The creep
 * is then advanced by Move or MoveUntil, and its position, waypoint index, path, and the path's
 * creepOnPath list are compared with worked values. The last test lets Host run the whole game
 * instead. A speed of 4 and a step of 0.02 give the usual 0.08 units per step.
 */
namespace Varn.Game.Tests.Battle;

public sealed class CreepMovementTests : CreepTest
{
    [Fact]
    public void StepsAreSpeedTimesStepNeverOvershootAndReachingAPointSpendsAStep()
    {
        StartBattle();
        // The length is no multiple of 0.08: twelve full steps make 0.96, so the last one has to
        // be shortened and an overshoot would show.
        var path = MakePath("P", (0, 0), (0, 1.02f));
        Path.Init();
        var c = Spawn(Template("Grunt"), path);

        var z = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            c.Move(Step);
            z.Add(c.GetPos().Z);
        }

        // Step 1 reaches the start point and does not move; then 0.08 per step; step 14 is cut to the last 0.06;
        // step 15 reaches the end point without moving and takes the life.
        Assert.Equal(0f, z[0]);
        for (int i = 1; i <= 12; i++)
        {
            Assert.Equal(0.08f * i, z[i], 4);
        }

        // Index 13 holds step 14, since the list counts from 0.
        Assert.Equal(1.02f, z[13], 5);
        Assert.Equal(1.02f, z[14], 5);
        Assert.Equal(9, Game.life);
        Assert.True(c.HasArrived);
        // Arrival also detaches the creep from its path in both directions, so code that reads
        // path after a move must expect null.
        Assert.Null(c.path);
        Assert.DoesNotContain(c, path.creepOnPath);
    }

    [Fact]
    public void AlignedOffsetRunsBesideTheWayAndWidensAtARightAngledCorner()
    {
        StartBattle();
        var path = MakePath("P", (0, 0), (0, 10), (10, 10));
        Path.Init();
        var c = Spawn(Template("Grunt", setup: t => t.pathOffsetMode = UnitCreep._PathOffsetMode.AlignToPath), path, spread: 0);
        // Spawned with spread 0 and then given a fixed offset, which replaces the random one.
        // ResetPathOffset turns the number into a vector across the heading, and the position has
        // to be moved by hand to match.
        c.pathOffset = 0.5f;
        c.ResetPathOffset();
        Assert.Equal(new Vector3(-0.5f, 0, 0), c.pathOffsetV);
        c.Transform.Position = path.GetSpawnPoint() + c.pathOffsetV;

        // Sixty steps cover at most 4.8 of the 10 units, so the creep stays on the first leg and X
        // must not drift.
        for (int i = 0; i < 60; i++)
        {
            c.Move(Step);
            Assert.Equal(-0.5f, c.GetPos().X, 4);
        }

        var corner = new Vector3(0, 0, 10);
        // To stay 0.5 from both legs the target lies 0.5 out along each axis from the corner, and
        // the root of 0.25 + 0.25 is about 0.707.
        Assert.Equal(MathF.Sqrt(0.5f), Vector3.Distance(c.targetPos, corner), 4);

        MoveUntil(c, () => c.wpIdx == 2);
        // The heading is now along X, so the same offset of 0.5 points along Z and the creep keeps
        // to the same side of its way.
        Assert.Equal(new Vector3(0, 0, 0.5f), c.pathOffsetV);
    }

    [Theory]
    [InlineData(UnitCreep._PathOffsetMode.None, 0.8f)]
    [InlineData(UnitCreep._PathOffsetMode.Simple, 0.8f)]
    [InlineData(UnitCreep._PathOffsetMode.AlignToPath, 0.8f)]
    public void OffsetsAtSetUpStayWithinTheSpread(UnitCreep._PathOffsetMode mode, float spread)
    {
        StartBattle();
        var path = MakePath("P", (0, 0), (0, 10));
        Path.Init();
        var template = Template("Grunt", setup: t => t.pathOffsetMode = mode);
        // Offsets are random, so one spawn would prove little.
        for (int i = 0; i < 20; i++)
        {
            var c = Spawn(template, path, spread);
            var v = c.pathOffsetV;
            Assert.Equal(0f, v.Y);
            switch (mode)
            {
                case UnitCreep._PathOffsetMode.None:
                    Assert.Equal(Vector3.Zero, v);
                    Assert.Equal(0f, c.pathOffset);
                    break;
                case UnitCreep._PathOffsetMode.Simple:
                    // X and Z are bounded separately, so a creep may stand further from the path
                    // than the spread, up to about 1.13 for 0.8.
                    Assert.InRange(v.X, -spread, spread);
                    Assert.InRange(v.Z, -spread, spread);
                    break;
                default:
                    Assert.InRange(c.pathOffset, -spread, spread);
                    // Here the single number is the signed distance to one side, and the vector
                    // must have exactly that length.
                    Assert.Equal(MathF.Abs(c.pathOffset), v.Length(), 4);
                    break;
            }

            Assert.Equal(path.GetSpawnPoint() + v, c.GetPos());
            c.Destroyed(false, false, false);
            Host.Step();
        }
    }

    [Fact]
    public void AtTheEndOfAPathTheCreepIsPlacedExactlyAtTheNextPathsFirstPoint()
    {
        StartBattle();
        var a = MakePath("A", (0, 0), (0, 2));
        // Starts 0.3 to the side of A's end, so a creep that merely walked on from where it stood
        // would miss the exact position.
        var b = MakePath("B", (0.3f, 2), (5, 2));
        a.nextPath.Add(b);
        Path.Init();
        var c = Spawn(Template("Grunt"), a);

        MoveUntil(c, () => c.path == b);
        Assert.Equal(new Vector3(0.3f, 0, 2), c.GetPos());
        Assert.Equal(new[] { a }, c.prevPathList);
        Assert.Contains(c, b.creepOnPath);
        Assert.DoesNotContain(c, a.creepOnPath);
        Assert.True(c.GameObject.ActiveInHierarchy);
        // The end of a path that has a next path is no arrival and costs no life.
        Assert.Equal(10, Game.life);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALoopingPathCostsLifeEveryLap(bool warpToStart)
    {
        StartBattle();
        var loop = MakePath("Loop", (0, 0), (0, 1));
        loop.loop = true;
        loop.warpToStart = warpToStart;
        Path.Init();
        var c = Spawn(Template("Grunt"), loop);

        MoveUntil(c, () => Game.life == 9);
        Assert.Same(loop, c.path);
        // Both indices are back at 0, so the creep is heading for the first point again on the
        // same path.
        Assert.Equal((0, 0), (c.wpIdx, c.subWpIdx));
        float z = c.GetPos().Z;
        if (warpToStart)
        {
            Assert.Equal(0f, z);
        }
        else
        {
            // Reached within the reach distance of the end, it now walks back to the start.
            Assert.InRange(z, 0.95f, 1f);
            c.Move(Step);
            // Four units a second for one step, now subtracted, because the way back to the start
            // is walked and not skipped.
            Assert.Equal(z - (4 * Step), c.GetPos().Z, 4);
        }

        MoveUntil(c, () => Game.life == 8);
        Assert.False(c.HasArrived);
    }

    [Fact]
    public void AReversedCreepWalksBackOntoThePreviousPathAndTurnsForwardsWhenTheWayOpens()
    {
        StartBattle();
        var a = MakePath("A", (0, 0), (0, 2));
        var b = MakePath("B", (0, 2), (0, 4), (0, 6));
        a.nextPath.Add(b);
        Path.Init();
        var c = Spawn(Template("Grunt", setup: t => t.pathOffsetMode = UnitCreep._PathOffsetMode.AlignToPath), a);
        c.pathOffset = 0.3f;
        c.ResetPathOffset();
        MoveUntil(c, () => c.path == b && c.wpIdx == 1 && c.GetPos().Z > 3);

        // Both paths are closed by hand. With a way open, the next Move would turn the creep
        // forwards again, as the end of this test shows.
        a.hasValidDestination = false;
        b.hasValidDestination = false;
        c.Reverse();
        Assert.True(c.reverse);
        // The offset is measured across the heading. Turning round swaps the sides, so the sign
        // flips to keep the creep on the same side of the road.
        Assert.Equal(-0.3f, c.pathOffset);
        float zBefore = c.GetPos().Z;
        c.Move(Step);
        Assert.True(c.GetPos().Z < zBefore);

        MoveUntil(c, () => c.path == a);
        Assert.Empty(c.prevPathList);
        // Index 1 is the last point of A, so the creep enters from the far end. A has also been
        // taken off the list of previous paths.
        Assert.Equal(1, c.wpIdx);
        Assert.Contains(c, a.creepOnPath);

        a.hasValidDestination = true;
        c.Move(Step);
        Assert.False(c.reverse);
        // Turning forwards inside Move does not flip the sign back, unlike the call to Reverse.
        Assert.Equal(-0.3f, c.pathOffset);
    }

    [Fact]
    public void WalkingBackPastTheFirstPathWaitsAtItsStartUntilTheWayOpens()
    {
        StartBattle();
        var p = MakePath("P", (0, 0), (0, 3));
        Path.Init();
        var c = Spawn(Template("Grunt"), p);
        MoveUntil(c, () => c.GetPos().Z > 1.5f);
        p.hasValidDestination = false;
        c.Reverse();

        // 200 steps would cover 16 units, while the way back is under 2. The rest of the steps
        // check that the creep stands still at the start instead of running past it or leaving its
        // path.
        for (int i = 0; i < 200; i++)
        {
            c.Move(Step);
        }

        Assert.Equal(Vector3.Zero, c.GetPos());
        Assert.True(c.reverse);
        Assert.Same(p, c.path);

        p.hasValidDestination = true;
        MoveUntil(c, () => c.HasArrived);
        Assert.Equal(9, Game.life);
    }

    [Fact]
    public void ACreepWhoseEveryWayOnIsClosedTurnsBackInsteadOfFailing()
    {
        StartBattle();
        var stem = MakePath("stem", (0, 0), (0, 2));
        var left = MakePath("left", (0, 2), (-3, 2));
        var right = MakePath("right", (0, 2), (3, 2));
        stem.nextPath.Add(left);
        stem.nextPath.Add(right);
        Path.Init();
        var c = Spawn(Template("Grunt"), stem);
        // Blocked after the spawn, so the creep is already under way when both branches close. The
        // distances must then be worked out again before the stem can report that no next path is
        // left.
        left.AddBlockSec(1);
        right.AddBlockSec(1);
        Path.UpdateDistToEndOnAllPath();
        Assert.Null(stem.GetNextShortestPath());

        // Enough steps to reach the fork 2 units away, turn and come back.
        for (int i = 0; i < 300; i++)
        {
            c.Move(Step);
        }

        Assert.Same(stem, c.path);
        Assert.True(c.reverse);
        Assert.Equal(10, Game.life);
        // An exception that was caught and logged would not fail the test by itself, so the log is
        // searched too.
        Assert.DoesNotContain(LogLines.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TeleportingBackMovesTheCreepToItsStartingPathAndItsList()
    {
        StartBattle();
        var a = MakePath("A", (0, 0), (0, 2));
        var b = MakePath("B", (0, 2), (0, 6));
        a.nextPath.Add(b);
        Path.Init();
        var c = Spawn(Template("Grunt"), a);
        // Goes on to the second path first, so the teleport has to undo a change of path and move
        // the creep between two lists.
        MoveUntil(c, () => c.path == b && c.GetPos().Z > 3);

        c.MoveToStartPos();
        Assert.Same(a, c.path);
        Assert.Empty(c.prevPathList);
        Assert.Contains(c, a.creepOnPath);
        Assert.DoesNotContain(c, b.creepOnPath);

        // Back on the first point; the step run at once moved it on to the next section.
        Assert.Equal((1, 0), (c.wpIdx, c.subWpIdx));
        Assert.Equal(0f, c.GetPos().Z, 5);
    }

    [Fact]
    public void TheHeadingAndThePathQueriesFollowTheWay()
    {
        StartBattle();
        var p = MakePath("P", (0, 0), (5, 0));
        Path.Init();
        var c = Spawn(Template("Grunt"), p);
        MoveUntil(c, () => c.GetPos().X > 1);
        // Headings count from positive Z as 0 towards positive X as 90.
        Assert.Equal(90f, c.GetMoveAngle(), 3);
        // This is the length of the whole path, not what is left of it: the creep has already
        // walked more than 1 of the 5 units.
        Assert.Equal(5f, c.GetPathDist(), 4);
        Assert.Equal(1, c.GetWPIdx());
        Assert.Equal(Vector3.Distance(c.GetPos(), new Vector3(5, 0, 0)), c.GetDistToTargetPos(), 4);
    }

    [Fact]
    public void StunnedOrCastingCreepsDoNotAdvance()
    {
        StartBattle();
        var p = MakePath("P", (0, 0), (0, 5));
        Path.Init();
        var c = Spawn(Template("Grunt"), p);
        c.FixedStepCreep(Step);
        // The first step just reaches the start point, so a second is needed before the creep has
        // moved.
        c.FixedStepCreep(Step);
        float z = c.GetPos().Z;
        Assert.True(z > 0);

        c.NumberOfCastingSpells = 1;
        c.FixedStepCreep(Step);
        Assert.Equal(z, c.GetPos().Z);

        // Casting ends first, so the stun alone has to hold the creep in the next check.
        c.NumberOfCastingSpells = 0;
        c.ApplyEffect(NewEffect(9, false, 5, s => { }));
        c.allEffectList[0].stun = true;
        // The stun flag was set on the stored effect after it had been applied, so the combined
        // effect must be worked out again before the step can see it.
        c.UpdateActiveEffect();
        c.FixedStepCreep(Step);
        Assert.Equal(z, c.GetPos().Z);
    }

    [Fact]
    public void AFlyerUnderFlyingBypassKeepsItsWayWhenTheGroundChanges()
    {
        StartBattle();
        var p = MakePath("P", (0, 0), (0, 3));
        Path.Init();
        var c = Spawn(Template("Bat", setup: t => t.flying = true), p);
        Assert.True(c.EnableBypass());
        MoveUntil(c, () => c.GetPos().Z > 1);
        // Set by hand on an open path, where Move would turn a walking creep forwards. That
        // reverse stays true and the single alternate point survives shows that the flyer passes
        // over these ground rules.
        c.reverse = true;
        c.SetAlternatePath(new List<Vector3> { new(5, 0, 5) });
        c.ForceAltPath();
        c.Move(Step);
        Assert.True(c.reverse);
        Assert.Single(c.altPath);
    }

    [Fact]
    public void InTheRunningGameACreepWalksThreePathsToTheEndAndCostsOneLife()
    {
        StartBattle();
        var a = MakePath("A", (0, 0), (0, 2));
        var b = MakePath("B", (0, 2), (2, 2));
        var c = MakePath("C", (2, 2), (2, 4));
        a.nextPath.Add(b);
        b.nextPath.Add(c);
        Path.Init();
        var creep = Spawn(Template("Grunt", speed: 2), a);
        var seen = new List<Path?>();
        Assert.True(Host.RunUntil(() =>
        {
            // Adds an entry when the path changes and not on each check, so the list shows the
            // order of paths, with null at the end for the arrival.
            if (seen.Count == 0 || seen[^1] != creep.path)
            {
                seen.Add(creep.path);
            }

            return creep.HasArrived;
        }, 60 * 10));

        Assert.Equal(new Path?[] { a, b, c, null }, seen);
        Assert.Equal(9, Game.life);
        // Runs on after the arrival to show that the creep does not take a second life, and that
        // it has been switched off.
        Host.RunSeconds(1);
        Assert.Equal(9, Game.life);
        Assert.False(creep.GameObject.ActiveSelf);
        // Leaving out the first letter matches the word with a capital or a small e.
        Assert.DoesNotContain(LogLines.Messages, m => m.Contains("xception", StringComparison.Ordinal));
    }
}
