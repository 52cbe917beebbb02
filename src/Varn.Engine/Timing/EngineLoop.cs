namespace Varn.Engine;

/// <summary>
/// One frame: input, pending starts, fixed steps, per-frame hooks, posted continuations, routines,
/// after-frame hooks, drawing, end-of-frame waits, destructions and scene loads. Hosts call
/// <see cref="Frame"/>; tests and batch runs use the headless host.
/// </summary>
public static class EngineLoop
{
    private static readonly List<Action> FixedStepHandlers = new();
    private static readonly List<Action> EndOfFrameHandlers = new();

    public static MainThreadContext? Context { get; private set; }

    /// <summary>Draws the frame; set by the host with a window, none when headless.</summary>
    public static Action? Render { get; set; }

    /// <summary>Fills the input state at the start of each frame.</summary>
    public static IInputSource? InputSource { get; set; }

    public static bool IsInitialized { get; private set; }

    /// <summary>Called after the fixed-step hooks of each step (physics triggers use it).</summary>
    public static void AddFixedStepHandler(Action handler) => FixedStepHandlers.Add(handler);

    /// <summary>Called at the end of each frame, before destructions (the preference store flushes here).</summary>
    public static void AddEndOfFrameHandler(Action handler) => EndOfFrameHandlers.Add(handler);

    /// <summary>Starts a fresh world: no objects, time at zero, the calling thread as main thread.</summary>
    public static void Initialize(bool clearRegistrations = false)
    {
        if (IsInitialized)
        {
            World.Reset();
        }

        Routines.Reset();
        SceneManager.Reset(clearRegistrations);
        Templates.Reset(clearRegistrations);
        World.Reset();
        Time.Reset();
        Input.Reset();
        Resources.ClearCache();
        FixedStepHandlers.Clear();
        EndOfFrameHandlers.Clear();
        Prefs.Reset();
        Context = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(Context);
        IsInitialized = true;
        Render = null;
        InputSource = null;
    }

    public static void Frame(float unscaledDelta)
    {
        if (!IsInitialized)
        {
            Initialize();
        }

        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame(InputSource);

        World.RunPendingStarts();
        int steps = 0;
        while (Time.TryBeginFixedStep(steps))
        {
            steps++;
            try
            {
                World.RunHooks(World.FixedList, static b => b.CallFixedUpdate());
                foreach (var handler in FixedStepHandlers)
                {
                    Guard(handler);
                }

                Routines.ResumeFixedStep();
            }
            finally
            {
                Time.EndFixedStep();
            }

            World.RunPendingStarts();
        }

        World.RunPendingStarts();
        World.RunHooks(World.UpdateList, static b => b.CallUpdate());
        Context?.Pump();
        Routines.ResumeFrame();
        World.ProcessTimedDestroys();
        World.RunHooks(World.LateList, static b => b.CallLateUpdate());

        if (Render is { } render)
        {
            Guard(render);
        }

        Routines.ResumeEndOfFrame();
        foreach (var handler in EndOfFrameHandlers)
        {
            Guard(handler);
        }

        Prefs.FlushIfDirty();
        World.ProcessPendingDestroys();
        SceneManager.ProcessLoads();
        World.ProcessPendingDestroys();
    }

    /// <summary>Tells every live behaviour that the application is quitting, then saves what is pending.</summary>
    public static void Shutdown()
    {
        Broadcast(static b => b.CallOnApplicationQuit());
        Prefs.FlushIfDirty();
    }

    internal static void Broadcast(Action<Behaviour> hook)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                World.Invoke(b, hook);
            }
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
