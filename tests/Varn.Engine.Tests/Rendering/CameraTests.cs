/*
 * Checks the camera's conversions between screen, viewport and world space, in perspective and
 * orthographic mode, and their use for picking colliders. MakeCamera sets a 1280 by 720 screen and
 * builds the camera, and the tests adjust it from there. Screen points are in pixels with y
 * growing upwards, viewport points run from 0 to 1, and the z of a point is its depth along the
 * camera's forward axis.
 */
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Rendering;

public sealed class CameraTests : WorldTest
{
    /// <summary>
    /// Columns are the mode, the pixel x and y, and the depth. The rows include corners and
    /// off-centre points, where a swapped axis or a wrong aspect ratio would show.
    /// </summary>
    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 640f, 360f, 10f },
        { false, 0f, 0f, 5f },
        { false, 1280f, 720f, 42f },
        { false, 97f, 611f, 0.5f },
        { true, 640f, 360f, 10f },
        { true, 0f, 720f, 3f },
        { true, 1111f, 13f, 80f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void AScreenPointGoesOutAlongItsRayAndComesBack(bool orthographic, float x, float y, float depth)
    {
        var camera = MakeCamera(orthographic, new Vector3(3, 12, -9), MathEx.Euler(40, 25, 0));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));

        // the point at that depth lies on the ray, the stated distance in front of the camera
        var along = world - ray.Origin;
        // Removing the part of the offset that runs along the ray leaves the sideways distance,
        // which must be practically zero.
        var off = along - (ray.Direction * Vector3.Dot(along, ray.Direction));
        Assert.True(off.Length() < 1e-3f, "off the ray by " + off.Length());
        // Depth is measured along the camera's forward axis, not along the ray; for an off-centre
        // perspective ray the distance travelled is longer than the depth.
        Assert.Equal(depth, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 2);

        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);

        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(x / 1280f, viewport.X, 3);
        Assert.Equal(y / 720f, viewport.Y, 3);
        // The viewport point carries the depth in z, which is what lets it be turned back into the
        // same world point.
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(viewport)) < 1e-2f);
    }

    [Fact]
    public void PerspectiveRaysSpreadByTheFieldOfViewAndOrthographicRaysStayParallel()
    {
        var perspective = MakeCamera(false, Vector3.Zero, Quaternion.Identity);
        var centre = perspective.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitZ, centre.Direction) < 1e-5f);
        var top = perspective.ScreenPointToRay(new Vector2(640, 720));
        // The field of view is the full vertical angle, so the top edge is half of 60 degrees from
        // the centre.
        Assert.Equal(30f, MathEx.Angle(Vector3.UnitZ, top.Direction), 2);
        var right = perspective.ScreenPointToRay(new Vector3(1280, 360, 123f));
        // The horizontal half angle follows from the aspect ratio: tan 30 * 1280 / 720 = 1.026, an
        // angle of about 45.7 degrees. Scaling the angle itself would wrongly give 53.3. The z of
        // 123 in the screen point has no effect on the ray.
        float halfWidth = MathF.Atan(MathF.Tan(30f * MathEx.Deg2Rad) * 1280f / 720f) * MathEx.Rad2Deg;
        Assert.Equal(halfWidth, MathEx.Angle(Vector3.UnitZ, right.Direction), 2);
        Assert.True(right.Direction.X > 0f, "screen right is world +x for a camera looking along +z");

        var ortho = MakeCamera(true, Vector3.Zero, Quaternion.Identity);
        ortho.OrthographicSize = 5f;
        var upper = ortho.ScreenPointToRay(new Vector2(640, 720));
        Assert.True(Vector3.Distance(Vector3.UnitZ, upper.Direction) < 1e-5f);
        // Orthographic size is half the visible height, so the top edge starts 5 above the centre.
        // The viewport's lower left corner is then at y = -5 and x = -5 * 1280 / 720 = -8.889.
        Assert.Equal(5f, upper.Origin.Y, 3);
        var corner = ortho.ViewportToWorldPoint(new Vector3(0, 0, 2));
        Assert.Equal(new Vector3(-5f * 1280f / 720f, -5f, 2f).X, corner.X, 3);
        Assert.Equal(-5f, corner.Y, 3);
    }

    [Fact]
    public void ADegenerateScreenOrSettingAnswersNumbersNotExceptions()
    {
        var camera = MakeCamera(false, Vector3.Zero, Quaternion.Identity);
        // A zero width, field of view and near plane would each invite a division by zero; the
        // conversions must still give numbers.
        Screen.Width = 0;
        camera.FieldOfView = 0f;
        camera.NearClipPlane = 0f;
        var ray = camera.ScreenPointToRay(new Vector2(10, 10));
        Assert.False(float.IsNaN(ray.Direction.X));
        Assert.False(float.IsNaN(camera.WorldToScreenPoint(new Vector3(1, 1, 5)).X));
        // Screen is shared state outside the camera, so the width is put back for whatever runs
        // next.
        Screen.Width = 1280;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOnAShapeOnTheScreenHitsItsCollider(bool orthographic)
    {
        var camera = MakeCamera(orthographic, new Vector3(0, 15, -12), MathEx.Euler(50, 0, 0));
        camera.OrthographicSize = 8f;
        var pad = new GameObject("Pad") { Layer = 27 };
        pad.Transform.Position = new Vector3(4, 0, 3);
        pad.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        var ground = new GameObject("Ground") { Layer = 26 };
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 0.01f, 50);

        // Goes from a world position to the screen and back out as a ray, the path a tap takes.
        // The pad's top at y = 0.1 is above the ground's at 0.005, so the pad must be the nearer
        // hit.
        var tap = camera.WorldToScreenPoint(pad.Transform.Position);
        Assert.True(Engine.Physics.Physics.Raycast(camera.ScreenPointToRay(tap), out var hit, float.PositiveInfinity, (1 << 26) | (1 << 27)));
        Assert.Equal("Pad", hit.Collider.Name);

        var beside = camera.WorldToScreenPoint(new Vector3(-6, 0, 3));
        Assert.True(Engine.Physics.Physics.Raycast(camera.ScreenPointToRay(beside), out hit, float.PositiveInfinity, (1 << 26) | (1 << 27)));
        Assert.Equal("Ground", hit.Collider.Name);
        // The ray aims at y = 0 but meets the ground's top at 0.005 first, which shifts the hit
        // sideways by about 0.005, within the tolerance.
        Assert.True(Vector3.Distance(new Vector3(-6, 0.005f, 3), hit.Point) < 1e-2f);
    }

    /// <summary>
    /// Sets the screen size as well as the camera, so a test does not depend on a size left by an
    /// earlier one.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Quaternion rotation)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        go.Transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        camera.FieldOfView = 60f;
        return camera;
    }
}
