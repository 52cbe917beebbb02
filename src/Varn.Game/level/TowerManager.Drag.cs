/*
 * Handles placing a tower by dragging, from the first click to a built tower or a cancelled drag.
 * CreateDragNDropTower makes a preview copy and stores it in dndTower; Update then moves it under
 * the pointer and keeps GetSelectInfo's latest answer in sInfo. On release Drop judges that
 * answer, then either pays and registers the copy through AddTower or gives up through
 * ExitDragNDropPhase. The static dndCooldown holds the time of the last start or drop, and
 * DragGuard is measured from it.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

public partial class TowerManager
{
    /// <summary>Starts dragging a new copy of the template; the build button calls it.</summary>
    public static UnitTower? CreateDragNDropTower(UnitTower template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Live is not { } tm)
        {
            return null;
        }

        if (tm.dndTower is { } old && old)
        {
            Destroy(old.GameObject);
        }

        // The copy waits at height 999 until Update first moves it, which happens only after the
        // guard time.
        var tower = Instantiate(template, new Vector3(0, 999, 0), Quaternion.Identity);
        tower.isPreview = true;
        tm.dndTower = tower;
        SelectControl.SelectUnit(tower);

        // A new drag starts from a clean answer: the last drag's answer and pointer must not carry over.
        sInfo = null;
        // NaN is unequal to everything, so the first pointer comparison in Update succeeds even if
        // the mouse has not moved.
        tm.lastDnDCursorPos = new Vector3(float.NaN, float.NaN, float.NaN);
        dndCooldown = Time.UnscaledTime;
        // A fresh ID above 0 makes GetSelectInfo miss its cached answer on the first query of this
        // drag.
        dndInstanceID += 1;
        return tower;
    }

    /// <summary>
    /// A tower is dragged, or the last drag ended less than the guard time ago. Measured on real time like the drag
    /// itself, so a paused or slowed battle does not keep the interface locked in the drag.
    /// </summary>
    public static bool InDragNDropPhase() =>
        Live is { } tm && ((tm.dndTower is { } t && t) || Time.UnscaledTime - dndCooldown < DragGuard);

    public static UnitTower? GetDragNDropTower() => Live?.dndTower is { } t && t ? t : null;

    public static bool DnDHasValidPos() =>
        GetDragNDropTower() is { } t && sInfo is { } info && info.HasValidPoint() && info.CanBuildTower(t.prefabID);

    public static void ExitDragNDropPhase()
    {
        // A destroyed tower still passes this test, so the selection and the field are cleared and
        // only Destroy is skipped.
        if (Live is not { } tm || tm.dndTower is not { } t)
        {
            return;
        }

        if (t)
        {
            Destroy(t.GameObject);
        }

        SelectControl.ClearUnit();
        tm.dndTower = null;
    }

    protected override void Update()
    {
        base.Update();
        if (UIControl.UsingDragDropSwitch() || dndTower is not { } tower || !tower)
        {
            return;
        }

        // Keeps the click that started the drag from also dropping the tower: after a start at
        // 10.0, a release at 10.1 is ignored.
        if (Time.UnscaledTime - dndCooldown <= DragGuard)
        {
            return;
        }

        var pointer = new Vector3(Input.MousePosition, 0);
        bool release = Input.GetMouseButtonUp(0);
        // A release forces a new query even when the pointer is still, so Drop judges the scene as
        // it is now.
        if (pointer != lastDnDCursorPos || release)
        {
            lastDnDCursorPos = pointer;
            // Ray size 0 picks a thin ray instead of a sphere cast; the radius matters only in
            // free-form mode.
            sInfo = GetSelectInfo(pointer, dndInstanceID, tower.radius, 0);
            if (sInfo.HasWorldPoint())
            {
                tower.Transform.Position = sInfo.GetPos();
            }
            else if (CameraControl.GetMainCam() is { } cam && cam)
            {
                tower.Transform.Position = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 15));
            }
        }

        if (release)
        {
            Drop(tower);
        }
        else if (Input.GetMouseButtonDown(1))
        {
            ExitDragNDropPhase();
        }
    }

    private void Drop(UnitTower tower)
    {
        var info = sInfo;
        // Every test comes before SpendRsc, so a refused drop costs nothing.
        if (info is null || !info.HasValidPoint() || !info.AvailableForBuild() || !info.CanBuildTower(tower.prefabID))
        {
            GameControl.InvalidAction(InvalidBuildPoint);
            ExitDragNDropPhase();
            return;
        }

        var cost = tower.GetCost(-1);
        if (!RscManager.HasSufficientRsc(cost))
        {
            GameControl.InvalidAction(InsufficientResources);
            ExitDragNDropPhase();
            return;
        }

        RscManager.SpendRsc(cost);
        SelectControl.ClearUnit();
        if (freeFormMode)
        {
            // A free-form answer carries no platform, so the tower gets its own, whose single node
            // is 0.
            AddTower(tower, CreatePlatformForTower(tower, gridSize), 0);
        }
        else
        {
            AddTower(tower, info.platform, info.nodeID);
        }

        tower.Build(false);
        // Cleared without Destroy, because the dragged copy itself is now the standing tower.
        dndTower = null;
        dndCooldown = Time.UnscaledTime;
    }
}
