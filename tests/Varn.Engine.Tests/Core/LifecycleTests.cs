/*
 * Checks when component hooks run as objects are activated, disabled, moved and destroyed. Probe
 * components write "name:hook" entries to one static journal, and the tests compare that journal
 * with an expected sequence. Most hook changes take effect inside the call itself, while Start,
 * the update hooks and deferred destruction need a host step. The last tests cover a hook that
 * throws and component queries on inactive objects.
 */
namespace Varn.Engine.Tests.Core;

public sealed class LifecycleTests : WorldTest
{
    /// <summary>
    /// The journal is static, so entries from an earlier test would otherwise be counted here.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    /// <summary>
    /// Active flags and parenting are settled before the probes are added. With an inactive parent,
    /// adding them logs nothing and a scenario starts with an empty journal.
    /// </summary>
    private static (GameObject Parent, GameObject Child) Tree(bool parentActive, bool childActive)
    {
        var parent = new GameObject("P");
        parent.SetActive(parentActive);
        var child = new GameObject("C");
        child.SetActive(childActive);
        child.Transform.SetParent(parent.Transform);
        Probe.On(parent, "P");
        Probe.On(child, "C");
        return (parent, child);
    }

    /// <summary>
    /// Each row holds a label for the failure message, an action on parent and child, and the exact
    /// journal that the action must leave. No frame is stepped, so Start and the update hooks do
    /// not appear.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject>, string[]> Scenarios => new()
    {
        { "inactive tree stays silent", (p, c) => { }, Array.Empty<string>() },
        { "activation runs creation then enable, parent first", (p, c) => p.SetActive(true), new[] { "P:Awake", "P:OnEnable", "C:Awake", "C:OnEnable" } },
        { "child inactive on its own is skipped", (p, c) => { c.SetActive(false); p.SetActive(true); }, new[] { "P:Awake", "P:OnEnable" } },
        {
            "deactivation disables without a second creation",
            (p, c) => { p.SetActive(true); p.SetActive(false); p.SetActive(true); },
            new[] { "P:Awake", "P:OnEnable", "C:Awake", "C:OnEnable", "P:OnDisable", "C:OnDisable", "P:OnEnable", "C:OnEnable" }
        },
        {
            "destroying an inactive tree that was never created runs no hook",
            (p, c) => EngineObject.DestroyImmediate(p),
            Array.Empty<string>()
        },
        {
            "destroying an active tree disables, then destroys",
            (p, c) => { p.SetActive(true); EngineObject.DestroyImmediate(p); },
            new[] { "P:Awake", "P:OnEnable", "C:Awake", "C:OnEnable", "P:OnDisable", "C:OnDisable", "P:OnDestroy", "C:OnDestroy" }
        },
        {
            "moving a child under an active parent activates it",
            (p, c) => { var other = new GameObject("Other"); c.Transform.SetParent(other.Transform); },
            new[] { "C:Awake", "C:OnEnable" }
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void HookOrderAcrossActivationAndDestruction(string scenario, Action<GameObject, GameObject> act, string[] expected)
    {
        // The child is active itself but held inactive by its parent. That is why activating the
        // parent wakes both, and why moving the child under an active object wakes the child
        // alone.
        var (parent, child) = Tree(parentActive: false, childActive: true);
        act(parent, child);
        Assert.True(expected.SequenceEqual(Probe.Journal), scenario + ": got " + string.Join(", ", Probe.Journal));
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndNotForADisabledComponent()
    {
        var go = new GameObject("A");
        var a = Probe.On(go, "A");
        var b = Probe.On(go, "B");
        // B was added to an active object, so its Awake and OnEnable have already run. Disabling
        // it before the first step holds back its Start.
        b.Enabled = false;
        Host.Step();
        Host.Step();
        // FixedUpdate entries are left out because their number depends on how much time has built
        // up, not on the frame count.
        Assert.Equal(
            new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "B:OnDisable", "A:Start", "A:Update", "A:LateUpdate", "A:Update", "A:LateUpdate" },
            Probe.Journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));

        Probe.Journal.Clear();
        b.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "B:OnEnable", "B:Start" }, Probe.Journal.Where(e => e.StartsWith("B:", StringComparison.Ordinal)).Take(2));
        // The journal was cleared before enabling, so this counts the starts since then, while the
        // check above fixes that OnEnable comes first.
        Assert.Single(Probe.Journal, "B:Start");
        Assert.True(a.Enabled);
    }

    [Fact]
    public void DestroyFlagsAtOnceAndTearsDownAtTheEndOfTheFrame()
    {
        var go = new GameObject("Doomed");
        var probe = Probe.On(go, "D");
        Host.Step();
        Probe.Journal.Clear();

        // Destruction has two stages. The object and its component compare equal to null at once,
        // but the hooks and the removal from the scene wait for the end of the frame.
        EngineObject.Destroy(go);
        Assert.True(go.IsDestroyed);
        Assert.True(go == null);
        Assert.False(go);
        Assert.True(probe == null);
        Assert.Empty(Probe.Journal);
        Assert.Contains(go, SceneManager.ActiveScene.GetRootGameObjects());

        Host.Step();
        Assert.Equal(new[] { "D:OnDisable", "D:OnDestroy" }, Probe.Journal);
        Assert.DoesNotContain(go, SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTime()
    {
        var go = new GameObject("Later");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 seconds is short of the 0.5 delay. The two frozen seconds add nothing, and the final
        // 0.2 brings the scaled total to 0.6.
        Host.RunSeconds(0.4f);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 0;
        Host.RunSeconds(2f);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 1;
        Host.RunSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void AComponentAddedToAnInactiveObjectWaitsForActivation()
    {
        var go = new GameObject("Sleeper");
        go.SetActive(false);
        Probe.On(go, "S");
        // Even a full frame must not wake the component; activation then does so inside the
        // SetActive call, without another step.
        Host.Step();
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "S:Awake", "S:OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void AnExceptionInOneHookIsLoggedWithTheObjectAndTheFrameGoesOn()
    {
        var bad = Probe.On(new GameObject("Bad"), "Bad");
        bad.ThrowInUpdate = true;
        // Good is added after Bad, so its entries show that the exception stopped neither the rest
        // of the update pass nor the late one.
        Probe.On(new GameObject("Good"), "Good");
        Host.Step();
        Assert.Contains("Good:Update", Probe.Journal);
        Assert.Contains("Good:LateUpdate", Probe.Journal);
        var error = Assert.Single(LogLines.Errors);
        Assert.Contains("boom in Bad", error.Message);
        Assert.Contains("Bad", error.Context);
    }

    [Fact]
    public void QueriesFindComponentsByBaseTypeAndInactiveOnlyWhenAsked()
    {
        var root = new GameObject("Root");
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var probe = Probe.On(hidden, "H");

        Assert.Null(root.GetComponentInChildren<Probe>());
        // Asking for the base type Behaviour must still return the Probe instance, once inactive
        // objects are included.
        Assert.Same(probe, root.GetComponentInChildren<Behaviour>(includeInactive: true));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.Same(probe, EngineObject.FindObjectOfType<Probe>(includeInactive: true));
        // Lookup by name or by path skips inactive objects. Both forms find the same object as
        // soon as it is active.
        Assert.Null(GameObject.Find("Root/Hidden"));
        Assert.Null(GameObject.Find("Hidden"));
        hidden.SetActive(true);
        Assert.Same(hidden, GameObject.Find("Root/Hidden"));
        Assert.Same(hidden, GameObject.Find("Hidden"));
    }
}
