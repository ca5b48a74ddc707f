using System.Numerics;

namespace Tumblefen.Engine.Input;

/// <summary>
/// The primary pointer, fed by mouse button 1, the first touch and the Space key, as seen in this frame. Polled once at
/// the start of every frame; taps can also be simulated (the built-in player and tests do).
/// A press that lands on the interface (a button, a panel) belongs to the interface: <see cref="Down"/>, <see cref="Held"/>
/// and <see cref="Up"/>, which the game reads, stay false for it from its press to its release, while the
/// <c>Device</c> values show every press.
/// </summary>
public sealed class PointerInput
{
    private int _simulatedTapPhase;
    private Vector2? _simulatedPosition;
    private bool _releasedFromInterface;

    /// <summary>The pointer went down during this frame, and not on the interface.</summary>
    public bool Down => DeviceDown && !IsCapturedByInterface && !_releasedFromInterface;

    /// <summary>The pointer is down in this frame (also in the frame it went down), and was not pressed on the interface.</summary>
    public bool Held => DeviceHeld && !IsCapturedByInterface;

    /// <summary>The pointer went up during this frame, ending a press that was not on the interface.</summary>
    public bool Up => DeviceUp && !IsCapturedByInterface && !_releasedFromInterface;

    /// <summary>Any press went down during this frame, on the interface or not.</summary>
    public bool DeviceDown { get; private set; }

    /// <summary>Any press is held in this frame.</summary>
    public bool DeviceHeld { get; private set; }

    /// <summary>Any press was released during this frame.</summary>
    public bool DeviceUp { get; private set; }

    /// <summary>True from a press that landed on the interface until its release.</summary>
    public bool IsCapturedByInterface { get; private set; }

    /// <summary>Pointer position in canvas pixels (1080x1920 portrait, origin top left).</summary>
    public Vector2 Position { get; private set; } = new(540f, 960f);

    /// <summary>Presses the pointer in the next frame and releases it in the frame after, where it is now.</summary>
    public void SimulateTap() => _simulatedTapPhase = 1;

    /// <summary>Presses the pointer at <paramref name="canvasPosition"/> in the next frame and releases it there in the frame after.</summary>
    public void SimulateTap(Vector2 canvasPosition)
    {
        _simulatedTapPhase = 1;
        _simulatedPosition = canvasPosition;
    }

    /// <summary>Called by the host at the start of a frame with what the device saw.</summary>
    internal void Apply(bool deviceHeld, bool deviceDown, bool deviceUp, Vector2? devicePosition)
    {
        _releasedFromInterface = false;

        bool wasHeld = DeviceHeld;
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
        DeviceHeld = held;
        DeviceDown = deviceDown || (held && !wasHeld);
        DeviceUp = deviceUp || (!held && wasHeld);
        if (_simulatedPosition is { } simulated)
        {
            Position = simulated;
            if (_simulatedTapPhase == 0 && !held) _simulatedPosition = null;
        }
        else if (devicePosition is { } p)
        {
            Position = p;
        }
    }

    /// <summary>The interface took this frame's press; the game sees nothing of it until it is released.</summary>
    internal void CaptureByInterface() => IsCapturedByInterface = true;

    /// <summary>The interface's press was released this frame; the game does not see that release (nor the press, when both came in one frame).</summary>
    internal void ReleaseFromInterface()
    {
        if (!IsCapturedByInterface) return;
        IsCapturedByInterface = false;
        _releasedFromInterface = true;
    }
}
