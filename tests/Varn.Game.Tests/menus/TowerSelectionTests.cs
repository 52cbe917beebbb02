/*
 * Follows a player from a level node on the world map through the tower selection popup into
 * battle, and checks how towers look in that popup and in the tower tab. The popup shows one card
 * per group for the tower in use and a picker card for each tower of a group. Giving the player a
 * card item unlocks its tower, so tests set Items to arrange what can be chosen. SelectFromNode
 * opens the popup, Picker finds a picker card in it, and choices are read back from the tower
 * group data.
 */
using System.Globalization;

namespace Varn.Game.Tests.Menus;

public sealed class TowerSelectionTests : WorldMapTestBase
{
    private PopupSelectTower SelectFromNode(int level)
    {
        Click(Node(level).btnSelect!);
        var popup = Open<PopupSelectTower>(PopupID.PopupSelectTower);
        Settle();
        return popup;
    }

    /// <summary>
    /// Dividing the tower id by 100 gives its group's index, so an id of 203 would be looked up in
    /// group 2. Single throws if the group has no card for the tower, or more than one.
    /// </summary>
    private static TurretCard Picker(PopupSelectTower popup, ItemID tower) =>
        popup.popupTurretGroups[(int)tower / 100].cellViews.Single(c => c.towerData?.id == tower);

    [Fact]
    public void From_the_world_map_a_player_picks_towers_and_start_loads_the_battle_of_that_level_with_them()
    {
        Items[ItemID.Part_Mg_2] = 1;
        Items[ItemID.Part_Ice_1] = 1;
        WinUpTo(2);
        var events = StartAnalytics();
        Menu();
        // Nodes count from zero while the label counts from one, so node 1 reads "Level 2".
        var popup = SelectFromNode(1);
        Assert.Equal("Level 2", popup.txtLevel!.Text);
        Assert.Equal(ItemID.Mg_1, popup.usingTurretCellViews[0].towerData!.id);

        Click(Picker(popup, ItemID.Mg_2).btnSelect!);
        Assert.Equal(ItemID.Mg_2, Towers.GetTowerGroupDataById(TowerGroupId.Mg)!.usingTowerId);
        Assert.Equal(ItemID.Mg_2, popup.usingTurretCellViews[0].towerData!.id);
        Assert.Equal("Machine Gun II", popup.usingTurretCellViews[0].txtName!.Text);

        Click(popup.btnStart!);
        // The second click must have no effect: a single battle and a single play event are
        // expected below.
        Click(popup.btnStart!);
        // The battle can be registered while the loader is still busy, so both conditions are
        // waited for.
        Assert.True(Host.RunUntil(() => Battles.Count > 0 && !Loader.instance!.IsLoading, 120));
        Host.RunFrames(5);
        var battle = Assert.Single(Battles);
        Assert.Equal(1, battle.Level);
        // Prefabs are stored by group. Group 0 has the tower picked by hand, group 2 the ice tower
        // that came into use by being unlocked, and group 1 has -1 because none of its towers is
        // unlocked.
        Assert.Equal(Tables.Instance.Tower!.GetPrefabIdOfItem(ItemID.Mg_2), battle.TowerPrefabs[0]);
        Assert.Equal(Tables.Instance.Tower!.GetPrefabIdOfItem(ItemID.Ice_1), battle.TowerPrefabs[2]);
        Assert.Equal(-1, battle.TowerPrefabs[1]);
        Assert.Single(events, e => e.Name == "play_level_1");
    }

    [Fact]
    public void The_tower_in_use_is_marked_and_dimmed_the_other_unlocked_towers_are_bright_and_locked_ones_dimmed()
    {
        Items[ItemID.Part_Mg_3] = 1;
        Menu();
        var popup = SelectFromNode(0);
        var cards = popup.popupTurretGroups[0].cellViews;
        Assert.Equal(new[] { ItemID.Mg_1, ItemID.Mg_2, ItemID.Mg_3, ItemID.Mg_4 }, cards.Select(c => c.towerData!.id));
        Assert.Equal(new[] { true, false, false, false }, cards.Select(c => c.objActive!.ActiveSelf));
        // Two different reasons dim a card to 0.3: Mg_1 is in use, and Mg_2 and Mg_4 are locked.
        // Mg_3 is unlocked but not in use, so it alone is bright.
        Assert.Equal(new[] { 0.3f, 0.3f, 1f, 0.3f }, cards.Select(c => c.canvasGroup!.Alpha));
        Assert.Equal(new[] { false, true, false, true }, cards.Select(c => c.objLock!.ActiveSelf));
        // Dimmed cards still take clicks, which a locked one needs in order to show its unlock
        // message.
        Assert.All(cards, c => Assert.True(c.canvasGroup!.BlocksRaycasts));
        Assert.Equal(1f, popup.usingTurretCellViews[0].canvasGroup!.Alpha);

        // choosing another tower moves the mark on all four cards, and is kept
        Click(cards[2].btnSelect!);
        Assert.Equal(new[] { false, false, true, false }, cards.Select(c => c.objActive!.ActiveSelf));
        // Mg_1 turns bright as it goes out of use, and Mg_3 takes over both the mark and the
        // dimming.
        Assert.Equal(new[] { 1f, 0.3f, 0.3f, 0.3f }, cards.Select(c => c.canvasGroup!.Alpha));
        Restart();
        Assert.Equal(ItemID.Mg_3, Towers.GetTowerGroupDataById(TowerGroupId.Mg)!.usingTowerId);
    }

