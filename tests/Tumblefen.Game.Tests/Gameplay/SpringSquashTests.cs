/*
 * Checks that a contact makes SpringSquash swing like a damped spring and come to rest again. Its
 * Compression is the shared measure: positive values shorten the coil and lower the cap, negative
 * ones stretch past rest. Spring builds the parts, Send reports the contact, and the values are
 * read after each step.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class SpringSquashTests
{
    [Fact]
    public void Contact_ShortensTheCoilAndLowersTheTopByTheSameDistance_ThenSettlesBackToRest()
    {
        using var spring = new Spring();
        // Without a contact the coil must not move at all.
        spring.Level.Steps(10);
        Assert.Equal(new Vector3(1f, 1.3f, 1f), spring.Coil.LocalScale);

        Send(spring.Squash, "OnContactBegin", spring.Toucher);
        float deepest = 0f, overshoot = 0f;
        for (int step = 0; step < 60; step++)
        {
            spring.Level.Steps(1);
            // At x = 0.3, for example, the coil is 1.0 long and the cap sits at -0.1.
            float x = spring.Squash.Compression;
            deepest = MathF.Max(deepest, x);
            overshoot = MathF.Min(overshoot, x);
            // The cap stays seated on the coil's top: the coil loses what the cap goes down.
            Assert.Equal(1.3f - x, spring.Coil.LocalScale.Y, 4);
            Assert.Equal(0.2f - x, spring.Top.LocalPosition.Y, 4);
        }
        // The deepest point must lie between 0.13 and 0.585, a tenth and 45 percent of the length.
        Assert.InRange(deepest, 0.1f * 1.3f, 0.45f * 1.3f);
        Assert.True(overshoot < 0f, "a spring springs back past its rest");

        spring.Level.Seconds(4f);
        // Compared without tolerance, so the swing has to end at exactly 0 and not merely fade
        // towards it.
        Assert.Equal(0f, spring.Squash.Compression);
        Assert.Equal(new Vector3(1f, 1.3f, 1f), spring.Coil.LocalScale);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), spring.Top.LocalPosition);
    }

    [Fact]
    public void ContactsInQuickSuccession_NeverSquashTheCoilPastItsLimit()
    {
        using var spring = new Spring();

        // The hits come two steps apart, before the swing has settled, so their pushes could add
        // up.
        for (int hit = 0; hit < 6; hit++)
        {
            Send(spring.Squash, "OnContactBegin", spring.Toucher);
            spring.Level.Steps(2);
            Assert.InRange(spring.Squash.Compression, -0.45f * 1.3f / 2f, 0.45f * 1.3f);
        }
        Assert.True(spring.Coil.LocalScale.Y > 0.5f * 1.3f, $"coil at {spring.Coil.LocalScale.Y}");
    }

    /// <summary>A bouncer head with the spring's look: a coil 1.3 long at rest, and a cap 0.2 over the head's centre.</summary>
    internal sealed class Spring : IDisposable
    {
        public Spring()
        {
            Level = new GameplayFixture(scene =>
            {
                var head = scene.CreateObject("Head");
                Squash = head.AddComponent<SpringSquash>();
                Coil = scene.CreateObject("Coil").Transform;
                Coil.LocalScale = new Vector3(1f, 1.3f, 1f);
                Top = head.CreateChild("Cap").Transform;
                Top.LocalPosition = new Vector3(0f, 0.2f, 0f);
                Squash.coil = Coil;
                Squash.top = Top;
                // Equal to the coil's resting Y scale, so a distance of compression is the same
                // number in scale.
                Squash.length = 1.3f;
                // Placed 30 above the head, so that contacts come from Send alone.
                Toucher = Box(scene, "Toucher", "Player", new Vector3(0f, 30f, 0f));
            }, withGameManager: false);
        }

        public GameplayFixture Level { get; }

        public SpringSquash Squash { get; private set; } = null!;

        public Transform Coil { get; private set; } = null!;

        public Transform Top { get; private set; } = null!;

        public Collider Toucher { get; private set; } = null!;

        public void Dispose() => Level.Dispose();
    }
}
