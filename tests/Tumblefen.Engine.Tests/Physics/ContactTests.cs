/*
 * Checks which contact events the physics reports, to which objects, and how surface settings
 * combine. The tests boot a small scene from PhysicsFixture's boxes, attach a recorder to the
 * objects of interest, run a number of physics steps and compare the recorded names in order. The
 * step counts leave time for a body to fall and settle, so changing a start height or a speed may
 * call for a different count.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using static Tumblefen.Engine.Tests.Physics.PhysicsFixture;

namespace Tumblefen.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Contact_BeginsOnceOnBothObjects_AndEndsAfterAJump()
    {
        Recorder ground = null!, ball = null!;
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            ground = StaticBox(scene, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f)).Record();
            body = DynamicBox(scene, "Ball", new Vector3(0f, 3f, 0f));
            ball = body.SceneObject.Record();
        });

        // Long enough to land and then rest for a while, so a contact reported again while it
        // lasts would show as extra names.
        host.RunSteps(100);

        Assert.Equal(["Begin Ground"], ball.Names);
        Assert.Equal(["Begin Ball"], ground.Names);
        Assert.Equal(ball.Events[0].Step, ground.Events[0].Step);
        // The ground's top is at 0.5 and the box's centre settles about 0.5 above it; the range
        // leaves room for slight sinking.
        Assert.InRange(body.Transform.Position.Y, 0.98f, 1.01f);
        // With the ball's collider first and the ground's second, the normal points up, from the
        // ground towards the ball.
        Assert.True(host.Physics.TryGetContactNormal(body.GetComponent<Collider>()!, ground.GetComponent<Collider>()!, out var normal));
        NumericAssert.Near(Vector3.UnitY, normal, 1e-3f);

        // Throws the ball upwards; 150 steps cover the flight and the second landing.
        body.Velocity = new Vector3(0f, 6f, 0f);
        host.RunSteps(150);

        Assert.Equal(["Begin Ground", "End Ground", "Begin Ground"], ball.Names);
        Assert.Equal(["Begin Ball", "End Ball", "Begin Ball"], ground.Names);
    }

    [Fact]
    public void Contact_Ends_WhenABodyTurnsKinematicOnTheGround_AndBeginsAgainWhenItLandsAsDynamic()
    {
        Recorder ball = null!;
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            StaticBox(scene, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));
            body = DynamicBox(scene, "Ball", new Vector3(0f, 2f, 0f));
            ball = body.SceneObject.Record();
        });
        host.RunSteps(60);

        body.IsKinematic = true;
        // The body has not moved, so the contact ends because of the switch to kinematic alone,
        // and within one step.
        host.RunSteps(1);
        Assert.Equal("Begin Ground, End Ground", ball.Summary);

        // Lifted by hand while kinematic, it stays up during the next 5 steps and falls once it is
        // dynamic again, which gives a fresh Begin.
        body.Transform.Position += new Vector3(0f, 1f, 0f);
        host.RunSteps(5);
        body.IsKinematic = false;
        host.RunSteps(60);
        Assert.Equal("Begin Ground, End Ground, Begin Ground", ball.Summary);
    }

    [Fact]
    public void Contact_ReachesColliderObjectsAndTheirBodyObject_PerColliderPair()
    {
        Recorder root = null!, left = null!, right = null!;
        using var host = TestHosts.Boot(scene =>
        {
            StaticBox(scene, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));
            var dumbbell = scene.CreateObject("Dumbbell");
            dumbbell.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            // Without rotation both weights stay level and land, so neither can tip up and add
            // events.
            dumbbell.AddComponent<RigidBody>().Constraints = RigidbodyConstraints.FreezeRotation;
            root = dumbbell.Record();
            left = Weight(dumbbell, "Left", -1f);
            right = Weight(dumbbell, "Right", 1f);
        });

        host.RunSteps(100);

        Assert.Equal(["Begin Ground"], left.Names);
        Assert.Equal(["Begin Ground"], right.Names);
        // The root has no collider itself but carries the body, so it hears of both weights'
        // contacts: one Begin for each collider pair.
        Assert.Equal(["Begin Ground", "Begin Ground"], root.Names);
        Assert.Equal(2, host.Physics.BodyCount); // the ground and one compound body
    }

    [Fact]
    public void Collider_FrictionAndRestitution_UseTheLargerOfBothSurfaces()
    {
        RigidBody bouncy = null!, slider = null!;
        using var host = TestHosts.Boot(scene =>
        {
            // The larger value wins, so both surfaces need zero friction for the slider to keep
            // its speed of 3, while a restitution of 0.9 on the box alone is enough for a bounce.
            StaticBox(scene, "Ground", Vector3.Zero, new Vector3(40f, 1f, 10f)).GetComponent<BoxCollider>()!.Friction = 0f;
            bouncy = DynamicBox(scene, "Bouncy", new Vector3(-10f, 3f, 0f));
            bouncy.GetComponent<BoxCollider>()!.Restitution = 0.9f;
            slider = DynamicBox(scene, "Slider", new Vector3(10f, 1f, 0f));
            slider.GetComponent<BoxCollider>()!.Friction = 0f;
            slider.Velocity = new Vector3(3f, 0f, 0f);
        });

        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.RunSteps(1);
            // The box starts at a height of 3, which would pass the check below without any
            // bounce, so the first 31 steps are left out.
            if (i > 30) highest = MathF.Max(highest, bouncy.Position.Y);
        }

        Assert.True(highest > 2f, $"a restitution of 0.9 should bounce back up, reached {highest}");
        Assert.InRange(slider.Velocity.X, 2.9f, 3.01f);
    }

    /// <summary>
    /// Adds a sphere without a body of its own, so it becomes part of the parent's body while
    /// recording its own events.
    /// </summary>
    private static Recorder Weight(SceneObject parent, string name, float x)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        o.AddComponent<SphereCollider>();
        return o.Record();
    }
}
