using Varn.Engine;

namespace Varn;

/// <summary>The creep templates of the game, from the resource "DB/CreepDB", with their numbers taken from the creep table.</summary>
public class CreepDB : Behaviour
{
    public const string ResourcePath = "DB/CreepDB";

    public List<UnitCreep?> creepList = new();

    public static CreepDB? instance;

    public static string[] label = Array.Empty<string>();

    /// <summary>Loads the database template and answers its component; none when the resource is missing.</summary>
    public static CreepDB? LoadDB()
    {
        var db = Resources.Load(ResourcePath)?.GetComponent<CreepDB>();
        if (db == null)
        {
            Log.Error("Creep database \"" + ResourcePath + "\" cannot be loaded");
        }

        return db;
    }

    /// <summary>The loaded database; the first use loads it and applies the creep table to every template, once.</summary>
    public static CreepDB? Init()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            return instance;
        }

        instance = LoadDB();
        if (instance != null)
        {
            // Stored before the loaders run: a loader that asks the database again gets this same instance.
            foreach (var creep in instance.creepList.ToList())
            {
                QelExtensions.LoadCsv(creep);
            }
        }

        return instance;
    }

    public static CreepDB? GetDB() => Init();

    /// <summary>The live list of templates; with verify, missing entries are removed first.</summary>
    public static List<UnitCreep?> GetList(bool verify = false)
    {
        var db = Init();
        if (db == null)
        {
            return new List<UnitCreep?>();
        }

        if (verify)
        {
            VerifyList();
        }

        return db.creepList;
    }

    public static void VerifyList() => instance?.creepList.RemoveAll(c => c is null || !c);

    public static UnitCreep? GetItem(int index)
    {
        var list = GetList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public static int GetPrefabIndex(int pID)
    {
        var list = GetList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } c && c.prefabID == pID)
            {
                return i;
            }
        }

        return -1;
    }

    public static int GetPrefabIndex(UnitCreep? unit) => unit == null ? -1 : GetPrefabIndex(unit.prefabID);

    public static List<int> GetPrefabIDList()
    {
        var list = GetList();
        var ids = new List<int>(list.Count);
        foreach (var c in list)
        {
            ids.Add(c?.prefabID ?? -1);
        }

        return ids;
    }

    public static void UpdateLabel()
    {
        var list = GetList();
        label = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            label[i] = i.ToString(CultureInfo.InvariantCulture) + " - " + (list[i]?.unitName ?? "");
        }
    }
}
