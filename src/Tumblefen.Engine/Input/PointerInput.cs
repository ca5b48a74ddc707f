using System.Numerics;

namespace Tumblefen.Engine.Input;

/// <summary>
/// The primary pointer, fed by mouse button 1, the first touch and the Space key, as seen in this frame.
/// Polled once at the start of every frame; taps can also be simulated (the built-in player and tests do).
/// </summary>
public sealed class PointerInput
{
    private int _simulatedTapPhase;

    /// <summary>The pointer went down during this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>The pointer is down in this frame (also in the frame it went down).</summary>
    public bool Held { get; private set; }

    /// <summary>The pointer went up during this frame.</summary>
    public bool Up { get; private set; }

    /// <summary>Pointer position in canvas pixels (1080x1920 portrait, origin top left).</summary>
    public Vector2 Position { get; private set; } = new(540f, 960f);

    /// <summary>Presses the pointer in the next frame and releases it in the frame after.</summary>
    public void SimulateTap() => _simulatedTapPhase = 1;

    /// <summary>Called by the host at the start of a frame with what the device saw.</summary>
    internal void Apply(bool deviceHeld, bool deviceDown, bool deviceUp, Vector2? devicePosition)
    {
        bool wasHeld = Held;
        bool simulatedHeld = false;
        if (_simulatedTapPhase == 1)
        {
            simulatedHeld = true;
            _simulatedTapPhase = 2;
        }
        else if (_simulatedTapPhase == 2)
        {
            _simulatedTapPhase = 0;
        }
        bool held = deviceHeld || simulatedHeld;
        Held = held;
        Down = deviceDown || (held && !wasHeld);
        Up = deviceUp || (!held && wasHeld);
        if (devicePosition is { } p) Position = p;
    }
}
