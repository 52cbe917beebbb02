using Varn.Engine;

namespace Varn;

/// <summary>
/// The perk database: the authored perks in database order and the perk-point icon. The object under
/// "DB/PerkDB" is made from the authored file content/DB/PerkDB.json (the fields the perk table has no column
/// for); on first use every perk is filled from its row of the perk table.
/// </summary>
public class PerkDB : Behaviour
{
    public const string ResourcePath = "DB/PerkDB";

    public Sprite? rscIcon;
    public List<Perk> perkList = new();

    public static PerkDB? instance;
    public static string[] label = Array.Empty<string>();

    /// <summary>The authored file: the icon name of perk points and the perks with their authored fields.</summary>
    public sealed class Authored : DataAsset
    {
        public string rscIcon = string.Empty;
        public List<Perk> perkList = new();
    }

    /// <summary>The database object; without the authored file it holds one plain perk per row of the perk table.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject("PerkDB");
        var db = go.AddComponent<PerkDB>();
        var authored = Resources.LoadAsset<Authored>(ResourcePath);
        if (authored == null)
        {
            Log.Error("Cannot load assets at " + ResourcePath + "! Using one perk per row of the perk table");
            foreach (var row in Tables.Instance.Perk ?? Enumerable.Empty<PerkRecord>())
            {
                db.perkList.Add(new Perk { prefabID = row.Id });
            }

            return go;
        }

        db.rscIcon = SpriteManager.Instance?.GetSpritePerk(authored.rscIcon);
        foreach (var perk in authored.perkList)
        {
            if (perk == null)
            {
                continue;
            }

            // The authored entry stays untouched for the next build of the object.
            db.perkList.Add(perk.Clone());
        }

        return go;
    }

    public static PerkDB? LoadDB() => Resources.Load(ResourcePath)?.GetComponent<PerkDB>();

    /// <summary>On first use: the database object, every perk filled from the perk table in order.</summary>
    public static PerkDB? Init()
    {
        if (instance == null)
        {
            instance = LoadDB();
            if (instance != null)
            {
                foreach (var perk in instance.perkList)
                {
                    QelExtensions.LoadCsv(perk);
                }
            }
        }

        return instance;
    }

    public static PerkDB? GetDB() => Init();

    public static List<Perk> GetList() => Init()?.perkList ?? new List<Perk>();

    public static Perk? GetItem(int index)
    {
        var list = GetList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public static int GetPrefabIndex(int pID)
    {
        var list = GetList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i].prefabID == pID)
            {
                return i;
            }
        }

        return -1;
    }

    public static int GetPrefabIndex(Perk? perk) => perk == null ? -1 : GetPrefabIndex(perk.prefabID);

    public static List<int> GetPrefabIDList()
    {
        var list = GetList();
        var ids = new List<int>(list.Count);
        foreach (var perk in list)
        {
            ids.Add(perk.prefabID);
        }

        return ids;
    }

    public static Sprite? GetRscIcon() => Init()?.rscIcon;

    public static void SetRscIcon(Sprite? icon)
    {
        if (Init() is { } db)
        {
            db.rscIcon = icon;
        }
    }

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
