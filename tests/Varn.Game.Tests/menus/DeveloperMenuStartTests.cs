/*
 * Checks that launch settings naming a menu view and a progress level build the matching profile,
 * open the menu on that view and are then used up. LaunchSettings.Current is static, so Dispose
 * puts blank settings back before the base class cleans up.
 */
namespace Varn.Game.Tests.Menus;

public sealed class DeveloperMenuStartTests : WorldMapTestBase
{
    public override void Dispose()
    {
        LaunchSettings.Current = new LaunchSettings();
        base.Dispose();
    }

    [Theory]
    [InlineData("worldmap", MenuScene.MenuTab.WorldMap, null)]
    [InlineData("turrets", MenuScene.MenuTab.Turret, null)]
    [InlineData("upgrade", MenuScene.MenuTab.WorldMap, PopupID.PopupUpgradeTower)]
    [InlineData("select", MenuScene.MenuTab.WorldMap, PopupID.PopupSelectTower)]
    [InlineData("starchest", MenuScene.MenuTab.WorldMap, PopupID.PopupStarChest)]
    [InlineData("shop", MenuScene.MenuTab.Shop, null)]
    [InlineData("droids", MenuScene.MenuTab.Droid, null)]
    [InlineData("weekly", MenuScene.MenuTab.Quest, null)]
    public void A_developer_start_plays_the_profile_up_to_a_level_and_opens_the_menu_on_its_view(string view, MenuScene.MenuTab tab, PopupID? popup)
    {
        LaunchSettings.Current = new LaunchSettings { MenuView = view, Progress = 40 };
        var menu = Menu();
        RunReal(1f);

        Assert.Equal((int)tab, menu.scrollSnap!.CurrentPanel);
        // Rows without a popup check only the tab; the others also need their popup open over the
        // world map.
        if (popup is { } id)
        {
            Assert.True(IsOpen(id), id + " did not open");
        }

        Assert.Equal(40, Levels.highestLevel);
        Assert.Equal(LaunchProgress.Stars(7), Levels.GetLevelData(7)!.star);
        Assert.Equal(1, MapDataManager.Instance.highestMap);
        Assert.True(Towers.GetTowerDataById(ItemID.Thunder_1)!.unlocked);
        // Both settings are emptied once applied, so a later visit to the menu does not rebuild
        // the profile or jump to the view again.
        Assert.Null(LaunchSettings.Current.MenuView);
        Assert.Null(LaunchSettings.Current.Progress);
        Assert.Empty(LogLines.Errors);
    }
}
