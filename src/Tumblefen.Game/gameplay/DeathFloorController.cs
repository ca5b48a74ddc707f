using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Gameplay;

/// <summary>The death floor: every physics step it moves under the character in x and z at its own height; a "Player" entering it loses the level, in any state.</summary>
public sealed class DeathFloorController : Behaviour
{
    public Transform? playerTransform;

    protected override void PhysicsStep()
    {
        if (!playerTransform.IsAlive()) return;
        var player = playerTransform.Position;
        Transform.Position = Transform.Position with { X = player.X, Z = player.Z };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) DependencyManager.GetGameManagerInstance?.LoseGame();
    }
}
