/*
 * Keeps a table of template objects by name and makes copies of them on request. The list in
 * cItems is the source, and Initialize turns it into a dictionary, either from Awake or on the
 * first static call that goes through Ready with its default argument. Lookups by name read the
 * dictionary while lookups by component type read cItems, so a change to cItems reaches name
 * lookups only after another Initialize. The Emit methods also record each copy's template and
 * pass the copy to ILiveContent.Add. SDSMask uses the registry's symbol list to decide whether its
 * own object stays.
 */
using Varn.Engine;

namespace Pellik.GameCore;

[Serializable]
public class TreeFolder
{
    public string path = string.Empty;
    public string name = string.Empty;

    /// <summary>
    /// An empty path gives the bare name with no leading slash. Path "a" with name "b/c" and path
    /// "a/b" with name "c" both give "a/b/c", so those two folders are equal.
    /// </summary>
    public string fullPath => string.IsNullOrEmpty(path) ? name : path + "/" + name;

    /// <summary>
    /// The hash follows the mutable path and name, so changing either while the folder is a key in
    /// a hash-based collection makes it unfindable there.
    /// </summary>
    public override int GetHashCode() => fullPath.GetHashCode(StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TreeFolder other && other.fullPath == fullPath;
}

/// <summary>A registry of templates by name that instantiates them on request and tracks live instances.</summary>
public class Content : MainInstanceComponent<Content>
{
    public const string WrongName = "This is a wrong name. Content manager dosn't contain anything like this.";
    public const string WrongReference = "This is a wrong reference. Use only original references from Content manager or instances which was created by original reference.";
    public const string WrongRefType = "The ref type must be assignable from ILiveContent";

    public string key = string.Empty;
    public List<Item> cItems = new();
    public List<TreeFolder> categories = new();
    public string[] SDSymbols = Array.Empty<string>();

    private Dictionary<string, GameObject> content = new(StringComparer.Ordinal);
    private bool initialized;

    /// <summary>Switches the calling thread to the invariant culture.</summary>
    public static void StartRuntime()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        // The two defaults extend the invariant culture to threads that have not set one of their
        // own.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
    }

    protected override void Awake()
    {
        base.Awake();
        Initialize();
    }

    public void Initialize()
    {
        // Empty entries must go first, because the loop below reads the name of each item without
        // a null check.
        cItems.RemoveAll(i => i.item is null);
        content = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var entry in cItems)
        {
            // The first template with a name keeps it. A later duplicate is logged and stays in
            // cItems, so searches by type still see it while lookups by name do not.
            if (!content.TryAdd(entry.item!.Name, entry.item))
            {
                Log.Error("Content: two templates are named " + entry.item.Name);
            }
        }

