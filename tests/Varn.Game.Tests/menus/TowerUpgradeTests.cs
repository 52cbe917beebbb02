/*
 * Tests what a tower upgrade costs, which button the upgrade popup offers, what happens when
 * something is missing, and where the shop routes lead. OpenUpgrade walks through the tower tab to
 * the popup, so levels, coins, cards and campaign progress are set before it is called. A click
 * changes level and balance at once, while the popup's display catches up about a second later.
 * Tests therefore read the data straight after a click and the texts and effects after RunReal.
 */
using System.Globalization;

namespace Varn.Game.Tests.Menus;

public sealed class TowerUpgradeTests : WorldMapTestBase
{
    private TowerData Mg1 => Towers.GetTowerDataById(ItemID.Mg_1)!;

    /// <summary>
    /// A tower's cards are counted under their own item id, which is the tower id plus Part_Offset.
    /// </summary>
    private int Cards(ItemID tower) => Items[tower + (int)ItemID.Part_Offset];

    /// <summary>Opens the tower tab and the upgrade popup of a tower from its cell, as a player does.</summary>
    private PopupUpgradeTower OpenUpgrade(ItemID tower)
    {
        var menu = Menu();
        OpenTab(menu, MenuScene.MenuTab.Turret);
        int group = (int)tower / 100;
        // The tab opens on group 0, so towers of that group need no click. For others the group's
        // own tab is clicked and given 0.6 seconds to come into view.
        if (group > 0)
        {
            Click(menu.turretGroupTabs[group]);
            RunReal(0.6f);
        }

        var cell = EngineObject.FindObjectsOfType<TurretCellView>().Single(c => c.towerData?.id == tower);
        Click(cell.btnSelect!);
        var popup = Open<PopupUpgradeTower>(PopupID.PopupUpgradeTower);
        Settle();
        return popup;
    }

    /// <summary>
    /// A popup that is hidden or already closing counts as no message, so a leftover one cannot
    /// satisfy a test.
    /// </summary>
    private static PopupMessage? Message() =>
        PopupManager.Instance.GetPopup(PopupID.PopupMessage) is PopupMessage m && m.GameObject.ActiveSelf && !m.isClosing ? m : null;

    [Fact]
    public void A_level_costs_its_price_in_coins()
    {
        // These prices feed the rows below: nine levels add 1080 coins, or 120 a level on average.
        // The card cost goes from 2 to 5 once level 10 is passed.
        Assert.Equal(480, Formula.GetLevelUpCoin(ItemID.Mg_1, 1));
        Assert.Equal(1560, Formula.GetLevelUpCoin(ItemID.Mg_1, 10));
        Assert.Equal(2, TowerStarTable.GetCostCard(10));
        Assert.Equal(5, TowerStarTable.GetCostCard(11));
        Assert.Equal(5, TowerStarTable.GetCostCard(30));
    }

    /// <summary>
    /// A null title marks the row where the upgrade succeeds. With both coins and cards short, the
    /// coins are reported first. In the last row the campaign lock wins over ample coins and cards:
    /// highest level 4 blocks tower level 10, while 5 lets the star button appear.
    /// </summary>
    [Theory]
    [InlineData(1, 480, 0, 5, "btnUpLevel", null, null)]
    [InlineData(1, 479, 0, 5, "btnUpLevel", "Not enough Coin!", "Get more coin in shop?")]
    [InlineData(10, 1560, 1, 5, "btnUpStar", "Not enough card!", "Get more card in shop?")]
    [InlineData(10, 1559, 2, 5, "btnUpStar", "Not enough Coin!", "Get more coin in shop?")]
    [InlineData(10, 1559, 0, 5, "btnUpStar", "Not enough Coin!", "Get more coin in shop?")]
    [InlineData(10, 99999, 9, 4, "btnLockLevel", "Notification", "Need to pass level 5 campaign to upgrade more")]
    public void The_upgrade_on_offer_runs_or_says_what_is_missing_and_spends_nothing(int level, int coins, int cards, int highest, string button, string? title, string? message)
    {
        // The level is written straight to the field, so reaching it costs none of the coins and
        // cards set up next.
        Mg1._level = level;
        Items[ItemID.Coin] = coins;
        Items[ItemID.Part_Mg_1] = cards;
        SetHighestLevel(highest);
        var popup = OpenUpgrade(ItemID.Mg_1);
        var buttons = new Dictionary<string, Engine.UI.Button>
        {
            ["btnUpLevel"] = popup.btnUpLevel!, ["btnUpStar"] = popup.btnUpStar!, ["btnLockLevel"] = popup.btnLockLevel!, ["btnUnlock"] = popup.btnUnlock!,
        };
        // The four buttons exclude each other, and comparing the whole list proves that exactly
        // one is visible.
        Assert.Equal(new[] { button }, buttons.Where(b => b.Value.GameObject.ActiveSelf).Select(b => b.Key));
        Assert.Equal("Level " + level, popup.txtLevel!.Text);
        Assert.Equal(cards + "/" + TowerStarTable.GetCostCard(level), popup.txtStarUpPart!.Text);
        Assert.Equal(Formula.GetLevelUpCoin(ItemID.Mg_1, level).ToString(CultureInfo.InvariantCulture), popup.txtLevelUpCoin!.Text);

        Click(buttons[button]);
        if (title is null)
        {
            Assert.Null(Message());
            Assert.Equal(level + 1, Mg1.level);
            // This row holds exactly the price of 480, so the balance ends at zero.
            Assert.Equal(0, Items[ItemID.Coin]);
            return;
        }

        var shown = Message();
        Assert.NotNull(shown);
        Assert.Equal((title, message), (shown!.txtTitle!.Text, shown.txtMessage!.Text));
        Assert.True(shown.btnYes!.GameObject.ActiveSelf);
        Assert.False(shown.btnNo!.GameObject.ActiveSelf);
        Assert.Equal(button == "btnLockLevel" ? "Battle" : "Shop", shown.txtYes!.Text);
        // A refused upgrade must leave level, coins and cards as they were.
        Assert.Equal((level, coins, cards), (Mg1.level, Items[ItemID.Coin], Items[ItemID.Part_Mg_1]));
        if (button == "btnLockLevel")
        {
            Assert.Equal("Pass level 5 campaign", popup.txtLockLevel!.Text);
        }
    }

