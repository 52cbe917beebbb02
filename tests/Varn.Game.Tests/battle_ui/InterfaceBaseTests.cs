/*
 * Checks the interface's building blocks without a whole battle: each test makes the few objects
 * it needs, acts on them and reads the result. Widget builds objects whose child names are what
 * the UIButton and UIObject wrappers search for, and Mouse with ScreenCentre feeds scripted
 * pointer input one frame at a time. The fade and message tests hold a TimeScaleArbiter pause
 * while they run, so anything still moving there must be using real time.
 */
using Varn.Engine.UI;
using Varn.Game.Tests.Foundation;

namespace Varn.Game.Tests.BattleUi;

/// <summary>The interface's small pieces: number and colour texts, wrappers, real-time fades, the message stack, the pie layout.</summary>
public sealed class InterfaceBaseTests : EngineTestBase
{
    /// <summary>
    /// A single comma goes in from 1000 upwards, with the last three digits padded: 1005 gives
    /// "1,005". Larger groups are not split, so 1234567 gives "1234,567", and negative numbers stay
    /// as they are.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1005, "1,005")]
    [InlineData(12050, "12,050")]
    [InlineData(1234567, "1234,567")]
    [InlineData(-5000, "-5000")]
    public void Numbers_get_one_comma_before_their_last_three_digits(int value, string text) =>
        Assert.Equal(text, UI.IntToString(value));

    [Fact]
    public void Colour_and_highlight_texts_wrap_in_their_tags()
    {
        Assert.Equal("<color=#ff9600ff>a</color>", UI.TextWColor1("a"));
        Assert.Equal("<color=#ff3232ff>b</color>", UI.TextWColor4("b"));
        Assert.Equal("<B><I><color=#ffC864ff>c</color></I></B>", UI.HighlightTextColor2("c"));
    }

    /// <summary>
    /// A child whose name starts with "Text" gets a Label and any other gets an Image. The root has
    /// an Image in either case, with or without a Button.
    /// </summary>
    private static GameObject Widget(string name, bool withButton, params string[] children)
    {
        var go = RectTransform.Create(name).GameObject;
        go.AddComponent<Image>();
        if (withButton)
        {
            go.AddComponent<Button>();
        }

        foreach (var child in children)
        {
            var part = RectTransform.Create(child, go.Transform).GameObject;
            if (child.StartsWith("Text", StringComparison.Ordinal))
            {
                part.AddComponent<Label>();
            }
            else
            {
                part.AddComponent<Image>();
            }
        }

        return go;
    }

    /// <summary>
    /// Sets the pointer state and runs one frame to have it noticed, so a full press takes one call
    /// with true and another with false.
    /// </summary>
    private void Mouse(Vector2 at, bool down)
    {
        Input.Scripted.MousePresent = true;
        Input.Scripted.MousePosition = at;
        Input.Scripted.MouseButtons[0] = down;
        Host.Step();
    }

