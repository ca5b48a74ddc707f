namespace Tumblefen.Engine.Input;

/// <summary>
/// The keyboard as seen in this frame: which keys are held, went down or went up. Polled once at the start of every
/// frame, in the input phase, like the pointer; key presses can also be simulated (tests and tools do).
/// </summary>
public sealed class KeyboardInput
{
    private ulong _held;
    private ulong _down;
    private ulong _up;
    private ulong _simulatedNext;

    /// <summary>True while <paramref name="key"/> is down in this frame (also in the frame it went down).</summary>
    public bool IsHeld(Key key) => (_held & KeyboardSample.Bit(key)) != 0;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool WentDown(Key key) => (_down & KeyboardSample.Bit(key)) != 0;

    /// <summary>True in the frame <paramref name="key"/> was released, and for a press released within its own frame.</summary>
    public bool WentUp(Key key) => (_up & KeyboardSample.Bit(key)) != 0;

    /// <summary>Presses <paramref name="key"/> in the next frame and releases it in the frame after.</summary>
    public void SimulatePress(Key key) => _simulatedNext |= KeyboardSample.Bit(key);

    /// <summary>Called by the host at the start of a frame with what the device saw.</summary>
    internal void Apply(KeyboardSample sample)
    {
        ulong simulated = _simulatedNext;
        _simulatedNext = 0;

        ulong wasHeld = _held;
        ulong held = sample.Held | simulated;
        ulong pressed = sample.Pressed | simulated;
        _held = held;
        _down = pressed | (held & ~wasHeld);
        // A press that came and went within the frame is both down and up in it.
        _up = (wasHeld & ~held) | (pressed & ~held);
    }
}
