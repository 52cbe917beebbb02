/*
 * Drives the settings popup and the pause popup by clicks and reads the outcome from the settings,
 * the audio volumes and the popup itself. OpenSettings opens the popup and lets half a second pass
 * before a test clicks in it. Switch and Saved turn the same word into a toggle and its setting,
 * so one theory body serves all three rows. The login tests add a FacebookManager object first,
 * since the login button depends on it.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.Menus;

public sealed class SettingsPopupTests : MenuTestBase
{
    private PopupSetting OpenSettings()
    {
        var popup = Popups().OpenPopup<PopupSetting>(PopupID.PopupSetting)!;
        RunReal(0.5f);
        return popup;
    }

    /// <summary>
    /// Words other than "sound" and "music" select the digits toggle; Saved has to map them the
    /// same way.
    /// </summary>
    private static Toggle Switch(PopupSetting p, string which) => which switch
    {
        "sound" => p.toggleSound!,
        "music" => p.toggleMusic!,
        _ => p.toggleDigit!,
    };

    private static bool Saved(SettingManager s, string which) => which switch
    {
        "sound" => s.enableSoundFx,
        "music" => s.enableMusic,
        _ => s.enableDigit,
    };

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    [InlineData("digits")]
    public void A_switch_turned_off_takes_effect_at_once_and_stays_off_after_a_restart_of_the_game(string which)
    {
        var audio = GameAudio.CreateManager();
        var popup = OpenSettings();
        Assert.True(Switch(popup, which).IsOn);

        Click(Switch(popup, which));

        Assert.False(Saved(Settings, which));
        // Each row also guards the other volume: "sound" expects music 1 and sound 0, while
        // "digits" expects both to stay at 1.
        Assert.Equal(which == "music" ? 0f : 1f, audio.musicVolume);
        Assert.Equal(which == "sound" ? 0f : 1f, audio.soundVolume);

        popup.Close();
        RunReal(1f);
        Restart();
        Assert.False(Saved(Settings, which));
        popup = OpenSettings();
        Assert.False(Switch(popup, which).IsOn);
        // Two of the three switches are still on, so the restart kept the one change without
        // touching its neighbours.
        Assert.Equal(3 - 1, new[] { "sound", "music", "digits" }.Count(w => Switch(popup, w).IsOn));
    }

    [Fact]
    public void The_pause_screen_switches_the_same_settings()
    {
        var audio = GameAudio.CreateManager();
        new GameObject("GameControl").AddComponent<GameControl>();
        GameControl.StartGame();
        var pause = Popups().OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame)!;
        RunReal(0.5f);

        Click(pause.toggleMusic!);

        Assert.False(Settings.enableMusic);
        Assert.Equal(0f, audio.musicVolume);
        Assert.True(GameControl.IsGamePaused());
    }

    [Fact]
    public void The_login_shows_only_while_the_social_service_is_there_and_the_player_is_logged_out()
    {
        Assert.False(OpenSettings().btnLogin!.GameObject.ActiveSelf);
        PopupManager.Instance.CloseCurrentPopup();
        RunReal(1f);

        new GameObject("Services").AddComponent<FacebookManager>();
        var popup = OpenSettings();
        Assert.True(popup.btnLogin!.GameObject.ActiveSelf);

        Click(popup.btnLogin);
        // Login finishes some frames after the click, so both the logged-in state and the hidden
        // button are waited for.
        Assert.True(Pump(() => Varn.Services.Social.IsLoggedIn && !popup.btnLogin.GameObject.ActiveSelf));
        popup.Close();
        RunReal(1f);
        Assert.False(OpenSettings().btnLogin!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_login_says_so_and_lets_the_player_try_again()
    {
        new GameObject("Services").AddComponent<FacebookManager>();
        ((LocalSocialNetwork)Varn.Services.Social).RefuseLogin = true;
        var popup = OpenSettings();

        Click(popup.btnLogin!);
        var message = PopupManager.Instance.GetPopup(PopupID.PopupMessage) as PopupMessage;
        // The popup is looked up again on every poll, because the message may not exist yet right
        // after the click.
        Assert.True(Pump(() => (message = PopupManager.Instance.GetPopup(PopupID.PopupMessage) as PopupMessage) is { } m && m.GameObject.ActiveSelf));

        Assert.Equal(("Login false", "Please check internet connection and try again"), (message!.txtTitle!.Text, message.txtMessage!.Text));
        Assert.False(message.btnLayout!.ActiveSelf);
        // A refused login must leave the button visible and usable, or the player could not retry.
        Assert.True(popup.btnLogin!.Interactable);
        Assert.True(popup.btnLogin.GameObject.ActiveSelf);
    }
}
