/*
 * Fills boosters and perks from their design-table rows and turns them back into rows for the
 * developer export. The one-argument LoadCsv overloads look up the row and pass it to the
 * two-argument ones, which do the copying and do nothing when either side is null. Loading a perk
 * also builds its effect from the effect table through the effect loader. Exporting a perk can go
 * the other way and add its effect to the effect database, so that export changes state besides
 * returning a record.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The booster and perk loaders: their fields from their rows of the ability and perk tables, and back.</summary>
public static partial class QelExtensions
{
    /// <summary>The effect row a perk falls back to when its own is missing.</summary>
    public const int FallbackPerkEffectId = 53;

    /// <summary>
    /// Leaves the ability untouched when the table is not loaded or has no row for it.
    /// </summary>
    public static void LoadCsv(Ability? ability)
    {
        if (ability == null)
        {
            return;
        }

        var rec = Tables.Instance.Ability?.Get(ability);
        if (rec != null)
        {
            LoadCsv(ability, rec);
        }
    }

    /// <summary>
    /// Overwrites the ability in place. Null texts become empty strings, and the icon becomes null
    /// when there is no sprite manager.
    /// </summary>
    public static void LoadCsv(Ability? ability, AbilityRecord? rec)
    {
        if (ability == null || rec == null)
        {
            return;
        }

        ability.prefabID = rec.Id;
        ability.name = rec.Name ?? string.Empty;
        ability.desp = rec.Description ?? string.Empty;
        ability.icon = SpriteManager.Instance?.GetAbilityIcon(rec.IconName);
        // Not taken from the row: each load switches target selection off, whatever the ability
        // had before.
        ability.requireTargetSelection = false;
        ability.targetType = rec.TargetType;
        ability.effectType = rec.EffectType;
        // The existing stats object is edited rather than replaced, so stats not assigned below
        // keep their earlier values.
        var s = ability.stats;
        s.cooldown = rec.Cooldown;
        s.damageMin = rec.DamageMin;
        s.damageMax = rec.DamageMax;
        s.aoeRange = rec.AoeRadius;
        // The table address, table, record and field name only serve the log message for a
        // malformed cell. Such a cell gives an empty list and the remaining fields still load.
        s.effectOnHitIDList = rec.EffectOnHit.ReadListInt(Tables.AbilityTableAddress, Tables.Instance.Ability, rec, nameof(rec.EffectOnHit));
        ability.damageHpTargetPercent = rec.DamageHpTargetPercent;
        ability.effectDelay = rec.EffectDelay;
    }

    /// <summary>
    /// The perk's prefabID must already be set, because it is the key of the lookup; without a
    /// matching row the perk stays as it is.
    /// </summary>
    public static void LoadCsv(Perk? perk)
    {
        if (perk == null)
        {
            return;
        }

        var rec = Tables.Instance.Perk?.Get(perk.prefabID);
        if (rec != null)
        {
            LoadCsv(perk, rec);
        }
    }

    /// <summary>
    /// Overwrites the perk from the record. A malformed list cell is logged and read as empty, so
    /// one bad cell does not stop the rest from loading.
    /// </summary>
    public static void LoadCsv(Perk? perk, PerkRecord? record)
    {
        if (perk == null || record == null)
        {
            return;
        }

        perk.prefabID = record.Id;
        perk.name = record.Name ?? string.Empty;
        perk.desp = record.Description ?? string.Empty;
        perk.icon = SpriteManager.Instance?.GetSpritePerk(record.IconName);
        perk.type = record.PerkType;
        perk.cost = record.Cost;
        perk.costRsc = record.CostRsc.ReadListFloat(Tables.PerkTableAddress, Tables.Instance.Perk, record, nameof(record.CostRsc));
        perk.minPerkCount = record.MinPerkCountRequired;
        perk.prereq = record.PrePerksRequiredList.ReadListInt(Tables.PerkTableAddress, Tables.Instance.Perk, record, nameof(record.PrePerksRequiredList));
        perk.applyToAll = record.ApplyToAll;
        perk.towerPIDList = record.TowerPIdList.ReadListInt(Tables.PerkTableAddress, Tables.Instance.Perk, record, nameof(record.TowerPIdList));
        perk.effectPIDList = record.EffectPIdList.ReadListInt(Tables.PerkTableAddress, Tables.Instance.Perk, record, nameof(record.EffectPIdList));
        perk.creepPIDList = record.CreepPIdList.ReadListInt(Tables.PerkTableAddress, Tables.Instance.Perk, record, nameof(record.CreepPIdList));

        var effects = Tables.Instance.Effect;
        // Tries the perk's own row first, then the fallback. For example, an EffectId of 900 with
        // no such row ends at row 53. The result is null when both rows are missing or the effect
        // table itself is.
        var effRow = effects?.Get(record.EffectId) ?? effects?.Get(FallbackPerkEffectId);
        if (effRow == null)
        {
            // Without its row and the fallback row the perk keeps the effect it had, rather than a made-up one.
            Log.Error("Perk " + perk.name + ": the effect table has neither row " + record.EffectId.ToString(CultureInfo.InvariantCulture)
                + " nor row " + FallbackPerkEffectId.ToString(CultureInfo.InvariantCulture) + "; its effect is left as it was");
        }
        else
        {
            // The perk has its own type enumeration, so the value is mapped: Multiplier stays
            // Multiplier and every other effect type becomes Modifier.
            perk.effType = effRow.effType == Effect._EffType.Multiplier ? Perk._EffType.Multiplier : Perk._EffType.Modifier;
            // A new effect is filled for each load, so the object the perk held before is not
            // altered for anyone else who refers to it.
            var effect = new Effect();
            LoadCsv(effect, effRow);
            perk.effect = effect;
        }

        perk.gain = record.Gain;
        perk.gainList = record.GainList.ReadListFloat(Tables.PerkTableAddress, Tables.Instance.Perk, record, nameof(record.GainList));
        perk.newTowerPID = record.NewTowerId;
        perk.replaceTowerPID = record.ReplaceTowerId;
    }

    /// <summary>The developer export of a booster.</summary>
    public static AbilityRecord ToAbilityRecord(Ability ability)
    {
        // The visuals go out only as a name and a duration, and LoadCsv does not read those
        // columns back.
        var s = ability.stats;
        return new AbilityRecord
        {
            Id = ability.prefabID,
            Name = ability.name,
            Description = ability.desp,
            IconName = ability.icon != null ? ability.icon.Name : "default_ability_icon",
            TargetType = ability.targetType,
            EffectType = ability.effectType,
            Cooldown = s.cooldown,
            DamageMin = s.damageMin,
            DamageMax = s.damageMax,
            DamageHpTargetPercent = ability.damageHpTargetPercent,
            AoeRadius = s.aoeRange,
            EffectDelay = ability.effectDelay,
            EffectOnHit = s.effectOnHitIDList.ToStringLine(),
            OnActiveEffectUiAnimation = ability.name + "_UiAnimation",
            OnActiveEffectGo = VisualName(ability.effectOnActivate),
            OnActiveEffectDuration = VisualDuration(ability.effectOnActivate),
            OnTargetEffectGo = VisualName(ability.effectOnTarget),
            OnTargetEffectDuration = VisualDuration(ability.effectOnTarget),
        };
    }

    /// <summary>The developer export of a perk; a perk that works through stats registers its effect in the effect database.</summary>
    public static PerkRecord ToPerkRecord(Perk perk)
    {
        // Stays -1 when the perk does not use stats or there is no effect database.
        int effectId = -1;
        if (perk.UseStats())
        {
            // The name must be set before registration, because AddNewPerkEffect matches entries
            // by name or id. A perk "Frost" gives "Perk - Frost", so a second export under that
            // name finds the existing entry instead of adding another.
            perk.effect.name = "Perk - " + perk.name;
            perk.effect.desp = perk.desp;
            var db = EffectDB.GetDB();
            if (db == null)
            {
                Log.Error("Perk " + perk.name + ": no effect database to register its effect in");
            }
            else
            {
                // May also give perk.effect a new prefabID, when the effect joins the database as
                // a new entry.
                effectId = AddNewPerkEffect(db, perk.effect);
            }
        }

        return new PerkRecord
        {
            Id = perk.prefabID,
            Name = perk.name,
            Description = perk.desp,
            IconName = perk.icon != null ? perk.icon.Name : "default_perk_icon",
            PerkType = perk.type,
            Cost = perk.cost,
            CostRsc = perk.costRsc.ToStringLine(),
            MinPerkCountRequired = perk.minPerkCount,
            PrePerksRequiredList = perk.prereq.ToStringLine(),
            ApplyToAll = perk.applyToAll,
            EffectId = effectId,
            TowerPIdList = perk.towerPIDList.ToStringLine(),
            EffectPIdList = perk.effectPIDList.ToStringLine(),
            CreepPIdList = perk.creepPIDList.ToStringLine(),
            Gain = perk.gain,
            GainList = perk.gainList.ToStringLine(),
            NewTowerId = perk.newTowerPID,
            ReplaceTowerId = perk.replaceTowerPID,
        };
    }

    /// <summary>
    /// Writes the literal text "null" both for a missing visual and for one without an object.
    /// </summary>
    private static string VisualName(VisualObject? visual) => visual?.obj != null ? visual.obj.Name : "null";

    /// <summary>
    /// A visual without an object counts as 0, even if it carries a duration of its own.
    /// </summary>
    private static float VisualDuration(VisualObject? visual) => visual?.obj != null ? visual.duration : 0;
}
