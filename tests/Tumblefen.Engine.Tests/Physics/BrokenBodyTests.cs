using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Physics;
using static Tumblefen.Engine.Tests.Physics.PhysicsFixture;
using RigidBody = Tumblefen.Engine.Physics.RigidBody;

namespace Tumblefen.Engine.Tests.Physics;

/// <summary>Bodies whose pose or velocities stop being numbers: what makes them, and how the world puts them back.</summary>
public sealed class BrokenBodyTests
{
    // Regression: a character-like capsule (moving in x and y, turning about z) rolled along a slab until its velocity along
    // the contact's second tangent was exactly zero, and its pose became NaN. The narrow phase had once given the contact a
    // normal tilted out of the plane by rounding; Jitter re-projects a lasting contact's first tangent onto each new normal,
    // so that tangent kept a z part of 3e-22 once the normal was back in the plane, and the second tangent became z with an
    // in-plane part of 3e-22. Its effective-mass denominator (squares below the smallest normal float) inverted to infinity,
    // and infinity times the zero velocity along it made every impulse NaN. The contact is replayed here with Jitter's own
    // tangent update, on a capsule at rest, whose velocity along that tangent is exactly zero.
    [Fact]
    public unsafe void PlanarBody_ContactTangentOffThePlaneByRounding_StaysANumber()
    {
        RigidBody bean = null!;
        using var host = TestHosts.Boot(scene =>
        {
            StaticBox(scene, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));
            bean = Bean(scene, new Vector3(0f, 1.04f, 0f));
        });
        host.RunSteps(100);
        var rest = bean.Position;
        var body = bean.Body!.Body;
        ref var data = ref Assert.Single(body.Contacts).Handle.Data;
        Assert.Equal(new JVector(0f, 1f, 0f), data.Contact0.Normal);

        fixed (ContactData* contacts = &data)
        {
            ref var contact = ref data.Contact0;
            var onFirst = contact.RelativePosition1 + contacts->Body1.Data.Position;
            var onSecond = contact.RelativePosition2 + contacts->Body2.Data.Position;
            var normal = contact.Normal;
            // Made while rolling along x, then met by a normal a little out of the plane, then by the plane's own normal again.
            body.Velocity = new JVector(1f, 0f, 0f);
            contact.Initialize(contacts, onFirst, onSecond, normal, newContact: true);
            contact.Initialize(contacts, onFirst, onSecond, new JVector(3.5527137e-15f, 1f, 8.953203e-8f), newContact: false);
            contact.Initialize(contacts, onFirst, onSecond, normal, newContact: false);
            body.Velocity = JVector.Zero;
            Assert.Equal(-3.1808167e-22f, contact.Tangent1.Z);
            Assert.Equal(new JVector(3.1808167e-22f, 0f, 1f), contact.Tangent2);
        }
        host.RunSteps(10);

