using System.Text.Json.Serialization;
using Varn.Engine;

namespace Varn;

/// <summary>The skin templates of towers, creeps, pets and the main base, read from "Managers/SkinManager"; a skin's id is its template's name.</summary>
public class SkinAssetManager : DataAsset
{
    public const string ResourcePath = "Managers/SkinManager";

    private static readonly LazyAsset<SkinAssetManager> Asset = new(ResourcePath);

    /// <summary>Authored as template paths; each is found among the registered templates when the asset is read.</summary>
    [JsonConverter(typeof(TemplateListConverter<TowerSkinGameObject>))]
    public List<TowerSkinGameObject> TowerSkinList = new();

    public static SkinAssetManager? Instance => Asset.Value;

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

    internal static void Forget() => Asset.Forget();
}
