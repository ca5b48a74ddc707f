namespace Tumblefen.Game.Content.Scenes;

/// <summary>A small deterministic number source for laying out scenery: the same seed always gives the same world.</summary>
internal struct Scatter
{
    private uint _state;

    public Scatter(uint seed) => _state = seed | 1u;

    /// <summary>A seed from a name, so each environment scatters its own way.</summary>
    public static uint SeedOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint hash = 2166136261u;
        foreach (char c in text) hash = (hash ^ c) * 16777619u;
        return hash | 1u;
    }

    /// <summary>The next number, 0..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
