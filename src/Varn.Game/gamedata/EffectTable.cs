/*
 * Describes the buff and debuff rows and finds the one that belongs to an effect. Decode,
 * inherited from DesignTable, drops the old rows and reads new ones through EffectRecord.Schema.
 * Get(Effect) passes the object's prefabID to Get(int), which compares it with the row's Id, so
 * both paths share one search and one rule for duplicates. A lookup before Decode, or for an
 * unknown id, returns null.
 */
namespace Varn;

/// <summary>One buff or debuff (table "Tables/Effect").</summary>
public class EffectRecord : IDesignRecord<EffectRecord>
{
    /// <summary>
    /// Doubles as the template id of the effect, so renumbering a row cuts it off from the effect
    /// objects that carry the old number in prefabID.
    /// </summary>
    public int Id;
    public string? DisplayName;
    public string? Description;
    public string? IconName;
    /// <summary>
    /// Like the other flags, this is false when the row leaves it out, so such an effect counts as
    /// not stackable.
    /// </summary>
    public bool stackable;
    public int towerSkillId;
    public float duration;
    public Effect._EffType effType;
    public bool stun;
    public bool instantKill;
    public float individualChance;
    public float Cost;
    public float SellValue;
    public float HitPoint;
    public float HitPointRate;
    public float HpPercentRate;
    public float DamageMin;
    public float DamageMax;
    public float Speed;
    public float AttackCooldown;
    public float AttackRange;
    public float AoeRadius;
    public int AoeTargetCount;
    public float CriticalChance;
    public float CriticalMultiple;
    /// <summary>
    /// Loaded as a QelValue cell, not as an int like Id, so its stored form is length-delimited
    /// rather than a varint.
    /// </summary>
    public QelValue EffectOnHitId;
    public bool PerkOverrideEffect;
    public float rscGain;
    public int UpgradeIngame;
    public float CreepCrit;
    public float BossCrit;

    /// <summary>
    /// Lists the columns in the same order as the fields above, which makes a missing entry easy to
    /// spot; a field without one would keep its default after Decode. The accessors return refs, so
    /// values go straight into the new record.
    /// </summary>
    public static RecordSchema<EffectRecord> Schema { get; } = new RecordSchema<EffectRecord>()
        .Int(nameof(Id), (ref EffectRecord r) => ref r.Id)
        .Text(nameof(DisplayName), (ref EffectRecord r) => ref r.DisplayName)
        .Text(nameof(Description), (ref EffectRecord r) => ref r.Description)
        .Text(nameof(IconName), (ref EffectRecord r) => ref r.IconName)
        .Bool(nameof(stackable), (ref EffectRecord r) => ref r.stackable)
        .Int(nameof(towerSkillId), (ref EffectRecord r) => ref r.towerSkillId)
        .Float(nameof(duration), (ref EffectRecord r) => ref r.duration)
        .Enum(nameof(effType), (ref EffectRecord r) => ref r.effType)
        .Bool(nameof(stun), (ref EffectRecord r) => ref r.stun)
        .Bool(nameof(instantKill), (ref EffectRecord r) => ref r.instantKill)
        .Float(nameof(individualChance), (ref EffectRecord r) => ref r.individualChance)
        .Float(nameof(Cost), (ref EffectRecord r) => ref r.Cost)
        .Float(nameof(SellValue), (ref EffectRecord r) => ref r.SellValue)
        .Float(nameof(HitPoint), (ref EffectRecord r) => ref r.HitPoint)
        .Float(nameof(HitPointRate), (ref EffectRecord r) => ref r.HitPointRate)
        .Float(nameof(HpPercentRate), (ref EffectRecord r) => ref r.HpPercentRate)
        .Float(nameof(DamageMin), (ref EffectRecord r) => ref r.DamageMin)
        .Float(nameof(DamageMax), (ref EffectRecord r) => ref r.DamageMax)
        .Float(nameof(Speed), (ref EffectRecord r) => ref r.Speed)
        .Float(nameof(AttackCooldown), (ref EffectRecord r) => ref r.AttackCooldown)
        .Float(nameof(AttackRange), (ref EffectRecord r) => ref r.AttackRange)
        .Float(nameof(AoeRadius), (ref EffectRecord r) => ref r.AoeRadius)
        .Int(nameof(AoeTargetCount), (ref EffectRecord r) => ref r.AoeTargetCount)
        .Float(nameof(CriticalChance), (ref EffectRecord r) => ref r.CriticalChance)
        .Float(nameof(CriticalMultiple), (ref EffectRecord r) => ref r.CriticalMultiple)
        .Cell(nameof(EffectOnHitId), (ref EffectRecord r) => ref r.EffectOnHitId)
        .Bool(nameof(PerkOverrideEffect), (ref EffectRecord r) => ref r.PerkOverrideEffect)
        .Float(nameof(rscGain), (ref EffectRecord r) => ref r.rscGain)
        .Int(nameof(UpgradeIngame), (ref EffectRecord r) => ref r.UpgradeIngame)
        .Float(nameof(CreepCrit), (ref EffectRecord r) => ref r.CreepCrit)
        .Float(nameof(BossCrit), (ref EffectRecord r) => ref r.BossCrit);
}

/// <summary>The effect rows; an effect object is looked up by its <c>prefabID</c>.</summary>
public class EffectTable : DesignTable<EffectRecord>
{
    /// <summary>
    /// Scans from the front and stops at the first row whose Id matches, so with two rows of Id 12
    /// the earlier one wins. The cost grows with the number of rows, as no index is kept.
    /// </summary>
    public EffectRecord? Get(int prefabId) =>
        Find(record => record.Id == prefabId);

    /// <summary>The first row whose id is the effect's template id.</summary>
    public EffectRecord? Get(Effect eff) => Get(eff.prefabID);
}
