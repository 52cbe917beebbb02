/*
 * Plays the shop through its buttons and checks what the player holds, what the save file holds,
 * what analytics received and what the popups show. A typical test opens a section with Menu, sets
 * a balance with Cheap, clicks a cell, lets a video or the reward presentation run, and closes the
 * result before the next purchase. Each section is reached through a static Instance that belongs
 * to the loaded menu, so it has to be read again after another call to Menu. The second class
 * leaves the menu out and builds a single battle cell with its own resource objects.
 */
using System.Globalization;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Rewards;

/// <summary>The shop tab as a player uses it: every purchase road, the free packs of the day, the refusals and the popups.</summary>
public sealed class ShopTests : ShopTestBase
{
    /// <summary>
    /// Menu loads the scene by name, so its builder has to be registered before the first load.
    /// </summary>
    public ShopTests() => SceneManager.Register(nameof(SceneName.MenuScene), MenuScene.Build);

    private static ShopData Catalogue => ShopData.Instance!;

    /// <summary>
    /// The order matters: the scene is loaded and the popups are made, two frames let the new
    /// objects start, and only then is the section opened. The final 0.8 seconds pass before a
    /// caller clicks or measures anything. Each call loads the scene again, so cells and sections
    /// fetched earlier belong to the old menu.
    /// </summary>
    private MenuScene Menu(ShopID section = ShopID.ShopChest)
    {
        SceneManager.LoadSceneNow(nameof(SceneName.MenuScene));
        Popups();
        Host.RunFrames(2);
        var menu = MenuScene.Instance!;
        menu.OpenShopSection(section);
        RunReal(0.8f);
        return menu;
    }

    private void WatchVideo() => RunReal(2.5f);

    private static int Price(ShopPackID id) => (int)Catalogue.GetShopPack(id)!.price;

    private static ItemValue Reward(ShopPackID id) => Catalogue.GetShopPack(id)!.itemValues[0];

    /// <summary>
    /// Sets the balance instead of adding to it, and saves at once, so that Saved gives a true
    /// figure even when the purchase is then refused.
    /// </summary>
    private void Cheap(ItemID currency, int amount)
    {
        Items[currency] = amount;
        Items.Save();
    }

    /// <summary>
    /// Gems are paid for in coins; gold and boosters are paid for in gems.
    /// </summary>
    public static TheoryData<ShopPackID, ItemID> PricedPacks => new()
    {
        { ShopPackID.Gem_1, ItemID.Coin },
        { ShopPackID.Gem_5, ItemID.Coin },
        { ShopPackID.Gold_2, ItemID.Gem },
        { ShopPackID.Booster_Meteor, ItemID.Gem },
        { ShopPackID.Booster_Flashing, ItemID.Gem },
    };

    [Theory]
    [MemberData(nameof(PricedPacks))]
    public void A_pack_bought_at_its_price_takes_exactly_the_price_and_gives_exactly_its_reward_saved_at_once(ShopPackID id, ItemID currency)
    {
        Menu(id.ToString().StartsWith("Gem", StringComparison.Ordinal) ? ShopID.ShopGem : id.ToString().StartsWith("Gold", StringComparison.Ordinal) ? ShopID.ShopGold : ShopID.ShopBooster);
        int price = Price(id);
        var reward = Reward(id);
        // The seven left over show that exactly the price was taken; a purchase that emptied the
        // balance would fail.
        Cheap(currency, price + 7);
        var cell = Cells().Single(c => c.shopPack?.id == id);
        int before = Items[reward.item];

        Click(cell.btnBuy!);

        // Both balances are read from the save file while the presentation is still running, so a
        // player who quits during it loses nothing.
        Assert.Equal(7, Saved(currency));
        Assert.Equal(before + reward.value, Saved(reward.item));
        Assert.True(Fx.IsPresenting);
        Assert.Equal((currency.ToString(), price, "PopupShop_" + id), Reports("spend_virtual_currency").Single());
        Assert.Equal((reward.item.ToString(), reward.value, "PopupShop_" + id), Reports("earn_virtual_currency").Single());
        // The catalogue is shared by all purchases, so buying must not write into its packs.
        Assert.Equal(reward.value, Catalogue.GetShopPack(id)!.itemValues[0].value);
    }

