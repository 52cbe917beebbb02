using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One group's page of the menu's tower tab: the group's name and a cell per tower of the group.</summary>
public class PopupTurretGroup : Behaviour
{
    public TowerGroupId groupId;
    public TowerGroupData? towerGroupData;
    public List<TowerData> allTowerDatas = new();
    public Image? titleBG;

    /// <summary>Title backgrounds indexed by group.</summary>
    public List<Sprite> titleSprites = new();

    public Label? txtGroupName;

    /// <summary>One cell per tower of the group, in the group's order.</summary>
    public List<TurretCellView> cellViews = new();

    /// <summary>The groups' names as the collection shows them, in group order.</summary>
    public static string GroupName(TowerGroupId group) => group switch
    {
        TowerGroupId.Mg => "Machine Gun",
        TowerGroupId.Acid => "Acid",
        TowerGroupId.Ice => "Frozen",
        TowerGroupId.Cannon => "Rocket",
        TowerGroupId.Thunder => "Thunder",
        _ => string.Empty,
    };

    protected override void Start()
    {
        base.Start();
        Init();
    }

    public void Init()
    {
        towerGroupData = UserData.HasInstance ? UserData.Instance.towerDataManager.GetTowerGroupDataById(groupId) : null;
        allTowerDatas = towerGroupData?.towers ?? new List<TowerData>();
        int g = (int)groupId;
        if (titleBG is not null && g >= 0 && g < titleSprites.Count)
        {
            titleBG.Sprite = titleSprites[g];
        }

        if (txtGroupName is not null)
        {
            txtGroupName.Text = GroupName(groupId);
        }

        for (int i = 0; i < cellViews.Count; i++)
        {
            bool shown = towerGroupData is not null && i < allTowerDatas.Count;
            cellViews[i].GameObject.SetActive(shown);
            if (shown)
            {
                cellViews[i].GameObject.Name = allTowerDatas[i].id.ToString();
                cellViews[i].SetData(towerGroupData!, allTowerDatas[i]);
            }
        }
    }
}
