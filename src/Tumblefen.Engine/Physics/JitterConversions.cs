using System.Numerics;
using Jitter2.LinearMath;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// System.Numerics to Jitter2 and back. Both store vectors as (x, y, z) and quaternions as (x, y, z, w) with the same
/// Hamilton product, so these are plain copies; only matrices differ (Jitter multiplies column vectors).
/// </summary>
internal static class JitterConversions
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
