using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Tweens;

/// <summary>
/// Tweens of a transform's pose on its host's <see cref="TweenManager"/>. The transform is the tween's target, so destroying its
/// object drops the tween. Each reads its start from the transform when it starts.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Manager(transform).TransformTween(transform, ValueTweenKind.Position, end, duration);

    /// <summary>Moves the world position's y to <paramref name="endY"/> over <paramref name="duration"/> seconds; x and z stay free.</summary>
    public static TweenHandle TweenPositionY(this Transform transform, float endY, float duration) =>
        Manager(transform).TransformAxisTween(transform, ValueTweenKind.PositionY, endY, duration);

    /// <summary>
    /// Turns the world rotation to <paramref name="endEulerDegrees"/> (Euler angles in degrees) over <paramref name="duration"/>
    /// seconds, the shorter way round.
    /// </summary>
    public static TweenHandle TweenRotation(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        Manager(transform).TransformTween(transform, ValueTweenKind.Rotation, endEulerDegrees, duration);

    /// <summary>Scales the local scale to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle TweenScale(this Transform transform, Vector3 end, float duration) =>
        Manager(transform).TransformTween(transform, ValueTweenKind.Scale, end, duration);

    /// <summary>Scales the local scale's y to <paramref name="endY"/> over <paramref name="duration"/> seconds; x and z stay free.</summary>
    public static TweenHandle TweenScaleY(this Transform transform, float endY, float duration) =>
        Manager(transform).TransformAxisTween(transform, ValueTweenKind.ScaleY, endY, duration);

    /// <summary>
    /// Moves the world position along straight segments from where the transform is when the tween starts through
    /// <paramref name="points"/> (world positions, copied now) in <paramref name="duration"/> seconds, at one speed along the
    /// whole length. The rotation is left alone.
    /// </summary>
    public static TweenHandle TweenPath(this Transform transform, Vector3[] points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        return Manager(transform).PathTween(transform, points, duration);
    }

    private static TweenManager Manager(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Host.Tweens;
    }
}