    [Theory]
    [InlineData(ShopPackID.Gem_Ads, ShopID.ShopGem)]
    [InlineData(ShopPackID.Gold_Ads, ShopID.ShopGold)]
    public void A_free_pack_for_a_video_gives_its_reward_and_counts_a_use(ShopPackID id, ShopID section)
    {
        SetHighestLevel(31);
        Menu(section);
        var cell = Cells().Single(c => c.shopPack?.id == id);
        // The free coins follow the level and not the catalogue: level 31 has passed one step of
        // thirty, so 6000 + 5000 = 11000.
        var reward = id == ShopPackID.Gold_Ads ? new ItemValue(ItemID.Coin, 11000) : Reward(id);

        Click(cell.btnAds!);
        // Nothing may be granted while the video is still running.
        Assert.Equal(0, Items[reward.item]);
        WatchVideo();

        Assert.Equal(reward.value, Saved(reward.item));
        Assert.Equal("x" + Formula.ShortNumber(reward.value), cell.txtReward!.Text);
        Assert.Equal(1, FreeUsed(section));
        Assert.False(cell.btnAds!.Interactable);
        Assert.Empty(Reports("spend_virtual_currency"));
    }

    [Fact]
    public void A_chest_bought_at_its_price_opens_with_the_contents_drawn_for_it_and_new_contents_follow()
    {
        SetHighestLevel(10);
        var menu = Menu();
        Cheap(ItemID.Gem, 150);
        var shop = ShopChest.Instance;
        // The contents are drawn before the purchase and copied out here, since the shop draws new
        // ones for the next chest and the old values are needed for comparison.
        var drawn = shop.rare!.itemValues.Select(v => (v.item, v.value)).ToList();

        Click(shop.rareCell!.btnBuy!);

        Assert.Equal(0, Saved(ItemID.Gem));
        // The same card can be drawn more than once, so the amounts are summed per card before
        // they are compared with the save file.
        var cards = drawn.Where(d => d.item != ItemID.Coin).GroupBy(d => d.item).Select(g => (g.Key, g.Sum(x => x.value)));
        Assert.All(cards, c => Assert.Equal(c.Item2, Saved(c.Key)));
        int coins = Saved(ItemID.Coin);
        // Coins are left out of the comparison above because the granted amount may differ from
        // the drawn one: it lies between 4000 and 8000 in steps of 100. The presentation must show
        // the same figure that was saved.
        Assert.InRange(coins, 4000, 8000);
        Assert.Equal(0, coins % 100);
        Assert.Equal(coins, Fx.presentedItems.Single(p => p.item == ItemID.Coin).value);
        Assert.True(PopupManager.Instance.GetPopup(PopupID.PopupOpenChest)!.GameObject.ActiveSelf);

        Assert.True(RunToResult());
        Click(Fx.btnClose!);
        RunReal(1f);
        Assert.False(PopupManager.Instance.GetPopup(PopupID.PopupOpenChest)!.GameObject.ActiveSelf);
        Assert.NotEqual(drawn, shop.rare!.itemValues.Select(v => (v.item, v.value)).ToList());
        Assert.False(Fx.isChestOpening);
        // A paid chest must not use up the free one of the day.
        Assert.Equal(0, shop.openFreeToday);
        Assert.NotNull(menu);
    }

