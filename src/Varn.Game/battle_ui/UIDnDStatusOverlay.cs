/*
 * Start caches the label's object and rect, or disables the component when drag-and-drop mode is
 * off or no label is set. Update then polls TowerManager. Outside a drag phase it hides the label;
 * during one it moves the label with the tower and picks the text from whether the position is
 * valid.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The warning over a tower dragged from the core's build buttons: "Invalid Pos" while it cannot be placed where it is.</summary>
public class UIDnDStatusOverlay : Behaviour
{
    public const string TextInvalid = "Invalid Pos";

    public Label? dndLabel;
    public GameObject? dndLabelObj;
    public RectTransform? dndLabelRectT;

    protected override void Start()
    {
        base.Start();
        if (!UIControl.UseDragNDropMode() || dndLabel is null)
        {
            Enabled = false;
            return;
        }

        dndLabelObj = dndLabel.GameObject;
        dndLabelRectT = dndLabel.RectTransform;
    }

    protected override void Update()
    {
        base.Update();
        if (dndLabel is not { } label || dndLabelObj is not { } obj)
        {
            return;
        }

        if (!TowerManager.InDragNDropPhase())
        {
            if (obj.ActiveSelf)
            {
                obj.SetActive(false);
            }

            return;
        }

        if (TowerManager.GetDragNDropTower() is not { } tower)
        {
            label.Text = string.Empty;
            return;
        }

        if (CameraControl.GetMainCam() is { } cam && dndLabelRectT is { } rect)
        {
            var screen = cam.WorldToScreenPoint(tower.GetPos());
            float k = UI.GetScaleFactor();
            // Screen pixels times the scale factor, then 50 units up: a tower at (800, 400) with k
            // = 0.5 gives (400, 250).
            rect.AnchoredPosition = new Vector2(screen.X * k, (screen.Y * k) + 50f);
        }

        if (TowerManager.DnDHasValidPos())
        {
            // Only the text is cleared; the object is deactivated when the drag phase ends.
            label.Text = string.Empty;
        }
        else
        {
            obj.SetActive(true);
            label.Text = TextInvalid;
        }
    }
}
