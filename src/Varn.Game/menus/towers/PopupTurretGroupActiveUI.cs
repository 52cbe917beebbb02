using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One group's picker inside the tower selection: a card per tower of the group. Clicking an unlocked tower
/// makes it the group's tower in use, saved at once; clicking a locked one shows how to unlock it.
/// </summary>
public class PopupTurretGroupActiveUI : Behaviour
{
    public TowerGroupId groupId;
    public TowerGroupData? towerGroupData;
    public List<TowerData> unlockedTowerDatas = new();
    public List<TowerData> allTowerDatas = new();
    public Label? txtGroupName;

    /// <summary>One card per tower of the group, in the group's order.</summary>
    public List<TurretCard> cellViews = new();

    private Action<ItemID>? _onChoose;

    private static TowerDataManager? Towers => UserData.HasInstance ? UserData.Instance.towerDataManager : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
    }

    public void Init()
    {
        var towers = Towers;
        towerGroupData = towers?.GetTowerGroupDataById(groupId);
        unlockedTowerDatas = towers?.GetUnlockedTowerDatasOfGroup(groupId) ?? new List<TowerData>();
        allTowerDatas = towerGroupData?.towers ?? new List<TowerData>();
        if (txtGroupName is not null)
        {
            txtGroupName.Text = PopupTurretGroup.GroupName(groupId);
        }

        UpdateUI();
    }

    public void UpdateUI()
    {
        _onChoose ??= OnChangeActiveTowerUI;
        for (int i = 0; i < cellViews.Count; i++)
        {
            var card = cellViews[i];
            bool shown = towerGroupData is not null && i < allTowerDatas.Count;
            card.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var tower = allTowerDatas[i];
            card.GameObject.Name = tower.id.ToString();
            card.SetData(towerGroupData!, tower);
            card.RegisterButton(tower.unlocked ? card.ChangActiveTowerUI : card.ShowUnlockMessage);
            card.OnChangeActiveTowerUI.RemoveAllListeners();
            card.OnChangeActiveTowerUI.AddListener(_onChoose);
        }
    }

    public void OnChangeActiveTowerUI(ItemID tower)
    {
        if (towerGroupData is null)
        {
            return;
        }

        towerGroupData.usingTowerId = tower;
        Towers?.Save();
        foreach (var card in cellViews)
        {
            if (card.towerData is not null)
            {
                card.RefreshUsingTower(card.towerData.id == tower);
            }
        }
    }
}
