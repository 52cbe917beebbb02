// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class TowerDB : Behaviour
{
    public static TowerDB? instance;

    public List<UnitTower> towerList = new();
}
