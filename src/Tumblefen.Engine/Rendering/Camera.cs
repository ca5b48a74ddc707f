using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z) axis with its up (+y) axis up. It shows the reference
/// canvas's part of the window (the letterbox), so its aspect is the canvas's, 9:16.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;

    /// <summary>Near clip distance, in world units.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far clip distance, in world units.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>
    /// The world point seen at window pixel (<paramref name="screenPoint"/>.X, .Y), origin top left, that lies
    /// <paramref name="screenPoint"/>.Z world units in front of the camera along its forward axis.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var fit = Host.Screen.Fit;
        Axes(out var forward, out var right, out var up);
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float tanX = tanY * fit.Width / MathF.Max(fit.Height, 1f);
        float ndcX = (screenPoint.X - fit.X) / MathF.Max(fit.Width, 1f) * 2f - 1f;
        float ndcY = 1f - (screenPoint.Y - fit.Y) / MathF.Max(fit.Height, 1f) * 2f;
        float depth = screenPoint.Z;
        return Transform.Position + forward * depth + right * (ndcX * tanX * depth) + up * (ndcY * tanY * depth);
    }

    /// <summary>
    /// Where <paramref name="worldPoint"/> is seen: window pixels (origin top left) in X and Y, and its distance in front
    /// of the camera along the forward axis in Z (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var fit = Host.Screen.Fit;
        Axes(out var forward, out var right, out var up);
        var offset = worldPoint - Transform.Position;
        float depth = Vector3.Dot(offset, forward);
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float tanX = tanY * fit.Width / MathF.Max(fit.Height, 1f);
        float safeDepth = MathF.Abs(depth) > 1e-6f ? depth : 1e-6f;
        float ndcX = Vector3.Dot(offset, right) / (safeDepth * tanX);
        float ndcY = Vector3.Dot(offset, up) / (safeDepth * tanY);
        return new Vector3(fit.X + (ndcX + 1f) / 2f * fit.Width, fit.Y + (1f - ndcY) / 2f * fit.Height, depth);
    }

    // Looking along +z with +y up puts world +x on the screen's left, as in the renderer's view.
    private void Axes(out Vector3 forward, out Vector3 right, out Vector3 up)
    {
        var rotation = Transform.Rotation;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var worldUp = Vector3.Transform(Vector3.UnitY, rotation);
        right = Vector3.Normalize(Vector3.Cross(forward, worldUp));
        up = Vector3.Cross(right, forward);
    }

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
