/*
 * Keeps one active scene and one keep-alive scene, replaces the active one by running the builder
 * registered under a name, and searches the objects of both. LoadScene and LoadSceneAsync check
 * the name and queue the request, which ProcessLoads later turns into a build, while LoadSceneNow
 * builds at once. These paths meet in Build, which destroys the old roots, makes the new scene
 * active, runs the builder and raises SceneLoaded. The state is static and lasts until Reset, and
 * a scene must be registered before it is requested. The queries walk the root lists depth first.
 */
namespace Varn.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    /// <summary>
    /// A walk over this list stops with an error once a root is added or removed meanwhile; use the
    /// array from GetRootGameObjects when the loop may change the roots.
    /// </summary>
    internal readonly SiblingList<GameObject> RootList = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// Already true while the builder is still filling the scene; Build turns it false when the
    /// next scene takes over.
    /// </summary>
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => RootList.Count;

    public GameObject[] GetRootGameObjects() => RootList.ToArray();

    public override string ToString() => Name;
}

/// <summary>A scene load in progress, as routines and loaders see it.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal AsyncOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 progress and the new scene is not built.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    /// <summary>
    /// Sets the state before raising the event, so a handler sees IsDone true and Progress 1. A
    /// handler added after this call is not invoked.
    /// </summary>
    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Scenes are built by code registered under their name.</summary>
public static class SceneManager
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<AsyncOperation> Pending = new();
    private static Scene? _active;
    private static Scene? _keepAlive;
    /// <summary>
    /// A single slot: of several LoadScene calls before the next ProcessLoads, the last name wins.
    /// </summary>
    private static string? _pendingLoad;

    /// <summary>Raised after a scene was built and made active.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => EnsureActiveScene();

    /// <summary>
    /// Created on first use. Build clears out the active scene alone, which is why roots held here
    /// survive a load.
    /// </summary>
    public static Scene KeepAliveScene => _keepAlive ??= new Scene(KeepAliveSceneName);

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredScenes => Builders.Keys;

    /// <summary>
    /// Registering a name again replaces its builder, and a load already queued uses whichever
    /// builder is registered when it is built.
    /// </summary>
    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static Scene GetActiveScene() => ActiveScene;

    /// <summary>Replaces the active scene at the end of this frame; keep-alive objects stay.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            return;
        }

        _pendingLoad = name;
    }

    /// <summary>Loads over the next frames, reporting progress; the scene is built when activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!Builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            // Completes without building anything, so a routine waiting on IsDone goes on instead
            // of waiting forever.
            op.Complete();
            return op;
        }

        Pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once, for hosts starting up and for tests.</summary>
    public static Scene LoadSceneNow(string name)
    {
        if (!Builders.TryGetValue(name, out var builder))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            // Hands back the current scene instead of null; if none is active yet, this creates an
            // empty one.
            return ActiveScene;
        }

        return Build(name, builder);
    }

    internal static Scene EnsureActiveScene() => _active ??= new Scene("Untitled");

    /// <summary>
    /// Yields the scenes that exist so far and creates neither, so a search leaves no empty scene
    /// behind.
    /// </summary>
    internal static IEnumerable<Scene> AllScenes()
    {
        if (_active is not null)
        {
            yield return _active;
        }

        if (_keepAlive is not null)
        {
            yield return _keepAlive;
        }
    }

    /// <summary>Runs at the end of each frame, after destructions.</summary>
    internal static void ProcessLoads()
    {
        if (_pendingLoad is { } name)
        {
            // Cleared before the build, so a LoadScene call made by the builder or a SceneLoaded
            // handler stays queued for the next call instead of being wiped.
            _pendingLoad = null;
            // The lookup finds its builder because LoadScene checked the name, and Reset, the one
            // place that removes registrations, drops queued loads too.
            Build(name, Builders[name]);
        }

        for (int i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            // Progress goes 0.3, 0.6, 0.9 over three calls, and the fourth call builds the scene
            // if activation is allowed.
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
                continue;
            }

            // An operation held back here stays in the list at 0.9 and doesn't block the ones
            // after it.
            if (!op.AllowSceneActivation)
            {
                continue;
            }

            // Taken out before the builder and the Completed handlers run, so the finished load
            // can't be picked up again. Stepping the index back keeps the next operation, which
            // just moved into this place, from being skipped.
            Pending.RemoveAt(i);
            i--;
            Build(op.SceneName, Builders[op.SceneName]);
            op.Complete();
        }
    }

    /// <summary>
    /// Forgets both scenes and the queued loads and drops the SceneLoaded handlers. Builders stay
    /// unless the caller asks to clear them, so the same scenes can be loaded again.
    /// </summary>
    internal static void Reset(bool clearRegistrations)
    {
        _active = null;
        _keepAlive = null;
        _pendingLoad = null;
        Pending.Clear();
        SceneLoaded = null;
        if (clearRegistrations)
        {
            Builders.Clear();
        }
    }

    private static Scene Build(string name, Action<Scene> builder)
    {
        if (_active is not null)
        {
            // Walks a copy, so that roots leaving the list as they are destroyed don't break the
            // loop.
            foreach (var root in _active.RootList.ToArray())
            {
                World.DestroyImmediate(root);
            }

            _active.IsLoaded = false;
        }

        var scene = new Scene(name);
        // Made active before the builder runs, so builder code that asks for the active scene gets
        // the new one.
        _active = scene;
        Time.OnSceneLoaded();
        try
        {
            builder(scene);
        }
        catch (Exception ex)
        {
            // A failed build is logged and not undone: the half-built scene stays active,
            // SceneLoaded is still raised, and an asynchronous load still completes.
            Log.Error("Building scene '" + name + "' failed: " + ex);
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }
}

