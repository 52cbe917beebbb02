/*
 * Decides when game objects and behaviours become active, which engine hooks they receive and when
 * they are taken apart. Attaching, reparenting and activity changes lead to AwakeOne, EnableOne
 * and DisableOne, which keep each behaviour's flags and its slots in the three hook lists in step.
 * Enabling also queues a behaviour for RunPendingStarts, and RunHooks skips it until that has
 * marked it started. Destroying has two steps: Destroy marks the object and queues it, and
 * ProcessPendingDestroys later runs the teardown hooks and unlinks it. Hooks can call back into
 * this code at nearly any point, so flags are set before a hook runs and checked again after it.
 */
namespace Varn.Engine;

/// <summary>
/// The registry behind objects and components: scene membership, activity, hook scheduling and deferred
/// destruction. Everything here runs on the main thread.
/// </summary>
internal static class World
{
    internal static readonly HookList UpdateList = new();
    internal static readonly HookList FixedList = new();
    internal static readonly HookList LateList = new();
    /// <summary>
    /// StartQueued on the behaviour mirrors waiting in this queue, so disabling and enabling it
    /// again before its Start does not add it twice.
    /// </summary>
    private static readonly List<Behaviour> PendingStart = new();
    private static readonly List<EngineObject> PendingDestroy = new();
    /// <summary>
    /// When is an absolute point on the Time.FrameTimeD clock, not a remaining delay.
    /// </summary>
    private static readonly List<(EngineObject Target, double When)> TimedDestroy = new();
    /// <summary>
    /// One buffer shared by nested RefreshActivity calls and used like a stack: each call appends
    /// its changes at the end and removes just that range when done.
    /// </summary>
    private static readonly List<GameObject> ActivityChanges = new();

