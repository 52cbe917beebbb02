using System.Text.Json;
using System.Text.Json.Serialization;
using Varn.Engine;

namespace Varn;

/// <summary>The sprite of one item.</summary>
[Serializable]
public class ItemSprite
{
    public string name = string.Empty;

    public ItemID ID;

    [JsonConverter(typeof(SpriteNameConverter))]
    public Sprite? sprite;
}

/// <summary>A background sprite shared by a group of items.</summary>
[Serializable]
public class BGItemSprite
{
    public string name = string.Empty;

    public List<ItemID> ID = new();

    [JsonConverter(typeof(SpriteNameConverter))]
    public Sprite? sprite;
}

/// <summary>
/// The sprite catalogue: item sprites by id, perk, skill, creep and booster icons by sprite name, and item
/// backgrounds. Read from "Managers/SpriteManager"; sprite names there are resolved through
/// <see cref="SpriteResolver"/>, which start-up connects to the game's icon set.
/// </summary>
public class SpriteManager : DataAsset
{
    public const string ResourcePath = "Managers/SpriteManager";

    private static SpriteManager? instance;
    private static Func<string, Sprite?>? _resolver;

    public List<ItemSprite> itemSprites = new();

    [JsonConverter(typeof(SpriteListConverter))]
    public List<Sprite> perks = new();

    [JsonConverter(typeof(SpriteListConverter))]
    public List<Sprite> skills = new();

    [JsonConverter(typeof(SpriteListConverter))]
    public List<Sprite> enemyIcons = new();

    [JsonConverter(typeof(SpriteListConverter))]
    public List<Sprite> abilities = new();

    public List<BGItemSprite> bgItemSprite = new();

    /// <summary>
    /// Finds a sprite by the name the catalogue gives it. Setting it drops a catalogue already read, so the next
    /// access reads it again with the new sprites.
    /// </summary>
    public static Func<string, Sprite?>? SpriteResolver
    {
        get => _resolver;
        set
        {
            _resolver = value;
            Forget();
        }
    }

    /// <summary>The catalogue, read on first use; none while the asset cannot be read (the next access tries again).</summary>
    public static SpriteManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = Resources.LoadAsset<SpriteManager>(ResourcePath);
            }

            return instance;
        }
    }

    /// <summary>The sprite of an item; a tower card shows its tower's sprite.</summary>
    public Sprite? GetSprite(ItemID itemID)
    {
        int id = (int)itemID;
        if (id >= 10000 && id <= 10403)
        {
            id -= 10000;
        }

        foreach (var entry in itemSprites)
        {
            if ((int)entry.ID == id)
            {
                return entry.sprite;
            }
        }

        return null;
    }

    public Sprite? GetBGSprite(ItemID itemID)
    {
        foreach (var entry in bgItemSprite)
        {
            if (entry.ID.Contains(itemID))
            {
                return entry.sprite;
            }
        }

        return null;
    }

    public Sprite? GetSpritePerk(string? icon_name) => ByName(perks, icon_name);

    public Sprite? GetSpriteSkill(string? icon_name) => ByName(skills, icon_name);

    public Sprite? GetEnemyIcon(string? icon_name) => ByName(enemyIcons, icon_name);

    public Sprite? GetAbilityIcon(string? icon_name) => ByName(abilities, icon_name);

    /// <summary>The authoring check: names each entry after its id and reports entries without a sprite.</summary>
    public void OnValidate()
    {
        foreach (var entry in itemSprites)
        {
            entry.name = entry.ID.ToString();
            if (entry.sprite is null)
            {
                Log.Info("@@@@@ thieu sprite " + entry.name);
            }
        }
    }

    internal static void Forget()
    {
        if (instance is not null)
        {
            Destroy(instance);
        }

        instance = null;
    }

    private static Sprite? ByName(List<Sprite>? list, string? name)
    {
        if (string.IsNullOrEmpty(name) || list is null)
        {
            return null;
        }

        foreach (var sprite in list)
        {
            if (sprite is not null && string.Equals(sprite.Name, name, StringComparison.Ordinal))
            {
                return sprite;
            }
        }

        return null;
    }
}

/// <summary>The skin templates of towers, creeps, pets and the main base, read from "Managers/SkinManager"; a skin's id is its template's name.</summary>
public class SkinAssetManager : DataAsset
{
    public const string ResourcePath = "Managers/SkinManager";

    private static SkinAssetManager? instance;

    /// <summary>Authored as template paths; each is found among the registered templates when the asset is read.</summary>
    [JsonConverter(typeof(TemplateListConverter<TowerSkinGameObject>))]
    public List<TowerSkinGameObject> TowerSkinList = new();

    public static SkinAssetManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = Resources.LoadAsset<SkinAssetManager>(ResourcePath);
            }

            return instance;
        }
    }

    public TowerSkinGameObject? GetTowerSkin(string id)
    {
        foreach (var skin in TowerSkinList)
        {
            if (skin is not null && string.Equals(skin.Name, id, StringComparison.Ordinal))
            {
                return skin;
            }
        }

        return null;
    }

    /// <summary>Every skin whose name contains the tower's member name, in list order.</summary>
    public List<TowerSkinGameObject> GetTowerSkins(ItemID tId)
    {
        string member = tId.ToString();
        return TowerSkinList.Where(s => s is not null && s.Name.Contains(member, StringComparison.Ordinal)).ToList();
    }

    public List<string> GetTowerSkinIds(ItemID tId) => GetTowerSkins(tId).Select(s => s.Name).ToList();

    internal static void Forget() => instance = null;
}

public enum PrefabId
{
    Fireworks = 0,
    SkillHp = 1,
    EffectFreezeEnemy = 2,
}

