/*
 * Copies effect table rows onto effect templates, exports templates as rows, and registers perk
 * effects in the effect database. The perk loader calls the two-argument LoadCsv to fill a new
 * effect, and the perk export calls AddNewPerkEffect to obtain an id for its row. Loading resets
 * the effect before copying, so the order of its first steps matters. FillValue bridges
 * single-number columns and the list-valued stats they feed.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The effect loader: an effect template's fields from its row of the effect table, and back.</summary>
public static partial class QelExtensions
{
    /// <summary>
    /// An effect without a row, or a table that is not loaded, leaves the effect unchanged.
    /// </summary>
    public static void LoadCsv(Effect? eff)
    {
        if (eff == null)
        {
            return;
        }

        var rec = Tables.Instance.Effect?.Get(eff);
        if (rec != null)
        {
            LoadCsv(eff, rec);
        }
    }

    public static void LoadCsv(Effect? eff, EffectRecord? rec)
    {
        if (eff == null || rec == null)
        {
            return;
        }

        // Set before Reset and again further down, so Reset runs with the row's type in place and
        // the row's type stands whatever Reset leaves there.
        eff.effType = rec.effType;
        // Must come before the copying below; a later call could undo values already loaded from
        // the row.
        eff.Reset();
        eff.prefabID = rec.Id;
        eff.name = rec.DisplayName ?? string.Empty;
        eff.desp = rec.Description ?? string.Empty;
        eff.icon = SpriteManager.Instance?.GetSpriteSkill(rec.IconName);
        eff.stackable = rec.stackable;
        eff.duration = rec.duration;
        eff.effType = rec.effType;
        eff.stun = rec.stun;
        eff.instantKill = rec.instantKill;
        eff.individualChance = rec.individualChance;

        var s = eff.stats;
        // FillValue writes only into entries that already exist, so this changes the first cost
        // and leaves the others. An empty cost list stays empty and the row's value is not stored.
        FillValue(s.cost, new List<float> { rec.Cost });
        FillValue(s.sellValue, new List<float> { rec.SellValue });
        s.hpRate = rec.HitPointRate;
        s.hpPercentRate = rec.HpPercentRate;
        s.hp = rec.HitPoint;
        s.damageMin = rec.DamageMin;
        s.damageMax = rec.DamageMax;
        s.speed = rec.Speed;
        s.cooldown = rec.AttackCooldown;
        s.attackRange = rec.AttackRange;
        s.aoeRange = rec.AoeRadius;
        s.aoeTargetCount = rec.AoeTargetCount;
        s.critChance = rec.CriticalChance;
        s.critMultiplier = rec.CriticalMultiple;
        s.effectOnHitIDList = rec.EffectOnHitId.ReadListInt(Tables.EffectTableAddress, Tables.Instance.Effect, rec, nameof(rec.EffectOnHitId));
        s.overrideExistingEffect = rec.PerkOverrideEffect;
        FillValue(s.rscGain, new List<float> { rec.rscGain });
        s.towerSkillId = rec.towerSkillId;
        s.upgradeIngame = rec.UpgradeIngame;
        s.creepCrit = rec.CreepCrit;
        s.bossCrit = rec.BossCrit;
    }

    /// <summary>The developer export of an effect template.</summary>
    public static EffectRecord ToEffectRecord(Effect eff)
    {
        // Where the stats hold a list and the row one value, the first entry is exported. Empty
        // cost, sell value and resource gain lists give 0, and an empty on-hit list gives "-1".
        var s = eff.stats;
        return new EffectRecord
        {
            Id = eff.prefabID,
            DisplayName = eff.name,
            Description = eff.desp,
            IconName = eff.icon != null ? eff.icon.Name : "default_effect_icon",
            stackable = eff.stackable,
            duration = eff.duration,
            effType = eff.effType,
            stun = eff.stun,
            instantKill = eff.instantKill,
            individualChance = eff.individualChance,
            Cost = s.cost.Count > 0 ? s.cost[0] : 0,
            SellValue = s.sellValue.Count > 0 ? s.sellValue[0] : 0,
            rscGain = s.rscGain.Count > 0 ? s.rscGain[0] : 0,
            HitPointRate = s.hpRate,
            HpPercentRate = s.hpPercentRate,
            HitPoint = s.hp,
            DamageMin = s.damageMin,
            DamageMax = s.damageMax,
            Speed = s.speed,
            AttackCooldown = s.cooldown,
            AttackRange = s.attackRange,
            AoeRadius = s.aoeRange,
            AoeTargetCount = s.aoeTargetCount,
            CriticalChance = s.critChance,
            CriticalMultiple = s.critMultiplier,
            EffectOnHitId = s.effectOnHitIDList.Count > 0 ? s.effectOnHitIDList[0].ToString(CultureInfo.InvariantCulture) : "-1",
            PerkOverrideEffect = s.overrideExistingEffect,
            towerSkillId = s.towerSkillId,
            UpgradeIngame = s.upgradeIngame,
            CreepCrit = s.creepCrit,
            BossCrit = s.bossCrit,
        };
    }

    /// <summary>
    /// Puts a perk's effect into the effect database: an entry of the same name or id takes its stats, otherwise
    /// it joins under the next free position as its id and the effect table is written out. Answers the given
    /// effect's id.
    /// </summary>
    public static int AddNewPerkEffect(EffectDB db, Effect eff)
    {
        // Either match is enough, and the first entry in list order is taken, even if a later one
        // matches on the other key.
        var existing = db.effectList.Find(e => e != null && (e.name == eff.name || e.prefabID == eff.prefabID));
        if (existing != null)
        {
            // Cloned so that later changes to the perk's own stats do not reach the database
            // entry.
            existing.stats = eff.stats.Clone();
            return eff.prefabID;
        }

        // The count is taken before the effect is added. With ids 0 to 4 in the list, the new
        // effect gets 5; this relies on the ids running without gaps from 0.
        eff.prefabID = db.effectList.Count;
        db.effectList.Add(eff);
        // ToList has to run before Clear, because OrderBy is lazy and would otherwise read the
        // emptied list. Refilling the same list keeps other references to it valid.
        var sorted = db.effectList.OrderBy(e => e.prefabID).ToList();
        db.effectList.Clear();
        db.effectList.AddRange(sorted);
        // Saved last, when the database already holds the new entry in id order.
        Tables.SaveEffectCsv(db);
        return eff.prefabID;
    }

    /// <summary>Copies the values over the entries both lists have; the target keeps its length.</summary>
    public static void FillValue<T>(List<T> listIn, List<T>? listValue)
    {
        if (listValue == null)
        {
            return;
        }

        // The shorter list sets the limit: copying [9] over [1, 2, 3] gives [9, 2, 3], and surplus
        // source values are ignored.
        int n = Math.Min(listIn.Count, listValue.Count);
        for (int i = 0; i < n; i++)
        {
            listIn[i] = listValue[i];
        }
    }
}
