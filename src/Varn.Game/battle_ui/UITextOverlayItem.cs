using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One floating text of the pool: it pops up at a world point, rises, swells and fades on game time, then is free
/// again. Its motion is worked out from its age each frame, so a warm pool makes nothing new.
/// </summary>
public class UITextOverlayItem : Behaviour
{
    public const float Lifetime = 0.8f;

    public Vector3 targetPos;
    public float duration;
    public Label? label;
    public GameObject? thisObj;
    public RectTransform? rectT;
    public CanvasGroup? canvasG;
    public bool isShowing = true;

    private Vector2 _origin;
    private float _drift;
    private float _age;
    private bool _init;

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
        label = GetComponent<Label>() ?? GetComponentInChildren<Label>(includeInactive: true);
    }

    public bool IsActive() => GameObject.ActiveInHierarchy;

    /// <summary>Shows the text at the screen point of a world position; a drifting text also slides 30 to 50 units right.</summary>
    public void Show(string text, Vector3 pos, Color color, bool drift)
    {
        Init();
        targetPos = pos;
        duration = UIOverlayText.GetDuration();
        if (label is { } l && l)
        {
            l.Text = text;
            l.Color = color;
        }

        _origin = Vector2.Zero;
        if (CameraControl.GetMainCam() is { } cam)
        {
            var screen = cam.WorldToScreenPoint(pos);
            float k = UI.GetScaleFactor();
            _origin = new Vector2(screen.X * k, screen.Y * k);
        }

        _drift = drift ? GameRandom.Range(30f, 50f) : 0f;
        _age = 0f;
        GameObject.SetActive(true);
        Pose();
    }

    /// <summary>On or off with the damage numbers; an item turned off is hidden at once.</summary>
    public void OnSetShow(bool flag)
    {
        isShowing = flag;
        GameObject.SetActive(flag);
    }

    protected override void Update()
    {
        base.Update();
        _age += Time.DeltaTime;
        if (_age >= Lifetime)
        {
            GameObject.SetActive(false);
            return;
        }

        Pose();
    }

    // Rise 80 in 0.2 s easing out, settle back 10 by 0.7 s; drift over 0.3 s; swell from half to 1.5 by 0.3 s and
    // back to 1 by 0.8 s; fade from 0.3 s to 0.8 s.
    private void Pose()
    {
        float t = _age;
        float y = t < 0.2f
            ? 80f * Easing.Evaluate(Ease.OutCubic, t / 0.2f)
            : 80f - (10f * Math.Clamp((t - 0.2f) / 0.5f, 0f, 1f));
        float x = _drift * Easing.Evaluate(Ease.OutBack, Math.Clamp(t / 0.3f, 0f, 1f));
        float scale = t < 0.3f
            ? 0.5f + (1f * Easing.Evaluate(Ease.InOutBack, t / 0.3f))
            : 1.5f - (0.5f * Math.Clamp((t - 0.3f) / 0.5f, 0f, 1f));
        float alpha = t < 0.3f ? 1f : 1f - Math.Clamp((t - 0.3f) / 0.5f, 0f, 1f);
        if (rectT is { } rect)
        {
            rect.AnchoredPosition = _origin + new Vector2(x, y);
            rect.Transform.LocalScale = new Vector3(scale, scale, scale);
        }

        if (canvasG is { } g)
        {
            g.Alpha = alpha;
        }
    }
}
