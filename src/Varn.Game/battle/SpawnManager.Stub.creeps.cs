// stub: replaced by the owner's code
namespace Varn;

public partial class SpawnManager
{
    public static SpawnManager? instance;

    public int creepKillCount;

    /// <summary>
    /// reachDest is not read; a creep still in the register is taken out and announced through
    /// Tarnak as untargetable.
    /// </summary>
    public static void CreepDestroyed(UnitCreep creep, bool reachDest) => RemoveActiveUnit(creep);

    public static void SubUnitSpawned(UnitCreep creep) => AddActiveUnit(creep);

    public static void ClearCleanWaveFlag(int waveIdx)
    {
    }
}
