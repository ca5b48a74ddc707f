using System.Numerics;

namespace Tumblefen.Engine.Physics;

/// <summary>What a collider's shape is made of: the collider's kind and sizes, its object's scale and its place in the body.
/// Two colliders with the same recipe can use the same shape (one at a time).</summary>
internal readonly record struct ShapeRecipe(Type Kind, Vector4 Geometry, Vector3 Scale, Vector3 Offset, Quaternion Turn);