[Serializable]
public class PrefabWithId
{
    public PrefabId id;

    /// <summary>Authored as a template path.</summary>
    [JsonConverter(typeof(TemplateConverter))]
    public GameObject? obj;
}

/// <summary>Templates by identifier, read from "Managers/PrefabDictionary".</summary>
public class PrefabDictionary : DataAsset
{
    public const string ResourcePath = "Managers/PrefabDictionary";

    private static PrefabDictionary? instance;

    public List<PrefabWithId> PrefabList = new();

    public static PrefabDictionary? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = Resources.LoadAsset<PrefabDictionary>(ResourcePath);
            }

            return instance;
        }
    }

    public GameObject? GetPrefab(PrefabId id)
    {
        foreach (var entry in PrefabList)
        {
            if (entry.id == id)
            {
                return entry.obj;
            }
        }

        return null;
    }

    internal static void Forget() => instance = null;
}

/// <summary>The effect and creep icon sets and a cache of templates by resource path; made on first use, kept for the run.</summary>
public class ResourcesGame
{
    public const string EffectIconFolder = "Sprites/EffectIcons";
    public const string CreepIconFolder = "Sprites/CreepIcons";

    private static ResourcesGame? instance;

    public Sprite[] EffectIcons = Array.Empty<Sprite>();

    public Sprite[] CreepIcons = Array.Empty<Sprite>();

    public Dictionary<string, GameObject?> ListGameObjectGameplay = new(StringComparer.Ordinal);

    /// <summary>All sprites of a resource folder; by default the PNG files of that content folder.</summary>
    public static Func<string, Sprite[]> SpriteFolderLoader { get; set; } = PngFolder;

    public static ResourcesGame Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new ResourcesGame
                {
                    EffectIcons = SpriteFolderLoader(EffectIconFolder),
                    CreepIcons = SpriteFolderLoader(CreepIconFolder),
                };
            }

            return instance;
        }
    }

    /// <summary>The template at a resource path, from the cache while it is usable; a missing path answers none and is tried again next time.</summary>
    public static GameObject? Load(string address)
    {
        var cache = Instance.ListGameObjectGameplay;
        if (cache.TryGetValue(address, out var cached) && cached is not null && !cached.IsDestroyed)
        {
            return cached;
        }

        var template = Resources.Load(address);
        cache[address] = template;
        return template;
    }

    public Sprite? GetEffectIcon(string iconName) => EffectIcons.FirstOrDefault(s => s is not null && s.Name == iconName);

    public Sprite? GetCreepIcon(string iconName) => CreepIcons.FirstOrDefault(s => s is not null && s.Name == iconName);

    internal static void Forget() => instance = null;

    private static Sprite[] PngFolder(string folder)
    {
        var sprites = new List<Sprite>();
        foreach (var path in Resources.ListFolder(folder, ".png"))
        {
            var file = System.IO.Path.Combine(Resources.ContentRoot, path + ".png");
            if (PngSize(file) is { } size)
            {
                sprites.Add(new Sprite(System.IO.Path.GetFileName(path), size.Width, size.Height) { ContentPath = path + ".png" });
            }
        }

        return sprites.ToArray();
    }

    private static (int Width, int Height)? PngSize(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[24];
            if (stream.Read(header) < 24 || header[12] != (byte)'I' || header[13] != (byte)'H')
            {
                return null;
            }

            int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
            int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
            return (w, h);
        }
        catch (IOException)
        {
            return null;
        }
    }
}

/// <summary>Reads a sprite name of a data asset into the sprite <see cref="SpriteManager.SpriteResolver"/> finds.</summary>
internal sealed class SpriteNameConverter : JsonConverter<Sprite>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        return Resolve(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);

    internal static Sprite? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var sprite = SpriteManager.SpriteResolver?.Invoke(name);
        if (sprite is null)
        {
            Log.Warning(SpriteManager.ResourcePath + ": no sprite named '" + name + "'");
        }

        return sprite;
    }
}

/// <summary>A list of sprite names; names without a sprite are left out.</summary>
internal sealed class SpriteListConverter : JsonConverter<List<Sprite>>
{
    public override List<Sprite> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var names = JsonSerializer.Deserialize<List<string?>>(ref reader, options) ?? new List<string?>();
        return names.Select(SpriteNameConverter.Resolve).OfType<Sprite>().ToList();
    }

    public override void Write(Utf8JsonWriter writer, List<Sprite> value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value.Select(s => s.Name).ToList(), options);
}

/// <summary>A template path of a data asset read into the template registered there.</summary>
internal sealed class TemplateConverter : JsonConverter<GameObject>
{
    public override GameObject? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var path = reader.TokenType == JsonTokenType.Null ? null : reader.GetString();
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var template = Resources.Load(path);
        if (template is null)
        {
            Log.Warning("Data asset: no template at '" + path + "'");
        }

        return template;
    }

    public override void Write(Utf8JsonWriter writer, GameObject value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}

/// <summary>A list of template paths read into the named component of each template; missing ones are left out.</summary>
internal sealed class TemplateListConverter<T> : JsonConverter<List<T>>
    where T : Component
{
    public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var paths = JsonSerializer.Deserialize<List<string?>>(ref reader, options) ?? new List<string?>();
        var list = new List<T>();
        foreach (var path in paths)
        {
            if (string.IsNullOrEmpty(path))
            {
                continue;
            }

            var component = Resources.Load<T>(path);
            if (component is null)
            {
                Log.Warning("Data asset: no " + typeof(T).Name + " template at '" + path + "'");
                continue;
            }

            list.Add(component);
        }

        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value.Select(c => c.Name).ToList(), options);
}
