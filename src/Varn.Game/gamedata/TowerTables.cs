namespace Varn;

/// <summary>One tower item's build and combat values (table "Tables/Tower").</summary>
public class TowerRecord : IDesignRecord<TowerRecord>
{
    public TowerGroupId groupId;
    public ItemID Id;
    public string? DisplayName;
    public int prefabId;
    public Unit._TargetMode TargetMode;
    public float Cost;
    public float SellValue;
    public float BuildDuration;
    public float DamageMin;
    public float DamageMax;
    public float AttackCooldown;
    public float AttackRange;
    public float AoeRadius;
    public int AoeTargetCount;
    public float CriticalChance;
    public float CritMultiplier;
    public QelValue EffectOnHitId;
    public QelValue SkinList;
    public int UpgradePriceTier;

    public static RecordSchema<TowerRecord> Schema { get; } = new RecordSchema<TowerRecord>()
        .Enum(nameof(groupId), (ref TowerRecord r) => ref r.groupId)
        .Enum(nameof(Id), (ref TowerRecord r) => ref r.Id)
        .Text(nameof(DisplayName), (ref TowerRecord r) => ref r.DisplayName)
        .Int(nameof(prefabId), (ref TowerRecord r) => ref r.prefabId)
        .Enum(nameof(TargetMode), (ref TowerRecord r) => ref r.TargetMode)
        .Float(nameof(Cost), (ref TowerRecord r) => ref r.Cost)
        .Float(nameof(SellValue), (ref TowerRecord r) => ref r.SellValue)
        .Float(nameof(BuildDuration), (ref TowerRecord r) => ref r.BuildDuration)
        .Float(nameof(DamageMin), (ref TowerRecord r) => ref r.DamageMin)
        .Float(nameof(DamageMax), (ref TowerRecord r) => ref r.DamageMax)
        .Float(nameof(AttackCooldown), (ref TowerRecord r) => ref r.AttackCooldown)
        .Float(nameof(AttackRange), (ref TowerRecord r) => ref r.AttackRange)
        .Float(nameof(AoeRadius), (ref TowerRecord r) => ref r.AoeRadius)
        .Int(nameof(AoeTargetCount), (ref TowerRecord r) => ref r.AoeTargetCount)
        .Float(nameof(CriticalChance), (ref TowerRecord r) => ref r.CriticalChance)
        .Float(nameof(CritMultiplier), (ref TowerRecord r) => ref r.CritMultiplier)
        .Cell(nameof(EffectOnHitId), (ref TowerRecord r) => ref r.EffectOnHitId)
        .Cell(nameof(SkinList), (ref TowerRecord r) => ref r.SkinList)
        .Int(nameof(UpgradePriceTier), (ref TowerRecord r) => ref r.UpgradePriceTier);
}

/// <summary>
/// The tower rows. The lookups that take a battle or profile object (a tower unit, a player's tower data)
/// forward to the key lookups here.
/// </summary>
public partial class TowerTable : DesignTable<TowerRecord>
{
    public List<int> PrefabIds = new();
    private bool _prefabIdsBuilt;

    public TowerRecord? Get(ItemID id) =>
        Find(record => record.Id == id);

    /// <summary>The first row whose <c>prefabId</c> is the unit template's id.</summary>
    public TowerRecord? GetByPrefabId(int prefabID) =>
        Find(record => record.prefabId == prefabID);

    public List<ItemID> GetTowerIDsOfGroup(TowerGroupId group)
    {
        var ids = new List<ItemID>();
        foreach (var record in this)
        {
            if (record.groupId == group)
            {
                ids.Add(record.Id);
            }
        }

        return ids;
    }

    /// <summary>Every row's <c>prefabId</c> in table order, duplicates kept; built once per table object.</summary>
    public List<int> GetTowerPrefabIDs()
    {
        if (!_prefabIdsBuilt)
        {
            foreach (var record in this)
            {
                PrefabIds.Add(record.prefabId);
            }

            _prefabIdsBuilt = true;
        }

        return PrefabIds;
    }

    public int GetPrefabIdOfItem(ItemID item) => Get(item)?.prefabId ?? -1;
}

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
public partial class TowerStarTable : DesignTable<TowerStarRecord>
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
}

/// <summary>One active skill (tables "Tables/Skill" for towers and pets, "Tables/SkillCreep" for creeps).</summary>
public class SkillRecord : IDesignRecord<SkillRecord>
{
    public int Id;
    public string? Icon;
    public string? Description;
    public string? MechanicType;
    public UnitTower._TargetGroup TargetGroup;
    public float Cooldown;
    public float CastDuration;
    public float CastPoint;
    public QelValue Value1;
    public QelValue Value2;
    public QelValue Value3;
    public QelValue Value4;
    public QelValue Value5;
    public QelValue Value6;

    public static RecordSchema<SkillRecord> Schema { get; } = new RecordSchema<SkillRecord>()
        .Int(nameof(Id), (ref SkillRecord r) => ref r.Id)
        .Text(nameof(Icon), (ref SkillRecord r) => ref r.Icon)
        .Text(nameof(Description), (ref SkillRecord r) => ref r.Description)
        .Text(nameof(MechanicType), (ref SkillRecord r) => ref r.MechanicType)
        .Enum(nameof(TargetGroup), (ref SkillRecord r) => ref r.TargetGroup)
        .Float(nameof(Cooldown), (ref SkillRecord r) => ref r.Cooldown)
        .Float(nameof(CastDuration), (ref SkillRecord r) => ref r.CastDuration)
        .Float(nameof(CastPoint), (ref SkillRecord r) => ref r.CastPoint)
        .Cell(nameof(Value1), (ref SkillRecord r) => ref r.Value1)
        .Cell(nameof(Value2), (ref SkillRecord r) => ref r.Value2)
        .Cell(nameof(Value3), (ref SkillRecord r) => ref r.Value3)
        .Cell(nameof(Value4), (ref SkillRecord r) => ref r.Value4)
        .Cell(nameof(Value5), (ref SkillRecord r) => ref r.Value5)
        .Cell(nameof(Value6), (ref SkillRecord r) => ref r.Value6);
}

/// <summary>The skill rows; a unit's skill id and a creep's skill id list are looked up here.</summary>
public partial class SkillTable : DesignTable<SkillRecord>
{
    public SkillRecord? Get(int id) =>
        Find(record => record.Id == id);

    /// <summary>
    /// One entry per id, in the list's order: the first row with that id, or none where no row has it.
    /// None when the creep has no id list.
    /// </summary>
    public List<SkillRecord?>? Get(List<int>? skillIds)
    {
        if (skillIds is null)
        {
            return null;
        }

        var rows = new List<SkillRecord?>(skillIds.Count);
        foreach (int id in skillIds)
        {
            rows.Add(Get(id));
        }

        return rows;
    }
}
