/*
 * Runs the tutorial sequencer over small tutorials built in code, so that each rule can be tried
 * without the authored files. A test hands its tutorials to Sequencer, begins with
 * PlayNextTutorial, and then moves the steps on with Raise, with Tarnak's game events or with
 * clicks on the screen. Settle is called before clicks that should count, because the focus
 * ignores them until its hole has closed on the target. CurrentStep, CurrentTutorial and the saved
 * progress show how far the sequencer has come. The last tests call the dialogue and focus widgets
 * directly.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.BattleUi;

/// <summary>The sequencer over fixture tutorials: triggers, the focus and its markers, slow motion, skip and progress.</summary>
public sealed class TutorialSequencerTests : TutorialTestBase
{
    /// <summary>
    /// Sets just the target and the start trigger. The end trigger keeps its default, a button
    /// click, so clicking the focused element completes the step; with no trigger given it starts
    /// at once.
    /// </summary>
    private static TutorialStep FocusOn(TutorialElementType element, TutorialEventType trigger = TutorialEventType.None) =>
        new() { ElementToFocus = element, TriggerIn = trigger };

    [Fact]
    public void A_step_at_its_defaults_starts_at_once_shows_nothing_and_ends_on_the_first_click_event()
    {
        // The second step waits for a new wave, which keeps the tutorial alive after the first
        // step ends and lets the test see the change.
        var m = Sequencer(Tutorial(TutorialType.BuildTower, new TutorialStep(), new TutorialStep { TriggerIn = TutorialEventType.OnNewWave }));
        m.PlayNextTutorial();
        Settle();
        Assert.True(m.StepIsStarted);
        Assert.False(m.UIFocus!.IsShowing);
        Assert.False(m.UIDialogue!.IsShowing);

        Raise(TutorialEventType.OnClickButton);
        Assert.False(m.StepIsStarted);
        Assert.Equal(TutorialEventType.OnNewWave, m.CurrentStep!.TriggerIn);
    }

    [Fact]
    public void A_fresh_profile_plays_the_tutorial_to_its_end_by_clicks_on_the_focused_elements_and_saves_it_finished()
    {
        // The three buttons belong to Menu_Node000, 001 and 002 in this order, and their clicks
        // are counted under A, B and C.
        var (a, b, c) = Screen3();
        var m = Sequencer(Tutorial(TutorialType.UpgradeTower, FocusOn(TutorialElementType.Menu_Node000), FocusOn(TutorialElementType.Menu_Node001), FocusOn(TutorialElementType.Menu_Node002)));
        Assert.True(m.MustPlayTutorial);
        Assert.Empty(SavedProgress().FinishedTutorialIdx);
        m.PlayNextTutorial();
        foreach (var button in new[] { a, b, c })
        {
            // Needed on each pass: every step closes a new hole, and a click made too early would
            // be swallowed and leave the tutorial stuck.
            Settle();
            Assert.True(m.UIFocus!.IsFocusEnd);
            Click(button);
        }

        // One click per button shows that the focus passes the click through to the element
        // exactly once while also ending the step.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { Clicks["A"], Clicks["B"], Clicks["C"] });
        Assert.Null(m.CurrentTutorial);
        Assert.False(m.IsRegistered);
        Assert.Equal(new[] { TutorialType.UpgradeTower }, SavedProgress().FinishedTutorialIdx);
        Assert.False(SavedProgress().Skipped);
        Assert.False(m.MustPlayTutorial);
    }

    [Fact]
    public void A_click_outside_the_focus_does_nothing_and_the_focused_element_still_works()
    {
        var (a, b, c) = Screen3();
        var m = Sequencer(Tutorial(TutorialType.UpgradeTower, FocusOn(TutorialElementType.Menu_Node000)));
        m.PlayNextTutorial();
        Settle();
        Click(b);
        Click(c);
        // A raw press and release at a fixed point, so the blocking is tried apart from the two
        // other buttons as well.
        Mouse(new Vector2(640f, 60f), true);
        Mouse(new Vector2(640f, 60f), false);
        Assert.Equal((0, 0), (Clicks["B"], Clicks["C"]));
        Assert.NotNull(m.CurrentStep);

        Click(a);
        Assert.Equal(1, Clicks["A"]);
        Assert.Null(m.CurrentTutorial);
    }

    [Fact]
    public void Clicks_before_the_hole_has_shrunk_onto_its_element_do_not_count()
    {
        var (a, _, _) = Screen3();
        var m = Sequencer(Tutorial(TutorialType.UpgradeTower, FocusOn(TutorialElementType.Menu_Node000)));
        m.PlayNextTutorial();
        // Two frames start the step without letting the hole close. The check on IsFocusEnd guards
        // this: if the animation became that short, the test would fail there and not seem to
        // prove something.
        Host.Step();
        Host.Step();
        Assert.False(m.UIFocus!.IsFocusEnd);
        Click(a);
        Assert.Equal(0, Clicks["A"]);
        Assert.NotNull(m.CurrentStep);
        // The same click on the same button counts once the hole has closed, so the timing was
        // what made the difference.
        Settle();
        Click(a);
        Assert.Null(m.CurrentStep);
    }

    /// <summary>
    /// The first element lies on the left half of the screen and gets a horizontal scale of -1; the
    /// second keeps 1. Mirroring the hand makes it point from the inner side of the screen.
    /// </summary>
    [Theory]
    [InlineData(TutorialElementType.Menu_Node000, -1f)]
    [InlineData(TutorialElementType.Menu_Node001, 1f)]
    public void The_hand_points_inwards_mirrored_for_an_element_on_the_left_half(TutorialElementType element, float scaleX)
    {
        Screen3();
        var m = Sequencer(Tutorial(TutorialType.UpgradeTower, FocusOn(element)));
        m.PlayNextTutorial();
        Settle();
        Assert.True(m.UIFocus!.Rct_HandGroup!.GameObject.ActiveSelf);
        Assert.Equal(scaleX, m.UIFocus.Rct_HandGroup.Transform.LocalScale.X);
    }

    [Fact]
    public void A_stale_marker_of_a_step_ended_by_another_event_does_not_end_a_later_step()
    {
        var (a, b, _) = Screen3();
        var first = FocusOn(TutorialElementType.Menu_Node000);
        // The step focuses a button but ends on a wave, so its marker is still unclicked when the
        // step is over.
        first.TriggerOut = TutorialEventType.OnNewWave;
        var later = new TutorialStep { TriggerIn = TutorialEventType.OnStartCountdown, ElementToFocus = TutorialElementType.Menu_Node001 };
        var m = Sequencer(Tutorial(TutorialType.UpgradeTower, first, later));
        m.PlayNextTutorial();
        Settle();
        Raise(TutorialEventType.OnNewWave);
        Assert.Same(m.CurrentTutorial!.Steps[1], m.CurrentStep);
        // The marker component has to be off the old target by now; a leftover would report a
        // click to whichever step is current.
        Assert.Null(a.GetComponent<UITutorialButton>());

        // The later step waits for its start; a click on the old target must not end it.
        Click(a);
        Assert.Same(m.CurrentTutorial!.Steps[1], m.CurrentStep);
        Raise(TutorialEventType.OnStartCountdown);
        Settle();
        // Tried a second time with the later step running, because a stray click could end it now
        // where before it had not yet started.
        Click(a);
        Assert.NotNull(m.CurrentStep);
        Click(b);
        Assert.Null(m.CurrentTutorial);
    }

    [Fact]
    public void Skipping_in_the_middle_of_a_slowed_step_lets_time_run_again_and_saves_every_tutorial_finished()
    {
        Screen3();
        var slowed = FocusOn(TutorialElementType.Menu_Node000);
        slowed.IsPauseGame = true;
        // The second tutorial is there to show that a skip drops the whole list and does not just
        // move on to the next entry.
        var m = Sequencer(Tutorial(TutorialType.BuildTower, slowed), Tutorial(TutorialType.UpgradeTower, new TutorialStep()));
        m.PlayNextTutorial();
        Host.RunFrames(3);
        Assert.Equal(TutorialManager.PausedStepScale, Time.TimeScale);

        Click(m.btn_SkipAllTutorial!);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TimeScaleArbiter.SlowMotion);
        Assert.Null(m.CurrentTutorial);
        Assert.False(m.IsRegistered);
        var saved = SavedProgress();
        Assert.True(saved.Skipped);
        // The record names the whole enum, although the sequencer was given two tutorials, so ones
        // it did not know are finished as well.
        Assert.Equal(Enum.GetValues<TutorialType>(), saved.FinishedTutorialIdx);
        Assert.False(m.MustPlayTutorial);
    }

    [Fact]
    public void Finishing_a_slowed_step_lets_time_run_again_and_one_that_never_slowed_leaves_time_alone()
    {
        // The first step starts at once and slows time. The second would slow it too, but waits
        // for a countdown that does not come. The third keeps the tutorial open after both have
        // ended.
        var slowed = new TutorialStep { IsPauseGame = true, TriggerOut = TutorialEventType.OnNewWave };
        var waiting = new TutorialStep { IsPauseGame = true, TriggerIn = TutorialEventType.OnStartCountdown, TriggerOut = TutorialEventType.OnNewWave };
        var m = Sequencer(Tutorial(TutorialType.BuildTower, slowed, waiting, new TutorialStep { TriggerIn = TutorialEventType.OnShowReward }));
        m.PlayNextTutorial();
        Host.RunFrames(3);
        // The literal pins the value itself; the skip test compares with the constant and would
        // not notice if that changed.
        Assert.Equal(0.01f, Time.TimeScale);
        Raise(TutorialEventType.OnNewWave);
        Assert.Equal(1f, Time.TimeScale);

        // The second step ends before it ever started: it never slowed the battle, so it changes nothing.
        using (TimeScaleArbiter.Pause(this))
        {
            // The end trigger works on a step that has not started. If ending it reset the time
            // scale regardless, the pause would be broken and the scale would read 1 and not 0.
            Raise(TutorialEventType.OnNewWave);
            Assert.Equal(0f, Time.TimeScale);
        }

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_event_that_starts_and_ends_a_step_does_both_in_one_delivery_and_is_not_offered_to_the_next()
    {
        var m = Sequencer(Tutorial(
            TutorialType.BuildTower,
            new TutorialStep { TriggerIn = TutorialEventType.OnNewWave, TriggerOut = TutorialEventType.OnNewWave, EventFireWhenStart = TutorialEventType.None },
            new TutorialStep { TriggerIn = TutorialEventType.OnNewWave, TriggerOut = TutorialEventType.OnShowReward }));
        m.PlayNextTutorial();
        Raise(TutorialEventType.OnNewWave);
        Assert.Same(m.CurrentTutorial!.Steps[1], m.CurrentStep);
        Assert.False(m.StepIsStarted);
        // A second event is needed to start the step, which shows that it was waiting and not
        // stuck.
        Raise(TutorialEventType.OnNewWave);
        Assert.True(m.StepIsStarted);
    }

    [Fact]
    public void The_fail_dialogue_shows_its_own_lines_and_points_at_the_target_again()
    {
        Screen3();
        // Failure and success have their own events here. A failed drop shows the dialogue and
        // leaves the step running; a successful one ends it.
        var step = FocusOn(TutorialElementType.Menu_Node000);
        step.ConfirmOut = true;
        step.TriggerOut = TutorialEventType.Game_OnDragDropTowerSuccess;
        step.TriggerOutFail = TutorialEventType.Game_OnDragDropTowerFail;
        step.DialogueToShowIfFail = new List<string> { "Not there. Try again." };
        var m = Sequencer(Tutorial(TutorialType.BuildTower, step));
        m.PlayNextTutorial();
        Settle();
        // Goes through the game's own drag event, so the translation of false into the fail
        // trigger is tested as well.
        Tarnak.OnDragDropTower(false);
        Settle();
        Assert.True(m.UIDialogue!.IsShowing);
        Assert.Equal("Not there. Try again.", m.UIDialogue.txt_dialogue!.Text);
        Click(m.UIDialogue.btn_nextDialogue!);
        Settle();
        // Closing the dialogue brings the focus back to the same target without starting the step
        // anew from outside.
        Assert.True(m.UIFocus!.IsShowing);
        Assert.True(m.UIFocus.IsFocusEnd);
        Tarnak.OnDragDropTower(true);
        Assert.Null(m.CurrentTutorial);
    }

    /// <summary>
    /// An event fires when the amount rises from below its mark to the mark or above. In the first
    /// row 90 fires nothing and 160 passes both marks, 100 first. In the second, 120 fires 100, 90
    /// falls back silently and reaching exactly 100 fires it again. In the third, 150 fires both,
    /// its repeat and 149 fire nothing, and the last 150 fires its own mark alone, because 149 was
    /// still above 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { 90, 160 }, new[] { TutorialEventType.OnGoldReach100, TutorialEventType.OnGoldReach150 })]
    [InlineData(new[] { 120, 90, 100 }, new[] { TutorialEventType.OnGoldReach100, TutorialEventType.OnGoldReach100 })]
    [InlineData(new[] { 150, 150, 149, 150 }, new[] { TutorialEventType.OnGoldReach100, TutorialEventType.OnGoldReach150, TutorialEventType.OnGoldReach150 })]
    public void Gold_events_fire_on_upward_crossings_only_in_order(int[] amounts, TutorialEventType[] expected)
    {
        // No tutorial is started here: the sequencer already listens while one is due, so the
        // events can be watched on their own.
        var m = Sequencer(Tutorial(TutorialType.BuildTower, new TutorialStep { TriggerIn = TutorialEventType.OnShowReward }));
        var seen = new List<TutorialEventType>();
        m.OnTutorialEvent += seen.Add;
        foreach (int amount in amounts)
        {
            Tarnak.OnRscChanged(new List<int> { amount });
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_life_event_fires_only_on_a_fall_from_above_five_and_never_on_the_first_change_seen()
    {
        var m = Sequencer(Tutorial(TutorialType.BuildTower, new TutorialStep { TriggerIn = TutorialEventType.OnShowReward }));
        var seen = new List<TutorialEventType>();
        m.OnTutorialEvent += seen.Add;
        // The first value, 3, has nothing to be compared with and stays silent. 8 and 6 are above
        // the mark, and the fall from 6 to 5 fires, so 5 itself counts in spite of the event's
        // name. 4 comes from 5 and fires nothing; 9 arms the event again and 2 fires it a second
        // time.
        foreach (int life in new[] { 3, 8, 6, 5, 4, 9, 2 })
        {
            Tarnak.OnLifeChanged(life);
        }

        Assert.Equal(new[] { TutorialEventType.OnHpFallBelow5, TutorialEventType.OnHpFallBelow5 }, seen);
    }

    [Fact]
    public void Finishing_the_last_tutorial_stops_listening_for_good()
    {
        // One wave both starts and ends the single step, so it finishes the tutorial and with it
        // the list.
        var m = Sequencer(Tutorial(TutorialType.BuildTower, new TutorialStep { TriggerIn = TutorialEventType.OnNewWave, TriggerOut = TutorialEventType.OnNewWave }));
        m.PlayNextTutorial();
        Assert.True(m.IsRegistered);
        // Sent through the game's event and not through Raise, because the test is about the
        // sequencer letting go of that subscription.
        Tarnak.OnNewWave(1);
        Assert.Null(m.CurrentStep);
        Assert.Null(m.CurrentTutorial);
        Assert.False(m.IsRegistered);
        Assert.False(m.UITutorialCanvas!.GameObject.ActiveSelf);
        // A second wave after the end must not be heard; a leftover subscription could fail or
        // record the tutorial twice.
        Tarnak.OnNewWave(2);
        Assert.Equal(new[] { TutorialType.BuildTower }, SavedProgress().FinishedTutorialIdx);
    }

    [Fact]
    public void A_finished_tutorial_hands_over_to_the_next_at_once_and_the_chain_ends_saved()
    {
        var m = Sequencer(
            Tutorial(TutorialType.BuildTower, new TutorialStep { TriggerOut = TutorialEventType.OnNewWave }),
            Tutorial(TutorialType.UseBooster, new TutorialStep { TriggerIn = TutorialEventType.OnStartCountdown, TriggerOut = TutorialEventType.OnStartCountdown }));
        m.PlayNextTutorial();
        Raise(TutorialEventType.OnNewWave);
        // No call to PlayNextTutorial lies between the two: finishing the first tutorial makes the
        // second current, although its step still waits.
        Assert.Equal(TutorialType.UseBooster, m.CurrentTutorial!.TutType);
        Assert.True(TutorialManager.IsPlaying);
        Raise(TutorialEventType.OnStartCountdown);
        Assert.False(TutorialManager.IsPlaying);
        Assert.Equal(new[] { TutorialType.BuildTower, TutorialType.UseBooster }, SavedProgress().FinishedTutorialIdx);
    }

    [Fact]
    public void An_interrupted_tutorial_starts_again_from_its_first_step_at_the_next_start()
    {
        // Builds new objects on each call, so the second sequencer shares no step state with the
        // first and can know about the earlier run from the disk alone.
        TutorialObject Two() => Tutorial(TutorialType.BuildTower, new TutorialStep { TriggerOut = TutorialEventType.OnNewWave }, new TutorialStep { TriggerIn = TutorialEventType.OnShowReward });
        var m = Sequencer(Two());
        m.PlayNextTutorial();
        Raise(TutorialEventType.OnNewWave);
        Assert.Same(m.CurrentTutorial!.Steps[1], m.CurrentStep);

        // The game closes here; the next start reads the progress afresh.
        EngineObject.DestroyImmediate(m.GameObject);
        Restart();
        var again = Sequencer(Two());
        // Progress is saved by finished tutorials, not by steps, so a run broken off at the second
        // step leaves the tutorial due.
        Assert.True(again.MustPlayTutorial);
        again.PlayNextTutorial();
        Assert.Same(again.CurrentTutorial!.Steps[0], again.CurrentStep);
        Assert.True(again.StepIsStarted);
    }

    [Fact]
    public void A_profile_past_the_tutorials_keeps_its_highest_level_when_the_tutorial_progress_is_deleted()
    {
        SetHighestLevel(30);
        Levels.Save();
        // Deleted after the level is saved and before the sequencer reads its record: the level of
        // 30 is then the one sign that the tutorials are past.
        File.Delete(PathOf(TutorialManager.tutorialSaveFile));
        var m = Sequencer(new TutorialObject { TutType = TutorialType.BuildTower, LevelIdxToPlay = -1, Steps = { new TutorialStep { TriggerIn = TutorialEventType.OnShowReward } } });
        Assert.False(m.MustPlayTutorial);
        Assert.False(m.IsRegistered);

        // Even a tutorial started by hand only changes the level played.
        m.PlayTutorial(TutorialType.BuildTower);
        Assert.Equal(30, Levels.highestLevel);
        Assert.Equal(-1, Levels.playingLevel);
        // Loads the profile again from disk, so a lowered level that had been written to the file
        // would be caught too.
        Restart();
        Assert.Equal(30, Levels.highestLevel);
    }

    [Fact]
    public void A_tutorial_level_is_a_negative_variant_recorded_under_the_level_it_stands_for_and_its_rewards_are_asked_by_the_positive_id()
    {
        var tutorial = new TutorialObject
        {
            TutType = TutorialType.BuildTower,
            LevelIdxToPlay = -1,
            Rewards = { new ItemValue(ItemID.Coin, 1000) },
            Steps = { new TutorialStep { TriggerIn = TutorialEventType.OnShowReward } },
        };
        var m = Sequencer(tutorial);
        m.PlayNextTutorial();
        // The sign separates the two uses: -1 is what is played, while the data record and the
        // highest tutorial level go by 1. The highest level reached stays 0, because the level is
        // merely started.
        Assert.Equal(0, Levels.highestLevel);
        Assert.Equal(-1, Levels.playingLevel);
        Assert.NotNull(Levels.GetLevelData(1));
        Assert.Equal(1, m.highestLvlInTut);
        // Rewards are looked up by the positive number, as the win of a level would ask for them.
        // A level without a tutorial gives false and a null list, not an empty one.
        Assert.True(m.GetTutorialRewards(1, out var rewards));
        Assert.Equal(1000, rewards!.Single().value);
        Assert.False(m.GetTutorialRewards(2, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void A_dialogue_line_breaks_at_backslash_n_and_a_single_line_without_background_has_no_next_button()
    {
        var m = Sequencer(Tutorial(TutorialType.BuildTower, new TutorialStep { TriggerIn = TutorialEventType.OnShowReward }));
        // The canvas is switched on by hand because no tutorial is started here and the widgets
        // are driven directly.
        m.UITutorialCanvas!.GameObject.SetActive(true);
        var d = m.UIDialogue!;
        // The doubled backslash gives the widget a backslash followed by n, the form in which
        // authored files deliver it; the shown text has a real line break in that place.
        d.StartDialogue(new List<string> { "first\\nsecond" }, Vector2.Zero, false);
        Assert.Equal("first\nsecond", d.txt_dialogue!.Text);
        Assert.False(d.btn_nextDialogue!.GameObject.ActiveSelf);
        Assert.False(d.rct_bg!.GameObject.ActiveSelf);
        // The line stays up for as long as the test waits: with no button to press it does not
        // close by a timeout, and the step's end has to remove it.
        RunReal(2f);
        Assert.True(d.IsShowing);

        d.StartDialogue(new List<string> { "one", "two" }, Vector2.Zero, true);
        Assert.True(d.btn_nextDialogue.GameObject.ActiveSelf);
        Settle();
        Click(d.btn_nextDialogue);
        Assert.Equal("two", d.txt_dialogue.Text);
        // On the last line the same button closes the dialogue, so two lines take two clicks.
        Click(d.btn_nextDialogue);
        Assert.True(d.IsDialogueEnd);
        Assert.False(d.IsShowing);
    }

    [Fact]
    public void A_missing_element_or_empty_lines_are_reported_and_the_widgets_hide()
    {
        var m = Sequencer(Tutorial(TutorialType.BuildTower, new TutorialStep { TriggerIn = TutorialEventType.OnShowReward }));
        m.UITutorialCanvas!.GameObject.SetActive(true);
        // A missing target gives the zero vector and a logged error, not an exception, so a
        // tutorial naming an absent element does not stop the game.
        Assert.Equal(Vector2.Zero, m.UIFocus!.Focus(null, Vector2.Zero, Vector2.Zero, Vector2.Zero, true, false));
        Assert.False(m.UIFocus.IsShowing);
        // An empty list is treated like a missing target: the widget stays hidden and reports it.
        m.UIDialogue!.StartDialogue(new List<string>(), Vector2.Zero, true);
        Assert.False(m.UIDialogue.IsShowing);
        Assert.Contains(UITutorialFocus.FocusErrorText, Errors);
        Assert.Contains(UITutorialDialogue.DialogueErrorText, Errors);
    }
}
