using System.Numerics;

namespace Tumblefen.Engine.Physics;

/// <summary>Where a ray met a collider: world point, surface normal (unit length, facing the ray), distance from the origin in units.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);
