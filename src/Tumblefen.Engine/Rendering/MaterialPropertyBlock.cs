using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Named material values for one renderer slot, overriding the material's own without copying it. Each name holds one value
/// of one kind: setting a name again replaces its value (and kind), and a value reads back only as the kind it was written
/// as. A renderer keeps a copy of the block it is handed (<see cref="Renderer.SetPropertyBlock"/>), so changing or clearing
/// a block afterwards changes nothing on screen until it is handed over again. Setting an existing name allocates nothing.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private Entry[] _entries = new Entry[4];
    private int _count;

    /// <summary>The number of names holding a value.</summary>
    public int Count => _count;

    public bool IsEmpty => _count == 0;

    public void SetInt(string name, int value) => Set(name, MaterialPropertyKind.Int, default, value, null);

    public void SetFloat(string name, float value) => Set(name, MaterialPropertyKind.Float, new Vector4(value, 0f, 0f, 0f), 0, null);

    public void SetColor(string name, Color value) => Set(name, MaterialPropertyKind.Color, value.ToVector4(), 0, null);

    public void SetVector(string name, Vector4 value) => Set(name, MaterialPropertyKind.Vector, value, 0, null);

    public void SetTexture(string name, Texture value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(name, MaterialPropertyKind.Texture, default, 0, value);
    }

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    /// <summary>The kind of the value under <paramref name="name"/>, or null when it holds none.</summary>
    public MaterialPropertyKind? KindOf(string name) => IndexOf(name) is int i and >= 0 ? _entries[i].Kind : null;

    public bool TryGetInt(string name, out int value)
    {
        bool found = TryFind(name, MaterialPropertyKind.Int, out var entry);
        value = entry.Int;
        return found;
    }

    public bool TryGetFloat(string name, out float value)
    {
        bool found = TryFind(name, MaterialPropertyKind.Float, out var entry);
        value = entry.Value.X;
        return found;
    }

    public bool TryGetColor(string name, out Color value)
    {
        bool found = TryFind(name, MaterialPropertyKind.Color, out var entry);
        value = new Color(entry.Value.X, entry.Value.Y, entry.Value.Z, entry.Value.W);
        return found;
    }

    public bool TryGetVector(string name, out Vector4 value)
    {
        bool found = TryFind(name, MaterialPropertyKind.Vector, out var entry);
        value = entry.Value;
        return found;
    }

    /// <summary>The texture under <paramref name="name"/>; false too when it has been destroyed since.</summary>
    public bool TryGetTexture(string name, out Texture? value)
    {
        bool found = TryFind(name, MaterialPropertyKind.Texture, out var entry) && entry.Texture is { IsDestroyed: false };
        value = found ? entry.Texture : null;
        return found;
    }

    /// <summary>Removes every value.</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    /// <summary>Makes this block hold exactly the values of <paramref name="source"/>.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        if (_entries.Length < source._count) _entries = new Entry[source._entries.Length];
        Array.Clear(_entries, source._count, _count > source._count ? _count - source._count : 0);
        Array.Copy(source._entries, _entries, source._count);
        _count = source._count;
    }

    private void Set(string name, MaterialPropertyKind kind, Vector4 value, int intValue, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            i = _count++;
        }
        _entries[i] = new Entry(name, kind, value, intValue, texture);
    }

    private bool TryFind(string name, MaterialPropertyKind kind, out Entry entry)
    {
        int i = IndexOf(name);
        if (i >= 0 && _entries[i].Kind == kind)
        {
            entry = _entries[i];
            return true;
        }
        entry = default;
        return false;
    }

    // A slot carries a handful of values at most, so a walk beats a dictionary and allocates nothing.
    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_entries[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private readonly record struct Entry(string Name, MaterialPropertyKind Kind, Vector4 Value, int Int, Texture? Texture);
}
