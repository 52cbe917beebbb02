/*
 * Checks small visual components by what they leave on transforms, materials and renderers. A test
 * builds its game objects, sets the component's fields, then either advances frames through Host
 * or toggles activity, and reads the result. The motion tests turn frames into time at 60 frames a
 * second, so their frame counts and expected angles or offsets belong together.
 */
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Presentation;

public sealed class VisualComponentTests : PresentationTest
{
    private static GameObject Shape(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, Color.White);
        return go;
    }

    [Fact]
    public void ShadowPlaneFollowsTheHeightAndReenablingListsMaterialsAgain()
    {
        // Two shapes carry one material each, and enabling a second time lists both again, which
        // makes 2 × 2 = 4 entries. The plane height is the root's Y plus the offset, 2 + 0.5 =
        // 2.5.
        var root = Shape("tower");
        Shape("turret", root.Transform);
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var shadow = root.AddComponent<ShadowUpdater>();
        shadow.OffsetY = 0.5f;
        shadow.Enabled = false;
        shadow.Enabled = true;

        Assert.Equal(4, shadow.mats.Count);
        Assert.All(shadow.mats, m => Assert.Equal(2.5f, m.GetFloat("_PlaneHeight")));

        // Moving the root changes nothing while IsUpdateShadow is unset; once it is set, the next
        // frame writes 3 + 0.5 = 3.5.
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        Host.Step();
        Assert.Equal(2.5f, shadow.mats[0].GetFloat("_PlaneHeight"));
        shadow.IsUpdateShadow = true;
        Host.Step();
        Assert.All(shadow.mats, m => Assert.Equal(3.5f, m.GetFloat("_PlaneHeight")));
    }

    [Fact]
    public void RotateYAxisTurnsThirtyFiveDegreesPerSecondPerSpeedUnit()
    {
        var go = new GameObject("spinner");
        go.AddComponent<RotateYAxis>().speed = 1f;
        Host.RunFrames(60);
        Assert.Equal(35f, go.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void OscillateMoveSwingsAroundItsStartAlongTheAxis()
    {
        var go = new GameObject("bob");
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var move = go.AddComponent<OscillateMove>();
        move.axis = _Axis.Y;
        // After 30 frames, half a second, the phase is π × 0.5 = π/2, the peak of a sine, so Y
        // stands a full magnitude above its start: 2 + 0.5.
        move.speed = MathF.PI;
        move.magnitude = 0.5f;

        Host.RunFrames(30);
        var p = go.Transform.LocalPosition;
        Assert.Equal(new Vector3(1f, 2.5f, 3f).X, p.X, 4);
        Assert.Equal(2.5f, p.Y, 2);
        Assert.Equal(3f, p.Z, 4);
    }

    [Fact]
    public void OscillateRotateTurnsPerFrameWithHalfAFirstSwingThenPauses()
    {
        var go = new GameObject("pendulum");
        var rotate = go.AddComponent<OscillateRotate>();
        rotate.axis = _Axis.Y;
        Host.Step();
        // The first direction is read rather than assumed, so the later checks hold for a swing
        // either way.
        float sign = rotate.sign;
        Assert.Equal(1f, rotate.currentTimer, 1);

        // 0.5 s of initial pause, then one degree per frame for half a swing (1 s) at 60 frames a second
        Host.RunFrames(29 + 62);
        // DeltaAngle gives a signed turn, so a swing the other way reads near -60 instead of 300.
        // The range leaves a few frames of slack around 60 degrees.
        float turned = MathEx.DeltaAngle(0f, go.Transform.EulerAngles.Y);
        Assert.InRange(MathF.Abs(turned), 56f, 62f);
        Assert.Equal(MathF.Sign(sign), MathF.Sign(turned));
        Assert.Equal(-sign, rotate.sign);

        float before = go.Transform.EulerAngles.Y;
        Host.RunFrames(50);
        Assert.Equal(before, go.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void CollidingParticleSystemsGetThePlaneThatFollowsTheTarget()
    {
        var go = new GameObject("shell");
        // The object stays inactive until the particles array is filled, so the setter finds its
        // systems when it is activated. The null entry must be passed over.
        go.SetActive(false);
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.CollisionEnabled = true;
        var smoke = go.AddComponent<ParticleSystem>();
        var setter = go.AddComponent<ParticleCollisionSetter>();
        setter.particles = new ParticleSystem?[] { sparks, smoke, null };
        go.SetActive(true);

        Assert.NotNull(setter.plane);
        Assert.Same(setter.plane!.Transform, sparks.GetCollisionPlane(0));
        Assert.Null(smoke.GetCollisionPlane(0));

        var target = new GameObject("creep");
        target.Transform.Position = new Vector3(3f, 0f, 4f);
        setter.SetCollisionPlane(target);
        go.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        Host.Step();

        Assert.Same(target.Transform, setter.plane.Transform.Parent);
        Assert.Equal(new Vector3(3f, 0f, 4f), setter.plane.Transform.Position);
        // The plane takes the shell's turn about Y but keeps its own -90 about X, although its
        // parent is now the target.
        var expected = MathEx.Euler(-90f, 30f, 0f);
        Assert.True(MathEx.Angle(expected, setter.plane.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void SortingOrderIsGivenOnCreation()
    {
        var go = Shape("decal");
        // Adding the component to an inactive object leaves time to set sortingOrder; the renderer
        // keeps 0 until activation applies the 7.
        go.SetActive(false);
        go.AddComponent<MeshRendererOrder>().sortingOrder = 7;
        Assert.Equal(0, go.GetComponent<MeshRenderer>()!.SortingOrder);
        go.SetActive(true);
        Assert.Equal(7, go.GetComponent<MeshRenderer>()!.SortingOrder);
    }
}
