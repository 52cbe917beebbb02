namespace Varn.Engine.Raylib;

/// <summary>What the OpenGL renderer is, told from the name its driver gives.</summary>
internal static class RendererKind
{
    // names of renderers that draw on the CPU: Mesa's, Google's, and the fallbacks of Windows and macOS
    private static readonly string[] SoftwareNames =
    [
        "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "basic render", "gdi generic",
    ];

    public static bool IsSoftware(string rendererName) =>
        SoftwareNames.Any(name => rendererName.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Multisampling as asked, else off on a software renderer (every sample is the CPU's work) and on with a GPU,
    /// also when the renderer's name is not known.
    /// </summary>
    public static bool Multisampling(bool? asked, string rendererName) => asked ?? !IsSoftware(rendererName);
}
