/*
 * Shows battle values pushed to it by events and handles a few button presses. OnEnable subscribes
 * the update methods to the Tarnak and camera events and OnDisable removes them, while Start
 * prepares the widgets and fills in the current values, since events report only later changes.
 * Resource displays are matched to resources by list index. The life display is placed separately,
 * when the camera animation completes. Fast-forward goes through TimeScaleArbiter, with a rewarded
 * video before double speed.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle's status display: the player's life over the main base, one display per in-level resource, the
/// booster resource bar and the perk points, with the handlers of a perk, a fast-forward and a pause button.
/// </summary>
public class UIHUD : Behaviour
{
    public UIObject? lifeItem;
    /// <summary>
    /// Index i shows resource i. The first entry must have a root object, because Start clones it
    /// for resources that have no entry yet.
    /// </summary>
    public List<UIObject> rscItemList = new();
    public Slider? sliderAbilityRsc;
    public Label? lbAbilityRsc;
    public Image? imgAbilityRsc;
    public UIObject? perkRscItem;
    public UIButton? buttonPerk;
    public UIButton? buttonFF;
    public UIButton? buttonPause;

    protected override void Start()
    {
        base.Start();
        lifeItem?.Init();
        if (GameControl.instance is not null)
        {
            UpdateLifeDisplay(GameControl.GetLife());
        }

        int count = RscManager.instance is null ? 0 : RscManager.GetResourceCount();
        if (rscItemList.Count > 0 && rscItemList[0].rootObj is { } first)
        {
            int baseSibling = RectTransform.Of(first).Transform.GetSiblingIndex();
            for (int i = 0; i < count; i++)
            {
                // With one entry and three resources, i = 1 and i = 2 each append a clone, so the
                // index below is within the list.
                if (i > 0 && i >= rscItemList.Count)
                {
                    rscItemList.Add(new UIObject(UI.Clone(first)));
                }

                var item = rscItemList[i];
                item.Init();
                if (item.imgMain is { } icon && icon)
                {
                    // A resource without an icon keeps the sprite the item already has.
                    icon.Sprite = RscManager.GetRscIcon(i) ?? icon.Sprite;
                }

                // Consecutive sibling indexes from the first item's place keep the displays in
                // resource order: a base of 2 gives 2, 3, 4.
                item.rectT?.Transform.SetSiblingIndex(i + baseSibling);
            }
        }

        if (RscManager.instance is not null)
        {
            // Must follow the loop above, because only entries already in the list receive an
            // amount.
            UpdateResourceDisplay(RscManager.GetResourceList());
        }

        // The booster resource has a bar of its own only while boosters are paid from it.
        if (!AbilityManager.IsEnabled() || AbilityManager.UseRscManagerForCost())
        {
            sliderAbilityRsc?.GameObject.SetActive(false);
        }
        else
        {
            if (imgAbilityRsc is { } icon && icon && AbilityDB.GetRscIcon() is { } sprite)
            {
                icon.Sprite = sprite;
            }

            UpdateAbilityRscDisplay(AbilityManager.GetRsc());
        }

        // The perk points follow the same rule as the booster bar: hidden when perks are off or
        // paid from the ordinary resources.
        if (!PerkManager.IsEnabled() || PerkManager.UseRscManagerForCost())
        {
            perkRscItem?.SetActive(false);
        }
        else if (perkRscItem is not null)
        {
            perkRscItem.Init();
            if (perkRscItem.imgMain is { } icon && icon && PerkDB.GetRscIcon() is { } sprite)
            {
                icon.Sprite = sprite;
            }

            UpdatePerkRscDisplay(PerkManager.GetRsc());
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing each handler before adding it leaves one subscription even if it was already
        // there; a doubled one would run the update twice per event.
        Tarnak.onLifeChangedE -= UpdateLifeDisplay;
        Tarnak.onLifeChangedE += UpdateLifeDisplay;
        Tarnak.onRscChangedE -= UpdateResourceDisplay;
        Tarnak.onRscChangedE += UpdateResourceDisplay;
        Tarnak.onAbilityRscChangedE -= UpdateAbilityRscDisplay;
        Tarnak.onAbilityRscChangedE += UpdateAbilityRscDisplay;
        Tarnak.onPerkRscChangedE -= UpdatePerkRscDisplay;
        Tarnak.onPerkRscChangedE += UpdatePerkRscDisplay;
        Tarnak.onGameOverE -= OnGameEnd;
        Tarnak.onGameOverE += OnGameEnd;
        CameraControl.OnAnimComplete -= UpdateLifePos;
        CameraControl.OnAnimComplete += UpdateLifePos;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The events are static and would otherwise keep this object referenced and called. A
        // handler added in OnEnable needs its removal here too.
        Tarnak.onLifeChangedE -= UpdateLifeDisplay;
        Tarnak.onRscChangedE -= UpdateResourceDisplay;
        Tarnak.onAbilityRscChangedE -= UpdateAbilityRscDisplay;
        Tarnak.onPerkRscChangedE -= UpdatePerkRscDisplay;
        Tarnak.onGameOverE -= OnGameEnd;
        CameraControl.OnAnimComplete -= UpdateLifePos;
    }

    /// <summary>The life, with "/" and the cap while life is capped; each change punches the display unless a punch still runs.</summary>
    public void UpdateLifeDisplay(int life)
    {
        if (lifeItem is null || GameControl.instance is null)
        {
            return;
        }

        if (lifeItem.rootT is { } root && !Tweens.IsTweening(root))
        {
            root.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 1f, 2, 1f);
        }

        if (lifeItem.lbMain is { } label && label)
        {
            // A life of 20 with a cap of 25 reads "20/25", and without a cap "20".
            string text = ((float)life).ToString("f0", CultureInfo.InvariantCulture);
            if (GameControl.CapLife())
            {
                text += "/" + ((float)GameControl.GetLifeCap()).ToString("f0", CultureInfo.InvariantCulture);
            }

            label.Text = text;
        }
    }

    public void UpdateResourceDisplay(List<int> rscList)
    {
        ArgumentNullException.ThrowIfNull(rscList);
        // Stops at the shorter list: with three displays and two amounts, the third keeps its
        // text. A null list throws.
        for (int i = 0; i < rscItemList.Count && i < rscList.Count; i++)
        {
            if (rscItemList[i].lbMain is { } label && label)
            {
                label.Text = rscList[i].ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The booster resource as amount "/" cap with its bar; the value handed in is not read.</summary>
    public void UpdateAbilityRscDisplay(int value)
    {
        if (lbAbilityRsc is { } label && label)
        {
            label.Text = AbilityManager.GetRsc().ToString(CultureInfo.InvariantCulture) + "/" + AbilityManager.GetRscCap().ToString(CultureInfo.InvariantCulture);
        }

        // Sets the bar without raising its change event, so a display update is not taken for user
        // input.
        sliderAbilityRsc?.SetValueWithoutNotify(AbilityManager.GetRscRatio());
    }

    /// <summary>
    /// Unlike the booster display, this one shows the value handed in, so callers must pass the
    /// total and not the change.
    /// </summary>
    public void UpdatePerkRscDisplay(int value)
    {
        if (perkRscItem?.lbMain is { } label && label)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Won or lost, the display fades away on real time.</summary>
    public void OnGameEnd(bool win)
    {
        // The result is not read, and without a CanvasGroup on this object nothing fades.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            UI.FadeOut(group, 0.25f);
        }
    }

    /// <summary>Puts the life display over the main base's health bar, wholly inside its parent.</summary>
    public void UpdateLifePos()
    {
        if (lifeItem?.rectT is not { } rect || rect.Parent is not { } parent || !QelGameControl.HasInstance)
        {
            return;
        }

        var control = QelGameControl.Instance;
        var mainBase = control.levelComponent?.GameBase;
        // The level control's own camera comes first, and the general main camera stands in when
        // that one is unset or destroyed.
        var cam = control.mainCam is { } c && c ? c : CameraControl.GetMainCam();
        if (mainBase is null || !mainBase || cam is null)
        {
            return;
        }

        var viewport = cam.WorldToViewportPoint(mainBase.GetPosHpBar());
        // The viewport point is scaled to the parent and clamped by half the widget's size: x =
        // 0.98 in a parent 1000 wide gives 980, which a widget 100 wide limits to 950.
        rect.AnchoredPosition = UIHUDButton.PlaceInside(viewport, parent.Rect.Width, parent.Rect.Height, rect.Rect.Width, rect.Rect.Height);
    }

    public void OnPerkButton(GameObject butObj, int pointerID) => UIPerkScreen.Show();

    /// <summary>Double speed, shown on the fast-forward button's label: ">" at normal speed, ">>" at double.</summary>
    public void OnFFButton(GameObject butObj, int pointerID)
    {
        // Either value off normal makes the press a return to normal speed, with no video. Only
        // when both are normal does it ask for double speed.
        if (Time.TimeScale != TimeScaleArbiter.NormalSpeed || TimeScaleArbiter.PlayerSpeed != TimeScaleArbiter.NormalSpeed)
        {
            TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.NormalSpeed);
            SetFFLabel(">");
            return;
        }

        UIHUDButton.ShowVideo(FirebaseManager.ELocation.X2Speed, success =>
        {
            // The video answers later, when this object may already be destroyed.
            if (!this)
            {
                return;
            }

            if (!success)
            {
                // Nothing was paused for the video, so there is no action to run when the message
                // closes.
                UIHUDButton.ShowAdsNotAvailable(null);
            }
            else if (!GameControl.IsGameOver() && TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.DoubleSpeed))
            {
                // Reached only if the battle is still running and the arbiter returned true;
                // otherwise the label stays at ">".
                SetFFLabel(">>");
            }
        });
    }

    public void OnPauseButton(GameObject butObj, int pointerID)
    {
        Feedback.Sound("BtnClick");
        // Shares the button bar's way of opening the pause screen, so both pause buttons pick the
        // same popup or fallback.
        UIHUDButton.OpenPause();
    }

    private void SetFFLabel(string text)
    {
        if (buttonFF?.lbMain is { } label && label)
        {
            label.Text = text;
        }
    }
}
