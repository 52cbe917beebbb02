/*
 * Pins the random contents of chests and booster packs in two stages. The first tests pass fixed
 * rolls to the functions that turn a roll into a rank or a booster, so no chance is involved. The
 * later ones seed GameRandom, draw hundreds of times through CreateItem and compare the set of
 * results seen. The chest odds depend on the player's highest level, which SetHighestLevel must
 * set before a chest is drawn.
 */
using Varn.Game.Tests.Saves;

namespace Varn.Game.Tests.Rewards;

/// <summary>The chest contents and the weighted booster draw that the shop, the missions and the spin share.</summary>
public sealed class ShopDrawTests : ProfileTestBase
{
    public ShopDrawTests() => StartProfile();

    /// <summary>
    /// The rows sit on both sides of each boundary. Basic at level 14 has weights 95 and 5, so roll
    /// 94 is the last of rank 0 and 95 the first of rank 1; at level 15 the weights become 80 and
    /// 20 and the boundary moves to 80. Rare changes its weights at level 45 and Epic at 100. Ranks
    /// count from 0.
    /// </summary>
    [Theory]
    [InlineData(ShopPackID.Chest_Basic, 14, 94, 0)]
    [InlineData(ShopPackID.Chest_Basic, 14, 95, 1)]
    [InlineData(ShopPackID.Chest_Basic, 15, 79, 0)]
    [InlineData(ShopPackID.Chest_Basic, 15, 80, 1)]
    [InlineData(ShopPackID.Chest_Rare, 44, 0, 1)]
    [InlineData(ShopPackID.Chest_Rare, 44, 94, 1)]
    [InlineData(ShopPackID.Chest_Rare, 44, 95, 2)]
    [InlineData(ShopPackID.Chest_Rare, 45, 79, 1)]
    [InlineData(ShopPackID.Chest_Rare, 45, 80, 2)]
    [InlineData(ShopPackID.Chest_Epic, 99, 0, 1)]
    [InlineData(ShopPackID.Chest_Epic, 99, 49, 1)]
    [InlineData(ShopPackID.Chest_Epic, 99, 50, 2)]
    [InlineData(ShopPackID.Chest_Epic, 99, 94, 2)]
    [InlineData(ShopPackID.Chest_Epic, 99, 95, 3)]
    [InlineData(ShopPackID.Chest_Epic, 100, 39, 1)]
    [InlineData(ShopPackID.Chest_Epic, 100, 40, 2)]
    [InlineData(ShopPackID.Chest_Epic, 100, 80, 3)]
    [InlineData(ShopPackID.Chest_Epic, 100, 99, 3)]
    public void A_roll_gives_the_rank_of_the_chest_table_at_the_players_level(ShopPackID chest, int highest, int roll, int rank) =>
        Assert.Equal(rank, ShopChest.RankFromRoll(ShopChest.TowerRankPercent(chest, highest), roll));

    [Theory]
    [InlineData(ShopPackID.Chest_Basic, 0, new[] { 95, 5, 0, 0 })]
    [InlineData(ShopPackID.Chest_Basic, 40, new[] { 80, 20, 0, 0 })]
    [InlineData(ShopPackID.Chest_Rare, 10, new[] { 0, 95, 5, 0 })]
    [InlineData(ShopPackID.Chest_Rare, 88, new[] { 0, 80, 20, 0 })]
    [InlineData(ShopPackID.Chest_Epic, 88, new[] { 0, 50, 45, 5 })]
    [InlineData(ShopPackID.Chest_Epic, 100, new[] { 0, 40, 40, 20 })]
    public void Every_roll_of_a_hundred_lands_on_the_ranks_in_the_proportions_of_the_weights(ShopPackID chest, int highest, int[] expected)
    {
        var counts = new int[4];
        for (int roll = 0; roll < 100; roll++)
        {
            // A rank outside 0 to 3 would throw here, so the loop also checks the range for all
            // hundred rolls.
            counts[ShopChest.RankFromRoll(ShopChest.TowerRankPercent(chest, highest), roll)]++;
        }

        Assert.Equal(expected, counts);
    }

