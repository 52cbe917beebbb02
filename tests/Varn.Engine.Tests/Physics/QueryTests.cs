/*
 * Drives the static Physics queries (ray, line, sphere cast and sphere overlap) and compares the
 * collider names, distances, points and normals they return with values worked out by hand. Most
 * tests call BuildField first and then query with an explicit layer mask, so its positions and
 * sizes are the source of the expected numbers. The table-driven tests reset the engine and
 * rebuild the field for each of the two crowding modes. The last two tests build their own large
 * worlds instead and take the expected answer from arithmetic or from asking each collider
 * directly.
 */
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Physics;

using Physics = Varn.Engine.Physics.Physics;

/// <summary>
/// Casts and overlaps against one small field of shapes on different layers, once with only those shapes and once
/// crowded with far-away fillers, so both the plain search and the grid answer the same table.
/// </summary>
public sealed class QueryTests : WorldTest
{
    /// <summary>
    /// Layer numbers are bit positions: a query accepts a shape when the mask has the bit 1
    /// &lt;&lt; layer set, so 1 &lt;&lt; Terrain is a mask holding the ground alone.
    /// </summary>
    private const int Terrain = 26;
    private const int Platform = 27;
    private const int Tower = 29;
    private const int Obstacle = 24;
    private const int Creep = 31;
    private const int All = Physics.AllLayers;

