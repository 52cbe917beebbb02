/*
 * Describes the rows of the pet design table and finds one by its id. The schema ties each column
 * name to the record field that holds its value, and each accessor returns a reference to the
 * field itself, not a copy of the value. Cells kept as QelValue are left unparsed here, so a
 * caller has to turn them into lists.
 */
namespace Varn;

/// <summary>One pet (table "Tables/Pet"); its object template is "Pet/" + <c>Name</c>.</summary>
public class PetRecord : IDesignRecord<PetRecord>
{
    public int Id;
    public string? Name;
    public string? IconName;
    public int AttackCountMin;
    public int AttackCountMax;
    public float WaitIdle;
    public float MoveNearEnemy;
    public float Speed;
    public float DamageMin;
    public float DamageMax;
    public float AttackCooldown;
    public float AttackRange;
    public float AoeRadius;
    public int AoeTargetCount;
    public float CriticalChance;
    public float CritMultiplier;
    /// <summary>
    /// Kept as a raw cell in spite of its singular name, unlike SkillId below, which is registered
    /// as a plain integer.
    /// </summary>
    public QelValue EffectOnHitId;
    public QelValue SkinList;
    public int SkillId;
    public string? Description;

    /// <summary>
    /// Column names come from nameof, so renaming a field also renames the column it is bound to. A
    /// field without an entry here is not bound to a column.
    /// </summary>
    public static RecordSchema<PetRecord> Schema { get; } = new RecordSchema<PetRecord>()
        .Int(nameof(Id), (ref PetRecord r) => ref r.Id)
        .Text(nameof(Name), (ref PetRecord r) => ref r.Name)
        .Text(nameof(IconName), (ref PetRecord r) => ref r.IconName)
        .Int(nameof(AttackCountMin), (ref PetRecord r) => ref r.AttackCountMin)
        .Int(nameof(AttackCountMax), (ref PetRecord r) => ref r.AttackCountMax)
        .Float(nameof(WaitIdle), (ref PetRecord r) => ref r.WaitIdle)
        .Float(nameof(MoveNearEnemy), (ref PetRecord r) => ref r.MoveNearEnemy)
        .Float(nameof(Speed), (ref PetRecord r) => ref r.Speed)
        .Float(nameof(DamageMin), (ref PetRecord r) => ref r.DamageMin)
        .Float(nameof(DamageMax), (ref PetRecord r) => ref r.DamageMax)
        .Float(nameof(AttackCooldown), (ref PetRecord r) => ref r.AttackCooldown)
        .Float(nameof(AttackRange), (ref PetRecord r) => ref r.AttackRange)
        .Float(nameof(AoeRadius), (ref PetRecord r) => ref r.AoeRadius)
        .Int(nameof(AoeTargetCount), (ref PetRecord r) => ref r.AoeTargetCount)
        .Float(nameof(CriticalChance), (ref PetRecord r) => ref r.CriticalChance)
        .Float(nameof(CritMultiplier), (ref PetRecord r) => ref r.CritMultiplier)
        .Cell(nameof(EffectOnHitId), (ref PetRecord r) => ref r.EffectOnHitId)
        .Cell(nameof(SkinList), (ref PetRecord r) => ref r.SkinList)
        .Int(nameof(SkillId), (ref PetRecord r) => ref r.SkillId)
        .Text(nameof(Description), (ref PetRecord r) => ref r.Description);
}

public class PetTable : DesignTable<PetRecord>
{
    /// <summary>
    /// Walks the rows in order and returns the first with this id, or null when there is none; a
    /// later duplicate is not reached.
    /// </summary>
    public PetRecord? Get(int id) =>
        Find(record => record.Id == id);
}
