// stub: replaced by the owner's code
namespace Varn;

public partial class CreepDB : Varn.Engine.Behaviour
{
    public static CreepDB? instance;

    public List<UnitCreep> creepList = new();

    /// <summary>
    /// Hands back the instance's own list, so a caller's edits reach it; without an instance the
    /// caller gets a throwaway empty list.
    /// </summary>
    public static List<UnitCreep> GetList(bool verify)
    {
        if (instance is null)
        {
            return new List<UnitCreep>();
        }

        if (verify)
        {
            instance.creepList.RemoveAll(c => c == null);
        }

        return instance.creepList;
    }
}
