// stub: replaced by the owner's code
namespace Varn;

public partial class TowerManager : Varn.Engine.Behaviour
{
    public static List<Unit> GetUnitsWithinRange(Unit srcUnit, float range) => new();

    public static float GetGridSize() => 1;
}