    [Fact]
    public void A_locked_tower_offers_only_its_unlock_hint_with_the_way_to_the_chest_shop()
    {
        var popup = OpenUpgrade(ItemID.Acid_1);
        Assert.True(popup.btnUnlock!.GameObject.ActiveSelf);
        Assert.False(popup.btnUpLevel!.GameObject.ActiveSelf || popup.btnUpStar!.GameObject.ActiveSelf || popup.btnLockLevel!.GameObject.ActiveSelf);

        Click(popup.btnUnlock);
        var message = Message()!;
        Assert.Equal(("Unlock", "Need a Acid Sprayer I card to unlock"), (message.txtTitle!.Text, message.txtMessage!.Text));
        Click(message.btnYes!);
        Settle();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal((int)MenuScene.MenuTab.Shop, MenuScene.Instance!.scrollSnap!.CurrentPanel);
    }

    [Fact]
    public void An_upgrade_is_paid_and_granted_at_once_so_closing_the_popup_straight_after_loses_nothing()
    {
        Items[ItemID.Coin] = 1000;
        int done = 0;
        // The callback is static and would outlive this test, which is why the finally block
        // clears it even when an assertion fails.
        PopupUpgradeTower.OnUpgradeLevelDone = () => done++;
        try
        {
            var popup = OpenUpgrade(ItemID.Mg_1);
            Click(popup.btnUpLevel!);
            // No time passes between the two clicks, so the popup closes before its upgrade
            // display can finish. The level and the 1000 - 480 = 520 coins must already be
            // settled.
            Click(popup.btnClose!);
            Settle();
            Assert.False(popup.GameObject.ActiveSelf);
            Assert.Equal((2, 520), (Mg1.level, Items[ItemID.Coin]));
            Assert.Equal(1, done);

            Restart();
            // The tower is fetched again after the restart, so the values come from what was
            // saved.
            Assert.Equal((2, 520), (Towers.GetTowerDataById(ItemID.Mg_1)!.level, Items[ItemID.Coin]));
        }
        finally
        {
            PopupUpgradeTower.OnUpgradeLevelDone = null;
        }
    }

    [Fact]
    public void A_level_upgrade_refreshes_the_popup_and_the_tower_tab_once_shown_and_keeps_its_button_off_until_then()
    {
        Items[ItemID.Coin] = 5000;
        var popup = OpenUpgrade(ItemID.Mg_1);
        // Kept as a plain number, because oldStat is read again after the upgrade and should then
        // describe level 2.
        int damage = popup.oldStat.DamageCurrent;
        Click(popup.btnUpLevel!);
        Assert.False(popup.btnUpLevel!.Interactable);
        // The button is off while the first upgrade is being shown, so this click must not buy a
        // third level, although 4520 coins remain.
        Click(popup.btnUpLevel);
        Assert.Equal(2, Mg1.level);

        RunReal(1.5f);
        Assert.True(popup.btnUpLevel.Interactable);
        Assert.Equal("Level 2", popup.txtLevel!.Text);
        Assert.True(popup.oldStat.DamageCurrent > damage);
        Assert.Equal(Formula.ShortNumber(Items[ItemID.Coin]), popup.txtCoin!.Text);
        var cell = EngineObject.FindObjectsOfType<TurretCellView>().Single(c => c.towerData?.id == ItemID.Mg_1);
        Assert.Equal("Level 2", cell.txtLevel!.Text);
    }

