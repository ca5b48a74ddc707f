using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Gameplay;

/// <summary>The camera-follow service: each physics step the camera closes a fixed fraction of its distance to the target along world x only.</summary>
public sealed class BaseCameraController : ServiceDependencyBehaviour
{
    public Camera? cam;

    public Transform? target;

    /// <summary>Fraction of the remaining x distance covered per physics step, used clamped to 0..1; not scaled by the step's length.</summary>
    public float lerpSpeedX;

    protected override void PhysicsStep()
    {
        if (!cam.IsAlive() || !target.IsAlive()) return;
        var camera = cam.Transform;
        float t = Math.Clamp(lerpSpeedX, 0f, 1f);
        Vector3 position = camera.Position;
        float targetX = target.Position.X;
        // At t = 1 the x is taken as it is: x + (target - x) × 1 can miss it by a rounding step.
        camera.Position = position with { X = t >= 1f ? targetX : position.X + (targetX - position.X) * t };
    }
}
