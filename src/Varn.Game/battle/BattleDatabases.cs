using Varn.Engine;

namespace Varn;

/// <summary>The content databases of the battle: effect templates, the resource catalogue, the damage table, the perks and the boosters.</summary>
public static class BattleDatabases
{
    public const string EffectDBPath = "DB/EffectDB";
    public const string RscDBPath = "DB/RscDB";
    public const string DamageTableDBPath = "DB/DamageTableDB";

    public static void Register()
    {
        Templates.Register(EffectDBPath, BuildEffectDB);
        Templates.Register(RscDBPath, BuildRscDB);
        Templates.Register(DamageTableDBPath, BuildDamageTableDB);
        Templates.Register(PerkDB.ResourcePath, PerkDB.BuildTemplate);
        Templates.Register(AbilityDB.ResourcePath, AbilityDB.BuildTemplate);
    }

    /// <summary>One effect template per row of the effect table, in table order; empty without the table.</summary>
    public static GameObject BuildEffectDB()
    {
        var go = new GameObject("EffectDB");
        var db = go.AddComponent<EffectDB>();
        var table = Tables.Instance.Effect;
        if (table == null)
        {
            return go;
        }

        foreach (var row in table)
        {
            var eff = new Effect { prefabID = row.Id };
            QelExtensions.LoadCsv(eff, row);
            db.effectList.Add(eff);
        }

        return go;
    }

    /// <summary>The level resources: coins only.</summary>
    public static GameObject BuildRscDB()
    {
        var go = new GameObject("RscDB");
        var db = go.AddComponent<RscDB>();
        db.rscList.Add(new RscItem { name = "Coin", icon = Icons.Get("CoinInGame"), enableCarry = true });
        return go;
    }

    /// <summary>
    /// Every unit and every table row is of armour type 0 and damage type 0, so one factor of 1 keeps the
    /// damage of the tables as it stands.
    /// </summary>
    public static GameObject BuildDamageTableDB()
    {
        var go = new GameObject("DamageTableDB");
        var db = go.AddComponent<DamageTableDB>();
        db.damageTypeList.Add(new DamageType { name = "Normal" });
        db.armorTypeList.Add(new ArmorType { name = "Normal", modifiers = new List<float> { 1 } });
        return go;
    }
}
