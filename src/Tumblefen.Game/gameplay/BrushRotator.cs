using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Game.Gameplay;

/// <summary>A physics spinner: every physics step its body's angular velocity is set back to <see cref="rotationSpeed"/> about world z, whatever hit it.</summary>
public sealed class BrushRotator : Behaviour
{
    /// <summary>Radians per second about world z.</summary>
    public float rotationSpeed = 1f;

    /// <summary>The rigid body on this object, taken on the first frame.</summary>
    public RigidBody? rb;

    protected override void Start() => rb = GetComponent<RigidBody>();

    protected override void PhysicsStep()
    {
        if (rb.IsAlive()) rb.AngularVelocity = new Vector3(0f, 0f, rotationSpeed);
    }
}
