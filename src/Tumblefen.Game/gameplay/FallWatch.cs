using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// Holds the following camera still once the character has fallen below the course, so a fall is watched from the course's
/// height and the view never sinks under the world; if the character comes back up (a spring can throw it back) the
/// camera follows again. Below the course means well below the ground it last stood on, with nothing under it.
/// </summary>
public sealed class FallWatch : Behaviour
{
    /// <summary>The camera follower to hold.</summary>
    public CameraController? follower;

    /// <summary>The character whose fall is watched.</summary>
    public PlayerController? character;

    /// <summary>How far below the ground it last stood on the character must be, in metres (more than any drop of the course).</summary>
    public float depth = 2.5f;

    /// <summary>How far down a surface under the character still counts as course to land on, in metres.</summary>
    public float lookDown = 12f;

    private float _groundHeight = float.NaN;

    /// <summary>True while the character is below the course and the camera is held.</summary>
    public bool Holding { get; private set; }

    protected override void PhysicsStep()
    {
        if (!follower.IsAlive() || !character.IsAlive()) return;
        Vector3 position = character.Transform.Position;
        if (character.isGrounded || float.IsNaN(_groundHeight)) _groundHeight = position.Y;
        bool wellBelow = position.Y < _groundHeight - depth;
        Holding = wellBelow && !Host.Physics.Raycast(position, -Vector3.UnitY, lookDown, out _);
        follower.followTarget = !Holding;
    }
}
