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
/// and joins the step's list; when the step ends, only that list is visited. The transform keeps which step moved it, where
/// the step's pose of it is kept, and which <see cref="Transform.Version"/> the step left, so a record goes stale by itself
/// when a later step leaves the transform alone or something moves it between steps. The poses themselves live here, in two
/// arrays that take turns (the running step's and the last one's), so a transform carries 16 bytes for all this.
/// </remarks>
public sealed class RenderPose
{
    /// <summary>A transform that moves further than this in one step, in its parent's units, jumped: it is drawn where it is.</summary>
    public const float TeleportDistance = 3f;

    /// <summary>A transform that turns more than this in one step, in degrees, jumped: it is drawn where it is.</summary>
    public const float TeleportAngleDegrees = 90f;

    // |dot| of two unit quaternions whose rotations differ by TeleportAngleDegrees: cos of half the angle.
    private static readonly float TeleportDot = MathF.Cos(TeleportAngleDegrees * 0.5f * MathF.PI / 180f);

    // Room for the transforms one step moves (spinning coins, riders, bodies, the camera): a long course moves about 70, so
    // play allocates nothing.
    private const int MovedCapacity = 256;

    private readonly List<Transform> _moved = new(MovedCapacity);

    // The local poses the running step found, by slot (a transform's place in _moved), and those the last step found.
    private FoundPose[] _found = new FoundPose[MovedCapacity];
    private FoundPose[] _last = new FoundPose[MovedCapacity];

