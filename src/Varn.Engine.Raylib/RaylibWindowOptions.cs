namespace Varn.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Varn";

    public bool Resizable { get; init; } = true;

    /// <summary>
    /// 4x multisampling on or off; none leaves it to the renderer: off on a software renderer, on with a GPU. A
    /// display without it gives a window without it.
    /// </summary>
    public bool? Multisampling { get; init; }

    /// <summary>The interface font; none: fonts/DejaVuSans.ttf under the content root.</summary>
    public string? FontPath { get; init; }

    /// <summary>Lowest level of raylib's own messages written to the console.</summary>
    public TraceLogLevel NativeLogLevel { get; init; } = TraceLogLevel.Warning;
}
