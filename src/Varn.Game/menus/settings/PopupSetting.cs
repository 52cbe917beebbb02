/*
 * Builds and runs the settings popup opened from the menu. BuildTemplate creates the controls and
 * stores them in the popup's fields, and OnShow then fills in current values and attaches the
 * handlers at each showing. The login runs in two steps: OnLoginFacebook locks the button and
 * starts the request, and LoginDone receives the result and unlocks it.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The menu's settings: damage numbers, sound and music, the client version and the social login.</summary>
public class PopupSetting : Popup
{
    /// <summary>
    /// BuildTemplate fills these controls in; the code below checks for null, so a layout may leave
    /// one out.
    /// </summary>
    public Toggle? toggleDigit;
    public Toggle? toggleSound;
    public Toggle? toggleMusic;
    public Button? btnClose;
    public Button? btnLogin;
    public Label? txtVersion;

    private static FirebaseManager.ELocation Location => FirebaseManager.ELocation.PopupSetting;

    public override void OnShow()
    {
        base.OnShow();
        if (txtVersion is not null)
        {
            txtVersion.Text = SplashScene.version;
        }

        Feedback.ShowUp(Location);
        SettingToggles.Bind(toggleDigit, toggleSound, toggleMusic);
        if (btnClose is not null)
        {
            // OnShow can run again on the same popup, so old handlers are cleared first; otherwise
            // a second showing would play the sound and call Close twice per press.
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Feedback.Press(Location, FirebaseManager.BtnID.Close);
                Close();
            });
        }

        if (btnLogin is not null)
        {
            // Login is offered only when a Facebook manager exists and the player is not logged in
            // yet, checked anew at each showing.
            btnLogin.GameObject.SetActive(FacebookManager.HasInstance && !Services.Social.IsLoggedIn);
            btnLogin.Interactable = true;
            btnLogin.OnClick.RemoveAllListeners();
            btnLogin.OnClick.AddListener(OnLoginFacebook);
        }
    }

    public void OnLoginFacebook()
    {
        Feedback.Sound("BtnClick");
        if (btnLogin is not null)
        {
            // Locked until LoginDone runs, so a second press cannot start another login meanwhile.
            btnLogin.Interactable = false;
        }

        Feedback.Press(Location, FirebaseManager.BtnID.Login);
        if (!FacebookManager.HasInstance)
        {
            // Without a manager no callback would come, so the failure is reported directly, which
            // also unlocks the button.
            LoginDone(false);
            return;
        }

        FacebookManager.Instance.Login(LoginDone);
    }

    private void LoginDone(bool success)
    {
        // The answer may arrive after the popup has been destroyed, and its controls must not be
        // touched then.
        if (this.IsDestroyed)
        {
            return;
        }

        if (success)
        {
            btnLogin?.GameObject.SetActive(false);
        }
        else if (PopupManager.HasInstance)
        {
            PopupManager.Instance.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData("Login false", "Please check internet connection and try again", null, null, "Yes", "No"));
        }

        if (btnLogin is not null)
        {
            btnLogin.Interactable = true;
        }
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupSetting), go =>
    {
        var parts = PopupLayout.Frame(go, "Settings", UiSymbols.Gear(), new Vector2(520f, 440f));
        var popup = go.AddComponent<PopupSetting>();
        popup.popupID = PopupID.PopupSetting;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        // Each row is 52 high and starts 62 below the previous one (18, 80, 142), which leaves a
        // gap of 10.
        popup.toggleSound = SettingToggles.Row(parts.Body, "Sound", MenuSymbols.Speaker(), 18f);
        popup.toggleMusic = SettingToggles.Row(parts.Body, "Music", MenuSymbols.Note(), 80f);
        popup.toggleDigit = SettingToggles.Row(parts.Body, "Damage numbers", MenuSymbols.Burst(), 142f);

        popup.btnLogin = UiKit.TextButton(parts.Body, "Log in", Palette.Blue, null);
        UiKit.PlaceCentre(popup.btnLogin.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(240f, 52f));

        // The "v" is only a filler until OnShow writes the version.
        popup.txtVersion = UiKit.Text(parts.Body, "v", 14f, Palette.Muted, align: TextAnchor.MiddleRight);
        UiKit.Place(popup.txtVersion.RectTransform, new Vector2(1f, 0f), new Vector2(-22f, 14f), new Vector2(200f, 20f));
    });
}