    [Fact]
    public void The_chest_results_doubling_grants_one_of_its_items_again_for_a_video_and_counts_a_doubling_of_the_day()
    {
        Menu();
        Cheap(ItemID.Gem, 450);
        Click(ShopChest.Instance.epicCell!.btnBuy!);
        Assert.True(RunToResult());
        // ToDictionary throws on a repeated key, so this also relies on the presentation holding
        // one entry per item, with duplicate cards merged.
        var before = Fx.presentedItems.ToDictionary(p => p.item, p => Saved(p.item));
        int coins = Fx.presentedItems.Single(p => p.item == ItemID.Coin).value;

        Click(Fx.btnX2!);
        // The button goes as soon as it is pressed, so a second doubling cannot be started while
        // the video runs.
        Assert.False(Fx.btnX2!.GameObject.ActiveSelf);
        RunReal(2.5f);

        Assert.Equal(1, FxClaimItemManager.bonusToday);
        var grown = before.Where(b => Saved(b.Key) > b.Value).ToList();
        // The doubling picks its item by chance, so the test finds it by looking for the one saved
        // amount that grew.
        var (item, was) = Assert.Single(grown);
        int bonus = Saved(item) - was;
        if (item == ItemID.Coin)
        {
            // The expression holds only when the bonus is a multiple of 50 and no larger than the
            // chest's coins. A bonus of 1250 gives 50 * 25 = 1250 and passes; 1275 also gives 1250
            // and fails.
            Assert.Equal(Math.Min(coins, 50 * (bonus / 50)), bonus == coins ? coins : bonus);
            Assert.InRange(bonus, 1, Math.Min(coins, 7950));
        }
        else
        {
            Assert.Equal(1, bonus);
        }
        RunReal(4f);
        // The bonus gets a card of its own at the end of the row, while presentedItems keeps only
        // what the chest gave.
        Assert.Equal(Fx.presentedItems.Count + 1, Fx.cards.Count);
        Assert.Equal("x" + Formula.ShortNumber(bonus), Fx.cards[^1].txtValue!.Text);

        Click(Fx.btnClose!);
        RunReal(1f);
        Assert.False(PopupManager.Instance.GetPopup(PopupID.PopupOpenChest)!.GameObject.ActiveSelf);
        Assert.False(Fx.isChestOpening);
    }

    [Fact]
    public void The_free_basic_chest_opens_for_a_video_and_counts_both_chest_missions_while_a_bought_one_counts_one()
    {
        SetHighestLevel(10);
        // The day's missions are replaced with a list that contains both chest missions, since a
        // drawn list might lack them.
        UseMissions(DailyMissionManager.Instance!, SixMissions(MissionType.Daily, 99, MissionID.Open_Chest, MissionID.Open_Free_Basic_Chest, MissionID.Spend_Gem, MissionID.Kill_Boss, MissionID.Kill_Enemies, MissionID.Play_Campaign));
        Menu();
        var shop = ShopChest.Instance;

        Click(shop.basicCell!.btnAds!);
        WatchVideo();
        Assert.True(RunToResult());
        Click(Fx.btnClose!);
        RunReal(1f);
        // The free chest counts for both missions. The bought one below raises only Open_Chest,
        // which gives 2 and 1.
        Assert.Equal((1, 1), (Progress(DailyMissionManager.Instance!, MissionID.Open_Chest), Progress(DailyMissionManager.Instance!, MissionID.Open_Free_Basic_Chest)));
        Assert.Equal(1, shop.openFreeToday);
        Assert.False(shop.canOpenByAds);
        // With the free chest used, the cell offers its price button, which the second half of the
        // test needs.
        Assert.True(shop.basicCell.btnBuy!.GameObject.ActiveSelf);

        Cheap(ItemID.Gem, 200);
        Click(shop.basicCell.btnBuy!);
        Assert.True(RunToResult());
        Click(Fx.btnClose!);
        RunReal(1f);
        Assert.Equal((2, 1), (Progress(DailyMissionManager.Instance!, MissionID.Open_Chest), Progress(DailyMissionManager.Instance!, MissionID.Open_Free_Basic_Chest)));
        Assert.Equal(1, shop.openFreeToday);
        Assert.Equal(200 - Price(ShopPackID.Chest_Basic), Saved(ItemID.Gem));
    }