    private static Vector2 ScreenCentre(RectTransform rect)
    {
        // Layout has to be brought up to date first, or the corners could be old. Corners 0 and 2
        // lie opposite each other, so their average is the centre.
        Canvas.ForceUpdateCanvases();
        var c = rect.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    [Fact]
    public void Wrappers_find_their_parts_by_name_and_an_unusable_button_passes_no_press()
    {
        var go = Widget("Item", true, "Image", "Text", "TextAlt", "ImageAlt", "Disabled", "Highlight");
        var button = new UIButton(go);
        Assert.NotNull(button.imgMain);
        Assert.NotNull(button.lbMain);
        Assert.NotNull(button.lbAlt);
        Assert.NotNull(button.imgAlt);
        Assert.NotNull(button.imgDisabled);
        Assert.NotNull(button.imgHighlight);
        // Widget was given no child for this part, and a missing part must leave null instead of
        // failing.
        Assert.Null(button.imgHovered);

        var canvas = UiKit.NewCanvas("Canvas", 0);
        go.Transform.SetParent(canvas.Transform, false);
        var heard = new List<string>();
        button.SetCallback(_ => heard.Add("enter"), _ => heard.Add("exit"), (_, id) => heard.Add("down " + id), (_, _) => heard.Add("up"));
        var plainObject = Widget("Plain", false);
        plainObject.Transform.SetParent(canvas.Transform, false);
        RectTransform.Of(plainObject).AnchoredPosition = new Vector2(0f, 200f);
        var plain = new UIObject(plainObject);
        plain.SetCallback(null, null, (_, _) => heard.Add("never"), null);

        var centre = ScreenCentre(RectTransform.Of(go));
        // The first press lands while the button is unusable and must leave no "down" or "up"; the
        // second, after it is usable again, gives one of each.
        button.SetInteractable(false);
        Mouse(centre, false);
        Mouse(centre, true);
        Mouse(centre, false);
        button.SetInteractable(true);
        Mouse(centre, true);
        Mouse(centre, false);
        Mouse(ScreenCentre(RectTransform.Of(plainObject)), true);
        Mouse(ScreenCentre(RectTransform.Of(plainObject)), false);
        // The pointer id -1 stands for the left mouse button. "exit" comes from moving on to the
        // plain object, whose press adds nothing because it has no Button.
        Assert.Equal(new[] { "enter", "down -1", "up", "exit" }, heard);

        var empty = new UIObject();
        empty.Init();
        Assert.Contains(LogLines.Messages, m => m == "Unassgined rootObj");
        Assert.Null(empty.rootT);
        // The button is second in its list, so index 1 less 1 gives 0. The next line shows that a
        // null object also gives 0, so a result of 0 does not prove a match.
        Assert.Equal(0, UI.GetItemIndex(go, new List<UIButton> { new(Widget("Other", true)), button }) - 1);
        Assert.Equal(0, UI.GetItemIndex(null, new List<UIButton> { button }));
    }

    [Fact]
    public void A_fade_runs_on_real_time_while_the_battle_stands_still_and_a_new_fade_ends_the_old_one()
    {
        var go = RectTransform.Create("Screen").GameObject;
        var group = go.AddComponent<CanvasGroup>();
        using var pause = TimeScaleArbiter.Pause(this);
        UI.FadeOut(group, 0.5f, go);
        Host.RunSeconds(0.3f);
        UI.FadeIn(group, 0.5f, go);
        Host.RunSeconds(0.35f);
        // At 0.65 s the first fade would have ended, at 0.5 s, and switched the object off; it is
        // still on only if the second fade stopped the first. That one ends at 0.8 s, before the
        // next check at 0.95 s.
        Assert.True(go.ActiveSelf, "the first fade-out still hid the screen");
        Host.RunSeconds(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(go.ActiveSelf);

        UI.FadeOut(group, 0.5f, go);
        Host.RunSeconds(0.6f);
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        // Called without an object, a fade to zero leaves the screen active, unlike the FadeOut
        // above.
        UI.Fade(group, 0.2f, 1f, 0f);
        Host.RunSeconds(0.3f);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void Six_messages_use_the_five_prepared_and_one_new_one_and_each_runs_its_times_on_real_time()
    {
        var canvas = UiKit.NewCanvas("Canvas", 0);
        var stack = RectTransform.Create("Messages", canvas.Transform);
        var template = Widget("TextMessage1", false, "Text");
        template.Transform.SetParent(stack.Transform, false);
        // The holder is off while the component is added, so messageObj is set before the
        // component first wakes and makes its copies.
        stack.GameObject.SetActive(false);
        var messages = stack.GameObject.AddComponent<UIMessage>();
        messages.messageObj = template;
        stack.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal(5, messages.msgList.Count);

        using var pause = TimeScaleArbiter.Pause(this);
        for (int i = 0; i < 6; i++)
        {
            Tarnak.PopupMessage("m" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(6, messages.msgList.Count);
        // All six are asked for with no frame between them, so the sixth finds no free item. The
        // new one is named by its number and sits last, at sibling index 5.
        Assert.Equal("TextMessage6", messages.msgList[5].rootObj!.Name);
        Assert.Equal(5, messages.msgList[5].rectT!.Transform.GetSiblingIndex());
        // The checks fall at 0.15 s (fully visible), 0.45 s (normal size), 2.45 s (fading) and
        // 3.45 s (all hidden).
        Host.RunSeconds(0.15f);
        Assert.Equal(1f, messages.msgList[0].canvasG!.Alpha);
        Host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, messages.msgList[0].rectT!.Transform.LocalScale);
        Host.RunSeconds(2.0f);
        Assert.True(messages.msgList[0].canvasG!.Alpha < 1f);
        Host.RunSeconds(1.0f);
        Assert.All(messages.msgList, m => Assert.False(m.rootObj!.ActiveSelf));
    }

    /// <summary>
    /// Expected values are x and y pairs. Three buttons lie 73.5 from the node at 330, 90 and 210
    /// degrees: 73.5 × cos 30° is 63.65 and 73.5 × sin 30° is 36.75. That leaves 120 degrees free
    /// below.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f, 70f })]
    [InlineData(2, new[] { 70f, 10f, -70f, 10f })]
    [InlineData(3, new[] { 63.65f, -36.75f, 0f, 73.5f, -63.65f, -36.75f })]
    public void The_pie_layout_puts_the_buttons_round_the_node_leaving_a_gap_below(int n, float[] expected)
    {
        var screen = RectTransform.Create("Buttons").GameObject.AddComponent<UIBuildButton>();
        var positions = screen.GetPieMenuPos(n, Vector3.Zero, 120, 70);
        float f = UI.GetScaleFactor();
        Assert.Equal(n, positions.Count);
        for (int i = 0; i < n; i++)
        {
            // Positions for one or two buttons follow the interface's scale factor, while those
            // for three do not.
            float k = n <= 2 ? f : 1f;
            Assert.True(Vector3.Distance(new Vector3(expected[2 * i] * k, expected[(2 * i) + 1] * k, 0), positions[i]) < 0.05f, "position " + i + ": " + positions[i]);
        }
    }
}
