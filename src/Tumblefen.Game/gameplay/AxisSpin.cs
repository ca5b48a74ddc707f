using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// A random spinner: every physics step, about each enabled world axis in the order x, y, z, it turns by its own angle drawn
/// from <see cref="spinRandomRange"/> (degrees per step, not scaled by time) with the game-wide generator.
/// </summary>
public sealed class AxisSpin : Behaviour
{
    public bool spinX;

    public bool spinY;

    public bool spinZ;

    /// <summary>Lower and upper bound of the turn per physics step, in degrees.</summary>
    public Vector2 spinRandomRange;

    protected override void PhysicsStep()
    {
        if (spinX) Transform.Rotate(Vector3.UnitX, spinRandomRange.GetRandomElement(), Space.World);
        if (spinY) Transform.Rotate(Vector3.UnitY, spinRandomRange.GetRandomElement(), Space.World);
        if (spinZ) Transform.Rotate(Vector3.UnitZ, spinRandomRange.GetRandomElement(), Space.World);
    }
}
