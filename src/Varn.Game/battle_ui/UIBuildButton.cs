/*
 * Offers towers in two ways that share the same buttons. In point-and-build mode Show stores the
 * selected node's SelectInfo, fills the buttons from its list and opens the screen, and
 * OnBuildButton builds on that node and hides the screen again. Otherwise the screen stays up, the
 * buttons follow buildableList, and a press starts dragging a tower. Button i stands for entry i
 * of the list in use, so buttons and list must keep the same order. Hovering shows the tooltip and
 * a sample tower, and OnExitBuildButton takes them away.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The core's build buttons: one per buildable tower with its cost, shown over a tapped node in a row or in a
/// circle, or always on screen for dragging towers onto the field. The game's own build menu is its alternative.
/// </summary>
public class UIBuildButton : UIScreen
{
    public const string InsufficientResources = "Insufficient resources";

    private static UIBuildButton? _instance;
    /// <summary>
    /// The frame of the last scene search; -1 matches no frame, so the first request searches.
    /// </summary>
    private static int _searchedFrame = -1;

    public HorizontalLayoutGroup? buttonLayoutGroup;
    /// <summary>
    /// Needs a button at index 0 before Start, because the others are cloned from it.
    /// </summary>
    public List<UIButton> buildButtons = new();
    /// <summary>
    /// The towers offered in drag mode; point-and-build mode reads the list in sInfo instead.
    /// </summary>
    public List<UnitTower> buildableList = new();
    /// <summary>
    /// The node the menu was last opened for. Hiding does not reset it.
    /// </summary>
    public SelectInfo? sInfo;
    /// <summary>
    /// The button marked by a first tap in touch mode, -1 for none; a second tap on it builds.
    /// </summary>
    public int touchModeButtonIdx = -1;
    public Transform? piePosDummyT;
    public float showTime;
    /// <summary>
    /// Tells Start that Show has already been called, so that it does not switch off a menu just
    /// opened.
    /// </summary>
    public bool IsShowing;

    /// <summary>The registered screen, else the first one in the scene, then kept; none when the scene has none.</summary>
    public static UIBuildButton? instance
    {
        get
        {
            if (_instance is { } i && i)
            {
                return i;
            }

            // A scene without these buttons is asked often (by every platform's marker): it is searched once a frame at most.
            if (_searchedFrame != Time.FrameCount)
            {
                _searchedFrame = Time.FrameCount;
                // Inactive objects are included because Start switches this object off in
                // point-and-build mode, and Show must still find it.
                _instance = FindObjectOfType<UIBuildButton>(includeInactive: true);
            }

            return _instance is { } found && found ? found : null;
        }
    }

    public static void Show(SelectInfo info, bool instant)
    {
        if (instance is { } i)
        {
            // Set before the screen is brought up, so a Start that runs after this sees it and
            // leaves the object active.
            i.IsShowing = true;
            i._Show(info, instant);
        }
    }

    public static void Hide(bool instant)
    {
        // A menu that is not active in the scene is left alone, its IsShowing flag included.
        if (instance is { } i && i.thisObj is { } obj && obj.ActiveInHierarchy)
        {
            i.IsShowing = false;
            i._ClearTouchModeSelect();
            i._Hide(true, 0f);
        }
    }

    public static void NewBuildable(UnitTower tower)
    {
        if (instance is { } i)
        {
            // The current count as index lies just past the end, which makes AddBuildButton append
            // a clone.
            i.AddBuildButton(i.buildButtons.Count, tower.icon, CostText(tower));
            i.buildableList = TowerManager.GetBuildableList();
        }
    }

    public static void ReplaceBuildable(int idx, UnitTower tower) => instance?._ReplaceBuildable(idx, tower);

    public static void ClearTouchModeSelect() => instance?._ClearTouchModeSelect();

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Tarnak.onNewTowerE -= OnNewTower;
        Tarnak.onNewTowerE += OnNewTower;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onNewTowerE -= OnNewTower;
    }

    protected override void Start()
    {
        base.Start();
        buildableList = TowerManager.GetBuildableList();
        for (int i = 0; i < buildableList.Count; i++)
        {
            AddBuildButton(i, buildableList[i].icon, CostText(buildableList[i]));
        }

        // Point-and-build starts hidden and waits for a node; in the other mode the buttons are
        // shown for good, so their limits and opacity are set here.
        if (UIControl.UsePointNBuildMode())
        {
            if (!IsShowing)
            {
                thisObj?.SetActive(false);
            }
        }
        else
        {
            UpdateBuildableStatus();
            if (canvasGroup is { } g)
            {
                g.Alpha = 1;
            }

            thisObj?.SetActive(true);
        }
    }

    public void _Show(SelectInfo info, bool instant)
    {
        // The time is what ValidForInteraction compares with, and sInfo must be set before
        // UpdateDisplay reads it.
        showTime = Time.GameTime;
        sInfo = info;
        UpdateDisplay();
        _Show(instant, 0.25f);
    }

    public void _ReplaceBuildable(int idx, UnitTower tower)
    {
        // The index must fit both lists, since the tower and its button are replaced together.
        if (idx < 0 || idx >= buildableList.Count || idx >= buildButtons.Count)
        {
            return;
        }

        buildableList[idx] = tower;
        var button = buildButtons[idx];
        if (button.imgMain is { } icon && icon)
        {
            icon.Sprite = tower.icon;
        }

        SetText(button.lbMain, CostText(tower));
    }

    public void AddBuildButton(int i, Sprite? icon, string text)
    {
        if (buildButtons.Count == 0 || buildButtons[0].rootObj is not { } template)
        {
            return;
        }

        // Index 0 uses the template itself. Only one clone is added per call, so with 3 buttons an
        // index of 5 appends at 3, and the Math.Min below picks that new button.
        if (i > 0 && i >= buildButtons.Count)
        {
            buildButtons.Add(new UIButton(UI.Clone(template, "Button" + i.ToString(CultureInfo.InvariantCulture))));
        }

        var button = buildButtons[Math.Min(i, buildButtons.Count - 1)];
        button.Init();
        // Touch has no hover, so in point-and-build mode only the press is wired and OnBuildButton
        // calls the hover handler itself on the first tap. Other cases get hover and exit, with
        // the build handler in the last slot.
        if (UIControl.InTouchMode() && UIControl.UsePointNBuildMode())
        {
            button.SetCallback(null, null, OnBuildButton, null);
        }
        else
        {
            button.SetCallback(OnHoverBuildButton, OnExitBuildButton, null, OnBuildButton);
        }

        if (icon is not null && button.imgMain is { } img && img)
        {
            img.Sprite = icon;
        }

        SetText(button.lbMain, text);
    }

    public void UpdateBuildableStatus()
    {
        for (int i = 0; i < buildButtons.Count && i < buildableList.Count; i++)
        {
            var tower = buildableList[i];
            // A button can be pressed only while the check of the tower's limit in the scene
            // passes.
            buildButtons[i].SetInteractable(TowerManager.CheckTowerCounterLimit(tower.prefabID, tower.limitInScene));
        }
    }

    public void OnNewTower(UnitTower? tower)
    {
        if (UIControl.UseDragNDropMode())
        {
            UpdateBuildableStatus();
        }
    }

    public void UpdateDisplay()
    {
        // With no selection the list is empty and all the buttons are hidden. With 5 buttons and 3
        // towers, buttons 0 to 2 are filled and shown and 3 and 4 hidden; buttons are not added
        // here, so towers beyond the last button are not shown.
        var offered = sInfo?.buildableList ?? new List<UnitTower>();
        for (int i = 0; i < buildButtons.Count; i++)
        {
            var button = buildButtons[i];
            if (i < offered.Count)
            {
                if (button.imgMain is { } img && img)
                {
                    img.Sprite = offered[i].icon;
                }

                SetText(button.lbMain, CostText(offered[i]));
                button.SetActive(true);
            }
            else
            {
                button.SetActive(false);
            }
        }
    }

    /// <summary>Nothing is taken in the frame the buttons were shown.</summary>
    public bool ValidForInteraction() => Time.GameTime > showTime;

    public void OnHoverBuildButton(GameObject butObj)
    {
        if (!ValidForInteraction())
        {
            return;
        }

        int i = UI.GetItemIndex(butObj, buildButtons);
        bool pointNBuild = UIControl.UsePointNBuildMode();
        // The same index means a different tower in each mode, so the list has to be chosen before
        // the lookup.
        var list = pointNBuild ? sInfo?.buildableList : buildableList;
        if (list is null || i >= list.Count)
        {
            return;
        }

        var tower = list[i];
        if (pointNBuild && UIControl.UsePieMenuForBuild())
        {
            UITooltip.Show(tower);
        }
        else if (RectTransform.Of(butObj) is { } rect)
        {
            // Outside the pie menu the tooltip is anchored to corner 1, the button's top left.
            UITooltip.Show(tower, UI.GetCorner(rect, 1), 0, new Vector3(0, 0.25f, 0));
        }

        if (pointNBuild && sInfo is not null)
        {
            TowerManager.ShowSampleTower(tower.prefabID, sInfo);
        }
    }

    public void OnExitBuildButton(GameObject? butObj)
    {
        // A null object marks a forced exit from code, which must clean up even in the frame the
        // menu was shown.
        if (butObj is not null && !ValidForInteraction())
        {
            return;
        }

        UITooltip.Hide();
        if (UIControl.UsePointNBuildMode())
        {
            TowerManager.HideSampleTower();
        }
    }

    public void OnBuildButton(GameObject butObj, int pointerID)
    {
        if (!ValidForInteraction())
        {
            return;
        }

        int i = UI.GetItemIndex(butObj, buildButtons);
        if (UIControl.UsePointNBuildMode())
        {
            if (UIControl.InTouchMode())
            {
                // The first tap marks and previews, the second builds. Tapping button 1 sets the
                // mark to 1 and returns; tapping it again clears the mark and goes on to build,
                // while tapping button 2 moves the mark there.
                if (touchModeButtonIdx == i)
                {
                    _ClearTouchModeSelect();
                }
                else
                {
                    // The old mark goes first, because clearing sets the index to -1 and would
                    // wipe a new one.
                    _ClearTouchModeSelect();
                    touchModeButtonIdx = i;
                    if (buildButtons[i].imgHighlight is { } glow && glow)
                    {
                        glow.GameObject.SetActive(true);
                    }

                    OnHoverBuildButton(butObj);
                    return;
                }
            }

            if (sInfo is not { } info || i >= info.buildableList.Count)
            {
                return;
            }

            var tower = info.buildableList[i];
            // When the price cannot be paid or the platform is gone, nothing is built and the menu
            // stays open for another choice.
            if (CheckCost(tower.GetCost(-1)) && info.platform is { } p && p)
            {
                TowerManager.BuildTower(tower, p, info.nodeID, true);
                SelectControl.ClearNode();
                // Null passes the check on the frame, so the tooltip and the sample tower go in
                // any case.
                OnExitBuildButton(null);
                Hide(false);
                TowerManager.HideSampleTower();
            }

            return;
        }

        if (i >= buildableList.Count)
        {
            return;
        }

        var template = buildableList[i];
        if (CheckCost(template.GetCost(-1)))
        {
            // Any selected unit and its panel are put away before the tower to drag is created;
            // the price is only checked here.
            SelectControl.ClearUnit();
            UITowerSelect.Hide(false);
            TowerManager.CreateDragNDropTower(template);
        }
    }

    /// <summary>Whether the price can be paid; a refusal is told as an invalid action.</summary>
    public static bool CheckCost(List<float> cost)
    {
        if (RscManager.HasSufficientRsc(cost))
        {
            return true;
        }

        GameControl.InvalidAction(InsufficientResources);
        return false;
    }

    public void _ClearTouchModeSelect()
    {
        // Returning early when nothing is marked keeps a plain clear from hiding the tooltip and
        // the sample tower.
        if (touchModeButtonIdx < 0)
        {
            return;
        }

        TowerManager.HideSampleTower();
        if (touchModeButtonIdx < buildButtons.Count && buildButtons[touchModeButtonIdx].imgHighlight is { } glow && glow)
        {
            glow.GameObject.SetActive(false);
        }

        touchModeButtonIdx = -1;
        OnExitBuildButton(null);
    }

    // The pie layout: the buttons on a circle around the selected node, a gap below it.
    protected override void Update()
    {
        base.Update();
        if (!UIControl.UsePointNBuildMode() || !UIControl.UsePieMenuForBuild())
        {
            return;
        }

        if (buttonLayoutGroup is { } layout && layout)
        {
            // An active layout group would set the positions itself and undo the circle, so it is
            // kept off while the pie menu is used.
            layout.Enabled = false;
        }

        if (sInfo is not { } info || CameraControl.GetMainCam() is not { } cam)
        {
            return;
        }

        // The point one unit above the node is turned into window pixels, then into reference
        // units. In a window twice the reference width the factor is 0.5, so x = 800 becomes 400.
        var screen = cam.WorldToScreenPoint(info.GetPos() + new Vector3(0, 1, 0)) * UI.GetScaleFactor();
        var positions = GetPieMenuPos(info.buildableList.Count, screen, 120, 70);
        // With fewer buttons than positions none is moved, which also keeps the index below in
        // range.
        if (buildButtons.Count < positions.Count)
        {
            return;
        }

        for (int i = 0; i < positions.Count; i++)
        {
            if (buildButtons[i].rootT is { } t)
            {
                t.LocalPosition = positions[i];
            }
        }
    }

    /// <summary>Places n buttons around a screen point: one above it, two to its sides, more on a circle leaving a gap of <paramref name="cutoff"/> degrees below it.</summary>
    public List<Vector3> GetPieMenuPos(float num, Vector3 screenPos, float cutoff, int size)
    {
        float f = UI.GetScaleFactor();
        var list = new List<Vector3>();
        if (num == 1)
        {
            list.Add(screenPos + (new Vector3(0, size, 0) * f));
            return list;
        }

        if (num <= 2)
        {
            list.Add(screenPos + (new Vector3(size, 10, 0) * f));
            list.Add(screenPos + (new Vector3(-size, 10, 0) * f));
            return list;
        }

        // A circle of radius n × 0.35 × size, starting half the gap round from straight below and turning
        // anticlockwise by equal steps.
        float r = num * 0.35f * size;
        // Dividing by n - 1 puts a button at each edge of the gap. For 4 buttons and a cutoff of
        // 120 the step is 240 / 3 = 80, giving angles of 60, 140, 220 and 300 degrees. Without a
        // gap the circle closes on itself, so it is divided by n to keep the last button off the
        // first.
        float step = cutoff > 0 ? (360 - cutoff) / (num - 1) : 360 / num;
        for (int i = 0; i < num; i++)
        {
            float a = ((cutoff / 2) + (i * step)) * MathF.PI / 180f;
            // Angle 0 points straight down and 180 straight up. For 3 buttons of size 70 the
            // radius is 73.5, and the middle one, at 180 degrees, lands 73.5 above the point.
            list.Add(screenPos + new Vector3(r * MathF.Sin(a), -r * MathF.Cos(a), 0));
        }

        return list;
    }

    private static string CostText(UnitTower tower)
    {
        var cost = tower.GetCost(-1);
        // Only the first resource of the cost is shown, without decimals; an empty cost reads "0".
        return cost.Count > 0 ? cost[0].ToString("f0", CultureInfo.InvariantCulture) : "0";
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label)
        {
            label.Text = text;
        }
    }
}
