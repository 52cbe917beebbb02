/*
 * Offers building on a free platform, or upgrading and selling on an occupied one, in a menu that
 * follows the platform on screen. Show clears the previous state, stores the selection in sInfo
 * and uTower, fills in the matching buttons, subscribes to resource changes and places the menu.
 * While it is shown, onRscChangedE re-evaluates which buttons can be pressed and LateUpdate moves
 * the menu. A click acts on the stored selection and then closes through _Hide, which ends the
 * subscription but leaves sInfo and uTower set.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The small floating menu over a tapped build platform: on a free platform one build button with the cost of
/// the platform's tower; on a platform with a tower an upgrade button (in-level upgrade) and a sell button with
/// their amounts.
/// </summary>
public class BuildMenu : UIScreen
{
    private static BuildMenu? _instance;

    public Button? btn_Build;
    public Label? txtBuildCost;
    public Button? btn_Upgrade;
    public Label? txtUpgradeCost;
    public Button? btn_Sell;
    public Label? txtSellCost;
    public Sprite? spriteEnableButton;
    public Sprite? spriteDisableButton;
    public RectTransform? rct_pivot;
    public RectTransform? rct_render;
    public SelectInfo? sInfo;
    public UnitTower? uTower;

    /// <summary>
    /// True exactly while this menu is subscribed to Tarnak.onRscChangedE, so repeated Show and
    /// _Hide calls neither stack handlers nor remove one twice.
    /// </summary>
    private bool _listening;

    /// <summary>The registered menu, else the first one in the scene, then kept.</summary>
    public static BuildMenu? instance
    {
        get
        {
            if (_instance is { } i && i)
            {
                return i;
            }

            // Inactive objects are included because a closed menu may be switched off and would
            // otherwise not be found.
            _instance = FindObjectOfType<BuildMenu>(includeInactive: true);
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>Whether the menu stands over a platform.</summary>
    public bool IsShowing => thisObj is { } obj && obj && obj.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        Bind(btn_Build, OnClickBuild);
        Bind(btn_Sell, OnClickSell);
        Bind(btn_Upgrade, OnClickUpgrade);
        // Everything starts hidden; ShowBuild and ShowSelect later switch on just the parts their
        // case needs.
        SetActive(btn_Build, false);
        SetActive(btn_Upgrade, false);
        SetActive(btn_Sell, false);
        SetActive(txtBuildCost, false);
        SetActive(txtUpgradeCost, false);
        SetActive(txtSellCost, false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event is static and would keep a destroyed menu referenced and called.
        StopListening();
        // Clears the registration only if it is still this menu's, so destroying an old menu does
        // not drop a newer one.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Prepares and shows the menu for a selection; true when the tap counts as taken by the menu.</summary>
    public bool Show(SelectInfo selection)
    {
        ArgumentNullException.ThrowIfNull(selection);
        // Hiding first removes the last selection's sample tower, range ring and subscription, so
        // each early return below leaves the menu closed.
        _Hide();
        if (!selection.HasValidPoint())
        {
            return false;
        }

        sInfo = selection;
        uTower = selection.GetTower();
        // The main base can be neither upgraded nor sold here, so the tap is reported as not
        // taken.
        if (uTower is UnitMainBase)
        {
            return false;
        }

        if (uTower is not null)
        {
            ShowSelect();
        }
        else if (selection.platform is { } p && p)
        {
            // A platform that offers nothing still takes the tap: the result is true although no
            // menu opens.
            if (selection.buildableList.Count == 0)
            {
                return true;
            }

            ShowBuild();
        }
        else
        {
            return false;
        }

        StopListening();
        Tarnak.onRscChangedE += onRscChangedE;
        _listening = true;
        _Show(true, 0f);
        // Placed at once, so the menu does not wait for the next LateUpdate to leave its previous
        // position.
        Place();
        return true;
    }

    private void ShowBuild()
    {
        var info = sInfo!;
        if (info.buildableList.Count == 0 || info.platform is not { } p)
        {
            return;
        }

        SetActive(btn_Build, true);
        // The price comes from the first tower the platform offers, while the button depends on
        // whether anything can be built right now; an unaffordable tower thus shows its cost on a
        // disabled button.
        SetButton(btn_Build, QelExtensions.GetTowersCanBuildNow(p).Count > 0);
        SetActive(txtBuildCost, true);
        var first = info.buildableList[0];
        var cost = first.GetCost(-1);
        // Only the first resource in the cost list is displayed; an empty list reads as "0".
        SetText(txtBuildCost, cost.Count > 0 ? cost[0].ToString(CultureInfo.InvariantCulture) : "0");
        SetActive(btn_Upgrade, false);
        SetActive(txtUpgradeCost, false);
        SetActive(btn_Sell, false);
        SetActive(txtSellCost, false);
        TowerManager.ShowSampleTower(first.prefabID, info);
    }

    private void ShowSelect()
    {
        // Show calls this only after finding a tower, so uTower is not null here.
        var tower = uTower!;
        SetActive(btn_Build, false);
        SetActive(txtBuildCost, false);
        // At the in-level maximum the upgrade button and its cost disappear; below it the button
        // stays visible and is merely disabled while CanUpgradeIngame is false.
        bool upgradable = !tower.IsMaxLevelIngame();
        SetActive(btn_Upgrade, upgradable);
        SetActive(txtUpgradeCost, upgradable);
        SetButton(btn_Upgrade, tower.CanUpgradeIngame());
        var upgrade = tower.GetUpgradeIngameCost();
        SetText(txtUpgradeCost, upgrade.Count > 0 ? upgrade[0].ToString(CultureInfo.InvariantCulture) : "0");
        SetActive(btn_Sell, true);
        SetActive(txtSellCost, true);
        var refund = tower.GetSellValue();
        SetText(txtSellCost, refund.Count > 0 ? refund[0].ToString(CultureInfo.InvariantCulture) : "0");
        if (SelectControl.instance is { rIndicator: { } ring } && ring)
        {
            ring.Show(tower);
        }
    }

    /// <summary>Hides the menu at once, with the sample tower and the range ring.</summary>
    public void _Hide()
    {
        StopListening();
        _Hide(true, 0f);
        TowerManager.HideSampleTower();
        if (SelectControl.instance is { rIndicator: { } ring } && ring)
        {
            ring.Hide();
        }
    }

    /// <summary>Refreshes the buttons while the menu is shown.</summary>
    public void onRscChangedE(List<int>? rscList)
    {
        if (sInfo?.platform is { } p && p)
        {
            SetButton(btn_Build, QelExtensions.GetTowersCanBuildNow(p).Count > 0);
        }

        SetButton(btn_Upgrade, uTower is { } t && t && t.CanUpgradeIngame());
    }

    /// <summary>Builds the first tower the platform allows and the player can afford now.</summary>
    public void OnClickBuild()
    {
        if (sInfo is not { } info)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        // Asked again at the click, since resources may have changed since the button was last
        // refreshed. If nothing can be built, the menu just closes.
        if (info.platform is { } p && p && QelExtensions.GetTowersCanBuildNow(p) is { Count: > 0 } now)
        {
            TowerManager.BuildTower(now[0], p, info.nodeID, true);
        }

        _Hide();
    }

    public void OnClickUpgrade()
    {
        if (sInfo is null)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        if (uTower is { } t && t)
        {
            t.UpgradeIngame();
        }

        _Hide();
    }

    public void OnClickSell()
    {
        if (sInfo is not { } info)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        // The tower is looked up again through the selection instead of using uTower, so the sale
        // applies to what the selection reports now.
        if (info.GetTower() is { } t)
        {
            t.Sell();
        }

        _Hide();
    }

    // The menu follows its platform on the screen while it is shown.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (IsShowing)
        {
            Place();
        }
    }

    private void Place()
    {
        if (rct_pivot is not { } pivot || rct_render is not { } render || sInfo is not { } info || CameraControl.GetMainCam() is not { } cam)
        {
            return;
        }

        var viewport = cam.WorldToViewportPoint(info.GetPos());
        var area = render.Rect;
        // Viewport coordinates are fractions of the view, scaled here to the render area: (0.5,
        // 0.25) on an area of 1920 by 1080 gives (960, 270).
        pivot.AnchoredPosition = new Vector2(viewport.X * area.Width, viewport.Y * area.Height);
    }

    private void StopListening()
    {
        if (_listening)
        {
            Tarnak.onRscChangedE -= onRscChangedE;
            _listening = false;
        }
    }

    private void SetButton(Button? button, bool interactable)
    {
        if (button is null || !button)
        {
            return;
        }

        button.Interactable = interactable;
        if (button.GetComponent<Image>() is { } face)
        {
            // Without an assigned sprite for the new state the button keeps its current face, and
            // only its interactability changes.
            face.Sprite = interactable ? spriteEnableButton ?? face.Sprite : spriteDisableButton ?? face.Sprite;
        }
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is not null && button)
        {
            button.OnClick.AddListener(action);
        }
    }

    private static void SetActive(Component? part, bool active)
    {
        if (part is not null && part)
        {
            // Switches the whole game object, not just the component, so the part's children go
            // with it.
            part.GameObject.SetActive(active);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label)
        {
            label.Text = text;
        }
    }
}
