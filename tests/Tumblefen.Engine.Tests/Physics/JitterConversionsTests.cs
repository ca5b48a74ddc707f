/*
 * Checks that vectors and quaternions survive the trip to Jitter's types and back exactly, and
 * that both libraries turn a vector alike, which fails if a conversion swaps or negates a
 * quaternion component.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Engine.Tests.Physics;

public sealed class JitterConversionsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, -1.2f, 2.5f)]
    [InlineData(3.1f, 0.7f, -0.4f)]
    public void Rotations_TurnVectorsAlike_InBothLibraries(float yaw, float pitch, float roll)
    {
        var q = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var v = new Vector3(0.2f, -3f, 1.5f);

        var jitter = JVector.Transform(v.ToJitter(), q.ToJitter()).ToNumerics();

        NumericAssert.Near(Vector3.Transform(v, q), jitter);
        Assert.Equal(q, q.ToJitter().ToNumerics());
        Assert.Equal(v, v.ToJitter().ToNumerics());
    }
}
