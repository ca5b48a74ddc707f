namespace Tumblefen.Engine.Input;

/// <summary>
/// The keys the game can ask about. Each is a bit of a <see cref="KeyboardSample"/>, so there are at most 64; a new key
/// is a new member here and a line in the backend's key table.
/// </summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    P,
    R,
    F1,
    F11,

    /// <summary>Either Alt key.</summary>
    Alt,

    /// <summary>A gamepad's Start (Options, Menu) button, read with the keys.</summary>
    GamepadStart,
}
