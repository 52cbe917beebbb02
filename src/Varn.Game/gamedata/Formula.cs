using Varn.Engine;

namespace Varn;

/// <summary>
/// Growth curves and value rules shared by battle, menus and rewards. The constants come from the
/// configuration and tower tables on every call. Integer arithmetic is 32-bit with truncating division;
/// float arithmetic is 32-bit; floats become integers by truncation.
/// </summary>
public static class Formula
{
    /// <summary>Coins for the tower's next level; a tower without a table row prices as an ordinary tier.</summary>
    public static int GetLevelUpCoin(ItemID towerId, int level)
    {
        int tier = Tables.Instance.Tower?.Get(towerId)?.UpgradePriceTier ?? 0;
        (int c, int a, int b) = tier switch
        {
            2 => (350, 100, -200),
            3 => (750, 150, -1000),
            4 => (1050, 600, -1600),
            _ => (100, 300, 300),
        };
        return (level * c) + a + ((((level * c) + b) / 100) * 20);
    }

    public static int GetHpEnemy(int level, float multiply)
    {
        int l = Math.Max(level, 0);
        int hp = GetHpEnemyBase(l, GameConfigTable.HpEnemyBase, GameConfigTable.HpEnemyGrowthAdd, GameConfigTable.HpEnemyGrowthMul);
        return (int)(hp * multiply);
    }

    public static int GetHpEnemyBase(int levelEnemy, int hpBase, int growth, float growthMul) =>
        Curve(levelEnemy, hpBase, growth, growthMul, GameConfigTable.HpEnemyStep);

    /// <summary>The tower's damage at its level: the curve times the mean of its row's base damages.</summary>
    public static int GetDamageTower(ItemID towerId, int level)
    {
        var row = Tables.Instance.Tower?.Get(towerId);
        float multiply = row is null ? 0f : (row.DamageMax + row.DamageMin) * 0.5f;
        return GetDamageTower(level, multiply);
    }

    /// <summary>Towers enter their curve at their level minus one.</summary>
    public static int GetDamageTower(int level, float multiply)
    {
        int l = Math.Max(level - 1, 0);
        int damage = GetDamageTowerBase(l, GameConfigTable.DamageTowerBase, GameConfigTable.DamageTowerGrowthAdd, GameConfigTable.DamageTowerGrowthMul);
        return (int)(damage * multiply);
    }

    public static int GetDamageTowerBase(int levelTower, int dmgBase, int growth, float growthMul) =>
        Curve(levelTower, dmgBase, growth, growthMul, GameConfigTable.DamageTowerStep);

    /// <summary>Up to 1000 as is; above, one truncated decimal and K (thousands) or M (millions).</summary>
    public static string ShortNumber(int num)
    {
        if (num <= 1000)
        {
            return num.ToString(CultureInfo.InvariantCulture);
        }

        if (num < 1000000)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}.{1}K", num / 1000, num % 1000 / 100);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}M", num / 1000000, num % 1000000 / 100000);
    }

    /// <summary>The extra reward that a watched video adds to a reward, as a new item value; the reward itself is not changed.</summary>
    public static ItemValue GetBonusValue(ItemValue itemValue)
    {
        ArgumentNullException.ThrowIfNull(itemValue);
        var (item, value) = GetBonusValue(itemValue.item, itemValue.value);
        return new ItemValue(item, value);
    }

    /// <summary>The extra reward that a watched video adds to a reward of <paramref name="value"/> of <paramref name="item"/>.</summary>
    public static (ItemID item, int value) GetBonusValue(ItemID item, int value)
    {
        if (item == ItemID.Coin)
        {
            return (item, Math.Min(value, 50 * (GameRandom.Range(6000, 8000) / 50)));
        }

        if (item == ItemID.Gem)
        {
            return (item, Math.Min(value, 50));
        }

        if (ItemType.Boosters.Contains(item))
        {
            ItemID[] drawn = { ItemID.Booster_Meteor, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall };
            return (drawn[GameRandom.Range(0, drawn.Length)], 3);
        }

        if (ItemType.allTowers().Contains(item) || ItemType.allParts().Contains(item))
        {
            return (item, 1);
        }

        return (item, value);
    }

    // Linear within a step of S levels; at every multiple of S both terms grow by the factor growthMul.
    // A step of 0 or less means no step growth.
    private static int Curve(int level, int baseValue, int growth, float growthMul, int step)
    {
        int k = step > 0 ? level / step : 0;
        float m = MathF.Pow(growthMul, k);
        return (int)((baseValue + (m * (level * growth))) * m);
    }

    public static int GetLevelUpCoin(TowerData tower) => GetLevelUpCoin(tower.id, tower.level);

    public static int GetDamageTower(TowerData tData) => GetDamageTower(tData.id, tData.level);
}
