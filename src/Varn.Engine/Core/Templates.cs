namespace Varn.Engine;

/// <summary>
/// Object templates: inactive trees outside every scene, built once on first request by code registered
/// under a resource path. Instantiating one copies it into the active scene.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);

    [ThreadStatic]
    private static int _buildDepth;

    /// <summary>True while a template is being built: objects created now become template objects.</summary>
    public static bool IsBuilding => _buildDepth > 0;

    public static void Register(string path, Func<GameObject> builder)
    {
        Builders[path] = builder;
        if (Built.Remove(path, out var old))
        {
            EngineObject.DestroyImmediate(old);
        }
    }

    public static bool IsRegistered(string path) => Builders.ContainsKey(path);

    /// <summary>Forgets the builder under <paramref name="path"/> and the template it built; false when none was registered.</summary>
    public static bool Unregister(string path)
    {
        if (Built.Remove(path, out var old))
        {
            EngineObject.DestroyImmediate(old);
        }

        return Builders.Remove(path);
    }

    public static IReadOnlyCollection<string> RegisteredPaths => Builders.Keys;

    /// <summary>The template under <paramref name="path"/>, built on first request; none when nothing is registered.</summary>
    public static GameObject? Get(string path)
    {
        if (Built.TryGetValue(path, out var existing) && !existing.IsDestroyed)
        {
            return existing;
        }

        if (!Builders.TryGetValue(path, out var builder))
        {
            return null;
        }

        var template = Build(builder);
        if (template is not null)
        {
            Built[path] = template;
        }

        return template;
    }

    /// <summary>Builds an unregistered template.</summary>
    public static GameObject? Build(Func<GameObject> builder)
    {
        _buildDepth++;
        try
        {
            var root = builder();
            if (!root.IsTemplate)
            {
                throw new InvalidOperationException("a template builder returned the scene object " + root.Name);
            }

            return root;
        }
        catch (Exception ex)
        {
            Log.Error("Building a template failed: " + ex);
            return null;
        }
        finally
        {
            _buildDepth--;
        }
    }

    /// <summary>Builds a template with one object and a component set up by <paramref name="setup"/>.</summary>
    public static GameObject Create(string name, Action<GameObject>? setup = null)
    {
        _buildDepth++;
        try
        {
            var go = new GameObject(name);
            setup?.Invoke(go);
            return go;
        }
        finally
        {
            _buildDepth--;
        }
    }

    internal static void Reset(bool clearRegistrations)
    {
        foreach (var t in Built.Values)
        {
            EngineObject.DestroyImmediate(t);
        }

        Built.Clear();
        if (clearRegistrations)
        {
            Builders.Clear();
        }
    }
}
