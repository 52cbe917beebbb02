/*
 * Loads the effect templates from a prefab in the resources, once, and passes each through the CSV
 * loader before handing them out. Every lookup goes through GetList and so through Init, which
 * means that the first one triggers the load. Templates can be found by list position or by
 * prefabID.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The effect templates, by template id.</summary>
public class EffectDB : Behaviour
{
    public List<Effect> effectList = new();
    public static EffectDB? instance;
    public static string[] label = Array.Empty<string>();

    public static EffectDB? Init()
    {
        if (instance == null)
        {
            instance = LoadDB();
            if (instance != null)
            {
                foreach (var eff in instance.effectList)
                {
                    // Runs only when instance was just loaded; a caller of LoadDB alone gets the
                    // component without this step.
                    QelExtensions.LoadCsv(eff);
                }
            }
        }

        return instance;
    }

    public static EffectDB? GetDB() => Init();

    public static EffectDB? LoadDB()
    {
        var template = Resources.Load("DB/EffectDB");
        return template?.GetComponent<EffectDB>();
    }

    public static List<Effect> GetList() => Init()?.effectList ?? new List<Effect>();

    public static List<int> GetPrefabIDList()
    {
        var list = GetList();
        var ids = new List<int>(list.Count);
        foreach (var eff in list)
        {
            ids.Add(eff.prefabID);
        }

        return ids;
    }

    /// <summary>
    /// Takes a list position, not a prefabID; outside the list it gives null.
    /// </summary>
    public static Effect? GetItem(int index)
    {
        var list = GetList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public static Effect? GetPrefab(int pID)
    {
        int idx = GetPrefabIndex(pID);
        return idx < 0 ? null : GetList()[idx];
    }

    /// <summary>
    /// Searches from the front, so the first of several templates with the same prefabID wins; -1
    /// means none, also when the database is missing.
    /// </summary>
    public static int GetPrefabIndex(int pID)
    {
        var list = GetList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].prefabID == pID)
            {
                return i;
            }
        }

        return -1;
    }

    public static int GetPrefabIndex(Effect? effect) => effect == null ? -1 : GetPrefabIndex(effect.prefabID);

    public static void UpdateLabel()
    {
        var list = GetList();
        label = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            label[i] = i.ToString(CultureInfo.InvariantCulture) + " - " + list[i].name;
        }
    }
}
