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
