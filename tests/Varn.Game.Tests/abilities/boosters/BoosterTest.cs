using Varn.Engine.Physics;
using Varn.Game.Tests.Battle;

namespace Varn.Game.Tests.Abilities;

/// <summary>
/// A small battlefield for the boosters, with the game's own booster and effect tables and booster database: a
/// level resource, a profile holding boosters, the main base at (20, 0, 0) and creeps that stand where they are
/// put until a booster moves them.
/// </summary>
public abstract class BoosterTest : BattleTest
{
    public const int Meteor = 1;
    public const int Scanning = 2;
    public const int Freeze = 3;
    public const int ThunderBall = 4;
    public const int Teleport = 5;

    protected static readonly Vector3 BasePosition = new(20, 0, 0);

    protected BoosterTest()
    {
        Catalogue(true);
        GameStartup.Register();
        new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
        Rsc = new GameObject("RscManager").AddComponent<RscManager>();
        Rsc.rscList[0] = 0;
        Profile = UserData.CreateProfileObject();
        Profile.Init();

        // The level controller's base, found by the boosters while the controller itself stays asleep.
        var control = new GameObject("QelGameControl");
        control.SetActive(false);
        MainBase = new GameObject("MainBase").AddComponent<UnitMainBase>();
        MainBase.GameObject.SetActive(false);
        MainBase.Transform.Position = BasePosition;
        control.AddComponent<QelGameControl>().MainBase = MainBase;
    }

    protected RscManager Rsc { get; }

    protected UserData Profile { get; }

    protected UnitMainBase MainBase { get; }

    protected IEnumerable<string> Errors => LogLines.Errors.Select(e => e.Message);

    /// <summary>The booster manager of the battle, woken and one frame on: resource full, boosters readied.</summary>
    protected AbilityManager Manager(Action<AbilityManager>? configure = null)
    {
        var go = new GameObject("AbilityManager");
        go.SetActive(false);
        var manager = go.AddComponent<AbilityManager>();
        configure?.Invoke(manager);
        go.SetActive(true);
        Host.Step();
        Host.Step();
        return manager;
    }

    /// <summary>The level's slot of the booster of that id.</summary>
    protected static int Slot(int prefabID) => AbilityManager.GetAbilityList().FindIndex(a => a.prefabID == prefabID);

    protected static Ability Booster(int prefabID) => AbilityManager.GetAbilityList().Single(a => a.prefabID == prefabID);

    /// <summary>Puts boosters into the player's inventory, saved.</summary>
    protected void Own(ItemID item, int count)
    {
        Profile.itemManager[item] = count;
        Profile.itemManager.Save();
    }

    protected int Owned(ItemID item) => Profile.itemManager[item];

    /// <summary>A creep in play standing at the point, with a collider the scan can meet.</summary>
    protected static UnitCreep Creep(string name, Vector3 position, float hpFactor = 10, bool boss = false)
    {
        var creep = new GameObject(boss ? "Boss_" + name : name) { Layer = Tarnak.GetLayerCreep() }.AddComponent<UnitCreep>();
        creep.unitName = boss ? "Boss_" + name : name;
        creep.unitRadius = 0.4f;
        creep.statsList[0].hp = hpFactor;
        creep.hp = creep.GetFullHP();
        creep.rscGainOnDestroyed = new List<int> { 7 };
        creep.Transform.Position = position;
        var collider = creep.GameObject.AddComponent<SphereCollider>();
        collider.Radius = 0.4f;
        collider.Center = new Vector3(0, 0.4f, 0);
        var body = Primitive.Child(creep.Transform, "Body", Varn.Engine.Rendering.PrimitiveShape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(0.8f), new Color(0.8f, 0.3f, 0.2f));
        body.GetComponent<Varn.Engine.Rendering.MeshRenderer>()!.Material.Lit = true;
        SpawnManager.AddActiveUnit(creep);
        return creep;
    }

    protected static bool Hurt(Unit unit) => unit.hp < unit.GetFullHP();

    protected static bool Wears(Unit unit, int effectId) => unit.allEffectList.Any(e => e.prefabID == effectId);

    /// <summary>Fires the booster of that id at the point the way the booster strip does, owning one of it.</summary>
    protected bool Fire(int prefabID, Vector3 pos = default)
    {
        var item = AbilityManager.ItemOf(Booster(prefabID))!.Value;
        if (Owned(item) < 1)
        {
            Own(item, 1);
        }

        return AbilityManager.ActivateAbility(Slot(prefabID), pos);
    }
}
