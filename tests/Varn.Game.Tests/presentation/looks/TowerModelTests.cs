/*
 * Tests the tower templates, their skins and their animation clips. The data tests compare the
 * database, the tower table and the registered skins with each other. The animation tests take a
 * copy of a skin from PlaySkin and step its animator through construction and death, and the last
 * group runs the tower range scene or a single tower. The constructor registers the templates,
 * which the lookups by path and by skin id depend on.
 */
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn.Game.Tests.Presentation;

public sealed class TowerModelTests : PresentationTest
{
    public TowerModelTests()
    {
        TowerClips.Forget();
        TowerTemplates.Register();
    }

    public static TheoryData<ItemID> Towers()
    {
        var data = new TheoryData<ItemID>();
        foreach (var id in ItemType.allTowers())
        {
            data.Add(id);
        }

        return data;
    }

    [Fact]
    public void DatabaseHoldsTheTwentyTowersInItemOrderNamedAsTheirItemIds()
    {
        var db = Resources.Load<TowerDB>(TowerTemplates.DbPath);

        Assert.NotNull(db);
        // Comparing the sequences checks the count and the order along with the names, so a tower
        // that is missing, doubled or out of place fails here.
        Assert.Equal(ItemType.allTowers().Select(t => t.ToString()), db!.towerList.Select(t => t!.Name));
        Assert.All(db.towerList, t => Assert.Equal(t!.Name, t.unitName));
        Assert.All(db.towerList, t => Assert.True(t!.IsTurret()));
    }

    [Theory]
    [MemberData(nameof(Towers))]
    public void TemplateMatchesItsRowOfTheTowerTable(ItemID id)
    {
        var row = Tables.Instance.Tower!.Get(id);
        var tower = Resources.Load<UnitTower>(TowerTemplates.TowerPath(id))!;

        Assert.NotNull(row);
        Assert.Equal(row!.prefabId, tower.prefabID);
        Assert.Equal(row.TargetMode, tower.targetMode);
        Assert.Equal(row.SkinList.ToListString(), tower.statsList[0].skinList);
    }

    [Theory]
    [MemberData(nameof(Towers))]
    public void EverySkinOfTheTableIsRegisteredWithPivotsMuzzlesAndClips(ItemID id)
    {
        var group = TowerModels.GroupOf(id);
        // Mg, Acid and Cannon towers have a barrel that tilts; the others only have the turret
        // pivot. BarrelPivot and AimX must agree on this, since both are compared with the same
        // flag.
        bool tilts = group is TowerGroupId.Mg or TowerGroupId.Acid or TowerGroupId.Cannon;
        var skinIds = Tables.Instance.Tower!.Get(id)!.SkinList.ToListString();

        Assert.Equal(TowerModels.SkinLevels, skinIds.Count);
        foreach (var skinId in skinIds)
        {
            var skin = SkinAssetManager.Instance!.GetTowerSkin(skinId);
            Assert.NotNull(skin);
            Assert.NotNull(skin!.TurretPivot);
            Assert.Equal(tilts, skin.BarrelPivot != null);
            Assert.Equal(tilts, skin.AimX);
            Assert.NotEmpty(skin.ShootPoint);
            // A muzzle outside the skin's own hierarchy would not move with the skin.
            Assert.All(skin.ShootPoint, m => Assert.True(m!.IsChildOf(skin.Transform)));
            Assert.NotNull(skin.TargetPoint);
            Assert.NotNull(skin.HpBarPoint);
            // The animated part must be a direct child named "Anim", because Parts looks up the
            // scaffold by the path "Anim/Scaffold".
            Assert.Same(skin.AnimatorObject, skin.Transform.Find("Anim"));
            Assert.NotNull(skin.AnimatorObject!.GameObject.GetComponent<Animator>()?.Controller);
            Assert.All(new[] { skin.ClipIdle, skin.ClipAttack, skin.ClipHit, skin.ClipConstruct, skin.ClipDeconstruct, skin.ClipDestroyed, skin.ClipDestroyedAIt }, Assert.NotNull);
            Assert.NotNull(skin.ShootObject);
        }
    }

    [Theory]
    [InlineData(TowerGroupId.Mg, ShootObject._Type.Projectile)]
    [InlineData(TowerGroupId.Acid, ShootObject._Type.Projectile)]
    [InlineData(TowerGroupId.Ice, ShootObject._Type.Beam)]
    [InlineData(TowerGroupId.Cannon, ShootObject._Type.Gravity)]
    [InlineData(TowerGroupId.Thunder, ShootObject._Type.Lightning)]
    public void GroupFiresItsKindOfShotAndTakesTheRegisteredShotOverTheFallback(TowerGroupId group, ShootObject._Type kind)
    {
        Assert.Equal(kind, TowerTemplates.ShotFor(group)!.type);

        // Registering a shot at the group's path after ShotFor has already answered once shows
        // that the second call looks again and prefers the registered one.
        Templates.Register(TowerTemplates.ShotPaths[group], () => new GameObject("Authored").AddComponent<ShootObject>().GameObject);

        Assert.Equal("Authored", TowerTemplates.ShotFor(group)!.Name);
    }

