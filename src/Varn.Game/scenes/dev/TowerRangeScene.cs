/*
 * Build lays out the camera, sun, ground, platforms, towers and lanes, then leaves the motion to
 * components. Everything hangs on one grid: a tower's group picks its row along Z, its rank picks
 * its column along X, and each lane lies half a row towards lower Z from its towers. SkinLevel is
 * read while towers are placed, so it has to be set before Build runs. Each target joins
 * SpawnManager in Start, walks, heals and redraws its health bar in Update, and leaves
 * SpawnManager in OnDestroy.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// Every tower on its platform, one row per group and one column per rank, firing at slow practice targets that
/// walk the lanes between the rows and heal faster than they fall. Framed by an orthographic camera like the
/// battle's, for looking at the towers side by side.
/// </summary>
public static class TowerRangeScene
{
    public const string Name = "TowerRange";

    private const float ColumnSpacing = 3.4f;
    private const float RowSpacing = 3.1f;
    /// <summary>
    /// The dirt strip spans X from -7.8 to 7.8. Targets get a half length 0.5 shorter, so they turn
    /// at 7.3 and stay on the dirt.
    /// </summary>
    private const float LaneHalfLength = 7.8f;

    private static readonly Color Grass = new(0.40f, 0.56f, 0.34f);
    private static readonly Color Dirt = new(0.74f, 0.64f, 0.48f);
    private static readonly Color Stone = new(0.58f, 0.57f, 0.54f);
    private static readonly Color StoneDark = new(0.40f, 0.40f, 0.42f);

    /// <summary>The skin level the towers show: 0 for a fresh tower, up to two in-level upgrades.</summary>
    public static int SkinLevel { get; set; }

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7.2f;
        camera.BackgroundColor = new Color(0.14f, 0.18f, 0.24f);
        // Rows run from Z 0 to 12.4, so two spacings, 6.2, is their middle. Stepping 30 back along
        // Forward keeps that point in the centre of the view; with an orthographic camera the
        // distance does not change the apparent size.
        var centre = new Vector3(0, 0.6f, RowSpacing * 2);
        cameraObject.Transform.Rotation = MathEx.Euler(52f, 0f, 0f);
        cameraObject.Transform.Position = centre - (cameraObject.Transform.Forward * 30f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Ambient = new Color(0.38f, 0.41f, 0.50f);
        sun.Transform.Rotation = MathEx.Euler(50f, 30f, 0f);

        Primitive.Create("Ground", PrimitiveShape.Plane, new Vector3(0, 0, centre.Z), new Vector3(40f, 1f, 30f), Grass);

        var towers = ItemType.allTowers();
        for (int i = 0; i < towers.Count; i++)
        {
            var id = towers[i];
            int row = (int)TowerModels.GroupOf(id);
            int column = TowerModels.RankOf(id) - 1;
            // Ranks 1 to 4 land at X -5.1, -1.7, 1.7 and 5.1, centred on zero. Group 0 gets the
            // highest Z, 12.4, and group 4 gets Z 0.
            var at = new Vector3((column - 1.5f) * ColumnSpacing, 0, (4 - row) * RowSpacing);
            BuildPlatform(at);
            PlaceTower(id, at, i);
        }

        for (int row = 0; row < 5; row++)
        {
            float z = ((4 - row) * RowSpacing) - (RowSpacing * 0.5f);
            var lane = Primitive.Create("Lane", PrimitiveShape.Cube, new Vector3(0, 0.01f, z), new Vector3(LaneHalfLength * 2, 0.02f, 0.9f), Dirt);
            lane.Transform.LocalScale = new Vector3(LaneHalfLength * 2, 0.02f, 0.9f);
            for (int k = 0; k < 3; k++)
            {
                // The row term staggers the lanes: row 0 starts its targets at X -6.8, -1.7 and
                // 3.4, row 4 at -3.2, 1.9 and 7. A fourth target would start beyond the 7.3
                // turning point.
                SpawnTarget(new Vector3(-LaneHalfLength + 1 + (k * 5.1f) + (row * 0.9f), 0, z), k % 2 == 0 ? 1 : -1);
            }
        }
    }

    private static void BuildPlatform(Vector3 at)
    {
        Primitive.Create("Platform", PrimitiveShape.Cube, at + new Vector3(0, 0.08f, 0), new Vector3(2.1f, 0.16f, 2.1f), StoneDark);
        Primitive.Create("PlatformTop", PrimitiveShape.Cube, at + new Vector3(0, 0.17f, 0), new Vector3(1.9f, 0.04f, 1.9f), Stone);
    }

    private static void PlaceTower(ItemID id, Vector3 at, int index)
    {
        var template = Resources.Load(TowerTemplates.TowerPath(id));
        if (template is null)
        {
            Log.Warning("TowerRange: no tower template for " + id);
            return;
        }

        var go = EngineObject.Instantiate(template, at + new Vector3(0, 0.19f, 0), MathEx.Euler(0, 180, 0));
        var tower = go.GetComponent<UnitTower>()!;
        tower.instanceID = index;
        var record = Tables.Instance.Tower?.Get(id);
        var stats = tower.statsList[0];
        stats.attackRange = 3.6f;
        stats.cooldown = record?.AttackCooldown ?? 1;
        stats.aoeTargetCount = record?.AoeTargetCount ?? 1;
        stats.buildDuration = 0.5f;
        stats.damageMin = 1;
        stats.damageMax = 1;
        // One skin per level, shifted by SkinLevel and capped at the last: with three levels and
        // SkinLevel 1 the list uses levels 1, 2, 2, and the tower shows the first entry. SkinLevel
        // must not be negative, as only the upper end is capped.
        stats.skinList = Enumerable.Range(0, TowerModels.SkinLevels).Select(l => TowerModels.SkinId(id, Math.Min(l + SkinLevel, TowerModels.SkinLevels - 1))).ToList();
        tower.hp = tower.GetFullHP();
        tower.ChangeSkin(stats.skinList[0]);
    }

    private static void SpawnTarget(Vector3 at, int direction)
    {
        var go = new GameObject("Practice target");
        go.Transform.Position = at;
        var target = go.AddComponent<TowerRangeTarget>();
        target.laneHalfLength = LaneHalfLength - 0.5f;
        target.direction = direction;
        // Start fills hp from GetFullHP, so these stats have to be in place before it runs.
        target.statsList[0].hp = 20;
        target.statsList[0].speed = 0.7f;
    }
}

/// <summary>
/// A practice target: a squat warm-coloured dummy that walks its lane back and forth and heals back up; a hit
/// that would kill it refills it instead, so the range never runs dry.
/// </summary>
public class TowerRangeTarget : Unit
{
    public float laneHalfLength = 7;
    public int direction = 1;

    private Transform? _bar;
    private Transform? _body;

    public override _UnitType GetUnitType() => _UnitType.Creep;

    /// <summary>
    /// Distance left to the end being walked towards: at X 2 with a half length of 7.3 it is 5.3
    /// for direction 1 and 9.3 for direction -1.
    /// </summary>
    public override float GetPathDist() => laneHalfLength - (Transform.Position.X * direction);

    /// <summary>
    /// Refills health whatever the arguments say and leaves out the base call, so nothing here
    /// takes the target out of its lane.
    /// </summary>
    public override void Destroyed(bool spawnEffDestroyed, bool isGettingRsc, bool isPlayAnim) => hp = GetFullHP();

    protected override void Awake()
    {
        base.Awake();
        unitRadius = 0.35f;
        _body = Part("Body", PrimitiveShape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.7f, 0.6f), new Color(0.86f, 0.36f, 0.22f));
        Part("Belly", PrimitiveShape.Sphere, new Vector3(0, 0.36f, 0.16f), new Vector3(0.4f, 0.44f, 0.36f), new Color(0.98f, 0.74f, 0.42f));
        Part("Horn", PrimitiveShape.Cone, new Vector3(0, 0.82f, 0.02f), new Vector3(0.16f, 0.22f, 0.16f), new Color(0.96f, 0.90f, 0.78f));
        Part("BarBack", PrimitiveShape.Cube, new Vector3(0, 1.15f, 0), new Vector3(0.7f, 0.08f, 0.04f), new Color(0.15f, 0.12f, 0.12f));
        _bar = Part("Bar", PrimitiveShape.Cube, new Vector3(0, 1.15f, -0.03f), new Vector3(0.66f, 0.06f, 0.04f), new Color(0.45f, 0.90f, 0.35f));
        targetPoint = _body;
    }

    protected override void Start()
    {
        base.Start();
        hp = GetFullHP();
        SpawnManager.AddActiveUnit(this);
    }

    protected override void OnDestroy()
    {
        SpawnManager.RemoveActiveUnit(this);
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        pos.X += direction * GetSpeed() * dt;
        if (MathF.Abs(pos.X) > laneHalfLength)
        {
            // The position goes back onto the limit before the turn. A target left outside could
            // pass this test again on the next frame and flip back.
            pos.X = MathF.Sign(pos.X) * laneHalfLength;
            direction = -direction;
        }

        Transform.Position = pos;
        float full = GetFullHP();
        // Heals 8% of full health per second, which is 1.6 per second when full health is 20.
        hp = MathF.Min(full, hp + (full * 0.08f * dt));
        if (_body != null)
        {
            _body.LocalPosition = new Vector3(0, 0.4f + (MathF.Abs(MathF.Sin(Time.GameTime * 6f)) * 0.06f), 0);
        }

        if (_bar != null)
        {
            // Half health gives a bar 0.33 wide centred at -0.165, so the left edge stays at -0.33
            // and the bar drains from the right. A full health of zero gives an empty bar instead
            // of a division by zero.
            float ratio = full > 0 ? MathEx.Clamp01(hp / full) : 0;
            _bar.LocalScale = new Vector3(0.66f * ratio, 0.06f, 0.04f);
            _bar.LocalPosition = new Vector3(-0.33f * (1 - ratio), 1.15f, -0.03f);
        }
    }

    private Transform Part(string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Color color) =>
        Primitive.Child(Transform, name, shape, pos, scale, color).Transform;
}
