using System.Runtime.InteropServices;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The X server's raw mouse-button events, read on a connection of our own, and the desktop's work area. Raw events
/// arrive one by one, so a click shorter than a frame still shows as a press and a release; raylib's button state only
/// shows where the button ended up. Only on X11 with the XInput 2 extension; elsewhere <see cref="TryOpen"/> returns null.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiAllMasterDevices = 1;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int XaCardinal = 6;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtensionOffset = 32;
    private const int CookieEvtypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;
    private const int XEventSize = 192;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private readonly nint _x11;
    private readonly nint _xi;
    private readonly nint _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    private bool _disposed;

    private X11RawButtons(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Opens the connection and asks for raw button events; null (and nothing held) where that cannot be done.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint display = 0;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var defaultRoot = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged[Cdecl]<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            display = open(0);
            if (display == 0) return Fail();
            int opcode, firstEvent, firstError;
            // UTF-8 literals end in a zero byte past their length: C strings as they stand.
            fixed (byte* name = "XInputExtension"u8)
            {
                if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0) return Fail();
            }
            // 2.1 or later: raw events come during grabs too (a press grabs the pointer for the window under it until the release).
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0) return Fail();

            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            if (selectEvents(display, defaultRoot(display), &mask, 1) != 0) return Fail();
            flush(display);
            return new X11RawButtons(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            return Fail();
        }

        X11RawButtons? Fail()
        {
            if (display != 0 && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
            {
                _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            }
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Hands every left-button press and release since the last call to <paramref name="detector"/>, in order.</summary>
    public void Drain(ShortClickDetector detector, bool pressesCount)
    {
        if (_disposed) return;
        byte* ev = stackalloc byte[XEventSize];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtensionOffset) != _opcode) continue;
            if (_getEventData(_display, ev) == 0) continue;
            try
            {
                int type = *(int*)(ev + CookieEvtypeOffset);
                byte* data = *(byte**)(ev + CookieDataOffset);
                if (data is null || *(int*)(data + RawDetailOffset) != LeftButton) continue;
                if (type == XiRawButtonPress) detector.Press(pressesCount);
                else if (type == XiRawButtonRelease) detector.Release();
            }
            finally
            {
                _freeEventData(_display, ev);
            }
        }
    }

    /// <summary>The desktop's work area (the screen less panels and docks) as the window manager announces it; null if it does not.</summary>
    public (int X, int Y, int Width, int Height)? WorkArea()
    {
        if (_disposed) return null;
        var internAtom = (delegate* unmanaged[Cdecl]<nint, byte*, int, nuint>)NativeLibrary.GetExport(_x11, "XInternAtom");
        var defaultRoot = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(_x11, "XDefaultRootWindow");
        var getProperty = (delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
            NativeLibrary.GetExport(_x11, "XGetWindowProperty");
        var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(_x11, "XFree");

        nuint atom;
        fixed (byte* name = "_NET_WORKAREA"u8) atom = internAtom(_display, name, 1);
        if (atom == 0) return null;
        nuint actualType, items, after;
        int format;
        byte* data = null;
        if (getProperty(_display, defaultRoot(_display), atom, 0, 4, 0, XaCardinal, &actualType, &format, &items, &after, &data) != 0) return null;
        try
        {
            // Format-32 properties come back as C longs, one per value: x, y, width, height of the first desktop.
            if (data is null || format != 32 || items < 4) return null;
            var values = (nint*)data;
            return ((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
        }
        finally
        {
            if (data is not null) free(data);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
