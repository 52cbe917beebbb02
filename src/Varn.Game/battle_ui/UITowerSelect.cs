/*
 * Showing a tower stores it in sTower, writes its data into the panel through UpdateDisplay and
 * then opens the panel; the button and slider handlers later act on that stored tower. Start wires
 * these handlers and completes the row of upgrade buttons, whose list index is the upgrade index
 * passed to the tower. Upgrading and selling both end by clearing the selection and hiding the
 * panel. The hover handlers pass the same tower to UITooltip for the price box.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The selected-tower panel of the core's own screens: the tower's name and description, its upgrade options,
/// its sale, and the controls of its targeting mode and direction.
/// </summary>
public class UITowerSelect : UIScreen
{
    public const string InsufficientResources = "Insufficient resources";

    public static UITowerSelect? instance;

    public Label? lbTowerName;
    public Label? lbTowerDesp;
    public bool allowTargetModeSwitch = true;
    public GameObject? targetModeObj;
    public UIButton? buttonTargetMode;
    public bool allowTargetDirSwitch = true;
    public GameObject? targetDirObj;
    public Slider? sliderTargetDir;
    public Label? lbTargetDir;
    public List<UIButton> upgradeButtons = new();
    /// <summary>
    /// Not cleared when the panel hides, so a tower here does not mean the panel is open; showing
    /// tells that.
    /// </summary>
    public UnitTower? sTower;
    public UIButton? buttonSell;
    /// <summary>
    /// Goes false as soon as hiding begins, while the panel object may still be active. The upgrade
    /// and sell handlers test it, so a late click during that time cannot upgrade or sell again.
    /// </summary>
    public bool showing;

    /// <summary>The text of each tower targeting mode, in mode order.</summary>
    public static readonly string[] TargetModeTexts = { "Nearest To Goal", "Nearest", "Strongest", "Weakest", "Random" };

    public static void Show(UnitTower tower, bool instant)
    {
        if (instance is { } i && i)
        {
            i._Show(tower, instant);
        }
    }

    public static void Hide(bool instant)
    {
        if (instance is not { } i || !i)
        {
            return;
        }

        // Cleared before the active test, so the flag is also right when the panel object is
        // already inactive.
        i.showing = false;
        if (i.thisObj is { } obj && obj.ActiveSelf)
        {
            i._Hide(instant, 0.25f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (upgradeButtons.Count > 0 && upgradeButtons[0].rootObj is { } first)
        {
            // Fills the row up to three from the first button: a list of 1 gains BuildButton2 and
            // BuildButton3. A longer authored list is kept whole, an empty one stays empty.
            while (upgradeButtons.Count < 3)
            {
                string name = "BuildButton" + (upgradeButtons.Count + 1).ToString(CultureInfo.InvariantCulture);
                upgradeButtons.Add(new UIButton(UI.Clone(first, name)));
            }

            for (int i = 0; i < upgradeButtons.Count; i++)
            {
                var button = upgradeButtons[i];
                button.Init();
                button.SetCallback(OnHoverUpgradeButton, OnExitUpgradeButton, OnUpgradeButton, null);
                // Keeps the order among siblings equal to the list order, which the upgrade index
                // relies on.
                button.rootT?.SetSiblingIndex(i);
            }
        }

        buttonSell?.Init();
        buttonSell?.SetCallback(OnHoverSellButton, OnExitSellButton, OnSellButton, null);
        buttonTargetMode?.Init();
        buttonTargetMode?.SetCallback(null, null, OnTargetModeButton, null);
        sliderTargetDir?.OnValueChanged.AddListener(TargetDirSliderValueChange);
        // Switched off last, once the buttons are initialised and the listeners attached.
        thisObj?.SetActive(false);
    }

    public void _Show(UnitTower tower, bool instant)
    {
        ArgumentNullException.ThrowIfNull(tower);
        // Must be stored before UpdateDisplay, which reads the tower from this field and returns
        // early without one.
        sTower = tower;
        UpdateDisplay();
        showing = true;
        // Choosing another tower while the panel is open swaps the content at once instead of
        // playing the opening again.
        _Show(instant || (thisObj is { } obj && obj.ActiveSelf), 0.25f);
    }

    public void UpdateDisplay()
    {
        if (sTower is not { } tower || !tower)
        {
            return;
        }

        SetText(lbTowerName, tower.unitName);
        SetText(lbTowerDesp, tower.desp);
        int type = tower.GetUpgradeType();
        int options = tower.GetUpgradeOptionCount();
        for (int i = 0; i < upgradeButtons.Count; i++)
        {
            var button = upgradeButtons[i];
            // Buttons beyond the tower's options are hidden, and a negative type hides the whole
            // row. With 2 options, buttons 0 and 1 show and button 2 does not.
            if (i >= options || type < 0)
            {
                button.SetActive(false);
                continue;
            }

            // Type 1 leads to another tower, so each button carries that tower's icon; the other
            // types use the button's alternative image instead. Both branches set both images,
            // because the same button serves towers of either kind.
            if (type == 1)
            {
                var next = tower.GetUpgradeTower(i);
                button.SetInteractable(RscManager.HasSufficientRsc(tower.GetUpgradeCost(i)));
                var cost = next?.GetCost(-1) ?? new List<float>();
                // Only the first resource's amount fits on the button, while HasSufficientRsc
                // receives the whole list. An empty list reads 0.
                SetText(button.lbMain, cost.Count > 0 ? cost[0].ToString("f0", CultureInfo.InvariantCulture) : "0");
                if (button.imgMain is { } icon && icon)
                {
                    // Without a next tower or an icon of its own, the sprite already on the button
                    // stays.
                    icon.Sprite = next?.icon ?? icon.Sprite;
                    icon.Enabled = true;
                }

                if (button.imgAlt is { } alt && alt)
                {
                    alt.Enabled = false;
                }
            }
            else
            {
                var cost = tower.GetUpgradeCost(0);
                button.SetInteractable(RscManager.HasSufficientRsc(cost));
                SetText(button.lbMain, cost.Count > 0 ? cost[0].ToString("f0", CultureInfo.InvariantCulture) : "0");
                if (button.imgMain is { } icon && icon)
                {
                    icon.Enabled = false;
                }

                if (button.imgAlt is { } alt && alt)
                {
                    alt.Enabled = true;
                }
            }

            button.SetActive(true);
        }

        if (buttonSell is not null)
        {
            var refund = tower.GetSellValue();
            SetText(buttonSell.lbMain, refund.Count > 0 ? refund[0].ToString("f0", CultureInfo.InvariantCulture) : "0");
            // Set again for each tower, so one that cannot be sold does not leave the button
            // hidden for the next.
            buttonSell.SetActive(!tower.disableSelling);
        }

        targetModeObj?.SetActive(tower.IsTurret() && allowTargetModeSwitch);
        UpdateTargetModeDisplay();
        // A direction only matters for a field of view strictly between 0 and 360: 90 shows the
        // slider, 0 and 360 hide it.
        bool directional = tower.IsTurret() && tower.targetingFov > 0 && tower.targetingFov < 360 && allowTargetDirSwitch;
        targetDirObj?.SetActive(directional);
        // Set without notifying, otherwise merely showing a tower would run
        // TargetDirSliderValueChange and refresh the selection.
        sliderTargetDir?.SetValueWithoutNotify(tower.targetingDir);
    }

    public void UpdateTargetModeDisplay()
    {
        if (sTower is { } tower && tower && buttonTargetMode?.lbMain is { } label && label)
        {
            // The clamp keeps a mode value outside the table from failing the lookup; such a value
            // shows the nearest end's text.
            label.Text = TargetModeTexts[Math.Clamp((int)tower.targetMode, 0, TargetModeTexts.Length - 1)];
        }
    }

    public void OnTargetModeButton(GameObject butObj, int pointerID)
    {
        if (sTower is not { } tower || !tower)
        {
            return;
        }

        // Steps to the next mode and wraps: 3 becomes 4, and 4 becomes (4 + 1) % 5 = 0. The 5 must
        // match the length of TargetModeTexts.
        tower.targetMode = (Unit._TargetMode)(((int)tower.targetMode + 1) % 5);
        UpdateTargetModeDisplay();
    }

    public void TargetDirSliderValueChange(float value)
    {
        if (sTower is not { } tower || !tower)
        {
            return;
        }

        tower.targetingDir = value;
        SetText(lbTargetDir, value.ToString("f0", CultureInfo.InvariantCulture));
        // Runs after the new direction is stored, so the refresh can see it.
        SelectControl.RefreshUnit();
    }

    public void OnHoverUpgradeButton(GameObject butObj)
    {
        if (sTower is { } tower && tower && RectTransform.Of(butObj) is { } rect)
        {
            // The button's place in the list is the upgrade index. Pivot 0 puts the tooltip's
            // bottom left corner at the given button corner, raised by the offset.
            UITooltip.ShowUpgrade(tower, UI.GetItemIndex(butObj, upgradeButtons), UI.GetCorner(rect, 2), 0, new Vector3(0, 0.25f, 0));
        }
    }

    public void OnExitUpgradeButton(GameObject butObj) => UITooltip.Hide();

    public void OnHoverSellButton(GameObject butObj)
    {
        if (sTower is { } tower && tower && RectTransform.Of(butObj) is { } rect)
        {
            UITooltip.ShowSell(tower, UI.GetCorner(rect, 2), 0, new Vector3(0, 0.25f, 0));
        }
    }

    public void OnExitSellButton(GameObject butObj) => UITooltip.Hide();

    public void OnUpgradeButton(GameObject butObj, int pointerID)
    {
        if (!showing || sTower is not { } tower || !tower)
        {
            return;
        }

        int i = UI.GetItemIndex(butObj, upgradeButtons);
        // The price is tested before the tower is touched. On refusal the tower, the selection and
        // the panel stay as they are; the tooltip is hidden either way.
        if (CheckCost(tower.GetUpgradeCost(i)))
        {
            tower.Upgrade(i);
            SelectControl.ClearUnit();
            Hide(false);
        }

        UITooltip.Hide();
    }

    public void OnSellButton(GameObject butObj, int pointerID)
    {
        if (!showing || sTower is not { } tower || !tower)
        {
            return;
        }

        // Hidden first, because the price box describes the tower that the next call sells.
        UITooltip.Hide();
        tower.Sell();
        SelectControl.ClearUnit();
        Hide(false);
    }

    /// <summary>Whether the price can be paid; a refused upgrade is logged and the panel stays open.</summary>
    public static bool CheckCost(List<float> cost)
    {
        if (RscManager.HasSufficientRsc(cost))
        {
            return true;
        }

        Log.Info(InsufficientResources);
        return false;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label)
        {
            label.Text = text;
        }
    }
}
