// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class TowerDB : Behaviour
{
    public List<UnitTower> towerList = new();
    public static TowerDB? instance;

    /// <summary>
    /// Without an instance the caller gets a fresh empty list, so anything added to it reaches no
    /// database.
    /// </summary>
    public static List<UnitTower> GetList(bool verify = true) => instance?.towerList ?? new List<UnitTower>();

    public static UnitTower? GetPrefab(int pID) => GetList().Find(t => t.prefabID == pID);
}
