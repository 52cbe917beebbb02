/*
 * Pins down which instance a manager's static accessor returns when two exist, and what remains
 * after one is destroyed. The table test creates real managers through the add and read functions
 * from Kind and destroys them one after the other. The remaining tests drive
 * ManagerInstance.Register and Release directly, with a local variable as the slot and Probe as a
 * bare behaviour. Adding a manager to the table also needs an arm in Kind.
 */
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Foundation;

/// <summary>Which of two managers of one kind the game reaches, and what happens when that one goes.</summary>
public sealed class ManagerInstanceTests : BattleTest
{
    /// <summary>
    /// True means the first instance keeps the place, false that the latest one takes it over.
    /// </summary>
    public static TheoryData<string, bool> Managers => new()
    {
        { nameof(PopupRevive), true },
        { nameof(TutorialManager), true },
        { nameof(AStar), true },
        { nameof(SpawnManager), true },
        { nameof(RscManager), true },
        { nameof(PopupManager), true },
        { nameof(UICountdown), false },
        { nameof(UIControl), false },
        { nameof(SelectControl), false },
        { nameof(CameraControl), false },
        { nameof(CameraList), false },
        { nameof(TowerManager), false },
    };

    [Theory]
    [MemberData(nameof(Managers))]
    public void EachManagerKeepsItsFirstOrItsLastInstance(string manager, bool firstWins)
    {
        Catalogue(false);
        var (add, read) = Kind(manager);
        var first = add(new GameObject(manager + " 1"));
        var second = add(new GameObject(manager + " 2"));

        var registered = firstWins ? first : second;
        Assert.Same(registered, read());

        // Losing the other one changes nothing; losing the registered one leaves no live instance behind.
        EngineObject.DestroyImmediate((firstWins ? second : first).GameObject);
        Assert.Same(registered, read());
        EngineObject.DestroyImmediate(registered.GameObject);
        // Passes both when the accessor returns null and when it returns a destroyed object, since
        // such an object converts to false. Managers may therefore keep a dead reference, and
        // callers have to test for life, not just for null.
        Assert.False(read() is { } left && left);
    }

    [Theory]
    [InlineData(InstanceWins.First, false)]
    [InlineData(InstanceWins.Last, true)]
    public void ALaterInstanceTakesThePlaceOnlyWhenTheLastWinsOrTheFirstIsGone(InstanceWins wins, bool laterTakesIt)
    {
        Probe? slot = null;
        var first = new GameObject("first").AddComponent<Probe>();
        var later = new GameObject("later").AddComponent<Probe>();

        // The result tells whether the candidate holds the slot after the call, so an empty slot
        // gives true under either rule.
        Assert.True(ManagerInstance.Register(ref slot, first, wins));
        Assert.Equal(laterTakesIt, ManagerInstance.Register(ref slot, later, wins));
        Assert.Same(laterTakesIt ? later : first, slot);

        // The registered one registering again keeps its place under either rule.
        Assert.True(ManagerInstance.Register(ref slot, slot!, wins));

        EngineObject.DestroyImmediate(first.GameObject);
        // Under First the slot still refers to the destroyed object, which must count as free or
        // no successor could ever register. Under Last the slot already holds the later one, so
        // this merely registers it again.
        Assert.True(ManagerInstance.Register(ref slot, later, wins));
        Assert.Same(later, slot);
    }

    [Fact]
    public void OnlyTheRegisteredInstanceReleasesThePlace()
    {
        var kept = new GameObject("kept").AddComponent<Probe>();
        var other = new GameObject("other").AddComponent<Probe>();
        Probe? slot = kept;

        // A duplicate that goes away must not clear the place of the one in use, so Release
        // compares the instance before it empties the slot.
        ManagerInstance.Release(ref slot, other);
        Assert.Same(kept, slot);
        ManagerInstance.Release(ref slot, kept);
        Assert.Null(slot);
    }

    /// <summary>
    /// Read is a function and not a value, so the static accessor is evaluated anew after each
    /// creation or destruction. A name without an arm throws, so a table row cannot pass untested.
    /// </summary>
    private static (Func<GameObject, Behaviour> Add, Func<Behaviour?> Read) Kind(string manager) => manager switch
    {
        nameof(PopupRevive) => (go => go.AddComponent<PopupRevive>(), () => PopupRevive.instance),
        nameof(TutorialManager) => (go => go.AddComponent<TutorialManager>(), () => TutorialManager.instance),
        nameof(AStar) => (go => go.AddComponent<AStar>(), () => AStar.instance),
        nameof(SpawnManager) => (go => go.AddComponent<SpawnManager>(), () => SpawnManager.instance),
        nameof(RscManager) => (go => go.AddComponent<RscManager>(), () => RscManager.instance),
        nameof(PopupManager) => (go => go.AddComponent<PopupManager>(), () => PopupManager.Instance),
        nameof(UICountdown) => (go => go.AddComponent<UICountdown>(), () => UICountdown.instance),
        nameof(UIControl) => (go => go.AddComponent<UIControl>(), () => UIControl.instance),
        nameof(SelectControl) => (go => go.AddComponent<SelectControl>(), () => SelectControl.instance),
        nameof(CameraControl) => (go => go.AddComponent<CameraControl>(), () => CameraControl.instance),
        nameof(CameraList) => (go => go.AddComponent<CameraList>(), () => CameraList.Instance),
        nameof(TowerManager) => (go => go.AddComponent<TowerManager>(), () => TowerManager.instance),
        _ => throw new ArgumentOutOfRangeException(nameof(manager), manager, null),
    };

    private sealed class Probe : Behaviour
    {
    }
}
