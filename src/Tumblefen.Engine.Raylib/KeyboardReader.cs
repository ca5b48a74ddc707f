using Raylib_cs;
using Tumblefen.Engine.Input;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The game's keys read from raylib's key state, with the frame's key queue for presses too short to show in the state
/// (a key tapped within one frame, as a quick finger or a script does). Alt is either Alt key, and the first gamepad's
/// Start button reads as a key too.
/// </summary>
internal sealed class KeyboardReader
{
    // Indexed by our key's value; a new key of ours needs its raylib key here.
    private static readonly KeyboardKey[] RaylibKeys = CreateTable();

    /// <summary>Reads this frame's state; call once per frame, after raylib has polled its events and <paramref name="presses"/> was drained.</summary>
    public KeyboardSample Poll(KeyPressQueue presses)
    {
        ulong held = 0;
        ulong pressed = 0;
        for (int i = 1; i < RaylibKeys.Length; i++)
        {
            var key = RaylibKeys[i];
            if (key == KeyboardKey.Null) continue;
            ulong bit = KeyboardSample.Bit((Key)i);
            // A key tapped within the frame counts as held for it too, so Alt+Enter typed in one go still reads as a chord.
            bool tapped = presses.Contains(key);
            if (IsKeyDown(key) || tapped) held |= bit;
            if (IsKeyPressed(key) || tapped) pressed |= bit;
        }
        if (IsKeyDown(KeyboardKey.RightAlt) || presses.Contains(KeyboardKey.RightAlt)) held |= KeyboardSample.Bit(Key.Alt);
        if (IsKeyPressed(KeyboardKey.RightAlt) || presses.Contains(KeyboardKey.RightAlt)) pressed |= KeyboardSample.Bit(Key.Alt);
        if (IsGamepadAvailable(0))
        {
            if (IsGamepadButtonDown(0, GamepadButton.MiddleRight)) held |= KeyboardSample.Bit(Key.GamepadStart);
            if (IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) pressed |= KeyboardSample.Bit(Key.GamepadStart);
        }
        return new KeyboardSample(held, pressed);
    }

    private static KeyboardKey[] CreateTable()
    {
        var keys = Enum.GetValues<Key>();
        var table = new KeyboardKey[(int)keys.Max() + 1];
        foreach (var key in keys)
        {
            table[(int)key] = key switch
            {
                Key.Escape => KeyboardKey.Escape,
                Key.Enter => KeyboardKey.Enter,
                Key.P => KeyboardKey.P,
                Key.R => KeyboardKey.R,
                Key.F1 => KeyboardKey.F1,
                Key.F11 => KeyboardKey.F11,
                Key.Alt => KeyboardKey.LeftAlt,
                _ => KeyboardKey.Null,
            };
        }
        return table;
    }
}
