using Varn.Engine;

namespace Varn;

/// <summary>The battle's own pause screen: resume, restart or leave for the menu; the battle stands still while it is open.</summary>
public class UIPauseScreen : UIScreen
{
    public static UIPauseScreen? instance;

    public UIButton? buttonResume;
    public UIButton? buttonRestart;
    public UIButton? buttonMainMenu;

    // A button that leaves the level acts once; the scene is already on its way.
    public float cachedTimeScale = 1;

    private bool _shown;

    public static void Show()
    {
        if (instance is { } i && i)
        {
            i._Show(0.25f);
        }
    }

    public static void Hide()
    {
        if (instance is { } i && i)
        {
            i._Hide(0.25f);
        }
    }

    public static bool IsShown() => instance is { } i && i && i._shown;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameControl.UnpauseGame(this);
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        base.Start();
        Bind(buttonResume, OnResumeButton);
        Bind(buttonRestart, OnRestartButton);
        Bind(buttonMainMenu, OnMenuButton);
        if (!_shown)
        {
            thisObj?.SetActive(false);
        }
    }

    /// <summary>Opens the screen and stops the battle; a screen already open stays as it is.</summary>
    public override void _Show(float duration = 0.25f)
    {
        if (_shown)
        {
            return;
        }

        _shown = true;
        cachedTimeScale = TimeScaleArbiter.ResumeScale;
        GameControl.PauseGame(this);
        UIControl.instance?.BlurFadeIn();
        _Show(false, duration);
    }

    public override void _Hide(float duration = 0.25f)
    {
        if (!_shown)
        {
            return;
        }

        _shown = false;
        GameControl.UnpauseGame(this);
        UIControl.instance?.BlurFadeOut();
        if (canvasGroup is { } g && g && thisObj is { } obj)
        {
            g.BlocksRaycasts = false;
            UI.FadeOut(g, duration, obj);
        }
    }

    public void OnResumeButton(GameObject butObj, int pointerID) => Hide();

    public void OnRestartButton(GameObject butObj, int pointerID) => LeaveOnce(buttonRestart, GameControl.RestartLevel);

    public void OnMenuButton(GameObject butObj, int pointerID) => LeaveOnce(buttonMainMenu, GameControl.MainMenu);
}
