using System.Runtime.InteropServices;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: when its windowing layer fails to start (no X server,
/// no X library, no OpenGL), raylib goes on and crashes the process instead of reporting it. Our raylib draws through
/// X11 only, so on Linux and FreeBSD there must be an X server that answers (XWayland on a Wayland desktop) and offers
/// OpenGL. Other systems are not checked.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string Advice = " Run with --headless to play without a window.";

    /// <summary>True when the window can be opened; otherwise <paramref name="problem"/> says why, in a sentence for the player.</summary>
    public static bool CanOpenWindow(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? RaylibPlatform.NoDisplayMessage
                : "No X display found (DISPLAY is unset): the window needs an X server, such as XWayland on a Wayland desktop." + Advice;
            return false;
        }
        // The libraries stay loaded: the window opens with them right after, and unloading libGL would leave the hooks
        // GLX registers (per display, and per thread that touched it) pointing into unmapped code, which a thread ending
        // later, or the display closing, jumps into.
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            problem = "The X11 client library (libX11.so.6) is not installed, so no window can be opened." + Advice;
            return false;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
        {
            problem = "The X11 client library (libX11.so.6) cannot be used, so no window can be opened." + Advice;
            return false;
        }
        nint connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (connection == 0)
        {
            problem = $"The display '{display}' cannot be opened: no X server answers there, or it refuses this program." + Advice;
            return false;
        }
        try
        {
            return HasOpenGl(connection, display, out problem);
        }
        finally
        {
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        }
    }

    private static bool HasOpenGl(nint connection, string display, out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
        {
            problem = "OpenGL (libGL.so.1) is not installed, so no window can be drawn." + Advice;
            return false;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out nint query)) return true;
        int errorBase, eventBase;
        if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)query)(connection, &errorBase, &eventBase) == 0)
        {
            problem = $"The X server at '{display}' offers no OpenGL (GLX), so no window can be drawn." + Advice;
            return false;
        }
        return true;
    }
}
