using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The keys pressed since the last poll, in order, from raylib's key queue. A key tapped for less than a frame never shows
/// in raylib's key state, only here; and the queue empties at the next poll, so it is read once per frame, for everyone.
/// </summary>
internal sealed class KeyPressQueue
{
    // raylib's own queue holds at most 16 keys per frame.
    private readonly int[] _keys = new int[16];
    private int _count;

    /// <summary>Takes this frame's presses; call once per frame, after raylib has polled its events.</summary>
    public void Drain()
    {
        _count = 0;
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (_count < _keys.Length) _keys[_count++] = key;
        }
    }

    public bool Contains(KeyboardKey key)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_keys[i] == (int)key) return true;
        }
        return false;
    }
}
