/*
 * Checks the camera-facing quads built for lines and the jagged paths built for lightning bolts.
 * Ribbon.Build is called directly with a point list, and then through a LineRenderer whose quads
 * are read back from a RenderList. The bolt tests use MakeBolt, which runs a bolt from its own
 * position to a target object. One bolt test checks the geometry of a single shape, and the other
 * steps the host to check when new shapes appear.
 */
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Rendering;

public sealed class LineAndBoltTests : WorldTest
{
    [Fact]
    public void ARibbonFacesTheViewerWithItsWidthsColoursAndTextureRun()
    {
        var points = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(4, 0, 0) };
        // Three points make two segments, and each takes four vertices, so eight are needed.
        var quads = new QuadVertex[8];
        int n = Ribbon.Build(points, 0.2f, 0.6f, Color.Red, Color.Blue, ViewPoint.FromPosition(new Vector3(2, 0, -10)), quads);
        Assert.Equal(2, n);

        // at each point the ribbon spans the width across the line, square to the way to the eye
        Assert.Equal(0.2f, Vector3.Distance(quads[0].Position, quads[1].Position), 4);
        Assert.Equal(0.4f, Vector3.Distance(quads[2].Position, quads[3].Position), 4);
        Assert.Equal(0.6f, Vector3.Distance(quads[6].Position, quads[7].Position), 4);
        // The line and the eye both lie in the plane y = 0, so a ribbon facing the eye spreads
        // along y and stays at z = 0.
        Assert.All(quads, v => Assert.Equal(0f, v.Position.Z, 5));
        Assert.Equal(0f, quads[0].Position.X, 5);

