using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Scenes;
using static Tumblefen.Engine.Tests.Physics.PhysicsFixture;

namespace Tumblefen.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    // A body leaving the simulation ends its contacts on the surviving side; its own behaviours hear it only while enabled.
    // Without its collider the rigid body stays, shapeless; without its rigid body the collider stays, as a static one.
    [Theory]
    [InlineData("destroy the ball", "Begin Ground", 1)]
    [InlineData("unload its scene", "Begin Ground", 1)]
    [InlineData("disable its collider", "Begin Ground, End Ground", 2)]
    [InlineData("disable its body", "Begin Ground, End Ground", 2)]
    public void Removal_EndsContactsForTheSurvivor(string removal, string ballEvents, int bodiesLeft)
    {
        Recorder ground = null!, ball = null!;
        using var host = TestHosts.Boot(
            new SceneDefinition("Main", scene => ground = StaticBox(scene, "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f)).Record()),
            new SceneDefinition("Extra", scene => ball = DynamicBox(scene, "Ball", new Vector3(0f, 2f, 0f)).SceneObject.Record()));
        host.Scenes.LoadSceneAsync("Extra");
        host.RunSteps(60);
        Assert.Equal("Begin Ground", ball.Summary);

        switch (removal)
        {
            case "destroy the ball":
                ball.SceneObject.Destroy();
                break;
            case "unload its scene":
                host.Scenes.UnloadSceneAsync(ball.SceneObject.Scene);
                break;
            case "disable its collider":
                ball.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            default:
                ball.GetComponent<RigidBody>()!.Enabled = false;
                break;
        }
        host.RunSteps(10);

        Assert.Equal("Begin Ball, End Ball", ground.Summary);
        Assert.Equal(ballEvents, ball.Summary);
        Assert.Equal(bodiesLeft, host.Physics.BodyCount);
    }

    [Fact]
    public void Collider_MovesToARigidBodyAddedLater_AndBackWhenItGoes()
    {
        SceneObject crate = null!;
        using var host = TestHosts.Boot(scene => crate = StaticBox(scene, "Crate", new Vector3(0f, 5f, 0f), Vector3.One));
        host.RunSteps(5);
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidBody);

        var body = crate.AddComponent<RigidBody>();
        host.RunSteps(30);

        Assert.Same(body, crate.GetComponent<Collider>()!.AttachedRigidBody);
        Assert.Equal(1, host.Physics.BodyCount);
        Assert.True(crate.Transform.Position.Y < 4f, "the crate should fall once it has a body");
        Assert.True(host.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal(crate.Transform.Position.Y + 0.5f, hit.Point.Y, 1e-3f);

        host.DestroyImmediate(body);
        host.RunSteps(1);
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidBody);
        Assert.Equal(1, host.Physics.BodyCount);
    }

    [Theory]
    [InlineData(false, 10f, "Wide", 3f)]
    [InlineData(true, 10f, "Zone", 1.5f)]
    [InlineData(false, 2.9f, null, 0f)]
    public void Raycast_HitsTheNearestCollider_SkippingTheOneItStartsInAndTriggersUnlessAsked(bool hitTriggers, float maxDistance, string? expected, float distance)
    {
        using var host = TestHosts.Boot(RayRange);
        host.RunSteps(1);

        bool found = host.Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), maxDistance, out var hit, hitTriggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 1e-4f);
        NumericAssert.Near(new Vector3(distance, 0f, 0f), hit.Point);
        NumericAssert.Near(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Queries_SeeStaticCollidersWhereTheirTransformsAre_AndNewOnesAtOnce()
    {
        using var host = TestHosts.Boot(RayRange);
        host.RunSteps(1);
        var scene = host.Scenes.GetSceneAt(0);

        scene.FindRoot("Wide")!.Transform.Position = new Vector3(0f, 20f, 0f);
        host.RunSteps(1);
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out var hit));
        Assert.Equal("Far", hit.Collider.SceneObject.Name);

        StaticBox(scene, "Near", new Vector3(1.5f, 0f, 0f), Vector3.One);
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out hit));
        Assert.Equal("Near", hit.Collider.SceneObject.Name);

        var found = new List<Collider>();
        Assert.Equal(0, host.Physics.OverlapSphere(new Vector3(2.5f, 0f, 0f), 0.1f, found));
        Assert.Equal(1, host.Physics.OverlapSphere(new Vector3(2.5f, 0f, 0f), 0.1f, found, includeTriggers: true));
        Assert.Equal("Zone", found[0].SceneObject.Name);
    }

    // A static sphere turning about its centre (a spinning coin) is the same to the simulation and is left where it is; one
    // whose centre is off its object's origin swings round with the turn; a spinning one still goes where its holder goes.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, -1f)]
    [InlineData(0f, 3f, 3f)]
    public void StaticSphere_TurningAboutItsObject_IsFoundWhereItsCentreIs(float centreX, float holderMovesX, float foundX)
    {
        SceneObject ball = null!;
        using var host = TestHosts.Boot(scene =>
        {
            ball = scene.CreateObject("Holder").CreateChild("Ball");
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Center = new Vector3(centreX, 0f, 0f);
            sphere.IsTrigger = true;
        });
        host.RunSteps(1);

        for (int i = 0; i < 18; i++)
        {
            ball.Transform.Rotate(Vector3.UnitZ, 10f, Space.Self);
            if (i == 9) ball.Transform.Parent!.LocalPosition = new Vector3(holderMovesX, 0f, 0f);
            host.RunSteps(1);
        }

        Assert.True(host.Physics.Raycast(new Vector3(foundX, 5f, 0f), -Vector3.UnitY, 10f, out var hit, hitTriggers: true));
        Assert.Equal(0.5f, hit.Point.Y, 1e-3f);
        Assert.False(host.Physics.Raycast(new Vector3(foundX + 2f, 5f, 0f), -Vector3.UnitY, 10f, out _, hitTriggers: true));
        Assert.False(host.Physics.Raycast(new Vector3(foundX - 2f, 5f, 0f), -Vector3.UnitY, 10f, out _, hitTriggers: true));
    }

    // The broad phase's pair table starts small (Jitter's own minimum is sixteen times larger); a crowd that needs more pairs
    // than it holds makes it grow, and every body still stands on the ground.
    [Fact]
    public void PairTable_StartsSmall_AndGrowsForACrowd()
    {
        var crowd = new List<RigidBody>();
        using var host = TestHosts.Boot(scene => StaticBox(scene, "Ground", Vector3.Zero, new Vector3(400f, 1f, 400f)));
        host.RunSteps(1);
        Assert.Equal(JitterCapacities.PairTableSlots, host.Physics.PairTableUse.Slots);

        var scene = host.Scenes.GetSceneAt(0);
        for (int i = 0; i < 40; i++) crowd.Add(DynamicBox(scene, $"Box {i}", new Vector3(0.02f * i, 1f + 0.05f * i, 0f)));
        host.RunSteps(1);
        Assert.True(host.Physics.PairTableUse.Pairs > JitterCapacities.PairTableSlots / 2);
        Assert.True(host.Physics.PairTableUse.Slots > JitterCapacities.PairTableSlots);

        host.RunSteps(150);
        Assert.All(crowd, body => Assert.True(body.Transform.Position.Y > 0.4f, $"{body.SceneObject.Name} at {body.Transform.Position}"));
    }

    // Bodies are reused: one left behind by a destroyed object is handed to the next rigid body, however many steps later
    // (Jitter puts a spare to sleep over a step or two, and a motion change alone does not wake a body falling asleep).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void RigidBody_GivenABodyLeftBehind_Falls(int stepsBetween)
    {
        using var host = TestHosts.Boot(_ => { });
        var scene = host.Scenes.GetSceneAt(0);
        var first = DynamicBox(scene, "First", Vector3.Zero);
        host.RunSteps(3);
        first.SceneObject.Destroy();
        host.RunFrame();
        host.RunSteps(stepsBetween);

        var second = DynamicBox(scene, "Second", new Vector3(5f, 0f, 0f));
        host.RunSteps(25);

        Assert.True(second.Transform.Position.Y < -0.5f, $"at {second.Transform.Position}");
    }

    /// <summary>Along +x from the origin: a sphere around the origin, a trigger from 1.5, a box scaled to span 3..5, a box from 7.5.</summary>
    private static void RayRange(Scene scene)
    {
        scene.CreateObject("Inside").AddComponent<SphereCollider>();
        StaticBox(scene, "Zone", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true);
        StaticBox(scene, "Wide", new Vector3(4f, 0f, 0f), Vector3.One).Transform.LocalScale = new Vector3(2f, 1f, 1f);
        StaticBox(scene, "Far", new Vector3(8f, 0f, 0f), Vector3.One);
    }
}
