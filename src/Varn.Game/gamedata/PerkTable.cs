/*
 * Describes the rows of the perk design table and finds one by its id. The schema ties each column
 * name to the record field that holds its value, while list columns stay unparsed QelValue cells.
 * The perk loader in QelExtensions later takes a record from here and parses those cells.
 */
namespace Varn;

/// <summary>One perk (table "Tables/Perk").</summary>
public class PerkRecord : IDesignRecord<PerkRecord>
{
    public int Id;
    public string? Name;
    public string? Description;
    public string? IconName;
    public _PerkType PerkType;
    public int Cost;
    public QelValue CostRsc;
    public int MinPerkCountRequired;
    public QelValue PrePerksRequiredList;
    public bool ApplyToAll;
    /// <summary>
    /// Id of a row in the effect table. The loader tries FallbackPerkEffectId when no such row
    /// exists, and the export writes -1 when it registered no effect.
    /// </summary>
    public int EffectId;
    public QelValue TowerPIdList;
    public QelValue EffectPIdList;
    public QelValue CreepPIdList;
    public float Gain;
    public QelValue GainList;
    public int NewTowerId;
    public int ReplaceTowerId;

    /// <summary>
    /// The field name doubles as the column name through nameof, so renaming a field renames its
    /// column, and a new field needs its own entry here.
    /// </summary>
    public static RecordSchema<PerkRecord> Schema { get; } = new RecordSchema<PerkRecord>()
        .Int(nameof(Id), (ref PerkRecord r) => ref r.Id)
        .Text(nameof(Name), (ref PerkRecord r) => ref r.Name)
        .Text(nameof(Description), (ref PerkRecord r) => ref r.Description)
        .Text(nameof(IconName), (ref PerkRecord r) => ref r.IconName)
        .Enum(nameof(PerkType), (ref PerkRecord r) => ref r.PerkType)
        .Int(nameof(Cost), (ref PerkRecord r) => ref r.Cost)
        .Cell(nameof(CostRsc), (ref PerkRecord r) => ref r.CostRsc)
        .Int(nameof(MinPerkCountRequired), (ref PerkRecord r) => ref r.MinPerkCountRequired)
        .Cell(nameof(PrePerksRequiredList), (ref PerkRecord r) => ref r.PrePerksRequiredList)
        .Bool(nameof(ApplyToAll), (ref PerkRecord r) => ref r.ApplyToAll)
        .Int(nameof(EffectId), (ref PerkRecord r) => ref r.EffectId)
        .Cell(nameof(TowerPIdList), (ref PerkRecord r) => ref r.TowerPIdList)
        .Cell(nameof(EffectPIdList), (ref PerkRecord r) => ref r.EffectPIdList)
        .Cell(nameof(CreepPIdList), (ref PerkRecord r) => ref r.CreepPIdList)
        .Float(nameof(Gain), (ref PerkRecord r) => ref r.Gain)
        .Cell(nameof(GainList), (ref PerkRecord r) => ref r.GainList)
        .Int(nameof(NewTowerId), (ref PerkRecord r) => ref r.NewTowerId)
        .Int(nameof(ReplaceTowerId), (ref PerkRecord r) => ref r.ReplaceTowerId);
}

public class PerkTable : DesignTable<PerkRecord>
{
    /// <summary>
    /// Scans the rows in order, so the first of two rows with the same id wins; null when none
    /// matches.
    /// </summary>
    public PerkRecord? Get(int id) =>
        Find(record => record.Id == id);
}
