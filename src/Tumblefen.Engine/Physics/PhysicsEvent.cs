using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// A contact or trigger event waiting for delivery to both sides. Each side's rigid-body object is taken when the event is
/// raised, because a collider that is being removed has already left its body by delivery time.
/// </summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind,
    Collider First,
    SceneObject? FirstBodyObject,
    Collider Second,
    SceneObject? SecondBodyObject)
{
    public static PhysicsEvent Between(PhysicsEventKind kind, Collider first, Collider second) =>
        new(kind, first, first.AttachedRigidBody?.SceneObject, second, second.AttachedRigidBody?.SceneObject);
}
