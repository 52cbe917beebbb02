// stub: replaced by the owner's code
namespace Varn;

public partial class UnitTower
{
    public bool isPreview;
    public bool hideInInspector;
    public int limitInScene;
    public float radius = 0.5f;
    public BuildPlatform? buildPlatform;
    public int nodeID;

    public override bool IsPreview() => isPreview;

    public void SetBuildPoint(BuildPlatform platform, int id)
    {
        buildPlatform = platform;
        nodeID = id;
    }

    public void Build(bool isUpgrade)
    {
    }

    /// <summary>
    /// A negative lvl means the current level, clamped into statsList: with three entries and level
    /// 5 the cost comes from entry 2. An explicit lvl is used unclamped. The returned list is a
    /// copy, so changing it leaves the stats alone.
    /// </summary>
    public List<float> GetCost(int lvl = -1) => new(statsList[lvl < 0 ? Math.Clamp(level, 0, statsList.Count - 1) : lvl].cost);

    public static void NewTower(UnitTower tower)
    {
    }

    public static void RemoveTower(UnitTower tower)
    {
    }
}
