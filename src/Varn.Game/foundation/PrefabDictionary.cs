/*
 * Binds PrefabId values to template objects in a data asset that is reached through the lazily
 * loaded Instance, which can be null.
 */
using System.Text.Json.Serialization;
using Varn.Engine;

namespace Varn;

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

    private static readonly LazyAsset<PrefabDictionary> Asset = new(ResourcePath);

    public List<PrefabWithId> PrefabList = new();

    public static PrefabDictionary? Instance => Asset.Value;

    /// <summary>
    /// Scans in list order, so the first entry wins when an id is listed twice. Null means either
    /// that no entry has the id or that its entry holds no template.
    /// </summary>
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

    internal static void Forget() => Asset.Forget();
}
