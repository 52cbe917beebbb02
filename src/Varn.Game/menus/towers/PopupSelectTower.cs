using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The popup before every battle: the level about to be played, the five towers in use (a click opens a
/// tower's upgrade popup), a picker per group to change them, and Start, which loads the battle.
/// </summary>
public class PopupSelectTower : Popup
{
    public Button? btnClose;
    public Button? btnStart;
    public Label? txtLevel;

    /// <summary>The towers in use, indexed by group id.</summary>
    public List<TurretCard> usingTurretCellViews = new();

    /// <summary>The group pickers.</summary>
    public List<PopupTurretGroupActiveUI> popupTurretGroups = new();

    public int playingLevel;

    private Action<ItemID>? _onTowersChanged;
    private TowerDataManager? _listened;

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    private static FirebaseManager.ELocation Location => FirebaseManager.ELocation.PopupSelectTower;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Profile is { } profile)
        {
            _onTowersChanged ??= _ => UpdateUsingTurretCellViews();
            _listened = profile.towerDataManager;
            _listened.OnChangeActiveTower.AddListener(_onTowersChanged);
            _listened.OnUnlockTower.AddListener(_onTowersChanged);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_listened is { } towers && _onTowersChanged is not null)
        {
            towers.OnChangeActiveTower.RemoveListener(_onTowersChanged);
            towers.OnUnlockTower.RemoveListener(_onTowersChanged);
        }

        _listened = null;
    }

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(Location);
        playingLevel = Profile?.levelDataManager.playingLevel ?? 0;
        if (btnClose is not null)
        {
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Feedback.Press(Location, FirebaseManager.BtnID.Close);
                Close();
            });
        }

        if (btnStart is not null)
        {
            btnStart.Interactable = true;
            btnStart.OnClick.RemoveAllListeners();
            btnStart.OnClick.AddListener(OnStart);
        }

        if (txtLevel is not null)
        {
            txtLevel.Text = "Level " + (playingLevel + 1).ToString(CultureInfo.InvariantCulture);
        }

        UpdateUsingTurretCellViews();
    }

    public void UpdateUsingTurretCellViews()
    {
        var towers = Profile?.towerDataManager;
        for (int g = 0; g < usingTurretCellViews.Count; g++)
        {
            var group = towers?.GetTowerGroupDataById((TowerGroupId)g);
            var inUse = group?.usingTowerId ?? ItemID.None;
            if (group is null || inUse == ItemID.None || towers!.GetTowerDataById(inUse) is not { } tower)
            {
                // a group without an unlocked tower keeps its card as it was
                continue;
            }

            var card = usingTurretCellViews[g];
            card.SetData(group, tower);
            card.RegisterButton(card.OpenPopupUpgradeTower);
        }
    }

    /// <summary>Loads the battle of the playing level; a second press while it loads does nothing.</summary>
    public void OnStart()
    {
        if (btnStart is not null)
        {
            if (!btnStart.Interactable)
            {
                return;
            }

            btnStart.Interactable = false;
        }

        Feedback.Sound("Btn_Battle");
        if (BaseScene.currentSceneName == SceneName.GameScene && AdsManager.HasInstance)
        {
            AdsManager.Instance.ShowInterstitial(null);
        }

        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.LogEvent("play_level_" + playingLevel.ToString(CultureInfo.InvariantCulture));
        }

        Feedback.Press(Location, FirebaseManager.BtnID.Next);

        Loader.GetInstance().LoadScene(nameof(SceneName.GameScene), true);
        Close();
    }
}