    [Fact]
    public void The_free_chest_and_its_doubling_reach_their_result_when_the_player_closes_each_video_by_hand()
    {
        // The base class turned on automatic closing, so it has to be turned off before the first
        // video starts.
        StandInAds.AutoClose = false;
        Menu();
        var shop = ShopChest.Instance;

        Click(shop.basicCell!.btnAds!);
        CloseVideoByHand();
        Assert.True(RunToResult(), "the free chest never reached its result");
        int cards = Fx.cards.Count;
        // The sum over all presented items is enough here, as it rises whichever item the doubling
        // picks.
        int before = Fx.presentedItems.Sum(p => Saved(p.item));

        Click(Fx.btnX2!);
        CloseVideoByHand();
        RunReal(4f);
        Assert.Equal(cards + 1, Fx.cards.Count);
        Assert.True(Fx.presentedItems.Sum(p => Saved(p.item)) > before);

        Click(Fx.btnClose!);
        RunReal(1f);
        Assert.False(Fx.IsPresenting);
        Assert.False(PopupManager.Instance.GetPopup(PopupID.PopupOpenChest)!.GameObject.ActiveSelf);
        Assert.Equal(1, shop.openFreeToday);
    }

    /// <summary>Waits for the video to end and presses its close button as a player would, wherever it is drawn.</summary>
    private void CloseVideoByHand()
    {
        // The wait is longer than the one-second video, so the close button is pressed only after
        // the video has ended.
        RunReal(1.5f);
        var video = EngineObject.FindObjectOfType<AdPlaceholder>();
        Assert.NotNull(video);
        Click(video.CloseButton!);
        RunReal(0.3f);
        // Checks that the tap reached the button. Without this, a covered button would show up
        // only later as a missing reward.
        Assert.False(StandInAds.IsShowing, "the video's close button did not take the player's tap");
    }

    [Fact]
    public void Paying_for_the_booster_pack_while_it_is_not_free_leaves_the_free_packs_as_they_were()
    {
        Menu(ShopID.ShopBooster);
        var shop = ShopBooster.Instance;
        Click(shop.videoCell!.btnAds!);
        WatchVideo();
        Assert.True(RunToResult());
        // The free pack holds three boosters of one each. Which kinds they are is random, so only
        // the total is checked.
        Assert.Equal(3, ItemType.Boosters.Sum(b => Saved(b)));
        Click(Fx.btnClose!);
        RunReal(1f);
        Assert.Equal(1, shop.openFreeToday);
        // This is the pack drawn to replace the free one. Paying for it must replace it again,
        // which the NotSame check at the end confirms.
        var next = shop.videoPack!;

        Cheap(ItemID.Gem, Price(ShopPackID.Booster_Ads));
        Click(shop.videoCell.btnBuy!);

        Assert.Equal(0, Saved(ItemID.Gem));
        Assert.Equal(6, ItemType.Boosters.Sum(b => Saved(b)));
        Assert.True(RunToResult());
        Click(Fx.btnClose!);
        RunReal(1f);
        // The paid pack adds three boosters, making six, but the count of free uses stays at one.
        Assert.Equal(1, shop.openFreeToday);
        Assert.NotSame(next, shop.videoPack);
    }