        initialized = true;
    }

    public bool IsInitialized() => initialized;

    /// <summary>
    /// Gives the main registry, or null when there is none. Building the table here lets callers
    /// use it before Awake has run; passing false leaves the table as it is, possibly empty.
    /// </summary>
    private static Content? Ready(bool initialise = true)
    {
        var m = main;
        if (m is not null && initialise && !m.initialized)
        {
            m.Initialize();
        }

        return m;
    }

    /// <summary>
    /// An unknown name gives null here, whereas Emit throws for it.
    /// </summary>
    public static GameObject? GetPrefab(string key) => Ready()?.content.GetValueOrDefault(key);

    public static T? GetPrefab<T>(string key)
        where T : class => GetPrefab(key)?.GetComponent<T>();

    /// <summary>
    /// The whole list is built first, so the condition runs on every template that has the
    /// component, even after a match; the result is the first in cItems order.
    /// </summary>
    public static T? GetPrefab<T>(Func<T, bool> condition)
        where T : class => GetPrefabList(condition).FirstOrDefault();

    public static List<T> GetPrefabList<T>(Func<T, bool>? condition = null)
        where T : class
    {
        var m = Ready();
        var list = new List<T>();
        if (m is null)
        {
            return list;
        }

        foreach (var entry in m.cItems)
        {
            var c = entry.item?.GetComponent<T>();
            if (c is not null && (condition is null || condition(c)))
            {
                list.Add(c);
            }
        }

        return list;
    }

    public static GameObject? GetItem(string key)
    {
        // No lazy build happens here, so before Initialize has run every name gives null.
        var m = Ready(initialise: false);
        if (m is null || !m.content.TryGetValue(key, out var template))
        {
            return null;
        }

        return Instantiate(template);
    }

    public static GameObject? GetItem(string key, Vector3 position)
    {
        var go = GetItem(key);
        if (go is not null)
        {
            go.Transform.Position = position;
        }

        return go;
    }

    public static GameObject? GetItem(string key, Vector3 position, Quaternion rotation)
    {
        var go = GetItem(key, position);
        if (go is not null)
        {
            go.Transform.Rotation = rotation;
        }

        return go;
    }

    public static T? GetItem<T>(string key)
        where T : class => GetItem(key)?.GetComponent<T>();

    public static T? GetItem<T>()
        where T : Component
    {
        // This search goes through Ready and so fills the table that GetItem reads next.
        var template = GetPrefab<T>(static (T _) => true);
        return template is null ? null : GetItem<T>(template.GameObject.Name);
    }

    public static L? Emit<L>(string name)
        where L : ILiveContent
    {
        var m = Ready();
        if (m is null)
        {
            return null;
        }

        if (!m.content.TryGetValue(name, out var template))
        {
            throw new ArgumentException(WrongName);
        }

        // Ready above has already built the table, which GetItem would not do itself.
        var clone = GetItem<L>(name);
        if (clone is null)
        {
            return null;
        }

        // Recording the template lets this copy serve later as the reference for another Emit,
        // which then copies the template and not this instance's current state.
        clone._original = template;
        clone.GameObject.Name = name;
        ILiveContent.Add(clone);
        return clone;
    }

    public static L? Emit<L>(L? reference)
        where L : ILiveContent
    {
        var m = Ready();
        if (m is null)
        {
            return null;
        }

        GameObject? template;
        // The template is picked in order: no reference takes the first one with the component, an
        // emitted copy leads back to its recorded template, and a registered template stands for
        // itself. Anything else is rejected.
        if (reference is null)
        {
            template = GetPrefab<L>(static (L _) => true)?.GameObject;
        }
        else if (reference.original is not null)
        {
            template = reference.original;
        }
        else if (m.cItems.Any(i => ReferenceEquals(i.item, reference.GameObject)))
        {
            template = reference.GameObject;
        }
        else
        {
            throw new ArgumentException(WrongReference);
        }

        if (template is null)
        {
            return null;
        }

        var clone = Instantiate(template).GetComponent<L>();
        if (clone is null)
        {
            return null;
        }

        clone.GameObject.Name = template.Name;
        clone._original = template;
        ILiveContent.Add(clone);
        return clone;
    }

    public static ILiveContent? Emit(Type refType, string? name)
    {
        var m = Ready();
        if (m is null)
        {
            return null;
        }

        if (name is not null && !m.content.ContainsKey(name))
        {
            throw new ArgumentException(WrongName);
        }

        if (!typeof(ILiveContent).IsAssignableFrom(refType))
        {
            throw new ArgumentException(WrongRefType);
        }

        // A null name accepts the first entry that has the component. A known name whose template
        // lacks it matches nothing, and the result is null.
        foreach (var (entryName, template) in m.content)
        {
            if ((name is null || entryName == name) && template.GetComponent(refType) is ILiveContent)
            {
                var clone = (ILiveContent)Instantiate(template).GetComponent(refType)!;
                clone.GameObject.Name = name ?? entryName;
                clone._original = template;
                ILiveContent.Add(clone);
                return clone;
            }
        }

        return null;
    }

    public static ILiveContent? Emit(string name) => Emit<ILiveContent>(name);

    [Serializable]
    public class Item
    {
        public GameObject? item;
        public string path = string.Empty;
    }
}

/// <summary>Removes its object unless every required build symbol is defined by the registry.</summary>
public class SDSMask : Behaviour
{
    public string[] requirements = Array.Empty<string>();

    protected override void Awake()
    {
        base.Awake();
        // The scene search, inactive objects included, covers the case where no main registry is
        // set when this object wakes.
        var registry = Content.main ?? FindObjectOfType<Content>(includeInactive: true);
        if (registry is null)
        {
            // Without a registry no symbol can be checked; the object stays.
            Log.Error("Content manager is not found");
            return;
        }

        // One missing symbol is enough to destroy the object, and an empty list keeps it.
        foreach (var symbol in requirements)
        {
            if (!registry.SDSymbols.Contains(symbol))
            {
                Destroy(GameObject);
                return;
            }
        }
    }
}
