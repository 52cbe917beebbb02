using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The end of a battle told plainly: "Level Completed" or "Game Over", with the next level, a restart and the menu.</summary>
public class UIGameOverScreen : UIScreen
{
    public const string TextWon = "Level Completed";
    public const string TextLost = "Game Over";

    public static UIGameOverScreen? instance;

    public Label? lbGameOverMsg;
    public UIButton? buttonContinue;
    public UIButton? buttonRestart;
    public UIButton? buttonMainMenu;

    // A button that leaves the level acts once; the scene is already on its way.

    public static void Show(bool playerWon)
    {
        if (instance is { } i && i)
        {
            i._Show(playerWon);
        }
    }

    public static void Hide()
    {
        if (instance is { } i && i && i.thisObj is { } obj && obj.ActiveSelf)
        {
            i._Hide(0.25f);
        }
    }

    public static bool IsShown() => instance is { } i && i && i.thisObj is { } obj && obj.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        base.Start();
        Bind(buttonContinue, OnContinueButton);
        Bind(buttonRestart, OnRestartButton);
        Bind(buttonMainMenu, OnMenuButton);
        if (canvasGroup is { Alpha: <= 0 })
        {
            thisObj?.SetActive(false);
        }
    }

    public void _Show(bool playerWon)
    {
        if (lbGameOverMsg is { } label && label)
        {
            label.Text = playerWon ? TextWon : TextLost;
        }

        // The next level is offered only where the battle knows which scene plays it.
        buttonContinue?.SetActive(playerWon && GameControl.instance is { } gc && !string.IsNullOrEmpty(gc.nextLevelName));
        _Show(false, 0.25f);
    }

    public void OnContinueButton(GameObject butObj, int pointerID) => LeaveOnce(buttonContinue, GameControl.NextLevel);

    public void OnRestartButton(GameObject butObj, int pointerID) => LeaveOnce(buttonRestart, GameControl.RestartLevel);

    public void OnMenuButton(GameObject butObj, int pointerID) => LeaveOnce(buttonMainMenu, GameControl.MainMenu);
}
