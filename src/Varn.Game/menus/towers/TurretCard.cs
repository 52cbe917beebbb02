using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A tower card: the tower's picture, name and level, a badge while it can be upgraded and a mark while it is
/// its group's tower in use. Its owner chooses what a click does. It follows the profile's towers and
/// inventory while it is enabled.
/// </summary>
public class TurretCard : RecyclingCell
{
    public const float DimmedAlpha = 0.3f;

    public bool useCanvasGroup = true;
    public bool showObjectUp = true;
    public bool showActive = true;

    public Image? bg;

    /// <summary>Backgrounds indexed by the tower's id modulo 4.</summary>
    public List<Sprite> bgSprites = new();

    public int bgIdx;
    public Image? turretIcon;
    public Label? txtName;
    public Label? txtLevel;
    public Button? btnSelect;
    public CanvasGroup? canvasGroup;
    public GameObject? objUp;
    public GameObject? objActive;

    /// <summary>Shown over the picture while the tower is locked.</summary>
    public GameObject? objLock;

    /// <summary>The look of a card that has no tower yet; it goes once the card is given one.</summary>
    public GameObject? objEmpty;

    public TowerGroupData? towerGroupData;
    public TowerData? towerData;
    public TowerRecord? towerRecord;

    /// <summary>Raised with the tower when the card is chosen as its group's tower in use.</summary>
    public ChangeTowerEvent OnChangeActiveTowerUI = new();

    private TowerCardWatch? _watch;

    public void SetData(TowerGroupData group, TowerData tower)
    {
        towerGroupData = group;
        towerData = tower;
        towerRecord = Tables.Instance.Tower?.Get(tower.id);
        objEmpty?.SetActive(false);
        if (bg is not null && bgSprites.Count > 0)
        {
            bg.Sprite = bgSprites[(int)tower.id % 4 % bgSprites.Count];
        }

        if (turretIcon is not null)
        {
            turretIcon.Sprite = TowerLooks.Icon(tower.id);
        }

        if (txtName is not null)
        {
            txtName.Text = towerRecord?.DisplayName ?? tower.id.ToString();
        }

        Listen();
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (towerData is null || towerData.id == ItemID.None)
        {
            return;
        }

        if (txtLevel is not null)
        {
            txtLevel.Text = "Level " + towerData.level.ToString(CultureInfo.InvariantCulture);
        }

        if (showObjectUp)
        {
            objUp?.SetActive(towerData.CanUpgradeLevel || towerData.CanUpgradeStar);
        }
        else
        {
            objUp?.SetActive(false);
        }

        objLock?.SetActive(!towerData.unlocked);
        RefreshUsingTower(towerGroupData is not null && towerGroupData.usingTowerId == towerData.id);
    }

    public void RefreshUsingTower(bool isActive)
    {
        if (showActive)
        {
            objActive?.SetActive(isActive);
        }

        if (useCanvasGroup && canvasGroup is not null)
        {
            bool unlocked = towerData?.unlocked ?? false;
            canvasGroup.Alpha = (unlocked && !isActive) || !showActive ? 1f : DimmedAlpha;

            // the card stays clickable whatever its look
            canvasGroup.BlocksRaycasts = true;
        }
    }

    /// <summary>Makes <paramref name="action"/> the card's click, after the card's sound.</summary>
    public void RegisterButton(Action action)
    {
        if (btnSelect is null)
        {
            return;
        }

        btnSelect.OnClick.RemoveAllListeners();
        btnSelect.OnClick.AddListener(() =>
        {
            Feedback.Sound("SelectTower");
            action();
        });
    }

    /// <summary>Chooses the card's tower as its group's tower in use.</summary>
    public void ChangActiveTowerUI()
    {
        if (towerData is null)
        {
            return;
        }

        objActive?.SetActive(true);
        OnChangeActiveTowerUI.Invoke(towerData.id);
    }

    public void ShowUnlockMessage() => TowerShop.UnlockMessage(towerRecord);

    public void OpenPopupUpgradeTower() => TowerCardWatch.OpenUpgrade(towerGroupData, towerData, towerRecord);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (towerData is not null)
        {
            Listen();
            RefreshUI();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    private void Listen()
    {
        _watch ??= new TowerCardWatch(() => towerData, RefreshUI, OnActiveChanged);
        _watch.Follow(IsActiveAndEnabled);
    }

    private void StopListening() => _watch?.Stop();

    private void OnActiveChanged(ItemID tower)
    {
        if (towerData is null || towerGroupData is null || !towerGroupData.towers.Exists(t => t.id == tower))
        {
            return;
        }

        RefreshUsingTower(tower == towerData.id);
    }
}
