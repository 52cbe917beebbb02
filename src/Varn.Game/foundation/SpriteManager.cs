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

    private static readonly LazyAsset<SpriteManager> Asset = new(ResourcePath);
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
    public static SpriteManager? Instance => Asset.Value;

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

    internal static void Forget() => Asset.Forget(destroy: true);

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
