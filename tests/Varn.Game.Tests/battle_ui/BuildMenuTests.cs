/*
 * Follows a tap through the real battle scene: from the platform to the build menu, and from its
 * buttons to a tower built, upgraded or sold. Each test opens a battle with PlayerBattle, which
 * stops the passive income, so every change in Coins comes from the test's own steps. Some tests
 * write the coins straight into rscList; Tarnak.OnRscChanged must then be called before anything
 * that listens for the change is checked. Other tests cover the taps that must do nothing, the
 * flag that follows the menu, the platform holograms and the back key.
 */
using System.Globalization;

namespace Varn.Game.Tests.BattleUi;

/// <summary>The road of a tap: platform, build menu, build, upgrade and sell, and the taps that must change nothing.</summary>
public sealed class BuildMenuTests : BattleUiTest
{
    [Fact]
    public void A_tap_on_a_free_platform_opens_the_build_menu_and_its_build_button_builds_the_tower_and_pays_for_it()
    {
        PlayerBattle();
        var platform = ActivePlatform(0);
        int coins = Coins;
        TapPlatform(platform);

        Assert.True(Menu.IsShowing);
        Assert.True(Menu.btn_Build!.GameObject.ActiveSelf);
        Assert.False(Menu.btn_Sell!.GameObject.ActiveSelf);
        // The menu offers the first tower the platform can take, and the cost shown and paid is
        // that tower's price in the first resource.
        var offered = QelExtensions.GetTowersCanBuildNow(platform)[0];
        int cost = (int)offered.GetCost(-1)[0];
        Assert.Equal(cost.ToString(CultureInfo.InvariantCulture), Menu.txtBuildCost!.Text);
        Assert.True(platform.isPreview, "the sample tower does not stand on the platform");

        Click(Menu.btn_Build);
        var tower = platform.GetNode(0).occupiedTower;
        Assert.NotNull(tower);
        // Compared by prefabID, since the tower on the platform need not be the same object as the
        // one offered.
        Assert.Equal(offered.prefabID, tower!.prefabID);
        Assert.Equal(coins - cost, Coins);
        Assert.False(Menu.IsShowing);
        Assert.False(platform.isPreview);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_tap_on_a_tower_offers_its_upgrade_and_sale_and_both_work_from_there()
    {
        PlayerBattle();
        var platform = ActivePlatform(0);
        TapPlatform(platform);
        Click(Menu.btn_Build!);
        var tower = platform.GetNode(0).occupiedTower!;
        // Waits until the construction is over, with half a second to spare, so that the next tap
        // meets a finished tower.
        Host.RunSeconds(tower.constructDuration + 0.5f);
        // A round sum that covers the upgrade and makes the remainder easy to check. It is set
        // before the menu opens.
        RscManager.instance!.rscList[0] = 1000;

        TapPlatform(platform);
        Assert.True(Menu.btn_Upgrade!.GameObject.ActiveSelf && Menu.btn_Sell!.GameObject.ActiveSelf);
        Assert.False(Menu.btn_Build!.GameObject.ActiveSelf);
        int upgrade = (int)tower.GetUpgradeIngameCost()[0];
        Assert.Equal(upgrade.ToString(CultureInfo.InvariantCulture), Menu.txtUpgradeCost!.Text);
        Click(Menu.btn_Upgrade);
        Assert.Equal(1000 - upgrade, Coins);
        Host.RunSeconds(3f);
        Assert.Equal(1, tower.levelAttributeIngame);

        TapPlatform(platform);
        // The label shows the refund with its fraction while the coins gain only the whole part: a
        // refund of 7.5 would read 7.5 and pay 7.
        float refund = tower.GetSellValue()[0];
        Assert.Equal(refund.ToString(CultureInfo.InvariantCulture), Menu.txtSellCost!.Text);
        int before = Coins;
        Click(Menu.btn_Sell!);
        // The sale is not done in the frame of the click, so the test waits for the node to become
        // empty before it counts the coins.
        Assert.True(Host.RunUntil(() => platform.GetNode(0).occupiedTower == null, 600), "the tower was never sold");
        Assert.Equal(before + (int)refund, Coins);
        Assert.True(platform.buildChecker!.CanBuild, "a sold platform is not marked free again");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Taps_that_must_not_build_build_nothing_and_spend_nothing()
    {
        PlayerBattle();
        var platform = ActivePlatform(0);

        // Too few coins: the menu opens with its build button greyed, and a press builds nothing.
        RscManager.instance!.rscList[0] = 5;
        // Writing to the list tells nobody. Without this call the button would not be known to
        // follow the 5 coins.
        Tarnak.OnRscChanged(RscManager.instance.rscList);
        TapPlatform(platform);
        Assert.True(Menu.IsShowing);
        Assert.False(Menu.btn_Build!.Interactable);
        Click(Menu.btn_Build);
        Assert.Null(platform.GetNode(0).occupiedTower);
        Assert.Equal(5, Coins);

        // The main base opens no menu.
        Tap(ScreenOf(Control.MainBase!.GetPos()));
        Assert.False(Menu.IsShowing);

        // A tap on the interface (the pause button) opens no menu; while the pause screen holds the battle, a tap
        // on the platform under it reaches no platform.
        RscManager.instance.rscList[0] = 1000;
        // Enough coins again, so that from here on a missing tower cannot be put down to the
        // price.
        Tarnak.OnRscChanged(RscManager.instance.rscList);
        Click(UIHUDButton.Instance.buttonPause!);
        Assert.False(Menu.IsShowing);
        Assert.True(GameControl.IsGamePaused());
        TapPlatform(platform);
        Assert.False(Menu.IsShowing);
        Assert.Null(platform.GetNode(0).occupiedTower);
        Press(KeyCode.Escape);
        // The pause screen stops game time, so the wait for it to close is counted in real frames.
        RunReal(1f);
        Assert.False(GameControl.IsGamePaused());

        // Two taps in a row on the same platform show the menu there once more; one build is paid once.
        TapPlatform(platform);
        TapPlatform(platform);
        Assert.True(Menu.IsShowing);
        Click(Menu.btn_Build!);
        // The first click built the tower and closed the menu, so this one lands where the button
        // was. It must neither build nor charge again.
        Click(Menu.btn_Build!);
        int cost = (int)platform.GetNode(0).occupiedTower!.GetCost(-1)[0];
        Assert.Equal(1000 - cost, Coins);
        Assert.Equal(1, TowerManager.GetActiveTowerList().Count(t => t.buildPlatform == platform));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_flag_against_tap_damage_takes_the_latest_answer_one_frame_after_the_tap()
    {
        PlayerBattle();
        // The flag is already true before any tap, so the closing below is what has to turn it
        // false.
        Assert.True(Ui.isBuildMenuThisFrame);
        var platform = ActivePlatform(0);

        // Open, then close on the next frame: the flag ends with the second answer, not flipped twice.
        var at = ScreenOf(platform.GetNode(0).pos);
        // Single mouse steps and not Tap, which would first spend a frame on moving the pointer.
        // Here the press that closes the menu comes in the frame right after the release.
        Mouse(at, true);
        Mouse(new Vector2(3f, 3f), false);
        Mouse(new Vector2(3f, 3f), true);
        Mouse(new Vector2(3f, 3f), false);
        Host.RunFrames(3);
        Assert.False(Menu.IsShowing);
        Assert.False(Ui.isBuildMenuThisFrame);

        TapPlatform(platform);
        Assert.True(Menu.IsShowing);
        // The menu shows at once, but the flag is checked only after one further frame, because it
        // follows the tap by a frame.
        Host.Step();
        Assert.True(Ui.isBuildMenuThisFrame);
    }

    [Fact]
    public void A_resource_change_turns_the_holograms_of_every_platform_on_or_off_in_one_pass()
    {
        PlayerBattle();
        // The list is taken once, while all are free. No frame runs between a change and its
        // checks below, so the call itself must have updated every platform.
        var free = QelGameControl.platforms!.Where(p => p.GameObject.ActiveInHierarchy && p.GetNode(0).occupiedTower == null).ToList();
        Assert.All(free, p => Assert.True(p.buildChecker!.CanBuild));

        RscManager.instance!.rscList[0] = 0;
        Tarnak.OnRscChanged(RscManager.instance.rscList);
        Assert.All(free, p => Assert.False(p.buildChecker!.CanBuild));
        // A platform that has no preview passes as well; only a visible one fails.
        Assert.All(free, p => Assert.False(p.buildChecker!.preview is { } pv && pv.GameObject.ActiveSelf));

        RscManager.instance.rscList[0] = 1000;
        Tarnak.OnRscChanged(RscManager.instance.rscList);
        Assert.All(free, p => Assert.True(p.buildChecker!.CanBuild && p.buildChecker.preview!.GameObject.ActiveSelf));
        // A non-empty name must end in " preview", which tells the sample from a built tower.
        Assert.All(free, p => Assert.Equal(p.GameObject.Name.Length > 0, p.buildChecker!.preview!.GameObject.Name.EndsWith(" preview", StringComparison.Ordinal)));

        // The platforms the level does not use carry no halo.
        foreach (var unused in QelGameControl.platforms!.Where(p => !p.GameObject.ActiveInHierarchy))
        {
            // Passes for a platform without a checker or without a halo, and fails only when a
            // halo is really visible.
            Assert.False(unused.buildChecker?.previewHalo is { } halo && halo.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_back_key_closes_the_build_menu_first_and_then_opens_the_pause_screen()
    {
        PlayerBattle();
        TapPlatform(ActivePlatform(0));
        Assert.True(Menu.IsShowing);
        Press(KeyCode.Escape);
        Assert.False(Menu.IsShowing);
        // One press must do one thing: the key that closed the menu may not open the pause screen
        // as well.
        Assert.False(PopupManager.Instance.hasPopup);

        Press(KeyCode.Escape);
        var pause = PopupManager.Instance.GetPopup(PopupID.PopupSettingInGame);
        Assert.True(pause is not null && pause.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Press(KeyCode.Escape);
        // Time scale is 0 while the screen is open, so only real frames can carry its closing to
        // the end.
        RunReal(1f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
