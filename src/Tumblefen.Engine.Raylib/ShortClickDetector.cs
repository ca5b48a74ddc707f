namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Finds the mouse clicks raylib's button state misses: a press and release that both arrive between two of its polls
/// leave the state as it was. A second source of button events (the X server's raw events) says every press and release;
/// a press it saw that raylib never showed as down, once released, is a click that came and went between polls.
/// The two sources are read at slightly different moments, so a press may reach one a frame before the other; counting
/// presses (not comparing states) keeps a click from being counted twice or lost.
/// </summary>
internal sealed class ShortClickDetector
{
    // A press raylib showed before the second source reported it cancels that report when it comes, within a few frames.
    private const int EarlyPressFrames = 10;

    private int _unseenPresses;
    private int _earlyPressFrames;
    private bool _pressOpen;

    /// <summary>A press from the second source; <paramref name="counts"/> is false when it landed outside the game's window.</summary>
    public void Press(bool counts)
    {
        _pressOpen = true;
        if (!counts) return;
        if (_earlyPressFrames > 0) _earlyPressFrames = 0;
        else _unseenPresses++;
    }

    public void Release() => _pressOpen = false;

    /// <summary>
    /// Once per frame, after both sources were read: true when a click came and went without raylib seeing it.
    /// <paramref name="rayDown"/> and <paramref name="rayHeld"/> are raylib's press edge and button state for the frame.
    /// </summary>
    public bool TakeMissedClick(bool rayDown, bool rayHeld)
    {
        if (_earlyPressFrames > 0) _earlyPressFrames--;
        if (rayDown)
        {
            if (_unseenPresses > 0) _unseenPresses--;
            else _earlyPressFrames = EarlyPressFrames;
        }
        if (_unseenPresses == 0 || _pressOpen || rayHeld || rayDown) return false;
        _unseenPresses = 0;
        return true;
    }
}
