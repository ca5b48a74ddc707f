using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Scenes;
using static Tumblefen.Engine.Tests.Physics.PhysicsFixture;

namespace Tumblefen.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    // A course is built, switched off, and switched on at the start of play: its colliders join, a ball lands on it and a
    // kinematic mover carries on. The second course (the first one's bodies and shapes came from the pools) allocates
    // nothing from the moment it is switched on.
    [Fact]
    public void CourseEnabledAtTheStartOfPlay_JoinsAndIsTouched_WithoutAllocating()
    {
        using var host = TestHosts.Boot(scene => StaticBox(scene, "Ground", new Vector3(0f, -20f, 0f), new Vector3(50f, 1f, 50f)));
        var scene = host.Scenes.GetSceneAt(0);
        host.RunSteps(2);

        long bytes = 0;
        for (int level = 0; level < 2; level++)
        {
            var course = BuildCourse(scene);
            course.SetActive(false);
            var ball = DynamicBox(scene, "Ball", new Vector3(0.3f, 1.5f, 0f)).SceneObject.AddComponent<ContactCounter>();
            host.RunSteps(1);

            long before = GC.GetAllocatedBytesForCurrentThread();
            course.SetActive(true);
            host.RunSteps(60);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(ball.Begins > 0, "the ball landed");
            course.Destroy();
            ball.SceneObject.Destroy();
            host.RunFrame();
        }
        Assert.Equal(0, bytes);
    }

    /// <summary>Counts contact begins without allocating (a recorder's strings would be counted too).</summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Begins { get; private set; }

        protected internal override void OnContactBegin(Collider other) => Begins++;
    }

    private static SceneObject BuildCourse(Scene scene)
    {
        var course = scene.CreateObject("Course");
        for (int i = 0; i < 12; i++)
        {
            var platform = StaticBox(scene, $"Platform {i}", new Vector3(i * 2f, 0f, 0f), new Vector3(1.8f, 0.5f, 2f));
            platform.Transform.SetParent(course.Transform);
        }
        var mover = scene.CreateObject("Mover");
        mover.Transform.SetParent(course.Transform);
        mover.Transform.LocalPosition = new Vector3(5f, 3f, 0f);
        mover.AddComponent<RigidBody>().IsKinematic = true;
        var deck = mover.CreateChild("Deck");
        deck.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.3f, 2f);
        deck.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        return course;
    }
}