    [Theory]
    [InlineData(TowerGroupId.Mg)]
    [InlineData(TowerGroupId.Acid)]
    [InlineData(TowerGroupId.Ice)]
    [InlineData(TowerGroupId.Cannon)]
    [InlineData(TowerGroupId.Thunder)]
    public void HigherRanksStandTallerWithNoFewerMuzzlesAndUpgradesAddParts(TowerGroupId group)
    {
        // The filter keeps the order of allTowers, and the loop below takes that order as the rank
        // order within the group.
        var ids = ItemType.allTowers().Where(t => TowerModels.GroupOf(t) == group).ToList();
        var skins = ids.Select(t => Skin(TowerModels.SkinId(t, 0))).ToList();

        for (int i = 1; i < skins.Count; i++)
        {
            // The height of the health bar point stands in for the height of the model. Height and
            // part count must grow with each rank, while the number of muzzles may stay equal.
            Assert.True(skins[i].HpBarPoint!.LocalPosition.Y > skins[i - 1].HpBarPoint!.LocalPosition.Y, ids[i] + " is not taller than " + ids[i - 1]);
            Assert.True(skins[i].ShootPoint.Count >= skins[i - 1].ShootPoint.Count);
            Assert.True(Parts(skins[i]) > Parts(skins[i - 1]), ids[i] + " has no more parts than " + ids[i - 1]);
        }

        foreach (var id in ids)
        {
            // Counts the parts at each skin level of one tower. The check reads levels 0, 1 and 2,
            // so it needs SkinLevels to be at least three.
            var levels = Enumerable.Range(0, TowerModels.SkinLevels).Select(l => Parts(Skin(TowerModels.SkinId(id, l)))).ToList();
            Assert.True(levels[1] > levels[0] && levels[2] > levels[1], id + " upgrades add no parts");
        }
    }

