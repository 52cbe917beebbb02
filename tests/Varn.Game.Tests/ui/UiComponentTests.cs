/*
 * Drives small UI components frame by frame with Host.Step and checks what they leave on their
 * objects: group alpha, scale, label text and the object under a pointer. The flashing tests share
 * Flashing, which sets up the component, and Record, which steps and stores one alpha per frame.
 * The expected alphas rest on a step of 1/60 second.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Ui;

public sealed class UiComponentTests : UiGameTest
{
    /// <summary>
    /// Entry i holds the alpha after i + 1 steps; xunit makes a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<float> _alphas = new();

    private UI_Flashing Flashing(float frequency, bool inverse)
    {
        var flashing = Widget<UI_Flashing>(NewCanvas(), "Flashing");
        flashing.frequency = frequency;
        flashing.inverse = inverse;
        return flashing;
    }

    private void Record(UI_Flashing flashing, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            _alphas.Add(flashing.canvasG!.Alpha);
        }
    }

    [Fact]
    public void Flashing_ramps_the_group_alpha_from_max_to_min_once_a_period_and_jumps_back()
    {
        var flashing = Flashing(1f, inverse: false);
        // The test added no group, so the component must supply one itself, before the first step.
        Assert.NotNull(flashing.canvasG);
        Record(flashing, 120);
        // 15 steps are 0.25 s, so alpha is 1 - 0.25 = 0.75; 45 steps give 0.25, and by step 61 the
        // ramp has started over near 1.
        Assert.Equal(0.75f, _alphas[14], 2);
        Assert.Equal(0.25f, _alphas[44], 2);
        Assert.True(_alphas[60] > 0.9f);
        Assert.True(_alphas.Min() < 0.05f);
    }

    [Fact]
    public void Inverse_flashing_ramps_up_instead()
    {
        var flashing = Flashing(1f, inverse: true);
        Record(flashing, 30);
        Assert.Equal(0.5f, _alphas[29], 2);
        Assert.True(_alphas[10] < _alphas[20]);
    }

    [Fact]
    public void At_twice_the_frequency_the_ramp_only_reaches_the_middle()
    {
        var flashing = Flashing(2f, inverse: false);
        Record(flashing, 120);
        // The period is 1 / 2 = 0.5 s but alpha still falls by one per second, so it turns back
        // near 1 - 0.5 = 0.5 instead of 0.
        Assert.True(flashing.counter <= 0.5f);
        Assert.InRange(_alphas.Min(), 0.5f, 0.52f);
    }

    [Fact]
    public void Flashing_uses_the_canvas_group_already_there()
    {
        var go = RectTransform.Create("Flashing", NewCanvas().Transform).GameObject;
        // The group has to be on the object first, since canvasG is read as soon as the component
        // is added.
        var group = go.AddComponent<CanvasGroup>();
        Assert.Same(group, go.AddComponent<UI_Flashing>().canvasG);
    }

    [Fact]
    public void The_scale_pulse_grows_from_the_start_scale_on_real_time_also_while_paused()
    {
        var pulse = Widget<UI_AnimateScale>(NewCanvas(), "Pulse");
        // Set after the component is added but before the first step, so defaultScale must be
        // taken later than at creation.
        pulse.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        using var pause = TimeScaleArbiter.Pause(this);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            seen.Add(pulse.Transform.LocalScale.X);
        }

        Assert.Equal(new Vector3(2f, 2f, 2f), pulse.defaultScale);
        Assert.True(seen.Max() - seen.Min() > 0.4f);
        Assert.True(seen.Min() >= 2f);
        Assert.InRange(seen.Max(), 2.45f, 2.5f);
    }

    [Fact]
    public void A_ranking_slot_loads_its_text()
    {
        var slot = Widget<UIRankingWinSlot>(NewCanvas(), "Slot");
        // m_Text is still null here, and the call must pass without throwing.
        slot.Load("nothing to show");
        slot.m_Text = Widget<Label>(slot, "Text");
        slot.Load("1. Linh 3 stars");
        Assert.Equal("1. Linh 3 stars", slot.m_Text.Text);
    }

    [Fact]
    public void The_input_module_tells_what_each_pointer_last_hit()
    {
        var system = new GameObject("Events");
        system.AddComponent<EventSystem>();
        var module = system.AddComponent<StandaloneInputModuleV2>();
        var target = Widget<Image>(NewCanvas(), "Target");
        target.RectTransform.SizeDelta = new Vector2(200f, 200f);

        // The middle of the 1366 x 768 window, where the target lies; the step lets the module
        // process the new position.
        Input.Scripted.MousePosition = new Vector2(683f, 384f);
        Host.Step();

        Assert.Same(target.GameObject, module.GameObjectUnderPointer());
        // -1 is the mouse and answers like the call with no argument; pointer 2 has hit nothing,
        // which gives null.
        Assert.Same(target.GameObject, module.GameObjectUnderPointer(-1));
        Assert.Null(module.GameObjectUnderPointer(2));

        Input.Scripted.MousePosition = new Vector2(5f, 5f);
        Host.Step();
        Assert.Null(module.GameObjectUnderPointer());
    }
}
