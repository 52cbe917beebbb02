/*
 * Keeps a table of touching pairs and compares it with fresh overlap tests on each fixed step.
 * Colliders that are added, removed or changed update the trigger list, and their lost contacts
 * queue exits at once. The step handler gathers candidates by bounding box, tests the exact
 * shapes, stamps the contacts it sees and ends those left unstamped. Messages collect in one
 * outbox and go out only after the table is settled, since handlers may call back into this class.
 * The state is static and starts again when the engine loop's context changes.
 */
namespace Varn.Engine.Physics;

/// <summary>
/// Contacts between trigger colliders and whatever they touch, worked out after each fixed step's hooks. A new
/// contact sends enter, a lasting one stay, an ended one exit, to the <see cref="ITriggerHandler"/> behaviours of
/// both objects (each is told the other collider). Messages go out in a fixed order: exits of colliders switched
/// off since the last step, then per trigger in the order the triggers were enabled, then the other exits.
/// </summary>
internal static class Triggers
{
    private static readonly List<Collider> TriggerList = new();
    private static readonly Dictionary<PairKey, Contact> Contacts = new();
    private static readonly List<Message> Outbox = new();
    private static readonly List<Collider> Candidates = new();
    /// <summary>
    /// Scratch list shared by EndContactsOf and Step; each leaves it empty for the other.
    /// </summary>
    private static readonly List<PairKey> Ended = new();
    private static object? _registeredWith;
    /// <summary>
    /// Counts the steps that did work; a contact with a different Step was not seen in the current
    /// one.
    /// </summary>
    private static long _step;

    private enum Kind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    public static void OnAdded(Collider c)
    {
        // Comes before Track, because joining a new context clears the trigger list and would lose
        // the collider just added.
        EnsureRegistered();
        if (c.IsTrigger)
        {
            Track(c);
        }
    }

    public static void OnRemoved(Collider c)
    {
        Untrack(c);
        EndContactsOf(c);
    }

