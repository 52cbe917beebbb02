/*
 * Loads the tower database resource and answers lookups of tower templates by list index or by
 * prefab id. Init is the gate: while instance is null it loads the component, stores it and runs
 * QelExtensions.LoadCsv over the templates that are not null. GetList goes through Init, and the
 * lookups go through GetList. The list may hold null entries until VerifyList removes them, which
 * moves the later entries down, so an index holds only until the next verification.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The tower templates of the game, their combat values taken from the tower table on first use.</summary>
public class TowerDB : Behaviour
{
    public const string ResourcePath = "DB/TowerDB";

    public List<UnitTower?> towerList = new();

    public static TowerDB? instance;

    public static string[] label = Array.Empty<string>();

    /// <summary>The database component of the resource; none when the resource cannot be loaded.</summary>
    public static TowerDB? LoadDB()
    {
        var db = Resources.Load(ResourcePath)?.GetComponent<TowerDB>();
        if (db == null)
        {
            Log.Error("Cannot load the tower database " + ResourcePath);
        }

        return db;
    }

    public static TowerDB? Init()
    {
        // A failed load leaves instance null, so the next call tries again and logs again.
        if (instance == null)
        {
            instance = LoadDB();
            if (instance != null)
            {
                // Walks a copy, so the loop holds even if the list changes while a template is
                // being filled.
                foreach (var tower in instance.towerList.ToList())
                {
                    if (tower != null)
                    {
                        QelExtensions.LoadCsv(tower);
                    }
                }
            }
        }

        return instance;
    }

    public static TowerDB? GetDB() => Init();

    /// <summary>The live template list; with verify, missing entries are removed first.</summary>
    public static List<UnitTower?> GetList(bool verify = true)
    {
        var db = Init();
        if (db == null)
        {
            return new List<UnitTower?>();
        }

        if (verify)
        {
            VerifyList();
        }

        return db.towerList;
    }

    public static void VerifyList() => instance?.towerList.RemoveAll(t => t == null);

    public static UnitTower? GetItem(int index)
    {
        // Unverified on purpose of the index: removing nulls here would shift the entries the
        // caller counted.
        var list = GetList(false);
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public static UnitTower? GetPrefab(int pID)
    {
        int idx = GetPrefabIndex(pID);
        return idx < 0 ? null : GetList(false)[idx];
    }

    public static int GetPrefabIndex(int pID)
    {
        var list = GetList(false);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i]!.prefabID == pID)
            {
                return i;
            }
        }

        return -1;
    }

    public static int GetPrefabIndex(UnitTower? unit) => unit == null ? -1 : GetPrefabIndex(unit.prefabID);

    public static List<int> GetPrefabIDList()
    {
        var list = GetList(false);
        var ids = new List<int>(list.Count);
        foreach (var tower in list)
        {
            if (tower != null)
            {
                ids.Add(tower.prefabID);
            }
        }

        return ids;
    }

    public static void UpdateLabel()
    {
        var list = GetList(false);
        label = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            // A null entry keeps its place and yields a label without a name, such as "2 - ".
            label[i] = i.ToString(CultureInfo.InvariantCulture) + " - " + list[i]?.unitName;
        }
    }
}