        Assert.Equal(rest, bean.Position);
        Assert.Equal(rest, bean.Transform.Position);
        Assert.Equal(Vector3.Zero, bean.AngularVelocity);
        Assert.Equal(new JVector(0f, 0f, 1f), data.Contact0.Tangent2);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    // A body broken by a value that is not a number, given at rest on the ground, is put back where the last good step left
    // it, at rest, and goes on as if nothing had happened: nothing of the broken step is left to break it again.
    [Theory]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("force")]
    [InlineData("infinite velocity")]
    public void BrokenBody_IsPutBackAtRestWhereItLastWas_AndStaysSound(string broken)
    {
        RigidBody bean = null!;
        Recorder contacts = null!;
        using var host = TestHosts.Boot(scene =>
        {
            StaticBox(scene, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));
            bean = Bean(scene, new Vector3(0f, 1.04f, 0f));
            contacts = bean.SceneObject.Record();
        });
        host.RunSteps(100);
        var rest = bean.Position;

        var nan = new Vector3(float.NaN, 0f, 0f);
        switch (broken)
        {
            case "velocity":
                bean.Velocity = nan;
                break;
            case "angular velocity":
                bean.AngularVelocity = new Vector3(0f, 0f, float.NaN);
                break;
            case "force":
                bean.AddForce(nan);
                break;
            default:
                bean.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
                break;
        }
        host.RunSteps(1);

        Assert.Equal(rest, bean.Transform.Position);
        Assert.Equal(Vector3.Zero, bean.Velocity);
        Assert.Equal("Begin Ground, End Ground", contacts.Summary);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("'Bean' stopped being a number in a physics step; it is put back at rest where it last was.", error.Message);

        host.RunSteps(100);
        Assert.InRange(Vector3.Distance(rest, bean.Transform.Position), 0f, 1e-3f);
        Assert.Equal("Begin Ground, End Ground, Begin Ground", contacts.Summary);
        AssertSound(bean);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    // One that keeps breaking down (here a script gives it a velocity that is not a number every step) is given up after the
    // third breakdown in a row: its owner hears it once, and the log has the first breakdown and the giving up, nothing per
    // step. A teleport gives it a fresh start (and its owner hears it again, the log does not).
    [Fact]
    public void BodyThatKeepsBreakingDown_IsGivenUpOnce_AndATeleportStartsAfresh()
    {
        RigidBody bean = null!;
        Breaker breaker = null!;
        using var host = TestHosts.Boot(scene =>
        {
            StaticBox(scene, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));
            bean = Bean(scene, new Vector3(0f, 1.04f, 0f));
            breaker = bean.SceneObject.AddComponent<Breaker>();
        });
        host.RunSteps(50);
        int failures = 0;
        bean.SimulationFailed += b => failures++;
        var rest = bean.Position;

        breaker.Breaking = true;
        host.RunSteps(PhysicsWorld.BreakdownsToGiveUp - 1);
        Assert.Equal(0, failures);
        host.RunSteps(1);
        Assert.Equal(1, failures);
        host.RunSteps(20);

        Assert.Equal(1, failures);
        Assert.Equal(
            ["'Bean' stopped being a number in a physics step; it is put back at rest where it last was.", "'Bean' keeps breaking down in the physics step; it is given up."],
            host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(rest, bean.Transform.Position);
        AssertSound(bean);

        bean.Position = rest + Vector3.UnitX;
        host.RunSteps(PhysicsWorld.BreakdownsToGiveUp);
        Assert.Equal(2, failures);
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(rest + Vector3.UnitX, bean.Position);
        Assert.Equal(rest + Vector3.UnitX, bean.Transform.Position);
    }

    [Fact]
    public void Teleport_ToAPoseThatIsNotANumber_IsRefused()
    {
        RigidBody bean = null!;
        using var host = TestHosts.Boot(scene => bean = Bean(scene, new Vector3(0f, 5f, 0f)));
        host.RunSteps(1);
        var before = bean.Position;

        bean.Position = new Vector3(float.NaN, 0f, 0f);
        host.RunSteps(1);

        Assert.True(float.IsFinite(bean.Position.X));
        Assert.Equal(before.X, bean.Transform.Position.X);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("not a number", error.Message, StringComparison.Ordinal);
    }

    /// <summary>A capsule with the character's size and frozen axes: it moves in x and y and turns about z only.</summary>
    private static RigidBody Bean(Engine.Scenes.Scene scene, Vector3 position)
    {
        var o = scene.CreateObject("Bean");
        o.Transform.LocalPosition = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.46f;
        capsule.Height = 1.05f;
        var body = o.AddComponent<RigidBody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        return body;
    }

    /// <summary>Everything Jitter keeps for the body that the next step reads is a number.</summary>
    private static void AssertSound(RigidBody rigidBody)
    {
        ref var data = ref rigidBody.Body!.Body.Data;
        float[] values =
        [
            data.Position.X, data.Position.Y, data.Position.Z, data.Velocity.X, data.Velocity.Y, data.Velocity.Z,
            data.AngularVelocity.X, data.AngularVelocity.Y, data.AngularVelocity.Z, data.DeltaVelocity.X, data.DeltaVelocity.Y,
            data.DeltaVelocity.Z, data.DeltaAngularVelocity.Z, data.Orientation.X, data.Orientation.Y, data.Orientation.Z,
            data.Orientation.W, data.InverseInertiaWorld.M11, data.InverseInertiaWorld.M22, data.InverseInertiaWorld.M33,
        ];
        Assert.All(values, v => Assert.True(float.IsFinite(v)));
        foreach (var arbiter in rigidBody.Body.Body.Contacts)
        {
            Assert.True(float.IsFinite(arbiter.Handle.Data.Contact0.Impulse));
        }
    }

    private sealed class Breaker : Behaviour
    {
        public bool Breaking { get; set; }

        protected internal override void PhysicsStep()
        {
            if (Breaking) GetComponent<RigidBody>()!.Velocity = new Vector3(float.NaN, 0f, 0f);
        }
    }
}
