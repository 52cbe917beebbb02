/*
 * Ties a progress bar to a tower: SetTower binds it and paints it once, then Update refreshes
 * value and position until the tower is gone or its construction ends. Clearing the tower is what
 * makes the item free again. SetTower does not activate the object itself.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One construction bar of the pool, under a tower being built, upgraded or sold; free when it has no tower.</summary>
public class UIConstructOverlayItem : Behaviour
{
    public UnitTower? tower;
    public Slider? slider;
    public GameObject? thisObj;
    public RectTransform? rectT;

    private bool _init;

    public bool IsFree => tower is null;

    public void Init()
    {
        if (_init)
        {
            return;
        }

        _init = true;
        thisObj = GameObject;
        rectT = RectTransform.Of(GameObject);
        slider = GetComponent<Slider>() ?? GetComponentInChildren<Slider>(includeInactive: true);
    }

    public void SetTower(UnitTower tgtTower)
    {
        tower = tgtTower;
        Init();
        slider?.SetValueWithoutNotify(tgtTower.GetConstructionStatus());
        Place(tgtTower);
    }

    protected override void Update()
    {
        base.Update();
        // Covers a destroyed tower as well as none, so the bar is freed when its tower disappears
        // halfway.
        if (tower is not { } t || !t)
        {
            tower = null;
            GameObject.SetActive(false);
            return;
        }

        slider?.SetValueWithoutNotify(t.GetConstructionStatus());
        Place(t);
        if (!t.InConstruction())
        {
            tower = null;
            GameObject.SetActive(false);
        }
    }

    private void Place(UnitTower t)
    {
        if (CameraControl.GetMainCam() is { } cam && rectT is { } rect)
        {
            // Shifts 20 pixels down before scaling: screen (400, 300) with factor 0.5 gives (200,
            // 140).
            var screen = cam.WorldToScreenPoint(t.GetPos()) + new Vector3(0, -20, 0);
            float k = UI.GetScaleFactor();
            rect.AnchoredPosition = new Vector2(screen.X * k, screen.Y * k);
        }
    }
}
