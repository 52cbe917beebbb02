using Varn.Engine;

namespace Varn;

/// <summary>The pictures and figures the tower screens share.</summary>
public static class TowerLooks
{
    /// <summary>The tower's icon, from the sprite catalogue when it lists one.</summary>
    public static Sprite? Icon(ItemID tower) => SpriteManager.Instance?.GetSprite(tower) ?? Icons.Get(tower.ToString());

    /// <summary>The tower's large picture for the collection and the upgrade screen; its icon when it has none.</summary>
    public static Sprite? Portrait(ItemID tower) => Icons.Get(Icons.PortraitPrefix + tower) ?? Icon(tower);

    /// <summary>The background of a rank (the tower's id modulo 4).</summary>
    public static Sprite? RankBackground(int rank) => Icons.Get("bg_rank_" + ((rank % 4) + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>The four rank backgrounds, in rank order.</summary>
    public static List<Sprite> RankBackgrounds() => Enumerable.Range(0, 4).Select(RankBackground).OfType<Sprite>().ToList();

    /// <summary>The skill's icon, from the sprite catalogue when it lists one.</summary>
    public static Sprite? Skill(string? icon) => SpriteManager.Instance?.GetSpriteSkill(icon) ?? Icons.Get(icon);

    /// <summary>An inventory change that can change what a tower's card shows: coins, the tower itself or its cards.</summary>
    public static bool Concerns(ItemID tower, ItemID item) =>
        item == ItemID.Coin || item == tower || (int)item == (int)tower + (int)ItemID.Part_Offset;

    /// <summary>The cards of the tower the player holds.</summary>
    public static int Cards(ItemID tower) => UserData.HasInstance ? UserData.Instance.itemManager[tower + (int)ItemID.Part_Offset] : 0;

    /// <summary>The group of a tower: its id divided by 100.</summary>
    public static TowerGroupId Group(ItemID tower) => (TowerGroupId)((int)tower / 100);
}
