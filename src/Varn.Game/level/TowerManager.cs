/*
 * Keeps the record of a battle's towers and of the templates the player may build. Awake fills the
 * buildable list and makes one hidden preview for each entry, and Init formats the platforms to
 * the grid. Bought, dropped and pre-placed towers all enter through AddTower and leave through
 * RemoveTower, which keep the lists and the counts per prefab in step. Static methods reach the
 * manager through Live and do nothing or return a neutral value when there is none. Statics
 * outlive a battle, so ResetStatics has to clear them.
 */
using Varn.Engine;
using Varn.Engine.Physics;

namespace Varn;

/// <summary>The registry of the towers of a battle: what may be built, what stands, previews and drag-and-drop placement.</summary>
public partial class TowerManager : StaticInstance<TowerManager>
{
    public const string InvalidBuildPoint = "Invalid Build Point";
    public const string InsufficientResources = "Insufficient Resources";

    private static int LayerTerrain => Tarnak.GetLayerTerrain();
    private static int LayerPlatform => Tarnak.GetLayerPlatform();
    /// <summary>
    /// Time on the unscaled clock during which a new drag ignores the pointer and a finished drop
    /// still counts as dragging.
    /// </summary>
    private const float DragGuard = 0.15f;

    public float gridSize = 1;
    public bool autoAdjustTextureToGrid = true;
    public List<int> unavailablePrefabIDList = new();
    /// <summary>
    /// Entry k here and entry k of sampleList belong to the same tower, so both lists must change
    /// together.
    /// </summary>
    public List<UnitTower> buildableList = new();
    public List<UnitTower> sampleList = new();
    public List<UnitTower> activeTowerList = new();
    public List<UnitTower> supportTowerList = new();
    /// <summary>
    /// Supplies instanceID and is not lowered on removal, so a number is not handed out twice by
    /// one manager.
    /// </summary>
    public int towerCounter;
    /// <summary>
    /// Paired by index with towerCounterList: IDs [4, 9] with counts [2, 1] mean two standing
    /// towers of prefab 4 and one of prefab 9.
    /// </summary>
    public List<int> towerCounterPrefabID = new();
    public List<int> towerCounterList = new();

    protected override InstanceWins Wins => InstanceWins.Last;

    public static int dndInstanceID;
    public Vector3 lastDnDCursorPos;
    /// <summary>
    /// The latest drag answer: written by Update, read by Drop and DnDHasValidPos, and reused by
    /// GetSelectInfo as its cache.
    /// </summary>
    public static SelectInfo? sInfo;
    public UnitTower? dndTower;
    // No drag yet: a start at 0 would make the program's first moments count as just after a drop.
    public static float dndCooldown = float.NegativeInfinity;
    public bool freeFormMode;
    public bool raycastForTerrain = true;
    public static int mask;
    public static int maskPlatform;
    public static int maskTerrain;
    public static bool initMask;
    public static int lastSelectID = -1;
    /// <summary>
    /// Stays -1 until a preview is first shown; hiding one leaves the index as it is.
    /// </summary>
    public int activeSampleTowerIdx = -1;

    /// <summary>Puts the statics of the last battle back to their starting values.</summary>
    public static void ResetStatics()
    {
        instance = null;
        dndInstanceID = 0;
        sInfo = null;
        dndCooldown = float.NegativeInfinity;
        mask = maskPlatform = maskTerrain = 0;
        // Must be cleared along with the masks: if it stayed true, InitMask would return early and
        // the masks would remain 0, matching no layer.
        initMask = false;
        lastSelectID = -1;
    }

    /// <summary>
    /// Turns an instance that is set but no longer tests true into null, so callers need only one
    /// check.
    /// </summary>
    private static TowerManager? Live => instance is { } i && i ? i : null;