    /// <summary>A collider that stops being a trigger ends its contacts; one that becomes a trigger is watched from the next step.</summary>
    public static void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger)
        {
            Track(c);
            return;
        }

        Untrack(c);
        // This ends contacts with other triggers too. If such a pair still overlaps, the next step
        // finds it as new, so its handlers get an exit and then an enter.
        EndContactsOf(c);
    }

    private static void Track(Collider c)
    {
        // The flag on the collider prevents double entries without a search of the list.
        if (!c.ListedAsTrigger)
        {
            c.ListedAsTrigger = true;
            TriggerList.Add(c);
        }
    }

    private static void Untrack(Collider c)
    {
        if (c.ListedAsTrigger)
        {
            c.ListedAsTrigger = false;
            TriggerList.Remove(c);
        }
    }

    private static void EndContactsOf(Collider c)
    {
        if (Contacts.Count == 0)
        {
            return;
        }

        // Keys are gathered first so that the table does not change while it is enumerated. The
        // exits wait in the outbox, ahead of whatever the next step adds.
        foreach (var (key, contact) in Contacts)
        {
            if (ReferenceEquals(contact.A, c) || ReferenceEquals(contact.B, c))
            {
                Ended.Add(key);
            }
        }

        foreach (var key in Ended)
        {
            var contact = Contacts[key];
            Contacts.Remove(key);
            Post(Kind.Exit, contact.A, contact.B);
        }

        Ended.Clear();
    }

    /// <summary>The fixed-step handler list is emptied when the engine starts afresh; join it again then.</summary>
    private static void EnsureRegistered()
    {
        var token = EngineLoop.Context;
        if (token is null || ReferenceEquals(token, _registeredWith))
        {
            return;
        }

        _registeredWith = token;
        foreach (var c in TriggerList)
        {
            // The flags live on the colliders and outlast the list. Left set, they would make
            // Track skip those colliders in the new context.
            c.ListedAsTrigger = false;
        }

        TriggerList.Clear();
        Contacts.Clear();
        Outbox.Clear();
        EngineLoop.AddFixedStepHandler(Step);
    }

    private static void Step()
    {
        // The outbox counts too: exits queued since the last step must go out even when no trigger
        // or contact is left.
        if (TriggerList.Count == 0 && Contacts.Count == 0 && Outbox.Count == 0)
        {
            return;
        }

        _step++;
        PhysicsWorld.Sync();
        for (int i = 0; i < TriggerList.Count; i++)
        {
            var trigger = TriggerList[i];
            // A destroyed trigger stamps nothing, so contacts it still has are ended further down.
            if (trigger.IsDestroyed)
            {
                continue;
            }

            Gather(trigger);
            foreach (var other in Candidates)
            {
                // a pair of triggers is met from both sides; count it once
                if (other.ListedAsTrigger && other.GetInstanceID() < trigger.GetInstanceID())
                {
                    continue;
                }

                if (!ShapeMath.Overlaps(trigger.World, other.World))
                {
                    continue;
                }

                var key = PairKey.Of(trigger, other);
                if (Contacts.TryGetValue(key, out var contact))
                {
                    // Contact is a struct, so this changes a copy that must be written back.
                    // Otherwise the pair would look unseen and end below.
                    contact.Step = _step;
                    Contacts[key] = contact;
                    Post(Kind.Stay, contact.A, contact.B);
                }
                else
                {
                    Contacts[key] = new Contact(trigger, other, _step);
                    Post(Kind.Enter, trigger, other);
                }
            }
        }

        foreach (var (key, contact) in Contacts)
        {
            if (contact.Step != _step)
            {
                Ended.Add(key);
            }
        }

        foreach (var key in Ended)
        {
            var contact = Contacts[key];
            Contacts.Remove(key);
            Post(Kind.Exit, contact.A, contact.B);
        }

        // Cleared before delivery, as a handler that switches a collider off makes EndContactsOf
        // use this same list, and stale keys would no longer be found in Contacts.
        Ended.Clear();
        Deliver();
    }

    private static void Gather(Collider trigger)
    {
        Candidates.Clear();
        var grid = PhysicsWorld.Grid;
        if (grid is null || !grid.IsWorthVisiting(grid.RangeOf(trigger.AabbMin, trigger.AabbMax)))
        {
            foreach (var c in PhysicsWorld.Colliders)
            {
                if (!ReferenceEquals(c, trigger) && !c.IsDestroyed && AabbOverlap(trigger, c))
                {
                    Candidates.Add(c);
                }
            }

            return;
        }

        int stamp = PhysicsWorld.NextStamp();
        // A collider met in several cells is let through once by its stamp. Stamping the trigger
        // first keeps the cell loop from making it its own candidate.
        trigger.QueryStamp = stamp;
        foreach (var c in grid.Oversized)
        {
            c.QueryStamp = stamp;
            if (!ReferenceEquals(c, trigger) && !c.IsDestroyed && AabbOverlap(trigger, c))
            {
                Candidates.Add(c);
            }
        }

        var range = grid.RangeOf(trigger.AabbMin, trigger.AabbMax);
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    var cell = grid.CellAt(x, y, z);
                    if (cell is null)
                    {
                        continue;
                    }

                    foreach (var c in cell)
                    {
                        if (c.QueryStamp != stamp)
                        {
                            c.QueryStamp = stamp;
                            if (!c.IsDestroyed && AabbOverlap(trigger, c))
                            {
                                Candidates.Add(c);
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Touching bounds pass, in agreement with ShapeMath.Overlaps, which counts touching shapes.
    /// </summary>
    private static bool AabbOverlap(Collider a, Collider b) =>
        a.AabbMin.X <= b.AabbMax.X && a.AabbMax.X >= b.AabbMin.X
        && a.AabbMin.Y <= b.AabbMax.Y && a.AabbMax.Y >= b.AabbMin.Y
        && a.AabbMin.Z <= b.AabbMax.Z && a.AabbMax.Z >= b.AabbMin.Z;

    private static void Post(Kind kind, Collider a, Collider b) => Outbox.Add(new Message(kind, a, b));

    private static void Deliver()
    {
        // handlers may switch colliders off, which posts more exits; those go out at the next step
        int n = Outbox.Count;
        for (int i = 0; i < n; i++)
        {
            var m = Outbox[i];
            Send(m.Kind, m.A, m.B);
            Send(m.Kind, m.B, m.A);
        }

        Outbox.RemoveRange(0, n);
    }

    private static void Send(Kind kind, Collider to, Collider other)
    {
        // The receiver is checked on delivery, as an earlier handler may have switched it off. The
        // other collider is not checked, so a handler can be given one that is destroyed or
        // inactive.
        if (to.IsDestroyed || !to.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = to.GameObject.Components;
        // Walked by index with the count read afresh, since a handler may add or remove
        // components.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || components[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Kind.Enter:
                        handler.OnTriggerEnter(other);
                        break;
                    case Kind.Stay:
                        handler.OnTriggerStay(other);
                        break;
                    default:
                        handler.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                // A handler that throws is logged, and the remaining handlers and messages still
                // get their turn.
                Log.Exception(ex, b);
            }

            if (components.Count <= i)
            {
                break;
            }
        }
    }

    private readonly record struct Message(Kind Kind, Collider A, Collider B);

    /// <summary>
    /// A is the trigger that first found the pair; stay and exit messages keep that order.
    /// </summary>
    private record struct Contact(Collider A, Collider B, long Step);

    private readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(Collider a, Collider b)
        {
            int x = a.GetInstanceID(), y = b.GetInstanceID();
            // Sorting the ids gives one key from either side: 7 and 3, or 3 and 7, both make (3,
            // 7).
            return x < y ? new PairKey(x, y) : new PairKey(y, x);
        }
    }
}
