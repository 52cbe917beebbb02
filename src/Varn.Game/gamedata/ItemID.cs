namespace Varn;

/// <summary>
/// Everything the player can hold, earn or spend. The numbers are stored in save files and never change.
/// A tower is group × 100 + (rank − 1); its card is the tower's id + <see cref="Part_Offset"/>.
/// </summary>
public enum ItemID
{
    Mg_1 = 0,
    Mg_2 = 1,
    Mg_3 = 2,
    Mg_4 = 3,
    Acid_1 = 100,
    Acid_2 = 101,
    Acid_3 = 102,
    Acid_4 = 103,
    Ice_1 = 200,
    Ice_2 = 201,
    Ice_3 = 202,
    Ice_4 = 203,
    Cannon_1 = 300,
    Cannon_2 = 301,
    Cannon_3 = 302,
    Cannon_4 = 303,
    Thunder_1 = 400,
    Thunder_2 = 401,
    Thunder_3 = 402,
    Thunder_4 = 403,
    MaxTower = 404,

    Coin = 9000,
    Gem = 9001,
    Ads = 9003,
    REWARD = 9004,
    None = 9999,

    // Part_Mg_1 comes before Part_Offset: of two members with one value, the first declared is the one
    // whose name the value prints, and a card must print as itself.
    Part_Mg_1 = 10000,
    Part_Offset = 10000,
    Part_Mg_2 = 10001,
    Part_Mg_3 = 10002,
    Part_Mg_4 = 10003,
    Part_Acid_1 = 10100,
    Part_Acid_2 = 10101,
    Part_Acid_3 = 10102,
    Part_Acid_4 = 10103,
    Part_Ice_1 = 10200,
    Part_Ice_2 = 10201,
    Part_Ice_3 = 10202,
    Part_Ice_4 = 10203,
    Part_Cannon_1 = 10300,
    Part_Cannon_2 = 10301,
    Part_Cannon_3 = 10302,
    Part_Cannon_4 = 10303,
    Part_Thunder_1 = 10400,
    Part_Thunder_2 = 10401,
    Part_Thunder_3 = 10402,
    Part_Thunder_4 = 10403,
    Part_Max = 10404,

    Booster_Meteor = 11000,
    Booster_Scanning = 11001,
    Booster_Freeze = 11002,
    Booster_ThunderBall = 11003,
    Booster_Teleport = 11004,

    Chest_Basic = 12000,
    Chest_Rare = 12001,
    Chest_Epic = 12002,

    CoinInGame = 13000,
}

/// <summary>The five tower groups; a tower's group is its <see cref="ItemID"/> divided by 100.</summary>
public enum TowerGroupId
{
    None = -1,
    Mg = 0,
    Acid = 1,
    Ice = 2,
    Cannon = 3,
    Thunder = 4,
}

/// <summary>Fixed groupings of item ids. The lists are shared; nobody changes them after set-up.</summary>
public static class ItemType
{
    public static readonly List<ItemID> MGs = new() { ItemID.Mg_1, ItemID.Mg_2, ItemID.Mg_3, ItemID.Mg_4 };
    public static readonly List<ItemID> Acids = new() { ItemID.Acid_1, ItemID.Acid_2, ItemID.Acid_3, ItemID.Acid_4 };
    public static readonly List<ItemID> Ices = new() { ItemID.Ice_1, ItemID.Ice_2, ItemID.Ice_3, ItemID.Ice_4 };
    public static readonly List<ItemID> Cannons = new() { ItemID.Cannon_1, ItemID.Cannon_2, ItemID.Cannon_3, ItemID.Cannon_4 };
    public static readonly List<ItemID> Thunders = new() { ItemID.Thunder_1, ItemID.Thunder_2, ItemID.Thunder_3, ItemID.Thunder_4 };

    public static readonly List<ItemID> TowerClass1 = new() { ItemID.Mg_1, ItemID.Acid_1, ItemID.Ice_1, ItemID.Cannon_1, ItemID.Thunder_1 };
    public static readonly List<ItemID> TowerClass2 = new() { ItemID.Mg_2, ItemID.Acid_2, ItemID.Ice_2, ItemID.Cannon_2, ItemID.Thunder_2 };
    public static readonly List<ItemID> TowerClass3 = new() { ItemID.Mg_3, ItemID.Acid_3, ItemID.Ice_3, ItemID.Cannon_3, ItemID.Thunder_3 };
    public static readonly List<ItemID> TowerClass4 = new() { ItemID.Mg_4, ItemID.Acid_4, ItemID.Ice_4, ItemID.Cannon_4, ItemID.Thunder_4 };

    public static readonly List<ItemID> Part_Mgs = new() { ItemID.Part_Mg_1, ItemID.Part_Mg_2, ItemID.Part_Mg_3, ItemID.Part_Mg_4 };
    public static readonly List<ItemID> Part_Acids = new() { ItemID.Part_Acid_1, ItemID.Part_Acid_2, ItemID.Part_Acid_3, ItemID.Part_Acid_4 };
    public static readonly List<ItemID> Part_Ices = new() { ItemID.Part_Ice_1, ItemID.Part_Ice_2, ItemID.Part_Ice_3, ItemID.Part_Ice_4 };
    public static readonly List<ItemID> Part_Cannons = new() { ItemID.Part_Cannon_1, ItemID.Part_Cannon_2, ItemID.Part_Cannon_3, ItemID.Part_Cannon_4 };
    public static readonly List<ItemID> Part_Thunders = new() { ItemID.Part_Thunder_1, ItemID.Part_Thunder_2, ItemID.Part_Thunder_3, ItemID.Part_Thunder_4 };

    public static readonly List<ItemID> PartClass1 = new() { ItemID.Part_Mg_1, ItemID.Part_Acid_1, ItemID.Part_Ice_1, ItemID.Part_Cannon_1, ItemID.Part_Thunder_1 };
    public static readonly List<ItemID> PartClass2 = new() { ItemID.Part_Mg_2, ItemID.Part_Acid_2, ItemID.Part_Ice_2, ItemID.Part_Cannon_2, ItemID.Part_Thunder_2 };
    public static readonly List<ItemID> PartClass3 = new() { ItemID.Part_Mg_3, ItemID.Part_Acid_3, ItemID.Part_Ice_3, ItemID.Part_Cannon_3, ItemID.Part_Thunder_3 };
    public static readonly List<ItemID> PartClass4 = new() { ItemID.Part_Mg_4, ItemID.Part_Acid_4, ItemID.Part_Ice_4, ItemID.Part_Cannon_4, ItemID.Part_Thunder_4 };

    public static readonly List<ItemID> Boosters = new()
    {
        ItemID.Booster_Meteor, ItemID.Booster_Scanning, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall, ItemID.Booster_Teleport,
    };

    private static readonly List<ItemID> _allTowers = new();
    private static readonly List<ItemID> _allParts = new();

    /// <summary>The twenty towers, group by group; the same list on every call.</summary>
    public static List<ItemID> allTowers()
    {
        if (_allTowers.Count == 0)
        {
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
            _allParts.AddRange(Part_Mgs);
            _allParts.AddRange(Part_Acids);
            _allParts.AddRange(Part_Ices);
            _allParts.AddRange(Part_Cannons);
            _allParts.AddRange(Part_Thunders);
        }

        return _allParts;
    }
}
