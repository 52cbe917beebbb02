/*
 * Checks the enter, stay and exit messages that overlapping colliders exchange when at least one
 * of them is a trigger. Make builds an object with one collider and a TriggerLog, which writes
 * each message as a line of text, and hands back the object with its live list. A test places or
 * changes objects, calls Fixed to run physics steps, and then compares the lists. Messages arrive
 * during those steps, so nothing shows in a list until Fixed or Host.Step has run.
 */
using Varn.Engine.Physics;

namespace Varn.Engine.Tests.Physics;

public sealed class TriggerTests : WorldTest
{
    /// <summary>
    /// Frame length passed to Host.Step. The tests count on one such frame running one fixed step:
    /// three of them give one Enter and two Stays.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void ContactsEnterStayAndExitAcrossMovesOnBothObjects()
    {
        var (zone, zoneLog) = Make("Zone", trigger: true, new Vector3(0, 0, 0), sphere: 1f);
        var (walker, walkerLog) = Make("Walker", trigger: false, new Vector3(5, 0, 0), box: Vector3.One);

        Fixed(2);
        Assert.Empty(zoneLog);

        // The walker's near face is at 1.2 - 0.5 = 0.7, inside the zone's radius of 1. At 1.6
        // below it is at 1.1, just outside, so the contact ends.
        walker.Transform.Position = new Vector3(1.2f, 0, 0);
        Fixed(3);
        Assert.Equal(new[] { "Enter Walker", "Stay Walker", "Stay Walker" }, zoneLog);
        Assert.Equal(new[] { "Enter Zone", "Stay Zone", "Stay Zone" }, walkerLog);

        zoneLog.Clear();
        walkerLog.Clear();
        walker.Transform.Position = new Vector3(1.6f, 0, 0);
        Fixed(1);
        Assert.Equal(new[] { "Exit Walker" }, zoneLog);
        Assert.Equal(new[] { "Exit Zone" }, walkerLog);

        // Two more steps apart must add nothing: the exit is reported once.
        Fixed(2);
        Assert.Single(zoneLog);
    }

    [Fact]
    public void NoMessagesWhileTheGameIsPausedBecauseNoFixedStepRuns()
    {
        var (_, zoneLog) = Make("Zone", trigger: true, Vector3.Zero, sphere: 1f);
        Make("Walker", trigger: false, Vector3.Zero, sphere: 0.5f);
        // The objects overlap from the start, so a single fixed step would log an Enter; an empty
        // list after 30 frames shows that none ran.
        Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
        }

