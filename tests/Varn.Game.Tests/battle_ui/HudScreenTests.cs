/*
 * Drives the battle's overlay as a player would: PlayerBattle sets up a battle, most tests then
 * call StartWaves, and presses on real buttons are checked against labels, stock, time scale and
 * message lists. Profile.itemManager and the battle's managers are the shared state: tests write a
 * stock or a point count there, then read back what the buttons show. Waits around pausing screens
 * go through RunReal, while waits in a running battle use Host.RunSeconds or Host.Step. The last
 * tests turn to the floating texts, whose list of reusable items must keep its size under normal
 * load and grow only when every item is busy.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.BattleUi;

/// <summary>The booster strip, the perk screen, pausing screens nested with popups, and the floating texts' pool.</summary>
public sealed class HudScreenTests : BattleUiTest
{
    /// <summary>
    /// Scans the abilities in slot order and gives the first index that fires without a target.
    /// When every ability needs one it falls back to slot 0, so a caller still has to ask
    /// RequireTargetSelection before it presses.
    /// </summary>
    private static int FirstBoosterWithoutTarget()
    {
        var list = AbilityManager.GetAbilityList();
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].requireTargetSelection)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// Goes from slot to ability to the item that stocks it. The slot must be filled and its
    /// ability must have an item, as Value throws on an empty nullable.
    /// </summary>
    private static ItemID ItemOf(int slot) => AbilityManager.ItemOf(AbilityManager.GetAbility(slot)!)!.Value;

    /// <summary>
    /// Message items are reused, so a matching text alone proves nothing: the item must also be
    /// active in the hierarchy. The text has to match exactly.
    /// </summary>
    private static bool MessageShown(string text) =>
        UIMessage.instance!.msgList.Exists(m => m.rootObj!.ActiveInHierarchy && m.label!.Text == text);

    [Fact]
    public void The_booster_strip_fires_a_booster_takes_one_from_the_stock_and_shows_its_cooldown()
    {
        PlayerBattle();
        var strip = UIAbilityButton.instance!;
        int slot = FirstBoosterWithoutTarget();
        var button = strip.abilityButtons[slot];
        Assert.Equal(AbilityManager.GetAbilityList().Count, strip.abilityButtons.Count);
        // Nothing has been put in stock yet, and an empty stock reads as a plus sign with the
        // disabled image on, not as "0".
        Assert.Equal("+", button.lbAlt!.Text);
        Assert.True(button.imgDisabled!.GameObject.ActiveSelf);

        var item = ItemOf(slot);
        Profile.itemManager[item] = 2;
        // No frame is stepped between the write and these checks, so the button has to follow the
        // stock at once and not on a later update.
        Assert.Equal("2", button.lbAlt.Text);
        Assert.False(button.imgDisabled.GameObject.ActiveSelf);
        // A stocked booster still stays hidden during the warm-up; StartWaves is what brings the
        // button up.
        Assert.False(button.rootObj!.ActiveSelf);
        StartWaves();
        Assert.True(button.rootObj.ActiveInHierarchy, "the strip did not come at the end of the warm-up");
        var place = CentreOf(button.rectT!);
        // In a window 720 high this means a centre between 20 and 180.
        Assert.InRange(place.Y, 20f, Screen.Height * 0.25f);
        Host.RunSeconds(2f);

        // Only the fallback slot 0 can need a target here. The press then waits for a tap on a
        // unit, and index 0 throws on an empty list, so a unit must already be on the field.
        if (AbilityManager.RequireTargetSelection(slot))
        {
            Click(button);
            Tap(ScreenOf(SpawnManager.GetActiveUnitList()[0].GetPos()));
        }
        else
        {
            Click(button);
        }

        Assert.Equal(1, Profile.itemManager[item]);
        Assert.Equal("1", button.lbAlt.Text);
        // The cooldown image is read only after a frame has run. Its fill starts near 1 and
        // shrinks with the time left, so half a cooldown later it should be about 0.5, with 0.2 of
        // slack either way.
        Host.Step();
        Assert.True(button.imgAlt!.Enabled);
        Assert.True(button.imgAlt.FillAmount > 0.9f);
        Host.RunSeconds(AbilityManager.GetAbility(slot)!.GetCooldown() / 2);
        Assert.InRange(button.imgAlt.FillAmount, 0.3f, 0.7f);

        // A press during the cooldown must be answered with a message and leave the stock at 1.
        Click(button);
        Assert.True(MessageShown(UIAbilityButton.TextOnCooldown));
        Assert.Equal(1, Profile.itemManager[item]);
        // With the half already run this makes one and a half cooldowns, so the end is passed with
        // room to spare.
        Host.RunSeconds(AbilityManager.GetAbility(slot)!.GetCooldown());
        Assert.False(button.imgAlt.Enabled);
    }

    [Fact]
    public void A_booster_with_none_left_opens_the_booster_shop_which_holds_the_battle_sells_that_booster_and_gives_the_battle_back()
    {
        PlayerBattle();
        StartWaves();
        var strip = UIAbilityButton.instance!;
        var button = strip.abilityButtons[0];
        var item = ItemOf(0);
        Click(button);
        // The stock was left empty, so the press must not fire the booster; an ability that is not
        // cooling down shows that it did not.
        Assert.False(AbilityManager.GetAbility(0)!.OnCooldown());
        var shop = Assert.IsType<PopupShopBoosterInGame>(PopupManager.Instance.GetPopup(PopupID.PopupShopBoosterInGame));
        Assert.True(shop.GameObject.ActiveSelf, "the booster shop did not open");
        RunReal(1f);
        Assert.True(GameControl.IsGamePaused(), "the battle ran on under the booster shop");

        // The pack of the first booster, for gems, as a player buys it.
        var cell = new[] { shop.boosters!.cell_1, shop.boosters.cell_2, shop.boosters.cell_3, shop.boosters.cell_4, shop.boosters.cell_5 }
            .First(c => c!.shopPack!.itemValues[0].item == item)!;
        var pack = cell.shopPack!;
        // Gems are set to exactly the price, so the balance must end on 0 and any wrong charge
        // shows up.
        Profile.itemManager[ItemID.Gem] = (int)pack.price;
        Click(cell.btnBuy!);
        Assert.Equal(0, Profile.itemManager[ItemID.Gem]);
        // The stock equals the pack's amount only because it started at zero.
        Assert.Equal(pack.itemValues[0].value, Profile.itemManager[item]);
        var fx = FxClaimItemManager.Ensure();
        // The purchase is presented before control returns. The close button must be both visible
        // and interactable, or the press that follows would be lost.
        Assert.True(Host.RunUntil(() => fx.btnClose is { } c && c.GameObject.ActiveInHierarchy && c.Interactable, 600), "the boosters were not presented");
        Click(fx.btnClose!);
        RunReal(1f);
        Assert.Equal(pack.itemValues[0].value.ToString(System.Globalization.CultureInfo.InvariantCulture), button.lbAlt!.Text);

        Click(shop.btnClose!);
        RunReal(1f);
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.False(GameControl.IsGamePaused(), "the battle stayed paused after the booster shop closed");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_booster_that_takes_another_slot_rebuilds_that_slot_s_button_and_adds_none()
    {
        PlayerBattle();
        var strip = UIAbilityButton.instance!;
        int count = strip.abilityButtons.Count;
        var first = AbilityManager.GetAbility(0)!;
        var other = AbilityManager.GetAbility(count - 1)!;
        // A fresh sprite on the last ability's prefab lets Assert.Same tell a rebuilt button from
        // one that kept its old picture.
        var icon = new Sprite("replacement icon", 4, 4);
        AbilityDB.GetPrefab(other.prefabID)!.icon = icon;
        Profile.itemManager[ItemOf(count - 1)] = 4;

        // The second argument names the ability that gives up its slot. Slot 0 therefore takes the
        // last ability's icon and its stock of 4, and the number of buttons stays the same.
        AbilityManager.AddAbility(other.prefabID, first.prefabID);

        Assert.Equal(count, strip.abilityButtons.Count);
        Assert.Same(icon, strip.abilityButtons[0].imgMain!.Sprite);
        Assert.Same(icon, AbilityManager.GetAbility(0)!.icon);
        Assert.Equal("4", strip.abilityButtons[0].lbAlt!.Text);
    }

    [Fact]
    public void The_perk_screen_stops_the_battle_buys_a_perk_with_points_and_gives_back_the_speed_it_found()
    {
        PlayerBattle();
        StartWaves();
        // Double speed is set before the screen opens, so that closing it must bring back 2 and
        // not merely the normal 1.
        TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.DoubleSpeed);
        PerkManager.GainRsc(3);
        var hud = EngineObject.FindObjectOfType<UIHUD>()!;
        Assert.Equal("3", hud.perkRscItem!.lbMain!.Text);

        Click(hud.buttonPerk!);
        var screen = UIPerkScreen.instance!;
        Assert.True(UIPerkScreen.IsShown());
        // Read straight after the press: the stop may not wait for the screen to finish appearing.
        Assert.Equal(0f, Time.TimeScale);
        RunReal(0.5f);
        Assert.Equal(10, screen.itemList.Count(i => i.rootObj!.ActiveSelf));
        // linkedPerkIdx is a position in the perk list, while linkedPerkPID below is the perk's
        // prefab ID; the two must not be mixed up.
        Assert.All(screen.itemList, i => Assert.InRange(PerkManager.GetPerkFromList(i.linkedPerkIdx)!.prefabID, 0, 9));

        var war = screen.itemList.First(i => i.linkedPerkPID == 4);
        Click(war);
        Assert.Equal("War Chest", screen.lbPerkName!.Text);
        Assert.True(screen.buttonPurchase!.rootObj!.ActiveSelf);
        int coins = Coins;
        Click(screen.buttonPurchase);
        Assert.Contains(4, PerkManager.GetPurchasedPrefabIDList());
        Assert.Equal(UIPerkScreen.PurchasedPrefix + PerkManager.GetPurchasedPerkCount().ToString(System.Globalization.CultureInfo.InvariantCulture), screen.lbPerkCount!.Text);
        // This perk pays coins as soon as it is bought, so a rise in coins proves that its effect
        // ran and not just that it was listed.
        Assert.True(Coins > coins);
        Assert.False(screen.buttonPurchase.rootObj.ActiveSelf);
        Assert.True(war.imgHighlight!.Enabled);
        // Three points less a price of one leaves 2.
        Assert.Equal("2", hud.perkRscItem.lbMain.Text);

        Click(screen.buttonClose!);
        RunReal(0.5f);
        Assert.False(UIPerkScreen.IsShown());
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void A_perk_bought_without_points_is_refused_in_a_message_over_the_perk_screen()
    {
        PlayerBattle();
        StartWaves();
        var hud = EngineObject.FindObjectOfType<UIHUD>()!;
        Click(hud.buttonPerk!);
        RunReal(0.5f);
        var screen = UIPerkScreen.instance!;
        // No points were granted in this test, so choosing the perk works but buying it must fail.
        Click(screen.itemList.First(i => i.linkedPerkPID == 4));
        Click(screen.buttonPurchase!);
        Assert.DoesNotContain(4, PerkManager.GetPurchasedPrefabIDList());
        Assert.True(MessageShown(PerkManager.InsufficientResource));
        var message = UIMessage.instance!.msgList.First(m => m.rootObj!.ActiveInHierarchy);
        var at = CentreOf(message.rectT!);
        Assert.InRange(at.Y, 0f, Screen.Height * 0.9f);
        Assert.InRange(at.X, Screen.Width * 0.3f, Screen.Width * 0.7f);
        // Siblings are drawn in order, so a higher index under the same parent puts the messages
        // on top of the screen.
        Assert.True(UIMessage.instance.Transform.Parent == screen.Transform.Parent && UIMessage.instance.Transform.GetSiblingIndex() > screen.Transform.GetSiblingIndex(), "the messages are drawn under the perk screen");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_perk_screen_and_a_pausing_popup_resume_the_battle_only_when_the_last_closes(bool screenFirst)
    {
        PlayerBattle();
        StartWaves();
        UIPerkScreen.Show();
        // The second Show must not add a second pause, since just one Hide follows; the PauseCount
        // of 0 at the end depends on it.
        UIPerkScreen.Show();
        var popup = PopupManager.Instance.OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame)!;
        Assert.Equal(0f, Time.TimeScale);

        if (screenFirst)
        {
            UIPerkScreen.Hide();
        }
        else
        {
            popup.Close();
        }

        RunReal(1f);
        // One of the two holders is still open, so the battle must stay stopped whichever closed
        // first.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameControl.IsGamePaused());

        if (screenFirst)
        {
            popup.Close();
        }
        else
        {
            UIPerkScreen.Hide();
        }

        RunReal(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(GameControl.IsGamePlaying());
        Assert.Equal(0, TimeScaleArbiter.PauseCount);
    }

    [Fact]
    public void Turning_damage_numbers_off_and_on_hides_the_texts_on_screen_and_leaves_the_pool_its_size()
    {
        PlayerBattle();
        var texts = EngineObject.FindObjectOfType<UIOverlayText>()!;
        Assert.Equal(UIOverlayText.PoolSize, texts.overlayItemList.Count);
        var at = Control.MainBase!.GetPos();
        for (int i = 0; i < 5; i++)
        {
            Tarnak.TextOverlay("12", at, Color.White);
        }

        Profile.settingManager.enableDigit = false;
        // Switching the setting off must hide the five texts at once, with no frame in between,
        // and switching it on again must not bring them back.
        Assert.All(texts.overlayItemList, t => Assert.False(t.IsActive()));
        Profile.settingManager.enableDigit = true;
        Assert.All(texts.overlayItemList, t => Assert.False(t.IsActive()));

        // A steady stream, far more texts than the pool, never more on screen at once than it holds.
        for (int frame = 0; frame < 120; frame++)
        {
            // One text every third frame for 120 frames makes 40 in all, so the list can keep its
            // size only if finished items are used again.
            if (frame % 3 == 0)
            {
                Tarnak.TextOverlay("7", at, Color.White);
            }

            Host.Step();
        }

        Assert.Equal(UIOverlayText.PoolSize, texts.overlayItemList.Count);
        Host.RunSeconds(1f);
        Assert.All(texts.overlayItemList, t => Assert.False(t.IsActive()));
    }

    [Fact]
    public void The_thirty_first_text_at_once_takes_a_new_item_and_every_other_text_drifts()
    {
        PlayerBattle();
        var texts = EngineObject.FindObjectOfType<UIOverlayText>()!;
        var at = Control.MainBase!.GetPos();
        // All texts are asked for within one frame, so none can have finished and been freed; the
        // last one has to add an item to the list.
        for (int i = 0; i < UIOverlayText.PoolSize + 1; i++)
        {
            Tarnak.TextOverlay(i.ToString(System.Globalization.CultureInfo.InvariantCulture), at, Color.Red);
        }

        Assert.Equal(UIOverlayText.PoolSize + 1, texts.overlayItemList.Count);
        Host.RunSeconds(0.5f);
        // The first four items make two even and odd pairs. Each even one must be more than 20
        // units to the right of its odd neighbour after half a second.
        var x = texts.overlayItemList.Take(4).Select(t => t.rectT!.AnchoredPosition.X).ToArray();
        Assert.True(x[0] > x[1] + 20f && x[2] > x[3] + 20f, "even texts drift right, odd ones rise straight: " + string.Join(", ", x));
    }
}
