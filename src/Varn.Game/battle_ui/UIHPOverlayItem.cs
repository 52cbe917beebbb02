/*
 * SetUnit hands the bar a unit, and Update calls Refresh to move it and copy the unit's ratios.
 * Refresh also ends the assignment: it clears the unit, which makes IsFree true, and hides the
 * object. Component lookups happen once, in Init, on the first SetUnit at the latest.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One health bar of the pool, with the shield bar below it, following its unit on the screen; free when it has no unit.</summary>
public class UIHPOverlayItem : Behaviour
{
    public Unit? unit;
    public Slider? slider;
    public GameObject? thisObj;
    public RectTransform? rectT;
    public CanvasGroup? canvasG;
    public Slider? sliderSH;

    private bool _init;

    public bool IsFree => unit is null;

    public void Init()
    {
        if (_init)
        {
            return;
        }

        _init = true;
        thisObj = GameObject;
        rectT = RectTransform.Of(GameObject);
        canvasG = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        canvasG.BlocksRaycasts = false;
        canvasG.Interactable = false;
        slider = GetComponent<Slider>() ?? GetComponentInChildren<Slider>(includeInactive: true);
        // The shield slider is found by position, as the third child, so reordering the children
        // breaks this lookup; with fewer than three there is no shield bar.
        sliderSH = Transform.ChildCount > 2 ? Transform.GetChild(2).GameObject.GetComponent<Slider>() : null;
    }

    public void SetUnit(Unit tgtUnit)
    {
        unit = tgtUnit;
        Init();
        Refresh();
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        base.Update();
        Refresh();
    }

    private void Refresh()
    {
        if (unit is not { } u || !u || u.hp <= 0 || !u.GameObject.ActiveInHierarchy)
        {
            unit = null;
            GameObject.SetActive(false);
            return;
        }

        if (CameraControl.GetMainCam() is { } cam && rectT is { } rect)
        {
            var screen = cam.WorldToScreenPoint(u.GetPosHpBar());
            float k = UI.GetScaleFactor();
            rect.AnchoredPosition = new Vector2(screen.X * k, screen.Y * k);
        }

        float hp = u.GetHPRatio();
        float sh = u.GetSHRatio();
        slider?.SetValueWithoutNotify(hp);
        sliderSH?.SetValueWithoutNotify(sh);
        if (canvasG is { } g && !UIControl.AlwaysShowHPOverlay())
        {
            // A bar with nothing to report is transparent: health 1 with shield 0 or 1 gives alpha
            // 0, while health 1 with shield 0.5 gives 1.
            g.Alpha = hp >= 1 && (sh <= 0 || sh >= 1) ? 0f : 1f;
        }
    }
}
