/*
 * Lets callers pass a player tower straight to the tables and formulas, reading its id and level
 * at the moment of the call, so a result must be fetched again after an upgrade.
 */
namespace Varn;

// The design-table lookups that take a player tower; each forwards to the lookup by id and level.

public partial class TowerTable
{
    public TowerRecord? Get(TowerData tData) => Get(tData.id);
}

public partial class TowerStarTable
{
    public TowerStarRecord? GetCurrent(TowerData tower) => GetCurrent(tower.id, tower.level);

    public TowerStarRecord? GetNext(TowerData tower) => GetNext(tower.id, tower.level);

    public List<TowerStarRecord> GetCurrentUnlocked(TowerData tower) => GetCurrentUnlocked(tower.id, tower.level);

    public int GetMaxLevel(TowerData tower) => GetMaxLevel(tower.id, tower.level);

    /// <summary>
    /// Only the level sets the card price; two towers at the same level cost the same.
    /// </summary>
    public static int GetCostCard(TowerData tower) => GetCostCard(tower.level);
}

public static partial class Formula
{
    public static int GetLevelUpCoin(TowerData tower) => GetLevelUpCoin(tower.id, tower.level);

    public static int GetDamageTower(TowerData tData) => GetDamageTower(tData.id, tData.level);
}