    [Theory]
    [InlineData(ShopPackID.Gem_3, ItemID.Coin, "Not enough Coin", "You need enough Coin to purchase this item")]
    [InlineData(ShopPackID.Gold_1, ItemID.Gem, "Not enough Gem", "You need enough Gem to purchase this item")]
    public void A_purchase_without_enough_currency_is_refused_and_takes_nothing(ShopPackID id, ItemID currency, string title, string message)
    {
        Menu(currency == ItemID.Coin ? ShopID.ShopGem : ShopID.ShopGold);
        // One below the price is the smallest shortfall; the test of an equal price further down
        // covers the other side of the boundary.
        Cheap(currency, Price(id) - 1);
        var cell = Cells().Single(c => c.shopPack?.id == id);

        Click(cell.btnBuy!);

        var popup = (PopupMessage)PopupManager.Instance.GetPopup(PopupID.PopupMessage)!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal((title, message), (popup.txtTitle!.Text, popup.txtMessage!.Text));
        Assert.Equal(Price(id) - 1, Saved(currency));
        Assert.Equal(0, Items[Reward(id).item]);
        Assert.False(Fx.IsPresenting);
        Assert.Empty(Reports("spend_virtual_currency"));
    }

    [Fact]
    public void A_price_equal_to_what_is_held_is_paid_and_leaves_nothing()
    {
        Menu(ShopID.ShopGold);
        Cheap(ItemID.Gem, Price(ShopPackID.Gold_1));
        Click(Cells().Single(c => c.shopPack?.id == ShopPackID.Gold_1).btnBuy!);
        Assert.Equal(0, Saved(ItemID.Gem));
        Assert.Equal(Reward(ShopPackID.Gold_1).value, Saved(ItemID.Coin));
    }

    [Fact]
    public void A_second_tap_during_the_presentation_buys_nothing_twice()
    {
        Menu(ShopID.ShopGold);
        // The balance covers three purchases, so the later taps cannot be refused for lack of
        // gems. Two prices must remain, which shows that the running presentation blocked both
        // taps.
        Cheap(ItemID.Gem, Price(ShopPackID.Gold_1) * 3);
        var cell = Cells().Single(c => c.shopPack?.id == ShopPackID.Gold_1);
        Click(cell.btnBuy!);
        Click(cell.btnBuy!);
        RunReal(0.5f);
        Click(cell.btnBuy!);

        Assert.Equal(Price(ShopPackID.Gold_1) * 2, Saved(ItemID.Gem));
        Assert.Single(Reports("spend_virtual_currency"));
    }

    [Fact]
    public void A_video_that_fails_grants_nothing_and_counts_no_use()
    {
        Menu(ShopID.ShopGem);
        // The fault is set after the menu is open and before the click, so it strikes the video
        // this test starts.
        StandInAds.Fault = AdFault.ClosedEarly;
        var cell = ShopGem.Instance.videoCell!;
        Click(cell.btnAds!);
        WatchVideo();

        var popup = (PopupMessage)PopupManager.Instance.GetPopup(PopupID.PopupMessage)!;
        Assert.Equal(("Ads not available", "Ads not available"), (popup.txtTitle!.Text, popup.txtMessage!.Text));
        Assert.Equal(0, Saved(ItemID.Gem));
        Assert.Equal(0, ShopGem.Instance.openFreeToday);
        // A failed video must not start the cooldown either, so the player can try again at once.
        Assert.True(ShopGem.Instance.canOpenByAds);
    }

