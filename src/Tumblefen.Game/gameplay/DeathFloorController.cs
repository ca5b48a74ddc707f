using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Gameplay;

/// <summary>The death floor: it follows the character in x and z at its own height; a "Player" entering it loses the level, in any state.</summary>
public sealed class DeathFloorController : Behaviour
{
    /// <summary>
    /// How far, in metres along x or z, the character may get from the floor's centre before the floor catches up with it.
    /// The floor's trigger reaches tens of metres to either side, so it is under the character all the same; moving it only
    /// now and then spares the physics a moved trigger, and its tree update, in almost every step.
    /// </summary>
    private const float FollowSlack = 4f;

    public Transform? playerTransform;

    protected override void PhysicsStep()
    {
        if (!playerTransform.IsAlive()) return;
        var player = playerTransform.Position;
        var floor = Transform.Position;
        if (MathF.Abs(player.X - floor.X) <= FollowSlack && MathF.Abs(player.Z - floor.Z) <= FollowSlack) return;
        Transform.Position = floor with { X = player.X, Z = player.Z };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) DependencyManager.GetGameManagerInstance?.LoseGame();
    }
}
