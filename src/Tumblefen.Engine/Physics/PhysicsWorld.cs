using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// The host's physics: a Jitter2 world stepped single-threaded every physics step, the bodies of enabled rigid bodies and
/// colliders, contact and trigger events, and ray and overlap queries. Everything runs on the main thread.
/// Rigid bodies join and leave the simulation at once as they are enabled and disabled; colliders leave at once and join at
/// the next attach point (the start of a physics step or of a query), so a body and its colliders enabled in any order are
/// put together once.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameHost _host;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new(JitterCapacities.Bodies);
    private readonly Stack<PhysicsBody> _spareBodies = new();
    private readonly Dictionary<ShapeRecipe, Stack<RigidBodyShape>> _spareShapes = new();
    private int _reservations;
    private readonly List<Collider> _pending = new(JitterCapacities.Bodies);
    private readonly List<PhysicsBody> _massDirty = new(JitterCapacities.Bodies);
    private readonly List<Collider> _scratchColliders = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private bool _inSimulation;
    private bool _disposed;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 1,
            NarrowPhaseFilter = new TriggerFilter(this),
        };
        // Contacts solved in a repeatable order: the same level played with the same taps plays out the same way,
        // which the built-in player and every replayed bug rely on.
        _world.SolveMode = SolveMode.Deterministic;
        // Jitter takes one shape out of its broad-phase tree and puts it back every step to keep the tree good for queries.
        // A course's colliders go in once, piece by piece along it, and the few that move are put back as they move, so the
        // tree stays good without it, and those re-insertions cost more than they saved.
        _world.DynamicTree.EnableAutomaticOptimization = false;
        _world.DynamicTree.Filter = MayMeet;
        JitterCapacities.TrySizePairTable(_world, JitterCapacities.PairTableSlots);
        JitterCapacities.PrimeWorld(_world);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _raySolid = IsSolidProxy;
        _rayAny = IsColliderProxy;
        _rayFromOutside = StartsOutside;
        _world.PreSubStep += _ => ConditionLockedContacts();
        _watch = PhysicsWatch.FromEnvironment();
        if (_watch is not null) WatchInsideTheStep();
    }

    // The pairs the broad phase keeps track of: never two shapes of one body (Jitter's own rule), and only pairs with a
    // dynamic body, the only ones Jitter's step looks at (triggers around still bodies are found by the world itself). A
    // course's slabs side by side and an escalator's riders waiting stacked would otherwise fill the table of potential
    // pairs that Jitter walks every step. A body changing between dynamic and kinematic is put back into the broad phase
    // (see ApplyMotionType), so that its pairs are found again under the new rule.
    private static bool MayMeet(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape first || b is not RigidBodyShape second) return true;
        var one = first.RigidBody;
        var other = second.RigidBody;
        return one != other && (one.MotionType == MotionType.Dynamic || other.MotionType == MotionType.Dynamic);
    }

    /// <summary>In m/s²; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Solver substeps per physics step (at least 1). More substeps steady stacks at some cost.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Bodies in the simulation: one per enabled rigid body and one per static collider.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Slots of the broad phase's table of potential pairs, and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTableUse => _world.DynamicTree.HashSetInfo;

    internal void Add(Collider collider)
    {
        if (_disposed || collider.IsPending || collider.Body is not null) return;
        collider.IsPending = true;
        _pending.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        if (_disposed) return;
        if (collider.IsPending)
        {
            collider.IsPending = false;
            _pending.Remove(collider);
            // Enabled and switched off again before joining: a course built and put away until play starts. Its sizes are
            // final now, so its shape is made now rather than when it joins.
            PrepareShape(collider);
            return;
        }
        var body = collider.Body;
        if (body is null) return;
        var shape = collider.Shape!;
        Release(collider);
        if (body.IsStatic)
        {
            RemoveBody(body);
        }
        else
        {
            body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            UpdateSurface(body);
            MarkMassDirty(body);
        }
    }

    internal void Add(RigidBody rigidBody)
    {
        if (_disposed || rigidBody.Body is not null) return;
        var transform = rigidBody.Transform;
        var body = TakeBody(transform, rigidBody);
        var jitterBody = body.Body;
        jitterBody.AffectedByGravity = rigidBody.UseGravity;
        jitterBody.Damping = (0f, 0f);
        jitterBody.DeactivationTime = TimeSpan.MaxValue;
        jitterBody.BeginCollide += _onBeginCollide;
        jitterBody.EndCollide += _onEndCollide;
        rigidBody.Body = body;
        AddBody(body);
        body.SnapTo(transform.Position, transform.Rotation);
        ApplyMotionType(body);
        var (velocity, angularVelocity) = rigidBody.StoredVelocities;
        if (!rigidBody.IsKinematic)
        {
            jitterBody.Velocity = velocity.ToJitter();
            jitterBody.AngularVelocity = angularVelocity.ToJitter();
        }

        // Colliders below that belong to an outer body or stand alone now belong to this one.
        _scratchColliders.Clear();
        rigidBody.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var collider in _scratchColliders)
        {
            if (collider.Body is not null && collider.Body != body && OwnerOf(collider) == rigidBody)
            {
                Remove(collider);
                Add(collider);
            }
        }
        _scratchColliders.Clear();
    }

    internal void Remove(RigidBody rigidBody)
    {
        var body = rigidBody.Body;
        if (_disposed || body is null) return;
        rigidBody.StoreVelocities(body.Body.Velocity.ToNumerics(), body.Body.AngularVelocity.ToNumerics());
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = body.Colliders[i];
            Release(collider);
            // Still enabled: it moves to an outer body or stands alone.
            if (collider.IsActiveAndEnabled) Add(collider);
        }
        RemoveBody(body);
        rigidBody.Body = null;
        rigidBody.PendingAcceleration = rigidBody.PendingAngularAcceleration = rigidBody.PendingTorque = Vector3.Zero;
    }

    /// <summary>The attached collider whose shape <paramref name="shape"/> is, found through its body (a few colliders at most).</summary>
    internal static bool TryGetCollider(RigidBodyShape shape, out Collider collider)
    {
        if (shape.RigidBody?.Tag is PhysicsBody body)
        {
            var colliders = body.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (ReferenceEquals(colliders[i].Shape, shape))
                {
                    collider = colliders[i];
                    return true;
                }
            }
        }
        collider = null!;
        return false;
    }

    /// <summary>The attached collider of <paramref name="body"/> whose shape has the id <paramref name="shapeId"/>.</summary>
    private static bool TryGetCollider(JitterBody body, ulong shapeId, out Collider collider)
    {
        if (body.Tag is PhysicsBody physicsBody)
        {
            var colliders = physicsBody.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].Shape is { } shape && shape.ShapeId == shapeId)
                {
                    collider = colliders[i];
                    return true;
                }
            }
        }
        collider = null!;
        return false;
    }

    internal void UpdateMass(PhysicsBody body)
    {
        body.Body.SetMassInertia(body.Owner!.Mass);
        body.MassDirty = false;
    }

    /// <summary>
    /// Jitter keeps one friction and restitution per body and takes the larger of two bodies' values; a body with several
    /// colliders gets their largest. Friction is refined per collider pair when a contact begins; restitution cannot be,
    /// because Jitter reads it when the contact point is made, before the begin event.
    /// </summary>
    private static void UpdateSurface(PhysicsBody body)
    {
        float friction = 0f, restitution = 0f;
        foreach (var collider in body.Colliders)
        {
            friction = MathF.Max(friction, collider.Friction);
            restitution = MathF.Max(restitution, collider.Restitution);
        }
        body.Body.Friction = Math.Clamp(friction, 0f, 1f);
        body.Body.Restitution = Math.Clamp(restitution, 0f, 1f);
    }

    /// <summary>Applies the owner's kinematic flag and constraints to its Jitter body.</summary>
    internal void ApplyMotionType(PhysicsBody body)
    {
        var owner = body.Owner!;
        var jitterBody = body.Body;
        if (owner.IsKinematic)
        {
            jitterBody.MotionType = MotionType.Kinematic;
            jitterBody.AllowedMotion = MotionAxes.All;
            Stop(body);
        }
        else
        {
            jitterBody.MotionType = MotionType.Dynamic;
            jitterBody.AllowedMotion = AllowedMotion(owner.Constraints);
            jitterBody.SetMassInertia(owner.Mass);
        }
        // Jitter leaves the body's shapes where they are in the broad phase; put back, they find their pairs anew.
        var shapes = jitterBody.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.Update(shapes[i]);
        EndVanishedContacts(body);
    }

    /// <summary>Moves a body and its transform at once, velocities kept, nothing interpolated across the jump.</summary>
    internal void Teleport(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position, rotation))
        {
            RejectBrokenPose(body);
            return;
        }
        body.ForgetBreakdowns();
        body.Body.Position = position.ToJitter();
        body.Body.Orientation = rotation.ToJitter();
        body.Transform.SetPositionAndRotation(position, rotation);
        body.Transform.MarkTeleported();
        if (body.IsKinematic) Stop(body);
        body.SnapTo(position, rotation);
    }

    /// <summary>The body's world inverse inertia applied to <paramref name="vector"/> (torque impulse to angular velocity change).</summary>
    internal Vector3 ApplyInverseInertia(PhysicsBody body, Vector3 vector)
    {
        var orientation = body.Body.Orientation;
        var inverseInertia = body.Body.InverseInertia;
        var local = JVector.ConjugatedTransform(vector.ToJitter(), orientation);
        local = JVector.Transform(local, inverseInertia);
        return JVector.Transform(local, orientation).ToNumerics();
    }

    /// <summary>Attach point: colliders enabled since the last one join their bodies, and changed bodies get their mass back.</summary>
    private void AttachPending()
    {
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var collider = _pending[i];
                collider.IsPending = false;
                if (collider.IsActiveAndEnabled) Attach(collider);
            }
            _pending.Clear();
        }
        if (_massDirty.Count > 0)
        {
            foreach (var body in _massDirty)
            {
                if (body.MassDirty && body.Index >= 0) UpdateMass(body);
            }
            _massDirty.Clear();
        }
    }

    private void Attach(Collider collider)
    {
        var owner = OwnerOf(collider);
        PhysicsBody body;
        if (owner is null)
        {
            var transform = collider.Transform;
            body = TakeBody(transform, null);
            AddBody(body);
            body.SnapTo(transform.Position, transform.Rotation);
        }
        else
        {
            body = owner.Body!;
            MarkMassDirty(body);
        }
        var shape = ShapeFor(collider, body);
        body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Body = body;
        collider.Shape = shape;
        body.Colliders.Add(collider);
        UpdateSurface(body);
        if (owner is null)
        {
            body.IgnoresTurns = IsRoundAboutOrigin(body);
            if (collider.IsTrigger) _staticTriggers.Add(body);
        }
    }

    // A sphere is the only shape that a turn about its centre leaves as it was; an offset one (a transformed shape) moves.
    private static bool IsRoundAboutOrigin(PhysicsBody body)
    {
        var shapes = body.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not SphereShape) return false;
        }
        return shapes.Count > 0;
    }

    /// <summary>Takes a collider out of its body's bookkeeping and ends its contacts and overlaps; the caller handles the Jitter side.</summary>
    private void Release(Collider collider)
    {
        var shape = collider.Shape!;
        EndPairsOf(shape.ShapeId);
        collider.Body!.Colliders.Remove(collider);
        collider.Body = null;
        collider.Shape = null;
    }

    /// <summary>
    /// The collider's shape in its body's frame: its centre and axes relative to <paramref name="bodyTransform"/>. The shape
    /// made last time is used again while its sizes and its place in the body are the same; otherwise one left by a destroyed
    /// collider of the same make is, and only then is one made. A course's colliders thus get their shapes when it is built
    /// (mostly from the last course's), and joining the simulation at the start of play costs nothing.
    /// </summary>
    private RigidBodyShape ShapeFor(Collider collider, Transform bodyTransform)
    {
        var transform = collider.Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        Vector3 offset;
        Quaternion turn;
        if (transform == bodyTransform)
        {
            // On the body's own object (most colliders): exact, whatever way the object faces.
            offset = collider.Center * transform.LossyScale;
            turn = Quaternion.Identity;
        }
        else
        {
            var inverseBody = Quaternion.Conjugate(bodyTransform.Rotation);
            offset = Vector3.Transform(transform.TransformPoint(collider.Center) - bodyTransform.Position, inverseBody);
            turn = Quaternion.Normalize(inverseBody * transform.Rotation);
        }
        var recipe = ShapeRecipe.Of(collider.GetType(), collider.Geometry, scale, offset, turn);
        if (collider.MadeShape is { RigidBody: null } made && collider.MadeShapeRecipe == recipe) return made;
        GiveBackShape(collider);
        RigidBodyShape shape;
        if (_spareShapes.TryGetValue(recipe, out var spares) && spares.Count > 0)
        {
            shape = spares.Pop();
        }
        else
        {
            shape = collider.CreateShape(scale);
            bool turned = MathF.Abs(turn.W) < 1f - 1e-6f;
            if (offset.LengthSquared() >= 1e-12f || turned) shape = new TransformedShape(shape, offset.ToJitter(), JMatrix.CreateFromQuaternion(turn.ToJitter()));
        }
        collider.MadeShape = shape;
        collider.MadeShapeRecipe = recipe;
        return shape;
    }

    private RigidBodyShape ShapeFor(Collider collider, PhysicsBody body) => ShapeFor(collider, body.Transform);

    /// <summary>The collider's kept shape, if it is in no body, goes to the spares of its make.</summary>
    private void GiveBackShape(Collider collider)
    {
        if (collider.MadeShape is not { RigidBody: null } shape) return;
        collider.MadeShape = null;
        if (!_spareShapes.TryGetValue(collider.MadeShapeRecipe, out var spares)) _spareShapes[collider.MadeShapeRecipe] = spares = new Stack<RigidBodyShape>();
        spares.Push(shape);
    }

    /// <summary>
    /// A collider or rigid body was created: the world keeps a spare body ready for each one alive, and a collider gets its
    /// shape made, so that joining the simulation later (a course enabled at the start of play) allocates nothing. Spares are
    /// never given back: the pool is as large as the most bodies alive at once.
    /// </summary>
    internal void Reserve(Component component)
    {
        if (_disposed) return;
        _reservations++;
        // Short of bodies: a few more than counted are made. Objects switched on for the first time in play (riders of an
        // escalator) are only counted then, and take theirs from these.
        int missing = _reservations - (_bodies.Count + _spareBodies.Count);
        if (missing > 0)
        {
            for (int i = 0; i < missing + JitterCapacities.SpareBodiesAhead; i++) _spareBodies.Push(NewSpareBody());
        }
        if (component is Collider collider) PrepareShape(collider);
    }

    private void PrepareShape(Collider collider)
    {
        // Its rigid body may not have joined yet (creation comes before enabling): the one it will join is the one to plan for.
        var owner = OwnerOf(collider, inSimulation: false);
        _ = ShapeFor(collider, owner?.Transform ?? collider.Transform);
    }

    /// <summary>A collider or rigid body that was reserved for is destroyed; a collider's shape is kept for the next one like it.</summary>
    internal void ReleaseReservation(Component component)
    {
        _reservations--;
        if (!_disposed && component is Collider collider) GiveBackShape(collider);
    }

    private PhysicsBody NewSpareBody()
    {
        var jitterBody = _world.CreateRigidBody();
        JitterCapacities.PrimeBody(jitterBody);
        Park(jitterBody);
        return new PhysicsBody(jitterBody);
    }

    // A spare waits as a still kinematic body that falls asleep at once: without shapes it touches nothing. Not as a static
    // one: Jitter never wakes a static body that has slept when it is made dynamic again.
    private static void Park(JitterBody jitterBody)
    {
        jitterBody.MotionType = MotionType.Kinematic;
        jitterBody.Velocity = JVector.Zero;
        jitterBody.AngularVelocity = JVector.Zero;
        jitterBody.AllowedMotion = MotionAxes.All;
        jitterBody.DeactivationTime = TimeSpan.Zero;
        jitterBody.Tag = null;
    }

    /// <summary>A spare body (or a new one) at the transform's pose: static for a lone collider, otherwise left for the
    /// rigid body to set up.</summary>
    private PhysicsBody TakeBody(Transform transform, RigidBody? owner)
    {
        var body = _spareBodies.Count > 0 ? _spareBodies.Pop() : NewSpareBody();
        body.Assign(transform, owner);
        var jitterBody = body.Body;
        if (owner is null) jitterBody.MotionType = MotionType.Static;
        // Pose first: shapes added at the old pose would land in the broad phase there.
        jitterBody.Position = transform.Position.ToJitter();
        jitterBody.Orientation = transform.Rotation.ToJitter();
        return body;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or an ancestor; with <paramref name="inSimulation"/>,
    /// only one that has joined the simulation.</summary>
    private static RigidBody? OwnerOf(Collider collider, bool inSimulation = true)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is RigidBody { Enabled: true } rigidBody && (!inSimulation || rigidBody is { IsActiveAndEnabled: true, Body: not null })) return rigidBody;
            }
        }
        return null;
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
        body.Body.Tag = body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        Debug.Assert(!_inSimulation, "Bodies are never removed inside the Jitter step: no game code runs there.");
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[body.Index] = moved;
        moved.Index = body.Index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        if (body.IsIndexedTrigger) _staticTriggers.Remove(body);
        var jitterBody = body.Body;
        if (!body.IsStatic)
        {
            jitterBody.BeginCollide -= _onBeginCollide;
            jitterBody.EndCollide -= _onEndCollide;
        }
        // Kept as a spare: without shapes it takes no part in the simulation (Jitter drops its contacts with the shapes,
        // raising no end events, just as when a body is removed).
        var shapes = jitterBody.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jitterBody.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        Park(jitterBody);
        _reportedBrokenPoses.Remove(body);
        body.Retire();
        _spareBodies.Push(body);
    }

    private void MarkMassDirty(PhysicsBody body)
    {
        if (body.MassDirty) return;
        body.MassDirty = true;
        _massDirty.Add(body);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Frees Jitter's unmanaged buffers; the world is unusable afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _watch?.DumpAtExit();
        _world.Dispose();
    }
}