    protected override void Awake()
    {
        base.Awake();
        foreach (var tower in TowerDB.GetList(true))
        {
            if (tower is null || !tower || unavailablePrefabIDList.Contains(tower.prefabID) || tower.hideInInspector)
            {
                continue;
            }

            buildableList.Add(tower);
        }

        // Runs over the whole list, including entries present before the loop above, so the
        // previews line up with the templates by index.
        foreach (var tower in buildableList)
        {
            var copy = Instantiate(tower, Transform);
            copy.isPreview = true;
            copy.GameObject.Layer = LayerTerrain;

            // A shown preview stands on the platform it previews; it must not take the taps meant for that platform.
            foreach (var col in copy.GetComponentsInChildren<Collider>(true))
            {
                col.Enabled = false;
            }

            // GetSampleTower recognises the shown preview by its active state, so they all have to
            // start inactive.
            copy.GameObject.SetActive(false);
            sampleList.Add(copy);
        }
    }

    public static void Init()
    {
        // Searches the scene only when no live manager is registered yet.
        if (Live is null)
        {
            instance = FindObjectOfType<TowerManager>();
        }

        if (Live is not { } tm)
        {
            return;
        }

        foreach (var platform in FindObjectsOfType<BuildPlatform>())
        {
            platform.Format(tm.gridSize, tm.autoAdjustTextureToGrid);
        }
    }

    public static void AddBuildable(int prefabID, int replacePID)
    {
        if (Live is not { } tm)
        {
            return;
        }

        var template = TowerDB.GetPrefab(prefabID);
        if (template is null || !template)
        {
            Log.Warning("Invalid prefabID?");
            return;
        }

        var copy = Instantiate(template);
        copy.GameObject.SetActive(false);
        copy.isPreview = true;
        // A negative replacePID, or one that matches nothing, leads to appending. With IDs [1, 2,
        // 3] and replacePID 2, k is 1 and slot 1 is swapped in both lists, so the other indexes
        // hold.
        int k = replacePID >= 0 ? tm.buildableList.FindIndex(t => t.prefabID == replacePID) : -1;
        if (k >= 0)
        {
            tm.buildableList[k] = template;
            if (k < tm.sampleList.Count)
            {
                tm.sampleList[k] = copy;
            }
            else
            {
                tm.sampleList.Add(copy);
            }

            Tarnak.OnReplaceBuildable(k, template);
            return;
        }

        tm.buildableList.Add(template);
        tm.sampleList.Add(copy);
        Tarnak.OnNewBuildable(template);
    }

    /// <summary>Builds a copy of the template on a platform node, paying for it when asked; none when it could not pay.</summary>
    public static UnitTower? BuildTower(UnitTower template, BuildPlatform platform, int nodeID, bool useRsc)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(platform);
        Log.Info("BuildTower  " + template);
        if (useRsc)
        {
            var cost = template.GetCost(-1);
            // Checked before anything is created or spent, so a null result leaves no trace in the
            // game.
            if (!RscManager.HasSufficientRsc(cost))
            {
                Log.Info("Insufficient resources");
                return null;
            }

            RscManager.SpendRsc(cost);
        }

