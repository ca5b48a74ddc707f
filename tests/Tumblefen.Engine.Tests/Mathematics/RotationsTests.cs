/*
 * Checks the conversions between Euler angles in degrees and quaternions, and the building of a
 * rotation from a direction. Several angle triples can describe one rotation, so most tests
 * compare what the rotations do to the axes and not the numbers themselves.
 */
using System.Numerics;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Tests.Mathematics;

public sealed class RotationsTests
{
    /// <summary>
    /// The rows at and near 90 degrees of pitch are the hard ones: there yaw and roll turn about
    /// the same line, so the angles are no longer unique. For example (90, 0, 40) is the same
    /// rotation as (90, -40, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-45f, 170f, -120f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(-89.5f, -100f, 45f)]
    [InlineData(89.99f, 20f, 30f)]
    [InlineData(-89.999f, 50f, -10f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, -60f, 0f)]
    [InlineData(90f, 0f, 40f)]
    public void ToEuler_TurnsBackIntoTheSameRotation(float x, float y, float z)
    {
        var rotation = Rotations.FromEuler(x, y, z);

        var euler = Rotations.ToEuler(rotation);

        NumericAssert.SameRotation(rotation, Rotations.FromEuler(euler));
        Assert.InRange(euler.X, -90f, 90f);
        Assert.InRange(euler.Y, -180f, 180f);
        Assert.InRange(euler.Z, -180f, 180f);
    }

    /// <summary>
    /// At a pitch of 90 the row has no roll, because ToEuler is expected to put the whole turn into
    /// yaw there.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-45f, 170f, -120f)]
    [InlineData(90f, 30f, 0f)]
    public void ToEuler_OfAnglesInItsOwnRanges_GivesThemBack(float x, float y, float z)
    {
        var euler = Rotations.ToEuler(Rotations.FromEuler(x, y, z));

        NumericAssert.Near(new Vector3(x, y, z), euler, 0.01f);
    }

    [Fact]
    public void FromEuler_AppliesRollThenPitchThenYaw()
    {
        var combined = Rotations.FromEuler(30f, 40f, 50f);
        // Quaternion products apply from right to left: roll 50 about Z first, then pitch 30 about
        // X, then yaw 40 about Y.
        var stepwise = Rotations.AngleAxis(40f, Vector3.UnitY) * Rotations.AngleAxis(30f, Vector3.UnitX) * Rotations.AngleAxis(50f, Vector3.UnitZ);

        NumericAssert.SameRotation(stepwise, combined);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0.001f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 3f, 0f, 0f, 1f, 0f)]
    public void LookRotation_TurnsForwardOntoTheDirection_AndUpTowardsUp(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);

        var rotation = Rotations.LookRotation(forward, up);

        NumericAssert.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, rotation));
        var turnedUp = Vector3.Transform(Vector3.UnitY, rotation);
        // Whatever up was asked for, the turned up must be at right angles to forward and keep its
        // length.
        Assert.Equal(0f, Vector3.Dot(turnedUp, Vector3.Normalize(forward)), 4);
        Assert.Equal(1f, turnedUp.Length(), 4);
        // With forward along up, as in the (0, 3, 0) row, the cross product is zero and no roll is
        // preferred, so the checks on up are skipped.
        if (Vector3.Cross(forward, up).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(turnedUp, up) > 0f);
            // Turned up has no part along the sideways axis, so it lies in the plane of forward
            // and up, without tilt.
            Assert.Equal(0f, Vector3.Dot(turnedUp, Vector3.Normalize(Vector3.Cross(forward, up))), 4);
        }
    }

    [Fact]
    public void LookRotation_OfNoDirection_IsIdentity()
    {
        // A zero vector cannot be normalised, so this input needs an answer of its own.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }
}
