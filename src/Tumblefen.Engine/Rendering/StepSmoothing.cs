using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Smooth drawing for an object that a script moves in physics steps (a following camera, say): it remembers the pose the
/// object had when the latest step began, and the renderer draws the object between that pose and its current one.
/// Add it before the component that moves the object, so its step runs first.
/// </summary>
public sealed class StepSmoothing : Behaviour
{
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private bool _hasStep;

    protected internal override void PhysicsStep()
    {
        _previousPosition = Transform.Position;
        _previousRotation = Transform.Rotation;
        _hasStep = true;
    }

    /// <summary>Where <paramref name="transform"/> is drawn: smoothed when its object has a <see cref="StepSmoothing"/>, else its world pose.</summary>
    public static (Vector3 Position, Quaternion Rotation) DrawnPose(Transform transform, float alpha)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.GetComponent<StepSmoothing>() is { } smoothing
            ? smoothing.PoseAt(alpha)
            : (transform.Position, transform.Rotation);
    }

    /// <summary>The pose to draw at <paramref name="alpha"/> (0..1, the host's <c>Time.PhysicsInterpolation</c>) of the way through the latest step.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float alpha)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (!_hasStep || !IsActiveAndEnabled) return (position, rotation);
        alpha = Math.Clamp(alpha, 0f, 1f);
        return (Vector3.Lerp(_previousPosition, position, alpha), Quaternion.Slerp(_previousRotation, rotation, alpha));
    }
}
