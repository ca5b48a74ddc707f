using System.Numerics;
using Jitter2.LinearMath;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that moves further than this in one step is teleported, not driven.</summary>
    private const float TeleportDistance = 3f;

    private const float TeleportAngleDegrees = 90f;

    /// <summary>
    /// One physics step, run by the host after the behaviours' physics steps and physics-step tweens: the simulation advances
    /// by <paramref name="deltaTime"/> seconds, then contact and trigger events of the step are delivered.
    /// </summary>
    internal void Step(float deltaTime)
    {
        if (_disposed) return;
        AttachPending();
        ReadTransforms(deltaTime);
        Simulate(deltaTime);
        WriteTransforms();
        FindStillOverlaps();
        CollectTriggerEvents();
        DeliverEvents();
    }

    /// <summary>Bodies whose transforms were moved from outside follow them; dynamic bodies get their pending forces and drag.</summary>
    private void ReadTransforms(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            bool moved = HasTransformMoved(body, out var position, out var rotation);
            if (moved && !IsFinite(position, rotation))
            {
                RejectBrokenPose(body);
                continue;
            }
            if (body.IsStatic)
            {
                if (moved) MoveStatic(body, position, rotation);
            }
            else
            {
                // Moving bodies never sleep here; one reused from the spares may still be in Jitter's sleep it was
                // falling into as a spare (a motion change alone does not wake a body Jitter is putting to sleep).
                if (!body.Body.IsActive) body.Body.SetActivationState(true);
                if (body.IsKinematic)
                {
                    if (moved) MoveKinematic(body, position, rotation, dt);
                    else if (body.IsDriving) Stop(body);
                }
                else
                {
                    if (moved) MoveDynamic(body, position, rotation);
                    ApplyForcesAndDrag(body, dt);
                }
            }
        }
    }

    private static bool IsFinite(Vector3 p, Quaternion q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // A transform given a position or rotation that is not a number would poison the whole simulation: the body stays
    // where it was, the transform is put back there, and the fault is reported once per body.
    private void RejectBrokenPose(PhysicsBody body)
    {
        var transform = body.Transform;
        var position = body.Body.Position.ToNumerics();
        var rotation = body.IgnoresTurns ? body.SyncedRotation : body.Body.Orientation.ToNumerics();
        if (transform.SceneObject.IsAlive())
        {
            if (_reportedBrokenPoses.Add(body)) _host.Log.Error($"'{transform.SceneObject.Name}' was given a position or rotation that is not a number; it stays where it was.", transform.SceneObject);
            transform.SetPositionAndRotation(position, rotation);
        }
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
    }

    private readonly HashSet<PhysicsBody> _reportedBrokenPoses = new();

    private void RecoverBrokenBodies(ArithmeticException e)
    {
        var names = new List<string>();
        foreach (var body in _bodies)
        {
            var j = body.Body;
            bool finite = IsFinite(j.Position.ToNumerics(), j.Orientation.ToNumerics()) && IsFinite(j.Velocity.ToNumerics(), Quaternion.Identity)
                && IsFinite(j.AngularVelocity.ToNumerics(), Quaternion.Identity);
            if (finite) continue;
            names.Add(body.Transform.SceneObject.Name);
            j.Position = body.CurrentPosition.ToJitter();
            j.Orientation = Quaternion.Normalize(body.CurrentRotation).ToJitter();
            if (!body.IsStatic)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            else if (body.IsIndexedTrigger)
            {
                _staticTriggers.Moved(body);
            }
        }
        _host.Log.Error($"A physics step failed ({e.Message}); bodies put back at rest: {(names.Count > 0 ? string.Join(", ", names) : "none found")}.");
    }

    private void Simulate(float dt)
    {
        _inSimulation = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        catch (ArithmeticException e)
        {
            // A body whose velocity or pose stopped being a number fails the step. Put such bodies back at their last good
            // pose at rest, say which, and go on: the game must not stop over one broken body.
            RecoverBrokenBodies(e);
        }
        finally
        {
            _inSimulation = false;
        }
    }

    /// <summary>
    /// Dynamic poses go to their transforms, and so do those of kinematic bodies that moved by a velocity a script gave them
    /// rather than by following their transform. Every moving body remembers its pose after the step.
    /// </summary>
    private void WriteTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsStatic) continue;
            var jitterBody = body.Body;
            if (body.IsDynamic) ClampVelocities(body.Owner!, jitterBody);
            var position = jitterBody.Position.ToNumerics();
            var rotation = jitterBody.Orientation.ToNumerics();
            if (body.IsDriving)
            {
                // The drive lands within rounding of the transform; remembering where it landed keeps the next, still step
                // from writing that rounding back.
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
            }
            else if (position != body.SyncedPosition || rotation != body.SyncedRotation)
            {
                body.Transform.SetPositionAndRotation(position, rotation);
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
                body.Stamp = PoseStamp.Of(body.Transform);
            }
            body.CurrentPosition = position;
            body.CurrentRotation = rotation;
        }
    }

    private static bool HasTransformMoved(PhysicsBody body, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        var transform = body.Transform;
        long stamp = PoseStamp.Of(transform);
        if (stamp == body.Stamp) return false;
        body.Stamp = stamp;
        if (body.IgnoresTurns && OnlyTurned(body, transform)) return false;
        position = transform.Position;
        rotation = transform.Rotation;
        return position != body.SyncedPosition || rotation != body.SyncedRotation;
    }

    // A body that ignores turns whose object only turned (a spinning coin: its parents and its own position are as they were)
    // has nothing to pass on, and its world pose is not worked out.
    private static bool OnlyTurned(PhysicsBody body, Transform transform)
    {
        long parentStamp = transform.Parent is { } parent ? PoseStamp.Of(parent) : 0;
        var local = transform.LocalPosition;
        bool same = parentStamp == body.ParentStamp && local == body.LocalPosition;
        body.ParentStamp = parentStamp;
        body.LocalPosition = local;
        // A turn that is not a number is still refused as any broken pose is.
        return same && IsFinite(local, transform.LocalRotation);
    }

    // Each pose write makes Jitter take the body's shapes out of its tree and put them back, so only what changed is written:
    // a static collider carried along (the back wall, things on a ferry) usually only moves, and a spinning sphere (a coin)
    // only turns, which is nothing to the simulation.
    private void MoveStatic(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        bool moved = position != body.SyncedPosition;
        if (moved) body.Body.Position = position.ToJitter();
        if (rotation != body.SyncedRotation && !body.IgnoresTurns)
        {
            body.Body.Orientation = rotation.ToJitter();
            moved = true;
        }
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        if (moved && body.IsIndexedTrigger) _staticTriggers.Moved(body);
    }

    private static void MoveKinematic(PhysicsBody body, Vector3 position, Quaternion rotation, float dt)
    {
        bool jump = Vector3.Distance(position, body.SyncedPosition) > TeleportDistance
            || Rotations.Angle(rotation, body.SyncedRotation) > TeleportAngleDegrees;
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        if (jump)
        {
            body.Body.Position = position.ToJitter();
            body.Body.Orientation = rotation.ToJitter();
            Stop(body);
            body.CurrentPosition = position;
            body.CurrentRotation = rotation;
            return;
        }
        DriveTo(body, position.ToJitter(), rotation.ToJitter(), dt);
    }

    /// <summary>Sets a kinematic body's velocities so that one step brings it exactly to the target pose.</summary>
    private static void DriveTo(PhysicsBody body, JVector position, JQuaternion rotation, float dt)
    {
        var jitterBody = body.Body;
        jitterBody.Velocity = (position - jitterBody.Position) * (1f / dt);
        var turn = rotation * JQuaternion.Conjugate(jitterBody.Orientation);
        if (turn.W < 0f) turn = JQuaternion.Multiply(turn, -1f);
        JQuaternion.ToAxisAngle(JQuaternion.Normalize(turn), out var axis, out float angle);
        jitterBody.AngularVelocity = angle > 1e-6f ? axis * (angle / dt) : JVector.Zero;
        body.IsDriving = true;
    }

    private static void Stop(PhysicsBody body)
    {
        body.Body.Velocity = JVector.Zero;
        body.Body.AngularVelocity = JVector.Zero;
        body.IsDriving = false;
    }

    /// <summary>
    /// A dynamic body whose transform was moved (by script, tween or a moving parent) jumps there with its velocity kept.
    /// Frozen axes keep the body's own values, so a parent's wobble cannot push a planar body out of its plane; the transform
    /// gets the held values back after the step, since it then differs from the body.
    /// </summary>
    private static void MoveDynamic(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        var jitterBody = body.Body;
        var constraints = body.Owner!.Constraints;
        var current = jitterBody.Position.ToNumerics();
        var currentRotation = jitterBody.Orientation.ToNumerics();
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) position.X = current.X;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) position.Y = current.Y;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) position.Z = current.Z;
        rotation = HoldFrozenRotation(rotation, currentRotation, constraints);
        bool jump = Vector3.Distance(position, current) > TeleportDistance || Rotations.Angle(rotation, currentRotation) > TeleportAngleDegrees;
        jitterBody.Position = position.ToJitter();
        jitterBody.Orientation = rotation.ToJitter();
        if (jump)
        {
            body.CurrentPosition = position;
            body.CurrentRotation = rotation;
        }
    }

    private static Quaternion HoldFrozenRotation(Quaternion target, Quaternion current, RigidbodyConstraints constraints)
    {
        var frozen = constraints & RigidbodyConstraints.FreezeRotation;
        if (frozen == RigidbodyConstraints.FreezeRotation) return current;
        if (frozen != (RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY)) return target;
        // Keep only the part of the turn about world z.
        var turn = target * Quaternion.Conjugate(current);
        var twist = new Quaternion(0f, 0f, turn.Z, turn.W);
        return twist.LengthSquared() < 1e-12f ? current : Quaternion.Normalize(Quaternion.Normalize(twist) * current);
    }

    private void ApplyForcesAndDrag(PhysicsBody body, float dt)
    {
        var owner = body.Owner!;
        var jitterBody = body.Body;
        var velocity = jitterBody.Velocity.ToNumerics();
        var angularVelocity = jitterBody.AngularVelocity.ToNumerics();
        var torque = owner.PendingTorque;
        var angularAcceleration = owner.PendingAngularAcceleration;
        if (torque != Vector3.Zero) angularAcceleration += ApplyInverseInertia(body, torque);
        velocity = (velocity + owner.PendingAcceleration * dt) / (1f + owner.Drag * dt);
        angularVelocity = (angularVelocity + angularAcceleration * dt) / (1f + owner.AngularDrag * dt);
        owner.PendingAcceleration = owner.PendingAngularAcceleration = owner.PendingTorque = Vector3.Zero;
        jitterBody.Velocity = ClampLength(velocity, owner.MaxLinearVelocity).ToJitter();
        jitterBody.AngularVelocity = ClampLength(angularVelocity, owner.MaxAngularVelocity).ToJitter();
    }

    private static void ClampVelocities(RigidBody owner, Jitter2.Dynamics.RigidBody jitterBody)
    {
        var velocity = jitterBody.Velocity.ToNumerics();
        if (velocity.LengthSquared() > owner.MaxLinearVelocity * owner.MaxLinearVelocity)
        {
            jitterBody.Velocity = ClampLength(velocity, owner.MaxLinearVelocity).ToJitter();
        }
        var angularVelocity = jitterBody.AngularVelocity.ToNumerics();
        if (angularVelocity.LengthSquared() > owner.MaxAngularVelocity * owner.MaxAngularVelocity)
        {
            jitterBody.AngularVelocity = ClampLength(angularVelocity, owner.MaxAngularVelocity).ToJitter();
        }
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        float lengthSquared = v.LengthSquared();
        if (lengthSquared <= max * max) return v;
        return v * (MathF.Max(max, 0f) / MathF.Sqrt(lengthSquared));
    }
}
