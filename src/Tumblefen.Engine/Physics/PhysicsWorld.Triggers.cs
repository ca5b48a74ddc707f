using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tumblefen.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private Dictionary<ArbiterKey, ColliderPair> _overlaps = new(JitterCapacities.Contacts);
    private Dictionary<ArbiterKey, ColliderPair> _lastOverlaps = new(JitterCapacities.Contacts);
    private readonly List<IDynamicTreeProxy> _candidates = new(JitterCapacities.Contacts);
    private readonly StaticTriggerIndex _staticTriggers = new();

    /// <summary>Called by the narrow-phase filter, inside the step, for a dynamic pair with a trigger that touches.</summary>
    internal void RecordOverlap(Collider a, ulong shapeA, Collider b, ulong shapeB)
    {
        if (shapeA < shapeB) _overlaps.TryAdd(new ArbiterKey(shapeA, shapeB), new ColliderPair(a, b));
        else _overlaps.TryAdd(new ArbiterKey(shapeB, shapeA), new ColliderPair(b, a));
    }

    /// <summary>
    /// Jitter never tests pairs without a dynamic body, so kinematic bodies in static or kinematic triggers (and kinematic
    /// triggers around static colliders) are found here, after the step, with exact overlap tests of the step's final poses.
    /// Two static colliders never trigger each other. A kinematic trigger looks through the whole broad phase; a solid
    /// kinematic collider only needs the static triggers around it (a kinematic trigger finds it from its side).
    /// </summary>
    private void FindStillOverlaps()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsKinematic) continue;
            var colliders = body.Colliders;
            for (int c = 0; c < colliders.Count; c++) FindOverlapsOf(body, colliders[c]);
        }
    }

    private void FindOverlapsOf(PhysicsBody body, Collider collider)
    {
        var shape = collider.Shape!;
        var jitterBody = body.Body;
        _candidates.Clear();
        if (collider.IsTrigger) _world.DynamicTree.Query(_candidates, shape.WorldBoundingBox);
        else if (_staticTriggers.Count > 0) _staticTriggers.Query(_candidates, shape.WorldBoundingBox);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape other) continue;
            var otherBody = other.RigidBody;
            if (otherBody == jitterBody || otherBody.MotionType == MotionType.Dynamic) continue;
            if (!TryGetCollider(other, out var otherCollider)) continue;
            if (!collider.IsTrigger && !otherCollider.IsTrigger) continue;
            ulong id = shape.ShapeId, otherId = other.ShapeId;
            var key = id < otherId ? new ArbiterKey(id, otherId) : new ArbiterKey(otherId, id);
            if (_overlaps.ContainsKey(key)) continue;
            if (NarrowPhase.Overlap(shape, other, jitterBody.Orientation, otherBody.Orientation, jitterBody.Position, otherBody.Position))
            {
                _overlaps.Add(key, id < otherId ? new ColliderPair(collider, otherCollider) : new ColliderPair(otherCollider, collider));
            }
        }
        _candidates.Clear();
    }

    /// <summary>Enter for pairs new this step, Stay for every pair of this step, Exit for pairs of the last step that are gone.</summary>
    private void CollectTriggerEvents()
    {
        foreach (var (key, pair) in _overlaps)
        {
            if (!_lastOverlaps.ContainsKey(key)) _events.Add(PhysicsEvent.Between(PhysicsEventKind.TriggerEnter, pair.First, pair.Second));
            _events.Add(PhysicsEvent.Between(PhysicsEventKind.TriggerStay, pair.First, pair.Second));
        }
        foreach (var (key, pair) in _lastOverlaps)
        {
            if (!_overlaps.ContainsKey(key)) _events.Add(PhysicsEvent.Between(PhysicsEventKind.TriggerExit, pair.First, pair.Second));
        }
        (_lastOverlaps, _overlaps) = (_overlaps, _lastOverlaps);
        _overlaps.Clear();
    }
}
