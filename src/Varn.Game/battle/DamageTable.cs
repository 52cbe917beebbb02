/*
 * Looks up the factor of a damage type against an armour type, from two lists that start empty and
 * are filled from the database prefab by the first GetModifier call.
 */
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
            // Set before the load, so a failed load is not tried again; with the lists still
            // empty, the lookup below falls through to 1.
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

        // A negative ID counts as 0: armorID -1 with dmgID 2 reads entry 2 of the first armour
        // type.
        armorID = Math.Max(0, armorID);
        dmgID = Math.Max(0, dmgID);
        if (armorID < armorTypeList.Count && dmgID < damageTypeList.Count)
        {
            // Needs one modifiers entry per damage type; a shorter list throws here.
            return armorTypeList[armorID].modifiers[dmgID];
        }

        return 1;
    }
}
