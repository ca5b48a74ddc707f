using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The primary pointer as the union of mouse button 1, the Space key and the first touch: held while any of them is, down
/// when the first of them goes down, up when the last lets go. Positions come from the touch when there is one, else the mouse.
/// </summary>
internal sealed class PointerReader
{
    private bool _wasHeld;
    private int _previousTouchCount;

    /// <summary>Reads this frame's state; call once per frame, after raylib has polled its events.</summary>
    public PointerSample Poll(Letterbox letterbox)
    {
        // A Space tap shorter than a frame never shows in the key state, only in the frame's key queue, which raylib empties
        // at the next poll; so drain it now.
        bool spaceTapped = false;
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Space) spaceTapped = true;
        }

        int touches = GetTouchPointCount();
        bool touchHeld = touches > 0;
        bool wentDown = IsMouseButtonPressed(MouseButton.Left) || IsKeyPressed(KeyboardKey.Space) || spaceTapped
            || (touchHeld && _previousTouchCount == 0);
        bool held = IsMouseButtonDown(MouseButton.Left) || IsKeyDown(KeyboardKey.Space) || touchHeld;
        _previousTouchCount = touches;

        bool down = wentDown && !_wasHeld;
        // Up when released this frame, or at once for a press that came and went within the frame.
        bool up = !held && (_wasHeld || down);
        _wasHeld = held;

        var pixel = touchHeld ? GetTouchPosition(0) : GetMousePosition();
        return new PointerSample(held, down, up, letterbox.ToCanvas(pixel));
    }
}
