using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The meteor booster's aim marker on the screen, over the creep the strike is aimed at while the strike counts down.</summary>
public class UIBooster : Singleton<UIBooster>
{
    public RectTransform? parent;
    public RectTransform? meteorTarget;

    /// <summary>The launch sound, and the marker over the target for the effect's delay.</summary>
    public static void MeteorAimTarget(Unit? target, float delay)
    {
        Feedback.Sound("BoosterMeteorShoot");
        if (HasInstance && Instance is { } ui && ui)
        {
            ui.StartCoroutine(ui.IE_MeteorAimTarget(target, delay));
        }
    }

    public IEnumerator IE_MeteorAimTarget(Unit? target, float delay)
    {
        if (meteorTarget is not { } marker || parent is not { } area)
        {
            yield break;
        }

        marker.GameObject.SetActive(true);
        float remaining = delay;
        var cam = QelGameControl.HasInstance && QelGameControl.Instance.mainCam is { } c && c ? c : CameraControl.GetMainCam();
        while (remaining > 0 && target != null && target && cam is not null)
        {
            var viewport = cam.WorldToViewportPoint(target.GetPos());
            marker.AnchoredPosition = new Vector2(Math.Clamp(viewport.X, 0f, 1f) * area.Rect.Width, Math.Clamp(viewport.Y, 0f, 1f) * area.Rect.Height);
            yield return null;
            remaining -= Time.DeltaTime;
        }

        marker.GameObject.SetActive(false);
    }
}
