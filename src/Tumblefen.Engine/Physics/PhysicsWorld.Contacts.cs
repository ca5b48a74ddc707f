using Jitter2.Dynamics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Sized up front, like Jitter's own contact storage (see JitterCapacities), so that contacts in play allocate nothing.
    private readonly Dictionary<ArbiterKey, ColliderPair> _contacts = new(JitterCapacities.Contacts);
    private readonly List<ArbiterKey> _scratchKeys = new(JitterCapacities.Contacts);
    private readonly List<PhysicsEvent> _events = new(JitterCapacities.Contacts);

    // Jitter raises Begin and End once per shape pair on each of the two bodies, inside its step; the first report of a pair
    // counts, and the event waits for delivery after the step.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (_contacts.ContainsKey(key)) return;
        if (!TryGetCollider(arbiter.Body1, key.Key1, out var first) || !TryGetCollider(arbiter.Body2, key.Key2, out var second)) return;
        data.Friction = Math.Clamp(MathF.Max(first.Friction, second.Friction), 0f, 1f);
        _contacts.Add(key, new ColliderPair(first, second));
        _events.Add(PhysicsEvent.Between(PhysicsEventKind.ContactBegin, first, second));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!_contacts.Remove(arbiter.Handle.Data.Key, out var pair)) return;
        _events.Add(PhysicsEvent.Between(PhysicsEventKind.ContactEnd, pair.First, pair.Second));
    }

    /// <summary>Jitter reports nothing when a shape or body goes, so its live contacts and overlaps end here.</summary>
    private void EndPairsOf(ulong shapeId)
    {
        EndPairs(_contacts, shapeId, PhysicsEventKind.ContactEnd);
        EndPairs(_lastOverlaps, shapeId, PhysicsEventKind.TriggerExit);
    }

    /// <summary>
    /// After a body changes between dynamic and kinematic, Jitter has silently dropped its contacts with static and kinematic
    /// bodies (and would never test those pairs again); any such contact still on the books ends here.
    /// </summary>
    private void EndVanishedContacts(PhysicsBody body)
    {
        _scratchKeys.Clear();
        foreach (var (key, pair) in _contacts)
        {
            if (pair.First.Body != body && pair.Second.Body != body) continue;
            if (_world.GetArbiter(key.Key1, key.Key2, out _)) continue;
            _scratchKeys.Add(key);
            _events.Add(PhysicsEvent.Between(PhysicsEventKind.ContactEnd, pair.First, pair.Second));
        }
        foreach (var key in _scratchKeys) _contacts.Remove(key);
        _scratchKeys.Clear();
    }

    private void EndPairs(Dictionary<ArbiterKey, ColliderPair> pairs, ulong shapeId, PhysicsEventKind kind)
    {
        _scratchKeys.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (key.Key1 != shapeId && key.Key2 != shapeId) continue;
            _scratchKeys.Add(key);
            _events.Add(PhysicsEvent.Between(kind, pair.First, pair.Second));
        }
        foreach (var key in _scratchKeys) pairs.Remove(key);
        _scratchKeys.Clear();
    }

    /// <summary>
    /// Delivery: each event goes to the enabled behaviours of both colliders' objects, and of their rigid bodies' objects where
    /// those differ, each with the other collider. Events raised by the handlers (a removal ending contacts) join the queue and
    /// are delivered in the same pass.
    /// </summary>
    private void DeliverEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.Kind, e.First, e.FirstBodyObject, e.Second);
            Deliver(e.Kind, e.Second, e.SecondBodyObject, e.First);
        }
        _events.Clear();
    }

    private void Deliver(PhysicsEventKind kind, Collider self, SceneObject? bodyObject, Collider other)
    {
        var own = self.SceneObject;
        DeliverTo(kind, own, other);
        if (bodyObject is not null && bodyObject != own) DeliverTo(kind, bodyObject, other);
    }

    private void DeliverTo(PhysicsEventKind kind, SceneObject target, Collider other)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour b || !b.Steps.HasContacts || !b.IsActiveAndEnabled || b.IsDestroyRequested) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.ContactBegin:
                        b.OnContactBegin(other);
                        break;
                    case PhysicsEventKind.ContactEnd:
                        b.OnContactEnd(other);
                        break;
                    case PhysicsEventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerStay:
                        b.OnTriggerStay(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception exception)
            {
                _host.ReportException(exception, b.ToString());
            }
        }
    }
}
