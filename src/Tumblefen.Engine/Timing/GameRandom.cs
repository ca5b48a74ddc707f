namespace Tumblefen.Engine.Timing;

/// <summary>
/// The game-wide random generator (xorshift128). Seeding makes every later draw repeatable; each draw advances the state.
/// </summary>
public sealed class GameRandom
{
    private uint _x, _y, _z, _w;

    public GameRandom(int seed = 0) => InitState(seed);

    /// <summary>Seeds the generator; the same seed gives the same sequence.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over the four words with a multiplicative scramble so nearby seeds start far apart.
        uint s = (uint)seed;
        _x = s;
        _y = (uint)((1812433253UL * _x + 1) & 0xFFFFFFFF);
        _z = (uint)((1812433253UL * _y + 1) & 0xFFFFFFFF);
        _w = (uint)((1812433253UL * _z + 1) & 0xFFFFFFFF);
    }

    private uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A uniform float in 0..1, both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); returns the minimum when the range is empty. One draw either way.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        uint draw = NextUInt();
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(draw % span));
    }

    /// <summary>A uniform float between the bounds, both included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;
}
