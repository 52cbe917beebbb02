using System.Runtime.InteropServices;

namespace Varn.Engine.Raylib;

/// <summary>
/// Checks for a usable display before raylib tries one: raylib 5.5 carries on after failing to open its window
/// and then crashes the process in its first OpenGL call, so a missing display has to be found here.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can open, or none when one can be tried.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (without a screen, run under a virtual one such as Xvfb)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "No display: the X11 client library (libX11.so.6) is not installed";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
                || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query))
            {
                return "No display: libX11.so.6 lacks the functions to open one";
            }

            nint connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0)
            {
                return "No display: cannot open the X display '" + display + "' (is the X server or Xvfb running?)";
            }

            try
            {
                int opcode, eventBase, errorBase;
                fixed (byte* name = "GLX\0"u8)
                {
                    var hasGlx = ((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(connection, name, &opcode, &eventBase, &errorBase);
                    if (hasGlx == 0)
                    {
                        return "No OpenGL: the X display '" + display + "' has no GLX extension";
                    }
                }
            }
            finally
            {
                ((delegate* unmanaged<nint, int>)close)(connection);
            }

            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
