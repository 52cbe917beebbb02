namespace Varn.Engine;

/// <summary>
/// Frame and game time. Game time is scaled by <see cref="TimeScale"/>; inside a fixed step the game time is
/// the fixed time and the delta is the fixed step.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private static float _timeScale = 1f;

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                Log.Warning("Time scale " + value.ToString(CultureInfo.InvariantCulture) + " is not valid; 0 is used");
                value = 0;
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since start (the fixed time inside a fixed step).</summary>
    public static float GameTime => (float)(InFixedTimeStep ? FixedTimeD : FrameTimeD);

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : FrameDelta;

    public static float UnscaledTime => (float)UnscaledTimeD;

    public static float UnscaledDeltaTime { get; private set; }

    public static float FixedTime => (float)FixedTimeD;

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Fixed steps run since start.</summary>
    public static long FixedStepCount { get; private set; }

    public static float RealtimeSinceStartup => (float)UnscaledTimeD;

    public static float TimeSinceLevelLoad => (float)(FrameTimeD - LevelLoadTime);

    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public static int MaximumFixedStepsPerFrame { get; set; } = 8;

    internal static double FrameTimeD { get; private set; }

    internal static double FixedTimeD { get; private set; }

    internal static double UnscaledTimeD { get; private set; }

    internal static float FrameDelta { get; private set; }

    private static double LevelLoadTime { get; set; }

    private static double Accumulator { get; set; }

    /// <summary>
    /// Starts the clocks and the frame count from zero again, with the time scale and fixed step at their
    /// defaults, as at the start of a run: for a process that plays several runs one after another. Waits that
    /// objects kept across scenes started before count from the old clock.
    /// </summary>
    public static void Restart() => Reset();

    internal static void Reset()
    {
        _timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        FixedStepCount = 0;
        FrameTimeD = 0;
        FixedTimeD = 0;
        UnscaledTimeD = 0;
        FrameDelta = 0;
        UnscaledDeltaTime = 0;
        Accumulator = 0;
        LevelLoadTime = 0;
        InFixedTimeStep = false;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }

        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeD += unscaledDelta;
        FrameDelta = unscaledDelta * _timeScale;
        FrameTimeD += FrameDelta;
        Accumulator += FrameDelta;
    }

    /// <summary>Takes one fixed step from the accumulator when there is one to take.</summary>
    internal static bool TryBeginFixedStep(int stepsThisFrame)
    {
        double step = FixedDeltaTime;
        if (Accumulator + 1e-9 < step)
        {
            return false;
        }

        if (stepsThisFrame >= MaximumFixedStepsPerFrame)
        {
            Accumulator %= step;
            return false;
        }

        Accumulator -= step;
        FixedStepCount++;
        FixedTimeD += step;
        InFixedTimeStep = true;
        return true;
    }

    internal static void EndFixedStep() => InFixedTimeStep = false;

    internal static void OnSceneLoaded() => LevelLoadTime = FrameTimeD;
}
