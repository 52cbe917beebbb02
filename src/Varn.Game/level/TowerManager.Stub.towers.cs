// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class TowerManager : Behaviour
{
    public static TowerManager? instance;
    public float gridSize = 1;
    public List<UnitTower> activeTowerList = new();
    public List<UnitTower> supportTowerList = new();

    public static void PreBuildTower(UnitTower tower)
    {
    }

    public static void RemoveTower(UnitTower tower)
    {
    }

    public static void BuildTower(UnitTower template, BuildPlatform? platform, int nodeID, bool useRsc)
    {
    }

    /// <summary>
    /// Hands out the manager's own list, so a caller's change alters it; without an instance the
    /// caller gets a new empty list that nothing else holds.
    /// </summary>
    public static List<UnitTower> GetActiveTowerList() => instance?.activeTowerList ?? new List<UnitTower>();

    public static List<UnitTower> GetSupportTowerList() => instance?.supportTowerList ?? new List<UnitTower>();

    /// <summary>
    /// Falls back to 1, the value gridSize itself starts with.
    /// </summary>
    public static float GetGridSize() => instance?.gridSize ?? 1;
}
