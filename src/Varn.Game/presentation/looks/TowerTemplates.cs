/*
 * Turns tower item ids into template paths and builders. Register hands Templates one builder per
 * path, and each skin builder resolves its group's shot through ShotFor, which prefers the battle
 * effect and falls back to the plain shot. The tower and its skins are separate templates joined
 * only by name: BuildTower lists skin ids, and BuildSkin names its roots with the same ids.
 * BuildDb loads the towers back by path, so Register has to run before the database is built.
 */
using Varn.Engine;
using Varn.Engine.Physics;

namespace Varn;

/// <summary>
/// Registers the tower templates: one per tower under "Towers/", the skins of every tower and in-level level under
/// "Skins/Towers/" (listed by "Managers/SkinManager"), and the tower database "DB/TowerDB" holding the twenty
/// towers in item order.
/// </summary>
public static class TowerTemplates
{
    public const string DbPath = "DB/TowerDB";
    public const string TowerFolder = "Towers/";
    public const string SkinFolder = "Skins/Towers/";
    public const string FallbackShotFolder = "Towers/Shots/";

    /// <summary>The shot templates the groups fire; a group whose shot is not registered fires its plain fallback.</summary>
    public static readonly IReadOnlyDictionary<TowerGroupId, string> ShotPaths = new Dictionary<TowerGroupId, string>
    {
        [TowerGroupId.Mg] = BattleFx.ProjectileMG,
        [TowerGroupId.Acid] = BattleFx.ProjectileAcid,
        [TowerGroupId.Ice] = BattleFx.ProjectileIceBeam,
        [TowerGroupId.Cannon] = BattleFx.ProjectileCannon,
        [TowerGroupId.Thunder] = BattleFx.ProjectileThunder,
    };

    public static string TowerPath(ItemID tower) => TowerFolder + tower;

    public static string SkinPath(ItemID tower, int skinLevel) => SkinFolder + TowerModels.SkinId(tower, skinLevel);

    public static string FallbackShotPath(TowerGroupId group) => FallbackShotFolder + group;

    public static void Register()
    {
        foreach (var tower in ItemType.allTowers())
        {
            var id = tower;
            Templates.Register(TowerPath(id), () => BuildTower(id));
            for (int level = 0; level < TowerModels.SkinLevels; level++)
            {
                // A for variable is shared by all passes, so builders run after the loop would see
                // level 3, which BuildSkin clamps to 2, giving every path the top skin.
                int l = level;
                Templates.Register(SkinPath(id, l), () => TowerModels.BuildSkin(id, l, ShotFor(TowerModels.GroupOf(id))));
            }
        }

        foreach (var group in ShotPaths.Keys)
        {
            var g = group;
            Templates.Register(FallbackShotPath(g), () => TowerModels.BuildFallbackShot(g));
        }

        Templates.Register(DbPath, BuildDb);
    }

    /// <summary>The group's shot template: the registered one, else the fallback.</summary>
    public static ShootObject? ShotFor(TowerGroupId group) =>
        Resources.Load<ShootObject>(ShotPaths[group]) ?? Resources.Load<ShootObject>(FallbackShotPath(group));

    private static GameObject BuildDb()
    {
        var root = new GameObject("TowerDB");
        var db = root.AddComponent<TowerDB>();
        foreach (var tower in ItemType.allTowers())
        {
            var template = Resources.Load<UnitTower>(TowerPath(tower));
            // A tower that does not load is left out and later ones move up, so a list index
            // matches the item order only when all load.
            if (template != null)
            {
                db.towerList.Add(template);
            }
        }

        return root;
    }

    private static GameObject BuildTower(ItemID id)
    {
        var group = TowerModels.GroupOf(id);
        var root = new GameObject(id.ToString());
        root.Layer = Tarnak.GetLayerTower();
        var tower = root.AddComponent<UnitTower>();
        // The offset keeps the item id readable: item 203 becomes 1203.
        tower.prefabID = 1000 + (int)id;
        tower.unitName = id.ToString();
        tower.desp = id.ToString();
        tower.towerType = UnitTower._TowerType.Turret;
        tower.targetGroup = UnitTower._TargetGroup.All;
        tower.targetMode = group switch
        {
            TowerGroupId.Cannon => Unit._TargetMode.MostHP,
            TowerGroupId.Thunder => Unit._TargetMode.NearestToSelf,
            _ => Unit._TargetMode.NearestToDestination,
        };
        tower.unitRadius = 0.5f;
        tower.radius = 0.5f;
        // The default of 10 is what acid gets.
        tower.aimSpeed = group switch
        {
            TowerGroupId.Mg => 14,
            TowerGroupId.Cannon => 6,
            TowerGroupId.Ice => 8,
            TowerGroupId.Thunder => 12,
            _ => 10,
        };
        // Needs a first stats entry to exist on the new component. The entries are bare ids in
        // upgrade order, ending in _0, _1 and _2, without the skin folder.
        tower.statsList[0].skinList = Enumerable.Range(0, TowerModels.SkinLevels).Select(l => TowerModels.SkinId(id, l)).ToList();
        var collider = root.AddComponent<SphereCollider>();
        // Radius and centre height are equal, so the sphere rests on the ground and reaches up to
        // 1.2.
        collider.Radius = 0.6f;
        collider.Center = new Vector3(0, 0.6f, 0);
        return root;
    }
}
