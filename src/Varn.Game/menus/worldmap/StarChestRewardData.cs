using Varn.Engine;

namespace Varn;

/// <summary>The three star chests of one map: at a third of its stars, at two thirds and at all of them.</summary>
[Serializable]
public class MapReward
{
    public int map;
    public List<ItemValue> star0 = new();
    public List<ItemValue> star1 = new();
    public List<ItemValue> star2 = new();

    /// <summary>The rewards of chest 0, 1 or 2; empty for any other.</summary>
    public List<ItemValue> Chest(int index) => index switch
    {
        0 => star0 ?? new List<ItemValue>(),
        1 => star1 ?? new List<ItemValue>(),
        2 => star2 ?? new List<ItemValue>(),
        _ => new List<ItemValue>(),
    };
}

/// <summary>The star chests of every map (content/DB/StarChestRewardData.json), one entry per map in map order.</summary>
public class StarChestRewardData : DataAsset
{
    public const string AssetPath = "DB/StarChestRewardData";

    public List<MapReward> mapRewards = new();

    /// <summary>The authored rewards, each entry numbered with its place in the list; none when the file cannot be read.</summary>
    public static StarChestRewardData? Load()
    {
        var data = Resources.LoadAsset<StarChestRewardData>(AssetPath);
        if (data is null)
        {
            Log.Warning("The star chests have no rewards: " + AssetPath + " cannot be read");
            return null;
        }

        data.OnValidate();
        return data;
    }

    /// <summary>The authoring check: each entry's map is its place in the list, and no entry holds a missing list or a negative amount.</summary>
    public void OnValidate()
    {
        mapRewards ??= new List<MapReward>();
        mapRewards.RemoveAll(r => r is null);
        for (int i = 0; i < mapRewards.Count; i++)
        {
            var reward = mapRewards[i];
            reward.map = i;
            reward.star0 = Checked(reward.star0, i, nameof(MapReward.star0));
            reward.star1 = Checked(reward.star1, i, nameof(MapReward.star1));
            reward.star2 = Checked(reward.star2, i, nameof(MapReward.star2));
        }
    }

    private static List<ItemValue> Checked(List<ItemValue>? rewards, int map, string field)
    {
        var list = rewards ?? new List<ItemValue>();
        int removed = list.RemoveAll(r => r is null || r.value <= 0 || !Enum.IsDefined(r.item));
        if (removed > 0)
        {
            Log.Warning(AssetPath + ": map " + map.ToString(CultureInfo.InvariantCulture) + ", " + field + ": " + removed.ToString(CultureInfo.InvariantCulture) + " reward(s) without a known item and an amount above 0 left out");
        }

        return list;
    }
}