    // The step running or last run; the first is 1, so a transform that no step moved (0) never matches.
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
        var poses = transform.Poses;
        long step = poses.CompletedStep;
        if (!AnyInterpolating(transform, step)) return transform.LocalToWorldMatrix;
        return poses.DrawnWorld(transform, step, Math.Clamp(alpha, 0f, 1f), out _);
    }

    /// <summary>The world position and rotation to draw <paramref name="transform"/> at (a camera's eye, say); see
    /// <see cref="WorldMatrix"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) PositionAndRotation(Transform transform, float alpha)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var poses = transform.Poses;
        long step = poses.CompletedStep;
        if (!AnyInterpolating(transform, step)) return (transform.Position, transform.Rotation);
        alpha = Math.Clamp(alpha, 0f, 1f);
        return (poses.DrawnWorld(transform, step, alpha, out _).Translation, poses.DrawnRotation(transform, step, alpha, out _));
    }

    /// <summary>The last step that has ended.</summary>
    private long CompletedStep => _inStep ? _step - 1 : _step;

    /// <summary>A physics step begins: changes of local poses from now until <see cref="EndStep"/> are the step's.</summary>
    internal void BeginStep()
    {
        _step++;
        _inStep = true;
    }

    /// <summary>The step has ended, contact and trigger steps included: each transform it moved is settled, and the poses it
    /// found become the ones to draw from.</summary>
    internal void EndStep()
    {
        _inStep = false;
        for (int i = 0; i < _moved.Count; i++) Settle(_moved[i], _found[i]);
        _moved.Clear();
        (_found, _last) = (_last, _found);
    }

    /// <summary>Called just before <paramref name="transform"/>'s local pose changes.</summary>
    internal void BeforeLocalChange(Transform transform)
    {
        if (_inStep && transform.PoseStep != _step) Note(transform);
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
            transform.PoseStep = 0;
            return;
        }
        if (transform.PoseStep != _step) Note(transform);
        _found[transform.PoseSlot].Snap = true;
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
        if (transform.PoseStep != _step) Note(transform);
        ref var found = ref _found[transform.PoseSlot];
        if (!keptWorldPose)
        {
            found.Snap = true;
            return;
        }
        var parent = transform.Parent;
        if (parent is null)
        {
            found.Position = start.Pose.Matrix.Translation;
            found.Rotation = start.Pose.Rotation;
        }
        else
        {
            var parentStart = StartWorld(parent);
            if (!Matrix4x4.Invert(parentStart.Matrix, out var inverse))
            {
                found.Snap = true;
                return;
            }
            found.Position = Vector3.Transform(start.Pose.Matrix.Translation, inverse);
            found.Rotation = Quaternion.Normalize(Quaternion.Inverse(parentStart.Rotation) * start.Pose.Rotation);
        }
        found.Scale = transform.LocalScale;
    }

    private void Note(Transform transform)
    {
        int slot = _moved.Count;
        if (slot == _found.Length) Array.Resize(ref _found, slot * 2);
        _found[slot] = new FoundPose { Position = transform.LocalPosition, Rotation = transform.LocalRotation, Scale = transform.LocalScale };
        transform.PoseStep = _step;
        transform.PoseSlot = slot;
        _moved.Add(transform);
    }

    private static void Settle(Transform transform, in FoundPose found)
    {
        if (found.Snap || Jumped(found, transform)) transform.PoseStep = 0;
        else transform.PoseVersion = transform.Version;
    }

    private static bool Jumped(in FoundPose found, Transform transform) =>
        Vector3.DistanceSquared(found.Position, transform.LocalPosition) > TeleportDistance * TeleportDistance
        || MathF.Abs(Quaternion.Dot(found.Rotation, transform.LocalRotation)) < TeleportDot;

    private static bool IsInterpolating(Transform transform, long step) =>
        transform.PoseStep == step && transform.PoseVersion == transform.Version;

    private static bool AnyInterpolating(Transform transform, long step)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (IsInterpolating(t, step)) return true;
        }
        return false;
    }

    // Up the parents once: a transform that neither moved in the step nor has a parent that did is drawn at its cached world
    // matrix, and the first one below that did is composed from there.
    private Matrix4x4 DrawnWorld(Transform transform, long step, float alpha, out bool moved)
    {
        var parent = transform.Parent;
        bool parentMoved = false;
        var parentWorld = parent is null ? Matrix4x4.Identity : DrawnWorld(parent, step, alpha, out parentMoved);
        bool own = IsInterpolating(transform, step);
        moved = own || parentMoved;
        if (!moved) return transform.LocalToWorldMatrix;
        var local = transform.LocalMatrix;
        if (own)
        {
            ref readonly var found = ref _last[transform.PoseSlot];
            local = Matrix4x4.CreateScale(Vector3.Lerp(found.Scale, transform.LocalScale, alpha))
                * Matrix4x4.CreateFromQuaternion(Turned(found.Rotation, transform.LocalRotation, alpha))
                * Matrix4x4.CreateTranslation(Vector3.Lerp(found.Position, transform.LocalPosition, alpha));
        }
        return parent is null ? local : local * parentWorld;
    }

    private Quaternion DrawnRotation(Transform transform, long step, float alpha, out bool moved)
    {
        var parent = transform.Parent;
        bool parentMoved = false;
        var parentRotation = parent is null ? Quaternion.Identity : DrawnRotation(parent, step, alpha, out parentMoved);
        bool own = IsInterpolating(transform, step);
        moved = own || parentMoved;
        if (!moved) return transform.Rotation;
        var local = own ? Turned(_last[transform.PoseSlot].Rotation, transform.LocalRotation, alpha) : transform.LocalRotation;
        return parent is null ? local : Quaternion.Normalize(parentRotation * local);
    }

    // A step turns things by less than the teleport angle, where a normalised lerp keeps within a hair of a slerp's path and
    // pace at a fraction of its cost (no trigonometry); Quaternion.Lerp takes the short way round.
    private static Quaternion Turned(Quaternion from, Quaternion to, float alpha) => Quaternion.Lerp(from, to, alpha);

    // The world pose as the running step found it: noted local poses where the step has moved something, current ones elsewhere.
    private StartPose StartWorld(Transform transform)
    {
        var position = transform.LocalPosition;
        var rotation = transform.LocalRotation;
        var scale = transform.LocalScale;
        if (transform.PoseStep == _step)
        {
            ref readonly var found = ref _found[transform.PoseSlot];
            (position, rotation, scale) = (found.Position, found.Rotation, found.Scale);
        }
        var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        if (transform.Parent is not { } parent) return new StartPose(local, rotation);
        var parentStart = StartWorld(parent);
        return new StartPose(local * parentStart.Matrix, Quaternion.Normalize(parentStart.Rotation * rotation));
    }

    /// <summary>A local pose a step found, and whether the step flagged it as left behind.</summary>
    private struct FoundPose
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public bool Snap;
    }

    internal readonly record struct StartPose(Matrix4x4 Matrix, Quaternion Rotation);

    /// <summary>What <see cref="BeforeReparent"/> found: whether a step was running, and the transform's world pose at its start.</summary>
    internal readonly record struct StepStart(bool InStep, StartPose Pose);
}
