namespace Varn;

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
public class SkillTable : DesignTable<SkillRecord>
{
    public SkillRecord? Get(int id) =>
        Find(record => record.Id == id);

    /// <summary>The first row of the unit's skill id (its own, or one a perk gives it); none when no row has it.</summary>
    public SkillRecord? Get(Unit unit) => Get(unit.GetSkillId());

    /// <summary>
    /// One entry per id of the creep's skill list, in its order: the first row with that id, or none where
    /// no row has it. None when the creep has no skill list.
    /// </summary>
    public List<SkillRecord?>? Get(UnitCreep unit)
    {
        if (unit.skillIds is null)
        {
            return null;
        }

        var rows = new List<SkillRecord?>(unit.skillIds.Count);
        foreach (int id in unit.skillIds)
        {
            rows.Add(Get(id));
        }

        return rows;
    }
}
