namespace Varn.Engine.Hosting;

/// <summary>What a host gives the engine besides frames: its window, if any, and its devices.</summary>
public interface IHostBackend : IInputSource
{
    bool HasWindow { get; }

    bool CloseRequested { get; }

    bool HasFocus { get; }

    /// <summary>The program is in the background: its window is minimised.</summary>
    bool IsMinimized => false;

    int Width { get; }

    int Height { get; }

    /// <summary>Seconds since the previous frame.</summary>
    float BeginFrame();

    void Draw();

    void EndFrame();

    /// <summary>Writes the last drawn frame as PNG; false when it cannot.</summary>
    bool SaveScreenshot(string path);

    void Close();
}

/// <summary>
/// Steps frames with a fixed delta and no window, GPU or sound device: the same game code, deterministic.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameDelta = 1f / 60f, int width = 1280, int height = 720)
    {
        FrameDelta = frameDelta;
        Screen.Width = width;
        Screen.Height = height;
        Application.IsHeadless = true;
    }

    public float FrameDelta { get; set; }

    public int FramesRun { get; private set; }

    public void Step() => Step(FrameDelta);

    public void Step(float delta)
    {
        EngineLoop.Frame(delta);
        FramesRun++;
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds; answers false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (Application.QuitRequested)
            {
                return false;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Steps for a span of real time.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta);
        RunFrames(frames);
    }
}

/// <summary>Runs frames through a backend with a window until it closes or the game quits.</summary>
public sealed class WindowHost
{
    private readonly IHostBackend _backend;

    public WindowHost(IHostBackend backend)
    {
        _backend = backend;
        Application.IsHeadless = false;
    }

    public int FramesRun { get; private set; }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames ran (0: no limit).</summary>
    public void Run(int maxFrames = 0, Action<int>? afterFrame = null)
    {
        EngineLoop.InputSource = _backend;
        EngineLoop.Render = _backend.Draw;
        while (!_backend.CloseRequested && !Application.QuitRequested && (maxFrames <= 0 || FramesRun < maxFrames))
        {
            float dt = _backend.BeginFrame();
            Screen.Width = _backend.Width;
            Screen.Height = _backend.Height;
            Application.IsFocused = _backend.HasFocus;
            Application.IsPaused = _backend.IsMinimized;
            EngineLoop.Frame(dt);
            _backend.EndFrame();
            FramesRun++;
            afterFrame?.Invoke(FramesRun);
        }
    }
}