    [Fact]
    public void A_locked_tower_cannot_be_chosen_and_shows_the_way_to_the_chest_shop()
    {
        Menu();
        var popup = SelectFromNode(0);
        Click(Picker(popup, ItemID.Acid_2).btnSelect!);
        // A refused choice must not be stored: the group still has no tower in use.
        Assert.Equal(ItemID.None, Towers.GetTowerGroupDataById(TowerGroupId.Acid)!.usingTowerId);
        var message = Open<PopupMessage>(PopupID.PopupMessage);
        Assert.Equal(("Unlock", "Need a Acid Sprayer II card to unlock", "Shop"), (message.txtTitle!.Text, message.txtMessage!.Text, message.txtYes!.Text));

        Click(message.btnYes!);
        Settle();
        // Following the message to the shop also closes the selection popup, leaving the shop tab
        // in view.
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal((int)MenuScene.MenuTab.Shop, MenuScene.Instance!.scrollSnap!.CurrentPanel);
    }

    [Fact]
    public void A_group_without_an_unlocked_tower_leaves_its_card_as_it_was_until_one_is_unlocked()
    {
        Menu();
        var popup = SelectFromNode(0);
        var acid = popup.usingTurretCellViews[(int)TowerGroupId.Acid];
        Assert.Null(acid.towerData);
        Assert.True(acid.objEmpty!.ActiveSelf);
        Assert.False(popup.usingTurretCellViews[0].objEmpty!.ActiveSelf);
        Assert.Equal(ItemID.Mg_1, popup.usingTurretCellViews[0].towerData!.id);

        // a card found meanwhile unlocks the tower, which becomes the group's tower in use
        Items[ItemID.Part_Acid_3] = 1;
        // The popup is not reopened here; the card that is already showing has to react to the
        // item change itself.
        Assert.Equal(ItemID.Acid_3, acid.towerData!.id);
        Assert.False(acid.objEmpty.ActiveSelf);
    }

    [Fact]
    public void A_tower_in_use_opens_its_upgrade_popup()
    {
        Menu();
        var popup = SelectFromNode(0);
        Click(popup.usingTurretCellViews[0].btnSelect!);
        var upgrade = Open<PopupUpgradeTower>(PopupID.PopupUpgradeTower);
        Assert.Equal(ItemID.Mg_1, upgrade.towerData!.id);
        Assert.Equal("Machine Gun I", upgrade.txtTowerName!.Text);
        // The upgrade popup opens on top, and the selection stays active beneath it.
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Coins_that_make_a_tower_affordable_light_its_upgrade_badge_on_every_card_and_cell()
    {
        var menu = Menu();
        var popup = SelectFromNode(0);
        var inUse = popup.usingTurretCellViews[0];
        var picker = Picker(popup, ItemID.Mg_1);
        // The same tower is shown in three places: the in-use card, the picker card and this cell
        // in the tower tab behind the popup.
        var cell = EngineObject.FindObjectsOfType<TurretCellView>().Single(c => c.towerData?.id == ItemID.Mg_1);
        Assert.False(inUse.objUp!.ActiveSelf || picker.objUp!.ActiveSelf || cell.objUp!.ActiveSelf);

        Items[ItemID.Coin] = 480;
        Assert.True(inUse.objUp.ActiveSelf && picker.objUp!.ActiveSelf && cell.objUp!.ActiveSelf);
        // Mg_2 is still locked, so having the coins for an upgrade does not light its badge.
        Assert.False(Picker(popup, ItemID.Mg_2).objUp!.ActiveSelf);
        // One coin below the price of 480 must put the badges out again, so the check runs in both
        // directions.
        Items[ItemID.Coin] = 479;
        Assert.False(inUse.objUp.ActiveSelf || cell.objUp!.ActiveSelf);
        Assert.NotNull(menu);
    }

    [Fact]
    public void The_tower_tab_shows_each_towers_figures_and_skill_and_dims_locked_towers()
    {
        var menu = Menu();
        OpenTab(menu, MenuScene.MenuTab.Turret);
        // Sorting by tower id makes the list of alphas below line up with the group's towers,
        // whatever order the search returns.
        var cells = EngineObject.FindObjectsOfType<TurretCellView>().Where(c => c.towerGroupData?.groupId == TowerGroupId.Mg).OrderBy(c => c.towerData!.id).ToList();
        Assert.Equal(4, cells.Count);
        var first = cells[0];
        var stats = TowerStatsInfo.Get(first.towerData!);
        // Figures are formatted with the invariant culture, so the comparison does not depend on
        // the machine's number format.
        Assert.Equal((stats.DamageCurrent.ToString(CultureInfo.InvariantCulture), stats.RangeCurrent.ToString(CultureInfo.InvariantCulture), stats.SpeedCurrent.ToString(CultureInfo.InvariantCulture)), (first.txtAtk!.Text, first.txtRange!.Text, first.txtSpeed!.Text));
        Assert.Equal(Tables.Instance.Skill!.Get(stats.TowerSkillId)!.Description, first.txtSkillDescription!.Text);
        Assert.Equal(("Machine Gun I", "Level 1"), (first.txtName!.Text, first.txtLevel!.Text));
        // Locked towers are dimmed to 0.5 in this tab, against 0.3 in the selection popup.
        Assert.Equal(new[] { 1f, 0.5f, 0.5f, 0.5f }, cells.Select(c => c.canvasGroup!.Alpha));
        Assert.Equal("Machine Gun", EngineObject.FindObjectsOfType<PopupTurretGroup>().Single(g => g.groupId == TowerGroupId.Mg).txtGroupName!.Text);
    }
}
