namespace Tumblefen.Engine.Input;

/// <summary>
/// The keyboard as a device saw it during one frame, one bit per <see cref="Key"/> (bit n is the key of value n).
/// </summary>
/// <param name="Held">Keys down at the end of the frame.</param>
/// <param name="Pressed">Keys that went down during the frame, including presses already released again.</param>
public readonly record struct KeyboardSample(ulong Held, ulong Pressed)
{
    /// <summary>The bit of <paramref name="key"/>; 0 for <see cref="Key.None"/>.</summary>
    public static ulong Bit(Key key) => key == Key.None ? 0UL : 1UL << (int)key;
}
