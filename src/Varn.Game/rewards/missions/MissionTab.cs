using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The quest panel of the menu: a tab bar between the daily list, the weekly list (both in one view) and the
/// achievements. It opens on the daily list. While the panel is shown and nothing covers it, the back key leads
/// to the world map.
/// </summary>
public class MissionTab : Behaviour
{
    public enum List
    {
        Daily = 0,
        Weekly = 1,
        Achievement = 2,
    }

    public GameObject? tabMission;
    public PopupDailyMission? popupDailyMission;
    public Button? btnDaily;
    public Image? imgDaily;
    public Button? btnWeekly;
    public Image? imgWeekly;
    public GameObject? tabAchievement;
    public PopupAchievement? popupAchievement;
    public Button? btnAchievement;
    public Image? imgAchievement;
    public Sprite? normalButton;
    public Sprite? activeButton;

    /// <summary>The label colours of a tab button on <see cref="normalButton"/> and on <see cref="activeButton"/>.</summary>
    public Color normalText = Color.White;
    public Color activeText = Color.White;

    private bool _started;
    private List? _opening;

    /// <summary>The list shown.</summary>
    public List Shown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        imgDaily = Bind(btnDaily, OnDaily) ?? imgDaily;
        imgWeekly = Bind(btnWeekly, OnWeekly) ?? imgWeekly;
        imgAchievement = Bind(btnAchievement, OnAchievement) ?? imgAchievement;
    }

    protected override void Start()
    {
        base.Start();
        _started = true;
        Show(_opening ?? List.Daily);
    }

    /// <summary>Shows a list, now or, before the panel first shows, when it does.</summary>
    public void Open(List list)
    {
        _opening = list;
        if (_started)
        {
            Show(list);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!Input.GetKeyDown(KeyCode.Escape) || TutorialManager.IsPlaying || MenuScene.Instance is not { } menu || menu.scrollSnap is not { } snap
            || snap.CurrentPanel != (int)MenuScene.MenuTab.Quest || (PopupManager.HasInstance && PopupManager.Instance.hasPopup))
        {
            return;
        }

        Feedback.Sound("BtnClose");
        menu.OpenTab(MenuScene.MenuTab.WorldMap);
    }

    public void OnDaily()
    {
        Feedback.Sound("BtnClick");
        Show(List.Daily);
    }

    public void OnWeekly()
    {
        Feedback.Sound("BtnClick");
        Show(List.Weekly);
    }

    public void OnAchievement()
    {
        Feedback.Sound("BtnClick");
        Show(List.Achievement);
    }

    /// <summary>Shows one list and binds its view to that list's manager.</summary>
    public void Show(List list)
    {
        Shown = list;
        bool missions = list != List.Achievement;
        tabMission?.SetActive(missions);
        tabAchievement?.SetActive(!missions);
        Mark(imgDaily, list == List.Daily);
        Mark(imgWeekly, list == List.Weekly);
        Mark(imgAchievement, list == List.Achievement);
        switch (list)
        {
            case List.Daily:
                popupDailyMission?.SetData(DailyMissionManager.Instance);
                break;
            case List.Weekly:
                popupDailyMission?.SetData(WeeklyMissionManager.Instance);
                break;
            default:
                popupAchievement?.SetData(AchievementManager.Instance);
                break;
        }
    }

    private static Image? Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return null;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
        return button.GetComponent<Image>();
    }

    private void Mark(Image? image, bool active)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = active ? activeButton : normalButton;
        if (image.GetComponentInChildren<Label>() is { } label)
        {
            label.Color = active ? activeText : normalText;
        }
    }
}
