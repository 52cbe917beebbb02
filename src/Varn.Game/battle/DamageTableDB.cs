/*
 * Holds the armour and damage type lists on a prefab loaded from the resources, caches that
 * component in instance, and builds numbered labels from the lists.
 */
using Varn.Engine;

namespace Varn;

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
        // A failed load leaves instance null, so the next call tries again.
        if (instance == null)
        {
            instance = LoadDB();
        }

        return instance;
    }

    public static DamageTableDB? GetDB() => Init();

    /// <summary>
    /// Without a database each call returns a new empty list, so entries added to it are lost.
    /// </summary>
    public static List<ArmorType> GetArmorList() => Init()?.armorTypeList ?? new List<ArmorType>();

    public static List<DamageType> GetDamageList() => Init()?.damageTypeList ?? new List<DamageType>();

    /// <summary>
    /// Labels follow list order, so a label's position is also the index it shows: entry 0 named X
    /// gives "0 - X".
    /// </summary>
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
