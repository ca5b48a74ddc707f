/*
 * Checks two ways of making one object move with another: VirtualParent, which copies the parent's
 * motion without joining the hierarchy, and ParentToFollow, which takes the player as a real child
 * while a trigger reports it inside. GameplayFixture runs one frame before it returns, so a test
 * moves things afterwards and steps again to see the reaction. Trigger events are handed over by
 * Send, so no colliders have to overlap.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class FollowerTests
{
    [Fact]
    public void VirtualParent_KeepsThePoseRelativeToItsParentFromTheFirstFrame_AndItsOwnScale()
    {
        Transform parent = null!, follower = null!;
        using var level = new GameplayFixture(scene =>
        {
            parent = scene.CreateObject("Parent").Transform;
            parent.Position = new Vector3(1f, 2f, 3f);
            parent.Rotation = Rotations.AngleAxis(30f, Vector3.UnitY);
            follower = scene.CreateObject("Follower").Transform;
            follower.Position = new Vector3(2f, 2f, 5f);
            follower.Rotation = Rotations.AngleAxis(10f, Vector3.UnitX);
            follower.LocalScale = new Vector3(3f, 3f, 3f);
            follower.SceneObject.AddComponent<VirtualParent>().Parent = parent;
        }, withGameManager: false);
        // Both values are the follower's pose in the parent's space, taken while the parent still
        // stands where it was built. Multiplying them back onto the moved parent gives the pose
        // the follower must reach.
        var relative = Quaternion.Inverse(parent.Rotation) * follower.Rotation;
        var local = parent.InverseTransformPoint(follower.Position);

        parent.Position = new Vector3(-4f, 0f, 8f);
        parent.Rotation = Rotations.AngleAxis(120f, Vector3.UnitY) * Rotations.AngleAxis(45f, Vector3.UnitZ);
        level.Steps(1);

        Near(parent.TransformPoint(local), follower.Position);
        Assert.True(Rotations.Angle(parent.Rotation * relative, follower.Rotation) < 0.05f);
        Assert.Equal(new Vector3(3f, 3f, 3f), follower.LocalScale);
        // The follower must stay a root object, so the match above cannot come from the transform
        // hierarchy.
        Assert.Null(follower.Parent);
    }

    // A flag on a ferry: the ferry moves in physics steps and is drawn between them, and so must the flag be, not at its
    // step pose beside a smoothly drawn ferry.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    public void VirtualParent_OfAParentMovedInSteps_IsDrawnWithIt(float alpha)
    {
        Transform parent = null!, follower = null!;
        using var level = new GameplayFixture(scene =>
        {
            parent = scene.CreateObject("Ferry").Transform;
            var shuttle = parent.SceneObject.AddComponent<Shuttle>();
            shuttle.travel = new Vector3(4f, 0f, 0f);
            shuttle.duration = 1f;
            shuttle.delay = 0f;
            follower = scene.CreateObject("Flag").Transform;
            follower.Position = new Vector3(0f, 1f, -1f);
            follower.SceneObject.AddComponent<VirtualParent>().Parent = parent;
        }, withGameManager: false);
        level.Steps(10);
        level.Host.RunFrame();

        var drawnParent = RenderPose.WorldMatrix(parent, alpha).Translation;
        // Guards the next check: if the ferry were drawn exactly at its step pose, a flag that
        // ignored alpha would pass too.
        Assert.NotEqual(parent.Position, drawnParent);
        Near(drawnParent + new Vector3(0f, 1f, -1f), RenderPose.WorldMatrix(follower, alpha).Translation);
        Near(parent.Position + new Vector3(0f, 1f, -1f), follower.Position);
    }

    /// <summary>
    /// The player is held by a real parent link that keeps its world position when made or broken,
    /// and untagged objects are left alone.
    /// </summary>
    [Fact]
    public void ParentToFollow_HoldsThePlayerWhileInside_AndAnyExitDetachesUntilTheNextStay()
    {
        ParentToFollow first = null!, second = null!;
        Collider player = null!, crate = null!;
        using var level = new GameplayFixture(scene =>
        {
            first = Mover(scene, "First", new Vector3(5f, 0f, 0f));
            second = Mover(scene, "Second", new Vector3(-5f, 0f, 0f));
            player = Box(scene, "Player", "Player", new Vector3(1f, 2f, 3f));
            crate = Box(scene, "Crate", SceneObject.Untagged, new Vector3(0f, 9f, 0f));
        }, withGameManager: false);
        var body = player.Transform;

        Send(first, "OnTriggerStay", crate);
        Assert.Null(crate.Transform.Parent);

        Send(first, "OnTriggerStay", player);
        Assert.Same(first.Transform, body.Parent);
        Near(new Vector3(1f, 2f, 3f), body.Position);

        // The second mover never held the player, yet its exit still detaches it from the first.
        Send(second, "OnTriggerExit", player);
        Assert.Null(body.Parent);
        Near(new Vector3(1f, 2f, 3f), body.Position);

        Send(first, "OnTriggerStay", player);
        // Lifting the mover by 1 takes the player from y = 2 to y = 3, which shows that the new
        // stay attached it again.
        first.Transform.Position += new Vector3(0f, 1f, 0f);
        Near(new Vector3(1f, 3f, 3f), body.Position);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static ParentToFollow Mover(Engine.Scenes.Scene scene, string name, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        // The tilt makes a kept local pose differ from a kept world pose, so the position checks
        // would catch a mix-up.
        obj.Transform.Rotation = Rotations.AngleAxis(25f, Vector3.UnitZ);
        return obj.AddComponent<ParentToFollow>();
    }
}