    [Fact]
    public void A_star_upgrade_spends_its_coins_and_cards_and_unlocks_the_next_star_bonus()
    {
        Mg1._level = 10;
        // Campaign level 5 lifts the lock that would otherwise replace the star button at tower
        // level 10.
        SetHighestLevel(5);
        Items[ItemID.Coin] = 2000;
        Items[ItemID.Part_Mg_1] = 3;
        var popup = OpenUpgrade(ItemID.Mg_1);
        Assert.Equal(4, popup.starEffectCellViews.Count(c => c.GameObject.ActiveSelf));
        var first = popup.starEffectCellViews[0];
        Assert.Equal("Lv.11", first.txtUnlockLevel!.Text);
        Assert.True(first.objLock!.ActiveSelf);
        Assert.Equal(StarEffectCellView.LockedAlpha, first.canvasGroup!.Alpha);

        Click(popup.btnUpStar!);
        // Paid at once, before the effect plays: 1560 coins and two of the three cards, leaving
        // 440 coins and one card.
        Assert.Equal((11, 2000 - 1560, 1), (Mg1.level, Items[ItemID.Coin], Cards(ItemID.Mg_1)));
        RunReal(1.5f);

        // the bonus just reached swells as it unlocks; the others stay as they are
        Assert.True(first.Transform.LocalScale.X > 1.01f, "the unlocked bonus did not play its unlock");
        Assert.Equal(1f, popup.starEffectCellViews[1].Transform.LocalScale.X);
        Assert.True(first.objTick!.ActiveSelf);
        Assert.False(first.objLock!.ActiveSelf);
        Assert.Equal(1f, first.canvasGroup!.Alpha);
        // Level 11 is an ordinary level again, so the popup returns to the plain level button.
        Assert.True(popup.btnUpLevel!.GameObject.ActiveSelf);
        Assert.False(popup.btnUpStar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bonuses_reached_before_the_popup_opens_show_ticked_without_their_unlock()
    {
        Mg1._level = 31;
        var popup = OpenUpgrade(ItemID.Mg_1);
        // A bonus counts as reached at its own level: 31 ticks Lv.11 and Lv.31 but not Lv.51.
        Assert.Equal(new[] { true, true, false, false }, popup.starEffectCellViews.Select(c => c.objTick!.ActiveSelf));
        // Normal scale on each bonus shows that no unlock effect was started for those reached
        // earlier.
        Assert.All(popup.starEffectCellViews, c => Assert.Equal(1f, c.Transform.LocalScale.X));
        Assert.Equal(new[] { "Lv.11", "Lv.31", "Lv.51", "Lv.71" }, popup.starEffectCellViews.Select(c => c.txtUnlockLevel!.Text));
        Assert.Equal(Tables.Instance.Perk!.Get(11)!.Description, popup.starEffectCellViews[1].txtDescription!.Text);
    }

    [Theory]
    [InlineData(TowerShopRoute.GoldShop, MissionID.Open_Free_Gold_Shop, ShopID.ShopGold)]
    [InlineData(TowerShopRoute.GemShop, MissionID.Open_Free_Gem_Shop, ShopID.ShopGem)]
    [InlineData(TowerShopRoute.ChestShop, MissionID.Open_Free_Basic_Chest, ShopID.ShopChest)]
    [InlineData(TowerShopRoute.CardShop, MissionID.Open_Chest, ShopID.ShopChest)]
    public void A_shop_route_from_a_battle_leaves_the_menu_its_section_to_open(TowerShopRoute route, MissionID pending, ShopID section)
    {
        Assert.Equal(section, TowerShop.Section(route));
        // Poses as being in a battle, so that Go has to load the menu and leave the section as a
        // pending action.
        BaseScene.currentSceneName = SceneName.GameScene;
        TowerShop.Go(route);
        Assert.Equal(pending, UIActionQueue.pendingAction);
        Assert.True(Host.RunUntil(() => MenuScene.Instance is { } m && m && Loader.instance is { IsLoading: false }, 120));
        RunReal(0.6f);
        Assert.Equal((int)MenuScene.MenuTab.Shop, MenuScene.Instance!.scrollSnap!.CurrentPanel);
        // The menu must clear the action once it has handled it, or the shop could be opened again
        // later.
        Assert.Equal(MissionID.None, UIActionQueue.pendingAction);
    }

    [Fact]
    public void The_coin_button_in_the_menu_closes_the_popup_and_opens_the_gold_shop()
    {
        var popup = OpenUpgrade(ItemID.Mg_1);
        // Already in the menu, the route needs no scene change: the popup closes and the same
        // scene moves to the shop tab.
        Click(popup.btnBuyCoin!);
        Settle();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal((int)MenuScene.MenuTab.Shop, MenuScene.Instance!.scrollSnap!.CurrentPanel);
    }
}
