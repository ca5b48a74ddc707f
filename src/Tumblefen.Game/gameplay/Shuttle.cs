using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// Moves its object back and forth between its start position and start + <see cref="travel"/>, forever, in physics steps:
/// after <see cref="delay"/> it travels out in <see cref="duration"/> seconds (easing in and out), waits <see cref="hold"/>
/// seconds, travels back, waits again, and so on. The waits let a rider get on and off.
/// </summary>
public sealed class Shuttle : Behaviour
{
    /// <summary>Offset of the far end from the start, in world units.</summary>
    public Vector3 travel = new(5f, 0f, 0f);

    /// <summary>Seconds for one way.</summary>
    public float duration = 3f;

    /// <summary>Seconds to wait at each end.</summary>
    public float hold;

    /// <summary>Seconds to wait before the first trip.</summary>
    public float delay = 0.5f;

    private Vector3 _from;
    private float _elapsed;

    protected override void Start() => _from = Transform.Position;

    protected override void PhysicsStep()
    {
        _elapsed += Host.Time.DeltaTime;
        Transform.Position = _from + travel * Along(_elapsed - delay);
    }

    /// <summary>How far along the way out the shuttle is <paramref name="seconds"/> after its first trip began: 0 at the start, 1 at the far end.</summary>
    public float Along(float seconds)
    {
        if (seconds <= 0f || duration <= 0f) return 0f;
        float leg = duration + MathF.Max(hold, 0f);
        float cycle = seconds % (2f * leg);
        float outward = Eased(cycle / duration);
        return cycle < leg ? outward : 1f - Eased((cycle - leg) / duration);
    }

    private static float Eased(float t) => t >= 1f ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
}
