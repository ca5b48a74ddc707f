using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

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
        _watch?.BeginStep();
        WatchPoint(PhysicsWatch.Point.StepStart, null);
        AttachPending();
        ReadTransforms(deltaTime);
        WatchPoint(PhysicsWatch.Point.ForcesApplied, null);
        Simulate(deltaTime);
        WatchPoint(PhysicsWatch.Point.AfterStep, null);
        WriteTransforms();
        WatchPoint(PhysicsWatch.Point.Written, null);
        FindStillOverlaps();
        CollectTriggerEvents();
        DeliverEvents();
        if (_givenUp.Count > 0) DeliverGivenUp();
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

    private void Simulate(float dt)
    {
        _inSimulation = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        catch (ArithmeticException e)
        {
            // A body whose pose stopped being a number fails the next step (the narrow phase asks its shape for a support
            // point in a direction that is not a number). Such bodies are put back; the game must not stop over one.
            WatchPoint(PhysicsWatch.Point.AfterStep, e);
            RecoverBrokenBodies(e);
        }
        finally
        {
            _inSimulation = false;
        }
    }

    private void RecoverBrokenBodies(ArithmeticException e)
    {
        bool found = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (IsSound(body.Body)) continue;
            found = true;
            PutBack(body);
        }
        if (!found && !_reportedUnexplainedFailure)
        {
            _reportedUnexplainedFailure = true;
            _host.Log.Error($"A physics step failed ({e.Message}), and no body in it was found broken.");
        }
    }

    private bool _reportedUnexplainedFailure;

    private static bool IsSound(JitterBody j) =>
        IsFinite(j.Position.ToNumerics(), j.Orientation.ToNumerics()) && IsFinite(j.Velocity.ToNumerics(), j.AngularVelocity.ToNumerics());

    private static bool IsFinite(Vector3 a, Vector3 b) =>
        float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z) && float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Z);

    /// <summary>Breakdowns of one body this many steps apart or closer count as one run of them.</summary>
    internal const int RelapseSteps = 50;

    /// <summary>A body that breaks down this many times in one run is given up (see <see cref="RigidBody.SimulationFailed"/>).</summary>
    internal const int BreakdownsToGiveUp = 3;

    /// <summary>
    /// Puts a body whose pose or velocities stopped being numbers back at its pose after the last good step, at rest, with
    /// nothing of the broken step left in Jitter: no pending force or velocity change, its world inertia worked out anew
    /// (Jitter's is from the broken orientation, and the next solve would use it), and no contacts (their impulses, applied
    /// again at the start of the next solve, are as broken as the body). The pairs come back in the next narrow phase, as
    /// new contacts. The first breakdown of a body is reported; one that keeps breaking down is given up.
    /// </summary>
    private void PutBack(PhysicsBody body)
    {
        var j = body.Body;
        DropContacts(body);
        bool finite = IsFinite(body.CurrentPosition, body.CurrentRotation);
        j.Position = (finite ? body.CurrentPosition : Vector3.Zero).ToJitter();
        j.Orientation = (finite ? Quaternion.Normalize(body.CurrentRotation) : Quaternion.Identity).ToJitter();
        if (body.IsStatic)
        {
            if (body.IsIndexedTrigger) _staticTriggers.Moved(body);
        }
        else
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.Force = JVector.Zero;
            j.Torque = JVector.Zero;
            ref var data = ref j.Data;
            data.DeltaVelocity = JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
            body.IsDriving = false;
            var owner = body.Owner!;
            owner.PendingAcceleration = owner.PendingAngularAcceleration = owner.PendingTorque = Vector3.Zero;
            if (!owner.IsKinematic) j.SetMassInertia(owner.Mass);
        }
        CountBreakdown(body);
    }

    /// <summary>
    /// Reports a body's first breakdown, and gives up one that breaks down <see cref="BreakdownsToGiveUp"/> times with no more
    /// than <see cref="RelapseSteps"/> steps between them: putting it back does not hold, and its owner is told (once for each
    /// such run of breakdowns; the log says it once). It is still put back after that, silently.
    /// </summary>
    private void CountBreakdown(PhysicsBody body)
    {
        long step = _host.Time.PhysicsStepCount;
        bool relapse = body.Breakdowns > 0 && step - body.LastBreakdownStep <= RelapseSteps;
        body.Breakdowns = relapse ? body.Breakdowns + 1 : 1;
        body.LastBreakdownStep = step;
        var sceneObject = body.Transform.SceneObject;
        if (!body.ReportedBreakdown)
        {
            body.ReportedBreakdown = true;
            _host.Log.Error($"'{sceneObject.Name}' stopped being a number in a physics step; it is put back at rest where it last was.", sceneObject);
        }
        if (body.Breakdowns != BreakdownsToGiveUp || body.Owner is not { } owner) return;
        if (!body.ReportedGivingUp)
        {
            body.ReportedGivingUp = true;
            _host.Log.Error($"'{sceneObject.Name}' keeps breaking down in the physics step; it is given up.", sceneObject);
        }
        _givenUp.Add(owner);
    }

    private readonly List<RigidBody> _givenUp = new();

    private readonly List<Arbiter> _scratchArbiters = new();

    /// <summary>Removes every Jitter contact of the body; those that were under way end in our books too.</summary>
    private void DropContacts(PhysicsBody body)
    {
        _scratchArbiters.Clear();
        foreach (var arbiter in body.Body.Contacts) _scratchArbiters.Add(arbiter);
        foreach (var arbiter in _scratchArbiters)
        {
            if (_contacts.Remove(arbiter.Handle.Data.Key, out var pair)) _events.Add(PhysicsEvent.Between(PhysicsEventKind.ContactEnd, pair.First, pair.Second));
            _world.Remove(arbiter);
        }
        _scratchArbiters.Clear();
    }

    /// <summary>Tells the owners of bodies given up in this step, after its other events.</summary>
    private void DeliverGivenUp()
    {
        for (int i = 0; i < _givenUp.Count; i++)
        {
            var owner = _givenUp[i];
            try
            {
                if (owner.IsAlive()) owner.OnSimulationFailed();
            }
            catch (Exception exception)
            {
                _host.ReportException(exception, owner.ToString());
            }
        }
        _givenUp.Clear();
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
            // A step that turned a body's pose or velocity into something that is not a number goes no further: its transform
            // keeps the last good pose, and so does the body.
            if (!IsSound(jitterBody)) PutBack(body);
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

    private static void ClampVelocities(RigidBody owner, JitterBody jitterBody)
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
