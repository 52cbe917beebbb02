/*
 * Describes the booster rows and finds them. Decode, inherited from DesignTable, empties the list
 * and refills it from the table bytes, using AbilityRecord.Schema to place the values. The Get
 * overloads then scan the list from the front, so they need a decoded table and return null when
 * nothing matches. No index is kept beside the list, so a lookup after another Decode sees the new
 * rows at once.
 */
namespace Varn;

/// <summary>One booster (table "Tables/Ability").</summary>
public class AbilityRecord : IDesignRecord<AbilityRecord>
{
    /// <summary>
    /// Compared by Get(int), and through it with a booster object's prefabID. A row that leaves it
    /// out keeps 0.
    /// </summary>
    public int Id;
    public ItemID itemId;
    public string? Name;
    public string? IconName;
    public int UnlockAtLevel;
    public Ability._TargetType TargetType;
    public Ability._EffectType EffectType;
    public float Cooldown;
    public float DamageMin;
    public float DamageMax;
    public float DamageHpTargetPercent;
    public float AoeRadius;
    public float EffectDelay;
    public QelValue EffectOnHit;
    public string? OnActiveEffectUiAnimation;
    public string? OnActiveEffectGo;
    public float OnActiveEffectDuration;
    public string? OnTargetEffectGo;
    public float OnTargetEffectDuration;
    public bool EffectOnTargetScale;
    public QelValue CustomParam1;
    public QelValue CustomParam2;
    public QelValue CustomParam3;
    public QelValue CustomParam4;
    public string? Description;

    /// <summary>
    /// Built once for the type and fetched by Decode. A field without an entry here is not filled
    /// from the file, and nameof means that renaming a field also changes the name given to the
    /// schema. The kind has to fit the stored wire type, which TableWire.Of gives as Fixed32 for
    /// Float, length-delimited for Text and Cell, and varint for the rest.
    /// </summary>
    public static RecordSchema<AbilityRecord> Schema { get; } = new RecordSchema<AbilityRecord>()
        .Int(nameof(Id), (ref AbilityRecord r) => ref r.Id)
        .Enum(nameof(itemId), (ref AbilityRecord r) => ref r.itemId)
        .Text(nameof(Name), (ref AbilityRecord r) => ref r.Name)
        .Text(nameof(IconName), (ref AbilityRecord r) => ref r.IconName)
        .Int(nameof(UnlockAtLevel), (ref AbilityRecord r) => ref r.UnlockAtLevel)
        .Enum(nameof(TargetType), (ref AbilityRecord r) => ref r.TargetType)
        .Enum(nameof(EffectType), (ref AbilityRecord r) => ref r.EffectType)
        .Float(nameof(Cooldown), (ref AbilityRecord r) => ref r.Cooldown)
        .Float(nameof(DamageMin), (ref AbilityRecord r) => ref r.DamageMin)
        .Float(nameof(DamageMax), (ref AbilityRecord r) => ref r.DamageMax)
        .Float(nameof(DamageHpTargetPercent), (ref AbilityRecord r) => ref r.DamageHpTargetPercent)
        .Float(nameof(AoeRadius), (ref AbilityRecord r) => ref r.AoeRadius)
        .Float(nameof(EffectDelay), (ref AbilityRecord r) => ref r.EffectDelay)
        .Cell(nameof(EffectOnHit), (ref AbilityRecord r) => ref r.EffectOnHit)
        .Text(nameof(OnActiveEffectUiAnimation), (ref AbilityRecord r) => ref r.OnActiveEffectUiAnimation)
        .Text(nameof(OnActiveEffectGo), (ref AbilityRecord r) => ref r.OnActiveEffectGo)
        .Float(nameof(OnActiveEffectDuration), (ref AbilityRecord r) => ref r.OnActiveEffectDuration)
        .Text(nameof(OnTargetEffectGo), (ref AbilityRecord r) => ref r.OnTargetEffectGo)
        .Float(nameof(OnTargetEffectDuration), (ref AbilityRecord r) => ref r.OnTargetEffectDuration)
        .Bool(nameof(EffectOnTargetScale), (ref AbilityRecord r) => ref r.EffectOnTargetScale)
        .Cell(nameof(CustomParam1), (ref AbilityRecord r) => ref r.CustomParam1)
        .Cell(nameof(CustomParam2), (ref AbilityRecord r) => ref r.CustomParam2)
        .Cell(nameof(CustomParam3), (ref AbilityRecord r) => ref r.CustomParam3)
        .Cell(nameof(CustomParam4), (ref AbilityRecord r) => ref r.CustomParam4)
        .Text(nameof(Description), (ref AbilityRecord r) => ref r.Description);
}

/// <summary>The booster rows, looked up by row id, by booster item or by booster object.</summary>
public class AbilityTable : DesignTable<AbilityRecord>
{
    /// <summary>
    /// The argument type picks the column: an ItemID is compared with itemId and an int with Id, so
    /// casting an ItemID to int searches a different key.
    /// </summary>
    public AbilityRecord? Get(ItemID id) =>
        Find(record => record.itemId == id);

    public AbilityRecord? Get(int id) =>
        Find(record => record.Id == id);

    /// <summary>The first row whose id is the booster's template id.</summary>
    public AbilityRecord? Get(Ability ability) => Get(ability.prefabID);
}
