using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Where things are drawn. Physics steps come every 0.02 s of game time and frames at the display's rate, so whatever a
/// step moves is drawn between the pose that step found and the pose it left: a transform whose local pose changed during
/// the last step (its rigid body, a behaviour's physics step, a physics-step tween, a contact or trigger step) is drawn
/// <c>alpha</c> of the way between the two, and its children move with it as drawn. Anything else is drawn where it is: a
/// transform moved outside the steps since (per frame), one that jumped in the step (further than
/// <see cref="TeleportDistance"/> or turned more than <see cref="TeleportAngleDegrees"/>), one flagged with
/// <see cref="Transform.MarkTeleported"/>, one made in the step, and one switched on. Game logic always sees the real
/// step poses on the transforms; only drawing asks here.
/// </summary>
/// <remarks>
/// Each host has one. A transform about to change during a step notes its local pose the first time it does so in that step
/// and joins the step's list; when the step ends, only that list is visited. A transform's record says which step moved it
/// and which <see cref="Transform.Version"/> the step left, so a record goes stale by itself when a later step leaves the
/// transform alone or something moves it between steps.
/// </remarks>
public sealed class RenderPose
{
    /// <summary>A transform that moves further than this in one step, in its parent's units, jumped: it is drawn where it is.</summary>
    public const float TeleportDistance = 3f;

    /// <summary>A transform that turns more than this in one step, in degrees, jumped: it is drawn where it is.</summary>
    public const float TeleportAngleDegrees = 90f;

    // |dot| of two unit quaternions whose rotations differ by TeleportAngleDegrees: cos of half the angle.
    private static readonly float TeleportDot = MathF.Cos(TeleportAngleDegrees * 0.5f * MathF.PI / 180f);

    // Room for the transforms one step moves in a long course (spinning coins, riders, bodies), so that play allocates nothing.
    private const int MovedCapacity = 1024;

    private readonly List<Transform> _moved = new(MovedCapacity);

    // The step running or last run; the first is 1, so a record that no step wrote (0) never matches.
    private long _step;
    private bool _inStep;

    internal RenderPose()
    {
    }

