using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// Sees every shape pair with a dynamic body that the narrow phase found touching. Pairs with a trigger are recorded as
/// overlaps and dropped, so triggers never push; all other pairs collide as usual. Runs inside the simulation step, on the
/// main thread (the world steps single-threaded).
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;

    public TriggerFilter(PhysicsWorld world) => _world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!PhysicsWorld.TryGetCollider(shapeA, out var a) || !PhysicsWorld.TryGetCollider(shapeB, out var b)) return true;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        // Negative penetration only comes from predicted (CCD) contacts: not an overlap yet.
        if (penetration >= 0f) _world.RecordOverlap(a, shapeA.ShapeId, b, shapeB.ShapeId);
        return false;
    }
}