        // Platforms lie flat, turned 90 degrees about X; the -90 here cancels that, so the tower
        // stands upright and keeps only the platform's heading.
        var tower = Instantiate(template, platform.GetNode(nodeID).pos, platform.GetRot() * MathEx.Euler(-90, 0, 0));
        AddTower(tower, platform, nodeID);
        return tower;
    }

    /// <summary>Adopts a tower the level placed before play: onto the nearest platform node, else onto a platform of its own.</summary>
    public static void PreBuildTower(UnitTower tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        float g = GetGridSize();
        var pos = tower.GetPos();
        BuildPlatform? candidate = null;
        foreach (var col in Physics.OverlapSphere(pos, g, 1 << LayerPlatform))
        {
            candidate = col.GetComponent<BuildPlatform>();
            break;
        }

        // The node must be closer than one grid cell: with a grid of 1, a tower 0.4 away snaps to
        // it, while one exactly 1 away gets its own platform.
        if (candidate is { } platform && platform && platform.GetNearestNode(pos) is { } node && Vector3.Distance(node.pos, pos) < g)
        {
            AddTower(tower, platform, node.ID);
            tower.Transform.Position = node.pos;
            return;
        }

        AddTower(tower, CreatePlatformForTower(tower, g), 0);
    }

    /// <summary>The one registration path for every tower.</summary>
    public static void AddTower(UnitTower tower, BuildPlatform? platform, int nodeID)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (Live is not { } tm)
        {
            return;
        }

        // From here on the tower counts as real; previews and dragged copies carry true until they
        // are registered.
        tower.isPreview = false;
        tower.instanceID = tm.towerCounter;
        tm.towerCounter += 1;
        tm.activeTowerList.Add(tower);
        if (tower.IsSupport())
        {
            tm.supportTowerList.Add(tower);
        }

        // A negative node or a missing platform still registers the tower, only without a build
        // point. Otherwise the link is made on both sides, tower to platform and platform to
        // tower.
        if (nodeID >= 0 && platform is { } p && p)
        {
            tower.SetBuildPoint(p, nodeID);
            p.BuildTower(nodeID, tower);
        }

        // The first tower of a prefab adds an ID and a count of 1 together; the next one raises
        // that count to 2.
        int idx = tm.towerCounterPrefabID.IndexOf(tower.prefabID);
        if (idx < 0)
        {
            tm.towerCounterPrefabID.Add(tower.prefabID);
            tm.towerCounterList.Add(1);
        }
        else
        {
            tm.towerCounterList[idx] += 1;
        }

        // Announced last, so that whoever reacts finds the lists, counts and build point already
        // filled in.
        UnitTower.NewTower(tower);
        Tarnak.OnNewTower(tower);
    }

    /// <summary>Unregisters a tower; the caller frees its node.</summary>
    public static void RemoveTower(UnitTower tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (Live is not { } tm)
        {
            return;
        }

        tm.activeTowerList.Remove(tower);
        if (tower.IsSupport())
        {
            tm.supportTowerList.Remove(tower);
        }

        UnitTower.RemoveTower(tower);
        int idx = tm.towerCounterPrefabID.IndexOf(tower.prefabID);
        if (idx >= 0)
        {
            // The pair stays even at count 0, because removing it from one list alone would shift
            // the indexes.
            tm.towerCounterList[idx] -= 1;
        }

        // Removal is reported through the same call with null, so its receiver must cope with
        // having no tower.
        Tarnak.OnNewTower(null);
    }

    /// <summary>
    /// A one-node platform under the tower, a child of it: it lives and dies with the tower (a tower that replaces
    /// it by an upgrade takes it over). It lies flat like a formatted platform, so a replacement stands upright.
    /// </summary>
    public static BuildPlatform CreatePlatformForTower(UnitTower tower, float size)
    {
        ArgumentNullException.ThrowIfNull(tower);
        var go = new GameObject("platform");
        var col = go.AddComponent<SphereCollider>();
        // Half the size as radius makes the sphere one cell wide: size 2 gives radius 1.
        col.Radius = size * 0.5f;
        float heading = tower.Transform.EulerAngles.Y;
        go.Transform.SetParent(tower.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        // Set as world rotation after parenting, so the platform lies flat whatever tilt the tower
        // has, and keeps only its heading.
        go.Transform.Rotation = MathEx.Euler(90, heading, 0);
        // Without this layer the platform casts in GetSelectInfo and the overlap test in
        // PreBuildTower would not find it.
        go.Layer = LayerPlatform;
        var platform = go.AddComponent<BuildPlatform>();
        platform.SetHeading(heading);
        platform.SingleNodePlatform();
        return platform;
    }

    /// <summary>Whether the platform is the one made for this tower alone.</summary>
    public static bool IsPlatformOfTower(BuildPlatform? platform, UnitTower tower) =>
        platform != null && tower != null && platform.Transform.Parent == tower.Transform;

    /// <summary>
    /// Shows the hidden preview of a prefab at the selected spot; an unknown ID changes nothing.
    /// Call HideSampleTower before showing another one, since only a single index is remembered and
    /// the earlier preview would stay active.
    /// </summary>
    public static void ShowSampleTower(int prefabID, SelectInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (Live is not { } tm)
        {
            return;
        }

        int idx = tm.sampleList.FindIndex(t => t.prefabID == prefabID);
        if (idx < 0)
        {
            return;
        }

        var copy = tm.sampleList[idx];
        copy.Transform.SetPositionAndRotation(info.GetPos(), info.GetRot());
        copy.GameObject.SetActive(true);
        tm.activeSampleTowerIdx = idx;
        if (info.platform is { } p && p)
        {
            copy.buildPlatform = p;
            p.isPreview = true;
            // Switches building off on the platform while the preview stands there;
            // HideSampleTower decides whether to switch it on again.
            p.buildChecker?.DisableBuild();
        }

        SelectControl.SelectUnit(copy);
    }

    public static void HideSampleTower()
    {
        if (Live is not { } tm)
        {
            return;
        }

        if (QelGameControl.platforms is { } platforms)
        {
            // Goes over all platforms, not just the previewed one, so no preview mark is left
            // behind.
            foreach (var p in platforms)
            {
                if (p is null || !p)
                {
                    continue;
                }

                p.isPreview = false;
                // Building comes back only where some tower can be built now and no standing tower
                // uses the platform.
                if (QelExtensions.GetTowersCanBuildNow(p).Count > 0 && !tm.activeTowerList.Exists(t => t.buildPlatform == p))
                {
                    p.buildChecker?.EnableBuild();
                }
            }
        }

        SelectControl.ClearUnit();
        if (tm.activeSampleTowerIdx >= 0 && tm.activeSampleTowerIdx < tm.sampleList.Count)
        {
            tm.sampleList[tm.activeSampleTowerIdx].GameObject.SetActive(false);
        }
    }

    public static UnitTower? GetSampleTower() => Live?.sampleList.Find(t => t.GameObject.ActiveSelf);

    /// <summary>
    /// A limit of 0 or less means no limit. With limit 3, counts 0 to 2 allow another tower and 3
    /// does not.
    /// </summary>
    public static bool CheckTowerCounterLimit(int prefabID, int limit)
    {
        if (limit <= 0 || Live is not { } tm)
        {
            return true;
        }

        int idx = tm.towerCounterPrefabID.IndexOf(prefabID);
        return idx < 0 || tm.towerCounterList[idx] < limit;
    }

    /// <summary>
    /// The source is not filtered out: a standing tower asking for its own surroundings normally
    /// finds itself, at distance 0.
    /// </summary>
    public static List<Unit> GetUnitsWithinRange(Unit srcUnit, float range)
    {
        ArgumentNullException.ThrowIfNull(srcUnit);
        return GetUnitsWithinRange(srcUnit.GetPos(), range);
    }

    /// <summary>Standing towers whose planar distance to the point is below their radius plus the range.</summary>
    public static List<Unit> GetUnitsWithinRange(Vector3 pos, float range)
    {
        var list = new List<Unit>();
        if (Live is not { } tm)
        {
            return list;
        }

        foreach (var tower in tm.activeTowerList)
        {
            // The comparison is strict: with radius 0.5 and range 3, a tower 3.4 away is in and
            // one at 3.5 is out.
            if (AStar.GetHorizontalDistance(pos, tower.GetPos()) < tower.unitRadius + range)
            {
                list.Add(tower);
            }
        }

        return list;
    }

    public static float GetGridSize() => Live?.gridSize ?? 1;

    public static List<UnitTower> GetBuildableList() => Live?.buildableList ?? new List<UnitTower>();

    /// <summary>
    /// This is the registry's own list, not a copy, so removing towers while looping over it breaks
    /// the loop.
    /// </summary>
    public static List<UnitTower> GetActiveTowerList() => Live?.activeTowerList ?? new List<UnitTower>();

    public static List<UnitTower> GetSupportTowerList() => Live?.supportTowerList ?? new List<UnitTower>();

    /// <summary>
    /// Copies the list, so callers may add or remove towers while looping over the result.
    /// </summary>
    public static List<Unit> GetActiveUnitList() => new(GetActiveTowerList());

    public static bool UseFreeFormMode() => Live?.freeFormMode ?? false;

    public static bool RaycastForTerrain() => Live?.raycastForTerrain ?? false;

    /// <summary>
    /// Returns the raw field without the test in Live, so the caller has to check the result
    /// itself.
    /// </summary>
    public static TowerManager? GetInstance() => instance;
}
