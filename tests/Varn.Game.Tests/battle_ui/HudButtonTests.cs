/*
 * Checks the buttons and labels shown over a running battle: speed, double damage, the life at the
 * base and the wave progress. The tests start a battle through PlayerBattle, most of them also
 * start the waves, and then they press a button or change a value and read the display. No ad
 * manager is added here, so a button that needs a video always ends in the message popup that
 * OpenMessage looks for. Waits under a pause use RunReal, because game time stands still there.
 */
namespace Varn.Game.Tests.BattleUi;

/// <summary>The heads-up display's buttons and labels: speed, double damage, life, the wave progress.</summary>
public sealed class HudButtonTests : BattleUiTest
{
    /// <summary>
    /// Null both when there is no message popup and when it exists but is hidden, since a closed
    /// popup may still be found by its id.
    /// </summary>
    private static PopupMessage? OpenMessage() =>
        PopupManager.Instance.GetPopup(PopupID.PopupMessage) is PopupMessage m && m.GameObject.ActiveSelf ? m : null;

    [Fact]
    public void Speed_goes_down_at_once_and_up_only_through_a_video_that_was_not_shown()
    {
        PlayerBattle();
        StartWaves();
        var bar = UIHUDButton.Instance;

        // Without the advertisement service no video is shown: the message says so, the speed stays.
        Click(bar.buttonFF!);
        Assert.Equal(1f, Time.TimeScale);
        var message = OpenMessage();
        Assert.NotNull(message);
        Assert.Equal((UIHUDButton.AdsNotAvailable, UIHUDButton.AdsNotAvailable), (message!.txtTitle!.Text, message.txtMessage!.Text));
        Assert.False(message.btnLayout!.ActiveSelf);
        message.Close();
        RunReal(1f);

        // At double speed (or any speed but 1) a press brings it back to 1 without a video.
        TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.DoubleSpeed);
        Click(bar.buttonFF!);
        Assert.Equal(1f, Time.TimeScale);
        // Back at speed 1, the button again shows the picture that offers double speed.
        Assert.Same(bar.spriteX2, bar.imgX2!.Sprite);
        Assert.Null(OpenMessage());
    }

    [Fact]
    public void A_double_damage_video_not_shown_keeps_the_battle_still_until_its_message_is_closed()
    {
        PlayerBattle();
        StartWaves();
        var bar = UIHUDButton.Instance;
        Click(bar.buttonX2Damage!);
        Assert.True(GameControl.IsGamePaused());
        Assert.True(bar.buttonX2Damage!.button!.Interactable, "the button stays disabled after a failed video");
        var message = OpenMessage()!;
        // Two real seconds go by to show that the pause does not run out by itself; only closing
        // the message ends it.
        RunReal(2f);
        Assert.True(GameControl.IsGamePaused());
        message.Close();
        RunReal(1f);
        Assert.True(GameControl.IsGamePlaying());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Double_damage_counts_down_its_badge_on_game_time_and_gives_the_button_back_at_the_end()
    {
        PlayerBattle();
        StartWaves();
        var bar = UIHUDButton.Instance;
        SetConfig(GameConfigEnum.X2DamageDuration, "3");
        // The coroutine is started directly, past the video, so the test disables the button
        // itself. Otherwise the last check, that the button is given back, would prove nothing.
        bar.buttonX2Damage!.SetInteractable(false);
        bar.StartCoroutine(bar.X2DamageCD());
        Assert.True(bar.x2DamageProgress!.Transform.Parent!.GameObject.ActiveSelf);
        Host.RunSeconds(1.5f);
        // The badge cuts off the fraction: 1.5 of 3 seconds are left here and read 1s, and 0.5
        // left below reads 0s.
        Assert.Equal("1s", bar.x2DamageProgress.Text);
        Host.RunSeconds(1f);
        Assert.Equal("0s", bar.x2DamageProgress.Text);
        using (TimeScaleArbiter.Pause(this))
        {
            // Longer than the half second left, so the badge would be gone if it counted real
            // time.
            RunReal(2f);
            Assert.True(bar.x2DamageProgress.Transform.Parent!.GameObject.ActiveSelf);
        }

        // Brings the game time to 3.1 seconds, just past the duration of 3.
        Host.RunSeconds(0.6f);
        Assert.False(bar.x2DamageProgress.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(bar.buttonX2Damage.button!.Interactable);
    }

    [Fact]
    public void The_life_over_the_base_shows_the_life_and_its_cap_when_capped()
    {
        PlayerBattle();
        var hud = EngineObject.FindObjectOfType<UIHUD>()!;
        Assert.Equal(Game.life.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.lifeItem!.lbMain!.Text);
        Game.capLife = true;
        Game.lifeCap = 20;
        Game.life = 12;
        // Setting the fields does not redraw the label; this call does, and with capLife on it
        // adds the cap after the slash.
        Tarnak.OnLifeChanged(12);
        Assert.Equal("12/20", hud.lifeItem.lbMain.Text);
        var life = CentreOf(hud.lifeItem.rectT!);
        var baseAt = ScreenOf(Control.MainBase!.GetPosHpBar());
        // The corners of the element are compared directly with a screen position, as Click does
        // too, so this holds only while canvas and screen share their coordinates.
        Assert.True(Vector2.Distance(life, baseAt) < 60f, "the life is not over the base: " + life + " and " + baseAt);
    }

    [Fact]
    public void The_wave_progress_tells_the_level_and_wave_and_a_wave_spawned_at_once_fills_its_bar()
    {
        // A wave of one creep spawns all at once: its spawn time is zero.
        WriteWaves(0, (0, "Grunt", 1), (1, "Grunt", 1));
        // The waves have to be written before this call, which sets the battle up from them.
        PlayerBattle();
        var progress = EngineObject.FindObjectOfType<WaveProgress>()!;
        Assert.Equal("Level 1 - Wave 0/2", progress.txtWaveProgress!.Text);
        StartWaves();
        Assert.Equal("Level 1 - Wave 1/2", progress.txtWaveProgress.Text);
        Assert.Equal(0f, progress.waveDatas[0].duration);
        Host.Step();
        // With a duration of 0, a plain division of elapsed time by duration could give NaN, which
        // the bar cannot show.
        Assert.False(float.IsNaN(progress.waveTimeProgress!.FillAmount));
        // One of two waves fully spawned is half the bar, 0.5; the limit of 0.45 leaves room for
        // rounding or a fill still moving.
        Assert.True(progress.waveProgress!.FillAmount > 0.45f);
    }
}