        Assert.Equal(new Vector2(0, 0), quads[0].Uv);
        Assert.Equal(new Vector2(0, 1), quads[1].Uv);
        Assert.Equal(new Vector2(0.5f, 1), quads[2].Uv);
        Assert.Equal(new Vector2(1, 0), quads[7].Uv);
        Assert.Equal(Color.Red, quads[0].Color);
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), quads[2].Color);
        Assert.Equal(Color.Blue, quads[6].Color);

        // Two equal points leave no direction to build along, and a lone point makes no segment;
        // both answer zero quads.
        Assert.Equal(0, Ribbon.Build([Vector3.One, Vector3.One], 1f, 1f, Color.White, Color.White, ViewPoint.FromDirection(Vector3.UnitZ), quads));
        Assert.Equal(0, Ribbon.Build([Vector3.One], 1f, 1f, Color.White, Color.White, ViewPoint.FromDirection(Vector3.UnitZ), quads));
    }

    [Fact]
    public void ALineInLocalSpaceMovesWithItsObjectAndTintsByItsMaterial()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var go = new GameObject("Beam");
        go.Transform.Position = new Vector3(5, 1, 0);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0, 3, 0)]);
        line.StartWidth = line.EndWidth = 0.5f;
        line.SharedMaterial = new Material("Beam", new Color(1, 1, 1, 0.5f)) { Mode = RenderMode.Additive };
        // Scale and offset arrive in the render item as one vector, scale in x and y and offset in
        // z and w, giving (2, 1, -0.25, 0).
        line.SharedMaterial.MainTextureScale = new Vector2(2, 1);
        line.SharedMaterial.MainTextureOffset -= new Vector2(0.25f, 0);

        var list = new RenderList();
        list.Build(camera);
        // Transparent holds indexes into the list, so the single entry is looked up to get the
        // item itself.
        var item = list[Assert.Single(list.Transparent.ToArray())];
        Assert.Equal(RenderMode.Additive, item.Mode);
        Assert.Equal(new Vector4(2, 1, -0.25f, 0), item.TextureTransform);
        var quad = list.Vertices.Slice(item.FirstVertex, item.VertexCount).ToArray();
        Assert.Equal(4, quad.Length);
        // The two vertices at an end lie half a width either side of the line, so their midpoint
        // is the line's point in world space: the local point plus the object's position (5, 1,
        // 0).
        Assert.Equal(new Vector3(5, 1, 0), (quad[0].Position + quad[1].Position) * 0.5f);
        Assert.Equal(new Vector3(5, 4, 0), (quad[2].Position + quad[3].Position) * 0.5f);
        // The line's colours were left alone, so the alpha of 0.5 comes from the material.
        Assert.Equal(0.5f, quad[0].Color.A, 5);
        Assert.Equal(new Vector3(0, 3, 0), line.GetPosition(1));
        Assert.Equal(new Vector3(5, 4, 0), line.GetWorldPosition(1));
        // Two positions exist, so index 2 is out of range until the count is raised; the added
        // position then starts at zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));

        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
    }

    /// <summary>
    /// Covers the coarsest bolt, of three points, up to one of 257, each with its own limit on how
    /// far it may stray.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(4, 0.25f)]
    [InlineData(6, 0.15f)]
    [InlineData(8, 0.4f)]
    public void ABoltRunsFromEndToEndWithinItsChaos(int generations, float chaos)
    {
        var (bolt, target) = MakeBolt(new Vector3(0, 2, 0), new Vector3(6, 0, 8));
        bolt.Generations = generations;
        bolt.ChaosFactor = chaos;
        bolt.Regenerate();

        var points = new Vector3[bolt.PointCount];
        // Each generation doubles the segments, so 4 generations give 16 segments and 17 points.
        Assert.Equal((1 << generations) + 1, bolt.GetPoints(points));
        Assert.Equal(bolt.StartPoint, points[0]);
        Assert.True(Vector3.Distance(target.Transform.Position, points[^1]) < 1e-4f);
        float length = Vector3.Distance(points[0], points[^1]);
        var dir = (points[^1] - points[0]) / length;
        bool jagged = false;
        for (int i = 0; i < points.Length; i++)
        {
            var rel = points[i] - points[0];
            var off = rel - (dir * Vector3.Dot(rel, dir));
            // The limit is a share of the bolt's length. These ends are sqrt(104) = 10.2 apart, so
            // a chaos of 0.25 allows about 2.55 to the side.
            Assert.True(off.Length() <= (chaos * length) + 1e-4f, "point " + i + " strays " + off.Length());
            // Points are pushed sideways and not along the bolt, so point i must stay at the
            // fraction i / (count - 1) of its length.
            Assert.True(MathF.Abs(((float)i / (points.Length - 1)) - (Vector3.Dot(rel, dir) / length)) < 1e-4f, "point " + i + " is out of step along the bolt");
            jagged |= off.Length() > 1e-3f;
        }

        // A straight line would pass both checks above, so at least one point has to leave the
        // axis.
        Assert.True(jagged);

        // the shape follows the end wherever it goes
        target.Transform.Position = new Vector3(-3, 0, 0);
        bolt.GetPoints(points);
        Assert.True(Vector3.Distance(new Vector3(-3, 0, 0), points[^1]) < 1e-4f);
    }

    [Fact]
    public void ABoltTakesNewShapesOnGameTimeAndDimsBetweenThem()
    {
        var (bolt, _) = MakeBolt(Vector3.Zero, new Vector3(0, 0, 10));
        // Ten shapes a second means a new one after 0.1 s of game time.
        bolt.RefreshRate = 10f;
        bolt.Fade = 0.5f;
        Host.Step(0.02f);
        int shapes = bolt.ShapeCount;
        Host.Step(0.06f);
        Assert.Equal(shapes, bolt.ShapeCount);
        // After 0.08 s of the 0.1 s interval, a fade of 0.5 has taken 0.5 * 0.8 = 0.4 off, leaving
        // about 0.6.
        Assert.InRange(bolt.Intensity, 0.55f, 0.65f);
        // Brings the total to 0.12 s, past the interval, so exactly one new shape is due.
        Host.Step(0.04f);
        Assert.Equal(shapes + 1, bolt.ShapeCount);

        // The loop passes 1.5 s of frames at time scale 0, which would be 15 shapes if the bolt
        // ran on real time.
        Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.Step(0.05f);
        }

        Assert.Equal(shapes + 1, bolt.ShapeCount);
        Time.TimeScale = 1f;
        Host.Step(0.1f);
        Assert.Equal(shapes + 2, bolt.ShapeCount);

        // without an end object the end position is a world point; without a start object the bolt's own position counts
        bolt.EndObject = null;
        bolt.EndPosition = new Vector3(1, 2, 3);
        bolt.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 2, 3), bolt.EndPoint);
        Assert.Equal(new Vector3(0, 5, 0), bolt.StartPoint);
    }

    /// <summary>
    /// Leaves the start object unset, so the bolt starts at its own position, and returns the
    /// target for tests that move the far end.
    /// </summary>
    private static (LightningBolt, GameObject) MakeBolt(Vector3 from, Vector3 to)
    {
        var target = new GameObject("Target");
        target.Transform.Position = to;
        var go = new GameObject("Bolt");
        go.Transform.Position = from;
        var bolt = go.AddComponent<LightningBolt>();
        bolt.EndObject = target;
        return (bolt, target);
    }
}