/// <summary>Scene-wide searches. The active scene is searched before the keep-alive scene.</summary>
internal static class SceneQueries
{
    /// <summary>
    /// Depth first: a root's whole tree is searched before the next root, and an object before its
    /// children. T may be an interface, as the constraint asks just for a reference type.
    /// </summary>
    public static T? FindFirst<T>(bool includeInactive)
        where T : class
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = Search<T>(root, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public static Component? FindFirst(Type type, bool includeInactive)
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = Search(root, type, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                // Destroyed roots are passed over here; filtering below the root is left to
                // GetComponentsInChildren.
                if (!root.IsDestroyed)
                {
                    list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
                }
            }
        }

        return list;
    }

    /// <summary>
    /// A plain name matches an active object at any depth, but a name with a slash is a path that
    /// has to start at a root.
    /// </summary>
    public static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // Cuts at the first slash only: "Hud/Panel/Title" gives "Hud" for the root and
            // "Panel/Title" for Transform.Find.
            var first = name.Split('/', 2);
            foreach (var scene in SceneManager.AllScenes())
            {
                foreach (var root in scene.RootList)
                {
                    if (root.Name == first[0] && root.ActiveInHierarchy)
                    {
                        // If the rest of the path leads nowhere, the search goes on to later roots
                        // with the same name.
                        var t = root.Transform.Find(first[1]);
                        if (t is not null && t.GameObject.ActiveInHierarchy)
                        {
                            return t.GameObject;
                        }
                    }
                }
            }

            return null;
        }

        return FindObject(go => go.Name == name);
    }

    public static GameObject? FindByTag(string tag) => FindObject(go => go.CompareTag(tag));

    private static GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = Walk(root, match);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// An inactive object ends the walk for its whole subtree, since nothing below it can be active
    /// in the hierarchy. The child list is walked directly, so the match function must not change
    /// the tree.
    /// </summary>
    private static GameObject? Walk(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return null;
        }

        if (match(go))
        {
            return go;
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = Walk(child.GameObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? Search<T>(GameObject go, bool includeInactive)
        where T : class
    {
        // With includeInactive set, inactive objects are searched too, but a destroyed one still
        // cuts off everything below it.
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
        {
            return null;
        }

        var own = go.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = Search<T>(child.GameObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The same walk as the generic version, for a type known only at run time.
    /// </summary>
    private static Component? Search(GameObject go, Type type, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
        {
            return null;
        }

        var own = go.GetComponent(type);
        if (own is not null)
        {
            return own;
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = Search(child.GameObject, type, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