    [Fact]
    public void GroupsKeepApartInColour()
    {
        var bodies = Enum.GetValues<TowerGroupId>().Where(g => g != TowerGroupId.None).Select(g => Palette.Of(g).Body).ToList();
        foreach (var id in ItemType.allTowers())
        {
            var plinth = Skin(TowerModels.SkinId(id, 0)).GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial!.Color).ToList();
            var own = Palette.Of(TowerModels.GroupOf(id)).Body;
            int ownParts = plinth.Count(c => c == own);
            Assert.True(ownParts >= 2, id + " shows its group colour on " + ownParts + " parts");
            // Inactive renderers are in the list too, so another group's body colour may not
            // appear even on a hidden part.
            Assert.All(bodies.Where(b => b != own), b => Assert.DoesNotContain(b, plinth));
        }
    }

    [Fact]
    public void ConstructionRaisesTheModelInsideAScaffoldThatGoesWhenBuilt()
    {
        var (model, scaffold, animator) = PlaySkin("Cannon_3_1");

        animator.SetTrigger("Construct");
        // After 12 frames, 0.2 s, the model is still low inside a scaffold at nearly full height.
        // After 60 more, 1.2 s in all, the two have changed places and the animator is back in
        // Idle.
        Host.RunFrames(12);
        Assert.True(model.LocalScale.Y < 0.6f);
        Assert.True(scaffold.LocalScale.Y > 0.9f);

        Host.RunFrames(60);
        Assert.Equal(1f, model.LocalScale.Y, 2);
        Assert.Equal(0f, scaffold.LocalScale.Y, 2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(0f, "Destroyed")]
    [InlineData(1f, "DestroyedAlt")]
    public void DeathSinksAndTiltsTheModelAndTheNextConstructionStandsItUp(float coin, string state)
    {
        var (model, _, animator) = PlaySkin("Thunder_2_0");

        // The coin picks the death state, 0 for "Destroyed" and 1 for "DestroyedAlt", so it is set
        // before the flag that starts the death.
        animator.SetFloat("RandomDestroyed", coin);
        animator.SetBool("Destroyed", true);
        Host.RunFrames(70);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        Assert.True(model.LocalPosition.Y < -0.5f);
        Assert.True(MathEx.Angle(model.LocalRotation, Quaternion.Identity) > 20);

        // The flag is cleared before the trigger so that it no longer calls for the death state.
        // The construction must then undo both the sinking and the tilt that the death left
        // behind.
        animator.SetBool("Destroyed", false);
        animator.SetTrigger("Construct");
        Host.RunFrames(70);
        Assert.Equal(0f, model.LocalPosition.Y, 2);
        Assert.True(MathEx.Angle(model.LocalRotation, Quaternion.Identity) < 1);
    }

    [Fact]
    public void TowerRangeRunsWithoutErrorsAndItsTowersHitTheTargets()
    {
        SceneManager.Register(TowerRangeScene.Name, TowerRangeScene.Build);
        SceneManager.LoadScene(TowerRangeScene.Name);
        // Gives the scene two frames to start up before its targets are collected.
        Host.RunFrames(2);
        var targets = EngineObject.FindObjectsOfType<TowerRangeTarget>().ToList();
        float lowest = float.PositiveInfinity;

        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            // Keeps the lowest share of health seen on a target in 300 frames, or 5 s. The final
            // value would miss a hit if the health went up again afterwards.
            lowest = MathF.Min(lowest, targets.Min(t => t.hp / t.GetFullHP()));
        }

        Assert.Empty(LogLines.Errors);
        Assert.Equal(20, EngineObject.FindObjectsOfType<UnitTower>().Count(t => t.currentSkin != null));
        Assert.True(lowest < 0.95f);
        // The towers must wear the targets down without finishing one off, so each still has
        // health when the run ends.
        Assert.All(targets, t => Assert.True(t.hp > 0));
    }

    [Fact]
    public void EveryTowerOfTheRangeIsBuiltAndOutOfItsScaffoldSoonAfterItsConstruction()
    {
        SceneManager.Register(TowerRangeScene.Name, TowerRangeScene.Build);
        SceneManager.LoadScene(TowerRangeScene.Name);

        // 240 frames are 4 s, the time allowed for all twenty constructions to finish and their
        // scaffolds to shrink away.
        Host.RunFrames(240);

        var towers = EngineObject.FindObjectsOfType<UnitTower>().ToList();
        Assert.Equal(20, towers.Count);
        Assert.All(towers, t => Assert.False(t.InConstruction()));
        Assert.All(towers, t =>
        {
            var scaffold = t.currentSkin!.AnimatorObject!.Find("Scaffold")!;
            var state = t.animator!.GetCurrentAnimatorStateInfo(0).Name;
            Assert.True(scaffold.LocalScale.Y < 0.01f, t.unitName + " still stands in its scaffold (" + scaffold.LocalScale.Y + ") in state " + state);
        });
    }

    [Fact]
    public void ATowerWithoutAnOwnEffectMakesItsAttackWithNoEffect()
    {
        var tower = EngineObject.Instantiate(Resources.Load(TowerTemplates.TowerPath(ItemID.Mg_1))!).GetComponent<UnitTower>()!;
        var target = new GameObject("Target").AddComponent<TowerRangeTarget>();

        var info = new AttackInfo(tower, target, true);

        // The list must exist and be empty, since Assert.Empty also fails on null.
        Assert.Empty(info.effectList);
    }

    private static TowerSkinGameObject Skin(string id) => SkinAssetManager.Instance!.GetTowerSkin(id)!;

    /// <summary>
    /// Counts mesh renderers, hidden ones included, but leaves out the scaffold, which would
    /// otherwise add to the figure without being part of the tower. The skin must have an
    /// "Anim/Scaffold" child for this to work.
    /// </summary>
    private static int Parts(TowerSkinGameObject skin) => skin.GetComponentsInChildren<MeshRenderer>(true).Count(r => !r.Transform.IsChildOf(skin.Transform.Find("Anim/Scaffold")!));

    // A copy of the skin in the scene with its clips in the state machine's placeholders.
    private static (Transform Model, Transform Scaffold, Animator Animator) PlaySkin(string id)
    {
        // Working on a copy keeps the new controller and the animated poses off the registered
        // skin, which other lookups share.
        var copy = EngineObject.Instantiate(Skin(id).GameObject);
        var skin = copy.GetComponent<TowerSkinGameObject>()!;
        var animator = skin.AnimatorObject!.GameObject.GetComponent<Animator>()!;
        var controller = new AnimatorOverrideController(animator.Controller!);
        // The keys are the names of the placeholder clips in the base controller and must match
        // them. Only the idle, construct and two death clips are filled in, as the tests that use
        // this helper reach no other state.
        controller["DummyIdle"] = skin.ClipIdle;
        controller["DummyConstruct"] = skin.ClipConstruct;
        controller["DummyDestroyed"] = skin.ClipDestroyed;
        controller["DummyDestroyedAlt"] = skin.ClipDestroyedAIt;
        animator.Controller = controller;
        return (skin.AnimatorObject.Find("Model")!, skin.AnimatorObject.Find("Scaffold")!, animator);
    }
}
