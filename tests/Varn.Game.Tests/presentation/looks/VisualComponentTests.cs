using Varn.Engine.Animation;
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
        var root = Shape("tower");
        Shape("turret", root.Transform);
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var shadow = root.AddComponent<ShadowUpdater>();
        shadow.OffsetY = 0.5f;
        shadow.Enabled = false;
        shadow.Enabled = true;

        Assert.Equal(4, shadow.mats.Count);
        Assert.All(shadow.mats, m => Assert.Equal(2.5f, m.GetFloat("_PlaneHeight")));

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
        float sign = rotate.sign;
        Assert.Equal(1f, rotate.currentTimer, 1);

        // 0.5 s of initial pause, then one degree per frame for half a swing (1 s) at 60 frames a second
        Host.RunFrames(29 + 62);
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
        var expected = MathEx.Euler(-90f, 30f, 0f);
        Assert.True(MathEx.Angle(expected, setter.plane.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void SortingOrderIsGivenOnCreation()
    {
        var go = Shape("decal");
        go.SetActive(false);
        go.AddComponent<MeshRendererOrder>().sortingOrder = 7;
        Assert.Equal(0, go.GetComponent<MeshRenderer>()!.SortingOrder);
        go.SetActive(true);
        Assert.Equal(7, go.GetComponent<MeshRenderer>()!.SortingOrder);
    }

    [Fact]
    public void DontDestroyMovesItsObjectOutOfTheSceneAtStart()
    {
        var go = new GameObject("keeper");
        go.AddComponent<DontDestroy>();
        Assert.NotSame(SceneManager.KeepAliveScene, go.Scene);
        Host.Step();
        Assert.Same(SceneManager.KeepAliveScene, go.Scene);
    }

    [Fact]
    public void EnumerationsListInDeclarationOrderEvenWithSharedValues()
    {
        var names = EnumUtil.FromEnumToStringArray(typeof(ItemID));
        int card = Array.IndexOf(names, "Part_Mg_1");
        Assert.Equal("Part_Offset", names[card + 1]);
        Assert.Equal("Mg_1", names[0]);
        Assert.Equal(names.Length, EnumUtil.FromEnumToArray(typeof(ItemID)).Length);
        Assert.Equal(new object[] { _Axis.X, _Axis.Y, _Axis.Z }, EnumUtil.FromEnumToArray(typeof(_Axis)).Cast<object>());
        Assert.Throws<ArgumentException>(() => EnumUtil.FromEnumToStringArray(typeof(int)));
    }

    [Fact]
    public void ChangeEventsCallListenersInOrderAndToleratesSelfRemoval()
    {
        var heard = new List<string>();
        var items = new ChangeItemEvent();
        Action<ItemID, int>? once = null;
        once = (id, n) =>
        {
            heard.Add("once " + id + " " + n);
            items.RemoveListener(once!);
        };
        items.AddListener(once);
        items.AddListener((id, n) => heard.Add("always " + id + " " + n));

        items.Invoke(ItemID.Gem, 5);
        items.Invoke(ItemID.Coin, 7);

        Assert.Equal(new[] { "once Gem 5", "always Gem 5", "always Coin 7" }, heard);
        var towers = new ChangeTowerEvent();
        towers.AddListener(id => heard.Add("tower " + id));
        towers.Invoke(ItemID.Ice_2);
        Assert.Equal("tower Ice_2", heard[^1]);
    }
}

public sealed class ShowcaseRigTests : PresentationTest
{
    [Fact]
    public void RigAnimatesHeadlessWithoutComplaint()
    {
        var rig = ShowcaseRig.Create(new Vector3(2f, 0f, 1f));
        var figure = rig.Transform.Find("Figure")!;
        var crystal = rig.Transform.Find("Crystal")!;
        var hand = figure.Find("handR")!;
        var start = hand.LocalPosition;
        float crystalStart = crystal.LocalPosition.Y;

        Host.RunFrames(150);

        Assert.Equal(12, figure.ChildCount);
        Assert.NotEqual(start, hand.LocalPosition);
        Assert.NotEqual(crystalStart, crystal.LocalPosition.Y);
        Assert.Equal(new Vector3(2f, 0f, 1f), rig.Transform.Position);
        Assert.Empty(LogLines.Warnings);
        Assert.Empty(LogLines.Errors);
        Assert.NotNull(rig.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
    }
}
