using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// Keeps far-away scenery around the main camera along x, moving at a fraction of the camera's speed so it reads as
/// distant (parallax). One set of scenery then covers a course of any length.
/// </summary>
public sealed class BackdropFollower : Behaviour
{
    /// <summary>How much of the camera's x movement the scenery follows: 0 stays put, 1 moves with the camera.</summary>
    public float parallax = 0.85f;

    private Vector3 _origin;

    protected override void OnCreate() => _origin = Transform.Position;

    protected override void Update()
    {
        var camera = Host.Render.MainCamera;
        if (camera is null) return;
        // Follow where the camera is drawn, not where its last physics step left it, or the scenery would shiver.
        float cameraX = RenderPose.PositionAndRotation(camera.Transform, Host.Time.PhysicsInterpolation).Position.X;
        Transform.Position = _origin with { X = _origin.X + cameraX * parallax };
    }
}
