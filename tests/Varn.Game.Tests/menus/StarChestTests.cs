/*
 * Checks the star chests of a world: which chest is next, what a claim pays and saves, and how the
 * bar and its notice follow. Tests earn stars by winning levels, open the world map menu, then
 * reach the popup through OpenChests, which clicks the bar's own claim button. Stars achieved and
 * stars claimed are separate numbers, and a chest is due when the first is at least 30 ahead of
 * the second. The later tests feed in missing or malformed data to pin down the fallbacks.
 */
namespace Varn.Game.Tests.Menus;

public sealed class StarChestTests : WorldMapTestBase
{
    /// <summary>Earns <paramref name="stars"/> stars on the first world, three a level, and unlocks the level after.</summary>
    private void EarnStars(int stars)
    {
        // For 61 stars, levels 0 to 19 are won with three each and level 20 with the last one; the
        // count then drops to -2 and ends the loop. Zero stars win no level.
        int level = 0;
        for (; stars > 0; level++)
        {
            Win(level, Math.Min(3, stars));
            stars -= 3;
        }
    }

    private static MapData World0 => MapDataManager.Instance.GetMapData(0)!;

    private PopupStarChest OpenChests()
    {
        Click(StarChest.Instance.btnClaim!);
        var popup = Open<PopupStarChest>(PopupID.PopupStarChest);
        Settle();
        return popup;
    }

    /// <summary>
    /// The next chest's index is claimed / 30, and it is payable once achieved reaches claimed +
    /// 30. So 61 with 30 claimed offers chest 1, while 89 with 60 claimed is one star short and
    /// reports 0, 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(29, 0, 0, 0, false)]
    [InlineData(30, 0, 30, 0, true)]
    [InlineData(61, 0, 30, 0, true)]
    [InlineData(61, 30, 30, 1, true)]
    [InlineData(89, 60, 0, 0, false)]
    [InlineData(90, 60, 30, 2, true)]
    [InlineData(90, 90, 0, 0, false)]
    public void A_world_of_thirty_levels_pays_its_chests_at_thirty_sixty_and_ninety_stars(int achieved, int claimed, int next, int chest, bool claimable)
    {
        EarnStars(achieved);
        World0.claimedRewardStar = claimed;
        var menu = Menu();
        // Math.Max lifts the highest level to at least 5 without lowering what the wins above have
        // already reached.
        SetHighestLevel(Math.Max(Levels.highestLevel, 5));

        // ninety stars reach the second world, where the list opens; the first is scrolled back into view
        Assert.Equal(achieved >= 88 ? 1 : 0, StarChest.map);
        StarChest.Instance.SetMap(0);
        Assert.Equal(achieved + "/90", StarChest.Instance.txtProgress!.Text);
        Assert.Equal(achieved / 90f, StarChest.Instance.achievedprogressBar!.FillAmount, 4);
        Assert.Equal(claimed / 90f, StarChest.Instance.claimedprogressBar!.FillAmount, 4);
        Assert.Equal(claimable, StarChest.CanClaim());
        // The notice has to agree with CanClaim, as both announce the same waiting chest.
        Assert.Equal(claimable, NoticeManager.Instance.noticeState![NoticeID.Star_Chest]);

        var popup = OpenChests();
        Assert.Equal((next, chest), (popup.canClaimStar, popup.canClaimStarIdx));
        Assert.Equal(next > 0, popup.btnClaim!.Interactable);
        // Stars light up by what was achieved and ticks by what was claimed: 61 with 30 claimed
        // shows two stars but one tick.
        Assert.Equal(new[] { achieved >= 30, achieved >= 60, achieved >= 90 }, popup.stars.Select(s => s.ActiveSelf));
        Assert.Equal(new[] { claimed >= 30, claimed >= 60, claimed >= 90 }, popup.cells.Select(c => c.objTick!.ActiveSelf));
        Assert.Equal(new[] { "30", "60", "90" }, popup.txtNeeded.Select(t => t.Text));
        Assert.NotNull(menu);
    }

