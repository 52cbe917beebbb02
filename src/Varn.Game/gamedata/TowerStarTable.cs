namespace Varn;

/// <summary>One star step of a tower (table "Tables/TowerStar").</summary>
public class TowerStarRecord : IDesignRecord<TowerStarRecord>
{
    public ItemID TowerItemId;
    public int LevelRequired;
    public int LevelMax;
    public int UnlockPerkId;
    public int CostCard;

    public static RecordSchema<TowerStarRecord> Schema { get; } = new RecordSchema<TowerStarRecord>()
        .Enum(nameof(TowerItemId), (ref TowerStarRecord r) => ref r.TowerItemId)
        .Int(nameof(LevelRequired), (ref TowerStarRecord r) => ref r.LevelRequired)
        .Int(nameof(LevelMax), (ref TowerStarRecord r) => ref r.LevelMax)
        .Int(nameof(UnlockPerkId), (ref TowerStarRecord r) => ref r.UnlockPerkId)
        .Int(nameof(CostCard), (ref TowerStarRecord r) => ref r.CostCard);
}

/// <summary>
/// The star steps; a tower's rows stand in rising <c>LevelRequired</c>. The player's tower data gives
/// the tower id and level that the lookups below take.
/// </summary>
public class TowerStarTable : DesignTable<TowerStarRecord>
{
    public List<TowerStarRecord> Get(ItemID tId)
    {
        var rows = new List<TowerStarRecord>();
        foreach (var record in this)
        {
            if (record.TowerItemId == tId)
            {
                rows.Add(record);
            }
        }

        return rows;
    }

    /// <summary>The last row of the tower with <c>LevelRequired</c> at most the level.</summary>
    public TowerStarRecord? GetCurrent(ItemID towerId, int level)
    {
        TowerStarRecord? current = null;
        foreach (var record in this)
        {
            if (record.TowerItemId == towerId && record.LevelRequired <= level)
            {
                current = record;
            }
        }

        return current;
    }

    /// <summary>The first row of the tower above the level; none once the last step is reached.</summary>
    public TowerStarRecord? GetNext(ItemID towerId, int level) =>
        Find(record => record.TowerItemId == towerId && record.LevelRequired > level);

    public List<TowerStarRecord> GetCurrentUnlocked(ItemID towerId, int level)
    {
        var rows = new List<TowerStarRecord>();
        foreach (var record in this)
        {
            if (record.TowerItemId == towerId && record.LevelRequired <= level)
            {
                rows.Add(record);
            }
        }

        return rows;
    }

    /// <summary><c>LevelMax</c> of the current step; the level itself when the tower has no step yet.</summary>
    public int GetMaxLevel(ItemID towerId, int level) => GetCurrent(towerId, level)?.LevelMax ?? level;

    /// <summary>Tower cards that the next star step costs at this level.</summary>
    public static int GetCostCard(int level) => level switch
    {
        <= 10 => 2,
        <= 30 => 5,
        <= 50 => 10,
        <= 70 => 15,
        <= 100 => 20,
        _ => 0,
    };

    public TowerStarRecord? GetCurrent(TowerData tower) => GetCurrent(tower.id, tower.level);

    public TowerStarRecord? GetNext(TowerData tower) => GetNext(tower.id, tower.level);

    public List<TowerStarRecord> GetCurrentUnlocked(TowerData tower) => GetCurrentUnlocked(tower.id, tower.level);

    public int GetMaxLevel(TowerData tower) => GetMaxLevel(tower.id, tower.level);

    public static int GetCostCard(TowerData tower) => GetCostCard(tower.level);
}
