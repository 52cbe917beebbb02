using Varn.Engine;

namespace Varn;

/// <summary>The tower loaders: a tower table row copied onto a tower template, and back for the exports.</summary>
public static partial class QelExtensions
{
    /// <summary>
    /// The tower's row is found by its object name: lower case, without "(clone)", trimmed, read as an
    /// ItemID member name. A name that is no member is logged and the tower keeps its own values.
    /// </summary>
    public static void LoadCsv(UnitTower? tower)
    {
        if (tower == null)
        {
            return;
        }

        string name = tower.GameObject.Name.ToLowerInvariant().Replace("(clone)", string.Empty, StringComparison.Ordinal).Trim();
        if (!UnitTower.TryGetItemID(name, out var id))
        {
            Log.Warning("Tower object \"" + tower.GameObject.Name + "\" is not named after a tower item; its table values are not loaded");
            return;
        }

        var row = Tables.Instance.Tower?.Get(id);
        if (row != null)
        {
            LoadCsv(tower, row);
        }
    }

    /// <summary>The row's values replace the tower's stat levels with one level.</summary>
    public static void LoadCsv(UnitTower? tower, TowerRecord? rc)
    {
        if (tower == null || rc == null)
        {
            return;
        }

        tower.prefabID = rc.prefabId;
        tower.targetMode = rc.TargetMode;
        var s = new Stats();
        s.Reset(false);
        if (s.cost.Count == 0)
        {
            s.cost.Add(rc.Cost);
        }
        else
        {
            s.cost[0] = rc.Cost;
        }

        s.sellValue = new List<float> { rc.SellValue };
        s.buildDuration = rc.BuildDuration;
        s.damageMin = rc.DamageMin;
        s.damageMax = rc.DamageMax;
        s.cooldown = rc.AttackCooldown;
        s.attackRange = rc.AttackRange;
        s.aoeRange = rc.AoeRadius;
        s.aoeTargetCount = rc.AoeTargetCount;
        s.critChance = rc.CriticalChance;
        s.critMultiplier = rc.CritMultiplier;
        s.effectOnHitIDList = rc.EffectOnHitId.ReadListInt(Tables.TowerTableAddress, Tables.Instance.Tower, rc, nameof(rc.EffectOnHitId));
        if (s.effectOnHitIDList.Count > 0)
        {
            s.effectOnHitChance = 1;
        }

        s.skinList = rc.SkinList.ToListString();
        tower.statsList = new List<Stats> { s };
    }

    /// <summary>The row of a stat block for the developer export; the caller sets the tower's own columns.</summary>
    public static TowerRecord ToTowerRecord(Stats stats) => new()
    {
        Cost = stats.cost.Count > 0 ? stats.cost[0] : 0,
        SellValue = stats.sellValue.Count > 0 ? stats.sellValue[0] : 0,
        BuildDuration = stats.buildDuration,
        DamageMin = stats.damageMin,
        DamageMax = stats.damageMax,
        AttackCooldown = stats.cooldown,
        AttackRange = stats.attackRange,
        AoeRadius = stats.aoeRange,
        AoeTargetCount = stats.aoeTargetCount,
        CriticalChance = stats.critChance,
        CritMultiplier = stats.critMultiplier,
        EffectOnHitId = new QelValue(stats.effectOnHitIDList.ToStringLine()),
        SkinList = new QelValue(stats.skinList.ToStringLine()),
    };
}