    internal static void Reset()
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            // Iterates over a copy, because Teardown removes each root from RootList.
            foreach (var root in scene.RootList.ToArray())
            {
                DestroyImmediate(root);
            }
        }

        UpdateList.Clear();
        FixedList.Clear();
        LateList.Clear();
        PendingStart.Clear();
        PendingDestroy.Clear();
        TimedDestroy.Clear();
    }

    // ---- membership ------------------------------------------------------------------------------

    internal static void AdoptRoot(GameObject go)
    {
        var scene = SceneManager.EnsureActiveScene();
        scene.RootList.Add(go);
        go.SceneRef = scene;
        // Set directly, with no hooks run: behaviours added to an active object are woken by
        // AttachComponent.
        go.ActiveInHierarchy = go.ActiveSelf;
    }

    internal static void AttachComponent(GameObject go, Component component)
    {
        if (go.IsDestroyed)
        {
            throw new InvalidOperationException("cannot add a component to the destroyed object " + go.Name);
        }

        component.Attach(go);
        go.ComponentList.Add(component);
        // A behaviour added to an inactive object gets its Awake later, from Activate, when the
        // object first becomes active.
        if (go.IsTemplate || go.IsDetached || component is not Behaviour b || !go.ActiveInHierarchy)
        {
            return;
        }

        AwakeOne(b);
        // Checked again because Awake may have disabled the behaviour, deactivated the object or
        // destroyed either.
        if (b.Enabled && go.ActiveInHierarchy && !b.IsDestroyed)
        {
            EnableOne(b);
        }
    }

    internal static void Reparent(Transform t, Transform? parent)
    {
        var go = t.GameObject;
        if (parent is not null && parent.GameObject.IsTemplate != go.IsTemplate)
        {
            throw new InvalidOperationException("cannot mix template and scene objects in one hierarchy: " + go.Name + " under " + parent.Path);
        }

        // Must be read before the link changes: only a root carries a scene reference, so a child
        // finds its scene through its present root. A child of a root in scene S that is moved to
        // no parent therefore becomes a root of S, not of the active scene.
        var oldScene = t.Root.GameObject.SceneRef;
        if (t.Parent is null)
        {
            go.SceneRef?.RootList.Remove(go);
            go.SceneRef = null;
        }

        t.LinkParent(parent);
        if (parent is null && !go.IsTemplate && !go.IsDetached)
        {
            var scene = oldScene ?? SceneManager.EnsureActiveScene();
            scene.RootList.Add(go);
            go.SceneRef = scene;
        }

        // Runs last because the new activity depends on the new parent and scene reference.
        RefreshActivity(go);
    }

    internal static void KeepAlive(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed || go.IsTemplate)
        {
            return;
        }

        // Scene membership belongs to the root, so keeping one object alive moves its whole
        // hierarchy, siblings included.
        var root = go.Transform.Root.GameObject;
        var keep = SceneManager.KeepAliveScene;
        if (ReferenceEquals(root.SceneRef, keep))
        {
            return;
        }

        root.SceneRef?.RootList.Remove(root);
        keep.RootList.Add(root);
        root.SceneRef = keep;
    }

    // ---- activity --------------------------------------------------------------------------------

    private static bool ShouldBeActive(GameObject go)
    {
        if (go.IsTemplate || go.IsDetached || go.IsDestroyed || !go.ActiveSelf)
        {
            return false;
        }

        var parent = go.Transform.Parent;
        return parent is null ? go.SceneRef is not null : parent.GameObject.ActiveInHierarchy;
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the hooks of what changed.</summary>
    internal static void RefreshActivity(GameObject go)
    {
        // Flags are updated for the whole subtree before the first hook runs, so hooks see a
        // consistent hierarchy. The end is fixed before the loop: with three changes here, a hook
        // that toggles another object uses index 3 onwards and removes it again before this loop
        // goes on.
        int start = ActivityChanges.Count;
        Collect(go);
        int end = ActivityChanges.Count;
        for (int i = start; i < end; i++)
        {
            var changed = ActivityChanges[i];
            // Reads the flag as it is now, since an earlier hook in this loop may have switched
            // the object back.
            if (changed.ActiveInHierarchy)
            {
                Activate(changed);
            }
            else
            {
                Deactivate(changed);
            }
        }

        ActivityChanges.RemoveRange(start, end - start);
    }

    private static void Collect(GameObject go)
    {
        bool now = ShouldBeActive(go);
        if (now != go.ActiveInHierarchy)
        {
            // Stored before the children are visited, because ShouldBeActive reads it for each
            // child.
            go.ActiveInHierarchy = now;
            ActivityChanges.Add(go);
        }

        foreach (var child in go.Transform.ChildList)
        {
            Collect(child.GameObject);
        }
    }

    private static void Activate(GameObject go)
    {
        go.Awakened = true;
        var list = go.ComponentList;
        // Walks by index and rereads Count because hooks may add components. Those were already
        // handled by AttachComponent, and the Awakened and HookEnabled checks keep them from being
        // woken or enabled twice.
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.ActiveInHierarchy)
            {
                return;
            }

            if (list[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            // Awake does not depend on Enabled: a disabled behaviour on an active object gets it
            // too, but no OnEnable.
            AwakeOne(b);
            if (b.Enabled && !b.HookEnabled && go.ActiveInHierarchy && !b.IsDestroyed)
            {
                EnableOne(b);
            }
        }
    }

    private static void Deactivate(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // HookEnabled records that the behaviour was enabled here, so OnDisable goes only to
            // behaviours whose enabling it has to undo.
            if (list[i] is Behaviour b && b.HookEnabled)
            {
                DisableOne(b, stopRoutines: true);
            }
        }
    }

    internal static void RefreshEnabled(Behaviour b)
    {
        var go = b.GameObject;
        if (go.IsTemplate || go.IsDetached || !go.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled && !b.HookEnabled)
        {
            // An earlier component's hook can enable this behaviour before Activate has reached
            // it, so Awake has to be ensured first.
            AwakeOne(b);
            EnableOne(b);
        }
        else if (!b.Enabled && b.HookEnabled)
        {
            // Switching off the behaviour alone leaves its routines running; deactivating or
            // destroying the object stops them.
            DisableOne(b, stopRoutines: false);
        }
    }

    private static void AwakeOne(Behaviour b)
    {
        if (b.Awakened)
        {
            return;
        }

        // Set before the hook, so a hook that leads back here, or one that throws, does not cause
        // a second Awake. Teardown reads the same flag to decide whether OnDestroy is due.
        b.Awakened = true;
        Invoke(b, static x => x.CallAwake());
    }

    private static void EnableOne(Behaviour b)
    {
        // The flag, list slots and start queue are all in place before OnEnable runs, so an
        // OnEnable that disables its own behaviour finds everything it has to undo.
        b.HookEnabled = true;
        var hooks = b.Hooks;
        if (hooks.Update)
        {
            UpdateList.Add(b, ref b.UpdateSlot);
        }

        if (hooks.FixedUpdate)
        {
            FixedList.Add(b, ref b.FixedSlot);
        }

        if (hooks.LateUpdate)
        {
            LateList.Add(b, ref b.LateSlot);
        }

        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            PendingStart.Add(b);
        }

        Invoke(b, static x => x.CallOnEnable());
    }

    private static void DisableOne(Behaviour b, bool stopRoutines)
    {
        b.HookEnabled = false;
        // Removing an unused slot does nothing, so there is no need to ask which hooks the
        // behaviour has. An entry in PendingStart stays and is skipped when its turn comes.
        UpdateList.Remove(ref b.UpdateSlot);
        FixedList.Remove(ref b.FixedSlot);
        LateList.Remove(ref b.LateSlot);
        if (stopRoutines)
        {
            Routines.StopAll(b);
        }

        Invoke(b, static x => x.CallOnDisable());
    }

    /// <summary>Runs Start on every behaviour enabled since the last call, in the order they were enabled.</summary>
    internal static void RunPendingStarts()
    {
        // Count is read on each turn, so a behaviour enabled by another's Start is appended and
        // started in this same call.
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            // Cleared even if the behaviour is then skipped, so that enabling it again can queue
            // it again.
            b.StartQueued = false;
            if (b.IsDestroyed || !b.HookEnabled || b.Started)
            {
                continue;
            }

            b.Started = true;
            Invoke(b, static x => x.CallStart());
        }

        PendingStart.Clear();
    }

    /// <summary>
    /// Logs what a hook throws instead of passing it on, so one failing behaviour does not stop the
    /// others or leave the caller's bookkeeping half done.
    /// </summary>
    internal static void Invoke(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, b);
        }
    }

    internal static void RunHooks(HookList list, Action<Behaviour> hook)
    {
        list.BeginIteration();
        try
        {
            var items = list.Items;
            // The count is taken once, so behaviours added during the pass wait for the next one.
            // Removed ones become null in place, and BeginIteration holds off compaction so the
            // indexes stay valid.
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.Started || b.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    hook(b);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, b);
                }
            }
        }
        finally
        {
            list.EndIteration();
        }
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (obj is Transform)
        {
            Log.Error("Destroying the transform component is not allowed: destroy its game object instead", obj);
            return;
        }

        // Marking at once makes later Destroy calls on the object, its components or its children
        // return early, while their hooks wait for ProcessPendingDestroys.
        MarkDestroyed(obj);
        PendingDestroy.Add(obj);
    }

    internal static void DestroyLater(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delay <= 0)
        {
            Destroy(obj);
            return;
        }

        // With a delay of 2 at frame time 10, the object goes in the first ProcessTimedDestroys
        // call that sees a time of 12 or more.
        TimedDestroy.Add((obj, Time.FrameTimeD + delay));
    }

    internal static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        if (!obj.IsDestroyed)
        {
            if (obj is Transform)
            {
                Log.Error("Destroying the transform component is not allowed: destroy its game object instead", obj);
                return;
            }

            MarkDestroyed(obj);
        }

        // Also reached for an object that Destroy has already queued. When the queue gets to it
        // later, the cleared Awakened flags prevent a second OnDestroy.
        Teardown(obj);
    }

    private static void MarkDestroyed(EngineObject obj)
    {
        obj.IsDestroyed = true;
        if (obj is GameObject go)
        {
            foreach (var c in go.ComponentList)
            {
                c.IsDestroyed = true;
            }

            foreach (var child in go.Transform.ChildList)
            {
                if (!child.GameObject.IsDestroyed)
                {
                    MarkDestroyed(child.GameObject);
                }
            }
        }
    }

    internal static void ProcessTimedDestroys()
    {
        if (TimedDestroy.Count == 0)
        {
            return;
        }

        double now = Time.FrameTimeD;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = TimedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, when) = TimedDestroy[i];
            if (target.IsDestroyed)
            {
                TimedDestroy.RemoveAt(i);
            }
            else if (now >= when)
            {
                TimedDestroy.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    /// <summary>Tears down everything destroyed this frame, including what teardown hooks destroy in turn.</summary>
    internal static void ProcessPendingDestroys()
    {
        while (PendingDestroy.Count > 0)
        {
            // Works on a copy because teardown hooks may call Destroy, which adds to the list. The
            // loop ends once a pass queues nothing new.
            var batch = PendingDestroy.ToArray();
            PendingDestroy.Clear();
            foreach (var obj in batch)
            {
                Teardown(obj);
            }
        }
    }

    /// <summary>
    /// Game objects whose teardown is in progress. It stops an OnDisable or OnDestroy hook that
    /// destroys the same object immediately from starting its teardown again.
    /// </summary>
    private static readonly HashSet<EngineObject> TornDown = new(ReferenceEqualityComparer.Instance);

    private static void Teardown(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            if (!TornDown.Add(go))
            {
                return;
            }

            try
            {
                var all = new List<GameObject>();
                CollectTree(go, all);
                // The whole tree is disabled before the first OnDestroy, and links are cut only
                // after the last one, so hooks can still reach parents and children.
                foreach (var g in all)
                {
                    if (g.ActiveInHierarchy)
                    {
                        g.ActiveInHierarchy = false;
                        Deactivate(g);
                    }
                }

                foreach (var g in all)
                {
                    foreach (var c in g.ComponentList)
                    {
                        if (c is Behaviour b)
                        {
                            // Needed even after Deactivate: a behaviour disabled on its own was
                            // skipped there and may still have routines running.
                            Routines.StopAll(b);
                            UpdateList.Remove(ref b.UpdateSlot);
                            FixedList.Remove(ref b.FixedSlot);
                            LateList.Remove(ref b.LateSlot);
                            if (b.Awakened)
                            {
                                b.Awakened = false;
                                Invoke(b, static x => x.CallOnDestroy());
                            }
                        }
                    }
                }

                if (go.Transform.Parent is not null)
                {
                    // Calls LinkParent directly, as Reparent would enter the dying object in a
                    // scene as a new root. Objects below it stay linked to it.
                    go.Transform.LinkParent(null);
                }
                else
                {
                    go.SceneRef?.RootList.Remove(go);
                }

                foreach (var g in all)
                {
                    g.SceneRef = null;
                }
            }
            finally
            {
                TornDown.Remove(go);
            }

            return;
        }

        if (obj is Component component && component.IsAttached)
        {
            var owner = component.GameObject;
            if (component is Behaviour b)
            {
                if (b.HookEnabled)
                {
                    DisableOne(b, stopRoutines: true);
                }

                Routines.StopAll(b);
                if (b.Awakened)
                {
                    b.Awakened = false;
                    Invoke(b, static x => x.CallOnDestroy());
                }
            }

            owner.ComponentList.Remove(component);
        }
    }

    /// <summary>
    /// Lists a parent before its children, which is also the order in which teardown hooks run.
    /// </summary>
    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.ChildList)
        {
            CollectTree(child.GameObject, into);
        }
    }
}

