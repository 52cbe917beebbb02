/*
 * Copies creep table rows onto creep units and turns a unit back into a row for the export.
 * Loading finds the row by the unit's prefabID, then overwrites the unit's fields, resolves the
 * creep it spawns on destruction through CreepDB, and replaces its stats list. A table row holds
 * one set of stats, so both directions deal with a single Stats entry.
 */
namespace Varn;

public static partial class QelExtensions
{
    /// <summary>Copies the creep table's row of the creep's <c>prefabID</c> onto it; nothing without a creep or a row.</summary>
    public static void LoadCsv(UnitCreep? unit)
    {
        if (unit == null)
        {
            return;
        }

        var row = Tables.Instance.Creep?.GetRecordById(unit.prefabID);
        if (row != null)
        {
            LoadCsv(unit, row);
        }
    }

    /// <summary>
    /// The row has both an Id and a prefabId; the unit takes the latter, and the export writes the
    /// unit's one id to both.
    /// </summary>
    public static void LoadCsv(UnitCreep? unit, CreepRecord? row)
    {
        if (unit == null || row == null)
        {
            return;
        }

        unit.unitName = row.DisplayName ?? "";
        unit.icon = SpriteManager.Instance?.GetEnemyIcon(row.IconName);
        unit.desp = row.Description ?? "";
        unit.prefabID = row.prefabId;

        // Cleared first, so an id that matches no creep leaves null instead of the previous creep.
        // The export writes -999 for null. With duplicate ids the first creep in the list wins.
        unit.spawnOnDestroyed = null;
        foreach (var creep in CreepDB.GetList())
        {
            if (creep != null && creep.prefabID == row.spawnOnDestroyedPrefabId)
            {
                unit.spawnOnDestroyed = creep;
                break;
            }
        }

        unit.sodCount = row.sodCount;
        unit.effectImmunityList = row.immuneEffectList.ReadListInt(Tables.CreepTableAddress, Tables.Instance.Creep, row, nameof(row.immuneEffectList));

        // A new one-entry list replaces the old one, so any further stats entries the unit had are
        // dropped.
        var stats = new Stats();
        stats.Reset(false);
        stats.speed = row.speed;
        stats.hp = row.hp;
        stats.skinList = row.SkinList.ToListString();
        unit.statsList = new List<Stats> { stats };

        unit.PathOffsetRandom = row.PathOffsetRandom;
        unit.skillIds = row.CreepSkillIds.ReadListInt(Tables.CreepTableAddress, Tables.Instance.Creep, row, nameof(row.CreepSkillIds));
    }

    /// <summary>The creep as a table row, for the developer exports.</summary>
    public static CreepRecord ToCreepRecord(UnitCreep unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        // Only the first entry is exported; a unit with an empty list exports the values of a new
        // Stats.
        var first = unit.statsList.Count > 0 ? unit.statsList[0] : new Stats();
        return new CreepRecord
        {
            Id = unit.prefabID,
            prefabId = unit.prefabID,
            DisplayName = unit.unitName,
            IconName = unit.icon?.Name ?? "default_unit_icon",
            Description = unit.desp,
            spawnOnDestroyedPrefabId = unit.spawnOnDestroyed != null ? unit.spawnOnDestroyed.prefabID : -999,
            sodCount = unit.sodCount,
            immuneEffectList = unit.effectImmunityList.ToStringLine(),
            speed = first.speed,
            hp = first.hp,
            SkinList = first.skinList.ToStringLine(),
            PathOffsetRandom = unit.PathOffsetRandom,
        };
    }
}
