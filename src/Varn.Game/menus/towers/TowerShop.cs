using Varn.Engine;

namespace Varn;

/// <summary>
/// Where the tower screens send a player who lacks coins, gems or cards: a shop section. In the menu the shop
/// tab opens on that section; in a battle the menu is loaded and opens it when it starts.
/// </summary>
public enum TowerShopRoute
{
    /// <summary>The gold packs.</summary>
    GoldShop,

    /// <summary>The gem packs.</summary>
    GemShop,

    /// <summary>The chests, to unlock a tower.</summary>
    ChestShop,

    /// <summary>The chests, for more cards of a tower.</summary>
    CardShop,
}

/// <summary>Takes the shop routes of the tower screens.</summary>
public static class TowerShop
{
    /// <summary>The menu action left pending when a route starts in a battle.</summary>
    public static MissionID PendingAction(TowerShopRoute route) => route switch
    {
        TowerShopRoute.GoldShop => MissionID.Open_Free_Gold_Shop,
        TowerShopRoute.GemShop => MissionID.Open_Free_Gem_Shop,
        TowerShopRoute.ChestShop => MissionID.Open_Free_Basic_Chest,
        _ => MissionID.Open_Chest,
    };

    /// <summary>The shop section a route opens in the menu.</summary>
    public static ShopID Section(TowerShopRoute route) => route switch
    {
        TowerShopRoute.GoldShop => ShopID.ShopGold,
        TowerShopRoute.GemShop => ShopID.ShopGem,
        _ => ShopID.ShopChest,
    };

    /// <summary>Closes the upgrade popup and the tower selection when they are open, then goes to the route's shop section.</summary>
    public static void Go(TowerShopRoute route)
    {
        if (PopupManager.HasInstance)
        {
            var popups = PopupManager.Instance;
            popups.OnClosePopup<PopupUpgradeTower>(PopupID.PopupUpgradeTower);
            popups.OnClosePopup<PopupSelectTower>(PopupID.PopupSelectTower);
        }

        if (BaseScene.currentSceneName == SceneName.GameScene)
        {
            UIActionQueue.AddAction(PendingAction(route));
            Loader.GetInstance().LoadScene(nameof(SceneName.MenuScene), true);
        }
        else if (MenuScene.Instance is { } menu && menu)
        {
            menu.OpenShopSection(Section(route));
        }
    }

    /// <summary>The message popup with one action button and no "No" action.</summary>
    public static void Message(string title, string message, string action, Action onAction) =>
        PopupManager.Ensure().OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData(title, message, onAction, null, action, "No"));

    /// <summary>The unlock hint of a locked tower, with the way to the chest shop.</summary>
    public static void UnlockMessage(TowerRecord? record) =>
        Message("Unlock", "Need a " + (record?.DisplayName ?? "tower") + " card to unlock", "Shop", () => Go(TowerShopRoute.ChestShop));
}
