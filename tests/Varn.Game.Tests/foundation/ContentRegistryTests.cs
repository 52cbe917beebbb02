/*
 * Tests how Content looks up templates by name, type or predicate and how it turns them into scene
 * objects. GetItem makes plain copies, while Emit makes copies that remember their template in
 * original and are tracked in the static list ILiveContent.all until they are killed. Registry
 * builds a Content from given templates, and Masked builds an object whose SDSMask compares its
 * requirements with the symbols of that Content. Because the tracking list is static, it is
 * cleared before and after each test.
 */
using System.Numerics;
using Pellik.GameCore;
using Varn.Engine;

namespace Varn.Game.Tests.Foundation;

public sealed class ContentRegistryTests : EngineTestBase
{
    private readonly GameObject _archer;
    private readonly GameObject _mage;
    private readonly GameObject _rock;

    public ContentRegistryTests()
    {
        // The list outlives a single test instance, so leftovers from another test would upset the
        // exact counts and Empty checks below.
        ILiveContent.all.Clear();
        _archer = Templates.Create("Archer", go => go.AddComponent<LiveArcher>().range = 3);
        _mage = Templates.Create("Mage", go => go.AddComponent<LiveMage>());
        _rock = Templates.Create("Rock", go => go.AddComponent<Marker>());
    }

