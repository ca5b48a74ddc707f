using System.Runtime.InteropServices;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: when its windowing layer fails to start (no X server,
/// no X library, no OpenGL), raylib goes on and crashes the process instead of reporting it. Our raylib draws through
/// X11 only, so on Linux and FreeBSD there must be an X server that answers (XWayland on a Wayland desktop) and offers
/// OpenGL. Other systems are not checked.
/// </summary>
/// <remarks>
/// The check's connection stays open until the window is open. An X server with no other client (a bare virtual
/// display, as test machines run) starts itself afresh the moment its last client leaves, and a window that connects
/// while it does so fails or crashes; closed only after the window has its own connection, ours never leaves the server
/// alone.
/// </remarks>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private const string Advice = " Run with --headless to play without a window.";

    private readonly nint _x11;
    private readonly nint _connection;

    private DisplayCheck(nint x11, nint connection)
    {
        _x11 = x11;
        _connection = connection;
    }

    /// <summary>
    /// Checks the display; when a window can be opened, returns the check's open connection, to be disposed once the
    /// window is open. Otherwise returns null and <paramref name="problem"/> says why, in a sentence for the player.
    /// </summary>
    public static DisplayCheck? Run(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(0, 0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? RaylibPlatform.NoDisplayMessage
                : "No X display found (DISPLAY is unset): the window needs an X server, such as XWayland on a Wayland desktop." + Advice;
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            problem = "The X11 client library (libX11.so.6) is not installed, so no window can be opened." + Advice;
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out _))
        {
            problem = "The X11 client library (libX11.so.6) cannot be used, so no window can be opened." + Advice;
            return null;
        }
        nint connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (connection == 0)
        {
            problem = $"The display '{display}' cannot be opened: no X server answers there, or it refuses this program." + Advice;
            return null;
        }
        NativeLibrary.TryLoad("libGL.so.1", out nint gl);
        var check = new DisplayCheck(x11, connection);
        if (gl == 0)
        {
            check.Dispose();
            problem = "OpenGL (libGL.so.1) is not installed, so no window can be drawn." + Advice;
            return null;
        }
        if (NativeLibrary.TryGetExport(gl, "glXQueryExtension", out nint query))
        {
            int errorBase, eventBase;
            if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)query)(connection, &errorBase, &eventBase) == 0)
            {
                check.Dispose();
                problem = $"The X server at '{display}' offers no OpenGL (GLX), so no window can be drawn." + Advice;
                return null;
            }
        }
        return check;
    }

    /// <summary>
    /// Closes the check's connection. The libraries stay loaded: the window uses them right after, and unloading libGL
    /// would leave the hooks GLX registers (per display, and per thread that touched it) pointing into unmapped code, which
    /// a thread ending later, or a display closing, jumps into.
    /// </summary>
    public void Dispose()
    {
        if (_connection == 0) return;
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
        _ = close(_connection);
    }
}
