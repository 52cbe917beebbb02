/*
 * Drives the camera rig with scripted input and checks its start and end zooms, panning, wheel and
 * pinch zoom, turning and the view authored in a level. Each test creates a rig with known limits,
 * sets keys, pointer, wheel or touches, steps the host and reads the rig's position, rotation or
 * zoom. Zoom distances are stored as negative local z values, so -20 is nearer than -40. Scripted
 * input and battle statics are shared between tests and are reset before and after each one.
 */
using Varn.Engine.Rendering;
using Varn.Engine.UI;
using Varn.Testing;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Level;

public sealed class CameraTests : IsolatedWorld
{
    private readonly TableFixture _content = new();

    public CameraTests()
    {
        BattleStatics.ResetRun();
        Input.Scripted.Clear();
        // The animation tests depend on these two values: sizes start at 1.4 times the target and
        // settle after 1.5 seconds.
        _content.WriteConfig((GameConfigEnum.CameraAnimStartSizeMultiple, "1.4"), (GameConfigEnum.CameraAnimStartDuration, "1.5"));
    }

    public override void Dispose()
    {
        Input.Scripted.Clear();
        BattleStatics.ResetRun();
        _content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Limits are assigned before setup, so a test can override them, and setup runs before the
    /// first step, so the rig starts with the final values. The step is needed before the rig's
    /// position or zoom is read.
    /// </summary>
    private CameraControl Rig(Action<CameraControl>? setup = null)
    {
        var rig = CameraControl.CreateRig(out _);
        // Off by default, so that the pointer's position cannot pan the rig in tests about other
        // input.
        rig.scrollCursorOnEdge = false;
        rig.minPosX = -5;
        rig.maxPosX = 5;
        rig.minPosZ = -3;
        rig.maxPosZ = 3;
        rig.minZoomDistance = 20;
        rig.maxZoomDistance = 40;
        setup?.Invoke(rig);
        Host.Step();
        return rig;
    }

    /// <summary>
    /// Views at least as wide as 9:16 keep the size of 17. A narrower one grows by the ratio of the
    /// aspects: 9:19.5 gives 17 x 0.5625 / 0.4615, about 20.72, so the same width stays visible.
    /// </summary>
    [Theory]
    [InlineData(3f / 4f, 17f)]
    [InlineData(16f / 9f, 17f)]
    [InlineData(9f / 16f, 17f)]
    [InlineData(9f / 19.5f, 17f * (9f / 16f) / (9f / 19.5f))]
    public void The_start_size_keeps_the_width_of_a_9_by_16_view(float aspect, float expected) =>
        Assert.Equal(expected, CameraControl.TargetSize(17f, aspect), 3);

    [Fact]
    public void The_start_animation_zooms_in_over_its_duration_and_then_reports_completion()
    {
        // The level's own size of 10 replaces the 17 used when no level exists, so the zoom runs
        // from 14 to 10.
        new GameObject("Level").AddComponent<LevelPrefab>().CameraSize169 = 10f;
        var rig = Rig();
        int completed = 0;
        CameraControl.OnAnimComplete += () => completed++;
        var cam = CameraControl.GetMainCam()!;

        rig.AnimStart();
        Assert.Equal(14f, cam.OrthographicSize, 3);
        Host.RunSeconds(0.75f);
        // Half of the 1.5 seconds has passed, so the size is near 12, midway between 14 and 10.
        Assert.InRange(cam.OrthographicSize, 11.7f, 12.3f);
        Assert.Equal(0, completed);
        // Brings the total to 1.55 seconds, just past the end; the completion event must have
        // fired once and not on each later frame.
        Host.RunSeconds(0.8f);
        Assert.Equal(10f, cam.OrthographicSize, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_end_of_the_game_zooms_out_by_the_start_multiple()
    {
        var rig = Rig();
        var cam = CameraControl.GetMainCam()!;
        rig.AnimStart();
        // Outlasts the 1.5 second start animation, so that only the closing zoom changes the size
        // from here.
        Host.RunSeconds(1.6f);
        Assert.Equal(17f, cam.OrthographicSize, 3);

        Tarnak.OnGameOver(true);
        Host.RunSeconds(0.1f);
        // A steady zoom finishing within the 1.6 seconds would already have added over 0.4, so a
        // rise of at most 0.2 shows a slow start.
        Assert.InRange(cam.OrthographicSize, 17f, 17.2f);
        Host.RunSeconds(1.5f);
        Assert.Equal(17f * 1.4f, cam.OrthographicSize, 3);
    }

    [Theory]
    [InlineData(KeyCode.D, 5f, 0f)]
    [InlineData(KeyCode.LeftArrow, -5f, 0f)]
    [InlineData(KeyCode.W, 0f, 3f)]
    [InlineData(KeyCode.S, 0f, -3f)]
    public void Key_panning_stops_at_the_limits_and_keeps_the_height(KeyCode key, float x, float z)
    {
        var rig = Rig();
        float y = rig.Transform.Position.Y;
        Input.Scripted.KeysHeld.Add(key);
        // At 5 units a second, four seconds cover 20 units, well beyond either limit, so the exact
        // limit is the expected result.
        Host.RunSeconds(4f);
        Assert.Equal(new Vector3(x, y, z), rig.Transform.Position);
    }

    [Fact]
    public void Panning_runs_on_real_time_also_while_paused()
    {
        var rig = Rig();
        using var pause = TimeScaleArbiter.Pause(this);
        Input.Scripted.KeysHeld.Add(KeyCode.D);
        Host.RunFrames(30);
        // Thirty frames at 60 a second are half a second, which gives 2.5 units although game time
        // is paused.
        Assert.Equal(5f * 30f / 60f, rig.Transform.Position.X, 2);
    }

    [Fact]
    public void The_edge_band_pans_a_full_unit_whatever_the_keys_and_no_speed_means_no_panning()
    {
        var rig = Rig(r => r.scrollCursorOnEdge = true);
        Input.Scripted.MousePosition = new Vector2(Screen.Width - 4, Screen.Height / 2f);
        // A pulls left while the pointer sits in the right edge band; the band replaces the key's
        // value, so the rig still moves right by 5 x 6 / 60 = 0.5.
        Input.Scripted.KeysHeld.Add(KeyCode.A);
        Host.Step();
        float x0 = rig.Transform.Position.X;
        Host.RunFrames(6);
        Assert.Equal(x0 + (5f * 6f / 60f), rig.Transform.Position.X, 3);

        rig.scrollSpeed = 0;
        var before = rig.Transform.Position;
        Host.RunFrames(6);
        Assert.Equal(before, rig.Transform.Position);
    }

    [Fact]
    public void A_held_drag_pans_against_the_pointer_in_place_of_the_keys()
    {
        var rig = Rig();
        Input.Scripted.KeysHeld.Add(KeyCode.D);
        Input.Scripted.MousePosition = new Vector2(600, 300);
        Input.Scripted.MouseButtons[0] = true;
        // The press frame only records where the drag begins; panning is measured from the next
        // pointer move.
        Host.Step();
        float x0 = rig.Transform.Position.X;
        Input.Scripted.MousePosition = new Vector2(610, 300);
        Host.Step();
        Assert.True(rig.dragScrolling);

        // the drag of +10 pixels gives h = -1, replacing the key's +1
        Assert.Equal(x0 - (5f / 60f), rig.Transform.Position.X, 3);

        Input.Scripted.MouseButtons[0] = false;
        Host.Step();
        Assert.False(rig.dragScrolling);
    }

    [Theory]
    [InlineData(1000f, -20f)]
    [InlineData(-1000f, -40f)]
    public void Wheel_zoom_is_held_within_the_zoom_distances(float wheel, float expectedZ)
    {
        var rig = Rig();
        Input.Scripted.ScrollDelta = wheel;
        Host.Step();
        // The target zoom jumps to its clamped value in one step, while the camera's local z moves
        // there over later frames.
        Assert.Equal(expectedZ, rig.currentZoom);
        Input.Scripted.ScrollDelta = 0;
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            // Checked on each frame, so that easing past a limit and coming back would also fail.
            Assert.InRange(rig.camT!.LocalPosition.Z, -40.0001f, -19.9999f);
        }

        Assert.Equal(expectedZ, rig.camT!.LocalPosition.Z, 2);
    }

    [Fact]
    public void The_orthographic_view_follows_the_zoom_distance()
    {
        var rig = Rig();
        var cam = CameraControl.GetMainCam()!;
        rig.AnimStart();
        Host.RunSeconds(1.6f);
        Input.Scripted.ScrollDelta = -20f; // ten steps out: from 30 to 40
        Host.Step();
        Input.Scripted.ScrollDelta = 0;
        Host.RunSeconds(4f);
        // The size scales with distance over the starting distance: 17 x 40 / 30 is about 22.67.
        Assert.Equal(17f * 40f / 30f, cam.OrthographicSize, 2);
    }

    [Theory]
    [InlineData(400f, 300f, 420f, 310f, true)]
    [InlineData(100f, 600f, 600f, 100f, false)]
    public void Pinching_zooms_only_when_the_fingers_lie_within_15_degrees_but_always_turns(float ax, float ay, float bx, float by, bool zooms)
    {
        var rig = Rig(r =>
        {
            r.useTouchInput = true;
            r.scrollCursorDrag = false;
        });
        float zoom = rig.currentZoom;
        var pitch = MathEx.ToEuler(rig.Transform.Rotation).X;

        // the fingers move apart: spreading zooms in
        Input.Scripted.Touches.Add(new Touch(0, new Vector2(ax, ay) - new Vector2(30, 30), new Vector2(-30, -30), TouchPhase.Moved));
        Input.Scripted.Touches.Add(new Touch(1, new Vector2(bx, by) + new Vector2(30, 30), new Vector2(30, 30), TouchPhase.Moved));
        Host.Step();

        // The pair close together must change the zoom and the pair far across the screen must
        // leave it as it was.
        Assert.Equal(zooms, rig.currentZoom != zoom);
        // The finger moves are equal and opposite, so their sum is zero and the pitch stays.
        Assert.Equal(pitch, MathEx.ToEuler(rig.Transform.Rotation).X, 2);
        Input.Scripted.Touches.Clear();
        Input.Scripted.Touches.Add(new Touch(0, new Vector2(ax, ay), new Vector2(0, -10), TouchPhase.Moved));
        Input.Scripted.Touches.Add(new Touch(1, new Vector2(bx, by), new Vector2(0, -10), TouchPhase.Moved));
        Host.Step();
        // Both fingers moving down by 10 pixels add up to a turn of one degree, whichever way the
        // pinch check went.
        Assert.Equal(pitch + 1f, MathEx.ToEuler(rig.Transform.Rotation).X, 2);
    }

    [Fact]
    public void The_map_rig_values_set_limits_and_the_starting_view()
    {
        var rig = Rig();
        // The pivot (2, 1) lies outside the limits on purpose: the next step pulls x back to 1 and
        // z to 0.
        rig.ApplyRig(new MapCameraRig { pivot = new[] { 2f, 1f }, pitch = 50, distance = 25, minPosX = -1, maxPosX = 1, minPosZ = 0, maxPosZ = 0 });
        Assert.Equal(-25f, rig.currentZoom);
        Assert.Equal(50f, MathEx.ToEuler(rig.Transform.Rotation).X, 2);
        Input.Scripted.KeysHeld.Add(KeyCode.D);
        Host.Step();
        Assert.Equal(1f, rig.Transform.Position.X);
        Assert.Equal(0f, rig.Transform.Position.Z);
    }

    [Fact]
    public void A_press_that_starts_over_the_interface_neither_drags_nor_turns()
    {
        var rig = Rig();
        EventSystem.EnsureExists();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.AnchorMin = Vector2.Zero;
        // With zero offsets the panel fills exactly the left half of the canvas, over its whole
        // height.
        panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.OffsetMin = Vector2.Zero;
        panel.OffsetMax = Vector2.Zero;
        panel.GameObject.AddComponent<Image>();
        Host.Step();

        Input.Scripted.MousePosition = new Vector2(200, 300);
        Input.Scripted.MouseButtons[0] = true;
        Input.Scripted.MouseButtons[1] = true;
        Host.Step();
        // The baseline is taken after the press frame. The pointer then moves far away with both
        // buttons held, so what counts is where the press began.
        var rotation = rig.Transform.Rotation;
        var before = rig.Transform.Position;
        Input.Scripted.MousePosition = new Vector2(900, 360);
        Host.RunFrames(5);
        Assert.False(rig.dragScrolling);
        Assert.False(rig.dragRotating);
        Assert.Equal(before, rig.Transform.Position);
        Assert.Equal(rotation, rig.Transform.Rotation);
    }

    [Fact]
    public void A_rig_that_starts_in_a_level_takes_the_level_s_authored_view()
    {
        var level = new GameObject("Level").AddComponent<LevelPrefab>();
        // Equal lower and upper limits pin the rig to the pivot. They replace the limits that Rig
        // assigns, because the level's view is applied when the rig starts.
        level.cameraRig = new MapCameraRig { pivot = new[] { 3f, -2f }, pitch = 60, distance = 28, minPosX = 3, maxPosX = 3, minPosZ = -2, maxPosZ = -2 };
        var rig = Rig();
        Assert.Equal(new Vector3(3f, 0f, -2f), rig.Transform.Position);
        // The camera stands at the authored distance after a single step, without easing towards
        // it.
        Assert.Equal(-28f, rig.camT!.LocalPosition.Z);
        Assert.Equal(60f, MathEx.ToEuler(rig.Transform.Rotation).X, 2);
    }

    [Fact]
    public void No_main_camera_warns_and_answers_none()
    {
        Assert.Null(CameraControl.GetMainCam());
        Assert.Contains("Main camera not found", LogLines.Messages);
    }
}
