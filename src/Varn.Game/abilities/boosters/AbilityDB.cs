using Varn.Engine;

namespace Varn;

/// <summary>
/// The booster database: the authored boosters in slot order and the icon of the booster resource. The object
/// under "DB/AbilityDB" is made from the authored file content/DB/AbilityDB.json (the fields the booster table
/// has no column for: price, use limit, visuals, activation sound, hit and critical numbers); on first use every
/// booster is filled from its row of the booster table.
/// </summary>
public class AbilityDB : Behaviour
{
    public const string ResourcePath = "DB/AbilityDB";
    public const string AuthoredFile = "content/DB/AbilityDB.json";

    public Sprite? rscIcon;
    public List<Ability> abilityList = new();

    public static AbilityDB? instance;
    public static string[] label = Array.Empty<string>();

    /// <summary>One authored visual: a template path, whether the pool takes the copy back by itself and after how long.</summary>
    public sealed class AuthoredVisual
    {
        public string template = string.Empty;
        public bool autoDestroy = true;
        public float duration = 1.5f;
    }

    /// <summary>One authored booster: its id (the table's <c>Id</c>) and what the table does not hold.</summary>
    public sealed class AuthoredAbility
    {
        public int prefabID = -1;
        public float cost = 10;
        public int useLimit = -1;
        public List<float> costRsc = new();
        public float hit = 1;
        public float critChance;
        public float critMultiplier;
        public float effectOnHitChance = 1;
        public int damageType;
        public bool requireUnitAsTarget;
        public bool hideInInspector;
        public string? tgtSelectIndicator;
        public AuthoredVisual? effectOnActivate;
        public AuthoredVisual? effectOnTarget;
        public string? soundOnActivate;
    }

    /// <summary>The authored file: the icon name of the booster resource, the default target marker and the boosters.</summary>
    public sealed class Authored : DataAsset
    {
        public string rscIcon = string.Empty;
        public string? tgtSelectIndicator;
        public List<AuthoredAbility> abilityList = new();
    }

    /// <summary>The default target marker of the booster manager, from the authored file; none without one.</summary>
    public static GameObject? GetDefaultIndicator()
    {
        var authored = Resources.LoadAsset<Authored>(ResourcePath);
        return authored?.tgtSelectIndicator is { } path ? Template(path, "tgtSelectIndicator") : null;
    }

    /// <summary>The database object; without the authored file it holds one plain booster per row of the booster table.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject("AbilityDB");
        var db = go.AddComponent<AbilityDB>();
        var authored = Resources.LoadAsset<Authored>(ResourcePath);
        if (authored == null)
        {
            Log.Error("Cannot load assets at " + ResourcePath + "! Using one booster per row of the booster table");
            foreach (var row in Tables.Instance.Ability ?? Enumerable.Empty<AbilityRecord>())
            {
                db.abilityList.Add(new Ability { prefabID = row.Id });
            }

            return go;
        }

        db.rscIcon = SpriteManager.Instance?.GetAbilityIcon(authored.rscIcon);
        for (int i = 0; i < authored.abilityList.Count; i++)
        {
            if (authored.abilityList[i] is { } entry)
            {
                db.abilityList.Add(FromAuthored(entry, "abilityList[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
            }
        }

        return go;
    }

    private static Ability FromAuthored(AuthoredAbility entry, string field)
    {
        if (Tables.Instance.Ability?.Get(entry.prefabID) == null)
        {
            Log.Error(AuthoredFile + ", " + field + ".prefabID: no row of the booster table has Id " + entry.prefabID.ToString(CultureInfo.InvariantCulture));
        }

        var ability = new Ability
        {
            prefabID = entry.prefabID,
            cost = entry.cost,
            useLimit = entry.useLimit,
            requireUnitAsTarget = entry.requireUnitAsTarget,
            hideInInspector = entry.hideInInspector,
            soundOnActivate = string.IsNullOrEmpty(entry.soundOnActivate) ? null : GameAudio.Clip(entry.soundOnActivate),
        };
        if (!string.IsNullOrEmpty(entry.soundOnActivate) && ability.soundOnActivate == null)
        {
            Log.Error(AuthoredFile + ", " + field + ".soundOnActivate: no sound is named \"" + entry.soundOnActivate + "\"");
        }

        var s = ability.stats;
        s.cost = new List<float>(entry.costRsc);
        s.hit = entry.hit;
        s.critChance = entry.critChance;
        s.critMultiplier = entry.critMultiplier;
        s.effectOnHitChance = entry.effectOnHitChance;
        s.damageType = entry.damageType;
        ability.tgtSelectIndicator = entry.tgtSelectIndicator is { } marker ? Template(marker, field + ".tgtSelectIndicator")?.Transform : null;
        ability.effectOnActivate = Visual(entry.effectOnActivate, field + ".effectOnActivate");
        ability.effectOnTarget = Visual(entry.effectOnTarget, field + ".effectOnTarget");
        return ability;
    }

    private static VisualObject Visual(AuthoredVisual? visual, string field)
    {
        if (visual == null || string.IsNullOrEmpty(visual.template))
        {
            return new VisualObject();
        }

        return new VisualObject(Template(visual.template, field + ".template"), visual.autoDestroy, visual.duration);
    }

    private static GameObject? Template(string path, string field)
    {
        var template = ResourcesGame.Load(path);
        if (template == null)
        {
            Log.Error(AuthoredFile + ", " + field + ": no template at \"" + path + "\"");
        }

        return template;
    }

    public static AbilityDB? LoadDB() => Resources.Load(ResourcePath)?.GetComponent<AbilityDB>();

    /// <summary>On first use: the database object, every booster filled from its row of the booster table, in order.</summary>
    public static AbilityDB? Init()
    {
        if (instance == null)
        {
            instance = LoadDB();
            if (instance != null)
            {
                foreach (var ability in instance.abilityList)
                {
                    QelExtensions.LoadCsv(ability);
                }
            }
        }

        return instance;
    }

    public static AbilityDB? GetDB() => Init();

    public static List<Ability> GetList() => Init()?.abilityList ?? new List<Ability>();

    public static Ability? GetItem(int index)
    {
        var list = GetList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>The database's own booster of that id (callers clone it); none when no booster has it.</summary>
    public static Ability? GetPrefab(int pID)
    {
        foreach (var ability in GetList())
        {
            if (ability != null && ability.prefabID == pID)
            {
                return ability;
            }
        }

        return null;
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

    public static int GetPrefabIndex(Ability? ability) => ability == null ? -1 : GetPrefabIndex(ability.prefabID);

    public static List<int> GetPrefabIDList() => GetList().Select(a => a.prefabID).ToList();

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
