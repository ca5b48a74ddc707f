/*
 * Checks how TouchPing animates a ring around a button and stops when something touches it. The
 * nested Button fixture builds a small level with a face, a ring and a toucher, and the tests move
 * time on through its Level. Touches are not left to physics: Send calls the trigger handlers by
 * name with the Toucher collider. The tests then read the ring's scale, tint and active state and
 * the face's material, and one of them also measures allocation beside a SpringSquashTests.Spring.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class TouchPingTests
{
    /// <summary>
    /// The two materials are separate static instances, so Assert.Same can tell by reference which
    /// one the face carries.
    /// </summary>
    private static readonly Material Glowing = new("Glowing", Color.White) { Emission = new Color(0.3f, 0.3f, 0.3f) };
    private static readonly Material Pressed = new("Pressed", Color.White);

    /// <summary>
    /// Samples one period of 1 s at about 0, 0.5 and 0.98 s, then at 1.02 s, just past the wrap.
    /// Scale must rise and alpha fall over the first three samples, and the fourth must look like
    /// the first again.
    /// </summary>
    [Fact]
    public void Ring_SwellsAndFadesOverEachPeriod_ThenStartsAgain()
    {
        using var button = new Button();

        float firstScale = button.Ring.Transform.LocalScale.X;
        float firstAlpha = button.Ring.Tint.A;
        button.Level.Seconds(0.5f);
        float midScale = button.Ring.Transform.LocalScale.X;
        float midAlpha = button.Ring.Tint.A;
        button.Level.Seconds(0.48f);
        float lateScale = button.Ring.Transform.LocalScale.X;
        float lateAlpha = button.Ring.Tint.A;
        button.Level.Seconds(0.04f);

        Assert.InRange(firstScale, 1.3f, 1.4f);
        // The ceiling is swell times the ring's authored width: 2 * 1.3 = 2.6.
        Assert.True(firstScale < midScale && midScale < lateScale && lateScale <= 2f * 1.3f, $"{firstScale} {midScale} {lateScale}");
        Assert.True(firstAlpha > midAlpha && midAlpha > lateAlpha && lateAlpha < 0.05f, $"{firstAlpha} {midAlpha} {lateAlpha}");
        // Round again: small and clear, and only ever swollen in x and z.
        Assert.InRange(button.Ring.Transform.LocalScale.X, 1.3f, 1.45f);
        Assert.True(button.Ring.Tint.A > 0.7f);
        Assert.Equal(0.25f, button.Ring.Transform.LocalScale.Y);
        Assert.Equal(button.Ring.Transform.LocalScale.X, button.Ring.Transform.LocalScale.Z);
    }

    [Fact]
    public void FirstEntry_EndsThePing_AndTheFaceKeepsItsPressedLook()
    {
        using var button = new Button();
        // Stops partway through the swell, so the scale frozen by the entry belongs to a ring in
        // motion.
        button.Level.Seconds(0.3f);

        Send(button.Ping, "OnTriggerEnter", button.Toucher);
        var scale = button.Ring.Transform.LocalScale;
        // Waits a whole period, then leaves and enters again. A ping that still ran, or that a
        // second touch restarted, would show in the scale or the active flag.
        button.Level.Seconds(1f);
        Send(button.Ping, "OnTriggerExit", button.Toucher);
        Send(button.Ping, "OnTriggerEnter", button.Toucher);
        button.Level.Steps(5);

        Assert.True(button.Ping.Pressed);
        Assert.False(button.Ring.SceneObject.ActiveSelf);
        Assert.Equal(scale, button.Ring.Transform.LocalScale);
        Assert.Same(Pressed, button.Face.Material);
    }

    [Fact]
    public void PingingAndSquashing_AllocateNothingPerFrame()
    {
        using var button = new Button();
        using var spring = new SpringSquashTests.Spring();
        // Lets both levels run before measuring, so that one-time costs of the first frames stay
        // out of the count.
        button.Level.Seconds(0.5f);
        spring.Level.Steps(2);

        // Keeps the lowest of three rounds: a stray allocation in one round is forgiven, while one
        // made per frame would appear in all three.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Sets the spring going again for each round, ahead of the first reading, so the
            // contact's own cost is not counted.
            Send(spring.Squash, "OnContactBegin", spring.Toucher);
            long before = GC.GetAllocatedBytesForCurrentThread();
            button.Level.Steps(30);
            spring.Level.Steps(30);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Guards against an empty result: a spring at rest would allocate nothing without proving
        // anything.
        Assert.True(spring.Squash.Compression != 0f || spring.Coil.LocalScale.Y != 1.3f, "the spring moved");
        Assert.Equal(0, fewest);
    }

    /// <summary>A glowing face with a ping round it, period 1 s, swelling to twice the ring's size of 1.3.</summary>
    private sealed class Button : IDisposable
    {
        public Button()
        {
            // The scene callback fills the properties declared with null!, so they can be read
            // only once the fixture has built its scene.
            Level = new GameplayFixture(scene =>
            {
                var button = scene.CreateObject("Button");
                Face = button.AddComponent<MeshRenderer>();
                Face.Mesh = Tumblefen.Game.Content.ContentMeshes.Cylinder;
                Face.Material = Glowing;
                var ring = scene.CreateObject("Ping");
                ring.Transform.LocalScale = new Vector3(1.3f, 0.25f, 1.3f);
                Ring = ring.AddComponent<MeshRenderer>();
                Ring.Mesh = Tumblefen.Game.Content.ContentMeshes.Ring;
                Ring.Material = Glowing;
                Ping = button.AddComponent<TouchPing>();
                Ping.ring = Ring;
                Ping.face = Face;
                Ping.pressedMaterial = Pressed;
                Ping.period = 1f;
                Ping.swell = 2f;
                // The toucher starts 30 units up, away from the button, so a touch comes only when
                // a test sends one.
                Toucher = Box(scene, "Toucher", SceneObject.Untagged, new Vector3(0f, 30f, 0f));
            }, withGameManager: false);
        }

        public GameplayFixture Level { get; }

        public TouchPing Ping { get; private set; } = null!;

        public MeshRenderer Face { get; private set; } = null!;

        public MeshRenderer Ring { get; private set; } = null!;

        public Collider Toucher { get; private set; } = null!;

        public void Dispose() => Level.Dispose();
    }
}