    /// <summary>
    /// Moving or resizing a shape here changes the expected values in RayCases, OverlapCases and
    /// the tests that call this method. The ground's top lies at y = 0 and reaches 20 units from
    /// the origin on x and z, which still puts it under the sphere at x = 18.
    /// </summary>
    private void BuildField(bool crowded)
    {
        Box("Ground", Terrain, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Bottom at 0.1 - 0.1 = 0, flush with the ground, and top at 0.2, so a ray from y = 10
        // meets it after 9.8 and the ground after 10. It covers z from 3 to 7.
        Box("Platform", Platform, new Vector3(0, 0.1f, 5), new Vector3(4, 0.2f, 4));
        Sphere("Ball", Creep, new Vector3(5, 1, 0), 1f);
        var pillar = new GameObject("Pillar") { Layer = Tower };
        pillar.Transform.Position = new Vector3(-5, 1, 0);
        var capsule = pillar.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        // Height includes the round ends: the capsule runs 1.5 either way from y = 1, so its top
        // is at 2.5 and a ray from y = 10 travels 7.5.
        capsule.Height = 3f;
        var rotated = Box("Rotated", Obstacle, new Vector3(0, 1, -5), new Vector3(2, 2, 2));
        // Turned by 45 degrees, the 2-unit box points a corner along x and z, reaching sqrt(2) =
        // 1.414 from its centre instead of 1. Its near corner on z is therefore at -6.414.
        rotated.Transform.Rotation = MathEx.Euler(0, 45, 0);
        var scaled = Box("Scaled", Obstacle, new Vector3(10, 1, 10), Vector3.One);
        // Size 1 times scale 2 gives a width of 2, from x = 9 to 11. A query that used the size
        // alone would miss at x = 10.8.
        scaled.Transform.LocalScale = new Vector3(2, 1, 1);
        Sphere("Trigger", 0, new Vector3(0, 1, 10), 1f).GetComponent<SphereCollider>()!.IsTrigger = true;
        Sphere("Ignored", 2, new Vector3(18, 1, 0), 1f);
        if (crowded)
        {
            // Fillers stand at x from -60 to -87, y from 1 to 15 and z = 60. They share the ball's
            // layer, so masks do not hide them, but they must stay out of reach of the queries for
            // both modes to give the same answers.
            for (int i = 0; i < 150; i++)
            {
                Sphere("Filler", Creep, new Vector3(-60 - (i % 10 * 3), 1 + (i / 10), 60), 0.5f);
            }
        }
    }

    /// <summary>
    /// Columns are the reason, origin, direction, maximum distance, mask, trigger handling, then
    /// the expected name, distance and normal; a null name means a miss. For the turned box at x =
    /// 0.5 the face lies at z = -5 - 1.4142 + 0.5 = -5.9142, which is 4.0858 from z = -10. For the
    /// trigger sphere at x = 0.5 the half chord is sqrt(1 - 0.25) = 0.866, so from z = 20 the
    /// distance is 10 - 0.866 = 9.134.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggerInteraction, string?, float, Vector3> RayCases => new()
    {
        { "down onto the ground", new(0, 10, 0), -Vector3.UnitY, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Ground", 10f, Vector3.UnitY },
        { "the platform lies above the ground", new(0, 10, 5), -Vector3.UnitY, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Platform", 9.8f, Vector3.UnitY },
        { "a terrain mask looks through the platform", new(0, 10, 5), -Vector3.UnitY, float.PositiveInfinity, 1 << Terrain, QueryTriggerInteraction.UseGlobal, "Ground", 10f, Vector3.UnitY },
        { "the ball's near side", new(0, 1, 0), Vector3.UnitX, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Ball", 4f, -Vector3.UnitX },
        { "the capsule's side", new(0, 1, 0), -Vector3.UnitX, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Pillar", 4.5f, Vector3.UnitX },
        { "the capsule's round top", new(-5, 10, 0), -Vector3.UnitY, float.PositiveInfinity, 1 << Tower, QueryTriggerInteraction.UseGlobal, "Pillar", 7.5f, Vector3.UnitY },
        { "a face of the turned box", new(0.5f, 1, -10), Vector3.UnitZ, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Rotated", 4.0858f, new(0.70711f, 0, -0.70711f) },
        { "the stretched box is wider than its size", new(10.8f, 1, 20), -Vector3.UnitZ, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Scaled", 9.5f, Vector3.UnitZ },
        { "the stretched box's end", new(13, 1, 10), -Vector3.UnitX, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Scaled", 2f, Vector3.UnitX },
        { "a trigger is hit by default", new(0.5f, 1, 20), -Vector3.UnitZ, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Trigger", 9.134f, new(0.5f, 0, 0.866f) },
        { "ignoring triggers reaches the box behind", new(0.5f, 1, 20), -Vector3.UnitZ, float.PositiveInfinity, All, QueryTriggerInteraction.Ignore, "Rotated", 24.0858f, new(0.70711f, 0, 0.70711f) },
        { "too short", new(0, 1, 0), Vector3.UnitX, 3.9f, All, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "masked out", new(0, 1, 0), Vector3.UnitX, float.PositiveInfinity, 1 << Platform, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "starting inside finds nothing", new(5, 1, 0), Vector3.UnitY, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "layer 2 is left out by default", new(18, 10, 0), -Vector3.UnitY, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Ground", 10f, Vector3.UnitY },
        { "layer 2 is found when named", new(18, 10, 0), -Vector3.UnitY, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Ignored", 8f, Vector3.UnitY },
        { "a long unnormalised direction", new(0, 1, 0), new(100, 0, 0), float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, "Ball", 4f, -Vector3.UnitX },
        { "nothing out there", new(0, 50, 0), Vector3.UnitY, float.PositiveInfinity, All, QueryTriggerInteraction.UseGlobal, null, 0f, default },
    };

    /// <summary>
    /// Runs each row against the sparse and the crowded field and holds both to the same expected
    /// hit. The reason text goes into the failure messages, since the numbers of a row say little
    /// by themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastsFindTheNearestAcceptedShape(string why, Vector3 origin, Vector3 direction, float max, int mask, QueryTriggerInteraction triggers, string? expected, float distance, Vector3 normal)
    {
        foreach (bool crowded in new[] { false, true })
        {
            // Both passes run inside one test, so the world is reset before each build; shapes
            // kept from the first pass would otherwise coincide with those of the second.
            EngineLoop.Initialize(clearRegistrations: true);
            BuildField(crowded);
            bool found = Physics.Raycast(new Ray(origin, direction), out var hit, max, mask, triggers);
            Assert.True(found == (expected is not null), why + (crowded ? " (crowded)" : string.Empty));
            if (expected is null)
            {
                continue;
            }

            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, why + ": normal " + hit.Normal);
            // Distance is measured in world units whatever the length of the direction, so the
            // expected point uses the normalised one. With direction (100, 0, 0) and distance 4
            // the hit is 4 units away, not 400.
            Assert.True(Vector3.Distance(origin + (Vector3.Normalize(direction) * distance), hit.Point) < 1e-3f, why + ": point " + hit.Point);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AllHitsComeNearestFirstAndLinecastsStopAtTheirEnds(bool crowded)
    {
        BuildField(crowded);
        var hits = Physics.RaycastAll(new Ray(new Vector3(0, 10, 5), -Vector3.UnitY), float.PositiveInfinity, All);
        Assert.Equal(new[] { "Platform", "Ground" }, hits.Select(h => h.Collider.Name));
        // Rounding turns the measured distances into the nearest three-decimal floats, so the
        // arrays can be compared exactly.
        Assert.Equal(new[] { 9.8f, 10f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        // The ray crosses two shapes but the buffer holds one: the count is limited to the
        // buffer's length, and the slot must go to the nearer hit.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, Physics.RaycastNonAlloc(new Ray(new Vector3(0, 10, 5), -Vector3.UnitY), buffer, float.PositiveInfinity, All));
        Assert.Equal("Platform", buffer[0].Collider.Name);

        // The turned box's corner is at z = -6.414, so a line ending at -7 stops short of it,
        // while the next one, ending at 0, runs through the box.
        Assert.False(Physics.Linecast(new Vector3(0, 1, -10), new Vector3(0, 1, -7), All));
        Assert.True(Physics.Linecast(new Vector3(0, 1, -10), new Vector3(0, 1, 0), out var line, All));
        Assert.Equal("Rotated", line.Collider.Name);
        Assert.True(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, -10), out var back, All));
        Assert.Equal("Rotated", back.Collider.Name);
        // A line whose ends coincide has no direction and must answer false instead of failing.
        Assert.False(Physics.Linecast(Vector3.One, Vector3.One, All));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SphereCastsTouchWhatRaysMiss(bool crowded)
    {
        BuildField(crowded);

        // straight at the ball: the sphere stops half its radius short
        Assert.True(Physics.SphereCast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), 0.5f, out var hit, float.PositiveInfinity, All));
        Assert.Equal("Ball", hit.Collider.Name);
        // Distance is how far the sphere's centre travels, 5 - (1 + 0.5) = 3.5, whereas the hit
        // point lies on the ball's own surface at x = 4.
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 0), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f);

        // grazing: 1.4 above the ball's centre the ray misses but a sphere of radius 0.5 touches
        var graze = new Ray(new Vector3(0, 2.4f, 0), Vector3.UnitX);
        Assert.False(Physics.Raycast(graze, out _, float.PositiveInfinity, 1 << Creep));
        Assert.True(Physics.SphereCast(graze, 0.5f, out hit, float.PositiveInfinity, 1 << Creep));
        // Contact comes when the centres are 1 + 0.5 = 1.5 apart. With 1.4 of that taken by
        // height, sqrt(2.25 - 1.96) = 0.539 is left along x, so the cast travels about 4.461.
        Assert.Equal(5f - MathF.Sqrt((1.5f * 1.5f) - (1.4f * 1.4f)), hit.Distance, 3);

        // down past the platform's edge: the sphere rests on the edge, its normal leaning out
        Assert.True(Physics.SphereCast(new Ray(new Vector3(0, 10, 2.7f), -Vector3.UnitY), 0.5f, out hit, float.PositiveInfinity, All));
        Assert.Equal("Platform", hit.Collider.Name);
        // The centre passes 0.3 outside the edge at z = 3, so with radius 0.5 it stops 0.4 above
        // it, at y = 0.6 after 9.4. The ground would stop it at y = 0.5, so the platform wins by
        // 0.1. The normal is (0, 0.4, -0.3) / 0.5.
        Assert.Equal(9.4f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0.2f, 3), hit.Point) < 1e-3f, "point " + hit.Point);
        Assert.True(Vector3.Distance(new Vector3(0, 0.8f, -0.6f), hit.Normal) < 1e-3f, "normal " + hit.Normal);

        // every shape along a sweep, nearest first; a sphere overlapping at the start is left out
        var all = Physics.SphereCastAll(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), 0.5f, 30f, 1 << Creep | 1 << 2);
        Assert.Equal(new[] { "Ball", "Ignored" }, all.Select(h => h.Collider.Name));
        // The sphere starts 0.8 from the ball's centre, inside the touching distance of 1.5, so
        // the ball is not reported.
        Assert.Empty(Physics.SphereCastAll(new Ray(new Vector3(4.2f, 1, 0), Vector3.UnitX), 0.5f, 5f, 1 << Creep));
    }

    /// <summary>
    /// Expected names must be in ordinal order, because the test sorts what it finds. From (0, 0.5,
    /// 5) the platform's top is 0.3 away and the ground 0.5, so radius 0.1 touches nothing, 0.35
    /// the platform and 0.6 both. The capsule's side at x = -4.5 is 0.1 from x = -4.4. The turned
    /// box's corner at x = 1.414 is 0.186 from x = 1.6, between the radii 0.15 and 0.2.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, QueryTriggerInteraction, string[]> OverlapCases => new()
    {
        { "in the gap above the platform", new(0, 0.5f, 5), 0.1f, All, QueryTriggerInteraction.UseGlobal, Array.Empty<string>() },
        { "touching the platform", new(0, 0.5f, 5), 0.35f, All, QueryTriggerInteraction.UseGlobal, new[] { "Platform" } },
        { "down into the ground", new(0, 0.5f, 5), 0.6f, All, QueryTriggerInteraction.UseGlobal, new[] { "Ground", "Platform" } },
        { "every layer but terrain", new(0, 0.5f, 5), 0.6f, ~(1 << Terrain), QueryTriggerInteraction.UseGlobal, new[] { "Platform" } },
        { "beside the capsule", new(-4.4f, 1, 0), 0.2f, All, QueryTriggerInteraction.UseGlobal, new[] { "Pillar" } },
        { "just short of the capsule", new(-4.4f, 1, 0), 0.05f, All, QueryTriggerInteraction.UseGlobal, Array.Empty<string>() },
        { "at the turned box's corner", new(1.6f, 1, -5), 0.2f, All, QueryTriggerInteraction.UseGlobal, new[] { "Rotated" } },
        { "just off the turned box's corner", new(1.6f, 1, -5), 0.15f, All, QueryTriggerInteraction.UseGlobal, Array.Empty<string>() },
        { "inside the trigger", new(0, 1, 10), 0.1f, All, QueryTriggerInteraction.Collide, new[] { "Trigger" } },
        { "inside the trigger, ignoring triggers", new(0, 1, 10), 0.1f, All, QueryTriggerInteraction.Ignore, Array.Empty<string>() },
    };

    /// <summary>
    /// Checks the list from OverlapSphere and the yes or no from CheckSphere against the same row,
    /// so the two queries cannot drift apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapsAndChecksAnswerTheShapesTheSphereTouches(string why, Vector3 centre, float radius, int mask, QueryTriggerInteraction triggers, string[] expected)
    {
        foreach (bool crowded in new[] { false, true })
        {
            EngineLoop.Initialize(clearRegistrations: true);
            BuildField(crowded);
            // Sorting makes the comparison independent of the order in which the query reports
            // colliders, which may differ between the two modes.
            var found = Physics.OverlapSphere(centre, radius, mask, triggers).Select(c => c.Name).Order(StringComparer.Ordinal);
            Assert.True(expected.SequenceEqual(found), why + (crowded ? " (crowded)" : string.Empty) + ": " + string.Join(",", found));
            Assert.Equal(expected.Length > 0, Physics.CheckSphere(centre, radius, mask, triggers));
        }
    }

    /// <summary>
    /// Changes the world between queries, without a frame step until the final destroy, so a query
    /// has to pick up moves, sizes, layers and on/off switches by itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QueriesFollowMovedTurnedAndSwitchedOffColliders(bool crowded)
    {
        BuildField(crowded);
        var ball = GameObjectNamed("Ball");
        var ray = new Ray(new Vector3(0, 1, 0), Vector3.UnitX);

        // asking the collider itself about its new place must not leave the queries behind
        Assert.True(Physics.Raycast(ray, out _, float.PositiveInfinity, 1 << Creep));
        ball.Transform.Position = new Vector3(30, 1, 30);
        Assert.Equal(new Vector3(30, 1, 30), ball.GetComponent<SphereCollider>()!.Bounds.Center);
        // Single also proves that the ball is reported once at its new place, not once for each
        // place it has been.
        Assert.Equal("Ball", Assert.Single(Physics.OverlapSphere(new Vector3(30, 1, 30), 0.5f, 1 << Creep)).Name);

        ball.Transform.Position = new Vector3(8, 1, 0);
        Assert.True(Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << Creep));
        // The ball's near side is at 8 - 1 = 7, and once its radius grows to 2 it is at 8 - 2 = 6.
        Assert.Equal(7f, hit.Distance, 3);

        ball.GetComponent<SphereCollider>()!.Radius = 2f;
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, 1 << Creep));
        Assert.Equal(6f, hit.Distance, 3);

        ball.Layer = Tower;
        Assert.False(Physics.Raycast(ray, out _, float.PositiveInfinity, 1 << Creep));
        ball.Layer = Creep;

        ball.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(ray, out _, float.PositiveInfinity, 1 << Creep));
        ball.GetComponent<SphereCollider>()!.Enabled = true;
        ball.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _, float.PositiveInfinity, 1 << Creep));
        ball.SetActive(true);
        Assert.True(Physics.Raycast(ray, out _, float.PositiveInfinity, 1 << Creep));

        // a turned parent carries its child's box with it
        var parent = new GameObject("Parent");
        var child = Box("Child", Obstacle, Vector3.Zero, new Vector3(1, 1, 4));
        // With worldPositionStays false the child keeps its local values under the new parent, so
        // its world place follows from the parent's position and rotation set below.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 3);
        parent.Transform.Position = new Vector3(0, 1, -20);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        // A quarter turn about y carries the child's local offset of 3 along z onto world x, and
        // its 4-unit length with it. The box then covers x from 1 to 5 at z = -20, so x = 3 hits.
        // The second ray looks at z = -17, where the box would be if the parent's turn were
        // ignored.
        Assert.True(Physics.Raycast(new Ray(new Vector3(3, 10, -20), -Vector3.UnitY), out hit, float.PositiveInfinity, 1 << Obstacle));
        Assert.Equal("Child", hit.Collider.Name);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 10, -17), -Vector3.UnitY), out _, float.PositiveInfinity, 1 << Obstacle));

        // moving only the parent after a query still moves the child's box for the next one
        parent.Transform.Position = new Vector3(0, 1, -30);
        Assert.False(Physics.Raycast(new Ray(new Vector3(3, 10, -20), -Vector3.UnitY), out _, float.PositiveInfinity, 1 << Obstacle));
        Assert.True(Physics.Raycast(new Ray(new Vector3(3, 10, -30), -Vector3.UnitY), out hit, float.PositiveInfinity, 1 << Obstacle));
        Assert.Equal("Child", hit.Collider.Name);

        EngineObject.Destroy(child);
        Host.Step();
        Assert.False(Physics.Raycast(new Ray(new Vector3(3, 10, -20), -Vector3.UnitY), out _, float.PositiveInfinity, 1 << Obstacle));
    }

    /// <summary>
    /// Scales the search up to hundreds of colliders whose order along the row is known, so the
    /// right answer can be calculated from the start position.
    /// </summary>
    [Fact]
    public void TheNearestOfManyCollidersIsFoundInTheGrid()
    {
        // a row of 400 balls along x: every ray down the row meets the first ball in front of it
        for (int i = 0; i < 400; i++)
        {
            Sphere("Ball " + i, Creep, new Vector3(i * 2f, 0, 0), 0.5f);
        }

        for (int start = -5; start < 790; start += 37)
        {
            Assert.True(Physics.Raycast(new Ray(new Vector3(start, 0, 0), Vector3.UnitX), out var hit, float.PositiveInfinity, All));
            // Ball i begins at x = 2i - 0.5, so the first one still ahead is the start plus 0.5,
            // halved and rounded up. Start 69 gives 34.75 and so ball 35. Start 32 gives 16.25 and
            // so ball 17, because the ray begins inside ball 16 and skips it. Max covers the start
            // at -5, which lies before the row.
            int expected = Math.Max(0, (int)MathF.Ceiling((start + 0.5f) / 2f));
            Assert.Equal("Ball " + expected, hit.Collider.Name);
        }

        // Balls at 98, 100 and 102 come within 1.5 of the centre, while the next ones out stay 3.5
        // away, beyond the radius of 2.6.
        Assert.Equal(3, Physics.OverlapSphere(new Vector3(100, 0, 0), 2.6f).Length);
        Assert.Equal(400, Physics.OverlapSphere(new Vector3(400, 0, 0), 1000f).Length);
        // A sphere far larger than the balls, its centre 60 above the row, meets ball 0 at
        // sqrt(60.5 * 60.5 - 60 * 60) = 7.76 before x = 0.
        Assert.True(Physics.SphereCast(new Ray(new Vector3(-200, 60, 0), Vector3.UnitX), 60f, out var wide, float.PositiveInfinity, All));
        Assert.Equal("Ball 0", wide.Collider.Name);
        Assert.True(Physics.SphereCast(new Ray(new Vector3(101, 5, 0), -Vector3.UnitY), 0.6f, out var sphereHit, float.PositiveInfinity, All));
        // The sphere comes down midway between two balls whose gap of 1 is narrower than its width
        // of 1.2. It touches both at once, so either name is a right answer.
        Assert.Contains(sphereHit.Collider.Name, new[] { "Ball 50", "Ball 51" });
    }

    /// <summary>
    /// Uses each collider's own Raycast and ClosestPoint as the reference for the world-wide
    /// queries, over many turned and stretched shapes.
    /// </summary>
    [Fact]
    public void TheGridAgreesWithEveryColliderAskedOnItsOwn()
    {
        // The fixed seed repeats the same sequence, so a failure can be reproduced. Adding,
        // removing or reordering a Next call shifts all the draws after it and so changes the
        // scene and the rays.
        var random = new Random(11);
        // Maps a draw from 0 to 1 onto -range to range.
        float Next(float range) => (float)((random.NextDouble() * 2) - 1) * range;
        var colliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            // Layers cycle by four and shape kinds by three, so each kind turns up on each of the
            // layers 0 to 3.
            var go = new GameObject("Shape " + i) { Layer = i % 4 };
            go.Transform.SetPositionAndRotation(new Vector3(Next(40), Next(3), Next(40)), MathEx.Euler(Next(90), Next(180), 0));
            go.Transform.LocalScale = new Vector3(1 + Math.Abs(Next(1)), 1, 1 + Math.Abs(Next(1)));
            Collider collider = (i % 3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
            colliders.Add(collider);
        }

        // One collider much wider than the rest lies under the whole field, with its top at y =
        // -4.75.
        colliders.Add(Box("Floor", 0, new Vector3(0, -5, 0), new Vector3(200, 0.5f, 200)).GetComponent<Collider>()!);
        for (int k = 0; k < 300; k++)
        {
            // from far outside and from within the field, in any direction
            var origin = k % 2 == 0 ? new Vector3(Next(80), 30 + Next(10), Next(80)) : new Vector3(Next(40), Next(3), Next(40));
            var ray = new Ray(origin, Vector3.Normalize(new Vector3(Next(1), Next(1), Next(1))));
            // Each fifth ray accepts layers 0 and 2 alone, so the nearest shape overall may be one
            // that has to be passed over.
            int mask = k % 5 == 0 ? 0b0101 : All;
            Collider? best = null;
            float bestDistance = float.PositiveInfinity;
            foreach (var c in colliders)
            {
                // The mask is applied by hand here because asking a collider directly takes no
                // mask. The strict comparison keeps the nearest hit so far.
                if ((mask & (1 << c.GameObject.Layer)) != 0 && c.Raycast(ray, out var own) && own.Distance < bestDistance)
                {
                    best = c;
                    bestDistance = own.Distance;
                }
            }

            bool found = Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask);
            Assert.Equal(best is not null, found);
            if (found)
            {
                // Distances are compared instead of colliders, so two shapes hit at practically
                // the same distance cannot fail the test.
                Assert.Equal(bestDistance, hit.Distance, 3);
            }

            var centre = new Vector3(Next(40), Next(3), Next(40));
            float radius = 0.5f + Math.Abs(Next(4));
            // A shape counts as touched when its closest point is no farther from the centre than
            // the radius. Names are unique here, so comparing the sorted names compares the sets
            // of colliders.
            var expected = colliders.Where(c => (mask & (1 << c.GameObject.Layer)) != 0 && Vector3.Distance(c.ClosestPoint(centre), centre) <= radius).Select(c => c.Name).Order(StringComparer.Ordinal);
            var overlapped = Physics.OverlapSphere(centre, radius, mask).Select(c => c.Name).Order(StringComparer.Ordinal);
            Assert.Equal(expected, overlapped);
        }
    }

    private GameObject Box(string name, int layer, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private GameObject Sphere(string name, int layer, Vector3 position, float radius)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>
    /// Finds the object through its collider, whose Name matches the object's. First throws when no
    /// collider has that name.
    /// </summary>
    private static GameObject GameObjectNamed(string name) =>
        EngineObject.FindObjectsOfType<Collider>().First(c => c.Name == name).GameObject;
}
