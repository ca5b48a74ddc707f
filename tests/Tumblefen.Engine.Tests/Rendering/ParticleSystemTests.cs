/*
 * Checks a particle burst from launch to expiry, and what happens when a second burst finds too
 * few free slots. Both tests go through the nested Emitter, which boots a host with one configured
 * system; game time moves only when the test runs frames.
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
            // Launch speeds range from half of the configured 4 up to the full value, with a
            // little slack for rounding.
            Assert.InRange(speed, 1.999f, 4.001f);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(up, p.Velocity / speed), -1f, 1f)) * Rotations.RadiansToDegrees;
            Assert.InRange(angle, 0f, 20.01f);
        }

        emitter.Seconds(0.5f);
        var halfway = particles.Particles[0];
        Assert.Equal(0.5f, halfway.Size, 3);
        Assert.Equal(0.5f, halfway.Color.A, 3);

        // With steps of 0.02 s this adds 26 to the earlier 25, reaching 1.02 s: one step past the
        // lifetime, so rounding in the summed age cannot decide the result.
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
        // The first burst takes 12 of 20 slots, so this one has room for just 8 of its 12.
        emitter.Particles.Play();

        Assert.Equal(20, emitter.Particles.ParticleCount);
        // A fresh generator with the same seed gives the same next value only if the bursts drew
        // nothing from the host's.
        Assert.Equal(new GameRandom(5).Value, emitter.Host.Random.Value);
    }

    /// <summary>A system at (2, 3, 4) tipped 45° about x: 12 particles per burst, one second of life, size 1 to 0, white to clear.</summary>
    private sealed class Emitter : IDisposable
    {
        public Emitter()
        {
            // The callback assigns Particles during Boot, so the property is set by the time the
            // constructor returns.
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
            // The quotient can land just below a whole number, and a bare cast would then lose a
            // step.
            for (int i = 0; i < (int)MathF.Round(seconds / Time.FixedDeltaTime); i++) Host.RunFrame(Time.FixedDeltaTime);
        }

        public void Dispose() => Host.Dispose();
    }
}
