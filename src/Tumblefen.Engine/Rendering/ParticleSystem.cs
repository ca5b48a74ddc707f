using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Emits bursts of world-space particles from its object's position, in a cone around the object's up axis, and simulates
/// them in its per-frame step with the frame's delta time. Particles live in a fixed pool of <see cref="Capacity"/> slots;
/// a burst that finds the pool full emits only what fits. Its randomness is its own, so emitting never draws from the
/// game-wide generator.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const uint DefaultSeed = 0x9E3779B9u;

    private Particle[] _particles = [];
    private int _capacity = 96;
    private int _count;
    private uint _seed = DefaultSeed;
    private uint _random = DefaultSeed;

    /// <summary>Pool size, allocated when the system is enabled (or at the first burst after a change); changing it drops the live particles.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _capacity = value;
            _particles = [];
            _count = 0;
        }
    }

    /// <summary>Particles emitted by one <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 16;

    /// <summary>Top launch speed in units per second; each particle gets between half and all of it.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Half-angle of the emission cone around the up axis, in degrees.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in units per second squared (negative lifts).</summary>
    public float Gravity { get; set; }

    /// <summary>How the particles are drawn; flakes also spin and feel the air.</summary>
    public ParticleShape Shape { get; set; }

    /// <summary>Share of its speed a particle loses to the air per second (0 keeps it), so flakes float down instead of falling.</summary>
    public float Drag { get; set; }

    /// <summary>Seed of this system's own generator; the same seed repeats the same bursts.</summary>
    public uint Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            // Xorshift never leaves a zero state, so zero takes the default.
            _random = value == 0 ? DefaultSeed : value;
        }
    }

    public int ParticleCount => _count;

    /// <summary>True while any particle is alive.</summary>
    public bool IsPlaying => _count > 0;

    /// <summary>The live particles, valid until the next step of this system.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Emits one burst now, at the object's current world position.</summary>
    public void Play()
    {
        if (_particles.Length == 0) _particles = new Particle[_capacity];
        Vector3 origin = Transform.Position;
        Vector3 axis = Transform.Up;
        Vector3 side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 other = Vector3.Cross(axis, side);
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Rotations.DegreesToRadians);
        int emit = Math.Min(BurstCount, _particles.Length - _count);
        for (int i = 0; i < emit; i++)
        {
            // Uniform over the cone's cap: cos of the angle from the axis is uniform between cos(spread) and 1.
            float cosTheta = 1f - NextFloat() * (1f - cosSpread);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = NextFloat() * MathF.Tau;
            Vector3 direction = axis * cosTheta + (side * MathF.Cos(phi) + other * MathF.Sin(phi)) * sinTheta;
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = direction * (Speed * (0.5f + 0.5f * NextFloat())),
                Age = 0f,
                Size = StartSize,
                Color = StartColor,
                Rotation = NextFloat() * 360f,
                Spin = Shape == ParticleShape.Flake ? (NextFloat() - 0.5f) * 1440f : 0f,
            };
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Stop() => _count = 0;

    protected internal override void OnEnable()
    {
        // Made here, with the object, rather than at the first burst in play.
        if (_particles.Length == 0) _particles = new Particle[_capacity];
        Host.Render.Add(this);
    }

    protected internal override void OnDisable() => Host.Render.Remove(this);

    protected internal override void Update() => Simulate(Host.Time.DeltaTime);

    private void Simulate(float dt)
    {
        float lifetime = Lifetime;
        Vector3 fall = new(0f, -Gravity * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                // Swap the last live particle in; order does not matter to the renderer.
                p = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float t = lifetime > 0f ? p.Age / lifetime : 1f;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    private float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
