using Raylib_cs;

namespace Varn.Benchmarks.Startup;

/// <summary>The yardstick of the start-up figure: a Raylib-cs window of the game's size that shows one frame and closes.</summary>
public static class BareWindowProgram
{
    public const string Argument = "bare-window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        Console.WriteLine(StartupBenchmarks.BareLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
