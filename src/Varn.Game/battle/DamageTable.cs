using Varn.Engine;

namespace Varn;

[Serializable]
public class DAType
{
    public string name = "";
}

[Serializable]
public class ArmorType : DAType
{
    /// <summary>One factor per damage type, in the order of the damage types.</summary>
    public List<float> modifiers = new();
}

[Serializable]
public class DamageType : DAType
{
}

/// <summary>The factor of a damage type against an armour type.</summary>
public static class DamageTable
{
    public static List<ArmorType> armorTypeList = new();
    public static List<DamageType> damageTypeList = new();
    public static bool init;

    public static List<ArmorType> GetAllArmorType() => armorTypeList;

    public static List<DamageType> GetAllDamageType() => damageTypeList;

    public static float GetModifier(int armorID, int dmgID)
    {
        if (!init)
        {
            init = true;
            var db = DamageTableDB.LoadDB();
            if (db == null)
            {
                Log.Warning("Loading Damage Table failed");
            }
            else
            {
                armorTypeList = db.armorTypeList;
                damageTypeList = db.damageTypeList;
            }
        }

        armorID = Math.Max(0, armorID);
        dmgID = Math.Max(0, dmgID);
        if (armorID < armorTypeList.Count && dmgID < damageTypeList.Count)
        {
            return armorTypeList[armorID].modifiers[dmgID];
        }

        return 1;
    }
}

public class DamageTableDB : Behaviour
{
    public List<ArmorType> armorTypeList = new();
    public List<DamageType> damageTypeList = new();
    public static DamageTableDB? instance;
    public static string[] armorlb = Array.Empty<string>();
    public static string[] damagelb = Array.Empty<string>();

    public static DamageTableDB? LoadDB() => Resources.Load("DB/DamageTableDB")?.GetComponent<DamageTableDB>();

    public static DamageTableDB? Init()
    {
        if (instance == null)
        {
            instance = LoadDB();
        }

        return instance;
    }

    public static DamageTableDB? GetDB() => Init();

    public static List<ArmorType> GetArmorList() => Init()?.armorTypeList ?? new List<ArmorType>();

    public static List<DamageType> GetDamageList() => Init()?.damageTypeList ?? new List<DamageType>();

    public static void UpdateLabel()
    {
        var armor = GetArmorList();
        var damage = GetDamageList();
        armorlb = new string[armor.Count];
        for (int i = 0; i < armor.Count; i++)
        {
            armorlb[i] = i.ToString(CultureInfo.InvariantCulture) + " - " + armor[i].name;
        }

        damagelb = new string[damage.Count];
        for (int i = 0; i < damage.Count; i++)
        {
            damagelb[i] = i.ToString(CultureInfo.InvariantCulture) + " - " + damage[i].name;
        }
    }
}
