/*
 * Fixes the conventions of the maths helpers and of the transform hierarchy: axis directions,
 * rotation order, heading range, parent composition and random ranges. Most tests compute a result
 * and compare it by distance or angle within a small tolerance, because the trigonometry leaves
 * rounding errors. Code that turns headings into directions depends on these signs, so a failure
 * here means a changed convention and not only lost precision.
 */
namespace Varn.Engine.Tests.Core;

public sealed class SpaceTests : WorldTest
{
    /// <summary>
    /// The last two rows fix the order as roll, pitch, then heading. With 90, 90, 0 the pitch sends
    /// +z to -y and the heading turn leaves it there; turning first would have ended at +x.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> EulerCases => new()
    {
        // heading 0 looks along +z, 90 along +x; pitching down 90 looks along -y; rolling 90 turns +x into +y
        { 0, 0, 0, Vector3.UnitZ, Vector3.UnitZ },
        { 0, 90, 0, Vector3.UnitZ, Vector3.UnitX },
        { 0, -90, 0, Vector3.UnitZ, -Vector3.UnitX },
        { 0, 180, 0, Vector3.UnitZ, -Vector3.UnitZ },
        { 90, 0, 0, Vector3.UnitZ, -Vector3.UnitY },
        { 0, 0, 90, Vector3.UnitX, Vector3.UnitY },
        { 90, 90, 0, Vector3.UnitZ, -Vector3.UnitY },
        { 0, 90, 90, Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesFollowTheLeftHandedConvention(float x, float y, float z, Vector3 input, Vector3 expected)
    {
        var rotated = Vector3.Transform(input, MathEx.Euler(x, y, z));
        Assert.True(Vector3.Distance(expected, rotated) < 1e-5f, $"got {rotated}");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 135f, 300f)]
    [InlineData(350f, 5f, 0f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        // Compares rotations and not angle triples, since different triples can describe the same
        // rotation. Only the heading is compared as a number, and 270 must come back as 270, not
        // -90.
        Assert.True(MathEx.Angle(q, back) < 0.01f);
        Assert.Equal(y, MathEx.ToEuler(q).Y, 2);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void LookRotationAndHeadingAgree(float x, float y, float z, float heading)
    {
        var dir = new Vector3(x, y, z);
        var q = MathEx.LookRotation(dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        // The directions are all horizontal, so up must stay up; a rotation with stray roll would
        // still pass the forward check above.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        Assert.Equal(heading, MathEx.Heading(dir), 3);
        Assert.Equal(heading, MathEx.ToEuler(q).Y, 2);
    }

    [Fact]
    public void WorldAndLocalTransformsComposeThroughParents()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is doubled by the parent's scale, turned to (2, 0, 0) by its heading
        // of 90, and moved by 10 to x = 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-5f);

        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        // Once detached, the child has to carry the parent's factor of 2 itself to keep its world
        // size.
        Assert.Equal(2f, child.Transform.LocalScale.X, 4);

        child.Transform.Position = new Vector3(0, 5, 0);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), child.Transform.Position) < 1e-4f);
        // The stored local position is (0, 2.5, -5): the offset (-10, 5, 0) turned back by 90
        // degrees and halved. Transforming it must give the world point again.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), parent.Transform.TransformPoint(child.Transform.LocalPosition)) < 1e-4f);
    }

    [Fact]
    public void ReparentingUnderADescendantIsRefused()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        // A is already B's parent, so accepting this would close a loop that walks towards the
        // root could not leave.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void TheRandomSourceRepeatsUnderASeedAndKeepsItsRanges()
    {
        GameRandom.InitState(1234);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 10)).ToArray();
        GameRandom.InitState(1234);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 10)).ToArray();
        Assert.Equal(first, second);
        // The upper bound of the integer range is exclusive: 10 must not appear.
        Assert.All(first, v => Assert.InRange(v, 0, 9));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.Range(2f, 3f), 2f, 3f);
            float v = GameRandom.Value;
            Assert.True(v is >= 0f and < 1f);
        }

        // An empty integer range returns its bound instead of failing.
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.Equal(1.5f, GameRandom.Range(1.5f, 1.5f));
    }
}
