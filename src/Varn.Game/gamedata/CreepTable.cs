/*
 * Describes the creep rows and finds them by template id or by name. Decode, inherited from
 * DesignTable, fills the list through CreepRecord.Schema and has to run before a lookup can
 * succeed. Both lookups scan in file order and give null when no row matches.
 */
namespace Varn;

/// <summary>One creep kind (table "Tables/Creep"); wave rows name creeps by <c>DisplayName</c>.</summary>
public class CreepRecord : IDesignRecord<CreepRecord>
{
    public int Id;
    public string? DisplayName;
    public string? IconName;
    /// <summary>
    /// The key GetRecordById searches. If several rows share one prefabId, only the first in file
    /// order is returned, so the order of the rows matters.
    /// </summary>
    public int prefabId;
    public int spawnOnDestroyedPrefabId;
    public int sodCount;
    public float speed;
    public float hp;
    public float PathOffsetRandom;
    public QelValue immuneEffectList;
    public QelValue SkinList;
    public QelValue CreepSkillIds;
    public string? Description;

    /// <summary>
    /// Decode fills just the fields listed here, so a new column needs an entry as well as a field,
    /// with a kind that matches how the file stores it.
    /// </summary>
    public static RecordSchema<CreepRecord> Schema { get; } = new RecordSchema<CreepRecord>()
        .Int(nameof(Id), (ref CreepRecord r) => ref r.Id)
        .Text(nameof(DisplayName), (ref CreepRecord r) => ref r.DisplayName)
        .Text(nameof(IconName), (ref CreepRecord r) => ref r.IconName)
        .Int(nameof(prefabId), (ref CreepRecord r) => ref r.prefabId)
        .Int(nameof(spawnOnDestroyedPrefabId), (ref CreepRecord r) => ref r.spawnOnDestroyedPrefabId)
        .Int(nameof(sodCount), (ref CreepRecord r) => ref r.sodCount)
        .Float(nameof(speed), (ref CreepRecord r) => ref r.speed)
        .Float(nameof(hp), (ref CreepRecord r) => ref r.hp)
        .Float(nameof(PathOffsetRandom), (ref CreepRecord r) => ref r.PathOffsetRandom)
        .Cell(nameof(immuneEffectList), (ref CreepRecord r) => ref r.immuneEffectList)
        .Cell(nameof(SkinList), (ref CreepRecord r) => ref r.SkinList)
        .Cell(nameof(CreepSkillIds), (ref CreepRecord r) => ref r.CreepSkillIds)
        .Text(nameof(Description), (ref CreepRecord r) => ref r.Description);
}

/// <summary>
/// Being a List, the table can also be walked or indexed directly, but an index is a row's position
/// and neither its Id nor its prefabId.
/// </summary>
public class CreepTable : DesignTable<CreepRecord>
{
    /// <summary>The first row whose <c>prefabId</c> (not <c>Id</c>) matches.</summary>
    public CreepRecord? GetRecordById(int prefabId) =>
        Find(record => record.prefabId == prefabId);

    /// <summary>The first row whose <c>DisplayName</c> equals the name exactly, letter case included.</summary>
    public CreepRecord? GetRecordByUnitName(string? unitName) =>
        Find(record => string.Equals(record.DisplayName, unitName, StringComparison.Ordinal));
}
