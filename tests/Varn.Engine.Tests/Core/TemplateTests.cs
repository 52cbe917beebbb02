/*
 * Checks that instantiating a template gives an independent copy of an object tree. BuildTemplate
 * makes a small tower whose Turret fields cover the cases the copier must tell apart: references
 * inside the tree, references outside it, shared assets, plain data and private state. The tests
 * instantiate it and compare the copy with the template's own component. Others cover the
 * template's isolation from the scene, lazy building through Resources, and placement of copies.
 */
using Varn.Engine.Rendering;

namespace Varn.Engine.Tests.Core;

/// <summary>
/// Plain data with a list inside, so a deep copy has to duplicate two levels: the object and its
/// Levels.
/// </summary>
[Serializable]
public class Loadout
{
    public string Name = string.Empty;
    public List<int> Levels = new();
}

/// <summary>
/// Assigning the struct copies Index but shares the Tags list, so only a copier that looks inside
/// structs gives the copy its own list.
/// </summary>
public struct Slot
{
    public int Index;
    public List<string> Tags;
}

public sealed class Turret : Behaviour
{
    public Transform? Muzzle;
    public Turret? Partner;
    public GameObject? Outside;
    public Material? Skin;
    public List<int> Damage = new();
    public int[] Ranges = Array.Empty<int>();
    public Loadout Loadout = new();
    public List<Loadout> Loadouts = new();
    public Slot Slot;
    public Dictionary<string, int> Counters = new();
    public List<Transform> Points = new();
    public int Public = 1;
    /// <summary>
    /// Private, but the attribute makes it part of the copied state: the template's 8 must reach
    /// the copy.
    /// </summary>
    [SerializeField]
    private int _secret = 1;
    /// <summary>
    /// Private and unmarked, so it is not copied: the template holds 9, while a copy keeps the
    /// initial 1.
    /// </summary>
    private int _runtimeOnly = 1;
    public int Awakes;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int RuntimeOnly
    {
        get => _runtimeOnly;
        set => _runtimeOnly = value;
    }

    /// <summary>
    /// Counts hook runs, so a test can see that a template had none and a copy exactly one.
    /// </summary>
    protected override void Awake() => Awakes++;
}

public sealed class TemplateTests : WorldTest
{
    private static GameObject BuildTemplate(GameObject outside, Material skin) => Templates.Create("Tower", root =>
    {
        var barrel = new GameObject("Barrel");
        barrel.Transform.SetParent(root.Transform, worldPositionStays: false);
        barrel.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(barrel.Transform, worldPositionStays: false);
        // The tree holds two Turrets, one on the barrel and one on the root, so that Partner can
        // point at a component within the same tree.
        var partner = barrel.AddComponent<Turret>();
        var t = root.AddComponent<Turret>();
        t.Muzzle = muzzle.Transform;
        t.Partner = partner;
        t.Outside = outside;
        t.Skin = skin;
        t.Damage = new List<int> { 1, 2, 3 };
        t.Ranges = new[] { 4, 5 };
        t.Loadout = new Loadout { Name = "basic", Levels = new List<int> { 1 } };
        t.Loadouts = new List<Loadout> { new() { Name = "a" } };
        t.Slot = new Slot { Index = 2, Tags = new List<string> { "x" } };
        t.Counters = new Dictionary<string, int> { ["kills"] = 1 };
        // Mixes an inner and an outer transform, so remapping must be decided for each element and
        // not for the list as a whole.
        t.Points = new List<Transform> { muzzle.Transform, outside.Transform };
        t.Public = 7;
        t.Secret = 8;
        t.RuntimeOnly = 9;
        // Even a child made active explicitly must stay inactive in the hierarchy and run no Awake
        // while it belongs to a template.
        barrel.SetActive(true);
    });

