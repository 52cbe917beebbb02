using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The base of a battle screen: its object, its rectangle and the canvas group it fades in and out through.</summary>
public class UIScreen : Behaviour
{
    public GameObject? thisObj;
    public RectTransform? rectT;
    public CanvasGroup? canvasGroup;

    // The first press of a button that leaves the battle wins; the others do nothing.
    private bool _leaving;

    /// <summary>Leaves the battle once: the first press sounds, dulls its button and leaves; later presses do nothing.</summary>
    protected void LeaveOnce(UIButton? pressed, Action leave)
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        Feedback.Sound("BtnClick");
        pressed?.SetInteractable(false);
        leave();
    }

    protected static void Bind(UIButton? button, CallbackInputDependent handler)
    {
        button?.Init();
        button?.SetCallback(null, null, handler, null);
    }

    /// <summary>The set-up on creation: the screen starts transparent, at the middle of its parent's anchors.</summary>
    protected override void Awake()
    {
        base.Awake();
        thisObj = GameObject;
        rectT = RectTransform.Of(GameObject);
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0;
        rectT.AnchoredPosition = Vector2.Zero;
    }

    public virtual void _Show(float duration = 0.25f) => _Show(false, duration);

    public virtual void _Hide(float duration = 0.25f)
    {
        if (canvasGroup is { } g && g && thisObj is { } obj)
        {
            UI.FadeOut(g, duration, obj);
        }
    }

    /// <summary>Shows the screen at once or fading in on real time; it takes pointer events again.</summary>
    public void _Show(bool instant, float duration)
    {
        if (canvasGroup is not { } g || !g || thisObj is not { } obj)
        {
            return;
        }

        g.Interactable = true;
        g.BlocksRaycasts = true;
        if (instant)
        {
            UI.StopFade(g);
            g.Alpha = 1;
            obj.SetActive(true);
        }
        else
        {
            UI.FadeIn(g, duration, obj);
        }
    }

    public void _Hide(bool instant, float duration)
    {
        if (canvasGroup is not { } g || !g || thisObj is not { } obj)
        {
            return;
        }

        if (instant)
        {
            UI.StopFade(g);
            g.Alpha = 0;
            obj.SetActive(false);
        }
        else
        {
            UI.FadeOut(g, duration, obj);
        }
    }
}
