using System.Numerics;

namespace Tumblefen.Engine.Rendering;

/// <summary>Where a level camera sees the horizon, the line of every horizontal direction far away.</summary>
public static class Horizon
{
    /// <summary>
    /// The horizon's height in a camera's view, as a fraction of the view's height from its top (0 the top edge, 1 the
    /// bottom; outside 0..1 when it is out of view, infinite when the camera looks straight down or up). The camera looks
    /// along <paramref name="forward"/> with <paramref name="up"/> up and a vertical field of view of
    /// <paramref name="verticalFieldOfView"/> degrees, and does not roll, so the horizon is level across the view.
    /// </summary>
    public static float ViewRow(Vector3 forward, Vector3 up, float verticalFieldOfView)
    {
        forward = Vector3.Normalize(forward);
        var level = new Vector3(forward.X, 0f, forward.Z);
        float tanHalf = MathF.Tan(verticalFieldOfView * MathF.PI / 360f);
        if (level.LengthSquared() < 1e-10f || tanHalf <= 0f) return forward.Y < 0f ? float.NegativeInfinity : float.PositiveInfinity;
        level = Vector3.Normalize(level);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var viewUp = Vector3.Cross(right, forward);
        float depth = Vector3.Dot(level, forward);
        if (depth <= 1e-6f) return forward.Y < 0f ? float.NegativeInfinity : float.PositiveInfinity;
        return 0.5f - Vector3.Dot(level, viewUp) / (depth * tanHalf) / 2f;
    }
}
