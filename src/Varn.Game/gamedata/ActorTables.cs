/*
 * Holds the row types and lookup tables for creeps, effects, boosters, perks and pets. Each record
 * class lists its columns in a static Schema, and each table class inherits Decode from
 * DesignTable, which clears the list, reads the records with that Schema and appends them in file
 * order. The lookup methods walk the list with Find, so they return the first match, or null when
 * there is none or the table is still empty. They hand out the stored record itself, so a change
 * to its fields is seen by later lookups until the next Decode.
 */
namespace Varn;

/// <summary>One creep kind (table "Tables/Creep"); wave rows name creeps by <c>DisplayName</c>.</summary>
public class CreepRecord : IDesignRecord<CreepRecord>
{
    /// <summary>
    /// The row's own id, which the lookups of CreepTable do not use: a row with Id 3 and prefabId
    /// 40 is found by GetRecordById(40), not by GetRecordById(3).
    /// </summary>
    public int Id;
    /// <summary>
    /// May be null. string.Equals treats two nulls as equal, so GetRecordByUnitName(null) returns
    /// the first row without a name, if there is one.
    /// </summary>
    public string? DisplayName;
    public string? IconName;
    public int prefabId;
    /// <summary>
    /// An int has no empty state: a row that leaves this column out reads as 0, exactly like a row
    /// that stores 0.
    /// </summary>
    public int spawnOnDestroyedPrefabId;
    public int sodCount;
    public float speed;
    public float hp;
    public float PathOffsetRandom;
    /// <summary>
    /// This and the next two columns are loaded as cells rather than typed lists, so the record
    /// itself does not show what entries they hold.
    /// </summary>
    public QelValue immuneEffectList;
    public QelValue SkinList;
    public QelValue CreepSkillIds;
    public string? Description;

    /// <summary>
    /// Pairs each column name with an accessor that returns a ref to the field, which lets the
    /// reader write into the record in place. A new column needs both a field and an entry here;
    /// with the field alone the code compiles, but the value stays at its default after Decode.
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

public partial class CreepTable : DesignTable<CreepRecord>
{
    /// <summary>The first row whose <c>prefabId</c> (not <c>Id</c>) matches.</summary>
    public CreepRecord? GetRecordById(int prefabId) =>
        Find(record => record.prefabId == prefabId);

    /// <summary>The first row whose <c>DisplayName</c> equals the name exactly, letter case included.</summary>
    public CreepRecord? GetRecordByUnitName(string? unitName) =>
        Find(record => string.Equals(record.DisplayName, unitName, StringComparison.Ordinal));
}

/// <summary>One buff or debuff (table "Tables/Effect").</summary>
public class EffectRecord : IDesignRecord<EffectRecord>
{
    /// <summary>
    /// EffectTable.Get compares this with an effect's prefabID, so the row id and the template id
    /// have to be the same number; CreepRecord keeps the two in separate columns.
    /// </summary>
    public int Id;
    public string? DisplayName;
    public string? Description;
    public string? IconName;
    public bool stackable;
    public int towerSkillId;
    public float duration;
    /// <summary>
    /// Stored as a varint; a row that leaves it out gets the enum member whose value is 0.
    /// </summary>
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
    /// A cell, stored length-delimited, whereas towerSkillId above is a plain int stored as a
    /// varint.
    /// </summary>
    public QelValue EffectOnHitId;
    public bool PerkOverrideEffect;
    public float rscGain;
    public int UpgradeIngame;
    public float CreepCrit;
    public float BossCrit;

    /// <summary>
    /// The entry kind decides how the bytes are read: Float expects four fixed bytes, while Int,
    /// Bool and Enum expect a varint. Turning AoeTargetCount from int to float would therefore take
    /// a new field type, a Float entry and a table file stored that way.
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
public partial class EffectTable : DesignTable<EffectRecord>
{
    /// <summary>
    /// The argument is compared with Id, since the record has no separate template column. If two
    /// rows share an id, the later one cannot be reached through this method.
    /// </summary>
    public EffectRecord? Get(int prefabId) =>
        Find(record => record.Id == prefabId);
}

/// <summary>One booster (table "Tables/Ability").</summary>
public class AbilityRecord : IDesignRecord<AbilityRecord>
{
    public int Id;
    /// <summary>
    /// A second key beside Id; Get(ItemID) searches this column and Get(int) the other, so both
    /// have to be distinct per row for each row to be reachable both ways.
    /// </summary>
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
    /// <summary>
    /// The four CustomParam columns are loaded as cells and nothing in the record says how to
    /// interpret them, so look at the code that reads the row before changing a value.
    /// </summary>
    public QelValue CustomParam1;
    public QelValue CustomParam2;
    public QelValue CustomParam3;
    public QelValue CustomParam4;
    public string? Description;

