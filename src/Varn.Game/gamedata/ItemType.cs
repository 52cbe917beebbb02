/*
 * Sorts item ids into shared lists: towers and their cards by group and by rank, and the boosters.
 * allTowers and allParts join the group lists into one list each, filled on the first call and
 * returned as it is afterwards. Formula.GetBonusValue tests membership in the boosters and the two
 * joined lists to choose a bonus. Callers get the list itself and not a copy, so a change made by
 * one would reach the others.
 */
namespace Varn;

/// <summary>Fixed groupings of item ids. The lists are shared; nobody changes them after set-up.</summary>
public static class ItemType
{
    /// <summary>
    /// Each group list runs in rank order, so index i holds group × 100 + i: Ices[2] is Ice_3, 202.
    /// </summary>
    public static readonly List<ItemID> MGs = new() { ItemID.Mg_1, ItemID.Mg_2, ItemID.Mg_3, ItemID.Mg_4 };
    public static readonly List<ItemID> Acids = new() { ItemID.Acid_1, ItemID.Acid_2, ItemID.Acid_3, ItemID.Acid_4 };
    public static readonly List<ItemID> Ices = new() { ItemID.Ice_1, ItemID.Ice_2, ItemID.Ice_3, ItemID.Ice_4 };
    public static readonly List<ItemID> Cannons = new() { ItemID.Cannon_1, ItemID.Cannon_2, ItemID.Cannon_3, ItemID.Cannon_4 };
    public static readonly List<ItemID> Thunders = new() { ItemID.Thunder_1, ItemID.Thunder_2, ItemID.Thunder_3, ItemID.Thunder_4 };

    /// <summary>
    /// The class lists hold one rank across the groups, in the order of TowerGroupId, so the index
    /// is the group number: TowerClass3[3] is Cannon_3.
    /// </summary>
    public static readonly List<ItemID> TowerClass1 = new() { ItemID.Mg_1, ItemID.Acid_1, ItemID.Ice_1, ItemID.Cannon_1, ItemID.Thunder_1 };
    public static readonly List<ItemID> TowerClass2 = new() { ItemID.Mg_2, ItemID.Acid_2, ItemID.Ice_2, ItemID.Cannon_2, ItemID.Thunder_2 };
    public static readonly List<ItemID> TowerClass3 = new() { ItemID.Mg_3, ItemID.Acid_3, ItemID.Ice_3, ItemID.Cannon_3, ItemID.Thunder_3 };
    public static readonly List<ItemID> TowerClass4 = new() { ItemID.Mg_4, ItemID.Acid_4, ItemID.Ice_4, ItemID.Cannon_4, ItemID.Thunder_4 };

    /// <summary>
    /// The card lists mirror the tower lists index by index, shifted by Part_Offset: Part_Ices[1]
    /// is 10201, the card of Ice_2 (201).
    /// </summary>
    public static readonly List<ItemID> Part_Mgs = new() { ItemID.Part_Mg_1, ItemID.Part_Mg_2, ItemID.Part_Mg_3, ItemID.Part_Mg_4 };
    public static readonly List<ItemID> Part_Acids = new() { ItemID.Part_Acid_1, ItemID.Part_Acid_2, ItemID.Part_Acid_3, ItemID.Part_Acid_4 };
    public static readonly List<ItemID> Part_Ices = new() { ItemID.Part_Ice_1, ItemID.Part_Ice_2, ItemID.Part_Ice_3, ItemID.Part_Ice_4 };
    public static readonly List<ItemID> Part_Cannons = new() { ItemID.Part_Cannon_1, ItemID.Part_Cannon_2, ItemID.Part_Cannon_3, ItemID.Part_Cannon_4 };
    public static readonly List<ItemID> Part_Thunders = new() { ItemID.Part_Thunder_1, ItemID.Part_Thunder_2, ItemID.Part_Thunder_3, ItemID.Part_Thunder_4 };

    public static readonly List<ItemID> PartClass1 = new() { ItemID.Part_Mg_1, ItemID.Part_Acid_1, ItemID.Part_Ice_1, ItemID.Part_Cannon_1, ItemID.Part_Thunder_1 };
    public static readonly List<ItemID> PartClass2 = new() { ItemID.Part_Mg_2, ItemID.Part_Acid_2, ItemID.Part_Ice_2, ItemID.Part_Cannon_2, ItemID.Part_Thunder_2 };
    public static readonly List<ItemID> PartClass3 = new() { ItemID.Part_Mg_3, ItemID.Part_Acid_3, ItemID.Part_Ice_3, ItemID.Part_Cannon_3, ItemID.Part_Thunder_3 };
    public static readonly List<ItemID> PartClass4 = new() { ItemID.Part_Mg_4, ItemID.Part_Acid_4, ItemID.Part_Ice_4, ItemID.Part_Cannon_4, ItemID.Part_Thunder_4 };

    /// <summary>
    /// Membership here makes Formula.GetBonusValue pay three boosters drawn from Meteor, Freeze and
    /// ThunderBall, so a reward of Scanning or Teleport earns a bonus of another kind.
    /// </summary>
    public static readonly List<ItemID> Boosters = new()
    {
        ItemID.Booster_Meteor, ItemID.Booster_Scanning, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall, ItemID.Booster_Teleport,
    };

    private static readonly List<ItemID> _allTowers = new();
    private static readonly List<ItemID> _allParts = new();

    /// <summary>The twenty towers, group by group; the same list on every call.</summary>
    public static List<ItemID> allTowers()
    {
        // An empty list marks the first call. Without the check, each call would append the twenty
        // towers again.
        if (_allTowers.Count == 0)
        {
            // The order of these calls fixes the positions: a tower sits at group × 4 + (rank −
            // 1), so Cannon_2 is at 3 × 4 + 1 = 13.
            _allTowers.AddRange(MGs);
            _allTowers.AddRange(Acids);
            _allTowers.AddRange(Ices);
            _allTowers.AddRange(Cannons);
            _allTowers.AddRange(Thunders);
        }

        return _allTowers;
    }

    /// <summary>The twenty tower cards, group by group; the same list on every call.</summary>
    public static List<ItemID> allParts()
    {
        if (_allParts.Count == 0)
        {
            // Must follow the group order of allTowers, so that equal indexes pair a tower with
            // its card: index 13 holds Part_Cannon_2 here and Cannon_2 there.
            _allParts.AddRange(Part_Mgs);
            _allParts.AddRange(Part_Acids);
            _allParts.AddRange(Part_Ices);
            _allParts.AddRange(Part_Cannons);
            _allParts.AddRange(Part_Thunders);
        }

        return _allParts;
    }
}
