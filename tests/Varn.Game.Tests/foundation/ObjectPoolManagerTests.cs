/*
 * Tests the object pool from the caller's side: spawning copies of a template, returning them at
 * once or after a delay, filling pools ahead of time and clearing them. A copy moves between a
 * pool's activeList and inactiveList, and waiting copies hang inactive under the manager's
 * transform. Two assertion helpers check that whole state together, so most tests spawn, let game
 * time run through Host, and then ask which of the two states holds. Delayed returns are tied to
 * one use of a copy, counted by its generation.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Foundation;

public sealed class ObjectPoolManagerTests : EngineTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so each test works with its own
    /// template.
    /// </summary>
    private readonly GameObject _bullet = MarkedTemplate("Bullet");

    /// <summary>
    /// The default of -1 means no automatic return. The null check is made here so that tests can
    /// use the result directly.
    /// </summary>
    private static GameObject Spawned(GameObject template, float activeDuration = -1f)
    {
        var copy = ObjectPoolManager.Spawn(template, activeDuration);
        Assert.NotNull(copy);
        return copy;
    }

    /// <summary>
    /// A waiting copy must meet all four conditions. If it were in both lists, it could be handed
    /// out while still in use.
    /// </summary>
    private static void AssertWaiting(Pool pool, GameObject copy)
    {
        Assert.False(copy.ActiveSelf, copy.Name + " should be inactive");
        Assert.Same(ObjectPoolManager.GetOPMTransform(), copy.Transform.Parent);
        Assert.Contains(copy, pool.inactiveList);
        Assert.DoesNotContain(copy, pool.activeList);
    }

    /// <summary>
    /// Checks activity in the hierarchy and not just on the object itself, and a missing parent,
    /// since a copy left under the manager would depend on the manager's transform.
    /// </summary>
    private static void AssertHandedOut(Pool pool, GameObject copy)
    {
        Assert.True(copy.ActiveInHierarchy, copy.Name + " should be active");
        Assert.Null(copy.Transform.Parent);
        Assert.Contains(copy, pool.activeList);
        Assert.DoesNotContain(copy, pool.inactiveList);
    }

    [Fact]
    public void TheFirstSpawnOfATemplateMakesAPoolOfTwoAndHandsOutOne()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        var copy = ObjectPoolManager.Spawn(_bullet, new Vector3(1f, 2f, 3f), rotation);

        Assert.NotNull(copy);
        var pool = Assert.Single(ObjectPoolManager.Instance.poolList);
        Assert.Same(pool, ObjectPoolManager.GetPool(_bullet));
        Assert.Same(_bullet, pool.prefab);
        // Without an earlier New, the first spawn creates two copies: one goes out and one stays
        // as a spare.
        Assert.Equal(2, pool.TotalCount);
        AssertHandedOut(pool, copy);
        var spare = Assert.Single(pool.inactiveList);
        AssertWaiting(pool, spare);
        Assert.NotSame(_bullet, copy);
        Assert.False(copy.IsTemplate);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so the limit allows for rounding.
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.9999f);
        Assert.Empty(LogLines.Warnings);
    }

    [Fact]
    public void AReturnedCopyIsReusedInTheOrderCopiesWereReturned()
    {
        // Creates the pool up front, so that the first spawn does not bring its own spare, which
        // would come into the order of reuse tested here.
        ObjectPoolManager.New(_bullet, 0);
        var a = Spawned(_bullet);
        var b = Spawned(_bullet);
        ObjectPoolManager.Unspawn(a);
        ObjectPoolManager.Unspawn(b);

        var first = ObjectPoolManager.Spawn(_bullet, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var second = Spawned(_bullet);

        // Reuse is first in, first out: a went back before b and comes out before it.
        Assert.Same(a, first);
        Assert.Same(b, second);
        var pool = ObjectPoolManager.GetPool(_bullet)!;
        AssertHandedOut(pool, a);
        Assert.Equal(new Vector3(5f, 0f, 0f), a.Transform.Position);
        // One Awake after two uses shows that the copy was reactivated, not built again. Per-use
        // setup therefore cannot rely on Awake.
        Assert.Equal(1, a.GetComponent<Marker>()!.Awakes);
        Assert.Equal(2, pool.TotalCount);
    }

    [Fact]
    public void AnEmptyPoolMakesACopyAtEverySpawnBeyondItsCap()
    {
        ObjectPoolManager.New(_bullet, 1);
        var pool = ObjectPoolManager.GetPool(_bullet)!;
        // The cap does not hold back spawning: five requests against a cap of 2 still give five
        // different copies.
        pool.cap = 2;

        var copies = Enumerable.Range(0, 5).Select(_ => Spawned(_bullet)).ToList();

        Assert.Equal(5, copies.Distinct().Count());
        Assert.Equal(5, pool.activeList.Count);
        Assert.Empty(pool.inactiveList);
    }

    /// <summary>
    /// Zero and any negative duration mean the same, not just the default of -1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    public void ASpawnWithoutAPositiveDurationIsNeverReturnedByItself(float activeDuration)
    {
        var copy = Spawned(_bullet, activeDuration);

        Host.RunSeconds(5f);

        AssertHandedOut(ObjectPoolManager.GetPool(_bullet)!, copy);
    }

    [Fact]
    public void ATimedSpawnIsReturnedAfterItsDurationOfGameTime()
    {
        var copy = Spawned(_bullet, 1f);
        var pool = ObjectPoolManager.GetPool(_bullet)!;

        Host.RunSeconds(0.9f);
        AssertHandedOut(pool, copy);

        // The timer runs on scaled game time. After 0.9 seconds the pause lasts 2 seconds of host
        // time that do not count, and the 0.2 seconds after the release bring the total to 1.1,
        // past the duration of 1.
        using var pause = TimeScaleArbiter.Pause(this);
        Host.RunSeconds(2f);
        AssertHandedOut(pool, copy);

        pause.Release();
        Host.RunSeconds(0.2f);
        AssertWaiting(pool, copy);
    }

    [Fact]
    public void ADelayedReturnTakesTheCopyBackAfterTheDelay()
    {
        var copy = Spawned(_bullet);
        var pool = ObjectPoolManager.GetPool(_bullet)!;

        // The two runs stop at 0.4 and 0.6 seconds, on either side of the delay.
        ObjectPoolManager.Unspawn(copy.Transform, 0.5f);
        Host.RunSeconds(0.4f);
        AssertHandedOut(pool, copy);
        Host.RunSeconds(0.2f);
        AssertWaiting(pool, copy);
    }

    [Fact]
    public void ATimedSpawnDoesNotTakeBackTheCopysNextUse()
    {
        // A pool of one forces the next spawn to reuse the same object, and without that the old
        // timer would have nothing to hit.
        ObjectPoolManager.New(_bullet, 1);
        var first = Spawned(_bullet, 1f);
        Host.RunSeconds(0.5f);
        ObjectPoolManager.Unspawn(first);
        Host.RunSeconds(0.1f);

        var reused = Spawned(_bullet, 2f);
        Assert.Same(first, reused);
        // The first use's timer was due at 1.0 and the clock now stands at 1.2, so an outdated
        // timer would have taken the copy by now. The second use started at 0.6 and ends at 2.6,
        // which the run to 2.7 covers.
        Host.RunSeconds(0.6f);

        var pool = ObjectPoolManager.GetPool(_bullet)!;
        AssertHandedOut(pool, reused);
        Host.RunSeconds(1.5f);
        AssertWaiting(pool, reused);
    }

    [Fact]
    public void ADelayedReturnDoesNotTakeBackTheCopysNextUse()
    {
        ObjectPoolManager.New(_bullet, 1);
        var first = Spawned(_bullet);
        ObjectPoolManager.Unspawn(first, 1f);
        Host.RunSeconds(0.3f);
        // The immediate return at 0.3 seconds ends the use for which the return at 1.0 was
        // planned. The run goes on to 1.8, so the pending return has come due and must have been
        // ignored.
        ObjectPoolManager.Unspawn(first);
        var reused = Spawned(_bullet);
        Assert.Same(first, reused);

        Host.RunSeconds(1.5f);

        AssertHandedOut(ObjectPoolManager.GetPool(_bullet)!, reused);
    }

    [Fact]
    public void EverySpawnStartsANewGeneration()
    {
        ObjectPoolManager.New(_bullet, 1);
        var stray = new GameObject("Stray");

        var copy = Spawned(_bullet);
        Assert.Equal(1, ObjectPoolManager.GetGeneration(copy));
        ObjectPoolManager.Unspawn(copy);
        // The number goes up on spawning and not on returning, so code that remembers it can tell
        // a later use of the same object from its own.
        Assert.Equal(1, ObjectPoolManager.GetGeneration(copy));
        Assert.Same(copy, Spawned(_bullet));
        Assert.Equal(2, ObjectPoolManager.GetGeneration(copy));

        // Zero stands for an object no pool has spawned, and for null, because real uses start at
        // 1.
        Assert.Equal(0, ObjectPoolManager.GetGeneration(stray));
        Assert.Equal(0, ObjectPoolManager.GetGeneration(null));
    }

    [Fact]
    public void ReturningAWaitingCopyAgainChangesNothing()
    {
        var copy = Spawned(_bullet);
        var pool = ObjectPoolManager.GetPool(_bullet)!;
        ObjectPoolManager.Unspawn(copy);

        // Here the copy is known to the pool but already waiting, which must not be mistaken for a
        // foreign object, as that would be destroyed.
        ObjectPoolManager.Unspawn(copy);
        ObjectPoolManager.Unspawn(copy.Transform);
        Host.Step();

        Assert.False(copy == null, "a pooled copy must not be destroyed by a second return");
        Assert.Equal(2, pool.inactiveList.Count);
        // A second entry for one copy would later give the same object to two callers.
        Assert.Single(pool.inactiveList, o => ReferenceEquals(o, copy));
        Assert.Empty(pool.activeList);
    }

    [Fact]
    public void ReturningAnObjectNoPoolMadeDestroysIt()
    {
        // Makes a pool first, so the test can show that the foreign object is not added to it.
        Spawned(_bullet);
        var stray = new GameObject("Stray");

        ObjectPoolManager.Unspawn(stray);

        // The engine's comparison with null is true for a destroyed object although the reference
        // remains, and it holds here before the next step runs.
        Assert.True(stray == null);
        Host.Step();
        Assert.Single(ObjectPoolManager.Instance.poolList);
        Assert.Equal(2, ObjectPoolManager.GetPool(_bullet)!.TotalCount);
    }

    [Fact]
    public void ADelayedReturnOfAnObjectNoPoolMadeDestroysItAfterTheDelay()
    {
        var stray = new GameObject("Stray");

        // The delay also applies to foreign objects: alive at 0.4 seconds, destroyed by 0.6.
        ObjectPoolManager.Unspawn(stray, 0.5f);
        Host.RunSeconds(0.4f);
        Assert.False(stray == null);
        Host.RunSeconds(0.2f);

        Assert.True(stray == null);
    }

    [Fact]
    public void ACopyDestroyedWhileWaitingIsSkipped()
    {
        ObjectPoolManager.New(_bullet, 2);
        var pool = ObjectPoolManager.GetPool(_bullet)!;
        // Copies leave from the front of the list, so destroying the first one puts the dead entry
        // exactly where the next spawn looks.
        var doomed = pool.inactiveList[0];
        var survivor = pool.inactiveList[1];
        EngineObject.Destroy(doomed);
        Host.Step();

        var copy = Spawned(_bullet);

        Assert.Same(survivor, copy);
        // The dead entry is also dropped from the list, so it no longer counts towards the pool.
        Assert.DoesNotContain(doomed, pool.inactiveList);
    }

    [Fact]
    public void ACopyDestroyedWhileHandedOutIsForgottenWhenReturned()
    {
        var copy = Spawned(_bullet);
        var pool = ObjectPoolManager.GetPool(_bullet)!;
        EngineObject.Destroy(copy);
        // Returning a destroyed copy must take it out of activeList without putting it among the
        // waiting ones, where a later spawn would come across it.
        ObjectPoolManager.Unspawn(copy);
        Host.Step();

        Assert.DoesNotContain(copy, pool.activeList);
        Assert.DoesNotContain(copy, pool.inactiveList);
        // Compares by reference because the engine's own comparison treats destroyed objects as
        // null.
        Assert.DoesNotContain(ObjectPoolManager.GetOPMTransform().Children, t => ReferenceEquals(t, copy.Transform));
    }

    /// <summary>
    /// The count is a target for the pool's total, not a number to add. With 1 handed out and 2
    /// waiting, a count of 5 makes 2 more, giving 4 waiting and 5 in total. A count of 1000 is
    /// filled, while 1001 adds nothing at all instead of filling up to 1000.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> PreFills => new()
    {
        // case, handed out before, waiting before, count, waiting after, total after
        { "fills a fresh pool", 0, 0, 3, 3, 3 },
        { "tops up counting handed-out copies", 1, 2, 5, 4, 5 },
        { "tops up counting only waiting copies", 0, 3, 5, 5, 5 },
        { "never shrinks", 2, 2, 1, 2, 4 },
        { "fills exactly to the cap", 0, 0, 1000, 1000, 1000 },
        { "nothing above the cap", 1, 2, 1001, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(PreFills))]
    public void NewFillsThePoolUpToTheCount(string scenario, int handedOut, int waiting, int count, int waitingAfter, int totalAfter)
    {
        // Filling and then spawning gives the starting state. For 0 and 0 this is skipped, so the
        // call under test has to create the pool itself.
        if (handedOut + waiting > 0)
        {
            ObjectPoolManager.New(_bullet, handedOut + waiting);
            for (int i = 0; i < handedOut; i++)
            {
                Spawned(_bullet);
            }
        }

        int index = ObjectPoolManager.New(_bullet, count);

        var pool = ObjectPoolManager.GetPool(_bullet);
        Assert.NotNull(pool);
        // Comparing inside Assert.True allows a message with the row's name, which a plain
        // equality check would not show.
        Assert.True(index == 0, scenario + ": index " + index);
        Assert.True(waitingAfter == pool.inactiveList.Count, scenario + ": waiting " + pool.inactiveList.Count);
        Assert.True(totalAfter == pool.TotalCount, scenario + ": total " + pool.TotalCount);
        Assert.All(pool.inactiveList, c => Assert.False(c.ActiveSelf));
        Assert.All(pool.inactiveList, c => Assert.Same(ObjectPoolManager.GetOPMTransform(), c.Transform.Parent));
    }

    [Fact]
    public void NewAnswersEachTemplatesPoolIndexAndCreatesAPoolEvenAboveTheCap()
    {
        var hit = MarkedTemplate("Hit");
        var coin = MarkedTemplate("Coin");

        Assert.Equal(0, ObjectPoolManager.New(_bullet, 2));
        // A count above the cap still registers the pool and takes index 1, but makes no copies,
        // which the total of 1 after the later call confirms. Indexes follow the order of
        // creation, and a template and its transform lead to the same pool.
        Assert.Equal(1, ObjectPoolManager.New(hit.Transform, 1001));
        Assert.Equal(2, ObjectPoolManager.New(coin, 1));
        Assert.Equal(1, ObjectPoolManager.New(hit, 1));

        Assert.Equal(1, ObjectPoolManager.GetPool(hit)!.TotalCount);
        Assert.Null(ObjectPoolManager.GetPool(null));
    }

    [Fact]
    public void TransformFormsSpawnAndReturnTheSameWay()
    {
        var copy = ObjectPoolManager.Spawn(_bullet.Transform, new Vector3(0f, 4f, 0f), Quaternion.Identity);
        var another = ObjectPoolManager.Spawn(_bullet.Transform);

        Assert.NotNull(copy);
        Assert.NotNull(another);
        Assert.Equal(new Vector3(0f, 4f, 0f), copy.Position);
        Assert.Equal(Vector3.Zero, another.Position);
        var pool = ObjectPoolManager.GetPool(_bullet)!;
        ObjectPoolManager.Unspawn(copy);
        AssertWaiting(pool, copy.GameObject);
        // The cast picks the Transform overload, since a bare null would fit more than one.
        Assert.Null(ObjectPoolManager.Spawn((Transform?)null));
    }

    [Fact]
    public void SpawningNothingWarnsAndAnswersNone()
    {
        // A missing template is reported as a warning and answered with null. The exception name
        // in the text is just wording, nothing is thrown.
        var copy = ObjectPoolManager.Spawn((GameObject?)null, Vector3.One, Quaternion.Identity);

        Assert.Null(copy);
        var warning = Assert.Single(LogLines.Warnings);
        Assert.Equal("NullReferenceException: obj unspecified", warning.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpawningATemplateWithoutAPoolWarnsOnlyWhenAskedTo(bool warn)
    {
        // The manager has to exist before the first spawn, otherwise one would be made on demand
        // and the flag set here would have no effect.
        var manager = new GameObject("Pools").AddComponent<ObjectPoolManager>();
        manager.showUninitiatedPoolWarning = warn;

        Spawned(_bullet);
        // The second spawn finds the pool made by the first, so the warning is expected once, not
        // twice.
        Spawned(_bullet);

        var expected = warn
            ? new[] { "ObjectPoolManager: trying to spawn uninitiated object (" + _bullet + "), creating new pool" }
            : Array.Empty<string>();
        Assert.Equal(expected, LogLines.Warnings.Select(w => w.Message));
        Assert.Same(manager, ObjectPoolManager.Instance);
        Assert.Single(manager.poolList);
    }

    [Fact]
    public void ClearAllDestroysHandedOutAndWaitingCopiesAndForgetsThePools()
    {
        // The one-second duration leaves a return pending when the pools are cleared.
        var copy = Spawned(_bullet, 1f);
        var pool = ObjectPoolManager.GetPool(_bullet)!;
        var spare = pool.inactiveList[0];

        ObjectPoolManager.ClearAll();
        Host.Step();

        Assert.True(copy == null, "a handed-out copy must be destroyed");
        Assert.True(spare == null, "a waiting copy must be destroyed");
        Assert.Null(ObjectPoolManager.GetPool(_bullet));
        Assert.Empty(ObjectPoolManager.Instance.poolList);
        Assert.Empty(ObjectPoolManager.GetOPMTransform().Children);

        // Runs past that second so the pending return comes due for a destroyed copy, which must
        // not log an error.
        Host.RunSeconds(1.5f);
        Assert.Empty(LogLines.Errors);
        var fresh = Spawned(_bullet);
        // Generations start over with new copies, and the pool is built again with two, as on a
        // first use.
        Assert.Equal(1, ObjectPoolManager.GetGeneration(fresh));
        Assert.Equal(2, ObjectPoolManager.GetPool(_bullet)!.TotalCount);
    }

    [Fact]
    public void ThePoolManagerIsMadeOnFirstUseWhenTheSceneHasNone()
    {
        // Asking HasInstance does not create the manager, so this check leaves the scene without
        // one for the spawn that follows.
        Assert.False(ObjectPoolManager.HasInstance);

        Spawned(_bullet);

        Assert.True(ObjectPoolManager.HasInstance);
        Assert.Same(ObjectPoolManager.Instance.Transform, ObjectPoolManager.GetOPMTransform());
        // Several accesses to Instance must have led to the same manager, not to one for each
        // call.
        Assert.Single(EngineObject.FindObjectsOfType<ObjectPoolManager>());
    }
}