    [Fact]
    public void A_free_pack_is_refused_during_its_cooldown_comes_back_after_it_and_is_spent_after_five_a_day()
    {
        SetHighestLevel(6);
        Menu(ShopID.ShopGem);
        // The search includes inactive objects, so the badge is found even if it is hidden at that
        // moment.
        var badge = EngineObject.FindObjectsOfType<Notice>(includeInactive: true).Single(n => n.id == NoticeID.Shop_Free_Gem);
        var shop = ShopGem.Instance;
        var cell = shop.videoCell!;
        var cooldown = TimeSchedule.Instance.GetScheduleData(ScheduleID.Shop_Gem_Free)!.totalPeriodSeconds;
        Assert.Equal("5", badge.txtMsg!.Text);

        // Each round claims a pack, closes the result, tries again during the cooldown and then
        // moves the clock past it. The badge counts down from 4 after the first use to 0 after the
        // fifth.
        for (int use = 1; use <= 5; use++)
        {
            Click(cell.btnAds!);
            WatchVideo();
            Assert.True(RunToResult());
            Click(Fx.btnClose!);
            Assert.Equal(use, shop.openFreeToday);
            Assert.False(shop.canOpenByAds);

            Click(cell.btnAds!);
            WatchVideo();
            // One pack gives 10 gems, so after the refused second click the total is still 10 for
            // each use.
            Assert.Equal(10 * use, Saved(ItemID.Gem));
            // The countdown shows only while another free pack is to come; after the fifth there
            // is nothing to wait for.
            Assert.Equal(use < 5, cell.txtAdsTime!.GameObject.ActiveSelf);
            Assert.Equal((5 - use).ToString(CultureInfo.InvariantCulture), badge.txtMsg.Text);

            Clock.Advance(TimeSpan.FromSeconds(cooldown + 1));
            Host.RunFrames(2);
            // After the fifth use the end of the cooldown changes nothing, because the limit of
            // the day holds until the date changes.
            Assert.Equal(use < 5, shop.canOpenByAds);
        }

        Assert.False(cell.btnAds!.Interactable);
        Clock.Advance(TimeSpan.FromDays(1));
        // The menu is loaded again for the new day and the section is read afresh, as the variable
        // above still points to the old one.
        Menu(ShopID.ShopGem);
        Assert.Equal(0, ShopGem.Instance.openFreeToday);
        Assert.True(ShopGem.Instance.canOpenByAds);
    }

    [Fact]
    public void The_first_free_pack_of_a_day_is_free_at_once_even_while_yesterdays_cooldown_runs()
    {
        Menu(ShopID.ShopGold);
        Click(ShopGold.Instance.videoCell!.btnAds!);
        WatchVideo();
        Assert.False(ShopGold.Instance.canOpenByAds);

        // This relies on the test clock standing late enough in its day for fifteen hours to pass
        // midnight, so from nine in the morning on.
        Clock.Advance(TimeSpan.FromHours(15));
        Menu(ShopID.ShopGold);
        Assert.True(ShopGold.Instance.canOpenByAds);
        Assert.True(ShopGold.Instance.videoCell!.btnAds!.Interactable);
    }

    /// <summary>
    /// The amount is 6000 plus 5000 for every full thirty levels: 29 gives no step, 30 gives one
    /// and 89 gives two, so 16000.
    /// </summary>
    [Theory]
    [InlineData(0, 6000)]
    [InlineData(29, 6000)]
    [InlineData(30, 11000)]
    [InlineData(89, 16000)]
    public void The_free_coins_grow_by_five_thousand_every_thirty_levels(int highest, int coins)
    {
        SetHighestLevel(highest);
        Assert.Equal(coins, GemCellView.GetGoldAdsByLevel());
    }

    /// <summary>
    /// The first value is the position of the cell in the section, counted from 0. The texts are
    /// compared whole, line breaks included, so a change of wording in the game has to be made here
    /// too.
    /// </summary>
    public static TheoryData<int, ItemID, string, string> BoosterInfos => new()
    {
        { 0, ItemID.Booster_Meteor, "Booster Meteor", "+ Summons a rain of rockets to the area with the most enemies, destroying all enemies in the area.\n+ Bosses will only reduce maximum health by 25 %." },
        { 1, ItemID.Booster_Scanning, "Booster Scanning", "+ Called out a laser shot down from the sky to destroy all enemies.\n+ Bosses will only reduce maximum health by 25 %." },
        { 2, ItemID.Booster_Freeze, "Booster Freeze", "+ Summons a blizzard that freezes all enemies in 4 seconds" },
        { 3, ItemID.Booster_ThunderBall, "Booster ThunderBall", "+ Summons a ball of lightning at the position of the most enemies, slowing them by 30% and subtracting 15% of health every second, the ball lasts 4 seconds.\n+ For bosses, 5 % of their maximum health will be deducted per second if they are within the sphere's effect area." },
        { 4, ItemID.Booster_Teleport, "Booster Teleport", "+ Instantly kills 50% of all enemies present on the map.\n+ Bosses will be teleported back to their starting point and deduct 10 % of their maximum health." },
    };

