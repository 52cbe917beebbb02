/*
 * Creates a ShowcaseRig away from the origin, runs it for 150 frames and checks that its hand and
 * crystal moved within it while the rig stayed in place and logged no warnings or errors.
 */
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Presentation;

public sealed class ShowcaseRigTests : PresentationTest
{
    [Fact]
    public void RigAnimatesHeadlessWithoutComplaint()
    {
        var rig = ShowcaseRig.Create(new Vector3(2f, 0f, 1f));
        var figure = rig.Transform.Find("Figure")!;
        var crystal = rig.Transform.Find("Crystal")!;
        var hand = figure.Find("handR")!;
        // Read before the frames run, as the pose the later one must differ from.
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
