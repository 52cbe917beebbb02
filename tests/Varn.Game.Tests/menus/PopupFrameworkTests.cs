/*
 * Fixes the rules of the popup manager and the popup base class: opening, stacking, closing, the
 * back key, listeners, and the message box. Journal popups stand in for real ones and write down
 * when they show and close, so tests compare the order of steps as well as what is visible. Most
 * closings are animated and take 0.7 s of real time, so the waits are chosen to fall before or
 * after that moment. Popups() has to come first wherever the back key should work, because the key
 * is ignored until the manager has made its popups in advance.
 */
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Menus;

public sealed class PopupFrameworkTests : MenuTestBase
{
    /// <summary>
    /// PopupWarning has no animator and closes in the frame, while the others need time to close.
    /// PopupGameWin carries the level-won flag, which keeps the back key from closing anything.
    /// </summary>
    public PopupFrameworkTests()
    {
        JournalPopup.Register(PopupID.PopupComingSoon, animated: true);
        JournalPopup.Register(PopupID.PopupDailyGift, animated: true);
        JournalPopup.Register(PopupID.PopupWarning, animated: false);
        JournalPopup.Register(PopupID.PopupGameWin, animated: true, gameWin: true);
    }

    /// <summary>
    /// The setting is written in the callback, before the popup shows, so it appears in the
    /// journal's "show" entry. An id that is already fully open yields null despite the "!".
    /// </summary>
    private JournalPopup Open(PopupManager pm, PopupID id, string setting = "") =>
        pm.OpenPopup<JournalPopup>(id, p => p.setting = setting)!;

    [Fact]
    public void The_popup_ids_are_the_thirty_six_in_their_order()
    {
        var ids = Enum.GetValues<PopupID>();
        Assert.Equal(36, ids.Length);
        // The values run from 0 to 35 without a gap. The names checked next pin single places,
        // such as 15 for PopupLoading and 35 for PopupRandomReward, so inserting or moving an id
        // fails here.
        Assert.Equal(Enumerable.Range(0, 36), ids.Select(i => (int)i));
        Assert.Equal(
            new[] { "PopupComingSoon", "PopupLoading", "PopupSettingInGame", "PopupMessage", "PopupRandomReward" },
            new[] { PopupID.PopupComingSoon, (PopupID)15, (PopupID)22, (PopupID)23, (PopupID)35 }.Select(i => i.ToString()));
    }

    [Fact]
    public void The_callback_sets_the_popup_up_before_it_shows_and_an_open_popup_is_left_alone()
    {
        var pm = Popups();
        var popup = Open(pm, PopupID.PopupComingSoon, "first");
        Assert.Equal(new[] { "show first" }, popup.journal);
        Assert.True(pm.hasPopup);

        int calls = 0;
        var again = pm.OpenPopup<JournalPopup>(PopupID.PopupComingSoon, p =>
        {
            calls++;
            p.setting = "second";
        });

        // Null is the answer for a popup that is already open, so callers cannot count on getting
        // the instance back. The callback does not run either, which keeps the visible popup's
        // data unchanged.
        Assert.Null(again);
        Assert.Equal(0, calls);
        Assert.Equal(new[] { "show first" }, popup.journal);
        Assert.Single(pm.popups, p => p.popupID == PopupID.PopupComingSoon);
    }

    [Fact]
    public void The_last_popup_opened_is_drawn_on_top_and_the_back_key_closes_the_top_one_once()
    {
        var pm = Popups();
        var lower = Open(pm, PopupID.PopupComingSoon);
        var upper = Open(pm, PopupID.PopupDailyGift);
        // Later siblings are drawn over earlier ones, so the higher index is the popup on top.
        Assert.True(upper.Transform.GetSiblingIndex() > lower.Transform.GetSiblingIndex());

        Back();
        RunReal(1f);
        Assert.False(upper.GameObject.ActiveSelf);
        Assert.True(lower.GameObject.ActiveSelf);
        // One "close" for one key press: Close answers false while the popup is already closing,
        // so a repeated call leaves no entry.
        Assert.Equal(new[] { "show ", "close" }, upper.journal);

        Back();
        RunReal(1f);
        Assert.False(lower.GameObject.ActiveSelf);
        Assert.False(pm.hasPopup);
    }

