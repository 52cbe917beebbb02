/*
 * Runs the pause popup of a battle, with this popup passed to GameControl as the holder of the
 * pause. OnShow takes the pause, and both Close and OnDisable release it, so the battle resumes
 * whether the popup is closed or merely hidden. Restart leaves at once, while quit first asks
 * through a message popup and continues in QuitToMenu. BuildTemplate assembles the controls that
 * OnShow wires up.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The pause screen of a battle: the battle stands still while it is open, and every way out (close,
/// continue, restart, quit) resumes it once. Restart and quit then leave the level through the loader.
/// </summary>
public class PopupSettingInGame : Popup
{
    public Toggle? toggleDigit;
    public Toggle? toggleSound;
    public Toggle? toggleMusic;
    public Button? btnClose;
    public Button? btnContinue;
    public Button? btnRestart;
    public Button? btnQuit;

    private static FirebaseManager.ELocation Location => FirebaseManager.ELocation.PopupSettingInGame;

    public override void OnShow()
    {
        base.OnShow();
        GameControl.PauseGame(this);
        Feedback.ShowUp(Location);
        SettingToggles.Bind(toggleDigit, toggleSound, toggleMusic);
        Replace(btnClose, () =>
        {
            Feedback.Sound("BtnClose");
            Feedback.Press(Location, FirebaseManager.BtnID.Close);
            Close();
        });
        // Continue does the same as the close button and reports the same button id, so the two
        // presses look alike in the log apart from their sound.
        Replace(btnContinue, () =>
        {
            Feedback.Sound("BtnClick");
            Feedback.Press(Location, FirebaseManager.BtnID.Close);
            Close();
        });
        Replace(btnRestart, OnRestart);
        Replace(btnQuit, OnQuit);
    }

    /// <summary>Closes and resumes the battle; nothing more when it was already closing.</summary>
    public override bool Close()
    {
        // A refused close returns before the unpause, so callers learn that nothing was closed and
        // the pause is left alone.
        if (!base.Close())
        {
            return false;
        }

        GameControl.UnpauseGame(this);
        return true;
    }

    public void OnRestart()
    {
        Feedback.Sound("BtnClick");
        Feedback.Press(Location, FirebaseManager.BtnID.Restart);
        if (btnRestart is not null)
        {
            btnRestart.Interactable = false;
        }

        // Closing first releases the pause before the level is reloaded. The result is ignored, so
        // the restart goes ahead even if the popup was already closing.
        Close();
        GameControl.RestartLevel();
    }

    public void OnQuit()
    {
        Feedback.Sound("BtnClick");
        Feedback.Press(Location, FirebaseManager.BtnID.Quit);
        // The confirmation needs the popup manager; without one the press does not leave the
        // battle.
        if (!PopupManager.HasInstance)
        {
            return;
        }

        // This popup stays open behind the question, so the battle remains paused until the player
        // answers, and declining returns here.
        PopupManager.Instance.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData("Are you sure?", "Do you want to quit?", QuitToMenu, null, "Yes", "No"));
    }

    /// <summary>
    /// Runs as the callback of the confirmation message. The order matters as in OnRestart: close
    /// and unpause, then load the menu.
    /// </summary>
    private void QuitToMenu()
    {
        if (btnQuit is not null)
        {
            btnQuit.Interactable = false;
        }

        Close();
        GameControl.MainMenu();
    }

    /// <summary>Hidden without closing (a new scene hides every popup): the pause it holds ends with it.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        // After a normal Close the pause has already been released, so this call can repeat for
        // the same holder.
        GameControl.UnpauseGame(this);
    }

    /// <summary>
    /// Makes the action the button's sole listener, so repeated showings do not stack handlers. It
    /// also re-enables the button, since restart and quit disable theirs when used.
    /// </summary>
    private static void Replace(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupSettingInGame), go =>
    {
        var parts = PopupLayout.Frame(go, "Paused", MenuSymbols.Pause(), new Vector2(600f, 420f));
        var popup = go.AddComponent<PopupSettingInGame>();
        popup.popupID = PopupID.PopupSettingInGame;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        popup.toggleSound = SettingToggles.Row(parts.Body, "Sound", MenuSymbols.Speaker(), 18f);
        popup.toggleMusic = SettingToggles.Row(parts.Body, "Music", MenuSymbols.Note(), 80f);
        popup.toggleDigit = SettingToggles.Row(parts.Body, "Damage numbers", MenuSymbols.Burst(), 142f);

        // The button widths add up to 160 + 160 + 190 = 510, which leaves 90 of the 600 wide
        // window for gaps and margins.
        var row = PopupLayout.ButtonRow(parts.Body, "Buttons", 30f, 58f, 16f);
        popup.btnQuit = UiKit.TextButton(row, "Quit", Palette.Red, MenuSymbols.Home());
        popup.btnQuit.RectTransform.SizeDelta = new Vector2(160f, 58f);
        popup.btnRestart = UiKit.TextButton(row, "Restart", Palette.Blue, MenuSymbols.Restart());
        popup.btnRestart.RectTransform.SizeDelta = new Vector2(160f, 58f);
        popup.btnContinue = UiKit.TextButton(row, "Continue", Palette.Gold, UiSymbols.Play(), dark: true);
        popup.btnContinue.RectTransform.SizeDelta = new Vector2(190f, 58f);
    });
}
