using System.Numerics;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Survey;

/// <summary>How deep the character's capsule sits inside a box or sphere collider, from the poses physics last left.</summary>
internal static class CapsuleProbe
{
    private const int Samples = 7;

    /// <summary>Penetration depth in metres: positive when the capsule overlaps the collider, negative for the gap between them.</summary>
    public static float Depth(Vector3 a, Vector3 b, float radius, Collider collider)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < Samples; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / (float)(Samples - 1));
            nearest = MathF.Min(nearest, SignedDistance(p, collider));
        }
        return radius - nearest;
    }

    private static float SignedDistance(Vector3 point, Collider collider)
    {
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        switch (collider)
        {
            case BoxCollider box:
                {
                    Vector3 center = t.TransformPoint(box.Center);
                    Vector3 local = Vector3.Transform(point - center, Quaternion.Inverse(t.Rotation));
                    Vector3 half = box.Size * scale / 2f;
                    Vector3 q = Vector3.Abs(local) - half;
                    float outside = Vector3.Max(q, Vector3.Zero).Length();
                    float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                    return outside + inside;
                }
            case SphereCollider sphere:
                {
                    Vector3 center = t.TransformPoint(sphere.Center);
                    return Vector3.Distance(point, center) - sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                }
            default:
                return float.PositiveInfinity;
        }
    }
}
