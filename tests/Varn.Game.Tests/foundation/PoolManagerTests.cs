/*
 * Exercises PoolManager, which hands out and takes back game objects by PoolName, and
 * CoroutineHandler, the object that runs its delayed pushes. Tests build a pool through NamedPool,
 * take objects with Popped and count what waits with Queued. Time moves only when a test calls
 * Host, so delays are checked by running a chosen number of frames or seconds. The last tests
 * drive CoroutineHandler directly, using EveryFrame as a routine that counts its own steps.
 */
using System.Collections;
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Tweening;

namespace Varn.Game.Tests.Foundation;

/// <summary>The named pool and the routine host its delayed returns run on.</summary>
public sealed class PoolManagerTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each test gets its own templates. Field
    /// initialisers run before the base constructor and can call MarkedTemplate only because it is
    /// static.
    /// </summary>
    private readonly GameObject _coin = MarkedTemplate("Coin");
    private readonly GameObject _burn = MarkedTemplate("Burn");

    private sealed class FakeTween : ITweenHandle
    {
        public int Kills;

        public void Kill() => Kills++;
    }

    /// <summary>A component no pooled template carries.</summary>
    private sealed class Absent : Behaviour
    {
    }

    /// <summary>A named pool configured like a scene's: the arrays are set before its creation hook runs.</summary>
    private PoolManager NamedPool(
        PoolNameAndPrefab[]? enemy = null,
        PoolNameAndPrefab[]? bullet = null,
        PoolNameAndPrefab[]? effect = null,
        PoolNameAndPrefab[]? other = null)
    {
        var go = new GameObject("PoolManager");
        // While the object is inactive the component's creation hook is held back. SetActive(true)
        // below releases it, and by then all four arrays are filled.
        go.SetActive(false);
        var pm = go.AddComponent<PoolManager>();
        // A null argument picks the default: no enemies or bullets, one BURN_EFFECT pair and one
        // COIN pair. Passing an array replaces that default entirely, so a test that gives its own
        // "other" array has no COIN template.
        pm.enemyPool = enemy ?? Array.Empty<PoolNameAndPrefab>();
        pm.bulletPool = bullet ?? Array.Empty<PoolNameAndPrefab>();
        pm.effectPool = effect ?? new[] { new PoolNameAndPrefab(PoolName.BURN_EFFECT, _burn) };
        pm.otherPool = other ?? new[] { new PoolNameAndPrefab(PoolName.COIN, _coin) };
        go.SetActive(true);
        return pm;
    }

    private static GameObject Popped(PoolManager pm, PoolName name, float x = 0f, float y = 0f)
    {
        var obj = pm.PopPool(name, new Vector2(x, y), Quaternion.Identity);
        Assert.NotNull(obj);
        return obj;
    }

    /// <summary>
    /// Answers 0 both for a name that has no queue yet and for one whose queue is empty; tests that
    /// care about the difference look at pools itself.
    /// </summary>
    private static int Queued(PoolManager pm, PoolName name) => pm.pools.TryGetValue(name, out var q) ? q.Count : 0;

    [Fact]
    public void CreationJoinsTheConfiguredPairsInOrderAndStartsWithNoQueues()
    {
        var a = MarkedTemplate("A");
        var b = MarkedTemplate("B");
        var c = MarkedTemplate("C");
        var d = MarkedTemplate("D");

        // Template a is configured under two names on purpose: the joined list must keep both
        // pairs, in the order enemy, bullet, effect, other.
        var pm = NamedPool(
            enemy: new[] { new PoolNameAndPrefab(PoolName.ENEMY_ARCHETYPE, a) },
            bullet: new[] { new PoolNameAndPrefab(PoolName.BULLET_MAGE, b) },
            effect: new[] { new PoolNameAndPrefab(PoolName.DIE_EFFECT, c) },
            other: new[] { new PoolNameAndPrefab(PoolName.GEM_FLY, d), new PoolNameAndPrefab(PoolName.GOLD_FLY, a) });

        Assert.Equal(new[] { a, b, c, d, a }, pm.poolNameAndPrefab.Select(p => p.assetRef));
        Assert.Equal(
            new[] { PoolName.ENEMY_ARCHETYPE, PoolName.BULLET_MAGE, PoolName.DIE_EFFECT, PoolName.GEM_FLY, PoolName.GOLD_FLY },
            pm.poolNameAndPrefab.Select(p => p.poolName));
        Assert.Empty(pm.pools);
        Assert.Same(pm, PoolManager.Instance);
    }

    [Fact]
    public void TheFirstPairOfANameGivesItsTemplate()
    {
        var enemyCoin = MarkedTemplate("EnemyCoin");
        // COIN is now configured twice, here and in the default "other" array. Enemy pairs are
        // joined first, so EnemyCoin has to win over Coin.
        var pm = NamedPool(enemy: new[] { new PoolNameAndPrefab(PoolName.COIN, enemyCoin) });

        var obj = Popped(pm, PoolName.COIN);

        Assert.Equal("EnemyCoin(Clone)", obj.Name);
    }

    [Fact]
    public void PoppingAnEmptyNameMakesANewObjectThatBelongsToNoQueue()
    {
        var pm = NamedPool();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);

        var obj = pm.PopPool(PoolName.COIN, new Vector2(3f, -4f), rotation);

        Assert.NotNull(obj);
        Assert.Equal("Coin(Clone)", obj.Name);
        Assert.True(obj.ActiveInHierarchy);
        AssertNear(new Vector3(3f, -4f, 0f), obj.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so the limit leaves room for
        // rounding only.
        Assert.True(Quaternion.Dot(rotation, obj.Transform.Rotation) > 0.9999f);
        Assert.Equal(0, Queued(pm, PoolName.COIN));
    }

    [Fact]
    public void APushedObjectIsReusedByTheNextPopOfItsName()
    {
        var pm = NamedPool();
        var obj = Popped(pm, PoolName.COIN, 1f, 1f);

        pm.PushPool(obj, PoolName.COIN);

        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, Queued(pm, PoolName.COIN));
        var again = pm.PopPool(PoolName.COIN, new Vector2(7f, 8f), Quaternion.Identity);
        Assert.Same(obj, again);
        Assert.True(obj.ActiveInHierarchy);
        AssertNear(new Vector3(7f, 8f, 0f), obj.Transform.Position);
        Assert.Equal(0, Queued(pm, PoolName.COIN));
        // A count of 1 shows that the second pop woke the old object up again rather than building
        // another.
        Assert.Equal(1, obj.GetComponent<Marker>()!.Awakes);
    }

    [Fact]
    public void QueuesAreFirstInFirstOutAndSeparatePerName()
    {
        var pm = NamedPool();
        var first = Popped(pm, PoolName.COIN);
        var second = Popped(pm, PoolName.COIN);
        var burn = Popped(pm, PoolName.BURN_EFFECT);
        // The burn push sits between the two coin pushes, so a single queue shared by all names
        // would give the wrong object back.
        pm.PushPool(first, PoolName.COIN);
        pm.PushPool(burn, PoolName.BURN_EFFECT);
        pm.PushPool(second, PoolName.COIN);

        Assert.Same(first, Popped(pm, PoolName.COIN));
        Assert.Same(second, Popped(pm, PoolName.COIN));
        Assert.Same(burn, Popped(pm, PoolName.BURN_EFFECT));
    }

    [Fact]
    public void AnObjectPushedTwiceIsQueuedOnce()
    {
        var pm = NamedPool();
        var obj = Popped(pm, PoolName.COIN);

        pm.PushPool(obj, PoolName.COIN);
        pm.PushPool(obj, PoolName.COIN);
        // An object already waiting under COIN must not join a second queue under another name
        // either. Otherwise two later pops would hand the same object to two users.
        pm.PushPool(obj, PoolName.BURN_EFFECT);

        Assert.Equal(1, Queued(pm, PoolName.COIN));
        Assert.Equal(0, Queued(pm, PoolName.BURN_EFFECT));
        var one = Popped(pm, PoolName.COIN);
        var two = Popped(pm, PoolName.COIN);
        Assert.Same(obj, one);
        Assert.NotSame(one, two);
    }

    [Fact]
    public void PushingStopsTheTweensOfAnActiveObject()
    {
        var pm = NamedPool();
        var obj = Popped(pm, PoolName.COIN);
        var tween = new FakeTween();
        TweenTargets.Register(obj.Transform, tween);

        pm.PushPool(obj, PoolName.COIN);

        Assert.Equal(1, tween.Kills);
        Assert.Equal(0, TweenTargets.CountOn(obj.Transform));
    }

    [Fact]
    public void PushingNothingOrADestroyedObjectIsIgnored()
    {
        var pm = NamedPool();
        var obj = Popped(pm, PoolName.COIN);
        EngineObject.Destroy(obj);

        pm.PushPool(null, PoolName.COIN);
        pm.PushPool(obj, PoolName.COIN);
        pm.PushToPushAfter(null, PoolName.COIN, 0.1f);
        // Half a second outlasts the 0.1 second delay, so a delayed push of null would have run
        // and logged its error by now.
        Host.RunSeconds(0.5f);

        Assert.Equal(0, Queued(pm, PoolName.COIN));
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void AQueuedObjectDestroyedElsewhereIsSkipped()
    {
        var pm = NamedPool();
        var doomed = Popped(pm, PoolName.COIN);
        var survivor = Popped(pm, PoolName.COIN);
        // The doomed object goes in first and therefore stands at the head of the queue, where the
        // next pop meets it before the survivor.
        pm.PushPool(doomed, PoolName.COIN);
        pm.PushPool(survivor, PoolName.COIN);
        EngineObject.Destroy(doomed);
        Host.Step();

        Assert.Same(survivor, Popped(pm, PoolName.COIN));
    }

    [Fact]
    public void PopWithComponentAnswersTheComponentOfThePoppedObject()
    {
        var pm = NamedPool();

        var marker = pm.PopPoolWithComponent<Marker>(PoolName.BURN_EFFECT, Vector2.Zero, Quaternion.Identity);

        Assert.NotNull(marker);
        Assert.Equal("Burn(Clone)", marker.GameObject.Name);
        // Coin has no Absent component, so the answer is null even though the name has a template.
        Assert.Null(pm.PopPoolWithComponent<Absent>(PoolName.COIN, Vector2.Zero, Quaternion.Identity));
    }

    [Fact]
    public void PoppingANameWithNeitherQueueNorTemplateAnswersNoneWithAWarning()
    {
        var pm = NamedPool();

        Assert.Null(pm.PopPool(PoolName.STEAL_EFF, Vector2.Zero, Quaternion.Identity));
        Assert.Single(LogLines.Warnings);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void ADelayedPushWaitsItsGameTimeOnTheSceneIndependentHost()
    {
        var pm = NamedPool();
        var obj = Popped(pm, PoolName.COIN);

        pm.PushToPushAfter(obj, PoolName.COIN, 0.5f);
        Host.RunSeconds(0.4f);
        Assert.True(obj.ActiveSelf);
        // The using releases the pause even if an assertion fails before Release is reached. Game
        // time at the end is 0.4 + 0 + 0.2 = 0.6 seconds, past the 0.5 delay; the paused second
        // counts for nothing.
        using var pause = TimeScaleArbiter.Pause(this);
        Host.RunSeconds(1f);
        Assert.True(obj.ActiveSelf);
        pause.Release();
        Host.RunSeconds(0.2f);

        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, Queued(pm, PoolName.COIN));
        Assert.Same(SceneManager.KeepAliveScene, CoroutineHandler.instance.GameObject.Scene);
    }

    [Fact]
    public void ADelayedPushAfterAManualPushDoesNotQueueTheObjectTwice()
    {
        var pm = NamedPool();
        var obj = Popped(pm, PoolName.COIN);

        pm.PushToPushAfter(obj, PoolName.COIN, 0.5f);
        pm.PushPool(obj, PoolName.COIN);
        // Runs past the 0.5 second delay, so the delayed push comes due while the object is
        // already queued.
        Host.RunSeconds(1f);

        Assert.Equal(1, Queued(pm, PoolName.COIN));
    }

    [Fact]
    public void ADelayedPushDoesNotTakeBackTheObjectsNextUse()
    {
        var pm = NamedPool();
        var obj = Popped(pm, PoolName.COIN);
        pm.PushToPushAfter(obj, PoolName.COIN, 1f);
        Host.RunSeconds(0.2f);
        pm.PushPool(obj, PoolName.COIN);
        Host.RunSeconds(0.1f);

        var reused = Popped(pm, PoolName.COIN);
        Assert.Same(obj, reused);
        // The delayed push was due at 1 second. The object went back at 0.2 and was taken again at
        // 0.3, and this runs on to 1.3, so a push not tied to the earlier use would switch the
        // object off.
        Host.RunSeconds(1f);

        Assert.True(reused.ActiveSelf, "the new use must keep its object");
        Assert.Equal(0, Queued(pm, PoolName.COIN));
    }

    [Fact]
    public void TheRoutineHostIsOneKeptAliveObject()
    {
        SceneManager.Register("Next", _ => { });
        var host = CoroutineHandler.instance;

        Assert.Same(host, CoroutineHandler.instance);
        Assert.Equal(CoroutineHandler.ObjectName, host.GameObject.Name);
        SceneManager.LoadScene("Next");
        Host.Step();

        // The == operator of engine objects also treats a destroyed object as null, so this checks
        // that the host survived the scene change, not merely that the reference is set.
        Assert.False(host == null);
        Assert.Same(host, CoroutineHandler.instance);
    }

    [Fact]
    public void StoppingOneRoutineOfTheHostLeavesTheOthersRunning()
    {
        int a = 0;
        int b = 0;
        var routineA = CoroutineHandler.StartStaticCoroutine(EveryFrame(() => a++));
        CoroutineHandler.StartStaticCoroutine(EveryFrame(() => b++));
        Host.RunFrames(3);

        CoroutineHandler.StopStaticCoroutine(routineA);
        CoroutineHandler.StopStaticCoroutine(null);
        Host.RunFrames(3);

        // Each routine ticks once on starting and once per frame: a stops at 1 + 3 = 4, while b
        // goes on to 1 + 3 + 3 = 7. Stopping null in between must change nothing.
        Assert.Equal(4, a);
        Assert.Equal(7, b);
    }

    [Fact]
    public void DisablingTheHostStopsItsRoutinesAndTheNextUseMakesANewHost()
    {
        int ticks = 0;
        CoroutineHandler.StartStaticCoroutine(EveryFrame(() => ticks++));
        var old = CoroutineHandler.instance;
        Host.RunFrames(2);

        old.Enabled = false;
        Host.RunFrames(3);

        // One tick at the start plus two frames gives 3; the three frames after disabling add
        // none.
        Assert.Equal(3, ticks);
        Assert.True(old == null, "the disabled host's object must be destroyed");
        var fresh = CoroutineHandler.instance;
        Assert.NotSame(old, fresh);
        Assert.False(fresh == null);
        Assert.Single(EngineObject.FindObjectsOfType<CoroutineHandler>());
    }

    /// <summary>
    /// Ticks before its first yield, so the count is already 1 when the start call returns. It has
    /// no end of its own and runs until it or its host is stopped.
    /// </summary>
    private static IEnumerator EveryFrame(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
