namespace Varn;

/// <summary>
/// The menu action of every mission: what a "Go" button of a mission does, and the action a screen leaves
/// pending for the menu when it sends the player there from another scene.
/// </summary>
public static class UIActionQueue
{
    /// <summary>The action the menu carries out when it starts next; <see cref="MissionID.None"/> for none.</summary>
    public static MissionID pendingAction = MissionID.None;

    /// <summary>The menu action of every mission id, bound to the menu that last started; the action of None is empty.</summary>
    public static Dictionary<MissionID, Action?> missionUIAction = new();

    /// <summary>Builds the table for the menu that exists now.</summary>
    public static void Init()
    {
        var menu = MenuScene.Instance;
        Action Menu(Action<MenuScene> act) => () =>
        {
            if (menu is not null && menu)
            {
                act(menu);
            }
        };

        Action Shop(ShopID section) => Menu(m => m.OpenShopSection(section));

        var play = Menu(m => m.PlayCampaign());
        missionUIAction = new Dictionary<MissionID, Action?>
        {
            [MissionID.Kill_Enemies] = play,
            [MissionID.Use_Lucky_Spin] = Menu(m => m.OpenLuckySpin()),
            [MissionID.Open_Free_Basic_Chest] = Shop(ShopID.ShopChest),
            [MissionID.Claim_Idle_Reward] = Menu(m => m.ClaimIdleReward()),
            [MissionID.Spend_Gem] = Shop(ShopID.ShopGold),
            [MissionID.Play_Campaign] = play,
            [MissionID.Upgrade_Tower] = Menu(m => m.OpenTab(MenuScene.MenuTab.Turret)),
            [MissionID.Use_Booster] = play,
            [MissionID.Open_Free_Gold_Shop] = Shop(ShopID.ShopGold),
            [MissionID.Open_Free_Gem_Shop] = Shop(ShopID.ShopGem),
            [MissionID.Kill_Boss] = play,
            [MissionID.Use_X2_Attack] = play,
            [MissionID.Complete_Map] = play,
            [MissionID.Complete_Mission] = play,
            [MissionID.Open_Chest] = Shop(ShopID.ShopChest),
            [MissionID.None] = null,
        };
    }

    public static void AddAction(MissionID id) => pendingAction = id;

    /// <summary>The pending action, which is forgotten: it is carried out at most once.</summary>
    public static MissionID GetAction()
    {
        var action = pendingAction;
        pendingAction = MissionID.None;
        return action;
    }

    /// <summary>Runs the menu action of a mission; nothing for one without.</summary>
    public static void Run(MissionID id)
    {
        if (missionUIAction.TryGetValue(id, out var action))
        {
            action?.Invoke();
        }
    }
}