/// <summary>
/// A list of behaviours for one hook. Removal leaves a hole that is compacted when nobody iterates, so
/// iteration never sees half-changed state and registration order is kept.
/// </summary>
internal sealed class HookList
{
    /// <summary>
    /// A depth, not a flag, so nested passes over the same list compact only when the outermost one
    /// ends.
    /// </summary>
    private int _iterating;
    private int _holes;

    internal List<Behaviour?> Items { get; } = new();

    public int Count => Items.Count - _holes;

    /// <summary>
    /// The slot is the behaviour's own index field for this list, passed by reference so the list
    /// can update it. It must be -1 while unlisted; any other value makes Add return without
    /// adding.
    /// </summary>
    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0)
        {
            return;
        }

        slot = Items.Count;
        Items.Add(b);
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
        {
            return;
        }

        Items[slot] = null;
        slot = -1;
        _holes++;
        // Compacts only when holes are both numerous and a large share: 33 holes among 100 entries
        // qualify (33 > 25), 33 among 200 do not (33 < 50).
        if (_iterating == 0 && _holes > 32 && _holes > Items.Count / 4)
        {
            Compact();
        }
    }

    public void BeginIteration() => _iterating++;

    public void EndIteration()
    {
        _iterating--;
        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        foreach (var b in Items)
        {
            if (b is not null)
            {
                // Resets the slots for all three lists, so the lists have to be cleared together,
                // as World.Reset does.
                b.UpdateSlot = b.FixedSlot = b.LateSlot = -1;
            }
        }

        Items.Clear();
        _holes = 0;
    }

    /// <summary>
    /// Moves entries down in order and rewrites their slots: a, null, b becomes a, b with b's slot
    /// changed from 2 to 1. Must not run during a pass, whose indexes would shift.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var b = Items[r];
            if (b is null)
            {
                continue;
            }

            Items[w] = b;
            // The list finds out which slot field is its own by identity, and any list other than
            // these two writes LateSlot. A further hook list would need its own branch.
            if (ReferenceEquals(this, World.UpdateList))
            {
                b.UpdateSlot = w;
            }
            else if (ReferenceEquals(this, World.FixedList))
            {
                b.FixedSlot = w;
            }
            else
            {
                b.LateSlot = w;
            }

            w++;
        }

        Items.RemoveRange(w, Items.Count - w);
        _holes = 0;
    }
}
