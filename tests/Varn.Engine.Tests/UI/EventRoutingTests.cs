/*
 * Moves a scripted mouse or finger over small interfaces and checks which objects receive which
 * pointer events, and in what order. PointerRecorder writes entries of the form "name:Event" into
 * one static journal, which the tests read whole or through Events. Target makes a box that
 * records, while plain Box objects stay silent. Positions are offsets from the screen centre (683,
 * 384) unless another anchor is given, with Y upwards. The journal and the world raycaster are
 * static, so the constructor empties the one and Dispose resets the other.
 */
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>Which object gets the pointer: the top-most interface graphic, through canvas groups, and the world only where no interface is.</summary>
public sealed class EventRoutingTests : UiTest
{
    private static readonly Vector2 Centre = new(683f, 384f);

    public EventRoutingTests()
    {
        // The journal outlives the test instance, so entries of an earlier test would otherwise
        // show up in this one.
        PointerRecorder.Journal.Clear();
    }

    public override void Dispose()
    {
        // A raycaster left in place would keep handing out this test's world object in later
        // tests.
        EventSystem.WorldRaycaster = null;
        base.Dispose();
    }

    private static RectTransform Target(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = Box(parent, name, position, size, anchor: anchor);
        rect.GameObject.AddComponent<PointerRecorder>();
        return rect;
    }

