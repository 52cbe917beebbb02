using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One level's button on a world map: its number, its stars, whether it is locked, a boss level or the level
/// played next. Tapping an unlocked node makes its level the playing level and opens the tower selection; a
/// locked node shows no stars and ignores taps. The node follows the playing level while it is enabled.
/// </summary>
public class LevelNode : Behaviour
{
    public GameObject? unlocked;
    public GameObject? locked;
    public GameObject? boss;
    public GameObject? objPlaying;

    /// <summary>The three star marks, inactive in the template.</summary>
    public List<GameObject> stars = new();

    public Label? txtLevel;
    public Button? btnSelect;

    /// <summary>The player's record of the level; none while it is locked.</summary>
    public LevelData? levelData;

    public int level;

    private LevelDataManager? _listened;
    private Action? _onChange;
    private bool _hasData;

    private static LevelDataManager? Progress => UserData.HasInstance ? UserData.Instance.levelDataManager : null;

    public bool IsLocked => levelData is null;

    public void SetData(LevelData? levelData, int level, bool isBoss)
    {
        this.levelData = levelData;
        this.level = level;
        _hasData = true;
        boss?.SetActive(isBoss);
        unlocked?.SetActive(levelData is not null);
        locked?.SetActive(levelData is null);

        int shown = levelData is null ? 0 : Math.Clamp(levelData.star, 0, stars.Count);
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i]?.SetActive(i < shown);
        }

        if (txtLevel is not null)
        {
            txtLevel.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (btnSelect is not null)
        {
            btnSelect.OnClick.RemoveAllListeners();
            btnSelect.OnClick.AddListener(OnSelect);
            if (TutorialTags.MenuNode(level) is { } tag)
            {
                UITutorialElement.Mark(btnSelect.GameObject, tag);
            }
        }

        OnChangePlayingLevel();
        Listen();
    }

    public void OnSelect()
    {
        if (levelData is null)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        if (Progress is { } progress)
        {
            progress.playingLevel = level;
        }

        PopupManager.Ensure().OpenPopup<PopupSelectTower>(PopupID.PopupSelectTower);
    }

    public void OnChangePlayingLevel()
    {
        objPlaying?.SetActive(Progress is { } progress && level == progress.playingLevel);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_hasData)
        {
            OnChangePlayingLevel();
            Listen();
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
        StopListening();
        if (Progress is { } progress && IsActiveAndEnabled)
        {
            _onChange ??= OnChangePlayingLevel;
            progress.OnChangePlayingLevel += _onChange;
            _listened = progress;
        }
    }

    private void StopListening()
    {
        if (_listened is { } progress && _onChange is not null)
        {
            progress.OnChangePlayingLevel -= _onChange;
        }

        _listened = null;
    }
}
