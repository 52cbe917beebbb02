/*
 * Opens the real menu scene and checks its tabs, pages, currency bar, buttons and pending actions
 * by clicking as a player would. Menu loads the scene, sets up the popups and steps two frames
 * before handing the scene object over; calling it again stands for coming back to the menu. Only
 * the battle scene is replaced, by a builder that notes whether the battle was started for
 * autoplay or for the player. Actions for the menu wait in the static UIActionQueue, so tests
 * queue them before the menu is opened.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.Menus;

public sealed class MenuSceneTests : MenuTestBase
{
    private readonly List<string> _battles = new();

    public MenuSceneTests()
    {
        SceneManager.Register(nameof(SceneName.MenuScene), MenuScene.Build);
        SceneManager.Register(nameof(SceneName.GameScene), _ => _battles.Add(LaunchSettings.Current.Autoplay ? "autoplay" : "player"));
    }

    private MenuScene Menu()
    {
        SceneManager.LoadSceneNow(nameof(SceneName.MenuScene));
        Popups();
        Host.RunFrames(2);
        return MenuScene.Instance!;
    }

    /// <summary>
    /// Gives one flag per page in child order, true where the page's object is active.
    /// </summary>
    private static bool[] ActivePages(ScrollSnap snap) =>
        Enumerable.Range(0, snap.Content!.Transform.ChildCount).Select(i => snap.Content.Transform.GetChild(i).GameObject.ActiveSelf).ToArray();

    [Theory]
    [InlineData(MenuScene.MenuTab.Shop, new[] { true, true, false, false, false }, "SHOP")]
    [InlineData(MenuScene.MenuTab.Turret, new[] { true, true, true, false, false }, "TURRETS")]
    [InlineData(MenuScene.MenuTab.Quest, new[] { false, false, true, true, true }, "QUESTS")]
    [InlineData(MenuScene.MenuTab.Droid, new[] { false, false, false, true, true }, "DROIDS")]
    public void Each_tab_of_the_tab_bar_opens_its_panel_and_keeps_only_its_neighbours(MenuScene.MenuTab tab, bool[] active, string title)
    {
        var menu = Menu();
        // The menu starts on the world map, index 2, with pages 1 to 3 active.
        Assert.Equal(new[] { false, true, true, true, false }, ActivePages(menu.scrollSnap!));
        var changes = new List<int>();
        // Set after the menu has opened, so the list holds only the change made by the click, and
        // it must be reported once.
        MenuScene.OnMenuPanelChangedAction = changes.Add;

        Click(menu.tabs[(int)tab]);
        RunReal(0.5f);

        Assert.Equal((int)tab, menu.scrollSnap!.CurrentPanel);
        Assert.Equal(active, ActivePages(menu.scrollSnap));
        Assert.Equal(title, menu.txtTabTitle!.Text);
        Assert.Equal(new[] { (int)tab }, changes);
        Assert.True(menu.tabs[(int)tab].IsOn);
        Assert.Single(menu.tabs, t => t.IsOn);
    }

    [Fact]
    public void The_turrets_tab_turns_its_pages_by_group()
    {
        var menu = Menu();
        Click(menu.tabs[(int)MenuScene.MenuTab.Turret]);
        RunReal(0.5f);
        var pager = menu.turretScrollSnap!;
        var changes = new List<int>();
        MenuScene.OnTurretPanelChangedAction = changes.Add;

        // The turret pages follow the same neighbour rule: group 3 keeps 2, 3 and 4.
        Click(menu.turretGroupTabs[3]);
        RunReal(0.5f);

        Assert.Equal(3, pager.CurrentPanel);
        Assert.Equal(new[] { false, false, true, true, true }, ActivePages(pager));
        Assert.Equal(new[] { 3 }, changes);
        // The chosen group's tab is fully opaque and the others are dimmed to 0.55.
        Assert.Equal(new[] { 0.55f, 0.55f, 0.55f, 1f, 0.55f }, menu.turretGroupTabs.Select(g => g.Alpha));
    }

    [Fact]
    public void Every_mission_has_a_menu_action_and_the_none_action_is_empty()
    {
        Menu();
        // Comparing both sides in sorted order finds a mission without an entry as well as an
        // entry without a mission.
        Assert.Equal(Enum.GetValues<MissionID>().Order(), UIActionQueue.missionUIAction.Keys.Order());
        Assert.Null(UIActionQueue.missionUIAction[MissionID.None]);
        Assert.All(UIActionQueue.missionUIAction.Where(a => a.Key != MissionID.None), a => Assert.NotNull(a.Value));
    }

    [Theory]
    [InlineData(MissionID.Open_Free_Gem_Shop, MenuScene.MenuTab.Shop)]
    [InlineData(MissionID.Spend_Gem, MenuScene.MenuTab.Shop)]
    [InlineData(MissionID.Upgrade_Tower, MenuScene.MenuTab.Turret)]
    [InlineData(MissionID.None, MenuScene.MenuTab.WorldMap)]
    public void The_action_left_pending_for_the_menu_is_carried_out_once(MissionID action, MenuScene.MenuTab tab)
    {
        // The action is left before the menu exists, as a battle or popup would leave it for the
        // next visit.
        UIActionQueue.AddAction(action);
        var menu = Menu();
        RunReal(0.5f);
        Assert.Equal((int)tab, menu.scrollSnap!.CurrentPanel);
        Assert.Equal(MissionID.None, UIActionQueue.pendingAction);

        // Coming back without a new action must land on the world map, which shows that the first
        // visit used the action up.
        menu = Menu();
        RunReal(0.5f);
        Assert.Equal((int)MenuScene.MenuTab.WorldMap, menu.scrollSnap!.CurrentPanel);
    }

    [Fact]
    public void The_play_action_goes_to_the_world_map_and_asks_for_the_tower_selection_half_a_second_later()
    {
        UIActionQueue.AddAction(MissionID.Kill_Boss);
        Menu();
        // The popup may not have been created yet, so a missing one counts as closed.
        bool Open() => PopupManager.Instance.GetPopup(PopupID.PopupSelectTower) is { } p && p.GameObject.ActiveSelf;
        // The two waits of 0.3 s lie on either side of the half second: still closed after the
        // first, open after the second at about 0.6 s.
        Host.RunSeconds(0.3f);
        Assert.False(Open());
        Host.RunSeconds(0.3f);
        Assert.True(Open());
        Assert.Equal((int)MenuScene.MenuTab.WorldMap, MenuScene.Instance!.scrollSnap!.CurrentPanel);
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void The_daily_reward_opens_by_itself_from_level_nine_and_then_drops_the_pending_action(int playing, bool opens)
    {
        Levels.playingLevel = playing;
        // The pending action would lead to the turrets tab. At level 8 it does; at level 9 the
        // daily reward opens instead and the menu stays on the world map.
        UIActionQueue.AddAction(MissionID.Upgrade_Tower);
        var daily = DailyRewardManager.Instance;

        var menu = Menu();
        RunReal(0.5f);

        Assert.Equal(opens, daily.ClaimFirstReward);
        Assert.Equal(opens, PopupManager.Instance.GetPopup(PopupID.PopupDailyReward) is { } popup && popup.GameObject.ActiveSelf);
        Assert.Equal(opens ? (int)MenuScene.MenuTab.WorldMap : (int)MenuScene.MenuTab.Turret, menu.scrollSnap!.CurrentPanel);
        // The queue ends empty in both cases, whether the action was carried out or dropped.
        Assert.Equal(MissionID.None, UIActionQueue.pendingAction);
    }

    [Fact]
    public void The_coin_and_gem_bar_shows_the_short_counts_and_follows_the_inventory()
    {
        Items[ItemID.Gem] = 845;
        var menu = Menu();
        Assert.Equal(("0", "845"), (menu.txtCoin!.Text, menu.txtGem!.Text));
        // Changed while the menu is open, so the texts must follow without a reload. 845 stays
        // whole, 12345 becomes 12.3K and 1500000 becomes 1.5M.
        Items[ItemID.Coin] = 12345;
        Items[ItemID.Gem] = 1500000;
        Assert.Equal(("12.3K", "1.5M"), (menu.txtCoin.Text, menu.txtGem.Text));

        Click(menu.btnBuyGem!);
        RunReal(0.5f);
        Assert.Equal((int)MenuScene.MenuTab.Shop, menu.scrollSnap!.CurrentPanel);
    }

    [Fact]
    public void The_coin_and_gem_bar_lifts_above_the_popups_while_one_shows_them()
    {
        var menu = Menu();
        Assert.Equal(11, menu.coinGemCanvas!.SortingOrder);
        MenuScene.ShowCoinGemInPopup();
        // The bar's canvas goes from sorting order 11 to 30 to be drawn over the popups, and must
        // return to 11 or it would keep covering them.
        Assert.Equal(30, menu.coinGemCanvas.SortingOrder);
        MenuScene.HideCoinGemInPopup();
        Assert.Equal(11, menu.coinGemCanvas.SortingOrder);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_and_escape_closes_them()
    {
        var menu = Menu();
        Click(menu.btnSetting!);
        var settings = Assert.IsType<PopupSetting>(PopupManager.Instance.GetPopup(PopupID.PopupSetting));
        Assert.True(settings.GameObject.ActiveSelf);
        Assert.Equal(SplashScene.version, settings.txtVersion!.Text);

        Back();
        // Closing takes a moment, so the popup is checked after a second; its object still exists
        // and is only inactive.
        RunReal(1f);
        Assert.False(settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_feature_buttons_show_for_every_popup_in_the_game()
    {
        var menu = Menu();
        Assert.True(menu.btnDailyReward!.GameObject.ActiveSelf);
        Assert.True(menu.btnSpin!.GameObject.ActiveSelf);
        Assert.True(menu.btnSpecialOffer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_playing_levels_node_and_start_begin_the_battle_through_the_loader_once_waiting_for_the_player()
    {
        Menu();
        // Map 0 and node 0 belong to the level that a new profile is playing.
        var node = MapCreator.Instance.ViewOf(0)!.map!.NodeOf(0)!;
        Click(node.btnSelect!);
        var select = Assert.IsType<PopupSelectTower>(PopupManager.Instance.GetPopup(PopupID.PopupSelectTower));
        RunReal(0.5f);
        Click(select.btnStart!);
        // The second click comes in the same frame and must not start a second load.
        Click(select.btnStart!);
        // Waits for the battle scene and for the loader to finish; the five frames after it would
        // let a wrongly queued second load appear.
        Assert.True(Host.RunUntil(() => _battles.Count > 0 && !Loader.instance!.IsLoading, 60));
        Host.RunFrames(5);
        Assert.Equal(new[] { "player" }, _battles);
    }
}
