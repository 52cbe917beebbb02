/*
 * Exercises three groups of helpers: the waits shared by all callers, the projection of a box to a
 * viewport rectangle, and the timed jump of a transform. The tests build their objects in the
 * headless engine, then move time on through Host, since a jump only progresses as frames run.
 * JumpTo works through the CoroutineRunner found or made by its Instance property, so the last two
 * tests check the life of that runner.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Foundation;

/// <summary>The shared waits, the viewport rectangle of a box and the jump of a transform.</summary>
public sealed class SceneHelperTests : EngineTestBase
{
    /// <summary>
    /// Rows carry a delegate instead of a finished wait, so that the test can call the same helper
    /// once on null and once on an unrelated wait.
    /// </summary>
    public static TheoryData<string, Func<WaitForSeconds?, WaitForSeconds>, float> SharedWaits => new()
    {
        { "1 s", w => w.Wait1(), 1f },
        { "2 s", w => w.Wait2(), 2f },
        { "0.5 s", w => w.Wait05(), 0.5f },
        { "0.25 s", w => w.Wait025(), 0.25f },
        { "0.1 s", w => w.Wait01(), 0.1f },
    };

    [Theory]
    [MemberData(nameof(SharedWaits))]
    public void WaitHelpersHandOutOneSharedWaitWhateverTheyAreCalledOn(string name, Func<WaitForSeconds?, WaitForSeconds> get, float seconds)
    {
        // Calling on null works because the helpers are extension methods that do not read their
        // receiver. The 7 second wait below must not leak its length into the result either.
        var fromNone = get(null);
        var fromOther = get(new WaitForSeconds(7f));

        Assert.Same(fromNone, fromOther);
        Assert.True(seconds == fromNone.Seconds, name + " wait lasts " + fromNone.Seconds);
    }

    /// <summary>
    /// The expected numbers take the second Bounds vector as half sizes: the box spans x 0 to 2, y
    /// 0 to 1 and z -2 to 2, which puts the near face at depth 10 - 2 = 8.
    /// </summary>
    [Fact]
    public void ViewportRectSpansAllEightCornersOfTheBox()
    {
        // A perspective camera 10 units in front of the origin, looking along +z, 60 degree vertical view,
        // on the 1280 x 720 headless screen. The box's near face (depth 8) projects larger than its far face
        // (depth 12), so the rectangle comes from the near corners.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var box = new Bounds(new Vector3(1f, 0.5f, 0f), new Vector3(1f, 0.5f, 2f));

        var rect = box.GetViewportRect(camera);

        // Half of the 60 degree view is 30 degrees, or PI / 6. At depth 8 the half height of the
        // view is 8 * tan, about 4.62, so the corner at y = 1 lands at 0.5 + 0.5 / 4.62, about
        // 0.608.
        float tan = MathF.Tan(MathF.PI / 6f);
        float aspect = 1280f / 720f;
        float right = 0.5f + (0.5f * 2f / (8f * tan * aspect));
        float top = 0.5f + (0.5f * 1f / (8f * tan));
        // The left and bottom faces lie on x = 0 and y = 0, the view axis, so they project to the
        // centre at every depth.
        Assert.Equal(0.5f, rect.X, 4);
        Assert.Equal(0.5f, rect.Y, 4);
        Assert.Equal(right - 0.5f, rect.Width, 4);
        Assert.Equal(top - 0.5f, rect.Height, 4);
    }

    /// <summary>
    /// Without perspective the depth of a corner has no effect. The view is 10 units high and about
    /// 17.78 wide, so a box 4 wide and 2 high covers 0.225 by 0.2 of it.
    /// </summary>
    [Fact]
    public void ViewportRectOfABoxAroundTheViewCentreIsCentred()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(3f, -2f, -10f);
        var box = new Bounds(new Vector3(3f, -2f, 4f), new Vector3(2f, 1f, 1f));

        var rect = box.GetViewportRect(camera);

        float halfWidth = 5f * 1280f / 720f;
        Assert.Equal(0.5f - (1f / halfWidth), rect.X, 4);
        Assert.Equal(0.4f, rect.Y, 4);
        Assert.Equal(2f / halfWidth, rect.Width, 4);
        Assert.Equal(0.2f, rect.Height, 4);
    }

    [Fact]
    public void JumpArcsAboveTheHigherEndAndLandsExactlyAfterTheCallback()
    {
        var jumper = new GameObject("Coin").Transform;
        var end = new Vector3(4f, 2f, 0f);
        Vector3? atCallback = null;
        int callbacks = 0;
        float highestAboveLine = float.MinValue;

        jumper.JumpTo(end, height: 1f, jumpTime: 1f, () => { callbacks++; atCallback = jumper.Position; });
        // The frame limit ends the loop if the callback never comes; the count below then fails
        // instead of the test hanging.
        for (int i = 0; i < 120 && callbacks == 0; i++)
        {
            Host.Step();
            if (callbacks == 0)
            {
                // The straight line from the start (origin) to the end rises by half a unit per unit of x.
                highestAboveLine = MathF.Max(highestAboveLine, jumper.Position.Y - (jumper.Position.X / 2f));
            }
        }

        Assert.Equal(1, callbacks);
        Assert.NotNull(atCallback);
        // The callback runs while the jumper is still short of the end. The exact end position is
        // set only afterwards, so a callback must not rely on it.
        Assert.NotEqual(end, atCallback.Value);
        Assert.Equal(end, jumper.Position);

        // The arc rises by the height plus the climb between the two ends: 1 + 2.
        Assert.InRange(highestAboveLine, 2.99f, 3.01f);

        // More frames show that a finished jump does not call back again.
        Host.RunFrames(30);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void JumpStartsFromTheGivenStartAndTakesTheGivenTime()
    {
        var jumper = new GameObject("Coin").Transform;
        jumper.Position = new Vector3(9f, 9f, 9f);
        var start = new Vector3(-1f, 0f, 0f);
        var end = new Vector3(1f, 0f, 0f);
        bool landed = false;

        // The optional start comes last. It is applied within the call itself, which is why the
        // position is checked before a frame has run.
        jumper.JumpTo(end, 0.5f, 0.5f, () => landed = true, start);
        Assert.Equal(start, jumper.Position);

        // After 0.4 of 0.5 seconds an even pace gives x = -1 + 2 * 0.8 = 0.6, and the range leaves
        // room for a frame more or less. Another 0.15 seconds passes the end of the jump.
        Host.RunSeconds(0.4f);
        Assert.False(landed);
        Assert.InRange(jumper.Position.X, -0.7f, 0.7f);
        Host.RunSeconds(0.15f);
        Assert.True(landed);
        Assert.Equal(end, jumper.Position);
    }

    [Fact]
    public void JumpOfZeroLengthCallsBackAndLandsAtOnce()
    {
        var jumper = new GameObject("Coin").Transform;
        var end = new Vector3(3f, -1f, 2f);
        int callbacks = 0;

        // With no time to fill, the jump finishes inside the call: both the callback and the end
        // position are checked before the first frame.
        jumper.JumpTo(end, 2f, 0f, () => callbacks++);

        Assert.Equal(1, callbacks);
        Assert.Equal(end, jumper.Position);
        Host.RunFrames(5);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void JumpOfADestroyedJumperCallsBackOnceAndStops()
    {
        var coin = new GameObject("Coin");
        int callbacks = 0;
        coin.Transform.JumpTo(new Vector3(5f, 0f, 0f), 1f, 1f, () => callbacks++);
        Host.RunFrames(10);

        // Destroying the jumper halfway still has to produce the callback, so that code waiting
        // for the landing is not left hanging, and without an error in the log.
        EngineObject.Destroy(coin);
        Host.RunFrames(3);

        Assert.Equal(1, callbacks);
        Assert.Empty(LogLines.Errors);
        // This runs past the time at which the jump would have landed, where a second callback
        // would show up.
        Host.RunSeconds(1.5f);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void JumpHoldsWhileTheGameIsPaused()
    {
        var jumper = new GameObject("Coin").Transform;
        bool landed = false;
        jumper.JumpTo(new Vector3(2f, 0f, 0f), 1f, 0.5f, () => landed = true);
        Host.RunFrames(5);
        using var pause = TimeScaleArbiter.Pause(this);
        // The reference position is read after one paused frame, so nothing is claimed about
        // movement during that frame itself.
        Host.Step();
        var paused = jumper.Position;

        Host.RunSeconds(2f);

        Assert.False(landed);
        Assert.Equal(paused, jumper.Position);
        pause.Release();
        // 0.6 seconds would cover the whole jump, so the result does not depend on how far it had
        // come before the pause.
        Host.RunSeconds(0.6f);
        Assert.True(landed);
    }

    [Fact]
    public void JumpsRunOnOneRunnerThatOutlivesSceneChanges()
    {
        SceneManager.Register("Next", _ => { });
        var jumper = new GameObject("Coin");
        // The jumper has to survive the load as well. A destroyed jumper also gets its callback,
        // so without this line a landing would not prove that the jump went on.
        EngineObject.DontDestroyOnLoad(jumper);
        bool landed = false;

        jumper.Transform.JumpTo(new Vector3(1f, 1f, 0f), 1f, 0.5f, () => landed = true);
        // Taken before the scene change, to compare with the instance found after it.
        var runner = CoroutineRunner.Instance;
        SceneManager.LoadScene("Next");
        Host.RunSeconds(0.7f);

        Assert.True(landed, "the jump must survive the scene change");
        Assert.Same(runner, CoroutineRunner.Instance);
        Assert.Equal(CoroutineRunner.ObjectName, runner.GameObject.Name);
        Assert.Same(SceneManager.KeepAliveScene, runner.GameObject.Scene);
        Assert.Single(EngineObject.FindObjectsOfType<CoroutineRunner>());
    }

    [Fact]
    public void AnExistingRunnerIsUsedInsteadOfMakingAnother()
    {
        // Instance has to adopt a runner that is already there, even on an object with another
        // name.
        var existing = new GameObject("Routines").AddComponent<CoroutineRunner>();

        Assert.Same(existing, CoroutineRunner.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<CoroutineRunner>());
    }
}
