using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Gameplay;

/// <summary>Moves its own transform toward the target plus the offset it had on creation, on all three axes, every physics step.</summary>
public sealed class CameraController : Behaviour
{
    public bool followTarget = true;

    public Transform? target;

    /// <summary>Follow rate per second: each step covers lerpSpeed × the step's length of the remaining distance (at most all of it).</summary>
    public float lerpSpeed = 5f;

    /// <summary>Own world position minus the target's, taken in the creation step.</summary>
    public Vector3 offSet;

    protected override void OnCreate()
    {
        if (target.IsAlive()) offSet = Transform.Position - target.Position;
    }

    protected override void PhysicsStep()
    {
        if (!followTarget || !target.IsAlive()) return;
        float t = Math.Clamp(lerpSpeed * Host.Time.DeltaTime, 0f, 1f);
        Vector3 goal = target.Position + offSet;
        Vector3 position = Transform.Position;
        // At t = 1 the goal is taken as it is: p + (goal - p) × 1 can miss it by a rounding step.
        Transform.Position = t >= 1f ? goal : position + (goal - position) * t;
    }
}