    [Theory]
    [MemberData(nameof(BoosterInfos))]
    public void A_boosters_information_button_shows_what_it_does(int cell, ItemID booster, string name, string info)
    {
        Menu(ShopID.ShopBooster);
        var cells = new[] { ShopBooster.Instance.cell_1, ShopBooster.Instance.cell_2, ShopBooster.Instance.cell_3, ShopBooster.Instance.cell_4, ShopBooster.Instance.cell_5 };
        // The button is found by the name of its child object, so renaming "Info" in the layout
        // breaks this lookup.
        Click(cells[cell]!.GameObject.Transform.Find("Info")!.GameObject.GetComponent<Button>()!);

        var popup = (PopupBoosterInfo)PopupManager.Instance.GetPopup(PopupID.PopupBoosterInfo)!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal((name, info), (popup.txtName!.Text, popup.txtInfo!.Text));
        Assert.Same(SpriteManager.Instance!.GetSprite(booster), popup.icon!.Sprite);
        Back();
        RunReal(1f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ShopPackID.Chest_Basic, 20, new[] { "80%", "20%", "-", "-" })]
    [InlineData(ShopPackID.Chest_Epic, 20, new[] { "-", "50%", "45%", "5%" })]
    public void A_chests_information_button_shows_its_panel_with_the_chances_at_the_players_level(ShopPackID id, int highest, string[] chances)
    {
        SetHighestLevel(highest);
        Menu();
        var cell = id == ShopPackID.Chest_Basic ? ShopChest.Instance.basicCell! : ShopChest.Instance.epicCell!;
        Click(cell.btnInfo!);

        var popup = (PopupRewardDetail)PopupManager.Instance.GetPopup(PopupID.PopupRewardDetail)!;
        Assert.Equal(id, popup.shopID);
        // The popup holds one panel per chest in the order Basic, Rare, Epic, and only the one
        // asked for may be active.
        Assert.Equal(new[] { id == ShopPackID.Chest_Basic, false, id == ShopPackID.Chest_Epic }, popup.arrItemReward.Select(p => p.ActiveSelf));
        // The labels form one flat list with four ranks per chest, so the chest's number times
        // four is where its block begins: number 2 would read labels 8 to 11. A rank with no
        // chance shows a dash.
        Assert.Equal(chances, popup.rankChances.Skip((int)id * 4).Take(4).Select(l => l.Text));
    }

    [Fact]
    public void Moving_to_the_gold_section_brings_it_to_the_top_of_the_shop_view()
    {
        Menu(ShopID.ShopGold);
        var tab = ShopTab.Instance;
        // The layout is brought up to date first; otherwise the positions measured below could be
        // old ones.
        Canvas.ForceUpdateCanvases();
        var view = tab.scrollRect!.Transform;
        // The section's position is converted into the view's own coordinates, where a point near
        // zero means that the section's origin lies on the view's origin. One unit either way is
        // allowed.
        var at = view.InverseTransformPoint(tab.shopTransforms[(int)ShopID.ShopGold].Transform.Position);
        Assert.InRange(at.Y, -1f, 1f);
        Assert.InRange(at.X, -1f, 1f);
    }

