namespace Tumblefen.Engine.Hosting;

/// <summary>The values of every <see cref="HostSlot{T}"/> for one host, by slot index. Main thread of that host only.</summary>
internal sealed class HostSlots
{
    // One numbering for slots of every value type (a static field of the generic slot class would count per type).
    private static int s_slotCount;

    private object?[] _values = new object?[8];

    public static int NextIndex() => Interlocked.Increment(ref s_slotCount) - 1;

    public object? Read(int index) => index < _values.Length ? _values[index] : null;

    public void Write(int index, object? value)
    {
        if (index >= _values.Length) Array.Resize(ref _values, Math.Max(index + 1, _values.Length * 2));
        _values[index] = value;
    }

    public void Clear() => Array.Clear(_values);
}