    /// <summary>
    /// The first text of a row selects the extra step in the test below. The level-won row needs
    /// none, since opening PopupGameWin is already the condition.
    /// </summary>
    public static TheoryData<string, PopupID[]> Blocked => new()
    {
        { "the level-won popup is on top", new[] { PopupID.PopupComingSoon, PopupID.PopupGameWin } },
        { "the top popup is still closing", new[] { PopupID.PopupComingSoon, PopupID.PopupDailyGift } },
        { "the top popup skips closing", new[] { PopupID.PopupComingSoon, PopupID.PopupDailyGift } },
        { "a tutorial plays", new[] { PopupID.PopupComingSoon, PopupID.PopupDailyGift } },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void The_back_key_closes_nothing_when(string when, PopupID[] open)
    {
        var pm = Popups();
        var popups = open.Select(id => Open(pm, id)).ToList();
        var top = popups[^1];
        switch (when)
        {
            case "the top popup is still closing":
                top.Close();
                break;
            case "the top popup skips closing":
                top.skipClose = true;
                break;
            case "a tutorial plays":
                new GameObject("Tutorial").AddComponent<TutorialManager>().CurrentTutorial = new TutorialObject();
                break;
        }

        Back();
        // Shorter than the 0.7 s closing animation, so in the closing row the top popup is still
        // there when the lower one is checked.
        RunReal(0.3f);

        Assert.True(popups[0].GameObject.ActiveSelf, when);
        Assert.DoesNotContain("close", popups[0].journal);
        // The single "close" in the closing row comes from the test's own call; the key press must
        // add none, nor pass through to the popup below.
        Assert.Equal(when == "the top popup is still closing" ? 1 : 0, top.journal.Count(j => j == "close"));
    }

    [Fact]
    public void The_back_key_waits_until_the_popups_made_in_advance_exist()
    {
        // Ensure is called directly because Popups() would wait until the manager is ready, and
        // the test needs the time before that. Opening a popup already works then; the back key
        // does not.
        var pm = PopupManager.Ensure();
        var popup = Open(pm, PopupID.PopupComingSoon);
        Assert.False(pm.isInit);
        Back();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => pm.isInit, 30));
        Back();
        RunReal(1f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_without_animation_closes_in_the_frame_and_an_animated_one_after_its_close_in_real_time_also_while_paused()
    {
        var pm = Popups();
        var plain = Open(pm, PopupID.PopupWarning);
        int plainClosed = 0;
        plain.onClose += () => plainClosed++;
        Assert.True(plain.Close());
        // No frame has passed since Close, so both the listener and the hiding happened inside the
        // call.
        Assert.Equal((1, false), (plainClosed, plain.GameObject.ActiveSelf));

        // Game time stands still from here to the end of the test, so the animated close can
        // finish only by real time.
        using var pause = TimeScaleArbiter.Pause(this);
        var animated = Open(pm, PopupID.PopupComingSoon);
        int closed = 0;
        animated.onClose += () => closed++;
        Assert.True(animated.Close());
        Assert.True(animated.isClosing);
        Assert.False(animated.Close());
        // At 0.6 s the popup is still visible and its listener has not been called; 0.2 s more
        // makes 0.8 s, past the 0.7 s the animation takes.
        RunReal(0.6f);
        Assert.Equal((0, true), (closed, animated.GameObject.ActiveSelf));
        RunReal(0.2f);
        Assert.Equal((1, false), (closed, animated.GameObject.ActiveSelf));
    }

    [Fact]
    public void Listeners_hold_for_one_showing()
    {
        var pm = Popups();
        var popup = Open(pm, PopupID.PopupWarning);
        int closes = 0;
        popup.onClose += () => closes++;
        popup.Close();
        // The second showing closes without the listener from the first, so the count stays at 1.
        // Code that wants to hear of a later close has to subscribe again after reopening.
        Open(pm, PopupID.PopupWarning).Close();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_popup_still_closes_and_opens_again()
    {
        var pm = Popups();
        var popup = Open(pm, PopupID.PopupComingSoon);
        popup.onClose += () => throw new InvalidOperationException("listener fault");
        popup.Close();
        RunReal(1f);

        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("listener fault", StringComparison.Ordinal));
        // Getting the same instance back, not null, shows that the manager no longer counts the
        // popup as open after the fault.
        Assert.Same(popup, Open(pm, PopupID.PopupComingSoon));
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_opened_while_it_closes_stays_open_and_shows_again()
    {
        var pm = Popups();
        var popup = Open(pm, PopupID.PopupComingSoon, "first");
        int closed = 0;
        popup.onClose += () => closed++;
        popup.Close();
        RunReal(0.3f);

        // Unlike a fully open popup, one that is closing can be opened again: it returns itself
        // and runs the callback.
        Assert.Same(popup, Open(pm, PopupID.PopupComingSoon, "again"));
        // Long enough for the first close to have ended had it not been cancelled; it would then
        // have hidden the popup and called the listener.
        RunReal(1.5f);

        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(popup.isClosing);
        Assert.Equal(0, closed);
        // "close" is written when closing begins, so it stays in the journal although that close
        // was called off.
        Assert.Equal(new[] { "show first", "close", "show again" }, popup.journal);
    }

    [Fact]
    public void A_new_scene_hides_every_popup_at_once_without_closing_it_and_puts_the_popups_on_its_camera()
    {
        var pm = Popups();
        var a = Open(pm, PopupID.PopupComingSoon);
        var b = Open(pm, PopupID.PopupWarning);
        int closes = 0;
        a.onClose += () => closes++;
        var camera = new GameObject("Camera").AddComponent<Camera>();

        pm.OnSetupCamera(camera);

        Assert.False(pm.hasPopup);
        // One popup is animated and one is not, yet both are hidden without a frame passing, so no
        // closing animation is played. The listener stays silent because this is not a close.
        Assert.False(a.GameObject.ActiveSelf || b.GameObject.ActiveSelf);
        Assert.Equal(0, closes);
        var canvas = pm._canvas!;
        Assert.Equal((camera, 2f, "UI", 20), (canvas.WorldCamera, canvas.PlaneDistance, canvas.SortingLayerName, canvas.SortingOrder));
    }

    [Fact]
    public void The_shown_event_comes_one_frame_after_the_popup_shows()
    {
        var pm = Popups();
        var seen = new List<PopupID>();
        PopupManager.OnShowDone += (id, _) => seen.Add(id);
        Open(pm, PopupID.PopupComingSoon);
        Assert.Empty(seen);
        Host.Step();
        Assert.Equal(new[] { PopupID.PopupComingSoon }, seen);
    }

    [Fact]
    public void A_popup_whose_template_is_not_in_the_game_yet_opens_nothing_and_is_said_once()
    {
        var pm = Popups();
        Assert.Null(pm.OpenPopup<Popup>(PopupID.PopupLeaderBoard));
        Assert.Null(pm.OpenPopup<Popup>(PopupID.PopupLeaderBoard));
        pm.OnClosePopup<Popup>(PopupID.PopupLeaderBoard);

        // Two opens and one close asked for the missing template, yet a single warning names it.
        Assert.Single(LogLines.Warnings, w => w.Message.Contains("PopupLeaderBoard", StringComparison.Ordinal));
        Assert.False(pm.hasPopup);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Opening_a_popup_over_frames_shows_the_waiting_indicator_meanwhile_and_makes_the_popup_once()
    {
        var pm = Popups();
        pm.OpenSyncPopup<JournalPopup>(PopupID.PopupDailyGift, p => p.setting = "one", 0.5f);
        // The second request comes while the first is still being worked on and is dropped
        // together with its callback, so the journal below holds "show one" alone.
        pm.OpenSyncPopup<JournalPopup>(PopupID.PopupDailyGift, p => p.setting = "two", 0.5f);
        Host.Step();
        Assert.True(pm.GetPopup(PopupID.PopupLoading)!.GameObject.ActiveSelf);

        RunReal(2f);

        var made = pm.popups.Where(p => p.popupID == PopupID.PopupDailyGift).ToList();
        var popup = Assert.IsType<JournalPopup>(Assert.Single(made));
        Assert.Equal(new[] { "show one" }, popup.journal);
        Assert.False(pm.GetPopup(PopupID.PopupLoading)!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With no action the box is 400 high and has no button row; a yes action adds the row and
    /// makes it 450. Neither row passes a no action, so that button stays hidden.
    /// </summary>
    public static TheoryData<bool, bool, float, bool, bool> MessageRows => new()
    {
        // yes action, no action, height, row shown, yes shown
        { false, false, 400f, false, false },
        { true, false, 450f, true, true },
    };

    [Theory]
    [MemberData(nameof(MessageRows))]
    public void The_message_shows_its_button_row_only_with_an_action(bool yes, bool no, float height, bool row, bool yesShown)
    {
        var pm = Popups();
        var message = pm.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData("Ads not available", "Ads not available", yes ? () => { } : null, no ? () => { } : null))!;

        Assert.Equal(height, message.BG!.SizeDelta.Y);
        Assert.Equal(row, message.btnLayout!.ActiveSelf);
        Assert.Equal(yesShown, message.btnYes!.GameObject.ActiveSelf);
        Assert.False(message.btnNo!.GameObject.ActiveSelf);
        Assert.Equal("Ads not available", message.txtTitle!.Text);
    }

    [Fact]
    public void Yes_closes_the_message_and_then_acts_once_and_the_close_button_only_dismisses()
    {
        var pm = Popups();
        int yes = 0;
        var message = pm.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData("Are you sure?", "Do you want to quit?", () => yes++, null, "Yes", "No"))!;
        RunReal(0.5f);
        Click(message.btnYes!);
        // The message is already closing when this click lands, and the action must not run again.
        Click(message.btnYes!);
        RunReal(1f);
        Assert.Equal((1, false), (yes, message.GameObject.ActiveSelf));

        message = pm.OpenPopup<PopupMessage>(PopupID.PopupMessage, m => m.SetData("Are you sure?", "Do you want to quit?", () => yes++, null, "Yes", "No"))!;
        RunReal(0.5f);
        Click(message.btnClose!);
        RunReal(1f);
        // The counter carries on from the first half, so a value still at 1 means the close button
        // did not run the action.
        Assert.Equal((1, false), (yes, message.GameObject.ActiveSelf));
    }
}