    /// <summary>
    /// The upper end belongs to the booster: 25 is still Meteor and 75 still Freeze, which gives
    /// shares of 26, 50 and 24 rolls. The chest draw differs, since there a roll equal to the
    /// running total moves on to the next rank.
    /// </summary>
    [Theory]
    [InlineData(0, ItemID.Booster_Meteor)]
    [InlineData(25, ItemID.Booster_Meteor)]
    [InlineData(26, ItemID.Booster_Freeze)]
    [InlineData(75, ItemID.Booster_Freeze)]
    [InlineData(76, ItemID.Booster_ThunderBall)]
    [InlineData(99, ItemID.Booster_ThunderBall)]
    public void A_booster_roll_gives_the_first_booster_whose_running_weight_reaches_it(int roll, ItemID booster) =>
        Assert.Equal(booster, ShopBooster.BoosterFromRoll(roll));

    /// <summary>
    /// The level shifts the odds but not which ranks can appear, so Basic gives ranks 0 and 1 at
    /// level 3 and at level 60.
    /// </summary>
    [Theory]
    [InlineData(ShopPackID.Chest_Basic, 3, 3000, new[] { 0, 1 })]
    [InlineData(ShopPackID.Chest_Basic, 60, 3000, new[] { 0, 1 })]
    [InlineData(ShopPackID.Chest_Rare, 3, 6000, new[] { 1, 2 })]
    [InlineData(ShopPackID.Chest_Epic, 3, 20000, new[] { 1, 2, 3 })]
    [InlineData(ShopPackID.Chest_Epic, 120, 20000, new[] { 1, 2, 3 })]
    public void A_chest_holds_five_single_tower_cards_of_its_ranks_and_then_its_coins(ShopPackID chest, int highest, int coins, int[] ranks)
    {
        SetHighestLevel(highest);
        // The fixed seed makes the run repeatable. 400 chests hold 2000 cards, so even a rank with
        // a weight of 5 should turn up about 100 times.
        GameRandom.InitState(7);
        var seen = new HashSet<int>();
        for (int n = 0; n < 400; n++)
        {
            var items = ShopChest.CreateItem(chest);

            Assert.Equal(6, items.Count);
            Assert.All(items.Take(5), card =>
            {
                Assert.Equal(1, card.value);
                // A card's last two digits are its rank and the rest names the tower: 1203 would
                // split into 1200 and rank 3. The first part must be a known tower.
                int first = (int)card.item - ((int)card.item % 100);
                Assert.Contains((ItemID)first, ItemType.PartClass1);
                seen.Add((int)card.item % 100);
            });
            Assert.Equal((ItemID.Coin, coins), (items[5].item, items[5].value));
        }

        Assert.Equal(ranks, seen.Order());
    }

    [Fact]
    public void A_pack_that_is_no_chest_draws_cards_but_no_coins()
    {
        var items = ShopChest.CreateItem(ShopPackID.Gold_1);
        Assert.Equal(5, items.Count);
        Assert.DoesNotContain(items, i => i.item == ItemID.Coin);
    }

    /// <summary>
    /// The pack starts with an authored list holding nine Scanning boosters. CreateItem must give
    /// it a new list, because filling the old one would change the authored data that the last
    /// assertion reads. Each round adds three drawn boosters and one from GetRandomBooster, 1200 in
    /// all, and only three kinds may appear.
    /// </summary>
    [Fact]
    public void The_free_booster_pack_gets_three_drawn_boosters_in_a_new_list_and_never_a_weightless_one()
    {
        var authored = new List<ItemValue> { new(ItemID.Booster_Scanning, 9) };
        var pack = new ShopPack { id = ShopPackID.Booster_Ads, itemValues = authored };
        var section = new GameObject("Boosters").AddComponent<ShopBooster>();
        GameRandom.InitState(3);
        var drawn = new HashSet<ItemID>();
        for (int n = 0; n < 300; n++)
        {
            section.CreateItem(pack);
            Assert.Equal(3, pack.itemValues.Count);
            Assert.All(pack.itemValues, b => Assert.Equal(1, b.value));
            drawn.UnionWith(pack.itemValues.Select(b => b.item));
            drawn.Add(ShopBooster.GetRandomBooster());
        }

        Assert.Equal(new[] { ItemID.Booster_Meteor, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall }, drawn.Order());
        Assert.Equal((ItemID.Booster_Scanning, 9), (authored.Single().item, authored.Single().value));
    }
}
