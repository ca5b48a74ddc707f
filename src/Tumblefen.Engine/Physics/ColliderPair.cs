namespace Tumblefen.Engine.Physics;

/// <summary>Two colliders in contact or overlap, in the order of their shape ids.</summary>
internal readonly record struct ColliderPair(Collider First, Collider Second);
