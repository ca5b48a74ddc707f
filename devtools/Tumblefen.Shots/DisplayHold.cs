using System.Runtime.InteropServices;

namespace Tumblefen.Shots;

/// <summary>
/// A connection of our own to the X server, open while the tool runs. An X server started without -noreset (xvfb-run's)
/// starts itself afresh whenever its last client leaves, and a window opened while it does so fails or crashes; the tool
/// closes every window before it opens the next, so without this hold the server would reset between any two of them.
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private readonly nint _library;
    private readonly nint _display;

    private DisplayHold(nint library, nint display)
    {
        _library = library;
        _display = display;
    }

    /// <summary>Holds the display in DISPLAY; null when there is none to hold (opening the first window then says why).</summary>
    public static DisplayHold? Take()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        nint display = NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) ? ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0) : 0;
        if (display != 0) return new DisplayHold(x11, display);
        NativeLibrary.Free(x11);
        return null;
    }

    public void Dispose()
    {
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_library, "XCloseDisplay");
        _ = close(_display);
        NativeLibrary.Free(_library);
    }
}
