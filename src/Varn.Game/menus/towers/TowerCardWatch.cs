namespace Varn;

/// <summary>
/// What a tower card hears from the profile while it is enabled: its tower's upgrades, the inventory items
/// that concern that tower and, for a card that shows it, which tower its group uses. Each one refreshes the
/// card through the callbacks it was made with.
/// </summary>
public sealed class TowerCardWatch
{
    private readonly Func<TowerData?> _tower;
    private readonly Action _refresh;
    private readonly Action<ItemID>? _onActive;
    private readonly Action<ItemID> _onUpgrade;
    private readonly Action<ItemID, int> _onItem;
    private TowerDataManager? _towers;
    private ItemManager? _items;

    /// <param name="tower">The card's tower at the moment an event comes.</param>
    /// <param name="refresh">Redraws the card.</param>
    /// <param name="onActive">Hears the group's tower in use change; none for a card that does not show it.</param>
    public TowerCardWatch(Func<TowerData?> tower, Action refresh, Action<ItemID>? onActive = null)
    {
        _tower = tower;
        _refresh = refresh;
        _onActive = onActive;
        _onUpgrade = OnUpgraded;
        _onItem = OnItemChanged;
    }

    /// <summary>Listens afresh while the card is enabled and a profile is loaded; otherwise only stops.</summary>
    public void Follow(bool enabled)
    {
        Stop();
        if (enabled && UserData.HasInstance)
        {
            Start(UserData.Instance);
        }
    }

    public void Start(UserData profile)
    {
        Stop();
        _towers = profile.towerDataManager;
        _items = profile.itemManager;
        if (_onActive is not null)
        {
            _towers.OnChangeActiveTower.AddListener(_onActive);
        }

        _towers.OnUpgradeTower.AddListener(_onUpgrade);
        _items.OnItemChange.AddListener(_onItem);
    }

    public void Stop()
    {
        if (_towers is { } towers)
        {
            if (_onActive is not null)
            {
                towers.OnChangeActiveTower.RemoveListener(_onActive);
            }

            towers.OnUpgradeTower.RemoveListener(_onUpgrade);
        }

        _items?.OnItemChange.RemoveListener(_onItem);
        _towers = null;
        _items = null;
    }

    /// <summary>Opens the upgrade popup on a card's tower; nothing while the card has none.</summary>
    public static void OpenUpgrade(TowerGroupData? group, TowerData? tower, TowerRecord? record)
    {
        if (tower is null)
        {
            return;
        }

        PopupManager.Ensure().OpenPopup<PopupUpgradeTower>(PopupID.PopupUpgradeTower, popup =>
        {
            popup.towerGroupData = group;
            popup.towerData = tower;
            popup.towerRecord = record;
        });
    }

    private void OnUpgraded(ItemID tower)
    {
        if (_tower() is { } data && tower == data.id)
        {
            _refresh();
        }
    }

    private void OnItemChanged(ItemID item, int value)
    {
        if (_tower() is { } data && TowerLooks.Concerns(data.id, item))
        {
            _refresh();
        }
    }
}
