using System.Numerics;

namespace Tumblefen.Engine.Physics;

/// <summary>What a collider's shape was made for: its geometry, its object's scale and its place in the body.</summary>
internal readonly record struct ShapeKey(int GeometryVersion, Vector3 Scale, Vector3 Offset, Quaternion Turn);
