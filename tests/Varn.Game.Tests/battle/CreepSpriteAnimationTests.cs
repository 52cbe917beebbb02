/*
 * Pins how a creep's sprite follows its heading and cycles through its frames. DirectionOf turns
 * an angle into one of the compass directions, that direction picks a frame list, and PlaySprite
 * moves through the list as time passes. Two tests drive PlaySprite by hand on a bare object from
 * Animated; the last lets Host run a walking creep.
 */
using System.Globalization;
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Battle;

public sealed class CreepSpriteAnimationTests : CreepTest
{
    /// <summary>
    /// Sectors are 45 degrees wide and centred on their direction. North runs from above 337.5
    /// through 0 to 22.5 inclusive, so 337.5 itself is still NW, and 360 must wrap round to north.
    /// </summary>
    [Theory]
    [InlineData(0f, CreepSpriteAnimation._2DDir.N)]
    [InlineData(22.5f, CreepSpriteAnimation._2DDir.N)]
    [InlineData(22.6f, CreepSpriteAnimation._2DDir.NE)]
    [InlineData(45f, CreepSpriteAnimation._2DDir.NE)]
    [InlineData(90f, CreepSpriteAnimation._2DDir.E)]
    [InlineData(112.5f, CreepSpriteAnimation._2DDir.E)]
    [InlineData(180f, CreepSpriteAnimation._2DDir.S)]
    [InlineData(270f, CreepSpriteAnimation._2DDir.W)]
    [InlineData(315f, CreepSpriteAnimation._2DDir.NW)]
    [InlineData(337.5f, CreepSpriteAnimation._2DDir.NW)]
    [InlineData(360f, CreepSpriteAnimation._2DDir.N)]
    public void HeadingsFallIntoSectorsOpenBelowAndClosedAbove(float heading, CreepSpriteAnimation._2DDir dir) =>
        Assert.Equal(dir, CreepSpriteAnimation.DirectionOf(heading));

    /// <summary>
    /// Fills the north list alone, so other directions have no frames. The creep and the renderer
    /// go on before the animation, so they are present when it is added, and the direction is set
    /// by hand because nothing walks here.
    /// </summary>
    private static CreepSpriteAnimation Animated(int framesNorth)
    {
        var go = new GameObject("Flat");
        go.AddComponent<UnitCreep>();
        go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<CreepSpriteAnimation>();
        for (int i = 0; i < framesNorth; i++)
        {
            anim.spriteList_N.Add(new Sprite("n" + i.ToString(CultureInfo.InvariantCulture), 1, 1));
        }

        anim.spriteDir = CreepSpriteAnimation._2DDir.N;
        return anim;
    }

    [Fact]
    public void TenFramesASecondCycleFourFramesEveryFourTenths()
    {
        var anim = Animated(4);
        var shown = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // Half a frame's time per call, so the index changes on every second call. The first
            // call already moves on to 1, and after frame 3 the index wraps to 0.
            anim.PlaySprite(0.05f);
            shown.Add(anim.spriteIdx);
        }

        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3, 0, 0, 1, 1, 2, 2 }, shown);
        Assert.Equal("n2", anim.spriteRenderer!.Sprite!.Name);
    }

    [Fact]
    public void ADirectionWithoutFramesKeepsTheLastFrame()
    {
        var anim = Animated(2);
        // 0.2 seconds is longer than a frame, so each call is due for a change and a missing frame
        // cannot hide behind the timer.
        anim.PlaySprite(0.2f);
        var last = anim.spriteRenderer!.Sprite;
        anim.spriteDir = CreepSpriteAnimation._2DDir.S;
        anim.PlaySprite(0.2f);
        anim.PlaySprite(0.2f);
        Assert.Same(last, anim.spriteRenderer.Sprite);
        Assert.Equal(0, anim.GetSpriteIdxLimit());
        // Asking for a frame from an empty list gives null instead of an index error.
        Assert.Null(anim.GetSprite(0));
    }

    [Fact]
    public void AWalkingCreepShowsTheFramesOfItsHeading()
    {
        StartBattle();
        var path = MakePath("P", (0, 0), (-5, 0));
        Path.Init();
        var template = Template("Flat", setup: t =>
        {
            // Added on the template, so the spawned copy has both components.
            t.GameObject.AddComponent<SpriteRenderer>();
            t.GameObject.AddComponent<CreepSpriteAnimation>();
        });
        var c = Spawn(template, path);
        Host.RunFrames(10);
        // The path runs towards negative X, a heading of 270, which falls into the west sector.
        Assert.Equal(CreepSpriteAnimation._2DDir.W, c.GameObject.GetComponent<CreepSpriteAnimation>()!.spriteDir);
    }
}
