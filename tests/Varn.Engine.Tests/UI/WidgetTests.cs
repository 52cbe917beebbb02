/*
 * Drives the widgets with a scripted pointer and stepped frames, then checks their state, their
 * events and where they lie. The helpers NewList, NewPager and NewTooltip assemble a widget on the
 * canvas made for the test, and Mouse, Click and Drag advance one frame per pointer change. Where
 * a value fades or glides, a test runs further frames before reading it. Rows and RowCell feed the
 * recycling list and record what happened to its cells.
 */
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>The recycling list, the snapping pager, toggles, sliders, buttons and the tooltip, driven as a player would.</summary>
public sealed class WidgetTests : UiTest
{
    /// <summary>
    /// The middle of the 1366 x 768 window, where a Box with a zero position and the default anchor
    /// has its centre.
    /// </summary>
    private static readonly Vector2 Centre = new(683f, 384f);
    private readonly Canvas _canvas;

    public WidgetTests()
    {
        _canvas = NewCanvas();
    }

    /// <summary>
    /// The view is 400 units high and rows are 40, so ten rows fill it exactly. The data source has
    /// to be set before ReloadData, which asks it for the cells.
    /// </summary>
    private (RecyclingList List, Rows Source) NewList(int rows)
    {
        var view = Box(_canvas, "list", Vector2.Zero, new Vector2(300f, 400f));
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("content", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var list = view.GameObject.AddComponent<RecyclingList>();
        var template = Templates.Create("Row", go =>
        {
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            go.AddComponent<RowCell>();
        }).GetComponent<RowCell>()!;
        var source = new Rows(rows, template);
        list.DataSource = source;
        list.ReloadData();
        return (list, source);
    }

    [Fact]
    public void A_recycling_list_keeps_a_screenful_of_cells_and_reuses_them_all_the_way_down()
    {
        var (list, _) = NewList(1000);
        Assert.Equal(Enumerable.Range(0, 10), list.ActiveCells.Select(c => c.DataIndex));
        Assert.Equal(40_000f, list.ContentSize);
        int made = list.CreatedCells;

        // Steps of 13 do not divide the row height of 40, so the view stops at many different
        // offsets within a row.
        for (float pos = 0f; pos <= list.ScrollSize; pos += 13f)
        {
            list.ScrollPosition = pos;
            int first = list.GetCellViewIndexAtPosition(pos);
            Assert.Equal(first, list.StartDataIndex);
            // A reused cell must have been filled again for its new row, otherwise Shown still
            // holds the old index.
            Assert.All(list.ActiveCells, c => Assert.Equal(c.DataIndex, ((RowCell)c).Shown));
            Assert.Equal(Enumerable.Range(first, list.ActiveCells.Count), list.ActiveCells.Select(c => c.DataIndex));
        }

        // A view that starts inside a row touches eleven: at position 13 it covers 13 to 413,
        // which is rows 0 to 10.
        Assert.InRange(list.CreatedCells, made, 11);
        list.ScrollPosition = list.ScrollSize;
        // The scroll range is 40,000 - 400 = 39,600, and 39,600 / 40 gives 990 as the first row at
        // the end.
        Assert.Equal(990, list.StartDataIndex);
        Assert.Equal(999, list.EndDataIndex);
    }

    [Fact]
    public void A_warm_list_scrolls_without_allocating()
    {
        var (list, _) = NewList(1000);
        // Scrolls through once beforehand, so that cells made on first use do not count in the
        // measured pass.
        for (float pos = 0f; pos <= list.ScrollSize; pos += 57f)
        {
            list.ScrollPosition = pos;
        }

        // Builds the draw list once outside the measurement for the same reason.
        UiSystem.BuildDrawList(Screen.Width, Screen.Height);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (float pos = list.ScrollSize; pos >= 0f; pos -= 57f)
            {
                list.ScrollPosition = pos;
                UiSystem.BuildDrawList(Screen.Width, Screen.Height);
            }
        }));
    }

    [Fact]
    public void Cells_leaving_the_view_are_disabled_and_enabled_again_when_they_come_back_with_new_data()
    {
        var (list, _) = NewList(100);
        var firstCell = (RowCell)list.ActiveCells[0];
        // Exactly one view height, so rows 0 to 9 leave together and their cells serve rows 10 to
        // 19.
        list.ScrollPosition = 400f;
        Assert.Equal(1, firstCell.Disables);
        Assert.Contains(list.ActiveCells, c => ReferenceEquals(c, firstCell));
        // One enable for the first showing and at least one more for the return.
        Assert.True(firstCell.Enables >= 2);
        Assert.InRange(firstCell.Shown, 10, 19);
    }

    [Fact]
    public void Jumping_to_a_data_index_shows_it_at_once_and_tells_the_scroll_listener()
    {
        var (list, _) = NewList(1000);
        var heard = new List<float>();
        list.ScrollerScrolled = (_, _, position) => heard.Add(position);

        // Row 500 starts at 500 x 40 = 20,000, and the listener must hear that position once, with
        // no steps on the way.
        list.JumpToDataIndex(500);

        Assert.Equal(500, list.StartDataIndex);
        Assert.Equal(20_000f, list.ScrollPosition);
        Assert.Equal(new[] { 20_000f }, heard);
        // An index past the last row is clamped to the end of the scroll range.
        list.JumpToDataIndex(5000);
        Assert.Equal(list.ScrollSize, list.ScrollPosition);
    }

    [Fact]
    public void Dragging_a_recycling_list_scrolls_it_and_it_glides_on()
    {
        var (list, _) = NewList(1000);
        // Dragging up moves the content up and raises the scroll position; 150 units are covered
        // in five moves of 30.
        Drag(Centre, Centre + new Vector2(0f, 150f), steps: 5);
        float released = list.ScrollPosition;
        Assert.InRange(released, 150f, 185f);
        Host.RunFrames(30);
        // The pointer is already up, so further movement can only come from the glide.
        Assert.True(list.ScrollPosition > released + 20f);
        Assert.Equal(list.GetCellViewIndexAtPosition(list.ScrollPosition), list.StartDataIndex);
    }

    private RectTransform NewPager(out ScrollSnap snap, List<int> changes)
    {
        var view = Box(_canvas, "pager", Vector2.Zero, new Vector2(400f, 300f));
        var content = RectTransform.Create("pages", view.Transform);
        for (int i = 0; i < 3; i++)
        {
            RectTransform.Create("page" + i, content.Transform).GameObject.AddComponent<Image>();
        }

        snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.Content = content;
        // Added before the first step, so a change reported during set-up would show in the list
        // the tests compare.
        snap.OnPanelChanged.AddListener(changes.Add);
        // The pages are created without a size; this frame lets the pager lay them out, 400 units
        // apart like the width of its view.
        Host.Step();
        return content;
    }

    [Fact]
    public void The_pager_turns_to_a_page_animated_and_tells_its_listeners_once()
    {
        var changes = new List<int>();
        var content = NewPager(out var snap, changes);
        snap.GoToPanel(2);
        // The current panel changes at once, while the content needs the following frames to reach
        // -2 x 400 = -800.
        Assert.Equal(2, snap.CurrentPanel);
        Host.RunFrames(30);
        Assert.Equal(-800f, content.AnchoredPosition.X, 2);
        // Turning to the page already shown must not notify, so the list holds just 2 and 0.
        snap.GoToPanel(2);
        // An immediate turn is checked without running a frame in between.
        snap.GoToPanel(0, immediate: true);
        Assert.Equal(0f, content.AnchoredPosition.X);
        Assert.Equal(new[] { 2, 0 }, changes);
    }

    /// <summary>
    /// On pages 400 wide, 40 units in 40 moves is short and slow and springs back, while 60 units
    /// in three moves of 20 is quick enough to turn. The swipe to the right has no earlier page to
    /// go to and stays on 0.
    /// </summary>
    [Theory]
    [InlineData(-160f, 5, 1)]
    [InlineData(-40f, 40, 0)]
    [InlineData(-60f, 3, 1)]
    [InlineData(160f, 5, 0)]
    public void A_swipe_turns_the_page_when_long_or_quick_enough(float distance, int steps, int expected)
    {
        var changes = new List<int>();
        var content = NewPager(out var snap, changes);
        Drag(Centre, Centre + new Vector2(distance, 0f), steps);
        Host.RunFrames(40);
        Assert.Equal(expected, snap.CurrentPanel);
        Assert.Equal(-400f * expected, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var group = Box(_canvas, "tabs", Vector2.Zero, new Vector2(300f, 50f), image: false).GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var heard = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var t = Box(group, "tab" + i, new Vector2(-100f + (100f * i), 0f), new Vector2(90f, 40f)).GameObject.AddComponent<Toggle>();
            t.Group = group;
            // The lambda needs its own copy, because a for loop has a single variable that would
            // read 3 by the time the listeners run.
            int index = i;
            t.OnValueChanged.AddListener(on => heard.Add(index + (on ? " on" : " off")));
            toggles[i] = t;
        }

        toggles[0].IsOn = true;
        // Hits the middle tab, and the group switches the old one off before the new one reports
        // on. The second click changes nothing, since the group does not let its last toggle go
        // off.
        Click(Centre);
        Click(Centre);
        // Silent for the whole group: tab 1 goes off too, yet no "1 off" is heard.
        toggles[2].SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { "0 on", "0 off", "1 on" }, heard);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Equal(toggles[2], group.ActiveToggle());

        group.AllowSwitchOff = true;
        // The third tab is on at this point, so with switching off allowed the click leaves the
        // group with none.
        Click(Centre + new Vector2(100f, 0f));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The value is min + fraction x (max - min): 10 + 0.25 x 10 = 12.5. With whole numbers 0.72 x
    /// 10 = 7.2 is rounded to 7.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false, 0f, 1f, 0.75f)]
    [InlineData(0.72f, true, 0f, 10f, 7f)]
    [InlineData(0.25f, false, 10f, 20f, 12.5f)]
    public void A_slider_takes_the_value_where_it_is_pressed(float fraction, bool whole, float min, float max, float expected)
    {
        var rect = Box(_canvas, "slider", Vector2.Zero, new Vector2(400f, 30f));
        var fill = RectTransform.Create("fill", rect.Transform);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // NaN equals no expected value, so the check below fails if the listener never ran.
        float heard = float.NaN;
        slider.OnValueChanged.AddListener(v => heard = v);

        // The slider's left edge is at 683 - 200 = 483.
        Click(new Vector2(483f + (400f * fraction), 384f));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, heard, 3);
        // The fill follows the rounded value, 0.7 in the whole number case, and not the pressed
        // 0.72.
        Assert.Equal(slider.NormalizedValue, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void A_slider_follows_a_drag_from_its_first_movement()
    {
        var rect = Box(_canvas, "slider", Vector2.Zero, new Vector2(400f, 30f));
        var slider = rect.GameObject.AddComponent<Slider>();
        Drag(new Vector2(583f, 384f), new Vector2(783f, 384f), steps: 8);
        // The value comes from where the pointer ends, (783 - 483) / 400 = 0.75, with nothing lost
        // to the distance that starts a drag.
        Assert.Equal(0.75f, slider.Value, 3);
    }

    [Fact]
    public void A_button_shows_its_state_and_clicks_only_while_interactable()
    {
        var button = Box(_canvas, "button", Vector2.Zero, new Vector2(200f, 60f)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var image = button.GetComponent<Image>()!;

        Mouse(Centre, false);
        // The tint fades, so frames pass before it is compared for exact equality below.
        Host.RunFrames(10);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Mouse(Centre, true);
        Host.RunFrames(10);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.True(button.RectTransform.TransitionScale < 1f);
        Assert.Equal(button.Colors.PressedColor, image.TransitionTint);
        Mouse(Centre, false);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        // The pointer goes through a full press and release, yet the count must stay at 1.
        Click(Centre);
        Host.RunFrames(10);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.DisabledColor, image.TransitionTint);
    }

    private Tooltip NewTooltip()
    {
        var rect = Box(_canvas, "tooltip", Vector2.Zero, new Vector2(200f, 80f));
        var tooltip = rect.GameObject.AddComponent<Tooltip>();
        tooltip.Title = RectTransform.Create("title", rect.Transform).GameObject.AddComponent<Label>();
        tooltip.Body = RectTransform.Create("body", rect.Transform).GameObject.AddComponent<Label>();
        return tooltip;
    }

    [Fact]
    public void The_tooltip_holds_a_corner_at_the_point_and_stays_inside_the_window()
    {
        var tooltip = NewTooltip();
        tooltip.Show("Cannon", "Heavy shells", new Vector3(400f, 300f, 0f), 0, new Vector2(10f, 10f));
        // The lower left corner lands on the point plus the offset, (400 + 10, 300 + 10), and the
        // 200 x 80 box extends up and right from it.
        AssertEdges(new Vector4(410f, 310f, 610f, 390f), Edges(tooltip.RectTransform));
        Assert.Equal("Cannon", tooltip.Title!.Text);

        // From this point the box would reach 1560 by 840, so it has to be moved back inside, with
        // a gap to the right and top edges.
        tooltip.Show("Cannon", "Heavy shells", new Vector3(1360f, 760f, 0f), 0, Vector2.Zero);
        var e = Edges(tooltip.RectTransform);
        Assert.True(e.Z <= 1366f - 7.9f && e.W <= 768f - 7.9f, "the box left the window: " + e);
    }

    [Fact]
    public void The_tooltip_fades_on_real_time_and_never_takes_the_pointer()
    {
        var tooltip = NewTooltip();
        // With scaled time stopped, a fade that used it would never leave its starting alpha.
        Time.TimeScale = 0f;
        tooltip.Show("A", "B", new Vector3(400f, 300f, 0f), 0, Vector2.Zero);
        Host.RunFrames(10);
        Assert.Equal(1f, tooltip.Group!.Alpha);
        // A tooltip that took hits could cover its own trigger and end the hover that shows it.
        Assert.False(tooltip.Group.BlocksRaycasts);
        tooltip.Hide();
        Host.RunFrames(10);
        Assert.Equal(0f, tooltip.Group.Alpha);
        // Hiding works through the alpha alone; the object stays active.
        Assert.True(tooltip.GameObject.ActiveSelf);
    }

    [Fact]
    public void Resting_the_pointer_on_a_trigger_shows_the_tooltip_and_leaving_hides_it()
    {
        var tooltip = NewTooltip();
        var trigger = Box(_canvas, "booster", new Vector2(-300f, 0f), new Vector2(80f, 80f)).GameObject.AddComponent<TooltipTrigger>();
        trigger.Title = "Meteor";
        trigger.Body = "Drops a meteor";
        Mouse(Centre - new Vector2(300f, 0f), false);
        Host.RunFrames(10);
        // The delay lies between the frames run so far, eleven with the pointer move, and the 31
        // reached after the next run.
        Assert.False(tooltip.IsShown);
        Host.RunFrames(20);
        Assert.True(tooltip.IsShown);
        Assert.Equal("Meteor", tooltip.Title!.Text);
        Mouse(new Vector2(5f, 5f), false);
        // IsShown drops in the very frame the pointer leaves, without waiting for the fade.
        Assert.False(tooltip.IsShown);
    }

    /// <summary>
    /// Supplies rows of a fixed height of 40, from which the positions and counts in the list tests
    /// are derived.
    /// </summary>
    private sealed class Rows : IRecyclingListSource
    {
        private readonly int _count;
        private readonly RowCell _template;

        public Rows(int count, RowCell template)
        {
            _count = count;
            _template = template;
        }

        public int GetNumberOfCells(RecyclingList list) => _count;

        public float GetCellViewSize(RecyclingList list, int dataIndex) => 40f;

        public RecyclingCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
        {
            // The list decides whether this is a new or a reused cell, so Shown has to be set on
            // every call.
            var cell = (RowCell)list.GetCellView(_template);
            cell.Shown = dataIndex;
            return cell;
        }
    }
}

/// <summary>
/// Cell that remembers the row it was last given and counts how often it was switched on and off,
/// which makes reuse visible to the tests.
/// </summary>
public sealed class RowCell : RecyclingCell
{
    /// <summary>
    /// Stays -1 until a row is assigned, which matches no data index.
    /// </summary>
    public int Shown = -1;

    public int Enables;

    public int Disables;

    protected override void OnEnable()
    {
        base.OnEnable();
        Enables++;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Disables++;
    }
}
