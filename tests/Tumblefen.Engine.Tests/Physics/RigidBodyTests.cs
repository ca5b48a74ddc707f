/*
 * Checks how rigid bodies respond to forces, drag, speed limits, axis constraints, kinematic moves
 * and reparenting. Each test captures its bodies while the boot callback builds the scene, changes
 * them between steps, then compares the result with values worked out from the 0.02 s step.
 * Velocities are set only after boot, and some tests run steps first so that bodies settle or have
 * a known pose. The nested behaviour supplies scripted transform motion for the platform and
 * carrier tests.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Scenes;
using static Tumblefen.Engine.Tests.Physics.PhysicsFixture;

namespace Tumblefen.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    // A mass-2 sphere of radius 0.5 floating free: inertia 2/5 m r² = 0.2, one step is 0.02 s.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForceAndTorque_ChangeVelocityByMode_OverOneStep(ForceMode mode, float expected)
    {
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene => body = FreeSphere(scene, mass: 2f));
        host.RunSteps(1);

        // With mass 2 and a 0.02 s step, a push of 10 gives 10 / 2 * 0.02 = 0.1 as a force, 10 *
        // 0.02 = 0.2 as an acceleration, 10 / 2 = 5 as an impulse and 10 as a velocity change.
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        body.AddTorque(new Vector3(0f, 0f, 0.2f), mode);
        host.RunSteps(1);

        NumericAssert.Near(new Vector3(expected, 0f, 0f), body.Velocity, 1e-4f);
        // The same four rules with inertia 0.2 in place of mass: a torque of 0.2 gives 0.02,
        // 0.004, 1 and 0.2 rad/s.
        float expectedSpin = mode switch
        {
            ForceMode.Force => 0.2f / 0.2f * 0.02f,
            ForceMode.Acceleration => 0.2f * 0.02f,
            ForceMode.Impulse => 0.2f / 0.2f,
            _ => 0.2f,
        };
        NumericAssert.Near(new Vector3(0f, 0f, expectedSpin), body.AngularVelocity, 1e-4f);
    }

    [Fact]
    public void Drag_DividesVelocityEachStep_AndSpeedsAreCapped()
    {
        RigidBody dragged = null!, capped = null!;
        using var host = TestHosts.Boot(scene =>
        {
            dragged = FreeSphere(scene, mass: 1f);
            dragged.Drag = 1f;
            dragged.AngularDrag = 2f;
            capped = FreeSphere(scene, mass: 1f);
            // Moved away from the other sphere, since both are created at the origin and a
            // collision would spoil the velocities.
            capped.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
            capped.MaxLinearVelocity = 4f;
        });
        dragged.Velocity = new Vector3(10f, 0f, 0f);
        dragged.AngularVelocity = new Vector3(0f, 0f, 5f);
        capped.Velocity = new Vector3(30f, 40f, 0f);
        capped.AngularVelocity = new Vector3(0f, 50f, 0f);

        host.RunSteps(10);

        // Each step divides velocity by 1 + drag * 0.02, so drag 1 leaves 10 / 1.02^10, about
        // 8.20, after ten steps, and angular drag 2 leaves 5 / 1.04^10, about 3.38.
        Assert.Equal(10f / MathF.Pow(1.02f, 10), dragged.Velocity.X, 1e-3f);
        Assert.Equal(5f / MathF.Pow(1.04f, 10), dragged.AngularVelocity.Z, 1e-3f);
        // The cap shortens the vector without turning it: (30, 40, 0) has length 50, and scaled to
        // 4 it becomes (2.4, 3.2, 0).
        NumericAssert.Near(new Vector3(2.4f, 3.2f, 0f), capped.Velocity, 1e-3f);
        // No angular limit is set here, so this pins the default of 7 rad/s.
        Assert.Equal(7f, capped.AngularVelocity.Length(), 1e-3f);
    }

    [Fact]
    public void PlanarConstraints_KeepZAtZeroAndTurnAboutZOnly_WhenHittingATiltedBlock()
    {
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            var block = StaticBox(scene, "Block", new Vector3(3f, 0f, 0f), new Vector3(2f, 4f, 2f));
            block.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0.3f);
            StaticBox(scene, "Ground", new Vector3(0f, -2f, 0f), new Vector3(30f, 1f, 30f));
            body = DynamicBox(scene, "Player", new Vector3(0f, 1f, 0f));
            body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        });
        body.Velocity = new Vector3(6f, 2f, 3f);
        body.AngularVelocity = new Vector3(4f, 4f, 4f);
        // The frozen axis is dropped as soon as the velocity is assigned, before any step runs.
        Assert.Equal(0f, body.Velocity.Z);

        // The worst values over all steps are kept, so a drift that is later corrected still
        // fails. A rotation about z alone has zero x and y quaternion components, which makes them
        // a measure of tilt.
        float worstZ = 0f, worstTilt = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.RunSteps(1);
            var rotation = body.Transform.Rotation;
            worstZ = MathF.Max(worstZ, MathF.Abs(body.Transform.Position.Z));
            worstTilt = MathF.Max(worstTilt, MathF.Max(MathF.Abs(rotation.X), MathF.Abs(rotation.Y)));
        }

        Assert.True(body.Transform.Position.X < 2f, "the block should have stopped the player");
        Assert.Equal(0f, worstZ, 1e-5f);
        Assert.Equal(0f, worstTilt, 1e-5f);
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Y);
    }

    // Moved from the physics step the platform carries the crate exactly. Moved from the per-frame step it hands the steps
    // uneven slices (60 Hz frames against 50 Hz steps: every fifth step moves it twice as far), so the crate slips back a
    // little on every fast step; uneven vertical motion would toss it.
    [Theory]
    [InlineData(true, 1f, 0.5f, 0.99f)]
    [InlineData(false, 1f, 0f, 0.85f)]
    public void KinematicPlatform_CarriesABoxStandingOnIt_WhenItsTransformIsMoved(bool inPhysicsStep, float vx, float vy, float carriedAtLeast)
    {
        RigidBody crate = null!;
        SceneObject platform = null!;
        using var host = TestHosts.Boot(scene =>
        {
            platform = scene.CreateObject("Platform");
            platform.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 4f);
            platform.AddComponent<RigidBody>().IsKinematic = true;
            platform.AddComponent<Mover>().InPhysicsStep = inPhysicsStep;
            // The platform's top is at 0.25 and the crate's half height is 0.5, so it starts 0.01
            // above its resting height of 0.75.
            crate = DynamicBox(scene, "Crate", new Vector3(0f, 0.76f, 0f));
            crate.GetComponent<BoxCollider>()!.Friction = 1f;
        });
        // The platform stands still for 25 steps so that the crate's small drop and settling stay
        // out of the measured distance.
        platform.GetComponent<Mover>()!.Velocity = Vector3.Zero;
        host.RunSteps(25);
        var start = crate.Position;
        platform.GetComponent<Mover>()!.Velocity = new Vector3(vx, vy, 0f);

        host.RunSteps(150);

        var carried = crate.Position - start;
        // The platform started at the origin, so its position is also the distance it moved.
        var moved = platform.Transform.Position;
        Assert.InRange(carried.X / moved.X, carriedAtLeast, 1.001f);
        Assert.Equal(moved.Y, carried.Y, 0.01f);
        Assert.InRange(crate.Position.Y - platform.Transform.Position.Y, 0.7f, 0.76f);
    }

    // Up to 3 units in a step the body is driven there (and pushes what it meets); beyond, it jumps there at rest.
    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(2.9f, 145f)]
    [InlineData(10f, 0f)]
    public void KinematicBody_IsDrivenToItsTransform_OrTeleportedOnALargeJump(float distance, float speed)
    {
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            body = scene.CreateObject("Platform").AddComponent<RigidBody>();
            body.IsKinematic = true;
        });
        host.RunSteps(2);

        body.Transform.Position = new Vector3(distance, 0f, 0f);
        host.RunSteps(1);

        NumericAssert.Near(new Vector3(distance, 0f, 0f), body.Position, 1e-4f);
        // The drive speed is the distance over one step: 1 / 0.02 = 50 and 2.9 / 0.02 = 145. A
        // jump of 10 is past the limit and leaves no velocity.
        Assert.Equal(speed, body.Velocity.X, 1e-2f);
        // With the transform left alone for another step, the drive velocity must drop to zero, or
        // the body would coast past its target.
        host.RunSteps(1);
        Assert.Equal(Vector3.Zero, body.Velocity);
        NumericAssert.Near(new Vector3(distance, 0f, 0f), body.Position, 1e-4f);
    }

    [Fact]
    public void KinematicBody_TakesItsTransformAlong_WhenAScriptGivesItAVelocity()
    {
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            body = scene.CreateObject("Turntable").AddComponent<RigidBody>();
            body.IsKinematic = true;
        });
        host.RunSteps(1);

        body.Velocity = new Vector3(1f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 0f, 1f);
        host.RunSteps(50);

        // Fifty steps of 0.02 s make one second, so the body travels 1 unit and turns 1 rad.
        NumericAssert.Near(new Vector3(1f, 0f, 0f), body.Transform.Position, 1e-3f);
        NumericAssert.SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f), body.Transform.Rotation, 1e-3f);
    }

    [Fact]
    public void DynamicBody_MovesWithAParent_ItIsReparentedUnder()
    {
        RigidBody player = null!;
        SceneObject carrier = null!;
        using var host = TestHosts.Boot(scene =>
        {
            carrier = scene.CreateObject("Carrier");
            carrier.AddComponent<Mover>().InPhysicsStep = true;
            player = FreeSphere(scene, mass: 1f);
            player.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            player.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        });
        var mover = carrier.GetComponent<Mover>()!;
        // The carrier drifts in z too, which the planar player must not follow.
        mover.Velocity = new Vector3(2f, 0.5f, 1f);
        mover.Spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f);
        host.RunSteps(10);
        // Not yet a child, the player must ignore the carrier's ten steps of motion.
        Assert.Equal(new Vector3(0f, 1f, 0f), player.Position);

        player.Transform.SetParent(carrier.Transform);
        // Taken at the moment of reparenting, when the carrier has already moved and turned; the
        // player must keep this local offset from here on.
        var offset = carrier.Transform.InverseTransformPoint(player.Position);
        var carrierTurnBefore = carrier.Transform.Rotation;
        host.RunSteps(50);

        var expected = carrier.Transform.TransformPoint(offset);
        // The offset point drifts in z with the carrier, but the frozen axis holds the player at
        // zero, so only x and y follow.
        NumericAssert.Near(expected with { Z = 0f }, player.Position, 1e-3f);
        Assert.Equal(0f, player.Transform.Position.Z, 1e-5f);
        // The carrier's turn since reparenting, about 0.5 rad. The player was unrotated until
        // then, so its whole rotation must equal that turn.
        NumericAssert.SameRotation(carrier.Transform.Rotation * Quaternion.Conjugate(carrierTurnBefore), player.Transform.Rotation, 1e-3f);
        // Being carried changes the pose only; it must not leave the player with a velocity of its
        // own.
        Assert.Equal(Vector3.Zero, player.Velocity);
    }

    /// <summary>
    /// Builds a sphere with gravity and angular drag off, so its velocity changes only through what
    /// a test applies.
    /// </summary>
    private static RigidBody FreeSphere(Scene scene, float mass)
    {
        var o = scene.CreateObject("Sphere");
        o.AddComponent<SphereCollider>();
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        return body;
    }

    /// <summary>Moves its transform at a constant velocity and turn rate, per frame or per physics step.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity { get; set; }

        /// <summary>
        /// Applied whole on each move and not scaled by elapsed time, unlike the velocity: 0.01 rad
        /// here means 0.01 rad per call, so the total turn depends on how many calls run.
        /// </summary>
        public Quaternion Spin { get; set; } = Quaternion.Identity;

        public bool InPhysicsStep { get; set; }

        protected internal override void Update()
        {
            if (!InPhysicsStep) Move(Host.Time.DeltaTime);
        }

        protected internal override void PhysicsStep()
        {
            if (InPhysicsStep) Move(Host.Time.DeltaTime);
        }

        private void Move(float dt)
        {
            Transform.Position += Velocity * dt;
            // Multiplying on the left turns about the world axes, after the rotation the object
            // already has.
            Transform.Rotation = Spin * Transform.Rotation;
        }
    }
}
