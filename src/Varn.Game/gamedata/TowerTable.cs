/*
 * Describes how a tower row is laid out in its table file and answers lookups over the decoded
 * rows. Tables.Tower creates the table and calls Decode, which takes the record's Schema and
 * appends one record per stored message in file order. The key lookups then scan that list from
 * the front, so order decides which of several matching rows is returned. The list of prefab ids
 * is the exception: it is gathered on first request and kept in the table object.
 */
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

    /// <summary>
    /// A field's number in the file is its place in this chain: groupId is 1, Id is 2,
    /// UpgradePriceTier is 19. Append new fields at the end; inserting or reordering shifts the
    /// numbers, so existing files would fail on a wire type mismatch or fill the wrong field.
    /// </summary>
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
public class TowerTable : DesignTable<TowerRecord>
{
    public List<int> PrefabIds = new();
    private bool _prefabIdsBuilt;

    /// <summary>
    /// With duplicate ids the earliest row wins; null when no row matches.
    /// </summary>
    public TowerRecord? Get(ItemID id) =>
        Find(record => record.Id == id);

    /// <summary>The first row whose <c>prefabId</c> is the unit template's id.</summary>
    /// <summary>The first row of the tower's template id.</summary>
    public TowerRecord? Get(UnitTower t) => GetByPrefabId(t.prefabID);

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
        // A flag rather than a count check, so an empty table also counts as built.
        // Tables.ReloadAll makes a new table object, whose list is then gathered anew.
        if (!_prefabIdsBuilt)
        {
            foreach (var record in this)
            {
                PrefabIds.Add(record.prefabId);
            }

            _prefabIdsBuilt = true;
        }

        // This is the kept list itself, not a copy, so a caller's changes show up in later calls.
        return PrefabIds;
    }

    /// <summary>
    /// -1 means no row has the item; a row whose file omits prefabId gives 0.
    /// </summary>
    public int GetPrefabIdOfItem(ItemID item) => Get(item)?.prefabId ?? -1;

    public TowerRecord? Get(TowerData tData) => Get(tData.id);
}