    /// <summary>
    /// The colon is part of the match, so "Drag" does not pick up "BeginDrag". The journal's order
    /// is kept.
    /// </summary>
    private static List<string> Events(string what) => PointerRecorder.Journal.Where(e => e.EndsWith(":" + what, StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_higher_canvas_and_then_the_later_sibling_take_the_pointer()
    {
        var low = NewCanvas("low", 0);
        var high = NewCanvas("high", 5);
        Target(high, "over", Vector2.Zero, new Vector2(100f, 100f));
        Target(low, "under", Vector2.Zero, new Vector2(300f, 300f));

        // At the centre both boxes lie under the pointer and the higher canvas wins, although its
        // box was made first. 100 to the right is outside the small box, which ends at 50, but
        // inside the large one, which ends at 150.
        Click(Centre);
        Click(Centre + new Vector2(100f, 0f));
        Assert.Equal(new[] { "over:Click", "under:Click" }, Events("Click"));

        PointerRecorder.Journal.Clear();
        // Two boxes in the same place, 400 to the left and so clear of the others. The later
        // sibling wins until the first is moved to the end of the order.
        var first = Target(low, "first", new Vector2(-400f, 0f), new Vector2(100f, 100f));
        Target(low, "second", new Vector2(-400f, 0f), new Vector2(100f, 100f));
        Click(Centre - new Vector2(400f, 0f));
        first.Transform.SetAsLastSibling();
        Click(Centre - new Vector2(400f, 0f));
        Assert.Equal(new[] { "second:Click", "first:Click" }, Events("Click"));
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_and_one_that_is_not_interactable_disables_its_buttons()
    {
        var low = NewCanvas("low", 0);
        var high = NewCanvas("high", 1);
        Target(low, "under", Vector2.Zero, new Vector2(300f, 300f));
        var glass = Target(high, "glass", Vector2.Zero, new Vector2(300f, 300f));
        var group = glass.GameObject.AddComponent<CanvasGroup>();

        group.BlocksRaycasts = false;
        Click(Centre);
        Assert.Equal(new[] { "under:Click" }, Events("Click"));

        // The group blocks the pointer again but is not interactable. The button inside must
        // ignore the click, yet the click must not fall through: the journal still holds only the
        // earlier entry of "under".
        group.BlocksRaycasts = true;
        group.Interactable = false;
        int clicks = 0;
        var button = Box(glass, "button", Vector2.Zero, new Vector2(100f, 50f)).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        Click(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(new[] { "under:Click" }, Events("Click"));

        group.Interactable = true;
        Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void World_objects_get_the_pointer_only_where_no_interface_graphic_is()
    {
        var canvas = NewCanvas();
        // Anchored to the lower left corner and centred on (100, 100), so the box covers 0 to 200
        // on both axes.
        Target(canvas, "hud", new Vector2(100f, 100f), new Vector2(200f, 200f), anchor: Vector2.Zero);
        var tower = new GameObject("tower");
        tower.AddComponent<PointerRecorder>();
        // Answers for X below 400 and so also covers the area of the box. The click at (50, 50)
        // must therefore be decided by the interface, while the one at 900 finds nothing at all.
        EventSystem.WorldRaycaster = p => p.X < 400f ? tower : null;

        Mouse(new Vector2(50f, 50f), false);
        // The id -1 stands for the mouse; fingers use their own ids.
        Assert.True(EventSystem.Current!.IsPointerOverUI(-1));
        Click(new Vector2(50f, 50f));
        Mouse(new Vector2(300f, 300f), false);
        Assert.False(EventSystem.Current.IsPointerOverUI(-1));
        Click(new Vector2(300f, 300f));
        Click(new Vector2(900f, 300f));

        Assert.Equal(new[] { "hud:Click", "tower:Click" }, Events("Click"));
    }

    [Fact]
    public void Asked_before_the_events_of_a_frame_ran_the_pointer_query_looks_at_the_pointer_now()
    {
        // the asker's frame hook runs before the event system's
        var asker = new GameObject("asker").AddComponent<EarlyAsker>();
        var canvas = NewCanvas();
        Target(canvas, "hud", Vector2.Zero, new Vector2(200f, 200f));
        Mouse(new Vector2(10f, 10f), false);
        Assert.False(asker.Answer);
        // Set directly and followed by a single step, so the asker's Update runs when the pointer
        // has moved but its events have not been handled yet. An answer kept from the previous
        // frame would still be false.
        Input.Scripted.MousePosition = Centre;
        Host.Step();
        Assert.True(asker.Answer);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_object()
    {
        var canvas = NewCanvas();
        Target(canvas, "a", new Vector2(-100f, 0f), new Vector2(100f, 100f));
        Target(canvas, "b", new Vector2(100f, 0f), new Vector2(100f, 100f));
        // Press on a, move to b with the button held, then release. Up goes to a, which took the
        // press, while Enter and Exit follow the pointer. No click results, since press and
        // release lie on different objects.
        Mouse(Centre - new Vector2(100f, 0f), true);
        Mouse(Centre + new Vector2(100f, 0f), true);
        Mouse(Centre + new Vector2(100f, 0f), false);

        Assert.Empty(Events("Click"));
        Assert.Equal(new[] { "a:Down" }, Events("Down"));
        Assert.Equal(new[] { "a:Up" }, Events("Up"));
        Assert.Equal(new[] { "a:Enter", "a:Exit", "b:Enter" }, PointerRecorder.Journal.Where(e => e.EndsWith("Enter") || e.EndsWith("Exit")));
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_drops_on_what_lies_under_the_pointer_and_ends()
    {
        var canvas = NewCanvas();
        Target(canvas, "card", new Vector2(-200f, 0f), new Vector2(100f, 100f));
        Target(canvas, "slot", new Vector2(200f, 0f), new Vector2(100f, 100f));

        Drag(Centre - new Vector2(200f, 0f), Centre + new Vector2(200f, 0f));

        // Distinct folds the repeated Drag entries of the movement into one. What remains shows
        // that Up comes before Drop and Drop before EndDrag.
        var sequence = PointerRecorder.Journal.Where(e => !e.EndsWith("Enter") && !e.EndsWith("Exit")).Distinct().ToList();
        Assert.Equal(new[] { "card:Down", "card:BeginDrag", "card:Drag", "card:Up", "slot:Drop", "card:EndDrag" }, sequence);
        Assert.Empty(Events("Click"));

        PointerRecorder.Journal.Clear();
        // A movement of 5 units stays below the drag threshold, so it counts as a click.
        Drag(Centre - new Vector2(200f, 0f), Centre - new Vector2(195f, 0f));
        Assert.Empty(Events("BeginDrag"));
        Assert.Equal(new[] { "card:Click" }, Events("Click"));
    }

    [Fact]
    public void Dragging_a_list_under_a_button_moves_the_list_and_takes_the_press_from_the_button()
    {
        var canvas = NewCanvas();
        var view = Box(canvas, "view", Vector2.Zero, new Vector2(300f, 300f));
        view.GameObject.AddComponent<RectMask>();
        var content = Box(view, "content", Vector2.Zero, new Vector2(300f, 1200f), image: false);
        // The content hangs from the top edge of the view and is 1200 high in a view of 300, which
        // leaves room to scroll. Moving it up increases the Y of its anchored position.
        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1200f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia the content stays where the drag leaves it, which the later checks of
        // positions need.
        scroll.Inertia = false;
        int clicks = 0;
        var button = Box(content, "button", new Vector2(0f, -100f), new Vector2(200f, 60f), anchor: new Vector2(0.5f, 1f)).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        // The view's top edge is 150 above the centre and the button's middle 100 below the
        // content's top, so this is the middle of the button before scrolling.
        var press = new Vector2(683f, 384f + 150f - 100f);

        Drag(press, press + new Vector2(0f, 60f));

        Assert.Equal(0, clicks);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
        // The content moves by the full 60, so the distance spent on reaching the threshold is not
        // lost.
        Assert.Equal(60f, content.AnchoredPosition.Y, 0);

        // The button has moved up with the content and now covers 464 to 524. The old spot at 434
        // misses it, and 60 higher hits its middle.
        Click(press);
        Assert.Equal(0, clicks);
        Click(press + new Vector2(0f, 60f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_and_exit_reach_every_object_between_the_target_and_the_common_parent()
    {
        var canvas = NewCanvas();
        var parent = Target(canvas, "parent", Vector2.Zero, new Vector2(400f, 200f));
        Target(parent, "child", new Vector2(100f, 0f), new Vector2(100f, 100f));

        // From outside into the child, then onto the bare part of the parent, then out. Entering
        // reports the child before the parent. The second move leaves only the child, since the
        // pointer is still within the parent, which must get neither an Exit nor a second Enter.
        Mouse(Centre + new Vector2(100f, 0f), false);
        Mouse(Centre - new Vector2(100f, 0f), false);
        Mouse(new Vector2(10f, 10f), false);

        Assert.Equal(new[] { "child:Enter", "parent:Enter", "child:Exit", "parent:Exit" }, PointerRecorder.Journal);
    }

    [Fact]
    public void Touches_are_pointers_by_finger_id()
    {
        var canvas = NewCanvas();
        Target(canvas, "button", Vector2.Zero, new Vector2(200f, 200f));
        // With no mouse present, the query for -1 must be false although a finger rests on the
        // box.
        Input.Scripted.MousePresent = false;
        var system = EventSystem.Current!;

        Input.Scripted.Touches.Add(new Touch(3, Centre, Vector2.Zero, TouchPhase.Began));
        Host.Step();
        Assert.True(system.IsPointerOverUI(3));
        Assert.False(system.IsPointerOverUI(-1));
        Input.Scripted.Touches.Clear();
        Input.Scripted.Touches.Add(new Touch(3, Centre, Vector2.Zero, TouchPhase.Ended));
        Host.Step();
        Input.Scripted.Touches.Clear();
        // A frame without the touch must leave no trace of the finger: its pointer data is gone
        // and the query for its id is false.
        Host.Step();

        Assert.Equal(new[] { "button:Enter", "button:Down", "button:Up", "button:Click", "button:Exit" }, PointerRecorder.Journal);
        Assert.Null(system.GetPointerData(3));
        Assert.False(system.IsPointerOverUI(3));
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        var canvas = NewCanvas();
        var panel = Target(canvas, "panel", Vector2.Zero, new Vector2(300f, 300f));
        // The icon lies on top but has no scroll handler, so the wheel event has to climb to the
        // panel.
        Box(panel, "icon", Vector2.Zero, new Vector2(50f, 50f));
        Input.Scripted.ScrollDelta = 1f;
        Mouse(Centre, false);
        // Cleared before a further step, so that a single turn of the wheel gives a single event.
        Input.Scripted.ScrollDelta = 0f;
        Host.Step();
        Assert.Equal(new[] { "panel:Scroll" }, Events("Scroll"));
    }

    [Fact]
    public void Tab_moves_the_focus_in_reading_order_return_presses_and_escape_is_the_back_key()
    {
        var canvas = NewCanvas();
        var pressed = new List<string>();
        // Made in an order that differs from the reading order, so focus by order of creation
        // would fail. The loop variable is new in each pass, so each listener keeps its own name.
        foreach (var (name, pos) in new[] { ("bottom", new Vector2(0f, -100f)), ("top-right", new Vector2(100f, 100f)), ("top-left", new Vector2(-100f, 100f)) })
        {
            var b = Box(canvas, name, pos, new Vector2(80f, 40f)).GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => pressed.Add(name));
        }

        int backs = 0;
        // Kept in a variable so that the same delegate can be removed again; the event is static
        // and would otherwise hold on to it after the test.
        Action back = () => backs++;
        EventSystem.BackPressed += back;
        try
        {
            Host.Step();
            // Tab focuses top-left and Return presses it. Two more Tabs pass top-right and reach
            // bottom, which Space presses, and Escape goes back.
            foreach (var key in new[] { KeyCode.Tab, KeyCode.Return, KeyCode.Tab, KeyCode.Tab, KeyCode.Space, KeyCode.Escape })
            {
                // Each key is held for one frame and released for the next, so that the second of
                // two Tabs in a row counts as a new press.
                Input.Scripted.KeysHeld.Add(key);
                Host.Step();
                Input.Scripted.KeysHeld.Clear();
                Host.Step();
            }
        }
        finally
        {
            EventSystem.BackPressed -= back;
        }

        Assert.Equal(new[] { "top-left", "bottom" }, pressed);
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// Stores the answer of each Update, so a test reads what the query said during the latest
    /// frame. It needs a current event system to exist.
    /// </summary>
    private sealed class EarlyAsker : Behaviour
    {
        public bool Answer;

        protected override void Update()
        {
            base.Update();
            Answer = EventSystem.Current!.IsPointerOverUI(-1);
        }
    }
}