        Assert.Empty(zoneLog);
        Time.TimeScale = 1f;
        Fixed(1);
        Assert.Equal(new[] { "Enter Walker" }, zoneLog);
    }

    /// <summary>
    /// Ways to end a contact without moving anything. The first three act on the walker and the
    /// last on the zone, leaving a pair with no trigger in it.
    /// </summary>
    public enum Ending
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        ClearTriggerFlag,
    }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.ClearTriggerFlag)]
    public void SwitchingASideOffEndsTheContactWithAnExit(Ending ending)
    {
        var (zone, zoneLog) = Make("Zone", trigger: true, Vector3.Zero, sphere: 1f);
        var (walker, walkerLog) = Make("Walker", trigger: false, new Vector3(0.5f, 0, 0), capsule: 0.5f);
        Fixed(1);
        // Drops the Enter lines, so what remains afterwards comes from the ending alone.
        zoneLog.Clear();
        walkerLog.Clear();

        switch (ending)
        {
            case Ending.DisableCollider:
                walker.GetComponent<Collider>()!.Enabled = false;
                break;
            case Ending.DeactivateObject:
                walker.SetActive(false);
                break;
            case Ending.DestroyObject:
                EngineObject.Destroy(walker);
                break;
            case Ending.ClearTriggerFlag:
                zone.GetComponent<Collider>()!.IsTrigger = false;
                break;
        }

        // The first step delivers the exit and the second shows that it is not repeated. The line
        // holds the walker's name even when it was destroyed, so the name must still be readable
        // at that point.
        Fixed(2);
        Assert.Equal(new[] { "Exit Walker" }, zoneLog);

        // the walker's own handler hears of it only while it can still run
        bool walkerRuns = ending is Ending.DisableCollider or Ending.ClearTriggerFlag;
        Assert.Equal(walkerRuns ? new[] { "Exit Zone" } : Array.Empty<string>(), walkerLog);
    }

    [Fact]
    public void ASwitchedOffColliderComingBackEntersAgain()
    {
        var (_, zoneLog) = Make("Zone", trigger: true, Vector3.Zero, sphere: 1f);
        var (walker, _) = Make("Walker", trigger: false, Vector3.Zero, sphere: 0.5f);
        Fixed(1);
        // Off and on again between two steps, so the shapes overlap at both of them. The break
        // must still show as an Exit followed by a new Enter, not as a Stay.
        walker.SetActive(false);
        walker.SetActive(true);
        Fixed(1);
        Assert.Equal(new[] { "Enter Walker", "Exit Walker", "Enter Walker" }, zoneLog);
    }

    [Fact]
    public void TwoTriggersMeetOnceAndDisabledHandlersHearNothing()
    {
        var (a, aLog) = Make("A", trigger: true, Vector3.Zero, sphere: 1f);
        var (_, bLog) = Make("B", trigger: true, new Vector3(1, 0, 0), box: Vector3.One);
        Fixed(1);
        Assert.Equal(new[] { "Enter B" }, aLog);
        Assert.Equal(new[] { "Enter A" }, bLog);

        // Switches off the listener but not the collider, so the contact goes on and B still hears
        // a Stay.
        a.GetComponent<TriggerLog>()!.Enabled = false;
        Fixed(1);
        Assert.Single(aLog);
        Assert.Equal(new[] { "Enter A", "Stay A" }, bLog);
    }

    [Fact]
    public void ContactsAreFoundAmongManyColliders()
    {
        var (_, zoneLog) = Make("Zone", trigger: true, new Vector3(50, 0, 45), sphere: 2f);
        for (int i = 0; i < 200; i++)
        {
            var filler = new GameObject("Filler " + i);
            // Lays out 20 columns and 10 rows, 5 apart. Filler 190 is in column 10 and row 9, at
            // (50, 0, 45), exactly on the zone. Its neighbours are 5 away, beyond the combined
            // radii of 2.5.
            filler.Transform.Position = new Vector3(i % 20 * 5f, 0, i / 20 * 5f);
            filler.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        Fixed(1);
        Assert.Equal(new[] { "Enter Filler 190" }, zoneLog);
    }

    private void Fixed(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Host.Step(Step);
        }
    }

    /// <summary>
    /// The first positive size picks the shape: sphere, then capsule, otherwise a box. Pass one
    /// size per call, since a capsule or box size given along with a sphere is ignored.
    /// </summary>
    private static (GameObject, List<string>) Make(string name, bool trigger, Vector3 position, float sphere = 0f, Vector3 box = default, float capsule = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        Collider collider = sphere > 0f ? go.AddComponent<SphereCollider>() : capsule > 0f ? go.AddComponent<CapsuleCollider>() : go.AddComponent<BoxCollider>();
        switch (collider)
        {
            case SphereCollider s:
                s.Radius = sphere;
                break;
            case CapsuleCollider c:
                c.Radius = capsule;
                // Four radii high, so a radius of 0.5 gives a capsule 2 units tall.
                c.Height = capsule * 4f;
                break;
            case BoxCollider b:
                b.Size = box;
                break;
        }

        collider.IsTrigger = trigger;
        var log = go.AddComponent<TriggerLog>();
        // Returns the list the component writes to, not a copy, so a test sees later lines and can
        // clear it between phases.
        return (go, log.Lines);
    }

    /// <summary>
    /// Records the name of the other collider, so each object's list tells whom it met and in which
    /// order.
    /// </summary>
    private sealed class TriggerLog : Behaviour, ITriggerHandler
    {
        public readonly List<string> Lines = new();

        public void OnTriggerEnter(Collider other) => Lines.Add("Enter " + other.Name);

        public void OnTriggerStay(Collider other) => Lines.Add("Stay " + other.Name);

        public void OnTriggerExit(Collider other) => Lines.Add("Exit " + other.Name);
    }
}
