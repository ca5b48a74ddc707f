using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Gameplay;

/// <summary>Spins its transform about its own backward axis every physics step.</summary>
public sealed class RotationPlubmerScript : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float spinningValue;

    protected override void PhysicsStep() => Transform.Rotate(new Vector3(0f, 0f, -1f), spinningValue * Host.Time.DeltaTime, Space.Self);
}