    [Fact]
    public void A_claim_credits_the_chest_and_marks_its_stars_together_before_showing_them_and_pays_only_once()
    {
        // 61 stars cover the first two chests and leave the third out of reach.
        EarnStars(61);
        Menu();
        var rewards = StarChest.Instance.rewardData!.mapRewards[0];
        var popup = OpenChests();
        Assert.Equal(rewards.star0.Count, popup.cells[0].cells.Count(c => c.GameObject.ActiveSelf));
        int coins = Items[ItemID.Coin];
        var shownWith = new List<int>();
        // Records item changes that arrive while the received panel is open. The list staying
        // empty after the claim shows that the items were credited before the panel appeared.
        Items.OnItemChange.AddListener((id, _) =>
        {
            if (popup.objReceived!.ActiveSelf)
            {
                shownWith.Add((int)id);
            }
        });

        Click(popup.btnClaim!);
        Assert.Empty(shownWith);
        Assert.True(popup.objReceived!.ActiveSelf);
        // The chest may also hold other items, so the coin entries alone are added up for the
        // balance check.
        int paid = rewards.star0.Where(r => r.item == ItemID.Coin).Sum(r => r.value);
        Assert.Equal(coins + paid, Items[ItemID.Coin]);
        Assert.Equal(30, World0.claimedRewardStar);
        Assert.True(popup.cells[0].objTick!.ActiveSelf);

        // the next chest is reached already and can be claimed at once; the third is not
        Assert.Equal((30, 1), (popup.canClaimStar, popup.canClaimStarIdx));
        Click(popup.btnReceived!);
        Click(popup.btnClaim!);
        Assert.Equal(60, World0.claimedRewardStar);
        Assert.False(popup.btnClaim!.Interactable);
        Click(popup.btnClaim!);
        // Calling OnClaim directly goes past the disabled button, so the method itself must refuse
        // when no chest is due.
        popup.OnClaim();
        Assert.Equal(60, World0.claimedRewardStar);

        // both were saved with the rewards
        int total = Items[ItemID.Coin];
        Restart();
        Assert.Equal(60, MapDataManager.Instance.GetMapData(0)!.claimedRewardStar);
        Assert.Equal(total, Items[ItemID.Coin]);
        // Items from Part_Mg_1 up to, but not including, Part_Max are tower cards. Taking
        // Part_Offset off a card's id gives the tower it must have unlocked.
        foreach (var card in rewards.star0.Concat(rewards.star1).Where(r => (int)r.item >= (int)ItemID.Part_Mg_1 && (int)r.item < (int)ItemID.Part_Max))
        {
            Assert.True(Towers.GetTowerDataById(card.item - (int)ItemID.Part_Offset)!.unlocked, card.item + " did not unlock its tower");
        }
    }

    [Fact]
    public void Closing_the_chests_refreshes_the_bar_and_its_notice()
    {
        EarnStars(30);
        Menu();
        SetHighestLevel(10);
        // The highest level was changed after the menu opened, so the bar is refreshed before its
        // notice is read.
        StarChest.Instance.RefreshUI();
        Assert.True(NoticeManager.Instance.noticeState![NoticeID.Star_Chest]);
        var popup = OpenChests();
        Click(popup.btnClaim!);
        Click(popup.btnReceived!);
        Click(popup.btnClose!);
        Settle();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(NoticeManager.Instance.noticeState![NoticeID.Star_Chest]);
        Assert.Equal(30f / 90f, StarChest.Instance.claimedprogressBar!.FillAmount, 4);
    }

    [Fact]
    public void A_world_without_rewards_shows_empty_chests_that_cannot_be_claimed()
    {
        EarnStars(45);
        Menu();
        // Swapped in before the popup opens. 45 stars would otherwise be enough for the first
        // chest, so the missing rewards are what blocks the claim.
        StarChest.Instance.rewardData = new StarChestRewardData();
        var popup = OpenChests();
        Assert.Null(popup.mapReward);
        Assert.All(popup.cells, c => Assert.DoesNotContain(c.cells, cell => cell.GameObject.ActiveSelf));
        Assert.Equal(0, popup.canClaimStar);
        Assert.False(popup.btnClaim!.Interactable);
        popup.OnClaim();
        Assert.Equal(0, World0.claimedRewardStar);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void A_world_without_levels_shows_no_progress()
    {
        Menu();
        // With no levels the star total is zero, and the fill must come out as 0 rather than as
        // the result of dividing by zero.
        MapDataManager.Instance.mapDatas.mapDatas.Add(new MapData(7, 0));
        StarChest.Instance.SetMap(7);
        Assert.Equal("0/0", StarChest.Instance.txtProgress!.Text);
        Assert.Equal(0f, StarChest.Instance.achievedprogressBar!.FillAmount);
        Assert.False(StarChest.CanClaim());
    }

    [Fact]
    public void The_authored_rewards_are_numbered_by_their_place_and_bad_entries_are_left_out_with_a_warning()
    {
        var data = StarChestRewardData.Load()!;
        Assert.Equal(MapDataManager.MaxMap + 1, data.mapRewards.Count);
        Assert.Equal(new[] { 0, 1, 2 }, data.mapRewards.Select(r => r.map));
        Assert.All(data.mapRewards, r => Assert.True(r.star0.Count > 0 && r.star1.Count > 0 && r.star2.Count > 0));

        var bad = new StarChestRewardData
        {
            mapRewards = new List<MapReward>
            {
                new() { map = 5, star0 = new List<ItemValue> { new(ItemID.Coin, 10), new(ItemID.Gem, -3), new((ItemID)77777, 1) }, star1 = null!, star2 = new List<ItemValue>() },
            },
        };
        // Validation overwrites map 5 with the entry's place, 0, and turns the null list into an
        // empty one. The negative gem count and the undefined item id are dropped, which makes the
        // two rewards named in the warning.
        bad.OnValidate();
        Assert.Equal(0, bad.mapRewards[0].map);
        Assert.Equal(new[] { ItemID.Coin }, bad.mapRewards[0].star0.Select(r => r.item));
        Assert.Empty(bad.mapRewards[0].star1);
        Assert.Contains(LogLines.Warnings, w => w.Message.Contains("map 0, star0: 2 reward(s)", StringComparison.Ordinal));
    }
}
