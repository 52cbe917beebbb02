/*
 * Checks the typed getters of GameConfigTable and the game formulas against small tables written
 * for each test. WriteCurves and WriteTowers put rows in place through the shared fixture; the
 * getters and formulas then read them through Tables.Instance. Content has to be written before
 * the first read, and tests about missing content leave a table or row out on purpose. Log.Capture
 * collects the errors in tests that count them.
 */
using System.Globalization;
using System.Reflection;
using Varn.Engine;

namespace Varn.Tests.GameData;

public sealed class ConfigAndFormulaTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so each
    /// test gets its own content.
    /// </summary>
    private readonly TableFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Enemies and towers get the same curve, which lets the tests compare them: start at 100, add
    /// 10 a level, and jump at each step. Only the step lengths vary between tests.
    /// </summary>
    private void WriteCurves(string hpStep = "10", string damageStep = "10") => _content.WriteConfig(
        (GameConfigEnum.HpEnemyBase, "100"),
        (GameConfigEnum.HpEnemyGrowthAdd, "10"),
        (GameConfigEnum.HpEnemyGrowthMul, "1.5"),
        (GameConfigEnum.HpEnemyStep, hpStep),
        (GameConfigEnum.DamageTowerBase, "100"),
        (GameConfigEnum.DamageTowerGrowthAdd, "10"),
        (GameConfigEnum.DamageTowerGrowthMul, "1.5"),
        (GameConfigEnum.DamageTowerStep, damageStep));

    /// <summary>
    /// Only the columns the formulas under test need are filled in.
    /// </summary>
    private void WriteTowers(params (ItemID Id, int Tier, float DamageMin, float DamageMax)[] towers) =>
        _content.Write(
            Tables.TowerTableAddress,
            TowerRecord.Schema,
            towers.Select(t => TableFixture.Row(TowerRecord.Schema, ("Id", t.Id), ("UpgradePriceTier", t.Tier), ("DamageMin", t.DamageMin), ("DamageMax", t.DamageMax))).ToArray());

    [Fact]
    public void The_first_row_of_a_key_wins_and_None_is_an_ordinary_key()
    {
        // PlayerLife is there twice, and the later 5 must not replace the 20.
        _content.WriteConfig((GameConfigEnum.PlayerLife, "20"), (GameConfigEnum.None, "n"), (GameConfigEnum.PlayerLife, "5"));

        Assert.Equal(20, GameConfigTable.PlayerLife);
        Assert.Equal("n", Tables.Instance.Config!.Get(GameConfigEnum.None).Value);
        // A key without a row still gives a result that can be read; only its Value is null.
        Assert.Null(Tables.Instance.Config!.Get(GameConfigEnum.Life1Star).Value);
    }

    [Fact]
    public void Getters_read_integers_floats_and_texts()
    {
        _content.WriteConfig(
            (GameConfigEnum.x2DamageEffectId, "-3"),
            (GameConfigEnum.X2DamageDuration, "0.25"),
            (GameConfigEnum.GlobalMainBaseSkinId, "Base_1"));

        Assert.Equal(-3, GameConfigTable.x2DamageEffectId);
        Assert.Equal(0.25f, GameConfigTable.X2DamageDuration);
        Assert.Equal("Base_1", GameConfigTable.GlobalMainBaseSkinId);
        // For a text, a missing row reads as null and not as a default text.
        Assert.Null(GameConfigTable.ThunderBallPuddleObj);
    }

    [Fact]
    public void A_float_value_ignores_the_culture_of_the_thread()
    {
        _content.WriteConfig((GameConfigEnum.IngameGoldInterval, "0.25"));
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With a comma as decimal separator, parsing "0.25" by the thread's culture would fail or
        // give another number.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal(0.25f, GameConfigTable.IngameGoldInterval);
        }
        finally
        {
            // Restored even if the check fails, so that later code on this thread does not run
            // with the comma.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Zero and negative intervals are raised to the length of the current frame.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    public void The_puddle_interval_is_never_shorter_than_the_frame(string value)
    {
        _content.WriteConfig((GameConfigEnum.PuddleUpdateInterval, value));

        Assert.Equal(Time.DeltaTime, GameConfigTable.PuddleUpdateInterval);
    }

    [Fact]
    public void A_puddle_interval_longer_than_the_frame_is_kept()
    {
        _content.WriteConfig((GameConfigEnum.PuddleUpdateInterval, "0.5"));

        // Makes sure that the frame is shorter than the interval; otherwise the next check would
        // say nothing about keeping it.
        Assert.True(Time.DeltaTime < 0.5f);
        Assert.Equal(0.5f, GameConfigTable.PuddleUpdateInterval);
    }

    [Fact]
    public void A_missing_key_logs_one_error_and_reads_zero()
    {
        _content.WriteConfig((GameConfigEnum.PlayerLife, "20"));
        using var log = Log.Capture();

        Assert.Equal(0, GameConfigTable.ReviveGemCost);
        Assert.Equal(0, GameConfigTable.ReviveGemCost);
        Assert.Equal(0f, GameConfigTable.BossSkillMultiplier);

        // Three reads but two keys: the repeated read of ReviveGemCost adds no second error.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Message.Contains("ReviveGemCost", StringComparison.Ordinal));
    }

    /// <summary>
    /// A whole number accepts neither a decimal point nor a comma, even where the fraction is zero
    /// as in "5.0".
    /// </summary>
    [Theory]
    [InlineData(GameConfigEnum.PlayerLife, "5.0")]
    [InlineData(GameConfigEnum.PlayerLife, "1,5")]
    [InlineData(GameConfigEnum.PlayerLife, "")]
    [InlineData(GameConfigEnum.IngameGoldInterval, "five")]
    [InlineData(GameConfigEnum.IngameGoldInterval, "")]
    public void A_value_that_does_not_parse_logs_and_reads_zero(GameConfigEnum key, string text)
    {
        _content.WriteConfig((key, text));
        // Getters carry the name of their key, so one test can reach them all. Converting to
        // double lets int and float results be compared in the same way.
        var getter = typeof(GameConfigTable).GetProperty(key.ToString())!;
        using var log = Log.Capture();

        Assert.Equal(0.0, Convert.ToDouble(getter.GetValue(null), CultureInfo.InvariantCulture));
        Assert.Equal(0.0, Convert.ToDouble(getter.GetValue(null), CultureInfo.InvariantCulture));

        // The value is read twice above but may be reported only once.
        Assert.Contains(text, Assert.Single(log.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_config_table_every_getter_reads_zero_or_no_text()
    {
        // No table is written here, so the load itself fails. The log may then hold only the error
        // about the table, none about single keys.
        using var log = Log.Capture();

        Assert.Equal(0, GameConfigTable.HpEnemyBase);
        Assert.Equal(0f, GameConfigTable.UpgradeIngameCost);
        Assert.Null(GameConfigTable.GlobalMainBaseSkinId);
        Assert.All(log.Errors, e => Assert.Equal("Cannot load assets at Binary/Tables/GameConfig! Returning default...", e.Message));
    }

    [Fact]
    public void Every_key_has_one_getter_of_its_kind()
    {
        var getters = typeof(GameConfigTable).GetProperties(BindingFlags.Public | BindingFlags.Static).ToDictionary(p => p.Name);

        foreach (var key in Enum.GetValues<GameConfigEnum>().Where(k => k != GameConfigEnum.None))
        {
            Assert.True(getters.TryGetValue(key.ToString(), out var getter), "no getter for " + key);
            // KindOf decides the type a getter must have; a key that is neither a whole number nor
            // a float must read as a string.
            var expected = GameConfigTable.KindOf(key) switch
            {
                TableFieldKind.Int32 => typeof(int),
                TableFieldKind.Float => typeof(float),
                _ => typeof(string),
            };
            Assert.Equal(expected, getter!.PropertyType);
        }

        // Catches a getter that belongs to no key. Adding a key means adding its getter and
        // raising this number.
        Assert.Equal(36, getters.Count);
    }

    /// <summary>
    /// The tier comes from the tower's row, the level from the caller: at level 1, tier 0 costs 480
    /// and tier 4 costs 1550.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 480)]
    [InlineData(1, 2, 470)]
    [InlineData(1, 3, 860)]
    [InlineData(1, 4, 1550)]
    [InlineData(5, 1, 960)]
    [InlineData(10, 4, 12880)]
    public void Level_up_prices_follow_the_tier(int level, int tier, int price)
    {
        WriteTowers((ItemID.Acid_3, tier, 1, 1));

        Assert.Equal(price, Formula.GetLevelUpCoin(ItemID.Acid_3, level));
    }

    [Fact]
    public void A_tower_without_a_row_prices_as_an_ordinary_tier()
    {
        // The only row belongs to another tower and has tier 4. The answer is the tier 0 price of
        // 480, not 1550, so that row is not borrowed.
        WriteTowers((ItemID.Mg_1, 4, 1, 1));

        Assert.Equal(480, Formula.GetLevelUpCoin(ItemID.Thunder_4, 1));
    }

    /// <summary>
    /// Up to level 9 the growth is plain: 100 + 9 * 10 = 190. Level 10 reaches the first step and
    /// gives 375 instead of 200. Negative levels count as 0, and fractions are cut: 375 * 2.5 =
    /// 937.5 gives 937.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 100)]
    [InlineData(9, 1f, 190)]
    [InlineData(10, 1f, 375)]
    [InlineData(25, 1f, 1490)]
    [InlineData(-3, 1f, 100)]
    [InlineData(10, 2.5f, 937)]
    public void Enemy_hit_points_grow_linearly_and_jump_at_every_step(int level, float multiply, int hp)
    {
        WriteCurves();

        Assert.Equal(hp, Formula.GetHpEnemy(level, multiply));
    }

    /// <summary>
    /// Tower level 11 reads the curve at 10 and gives 375, just as an enemy of level 10. Level 0
    /// would be -1 and is held at the start of the curve.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 100)]
    [InlineData(10, 190)]
    [InlineData(11, 375)]
    [InlineData(26, 1490)]
    public void Towers_enter_the_damage_curve_at_their_level_minus_one(int level, int damage)
    {
        WriteCurves();

        Assert.Equal(damage, Formula.GetDamageTower(level, 1f));
    }

    [Fact]
    public void A_tower_damage_uses_the_mean_of_its_base_damages()
    {
        WriteCurves();
        WriteTowers((ItemID.Cannon_2, 0, 1f, 2f));

        // The mean of 1 and 2 is 1.5, and level 11 stands at 375 on the curve: 375 * 1.5 = 562.5,
        // cut to 562. Cannon_3 has no row and does no damage.
        Assert.Equal(562, Formula.GetDamageTower(ItemID.Cannon_2, 11));
        Assert.Equal(0, Formula.GetDamageTower(ItemID.Cannon_3, 11));
    }

    [Fact]
    public void A_step_of_zero_means_no_step_growth()
    {
        // Zero and negative steps both switch the jumps off, leaving 100 + 25 * 10 = 350. The
        // tower needs level 26 to reach the same point.
        WriteCurves(hpStep: "0", damageStep: "-2");

        Assert.Equal(350, Formula.GetHpEnemy(25, 1f));
        Assert.Equal(350, Formula.GetDamageTower(26, 1f));
    }

    /// <summary>
    /// Thousands are shortened only above 1000, millions from exactly 1000000. Digits are cut, not
    /// rounded, so 999999 stays 999.9K, and negative numbers are left as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1.0K")]
    [InlineData(1999, "1.9K")]
    [InlineData(25500, "25.5K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1.0M")]
    [InlineData(2147483647, "2147.4M")]
    [InlineData(-5000, "-5000")]
    public void Short_numbers_cut_to_one_decimal(int num, string text) => Assert.Equal(text, Formula.ShortNumber(num));

    /// <summary>
    /// Gems are capped at 50, towers and parts at 1; rewards below their cap keep their value, and
    /// in-game coins are kept even at 9000.
    /// </summary>
    [Theory]
    [InlineData(ItemID.Gem, 10, ItemID.Gem, 10)]
    [InlineData(ItemID.Gem, 120, ItemID.Gem, 50)]
    [InlineData(ItemID.Coin, 100, ItemID.Coin, 100)]
    [InlineData(ItemID.Chest_Rare, 5, ItemID.Chest_Rare, 5)]
    [InlineData(ItemID.Thunder_3, 4, ItemID.Thunder_3, 1)]
    [InlineData(ItemID.Part_Mg_1, 9, ItemID.Part_Mg_1, 1)]
    [InlineData(ItemID.CoinInGame, 9000, ItemID.CoinInGame, 9000)]
    public void The_video_bonus_caps_or_keeps_the_reward(ItemID item, int value, ItemID bonusItem, int bonusValue)
    {
        var reward = new ItemValue(item, value);

        var bonus = Formula.GetBonusValue(reward);

        Assert.Equal((bonusItem, bonusValue), (bonus.item, bonus.value));
        // The bonus has to be a new object, because the caller's reward must keep its item and
        // value.
        Assert.NotSame(reward, bonus);
        Assert.Equal((item, value), (reward.item, reward.value));
    }

    [Fact]
    public void The_coin_bonus_is_capped_at_a_multiple_of_50_from_6000_to_7950()
    {
        // The cap is drawn at random. The reward of 9000 lies above the whole range, so each
        // result is the cap itself: one of 40 values, of which 400 draws must show more than 10.
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            var (item, value) = Formula.GetBonusValue(ItemID.Coin, 9000);
            Assert.Equal(ItemID.Coin, item);
            Assert.InRange(value, 6000, 7950);
            Assert.Equal(0, value % 50);
            seen.Add(value);
        }

        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void A_booster_bonus_is_three_meteor_freeze_or_thunder_ball_boosters()
    {
        // The item is drawn at random too, and the amount of 7 is ignored in favour of 3. With 200
        // draws, missing one of three evenly drawn boosters is next to impossible.
        var seen = new HashSet<ItemID>();
        for (int i = 0; i < 200; i++)
        {
            var (item, value) = Formula.GetBonusValue(ItemID.Booster_Teleport, 7);
            Assert.Equal(3, value);
            seen.Add(item);
        }

        // A set has no fixed order, so both sides are sorted before they are compared.
        Assert.Equal(new[] { ItemID.Booster_Meteor, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall }.OrderBy(i => i), seen.OrderBy(i => i));
    }
}