    /// <summary>
    /// The name and the accessor of an entry have to point at the same field. The compiler does not
    /// check this: an entry that paired nameof(DamageMin) with r.DamageMax would compile, since
    /// both are floats, and put the value in the wrong field.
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

/// <summary>The booster rows; a booster object is looked up by its <c>prefabID</c> with <see cref="Get(int)"/>.</summary>
public partial class AbilityTable : DesignTable<AbilityRecord>
{
    /// <summary>
    /// Chosen when the caller passes an ItemID, whose value need not equal the row's Id.
    /// </summary>
    public AbilityRecord? Get(ItemID id) =>
        Find(record => record.itemId == id);

    /// <summary>
    /// The id is not the position in the list: Get(7) finds the row whose Id is 7, while the
    /// inherited indexer [7] gives the eighth row of the file.
    /// </summary>
    public AbilityRecord? Get(int id) =>
        Find(record => record.Id == id);
}

/// <summary>One perk (table "Tables/Perk").</summary>
public class PerkRecord : IDesignRecord<PerkRecord>
{
    public int Id;
    public string? Name;
    public string? Description;
    public string? IconName;
    public _PerkType PerkType;
    /// <summary>
    /// A plain int, while CostRsc below is a separate cell column; filling one does not fill the
    /// other.
    /// </summary>
    public int Cost;
    public QelValue CostRsc;
    public int MinPerkCountRequired;
    public QelValue PrePerksRequiredList;
    /// <summary>
    /// False when the row leaves it out, so applying to all has to be switched on in the table.
    /// </summary>
    public bool ApplyToAll;
    /// <summary>
    /// Holds a single id, unlike the three PIdList columns below, which are cells.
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
    /// The initializer runs once for the type, so repeated decodes share this one schema. Decode
    /// reaches it through the static abstract member of IDesignRecord, which is why it must stay a
    /// public static property of this name.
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

public partial class PerkTable : DesignTable<PerkRecord>
{
    /// <summary>
    /// Gives null for an id that is not in the table, so a perk id taken from elsewhere has to be
    /// checked before the row's fields are read.
    /// </summary>
    public PerkRecord? Get(int id) =>
        Find(record => record.Id == id);
}

/// <summary>One pet (table "Tables/Pet"); its object template is "Pet/" + <c>Name</c>.</summary>
public class PetRecord : IDesignRecord<PetRecord>
{
    public int Id;
    /// <summary>
    /// Forms the template path, so a pet named "Cat" needs a template "Pet/Cat"; changing the name
    /// in the table without renaming the template breaks that link.
    /// </summary>
    public string? Name;
    public string? IconName;
    /// <summary>
    /// The minimum and maximum are two independent columns and no schema entry ties them together,
    /// so keeping the minimum at or below the maximum is up to the table data.
    /// </summary>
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
    /// <summary>
    /// Spelled differently from CriticalMultiple in EffectRecord. The schema name comes from
    /// nameof, so making the two alike would also change the column name.
    /// </summary>
    public float CritMultiplier;
    public QelValue EffectOnHitId;
    public QelValue SkinList;
    public int SkillId;
    public string? Description;

    /// <summary>
    /// Cell is used for EffectOnHitId and SkinList, but SkillId is an Int, so a pet row carries one
    /// skill id and reads as 0 without one.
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

public partial class PetTable : DesignTable<PetRecord>
{
    /// <summary>
    /// Compares the pet's Id, not its Name, and scans from the first row on each call; keep the
    /// returned record rather than asking for it repeatedly in a tight loop.
    /// </summary>
    public PetRecord? Get(int id) =>
        Find(record => record.Id == id);
}
