/*
 * Checks what a touch does to a PlumberHeadScript: its shape squashes and recovers for any
 * toucher, while the push depends on who touched it. Each case builds a different kind of toucher,
 * delivers one contact hook by hand and lets frames pass. Velocity and vertical scale are then
 * compared with their expected values.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class PlumberHeadScriptTests
{
    public enum Toucher
    {
        TaggedBody,
        UntaggedBody,
        TaggedWithoutBody,
        TaggedChildOfUntaggedBody,
    }

    [Theory]
    [InlineData(Toucher.TaggedBody, true)]
    [InlineData(Toucher.UntaggedBody, false)]
    [InlineData(Toucher.TaggedWithoutBody, false)]
    [InlineData(Toucher.TaggedChildOfUntaggedBody, false)]
    public void Contact_SquashesForAnyone_ButPushesOnlyAPlayerThatHasTheBodyItself(Toucher toucher, bool pushed)
    {
        PlumberHeadScript head = null!;
        Collider other = null!;
        using var level = new GameplayFixture(scene =>
        {
            var obj = scene.CreateObject("Head");
            head = obj.AddComponent<PlumberHeadScript>();
            head.shape = obj.CreateChild("Shape").Transform;
            var at = new Vector3(0f, 30f, 0f);
            other = toucher switch
            {
                Toucher.TaggedBody => Body(scene, "Other", "Player", at).GetComponent<Collider>()!,
                Toucher.UntaggedBody => Body(scene, "Other", "Untagged", at).GetComponent<Collider>()!,
                Toucher.TaggedWithoutBody => Box(scene, "Other", "Player", at),
                _ => TaggedChild(Body(scene, "Other", "Untagged", at)),
            };
        }, withGameManager: false);

        // The toucher is 30 units above the head, so this hook is the sole contact, and it is sent
        // once.
        Send(head, "OnContactBegin", other);
        level.Steps(15);

        // 50 × (0.1, 1, 0) newtons on 1 kg for one 0.02 s step, then nothing changes it.
        Vector3 velocity = other.AttachedRigidBody?.Velocity ?? Vector3.Zero;
        Assert.True(Vector3.Distance(pushed ? new Vector3(0.1f, 1f, 0f) : Vector3.Zero, velocity) < 1e-4f, $"velocity {velocity}");
        // After 15 steps, 0.3 s, the height is near 0.7; 16 steps later it must be exactly 1
        // again.
        Assert.Equal(0.7f, head.shape!.LocalScale.Y, 2);
        level.Steps(16);
        Assert.Equal(1f, head.shape.LocalScale.Y);
    }

    /// <summary>
    /// Puts the tag and the collider on a child while the body stays on the untagged parent. This
    /// separates a tagged collider from a tagged object that owns a body.
    /// </summary>
    private static Collider TaggedChild(RigidBody parent)
    {
        var child = parent.SceneObject.CreateChild("Part");
        child.Tag = "Player";
        return child.AddComponent<BoxCollider>();
    }
}