    /// <summary>The world matrix to draw <paramref name="transform"/> with, <paramref name="alpha"/> (0..1, the host's
    /// <c>Time.PhysicsInterpolation</c>) of the way from the last step's start to its end. Call between frames' steps.</summary>
    public static Matrix4x4 WorldMatrix(Transform transform, float alpha)
    {
        ArgumentNullException.ThrowIfNull(transform);
        long step = transform.Poses.CompletedStep;
        if (!AnyInterpolating(transform, step)) return transform.LocalToWorldMatrix;
        return DrawnWorld(transform, step, Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>The world position and rotation to draw <paramref name="transform"/> at (a camera's eye, say); see
    /// <see cref="WorldMatrix"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) PositionAndRotation(Transform transform, float alpha)
    {
        ArgumentNullException.ThrowIfNull(transform);
        long step = transform.Poses.CompletedStep;
        if (!AnyInterpolating(transform, step)) return (transform.Position, transform.Rotation);
        alpha = Math.Clamp(alpha, 0f, 1f);
        return (DrawnWorld(transform, step, alpha).Translation, DrawnRotation(transform, step, alpha));
    }

    /// <summary>The last step that has ended.</summary>
    private long CompletedStep => _inStep ? _step - 1 : _step;

    /// <summary>A physics step begins: changes of local poses from now until <see cref="EndStep"/> are the step's.</summary>
    internal void BeginStep()
    {
        _step++;
        _inStep = true;
    }

    /// <summary>The step has ended, contact and trigger steps included: each transform it moved is settled.</summary>
    internal void EndStep()
    {
        _inStep = false;
        for (int i = 0; i < _moved.Count; i++) Settle(_moved[i]);
        _moved.Clear();
    }

    /// <summary>Called just before <paramref name="transform"/>'s local pose changes.</summary>
    internal void BeforeLocalChange(Transform transform)
    {
        if (_inStep && transform.StepRecord.Step != _step) Note(transform);
    }

    /// <summary>A transform was just made: inside a step it has no pose before the step to be drawn from.</summary>
    internal void Created(Transform transform)
    {
        if (_inStep) Snap(transform);
    }

    /// <summary>
    /// <paramref name="transform"/> is to be drawn where it is: until the step running ends, or if none is running, until
    /// a later step moves it.
    /// </summary>
    internal void Snap(Transform transform)
    {
        if (!_inStep)
        {
            transform.StepRecord.Step = 0;
            return;
        }
        if (transform.StepRecord.Step != _step) Note(transform);
        transform.StepRecord.Snap = true;
    }

    /// <summary>Where <paramref name="transform"/> was in the world when the running step began; call before it changes parent.</summary>
    internal StepStart BeforeReparent(Transform transform) =>
        _inStep ? new StepStart(true, StartWorld(transform)) : default;

    /// <summary>
    /// <paramref name="transform"/> has a new parent. Inside a step its noted pose is put in the new parent's terms, so that a
    /// rider taken on or let go in a trigger step is drawn from where it really was; a parent change that moved it in the world
    /// draws it where it is.
    /// </summary>
    internal void AfterReparent(Transform transform, in StepStart start, bool keptWorldPose)
    {
        if (!start.InStep) return;
        ref var record = ref transform.StepRecord;
        if (record.Step != _step) Note(transform);
        if (!keptWorldPose)
        {
            record.Snap = true;
            return;
        }
        var parent = transform.Parent;
        if (parent is null)
        {
            record.Position = start.Pose.Matrix.Translation;
            record.Rotation = start.Pose.Rotation;
        }
        else
        {
            var parentStart = StartWorld(parent);
            if (!Matrix4x4.Invert(parentStart.Matrix, out var inverse))
            {
                record.Snap = true;
                return;
            }
            record.Position = Vector3.Transform(start.Pose.Matrix.Translation, inverse);
            record.Rotation = Quaternion.Normalize(Quaternion.Inverse(parentStart.Rotation) * start.Pose.Rotation);
        }
        record.Scale = transform.LocalScale;
    }

    private void Note(Transform transform)
    {
        ref var record = ref transform.StepRecord;
        record.Step = _step;
        record.Snap = false;
        record.Position = transform.LocalPosition;
        record.Rotation = transform.LocalRotation;
        record.Scale = transform.LocalScale;
        _moved.Add(transform);
    }

    private static void Settle(Transform transform)
    {
        ref var record = ref transform.StepRecord;
        if (record.Snap || Jumped(record, transform))
        {
            record.Step = 0;
            return;
        }
        record.Version = transform.Version;
    }

    private static bool Jumped(in StepPoseRecord record, Transform transform) =>
        Vector3.DistanceSquared(record.Position, transform.LocalPosition) > TeleportDistance * TeleportDistance
        || MathF.Abs(Quaternion.Dot(record.Rotation, transform.LocalRotation)) < TeleportDot;

    private static bool IsInterpolating(Transform transform, long step) =>
        transform.StepRecord.Step == step && transform.StepRecord.Version == transform.Version;

    private static bool AnyInterpolating(Transform transform, long step)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (IsInterpolating(t, step)) return true;
        }
        return false;
    }

    private static Matrix4x4 DrawnWorld(Transform transform, long step, float alpha)
    {
        if (!AnyInterpolating(transform, step)) return transform.LocalToWorldMatrix;
        var local = IsInterpolating(transform, step) ? DrawnLocalMatrix(transform, alpha) : transform.LocalMatrix;
        return transform.Parent is { } parent ? local * DrawnWorld(parent, step, alpha) : local;
    }

    private static Quaternion DrawnRotation(Transform transform, long step, float alpha)
    {
        if (!AnyInterpolating(transform, step)) return transform.Rotation;
        var local = IsInterpolating(transform, step)
            ? Quaternion.Slerp(transform.StepRecord.Rotation, transform.LocalRotation, alpha)
            : transform.LocalRotation;
        return transform.Parent is { } parent ? Quaternion.Normalize(DrawnRotation(parent, step, alpha) * local) : local;
    }

    private static Matrix4x4 DrawnLocalMatrix(Transform transform, float alpha)
    {
        ref readonly var record = ref transform.StepRecord;
        return Matrix4x4.CreateScale(Vector3.Lerp(record.Scale, transform.LocalScale, alpha))
            * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(record.Rotation, transform.LocalRotation, alpha))
            * Matrix4x4.CreateTranslation(Vector3.Lerp(record.Position, transform.LocalPosition, alpha));
    }

    // The world pose as the running step found it: noted local poses where the step has moved something, current ones elsewhere.
    private StartPose StartWorld(Transform transform)
    {
        ref readonly var record = ref transform.StepRecord;
        bool noted = record.Step == _step;
        var position = noted ? record.Position : transform.LocalPosition;
        var rotation = noted ? record.Rotation : transform.LocalRotation;
        var scale = noted ? record.Scale : transform.LocalScale;
        var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        if (transform.Parent is not { } parent) return new StartPose(local, rotation);
        var parentStart = StartWorld(parent);
        return new StartPose(local * parentStart.Matrix, Quaternion.Normalize(parentStart.Rotation * rotation));
    }

    internal readonly record struct StartPose(Matrix4x4 Matrix, Quaternion Rotation);

    /// <summary>What <see cref="BeforeReparent"/> found: whether a step was running, and the transform's world pose at its start.</summary>
    internal readonly record struct StepStart(bool InStep, StartPose Pose);
}

/// <summary>What the last step that moved a transform found: its local pose then, the step, and the version the step left.</summary>
internal struct StepPoseRecord
{
    public long Step;
    public int Version;
    public bool Snap;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}
