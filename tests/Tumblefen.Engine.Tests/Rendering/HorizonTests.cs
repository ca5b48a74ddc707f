/*
 * Checks `Horizon.ViewRow`, which gives the horizon's height in the picture as a fraction: 0 is
 * the top edge, 0.5 the middle, and values outside 0 to 1 are out of view. It needs only the
 * camera's forward and up vectors and the vertical view angle in degrees.
 */
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class HorizonTests
{
    // A 60-degree view (tan 30 = 0.577) pitched down or up by the given degrees, facing along -z or +x.
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(15f, 0.5f - 0.26795f / 0.57735f / 2f)]
    [InlineData(30f, 0f)]
    [InlineData(45f, 0.5f - 1f / 0.57735f / 2f)]
    [InlineData(-20f, 0.5f + 0.36397f / 0.57735f / 2f)]
    public void ViewRow_OfALevelCamera_IsTheTangentOfItsPitchOverTheHalfView(float pitchDown, float expected)
    {
        float pitch = pitchDown * MathF.PI / 180f;
        foreach (var heading in new[] { -Vector3.UnitZ, Vector3.UnitX })
        {
            // Forward and up turn together, so they stay perpendicular unit vectors at any pitch.
            var forward = heading * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch);
            var up = heading * MathF.Sin(pitch) + Vector3.UnitY * MathF.Cos(pitch);

            Assert.Equal(expected, Horizon.ViewRow(forward, up, 60f), 4);
        }
    }

    /// <summary>
    /// With no horizontal part in forward the tangent has no bound, so the row is infinite.
    /// </summary>
    [Theory]
    [InlineData(-1f, float.NegativeInfinity)]
    [InlineData(1f, float.PositiveInfinity)]
    public void ViewRow_LookingStraightDownOrUp_IsOutOfViewForEver(float y, float expected) =>
        Assert.Equal(expected, Horizon.ViewRow(new Vector3(0f, y, 0f), Vector3.UnitZ, 60f));
}
