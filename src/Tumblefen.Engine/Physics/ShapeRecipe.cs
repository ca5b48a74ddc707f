using System.Numerics;

namespace Tumblefen.Engine.Physics;

/// <summary>What a collider's shape is made of: the collider's kind and sizes, its object's scale and its place in the body.
/// Two colliders with the same recipe can use the same shape (one at a time).</summary>
internal readonly record struct ShapeRecipe(Type Kind, Vector4 Geometry, Vector3 Scale, Vector3 Offset, Quaternion Turn)
{
    // Places and turns come out of world poses with rounding in the last bits; a tenth of a millimetre apart is the same
    // recipe, so that a collider rebuilt somewhere else on the course finds the shape its twin left.
    private const float Step = 1e-4f;

    public static ShapeRecipe Of(Type kind, Vector4 geometry, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        return new(kind, geometry, Round(scale), Round(offset), new Quaternion(Round(turn.X), Round(turn.Y), Round(turn.Z), Round(turn.W)));
    }

    private static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static float Round(float value) => MathF.Round(value / Step) * Step;
}
