/*
 * Checks where a moving body is drawn between physics steps. Each test builds its scene inside the
 * boot callback, which hands the objects out through captured locals, then sets velocities and
 * runs steps so that the body has two recent poses to blend. The blended matrix is compared with
 * one worked out by hand, or with the plain world matrix where no blending should apply.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Tests.Physics;

public sealed class RenderPoseTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void WorldMatrix_DrawsABodyAndItsChildren_BetweenTheLastTwoStepPoses(float alpha)
    {
        RigidBody body = null!;
        SceneObject visual = null!;
        using var host = TestHosts.Boot(scene =>
        {
            var o = scene.CreateObject("Body");
            o.AddComponent<SphereCollider>();
            body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.AngularDrag = 0f;
            visual = o.CreateChild("Visual");
            visual.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        });
        body.Velocity = new Vector3(3f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 0f, 2f);
        host.RunSteps(4);
        // The pose is read on both sides of one step, so these are the last two poses: alpha 0
        // must give the first, alpha 1 the second. That step moves the body 0.06 and turns it 0.04
        // rad.
        var (p0, q0) = (body.Position, body.Rotation);
        host.RunSteps(1);
        var (p1, q1) = (body.Position, body.Rotation);

        var position = Vector3.Lerp(p0, p1, alpha);
        var rotation = Quaternion.Slerp(q0, q1, alpha);
        var bodyMatrix = RenderPose.WorldMatrix(body.Transform, alpha);
        var visualMatrix = RenderPose.WorldMatrix(visual.Transform, alpha);

        NumericAssert.Near(position, bodyMatrix.Translation);
        // The child hangs one unit up its parent's blended pose, so its offset turns with the
        // blended rotation.
        NumericAssert.Near(position + Vector3.Transform(Vector3.UnitY, rotation), visualMatrix.Translation);
        Assert.True(Matrix4x4.Decompose(visualMatrix, out _, out var drawnRotation, out _));
        NumericAssert.SameRotation(rotation, drawnRotation);
    }

    [Fact]
    public void WorldMatrix_IsThePlainWorldMatrix_WithoutABodyOrAfterAScriptMovedIt()
    {
        RigidBody body = null!;
        SceneObject prop = null!;
        using var host = TestHosts.Boot(scene =>
        {
            prop = scene.CreateObject("Prop");
            prop.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            body = scene.CreateObject("Body").AddComponent<RigidBody>();
            body.UseGravity = false;
        });
        body.Velocity = new Vector3(3f, 0f, 0f);
        host.RunSteps(3);
        // Shows that blending is active first; without this, the equality after the move would
        // also pass if nothing were ever blended.
        Assert.NotEqual(body.Transform.LocalToWorldMatrix, RenderPose.WorldMatrix(body.Transform, 0.5f));

        body.Transform.Position = new Vector3(0f, 5f, 0f);

        Assert.Equal(prop.Transform.LocalToWorldMatrix, RenderPose.WorldMatrix(prop.Transform, 0.5f));
        Assert.Equal(body.Transform.LocalToWorldMatrix, RenderPose.WorldMatrix(body.Transform, 0.5f));
    }
}
