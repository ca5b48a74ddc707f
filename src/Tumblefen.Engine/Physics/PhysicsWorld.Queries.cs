using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblefen.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _raySolid;
    private readonly DynamicTree.RayCastFilterPre _rayAny;
    private readonly DynamicTree.RayCastFilterPost _rayFromOutside;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> units, triggers only when asked. Colliders that
    /// contain the origin are not hit (a ray from inside the player finds the ground, not the player). Immediate: uses the poses
    /// of the last step, with colliders enabled since then included.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || length < 1e-12f || !(maxDistance > 0f)) return false;
        AttachPending();
        var unit = direction / length;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, hitTriggers ? _rayAny : _raySolid, _rayFromOutside,
                out var proxy, out var normal, out float distance))
        {
            return false;
        }
        if (proxy is not RigidBodyShape shape || !TryGetCollider(shape, out var collider)) return false;
        hit = new RaycastHit(origin + unit * distance, normal.ToNumerics(), distance, collider);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders that overlap the sphere, triggers only when asked,
    /// and returns their number. Immediate, like <see cref="Raycast"/>.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_disposed || !(radius > 0f)) return 0;
        AttachPending();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var position = center.ToJitter();
        var bounds = new JBoundingBox(position - new JVector(radius), position + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, bounds);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || !TryGetCollider(shape, out var collider)) continue;
            if (collider.IsTrigger && !includeTriggers) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, position, body.Position)) results.Add(collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// The world normal of a live contact between two colliders, pointing the way the contact pushes <paramref name="self"/>
    /// (away from <paramref name="other"/>). False when they are not touching.
    /// </summary>
    public bool TryGetContactNormal(Collider self, Collider other, out Vector3 normal)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(other);
        normal = default;
        if (self.Shape is not { } selfShape || other.Shape is not { } otherShape) return false;
        ulong selfId = selfShape.ShapeId, otherId = otherShape.ShapeId;
        bool selfFirst = selfId < otherId;
        if (!_world.GetArbiter(selfFirst ? selfId : otherId, selfFirst ? otherId : selfId, out var arbiter)) return false;
        ref var data = ref arbiter.Handle.Data;
        // Jitter's normal pushes the second body of the pair (the larger shape id) along +n.
        JVector n;
        if ((data.UsageMask & 1u) != 0) n = data.Contact0.Normal;
        else if ((data.UsageMask & 2u) != 0) n = data.Contact1.Normal;
        else if ((data.UsageMask & 4u) != 0) n = data.Contact2.Normal;
        else if ((data.UsageMask & 8u) != 0) n = data.Contact3.Normal;
        else return false;
        normal = (selfFirst ? -n : n).ToNumerics();
        return true;
    }

    private static bool IsSolidProxy(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape && TryGetCollider(shape, out var collider) && !collider.IsTrigger;

    private static bool IsColliderProxy(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape && TryGetCollider(shape, out _);

    // A ray that starts inside a shape reports distance 0 and a zero normal.
    private static bool StartsOutside(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;
}
