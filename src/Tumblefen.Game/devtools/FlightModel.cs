using System.Numerics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Timing;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// How the character flies, read from the character and its world: every physics step its controller caps its speed, drag
/// slows it, gravity pulls it, and it moves by the new velocity, in the engine's own order, so that a predicted arc passes
/// where the character will.
/// </summary>
public readonly struct FlightModel
{
    public FlightModel(Vector3 gravity, float drag, float speedLimit, float step)
    {
        Gravity = gravity;
        Drag = drag;
        SpeedLimit = speedLimit;
        Step = step;
    }

    /// <summary>In units per second squared; zero for a body without gravity.</summary>
    public Vector3 Gravity { get; }

    /// <summary>Linear drag per second.</summary>
    public float Drag { get; }

    /// <summary>In units per second.</summary>
    public float SpeedLimit { get; }

    /// <summary>The physics step, in seconds.</summary>
    public float Step { get; }

    /// <summary>The model of this character's rigid body in this physics world.</summary>
    public static FlightModel Of(PlayerController player, PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(physics);
        var body = player.rb ?? throw new ArgumentException("The character has no rigid body yet.", nameof(player));
        return new FlightModel(body.UseGravity ? physics.Gravity : Vector3.Zero, body.Drag, PlayerController.SpeedLimit, Time.FixedDeltaTime);
    }

    /// <summary>The velocity change of the character's next jump if its up axis points along <paramref name="up"/>: its jump rule.</summary>
    public static Vector3 JumpKick(PlayerController player, Vector3 up)
    {
        ArgumentNullException.ThrowIfNull(player);
        return up * (player.jumpForce * player.jumpModifier);
    }

    /// <summary>Advances a free flight by one physics step.</summary>
    public void Advance(ref Vector3 position, ref Vector3 velocity)
    {
        float speedSquared = velocity.LengthSquared();
        if (speedSquared > SpeedLimit * SpeedLimit) velocity *= SpeedLimit / MathF.Sqrt(speedSquared);
        velocity /= 1f + Drag * Step;
        velocity += Gravity * Step;
        position += velocity * Step;
    }
}
