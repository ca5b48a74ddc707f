using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Where to draw things that physics moves. Bodies move in 0.02 s steps while frames come at their own rate; drawing each
/// body between its last two step poses keeps motion smooth. Game logic always sees the step poses on the transforms.
/// </summary>
public static class RenderPose
{
    /// <summary>
    /// The world matrix to draw <paramref name="transform"/> with: its own world matrix, carried along with its nearest
    /// dynamic or kinematic rigid body (on itself or an ancestor) from that body's last step pose back to the pose
    /// <paramref name="alpha"/> (0..1, the host's <c>Time.PhysicsInterpolation</c>) of the way from the step before.
    /// Without such a body, or when the body's transform was moved since the last step, it is the plain world matrix.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Transform transform, float alpha)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var world = transform.LocalToWorldMatrix;
        var body = MovingBodyOf(transform);
        if (body is null || PoseStamp.Of(body.Transform) != body.Stamp) return world;
        alpha = Math.Clamp(alpha, 0f, 1f);
        var position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha);
        var rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, alpha);
        var correction = Matrix4x4.CreateTranslation(-body.CurrentPosition)
            * Matrix4x4.CreateFromQuaternion(rotation * Quaternion.Conjugate(body.CurrentRotation))
            * Matrix4x4.CreateTranslation(position);
        return world * correction;
    }

    private static PhysicsBody? MovingBodyOf(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is RigidBody { Body: { } body }) return body;
            }
        }
        return null;
    }
}
