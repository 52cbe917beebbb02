/*
 * Checks single pieces of the battle interface on objects built by hand, without a full battle
 * scene: the countdown, the revive offer, the closing of popups, the build marker of a platform
 * and the lookup of the tutorial manager. A test adds the component to a new GameObject, drives it
 * by direct calls or by letting game time run, and reads the visible result. The revive tests also
 * depend on state outside their objects, namely the config table, the stored Prefs and
 * TimeSchedule.Clock. ReviveScene prepares the config and the clock before the first offer, and
 * Dispose puts the clock back.
 */
using System.Globalization;
using Varn.Engine.Physics;
using Varn.Engine.Storage;
using Varn.Engine.UI;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Level;

public sealed class BuildInterfaceTests : BuildTest
{
    private readonly TableFixture _content = new();

    /// <summary>
    /// The clock is static, so the fixed time set by ReviveScene would reach later tests if it were
    /// not put back here.
    /// </summary>
    public override void Dispose()
    {
        TimeSchedule.Clock = SystemClock.Instance;
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The first text is read at the start, the others at 0.6, 1.85, 3.1 and 4.35 seconds, in the
    /// middle of the steps and clear of their edges. From 3, the changes fall at 1.25, 2.5 and 3.75
    /// seconds, which gives 3, 3, 2, 1 and the end text. From 0, the label stays untouched for one
    /// step and then shows the end text.
    /// </summary>
    [Theory]
    [InlineData(3, "Defend!", new[] { "3", "3", "2", "1", "Defend!" })]
    [InlineData(0, "Last wave!", new[] { "", "", "Last wave!", "Last wave!", "Last wave!" })]
    public void The_countdown_steps_every_one_and_a_quarter_seconds_and_then_runs_its_action(int count, string end, string[] shown)
    {
        var label = new GameObject("label").AddComponent<Label>();
        label.Text = "";
        var cd = new GameObject("countdown").AddComponent<UICountdown>();
        cd.txt_Countdown = label;
        int ended = 0;
        UICountdown.StartCountdown(count, () => ended++, end);

        var seen = new List<string> { label.Text };
        for (int i = 0; i < 4; i++)
        {
            Host.RunSeconds(i == 0 ? 0.6f : 1.25f);
            seen.Add(label.Text);
        }

        Assert.Equal(shown, seen);
        Assert.Equal(1, ended);
        // One more whole step passes to show that the action does not run a second time.
        Host.RunSeconds(1.25f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_paused_countdown_stands_still_and_a_restart_drops_the_earlier_action()
    {
        // No label is assigned, so the countdown also has to run without one.
        new GameObject("countdown").AddComponent<UICountdown>();
        var calls = new List<string>();
        UICountdown.StartCountdown(1, () => calls.Add("first"), "x");
        using var pause = TimeScaleArbiter.Pause(this);
        // Three seconds would cover the single step of 1.25 more than twice, so an empty list
        // means the pause held it.
        Host.RunSeconds(3);
        Assert.Empty(calls);
        pause.Release();
        UICountdown.StartCountdown(1, () => calls.Add("second"), "x");
        // Just over one step: long enough for the second action, and for the first one too had it
        // survived the restart.
        Host.RunSeconds(1.3f);
        Assert.Equal(new[] { "second" }, calls);
    }

    /// <summary>
    /// Sets the daily limit and the countdown, then leaves a closed popup for TryToShowRevive to
    /// open. The clock stands at noon of the day that TokenCases treats as today.
    /// </summary>
    private PopupRevive ReviveScene(int perDay, int countdown)
    {
        _content.WriteConfig(
            (GameConfigEnum.ReviveTokenPerDay, perDay.ToString(CultureInfo.InvariantCulture)),
            (GameConfigEnum.RevivePopupCountDown, countdown.ToString(CultureInfo.InvariantCulture)));
        new GameObject("GameControl").AddComponent<GameControl>();
        var go = new GameObject("PopupRevive");
        var p = go.AddComponent<PopupRevive>();
        go.SetActive(false);
        TimeSchedule.Clock = new Varn.Game.Tests.Saves.TestClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local));
        return p;
    }

    /// <summary>
    /// The limit is 2: one revive used today leaves an offer, two leave none. Late last evening is
    /// only 13 hours before the test's noon yet counts as another day, and so does the same date a
    /// year earlier. The stored count stays at 2 for an older day and drops to 0 only for a date
    /// that cannot be read.
    /// </summary>
    public static TheoryData<string?, int, bool, int> TokenCases => new()
    {
        // last revive, revives used then, offered with 2 a day, tokens stored after the check; days are calendar days
        { null, 0, true, 0 },
        { "2026-12-27 08:00:00", 1, true, 1 },
        { "2026-12-27 08:00:00", 2, false, 2 },
        { "2026-12-27T00:00:01.0000000", 2, false, 2 },
        { "2025-12-27 08:00:00", 2, true, 2 },
        { "2026-12-26 23:00:00", 2, true, 2 },
        { "not a date", 5, true, 0 },
    };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public void The_offer_opens_while_revives_are_left_today(string? last, int used, bool offered, int stored)
    {
        var p = ReviveScene(2, 5);
        if (last is not null)
        {
            // Text with a T, or text that is no date, is stored as it stands. Other dates are
            // rewritten in the invariant month/day/year form, so the check has to read both forms.
            string text = last.Contains('T', StringComparison.Ordinal) || !DateTime.TryParse(last, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)
                ? last
                : when.ToString(CultureInfo.InvariantCulture);
            Prefs.SetString(PopupRevive.KeyLastTime, text);
            Prefs.SetInt(PopupRevive.KeyToken, used);
        }

        // The answer, the visible popup and the pause must agree. Making the offer uses up no
        // revive: with one used, one is still stored.
        Assert.Equal(offered, PopupRevive.TryToShowRevive());
        Assert.Equal(offered, p.GameObject.ActiveSelf);
        Assert.Equal(offered, GameControl.IsGamePaused());
        Assert.Equal(stored, Prefs.GetInt(PopupRevive.KeyToken));
    }

    [Fact]
    public void The_offer_is_made_once_per_battle_and_running_out_of_time_ends_the_game()
    {
        // Three revives a day rule out the daily limit as the reason for the second refusal. The
        // countdown of 2 has not ended after 1.5 seconds and has after 2.5, although the offer
        // pauses the game.
        var p = ReviveScene(3, 2);
        Assert.True(PopupRevive.TryToShowRevive());
        Assert.False(PopupRevive.TryToShowRevive());
        Host.RunSeconds(1.5f);
        Assert.False(GameControl.IsGameOver());
        Host.RunSeconds(1);
        Assert.True(GameControl.IsGameOver());
        Assert.False(p.GameObject.ActiveSelf);
        Assert.False(PopupRevive.TryToShowRevive());
    }

    [Fact]
    public void Closing_the_current_popup_closes_the_topmost_open_one_but_never_the_won_popup()
    {
        var pm = new GameObject("PopupManager").AddComponent<PopupManager>();
        // Popups made later become later children of the manager and so lie higher, which makes
        // the order of the calls below the stacking order.
        Popup Make(string name, bool won = false)
        {
            var popup = new GameObject(name).AddComponent<Popup>();
            popup.isPopupGameWin = won;
            popup.Transform.SetParent(pm.Transform);
            return popup;
        }

        var lower = Make("lower");
        var upper = Make("upper");
        var hidden = Make("hidden");
        hidden.GameObject.SetActive(false);

        pm.CloseCurrentPopup();
        Assert.Equal((true, false), (lower.GameObject.ActiveSelf, upper.GameObject.ActiveSelf));

        // The won popup is now the topmost open one. The call must leave it open and must not go
        // on to close the lower one instead.
        var won = Make("won", won: true);
        pm.CloseCurrentPopup();
        Assert.Equal((true, true), (lower.GameObject.ActiveSelf, won.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_marker_widens_the_click_area_over_a_tower_and_shows_the_first_affordable_tower()
    {
        // With 15 coins the first template, at 20, is too dear and the second, at 10, is not, so
        // the preview has to be T2.
        Money(15);
        var tm = Manager(Template(1, cost: 20), Template(2, cost: 10));
        var p = Platform(Vector3.Zero, 0, 1, 1);
        var box = p.GetComponent<BoxCollider>()!;
        var check = p.GameObject.AddComponent<BuildPlatformMoneyCheck>();

        check.EnableBuild();
        Assert.True(check.CanBuild);
        Assert.Equal(("T2 preview", true), (check.preview!.GameObject.Name, check.preview.isPreview));
        // The box is 3 deep when building is possible and 0.3 when not. Its centre lies at minus
        // half the depth, -1.5 or -0.15, so one face stays at z = 0 and only the other moves.
        Assert.Equal((new Vector3(1.8f, 1.8f, 3), new Vector3(0, 0, -1.5f)), (box.Size, box.Center));

        check.DisableBuild();
        Assert.False(check.CanBuild);
        Assert.False(check.preview.GameObject.ActiveSelf);
        Assert.Equal((new Vector3(1.8f, 1.8f, 0.3f), new Vector3(0, 0, -0.15f)), (box.Size, box.Center));

        // Starts from the thin box left by DisableBuild, so a depth of 3 afterwards can only come
        // from the build.
        TowerManager.BuildTower(tm.buildableList[0], p, 0, false);
        Assert.Equal(new Vector3(1.8f, 1.8f, 3), box.Size);
    }

    [Fact]
    public void The_tutorial_manager_is_found_once_and_kept()
    {
        Assert.Null(TutorialManager.GetInstance());
        var go = new GameObject("Tutorial");
        go.SetActive(false);
        var tm = go.AddComponent<TutorialManager>();
        go.SetActive(true);
        // Clearing the field makes GetInstance search the scene, whatever was stored when the
        // object became active.
        TutorialManager.instance = null;
        Assert.Same(tm, TutorialManager.GetInstance());
        Assert.Same(tm, TutorialManager.instance);
    }
}