    [Fact]
    public void The_catalogue_holds_every_pack_the_shop_shows_and_passes_its_checks()
    {
        Assert.Empty(Catalogue.Problems());
        // Two packs are enough to raise all the faults. Gem_1 has a wrong currency, a negative
        // price and an amount of 0, while GP_1 gives Coin where a battle pack must give
        // CoinInGame. Contains is used because every other pack the shop shows is reported as
        // missing too.
        var broken = new ShopData
        {
            shopPacks =
            {
                new ShopPack { id = ShopPackID.Gem_1, priceItem = ItemID.Booster_Meteor, price = -3, itemValues = { new ItemValue(ItemID.Gem, 0) } },
                new ShopPack { id = ShopPackID.GP_1, price = 5, itemValues = { new ItemValue(ItemID.Coin, 100) } },
            },
        };
        var problems = broken.Problems();
        Assert.Contains("pack Gem_1, priceItem: Booster_Meteor is no price; expected Coin or Gem", problems);
        Assert.Contains("pack Gem_1, price: -3 is no price; expected a number from 0", problems);
        Assert.Contains("pack Gem_1, itemValues[0]: expected a known item with an amount from 1", problems);
        Assert.Contains("pack GP_1, itemValues[0]: a battle gold pack gives CoinInGame first", problems);
        Assert.Contains("pack Chest_Basic: missing; the shop shows it", problems);
    }

    /// <summary>
    /// Callers pick a cell with Single, so a pack shown by two active cells would fail the test as
    /// surely as one shown by none.
    /// </summary>
    private static List<GemCellView> Cells() => EngineObject.FindObjectsOfType<GemCellView>().ToList();

    private static int FreeUsed(ShopID id) => id switch
    {
        ShopID.ShopGem => ShopGem.Instance.openFreeToday,
        ShopID.ShopGold => ShopGold.Instance.openFreeToday,
        ShopID.ShopBooster => ShopBooster.Instance.openFreeToday,
        _ => ShopChest.Instance.openFreeToday,
    };
}

/// <summary>The battle's gold pack cell: level coins go to the level's resources and only fly.</summary>
public sealed class BattleGoldCellTests : ShopTestBase
{
    /// <summary>
    /// Battle coins belong to the running level, so this purchase must raise the level's gold and
    /// leave the inventory's coin counts alone. Only the gem price passes through the saved
    /// inventory and the analytics.
    /// </summary>
    [Fact]
    public void A_gold_pack_in_a_battle_pays_the_level_its_coins_through_every_resource_and_keeps_them_out_of_the_inventory()
    {
        // A resource is known by its place in the list: Gold is 0 and Energy is 1, matching the
        // amounts set below. The database is put in place before the manager is created.
        var db = new GameObject("RscDB").AddComponent<RscDB>();
        db.rscList.Add(new RscItem { name = "Gold" });
        db.rscList.Add(new RscItem { name = "Energy" });
        RscDB.instance = db;
        var resources = new GameObject("RscManager").AddComponent<RscManager>();
        resources.rscList[0] = 40;
        resources.rscList[1] = 7;
        var row = UiKit.NewCanvas("Gold shop", 25).RectTransform;
        var cell = ShopLayout.BattleGoldCell(row, "Pile of gold", "pack_gold_1");
        // The cell gets a copy, so nothing done to its pack can reach the shared catalogue.
        cell.SetShopPack(ShopData.Instance!.GetShopPack(ShopPackID.GP_1)!.Copy(), false, false);
        Items[ItemID.Gem] = 25;
        int bought = 0;
        cell.OnBuyDone.AddListener(_ => bought++);
        Host.Step();

        Click(cell.btnBuy!);

        // The pack adds 500 to the 40 gold already held, while Energy keeps its 7.
        Assert.Equal(new[] { 540, 7 }, resources.rscList.Take(2));
        // The price is 20 gems, so 5 of the 25 remain, and no CoinInGame may appear among the
        // items.
        Assert.Equal((5, 0), (Saved(ItemID.Gem), Items[ItemID.CoinInGame]));
        Assert.Equal(1, bought);
        // The presentation only lets coins fly: thirty of them are in the air, though the level
        // already has its gold.
        Assert.Equal(30, Fx.GetComponentsInChildren<FxClaimItem>().Count(i => i.GameObject.ActiveInHierarchy));
        Assert.Empty(Reports("earn_virtual_currency"));
        Assert.Equal(("Gem", 20, "PopupShop_GP_1"), Reports("spend_virtual_currency").Single());
    }
}
