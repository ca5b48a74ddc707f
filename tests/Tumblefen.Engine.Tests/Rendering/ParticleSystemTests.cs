/*
 * Checks `ParticleSystem` bursts: how many particles `Play` emits, where they fly, and how they
 * age, spin and slow down. Each test makes an `Emitter`, which boots a host with one system in its
 * scene, adjusts that system before calling `Play`, and then moves time on with `Seconds`. The
 * particles exist as soon as `Play` returns, so the starting values are read before any frame
 * runs.
 */
using System.Numerics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Timing;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    [Fact]
    public void Play_EmitsABurstInTheConeAroundUp_ThatFadesOutOverItsLifetime()
    {
        using var emitter = new Emitter();
        var particles = emitter.Particles;

        particles.Play();

        Assert.Equal(12, particles.ParticleCount);
        Assert.True(particles.IsPlaying);
        Vector3 up = particles.Transform.Up;
        foreach (var p in particles.Particles)
        {
            Assert.Equal(new Vector3(2f, 3f, 4f), p.Position);
            float speed = p.Velocity.Length();
            // Speeds spread from half of `Speed` up to all of it, here 2 to 4, with a little room
            // for rounding.
            Assert.InRange(speed, 1.999f, 4.001f);
            // Rounding can push the dot product just past 1, where `Acos` would return NaN, hence
            // the clamp. `Spread` is the angle from the axis to the cone's edge, not its full
            // width.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(up, p.Velocity / speed), -1f, 1f)) * Rotations.RadiansToDegrees;
            Assert.InRange(angle, 0f, 20.01f);
        }

        emitter.Seconds(0.5f);
        var halfway = particles.Particles[0];
        Assert.Equal(0.5f, halfway.Size, 3);
        Assert.Equal(0.5f, halfway.Color.A, 3);

        // Together 1.02 s, a step past the one-second lifetime, so rounding in the summed age
        // cannot keep a particle alive.
        emitter.Seconds(0.52f);
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void Play_FillsOnlyTheFreeSlots_AndLeavesTheGameWideGeneratorAlone()
    {
        using var emitter = new Emitter();
        emitter.Particles.Capacity = 20;
        emitter.Host.Random.InitState(5);

        emitter.Particles.Play();
        // The first burst takes 12 of the 20 slots, so only 8 particles of the second find room.
        emitter.Particles.Play();

        Assert.Equal(20, emitter.Particles.ParticleCount);
        // The host's generator still gives the first value after seed 5, which shows that neither
        // burst drew from it.
        Assert.Equal(new GameRandom(5).Value, emitter.Host.Random.Value);
    }

    [Fact]
    public void Play_SystemsWithOtherSeeds_FlyOtherPaths()
    {
        using var first = new Emitter();
        using var second = new Emitter();
        // The seed is the only setting in which the two systems differ.
        second.Particles.Seed = 12345u;

        first.Particles.Play();
        second.Particles.Play();

        Assert.NotEqual(first.Particles.Particles[0].Velocity, second.Particles.Particles[0].Velocity);
    }

    [Fact]
    public void Flakes_SpinAndLoseSpeedToTheAir_WhilePuffsKeepTheirTurnAndSpeed()
    {
        using var flakes = new Emitter();
        flakes.Particles.Shape = ParticleShape.Flake;
        flakes.Particles.Drag = 2f;
        using var puffs = new Emitter();

        flakes.Particles.Play();
        puffs.Particles.Play();
        var flakeBefore = flakes.Particles.Particles[0];
        var puffBefore = puffs.Particles.Particles[0];
        flakes.Seconds(0.2f);
        puffs.Seconds(0.2f);
        var flake = flakes.Particles.Particles[0];
        var puff = puffs.Particles.Particles[0];

        Assert.NotEqual(0f, flake.Spin);
        Assert.Equal(flakeBefore.Rotation + flake.Spin * 0.2f, flake.Rotation, 2);
        // Drag 2 over 0.2 s leaves about e^-0.4 = 0.67 of the speed. The range leaves room for the
        // way the steps add up.
        Assert.InRange(flake.Velocity.Length(), 0.6f * flakeBefore.Velocity.Length(), 0.7f * flakeBefore.Velocity.Length());
        Assert.Equal(0f, puff.Spin);
        Assert.Equal(puffBefore.Rotation, puff.Rotation);
        Assert.Equal(puffBefore.Velocity.Length(), puff.Velocity.Length(), 3);
    }

    /// <summary>A system at (2, 3, 4) tipped 45° about x: 12 particles per burst, one second of life, size 1 to 0, white to clear.</summary>
    private sealed class Emitter : IDisposable
    {
        public Emitter()
        {
            // `Particles` is assigned inside the scene's build callback, which has to run before
            // `Boot` returns, because the tests use the property right after construction.
            Host = TestHosts.Boot(scene =>
            {
                var obj = scene.CreateObject("Particles");
                obj.Transform.Position = new Vector3(2f, 3f, 4f);
                obj.Transform.Rotation = Rotations.AngleAxis(45f, Vector3.UnitX);
                Particles = obj.AddComponent<ParticleSystem>();
                Particles.BurstCount = 12;
                Particles.Speed = 4f;
                Particles.Spread = 20f;
                Particles.Lifetime = 1f;
                Particles.StartSize = 1f;
                Particles.EndSize = 0f;
                Particles.StartColor = Color.White;
                Particles.EndColor = Color.Clear;
            });
        }

        public GameHost Host { get; }

        public ParticleSystem Particles { get; private set; } = null!;

        /// <summary>Runs frames of one physics step each for <paramref name="seconds"/> of game time, rounded to whole steps.</summary>
        public void Seconds(float seconds)
        {
            // Rounding matters: a quotient that lands just under a whole number would lose a step
            // if it were only cut off.
            for (int i = 0; i < (int)MathF.Round(seconds / Time.FixedDeltaTime); i++) Host.RunFrame(Time.FixedDeltaTime);
        }

        public void Dispose() => Host.Dispose();
    }
}
