/*
 * Loads the resource type catalogue from a prefab, caches it in instance, and answers queries by
 * list index, which is the resource's identity in every amount list.
 */
using Varn.Engine;

namespace Varn;

[Serializable]
public class RscItem
{
    public string name = "";
    public Sprite? icon;
    public bool enableCarry = true;
}

/// <summary>The catalogue of in-level resource types; index 0 is coins.</summary>
public class RscDB : Behaviour
{
    public List<RscItem> rscList = new();
    public static RscDB? instance;
    public static string[] rsclb = Array.Empty<string>();

    public static RscDB? LoadDB() => Resources.Load("DB/RscDB")?.GetComponent<RscDB>();

    public static RscDB? Init()
    {
        // Only a successful load is cached; after a failed one the next call loads again.
        if (instance == null)
        {
            instance = LoadDB();
        }

        return instance;
    }

    public static RscDB? GetDB() => Init();

    public static List<RscItem> GetList() => Init()?.rscList ?? new List<RscItem>();

    /// <summary>
    /// Gives null for an index outside the list, whereas GetName and GetIcon below throw.
    /// </summary>
    public static RscItem? GetItem(int index)
    {
        var list = GetList();
        return index < 0 || index >= list.Count ? null : list[index];
    }

    public static int GetCount() => GetList().Count;

    public static string GetName(int idx) => GetList()[idx].name;

    public static Sprite? GetIcon(int idx) => GetList()[idx].icon;

    /// <summary>
    /// Rebuilds the whole array, so call it again after the list changes; entry 1 named X reads "1
    /// - X".
    /// </summary>
    public static void UpdateLabel()
    {
        var list = GetList();
        rsclb = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            rsclb[i] = i.ToString(CultureInfo.InvariantCulture) + " - " + list[i].name;
        }
    }
}
