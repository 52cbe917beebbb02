/*
 * Runs one raylib window for the engine's host. A frame goes through BeginFrame for the time step
 * and window changes, Sample for input, Draw for the picture and EndFrame to show it, with
 * _frameOpen telling EndFrame whether Draw has already begun the drawing. DrawScene layers the
 * world, the text overlays and the UI in that order, and screenshots read the result before it is
 * shown. Close releases the painters and the window, after which calls answer with neutral values
 * instead of reaching raylib. The static _open flag admits one window at a time.
 */
using Varn.Engine.Hosting;
using Varn.Engine.Rendering;
using Varn.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Varn.Engine.Raylib;

/// <summary>
/// The desktop window: frames, drawing, input and screenshots through raylib. One window per process; open it
/// with <see cref="TryCreate"/> to learn why it cannot open instead of failing.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    /// <summary>
    /// Stands in for the time step when raylib has no useful measurement, so game code is never
    /// handed zero or a negative step.
    /// </summary>
    private const float FirstFrameDelta = 1f / 60f;
    private static readonly RlColor NoCameraBackground = new(28, 32, 40, 255);
    /// <summary>
    /// 1 while a window exists or is being opened, else 0; changed through Interlocked so two
    /// threads cannot both claim it.
    /// </summary>
    private static int _open;

    private readonly WorldPainter _world;
    private readonly TextPainter _text;
    private readonly UiPainter _ui;
    private readonly List<Overlay> _overlays = new();
    private readonly System.Text.StringBuilder _typed = new();
    private int _targetFps;
    private bool _fullScreen;
    private bool _frameOpen;
    private bool _screenshotPending;
    private bool _closed;
    private bool _firstFrame = true;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> with the reason when it cannot.</summary>
    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        // Checked before _open is claimed, so this failure has nothing to undo.
        var missing = MissingDisplay();
        if (missing is not null)
        {
            throw new InvalidOperationException(missing);
        }

        // Exchange returns the previous value: 0 means this call has claimed the window, 1 means
        // another one holds it.
        if (Interlocked.Exchange(ref _open, 1) == 1)
        {
            throw new InvalidOperationException("A window is already open; this program draws in one window only");
        }

        bool multisampling;
        string renderer;
        try
        {
            // Set before the window opens, so the level already applies to raylib's messages about
            // opening it.
            SetTraceLogLevel(options.NativeLogLevel);
            var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
            // An explicit choice, on or off, is taken as it is and needs one opening; null leaves
            // the decision to the renderer's name.
            if (options.Multisampling is { } asked)
            {
                Open(options, flags | (asked ? ConfigFlags.Msaa4xHint : 0));
                renderer = RendererName();
                multisampling = asked;
            }
            else
            {
                // the renderer is known only in an open window: open it hidden without multisampling, and again
                // with it when the renderer turns out to be a GPU
                Open(options, flags | ConfigFlags.HiddenWindow);
                renderer = RendererName();
                multisampling = RendererKind.Multisampling(null, renderer);
                if (multisampling)
                {
                    // The sample count is fixed when a window is created, so the hidden window has
                    // to be closed before one with multisampling can open.
                    CloseWindow();
                    Open(options, flags | ConfigFlags.Msaa4xHint);
                    // Asked again because the function pointers read earlier belonged to the
                    // window just closed.
                    renderer = RendererName();
                }
                else
                {
                    ClearWindowState(ConfigFlags.HiddenWindow);
                }
            }
        }
        catch
        {
            // Gives the claim back, so a later attempt is not refused because this one failed.
            Interlocked.Exchange(ref _open, 0);
            throw;
        }

        // raylib closes on Escape by default; without this line a game could not use that key for
        // itself.
        SetExitKey(KeyboardKey.Null);
        // Remembered so BeginFrame calls raylib again only when the game changes the rate.
        _targetFps = Application.TargetFrameRate;
        SetTargetFPS(_targetFps);
        RaylibAudio.Start();

        // The painters are made after the window, since shaders, textures and fonts need its
        // OpenGL context.
        _world = new WorldPainter();
        _text = new TextPainter(options.FontPath ?? Path.Combine(Resources.ContentRoot, "fonts", "DejaVuSans.ttf"));
        _ui = new UiPainter(Path.Combine(Resources.ContentRoot, "fonts"), options.NativeLogLevel);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window {Width}x{Height} open, {GlName(Rlgl.GetVersion())} on {(renderer.Length > 0 ? renderer : "an unnamed renderer")}, multisampling {(multisampling ? "on" : "off")}"));
    }

    public bool HasWindow => !_closed;

    /// <summary>
    /// True after Close as well, so a loop that waits for this ends either way.
    /// </summary>
    public bool CloseRequested => _closed || WindowShouldClose();

    public bool HasFocus => !_closed && IsWindowFocused();

    public bool IsMinimized => !_closed && IsWindowMinimized();

    /// <summary>
    /// Size in pixels of the drawing surface, which can exceed the window's size on scaled
    /// displays.
    /// </summary>
    public int Width => _closed ? 0 : GetRenderWidth();

    public int Height => _closed ? 0 : GetRenderHeight();

    /// <summary>Opens the window, or answers none and why not (no display, no OpenGL 3.3, no native library).</summary>
    public static RaylibBackend? TryCreate(out string reason, RaylibWindowOptions? options = null)
    {
        // Turns the expected failures into a reason, which is empty on success; other exceptions
        // still reach the caller.
        try
        {
            var backend = new RaylibBackend(options);
            reason = string.Empty;
            return backend;
        }
        catch (InvalidOperationException ex)
        {
            reason = ex.Message;
        }
        catch (DllNotFoundException ex)
        {
            reason = "The raylib native library could not be loaded: " + ex.Message;
        }

        return null;
    }

    /// <summary>Why no window can open here (no display, no X server, no OpenGL on it), or none when one can be tried.</summary>
    public static string? MissingDisplay() => DisplayProbe.Problem();

    public float BeginFrame()
    {
        if (_closed)
        {
            return FirstFrameDelta;
        }

        float dt = GetFrameTime();
        // The first frame has no earlier one to measure from, so it gets 1/60 s, as does a
        // measurement of zero.
        if (_firstFrame || dt <= 0f)
        {
            dt = FirstFrameDelta;
            _firstFrame = false;
        }

        if (Application.TargetFrameRate != _targetFps)
        {
            _targetFps = Application.TargetFrameRate;
            SetTargetFPS(_targetFps);
        }

        // The key only flips the engine's setting; the comparison below applies it, so a change
        // made by game code takes the same path.
        if (IsKeyPressed(KeyboardKey.F11))
        {
            Screen.FullScreen = !Screen.FullScreen;
        }

        if (Screen.FullScreen != _fullScreen)
        {
            ToggleBorderlessWindowed();
            _fullScreen = Screen.FullScreen;
        }

        if (IsKeyPressed(KeyboardKey.F12))
        {
            // Only noted here, because this frame's picture does not exist yet; Draw takes it once
            // the scene is painted.
            _screenshotPending = true;
        }

        return dt;
    }

    public void Sample(InputState state)
    {
        if (_closed)
        {
            return;
        }

        // the pointer comes in window units, which differ from pixels on scaled displays
        var mouse = GetMousePosition();
        float sx = GetScreenWidth() > 0 ? (float)Width / GetScreenWidth() : 1f;
        float sy = GetScreenHeight() > 0 ? (float)Height / GetScreenHeight() : 1f;
        // Flips the vertical axis, as raylib counts from the top and the engine from the bottom.
        // With a 1280x720 window drawn at 2560x1440, the pointer at (100, 50) becomes (200, 1340).
        state.MousePosition = new Vector2(mouse.X * sx, Height - (mouse.Y * sy));
        state.MousePresent = true;
        state.MouseButtons[0] = IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = IsMouseButtonDown(MouseButton.Middle);
        state.ScrollDelta = GetMouseWheelMove();
        KeyMap.Sample(state.KeysHeld);

        _typed.Clear();
        // raylib queues typed characters and answers 0 when the queue is empty, so several letters
        // typed within one frame all arrive.
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            // ConvertFromUtf32 throws for surrogates and for values above 0x10FFFF, so those are
            // skipped.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        state.TextTyped = _typed.ToString();
    }

    public void Draw()
    {
        if (_closed)
        {
            return;
        }

        // Begun once per frame, so a second Draw before EndFrame paints into the same open frame.
        if (!_frameOpen)
        {
            BeginDrawing();
            _frameOpen = true;
        }

        DrawScene();

        if (_screenshotPending)
        {
            // Cleared before the attempt, so a failed capture is not repeated on each following
            // frame.
            _screenshotPending = false;
            var path = PersistentData.PathOf("screenshot-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png");
            if (Capture(path))
            {
                Log.Info("Screenshot saved: " + path);
            }
        }
    }

    public void EndFrame()
    {
        if (_closed)
        {
            return;
        }

        // Even a frame without Draw is begun and cleared here, because EndDrawing shows the
        // buffer, paces the frame and polls the input that the next BeginFrame and Sample read.
        if (!_frameOpen)
        {
            BeginDrawing();
            ClearBackground(NoCameraBackground);
        }

        EndDrawing();
        _frameOpen = false;
    }

    /// <summary>
    /// Draws the world as it stands into the hidden buffer and writes that as PNG, so the picture never depends on
    /// reading a buffer back after it was shown. The next frame draws over it.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_closed)
        {
            return false;
        }

        // Paints anew, so this also works between frames; the result is false when encoding or
        // writing fails.
        DrawScene();
        return Capture(path);
    }

    public void Close()
    {
        if (_closed)
        {
            return;
        }

        // Ends a frame left open by Draw, so raylib's begin and end calls stay paired.
        if (_frameOpen)
        {
            EndDrawing();
            _frameOpen = false;
        }

        RaylibAudio.Stop();
        // The painters are released before the window, because GPU objects can be freed only while
        // its context exists.
        _ui.Dispose();
        _text.Dispose();
        _world.Dispose();
        CloseWindow();
        _closed = true;
        // Released last, so a new window can be opened only after this one is gone.
        Interlocked.Exchange(ref _open, 0);
    }

    private static void Open(RaylibWindowOptions options, ConfigFlags flags)
    {
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        // InitWindow reports failure through this state, not through an exception; throwing here
        // lets the constructor release its claim.
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: the display offers no OpenGL 3.3 context");
        }
    }

    /// <summary>
    /// Loads the pointers on each call, since they belong to the window open at that moment. An
    /// empty name means they could not be read.
    /// </summary>
    private static string RendererName() => NativeGl.Load() ? NativeGl.RendererName() : string.Empty;

    private void DrawScene()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            // With no camera the world is not painted, but the buffer still needs clearing or the
            // previous picture would show through.
            ClearBackground(NoCameraBackground);
        }
        else
        {
            _world.Draw(camera, Width, Height);
        }

        DrawOverlays(camera);
        _ui.Draw(Width, Height);
    }

    private void DrawOverlays(Camera? camera)
    {
        // The list is a reused field, so gathering overlays does not allocate a new one each
        // frame.
        _overlays.Clear();
        int sequence = 0;
        foreach (var renderer in Renderer.Active)
        {
            if (renderer is (WorldText or ScreenText) && renderer.IsActiveAndEnabled)
            {
                _overlays.Add(new Overlay(renderer, renderer is WorldText ? 0 : 1, renderer.SortingOrder, sequence++));
            }
        }

        // World text comes before screen text whatever their sorting orders: a world text of order
        // 5 is still drawn under a screen text of order -1. Sequence settles ties, because
        // List.Sort does not keep equal items in place and equal labels could otherwise swap from
        // frame to frame.
        _overlays.Sort(static (a, b) =>
            a.Pass != b.Pass ? a.Pass.CompareTo(b.Pass)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Sequence.CompareTo(b.Sequence));

        float height = Height;
        foreach (var overlay in _overlays)
        {
            switch (overlay.Renderer)
            {
                // Without a camera a world text matches no case and is left out, while screen
                // texts are still drawn.
                case WorldText world when camera is not null:
                    var screen = camera.WorldToScreenPoint(world.Transform.Position);
                    // Z is the distance in front of the camera; text nearer than the near plane,
                    // or behind the eye, is skipped, since its projected point would be
                    // misleading.
                    if (screen.Z >= camera.NearClipPlane)
                    {
                        var at = RaylibSpace.Screen(new Vector2(screen.X, screen.Y), height);
                        // The shadow is drawn first, so the text lies on top. It drops by a
                        // sixteenth of the size but at least one pixel: 2 at size 32, 1 at size 8.
                        // Its alpha follows the text's, so both fade together.
                        _text.Draw(world.Text, at + new Vector2(0f, MathF.Max(1f, world.Size / 16f)), world.Size, EngineColor.Black.WithAlpha(world.Color.A * 0.55f), centred: true);
                        _text.Draw(world.Text, at, world.Size, world.Color, centred: true);
                    }

                    break;
                case ScreenText text:
                    // a soft dark copy underneath keeps light text readable over a busy world
                    float drop = MathF.Max(1f, text.Size / 18f);
                    _text.Draw(text.Text, text.Position + new Vector2(drop, drop), text.Size, EngineColor.Black.WithAlpha(text.Color.A * 0.6f), text.Centered);
                    _text.Draw(text.Text, text.Position, text.Size, text.Color, text.Centered);
                    break;
            }
        }
    }

    private unsafe bool Capture(string path)
    {
        // raylib gathers shapes and text in a batch; it is sent to the GPU now, or the latest ones
        // would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = ReadBackBuffer();
        byte* png = null;
        try
        {
            int size = 0;
            // The native function expects a C string, so the terminating zero is written out.
            fixed (byte* type = ".png\0"u8)
            {
                png = ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png is null || size <= 0)
            {
                Log.Error("Cannot encode the screenshot " + path);
                return false;
            }

            // Reads the native buffer directly, so this must finish before the finally block frees
            // it. Write errors are logged and answered with false, so a full disk does not stop
            // the game.
            AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot write the screenshot " + path + ": " + ex.Message);
            return false;
        }
        finally
        {
            if (png is not null)
            {
                // The encoded bytes were allocated by raylib, so raylib's own allocator has to
                // free them.
                MemFree(png);
            }

            UnloadImage(image);
        }
    }

    /// <summary>
    /// The frame being drawn, opaque. A multisampled back buffer is resolved by a blit into a plain one first:
    /// reading it directly gives unsmoothed edges on some drivers (Mesa's software renderer among them).
    /// </summary>
    private Image ReadBackBuffer()
    {
        int w = Width;
        int h = Height;
        var resolved = LoadRenderTexture(w, h);
        Image image;
        if (resolved.Id == 0)
        {
            // Without a render target to resolve into, the window is read directly, and that call
            // already returns the rows top first.
            image = LoadImageFromScreen();
        }
        else
        {
            Rlgl.BindFramebuffer(NativeRlgl.ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(NativeRlgl.DrawFramebuffer, resolved.Id);
            // Source and target rectangles have the same size, as OpenGL requires when a blit
            // resolves a multisampled buffer. Colour alone is copied, since the picture needs no
            // depth.
            NativeRlgl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, NativeRlgl.ColorBufferBit);
            // Puts the window back as the draw target, so the rest of the frame does not land in
            // the temporary one.
            Rlgl.BindFramebuffer(NativeRlgl.DrawFramebuffer, 0);
            image = LoadImageFromTexture(resolved.Texture);
            UnloadRenderTexture(resolved);
            // OpenGL stores texture rows bottom first, while an image file starts at the top.
            ImageFlipVertical(ref image);
        }

        // Drops the alpha that blending leaves in the buffer, which would otherwise make parts of
        // the saved PNG see-through.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    private static string GlName(GlVersion version) => version switch
    {
        GlVersion.OpenGl11 => "OpenGL 1.1",
        GlVersion.OpenGl21 => "OpenGL 2.1",
        GlVersion.OpenGl33 => "OpenGL 3.3",
        GlVersion.OpenGl43 => "OpenGL 4.3",
        GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
        _ => version.ToString(),
    };

    /// <summary>
    /// One text waiting to be drawn, with its sort keys from strongest to weakest: pass, order,
    /// sequence.
    /// </summary>
    private readonly record struct Overlay(Renderer Renderer, int Pass, int Order, int Sequence);
}
