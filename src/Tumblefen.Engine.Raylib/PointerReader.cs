using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The primary pointer as the union of mouse button 1, the Space key, the first touch and the first gamepad's A (Cross)
/// button: held while any of them is, down when the first of them goes down, up when the last lets go. A press that came
/// and went within one frame reads as down in that frame and up in the next. Positions come from the touch when there is
/// one, else the mouse.
/// </summary>
internal sealed class PointerReader : IDisposable
{
    private readonly ShortClickDetector _shortClicks = new();
    private readonly X11RawButtons? _rawButtons;
    private bool _wasHeld;
    private int _previousTouchCount;
    private bool _everFocused;

    /// <param name="catchShortClicks">Reads the X server's raw button events too, for clicks shorter than a frame.</param>
    public PointerReader(bool catchShortClicks) => _rawButtons = catchShortClicks ? X11RawButtons.TryOpen() : null;

    /// <summary>True when clicks shorter than a frame are caught.</summary>
    public bool CatchesShortClicks => _rawButtons is not null;

    /// <summary>The desktop's work area, where the window manager says; null where it does not.</summary>
    public (int X, int Y, int Width, int Height)? WorkArea() => _rawButtons?.WorkArea();

    /// <summary>Reads this frame's state; call once per frame, after raylib has polled its events and <paramref name="presses"/> was drained.</summary>
    public PointerSample Poll(Letterbox letterbox, KeyPressQueue presses)
    {
        // A Space tap shorter than a frame never shows in the key state, only in the frame's key queue.
        bool spaceTapped = presses.Contains(KeyboardKey.Space);

        bool mouseDown = IsMouseButtonPressed(MouseButton.Left);
        bool mouseHeld = IsMouseButtonDown(MouseButton.Left);
        bool shortClick = false;
        if (_rawButtons is not null)
        {
            _rawButtons.Drain(_shortClicks, PressesLandOnWindow());
            shortClick = _shortClicks.TakeMissedClick(mouseDown, mouseHeld);
        }

        int touches = GetTouchPointCount();
        bool touchHeld = touches > 0;
        bool pad = IsGamepadAvailable(0);
        bool wentDown = mouseDown || shortClick || IsKeyPressed(KeyboardKey.Space) || spaceTapped
            || (touchHeld && _previousTouchCount == 0)
            || (pad && IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));
        bool held = mouseHeld || IsKeyDown(KeyboardKey.Space) || touchHeld
            || (pad && IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        _previousTouchCount = touches;

        // A press already gone by the end of the frame still holds for this frame, so it lets go in the next: every
        // reader sees its down and its up in frames of their own.
        held |= wentDown;
        bool down = wentDown && !_wasHeld;
        bool up = !held && _wasHeld;
        _wasHeld = held;

        var pixel = touchHeld ? GetTouchPosition(0) : GetMousePosition();
        return new PointerSample(held, down, up, letterbox.ToCanvas(pixel));
    }

    // A raw press counts when it lands in the window's drawing area while the window has the focus, or on a display where
    // no window manager ever gave it (a bare X server).
    private bool PressesLandOnWindow()
    {
        bool focused = IsWindowFocused();
        _everFocused |= focused;
        if (!focused && _everFocused) return false;
        var mouse = GetMousePosition();
        return mouse.X >= 0f && mouse.Y >= 0f && mouse.X < GetScreenWidth() && mouse.Y < GetScreenHeight();
    }

    public void Dispose() => _rawButtons?.Dispose();
}