    public override void Dispose()
    {
        ILiveContent.all.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Counts its hook calls so that tests can tell one call from none or two. Both overrides call
    /// the base first, keeping whatever the base class does in those hooks.
    /// </summary>
    public class LiveArcher : ILiveContent
    {
        public int range;
        public int initializations;
        public int kills;

        public override void Initialize()
        {
            base.Initialize();
            initializations++;
        }

        public override void OnKill()
        {
            base.OnKill();
            kills++;
        }
    }

    /// <summary>
    /// Adds nothing of its own: it serves as a second live type, for lookups that must tell types
    /// apart.
    /// </summary>
    public sealed class LiveMage : ILiveContent
    {
    }

    /// <summary>A registry as a scene would hold it: the entries are set before its creation hook runs.</summary>
    private static Content Registry(params GameObject?[] templates)
    {
        var go = new GameObject("Content");
        // While the object is inactive the creation hook of Content waits, which leaves time to
        // set the entries and symbols. SetActive(true) then lets it run on complete data.
        go.SetActive(false);
        var content = go.AddComponent<Content>();
        // A null template still becomes an entry, one with a null item. That is how tests produce
        // the empty entries the registry has to drop.
        content.cItems = templates.Select(t => new Content.Item { item = t, path = "units" }).ToList();
        content.SDSymbols = new[] { "DESKTOP", "DEMO" };
        go.SetActive(true);
        return content;
    }

    [Fact]
    public void CreationDropsEmptyEntriesAndIndexesTemplatesByName()
    {
        var content = Registry(_archer, null, _mage);

        Assert.True(content.IsInitialized());
        Assert.Equal(new[] { _archer, _mage }, content.cItems.Select(i => i.item));
        Assert.Same(_archer, Content.GetPrefab("Archer"));
        Assert.Same(_mage, Content.GetPrefab("Mage"));
        // Rock exists as a template but is not listed in this registry, so being created is not
        // enough to be found. The next check shows that names are case-sensitive.
        Assert.Null(Content.GetPrefab("Rock"));
        Assert.Null(Content.GetPrefab("archer"));
    }

    /// <summary>
    /// A duplicate name does not stop the registry from starting: it logs one error and keeps the
    /// entry listed first, so the order of entries decides which template wins.
    /// </summary>
    [Fact]
    public void TwoTemplatesOfOneNameAreReportedAndTheFirstIsKept()
    {
        var otherArcher = Templates.Create("Archer", go => go.AddComponent<LiveArcher>().range = 9);

        Registry(_archer, otherArcher);

        Assert.Same(_archer, Content.GetPrefab("Archer"));
        Assert.Single(LogLines.Errors);
    }

    /// <summary>
    /// Without a registry even Emit returns null. Once one exists, an unknown name makes Emit throw
    /// instead, so callers see two different outcomes for a failed lookup.
    /// </summary>
    [Fact]
    public void WithoutARegistryEveryReadAnswersNone()
    {
        Assert.Null(Content.GetPrefab("Archer"));
        Assert.Null(Content.GetPrefab<LiveArcher>("Archer"));
        Assert.Empty(Content.GetPrefabList<LiveArcher>());
        Assert.Null(Content.GetItem("Archer"));
        Assert.Null(Content.GetItem<LiveArcher>());
        Assert.Null(Content.Emit<LiveArcher>("Archer"));
        Assert.Null(Content.Emit<LiveArcher>((LiveArcher?)null));
        Assert.Null(Content.Emit(typeof(LiveArcher), "Archer"));
        Assert.Empty(ILiveContent.all);
    }

    /// <summary>
    /// Results keep the order of the entries, and the first match wins where a single template is
    /// asked for. Asking for the base type ILiveContent matches archers and mages alike but skips
    /// Rock, which has no such component.
    /// </summary>
    [Fact]
    public void TemplateQueriesFollowTheEntryOrder()
    {
        var longbow = Templates.Create("Longbow", go => go.AddComponent<LiveArcher>().range = 7);
        Registry(_rock, _archer, _mage, longbow);

        Assert.Equal(new[] { _archer, longbow }, Content.GetPrefabList<LiveArcher>().Select(a => a.GameObject));
        Assert.Equal(new[] { _archer, _mage, longbow }, Content.GetPrefabList<ILiveContent>().Select(a => a.GameObject));
        Assert.Same(longbow, Content.GetPrefabList<LiveArcher>(a => a.range > 5).Single().GameObject);
        Assert.Same(longbow, Content.GetPrefab<LiveArcher>(a => a.range > 5)!.GameObject);
        Assert.Same(_archer, Content.GetPrefab<LiveArcher>("Archer")!.GameObject);
        // Rock is found by name but lacks the requested component, and the answer is null, not an
        // exception.
        Assert.Null(Content.GetPrefab<LiveArcher>("Rock"));
        Assert.Null(Content.GetPrefab<LiveArcher>(a => a.range > 100));
    }

    [Fact]
    public void ItemsAreNewSceneCopiesPlacedAsAsked()
    {
        Registry(_rock, _archer);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        var plain = Content.GetItem("Rock");
        var placed = Content.GetItem("Rock", new Vector3(1f, 2f, 3f));
        var turned = Content.GetItem("Rock", new Vector3(4f, 5f, 6f), rotation);
        var archer = Content.GetItem<LiveArcher>();

        Assert.NotNull(plain);
        Assert.NotNull(placed);
        Assert.NotNull(turned);
        Assert.NotNull(archer);
        Assert.All(new[] { plain, placed, turned, archer.GameObject }, go =>
        {
            Assert.False(go.IsTemplate);
            Assert.True(go.ActiveInHierarchy);
        });
        Assert.NotSame(plain, placed);
        Assert.Equal(new Vector3(1f, 2f, 3f), placed.Transform.Position);
        Assert.Equal(new Vector3(4f, 5f, 6f), turned.Transform.Position);
        // A quaternion read back from a transform may differ by rounding, so the test accepts a
        // dot product close to 1, which means practically the same rotation.
        Assert.True(Quaternion.Dot(rotation, turned.Transform.Rotation) > 0.9999f);
        Assert.Equal(3, archer.range);
        Assert.Null(Content.GetItem("Tower"));
        Assert.Null(Content.GetItem<LiveArcher>("Rock"));
        // Although one of the copies is a LiveArcher, GetItem does not track it. Only Emit adds to
        // the list, so KillEverything would not reach this copy.
        Assert.Empty(ILiveContent.all);
    }

    [Fact]
    public void EmittingByNameTracksALiveCopyNamedLikeItsTemplate()
    {
        Registry(_archer, _mage);

        var archer = Content.Emit<LiveArcher>("Archer");

        Assert.NotNull(archer);
        // The copy carries the plain template name, without any suffix that would mark it as a
        // copy.
        Assert.Equal("Archer", archer.GameObject.Name);
        Assert.Same(_archer, archer.original);
        Assert.Equal(1, archer.initializations);
        Assert.Equal(new ILiveContent[] { archer }, ILiveContent.all);
        var mage = Content.Emit("Mage");
        Assert.IsType<LiveMage>(mage);
        Assert.Equal(2, ILiveContent.all.Count);
    }

    /// <summary>
    /// An unknown name throws from both the generic and the Type overload, and nothing is left in
    /// the tracking list. The text is compared character for character, so changing the message
    /// breaks this test.
    /// </summary>
    [Fact]
    public void EmittingAnUnknownNameFails()
    {
        Registry(_archer);

        var byName = Assert.Throws<ArgumentException>(() => Content.Emit<LiveArcher>("Tower"));
        var byType = Assert.Throws<ArgumentException>(() => Content.Emit(typeof(LiveArcher), "Tower"));

        Assert.Equal(Content.WrongName, byName.Message);
        Assert.Equal(Content.WrongName, byType.Message);
        Assert.Equal("This is a wrong name. Content manager dosn't contain anything like this.", Content.WrongName);
        Assert.Empty(ILiveContent.all);
    }

    [Fact]
    public void EmittingByReferenceUsesTheTemplateOfOrigin()
    {
        var longbow = Templates.Create("Longbow", go => go.AddComponent<LiveArcher>().range = 7);
        Registry(_mage, _archer, longbow);
        var fromLongbow = Content.Emit(longbow.GetComponent<LiveArcher>());
        Assert.NotNull(fromLongbow);

        // The argument is itself a live copy. Emit goes back to its template, so original is
        // longbow and not fromLongbow.
        var fromCopy = Content.Emit(fromLongbow);
        // A null reference falls back to the first template with the requested component. That is
        // Archer, since Mage comes first but has no LiveArcher.
        var fromNothing = Content.Emit<LiveArcher>((LiveArcher?)null);

        Assert.NotNull(fromCopy);
        Assert.NotNull(fromNothing);
        Assert.Same(longbow, fromLongbow.original);
        Assert.Same(longbow, fromCopy.original);
        Assert.Equal("Longbow", fromCopy.GameObject.Name);
        Assert.Equal(7, fromCopy.range);
        Assert.Same(_archer, fromNothing.original);
        Assert.Equal("Archer", fromNothing.GameObject.Name);
        Assert.Equal(3, ILiveContent.all.Count);
        // The counter of fromLongbow already stood at 1, so a clone of that live object would show
        // 2 here. The value 1 fits a fresh clone of the template.
        Assert.Equal(1, fromCopy.initializations);
    }

    /// <summary>
    /// The stray was built by hand and has no template of origin, so there is nothing to copy from.
    /// The call throws and leaves the tracking list empty.
    /// </summary>
    [Fact]
    public void EmittingFromAnObjectTheRegistryDidNotMakeFails()
    {
        Registry(_archer);
        var stray = new GameObject("Stray").AddComponent<LiveArcher>();

        var error = Assert.Throws<ArgumentException>(() => Content.Emit(stray));

        Assert.Equal(
            "This is a wrong reference. Use only original references from Content manager or instances which was created by original reference.",
            error.Message);
        Assert.Empty(ILiveContent.all);
    }

    [Fact]
    public void EmittingByTypeFindsTheFirstTemplateWithThatComponent()
    {
        Registry(_rock, _mage, _archer);

        // With a null name the type alone decides: Rock and Mage are passed over and Archer is the
        // first entry that fits.
        var anyArcher = Content.Emit(typeof(LiveArcher), null);
        var mage = Content.Emit(typeof(ILiveContent), "Mage");

        Assert.IsType<LiveArcher>(anyArcher);
        Assert.Same(_archer, anyArcher.original);
        Assert.Equal("Archer", anyArcher.GameObject.Name);
        Assert.IsType<LiveMage>(mage);
        Assert.Equal("Mage", mage.GameObject.Name);
        // The name exists but its template has no LiveArcher. That gives null, whereas a name the
        // registry does not know throws.
        Assert.Null(Content.Emit(typeof(LiveArcher), "Mage"));
        Assert.Equal(2, ILiveContent.all.Count);
    }

    /// <summary>
    /// Rock does carry a Marker, so the lookup itself could succeed. The call is refused because
    /// Marker is not a kind of ILiveContent.
    /// </summary>
    [Fact]
    public void EmittingATypeThatIsNoLiveContentFails()
    {
        Registry(_rock);

        var error = Assert.Throws<ArgumentException>(() => Content.Emit(typeof(Marker), "Rock"));

        Assert.Equal("The ref type must be assignable from ILiveContent", error.Message);
    }

    [Fact]
    public void KillRemovesTheCopyRunsItsHookAndDestroysItsObject()
    {
        Registry(_archer);
        var archer = Content.Emit<LiveArcher>("Archer")!;
        // The object is fetched before Kill, while the component is still alive to be asked for
        // it.
        var go = archer.GameObject;

        archer.Kill();

        Assert.Empty(ILiveContent.all);
        Assert.Equal(1, archer.kills);
        // Compares with == because the engine makes a destroyed object equal to null, while the C#
        // reference itself is still set. Assert.Null would look at the reference and fail.
        Assert.True(go == null);
    }

    [Fact]
    public void KillEverythingSurvivesACopyDestroyedElsewhere()
    {
        Registry(_archer, _mage);
        var gone = Content.Emit<LiveArcher>("Archer")!;
        var second = Content.Emit<LiveArcher>("Archer")!;
        var mage = Content.Emit<LiveMage>("Mage")!;
        // Destroys the object without going through Kill, so its OnKill hook does not run. The
        // frame step gives the destruction time to complete before KillEverything goes through the
        // copies.
        EngineObject.Destroy(gone.GameObject);
        Host.Step();

        ILiveContent.KillEverything();

        Assert.Empty(ILiveContent.all);
        Assert.Equal(1, second.kills);
        Assert.Equal(0, gone.kills);
        Assert.True(second.GameObject == null);
        Assert.True(mage == null);
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>
    /// Two objects have equal content when they come from the same template, and the template
    /// counts as equal to its own copies in both directions. A stray with no template, null and a
    /// destroyed copy are unequal, even though the stray has the same component type.
    /// </summary>
    [Fact]
    public void ContentEquality()
    {
        Registry(_archer, _mage);
        var archerTemplate = _archer.GetComponent<LiveArcher>()!;
        var a1 = Content.Emit<LiveArcher>("Archer")!;
        var a2 = Content.Emit<LiveArcher>("Archer")!;
        var mage = Content.Emit<LiveMage>("Mage")!;
        var stray = new GameObject("Stray").AddComponent<LiveArcher>();
        var destroyed = Content.Emit<LiveArcher>("Archer")!;
        EngineObject.Destroy(destroyed.GameObject);

        Assert.True(a1.EqualContent(a1), "itself");
        Assert.True(a1.EqualContent(a2), "two copies of one template");
        Assert.False(a1.EqualContent(mage), "copies of different templates");
        Assert.True(a1.EqualContent(archerTemplate), "a copy and its template");
        Assert.True(archerTemplate.EqualContent(a1), "a template and its copy");
        Assert.False(a1.EqualContent(stray), "a copy and an unrelated object");
        Assert.False(stray.EqualContent(a1), "an unrelated object and a copy");
        Assert.False(a1.EqualContent(null), "nothing");
        Assert.False(a1.EqualContent(destroyed), "a destroyed copy");
    }

    /// <summary>
    /// The registry defines DESKTOP and DEMO. An empty list asks for nothing and keeps the object,
    /// a single undefined symbol is enough to remove it, and the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "DESKTOP" }, true)]
    [InlineData(new[] { "DESKTOP", "DEMO" }, true)]
    [InlineData(new[] { "MOBILE" }, false)]
    [InlineData(new[] { "DESKTOP", "MOBILE" }, false)]
    [InlineData(new[] { "desktop" }, false)]
    public void AMaskKeepsItsObjectOnlyWhenEveryRequiredSymbolIsDefined(string[] requirements, bool kept)
    {
        Registry(_archer);

        var go = Masked(requirements);

        Assert.Equal(kept, go != null);
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>
    /// With no registry the requirement cannot be checked. The mask then logs an error and leaves
    /// the object in place, so a missing registry does not strip a scene.
    /// </summary>
    [Fact]
    public void AMaskWithoutAnyRegistryReportsItAndKeepsItsObject()
    {
        var go = Masked(new[] { "DESKTOP" });

        Assert.False(go == null);
        var error = Assert.Single(LogLines.Errors);
        Assert.Equal("Content manager is not found", error.Message);
    }

    [Fact]
    public void AMaskFindsARegistryOnAnInactiveObject()
    {
        var registry = Registry(_archer);
        // Destroys just the component, so the mask has to look for another registry. The one added
        // below sits on an inactive object, where its creation hook has not run.
        EngineObject.Destroy(registry);
        Host.Step();
        var dormant = new GameObject("Dormant");
        dormant.SetActive(false);
        dormant.AddComponent<Content>().SDSymbols = new[] { "DESKTOP" };

        Assert.False(Masked(new[] { "DESKTOP" }) == null);
        // The destroyed registry defined DEMO and the dormant one does not, so removal here proves
        // that the dormant symbols are the ones being read.
        Assert.True(Masked(new[] { "DEMO" }) == null);
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>
    /// Sets the requirements while the object is inactive, so the mask sees them when activation
    /// runs its hook. The returned object may already be destroyed, so callers must test it with ==
    /// null.
    /// </summary>
    private static GameObject Masked(string[] requirements)
    {
        var go = new GameObject("Masked");
        go.SetActive(false);
        go.AddComponent<SDSMask>().requirements = requirements;
        go.SetActive(true);
        return go;
    }
}