    [Fact]
    public void CopiesRemapInternalReferencesShareAssetsAndDeepCopyPlainData()
    {
        var outside = new GameObject("Outside");
        var skin = new Material("Bronze", Color.Red);
        var template = BuildTemplate(outside, skin);
        var source = template.GetComponent<Turret>()!;

        var copy = EngineObject.Instantiate(template);
        var t = copy.GetComponent<Turret>()!;

        Assert.Equal("Tower(Clone)", copy.Name);
        Assert.Equal("Barrel", copy.Transform.GetChild(0).GameObject.Name);
        // References into the tree must lead to the copy's own objects; one left pointing at the
        // template would make the copy act on the wrong muzzle.
        Assert.Same(copy.Transform.Find("Barrel/Muzzle"), t.Muzzle);
        Assert.Same(copy.Transform.Find("Barrel")!.GameObject.GetComponent<Turret>(), t.Partner);
        Assert.Same(outside, t.Outside);
        Assert.Same(skin, t.Skin);
        Assert.Same(t.Muzzle, t.Points[0]);
        Assert.Same(outside.Transform, t.Points[1]);

        Assert.Equal(new[] { 1, 2, 3 }, t.Damage);
        Assert.NotSame(source.Damage, t.Damage);
        Assert.NotSame(source.Ranges, t.Ranges);
        Assert.NotSame(source.Loadout, t.Loadout);
        Assert.NotSame(source.Loadout.Levels, t.Loadout.Levels);
        Assert.NotSame(source.Loadouts[0], t.Loadouts[0]);
        Assert.NotSame(source.Slot.Tags, t.Slot.Tags);
        Assert.Equal(2, t.Slot.Index);
        Assert.NotSame(source.Counters, t.Counters);
        Assert.Equal(1, t.Counters["kills"]);

        Assert.Equal(7, t.Public);
        Assert.Equal(8, t.Secret);
        Assert.Equal(1, t.RuntimeOnly);

        // Changes the copy and then reads the source, which would show any list the two still
        // share.
        t.Damage.Add(99);
        t.Loadout.Levels.Add(99);
        Assert.Equal(3, source.Damage.Count);
        Assert.Single(source.Loadout.Levels);
        Assert.Equal(new Vector3(0, 1, 0.5f), copy.Transform.Find("Barrel")!.LocalPosition);
    }

    [Fact]
    public void TemplatesRunNoHookAndLiveOutsideTheScene()
    {
        var template = BuildTemplate(new GameObject("Outside"), new Material("m", Color.White));
        var source = template.GetComponent<Turret>()!;
        Host.RunFrames(2);
        Assert.Equal(0, source.Awakes);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, SceneManager.ActiveScene.GetRootGameObjects());
        // Inactive objects are included, so a null result proves that templates are left out of
        // searches altogether, not merely hidden by being inactive.
        Assert.Null(EngineObject.FindObjectOfType<Turret>(includeInactive: true));

        var copy = EngineObject.Instantiate(template);
        Assert.Equal(1, copy.GetComponent<Turret>()!.Awakes);
        Assert.Equal(0, source.Awakes);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void ATemplateChangedInMemoryGivesLaterCopiesTheNewValues()
    {
        var template = BuildTemplate(new GameObject("Outside"), new Material("m", Color.White));
        var first = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        // Instantiate reads the template's values at the time of the call: the first copy keeps 7
        // and the second gets 42.
        template.GetComponent<Turret>()!.Public = 42;
        var second = EngineObject.Instantiate(template).GetComponent<Turret>()!;
        Assert.Equal(7, first.Public);
        Assert.Equal(42, second.Public);
    }

    [Fact]
    public void RegisteredTemplatesAreBuiltOnceOnFirstRequest()
    {
        int builds = 0;
        Templates.Register("Popups/PopupTest", () =>
        {
            builds++;
            return Templates.Create("PopupTest");
        });

        Assert.Equal(0, builds);
        var a = Resources.Load("Popups/PopupTest");
        var b = Resources.Load<GameObject>("Popups/PopupTest");
        // Both forms of Load share one cached template, so the builder runs on the first request
        // only.
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.Null(Resources.Load("Popups/Missing"));

        Assert.True(Templates.Unregister("Popups/PopupTest"));
        // Unregistering also destroys the template already built, so a reference still held by a
        // caller is dead afterwards. Removing the name again returns false.
        Assert.True(a!.IsDestroyed);
        Assert.Null(Resources.Load("Popups/PopupTest"));
        Assert.False(Templates.Unregister("Popups/PopupTest"));
    }

    [Fact]
    public void InstantiateWithParentAndPlacement()
    {
        var template = Templates.Create("Bullet");
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var under = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // Without an explicit placement the copy keeps its local position of zero under the
        // parent, which puts it at the parent's world position.
        Assert.Equal(new Vector3(10, 0, 0), under.Transform.Position);

        var placed = EngineObject.Instantiate(template, new Vector3(1, 2, 3), MathEx.Euler(0, 90, 0));
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, placed.Transform.Forward) < 1e-5f);
    }
}
